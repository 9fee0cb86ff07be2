using System.Numerics;
using Kestovar.SDK;
using Mossbud.Platform;
using Mossbud.Scenes;
using Mossbud.Slime;
using Mossbud.Tests.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Scenes;

public class MainSceneTests
{
    [Fact]
    public void The_main_scene_shows_the_live_slime_and_a_press_dents_it()
    {
        using var h = new GameHarness();
        GameScenes.RegisterAll();
        MainThreadDispatcher.Initialize();
        // A returning player: no first-run intro covers the slime.
        Prefs.SetInt(Mossbud.Profile.UserData.ONBOARDING_KEY, 9999);
        h.World.Scenes.LoadScene(GameScenes.Main);
        // The slime's step runs once the app root is ready.
        h.StepUntil(() => Mossbud.App.AppManager.Ready, 600);
        h.Step(3);
        var s = Slimer.Instance!;
        Assert.True(s.IsSurfaceBuilt);
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.Same(Camera.Main, s.MainCamera);
        Assert.NotNull(s.audioSlimeMove);
        Assert.NotNull(s.audioBubblePop);
        Assert.NotNull(s.audioPour);
        Assert.False(s.Bowl!.ActiveSelf);
        Assert.False(s.PointLight!.gameObject.ActiveSelf);
        Assert.Same(s.DirectionalLight, s.slimelight);
        Assert.True(s.audioSlimeMove!.IsPlaying);

        // Nothing covers the slime: the placeholder veil is gone.
        Assert.Empty(s.gameObject.Scene!.roots.SelectMany(r => r.GetComponentsInChildren<ScreenOverlay>(true)));
        var dev = new RecordingDevice();
        h.World.Renderer.Render(dev);
        var draw = Assert.Single(dev.Draws, d => d.material.Shader == SlimeShader.Shader);
        Assert.Same(s.mesh, draw.mesh);
        // A first run dresses the pet in the first base slime of level 0.
        Assert.Equal("glossy", s.slimeName);
        Assert.Equal(s.SlimeMaterial!.Color, draw.material.Color);

        var centre = s.MainCamera!.WorldToScreenPoint(Vector3.Zero);
        h.Press(centre.X, centre.Y);
        h.Step(20);
        Assert.True(s.mesh!.Vertices[s.vi(20, 20)].Z > 0.8f);
        Assert.True(s.IsFingerTouching);
        Assert.Empty(h.Errors);
    }
}
