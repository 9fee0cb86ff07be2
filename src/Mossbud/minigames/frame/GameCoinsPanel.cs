using System.Collections;
using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames;

/// <summary>
/// The game's coin counter on a HUD: it counts to a new total at once, or waits for the flying coin
/// of a won round to land before it moves.
/// </summary>
public sealed class GameCoinsPanel : Component
{
    public CreditTextView? CoinsText;
    public UiParticles? CoinsEffect;
    public GameObject? FlyingCoin;
    public GameObject? CoinIcon;
    public int val;
    public int pendingVal;
    public float oneCoinFlyDuration = 0.5f;
    bool ready;

    public void Init()
    {
        if (ready) return;
        ready = true;
        CoinsText = GameUtils.DeepChild<CreditTextView>(transform, "CoinsText");
        CoinsEffect = GameUtils.DeepChild<UiParticles>(transform, "CoinsEffect");
        FlyingCoin = GameUtils.DeepChild(gameObject, "FlyingCoin");
        CoinIcon = GameUtils.DeepChild(gameObject, "CoinIcon");
    }

    protected override void Awake() => Init();

    public void Show()
    {
        Init();
        gameObject.SetActive(true);
        FlyingCoin?.SetActive(false);
    }

    public void Hide() => gameObject.SetActive(false);

    public void Reset()
    {
        Init();
        val = 0;
        pendingVal = 0;
        CoinsText?.Set(0, true);
    }

    /// <summary>With <paramref name="wait"/> the total waits for the flying coin; without it the counter counts to it now.</summary>
    public void Set(int coins, bool wait)
    {
        Init();
        if (wait)
        {
            pendingVal = coins;
            return;
        }
        if (coins != val)
        {
            val = coins;
            CoinsText?.Set(coins, false, CreditTextView.DEFAULT_DURATION);
            CoinsEffect?.Play();
        }
        else CoinsText?.Set(coins, true);
    }

    /// <summary>What every HUD's <c>SetCoins</c> does: the panel shows, and counts to the coins (or starts again at 0).</summary>
    public void ShowCoins(int coins, bool wait)
    {
        Show();
        if (coins != 0) Set(coins, wait);
        else Reset();
    }

    /// <summary>A coin flies from <paramref name="from"/> to the counter's coin.</summary>
    public void OneCoinFly(Transform from)
    {
        Init();
        if (FlyingCoin is null || CoinIcon is null || !gameObject.ActiveInHierarchy) { AfterCoinFly(); return; }
        StartCoroutine(Fly(from.Position));
    }

    IEnumerator Fly(Vector3 start)
    {
        var coin = FlyingCoin!.transform;
        coin.Position = start;
        FlyingCoin.SetActive(true);
        Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("CoinFlyOne");
        float t = 0f;
        while (t < oneCoinFlyDuration)
        {
            t += Time.DeltaTime;
            float p = Math.Clamp(t / oneCoinFlyDuration, 0f, 1f);
            var end = CoinIcon!.transform.Position;
            coin.Position = new Vector3(start.X + (end.X - start.X) * p, start.Y + (end.Y - start.Y) * p * p * p, start.Z + (end.Z - start.Z) * p);
            yield return null;
        }
        FlyingCoin.SetActive(false);
        AfterCoinFly();
    }

    /// <summary>The coin has landed: the burst, and the counter moves to the waiting total.</summary>
    public void AfterCoinFly()
    {
        CoinsEffect?.Play();
        if (val < pendingVal) Set(pendingVal, false);
    }
}
