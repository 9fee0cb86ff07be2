using Mossbud.Common;
using Kestovar.SDK;
using Kestovar.SDK.Ads;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>
/// The first-run consent and age gate: a privacy step with an acceptance toggle or a birth-year
/// wheel, then, for an adult in the EU, the consent step for personalised ads. The mode comes from
/// remote configuration. The answers live in the preference store and everyone asks the static
/// queries here instead of reading those keys.
/// </summary>
public sealed class GatePanel : Component
{
    public enum GateMode
    {
        None = 0, BasicButton = 1, BasicToggle = 2, Year = 3, YearAndBasic = 4, Age = 5, AgeAndBasic = 6,
        YearMonth = 7, YearMonthAndBasic = 8, YearMonthName = 9, YearMonthNameAndBasic = 10,
    }

    public enum AgeGateMode { Year = 0, Age = 1, Month = 2, MonthName = 3 }

    public const string BIRTH_YEAR_KEY = "BirthYear";
    public const string GDPR_APPROVED_KEY = "GDPRApproved";
    public const string GATE_APPROVED_KEY = "GateApproved";
    public const string ProductName = "Mossbud";

    public static GatePanel? Instance => Sole<GatePanel>.Instance;
    static int seniorAge = -1;

    static GatePanel() => World.Created += _ => seniorAge = -1;

    /// <summary>A non-zero mode forces that gate on every run (a developer setting; 0 in the scene).</summary>
    public GateMode DEBUG_GATE_PANEL = GateMode.YearAndBasic;
    public GameObject? PrivacyGate, GDPRGate, AgeGate, AgeGateMonthly;

    GateMode _gateMode, _currentGateMode;
    int _selectedYear = -1;
    GameObject? _activeAgeGate;
    Action? _finalizationAction;
    List<GameObject>? allPanels;
    bool ready, isPrivacyToggleChecked;

    // ------------------------------------------------------------------ queries

    public static bool IsAgeDetermined => Prefs.HasKey(BIRTH_YEAR_KEY);
    public static bool IsSenior => IsSeniorYear(Prefs.GetInt(BIRTH_YEAR_KEY, -1));
    public static bool IsSeniorYear(int birthYear) => birthYear != -1 && birthYear <= GetYoungestSeniorYear();
    public static bool IsChild => !IsSenior;
    public static bool IsCoppaChild => !IsSenior && FirebaseHelper.GetInt("CoppaChild", 0) == 1;
    public static bool IsGDPRPersonalizationApproved => Prefs.GetInt(GDPR_APPROVED_KEY, 0) == 1;

    /// <summary>Passed: configuration fetched once with the gate off remotely, or the player approved it.</summary>
    public static bool IsApprovedByUser =>
        (FirebaseHelper.WasFetchedOnce() && FirebaseHelper.GetInt("ShowGatePanel", 0) == 0) || Prefs.HasKey(GATE_APPROVED_KEY);

    public static bool ReadyForAnalytics => IsApprovedByUser;

    /// <summary>The local calendar year, never before 2020.</summary>
    public static int GetCurrentYear() => Math.Max(2020, Time.Now.Year);

    /// <summary>The adult age, read once a run; a negative value means 999.</summary>
    public static int GetSeniorAge()
    {
        if (seniorAge < 0)
        {
            seniorAge = FirebaseHelper.GetInt("SeniorAge", 999);
            if (seniorAge < 0) seniorAge = 999;
        }
        return seniorAge;
    }

    public static int GetYoungestSeniorYear() => GetCurrentYear() - GetSeniorAge() - 1;

    public static void SetGDPRPersonalizationApproved(bool isApproved)
    {
        AppManager.AnalyticsEvent(isApproved ? "GDPRGateApproved" : "GDPRGateRejected");
        Prefs.SetInt(GDPR_APPROVED_KEY, isApproved ? 1 : 0);
    }

    // ------------------------------------------------------------------ life cycle

    protected override void Awake() => Init();

    public void Init()
    {
        if (ready) return;
        if (Sole<GatePanel>.HeldByOther(this)) Log.Error("Multiple GatePanel instances!: " + gameObject.Name);
        else Sole<GatePanel>.Claim(this);
        if (DEBUG_GATE_PANEL > 0) DebugPanel.ShowDevAlert("DEBUG_GATE_PANEL");
        Hide();
        ready = true;
        gameObject.SetActive(true);
    }

    public bool IsReady => ready;

    List<GameObject> AllPanels => allPanels ??= new[] { PrivacyGate, AgeGate, AgeGateMonthly, GDPRGate }.Where(p => p is not null).Select(p => p!).ToList();

    public bool IsActive => AllPanels.Any(p => p.ActiveInHierarchy);

    public bool IsGateRequired => DEBUG_GATE_PANEL != 0 || !IsApprovedByUser;

    public void Hide()
    {
        foreach (var p in AllPanels) p.SetActive(false);
    }

    /// <summary>The mode for this pass; a number that names no mode is none.</summary>
    public GateMode ConfiguredMode()
    {
        var raw = DEBUG_GATE_PANEL != 0 ? (int)DEBUG_GATE_PANEL : FirebaseHelper.GetInt("ShowGatePanel", 0);
        return Enum.IsDefined(typeof(GateMode), raw) ? (GateMode)raw : GateMode.None;
    }

    /// <summary>Shows the step the mode asks for, or runs the action at once when no step is needed.</summary>
    public void ShowIfNeeded(Action? onComplete)
    {
        _finalizationAction = onComplete;
        if (FirebaseHelper.IsRemoteConfigReady) AppManager.AnalyticsEvent("GatePanelInit", new Dictionary<string, object>());
        _selectedYear = -1;
        _gateMode = _currentGateMode = ConfiguredMode();

        if (_gateMode != GateMode.None)
        {
            if (_gateMode is not (GateMode.BasicToggle or GateMode.Year))
            {
                Log.Error("ShowGatePanel mode " + _gateMode + " not implemented. Fallback to None");
                _gateMode = GateMode.None;
            }
            else if (IsGateRequired)
            {
                if (_gateMode == GateMode.BasicToggle) ShowPrivacyStep();
                else ShowYearStep();
                SendShown();
                return;
            }
        }

        // A player approved before the year was asked answers the wheel once.
        if (!IsAgeDetermined && _gateMode == GateMode.Year)
        {
            ShowYearStep();
            SendShown();
            return;
        }
        onComplete?.Invoke();
    }

    void SendShown() => AppManager.AnalyticsEvent("GatePanelShow", new Dictionary<string, object>
    {
        ["IsFirstRun"] = AppManager.Instance?.IsFirstRun ?? false,
        ["Mode"] = _gateMode.ToString(),
    });

    void ShowPrivacyStep()
    {
        if (PrivacyGate is null) return;
        PrivacyGate.SetActive(true);
        GameUtils.DeepChild(PrivacyGate, "ApproveCheckPanel")?.SetActive(true);
        isPrivacyToggleChecked = false;
        RefreshPrivacy();
    }

    void RefreshPrivacy()
    {
        if (PrivacyGate is null) return;
        if (GameUtils.DeepChild<Button>(PrivacyGate, "ContinueButton") is { } b) b.interactable = isPrivacyToggleChecked;
        GameUtils.DeepChild(PrivacyGate, "Checkmark")?.SetActive(isPrivacyToggleChecked);
    }

    void ShowYearStep()
    {
        if (AgeGate is null) return;
        GameUtils.DeepChild(AgeGate, "MessageYear")?.SetActive(true);
        GameUtils.DeepChild(AgeGate, "MessageAge")?.SetActive(false);
        if (GameUtils.DeepChild<AgeSelector>(AgeGate, "YearSelector") is { } wheel) wheel.mode = AgeGateMode.Year;
        _activeAgeGate = AgeGate;
        AgeGate.SetActive(true);
    }

    // ------------------------------------------------------------------ handlers

    public void OnPrivacyToggle()
    {
        isPrivacyToggleChecked = !isPrivacyToggleChecked;
        RefreshPrivacy();
    }

    /// <summary>The privacy step's continue button and the wheel's agree button.</summary>
    public void Approve()
    {
        if ((int)_currentGateMode is >= 3 and <= 10 && _activeAgeGate is not null
            && GameUtils.DeepChild<AgeSelector>(_activeAgeGate, "YearSelector") is { } wheel)
        {
            _selectedYear = wheel.GetSelectedValue();
            Prefs.SetInt(BIRTH_YEAR_KEY, _selectedYear);
        }
        bool inEU = AdManager.GetUserEUStatus() != AdManager.EUStat.No || FirebaseHelper.GetBool("GDPRAsEU", true);
        if (inEU && IsSenior)
        {
            _activeAgeGate?.SetActive(false);
            AppManager.AnalyticsEvent("GDPRGateShow");
            GDPRGate?.SetActive(true);
            return;
        }
        SetGDPRPersonalizationApproved(!inEU);
        AppManager.AnalyticsEvent("GDPRGateSkipped", new Dictionary<string, object>
        {
            ["Reason"] = inEU ? "Not Senior" : "Not EU",
            ["IsApproved"] = !inEU,
        });
        FinalizeGate();
    }

    /// <summary>The two buttons of the consent step.</summary>
    public void SetGDPRStatus(bool status)
    {
        SetGDPRPersonalizationApproved(status);
        FinalizeGate();
    }

    void FinalizeGate()
    {
        bool senior = IsSenior;
        AppManager.AnalyticsEvent("GatePanelApprove", new Dictionary<string, object>
        {
            ["IsFirstRun"] = AppManager.Instance?.IsFirstRun ?? false,
            ["BirthYear"] = _selectedYear,
            ["mode"] = _gateMode.ToString(),
            ["IsSenior"] = senior ? 1 : 0,
            ["SeniorAge"] = GetSeniorAge(),
        });
        if (senior) AppManager.AnalyticsEvent("IsSenior", new Dictionary<string, object> { ["BirthYear"] = _selectedYear });
        GameUtils.SetPrefsDate(GATE_APPROVED_KEY, Time.UtcNow);
        _finalizationAction?.Invoke();
    }

    /// <summary>Opens the privacy policy (1), the terms of use (2) or the rewards terms (anything else).</summary>
    public void OpenPolicy(int linkID) => App.SettingsPopup.OpenPolicyLink(linkID);
}
