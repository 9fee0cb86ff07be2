using System.Numerics;

namespace Mossbud.Platform;

public enum RenderMode
{
    /// <summary>Drawn over everything in screen pixels.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Laid out in screen pixels but drawn with a camera (under the overlay canvases).</summary>
    ScreenSpaceCamera = 1,
}

/// <summary>
/// The root of a UI tree. Its rect covers the screen in canvas units (the screen size divided by
/// the scale factor of its <see cref="CanvasScaler"/>); canvases draw in order of
/// <see cref="sortingOrder"/>, camera canvases first.
/// </summary>
public sealed class Canvas : Component
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;

    /// <summary>The camera component a camera canvas is drawn through (filled in by the world renderer's setup).</summary>
    public Component? worldCamera;

    /// <summary>Distance of a camera canvas's plane from its camera.</summary>
    public float planeDistance = 100f;

    /// <summary>
    /// When set, the UI pass skips this canvas and whoever set it draws it (a camera that renders
    /// the canvas between its world layers), through <see cref="UiRenderer.DrawCanvas"/>.
    /// </summary>
    public bool drawnExternally;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    public RectTransform rectTransform => (RectTransform)transform;

    internal int registrationOrder;
    internal int firstDraw, lastDraw;

    protected override void Awake() => gameObject.ReplaceTransform<RectTransform>();

    protected override void OnEnable()
    {
        UiSystem.Ensure(World.Current).Register(this);
        Refresh(World.Current.Screen);
    }

    protected override void OnDisable()
    {
        if (World.HasCurrent) World.Current.GetSystem<UiSystem>()?.Unregister(this);
    }

    /// <summary>Fits the root rect to the screen (run by the layout pass every frame).</summary>
    internal void Refresh(ScreenInfo screen)
    {
        var scaler = gameObject.GetComponent<CanvasScaler>();
        float s = scaler?.ComputeScale(screen.Width, screen.Height) ?? 1f;
        if (s <= 0f || float.IsNaN(s)) s = 1f;
        scaleFactor = s;
        var rt = rectTransform;
        // A nested canvas is laid out by its parent; a canvas below a plain object (a game scene's
        // manager) still covers the screen.
        if (rt.Parent is not null && UiSystem.HasCanvasAncestor(this)) return;
        var size = new Vector2(screen.Width / s, screen.Height / s);
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        if (rt.Pivot != new Vector2(0.5f, 0.5f)) rt.Pivot = new Vector2(0.5f, 0.5f);
        var pos = new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0);
        if (rt.LocalPosition != pos) rt.LocalPosition = pos;
        var sc = new Vector3(s, s, 1);
        if (rt.LocalScale != sc) rt.LocalScale = sc;
        if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Makes a screen canvas object with a scaler of the given reference resolution.</summary>
    public static Canvas Create(string name, Vector2 referenceResolution, float match = 0.5f, int sortingOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, new RectTransform(), parent);
        go.AddComponent<CanvasScaler>(s =>
        {
            s.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            s.referenceResolution = referenceResolution;
            s.matchWidthOrHeight = match;
        });
        return go.AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);
    }
}

/// <summary>Turns the screen size into the canvas's scale factor.</summary>
public sealed class CanvasScaler : Component
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public float scaleFactor = 1f;
    public Vector2 referenceResolution = new(1080, 1920);

    /// <summary>0 follows the width, 1 the height, in between a logarithmic blend of the two.</summary>
    public float matchWidthOrHeight;

    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        var lw = MathF.Log2(screenWidth / referenceResolution.X);
        var lh = MathF.Log2(screenHeight / referenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
    }
}

/// <summary>Fades a subtree and switches its input: alpha multiplies down, interactable and blocks-input apply to every descendant.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}

/// <summary>Clips the drawing and the input of its descendants to its own rect (a scroll view's viewport).</summary>
public sealed class RectMask : Component
{
    public float padding;
}
