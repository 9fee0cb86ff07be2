/*
 * Plays the eat room in a simulated game and checks which food lies on the plate, when the pet
 * accepts it, what a meal changes and how drags and flicks end. OpenWith starts a pet, sets each
 * food's stock and opens the room; DragTo and Flick then play touches frame by frame, and the
 * tests read the state left behind. Room, Food and Foods are static instances, so a GameHarness
 * and a started pet must exist before they are read. Only the angle check on PetSpace.FlickTowards
 * does without them.
 */
using System.Numerics;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;
using Mossbud.Tests.Support;
using FoodState = Mossbud.Pet.DraggableFood.State;
using State = Mossbud.Pet.MossbudManager.State;

namespace Mossbud.Tests.Pet;

public class EatRoomTests
{
    static EatRoomMenu Room => EatRoomMenu.Instance!;
    static DraggableFood Food => DraggableFood.Instance!;
    static List<CreateElementFood> Foods => CreateData.Instance!.foodItems;

    /// <summary>
    /// Writes straight to the key that GetElementInventory reads, so no purchase runs. With the
    /// room already open, the tests call TryShowFood(0) afterwards to make the plate take the new
    /// count into account.
    /// </summary>
    static void Stock(CreateElementFood food, int n) => Prefs.SetInt(UserData.ElementInventoryKey(food), n);
    static int StockOf(CreateElementFood food) => UserData.Instance!.GetElementInventory(food);

    /// <summary>The eat room open with only the stocks given (food index, count).</summary>
    static MossbudManager OpenWith(GameHarness h, int onboarding = 9999, int level = 5, params (int food, int n)[] stocks)
    {
        var pet = PetFixture.Start(h, onboarding, level);
        // Stocks are zeroed before the listed ones are set and before the room opens, so whatever
        // the profile starts with can't reach the plate.
        foreach (var f in Foods) Stock(f, 0);
        foreach (var (food, n) in stocks) Stock(Foods[food], n);
        // Far from full, so a refused meal in a test has another cause; the test of a full pet
        // raises this itself.
        PetStatus.fullness = 0.2f;
        pet.SetAppState(State.Eat);
        h.Step(2);
        return pet;
    }

    /// <summary>
    /// The touch lands 70 pixels above the food's projected position. Screen Y grows upwards here:
    /// a flick by -150 throws the food down.
    /// </summary>
    static Vector2 FoodScreen() => PetSpace.WorldToScreen(Food.Position) + new Vector2(0f, 70f);

    /// <summary>A touch on the food moved so that the food ends at a world point, slowly, then held still and lifted.</summary>
    static void DragTo(GameHarness h, Vector3 world)
    {
        var start = FoodScreen();
        // The finger travels as far as the food should, which keeps the 70 pixel gap. With the
        // food at (200, 100) and the goal at (260, 300), the finger goes from (200, 170) to (260,
        // 370).
        var end = start + (PetSpace.WorldToScreen(world) - PetSpace.WorldToScreen(Food.Position));
        h.Press(start.X, start.Y);
        h.Step();
        for (int i = 1; i <= 20; i++)
        {
            var p = Vector2.Lerp(start, end, i / 20f);
            h.MoveTo(p.X, p.Y);
            h.Step();
        }
        // Resting before the lift makes this a slow release; lifted straight after the moves, it
        // could count as a flick.
        h.StepSeconds(0.6f);
        h.Release();
        h.Step();
    }

    /// <summary>A quick flick of the food: pressed, then moved by the screen offset in three frames and lifted.</summary>
    static void Flick(GameHarness h, Vector2 by)
    {
        var start = FoodScreen();
        h.Press(start.X, start.Y);
        h.Step(2);
        // Three equal moves, so an offset of 150 pixels goes by at 50 a frame, and the lift
        // follows without a rest.
        for (int i = 1; i <= 3; i++)
        {
            var p = start + by * (i / 3f);
            h.MoveTo(p.X, p.Y);
            h.Step();
        }
        h.Release();
        h.Step();
    }

    static Vector3 Mouth => PetMouth.Instance!.transform.Position;

    [Fact]
    public void With_the_current_food_out_of_stock_the_next_in_stock_after_it_comes_going_round_the_list()
    {
        using var h = new GameHarness();
        OpenWith(h, stocks: new[] { (1, 1), (3, 1) });
        Assert.Same(Foods[1], Food.FoodItem);

        // Set changes the plate without moving through the list, so the next two calls start from
        // food 3. One step forward skips the empty foods up to the end and food 0, then stops at
        // 1; one step back from 1 passes 0 and comes round to 3.
        Food.Set(Foods[3]);
        Room.TryShowFood(1);
        Assert.Same(Foods[1], Food.FoodItem); // past the end, round to the start
        Room.TryShowFood(-1);
        Assert.Same(Foods[3], Food.FoodItem);

        // An offset of 0 keeps the current food only while it has stock; at zero the search goes
        // on to the next one.
        Stock(Foods[3], 0);
        Room.TryShowFood(0);
        Assert.Same(Foods[1], Food.FoodItem);
    }

    [Fact]
    public void One_kind_hides_the_arrows_a_single_portion_hides_the_count_and_two_show_it()
    {
        using var h = new GameHarness();
        OpenWith(h, stocks: new[] { (2, 1) });
        Assert.Same(Foods[2], Food.FoodItem);
        Assert.False(Room.NavButtons!.gameObject.ActiveSelf);
        Assert.False(Room.FoodCount!.ActiveSelf);

        Stock(Foods[2], 2);
        Room.TryShowFood(0);
        Assert.True(Room.FoodCount.ActiveSelf);
        Assert.Equal("2", Room.FoodCountLabel!.text);

        // A second kind brings out the arrows. Its own stock is 1, so the count disappears again
        // once it is on the plate, although food 2 still has two portions.
        Stock(Foods[5], 1);
        Room.TryShowFood(0);
        Assert.True(Room.NavButtons.gameObject.ActiveSelf);
        Room.OnNextFood();
        Assert.Same(Foods[5], Food.FoodItem);
        Assert.False(Room.FoodCount.ActiveSelf);
    }

    [Theory]
    [InlineData(9999, true)]
    [InlineData(1200, false)]
    public void An_empty_stock_hides_the_food_and_after_the_onboarding_the_store_calls(int onboarding, bool calls)
    {
        using var h = new GameHarness();
        OpenWith(h, onboarding);
        Assert.False(Food.gameObject.ActiveSelf);
        Assert.Equal(FoodState.OFF, Food.state);
        Assert.False(Room.NavButtons!.gameObject.ActiveSelf);
        h.Step(2);
        Assert.Equal(calls, Room.FoodStoreIcon!.IsInState("Calling"));
    }

    [Fact]
    public void A_full_pet_that_ate_30_seconds_ago_refuses_and_61_seconds_after_the_meal_eats()
    {
        using var h = new GameHarness();
        OpenWith(h, stocks: new[] { (0, 3) });
        // Nearly full, which makes the time since the last meal decide: 30 seconds is too soon, 61
        // is enough.
        PetStatus.fullness = 0.995f;
        DraggableFood.lastEatTimeStamp = Time.RealtimeSinceStartup - 30f;
        DragTo(h, Mouth);
        Assert.False(Food.CanEat);
        Assert.Equal(FoodState.RETURN, Food.state);
        Assert.Equal(3, StockOf(Foods[0]));
        // Longer than the 0.4 second return, so the food is back on the plate before the next drag
        // presses it.
        h.StepSeconds(0.5f);
        Assert.Equal(FoodState.WAIT, Food.state);

        // Just the time stamp is set again, not the fullness, so the wait is what lets this second
        // drag succeed.
        DraggableFood.lastEatTimeStamp = Time.RealtimeSinceStartup - 61f;
        DragTo(h, Mouth);
        Assert.True(Food.CanEat);
        Assert.Equal(FoodState.SWALLOW, Food.state);
        Assert.Equal(2, StockOf(Foods[0]));
    }

    [Fact]
    public void A_sick_pet_never_eats_and_the_drag_points_to_the_wash_room()
    {
        using var h = new GameHarness();
        OpenWith(h, stocks: new[] { (0, 3) });
        PetFace.Instance!.GoSick();
        h.Step(2);
        var start = FoodScreen();
        h.Press(start.X, start.Y);
        h.Step(2);
        // Read while the finger is still down, because the hint belongs to the drag.
        Assert.True(BottomMenu.Instance!.MenuButtonWash!.ButtonHolder!.IsInState("CTA"));
        h.Release();
        h.Step();
        DragTo(h, Mouth);
        Assert.Equal(FoodState.RETURN, Food.state);
        Assert.Equal(3, StockOf(Foods[0]));
    }

    /// <summary>
    /// The factor column counts only after the onboarding; at 1200 the expected fullness is 1
    /// whatever the worth. With a factor of 2.5, a worth of 0.2 fills 0.5, and a worth of 0.5 would
    /// give 1.25 and is capped at 1.
    /// </summary>
    [Theory]
    [InlineData(1200, 0, 1f)]
    [InlineData(9999, 0, 2.5f)]
    [InlineData(9999, 9, 1f)]
    public void A_meal_fills_by_worth_times_the_level_factor_and_during_the_first_feeding_to_full(int onboarding, int level, float factor)
    {
        using var h = new GameHarness();
        OpenWith(h, onboarding, level, (0, 2));
        PetStatus.fullness = 0f;
        float worth = Foods[0].worth;
        // Entering SWALLOW applies the meal within the call: fullness and stock are read with no
        // frame in between.
        Food.SetState(FoodState.SWALLOW);
        float expected = onboarding == 1200 ? 1f : Math.Min(1f, factor * worth);
        Assert.Equal(expected, PetStatus.fullness, 3);
        Assert.Equal(1, StockOf(Foods[0]));
    }

    [Fact]
    public void Swallowed_food_makes_way_for_the_next_portion_after_half_a_second()
    {
        using var h = new GameHarness();
        OpenWith(h, stocks: new[] { (0, 1), (4, 1) });
        DragTo(h, Mouth);
        Assert.Equal(FoodState.SWALLOW, Food.state);
        // Food 0 had a single portion, so after the half second the search moves on to food 4.
        h.StepSeconds(0.55f);
        Assert.Equal(FoodState.WAIT, Food.state);
        Assert.Same(Foods[4], Food.FoodItem);
    }

    [Fact]
    public void A_flick_towards_the_mouth_swallows()
    {
        using var h = new GameHarness();
        OpenWith(h, stocks: new[] { (0, 2) });
        var toMouth = PetSpace.WorldToScreen(Mouth) - FoodScreen();
        // The length is fixed at 150 pixels, so the flick's direction decides, whatever the
        // distance to the mouth.
        Flick(h, Vector2.Normalize(toMouth) * 150f);
        Assert.Equal(FoodState.SWALLOW, Food.state);
        Assert.Equal(1, StockOf(Foods[0]));
    }

    [Fact]
    public void A_flick_away_from_the_mouth_throws_three_units_and_the_food_is_back_after_a_quarter_second()
    {
        using var h = new GameHarness();
        OpenWith(h, stocks: new[] { (0, 2) });
        var plate = Food.Position;
        Flick(h, new Vector2(0f, -150f));
        Assert.Equal(FoodState.THROW, Food.state);
        Assert.Equal(3f, Vector3.Distance(Food.posFrom, Food.posTo), 3);
        Assert.True(Food.posTo.Y < Food.posFrom.Y);
        // Just over a quarter second, enough for the throw to end with the food on its plate and
        // the stock untouched.
        h.StepSeconds(0.27f);
        Assert.Equal(FoodState.WAIT, Food.state);
        Assert.True(Vector3.Distance(plate, Food.Position) < 0.01f);
        Assert.Equal(2, StockOf(Foods[0]));
    }

    [Fact]
    public void A_slow_release_away_from_the_mouth_returns_over_0_4_seconds()
    {
        using var h = new GameHarness();
        OpenWith(h, stocks: new[] { (0, 2) });
        var plate = Food.Position;
        DragTo(h, plate + new Vector3(1.5f, 0.5f, 0f));
        Assert.Equal(FoodState.RETURN, Food.state);
        // 0.3 seconds is still inside the 0.4 second return; the next 0.15 bring it to 0.45, past
        // the end.
        h.StepSeconds(0.3f);
        Assert.Equal(FoodState.RETURN, Food.state);
        h.StepSeconds(0.15f);
        Assert.Equal(FoodState.WAIT, Food.state);
        Assert.True(Vector3.Distance(plate, Food.Position) < 0.01f);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(119f, true)]
    [InlineData(121f, false)]
    [InlineData(180f, false)]
    public void A_flick_counts_as_towards_the_mouth_below_120_degrees(float degrees, bool towards)
    {
        float r = degrees * MathF.PI / 180f;
        // The mouth lies along +X, so the angle is the flick's deviation from it. At 119 degrees
        // the flick is about (-38.8, 70): it already points partly away, yet counts as towards.
        Assert.Equal(towards, PetSpace.FlickTowards(new Vector2(MathF.Cos(r), MathF.Sin(r)) * 80f, new Vector2(3f, 0f)));
        // A flick of zero length has no angle and counts as towards.
        Assert.True(PetSpace.FlickTowards(Vector2.Zero, new Vector2(3f, 0f)));
    }

    [Fact]
    public void The_food_drag_takes_the_finger_from_the_slime()
    {
        using var h = new GameHarness();
        var pet = OpenWith(h, stocks: new[] { (0, 2) });
        var start = FoodScreen();
        h.Press(start.X, start.Y);
        h.Step(2);
        Assert.Equal(FoodState.DRAG, Food.state);
        // Single throws unless exactly one finger is down, so this must come before the release.
        var finger = h.World.Input.Fingers.Single();
        Assert.True(MossbudManager.IsTouchingFinger(finger));
        h.Release();
        h.Step();
    }

    [Fact]
    public void The_store_sells_every_food_and_its_close_puts_the_bought_food_on_the_plate()
    {
        using var h = new GameHarness();
        OpenWith(h);
        UserData.StoredCoins = 1000;
        Room.ShowFoodStore();
        h.Step();
        var store = FoodStore.Instance!;
        Assert.True(store.IsActive);
        // Foods with a negative level are left out of the store.
        Assert.Equal(Foods.Count(f => f.level >= 0), store.items.Count);
        Assert.Contains("OpenFoodStore", PetFixture.EventNames(h));

        // The store's index 2 must be Foods[2], which holds only while no food before it is left
        // out for a negative level.
        store.items[2].OnPress();
        h.Step();
        Assert.Equal(1, StockOf(Foods[2]));
        Assert.Contains(PetFixture.Events(h), e => e.name == "BuyFood" && e.data.Contains("food: " + Foods[2].name, StringComparison.Ordinal));
        store.UserHide();
        h.Step();
        Assert.False(store.IsActive);
        Assert.Same(Foods[2], Food.FoodItem);
        Assert.True(Food.gameObject.ActiveSelf);
    }
}
