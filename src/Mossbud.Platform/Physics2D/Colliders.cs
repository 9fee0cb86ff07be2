using System.Numerics;

namespace Mossbud.Platform;

/// <summary>A hit of a 2D ray: the collider, the point, the surface normal and the distance along the ray.</summary>
public readonly struct RaycastHit2D
{
    public Collider2D? Collider { get; init; }
    public Vector2 Point { get; init; }
    public Vector2 Normal { get; init; }
    public float Distance { get; init; }
    /// <summary>Distance as a fraction of the ray's length.</summary>
    public float Fraction { get; init; }
    public bool Hit => Collider is not null;
}

/// <summary>
/// A 2D shape on an object of the world, in the object's xy plane (z ignored), moved, turned about z
/// and scaled by its transform. Enabled colliders on active objects answer the <see cref="Physics2D"/> queries.
/// </summary>
public abstract class Collider2D : Component
{
    internal static readonly List<Collider2D> enabled = new();

    static Collider2D() => World.Created += _ => enabled.Clear();

    public Vector2 Offset { get; set; }
    public bool IsTrigger { get; set; }

    /// <summary>Surface friction for bodies (mixed as the square root of both sides' product).</summary>
    public float Friction { get; set; } = 0.4f;

    /// <summary>Restitution for bodies (the larger of both sides is used).</summary>
    public float Bounciness { get; set; }

    /// <summary>The body that moves this collider, or null when it belongs to the static world.</summary>
    public Rigidbody2D? AttachedRigidbody => attachedBody;

    internal Rigidbody2D? attachedBody;
    // Names the collider in the solver's contact cache; a copy gets an id of its own.
    internal int id = System.Threading.Interlocked.Increment(ref lastId);
    [ProcessWide("ids stay unique across worlds")]
    static int lastId;

    protected override void OnCloned(Component source)
    {
        id = System.Threading.Interlocked.Increment(ref lastId);
        attachedBody = null;
    }
    // The solver's copy of the outline in world space, refilled each physics step.
    internal Vector2[] solverPolygon = Array.Empty<Vector2>();

    protected override void OnEnable()
    {
        enabled.Add(this);
        if (World.Current.GetSystem<Physics2DSystem>() is { } physics) physics.WakeAll();
    }

    protected override void OnDisable()
    {
        enabled.Remove(this);
        if (World.HasCurrent && World.Current.GetSystem<Physics2DSystem>() is { } physics) physics.WakeAll();
    }

    protected Vector2 ToWorld(Vector2 local)
    {
        var p = Vector3.Transform(new Vector3(local + Offset, 0f), transform.LocalToWorldMatrix);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>True when the world point is inside the shape (edges included).</summary>
    public abstract bool OverlapPoint(Vector2 point);

    /// <summary>The world-space box around the shape (z is the object's).</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The first crossing of a ray with the shape's outline, or a miss.</summary>
    public abstract RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance);

    /// <summary>True when the two shapes share any point.</summary>
    public bool Overlaps(Collider2D other) => Geometry2D.Overlap(this, other);

    /// <summary>The polygon of the shape in world space (null for circles).</summary>
    internal abstract Vector2[]? WorldPolygon();

    /// <summary>Writes the world outline into <see cref="solverPolygon"/> (no allocation once it has the size); false for circles.</summary>
    internal virtual bool RefreshSolverPolygon() => false;

    protected void FillSolverPolygon(ReadOnlySpan<Vector2> local)
    {
        if (solverPolygon.Length != local.Length) solverPolygon = new Vector2[local.Length];
        var m = transform.LocalToWorldMatrix;
        for (int i = 0; i < local.Length; i++)
        {
            var p = Vector3.Transform(new Vector3(local[i] + Offset, 0f), m);
            solverPolygon[i] = new Vector2(p.X, p.Y);
        }
    }
}

/// <summary>A rectangle of <see cref="Size"/> centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override Vector2[] WorldPolygon()
    {
        var h = Size * 0.5f;
        return new[] { ToWorld(new(-h.X, -h.Y)), ToWorld(new(h.X, -h.Y)), ToWorld(new(h.X, h.Y)), ToWorld(new(-h.X, h.Y)) };
    }

    public override bool OverlapPoint(Vector2 point) => Geometry2D.PointInPolygon(point, WorldPolygon());
    public override Bounds Bounds => Geometry2D.BoundsOf(WorldPolygon(), transform.Position.Z);
    public override RaycastHit2D Raycast(Vector2 o, Vector2 d, float dist) => Geometry2D.RayPolygon(this, WorldPolygon(), o, d, dist);

    internal override bool RefreshSolverPolygon()
    {
        var h = Size * 0.5f;
        Span<Vector2> local = stackalloc Vector2[] { new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y) };
        FillSolverPolygon(local);
        return true;
    }
}

/// <summary>A circle of <see cref="Radius"/> (scaled by the larger of the object's x and y scale).</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public Vector2 WorldCenter => ToWorld(Vector2.Zero);

    public float WorldRadius
    {
        get
        {
            var s = transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    internal override Vector2[]? WorldPolygon() => null;

    public override bool OverlapPoint(Vector2 point) => Vector2.DistanceSquared(point, WorldCenter) <= WorldRadius * WorldRadius;

    public override Bounds Bounds => new(new Vector3(WorldCenter, transform.Position.Z), new Vector3(WorldRadius * 2, WorldRadius * 2, 0));

    public override RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance)
    {
        if (direction.LengthSquared() < 1e-12f) return default;
        var d = Vector2.Normalize(direction);
        var c = WorldCenter; float r = WorldRadius;
        var m = origin - c;
        float b = Vector2.Dot(m, d), cc = Vector2.Dot(m, m) - r * r;
        if (cc <= 0f) return new RaycastHit2D { Collider = this, Point = origin, Normal = -d, Distance = 0, Fraction = 0 };
        float disc = b * b - cc;
        if (b > 0f || disc < 0f) return default;
        float t = -b - MathF.Sqrt(disc);
        if (t > distance) return default;
        var p = origin + d * t;
        return new RaycastHit2D { Collider = this, Point = p, Normal = Vector2.Normalize(p - c), Distance = t, Fraction = float.IsInfinity(distance) ? 0 : t / distance };
    }
}

/// <summary>A polygon (convex or not) through <see cref="Points"/> in local space.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] Points { get; set; } = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f) };

    internal override Vector2[] WorldPolygon() => Points.Select(ToWorld).ToArray();

    public override bool OverlapPoint(Vector2 point) => Points.Length >= 3 && Geometry2D.PointInPolygon(point, WorldPolygon());
    public override Bounds Bounds => Geometry2D.BoundsOf(WorldPolygon(), transform.Position.Z);
    public override RaycastHit2D Raycast(Vector2 o, Vector2 d, float dist) => Geometry2D.RayPolygon(this, WorldPolygon(), o, d, dist);

    /// <summary>The solver treats a polygon body part as convex (its points in order around the shape).</summary>
    internal override bool RefreshSolverPolygon()
    {
        FillSolverPolygon(Points);
        return Points.Length >= 3;
    }
}

/// <summary>Queries over the enabled 2D colliders.</summary>
public static partial class Physics2D
{
    static IEnumerable<Collider2D> Candidates(int layerMask)
    {
        foreach (var c in Collider2D.enabled.ToArray())
            if (LayerMask.Contains(layerMask, c.gameObject.Layer)) yield return c;
    }

    /// <summary>The last enabled collider (the most recently enabled) containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        // Walked by index: the query runs every frame of a drag and must not allocate.
        var list = Collider2D.enabled;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (LayerMask.Contains(layerMask, c.gameObject.Layer) && c.OverlapPoint(point)) return c;
        }
        return null;
    }

    public static List<Collider2D> OverlapPointAll(Vector2 point, int layerMask = LayerMask.DefaultRaycastLayers) =>
        Candidates(layerMask).Where(c => c.OverlapPoint(point)).ToList();

    /// <summary>Every other collider overlapping <paramref name="collider"/>.</summary>
    public static List<Collider2D> OverlapCollider(Collider2D collider, int layerMask = LayerMask.DefaultRaycastLayers) =>
        Candidates(layerMask).Where(c => c != collider && Geometry2D.Overlap(collider, c)).ToList();

    /// <summary>The nearest hit along a ray, or a miss (<see cref="RaycastHit2D.Hit"/> false).</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        RaycastHit2D best = default;
        foreach (var c in Candidates(layerMask))
        {
            var h = c.Raycast(origin, direction, distance);
            if (h.Hit && (!best.Hit || h.Distance < best.Distance)) best = h;
        }
        return best;
    }
}

static class Geometry2D
{
    public static bool PointInPolygon(Vector2 p, Vector2[] poly)
    {
        if (poly.Length < 3) return false;
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i]; var b = poly[j];
            if (DistanceToSegment(p, a, b) < 1e-5f) return true;
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float l = ab.LengthSquared();
        float t = l < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / l, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        float d1 = Cross(b - a, c - a), d2 = Cross(b - a, d - a), d3 = Cross(d - c, a - c), d4 = Cross(d - c, b - c);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        return DistanceToSegment(c, a, b) < 1e-6f || DistanceToSegment(d, a, b) < 1e-6f || DistanceToSegment(a, c, d) < 1e-6f || DistanceToSegment(b, c, d) < 1e-6f;
    }

    public static bool Overlap(Collider2D x, Collider2D y)
    {
        var px = x.WorldPolygon(); var py = y.WorldPolygon();
        if (px is null && py is null)
        {
            var a = (CircleCollider2D)x; var b = (CircleCollider2D)y;
            float r = a.WorldRadius + b.WorldRadius;
            return Vector2.DistanceSquared(a.WorldCenter, b.WorldCenter) <= r * r;
        }
        if (px is null || py is null)
        {
            var circle = (CircleCollider2D)(px is null ? x : y);
            var poly = px ?? py!;
            var c = circle.WorldCenter;
            if (PointInPolygon(c, poly)) return true;
            for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
                if (DistanceToSegment(c, poly[j], poly[i]) <= circle.WorldRadius) return true;
            return false;
        }
        if (px.Length < 3 || py.Length < 3) return false;
        for (int i = 0, j = px.Length - 1; i < px.Length; j = i++)
            for (int k = 0, l = py.Length - 1; k < py.Length; l = k++)
                if (SegmentsCross(px[j], px[i], py[l], py[k])) return true;
        return PointInPolygon(px[0], py) || PointInPolygon(py[0], px);
    }

    public static Bounds BoundsOf(Vector2[] poly, float z)
    {
        if (poly.Length == 0) return default;
        Vector2 min = poly[0], max = poly[0];
        foreach (var p in poly) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return Bounds.FromMinMax(new Vector3(min, z), new Vector3(max, z));
    }

    public static RaycastHit2D RayPolygon(Collider2D owner, Vector2[] poly, Vector2 origin, Vector2 direction, float distance)
    {
        if (poly.Length < 3 || direction.LengthSquared() < 1e-12f) return default;
        var d = Vector2.Normalize(direction);
        if (PointInPolygon(origin, poly)) return new RaycastHit2D { Collider = owner, Point = origin, Normal = -d, Distance = 0, Fraction = 0 };
        float best = float.PositiveInfinity; Vector2 normal = default;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[j]; var e = poly[i] - a;
            float denom = d.X * e.Y - d.Y * e.X;
            if (MathF.Abs(denom) < 1e-12f) continue;
            var ao = a - origin;
            float t = (ao.X * e.Y - ao.Y * e.X) / denom;
            float s = (ao.X * d.Y - ao.Y * d.X) / denom;
            if (t >= 0 && s >= 0 && s <= 1 && t < best)
            {
                best = t;
                var n = Vector2.Normalize(new Vector2(e.Y, -e.X));
                normal = Vector2.Dot(n, d) > 0 ? -n : n;
            }
        }
        if (float.IsInfinity(best) || best > distance) return default;
        return new RaycastHit2D { Collider = owner, Point = origin + d * best, Normal = normal, Distance = best, Fraction = float.IsInfinity(distance) ? 0 : best / distance };
    }
}
