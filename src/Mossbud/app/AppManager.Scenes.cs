using Mossbud.Platform;

namespace Mossbud.App;

public sealed partial class AppManager
{
    static string? pendingScene;
    static Action? sceneLoadCallback;
    static Action? initCallback;
    static bool sceneListenerOn;

    public GameObject? BusyPanel;
    public Color busyPanelColor = new(1f, 1f, 1f, 0.36f);
    public int busyCounter;

    /// <summary>
    /// Loads a scene additively; the callback runs once, in the frame the named scene arrives.
    /// A load of another scene in between leaves the request pending.
    /// </summary>
    public static void AddScene(string name, Action? callback = null)
    {
        if (!string.IsNullOrEmpty(pendingScene)) Log.Error($"Loading scene {name} while pending {pendingScene}");
        pendingScene = name;
        sceneLoadCallback = callback;
        if (!sceneListenerOn)
        {
            World.Current.Scenes.SceneLoaded += OnPendingSceneLoaded;
            sceneListenerOn = true;
        }
        SceneManager.LoadSceneAsync(name, LoadSceneMode.Additive);
    }

    static void OnPendingSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name != pendingScene) return;
        World.Current.Scenes.SceneLoaded -= OnPendingSceneLoaded;
        sceneListenerOn = false;
        var cb = sceneLoadCallback;
        pendingScene = null;
        sceneLoadCallback = null;
        cb?.Invoke();
    }

    public static void UnloadScene(string name) => SceneManager.UnloadSceneAsync(name);

    /// <summary>
    /// Runs the callback once the app is ready: at once when it already is; otherwise when the start-up
    /// routine sets <see cref="Ready"/>, loading the main scene first when no app root exists.
    /// </summary>
    public static void Init(Action? callback = null)
    {
        if (Ready)
        {
            callback?.Invoke();
            return;
        }
        if (callback is not null) initCallback += callback;
        if (Instance is null && pendingScene != AppScenes.Main) AddScene(AppScenes.Main);
    }

    public static bool UnloadGameScenes => Kestovar.SDK.FirebaseHelper.GetBool("UnloadGameScenes", false);

    /// <summary>Unloads unreferenced assets and collects garbage.</summary>
    public void Cleanup() => GC.Collect();

    // ------------------------------------------------------------------ busy panel

    public void BusyPanelShow(bool isVisible = true)
    {
        if (!BusyPanel.IsAlive()) return;
        busyCounter++;
        var img = BusyPanel!.GetComponent<Graphic>();
        if (img is not null) img.color = isVisible ? busyPanelColor : Color.Clear;
        BusyPanel.SetActive(true);
    }

    public void BusyPanelHide()
    {
        if (!BusyPanel.IsAlive()) return;
        busyCounter = Math.Max(busyCounter - 1, 0);
        if (busyCounter == 0) BusyPanel!.SetActive(false);
    }

    public bool IsBusy => busyCounter > 0;
    public bool IsBusyPanelOn => BusyPanel.IsAlive() && BusyPanel!.ActiveInHierarchy;
    public Button? GetBusyPanelButton() => BusyPanel.IsAlive() ? BusyPanel!.GetComponent<Button>() : null;

    // ------------------------------------------------------------------ start-up hook

    /// <summary>Runs once before the first scene loads.</summary>
    public static void PreSceneLoad()
    {
        CrashlyticsLog("preload scene");
        if (Kestovar.SDK.Tracking.TrackingManager.DELAY_ANALYTICS_UNTIL_TRACKING)
            Log.Info("Engine analytics start-up: " + Kestovar.SDK.Tracking.TrackingManager.IsTrackingStatusDetermined());
    }
}
