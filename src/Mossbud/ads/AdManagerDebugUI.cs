using Kestovar.SDK.Ads;
using Mossbud.Platform;
using IAnalyticsService = Kestovar.SDK.Ads.IAnalyticsService;

namespace Kestovar.SDK.Components;

/// <summary>
/// The ad manager's debug overlay: a dummy full-screen ad, a dummy banner and a backup-close panel
/// through which a simulated network can act. The manager always has one; a do-nothing overlay is
/// added when its object carries none.
/// </summary>
public abstract class AdManagerDebugUI : Component
{
    protected IAnalyticsService? _helper;

    public IAnalyticsService? Service => _helper;

    /// <summary>Keeps the service and runs the set-up; a second call changes nothing.</summary>
    public void Initialize(IAnalyticsService service)
    {
        if (_helper is not null) return;
        Log.Info("InitializingAdManagerDebugUI: type=" + GetType().Name);
        _helper = service;
        Initialize();
    }

    public abstract void SetDummyBannerVisibility(bool isVisible, float height);
    public abstract void ShowDummyAd(string info, Action? onClose, Action? onSkip, Action? onFail);
    public abstract void HideAdBackupClosePanel();
    public abstract void Initialize();
}

/// <summary>The overlay of a manager without one: shows nothing.</summary>
public sealed class FakeAdManagerDebugUI : AdManagerDebugUI
{
    public override void SetDummyBannerVisibility(bool isVisible, float height) { }
    public override void ShowDummyAd(string info, Action? onClose, Action? onSkip, Action? onFail) { }
    public override void HideAdBackupClosePanel() { }
    public override void Initialize() { }
}

public static class AdManagerDebugUIExtension
{
    /// <summary>The overlay on the manager's object, or a new do-nothing one, set up with the service.</summary>
    public static AdManagerDebugUI InitializeDebugUI(this AdManager manager, IAnalyticsService service)
    {
        var ui = manager.GetComponent<AdManagerDebugUI>() ?? manager.gameObject.AddComponent<FakeAdManagerDebugUI>();
        ui.Initialize(service);
        return ui;
    }
}

/// <summary>Keeps its object visible only where the ads SDK draws its own images (Android); hidden on the desktop.</summary>
public sealed class AndroidAdImage : Component
{
    protected override void Start() => gameObject.SetActive(Application.Platform == "Android");
}
