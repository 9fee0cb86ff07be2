using Mossbud.Common;
using System.Globalization;
using Kestovar.SDK;
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Mossbud.App;
using Mossbud.Gallery;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>
/// The credits store that the get-coins button opens. It shows the information panel with the
/// balance and the energy and reports its opening; its watch-an-ad offer stays hidden, because no
/// ad placement is ever granted. The desktop sells nothing, so after a short look for offers the
/// panel says so ("NoOffers") and closes by itself; closing it offers the coins chest when one is due.
/// </summary>
public sealed class StorePanel : MustInit.Item
{
    public const string StoreItemTag = "StoreItem";
    public const string RewardedProductName = "RewardedCoinsProduct";



    public static StorePanel? Instance => Sole<StorePanel>.Instance;

    /// <summary>Seconds of looking for offers before the panel says there are none.</summary>
    public const float LookSeconds = 1.5f;

    /// <summary>Seconds the no-offers message shows before the panel closes by itself.</summary>
    public const float NoOffersSeconds = 3f;

    public GameObject? LoadingRV, NoOffers;
    public float lastVerifyTime = -10f;
    float shownAt;
    public int StoreRewardedAdCoins;
    Action? onSuccess, onFailure;
    Economics.InfoPanelState? infoPanelBefore;

    public override void Init()
    {
        Sole<StorePanel>.Claim(this);
        LoadingRV = GameUtils.DeepChild(gameObject, "LoadingRV");
        NoOffers = GameUtils.DeepChild(gameObject, "NoOffers");
        gameObject.SetActive(false);
    }

    /// <summary>The get-coins button: the gallery's store tab while the gallery is shown, else this panel.</summary>
    public void OnMoreCoins()
    {
        if (gameObject.ActiveSelf) return;
        if (SlimeGallery.IsGalleryActive) SlimeGallery.Instance!.ChangeGroup(SlimeGallery.Group.Store);
        else Show("InfoPanel", null, null);
    }

    /// <summary>Opens the store; false when it is switched off or its list could not be prepared.</summary>
    public bool Show(string source, Action? onSuccess, Action? onFailure)
    {
        var economics = Economics.Instance;
        var data = new Dictionary<string, object>
        {
            ["source"] = source,
            ["credits"] = (economics?.Credits ?? 0).ToString(CultureInfo.InvariantCulture),
        };
        if (economics is { StoreIsActive: false })
        {
            AppManager.AnalyticsEvent("StoreInactive", data);
            return false;
        }

        this.onSuccess = onSuccess;
        this.onFailure = onFailure;
        gameObject.SetActive(true);
        shownAt = Time.TimeSinceStart;
        lastVerifyTime = -10f;
        LoadingRV?.SetActive(true);
        NoOffers?.SetActive(false);
        infoPanelBefore = economics?.CurrentInfoPanel;
        economics?.InfoPanelShow(true, true, false, true, false);
        try
        {
            var list = GameUtils.DeepChild(transform, "ProductList", true)!;
            Refresh(list);
        }
        catch (Exception ex)
        {
            AppManager.LogException("Caught Exception in StorePanel.Show", ex, this);
            onFailure?.Invoke();
            Hide();
            return false;
        }
        AppManager.AnalyticsEvent("StoreOpen", data);
        return true;
    }

    /// <summary>Closes the store and puts the information panel back as it was; a due coins chest opens then.</summary>
    public void Hide()
    {
        if (!gameObject.ActiveSelf) return;
        gameObject.SetActive(false);
        if (infoPanelBefore is { } before) Economics.Instance?.InfoPanelShow(before);
        infoPanelBefore = null;
        CoinsRewardPanel.Instance?.ShowIfNeeded(false, null);
    }

    /// <summary>Prepares the items of a product list: the ad offer reads its amount and stays hidden.</summary>
    public void Refresh(Transform list)
    {
        foreach (var item in GameUtils.FindDeepChildrenWithTag(list, StoreItemTag))
        {
            if (item.Name != RewardedProductName) continue;
            StoreRewardedAdCoins = FirebaseHelper.GetInt("StoreRewardedAdCoins", 0);
            item.gameObject.SetActive(false);
        }
    }

    /// <summary>The ad offer's button: the placement is refused, so nothing is granted.</summary>
    public void BuyCoinsRewardedAd()
    {
        Owner.Expect(AppManager.Instance, "BusyPanelShow")?.BusyPanelShow(false);
        bool shown = AdManager.Instance?.ShowIfAvailable(AdFlow.BuyCoins, () => Owner.Expect(Economics.Instance, "AddCredits")?.AddCredits(Balance.Amount(StoreRewardedAdCoins, 0, "StoreRewardedAdCoins"), "RewardedAd", true)) ?? false;
        if (!shown) Owner.Expect(AppManager.Instance, "BusyPanelHide")?.BusyPanelHide();
    }

    protected override void Update()
    {
        float shownFor = Time.TimeSinceStart - shownAt;
        if (shownFor > LookSeconds + NoOffersSeconds && NoOffers is { ActiveSelf: true })
        {
            Hide();
            return;
        }
        if (Time.TimeSinceStart - lastVerifyTime <= 1f && shownFor <= LookSeconds) return;
        lastVerifyTime = Time.TimeSinceStart;
        bool offer = AdManager.Instance?.IsAvailable(AdFlow.BuyCoins) ?? false;
        bool looking = !offer && shownFor <= LookSeconds;
        if (LoadingRV is not null && LoadingRV.ActiveSelf != looking) LoadingRV.SetActive(looking);
        bool none = !offer && !looking;
        if (NoOffers is not null && NoOffers.ActiveSelf != none) NoOffers.SetActive(none);
    }

    /// <summary>The close button.</summary>
    public void OnClose()
    {
        Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("BtnClick");
        Hide();
    }
}
