using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>What the catalogue and its buttons need of the player profile.</summary>
public interface IPetProfile
{
    /// <summary>Pet coins.</summary>
    int Coins { get; }
    /// <summary>The 0-based player level.</summary>
    int CurrentLevel { get; }
    void AddCoins(int count, string type, bool showAnimation);
    int GetElementInventory(CreateElement element);
    /// <summary>Marks the element tried and adds one to its owned count.</summary>
    void AddElementToInventory(CreateElement element);
    int CustomizePressCount { get; set; }
}

/// <summary>No profile: no coins, the first level, nothing owned; changes go nowhere.</summary>
public sealed class NullPetProfile : IPetProfile
{
    public static readonly NullPetProfile Instance = new();
    public int Coins => 0;
    public int CurrentLevel => 0;
    public void AddCoins(int count, string type, bool showAnimation) { }
    public int GetElementInventory(CreateElement element) => 0;
    public void AddElementToInventory(CreateElement element) { }
    public int CustomizePressCount { get => 0; set { } }
}

/// <summary>
/// The catalogue's links to neighbours that are wired in at start-up: the profile, the economics
/// mode and the live slime's first-run time. Each starts with a stand-in.
/// </summary>
public static class CatalogueServices
{
    static CatalogueServices() => World.Created += _ => Reset();

    public static IPetProfile Profile { get; set; } = NullPetProfile.Instance;

    /// <summary>True in the card-pack economy, the one this game runs in: time and quest locks are off.</summary>
    public static Func<bool> IsGachaMode { get; set; } = () => true;

    /// <summary>The live slime's first-run time (UTC), the start of the time locks.</summary>
    public static Func<DateTime> FirstRunTime { get; set; } = () => Time.UtcNow;

    public static void Reset()
    {
        Profile = NullPetProfile.Instance;
        IsGachaMode = () => true;
        FirstRunTime = () => Time.UtcNow;
    }
}

/// <summary>
/// Remote tunables of the catalogue, read at the moment of use with the caller's default from the
/// remote configuration; tests and developer tools may set overrides.
/// </summary>
public static class CatalogueRemote
{
    static CatalogueRemote() => World.Created += _ => Overrides.Clear();

    internal static readonly Dictionary<string, string> Overrides = new(StringComparer.Ordinal);

    public static int GetInt(string key, int defaultValue) =>
        Overrides.TryGetValue(key, out var s) && int.TryParse(s, System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : Kestovar.SDK.FirebaseHelper.GetInt(key, defaultValue);

    public static string GetString(string key, string defaultValue) =>
        Overrides.TryGetValue(key, out var s) ? s : Kestovar.SDK.FirebaseHelper.GetString(key, defaultValue);
}
