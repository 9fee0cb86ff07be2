/*
 * Checks how the pet's face chooses its gaze, animation variants, blinks and moods, what a drag
 * reward gives, how onboarding taps reveal the face, and the arithmetic of iris and eyelid. Most
 * tests start the main scene through PetFixture, set needs or face fields, then either call a
 * PetFace method directly or step frames and read the animator. Needs live in the static PetStatus
 * and coins in UserData, so a test sets its needs after the harness exists and compares coins with
 * the amount stored beforehand.
 */
using System.Numerics;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;
using Mossbud.Tests.Support;
using State = Mossbud.Pet.MossbudManager.State;

namespace Mossbud.Tests.Pet;

public class PetFaceTests
{
    /// <summary>
    /// Looked up anew on each use, so read it after PetFixture.Start has built the scene; before
    /// that there may be no instance to return.
    /// </summary>
    static PetFace Face => PetFace.Instance!;

    /// <summary>
    /// Drops the depth of the projected point, because a press takes just x and y.
    /// </summary>
    static Vector2 ScreenOf(Vector3 world) { var s = Camera.Main!.WorldToScreenPoint(world); return new Vector2(s.X, s.Y); }

    [Fact]
    public void The_highest_claim_of_a_frame_wins_the_gaze_ties_go_to_the_later_caller_and_no_claim_looks_ahead()
    {
        using var h = new GameHarness();
        PetFixture.Start(h);
        var eye = Face.eyes[0];
        var high = new Vector3(3f, 2f, 0f);
        var low = new Vector3(-3f, -2f, 0f);
        // The weaker claim comes second here, so a rule of "last call wins" would fail. In the tie
        // below the expected winner comes second, so "first call wins" would fail too.
        Face.LookAt(high, 200);
        Face.LookAt(low, -5);
        h.Step();
        Assert.Equal(high, eye.lookAtTarget);

        Face.LookAt(low, 7);
        Face.LookAt(high, 7);
        h.Step();
        Assert.Equal(high, eye.lookAtTarget);

        // Nobody has claimed the gaze since the last step, so the earlier claims must be gone.
        // Looking ahead is expressed as a target equal to the eye's own position, with EyesFollow
        // off.
        h.Step();
        Assert.Equal(eye.transform.Position, eye.lookAtTarget);
        Assert.False(Face.animator!.GetBool("EyesFollow"));
    }

    [Theory]
    [InlineData("Happy", 2)]
    [InlineData("IdleAction", 6)]
    [InlineData("RhythmRight", 7)]
    public void A_trigger_with_variants_never_repeats_its_last_variant(string trigger, int n)
    {
        using var h = new GameHarness();
        PetFixture.Start(h);
        var seen = new List<int>();
        for (int i = 0; i < 100; i++)
        {
            Face.SetTriggerRandomInt(trigger, n);
            // The chosen variant is read from the animator integer named after the trigger, for
            // example HappyIndex for Happy.
            seen.Add(Face.animator!.GetInteger(trigger + "Index"));
        }
        // Pairs each index with the one after it, 99 pairs in all. With two variants, as for
        // Happy, this forces a strict alternation of 0 and 1.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        Assert.All(seen, v => Assert.InRange(v, 0, n - 1));
        Assert.True(seen.Distinct().Count() > 1);
    }

    [Fact]
    public void No_blink_starts_during_the_yawn_and_asleep_the_blink_and_poke_layers_stay_at_zero()
    {
        using var h = new GameHarness();
        PetFixture.Start(h);
        var a = Face.animator!;
        a.Play(PetFace.YawnState, Face.expressionsLayerIndex);
        // Makes a blink due at once, so an eye that stays OPEN with its timer at 0 was held back
        // by the yawn and not by the blink's own schedule.
        Face.nextBlinkTime = 0f;
        h.Step();
        Assert.True(Face.InYawn());
        Assert.Equal(PetFace.BlinkState.OPEN, Face.blinkState);
        Assert.Equal(0f, Face.blinkTimer);

        PetStatus.SetSleep(true);
        // Both the blink and the poke are put in mid-action first; otherwise weights of zero would
        // prove nothing about sleep.
        Face.blinkState = PetFace.BlinkState.CLOSING;
        Face.pokeState = PetFace.PokeState.POKING;
        h.Step(5);
        Assert.Equal(0f, a.GetLayerWeight(Face.blinkLayerIndex));
        Assert.Equal(0f, a.GetLayerWeight(Face.pokeLayerIndex));
    }

    /// <summary>
    /// The rows fix the order of the checks as well as the limit. With all four needs at 0.2 the
    /// answer is Bored, so happiness comes first; with fullness and cleanliness both low it is
    /// Hungry, so fullness comes before cleanliness. A need at exactly 0.25 is not below the limit
    /// and gives the empty string.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.2f, 0.2f, 0.2f, "Bored")]
    [InlineData(0.9f, 0.9f, 0.9f, 0.2f, "Tired")]
    [InlineData(0.9f, 0.2f, 0.2f, 0.9f, "Hungry")]
    [InlineData(0.25f, 0.25f, 0.25f, 0.25f, "")]
    public void The_first_need_below_a_quarter_is_the_mood(float happiness, float fullness, float cleanliness, float wakefullness, string mood)
    {
        using var h = new GameHarness();
        PetStatus.happiness = happiness;
        PetStatus.fullness = fullness;
        PetStatus.cleanliness = cleanliness;
        PetStatus.wakefullness = wakefullness;
        Assert.Equal(mood, PetFace.CheckDissatisfaction(0.25f));
    }

    [Theory]
    [InlineData(State.Play, false, true)]
    [InlineData(State.Dress, false, false)]
    [InlineData(State.Play, true, false)]
    public void No_mood_shows_in_the_dress_room_nor_in_the_play_room_under_a_finger(State state, bool finger, bool mood)
    {
        using var h = new GameHarness();
        var pet = PetFixture.Start(h, level: 0);
        h.StepSeconds(1f);
        pet.SetAppState(state);
        // Low enough for Bored in each row, so the room and the finger alone decide whether the
        // mood shows.
        PetStatus.happiness = 0.1f;
        Face.timerFromHappy = 10f;
        if (finger)
        {
            var at = ScreenOf(new Vector3(0f, -2.5f, 0f));
            h.Press(at.X, at.Y);
            h.Step(2);
        }
        Face.UpdateDissatisfaction();
        // A mood that is held back leaves the face satisfied even though happiness is 0.1, so
        // satisfied tells what is shown and not how the needs stand.
        Assert.Equal(!mood, Face.satisfied);
        Assert.Equal(mood, Face.animator!.GetBool("Bored"));
    }

    [Fact]
    public void During_the_first_play_a_drag_reward_fills_happiness_and_pays_no_coins()
    {
        using var h = new GameHarness();
        PetFixture.Start(h, onboarding: 1000, level: 0);
        PetStatus.happiness = 0.1f;
        int coins = UserData.StoredCoins;
        Face.PlayDragReward();
        Assert.Equal(1f, PetStatus.happiness);
        Assert.Equal(0.9f, PetStatus.GetHappinessChange(false), 3); // +0.9 to full, then nothing rose
        Assert.Equal(coins, UserData.StoredCoins);
    }

    /// <summary>
    /// Reports a level-up animation that never ends, so a reward requested while this badge is
    /// installed always meets that case.
    /// </summary>
    sealed class LevelUpPlaying : IPetLevelBadge
    {
        public bool IsDuringLevelUpAnimation => true;
        public void Show() { }
        public void Hide() { }
    }

    [Fact]
    public void After_the_onboarding_a_drag_reward_pays_the_level_list_and_nothing_during_a_level_up()
    {
        using var h = new GameHarness();
        // A probability of 1.0 takes chance out of the payment, so the exact 40 coins for the
        // 0-based level 7 can be checked.
        PetFixture.Start(h, level: 7, remote: new() { ["PlayDragCoinsProb"] = 1.0 });
        PetStatus.happiness = 0.3f;
        int coins = UserData.StoredCoins;
        Face.PlayDragReward();
        Assert.Equal(coins + 40, UserData.StoredCoins);
        Assert.Equal(0.5f, PetStatus.happiness, 3);

        // Installed after one paid reward, so the second call differs from the first in the
        // running animation; neither the coins nor the happiness of 0.5 may move.
        PetNeighbours.LevelBadge = new LevelUpPlaying();
        Face.PlayDragReward();
        Assert.Equal(coins + 40, UserData.StoredCoins);
        Assert.Equal(0.5f, PetStatus.happiness, 3);
    }

    [Fact]
    public void After_the_intro_taps_on_the_pet_bring_the_eyes_then_the_mouth_then_the_first_play()
    {
        using var h = new GameHarness();
        PetFixture.Start(h, onboarding: 200, level: 0);
        var a = Face.animator!;
        Assert.Equal("PetFaceHidden", a.GetCurrentAnimatorStateInfo(0).name);
        var at = ScreenOf(new Vector3(0f, -2.5f, 0f));

        h.Press(at.X, at.Y);
        h.Step(2);
        h.Release();
        // The stored state is already the next one while the eyes are still appearing, a second
        // before the animator is checked for EyesOnly.
        Assert.Equal((int)PetOnboardingState.TouchForMouth, UserData.OnboardingState);
        Assert.Equal("AppearEyes", a.GetCurrentAnimatorStateInfo(0).name);
        h.StepSeconds(1f);
        Assert.Equal("EyesOnly", a.GetCurrentAnimatorStateInfo(0).name);

        h.Press(at.X, at.Y);
        h.Step(2);
        h.Release();
        Assert.Equal("AppearMouth", a.GetCurrentAnimatorStateInfo(0).name);
        h.StepSeconds(1f);
        Assert.Equal((int)PetOnboardingState.FirstPlay, UserData.OnboardingState);
        Assert.True(Face.InIdle());
        Assert.True(BottomMenu.Instance!.MenuButtonPlay!.IsActive);
    }

    [Fact]
    public void The_iris_goes_up_to_0_8_toward_a_far_target_and_rests_at_its_offset_on_a_near_one()
    {
        using var h = new GameHarness();
        PetFixture.Start(h);
        var eye = Face.eyes[0];
        eye.gazeOffset = new Vector2(0.1f, -0.2f);
        var centre = eye.transform.Position;
        // The target lies four units along the eye's own up axis, so the iris's reach is expected
        // in y alone.
        var far = eye.IrisFollowFor(centre + eye.transform.Up * 4f);
        // Toward a far target the offset keeps 0.4 of its strength: x is 0.4 × 0.1 = 0.04 and y is
        // 0.8 − 0.4 × 0.2 = 0.72. With the target on the eye itself the whole offset stands.
        Assert.Equal(0f + 0.4f * 0.1f, far.X, 3);
        Assert.Equal(0.8f + 0.4f * -0.2f, far.Y, 3);
        var near = eye.IrisFollowFor(centre);
        Assert.Equal(0.1f, near.X, 4);
        Assert.Equal(-0.2f, near.Y, 4);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.875f, 0.875f, 0.875f)]  // grey stays grey, 1.75 times brighter
    [InlineData(0.8f, 0.8f, 0.8f, 1f, 1f, 1f)]             // value clamped at 1
    [InlineData(0.4f, 0.1f, 0.1f, 0.7f, 0f, 0f)]           // saturation 0.75 × 1.75 clamped to 1
    public void The_lid_takes_the_body_colour_more_saturated_and_brighter(float r, float g, float b, float lr, float lg, float lb)
    {
        // In the third row the value 0.4 becomes 0.4 × 1.75 = 0.7, and full saturation brings the
        // two lower channels to 0.7 × (1 − 1) = 0.
        var lid = PetEye.LidFromSlimeColor(new Color(r, g, b));
        Assert.Equal(lr, lid.R, 3);
        Assert.Equal(lg, lid.G, 3);
        Assert.Equal(lb, lid.B, 3);
    }

    [Fact]
    public void A_finger_that_started_on_a_button_never_pokes_an_eye()
    {
        using var h = new GameHarness();
        PetFixture.Start(h);
        var eye = Face.eyes[0];
        var at = ScreenOf(eye.transform.Position);
        h.Press(at.X, at.Y);
        h.Step();
        Assert.True(eye.DetectPoking());
        // No frame runs between the two checks and nothing else changes, so this flag alone turns
        // the poke into a refusal.
        Input.Fingers[0].StartedOverGui = true;
        Assert.False(eye.DetectPoking());
    }
}
