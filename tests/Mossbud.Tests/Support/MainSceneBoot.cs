using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Scenes;

namespace Mossbud.Tests.Support;

/// <summary>The main scene loaded and ready past the onboarding, for tests that drive whole screens.</summary>
public static class MainSceneBoot
{
    /// <param name="beforeLoad">stores what the test starts from, before the scene loads</param>
    /// <param name="width">with <paramref name="height"/>, the screen size (else the harness's own)</param>
    public static GameHarness Start(Action? beforeLoad = null, int seed = 1, int? width = null, int? height = null)
    {
        var h = new GameHarness(seed: seed);
        if (width is { } w && height is { } ht) h.World.Screen.Resize(w, ht);
        GameScenes.RegisterAll();
        Kestovar.SDK.MainThreadDispatcher.Initialize();
        Prefs.SetInt(Mossbud.Profile.UserData.ONBOARDING_KEY, 9999);
        beforeLoad?.Invoke();
        h.World.Scenes.LoadScene(GameScenes.Main);
        h.StepUntil(() => AppManager.Ready, 600);
        h.Step(3);
        return h;
    }
}
