using Kestovar.SDK;
using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>
/// The front over the device's haptics: the device, remote and player switches, the mapping of the
/// game's four levels to haptic kinds, and a throttle of one haptic per half second of game time.
/// </summary>
public static class VibrationManager
{
    public const string VIBRATIONS_KEY = "Vibrations";
    const float Throttle = 0.5f;

    static float lastVibrationTime;

    static VibrationManager() => World.Created += _ => lastVibrationTime = 0f;

    public static void Init() => DeviceServices.Haptics.Prepare();

    public static void EditorInit() { }

    public static bool IsVibrationAvailable() => DeviceServices.Haptics.IsSupported && FirebaseHelper.GetInt(VIBRATIONS_KEY, 1) > 0;

    public static bool IsVibrationActive() => IsVibrationAvailable() && Prefs.GetInt(VIBRATIONS_KEY, 1) > 0;

    public static void SetVibrationActive(bool active) => Prefs.SetInt(VIBRATIONS_KEY, active ? 1 : 0);

    public static HapticKind HapticTypeFromVibration(VibrationType type) => type switch
    {
        VibrationType.None => HapticKind.None,
        VibrationType.Light => HapticKind.LightImpact,
        VibrationType.Medium => HapticKind.MediumImpact,
        VibrationType.Heavy => HapticKind.HeavyImpact,
        _ => HapticKind.Warning,
    };

    /// <summary>Plays the haptic when allowed and not throttled; true when one was played.</summary>
    public static bool PlayVibration(VibrationType type)
    {
        if (!IsVibrationActive()) return false;
        float now = Time.TimeSinceStart;
        if (now - lastVibrationTime < Throttle) return false;
        if (type == VibrationType.None) return false;
        var kind = HapticTypeFromVibration(type);
        lastVibrationTime = now;
        DeviceServices.Haptics.Play(kind);
        return true;
    }
}
