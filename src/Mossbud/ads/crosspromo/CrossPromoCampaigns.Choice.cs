using System.Globalization;
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Kestovar.SDK.Ads;

// Which campaigns may be offered now, which one leads a full-screen show (a weighted draw steered by
// remote configuration), and which picture or video stands for a campaign.
public sealed partial class CrossPromoCampaigns
{
    /// <summary>
    /// The pictures, icons, banners and videos of one campaign, from the built-in resources under
    /// "CrossPromotion\{campaign}\{kind}", each list sorted by asset name. A creative's id is its
    /// place in its list.
    /// </summary>
    public sealed class CampaignCreatives
    {
        /// <summary>Asset names sort culture-aware under the invariant culture, the same on every machine ("10" before "2").</summary>
        public static readonly StringComparer NameOrder = StringComparer.Create(CultureInfo.InvariantCulture, ignoreCase: false);

        readonly CrossCampaign campaign;
        IReadOnlyList<Texture2D>? images, icons, banners;
        IReadOnlyList<VideoClip>? videos;

        // Each list is loaded (its pictures painted) when first asked for: the catalogue is made for a
        // link (the games menu's buttons) long before a creative is shown, if one ever is.
        public IReadOnlyList<Texture2D> Images => images ??= Load<Texture2D>("Images", t => t.Name);
        public IReadOnlyList<Texture2D> Icons => icons ??= Load<Texture2D>("Icons", t => t.Name);
        public IReadOnlyList<VideoClip> Videos => videos ??= Load<VideoClip>("Videos", v => v.Name);
        public IReadOnlyList<Texture2D> Banners => banners ??= Load<Texture2D>("Banners", t => t.Name);

        public CampaignCreatives(CrossCampaign campaign)
        {
            this.campaign = campaign;
            if ((Has("Videos") || Has("Icons")) && !Has("Images"))
                throw new InvalidOperationException($"Must put Images for {campaign} campaign");
        }

        List<T> Load<T>(string kind, Func<T, string> name) where T : class => Sorted(Resources.LoadAll<T>(Folder(campaign, kind)), name);

        /// <summary>Whether the campaign has creatives of the kind, read from the resource paths alone (nothing is painted).</summary>
        bool Has(string kind)
        {
            var prefix = Folder(campaign, kind).Replace('\\', '/') + "/";
            foreach (var p in World.Current.Resources.Paths)
                if (p.StartsWith(prefix, StringComparison.Ordinal)) return true;
            return false;
        }

        /// <summary>The resource folder of a campaign's creatives of one kind.</summary>
        public static string Folder(CrossCampaign campaign, string kind) => "CrossPromotion\\" + campaign + "\\" + kind;

        static List<T> Sorted<T>(List<T> items, Func<T, string> name)
        {
            items.Sort((a, b) => NameOrder.Compare(name(a), name(b)));
            return items;
        }

        public bool IsCampaignHasImages() => images?.Count > 0 || images is null && Has("Images");
        public bool IsCampaignHasBanners() => banners?.Count > 0 || banners is null && Has("Banners");
        public bool IsCampaignHasVideos() => videos?.Count > 0 || videos is null && Has("Videos");
    }

    // ------------------------------------------------------------------ availability

    /// <summary>Refreshes the mature-only set from remote "CrossPromoMtrOnlyCampaigns" (names or values, any case).</summary>
    void RefreshMtrOnlyCampaigns()
    {
        MtrOnlyCampaigns.Clear();
        foreach (var raw in FirebaseHelper.GetString("CrossPromoMtrOnlyCampaigns", "").Split(','))
        {
            var piece = raw.Trim();
            if (piece.Length == 0) continue;
            if (Enum.TryParse<CrossCampaign>(piece, ignoreCase: true, out var c) && Enum.IsDefined(c)) MtrOnlyCampaigns.Add(c);
            else Log.Error("Error parsing CrossPromoMtrOnlyCampaign: '" + piece + "'");
        }
    }

    /// <summary>The campaigns that may be offered now, in catalogue order: with creatives of the kind, a link, not clicked away, and mature-only ones for mature users only.</summary>
    public List<CrossCampaign> GetAvailableCampaigns(bool isBanner)
    {
        var showAfterClick = FirebaseHelper.GetBool("CrossPromoShowAfterClick", true);
        var list = new List<CrossCampaign>();
        foreach (var c in AllCampaigns)
        {
            if (!CrossCampaignsCreatives.TryGetValue(c, out var creatives)) continue;
            if (!(isBanner ? creatives.IsCampaignHasBanners() : creatives.IsCampaignHasImages())) continue;
            if (GetLink(c).Length == 0) continue;
            if (!showAfterClick && Prefs.HasKey(ClickedKey(c))) continue;
            if (!MtrOnlyCampaigns.Contains(c) || GatePanel.IsSenior) list.Add(c);
        }
        return list;
    }

    /// <summary>
    /// A weighted draw among the available campaigns: weight "CrossPromo{campaign}Ratio" (1; negative
    /// counts as 0), 0 for a mature-only campaign and a user who is not mature, and 0 for an installed
    /// app while "CrossPromoBlockInstalledMode" is 1. None when every weight is 0.
    /// </summary>
    public CrossCampaign ChooseCampaign(bool isIcon)
    {
        RefreshMtrOnlyCampaigns();
        var mode = FirebaseHelper.GetInt("CrossPromoBlockInstalledMode", 1);
        var mature = GatePanel.IsSenior;
        var weights = new Dictionary<CrossCampaign, float>();
        float total = 0f;
        foreach (var c in GetAvailableCampaigns(false))
        {
            float weight;
            if (!mature && MtrOnlyCampaigns.Contains(c)) weight = 0f;
            else if (mode == 1 && IsPackageInstalledAndroid(c)) weight = 0f;
            else weight = MathF.Max(0f, FirebaseHelper.GetFloat("CrossPromo" + c + "Ratio", 1f, float.MinValue, 1_000_000f));
            weights[c] = weight;
            total += weight;
        }
        if (total <= 0f) return CrossCampaign.None;
        var chosen = PickWeighted(GetAvailableCampaigns(false), weights, GameRandom.Range(0f, total));
        if (isIcon) return chosen;

        var available = GetAvailableCampaigns(false);
        if (available.Contains(chosen)) return chosen;
        if (available.Count == 0)
        {
            Log.Error("No available campaigns. Using campaign " + chosen);
            return chosen;
        }
        return available[0];
    }

    /// <summary>
    /// The first campaign, in order, whose running total of weights reaches the roll (0 to the total,
    /// both ends possible). A campaign of weight 0 is never drawn, even by a roll of exactly 0.
    /// </summary>
    internal static CrossCampaign PickWeighted(IEnumerable<CrossCampaign> order, IReadOnlyDictionary<CrossCampaign, float> weights, float roll)
    {
        float upTo = 0f;
        foreach (var c in order)
        {
            if (!weights.TryGetValue(c, out var w)) continue;
            upTo += w;
            if (w > 0f && roll <= upTo) return c;
        }
        return CrossCampaign.None;
    }

    /// <summary>The main campaign first (drawn anew, or the forced one), then every other available campaign in catalogue order; empty when none is drawn.</summary>
    public IReadOnlyList<CrossCampaign> ChooseMainCampaignAndSort()
    {
        var list = new List<CrossCampaign>();
        if (InterstitialCampaignForced) list.Add(CurrentCampaign);
        else
        {
            var c = ChooseCampaign(false);
            if (c == CrossCampaign.None) return list;
            list.Add(c);
            CurrentCampaign = c;
            interstitialCampaignSuffix = "";
        }
        foreach (var c in GetAvailableCampaigns(false))
            if (!list.Contains(c)) list.Add(c);
        return list;
    }

    /// <summary>Makes every later full-screen show lead with this campaign and suffix.</summary>
    public void ForceInterstitialCampaign(CrossCampaign campaign, string campaignSuffix)
    {
        CurrentCampaign = campaign;
        interstitialCampaignSuffix = campaignSuffix;
        InterstitialCampaignForced = true;
    }

    // ------------------------------------------------------------------ creatives

    CampaignCreatives? CreativesOf(CrossCampaign campaign) => CrossCampaignsCreatives.GetValueOrDefault(campaign);

    public bool IsCampaignHasImages(CrossCampaign campaign) => CreativesOf(campaign)?.IsCampaignHasImages() ?? false;
    public bool IsCampaignHasBanners(CrossCampaign campaign) => CreativesOf(campaign)?.IsCampaignHasBanners() ?? false;
    public bool IsCampaignHasVideos(CrossCampaign campaign) => CreativesOf(campaign)?.IsCampaignHasVideos() ?? false;

    public Sprite? GetInterstitialCreative(CrossCampaign campaign, out int id) =>
        ToSprite(GetCreative(campaign, "Creatives", CreativesOf(campaign)?.Images ?? Array.Empty<Texture2D>(), out id));

    public Sprite? GetBannerCreative(CrossCampaign campaign, out int id) =>
        ToSprite(GetCreative(campaign, "BannerCreatives", CreativesOf(campaign)?.Banners ?? Array.Empty<Texture2D>(), out id));

    public Sprite? GetIconCreative(CrossCampaign campaign, out int id) =>
        ToSprite(GetCreative(campaign, "IconCreatives", CreativesOf(campaign)?.Icons ?? Array.Empty<Texture2D>(), out id));

    public VideoClip? GetVideoCreative(CrossCampaign campaign, out int id) =>
        GetCreative(campaign, "VideoCreatives", CreativesOf(campaign)?.Videos ?? Array.Empty<VideoClip>(), out id);

    /// <summary>A new sprite over the whole texture, its pivot at the bottom-left corner.</summary>
    static Sprite? ToSprite(Texture2D? texture) =>
        texture is null ? null : new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero, name: texture.Name);

    /// <summary>
    /// One of the creative ids listed in remote "CrossPromo{campaign}{kind}" ("0,1" by default), each
    /// entry as likely as the others; an id past the list is 0. A list that cannot be read is logged
    /// three ways and the first creative is used; an empty list gives none.
    /// </summary>
    static T? GetCreative<T>(CrossCampaign campaign, string kind, IReadOnlyList<T> list, out int id) where T : class
    {
        id = 0;
        var conf = "";
        try
        {
            conf = FirebaseHelper.GetString("CrossPromo" + campaign + kind, "0,1") ?? "";
            id = GameUtils.GetRandomIntFromCSV(conf);
            if (id >= list.Count) id = 0;
            return list[id];
        }
        catch (Exception ex)
        {
            var message = $"Error in CrossPromoIAds.LoadSprite: suffix: {kind}, index: {id}, conf: '{conf}', textures: {list.Count}";
            Adapter?.SendToCrashAnalyticsLog(message);
            Log.Warning(message);
            Adapter?.LogException("Unable to load Cross Promo image (" + ex.Message + ")", ex, null);
            id = 0;
            return list.Count > 0 ? list[0] : null;
        }
    }

    // ------------------------------------------------------------------ carousel buttons

    public string GetCampaignButtonText(CrossCampaign campaign) =>
        FirebaseHelper.GetString("CrossPromo" + campaign + "ButtonText", "DOWNLOAD NOW") ?? "";

    /// <summary>Remote "CrossPromo{campaign}ButtonColor" (2) when it names one of the backgrounds, else 0.</summary>
    public int GetButtonBackgroundIndex(CrossCampaign campaign, int buttonCount)
    {
        var v = FirebaseHelper.GetInt("CrossPromo" + campaign + "ButtonColor", 2);
        return v >= 0 && v < buttonCount ? v : 0;
    }

    public string GetCurrentCampaignButtonText() => GetCampaignButtonText(CurrentCampaign);
    public int GetCurrentButtonBackgroundIndex(int max) => GetButtonBackgroundIndex(CurrentCampaign, max);
}
