/*
 * Checks that disposing an override restores the tuning groups it was opened for and leaves the
 * rest as changed. Each case reads the slime's own values, opens the override, applies Loose to
 * all parts and disposes.
 */
using Mossbud.Platform;
using Mossbud.Slime;
using Xunit;

namespace Mossbud.Tests.Slime;

public class SlimeTuningTests
{
    static readonly SlimeTuning Loose = new(0.01f, false, 0.38f, 0f, 1.2f, 0.5f, 0.9f, 0.2f, new Color(0.3f, 0.2f, 0.1f, 1f));

    static void Set(Slimer s, SlimeTuning t) => t.ApplyTo(s, TuningParts.All);

    [Theory]
    [InlineData(TuningParts.Movement)]
    [InlineData(TuningParts.Movement | TuningParts.Press)]
    [InlineData(TuningParts.Movement | TuningParts.Press | TuningParts.Surface)]
    [InlineData(TuningParts.All)]
    public void An_override_puts_back_exactly_its_parts_and_only_once(TuningParts parts)
    {
        using var fx = new SlimerFixture();
        var s = fx.Slime;
        var own = SlimeTuning.Of(s);
        // Record equality needs just one differing field to pass this, so keep each value in Loose
        // unlike the fixture's.
        Assert.NotEqual(Loose, own);

        // Opened before the change, because these are the values that disposal brings back.
        var scope = s.OverrideTuning(parts);
        Set(s, Loose);
        scope.Dispose();

        // Starts from Loose and takes back the slime's own values group by group, so a field
        // restored without its flag also fails.
        var expected = Loose;
        if ((parts & TuningParts.Movement) != 0)
            expected = expected with { RelativeMovementConstraint = own.RelativeMovementConstraint, IsFixedDuringSwipe = own.IsFixedDuringSwipe, PhysicsSpeed = own.PhysicsSpeed };
        if ((parts & TuningParts.Press) != 0) expected = expected with { FingerPressStrength = own.FingerPressStrength };
        if ((parts & TuningParts.Surface) != 0)
            expected = expected with { RefractionLevel = own.RefractionLevel, TightnessFactor = own.TightnessFactor, BubbleFrequency = own.BubbleFrequency };
        if ((parts & TuningParts.Settle) != 0) expected = expected with { VelocityDecay = own.VelocityDecay, AmbientLightColor = own.AmbientLightColor };
        Assert.Equal(expected, SlimeTuning.Of(s));

        // A second disposal (a stir's end step after an early one) leaves later changes alone.
        Set(s, Loose);
        scope.Dispose();
        Assert.Equal(Loose, SlimeTuning.Of(s));
    }
}
