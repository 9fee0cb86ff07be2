/*
 * Drives two screens, the settings popup and the info panel, which share the version line, the
 * device id taps and the saved ad-personalisation choice. SettingsPopup looks up its children once
 * in Init, hides itself, and refreshes its contents on each Show. AboutPanel refreshes whenever it
 * is enabled and compares the language when it is disabled. In both, a switch handler saves the
 * new choice and then redraws from the saved value.
 */
using Mossbud.Platform;
using Mossbud.Profile;
using Kestovar.SDK.Ads;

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
    /// <summary>
    /// A mutable struct that counts in place. Making the field readonly, or calling Tap on a copy,
    /// would lose the count between taps.
    /// </summary>
    DeviceIdTaps taps;

    public const string PrivacyPolicyLink = "https://www.kestovar.com/privacy";
    public const string TermsOfUseLink = "https://www.kestovar.com/terms";
    public const string RewardsTermsLink = "https://www.kestovar.com/rewards-terms";

    /// <summary>Opens a policy page: 1 privacy, 2 terms of use, anything else the rewards terms.</summary>
    public static void OpenPolicyLink(int id) => DeviceServices.OpenWebLink(id == 1 ? PrivacyPolicyLink : id == 2 ? TermsOfUseLink : RewardsTermsLink);

    /// <summary>The version line of the settings and about screens, with the given balance in thousands.</summary>
    public static string VersionLine(int thousandsOf)
    {
        // The undetermined case is tested first, so U wins whatever IsSenior says; a known age
        // then gives M for senior and C otherwise.
        string age = !GatePanel.IsAgeDetermined ? "U" : GatePanel.IsSenior ? "M" : "C";
        // Integer division drops the remainder: 12999 coins with a senior player print as
        // [M.NA.12K], and 999 prints 0K.
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "Version: {0} [{1}.{2}.{3}K]", VersionManager.CURRENT_VERSION, age, "NA", thousandsOf / 1000);
    }

    protected override void Awake() => Init();

    public void Init()
    {
        // Init ends by hiding the object, so without this guard a later Awake or Init would close
        // a popup already on screen.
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
        // Activated before the trigger is set, so that the animator is active when it receives it.
        gameObject.SetActive(true);
        // The ad switch is settled first because its visibility picks the animation trigger on the
        // next line.
        bool consent = UpdatePersonalizedAds();
        PopupInner?.SetTrigger(consent ? "AndroidPA" : "Android");
        AudioMusicToggles?.Refresh();
        AppManager.AnalyticsEvent("ShowSettings");
        if (VerNumText is not null) VerNumText.text = SettingsPopup.VersionLine(UserData.StoredCoins);
    }

    public void Hide() => gameObject.SetActive(false);

    public bool UpdatePersonalizedAds()
    {
        // Only a definite No hides the switch from a senior player; any other status, including
        // one not yet known, keeps it visible.
        bool visible = GatePanel.IsSenior && !(AdManager.GetUserEUStatus() == AdManager.EUStat.No);
        if (AdsToggle is not null)
        {
            AdsToggle.gameObject.SetActive(visible);
            // Block marks the off state, so it is active while personalisation is not approved.
            GameUtils.DeepChild(AdsToggle.gameObject, "Block")?.SetActive(!GatePanel.IsGDPRPersonalizationApproved);
        }
        return visible;
    }

    public void OnPersonalizedAdsToggle()
    {
        // A plain button carries no on/off state, so the new value is the opposite of the saved
        // one.
        bool approved = !GatePanel.IsGDPRPersonalizationApproved;
        AppManager.AnalyticsEvent("GDPRAboutToggle", new() { ["approved"] = approved ? 1 : 0 });
        if (AdsToggle is not null) GameUtils.DeepChild(AdsToggle.gameObject, "Block")?.SetActive(!approved);
        GatePanel.SetGDPRPersonalizationApproved(approved);
        // Redraws from the saved choice, which replaces the provisional Block state set above.
        UpdatePersonalizedAds();
    }

    public void OpenPolicy(int linkId) => SettingsPopup.OpenPolicyLink(linkId);

    public void OnRate()
    {
        AppManager.CrashlyticsLog("[CLT/AboutPanel]:  On0");
        // Passing false skips the in-app review and goes straight to the store page. RatingDone is
        // not touched, so the rating popup may still appear later.
        RatingHelper.AskForRating(false);
        AppManager.AnalyticsEvent("RatingTapInSettings");
    }

    public void TapID()
    {
        if (DeviceId is not null) taps.Tap(Time.RealtimeSinceStartup, DeviceId.text);
    }
}

/// <summary>The "Info" screen: the haptics switch, the personalised-ads switch, the Instagram link, the language, the version and the device id.</summary>
public sealed class AboutPanel : Component
{
    /// <summary>The game's Instagram profile handle (a build setting).</summary>
    public const string InstagramHandle = "mossbud.game";

    /// <summary>
    /// Starts as the fallback for the remote setting; after OnEnable it holds the resolved link,
    /// which OpenInstagram uses.
    /// </summary>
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
        // Remembered so that OnDisable can tell whether the language changed while the panel was
        // open.
        langOnOpen = Localization.Table.Language;
        var link = Kestovar.SDK.FirebaseHelper.GetString("InstagramLink", instagramLink).Trim();
        // A one-character remote value acts as an off switch: "-" becomes an empty link, which
        // hides the button below.
        if (link.Length == 1) link = "";
        // Only a known child loses the link; while the age is undetermined it stays.
        if (GatePanel.IsAgeDetermined && GatePanel.IsChild) link = "";
        instagramLink = link;
        GameUtils.DeepChild(gameObject, "InstagramButton")?.SetActive(link.Length > 0);
        GameUtils.DeepChild(gameObject, "ICloudAlert")?.SetActive(false);
        if (LabelOf("VersionNumber") is { } v) v.text = SettingsPopup.VersionLine((Economics.Instance?.Credits ?? 0));
        if (LabelOf("DeviceId") is { } d) d.text = DeviceServices.UniqueIdentifier;
        AppManager.AnalyticsEvent("InfoShow", new());
        AppManager.SetAnalyticsScreen("Info", "Info");
        UpdateVibrations();
        UpdatePersonalizedAds();
    }

    protected override void OnDisable()
    {
        // The panel can be disabled while the world is being torn down, when there is no current
        // one to read the language from or report to.
        if (!World.HasCurrent) return;
        var now = Localization.Table.Language;
        // Compares only the start and end states, so switching away and back again sends nothing.
        if (now != langOnOpen) AppManager.AnalyticsEvent("UserLanguageChange", new() { ["oldLang"] = langOnOpen, ["newLang"] = now });
    }

    Text? LabelOf(string child) => GameUtils.DeepChild(gameObject, child)?.GetComponentInChildren<Text>(true);

    public void UpdatePersonalizedAds()
    {
        if (AdsToggle is null) return;
        AdsToggle.gameObject.SetActive(GatePanel.IsSenior && !(AdManager.GetUserEUStatus() == AdManager.EUStat.No));
        bool approved = GatePanel.IsGDPRPersonalizationApproved;
        // Set without notifying, because a normal assignment could call OnPersonalizedAdsToggle
        // and save and report a change the player did not make.
        AdsToggle.SetIsOnWithoutNotify(approved);
        GameUtils.DeepChild(AdsToggle.gameObject, "Block")?.SetActive(!approved);
    }

    public void OnPersonalizedAdsToggle(bool isOn)
    {
        // Unlike the settings popup's button, the toggle supplies its own new state, so nothing is
        // inverted here.
        AppManager.AnalyticsEvent("GDPRAboutToggle", new() { ["approved"] = isOn ? 1 : 0 });
        if (AdsToggle is not null) GameUtils.DeepChild(AdsToggle.gameObject, "Block")?.SetActive(!isOn);
        GatePanel.SetGDPRPersonalizationApproved(isOn);
        UpdatePersonalizedAds();
    }

    public void UpdateVibrations()
    {
        if (VibrationToggle is null) return;
        // A device that cannot vibrate gets no switch at all, rather than one without effect.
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
        // The sample pulse comes after vibration is switched on, so the player feels the new
        // setting; switching off stays silent.
        if (isOn) VibrationManager.PlayVibration(VibrationType.Medium);
    }

    /// <summary>Opens the Instagram profile: a handle becomes the profile's web address; only web addresses open.</summary>
    public void OpenInstagram()
    {
        var link = instagramLink;
        // Only a bare handle made of letters, digits, dots and underscores is wrapped into a
        // profile address, as "mossbud.game" is. Text holding "://", an empty string or one with
        // other characters goes on unchanged, and OpenWebLink decides.
        if (!link.Contains("://", StringComparison.Ordinal) && link.Length > 0 && link.All(c => char.IsLetterOrDigit(c) || c is '.' or '_'))
            link = "https://www.instagram.com/" + link + "/";
        DeviceServices.OpenWebLink(link);
        AppManager.AnalyticsEvent("GotoInstagram", new());
    }

    public void TapID()
    {
        if (LabelOf("DeviceId") is { } d) taps.Tap(Time.RealtimeSinceStartup, d.text);
    }
}
