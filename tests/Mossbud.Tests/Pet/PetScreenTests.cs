/*
 * Checks which panels, camera and slime graphics each state of the pet screen shows, where the
 * dress room and a game lead back to, when the back key offers to quit, and how saved looks load.
 * Most tests start the main scene through PetFixture and switch rooms with SetAppState, which
 * records the state it leaves in prevState. Saved looks have to be written in the fixture's prefs
 * callback, since that runs before the scene loads.
 */
using Mossbud.App;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;
using Mossbud.Tests.Support;
using State = Mossbud.Pet.MossbudManager.State;

namespace Mossbud.Tests.Pet;

public class PetScreenTests
{
    /// <summary>
    /// The literals in the tests are matched by position: play, eat, wash, sleep, dress, bar, menu.
    /// The four rooms are read through IsActive, the last three through the active flag of their
    /// game objects.
    /// </summary>
    static (bool play, bool eat, bool wash, bool sleep, bool dress, bool bar, bool menu) Panels() => (
        PlayRoomMenu.Instance!.IsActive, EatRoomMenu.Instance!.IsActive, WashRoomMenu.Instance!.IsActive,
        SleepRoomMenu.Instance!.IsActive, DressRoomMenu.Instance!.gameObject.ActiveSelf, BottomMenu.Instance!.gameObject.ActiveSelf,
        MossbudMenu.Instance!.gameObject.ActiveSelf);

    [Fact]
    public void Each_state_shows_its_panels_and_the_dress_room_returns_to_the_room_it_was_opened_from()
    {
        using var h = new GameHarness();
        var pet = PetFixture.Start(h);
        Assert.Equal(State.Play, pet.state);
        Assert.Equal((true, false, false, false, false, true, true), Panels());

        pet.SetAppState(State.Eat);
        Assert.Equal((false, true, false, false, false, true, true), Panels());
        pet.SetAppState(State.Wash);
        Assert.Equal((false, false, true, false, false, true, true), Panels());
        Assert.True(WashRoom.Instance!.IsActive);
        pet.SetAppState(State.Sleep);
        Assert.Equal((false, false, false, true, false, true, true), Panels());
        Assert.False(WashRoom.Instance!.IsActive);

        // Opened from Sleep and not from Play, the state the screen starts in, so a return to a
        // fixed room would be caught below.
        pet.SetAppState(State.Dress);
        Assert.Equal((false, false, false, false, true, false, true), Panels());
        Assert.Equal(State.Sleep, pet.prevState);
        // The camera's InDress flag has to follow the room both ways; left set, it would keep the
        // camera's animator in the dress room after the return.
        Assert.True(pet.mainCamera!.GetComponent<Animator>()!.GetBool("InDress"));
        DressRoomMenu.Instance!.OnBack();
        Assert.Equal(State.Sleep, pet.state);
        Assert.False(pet.mainCamera!.GetComponent<Animator>()!.GetBool("InDress"));

        pet.SetAppState(State.Rhythm);
        Assert.Equal((false, false, false, false, false, false, true), Panels());
        // Switching to the state it is in still records it and switches the panels again.
        pet.SetAppState(State.Rhythm);
        // After a repeated switch prevState equals the current state, so the room before it can no
        // longer be read from there.
        Assert.Equal(State.Rhythm, pet.prevState);

        pet.SetAppState(State.Game);
        Assert.False(MossbudMenu.Instance!.gameObject.ActiveSelf);
        // A game switches off the camera object and the slime's renderer as well as the panels, so
        // the way back has to restore all of them.
        Assert.False(pet.mainCamera!.gameObject.ActiveSelf);
        Assert.False(Slimer.Instance!.myRenderer!.Enabled);
        pet.EnableSlimeGraphics(); // nothing while a game runs
        Assert.False(Slimer.Instance!.myRenderer!.Enabled);
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// The Wash row shows the rule: the player does not return to Wash but to Play with the games
    /// menu open. Sleep is the row that goes back to its own room, and there the menu must stay
    /// closed.
    /// </summary>
    [Theory]
    [InlineData(State.Sleep, State.Sleep, false)]
    [InlineData(State.Play, State.Play, true)]
    [InlineData(State.Wash, State.Play, true)]
    public void Leaving_a_game_returns_to_the_sleep_room_it_came_from_or_else_to_the_games_menu(State from, State back, bool gamesMenu)
    {
        using var h = new GameHarness();
        var pet = PetFixture.Start(h);
        var games = new RecordingGames();
        // Installed before the first switch, so the calls made on entering and leaving the game
        // all land in the same list.
        PetNeighbours.Games = games;
        pet.SetAppState(from);
        pet.SetAppState(State.Game);
        pet.ReturnFromGame();
        Assert.Equal(back, pet.state);
        Assert.Equal(gamesMenu, games.Calls.Contains("ShowGamesMenu"));
        Assert.True(pet.mainCamera!.gameObject.ActiveSelf);
        Assert.True(Slimer.Instance!.myRenderer!.Enabled);
        Assert.True(MossbudMenu.Instance!.IsActive);
    }

    [Theory]
    [InlineData(State.Dress, false)]
    [InlineData(State.Game, false)]
    [InlineData(State.Rhythm, false)]
    [InlineData(State.Play, true)]
    [InlineData(State.Sleep, true)]
    public void The_back_key_opens_the_quit_popup_only_in_the_rooms(State state, bool quit)
    {
        using var h = new GameHarness();
        var pet = PetFixture.Start(h);
        pet.SetAppState(state);
        // Escape plays the part of the back key.
        h.Tap(KeyCode.Escape);
        h.Step();
        Assert.Equal(quit, CommonUIManager.AppQuitPopup!.gameObject.ActiveSelf);
    }

    [Fact]
    public void A_pet_saved_asleep_opens_in_the_sleep_room_with_the_coins_counter_and_its_looks()
    {
        using var h = new GameHarness();
        // The callback writes the save before the scene loads; set after Start, these values would
        // come too late for the opening room and looks.
        var pet = PetFixture.Start(h, prefs: () =>
        {
            Prefs.SetInt(PetStatus.SLEEPING_KEY, 1);
            GameUtils.SetPrefsDate("FirstRunTime", new DateTime(2026, 2, 1, 0, 0, 0, DateTimeKind.Utc));
            Prefs.SetString(MossbudManager.PROTO_KEY, "galaxy");
            Prefs.SetString(MossbudManager.COLOR_KEY, "mint");
            Prefs.SetString(MossbudManager.DECO_KEY, "__deco_stars");
            Prefs.SetString(MossbudManager.DECO2_KEY, "__deco_hearts");
        });
        Assert.Equal(State.Sleep, pet.state);
        Assert.True(SleepRoomMenu.Instance!.IsActive);
        Assert.True(CoinsPanel.Instance!.gameObject.ActiveSelf);
        var s = Slimer.Instance!;
        Assert.Equal("galaxy", s.slimeName);
        Assert.True(s.overrideTextureHue);
        // The save holds a key, not a colour: "mint" is looked up in allProtoColors, and the slime
        // must carry the colour found there with its hue override on.
        Assert.Equal(CreateData.Instance!.allProtoColors["mint"].color, s.textureOverrideColor);
        // Both decoration files: the front one replaces, the back one is added.
        Assert.Equal(new[] { "__deco_stars", "__deco_hearts" }, s.decoData.Select(d => d.decoName));
    }

    [Fact]
    public void An_unreadable_decoration_is_left_off_and_an_unknown_colour_falls_back_to_oxford_blue()
    {
        using var h = new GameHarness();
        PetFixture.Start(h, prefs: () =>
        {
            GameUtils.SetPrefsDate("FirstRunTime", new DateTime(2026, 2, 1, 0, 0, 0, DateTimeKind.Utc));
            Prefs.SetString(MossbudManager.PROTO_KEY, "no_such_slime");
            Prefs.SetString(MossbudManager.COLOR_KEY, "OxfordBlue");
            Prefs.SetString(MossbudManager.DECO_KEY, "__deco_missing");
        });
        var s = Slimer.Instance!;
        // The unknown slime name gives way to the default slime while the colour is settled
        // separately, so one bad value does not decide the other.
        Assert.Equal(Slimer.DEFAULT_SLIME_NAME, s.slimeName);
        Assert.Equal(MossbudManager.FallbackColor, s.textureOverrideColor);
        // Falling back must not be silent: each name that failed to load has to appear in the
        // error log, which is why this test expects errors.
        Assert.Contains(h.Errors, e => e.Contains("__deco_missing"));
        Assert.Contains(h.Errors, e => e.Contains("no_such_slime"));
        // Bad looks in a save must not keep the app from becoming ready.
        Assert.True(AppManager.Ready);
    }

    [Fact]
    public void The_defaults_name_built_in_slimes()
    {
        // Built-in slimes can be read with the harness alone, so no scene is started.
        using var h = new GameHarness();
        Assert.True(SlimeStorage.GetSlimeData(MossbudManager.DefaultProto) is not null);
        // It is not enough that the default decoration exists; it must bring at least one
        // decoration entry.
        Assert.NotEmpty(SlimeStorage.GetSlimeData(MossbudManager.DefaultDeco).decoData!);
    }
}
