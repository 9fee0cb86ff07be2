using System.Buffers;
using System.Numerics;

namespace Mossbud.Platform;

/// <summary>A shape for the painter: a signed distance in pixels (negative inside) and the box it lies in.</summary>
public readonly struct Shape
{
    public readonly Func<Vector2, float> Distance;
    public readonly Rect Bounds;

    public Shape(Func<Vector2, float> distance, Rect bounds) { Distance = distance; Bounds = bounds; }

    static Rect Union(Rect a, Rect b) => Rect.MinMax(MathF.Min(a.XMin, b.XMin), MathF.Min(a.YMin, b.YMin), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax));
    static Rect Grow(Rect r, float d) => new(r.X - d, r.Y - d, r.Width + 2 * d, r.Height + 2 * d);

    public Shape Or(Shape o) { var a = Distance; var b = o.Distance; return new(p => MathF.Min(a(p), b(p)), Union(Bounds, o.Bounds)); }
    public Shape Minus(Shape o) { var a = Distance; var b = o.Distance; return new(p => MathF.Max(a(p), -b(p)), Bounds); }
    public Shape And(Shape o) { var a = Distance; var b = o.Distance; return new(p => MathF.Max(a(p), b(p)), Bounds); }
    /// <summary>Grows (positive) or shrinks the shape by a distance, rounding its corners.</summary>
    public Shape Inflate(float d) { var a = Distance; return new(p => a(p) - d, Grow(Bounds, MathF.Max(0, d))); }
    /// <summary>A band of the given width along the outline.</summary>
    public Shape Outline(float width) { var a = Distance; return new(p => MathF.Abs(a(p)) - width * 0.5f, Grow(Bounds, width)); }
    public Shape Offset(Vector2 o) { var a = Distance; return new(p => a(p - o), new Rect(Bounds.X + o.X, Bounds.Y + o.Y, Bounds.Width, Bounds.Height)); }

    // ---- primitives (pixel units, origin bottom-left) ----

    public static Shape Circle(Vector2 c, float r) => new(p => Vector2.Distance(p, c) - r, new Rect(c.X - r, c.Y - r, 2 * r, 2 * r));

    public static Shape RoundedRect(Rect rect, float radius)
    {
        var c = rect.Center;
        var h = rect.Size * 0.5f;
        radius = MathF.Min(radius, MathF.Min(h.X, h.Y));
        return new(p =>
        {
            var q = Vector2.Abs(p - c) - h + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
        }, rect);
    }

    /// <summary>A thick line from a to b with round ends.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        var len2 = MathF.Max(1e-6f, ab.LengthSquared());
        return new(p =>
        {
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.Distance(p, a + ab * t) - r;
        }, Rect.MinMax(MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r));
    }

    public static Shape Polygon(IReadOnlyList<Vector2> pts)
    {
        var v = pts.ToArray();
        float x0 = v.Min(q => q.X), y0 = v.Min(q => q.Y), x1 = v.Max(q => q.X), y1 = v.Max(q => q.Y);
        return new(p =>
        {
            float d = Vector2.DistanceSquared(p, v[0]);
            float s = 1f;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(1e-9f, Vector2.Dot(e, e)), 0f, 1f);
                d = MathF.Min(d, Vector2.Dot(b, b));
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        }, Rect.MinMax(x0, y0, x1, y1));
    }

    public static Shape Star(Vector2 c, float outer, float inner, int points = 5, float rotationDeg = 90f)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < points * 2; i++)
        {
            float a = rotationDeg * Mathf.Deg2Rad + i * MathF.PI / points;
            float r = (i & 1) == 0 ? outer : inner;
            list.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return Polygon(list);
    }

    public static Shape Heart(Vector2 c, float size)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < 96; i++)
        {
            float t = i / 96f * 2 * MathF.PI;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            list.Add(c + new Vector2(x, y + 1.5f) * (size / 34f));
        }
        return Polygon(list);
    }

    /// <summary>A regular polygon with n corners.</summary>
    public static Shape Regular(Vector2 c, float r, int n, float rotationDeg = 90f)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < n; i++)
        {
            float a = rotationDeg * Mathf.Deg2Rad + i * 2 * MathF.PI / n;
            list.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return Polygon(list);
    }
}

/// <summary>How a shape is filled: one colour, a linear gradient between two points, or a radial one.</summary>
public readonly struct Paint
{
    readonly int kind;
    readonly Color a, b;
    readonly Vector2 p0, p1;
    readonly float radius;

    Paint(int kind, Color a, Color b, Vector2 p0, Vector2 p1, float radius) { this.kind = kind; this.a = a; this.b = b; this.p0 = p0; this.p1 = p1; this.radius = radius; }

    public static implicit operator Paint(Color c) => Solid(c);
    public static Paint Solid(Color c) => new(0, c, c, default, default, 0);
    public static Paint Linear(Vector2 from, Color a, Vector2 to, Color b) => new(1, a, b, from, to, 0);
    /// <summary>A vertical gradient over a rect: <paramref name="top"/> at its top edge, <paramref name="bottom"/> at its bottom.</summary>
    public static Paint Vertical(Rect r, Color top, Color bottom) => Linear(new Vector2(0, r.YMax), top, new Vector2(0, r.YMin), bottom);
    public static Paint Radial(Vector2 centre, float radius, Color inner, Color outer) => new(2, inner, outer, centre, default, radius);

    public Color At(Vector2 p)
    {
        switch (kind)
        {
            case 1:
                var d = p1 - p0;
                var t = Math.Clamp(Vector2.Dot(p - p0, d) / MathF.Max(1e-6f, d.LengthSquared()), 0f, 1f);
                return Color.LerpUnclamped(a, b, t);
            case 2:
                return Color.LerpUnclamped(a, b, Math.Clamp(Vector2.Distance(p, p0) / MathF.Max(1e-6f, radius), 0f, 1f));
            default:
                return a;
        }
    }
}

/// <summary>
/// A small CPU rasteriser for the game's art: anti-aliased shapes from signed distances, gradients,
/// soft shadows and strokes, composited in order, then turned into a texture or a sprite. The canvas
/// (<see cref="Width"/> by <see cref="Height"/>) is the art's box; a sprite made with
/// <see cref="ToSprite"/> also keeps whatever soft edge reaches past the box (a shadow's full blur,
/// a glow) as the sprite's <see cref="Sprite.Overhang"/>, so nothing is cut off at the box.
/// </summary>
public sealed class Painter
{
    readonly record struct Op(Shape Shape, Paint Paint, float Opacity, float Edge, float Soft)
    {
        /// <summary>How far past the shape's bounds the op can still cover a pixel.</summary>
        public float Reach => Soft <= 1f ? Edge + 1f : Edge + Soft * 0.5f + 1f;
    }

    readonly List<Op> ops = new();
    Color32[]? backdrop;
    public int Width { get; }
    public int Height { get; }

    public Painter(int width, int height)
    {
        Width = width; Height = height;
    }

    /// <summary>Fills a shape (anti-aliased over about one pixel).</summary>
    public Painter Fill(Shape s, Paint paint, float opacity = 1f) => Cover(s, paint, opacity, 0.5f, 1f);

    /// <summary>
    /// A soft shadow of a shape, moved by <paramref name="offset"/>: full strength
    /// <paramref name="blur"/> pixels inside the outline, half strength <paramref name="blur"/> pixels
    /// outside it, gone at three times the blur, along a smooth curve with no ring or step.
    /// </summary>
    public Painter Shadow(Shape s, float blur, Vector2 offset, Color color)
    {
        blur = MathF.Max(0.5f, blur);
        return Cover(s.Offset(offset), color, 1f, blur, 4 * blur);
    }

    public Painter Stroke(Shape s, float width, Paint paint) => Fill(s.Outline(width), paint);

    Painter Cover(Shape s, Paint paint, float opacity, float edge, float soft)
    {
        ops.Add(new Op(s, paint, opacity, edge, soft));
        return this;
    }

    /// <summary>Forgets every shape and the backdrop, so one painter can paint many pictures (video frames, for example).</summary>
    public Painter Clear()
    {
        ops.Clear();
        backdrop = null;
        return this;
    }

    /// <summary>
    /// The picture starts from these pixels (the canvas's size, straight alpha, rows from the bottom)
    /// instead of from transparent: a background painted once under many frames. The painter reads
    /// them at each rasterisation and does not change them.
    /// </summary>
    public Painter Backdrop(Color32[] pixels)
    {
        if (pixels.Length != Width * Height) throw new ArgumentException($"A backdrop needs {Width * Height} pixels, not {pixels.Length}", nameof(pixels));
        backdrop = pixels;
        return this;
    }

    /// <summary>
    /// Rasterises the canvas into pixels of its size (straight alpha, rows from the bottom): the way
    /// to paint frame after frame without garbage.
    /// </summary>
    public void CopyTo(Color32[] raw)
    {
        if (raw.Length != Width * Height) throw new ArgumentException($"Needs {Width * Height} pixels, not {raw.Length}", nameof(raw));
        Render(0, 0, Width, Height, 0, raw, null);
    }

    /// <summary>The picture as a texture of exactly the canvas (straight alpha); what lies past the box is cut (tiling textures).</summary>
    public Texture2D ToTexture(string name)
    {
        var tex = new Texture2D(Width, Height) { Name = name };
        Render(0, 0, Width, Height, 0, tex.RawPixels, null);
        Texture2D.BleedTransparentEdges(tex.RawPixels, Width, Height);
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// The picture as a sprite: its rect is the canvas, and the texture also holds what the shadows
    /// and other soft edges cover past the canvas (trimmed to what is not transparent).
    /// </summary>
    /// <remarks>
    /// The picture is rasterised only when it is first needed: art of screens not shown yet costs
    /// no pixels. The sprite's pivot, border, name and <see cref="Sprite.Size"/> are there at once;
    /// its texture, rect and overhang when first read. The UI and world passes make the visible
    /// sprites not made yet side by side on every core before they draw (<see cref="Sprite.MakeAll"/>);
    /// any other first read rasterises on the reading thread. The shapes painted so far are taken
    /// as they are now: the painter can be cleared or painted on at once.
    /// The texture is not readable: its pixels go once the host has uploaded them (nothing reads a
    /// sprite's pixels back; <see cref="ToTexture"/> makes a texture that keeps them).
    /// </remarks>
    /// <param name="name">The texture's name, and the sprite's unless <paramref name="spriteName"/> is given.</param>
    public Sprite ToSprite(string name, Vector2? pivot = null, Vector4 border = default, float pixelsPerUnit = 100f, string? spriteName = null)
    {
        var copy = new Painter(Width, Height) { backdrop = backdrop };
        copy.ops.AddRange(ops);
        var at = pivot ?? new Vector2(0.5f, 0.5f);
        var label = spriteName ?? name;
        var made = new Lazy<Sprite>(() => copy.MakeSprite(name, at, border, pixelsPerUnit, label), LazyThreadSafetyMode.ExecutionAndPublication);
        return new Sprite(made, at, pixelsPerUnit, border, label, new Vector2(Width, Height));
    }

    /// <summary>What <see cref="ToSprite"/> makes, on the calling thread.</summary>
    internal Sprite MakeSprite(string name, Vector2 pivot, Vector4 border, float pixelsPerUnit, string spriteName)
    {
        int l = 0, b = 0, r = 0, t = 0;
        foreach (var op in ops)
        {
            var bounds = op.Shape.Bounds;
            float reach = op.Reach;
            l = Math.Max(l, (int)MathF.Ceiling(-(bounds.XMin - reach)));
            b = Math.Max(b, (int)MathF.Ceiling(-(bounds.YMin - reach)));
            r = Math.Max(r, (int)MathF.Ceiling(bounds.XMax + reach - Width));
            t = Math.Max(t, (int)MathF.Ceiling(bounds.YMax + reach - Height));
        }
        // The margins are rendered first, each with the canvas's edge next to it: they alone decide
        // the trimming. A shape whose distance understates the true one (a squashed circle, say)
        // covers more than its bounds promise: while the outermost ring is not clear, they grow.
        int extra = 0, w, h;
        Margins m;
        while (true)
        {
            w = Width + l + r + 2 * extra;
            h = Height + b + t + 2 * extra;
            m = new Margins(this, w, h, l + extra, b + extra, extra);
            if (m.seen.RingIsClear || extra >= Math.Max(Width, Height)) break;
            extra = Math.Max(8, extra * 2);
        }
        l += extra; b += extra; r += extra; t += extra;
        var seen = m.seen;
        // Trim fully transparent rows and columns of the overhang (the canvas itself always stays),
        // keeping one transparent ring so filtering at the texture's edge fades to nothing. Columns
        // go first, over the whole height; a row is then empty between the kept columns exactly when
        // it is empty as a whole, since every column cut away is empty.
        int x0 = 0, y0 = 0, x1 = w - 1, y1 = h - 1;
        while (x0 < l && !seen.columns[x0] && !seen.columns[x0 + 1]) x0++;
        while (x1 >= l + Width && !seen.columns[x1] && !seen.columns[x1 - 1]) x1--;
        while (y0 < b && !seen.rows[y0] && !seen.rows[y0 + 1]) y0++;
        while (y1 >= b + Height && !seen.rows[y1] && !seen.rows[y1 - 1]) y1--;
        int tw = x1 - x0 + 1, th = y1 - y0 + 1;
        // The kept region goes straight into the texture: the margins' pixels are copied, the rest
        // is rendered in place. No picture-sized buffer is made beside the texture.
        var tex = new Texture2D(tw, th) { Name = name };
        var raw = tex.RawPixels;
        m.Fill(raw, x0, y0, x1, y1);
        Texture2D.BleedTransparentEdges(raw, tw, th);
        tex.Apply(updateMipmaps: false, makeNoLongerReadable: true);
        var overhang = new Vector4(l - x0, b - y0, x1 - (l + Width - 1), y1 - (b + Height - 1));
        return new Sprite(tex, new Rect(l - x0, b - y0, Width, Height), pivot, pixelsPerUnit, border, spriteName, overhang);
    }

    /// <summary>
    /// The margins of a sprite's region (<c>w</c> by <c>h</c>, the canvas at (<c>l</c>, <c>b</c>)),
    /// rendered as four strips that each take in the canvas's outermost row or column beside them:
    /// the rows below and above the canvas at full width, and beside the canvas the columns left and
    /// right of it. Their coverage is every row and column mark the trimming reads. A pixel's value
    /// depends only on where it lies on the canvas, so a strip's pixels are the region's.
    /// </summary>
    sealed class Margins
    {
        readonly Painter painter;
        readonly int w, l, extra, ox, oy;
        /// <summary>Rows [0, topEnd) are the bottom strip, rows [topStart, h) the top one; between them the side strips, columns [0, l + 1) and [rightStart, w).</summary>
        readonly int topEnd, topStart, rightStart;
        readonly Color32[] below, above, left, right;
        public readonly Coverage seen;

        public Margins(Painter painter, int w, int h, int l, int b, int extra)
        {
            this.painter = painter;
            this.w = w;
            this.l = l;
            this.extra = extra;
            ox = -l;
            oy = -b;
            topEnd = b + 1;
            topStart = Math.Max(b + painter.Height - 1, topEnd);
            rightStart = Math.Max(l + painter.Width - 1, l + 1);
            seen = new Coverage(w, h);
            int mid = topStart - topEnd;
            below = Strip(0, 0, w, topEnd);
            above = Strip(0, topStart, w, h - topStart);
            left = Strip(0, topEnd, l + 1, mid);
            right = Strip(rightStart, topEnd, w - rightStart, mid);
        }

        Color32[] Strip(int x, int y, int sw, int sh)
        {
            if (sw <= 0 || sh <= 0) return Array.Empty<Color32>();
            var px = new Color32[sw * sh];
            painter.Render(ox + x, oy + y, sw, sh, extra, px, 0, sw, seen, x, y);
            return px;
        }

        /// <summary>Writes the region's columns x0..x1 of rows y0..y1 into <paramref name="into"/> (rows of x1 - x0 + 1 pixels).</summary>
        public void Fill(Color32[] into, int x0, int y0, int x1, int y1)
        {
            int tw = x1 - x0 + 1, sideRows = topStart - topEnd, rightWidth = w - rightStart;
            for (int y = y0; y <= y1; y++)
            {
                var row = into.AsSpan((y - y0) * tw, tw);
                if (y < topEnd) below.AsSpan(y * w + x0, tw).CopyTo(row);
                else if (y >= topStart) above.AsSpan((y - topStart) * w + x0, tw).CopyTo(row);
                else
                {
                    left.AsSpan((y - topEnd) * (l + 1) + x0, l + 1 - x0).CopyTo(row);
                    if (x1 >= rightStart) right.AsSpan((y - topEnd) * rightWidth, x1 - rightStart + 1).CopyTo(row[(rightStart - x0)..]);
                }
            }
            // The canvas inside the strips, rendered where it lies in the texture.
            int iw = rightStart - (l + 1);
            if (iw > 0 && sideRows > 0)
                painter.Render(ox + l + 1, oy + topEnd, iw, sideRows, extra, into, (topEnd - y0) * tw + (l + 1 - x0), tw, null, 0, 0);
        }
    }

    /// <summary>A pixel counts as covered from half a step of alpha (what the trimming keeps).</summary>
    const float Covered = 0.5f / 255f;

    /// <summary>
    /// Which rows and which columns of a rendered region hold a covered pixel: all the trimming
    /// needs. Bands on several threads mark columns side by side; a mark is only ever set, and the
    /// loop's end orders every mark before the trimming reads them.
    /// </summary>
    sealed class Coverage
    {
        public readonly bool[] rows, columns;

        public Coverage(int w, int h)
        {
            rows = new bool[h];
            columns = new bool[w];
        }

        public bool RingIsClear => !rows[0] && !rows[^1] && !columns[0] && !columns[^1];
    }

    /// <summary>Canvases of at least this many pixels are rasterised on several threads.</summary>
    const int ParallelPixels = 128 * 128;
    /// <summary>The most rows composited together in one premultiplied band buffer.</summary>
    const int BandRows = 16;
    /// <summary>
    /// Pixels a band buffer holds at most (64 KB): a wide picture takes fewer rows a band, so the
    /// pooled buffers stay small arrays, never large-object ones.
    /// </summary>
    const int BandPixels = 4096;

    /// <summary>Rows a band of a region <paramref name="w"/> pixels wide takes.</summary>
    static int RowsPerBand(int w) => Math.Clamp(BandPixels / w, 1, BandRows);

    /// <summary>
    /// Renders the region whose pixel (0, 0) is canvas pixel (ox, oy) into straight-alpha pixels
    /// (<paramref name="into"/>, <paramref name="w"/> wide), and marks in <paramref name="seen"/> the
    /// rows and columns that hold covered ones. Every op is composited, in order, over a
    /// premultiplied band of rows at a time; a large region goes band by band on several threads
    /// (<see cref="SharedLoop"/>: the caller paints bands itself while idle workers help). Every
    /// pixel takes every op in order, so the picture is the same whoever paints which band, and the
    /// same in any region that holds it (the shapes' distances and the paints are functions of the
    /// point alone).
    /// </summary>
    /// <param name="extra">Pixels past each op's reach to cover too (for shapes whose distance understates).</param>
    void Render(int ox, int oy, int w, int h, int extra, Color32[] into, Coverage? seen) => Render(ox, oy, w, h, extra, into, 0, w, seen, 0, 0);

    /// <param name="at">Where the region's pixel (0, 0) goes in <paramref name="into"/>.</param>
    /// <param name="stride">Pixels from one row to the next in <paramref name="into"/>.</param>
    /// <param name="sx">Where the region's column 0 lies in <paramref name="seen"/>'s marks.</param>
    /// <param name="sy">Where the region's row 0 lies in <paramref name="seen"/>'s marks.</param>
    void Render(int ox, int oy, int w, int h, int extra, Color32[] into, int at, int stride, Coverage? seen, int sx, int sy)
    {
        int rows = RowsPerBand(w);
        int bands = (h + rows - 1) / rows;
        if ((long)w * h < ParallelPixels || bands < 2 || Environment.ProcessorCount < 2)
            for (int band = 0; band < bands; band++) RenderBand(band, rows, ox, oy, w, h, extra, into, at, stride, seen, sx, sy);
        else
            SharedLoop.For(bands, band => RenderBand(band, rows, ox, oy, w, h, extra, into, at, stride, seen, sx, sy));
    }

    void RenderBand(int band, int rows, int ox, int oy, int w, int h, int extra, Color32[] into, int at, int stride, Coverage? seen, int sx, int sy)
    {
        int ya = band * rows, yb = Math.Min(h, ya + rows);
        int n = w * (yb - ya);
        var buffer = ArrayPool<Vector4>.Shared.Rent(n);
        try
        {
            var px = buffer.AsSpan(0, n);
            px.Clear();
            RasteriseRows(px, ox, oy, w, ya, yb, extra);
            for (int y = ya; y < yb; y++)
            {
                var from = px.Slice((y - ya) * w, w);
                var to = into.AsSpan(at + y * stride, w);
                for (int i = 0; i < w; i++)
                {
                    var v = from[i];
                    to[i] = v.W <= 0.0001f ? default : new Color(v.X / v.W, v.Y / v.W, v.Z / v.W, v.W);
                }
            }
            if (seen is not null)
                for (int y = ya; y < yb; y++)
                {
                    var row = px.Slice((y - ya) * w, w);
                    bool any = false;
                    for (int x = 0; x < w; x++)
                        if (row[x].W >= Covered)
                        {
                            any = true;
                            seen.columns[sx + x] = true;
                        }
                    if (any) seen.rows[sy + y] = true;
                }
        }
        finally { ArrayPool<Vector4>.Shared.Return(buffer); }
    }

    /// <summary>Composites every op, in order, over rows <paramref name="ya"/> up to <paramref name="yb"/> of the region, premultiplied, the band's first row first.</summary>
    void RasteriseRows(Span<Vector4> px, int ox, int oy, int w, int ya, int yb, int extra)
    {
        if (backdrop is { } under)
            for (int y = Math.Max(ya, -oy); y < Math.Min(yb, Height - oy); y++)
                for (int x = Math.Max(0, -ox); x < Math.Min(w, Width - ox); x++)
                {
                    var c = (Color)under[(y + oy) * Width + x + ox];
                    px[(y - ya) * w + x] = new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
                }
        foreach (var op in ops)
        {
            var bnd = op.Shape.Bounds;
            float reach = op.Reach + extra;
            int x0 = Math.Max(0, (int)MathF.Floor(bnd.XMin - reach) - ox), y0 = Math.Max(ya, (int)MathF.Floor(bnd.YMin - reach) - oy);
            int x1 = Math.Min(w - 1, (int)MathF.Ceiling(bnd.XMax + reach) - ox), y1 = Math.Min(yb - 1, (int)MathF.Ceiling(bnd.YMax + reach) - oy);
            var dist = op.Shape.Distance;
            float edge = op.Edge, soft = op.Soft, opacity = op.Opacity;
            var paint = op.Paint;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + ox + 0.5f, y + oy + 0.5f);
                    float d = dist(p);
                    float cov;
                    if (soft <= 1f) cov = Math.Clamp(edge - d, 0f, 1f);
                    else
                    {
                        float t = Math.Clamp((edge - d) / soft + 0.5f, 0f, 1f);
                        cov = t * t * (3 - 2 * t);
                    }
                    if (cov <= 0f) continue;
                    var c = paint.At(p);
                    float a = c.A * cov * opacity;
                    var src = new Vector4(c.R * a, c.G * a, c.B * a, a);
                    ref var dst = ref px[(y - ya) * w + x];
                    dst = src + dst * (1 - a);
                }
        }
    }
}
