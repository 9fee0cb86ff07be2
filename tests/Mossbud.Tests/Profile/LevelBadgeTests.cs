/*
 * Runs the level badge inside a simulated game and checks what it does frame by frame. In the
 * promotion tests a GameHarness comes first, Start sets up the pet fixture and hands back the
 * badge in use, SetLevel swaps a level's elements, and FillRing sets off the level-up that later
 * steps carry out. Tap then sends waiting cards on their way. The tests talk to the game through
 * static state such as UserData, Prefs, CreateData and the neighbour hooks, so the order matters:
 * harness, fixture, level elements, then the full ring. Other tests build just the badges or the
 * level map in a scene of their own.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Gallery;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;
using Mossbud.Tests.Pet;
using Mossbud.Tests.Support;
using State = Mossbud.Pet.MossbudManager.State;

namespace Mossbud.Tests.Profile;

public class LevelBadgeTests
{
    /// <summary>A pet screen that records what the level-up asks of it.</summary>
    sealed class RecordingPetScreen : IProfilePetScreen
    {
        /// <summary>
        /// Kept in call order, because one test reads the last entry to prove that ResetFace ends
        /// the level-up.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// Counted the way the badge displays levels, one above the stored index: with 4 here, the
        /// poop comes when CurrentLevel becomes 3.
        /// </summary>
        public int poopStartLevel = 4;
        public void HideRoomPopups() => Calls.Add("HideRoomPopups");
        public void RefreshMouth() => Calls.Add("RefreshMouth");
        public bool AreRoomPopupsShown => false;
        public void HideSnail() => Calls.Add("HideSnail");
        public int PoopStartLevel => poopStartLevel;
        public void ForcePoop() => Calls.Add("ForcePoop");
        public void RefreshNewItemCounters() => Calls.Add("RefreshNewItemCounters");
        public void ResetFace() => Calls.Add("ResetFace");
        // What the level-up only reads or hands over goes to the real pet screen.
        readonly PetForProfile real = new();
        public bool IsIdleInRoom => real.IsIdleInRoom;
        public int AccessoryMode => real.AccessoryMode;
        public Transform? TabFor(bool food) => real.TabFor(food);
        public void HandFood(CreateElementFood food) => real.HandFood(food);
        public void SetOnboardingState(int state) => real.SetOnboardingState(state);
    }

    // ------------------------------------------------------------------ fixtures

    static LevelBadge Start(GameHarness h, int level, Dictionary<string, object>? remote = null)
    {
        // The remote values go in together with the start, since they decide which of the two
        // badges is kept.
        PetFixture.Start(h, level: level, remote: remote);
        // Read after the fixture has run, because start-up fills it in. It may be the standard or
        // the enhanced badge, depending on LevelUpMode.
        return LevelBadge.Instance!;
    }

    /// <summary>
    /// The type argument decides which card group the element falls into, and the cost decides its
    /// place there. The "test_" prefix keeps these names apart from the game's own elements, and
    /// Names takes it off again; without a label the plain name serves as one.
    /// </summary>
    static T Element<T>(string name, int cost, string? label = null) where T : CreateElement, new()
    {
        var e = new T { name = "test_" + name, cost = cost, buttonLabel = label ?? name };
        return e;
    }

    /// <summary>Gives the pet level the elements (in this order); they start locked in the album.</summary>
    static void SetLevel(int level, params CreateElement[] elements)
    {
        // The level is the zero-based index that UserData.CurrentLevel also uses. The shared data
        // is edited in place, so this has to happen before the promotion into that level picks its
        // cards.
        var l = CreateData.Instance!.petLevels[level];
        // Emptied first, so that the level brings nothing but the elements a test lists.
        l.elements.Clear();
        l.elements.AddRange(elements);
    }

    /// <summary>
    /// Only sets the progress to full. The promotion follows in later frames, once the pet screen
    /// is idle, so callers have to step the harness afterwards.
    /// </summary>
    static void FillRing() => UserData.ProgressInLevel = 1f;

    /// <summary>
    /// Press and release each get a frame of their own, so that code which looks at the input once
    /// a frame sees both. A tap therefore uses up two frames, which counts where a test allows only
    /// a few.
    /// </summary>
    static void Tap(GameHarness h)
    {
        h.Press(540, 700);
        h.Step();
        h.Release();
        h.Step();
    }

    /// <summary>
    /// The pool also holds sleeping cards, which are left out here. The order of allCards is kept,
    /// so tests can index the result as a stack with the bottom card first.
    /// </summary>
    static List<NewItemCard> Showing(LevelBadge badge) => badge.allCards.Where(c => c.IsAlive() && !c.IsSleeping).ToList();

    static string Names(IEnumerable<CreateElement> elements) => string.Join(",", elements.Select(e => e.name.Replace("test_", "")));

    // ------------------------------------------------------------------ start-up and the badge

    [Theory]
    [InlineData(0, LevelBadge.StandardName, LevelBadge.EnhancedName)]
    [InlineData(1, LevelBadge.EnhancedName, LevelBadge.StandardName)]
    [InlineData(2, LevelBadge.EnhancedName, LevelBadge.StandardName)]
    public void The_start_up_keeps_the_badge_the_level_up_mode_asks_for_showing_the_level_and_its_press_opens_the_settings(int mode, string kept, string hidden)
    {
        using var h = new GameHarness();
        // Written before the start, so that the badge already finds a quarter of progress when it
        // first draws its ring.
        UserDataPrefs(0.25f);
        var badge = Start(h, 4, new() { ["LevelUpMode"] = mode });
        Assert.Equal(kept, badge.gameObject.Name);
        Assert.True(badge.IsActive);
        // The argument is true when the hidden badge is the enhanced one, so this fetches the
        // badge that was not kept; it still exists and is merely inactive.
        Assert.False(LevelBadge.GetLevelBadge(hidden == LevelBadge.EnhancedName)!.gameObject.ActiveSelf);
        // Levels are stored from zero and displayed from one: stored level 4 reads "5".
        Assert.Equal("5", badge.LevelNumber!.text);
        Assert.Equal(0.25f, badge.BadgeFill!.fillAmount, 3);
        Assert.True(PetNeighbours.LevelBadge is LevelBadgeForPet);

        badge.OnPress();
        Assert.True(CommonUIManager.SettingsPopup!.ActiveSelf);
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// Writes the stored value directly, so it can be used before the fixture has started the game.
    /// </summary>
    static void UserDataPrefs(float progress) => Prefs.SetFloat(UserData.PROGRESS_KEY, progress);

    /// <summary>Drawn in sibling order: the flying cards go under the titles of the level-up and under the badge, not across them.</summary>
    [Fact]
    public void The_level_up_cards_are_drawn_under_the_titles_and_the_badge()
    {
        using var h = new GameHarness();
        LevelBadge? standard = null, enhanced = null;
        // The scene callback only builds the two badges; they are carried out through the locals,
        // as no pet fixture runs here.
        h.Scene("badges", _ =>
        {
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
            (standard, enhanced) = LevelBadgeBuilder.Build(canvas.transform);
        });
        foreach (var badge in new[] { standard!, enhanced! })
        {
            // A sibling index counts a child's place under its own parent, and a higher one is
            // drawn later, on top. Comparing two of them therefore only means something for
            // children of the same parent.
            int Index(string name) => GameUtils.DeepChild(badge.transform, name)!.GetSiblingIndex();
            var view = GameUtils.DeepChild(badge.transform, "NewItemsView")!;
            Assert.True(Index("Cards") < Index("LevelUpText"));
            Assert.True(Index("Cards") < Index("UnlockedTitle"));
            Assert.True(view.GetSiblingIndex() < Index("BadgeHolder"));
        }
    }

    [Fact]
    public void A_scene_without_one_of_the_badges_logs_the_missing_badge_and_chooses_none()
    {
        using var h = new GameHarness();
        h.Scene("badges", _ =>
        {
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
            var (standard, enhanced) = LevelBadgeBuilder.Build(canvas.transform);
            // Taken away while the scene is still being built, so that the first step already runs
            // without it.
            EngineObject.DestroyImmediate(enhanced.gameObject);
        });
        h.Step();
        // The standard badge is still in the scene, yet the answer is null: one missing badge is
        // enough for none to be chosen.
        Assert.Null(LevelBadge.InitBadgeAnimations(false));
        Assert.Null(LevelBadge.Instance);
        Assert.Contains(h.Errors, e => e.Contains("Missing level badge object \"LevelBadgeEnhanced\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_ring_closes_30_percent_of_the_gap_a_frame_and_sparkles_only_while_it_moves()
    {
        using var h = new GameHarness();
        var badge = Start(h, 2);
        var fill = badge.BadgeFill!;
        // The ring stands at 0 and its target becomes 0.5. One animated refresh covers 0.3 of the
        // gap, 0.3 * 0.5 = 0.15, and the highlight plays because the ring has moved.
        UserData.ProgressInLevel = 0.5f;
        badge.Refresh(true);
        Assert.Equal(0.15f, fill.fillAmount, 4);
        Assert.True(badge.Highlight!.IsPlaying);
        // Without animation the ring jumps straight to its target, so no gap is left and the
        // highlight stops.
        badge.Refresh(false);
        Assert.Equal(0.5f, fill.fillAmount, 4);
        Assert.False(badge.Highlight.IsPlaying);
    }

    // ------------------------------------------------------------------ when the level-up starts

    public static TheoryData<string> Blocks => new() { "asleep", "dress", "popup", "food store", "games menu" };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void A_full_ring_waits_while_the_pet_screen_is_busy_and_promotes_once_it_is_idle(string block)
    {
        using var h = new GameHarness();
        var badge = Start(h, 2);
        var pet = MossbudManager.Instance!;
        var games = new RecordingGames();
        // Replaced with a recorder so that the games menu can be opened and closed from here,
        // without the real games.
        PetNeighbours.Games = games;
        var popup = new GameObject("Popup");
        // Switched off before the panel component goes on, so the popup does not count as open in
        // the cases that block the screen in another way.
        popup.SetActive(false);
        popup.AddComponent<ModalPanel>();
        // Only the chosen arm runs. Set applies its block at once and hands back the matching
        // undo, which is kept until the wait has been checked.
        Action clear = block switch
        {
            "asleep" => Set(() => PetStatus.SetSleep(true), () => PetStatus.SetSleep(false)),
            "dress" => Set(() => pet.SetAppState(State.Dress), () => pet.SetAppState(State.Play)),
            "popup" => Set(() => popup.SetActive(true), () => popup.SetActive(false)),
            "food store" => Set(() => FoodStore.Instance!.gameObject.SetActive(true), () => FoodStore.Instance!.Hide()),
            _ => Set(() => games.ShowGamesMenu(), () => games.HideGamesMenu()),
        };
        FillRing();
        // Sixty frames with a full ring must change nothing: the level stays at 2 and no animation
        // begins, so the wait is a real one and not just a slow start.
        h.Step(60);
        Assert.Equal(2, UserData.CurrentLevel);
        Assert.False(badge.isLevelUpAnimation);

        clear();
        // Lifting a block may leave the pet in another state than Play, and the ring only promotes
        // on an idle pet screen, so the state is put back where needed.
        if (pet.state != State.Play) pet.SetAppState(State.Play);
        h.StepUntil(() => badge.isLevelUpAnimation, 60);
        // The animation starts first and the level changes some frames into it, hence two separate
        // waits.
        h.StepUntil(() => UserData.CurrentLevel == 3, 120);
        Assert.Equal(0f, badge.BadgeFill!.fillAmount);
        // The event carries the stored index, so it says 3 where the badge displays "4".
        Assert.Contains(PetFixture.Events(h), e => e.name == "LevelUp" && e.data.Contains("level: 3", StringComparison.Ordinal));
        h.StepUntil(() => !badge.isLevelUpAnimation, 600);
        Assert.Equal(3, UserData.CurrentLevel);
    }

    /// <summary>
    /// Runs the block immediately and returns the undo without running it, which lets a switch arm
    /// do both in one expression.
    /// </summary>
    static Action Set(Action block, Action clear)
    {
        block();
        return clear;
    }

    [Fact]
    public void The_repeated_start_never_restarts_the_promotion_animation()
    {
        using var h = new GameHarness();
        var badge = Start(h, 2);
        FillRing();
        h.StepUntil(() => badge.animator!.IsInState(LevelBadge.PromoteInTrigger), 60);
        // The animator's normalized time may only grow from frame to frame. If a repeated start
        // replayed the state, the time would drop back towards zero and the failing frame would be
        // named.
        float before = 0f;
        for (int i = 0; i < 20; i++)
        {
            var t = badge.animator!.GetCurrentAnimatorStateInfo().normalizedTime;
            Assert.True(t >= before, $"frame {i}: {t} after {before}");
            before = t;
            h.Step();
        }
        h.StepUntil(() => UserData.CurrentLevel == 3, 60);
        h.StepUntil(() => !badge.isLevelUpAnimation, 600);
        // Exactly one event shows that the full ring promoted once, although it was still full
        // while the animation ran in.
        Assert.Single(PetFixture.Events(h), e => e.name == "LevelUp");
    }

    // ------------------------------------------------------------------ the promotion

    [Fact]
    public void A_promotion_hands_out_the_new_levels_first_food_and_nothing_past_the_last_level()
    {
        using var h = new GameHarness();
        var badge = Start(h, 0);
        // The plate has to exist before the promotion, because the new food is put on it during
        // that call.
        var plate = new GameObject("Plate").AddComponent<DraggableFood>();
        var food = CreateData.Instance!.petLevels[1].elements.OfType<CreateElementFood>().First();
        // Counted beforehand, so the check is on the one item added and does not depend on what
        // the profile already holds.
        int had = SlimeServices.Profile.GetElementInventory(food);
        badge.PromoteLevel();
        Assert.Equal(1, UserData.CurrentLevel);
        Assert.Equal(had + 1, SlimeServices.Profile.GetElementInventory(food));
        Assert.Same(food, plate.foodItem);
        Assert.Equal("2", badge.LevelNumber!.text);

        // From the last index one more promotion leads to LevelCount, which is one past the end of
        // the level list. The level still moves there, but brings no food and no cards.
        int last = UserData.LevelCount - 1;
        Prefs.SetInt(UserData.LEVEL_KEY, last);
        // Emptied again, so that a null afterwards proves that this second promotion put nothing
        // on the plate.
        plate.foodItem = null;
        var counts = CreateData.Instance.foodItems.Select(f => SlimeServices.Profile.GetElementInventory(f)).ToList();
        badge.PromoteLevel();
        Assert.Equal(UserData.LevelCount, UserData.CurrentLevel);
        Assert.Null(plate.foodItem);
        Assert.Equal(counts, CreateData.Instance.foodItems.Select(f => SlimeServices.Profile.GetElementInventory(f)).ToList());
        Assert.Empty(LevelBadge.GetLevelUpCards(UserData.CurrentLevel, false, 1));
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void The_level_where_poop_begins_forces_a_poop_two_and_a_half_seconds_after_the_promotion(int poopStartLevel, bool poops)
    {
        using var h = new GameHarness();
        var badge = Start(h, 2);
        var pet = new RecordingPetScreen { poopStartLevel = poopStartLevel };
        // Replaced after the start, so that the level-up calls reach the recorder.
        ProfileNeighbours.PetScreen = pet;
        FillRing();
        h.StepUntil(() => UserData.CurrentLevel == 3, 120);
        Assert.Contains("HideSnail", pet.Calls);
        Assert.Contains("RefreshNewItemCounters", pet.Calls);
        // The two waits lie around the 2.5 seconds: nothing may have happened after 2.4, and after
        // 2.6 there is one poop or, when the start level is 5, still none.
        h.StepSeconds(2.4f);
        Assert.DoesNotContain("ForcePoop", pet.Calls);
        h.StepSeconds(0.2f);
        Assert.Equal(poops ? 1 : 0, pet.Calls.Count(c => c == "ForcePoop"));
        h.StepUntil(() => !badge.isLevelUpAnimation, 600);
        // Only checked once the whole animation is over, because the face is reset at its end.
        Assert.Equal("ResetFace", pet.Calls[^1]);
    }

    // ------------------------------------------------------------------ which cards a level brings

    [Theory]
    [InlineData("foods and decorations", 0, 1, "food:f1,f3,f5,f6,f4,f2|deco:d1,d2")]
    [InlineData("colours", 1, 1, "color:c1|food:f1")]
    [InlineData("colours", 2, 1, "food:f1")]
    [InlineData("accessory", 0, 1, "accessory:a1|food:f1|deco:d1")]
    [InlineData("accessory", 0, 0, "food:f1|deco:d1")]
    [InlineData("accessory", 0, 2, "food:f1|deco:d1")]
    [InlineData("all unlocked", 0, 1, "")]
    public void A_level_brings_its_locked_elements_cheapest_first_one_group_a_type(string level, int levelUpMode, int accessoryMode, string expected)
    {
        using var h = new GameHarness();
        Start(h, 0);
        // The costs do not follow the list order. The foods f1 to f6 cost 10, 60, 20, 50, 30 and
        // 40, so cheapest first gives f1,f3,f5,f6,f4,f2. The groups themselves are not ordered by
        // cost: an accessory at 50 still comes before a food at 10.
        CreateElement[] elements = level switch
        {
            "foods and decorations" => new CreateElement[]
            {
                Element<CreateElementFood>("f1", 10), Element<CreateElementDeco>("d1", 15), Element<CreateElementFood>("f2", 60),
                Element<CreateElementFood>("f3", 20), Element<CreateElementDeco>("d2", 25), Element<CreateElementFood>("f4", 50),
                Element<CreateElementFood>("f5", 30), Element<CreateElementFood>("f6", 40),
            },
            "colours" => new CreateElement[] { Element<CreateElementFood>("f1", 10), Element<CreateElementColor>("c1", 5) },
            "accessory" => new CreateElement[] { Element<CreateElementAccessory>("a1", 50), Element<CreateElementFood>("f1", 10), Element<CreateElementDeco>("d1", 15) },
            _ => new CreateElement[] { Element<CreateElementFood>("f1", 10), Element<CreateElementDeco>("d1", 15) },
        };
        // Unlocked before the cards are asked for: only elements still locked in the album bring a
        // card, so this level yields no groups at all and the joined text is empty.
        if (level == "all unlocked") foreach (var e in elements) e.AlbumUnlock();
        SetLevel(1, elements);
        // Only mode 2 passes true, which drops the colour group. An accessory gets its group only
        // in accessory mode 1; in modes 0 and 2 the other groups stay as they are.
        var groups = LevelBadge.GetLevelUpCards(1, levelUpMode > 1, accessoryMode);
        // Flattens the groups into one text, for example "food:f1|deco:d1", so that a single
        // comparison covers group order, type and element order.
        Assert.Equal(expected, string.Join("|", groups.Select(g => g.Type + ":" + Names(g.Elements))));
    }

    [Fact]
    public void A_level_whose_elements_are_all_unlocked_closes_without_a_title_four_tenths_of_a_second_after_the_promotion()
    {
        using var h = new GameHarness();
        var badge = Start(h, 2);
        var food = Element<CreateElementFood>("f1", 10);
        // The level's only element is already unlocked, so there is no card to show and the view
        // closes without waiting for a tap.
        food.AlbumUnlock();
        SetLevel(3, food);
        FillRing();
        h.StepUntil(() => UserData.CurrentLevel == 3, 120);
        // The two waits lie around the 0.4 seconds: after 0.35 the closing animation must not have
        // begun, after 0.45 it must be running.
        h.StepSeconds(0.35f);
        Assert.False(badge.animator!.IsInState(LevelBadge.PromoteOutTrigger));
        h.StepSeconds(0.1f);
        Assert.True(badge.animator!.IsInState(LevelBadge.PromoteOutTrigger));
        Assert.False(badge.UnlockedTitle!.ActiveSelf);
        Assert.Empty(Showing(badge));
        h.StepUntil(() => !badge.isLevelUpAnimation, 60);
        Assert.False(badge.NewItemsView!.ActiveSelf);
    }

    [Fact]
    public void The_top_bars_second_row_goes_while_the_level_up_view_shows_and_comes_back_as_it_was()
    {
        using var h = new GameHarness();
        var badge = Start(h, 2);
        var economics = Economics.Instance!;
        // Everything is switched on, so that a flag which is changed by mistake or not restored
        // shows up in the comparison.
        var before = new Economics.InfoPanelState(true, true, true, true, true);
        economics.InfoPanelShow(before);
        SetLevel(3, Element<CreateElementFood>("f1", 10));
        FillRing();
        h.StepUntil(() => badge.NewItemsView!.ActiveInHierarchy, 120);
        // One more frame after the view appears, and again after it goes, gives the top bar time
        // to follow.
        h.Step();
        Assert.Equal(before with { ShowEnergy = false, ShowAboutAndMissions = false }, economics.CurrentInfoPanel);
        // The limit of 40 rounds keeps a view that never closes from looping forever; the check
        // after the loop then fails instead.
        for (int i = 0; i < 40 && badge.NewItemsView!.ActiveInHierarchy; i++)
        {
            Tap(h); // the cards wait for taps
            h.StepSeconds(0.5f);
        }
        Assert.False(badge.NewItemsView!.ActiveInHierarchy);
        h.Step();
        Assert.Equal(before, economics.CurrentInfoPanel);
    }

    // ------------------------------------------------------------------ the standard badge's cards

    [Fact]
    public void Five_foods_fly_as_four_cards_into_a_stack_at_the_slot_each_lower_right_of_the_last()
    {
        using var h = new GameHarness();
        var badge = Start(h, 2);
        // The costs run from 10 to 50, so cheapest first keeps f1 to f4, and f5, the dearest, gets
        // no card.
        SetLevel(3, Enumerable.Range(1, 5).Select(i => (CreateElement)Element<CreateElementFood>("f" + i, i * 10)).ToArray());
        FillRing();
        h.StepUntil(() => UserData.CurrentLevel == 3, 120);
        h.StepUntil(() => badge.UnlockedTitle!.ActiveSelf, 60);
        h.StepUntil(() => !badge.isLevelUpAnimation, 600);

        // All cards are foods and so form one group, which needs only one slot.
        Assert.Equal(1, badge.CardPositions!.GetInteger("PosCount"));
        var cards = Showing(badge);
        Assert.Equal("f1,f2,f3,f4", Names(cards.Select(c => c.createElement!)));
        var anchor = badge.CardPositionAnchors[0].Position;
        // Positions are in world space, while CARD_GAP is in canvas units. Dividing by the
        // constant times the canvas's own scale makes the two comparable.
        float unit = LevelBadge.CanvasUnitsPerWorld * badge.GetComponentInParent<Canvas>(true)!.transform.LossyScale.X;
        for (int j = 0; j < 4; j++)
        {
            // Card j sits j gaps to the right of the slot and j gaps below it: the first lies
            // exactly on the slot, the third two gaps across and two down.
            var d = cards[j].transform.Position - anchor;
            Assert.Equal(j * LevelBadge.CARD_GAP, d.X / unit, 4);
            Assert.Equal(-j * LevelBadge.CARD_GAP, d.Y / unit, 4);
        }
        Assert.True(badge.UnlockedTitle!.ActiveSelf);
        Assert.Equal("4", badge.LevelNumber!.text);
        Assert.Empty(h.Errors);
    }

    // ------------------------------------------------------------------ the enhanced badge's cards

    static GameObject? Copy(LevelBadge badge, string tab) => GameUtils.ProbeDeepChild(badge.NewItemsView!, tab + "(Clone)");

    [Fact]
    public void An_enhanced_level_up_of_three_card_types_flies_each_card_into_its_tab_on_taps_and_closes()
    {
        using var h = new GameHarness();
        var badge = Start(h, 2, new() { ["LevelUpMode"] = 2 });
        Assert.True(badge.IsLevelBadgeEnhanced);
        // Six elements but only five cards: mode 2 gives colours no card, so c1 never appears
        // although it is the cheapest. What remains is one accessory, three foods and one
        // decoration, flown in that order.
        SetLevel(3,
            Element<CreateElementAccessory>("a1", 50, "Bow"), Element<CreateElementFood>("f1", 10, "Food\none"),
            Element<CreateElementFood>("f2", 20, "Food two"), Element<CreateElementFood>("f3", 30, "Food three"),
            Element<CreateElementDeco>("d1", 40, "Beads"), Element<CreateElementColor>("c1", 5, "Coral"));
        FillRing();
        h.StepUntil(() => UserData.CurrentLevel == 3, 120);
        // For the length of the level-up the map takes the screen and the coins panel is hidden;
        // both are reversed by the end of the test.
        Assert.True(badge._levelMap!.IsActive);
        Assert.False(CoinsPanel.Instance!.gameObject.ActiveSelf);

        // The accessory first: its stack of one waits for a tap beside the Dress tab's copy.
        h.StepUntil(() => Copy(badge, "MenuButtonDress") is not null, 200);
        var dress = Copy(badge, "MenuButtonDress")!;
        // The copy is only a picture of the tab. It has no animator or counter, lets touches
        // through and cannot be pressed, so a tap meant for the stack does not act on it.
        Assert.Empty(dress.GetComponentsInChildren<Animator>(true));
        Assert.Null(GameUtils.ProbeDeepChild(dress, "CountNew"));
        Assert.False(dress.GetComponent<CanvasGroup>()!.blocksRaycasts);
        Assert.All(dress.GetComponentsInChildren<Selectable>(true), s => Assert.False(s.interactable));
        var tab = BottomMenu.Instance!.MenuButtonDress!.transform;
        Assert.Equal(tab.LossyScale.X * 0.85f, dress.transform.LossyScale.X, 3);
        Assert.Equal(badge.AnimButtonsPos!.Position.Y, dress.transform.Position.Y, 2);
        // Gives the card time to reach the stack, where it must rest until it is tapped.
        h.Step(30);
        var accessory = Showing(badge).Cast<NewItemCardEnhanced>().Single();
        Assert.False(accessory.IsDuringFly());
        Assert.Equal("New Accessory", accessory.CardsTitle!.text);
        Tap(h);
        Assert.True(accessory.IsDuringFly());
        // Once its last card has landed, the tab's copy is destroyed, not just hidden; the next
        // group makes its own.
        h.StepUntil(() => !dress.IsAlive(), 60);

        // Then the foods: the top card is named first and goes first.
        h.StepUntil(() => Copy(badge, "MenuButtonEat") is not null, 200);
        var eat = Copy(badge, "MenuButtonEat")!;
        h.StepUntil(() => eat.GetComponent<CanvasGroup>()!.alpha > 0.9f, 30);
        var stack = Showing(badge).Cast<NewItemCardEnhanced>().ToList();
        Assert.Equal("f1,f2,f3", Names(stack.Select(c => c.createElement!)));
        // The bottom card, first in the list, carries the title and the name for the whole stack.
        // The name shown is that of the top card, f3, which is the last in the list.
        var first = stack[0];
        Assert.Equal("New Food", first.CardsTitle!.text);
        Assert.True(first.CardsTitle.gameObject.ActiveSelf);
        Assert.Equal("Food three", first.CardsName!.text);
        Tap(h);
        Assert.True(stack[2].IsDuringFly());
        Assert.False(stack[1].IsDuringFly());
        // The name is blank while a card flies and comes back for the next card that waits on top.
        Assert.Equal("", first.CardsName.text);
        Tap(h); // during the flight: the next card goes as soon as this one lands
        h.StepUntil(() => !stack[2].IsDuringFly(), 30);
        // Two frames are too few for another tap, so only the one made during the flight can have
        // started this card.
        h.StepUntil(() => stack[1].IsDuringFly(), 2);
        h.StepUntil(() => !stack[1].IsDuringFly(), 30);
        // Twenty frames without a tap: the early tap was spent on the second card, and the last
        // one has to wait for its own.
        h.Step(20);
        Assert.False(stack[0].IsDuringFly());
        // The label was given with a line break in it, which the stack's name line displays as a
        // space.
        Assert.Equal("Food one", first.CardsName.text);
        Tap(h);
        h.StepUntil(() => !stack[0].IsDuringFly(), 30);
        h.Step(2);
        // Strictly between 0 and 1, so the copy is caught while fading out and has not simply
        // vanished.
        Assert.InRange(eat.GetComponent<CanvasGroup>()!.alpha, 0.01f, 0.99f);
        h.StepUntil(() => !eat.IsAlive(), 30);

        // The decoration last, then the close.
        h.StepUntil(() => Copy(badge, "MenuButtonDress") is not null, 200);
        h.Step(20);
        Tap(h);
        h.StepUntil(() => badge.animator!.IsInState(LevelBadge.PromoteOutTrigger), 120);
        Assert.True(CoinsPanel.Instance!.gameObject.ActiveSelf);
        h.StepUntil(() => !badge.isLevelUpAnimation, 60);
        Assert.False(badge._levelMap.IsActive);
        // Every card in the pool is back at rest after the close, ready to be taken for a later
        // level.
        Assert.All(badge.allCards.Cast<NewItemCardEnhanced>(), c => Assert.Equal(NewItemCardEnhanced.State.NONE, c.state));
        Assert.DoesNotContain(badge.allCards, c => c.createElement?.name == "test_c1");
        Assert.Equal(5, badge.cardsShown);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void The_finger_points_at_the_stack_a_second_later_for_each_card_shown_up_to_seven_seconds()
    {
        using var h = new GameHarness();
        var badge = Start(h, 0, new() { ["LevelUpMode"] = 1, ["LevelUpFinger"] = true });
        // Four foods and four decorations make eight cards in two stacks, enough for the delay to
        // reach its limit and stay there.
        SetLevel(1, Enumerable.Range(1, 4).Select(i => (CreateElement)Element<CreateElementFood>("f" + i, i))
            .Concat(Enumerable.Range(1, 4).Select(i => (CreateElement)Element<CreateElementDeco>("d" + i, 10 + i))).ToArray());
        FillRing();
        var finger = FingerPanel.Instance!;
        var delays = new List<float>();
        h.StepUntil(() => UserData.CurrentLevel == 1, 120);
        for (int card = 0; card < 8; card++)
        {
            int shown = card + 1;
            h.StepUntil(() => badge.cardsShown == shown, 300);
            // The finger is armed afresh for each card: it waits first and points afterwards. The
            // delay is the number of cards shown so far plus one, held at 7: 2 seconds for the
            // first card, 7 for the sixth and also for the eighth.
            Assert.Equal((FingerPanel.State.DELAY, FingerPanel.State.POINT_BUTTON), (finger.state, finger.nextState));
            delays.Add(finger.delayDuration);
            Assert.Same(badge.CardEnhancedPos, finger.pointTo);
            Tap(h);
        }
        Assert.Equal(new[] { 2f, 3f, 4f, 5f, 6f, 7f, 7f, 7f }, delays);
        h.StepUntil(() => !badge.isLevelUpAnimation, 300);
    }

    [Fact]
    public void Cards_are_taken_from_the_pool_and_copied_from_the_base_card_only_when_none_is_free()
    {
        using var h = new GameHarness();
        var badge = Start(h, 2);
        Assert.Single(badge.allCards);
        var a = badge.GetCard()!;
        Assert.Same(badge.baseCard, a);
        // Giving the card an element puts it in use, so the next request finds nothing free and
        // has to copy the base card, under the same parent.
        a.SetElement(Element<CreateElementFood>("f1", 1));
        var b = badge.GetCard()!;
        Assert.NotSame(a, b);
        Assert.Same(a.transform.Parent, b.transform.Parent);
        Assert.Equal(2, badge.allCards.Count);
        b.SetElement(Element<CreateElementFood>("f2", 1));
        // Hiding frees the card again. As b is still in use, a is the one to hand out and no third
        // card is needed.
        a.Hide();
        Assert.Same(a, badge.GetCard());
    }

    // ------------------------------------------------------------------ the level map

    [Fact]
    public void The_authored_level_map_centred_on_level_two_hides_level_zero_and_fills_up_to_the_centre()
    {
        using var h = new GameHarness();
        LevelBadge enhanced = null!;
        h.Scene("badges", _ => enhanced = LevelBadgeBuilder.Build(Canvas.Create("Canvas", new Vector2(1080, 1920)).transform).enhanced);
        h.Step();
        var map = enhanced._levelMap!;
        Assert.Equal(LevelBadgeBuilder.MapBadges, map.Badges.Count);
        // The count has to be odd for one badge to stand exactly in the middle.
        Assert.Equal(1, map.Badges.Count % 2);
        // The list runs from the highest level down, with the centre at index 2, so the badge at
        // index i gets level 2 + (2 - i): index 0 gets 4, index 3 gets 1, and index 4 would get 0
        // and is hidden.
        map.SetCenterLevel(2);
        var b = map.Badges;
        Assert.False(b[4].IsActive);
        Assert.Equal((true, 1, true, true), (b[3].IsActive, b[3].level, b[3].IsBarFull, b[3].IsBadgeFull));
        Assert.Equal((true, 2, true, true), (b[2].IsActive, b[2].level, b[2].IsBarFull, b[2].IsBadgeFull));
        Assert.Equal((true, 3, false, false), (b[1].IsActive, b[1].level, b[1].IsBarFull, b[1].IsBadgeFull));
        Assert.Equal((true, 4, false, false), (b[0].IsActive, b[0].level, b[0].IsBarFull, b[0].IsBadgeFull));
        // The map's levels are already counted from one and are displayed unchanged, unlike the
        // stored index on the badge itself.
        Assert.Equal("3", b[1]._txt!.text);
        Assert.False(b[3]._slider!.gameObject.ActiveSelf); // level 1 has no bar before it
        Assert.True(b[2]._slider!.gameObject.ActiveSelf);
    }

    [Fact]
    public void A_map_of_an_even_number_of_badges_runs_out_of_badges_and_a_badge_refuses_level_zero()
    {
        using var h = new GameHarness();
        LevelMap map = null!;
        h.Scene("map", _ =>
        {
            var go = new GameObject("LevelMapVer2");
            // The names are numbered from 1, and the badges are in place before the map component
            // is added.
            for (int i = 1; i <= 4; i++) go.AddChild(LevelMap.BadgeNamePart + i).AddComponent<LevelMapBadge>();
            map = go.AddComponent<LevelMap>();
        });
        h.Step();
        Assert.Throws<ArgumentOutOfRangeException>(() => map.SetCenterLevel(3));
        // A single badge throws when it is given level zero; the map avoids this by hiding the
        // badge that would get it.
        var e = Assert.Throws<ArgumentException>(() => map.Badges[0].SetLevel(0));
        Assert.StartsWith("Level cannot be less than zero", e.Message, StringComparison.Ordinal);
    }
}
