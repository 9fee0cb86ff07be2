using Kestovar.SDK;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames.Puffers;

/// <summary>
/// The manager of the Puffers game: the model of the common game shape. It picks the rounds from
/// the level set (the tutorial round only in the very first game), drives the board and the HUD,
/// and turns the board's events (a move, a popped ball, a cleared board, the end of a round) into
/// moves, points, goals, coins and analytics.
/// </summary>
public sealed class PuffersManager : GameManager<PuffersManager>
{
    public const string gameID = "Puffers";

    public PuffersLevelSet levelSet = new();
    public int realRoundIndex;
    public int roundOffset;
    public PufferRoundData? currentRound;
    public PuffersGame? game;
    public PuffersProgressPanel? PuffersProgressPanel;

    public override string GameId => gameID;
    public override string SceneName => PuffersScene.Name;
    protected override IGameHud? Hud => PuffersProgressPanel;
    protected override bool KeepsRunningGame => true;
    protected override int? AnalyticsRoundIndex => currentRound?.ShowIndex;
    protected override int? AnalyticsMovesLeft => currentRound?.MovesLeft;

    protected override string? ContentError => levelSet.rounds.Count == 0 ? "the level set has no rounds" : null;

    static bool TutorialDone => UserData.GetTutorialDone(gameID);

    public static void OpenGame() => Open(PuffersScene.Name, OpenGame);

    protected override void FindParts()
    {
        game = GetComponent<PuffersGame>();
        PufferRoundData.InitTypes(game?.typeCount ?? 5);
        var canvas = GetComponentInChildren<Canvas>(true);
        canvas?.gameObject.SetActive(true);
        PuffersProgressPanel = canvas is null ? null : GameUtils.DeepChild<PuffersProgressPanel>(canvas.transform, "PuffersProgressPanel");
        PuffersProgressPanel?.Init();
        PuffersProgressPanel?.Hide();
    }

    protected override void OnStartingFlow(bool fresh)
    {
        CoinsPanel.Instance?.Hide();
        if (fresh) PuffersProgressPanel?.SkipGoalsDelay();
    }

    // ------------------------------------------------------------------ a game and its rounds

    public override void Reset()
    {
        ResetScores();
        roundOffset = TutorialDone ? 1 : 0;
        SetNextRound();
    }

    public override void SetNextRound()
    {
        if (TakeNextRound(levelSet.rounds, roundOffset) is not { } record)
        {
            Log.Error("The Puffers level set has no rounds");
            return;
        }
        realRoundIndex = roundOffset + currentRoundIndex;
        record.ShowIndex = currentRoundIndex + 1;
        record.InitRound();
        currentRound = record;
        StartRound();
    }

    public void StartRound()
    {
        PuffersProgressPanel?.Hide();
        currentRound!.Reset();
        SetState(State.PLAY_ROUND);
    }

    protected override void OnStateEntered(State s)
    {
        base.OnStateEntered(s);
        if (s != State.PLAY_ROUND || currentRound is null) return;
        PuffersProgressPanel?.Show(currentRound);
        game?.StartRound(currentRound);
        // The coins stay hidden through the tutorial round until its first chain.
        if (TutorialDone) ShowCoins();
    }

    protected override void ClearPlay()
    {
        if (state != State.OFF) game?.ClearAll();
    }

    protected override void ClearBoard() => game?.ClearAll();

    // ------------------------------------------------------------------ the board's events

    public void MadeMove()
    {
        currentRound?.Moved();
        PuffersProgressPanel?.RefreshMove();
    }

    public void Popped(int type)
    {
        AddPoints(FirebaseHelper.GetInt("PuffersPointsPerPop", 20));
        currentRound?.Popped(type);
        PuffersProgressPanel?.RefreshGoals();
        if (TutorialDone) ShowCoins();
    }

    public void AddRoundCoins()
    {
        int c = currentRound?.CalcCoins() ?? 0;
        PuffersProgressPanel?.ShowRoundCoins(c);
        AddGameCoins(c);
    }
}
