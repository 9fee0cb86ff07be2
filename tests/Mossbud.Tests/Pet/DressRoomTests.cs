/*
 * Checks the dress room: its item lists, locks and prices, the preview and purchase of an item,
 * the hints, the events sent on leaving and the scrolling. OpenDress starts the pet screen and
 * enters the room; a test then changes the player data or a catalogue element and calls
 * SetCategory, which works out the buttons' states and order again. Pressing an owned item applies
 * it, while pressing an unpaid one previews it and opens the price spot, and OnBack closes that
 * spot first and the room second. Catalogue, player data and room are reached through statics, so
 * a harness must be running before the helpers are used.
 */
using Mossbud.App;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;
using Mossbud.Tests.Support;
using State = Mossbud.Pet.MossbudManager.State;

namespace Mossbud.Tests.Pet;

public class DressRoomTests
{
    static DressRoomMenu Room => DressRoomMenu.Instance!;

    /// <summary>The pet screen with the dress room opened from a room.</summary>
    static MossbudManager OpenDress(GameHarness h, int level = 5, Dictionary<string, object>? remote = null, State from = State.Play, Action? prefs = null)
    {
        var pet = PetFixture.Start(h, 9999, level, remote, prefs);
        // The room is entered first because the dress room returns to wherever it was opened from;
        // the step lets that change run before the next one.
        pet.SetAppState(from);
        h.Step();
        pet.SetAppState(State.Dress);
        h.Step(2);
        return pet;
    }

    /// <summary>
    /// Gives the list in catalogue order, whatever order is on screen. Any name other than the
    /// first four gives the accessories.
    /// </summary>
    static List<CustomizeElementButton> Buttons(string category) => category switch
    {
        DressRoomMenu.SLIME => Room.slimeButtons,
        DressRoomMenu.COLOR => Room.colorButtons,
        DressRoomMenu.DECO => Room.decoButtons,
        DressRoomMenu.EYES => Room.eyeButtons,
        _ => Room.accessoryButtons,
    };

    /// <summary>The buttons as the list shows them, left to right.</summary>
    static List<CustomizeElementButton> Shown(string category) =>
        Buttons(category).OrderBy(b => b.transform.GetSiblingIndex()).ToList();

    [Theory]
    [InlineData(DressRoomMenu.SLIME)]
    [InlineData(DressRoomMenu.COLOR)]
    [InlineData(DressRoomMenu.DECO)]
    [InlineData(DressRoomMenu.EYES)]
    [InlineData(DressRoomMenu.ACCESSORY)]
    public void Level_locked_items_come_last_in_list_order_and_the_rest_keep_list_order(string category)
    {
        using var h = new GameHarness();
        OpenDress(h, level: 1);
        Room.SetCategory(category);
        var list = Buttons(category);
        // At level 1 something must be locked, or the order check below would prove nothing.
        Assert.Contains(list, b => b.ElemState == CreateElement.ElemState.LevelLock);
        // Splits the list in two and keeps the order inside both halves: items A, B (locked), C
        // are expected as A, C, B.
        var expected = list.Where(b => b.ElemState != CreateElement.ElemState.LevelLock)
            .Concat(list.Where(b => b.ElemState == CreateElement.ElemState.LevelLock)).ToList();
        Assert.Equal(expected, Shown(category));

        // Showing it again after the level rose puts the newly opened items back in list order.
        UserData.CurrentLevel = 20;
        // The level has to be raised before this call, since showing the category is what reads it
        // and sorts the buttons.
        Room.SetCategory(category);
        Assert.Equal(list, Shown(category));
    }

    [Fact]
    public void The_builder_hands_the_room_the_widgets_its_names_would_find()
    {
        using var h = new GameHarness();
        OpenDress(h);
        var given = Room.parts!;
        Assert.DoesNotContain(null, new object?[] { given.SlimeScroller, given.AccessoryScroller, given.PhotoButtonAnim, given.SlimeTabButton, given.AccessoryTabButton, given.AssetHeader, given.PaySpot });
        // Looking the widgets up by object name must give the same set as the one handed over, so
        // renaming an object in the builder fails here.
        Assert.Equal(DressRoomParts.Find(Room.gameObject), given);      // the objects carry the names the room is known by
        Assert.Same(given.EyesScroller, Room.EyesScroller);
        Assert.Equal(5, Room.allScrollers.Count);
        Assert.Equal(5, Room.allTabs.Count);
    }

    [Fact]
    public void The_lists_hold_every_catalogue_element_with_a_level_and_the_first_decoration_is_owned()
    {
        using var h = new GameHarness();
        OpenDress(h);
        var data = CreateData.Instance!;
        // Elements with a negative level are left out of the lists. Decorations and accessories
        // have one button more than their elements, because their first button stands for wearing
        // nothing and has no element.
        Assert.Equal(data.protos.Count(e => e.level >= 0), Room.slimeButtons.Count);
        Assert.Equal(data.protoColors.Count(e => e.level >= 0), Room.colorButtons.Count);
        Assert.Equal(data.decos.Count(e => e.level >= 0) + 1, Room.decoButtons.Count);
        Assert.Null(Room.decoButtons[0].Element);
        Assert.Equal(data.irisColors.Count(e => e.level >= 0), Room.eyeButtons.Count);
        Assert.Equal(data.petAccessories.Count(e => e.level >= 0) + 1, Room.accessoryButtons.Count);
        // The first listed decoration is open without having been bought.
        Assert.False(data.decos.First(e => e.level >= 0).IsLockedInAlbum);
        Assert.Equal("color", Room.currentCategory);
        Assert.True(Room.ColorScroller!.gameObject.ActiveSelf);
        Assert.False(Room.SlimeScroller!.gameObject.ActiveSelf);
        Assert.Equal("Choose Slime Color", Room.CategoryHeader!.text);
        // The current colour is the selected one.
        Assert.Equal(MossbudManager.CurrentColor, Room.selectedButton!.GetID());
    }

    /// <summary>An accessory earned by an ad (no coin price), open at the player's level.</summary>
    static CustomizeElementButton AdAccessory(int elementLevel)
    {
        // Skip(1) passes over the button without an element, which would fail on Element!. A
        // negative cost marks an item without a coin price of its own.
        var b = Room.accessoryButtons.Skip(1).First(x => x.Element!.cost < 0 && x.Element.IsLockedInAlbum);
        // Changes the catalogue element itself, so it must come before SetCategory, which derives
        // the button's state from it. The player's level has to be at least elementLevel,
        // otherwise the state is LevelLock and the assertion below fails.
        b.Element!.level = elementLevel;
        Room.SetCategory(DressRoomMenu.ACCESSORY);
        Assert.Equal(CreateElement.ElemState.Pay, b.ElemState);
        return b;
    }

    /// <summary>
    /// The price follows the element's level and not the player's, which is 20 in all three rows.
    /// </summary>
    [Theory]
    [InlineData(3, "1,000")]
    [InlineData(9, "2,000")]
    [InlineData(0, "500")]
    public void An_ad_earned_item_is_priced_in_coins_by_its_level(int elementLevel, string price)
    {
        using var h = new GameHarness();
        OpenDress(h, level: 20);
        var b = AdAccessory(elementLevel);
        b.OnPress();
        h.Step();
        Assert.True(Room.paySpotOn);
        Assert.Same(b, Room.PaySpotButton);
        Assert.Equal(price, Room.PaySpot!.PriceLabel!.text);
        // Although the item is one earned by an ad, only the coin button is offered.
        Assert.True(Room.PaySpot.CoinsButton!.ActiveSelf);
        Assert.False(Room.PaySpot.AdButton!.ActiveSelf);
        Assert.False(Room.Categories!.ActiveSelf);
        // Button labels may break over lines; the price spot shows the same text on one line.
        Assert.Equal(b.Element!.buttonLabel.Replace('\n', ' '), Room.PaySpot.AssetName!.text);
    }

    [Fact]
    public void The_price_spot_buys_unlocks_applies_and_stores_the_item_and_it_is_still_worn_after_a_restart()
    {
        // Both harnesses use this directory, which is how the second one sees what the first one
        // saved. The random name keeps other runs out of it.
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        string name;
        try
        {
            // The inner block disposes the first game before the second opens the same data, as a
            // restart would.
            using (var h = new GameHarness(dataDir: dir))
            {
                OpenDress(h, level: 20);
                var b = AdAccessory(3);
                name = b.Element!.name;
                // Exactly the price of a level 3 item, so the balance must end at 0.
                UserData.StoredCoins = 1000;
                b.OnPress();
                h.Step();
                Assert.Equal(name, MossbudManager.Instance!.activeAccessory!.gameObject.Name); // the preview
                // A preview changes only what the pet wears on screen; the stored choice stays
                // None until the item is paid for.
                Assert.Equal(MossbudManager.None, MossbudManager.CurrentPetAccessory);
                Room.PaySpot!.OnPress();
                h.Step();
                Assert.Equal(0, UserData.StoredCoins);
                Assert.Equal(name, MossbudManager.CurrentPetAccessory);
                Assert.False(b.Element.IsLockedInAlbum);
                Assert.False(Room.paySpotOn);
                Assert.Contains("BuyAsset", PetFixture.EventNames(h));
                Room.OnBack();
                h.Step();
            }
            using (var h = new GameHarness(dataDir: dir))
            {
                PetFixture.Start(h, 9999, 20);
                // Gives the restarted pet a few frames to put the stored accessory back on.
                h.Step(5);
                Assert.Equal(name, MossbudManager.CurrentPetAccessory);
                Assert.Equal(name, MossbudManager.Instance!.activeAccessory!.gameObject.Name);
            }
        }
        finally
        {
            // A directory that is missing or still in use raises an IOException, which is
            // swallowed so that cleaning up does not hide the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void One_coin_short_shows_the_no_money_message_and_buys_nothing()
    {
        using var h = new GameHarness();
        OpenDress(h, level: 20);
        var b = AdAccessory(3);
        // One below the 1,000 that a level 3 item costs.
        UserData.StoredCoins = 999;
        b.OnPress();
        h.Step();
        Room.PaySpot!.OnPress();
        h.Step();
        Assert.True(CommonUIManager.Get<NoMoneyMessage>()!.gameObject.ActiveSelf);
        Assert.Equal(999, UserData.StoredCoins);
        Assert.True(b.Element!.IsLockedInAlbum);
        // The price spot stays open after the refusal, with the item still locked.
        Assert.True(Room.paySpotOn);
    }

    [Fact]
    public void Back_with_the_price_spot_open_undoes_the_preview_and_a_second_back_leaves_to_the_room_it_came_from()
    {
        using var h = new GameHarness();
        // Starts from Sleep because Play is the helper's default, so returning to Sleep shows that
        // the room was really remembered.
        var pet = OpenDress(h, level: 20, from: State.Sleep);
        var b = AdAccessory(3);
        b.OnPress();
        h.Step();
        Assert.NotNull(pet.activeAccessory);
        Room.OnBack();
        h.Step();
        Assert.False(Room.paySpotOn);
        Assert.True(Room.Categories!.ActiveSelf);
        // Nothing was worn before the preview, so undoing it leaves no accessory at all.
        Assert.Null(pet.activeAccessory);
        Assert.Equal(State.Dress, pet.state);
        Room.OnBack();
        h.Step();
        Assert.Equal(State.Sleep, pet.state);
        Assert.False(Room.gameObject.ActiveSelf);
    }

    /// <summary>Another element of the category, owned: pressing it applies it at once.</summary>
    static CustomizeElementButton Owned(string category, string current)
    {
        // Leaves out the button without an element and the item already in use, so that pressing
        // the result is a real change.
        var b = Buttons(category).First(x => x.Element is not null && x.GetID() != current);
        // Unlocked before SetCategory, which then sees the item as owned and turns its button to
        // Open.
        b.Element!.AlbumUnlock();
        Room.SetCategory(category);
        Assert.Equal(CreateElement.ElemState.Open, b.ElemState);
        return b;
    }

    [Fact]
    public void Leaving_after_a_new_slime_and_colour_sends_one_event_each_and_the_count_and_no_change_sends_none()
    {
        using var h = new GameHarness();
        var pet = OpenDress(h, level: 20);
        // The first visit changes nothing and must send no event. This also means that the events
        // gathered at the end come from the second visit alone.
        Room.OnBack();
        h.Step();
        Assert.DoesNotContain(PetFixture.EventNames(h), n => n.StartsWith("DressChange", StringComparison.Ordinal));

        pet.SetAppState(State.Dress);
        h.Step();
        Owned(DressRoomMenu.SLIME, MossbudManager.CurrentProto).OnPress();
        h.Step();
        Owned(DressRoomMenu.COLOR, MossbudManager.CurrentColor).OnPress();
        h.Step();
        Room.OnBack();
        h.Step();
        var events = PetFixture.Events(h).Where(e => e.name.StartsWith("DressChange", StringComparison.Ordinal)).ToList();
        // The order matters: one event per changed category first, then the summary, whose "types:
        // 2" counts the slime and the colour.
        Assert.Equal(new[] { "DressChangeSlime", "DressChangeColor", "DressChange" }, events.Select(e => e.name));
        Assert.Contains("types: 2", events[2].data);
    }

    [Fact]
    public void Accessory_mode_0_hides_the_accessory_tab_and_its_hint()
    {
        using var h = new GameHarness();
        // The same press counts make the finger appear in the next test, so its absence here is
        // due to the mode.
        OpenDress(h, remote: new Dictionary<string, object> { ["PetAccessoryMode"] = 0 },
            prefs: () => { UserData.CustomizePressCount = 1; UserData.GamesPressCount = 1; });
        Assert.False(Room.AccessoryTabButton!.gameObject.ActiveSelf);
        h.StepSeconds(0.5f);
        Assert.False(FingerPanel.Instance!.IsActive(true));
    }

    [Fact]
    public void With_the_games_opened_and_no_accessory_tried_the_finger_points_at_the_accessory_tab()
    {
        using var h = new GameHarness();
        OpenDress(h, prefs: () => { UserData.CustomizePressCount = 1; UserData.GamesPressCount = 1; });
        h.StepSeconds(0.5f);
        Assert.True(FingerPanel.Instance!.IsActive(true));
        Room.SetCategory(DressRoomMenu.ACCESSORY);
        // Showing the category already counts as trying it; no accessory has to be pressed.
        Assert.Equal(1, UserData.TryAcceossryCount);
        Room.SetCategory(DressRoomMenu.COLOR);
        // Allows the hint the same half second in which it appeared before, so its absence is not
        // a matter of timing.
        h.StepSeconds(0.5f);
        Assert.False(FingerPanel.Instance.IsActive(true));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_photo_menu_shows_after_the_third_applied_element(int presses, bool shown)
    {
        using var h = new GameHarness();
        // The count is set while starting, before the room opens, so the menu is judged by the
        // stored number without a press in the room.
        OpenDress(h, prefs: () => UserData.CustomizePressCount = presses);
        Assert.Equal(shown, Room.PhotoMenu!.ActiveSelf);
    }

    [Fact]
    public void Each_category_scrolls_only_at_its_first_showing_per_opening()
    {
        using var h = new GameHarness();
        var pet = PetFixture.Start(h, 9999, 20);
        var scrolledTo = new Dictionary<string, float>();
        // The first opening records where each list is scrolled to, and the other two must arrive
        // at the same place.
        for (int opening = 0; opening < 3; opening++)
        {
            pet.SetAppState(State.Dress);
            h.Step();
            // The set of lists already scrolled starts afresh with each opening and holds only the
            // colour list, the category shown first.
            Assert.Equal(new[] { "color" }, Room.scrolledLists);
            foreach (var cat in new[] { DressRoomMenu.SLIME, DressRoomMenu.DECO })
            {
                Room.SetCategory(cat);
                var content = (cat == DressRoomMenu.SLIME ? Room.SlimeScroller! : Room.DecoScroller!).content!;
                float x = content.AnchoredPosition.X;
                // Every opening scrolls it back to the same place, whatever the player did before.
                if (opening == 0) scrolledTo[cat] = x;
                else Assert.Equal(scrolledTo[cat], x, 3);
                // Stands for the player dragging the list by 50. Going to another category and
                // back must leave it there, while the next opening must undo it.
                content.AnchoredPosition = new System.Numerics.Vector2(x - 50f, content.AnchoredPosition.Y);
                Room.SetCategory(DressRoomMenu.COLOR);
                Room.SetCategory(cat);
                Assert.Equal(x - 50f, content.AnchoredPosition.X, 3);
            }
            // Left with the lists still dragged, so the next opening can only match the recorded
            // places by scrolling again.
            Room.OnBack();
            h.Step();
        }
    }
}
