using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>Groups of the live slime's tuning that an animation may take over for a while.</summary>
[Flags]
public enum TuningParts
{
    None = 0,
    /// <summary>How freely the surface moves: movement constraint, held during a swipe, physics speed.</summary>
    Movement = 1,
    /// <summary>How deep a finger presses in.</summary>
    Press = 2,
    /// <summary>The surface's look and feel: refraction, tightness, bubbles.</summary>
    Surface = 4,
    /// <summary>How fast it calms down and the ambient light it brings.</summary>
    Settle = 8,
    All = Movement | Press | Surface | Settle,
}

/// <summary>The live slime's tuning values as they stood at one moment.</summary>
public readonly record struct SlimeTuning(
    float RelativeMovementConstraint, bool IsFixedDuringSwipe, float PhysicsSpeed,
    float FingerPressStrength,
    float RefractionLevel, float TightnessFactor, float BubbleFrequency,
    float VelocityDecay, Color AmbientLightColor)
{
    public static SlimeTuning Of(Slimer s) => new(
        s.relativeMovementConstraint, s.isFixedDuringSwipe, s.physicsSpeed,
        s.fingerPressStrength,
        s.refractionLevel, s.tightnessFactor, s.bubbleFrequency,
        s.velocityDecay, s.ambientLightColor);

    /// <summary>Writes the values of <paramref name="parts"/> back into the slime; the others stay as they are.</summary>
    public void ApplyTo(Slimer s, TuningParts parts)
    {
        if ((parts & TuningParts.Movement) != 0)
        {
            s.relativeMovementConstraint = RelativeMovementConstraint;
            s.isFixedDuringSwipe = IsFixedDuringSwipe;
            s.physicsSpeed = PhysicsSpeed;
        }
        if ((parts & TuningParts.Press) != 0) s.fingerPressStrength = FingerPressStrength;
        if ((parts & TuningParts.Surface) != 0)
        {
            s.refractionLevel = RefractionLevel;
            s.tightnessFactor = TightnessFactor;
            s.bubbleFrequency = BubbleFrequency;
        }
        if ((parts & TuningParts.Settle) != 0)
        {
            s.velocityDecay = VelocityDecay;
            s.ambientLightColor = AmbientLightColor;
        }
    }
}

/// <summary>
/// A scoped take-over of the live slime's tuning: made by <see cref="Slimer.OverrideTuning"/>, it
/// remembers the values of its parts, and disposing it puts exactly those back, once. Whoever holds it
/// may change those values freely meanwhile.
/// </summary>
public sealed class TuningOverride : IDisposable
{
    readonly Slimer slime;
    readonly TuningParts parts;
    bool restored;

    internal TuningOverride(Slimer slime, TuningParts parts)
    {
        this.slime = slime;
        this.parts = parts;
        Saved = SlimeTuning.Of(slime);
    }

    /// <summary>The slime's tuning when the override began.</summary>
    public SlimeTuning Saved { get; }

    /// <summary>Puts the remembered parts back (only the first call does).</summary>
    public void Dispose()
    {
        if (restored) return;
        restored = true;
        Saved.ApplyTo(slime, parts);
    }
}

public sealed partial class Slimer
{
    /// <summary>Takes over the tuning of <paramref name="parts"/> until the returned scope is disposed.</summary>
    public TuningOverride OverrideTuning(TuningParts parts) => new(this, parts);
}
