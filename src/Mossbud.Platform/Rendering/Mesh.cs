using System.Numerics;

namespace Mossbud.Platform;

/// <summary>Parts of a mesh that changed since the host last uploaded it.</summary>
[Flags]
public enum MeshChannels { None = 0, Positions = 1, Normals = 2, UVs = 4, Colors = 8, Triangles = 16, All = 31 }

/// <summary>
/// Triangles over vertices with normals, texture coordinates and colours. Setting an array takes it
/// as it is (no copy) and marks that channel changed; a mesh marked dynamic keeps its GPU buffers and
/// the host re-uploads only the changed channels. Up to 65,535 vertices.
/// </summary>
public sealed class Mesh : EngineObject
{
    [ProcessWide("ids stay unique across worlds")]
    static int nextId;
    string name = "";
    Vector3[] vertices = Array.Empty<Vector3>();
    Vector3[] normals = Array.Empty<Vector3>();
    Vector2[] uv = Array.Empty<Vector2>();
    Color32[] colors = Array.Empty<Color32>();
    int[] triangles = Array.Empty<int>();
    MeshChannels changed = MeshChannels.All;

    public const int MaxVertices = 65535;

    public Mesh() => Id = Interlocked.Increment(ref nextId);

    public Mesh(string name) : this() => Name = name;

    /// <summary>A process-wide id hosts key their GPU copies by.</summary>
    public int Id { get; }
    public override string Name { get => name; set => name = value ?? ""; }

    /// <summary>Kept in GPU buffers that are updated in place (the host uploads only what changed).</summary>
    public bool IsDynamic { get; private set; }
    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Bumped on every change, so hosts can tell a mesh was edited.</summary>
    public int Version { get; private set; }

    public int VertexCount => vertices.Length;

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            value ??= Array.Empty<Vector3>();
            if (value.Length > MaxVertices) throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices");
            if (value.Length != vertices.Length) changed |= MeshChannels.All;
            vertices = value;
            Touch(MeshChannels.Positions);
        }
    }

    public Vector3[] Normals { get => normals; set { normals = value ?? Array.Empty<Vector3>(); Touch(MeshChannels.Normals); } }
    public Vector2[] UV { get => uv; set { uv = value ?? Array.Empty<Vector2>(); Touch(MeshChannels.UVs); } }
    public Color32[] Colors { get => colors; set { colors = value ?? Array.Empty<Color32>(); Touch(MeshChannels.Colors); } }

    public int[] Triangles
    {
        get => triangles;
        set
        {
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes");
            foreach (var i in value)
                if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Triangle index {i} is outside the {vertices.Length} vertices");
            triangles = value;
            Touch(MeshChannels.Triangles);
        }
    }

    /// <summary>Marks channels whose arrays were edited in place.</summary>
    public void MarkChanged(MeshChannels channels) => Touch(channels);

    void Touch(MeshChannels c) { changed |= c; Version++; }

    /// <summary>What changed since the last call; hosts call this when they upload.</summary>
    internal MeshChannels TakeChanges()
    {
        var c = changed;
        changed = MeshChannels.None;
        return c;
    }

    internal MeshChannels PendingChanges => changed;

    public Bounds Bounds { get; set; }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of its triangles' area-weighted normals.</summary>
    public void RecalculateNormals()
    {
        if (normals.Length != vertices.Length) normals = new Vector3[vertices.Length];
        else Array.Clear(normals);
        var t = triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            // Clockwise seen from the viewer faces the viewer (toward -z for a camera looking along +z).
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            var l = normals[i].Length();
            normals[i] = l > 1e-12f ? normals[i] / l : new Vector3(0, 0, -1);
        }
        Touch(MeshChannels.Normals);
    }

    public void Clear()
    {
        vertices = Array.Empty<Vector3>(); normals = Array.Empty<Vector3>(); uv = Array.Empty<Vector2>();
        colors = Array.Empty<Color32>(); triangles = Array.Empty<int>();
        Touch(MeshChannels.All);
    }

    // ------------------------------------------------------------------ shapes

    /// <summary>A grid of <paramref name="columns"/> by <paramref name="rows"/> vertices in the xy plane, centred, facing -z; vertex (x, y) is x + columns * y.</summary>
    public static Mesh CreateGrid(int columns, int rows, float width, float height, string name = "Grid")
    {
        if (columns < 2 || rows < 2) throw new ArgumentOutOfRangeException(nameof(columns));
        var m = new Mesh(name);
        var v = new Vector3[columns * rows];
        var uv = new Vector2[v.Length];
        var col = new Color32[v.Length];
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < columns; x++)
            {
                int i = x + y * columns;
                float u = x / (float)(columns - 1), w = y / (float)(rows - 1);
                v[i] = new Vector3((u - 0.5f) * width, (w - 0.5f) * height, 0f);
                uv[i] = new Vector2(u, w);
                col[i] = new Color32(255, 255, 255, 255);
            }
        var tris = new int[(columns - 1) * (rows - 1) * 6];
        int k = 0;
        for (int y = 0; y < rows - 1; y++)
            for (int x = 0; x < columns - 1; x++)
            {
                int i = x + y * columns;
                // Clockwise as seen from -z.
                tris[k++] = i; tris[k++] = i + columns; tris[k++] = i + 1;
                tris[k++] = i + 1; tris[k++] = i + columns; tris[k++] = i + columns + 1;
            }
        m.vertices = v; m.uv = uv; m.colors = col;
        m.Triangles = tris;
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A unit quad (1 by 1) in the xy plane, centred, facing -z.</summary>
    public static Mesh CreateQuad(string name = "Quad") => CreateGrid(2, 2, 1f, 1f, name);

    /// <summary>A UV sphere.</summary>
    public static Mesh CreateSphere(float radius = 0.5f, int rings = 8, int segments = 12, string name = "Sphere")
    {
        var m = new Mesh(name);
        int cols = segments + 1;
        var v = new Vector3[(rings + 1) * cols];
        var uv = new Vector2[v.Length];
        var col = new Color32[v.Length];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var p = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                v[r * cols + s] = p * radius;
                uv[r * cols + s] = new Vector2(s / (float)segments, r / (float)rings);
                col[r * cols + s] = new Color32(255, 255, 255, 255);
            }
        }
        var tris = new List<int>();
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * cols + s, b = a + cols;
                tris.Add(a); tris.Add(a + 1); tris.Add(b);
                tris.Add(a + 1); tris.Add(b + 1); tris.Add(b);
            }
        m.vertices = v; m.uv = uv; m.colors = col;
        m.Triangles = tris.ToArray();
        // Outward normals of a sphere are the directions from its centre.
        m.normals = v.Select(p => p.LengthSquared() > 0 ? Vector3.Normalize(p) : Vector3.UnitY).ToArray();
        m.RecalculateBounds();
        return m;
    }
}
