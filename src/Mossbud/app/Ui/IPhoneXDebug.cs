using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>
/// Development overlay of the common canvas. On a device it only switches its image off; during
/// development a 1125 × 2436 screen turns on the notch simulation of the safe-area fixers.
/// </summary>
public sealed class IPhoneXDebug : Component
{
    /// <summary>Development builds simulate the notch; the shipped game never does.</summary>
    public static bool DevelopmentMode;

    static IPhoneXDebug() => World.Created += _ => DevelopmentMode = false;

    UiImage? image;
    int lastW = -1, lastH = -1;

    protected override void Start()
    {
        image = GetComponent<UiImage>();
        if (!DevelopmentMode && image is not null) image.Enabled = false;
    }

    protected override void Update()
    {
        if (!DevelopmentMode || (Screen.Width == lastW && Screen.Height == lastH)) return;
        lastW = Screen.Width;
        lastH = Screen.Height;
        bool on = lastW == 1125 && lastH == 2436;
        Log.Warning($"{(on ? "Enabling" : "Disabling")} iPhoneX Simulation Mode");
        if (image is not null) image.Enabled = on;
        ResizeBySafeAreaTop.DEBUG = on;
        ResizeBySafeAreaBottom.DEBUG = on;
        ResizerBase.FixAll();
    }
}
