using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>One decoration kind of the live slime: a mesh, one material per variant, how many copies and how they ride.</summary>
public sealed class DecoElement
{
    public string decoName = "";
    public Mesh? childObject;
    public Material?[]? childMaterials;
    public Material?[]? childMaterials2;
    public string letters = "";
    public int childCount = 1000;
    public bool allowChild3dRotation;
    public bool allowChildStretch;
    public float childScale = 1f;
    public float childHeight;

    public DecoElement() { }

    /// <summary>The run-time kind made from its record; resources are looked up by name.</summary>
    public DecoElement(DecoElementData src) : this(src, new SlimeImages()) { }

    /// <summary>As <see cref="DecoElement(DecoElementData)"/>, taking carried images from <paramref name="images"/>.</summary>
    public DecoElement(DecoElementData src, SlimeImages images)
    {
        if (!string.IsNullOrEmpty(src.childObject))
        {
            childObject = World.Current.Resources.Load<Mesh>(SlimeStorage.MESH_PATH + src.childObject);
            if (childObject is null) MissingSlimeElementException.throwIfEnabled("Missing decoration object: " + src.childObject);
        }
        childMaterials = src.childMaterials?.Select(m => m is null ? null : SlimeMaterials.GetMaterial(m, images)).ToArray();
        if (src.childMaterials2 is { Length: > 0 } second)
        {
            int len = childMaterials?.Length ?? 0;
            if (second.Length != len) throw new ArgumentException("childMaterial2 Length differ: " + len + " != " + second.Length);
            childMaterials2 = second.Select(m => m is null ? null : SlimeMaterials.GetMaterial(m, images)).ToArray();
        }
        letters = src.letters ?? "";
        decoName = src.decoName ?? "";
        childCount = src.childCount;
        allowChild3dRotation = src.allowChild3dRotation;
        allowChildStretch = src.allowChildStretch;
        childHeight = src.childHeight;
        childScale = src.childScale == 0f ? 1f : src.childScale;
    }
}

/// <summary>
/// One object riding on the slime surface: a fixed point of a grid triangle, tilted, turned and
/// stretched with it. A decoration copy writes its matrix into its kind's instanced batch; an
/// external child (a face part of another screen) moves its own object.
/// </summary>
public sealed class ChildSlime
{
    /// <summary>Rest grid spacing in x and y, set by every surface build.</summary>
    public static float defXDist = 0.25f, defYDist = 0.25f;

    static ChildSlime() => World.Created += _ => { defXDist = 0.25f; defYDist = 0.25f; };

    public GameObject? go;
    public InstancedMeshRenderer? batch;
    public int slot;
    public int v;
    public float rPart1, rPart2, rPart3;
    public float zdelta;
    public float baseZRotation;
    public float stretchX = 1f, stretchY = 1f;
    public float zRotation;
    public int p2IndexDelta, p3IndexDelta;
    public int pright, pbelow;
    public bool allow3dRotation, allowStretch;
    public Vector3 defLocalScale;
    public bool noStretch;

    /// <summary>Where the copy is now (slime space), its rotation angles in degrees and its scale.</summary>
    public Vector3 position, localEulerAngles, localScale;

    /// <summary>A decoration copy that draws as <paramref name="slot"/> of <paramref name="batch"/>.</summary>
    public ChildSlime(InstancedMeshRenderer batch, int slot, int vertex, int xmax, float scale, float height, bool allow3dRotation, bool allowStretch, GameRandom.Generator rng)
    {
        this.batch = batch;
        this.slot = slot;
        zdelta = -rng.Range(0f, 0.05f) - height;
        baseZRotation = allowStretch ? rng.Range(-20f, 20f) : rng.Range(0f, 360f);
        v = vertex;
        Init(Vector3.One, vertex, xmax, scale, allow3dRotation, true, allowStretch, rng);
    }

    /// <summary>An external child: another screen's object glued to the surface.</summary>
    public ChildSlime(GameObject go, int vertex, int xmax, float scale, bool allow3dRotation, float zdelta, float zrotation, bool noStretch, GameRandom.Generator? rng = null)
    {
        this.go = go;
        this.zdelta = zdelta;
        baseZRotation = zrotation;
        v = vertex;
        this.noStretch = noStretch;
        Init(go.transform.LocalScale, vertex, xmax, scale, allow3dRotation, false, false, rng ?? World.Current.Random);
    }

    void Init(Vector3 startScale, int vertex, int xmax, float scale, bool allow3d, bool randomizeScale, bool stretch, GameRandom.Generator rng)
    {
        var s = startScale * scale;
        if (randomizeScale) s *= rng.Range(0.8f, 1f);
        float u = rng.Value, w = rng.Value;
        float su = MathF.Sqrt(u);
        rPart1 = 1f - su;
        rPart2 = su * (1f - w);
        rPart3 = su * w;
        p2IndexDelta = rng.Range(0, 2) == 1 ? 1 : xmax;
        p3IndexDelta = xmax + 1;
        stretchX = stretchY = 1f;
        pright = vertex + 1;
        pbelow = vertex + xmax;
        allow3dRotation = allow3d;
        allowStretch = stretch;
        defLocalScale = s;
        localScale = s;
        zRotation = baseZRotation;
        localEulerAngles = new Vector3(0f, 0f, baseZRotation);
        if (go is not null)
        {
            go.transform.LocalScale = s;
            go.transform.LocalRotation = Rotations.Euler(localEulerAngles);
        }
    }

    public void Update(Vector3[] verts)
    {
        var A = verts[v];
        var B = verts[v + p2IndexDelta];
        var C = verts[v + p3IndexDelta];
        var P = rPart1 * A + rPart2 * B + rPart3 * C;
        position = new Vector3(P.X, P.Y, zdelta + P.Z - 0.2f);
        float tx = 0f, ty = 0f;
        if (allow3dRotation)
        {
            tx = Math.Clamp((B.Z - A.Z) * 200f, -20f, 20f);
            ty = Math.Clamp((C.Z - A.Z) * 200f, -20f, 20f);
        }
        var R = verts[pright];
        if (R.X != A.X)
            zRotation = 0.9f * zRotation + 0.1f * (baseZRotation + Math.Clamp((R.Y - A.Y) / (R.X - A.X) * 20f, -20f, 20f));
        localEulerAngles = new Vector3(tx, ty, zRotation);
        if (!noStretch)
        {
            float s = Math.Clamp(1f - 0.07f * P.Z, 0.9f, 1.15f);
            if (allowStretch)
            {
                float sx = Math.Clamp((R.X - A.X) / defXDist, 0.8f, 1.2f);
                float sy = Math.Clamp((verts[pbelow].Y - A.Y) / defYDist, 0.8f, 1.2f);
                stretchX = 0.95f * stretchX + 0.05f * sx * (1f + 0.4f * (1f - sy));
                stretchY = 0.95f * stretchY + 0.05f * sy * (1f + 0.4f * (1f - sx));
                localScale = new Vector3(defLocalScale.X * stretchX * s, defLocalScale.Y * stretchY * s, defLocalScale.Z * s);
            }
            else localScale = defLocalScale * s;
        }
        if (batch is not null)
        {
            if ((uint)slot < (uint)batch.Instances.Length)
                batch.Instances[slot] = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(localEulerAngles)) * Matrix4x4.CreateTranslation(position);
        }
        else if (go is not null)
        {
            go.transform.Position = position;
            go.transform.LocalRotation = Rotations.Euler(localEulerAngles);
            go.transform.LocalScale = localScale;
        }
    }

    /// <summary>Removes the copy: an external object is destroyed; a batch slot is simply dropped with its batch.</summary>
    public void Destroy()
    {
        if (go is not null) EngineObject.Destroy(go);
        go = null;
        batch = null;
    }
}
