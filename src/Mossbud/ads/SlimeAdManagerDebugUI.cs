using System.Numerics;
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Kestovar.SDK.Components;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Ads;

/// <summary>A tap target of the ad debug overlay: its listeners run when it is tapped while shown.</summary>
public sealed class AdDebugButton : Component
{
    readonly List<Action> listeners = new();

    public string label = "";

    /// <summary>Where the overlay last laid the button out, in screen coordinates.</summary>
    public Rect ScreenRect { get; internal set; }

    public int ListenerCount => listeners.Count;
    public void AddListener(Action action) => listeners.Add(action);
    public void RemoveAllListeners() => listeners.Clear();

    public void Click()
    {
        foreach (var l in listeners.ToArray()) l();
    }
}

/// <summary>A line of text of the ad debug overlay.</summary>
public sealed class AdDebugText : Component
{
    public string text = "";
}

/// <summary>The size of a dummy banner in canvas units (600 units across the screen).</summary>
public sealed class AdDebugBanner : Component
{
    public const float CanvasWidth = 600f;
    public Vector2 size;
}

/// <summary>
/// The game's ad debug overlay: a dummy full-screen ad with close, skip and fail buttons, a dummy
/// banner at the banner's edge and a backup-close panel, through which a simulated network can act
/// without an ads SDK. Its set-up leaves every panel hidden.
/// </summary>
public sealed class SlimeAdManagerDebugUI : AdManagerDebugUI
{
    public GameObject? AdManagerUI;
    public GameObject? DebugAdPanel;
    public GameObject? AdBackupClosePanel;
    public GameObject? DummyBanner;

    internal static readonly List<SlimeAdManagerDebugUI> active = new();

    static SlimeAdManagerDebugUI() => World.Created += _ => active.Clear();

    protected override void OnEnable() => active.Add(this);
    protected override void OnDisable() => active.Remove(this);

    /// <summary>Builds the overlay's objects under <paramref name="parent"/> and returns its root.</summary>
    public static GameObject BuildOverlay(GameObject parent)
    {
        var root = parent.AddChild("AdManagerUI");
        var ad = root.AddChild("DebugAdPanel");
        ad.AddChild("Info").AddComponent<AdDebugText>();
        foreach (var (name, label) in new[] { ("CloseButton", "Close"), ("SkipButton", "Skip"), ("FailButton", "Fail") })
            ad.AddChild(name).AddComponent<AdDebugButton>(b => b.label = label);
        root.AddChild("AdBackupClose").AddChild("CloseBtn").AddComponent<AdDebugButton>(b => b.label = "Close");
        root.AddChild("DummyBannerTop").AddComponent<AdDebugBanner>();
        root.AddChild("DummyBannerBottom").AddComponent<AdDebugBanner>();
        return root;
    }

    public override void Initialize()
    {
        if (AdManagerUI is null)
        {
            Log.Error("SlimeAdManagerDebugUI: no AdManagerUI object");
            return;
        }
        AdManagerUI.SetActive(true);
        DebugAdPanel = GameUtils.DeepChild(AdManagerUI, "DebugAdPanel");
        DebugAdPanel?.SetActive(false);
        AdBackupClosePanel = GameUtils.DeepChild(AdManagerUI, "AdBackupClose");
        if (AdBackupClosePanel is not null)
        {
            AdBackupClosePanel.SetActive(false);
            GameUtils.DeepChild(AdBackupClosePanel, "CloseBtn")?.GetComponent<AdDebugButton>()?.AddListener(OnAdBackupClose);
        }
        GameUtils.DeepChild(AdManagerUI, "DummyBannerTop")?.SetActive(false);
        GameUtils.DeepChild(AdManagerUI, "DummyBannerBottom")?.SetActive(false);
        AdDebugOverlayPass.Hook(World.Current);
    }

    public override void ShowDummyAd(string info, Action? onClose, Action? onSkip, Action? onFail)
    {
        if (DebugAdPanel is null) return;
        DebugAdPanel.SetActive(true);
        var text = GameUtils.DeepChild(DebugAdPanel, "Info")?.GetComponent<AdDebugText>();
        if (text is not null) text.text = info;
        Bind("CloseButton", onClose);
        Bind("SkipButton", onSkip);
        Bind("FailButton", onFail);
        GameUtils.DeepChild(DebugAdPanel, "SkipButton")?.SetActive(onSkip is not null);
    }

    void Bind(string name, Action? action)
    {
        var button = GameUtils.DeepChild(DebugAdPanel!, name)?.GetComponent<AdDebugButton>();
        if (button is null) return;
        button.RemoveAllListeners();
        if (action is not null) button.AddListener(action);
    }

    public override void HideAdBackupClosePanel() => AdBackupClosePanel?.SetActive(false);

    public override void SetDummyBannerVisibility(bool isVisible, float height)
    {
        if (isVisible && AdManagerUI is not null)
        {
            DummyBanner = GameUtils.DeepChild(AdManagerUI, AdManager.GetBannerPosition() == BannerPosition.Bottom ? "DummyBannerBottom" : "DummyBannerTop");
            var banner = DummyBanner?.GetComponent<AdDebugBanner>();
            if (banner is not null && Screen.Width > 0)
            {
                var h = AdDebugBanner.CanvasWidth / Screen.Width * height;
                banner.size = new Vector2(h * 6.4f, h);
            }
        }
        DummyBanner?.SetActive(isVisible);
    }

    public void OnAdBackupClose() => _helper?.SendAnalyticsEvent("AdBackupClose");

    protected override void Update()
    {
        // Taps on the shown buttons; the overlay lays them out as it draws them.
        if (AdManagerUI is null || !AdManagerUI.ActiveInHierarchy) return;
        Layout(Screen.Width, Screen.Height);
        foreach (var f in Input.Fingers)
        {
            if (!f.Up) continue;
            foreach (var b in AdManagerUI.GetComponentsInChildren<AdDebugButton>())
                if (b.ScreenRect.Contains(f.ScreenPosition) && b.ScreenRect.Contains(f.StartScreenPosition)) { b.Click(); return; }
        }
    }

    /// <summary>The rectangles of the shown parts in screen coordinates (origin bottom-left).</summary>
    internal void Layout(int width, int height)
    {
        if (AdManagerUI is null) return;
        float unit = width / AdDebugBanner.CanvasWidth;
        foreach (var b in AdManagerUI.GetComponentsInChildren<AdDebugButton>(true)) b.ScreenRect = default;
        if (DebugAdPanel is { ActiveInHierarchy: true })
        {
            var shown = DebugAdPanel.GetComponentsInChildren<AdDebugButton>();
            float bw = 160 * unit, bh = 60 * unit, gap = 20 * unit;
            float x = (width - (shown.Count * bw + (shown.Count - 1) * gap)) * 0.5f;
            foreach (var b in shown) { b.ScreenRect = new Rect(x, height * 0.25f, bw, bh); x += bw + gap; }
        }
        if (AdBackupClosePanel is { ActiveInHierarchy: true })
            foreach (var b in AdBackupClosePanel.GetComponentsInChildren<AdDebugButton>())
                b.ScreenRect = new Rect(width - 110 * unit, height - 110 * unit, 90 * unit, 90 * unit);
    }
}

/// <summary>Draws the shown parts of the ad debug overlays above the game.</summary>
sealed class AdDebugOverlayPass : IRenderPass
{
    // Above the screen veils: a debug ad covers everything.
    public int Order => 20_000;

    public static void Hook(World world)
    {
        if (world.Renderer.Get<AdDebugOverlayPass>() is null) world.Renderer.Add(new AdDebugOverlayPass());
    }

    static readonly Color Veil = new(0.08f, 0.08f, 0.12f, 0.92f);
    static readonly Color ButtonFill = new(0.95f, 0.55f, 0.7f);
    static readonly Color BannerFill = new(0.3f, 0.3f, 0.36f);

    public void Render(World world, IGraphicsDevice device)
    {
        foreach (var ui in SlimeAdManagerDebugUI.active.ToArray())
        {
            if (ui.AdManagerUI is not { ActiveInHierarchy: true } root) continue;
            float unit = device.Width / AdDebugBanner.CanvasWidth;
            if (ui.DebugAdPanel is { ActiveInHierarchy: true } panel)
            {
                device.FillRect(new Rect(0, 0, device.Width, device.Height), Veil);
                var info = GameUtils.DeepChild(panel, "Info")?.GetComponent<AdDebugText>()?.text ?? "";
                Centered(device, info, device.Height * 0.4f, 36 * unit, Color.White);
            }
            foreach (var b in root.GetComponentsInChildren<AdDebugButton>())
            {
                if (b.ScreenRect.Width <= 0) continue;
                var r = ToDevice(b.ScreenRect, device.Height);
                device.FillRect(r, ButtonFill);
                var size = device.MeasureText(b.label, 28 * unit);
                device.DrawText(b.label, new Vector2(r.X + (r.Width - size.X) * 0.5f, r.Y + (r.Height - size.Y) * 0.5f), 28 * unit, Color.White);
            }
            foreach (var banner in root.GetComponentsInChildren<AdDebugBanner>())
            {
                var w = banner.size.X * unit;
                var h = banner.size.Y * unit;
                var top = banner.gameObject.Name == "DummyBannerTop";
                var r = new Rect((device.Width - w) * 0.5f, top ? 0 : device.Height - h, w, h);
                device.FillRect(r, BannerFill);
                Centered(device, "Test banner", r.Y + (h - 24 * unit) * 0.5f, 24 * unit, Color.White);
            }
        }
    }

    static Rect ToDevice(Rect screen, int height) => new(screen.X, height - screen.Y - screen.Height, screen.Width, screen.Height);

    static void Centered(IGraphicsDevice device, string text, float y, float size, Color color)
    {
        if (text.Length == 0) return;
        var m = device.MeasureText(text, size);
        device.DrawText(text, new Vector2((device.Width - m.X) * 0.5f, y), size, color);
    }
}
