/*
 * Enlarges one album card out of its place in the gallery and later returns it, driven by a small
 * state machine. ZoomIn records where the tapped card sits and enters ZOOM_IN; Update then moves
 * through BUTTONS_APPEAR to IDLE by elapsed time, and ZoomOut plays the way back to OFF. SetState
 * does the one-off work of entering a state, while Update does the per-frame blending between the
 * recorded start and the resting place taken in Init. Init must therefore run before the first
 * zoom.
 */
using Mossbud.Common;
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Gallery;

/// <summary>
/// The zoomed card: tapping an unlocked album card lifts a large copy of it from its place to the
/// middle of the screen over a dimmed background, with more buttons (the creator's among them).
/// Closing reverses the motion and puts the copy back over the tapped card.
/// </summary>
public sealed class AlbumCardZoom : MustInit.Item
{
    public enum State { OFF = 0, ZOOM_IN = 1, BUTTONS_APPEAR = 2, IDLE = 3, ZOOM_OUT = 4 }

    public const string CREATE_FROM_CARD_KEY = "CreateFromCard";

    public static AlbumCardZoom? Instance => Sole<AlbumCardZoom>.Instance;

    public State state;
    public float timer;
    public AlbumCard? Card, fromCard;
    public UiImage? fadedBG;
    public CanvasGroup? MoreButtons;
    public Vector3 fromScale, fromPosition, origScale, origPosition;
    public float buttonsFromAlpha, fadeOrigAlpha;

    public override void Init()
    {
        Sole<AlbumCardZoom>.Claim(this);
        Card = GameUtils.FindDeepChild(gameObject, "Card")?.GetComponent<AlbumCard>();
        // Screens wider than 0.7 of their height get the card 100 units higher: 3:4 gives 0.75 and
        // shifts, 9:16 gives about 0.56 and does not. This must come before origPosition is read
        // below, so that the zoom ends at the shifted place.
        if (Card is not null && Screen.Width / (float)Screen.Height > 0.7f && Card.transform is RectTransform crt)
            crt.AnchoredPosition += new Vector2(0f, 100f);
        Card?.SetAsZoomed();
        fadedBG = GetComponent<UiImage>();
        MoreButtons = GameUtils.FindDeepChild(gameObject, "MoreButtons")?.GetComponent<CanvasGroup>();
        if (Card?.transform is RectTransform rt)
        {
            origScale = rt.LocalScale;
            origPosition = new Vector3(rt.AnchoredPosition, 0f);
        }
        // The designed opacity has to be read here, because every zoom overwrites the image's
        // alpha from then on.
        fadeOrigAlpha = fadedBG?.color.A ?? 0.6f;
        SetState(State.OFF);
    }

    public void SetState(State s)
    {
        state = s;
        // Each state measures its own time from zero, so Update's durations count from entry into
        // the state.
        timer = 0f;
        gameObject.SetActive(s != State.OFF);
        switch (s)
        {
            case State.ZOOM_IN:
                // The tapped card is hidden while its copy is out, so that only one of the two is
                // seen; the end of ZOOM_OUT shows it again.
                if (IsFromCardValid()) fromCard!.Hide();
                SetBgAlpha(0f);
                Place(fromScale, fromPosition);
                if (MoreButtons is not null) { MoreButtons.alpha = 0f; MoreButtons.gameObject.SetActive(false); }
                Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("Whip");
                break;
            case State.BUTTONS_APPEAR:
                if (MoreButtons is not null) { MoreButtons.gameObject.SetActive(true); MoreButtons.alpha = 0f; }
                break;
            case State.ZOOM_OUT:
                // Closing may start while the buttons are still fading in. At 0.1 s into that fade
                // alpha is 0.5, and the fade-out then starts from 0.5 and not from 1.
                buttonsFromAlpha = MoreButtons?.alpha ?? 0f;
                Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("Whip2");
                FingerPanel.Instance?.Hide();
                break;
        }
    }

    void SetBgAlpha(float a)
    {
        if (fadedBG is not null) fadedBG.color = fadedBG.color.WithAlpha(a);
    }

    public void ZoomIn(AlbumCard from)
    {
        fromCard = from;
        // Positions are the card's anchored place in this full-screen panel (centre-anchored).
        fromScale = GameUtils.LossyScaleInCanvas(from.transform);
        // The centre goes from world space into this panel's local space, which makes it
        // comparable with the anchored position the copy is moved by.
        var local = transform.InverseTransformPoint(CentreOf(from.transform));
        fromPosition = new Vector3(local.X, local.Y, 0f);
        if (from.Element is { } e)
        {
            Card?.Set(e);
            AppManager.AnalyticsEvent("AlbumCardZoom", new Dictionary<string, object> { ["type"] = e.type.ToString(), ["name"] = e.name });
        }
        // Entering ZOOM_IN places the copy at fromScale and fromPosition at once, so both must be
        // set before this call.
        SetState(State.ZOOM_IN);
    }

    public void ZoomOut()
    {
        // Requests in the other states are ignored: ZOOM_OUT blends from the resting place, so
        // starting it halfway through ZOOM_IN would make the card jump.
        if (state is State.BUTTONS_APPEAR or State.IDLE) SetState(State.ZOOM_OUT);
    }

    /// <summary>The create button: the zoom closes at once, the gallery hides and the creator opens with this element in view.</summary>
    public void CreateFromCard()
    {
        SetState(State.OFF);
        var e = Card?.Element;
        if (e is null) return;
        Prefs.SetInt(CREATE_FROM_CARD_KEY, 1);
        AppManager.AnalyticsEvent("CreateFromCard", new Dictionary<string, object> { ["type"] = e.type.ToString(), ["name"] = e.name });
        SlimeGallery.Instance?.Hide();
        GalleryServices.Creator.CreateFromCard(e);
    }

    /// <summary>
    /// The tapped card may have been destroyed or given another element while the zoom was open.
    /// Comparing the elements keeps Hide and Show off a card that now stands for something else.
    /// </summary>
    public bool IsFromCardValid() => fromCard.IsAlive() && Card is not null && fromCard!.Element is not null && fromCard.Element == Card.Element;

    protected override void Update()
    {
        timer += Time.DeltaTime;
        switch (state)
        {
            case State.ZOOM_IN:
            {
                float p = Math.Clamp(timer, 0f, 0.4f) / 0.4f;
                SetBgAlpha(fadeOrigAlpha * p);
                // A back ease-out rises past 1 before it settles, and Vector3.Lerp does not clamp,
                // so the card overshoots a little. The background uses the plain p instead and
                // stays within its range.
                float k = Easings.Interpolate(p, EaseFunc.BackEaseOut, 0.3f);
                Place(Vector3.Lerp(fromScale, origScale, k), Vector3.Lerp(fromPosition, origPosition, k));
                // The clamped p is already 1 here, so the card has been put at its end position
                // before the state changes.
                if (timer >= 0.4f) SetState(State.BUTTONS_APPEAR);
                break;
            }
            case State.BUTTONS_APPEAR:
                if (MoreButtons is not null) MoreButtons.alpha = Math.Clamp(timer, 0f, 0.2f) / 0.2f;
                if (timer >= 0.2f) SetState(State.IDLE);
                break;
            case State.ZOOM_OUT:
            {
                // The buttons are gone after 0.2 s, halfway through the card's 0.4 s trip back.
                if (MoreButtons is not null) MoreButtons.alpha = buttonsFromAlpha * (1f - Math.Clamp(timer, 0f, 0.2f) / 0.2f);
                float p = Math.Clamp(timer, 0f, 0.4f) / 0.4f;
                SetBgAlpha(fadeOrigAlpha * (1f - p));
                float k = Easings.Interpolate(p, EaseFunc.SineEaseInOut, 1f);
                Place(Vector3.Lerp(origScale, fromScale, k), Vector3.Lerp(origPosition, fromPosition, k));
                if (timer >= 0.4f)
                {
                    if (IsFromCardValid()) fromCard!.Show();
                    SetState(State.OFF);
                }
                break;
            }
        }
    }

    void Place(Vector3 scale, Vector3 position)
    {
        if (Card?.transform is not RectTransform rt) return;
        rt.LocalScale = scale;
        rt.AnchoredPosition = new Vector2(position.X, position.Y);
    }

    /// <summary>The world position of a rect's centre (its pivot may lie elsewhere).</summary>
    static Vector3 CentreOf(Transform t)
    {
        if (t is not RectTransform rt) return t.Position;
        var r = rt.rect;
        return Vector3.Transform(new Vector3(r.Center.X, r.Center.Y, 0f), rt.LocalToWorldMatrix);
    }
}
