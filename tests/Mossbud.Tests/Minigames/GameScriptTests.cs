using System.Globalization;
using System.Numerics;
using Mossbud.Common;
using Mossbud.Minigames.Puffers;
using Mossbud.Platform;

namespace Mossbud.Tests.Minigames;

/// <summary>
/// Writes and checks the game scripts (tools/scripts/*-game.txt): each game is reached from the pet
/// screen by the player's own buttons (the games menu, the play room's dance button, the sleep room's
/// sheep, the gallery's Fun tab) and played with the pointer in a headless world set up as the scripts'
/// data folder is (no developer marker), and each press is written down at its frame. The Puffers
/// board deals from its own random sequence, so the jar holds the same balls in the window as here.
/// When the screens around a game move their buttons, or the board deals other balls, the check
/// fails: write the scripts anew with MOSSBUD_WRITE_GAME_SCRIPTS=1 ./test.sh --filter GameScriptTests
/// </summary>
public partial class GameScriptTests
{
    /// <summary>The script frame of the first press: the pet screen is up by then in the window.</summary>
    const int FirstPressFrame = 100;

    /// <summary>The script's opening lines; <paramref name="remote"/> names what the data folder's remote-config.json adds.</summary>
    static string[] Header(string script, string what, string reach, string remote = "") => new[]
    {
        "# " + what,
        "# Written by GameScriptTests (MOSSBUD_WRITE_GAME_SCRIPTS=1 ./test.sh --filter GameScriptTests).",
        remote.Length == 0 ? "# Run in a data folder made by game-data-dir.sh:" : $"# Run in a data folder made by game-data-dir.sh, with {remote} added to its remote-config.json:",
        "#   tools/scripts/game-data-dir.sh DIR",
        "#   xvfb-run -a ./run.sh --data-dir DIR --fixed-step --seed 7 --clock 2026-03-01T12:00:00Z --script tools/scripts/" + script,
        "# From the pet screen as a player gets there: " + reach + ".",
    };

    sealed class Recorder
    {
        readonly MainSceneFixture f;
        readonly int offset;
        public readonly List<string> Lines;

        public Recorder(MainSceneFixture f, string[] header)
        {
            this.f = f;
            Lines = new List<string>(header);
            // The next frame to run is the first press's.
            offset = FirstPressFrame - (f.H.World.Clock.FrameCount + 1);
        }

        int Next => f.H.World.Clock.FrameCount + 1 + offset;
        static string P(Vector2 screen) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(screen.X)} {MathF.Round(World.Current.Screen.Height - screen.Y)}");
        static Vector2 Raw(Vector2 screen) => new(MathF.Round(screen.X), MathF.Round(screen.Y));

        public void Comment(string text) => Lines.Add("# " + text);

        /// <summary>The script's first line names the next frame as one worth a screenshot.</summary>
        public void MarkShot()
        {
            if (!Lines[0].StartsWith("# shot ", StringComparison.Ordinal)) Lines.Insert(0, $"# shot {Next}");
        }

        /// <summary>The script names the next frame as the press that opens the game (after its "# shot" line), for measuring the opening.</summary>
        public void MarkOpen()
        {
            if (Lines.Any(l => l.StartsWith("# open ", StringComparison.Ordinal))) return;
            Lines.Insert(Lines[0].StartsWith("# shot ", StringComparison.Ordinal) ? 1 : 0, $"# open {Next}");
        }

        /// <summary>A tap: down for one frame, then up, then the given frames of waiting.</summary>
        public void Tap(Vector2 screen, int wait)
        {
            var p = Raw(screen);
            Lines.Add($"{Next} down {P(p)}");
            f.H.Press(p.X, p.Y);
            f.H.Step();
            Lines.Add($"{Next} up");
            f.H.Release();
            f.H.Step(wait);
        }

        /// <summary>A press along the points, <paramref name="framesPerPoint"/> frames on each, then up.</summary>
        public void Drag(IReadOnlyList<Vector2> path, int framesPerPoint = 2)
        {
            var p = Raw(path[0]);
            Lines.Add($"{Next} down {P(p)}");
            f.H.Press(p.X, p.Y);
            f.H.Step(framesPerPoint);
            foreach (var q0 in path.Skip(1))
            {
                var q = Raw(q0);
                Lines.Add($"{Next} move {P(q)}");
                f.H.MoveTo(q.X, q.Y);
                f.H.Step(framesPerPoint);
            }
            Lines.Add($"{Next} up");
            f.H.Release();
            f.H.Step();
        }

        public void Quit() => Lines.Add($"{Next + 10} quit");

        /// <summary>The play room's games button, then the game's card in the games menu.</summary>
        public void OpenFromGamesMenu(string card)
        {
            WaitFor("GamesButton");
            Tap(CentreOf("GamesButton"), 0);
            WaitFor(card);
            MarkOpen();
            Tap(CentreOf(card), 0);
        }

        /// <summary>The sleep room's tab, the lamp (the pet falls asleep), then the sheep that comes.</summary>
        public void OpenFromSleepRoom()
        {
            WaitFor("MenuButtonSleep");
            Tap(CentreOf("MenuButtonSleep"), 0);
            WaitFor("LampButton");
            Tap(CentreOf("LampButton"), 0);
            WaitFor("SheepCircle");
            MarkOpen();
            Tap(CentreOf("SheepCircle"), 0);
        }

        /// <summary>Runs frames until the button takes presses, then a few more for its entrance to settle.</summary>
        public void WaitFor(string button)
        {
            Assert.True(f.H.StepUntil(() => Shown(button), 600) < 600, button + " never showed");
            f.H.Step(20);
        }

        /// <summary>The reward screen's claim, then the game-over popup's home button.</summary>
        public void ClaimAndGoHome()
        {
            foreach (var name in new[] { "ClaimButton", "QuitButton" })
            {
                Assert.True(f.H.StepUntil(() => Shown(name), 1800) < 1800, name + " never showed");
                f.H.Step(30);
                Tap(CentreOf(name), 30);
            }
            Quit();
        }
    }

    static Vector2 CentreOfRect(string name) =>
        World.Current.Scenes.LoadedScenes.SelectMany(s => s.roots).Select(r => GameUtils.ProbeDeepChild(r.transform, name)).First(t => t is not null)
            is RectTransform rt ? rt.ScreenBounds.Center : throw new InvalidOperationException("No rect " + name);

    static Vector2 CentreOf(string name) =>
        ((RectTransform)Button(name).transform).ScreenBounds.Center;

    static Button Button(string name) =>
        World.Current.Scenes.LoadedScenes.SelectMany(s => s.roots).SelectMany(r => r.GetComponentsInChildren<Button>())
            .FirstOrDefault(b => b.Name == name && b.gameObject.ActiveInHierarchy)
        ?? throw new InvalidOperationException("No active button " + name);

    static bool Shown(string name) =>
        World.Current.Scenes.LoadedScenes.SelectMany(s => s.roots).SelectMany(r => r.GetComponentsInChildren<Button>())
            .Any(b => b.Name == name && b.gameObject.ActiveInHierarchy && b.interactable);

    /// <summary>A chain over touching balls of one colour from <paramref name="start"/>, as long as the search finds (at most <paramref name="max"/>).</summary>
    static List<PufferBall> LongestFrom(PuffersGame board, PufferBall start, int max)
    {
        var best = new List<PufferBall>();
        var chain = new List<PufferBall> { start };
        int budget = 20_000;
        void Grow()
        {
            if (chain.Count > best.Count) best = new List<PufferBall>(chain);
            if (chain.Count >= max || --budget <= 0) return;
            var head = chain[^1];
            foreach (var b in board.gamePuffers)
            {
                if (b.Type != start.Type || b.IsBomb || !b.IsPlaying || b.Hidden || chain.Contains(b)) continue;
                if (!PufferBall.CheckConnect(b, head, board.distanceThreshold)) continue;
                chain.Add(b);
                Grow();
                chain.RemoveAt(chain.Count - 1);
                if (best.Count >= max) return;
            }
        }
        Grow();
        return best;
    }

    /// <summary>The longest chain of a colour still wanted (to win), or a short chain of any colour (to lose slowly).</summary>
    static List<PufferBall>? PickChain(PuffersGame board, bool toWin, int? max = null)
    {
        var round = board.round!;
        List<PufferBall>? pick = null;
        foreach (var b in board.gamePuffers.OrderBy(b => b.Name, StringComparer.Ordinal))
        {
            if (b.IsBomb || !b.IsPlaying || b.Hidden) continue;
            if (toWin && !round.IsGoal(b.Type)) continue;
            if (!toWin && round.IsGoal(b.Type)) continue;
            var chain = LongestFrom(board, b, max ?? (toWin ? 12 : PuffersGame.CONNECT_MIN));
            if (chain.Count < PuffersGame.CONNECT_MIN) continue;
            if (pick is null || chain.Count > pick.Count) pick = chain;
        }
        return pick;
    }

    static Vector2 ScreenOf(PuffersGame board, PufferBall b)
    {
        var s = board.GameCamera!.WorldToScreenPoint(b.transform.Position);
        return new Vector2(s.X, s.Y);
    }

    static bool BoardIdle(PuffersGame board) =>
        board.state == PuffersGame.State.PLAY_IDLE && board.poppingPuffers.Count == 0 && board.gamePuffers.Count == board.maxPuffers
        && board.gamePuffers.All(b => b.IsPlaying && !b.IsMoving(0.05f));

    static string RepoFile(string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Mossbud.sln"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("No repository above the tests"), "tools", "scripts", name);
    }

    /// <summary>The data folder of game-data-dir.sh, with <paramref name="remote"/> (JSON members) added to its remote configuration.</summary>
    static string DataDir(string remote = "")
    {
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"),
            "{\n  \"onboarding.state\": { \"i\": 9999 },\n  \"InitUserCoins\": { \"i\": 1 },\n  \"GateApproved\": { \"s\": \"5250765650427387904\" },\n  \"BirthYear\": { \"i\": 1990 }\n}\n");
        File.WriteAllText(Path.Combine(dir, "remote-config.json"), "{\"DailyRewardMode\": 0" + (remote.Length > 0 ? ", " + remote : "") + "}\n");
        return dir;
    }

    [Fact]
    public void The_puffers_script_wins_the_first_round_loses_the_second_and_goes_home()
    {
        var dir = DataDir();
        List<string> lines;
        try
        {
            using var f = Fixture(dir);
            var rec = new Recorder(f, Header(PuffersScript, "Puffers, played from the pet screen: the first-play tutorial, the first round won, a bomb set off in the second, which is lost, the prize claimed, home.", "Play, Games, Puffers"));
            rec.Comment("Each chain drags over touching balls of one colour, a ball every two frames.");
            rec.OpenFromGamesMenu("GameAreaPuffers");
            Assert.True(f.H.StepUntil(() => PuffersManager.Instance is not null, 60) < 60, "the menu's button opened no game");

            bool bombSetOff = false;
            for (int roundNo = 1; roundNo <= 2; roundNo++)
            {
                var manager = PuffersManager.Instance!;
                bool toWin = roundNo == 1;
                var round = manager.currentRound!;
                if (roundNo == 1)
                {
                    // The first game ever: the board presents one chain behind the faders and the finger traces it.
                    Assert.True(f.H.StepUntil(() => PuffersGame.Instance is { } b && b.JarHider!.IsShown && b.lastFoundSolution is not null, 900) < 900,
                        "the tutorial never presented its chain");
                    var board = PuffersGame.Instance!;
                    f.H.Step(75);
                    rec.Comment($"Round 1, the tutorial round: goals {round.goals} in {round.moves} moves. First the chain the finger traces.");
                    rec.MarkShot();
                    rec.Drag(board.lastFoundSolution!.Select(b => ScreenOf(board, b)).ToList());
                    Assert.True(Mossbud.Profile.UserData.GetTutorialDone(PuffersManager.gameID), "drawing the traced chain did not end the tutorial");
                }
                Assert.True(f.H.StepUntil(() => manager.currentRound?.ShowIndex == roundNo && PuffersGame.Instance?.round == manager.currentRound
                                                  && BoardIdle(PuffersGame.Instance!), 900) < 900, "round " + roundNo + " never waited for a touch");
                round = manager.currentRound!;
                if (roundNo == 2)
                    rec.Comment($"Round 2: goals {round.goals} in {round.moves} moves: a chain of {round.countForAreaBomb} or more leaves a bomb; tap it, then play to lose.");
                else rec.Comment("Then the longest chains of the goal colours.");
                for (int drags = 0; ; drags++)
                {
                    Assert.True(drags < 30, "round " + roundNo + " never ended");
                    var board = PuffersGame.Instance!;
                    f.H.Step(4);
                    int movesBefore = round.MovesLeft;
                    var bomb = board.gamePuffers.FirstOrDefault(b => b.IsBomb && b.IsPlaying);
                    if (!toWin && !bombSetOff && bomb is not null)
                    {
                        rec.Tap(ScreenOf(board, bomb), 2);
                        bombSetOff = true;
                        Assert.Contains(bomb, board.poppingPuffers);
                    }
                    else
                    {
                        // Round 2 draws one chain just long enough for a bomb as soon as there is one; else short chains of other colours.
                        var forBomb = !toWin && !bombSetOff ? PickChain(board, true, round.countForAreaBomb) : null;
                        var chain = forBomb?.Count >= round.countForAreaBomb ? forBomb : PickChain(board, toWin) ?? PickChain(board, !toWin, PuffersGame.CONNECT_MIN);
                        Assert.NotNull(chain);
                        rec.Drag(chain!.Select(b => ScreenOf(board, b)).ToList());
                    }
                    Assert.True(round.MovesLeft < movesBefore, "the touch made no move");
                    if (board.state != PuffersGame.State.PLAY_IDLE) break;
                    Assert.True(f.H.StepUntil(() => BoardIdle(board) || board.state != PuffersGame.State.PLAY_IDLE, 900) < 900);
                    if (board.state != PuffersGame.State.PLAY_IDLE) break;
                }
            }
            Assert.True(bombSetOff, "round 2 never made a bomb to tap");
            Assert.Equal(1, f.EventNames().Count(n => n == "PuffersRoundEnded"));

            rec.Comment("Round 2 ran out of moves: the reward screen. Claim it, then back home from the game-over popup.");
            rec.ClaimAndGoHome();
            Assert.Equal(1, f.EventNames().Count(n => n == "PuffersGameEnded"));
            Assert.Equal(1, f.EventNames().Count(n => n == "PuffersGameQuit"));
            Assert.Equal(Mossbud.Pet.MossbudManager.State.Play, MainSceneFixture.PetState);
            lines = rec.Lines;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }

        Check(PuffersScript, lines);
    }

    [Fact]
    public void The_sheep_script_counts_the_tutorial_round_lets_the_second_run_out_and_goes_home()
    {
        var dir = DataDir();
        List<string> lines;
        try
        {
            using var f = Fixture(dir);
            var rec = new Recorder(f, Header(SheepScript, "The counting game, played from the pet screen: the tutorial round counted, the second run out, the prize claimed, home.", "Sleep, the lamp, the sheep"));
            rec.OpenFromSleepRoom();
            Assert.True(f.H.StepUntil(() => Mossbud.Minigames.Sheep.SheepGame.Instance?.state == Mossbud.Minigames.Sheep.SheepGame.State.PLAY, 300) < 300);
            f.H.Step(30);
            rec.Comment("Round 1 (the tutorial): a wrong count is ignored, so pressing the three buttons in turn counts right.");
            rec.MarkShot();
            foreach (var answer in new[] { "Answer1", "Answer2", "Answer3" }) rec.Tap(CentreOfRect(answer), 4);
            Assert.True(f.H.StepUntil(() => (Mossbud.Minigames.Sheep.SheepGameManager.Instance?.GetGamePoints() ?? 0) > 0, 30) < 30, "the tutorial round was not counted");
            rec.Comment("Round 2 runs out of time: the game ends and the reward screen opens. Claim it, then home from the game-over popup.");
            rec.ClaimAndGoHome();
            Assert.Equal(1, f.EventNames().Count(n => n == "SheepGameEnded"));
            Assert.Equal(1, f.EventNames().Count(n => n == "SheepGameQuit"));
            // Back in the sleep room the game was opened from.
            Assert.Equal(Mossbud.Pet.MossbudManager.State.Sleep, MainSceneFixture.PetState);
            lines = rec.Lines;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        Check(SheepScript, lines);
    }

    /// <summary>Where the pet's next bar (or the coin on it) will be when a jump started now lands, against the pet, in world units; none when the bar turns first.</summary>
    static float? LandingMiss(Mossbud.Minigames.Petjump.PetjumpBar bar, Vector3 pet, bool toCoin)
    {
        if (bar.state != Mossbud.Minigames.Petjump.PetjumpBar.State.MOVE || bar.duration - bar.timer < 0.5f) return null;
        float jump = Mossbud.Minigames.Petjump.PetjumpPlayer.Instance!.JumpDuration;
        var b = bar.BarObject!.transform;
        float scale = b.LossyScale.X;
        float perSecond = (bar.xTo - bar.xFrom) / bar.duration * scale;
        float x = (toCoin && bar.coinCollider is not null ? bar.coinCollider.transform.Position.X : b.Position.X) + perSecond * jump;
        return x - pet.X;
    }

    [Fact]
    public void The_petjump_script_wins_a_round_catches_a_coin_falls_to_the_end_and_goes_home()
    {
        var dir = DataDir();
        List<string> lines;
        try
        {
            using var f = Fixture(dir);
            var rec = new Recorder(f, Header(PetjumpScript, "Jelly Jump, played from the pet screen: round 1 won, a bar coin caught in round 2, falls to the end, the prize claimed, home.", "Play, Games, Jelly Jump"));
            rec.OpenFromGamesMenu("GameAreaJumper");
            var area = new Vector2(540, 700);
            Assert.True(f.H.StepUntil(() => Mossbud.Minigames.Petjump.PetjumpGame.Instance?.state == Mossbud.Minigames.Petjump.PetjumpGame.State.PLAY
                                             && Mossbud.Minigames.Petjump.PetjumpGame.Instance.gameBars.Count > 0, 300) < 300, "the menu's button opened no game");
            var game = Mossbud.Minigames.Petjump.PetjumpGame.Instance!;
            var manager = Mossbud.Minigames.Petjump.PetjumpGameManager.Instance!;
            var pet = Mossbud.Minigames.Petjump.PetjumpPlayer.Instance!;
            rec.Comment("A tap anywhere on the play area jumps; each is timed so the pet comes down on its bar (or through its coin).");

            bool Ready() => game.state == Mossbud.Minigames.Petjump.PetjumpGame.State.PLAY && pet.CanJump() && game.currentBarIndex < game.gameBars.Count;

            // Round 1, then round 2 until a coin is caught: every jump lands.
            int coinsBefore = 0;
            for (int guard = 0; ; guard++)
            {
                Assert.True(guard < 30 * 240, "the climb never caught a coin");
                if (manager.currentRound?.ShowIndex == 2 && manager.gameCoins > coinsBefore) break;
                if (manager.currentRound?.ShowIndex == 1) coinsBefore = manager.gameCoins;
                if (!Ready()) { f.H.Step(); continue; }
                var bar = game.gameBars[game.currentBarIndex];
                bool toCoin = bar.coin is not null;
                var miss = LandingMiss(bar, pet.PlayerObject!.transform.Position, toCoin);
                if (miss is { } m && MathF.Abs(m) < (toCoin ? 0.15f : 0.3f))
                {
                    // The first jump: the opening fade is long over, the bars and the HUD are up.
                    rec.MarkShot();
                    rec.Tap(area, 0);
                }
                else f.H.Step();
            }
            Assert.Equal(1, f.EventNames().Count(n => n == "PetjumpRoundEnded"));
            rec.Comment("Round 2: the coin is caught; now every jump misses its bar until the lives run out.");
            for (int guard = 0; manager.state == Mossbud.Minigames.Petjump.PetjumpGameManager.State.PLAY_ROUND; guard++)
            {
                Assert.True(guard < 30 * 120, "the falls never ended the game");
                if (!Ready()) { f.H.Step(); continue; }
                var bar = game.gameBars[game.currentBarIndex];
                var miss = LandingMiss(bar, pet.PlayerObject!.transform.Position, false);
                if (miss is { } m && MathF.Abs(m) > 2.4f) rec.Tap(area, 0);
                else f.H.Step();
            }
            rec.Comment("The last life is gone: the reward screen. Claim it, then back home from the game-over popup.");
            rec.ClaimAndGoHome();
            Assert.Equal(1, f.EventNames().Count(n => n == "PetjumpGameEnded"));
            Assert.Equal(1, f.EventNames().Count(n => n == "PetjumpGameQuit"));
            Assert.Equal(Mossbud.Pet.MossbudManager.State.Play, MainSceneFixture.PetState);
            lines = rec.Lines;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        Check(PetjumpScript, lines);
    }

    const string PuffersScript = "puffers-game.txt", SheepScript = "sheep-game.txt", PetjumpScript = "petjump-game.txt";

    /// <summary>
    /// The screen the scripts are played on: the phone's, or the one MOSSBUD_GAME_SCRIPT_SCREEN names
    /// (WxH, e.g. 1536x2048), whose scripts go to the folder MOSSBUD_GAME_SCRIPTS_DIR names instead of
    /// being checked (to play each game in the window at that size with <c>--screen WxH</c>).
    /// </summary>
    static readonly (int width, int height)? OtherScreen =
        Environment.GetEnvironmentVariable("MOSSBUD_GAME_SCRIPT_SCREEN") is { Length: > 0 } size && size.Split('x') is [var w, var h]
            ? (int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture)) : null;

    static MainSceneFixture Fixture(string dir) => new(seed: 7, dataDir: dir, served: true, screen: OtherScreen);

    static void Check(string script, List<string> lines)
    {
        var text = string.Join("\n", lines) + "\n";
        if (OtherScreen is not null)
        {
            var folder = Environment.GetEnvironmentVariable("MOSSBUD_GAME_SCRIPTS_DIR") ?? throw new InvalidOperationException("MOSSBUD_GAME_SCRIPT_SCREEN needs MOSSBUD_GAME_SCRIPTS_DIR");
            File.WriteAllText(Path.Combine(folder, script), text);
            return;
        }
        var path = RepoFile(script);
        if (Environment.GetEnvironmentVariable("MOSSBUD_WRITE_GAME_SCRIPTS") == "1") File.WriteAllText(path, text);
        Assert.True(File.ReadAllText(path) == text,
            $"tools/scripts/{script} no longer plays its game: write it anew with MOSSBUD_WRITE_GAME_SCRIPTS=1 ./test.sh --filter GameScriptTests");
    }
}
