using System.Numerics;

namespace Mossbud.Platform;

/// <summary>
/// Base of everything drawn in the world. Materials are shared between renderers until
/// <see cref="Material"/> or <see cref="Materials"/> is read, which gives this renderer its own
/// copies. A second material slot draws the same mesh again on top (outlines, overlays).
/// </summary>
public abstract class Renderer : Component
{
    internal static readonly List<Renderer> enabled = new();

    static Renderer() => World.Created += _ => enabled.Clear();

    Material?[] sharedMaterials = Array.Empty<Material?>();
    bool[] ownsMaterial = Array.Empty<bool>();

    /// <summary>Order among transparent renderers of the same queue (higher draws later).</summary>
    public int SortingOrder { get; set; }

    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set => SharedMaterials = new[] { value };
    }

    public Material?[] SharedMaterials
    {
        get => (Material?[])sharedMaterials.Clone();
        set
        {
            sharedMaterials = (Material?[])(value ?? Array.Empty<Material?>()).Clone();
            ownsMaterial = new bool[sharedMaterials.Length];
        }
    }

    /// <summary>This renderer's own copy of its first material (made on first use).</summary>
    public Material? Material
    {
        get => GetOwnMaterial(0);
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all its materials.</summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < sharedMaterials.Length; i++) GetOwnMaterial(i);
            return (Material?[])sharedMaterials.Clone();
        }
        set => SharedMaterials = value;
    }

    Material? GetOwnMaterial(int i)
    {
        if (i >= sharedMaterials.Length || sharedMaterials[i] is null) return null;
        if (!ownsMaterial[i])
        {
            var src = sharedMaterials[i]!;
            sharedMaterials[i] = new Material(src) { Name = src.Name + " (Instance)" };
            ownsMaterial[i] = true;
        }
        return sharedMaterials[i];
    }

    internal ReadOnlySpan<Material?> DrawMaterials => sharedMaterials;

    /// <summary>The world-space box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    protected override void OnEnable() => enabled.Add(this);
    protected override void OnDisable() => enabled.Remove(this);

    protected override void OnCloned(Component source)
    {
        // A clone shares the template's materials until it asks for its own.
        var s = (Renderer)source;
        sharedMaterials = (Material?[])s.sharedMaterials.Clone();
        ownsMaterial = new bool[sharedMaterials.Length];
    }

    /// <summary>Hands the pass what to draw for a camera.</summary>
    internal abstract void Collect(Camera camera, List<DrawItem> into);
}

/// <summary>One thing to draw: a mesh with a material and a matrix, or many matrices for instancing.</summary>
internal struct DrawItem
{
    public Mesh Mesh;
    public Material Material;
    public Matrix4x4 Model;
    public Matrix4x4[]? Instances;
    /// <summary>The copies' colours (red, green and blue times the material's), or none.</summary>
    public Color[]? InstanceColors;
    public int InstanceCount;
    public DrawParams Params;
    public int Queue;
    public int SortingOrder;
    public float Distance;
    public int Sequence;
}

/// <summary>The mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? SharedMesh { get; set; }
    public Mesh? Mesh { get => SharedMesh; set => SharedMesh = value; }
}

/// <summary>Draws its object's <see cref="MeshFilter"/> mesh with each of its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;

    Mesh? TheMesh => (filter ??= GetComponent<MeshFilter>())?.SharedMesh;

    public override Bounds Bounds => TheMesh is { } m ? m.Bounds.Transformed(transform.LocalToWorldMatrix) : new Bounds(transform.Position, Vector3.Zero);

    internal override void Collect(Camera camera, List<DrawItem> into)
    {
        var mesh = TheMesh;
        if (mesh is null || mesh.IsDestroyed || mesh.VertexCount == 0) return;
        var model = transform.LocalToWorldMatrix;
        foreach (var m in DrawMaterials)
        {
            if (m is null || m.IsDestroyed) continue;
            into.Add(new DrawItem { Mesh = mesh, Material = m, Model = model, Params = DrawParams.Default, Queue = m.RenderQueue, SortingOrder = SortingOrder });
        }
    }
}

/// <summary>
/// Draws many copies of one small mesh in a single call: each copy has its own matrix relative to
/// this object (decorations, fields of pebbles) and, once <see cref="UseColors"/> is called, its own
/// colour, which multiplies the material's red, green and blue. Fill <see cref="Instances"/> (and
/// <see cref="Colors"/>) and set <see cref="Count"/>.
/// </summary>
public sealed class InstancedMeshRenderer : Renderer
{
    Matrix4x4[] instances = Array.Empty<Matrix4x4>();
    Color[]? colors;

    public Mesh? Mesh { get; set; }
    public int Count { get; set; }

    /// <summary>The live matrices (local to this object; grow with <see cref="SetCapacity"/>).</summary>
    public Matrix4x4[] Instances => instances;

    /// <summary>The copies' colours, as many as <see cref="Instances"/>; none until <see cref="UseColors"/>.</summary>
    public Color[]? Colors => colors;

    /// <summary>Gives every copy a colour of its own (white to start with).</summary>
    public void UseColors()
    {
        if (colors is not null) return;
        colors = new Color[instances.Length];
        Array.Fill(colors, Color.White);
    }

    public void SetCapacity(int n)
    {
        if (instances.Length >= n) return;
        int old = instances.Length;
        Array.Resize(ref instances, n);
        if (colors is not null)
        {
            Array.Resize(ref colors, n);
            colors.AsSpan(old).Fill(Color.White);
        }
    }

    public void SetInstances(ReadOnlySpan<Matrix4x4> matrices)
    {
        SetCapacity(matrices.Length);
        matrices.CopyTo(instances);
        Count = matrices.Length;
    }

    public override Bounds Bounds
    {
        get
        {
            if (Mesh is null || Count == 0) return new Bounds(transform.Position, Vector3.Zero);
            var world = transform.LocalToWorldMatrix;
            var b = Mesh.Bounds.Transformed(instances[0] * world);
            for (int i = 1; i < Count; i++) b.Encapsulate(Mesh.Bounds.Transformed(instances[i] * world));
            return b;
        }
    }

    Matrix4x4[] worldScratch = Array.Empty<Matrix4x4>();

    internal override void Collect(Camera camera, List<DrawItem> into)
    {
        if (Mesh is null || Mesh.IsDestroyed || Count <= 0) return;
        int n = Math.Min(Count, instances.Length);
        if (worldScratch.Length < n) worldScratch = new Matrix4x4[instances.Length];
        var world = transform.LocalToWorldMatrix;
        bool identity = world.IsIdentity;
        for (int i = 0; i < n; i++) worldScratch[i] = identity ? instances[i] : instances[i] * world;
        foreach (var m in DrawMaterials)
        {
            if (m is null || m.IsDestroyed) continue;
            into.Add(new DrawItem { Mesh = Mesh, Material = m, Model = world, Instances = worldScratch, InstanceColors = colors, InstanceCount = n, Params = DrawParams.Default, Queue = m.RenderQueue, SortingOrder = SortingOrder });
        }
    }
}

/// <summary>A world-space image: a sprite on a quad sized by its pixels per unit, tinted, sorted by <see cref="Renderer.SortingOrder"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    static Mesh? quad;
    static Material? defaultMaterial;

    static SpriteRenderer() => World.Created += _ => { quad = null; defaultMaterial = null; };

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    internal static Mesh Quad => quad ??= Mesh.CreateQuad("SpriteQuad");
    internal static Material DefaultMaterial => defaultMaterial ??= new Material(Shader.Sprite) { Name = "Sprites-Default" };

    /// <summary>The sprite's size in world units.</summary>
    public Vector2 Size => Sprite is null ? Vector2.Zero : Sprite.Size / Sprite.PixelsPerUnit;

    /// <summary>The quad covers the sprite's rect and its overhang; the pivot stays on the rect.</summary>
    Matrix4x4 QuadMatrix
    {
        get
        {
            var s = Sprite!;
            var size = Size;
            var o = s.Overhang / s.PixelsPerUnit;
            var outer = new Vector2(size.X + o.X + o.Z, size.Y + o.Y + o.W);
            // The overhang moves the quad's centre off the rect's; a flip mirrors that about the rect's centre.
            var shift = new Vector2((o.Z - o.X) * 0.5f * (FlipX ? -1 : 1), (o.W - o.Y) * 0.5f * (FlipY ? -1 : 1));
            var centre = new Vector3((0.5f - s.Pivot.X) * size.X + shift.X, (0.5f - s.Pivot.Y) * size.Y + shift.Y, 0);
            return Matrix4x4.CreateScale(outer.X * (FlipX ? -1 : 1), outer.Y * (FlipY ? -1 : 1), 1) * Matrix4x4.CreateTranslation(centre) * transform.LocalToWorldMatrix;
        }
    }

    public override Bounds Bounds => Sprite is null ? new Bounds(transform.Position, Vector3.Zero) : Quad.Bounds.Transformed(QuadMatrix);

    internal override void Collect(Camera camera, List<DrawItem> into)
    {
        if (Sprite is null || Sprite.Texture.IsDestroyed) return;
        var mat = SharedMaterial ?? DefaultMaterial;
        if (Invisible(mat, Color)) return;
        var uv = Sprite.OuterUvRect;
        into.Add(new DrawItem
        {
            Mesh = Quad, Material = mat, Model = QuadMatrix, Queue = mat.RenderQueue, SortingOrder = SortingOrder,
            Params = new DrawParams { Tint = Color, Texture = Sprite.Texture, UvRect = new Vector4(uv.X, uv.Y, uv.Width, uv.Height) },
        });
    }

    /// <summary>
    /// Whether a draw with this tint changes no pixel: the built-in unlit programs (sprites,
    /// particles) leave out every fragment with no alpha to speak of (at most 0.002, which a tint's
    /// alpha bounds), and a draw that writes no depth then leaves nothing behind. A face's hidden
    /// blush, tear or sleep sign would otherwise be shaded over the jelly every frame.
    /// </summary>
    static bool Invisible(Material mat, Color tint) =>
        mat.Shader.Source is null && mat.Shader != Shader.Lit && !mat.WritesDepth && mat.Color.A * tint.A <= 0.002f;
}

/// <summary>Per-draw values on top of the material: a tint, a texture and a texture rect.</summary>
public struct DrawParams
{
    public Color Tint;
    public Texture? Texture;
    /// <summary>Offset (x, y) and scale (z, w) of the texture coordinates; zero means the material's own.</summary>
    public Vector4 UvRect;

    public static DrawParams Default => new() { Tint = Color.White };
}
