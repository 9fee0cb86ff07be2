using System.Globalization;
using System.Numerics;
using Kestovar.SDK.Ads.Enums;
using Mossbud.Platform;

namespace Kestovar.SDK.Ads;

/// <summary>
/// The cross-promotion banner: one picture of a sibling app where a paid banner would be, rotating
/// through the available apps, one attribution impression for every picture put up, and the app's
/// store page on a press. The cross-promotion network drives it (<see cref="Show"/>,
/// <see cref="LoadNext"/> on its refresh timer, <see cref="Hide"/>).
/// </summary>
public sealed class CrossPromoBanner : Component
{
    bool isInitFinish;
    List<CrossCampaign>? currentCampaigns;
    int campaignIndex;
    UiImage? spriteRef;
    CanvasScaler? scaler;
    RectTransform? rt;
    bool isVisible;

    /// <summary>The id of the picture on screen.</summary>
    public string CurrentCreativeImageId { get; private set; } = "";

    public bool IsInitilized => isInitFinish;

    /// <summary>Active in the scene and initialised.</summary>
    public bool IsActive => gameObject.ActiveInHierarchy && isInitFinish;

    /// <summary>The apps in rotation, in their shuffled order; none before the first show.</summary>
    public IReadOnlyList<CrossCampaign>? CurrentCampaigns => currentCampaigns;

    public int CampaignIndex => campaignIndex;

    /// <summary>The campaign whose picture is meant to be on screen.</summary>
    public CrossCampaign CurrentCampaign =>
        currentCampaigns is { Count: > 0 } list ? list[campaignIndex % list.Count] : CrossCampaign.None;

    protected override void Awake()
    {
        LookUps();
        if (!isVisible) Hide();
    }

    void LookUps()
    {
        if (isInitFinish) return;
        spriteRef = GetComponent<UiImage>();
        campaignIndex = 0;
        rt = transform as RectTransform;
        scaler = gameObject.GetComponentInParent<CanvasScaler>(true);
        isInitFinish = true;
    }

    /// <summary>Starts or continues showing: the same set keeps its picture and order, a new set is shuffled.</summary>
    public void Show(IReadOnlyList<CrossCampaign> campaigns)
    {
        if (campaigns.Count == 0)
        {
            Hide();
            return;
        }
        isVisible = true;
        LookUps();
        Log.Info("Cross Banner: Start showing Banner");
        if (currentCampaigns is not null && SameSet(currentCampaigns, campaigns))
        {
            gameObject.SetActive(true);
            Refresh(false);
            return;
        }
        // A uniform shuffle: every campaign gets a random key and the list is sorted by it.
        currentCampaigns = campaigns.Select(c => (c, key: GameRandom.Value)).OrderBy(p => p.key).Select(p => p.c).ToList();
        gameObject.SetActive(true);
        Refresh(true);
    }

    static bool SameSet(IReadOnlyList<CrossCampaign> a, IReadOnlyList<CrossCampaign> b) =>
        a.Count == b.Count && a.OrderBy(c => c).SequenceEqual(b.OrderBy(c => c));

    /// <summary>The next app's picture.</summary>
    public void LoadNext()
    {
        Log.Info("Cross Banner: Load next banner");
        campaignIndex++;
        Refresh(true);
    }

    void Refresh(bool updateImage)
    {
        if (currentCampaigns is not { Count: > 0 })
        {
            Log.Error("Trying to show with no campaigns");
            Hide();
            return;
        }
        Place();
        if (!updateImage) return;
        campaignIndex %= currentCampaigns.Count;
        ShowCampaign(currentCampaigns[campaignIndex]);
    }

    void ShowCampaign(CrossCampaign campaign)
    {
        var catalogue = CrossPromoCampaigns.Instance;
        var sprite = catalogue.GetBannerCreative(campaign, out var id);
        if (sprite is null)
        {
            Log.Error($"Trying to load banner for campaign: {campaign} but it is missing");
            return;
        }
        CurrentCreativeImageId = id.ToString(CultureInfo.InvariantCulture);
        catalogue.RegisterCrossAdAppsflyerAction(catalogue.GetLink(campaign), CrossAdAction.Impression, CurrentCreativeImageId, "", CrossPromoCampaigns.BannerSuffix);
        if (spriteRef is not null) spriteRef.sprite = sprite;
        Log.Info("Banner Showing: " + campaign);
    }

    /// <summary>
    /// Places the banner at the banner position, inside the safe area, and again one frame later over
    /// whatever layout moved it in between. Its height follows the ad banner's height less the margin;
    /// while that is not positive (no ad banner is ever shown here) the banner keeps its own height.
    /// </summary>
    void Place()
    {
        if (rt is null) return;
        var position = AdManager.GetBannerPosition();
        var scale = scaler is not null && Screen.Width > 0 ? scaler.referenceResolution.X / Screen.Width : 1f;
        var margin = AdManager.Exists ? AdManager.Helper.GetBannerHeightMargin() : 0;
        var height = scale * (AdManager.BannerHeight - margin);
        if (height > 0f) rt.SetSizeWithCurrentAnchors(1, height);
        var safe = Screen.SafeArea;
        float edge;
        if (position == BannerPosition.Bottom)
        {
            edge = safe.YMin;
            SetAnchors(new Vector2(0, 0), new Vector2(1, 0), 0f);
        }
        else
        {
            edge = safe.YMax - Screen.Height;
            SetAnchors(new Vector2(0, 1), new Vector2(1, 1), 1f);
        }
        var y = edge * scale;
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
        GameUtils.DelayedFrameActionInvoke(this, () =>
        {
            if (rt is not null) rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
        }, 1);
    }

    void SetAnchors(Vector2 min, Vector2 max, float pivotY)
    {
        var height = rt!.Size.Y;
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.Pivot = new Vector2(rt.Pivot.X, pivotY);
        // Keep the height across the anchor change (the width spans the parent).
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, height);
    }

    /// <summary>The banner's press handler: the app on screen, with its picture id.</summary>
    public void OnPressBanner()
    {
        if (currentCampaigns is { Count: > 0 } list)
            CrossPromoCampaigns.Instance.OpenCrossLink(list[campaignIndex % list.Count], CrossPromoCampaigns.BannerSuffix, "", CurrentCreativeImageId, "");
        Log.Info("Cross Banner: Pressed");
    }

    public void Hide()
    {
        Log.Info("Cross Banner: Hide");
        isVisible = false;
        gameObject.SetActive(false);
    }
}
