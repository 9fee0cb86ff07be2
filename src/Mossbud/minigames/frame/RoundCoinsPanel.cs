using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames;

/// <summary>The "+coins" of a won round; its animation sends a coin to the game's counter and then hides the panel.</summary>
public sealed class RoundCoinsPanel : Component
{
    public Text? CoinsText;
    public GameObject? CoinIcon;
    public Action<Transform>? OnCoinRemove;
    bool ready;

    public void Init()
    {
        if (ready) return;
        ready = true;
        CoinsText = GameUtils.DeepChild<Text>(transform, "CoinsText");
        CoinIcon = GameUtils.DeepChild(gameObject, "CoinIcon");
    }

    protected override void Awake() => Init();

    public void Show(int coins)
    {
        Init();
        gameObject.SetActive(true);
        if (CoinsText is not null) CoinsText.text = "+" + coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        GetComponent<Animator>()?.Play("Show");
    }

    public void Hide() => gameObject.SetActive(false);

    /// <summary>Called by the panel's animation when its coin leaves.</summary>
    public void CoinRemove()
    {
        Init();
        OnCoinRemove?.Invoke(CoinIcon?.transform ?? transform);
    }
}
