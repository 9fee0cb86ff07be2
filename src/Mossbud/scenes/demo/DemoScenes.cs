using Mossbud.Platform;

namespace Mossbud.Scenes.Demo;

/// <summary>
/// Scenes for looking at parts of the game on their own ("--scene NAME"): the UI toolkit, the world
/// renderer, the shell's screens, the common popups and the cross-promotion. No flow of the game leads to them.
/// </summary>
public static class DemoScenes
{
    public static readonly string[] Names = { UiDemoScene.Name, WorldDemoScene.Name, ShellDemoScene.Name, CommonUiDemoScene.Name, CrossPromoDemoScene.Name, PrefsSoakScene.Name };

    public static void RegisterAll()
    {
        SceneManagerCore.Register(CommonUiDemoScene.Name, CommonUiDemoScene.Build);
        SceneManagerCore.Register(WorldDemoScene.Name, WorldDemoScene.Build);
        SceneManagerCore.Register(UiDemoScene.Name, UiDemoScene.Build);
        SceneManagerCore.Register(ShellDemoScene.Name, ShellDemoScene.Build);
        SceneManagerCore.Register(CrossPromoDemoScene.Name, CrossPromoDemoScene.Build);
        SceneManagerCore.Register(PrefsSoakScene.Name, PrefsSoakScene.Build);
    }
}
