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
}
