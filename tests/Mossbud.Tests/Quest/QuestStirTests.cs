/*
 * Plays the base, colour and decoration stirs frame by frame, automatically or with a simulated
 * finger, and checks their timing, the slider and the slime's state. Level brings a three-step
 * level as far as the base choice; a test then picks, stirs with Stir or StirUntil, and ends the
 * touch with Lift. That Lift has to come before a wait that is meant to run untouched. The hue
 * test does no stirring: it sets up two materials and calls the automatic colouring directly.
 */
using Mossbud.Platform;
using Mossbud.Quest;
using Mossbud.Slime;
using Mossbud.Tests.Support;
using static Mossbud.Tests.Quest.QuestFixture;

namespace Mossbud.Tests.Quest;

/// <summary>The three stirs: their lengths, the finger that drives them, and what they put back.</summary>
public class QuestStirTests
{
    static Dictionary<string, object> Stirring(bool auto) => new() { ["StirAutoQuest"] = auto ? 1 : 0, ["StirDurationFactorQuest"] = 0.1f };

    /// <summary>A level of three steps with the test's decoration.</summary>
    static QuestManager Level(GameHarness h, bool auto, string deco = "__deco_hearts")
    {
        // Order matters: Start sets up the manager with the remote settings, the levels are then
        // replaced and edited, and Begin starts the edited one. The manager is returned with the
        // base choice open.
        var q = Start(h, remote: Stirring(auto));
        QuestData.Instance!.levels = Levels(3);
        QuestData.Instance.levels[0].decoOptions = new() { deco, "__deco_stars" };
        QuestData.Instance.levels[0].decoAnswer = deco;
        Begin(h, q, 0);
        Play(h, q);
        Until(h, q, QuestManager.State.ProtoSelect);
        return q;
    }

    /// <summary>
    /// Steps while the condition holds and returns simulated seconds, including the frame that
    /// ended it. The 30 s limit makes a stir that never ends fail instead of hanging.
    /// </summary>
    static float Seconds(GameHarness h, Func<bool> running)
    {
        float t = 0f;
        while (running()) { h.Step(); t += 1f / h.Fps; Assert.True(t < 30f); }
        return t;
    }

    [Fact]
    public void With_a_factor_of_a_tenth_the_stirs_take_one_and_a_half_and_one_second_and_45_placement_steps()
    {
        using var h = new GameHarness();
        var q = Level(h, auto: true);
        float frame = 1f / h.Fps;

        Pick(h, q, QuestManager.PROTO_PANEL, "glossy");
        // One frame, two frames with the pour sound, 1.5 s of stirring, the 0.8 s hold.
        Assert.InRange(Seconds(h, () => q.state == QuestManager.State.ProtoStir) + frame, 1.5f + 0.8f + 2 * frame, 1.5f + 0.8f + 5 * frame);
        Assert.False(q.Find("StirSlimePanel")!.ActiveSelf);

        Pick(h, q, QuestManager.COLOR_PANEL, "pink");
        // The drop (0.4 s when automatic) and the two halves of 0.5 s, with no hold.
        Assert.InRange(Seconds(h, () => q.state == QuestManager.State.ColorStir) + frame, 1.4f, 1.4f + 4 * frame);

        Pick(h, q, QuestManager.CHILDREN_PANEL, "__deco_hearts");
        GameUtils.FindDeepChild(q.QuestChildrenColorPanel!, "OkButton")!.GetComponent<Button>()!.onClick.Invoke();
        var s = q.slimer!;
        // The counts below belong to the current decoration, so it has to be in the list before
        // they are read.
        h.StepUntil(() => s.DecoCount > s.currentDecoIndex, 10);
        int frames = 0;
        // One placement step a frame would give 45; the window allows for a few frames lost at
        // either end.
        while (s.CurChildren.Count < s.ChildObjectCount) { h.Step(); frames++; Assert.True(frames < 200); }
        Assert.InRange(frames, 43, 46);
    }

    [Fact]
    public void A_manual_base_stir_stands_still_without_a_finger_and_runs_with_one()
    {
        using var h = new GameHarness();
        var q = Level(h, auto: false);
        Pick(h, q, QuestManager.PROTO_PANEL, "glossy");
        h.StepSeconds(2f);
        Assert.Equal(QuestManager.State.ProtoStir, q.state);
        Assert.True(q.Find("StirSlimePanel")!.ActiveSelf);
        Assert.True(GameUtils.FindDeepChild(q.Find("StirSlimePanel")!, "TextProto")!.ActiveSelf);
        float still = q.StirSlider!.valTo;
        Assert.True(still <= 0f);
        Stir(h, 15);
        Assert.True(q.StirSlider.valTo > 0.2f);
        Lift(h);
        // Once lifted, the slider must keep exactly this value for a second: the base stir has no
        // slow drift, unlike the colour mix.
        float held = q.StirSlider.valTo;
        h.StepSeconds(1f);
        Assert.Equal(held, q.StirSlider.valTo);
        StirUntil(h, () => q.state == QuestManager.State.ColorSelect);
        Lift(h);
    }

    [Fact]
    public void In_a_manual_colour_stir_the_mix_creeps_on_without_a_finger_and_the_fade_waits_for_one()
    {
        using var h = new GameHarness();
        var q = Level(h, auto: false);
        h.StepSeconds(1.5f);
        Pick(h, q, QuestManager.PROTO_PANEL, "glossy");
        StirUntil(h, () => q.state == QuestManager.State.ColorSelect);
        Lift(h);
        Pick(h, q, QuestManager.COLOR_PANEL, "mint");
        var renderer = q.slimer!.myRenderer!;
        h.StepSeconds(1.1f);
        // In the mix without a finger: 5 % of the time passes.
        Assert.Equal(2, renderer.SharedMaterials.Length);
        float slow = q.StirSlider!.valTo;
        Assert.InRange(slow, 0.0001f, 0.1f);
        // Enough stirring to carry the step from the mix into the fade, where the standstill is
        // checked.
        Stir(h, 18);
        Lift(h);
        // In the fade without a finger: nothing moves.
        float fade = q.StirSlider.valTo;
        h.StepSeconds(0.5f);
        Assert.Equal(fade, q.StirSlider.valTo);
        Assert.Equal(QuestManager.State.ColorStir, q.state);
        StirUntil(h, () => q.state == QuestManager.State.ChildrenSelect);
        Lift(h);
        Assert.Single(renderer.SharedMaterials);
    }

    [Fact]
    public void In_a_manual_decoration_stir_nothing_is_placed_without_a_finger_and_a_new_touch_adds_two_steps()
    {
        using var h = new GameHarness();
        var q = Level(h, auto: false, deco: "__deco_stars");
        var s = q.slimer!;
        h.StepSeconds(1.5f);
        Pick(h, q, QuestManager.PROTO_PANEL, "glossy");
        StirUntil(h, () => q.state == QuestManager.State.ColorSelect);
        Lift(h);
        Pick(h, q, QuestManager.COLOR_PANEL, "pink");
        StirUntil(h, () => q.state == QuestManager.State.ChildrenSelect);
        Lift(h);
        Pick(h, q, QuestManager.CHILDREN_PANEL, "__deco_stars");
        GameUtils.FindDeepChild(q.QuestChildrenColorPanel!, "OkButton")!.GetComponent<Button>()!.onClick.Invoke();
        h.Step(30);
        Assert.Equal(0, s.PlacedChildCount);
        // With 90 pieces a step would place 2, so three steps give 6 and the check below accepts 5
        // to 7.
        float perStep = s.ChildObjectCount / 45f;
        h.Press(540, 960);
        h.Step();
        // The touch that begins advances the placing by 45 / 40 + 1 = 2 steps at once, then one for the frame.
        Assert.InRange(s.CurChildren.Count, (int)(3 * perStep) - 1, (int)MathF.Ceiling(3 * perStep) + 1);
        StirUntil(h, () => q.state != QuestManager.State.ChildrenStir);
        Lift(h);
    }

    public static IEnumerable<object[]> Cancels() => new[]
    {
        new object[] { QuestManager.State.ProtoStir },
        new object[] { QuestManager.State.ColorStir },
        new object[] { QuestManager.State.ChildrenStir },
    };

    [Theory]
    [MemberData(nameof(Cancels))]
    public void A_cancel_mid_stir_puts_the_slime_s_settings_back_and_leaves_one_material(QuestManager.State stir)
    {
        using var h = new GameHarness();
        var q = Level(h, auto: false);
        var s = q.slimer!;
        (float, bool, float, float, float) Settings() => (s.relativeMovementConstraint, s.isFixedDuringSwipe, s.physicsSpeed, s.fingerPressStrength, s.audioSlimeMove!.Pitch);
        var before = Settings();
        if (stir == QuestManager.State.ProtoStir)
        {
            // The base stir loosens the base it loads: the settings to come back are that base's own.
            var record = SlimeStorage.GetSlimeData("glossy");
            Pick(h, q, QuestManager.PROTO_PANEL, "glossy");
            h.Step(5);
            // The pitch isn't taken from the base's record, so it is kept from the first reading.
            before = (record.relativeMovementConstraint, record.isFixedDuringSwipe, record.physicsSpeed, record.fingerPressStrength, before.Item5);
        }
        else
        {
            h.StepSeconds(1.5f);
            Pick(h, q, QuestManager.PROTO_PANEL, "glossy");
            StirUntil(h, () => q.state == QuestManager.State.ColorSelect);
            if (stir == QuestManager.State.ChildrenStir)
            {
                Lift(h);
                Pick(h, q, QuestManager.COLOR_PANEL, "pink");
                StirUntil(h, () => q.state == QuestManager.State.ChildrenSelect);
            }
            Lift(h);
            // Read after the earlier steps and before the next pick, because a loaded base brings
            // its own settings and the stir then changes them.
            before = Settings();
            if (stir == QuestManager.State.ColorStir) Pick(h, q, QuestManager.COLOR_PANEL, "mint");
            else
            {
                Pick(h, q, QuestManager.CHILDREN_PANEL, "__deco_hearts");
                GameUtils.FindDeepChild(q.QuestChildrenColorPanel!, "OkButton")!.GetComponent<Button>()!.onClick.Invoke();
            }
            // The finger is up, so a second of waiting leaves the stir unfinished.
            h.StepSeconds(1f);
        }
        Assert.Equal(stir, q.state);
        // Shows that the stir did change the settings; without this the comparison after the
        // cancel could pass with nothing restored.
        Assert.NotEqual(before.Item1, s.relativeMovementConstraint);
        q.OnQuestCancel();
        q.OnQuestCancelConfirm();
        h.Step(2);
        Assert.Equal(before, Settings());
        Assert.Single(s.myRenderer!.SharedMaterials);

        // The next level's colour stir runs (a spot left behind would stop it).
        q.StartLevel(QuestStartSource.Retry, false, false, 0);
        h.Step();
        Play(h, q);
        Until(h, q, QuestManager.State.ProtoSelect);
        h.StepSeconds(1.5f);
        Pick(h, q, QuestManager.PROTO_PANEL, "glossy");
        StirUntil(h, () => q.state == QuestManager.State.ColorSelect);
        Lift(h);
        Pick(h, q, QuestManager.COLOR_PANEL, "pink");
        Stir(h, 45);
        Lift(h);
        // Two materials show that the mix is under way after 45 frames of stirring.
        Assert.Equal(2, s.myRenderer!.SharedMaterials.Length);
        Assert.DoesNotContain(h.Warnings, w => w.Contains("Expected material count is 1"));
    }

    /// <summary>
    /// In the first row the second hue lies -0.8 from the first, so with a body of 0.3 it lands at
    /// -0.5, which is 0.5 on the circle. The second row gives 0.8 + 0.2 = 1, which is 0.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.1f, 0.3f)]
    [InlineData(0.1f, 0.9f, 0.2f)]
    public void Automatic_colours_take_the_body_hue_and_keep_their_distance_round_the_circle(float first, float second, float body)
    {
        using var h = new GameHarness();
        var q = Level(h, auto: true);
        var s = q.slimer!;
        // The alpha of 0.5 lets the last check see that recolouring keeps the transparency.
        var m0 = new Material(Shader.Lit) { Color = Slimer.HsvToRgb(first, 0.6f, 0.8f).WithAlpha(0.5f) };
        var m1 = new Material(Shader.Lit) { Color = Slimer.HsvToRgb(second, 0.4f, 0.7f) };
        s.decoData = new List<DecoElement> { new() { childMaterials = new Material?[] { m0, m1 } } };
        s.currentDecoIndex = 0;
        s.textureOverrideColor = Slimer.HsvToRgb(body, 0.5f, 0.5f);
        q.ApplyAutoColor();
        GameUtils.RGBToHSV(m0.Color, out float h0, out float s0, out float v0);
        GameUtils.RGBToHSV(m1.Color, out float h1, out _, out _);
        Assert.True(HueGap(body, h0) < 0.01f, $"{h0} for {body}");
        // The second keeps its hue distance to the first, wrapped round the circle.
        Assert.True(HueGap(second - first + body, h1) < 0.01f, $"{h1}");
        Assert.Equal((0.6f, 0.8f), (s0, v0), new ApproxPair(0.02f));
        Assert.Equal(0.5f, m0.Color.A, 3);
    }

    /// <summary>The distance of two hues round the colour circle.</summary>
    static float HueGap(float a, float b)
    {
        // The % keeps the sign of its left side, so 1 is added and % taken again to get a value
        // from 0 up to 1. For 0.05 and 0.95, -0.9 becomes 0.1, already the shorter way round.
        float d = MathF.Abs(((a - b) % 1f + 1f) % 1f);
        return MathF.Min(d, 1f - d);
    }

    sealed class ApproxPair(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) <= tolerance && MathF.Abs(a.Item2 - b.Item2) <= tolerance;
        /// <summary>
        /// Pairs within the tolerance count as equal and so need the same hash code; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode((float, float) v) => 0;
    }
}
