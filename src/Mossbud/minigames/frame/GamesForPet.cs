using Mossbud.Minigames.Sheep;
using Mossbud.Pet;
using Mossbud.Platform;

namespace Mossbud.Minigames;

/// <summary>
/// The frame's side of the pet screen: the sheep of the sleep room's sheep button. The games menu and
/// the dance game are not built yet and answer quietly.
/// </summary>
public sealed class GamesForPet : IPetGames
{
    public bool IsGamesMenuShown => false;
    public void InitGamesMenu() { }
    public void ShowGamesMenu() { }
    public void HideGamesMenu() { }
    public void InitRhythmGame(GameObject panel) { }
    public void StartRhythmGame() { }

    public void ShowSheep(GameObject sheepButton, float delay) =>
        sheepButton.GetComponentInChildren<SheepItem>(true)?.Show(delay, false);
}
