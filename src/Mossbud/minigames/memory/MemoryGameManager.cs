using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames.Memory;

/// <summary>
/// The manager of the memory game: rounds from the level set, the pairs' timed award, the coins of
/// a won round, and the common shape of the frame for the rest.
/// </summary>
public sealed class MemoryGameManager : GameManager<MemoryGameManager>
{
    public const string gameID = "Memory";

    public MemoryLevelSet levelSet = new();
    public MemoryRoundData? currentRound;
    public MemoryProgressPanel? MemoryProgressPanel;
    public MemoryGame? game;

    public override string GameId => gameID;
    public override string SceneName => MemoryScene.Name;
    protected override IGameHud? Hud => MemoryProgressPanel;
    protected override float ResetDelay => 0.25f;
    protected override int? AnalyticsRoundIndex => currentRound?.showIndex;
    protected override int? AnalyticsMovesLeft => currentRound?.movesLeft;
    protected override string? ContentError => levelSet.rounds.Count == 0 ? "the level set has no rounds" : null;

    public static void OpenGame() => Open(MemoryScene.Name, OpenGame);

    protected override void FindParts()
    {
        game = GetComponent<MemoryGame>();
        MemoryProgressPanel = FindHud<MemoryProgressPanel>("MemoryProgressPanel");
    }

    protected override void OnStartingFlow(bool fresh)
    {
        // The game's own coin counter stands where the pet screen's would.
        CoinsPanel.Instance?.Hide();
        game?.Init();
        // The cards live in the game's own camera: the tutorial finger points through it.
        FingerPanel.Instance?.SetConvertCam(game?.GameCamera);
    }

    public override void Reset()
    {
        ResetScores();
        SetNextRound();
    }

    public override void SetNextRound()
    {
        if (TakeNextRound(levelSet.rounds) is not { } round) return;
        currentRound = round;
        currentRound.showIndex = currentRoundIndex + 1;
        currentRound.Reset();
        game?.StartRound(currentRound);
        MemoryProgressPanel?.Show(currentRound);
        ShowCoins();
        SetState(State.PLAY_ROUND);
    }

    protected override void ClearPlay()
    {
        game?.Clear();
        FingerPanel.Instance?.SetConvertCam(null);
    }

    /// <summary>A pair found <paramref name="duration"/> seconds after the deal or the previous pair.</summary>
    public void Mathched(float duration)
    {
        HiderTop?.Hide(false, true);
        AddPoints(TimedAward(duration, (int)FirebaseHelper.GetFloat("MemoryMaxPerMatch", 100f, RemoteRange.Award)));
        ShowCoins();
    }

    /// <summary>The won round's coins: 10, 15, 20, ... by round number.</summary>
    public void AddRoundCoins()
    {
        if (currentRound is null) return;
        int c = currentRound.CalcCoins();
        MemoryProgressPanel?.ShowRoundCoins(c);
        AddGameCoins(c);
    }

    public override void RoundEnded(bool win)
    {
        currentRound?.Ended();
        base.RoundEnded(win);
    }

    protected override void ClearBoard() => game?.Clear();
}
