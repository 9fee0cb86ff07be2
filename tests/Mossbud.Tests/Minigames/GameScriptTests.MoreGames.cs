/*
 * Plays four games from their cards in the games menu to the way home, and compares the input
 * recorded on the way with the stored scripts. Record holds what the four have in common: the data
 * folder, the fixture, the opening, the check of the pet's state and the script comparison; each
 * test passes it the play itself. The plays read the live game objects to choose the next press,
 * and let frames run in between. A play has to end with ClaimAndGoHome, which also writes the quit
 * line, because Record adds none.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Minigames;
using Mossbud.Minigames.Cakeup;
using Mossbud.Minigames.Memory;
using Mossbud.Minigames.Muncher;
using Mossbud.Minigames.Tiles;
using Mossbud.Platform;

namespace Mossbud.Tests.Minigames;

/// <summary>The scripts of the tile game, the memory game, Muncher and Cakeup, written and checked like the others.</summary>
public partial class GameScriptTests
{
    const string TilesScript = "tiles-game.txt", MemoryScript = "memory-game.txt", MuncherScript = "muncher-game.txt", CakeupScript = "cakeup-game.txt";

    /// <summary>Plays a game opened from its card in the games menu with a recorder, then checks its script.</summary>
    static void Record(string script, string what, string card, string title, Action<MainSceneFixture, Recorder> play)
    {
        var dir = DataDir();
        List<string> lines;
        try
        {
            // The fixture is disposed when the try block ends, so the folder is deleted after it.
            using var f = Fixture(dir);
            var rec = new Recorder(f, Header(script, what, "Play, Games, " + title));
            rec.OpenFromGamesMenu(card);
            // The play shares this fixture and recorder, so frames it steps without input still
            // count in the frame numbers of the lines it writes.
            play(f, rec);
            Assert.Equal(Mossbud.Pet.MossbudManager.State.Play, MainSceneFixture.PetState);
            lines = rec.Lines;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        Check(script, lines);
    }

    static Vector2 TileCentre(PickableItem t) => ((RectTransform)t.transform).ScreenBounds.Center;

    /// <summary>A free tile nothing is drawn over: of the highest layer among the free ones, one matching the magazine when there is one.</summary>
    static PickableItem? NextTile(SortingGameFlow board)
    {
        // The board is read anew on each call, as it changes with the tiles taken; null means
        // nothing can be taken in this frame, and a caller either waits for a tile or relies on
        // there being one.
        var free = board._itemsInLevel.Where(t => t.Pickable && t.state == PickableItem.ItemState.IDLE_INIT_POS).ToList();
        if (free.Count == 0) return null;
        int top = free.Max(t => t.levelInDesign);
        // A tile already in a match needs no further partner, so its sprite is not sought.
        var loose = board._itemsBuffer.Where(t => !t.IsPartOfMatch).Select(t => t.sprite).ToList();
        var onTop = free.Where(t => t.levelInDesign == top).ToList();
        // Layer goes before sprite: with free tiles on layers 3, 3 and 2, a match on layer 2 is
        // passed over and a tile from layer 3 is taken. onTop holds at least one tile, because top
        // came from the same list.
        return onTop.FirstOrDefault(t => loose.Contains(t.sprite)) ?? onTop[0];
    }

    [Fact]
    public void The_tiles_script_wins_the_tutorial_lets_the_next_round_run_out_and_goes_home()
    {
        Record(TilesScript, "The tile game, played from the pet screen: the tutorial won, the next round run out of time, the prize claimed, home.", "GameAreaTiles", "Tiles", (f, rec) =>
        {
            var manager = () => SortingGameManager.Instance;
            // Both have to agree, the manager in its round and the board idle; either may still be
            // missing, and then the comparison with null gives false.
            bool Ready() => manager()?.state == SortingGameManager.State.PLAY_ROUND && SortingGameFlow.Instance?.state == SortingGameFlow.GameState.IDLE;
            Assert.True(f.H.StepUntil(Ready, 600) < 600, "the tutorial round never started");
            rec.Comment("Round 1, the tutorial (three pictures): free tiles from the top down.");
            rec.MarkShot();
            var board = SortingGameFlow.Instance!;
            while (board._itemsInLevel.Count > 0)
            {
                // No frame runs between this wait and the tap, so the tap's own NextTile call
                // finds the tile the wait saw.
                Assert.True(f.H.StepUntil(() => NextTile(board) is not null && board.IsPlaying(), 120) < 120, "no free tile to take");
                int before = board._itemsInLevel.Count;
                rec.Tap(TileCentre(NextTile(board)!), 12);
                Assert.True(board._itemsInLevel.Count < before, "the tap took no tile");
            }
            Assert.True(f.H.StepUntil(() => manager()!.currentRound == 1 && Ready(), 600) < 600, "the second round never started");
            rec.Comment("Round 2: two tiles taken, then the clock runs out.");
            for (int i = 0; i < 2; i++) rec.Tap(TileCentre(NextTile(board)!), 12);
            Assert.True(f.H.StepUntil(() => manager()!.state == SortingGameManager.State.SHOW_WIN, 2400) < 2400, "the round never ran out");
            rec.Comment("The reward screen: claim it, then home from the game-over popup.");
            rec.ClaimAndGoHome();
            // Two rounds were started, yet one round-ended event is expected, so a second one
            // fails the test just as none would.
            Assert.Equal(1, f.EventNames().Count(n => n == "TilesRoundEnded"));
            Assert.Equal(1, f.EventNames().Count(n => n == "TilesGameEnded"));
            Assert.Equal(1, f.EventNames().Count(n => n == "TilesGameQuit"));
        });
    }

    static Vector2 CardCentre(MemoryCard c)
    {
        // Cards are placed in the game's world, so its camera projects them to the screen; the
        // depth is dropped.
        var s = MemoryGame.Instance!.GameCamera!.WorldToScreenPoint(c.transform.Position);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void The_memory_script_wins_the_first_round_loses_the_second_and_goes_home()
    {
        Record(MemoryScript, "The memory game, played from the pet screen: the first round won, the second lost, the prize claimed, home.", "GameAreaMemory", "Memory", (f, rec) =>
        {
            MemoryGame Game() => MemoryGame.Instance!;
            // The count is tested too, because All is true for an empty board.
            bool Waiting() => MemoryGame.Instance is { state: MemoryGame.State.WAIT_FIRST } g && g.boardCards.Count > 0 && g.boardCards.All(c => c.IsClosed);
            Assert.True(f.H.StepUntil(Waiting, 300) < 300, "the first board was never dealt");
            rec.Comment("Round 1, 2 × 2: its two pairs.");
            rec.MarkShot();
            while (Game().boardCards.Count > 0 && Game().state == MemoryGame.State.WAIT_FIRST)
            {
                var closed = Game().boardCards.Where(c => c.IsClosed).ToList();
                var a = closed[0];
                var b = closed.First(c => c != a && c.element == a.element);
                rec.Tap(CardCentre(a), 6);
                rec.Tap(CardCentre(b), 30);
                // The result is not asserted: if the pair is still being judged after 60 frames,
                // the loop ends and the wait for the second board takes over.
                f.H.StepUntil(() => Game().state != MemoryGame.State.REFLECT_PAIR, 60);
            }
            Assert.True(f.H.StepUntil(() => MemoryGameManager.Instance!.currentRoundIndex == 1 && Waiting(), 300) < 300, "the second board was never dealt");
            rec.Comment("Round 2: two different cards, again and again, until the moves run out.");
            while (Game().state == MemoryGame.State.WAIT_FIRST)
            {
                var closed = Game().boardCards.Where(c => c.IsClosed).ToList();
                var a = closed[0];
                var b = closed.First(c => c.element != a.element);
                rec.Tap(CardCentre(a), 6);
                rec.Tap(CardCentre(b), 4);
                // Waits for the judging and for mismatched cards to leave NOMATCH, so that the
                // next pass picks from cards that have closed again.
                f.H.StepUntil(() => Game().state != MemoryGame.State.REFLECT_PAIR && Game().boardCards.All(c => c.state != MemoryCard.State.NOMATCH), 90);
            }
            rec.Comment("The round is lost: the reward screen. Claim it, then home from the game-over popup.");
            rec.ClaimAndGoHome();
            Assert.Equal(1, f.EventNames().Count(n => n == "MemoryRoundEnded"));
            Assert.Equal(1, f.EventNames().Count(n => n == "MemoryGameEnded"));
        });
    }

    [Fact]
    public void The_muncher_script_catches_past_the_first_step_loses_the_lives_and_goes_home()
    {
        Record(MuncherScript, "Muncher, played from the pet screen: food caught past the first step, then the lives lost, the prize claimed, home.", "GameAreaMuncher", "Muncher", (f, rec) =>
        {
            Assert.True(f.H.StepUntil(() => MuncherGame.Instance?.state == MuncherGame.State.PLAY, 300) < 300, "the playfield never started");
            var game = MuncherGame.Instance!;
            var basket = MuncherBasket.Instance!;
            // The height is fixed at 520 pixels, so one tap differs from another in its column
            // alone.
            Vector2 Column(Transform spot)
            {
                var s = game.GameCamera!.WorldToScreenPoint(spot.Position);
                return new Vector2(s.X, 520f);
            }
            rec.Comment("Taps over a column spring the basket there: it follows the lowest food until the second step.");
            rec.MarkShot();
            // There is no frame limit here: the assertion on the lives is what ends a run that
            // catches too little.
            while (game.rnd < 2)
            {
                Assert.True(MuncherGameManager.Instance!.lives > 0, "the lives ran out before the second step");
                // The smallest Y is the lowest food; bombs are left out so that the basket is not
                // sent after them.
                var next = game.fallingItems.Where(i => i.state == MuncherFallingItem.State.FALL && !i.IsBomb).OrderBy(i => i.transform.Position.Y).FirstOrDefault();
                var spot = next is null ? null : game.BasketSpots.OrderBy(s => MathF.Abs(s.Position.X - next.transform.Position.X)).First();
                // A tap on the basket's own column would add script lines for no change of place,
                // so a frame is stepped instead.
                if (spot is not null && spot != basket.currentSpot) rec.Tap(Column(spot), 4);
                else f.H.Step();
            }
            rec.Comment("Then the basket stays: what falls elsewhere costs the lives, and the game ends.");
            Assert.True(f.H.StepUntil(() => MuncherGameManager.Instance!.state == GameManager<MuncherGameManager>.State.SHOW_WIN, 3600) < 3600, "the lives never ran out");
            rec.Comment("The reward screen: claim it, then home from the game-over popup.");
            rec.ClaimAndGoHome();
            Assert.Equal(1, f.EventNames().Count(n => n == "MuncherGameEnded"));
            Assert.True(MuncherGameManager.Instance!.gamePoints >= 600);
        });
    }

    /// <summary>A stuck candle will stand at the entry point when a candle thrown in the next frame gets there.</summary>
    static bool HitComing(CakeupGame game)
    {
        if (game.cakeupCylinder is not { } cake || game.NeedleTarget is null) return false;
        var c = cake.transform.Position;
        var t = game.NeedleTarget.Position;
        float entry = MathF.Atan2(t.Y - c.Y, t.X - c.X);
        // The turn during the flight and a thirtieth of a second more, from degrees to radians: at
        // 90 degrees a second and a flight of 0.1 seconds, 90 × 0.133 = 12 degrees.
        float turn = cake.currentSpeed * (CakeupNeedle.FLY_DURATION + 1f / 30f) * MathF.PI / 180f;
        foreach (var n in game.targetNeedles)
        {
            var p = n.transform.Position;
            float d = MathF.Atan2(p.Y - c.Y, p.X - c.X) + turn - entry;
            // Brings the difference into -180 to 180 degrees, so a candle 358 degrees ahead counts
            // as 2 degrees short and passes the 3-degree test below.
            d = MathF.IEEERemainder(d, 2f * MathF.PI);
            if (MathF.Abs(d) < 3f * MathF.PI / 180f) return true;
        }
        return false;
    }

    [Fact]
    public void The_cakeup_script_wins_a_round_loses_the_game_and_goes_home()
    {
        Record(CakeupScript, "Cake Up, played from the pet screen: the first round won, then candles thrown onto stuck ones until the lives are gone, the prize claimed, home.", "GameAreaCakeup", "Cake Up", (f, rec) =>
        {
            CakeupGame Game() => CakeupGame.Instance!;
            CakeupGameManager Manager() => CakeupGameManager.Instance!;
            bool Waiting() => CakeupGame.Instance is { state: CakeupGame.State.PLAY, waitingNeedle: not null };
            // Low on the screen, over the play area and clear of the HUD.
            var tap = new Vector2(540f, 640f);
            Assert.True(f.H.StepUntil(Waiting, 300) < 300, "no candle ever waited");
            rec.Comment("Round 1: a candle every half second while the cake turns slowly.");
            rec.MarkShot();
            // A new round or the end of play stops the throwing, so this loop starts no tap in the
            // second round.
            while (Manager().currentRoundIndex == 0 && Game().state == CakeupGame.State.PLAY)
            {
                // One frame down and 14 of waiting make 15 frames a throw.
                if (Game().waitingNeedle is not null) rec.Tap(tap, 14);
                else f.H.Step();
            }
            Assert.True(Game().win, "the first round was lost");
            Assert.True(f.H.StepUntil(() => Manager().currentRoundIndex == 1 && Waiting(), 300) < 300, "the second round never started");
            rec.Comment("Then each candle is thrown as a stuck one comes round to the entry point: every throw hits, four hits end the game.");
            while (Manager().state == GameManager<CakeupGameManager>.State.PLAY_ROUND && Game().state == CakeupGame.State.PLAY)
            {
                // Asked again after each frame without a throw, because the cake turns on and the
                // window is 6 degrees wide.
                if (Game().waitingNeedle is not null && HitComing(Game())) rec.Tap(tap, 2);
                else f.H.Step();
            }
            // Tells a game lost by hits from a loop that ended another way, such as by winning the
            // round.
            Assert.Equal(0, Manager().lives);
            rec.Comment("The reward screen: claim it, then home from the game-over popup.");
            rec.ClaimAndGoHome();
            Assert.Equal(1, f.EventNames().Count(n => n == "CakeupRoundEnded"));
            Assert.Equal(1, f.EventNames().Count(n => n == "CakeupGameEnded"));
            Assert.Equal(1, f.EventNames().Count(n => n == "CakeupGameQuit"));
        });
    }
}
