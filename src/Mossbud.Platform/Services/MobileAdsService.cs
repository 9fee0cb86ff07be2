namespace Mossbud.Platform;

/// <summary>The ad formats a mobile-ads service loads.</summary>
public enum MobileAdFormat
{
    Interstitial = 0,
    Rewarded = 1,
    AppOpen = 2,
    Banner = 3,
}

/// <summary>The highest content rating of the ads a user may be shown.</summary>
public enum MaxAdContentRating
{
    G = 0,
    PG = 1,
    T = 2,
    MA = 3,
}

/// <summary>The audience settings every request of the service carries.</summary>
public sealed record MobileAdsConfiguration(MaxAdContentRating MaxAdContentRating, bool TagForChildDirectedTreatment);

/// <summary>One load request: the unit, the request's extras ("npa" = "1" without consent) and the format's options.</summary>
public sealed record MobileAdRequest(MobileAdFormat Format, string UnitId, IReadOnlyDictionary<string, string> Extras)
{
    /// <summary>Banners: the anchored adaptive size for the screen's width in portrait, else the standard size.</summary>
    public bool AdaptiveBanner { get; init; }

    /// <summary>Banners: placed at the top edge, else at the bottom.</summary>
    public bool BannerAtTop { get; init; }

    /// <summary>App-open ads: requested in portrait.</summary>
    public bool Portrait { get; init; }
}

/// <summary>
/// A loaded ad. Its events come on the service's own threads; whoever listens queues what touches
/// the game to the main thread.
/// </summary>
public interface IMobileAd
{
    MobileAdFormat Format { get; }

    /// <summary>The class of the mediation adapter that delivered the ad, as the service reports it.</summary>
    string? MediationAdapterClassName { get; }

    bool CanShowAd();

    /// <summary>Puts the ad on screen; a rewarded ad reports its reward through <paramref name="onReward"/> (type, amount).</summary>
    void Show(Action<string, double>? onReward = null);

    /// <summary>Banners: takes the banner off screen (it stays loaded).</summary>
    void Hide();

    void Destroy();

    /// <summary>Banners: the height on screen in pixels.</summary>
    float HeightInPixels { get; }

    event Action<string>? FullScreenContentFailed;
    event Action? FullScreenContentOpened;
    event Action? FullScreenContentClosed;
    event Action? ImpressionRecorded;

    /// <summary>A paid impression: the value in micro-units of the currency, and the currency's code.</summary>
    event Action<long, string>? Paid;
}

/// <summary>
/// The mobile-ads SDK as the game uses it: start once with the audience settings, pass settings to
/// the mediated networks, load ads. Start-up completion and load results arrive on the service's
/// own threads.
/// </summary>
public interface IMobileAdsService
{
    void Initialize(MobileAdsConfiguration configuration, Action onInitialized);

    /// <summary>A setting of one mediated network (consent, age restriction, adapter start-up).</summary>
    void SetMediationSetting(string network, string key, string value);

    /// <summary>Loads an ad: the ad, or none and the error's message.</summary>
    void Load(MobileAdRequest request, Action<IMobileAd?, string?> onLoaded);
}

/// <summary>
/// The desktop has no mobile-ads SDK. This stand-in starts at once and answers every load with
/// "no fill" from a worker thread, as a phone does that gets no ad; it shows nothing and uses no
/// network. It keeps what it was given, so tests can read the audience settings, the extras of each
/// request (the last <see cref="KeptRequests"/>) and the mediation settings. An answer goes to the
/// pool in a reply object it reuses, so a retried load allocates nothing here.
/// </summary>
public sealed class DesktopMobileAds : IMobileAdsService
{
    public const string NoFill = "No fill";

    /// <summary>The stand-in's own application id and unit names: the game's settings default to them.</summary>
    public const string AppId = "desktop-ads-app";

    public static class Units
    {
        public const string Interstitial = "desktop-interstitial";
        public const string InterstitialMature = "desktop-interstitial-mature";
        public const string InterstitialExperiment = "desktop-interstitial-experiment";
        public const string Rewarded = "desktop-rewarded";
        public const string RewardedMature = "desktop-rewarded-mature";
        public const string Banner = "desktop-banner";
        public const string BannerMature = "desktop-banner-mature";
        public const string SecondaryInterstitial = "desktop-secondary-interstitial";
        public const string SecondaryInterstitialMature = "desktop-secondary-interstitial-mature";
    }

    /// <summary>The stand-in's test units, one per format, the way an SDK publishes its test units.</summary>
    public static class TestUnits
    {
        public const string Interstitial = "desktop-test-interstitial";
        public const string InterstitialExperiment = "desktop-test-interstitial-experiment";
        public const string Rewarded = "desktop-test-rewarded";
        public const string Banner = "desktop-test-banner";
        public const string AppOpen = "desktop-test-app-open";
    }

    readonly object gate = new();
    readonly List<MobileAdRequest> requests = new(KeptRequests);
    readonly Dictionary<(string network, string key), string> mediation = new();

    int pending;

    public MobileAdsConfiguration? Configuration { get; private set; }
    public int Initializations { get; private set; }

    /// <summary>Answers handed to the thread pool and not yet given back: a test on a loaded machine
    /// waits for them before its next frame, so the answers arrive in the frame they would on an idle one.</summary>
    public int PendingAnswers => Volatile.Read(ref pending);

    public IReadOnlyList<MobileAdRequest> Requests { get { lock (gate) return requests.ToArray(); } }

    public IReadOnlyDictionary<(string network, string key), string> Mediation
    {
        get { lock (gate) return new Dictionary<(string, string), string>(mediation); }
    }

    public void Initialize(MobileAdsConfiguration configuration, Action onInitialized)
    {
        lock (gate)
        {
            Configuration = configuration;
            Initializations++;
        }
        Answer(onInitialized, null);
    }

    public void SetMediationSetting(string network, string key, string value)
    {
        lock (gate) mediation[(network, key)] = value;
    }

    /// <summary>How many of the last requests the stand-in keeps for <see cref="Requests"/>: a long session's retries keep no more.</summary>
    public const int KeptRequests = 256;

    public void Load(MobileAdRequest request, Action<IMobileAd?, string?> onLoaded)
    {
        lock (gate)
        {
            if (requests.Count == KeptRequests) requests.RemoveAt(0);
            requests.Add(request);
        }
        Answer(null, onLoaded);
    }

    readonly Stack<Reply> spareReplies = new();

    // An SDK answers on a thread of its own; the caller brings the answer to the main thread.
    void Answer(Action? started, Action<IMobileAd?, string?>? loaded)
    {
        Interlocked.Increment(ref pending);
        Reply? reply;
        lock (gate) spareReplies.TryPop(out reply);
        reply ??= new Reply(this);
        reply.Started = started;
        reply.Loaded = loaded;
        ThreadPool.UnsafeQueueUserWorkItem(reply, preferLocal: false);
    }

    /// <summary>One answer on its way: a start-up's completion or a load's "no fill".</summary>
    sealed class Reply(DesktopMobileAds owner) : IThreadPoolWorkItem
    {
        public Action? Started;
        public Action<IMobileAd?, string?>? Loaded;

        public void Execute()
        {
            var (started, loaded) = (Started, Loaded);
            Started = null;
            Loaded = null;
            lock (owner.gate) owner.spareReplies.Push(this);
            try
            {
                started?.Invoke();
                loaded?.Invoke(null, NoFill);
            }
            finally { Interlocked.Decrement(ref owner.pending); }
        }
    }
}
