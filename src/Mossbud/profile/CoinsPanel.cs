using Mossbud.Common;
using System.Collections;
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>
/// The pet-coin counter at the top of the pet screens, with the "+N" pop-ups where coins were
/// earned and the single coins that fly from them to the counter. The balance is changed by the
/// caller first; the effects only move the shown number. Pools of coins and pop-ups only grow.
/// </summary>
public sealed class CoinsPanel : Component
{


    public static CoinsPanel? Instance => Sole<CoinsPanel>.Instance;
    public static CoinsPanel? instance => Instance;

    public CreditTextView? CoinsText;
    public GameObject? CoinIcon;
    public UiParticles? CoinsEffect;
    public GameObject? FlyingCoin;
    public PlusCoins? PlusCoins;
    public readonly List<GameObject> allFlyingCoins = new();
    public readonly List<PlusCoins> allPlusCoins = new();
    public float oneCoinFlyDuration = 1f;
    bool ready;

    protected override void Awake() => Init();

    // The counter starts on the balance rather than counting up from 0.
    protected override void Start() => Refresh(true);

    public void Init()
    {
        if (ready) return;
        Sole<CoinsPanel>.Claim(this);
        CoinsText = GameUtils.DeepChild<CreditTextView>(gameObject, "CoinsText");
        CoinIcon = GameUtils.DeepChild(gameObject, "CoinIcon");
        CoinsEffect = GameUtils.DeepChild<UiParticles>(gameObject, "CoinsEffect");
        FlyingCoin = GameUtils.DeepChild(gameObject, "FlyingCoin");
        PlusCoins = GameUtils.DeepChild<PlusCoins>(gameObject, "PlusCoins");
        if (FlyingCoin is not null)
        {
            allFlyingCoins.Add(FlyingCoin);
            FlyingCoin.SetActive(false);
        }
        if (PlusCoins is not null)
        {
            allPlusCoins.Add(PlusCoins);
            PlusCoins.Hide();
        }
        ready = true;
    }

    /// <summary>Shows the counter set at once to the balance.</summary>
    public void Show()
    {
        Init();
        gameObject.SetActive(true);
        if (UserData.Instance is { } profile) CoinsText?.Set(profile.Coins, true);
    }

    /// <summary>The counter counts over 0.25 s (or jumps) to the balance.</summary>
    public void Refresh(bool skipAnim) => CoinsText?.Set(UserData.StoredCoins, skipAnim);

    /// <summary>Stops every flight, hides coins and pop-ups and the counter.</summary>
    public void Hide()
    {
        Init();
        StopAllCoroutines();
        foreach (var c in allFlyingCoins) if (c.IsAlive()) c.SetActive(false);
        foreach (var p in allPlusCoins) if (p.IsAlive()) p.Hide();
        gameObject.SetActive(false);
    }

    /// <summary>"+sum" rises at a world position; its animation sends a coin to the counter.</summary>
    public void PlusCoinsFly(Vector3 pos, int sum)
    {
        Init();
        if (PlusCoins is null) return;
        var popup = FreePopup();
        popup.Show(sum, pos);
    }

    PlusCoins FreePopup()
    {
        foreach (var p in allPlusCoins) if (p.IsAlive() && !p.gameObject.ActiveInHierarchy) return p;
        var clone = Instantiate(PlusCoins!.gameObject, PlusCoins.transform.Parent).GetComponent<PlusCoins>()!;
        allPlusCoins.Add(clone);
        return clone;
    }

    GameObject FreeCoin()
    {
        foreach (var c in allFlyingCoins) if (c.IsAlive() && !c.ActiveInHierarchy) return c;
        var clone = Instantiate(FlyingCoin!, transform);
        allFlyingCoins.Add(clone);
        return clone;
    }

    /// <summary>One coin flies from the object to the counter.</summary>
    public void OneCoinFly(Transform from)
    {
        Init();
        if (FlyingCoin is null || CoinIcon is null || !gameObject.ActiveInHierarchy) return;
        StartReusableRoutine(FreeFlight().Begin(FreeCoin(), from));
    }

    // The flights are kept and reused with the coins: a stroked pet pays a coin every few seconds.
    readonly List<CoinFlight> flights = new();

    protected override void OnCloned(Component source) => flights.Clear();

    CoinFlight FreeFlight()
    {
        foreach (var f in flights) if (!f.Flying) return f;
        var flight = new CoinFlight(this);
        flights.Add(flight);
        return flight;
    }

    /// <summary>
    /// One coin's flight as a routine body: placed on the object's spot on the screen, it eases to
    /// the counter's icon over <see cref="oneCoinFlyDuration"/>, then hides, the counter's sparkle
    /// plays and the counter counts to the balance.
    /// </summary>
    sealed class CoinFlight(CoinsPanel panel) : IEnumerator, IDisposable
    {
        GameObject coin = null!;
        Transform from = null!;
        Vector3 start, end;
        float t;
        bool begun, landed;

        public bool Flying { get; private set; }

        public CoinFlight Begin(GameObject c, Transform f)
        {
            coin = c;
            from = f;
            begun = landed = false;
            Flying = true;
            return this;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (!begun)
            {
                begun = true;
                start = ScreenSpace.ToCanvasWorld(ScreenSpace.ToScreen(from), panel.CoinIcon!.transform);
                end = panel.CoinIcon.transform.Position;
                coin.transform.Position = start;
                coin.SetActive(true);
                Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("CoinFlyOne");
                t = 0f;
            }
            float duration = panel.oneCoinFlyDuration;
            if (t <= duration)
            {
                t += Time.DeltaTime;
                coin.transform.Position = new Vector3(
                    Easings.Apply(start.X, end.X, t, duration, EaseFunc.SineEaseInOut),
                    Easings.Apply(start.Y, end.Y, t, duration, EaseFunc.SineEaseOut),
                    end.Z);
                return true;
            }
            if (!landed)
            {
                landed = true;
                coin.SetActive(false);
                panel.CoinsEffect?.Play();
                panel.Refresh(false);
            }
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        /// <summary>The routine ended or was stopped (the panel hidden): the flight is free again.</summary>
        public void Dispose()
        {
            Flying = false;
            coin = null!;
            from = null!;
        }
    }
}
