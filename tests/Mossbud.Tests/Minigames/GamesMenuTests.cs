/*
 * Drives the games menu end to end on a simulated pet screen and checks what the player would
 * meet: which buttons show, in what order, with which icon, and what a press does. A test opens a
 * fixture, optionally with remote configuration members, shows the menu through the play room or
 * directly, steps frames and then reads the button objects back. The menu is reached through its
 * static instance and the player's progress through static user data, so the fixture has to be
 * open before either is touched. Configuration changes go through a file and a simulated fetch,
 * which must finish before the menu is shown again.
 */
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Minigames;
using Mossbud.Minigames.Menu;
using Mossbud.Minigames.Puffers;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;
using static Mossbud.Minigames.Menu.GameAreaItem;

namespace Mossbud.Tests.Minigames;

public class GamesMenuTests
{
    /// <summary>The pet screen with this remote configuration (as a JSON object's members).</summary>
    static MainSceneFixture Open(string remote = "")
    {
        var f = new MainSceneFixture();
        if (remote.Length > 0) Remote(f, remote);
        return f;
    }

    /// <summary>
    /// Rewrites the whole file, so a member left out of a later call is gone from the
    /// configuration: an empty string leaves DailyRewardMode alone. The members are spliced in as
    /// raw JSON text and must carry their own quotes.
    /// </summary>
    static void Remote(MainSceneFixture f, string members)
    {
        File.WriteAllText(Path.Combine(f.H.DataDir, "remote-config.json"), "{ \"DailyRewardMode\": 0" + (members.Length > 0 ? ", " + members : "") + " }");
        // Past the service's one-minute cache, so the fetch reads the file anew.
        f.H.Wall.Advance(61);
        // Had no fetch started, the wait below would end at once and the test would run on the old
        // values.
        Assert.True(FirebaseHelper.StartRemoteConfigFetch());
        f.H.StepUntil(() => !FirebaseHelper.IsRemoteConfigUpdateInProgress, 120);
        f.H.Step();
    }

    static GamesMenu Menu => GamesMenu.Instance!;

    [Fact]
    public void The_menus_own_art_is_made_from_the_pet_screen_before_the_menu_first_opens()
    {
        using var f = Open();
        // The menu is still inactive here, so the search has to include inactive children. Several
        // images can share one sprite, hence the Distinct.
        var sprites = Menu.GetComponentsInChildren<UiImage>(true).Select(i => i.sprite).OfType<Sprite>().Distinct().ToList();
        // At least one sprite must still be unmade, or the wait that follows would prove nothing.
        Assert.Contains(sprites, s => !s.IsMade);
        f.H.StepSeconds(3);
        // No frame is stepped during this wait: after the three simulated seconds the art has to
        // finish in real time by itself.
        Assert.True(SpinWait.SpinUntil(() => sprites.All(s => s.IsMade), TimeSpan.FromSeconds(60)), "the menu's art waits for its opening frame");
        Assert.False(Menu.IsActive);
    }

    static GameAreaItem Item(GameAreaAction a) => Menu.gameButtons.First(b => b.action == a);

    /// <summary>
    /// Reads the grid's children in sibling order, hidden buttons included, so promotions not yet
    /// on show still take their place in the list.
    /// </summary>
    static List<string> Order() =>
        Enumerable.Range(0, Menu.GamesGrid!.ChildCount).Select(i => Menu.GamesGrid.GetChild(i).Name).ToList();

    /// <summary>
    /// Returns the first of the four names whose state the icon's animator is in, and throws if it
    /// is in none. Callers step two frames after showing the menu before they ask.
    /// </summary>
    static string IconState(GameAreaItem item)
    {
        var a = GameUtils.DeepChild<Animator>(item.transform, "IconHolder")!;
        return new[] { "Normal", "New", "Locked", "Cross" }.First(n => a.IsInState(n));
    }

    [Fact]
    public void The_play_rooms_games_button_opens_the_menu_with_the_installed_games_and_its_close_button_hides_it()
    {
        using var f = Open();
        Assert.False(PetNeighbours.Games.IsGamesMenuShown);
        // Taken before the press, because the check is on the increase by one and not on a fixed
        // total.
        int presses = UserData.GamesPressCount;
        PlayRoomMenu.Instance!.OnGames();
        f.H.Step();
        Assert.True(PetNeighbours.Games.IsGamesMenuShown);
        Assert.Equal(presses + 1, UserData.GamesPressCount);
        Assert.Equal(10, Menu.gameButtons.Count);
        // Only games the frame has installed have a button; the promotions wait for the third press.
        foreach (var b in Menu.gameButtons)
            Assert.Equal(b.IsGame && GameRegistry.ById(b.GameId) is not null, b.gameObject.ActiveSelf);
        Assert.True(Item(GameAreaAction.Puffers).gameObject.ActiveSelf);
        Assert.NotNull(GameUtils.DeepChild(Menu.gameObject, "SocialLinksBar"));

        f.Click("CloseButton");
        Assert.False(PetNeighbours.Games.IsGamesMenuShown);
    }

    /// <summary>
    /// Names are matched as trimmed, case-blind parts of a button's name, and empty pieces are
    /// skipped. In the third row "CROSS" matches four buttons; each moves to the front of its group
    /// in turn, so Wobblecraft, Fudgel, Tolvane, Zandry come out reversed. The second row's
    /// remainder runs Memory, Cakeup, Jumper, Muncher, which differs from the first row: the order
    /// without a key is not the one that named buttons are lifted out of.
    /// </summary>
    [Theory]
    [InlineData("", "GameAreaJumper,GameAreaMemory,GameAreaMuncher,GameAreaCakeup,GameAreaPuffers,GameAreaTiles,GameAreaCrossWobblecraft")]
    [InlineData("\"GamesOrder\": \"Tiles,Puffers\"", "GameAreaTiles,GameAreaPuffers,GameAreaMemory,GameAreaCakeup,GameAreaJumper,GameAreaMuncher,GameAreaCrossWobblecraft")]
    // Each button a piece names becomes the first child in turn: several matches end in reverse.
    [InlineData("\"GamesOrder\": \" puffers , ,CROSS\"", "GameAreaPuffers,GameAreaCrossZandry,GameAreaCrossTolvane,GameAreaCrossFudgel,GameAreaCrossWobblecraft,GameAreaMemory,GameAreaCakeup")]
    public void The_remote_order_puts_the_buttons_it_names_first_and_keeps_the_rest_in_order(string remote, string start)
    {
        using var f = Open(remote);
        PetNeighbours.Games.ShowGamesMenu();
        var expected = start.Split(',');
        // A row lists seven names and the grid holds more, so the tail of the order is left
        // unchecked.
        Assert.Equal(expected, Order().Take(expected.Length));
    }

    [Fact]
    public void A_hidden_game_stays_hidden_after_the_key_is_cleared()
    {
        using var f = Open("\"HideGames\": \"memory, Puffers\"");
        PetNeighbours.Games.ShowGamesMenu();
        Assert.False(Item(GameAreaAction.Puffers).gameObject.ActiveSelf);
        // Clears the key while the menu is up; the menu is then hidden and shown again so that the
        // check sees a fresh showing under the new configuration.
        Remote(f, "");
        Menu.Hide();
        PetNeighbours.Games.ShowGamesMenu();
        Assert.False(Item(GameAreaAction.Puffers).gameObject.ActiveSelf);
        Assert.False(Item(GameAreaAction.Memory).gameObject.ActiveSelf);
    }

    /// <summary>
    /// The stored level counts from zero while the configured minimum counts from one. With a
    /// minimum of 5, index 3 is level 4 and locked, and index 4 is level 5 and open.
    /// </summary>
    [Theory]
    [InlineData(GameAreaAction.Cakeup)]
    [InlineData(GameAreaAction.Puffers)]
    public void A_game_locked_to_level_5_is_locked_to_index_3_open_and_new_from_index_4_until_its_tutorial(GameAreaAction game)
    {
        using var f = Open($"\"{game}MinLevel\": 5");
        var item = Item(game);
        // A game not installed yet keeps its button hidden: its look is set all the same.
        bool shown = GameRegistry.ById(item.GameId) is not null;
        foreach (var (level, state) in new[] { (0, "Locked"), (3, "Locked"), (4, "New") })
        {
            UserData.CurrentLevel = level;
            PetNeighbours.Games.ShowGamesMenu();
            f.H.Step(2);
            Assert.Equal(shown, item.gameObject.ActiveSelf);
            if (shown) Assert.Equal(state, IconState(item));
            Assert.Equal(5, item.minLevel);
            // True in the locked rows as well: the lock takes precedence over the new mark in the
            // icon without clearing it.
            Assert.True(item.isNew);
        }
        Assert.Equal("5", GameUtils.DeepChild<Text>(item.transform, "MinLevelLabel")!.text);

        // A locked press shows the lock message only.
        UserData.CurrentLevel = 3;
        PetNeighbours.Games.ShowGamesMenu();
        // Calls the handler directly instead of clicking, so the lock is tested even when the
        // button is hidden.
        item.OnPress();
        f.H.Step();
        Assert.True(CommonUIManager.Get<LockedInLevelMessage>()!.gameObject.ActiveSelf);
        Assert.False(UserData.UserPlayedFirstGame);
        Assert.Equal(MossbudManager.State.Play, MainSceneFixture.PetState);

        UserData.CurrentLevel = 4;
        // The level is the same as in the open row above, so the finished tutorial alone turns
        // "New" into "Normal".
        UserData.SetTutorialDone(item.GameId);
        PetNeighbours.Games.ShowGamesMenu();
        f.H.Step(2);
        Assert.False(item.isNew);
        if (shown) Assert.Equal("Normal", IconState(item));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_promotions_show_from_the_third_press_and_a_press_records_no_first_game(int presses, bool shown)
    {
        using var f = Open("\"CrossLinkFudgel\": \"https://example.com/fudgel\"");
        UserData.GamesPressCount = presses;
        // Shown directly, since the play room's button would add a press of its own and turn the
        // row of 2 into 3.
        PetNeighbours.Games.ShowGamesMenu();
        var fudgel = Item(GameAreaAction.Fudgel);
        Assert.Equal(shown, fudgel.gameObject.ActiveSelf);
        // The flag follows the press count too: below three presses it is false even for a
        // promotion button.
        Assert.Equal(shown, fudgel.IsCrossPro);
        if (!shown) return;
        f.H.Step(2);
        Assert.Equal("Cross", IconState(fudgel));
        fudgel.OnPress();
        Assert.False(UserData.UserPlayedFirstGame);
    }

    [Fact]
    public void Until_a_first_game_the_finger_points_at_the_first_button_and_the_grid_does_not_scroll_then_a_press_opens_the_game()
    {
        // Putting Puffers first makes it the button the finger must choose, so the target below is
        // known.
        using var f = Open("\"GamesOrder\": \"Puffers\"");
        PetNeighbours.Games.ShowGamesMenu();
        var finger = FingerPanel.Instance!;
        Assert.Equal(FingerPanel.State.POINT_BUTTON, finger.nextState);
        Assert.Same(FingerPanel.GetFingerPos(Item(GameAreaAction.Puffers).gameObject), finger.pointTo);
        Assert.False(Menu.GamesMenuItems!.vertical);

        f.Click("GameAreaPuffers");
        Assert.True(UserData.UserPlayedFirstGame);
        f.H.StepUntil(() => PuffersManager.Instance?.state == GameManager<PuffersManager>.State.PLAY_ROUND, 120);
        Assert.Equal(MossbudManager.State.Game, MainSceneFixture.PetState);

        // Back from the game: the menu shows again, now scrolling, without the finger.
        PuffersManager.Instance!.UserQuit();
        f.H.Step(3);
        Assert.True(PetNeighbours.Games.IsGamesMenuShown);
        Assert.True(Menu.GamesMenuItems.vertical);
        Assert.NotEqual(FingerPanel.State.POINT_BUTTON, finger.nextState);
    }

    [Fact]
    public void The_games_art_waits_for_the_menu_to_open_and_is_made_ahead_before_any_game_opens()
    {
        using var f = new MainSceneFixture();
        // Contains comes first and && stops there, so polling does not reach the Load and Get
        // calls until the Petjump picture is already in the resources.
        bool Ready() => World.Current.Resources.Contains("Petjump/Pet") && Mossbud.Minigames.Petjump.PetjumpArt.Load("Pet").IsMade
                        && Mossbud.Minigames.Cakeup.CakeupArt.Get("Wall").IsMade && Mossbud.Minigames.Memory.MemoryArt.Get("CardBack").IsMade
                        && Mossbud.Minigames.Tiles.TilesArt.Get("Background1").IsMade && GameArt.Get("coin").IsMade;
        // The pet screen makes only the menu's own tiles ahead: the games' art is not held by a run that never opens the menu.
        f.H.StepSeconds(3);
        Assert.False(World.Current.Resources.Contains("Petjump/Pet"), "the games' art was made from the pet screen");
        PlayRoomMenu.Instance!.OnGames();
        // The pictures are looked up a little a frame, then painted on a worker: wait for it in real time too.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!Ready() && DateTime.UtcNow < until) { f.H.Step(); Thread.Sleep(1); }
        Assert.True(Ready(), "the games' art was not made ahead");
        // Confirms that the art arrived without a game having been opened.
        Assert.Null(PuffersManager.Instance);
    }
}
