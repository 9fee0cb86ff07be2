/*
 * Walks quest levels through their choices and checks which buttons show, what a pick does in each
 * summary mode and which steps are skipped. A test calls Start with a mode or a saved level, then
 * Begin and Play, and alternates Until, which waits for a step, with Pick, which taps an option.
 * Where no authored level fits, the test swaps in its own levels between Start and Begin. The row
 * layout test at the end stops after Begin and fills a panel directly.
 */
using System.Numerics;
using Mossbud.Creator;
using Mossbud.Platform;
using Mossbud.Quest;
using Mossbud.Tests.Support;
using static Mossbud.Tests.Quest.QuestFixture;

namespace Mossbud.Tests.Quest;

/// <summary>The option buttons, the order of the steps with their skips, picks and the decoration colour panel.</summary>
public class QuestStepTests
{
    /// <summary>
    /// Passed to Start as the remote settings, so the summary mode is fixed before a level begins.
    /// </summary>
    static Dictionary<string, object> Mode(int mode) => new() { ["QuestSummaryMode"] = mode };

    /// <summary>
    /// Options lists the buttons a panel shows, so Single throws when the wanted one is hidden,
    /// missing or doubled.
    /// </summary>
    static CreateElementButton Option(QuestManager q, string panel, string name) => Options(q, panel).Single(b => b.createElement!.name == name);

    [Fact]
    public void The_buttons_are_made_once_in_catalogue_order_and_a_level_shows_only_its_options()
    {
        using var h = new GameHarness();
        var q = Start(h);
        Begin(h, q);
        // Inactive buttons are included here, so the whole row is compared with the catalogue and
        // not just the level's options.
        var all = q.Find(QuestManager.PROTO_PANEL)!.GetComponentsInChildren<CreateElementButton>(true);
        Assert.Equal(Mossbud.Slime.CreateData.Instance!.protos.Select(p => p.name), all.Select(b => b.createElement!.name));
        Assert.Equal("QuestProtoButton-Glossy", all[0].gameObject.Name);
        Assert.Null(q.Find("QuestProtoButtonBase"));
        Assert.Equal(Mossbud.Slime.CreateData.Instance.protoColors.Count, q.Find(QuestManager.COLOR_PANEL)!.GetComponentsInChildren<CreateElementButton>(true).Count);
        // The colour panel: one button a colour set, the default set first.
        var sets = q.QuestChildrenColorPanel!.GetComponentsInChildren<CreateElementButton>(true);
        Assert.Equal(Mossbud.Slime.CreateData.Instance.decoColors.Count, sets.Count);
        Assert.True(sets[0].DecoColor!.defaultColor);

        Play(h, q);
        Until(h, q, QuestManager.State.ProtoSelect);
        // Trimming decides which buttons show, never their order: level 1 offers cloud before glossy.
        Assert.Equal(new[] { "glossy", "cloud" }, Options(q, QuestManager.PROTO_PANEL).Select(b => b.createElement!.name));
        // Starting the level again has to reuse the buttons; if it made them anew, the count would
        // exceed all.Count.
        q.StartLevel(QuestStartSource.Retry, false, false, 0);
        h.Step();
        Assert.Equal(all.Count, q.Find(QuestManager.PROTO_PANEL)!.GetComponentsInChildren<CreateElementButton>(true).Count);
    }

    public static IEnumerable<object[]> Picks()
    {
        // mode, right pick, refused, sound, mistakes counted
        yield return new object[] { 0, true, false, "ElemSelect", 0 };
        // Modes 0 to 2 count the mistake but play the sound of a right pick, so the player hears
        // no difference.
        yield return new object[] { 0, false, false, "ElemSelect", 1 };
        yield return new object[] { 1, false, false, "ElemSelect", 1 };
        yield return new object[] { 2, false, false, "ElemSelect", 1 };
        yield return new object[] { 3, true, false, "ChoiceCorrect", 0 };
        yield return new object[] { 3, false, true, "ChoiceMistake", 1 };
    }

    [Theory]
    [MemberData(nameof(Picks))]
    public void A_pick_is_counted_when_wrong_and_refused_only_in_the_alert_mode(int mode, bool right, bool refused, string sound, int mistakes)
    {
        using var h = new GameHarness();
        var q = Start(h, remote: Mode(mode));
        Begin(h, q);
        Play(h, q);
        Until(h, q, QuestManager.State.ProtoSelect);
        var button = Option(q, QuestManager.PROTO_PANEL, right ? "glossy" : "cloud");
        // HandleAnswer returns true when it refuses the pick. The right flag is handed in, and the
        // button above is chosen to agree with it.
        Assert.Equal(refused, q.HandleAnswer(button, ChallengeData.PROTO, right));
        Assert.True(Played(sound));
        Assert.Equal(mistakes, q.levelMistakes.GetValueOrDefault(ChallengeData.PROTO));
        // GetValueOrDefault gives 0 both for a stored zero and for a missing key, so this checks
        // that a right pick leaves no entry at all.
        Assert.Equal(mistakes > 0, q.levelMistakes.ContainsKey(ChallengeData.PROTO));
        var group = button.GetComponent<CanvasGroup>()!;
        Assert.Equal(!refused, group.interactable);
        if (refused)
        {
            // One frame lets the animator enter its state; after half a second more the refused
            // button has faded to 0.3.
            h.Step();
            Assert.True(button.GetComponent<Animator>()!.IsInState("Mistake"));
            h.StepSeconds(0.5f);
            Assert.Equal(0.3f, group.alpha, 2);
        }
    }

    [Fact]
    public void In_the_strict_mode_a_wrong_pick_keeps_the_step_open_and_in_the_others_it_is_stirred_in()
    {
        using var h = new GameHarness();
        var q = Start(h, remote: Mode(3));
        Begin(h, q);
        Play(h, q);
        Until(h, q, QuestManager.State.ProtoSelect);
        Pick(h, q, QuestManager.PROTO_PANEL, "cloud");
        // The refused base is not written to the answers, and the same step then takes the right
        // one.
        Assert.Equal(QuestManager.State.ProtoSelect, q.state);
        Assert.Equal("", q.userAnswers.protoAnswer);
        Pick(h, q, QuestManager.PROTO_PANEL, "glossy");
        Assert.Equal(QuestManager.State.ProtoStir, q.state);

        // Both harnesses stay open until the method ends, and h2 is disposed first. From here only
        // h2 and q2 are used.
        using var h2 = new GameHarness();
        var q2 = Start(h2, remote: Mode(0));
        Begin(h2, q2);
        Play(h2, q2);
        Until(h2, q2, QuestManager.State.ProtoSelect);
        Pick(h2, q2, QuestManager.PROTO_PANEL, "cloud");
        Assert.Equal(QuestManager.State.ProtoStir, q2.state);
        Assert.Equal("cloud", q2.userAnswers.protoAnswer);
        Assert.Equal(1, q2.levelMistakes[ChallengeData.PROTO]);
    }

    [Fact]
    public void A_level_without_base_options_stirs_its_base_in_by_itself_for_a_second_with_the_tip_button()
    {
        using var h = new GameHarness();
        var q = Start(h, saved: 7);
        Assert.False(QuestData.Instance!.levels[7].HasProtoOptions);
        Begin(h, q);
        Play(h, q);
        Assert.Equal(QuestManager.State.ProtoStir, q.state);
        Assert.True(q.fastStir);
        Assert.True(q.QuestTipButtonPanel!.ActiveSelf);
        // Either the whole stir panel is hidden or its base text is, since the player has nothing
        // to stir here.
        Assert.False(q.Find("StirSlimePanel")!.ActiveSelf && GameUtils.FindDeepChild(q.Find("StirSlimePanel")!, "TextProto")!.ActiveSelf);
        float t = 0f;
        // Adds up simulated time frame by frame, so the range doesn't depend on the speed of the
        // machine.
        while (q.state == QuestManager.State.ProtoStir) { h.Step(); t += 1f / h.Fps; }
        // One frame, two frames to settle, 1 s of stirring, the 0.8 s hold.
        Assert.InRange(t, 1.8f, 2.1f);
        Assert.Equal(QuestManager.State.ColorSelect, q.state);
        // No pick was made, so the step itself has loaded this base.
        Assert.Equal("glossy", q.slimer!.slimeName);
    }

    [Fact]
    public void A_level_without_decoration_options_ends_with_the_summary_after_its_colour()
    {
        using var h = new GameHarness();
        var q = Start(h, saved: 9);
        Assert.False(QuestData.Instance!.levels[9].HasDecoOptions);
        Begin(h, q);
        Play(h, q);
        Until(h, q, QuestManager.State.ProtoSelect);
        Pick(h, q, QuestManager.PROTO_PANEL, q.currentLevelData.protoAnswer);
        Until(h, q, QuestManager.State.ColorSelect);
        Pick(h, q, QuestManager.COLOR_PANEL, q.currentLevelData.protoColorAnswer);
        // Waits just for the colour stir to end, so a decoration step in between would be caught
        // by the check below.
        h.StepUntil(() => q.state != QuestManager.State.ColorStir, 600);
        Assert.Equal(QuestManager.State.Summary, q.state);
    }

    [Fact]
    public void Picking_None_as_the_first_decoration_skips_the_colour_panel_and_the_second_decoration()
    {
        using var h = new GameHarness();
        var q = Start(h);
        // The test's own levels replace the loaded ones after Start and are edited before Begin
        // starts level 0.
        QuestData.Instance!.levels = Levels(3);
        var l = QuestData.Instance.levels[0];
        // None joins the offered names while the right answer stays a real decoration, so picking
        // it is wrong.
        l.decoOptions.Add(ChallengeData.NONE);
        // Colours and a second decoration give the level something to skip; without them it would
        // reach the summary here anyway.
        l.decoColorOptions = new() { "Default", "pastel" };
        l.decoColorAnswer = "pastel";
        l.decoOptions2 = new() { "__deco_gems", "__deco_leaves" };
        l.decoAnswer2 = "__deco_gems";
        Begin(h, q, 0);
        Play(h, q);
        Until(h, q, QuestManager.State.ProtoSelect);
        Pick(h, q, QuestManager.PROTO_PANEL, "glossy");
        Until(h, q, QuestManager.State.ColorSelect);
        Pick(h, q, QuestManager.COLOR_PANEL, "pink");
        Until(h, q, QuestManager.State.ChildrenSelect);
        Assert.Equal("#1", Localization.Table.Tokens["DECO_NUMBER"]);
        // No frame is waited: the summary is there within the tap.
        Option(q, QuestManager.CHILDREN_PANEL, ChallengeData.NONE).GetComponent<Button>()!.onClick.Invoke();
        Assert.False(q.QuestChildrenColorPanel!.ActiveSelf);
        Assert.Equal(QuestManager.State.Summary, q.state);
        Assert.Equal(QuestManager.WRONG, q.results.decoAnswer);
        Assert.Equal(QuestManager.NOT_APPLICABLE, q.results.decoColorAnswer);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_single_colour_decoration_shows_no_choice_fills_in_the_right_colour_and_always_offers_OK(int mode)
    {
        using var h = new GameHarness();
        var q = Start(h, remote: Mode(mode));
        QuestData.Instance!.levels = Levels(3);
        var l = QuestData.Instance.levels[0];
        l.decoOptions = new() { "__deco_candy", "__deco_stars" };
        l.decoAnswer = "__deco_candy";
        // The level offers two colour sets, yet the choice stays hidden: what counts is that this
        // decoration has a single colour.
        l.decoColorOptions = new() { "Default", "pastel" };
        l.decoColorAnswer = "Default";
        Begin(h, q, 0);
        Play(h, q);
        Until(h, q, QuestManager.State.ProtoSelect);
        Pick(h, q, QuestManager.PROTO_PANEL, "glossy");
        Until(h, q, QuestManager.State.ColorSelect);
        Pick(h, q, QuestManager.COLOR_PANEL, "pink");
        Until(h, q, QuestManager.State.ChildrenSelect);
        Pick(h, q, QuestManager.CHILDREN_PANEL, "__deco_candy");
        var panel = q.QuestChildrenColorPanel!;
        Assert.True(panel.ActiveSelf);
        Assert.True(GameUtils.FindDeepChild(panel, "TitleNoChoose")!.ActiveSelf);
        Assert.False(GameUtils.FindDeepChild(panel, "TitleChoose")!.ActiveSelf);
        Assert.False(GameUtils.FindDeepChild(panel, "ScrollRectHolder")!.ActiveSelf);
        Assert.True(GameUtils.FindDeepChild(panel, "OkButton")!.ActiveSelf);
        // Of the two modes run, just mode 0 lets the player back out of the decoration.
        Assert.Equal(mode != 3, GameUtils.FindDeepChild(panel, "CloseBtn")!.ActiveSelf);
        // Nothing was tapped in the colour panel; the answer is already filled in before OK.
        Assert.Equal("Default", q.userAnswers.decoColorAnswer);
        // The preview shows the decoration's own pieces, scaled to its size.
        var d0 = GameUtils.FindDeepChild(panel, "D0")!;
        Assert.True(d0.ActiveSelf);
        Assert.NotNull(d0.GetComponent<UiImage>()!.sprite);
        // Maps a childScale of 1 to 0.4 and of 6 to 1, so 3.5 gives 0.7. float.Lerp doesn't clamp,
        // so a scale outside 1 to 6 goes beyond those ends.
        Assert.Equal(float.Lerp(0.4f, 1f, (q.slimer!.CurDeco!.childScale - 1f) / 5f), d0.transform.LocalScale.X, 4);
    }

    [Fact]
    public void The_colour_panel_shows_the_slot_s_sets_starts_on_the_first_and_fades_the_preview_in_half_a_second()
    {
        using var h = new GameHarness();
        var q = Start(h);
        QuestData.Instance!.levels = Levels(3);
        var l = QuestData.Instance.levels[0];
        // The level names sunset first, but the panel shows Default, sunset, neon, so the order
        // comes from the buttons and not from this list.
        l.decoColorOptions = new() { "sunset", "Default", "neon" };
        l.decoColorAnswer = "neon";
        Begin(h, q, 0);
        Play(h, q);
        Until(h, q, QuestManager.State.ProtoSelect);
        Pick(h, q, QuestManager.PROTO_PANEL, "glossy");
        Until(h, q, QuestManager.State.ColorSelect);
        Pick(h, q, QuestManager.COLOR_PANEL, "pink");
        Until(h, q, QuestManager.State.ChildrenSelect);
        Pick(h, q, QuestManager.CHILDREN_PANEL, "__deco_hearts");
        var panel = q.QuestChildrenColorPanel!;
        var shown = Options(q, "QuestChildrenColorPanel").Select(b => b.createElement!.name).ToList();
        Assert.Equal(new[] { "Default", "sunset", "neon" }, shown);
        Assert.True(GameUtils.FindDeepChild(panel, "TitleChoose")!.ActiveSelf);
        // The initial pick is the first shown set (the default one, in its decoration's own colours).
        Assert.Equal("Default", q.userAnswers.decoColorAnswer);
        var def = Option(q, "QuestChildrenColorPanel", "Default");
        var own = q.slimer!.CurDeco!.childMaterials![0]!.Color.WithAlpha(1f);
        // The default set takes its colour from the picked decoration's first material, made
        // opaque, so it depends on which decoration is on.
        Assert.Equal(own, def.DecoColor!.colors[0]);
        Assert.True(GameUtils.FindChildByName(def.transform, "Selector")!.gameObject.ActiveSelf);

        var neon = Option(q, "QuestChildrenColorPanel", "neon");
        neon.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal("neon", q.userAnswers.decoColorAnswer);
        // A tap locks the panel while the preview fades. The 0.55 s wait ends just after the half
        // second, when the lock is off and the colour has arrived.
        Assert.False(panel.GetComponent<CanvasGroup>()!.interactable);
        h.StepSeconds(0.55f);
        Assert.True(panel.GetComponent<CanvasGroup>()!.interactable);
        var d0 = GameUtils.FindDeepChild(panel, "D0")!.GetComponent<UiImage>()!;
        Assert.Equal(neon.DecoColor!.colors[0], d0.color);
        Assert.Equal(QuestManager.State.ChildrenSelect, q.state);

        // Closing takes the decoration off again and keeps the step.
        int decos = q.slimer.decoData.Count;
        q.OnQuestChildrenColorClose();
        Assert.Equal(decos - 1, q.slimer.decoData.Count);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(QuestManager.State.ChildrenSelect, q.state);
    }

    [Theory]
    [InlineData(2, 60f)]
    [InlineData(3, 18f)]
    [InlineData(12, 18f)]
    public void A_row_spaces_two_options_apart_and_its_view_never_grows_past_its_width(int shownCount, float spacing)
    {
        using var h = new GameHarness();
        var q = Start(h);
        Begin(h, q);
        var names = Mossbud.Slime.CreateData.Instance!.protos.Take(shownCount).Select(p => p.name).ToList();
        q.Find(QuestManager.PROTO_PANEL)!.SetActive(true);
        // Shows just the named options in the row; FixList then settles the spacing and width for
        // what is shown.
        q.InitElements(QuestManager.PROTO_PANEL, names);
        var view = q.Find("ProtosScrollRect")!;
        var list = view.GetComponent<QuestHorizontalList>()!;
        list.FixList();
        Assert.Equal(spacing, list.hlgList!.spacing);
        var width = ((RectTransform)view.transform).SizeDelta.X;
        Assert.True(width <= list.maxWidth);
        // The view is as wide as its content until that reaches maxWidth. Two options make two
        // option widths plus the gap of 60 and a further 28.
        Assert.Equal(MathF.Min(list.maxWidth, list.rtList!.rect.Width), width, 1);
        if (shownCount == 2) Assert.Equal(2 * QuestUiBuilder.OptionSize.X + 60f + 28f, width, 1);
    }
}
