using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Scenes.Demo;

namespace Mossbud.Scenes;

/// <summary>Every scene of the game by name, and the demo scenes beside them.</summary>
public static class GameScenes
{
    public const string Loader = AppScenes.Loader;
    public const string Main = AppScenes.Main;
    public const string Intro = AppScenes.Intro;

    /// <summary>The game's own scenes, in the order a start meets them.</summary>
    public static readonly string[] Names = { Loader, Main, Intro, Minigames.Puffers.PuffersScene.Name, Minigames.Petjump.PetjumpScene.Name, Minigames.Sheep.SheepScene.Name, Minigames.Tiles.TilesScene.Name, Minigames.Memory.MemoryScene.Name, Minigames.Muncher.MuncherScene.Name, Minigames.Cakeup.CakeupScene.Name };

    /// <summary>Registers the game's scenes and the demo scenes (which only "--scene NAME" starts).</summary>
    public static void RegisterAll()
    {
        SceneManagerCore.Register(Loader, LoaderScene.Build);
        SceneManagerCore.Register(Main, MainScene.Build);
        SceneManagerCore.Register(Intro, IntroScene.Build);
        SceneManagerCore.Register(Minigames.Puffers.PuffersScene.Name, Minigames.Puffers.PuffersScene.Build);
        SceneManagerCore.Register(Minigames.Petjump.PetjumpScene.Name, Minigames.Petjump.PetjumpScene.Build);
        SceneManagerCore.Register(Minigames.Sheep.SheepScene.Name, Minigames.Sheep.SheepScene.Build);
        SceneManagerCore.Register(Minigames.Tiles.TilesScene.Name, Minigames.Tiles.TilesScene.Build);
        SceneManagerCore.Register(Minigames.Memory.MemoryScene.Name, Minigames.Memory.MemoryScene.Build);
        SceneManagerCore.Register(Minigames.Muncher.MuncherScene.Name, Minigames.Muncher.MuncherScene.Build);
        SceneManagerCore.Register(Minigames.Cakeup.CakeupScene.Name, Minigames.Cakeup.CakeupScene.Build);
        DemoScenes.RegisterAll();
    }
}
