using Kestovar.SDK;
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Kestovar.SDK.Ads.Providers;
using Kestovar.SDK.Ads.Utilities;
using Mossbud.Ads;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Tests.Sdk;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Ads;

/// <summary>A network whose readiness and results the test sets; results arrive when the test says so.</summary>
sealed class FakeAdNetwork : IAdNetwork
{
    public string Name { get; init; } = "Fake";
    public HashSet<AdType> Ready { get; } = new();
    public List<AdType> Shown { get; } = new();
    public Action<AdResult>? Pending { get; private set; }
    public int Refreshes { get; private set; }

    public string GetName() => Name;
    public AdSegment GetSegment(AdType type) => AdSegment.General;
    public string? GetMediatedNetwork(AdType type) => null;
    public bool IsReady(AdType type) => Ready.Contains(type);

    public void Show(AdType type, Action<AdResult> onComplete, Action? onClick)
    {
        // An unready type fails inside this call and leaves Shown and Pending untouched, so a test
        // can tell a refused show from one still waiting for its result.
        if (!IsReady(type)) { onComplete(AdResult.Failed); return; }
        Shown.Add(type);
        Pending = onComplete;
    }

    public void Finish(AdResult result)
    {
        // Pending is cleared before the callback runs, so a callback that shows another ad at once
        // keeps its own completion. An ad must be pending, or the call throws.
        var p = Pending!;
        Pending = null;
        p(result);
    }

    public void Refresh() => Refreshes++;
    public void Hide(bool logError) { }
    public void OnAppPause(bool paused) { }
    public int BannerHeight() => 0;
    public void LoadBanner() { }
    public void ForceAdFinish(AdType type) => Finish(AdResult.Finished);
}

/// <summary>The game's policy with networks and, when asked, without its blanket refusal, to drive the rules behind it.</summary>
sealed class OpenAdsHelper : MossbudAdsHelper
{
    public static FakeAdNetwork? Standard;
    public static FakeAdNetwork? Secondary;
    public static bool AllowAll;
    public static bool FailCrossNetwork;

    public override IAdNetwork? GetStandardAdNetwork(bool isMature) => Standard;
    public override IAdNetwork? GetSecondaryAdNetwork(bool isMature) => Secondary;

    public override IAdNetwork? GetCrossPromotionNetwork(bool isMature) =>
        FailCrossNetwork ? throw new NullReferenceException("expected entry not to be null: type=CrossPromoCarousel") : null;

    /// <summary>
    /// With AllowAll set the base policy is not consulted at all, so neither its refusal nor any
    /// change it makes under performChanges takes place.
    /// </summary>
    public override string GetAdNotAllowedReason(AdFlow flow, bool performChanges) =>
        AllowAll ? "" : base.GetAdNotAllowedReason(flow, performChanges);

    public static Action? BusyTap;

    public override void SetBusyPanelButtonAction(Action? action) => BusyTap = action;

    /// <summary>
    /// Static values outlive a test, so AdWorld calls this both before building and on disposal. A
    /// new static setting has to be cleared here too, or it leaks into the next test.
    /// </summary>
    public static void Reset() { Standard = Secondary = null; AllowAll = FailCrossNetwork = false; BusyTap = null; }
}

/// <summary>An EU-status endpoint that answers from a queue and counts its requests.</summary>
sealed class FakeHttp : IHttpGetClient
{
    public Queue<Func<HttpReply>> Replies { get; } = new();
    public List<Uri> Requests { get; } = new();
    public Func<HttpReply> Default { get; set; } = () => new HttpReply(0, "", "Cannot connect to destination host");

    public Task<HttpReply> GetAsync(Uri address, TimeSpan timeout, CancellationToken cancel)
    {
        Requests.Add(address);
        // Queued replies go first, in order, and Default answers each request after that. The
        // reply is built here, so one that throws does so from this call and not through the task.
        return Task.FromResult((Replies.Count > 0 ? Replies.Dequeue() : Default)());
    }
}

/// <summary>A harness with the ad manager's object, a recording host and the game's policy (or the open one).</summary>
sealed class AdWorld : IDisposable
{
    public GameHarness H { get; }
    public FakeSdkHost Host { get; } = new();
    public FakeHttp Http { get; } = new();
    public AdManager Manager { get; private set; } = null!;
    public FakeRemoteConfig? Remote { get; private set; }

    public AdWorld(bool open = false, double firstRunHoursAgo = 100, Dictionary<string, string>? remote = null,
        string gdprHost = "https://config.example.test", Action? beforeBuild = null, HttpReply? gdprReply = null,
        Action<GameObject>? build = null)
    {
        if (gdprReply is not null) Http.Default = () => gdprReply;
        H = new GameHarness();
        // This comes before beforeBuild runs, so what that action sets on OpenAdsHelper survives,
        // while anything set before the world was constructed is lost.
        OpenAdsHelper.Reset();
        SdkHost.Current = Host;
        MainThreadDispatcher.Initialize();
        if (remote is not null) Remote = SdkTestSetup.StartWithValues(H, remote);
        GDPRValidation.Host = gdprHost;
        GDPRValidation.Http = Http;
        // The harness must exist by now, as this uses its clock and preferences. The default of
        // 100 hours puts the first run a little over four days back.
        GameUtils.SetPrefsDate(MossbudAdsHelper.FIRST_RUN_TIME_KEY, Time.UtcNow.AddHours(-firstRunHoursAgo));
        beforeBuild?.Invoke();
        H.Scene("Ads", _ =>
        {
            var go = new GameObject("AdManager");
            // The policy goes on the object before the manager, so it is already there when the
            // manager is added.
            if (open) go.AddComponent<OpenAdsHelper>(); else go.AddComponent<MossbudAdsHelper>();
            build?.Invoke(go);
            Manager = go.AddComponent<AdManager>();
        });
        H.Step();
    }

    /// <summary>Builds the cross-promotion canvas, as the main scene has it, and points the canvas look-up at it.</summary>
    public void BuildCrossPromoCanvas()
    {
        CrossPromoArt.Register(World.Current.Resources);
        H.Scene("CrossPromo", _ => CrossPromoObjects.Build());
        Kestovar.SDK.Utilities.CanvasUtils.SetCanvas(CrossPromoObjects.CanvasName);
    }

    public List<Dictionary<string, object>?> Events(string name) =>
        Host.Events.Where(e => e.name == name).Select(e => e.data).ToList();

    public void Dispose()
    {
        OpenAdsHelper.Reset();
        H.Dispose();
    }
}
