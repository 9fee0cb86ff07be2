using System.Numerics;

namespace Mossbud.Platform;

/// <summary>
/// A horizontal pager over the scroll view on the same object: its content holds equal pages side by
/// side, each as wide as the viewport. A drag moves the content; on release it snaps to the nearest
/// page, or turns one page when the swipe was quick. A page chosen by the player raises
/// <see cref="onPageChanged"/>; <see cref="ChangePage"/> pages by code without it. Every move of the
/// content is reported through the scroll view's position event (for a highlight that follows).
/// </summary>
public sealed class PageSnap : Component, IBeginDragHandler, IEndDragHandler
{
    public int pageCount = 1;
    /// <summary>A release within this time of the drag's start is a quick swipe.</summary>
    public float fastSwipeSeconds = 0.3f;
    /// <summary>A quick swipe turns the page when it moved at least this many viewport units.</summary>
    public float fastSwipeDistance = 60f;
    /// <summary>Seconds a whole page takes to snap; shorter moves take their share, at least 0.12 s.</summary>
    public float pageSeconds = 0.35f;

    public UiEvent<int> onPageChanged = new();

    ScrollRect? scroll;
    float dragStartTime, dragStartX;
    bool animating;
    float fromX, toX, animTime, animDuration;

    public int CurrentPage { get; private set; }
    public bool IsAnimating => animating;

    ScrollRect Scroll => scroll ??= GetComponent<ScrollRect>() ?? throw new InvalidOperationException("PageSnap needs a ScrollRect on its object");

    float PageWidth => Scroll.viewport?.rect.Width ?? Scroll.rectTransform.rect.Width;

    float ContentX => Scroll.content?.AnchoredPosition.X ?? 0f;

    float PageX(int page) => -page * PageWidth;

    public void OnBeginDrag(PointerEventData e)
    {
        animating = false;
        dragStartTime = Time.UnscaledTime;
        dragStartX = ContentX;
    }

    public void OnEndDrag(PointerEventData e)
    {
        Scroll.StopMovement();
        float w = PageWidth;
        if (w <= 0f) return;
        int nearest = Math.Clamp((int)MathF.Round(-ContentX / w), 0, pageCount - 1);
        int target = nearest;
        float moved = ContentX - dragStartX;
        if (nearest == CurrentPage && Time.UnscaledTime - dragStartTime <= fastSwipeSeconds && MathF.Abs(moved) >= fastSwipeDistance)
            target = Math.Clamp(CurrentPage + (moved < 0 ? 1 : -1), 0, pageCount - 1);
        bool changed = target != CurrentPage;
        MoveTo(target, true);
        if (changed) onPageChanged.Invoke(target);
    }

    /// <summary>Pages to <paramref name="page"/> by code, animated; raises the page event only when asked and the page changes.</summary>
    public void ChangePage(int page, bool raiseEvent = false)
    {
        page = Math.Clamp(page, 0, Math.Max(0, pageCount - 1));
        bool changed = page != CurrentPage;
        MoveTo(page, true);
        if (raiseEvent && changed) onPageChanged.Invoke(page);
    }

    /// <summary>Shows the page at once, without the page event.</summary>
    public void JumpTo(int page)
    {
        page = Math.Clamp(page, 0, Math.Max(0, pageCount - 1));
        MoveTo(page, false);
    }

    void MoveTo(int page, bool animate)
    {
        CurrentPage = page;
        toX = PageX(page);
        if (!animate)
        {
            animating = false;
            SetX(toX);
            return;
        }
        fromX = ContentX;
        animTime = 0f;
        float w = PageWidth;
        animDuration = w > 0f ? Math.Clamp(MathF.Abs(toX - fromX) / w * pageSeconds, 0.12f, pageSeconds) : 0f;
        animating = animDuration > 0f && MathF.Abs(toX - fromX) > 0.01f;
        if (!animating) SetX(toX);
    }

    void SetX(float x)
    {
        var s = Scroll;
        if (s.content is null) return;
        float w = PageWidth;
        if (pageCount > 1 && w > 0f) s.horizontalNormalizedPosition = Math.Clamp(-x / (w * (pageCount - 1)), 0f, 1f);
        else s.content.AnchoredPosition = new Vector2(x, s.content.AnchoredPosition.Y);
        s.StopMovement();
    }

    protected override void LateUpdate()
    {
        if (!animating || Scroll.IsDragging) return;
        animTime += Time.UnscaledDeltaTime;
        float p = Math.Clamp(animTime / animDuration, 0f, 1f);
        float k = 1f - (1f - p) * (1f - p);
        SetX(fromX + (toX - fromX) * k);
        if (p >= 1f)
        {
            animating = false;
            SetX(toX);
        }
    }
}

/// <summary>
/// Lets a vertical scroll view inside a horizontal pager hand sideways drags to the pager: a drag
/// that starts more sideways than up or down stops this view and goes to the pager instead.
/// </summary>
public sealed class NestedSwipe : Component, IBeginDragHandler
{
    /// <summary>The pager's object (its scroll view and <see cref="PageSnap"/>).</summary>
    public GameObject? pager;

    public void OnBeginDrag(PointerEventData e)
    {
        if (pager is null || !pager.ActiveInHierarchy) return;
        var d = e.position - e.pressPosition;
        if (MathF.Abs(d.X) <= MathF.Abs(d.Y)) return;
        if (GetComponent<ScrollRect>() is { } own)
        {
            own.OnEndDrag(e);
            own.StopMovement();
        }
        e.pointerDrag = pager;
        ExecuteEvents.Execute(pager, e, ExecuteEvents.beginDragHandler);
    }
}
