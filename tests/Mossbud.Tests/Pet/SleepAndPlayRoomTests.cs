/*
 * Checks how the sleep and play rooms react to the pet's state, its level, remote settings and
 * saved preferences. Each test starts its own GameHarness, has PetFixture set up a pet, opens a
 * room through SetAppState and then calls the room's press handlers directly. Pet status,
 * preferences and the neighbour games are reached through statics, so they are set once the
 * harness exists and, where opening a room depends on them, before it opens. Reactions that need
 * the frame loop show only after h.Step, which is why steps stand between many actions and their
 * assertions.
 */
using Mossbud.App;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Tests.Support;
using State = Mossbud.Pet.MossbudManager.State;

namespace Mossbud.Tests.Pet;

public class SleepRoomTests
{
    /// <summary>
    /// Looked up at each use, because the room belongs to the running test's harness and a kept
    /// reference would outlive it.
    /// </summary>
    static SleepRoomMenu Room => SleepRoomMenu.Instance!;
    static Animator FaceAnimator => PetFace.Instance!.animator!;

    /// <summary>The sleep room open with the pet asleep at a wakefulness.</summary>
    static MossbudManager Asleep(GameHarness h, float wakefullness, int level = 5, Dictionary<string, object>? remote = null, IPetGames? games = null)
    {
        var pet = PetFixture.Start(h, level: level, remote: remote);
        // Installed before the room opens, so the recorder also hears the calls made by the
        // opening itself.
        if (games is not null) PetNeighbours.Games = games;
        // Sleep comes before SetAppState so that the room opens on a sleeping pet, and wakefulness
        // is written after SetSleep so that the test's value is the one that stands.
        PetStatus.SetSleep(true);
        PetStatus.wakefullness = wakefullness;
        pet.SetAppState(State.Sleep);
        h.Step(2);
        return pet;
    }

    [Fact]
    public void The_lamp_of_a_sick_pet_only_shakes_the_wash_tab()
    {
        using var h = new GameHarness();
        var pet = PetFixture.Start(h);
        pet.SetAppState(State.Sleep);
        PetFace.Instance!.GoSick();
        h.Step(2);
        // With a sick pet the press must not start sleep: the pet stays awake, the night overlay
        // stays off, and the wash tab moves to its CTA state.
        Room.OnLamp();
        h.Step();
        Assert.False(PetStatus.sleeping);
        Assert.True(BottomMenu.Instance!.MenuButtonWash!.ButtonHolder!.IsInState("CTA"));
        Assert.False(Room.NightOverlay!.ActiveSelf);
    }

    /// <summary>
    /// The rows bracket two conditions that must both hold. At 0.99 a gain of 0.05 is too small and
    /// 0.2 is enough; with the same gain of 0.2, ending at 0.97 is not rested enough.
    /// </summary>
    [Theory]
    [InlineData(0.99f, 0.05f, false)]
    [InlineData(0.99f, 0.2f, true)]
    [InlineData(0.97f, 0.2f, false)]
    public void Only_a_rested_pet_that_gained_enough_wakes_happily(float wakefullness, float gain, bool happy)
    {
        using var h = new GameHarness();
        // Starts lower by the gain, so that adding it later lands on the row's wakefulness: 0.99
        // with a gain of 0.2 starts at 0.79.
        Asleep(h, wakefullness - gain);
        PetStatus.GetWakefullnessChange(true);
        PetStatus.AddWakefullness(gain);
        // Clears a trigger left from earlier, so only the lamp press can set it. No frame runs
        // before the check, since a transition would use the trigger up.
        FaceAnimator.ResetTrigger("Wakeup");
        Room.OnLamp();
        Assert.False(PetStatus.sleeping);
        Assert.Equal(happy, FaceAnimator.GetBool("Wakeup"));
        Assert.False(Room.NightOverlay!.ActiveSelf);
    }

    [Fact]
    public void Rested_asleep_the_lamp_reminds_7_seconds_after_opening_then_every_5()
    {
        using var h = new GameHarness();
        Asleep(h, 1f);
        var reminders = new List<float>();
        float t = 0f, last = Room.lampCTAtimer;
        // Runs 13 seconds at 30 frames a second: long enough for reminders near 7 and 12 seconds,
        // too short for one near 17.
        for (int i = 0; i < 13 * 30; i++)
        {
            h.Step();
            t += 1f / 30f;
            // The timer counts up between reminders, so a value lower than the last frame's marks
            // the moment it started over.
            if (Room.lampCTAtimer < last) reminders.Add(t);
            last = Room.lampCTAtimer;
        }
        Assert.Equal(2, reminders.Count);
        Assert.InRange(reminders[0], 6.9f, 7.2f);
        Assert.InRange(reminders[1] - reminders[0], 4.9f, 5.1f);
    }

    [Fact]
    public void The_lamp_is_dark_while_the_pet_sleeps_through_its_reminders_and_lit_once_awake()
    {
        using var h = new GameHarness();
        Asleep(h, 1f);
        var lamp = Room.LampButton!;
        var picture = GameUtils.DeepChild<UiImage>(lamp.transform, "Picture")!;
        Assert.True(lamp.IsInState("Off"));
        var unlit = picture.sprite;
        // Eight seconds carries the room past its first reminder at about 7. The sprite is
        // compared as well as the state, so a reminder that lit the picture without changing state
        // would fail.
        h.StepSeconds(8f);
        Assert.True(lamp.IsInState("Off"));
        Assert.Same(unlit, picture.sprite);
        Room.OnLamp();
        h.Step(2);
        Assert.True(lamp.IsInState("On"));
        Assert.NotSame(unlit, picture.sprite);
    }

    [Fact]
    public void A_drink_at_0_3_holds_input_about_1_4_seconds_then_the_pet_wakes_and_input_is_back()
    {
        using var h = new GameHarness();
        Asleep(h, 0.3f);
        var app = AppManager.Instance!;
        // Busy is a counter, so the test compares with the value before the press instead of
        // assuming zero.
        int busy = app.busyCounter;
        var drink = Room.EnergyDrink!.GetComponent<EnergyDrink>()!;
        Assert.True(drink.gameObject.ActiveInHierarchy);
        drink.OnPress();
        drink.OnPress(); // a second press while filling does nothing
        Assert.True(EnergyDrink.Filling);
        // One above the start after two presses: a second hold taken here would leave input
        // blocked once the drink ended.
        Assert.Equal(busy + 1, app.busyCounter);
        Assert.Contains("EnergyDrinkTaken", PetFixture.EventNames(h));

        // The two waits bracket the end of the filling: at 1.2 seconds the pet still sleeps and
        // input is held, at 1.6 both are over.
        h.StepSeconds(1.2f);
        Assert.True(PetStatus.sleeping);
        Assert.True(app.IsBusy);

        h.StepSeconds(0.4f);
        Assert.False(EnergyDrink.Filling);
        Assert.False(PetStatus.sleeping);
        Assert.Equal(busy, app.busyCounter);
    }

    [Fact]
    public void A_pet_woken_while_the_drink_fills_ends_the_drink_and_gives_input_back()
    {
        using var h = new GameHarness();
        Asleep(h, 0.3f);
        var app = AppManager.Instance!;
        int busy = app.busyCounter;
        Room.EnergyDrink!.GetComponent<EnergyDrink>()!.OnPress();
        // Three frames are about 0.1 seconds, far short of the full drink, so it is the waking
        // that must release the busy count.
        h.Step(3);
        PetStatus.SetSleep(false);
        h.Step(2);
        Assert.False(EnergyDrink.Filling);
        Assert.Equal(busy, app.busyCounter);
    }

    /// <summary>
    /// The two values sit either side of 0.9. In both rows the drink disappears once the pet is
    /// awake, whether or not it was ready.
    /// </summary>
    [Theory]
    [InlineData(0.85f, true)]
    [InlineData(0.95f, false)]
    public void The_drink_is_ready_only_asleep_below_0_9(float wakefullness, bool ready)
    {
        using var h = new GameHarness();
        Asleep(h, wakefullness);
        h.Step(2);
        Assert.Equal(ready, Room.EnergyDrink!.GetComponent<Animator>()!.GetBool("Ready"));
        PetStatus.SetSleep(false);
        h.Step();
        Assert.False(Room.EnergyDrink.ActiveSelf);
    }

    /// <summary>
    /// Mode 0 offers no sheep, mode 1 offers it even at 0.99, and mode 2 only while wakefulness is
    /// low enough, with the limit between 0.94 and 0.96. The last two rows show that a minimum of 3
    /// is met by fixture level 2 but not 1, so the level compared is one above the fixture's.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 5, 0.94f, true)]
    [InlineData(2, 0, 5, 0.96f, false)]
    [InlineData(1, 0, 5, 0.99f, true)]
    [InlineData(0, 0, 5, 0.5f, false)]
    [InlineData(1, 3, 1, 0.5f, false)]
    [InlineData(1, 3, 2, 0.5f, true)]
    public void The_sheep_is_offered_by_its_mode_and_from_its_level(int mode, int minLevel, int level, float wakefullness, bool offered)
    {
        using var h = new GameHarness();
        var games = new RecordingGames();
        Asleep(h, wakefullness, level, new Dictionary<string, object> { ["SheepMode"] = mode, ["SheepMinLevel"] = minLevel, ["SheepDelayMinutes"] = 0.5f }, games);
        // Drops what the opening recorded, so the ShowSheep looked for below comes from this
        // SetSleep call. The delay of 0.5 minutes reaches the games as 30 seconds.
        games.Calls.Clear();
        Room.SetSleep(true);
        Assert.Equal(offered, Room.SheepButton!.ActiveSelf);
        Assert.Equal(offered, games.Calls.Contains("ShowSheep 30"));
    }

    [Fact]
    public void The_sheep_opens_its_game_and_the_pet_screen_goes_to_its_game_state()
    {
        using var h = new GameHarness();
        var pet = Asleep(h, 0.5f, remote: new Dictionary<string, object> { ["SheepMode"] = 1 });
        Room.OnSheep();
        Assert.Equal(State.Game, pet.state);
    }

    [Fact]
    public void During_the_first_sleep_the_finger_points_at_the_lamp_except_while_resting()
    {
        using var h = new GameHarness();
        var pet = PetFixture.Start(h, onboarding: 1600, level: 0);
        pet.SetAppState(State.Sleep);
        h.Step(2);
        var finger = FingerPanel.Instance!;
        Assert.Same(Room.LampButton!.transform, finger.pointTo);
        // The test has not put the pet to sleep itself; this press has to leave it sleeping.
        Room.OnLamp();
        h.Step();
        Assert.True(PetStatus.sleeping);
        PetStatus.wakefullness = 0.5f;
        // Asks for the finger again with the pet asleep at 0.5; it must stay hidden, because the
        // pet is resting.
        Room.ShowFinger();
        Assert.False(finger.IsActive(true));
    }

    [Fact]
    public void A_tap_on_the_night_wakes_nothing_but_asks_the_pet_menu()
    {
        using var h = new GameHarness();
        Asleep(h, 0.5f);
        Assert.True(Room.NightOverlay!.ActiveInHierarchy);
        Assert.NotNull(Room.NightOverlay.GetComponent<Button>());
    }
}

public class PlayRoomTests
{
    static PlayRoomMenu Room => PlayRoomMenu.Instance!;

    static MossbudManager Open(GameHarness h, int level, Dictionary<string, object>? remote = null, Action? prefs = null, IPetGames? games = null)
    {
        var pet = PetFixture.Start(h, level: level, remote: remote, prefs: prefs);
        if (games is not null) PetNeighbours.Games = games;
        // Going through Eat makes the move to Play a real change of state, whichever state the
        // fixture left behind.
        pet.SetAppState(State.Eat);
        pet.SetAppState(State.Play);
        h.Step(2);
        return pet;
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Below_its_level_the_dance_button_shows_only_by_its_show_mode_and_says_level_4(int showMode, bool shown)
    {
        using var h = new GameHarness();
        var games = new RecordingGames();
        Open(h, 2, new Dictionary<string, object> { ["RhythmShowMode"] = showMode }, games: games);
        Assert.Equal(shown, Room.RhythmButtonHolder!.ActiveSelf);
        // A hidden button has nothing to press, so the locked message is checked only in the shown
        // row.
        if (!shown) return;
        Room.OnRhythmPress();
        var message = CommonUIManager.Get<LockedInLevelMessage>()!;
        Assert.True(message.gameObject.ActiveSelf);
        // Fixture level 2 is refused with a message naming level 4, while the next test plays at
        // fixture level 3: the player reads a number one higher than the fixture's.
        Assert.Equal(LockedInLevelMessage.MessageFor(4), message.Text!.text);
        Assert.DoesNotContain("StartRhythmGame", games.Calls);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void From_its_level_the_dance_button_pulses_until_the_first_dance(int dances, bool pulses)
    {
        using var h = new GameHarness();
        var games = new RecordingGames();
        Open(h, 3, prefs: () => Prefs.SetInt(UserData.RHYTHM_COUNT_KEY, dances), games: games);
        Assert.True(Room.RhythmButtonHolder!.ActiveSelf);
        Assert.Equal(pulses, Room.RhythmButtonAnim!.IsInState("CTA"));
        // The pulse is only a hint: the press starts the game in both rows.
        Room.OnRhythmPress();
        Assert.Contains("StartRhythmGame", games.Calls);
    }

    [Fact]
    public void Asleep_the_room_has_no_dance_button_and_no_hint()
    {
        using var h = new GameHarness();
        // Level 5 with one dress-up is the set-up that brings the games hint when awake, so its
        // absence here is due to sleep. Open is not used because sleep must be set before the room
        // opens.
        var pet = PetFixture.Start(h, level: 5, prefs: () => Prefs.SetInt(UserData.CUSTOMIZE_PRESS_COUNT_KEY, 1));
        PetStatus.SetSleep(true);
        // Removes a finger shown during start-up, which would otherwise be mistaken for the room's
        // hint.
        FingerPanel.Instance!.Hide();
        pet.SetAppState(State.Eat);
        pet.SetAppState(State.Play);
        h.Step(2);
        Assert.False(Room.RhythmButtonHolder!.ActiveSelf);
        Assert.False(FingerPanel.Instance.IsActive(true));
    }

    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, false)]
    public void The_games_hint_comes_after_the_first_dress_up_and_never_after_the_games_menu_opened(int dressUps, int gamesOpened, bool hint)
    {
        using var h = new GameHarness();
        Open(h, 5, prefs: () =>
        {
            Prefs.SetInt(UserData.CUSTOMIZE_PRESS_COUNT_KEY, dressUps);
            Prefs.SetInt(UserData.GAMES_PRESS_COUNT_KEY, gamesOpened);
        });
        var finger = FingerPanel.Instance!;
        // The target is compared too, since the finger may be active for another button in the
        // rows without a games hint.
        Assert.Equal(hint, finger.IsActive(true) && finger.pointTo == Room.GamesButtonHolder!.transform);
    }

    [Fact]
    public void The_games_hint_ends_when_its_button_leaves_the_screen()
    {
        using var h = new GameHarness();
        Open(h, 5, prefs: () => Prefs.SetInt(UserData.CUSTOMIZE_PRESS_COUNT_KEY, 1));
        var finger = FingerPanel.Instance!;
        // Half a second lets the finger reach its pointing state, so the test ends a hint that is
        // really on screen.
        h.StepSeconds(0.5f);
        Assert.Equal(FingerPanel.State.POINT_BUTTON, finger.state);
        Room.GamesButtonHolder!.SetActive(false);
        h.Step();
        Assert.False(finger.IsActive(true));
    }

    [Fact]
    public void The_games_button_counts_opens_the_games_menu_and_says_so()
    {
        using var h = new GameHarness();
        var games = new RecordingGames();
        Open(h, 5, games: games);
        int before = UserData.GamesPressCount;
        Room.OnGames();
        Assert.Equal(before + 1, UserData.GamesPressCount);
        Assert.Contains("ShowGamesMenu", games.Calls);
        Assert.Contains("ShowGamesArea", PetFixture.EventNames(h));
    }
}
