using Mossbud.Common;
using System.Globalization;
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>
/// The credit burst: 8 to 25 spinning coins fly from where credits were earned to the credit
/// counter, which catches up with the balance as each coin arrives, and a "+sum" text pops at the
/// start. The coins are made once at start-up.
/// </summary>
public sealed class CoinCollector : MustInit.Item
{


    public static CoinCollector? Instance => Sole<CoinCollector>.Instance;

    public int minCoins = 8;
    public int maxCoins = 25;
    public int minSum = 100;
    public int maxSum = 1500;
    public float coinInterval = 0.05f;
    /// <summary>Start jitter in world units of 100 canvas units (the coins' sprite scale).</summary>
    public float xJitter = 0.5f;
    public float yJitter = 0.1f;
    public FlyingCoin? coinBase;
    public GameObject? flyTo;
    public readonly List<FlyingCoin> coins = new();
    public Text? CoinsSumText;
    public Animator? CoinsSumAnim;
    public UiParticles? CoinsEffect;
    public float burstDuration = -1f;
    bool hiding;

    /// <summary>Canvas units per world unit of the jitter.</summary>
    public const float UnitsPerWorld = 100f;

    public override void Init()
    {
        Sole<CoinCollector>.Claim(this);
        if (coinBase is not null && coins.Count == 0)
        {
            coins.Add(coinBase);
            var parent = coinBase.transform.Parent;
            for (int i = 1; i < maxCoins; i++)
            {
                var clone = Instantiate(coinBase.gameObject, parent);
                clone.transform.LocalScale = coinBase.transform.LocalScale;
                clone.transform.LocalPosition = coinBase.transform.LocalPosition;
                coins.Add(clone.GetComponent<FlyingCoin>()!);
            }
        }
        CoinsSumText = GameUtils.DeepChild<Text>(gameObject, "CoinsSumText");
        if (CoinsSumText is not null)
        {
            CoinsSumAnim = CoinsSumText.GetComponentInParent<Animator>(true);
            CoinsSumText.transform.Parent?.SetAsLastSibling();
        }
        if (flyTo is not null) CoinsEffect = GameUtils.DeepChild<UiParticles>(flyTo, "CoinsEffect");
        CoinsSumText?.transform.Parent?.gameObject.SetActive(false);
        Hide();
    }

    /// <summary>-1 without a collector or while its first coin rests; else how long the last burst's coins set off.</summary>
    public static float duration => Instance is { } c && c.coins.Count > 0 && c.coins[0].isActive ? c.burstDuration : -1f;

    public bool IsFlying()
    {
        foreach (var c in coins) if (c.isActive) return true;
        return false;
    }

    /// <summary>How many coins a sum flies.</summary>
    public int CoinCount(int sum)
    {
        if (sum <= minSum) return minCoins;
        if (sum >= maxSum) return maxCoins;
        return minCoins + (int)MathF.Round((float)(sum - minSum) / (maxSum - minSum) * (maxCoins - minCoins), MidpointRounding.ToEven);
    }

    /// <summary>Flies the credits of <paramref name="sum"/> from the object to the credit counter.</summary>
    public void Fly(GameObject? from, int sum)
    {
        if (sum == 0 || from is null) return;
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("RewardCredits");
        int n = Math.Min(CoinCount(sum), coins.Count);

        if (CoinsEffect is not null)
        {
            CoinsEffect.burstCycles = n;
            CoinsEffect.burstInterval = coinInterval;
        }
        burstDuration = coinInterval * n;

        var fromPos = ScreenSpace.ToCanvasWorld(ScreenSpace.ToScreen(from.transform), transform);
        var toPos = flyTo is null ? fromPos : flyTo.transform.Position;
        for (int i = 0; i < n; i++) coins[i].Fly(fromPos, toPos, coinInterval * i);

        if (CoinsSumText is not null)
        {
            var holder = CoinsSumText.transform.Parent!;
            holder.gameObject.SetActive(true);
            holder.Position = fromPos;
            CoinsSumText.text = "+" + sum.ToString(CultureInfo.InvariantCulture);
            CoinsSumAnim?.SetTrigger("Pop");
        }
    }

    /// <summary>The burst's particles, once, when the first coin arrives.</summary>
    public void PlayBurst(FlyingCoin coin)
    {
        if (coins.Count > 0 && coins[0] == coin) CoinsEffect?.Play();
    }

    /// <summary>Hides every coin; a flight cut short brings the credit counter to the balance.</summary>
    public void Hide()
    {
        if (hiding) return;
        hiding = true;
        try
        {
            bool wasFlying = false;
            foreach (var c in coins) wasFlying |= c.Hide();
            if (wasFlying) Owner.Expect(Economics.Instance, "AddCredits")?.AddCredits(0, "other", true);
            gameObject.SetActive(false);
        }
        finally { hiding = false; }
    }

    protected override void OnDisable() => Hide();
}
