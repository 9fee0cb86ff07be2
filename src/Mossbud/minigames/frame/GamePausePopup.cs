using System.Collections;
using System.Globalization;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames;

/// <summary>Leaving a running game with coins at stake: the confirm credits them and leaves one second later; the cancel goes back to the game.</summary>
public sealed class GamePausePopup : GamePopupBase
{
    public Text? CoinsText;
    public Text? CrownsText;
    public GameObject? CoinIcon;
    public int coins;
    public int crowns;
    public GameManagerBase? game;
    bool ready;

    public void Init()
    {
        if (ready) return;
        ready = true;
        CoinsText = GameUtils.DeepChild<Text>(transform, "CoinsText");
        CrownsText = GameUtils.DeepChild<Text>(transform, "CrownsText");
        CoinIcon = GameUtils.DeepChild(gameObject, "CoinIcon");
    }

    protected override void Awake() => Init();

    public void Show()
    {
        Init();
        ShowInFront();
        game = AppManager.CurrentGame;
        coins = game?.GetGameCoins() ?? 0;
        crowns = game?.GetGameCrowns() ?? 0;
        if (CoinsText is not null) CoinsText.text = coins.ToString(CultureInfo.InvariantCulture);
        if (CrownsText is not null) CrownsText.text = crowns.ToString(CultureInfo.InvariantCulture);
    }

    public void OnConfirm()
    {
        StopAllCoroutines();
        StartCoroutine(Confirm());
    }

    IEnumerator Confirm()
    {
        CoinsPanel.Instance?.Show();
        // A game already paid by the reward screen under this popup pays nothing more.
        if (game?.TakeCoinsToCredit() ?? false)
        {
            Owner.Expect(UserData.Instance, "AddCoins")?.AddCoins(coins, "other", true);
            CoinsPanel.Instance?.Refresh(false);
        }
        UserData.PendingGameCoins = 0;
        if (CoinIcon is not null) CoinsPanel.Instance?.OneCoinFly(CoinIcon.transform);
        yield return new WaitForSeconds(1f);
        AppManager.CurrentGame?.UserQuit();
    }

    /// <summary>The cancel: the game goes on.</summary>
    public override void Hide()
    {
        CoinsPanel.Instance?.Hide();
        base.Hide();
    }
}
