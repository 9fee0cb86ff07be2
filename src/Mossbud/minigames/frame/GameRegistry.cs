using Mossbud.App;
using Mossbud.Minigames.Puffers;
using Mossbud.Minigames.Sheep;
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

    public bool Open(string scene)
    {
        switch (scene)
        {
            case PuffersScene.Name: PuffersManager.OpenGame(); return true;
            case SheepScene.Name: SheepGameManager.OpenGame(); return true;
            default: return false;
        }
    }

    public void CloseAll()
    {
        PuffersManager.Instance?.FinalizeAndClose();
        SheepGameManager.Instance?.FinalizeAndClose();
    }

    /// <summary>What a game button does: the pet screen switches to its game state, then the game opens.</summary>
    public static void Play(string scene)
    {
        // The switch comes first, so a game that cannot open can switch the screen back.
        MossbudManager.Instance?.SetAppState(MossbudManager.State.Game);
        if (!AppServices.Games.Open(scene)) Log.Warning("No mini-game is installed for " + scene);
    }
}
