using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames.Cakeup;

/// <summary>
/// The manager of Cakeup: rounds from the level set, four lives for the whole game (free during the
/// pet's onboarding), the candles' timed award, the coins of a won round, and the common shape of the
/// frame for the rest.
/// </summary>
public sealed class CakeupGameManager : GameManager<CakeupGameManager>
{
    public const string gameID = "Cakeup";
    public const int StartLives = 4;

    public CakeupLevelSet levelSet = new();
    public CakeupRoundData? currentRound;
    public CakeupProgressPanel? CakeupProgressPanel;
    public CakeupGame? game;

    public override string GameId => gameID;
    public override string SceneName => CakeupScene.Name;
    protected override IGameHud? Hud => CakeupProgressPanel;
    protected override LivesProgressPanel? LivesHud => CakeupProgressPanel;
    protected override float ResetDelay => 0.25f;
    protected override int? AnalyticsRoundIndex => currentRound?.showIndex;
    protected override string? ContentError =>
        levelSet.rounds.Count == 0 || levelSet.needleTemplates.Count == 0 ? "the level set has no rounds or no candles" : null;

    public static void OpenGame() => Open(CakeupScene.Name, OpenGame);

    protected override void Awake()
    {
        base.Awake();
        levelSet.Init();
    }

    protected override void FindParts()
    {
        game = GetComponent<CakeupGame>();
        CakeupProgressPanel = FindHud<CakeupProgressPanel>("CakeupProgressPanel");
    }

    protected override void OnStartingFlow(bool fresh)
    {
        // The game's own coin counter stands where the pet screen's would.
        CoinsPanel.Instance?.Hide();
        // The launch point lives in the game's camera: the tutorial finger points through it.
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
        if (TakeNextRound(levelSet.rounds) is not { } round) return;
        currentRound = round;
        currentRound.showIndex = currentRoundIndex + 1;
        currentRound.Started();
        CakeupProgressPanel?.Show(currentRound);
        game?.StartRound(currentRound);
        ShowCoins();
        SetState(State.PLAY_ROUND);
    }

    protected override void ClearPlay()
    {
        game?.Clear();
        FingerPanel.Instance?.SetConvertCam(null);
    }

    /// <summary>A candle counted <paramref name="duration"/> seconds after the round's start or the previous candle.</summary>
    public void PlacedNeedle(float duration)
    {
        HiderTop?.Hide(false, true);
        AddPoints(TimedAward(duration, (int)FirebaseHelper.GetFloat("CakeupMaxPerNeedle", 100f, RemoteRange.Award)));
    }

    /// <summary>The won round's coins: 10, 15, 20, ... by round number.</summary>
    public void AddRoundCoins()
    {
        if (currentRound is null) return;
        int c = currentRound.CalcCoins();
        CakeupProgressPanel?.ShowRoundCoins(c);
        AddGameCoins(c);
    }

    public override void RoundEnded(bool win)
    {
        currentRound?.Ended();
        base.RoundEnded(win);
    }

    protected override void ClearBoard() => game?.Clear();
}
