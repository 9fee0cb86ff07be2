using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames.Muncher;

/// <summary>
/// The manager of Muncher: one endless run of the playfield that grows harder every third catch and
/// ends when the lives are gone; 100 points a catch, coins every step, crowns by the coins.
/// </summary>
public sealed class MuncherGameManager : GameManager<MuncherGameManager>
{
    public const string gameID = "Muncher";
    public const int StartLives = 4;

    public MuncherProgressPanel? MuncherProgressPanel;
    public MuncherGame? game;

    public override string GameId => gameID;
    public override string SceneName => MuncherScene.Name;
    protected override IGameHud? Hud => MuncherProgressPanel;
    protected override LivesProgressPanel? LivesHud => MuncherProgressPanel;
    protected override bool RetryThroughPlacement => true;
    protected override bool QuestLevelDoneAtGameEnd => true;
    protected override string? ContentError =>
        game is null || game.BasketSpots.Count < 2 || game.foodOptions.Count == 0 || game.bombOptions.Count == 0
            ? "the playfield needs two columns, a food and a bomb picture"
            : null;

    /// <summary>Opens the game; a reopened scene refits its playfield one frame later.</summary>
    public static void OpenGame()
    {
        bool loaded = Instance is not null && AppManager.Instance is not null;
        Open(MuncherScene.Name, OpenGame);
        if (loaded && Instance is { } m && m.game is { } g) GameUtils.DelayedFrameActionInvoke(m, g.Fix, 1);
    }

    protected override void FindParts()
    {
        game = GetComponent<MuncherGame>();
        MuncherProgressPanel = FindHud<MuncherProgressPanel>("MuncherProgressPanel");
    }

    protected override void OnStartingFlow(bool fresh)
    {
        CoinsPanel.Instance?.Hide();
        MuncherBasket.Instance?.Reset();
        // The basket and the columns live in the game's camera: the tutorial finger points through it.
        FingerPanel.Instance?.SetConvertCam(game?.GameCamera);
    }

    public override void Reset()
    {
        ResetScores();
        SetNextRound();
        ResetLives(StartLives);
    }

    public override void SetNextRound()
    {
        MuncherProgressPanel?.Show();
        game?.StartRound();
        ShowCoins();
        SetState(State.PLAY_ROUND);
    }

    protected override void ClearPlay()
    {
        game?.Clear();
        FingerPanel.Instance?.SetConvertCam(null);
    }

    /// <summary>A food caught: 100 points, and the tutorial is over.</summary>
    public void ItemCollected()
    {
        HiderTop?.Hide(false, true);
        FingerPanel.Instance?.Hide();
        AddPoints(100);
        UserData.SetTutorialDone(gameID);
        ShowCoins();
    }

    /// <summary>The coins of the step just completed: 10, 10, 15, 15, 20, ...</summary>
    public void AddRoundCoins(int rnd)
    {
        int c = 5 * (rnd / 2) + 10;
        MuncherProgressPanel?.ShowRoundCoins(c);
        AddGameCoins(c);
    }

    public override int GetGameCrowns() => gameCoins / 10;
}
