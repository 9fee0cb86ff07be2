using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>The "+N" pop-up of earned pet coins. Its animation calls <see cref="CoinRemove"/> once, then <see cref="Hide"/>.</summary>
public sealed class PlusCoins : Component
{
    public Text? CoinsText;
    public GameObject? CoinIcon;

    protected override void Awake()
    {
        CoinsText = GameUtils.DeepChild<Text>(gameObject, "CoinsText");
        CoinIcon = GameUtils.DeepChild(gameObject, "CoinIcon");
    }

    /// <summary>Shows "+coins" at a world position, kept inside its parent.</summary>
    public void Show(int coins, Vector3 pos)
    {
        gameObject.SetActive(true);
        var t = transform;
        t.Position = pos;
        t.LocalPosition = new Vector3(t.LocalPosition.X, t.LocalPosition.Y, 0f);
        if (t is RectTransform rt && t.Parent is RectTransform parent)
        {
            var size = parent.rect.Size;
            var p = rt.AnchoredPosition;
            rt.AnchoredPosition = new Vector2(Math.Clamp(p.X, 0f, size.X), Math.Clamp(p.Y, 0f, size.Y));
        }
        if (CoinsText is not null) CoinsText.text = PlusText(coins);
        GetComponent<Animator>()?.Play("Show", 0, 0f);
    }

    // A stroked pet pays the same few amounts over and over: each one's text is made once.
    [ProcessWide("the texts of amounts, the same in every world")]
    static readonly string?[] plusTexts = new string?[1000];

    static string PlusText(int coins) =>
        (uint)coins < (uint)plusTexts.Length ? plusTexts[coins] ??= MakePlusText(coins) : MakePlusText(coins);

    static string MakePlusText(int coins) => "+" + coins.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Hide() => gameObject.SetActive(false);

    /// <summary>The coin leaves the pop-up for the counter.</summary>
    public void CoinRemove()
    {
        if (CoinIcon is not null) CoinsPanel.Instance?.OneCoinFly(CoinIcon.transform);
    }
}
