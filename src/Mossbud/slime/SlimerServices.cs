using System.Numerics;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>The tutorial finger overlay as the live slime sees it.</summary>
public interface ISlimeFingerOverlay
{
    /// <summary>The overlay is playing a gesture.</summary>
    bool IsPlaying { get; }

    /// <summary>World position of the overlay's pointer.</summary>
    Vector3 PointerWorldPosition { get; }

    /// <summary>Told when a real finger lifts off the slime.</summary>
    void Set();
}

/// <summary>The pet's face as the live slime sees it.</summary>
public interface ISlimePetFace
{
    /// <summary>Look towards a slime-local point; lower priority numbers win.</summary>
    void LookAt(Vector3 point, int priority);
}

/// <summary>
/// What the live slime needs from the app around it: the app root's ready flag, haptics, the
/// tutorial overlay, the pet's face and the pet screen's item test, the first-run flag and the
/// analytics screen. The app root, the haptics, the tutorial and the pet screen fill these in
/// when they start; the defaults are quiet (no overlay, no face) and the haptics go to the vibration manager.
/// </summary>
public static class SlimerServices
{
    static SlimerServices() => World.Created += _ => Reset();

    /// <summary>The app root has finished starting; the slime's step runs only then.</summary>
    public static Func<bool> IsAppReady = DefaultIsAppReady;

    /// <summary>Raises a haptic pulse (ignored for None, while switched off, or too soon after the last one).</summary>
    public static Action<VibrationType> PlayVibration = DefaultVibration;

    /// <summary>The tutorial finger overlay, when the scene has one.</summary>
    public static ISlimeFingerOverlay? FingerOverlay;

    /// <summary>The pet's face, when it exists.</summary>
    public static ISlimePetFace? PetFace;

    /// <summary>The pet screen reports that this touch holds a pill or a piece of food.</summary>
    public static Func<Finger, bool> IsTouchingItem = static _ => false;

    /// <summary>This is the app's first run.</summary>
    public static Func<bool> IsFirstRun = static () => false;

    /// <summary>Names the analytics screen (screen name and class).</summary>
    public static Action<string> SetAnalyticsScreen = static _ => { };

    static bool DefaultIsAppReady() => SdkHost.Current.IsAppReady;

    static void DefaultVibration(VibrationType type) => VibrationManager.PlayVibration(type);

    static void Reset()
    {
        IsAppReady = DefaultIsAppReady;
        PlayVibration = DefaultVibration;
        FingerOverlay = null;
        PetFace = null;
        IsTouchingItem = static _ => false;
        IsFirstRun = static () => false;
        SetAnalyticsScreen = static _ => { };
    }
}
