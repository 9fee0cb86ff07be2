using Mossbud.Platform;

namespace Mossbud.Slime;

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
