using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Quest;

/// <summary>
/// A row of option buttons in a horizontal scroll view: the view shrinks to the row so a few
/// options stand centred, never wider than <see cref="maxWidth"/>; two options may sit further apart.
/// </summary>
public sealed class QuestHorizontalList : Component
{
    public RectTransform? rtScroll;
    public RectTransform? rtList;
    public HorizontalLayoutGroup? hlgList;
    public float maxWidth = 610f;
    public float spaceForTwo = -1f;
    public float spaceForMore = -1f;
    public bool ready;

    Vector2 listPosition;

    protected override void Awake()
    {
        rtScroll = transform as RectTransform;
        var viewport = GameUtils.FindDeepChild(transform, "Viewport");
        var rowParent = viewport ?? transform;
        rtList = rowParent.Children.Count > 0 ? rowParent.Children[0] as RectTransform : null;
        hlgList = rtList?.gameObject.GetComponent<HorizontalLayoutGroup>();
        ready = rtScroll is not null && rtList is not null;
    }

    protected override void OnEnable()
    {
        if (rtList is null) return;
        listPosition = rtList.AnchoredPosition;
        rtList.AnchoredPosition = new Vector2(0f, rtList.AnchoredPosition.Y);
    }

    /// <summary>Shows the view with its row where it was.</summary>
    public void ShowWithoutScroll()
    {
        var keep = rtList?.AnchoredPosition ?? Vector2.Zero;
        gameObject.SetActive(true);
        if (rtList is not null) rtList.AnchoredPosition = keep == Vector2.Zero ? listPosition : keep;
    }

    /// <summary>The row's spacing by how many options show, then the view as wide as the row (at most <see cref="maxWidth"/>).</summary>
    public void FixList()
    {
        if (!ready || rtList is null || rtScroll is null) return;
        if (spaceForTwo > 0f && hlgList is not null)
        {
            int shown = 0;
            foreach (var c in rtList.Children) if (c.gameObject.ActiveSelf) shown++;
            hlgList.spacing = shown == 2 ? spaceForTwo : spaceForMore;
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate();
        rtScroll.SizeDelta = new Vector2(MathF.Min(maxWidth, rtList.rect.Width), rtScroll.SizeDelta.Y);
        LayoutRebuilder.ForceRebuildLayoutImmediate();
    }
}
