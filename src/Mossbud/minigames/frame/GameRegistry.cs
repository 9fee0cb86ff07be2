using Mossbud.App;
using Mossbud.Minigames.Cakeup;
using Mossbud.Minigames.Petjump;
using Mossbud.Minigames.Memory;
using Mossbud.Minigames.Muncher;
using Mossbud.Minigames.Puffers;
using Mossbud.Minigames.Sheep;
using Mossbud.Minigames.Tiles;
using Mossbud.Pet;
using Mossbud.Platform;

namespace Mossbud.Minigames;

/// <summary>
/// The scene mini-games the frame knows, as the app's flow sees them: each opens by its scene, and
/// closing finalises every one that exists in the frame's order (Cakeup, Puffers, Petjump, Memory,
/// Muncher, Tiles, Sheep); a game that lands adds its lines at its place.
/// </summary>
public sealed class GameRegistry : IAppGames
{
    /// <summary>Installs the frame in the flow's seam and in the pet screen's; called by <c>AppWiring.Connect</c>.</summary>
    public static void Connect()
    {
        AppServices.Games = new GameRegistry();
        PetNeighbours.Games = new GamesForPet();
    }

    /// <summary>The top information panel as it was before a game hid it (none while no game is open).</summary>
    Profile.Economics.InfoPanelState? infoPanelBefore;

    public bool Open(string scene)
    {
        switch (scene)
        {
            case CakeupScene.Name: HideInfoPanel(); CakeupGameManager.OpenGame(); return true;
            case PuffersScene.Name: HideInfoPanel(); PuffersManager.OpenGame(); return true;
            case PetjumpScene.Name: HideInfoPanel(); PetjumpGameManager.OpenGame(); return true;
            case SheepScene.Name: HideInfoPanel(); SheepGameManager.OpenGame(); return true;
            case TilesScene.Name: HideInfoPanel(); SortingGameManager.OpenGame(); return true;
            case MemoryScene.Name: HideInfoPanel(); MemoryGameManager.OpenGame(); return true;
            case MuncherScene.Name: HideInfoPanel(); MuncherGameManager.OpenGame(); return true;
            default: return false;
        }
    }

    public void CloseAll()
    {
        CakeupGameManager.Instance?.FinalizeAndClose();
        PuffersManager.Instance?.FinalizeAndClose();
        PetjumpGameManager.Instance?.FinalizeAndClose();
        MemoryGameManager.Instance?.FinalizeAndClose();
        MuncherGameManager.Instance?.FinalizeAndClose();
        SortingGameManager.Instance?.FinalizeAndClose();
        SheepGameManager.Instance?.FinalizeAndClose();
        if (infoPanelBefore is { } before) Profile.Economics.Instance?.InfoPanelShow(before);
        infoPanelBefore = null;
    }

    /// <summary>
    /// The pet screen's top information panel (the credit counter and its buttons) would lie over the
    /// game's own counters and take their touches: it is hidden while a game is open and shown as it
    /// was when the games close.
    /// </summary>
    void HideInfoPanel()
    {
        if (Profile.Economics.Instance is not { } economics || infoPanelBefore is not null) return;
        infoPanelBefore = economics.CurrentInfoPanel ?? new Profile.Economics.InfoPanelState(economics.InfoPanel?.ActiveSelf ?? false, true, true, false, true);
        economics.InfoPanelShow(false, false, false, false, false);
    }

    /// <summary>What a game button does: the pet screen switches to its game state, then the game opens.</summary>
    public static void Play(string scene)
    {
        // The switch comes first, so a game that cannot open can switch the screen back.
        MossbudManager.Instance?.SetAppState(MossbudManager.State.Game);
        if (!AppServices.Games.Open(scene)) Log.Warning("No mini-game is installed for " + scene);
    }
}
