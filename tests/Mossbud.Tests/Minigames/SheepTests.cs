/*
 * Plays the sheep counting game through the test harness, from single rounds and scores to payment
 * across restarts of the app. Most tests call Open, which starts the game from the pet screen and
 * waits for PLAY, and then read or set the running SheepGame and SheepGameManager directly. Press
 * is the usual way to answer: it waits for the buttons and the clock, then presses what Right or
 * Wrong selects. The shortcuts Game and Manager read the current instances, so a fixture must be
 * open before they are used.
 */
using Mossbud.App;
using Mossbud.Minigames;
using Mossbud.Minigames.Sheep;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Scenes;

namespace Mossbud.Tests.Minigames;

public class SheepTests
{
    /// <summary>The counting game opened from the pet screen; optionally with its tutorial behind it.</summary>
    static MainSceneFixture Open(bool tutorialDone, int seed = 7)
    {
        var f = new MainSceneFixture(seed);
        // Has to come before Play, so that the game already finds the tutorial done when it opens.
        // PLAY can be reached while the clock is still below zero, which is why Press waits for
        // the clock on its own.
        if (tutorialDone) UserData.SetTutorialDone(SheepGame.gameID);
        GameRegistry.Play(SheepScene.Name);
        f.H.StepUntil(() => SheepGame.Instance?.state == SheepGame.State.PLAY, 300);
        return f;
    }

    [Fact]
    public void The_sheep_pictures_are_painted_ahead_on_a_worker_while_the_sheep_waits_in_the_sleep_room()
    {
        using var f = new MainSceneFixture();
        var looks = Enumerable.Range(1, SheepArt.Looks).Select(SheepArt.Look).Append(SheepArt.Get("Meadow")).ToList();
        // A lookup keeps the recipe: the main thread paints nothing.
        Assert.All(looks, s => Assert.False(s.IsMade));
        Mossbud.Pet.MossbudMenu.Instance!.StartCoroutine(GamesAhead.Sheep());
        f.H.Step(30);
        // No frame is stepped during this wait, so pictures still missing after the 30 frames can
        // only be finished by another thread. The 60 seconds are an upper limit in real time, not
        // an expected duration.
        Assert.True(SpinWait.SpinUntil(() => looks.All(s => s.IsMade), TimeSpan.FromSeconds(60)), "the sheep were left for the game's opening frame");
    }

    static SheepGame Game => SheepGame.Instance!;
    static SheepGameManager Manager => SheepGameManager.Instance!;

    /// <summary>
    /// Compares the value on the button with the number of sheep. First throws when no button
    /// matches, so a round without a right answer fails the test here.
    /// </summary>
    static SheepAnswer Right() => Game.answers.First(a => a.val == Game.num);
    static SheepAnswer Wrong() => Game.answers.First(a => a.val != Game.num);

    /// <summary>Waits for the buttons (and the clock) of the next round, then presses one.</summary>
    static void Press(MainSceneFixture f, Func<SheepAnswer> which)
    {
        // The clock of a new round starts below zero, and a press before it reaches zero would
        // come too early. The limit of 300 steps also covers the change from the round before.
        f.H.StepUntil(() => Game.state == SheepGame.State.PLAY && Game.timer >= 0f, 300);
        which().OnPress();
        f.H.Step();
    }

    [Fact]
    public void The_first_round_offers_two_three_and_four_and_the_clock_shortens_to_half_a_second()
    {
        using var f = Open(tutorialDone: true);
        // The number is drawn at random, so the first round is dealt 40 times. The round index is
        // set back before each deal.
        for (int i = 0; i < 40; i++)
        {
            Game.rnd = 0;
            Game.InitRound();
            Assert.InRange(Game.num, 2, 4);
            Assert.Equal(new[] { 2, 3, 4 }, Game.answers.Select(a => a.val).OrderBy(v => v));
            Assert.Equal(Game.num, Game.allSheep.Count(s => s.state == SheepItem.State.WAIT));
            // The first sheep come from the middle block of the grid.
            Assert.All(Game.allSheep.Select((s, k) => (s, k)).Where(p => p.s.state != SheepItem.State.OFF), p => Assert.InRange(p.k, 14, 34));
        }
        // Pairs of round index and seconds on the clock. Rounds 25 and 40 both give 0.5, which
        // shows that the time stops falling there.
        var clocks = new[] { (0, 10f), (5, 9.09f), (10, 6.72f), (15, 3.78f), (20, 1.41f), (25, 0.5f), (40, 0.5f) };
        foreach (var (rnd, seconds) in clocks)
        {
            Game.rnd = rnd;
            Game.InitRound();
            Assert.Equal(seconds, Game.roundDuration, 2);
            // The exclusive upper limit for the count grows by three a round: round 5 gives 20, so
            // 2 to 19 sheep. Round 15 would give 50 and is held at 48, the number of places in the
            // grid.
            int max = Math.Min(3 * rnd + 5, 48);
            Assert.InRange(Game.num, 2, max - 1);
            Assert.Equal(3, Game.answers.Select(a => a.val).Distinct().Count());
            Assert.All(Game.answers, a => Assert.InRange(a.val, 2, max - 1));
        }
    }

    [Theory]
    [InlineData(0f, 100)]
    [InlineData(1f, 100)]
    [InlineData(2f, 90)]
    [InlineData(3f, 75)]
    [InlineData(5f, 50)]
    [InlineData(8f, 20)]
    [InlineData(10f, 15)]
    public void A_right_count_scores_by_the_clock(float seconds, int points)
    {
        using var f = Open(tutorialDone: true);
        // The clock is set by hand and the answer pressed without a frame in between, so the score
        // is taken at exactly this time. Press would let the clock run on.
        Game.timer = seconds;
        Right().OnPress();
        Assert.Equal(points, Manager.gamePoints);
    }

    [Fact]
    public void Three_right_counts_pay_35_coins_and_a_miss_ends_the_game_with_the_reward_screen()
    {
        using var f = Open(tutorialDone: false);
        Assert.Equal(Mossbud.Pet.MossbudManager.State.Game, MainSceneFixture.PetState);
        // The tutorial's fader may still be waiting to appear when PLAY is reached, so its DELAY
        // state counts as well.
        Assert.True(Manager.HiderTop!.IsShown || Manager.HiderTop.state == Hider.State.DELAY);
        // During the tutorial the clock stands and a wrong press is ignored.
        f.H.StepSeconds(12f);
        Assert.Equal(SheepGame.State.PLAY, Game.state);
        Wrong().OnPress();
        Assert.Equal(SheepGame.State.PLAY, Game.state);

        Press(f, Right);
        Assert.True(UserData.GetTutorialDone(SheepGame.gameID));
        Press(f, Right);
        Press(f, Right);
        // The first two right counts pay 10 coins each and the third pays 15.
        Assert.Equal(35, Manager.gameCoins);
        Assert.Equal(3, Manager.GetGameCrowns());
        Assert.Equal(35, UserData.PendingGameCoins);

        Press(f, Wrong);
        f.H.StepUntil(() => Manager.state == GameManager<SheepGameManager>.State.SHOW_WIN, 200);
        Assert.True(CommonUIManager.Get<GameSuccessPopup>()!.gameObject.ActiveSelf);
        Assert.False(Manager.SheepProgressPanel!.gameObject.ActiveSelf);
    }

    [Fact]
    public void Pausing_the_app_hides_the_sheep_and_stops_the_clock_until_the_pause_panel_closes()
    {
        using var f = Open(tutorialDone: true);
        // Lets the clock run past one second, so that a later reset to zero could not pass for a
        // clock that stood still.
        f.H.StepUntil(() => Game.timer > 1f, 300);
        float at = Game.timer;
        f.H.World.SetPaused(true);
        // The app is back at once, but the game has to stay frozen until the player closes the
        // panel.
        f.H.World.SetPaused(false);
        Assert.True(Game.Freeze);
        Assert.Equal(0f, Game.SheepGrid!.alpha);
        Assert.True(CommonUIManager.Get<GamePausePanel>()!.gameObject.ActiveSelf);
        f.H.StepSeconds(3f);
        Assert.Equal(at, Game.timer);
        // The answers take no press while paused.
        int points = Manager.GetGamePoints();
        // Calls the game's own method, past the button, so the refusal must come from the game.
        Game.PressAnswer(Game.answers.First(a => a.val == Game.num));
        Assert.Equal(points, Manager.GetGamePoints());
        Assert.Null(Game.userAnswer);
        CommonUIManager.Get<GamePausePanel>().Hide();
        f.H.Step(2);
        Assert.False(Game.Freeze);
        Assert.Equal(1f, Game.SheepGrid.alpha);
        Assert.True(Game.timer > at);
    }

    [Fact]
    public void A_whole_game_from_the_pet_screen_to_the_quit_pays_twice_the_game_and_sends_its_events()
    {
        using var f = Open(tutorialDone: false);
        int before = f.Coins;
        Press(f, Right);
        Press(f, Wrong);
        // The claim button can only be clicked once the popup has brought up its row of buttons.
        f.H.StepUntil(() => CommonUIManager.Get<GameSuccessPopup>()!.ButtonsHolder?.ActiveSelf == true, 300);
        f.Click("ClaimButton");
        f.H.StepSeconds(0.8f);
        Assert.True(CommonUIManager.Get<GameOverPopup>()!.gameObject.ActiveSelf);
        f.Click("QuitButton");
        f.H.Step(2);

        var names = f.EventNames();
        var wanted = new[] { "SheepGameStarted", "QuestLevelDone", "SheepGameEnded", "SheepGameQuit" };
        // Other events are filtered out and the order is kept, so this fails on a missing event, a
        // repeated one or a wrong order.
        Assert.Equal(wanted, names.Where(wanted.Contains));
        Assert.Contains(f.Events(), e => e.name == "SheepGameEnded" && e.data.StartsWith("coins: 10, score: 100", StringComparison.Ordinal));
        Assert.Contains(f.Events(), e => e.name == "SheepGameQuit" && e.data.StartsWith("coins: 10, state: SHOW_RETRY", StringComparison.Ordinal));
        Assert.Equal(1, GameContinuePopup.GetGameSessionCount());
        // One right count earned 10 coins, and the claim doubles them to 20.
        Assert.Equal(before + 20, f.Coins);
        Assert.False(Manager.gameObject.ActiveSelf);
        Assert.Equal(Mossbud.Pet.MossbudManager.State.Play, Mossbud.Pet.MossbudManager.Instance!.state);
    }

    [Fact]
    public void A_game_cut_short_pays_its_coins_once_at_the_next_start()
    {
        string dir;
        using (var f = Open(tutorialDone: true))
        {
            Press(f, Right);
            Press(f, Right);
            Assert.Equal(20, UserData.PendingGameCoins);
            f.H.World.Quit();
            dir = f.H.DataDir;
            // Copied while the fixture is still open, so the saved data outlives its disposal.
            Copy(dir, dir + ".kept");
        }
        int first, second;
        using (var f = new MainSceneFixture(dataDir: dir + ".kept"))
        {
            first = f.Coins;
            Assert.Equal(0, UserData.PendingGameCoins);
            // Quits properly, so the next start reads what this one stored. If the payment were
            // not recorded as done, the second start would show 40 coins.
            f.H.World.Quit();
        }
        using (var f = new MainSceneFixture(dataDir: dir + ".kept"))
            second = f.Coins;
        // Removed before the comparisons, so a failing one does not leave the folder behind.
        Directory.Delete(dir + ".kept", true);
        Assert.Equal(20, first);
        Assert.Equal(20, second);

        static void Copy(string from, string to)
        {
            Directory.CreateDirectory(to);
            foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }

    [Fact]
    public void The_scene_started_alone_brings_up_the_main_scene()
    {
        using var f = new MainSceneFixture(firstScene: SheepScene.Name);
        Assert.NotNull(AppManager.Instance);
        Assert.Contains(f.H.World.Scenes.LoadedScenes, s => s.Name == GameScenes.Main);
        Assert.NotNull(SheepGameManager.Instance);
    }

    [Fact]
    public void A_grid_too_small_for_a_round_is_an_error_and_the_game_does_not_open()
    {
        using var f = new MainSceneFixture();
        Assert.Equal(48, LoadedGrid(f).allSheep.Count);
        // Leaves 30 of the 48 sheep, too few for the later rounds, which need up to 47.
        LoadedGrid(f).allSheep.RemoveRange(30, 18);
        GameRegistry.Play(SheepScene.Name);
        f.H.Step(2);
        Assert.Contains(f.H.Errors, e => e.Contains("Sheep cannot open", StringComparison.Ordinal));
        Assert.Equal(GameManager<SheepGameManager>.State.OFF, Manager.state);
        Assert.NotEqual(Mossbud.Pet.MossbudManager.State.Game, MainSceneFixture.PetState);

        // Loads the scene without playing it and closes the manager again, so the grid can be
        // changed while the game is off. A second call returns the same instance.
        static SheepGame LoadedGrid(MainSceneFixture f)
        {
            if (SheepGame.Instance is null)
            {
                AppManager.AddScene(SheepScene.Name);
                f.H.StepUntil(() => SheepGame.Instance is not null, 60);
                SheepGameManager.Instance!.FinalizeAndClose();
            }
            return SheepGame.Instance!;
        }
    }
}
