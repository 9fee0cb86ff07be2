using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>
/// Routes the back key (Escape) to the most recently registered handler, and to none while a
/// <see cref="Hider"/> is enabled. One lives in the main scene.
/// </summary>
public sealed class AndroidBackListener : Component
{
    static readonly List<Action> handlers = new();

    static AndroidBackListener() => World.Created += _ => handlers.Clear();

    public static IReadOnlyList<Action> Handlers => handlers;

    public static void Add(Action onPress) => handlers.Add(onPress);

    public static void Remove(Action onPress)
    {
        var i = handlers.IndexOf(onPress);
        if (i >= 0) handlers.RemoveAt(i);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        AppManager.AnalyticsEvent("AndroidBackButton");
        if (Hider.IsAnyActive || handlers.Count == 0) return;
        handlers[^1]();
    }
}

/// <summary>Presses the button on its object when the back key comes to it.</summary>
public sealed class AndroidBackHandler : Component
{
    public Button? button;

    protected override void Awake() => button = GetComponent<Button>();

    protected override void OnEnable() => AndroidBackListener.Add(OnPressBack);

    protected override void OnDisable() => AndroidBackListener.Remove(OnPressBack);

    public void OnPressBack() => button?.onClick.Invoke();
}
