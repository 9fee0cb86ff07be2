using Kestovar.SDK.Ads;
using Mossbud.Ads;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Tests.Ads;

/// <summary>An attribution service that records the cross-promotion calls, and can fail them.</summary>
sealed class FakeAttribution : IAttributionService
{
    public List<(string appId, string campaign, Dictionary<string, string> parameters)> Impressions { get; } = new();
    public List<(string appId, string campaign, Dictionary<string, string> parameters, Component? host)> Clicks { get; } = new();
    public bool Fail { get; set; }

    public void SetDebugLogging(bool on) { }
    public void Initialize(string devKey, string appId) { }
    public void Start() { }
    public bool IsStopped => false;
    public void SetCurrencyCode(string currency) { }
    public void SetSharingFilter(string partner) { }
    public void SetCollectAdvertisingId(bool collect) { }
    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) { }

    public void RecordCrossPromoImpression(string appId, string campaign, IReadOnlyDictionary<string, string> parameters)
    {
        if (Fail) throw new InvalidOperationException("attribution down");
        Impressions.Add((appId, campaign, new Dictionary<string, string>(parameters)));
    }

    public void AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string> parameters, Component? host)
    {
        if (Fail) throw new InvalidOperationException("attribution down");
        Clicks.Add((appId, campaign, new Dictionary<string, string>(parameters), host));
    }
}

/// <summary>
/// The ad manager's object with the game's policy, the creatives registered, a recording attribution
/// service and address opener, and the message popup; online unless told otherwise.
/// </summary>
sealed class CrossPromoWorld : IDisposable
{
    public AdWorld Ads { get; }
    public FakeAttribution Attribution { get; } = new();
    public RecordingUrlOpener Opener { get; } = new();
    public GameObject MessagePanel { get; private set; } = null!;

    /// <summary>With <paramref name="canvas"/> the cross-promotion canvas is built and the manager initialised on it.</summary>
    public CrossPromoWorld(Dictionary<string, string>? remote = null, bool online = true, bool open = false, Action? beforeBuild = null, bool canvas = false)
    {
        Ads = new AdWorld(open: open, remote: remote, beforeBuild: () =>
        {
            CrossPromoArt.Register(World.Current.Resources);
            beforeBuild?.Invoke();
        });
        H.World.App.InternetReachable = online;
        PlatformServices.Attribution = Attribution;
        DeviceServices.UrlOpener = Opener;
        if (canvas)
        {
            Ads.BuildCrossPromoCanvas();
            MessagePanel = InAppMessage.panel!;
            Ads.Manager.Init(false);
        }
        else
            H.Scene("Message", _ =>
            {
                MessagePanel = new GameObject("InAppMessage");
                new GameObject("Text", new RectTransform(), MessagePanel.transform).AddComponent<Text>();
                MessagePanel.AddComponent<InAppMessage>();
            });
        H.Step();
    }

    /// <summary>The cross-promotion network the manager built (with the canvas).</summary>
    public Kestovar.SDK.Ads.Providers.CrossPromoAds Network =>
        (Kestovar.SDK.Ads.Providers.CrossPromoAds)Ads.Manager.Networks[2]!;

    public Kestovar.SDK.Components.CrossPromoCarousel Carousel => Network.Carousel;

    /// <summary>Presses a button as a click would.</summary>
    public static void Press(Button b) => b.OnPointerClick(new PointerEventData());

    public Mossbud.Tests.Support.GameHarness H => Ads.H;
    public CrossPromoCampaigns Catalogue => CrossPromoCampaigns.Instance;
    public List<Dictionary<string, object>?> Events(string name) => Ads.Events(name);
    public IEnumerable<string> EventNames => Ads.Host.Events.Select(e => e.name);

    /// <summary>Whether a log line of that level ends with the text (lines start with the time and level).</summary>
    public bool Logged(string text, LogLevel level = LogLevel.Info) =>
        H.LogSink.Lines.Any(l => l.level == level && l.message.EndsWith(text, StringComparison.Ordinal));

    public void Dispose() => Ads.Dispose();
}
