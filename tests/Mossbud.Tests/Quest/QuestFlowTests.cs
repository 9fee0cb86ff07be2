/*
 * Plays the quest mode inside the real main scene and checks its state, panels, music, energy and
 * analytics. QuestFixture.Start stores the newest level index before start-up and returns the
 * QuestManager; Begin then brings a level to its preview, Play leaves the preview and Until waits
 * for a later state. Tests act through the manager's methods, its buttons or the back key, and
 * step frames where the result needs them. Assertions made without a step in between check that
 * the effect is immediate. Level indexes start at 0, and the last entry of the list is the end of
 * the quest, not a level.
 */
using Mossbud.App;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Creator;
using Mossbud.Quest;
using Mossbud.Slime;
using Mossbud.Tests.Pet;
using Mossbud.Tests.Support;
using static Mossbud.Tests.Quest.QuestFixture;

namespace Mossbud.Tests.Quest;

/// <summary>The start of a level, its states, the splash, energy, music, cancelling and continuing.</summary>
public class QuestFlowTests
{
    [Fact]
    public void The_option_lists_built_while_the_player_is_idle_follow_the_catalogue_order()
    {
        using var h = new GameHarness();
        var q = QuestFixture.Start(h);
        var work = IdleWork.Of(h.World);
        // The lists are built in pieces while nothing else happens, so frames are run until no
        // piece is pending, up to 3000.
        h.StepUntil(() => work.Pending == 0, 3000);
        Assert.Null(q.Find("QuestProtoButtonBase")); // the list was built: its template is gone
        var data = CreateData.Instance!;
        // Inactive buttons are included because the panel is not on show while the lists are
        // built.
        var built = q.MainPanel!.GetComponentsInChildren<CreateElementButton>(true)
            .Where(b => b.createElement is CreateElementProto).Select(b => b.createElement!.name).ToList();
        Assert.Equal(data.protos.Select(p => p.name), built);
    }

    [Fact]
    public void At_the_last_entry_a_start_shows_the_complete_panel_and_the_mode_reads_as_complete()
    {
        using var h = new GameHarness();
        var q = Start(h, saved: 20);
        // 21 entries have indexes 0 to 20, so the saved index of 20 is the closing entry and 20
        // levels can be played.
        QuestData.Instance!.levels = Levels(21);
        // The display number is normally the index plus one, but here it stays at 20, the number
        // of playable levels, and does not read 21.
        Assert.Equal(20, QuestManager.GetCurrentDisplayLevel());
        q.StartLevel(QuestStartSource.DIY, true, false, -1);
        h.Step();
        Assert.Equal(QuestManager.State.Complete, q.state);
        Assert.True(q.Find("QuestCompletePanel")!.ActiveInHierarchy);
        Assert.True(Played("Complete"));
        var complete = Assert.Single(PetFixture.Events(h), e => e.name == "QuestComplete");
        Assert.Contains("startFrom: DIY", complete.data);
        Assert.Contains("levelIndex: 20", complete.data);
        // Reaching the end is reported by its own event and must not also count as the start of a
        // level.
        Assert.DoesNotContain(PetFixture.EventNames(h), n => n == "QuestStartLevel");
        Assert.True(QuestManager.IsComplete);
        Assert.Equal(0, QuestManager.LevelsRemaining);
        Assert.Equal(20, QuestManager.GetCurrentDisplayLevel());

        // Its button ends the mode; the index then reads -999, whatever was played.
        GameUtils.FindDeepChild(q.Find("QuestCompletePanel")!, "CompleteButton")!.GetComponent<Button>()!.onClick.Invoke();
        h.Step();
        Assert.Equal(QuestManager.State.Inactive, q.state);
        // The static index reads -999 whenever the mode is inactive, while the manager's own field
        // keeps the last index, 20.
        Assert.Equal(-999, QuestManager.CurrentLevelIndex);
        Assert.Equal(20, q.currentLevelIndex);
    }

    [Fact]
    public void A_start_shows_the_preview_of_the_trimmed_level_with_its_name_and_token_and_reports_it()
    {
        using var h = new GameHarness();
        var q = Start(h, saved: 2);
        // No level is running yet, so the saved index of 2 does not show through the static
        // property.
        Assert.Equal(-999, QuestManager.CurrentLevelIndex);
        Begin(h, q);
        Assert.Equal(2, QuestManager.CurrentLevelIndex);
        var level = QuestData.Instance!.levels[2];
        Assert.Equal(level.levelName, q.Find("LevelPreviewName")!.GetComponent<Text>()!.text);
        // The player sees levels counted from one, so index 2 becomes "3" in the token and in the
        // title.
        Assert.Equal("3", Localization.Table.Tokens["CURRENT_LEVEL"]);
        Assert.Equal("Level 3", GameUtils.FindDeepChild(q.Find("PreviewTitle")!, "LevelNumber")!.GetComponent<Text>()!.text);
        Assert.True(q.Find("ChallengePreviewPanel")!.ActiveInHierarchy);
        // This start does not turn energy on, so the preview shows no cost.
        Assert.False(q.Find("EnergyCost")!.ActiveSelf);
        var start = Assert.Single(PetFixture.Events(h), e => e.name == "QuestStartLevel");
        Assert.Contains("startFrom: DIY", start.data);
        Assert.Contains("levelName: " + level.levelName, start.data);
        Assert.Contains("levelIndex: 2", start.data);
        // The pet screen's menus are put away while the level runs.
        Assert.False(MossbudMenu.Instance!.IsActive);
        // Being inactive in the hierarchy is enough here: the button may be hidden itself or
        // through a parent.
        Assert.False(GameUtils.FindDeepChild(q.canvas!.transform, "GalleryButton")!.gameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Without_levels_a_start_logs_and_stays_inactive_with_the_busy_panel_down_and_a_negative_level_plays_the_first()
    {
        using var h = new GameHarness();
        var q = Start(h);
        var levels = QuestData.Instance!.levels;
        QuestData.Instance.levels = new List<ChallengeData>();
        q.StartLevel(QuestStartSource.Gallery, true, false, -1);
        h.Step();
        Assert.Equal(QuestManager.State.Inactive, q.state);
        Assert.Contains(h.Errors, e => e.Contains("No quest levels to play"));
        // A start that gives up must also take the busy panel down, or it would stay over the
        // screen with no level behind it.
        Assert.False(AppManager.Instance!.IsBusyPanelOn);

        QuestData.Instance.levels = levels;
        // A level of -1 asks for the newest one; -5 must also end on a valid index. The saved
        // index is 0 in this test, so level 0 is the result.
        q.StartLevel(QuestStartSource.Gallery, false, false, -5);
        h.Step();
        Assert.Equal(0, q.currentLevelIndex);
        Assert.Equal(QuestManager.State.Preview, q.state);
    }

    [Fact]
    public void Too_little_energy_opens_the_no_energy_panel_which_closes_the_frame_after_a_refill()
    {
        using var h = new GameHarness();
        var q = Start(h, energy: true);
        var e = Economics.Instance!;
        Begin(h, q);
        Assert.True(q.Find("EnergyCost")!.ActiveSelf);
        Assert.Equal("10", q.Find("EnergyCostText")!.GetComponent<Text>()!.text);
        // An energy of 5 is below the cost of 10 shown on the preview, so pressing play opens the
        // panel instead of starting the level.
        e.Energy = 5;
        // Moving the last refill an hour ahead keeps a timed refill from raising the energy during
        // the frames below.
        e.LastRefillTime = Time.UtcNow.AddHours(1);
        q.OnPreviewPlay();
        Assert.Equal(QuestManager.State.NoEnergy, q.state);
        Assert.True(q.QuestNoEnergyPanel!.ActiveSelf);
        Assert.False(GameUtils.FindDeepChild(q.QuestNoEnergyPanel, "AwardButton")!.ActiveSelf);
        h.Step(3);
        Assert.Equal(QuestManager.State.NoEnergy, q.state);
        // Exactly the cost is enough. The panel notices it on the next frame and returns to the
        // preview without spending anything.
        e.Energy = 10;
        h.Step();
        Assert.Equal(QuestManager.State.Preview, q.state);
        Assert.False(q.QuestNoEnergyPanel.ActiveSelf);
        // A second press is needed, and it pays.
        q.OnPreviewPlay();
        Assert.Equal(0, e.Energy);
    }

    /// <summary>
    /// Untouched, the splash takes 3 + 0.6 = 3.6 seconds. A tap at 0.5 goes straight to the fade,
    /// giving 0.5 + 0.6 = 1.1 seconds.
    /// </summary>
    [Theory]
    [InlineData(false, 3.6f)]
    [InlineData(true, 1.1f)]
    public void The_splash_shows_3_s_and_fades_for_0_6_s_and_a_tap_at_half_a_second_shortens_it(bool skip, float seconds)
    {
        using var h = new GameHarness();
        var q = Start(h);
        q.StartLevel(QuestStartSource.FunArea, true, false, -1);
        Assert.True(q.inSplash);
        Assert.True(q.QuestSplash!.gameObject.ActiveSelf);
        float t = 0f;
        while (q.inSplash)
        {
            h.Step();
            t += 1f / h.Fps;
            // The time is a sum of frame lengths and may miss 0.5 by a rounding error, so the tap
            // goes to the one frame within half a frame of it.
            if (skip && MathF.Abs(t - 0.5f) < 0.5f / h.Fps) GameUtils.FindDeepChild(q.QuestSplash.gameObject, "Tap")!.GetComponent<UiBlocker>()!.onClick.Invoke();
            // Stops the loop with a failure if the splash never ends.
            Assert.True(t < 10f);
        }
        Assert.InRange(t, seconds - 0.05f, seconds + 0.05f);
        Assert.False(q.QuestSplash.gameObject.ActiveSelf);
    }

    [Fact]
    public void A_retried_or_continued_level_starts_without_the_splash()
    {
        using var h = new GameHarness();
        var q = Start(h);
        // Retry takes the level index directly and sets its own start source, which the analytics
        // and the later steps can tell apart from a first start.
        q.OnPlayRetry(1);
        h.Step();
        Assert.False(q.inSplash);
        Assert.False(q.QuestSplash!.gameObject.ActiveSelf);
        Assert.Equal(QuestStartSource.Retry, q.lastQuestStartSource);
        Assert.Equal(1, q.currentLevelIndex);
    }

    [Fact]
    public void The_music_follows_the_states_and_the_switch()
    {
        using var h = new GameHarness();
        // The authored list has to end by index 30 for this start to show the complete panel; if
        // levels are added, this number must grow with them.
        var q = Start(h, saved: 30);
        var music = MusicManager.Instance!;

        // The complete panel brings the music in after 4.2 s; turning it off fades it out at once, on again without the wait.
        q.StartLevel(QuestStartSource.DIY, false, false, -1);
        Assert.Equal(QuestManager.State.Complete, q.state);
        Assert.Equal(QuestManager.MUSIC_TRACK, music.TrackId);
        // A negative timer is the wait before the fade begins. No frame has run since the start,
        // so the full 4.2 seconds are still there.
        Assert.Equal(-4.2f, music.crossFadeTimer, 3);
        q.ToggleMusic(false);
        // The default of 1 means that a switch that was not stored would read as on and fail here.
        Assert.Equal(0, Prefs.GetInt(QuestManager.QUEST_MUSIC_KEY, 1));
        Assert.Equal("", music.TrackId);
        Assert.True(q.MusicOffButton!.ActiveSelf);
        Assert.False(q.MusicOnButton!.ActiveSelf);
        q.ToggleMusic(true);
        Assert.Equal(QuestManager.MUSIC_TRACK, music.TrackId);
        Assert.Equal(0f, music.crossFadeTimer);

        // Playing: the track, a usable switch that fades in; out of energy: unusable and hidden.
        Begin(h, q, 3);
        Assert.Equal(QuestManager.MUSIC_TRACK, music.TrackId);
        Assert.True(q.QuestMusicPanel!.interactable);
        // The switch is usable at once, but its alpha needs some frames to rise, so twelve are run
        // before it is read.
        h.Step(12);
        Assert.True(q.QuestMusicPanel.alpha > 0.99f);
        q.NoEnergyPanelShow();
        Assert.False(q.QuestMusicPanel.interactable);
        // Hiding is immediate, unlike the fade-in: no frame runs between the panel's opening and
        // this check.
        Assert.Equal(0f, q.QuestMusicPanel.alpha);
        q.OnQuestCancelConfirm();
        Assert.Equal("", music.TrackId);
    }

    [Fact]
    public void The_back_key_asks_to_leave_and_leaving_reports_and_brings_the_pet_screen_back()
    {
        using var h = new GameHarness();
        var q = Start(h);
        Begin(h, q);
        Play(h, q);
        Until(h, q, QuestManager.State.ProtoSelect);
        // The first press of the back key opens the question and the second closes it again. The
        // level behind it must still be in the same state afterwards.
        h.Tap(KeyCode.Escape);
        h.Step();
        Assert.True(q.Find("QuestCancelPanel")!.ActiveSelf);
        h.Step();
        h.Tap(KeyCode.Escape);
        h.Step();
        Assert.False(q.Find("QuestCancelPanel")!.ActiveSelf);
        Assert.Equal(QuestManager.State.ProtoSelect, q.state);
        q.OnQuestCancel();
        GameUtils.FindDeepChild(q.Find("QuestCancelPanel")!, "QuestCancelConfirmButton")!.GetComponent<Button>()!.onClick.Invoke();
        h.Step();
        Assert.Equal(QuestManager.State.Inactive, q.state);
        var cancel = Assert.Single(PetFixture.Events(h), e => e.name == "QuestCancel");
        // The event carries the state at the moment of leaving, so it has to be read before the
        // mode is set to inactive.
        Assert.Contains("state: ProtoSelect", cancel.data);
        // No base was picked before leaving, so the value is empty and the comma follows directly.
        Assert.Contains("proto: ,", cancel.data);
        Assert.False(q.MainPanel!.activeSelf);
        Assert.False(q.slimer!.Bowl!.ActiveSelf);
        // Leaving also undoes what the mode did to the shared scene: the manager is back at the
        // origin, the bowl is hidden, the menu is active and the slime is the pet's own again.
        Assert.Equal(System.Numerics.Vector3.Zero, q.transform.Position);
        Assert.True(MossbudMenu.Instance!.IsActive);
        Assert.Equal(MossbudManager.CurrentProto, q.slimer.slimeName);
    }

    [Fact]
    public void A_tapped_energy_notification_starts_the_newest_level_once()
    {
        using var h = new GameHarness();
        var q = Start(h, saved: 3);
        q.OnPlayFromNotification();
        Assert.Equal(QuestManager.State.Preview, q.state);
        Assert.True(q.inSplash);
        Assert.False(AppManager.Instance!.IsBusyPanelOn);
        var start = Assert.Single(PetFixture.Events(h), e => e.name == "QuestStartLevel");
        Assert.Contains("startFrom: Notification", start.data);
        Assert.Contains("levelIndex: 3", start.data);
        // The level is already running, so a second call must change nothing; the single start
        // event below proves it.
        q.OnPlayFromNotification();
        Assert.Single(PetFixture.Events(h), e => e.name == "QuestStartLevel");
    }

    [Fact]
    public void A_tapped_energy_notification_at_the_last_entry_reports_the_quest_complete()
    {
        using var h = new GameHarness();
        // 99 is meant to lie at or past the end of the authored levels, so a saved index that is
        // too high also ends on the complete panel.
        var q = Start(h, saved: 99);
        q.OnPlayFromNotification();
        Assert.Equal(QuestManager.State.Complete, q.state);
        Assert.Contains("startFrom: Notification", Assert.Single(PetFixture.Events(h), e => e.name == "QuestComplete").data);
    }

    /// <summary>
    /// Index 4 is a special level and opens a pack when it is also the newest. Played while the
    /// newest index is 2 it opens none, and index 5 is not special even as the newest.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 1)]
    [InlineData(4, 2, 0)]
    [InlineData(5, 5, 0)]
    public void Continuing_after_a_special_level_played_as_the_newest_opens_the_pack_first(int played, int saved, int packs)
    {
        using var h = new GameHarness();
        var gacha = new RecordingGacha();
        var q = Start(h, saved: saved);
        // The recorder is put in place after start-up and before the level begins, so both the
        // award and the opening are counted.
        QuestServices.Gacha = gacha;
        Begin(h, q, played);
        // As the summary leaves it: the newest level promoted, or an older one retried.
        if (played == saved) q.PromoteLevelAndUnlockRewards();
        q.OnPlayContinue(played + 1);
        Assert.Equal(packs, gacha.Opened);
        Assert.Equal(packs, gacha.Awarded.Count);
        // The next level must start in every row, with or without a pack before it, and without
        // waiting for a frame.
        Assert.Equal(played + 1, q.currentLevelIndex);
        Assert.Equal(QuestStartSource.Success, q.lastQuestStartSource);
    }

    [Fact]
    public void Continuing_a_replay_leaves_the_mode()
    {
        using var h = new GameHarness();
        var q = Start(h, saved: 5);
        // The level is started as a replay, so continuing ends the mode even though level 3 exists
        // and lies below the saved index of 5.
        Begin(h, q, 2, QuestStartSource.Replay);
        q.OnPlayContinue(3);
        h.Step();
        Assert.Equal(QuestManager.State.Inactive, q.state);
    }

    /// <summary>
    /// Takes the place of the pack service and notes its calls, so the tests can count awards and
    /// openings apart.
    /// </summary>
    sealed class RecordingGacha : IQuestGacha
    {
        public readonly List<int> Awarded = new();
        public int Opened;
        public void QuestAwardGacha(int level) => Awarded.Add(level);
        /// <summary>
        /// The pack closes at once by calling closeAction. Without that call the quest would not
        /// learn that the pack is done, and the next level would be held up behind it.
        /// </summary>
        public void OpenQuestPack(Action closeAction) { Opened++; closeAction(); }
    }
}
