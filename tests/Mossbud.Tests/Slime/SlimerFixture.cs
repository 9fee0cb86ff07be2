/*
 * Puts a live Slimer into a headless GameHarness and stands in for the app around it. The
 * constructor builds the scene, steps once so the slime exists, tunes it, builds its surface and
 * then installs a TestSlimeHost in the static SlimeServices.Host. Tests then drive the surface
 * through Press and MoveTo, which turn slime-local points into screen points, and read back what
 * the host recorded. Disposing the fixture disposes the harness.
 */
using System.Numerics;
using Mossbud.Platform;
using Mossbud.Scenes;
using Mossbud.Slime;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Slime;

/// <summary>A headless world with the live slime of the main scene, its surface built.</summary>
sealed class SlimerFixture : IDisposable
{
    public GameHarness Game { get; }
    public Slimer Slime { get; }
    public List<float> Vibrations { get; } = new();
    public List<VibrationTypeRecord> VibrationTypes { get; } = new();

    public readonly record struct VibrationTypeRecord(int Frame, VibrationType Type);

    public SlimerFixture(int seed = 1, Action<Slimer>? configure = null)
    {
        Game = new GameHarness(seed: seed);
        // The scene callback fills s by the end of the step, so Slime can only be set after it.
        Slimer? s = null;
        Game.Scene("slime-test", _ => s = SlimeObjects.Build());
        Game.Step();
        Slime = s!;
        // The random source, the bubble test and the caller's settings all come before
        // BuildSurface, so the surface is built with them.
        Slime.physicsRandom = new GameRandom.Generator(seed);
        Slime.BubblePlaceTest = _ => true;
        configure?.Invoke(Slime);
        Slime.BuildSurface();
        SlimeServices.Host = Host = new TestSlimeHost(t => VibrationTypes.Add(new VibrationTypeRecord(Time.FrameCount, t)));
    }

    /// <summary>The app around the slime, as the test sets it; haptics are recorded.</summary>
    public TestSlimeHost Host { get; }

    public Camera Camera => Slime.MainCamera!;

    /// <summary>The screen point (bottom-left origin) over a slime-local point.</summary>
    public Vector2 ScreenOf(float x, float y)
    {
        // The point lies in the slime's z = 0 plane, so a dent in the surface does not shift it,
        // and the camera's present view counts.
        var s = Camera.WorldToScreenPoint(Slime.transform.TransformPoint(new Vector3(x, y, 0f)));
        return new Vector2(s.X, s.Y);
    }

    public void Press(float x, float y) { var p = ScreenOf(x, y); Game.Press(p.X, p.Y); }
    public void MoveTo(float x, float y) { var p = ScreenOf(x, y); Game.MoveTo(p.X, p.Y); }

    public void Dispose() => Game.Dispose();
}

/// <summary>An app root for the slime whose answers a test sets and whose calls it records.</summary>
sealed class TestSlimeHost : ISlimeHost
{
    readonly Action<global::Mossbud.Common.VibrationType> vibrate;
    public TestSlimeHost(Action<global::Mossbud.Common.VibrationType>? vibrate = null) => this.vibrate = vibrate ?? (_ => { });
    public bool IsAppReady { get; set; } = true;
    public bool IsFirstRun { get; set; }
    public DateTime FirstRunTime { get; set; } = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    public List<string> Screens { get; } = new();
    public List<string> Exceptions { get; } = new();
    public int BusyHides;
    public void SetAnalyticsScreen(string name) => Screens.Add(name);
    public void LogException(string message, Exception exception)
    {
        // Recorded first, so the test still has the message whatever the standalone host does with
        // the exception.
        Exceptions.Add(message);
        StandaloneSlimeHost.Instance.LogException(message, exception);
    }
    public List<string> Breadcrumbs { get; } = new();
    public List<(string name, Dictionary<string, object> data)> Events { get; } = new();
    public void CrashlyticsLog(string message) => Breadcrumbs.Add(message);
    public void AnalyticsEvent(string name, Dictionary<string, object> data) => Events.Add((name, data));
    public void BusyPanelHide() => BusyHides++;
    public void PlayVibration(global::Mossbud.Common.VibrationType type) => vibrate(type);
}
