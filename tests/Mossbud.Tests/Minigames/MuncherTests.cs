/*
 * Plays the Muncher minigame, in which a basket moves between columns to catch falling food and
 * avoid bombs, inside a stepped game harness. A test opens the game on a main-scene fixture, then
 * either lets it run or takes over spawning by setting the step, the timers and the spawn chance,
 * and drops its own items over a chosen column. The basket is steered by direct calls or by
 * pointer gestures fed to its mover. Results are read from item states, lives, points, coins and
 * events. The helpers go through static instances, so they work only once the game has been
 * opened.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Minigames;
using Mossbud.Minigames.Muncher;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Tests.Minigames;

public class MuncherTests
{
    /// <summary>
    /// The tutorial flag is stored before the game starts, because it decides what falls and
    /// whether a miss costs a life. Returns once play is running, at which point items may begin to
    /// drop.
    /// </summary>
    static MainSceneFixture Open(bool tutorialDone, int seed = 7)
    {
        var f = new MainSceneFixture(seed);
        if (tutorialDone) UserData.SetTutorialDone(MuncherGame.gameID);
        GameRegistry.Play(MuncherScene.Name);
        f.H.StepUntil(() => Game?.state == MuncherGame.State.PLAY, 300);
        return f;
    }

    static MuncherGame Game => MuncherGame.Instance!;
    static MuncherGameManager Manager => MuncherGameManager.Instance!;
    static MuncherBasket Basket => MuncherBasket.Instance!;
    /// <summary>
    /// Single also checks that exactly one mover sits below the manager.
    /// </summary>
    static MuncherMover Mover => GameUtils.FindDeepChildren<MuncherMover>(Manager.transform).Single();

    /// <summary>
    /// The list also holds items that are asleep, so these are filtered out. The query is lazy and
    /// runs anew at each use; a test that compares before and after has to copy it first.
    /// </summary>
    static IEnumerable<MuncherFallingItem> Live => Game.fallingItems.Where(i => !i.IsSleeping());

    /// <summary>
    /// Steps count from 0. The shortest interval drops by 1/30 s a step from 0.7 to 0.4 at step 9,
    /// the longest by 0.8/14 from 1.2 to 0.4 at step 14. Foods open two a step, up to 35. Germs
    /// number one less than the step, held between 1 and 13. Coins are 10 plus 5 for every two full
    /// steps: step 9 pays 10 + 4 × 5 = 30.
    /// </summary>
    [Theory]
    [InlineData(0, 0.7f, 1.2f, 0f, 0.2f, 10, 2, 1)]
    [InlineData(1, 0.667f, 1.143f, 0.2f, 0.2f, 10, 4, 1)]
    [InlineData(2, 0.633f, 1.086f, 0.202f, 0.203f, 15, 6, 1)]
    [InlineData(3, 0.6f, 1.029f, 0.207f, 0.213f, 15, 8, 2)]
    [InlineData(5, 0.533f, 0.914f, 0.229f, 0.25f, 20, 12, 4)]
    [InlineData(9, 0.4f, 0.686f, 0.315f, 0.388f, 30, 20, 8)]
    [InlineData(14, 0.4f, 0.4f, 0.487f, 0.644f, 45, 30, 13)]
    [InlineData(21, 0.4f, 0.4f, 0.8f, 0.7f, 60, 35, 13)]
    public void The_difficulty_steps(int rnd, float min, float max, float bomb, float two, int coins, int foods, int germs)
    {
        using var f = Open(tutorialDone: true);
        Game.rnd = rnd;
        // Setting the step alone changes nothing that is checked here; this call derives the
        // intervals, chances and label from it.
        Game.RefreshByRound();
        Assert.Equal(min, Game.minInterval, 3);
        Assert.Equal(max, Game.maxInterval, 3);
        Assert.Equal(bomb, Game.bombProb, 3);
        Assert.Equal(two, Game.twoProb, 3);
        Assert.Equal((rnd + 1).ToString(), Manager.MuncherProgressPanel!.RoundNumber!.text);
        var seenFood = new HashSet<Sprite>();
        var seenGerm = new HashSet<Sprite>();
        // Draws often enough for each unlocked icon to turn up: with 35 foods, 600 draws give
        // about 17 for each. The counts then equal the number unlocked.
        for (int i = 0; i < 600; i++) { seenFood.Add(Game.GetRandomFoodIcon()); seenGerm.Add(Game.GetRandomBombIcon()); }
        Assert.Equal(foods, seenFood.Count);
        Assert.Equal(germs, seenGerm.Count);
        // Foods unlock in list order, so those seen must come from the front of the list.
        Assert.All(seenFood, s => Assert.Contains(s, Game.foodOptions.Take(foods)));
        // Only the difference counts, so coins earned earlier do not matter.
        int paid = Manager.gameCoins;
        Manager.AddRoundCoins(rnd);
        Assert.Equal(coins, Manager.gameCoins - paid);
    }

    [Fact]
    public void The_content_has_thirty_foods_and_thirteen_germs_at_least()
    {
        using var f = Open(tutorialDone: true);
        // Step 14 already asks for 30 foods and 13 germs, and other tests here take index 2 of
        // five columns as the middle.
        Assert.True(Game.foodOptions.Count >= 30);
        Assert.True(Game.bombOptions.Count >= 13);
        Assert.Equal(5, Game.BasketSpots.Count);
    }

    [Fact]
    public void A_new_game_after_a_hard_one_drops_its_first_item_soon_and_pairs_are_food_then_bomb_in_two_columns()
    {
        using var f = Open(tutorialDone: true, seed: 3);
        // The wait for the first item varies, so the check is repeated. Each trial sets the hard
        // step 14 first, to show that its pace does not carry over into the new round.
        for (int trial = 0; trial < 8; trial++)
        {
            Game.Clear();
            Game.rnd = 14;
            Game.RefreshByRound();
            Game.StartRound();
            float start = Game.timer;
            f.H.StepUntil(() => Live.Any(), 60);
            Assert.InRange(Game.timer - start, 0.29f, 0.81f);
        }
        Game.Clear();
        Game.StartRound();
        // Step 0: food only, one at a time.
        for (int i = 0; i < 30; i++)
        {
            // Puts the last spawn 5 s back, beyond the longest interval of 1.2 s, so an item is
            // due at this very call.
            Game.lastSpawnTime = Game.timer - 5f;
            int before = Live.Count();
            Game.TrySpawnItem();
            Assert.Equal(before + 1, Live.Count());
            Assert.False(Live.Last().IsBomb);
            Game.Clear();
            // Clearing the items is followed by setting PLAY again, so that the next attempt
            // starts from running play.
            Game.SetState(MuncherGame.State.PLAY);
        }
        // Later: a pair after a food is a bomb, in another column.
        Game.rnd = 21;
        Game.RefreshByRound();
        int pairs = 0;
        for (int i = 0; i < 200 && pairs < 10; i++)
        {
            Game.Clear();
            Game.SetState(MuncherGame.State.PLAY);
            Game.lastSpawnTime = Game.timer - 5f;
            Game.TrySpawnItem();
            var items = Live.ToList();
            Assert.InRange(items.Count, 1, 2);
            if (items.Count < 2) continue;
            pairs++;
            // Two foods at once would force a loss, as the basket can be in only one column. Two
            // bombs are allowed.
            Assert.False(!items[0].IsBomb && !items[1].IsBomb);
            if (!items[0].IsBomb) Assert.True(items[1].IsBomb);
            Assert.NotEqual(items[0].transform.Position.X, items[1].transform.Position.X, 3);
        }
        Assert.True(pairs >= 5);
    }

    /// <summary>Drops a food (or bomb) straight over the basket and lets it fall in.</summary>
    static MuncherFallingItem Drop(MainSceneFixture f, bool bomb, Transform? column = null)
    {
        // Forgets the previous column and sets the kind before spawning. What SpawnNow chose is
        // then overwritten by Init and Fall, so icon, kind and column are fixed whatever the
        // random draw was. Without a column the item falls towards the basket's current spot.
        Game.lastSpot = null;
        Game.mustBomb = bomb;
        var item = Game.SpawnNow()!;
        item.Init(bomb ? Game.bombOptions[0] : Game.foodOptions[0], bomb);
        item.Fall(column ?? Basket.currentSpot!);
        return item;
    }

    [Fact]
    public void Twelve_catches_pay_fifty_coins_and_1200_points_and_reach_step_five()
    {
        using var f = Open(tutorialDone: true);
        // No spawning of its own: the test drops each food just above the mouth.
        Game.Clear();
        // The state is assigned directly, not through SetState, so only the value changes. Catches
        // still count in it, as the totals below show.
        Game.state = MuncherGame.State.ROUND_END;
        for (int i = 0; i < 12; i++)
        {
            var item = Drop(f, false);
            // Starts each food 1.5 units above the basket to keep the fall short; the column stays
            // as it was.
            item.transform.Position = new Vector3(item.transform.Position.X, Basket.transform.Position.Y + 1.5f, item.transform.Position.Z);
            f.H.StepUntil(() => item.IsSleeping(), 200);
        }
        // The 50 coins are the pay of the first four steps, 10 + 10 + 15 + 15, so twelve catches
        // complete four steps and the label shows the fifth. Each catch is worth 100 points.
        Assert.Equal(50, Manager.gameCoins);
        Assert.Equal(1200, Manager.gamePoints);
        Assert.Equal(5, Manager.GetGameCrowns());
        Assert.Equal("5", Manager.MuncherProgressPanel!.RoundNumber!.text);
        Assert.Equal(4, Manager.lives);
    }

    [Fact]
    public void A_bomb_on_the_floor_costs_nothing_an_eaten_one_a_life_and_food_touching_a_moving_basket_falls_on()
    {
        using var f = Open(tutorialDone: true);
        // Only the test's own items fall.
        Game.Clear();
        Game.SetState(MuncherGame.State.PLAY);
        Game.spawnProb = 0f;
        // Sets the next spawn 1000 s away, counted from now. It is called again before each drop
        // because the intervals are ordinary fields that a change of step rewrites.
        void Hold() { Game.minInterval = Game.maxInterval = 1000f; Game.lastSpawnTime = Game.timer; }
        Hold();
        var away = Game.BasketSpots.First(s => s != Basket.currentSpot);
        var bomb = Drop(f, true, away);
        f.H.StepUntil(() => bomb.IsSleeping(), 400);
        Assert.Equal(4, Manager.lives);

        Hold();
        var eaten = Drop(f, true);
        f.H.StepUntil(() => eaten.state == MuncherFallingItem.State.COLLECT1, 400);
        // The bomb is swallowed first and goes off a moment later. At 30 frames a second the range
        // allows roughly four to six frames between the two states.
        float t0 = f.H.World.Clock.Time;
        f.H.StepUntil(() => eaten.state == MuncherFallingItem.State.EXPLODE, 30);
        Assert.InRange(f.H.World.Clock.Time - t0, 0.13f, 0.2f);
        Assert.Equal(3, Manager.lives);

        // A food that meets the basket in the middle of its move is not caught.
        Hold();
        // The basket stands on the middle column, index 2, so both neighbours exist. It is parked
        // on the left one and sent to the right one just as the food comes within 1 unit of its
        // height, so it crosses the food's column while moving.
        var spot = Basket.currentSpot!;
        int i = Game.BasketSpots.IndexOf(spot);
        var from = Game.BasketSpots[i - 1];
        var to = Game.BasketSpots[i + 1];
        Basket.GoTo(from);
        f.H.StepSeconds(0.5f);
        var food = Drop(f, false, spot);
        f.H.StepUntil(() => food.transform.Position.Y < Basket.transform.Position.Y + 1.0f, 400);
        Basket.GoTo(to);
        f.H.StepSeconds(0.1f);
        Assert.Equal(MuncherFallingItem.State.FALL, food.state);
        // Not caught, the food goes on to the floor and costs a life like any other miss, taking
        // the lives from 3 to 2.
        f.H.StepUntil(() => food.state != MuncherFallingItem.State.FALL, 200);
        Assert.Equal(MuncherFallingItem.State.SMASH, food.state);
        Assert.Equal(2, Manager.lives);
    }

    /// <summary>
    /// Turns a world position into the screen coordinates that the mover's pointers use.
    /// </summary>
    static Vector2 Screen(Vector3 world)
    {
        var s = Game.GameCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    static MuncherPointer Mouse(Vector2 at) => new(at, MuncherPointer.Kind.MouseOrPen, 0, MuncherPointer.Button.Left);

    public enum Gesture { TapOnBasket, QuickSwipeRight, TapTwoColumnsLeft, SlowRelease, VerticalSwipeRightOfBasket, RightButton, OtherTouch }

    [Theory]
    [InlineData(Gesture.TapOnBasket, 0)]
    [InlineData(Gesture.QuickSwipeRight, 1)]
    [InlineData(Gesture.TapTwoColumnsLeft, -2)]
    [InlineData(Gesture.SlowRelease, 0)]
    [InlineData(Gesture.VerticalSwipeRightOfBasket, 1)]
    [InlineData(Gesture.RightButton, 0)]
    [InlineData(Gesture.OtherTouch, 0)]
    public void Gestures_move_the_basket(Gesture g, int columns)
    {
        using var f = Open(tutorialDone: true);
        // Play is frozen with the pause panel open, and the basket must still follow. The gestures
        // are handed straight to the mover, so the panel cannot catch them on the way.
        Game.Freeze = true;
        CommonUIManager.Get<GamePausePanel>()!.gameObject.SetActive(true);
        int start = Game.BasketSpots.IndexOf(Basket.currentSpot!);
        // From index 2 there are two columns on either side, so even a move of two stays within
        // the five.
        Assert.Equal(2, start);
        var here = Screen(Basket.transform.Position);
        // Gesture lengths are given as parts of the column distance on screen, so they hold at any
        // screen size.
        float spacing = Screen(Game.BasketSpots[1].Position).X - Screen(Game.BasketSpots[0].Position).X;
        var m = Mover;
        switch (g)
        {
            case Gesture.TapOnBasket:
                m.PointerDown(Mouse(here)); f.H.Step(3); m.PointerUp(Mouse(here));
                break;
            // Short in time and length: a third of a column within four frames, about 0.13 s, is
            // enough for one column.
            case Gesture.QuickSwipeRight:
                m.PointerDown(Mouse(here)); f.H.Step(2);
                m.Drag(Mouse(here + new Vector2(spacing * 0.3f, 10))); f.H.Step(2);
                m.PointerUp(Mouse(here + new Vector2(spacing * 0.35f, 10)));
                break;
            // The basket must head for the tapped column on the press itself; the release then
            // adds nothing.
            case Gesture.TapTwoColumnsLeft:
                var left = here - new Vector2(2 * spacing, 0);
                m.PointerDown(Mouse(left));
                Assert.Equal(Game.BasketSpots[0], Basket.currentSpot);
                f.H.Step(3);
                m.PointerUp(Mouse(left));
                break;
            // Covers more ground than the quick swipe, 0.4 of a column, but over 16 frames, about
            // 0.53 s, and so does not count as a swipe.
            case Gesture.SlowRelease:
                m.PointerDown(Mouse(here)); f.H.Step(16);
                m.PointerUp(Mouse(here + new Vector2(spacing * 0.4f, 0)));
                break;
            // Drifts only 0.05 of a column sideways while rising 400, and still moves the basket
            // one column to the right.
            case Gesture.VerticalSwipeRightOfBasket:
                m.PointerDown(Mouse(here + new Vector2(spacing * 0.3f, 0))); f.H.Step(2);
                m.PointerUp(Mouse(here + new Vector2(spacing * 0.35f, 400)));
                break;
            // Aimed two columns away, where a left press would have moved the basket.
            case Gesture.RightButton:
                var far = here + new Vector2(2 * spacing, 0);
                m.PointerDown(new MuncherPointer(far, MuncherPointer.Kind.MouseOrPen, 0, MuncherPointer.Button.Right)); f.H.Step(2);
                m.PointerUp(new MuncherPointer(far, MuncherPointer.Kind.MouseOrPen, 0, MuncherPointer.Button.Right));
                break;
            // Finger 3 presses and finger 4 drags and lifts: a gesture belongs to the finger that
            // began it, so the second one is ignored.
            case Gesture.OtherTouch:
                m.PointerDown(new MuncherPointer(here, MuncherPointer.Kind.Touch, 3, MuncherPointer.Button.Left)); f.H.Step(2);
                m.Drag(new MuncherPointer(here + new Vector2(2 * spacing, 0), MuncherPointer.Kind.Touch, 4, MuncherPointer.Button.Left));
                m.PointerUp(new MuncherPointer(here + new Vector2(2 * spacing, 0), MuncherPointer.Kind.Touch, 4, MuncherPointer.Button.Left));
                break;
        }
        // Leaves the basket time to arrive, so that its state and exact position can be checked as
        // well as its target.
        f.H.StepSeconds(0.4f);
        Assert.Equal(start + columns, Game.BasketSpots.IndexOf(Basket.currentSpot!));
        Assert.Equal(MuncherBasket.State.IDLE, Basket.state);
        Assert.Equal(Basket.currentSpot!.Position.X, Basket.transform.Position.X, 3);
    }

    [Fact]
    public void A_move_lasts_by_its_distance_and_the_basket_starts_on_the_middle_column()
    {
        using var f = Open(tutorialDone: true);
        Assert.Equal(Game.BasketSpots[2], Basket.currentSpot);
        // A free-standing target 1.5 units away gives a distance independent of the column layout.
        // The move takes 0.18 s, or 0.12 s a unit.
        var far = new GameObject("Far");
        far.transform.Position = Basket.transform.Position + new Vector3(1.5f, 0, 0);
        Basket.GoTo(far.transform);
        Assert.Equal(0.18f, Basket.duration, 4);
        // With an even number of columns the start is the right one of the middle two: index 4 / 2
        // = 2, the same index as with five.
        var four = Game.BasketSpots.Take(4).ToList();
        Basket.SetSpots(four);
        Basket.Reset();
        Assert.Equal(four[2], Basket.currentSpot);
        Basket.SetSpots(Game.BasketSpots);
    }

    [Fact]
    public void A_falling_item_shows_only_once_its_top_is_below_the_round_and_lives_pills()
    {
        using var f = Open(tutorialDone: true);
        float line = Game.HudBottomY;
        // The pills sit over the top of the playfield, well above the basket.
        Assert.InRange(line, Basket.transform.Position.Y + 3f, 7.5f);
        var item = Game.SpawnNow()!;
        var icon = item.Icon!;
        // Mirrors the item's bottom marker about its centre: with the centre at 6 and the bottom
        // at 5.5, the top is 2 × 6 - 5.5 = 6.5.
        float Top() => 2f * item.transform.Position.Y - item.Bottom!.Position.Y;
        Assert.False(icon.Enabled);
        bool seenHidden = false;
        // Follows the item until its top is half a unit below the line, comparing the icon in each
        // frame on both sides of the crossing.
        while (item.state == MuncherFallingItem.State.FALL && Top() > line - 0.5f)
        {
            f.H.Step();
            Assert.Equal(Top() <= line, icon.Enabled);
            seenHidden |= !icon.Enabled;
        }
        // Proves that some frames were checked while the icon was hidden; otherwise the loop could
        // pass without having seen the change.
        Assert.True(seenHidden);
        Assert.True(icon.Enabled);
    }

    [Fact]
    public void The_pause_panel_holds_every_item_in_the_air_and_closing_it_lets_them_fall_on()
    {
        using var f = Open(tutorialDone: true);
        f.H.StepUntil(() => Live.Any(), 120);
        f.H.Step(5);
        Manager.MuncherProgressPanel!.OnPressPause();
        f.H.Step();
        // Copies the heights now, since Live would be read afresh later.
        var held = Live.ToDictionary(i => i, i => i.transform.Position.Y);
        int count = held.Count;
        // Longer than the longest spawn interval of 1.2 s, so an unchanged count shows that
        // spawning is held too.
        f.H.StepSeconds(3f);
        Assert.Equal(count, Live.Count());
        Assert.All(held, p => Assert.Equal(p.Value, p.Key.transform.Position.Y, 4));
        CommonUIManager.Get<GamePausePanel>()!.Hide();
        f.H.Step(3);
        Assert.False(Game.Freeze);
        // Items that have landed or been caught in the meantime are left out; the rest must be
        // lower than before.
        Assert.All(held.Keys.Where(i => i.state == MuncherFallingItem.State.FALL), i => Assert.True(i.transform.Position.Y < held[i]));
        // The app going to the background freezes play behind the pause panel too.
        f.H.World.SetPaused(true);
        f.H.World.SetPaused(false);
        Assert.True(Game.Freeze);
        Assert.True(CommonUIManager.Get<GamePausePanel>().gameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_tutorial_drops_food_in_the_last_column_misses_are_free_and_the_first_catch_ends_it()
    {
        using var f = Open(tutorialDone: false);
        // Makes spawning certain, so that six items gather in the air within the limits below.
        Game.spawnProb = 1f;
        for (int i = 0; i < 6; i++)
        {
            f.H.StepUntil(() => Live.Count() > i, 120);
        }
        Assert.All(Live, it => { Assert.False(it.IsBomb); Assert.Equal(Game.BasketSpots[^1].Position.X, it.transform.Position.X, 3); });
        Assert.True(FingerPanel.Instance!.IsActive(true));
        // The basket has not been moved to the last column yet, so the first food reaches the
        // floor, and no life may be lost.
        f.H.StepUntil(() => Game.fallingItems.Any(it => it.state == MuncherFallingItem.State.SMASH), 400);
        Assert.Equal(4, Manager.lives);
        Basket.GoTo(Game.BasketSpots[^1]);
        f.H.StepUntil(() => UserData.GetTutorialDone(MuncherGame.gameID), 400);
        // Exactly one catch has been scored when the tutorial is marked as done.
        Assert.Equal(100, Manager.gamePoints);
    }

    [Fact]
    public void After_the_last_life_every_item_fades_and_the_reward_screen_opens_later()
    {
        using var f = Open(tutorialDone: true, seed: 9);
        Manager.lives = 1;
        Game.rnd = 3;
        Game.RefreshByRound();
        // Any column without the basket will do: the food lands unseen and takes the only life.
        var away = Game.BasketSpots.First(s => s != Basket.currentSpot);
        Drop(f, false, away);
        f.H.StepUntil(() => Game.state == MuncherGame.State.END_DELAY, 400);
        Assert.Equal(0, Manager.lives);
        // No item may still be in FALL; those already caught, exploding or smashed finish in their
        // own way instead of fading.
        Assert.All(Live, i => Assert.True(i.state is MuncherFallingItem.State.FADE or MuncherFallingItem.State.EXPLODE or MuncherFallingItem.State.COLLECT2 or MuncherFallingItem.State.SMASH));
        // Brackets the delay before the reward screen: still closed after 1.3 s, open by 1.5 s.
        f.H.StepSeconds(1.3f);
        Assert.False(CommonUIManager.Get<GameSuccessPopup>()!.gameObject.ActiveInHierarchy);
        f.H.StepSeconds(0.2f);
        Assert.True(CommonUIManager.Get<GameSuccessPopup>().gameObject.ActiveInHierarchy);
        Assert.Equal(GameManager<MuncherGameManager>.State.SHOW_WIN, Manager.state);
        Assert.Contains("MuncherGameEnded", f.EventNames());
        Assert.Contains("QuestLevelDone", f.EventNames());
        // Reading 0 could also mean a stored zero, so HasKey shows that nothing was written at
        // all.
        Assert.Equal(0, Prefs.GetInt("MuncherRoundsPlayed", 0));
        Assert.False(Prefs.HasKey("MuncherRoundsPlayed"));
    }

    [Fact]
    public void A_seeded_game_reaches_the_reward_screen_and_a_retry_starts_at_step_one_with_four_lives()
    {
        using var f = Open(tutorialDone: false, seed: 5);
        // Follow the falling food for a while, then stand still and let the lives go.
        for (int frame = 0; frame < 30 * 40 && Manager.state == GameManager<MuncherGameManager>.State.PLAY_ROUND; frame++)
        {
            if (frame < 30 * 20)
            {
                // The lowest food is the next to land, so it comes first. The basket is sent on
                // only when idle, because food that meets it in mid-move is not caught. It keeps
                // its own height; only the column comes from the food.
                var next = Live.Where(i => i.state == MuncherFallingItem.State.FALL && !i.IsBomb).OrderBy(i => i.transform.Position.Y).FirstOrDefault();
                if (next is not null && Basket.IsIdle()) Basket.GoTo(new Vector3(next.transform.Position.X, Basket.transform.Position.Y, 0));
            }
            f.H.Step();
        }
        f.H.StepUntil(() => Manager.state == GameManager<MuncherGameManager>.State.SHOW_WIN, 600);
        // At 100 points a catch, at least three foods were caught.
        Assert.True(Manager.gamePoints >= 300);
        Assert.True(UserData.GetTutorialDone(MuncherGame.gameID));
        Assert.Empty(f.H.Errors);
        // Retry is called from the reward screen, and one frame later the lives and the step must
        // be back at their starting values.
        Manager.OnRetry();
        f.H.Step();
        Assert.Equal(4, Manager.lives);
        Assert.Equal(0, Game.rnd);
        Assert.Equal(GameManager<MuncherGameManager>.State.PLAY_ROUND, Manager.state);
    }
}
