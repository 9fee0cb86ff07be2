/*
 * Simulates circle bodies in 2D against each other and against static colliders, behind a static
 * front that forwards settings and manual steps to the solver of the current world. Frame time and
 * manual time both enter Advance, which banks them in one accumulator and spends them in whole
 * calls of Step. Step copies the bodies into an array indexed by slot, and contacts and islands
 * refer to bodies by that slot, so the body list must not change until the results are written
 * back. Contacts are rebuilt in each step; only their impulses and touch flags carry over, in a
 * dictionary keyed by collider ids. Collision callbacks are queued while contacts are found and
 * run last, once the transforms hold the new positions.
 */
using System.Numerics;

namespace Mossbud.Platform;

/// <summary>Settings of the 2D solver, and a manual step for tools and tests.</summary>
public static partial class Physics2D
{
    /// <summary>World acceleration of every body (units per second squared).</summary>
    public static Vector2 Gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    /// <summary>Seconds of one solver step; frames run as many steps as their scaled time holds.</summary>
    public static float FixedDeltaTime
    {
        get => System.FixedDeltaTime;
        // Keeps a step between 1/480 s and 0.1 s. A value of 0 becomes 1/480, so the loop in
        // Advance still takes time off its accumulator.
        set => System.FixedDeltaTime = Math.Clamp(value, 1f / 480f, 0.1f);
    }

    /// <summary>Whether bodies on these two layers collide (every pair does by default).</summary>
    public static bool GetIgnoreLayerCollision(int a, int b) => !System.LayersCollide(a, b);

    /// <summary>
    /// Passes the inverse of ignore, because the solver's matrix records which layers do collide.
    /// </summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => System.SetLayersCollide(a, b, !ignore);

    /// <summary>Runs solver steps for <paramref name="seconds"/> now (left-over time waits for the next call or frame).</summary>
    public static void Simulate(float seconds) => System.Advance(seconds);

    /// <summary>Wakes every sleeping body (something they rested on may have gone).</summary>
    public static void WakeAll() { if (World.HasCurrent) World.Current.GetSystem<Physics2DSystem>()?.WakeAll(); }

    /// <summary>
    /// Looks the solver up on each use, so the settings belong to whichever world is current. Where
    /// that world has no solver yet, even reading Gravity adds one; WakeAll does its own lookup and
    /// adds none.
    /// </summary>
    static Physics2DSystem System => Physics2DSystem.Ensure(World.Current);
}

/// <summary>
/// The fixed-step solver of the 2D bodies, run early in every frame (before the start and update
/// callbacks, so those see this frame's positions and collisions).
///
/// A step: the bodies are copied into a flat array; gravity and damping; contacts between circles
/// found by a sweep along x, and between circles and the static colliders, kept from one step to the
/// next by collider ids (their impulses warm-start the next step, which lets stacks rest); sequential
/// impulses for friction and non-penetration, with speculative contacts so a fast ball cannot pass
/// through a wall; the positions; a few passes that push overlapping shapes apart without adding
/// speed; island sleeping; then the bodies, their transforms and the collision-enter calls. The order
/// of work depends only on the bodies' enabling order and positions, so a seeded game repeats
/// exactly. Nothing is allocated once the arrays have grown to the scene's size.
/// </summary>
sealed class Physics2DSystem : IWorldSystem
{
    public FramePhase Phase => FramePhase.EarlyUpdate;
    public int Order => 50;

    public Vector2 Gravity = new(0f, -9.81f);
    public float FixedDeltaTime = 1f / 60f;
    /// <summary>
    /// Solving one contact disturbs its neighbours, so the pass is repeated; more passes carry
    /// weight further through a stack within one step, at a cost that grows with the contact count.
    /// </summary>
    const int VelocityIterations = 10;
    const int PositionIterations = 3;
    const int MaxStepsPerFrame = 4;
    /// <summary>
    /// The overlap that SolvePositions leaves alone, and also the gap that still counts as
    /// touching. Pushing shapes fully apart would let a resting contact flicker between touching
    /// and not touching.
    /// </summary>
    const float LinearSlop = 0.005f;
    const float Baumgarte = 0.2f;
    const float MaxCorrection = 0.2f;
    /// <summary>
    /// Contacts are created this far before the shapes meet, so the velocity solver can limit the
    /// approach before there is an overlap.
    /// </summary>
    const float SpeculativeMargin = 0.04f;
    /// <summary>
    /// Approach speeds up to this get no bounce. Gravity alone adds about 0.16 per step at the
    /// default settings, which would otherwise keep a resting ball hopping.
    /// </summary>
    const float RestitutionThreshold = 1f;
    const float MaxTranslation = 2f;
    const float LinearSleepTolerance = 0.01f;
    const float AngularSleepTolerance = 2f * Mathf.Deg2Rad;
    const float TimeToSleep = 0.5f;

    readonly List<Rigidbody2D> bodies = new();
    readonly List<Collider2D> statics = new();
    /// <summary>
    /// One row per layer and one bit per partner layer. SetLayersCollide writes both mirrored bits,
    /// so the matrix stays symmetric.
    /// </summary>
    readonly uint[] layerMatrix = new uint[32];
    /// <summary>
    /// Indexed by body slot and refilled at the start of each step. Changes made here reach the
    /// Rigidbody2D objects only in WriteBodies.
    /// </summary>
    Body[] state = new Body[32];
    int[] sweep = new int[32];
    int sweepCount;
    Shape[] shapes = new Shape[8];
    int shapeCount;
    Vector2[] shapeVerts = new Vector2[32], shapeNormals = new Vector2[32];
    Contact[] contacts = new Contact[64];
    int contactCount;
    Dictionary<long, CachedImpulse> previous = new(), current = new();
    readonly List<PendingEnter> enters = new();
    int[] islandParent = new int[32];
    float[] islandMinSleep = new float[32];
    /// <summary>
    /// Time received but not yet simulated; it carries over between calls, so many short frames
    /// still add up to whole steps.
    /// </summary>
    float accumulator;

    /// <summary>A body's copy for one step.</summary>
    struct Body
    {
        public Vector2 p, v, offset;
        public float angle, w, radius, invMass, invI;
        /// <summary>
        /// The circle's extent along x, widened by the speculative margin. Set only for solid
        /// bodies, just before the sweep.
        /// </summary>
        public float minX, maxX;
        public int layer;
        public bool moves, solid, anchor;
        /// <summary>
        /// The circle's centre in world space. The offset turns with the body, so the centre must
        /// be computed again after p or angle changes, which is why SolvePositions asks for it
        /// afresh.
        /// </summary>
        public Vector2 Center => offset == Vector2.Zero ? p : p + Rotate(offset, angle);
    }

    /// <summary>A static collider for one step: a circle, or a convex outline with outward normals.</summary>
    struct Shape
    {
        public Collider2D collider;
        public int layer, first, count;
        public bool circle;
        public Vector2 center, min, max;
        public float radius;
    }

    struct Contact
    {
        public int a, b;                 // body slots; b = -1 against a static shape
        public int shape;
        public Collider2D colliderB;     // the static collider, or body b's circle
        public long key;
        public Vector2 normal;           // from a towards b
        /// <summary>
        /// Arms from each body's position, not from its circle's centre, to the contact point. With
        /// an offset circle the normal impulse can therefore turn the body too.
        /// </summary>
        public Vector2 rA, rB;
        public float separation, friction, restitution;
        public float normalMass, tangentMass;
        /// <summary>
        /// Running totals for the step, not the change of one pass. They start from the previous
        /// step's values, and StoreImpulses saves what they end at.
        /// </summary>
        public float normalImpulse, tangentImpulse;
        /// <summary>
        /// The relative speed along the normal that the solver aims for: negative allows some
        /// approach, positive demands a bounce.
        /// </summary>
        public float velocityBias;
        public bool touching;
    }

    struct CachedImpulse { public float normal, tangent; public bool touching; }

    /// <summary>
    /// Holds object references rather than slots, because a handler that gets a body removed causes
    /// the slots to be renumbered while the queue is still being worked through.
    /// </summary>
    struct PendingEnter { public Rigidbody2D body; public Collider2D own, other; public Rigidbody2D? otherBody; public Vector2 relative, point, normal; }

    public Physics2DSystem() => Array.Fill(layerMatrix, uint.MaxValue);

    public static Physics2DSystem Ensure(World w)
    {
        var s = w.GetSystem<Physics2DSystem>();
        if (s is null) { s = new Physics2DSystem(); w.AddSystem(s); }
        return s;
    }

    public void Add(Rigidbody2D body)
    {
        // A slot of 0 or more marks a body that is already listed, so adding it twice does
        // nothing.
        if (body.slot >= 0) return;
        body.slot = bodies.Count;
        bodies.Add(body);
        body.WakeUp();
    }

    public void Remove(Rigidbody2D body)
    {
        if (body.slot < 0) return;
        bodies.RemoveAt(body.slot);
        // Later bodies move down by one, so their slots must be rewritten to match their list
        // index. Moving the last body into the hole would be cheaper but would change the solving
        // order.
        for (int i = body.slot; i < bodies.Count; i++) bodies[i].slot = i;
        body.slot = -1;
        // Sleeping bodies may have been resting on the removed one and would otherwise hang in the
        // air.
        WakeAll();
    }

    public void WakeAll()
    {
        foreach (var b in bodies) b.WakeUp();
    }

    /// <summary>
    /// Needs the bit in both rows. Layer numbers wrap at 32, so layer 33 is treated as layer 1.
    /// </summary>
    public bool LayersCollide(int a, int b) => (layerMatrix[a & 31] & (1u << (b & 31))) != 0 && (layerMatrix[b & 31] & (1u << (a & 31))) != 0;

    public void SetLayersCollide(int a, int b, bool collide)
    {
        a &= 31; b &= 31;
        if (collide) { layerMatrix[a] |= 1u << b; layerMatrix[b] |= 1u << a; }
        else { layerMatrix[a] &= ~(1u << b); layerMatrix[b] &= ~(1u << a); }
        // A sleeping body may have lost its support or gained an obstacle through the change.
        WakeAll();
    }

    public void Run(World world) => Advance(world.Clock.DeltaTime);

    public void Advance(float seconds)
    {
        if (seconds <= 0f) return;
        accumulator += seconds;
        int steps = 0;
        // The small tolerance lets a frame that falls short of a full step by rounding alone still
        // run it. With 1/60 s steps, 0.05 s gives three steps; 0.2 s stops at four, and the
        // remaining 0.13 s or so is dropped below.
        while (accumulator >= FixedDeltaTime - 1e-6f && steps < MaxStepsPerFrame)
        {
            accumulator -= FixedDeltaTime;
            Step(FixedDeltaTime);
            steps++;
        }
        // A long stall is not caught up: the world slows down instead of spiralling.
        if (steps == MaxStepsPerFrame && accumulator > FixedDeltaTime) accumulator = 0f;
        // The tolerance above can take slightly more time than was banked; the tiny debt is
        // forgotten.
        if (accumulator < 0f) accumulator = 0f;
    }

    // ------------------------------------------------------------------ one step

    void Step(float h)
    {
        if (bodies.Count == 0) return;
        // The order matters. Contacts measure approach speed after gravity but before any contact
        // impulse, the warm start must precede the velocity passes that build on its totals, and
        // sleep must be settled before the write so that zeroed speeds reach the bodies.
        ReadBodies();
        ReadStatics();
        Integrate(h);
        FindContacts(h);
        WarmStart();
        for (int i = 0; i < VelocityIterations; i++) SolveVelocities();
        IntegratePositions(h);
        for (int i = 0; i < PositionIterations; i++) SolvePositions();
        StoreImpulses();
        UpdateSleep(h);
        WriteBodies();
        RaiseEnters();
    }

    void ReadBodies()
    {
        int n = bodies.Count;
        // The old contents can be dropped, because both arrays are filled again from the bodies in
        // each step.
        if (state.Length < n) { state = new Body[n * 2]; sweep = new int[n * 2]; }
        for (int i = 0; i < n; i++)
        {
            var b = bodies[i];
            // A body whose transform was changed from outside takes its new pose from there before
            // the copy; otherwise the solver would continue from its old position and overwrite
            // the move.
            if (b.MovedByHand) { b.ReadTransform(); b.WakeUp(); }
            var c = b.circle;
            ref var s = ref state[i];
            s.p = b.position; s.v = b.velocity; s.angle = b.angle; s.w = b.angularVelocity;
            s.layer = b.gameObject.Layer;
            // A body without an active, non-trigger circle makes no contacts, but it still moves
            // under gravity and its own velocity.
            s.solid = c is not null && c.IsActiveAndEnabled && !c.IsTrigger;
            if (c is null) { b.radius = 0f; b.scaledOffset = Vector2.Zero; }
            else
            {
                var sc = b.transform.LossyScale;
                // A circle stays a circle under uneven scale by taking the larger axis without its
                // sign: radius 0.5 at scale (2, -3) becomes 1.5.
                b.radius = c.Radius * MathF.Max(MathF.Abs(sc.X), MathF.Abs(sc.Y));
                b.scaledOffset = c.Offset == Vector2.Zero ? Vector2.Zero : c.Offset * new Vector2(sc.X, sc.Y);
            }
            s.radius = b.radius; s.offset = b.scaledOffset;
            s.moves = b.Moves;
            s.anchor = (b.Constraints & RigidbodyConstraints2D.FreezeAll) == RigidbodyConstraints2D.FreezeAll;
            // Zero inverse mass acts as infinite mass: impulses leave such a body unchanged while
            // it still pushes others.
            s.invMass = s.moves ? b.InvMass : 0f;
            s.invI = s.moves ? b.InvInertia : 0f;
        }
    }

    void ReadStatics()
    {
        statics.Clear();
        shapeCount = 0;
        int verts = 0;
        var all = Collider2D.enabled;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            // Colliders attached to a body take part through that body's circle, so only
            // unattached ones count as static.
            if (c.IsTrigger || c.attachedBody is not null) continue;
            // Must come before the ref below is taken, since resizing replaces the array and a ref
            // taken earlier would write to the old one.
            if (shapeCount == shapes.Length) Array.Resize(ref shapes, shapes.Length * 2);
            ref var sh = ref shapes[shapeCount];
            sh.collider = c;
            sh.layer = c.gameObject.Layer;
            if (c is CircleCollider2D circle)
            {
                sh.circle = true;
                sh.center = circle.WorldCenter;
                sh.radius = circle.WorldRadius;
                sh.min = sh.center - new Vector2(sh.radius); sh.max = sh.center + new Vector2(sh.radius);
                shapeCount++;
                continue;
            }
            // The shape count has not been raised yet, so a collider without a usable polygon
            // leaves its half-filled slot to the next one.
            if (!c.RefreshSolverPolygon()) continue;
            var poly = c.solverPolygon;
            int n = poly.Length;
            if (verts + n > shapeVerts.Length)
            {
                // Both arrays share their indices, so they are grown to the same length.
                Array.Resize(ref shapeVerts, Math.Max(shapeVerts.Length * 2, verts + n));
                Array.Resize(ref shapeNormals, shapeVerts.Length);
            }
            // Outward normals point right of the edges of a counter-clockwise outline.
            float area = 0f;
            // Twice the signed area, of which only the sign is used. The unit square (0,0), (1,0),
            // (1,1), (0,1) gives 2, so side is 1 and its bottom edge gets the normal (0,-1). The
            // same outline listed clockwise gives -2, and side turns the normals outward again.
            for (int k = 0, j = n - 1; k < n; j = k++) area += poly[j].X * poly[k].Y - poly[k].X * poly[j].Y;
            float side = area >= 0f ? 1f : -1f;
            var min = poly[0]; var max = poly[0];
            for (int k = 0; k < n; k++)
            {
                var e = poly[(k + 1) % n] - poly[k];
                float len = e.Length();
                shapeVerts[verts + k] = poly[k];
                // An edge of almost no length has no direction, so it gets a zero normal, which
                // Closest skips.
                shapeNormals[verts + k] = len < 1e-6f ? Vector2.Zero : side * new Vector2(e.Y, -e.X) / len;
                min = Vector2.Min(min, poly[k]); max = Vector2.Max(max, poly[k]);
            }
            sh.circle = false;
            sh.first = verts; sh.count = n;
            sh.min = min; sh.max = max;
            verts += n;
            shapeCount++;
            statics.Add(c);
        }
    }

    void Integrate(float h)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            ref var s = ref state[i];
            if (!s.moves) continue;
            var b = bodies[i];
            s.v += h * b.GravityScale * Gravity;
            // This form of damping cannot reverse the velocity however large the drag: a drag of
            // 60 at 1/60 s halves it, where subtracting h * drag would stop the body dead.
            s.v *= 1f / (1f + h * b.Drag);
            s.w *= 1f / (1f + h * b.AngularDrag);
            var c = b.Constraints;
            // Frozen axes are cleared after gravity and damping, so that gravity does not build up
            // speed along them.
            if ((c & RigidbodyConstraints2D.FreezePositionX) != 0) s.v.X = 0f;
            if ((c & RigidbodyConstraints2D.FreezePositionY) != 0) s.v.Y = 0f;
            if ((c & RigidbodyConstraints2D.FreezeRotation) != 0) s.w = 0f;
        }
    }

    // ------------------------------------------------------------------ contacts

    void FindContacts(float h)
    {
        contactCount = 0;

        // Circles against circles: a sweep over the left edges, kept sorted from one step to the next.
        sweepCount = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            ref var s = ref state[i];
            if (!s.solid) continue;
            float x = s.Center.X, r = s.radius + SpeculativeMargin;
            s.minX = x - r; s.maxX = x + r;
            sweep[sweepCount++] = i;
        }
        // Insertion sort by left edge, with the lower slot first on equal edges. The tie rule
        // fixes the order of contacts, and the solver's result depends on that order.
        for (int i = 1; i < sweepCount; i++)
        {
            int v = sweep[i]; float key = state[v].minX; int j = i - 1;
            while (j >= 0 && (state[sweep[j]].minX > key || (state[sweep[j]].minX == key && sweep[j] > v))) { sweep[j + 1] = sweep[j]; j--; }
            sweep[j + 1] = v;
        }
        for (int i = 0; i < sweepCount; i++)
        {
            int ia = sweep[i];
            ref var A = ref state[ia];
            var ca = A.Center;
            for (int j = i + 1; j < sweepCount; j++)
            {
                int ib = sweep[j];
                ref var B = ref state[ib];
                // The list is sorted by left edge, so once one circle starts beyond A's right
                // edge, the later ones do too.
                if (B.minX > A.maxX) break;
                if (!A.moves && !B.moves) continue;
                if (!LayersCollide(A.layer, B.layer)) continue;
                var d = B.Center - ca;
                float reach = A.radius + B.radius + SpeculativeMargin;
                if (d.LengthSquared() > reach * reach) continue;
                float dist = d.Length();
                // Coincident centres have no direction between them, so a fixed upward normal
                // replaces a division by zero.
                var n = dist > 1e-6f ? d / dist : Vector2.UnitY;
                float sep = dist - A.radius - B.radius;
                // Touching an awake body wakes a sleeping one. The copies in state were taken
                // earlier, so this step still uses the masses read at its start.
                if (bodies[ia].asleep != bodies[ib].asleep && sep <= LinearSlop) { bodies[ia].WakeUp(); bodies[ib].WakeUp(); }
                // The lower slot is always "a", so a pair's normal (and its cached friction) keeps its sense.
                if (ia < ib) AddContact(ia, ib, -1, bodies[ib].circle!, n, sep, h);
                else AddContact(ib, ia, -1, bodies[ia].circle!, -n, sep, h);
            }
        }

        // Moving circles against the static world.
        for (int i = 0; i < bodies.Count; i++)
        {
            ref var A = ref state[i];
            if (!A.solid || !A.moves) continue;
            var c = A.Center;
            float reach = A.radius + SpeculativeMargin;
            for (int k = 0; k < shapeCount; k++)
            {
                ref var sh = ref shapes[k];
                // A cheap test against the bounding box, before the layer check and the exact
                // distance.
                if (c.X + reach < sh.min.X || c.X - reach > sh.max.X || c.Y + reach < sh.min.Y || c.Y - reach > sh.max.Y) continue;
                if (!LayersCollide(A.layer, sh.layer)) continue;
                if (!Closest(k, c, A.radius, out var n, out float sep)) continue;
                AddContact(i, -1, k, sh.collider, n, sep, h);
            }
        }
    }

    static Vector2 Rotate(Vector2 v, float a)
    {
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    /// <summary>The normal (from the circle towards the shape) and the gap between a circle and a static shape, when within reach.</summary>
    bool Closest(int shape, Vector2 c, float r, out Vector2 normal, out float separation)
    {
        ref var sh = ref shapes[shape];
        normal = default; separation = 0f;
        float reach = r + SpeculativeMargin;
        if (sh.circle)
        {
            var d = sh.center - c;
            float full = reach + sh.radius;
            if (d.LengthSquared() > full * full) return false;
            float dist = d.Length();
            normal = dist > 1e-6f ? d / dist : -Vector2.UnitY;
            separation = dist - r - sh.radius;
            return true;
        }
        // The face of greatest separation; near its ends, the corner.
        float best = float.NegativeInfinity; int face = -1;
        for (int k = 0; k < sh.count; k++)
        {
            var nrm = shapeNormals[sh.first + k];
            // Degenerate edges have no facing. If all of them are like this, face stays -1 and no
            // contact is reported.
            if (nrm == Vector2.Zero) continue;
            float s = Vector2.Dot(nrm, c - shapeVerts[sh.first + k]);
            // Lying further than the reach outside a single face line is enough to rule out
            // contact with a convex shape.
            if (s > reach) return false;
            if (s > best) { best = s; face = k; }
        }
        if (face < 0) return false;
        var a = shapeVerts[sh.first + face];
        var b = shapeVerts[sh.first + (face + 1) % sh.count];
        var faceNormal = shapeNormals[sh.first + face];
        // With the centre inside the outline, best is negative and the nearest face is the
        // shortest way out, so the corner tests apply only to a centre outside.
        if (best >= 1e-6f)
        {
            var edge = b - a;
            if (Vector2.Dot(c - a, edge) <= 0f) return Corner(a, c, r, reach, out normal, out separation);
            // Beyond an edge's end, the corner is nearest. For the unit square and a circle at
            // (1.1, 1.1) with radius 0.2, both near faces report 0.1, yet the corner (1,1) is
            // 0.141 away, which gives a separation of -0.059 and a diagonal normal.
            if (Vector2.Dot(c - b, -edge) <= 0f) return Corner(b, c, r, reach, out normal, out separation);
        }
        normal = -faceNormal;
        separation = best - r;
        return true;

        static bool Corner(Vector2 v, Vector2 c, float r, float reach, out Vector2 normal, out float separation)
        {
            var d = c - v;
            float dist = d.Length();
            normal = dist > 1e-6f ? -d / dist : -Vector2.UnitY;
            separation = dist - r;
            return dist <= reach;
        }
    }

    /// <summary>
    /// Friction is the geometric mean, so a frictionless collider makes the pair slide; for bounce,
    /// the livelier collider wins. The inner maximum keeps a negative product out of the square
    /// root.
    /// </summary>
    static (float friction, float restitution) Mix(Collider2D a, Collider2D b) =>
        (MathF.Sqrt(MathF.Max(0f, a.Friction * b.Friction)), MathF.Max(a.Bounciness, b.Bounciness));

    /// <summary>
    /// Gives the same key whichever collider comes first: ids 7 and 3 put 3 in the upper half and 7
    /// in the lower. The uint cast stops a negative id from spreading its sign bits into the upper
    /// half.
    /// </summary>
    static long Key(Collider2D a, Collider2D b)
    {
        int x = Math.Min(a.id, b.id), y = Math.Max(a.id, b.id);
        return ((long)x << 32) | (uint)y;
    }

    void AddContact(int a, int b, int shape, Collider2D colliderB, Vector2 n, float separation, float h)
    {
        if (contactCount == contacts.Length) Array.Resize(ref contacts, contacts.Length * 2);
        ref var k = ref contacts[contactCount++];
        ref var A = ref state[a];
        var ownA = bodies[a].circle!;
        var cA = A.Center;
        var pA = cA + n * A.radius;
        // The contact point lies midway across the gap or overlap, so both bodies use the same
        // point for their arms.
        var point = pA + n * (separation * 0.5f);
        var mix = Mix(ownA, colliderB);
        k.a = a; k.b = b; k.shape = shape; k.colliderB = colliderB; k.key = Key(ownA, colliderB);
        k.normal = n; k.separation = separation;
        k.friction = mix.friction; k.restitution = mix.restitution;
        k.rA = point - A.p;
        k.rB = b >= 0 ? point - state[b].p : Vector2.Zero;

        float imB = 0f, iiB = 0f;
        if (b >= 0) { imB = state[b].invMass; iiB = state[b].invI; }
        var t = new Vector2(n.Y, -n.X);
        float rnA = Cross(k.rA, n), rnB = Cross(k.rB, n), rtA = Cross(k.rA, t), rtB = Cross(k.rB, t);
        // The velocity change that a unit impulse along the normal causes, through both masses and
        // both spins. Its inverse turns a speed error into an impulse, and zero stands for a pair
        // that cannot be moved.
        float kn = A.invMass + imB + A.invI * rnA * rnA + iiB * rnB * rnB;
        float kt = A.invMass + imB + A.invI * rtA * rtA + iiB * rtB * rtB;
        k.normalMass = kn > 0f ? 1f / kn : 0f;
        k.tangentMass = kt > 0f ? 1f / kt : 0f;

        // Approach speed before this step's impulses: a bounce target, and the test for a touch.
        var relative = RelativeVelocity(ref k);
        float vn = Vector2.Dot(relative, n);
        // Across a gap, the bodies may approach just fast enough to close it in this step: 0.02 at
        // 1/60 s allows 1.2. When already in contact, an approach at 5 with restitution 0.5 asks
        // for separation at 2.5.
        k.velocityBias = separation > 0f ? -separation / h : (vn < -RestitutionThreshold ? -k.restitution * vn : 0f);
        // Judges where the pair would be at the end of the step: a gap of 0.02 closing at 3 would
        // become an overlap of 0.03 after 1/60 s, so it counts as touching now.
        k.touching = separation + MathF.Min(vn, 0f) * h <= LinearSlop;

        bool wasTouching = false;
        if (previous.TryGetValue(k.key, out var old))
        {
            k.normalImpulse = old.normal;
            k.tangentImpulse = old.tangent;
            wasTouching = old.touching;
        }
        else { k.normalImpulse = 0f; k.tangentImpulse = 0f; }

        // Only the change to touching queues a callback. A lasting touch is remembered through the
        // cache, while a pair that had no contact in the previous step counts as new.
        if (k.touching && !wasTouching)
        {
            var bodyA = bodies[a];
            var bodyB = b >= 0 ? bodies[b] : null;
            // Each body gets its own view: the normal points towards it, and the relative velocity
            // is the other's minus its own.
            enters.Add(new PendingEnter { body = bodyA, own = ownA, other = colliderB, otherBody = bodyB, relative = relative, point = point, normal = -n });
            if (bodyB is not null)
                enters.Add(new PendingEnter { body = bodyB, own = colliderB, other = ownA, otherBody = bodyA, relative = -relative, point = point, normal = n });
        }
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static Vector2 VelocityAt(ref Body s, Vector2 r) => s.v + new Vector2(-s.w * r.Y, s.w * r.X);

    Vector2 RelativeVelocity(ref Contact k)
    {
        var vA = VelocityAt(ref state[k.a], k.rA);
        return k.b >= 0 ? VelocityAt(ref state[k.b], k.rB) - vA : -vA;
    }

    /// <summary>
    /// The impulse acts on b and its opposite on a, matching a normal that points from a to b.
    /// Against a static shape, only a changes.
    /// </summary>
    void Apply(ref Contact k, Vector2 impulse)
    {
        ref var A = ref state[k.a];
        A.v -= A.invMass * impulse;
        A.w -= A.invI * Cross(k.rA, impulse);
        if (k.b < 0) return;
        ref var B = ref state[k.b];
        B.v += B.invMass * impulse;
        B.w += B.invI * Cross(k.rB, impulse);
    }

    void WarmStart()
    {
        // The totals in the contacts already count as applied in SolveVelocities, so the
        // velocities must receive them first. Starting near the last solution lets a stack settle
        // in few passes.
        for (int i = 0; i < contactCount; i++)
        {
            ref var k = ref contacts[i];
            var t = new Vector2(k.normal.Y, -k.normal.X);
            Apply(ref k, k.normalImpulse * k.normal + k.tangentImpulse * t);
        }
    }

    void SolveVelocities()
    {
        for (int i = 0; i < contactCount; i++)
        {
            ref var k = ref contacts[i];
            var n = k.normal;
            var t = new Vector2(n.Y, -n.X);
            ref var A = ref state[k.a];
            var vA = A.v; float wA = A.w;
            var rA = k.rA;
            float imA = A.invMass, iiA = A.invI;

            if (k.b < 0)
            {
                // Against the static world.
                var dv = -(vA + new Vector2(-wA * rA.Y, wA * rA.X));
                // Friction uses the normal impulse gathered so far, and the normal part follows it
                // so that non-penetration has the last word.
                float maxF = k.friction * k.normalImpulse;
                float newT = Math.Clamp(k.tangentImpulse - k.tangentMass * Vector2.Dot(dv, t), -maxF, maxF);
                var pt = (newT - k.tangentImpulse) * t;
                k.tangentImpulse = newT;
                vA -= imA * pt; wA -= iiA * Cross(rA, pt);

                dv = -(vA + new Vector2(-wA * rA.Y, wA * rA.X));
                // The limit applies to the total and not to this pass's change, so a later pass
                // may take back part of an earlier push, while the total never pulls the bodies
                // together.
                float newN = MathF.Max(k.normalImpulse - k.normalMass * (Vector2.Dot(dv, n) - k.velocityBias), 0f);
                var pn = (newN - k.normalImpulse) * n;
                k.normalImpulse = newN;
                vA -= imA * pn; wA -= iiA * Cross(rA, pn);
                A.v = vA; A.w = wA;
                continue;
            }

            ref var B = ref state[k.b];
            var vB = B.v; float wB = B.w;
            var rB = k.rB;
            float imB = B.invMass, iiB = B.invI;

            // Friction, bounded by the normal impulse.
            var rel = vB + new Vector2(-wB * rB.Y, wB * rB.X) - vA - new Vector2(-wA * rA.Y, wA * rA.X);
            float maxFriction = k.friction * k.normalImpulse;
            // With friction 0.5 and a normal total of 2, the tangent total is held within -1 and
            // 1; inside that range it stops all sliding, and at its ends the surfaces slip.
            float tangent = Math.Clamp(k.tangentImpulse - k.tangentMass * Vector2.Dot(rel, t), -maxFriction, maxFriction);
            var p = (tangent - k.tangentImpulse) * t;
            k.tangentImpulse = tangent;
            vA -= imA * p; wA -= iiA * Cross(rA, p);
            vB += imB * p; wB += iiB * Cross(rB, p);

            // Non-penetration (and the speculative gap, which may still close this step).
            rel = vB + new Vector2(-wB * rB.Y, wB * rB.X) - vA - new Vector2(-wA * rA.Y, wA * rA.X);
            float normal = MathF.Max(k.normalImpulse - k.normalMass * (Vector2.Dot(rel, n) - k.velocityBias), 0f);
            p = (normal - k.normalImpulse) * n;
            k.normalImpulse = normal;
            vA -= imA * p; wA -= iiA * Cross(rA, p);
            vB += imB * p; wB += iiB * Cross(rB, p);
            A.v = vA; A.w = wA;
            B.v = vB; B.w = wB;
        }
    }

    void IntegratePositions(float h)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            ref var s = ref state[i];
            if (!s.moves) continue;
            var move = h * s.v;
            float len = move.Length();
            // The velocity is cut along with the move, so the two stay consistent. At 1/60 s, a
            // speed of 300 would move 5 units; both are scaled by 0.4, leaving 2 units and a speed
            // of 120.
            if (len > MaxTranslation) { s.v *= MaxTranslation / len; move *= MaxTranslation / len; }
            s.p += move;
            s.angle += h * s.w;
        }
    }

    /// <summary>Pushes overlapping shapes apart by position only (no speed is added).</summary>
    void SolvePositions()
    {
        for (int i = 0; i < contactCount; i++)
        {
            ref var k = ref contacts[i];
            ref var A = ref state[k.a];
            float imA = A.invMass, imB = k.b >= 0 ? state[k.b].invMass : 0f;
            if (imA + imB <= 0f) continue;

            // The separation is measured again here, because the positions have moved since the
            // contact was found and earlier corrections in this pass may have moved them further.
            var cA = A.Center;
            Vector2 n; float sep;
            if (k.b >= 0)
            {
                ref var B = ref state[k.b];
                var d = B.Center - cA;
                float dist = d.Length();
                n = dist > 1e-6f ? d / dist : k.normal;
                sep = dist - A.radius - B.radius;
            }
            else if (!Closest(k.shape, cA, A.radius, out n, out sep)) continue;

            // Corrects a fifth of the overlap beyond the slop in each pass, to avoid overshoot
            // where contacts compete. A separation of -0.105 gives -0.02, so two bodies of equal
            // mass move 0.01 each; the cap of 0.2 is reached at an overlap of 1.005.
            float C = Math.Clamp(Baumgarte * (sep + LinearSlop), -MaxCorrection, 0f);
            if (C >= 0f) continue;
            var p = (-C / (imA + imB)) * n;
            A.p -= imA * p;
            if (k.b >= 0) state[k.b].p += imB * p;
        }
    }

    void StoreImpulses()
    {
        (previous, current) = (current, previous);
        // Only this step's contacts are kept, so a pair that has parted leaves no old impulse for
        // its next meeting.
        previous.Clear();
        for (int i = 0; i < contactCount; i++)
        {
            ref var k = ref contacts[i];
            previous[k.key] = new CachedImpulse { normal = k.normalImpulse, tangent = k.tangentImpulse, touching = k.touching };
        }
        // "current" now holds the step before last and is cleared at the next store.
        current.Clear();
    }

    // ------------------------------------------------------------------ sleep

    /// <summary>Bodies touching each other form islands; an island that has been still long enough sleeps as one.</summary>
    void UpdateSleep(float h)
    {
        int n = bodies.Count;
        if (islandParent.Length < n) { islandParent = new int[n * 2]; islandMinSleep = new float[n * 2]; }
        for (int i = 0; i < n; i++)
        {
            var b = bodies[i];
            ref var s = ref state[i];
            islandParent[i] = i;
            // An awake body that does not move keeps a sleep time of zero, which holds its whole
            // island awake unless it is an anchor.
            if (!s.moves) { if (!b.asleep) b.sleepTime = 0f; continue; }
            bool still = s.v.LengthSquared() <= LinearSleepTolerance * LinearSleepTolerance && MathF.Abs(s.w) <= AngularSleepTolerance;
            // A single step of motion starts the count again, so a body must be still for half a
            // second without a break.
            b.sleepTime = still ? b.sleepTime + h : 0f;
        }
        // A body frozen in place holds others like the static world; it does not join their island.
        for (int i = 0; i < contactCount; i++)
        {
            ref var k = ref contacts[i];
            if (k.b < 0 || !k.touching || state[k.a].anchor || state[k.b].anchor) continue;
            Union(k.a, k.b);
        }
        for (int i = 0; i < n; i++) islandMinSleep[i] = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            if (state[i].anchor) continue;
            var b = bodies[i];
            int r = Find(i);
            // The least rested member decides for the island: times of 0.8, 0.7 and 0.1 give 0.1,
            // and all stay awake. A sleeping member counts as fully rested, so it does not hold
            // the others back.
            islandMinSleep[r] = MathF.Min(islandMinSleep[r], b.asleep ? TimeToSleep : b.sleepTime);
        }
        for (int i = 0; i < n; i++)
        {
            var b = bodies[i];
            if (state[i].anchor || b.asleep || islandMinSleep[Find(i)] < TimeToSleep) continue;
            b.asleep = true;
            // Clears the small speed that remained below the tolerance, so the body does not wake
            // with leftover drift.
            state[i].v = Vector2.Zero;
            state[i].w = 0f;
        }
    }

    int Find(int i)
    {
        // Each visit also links nodes to their grandparents, which shortens the path for later
        // lookups.
        while (islandParent[i] != i) { islandParent[i] = islandParent[islandParent[i]]; i = islandParent[i]; }
        return i;
    }

    void Union(int a, int b)
    {
        int ra = Find(a), rb = Find(b);
        // The smaller slot becomes the root, so parents never have a higher index than their
        // children and no cycle can form.
        if (ra != rb) islandParent[Math.Max(ra, rb)] = Math.Min(ra, rb);
    }

    // ------------------------------------------------------------------ output

    /// <summary>Copies the solved bodies back and moves their transforms (the parents' matrices are computed once per parent).</summary>
    void WriteBodies()
    {
        Transform? lastParent = null;
        Matrix4x4 parentWorld = Matrix4x4.Identity, parentInverse = Matrix4x4.Identity;
        Quaternion parentRotationInverse = Quaternion.Identity;
        for (int i = 0; i < bodies.Count; i++)
        {
            ref var s = ref state[i];
            var b = bodies[i];
            if (!s.moves) continue;
            b.position = s.p; b.velocity = s.v; b.angle = s.angle; b.angularVelocity = s.w;
            var t = b.transform;
            var parent = t.parent;
            // The starting values already fit a body without a parent. Bodies listed in a row
            // under the same parent reuse its matrices.
            if (parent != lastParent)
            {
                lastParent = parent;
                parentWorld = parent is null ? Matrix4x4.Identity : parent.LocalToWorldMatrix;
                // A parent scaled to zero has no inverse; the identity then stands in, and the
                // world position is written as the local one.
                parentInverse = Matrix4x4.Invert(parentWorld, out var inv) ? inv : Matrix4x4.Identity;
                parentRotationInverse = parent is null ? Quaternion.Identity : Quaternion.Inverse(parent.Rotation);
            }
            // The solver knows only x and y, so the world depth is taken from the transform and
            // put back, which keeps the body in its layer of depth.
            float z = Vector3.Transform(t.LocalPosition, parentWorld).Z;
            var local = Vector3.Transform(new Vector3(s.p, z), parentInverse);
            var rotation = parentRotationInverse * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, s.angle);
            t.SetLocalPositionAndRotation(local, rotation);
            // Read back from the transform and not from the values computed above, so the record
            // matches exactly what the transform stores.
            b.writtenLocalPosition = t.LocalPosition;
            b.writtenLocalRotation = t.LocalRotation;
        }
    }

    void RaiseEnters()
    {
        for (int i = 0; i < enters.Count; i++)
        {
            var e = enters[i];
            var collision = new Collision2D
            {
                Collider = e.other, OtherCollider = e.own, Rigidbody = e.otherBody,
                RelativeVelocity = e.relative, Point = e.point, Normal = e.normal,
            };
            var components = e.body.gameObject.components;
            for (int c = 0; c < components.Count; c++)
            {
                // Checked just before each call, so a component that an earlier handler disabled
                // is not called.
                if (components[c] is not ICollisionEnter2DHandler handler || !components[c].IsActiveAndEnabled) continue;
                // An exception is logged against its component and the loop goes on, so one
                // failing handler neither silences the others nor leaves the queue uncleared.
                try { handler.OnCollisionEnter2D(collision); }
                catch (Exception ex) { World.Current.Log.Exception(ex, components[c], "OnCollisionEnter2D"); }
            }
        }
        enters.Clear();
    }
}
