/*
 * Checks what a shop button shows and what a press, a preview or a purchase sets off. Setup puts
 * one Recorder behind the message, dress-room, dresser and event services, and MakeButton builds
 * the child objects a button works with. The tests then go through SetElement, Refresh and OnPress
 * or TryToBuy, and compare the recorded calls as one ordered list. Coins, inventory and press
 * count are read from the TestProfile, and texts, colours and triggers from the widgets view. Two
 * tests use the real PetDresser where the saved Prefs keys matter.
 */
using Mossbud.Platform;
using Mossbud.Slime;
using Mossbud.Tests.Support;
using static Mossbud.Tests.Slime.CatalogueFixture;

namespace Mossbud.Tests.Slime;

public class CustomizeElementButtonTests
{
    /// <summary>
    /// Takes four service roles in one object so that calls to different services land in a single
    /// list, and their order across services can be asserted.
    /// </summary>
    sealed class Recorder : IShopMessages, IDressRoom, IPetDresser, IShopEvents
    {
        public List<string> Calls { get; } = new();
        public CustomizeElementButton? PaySpotButton { get; set; }
        public bool Exists => true;

        public void HideNoMoney() => Calls.Add("HideNoMoney");
        public void ShowNoMoney(float yPos) => Calls.Add($"NoMoney {yPos}");
        public void ShowLockedInLevel(float yPos, int level) => Calls.Add($"LockedInLevel {level}");
        public void ShowInAppMessage(string text) => Calls.Add("Message " + text);
        public void RefreshCoins(bool skipAnim) => Calls.Add("RefreshCoins");
        public void HideTutorialFinger() => Calls.Add("HideFinger");
        public void ShowPaySpot(CustomizeElementButton button) { PaySpotButton = button; Calls.Add("ShowPaySpot"); }
        public void HidePaySpot() { PaySpotButton = null; Calls.Add("HidePaySpot"); }
        public void SelectButton(CustomizeElementButton button) => Calls.Add("Select");
        /// <summary>
        /// A missing element is written as a dash, which keeps "no element" apart from an element
        /// with an empty name.
        /// </summary>
        public void ShowAssetName(CreateElement? element) => Calls.Add("AssetName " + (element?.name ?? "-"));
        public void SetCounters() => Calls.Add("SetCounters");
        public void SetCurrentLook(CreateElement.ElemType type, string name) => Calls.Add($"Look {type} {name}");
        public void LoadSavedSlime(string previewProto) => Calls.Add("LoadSavedSlime " + previewProto);
        public void ChangeSlimeColor(Color color) => Calls.Add("ChangeSlimeColor");
        public void SetEyelidFromSlimeColor(Color color) => Calls.Add("Eyelids");
        public void ApplyDecoFromSlimeFile(string slimeName) => Calls.Add("Deco " + slimeName);
        public void ResetDeco() => Calls.Add("ResetDeco");
        public void SetIrisColor(Color color, bool effect) => Calls.Add("Iris");
        public void ApplyAccessory(CreateElementAccessory? accessory, bool effect) => Calls.Add("Accessory " + (accessory?.name ?? "-"));
        public void ShowDressupVFX(bool bought) => Calls.Add(bought ? "VFX bought" : "VFX change");
        public void PutFoodOnPlate(CreateElementFood food) => Calls.Add("Plate " + food.name);
        /// <summary>
        /// Values are appended as key=value in the order the dictionary yields them, and +count
        /// marks events sent with count events.
        /// </summary>
        public void AnalyticsEvent(string name, IReadOnlyDictionary<string, object> values, bool sendCountEvents) =>
            Calls.Add("Event " + name + string.Concat(values.Select(v => $" {v.Key}={v.Value}")) + (sendCountEvents ? " +count" : ""));
        /// <summary>
        /// Reports that no ad is available and never runs the callback, so a test sees the path
        /// without a reward.
        /// </summary>
        public bool TryShowRewarded(int adFlow, Action onRewarded) { Calls.Add($"Ad {adFlow}"); return false; }
    }

    sealed class WidgetViews : IElementButtonViews
    {
        /// <summary>
        /// A new view per button, which tests cast back to ElementButtonWidgets to read what would
        /// be shown.
        /// </summary>
        public IElementButtonView Create(CustomizeElementButton button) => new ElementButtonWidgets();
    }

    sealed class World3
    {
        public GameHarness H = null!;
        public TestProfile Profile = new();
        public Recorder R = new();
    }

    /// <summary>
    /// Needs a live harness, and has to run before a button is made or pressed, so that the
    /// button's calls and its view go to the recording objects.
    /// </summary>
    static World3 Setup(GameHarness h)
    {
        var w = new World3 { H = h };
        SlimeServices.Profile = w.Profile;
        SlimeServices.Messages = w.R;
        SlimeServices.DressRoom = w.R;
        SlimeServices.Dresser = w.R;
        SlimeServices.Events = w.R;
        // Record what the button shows instead of drawing it.
        SlimeServices.Views = new WidgetViews();
        return w;
    }

    /// <summary>A button object with the children of the list templates.</summary>
    static CustomizeElementButton MakeButton(float y = 300f)
    {
        var go = new GameObject("Template");
        // The height comes back in the no-money message, which appears at the button's position:
        // 300 by default.
        go.transform.Position = new System.Numerics.Vector3(0, y, 0);
        var content = go.AddChild("Content");
        content.AddChild("Icon");
        content.AddChild("IconBottom");
        content.AddChild("ColorOverlay");
        content.AddChild("PriceLabel");
        content.AddChild("Inventory").AddChild("CountLabel");
        // The selection mark and the badge start hidden, so a test that finds one active knows the
        // button switched it on.
        content.AddChild("Selected").SetActive(false);
        content.AddChild("NewBadge").SetActive(false);
        // Added last, so the named children exist whenever the component looks for them.
        return go.AddComponent<CustomizeElementButton>();
    }

    [Fact]
    public void Food_at_exactly_the_balance_is_bought_and_one_coin_short_is_refused()
    {
        using var h = new GameHarness();
        var w = Setup(h);
        var food = Food("cookie", 120);
        // The player is at level 0 too, which leaves the price as the one obstacle.
        food.level = 0;
        var button = MakeButton();
        button.SetElement(food);
        button.Refresh();
        Assert.Equal("ElementButton-cookie", button.gameObject.Name);
        Assert.Equal(CreateElement.ElemState.Pay, button.ElemState);
        Assert.Equal("120", ((ElementButtonWidgets)button.View).PriceText);
        Assert.False(button.Inventory!.ActiveSelf);

        w.Profile.Coins = 119;
        button.OnPress();
        Assert.Equal(119, w.Profile.Coins);
        // One coin short, the press ends at the message: no coin change, no inventory and no
        // plate.
        Assert.Equal(new[] { "HideNoMoney", "NoMoney 300" }, w.R.Calls);
        Assert.Equal(0, w.Profile.GetElementInventory(food));

        // Cleared so that the list below holds the second press alone.
        w.R.Calls.Clear();
        w.Profile.Coins = 120;
        button.OnPress();
        Assert.Equal(0, w.Profile.Coins);
        // One change of the full price. The balance by itself would not show this, since the
        // profile clamps it at 0.
        Assert.Equal((-120, "other"), Assert.Single(w.Profile.CoinChanges));
        Assert.Equal(1, w.Profile.GetElementInventory(food));
        Assert.True(food.WasTried);
        Assert.True(button.Inventory.ActiveSelf);
        Assert.Equal("1", ((ElementButtonWidgets)button.View).CountText);
        // Food takes its own route: it goes on the plate and sends BuyFood, with no look saved, no
        // selection and no price spot.
        Assert.Equal(new[] { "HideNoMoney", "RefreshCoins", "Plate cookie", "Event BuyFood food=cookie" }, w.R.Calls);
        // Food is never album-unlocked by buying.
        Assert.True(food.IsLockedInAlbum);
    }

    [Fact]
    public void Large_food_prices_show_digit_groups()
    {
        using var h = new GameHarness();
        Setup(h);
        var button = MakeButton();
        button.SetElement(Food("cake", 1700));
        button.Refresh();
        Assert.Equal("1,700", ((ElementButtonWidgets)button.View).PriceText);
    }

    [Fact]
    public void Repeated_refresh_keeps_one_badge_loop()
    {
        using var h = new GameHarness();
        var w = Setup(h);
        w.Profile.CurrentLevel = 2;
        var deco = Deco("stars", 100);
        // Same level as the player and untried, which is what makes the new badge appear.
        deco.level = 2;
        var button = MakeButton();
        button.SetElement(deco);
        for (int i = 0; i < 5; i++) button.Refresh();
        Assert.True(button.IsNew);
        Assert.True(button.NewBadge!.ActiveSelf);
        // Five refreshes, one routine: a refresh must not start another loop while one is running.
        Assert.Equal(1, h.World.Routines.Count);
        h.StepSeconds(10f);
        var highlights = ((ElementButtonWidgets)button.View).BadgeTriggers.Count;
        // Ten seconds at 2.5 s per highlight gives 4, and at 0.5 s gives 20. Five parallel loops
        // would give between 20 and 100.
        Assert.InRange(highlights, 4, 20); // one loop: a highlight every 0.5 to 2.5 s

        // Once tried, the badge goes and its loop ends.
        deco.SetTried(1);
        // Marking the element tried does not touch the button; the refresh is what hides the badge
        // and stops the loop.
        button.Refresh();
        Assert.False(button.NewBadge.ActiveSelf);
        Assert.False(button.IsBadgeLoopRunning);
        // The button reports its loop as ended at once, but the scheduler drops the routine on the
        // next step.
        h.Step();
        Assert.Equal(0, h.World.Routines.Count);
    }

    [Fact]
    public void Pressing_the_selected_dress_item_does_nothing()
    {
        using var h = new GameHarness();
        var w = Setup(h);
        var button = MakeButton();
        button.SetElement(Proto("glossy"));
        button.Refresh();
        button.SetSelected(true);
        button.OnPress();
        // Even HideNoMoney is missing, which other presses send first, so the press is turned away
        // before it does anything.
        Assert.Empty(w.R.Calls);
        Assert.Equal(0, w.Profile.CustomizePressCount);
    }

    [Fact]
    public void A_locked_element_tells_its_level_one_based()
    {
        using var h = new GameHarness();
        var w = Setup(h);
        var proto = Proto("galaxy", 500);
        // Levels count from 0 inside the game and from 1 in the message, so level 6 is announced
        // as 7.
        proto.level = 6;
        var button = MakeButton();
        button.SetElement(proto);
        button.Refresh();
        Assert.Equal(CreateElement.ElemState.LevelLock, button.ElemState);
        Assert.Equal("LevelLock", ((ElementButtonWidgets)button.View).StatusTriggers.Last());
        Assert.True(((ElementButtonWidgets)button.View).StatusBools["Customization"]);
        button.OnPress();
        // The price of 500 never comes into it: the level lock answers first, and the button is
        // not selected.
        Assert.Equal(new[] { "HideNoMoney", "LockedInLevel 7" }, w.R.Calls);
    }

    [Fact]
    public void The_no_decoration_button_removes_decorations_and_never_shows_selected()
    {
        using var h = new GameHarness();
        var w = Setup(h);
        var button = MakeButton();
        button.SetEmpty(CreateElement.ElemType.deco);
        button.Refresh();
        Assert.Equal("None", button.GetID());
        button.SetSelected(true);
        // The mark stays hidden after SetSelected(true), and the press below still works, so this
        // button is not caught by the rule that ignores a selected one.
        Assert.False(button.Selected!.ActiveSelf);
        button.OnPress();
        Assert.Equal(new[] { "HideNoMoney", "ResetDeco", "Select", "HidePaySpot", "AssetName -" }, w.R.Calls);

        // The pet screen's dresser saves both slots as "None".
        SlimeServices.Dresser = new Mossbud.Pet.PetDresser();
        // A null element stands for removal. Both decoration slots have to be written, or a second
        // decoration would come back on the next load.
        CustomizeElementButton.ApplyElement(CreateElement.ElemType.deco, null, false, false);
        Assert.Equal("None", Prefs.GetString("current.slime.deco"));
        Assert.Equal("None", Prefs.GetString("current.slime.deco2"));
    }

    [Fact]
    public void A_dress_item_bought_from_the_price_spot_is_saved_but_not_rebuilt()
    {
        using var h = new GameHarness();
        var w = Setup(h);
        w.Profile.Coins = 500;
        var deco = Deco("__deco_gems", 300);
        var button = MakeButton();
        button.SetElement(deco);
        button.Refresh();

        button.OnPress(); // preview with the price spot
        // A preview dresses the slime but sends no Look call, so nothing is saved. The finger
        // stays and the press is not counted either, as both belong to a completed choice.
        Assert.Equal(new[] { "HideNoMoney", "Deco __deco_gems", "VFX change", "SetCounters", "ShowPaySpot", "Select" }, w.R.Calls);
        Assert.Same(button, w.R.PaySpotButton);
        Assert.Equal(0, w.Profile.CustomizePressCount);

        w.R.Calls.Clear();
        // Buys the element already on preview: 500 - 300 leaves 200, and the button's state turns
        // to Open without a separate Refresh.
        button.TryToBuy(); // the price spot's buy button
        Assert.Equal(200, w.Profile.Coins);
        Assert.Equal(CreateElement.ElemState.Open, button.ElemState);
        Assert.True(deco.IsNew);
        Assert.Equal("Unlock", ((ElementButtonWidgets)button.View).StatusTriggers.Last());
        // The Look call saves the choice, while no second Deco call appears because the preview
        // has already put the decoration on the slime. The coins are refreshed first and the price
        // spot is hidden near the end.
        Assert.Equal(new[]
        {
            "RefreshCoins", "Look deco __deco_gems", "VFX bought", "HideFinger", "SetCounters",
            "Event BuyAsset name=__deco_gems type=deco", "Event GachaOpen +count", "HidePaySpot", "AssetName __deco_gems",
        }, w.R.Calls);
        Assert.Equal(1, w.Profile.CustomizePressCount);
    }

    [Fact]
    public void A_video_price_shows_the_ad_message_and_buys_nothing()
    {
        using var h = new GameHarness();
        var w = Setup(h);
        // Plenty of coins, so a refusal cannot come from the balance, and a cost of -1 treated as
        // coins would show up as a changed total.
        w.Profile.Coins = 10_000;
        var hat = Accessory("crown", -1);
        var button = MakeButton();
        button.SetElement(hat);
        button.Refresh();
        button.TryToBuy();
        // The ad is tried first, and the message follows because the recorder reports none
        // available. The element stays locked and the coins stay as they were.
        Assert.Equal(new[] { "Ad 45", "Message Ad Not Available. Check your internet connection." }, w.R.Calls);
        Assert.Equal(10_000, w.Profile.Coins);
        Assert.True(hat.IsLockedInAlbum);
    }

    [Fact]
    public void An_eyelid_colour_shows_its_icon_and_is_only_marked_tried()
    {
        using var h = new GameHarness();
        var w = Setup(h);
        var lid = Iris("lid_gold", eyelid: true);
        var button = MakeButton();
        button.SetElement(lid);
        // The overlay is decided in SetElement, before any Refresh: none for an eyelid colour, the
        // element's own colour for an iris colour.
        Assert.Null(((ElementButtonWidgets)button.View).OverlayColor);
        button.Refresh();
        button.OnPress();
        Assert.True(lid.WasTried);
        // The list has no Iris and no Look call, so the press neither recolours the eyes nor saves
        // a choice, though it still marks the colour tried and selects the button.
        Assert.Equal(new[] { "HideNoMoney", "VFX change", "HideFinger", "SetCounters", "Select", "HidePaySpot", "AssetName lid_gold" }, w.R.Calls);

        var iris = Iris("gold");
        iris.color = new Color(1, 0.8f, 0.2f);
        var irisButton = MakeButton();
        irisButton.SetElement(iris);
        Assert.Equal(iris.color, ((ElementButtonWidgets)irisButton.View).OverlayColor);
    }

    [Fact]
    public void Applying_saves_each_look_to_the_pet_screen_keys()
    {
        using var h = new GameHarness();
        // The real dresser writes to Prefs, where the Recorder would just note the call.
        SlimeServices.Dresser = new Mossbud.Pet.PetDresser();
        CustomizeElementButton.ApplyElement(CreateElement.ElemType.proto, Proto("clear"), preview: false, keep: false);
        CustomizeElementButton.ApplyElement(CreateElement.ElemType.color, Colour("mint"), preview: true, keep: false);
        // With no element, the slot is saved as the word None and the key is not removed.
        CustomizeElementButton.ApplyElement(CreateElement.ElemType.accessory, null, preview: false, keep: false);
        Assert.Equal("clear", Prefs.GetString("current.slime.proto"));
        Assert.False(Prefs.HasKey("current.slime.color")); // a preview is not saved
        Assert.Equal("None", Prefs.GetString("current.slime.accessory"));
        // A preview saves no look but does mark the element tried.
        Assert.True(Prefs.GetInt("tried.color.mint") == 1);
    }

    [Fact]
    public void A_cloned_button_has_widgets_of_its_own()
    {
        using var h = new GameHarness();
        var w = Setup(h);
        var template = MakeButton();
        template.SetElement(Colour("mint"));
        // Cloned after the template has its element and view, the case in which a shared view or
        // icon reference could be carried over.
        var clone = EngineObject.Instantiate(template);
        var sky = Colour("sky");
        sky.buttonColor = new Color(0.2f, 0.6f, 1f);
        clone.SetElement(sky);
        Assert.NotSame(template.View, clone.View);
        // Still white, the overlay mint gave the template, so colouring the clone did not reach
        // the template's widgets.
        Assert.Equal(Color.White, ((ElementButtonWidgets)template.View).OverlayColor);
        Assert.Equal(sky.buttonColor, ((ElementButtonWidgets)clone.View).OverlayColor);
        Assert.Equal("ElementButton-sky", clone.gameObject.Name);
        Assert.NotSame(template.Icon, clone.Icon);

        clone.Refresh();
        clone.OnPress();
        Assert.Contains("ChangeSlimeColor", w.R.Calls);
        Assert.Contains("Eyelids", w.R.Calls);
        // The eyelids are recoloured along with the slime but get no saved look of their own, so
        // one Look call is expected.
        Assert.Equal("Look color sky", Assert.Single(w.R.Calls, c => c.StartsWith("Look ", StringComparison.Ordinal)));
    }
}
