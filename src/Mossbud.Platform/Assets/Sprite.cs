using System.Numerics;

namespace Mossbud.Platform;

/// <summary>
/// A region of a texture drawn as an image: its rect in texture pixels (from the bottom-left), its
/// pivot (0 to 1), a nine-slice border in pixels (left, bottom, right, top) and its pixels per world unit.
/// A sprite may also hold an <see cref="Overhang"/>: texture pixels just outside its rect (a soft
/// shadow, a glow) that draw around the rect at the same scale, so they are never cut off at its edge.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string name = "", Vector4 overhang = default)
    {
        if (overhang.X < 0 || overhang.Y < 0 || overhang.Z < 0 || overhang.W < 0
            || rect.XMin - overhang.X < -0.01f || rect.YMin - overhang.Y < -0.01f
            || rect.XMax + overhang.Z > texture.Width + 0.01f || rect.YMax + overhang.W > texture.Height + 0.01f)
            throw new ArgumentOutOfRangeException(nameof(overhang), "The overhang must lie inside the texture");
        this.overhang = overhang;
        this.texture = texture;
        this.rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = name;
    }

    /// <summary>A sprite of the whole texture with a centred pivot.</summary>
    public static Sprite Create(Texture texture, string name = "", Vector4 border = default, float pixelsPerUnit = 100f) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border, name);

    /// <summary>
    /// A sprite whose texture, rect and overhang are not made yet (painted art): they are taken
    /// from <paramref name="pending"/> when first read, which makes them on the reading thread (or
    /// waits for the thread already making them). <paramref name="size"/> is the rect's size when
    /// known ahead (a painter knows its canvas), so <see cref="Size"/> needs no pixels.
    /// </summary>
    internal Sprite(Lazy<Sprite> pending, Vector2 pivot, float pixelsPerUnit, Vector4 border, string name, Vector2? size = null)
    {
        this.pending = pending;
        if (size is { } known) { rect = new Rect(0, 0, known.X, known.Y); sizeKnown = true; }
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = name;
    }

    /// <summary>
    /// A sprite made only when its texture, rect or overhang is first read, on the reading thread:
    /// the art of a screen that is built at start but may not be opened for a while (or at all).
    /// Its pivot, border, pixels per unit and name are these from the start; <paramref name="make"/>
    /// must give a sprite with the same ones.
    /// </summary>
    public static Sprite WhenRead(Func<Sprite> make, string name, Vector2? pivot = null, Vector4 border = default, float pixelsPerUnit = 100f) =>
        new(new Lazy<Sprite>(make, LazyThreadSafetyMode.ExecutionAndPublication), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, border, name);

    Texture? texture;
    Rect rect;
    Vector4 overhang;
    readonly bool sizeKnown;
    volatile Lazy<Sprite>? pending;

    /// <summary>Whether the texture, rect and overhang are known yet (reading any of them makes them first).</summary>
    public bool IsMade => pending is null;

    /// <summary>The rect's size in texture pixels; a painted sprite knows it before its pixels are made.</summary>
    public Vector2 Size => sizeKnown || pending is null ? rect.Size : Rect.Size;

    /// <summary>
    /// Makes the sprites not made yet, side by side on every core (the caller and idle pool
    /// workers): what a pass about to draw them calls first. A sprite that fails to make is left
    /// as it is, and its failure is thrown where it is read.
    /// </summary>
    public static void MakeAll(List<Sprite> sprites)
    {
        if (sprites.Count == 0) return;
        if (sprites.Count == 1) { TryMake(sprites[0]); return; }
        SharedLoop.For(sprites.Count, i => TryMake(sprites[i]));
    }

    /// <summary>
    /// Makes the sprites not made yet one after another on a worker, from now on: the art of a screen
    /// about to open, so its first frame only draws it. Nothing waits for it; a sprite read before
    /// its turn is made by its reader (or waited for, when the worker is making it).
    /// </summary>
    /// <remarks>With <paramref name="uploadIn"/> each texture is then sent to the GPU ahead too (<see cref="World.UploadAhead"/>).</remarks>
    public static Task MakeAhead(IReadOnlyList<Sprite> sprites, World? uploadIn = null)
    {
        var todo = new List<Sprite>(sprites.Count);
        foreach (var s in sprites) if (!s.IsMade || uploadIn is not null) todo.Add(s);
        if (todo.Count == 0) return Task.CompletedTask;
        return Task.Run(() =>
        {
            var sent = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
            foreach (var s in todo)
            {
                TryMake(s);
                if (uploadIn is not null && s.IsMade && s.texture is { } t && sent.Add(t)) uploadIn.UploadAhead(t);
            }
        });
    }

    static void TryMake(Sprite s)
    {
        try { s.Resolve(); }
        catch (Exception) { }
    }

    void Resolve()
    {
        if (pending is not { } p) return;
        var made = p.Value;
        texture = made.Texture;
        rect = made.rect;
        overhang = made.overhang;
        pending = null;
    }

    public Texture Texture
    {
        get
        {
            if (pending is not null) Resolve();
            return texture!;
        }
    }

    public Rect Rect
    {
        get
        {
            if (pending is not null) Resolve();
            return rect;
        }
    }

    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector4 Border { get; }
    public string Name { get; set; }

    /// <summary>Texture pixels drawn outside the rect (left, bottom, right, top); zero for most sprites.</summary>
    public Vector4 Overhang
    {
        get
        {
            if (pending is not null) Resolve();
            return overhang;
        }
    }

    public bool HasOverhang => Overhang != Vector4.Zero;

    /// <summary>The rect with its overhang, in texture pixels.</summary>
    public Rect OuterRect => Rect.MinMax(Rect.XMin - Overhang.X, Rect.YMin - Overhang.Y, Rect.XMax + Overhang.Z, Rect.YMax + Overhang.W);

    /// <summary>The rect with its overhang as texture coordinates.</summary>
    public Rect OuterUvRect
    {
        get
        {
            var r = OuterRect;
            return new(r.X / Texture.Width, r.Y / Texture.Height, r.Width / Texture.Width, r.Height / Texture.Height);
        }
    }

    /// <summary>Where the overhang goes when the rect is drawn into <paramref name="dest"/>: the destination grown at the same scale.</summary>
    public Rect Outset(Rect dest)
    {
        if (!HasOverhang || Rect.Width <= 0 || Rect.Height <= 0) return dest;
        float sx = dest.Width / Rect.Width, sy = dest.Height / Rect.Height;
        return Rect.MinMax(dest.XMin - Overhang.X * sx, dest.YMin - Overhang.Y * sy, dest.XMax + Overhang.Z * sx, dest.YMax + Overhang.W * sy);
    }

    /// <summary>The rect as texture coordinates (0 to 1, origin bottom-left).</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    public override string ToString() => $"Sprite {Name}";
}
