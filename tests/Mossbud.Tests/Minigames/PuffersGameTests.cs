/*
 * Plays Puffers inside the main scene, from opening it on the pet screen through rounds, the
 * reward screen, retry and quitting. `Open` brings the game up on short plain rounds and `Win`
 * plays one of them to its end; the tests then check state, coins, logged events and popups. The
 * `PuffersFixture` used here borrows the world of `MainSceneFixture`, so disposing the main
 * fixture is what ends it.
 */
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Minigames;
using Mossbud.Minigames.Puffers;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Tests.Minigames;

public class PuffersGameTests
{
    /// <summary>Puffers opened from the pet screen, then started anew on short plain rounds.</summary>
    static (MainSceneFixture main, PuffersFixture game) Open(int moves)
    {
        var main = new MainSceneFixture();
        // This has to precede `Play`, or the game would open on the tutorial round.
        UserData.SetTutorialDone(PuffersManager.gameID);
        GameRegistry.Play(PuffersScene.Name);
        // The game takes some frames to come up, and its manager may not exist until then, hence
        // the null-conditional read.
        main.H.StepUntil(() => PuffersManager.Instance?.state == GameManager<PuffersManager>.State.PLAY_ROUND, 120);
        var game = new PuffersFixture(main.H);
        var round = PuffersFixture.Round(moves, "3");
        game.Rounds(round, round, round, round, round);
        // The running game began on another level set. Closing it and starting the flow again
        // makes the new list count; its first entry is skipped, which leaves four rounds to play.
        game.Manager.FinalizeAndClose();
        game.Manager.StartGameFlow();
        return (main, game);
    }

    /// <summary>
    /// Wins the current round with one chain: the goal is 3 and the row holds three balls of that
    /// colour, with two others as filler. It needs at least one move left, and returns once the
    /// manager has advanced to the next round.
    /// </summary>
    static void Win(PuffersFixture g)
    {
        var goal = g.Manager.currentRound!.Types[0];
        var other = g.Manager.currentRound.Types[1];
        // Read before the chain is drawn, as the wait below compares against it.
        int before = g.Manager.currentRoundIndex;
        var row = g.Row(goal, goal, goal, other, other);
        g.Draw(row[0], row[1], row[2]);
        g.H.StepUntil(() => g.Manager.currentRoundIndex == before + 1, 600);
    }

    [Fact]
    public void Losing_round_three_after_two_wins_pays_25_coins_and_2_crowns_and_ends_at_the_reward_screen()
    {
        var (main, g) = Open(moves: 1);
        using var _ = main;
        Win(g);
        Win(g);
        Assert.Equal(3, g.Manager.currentRound!.ShowIndex);
        var goal = g.Manager.currentRound.Types[0];
        var other = g.Manager.currentRound.Types[1];
        int before = main.Coins;
        // Three balls of a plain colour spend the single move without touching the goal, which
        // loses the round.
        var row = g.Row(other, other, other, goal, goal);
        g.Draw(row[0], row[1], row[2]);
        main.H.StepUntil(() => g.Manager.state == GameManager<PuffersManager>.State.SHOW_WIN, 600);

        Assert.Equal(2, g.Manager.GetGameCrowns());
        // Rounds 1 and 2 pay 10 and 15 coins; the lost third round adds nothing.
        Assert.Equal(25, g.Manager.GetGameCoins());
        var names = main.EventNames();
        // Two round-ended events for three rounds played: the lost round is reported by the
        // game-ended event instead.
        Assert.Equal(2, names.Count(n => n == "PuffersRoundEnded"));
        Assert.Equal(1, names.Count(n => n == "PuffersGameEnded"));
        Assert.Contains(main.Events(), e => e.name == "PuffersGameEnded" && e.data.StartsWith("roundIndex: 3, coins: 25, score: 180", StringComparison.Ordinal));
        Assert.Contains(main.Events(), e => e.name == "PuffersRoundEnded" && e.data.StartsWith("roundIndex: 2, movesLeft: 0, duration: ", StringComparison.Ordinal));
        Assert.True(CommonUIManager.Get<GameSuccessPopup>()!.gameObject.ActiveSelf);
        Assert.False(g.Manager.PuffersProgressPanel!.gameObject.ActiveSelf);

        // The reward screen pays 50, and the game-over popup follows the claim.
        main.H.StepUntil(() => CommonUIManager.Get<GameSuccessPopup>().ButtonsHolder!.ActiveSelf, 300);
        // The coins are already credited when the buttons appear, before the claim is clicked.
        Assert.Equal(before + 50, main.Coins);
        main.Click("ClaimButton");
        main.H.StepSeconds(0.8f);
        Assert.Equal(GameManager<PuffersManager>.State.SHOW_RETRY, g.Manager.state);
        Assert.True(CommonUIManager.Get<GameOverPopup>()!.gameObject.ActiveSelf);

        // Retry starts a new game at round 1; quitting leaves for the pet screen.
        main.Click("RetryButton");
        Assert.Equal(GameManager<PuffersManager>.State.PLAY_ROUND, g.Manager.state);
        Assert.Equal(1, g.Manager.currentRound!.ShowIndex);
        Assert.Contains("PuffersGameReplay", main.EventNames());
        g.Manager.OnCancel();
        // After the retry no coins have been won yet, so cancelling asks through the quit popup
        // and not the pause popup.
        Assert.True(CommonUIManager.Get<GameQuitPopup>()!.gameObject.ActiveSelf);
        main.Click("ConfirmButton");
        main.H.Step(2);
        Assert.False(g.Manager.gameObject.ActiveSelf);
        Assert.Equal(GameManager<PuffersManager>.State.OFF, g.Manager.state);
        Assert.Equal(Mossbud.Pet.MossbudManager.State.Play, MainSceneFixture.PetState);
    }

    [Fact]
    public void A_game_puts_away_the_pet_screens_credit_bar_gallery_button_and_finger_hint_until_home()
    {
        using var main = new MainSceneFixture();
        var infoPanel = Economics.Instance!.InfoPanel!;
        // The button is looked up by name below the root called Canvas, so renaming either object
        // breaks this test.
        var gallery = GameUtils.FindDeepChild(main.H.World.Scenes.LoadedScenes.SelectMany(s => s.roots).First(r => r.Name == "Canvas").transform, "GalleryButton")!.gameObject;
        Assert.True(infoPanel.ActiveSelf);
        // The gallery button is checked through its hierarchy, so hiding one of its parents counts
        // as well.
        Assert.True(gallery.ActiveInHierarchy);
        FingerPanel.Instance!.Point(gallery, 0.1f);
        main.H.StepSeconds(0.5f);
        Assert.True(FingerPanel.Instance.IsActive(false));

        GameRegistry.Play(PuffersScene.Name);
        main.H.StepUntil(() => PuffersManager.Instance?.state == GameManager<PuffersManager>.State.PLAY_ROUND, 120);
        Assert.False(infoPanel.ActiveSelf);
        Assert.False(gallery.ActiveInHierarchy);
        Assert.False(FingerPanel.Instance.IsActive(true));

        PuffersManager.Instance!.UserQuit();
        main.H.Step(2);
        Assert.Equal(Mossbud.Pet.MossbudManager.State.Play, MainSceneFixture.PetState);
        Assert.True(infoPanel.ActiveSelf);
        Assert.True(gallery.ActiveInHierarchy);
    }

    [Fact]
    public void Opening_the_game_while_it_runs_keeps_that_game()
    {
        var (main, g) = Open(moves: 5);
        using var _ = main;
        // A win first gives the game a later round and some progress, so an accidental restart
        // would show in the comparisons below.
        Win(g);
        var round = g.Manager.currentRound;
        int points = g.Manager.gamePoints;
        int sessions = GameContinuePopup.GetGameSessionCount();
        // Opening again must leave the round object, the points and the session count as they
        // were.
        PuffersManager.OpenGame();
        Assert.Same(round, g.Manager.currentRound);
        Assert.Equal(points, g.Manager.gamePoints);
        Assert.Equal(sessions, GameContinuePopup.GetGameSessionCount());
        Assert.Same(g.Manager, AppManager.CurrentGame);

        // With coins won the leaving goes through the pause popup.
        g.Manager.OnCancel();
        Assert.True(CommonUIManager.Get<GamePausePopup>()!.gameObject.ActiveSelf);
    }

    [Fact]
    public void The_first_game_ever_plays_the_tutorial_round_and_the_next_skips_it()
    {
        // Nothing marks the tutorial done here, so the game starts at entry 0 with an offset of 0.
        using var main = new MainSceneFixture();
        GameRegistry.Play(PuffersScene.Name);
        main.H.StepUntil(() => PuffersManager.Instance?.state == GameManager<PuffersManager>.State.PLAY_ROUND, 120);
        var m = PuffersManager.Instance!;
        Assert.Same(m.levelSet.rounds[0], m.currentRound);
        Assert.Equal(0, m.roundOffset);
        UserData.SetTutorialDone(PuffersManager.gameID);
        // The retry chooses the starting round afresh and now passes over entry 0, yet the player
        // still sees round number 1.
        m.OnRetry();
        Assert.Same(m.levelSet.rounds[1], m.currentRound);
        Assert.Equal(1, m.currentRound!.ShowIndex);
    }
}
