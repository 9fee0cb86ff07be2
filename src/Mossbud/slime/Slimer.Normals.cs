using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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
        var ax = axisX.AsSpan();
        var ay = axisY.AsSpan();
        var az = axisZ.AsSpan();
        for (int y = 0; y < ym; y++)
        {
            var from = v.AsSpan(y * xm, xm);
            var tx = ax.Slice(y * stride, xm);
            var ty = ay.Slice(y * stride, xm);
            var tz = az.Slice(y * stride, xm);
            for (int x = 0; x < from.Length; x++)
            {
                var p = from[x];
                tx[x] = p.X; ty[x] = p.Y; tz[x] = p.Z;
                var q = p.AsVector128Unsafe();
                lo = Vector128.MinNative(lo, q);
                hi = Vector128.MaxNative(hi, q);
            }
        }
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
                nx.CopyTo(lanes);
                ny.CopyTo(lanes.Slice(Lanes));
                nz.CopyTo(lanes.Slice(2 * Lanes));
                var to = n.AsSpan(y * xm + x, Math.Min(Lanes, xm - x));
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
