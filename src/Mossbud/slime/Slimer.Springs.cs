using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Mossbud.Platform;

namespace Mossbud.Slime;

// The spring pass. Springs are relaxed in place, vertices from the centre out, each vertex's springs
// in their order: every spring reads the positions the previous one wrote, and the float32 result
// depends on that order. It depends only on the order of the updates at each vertex, though: two
// vertices whose springs touch no common vertex commute. So the pass is scheduled once per surface
// into levels (a vertex goes one level past the last earlier vertex it shares a vertex with) and
// runs four independent vertices of a level side by side, spring by spring. The four chains of
// square roots and divisions then overlap in the processor instead of waiting on each other, and
// every position comes out bit for bit as the plain centre-out walk gives it (the literal step in
// the tests checks that). The schedule covers every spring a surface is built with, switched off or
// not, so switching one off or on later keeps it valid.
public sealed partial class Slimer
{
    /// <summary>The vertices with springs, level by level; <see cref="levelStart"/> indexes them.</summary>
    int[] taskVertex = Array.Empty<int>();
    int[] levelStart = Array.Empty<int>();

    /// <summary>How many levels the spring pass runs in (read by tests and the benchmark).</summary>
    internal int SpringLevels => Math.Max(0, levelStart.Length - 1);

    /// <summary>The centre-out order of the plain walk: rows from the middle down, then up; in each row columns from the middle left, then right.</summary>
    internal static int[] CentreOutOrder(int xmax, int ymax)
    {
        int xmid = xmax / 2, ymid = ymax / 2;
        var order = new int[xmax * ymax];
        int k = 0;
        for (int l = 0; l < ymax; l++)
        {
            int row = ymid - l >= 0 ? ymid - l : l;
            for (int m = 0; m < xmax; m++)
            {
                int col = xmid - m >= 0 ? xmid - m : m;
                order[k++] = col + row * xmax;
            }
        }
        return order;
    }

    /// <summary>Levels the centre-out walk over the vertices that have springs.</summary>
    void BuildSpringSchedule()
    {
        var order = CentreOutOrder(xmax, ymax);
        var vd = vecData;
        var level = new int[order.Length];
        var lastLevel = new int[vd.Length]; // the highest level that has touched each vertex (0: none)
        int levels = 0;
        for (int o = 0; o < order.Length; o++)
        {
            int v = order[o];
            var list = vd[v].constraints;
            if (list.Count == 0) continue; // a vertex without springs changes nothing
            int lv = lastLevel[v];
            foreach (var c in list) lv = Math.Max(lv, lastLevel[c.i]);
            lv++;
            level[o] = lv;
            lastLevel[v] = lv;
            foreach (var c in list) lastLevel[c.i] = lv;
            levels = Math.Max(levels, lv);
        }

        // Counting sort by level keeps the walk's order inside a level.
        levelStart = new int[levels + 1];
        foreach (var lv in level) if (lv > 0) levelStart[lv]++;
        for (int l = 1; l <= levels; l++) levelStart[l] += levelStart[l - 1];
        int tasks = levels == 0 ? 0 : levelStart[levels];
        var fill = (int[])levelStart.Clone();
        taskVertex = new int[tasks];
        for (int o = 0; o < order.Length; o++)
            if (level[o] > 0) taskVertex[fill[level[o] - 1]++] = order[o];
    }

    /// <summary>One vertex of the pass in flight: its position and velocity in locals, its next spring.</summary>
    ref struct SpringLane
    {
        public Span<Constraint> springs;
        public float x, y, z, vx, vy, vz;
        public int next, vertex;
        public bool isFixed, isBubble;
    }

    sealed class SpringPass
    {
        public Vector3[] pos = null!;
        public VectorData[] vd = null!;
        public float ps, sf, tight;
    }

    readonly SpringPass springPass = new();

    /// <summary>Relaxes every spring in place, in the levels of <see cref="BuildSpringSchedule"/>.</summary>
    void RelaxSprings()
    {
        var p = springPass;
        p.pos = newPos;
        p.vd = vecData;
        p.ps = physicsStrength;
        p.sf = stretchFactor;
        p.tight = 2f - tightnessFactor;
        var starts = levelStart;
        for (int l = 0; l + 1 < starts.Length; l++)
        {
            int t = starts[l], end = starts[l + 1];
            for (; t + 4 <= end; t += 4) RelaxFour(p, t);
            for (; t < end; t++) RelaxOne(p, t);
        }
    }

    void RelaxFour(SpringPass p, int t)
    {
        var a = Load(p, t);
        var b = Load(p, t + 1);
        var c = Load(p, t + 2);
        var d = Load(p, t + 3);
        while (a.next < a.springs.Length || b.next < b.springs.Length || c.next < c.springs.Length || d.next < d.springs.Length)
        {
            Spring(p, ref a);
            Spring(p, ref b);
            Spring(p, ref c);
            Spring(p, ref d);
        }
        Store(p, in a);
        Store(p, in b);
        Store(p, in c);
        Store(p, in d);
    }

    void RelaxOne(SpringPass p, int t)
    {
        var a = Load(p, t);
        while (a.next < a.springs.Length) Spring(p, ref a);
        Store(p, in a);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    SpringLane Load(SpringPass p, int t)
    {
        int v = taskVertex[t];
        ref readonly var pos = ref p.pos[v];
        ref readonly var a = ref p.vd[v];
        return new SpringLane
        {
            springs = CollectionsMarshal.AsSpan(a.constraints),
            x = pos.X, y = pos.Y, z = pos.Z, vx = a.velocity.X, vy = a.velocity.Y, vz = a.velocity.Z,
            vertex = v, isFixed = a.isCurrentlyFixed, isBubble = a.isBubble,
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Store(SpringPass p, in SpringLane a)
    {
        p.pos[a.vertex] = new Vector3(a.x, a.y, a.z);
        p.vd[a.vertex].velocity = new Vector3(a.vx, a.vy, a.vz);
    }

    /// <summary>The lane's next spring, if it has one left: the plain step's arithmetic, in its order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Spring(SpringPass p, ref SpringLane a)
    {
        int s = a.next;
        if (s >= a.springs.Length) return;
        a.next = s + 1;
        ref readonly var c = ref a.springs[s];
        if (!c.isActive) return;
        int j = c.i;
        ref var bp = ref p.pos[j];
        float dx = bp.X - a.x, dy = bp.Y - a.y, dz = bp.Z - a.z;
        float len = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
        if (!(len > 0f)) return;
        float q = 1f - c.restDistance * p.tight / len;
        float fx = dx * c.strength * p.ps * p.sf * q;
        float fy = dy * c.strength * p.ps * p.sf * q;
        float fz = dz * c.strength * p.ps * p.sf * q;
        if (!a.isFixed)
        {
            a.vx += fx; a.vy += fy; a.vz += fz;
            a.x += fx; a.y += fy; a.z += fz;
        }
        else if (a.isBubble)
        {
            a.x += fx; a.y += fy;
        }
        ref var b = ref p.vd[j];
        if (!b.isCurrentlyFixed)
        {
            b.velocity = new Vector3(b.velocity.X - fx, b.velocity.Y - fy, b.velocity.Z - fz);
            bp = new Vector3(bp.X - fx, bp.Y - fy, bp.Z - fz);
        }
        else if (b.isBubble)
        {
            bp = new Vector3(bp.X - fx, bp.Y - fy, bp.Z);
        }
    }
}
