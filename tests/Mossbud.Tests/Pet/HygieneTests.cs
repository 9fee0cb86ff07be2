/*
 * Checks how the pet gets dirty and clean again, and the snail that walks through its room. The
 * dirt tests turn cleanliness into spots with ReadStatus, add poop or sickness with AddDirt, and
 * win cleanliness back through CheckSponge, CheckToiletPaper and Heal. The wash room tests reach
 * the same DirtManager by touching the sponge, the roll and the pill, stepping frames between
 * touches. The managers are static instances, so PetFixture.Start comes first; the dirt and wash
 * tests then clear the dirt, so that leftovers can't change their counts.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Tests.Support;
using State = Mossbud.Pet.MossbudManager.State;

namespace Mossbud.Tests.Pet;

/// <summary>
/// The numbers rest on weights: a spot counts 1, a poop 5 and a sickness 20. Total adds up the
/// spots and poop slots but not the sickness, and removing something raises cleanliness by its
/// weight divided by Total. AddDirt returns the weight it added, or 0 when nothing could come.
/// </summary>
public class HygieneModelTests
{
    static DirtManager Dirt => DirtManager.Instance!;
    static int Spots => Dirt.dirtItems.Count(d => d.isActive);

    /// <summary>The pet screen at a level index with nothing showing.</summary>
    static MossbudManager Clean(GameHarness h, int level, Dictionary<string, object>? remote = null, int onboarding = 9999)
    {
        var pet = PetFixture.Start(h, onboarding, level, remote);
        Dirt.Clear();
        return pet;
    }

    /// <summary>
    /// With no spot left free, AddDirt(false) can only turn to poop or sickness, which is what the
    /// tests calling this want to see.
    /// </summary>
    static void AllSpots() { foreach (var d in Dirt.dirtItems) d.Add(); }

    [Fact]
    public void The_dirt_stays_hidden_while_a_making_screen_holds_the_slime_and_the_room_decides_again_after()
    {
        using var h = new GameHarness();
        var pet = Clean(h, 2);
        AllSpots();
        pet.SetAppState(State.Wash);
        h.Step();
        var dirt = Dirt.PetDirtChildren!;
        Assert.True(dirt.ActiveSelf);

        // Two screens over each other (the creator, then colorize from its result): hidden until both close.
        var creator = new GameObject("CreatePanel").AddComponent<Mossbud.Slime.BorrowsSlimeClean>();
        var colorize = new GameObject("ColorizePanel").AddComponent<Mossbud.Slime.BorrowsSlimeClean>();
        // The new screens get a frame to take hold of the slime before the dirt is checked.
        h.Step();
        Assert.False(dirt.ActiveSelf);
        pet.SetAppState(State.Play); // the room asks for the dirt meanwhile
        // One of the two holders is gone, but the other still keeps the dirt hidden, even though
        // the Play room has asked for it.
        creator.gameObject.SetActive(false);
        Assert.False(dirt.ActiveSelf);
        // The last holder gives the slime back and the dirt shows at once, with no frame in
        // between.
        colorize.gameObject.SetActive(false);
        Assert.True(dirt.ActiveSelf);

        // A room without dirt keeps it hidden when the screen gives the slime back.
        colorize.gameObject.SetActive(true);
        // The room changes while the dirt is held back, so what counts at the release is the
        // latest room's wish, not what showed before.
        pet.SetAppState(State.Dress);
        colorize.gameObject.SetActive(false);
        Assert.False(dirt.ActiveSelf);
    }

    [Fact]
    public void Ten_spots_without_poop_or_sickness_map_the_need_with_halves_to_even_and_a_scrubbed_spot_gives_a_tenth()
    {
        using var h = new GameHarness();
        Clean(h, 2);
        Assert.Equal(10, Dirt.dirtMax);
        Assert.Equal(10, Dirt.Total);
        // The need is (1 - cleanliness) * Total, here 0.25 * 10 = 2.5. Rounding halves to even
        // gives 2, where rounding them up would give 3.
        PetStatus.cleanliness = 0.75f;
        Dirt.ReadStatus();
        Assert.Equal(2, Spots); // 2.5 goes to 2
        Dirt.Clear();
        PetStatus.cleanliness = 0.62f;
        Dirt.ReadStatus();
        Assert.Equal(4, Spots); // 3.8

        PetStatus.cleanliness = 0.5f;
        Dirt.ReadStatus();
        Assert.Equal(5, Spots);
        // The need falls to 1 while five spots show: ReadStatus adds missing spots but doesn't
        // remove extra ones.
        PetStatus.cleanliness = 0.9f;
        Dirt.ReadStatus();
        Assert.Equal(5, Spots); // a rise takes nothing away

        var spot = Dirt.dirtItems.First(d => d.isActive);
        // Level 1 is the last one, so a single rub finishes the spot and pays its share, 1 of 10.
        spot.SetLevel(1);
        float before = PetStatus.cleanliness;
        Dirt.CheckSponge(spot.col!);
        Assert.False(spot.isActive);
        Assert.Equal(before + 0.1f, PetStatus.cleanliness, 4);
    }

    [Fact]
    public void Before_the_first_wash_nothing_shows_and_at_it_the_spots_come_in_scene_order()
    {
        using var h = new GameHarness();
        Clean(h, 0, onboarding: 1200);
        // The worst value would call for ten spots, so the zero below comes from the onboarding
        // state alone.
        PetStatus.cleanliness = 0f;
        Dirt.ReadStatus();
        Assert.Equal(0, Spots);

        // A need of 0.3 * 10 = 3 spots. The check reads dirtItems in list order, so it proves
        // which three were picked, not the order they were added in.
        PetStatus.cleanliness = 0.7f;
        UserData.OnboardingState = (int)PetOnboardingState.FirstWash;
        Dirt.ReadStatus();
        Assert.Equal(new[] { "Dirt0", "Dirt1", "Dirt2" }, Dirt.dirtItems.Where(d => d.isActive).Select(d => d.gameObject.Name));
    }

    [Fact]
    public void A_wiped_poop_gives_five_of_the_total_and_no_new_poop_comes_for_45_seconds()
    {
        using var h = new GameHarness();
        Clean(h, 4, new Dictionary<string, object> { ["SickMode"] = 0 });
        Assert.Equal(2, Dirt.PoopCount);
        // Ten spots and two poops of 5 each.
        Assert.Equal(20, Dirt.Total);
        PetStatus.cleanliness = 0.3f;
        // With true, AddDirt goes for poop only: all ten spots are free here, yet it adds a poop,
        // and further down it returns 0 rather than add a spot.
        Assert.Equal(5, Dirt.AddDirt(true));
        var poop = Dirt.poopItems.Single(p => p.isActive);
        Assert.True(Dirt.HasPoop);

        Dirt.CheckToiletPaper(poop.col!);
        Assert.False(poop.isActive);
        // 0.3 + 5 / 20 = 0.55.
        Assert.Equal(0.55f, PetStatus.cleanliness, 4);
        Assert.Equal(0, Dirt.AddDirt(true));
        // The poop stops counting as soon as it is wiped, but its object may stay visible for a
        // moment, so only the object's check needs this wait.
        h.StepSeconds(1f);
        Assert.False(poop.gameObject.ActiveSelf); // gone after its wipe

        // Sets the last poop 46 seconds back instead of stepping that long, just past the 45
        // second wait.
        Dirt.lastPoopTime = Time.TimeSinceStart - 46f;
        Assert.Equal(5, Dirt.AddDirt(true));
    }

    [Fact]
    public void A_sick_pet_never_poops_and_showing_poop_keeps_the_sickness_away()
    {
        using var h = new GameHarness();
        Clean(h, 4);
        h.Step();
        Assert.True(Dirt.EnableSickness); // a fresh install may fall sick at its level
        Dirt.poopItems[0].Add();
        Assert.False(Dirt.EnableSickness);
        // The spots are full and a poop already shows, which rules out sickness, so the free
        // second poop slot is the one thing left to add.
        AllSpots();
        Assert.Equal(5, Dirt.AddDirt(false)); // the second poop slot, no sickness
        Assert.False(Dirt.Sickness!.isActive);
        Dirt.Clear();
        Dirt.Sickness!.Add();
        // Lifts the wait between poops, so that the zero below is due to the sickness.
        Dirt.lastPoopTime = -200f;
        Assert.Equal(0, DirtManager.PoopMode);
        Assert.Equal(0, Dirt.AddDirt(true));
    }

    [Fact]
    public void A_sickness_starts_once_and_is_no_candidate_again_while_it_shows()
    {
        using var h = new GameHarness();
        Clean(h, 4);
        h.Step();
        AllSpots();
        // Poop slots are free as well, but the sickness is chosen, as its weight of 20 shows.
        Assert.Equal(20, Dirt.AddDirt(false));
        Assert.True(Dirt.Sickness!.isActive);
        Assert.True(PetFace.Instance!.IsSick);
        // Nothing is left to add: the spots are full, the sickness already shows and a sick pet
        // doesn't poop. The event below must therefore have been sent once.
        Assert.Equal(0, Dirt.AddDirt(false));
        Assert.Single(PetFixture.EventNames(h), n => n == "SicknessStarted");
    }

    [Theory]
    [InlineData("dress")]
    [InlineData("asleep")]
    [InlineData("popup")]
    [InlineData("happy")]
    public void No_sickness_starts_in_the_dress_room_asleep_under_a_popup_or_while_happy(string when)
    {
        using var h = new GameHarness();
        var pet = Clean(h, 4);
        h.Step();
        // The same preparation makes the pet sick in the test above, so a result of 0 here comes
        // from the case chosen below.
        AllSpots();
        switch (when)
        {
            case "dress": pet.SetAppState(State.Dress); break;
            case "asleep": PetStatus.SetSleep(true); break;
            // The popup needs a frame before it counts as open. The assertion inside the case
            // makes sure the pet is really under a popup, or the test could pass for another
            // reason.
            case "popup": CommonUIManager.SettingsPopup!.SetActive(true); h.Step(); Assert.True(ModalPanel.IsAnyActive); break;
            case "happy": PetFace.Instance!.isHappy = true; break;
        }
        Assert.Equal(0, Dirt.AddDirt(false));
        Assert.False(Dirt.Sickness!.isActive);
    }

    [Fact]
    public void A_heal_gives_twenty_of_the_total_without_the_sickness_and_the_next_waits_a_day()
    {
        using var h = new GameHarness();
        Clean(h, 6);
        h.Step();
        AllSpots();
        Assert.Equal(3, Dirt.PoopCount);
        Assert.Equal(20, Dirt.AddDirt(false));
        PetStatus.cleanliness = 0.1f;
        Dirt.Heal();
        Assert.False(Dirt.Sickness!.isActive);
        Assert.False(PetFace.Instance!.IsSick);
        // Total is 10 + 3 * 5 = 25, so the heal gives 20 / 25 = 0.8 and cleanliness ends at 0.9.
        Assert.Equal(0.1f + 20f / 25f, PetStatus.cleanliness, 4); // 10 spots and 3 poops
        // The clock is read again after Heal and has moved on a little, so the lower bound needs a
        // second of slack. The upper bound needs none, as a later clock only widens it.
        Assert.True(DirtManager.NextSicknessTime >= Time.UtcNow.AddHours(24) - TimeSpan.FromSeconds(1));
        Assert.True(DirtManager.NextSicknessTime <= Time.UtcNow.AddHours(72));
        Assert.False(Dirt.EnableSickness);
        Assert.Contains("SicknessHealed", PetFixture.EventNames(h));
    }

    [Fact]
    public void A_partly_scrubbed_spot_grows_back_a_level_every_ten_seconds()
    {
        using var h = new GameHarness();
        Clean(h, 2);
        var spot = Dirt.dirtItems[0];
        spot.Add();
        spot.SetLevel(3);
        // 9.8 seconds stay just short of the first ten, and 0.4 more cross them. Another 10.2 make
        // 20.4 in all, enough for the second level and the full 5.
        h.StepSeconds(9.8f);
        Assert.Equal(3, spot.level);
        h.StepSeconds(0.4f);
        Assert.Equal(4, spot.level);
        h.StepSeconds(10.2f);
        Assert.Equal(5, spot.level);
    }
}

public class WashRoomTests
{
    static DirtManager Dirt => DirtManager.Instance!;

    static Vector2 Screen(Vector3 world) => PetSpace.WorldToScreen(world);

    static MossbudManager OpenWash(GameHarness h, int level = 5, int onboarding = 9999, Dictionary<string, object>? remote = null, bool asleep = false)
    {
        var pet = PetFixture.Start(h, onboarding, level, remote);
        Dirt.Clear();
        // Full cleanliness means a need of zero, so opening the room brings no spots and a test
        // has only the dirt it adds.
        PetStatus.cleanliness = 1f;
        // Sleep is set before the room opens, so the room starts out with a sleeping pet.
        if (asleep) PetStatus.SetSleep(true);
        pet.SetAppState(State.Wash);
        h.Step(3);
        return pet;
    }

    /// <summary>
    /// Asks for the whole hierarchy, so a tool that is active itself but sits under a hidden parent
    /// counts as put away.
    /// </summary>
    static bool Out(Component c) => c.gameObject.ActiveInHierarchy;

    [Fact]
    public void Asleep_the_wash_room_has_no_tool()
    {
        using var h = new GameHarness();
        OpenWash(h, asleep: true);
        Assert.False(Out(Sponge.Instance!));
        Assert.False(Out(ToiletPaper.Instance!));
        Assert.False(Out(Pill.Instance!));
    }

    [Fact]
    public void Before_the_onboarding_ends_only_the_sponge_is_out()
    {
        using var h = new GameHarness();
        OpenWash(h, level: 0, onboarding: 1400);
        Assert.True(Out(Sponge.Instance!));
        Assert.False(Out(ToiletPaper.Instance!));
        Assert.False(Out(Pill.Instance!));
    }

    /// <summary>
    /// Mode 1 shows the roll even at level index 0, and mode 2 starts between 2 and 3. Modes 0 and
    /// 5 hide it at a level that is high enough for mode 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(2, 2, false)]
    [InlineData(2, 3, true)]
    [InlineData(0, 5, false)]
    [InlineData(5, 5, false)]
    public void The_toilet_paper_follows_the_poop_mode(int mode, int level, bool shown)
    {
        using var h = new GameHarness();
        OpenWash(h, level, remote: new Dictionary<string, object> { ["PoopMode"] = mode });
        Assert.Equal(shown, Out(ToiletPaper.Instance!));
    }

    [Fact]
    public void Below_the_poop_level_the_roll_says_it_opens_at_level_4()
    {
        using var h = new GameHarness();
        OpenWash(h, level: 1);
        // The touch goes to the roll's own collider, since its place can differ from that of the
        // tool's transform.
        var roll = ToiletPaper.Instance!.rollCol!.transform.Position;
        var at = Screen(roll);
        h.Press(at.X, at.Y);
        h.Step();
        h.Release();
        h.Step();
        var message = CommonUIManager.Get<LockedInLevelMessage>()!;
        Assert.True(message.gameObject.ActiveSelf);
        Assert.Equal(LockedInLevelMessage.MessageFor(4), message.Text!.text);
        // A locked roll answers the tap with the message only and doesn't start a drag.
        Assert.Equal(ToiletPaper.State.IDLE, ToiletPaper.Instance.state);
    }

    [Fact]
    public void A_sponge_held_still_cleans_nothing_and_each_quick_scrubbing_frame_takes_a_level()
    {
        using var h = new GameHarness();
        OpenWash(h);
        var spot = Dirt.dirtItems[0];
        spot.Add();
        var sponge = Sponge.Instance!;
        var start = Screen(sponge.transform.Position);
        // Projects one world unit to learn its length in pixels, so that the speeds below can be
        // planned in world units.
        float pxPerUnit = Vector2.Distance(Screen(Vector3.Zero), Screen(Vector3.UnitX));
        h.Press(start.X, start.Y);
        h.Step();
        // The sponge holds the finger: the slime stays still under it.
        Assert.True(MossbudManager.IsTouchingFinger(h.World.Input.Fingers.Single()));
        // The finger's point that puts the sponge's goal at a point of the pet's plane.
        var offset = sponge.posFrom - PetSpace.ScreenToWorld(start);
        // The sponge keeps the gap it had to the finger at the press, so the gap is taken off the
        // goal. With a gap of (0.1, 0.5), a goal at (1, 2) needs the finger at (0.9, 1.5).
        Vector2 FingerFor(Vector3 goal) => Screen(new Vector3(goal.X - offset.X, goal.Y - offset.Y, 0f));
        var spotAt = new Vector3(spot.transform.Position.X, spot.transform.Position.Y, 0f);
        // Slowly over the spot: every move under 0.2 units.
        int steps = (int)MathF.Ceiling(Vector2.Distance(start, FingerFor(spotAt)) / (0.1f * pxPerUnit));
        var from = sponge.posFrom;
        for (int i = 1; i <= steps; i++)
        {
            var p = FingerFor(Vector3.Lerp(from, spotAt, i / (float)steps));
            h.MoveTo(p.X, p.Y);
            h.Step();
        }
        // A second of rest on the spot: the sponge is washing, yet the level stays at 5, so
        // contact without speed cleans nothing.
        h.StepSeconds(1f);
        Assert.Equal(Sponge.State.WASH, sponge.state);
        Assert.Equal(5, spot.level);

        // Three quick strokes across it.
        for (int i = 0; i < 3; i++)
        {
            // The goals are 0.3 right, 0.3 left and 0.3 right of the spot, so the moves are 0.3,
            // 0.6 and 0.6 units, each above 0.2. Three quick frames take the level from 5 to 2.
            var p = FingerFor(spotAt + new Vector3(i % 2 == 0 ? 0.3f : -0.3f, 0f, 0f));
            h.MoveTo(p.X, p.Y);
            h.Step();
        }
        Assert.Equal(2, spot.level);
        h.Release();
        h.Step();
        Assert.Equal(Sponge.State.RETURN, sponge.state);
        h.StepSeconds(0.45f);
        Assert.Equal(Sponge.State.IDLE, sponge.state);
    }

    /// <summary>The sick pet's wash room with its pill out.</summary>
    static Pill SickWithPill(GameHarness h)
    {
        OpenWash(h, level: 4);
        // Full spots steer AddDirt away from them. The wait between poops is lifted too, and the
        // sickness still comes first.
        foreach (var d in Dirt.dirtItems) d.Add();
        Dirt.lastPoopTime = -200f;
        Assert.Equal(20, Dirt.AddDirt(false));
        // Gives the room time to bring out the pill and put the roll away.
        h.StepSeconds(0.4f);
        var pill = Pill.Instance!;
        Assert.True(Out(pill));
        Assert.False(Out(ToiletPaper.Instance!));
        return pill;
    }

    [Fact]
    public void A_quick_flick_towards_the_mouth_feeds_the_pill_and_the_room_refreshes_four_seconds_later()
    {
        using var h = new GameHarness();
        var pill = SickWithPill(h);
        var start = Screen(pill.transform.Position);
        // Aims at the swallow point from GetSwallowPos, not at the mouth's transform.
        var toMouth = Vector2.Normalize(Screen(PetMouth.Instance!.GetSwallowPos()) - start);
        h.Press(start.X, start.Y);
        h.Step(2);
        Assert.True(MossbudManager.IsTouchingFinger(h.World.Input.Fingers.Single()));
        for (int i = 1; i <= 3; i++)
        {
            var p = start + toMouth * (50f * i);
            h.MoveTo(p.X, p.Y);
            h.Step();
        }
        h.Release();
        h.Step();
        Assert.Equal(Pill.State.SWALLOW, pill.state);
        Assert.Contains("SicknessHealed", PetFixture.EventNames(h));
        Assert.False(PetFace.Instance!.IsSick);
        // The waits add up: at 0.6 seconds the pill is gone, at 3.6 the roll is still away, and at
        // 4.8, past the four second refresh, it is out.
        h.StepSeconds(0.6f);
        Assert.False(Out(pill));
        h.StepSeconds(3f);
        Assert.False(Out(ToiletPaper.Instance!));
        h.StepSeconds(1.2f);
        Assert.True(Out(ToiletPaper.Instance!));
    }

    [Fact]
    public void A_slow_release_away_from_the_mouth_brings_the_pill_back_in_0_4_seconds()
    {
        using var h = new GameHarness();
        var pill = SickWithPill(h);
        var rest = pill.transform.Position;
        var start = Screen(rest);
        h.Press(start.X, start.Y);
        h.Step();
        for (int i = 1; i <= 10; i++)
        {
            // Each frame goes 12 pixels right and 4 down, ending 120 and 40 away from the start;
            // the rest that follows turns the lift into a slow release.
            h.MoveTo(start.X + 12f * i, start.Y - 4f * i);
            h.Step();
        }
        h.StepSeconds(0.6f);
        h.Release();
        h.Step();
        Assert.Equal(Pill.State.RETURN, pill.state);
        // The returned pill was not eaten, so no heal took place.
        Assert.True(PetFace.Instance!.IsSick);
        h.StepSeconds(0.45f);
        Assert.Equal(Pill.State.IDLE, pill.state);
        Assert.True(Vector3.Distance(rest, pill.transform.Position) < 0.01f);
    }
}

public class SnailTests
{
    static FlyManager Fly => FlyManager.Instance!;

    /// <summary>
    /// The tap point lies 0.35 units above the snail's position, so a test that wants the tap at a
    /// given place puts the snail 0.35 below it.
    /// </summary>
    static Vector2 SnailScreen() => PetSpace.WorldToScreen(Fly.Snail!.Position + new Vector3(0f, 0.35f, 0f));

    /// <summary>Keeps the walking snail still at a point.</summary>
    static void HoldAt(Vector3 at)
    {
        // With both ends of the walk at the same point, walking on leaves the snail where it is. Z
        // comes from the manager, whatever the caller passes.
        Fly.posFrom = Fly.posTo = new Vector3(at.X, at.Y, Fly.z);
        Fly.Snail!.Position = Fly.posFrom;
    }

    [Fact]
    public void A_second_snail_comes_neither_while_one_walks_nor_within_seven_seconds_of_the_last()
    {
        using var h = new GameHarness();
        PetFixture.Start(h);
        h.StepSeconds(5f);
        Fly.Appear();
        Assert.Equal(FlyManager.State.WALK_IN, Fly.state);
        // A new walk would choose its own start, so an unchanged posFrom shows that the second
        // Appear was ignored.
        var from = Fly.posFrom;
        h.Step(5);
        Fly.Appear();
        Assert.Equal(from, Fly.posFrom);
        Fly.Hide();
        // 6.5 seconds after the hide is too early; 0.6 more make 7.1 and let the snail in. Four
        // calls to Appear thus leave two events.
        h.StepSeconds(6.5f);
        Fly.Appear();
        Assert.Equal(FlyManager.State.OFF, Fly.state);
        h.StepSeconds(0.6f);
        Fly.Appear();
        Assert.Equal(FlyManager.State.WALK_IN, Fly.state);
        Assert.Equal(2, PetFixture.EventNames(h).Count(n => n == "FlyAppear"));
    }

    [Fact]
    public void A_tap_squashes_the_snail_for_fifty_coins_and_it_is_gone_two_and_a_half_seconds_later()
    {
        using var h = new GameHarness();
        PetFixture.Start(h);
        h.StepSeconds(5f);
        Fly.Appear();
        HoldAt(new Vector3(0.3f, 1.9f, 0f));
        h.Step();
        // Read just before the tap, so the difference is the snail's reward alone.
        int coins = UserData.StoredCoins;
        var at = SnailScreen();
        h.Press(at.X, at.Y);
        h.Step();
        h.Release();
        Assert.Equal(FlyManager.State.DIE, Fly.state);
        Assert.Equal(coins + 50, UserData.StoredCoins);
        Assert.Contains("FlySmash", PetFixture.EventNames(h));
        // Just over the two and a half seconds for which the squashed snail stays.
        h.StepSeconds(2.6f);
        Assert.Equal(FlyManager.State.OFF, Fly.state);
    }

    [Fact]
    public void Awake_a_tap_begun_on_a_button_misses_and_asleep_one_on_the_night_counts()
    {
        using var h = new GameHarness();
        var pet = PetFixture.Start(h);
        var tab = BottomMenu.Instance!.MenuButtonEat!.ButtonHolder!.transform;
        var tabScreen = ScreenSpace.ToScreen(tab);
        h.StepSeconds(5f);
        Fly.Appear();
        // Puts the snail's tap point exactly on the tab, so button and snail compete for the same
        // touch. The snail walking on shows that the button won.
        HoldAt(PetSpace.ScreenToWorld(tabScreen) - new Vector3(0f, 0.35f, 0f));
        h.Step();
        h.Press(tabScreen.X, tabScreen.Y);
        h.Step();
        h.Release();
        h.Step();
        Assert.Equal(FlyManager.State.WALK_IN, Fly.state);

        PetStatus.SetSleep(true);
        pet.SetAppState(State.Sleep);
        h.Step(2);
        Fly.Hide();
        // Pretends the last snail was long ago, so the seven second wait doesn't block the next
        // one.
        Fly.lastSeenTime = -100f;
        Fly.Appear();
        HoldAt(new Vector3(0.4f, 1.6f, 0f));
        h.Step();
        var at = SnailScreen();
        h.Press(at.X, at.Y);
        h.Step();
        h.Release();
        Assert.Equal(FlyManager.State.DIE, Fly.state);
    }

    [Fact]
    public void Entering_the_dress_room_removes_a_walking_snail()
    {
        using var h = new GameHarness();
        var pet = PetFixture.Start(h);
        h.StepSeconds(5f);
        Fly.Appear();
        Assert.Equal(FlyManager.State.WALK_IN, Fly.state);
        h.Step();
        // The snail is gone as soon as the room changes; no frame is stepped before the checks.
        pet.SetAppState(State.Dress);
        Assert.Equal(FlyManager.State.OFF, Fly.state);
        Assert.False(Fly.Snail!.gameObject.ActiveSelf);
    }
}
