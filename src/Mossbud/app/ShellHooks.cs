using Kestovar.SDK;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.App;

/// <summary>
/// What the settings, rating, social and developer screens read from the rest of the game. Each
/// has a working default over the preferences; the app root and the profile replace them when they
/// own the value. Reset with every new world.
/// </summary>
public static class ShellHooks
{
    static ShellHooks()
    {
        Reset();
        World.Created += _ => Reset();
    }

    /// <summary>The onboarding is finished (the onboarding state is Done).</summary>
    public static Func<bool> OnBoardingDone = null!;
    /// <summary>How often the games-menu button was pressed.</summary>
    public static Func<int> GamesPressCount = null!;
    /// <summary>The app root's first-run time (UTC).</summary>
    public static Func<DateTime> FirstRunTime = null!;
    /// <summary>The player's credits.</summary>
    public static Func<int> Credits = null!;
    /// <summary>The ad manager's EU status is No.</summary>
    public static Func<bool> IsEUStatusNo = null!;
    /// <summary>Shows the busy panel (visible or not); hides it.</summary>
    public static Action<bool> BusyPanelShow = null!;
    public static Action BusyPanelHide = null!;
    /// <summary>The analytics screen (screen, class).</summary>
    public static Action<string, string> SetAnalyticsScreen = null!;
    /// <summary>The language of the texts now.</summary>
    public static Func<string> CurrentLanguage = null!;
    /// <summary>Stores the player's personalised-ads consent.</summary>
    public static Action<bool> SetGDPRPersonalizationApproved = null!;
    /// <summary>Opens a policy page: 1 privacy, 2 terms of use, anything else the rewards terms.</summary>
    public static Action<int> OpenPolicy = null!;
    /// <summary>Runs on the root and close button of every popup these builders make (the common UI adds its modal marker and back-key handler here).</summary>
    public static Action<GameObject, Button?> PopupBuilt = null!;

    public const string PrivacyPolicyLink = "https://www.kestovar.com/privacy";
    public const string TermsOfUseLink = "https://www.kestovar.com/terms";
    public const string RewardsTermsLink = "https://www.kestovar.com/rewards-terms";

    public static void Reset()
    {
        OnBoardingDone = () => Prefs.GetInt("onboarding.state", 0) > 9998;
        GamesPressCount = () => Prefs.GetInt("GamesPressCount", 0);
        FirstRunTime = () => GameUtils.TryGetPrefsDate("FirstRunTime", Time.UtcNow).ToUniversalTime();
        Credits = () => Prefs.GetInt(Economics.CREDITS_KEY, 0);
        IsEUStatusNo = () => Prefs.HasKey("AdIsEU") && Prefs.GetInt("AdIsEU", 0) != 1 && !FirebaseHelper.GetBool("GDPRAsEU", true);
        BusyPanelShow = _ => { };
        BusyPanelHide = () => { };
        SetAnalyticsScreen = (_, _) => { };
        CurrentLanguage = () => Localization.Table.Language;
        SetGDPRPersonalizationApproved = on => Prefs.SetInt(GatePanel.GDPR_APPROVED_KEY, on ? 1 : 0);
        OpenPolicy = id => DeviceServices.OpenWebLink(id == 1 ? PrivacyPolicyLink : id == 2 ? TermsOfUseLink : RewardsTermsLink);
        PopupBuilt = (_, _) => { };
    }

    /// <summary>Pet coins (the profile's balance).</summary>
    public static int Coins => UserData.instance.IsAlive() ? UserData.instance!.Coins : Prefs.GetInt(UserData.COINS_KEY, 0);

    /// <summary>The analytics entry point.</summary>
    public static void Event(string name, Dictionary<string, object>? data = null) =>
        SdkHost.Current.AnalyticsEvent(name, data ?? new Dictionary<string, object>());

    /// <summary>The version line of the settings and about screens.</summary>
    public static string VersionLine(int thousandsOf)
    {
        string age = !GatePanel.IsAgeDetermined ? "U" : GatePanel.IsSenior ? "M" : "C";
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "Version: {0} [{1}.{2}.{3}K]", VersionManager.CURRENT_VERSION, age, "NA", thousandsOf / 1000);
    }
}
