using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Mossbud.Platform;

namespace Mossbud.Slime;

// The surface's normals. Each vertex gets the normalised sum of the area-weighted normals of the
// triangles around it, (a, b, c) and (c, d, a) of every grid square a = (x, y), b = (x, y + 1),
// c = (x + 1, y + 1), d = (x + 1, y), as the squares come row by row: a square adds both triangles'
// normals to a and c, the first to b and the second to d. The sums run eight vertices of a row at
// a time on the coordinates split by axis, each vertex's terms added in the order the squares come,
// so the normals are the same bits as one square after another gives them.
public sealed partial class Slimer
{
    /// <summary>Positions split by axis, a row of <see cref="normalStride"/> floats per grid row (zero past the row).</summary>
    float[] axisX = Array.Empty<float>(), axisY = Array.Empty<float>(), axisZ = Array.Empty<float>();
    /// <summary>
    /// Per square of a row, at index x + 1 (index 0 and those past the last square stay zero), for the
    /// row above and this row: the first triangle's normal, the second's, and their sum.
    /// </summary>
    float[] squares = Array.Empty<float>();
    int normalStride;

    const int Lanes = 8;

    /// <summary>
    /// The grid's normals (turned toward the viewer, flattened by depth when shadow enhancement is on)
    /// into <paramref name="n"/>, and the bounds of the points.
    /// </summary>
    void GridNormals(Vector3[] v, Vector3[] n, out Vector3 min, out Vector3 max)
    {
        int xm = xmax, ym = ymax;
        if (v.Length != xm * ym || n.Length != v.Length || xm < 2 || ym < 2) throw new ArgumentException("The points are not the surface's grid");
        int stride = (xm + Lanes) / Lanes * Lanes + Lanes;
        if (normalStride != stride || axisX.Length != stride * ym)
        {
            normalStride = stride;
            axisX = new float[stride * ym];
            axisY = new float[stride * ym];
            axisZ = new float[stride * ym];
            squares = new float[stride * 9 * 2];
        }

        var lo = Vector128.Create(v[0].X, v[0].Y, v[0].Z, 0f);
        var hi = lo;
        Vector256<float> lo8x = Vector256.Create(v[0].X), lo8y = Vector256.Create(v[0].Y), lo8z = Vector256.Create(v[0].Z);
        Vector256<float> hi8x = lo8x, hi8y = lo8y, hi8z = lo8z;
        var ax = axisX.AsSpan();
        var ay = axisY.AsSpan();
        var az = axisZ.AsSpan();
        for (int y = 0; y < ym; y++)
        {
            var from = v.AsSpan(y * xm, xm);
            var tx = ax.Slice(y * stride, xm);
            var ty = ay.Slice(y * stride, xm);
            var tz = az.Slice(y * stride, xm);
            int x = 0;
            if (Avx2.IsSupported)
                for (; x + Lanes <= from.Length; x += Lanes)
                {
                    ref float f = ref Unsafe.As<Vector3, float>(ref from[x]);
                    Split(Vector256.LoadUnsafe(ref f), Vector256.LoadUnsafe(ref f, 8), Vector256.LoadUnsafe(ref f, 16), out var sx, out var sy, out var sz);
                    sx.CopyTo(tx.Slice(x, Lanes));
                    sy.CopyTo(ty.Slice(x, Lanes));
                    sz.CopyTo(tz.Slice(x, Lanes));
                    lo8x = Vector256.MinNative(lo8x, sx); hi8x = Vector256.MaxNative(hi8x, sx);
                    lo8y = Vector256.MinNative(lo8y, sy); hi8y = Vector256.MaxNative(hi8y, sy);
                    lo8z = Vector256.MinNative(lo8z, sz); hi8z = Vector256.MaxNative(hi8z, sz);
                }
            for (; x < from.Length; x++)
            {
                var p = from[x];
                tx[x] = p.X; ty[x] = p.Y; tz[x] = p.Z;
                var q = p.AsVector128Unsafe();
                lo = Vector128.MinNative(lo, q);
                hi = Vector128.MaxNative(hi, q);
            }
        }
        lo = Vector128.MinNative(lo, Vector128.Create(Smallest(lo8x), Smallest(lo8y), Smallest(lo8z), 0f));
        hi = Vector128.MaxNative(hi, Vector128.Create(Largest(hi8x), Largest(hi8y), Largest(hi8z), 0f));
        min = lo.AsVector3();
        max = hi.AsVector3();

        bool shadow = MathF.Abs(shadowEnhancementFactor) > 0.01f;
        var threshold = Vector256.Create(shadowEnhancementThreshold);
        var factor = Vector256.Create(shadowEnhancementFactor);
        var sq = squares.AsSpan();
        sq.Clear();
        Span<float> lanes = stackalloc float[3 * Lanes];
        // Two sets of nine rows: the squares above the vertex row and the squares of it.
        int above = 0, here = 9 * stride;
        for (int y = 0; y < ym; y++)
        {
            if (y < ym - 1) RowSquares(y, here);
            else sq.Slice(here, 9 * stride).Clear();
            for (int x = 0; x < xm; x += Lanes)
            {
                // A vertex's terms in the order the squares come: as c of the square above left, as b of
                // the one above, as d of the one left, as a of its own.
                var tx = Vector256<float>.Zero + Load(sq, above + 6 * stride + x) + Load(sq, above + x + 1) + Load(sq, here + 3 * stride + x) + Load(sq, here + 6 * stride + x + 1);
                var ty = Vector256<float>.Zero + Load(sq, above + 7 * stride + x) + Load(sq, above + stride + x + 1) + Load(sq, here + 4 * stride + x) + Load(sq, here + 7 * stride + x + 1);
                var tz = Vector256<float>.Zero + Load(sq, above + 8 * stride + x) + Load(sq, above + 2 * stride + x + 1) + Load(sq, here + 5 * stride + x) + Load(sq, here + 8 * stride + x + 1);
                var len = Vector256.Sqrt(tx * tx + ty * ty + tz * tz);
                var has = Vector256.GreaterThan(len, Vector256.Create(1e-12f));
                var nx = Vector256.ConditionalSelect(has, tx / len, Vector256<float>.Zero);
                var ny = Vector256.ConditionalSelect(has, ty / len, Vector256<float>.Zero);
                var nz = Vector256.ConditionalSelect(has, tz / len, Vector256.Create(-1f));
                nz = Vector256.ConditionalSelect(Vector256.GreaterThan(nz, Vector256<float>.Zero), -nz, nz);
                if (shadow)
                {
                    var k = (Load(axisZ, y * stride + x) - threshold) * factor;
                    k = Vector256.ConditionalSelect(Vector256.LessThan(k, Vector256<float>.Zero), Vector256<float>.Zero,
                        Vector256.ConditionalSelect(Vector256.GreaterThan(k, Vector256.Create(4f)), Vector256.Create(4f), k));
                    nz *= Vector256<float>.One - k;
                }
                var to = n.AsSpan(y * xm + x, Math.Min(Lanes, xm - x));
                if (to.Length == Lanes && Avx2.IsSupported)
                {
                    Join(nx, ny, nz, out var o0, out var o1, out var o2);
                    ref float f = ref Unsafe.As<Vector3, float>(ref to[0]);
                    o0.StoreUnsafe(ref f);
                    o1.StoreUnsafe(ref f, 8);
                    o2.StoreUnsafe(ref f, 16);
                    continue;
                }
                nx.CopyTo(lanes);
                ny.CopyTo(lanes.Slice(Lanes));
                nz.CopyTo(lanes.Slice(2 * Lanes));
                for (int l = 0; l < to.Length; l++) to[l] = new Vector3(lanes[l], lanes[Lanes + l], lanes[2 * Lanes + l]);
            }
            (above, here) = (here, above);
        }
    }

    /// <summary>The squares of grid row <paramref name="y"/>: both triangles' normals and their sum, into the set at <paramref name="set"/>.</summary>
    void RowSquares(int y, int set)
    {
        int stride = normalStride, xm = xmax;
        var sq = squares.AsSpan(set, 9 * stride);
        int a = y * stride, b = a + stride;
        for (int x = 0; x < xm - 1; x += Lanes)
        {
            // Triangles (a, b, c) and (c, d, a), each normal the cross product of two edges.
            Vector256<float> ax = Load(axisX, a + x), ay = Load(axisY, a + x), az = Load(axisZ, a + x);
            Vector256<float> bx = Load(axisX, b + x), by = Load(axisY, b + x), bz = Load(axisZ, b + x);
            Vector256<float> cx = Load(axisX, b + x + 1), cy = Load(axisY, b + x + 1), cz = Load(axisZ, b + x + 1);
            Vector256<float> dx = Load(axisX, a + x + 1), dy = Load(axisY, a + x + 1), dz = Load(axisZ, a + x + 1);
            Cross(bx - ax, by - ay, bz - az, cx - ax, cy - ay, cz - az, out var n1x, out var n1y, out var n1z);
            Cross(dx - cx, dy - cy, dz - cz, ax - cx, ay - cy, az - cz, out var n2x, out var n2y, out var n2z);
            Store(sq, x + 1, n1x); Store(sq, stride + x + 1, n1y); Store(sq, 2 * stride + x + 1, n1z);
            Store(sq, 3 * stride + x + 1, n2x); Store(sq, 4 * stride + x + 1, n2y); Store(sq, 5 * stride + x + 1, n2z);
            Store(sq, 6 * stride + x + 1, n1x + n2x); Store(sq, 7 * stride + x + 1, n1y + n2y); Store(sq, 8 * stride + x + 1, n1z + n2z);
        }
        // Past the last square of the row every value is zero again.
        for (int k = 0; k < 9; k++) sq.Slice(k * stride + xm, stride - xm).Clear();
    }

    static float Smallest(Vector256<float> v)
    {
        var m = Vector128.MinNative(v.GetLower(), v.GetUpper());
        return MathF.Min(MathF.Min(m[0], m[1]), MathF.Min(m[2], m[3]));
    }

    static float Largest(Vector256<float> v)
    {
        var m = Vector128.MaxNative(v.GetLower(), v.GetUpper());
        return MathF.Max(MathF.Max(m[0], m[1]), MathF.Max(m[2], m[3]));
    }

    // Eight points x, y, z, x, y, z... in three vectors, and back: each axis gathers its lanes from
    // the three with one permutation each, and two blends put them together.
    static readonly Vector256<int> SplitX0 = Vector256.Create(0, 3, 6, 1, 4, 7, 2, 5);
    static readonly Vector256<int> SplitY0 = Vector256.Create(1, 4, 7, 2, 5, 0, 3, 6);
    static readonly Vector256<int> SplitZ0 = Vector256.Create(2, 5, 0, 3, 6, 1, 4, 7);

    /// <summary>Eight points, 24 floats in <paramref name="a"/>, <paramref name="b"/>, <paramref name="c"/>, split by axis.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Split(Vector256<float> a, Vector256<float> b, Vector256<float> c, out Vector256<float> x, out Vector256<float> y, out Vector256<float> z)
    {
        // x: lanes 0-2 from a (0, 3, 6), 3-5 from b (1, 4, 7), 6-7 from c (2, 5).
        x = Avx.Blend(Avx.Blend(Avx2.PermuteVar8x32(a, SplitX0), Avx2.PermuteVar8x32(b, SplitX0), 0b0011_1000), Avx2.PermuteVar8x32(c, SplitX0), 0b1100_0000);
        // y: lanes 0-2 from a (1, 4, 7), 3-4 from b (2, 5), 5-7 from c (0, 3, 6).
        y = Avx.Blend(Avx.Blend(Avx2.PermuteVar8x32(a, SplitY0), Avx2.PermuteVar8x32(b, SplitY0), 0b0001_1000), Avx2.PermuteVar8x32(c, SplitY0), 0b1110_0000);
        // z: lanes 0-1 from a (2, 5), 2-4 from b (0, 3, 6), 5-7 from c (1, 4, 7).
        z = Avx.Blend(Avx.Blend(Avx2.PermuteVar8x32(a, SplitZ0), Avx2.PermuteVar8x32(b, SplitZ0), 0b0001_1100), Avx2.PermuteVar8x32(c, SplitZ0), 0b1110_0000);
    }

    static readonly Vector256<int> JoinX = Vector256.Create(0, 0, 0, 1, 1, 1, 2, 2);
    static readonly Vector256<int> JoinY = Vector256.Create(2, 3, 3, 3, 4, 4, 4, 5);
    static readonly Vector256<int> JoinZ = Vector256.Create(5, 5, 6, 6, 6, 7, 7, 7);

    /// <summary>Eight points split by axis back into 24 floats x, y, z, x, y, z...</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Join(Vector256<float> x, Vector256<float> y, Vector256<float> z, out Vector256<float> a, out Vector256<float> b, out Vector256<float> c)
    {
        // a = x0 y0 z0 x1 y1 z1 x2 y2, b = z2 x3 y3 z3 x4 y4 z4 x5, c = y5 z5 x6 y6 z6 x7 y7 z7.
        a = Avx.Blend(Avx.Blend(Avx2.PermuteVar8x32(x, JoinX), Avx2.PermuteVar8x32(y, JoinX), 0b1001_0010), Avx2.PermuteVar8x32(z, JoinX), 0b0010_0100);
        b = Avx.Blend(Avx.Blend(Avx2.PermuteVar8x32(x, JoinY), Avx2.PermuteVar8x32(y, JoinY), 0b0010_0100), Avx2.PermuteVar8x32(z, JoinY), 0b0100_1001);
        c = Avx.Blend(Avx.Blend(Avx2.PermuteVar8x32(x, JoinZ), Avx2.PermuteVar8x32(y, JoinZ), 0b0100_1001), Avx2.PermuteVar8x32(z, JoinZ), 0b1001_0010);
    }

    /// <summary>The cross product, as <see cref="Vector3.Cross"/> computes it, eight at a time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Cross(Vector256<float> ax, Vector256<float> ay, Vector256<float> az, Vector256<float> bx, Vector256<float> by, Vector256<float> bz,
        out Vector256<float> cx, out Vector256<float> cy, out Vector256<float> cz)
    {
        cx = ay * bz - az * by;
        cy = az * bx - ax * bz;
        cz = ax * by - ay * bx;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> Load(ReadOnlySpan<float> s, int at) => Vector256.Create(s.Slice(at, Lanes));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Store(Span<float> s, int at, Vector256<float> v) => v.CopyTo(s.Slice(at, Lanes));
}
