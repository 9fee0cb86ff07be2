using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mossbud.Minigames.Puffers;
using Mossbud.Platform;

namespace Mossbud.Bench;

/// <summary>
/// The Puffers jar with its 30 balls under the 2D solver alone (one operation is one physics step of
/// 1/60 s, what a frame at 60 frames a second runs): pouring, balls falling into the jar from above
/// the rim; at rest with every island asleep; and at rest kept awake, the solver's worst still case.
/// </summary>
[MemoryDiagnoser]
public class Physics2DBench
{
    World world = null!;
    string dir = "";
    readonly List<Rigidbody2D> balls = new();
    Vector3[] spawn = Array.Empty<Vector3>();

    [GlobalSetup(Target = nameof(Pouring))]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "mossbud-bench-" + Guid.NewGuid().ToString("N"));
        world = new World(new WorldSettings { DataDir = dir, TimeSource = new ManualTimeSource(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), Seed = 1 });
        SceneManagerCore.Register("physics-bench", _ => PuffersScene.Build(default!));
        world.Scenes.LoadScene("physics-bench");
        var board = PuffersGame.Instance!;
        // The board's balls without their game: bodies only.
        var template = board.basePuffer!;
        var rng = new Random(5);
        var o = PuffersScene.JarOrigin;
        spawn = new Vector3[30];
        for (int i = 0; i < 30; i++)
        {
            var go = EngineObject.Instantiate(template, board.PuffersHolder);
            go.GetComponent<PufferBall>()!.Enabled = false;
            go.GetComponent<Animator>()!.Enabled = false;
            go.transform.LocalScale = Vector3.One * board.puffersRescale;
            spawn[i] = new Vector3(o.X - 2.9f + 5.8f * (float)rng.NextDouble(), o.Y + 4f + 5f * (float)rng.NextDouble(), o.Z);
            go.SetActive(true);
            balls.Add(go.GetComponent<Rigidbody2D>()!);
        }
        board.Enabled = false;
    }

    void Pour()
    {
        for (int i = 0; i < balls.Count; i++)
        {
            balls[i].transform.Position = spawn[i];
            balls[i].Velocity = Vector2.Zero;
            balls[i].AngularVelocity = 0f;
        }
    }

    /// <summary>A pour's first second: the balls put back above the rim, then 60 steps of falling, landing and piling up.</summary>
    [Benchmark(OperationsPerInvoke = 60)]
    public void Pouring()
    {
        Pour();
        for (int i = 0; i < 60; i++) Physics2D.Simulate(1f / 60f);
    }

    [GlobalSetup(Targets = new[] { nameof(AtRest), nameof(AtRestAwake) })]
    public void SetupRest()
    {
        Setup();
        Pour();
        for (int i = 0; i < 600; i++) Physics2D.Simulate(1f / 60f);
    }

    /// <summary>The settled pile: every island asleep.</summary>
    [Benchmark]
    public void AtRest() => Physics2D.Simulate(1f / 60f);

    /// <summary>The settled pile woken before every step (as after a pop nearby): every contact solved, nothing moves.</summary>
    [Benchmark]
    public void AtRestAwake()
    {
        Physics2D.WakeAll();
        Physics2D.Simulate(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
