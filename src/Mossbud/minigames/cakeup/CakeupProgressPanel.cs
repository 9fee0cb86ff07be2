using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Cakeup;

/// <summary>The HUD of Cakeup: round number, the bar of candles stuck against the round's goal, lives, score and coins.</summary>
public sealed class CakeupProgressPanel : LivesProgressPanel
{
    public static CakeupProgressPanel? Instance => Sole<CakeupProgressPanel>.Instance;

    public CakeupRoundData? round;
    public InventoryProgressBar? CakeupProgressBar;

    protected override void Register() => Sole<CakeupProgressPanel>.Claim(this);

    protected override void FindParts()
    {
        base.FindParts();
        CakeupProgressBar = GameUtils.DeepChild<InventoryProgressBar>(transform, "CakeupProgressBar");
    }

    /// <summary>A round: the panel shows its number and an empty bar.</summary>
    public void Show(CakeupRoundData r)
    {
        round = r;
        ShowPanel(r.showIndex);
        CakeupProgressBar?.Set(0, r.goal, false, 0f);
    }

    /// <summary>One step of the bar for each counted candle.</summary>
    public new void SetProgress(int needlesCorrect)
    {
        if (round is not null) CakeupProgressBar?.Set(needlesCorrect, round.goal, true, 0f);
    }
}
