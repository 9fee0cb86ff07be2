/*
 * Checks how the pet's needs rise, fall, freeze and survive a restart. Most tests need no scene:
 * they store a level, change a need through PetStatus, move the wall clock, and call Refresh,
 * which charges the time since that need's stamp at the rate of the level stored at that moment.
 * Levels here are 0-based. The last test builds a small scene instead, to check that the refresh
 * runs once a frame and after the other objects' late steps.
 */
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Pet;

public class PetStatusTests
{
    [Theory]
    [InlineData(0.9f, 0.09f, 1f, 0.1f)]     // a rise to 0.985 or more snaps to full; the gain is what really rose
    [InlineData(0.9f, -0.1f, 0.8f, 0f)]     // a fall leaves the gain alone
    [InlineData(0.99f, -0.01f, 0.98f, 0f)]  // a fall never snaps
    [InlineData(0.99f, 0.2f, 1f, 0.01f)]    // clamped, and only the 0.01 that fitted counts
    [InlineData(0.1f, -0.5f, 0f, 0f)]
    public void A_change_snaps_clamps_and_counts_only_the_real_rise(float start, float delta, float value, float gain)
    {
        float v = start, g = 0f;
        // Value and gain are passed by reference, so the rule runs on plain locals. In the first
        // row 0.9 + 0.09 = 0.99 passes the snap limit, so the value becomes 1 and the gain 0.1,
        // more than the 0.09 asked for.
        PetStatus.AddStatus(ref v, delta, ref g);
        Assert.Equal(value, v, 5);
        Assert.Equal(gain, g, 5);
    }

    /// <summary>
    /// Stores the level without starting a scene. The caller owns the harness and must dispose it.
    /// </summary>
    static GameHarness Fresh(int level)
    {
        var h = new GameHarness();
        Prefs.SetInt(UserData.LEVEL_KEY, level);
        return h;
    }

    [Fact]
    public void A_first_run_starts_at_the_defaults_awake_and_gains_read_once_with_reset()
    {
        using var h = Fresh(1);
        Assert.Equal(0.25f, PetStatus.happiness);
        Assert.Equal(0.25f, PetStatus.fullness);
        Assert.Equal(0.8f, PetStatus.cleanliness);
        Assert.Equal(0.25f, PetStatus.wakefullness);
        Assert.False(PetStatus.sleeping);
        // The stamp starts at the present, so a new pet owes no decay for the time before its
        // first run.
        Assert.Equal(h.World.Clock.UtcNow, PetStatus.happinessLastUpdate);

        PetStatus.AddFullness(0.3f);
        // Reading with false leaves the gain in place, so the next read still gives 0.3; reading
        // with true returns it and then clears it, so the third gives 0.
        Assert.Equal(0.3f, PetStatus.GetFullnessChange(false), 5);
        Assert.Equal(0.3f, PetStatus.GetFullnessChange(true), 5);
        Assert.Equal(0f, PetStatus.GetFullnessChange(true));
        Assert.Contains(h.LogSink.Lines, l => l.message.EndsWith("PetStatus Load:  happiness=0.25 / fullness=0.25 / cleanliness=0.8 / wakefullness=0.25", StringComparison.Ordinal));
    }

    [Fact]
    public void At_level_index_one_a_full_need_is_half_gone_after_27_seconds()
    {
        using var h = Fresh(1);
        PetStatus.AddHappiness(1f);
        // Half gone in 27 s means that a full need lasts about 54 s at this level.
        h.Wall.Advance(27);
        PetStatus.Refresh();
        Assert.InRange(PetStatus.happiness, 0.498f, 0.502f);
        // Each applied step is stamped now, so the next refresh charges nothing more.
        PetStatus.Refresh();
        Assert.InRange(PetStatus.happiness, 0.498f, 0.502f);
    }

    [Fact]
    public void At_level_index_zero_nothing_falls_and_the_time_is_charged_at_level_one()
    {
        using var h = Fresh(0);
        PetStatus.AddHappiness(1f);
        h.Wall.Advance(10 * 3600);
        PetStatus.Refresh();
        Assert.Equal(1f, PetStatus.happiness);

        // The refresh at level zero left the stamp where it was, so the ten hours are still owed.
        // They are charged at once here, far more than the 54 s or so that empty a full need.
        Prefs.SetInt(UserData.LEVEL_KEY, 1);
        PetStatus.Refresh();
        Assert.Equal(0f, PetStatus.happiness);
    }

    [Fact]
    public void Asleep_at_level_zero_or_on_the_drink_wakefulness_rises_half_a_second_and_its_gain_reads_one()
    {
        using var h = Fresh(0);
        PetStatus.SetSleep(true);
        h.Wall.Advance(1);
        PetStatus.Refresh();
        // One second at half a need a second: 0.25 + 0.5 = 0.75.
        Assert.Equal(0.75f, PetStatus.wakefullness, 4);
        // The gain reads a flat 1 although the need rose by 0.5, so it is not a measure of the
        // rise in this mode.
        Assert.Equal(1f, PetStatus.GetWakefullnessChange(false));

        Prefs.SetInt(UserData.LEVEL_KEY, 9);
        PetStatus.wakefullness = 0.2f;
        // Away from level zero the drink's flag gives the same rate: 0.2 + 0.5 = 0.7 after one
        // second.
        EnergyDrink.filling = true;
        h.Wall.Advance(1);
        PetStatus.Refresh();
        Assert.Equal(0.7f, PetStatus.wakefullness, 4);
    }

    [Fact]
    public void A_freeze_holds_through_care_and_sleeping_ends_a_freeze_of_wakefulness()
    {
        using var h = Fresh(5);
        PetStatus.AddFullness(1f);
        PetStatus.FreezeFullness();
        // 60 s and 110 s make 170 s, still inside the 180 s freeze, so the first refresh takes
        // nothing and 1 − 0.5 + 0.4 = 0.9 stands.
        h.Wall.Advance(60);
        PetStatus.AddFullness(-0.5f);
        PetStatus.AddFullness(0.4f); // care during the freeze leaves the freeze as it is
        h.Wall.Advance(110);
        PetStatus.Refresh();
        Assert.Equal(0.9f, PetStatus.fullness, 4);
        h.Wall.Advance(20); // past the three minutes: 10 s of decay at 6 minutes a need
        PetStatus.Refresh();
        // 10 s out of 360 s is about 0.028, so roughly 0.872 should be left, give or take 0.002.
        Assert.InRange(PetStatus.fullness, 0.9f - 10f / 360f - 0.002f, 0.9f - 10f / 360f + 0.002f);

        PetStatus.FreezeWakefullness();
        PetStatus.SetSleep(true);
        // A freeze puts the stamp ahead of the clock. Falling asleep must pull it back to now, or
        // the sleep would add nothing until the freeze had run out.
        Assert.Equal(h.World.Clock.UtcNow, PetStatus.wakefullnessLastUpdate);
    }

    [Fact]
    public void A_clock_set_back_lets_no_need_fall_until_it_passes_the_stamps_again()
    {
        using var h = Fresh(5);
        PetStatus.AddHappiness(1f);
        PetStatus.AddCleanliness(1f);
        h.World.Clock.Shift = TimeSpan.FromHours(-5);
        // Five hours back and one hour on leave the clock four hours before the stamps. The
        // elapsed time is negative and must count as none; charged as a real hour, it would empty
        // both needs at this level.
        h.Wall.Advance(3600);
        PetStatus.Refresh();
        Assert.Equal(1f, PetStatus.happiness);
        Assert.Equal(1f, PetStatus.cleanliness);
    }

    [Fact]
    public void Needs_saved_on_pause_are_empty_two_hours_later_at_level_index_five_and_a_sleeping_pet_still_sleeps()
    {
        // Both harnesses share this folder, so the second one loads what the first one saved. The
        // random name keeps parallel runs apart.
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        var start = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        try
        {
            using (var h = new GameHarness(dataDir: dir, startUtc: start))
            {
                Prefs.SetInt(UserData.LEVEL_KEY, 5);
                PetStatus.AddHappiness(1f);
                PetStatus.AddFullness(1f);
                PetStatus.SetSleep(true);
                // The pause is what should save the needs; the first harness is then disposed
                // before the second opens the same folder.
                h.World.SetPaused(true);
            }
            using (var h = new GameHarness(dataDir: dir, startUtc: start.AddHours(2)))
            {
                Assert.True(PetStatus.sleeping);
                // Charges the two hours away, far beyond the six minutes that empty a full need at
                // this level.
                PetStatus.Refresh();
                Assert.Equal(0f, PetStatus.happiness);
                Assert.Equal(0f, PetStatus.fullness);
                Assert.Equal(1f, PetStatus.wakefullness); // it slept meanwhile
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Runs its late step before or after the pet screen's, and reads how often the needs were refreshed.</summary>
    sealed class LateReader : Component
    {
        public readonly List<int> seen = new();
        /// <summary>
        /// Reads the count before the refresh of its own frame, so it should collect 0, 1, 2 and so
        /// on; a refresh that ran too early would shift the numbers up by one.
        /// </summary>
        protected override void LateUpdate() => seen.Add(PetStatus.RefreshCount);
    }

    [Fact]
    public void The_needs_are_refreshed_once_a_frame_after_every_other_late_step()
    {
        using var h = Fresh(3);
        LateReader? before = null, after = null;
        h.Scene("pet-order", _ =>
        {
            // One reader is created on each side of the manager, so whichever way the late steps
            // are ordered, one of them would notice a refresh done within the manager's own late
            // step.
            before = new GameObject("Before").AddComponent<LateReader>();
            new GameObject("MossbudManager").AddComponent<MossbudManager>();
            after = new GameObject("After").AddComponent<LateReader>();
        });
        h.Step(5);
        // The frame count comes from the reader itself, so the check does not depend on how many
        // late steps ran while the scene was starting.
        var frames = before!.seen.Count;
        Assert.Equal(frames, PetStatus.RefreshCount);
        // Whichever object runs its late step last, the refresh of that frame comes after it.
        Assert.Equal(Enumerable.Range(0, frames), before.seen);
        Assert.Equal(Enumerable.Range(0, frames), after!.seen);
    }
}
