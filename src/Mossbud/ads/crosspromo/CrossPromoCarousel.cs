using System.Numerics;
using Kestovar.SDK.Ads;
using Kestovar.SDK.Extensions;
using Kestovar.Testing.Components;
using Mossbud.App;
using Mossbud.Platform;

namespace Kestovar.SDK.Components;

/// <summary>One page of a carousel show: its object, campaign, picture id and (after a video turn) video id.</summary>
public sealed class CampaignPanel
{
    public CampaignPanel(RectTransform root, CrossCampaign campaign, string imageID, Button closeButton, Button selectButton)
    {
        Root = root;
        Campaign = campaign;
        ImageID = imageID;
        CloseButton = closeButton;
        SelectButton = selectButton;
    }

    public RectTransform Root { get; }
    public CrossCampaign Campaign { get; }
    public string ImageID { get; }
    public string VideoID { get; private set; } = "";
    public bool IsDefault { get; }
    public Button CloseButton { get; }
    public Button SelectButton { get; }
    public string Name => Root.Name;

    public void SetVideoID(string videoID) => VideoID = videoID;
}

/// <summary>The event that a carousel page came into view.</summary>
public sealed class CampaignPanelSnapEvent
{
    readonly UiEvent<CampaignPanel> listeners = new();

    public void AddListener(Action<CampaignPanel> a) => listeners.AddListener(a);
    public void Invoke(CampaignPanel panel) => listeners.Invoke(panel);
}

/// <summary>
/// The full-screen cross-promotion: a carousel of pages, one per campaign (the main one first), each
/// with the campaign's picture, a button to its store page and a close button; every few shows a short
/// video of the main campaign plays over the first page. The pages scroll with <see cref="ScrollSnap"/>,
/// added at each show and removed at close. While open the app aims for 60 frames a second.
/// </summary>
public sealed class CrossPromoCarousel : Component
{
    public const string ItemCampaignImage = "CampaignImage";
    public const string ItemSelectButtonName = "SelectButton";
    public const string ItemCloseButtonName = "CloseButton";
    public static readonly IReadOnlyList<string> ItemButtonBackgroundNames = new[] { "RedBtn", "BlueBtn", "PurpleBtn" };

    ScrollSnap? snap;
    int framerateTarget;
    readonly List<CampaignPanel> campaignPanels = new();

    /// <summary>The page template.</summary>
    public RectTransform? CrossPromoPrefab;

    /// <summary>Raised with the page that comes into view.</summary>
    public CampaignPanelSnapEvent OnCampaignPanelShowing = new();

    static bool isLastVideo;

    static CrossPromoCarousel() => World.Created += _ => isLastVideo = false;

    /// <summary>Whether the latest carousel show played a video.</summary>
    public static bool IsLastVideo => isLastVideo;

    RectTransform? CrossPromoScrollRect, CrossPromoViewport, CrossPromoContent, Content;
    CrossVideoController? CrossVideo;
    Button? moveRightButton, moveLeftButton;

    public Button? MoveRightButton => moveRightButton;
    public Button? MoveLeftButton => moveLeftButton;

    int videoCounter, videoCounterMax;
    bool isInit;

    /// <summary>The pages of the show in progress.</summary>
    public IReadOnlyList<CampaignPanel> Pages => campaignPanels;

    /// <summary>The scroller of the show in progress; none while closed.</summary>
    public ScrollSnap? Snap => snap;

    public CrossVideoController? Video => CrossVideo;

    protected override void Awake() => Init();

    void Init()
    {
        if (isInit) return;
        isInit = true;
        var t = transform;
        CrossPromoScrollRect = GameUtils.DeepChild(t, "CrossPromoScrollRect") as RectTransform;
        CrossPromoViewport = GameUtils.DeepChild(t, "CrossPromoViewport") as RectTransform;
        CrossPromoContent = GameUtils.DeepChild(t, "CrossPromoContent") as RectTransform;
        Content = GameUtils.DeepChild(t, "Content") as RectTransform;
        CrossVideo = GameUtils.DeepChild<CrossVideoController>(t, "CrossVideo");
        moveRightButton = GameUtils.DeepChild<Button>(t, "MoveRightButton");
        moveLeftButton = GameUtils.DeepChild<Button>(t, "MoveLeftButton");
        videoCounter = videoCounterMax = FirebaseHelper.GetInt("CrossPromoVideoCounterMax", 2);
    }

    /// <summary>
    /// One step of the video-turn counter at a show: counting up to the maximum, the show that finds
    /// it there is a video turn and starts the count at 1 again. With the maximum 2 (the default) the
    /// first, third, fifth show since start are video turns; with 1 every show; with 0 or less none.
    /// </summary>
    public static bool NextVideoTurn(ref int videoCounter, int videoCounterMax, bool videoMode)
    {
        if (!videoMode || videoCounter < 1) return false;
        if (videoCounter < videoCounterMax)
        {
            videoCounter++;
            return false;
        }
        videoCounter = 1;
        return true;
    }

    /// <summary>Opens the carousel with a page per campaign (main campaign first) and answers the pages.</summary>
    public IReadOnlyList<CampaignPanel> Show(IEnumerable<CrossCampaign> campaigns)
    {
        Init();
        framerateTarget = Application.TargetFrameRate;
        Application.TargetFrameRate = 60;
        gameObject.SetActive(true);
        foreach (var c in campaigns) campaignPanels.Add(BuildPanel(c));
        if (campaignPanels.Count == 0) return campaignPanels;

        // The scroller measures the pages as soon as it starts, perhaps in this very frame: lay them out now.
        LayoutRebuilder.ForceRebuildLayoutImmediate(CrossPromoContent);
        var many = campaignPanels.Count > 1;
        moveLeftButton?.gameObject.SetActive(many);
        moveRightButton?.gameObject.SetActive(many);
        var change = new ScrollChangeEvent();
        change.AddListener(HandlePanelSnapped);
        if (CrossPromoScrollRect is not null)
        {
            snap = CrossPromoScrollRect.gameObject.AddComponent<ScrollSnap>(s =>
            {
                s.NextButton = moveRightButton?.gameObject;
                s.PrevButton = moveLeftButton?.gameObject;
                s.OnChange = change;
            });
            if (CrossPromoScrollRect.gameObject.GetComponent<ScrollRect>() is { } scroll) scroll.Enabled = many;
        }

        isLastVideo = false;
        if (NextVideoTurn(ref videoCounter, videoCounterMax, FirebaseHelper.GetInt("CrossPromoVideoMode", 1) == 1))
        {
            var first = campaignPanels[0];
            var clip = CrossPromoCampaigns.Instance.GetVideoCreative(first.Campaign, out var videoId);
            if (clip is not null && CrossVideo is not null)
            {
                isLastVideo = true;
                var id = videoId.ToString(System.Globalization.CultureInfo.InvariantCulture);
                CrossVideo.SetVideo(clip, id, first.ImageID);
                CrossVideo.gameObject.SetActive(true);
                first.SetVideoID(id);
            }
        }
        HandlePanelSnapped(0);
        return campaignPanels;
    }

    CampaignPanel BuildPanel(CrossCampaign campaign)
    {
        this.LogMessage("InitializingCampaignPanel: campaign={0}", campaign);
        var template = CrossPromoPrefab ?? throw new InvalidOperationException("The carousel has no page template [" + gameObject.Name + "]");
        var page = (RectTransform)Instantiate(template.gameObject, CrossPromoContent ?? transform).transform;
        page.Name = "CrossPromotionCampaignPanel_" + campaign;
        // A page is one viewport wide, so the pages lie a viewport apart in the content's row.
        if (CrossPromoViewport is not null)
        {
            var width = CrossPromoViewport.rect.Width;
            page.SetSizeWithCurrentAnchors(0, width);
            if (page.gameObject.GetComponent<LayoutElement>() is { } element) element.preferredWidth = width;
        }

        var native = FirebaseHelper.GetInt("CrossPromoNativeAdMode", 0) == 1;
        if (Content is not null) Content.LocalScale = native ? new Vector3(0.75f, 0.75f, 0.75f) : Vector3.One;
        foreach (var fixer in page.gameObject.GetComponentsInChildren<ResizeBySafeAreaBottom>(true)) fixer.Enabled = !native;
        foreach (var fixer in page.gameObject.GetComponentsInChildren<ResizeBySafeAreaTop>(true)) fixer.Enabled = !native;

        page.gameObject.SetActive(true);
        var catalogue = CrossPromoCampaigns.Instance;
        var image = GameUtils.DeepChild<UiImage>(page, ItemCampaignImage, true)!;
        image.sprite = catalogue.GetInterstitialCreative(campaign, out var imageId);

        GameUtils.DeepChild(page, "ByKestovarPanel")?.gameObject.SetActive(FirebaseHelper.GetInt("CrossPromoFooter", 0) > 0);

        var select = GameUtils.DeepChild(page, ItemSelectButtonName, true)!;
        var backgrounds = new List<UiImage>();
        CollectBackgrounds(select, backgrounds);
        foreach (var b in backgrounds) b.gameObject.SetActive(false);
        if (backgrounds.Count == 0) throw new InvalidOperationException("The page template's select button has no background [" + page.Name + "]");
        var chosen = backgrounds[catalogue.GetButtonBackgroundIndex(campaign, backgrounds.Count)];
        var label = GameUtils.DeepChild(chosen.transform, "Text");
        if (label?.gameObject.GetComponent<LocalizedText>() is { } localized)
        {
            var key = catalogue.GetCampaignButtonText(campaign);
            localized.Set(key, key);
        }
        chosen.gameObject.SetActive(true);

        return new CampaignPanel(page, campaign, imageId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            GameUtils.DeepChild<Button>(page, ItemCloseButtonName, true)!, select.gameObject.GetComponent<Button>()!);
    }

    /// <summary>The named background images below the select button, in depth-first child order.</summary>
    static void CollectBackgrounds(Transform node, List<UiImage> into)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (ItemButtonBackgroundNames.Contains(child.Name) && child.gameObject.GetComponent<UiImage>() is { } img) into.Add(img);
            CollectBackgrounds(child, into);
        }
    }

    /// <summary>A page came into view: the page event, and the navigation buttons for its place.</summary>
    void HandlePanelSnapped(int index)
    {
        this.LogMessage("HandlingPanelSnapped: index={0}", index);
        if ((uint)index >= (uint)campaignPanels.Count) return;
        OnCampaignPanelShowing?.Invoke(campaignPanels[index]);
        var many = campaignPanels.Count > 1;
        moveLeftButton?.gameObject.SetActive(many && index != 0);
        moveRightButton?.gameObject.SetActive(many && index != campaignPanels.Count - 1);
    }

    /// <summary>Closes the carousel: the old frame rate back, the pages and the scroller gone.</summary>
    public void Close()
    {
        this.LogMessage("Closing");
        Application.TargetFrameRate = framerateTarget;
        gameObject.SetActive(false);
        foreach (var p in campaignPanels) Destroy(p.Root.gameObject);
        campaignPanels.Clear();
        if (snap is not null) Destroy(snap);
        snap = null;
    }
}
