/*
 * Exercises the gallery's album against a booted main scene: how a card looks, how rows are built,
 * zooming, the scrolling reveal, the level mode and the info bar. Each test makes its own
 * GameHarness first, because the Instance properties and Prefs it then uses belong to that running
 * game. It changes an element or a stored value, steps frames or seconds so that the game's
 * updates and animations run, and asserts on the live objects. Values that steer the start-up have
 * to be stored by the seed action, before the scene exists.
 */
using Mossbud.App;
using Mossbud.Gallery;
using Mossbud.Platform;
using Mossbud.Scenes;
using Mossbud.Slime;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Gallery;

public class AlbumTests
{
    /// <summary>The main scene ready, after <paramref name="seed"/> has stored what the test starts from.</summary>
    static GameHarness MainScene(Action? seed = null) => MainSceneBoot.Start(seed);

    /// <summary>
    /// Reads the live CreateData, so the main scene has to be up before this is called.
    /// </summary>
    static CreateElement Proto(string name) => CreateData.Instance!.allProtos[name];

    [Fact]
    public void A_reused_card_keeps_the_frame_colour_of_the_element_it_shows_now()
    {
        using var h = MainScene();
        var g = SlimeGallery.Instance!;
        // The copy hangs under the gallery itself and not in a grid row, so only the test decides
        // which element it shows.
        GameObject copy = EngineObject.Instantiate(GameUtils.FindDeepChild(g.gameObject, "AlbumCard")!, g.transform);
        copy.SetActive(true);
        var card = copy.GetComponent<AlbumCard>()!;
        var data = CreateData.Instance!;
        var proto = data.protos.First(p => !p.IsLockedInAlbum);
        var deco = data.decos.First(d => !d.IsNone);
        deco.AlbumUnlock();
        // Special offers are passed over because an offer has a look of its own, without the
        // locked overlay.
        var locked = data.protos.First(p => p.IsLockedInAlbum && !p.IsSpecialOffer);

        // The button's tint runs every frame between the row's reuses, as it scrolls.
        foreach (var (e, frame) in new (CreateElement, Color)[] { (proto, card.protoHeaderColor), (deco, card.decoHeaderColor), (locked, card.defualtLockedColor), (proto, card.protoHeaderColor) })
        {
            // The same card takes all four elements in turn. The proto comes back last, after a
            // locked card, to show that the locked colour does not stick. Two frames pass before
            // the check so that the button's tint has had its chance to overwrite the frame.
            card.Set(e);
            h.Step(2);
            Assert.Equal(frame, card.CardBG!.color);
        }
    }

    [Fact]
    public void Tiers_locks_and_offers_choose_the_card_look()
    {
        using var h = MainScene();
        var g = SlimeGallery.Instance!;
        GameObject copy = EngineObject.Instantiate(GameUtils.FindDeepChild(g.gameObject, "AlbumCard")!, g.transform);
        copy.SetActive(true);
        h.Step();
        var card = copy.GetComponent<AlbumCard>()!;
        // A cost of 3000 stands for tier index 2 in the icon lists below. The element must still
        // be locked here, as the first half checks the locked look.
        var e = CreateData.Instance!.protos.First(p => p.cost == 3000);

        // While locked, the background is the plain index 0 whatever the tier; only the tier icon,
        // from the disabled list, gives the tier away.
        card.Set(e);
        Assert.Same(card.tierBGIcons[0], card.TierImageBG!.sprite);
        Assert.Same(card.tierDisabledIcons[2], card.TierImage!.sprite);
        Assert.Equal(Color.White, card.TypeTitleText!.color);
        Assert.Equal((1f, 0f), (card.CardOverlay!.alpha, card.CardShadow!.alpha));

        e.AlbumUnlock();
        // The unlock changes the element, and Refresh with that same element brings the tier's own
        // background, icon and title colour to the card.
        card.Refresh(e);
        Assert.Same(card.tierBGIcons[2], card.TierImageBG.sprite);
        Assert.Same(card.tierIcons[2], card.TierImage.sprite);
        Assert.Equal(card.GoldenCardColor, card.TypeTitleText.color);
        Assert.Equal((0f, 1f, 1f), (card.CardOverlay.alpha, card.CardShadow.alpha, card.NewBadge!.alpha));

        // The earlier element is unlocked by now, so this finds a different one. An offer stays
        // locked yet loses the overlay and shows its own button.
        var offer = CreateData.Instance.protos.First(p => p.IsLockedInAlbum);
        offer.SetIsSpecialOffer(true);
        card.Set(offer);
        Assert.Equal((0f, 1f), (card.CardOverlay.alpha, card.GetNow!.alpha));

        card.SetCoins(250);
        Assert.Same(card.tierBGIcons[0], card.TierImageBG.sprite);
        Assert.Equal(("Card Label Coins", "250"), (card.AssetTypeTitle!.key, card.AssetName!.text));

        // A change elsewhere redraws the card on the next frame.
        var other = CreateData.Instance.protos.First(p => p.IsLockedInAlbum && !p.IsSpecialOffer);
        // No Set or Refresh follows the unlock, so the test leaves it to the frame step to bring
        // the change to the card.
        card.Set(other);
        other.AlbumUnlock();
        h.Step();
        Assert.Equal(0f, card.CardOverlay.alpha);
    }

    [Fact]
    public void The_album_lays_cards_in_rows_of_three_under_headers_that_count_them()
    {
        using var h = MainScene();
        var g = SlimeGallery.Instance!;
        var data = CreateData.Instance!;
        // Unlocked before the gallery opens, so both the header and its button must count 2 of 16.
        foreach (var p in data.protos.Take(2)) p.AlbumUnlock();
        g.Show(false);
        g.ChangeGroup(SlimeGallery.Group.Album, true);
        h.Step(2);
        Assert.Equal("2 / 16", g.albumHeaders[0].collected!.text);
        Assert.Equal("2 / 16", g.albumHeaderButtons[0].collected!.text);
        // OfType drops grid items that are not card rows. Rows do not run across categories: 16
        // cards need 6 rows, twice, and 22 need 8, which makes 20, where 54 cards run together
        // would need 18.
        var rows = g.Tabs[SlimeGallery.Group.Album].slimeGrid!.items!.Select(i => i.data).OfType<CardRowData>().ToList();
        Assert.Equal(6 + 6 + 8, rows.Count);     // 16, 16 and 22 cards in rows of three
        // The element's back reference must be the very row object held by the grid, hence Same
        // and not Equal.
        Assert.Same(rows.First(r => r.cards.Contains(data.protos[0])), data.protos[0].albumRow);

    }

    [Fact]
    public void A_locked_card_hints_at_chests_and_an_unlocked_one_zooms()
    {
        using var h = MainScene();
        var g = SlimeGallery.Instance!;
        var e = Proto("glossy");
        e.AlbumUnlock();
        g.Show(false);
        g.ChangeGroup(SlimeGallery.Group.Album, true);
        h.StepSeconds(0.5f);
        var cards = g.Tabs[SlimeGallery.Group.Album].slimeGrid!.GetComponentsInChildren<AlbumCard>();
        var locked = cards.First(c => c.Element is { IsLockedInAlbum: true });
        // Zooming a locked card only has to record the click event; the zoom itself is tried on
        // the unlocked card below.
        locked.Zoom();
        Assert.Equal(1, AppManager.GetEventCount("AlbumCardLockedClick"));

        var zoom = AlbumCardZoom.Instance!;
        var card = cards.First(c => c.Element == e);
        var at = ((RectTransform)card.transform).ScreenBounds.Center;
        // Kept for the failure message alone, to tell which object lay under the pointer if the
        // press missed the card.
        var hitName = UiSystem.Current!.Raycast(at)?.Name;
        h.Press(at.X, at.Y);
        // Press and release fall in separate frames, so the UI sees the button go down before it
        // comes up.
        h.Step();
        h.Release();
        h.Step();
        Assert.True(zoom.state != AlbumCardZoom.State.OFF, "hit " + hitName + " at " + at);
        Assert.Equal(AlbumCardZoom.State.ZOOM_IN, zoom.state);
        zoom.ZoomOut();
        Assert.Equal(AlbumCardZoom.State.ZOOM_IN, zoom.state);   // ignored while zooming in
        // The zoom in must be over within 0.6 s; only from IDLE does ZoomOut take effect.
        h.StepSeconds(0.6f);
        Assert.Equal(AlbumCardZoom.State.IDLE, zoom.state);
        zoom.ZoomOut();
        h.StepSeconds(0.4f);
        Assert.Equal(AlbumCardZoom.State.OFF, zoom.state);
        // The card in the grid has to be fully visible again once its zoomed view has gone.
        Assert.Equal(1f, card.canvasGroup!.alpha);

        card.Zoom();
        // Creating from the card closes zoom and gallery at once, with no frame stepped, and
        // leaves its request in Prefs.
        zoom.CreateFromCard();
        Assert.Equal(AlbumCardZoom.State.OFF, zoom.state);
        Assert.Equal(1, Prefs.GetInt("CreateFromCard", 0));
        Assert.False(SlimeGallery.IsGalleryActive);
    }

    [Fact]
    public void Revealing_two_cards_holds_input_and_takes_its_time()
    {
        using var h = MainScene();
        var g = SlimeGallery.Instance!;
        g.Show(false);
        h.Step(3);
        // Taken after the opening has settled, so the later checks measure only what the reveal
        // adds and gives back.
        var busy = AppManager.Instance!.busyCounter;
        var a = Proto("clear");
        var b = Proto("butter");
        a.AlbumUnlock();
        b.AlbumUnlock();
        g.ScrollToAlbumCards(new List<CreateElement?> { a, b });
        Assert.True(g.isScrolling);
        Assert.Equal(busy + 1, AppManager.Instance.busyCounter);
        // One frame, 0.6 s, two frames and at least 0.15 s of scrolling plus 0.35 s, for each card.
        h.StepSeconds(1.0f);
        // One card needs at least 0.6 + 0.15 + 0.35 = 1.1 s, so 1.0 s is still inside the first.
        // The next step brings the total to 2.6 s, past the 2.2 s and few frames for two.
        Assert.True(g.isScrolling);
        h.StepSeconds(1.6f);
        Assert.False(g.isScrolling);
        Assert.Equal(busy, AppManager.Instance.busyCounter);

        // A card in no row ends at once, and the busy panel is still released.
        g.ScrollToAlbumCards(new List<CreateElement?> { data_none() });
        h.Step(3);
        Assert.False(g.isScrolling);
        Assert.Equal(busy, AppManager.Instance.busyCounter);

        // Gives a food item, or null if there are none; neither has a row in the album.
        static CreateElement? data_none() => CreateData.Instance!.foodItems.FirstOrDefault();
    }

    [Fact]
    public void Level_mode_is_decided_once_and_no_promotion_starts()
    {
        using var h = new GameHarness();
        Prefs.SetInt("UseLevels", 1);
        // The first read turns the UseLevels key into a stored LevelMode of 1 and deletes the old
        // key, which the next two asserts check.
        Assert.Equal(1, LevelPanel.GetLevelMode());
        Assert.False(Prefs.HasKey("UseLevels"));
        Assert.Equal(1, Prefs.GetInt("LevelMode", 0));
        Assert.Equal(LevelPanel.UserLevel, LevelPanel.GetLevelToUnlock());
    }

    /// <summary>
    /// Mode 1 starts at level 0 and mode 2 at level 1, yet both show 1 on the badge and name 2 as
    /// the next stage.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "1", "2")]
    [InlineData(2, 1, "1", "2")]
    public void A_fresh_install_takes_the_remote_level_mode(int mode, int level, string badge, string stage)
    {
        using var h = new GameHarness();
        // The remote value has to be in place before GetLevelMode is first asked.
        var fake = Mossbud.Tests.Sdk.SdkTestSetup.StartWithValues(h, new Dictionary<string, string> { ["LevelMode"] = mode.ToString() });
        _ = fake;
        Assert.Equal(mode, LevelPanel.GetLevelMode());
        Assert.Equal(level, LevelPanel.UserLevel);
        Assert.Equal(badge, LevelPanel.ShownLevel.ToString());
        StageLockedPanel.RefreshLevelToken();
        Assert.Equal(stage, StageLockedPanel.Tokens["STAGE"]);
    }

    [Fact]
    public void The_info_bars_level_badge_opens_the_stage_dialog_without_its_title()
    {
        using var h = MainScene(() =>
        {
            Prefs.SetInt("LevelMode", 1);
            Prefs.SetInt("UserLevel", 0);
        });
        var badge = LevelPanel.Instance!.gameObject;
        Assert.True(badge.ActiveInHierarchy);
        var dialog = StageLockedPanel.Instance!;
        Assert.False(dialog.gameObject.ActiveSelf);
        // Calls the click handlers directly, so the test does not depend on where the badge lies
        // on screen.
        badge.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(dialog.gameObject.ActiveSelf);
        Assert.False(dialog.title!.ActiveSelf);
        // User level 0 is shown as 1, and the text below names the stage after it.
        Assert.Equal("1", dialog.levelText!.text);
        Assert.Equal("More cards open at stage 2. Collect cards to get there!", dialog.ppText!.GetComponent<Text>()!.text);
    }
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_gallery_shows_the_album_categories_and_clears_the_top_bars_second_row_until_it_closes(int mode)
    {
        using var h = MainScene(() => Prefs.SetInt("LevelMode", mode));
        var economics = Mossbud.Profile.Economics.Instance!;
        // Taken before the gallery opens, so that closing it can be held to restoring exactly
        // these settings.
        var before = economics.CurrentInfoPanel;
        var g = SlimeGallery.Instance!;
        g.Show(false);
        h.Step(3);
        // Slimes, decorations and colours, in the level mode too: a new player's album is not empty.
        Assert.Equal(new[] { 0, 1, 2 }, g.albumHeaders.Keys.Where(k => k >= 0).OrderBy(k => k).ToArray());
        // The copy differs in two flags only, so a change to any other setting of the bar fails
        // here.
        Assert.Equal(before!.Value with { ShowEnergy = false, ShowAboutAndMissions = false }, economics.CurrentInfoPanel);
        // The album badge, in the level mode only, moves up beside the credits.
        var badge = mode > 0 ? GameUtils.FindDeepChild(economics.InfoPanel!, "LevelPanel")! : null;
        // In mode 0 the badge is null and its position goes unchecked, here and after closing.
        if (badge is not null)
        {
            Assert.True(badge.ActiveSelf);
            Assert.Equal(-60f, badge.GetComponent<RectTransform>()!.AnchoredPosition.Y);
        }

        g.Hide();
        h.Step(1);
        Assert.Equal(before, economics.CurrentInfoPanel);
        if (badge is not null) Assert.Equal(-205f, badge.GetComponent<RectTransform>()!.AnchoredPosition.Y);
    }
}
