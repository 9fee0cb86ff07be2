using Mossbud.Creator;
using Mossbud.Gallery;
using Mossbud.Minigames;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.App;

/// <summary>
/// The shared "CommonUI" canvas: finds its popups by name when created, initialises each in a
/// fixed order and publishes them statically. A missing child is an error naming it and its parent.
/// </summary>
public sealed class CommonUIManager : Component
{
    public Camera? runtimeCamera;

    public static GameObject? BusyPanel;
    public static NoMoneyMessage? NoMoneyMessage;
    public static LockedInLevelMessage? LockedInLevelMessage;
    public static GameObject? SettingsPopup;
    public static RatePopup? RatePopup;
    public static AppQuitPopup? AppQuitPopup;
    public static GamePausePanel? GamePausePanel;
    public static GameQuitPopup? GameQuitPopup;
    public static GamePausePopup? GamePausePopup;
    public static GameOverPopup? GameOverPopup;
    public static GameSuccessPopup? GameSuccessPopup;
    public static GameContinuePopup? GameContinuePopup;
    public static DailyRewardPanel? DailyRewardPanel;
    public static ChestPanel? ChestPanel;
    public static SleepyPopup? SleepyPopup;
    public static PhotoBoothPanel? PhotoBoothPanel;

    /// <summary>The wiring steps in the order they ran, for diagnostics.</summary>
    public static readonly List<string> InitSteps = new();

    static CommonUIManager() => World.Created += _ =>
    {
        BusyPanel = null; NoMoneyMessage = null; LockedInLevelMessage = null; SettingsPopup = null; RatePopup = null;
        AppQuitPopup = null; GamePausePanel = null; GameQuitPopup = null; GamePausePopup = null; GameOverPopup = null;
        GameSuccessPopup = null; GameContinuePopup = null; DailyRewardPanel = null; ChestPanel = null; SleepyPopup = null;
        PhotoBoothPanel = null; InitSteps.Clear();
    };

    T Find<T>(Transform under, string name) where T : Component
    {
        var go = GameUtils.DeepChild(under, name, true)!.gameObject;
        return go.GetComponent<T>() ?? throw new MissingChildException($"Child '{name}' in '{under.Name}' has no {typeof(T).Name}");
    }

    void Step(string name) => InitSteps.Add(name);

    // The developer overlay's Hide is undone with a key (it hides its own button too).
    protected override void Update()
    {
        if (Input.GetKeyDown(DebugPanel.ShowAgainKey)) DebugPanel.Instance?.ShowAgain();
    }

    protected override void Awake()
    {
        InitSteps.Clear();
        var canvas = GetComponent<Canvas>();
        if (canvas is not null && runtimeCamera is not null)
        {
            canvas.worldCamera = runtimeCamera;
            runtimeCamera.gameObject.SetActive(true);
        }
        var t = transform;
        BusyPanel = GameUtils.DeepChild(t, "BusyPanel", true)!.gameObject;
        BusyPanel.SetActive(false); Step("BusyPanel");
        GameUtils.DeepChild(t, "iPhoneXDebug", true)!.gameObject.SetActive(true); Step("iPhoneXDebug");

        NoMoneyMessage = Find<NoMoneyMessage>(t, "NoMoneyMessage"); NoMoneyMessage.Init(); Step("NoMoneyMessage");
        LockedInLevelMessage = Find<LockedInLevelMessage>(t, "LockedInLevelMessage"); LockedInLevelMessage.Init(); Step("LockedInLevelMessage");
        Find<DebugPanel>(t, "DebugPanel").Init(); Step("DebugPanel");
        Find<DebugMenuScreen>(t, "DebugMenuScreen").Init(); Step("DebugMenuScreen");
        SettingsPopup = GameUtils.DeepChild(t, "SettingsPopup", true)!.gameObject;
        if (SettingsPopup.GetComponent<App.SettingsPopup>() is { } settings) settings.Init();
        else SettingsPopup.SetActive(false);
        Step("SettingsPopup");
        RatePopup = Find<RatePopup>(t, "RatePopup"); RatePopup.gameObject.SetActive(false); Step("RatePopup");
        Find<GatePanel>(t, "GatePanel").Init(); Step("GatePanel");
        Find<FingerPanel>(t, "FingerPanel").Init(); Step("FingerPanel");
        AppQuitPopup = Find<AppQuitPopup>(t, "AppQuitPopup"); AppQuitPopup.Hide(); Step("AppQuitPopup");

        var games = GameUtils.DeepChild(t, "GamesUI", true)!;
        games.gameObject.SetActive(true); Step("GamesUI");
        GamePausePanel = Find<GamePausePanel>(games, "GamePausePanel"); Step("GamePausePanel");
        GameQuitPopup = Find<GameQuitPopup>(games, "GameQuitPopup"); Step("GameQuitPopup");
        GamePausePopup = Find<GamePausePopup>(games, "GamePausePopup"); Step("GamePausePopup");
        GameOverPopup = Find<GameOverPopup>(games, "GameOverPopup"); Step("GameOverPopup");
        GameSuccessPopup = Find<GameSuccessPopup>(games, "GameSuccessPopup"); Step("GameSuccessPopup");
        GameContinuePopup = Find<GameContinuePopup>(games, "GameContinuePopup"); Step("GameContinuePopup");

        DailyRewardPanel = Find<DailyRewardPanel>(t, "DailyRewardPanel"); DailyRewardPanel.Hide(); Step("DailyRewardPanel");
        ChestPanel = Find<ChestPanel>(t, "ChestPanel"); ChestPanel.IsActive = false; Step("ChestPanel");
        SleepyPopup = Find<SleepyPopup>(t, "SleepyPopup"); SleepyPopup.Hide(); Step("SleepyPopup");
        PhotoBoothPanel = Find<PhotoBoothPanel>(t, "PhotoBoothPanel"); PhotoBoothPanel.Init(); Step("PhotoBoothPanel");
    }

    /// <summary>Hides the six popups of the mini-game frame, each through its own hide.</summary>
    public static void CloseGamePopups()
    {
        if (GamePausePanel.IsAlive()) GamePausePanel!.Hide();
        if (GameQuitPopup.IsAlive()) GameQuitPopup!.Hide();
        if (GamePausePopup.IsAlive()) GamePausePopup!.Hide();
        if (GameOverPopup.IsAlive()) GameOverPopup!.Hide();
        if (GameSuccessPopup.IsAlive()) GameSuccessPopup!.Hide();
        if (GameContinuePopup.IsAlive()) GameContinuePopup!.Hide();
    }
}

/// <summary>The confirmation popup that ends the app.</summary>
public sealed class AppQuitPopup : Component
{
    public void Show()
    {
        gameObject.SetActive(true);
        GetComponent<Animator>()?.SetTrigger("Show");
    }

    public void Hide() => gameObject.SetActive(false);

    public void OnConfirm()
    {
        Hide();
        AppManager.AnalyticsEvent("QuitFromPopup");
        Application.Quit();
    }
}

/// <summary>The one-line message popup any code can show with one static call.</summary>
public sealed class InAppMessage : Component
{
    public static GameObject? panel;
    bool ready;

    static InAppMessage() => World.Created += _ => panel = null;

    // The canvas that carries the panel initialises it; a panel placed on its own does so itself.
    protected override void Awake() { if (!ready) Init(); }

    public void Init()
    {
        panel = gameObject;
        panel.SetActive(false);
        ready = true;
    }

    public bool IsReady => ready;

    public void OnPress() => panel?.SetActive(false);

    public static void Show(string content) => Show(content, false, null, 1f);

    public static void ShowRichText(string content) => Show(content.Replace("<br>", "\n"), true, null, 1f);

    public static void Show(string? content, bool supportRichText, Sprite? image = null, float animSpeed = 1f)
    {
        if (string.IsNullOrEmpty(content) && image is null) return;
        if (!panel.IsAlive())
        {
            Log.Error("InAppMessage.Show before Init");
            return;
        }
        var text = panel!.GetComponentInChildren<Text>(true);
        if (text is not null)
        {
            text.supportRichText = supportRichText;
            text.text = content ?? "";
        }
        var img = GameUtils.DeepChild(panel, "Image");
        if (img is not null)
        {
            img.SetActive(image is not null);
            if (image is not null && img.GetComponent<UiImage>() is { } ui) ui.sprite = image;
        }
        panel.SetActive(true);
        if (panel.GetComponent<Animator>() is { } anim)
        {
            anim.speed = animSpeed;
            anim.SetTrigger("Show");
        }
    }
}
