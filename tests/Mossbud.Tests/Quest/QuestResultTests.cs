/*
 * Checks what follows once a quest level's answers are in: the verdict on each slot, the stars and
 * credits, and what a finished level leaves behind. The rule tests put hand-made answers into a
 * bare manager and call one method, without playing. The others run a level in a GameHarness
 * through the fixture's Start, Begin and PlayRight, then read the saved level number, the slime
 * files, the gallery and the events. Level numbers are indexes from zero, so saved: 9 means the
 * tenth level.
 */
using Mossbud.Platform;
using Mossbud.Quest;
using Mossbud.Slime;
using Mossbud.Tests.Pet;
using Mossbud.Tests.Support;
using static Mossbud.Tests.Quest.QuestFixture;

namespace Mossbud.Tests.Quest;

/// <summary>Judging, stars, credits, promotion with its rewards, and the saved quest slime.</summary>
public class QuestResultTests
{
    /// <summary>
    /// The fixture's Start isn't run here, so a test has to fill in the fields its method reads.
    /// The harness parameter goes unread; it makes the caller create one first.
    /// </summary>
    static QuestManager Bare(GameHarness h) => new GameObject("Quest").AddComponent<QuestManager>();

    /// <summary>Results of <paramref name="judged"/> slots, the first <paramref name="right"/> right, the others wrong.</summary>
    static ChallengeData Results(int judged, int right)
    {
        var r = new ChallengeData();
        // Slots past the judged count are tested first and marked not applicable, so they can't
        // count as wrong. Results(4, 2) gives right, right, wrong, wrong and two not applicable.
        for (int i = 0; i < 6; i++)
            r.SetAnswer(ChallengeData.SlotNames[i], i >= judged ? QuestManager.NOT_APPLICABLE : i < right ? QuestManager.RIGHT : QuestManager.WRONG);
        return r;
    }

    /// <summary>
    /// The same answers rate differently by mode: 2 right of 6 give one star in mode 1 and two in
    /// mode 2, and none right gives 0 and 1.
    /// </summary>
    [Theory]
    // mode 0: all or nothing
    [InlineData(0, 6, 6, 3)]
    [InlineData(0, 6, 5, 0)]
    // mode 1: 0 to 3, three only when all are right
    [InlineData(1, 6, 6, 3)]
    [InlineData(1, 6, 5, 2)]
    [InlineData(1, 6, 3, 2)]
    [InlineData(1, 6, 2, 1)]
    [InlineData(1, 6, 1, 1)]
    [InlineData(1, 6, 0, 0)]
    // mode 2: 1 to 3
    [InlineData(2, 6, 0, 1)]
    [InlineData(2, 6, 2, 2)]
    [InlineData(2, 6, 6, 3)]
    // no judged slot rates 3 in every mode
    [InlineData(0, 0, 0, 3)]
    [InlineData(1, 0, 0, 3)]
    [InlineData(3, 0, 0, 3)]
    public void Stars_follow_the_summary_mode(int mode, int judged, int right, int stars)
    {
        using var h = new GameHarness();
        var q = Bare(h);
        q.questMode = mode;
        q.results = Results(judged, right);
        Assert.Equal(stars, q.GetStarRating());
    }

    [Theory]
    [InlineData(4, "proto:2,protoColor:4", 2)]
    [InlineData(4, "", 3)]
    [InlineData(2, "proto:5,protoColor:5", 1)]
    [InlineData(3, "proto:1", 2)]
    public void In_the_alert_mode_stars_come_from_the_wrong_picks_and_never_fall_below_one(int judged, string mistakes, int stars)
    {
        using var h = new GameHarness();
        var q = Bare(h);
        q.questMode = (int)QuestManager.SummaryMode.AlertDuringPlay;
        // Every judged slot is right, so a star can only be lost through levelMistakes. A single
        // mistake already costs one, while ten in two slots still leave one.
        q.results = Results(judged, judged);
        // Turns proto:2,protoColor:4 into the counts 2 and 4. Empty pieces are dropped because
        // they have no part after the colon to parse.
        foreach (var m in mistakes.Split(',', StringSplitOptions.RemoveEmptyEntries))
            q.levelMistakes[m.Split(':')[0]] = int.Parse(m.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(stars, q.GetStarRating());
    }

    /// <summary>
    /// The rows fit full * stars / 3, divided by 50 and rounded: 500 with two stars is 333.3, or
    /// 6.67 steps, so 350. For 75, one star is 0.5 steps and goes to 0, three stars are 1.5 steps
    /// and go to 100.
    /// </summary>
    [Theory]
    [InlineData(500, 0, 0)]
    [InlineData(500, 1, 150)]
    [InlineData(500, 2, 350)]
    [InlineData(500, 3, 500)]
    [InlineData(75, 1, 0)]
    [InlineData(75, 3, 100)]
    public void Credits_are_the_star_share_in_steps_of_50_with_halves_to_even(int full, int stars, int credits)
    {
        Assert.Equal(credits, QuestManager.CreditsFor(stars, full));
    }

    [Fact]
    public void A_none_decoration_against_a_real_one_is_wrong_and_its_colour_is_not_judged()
    {
        using var h = new GameHarness();
        var q = Bare(h);
        q.currentLevelData = new ChallengeData
        {
            protoOptions = new() { "glossy", "cloud" }, protoAnswer = "glossy",
            decoOptions = new() { "None", "__deco_stars" }, decoAnswer = "__deco_stars",
            decoColorOptions = new() { "Default", "neon" }, decoColorAnswer = "neon",
            canisterID = "ht",
        };
        q.userAnswers = new ChallengeData { protoAnswer = "glossy", decoAnswer = "None" };
        q.CheckResults();
        // The second slot has no options in this level, so it isn't judged. The fourth has options
        // and an answer, yet stays na because None leaves nothing to colour.
        Assert.Equal("right-na-wrong-na-na-na", string.Join("-", ChallengeData.SlotNames.Select(q.results.GetAnswer)));
        Assert.Equal(QuestManager.WRONG, q.results.levelName);
        Assert.Equal("ht", q.results.canisterID);
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(9, true)]
    [InlineData(19, true)]
    [InlineData(5, false)]
    [InlineData(10, false)]
    public void The_fifth_level_and_every_tenth_from_the_tenth_are_special(int index, bool special)
    {
        using var h = new GameHarness();
        Assert.Equal(special, QuestManager.IsSpecialAward(index));
    }

    /// <summary>
    /// The dollar signs around the id keep a longer id that contains it from matching.
    /// </summary>
    static string[] QuestFiles(string uuid) => Directory.GetFiles(SlimeStorage.GetPersistentFilePath(), "*.slm")
        .Select(Path.GetFileNameWithoutExtension).Where(n => n!.Contains("$" + uuid + "$", StringComparison.Ordinal)).ToArray()!;

    [Fact]
    public void The_album_s_card_packs_give_the_special_level_s_pack_and_open_it_before_the_next_level()
    {
        using var h = new GameHarness();
        var q = Start(h, remote: new() { ["QuestSummaryMode"] = 1 }, saved: 9);
        // The count is compared with its earlier value, so packs already there don't matter.
        int before = Mossbud.Gallery.GachaManager.GachaCount;
        Begin(h, q);
        PlayRight(h, q);
        Assert.Equal(before + 1, Mossbud.Gallery.GachaManager.GachaCount);

        q.OnPlayContinue(10);
        h.Step(2);
        var panel = Mossbud.Gallery.GachaOpenPanel.Instance!;
        Assert.True(panel.gameObject.ActiveInHierarchy);
        // The next level waits for the pack to be opened and closed.
        Assert.Equal(QuestManager.State.Summary, q.state);
    }

    [Fact]
    public void Finishing_the_tenth_level_as_the_newest_gives_a_pack_promotes_saves_and_continues_to_the_eleventh()
    {
        using var h = new GameHarness();
        var q = Start(h, remote: new() { ["QuestSummaryMode"] = 1 }, saved: 9);
        var gacha = new RecordingGacha();
        // The recorder is in place before the level starts, so both the award at its end and the
        // opening on continue land in it.
        QuestServices.Gacha = gacha;
        Begin(h, q);
        var uuid = q.currentLevelData.uuid;
        var name = q.currentLevelData.levelName;
        PlayRight(h, q);
        Assert.Equal(new[] { 9 }, gacha.Awarded);
        Assert.Equal(10, Prefs.GetInt(QuestManager.CURRENT_LEVEL_KEY, 0));
        var file = Assert.Single(QuestFiles(uuid));
        Assert.StartsWith("__user_00010=30_", file);
        Assert.Equal(name, SlimeStorage.DecodeSlimeLabel(file[(file.IndexOf('@') + 1)..]));
        var entry = Mossbud.Gallery.SlimeGallery.Instance!.GetSlimeUIFromUuid(uuid);
        Assert.True(entry.isQuest && entry.isLocal);
        var done = Assert.Single(PetFixture.Events(h), e => e.name == "QuestLevelDone");
        Assert.Contains("result: right", done.data);
        // This level offers no decoration, so just the base and its colour are judged.
        Assert.Contains("breakdown: right-right-na-na-na-na", done.data);

        // The result screen's continue: the pack opens first, then the eleventh level.
        h.StepSeconds(8f);
        var summary = q.Find("QuestSummaryPanelV2")!;
        Assert.True(summary.ActiveSelf);
        // The recorder runs the close action inside the click, so the next level is in preview
        // without another frame.
        GameUtils.FindDeepChild(summary, "ContinueButton")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(1, gacha.Opened);
        Assert.Equal(10, q.currentLevelIndex);
        Assert.Equal(QuestManager.State.Preview, q.state);
    }

    [Fact]
    public void A_replay_of_an_older_level_keeps_the_newest_and_leaves_one_slime_for_its_id()
    {
        using var h = new GameHarness();
        var q = Start(h, saved: 5);
        // Two rounds, because a second win on the same id must replace the first file instead of
        // adding one.
        for (int round = 0; round < 2; round++)
        {
            Begin(h, q, 2, QuestStartSource.Replay);
            PlayRight(h, q);
        }
        Assert.Equal(5, Prefs.GetInt(QuestManager.CURRENT_LEVEL_KEY, 0));
        Assert.Single(QuestFiles(q.currentLevelData.uuid));
        Assert.Equal(2, q.currentLevelIndex);
        Assert.Equal("Close", GameUtils.FindDeepChild(q.MainPanel!, "ContinueButtonText")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void In_the_strict_mode_a_wrong_level_is_neither_passed_nor_saved()
    {
        using var h = new GameHarness();
        var q = Start(h, saved: 3);
        Begin(h, q);
        var level = q.currentLevelData;
        int credits = Mossbud.Profile.Economics.Instance!.Credits;
        Play(h, q);
        Until(h, q, QuestManager.State.ProtoSelect);
        // The base is picked wrong on purpose. In this mode the pick is accepted, so the level
        // runs on to the colour step.
        Pick(h, q, QuestManager.PROTO_PANEL, level.protoOptions.First(o => o != level.protoAnswer));
        Until(h, q, QuestManager.State.ColorSelect);
        Pick(h, q, QuestManager.COLOR_PANEL, level.protoColorAnswer);
        Until(h, q, QuestManager.State.ChildrenSelect);
        Pick(h, q, QuestManager.CHILDREN_PANEL, level.decoAnswer);
        GameUtils.FindDeepChild(q.QuestChildrenColorPanel!, "OkButton")!.GetComponent<Button>()!.onClick.Invoke();
        Until(h, q, QuestManager.State.Summary);
        Assert.Equal(QuestManager.WRONG, q.results.levelName);
        Assert.Equal(3, Prefs.GetInt(QuestManager.CURRENT_LEVEL_KEY, 0));
        Assert.Empty(QuestFiles(level.uuid));
        Assert.Equal(credits, Mossbud.Profile.Economics.Instance.Credits);
    }

    /// <summary>
    /// Notes awarded levels and counts openings, and closes each pack at once so a test needn't
    /// work the pack panel.
    /// </summary>
    sealed class RecordingGacha : IQuestGacha
    {
        public readonly List<int> Awarded = new();
        public int Opened;
        public void QuestAwardGacha(int level) => Awarded.Add(level);
        public void OpenQuestPack(Action closeAction) { Opened++; closeAction(); }
    }
}
