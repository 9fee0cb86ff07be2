using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Pet;

/// <summary>The pet's rules where a one-line slip would go unseen: rates above level 0, freezes, the levels poop and sickness start at, the stored names, the fallback prices.</summary>
public class PetNeedsRulesTests
{
    static GameHarness Fresh(int level)
    {
        var h = new GameHarness();
        Prefs.SetInt(UserData.LEVEL_KEY, level);
        return h;
    }

    [Theory]
    [InlineData(true, 0.5f)]    // asleep: rises by 6 min over the sleeping scale of 0.5 h
    [InlineData(false, 0.2f)]   // awake: falls by 6 min over the waking scale of 1 h
    public void Above_level_zero_wakefulness_rises_asleep_at_twice_the_rate_it_falls_awake(bool asleep, float after)
    {
        using var h = Fresh(29);    // the level factor 1: a need empties in its scale's hours
        PetStatus.wakefullness = 0.3f;
        PetStatus.SetSleep(asleep);
        h.Wall.Advance(6 * 60);
        PetStatus.Refresh();
        Assert.Equal(after, PetStatus.wakefullness, 3);
    }

    [Fact]
    public void A_freeze_moves_the_stored_time_on_from_the_fill_so_two_freezes_hold_six_minutes()
    {
        using var h = Fresh(29);
        var filled = h.World.Clock.UtcNow;
        PetStatus.AddFullness(1f);
        PetStatus.FreezeFullness();
        PetStatus.FreezeFullness();
        Assert.Equal(filled.AddMinutes(6), GameUtils.TryGetPrefsDate("update.fullness", default));
        h.Wall.Advance(5 * 60 + 50);
        PetStatus.Refresh();
        Assert.Equal(1f, PetStatus.fullness);
        h.Wall.Advance(10 + 36);    // 36 s past the freeze: a hundredth of an hour
        PetStatus.Refresh();
        Assert.Equal(0.99f, PetStatus.fullness, 3);
    }

    [Fact]
    public void An_old_save_loads_under_the_stored_names()
    {
        using var h = Fresh(3);
        var t = new DateTime(2026, 2, 27, 8, 30, 0, DateTimeKind.Utc);
        Prefs.SetFloat("status.happiness", 0.11f);
        Prefs.SetFloat("status.fullness", 0.22f);
        Prefs.SetFloat("status.cleanliness", 0.33f);
        Prefs.SetFloat("status.wakefullness", 0.44f);
        Prefs.SetInt("status.sleeping", 1);
        GameUtils.SetPrefsDate("update.happiness", t);
        GameUtils.SetPrefsDate("update.fullness", t.AddMinutes(1));
        GameUtils.SetPrefsDate("update.cleanliness", t.AddMinutes(2));
        GameUtils.SetPrefsDate("update.wakefullness", t.AddMinutes(3));
        PetStatus.Load();
        Assert.Equal((0.11f, 0.22f, 0.33f, 0.44f, true), (PetStatus.happiness, PetStatus.fullness, PetStatus.cleanliness, PetStatus.wakefullness, PetStatus.sleeping));
        Assert.Equal(new[] { t, t.AddMinutes(1), t.AddMinutes(2), t.AddMinutes(3) },
            new[] { PetStatus.happinessLastUpdate, PetStatus.fullnessLastUpdate, PetStatus.cleanlinessLastUpdate, PetStatus.wakefullnessLastUpdate });
    }

    [Theory]
    [InlineData(2, false, false, 0)]
    [InlineData(3, true, false, 1)]     // poop from the 1-based level 4
    [InlineData(4, true, true, 2)]      // sickness from the 1-based level 5; a slot more a level
    [InlineData(5, true, true, 3)]
    public void Poop_and_sickness_begin_at_their_levels_in_the_rules_that_run(int level, bool poop, bool sick, int slots)
    {
        using var h = new GameHarness();
        PetFixture.Start(h, level: level, remote: new Dictionary<string, object> { ["PoopMode"] = 1, ["SickMode"] = 1 });
        var dirt = DirtManager.Instance!;
        dirt.Clear();
        h.Step();
        Assert.Equal(poop, DirtManager.EnablePoop);
        Assert.Equal(sick, dirt.EnableSickness);
        Assert.Equal(slots, dirt.PoopCount);
    }

    [Theory]
    [InlineData(0, 500)]
    [InlineData(1, 800)]
    [InlineData(2, 1000)]
    [InlineData(4, 1000)]
    [InlineData(5, 1500)]
    [InlineData(6, 2000)]
    [InlineData(7, 2000)]   // past the list's end: its last entry
    public void An_item_without_a_price_is_sold_at_its_levels_fallback(int level, int price)
    {
        using var h = new GameHarness();
        Assert.Equal(price, PaySpot.PriceFor(new CreateElementColor { cost = -1, level = level }));
        Assert.Equal(250, PaySpot.PriceFor(new CreateElementColor { cost = 250, level = level }));
    }
}
