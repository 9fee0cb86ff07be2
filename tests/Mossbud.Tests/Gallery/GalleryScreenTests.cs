/*
 * Plays the gallery as a user would, with presses, drags and keys, and steps frames until the
 * effect is due. GalleryScreenTests boots the main scene and reads the result from
 * SlimeGallery.Instance, the stored preferences and the analytics lines in the log.
 * GalleryCellTests needs no main scene: it copies one row from the built gallery, binds data to it
 * and checks its two cells. Time passes only through the harness, so the number of steps between
 * an action and its check is part of what is tested.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Gallery;
using Mossbud.Platform;
using Mossbud.Scenes;
using Mossbud.Slime;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Gallery;

/// <summary>The gallery screen in the main scene, driven headless.</summary>
public class GalleryScreenTests
{
    static GameHarness MainScene(int width = 1080, int height = 1920, Action? beforeLoad = null) =>
        MainSceneBoot.Start(beforeLoad, width: width, height: height);

    /// <summary>
    /// Counts analytics events by searching the log. The space after the name keeps a longer name
    /// with the same beginning from matching, so "GalleryTab" would not count a "GalleryTabX".
    /// </summary>
    static int Events(GameHarness h, string name, string contains) =>
        h.LogSink.Lines.Count(l => l.message.Contains("Sent an Analytics Event: " + name + " ") && l.message.Contains(contains));

    /// <summary>
    /// Presses the centre of the target and releases it there, with a frame after each so that the
    /// two are seen in separate frames. The target must have a RectTransform.
    /// </summary>
    static void Tap(GameHarness h, GameObject target)
    {
        var rt = (RectTransform)target.transform;
        var c = rt.ScreenBounds.Center;
        h.Press(c.X, c.Y);
        h.Step();
        h.Release();
        h.Step();
    }

    [Fact]
    public void The_gallery_opens_from_its_button_and_pages_by_tap_and_swipe()
    {
        using var h = MainScene();
        var g = SlimeGallery.Instance!;
        Assert.False(SlimeGallery.IsGalleryActive);
        // The count and the loop belong together: six tabs, and one for each value of Group.
        Assert.Equal(6, g.Tabs.Count);
        Assert.All(Enum.GetValues<SlimeGallery.Group>(), grp => Assert.Equal("Tab." + grp, g.Tabs[grp].tab.Name));

        // Hidden: the tab is stored as used, buttons and the analytics screen stay.
        g.ChangeGroup(SlimeGallery.Group.Store, false);
        Assert.Equal(1, Prefs.GetInt("TabUsed-Store", 0));
        Assert.Equal(0, Events(h, "ScreenChange", "GalleryStore"));
        // Goes back to the User tab, still hidden, so that Store is not the active tab when the
        // gallery opens.
        g.ChangeGroup(SlimeGallery.Group.User, false);

        Tap(h, GameUtils.FindInCanvas("GalleryButton")!.gameObject);
        Assert.True(SlimeGallery.IsGalleryActive);
        Assert.Equal(1, AppManager.GetEventCount("GalleryShow"));
        h.Step(3);
        // Whatever opening added to the busy counter must be released again within these frames.
        Assert.Equal(0, AppManager.Instance!.busyCounter);

        var album = GameUtils.FindDeepChild(g.SlimeSelectPanel!, "Toggle-Album")!;
        Tap(h, album);
        Assert.Equal(SlimeGallery.Group.Album, g.activeGroup);
        Assert.Equal(1, Events(h, "GalleryTab", "source: button"));
        Assert.True(album.GetComponent<Animator>()!.GetBool("isOn"));
        // Half a second lets the pager finish its move, as activeGroup changes before the page
        // does.
        h.StepSeconds(0.5f);
        Assert.Equal(2, g.TabPager!.CurrentPage);

        // A swipe to the left turns one page: "swipe", and the pager is not paged again.
        var pager = (RectTransform)g.TabScroller!.transform;
        var c = pager.ScreenBounds.Center;
        // The drag starts 200 to the right of the centre and moves left in four steps of 60,
        // ending at 200 - 240 = -40. A frame after each move makes it a gradual drag and not one
        // jump.
        h.Press(c.X + 200, c.Y);
        h.Step();
        for (int i = 1; i <= 4; i++) { h.MoveTo(c.X + 200 - i * 60, c.Y); h.Step(); }
        h.Release();
        h.Step();
        Assert.Equal(SlimeGallery.Group.Quest, g.activeGroup);
        // Exactly one swipe event is expected; a second would mean that the page turn had reported
        // itself again.
        Assert.Equal(1, Events(h, "GalleryTab", "source: swipe"));
        h.StepSeconds(0.5f);
        Assert.Equal(3, g.TabPager.CurrentPage);

        // The back key closes it.
        h.Tap(KeyCode.Escape);
        h.Step(2);
        Assert.False(SlimeGallery.IsGalleryActive);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Tapping_the_active_tab_reaches_the_top_within_a_quarter_second()
    {
        using var h = MainScene();
        var g = SlimeGallery.Instance!;
        g.Show(false);
        g.ChangeGroup(SlimeGallery.Group.Premade, true);
        h.StepSeconds(0.5f);
        var sr = g.Tabs[SlimeGallery.Group.Premade].scroller!;
        // A position of 0 is the bottom of the list and 1 the top. The check after the step proves
        // that the list really left the top, without which the final check would prove nothing.
        sr.verticalNormalizedPosition = 0f;
        h.Step();
        Assert.True(sr.verticalNormalizedPosition < 0.5f);
        g.OnChangeSelectionTab(GameUtils.FindDeepChild(g.SlimeSelectPanel!, "Toggle-Premade")!);
        // 0.26 seconds is just over the quarter second allowed for the scroll.
        h.StepSeconds(0.26f);
        Assert.Equal(1f, sr.verticalNormalizedPosition, 3);

        // A premade category button scrolls to its header.
        var header = GameUtils.FindDeepChild(g.Tabs[SlimeGallery.Group.Premade].tab, "PremadeHeader")!;
        Assert.Equal(new[] { "x.Classics", "x.Sweets", "x.Sparkle", "x.Basics" }, GameUtils.FindDeepChild(header, "Layout")!.transform.Children.Select(t => t.Name));
        // The categories are keyed in lower case, unlike the names of their buttons.
        Assert.True(g.categories.ContainsKey("basics"));
        Tap(h, GameUtils.FindDeepChild(header, "x.Basics")!);
        h.StepSeconds(0.4f);
        Assert.True(sr.verticalNormalizedPosition < 0.9f);
    }

    [Fact]
    public void Selecting_a_cell_switches_the_slime_with_the_source_gallery()
    {
        using var h = MainScene();
        var g = SlimeGallery.Instance!;
        g.Show(false);
        g.ChangeGroup(SlimeGallery.Group.Premade, true);
        h.StepSeconds(0.5f);
        // The counter is read after the gallery has settled and compared at the end, so the switch
        // must release as much as it takes.
        var busy = AppManager.Instance!.busyCounter;
        var cell = g.Tabs[SlimeGallery.Group.Premade].slimeGrid!.GetComponentsInChildren<GallerySlimeItem>()
            .First(c => c.elem.name == "butter_clear_bubbles");
        Tap(h, cell.gameObject);
        h.Step(4);
        Assert.Equal("butter_clear_bubbles", Slimer.Instance!.slimeName);
        Assert.Equal(1, Events(h, "ChangeSlime", "source: gallery"));
        // The fallback of -1 shows that a 0 was really written by the switch.
        Assert.Equal(0, Prefs.GetInt("SlimePurchase-butter_clear_bubbles", -1));
        Assert.Equal(busy, AppManager.Instance.busyCounter);
    }

    /// <summary>
    /// The two screens differ in shape as well as size: 1536 / 2048 is 0.75, while 1080 / 1920 is
    /// about 0.56.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, true)]
    [InlineData(1080, 1920, false)]
    public void The_tablet_layout_scales_the_pager_and_shows_the_bands(int w, int hgt, bool tablet)
    {
        using var h = MainScene(w, hgt);
        var g = SlimeGallery.Instance!;
        g.Show(false);
        h.Step();
        Assert.Equal(tablet ? 0.7f : 1f, g.TabScroller!.rectTransform.LocalScale.X, 3);
        Assert.Equal(tablet, g.TabletOverlay!.ActiveSelf);
    }

    [Fact]
    public void Thumbnails_wait_for_the_screen_to_show_then_load_one_a_frame()
    {
        using var h = MainScene();
        var g = SlimeGallery.Instance!;
        // Sixty frames with the gallery closed must not load a single thumbnail.
        h.Step(60);
        Assert.Empty(g.slimeImages);

        Tap(h, GameUtils.FindInCanvas("GalleryButton")!.gameObject);
        Assert.True(SlimeGallery.IsGalleryActive);
        // The tap itself takes two frames, and by then only the rows in view may have loaded, at
        // most 8 pictures.
        int opened = g.slimeImages.Count;
        Assert.InRange(opened, 1, 8);
        // Holds the count at opening and after each of the 60 frames, so neighbouring values show
        // how many pictures one frame added.
        var counts = new List<int> { opened };
        for (int i = 0; i < 60; i++)
        {
            h.Step();
            counts.Add(g.slimeImages.Count);
        }
        // One a frame after the rows in view, until every listed picture is in.
        for (int i = 1; i < counts.Count; i++) Assert.InRange(counts[i] - counts[i - 1], 0, 1);
        Assert.True(counts[^1] >= 20, $"{counts[^1]} thumbnails");
        // Equal counts over the last nine frames show that loading has ended and was not merely
        // cut off by the loop.
        Assert.Equal(counts[^1], counts[^10]);
        // An entry may hold null, so one with a picture is picked. Asking for it again must return
        // the same object from the cache.
        var any = g.slimeImages.First(p => p.Value is not null);
        Assert.Same(any.Value, g.GetSlimeImage(any.Key));

        // Closed and built again (a slime saved), the list loads at once: the screen has shown.
        g.Hide();
        g.slimeImages.Clear();
        g.CreateSlimeList();
        h.Step(3);
        // Three frames at one picture a frame give about three. The gallery is hidden here, so
        // having been shown once is enough to start the loading.
        Assert.InRange(g.slimeImages.Count, 2, 4);
    }
}

public class GalleryCellTests
{
    /// <summary>
    /// Builds the gallery on a bare canvas and returns a copy of its row template, which a test
    /// fills through SetData. The caller disposes the harness.
    /// </summary>
    static (GameHarness h, GallerySlimeRow row) Row()
    {
        var h = new GameHarness();
        GallerySlimeRow? row = null;
        h.Scene("cells", _ =>
        {
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
            SlimeObjects.Build();
            var g = GalleryUiBuilder.Build(canvas.transform, canvas.transform);
            var template = GameUtils.FindDeepChild(g.gameObject, "GallerySlimeRow")!;
            GameObject copy = EngineObject.Instantiate(template, canvas.transform);
            row = copy.GetComponent<GallerySlimeRow>();
        });
        h.Step();
        return (h, row!);
    }

    /// <summary>
    /// The flags go into the uuid, as in "idTrueFalse", so entries with different flags never share
    /// one, while equal flags give an equal uuid.
    /// </summary>
    static SlimeUIElement User(bool local, bool quest) =>
        new(SlimeStorage.CreateUserFname("id" + local + quest, local, quest, "Bob", "dc", ""), 0, null, null);

    [Fact]
    public void Cells_show_their_entries_and_marks()
    {
        var (h, row) = Row();
        using var _ = h;
        var data = new GallerySlimeRowData();
        // The empty element keeps the first cell blank and moves the user's slime to the second.
        data.elements.Add(SlimeUIElement.EmptyElement);
        data.elements.Add(User(false, false));
        row.SetData(data);
        var a = row.buttons![0];
        var b = row.buttons[1];
        Assert.Equal(0f, a.main!.alpha);
        Assert.Equal((1f, 1f, 1f, "Bob"), (b.main!.alpha, b.giftIndicator!.alpha, b.deleteBtn!.alpha, b.text!.text));

        var one = new GallerySlimeRowData();
        one.elements.Add(User(true, true));
        // The same row is bound again with a single entry. The first cell must come back from
        // blank and the second must hide, so nothing may linger from the earlier data.
        row.SetData(one);
        Assert.Equal((1f, 0f, 0f), (a.main.alpha, a.giftIndicator!.alpha, a.deleteBtn!.alpha));
        Assert.Equal(0f, b.main.alpha);

        // The like button is invisible and untappable while likes are off.
        Assert.False(GallerySlimeItem.IsLikeEnabled);
        Assert.False(a.LikeButtonBaseImage!.raycastTarget);
        Assert.Equal(0f, a.LikeButtonImage!.color.A);
        GallerySlimeItem.IsLikeEnabled = true;
        // The row is bound again after the flag changes, and the like button must then accept
        // taps.
        row.SetData(one);
        Assert.True(a.LikeButtonBaseImage.raycastTarget);
        a.OnToggleLike();
        Assert.Equal(1, Prefs.GetInt("SlimeLike-" + a.elem.name, -1));
        Assert.Same(a.LikeTextureOn, a.LikeButtonImage.sprite);
        a.OnToggleLike();
        Assert.Equal(0, Prefs.GetInt("SlimeLike-" + a.elem.name, -1));
        Assert.Same(a.LikeTextureOff, a.LikeButtonImage.sprite);
    }

    [Fact]
    public void A_new_slime_highlights_15_frames_after_its_first_cell_is_bound()
    {
        var (h, row) = Row();
        using var _ = h;
        var e = User(true, false);
        // The id must be set before the row is bound, as binding is what compares and uses it up.
        Slimer.NewlyCreatedSlimeID = e.uuid;
        var data = new GallerySlimeRowData();
        data.elements.Add(e);
        // The same slime fills both cells. Binding the first clears the id, so the second finds no
        // match and its delay stays 0.
        data.elements.Add(e);
        row.SetData(data);
        Assert.Equal((15, 0), (row.buttons![0].highlightDelay, row.buttons[1].highlightDelay));
        Assert.Equal("", Slimer.NewlyCreatedSlimeID);
        var anim = row.buttons[0].GetComponent<Animator>()!;
        // The delay counts down in frames: after 14 of the 15 the highlight must not have begun,
        // and after 16 it must be playing with the delay at 0.
        h.Step(14);
        Assert.False(anim.IsInState("Highlight"));
        h.Step(2);
        Assert.Equal(0, row.buttons[0].highlightDelay);
        Assert.True(anim.IsInState("Highlight"));
    }
}
