namespace Mossbud.Platform;

/// <summary>The mobile attribution service: initialised with a developer key and app id, then started.</summary>
public interface IAttributionService
{
    void SetDebugLogging(bool on);
    void Initialize(string devKey, string appId);
    void Start();

    /// <summary>True until the service has been started.</summary>
    bool IsStopped { get; }

    void SetCurrencyCode(string currency);

    /// <summary>Shares data with the one named partner only.</summary>
    void SetSharingFilter(string partner);

    void SetCollectAdvertisingId(bool collect);

    void SendEvent(string name, IReadOnlyDictionary<string, string> values);

    /// <summary>Records that a promotion of another app (by its package id) was shown.</summary>
    void RecordCrossPromoImpression(string appId, string campaign, IReadOnlyDictionary<string, string> parameters);

    /// <summary>
    /// Records a click on a promotion of another app and opens that app's store page. The service
    /// does its work on its own time; <paramref name="host"/> is the component that hosts it.
    /// </summary>
    void AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string> parameters, Component? host);
}

/// <summary>
/// Desktop attribution: started events go to the analytics journal under the channel "attribution",
/// cross-promotion impressions and clicks too. The desktop has no app store: a click logs the store
/// page it would open. The developer key is only kept in memory to tell that one was given; it is
/// never written out.
/// </summary>
public sealed class JournalAttributionService : IAttributionService
{
    readonly AnalyticsJournal journal;
    bool initialized;
    volatile bool started;

    public JournalAttributionService(AnalyticsJournal journal) => this.journal = journal;

    public string Currency { get; private set; } = "";
    public string SharingFilter { get; private set; } = "";
    public bool CollectAdvertisingId { get; private set; } = true;
    public bool DebugLogging { get; private set; }

    public void SetDebugLogging(bool on) => DebugLogging = on;

    public void Initialize(string devKey, string appId) => initialized = true;

    public void Start() { if (initialized) started = true; }

    public bool IsStopped => !started;

    public void SetCurrencyCode(string currency) => Currency = currency;

    public void SetSharingFilter(string partner) => SharingFilter = partner;

    public void SetCollectAdvertisingId(bool collect) => CollectAdvertisingId = collect;

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        if (!started) return;
        journal.Append("attribution", name, values.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)));
    }

    public const string CrossPromoImpressionEvent = "cross_promotion_impression";
    public const string CrossPromoClickEvent = "cross_promotion_click";

    public void RecordCrossPromoImpression(string appId, string campaign, IReadOnlyDictionary<string, string> parameters) =>
        JournalCrossPromo(CrossPromoImpressionEvent, appId, campaign, parameters);

    public void AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string> parameters, Component? host)
    {
        JournalCrossPromo(CrossPromoClickEvent, appId, campaign, parameters);
        Log.Info("Store page: market://details?id=" + appId);
    }

    void JournalCrossPromo(string name, string appId, string campaign, IReadOnlyDictionary<string, string> parameters)
    {
        if (!started) return;
        var values = new List<KeyValuePair<string, object?>>(parameters.Count + 2)
        {
            new("app_id", appId),
            new("campaign", campaign),
        };
        foreach (var (k, v) in parameters) values.Add(new(k, v));
        journal.Append("attribution", name, values);
    }
}
