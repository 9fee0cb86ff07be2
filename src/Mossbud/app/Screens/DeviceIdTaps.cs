using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>Three quick taps (each within 0.4 s of the previous, real time) on the device id copy it to the clipboard.</summary>
public struct DeviceIdTaps
{
    public int tapCtr;
    public float tapTime;

    /// <summary>Counts a tap at <paramref name="now"/>; on the third of a run copies <paramref name="text"/>. True when copied.</summary>
    public bool Tap(float now, string text)
    {
        bool copied = false;
        if (tapCtr > 0)
        {
            if (now - tapTime >= 0.4f) tapCtr = 0;
            else if (tapCtr > 1)
            {
                Log.Info("copy id to clipboard");
                World.Current.App.Clipboard.SetText(text);
                tapCtr = 0;
                copied = true;
            }
        }
        tapCtr++;
        tapTime = now;
        return copied;
    }
}

/// <summary>The localisation front used by code: translated texts by key with a fallback.</summary>
public static class Translations
{
    public static string Translate(string name, string? fallback = null)
    {
        return Localization.Table.Translate(name, fallback ?? name);
    }

    public static void AssignText(LocalizedText text, string name, string? fallback = null)
    {
        text.key = name;
        text.fallback = fallback ?? name;
    }

    public static void RegisterTranslation(string name) { }
}
