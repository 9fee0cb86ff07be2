using Kestovar.SDK.Ads;
using Mossbud.Platform;
using Mossbud.Scenes;
using Mossbud.Slime;

namespace Mossbud.App;

/// <summary>
/// Points the app shell's seams at the subsystems that fill them: the ad manager, the live slime,
/// the sound and haptics managers and the shared popups. Runs before the main scene's objects are
/// built, so popup builders already see the modal marker and back-key handler.
/// </summary>
public static class AppWiring
{
    public static void Connect()
    {
        AppHooks.Ads = new AdManagerHook();
        AppLayout.BannerTop = static () => AdManager.BannerHeightTop;
        AppLayout.BannerBottom = static () => AdManager.BannerHeightBottom;

        AppHooks.VibrationInit = VibrationManager.Init;
        AppHooks.PlaySound = static name => AudioManager.Instance?.PlayOnce(name);
        AppHooks.SettingsPopupInit = static go =>
        {
            if (go.GetComponent<SettingsPopup>() is { } popup) popup.Init();
            else go.SetActive(false);
        };

        AppHooks.IsSlimeFingerTouching = static () => Slimer.Instance?.IsFingerTouching ?? false;
        AppHooks.SlimeRandomForce = static force => Slimer.Instance?.MakeRandomForce(force);
        SlimerServices.IsFirstRun = static () => AppManager.Instance?.IsFirstRun ?? false;
        // The start-up routine loads the saved slime (through the pet screen) once the configuration is in.
        SlimeStartup.LoadOnStart = false;
        AppHooks.LoadSavedSlime = static _ => SlimeStartup.LoadStartSlime();
        SlimeLoadServices.LogException = static (message, e) => AppManager.LogException(message, e);
        SlimeLoadServices.BusyPanelShow = static () => AppManager.Instance?.BusyPanelShow();
        SlimeLoadServices.BusyPanelHide = static () => AppManager.Instance?.BusyPanelHide();
        SlimerServices.SetAnalyticsScreen = static name => AppManager.SetAnalyticsScreen(name, name);
        Gallery.GalleryObjects.Connect();

        ShellHooks.BusyPanelShow = static visible => AppManager.Instance?.BusyPanelShow(visible);
        ShellHooks.BusyPanelHide = static () => AppManager.Instance?.BusyPanelHide();
        ShellHooks.SetAnalyticsScreen = AppManager.SetAnalyticsScreen;
        Profile.ProfileSeams.Connect();

        ShellHooks.PopupBuilt = static (root, close) =>
        {
            if (root.GetComponent<ModalPanel>() is null) root.AddComponent<ModalPanel>();
            if (close is not null && close.GetComponent<AndroidBackHandler>() is null) close.gameObject.AddComponent<AndroidBackHandler>();
        };
    }

    sealed class AdManagerHook : IAdManagerHook
    {
        public void Init(bool mature) => AdManager.Instance?.Init(mature);
        public void Hide() => AdManager.Instance?.Hide();
        public Component? RoutineHost => AdManager.Instance;
        public bool IsPlayingAd => AdManager.Instance?.IsPlayingAd ?? false;
    }
}
