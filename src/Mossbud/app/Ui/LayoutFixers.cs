using System.Numerics;
using Mossbud.Platform;
using Kestovar.SDK.Ads;

namespace Mossbud.App;

/// <summary>
/// Base of layout fixers that react to later changes: every live fixer is registered, runs
/// <see cref="Fix"/> when enabled, and again once after <see cref="FixAll"/> (at the end of the frame).
/// A window resize also asks every fixer to run again.
/// </summary>
public abstract class ResizerBase : Component
{
    public static readonly List<ResizerBase> allResizers = new();
    public bool needFix;
    static int lastW = -1, lastH = -1, lastFrame = -1;

    static ResizerBase() => World.Created += _ => { allResizers.Clear(); lastW = lastH = lastFrame = -1; };

    public static void FixAll()
    {
        foreach (var r in allResizers) r.needFix = true;
    }

    protected override void Awake() => allResizers.Add(this);
    protected override void OnDestroy() => allResizers.Remove(this);
    protected override void OnEnable() => Fix();

    public virtual void Fix() { }

    protected override void LateUpdate()
    {
        // The first fixer of a frame notices a new window size for all of them.
        if (Time.FrameCount != lastFrame)
        {
            lastFrame = Time.FrameCount;
            if (Screen.Width != lastW || Screen.Height != lastH)
            {
                if (lastW >= 0) FixAll();
                lastW = Screen.Width;
                lastH = Screen.Height;
            }
        }
        if (!needFix) return;
        needFix = false;
        Fix();
    }

    /// <summary>Canvas units per screen pixel for a rect, from the nearest canvas scaler, with the scale correction.</summary>
    internal static float PixelsToUnits(RectTransform rt, bool byHeightWhenMatched, out CanvasScaler? scaler)
    {
        scaler = rt.gameObject.GetComponentInParent<CanvasScaler>(true);
        if (scaler is null) return 1f;
        float k = scaler.referenceResolution.X / Screen.Width;
        if (byHeightWhenMatched && scaler.matchWidthOrHeight > 0.5f) k = scaler.referenceResolution.Y / Screen.Height;
        float own = rt.LossyScale.Y;
        if (own != 0f) k *= scaler.transform.LossyScale.Y / own;
        return k;
    }
}

/// <summary>A fixer that moves a rect's edges from the offsets it started with.</summary>
public abstract class SafeAreaEdgeResizer : ResizerBase
{
    public bool ignoreBanner;
    public Vector2 origOffsetMin, origOffsetMax;
    protected bool ready;

    protected override void Start()
    {
        var rt = (RectTransform)transform;
        origOffsetMin = rt.OffsetMin;
        origOffsetMax = rt.OffsetMax;
        ready = true;
        Fix();
    }
}

/// <summary>Keeps a rect clear of the top of the safe area (and a top banner).</summary>
public sealed class ResizeBySafeAreaTop : SafeAreaEdgeResizer
{
    public bool resizeTop = true;
    public bool resizeBottom;
    public static bool DEBUG;

    static ResizeBySafeAreaTop() => World.Created += _ => DEBUG = false;

    public override void Fix()
    {
        if (!ready) return;
        var rt = (RectTransform)transform;
        if (resizeBottom) rt.OffsetMin = origOffsetMin;
        if (resizeTop) rt.OffsetMax = origOffsetMax;
        ResizeBySafeArea(rt, resizeTop, resizeBottom, ignoreBanner);
    }

    /// <summary>Lowers the chosen edges of any rect by the top inset.</summary>
    public static void ResizeBySafeArea(RectTransform rt, bool resizeTop, bool resizeBottom, bool ignoreBanner = false)
    {
        float k = PixelsToUnits(rt, false, out _);
        float yMax = DEBUG ? 2304f : Screen.SafeArea.YMax;
        float pixels = Screen.Height - yMax + (ignoreBanner ? 0 : AdManager.BannerHeightTop);
        float inset = k * pixels;
        if (inset < 0f)
        {
            Log.Error($"Wrong resolution height ({Screen.Height}) or safe area yMax ({pixels}).");
            return;
        }
        if (resizeBottom) rt.OffsetMin = new Vector2(rt.OffsetMin.X, rt.OffsetMin.Y - inset);
        if (resizeTop) rt.OffsetMax = new Vector2(rt.OffsetMax.X, rt.OffsetMax.Y - inset);
    }
}

/// <summary>Keeps a rect clear of the bottom of the safe area (and a bottom banner).</summary>
public sealed class ResizeBySafeAreaBottom : SafeAreaEdgeResizer
{
    public const float BANNER_ADD_FACTOR = 1.2f;
    public bool resizeTop;
    public bool resizeBottom = true;
    public static bool DEBUG;

    static ResizeBySafeAreaBottom() => World.Created += _ => DEBUG = false;

    public override void Fix()
    {
        if (!ready) return;
        var rt = (RectTransform)transform;
        float k = PixelsToUnits(rt, true, out _);
        float yMin = DEBUG ? 102f : Screen.SafeArea.YMin;
        float pixels = yMin + (ignoreBanner ? 0 : AdManager.BannerHeightBottom * BANNER_ADD_FACTOR);
        float inset = k * pixels;
        if (inset < 0f)
        {
            Log.Error($"Wrong resolution height ({Screen.Height}) or safe area yMin ({pixels}).");
            return;
        }
        if (resizeBottom) rt.OffsetMin = new Vector2(origOffsetMin.X, origOffsetMin.Y + inset);
        if (resizeTop) rt.OffsetMax = new Vector2(origOffsetMax.X, origOffsetMax.Y + inset);
    }
}

/// <summary>Stretches the canvas's reference resolution for unusual screen shapes ("CanvasScaleCurve").</summary>
public sealed class ResizeCanvasByRatio : ResizerBase
{
    public CanvasScaler? scaler;
    public Vector2 referenceResolution;
    public float matchWidthOrHeight;
    bool ready;

    protected override void Start()
    {
        scaler = GetComponent<CanvasScaler>();
        if (scaler is null) { Log.Error("ResizeCanvasByRatio needs a canvas scaler on " + gameObject.Name); return; }
        referenceResolution = scaler.referenceResolution;
        matchWidthOrHeight = scaler.matchWidthOrHeight;
        ready = true;
        Fix();
    }

    public override void Fix()
    {
        if (!ready || scaler is null) return;
        float r = GameUtils.ScreenRatio;
        float c = Curves.Interpolate(r, "CanvasScaleCurve", 1f);
        if (c == 0f) c = 0.00001f;
        float m = matchWidthOrHeight;
        scaler.referenceResolution = new Vector2(referenceResolution.X / Mathf.LerpUnclamped(c, 1f, m), referenceResolution.Y / Mathf.LerpUnclamped(c, 1f, 1f - m));
    }
}

/// <summary>The top information bar; publishes its height.</summary>
public sealed class InfoPanel : Component
{
    public static float height;
    static InfoPanel() => World.Created += _ => height = 0f;

    protected override void Awake()
    {
        var rt = (RectTransform)transform;
        height = rt.OffsetMax.Y - rt.OffsetMin.Y;
    }
}

/// <summary>Sizes its direct children to squares of its height (limited to <see cref="maxSize"/>).</summary>
public sealed class ResizeChildrenByHeight : Component
{
    public float maxSize;
    Rect last;

    protected override void Update()
    {
        var rt = (RectTransform)transform;
        var r = rt.rect;
        if (r == last) return;
        last = r;
        float side = maxSize != 0f ? MathF.Min(r.Height, maxSize) : r.Height;
        foreach (var c in transform.Children)
            if (c is RectTransform crt) crt.SizeDelta = new Vector2(side, side) - (crt.Size - crt.SizeDelta);
    }
}

/// <summary>Scales its direct children so that their height matches its own.</summary>
public sealed class ScaleChildrenByHeight : Component
{
    Rect last;

    protected override void Update()
    {
        var rt = (RectTransform)transform;
        var r = rt.rect;
        if (r == last) return;
        last = r;
        foreach (var c in transform.Children)
            if (c is RectTransform crt && crt.rect.Height != 0f)
            {
                float s = r.Height / crt.rect.Height;
                crt.LocalScale = new Vector3(s, s, 1);
            }
    }
}

/// <summary>Shrinks its object on tablet-shaped screens.</summary>
public sealed class ScaleTablet : Component
{
    public float TabletScale = 0.8f;
    Vector3 origScale;
    bool remembered;

    protected override void OnEnable()
    {
        if (!remembered) { origScale = transform.LocalScale; remembered = true; }
        transform.LocalScale = origScale * (GameUtils.IsDeviceTabletAspectRatio ? TabletScale : 1f);
    }
}
