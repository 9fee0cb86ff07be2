using Kestovar.SDK;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Puffers;

/// <summary>
/// The manager of the Puffers game: picks the rounds from the level set, drives the board and turns
/// its events (a move, a popped ball, a cleared board, the end of a round) into moves, points, goals
/// and coins.
/// </summary>
public sealed class PuffersManager : GameManagerBase
{
    public const string gameID = "Puffers";

    public enum State
    {
        OFF = 0,
        PLAY_ROUND = 1,
        SHOW_WIN = 2,
        SHOW_RETRY = 3,
    }

    static PuffersManager? instance;
    static PuffersManager() => World.Created += _ => instance = null;
    public static PuffersManager? Instance => instance.IsAlive() ? instance : null;

    public PuffersLevelSet levelSet = new();
    public int currentRoundIndex = -1;
    public int realRoundIndex;
    public int roundOffset;
    public PufferRoundData? currentRound;
    public int gameCoins;
    public int gamePoints;
    public bool newHighScore;
    public bool firstScore;
    public State state;
    public float timer;
    public PuffersGame? game;
    public PuffersProgressPanel? PuffersProgressPanel;

    protected override void Awake()
    {
        instance = this;
        game = GetComponent<PuffersGame>();
        PufferRoundData.InitTypes(game?.typeCount ?? 5);
        var canvas = GetComponentInChildren<Canvas>(true);
        canvas?.gameObject.SetActive(true);
        PuffersProgressPanel = canvas is null ? null : GameUtils.DeepChild<PuffersProgressPanel>(canvas.transform, "PuffersProgressPanel");
        PuffersProgressPanel?.Hide();
        SetState(State.OFF);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update() => timer += Time.DeltaTime;

    // ------------------------------------------------------------------ a game and its rounds

    /// <summary>A new game from the first round.</summary>
    public void Reset()
    {
        newHighScore = false;
        gameCoins = 0;
        gamePoints = 0;
        currentRoundIndex = -1;
        GameContinuePopup.GameStarted();
        SetNextRound();
    }

    public void SetNextRound()
    {
        if (levelSet.rounds.Count == 0)
        {
            Log.Error("The Puffers level set has no rounds");
            return;
        }
        currentRoundIndex++;
        realRoundIndex = roundOffset + currentRoundIndex;
        var record = levelSet.rounds[Math.Clamp(realRoundIndex, 0, levelSet.rounds.Count - 1)];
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

    public void SetState(State s)
    {
        state = s;
        timer = 0f;
        switch (s)
        {
            case State.PLAY_ROUND:
                PuffersProgressPanel?.Show(currentRound!);
                game?.StartRound(currentRound!);
                break;
            case State.SHOW_WIN:
            case State.SHOW_RETRY:
                PuffersProgressPanel?.Hide();
                break;
        }
    }

    // ------------------------------------------------------------------ the board's events

    public void MadeMove()
    {
        currentRound?.Moved();
        PuffersProgressPanel?.RefreshMove();
    }

    public void Popped(int type)
    {
        gamePoints += FirebaseHelper.GetInt("PuffersPointsPerPop", 20);
        currentRound?.Popped(type);
        PuffersProgressPanel?.RefreshGoals();
    }

    public void ShowCoins() => PuffersProgressPanel?.SetCoins(gameCoins, false);

    public void AddRoundCoins()
    {
        int c = currentRound?.CalcCoins() ?? 0;
        gameCoins += c;
        PuffersProgressPanel?.SetCoins(gameCoins, true);
    }

    public void RoundEnded(bool win)
    {
        if (win) SetNextRound();
        else SetState(State.SHOW_WIN);
    }
}
