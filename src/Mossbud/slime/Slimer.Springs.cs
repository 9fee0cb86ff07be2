using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Mossbud.Slime;

// The spring pass. Springs are relaxed in place, vertices from the centre out, each vertex's springs
// in their order: every spring reads the positions the previous one wrote, and the float32 result
// depends on that order. It depends only on the order of the updates at each vertex, though: two
// vertices whose springs touch no common vertex commute. So the pass is scheduled into levels (a
// vertex goes one level past the last earlier vertex it shares a vertex with), each level into
// groups of four vertices, and the groups of a level into blocks of two. The springs are copied
// into a flat table in that order, four lanes to an entry; the table is made again whenever a
// spring list changes (every change counts in the surface's change count) or a vertex gets another
// list, so a switched-off spring, a new rest length or strength, even a new spring, counts from the
// next step.
//
// The wide pass runs a block's two groups at once, so their chains of square roots and divisions
// overlap, and each group's four vertices side by side in vector registers, one spring of each at
// a time, on a flat copy of the positions and velocities. Every position comes out bit for bit as
// the plain centre-out walk gives it: the literal step in the tests checks the wide pass and the
// one-lane-at-a-time pass that stands in for it on processors without AVX.
public sealed partial class Slimer
{
    /// <summary>
    /// The blocks in order, <see cref="BlockStride"/> ints each: how many groups (1 or 2), how many
    /// springs a lane has (padded), the first entry in <see cref="springTable"/>, then the eight
    /// lanes' vertices as byte offsets into the working copy.
    /// </summary>
    int[] springBlocks = Array.Empty<int>();
    const int BlockStride = 11;

    /// <summary>
    /// The springs, sixteen 4-byte values an entry: four lanes' far ends (byte offsets into the
    /// working copy), rest distances, strengths and switched-on masks. A block's entries go spring by
    /// spring, its groups' entries side by side. <see cref="springTableStart"/> is 64-byte aligned.
    /// </summary>
    float[] springTable = Array.Empty<float>();
    int springTableStart;
    const int EntrySize = 16;

    /// <summary>
    /// The wide pass's working copy, eight floats a vertex: x, y, z, the mask of the moves in x and y,
    /// then the velocity's x, y, z and the mask of the moves in z and of the velocity. One more record
    /// at the end, all zero, stands in for the missing lanes of a group and for padding springs.
    /// <see cref="springWorkStart"/> is 32-byte aligned.
    /// </summary>
    float[] springWork = Array.Empty<float>();
    int springWorkStart;
    const int RecordBytes = 32;

    /// <summary>The records and spring lists the table was made from, and their change count then.</summary>
    VectorData[]? scheduledFor;
    ConstraintList?[] scheduledLists = Array.Empty<ConstraintList?>();
    readonly SpringChanges springChanges = new();
    int scheduledChanges;
    int springLevels;

    /// <summary>The wide pass runs where the processor has it; tests switch it off to check the other.</summary>
    internal bool useWideSprings = Avx.IsSupported;

    /// <summary>How many levels the spring pass runs in (read by tests and the benchmark).</summary>
    internal int SpringLevels => springLevels;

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

    // ------------------------------------------------------------------ the schedule

    /// <summary>Levels the centre-out walk, groups and blocks the levels, and copies the springs into the table.</summary>
    void BuildSpringSchedule()
    {
        var order = CentreOutOrder(xmax, ymax);
        var vd = vecData;
        int n = vd.Length;
        scheduledFor = vd;
        scheduledLists = new ConstraintList?[n];
        scheduledChanges = springChanges.Count;
        var springs = new Constraint[n][];
        for (int v = 0; v < n; v++)
        {
            var list = vd[v].constraints;
            scheduledLists[v] = list;
            if (list is not null) list.Changes = springChanges;
            springs[v] = list is null ? Array.Empty<Constraint>() : list.ToArray();
            foreach (var c in springs[v])
                if ((uint)c.i >= (uint)n) throw new IndexOutOfRangeException($"A spring of vertex {v} joins vertex {c.i}, which the surface does not have");
        }

        var level = new int[order.Length];
        var lastLevel = new int[n]; // the highest level that has touched each vertex (0: none)
        int levels = 0;
        for (int o = 0; o < order.Length; o++)
        {
            int v = order[o];
            if (springs[v].Length == 0) continue; // a vertex without springs changes nothing
            int lv = lastLevel[v];
            foreach (var c in springs[v]) lv = Math.Max(lv, lastLevel[c.i]);
            lv++;
            level[o] = lv;
            lastLevel[v] = lv;
            foreach (var c in springs[v]) lastLevel[c.i] = lv;
            levels = Math.Max(levels, lv);
        }
        springLevels = levels;

        var byLevel = new List<int>[levels + 1];
        for (int l = 1; l <= levels; l++) byLevel[l] = new List<int>();
        for (int o = 0; o < order.Length; o++)
            if (level[o] > 0) byLevel[level[o]].Add(order[o]);

        var blocks = new List<int>();
        var entries = new List<(int block, int[] lanes, int slot)>();
        int entryCount = 0;
        for (int l = 1; l <= levels; l++)
        {
            var vs = byLevel[l];
            for (int b = 0; b < vs.Count; b += 8)
            {
                int lanes = Math.Min(8, vs.Count - b);
                int groups = lanes > 4 ? 2 : 1;
                var lane = new int[8];
                int slots = 0;
                for (int k = 0; k < 8; k++)
                {
                    lane[k] = k < lanes ? vs[b + k] : n;
                    if (k < lanes) slots = Math.Max(slots, springs[lane[k]].Length);
                }
                blocks.Add(groups);
                blocks.Add(slots);
                blocks.Add(entryCount);
                for (int k = 0; k < 8; k++) blocks.Add(lane[k] * RecordBytes);
                for (int s = 0; s < slots; s++)
                    for (int g = 0; g < groups; g++)
                        entries.Add((0, lane[(g * 4)..(g * 4 + 4)], s));
                entryCount += slots * groups;
            }
        }
        springBlocks = blocks.ToArray();

        springTable = GC.AllocateArray<float>(entryCount * EntrySize + 15, pinned: true);
        springTableStart = AlignedStart(springTable, 64);
        var table = springTable.AsSpan(springTableStart);
        var bits = MemoryMarshal.Cast<float, int>(table);
        for (int e = 0; e < entries.Count; e++)
        {
            var (_, lanes, s) = entries[e];
            int o = e * EntrySize;
            for (int k = 0; k < 4; k++)
            {
                var list = lanes[k] < n ? springs[lanes[k]] : Array.Empty<Constraint>();
                var c = s < list.Length ? list[s] : new Constraint(n, 0f, 0f) { isActive = false };
                bits[o + k] = c.i * RecordBytes;
                table[o + 4 + k] = c.restDistance;
                table[o + 8 + k] = c.strength;
                bits[o + 12 + k] = c.isActive ? -1 : 0;
            }
        }

        springWork = GC.AllocateArray<float>((n + 1) * 8 + 7, pinned: true);
        springWorkStart = AlignedStart(springWork, 32);
    }

    /// <summary>The first index of a pinned array that lies on an <paramref name="alignment"/>-byte boundary.</summary>
    static int AlignedStart(float[] pinned, int alignment)
    {
        long address = Marshal.UnsafeAddrOfPinnedArrayElement(pinned, 0);
        return (int)((alignment - (address & (alignment - 1))) & (alignment - 1)) / sizeof(float);
    }

    /// <summary>Whether every vertex still has the spring list the table was made from, unchanged.</summary>
    bool SpringTableCurrent()
    {
        var vd = vecData;
        var lists = scheduledLists;
        if (!ReferenceEquals(vd, scheduledFor) || springChanges.Count != scheduledChanges || lists.Length != vd.Length) return false;
        for (int i = 0; i < vd.Length; i++)
            if (!ReferenceEquals(vd[i].constraints, lists[i])) return false;
        return true;
    }

    // ------------------------------------------------------------------ the pass

    /// <summary>
    /// Whether this frame's integration and spring pass run on the working copy: set by
    /// <see cref="Integrate"/>, which then wrote its results there instead of into the records.
    /// </summary>
    bool springsInWork;

    /// <summary>Relaxes every spring in place, as the centre-out walk does.</summary>
    void RelaxSprings()
    {
        if (springsInWork)
        {
            springsInWork = false;
            RelaxSpringsWide();
            CopyOutOfWork(springWork.AsSpan(springWorkStart, vecData.Length * 8), newPos, vecData);
            return;
        }
        if (!SpringTableCurrent()) BuildSpringSchedule();
        RelaxSpringsByLane();
    }

    /// <summary>
    /// When the wide pass will run: the integration of <see cref="Integrate"/>, its arithmetic in its
    /// order, written into the working copy with the move masks instead of into the records.
    /// </summary>
    bool IntegrateIntoWork(float keep, float k)
    {
        if (!useWideSprings) return false;
        if (!SpringTableCurrent()) BuildSpringSchedule();
        var vd = vecData;
        var pos = newPos;
        var rest = origPos;
        int n = vd.Length;
        if (pos.Length != n || rest.Length != n || springWork.Length < springWorkStart + (n + 1) * 8) return false;
        ref float w = ref springWork[springWorkStart];
        for (int i = 0; i < n; i++)
        {
            ref var v = ref vd[i];
            var p = pos[i];
            ref float r = ref Unsafe.Add(ref w, (nint)i * 8);
            if (v.isCurrentlyFixed)
            {
                Vector256.Create(p.X, p.Y, p.Z, v.isBubble ? AllOnes : 0f, 0f, 0f, 0f, 0f).StoreUnsafe(ref r);
                continue;
            }
            float vx = v.velocity.X * keep, vy = v.velocity.Y * keep, vz = v.velocity.Z * keep;
            float z = p.Z + (rest[i].Z - p.Z) * k + vz;
            z = z < -6f ? -6f : z > 6f ? 6f : z;
            Vector256.Create(p.X + vx, p.Y + vy, z, AllOnes, vx, vy, vz, AllOnes).StoreUnsafe(ref r);
        }
        springsInWork = true;
        return true;
    }

    static readonly float AllOnes = BitConverter.Int32BitsToSingle(-1);

    /// <summary>The table's lanes one after another, each lane's springs in order, on the records themselves.</summary>
    void RelaxSpringsByLane()
    {
        var pos = newPos;
        var vd = vecData;
        float ps = physicsStrength, sf = stretchFactor, tight = 2f - tightnessFactor;
        var table = springTable.AsSpan(springTableStart);
        var bits = MemoryMarshal.Cast<float, int>(table);
        var blocks = springBlocks;
        for (int b = 0; b + BlockStride <= blocks.Length; b += BlockStride)
        {
            int groups = blocks[b], slots = blocks[b + 1], first = blocks[b + 2];
            for (int lane = 0; lane < groups * 4; lane++)
            {
                int i = blocks[b + 3 + lane] / RecordBytes;
                if (i >= vd.Length) continue;
                ref var a = ref vd[i];
                ref var ap = ref pos[i];
                for (int s = 0; s < slots; s++)
                {
                    int o = (first + s * groups + lane / 4) * EntrySize + lane % 4;
                    if (bits[o + 12] == 0) continue;
                    int j = bits[o] / RecordBytes;
                    ref var bp = ref pos[j];
                    float dx = bp.X - ap.X, dy = bp.Y - ap.Y, dz = bp.Z - ap.Z;
                    float len = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
                    if (!(len > 0f)) continue;
                    float strength = table[o + 8];
                    float q = 1f - table[o + 4] * tight / len;
                    float fx = dx * strength * ps * sf * q;
                    float fy = dy * strength * ps * sf * q;
                    float fz = dz * strength * ps * sf * q;
                    if (!a.isCurrentlyFixed)
                    {
                        a.velocity = new Vector3(a.velocity.X + fx, a.velocity.Y + fy, a.velocity.Z + fz);
                        ap = new Vector3(ap.X + fx, ap.Y + fy, ap.Z + fz);
                    }
                    else if (a.isBubble) ap = new Vector3(ap.X + fx, ap.Y + fy, ap.Z);
                    ref var c = ref vd[j];
                    if (!c.isCurrentlyFixed)
                    {
                        c.velocity = new Vector3(c.velocity.X - fx, c.velocity.Y - fy, c.velocity.Z - fz);
                        bp = new Vector3(bp.X - fx, bp.Y - fy, bp.Z - fz);
                    }
                    else if (c.isBubble) bp = new Vector3(bp.X - fx, bp.Y - fy, bp.Z);
                }
            }
        }
    }

    /// <summary>The constants of one pass, four times over.</summary>
    readonly struct SpringConstants
    {
        public readonly Vector128<float> ps, sf, tight, one;

        public SpringConstants(float physicsStrength, float stretchFactor, float tightness)
        {
            ps = Vector128.Create(physicsStrength);
            sf = Vector128.Create(stretchFactor);
            tight = Vector128.Create(tightness);
            one = Vector128.Create(1f);
        }
    }

    /// <summary>
    /// The blocks in order on the working copy: each group's four vertices held transposed in
    /// registers (x of the four with their x velocities, then y, z, the masks), their k-th springs'
    /// far ends loaded and transposed the same way, the spring arithmetic done on the four at once in
    /// the plain walk's order of operations, the moves kept or dropped by the masks exactly as the
    /// plain walk's tests keep or skip them.
    /// </summary>
    void RelaxSpringsWide()
    {
        var w = springWork;
        ref byte work = ref Unsafe.As<float, byte>(ref w[springWorkStart]);
        ref float table = ref springTable[springTableStart];
        var k = new SpringConstants(physicsStrength, stretchFactor, 2f - tightnessFactor);
        var blocks = springBlocks;
        for (int b = 0; b + BlockStride <= blocks.Length; b += BlockStride)
        {
            ref int block = ref blocks[b];
            if (block == 2) RelaxTwoGroups(ref work, ref table, ref block, in k);
            else RelaxGroup(ref work, ref table, ref block, in k);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static ref float At(ref byte work, int offset) => ref Unsafe.As<byte, float>(ref Unsafe.AddByteOffset(ref work, (nint)(uint)offset));

    static void RelaxGroup(ref byte work, ref float table, ref int block, in SpringConstants k)
    {
        int slots = Unsafe.Add(ref block, 1);
        ref float entry = ref Unsafe.Add(ref table, (nint)(uint)Unsafe.Add(ref block, 2) * EntrySize);
        ref int lanes = ref Unsafe.Add(ref block, 3);
        LoadLanes(ref work, ref lanes, out var ax, out var ay, out var az, out var am);
        var amz = Avx.Permute2x128(am, am, 0x11);
        for (int s = 0; s < slots; s++)
        {
            Step(ref work, ref entry, in k, ref ax, ref ay, ref az, am, amz);
            entry = ref Unsafe.Add(ref entry, EntrySize);
        }
        StoreLanes(ref work, ref lanes, ax, ay, az, am);
    }

    static void RelaxTwoGroups(ref byte work, ref float table, ref int block, in SpringConstants k)
    {
        int slots = Unsafe.Add(ref block, 1);
        ref float entry = ref Unsafe.Add(ref table, (nint)(uint)Unsafe.Add(ref block, 2) * EntrySize);
        ref int first = ref Unsafe.Add(ref block, 3);
        ref int second = ref Unsafe.Add(ref block, 7);
        LoadLanes(ref work, ref first, out var ax, out var ay, out var az, out var am);
        LoadLanes(ref work, ref second, out var bx, out var by, out var bz, out var bm);
        var amz = Avx.Permute2x128(am, am, 0x11);
        var bmz = Avx.Permute2x128(bm, bm, 0x11);
        for (int s = 0; s < slots; s++)
        {
            Step(ref work, ref entry, in k, ref ax, ref ay, ref az, am, amz);
            Step(ref work, ref Unsafe.Add(ref entry, EntrySize), in k, ref bx, ref by, ref bz, bm, bmz);
            entry = ref Unsafe.Add(ref entry, 2 * EntrySize);
        }
        StoreLanes(ref work, ref first, ax, ay, az, am);
        StoreLanes(ref work, ref second, bx, by, bz, bm);
    }

    /// <summary>The four records at the byte offsets from <paramref name="offsets"/> on, transposed: x of the four with their x velocities, then y, z, the masks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void LoadLanes(ref byte work, ref int offsets, out Vector256<float> x, out Vector256<float> y, out Vector256<float> z, out Vector256<float> m) =>
        Transpose(Vector256.LoadUnsafe(ref At(ref work, offsets)), Vector256.LoadUnsafe(ref At(ref work, Unsafe.Add(ref offsets, 1))),
            Vector256.LoadUnsafe(ref At(ref work, Unsafe.Add(ref offsets, 2))), Vector256.LoadUnsafe(ref At(ref work, Unsafe.Add(ref offsets, 3))),
            out x, out y, out z, out m);

    /// <summary>The four lanes back into their records.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void StoreLanes(ref byte work, ref int offsets, Vector256<float> x, Vector256<float> y, Vector256<float> z, Vector256<float> m)
    {
        Transpose(x, y, z, m, out var r0, out var r1, out var r2, out var r3);
        r0.StoreUnsafe(ref At(ref work, offsets));
        r1.StoreUnsafe(ref At(ref work, Unsafe.Add(ref offsets, 1)));
        r2.StoreUnsafe(ref At(ref work, Unsafe.Add(ref offsets, 2)));
        r3.StoreUnsafe(ref At(ref work, Unsafe.Add(ref offsets, 3)));
    }

    /// <summary>
    /// One spring of each of a group's four vertices (their states <paramref name="ax"/>,
    /// <paramref name="ay"/>, <paramref name="az"/>, masks <paramref name="am"/> and
    /// <paramref name="amz"/>), from one table entry; the far ends are read from and written back
    /// to the working copy.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Step(ref byte work, ref float entry, in SpringConstants k,
        ref Vector256<float> ax, ref Vector256<float> ay, ref Vector256<float> az, Vector256<float> am, Vector256<float> amz)
    {
        ref int far = ref Unsafe.As<float, int>(ref entry);
        LoadLanes(ref work, ref far, out var bx, out var by, out var bz, out var bm);
        var rest = Vector128.LoadUnsafe(ref entry, 4);
        var strength = Vector128.LoadUnsafe(ref entry, 8);
        var on = Vector128.LoadUnsafe(ref entry, 12);

        var dx = bx.GetLower() - ax.GetLower();
        var dy = by.GetLower() - ay.GetLower();
        var dz = bz.GetLower() - az.GetLower();
        var len = Vector128.Sqrt(dx * dx + dy * dy + dz * dz);
        var valid = Vector128.GreaterThan(len, Vector128<float>.Zero) & on;
        var q = k.one - rest * k.tight / len;
        var fx = dx * strength * k.ps * k.sf * q;
        var fy = dy * strength * k.ps * k.sf * q;
        var fz = dz * strength * k.ps * k.sf * q;

        // Every mask is all ones or all zeros in each float, so a blend on the sign bit selects exactly.
        var keep = Vector256.Create(valid, valid);
        var fx2 = Vector256.Create(fx, fx);
        var fy2 = Vector256.Create(fy, fy);
        var fz2 = Vector256.Create(fz, fz);
        var am2 = keep & am;
        ax = Avx.BlendVariable(ax, ax + fx2, am2);
        ay = Avx.BlendVariable(ay, ay + fy2, am2);
        az = Avx.BlendVariable(az, az + fz2, keep & amz);
        var bm2 = keep & bm;
        bx = Avx.BlendVariable(bx, bx - fx2, bm2);
        by = Avx.BlendVariable(by, by - fy2, bm2);
        bz = Avx.BlendVariable(bz, bz - fz2, keep & Avx.Permute2x128(bm, bm, 0x11));

        StoreLanes(ref work, ref far, bx, by, bz, bm);
    }

    /// <summary>Four rows of eight become eight columns of four, in two 4 by 4 halves (its own inverse).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Transpose(Vector256<float> r0, Vector256<float> r1, Vector256<float> r2, Vector256<float> r3,
        out Vector256<float> c0, out Vector256<float> c1, out Vector256<float> c2, out Vector256<float> c3)
    {
        var t0 = Avx.UnpackLow(r0, r1);
        var t1 = Avx.UnpackHigh(r0, r1);
        var t2 = Avx.UnpackLow(r2, r3);
        var t3 = Avx.UnpackHigh(r2, r3);
        c0 = Avx.Shuffle(t0, t2, 0x44);
        c1 = Avx.Shuffle(t0, t2, 0xEE);
        c2 = Avx.Shuffle(t1, t3, 0x44);
        c3 = Avx.Shuffle(t1, t3, 0xEE);
    }

    /// <summary>Positions and velocities from the working copy back into the records.</summary>
    static void CopyOutOfWork(Span<float> work, Vector3[] pos, VectorData[] vd)
    {
        int n = vd.Length;
        if (pos.Length != n || work.Length < n * 8) throw new ArgumentException("The working copy does not match the surface");
        ref float w = ref MemoryMarshal.GetReference(work);
        for (int i = 0; i < n; i++)
        {
            ref float r = ref Unsafe.Add(ref w, (nint)i * 8);
            pos[i] = Unsafe.As<float, Vector3>(ref r);
            vd[i].velocity = Unsafe.As<float, Vector3>(ref Unsafe.Add(ref r, 4));
        }
    }
}
