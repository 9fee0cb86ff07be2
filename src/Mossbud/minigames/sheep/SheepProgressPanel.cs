using System.Globalization;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames.Sheep;

/// <summary>The HUD of the counting game: round number, clock bar, score and coins; an app pause pauses the game.</summary>
public sealed class SheepProgressPanel : Component, IGameHud
{
    static SheepProgressPanel? instance;
    static SheepProgressPanel() => World.Created += _ => instance = null;
    public static SheepProgressPanel? Instance => instance.IsAlive() ? instance : null;

    public Text? RoundNumber;
    public GameScorePanel? GameScorePanel;
    public GameCoinsPanel? GameCoinsPanel;
    public RoundCoinsPanel? RoundCoinsPanel;
    public Transform? GameCoinsTarget;
    public GameObject? ExitButton;
    public GameClockBar? clock;
    bool ready;

    public void Init()
    {
        if (ready) return;
        ready = true;
        instance = this;
        RoundNumber = GameUtils.DeepChild<Text>(transform, "RoundNumber");
        GameScorePanel = GameUtils.DeepChild<GameScorePanel>(transform, "GameScorePanel");
        GameCoinsPanel = GameUtils.DeepChild<GameCoinsPanel>(transform, "GameCoinsPanel");
        RoundCoinsPanel = GameUtils.DeepChild<RoundCoinsPanel>(transform, "RoundCoinsPanel");
        GameCoinsTarget = GameCoinsPanel is null ? null : GameUtils.DeepChild(GameCoinsPanel.transform, "CoinIcon");
        ExitButton = GameUtils.DeepChild(gameObject, "ExitButton");
        clock = GetComponentInChildren<GameClockBar>(true);
        clock?.Init();
        RoundCoinsPanel?.Init();
        if (RoundCoinsPanel is not null) RoundCoinsPanel.OnCoinRemove += OnCoinRemove;
    }

    protected override void Awake() => Init();

    public void Show()
    {
        Init();
        gameObject.SetActive(true);
        ExitButton?.SetActive(UserData.OnBoardingDone);
        RoundCoinsPanel?.Hide();
        GameScorePanel?.Reset();
        ResetTime(true);
        if (RoundNumber is not null) RoundNumber.text = "1";
    }

    public void Hide()
    {
        Init();
        gameObject.SetActive(false);
    }

    public void ShowRoundNum(int num)
    {
        if (RoundNumber is not null) RoundNumber.text = num.ToString(CultureInfo.InvariantCulture);
    }

    public void ResetTime(bool includeBar) => clock?.ResetTime(includeBar);
    public void SetTimeLeft(float timeLeft, float totalTimeInRound) => clock?.SetTimeLeft(timeLeft, totalTimeInRound);
    public void UpdateFillColor(float timeLeft, float totalTimeInRound) => clock?.UpdateFillColor(timeLeft, totalTimeInRound);
    public void SetTimeAlert(bool isActive) => clock?.SetTimeAlert(isActive);
    public void StopAlertSound() => clock?.StopAlertSound();
    public bool TimeIsLow => clock?.timeIsLow ?? false;

    public void SetCoins(int coins, bool wait) => GameCoinsPanel?.ShowCoins(coins, wait);

    /// <summary>The round's coins rise where the answer was pressed.</summary>
    public void ShowRoundCoins(int coins, SheepAnswer answer)
    {
        if (RoundCoinsPanel is null) return;
        if (answer.CoinsSrc is { } src) RoundCoinsPanel.transform.Position = src.Position;
        RoundCoinsPanel.Show(coins);
    }

    public void RefreshPoints() => GameScorePanel?.RefreshPoints();

    /// <summary>The pause button: the sheep hide and the clock stands while the pause panel is open.</summary>
    public void OnPressPause()
    {
        if (SheepGame.Instance is { } game) game.Freeze = true;
        CommonUIManager.GamePausePanel?.Show(false);
    }

    public void OnCoinRemove(Transform coin) => GameCoinsPanel?.OneCoinFly(coin);
    public void AfterCoinFly() => GameCoinsPanel?.AfterCoinFly();
    public Transform? GetCoinsTarget() => GameCoinsTarget;
    public void SetProgress() { }
    public void LowCheck() { }
    public void RefreshMove() { }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) OnPressPause();
    }
}
