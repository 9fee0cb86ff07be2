/*
 * Assembles the chest window in code and returns its CoinsRewardPanel with the buttons already
 * wired to Open and Claim. The object names are a contract: the panel's Init finds its parts by
 * them, and the animators address their children the same way. State and trigger names must
 * likewise match the strings the panel passes to Play and SetTrigger. Creation order matters too,
 * because later siblings are drawn over earlier ones.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>
/// Builds "CoinsRewardPanel" on the shared canvas: the two captions, the painted chest (animator
/// "Chest": "Closed", "ChestOpen") with the credits card rising out of it (animator
/// "CardTransform": "Hidden", "CardReveal") and the open and claim buttons.
/// </summary>
public static class CoinsRewardUiBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);

    public static CoinsRewardPanel Build(Transform commonUi)
    {
        var root = UiKit.Rect(commonUi, "CoinsRewardPanel").Stretch();
        root.gameObject.AddComponent<ModalPanel>();
        // Created before the window and stretched over the whole root, so it lies behind the
        // window and covers everything around it.
        UiKit.Blocker(root, "Veil", Palette.Veil).rectTransform.Stretch();
        var window = UiKit.Panel(root, "Window", Palette.Cream).rectTransform;
        window.Place(Centre, Vector2.Zero, new Vector2(900, 1240));
        var ribbon = UiKit.Panel(window, "Ribbon", Palette.Peach, false, 2f).rectTransform;
        ribbon.Place(Top, new Vector2(0, 46), new Vector2(680, 140));
        // Both captions fill the same ribbon, so at most one may be active; ShowIfNeeded switches
        // them.
        Caption(ribbon, "CaptionWelcomeReward", GameText.T("chest.welcome", "Welcome Gift!"));
        Caption(ribbon, "CaptionDailyReward", GameText.T("chest.daily", "Daily Chest"));

        var glow = UiKit.Image(window, "Glow", ProfileArt.Get(ProfileArt.TileGlow), Color.White);
        glow.rectTransform.Place(Centre, new Vector2(0, 120), new Vector2(720, 720));
        glow.rectTransform.Pivot = Centre;
        glow.rectTransform.AnchoredPosition = new Vector2(0, 120);

        // The card sits behind the chest's front and rises out of it.
        var card = UiKit.Rect(window, "CardTransform", Centre, new Vector2(0, 40), new Vector2(300, 380));
        // Scaling works about the pivot, so a centred one lets the card grow evenly. The position
        // is set again afterwards because it is measured to the pivot.
        card.Pivot = Centre;
        card.AnchoredPosition = new Vector2(0, 40);
        var face = UiKit.Panel(card, "Card", Color.White);
        face.rectTransform.Stretch();
        UiKit.Panel(card, "Frame", Palette.Lemon, false).rectTransform.Stretch();
        // The frame lies over the card's face, so its panel sprite is replaced with the outline
        // one.
        GameUtils.DeepChild<UiImage>(card.gameObject, "Frame")!.sprite = UiArt.Get(UiArt.Outline);
        var coin = UiKit.Image(card, "Credit", ProfileArt.Get("credit"), Color.White);
        coin.rectTransform.Place(Centre, new Vector2(0, 50), new Vector2(190, 190));
        UiKit.Label(card, "CoinsText", "0", TextStyle.Counter with { Size = 64 }).rectTransform.Place(Bottom, new Vector2(0, 30), new Vector2(280, 90));
        // Only the face has an alpha curve; the frame, coin and amount are switched on and off
        // instead. The trigger works from any state, and exit time 1 lets the full 0.6 s reveal
        // play before Revealed. Revealed holds (0, 240), where the reveal's move ends, so the card
        // does not jump.
        card.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("CardReveal")
            .State("Hidden", 0.1f, s => s.Alpha("Card", 0f, 0f).Active("Credit", false).Active("CoinsText", false).Active("Frame", false).Scale("", 0.3f, 0.3f), loop: true)
            .State("CardReveal", 0.6f, s => s.Alpha("Card", 0f, 1f).Active("Credit", true).Active("CoinsText", true).Active("Frame", true)
                .Scale("", 0.3f, 1f, Ease.OutBack).Move("", new Vector2(0, -120), new Vector2(0, 240), Ease.OutCubic))
            .State("Revealed", 1f, s => s.Move("", new Vector2(0, 240), new Vector2(0, 240)), loop: true)
            .Transition(AnimatorController.AnyState, "CardReveal", t => t.When("CardReveal"))
            .Transition("CardReveal", "Revealed", exitTime: 1f)
            .Default("Hidden"));

        var chest = UiKit.Rect(window, "Chest", Centre, new Vector2(0, -170), new Vector2(420, 420));
        chest.Pivot = Centre;
        chest.AnchoredPosition = new Vector2(0, -170);
        var box = UiKit.Image(chest, "Box", ProfileArt.Get(ProfileArt.ChestBox), Color.White);
        box.rectTransform.Place(Bottom, Vector2.Zero, new Vector2(420, 315));
        var lid = UiKit.Image(chest, "Lid", ProfileArt.Get(ProfileArt.ChestLid), Color.White);
        lid.rectTransform.Place(Bottom, new Vector2(0, 250), new Vector2(420, 210));
        var open = UiKit.Image(chest, "LidOpen", ProfileArt.Get(ProfileArt.ChestLidOpen), Color.White);
        open.rectTransform.Place(Bottom, new Vector2(0, 290), new Vector2(420, 150));
        // The chest rocks for 0.4 s and rests until 1.6 s, the length of the looping Closed state.
        // Starting and ending at 0 keeps the loop seamless.
        var shake = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.1f, 6), new Keyframe(0.2f, -6), new Keyframe(0.3f, 4), new Keyframe(0.4f, 0), new Keyframe(1.6f, 0));
        // The two lids are separate images, so each state shows one and hides the other. ChestOpen
        // sets the rotation to 0 because the trigger can arrive in mid-shake, then swells the
        // chest to 1.1 at 0.15 s and back to 1 at 0.4 s.
        chest.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("ChestOpen")
            .State("Closed", 1.6f, s => s.Active("Lid", true).Active("LidOpen", false).Rotate("", shake), loop: true)
            .State("ChestOpen", 0.4f, s => s.Active("Lid", false).Active("LidOpen", true).Rotate("", 0f, 0f).Scale("", new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.15f, 1.1f), new Keyframe(0.4f, 1))))
            .State("Opened", 1f, s => s.Active("Lid", false).Active("LidOpen", true), loop: true)
            .Transition(AnimatorController.AnyState, "ChestOpen", t => t.When("ChestOpen"))
            .Transition("ChestOpen", "Opened", exitTime: 1f)
            .Default("Closed"));

        // Added before the buttons because they take its methods as handlers. Its Init must run
        // after they exist, since it looks them up by name.
        var panel = root.gameObject.AddComponent<CoinsRewardPanel>();
        Wide(window, "OpenButton", GameText.T("chest.open", "Open"), Palette.Peach, panel.Open);
        Wide(window, "ClaimButton", GameText.T("chest.claim", "Collect"), Palette.Mint, panel.Claim);
        // Shares the claim handler and the same spot as the other two buttons, so it starts
        // hidden.
        Wide(window, "NoThanksButton", GameText.T("chest.nothanks", "No, thanks"), Palette.Muted, panel.Claim).SetActive(false);
        // An empty area the size of the claim button; FinishClaim uses it as the coins' starting
        // point when that button is inactive.
        UiKit.Rect(window, "DoublePanel", Bottom, new Vector2(0, 60), new Vector2(520, 140)).gameObject.SetActive(false);
        UiKit.Rect(window, "OpenDelayPanel", Bottom, new Vector2(0, 60), new Vector2(520, 140)).gameObject.SetActive(false);
        return panel;
    }

    static void Caption(Transform ribbon, string name, string text)
    {
        var t = UiKit.Label(ribbon, name, text, TextStyle.Title with { Color = Color.White });
        t.rectTransform.Stretch();
        // Translated captions vary in length, so the text is fitted to the ribbon.
        t.bestFit = true;
    }

    /// <summary>
    /// Each button gets the same bottom rectangle, so callers must keep only one active at a time;
    /// Open hides its own button before showing the claim one.
    /// </summary>
    static GameObject Wide(Transform window, string name, string label, Color color, Action onClick)
    {
        var b = UiKit.Button(window, name, label, color);
        b.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0, 60), new Vector2(520, 140));
        b.onClick.AddListener(onClick);
        return b.gameObject;
    }
}
