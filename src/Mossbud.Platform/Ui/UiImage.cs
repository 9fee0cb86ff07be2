using System.Numerics;

namespace Mossbud.Platform;

/// <summary>A sprite (or a plain colour) in a rect: stretched, nine-sliced, or filled part-way.</summary>
public sealed class UiImage : Graphic
{
    public enum Type { Simple = 0, Sliced = 1, Filled = 3 }
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial360 = 4 }

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public float fillAmount = 1f;
    public bool preserveAspect;
    /// <summary>Scales the nine-slice borders (a larger value gives rounder corners on the same sprite).</summary>
    public float pixelsPerUnitMultiplier = 1f;

    /// <summary>A soft shadow drawn under the image: a sliced sprite grown by <see cref="shadowSpread"/> and moved by <see cref="shadowOffset"/>.</summary>
    public Sprite? shadowSprite;
    public Color shadowColor = new(0.42f, 0.25f, 0.48f, 0.28f);
    public Vector2 shadowOffset = new(0, -12);
    public float shadowSpread = 34f;

    [ProcessWide("one white pixel serves every world")]
    static Texture2D? white;

    /// <summary>A shared 1 by 1 white texture for plain colour quads.</summary>
    public static Texture2D WhiteTexture
    {
        get
        {
            if (white is null || white.IsDestroyed)
            {
                white = new Texture2D(1, 1) { Name = "white" };
                white.SetPixel(0, 0, new Color32(255, 255, 255, 255));
                white.Apply();
            }
            return white;
        }
    }

    /// <summary>Sets the rect's size to the sprite's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        rectTransform.SizeDelta = sprite.Size;
    }

    protected internal override void Populate(UiPainter p)
    {
        var r = rectTransform.laidRect;
        if (shadowSprite is not null && shadowColor.A > 0f)
        {
            var sr = new Rect(r.X - shadowSpread + shadowOffset.X, r.Y - shadowSpread + shadowOffset.Y, r.Width + 2 * shadowSpread, r.Height + 2 * shadowSpread);
            p.Sliced(shadowSprite, sr, shadowColor.WithAlpha(shadowColor.A * color.A));
        }
        var tex = sprite?.Texture ?? WhiteTexture;
        var uv = sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        if (preserveAspect && sprite is not null && type != Type.Sliced)
        {
            float sa = sprite.Size.X / sprite.Size.Y, ra = r.Width / r.Height;
            if (ra > sa) { var w = r.Height * sa; r = new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height); }
            else { var h = r.Width / sa; r = new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h); }
        }
        switch (type)
        {
            case Type.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                p.Sliced(sprite, r, color, 1f / MathF.Max(0.01f, pixelsPerUnitMultiplier));
                break;
            case Type.Filled:
                PopulateFilled(p, tex, r, uv);
                break;
            default:
                // A sprite's soft edge (shadow, glow) draws around the rect at the same scale.
                if (sprite is { HasOverhang: true }) p.Quad(tex, sprite.Outset(r), sprite.OuterUvRect, color);
                else p.Quad(tex, r, uv, color);
                break;
        }
    }

    void PopulateFilled(UiPainter p, Texture tex, Rect r, Rect uv)
    {
        float f = Math.Clamp(fillAmount, 0f, 1f);
        if (f <= 0f) return;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * f, uw = uv.Width * f;
            if (fillOrigin == 1) p.Quad(tex, new Rect(r.XMax - w, r.Y, w, r.Height), new Rect(uv.XMax - uw, uv.Y, uw, uv.Height), color);
            else p.Quad(tex, new Rect(r.X, r.Y, w, r.Height), new Rect(uv.X, uv.Y, uw, uv.Height), color);
            return;
        }
        if (fillMethod == FillMethod.Vertical)
        {
            float h = r.Height * f, uh = uv.Height * f;
            if (fillOrigin == 1) p.Quad(tex, new Rect(r.X, r.YMax - h, r.Width, h), new Rect(uv.X, uv.YMax - uh, uv.Width, uh), color);
            else p.Quad(tex, new Rect(r.X, r.Y, r.Width, h), new Rect(uv.X, uv.Y, uv.Width, uh), color);
            return;
        }
        // Radial: a fan from the centre, sweeping from the origin side.
        int segments = Math.Max(2, (int)MathF.Ceiling(48 * f));
        Span<Vector2> rim = stackalloc Vector2[segments + 1];
        Span<Vector2> rimUv = stackalloc Vector2[segments + 1];
        float start = fillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f } * Mathf.Deg2Rad;
        float sweep = 2 * MathF.PI * f * (fillClockwise ? -1 : 1);
        var c = r.Center;
        for (int i = 0; i <= segments; i++)
        {
            float a = start + sweep * i / segments;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Project the direction onto the rect's border.
            float k = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            var n = d * k; // on the unit square [-1, 1]
            rim[i] = c + new Vector2(n.X * r.Width * 0.5f, n.Y * r.Height * 0.5f);
            rimUv[i] = new Vector2(uv.X + (n.X * 0.5f + 0.5f) * uv.Width, uv.Y + (n.Y * 0.5f + 0.5f) * uv.Height);
        }
        p.Fan(tex, c, uv.Center, rim, rimUv, color);
    }
}

/// <summary>
/// A full-screen (or full-parent) input catcher: it takes every pointer event over its rect so
/// nothing under it reacts, and can run an action on a click (closing a popup, for example).
/// </summary>
public sealed class UiBlocker : Graphic, IPointerClickHandler, IPointerDownHandler
{
    public UiEvent onClick = new();

    protected override void Awake()
    {
        base.Awake();
        if (color == Color.White) color = Color.Clear;
    }

    public int Clicks { get; private set; }

    protected override void OnCloned(Component source) { onClick = onClick.Clone(); Clicks = 0; }

    public void OnPointerDown(PointerEventData e) { }

    public void OnPointerClick(PointerEventData e)
    {
        Clicks++;
        onClick.Invoke();
    }

    protected internal override void Populate(UiPainter p)
    {
        if (color.A > 0f) p.Quad(UiImage.WhiteTexture, rectTransform.laidRect, new Rect(0, 0, 1, 1), color);
    }
}
