using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Tests.Support;

/// <summary>
/// A headless world for tests: a temporary data folder, a fake clock, scripted fingers and keys,
/// and frame stepping. Build a scene with <see cref="Scene"/> or load a registered one.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public ManualTimeSource Wall { get; }
    public MemoryLogSink LogSink { get; } = new();
    public World World { get; }
    public string DataDir { get; }
    public float Fps { get; set; }

    public GameHarness(float fps = 30f, DateTime? startUtc = null, string? dataDir = null, TimeZoneInfo? zone = null, int seed = 1,
        string? streamingAssetsDir = null)
    {
        Fps = fps;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        ownsDataDir = dataDir is null;
        Wall = new ManualTimeSource(startUtc ?? new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        World = new World(new WorldSettings
        {
            DataDir = DataDir,
            TimeSource = Wall,
            LocalZone = zone ?? TimeZoneInfo.Utc,
            Seed = seed,
            LogSinks = new ILogSink[] { LogSink },
            StreamingAssetsDir = streamingAssetsDir ?? Path.Combine(AppContext.BaseDirectory, "Content", "StreamingAssets"),
        });
        World.App.TargetFrameRate = (int)fps;
    }

    readonly bool ownsDataDir;

    /// <summary>Builds objects as a scene of their own (callbacks held until the builder returns).</summary>
    public Scene Scene(string name, Action<Scene> build)
    {
        SceneManagerCore.Register(name, build);
        return World.Scenes.LoadScene(name, LoadSceneMode.Additive);
    }

    /// <summary>Runs frames of 1/<see cref="Fps"/> seconds.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            var dt = 1f / Fps;
            Wall.Advance(dt);
            World.Step(dt, Wall.Elapsed);
            ReleaseTappedKeys();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of wall time have passed.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds * Fps - 1e-4f)));

    /// <summary>Steps until the condition holds, failing after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 1000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        throw new TimeoutException($"Condition not met within {maxFrames} frames");
    }

    // ---- scripted input (screen coordinates: origin bottom-left) ----

    public void Press(float x, float y) { World.Input.Raw.PointerPosition = new Vector2(x, y); World.Input.Raw.PrimaryDown = true; }
    public void MoveTo(float x, float y) => World.Input.Raw.PointerPosition = new Vector2(x, y);
    public void Release() { World.Input.Raw.PrimaryDown = false; World.Input.Raw.SecondaryDown = false; }
    public void PressSecond(float x, float y) { World.Input.Raw.PointerPosition = new Vector2(x, y); World.Input.Raw.SecondaryDown = true; }

    readonly List<KeyCode> tapped = new();

    /// <summary>Holds a key for the next frame only.</summary>
    public void Tap(KeyCode key) { World.Input.Raw.KeysHeld.Add(key); tapped.Add(key); }

    void ReleaseTappedKeys()
    {
        foreach (var k in tapped) World.Input.Raw.KeysHeld.Remove(k);
        tapped.Clear();
    }

    public IEnumerable<string> Errors => LogSink.Errors;
    public IEnumerable<string> Warnings => LogSink.Warnings;

    public void Dispose()
    {
        World.Dispose();
        if (ownsDataDir)
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
