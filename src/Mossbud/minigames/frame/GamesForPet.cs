using Mossbud.Common;
using Mossbud.Minigames.Menu;
using Mossbud.Minigames.Sheep;
using Mossbud.Pet;
using Mossbud.Platform;

namespace Mossbud.Minigames;

/// <summary>
/// The frame's side of the pet screen: the games menu (built into the pet menu's "GamesMenu" panel)
/// the dance game
/// (built into "RhythmGamePanel"), the sheep of the sleep room's sheep button and whether the colour
/// guess holds the live slime.
/// </summary>
public sealed class GamesForPet : IPetGames
{
    public bool IsGamesMenuShown => GamesMenu.Instance?.IsActive ?? false;
    public bool IsGuessShown => Pet.GuessingGame.Instance?.isGuessActive ?? false;

    public void InitGamesMenu()
    {
        if (GamesMenu.Instance is { } menu) { menu.Init(); return; }
        if (MossbudMenu.Instance is not { } petMenu || GameUtils.DeepChild(petMenu.gameObject, "GamesMenu") is not { } panel) return;
        GamesMenuBuilder.Build((RectTransform)panel.transform).Init();
        // The menu's button is on the pet screen: the menu's own tiles are made ahead, a little a frame; its games' art when it opens.
        if (petMenu.gameObject.ActiveInHierarchy) petMenu.StartCoroutine(GamesAhead.MenuTiles(startAfterSeconds: 1f));
    }

    public void ShowGamesMenu() => GamesMenu.Instance?.Show();
    public void HideGamesMenu() => GamesMenu.Instance?.Hide();
    public void InitRhythmGame(GameObject panel)
    {
        if (Dance.RhythmGame.Instance is { } game) { game.Init(); return; }
        Dance.RhythmGameBuilder.Build((RectTransform)panel.transform).Init();
    }

    public void StartRhythmGame() => Dance.RhythmGame.Instance?.StartGame();

    public void ShowSheep(GameObject sheepButton, float delay)
    {
        var sheep = sheepButton.GetComponentInChildren<SheepItem>(true);
        sheep?.Show(delay, false);
        // One press from the counting game: its art is made ahead.
        if (sheep is not null && sheep.gameObject.ActiveInHierarchy) sheep.StartCoroutine(GamesAhead.Sheep());
    }
}
