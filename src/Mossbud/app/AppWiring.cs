using Mossbud.Common;
using System.Numerics;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.App;

/// <summary>
/// Points every subsystem's seams at the subsystems that fill them, when the main scene is built
/// (before its objects wake). A subsystem that lands installs itself here (or through its own
/// Connect called from here); a stand-in it replaces goes with it. The table of seams is in
/// docs/architecture.md.
/// </summary>
public static class AppWiring
{
    public static void Connect()
    {
        // The live slime, its loading and the element catalogue.
        SlimeServices.Host = new AppForSlime();
        SlimeServices.FingerOverlay = new TutorialFingerForSlime();
        FingerPanel.Slime = new SlimeForTutorialFinger();
        // The start-up routine loads the saved slime (through the pet screen) once the configuration is in.
        SlimeStartup.LoadOnStart = false;
        Gallery.GalleryObjects.Connect();
        Profile.ProfileSeams.Connect();
        PetSeams.Connect();
        Creator.CreatorSeams.Connect();
        // The mini-games: how the flow opens and closes them, and their side of the pet screen.
        Minigames.GameRegistry.Connect();
        Quest.QuestObjects.Connect();
    }

    sealed class AppForSlime : ISlimeHost
    {
        public bool IsAppReady => AppManager.Ready;
        public bool IsFirstRun => AppManager.Instance?.IsFirstRun ?? false;
        public DateTime FirstRunTime => AppManager.FirstRunTimeUtc;
        public void SetAnalyticsScreen(string name) => AppManager.SetAnalyticsScreen(name, name);
        public void LogException(string message, Exception exception) => AppManager.LogException(message, exception);
        public void CrashlyticsLog(string message) => AppManager.CrashlyticsLog(message);
        public void AnalyticsEvent(string name, Dictionary<string, object> data) => AppManager.AnalyticsEvent(name, data);
        public void BusyPanelHide() => Owner.Expect(AppManager.Instance, "BusyPanelHide")?.BusyPanelHide();
        public void PlayVibration(VibrationType type) => VibrationManager.PlayVibration(type);
    }

    sealed class TutorialFingerForSlime : ISlimeFingerOverlay
    {
        public bool IsPlaying => FingerPanel.Instance?.IsPlaying ?? false;
        public Vector3 PointerWorldPosition => FingerPanel.Instance?.PointerWorldPosition ?? Vector3.Zero;
        public void Set() => FingerPanel.Instance?.Set();
    }

    sealed class SlimeForTutorialFinger : ITutorialSlime
    {
        public bool IsFingerTouching => Slimer.Instance?.IsFingerTouching ?? false;
    }
}
