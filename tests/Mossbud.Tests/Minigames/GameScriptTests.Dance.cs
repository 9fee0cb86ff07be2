/*
 * Plays the dance in a headless world through a Recorder, which turns each press and drag into a
 * script line while it drives the fixture, then hands the lines to Check for comparison with the
 * stored script. The order of calls matters: frames stepped without input also move the frame
 * numbers of later presses, so changing a wait changes the script. Assertions between the presses
 * stop a play that went wrong before it reaches Check.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Minigames.Dance;
using Mossbud.Platform;

namespace Mossbud.Tests.Minigames;

/// <summary>The dance's script: through the games menu and the play room, written and checked like the others.</summary>
public partial class GameScriptTests
{
    const string DanceScript = "dance-game.txt";

    /// <summary>
    /// Screen heights grow upwards here, so Up is +1; the Recorder flips the height when it writes
    /// a line. From (540, 800) a swipe up of 240 ends at (540, 1040).
    /// </summary>
    static readonly Dictionary<Direction, Vector2> SwipeWay = new()
    {
        [Direction.Right] = new(1, 0), [Direction.Up] = new(0, 1), [Direction.Left] = new(-1, 0), [Direction.Down] = new(0, -1),
    };

    [Fact]
    public void The_dance_script_opens_and_closes_the_games_menu_dances_collects_dances_again_and_leaves_by_home()
    {
        const string remote = "\"RhythmMinLevel\": 1";
        var dir = DataDir(remote);
        List<string> lines;
        try
        {
            // Disposed at the end of the try block, before the finally block deletes its data
            // folder.
            using var f = Fixture(dir);
            var header = Header(DanceScript, "The dance, from the pet screen: the games menu opened and closed, a dance with right swipes, collected, a second dance left by home.",
                "Play, the dance button", remote);
            var rec = new Recorder(f, header);
            Assert.True(f.H.StepUntil(() => Shown("GamesButton") && Shown("RhythmButtonAnim"), 300) < 300, "the play room's buttons never showed");
            f.H.Step(20);
            rec.Comment("The play room's games button, then the menu's close button.");
            rec.Tap(CentreOf("GamesButton"), 30);
            Assert.True(Mossbud.Pet.PetNeighbours.Games.IsGamesMenuShown);
            rec.Tap(CentreOf("CloseButton"), 30);
            Assert.False(Mossbud.Pet.PetNeighbours.Games.IsGamesMenuShown);

            rec.Comment("The dance button; swipe the way the arrow points, several times.");
            rec.MarkOpen();
            rec.Tap(CentreOf("RhythmButtonAnim"), 0);
            var g = RhythmGame.Instance!;
            Assert.True(f.H.StepUntil(() => g.expectingSwipe, 900) < 900, "no arrow came");
            var centre = new Vector2(540, 800);
            for (int i = 0; i < 6; i++)
            {
                f.H.Step(12);
                // Adds its line on the first pass and does nothing later, so the shot frame is
                // that of the first swipe.
                rec.MarkShot();
                float before = g.currentProgress;
                rec.Drag(new[] { centre, centre + SwipeWay[g.expectedDirection] * 240f });
                Assert.True(g.currentProgress > before, "swipe " + (i + 1) + " was not counted");
            }
            Assert.True(f.H.StepUntil(() => Shown("PlayAgainButton"), 2400) < 2400, "the dance never ended");
            f.H.Step(20);
            rec.Comment("The beats ran out: one star. Dance again (the coins are collected first), then home and leave.");
            // Read before the press, since the coins are expected to arrive between this tap and
            // the second dance's first arrow.
            int coins = f.Coins;
            rec.Tap(CentreOf("PlayAgainButton"), 0);
            Assert.True(f.H.StepUntil(() => g.expectingSwipe, 900) < 900, "the second dance never started");
            Assert.True(f.Coins > coins);
            f.H.Step(10);
            // The top bar's missions button, where the home button is, is away during the dance.
            Assert.False(Shown("MissionsIcon"));
            rec.Tap(CentreOf("HomeButton"), 20);
            Assert.True(Shown("ConfirmButton"));
            rec.Tap(CentreOf("ConfirmButton"), 30);
            Assert.False(g.gameObject.ActiveSelf);
            Assert.Equal(Mossbud.Pet.MossbudManager.State.Play, MainSceneFixture.PetState);
            Assert.True(Shown("MissionsIcon"));
            rec.Quit();
            lines = rec.Lines;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        // Reached only when the play above passed, since a failed assertion leaves through the
        // finally block.
        Check(DanceScript, lines);
    }
}
