using System.Globalization;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames.Tiles;

/// <summary>
/// The HUD above the board: round number, score, coins, the round's clock bar with its low-time
/// alarm, and the bonus icons that fly from a vanishing tile to the clock or the coins.
/// </summary>
public sealed class SortingProgressPanel : GameHudPanel
{
    public GameClockBar? clock;
    public Sprite? timerImg, coinImg;
    public static readonly Color BonusTimeColor = Palette.Hex("#55EC81");

    protected override void FindParts()
    {
        clock = GetComponentInChildren<GameClockBar>(true);
        clock?.Init();
        timerImg ??= GameArt.Get("clock");
        coinImg ??= GameArt.Get("coin");
    }

    /// <summary>Shown for a round (its number counts from 1) with a full clock; the "+coins" may still be leaving.</summary>
    public void Show(int round)
    {
        ShowPanel(round, hideRoundCoins: false);
        ResetTime(true);
    }

    public void SetTimeLeft(float timeLeft, float totalTimeInRound) => clock?.SetTimeLeft(timeLeft, totalTimeInRound);
    public void ResetTime(bool includeBar) => clock?.ResetTime(includeBar);
    public void SetTimeAlert(bool isActive) => clock?.SetTimeAlert(isActive);
    public void StopAlertSound() => clock?.StopAlertSound();
    public void UpdateFillColor(float timeLeft, float total) => clock?.UpdateFillColor(timeLeft, total);
    public bool timeIsLow => clock?.timeIsLow ?? false;

    /// <summary>The low-time alarm ends (a round's end, a quit).</summary>
    public void EndAlert()
    {
        if (clock is null) return;
        clock.timeIsLow = false;
        clock.SetTimeAlert(false);
        clock.StopAlertSound();
    }


    /// <summary>The round coins panel is still showing the last round's coins.</summary>
    public bool IsBusy() => RoundCoinsPanel is not null && RoundCoinsPanel.gameObject.ActiveInHierarchy;

    /// <summary>A bonus icon flies from the tile to the clock (time) or the coins (coin) with its "+value" label.</summary>
    public void AddBonus(PickableItem tile, int bonusVal, Action onCompleteAnim)
    {
        var engine = FlyingImageEngine.Instance;
        var from = tile.BonusImagePosition.Position;
        switch (tile.BonusType)
        {
            case PickableItem.BonusT.TIME:
                var clockTarget = clock?.clockImg?.transform;
                if (engine is null || clockTarget is null) { onCompleteAnim(); return; }
                var t = engine.MoveWithAnimation(timerImg, from, clockTarget.Position, 0.56f, 0.6f, () =>
                {
                    clock?.animClock?.SetTrigger("GotBonus");
                    onCompleteAnim();
                });
                Label(t, from, "+" + bonusVal.ToString(CultureInfo.InvariantCulture) + "s", BonusTimeColor);
                break;
            case PickableItem.BonusT.COIN:
                var coinTarget = GameCoinsPanel?.transform;
                if (engine is null || coinTarget is null) { onCompleteAnim(); return; }
                var c = engine.MoveWithAnimation(coinImg, from, coinTarget.Position, 0.5f, 0.6f, onCompleteAnim);
                Label(c, from, "+" + bonusVal.ToString(CultureInfo.InvariantCulture), Color.White);
                break;
        }
    }

    static void Label(GameObject flying, System.Numerics.Vector3 from, string text, Color color)
    {
        var holder = GameUtils.DeepChild(flying.transform, "CoinsTextAnim");
        if (holder is null) return;
        holder.Position = from;
        if (GameUtils.DeepChild<Text>(holder, "CoinsText") is { } label)
        {
            label.text = text;
            label.color = color;
        }
        holder.gameObject.GetComponent<Animator>()?.Play("Rise", 0, 0f);
    }
}
