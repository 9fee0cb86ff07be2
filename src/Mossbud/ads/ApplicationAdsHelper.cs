using Kestovar.SDK.Ads.Enums;
using Kestovar.SDK.Ads.Providers;
using Kestovar.SDK.Ads.Utilities;
using Mossbud.Platform;

namespace Kestovar.SDK.Ads;

/// <summary>Where the ad layer sends its analytics and caught exceptions.</summary>
public interface IAnalyticsService
{
    void SendAnalyticsEvent(string eventName, Dictionary<string, object>? data = null, bool sendCountEvent = false, float? valueToSum = null);
    void LogException(string message, Exception exception, object? context);
}

/// <summary>
/// Everything the ad manager asks of the app: each flow's ad type and network class, the app's own
/// refusals, how networks are built, backup flows, analytics, crash breadcrumbs and how the screen
/// behaves while an ad plays. The app subclasses it on the ad manager's object.
/// </summary>
public abstract class ApplicationAdsHelper : Component, IAnalyticsService
{
    Dictionary<AdFlow, AdType> _flowToAdMapping = new();

    /// <summary>Builds the flow-to-type map; run once when the manager's object is created.</summary>
    public void Initialize() => _flowToAdMapping = GenerateFlowToAdMapping();

    /// <summary>The flow's ad type; an unmapped flow is logged and counts as an interstitial.</summary>
    public AdType GetAdType(AdFlow flow)
    {
        if (_flowToAdMapping.TryGetValue(flow, out var type)) return type;
        Log.Error("given flow element is not mapped to any ad type: flow=" + flow);
        return AdType.Interstitial;
    }

    // ------------------------------------------------------------------ analytics

    /// <summary>An ad-layer event: held back by the duplicate filter, else passed to the app.</summary>
    public virtual void SendAnalyticsEvent(string eventName, Dictionary<string, object>? data = null, bool sendCountEvent = false, float? valueToSum = null)
    {
        data ??= new Dictionary<string, object>();
        if (HandleDuplicatedEvent.Perform(eventName, data)) return;
        OnAnalyticsEvent(eventName, data, sendCountEvent, valueToSum);
    }

    public abstract void LogException(string message, Exception exception, object? context);

    /// <summary>An attribution event with a price, through the tracker.</summary>
    public void SendTrackingEvent(string eventName, double price, string currency, Dictionary<string, string>? extraData)
    {
        try { Tracking.TrackingManager.TrackEvent(eventName, "", price, currency, extraData); }
        catch (Exception ex) { LogException("SendTrackingEvent", ex, this); }
    }

    // ------------------------------------------------------------------ app facts

    public abstract Dictionary<AdFlow, AdType> GenerateFlowToAdMapping();
    public abstract bool IsFirstRun();
    public abstract DateTime FirstRunTime();
    public abstract string GDPRPublisherId();
    public abstract bool IsCoppaChild();
    public abstract bool IsNotificationRegistered();
    public abstract string CurrentMusicTrackId();
    public abstract INotificationProvider? NotificationProvider();
    public abstract void ShowNotificationNoInternet();

    /// <summary>Says that a promoted game is for phones (a desktop click on a game without a web page).</summary>
    public virtual void ShowNotificationPhonesOnly() { }
    public abstract string PackageName();

    // ------------------------------------------------------------------ networks

    public abstract IAdNetwork? GetStandardAdNetwork(bool isMature);
    public abstract IAdNetwork? GetSecondaryAdNetwork(bool isMature);
    public abstract IAdNetwork? GetCrossPromotionNetwork(bool isMature);
    public abstract IAdNetwork? GetRequestCrossPromotionNetwork();
    public abstract IAdNetwork? SelectBannerNetwork(IAdNetwork? main, IAdNetwork? secondary, bool isAdReadyRequired);

    // ------------------------------------------------------------------ policy

    public abstract void InitializeAds(bool isNewUser);
    public abstract void EnableHeavyGraphics();
    public abstract void DisableHeavyGraphics();
    public abstract void PostAdHandler(AdType type, bool isSecondary, bool isCross, AdResult result);
    public abstract bool IsFlowSecondary(AdFlow flow);
    public abstract bool IsFlowCrossPromo(AdFlow flow);
    public abstract bool IsFlowRequestCrossPromo(AdFlow flow);
    public abstract bool IsGDPRPersonalizationApproved();

    /// <summary>The app's own refusal of the flow; empty when the app allows it.</summary>
    public abstract string GetAdNotAllowedReason(AdFlow flow, bool performChanges);

    /// <summary>The request check of the flow (counters); empty when allowed.</summary>
    public abstract string RequestAdByFlow(AdFlow flow, bool performChanges, IAdNetwork? readyNet);

    public abstract AdFlow GetBackupFlow(AdFlow flow, string reason);
    public abstract int GetBannerHeightMargin();

    /// <summary>The cross-promotion flow that stands in for a type, or none.</summary>
    public virtual AdFlow? GetCrossPromoAlternativeFlow(AdType type) => null;

    public abstract DateTime GetCrossPromoReleventStartTime();
    public abstract void InitAppStateChangeEvents();
    public abstract void OnAnalyticsEvent(string eventName, Dictionary<string, object> data, bool sendCountEvent, float? valueToSum);

    public virtual void Cancel(AdFlow flow) =>
        Log.Info($"{gameObject.Name}:Cancelling: flow={flow} [{GetType().Name}]");

    public abstract void SendToCrashAnalyticsLog(string message);
    public abstract void OnBannerViewUpdate();

    public virtual void ShowDevAlert(string alertType) { }
    public virtual void FadeMusicTrack(string nextTrackId) { }
    public virtual void SetBusyPanelButtonAction(Action? action) { }
    public virtual bool IsActingAsRewarded(AdFlow flow) => false;
}
