using Mossbud.Platform;

namespace Mossbud.Scenes;

/// <summary>Every scene of the game by name.</summary>
public static class GameScenes
{
    public const string Loader = "DS_Loader";
    public const string Main = "DS_Mossbud";
    public const string Intro = "DS_Intro";

    public static void RegisterAll()
    {
        SceneManagerCore.Register(Loader, LoaderScene.Build);
        SceneManagerCore.Register(Main, MainScene.Build);
        SceneManagerCore.Register(Intro, IntroScene.Build);
        SceneManagerCore.Register(CommonUiDemoScene.Name, CommonUiDemoScene.Build);
        SceneManagerCore.Register(WorldDemoScene.Name, WorldDemoScene.Build);
        SceneManagerCore.Register(UiDemoScene.Name, UiDemoScene.Build);
        SceneManagerCore.Register(ShellDemoScene.Name, ShellDemoScene.Build);
    }
}
