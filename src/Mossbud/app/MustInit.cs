using Mossbud.Common;
using System.Diagnostics;
using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>
/// The main scene's start-up list: <see cref="Item.Init"/> on every item when the list is created,
/// <see cref="Item.LateInit"/> on every item when the scene starts, each pass in list order.
/// </summary>
public sealed class MustInit : Component
{
    /// <summary>A panel that the start-up list initialises.</summary>
    public abstract class Item : Component
    {
        public virtual void Init() { }
        public virtual void LateInit() { }
    }

    public List<Item> items = new();
    public static readonly Stopwatch timer = new();

    protected override void Awake()
    {
        timer.Restart();
        GameUtils.FindInCanvasInit();
        Log.Info($"MustInit.Awake: {timer.Elapsed.TotalSeconds:0.000} s");
        foreach (var item in items) if (item.IsAlive()) item.Init();
    }

    protected override void Start()
    {
        GameUtils.FindInCanvasFinalize();
        Log.Info($"MustInit.Start: {timer.Elapsed.TotalSeconds:0.000} s");
        foreach (var item in items) if (item.IsAlive()) item.LateInit();
    }
}

/// <summary>A splash veil inside the main scene that fades out on request.</summary>
public sealed class SplashOverlay : MustInit.Item
{
    public float duration = 0.6f;
    public AnimationCurve easing = AnimationCurve.Linear(0, 0, 1, 1);
    public bool isFading;
    public float timer;
    public CanvasGroup? canvasGroup;
    public GameObject? LoadPanel;

    public static SplashOverlay? Instance => Sole<SplashOverlay>.Instance;

    public override void Init()
    {
        Sole<SplashOverlay>.Claim(this);
        canvasGroup = GetComponentInChildren<CanvasGroup>(true);
        LoadPanel = GameUtils.DeepChild(gameObject, "LoadPanel");
        LoadPanel?.SetActive(false);
    }

    public void Show()
    {
        gameObject.SetActive(true);
        if (canvasGroup is null) return;
        canvasGroup.gameObject.SetActive(true);
        canvasGroup.alpha = 1f;
    }

    public void LoadPanelSetActive(bool value) => LoadPanel?.SetActive(value);

    public void FadeOut() { timer = 0f; isFading = true; }

    protected override void Update()
    {
        if (!isFading) return;
        timer += Time.DeltaTime;
        if (canvasGroup is not null) canvasGroup.alpha = easing.Evaluate(Mathf.Lerp(1f, 0f, Math.Clamp(timer / duration, 0f, 1f)));
        if (timer >= duration) { isFading = false; gameObject.SetActive(false); }
    }
}
