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
        Slimer? s = null;
        Game.Scene("slime-test", _ => s = SlimeObjects.Build());
        Game.Step();
        Slime = s!;
        Slime.physicsRandom = new GameRandom.Generator(seed);
        Slime.BubblePlaceTest = _ => true;
        configure?.Invoke(Slime);
        Slime.BuildSurface();
        SlimerServices.PlayVibration = t => VibrationTypes.Add(new VibrationTypeRecord(Time.FrameCount, t));
    }

    public Camera Camera => Slime.MainCamera!;

    /// <summary>The screen point (bottom-left origin) over a slime-local point.</summary>
    public Vector2 ScreenOf(float x, float y)
    {
        var s = Camera.WorldToScreenPoint(Slime.transform.TransformPoint(new Vector3(x, y, 0f)));
        return new Vector2(s.X, s.Y);
    }

    public void Press(float x, float y) { var p = ScreenOf(x, y); Game.Press(p.X, p.Y); }
    public void MoveTo(float x, float y) { var p = ScreenOf(x, y); Game.MoveTo(p.X, p.Y); }

    public void Dispose() => Game.Dispose();
}
