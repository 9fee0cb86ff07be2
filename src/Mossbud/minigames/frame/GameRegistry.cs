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
/// The scene mini-games the frame knows, as the app's flow and the games menu see them: one row a
/// game, its id (the games menu's name for it), its scene, how it opens and how it is finalised.
/// Closing finalises every game in the order of the rows (Cakeup, Puffers, Petjump, Memory, Muncher,
/// Tiles, Sheep). A game that lands adds its row at its place: its games-menu button shows from then on.
/// </summary>
public sealed class GameRegistry : IAppGames
{
    /// <summary>One installed game: its id, its scene, its opening and its closing.</summary>
    public sealed record Game(string Id, string Scene, Action Open, Action Close);

    static readonly Game[] Rows =
    {
        new("Cakeup", CakeupScene.Name, CakeupGameManager.OpenGame, () => CakeupGameManager.Instance?.FinalizeAndClose()),
        new("Puffers", PuffersScene.Name, PuffersManager.OpenGame, () => PuffersManager.Instance?.FinalizeAndClose()),
        new("Petjump", PetjumpScene.Name, PetjumpGameManager.OpenGame, () => PetjumpGameManager.Instance?.FinalizeAndClose()),
        new("Memory", MemoryScene.Name, MemoryGameManager.OpenGame, () => MemoryGameManager.Instance?.FinalizeAndClose()),
        new("Muncher", MuncherScene.Name, MuncherGameManager.OpenGame, () => MuncherGameManager.Instance?.FinalizeAndClose()),
        new("Tiles", TilesScene.Name, SortingGameManager.OpenGame, () => SortingGameManager.Instance?.FinalizeAndClose()),
        new("Sheep", SheepScene.Name, SheepGameManager.OpenGame, () => SheepGameManager.Instance?.FinalizeAndClose()),
    };

    /// <summary>The installed games, in their closing order.</summary>
    public static IReadOnlyList<Game> Games => Rows;

    /// <summary>The installed game of that id (as the games menu names it), or none.</summary>
    public static Game? ById(string id)
    {
        foreach (var g in Rows) if (string.Equals(g.Id, id, StringComparison.OrdinalIgnoreCase)) return g;
        return null;
    }

    /// <summary>Installs the frame in the flow's seam and in the pet screen's; called by <c>AppWiring.Connect</c>.</summary>
    public static void Connect()
    {
        AppServices.Games = new GameRegistry();
        PetNeighbours.Games = new GamesForPet();
        Profile.ProfileNeighbours.Games = new GamesForProfile();
    }

    /// <summary>The games as the profile's ad pacing sees them: the sessions started.</summary>
    sealed class GamesForProfile : Profile.IProfileGames
    {
        public int GetGameSessionCount() => GameContinuePopup.GetGameSessionCount();
    }

    /// <summary>The top information panel as it was before a game hid it (none while no game is open).</summary>
    Profile.Economics.InfoPanelState? infoPanelBefore;

    public bool Open(string scene)
    {
        foreach (var g in Rows)
        {
            if (g.Scene != scene) continue;
            LeavePetScreen();
            g.Open();
            return true;
        }
        return false;
    }

    public void CloseAll()
    {
        foreach (var g in Rows) g.Close();
        if (infoPanelBefore is { } before) Profile.Economics.Instance?.InfoPanelShow(before);
        infoPanelBefore = null;
    }

    /// <summary>
    /// The pet screen's top information panel (the credit counter and its buttons) would lie over the
    /// game's own counters and take their touches: it is hidden while a game is open and shown as it
    /// was when the games close. The pet screen's finger hint points at a tab the game hides: it goes
    /// too (the pet screen points again when it is back).
    /// </summary>
    void LeavePetScreen()
    {
        FingerPanel.Instance?.Hide();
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
