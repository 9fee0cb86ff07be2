/*
 * Tests the tile matching game on three levels. The covering graph and the deal are tried on loose
 * tiles, which Tile builds and DealOver joins to a SortingGameFlow without the game's scene. The
 * authored layouts and levels are then dealt and cleared in a simulated magazine. The remaining
 * tests open the real game through Open, wait for a playable board with WaitForPlay, and drive it
 * with Take for chosen tiles or WinRound for a whole round. Manager and Board read the running
 * instances, so they need an open game.
 */
using System.Globalization;
using System.Numerics;
using Mossbud.App;
using Mossbud.Minigames;
using Mossbud.Minigames.Tiles;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Minigames;

public class TilesTests
{
    // ------------------------------------------------------------------ the covering graph and the deal

    /// <summary>A bare tile for the covering test: its layer and rectangle (lower-left corner, 120 × 132).</summary>
    static PickableItem Tile(Transform parent, int layer, float x, float y)
    {
        var go = new GameObject("T", new RectTransform(), parent);
        var rt = (RectTransform)go.transform;
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(120, 132));
        // With a zero pivot the position is the lower-left corner, so the covering cases can be
        // read from plain numbers: tiles at x = 0 and x = 120 share an edge and no area.
        rt.Pivot = Vector2.Zero;
        var t = go.AddComponent<PickableItem>();
        t.levelInDesign = layer;
        return t;
    }

    static Transform Root(GameHarness h)
    {
        Transform? root = null;
        // The canvas is built inside the scene's callback, and root is set only once that has run.
        // The step afterwards gives the new scene a frame before tiles are added.
        h.Scene("graph", _ => root = Canvas.Create("C", new Vector2(1080, 1920), 0.5f, 0).transform);
        h.Step();
        return root!;
    }

    [Fact]
    public void Only_the_layer_directly_above_covers_and_an_edge_touch_does_not()
    {
        using var h = new GameHarness(30f);
        var root = Root(h);
        var low = Tile(root, 1, 0, 0);
        // Overlaps low by a wide area but lies two layers above it, so it must not count as
        // covering.
        var fromThree = Tile(root, 3, 30, 30);
        var edge = Tile(root, 2, 120, 0);          // shares only the right edge of low
        var corner = Tile(root, 2, -120, 132);     // shares only a corner
        var covered = Tile(root, 1, 300, 0);
        // The covered tile spans x from 300 to 420. This one reaches over its left half up to 360
        // and the next over its right half from there, so both have to go before it is free.
        var a = Tile(root, 2, 240, 66);
        var b = Tile(root, 2, 360, 66);
        var g = new DependenciesStructure<PickableItem>(new[] { low, fromThree, edge, corner, covered, a, b }, SortingGameFlow.IsTilesDependent);

        var free = g.GetPossibleItems();
        Assert.Contains(low, free);
        Assert.DoesNotContain(covered, free);
        // Sorted by x, because the order in which the graph lists the covering tiles is not part
        // of the rule.
        Assert.Equal(new[] { a, b }, g.CoveredBy(covered).OrderBy(t => t.Rectangle.X));

        g.RemoveItem(a);
        Assert.DoesNotContain(covered, g.GetPossibleItems());
        g.RemoveItem(b);
        Assert.Contains(covered, g.GetPossibleItems());
    }

    /// <summary>The board's deal without its scene: a flow over the given tiles and pictures.</summary>
    static SortingGameFlow DealOver(List<PickableItem> tiles, int pictures, bool tutorial)
    {
        // The flow is attached to the parent of the first tile, so the list must not be empty and
        // its tiles need a parent. It goes away when that parent is destroyed.
        var flow = tiles[0].transform.Parent!.gameObject.AddComponent<SortingGameFlow>();
        flow.isTutorial = tutorial;
        flow.spritesInGame = GamePictures.All(GamePictures.Foods.Take(pictures));
        flow._itemsInLevel = tiles;
        // The graph is built from the tiles' layers and rectangles, so both must be set before
        // DealOver is called.
        flow._dependencies = new DependenciesStructure<PickableItem>(tiles, SortingGameFlow.IsTilesDependent);
        return flow;
    }

    /// <summary>
    /// Tries 20 random stacks, half of them dealt as a tutorial. The sequence must be playable from
    /// start to end, and the pictures must leave no tile without its two partners.
    /// </summary>
    [Fact]
    public void Over_seeded_random_layouts_the_sequence_takes_each_tile_once_free_and_every_picture_comes_in_threes()
    {
        using var h = new GameHarness(30f, seed: 3);
        var root = Root(h);
        var template = TilesScene.BuildTile(root);
        // The template is switched off so that it does not act as a tile itself. Each copy is
        // switched on again after it is made.
        template.SetActive(false);
        var rng = new Random(5);
        for (int layout = 0; layout < 20; layout++)
        {
            var holder = new GameObject("L" + layout, new RectTransform(), root);
            // Gives 3 to 14 triples, so 9 to 42 tiles. That stays below the 31 pictures handed to
            // DealOver, so a tutorial can give each triple its own.
            int triples = 3 + rng.Next(12);
            var tiles = new List<PickableItem>();
            for (int k = 0; k < 3 * triples; k++)
            {
                var t = EngineObject.Instantiate(template, holder.transform).GetComponent<PickableItem>()!;
                t.gameObject.SetActive(true);
                var rt = (RectTransform)t.transform;
                // The grid steps of 60 and 66 are half a tile. Neighbours can therefore overlap by
                // half, share just an edge or lie exactly on top of each other, which are the
                // cases the covering rule has to separate.
                rt.AnchoredPosition = new Vector2(rng.Next(-8, 8) * 60, rng.Next(-6, 6) * 66);
                t.levelInDesign = 1 + rng.Next(4);
                tiles.Add(t);
            }
            var flow = DealOver(tiles, 31, tutorial: layout % 2 == 0);
            var sequence = flow._dependencies!.GetPossibleSequence();
            Assert.Equal(tiles.Count, sequence.Distinct().Count());
            // A second graph replays the sequence independently of the one that produced it. Each
            // tile must be free at its turn and is then removed, which may free the ones below.
            var check = new DependenciesStructure<PickableItem>(tiles, SortingGameFlow.IsTilesDependent);
            foreach (var t in sequence)
            {
                Assert.Contains(t, check.GetPossibleItems());
                check.RemoveItem(t);
            }
            flow.SetSpritesOnTiles(triples);
            // A multiple of three is enough, because a picture may serve several triples. Only the
            // tutorial, checked below, needs a different picture for each triple.
            Assert.All(tiles.GroupBy(t => t.sprite), grp => Assert.Equal(0, grp.Count() % 3));
            Assert.All(tiles, t => Assert.NotNull(t.sprite));
            if (layout % 2 == 0) Assert.Equal(triples, tiles.Select(t => t.sprite).Distinct().Count());
            // The layout is destroyed and a frame stepped before the next one is built under the
            // same root.
            EngineObject.Destroy(holder);
            h.Step();
        }
    }

    [Fact]
    public void Choosing_pictures_draws_distinct_ones_or_all_first_then_repeats_and_never_loops()
    {
        using var h = new GameHarness(30f, seed: 9);
        // The upper bound is exclusive: 17 pictures give the numbers 0 to 16.
        var distinct = SortingGameFlow.ChooseNumbers(0, 17, 10, false);
        Assert.Equal(10, distinct.Distinct().Count());
        Assert.All(distinct, i => Assert.InRange(i, 0, 16));

        // With repeats allowed, ten numbers from eight pictures begin with 0 to 7 in order, so
        // each picture is used at least once. Only the last two are drawn again from the same
        // range.
        var repeats = SortingGameFlow.ChooseNumbers(0, 8, 10, true);
        Assert.Equal(Enumerable.Range(0, 8), repeats.Take(8));
        Assert.Equal(10, repeats.Count);
        Assert.All(repeats.Skip(8), i => Assert.InRange(i, 0, 7));

        // A tutorial asking for more pictures than there are: an error, and repeats rather than a hang.
        var short_ = SortingGameFlow.ChooseNumbers(0, 3, 5, false);
        Assert.Equal(5, short_.Count);
        Assert.Contains(h.Errors, e => e.Contains("distinct pictures", StringComparison.Ordinal));
    }

    /// <summary>
    /// The text holds the chances of a time bonus and a coin bonus, and the rest goes to tiles
    /// without one: 0.3 and 0.2 leave 0.5. A text with one number or an unreadable part is dropped
    /// as a whole, so "x, 0.2" gives no coin bonus either.
    /// </summary>
    [Theory]
    [InlineData("0.3, 0.2", "en-US", 0.5f, 0.3f, 0.2f)]
    [InlineData("0.3, 0.2", "de-DE", 0.5f, 0.3f, 0.2f)]
    [InlineData(" 0.1 ,0.1 ", "fr-FR", 0.8f, 0.1f, 0.1f)]
    [InlineData("0.3", "en-US", 1f, 0f, 0f)]
    [InlineData("x, 0.2", "en-US", 1f, 0f, 0f)]
    public void Bonus_probabilities_are_read_in_the_invariant_culture_and_a_bad_text_gives_none(string text, string culture, float none, float time, float coin)
    {
        using var h = new GameHarness(30f);
        // The culture belongs to the running thread and would leak into other tests, so it is put
        // back even when an assertion fails. German and French write decimals with a comma, which
        // would misread these texts if the current culture were used.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var p = SortingGameFlow.ReadBonusProbabilities(text);
            Assert.Equal(none, p[PickableItem.BonusT.NONE], 4);
            Assert.Equal(time, p[PickableItem.BonusT.TIME], 4);
            Assert.Equal(coin, p[PickableItem.BonusT.COIN], 4);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    // ------------------------------------------------------------------ the authored content

    [Fact]
    public void Every_authored_level_fits_its_layout_and_taking_tiles_in_the_deal_order_clears_it()
    {
        using var h = new GameHarness(30f, seed: 4);
        var root = Root(h);
        var layouts = TileLayout.RegisterAll(h.World.Resources);
        Assert.Equal(16, layouts.Count);
        var settings = SortingGameSettingsSO.LoadDefault();
        Assert.True(settings.levels.Length >= 20);
        Assert.Empty(h.Errors);
        // The pictures are filled in before OnValidate, so the check sees the settings complete.
        settings.ItemsSprites = TilesArt.TilePictures();
        Assert.True(settings.OnValidate());
        int most = settings.levels.Max(l => l.numOfTriples);
        // There must be 1.7 times as many pictures as the largest level has triples, rounded up:
        // 15 triples would ask for 26.
        Assert.True(settings.ItemsSprites.Length >= (int)MathF.Ceiling(1.7f * most));
        Assert.Contains(settings.ItemsSprites, s => s.Name.Contains("Addin", StringComparison.Ordinal));
        Assert.True(TilesArt.BackgroundSprites().Length >= 4);

        var template = TilesScene.BuildTile(root);
        template.SetActive(false);
        foreach (var level in settings.levels.Append(settings.tutorialLevel))
        {
            var layout = layouts[level.design];
            // Checked before the layout is built, so a fault in the data shows up as a list of
            // messages instead of a failure further on.
            Assert.Empty(layout.Validate(level));
            var inst = layout.Instantiate(root);
            h.Step();
            var places = GameUtils.FindDeepChildren<LevelDesignTile>(inst.transform);
            Assert.All(places, p => Assert.InRange(p.levelInDesign, 1, TilesScene.LayerContainers));
            // Only the first three places per triple get a tile. A layout may have more places
            // than its level uses, and the rest stay empty.
            var tiles = places.Take(3 * level.numOfTriples).Select(p =>
            {
                var t = EngineObject.Instantiate(template, inst.transform).GetComponent<PickableItem>()!;
                t.gameObject.SetActive(true);
                ((RectTransform)t.transform).AnchoredPosition = ((RectTransform)p.transform).AnchoredPosition;
                t.levelInDesign = p.levelInDesign;
                return t;
            }).ToList();
            var flow = DealOver(tiles, settings.ItemsSprites.Length, level == settings.tutorialLevel);
            // Replaces the food pictures that DealOver put in by the ones from the settings. It
            // must happen before SetSpritesOnTiles deals them.
            flow.spritesInGame = settings.ItemsSprites.ToList();
            var order = flow.SetSpritesOnTiles(level.numOfTriples);
            // Every third take completes a triple: the magazine never holds more than two loose tiles.
            var graph = new DependenciesStructure<PickableItem>(tiles, SortingGameFlow.IsTilesDependent);
            // Stands in for the magazine: a picture is added with each take, and three equal ones
            // leave together. Taking a, a, a, b gives sizes 1, 2, 0, 1, so a size of three after
            // the removal means that the deal mixed two triples.
            var loose = new List<Sprite?>();
            foreach (var t in order)
            {
                Assert.Contains(t, graph.GetPossibleItems());
                graph.RemoveItem(t);
                loose.Add(t.sprite);
                if (loose.Count(s => s == t.sprite) == 3) loose.RemoveAll(s => s == t.sprite);
                Assert.True(loose.Count <= 2);
            }
            Assert.Empty(loose);
            EngineObject.Destroy(inst);
            EngineObject.Destroy(flow);
            h.Step();
        }
        // The number is read with or without a space after "Level", and a name that begins
        // otherwise gives -1.
        Assert.Contains(TileLayout.GetLevelByName("Level 12"), new[] { 12 });
        Assert.Equal(3, TileLayout.GetLevelByName("Level3"));
        Assert.Equal(-1, TileLayout.GetLevelByName("Layer 3"));
    }

    [Fact]
    public void A_layout_whose_layers_are_out_of_order_or_too_small_fails_validation()
    {
        // The text departs from the rules in four ways. The first layer is called Level 2, the
        // second has no level number, one place has a single coordinate, and three places cannot
        // hold the six tiles of two triples.
        var layout = TileLayout.Parse("""{ "name": "X", "layers": [ { "name": "Level 2", "places": [[0,0]] }, { "name": "Top", "places": [[0,0],[1]] } ] }""");
        var errors = layout.Validate(new LevelData { numOfTriples = 2 });
        Assert.Equal(4, errors.Count);
    }

    // ------------------------------------------------------------------ the game through its scene

    static MainSceneFixture Open(bool tutorialDone, int seed = 7)
    {
        var f = new MainSceneFixture(seed);
        // Written before Play, so the game either skips the tutorial or opens with it.
        if (tutorialDone) UserData.SetTutorialDone(SortingGameManager.gameID);
        GameRegistry.Play(TilesScene.Name);
        WaitForPlay(f);
        return f;
    }

    /// <summary>
    /// Both conditions are needed: the manager may already play the round while the board is still
    /// setting out its tiles. As long as there is no manager the first comparison is false, so
    /// Board is not touched.
    /// </summary>
    static void WaitForPlay(MainSceneFixture f) =>
        f.H.StepUntil(() => Manager?.state == SortingGameManager.State.PLAY_ROUND && Board.state == SortingGameFlow.GameState.IDLE, 900);

    static SortingGameManager Manager => SortingGameManager.Instance!;
    static SortingGameFlow Board => SortingGameFlow.Instance!;

    /// <summary>Presses a tile as a tap would, and lets it reach the magazine.</summary>
    static void Take(MainSceneFixture f, PickableItem t, int frames = 12)
    {
        // Sets the state without asking whether the tile is pickable, so tests can take tiles in
        // list order even when others still cover them.
        t.SetState(PickableItem.ItemState.PRESSED);
        f.H.Step(frames);
    }

    /// <summary>
    /// The files are read once and shared, but the settings are handed out as copies. A running
    /// game may change its level, as a time bonus does, and the next game must not see that.
    /// </summary>
    [Fact]
    public void The_files_read_ahead_are_what_the_game_plays_and_a_game_never_changes_the_next_ones_levels()
    {
        using var f = new MainSceneFixture(7);
        var res = f.H.World.Resources;
        TilesContent.Ahead(res);
        var content = TilesContent.For(res);
        Assert.Same(content, TilesContent.For(res));
        UserData.SetTutorialDone(SortingGameManager.gameID);
        GameRegistry.Play(TilesScene.Name);
        WaitForPlay(f);

        Assert.Same(content.Layouts[LevelDesign.Design1], res.Load<TileLayout>(TileLayout.ResourceFolder + LevelDesign.Design1));
        var played = Manager._gameSettings;
        Assert.NotEmpty(played.ItemsSprites);
        // The levels are compared by their values, because the game plays its own copy and not the
        // same objects.
        Assert.Equal(content.Settings().levels.Select(l => (l.numOfTriples, l.timeforRound, l.design)), played.levels.Select(l => (l.numOfTriples, l.timeforRound, l.design)));
        played.levels[0].numOfTriples = 999;
        played.tutorialLevel.numOfTriples = 999;
        Assert.NotEqual(999, content.Settings().levels[0].numOfTriples);
        Assert.NotEqual(999, content.Settings().tutorialLevel.numOfTriples);
    }

    [Fact]
    public void A_third_tile_joins_its_pair_the_triple_vanishes_and_the_rest_slides_back()
    {
        using var f = Open(tutorialDone: true);
        // Copied into a list of its own, because tiles leave the board's list as they are taken.
        var tiles = Board._itemsInLevel.Take(4).ToList();
        Sprite a = GamePictures.Get("Apple"), b = GamePictures.Get("Banana");
        // The dealt pictures are overwritten, so the test decides what matches and does not depend
        // on the seed.
        tiles[0].sprite = a; tiles[1].sprite = a; tiles[2].sprite = b; tiles[3].sprite = a;
        Take(f, tiles[0]); Take(f, tiles[1]); Take(f, tiles[2]);
        Assert.Equal(new[] { a, a, b }, Board._itemsBuffer.Select(t => t.sprite));
        tiles[3].SetState(PickableItem.ItemState.PRESSED);
        // Only eight frames, so the magazine is looked at while the triple is still in it. The
        // third apple has moved in before the banana although it was taken later.
        f.H.Step(8);
        Assert.Equal(new[] { a, a, a, b }, Board._itemsBuffer.Select(t => t.sprite));
        Assert.True(Board._itemsBuffer.Take(3).All(t => t.IsPartOfMatch));
        // Waits until the triple is gone and the remaining tile has stopped, since its position is
        // only meaningful at rest.
        f.H.StepUntil(() => Board._itemsBuffer.Count == 1 && !Board._itemsBuffer[0].IsMoving, 120);
        var place0 = Board.bufferLineReference[0].transform.Position;
        Assert.Equal(place0.X, Board._itemsBuffer[0].transform.Position.X, 1);
        Assert.True(Manager.gameScore > 0);
    }

    [Fact]
    public void Seven_loose_tiles_lose_the_round_and_a_seventh_that_completes_a_triple_plays_on()
    {
        using var f = Open(tutorialDone: true);
        // Round 1 (index 0) has 4 triples: twelve tiles, enough for both cases in two games.
        var tiles = Board._itemsInLevel.ToList();
        var pics = GamePictures.All(GamePictures.Foods.Take(8));
        // Two apples and four others: six loose tiles; a third apple completes a triple and play goes on.
        tiles[0].sprite = pics[0]; tiles[1].sprite = pics[0];
        // Tiles 2 to 5 get pictures 1 to 4, all different from each other and from the apples'
        // picture 0.
        for (int i = 2; i < 6; i++) tiles[i].sprite = pics[i - 1];
        tiles[6].sprite = pics[0];
        for (int i = 0; i < 6; i++) Take(f, tiles[i]);
        Assert.Equal(6, Board._itemsBuffer.Count);
        Take(f, tiles[6], 30);
        Assert.Equal(SortingGameManager.State.PLAY_ROUND, Manager.state);
        // The triple leaves 4 of the 7 tiles behind. Two more make six, which still plays on, and
        // tile 9 with picture 7 is the seventh loose one.
        f.H.StepUntil(() => Board._itemsBuffer.Count == 4, 60);
        // Three more loose ones: the seventh loose tile loses the round.
        for (int i = 7; i < 9; i++) { tiles[i].sprite = pics[i - 2]; Take(f, tiles[i]); }
        Assert.Equal(SortingGameManager.State.PLAY_ROUND, Manager.state);
        tiles[9].sprite = pics[7];
        Take(f, tiles[9], 40);
        Assert.Equal(SortingGameManager.State.END_DELAY, Manager.state);
        Assert.Contains("TilesGameEnded", f.EventNames());
        // The first round fails straight to the reward screen, 1.4 s later.
        f.H.StepSeconds(1.5f);
        Assert.Equal(SortingGameManager.State.SHOW_WIN, Manager.state);
        Assert.True(CommonUIManager.Get<GameSuccessPopup>()!.gameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_layout_with_too_few_places_is_refused()
    {
        using var f = Open(tutorialDone: true);
        // Forty triples need 120 places, more than this design offers. The loader is called
        // directly so the exception reaches the test.
        Board.curLevelData = new LevelData { numOfTriples = 40, design = LevelDesign.Design1 };
        var ex = Assert.Throws<ArgumentException>(() => Board.LoadObjectsInLevel(40));
        Assert.Equal("Loaded a tile structure without enough tiles for this level", ex.Message);
    }

    [Fact]
    public void Past_the_last_level_the_time_eases_to_half_over_eight_rounds()
    {
        using var f = Open(tutorialDone: true);
        // Two short levels replace the authored ones, so that rounds from index 2 on lie past the
        // end of the list.
        Manager._gameSettings = new SortingGameSettingsSO
        {
            levels = new[] { new LevelData { numOfTriples = 4, timeforRound = 45f, design = LevelDesign.Design1 }, new LevelData { numOfTriples = 5, timeforRound = 60f, design = LevelDesign.Design2 } },
        };
        var times = Enumerable.Range(1, 10).Select(r => Manager.GetLevel(r, false).timeforRound).ToArray();
        // The values fit 30 + 30 × (1 − k/8)³ rounded up, where k counts the rounds past the last
        // level. For k = 1 that is 50.1, so 51, and for k = 4 it is 33.75, so 34. From k = 8 on it
        // stays at 30.
        Assert.Equal(new float[] { 60, 51, 43, 38, 34, 32, 31, 31, 30, 30 }, times);
        // When the game begins with a tutorial, that takes round 0, and round 1 plays the first
        // level of the list instead of the second.
        Assert.Equal(45f, Manager.GetLevel(1, true).timeforRound);
        Assert.Equal(LevelDesign.Design2, Manager.GetLevel(7, false).design);
    }

    [Fact]
    public void A_first_game_plays_the_tutorial_then_the_first_levels_and_failing_round_one_ends_at_once()
    {
        using var f = Open(tutorialDone: false);
        Assert.True(Manager.isTutorialNeeded);
        Assert.Same(Manager._gameSettings.tutorialLevel, Manager.curLevel);
        Assert.True(Board.isTutorial);
        Assert.False(Board.hasBonusTiles);
        f.H.Step(2);
        Assert.True(FingerPanel.Instance!.IsActive(true));
        Assert.True(Board.pointIngTile!.Pickable);
        // Win the tutorial in the deal's order.
        WinRound(f);
        Assert.True(UserData.GetTutorialDone(SortingGameManager.gameID));
        WaitForPlay(f);
        Assert.Equal(1, Manager.currentRound);
        Assert.False(Board.hasBonusTiles);   // bonus tiles come from round index 2
        Assert.Equal(Manager._gameSettings.levels[0].numOfTriples, Manager.curLevel!.numOfTriples);
        // A round's coins: the base and the addition for each round before it.
        var coins = Enumerable.Range(0, 4).Select(r => { Manager.currentRound = r; return Manager.CalcCoins(); }).ToArray();
        // The count above left the round at 3. It is put back before the time runs out, because
        // only an early round ends without the offer to continue.
        Manager.currentRound = 1;
        Assert.Equal(new[] { 10, 15, 20, 25 }, coins);
        Assert.Equal(1, Manager.backgroundIndex);
        // Time runs out in round 1: no continue, the reward screen after the end delay.
        Manager.timer = Manager.curLevel.timeforRound + 0.1f;
        // The clock has just been set past the limit, so a single frame is enough for the manager
        // to notice.
        f.H.Step();
        Assert.Equal(SortingGameManager.State.END_DELAY, Manager.state);
        f.H.StepSeconds(1.5f);
        Assert.Equal(SortingGameManager.State.SHOW_WIN, Manager.state);
        Assert.Single(f.Events(), e => e.name == "TilesRoundEnded");
    }

    /// <summary>Takes the board's tiles a triple at a time (by picture, free ones first) until the round is won.</summary>
    static void WinRound(MainSceneFixture f)
    {
        // Ends the loop after 200 passes if the board cannot be cleared. The wait at the end then
        // fails to see LOADING, and the test stops on its next check.
        int guard = 0;
        while (Board._itemsInLevel.Count > 0 && guard++ < 200)
        {
            var free = Board._itemsInLevel.Where(t => t.Pickable && t.state == PickableItem.ItemState.IDLE_INIT_POS).ToList();
            var loose = Board._itemsBuffer.Where(t => !t.IsPartOfMatch).Select(t => t.sprite).ToList();
            // Prefers a free tile whose picture already lies loose in the magazine, and otherwise
            // takes the first free one. It does not follow the sequence of the deal, so whether it
            // wins depends on the seeded board.
            var pick = free.FirstOrDefault(t => loose.Contains(t.sprite)) ?? free.FirstOrDefault();
            // No tile can be taken while others are still moving, so a frame passes and the board
            // is looked at again. Such a pass counts towards the limit too.
            if (pick is null) { f.H.Step(); continue; }
            pick.OnPress();
            f.H.Step(10);
        }
        f.H.StepUntil(() => Manager.state == SortingGameManager.State.LOADING, 300);
    }

    [Fact]
    public void A_won_round_pays_its_coins_once_after_the_magazine_settles_and_the_next_round_moves_the_background()
    {
        using var f = Open(tutorialDone: true);
        int bg = Manager.backgroundIndex;
        WinRound(f);
        Assert.Equal(10, Manager.gameCoins);
        Assert.Equal(10, UserData.PendingGameCoins);
        // The coins are also written to the stored preferences, so they are not lost if the app
        // ends before the game is paid out.
        Assert.Equal(10, Prefs.GetInt(UserData.PENDING_GAME_COINS_KEY, 0));
        Assert.Equal(10, Manager.gameCoinsPanel!.pendingVal);   // the HUD's counter heard of them, to move when the coin lands
        Assert.Equal(bg + 1, Manager.backgroundIndex);
        Assert.Single(f.Events(), e => e.name == "TilesRoundEnded");
        WaitForPlay(f);
        Assert.Equal(10, Manager.gameCoins);
        // By now the coin has landed, and the shown value has caught up with the pending one.
        Assert.Equal(10, Manager.gameCoinsPanel.val);
        Assert.Equal(1, Manager.GetGameCrowns());
    }

    /// <summary>
    /// The clock and the time of the last match are set by hand, and the match is reported
    /// directly. The score therefore depends only on the 12 seconds between them.
    /// </summary>
    [Fact]
    public void The_first_triple_after_twelve_seconds_scores_45()
    {
        using var f = Open(tutorialDone: true);
        Manager.timer = 12f;
        Manager.lastMatchTime = 0f;
        Manager.TilesMatch();
        Assert.Equal(45, Manager.gameScore);
        Assert.Equal(12f, Manager.lastMatchTime);
    }

    [Fact]
    public void A_time_bonus_lifts_the_clock_and_ends_the_low_time_alert()
    {
        using var f = Open(tutorialDone: true);
        Manager.curLevel!.timeforRound = 60f;
        // Twelve of the 60 seconds are left, few enough to raise the alert on the next frame.
        Manager.timer = 48f;
        f.H.Step();
        Assert.True(Manager.progressPanel!.timeIsLow);
        var tile = Board._itemsInLevel[0];
        tile.SetBonusType(PickableItem.BonusT.TIME);
        Manager.AddBonus(tile);
        f.H.StepSeconds(1.3f);
        // The bonus adds 15 seconds to the length of the round and leaves the running clock alone.
        // The time left is 75 − 48 = 27 seconds, less the 1.3 or so that have passed since, which
        // falls into the range below.
        Assert.Equal(75f, Manager.curLevel.timeforRound);
        Assert.False(Manager.progressPanel.timeIsLow);
        float left = 75f - Manager.timer;
        Assert.InRange(left, 25f, 27f);
    }

    [Fact]
    public void Any_pause_window_and_an_app_pause_keep_the_clock_still()
    {
        using var f = Open(tutorialDone: true);
        f.H.Step(10);
        float t = Manager.timer;
        f.H.World.SetPaused(true);
        // The app returns at once, but the game stays paused until the panel is closed.
        f.H.World.SetPaused(false);
        Assert.Equal(SortingGameManager.State.PAUSE, Manager.state);
        Assert.True(CommonUIManager.Get<GamePausePanel>()!.gameObject.ActiveInHierarchy);
        f.H.StepSeconds(2f);
        Assert.Equal(t, Manager.timer, 3);
        CommonUIManager.Get<GamePausePanel>().Hide();
        f.H.Step(2);
        Assert.Equal(SortingGameManager.State.PLAY_ROUND, Manager.state);
        Assert.True(Manager.timer > t);
        // The quit popup stops the clock too.
        CommonUIManager.Get<GameQuitPopup>()!.Show();
        f.H.Step();
        // The clock has run on since the first reading, so it is read again after the popup has
        // had a frame to stop it.
        t = Manager.timer;
        f.H.StepSeconds(1f);
        Assert.Equal(t, Manager.timer, 3);
    }

    [Fact]
    public void After_time_is_up_a_late_pick_changes_nothing()
    {
        using var f = Open(tutorialDone: true);
        var tile = Board._itemsInLevel.First(t => t.Pickable);
        // The tile is still on its way when the time runs out, so it reaches the magazine in a
        // round that is already over. It must not end the game a second time or earn anything.
        tile.OnPress();
        Manager.timer = Manager.curLevel!.timeforRound + 1f;
        f.H.Step(20);
        Assert.Equal(SortingGameManager.State.END_DELAY, Manager.state);
        Assert.Single(f.Events(), e => e.name == "TilesGameEnded");
        Assert.Equal(0, Manager.gameCoins);
    }

    [Fact]
    public void A_seeded_game_reaches_the_reward_screen_and_the_claim_the_game_over_popup()
    {
        // The fixed seed decides the deals, and with them whether WinRound gets through the
        // tutorial and the first level.
        using var f = Open(tutorialDone: false, seed: 11);
        WinRound(f);
        WaitForPlay(f);
        WinRound(f);
        WaitForPlay(f);
        Assert.Equal(2, Manager.currentRound);
        Assert.True(Manager.game!.hasBonusTiles);
        // No tile is taken from here on, so the third round can only end by its clock. The limit
        // of 3900 steps leaves room for the whole round.
        f.H.StepUntil(() => Manager.state != SortingGameManager.State.PLAY_ROUND, 30 * 130);
        f.H.StepUntil(() => Manager.state == SortingGameManager.State.SHOW_WIN, 200);
        Assert.True(CommonUIManager.Get<GameSuccessPopup>()!.gameObject.ActiveInHierarchy);
        Assert.Contains("TilesGameEnded", f.EventNames());
        Assert.Empty(f.H.Errors);
    }
}
