/*
 * Stores a box as its centre and half sizes and derives the corners from them on each read.
 * Growing goes the other way: Encapsulate widens the corners and rebuilds both fields through
 * FromMinMax, and Transformed repeats that over the eight moved corners. Comparisons include the
 * faces, so a point on the surface is contained and boxes that only touch intersect.
 */
using System.Numerics;

namespace Mossbud.Platform;

/// <summary>An axis-aligned box given by its centre and extents (half sizes).</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size) { Center = center; Extents = size * 0.5f; }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public Vector3 Size { readonly get => Extents * 2f; set => Extents = value * 0.5f; }
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public readonly bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public void Encapsulate(Vector3 p) => this = FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    /// <summary>
    /// Two opposite corners are enough, since they carry the lowest and highest value on each axis.
    /// </summary>
    public void Encapsulate(Bounds b) { Encapsulate(b.Min); Encapsulate(b.Max); }

    /// <summary>The bounds of this box after a transform (the box around its eight transformed corners).</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        var min = Min; var max = Max;
        var first = true;
        var result = default(Bounds);
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i choose max over min for X, Y and Z: i = 5 gives (max.X, min.Y,
            // max.Z).
            var p = Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), m);
            // The first corner seeds a box of no size; growing default(Bounds) instead would pull
            // the origin into the result.
            if (first) { result = new Bounds(p, Vector3.Zero); first = false; }
            else result.Encapsulate(p);
        }
        return result;
    }

    public readonly bool Equals(Bounds o) => Center == o.Center && Extents == o.Extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}
