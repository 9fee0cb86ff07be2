using System.Collections.ObjectModel;
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>Physics state of one vertex of the live slime's grid.</summary>
public struct VectorData
{
    /// <summary>Border vertex; never moves.</summary>
    public bool isPermanentlyFixed;
    /// <summary>Held this frame (border, finger during a swipe, sticky bubble): no velocity, no spring moves.</summary>
    public bool isCurrentlyFixed;
    /// <summary><see cref="isCurrentlyFixed"/> of the previous frame.</summary>
    public bool isLastFixed;
    /// <summary>Cleared every frame.</summary>
    public bool isFlipped;
    /// <summary>Part of a sticky bubble.</summary>
    public bool isBubble;
    /// <summary>On the centre of a sticky bubble: its ring vertices.</summary>
    public List<int>? childBubbles;
    public bool isTorn;
    /// <summary>Velocity in units per step.</summary>
    public Vector3 velocity;
    /// <summary>The springs this vertex owns.</summary>
    public ConstraintList constraints;

    public VectorData(bool isFixed)
    {
        this = default;
        isPermanentlyFixed = isFixed;
        constraints = new ConstraintList();
    }

    public readonly void AddConstraint(int i, float restDistance, float strength) =>
        constraints.Add(new Constraint(i, restDistance, strength));
}

/// <summary>One spring, stored on the vertex that made it; relaxing it moves both ends.</summary>
public struct Constraint
{
    /// <summary>The other vertex.</summary>
    public int i;
    public float restDistance;
    public float strength;
    public bool isActive;

    public Constraint(int i, float restDistance, float strength)
    {
        this.i = i;
        this.restDistance = restDistance;
        this.strength = strength;
        isActive = true;
    }
}

/// <summary>
/// A vertex's springs. Every change through the list counts in <see cref="Version"/>: the spring
/// pass works from its own copy of the springs and takes them again when a list's version moves.
/// </summary>
public sealed class ConstraintList : Collection<Constraint>
{
    public int Version { get; private set; }

    protected override void InsertItem(int index, Constraint item)
    {
        base.InsertItem(index, item);
        Version++;
    }

    protected override void SetItem(int index, Constraint item)
    {
        base.SetItem(index, item);
        Version++;
    }

    protected override void RemoveItem(int index)
    {
        base.RemoveItem(index);
        Version++;
    }

    protected override void ClearItems()
    {
        base.ClearItems();
        Version++;
    }
}

/// <summary>What the slime keeps per touch id.</summary>
public sealed class FingerData
{
    public Vector3 averageLocalDelta;
}

/// <summary>A captured frame with the finger points of that moment.</summary>
public sealed class SlimeCaptureFrame
{
    public Texture2D? tx;
    public List<Vector3> fingers = new();
}

/// <summary>How much of the decorations is drawn and which texture folder is read.</summary>
public enum RenderQuality
{
    Low = 10,
    High = 100,
}

/// <summary>
/// One touch as the slime's step sees it: its id and its last and current points in the slime's
/// local space, whether it went down or lifted this frame, and whether it is the tutorial's demo finger.
/// </summary>
public readonly struct SlimeTouch
{
    public SlimeTouch(int id, Vector3 last, Vector3 cur, bool down, bool up)
    {
        Id = id; Last = last; Cur = cur; Down = down; Up = up;
    }

    public int Id { get; }
    public Vector3 Last { get; }
    public Vector3 Cur { get; }
    public bool Down { get; }
    public bool Up { get; }
    public bool IsDemo => Id == Slimer.DemoFingerId;
}
