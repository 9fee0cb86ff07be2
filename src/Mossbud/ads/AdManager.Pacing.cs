using System.Globalization;
using Kestovar.SDK.Ads.Enums;
using Kestovar.SDK.Ads.Providers;
using Kestovar.SDK.Ads.Utilities;
using Kestovar.SDK.Utilities;
using Mossbud.Platform;

namespace Kestovar.SDK.Ads;

// Pacing: delays between full-screen ads, the initial delay for new users, the rewarded rate limiter
// and the cross-promotion delay and daily limit. The interstitial counters belong to the app's policy.
public sealed partial class AdManager
{
    public const string REWARDED_LAST_TIME_KEY = "AdRewardedLastTime";

    /// <summary>The pacing set-up, run by Init, on every resume and after every remote update.</summary>
    public void InitAds()
    {
        var hoursSinceFirstRun = (Time.UtcNow - Helper.FirstRunTime()).TotalHours;
        AdBannerMinHours = FirebaseHelper.GetInt("AdBannerMinHours", AdBannerMinHours);
        AdRewardedPerPeriod = FirebaseHelper.GetInt("AdRewardedPerPeriod", AdRewardedPerPeriod);
        AdRewardedPeriodMinutes = FirebaseHelper.GetFloat("AdRewardedPeriodMinutes", AdRewardedPeriodMinutes, RemoteRange.Minutes);
        if (AdRewardedPerPeriod == 0)
        {
            Log.Warning("AdRewardedPerPeriod can't be 0; changing to 1.");
            AdRewardedPerPeriod = 1;
        }
        _adDelayMinutes = FirebaseHelper.GetFloat("AdDelaySeconds", AdDelaySeconds, RemoteRange.Seconds) / 60f;
        _adDelayFromEndMinutes = FirebaseHelper.GetFloat("AdDelayFromEndSeconds", AdDelayFromEndSeconds, RemoteRange.Seconds) / 60f;
        _adDelayAppOpenFromEndMinutes = FirebaseHelper.GetFloat("AdDelayAppOpenFromEndSeconds", 0f, RemoteRange.Seconds) / 60f;
        var isNewUser = hoursSinceFirstRun <= NewUserHoursThreshold;
        if (!isNewUser) AdInitialDelayMinutes = 0f;
        Helper.InitializeAds(isNewUser);
    }

    // Delays are float minutes and times are whole ticks: a gap that equals its delay up to this
    // rounding counts as passed.
    const double MinuteTolerance = 1e-6;

    static bool Within(DateTime now, DateTime since, float delayMinutes) =>
        (now - since).TotalMinutes < delayMinutes - MinuteTolerance;

    /// <summary>Time refusals of an interstitial or app-open flow.</summary>
    string GetPacingReason(AdType type)
    {
        var now = Time.UtcNow;
        if (type == AdType.Interstitial && Within(now, _lastAdTime, _adDelayMinutes)) return "limit_interstitial";
        if (Within(now, _lastAdEndTime, _adDelayFromEndMinutes)) return "limit_interstitial_end";
        if (Within(now, _lastAdAppOpenEndTime, _adDelayAppOpenFromEndMinutes)) return "limit_appopen_end";
        return "";
    }

    /// <summary>When an ad is handed to a network: the next interstitial waits from this start.</summary>
    void UpdatePacingAtShow(AdFlow flow, AdType type)
    {
        if (Helper.IsFlowCrossPromo(flow) || type == AdType.AppOpen) return;
        float delta = 0f;
        if (type == AdType.Rewarded || Helper.IsActingAsRewarded(flow))
            delta = FirebaseHelper.GetFloat("AdDelayByRewarded", AdDelayByRewarded, RemoteRange.Seconds) / 60f - _adDelayMinutes;
        else if (Helper.IsFlowSecondary(flow))
            delta = FirebaseHelper.GetFloat("AdDelayBySecondary", AdDelayBySecondary, RemoteRange.Seconds) / 60f - _adDelayMinutes;
        var t = Time.UtcNow.AddMinutes(delta);
        if (t > _lastAdTime) _lastAdTime = t;
    }

    /// <summary>When an ad's result arrives: the next interstitial waits from this end.</summary>
    void UpdatePacingAtResult(AdFlow flow, AdType type, AdResult result)
    {
        if (!Helper.IsFlowCrossPromo(flow))
        {
            float delta = 0f;
            if (type == AdType.Rewarded || (Helper.IsFlowSecondary(flow) && type != AdType.AppOpen))
                delta = FirebaseHelper.GetFloat("AdDelayFromEndByRewarded", AdDelayFromEndByRewarded, RemoteRange.Seconds) / 60f - _adDelayFromEndMinutes;
            var t = Time.UtcNow.AddMinutes(delta);
            if (type == AdType.AppOpen) { if (t > _lastAdAppOpenEndTime) _lastAdAppOpenEndTime = t; }
            else if (t > _lastAdEndTime) _lastAdEndTime = t;
        }
        if (result == AdResult.Failed) _nextAllowedRewardedTime = Time.TimeSinceStart + 10f;
    }

    /// <summary>The rewarded rate limiter: an even spread of ads per period.</summary>
    public string RequestAdRewarded(bool modifyCounters, IAdNetwork? readyNet)
    {
        if (readyNet is null || DEBUG_ADS_FORCE_SHOW) return "";
        if (Time.TimeSinceStart < _nextAllowedRewardedTime) return "limit_rewarded";
        var now = Time.UtcNow;
        var floor = now.AddMinutes(-AdRewardedPeriodMinutes);
        var last = Prefs.HasKey(REWARDED_LAST_TIME_KEY) ? AdDates.AsUtc(PrefsUtils.GetDateTime(REWARDED_LAST_TIME_KEY)) : floor;
        if (last > now)
        {
            Log.Error("Time travel detected: lastRewarded = " + last.ToString(CultureInfo.InvariantCulture) + " > now = " + now.ToString(CultureInfo.InvariantCulture));
            last = floor;
        }
        if (last < floor) last = floor;
        var interval = AdRewardedPeriodMinutes / AdRewardedPerPeriod;
        if ((now - last).TotalMinutes > interval)
        {
            if (modifyCounters) PrefsUtils.SetDateTime(REWARDED_LAST_TIME_KEY, DateTime.SpecifyKind(last.AddMinutes(interval), DateTimeKind.Utc));
            return "";
        }
        return "limit_rewarded";
    }

    /// <summary>The day's count of cross-promotion shows of a type ("DInterstitialCrossPromoCounter"), raised by the cross-promotion network.</summary>
    public static string CrossPromoDailyCounterKey(AdType type) => "D" + type + "CrossPromoCounter";

    /// <summary>Cross-promotion interstitials: not before a delay after the first run, at most a daily number.</summary>
    string GetCrossPromoReason(AdType type)
    {
        var now = Time.UtcNow;
        var start = Helper.GetCrossPromoReleventStartTime();
        var delay = FirebaseHelper.GetFloat($"CrossPromo{type}MinutesDelay", 0f, RemoteRange.Minutes);
        if (!(now > start.AddMinutes(delay - 0.02f))) return type + "_CrossPromo_delay";
        var limit = FirebaseHelper.GetInt($"CrossPromo{type}DailyLimit", -1);
        if (limit < 0) return "";
        var dateKey = $"last{type}CrossPromoDate";
        var counterKey = CrossPromoDailyCounterKey(type);
        var last = GameUtils.GetPrefsDate(dateKey, DateTime.MinValue);
        if (last.Date < now.Date)
        {
            GameUtils.SetPrefsDate(dateKey, DateTime.SpecifyKind(now.Date, DateTimeKind.Utc));
            Prefs.SetInt(counterKey, 0);
        }
        return Prefs.GetInt(counterKey, 0) >= limit ? type + "_CrossPromo_daily_limit" : "";
    }
}
