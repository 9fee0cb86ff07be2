using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Sheep;

/// <summary>The HUD of the counting game: round number, clock bar, score and coins; an app pause pauses the game.</summary>
public sealed class SheepProgressPanel : GameHudPanel
{
    public static SheepProgressPanel? Instance => Sole<SheepProgressPanel>.Instance;

    public GameClockBar? clock;

    protected override void Register() => Sole<SheepProgressPanel>.Claim(this);

    protected override void FindParts()
    {
        clock = GetComponentInChildren<GameClockBar>(true);
        clock?.Init();
    }

    public void Show()
    {
        ShowPanel(1);
        ResetTime(true);
    }

    public void ShowRoundNum(int num) => SetRoundNumber(num);

    public void ResetTime(bool includeBar) => clock?.ResetTime(includeBar);
    public void SetTimeLeft(float timeLeft, float totalTimeInRound) => clock?.SetTimeLeft(timeLeft, totalTimeInRound);
    public void UpdateFillColor(float timeLeft, float totalTimeInRound) => clock?.UpdateFillColor(timeLeft, totalTimeInRound);
    public void SetTimeAlert(bool isActive) => clock?.SetTimeAlert(isActive);
    public void StopAlertSound() => clock?.StopAlertSound();
    public bool TimeIsLow => clock?.timeIsLow ?? false;

    /// <summary>The round's coins rise where the answer was pressed.</summary>
    public void ShowRoundCoins(int coins, SheepAnswer answer)
    {
        if (RoundCoinsPanel is null) return;
        if (answer.CoinsSrc is { } src) RoundCoinsPanel.transform.Position = src.Position;
        RoundCoinsPanel.Show(coins);
    }

    /// <summary>The pause button: the sheep hide and the clock stands while the pause panel is open.</summary>
    public override void OnPressPause()
    {
        if (SheepGame.Instance is { } game) game.Freeze = true;
        CommonUIManager.Get<GamePausePanel>()?.Show(false);
    }

    public void SetProgress() { }
    public void LowCheck() { }
    public void RefreshMove() { }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) OnPressPause();
    }
}
