using Mossbud.Common;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Minigames.Muncher;

/// <summary>The HUD of Muncher: the step number, score, coins at the basket, lives; its pause and the app pause freeze play.</summary>
public sealed class MuncherProgressPanel : LivesProgressPanel
{
    public static MuncherProgressPanel? Instance => Sole<MuncherProgressPanel>.Instance;

    protected override void Register() => Sole<MuncherProgressPanel>.Claim(this);

    public void Show() => ShowPanel(1);

    public void ShowRoundNum(int num)
    {
        Init();
        SetRoundNumber(num);
    }

    /// <summary>The step's coins rise at the basket.</summary>
    public override void ShowRoundCoins(int coins)
    {
        if (RoundCoinsPanel is null) return;
        if (MuncherBasket.Instance is { } basket && MuncherGame.Instance?.GameCamera is { } cam)
        {
            var screen = cam.WorldToScreenPoint(basket.transform.Position);
            RoundCoinsPanel.transform.Position = new System.Numerics.Vector3(screen.X, screen.Y + 120f, 0f);
        }
        RoundCoinsPanel.Show(coins);
    }

    /// <summary>The pause button: play freezes first, then the pause panel opens.</summary>
    public override void OnPressPause()
    {
        if (MuncherGame.Instance is { } game) game.Freeze = true;
        CommonUIManager.Get<GamePausePanel>()?.Show(false);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && gameObject.ActiveInHierarchy) OnPressPause();
    }
}
