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
/// A vertex's springs. The spring pass works from its own copy of them: every change through a list
/// counts in the surface's <see cref="SpringChanges"/>, which tells the slime to take them again.
/// </summary>
public sealed class ConstraintList : Collection<Constraint>
{
    /// <summary>The change count of the surface whose springs these are (set when the slime takes them).</summary>
    internal SpringChanges? Changes { get; set; }

    protected override void InsertItem(int index, Constraint item)
    {
        base.InsertItem(index, item);
        Changed();
    }

    protected override void SetItem(int index, Constraint item)
    {
        base.SetItem(index, item);
        Changed();
    }

    protected override void RemoveItem(int index)
    {
        base.RemoveItem(index);
        Changed();
    }

    protected override void ClearItems()
    {
        base.ClearItems();
        Changed();
    }

    void Changed()
    {
        if (Changes is { } c) c.Count++;
    }
}

/// <summary>How many times the spring lists of one surface have changed.</summary>
sealed class SpringChanges
{
    public int Count;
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
