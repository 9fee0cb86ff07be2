using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>
/// The shared "CommonUI" canvas: wakes the popups on it in the order its builder lists them
/// (<see cref="popups"/>), and keeps each under its type for the code that shows it
/// (<see cref="Get{T}"/>). The popups belong to the subsystems that build them; the canvas knows
/// them only by the entries it is handed. A missing child is an error naming it and its parent.
/// </summary>
public sealed class CommonUIManager : Component
{
    /// <summary>One step of the canvas's waking: its name, and what finds and readies its object under the canvas.</summary>
    public sealed record Entry(string Name, Action<Transform> Wake);

    public Camera? runtimeCamera;

    /// <summary>The popups to wake, in order; set by the canvas's builder before the canvas wakes.</summary>
    public List<Entry> popups = new();

    public static GameObject? BusyPanel;
    public static GameObject? SettingsPopup;

    /// <summary>The wiring steps in the order they ran, for diagnostics.</summary>
    public static readonly List<string> InitSteps = new();

    static readonly Dictionary<Type, Component> registered = new();

    static CommonUIManager() => World.Created += _ =>
    {
        BusyPanel = null; SettingsPopup = null; registered.Clear(); InitSteps.Clear();
    };

    /// <summary>The woken popup of that type on the canvas, or none before the canvas wakes (or when it has none).</summary>
    public static T? Get<T>() where T : Component => registered.TryGetValue(typeof(T), out var c) ? (T)c : null;

    public static AppQuitPopup? AppQuitPopup => Get<AppQuitPopup>();

    /// <summary>
    /// A popup of type <typeparamref name="T"/> on the object <paramref name="name"/> (looked for under
    /// the child <paramref name="under"/> when given): found, kept for <see cref="Get{T}"/>, then readied.
    /// </summary>
    public static Entry Popup<T>(string name, Action<T>? ready = null, string? under = null) where T : Component => new(name, root =>
    {
        var parent = under is null ? root : GameUtils.DeepChild(root, under, true)!;
        var popup = Find<T>(parent, name);
        registered[typeof(T)] = popup;
        ready?.Invoke(popup);
    });

    /// <summary>The settings popup's object: readied by its popup when it has one, else hidden.</summary>
    public static Entry Settings() => new("SettingsPopup", root =>
    {
        SettingsPopup = GameUtils.DeepChild(root, "SettingsPopup", true)!.gameObject;
        if (SettingsPopup.GetComponent<App.SettingsPopup>() is { } settings) settings.Init();
        else SettingsPopup.SetActive(false);
    });

    /// <summary>The tutorial finger and the app's quit popup.</summary>
    public static Entry Finger() => Popup<FingerPanel>("FingerPanel", p => p.Init());
    public static Entry QuitPopup() => Popup<AppQuitPopup>("AppQuitPopup", p => p.Hide());

    /// <summary>The holder of the mini-games' popups, shown (its popups hide themselves).</summary>
    public static Entry GamesRoot(string name) => new(name, root => GameUtils.DeepChild(root, name, true)!.gameObject.SetActive(true));

    static T Find<T>(Transform under, string name) where T : Component
    {
        var go = GameUtils.DeepChild(under, name, true)!.gameObject;
        return go.GetComponent<T>() ?? throw new MissingChildException($"Child '{name}' in '{under.Name}' has no {typeof(T).Name}");
    }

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
        BusyPanel.SetActive(false); InitSteps.Add("BusyPanel");
        GameUtils.DeepChild(t, "iPhoneXDebug", true)!.gameObject.SetActive(true); InitSteps.Add("iPhoneXDebug");
        foreach (var entry in popups)
        {
            entry.Wake(t);
            InitSteps.Add(entry.Name);
        }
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
