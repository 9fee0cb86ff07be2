/*
 * Checks what the minigames share: the tutorial's top band, the timed award, the stepping through
 * rounds, and the reward, quit, pause and continue popups. Popup tests build a main scene and make
 * a FakeGame the current game through Game, then count the calls that reach it in gameOvers, quits
 * and cancels. Coins are followed in two places, UserData.PendingGameCoins and the balance
 * f.Coins, which is read before a popup shows and compared afterwards. Delays are checked by
 * stepping the clock to just before and just after the expected moment.
 */
using Mossbud.App;
using Mossbud.Minigames;
using Mossbud.Minigames.Puffers;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Tests.Minigames;

public class GameFrameTests
{
    [Theory]
    [InlineData(Mossbud.Minigames.Muncher.MuncherScene.Name)]
    [InlineData(Mossbud.Minigames.Memory.MemoryScene.Name)]
    [InlineData(Mossbud.Minigames.Cakeup.CakeupScene.Name)]
    [InlineData(Mossbud.Minigames.Tiles.TilesScene.Name)]
    public void The_tutorials_top_band_spans_a_tablets_whole_width(string scene)
    {
        using var f = new MainSceneFixture(screen: (1536, 2048));
        GameRegistry.Play(scene);
        RectTransform? band = null;
        // The tutorial may appear some frames after Play, so each step searches the roots of all
        // loaded scenes again until the band is found.
        f.H.StepUntil(() => (band = World.Current.Scenes.LoadedScenes.SelectMany(s => s.roots)
            .Select(r => Mossbud.Common.GameUtils.FindDeepChild(r.transform, "HiderTop")).FirstOrDefault(t => t is not null) as RectTransform) is not null, 300);
        // Thirty more steps let the band take its place before it is measured.
        f.H.Step(30);
        Assert.NotNull(band);
        var bounds = band!.ScreenBounds;
        Assert.Equal((0f, 1536f), (bounds.Min.X, bounds.Max.X));
        Assert.Equal(2048f, bounds.Max.Y, 1);
    }

    /// <summary>
    /// The fall is not a straight line: 100 to 75 over the first 5 s, then 20 less by 10 s, 25 less
    /// by 15 s and 15 less by 20 s. From 29 s on the samples stay at 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 100)]
    [InlineData(1f, 95)]
    [InlineData(2f, 90)]
    [InlineData(5f, 75)]
    [InlineData(10f, 55)]
    [InlineData(15f, 30)]
    [InlineData(20f, 15)]
    [InlineData(29f, 5)]
    [InlineData(45f, 5)]
    public void The_timed_award_falls_from_100_to_5_over_thirty_seconds(float seconds, int award) =>
        Assert.Equal(award, GameManager<PuffersManager>.TimedAward(seconds));

    [Fact]
    public void Past_the_end_of_the_round_list_the_last_round_repeats_with_a_rising_number()
    {
        using var f = new PuffersFixture();
        f.Rounds(Enumerable.Range(0, 5).Select(i => PuffersFixture.Round(5 + i, "3")).ToArray());
        var rounds = f.Manager.levelSet.rounds;
        f.Manager.Reset();
        Assert.Same(rounds[0], f.Manager.currentRound);
        // Six moves from the first round would reach index 6, but the last index is 4, so
        // rounds[4] stays current while the shown number goes on to 6 + 1 = 7.
        for (int i = 0; i < 6; i++) f.Manager.SetNextRound();
        Assert.Same(rounds[4], f.Manager.currentRound);
        Assert.Equal(7, f.Manager.currentRound!.ShowIndex);

        // Once the tutorial is done the first entry is skipped, and the round number still starts at 1.
        UserData.SetTutorialDone(PuffersManager.gameID);
        // The flag has to be set before Reset, which picks the starting round.
        f.Manager.Reset();
        Assert.Same(rounds[1], f.Manager.currentRound);
        Assert.Equal(1, f.Manager.currentRound!.ShowIndex);
    }

    /// <summary>
    /// Needs a live fixture, because the new object goes into its world. Pending coins are not set
    /// here; a test about payment sets UserData.PendingGameCoins itself.
    /// </summary>
    static FakeGame Game(MainSceneFixture f, int coins, int crowns, bool newHigh, int points = 300)
    {
        var game = new GameObject("FakeGame").AddComponent<FakeGame>();
        game.coins = coins; game.crowns = crowns; game.newHigh = newHigh; game.points = points;
        AppManager.CurrentGame = game;
        return game;
    }

    /// <summary>
    /// Coins are doubled, and doubled again for a new high score: 30 gives 60 or 120. Crowns alone
    /// pay nothing but turn the badge from x2 to x4. A buttonsAfter of 0 means the buttons are
    /// there without a wait.
    /// </summary>
    [Theory]
    [InlineData(30, 2, false, 60, 2.55f, "x4")]
    [InlineData(30, 2, true, 120, 6f, "x4")]
    [InlineData(0, 0, true, 0, 0f, "x2")]
    [InlineData(0, 3, false, 0, 2.55f, "x4")]
    public void The_reward_screen_credits_doubles_and_ends_on_its_buttons(int coins, int crowns, bool newHigh, int credited, float buttonsAfter, string badge)
    {
        using var f = new MainSceneFixture();
        var game = Game(f, coins, crowns, newHigh, points: 12345);
        UserData.PendingGameCoins = coins;
        int before = f.Coins;
        Mossbud.Pet.PetStatus.happiness = 0.2f;
        var popup = CommonUIManager.Get<GameSuccessPopup>()!;
        popup.Show();
        f.H.Step();
        Assert.Equal("12,345", popup.ScoreNumber!.text);
        // The game's own coins are credited before any animation, and no longer pending.
        Assert.Equal(before + (coins > 0 ? 2 * coins : 0), f.Coins);
        Assert.Equal(0, UserData.PendingGameCoins);
        if (buttonsAfter > 0f)
        {
            // Stops 0.1 s before the expected moment; the 0.2 s step below ends 0.1 s after it, so
            // the buttons must appear within that window.
            f.H.StepSeconds(buttonsAfter - 0.1f);
            Assert.False(popup.ButtonsHolder!.ActiveSelf);
        }
        f.H.StepSeconds(0.2f);
        Assert.True(popup.ButtonsHolder!.ActiveSelf);
        // In the new-high row 60 coins were in the balance after the first step, and the bonus
        // adds the other 60 before the buttons show.
        Assert.Equal(before + credited, f.Coins);
        Assert.Equal(credited, popup.coins);
        Assert.Equal(coins > 0, popup.ClaimButton!.ActiveSelf);
        Assert.Equal(coins == 0, popup.ContinueButton!.ActiveSelf);
        // A paid reward lifts happiness by 0.5 from the 0.2 set above; without coins it stays put.
        Assert.Equal(coins > 0 ? 0.7f : 0.2f, Mossbud.Pet.PetStatus.happiness, 3);
        Assert.Equal(badge, popup.HighScoreX2Text!.text);
        // A new high score shows its bonus only when there are coins or crowns, so the row with
        // neither hides it.
        Assert.Equal(newHigh && coins + crowns > 0, popup.NewHighScoreBonus!.ActiveSelf);

        // The claim: with crowns a coin flies first and the game-over follows 0.7 s later.
        f.Click(popup.ClaimButton.ActiveSelf ? "ClaimButton" : "ContinueButton");
        if (crowns > 0)
        {
            Assert.Equal(0, game.gameOvers);
            f.H.StepSeconds(0.75f);
        }
        Assert.Equal(1, game.gameOvers);
        Assert.False(popup.gameObject.ActiveSelf);
    }

    [Fact]
    public void A_reward_paid_with_no_profile_in_the_scene_is_logged_once_not_lost_in_silence()
    {
        using var f = new MainSceneFixture();
        Game(f, 30, 0, false);
        UserData.PendingGameCoins = 30;
        // The profile is gone at once, so the popups shown next already run without one.
        EngineObject.DestroyImmediate(UserData.Instance);
        Assert.Null(UserData.Instance);
        CommonUIManager.Get<GameSuccessPopup>()!.Show();
        f.H.StepSeconds(3f);
        CommonUIManager.Get<GamePausePopup>()!.Show();
        f.Click("ConfirmButton");
        // Two popups have been run by now, so a single entry shows that the message is not
        // repeated for the second.
        var told = f.H.Errors.Where(e => e.Contains("UserData")).ToList();
        Assert.Single(told);
        Assert.Contains("No UserData in the scene: AddCoins does nothing", told[0]);
    }

    [Fact]
    public void Leaving_with_coins_credits_them_once_clears_the_pending_coins_and_quits_a_second_later()
    {
        using var f = new MainSceneFixture();
        var game = Game(f, 25, 1, false);
        UserData.PendingGameCoins = 25;
        int before = f.Coins;
        var popup = CommonUIManager.Get<GamePausePopup>()!;
        popup.Show();
        Assert.Equal("25", popup.CoinsText!.text);
        Assert.Equal("1", popup.CrownsText!.text);
        f.Click("ConfirmButton");
        Assert.Equal(before + 25, f.Coins);
        Assert.Equal(0, UserData.PendingGameCoins);
        // 0.9 s and then 1.1 s after the press lie on either side of the one-second delay before
        // the game quits.
        f.H.StepSeconds(0.9f);
        Assert.Equal(0, game.quits);
        f.H.StepSeconds(0.2f);
        Assert.Equal(1, game.quits);

        // The reward screen opened under it afterwards pays nothing more for the same game.
        CommonUIManager.Get<GameSuccessPopup>()!.Show();
        // game.coins is still 25 here, so an unchanged balance shows that the reward screen
        // doesn't pay on that number alone.
        f.H.StepSeconds(3f);
        Assert.Equal(before + 25, f.Coins);
    }

    [Fact]
    public void The_quit_popup_uses_its_actions_once()
    {
        using var f = new MainSceneFixture();
        var game = Game(f, 0, 0, false);
        var popup = CommonUIManager.Get<GameQuitPopup>()!;
        int confirmed = 0, cancelled = 0;
        popup.Show(() => confirmed++, () => cancelled++);
        f.Click("CancelButton");
        // The cancel action has already run, so closing all popups must not run it again. The
        // counters carry over to the confirm case below, which expects (1, 1).
        GamePopupBase.CloseAll();
        Assert.Equal((0, 1), (confirmed, cancelled));

        popup.Show(() => confirmed++, () => cancelled++);
        popup.OnConfirm();
        Assert.False(popup.gameObject.ActiveSelf);
        GamePopupBase.CloseAll();
        Assert.Equal((1, 1), (confirmed, cancelled));

        // Without actions the confirm quits the running game and stays up until the games close.
        popup.Show();
        popup.OnConfirm();
        Assert.Equal(1, game.quits);
        Assert.True(popup.gameObject.ActiveSelf);
    }

    [Fact]
    public void The_quit_popup_opened_over_the_game_over_popup_is_in_front_and_takes_the_press()
    {
        using var f = new MainSceneFixture();
        var game = Game(f, 0, 0, false);
        CommonUIManager.Get<GameOverPopup>()!.Show();
        f.H.StepSeconds(0.5f);
        CommonUIManager.Get<GameQuitPopup>()!.Show();
        f.H.StepSeconds(0.5f);
        var confirm = CommonUIManager.Get<GameQuitPopup>().GetComponentsInChildren<Button>().First(b => b.Name == "ConfirmButton");
        // The press goes to a point on the screen instead of calling the button, so the popup in
        // front decides who receives it. If the game-over popup lay on top, quits would stay 0.
        var c = ((RectTransform)confirm.transform).ScreenBounds.Center;
        f.H.Press(c.X, c.Y);
        f.H.Step();
        f.H.Release();
        f.H.Step();
        Assert.Equal(1, game.quits);
    }

    [Theory]
    [InlineData(true, "Paused")]
    [InlineData(false, "Menu")]
    public void The_pause_panel_says_paused_only_for_a_game_it_pauses(bool pausesPlay, string title)
    {
        using var f = new MainSceneFixture();
        var game = Game(f, 0, 0, false);
        // Set before Show, so the panel has the value when its title is chosen.
        game.pausesPlay = pausesPlay;
        var panel = CommonUIManager.Get<GamePausePanel>()!;
        panel.Show(false);
        Assert.Equal(title, panel.GetComponentsInChildren<Text>(true).First(t => t.Name == "Title").text);
    }

    [Fact]
    public void A_refused_continue_offer_never_opens_and_ends_the_round_at_once()
    {
        using var f = new MainSceneFixture();
        // Two started games bring the session count to 2, at which the offer is refused. No step
        // runs between Show and the checks, so the stop action is called within Show itself.
        GameContinuePopup.GameStarted();
        GameContinuePopup.GameStarted();
        int stops = 0, continues = 0;
        CommonUIManager.Get<GameContinuePopup>()!.Show("Puffers", () => continues++, () => stops++);
        Assert.Equal((1, 0), (stops, continues));
        Assert.False(CommonUIManager.Get<GameContinuePopup>().gameObject.ActiveSelf);
        Assert.Equal(2, GameContinuePopup.GetGameSessionCount());
    }

    [Fact]
    public void The_pause_panel_slides_in_and_hides_when_its_leaving_ends()
    {
        using var f = new MainSceneFixture();
        var game = Game(f, 0, 0, false);
        var panel = CommonUIManager.Get<GamePausePanel>()!;
        int ended = 0;
        panel.OnPauseEnd = () => ended++;
        panel.Show(false);
        f.H.StepSeconds(0.5f);
        Assert.True(panel.gameObject.ActiveSelf);
        f.Click("QuitButton");
        // The game hears of the cancel at the click, while the panel needs its leaving animation
        // first. OnPauseEnd has run once by the time the panel is hidden.
        Assert.Equal(1, game.cancels);
        f.H.StepSeconds(0.4f);
        Assert.False(panel.gameObject.ActiveSelf);
        Assert.Equal(1, ended);
    }
}
