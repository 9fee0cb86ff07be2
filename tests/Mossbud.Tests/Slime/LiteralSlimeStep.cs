/*
 * Models the slime surface as a 41 x 41 grid of vertices joined by springs. Build must run first,
 * because it fills the positions, vertex records and springs; each later call to Frame advances
 * the surface by one step. After Build, newPos and prevPos refer to the two buffers newPos1 and
 * newPos2, and they trade places at every touch sub-step and once more before integration. Springs
 * and bubbles change newPos in place, so the order of the loops is part of the result and must not
 * be rearranged.
 */
using System.Numerics;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Tests.Slime;

/// <summary>
/// The slime's physics step written out plainly, one record per vertex and one per spring, in the
/// order the design gives: the reference the fast step in <see cref="Slimer"/> must agree with.
/// It covers the surface build, vertex flags, touches with their sub-steps, bubbles, the buffer
/// swap, integration, springs and the physics speed; sound and look are left out.
/// </summary>
sealed class LiteralSlimeStep
{
    public sealed class Spring
    {
        /// <summary>
        /// Index of the far vertex; the spring is stored only in the list of its near one.
        /// </summary>
        public int i;
        /// <summary>
        /// Measured in Build before the sine wave is added to the depths.
        /// </summary>
        public float restDistance;
        public float strength;
        public bool isActive = true;
    }

    public sealed class Vertex
    {
        /// <summary>
        /// isPermanentlyFixed marks the grid's border. isCurrentlyFixed is worked out anew each
        /// frame, except on bubble vertices, which keep it for as long as the bubble lasts.
        /// </summary>
        public bool isPermanentlyFixed, isCurrentlyFixed, isLastFixed, isFlipped, isBubble;
        /// <summary>
        /// Set only on the centre of a sticky bubble, and null again once a touch has popped it.
        /// </summary>
        public List<int>? childBubbles;
        public Vector3 velocity;
        public List<Spring> constraints = new();
    }

    public const int xmax = 41, ymax = 41;
    public const float xSize = 10f, ySize = 10f;
    public int xmid, ymid;
    public Vector3[] origPos = new Vector3[xmax * ymax];
    public Vector3[] newPos1 = new Vector3[xmax * ymax];
    public Vector3[] newPos2 = new Vector3[xmax * ymax];
    public Vector3[] newPos = null!, prevPos = null!;
    public Vertex[] vecData = new Vertex[xmax * ymax];

    public float physicsSpeed = 1f, velocityDecay = 0.01f, stretchFactor = 0.49f, tightnessFactor = 1f;
    public float relativeMovementConstraint = 0.2f, fingerPressStrength = 0.5f, fingerRadius = 1f, fingerStrength = 1f;
    public float materialStickiness, pokeEffect, bubbleFrequency;
    public bool isFixedDuringSwipe = true, isStickyBubble;
    public FlipProtectionLevel flipProtectionLevel;
    public float currentPhysicsSpeed = 1f, physicsStrength;
    /// <summary>
    /// To agree with another run, both must start from the same state and draw the same numbers in
    /// the same order.
    /// </summary>
    public GameRandom.Generator rng = new(1);

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    static float Mag(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Y * v.Y + v.Z * v.Z);
    /// <summary>
    /// Rows lie one after another: (3, 2) is 3 + 2 * 41 = 85, so i + 1 is the next column and i +
    /// xmax the next row.
    /// </summary>
    int vi(int x, int y) => x + y * xmax;

    public LiteralSlimeStep Build()
    {
        xmid = xmax / 2; ymid = ymax / 2;
        for (int i = 0; i < ymax; i++)
            for (int j = 0; j < xmax; j++)
            {
                // Height of a dome of radius 0.6 * 41 = 24.6 cells. The corners lie outside it
                // (20² + 20² = 800 against 605), and Max keeps the root from becoming NaN there.
                float h = MathF.Sqrt(MathF.Max(0f, (xmax * 0.6f) * (xmax * 0.6f) - (float)(j - xmid) * (j - xmid) - (float)(i - ymid) * (i - ymid)));
                // Column 0 lands at x = -5 and column 40 at 5, a spacing of 0.25. At the centre
                // the depth is 10 * (24.6 / 41) * -0.01 = -0.06.
                origPos[j + i * xmax] = new Vector3(
                    Lerp(0f, xSize, j / (float)(xmax - 1)) - xSize * 0.5f,
                    Lerp(0f, ySize, i / (float)(ymax - 1)) - ySize * 0.5f,
                    xSize * (h / xmax) * -0.01f);
            }
        for (int y = 0; y < ymax; y++)
            for (int a = 0; a < xmax; a++)
            {
                // The record must exist before AddConstraint appends to it. Springs run only
                // towards higher columns and rows, so no pair is joined twice, and their order in
                // the list is the order in which they later act.
                vecData[vi(a, y)] = new Vertex { isPermanentlyFixed = y == 0 || a == 0 || a == xmax - 1 || y == ymax - 1 };
                AddConstraint(a, y, a + 1, y, 1f);
                AddConstraint(a, y, a, y + 1, 1f);
                AddConstraint(a, y, a + 1, y + 1, 1f);
                AddConstraint(a, y, a + 2, y, 0.7f);
                AddConstraint(a, y, a, y + 2, 0.7f);
                AddConstraint(a, y, a + 2, y + 2, 0.7f);
            }
        // Added only after the springs have taken their rest lengths, so the surface starts out
        // slightly strained. Moving this loop up would change every rest length that the wave
        // touches.
        for (int i = 0; i < ymax; i++)
            for (int j = 0; j < xmax; j++)
                origPos[j + i * xmax].Z += MathF.Sin((i + j) / 10f) * 0.2f;
        // Copies the values, so origPos stays as the shape that integration pulls the depths back
        // to.
        for (int e = 0; e < origPos.Length; e++) { newPos1[e] = origPos[e]; newPos2[e] = origPos[e]; }
        newPos = newPos1;
        prevPos = newPos2;
        return this;
    }

    void AddConstraint(int x1, int y1, int x2, int y2, float strength)
    {
        if (x2 < 0 || x2 >= xmax || y2 < 0 || y2 >= ymax) return;
        var d = origPos[vi(x2, y2)] - origPos[vi(x1, y1)];
        vecData[vi(x1, y1)].constraints.Add(new Spring { i = vi(x2, y2), restDistance = Mag(d), strength = strength });
    }

    /// <summary>One frame: the shake flag and the touches are those the live slime saw.</summary>
    public void Frame(float dt, bool shake, IReadOnlyList<SlimeTouch> touches)
    {
        if (shake) currentPhysicsSpeed = 1f;
        foreach (var v in vecData)
        {
            // Drops last frame's finger holds so that only the border stays fixed. Bubble vertices
            // are passed over, or a sticky bubble would come loose after one frame.
            if (!v.isBubble) { v.isLastFixed = v.isCurrentlyFixed; v.isCurrentlyFixed = v.isPermanentlyFixed; }
            v.isFlipped = false;
        }
        // Touches go first because they decide which vertices are held or popped, and the bubble
        // step will not start on a held centre.
        foreach (var t in touches) Touch(t);
        CreateBubbleEffect();

        prevPos = newPos;
        newPos = newPos == newPos1 ? newPos2 : newPos1;
        // The integration and springs below change newPos in place, so it must begin as a full
        // copy of the latest state.
        for (int i = 0; i < newPos.Length; i++) newPos[i] = prevPos[i];

        // Motion well above the set speed is damped harder. With physicsSpeed 0.5 the limit is
        // 0.55, so a shake, which sets the speed to 1, brings the decay to 0.3.
        float decay = currentPhysicsSpeed > physicsSpeed * 1.1f ? 0.3f : velocityDecay;
        // The fourth power makes the springs weaken quickly at low speed: 0.5 gives 0.0625.
        physicsStrength = currentPhysicsSpeed * currentPhysicsSpeed * currentPhysicsSpeed * currentPhysicsSpeed;
        float k = physicsSpeed * physicsSpeed * 0.02f;
        for (int i = 0; i < vecData.Length; i++)
        {
            var v = vecData[i];
            if (v.isCurrentlyFixed) { v.velocity = Vector3.Zero; continue; }
            v.velocity = new Vector3(v.velocity.X * (1f - decay), v.velocity.Y * (1f - decay), v.velocity.Z * (1f - decay));
            var p = newPos[i];
            // Only depth is drawn back to the original shape, by 2 % of the gap per frame at speed
            // 1, and only depth is clamped; x and y follow velocity alone.
            p.Z = Math.Clamp(Lerp(p.Z, origPos[i].Z, k) + v.velocity.Z, -6f, 6f);
            p.X += v.velocity.X;
            p.Y += v.velocity.Y;
            newPos[i] = p;
        }

        for (int l = 0; l < ymax; l++)
        {
            // Visits rows 20, 19 and so on to 0, then 21 to 40, each once; columns go the same
            // way. Every spring sees the positions left by the ones before it, so another order
            // gives other numbers.
            int row = ymid - l >= 0 ? ymid - l : l;
            for (int m = 0; m < xmax; m++)
            {
                int col = xmid - m >= 0 ? xmid - m : m;
                ApplyMaterialStretch(vi(col, row));
            }
        }

        // With dt = 1/30, f is 1 - 0.2 = 0.8, and the speed keeps 80 % of its distance from
        // physicsSpeed: 1 heading for 0.5 becomes 0.9.
        float f = 1f - MathF.Pow(1f - 0.8f, 30f * dt);
        currentPhysicsSpeed = Lerp(physicsSpeed, currentPhysicsSpeed, f);
    }

    void ApplyMaterialStretch(int i)
    {
        foreach (var c in vecData[i].constraints)
        {
            if (!c.isActive) continue;
            var d = newPos[c.i] - newPos[i];
            float L = Mag(d);
            // The correction grows with the stretch beyond rest length. With the default factors,
            // strength 1 and full speed, a spring of rest 0.25 stretched to 0.5 gives 0.5 * 0.49 *
            // 0.5 = 0.1225 for each end, which leaves it 0.255 long. Coinciding ends get zero, as
            // the formula would divide by L.
            Vector3 f = L > 0f
                ? new Vector3(
                    d.X * c.strength * physicsStrength * stretchFactor * (1f - c.restDistance * (2f - tightnessFactor) / L),
                    d.Y * c.strength * physicsStrength * stretchFactor * (1f - c.restDistance * (2f - tightnessFactor) / L),
                    d.Z * c.strength * physicsStrength * stretchFactor * (1f - c.restDistance * (2f - tightnessFactor) / L))
                : Vector3.Zero;
            // A free end takes the correction both as a move and as velocity. A fixed bubble
            // vertex slides in x and y but keeps its depth, and other fixed vertices stay put.
            var a = vecData[i];
            if (!a.isCurrentlyFixed) { a.velocity = Add(a.velocity, f); newPos[i] = Add(newPos[i], f); }
            else if (a.isBubble) newPos[i] = Add(newPos[i], new Vector3(f.X, f.Y, 0f));
            var b = vecData[c.i];
            if (!b.isCurrentlyFixed) { b.velocity = Sub(b.velocity, f); newPos[c.i] = Sub(newPos[c.i], f); }
            else if (b.isBubble) newPos[c.i] = Sub(newPos[c.i], new Vector3(f.X, f.Y, 0f));
        }
    }

    static Vector3 Add(Vector3 a, Vector3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    static Vector3 Sub(Vector3 a, Vector3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    void Touch(SlimeTouch t)
    {
        var last = t.Last;
        var delta = t.Cur - t.Last;
        // One sub-step per 0.4 units of movement, from 1 to 5: a move of 1.0 gives 3, and anything
        // beyond 1.6 gives 5.
        int n = Math.Max(1, Math.Min(5, (int)MathF.Ceiling(Mag(delta) / 0.4f)));
        for (int s = 0; s < n; s++)
        {
            // Each sub-step reads the result of the one before and writes the other buffer. Border
            // vertices are not written; they never move, so both buffers already agree on them.
            prevPos = newPos;
            newPos = newPos == newPos1 ? newPos2 : newPos1;
            var p = new Vector3(last.X + delta.X * Math.Clamp(s / (float)n, 0f, 1f), last.Y + delta.Y * Math.Clamp(s / (float)n, 0f, 1f), last.Z + delta.Z * Math.Clamp(s / (float)n, 0f, 1f));
            // Starts on the side the finger is heading for. As vertices read prevPos and write
            // newPos, the order shows only where a popped bubble rewrites prevPos or clears the
            // flags of its ring.
            var rows = delta.Y > 0 ? Enumerable.Range(1, ymax - 2).Reverse() : Enumerable.Range(1, ymax - 2);
            foreach (var y in rows)
            {
                var cols = delta.X > 0 ? Enumerable.Range(1, xmax - 2).Reverse() : Enumerable.Range(1, xmax - 2);
                foreach (var x in cols)
                {
                    int i = vi(x, y);
                    CalculateFingerTouch(t.Up, i, prevPos[i], p, delta);
                }
            }
        }
    }

    /// <summary>
    /// Every path out of here must write newPos[i], since that buffer still holds older positions.
    /// </summary>
    void CalculateFingerTouch(bool up, int i, Vector3 pos, Vector3 p, Vector3 delta)
    {
        float r2 = ((pos.X - p.X) * (pos.X - p.X) + (pos.Y - p.Y) * (pos.Y - p.Y)) / ((fingerRadius * 1.4f) * (fingerRadius * 1.4f));
        if (r2 > 1f) { newPos[i] = pos; return; }
        // Turns distance into an influence between 0 and 1 along an S-curve. With fingerStrength 1
        // it is almost 1 under the finger, about 0.65 halfway to the edge of reach and below 0.001
        // at the edge.
        float G = 1f / (1f + MathF.Exp(-6f * ((fingerStrength + 1f) * (1f - 1.4f * MathF.Sqrt(r2)) - 0.5f)));
        var v = vecData[i];
        if (up)
        {
            newPos[i] = pos;
            if (G > 0.25f)
            {
                // Lifting the finger changes velocity only. Without a poke, stickiness 0.1 at
                // height 1 becomes 0.1 + 0.015 = 0.115, which takes 0.23 off the z velocity at
                // speed 1.
                float h = pos.Z, s = materialStickiness, kick = 0f;
                if (h > 0f)
                {
                    if (G > 0.7f && pokeEffect > 0.01f) { s = s - pokeEffect; kick = h * pokeEffect * 0.05f; }
                    s = s + h * s * 0.15f;
                }
                v.velocity.Y += kick;
                v.velocity.Z += s * currentPhysicsSpeed * -2f;
            }
            return;
        }
        if (G > 0.25f && v.childBubbles != null)
        {
            // Touching the centre pops the bubble and frees its ring. The centre is flattened in
            // both buffers, so neighbours handled later in this pass read the new depth; the fixed
            // flags last until the next Frame clears them.
            foreach (var r in v.childBubbles) vecData[r].isBubble = false;
            v.isBubble = false;
            v.childBubbles = null;
            prevPos[i] = new Vector3(pos.X, pos.Y, 0f);
            newPos[i] = new Vector3(pos.X, pos.Y, 0f);
            return;
        }
        if (v.isBubble) { newPos[i] = pos; return; }
        if (G > 0.25f && isFixedDuringSwipe) v.isCurrentlyFixed = true;
        // These neighbours exist because Touch passes inner vertices only.
        var R = prevPos[i + 1]; var Up = prevPos[i - xmax]; var L = prevPos[i - 1]; var Dn = prevPos[i + xmax];
        var DR = prevPos[i + xmax + 1]; var UL = prevPos[i - xmax - 1];
        var target = new Vector3(pos.X + delta.X * G, pos.Y + delta.Y * G, pos.Z);
        float c = relativeMovementConstraint;
        // Gives up the sideways move if it would leave the vertex more than 0.2 * 10 = 2 units
        // from one of its four direct neighbours at the default constraint.
        if (D2(target, R) > (c * xSize) * (c * xSize) || D2(target, L) > (c * xSize) * (c * xSize)
            || D2(target, Dn) > (c * ySize) * (c * ySize) || D2(target, Up) > (c * ySize) * (c * ySize))
            target = pos;
        float ps = fingerPressStrength;
        // The first value caps the second, so repeated presses cannot deepen without end. From
        // flat with press 0.5 and full influence they are 1.7 and 0.5, so depth is 0.5; the blend
        // and the averaging with flat neighbours bring the new z to 0.09.
        float a = (0.5f * G + 0.5f) * 3.4f * ps;
        float b = pos.Z + G * ps;
        float depth = ps > 0 ? MathF.Min(a, b) : MathF.Max(a, b);
        target.Z = (R.Z + L.Z + Dn.Z + Up.Z + 6f * Lerp(depth, pos.Z, 0.7f)) / 10f;
        // The level is compared by number: 50 to 75 shortens the move, 75 and above cancels a
        // flipping one, and 75 itself does both. The pairs are the outer edges of the six
        // triangles around the vertex.
        int lvl = (int)flipProtectionLevel;
        (Vector3, Vector3)[] pairs = { (R, Up), (Up, UL), (UL, L), (L, Dn), (Dn, DR), (DR, R) };
        if (lvl >= 50 && lvl <= 75)
            foreach (var (f1, f2) in pairs) target = StopShortOfEdge(pos, target, f1, f2);
        if (lvl >= 75 && pairs.Any(q => IsFlip(q.Item1 - target, q.Item2 - target))) target = pos;
        newPos[i] = target;
    }

    /// <summary>
    /// Sign of the cross product in x and y. With the neighbours in place, R at (1, 0) and Up at
    /// (0, -1) give -1, no flip; a positive value means the triangle has turned over.
    /// </summary>
    static bool IsFlip(Vector3 a, Vector3 b) => a.X * b.Y - a.Y * b.X > 0f;

    /// <summary>
    /// The low flip guard, as written: where the move from old to new crosses the line through b1
    /// and b2 (only x and y are examined), the vertex stops at 90 % of the way to that line.
    /// </summary>
    static Vector3 StopShortOfEdge(Vector3 old, Vector3 nw, Vector3 b1, Vector3 b2)
    {
        // 1. parallel lines: the move stands
        float h = (old.X - nw.X) * (b1.Y - b2.Y) - (old.Y - nw.Y) * (b1.X - b2.X);
        if (h == 0f) return nw;
        // 2. where the two lines meet
        float l = old.X * nw.Y - nw.X * old.Y;
        float m = b1.X * b2.Y - b1.Y * b2.X;
        float px = (l * (b1.X - b2.X) - (old.X - nw.X) * m) / h;
        float py = ((b1.Y - b2.Y) * l - (old.Y - nw.Y) * m) / h;
        // 3. does the move reach it? Along x when x changes, else along y
        bool crossing;
        // Starting exactly on the line counts as crossing it, ending exactly on it does not.
        if (nw.X > old.X) crossing = old.X <= px && px < nw.X;
        else if (nw.X < old.X) crossing = nw.X < px && px <= old.X;
        else if (nw.Y > old.Y) crossing = old.Y <= py && py < nw.Y;
        else if (nw.Y < old.Y) crossing = nw.Y < py && py <= old.Y;
        else return nw;
        // 4. stop short of the line, keeping the new depth
        return crossing ? new Vector3(Lerp(old.X, px, 0.9f), Lerp(old.Y, py, 0.9f), nw.Z) : nw;
    }
    static float D2(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y);

    void CreateBubbleEffect()
    {
        if (bubbleFrequency <= 0f) return;
        int n = (int)((1f - bubbleFrequency) * 250f);
        // When n is 1 or less no number is drawn here, which matters for keeping two generators in
        // step. At frequency 0.5, n is 125 and only a draw of 0 goes on.
        if ((n <= 1 ? 0 : rng.Range(0, n)) != 0) return;
        int cx = rng.Range(3, xmax - 3), cy = rng.Range(3, ymax - 3);
        int c = vi(cx, cy);
        // Requires the 7 x 7 block around the centre to be free of bubbles; drawing the centre at
        // least 3 cells from the edge keeps this scan inside the grid.
        for (int y = cy - 3; y <= cy + 3; y++)
            for (int x = cx - 3; x <= cx + 3; x++)
                if (vecData[vi(x, y)].isBubble) return;
        if (vecData[c].isCurrentlyFixed) return;
        newPos[c].Z = isStickyBubble ? -3f : -2.5f;
        // Ten entries for eight neighbours. The two repeats are direct neighbours, whose depth is
        // merely set again or skipped as already a bubble; a repeated diagonal would be pulled
        // inwards twice.
        var ring = new List<int> { c + 1, c - 1, c - 1, c + xmax, c - xmax, c - xmax, c + 1 + xmax, c - 1 - xmax, c - 1 + xmax, c + 1 - xmax };
        if (isStickyBubble) { vecData[c].isBubble = true; vecData[c].isCurrentlyFixed = true; vecData[c].childBubbles = ring; }
        foreach (var e in ring)
        {
            var v = vecData[e];
            if (v.isBubble || v.isCurrentlyFixed) continue;
            int dx = e % xmax - cx, dy = e / xmax - cy;
            // Diagonal neighbours move 12 % of the way to the centre and rise to 0.3, direct ones
            // only rise to 0.5, which rounds the rim.
            if (Math.Abs(dx) == 1 && Math.Abs(dy) == 1)
            {
                newPos[e].X = Lerp(newPos[e].X, newPos[c].X, 0.12f);
                newPos[e].Y = Lerp(newPos[e].Y, newPos[c].Y, 0.12f);
                newPos[e].Z = 0.6f * 0.5f;
            }
            else newPos[e].Z = 0.5f;
            if (isStickyBubble) { v.isBubble = true; v.isCurrentlyFixed = true; }
        }
    }
}
