using System.Numerics;
using Mossbud.Minigames.Puffers;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Minigames;

/// <summary>The Puffers scene alone in a headless world, with helpers to lay out balls and draw chains.</summary>
sealed class PuffersFixture : IDisposable
{
    public GameHarness H { get; }
    public PuffersGame Board => PuffersGame.Instance!;
    public PuffersManager Manager => PuffersManager.Instance!;

    readonly bool owns = true;

    /// <summary>Drives the Puffers game already open in another fixture's world (the main scene's).</summary>
    public PuffersFixture(GameHarness h)
    {
        H = h;
        owns = false;
    }

    public PuffersFixture(int seed = 1, float fps = 60f)
    {
        H = new GameHarness(fps, seed: seed);
        // A flow manager of its own: the scene plays alone, without the main scene around it.
        H.Scene("puffers-flow", _ => new GameObject("FlowManager").AddComponent<Mossbud.App.FlowManager>());
        H.Scene(PuffersScene.Name, PuffersScene.Build);
        H.Step();
    }

    /// <summary>Plays this round list (the first entry is the tutorial round, skipped once it is done).</summary>
    public void Rounds(params PufferRoundData[] rounds) => Manager.levelSet = new PuffersLevelSet { rounds = rounds.ToList() };

    public static PufferRoundData Round(int moves, string goals, int typeCount = 3) => new() { moves = moves, goals = goals, typeCount = typeCount };

    /// <summary>The balls laid on the jar's floor from the left, touching, of these colours; the board holds exactly these.</summary>
    public List<PufferBall> Row(params int[] types)
    {
        // Whatever the refill put in the jar goes back to the pool first.
        var round = Board.round;
        Board.ClearAll();
        if (round is not null) Board.StartRound(round);
        Board.maxPuffers = types.Length;
        var balls = new List<PufferBall>();
        float r = PuffersArt.BallRadius * Board.puffersRescale;
        var o = PuffersScene.JarOrigin;
        for (int i = 0; i < types.Length; i++)
        {
            var b = Board.SpawnOne(types[i], BombType.NONE);
            b.SetLocked(false);
            b.AppearPlay(o.X - PuffersArt.JarInnerHalfWidth + r + 0.05f + i * 2f * r, o.Y + r, o.Z, 0f);
            balls.Add(b);
        }
        H.StepSeconds(0.5f);
        return balls;
    }

    /// <summary>
    /// A ball put straight into play at (x, y) from the jar's floor centre, with no frame run: its
    /// body still, so blasts and searches see exactly this layout.
    /// </summary>
    public PufferBall Put(int type, BombType kind, float x, float y, bool locked = false)
    {
        var o = PuffersScene.JarOrigin;
        var b = Board.SpawnOne(type, kind);
        b.SetLocked(locked);
        b.SetOnboarding(false, false);
        b.AppearPlay(o.X + x, o.Y + y, o.Z, 0f);
        b.SetState(PufferBall.State.PLAY);
        if (b.Body is { } body) { body.Velocity = Vector2.Zero; body.AngularVelocity = 0f; }
        return b;
    }

    /// <summary>The diameter of a ball in the jar: balls this far apart just touch.</summary>
    public float D => 2f * PuffersArt.BallRadius * Board.puffersRescale;

    public Vector2 ScreenOf(PufferBall b)
    {
        var s = Board.GameCamera!.WorldToScreenPoint(b.transform.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Puts the finger on the first ball and drags it over the others, a few frames each.</summary>
    public void Drag(params PufferBall[] path)
    {
        var p = ScreenOf(path[0]);
        H.Press(p.X, p.Y);
        H.Step(2);
        foreach (var b in path.Skip(1))
        {
            var q = ScreenOf(b);
            H.MoveTo(q.X, q.Y);
            H.Step(2);
        }
    }

    public void Draw(params PufferBall[] path)
    {
        Drag(path);
        H.Release();
        H.Step();
    }

    /// <summary>Steps until no ball pops and the board waits for a touch.</summary>
    public void UntilIdle(int maxFrames = 2000) =>
        H.StepUntil(() => Board.state == PuffersGame.State.PLAY_IDLE && Board.poppingPuffers.Count == 0 && Board.gamePuffers.Count == Board.maxPuffers
                          && Board.gamePuffers.All(b => b.IsPlaying), maxFrames);

    public void Dispose()
    {
        if (owns) H.Dispose();
    }
}
