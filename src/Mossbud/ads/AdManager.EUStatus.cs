using System.Collections;
using Kestovar.SDK.Ads.Utilities;
using Mossbud.Platform;

namespace Kestovar.SDK.Ads;

// The EU status: asked once per install of the ad provider's configuration endpoint, retried every
// 60 seconds until it answers, then read from the preference store.
public sealed partial class AdManager
{
    public const string IS_EU_KEY = "AdIsEU";
    public const float EU_RETRY_SECONDS = 60f;

    public enum EUStat
    {
        Waiting = 0,
        No = 1,
        Yes = 2,
    }

    /// <summary>Waiting until a check has answered; then Yes for the area (or unknown), else the remote "GDPRAsEU".</summary>
    public static EUStat GetUserEUStatus()
    {
        if (!Prefs.HasKey(IS_EU_KEY)) return EUStat.Waiting;
        if (Prefs.GetInt(IS_EU_KEY, 0) == 1) return EUStat.Yes;
        return FirebaseHelper.GetBool("GDPRAsEU", true) ? EUStat.Yes : EUStat.No;
    }

    public void InitEUStatus()
    {
        if (Prefs.HasKey(IS_EU_KEY)) return;
        GDPRValidation.GDPRStatusCheck(this, Helper.GDPRPublisherId(), OnEUStatus);
    }

    void OnEUStatus(bool isEU, string error)
    {
        Helper.SendAnalyticsEvent("AdGDPR", new Dictionary<string, object> { ["isEU"] = isEU, ["error"] = error ?? "" });
        if (string.IsNullOrEmpty(error))
        {
            Prefs.SetInt(IS_EU_KEY, isEU ? 1 : 0);
            return;
        }
        if (this.IsAlive() && gameObject.ActiveInHierarchy) StartCoroutine(RetryEUStatus());
    }

    IEnumerator RetryEUStatus()
    {
        yield return new WaitForSeconds(EU_RETRY_SECONDS);
        InitEUStatus();
    }
}
