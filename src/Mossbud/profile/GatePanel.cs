using Kestovar.SDK;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>
/// The first-run consent and age gate. Only its answers are here so far (the age and consent
/// facts other parts read); the gate's panels come with the player profile.
/// </summary>
public sealed class GatePanel : Component
{
    public const string BIRTH_YEAR_KEY = "BirthYear";
    public const string GDPR_APPROVED_KEY = "GDPRApproved";
    public const string GATE_APPROVED_KEY = "GateApproved";

    public static GatePanel? Instance { get; private set; }

    static GatePanel() => World.Created += _ => Instance = null;

    /// <summary>The age from which a user counts as an adult.</summary>
    public int seniorAge = 16;

    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this) Log.Error("Multiple GatePanel instances!: " + gameObject.Name);
        Instance = this;
    }

    /// <summary>A birth year has been entered at the gate.</summary>
    public static bool IsAgeDetermined => Prefs.HasKey(BIRTH_YEAR_KEY);

    /// <summary>A birth year is stored and the user is at least the senior age.</summary>
    public static bool IsSenior
    {
        get
        {
            var year = Prefs.GetInt(BIRTH_YEAR_KEY, -1);
            if (year < 0) return false;
            var age = Instance.IsAlive() ? Instance!.seniorAge : 16;
            return year <= Time.Now.Year - age - 1;
        }
    }

    public static bool IsChild => !IsSenior;

    /// <summary>A user who is not an adult while the child-privacy mode is on remotely.</summary>
    public static bool IsCoppaChild => !IsSenior && FirebaseHelper.GetInt("CoppaChild", 0) == 1;

    public static bool IsGDPRPersonalizationApproved => Prefs.GetInt(GDPR_APPROVED_KEY, 0) == 1;

    /// <summary>The gate counts as passed: configuration fetched once with the gate off remotely, or the user approved it.</summary>
    public static bool IsApprovedByUser =>
        (FirebaseHelper.WasFetchedOnce() && FirebaseHelper.GetInt("ShowGatePanel", 1) == 0) || Prefs.HasKey(GATE_APPROVED_KEY);

    public static bool ReadyForAnalytics => IsApprovedByUser;

    bool ready;

    /// <summary>Initialises the gate once: it becomes the instance, hidden, ready and active.</summary>
    public void Init()
    {
        if (ready) return;
        if (Instance.IsAlive() && Instance != this) Log.Error("Multiple GatePanel instances!: " + gameObject.Name);
        Instance = this;
        Hide();
        ready = true;
        gameObject.SetActive(true);
    }

    /// <summary>Hides every gate panel (none exists yet).</summary>
    public void Hide() { }

    /// <summary>The gate must still be shown: the user has not approved it.</summary>
    public bool IsGateRequired => !IsApprovedByUser;

    /// <summary>Shows the gate when needed; until the gate's panels exist the action runs at once.</summary>
    public void ShowIfNeeded(Action? onComplete) => onComplete?.Invoke();
}
