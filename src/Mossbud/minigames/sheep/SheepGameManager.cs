using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames.Sheep;

/// <summary>
/// The manager of the counting game: one continuous run of rounds inside <see cref="SheepGame"/>,
/// which tells it of each right count, its coins and the end. Opened from the sleep room.
/// </summary>
public sealed class SheepGameManager : GameManager<SheepGameManager>
{
    public const string gameID = "Sheep";

    public SheepProgressPanel? SheepProgressPanel;
    public SheepGame? game;

    public override string GameId => gameID;
    public override string SceneName => SheepScene.Name;
    protected override IGameHud? Hud => SheepProgressPanel;
    protected override bool RetryThroughPlacement => true;
    protected override bool QuestLevelDoneAtGameEnd => true;

    public static void OpenGame() => Open(SheepScene.Name, OpenGame);

    /// <summary>A grid without the middle block cannot build a round: the game does not open.</summary>
    protected override string? ContentError =>
        game is not null && game.allSheep.Count < SheepGame.MinSheep
            ? "The sheep grid holds " + game.allSheep.Count + " sheep; a round needs " + SheepGame.MinSheep
            : null;

    protected override void FindParts()
    {
        game = GetComponent<SheepGame>();
        SheepProgressPanel = FindHud<SheepProgressPanel>("SheepProgressPanel");
    }

    public override void Reset()
    {
        ResetScores();
        SetNextRound();
    }

    public override void SetNextRound()
    {
        SheepProgressPanel?.Show();
        if (game is not null) game.StartGame();
        ShowCoins();
        SetState(State.PLAY_ROUND);
    }

    protected override void ClearPlay()
    {
        game?.Clear();
        SheepProgressPanel?.ResetTime(false);
    }

    /// <summary>A right count: the tutorial is over and its points are scored.</summary>
    public void CountRight(int points)
    {
        HiderTop?.Hide(false, true);
        FingerPanel.Instance?.Hide();
        AddPoints(points);
        UserData.SetTutorialDone(gameID);
        ShowCoins();
    }

    /// <summary>The right count's coins, shown at the button pressed: 10, 10, 15, 15, 20, ... by round.</summary>
    public void AddRoundCoins(int rnd, SheepAnswer answer)
    {
        int c = 5 * (rnd / 2) + 10;
        SheepProgressPanel?.ShowRoundCoins(c, answer);
        AddGameCoins(c);
    }

    public override int GetGameCrowns() => gameCoins / 10;
}
