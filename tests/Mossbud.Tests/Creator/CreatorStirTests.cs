/*
 * Checks the stirring phases of the creator at their real pace, with the fixture's fast stirs
 * turned off. A test opens the wizard through Started, skips the base with PastBase when it is not
 * the subject, and then holds, lifts or renews a simulated finger while frames are stepped.
 * Physics takes a snapshot of the slime before a stir, to be compared after it ends or is undone.
 * Time is measured by counting frames, so a Release must be followed by a step before the next
 * touch can count as new.
 */
using Mossbud.Creator;
using Mossbud.Platform;
using Mossbud.Slime;
using static Mossbud.Creator.SlimeCreator;
using ElemType = Mossbud.Slime.CreateElement.ElemType;

namespace Mossbud.Tests.Creator;

/// <summary>The stirs: they move on only while the player stirs, and give back every value they change.</summary>
public class CreatorStirTests
{
    /// <summary>
    /// Length in seconds of one harness step as these tests count it; it turns the frame counts
    /// from StirUntil into times.
    /// </summary>
    const float Frame = 1f / 30f;

    /// <summary>
    /// One completed creation takes the wizard out of onboarding, which has no undo or cancel, and
    /// both are needed here. The caller owns the returned fixture and disposes it.
    /// </summary>
    static CreatorFixture Started(IReadOnlyDictionary<string, string>? config = null)
    {
        var f = new CreatorFixture(config, fastStirs: false);
        f.UnlockAll();
        CreatorFixture.CompletedCreations(1);
        f.Open();
        return f;
    }

    /// <summary>Through the base stir quickly (fast-forward), then the camera settles.</summary>
    static void PastBase(CreatorFixture f)
    {
        // SkipHeld is static, so it must be cleared again or the stir under test would be
        // fast-forwarded as well.
        GameUtils.SkipHeld = true;
        f.Creator.OnCreateProto(f.Button(ElemType.proto, "glossy"));
        f.StepTo(State.ColorSelect);
        GameUtils.SkipHeld = false;
        f.Game.Step(40);
    }

    /// <summary>
    /// Value tuples compare item by item, so one Assert.Equal covers the whole snapshot, including
    /// which audio source is in use. Without a source the pitch reads 0. Take it before the stir
    /// starts, since the stir changes these values.
    /// </summary>
    static (float constraint, bool fixedSwipe, float speed, float press, float refraction, float tight, float bubbles, float decay, AudioSource? move, float pitch) Physics(Slimer s) =>
        (s.relativeMovementConstraint, s.isFixedDuringSwipe, s.physicsSpeed, s.fingerPressStrength, s.refractionLevel, s.tightnessFactor,
         s.bubbleFrequency, s.velocityDecay, s.audioSlimeMove, s.audioSlimeMove?.Pitch ?? 0f);

    [Fact]
    public void The_base_stir_takes_its_stirring_time_with_a_new_touch_for_each_ingredient()
    {
        using var f = Started();
        // Glossy: glue (1) and activator (2), 0.6 s a unit: 1.8 s of stirring, then 0.8 s.
        f.Creator.OnCreateProto(f.Button(ElemType.proto, "glossy"));
        f.Game.Step(40);
        Assert.Equal(State.ProtoStir, f.Creator.state);
        Assert.True(f.Creator.StirPanel!.ActiveSelf);
        var renderer = f.Slime.myRenderer!;
        // Two materials are drawn during the stir, the lower queue first.
        Assert.Equal(new[] { 2100, 2900 }, renderer.SharedMaterials.Select(m => m!.RenderQueue));
        // The first material must not write depth, or it could hide what is drawn after it. The
        // fallback of 1 makes the check fail if the property is missing.
        Assert.Equal(0f, renderer.SharedMaterials[0]!.GetFloat(Material.ZWrite, 1f));

        // No finger: nothing moves in 10 s.
        f.Game.StepSeconds(10f);
        Assert.Equal(State.ProtoStir, f.Creator.state);
        Assert.Equal(0f, f.Creator.StirSlider!.valTo, 3);

        int first = f.StirUntil(() => f.Creator.StirSlider!.curMarker == 1);
        // One unit of glue at 0.6 s, give or take two frames: 16 to 20 frames.
        Assert.InRange(first * Frame, 0.6f - 2 * Frame, 0.6f + 2 * Frame);
        // The same touch goes on stirring: the second ingredient waits for a new one.
        f.Stir(60);
        // Those 60 frames are 2 s, more than the 1.2 s the activator needs, yet the slider rests
        // near 0.5. The markers split it evenly by ingredient, not by time, which would put the
        // stop at a third.
        Assert.Equal(State.ProtoStir, f.Creator.state);
        Assert.InRange(f.Creator.StirSlider!.valTo, 0.49f, 0.52f);
        f.Game.Release();
        f.Game.Step();
        int rest = f.StirUntil(() => f.Creator.state == State.ColorSelect);
        // The activator's two units take 1.2 s and the closing pause 0.8 s, so 2 s within three
        // frames.
        Assert.InRange(rest * Frame, 1.2f + 0.8f - 3 * Frame, 1.2f + 0.8f + 3 * Frame);
        Assert.Single(renderer.SharedMaterials);
        Assert.Equal(System.Numerics.Vector3.Zero, f.Slime.transform.Position);
        Assert.Empty(f.Game.Errors);
    }

    [Fact]
    public void Undo_and_cancel_during_the_base_stir_give_back_the_bases_own_values()
    {
        using var f = Started();
        f.Creator.OnCreateProto(f.Button(ElemType.proto, "butter"));
        f.Game.Step(2);
        // What the base itself is, read from its file.
        var record = SlimeStorage.GetSlimeData("butter");
        f.Stir(20);
        // Proves that the stir has changed the value by now; without this the equalities after the
        // undo could pass with nothing restored.
        Assert.NotEqual(record.relativeMovementConstraint, f.Slime.relativeMovementConstraint);
        f.Creator.OnUndoClick();
        f.Game.Step(3);
        Assert.Equal(State.ProtoSelect, f.Creator.state);
        var s = f.Slime;
        Assert.Equal(record.relativeMovementConstraint, s.relativeMovementConstraint);
        Assert.Equal(record.isFixedDuringSwipe, s.isFixedDuringSwipe);
        Assert.Equal(record.tightnessFactor, s.tightnessFactor);
        Assert.Equal(record.bubbleFrequency, s.bubbleFrequency);
        Assert.Equal(record.velocityDecay, s.velocityDecay);
        Assert.Equal(record.fingerPressStrength, s.fingerPressStrength);
        Assert.Single(s.myRenderer!.SharedMaterials);
        Assert.Equal(record.audioMove!.pitch, s.audioSlimeMove!.Pitch, 3);
        Assert.False(f.Creator.StirPanel!.ActiveSelf);

        // A cancel in the middle of a stir: the same, and the creator closes.
        f.Game.Release();
        // The finger from the first stir has to be seen as lifted for a frame, or the second stir
        // would get no new touch.
        f.Game.Step();
        f.Creator.OnCreateProto(f.Button(ElemType.proto, "butter"));
        f.Game.Step(2);
        f.Stir(20);
        // Cancelling takes two calls, the request and its confirmation, and the creator is
        // expected to be closed only after the second.
        f.Creator.OnCreateCancel();
        f.Creator.OnCreateCancelConfirm();
        f.Game.Step(2);
        Assert.Equal(State.Inactive, f.Creator.state);
        Assert.Equal(record.relativeMovementConstraint, s.relativeMovementConstraint);
        Assert.Equal(record.velocityDecay, s.velocityDecay);
        Assert.Single(s.myRenderer!.SharedMaterials);
    }

    [Theory]
    [InlineData("coral", 5f)]
    [InlineData("shadow_plum", 7.5f)]
    public void The_colour_stir_spreads_a_spot_and_takes_its_time(string colorName, float seconds)
    {
        using var f = Started();
        PastBase(f);
        var color = (CreateElementColor)f.Data.GetElement(ElemType.color, colorName)!;
        bool eyeShadow = color.colorType == ProtoColorType.EyeShadow;
        var before = Physics(f.Slime);
        var light = f.Slime.DirectionalLight!.Color;
        f.Creator.OnCreateColor(f.Button(ElemType.color, colorName));
        f.Game.Step(2);
        // The spreading spot is an extra material at the end of the renderer's list, and it must
        // be gone once the colour is done.
        var spot = f.Slime.myRenderer!.SharedMaterials[^1]!;
        Assert.Equal("Spot", spot.Name);
        Assert.Equal(2, f.Slime.myRenderer.SharedMaterials.Length);
        Assert.True((eyeShadow ? f.Creator.eyeShadowColorParticles : f.Creator.colorParticles)!.gameObject.ActiveSelf);
        if (eyeShadow) Assert.Same(f.Creator.EyeshadowAudio, f.Slime.audioSlimeMove);
        // The two frames stepped before StirUntil belong to the stir as well and are added to its
        // count. For coral the sum is 1 + 5 + 0.8 = 6.8 s, for the eye shadow 9.3 s.
        int frames = f.StirUntil(() => f.Creator.state == State.ChildrenSelect) + 2;
        // One second of growing, the stirring time, the pause.
        Assert.InRange(frames * Frame, 1f + seconds + 0.8f - 0.2f, 1f + seconds + 0.8f + 0.2f);
        var after = Physics(f.Slime);
        // The snapshot includes the move sound, so for an eye shadow this also shows that its own
        // audio was swapped back.
        Assert.Equal(before, after);
        Assert.Single(f.Slime.myRenderer.SharedMaterials);
        Assert.Equal(color.color, f.Slime.textureOverrideColor);
        if (eyeShadow)
        {
            // The light is the one thing an eye shadow keeps after the stir: it takes the hue of
            // the colour at a saturation of 0.75. Other colours leave the creator's original
            // light.
            Assert.NotEqual(light, f.Slime.DirectionalLight.Color);
            GameUtils.RGBToHSV(f.Slime.DirectionalLight.Color, out float h, out float sat, out _);
            GameUtils.RGBToHSV(color.color, out float ch, out _, out _);
            Assert.Equal(ch, h, 2);
            Assert.Equal(0.75f, sat, 2);
        }
        else Assert.Equal(f.Creator.origLightColor, f.Slime.DirectionalLight.Color);
    }

    [Fact]
    public void Without_a_finger_the_colour_creeps_in_the_second_phase_and_stops_in_the_third()
    {
        using var f = Started();
        PastBase(f);
        f.Creator.OnCreateColor(f.Button(ElemType.color, "mint"));
        f.Game.StepSeconds(11f);
        Assert.Equal(State.ColorStir, f.Creator.state);
        // 10 s of phase 2 at a twentieth: half a second of 2.5 s, out of 5 s.
        Assert.InRange(f.Creator.StirSlider!.valTo, 0.09f, 0.105f);
        // With a finger the rest of phase 2 passes; in phase 3 lifting it stops everything.
        f.StirUntil(() => f.Creator.StirSlider!.valTo >= 0.6f);
        f.Game.Release();
        f.Game.Step();
        float v = f.Creator.StirSlider.valTo;
        f.Game.StepSeconds(5f);
        Assert.Equal(v, f.Creator.StirSlider.valTo);
        Assert.Equal(State.ColorStir, f.Creator.state);
    }

    [Fact]
    public void Undo_during_the_colour_stir_puts_the_bases_colour_back_and_every_value()
    {
        using var f = Started();
        PastBase(f);
        var before = Physics(f.Slime);
        var baseColor = f.Slime.textureOverrideColor;
        f.Creator.OnCreateColor(f.Button(ElemType.color, "shadow_teal"));
        f.Stir(60);
        f.Creator.OnUndoClick();
        f.Game.Step(2);
        Assert.Equal(State.ColorSelect, f.Creator.state);
        Assert.Equal(before, Physics(f.Slime));
        Assert.Equal(f.Creator.protoColor, f.Slime.textureOverrideColor);
        // Undo puts the original light back even for an eye shadow, which would have kept its own
        // light had the stir been finished.
        Assert.Equal(f.Creator.origLightColor, f.Slime.DirectionalLight!.Color);
        Assert.Single(f.Slime.myRenderer!.SharedMaterials);
        Assert.False(f.Creator.eyeShadowColorParticles!.gameObject.ActiveSelf);
        _ = baseColor;
    }

    [Fact]
    public void The_decoration_stir_waits_for_a_touch_on_the_slime_and_bursts_at_each_new_one()
    {
        using var f = Started();
        PastBase(f);
        f.Creator.OnCreateColor(f.Button(ElemType.color, "None"));
        f.StepTo(State.ChildrenSelect);
        f.Game.Step(40);
        var before = Physics(f.Slime);
        f.ChooseDecoration("__deco_stars");
        f.Game.Step(5);
        Assert.Equal(State.ChildrenStir, f.Creator.state);
        f.Game.StepSeconds(5f);
        Assert.Equal(0, f.Slime.PlacedChildCount);
        // A touch that starts over the interface does not count.
        var panel = ((RectTransform)f.Creator.StirPanel!.transform).ScreenBounds.Center;
        // The finger goes down in the middle of the stir panel. Where a touch starts decides
        // whether it counts, so holding it for more frames places nothing.
        f.Game.Press(panel.X, panel.Y);
        f.Game.Step(3);
        Assert.Equal(0, f.Slime.PlacedChildCount);
        f.Game.Release();
        f.Game.Step();
        // A new touch on the slime: a burst of (150 / 40) + 1 steps, then one step a frame.
        var c = f.SlimeOnScreen;
        f.Game.Press(c.X, c.Y);
        f.Game.Step();
        int burst = f.Slime.PlacedChildCount;
        // 150 / 40 is a whole-number division: 3, plus 1 makes 4 steps in the burst. With the
        // frame's own step that is 5, the lower end of the range.
        Assert.InRange(burst, 5, 7);
        // While the finger stirs, a piece a frame.
        f.Stir(10);
        // Ten frames bring nine or ten pieces, which leaves room for one frame at the start of the
        // stir; lifting the finger then stops the count.
        Assert.InRange(f.Slime.PlacedChildCount, burst + 9, burst + 10);
        int held = f.Slime.PlacedChildCount;
        f.Game.Release();
        f.Game.Step(10);
        Assert.Equal(held, f.Slime.PlacedChildCount);
        // Undo now: the rest is placed at once, then the decoration goes again, and the values come back.
        f.Creator.OnUndoClick();
        f.Game.Step(3);
        Assert.Equal(State.ChildrenSelect, f.Creator.state);
        // The pieces already placed are not kept: undo takes the whole decoration off the slime
        // and returns to the choice of the same round.
        Assert.Empty(f.Slime.decoData);
        var after = Physics(f.Slime);
        Assert.Equal(before.constraint, after.constraint);
        Assert.Equal(before.fixedSwipe, after.fixedSwipe);
        Assert.Equal(before.press, after.press);
    }

    [Fact]
    public void A_slime_with_two_materials_warns_and_the_wizard_still_goes_on()
    {
        using var f = Started();
        PastBase(f);
        var r = f.Slime.myRenderer!;
        // The colour stir expects a single material, to which it adds its spot. A copy of the
        // first breaks that condition before the colour is chosen.
        r.SharedMaterials = new[] { r.SharedMaterials[0], new Material(r.SharedMaterials[0]!) };
        f.Creator.OnCreateColor(f.Button(ElemType.color, "lemon"));
        f.Game.Step(3);
        Assert.Contains(f.Game.Warnings, w => w.Contains("Expected material count is 1"));
        // Three frames are far less than the 5 s of a colour stir: the stir is skipped, but the
        // chosen colour is still applied, so the recipe and the slime agree.
        Assert.Equal(State.ChildrenSelect, f.Creator.state);
        Assert.Equal(f.Data.GetElement(ElemType.color, "lemon") is CreateElementColor c ? c.color : default, f.Slime.textureOverrideColor);
    }

    [Fact]
    public void The_action_panel_variant_falls_back_to_zero_for_an_unknown_mode()
    {
        // The value carries its own quotes, yet the logged message shows a bare 7, so the setting
        // is read as a quoted string.
        using var f = Started(new Dictionary<string, string> { ["CreateActionPanelMode"] = "\"7\"" });
        f.Creator.InitActions();
        Assert.Contains(f.Game.Errors, e => e.Contains("Illegal CreateActionPanelMode: 7"));
        // After logging the error the creator still needs a usable panel, so an unknown mode
        // selects variant 0, and its ActionPanel2 must be found inside it.
        Assert.Equal("ActionsPanelV0", f.Creator.ActionModeTransform!.Name);
        Assert.NotNull(GameUtils.FindChildByName(f.Creator.ActionModeTransform, "ActionPanel2"));
    }
}
