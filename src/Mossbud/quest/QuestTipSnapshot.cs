/*
 * Plays the flash as a small state machine on a full-screen overlay. Show puts the overlay back to
 * its starting look and enters FlashIn; from there Update adds up the timer and hands on through
 * FlashOut, Still and ZoomFade to Off. State changes go through SetState, which restarts the timer
 * and switches the objects. The quest is told that the preview is over at the moment the screen is
 * fully white.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Quest;

/// <summary>
/// The flash when the player leaves the preview: the screen goes white, the target's picture shows
/// still for a moment and then shrinks into the thumbnail button the player can tap for a tip.
/// </summary>
public sealed class QuestTipSnapshot : Component
{
    public enum State { Off = 0, Delay = 1, FlashIn = 2, FlashOut = 3, Still = 4, ZoomFade = 5 }

    /// <summary>
    /// Seconds per state; after the delay the whole sequence takes 0.3 + 0.6 + 0.2 + 0.7 = 1.8 s.
    /// </summary>
    public const float FLASH_IN_DURATION = 0.3f;
    public const float FLASH_OUT_DURATION = 0.6f;
    public const float STILL_DURATION = 0.2f;
    public const float ZOOM_DURATION = 0.7f;

    public UiImage? WhiteBack, WhiteFront;
    public RectTransform? Snapshot;
    public CanvasGroup? cg;
    public RectTransform? Button;
    public Vector2 fromPos;
    public Vector3 fromScale = Vector3.One;
    public Vector2 toPos;
    public Vector3 toScale = Vector3.One;
    public State state;
    public float timer;

    protected override void Awake()
    {
        WhiteBack = GameUtils.DeepChild<UiImage>(transform, "WhiteBack");
        WhiteFront = GameUtils.DeepChild<UiImage>(transform, "WhiteFront");
        Snapshot = GameUtils.FindDeepChild(transform, "TipSnapshotSlime") as RectTransform;
        cg = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        if (Button is null && QuestManager.Instance?.QuestTipButtonPanel is { } panel)
            Button = GameUtils.FindDeepChild(panel.transform, "TipButtonSlime") as RectTransform;
        if (Snapshot is not null)
        {
            // The resting pose, kept so that Show can put the picture back after a zoom has left
            // it on the thumbnail.
            fromPos = Snapshot.AnchoredPosition;
            fromScale = Snapshot.LocalScale;
        }
    }

    public void SetState(State s)
    {
        state = s;
        timer = 0f;
        gameObject.SetActive(s != State.Off);
        // The picture is off during FlashIn alone, so it comes in under the white layer as
        // FlashOut begins.
        Snapshot?.gameObject.SetActive(s != State.FlashIn);
    }

    /// <summary>Starts the flash after <paramref name="delay"/> seconds.</summary>
    public void Show(float delay)
    {
        gameObject.SetActive(true);
        if (cg is not null) cg.alpha = 0f;
        if (WhiteBack is not null) WhiteBack.alpha = 1f;
        if (WhiteFront is not null) WhiteFront.alpha = 1f;
        if (Snapshot is not null)
        {
            Snapshot.AnchoredPosition = fromPos;
            Snapshot.LocalScale = fromScale;
        }
        ReadTarget();
        SetState(State.FlashIn);
        // Set after SetState, which clears the timer. With a delay of 0.5 it starts at -0.5: the
        // overlay stays transparent until 0 and is white 0.8 s after the call.
        timer = -delay;
    }

    public void Hide() => SetState(State.Off);

    /// <summary>
    /// Where the thumbnail stands, as this object measures: read when the flash starts and again
    /// when the zoom begins, by which time the thumbnail's panel is shown and laid out.
    /// </summary>
    void ReadTarget()
    {
        // With a hidden thumbnail the target from an earlier reading stays in force.
        if (Button is null || !Button.gameObject.ActiveInHierarchy) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate();
        var corners = new Vector3[4];
        Button.GetWorldCorners(corners);
        // Corners 0 and 2 lie opposite each other, so their mean is the centre: (100, 200) and
        // (300, 400) give (200, 300), which is then turned into this object's own space.
        var centre = transform.InverseTransformPoint((corners[0] + corners[2]) / 2f);
        toPos = new Vector2(centre.X, centre.Y);
        toScale = Button.LocalScale;
    }

    protected override void Update()
    {
        if (state == State.Off) return;
        timer += Time.DeltaTime;
        switch (state)
        {
            case State.FlashIn:
                if (cg is not null) cg.alpha = timer < 0f ? 0f : Easings.Apply(0f, 1f, timer, FLASH_IN_DURATION);
                if (timer >= FLASH_IN_DURATION)
                {
                    // Called while the white covers everything, so what the quest switches over is
                    // not seen.
                    QuestManager.Instance?.OnPreviewPlayFinish();
                    SetState(State.FlashOut);
                }
                break;
            case State.FlashOut:
                if (cg is not null) cg.alpha = 1f;
                if (WhiteFront is not null) WhiteFront.alpha = Easings.Apply(1f, 0f, timer, FLASH_OUT_DURATION);
                if (timer >= FLASH_OUT_DURATION) SetState(State.Still);
                break;
            case State.Still:
                if (timer >= STILL_DURATION)
                {
                    SetState(State.ZoomFade);
                    ReadTarget();
                }
                break;
            case State.ZoomFade:
                if (WhiteBack is not null) WhiteBack.alpha = Easings.Apply(1f, 0f, timer, ZOOM_DURATION, EaseFunc.CubicEaseIn);
                if (Snapshot is not null)
                {
                    Snapshot.AnchoredPosition = Easings.Apply(fromPos, toPos, timer, ZOOM_DURATION, EaseFunc.SineEaseOut);
                    Snapshot.LocalScale = Easings.Apply(fromScale, toScale, timer, ZOOM_DURATION, EaseFunc.SineEaseInOut);
                }
                if (timer >= ZOOM_DURATION) SetState(State.Off);
                break;
        }
    }
}
