/*
 * Plays one colour guess from the gallery to the payout in a headless world and compares the
 * recorded input with the stored script. The right answer is read from the running game, and one
 * long drag then drives the reveal. The path is computed in full before the drag starts, so its
 * length has to be worked out from the reveal's duration.
 */
using System.Numerics;
using Mossbud.Minigames.Pet;

namespace Mossbud.Tests.Minigames;

public partial class GameScriptTests
{
    const string GuessScript = "guess-game.txt";

    [Fact]
    public void The_guess_script_opens_the_fun_tab_picks_the_right_colour_stirs_to_the_end_and_collects()
    {
        var dir = DataDir();
        List<string> lines;
        try
        {
            using var f = Fixture(dir);
            var rec = new Recorder(f, Header(GuessScript, "The colour-guessing game from the gallery's Fun tab: the right colour picked, the slime stirred until the reveal ends, the credits collected.",
                "the gallery, its Fun tab, the guess card"));
            rec.Comment("The gallery, its Fun tab, the guess card's button.");
            rec.Tap(CentreOf("GalleryButton"), 20);
            rec.Tap(CentreOf("Toggle-Fun"), 20);
            rec.MarkOpen();
            rec.Tap(CentreOf("GuessButton"), 20);
            var game = GuessingGame.Instance!;
            Assert.True(game.isGuessActive, "the guess button opened no game");
            rec.Comment("The right colour.");
            rec.MarkShot();
            // Button names count from one, the index from zero: index 0 is GuessColor1.
            rec.Tap(CentreOf("GuessColor" + (game.rightButtonIndex + 1)), 10);
            Assert.Equal("correct", game.guessStatus);

            rec.Comment("Stirring in circles over the slime until the last tenth goes on by itself.");
            var centre = new Vector2(540, 960);
            var path = new List<Vector2>();
            float total = GuessingGame.InitDuration + GuessingGame.FadeDuration;
            // Nine tenths of the reveal in frames, rounded up, with 15 to spare; 10 seconds at 30
            // frames a second would give 270 + 15 = 285 points.
            int frames = (int)MathF.Ceiling(0.9f * total * f.H.Fps) + 15;
            for (int i = 0; i < frames; i++)
            {
                // A turn takes about 18 points (2π / 0.35), and the radius swings between 90 and
                // 210 pixels, starting at (690, 960).
                float a = i * 0.35f;
                path.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (150f + 60f * MathF.Sin(i * 0.05f)));
            }
            // One frame per point, which is what makes the point count a time.
            rec.Drag(path, 1);
            Assert.True(f.H.StepUntil(() => game.spiralFrame >= GuessingGame.SPIRAL_FRAMES, 400) < 400, "the reveal never ended");
            rec.Comment("The reveal is over: collect the credits.");
            f.H.Step(20);
            rec.Tap(CentreOf("GuessCollectButton"), 60);
            Assert.Contains("GuessDone", f.EventNames());
            Assert.False(game.isGuessActive);
            rec.Quit();
            lines = rec.Lines;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        Check(GuessScript, lines);
    }
}
