using System.Numerics;

namespace Mossbud.Platform;

/// <summary>
/// Base of everything a canvas draws. A graphic with <see cref="raycastTarget"/> takes pointer
/// input over its rect (and so blocks what lies under it).
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    public RectTransform rectTransform => transform as RectTransform ?? gameObject.ReplaceTransform<RectTransform>();

    public float alpha { get => color.A; set => color.A = value; }

    protected override void Awake()
    {
        if (transform is not RectTransform) gameObject.ReplaceTransform<RectTransform>();
    }

    /// <summary>Emits the graphic's triangles and text, in its rect's local units.</summary>
    protected internal abstract void Populate(UiPainter painter);

    /// <summary>Whether a screen point counts as a hit (the rect by default).</summary>
    protected internal virtual bool HitTest(Vector2 screenPoint) => rectTransform.ContainsScreenPoint(screenPoint);
}

/// <summary>
/// The drawing context a graphic populates: takes shapes in the graphic's local units, maps them
/// through the laid-out world matrix to device pixels and hands them to the device.
/// </summary>
public sealed class UiPainter
{
    readonly List<UiVertex> buffer = new(256);
    UiVertex[] scratch = new UiVertex[256];
    Matrix4x4 m;
    float deviceHeight;
    float alpha;
    float uniformScale;
    float rotationDeg;

    internal IUiDevice Device { get; private set; } = null!;

    /// <summary>The measurer text layout uses while painting.</summary>
    public ITextMeasurer Measurer => Device;

    /// <summary>The alpha of the enclosing canvas groups.</summary>
    public float GroupAlpha => alpha;

    internal void Begin(IUiDevice device, float height)
    {
        Device = device;
        deviceHeight = height;
    }

    internal void SetGraphic(RectTransform rt, float groupAlpha)
    {
        m = rt.worldMatrix;
        alpha = groupAlpha;
        uniformScale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        rotationDeg = -MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
    }

    /// <summary>Screen pixels per local unit (uniform part of the world scale).</summary>
    public float Scale => uniformScale;

    Vector2 ToDevice(Vector2 local)
    {
        var w = Vector2.Transform(local, new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42));
        return new Vector2(w.X, deviceHeight - w.Y);
    }

    Color32 Tint(Color c) => new Color(c.R, c.G, c.B, c.A * alpha);

    /// <summary>A textured rectangle; <paramref name="uv"/> in texture coordinates.</summary>
    public void Quad(Texture texture, Rect local, Rect uv, Color color)
    {
        if (local.Width <= 0 || local.Height <= 0) return;
        var c = Tint(color);
        if (c.A == 0) return;
        var a = new UiVertex(ToDevice(new(local.XMin, local.YMin)), new(uv.XMin, uv.YMin), c);
        var b = new UiVertex(ToDevice(new(local.XMin, local.YMax)), new(uv.XMin, uv.YMax), c);
        var d = new UiVertex(ToDevice(new(local.XMax, local.YMax)), new(uv.XMax, uv.YMax), c);
        var e = new UiVertex(ToDevice(new(local.XMax, local.YMin)), new(uv.XMax, uv.YMin), c);
        buffer.Add(a); buffer.Add(b); buffer.Add(d);
        buffer.Add(a); buffer.Add(d); buffer.Add(e);
        Flush(texture);
    }

    /// <summary>A triangle fan about a centre (radial fills); points and uvs in local units and texture coordinates.</summary>
    public void Fan(Texture texture, Vector2 center, Vector2 centerUv, ReadOnlySpan<Vector2> rim, ReadOnlySpan<Vector2> rimUv, Color color)
    {
        var c = Tint(color);
        if (c.A == 0 || rim.Length < 2) return;
        var cv = new UiVertex(ToDevice(center), centerUv, c);
        for (int i = 0; i + 1 < rim.Length; i++)
        {
            buffer.Add(cv);
            buffer.Add(new UiVertex(ToDevice(rim[i]), rimUv[i], c));
            buffer.Add(new UiVertex(ToDevice(rim[i + 1]), rimUv[i + 1], c));
        }
        Flush(texture);
    }

    /// <summary>
    /// A nine-slice: the borders (left, bottom, right, top, in texture pixels) keep their size, the
    /// middle stretches. A sprite's overhang draws outside <paramref name="local"/> as part of the borders.
    /// </summary>
    public void Sliced(Sprite sprite, Rect local, Color color, float borderScale = 1f)
    {
        var tex = sprite.Texture;
        var o = sprite.Overhang;
        var tb = sprite.Border + o; // borders in texture pixels, overhang included
        var oo = o * borderScale;
        local = Rect.MinMax(local.XMin - oo.X, local.YMin - oo.Y, local.XMax + oo.Z, local.YMax + oo.W);
        var b = tb * borderScale;
        // Shrink the borders when the rect is smaller than they are.
        float sx = b.X + b.Z > local.Width ? local.Width / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > local.Height ? local.Height / (b.Y + b.W) : 1f;
        float l = b.X * sx, r = b.Z * sx, bo = b.Y * sy, t = b.W * sy;
        var sr = sprite.OuterRect;
        float tw = tex.Width, th = tex.Height;
        Span<float> xs = stackalloc float[] { local.XMin, local.XMin + l, local.XMax - r, local.XMax };
        Span<float> ys = stackalloc float[] { local.YMin, local.YMin + bo, local.YMax - t, local.YMax };
        Span<float> us = stackalloc float[] { sr.XMin / tw, (sr.XMin + tb.X) / tw, (sr.XMax - tb.Z) / tw, sr.XMax / tw };
        Span<float> vs = stackalloc float[] { sr.YMin / th, (sr.YMin + tb.Y) / th, (sr.YMax - tb.W) / th, sr.YMax / th };
        var c = Tint(color);
        if (c.A == 0) return;
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                var a = new UiVertex(ToDevice(new(xs[i], ys[j])), new(us[i], vs[j]), c);
                var bb = new UiVertex(ToDevice(new(xs[i], ys[j + 1])), new(us[i], vs[j + 1]), c);
                var d = new UiVertex(ToDevice(new(xs[i + 1], ys[j + 1])), new(us[i + 1], vs[j + 1]), c);
                var e = new UiVertex(ToDevice(new(xs[i + 1], ys[j])), new(us[i + 1], vs[j]), c);
                buffer.Add(a); buffer.Add(bb); buffer.Add(d);
                buffer.Add(a); buffer.Add(d); buffer.Add(e);
            }
        Flush(tex);
    }

    /// <summary>A line of text whose top-left corner is at a local point; the size is in local units.</summary>
    public void TextRun(string text, Vector2 localTopLeft, float size, bool bold, Color color)
    {
        var c = color.WithAlpha(color.A * alpha);
        if (c.A <= 0f || string.IsNullOrEmpty(text)) return;
        Device.DrawTextRun(text, ToDevice(localTopLeft), size * uniformScale, bold, c, rotationDeg);
    }

    void Flush(Texture texture)
    {
        if (buffer.Count == 0) return;
        if (scratch.Length < buffer.Count) scratch = new UiVertex[buffer.Count * 2];
        buffer.CopyTo(scratch);
        Device.DrawTriangles(texture, scratch.AsSpan(0, buffer.Count));
        buffer.Clear();
    }
}
