using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>The player profile. Only the pet-coin balance is here so far; the rest comes with the profile.</summary>
public sealed class UserData : Component
{
    public const string COINS_KEY = "UserCoins";

    public static UserData? instance;

    static UserData() => World.Created += _ => instance = null;

    protected override void Awake() => instance = this;

    /// <summary>The player's pet coins, never below 0.</summary>
    public int Coins
    {
        get => Prefs.GetInt(COINS_KEY, 0);
        set => Prefs.SetInt(COINS_KEY, Math.Max(0, value));
    }

    public const string ONBOARDING_KEY = "onboarding.state";

    /// <summary>The stored onboarding state (see <see cref="Pet.PetOnboardingState"/>).</summary>
    public static int OnboardingState
    {
        get => Prefs.GetInt(ONBOARDING_KEY, (int)Pet.PetOnboardingState.Start);
        set
        {
            Prefs.SetInt(ONBOARDING_KEY, value);
            if (App.AppManager.Instance is null) return;
            Pet.MossbudManager.instance?.SetOnboardingState(value);
            App.AppManager.AnalyticsEvent("Onboarding" + (Enum.IsDefined(typeof(Pet.PetOnboardingState), value) ? ((Pet.PetOnboardingState)value).ToString() : value.ToString()));
        }
    }

    public static bool OnBoardingDone => OnboardingState > 9998;

    /// <summary>Normalises the onboarding state: an unfinished intro starts again.</summary>
    public void LateInit()
    {
        var s = OnboardingState;
        OnboardingState = s switch
        {
            >= 100 and <= 140 => 100,
            200 or 300 => 200,
            1800 => 9999,
            _ => s,
        };
    }
}
