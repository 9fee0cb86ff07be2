/*
 * Builds the quest's three result screens as object trees under one root and leaves each switched
 * off. Build makes the first design with BuildFirst and two copies of the second with BuildSecond,
 * and both draw on the same shared parts: canisters, verdict rows, Va-Zo figures and large
 * buttons. The movement lies in AnimatorControllers made beside the objects. Their clips address
 * children by name, so an object and the clips that name it must be renamed together.
 * UserSlimePicture fills the player's canister later, when it is enabled.
 */
using Mossbud.Common;
using System.Numerics;
using Mossbud.App;
using Mossbud.Creator;
using Mossbud.Platform;

namespace Mossbud.Quest;

/// <summary>
/// The result screens of the quest: "QuestSummaryPanel" (the first design: rows with right and wrong
/// marks, a panel that shrinks away after a success) and "QuestSummaryPanelV2"/"QuestSummaryPanelV3"
/// (canisters, rows that flip to their verdict, stars). Va-Zo reacts on both.
/// </summary>
static class QuestSummaryUi
{
    /// <summary>
    /// Anchors as fractions of the parent, x from the left and y from the bottom. With Top an
    /// offset has to be negative to go down into the parent, with Bottom it has to be positive to
    /// go up.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>
    /// One entry per verdict row, in the order they stand in the list: the row's object name, the
    /// key of its translation, the fallback text and the icon. RowsList sets its height for six
    /// rows, so adding an entry means changing that number too.
    /// </summary>
    static readonly (string row, string key, string text, string icon)[] Rows =
    {
        ("ProtoResult", "quest.row.proto", "Slime", "slot_proto"),
        ("ProtoColorResult", "quest.row.color", "Colour", "slot_color"),
        ("DecoResult", "quest.row.deco", "Decoration", "slot_deco"),
        ("DecoColorResult", "quest.row.decocolor", "Decoration colours", "slot_decocolor"),
        ("DecoResult2", "quest.row.deco2", "Second decoration", "slot_deco"),
        ("DecoColorResult2", "quest.row.decocolor2", "Second colours", "slot_decocolor"),
    };

    const float CanisterScale = 0.5f;

    public static void Build(RectTransform root)
    {
        // V2 and V3 get the same tree from one method and differ in the panel's name, so a change
        // in BuildSecond reaches both screens.
        BuildFirst(root);
        BuildSecond(root, "QuestSummaryPanelV2");
        BuildSecond(root, "QuestSummaryPanelV3");
    }

    static string Text(string key, string fallback) => GameText.T(key, fallback);

    // ---------------------------------------------------------------- shared parts

    static CanisterHolder Canister(RectTransform parent, string name, Vector2 pos, string caption, bool userPicture)
    {
        // The slot takes the room the canister covers after scaling, plus 50 of height for the
        // caption at its foot. A template 400 high would give 400 * 0.5 + 50 = 250. The canister
        // is lifted by 20 from the middle to leave the caption free.
        var slot = UiKit.Rect(parent, name + "Slot", Centre, pos, new Vector2(CanisterTemplates.Width * CanisterScale, CanisterTemplates.Height * CanisterScale + 50));
        var rt = UiKit.Rect(slot, name);
        rt.Place(Centre, new Vector2(0, 20), new Vector2(CanisterTemplates.Width, CanisterTemplates.Height));
        rt.LocalScale = new Vector3(CanisterScale, CanisterScale, 1f);
        var holder = rt.gameObject.AddComponent<CanisterHolder>();
        // The holder is already on the object here, because UserSlimePicture looks for it there
        // with GetComponent when it is enabled and does nothing if there is none.
        if (userPicture)
            holder.gameObject.AddComponent<UserSlimePicture>();
        var label = UiKit.Label(slot, "Caption", caption, TextStyle.Caption with { Color = Palette.Ink, Bold = true, Size = 30 });
        label.rectTransform.Place(Bottom, new Vector2(0, 0), new Vector2(260, 44));
        return holder;
    }

    /// <summary>
    /// Makes one Va-Zo figure: it springs up from 420 below in 0.5 s, loops an idle movement chosen
    /// by the sprite's name, and flies off to the left on the trigger "Leave". The clips move the
    /// child "Body", so the outer rectangle keeps the position it was given. No transition leads
    /// out of "Leave", so the figure stays gone until its animator starts afresh.
    /// </summary>
    static RectTransform Vazo(RectTransform parent, string name, string sprite, Vector2 pos, bool leave)
    {
        var rt = UiKit.Rect(parent, name, Bottom, pos, new Vector2(300, 340));
        var body = UiKit.Image(rt, "Body", QuestArt.Get(sprite));
        body.preserveAspect = true;
        body.rectTransform.Stretch();
        var c = new AnimatorController().Trigger("Leave")
            .State("Enter", 0.5f, s => s.Move("Body", new Vector2(0, -420), Vector2.Zero, Ease.OutBack).Alpha("Body", 0f, 1f))
            .State("Idle", sprite == "vazo_sad" ? 2.4f : 1.2f, s =>
            {
                // The curves of a loop end on the value they start with, so it repeats without a
                // jump, and their last key has to match the state's length. "vazo_happy" hops 36
                // up at 0.3 s and is squashed to 0.96 on landing at 0.6 s; "vazo_mild" rocks 6
                // degrees to either side. Any other name gets the slow 2.4 s dip, while the length
                // above is 2.4 for "vazo_sad" alone, so a new sprite needs its own branch.
                if (sprite == "vazo_happy") s.Move("Body", AnimationCurve.Constant(0, 1.2f, 0), AnimationCurve.Smooth((0, 0), (0.3f, 36f), (0.6f, 0), (1.2f, 0)))
                    .Scale("Body", AnimationCurve.Smooth((0, 1f), (0.3f, 1.04f), (0.6f, 0.96f), (1.2f, 1f)));
                else if (sprite == "vazo_mild") s.Rotate("Body", AnimationCurve.Smooth((0, -6f), (0.6f, 6f), (1.2f, -6f)));
                else s.Move("Body", AnimationCurve.Constant(0, 2.4f, 0), AnimationCurve.Smooth((0, 0), (1.2f, -14f), (2.4f, 0)));
            }, loop: true)
            .State("Leave", 0.5f, s => s.Move("Body", Vector2.Zero, new Vector2(-700, 80), Ease.InCubic).Alpha("Body", 1f, 0f))
            .Transition("Enter", "Idle", exitTime: 1f)
            .Transition(AnimatorController.AnyState, "Leave", t => t.When("Leave"))
            .Default("Enter");
        rt.gameObject.AddComponent<Animator>(a => a.controller = c);
        rt.gameObject.SetActive(false);
        _ = leave;
        return rt;
    }

    static RectTransform RowsList(RectTransform parent, Vector2 pos, float width, bool animated)
    {
        // A row is 68 high and the gap 6, hence 74 per row and 444 in all. The layout group sets
        // the width of the rows but leaves their height, so the 68 given below holds.
        var list = UiKit.Rect(parent, "Rows", Top, pos, new Vector2(width, 6 * 74));
        list.gameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.spacing = 6f;
            g.childControlWidth = true;
            g.childForceExpandWidth = true;
            g.childControlHeight = false;
            g.childAlignment = TextAnchor.UpperCenter;
        });
        foreach (var (name, key, text, icon) in Rows)
        {
            var row = UiKit.Rect(list, name);
            row.SizeDelta = new Vector2(width, 68);
            var back = UiKit.Image(row, "Back", UiArt.Get(UiArt.Pill), Color.White.WithAlpha(0.9f));
            back.type = UiImage.Type.Sliced;
            back.rectTransform.Stretch();
            var ic = UiKit.Image(row, "Icon", QuestArt.Get(icon));
            ic.preserveAspect = true;
            ic.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(46, 0), new Vector2(54, 54));
            var label = UiKit.Label(row, "Label", Text(key, text), TextStyle.Body with { Size = 32 }, TextAnchor.MiddleLeft);
            label.rectTransform.Stretch();
            // The stretched label is drawn in by 124 on the left for the icon and by 90 on the
            // right for the mark. At a width of 860 that leaves 646 for the text.
            label.rectTransform.OffsetMin = new Vector2(124, 0);
            label.rectTransform.OffsetMax = new Vector2(-90, 0);
            // Both marks lie on the same spot, so one of them must be off when the row is seen. In
            // the animated rows the controller's clips switch them; the plain rows' controller has
            // no clip for that and leaves it to the code that shows the row.
            foreach (var mark in new[] { "Right", "Wrong" })
            {
                var m = UiKit.Image(row, mark, QuestArt.Get(mark == "Right" ? "right" : "wrong"));
                m.preserveAspect = true;
                m.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-46, 0), new Vector2(60, 60));
            }
            if (animated)
            {
                // This row waits in "Hidden", present in the list but with its back, icon and
                // label at alpha 0 and both marks off. The trigger "Right" or "Wrong" fades it in
                // over 0.4 s while its mark grows, then "RightShown" or "WrongShown" holds the
                // mark.
                row.gameObject.AddComponent<Animator>(a => a.controller = RowController());
            }
            else
            {
                row.gameObject.AddComponent<CanvasGroup>();
                row.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
                    .State("Pop", 0.35f, s => s.Scale("", 0.6f, 1f, Ease.OutBack)).State("Idle", 1f).Transition("Pop", "Idle", exitTime: 1f).Default("Pop"));
            }
            row.gameObject.SetActive(false);
        }
        return list;
    }

    /// <summary>A row of the second design: hidden, then it pops in with its mark ("Right" or "Wrong").</summary>
    static AnimatorController RowController() => new AnimatorController()
        .Trigger("Right").Trigger("Wrong").Trigger("Hidden")
        .State("Hidden", 1f, s => s.Alpha("Back", 0f, 0f).Alpha("Icon", 0f, 0f).Alpha("Label", 0f, 0f).Active("Right", false).Active("Wrong", false))
        .State("Right", 0.4f, s => s.Alpha("Back", 0f, 1f).Alpha("Icon", 0f, 1f).Alpha("Label", 0f, 1f).Active("Right", true).Active("Wrong", false).Scale("Right", 0.2f, 1f, Ease.OutBack))
        .State("Wrong", 0.4f, s => s.Alpha("Back", 0f, 1f).Alpha("Icon", 0f, 1f).Alpha("Label", 0f, 1f).Active("Right", false).Active("Wrong", true).Scale("Wrong", 0.2f, 1f, Ease.OutBack))
        .State("RightShown", 1f, s => s.Active("Right", true).Active("Wrong", false))
        .State("WrongShown", 1f, s => s.Active("Right", false).Active("Wrong", true))
        .Transition(AnimatorController.AnyState, "Hidden", t => t.When("Hidden"))
        .Transition(AnimatorController.AnyState, "Right", t => t.When("Right"))
        .Transition(AnimatorController.AnyState, "Wrong", t => t.When("Wrong"))
        .Transition("Right", "RightShown", exitTime: 1f)
        .Transition("Wrong", "WrongShown", exitTime: 1f)
        .Default("Hidden");

    static Button MainButton(RectTransform parent, string name, string label, Color color, string icon, Vector2 pos, Vector2 size, out Text text)
    {
        var b = UiKit.Button(parent, name, label, color, icon);
        b.GetComponent<RectTransform>()!.Place(Bottom, pos, size);
        // The label is found by the name "Label", so a caller that renames it, as both designs do
        // for "ContinueButtonText", has to do so after this method has returned.
        text = GameUtils.DeepChild<Text>(b.transform, "Label")!;
        b.gameObject.AddComponent<ButtonSound>();
        return b;
    }

    // ---------------------------------------------------------------- the first design

    static void BuildFirst(RectTransform root)
    {
        var panel = UiKit.Rect(root, "QuestSummaryPanel").Stretch();

        // Card and contents hang in a layer of their own so that the shrinking touches nothing
        // else: Va-Zo and the buttons are children of the panel and keep their size.
        var shrinking = UiKit.Rect(panel, "ShrinkingPanel").Stretch();
        var card = UiKit.Rect(shrinking, "Card", Top, new Vector2(0, -250), new Vector2(980, 1090));
        var bg = UiKit.Panel(card, "Back", Palette.Cream.WithAlpha(0.97f));
        bg.rectTransform.Stretch();
        var title = UiKit.Label(card, "Title", Text("quest.summary.title", "How did you do?"), TextStyle.Title with { Size = 60 });
        title.rectTransform.Place(Top, new Vector2(0, -60), new Vector2(900, 90));
        Canister(card, "LevelSlime", new Vector2(-220, 200), Text("quest.summary.target", "Va-Zo's slime"), false);
        Canister(card, "UserSlime", new Vector2(220, 200), Text("quest.summary.yours", "Your slime"), true);
        RowsList(card, new Vector2(0, -580), 860, false);
        // The card's position (0, -250) is repeated in the clips, so moving the card means
        // changing both. "Shrink" takes it to 0.42 of its size at (290, -120) in 0.5 s and passes
        // into "Small", which holds that pose until the trigger "Idle" brings the full card back.
        shrinking.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Idle").Trigger("Shrink")
            .State("Idle", 1f, s => s.Scale("Card", 1f, 1f).Move("Card", new Vector2(0, -250), new Vector2(0, -250)).Alpha("Card", 1f, 1f))
            .State("Shrink", 0.5f, s => s.Scale("Card", 1f, 0.42f, Ease.OutCubic).Move("Card", new Vector2(0, -250), new Vector2(290, -120), Ease.OutCubic).Alpha("Card", 1f, 0.9f))
            .State("Small", 1f, s => s.Scale("Card", 0.42f, 0.42f).Move("Card", new Vector2(290, -120), new Vector2(290, -120)))
            .Transition(AnimatorController.AnyState, "Idle", t => t.When("Idle"))
            .Transition(AnimatorController.AnyState, "Shrink", t => t.When("Shrink"))
            .Transition("Shrink", "Small", exitTime: 1f)
            .Default("Idle"));

        Vazo(panel, "Va-ZoSuccess", "vazo_happy", new Vector2(-340, 260), true);
        Vazo(panel, "Va-ZoFail", "vazo_sad", new Vector2(-340, 260), false);

        var buttons = UiKit.Rect(panel, "ButtonsPanel").Stretch();
        var strip = UiKit.Rect(buttons, "Strip").Stretch();
        var cont = MainButton(strip, "QuestContinueButton", Text("Continue", "Continue"), Palette.Mint, "arrow_right", new Vector2(120, 120), new Vector2(520, 150), out var contText);
        contText.gameObject.Name = "ContinueButtonText";
        cont.gameObject.AddComponent<Animator>(a => a.controller = UiAnimations.Pulse(1.4f, 1.05f));
        cont.gameObject.SetActive(false);
        var fail = UiKit.Rect(strip, "FailPanel", Bottom, new Vector2(120, 120), new Vector2(620, 160));
        var failText = UiKit.Label(fail, "Text", Text("quest.summary.fail", "Not quite! Give it another go."), TextStyle.Heading with { Color = Color.White, Outline = Palette.Ink.WithAlpha(0.8f), Size = 38 });
        failText.rectTransform.Place(Top, new Vector2(0, 70), new Vector2(700, 70));
        var retry = MainButton(fail, "RetryButton", Text("quest.retry", "Try again"), Palette.Peach, "arrow_left", new Vector2(0, 0), new Vector2(480, 150), out _);
        _ = retry;
        var solve = MainButton(fail, "SolveButton", Text("quest.solve", "Show me"), Palette.Lemon, "star", new Vector2(330, 0), new Vector2(200, 150), out _);
        solve.gameObject.SetActive(false);
        fail.gameObject.SetActive(false);
        buttons.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Idle").Trigger("Down")
            .State("Idle", 1f, s => s.Move("Strip", Vector2.Zero, Vector2.Zero))
            .State("Down", 0.4f, s => s.Move("Strip", Vector2.Zero, new Vector2(0, -60), Ease.OutCubic))
            .State("Lowered", 1f, s => s.Move("Strip", new Vector2(0, -60), new Vector2(0, -60)))
            .Transition(AnimatorController.AnyState, "Idle", t => t.When("Idle"))
            .Transition(AnimatorController.AnyState, "Down", t => t.When("Down"))
            .Transition("Down", "Lowered", exitTime: 1f)
            .Default("Idle"));

        panel.gameObject.AddComponent<QuestSummaryPanel>();
        panel.gameObject.SetActive(false);
    }

    // ---------------------------------------------------------------- the second design

    static void BuildSecond(RectTransform root, string name)
    {
        var panel = UiKit.Rect(root, name).Stretch();
        var card = UiKit.Rect(panel, "Card", Top, new Vector2(0, -230), new Vector2(980, 1200));
        var bg = UiKit.Panel(card, "Back", Palette.Cream.WithAlpha(0.97f));
        bg.rectTransform.Stretch();
        var title = UiKit.Label(card, "Title", Text("quest.summary.title", "How did you do?"), TextStyle.Title with { Size = 60 });
        title.rectTransform.Place(Top, new Vector2(0, -60), new Vector2(900, 90));

        var canisters = UiKit.Rect(card, "Canisters", Top, new Vector2(0, -150), new Vector2(900, 330));
        Canister(canisters, "LevelSlime", new Vector2(-220, 0), Text("quest.summary.target", "Va-Zo's slime"), false);
        Canister(canisters, "UserSlime", new Vector2(220, 0), Text("quest.summary.yours", "Your slime"), true);
        canisters.gameObject.AddComponent<CanvasGroup>();
        canisters.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .State("Pop", 0.4f, s => s.Scale("", 0.7f, 1f, Ease.OutBack).Alpha("", 0f, 1f)).State("Idle", 1f).Transition("Pop", "Idle", exitTime: 1f).Default("Pop"));

        RowsList(card, new Vector2(0, -470), 860, true);

        var stars = UiKit.Rect(card, "Stars", Bottom, new Vector2(0, 80), new Vector2(700, 200));
        // One trigger and one state per number of stars. "star_2" lets the first two stars appear
        // and keeps the third at 0, so the trigger is chosen by the total reached and is fired
        // once, not star by star.
        var starStates = new AnimatorController().Trigger("star_1").Trigger("star_2").Trigger("star_3")
            .State("None", 1f, s => { for (int i = 1; i <= 3; i++) s.Scale("star" + i + "/On", 0f, 0f); });
        for (int n = 1; n <= 3; n++)
        {
            // A for loop has one variable for all its rounds, so a lambda that runs after the loop
            // would see n as 4. The copy keeps this round's number.
            int count = n;
            // The last star has settled after 0.35 * n seconds and 0.2 s are left over: the states
            // last 0.55, 0.9 and 1.25 s.
            starStates.State("star_" + n, 0.35f * n + 0.2f, s =>
            {
                for (int i = 1; i <= 3; i++)
                {
                    int k = i;
                    float start = (k - 1) * 0.35f;
                    // Worked for star 2: start is 0.35, so it stays at 0 until then, swells to 1.3
                    // at 0.55 s and settles at 1 at 0.7 s, just as star 3 begins; its sound comes
                    // at 0.36 s. Stars beyond the count are held at 0.
                    if (k <= count)
                        s.Scale("star" + k + "/On", AnimationCurve.Smooth((0f, 0f), (start, 0f), (start + 0.2f, 1.3f), (start + 0.35f, 1f)))
                            .Event(start + 0.01f, () => Owner.Expect(AudioManager.Instance, "Play")?.Play("StarProgress" + k));
                    else s.Scale("star" + k + "/On", 0f, 0f);
                }
            });
            starStates.Transition(AnimatorController.AnyState, "star_" + n, t => t.When("star_" + n));
        }
        starStates.Default("None");
        for (int i = 1; i <= 3; i++)
        {
            var slot = UiKit.Rect(stars, "star" + i, Centre, new Vector2((i - 2) * 220, i == 2 ? 30 : 0), new Vector2(180, 180));
            UiKit.Image(slot, "Off", QuestArt.Get("star_off")).rectTransform.Stretch();
            var on = UiKit.Image(slot, "On", QuestArt.Get("star_on"));
            on.rectTransform.Stretch();
            on.rectTransform.LocalScale = Vector3.Zero;
        }
        stars.gameObject.AddComponent<Animator>(a => a.controller = starStates);
        stars.gameObject.SetActive(false);

        var buttons = UiKit.Rect(panel, "ButtonsPanel").Stretch();
        buttons.gameObject.AddComponent<CanvasGroup>();
        // The clip moves the child "Row", which is made just below: it comes up from 200 beneath
        // its place while the group fades in.
        buttons.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .State("Pop", 0.35f, s => s.Alpha("", 0f, 1f).Move("Row", new Vector2(0, -200), Vector2.Zero, Ease.OutBack)).State("Idle", 1f).Transition("Pop", "Idle", exitTime: 1f).Default("Pop"));
        var row = UiKit.Rect(buttons, "Row").Stretch();
        MainButton(row, "ContinueButton", Text("Continue", "Continue"), Palette.Mint, "arrow_right", new Vector2(200, 110), new Vector2(480, 150), out var contText)
            .gameObject.AddComponent<Animator>(a => a.controller = UiAnimations.Pulse(1.4f, 1.05f));
        contText.gameObject.Name = "ContinueButtonText";
        MainButton(row, "RetryButton", Text("quest.retry", "Try again"), Palette.Peach, "arrow_left", new Vector2(-280, 110), new Vector2(400, 150), out _);
        buttons.gameObject.SetActive(false);

        Vazo(panel, "Va-ZoSuccess", "vazo_happy", new Vector2(-370, 240), false);
        Vazo(panel, "Va-ZoMild", "vazo_mild", new Vector2(-370, 240), false);
        Vazo(panel, "Va-ZoFail", "vazo_sad", new Vector2(-370, 240), false);

        panel.gameObject.AddComponent<QuestSummaryPanelV2>();
        panel.gameObject.SetActive(false);
    }
}

/// <summary>The player's side of a result screen shows the slime the player made (a painted stand-in before there is one).</summary>
public sealed class UserSlimePicture : Component
{
    /// <summary>
    /// The chain of ?. and ?? covers a missing quest as well as a quest without a picture. As it
    /// runs on each enabling, a panel that is shown again picks up the quest's current picture.
    /// </summary>
    protected override void OnEnable() =>
        GetComponent<CanisterHolder>()?.Set(QuestManager.Instance?.userIcon ?? (Texture2D)QuestArt.Get("your_slime").Texture, GameText.T("quest.summary.you", "You"), "");
}
