using System.Numerics;

namespace Mossbud.Platform;

/// <summary>Axes of a 2D body that the solver leaves alone.</summary>
[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A dynamic 2D body: a circle (the <see cref="CircleCollider2D"/> of the same object) that falls under
/// <see cref="Physics2D.Gravity"/> and collides with the other bodies and with every enabled collider
/// that has no body (the static world). Its object's transform follows the body after each physics step;
/// moving the transform by hand places the body there. Rotation is about z, in degrees.
/// </summary>
public sealed class Rigidbody2D : Component
{
    float mass = 1f;
    RigidbodyConstraints2D constraints;

    // Solver state, in world units; the angle is kept in radians.
    internal Vector2 position;
    internal float angle;
    internal Vector2 velocity;
    internal float angularVelocity;
    internal float sleepTime;
    internal bool asleep;
    internal CircleCollider2D? circle;
    internal float radius;
    internal Vector2 scaledOffset;
    internal int slot = -1;
    // What the body last wrote to its transform, to notice a move made by hand.
    internal Vector3 writtenLocalPosition;
    internal Quaternion writtenLocalRotation;

    public float Mass { get => mass; set => mass = MathF.Max(1e-4f, value); }
    public float GravityScale { get; set; } = 1f;
    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }
    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public RigidbodyConstraints2D Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value) return;
            constraints = value;
            ApplyConstraints();
            Physics2D.WakeAll();
        }
    }

    public Vector2 Velocity
    {
        get => velocity;
        set { velocity = value; ApplyConstraints(); if (value != Vector2.Zero) WakeUp(); }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => angularVelocity * Mathf.Rad2Deg;
        set { angularVelocity = value * Mathf.Deg2Rad; ApplyConstraints(); if (value != 0f) WakeUp(); }
    }

    /// <summary>The body's position in the world plane (after the last step or move).</summary>
    public Vector2 Position => position;

    /// <summary>The body's angle about z in degrees.</summary>
    public float Rotation => angle * Mathf.Rad2Deg;

    public bool IsSleeping => asleep;
    public void WakeUp() { asleep = false; sleepTime = 0f; }
    public void Sleep() { asleep = true; velocity = Vector2.Zero; angularVelocity = 0f; }

    internal bool PositionFrozen => (constraints & RigidbodyConstraints2D.FreezePosition) == RigidbodyConstraints2D.FreezePosition;
    internal bool RotationFrozen => (constraints & RigidbodyConstraints2D.FreezeRotation) != 0;

    /// <summary>True when the body can move this step (awake and not frozen in place).</summary>
    internal bool Moves => !asleep && (constraints & RigidbodyConstraints2D.FreezeAll) != RigidbodyConstraints2D.FreezeAll;

    internal float InvMass => PositionFrozen ? 0f : 1f / mass;

    internal float InvInertia
    {
        get
        {
            if (RotationFrozen || circle is null) return 0f;
            float r = MathF.Max(radius, 1e-3f);
            return 1f / (0.5f * mass * r * r);
        }
    }

    internal void ApplyConstraints()
    {
        if ((constraints & RigidbodyConstraints2D.FreezePositionX) != 0) velocity.X = 0f;
        if ((constraints & RigidbodyConstraints2D.FreezePositionY) != 0) velocity.Y = 0f;
        if ((constraints & RigidbodyConstraints2D.FreezeRotation) != 0) angularVelocity = 0f;
    }

    // A copy starts outside the solver, awake, with the template's velocities.
    protected override void OnCloned(Component source)
    {
        slot = -1;
        asleep = false;
        sleepTime = 0f;
        circle = null;
    }

    protected override void OnEnable()
    {
        circle = GetComponent<CircleCollider2D>();
        if (circle is not null) circle.attachedBody = this;
        ReadTransform();
        Physics2DSystem.Ensure(World.Current).Add(this);
    }

    protected override void OnDisable()
    {
        if (circle is not null && circle.attachedBody == this) circle.attachedBody = null;
        if (World.HasCurrent) World.Current.GetSystem<Physics2DSystem>()?.Remove(this);
    }

    /// <summary>Takes the body's place from its transform (at enable, and after a move made by hand).</summary>
    internal void ReadTransform()
    {
        var t = transform;
        var p = t.Position;
        position = new Vector2(p.X, p.Y);
        var q = t.Rotation;
        angle = 2f * MathF.Atan2(q.Z, q.W);
        writtenLocalPosition = t.LocalPosition;
        writtenLocalRotation = t.LocalRotation;
    }

    internal bool MovedByHand => transform.LocalPosition != writtenLocalPosition || transform.LocalRotation != writtenLocalRotation;
}

/// <summary>What a body learns when it starts touching another collider.</summary>
public readonly struct Collision2D
{
    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; init; }
    /// <summary>This object's own collider.</summary>
    public Collider2D OtherCollider { get; init; }
    /// <summary>The other collider's body, or null for the static world.</summary>
    public Rigidbody2D? Rigidbody { get; init; }
    /// <summary>The other's velocity minus this one's, just before they met.</summary>
    public Vector2 RelativeVelocity { get; init; }
    public Vector2 Point { get; init; }
    /// <summary>Points from the other collider towards this one.</summary>
    public Vector2 Normal { get; init; }
    public GameObject gameObject => Collider.gameObject;
}

/// <summary>Implemented by components that want to hear when their object's body starts touching something.</summary>
public interface ICollisionEnter2DHandler
{
    void OnCollisionEnter2D(Collision2D collision);
}
