using BenchmarkDotNet.Attributes;
using Mossbud.Minigames.Puffers;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Bench;

/// <summary>
/// The Puffers board's search for a move (one operation is one search, what the board runs at most
/// once a second) on a full jar of 30 balls at rest, packed in rows as they settle: five colours
/// with a move deep in the candidates, and a board of no move at all (the whole search, then the
/// reshuffle starting).
/// </summary>
[MemoryDiagnoser]
public class PuffersSearchBench
{
    World world = null!;
    string dir = "";
    PuffersGame board = null!;
    PufferRoundData round = null!;

    [Params(true, false)]
    public bool HasMove { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "mossbud-bench-" + Guid.NewGuid().ToString("N"));
        world = new World(new WorldSettings { DataDir = dir, TimeSource = new ManualTimeSource(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), Seed = 1 });
        SceneManagerCore.Register("puffers-search-bench", _ => PuffersScene.Build(default!));
        world.Scenes.LoadScene("puffers-search-bench");
        UserData.SetTutorialDone(PuffersManager.gameID);
        board = PuffersGame.Instance!;
        PufferRoundData.InitTypes(5);
        round = new PufferRoundData { moves = 10, typeCount = 5, goals = "10,10" };
        round.InitRound();
        round.Reset();
        board.StartRound(round);

        // Six rows of five touching balls; with a move only the last row's middle three share a colour.
        float d = 2f * PuffersArt.BallRadius * board.puffersRescale;
        var o = PuffersScene.JarOrigin;
        var types = round.Types;
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < 5; col++)
            {
                int type = types[(col + 2 * row) % 5];
                if (HasMove && row == 5 && col is >= 1 and <= 3) type = types[4];
                var b = board.SpawnOne(type, BombType.NONE);
                b.SetLocked(false);
                b.AppearPlay(o.X - 2f * d + col * d + (row % 2) * d * 0.5f, o.Y + d * 0.5f + row * d * 0.87f, o.Z, 0f);
                b.SetState(PufferBall.State.PLAY);
            }
    }

    [Benchmark]
    public bool CheckSolutions()
    {
        board.lastSolutionCheckTime = float.NegativeInfinity;
        board.lastFoundSolution = null;
        bool found = board.CheckSolutions();
        if (!found) board.SetState(PuffersGame.State.PLAY_IDLE);
        return found;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
