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
    public int lives;

    public override string GameId => gameID;
    public override string SceneName => CakeupScene.Name;
    protected override IGameHud? Hud => CakeupProgressPanel;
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
        CakeupProgressPanel = GameUtils.DeepChild<CakeupProgressPanel>(transform, "CakeupProgressPanel");
        CakeupProgressPanel?.Init();
        CakeupProgressPanel?.Hide();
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
        lives = StartLives;
        CakeupProgressPanel?.SetLives(lives, false);
    }

    public override void SetNextRound()
    {
        if (levelSet.rounds.Count == 0) return;
        currentRoundIndex++;
        currentRound = levelSet.rounds[Math.Clamp(currentRoundIndex, 0, levelSet.rounds.Count - 1)];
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
        AddPoints(TimedAward(duration, (int)FirebaseHelper.GetFloat("CakeupMaxPerNeedle", 100f)));
    }

    /// <summary>A candle hit another: a life, except during the pet's onboarding; answers whether the game goes on.</summary>
    public bool LostLife()
    {
        if (!UserData.OnBoardingDone) return true;
        lives--;
        CakeupProgressPanel?.SetLives(lives, true);
        return lives > 0;
    }

    /// <summary>The continue bonus.</summary>
    public void AddLives(int l)
    {
        lives += l;
        CakeupProgressPanel?.SetLives(lives, false);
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

    public void DebugPlayRound(int index)
    {
        if (state == State.OFF) return;
        game?.Clear();
        currentRoundIndex = index - 1;
        SetNextRound();
    }
}
