using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.App;

/// <summary>
/// The settings popup of the common UI: music and sound switches, the personalised-ads switch, the
/// rate button, the policy links, the version line and the device id.
/// </summary>
public sealed class SettingsPopup : Component
{
    public Text? DeviceId;
    public UiImage? DeviceIdTouch;
    public Text? VerNumText;
    public AudioMusicToggles? AudioMusicToggles;
    public Animator? PopupInner;
    public Button? AdsToggle;
    bool ready;
    DeviceIdTaps taps;

    protected override void Awake() => Init();

    public void Init()
    {
        if (ready) return;
        DeviceId = GameUtils.DeepChild(gameObject, "DeviceId")?.GetComponent<Text>();
        if (DeviceId is not null) DeviceId.text = DeviceServices.UniqueIdentifier;
        VerNumText = GameUtils.DeepChild(gameObject, "VerNumText")?.GetComponent<Text>();
        PopupInner = GameUtils.DeepChild(gameObject, "PopupInner")?.GetComponent<Animator>();
        AdsToggle = GameUtils.DeepChild(gameObject, "PersonalizedAdsToggle")?.GetComponent<Button>();
        AudioMusicToggles = GetComponent<AudioMusicToggles>();
        gameObject.SetActive(false);
        ready = true;
    }

    public bool IsActive => gameObject.ActiveSelf;

    public void Show()
    {
        gameObject.SetActive(true);
        bool consent = UpdatePersonalizedAds();
        PopupInner?.SetTrigger(consent ? "AndroidPA" : "Android");
        AudioMusicToggles?.Refresh();
        ShellHooks.Event("ShowSettings");
        if (VerNumText is not null) VerNumText.text = ShellHooks.VersionLine(ShellHooks.Coins);
    }

    public void Hide() => gameObject.SetActive(false);

    public bool UpdatePersonalizedAds()
    {
        bool visible = GatePanel.IsSenior && !ShellHooks.IsEUStatusNo();
        if (AdsToggle is not null)
        {
            AdsToggle.gameObject.SetActive(visible);
            GameUtils.DeepChild(AdsToggle.gameObject, "Block")?.SetActive(!GatePanel.IsGDPRPersonalizationApproved);
        }
        return visible;
    }

    public void OnPersonalizedAdsToggle()
    {
        bool approved = !GatePanel.IsGDPRPersonalizationApproved;
        ShellHooks.Event("GDPRAboutToggle", new() { ["approved"] = approved ? 1 : 0 });
        if (AdsToggle is not null) GameUtils.DeepChild(AdsToggle.gameObject, "Block")?.SetActive(!approved);
        ShellHooks.SetGDPRPersonalizationApproved(approved);
        UpdatePersonalizedAds();
    }

    public void OpenPolicy(int linkId) => ShellHooks.OpenPolicy(linkId);

    public void OnRate()
    {
        Kestovar.SDK.SdkHost.Current.CrashlyticsLog("[CLT/AboutPanel]:  On0");
        RatingHelper.AskForRating(false);
        ShellHooks.Event("RatingTapInSettings");
    }

    public void TapID()
    {
        if (DeviceId is not null) taps.Tap(Time.RealtimeSinceStartup, DeviceId.text);
    }

    public void OnClose()
    {
        AudioManager.Instance?.PlayBtnClick();
        Hide();
    }
}

/// <summary>The "Info" screen: the haptics switch, the personalised-ads switch, the Instagram link, the language, the version and the device id.</summary>
public sealed class AboutPanel : Component
{
    /// <summary>The game's Instagram profile handle (a build setting).</summary>
    public const string InstagramHandle = "mossbud.game";

    public string instagramLink = InstagramHandle;
    public Toggle[] langs = Array.Empty<Toggle>();
    public string langOnOpen = "";
    public Toggle? VibrationToggle;
    public Toggle? AdsToggle;
    DeviceIdTaps taps;

    protected override void Awake()
    {
        VibrationToggle = GameUtils.DeepChild(gameObject, "VibrationToggle")?.GetComponent<Toggle>();
        AdsToggle = GameUtils.DeepChild(gameObject, "PersonalizedAdsToggle")?.GetComponent<Toggle>();
    }

    protected override void OnEnable()
    {
        langOnOpen = ShellHooks.CurrentLanguage();
        var link = Kestovar.SDK.FirebaseHelper.GetString("InstagramLink", instagramLink).Trim();
        if (link.Length == 1) link = "";
        if (GatePanel.IsAgeDetermined && GatePanel.IsChild) link = "";
        instagramLink = link;
        GameUtils.DeepChild(gameObject, "InstagramButton")?.SetActive(link.Length > 0);
        GameUtils.DeepChild(gameObject, "ICloudAlert")?.SetActive(false);
        if (LabelOf("VersionNumber") is { } v) v.text = ShellHooks.VersionLine(ShellHooks.Credits());
        if (LabelOf("DeviceId") is { } d) d.text = DeviceServices.UniqueIdentifier;
        ShellHooks.Event("InfoShow", new());
        ShellHooks.SetAnalyticsScreen("Info", "Info");
        UpdateVibrations();
        UpdatePersonalizedAds();
    }

    protected override void OnDisable()
    {
        if (!World.HasCurrent) return;
        var now = ShellHooks.CurrentLanguage();
        if (now != langOnOpen) ShellHooks.Event("UserLanguageChange", new() { ["oldLang"] = langOnOpen, ["newLang"] = now });
    }

    Text? LabelOf(string child) => GameUtils.DeepChild(gameObject, child)?.GetComponentInChildren<Text>(true);

    public void UpdatePersonalizedAds()
    {
        if (AdsToggle is null) return;
        AdsToggle.gameObject.SetActive(GatePanel.IsSenior && !ShellHooks.IsEUStatusNo());
        bool approved = GatePanel.IsGDPRPersonalizationApproved;
        AdsToggle.SetIsOnWithoutNotify(approved);
        GameUtils.DeepChild(AdsToggle.gameObject, "Block")?.SetActive(!approved);
    }

    public void OnPersonalizedAdsToggle(bool isOn)
    {
        ShellHooks.Event("GDPRAboutToggle", new() { ["approved"] = isOn ? 1 : 0 });
        if (AdsToggle is not null) GameUtils.DeepChild(AdsToggle.gameObject, "Block")?.SetActive(!isOn);
        ShellHooks.SetGDPRPersonalizationApproved(isOn);
        UpdatePersonalizedAds();
    }

    public void UpdateVibrations()
    {
        if (VibrationToggle is null) return;
        if (!VibrationManager.IsVibrationAvailable())
        {
            VibrationToggle.gameObject.SetActive(false);
            return;
        }
        VibrationToggle.gameObject.SetActive(true);
        GameUtils.DeepChild(VibrationToggle.gameObject, "Block")?.SetActive(!VibrationToggle.isOn);
    }

    public void OnVibrationToggle(bool isOn)
    {
        UpdateVibrations();
        VibrationManager.SetVibrationActive(isOn);
        if (isOn) VibrationManager.PlayVibration(VibrationType.Medium);
    }

    /// <summary>Opens the Instagram profile: a handle becomes the profile's web address; only web addresses open.</summary>
    public void OpenInstagram()
    {
        var link = instagramLink;
        if (!link.Contains("://", StringComparison.Ordinal) && link.Length > 0 && link.All(c => char.IsLetterOrDigit(c) || c is '.' or '_'))
            link = "https://www.instagram.com/" + link + "/";
        DeviceServices.OpenWebLink(link);
        ShellHooks.Event("GotoInstagram", new());
    }

    public void TapID()
    {
        if (LabelOf("DeviceId") is { } d) taps.Tap(Time.RealtimeSinceStartup, d.text);
    }
}
