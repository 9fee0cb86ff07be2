using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>What the start-up needs of the ad manager.</summary>
public interface IAdManagerHook
{
    /// <summary>Records the mature flag; the first call initialises the ad networks.</summary>
    void Init(bool mature);

    /// <summary>Clears the banner request and hides every banner.</summary>
    void Hide();

    /// <summary>The ad manager's scene component that runs the service client's start-up routine.</summary>
    Component? RoutineHost { get; }

    bool IsPlayingAd { get; }
}

/// <summary>
/// Seams to subsystems that land separately (ads, the live slime, sound and haptics, settings):
/// each is empty until its owner points it at the real thing, and every caller copes with that.
/// </summary>
public static class AppHooks
{
    /// <summary>The ad manager, once it exists.</summary>
    public static IAdManagerHook? Ads;

    /// <summary>Initialises haptics (the vibration manager).</summary>
    public static Action? VibrationInit;

    /// <summary>Plays a sound effect by name through the audio manager, no delay.</summary>
    public static Action<string>? PlaySound;

    /// <summary>Initialises the settings popup found on the common canvas.</summary>
    public static Action<GameObject>? SettingsPopupInit;

    /// <summary>The live slime reports a real finger on it (the demo finger does not count).</summary>
    public static Func<bool>? IsSlimeFingerTouching;

    /// <summary>Gives the live slime a random push of the given force.</summary>
    public static Action<float>? SlimeRandomForce;

    /// <summary>Rebuilds the live slime from the saved slime (preview base name, empty for none).</summary>
    public static Action<string>? LoadSavedSlime;
}
