/*
 * Creates the first-run gate's widgets in code and wires them to a GatePanel component. Build
 * makes the root and the component, then one step at a time; each step starts from Card, which
 * returns the full-screen panel to switch on and off and the card that holds the content. Button
 * handlers call back into the GatePanel, which also searches the privacy and year steps for
 * children by name. Those object names are therefore a contract between the two classes and must
 * change in both together.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Scenes;

namespace Mossbud.Profile;

/// <summary>
/// Builds "GatePanel" on the shared canvas: the privacy step ("PrivacyGate"), the birth-year wheel
/// ("AgeGate") and the consent step ("GDPRGate"), each a full-screen card over a veil.
/// </summary>
public static class GateUiBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so offsets from Top are negative to
    /// go down and offsets from Bottom are positive to go up.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);

    public static GatePanel Build(Transform commonUi)
    {
        var root = UiKit.Rect(commonUi, "GatePanel").Stretch();
        // The field's own default is YearAndBasic, which would override the remote mode on every
        // run and then be rejected by ShowIfNeeded as not implemented. None leaves the choice to
        // remote configuration.
        var gate = root.gameObject.AddComponent<GatePanel>(g => g.DEBUG_GATE_PANEL = GatePanel.GateMode.None);
        // The consent step is built last so that it lies over the others: Approve hides the year
        // step before showing it, but not the privacy step. AgeGateMonthly stays null, which the
        // panel's list of steps filters out.
        gate.PrivacyGate = BuildPrivacy(root, gate);
        gate.AgeGate = BuildAge(root, gate);
        gate.GDPRGate = BuildConsent(root, gate);
        return gate;
    }

    static (RectTransform panel, RectTransform card) Card(Transform root, string name, string title, Vector2 size, Color ribbon)
    {
        var panel = UiKit.Rect(root, name).Stretch();
        var veil = UiKit.Blocker(panel, "Veil", Palette.Veil);
        veil.rectTransform.Stretch();
        var card = UiKit.Panel(panel, "Card", Palette.Cream).rectTransform;
        card.Place(Centre, new Vector2(0, 0), size);
        // With anchor and pivot both at the centre, a zero offset puts the card's middle on the
        // panel's middle, and scaling works outwards from there.
        card.Pivot = Centre;
        card.AnchoredPosition = Vector2.Zero;
        var rib = UiKit.Panel(card, "Ribbon", ribbon, false, 2f).rectTransform;
        rib.Place(Top, new Vector2(0, 40), new Vector2(size.X * 0.72f, 130));
        var caption = UiKit.Label(rib, "Title", title, TextStyle.Title with { Color = Color.White });
        caption.rectTransform.Stretch();
        // Insets of 30 on each side keep the title off the ribbon's ends. On a 900-wide card the
        // ribbon is 648, which leaves 588 for the text; best fit copes with longer translations.
        caption.rectTransform.OffsetMin = new Vector2(30, 0);
        caption.rectTransform.OffsetMax = new Vector2(-30, 0);
        caption.bestFit = true;
        ShellUiKit.PopIn(card.gameObject, "Show");
        // Each step starts hidden, and GatePanel activates the one it needs. Callers add their
        // content after this, under a panel that is already inactive.
        panel.gameObject.SetActive(false);
        return (panel, card);
    }

    static Button WideButton(Transform parent, string name, string label, Color color, Vector2 pos, Action onClick)
    {
        var b = UiKit.Button(parent, name, label, color);
        b.GetComponent<RectTransform>()!.Place(Bottom, pos, new Vector2(520, 130));
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// RefreshPrivacy finds "ContinueButton" and "Checkmark" by name and skips a missing one
    /// without an error, so a renamed button would no longer be held back until the box is ticked.
    /// </summary>
    static GameObject BuildPrivacy(Transform root, GatePanel gate)
    {
        var (panel, card) = Card(root, "PrivacyGate", GameText.T("gate.privacy.title", "Welcome!"), new Vector2(900, 1100), Palette.Mint);
        var slime = UiKit.Image(card, "Slime", AppArt.Get("slime"), Color.White);
        slime.raycastTarget = false;
        slime.rectTransform.Place(Top, new Vector2(0, -140), new Vector2(280, 228));
        ShellUiKit.Caption(card, "Text", GameText.T("gate.privacy.text", "Before you meet your slime, please read and accept how we look after your data."),
            Top, new Vector2(0, -400), new Vector2(780, 170), TextStyle.Body);

        // The three links fill this row exactly: 260 wide at steps of 270, they reach from -400 to
        // 400. A longer label or a fourth link needs a new layout.
        var links = UiKit.Rect(card, "Links", Top, new Vector2(0, -590), new Vector2(800, 90));
        (string name, string label, int id, float x)[] rows =
        {
            ("PrivacyLink", GameText.T("gate.privacy.policy", "Privacy Policy"), 1, -270),
            ("TermsLink", GameText.T("gate.privacy.terms", "Terms of Use"), 2, 0),
            ("RewardsLink", GameText.T("gate.privacy.rewards", "Rewards Terms"), 3, 270),
        };
        foreach (var (name, label, id, x) in rows)
        {
            var t = UiKit.Label(links, name, "<u>" + label + "</u>", TextStyle.Caption with { Color = Palette.SkyDark, Bold = true });
            t.rectTransform.Place(Centre, new Vector2(x, 0), new Vector2(260, 80));
            t.raycastTarget = true;
            // The loop variables are new on each pass, so every handler keeps its own id. The
            // label has to be a raycast target, because it is the button's only graphic.
            t.gameObject.AddComponent<Button>(b => { b.targetGraphic = t; b.onClick.AddListener(() => gate.OpenPolicy(id)); });
        }

        var check = UiKit.Rect(card, "ApproveCheckPanel", Top, new Vector2(0, -720), new Vector2(780, 110));
        var box = UiKit.Image(check, "Box", UiArt.Get(UiArt.Panel), Color.White);
        box.type = UiImage.Type.Sliced;
        box.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(96, 96));
        box.gameObject.AddComponent<Button>(b => { b.targetGraphic = box; b.onClick.AddListener(gate.OnPrivacyToggle); });
        var mark = UiKit.Icon(box.rectTransform, "Checkmark", "check", 70, Palette.MintDark);
        mark.rectTransform.Place(Centre, Vector2.Zero, new Vector2(70, 70));
        var agree = UiKit.Label(check, "Label", GameText.T("gate.privacy.accept", "I accept the Privacy Policy and the Terms of Use"), TextStyle.Body);
        agree.alignment = TextAnchor.MiddleLeft;
        // The box ends at 20 + 96 = 116, so the text starts 24 further on and ends at 760, inside
        // the 780-wide row.
        agree.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(140, 0), new Vector2(620, 110));
        agree.bestFit = true;

        // Shares Approve with the year step; in BasicToggle mode that method leaves the stored
        // birth year alone, since it reads the wheel only for modes 3 to 10.
        WideButton(card, "ContinueButton", GameText.T("gate.continue", "Continue"), Palette.Pink, new Vector2(0, 70), gate.Approve);
        return panel.gameObject;
    }

    static GameObject BuildAge(Transform root, GatePanel gate)
    {
        var (panel, card) = Card(root, "AgeGate", GameText.T("gate.age.title", "Hello!"), new Vector2(900, 1180), Palette.Lilac);
        // Both questions occupy the same place, so just one may be active. ShowYearStep sets the
        // pair again each time the step opens.
        ShellUiKit.Caption(card, "MessageYear", GameText.T("gate.age.year", "What year were you born?"), Top, new Vector2(0, -150), new Vector2(780, 100), TextStyle.Heading);
        ShellUiKit.Caption(card, "MessageAge", GameText.T("gate.age.age", "How old are you?"), Top, new Vector2(0, -150), new Vector2(780, 100), TextStyle.Heading)
            .gameObject.SetActive(false);

        // ShowYearStep and Approve look the wheel up by this name. If it were not found, Approve
        // would store no birth year, and a player without one would be asked again on the next
        // pass.
        var wheelRt = UiKit.Rect(card, "YearSelector", Top, new Vector2(0, -290), new Vector2(460, 480));
        var frame = UiKit.Image(wheelRt, "Frame", UiArt.Get(UiArt.Panel), Color.White);
        frame.type = UiImage.Type.Sliced;
        frame.raycastTarget = false;
        frame.rectTransform.Stretch();
        var band = UiKit.Image(wheelRt, "Band", UiArt.Get(UiArt.Pill), Palette.Lilac.WithAlpha(0.25f));
        band.type = UiImage.Type.Sliced;
        band.raycastTarget = false;
        band.rectTransform.Place(Centre, Vector2.Zero, new Vector2(400, 140));
        band.rectTransform.Pivot = Centre;
        band.rectTransform.AnchoredPosition = Vector2.Zero;
        // Added after the frame and the band so that rows draw over both; the mask cuts off
        // whatever passes the edge of the wheel.
        var scroller = UiKit.Rect(wheelRt, "Scroller").Stretch();
        scroller.gameObject.AddComponent<RectMask>();
        var item = UiKit.Rect(scroller, "Item");
        item.Place(Centre, Vector2.Zero, new Vector2(400, 150));
        item.Pivot = Centre;
        item.AnchoredPosition = Vector2.Zero;
        // The animator states below address this child as "Text", fading and scaling it from 0.25
        // and 0.7 when far to full when near.
        var itemText = UiKit.Label(item, "Text", "", TextStyle.Title with { Size = 72 });
        itemText.rectTransform.Stretch();
        // Layer 1 brings a row to the front; its weight follows the row's distance from the centre.
        item.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .State("Far", 1f, s => s.Alpha("Text", 0.25f, 0.25f).Scale("Text", 0.7f, 0.7f), loop: true)
            .Layer("Front", 0f)
            .State("Near", 1f, s => s.Alpha("Text", 1f, 1f).Scale("Text", 1f, 1f), loop: true, layer: 1)
            .Default("Far").Default("Near", 1));

        var agree = UiKit.Button(card, "AgreeButton", GameText.T("gate.age.agree", "That's me!"), Palette.Pink);
        agree.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0, 80), new Vector2(520, 130));
        agree.onClick.AddListener(gate.Approve);
        // Almost transparent yet still a raycast target. As a child stretched over the agree
        // button it lies in front, so while active it takes the taps instead of the button whose
        // listener is Approve.
        var overlay = UiKit.Image(agree.transform, "AgreeOverlay", UiArt.Get(UiArt.Pill), new Color(1, 1, 1, 0.001f));
        overlay.rectTransform.Stretch();
        var overlayButton = overlay.gameObject.AddComponent<Button>(b => b.targetGraphic = overlay);

        var wheel = wheelRt.gameObject.AddComponent<AgeSelector>(w =>
        {
            w.mode = GatePanel.AgeGateMode.Year;
            w.scroller = scroller;
            w.agreeButton = agree;
            w.agreeOverlayButton = overlayButton;
        });
        // Highlight makes the frame bounce once, to 1.06 at 0.15 s, 0.98 at 0.3 s and back to 1 at
        // 0.5 s; exit time 1 returns to Idle when the clip ends.
        wheelRt.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Reset").Trigger("Highlight").Bool("Disabled")
            .State("Idle", 1f)
            .State("Highlight", 0.5f, s => s.Scale("Frame", new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.15f, 1.06f), new Keyframe(0.3f, 0.98f), new Keyframe(0.5f, 1))))
            .Transition(AnimatorController.AnyState, "Highlight", t => t.When("Highlight"))
            .Transition("Highlight", "Idle", exitTime: 1f)
            .Default("Idle"));

        // The height of -530 is the wheel's middle: its top at -290 less half of its 480. A
        // quarter turn anticlockwise makes a right arrow point up and a left arrow point down.
        Arrow(card, "PrevButton", "arrow_right", new Vector2(-320, -530), 90f, wheel.Prev);
        Arrow(card, "NextButton", "arrow_left", new Vector2(320, -530), 90f, wheel.Next);
        return panel.gameObject;
    }

    static void Arrow(Transform card, string name, string icon, Vector2 pos, float rotation, Action onClick)
    {
        var b = UiKit.RoundButton(card, name, icon, Palette.Sky, 110);
        var rt = b.GetComponent<RectTransform>()!;
        rt.Place(Top, pos, new Vector2(110, 110));
        // The centre pivot is set before the turn so that the button rotates in place; the angle
        // comes in degrees and is converted to radians, 90 becoming about 1.571.
        rt.Pivot = Centre;
        rt.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotation * MathF.PI / 180f);
        b.gameObject.AddComponent<AgeSelectorButton>(x => x.OnClick = onClick);
    }

    /// <summary>
    /// Approve opens this step only for a senior player treated as being in the EU. Either button
    /// stores the answer and finishes the gate through SetGDPRStatus.
    /// </summary>
    static GameObject BuildConsent(Transform root, GatePanel gate)
    {
        var (panel, card) = Card(root, "GDPRGate", GameText.T("gate.gdpr.title", "Your ads, your choice"), new Vector2(900, 980), Palette.Sky);
        var badge = UiKit.Image(card, "Badge", UiArt.Get(UiArt.Circle), Palette.Blush);
        badge.rectTransform.Place(Top, new Vector2(0, -130), new Vector2(200, 200));
        UiKit.Icon(badge.rectTransform, "Heart", "heart", 110, Palette.Pink).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(110, 110));
        ShellUiKit.Caption(card, "Text", GameText.T("gate.gdpr.text", "May we show you ads picked for your interests? You can change this later in the settings."),
            Top, new Vector2(0, -350), new Vector2(780, 220), TextStyle.Body);
        // Buttons are 130 high and 160 apart, which leaves a gap of 30 between the two choices.
        WideButton(card, "ApproveButton", GameText.T("gate.gdpr.yes", "Yes, personalise"), Palette.Mint, new Vector2(0, 230), () => gate.SetGDPRStatus(true));
        WideButton(card, "RejectButton", GameText.T("gate.gdpr.no", "No, thanks"), Palette.Muted, new Vector2(0, 70), () => gate.SetGDPRStatus(false));
        return panel.gameObject;
    }
}
