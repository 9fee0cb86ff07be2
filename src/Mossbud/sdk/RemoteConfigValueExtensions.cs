using System.Globalization;
using Mossbud.Platform;

namespace Kestovar.SDK.Extensions;

/// <summary>Converts a remote value to the type of the caller's default; any failure gives the default.</summary>
public static class RemoteConfigValueExtensions
{
    static readonly HashSet<string> validatedValues = new();
    static readonly object validatedGate = new();

    static readonly string[] TrueTexts = { "1", "true", "t", "yes", "y", "on" };
    static readonly string[] FalseTexts = { "0", "false", "f", "no", "n", "off", "" };

    /// <summary>Whether the game runs inside a development editor; the desktop build never does.</summary>
    public static bool InsideEditor { get; set; }

    static RemoteConfigValueExtensions() => World.Created += _ =>
    {
        InsideEditor = false;
        lock (validatedGate) validatedValues.Clear();
    };

    public static T GetValue<T>(this IReadOnlySet<string> keys, string key, T defaultValue)
    {
        // A key the service does not hold answers the default without boxing it: screens read
        // their tunables every frame.
        if (key is null || !keys.Contains(key)) return defaultValue;
        var v = keys.GetValueObject(key, defaultValue);
        return v is T t ? t : defaultValue;
    }

    public static object? GetValueObject(this IReadOnlySet<string> keys, string key, object? defaultValue)
    {
        try
        {
            if (key is null || !keys.Contains(key)) return defaultValue;
            var text = keys.GetConfigValue(key);
            return Convert(text, defaultValue);
        }
        catch (Exception)
        {
            return defaultValue;
        }
    }

    /// <summary>The service's value for a key of the set; a key outside it raises <see cref="KeyNotFoundException"/>.</summary>
    public static string GetConfigValue(this IReadOnlySet<string> keys, string key)
    {
        if (!keys.Contains(key)) throw new KeyNotFoundException(key);
        var s = FirebaseHelper.Service ?? throw new KeyNotFoundException(key);
        return s.GetValue(key);
    }

    internal static object Convert(string text, object? defaultValue) => defaultValue switch
    {
        null => throw new ArgumentNullException(nameof(defaultValue), "requested type not supported by remote config: type=null"),
        int => unchecked((int)long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture)),
        float => FiniteFloat(double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture)),
        bool => ParseBool(text),
        string => text,
        _ => throw new NotSupportedException("requested type not supported by remote config: type=" + defaultValue.GetType().Name),
    };

    /// <summary>NaN, the infinities and numbers past the float range are refused.</summary>
    static float FiniteFloat(double d)
    {
        var f = (float)d;
        return float.IsFinite(f) ? f : throw new FormatException("not a finite number");
    }

    static bool ParseBool(string text)
    {
        foreach (var t in TrueTexts) if (string.Equals(text, t, StringComparison.OrdinalIgnoreCase)) return true;
        foreach (var f in FalseTexts) if (string.Equals(text, f, StringComparison.OrdinalIgnoreCase)) return false;
        throw new FormatException($"'{text}' is not a flag");
    }

    /// <summary>Development check: warns about reads before the configuration is ready and about defaults that differ from the remote value.</summary>
    public static void CheckTimingAndDefault(string key, object? defaultValue)
    {
        if (!InsideEditor || !FirebaseHelper.EditorValidations) return;
        if (!FirebaseHelper.IsRemoteConfigReady)
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Firebase Validation: Fetching key {0} from remote config before it's ready.", key));
        string remote;
        try { remote = FirebaseHelper.RemoteConfigKeys.GetConfigValue(key); }
        catch (KeyNotFoundException) { return; }
        var local = defaultValue switch
        {
            bool b => b ? "true" : "false",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => defaultValue?.ToString() ?? "",
        };
        if (remote == local) return;
        lock (validatedGate)
        {
            if (!validatedValues.Add(key)) return;
        }
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Firebase Validation: Default value of {0} is different than remote value.", key));
    }
}
