using Mossbud.Common;
using Kestovar.SDK.Tracking;
using Mossbud.Ads;
using Mossbud.Platform;

namespace Kestovar.SDK.Ads;

/// <summary>
/// The catalogue of the maker's other apps ("campaigns"): their package ids, store ids and short
/// codes, the link that opens each one's store page, the attribution calls that record a
/// cross-promotion impression or click, and which campaign may be offered now (the choice and the
/// creatives are in the other part of this class). One object, made on first use; main thread only.
/// </summary>
public sealed partial class CrossPromoCampaigns
{
    /// <summary>One row of the catalogue.</summary>
    public readonly record struct CampaignInfo(string PackageId, string StoreAppId, string Code);

    /// <summary>
    /// The store app ids (ten decimal digits each) are settings. This build knows no real store id:
    /// the defaults are placeholders. Read when the catalogue is first used in a world.
    /// </summary>
    public static readonly IReadOnlyDictionary<CrossCampaign, string> PlaceholderStoreAppIds = new Dictionary<CrossCampaign, string>
    {
        [CrossCampaign.Fudgel] = "1000000001",
        [CrossCampaign.Zandry] = "1000000002",
        [CrossCampaign.Tolvane] = "1000000003",
        [CrossCampaign.Wobblecraft] = "1000000004",
        [CrossCampaign.Mossbud] = "1000000005",
    };

    /// <summary>The store app ids in use; reset to the placeholders with every world.</summary>
    public static Dictionary<CrossCampaign, string> StoreAppIds { get; } = new(PlaceholderStoreAppIds);

    static readonly (CrossCampaign campaign, string package, string code)[] Rows =
    {
        (CrossCampaign.Fudgel, "com.kestovar.fudgel", "fdg"),
        (CrossCampaign.Zandry, "com.kestovar.zandry", "znd"),
        (CrossCampaign.Tolvane, "com.kestovar.tolvane", "tlv"),
        (CrossCampaign.Wobblecraft, "com.kestovar.wobblecraft", "wbc"),
        (CrossCampaign.Mossbud, MossbudAdsHelper.PACKAGE_NAME, "msb"),
    };

    public const string LinkScheme = "appsflyer:";
    const string RetiredLinkScheme = "adjust:";
    public const string BannerSuffix = "banner";

    static Dictionary<CrossCampaign, CampaignInfo>? crossCampaignInfo;

    static CrossPromoCampaigns() => World.Created += _ =>
    {
        crossCampaignInfo = null;
        StoreAppIds.Clear();
        foreach (var (c, id) in PlaceholderStoreAppIds) StoreAppIds[c] = id;
    };

    /// <summary>Campaign to (package id, store app id, code), built once a world from the rows and the store id settings.</summary>
    public static IReadOnlyDictionary<CrossCampaign, CampaignInfo> CrossCampaignInfo => crossCampaignInfo ??= BuildInfo();

    static Dictionary<CrossCampaign, CampaignInfo> BuildInfo()
    {
        var d = new Dictionary<CrossCampaign, CampaignInfo>();
        foreach (var (c, package, code) in Rows) d[c] = new CampaignInfo(package, StoreAppIds.GetValueOrDefault(c, ""), code);
        return d;
    }

    /// <summary>The campaign chosen last for a full-screen show; None until then.</summary>
    public CrossCampaign CurrentCampaign { get; private set; } = CrossCampaign.None;

    /// <summary>The creatives of every campaign but this app's own.</summary>
    public readonly Dictionary<CrossCampaign, CampaignCreatives> CrossCampaignsCreatives = new();

    public bool InterstitialCampaignForced { get; private set; }
    string interstitialCampaignSuffix = "";

    /// <summary>Campaigns offered only to users the consent gate counts as mature; rebuilt at every draw.</summary>
    public readonly HashSet<CrossCampaign> MtrOnlyCampaigns = new();

    readonly Dictionary<string, string> packageToShortCampaignName = new(StringComparer.Ordinal);

    /// <summary>The catalogue, made on first use; a failed construction leaves none, so the next use tries again.</summary>
    public static CrossPromoCampaigns Instance => PerWorld<CrossPromoCampaigns>.Get(static () => new CrossPromoCampaigns());

    /// <summary>Whether the catalogue has been made in this world (for code that must not make it).</summary>
    public static bool Exists => PerWorld<CrossPromoCampaigns>.Made;

    CrossPromoCampaigns()
    {
        foreach (var c in AllCampaigns)
        {
            if (!CrossCampaignInfo.TryGetValue(c, out var info))
                throw new InvalidOperationException($"Missing CrossCampaignInfo for CrossCampaign {c}. see instructions in README file");
            packageToShortCampaignName[info.PackageId] = info.Code;
        }
        var own = OwnPackageName;
        foreach (var c in AllCampaigns)
            if (CrossCampaignInfo[c].PackageId != own) CrossCampaignsCreatives[c] = new CampaignCreatives(c);
    }

    /// <summary>The app's ad policy, through which analytics, breadcrumbs and the no-internet notice go.</summary>
    static ApplicationAdsHelper? Adapter => AdManager.Exists ? AdManager.Helper : null;

    static string OwnPackageName => Adapter?.PackageName() ?? MossbudAdsHelper.PACKAGE_NAME;

    /// <summary>Every campaign but None, in ascending order of value.</summary>
    public static IEnumerable<CrossCampaign> AllCampaigns
    {
        get
        {
            foreach (var c in Enum.GetValues<CrossCampaign>())
                if (c != CrossCampaign.None) yield return c;
        }
    }

    /// <summary>The package ids of every catalogue row, this app's included.</summary>
    public static HashSet<string> GetAllPackageNames() => CrossCampaignInfo.Values.Select(i => i.PackageId).ToHashSet(StringComparer.Ordinal);

    public string InterstitialCampaignSuffix => interstitialCampaignSuffix;
    public string BannerCampaignSuffix => BannerSuffix;

    /// <summary>The preference set when a carousel page's button of the campaign was pressed.</summary>
    public static string ClickedKey(CrossCampaign campaign) => "CrossPromo" + campaign + "Clicked";

    // ------------------------------------------------------------------ links

    /// <summary>The campaign's link: remote "CrossLink{campaign}", the built-in link by default, trimmed. Empty: no link.</summary>
    public string GetLink(CrossCampaign campaign) =>
        (FirebaseHelper.GetString("CrossLink" + campaign, GetLinkDefault(campaign)) ?? "").Trim();

    /// <summary>The built-in link: "appsflyer:", store id, ":", package id, ":", the attribution campaign name. Empty for a campaign without a row.</summary>
    public string GetLinkDefault(CrossCampaign campaign) =>
        CrossCampaignInfo.TryGetValue(campaign, out var info)
            ? LinkScheme + info.StoreAppId + ":" + info.PackageId + ":" + GetCrossPromoDefaultCampaignName(campaign)
            : "";

    /// <summary>The attribution campaign name of a promotion from this app to the target: "cross-msb2fdg" for Fudgel.</summary>
    public string GetCrossPromoDefaultCampaignName(CrossCampaign target) =>
        "cross-" + packageToShortCampaignName[OwnPackageName] + "2" + packageToShortCampaignName[CrossCampaignInfo[target].PackageId];

    /// <summary>
    /// Records an impression or a click with the attribution service; false, doing nothing, when the
    /// link is not an attribution link. An error of the service is logged and the answer is still true.
    /// </summary>
    public bool RegisterCrossAdAppsflyerAction(string link, CrossAdAction action, string imageID, string videoID, string campaignSuffix) =>
        RegisterAttribution(link, action, imageID, videoID, campaignSuffix, out _);

    bool RegisterAttribution(string link, CrossAdAction action, string imageID, string videoID, string campaignSuffix, out bool failed)
    {
        failed = false;
        if (!link.StartsWith(LinkScheme, StringComparison.Ordinal)) return false;
        // The appended colons make the app id and campaign fields exist (empty) for a short link.
        var fields = (link + ":::").Split(':');
        var appId = fields[2];
        var campaign = fields[3];
        if (campaignSuffix.Length > 0) campaign += "-" + campaignSuffix;
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["af_ad"] = imageID,
            ["af_adset"] = videoID,
        };
        Log.Info($"Running appsflyer. action: {action}, app_id: {appId}, campaign: {campaign}, af_ad(image): {imageID}, af_adset(video): {videoID}");
        try
        {
            if (action == CrossAdAction.Impression) TrackingManager.RecordCrossPromoImpression(appId, campaign, parameters);
            else TrackingManager.AttributeAndOpenStore(appId, campaign, parameters, TrackingManager.Instance);
        }
        catch (Exception ex)
        {
            failed = true;
            Adapter?.LogException($"Error in {nameof(RegisterCrossAdAppsflyerAction)} ({action})", ex, null);
        }
        return true;
    }

    /// <summary>
    /// Opens the campaign's store page and sends "Open{campaign}Link". Nothing happens for an empty
    /// link; offline the no-internet notice shows instead. An attribution link goes to the
    /// attribution service, and then the game's web page opens (or, without one, a message says the
    /// game is for phones); any other link must be a web address.
    /// </summary>
    /// <exception cref="InvalidOperationException">An "adjust:" link, which is no longer supported.</exception>
    public void OpenCrossLink(CrossCampaign crossCampaign, string campaignSuffix, string adGroupID, string imageID, string videoID)
    {
        var adapter = Adapter;
        adapter?.SendToCrashAnalyticsLog($"Opening {crossCampaign} link");
        var link = GetLink(crossCampaign);
        if (link.Length == 0) return;
        if (!Application.InternetReachable || AdManager.DEBUG_ADS_NO_INTERNET)
        {
            adapter?.ShowNotificationNoInternet();
            return;
        }
        if (RegisterAttribution(link, CrossAdAction.Click, imageID, videoID, campaignSuffix, out var failed))
        {
            // A click the attribution service could not take opened nothing: no open event.
            if (failed) return;
            // The desktop has no store app: the game's web page when it has one, else the word that it is for phones.
            if (!OpenWebPage(crossCampaign)) adapter?.ShowNotificationPhonesOnly();
        }
        else
        {
            if (link.StartsWith(RetiredLinkScheme, StringComparison.Ordinal))
                throw new InvalidOperationException("we no longer support the Adjust API");
            var url = link + "&campaign=" + campaignSuffix;
            if (adGroupID.Length > 0) url += "&adgroup=" + adGroupID;
            if (imageID.Length > 0) url += "&image=" + imageID;
            if (videoID.Length > 0) url += "&video=" + videoID;
            Log.Info("Opening cross link: " + url);
            // Only an absolute http or https address is opened, as one argument and without a shell.
            if (!DeviceServices.OpenWebLink(url)) return;
        }
        adapter?.SendAnalyticsEvent("Open" + crossCampaign + "Link");
    }

    /// <summary>The campaign's web page, remote "CrossWebPage{campaign}" (trimmed; empty when it has none).</summary>
    public static string GetWebPage(CrossCampaign campaign) =>
        (FirebaseHelper.GetString("CrossWebPage" + campaign, "") ?? "").Trim();

    /// <summary>
    /// Opens the campaign's web page in the browser; only an absolute https address is opened (as the
    /// opener's one argument, never through a shell). False when there is none or it is refused.
    /// </summary>
    public static bool OpenWebPage(CrossCampaign campaign)
    {
        var page = GetWebPage(campaign);
        if (page.Length == 0) return false;
        if (!Uri.TryCreate(page, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(uri.Host))
        {
            Log.Warning($"The web page of {campaign} is not an https address; not opened");
            return false;
        }
        return DeviceServices.OpenWebLink(uri.AbsoluteUri);
    }

    /// <summary>A press on a full-screen creative: the link, then "CrossAdClicked" whatever the link did.</summary>
    public void OpenLink(CrossCampaign campaign, string imageID, string videoID)
    {
        try { OpenCrossLink(campaign, interstitialCampaignSuffix, "0", imageID, videoID); }
        finally
        {
            Adapter?.SendAnalyticsEvent("CrossAdClicked", new Dictionary<string, object>
            {
                ["App"] = campaign.ToString(),
                ["ImageId"] = imageID,
                ["VideoId"] = videoID,
                ["AdFormat"] = Components.CrossPromoCarousel.IsLastVideo ? "Video" : "Image",
            });
        }
    }

    public void OpenLinkFromVideo(string imageID, string videoId) => OpenLink(CurrentCampaign, imageID, videoId);

    // ------------------------------------------------------------------ installed apps

    public bool IsAppInstalled(CrossCampaign campaign) => IsPackageInstalledAndroid(campaign);

    /// <summary>False for None; otherwise whether the campaign's app is missing from the device.</summary>
    public bool IsCampaignRelevant(CrossCampaign campaign) => campaign != CrossCampaign.None && !IsAppInstalled(campaign);

    /// <summary>The desktop has no list of installed phone apps: no campaign's app counts as installed.</summary>
    public bool IsPackageInstalledAndroid(CrossCampaign campaign) => false;
}
