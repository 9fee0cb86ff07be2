/*
 * Runs the finger hint, the recycling list, the number counter and the marker slider inside a
 * GameHarness, a simulated game whose time moves only when a test calls Step or StepSeconds. Each
 * test makes its own harness, builds its objects in an h.Scene callback, acts on them, then steps
 * to the frame where the result is due. The fps given to the harness turns step counts into
 * seconds, so 3 steps at fps 10 are 0.3 s.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.App;

public class FingerPanelTests
{
    sealed class Fixture
    {
        public FingerPanel finger = null!;
        public GameObject button = null!, popup = null!, popupButton = null!;
        public List<string> triggers = new();
    }

    /// <summary>
    /// Sets up the common UI with one button directly on the canvas and another inside a popup. The
    /// popup starts closed, so a test that needs it open has to call SetActive.
    /// </summary>
    static Fixture Build(GameHarness h)
    {
        var f = new Fixture();
        h.Scene("finger", _ =>
        {
            var c = Canvas.Create("CommonUI", new Vector2(1080, 1920));
            Mossbud.App.CommonUiBuilder.Build();
            f.button = UiKit.Rect(c.transform, "Target", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100)).gameObject;
            f.popup = UiKit.Rect(c.transform, "Popup").gameObject;
            f.popup.AddComponent<ModalPanel>();
            f.popupButton = UiKit.Rect(f.popup.transform, "Ok").gameObject;
            f.popup.SetActive(false);
        });
        // Read only after the scene callback has run, because the common UI built there brings the
        // panel into being.
        f.finger = FingerPanel.Instance!;
        f.finger.FingerAnimator!.EventFired += _ => { };
        return f;
    }

    [Fact]
    public void Play_sample_enters_its_drag_state_on_the_first_frame_past_one_second()
    {
        // A frame at fps 8 lasts 0.125 s, which a float holds exactly, so eight steps add up to
        // 1.0 without rounding. Step 8 therefore still waits, and step 9, at 1.125 s, starts the
        // drag.
        using var h = new GameHarness(fps: 8);
        var f = Build(h);
        f.finger.PlaySample();
        Assert.Equal(FingerPanel.State.DELAY, f.finger.state);
        h.Step(8); // the timer is exactly 1.0: not yet
        Assert.Equal(FingerPanel.State.DELAY, f.finger.state);
        h.Step();
        Assert.Equal(FingerPanel.State.DRAG_PLAY, f.finger.state);
        Assert.Equal("SwipeSlime", f.finger.playTrigger);
        h.Step();
        Assert.True(f.finger.FingerAnimator!.IsInState("SwipeSlime"));
        Assert.True(f.finger.isPlaying);
    }

    [Fact]
    public void Point_respects_open_popups_and_repeats_do_not_restart_the_delay()
    {
        using var h = new GameHarness(fps: 10);
        var f = Build(h);
        f.popup.SetActive(true);
        // While the popup is open, a target outside it is refused and the state stays OFF; a
        // target inside it is taken.
        f.finger.Point(f.button);
        Assert.Equal(FingerPanel.State.OFF, f.finger.state);
        f.finger.Point(f.popupButton);
        Assert.Equal(FingerPanel.State.DELAY, f.finger.state);
        h.Step(2);
        // The three steps make 0.3 s counted from the first call. Had this call restarted the
        // delay, only 0.1 s of it would have run at the check below.
        f.finger.Point(f.popupButton); // the same target: the delay keeps running
        h.Step();
        Assert.Equal(FingerPanel.State.POINT_BUTTON, f.finger.state);
        Assert.True(f.finger.FingerTarget!.gameObject.ActiveSelf);

        f.popup.SetActive(false);
        f.popup.SetActive(true); // opening a popup hides the finger
        Assert.Equal(FingerPanel.State.OFF, f.finger.state);
        f.button.SetActive(false);
        f.finger.Point(f.button, 0.1f, FingerPanel.PointType.PointUp, true);
        Assert.Equal(FingerPanel.State.OFF, f.finger.state);
    }

    [Fact]
    public void Click_and_go_turns_itself_off_after_1_7_s()
    {
        using var h = new GameHarness(fps: 10);
        var f = Build(h);
        f.finger.ClickAndGo(f.button, 0f);
        h.Step();
        Assert.Equal(FingerPanel.State.CLICK_AND_GO, f.finger.state);
        // 1.6 s after the first check the click is still running, and at 1.8 s it is over. Passing
        // over 1.7 s itself keeps rounding in the summed frame times from deciding the result.
        h.Step(16);
        Assert.Equal(FingerPanel.State.CLICK_AND_GO, f.finger.state);
        h.Step(2);
        Assert.Equal(FingerPanel.State.OFF, f.finger.state);
    }

    [Fact]
    public void Click_and_go_asked_every_frame_still_taps()
    {
        using var h = new GameHarness(fps: 10);
        var f = Build(h);
        var seen = false;
        // The calls come 0.1 s apart and each asks for a 0.3 s delay, so a delay restarted by
        // every call would never run out. The flag gathers over all frames because the tap need
        // not be showing on the last one.
        for (int i = 0; i < 10; i++)
        {
            f.finger.ClickAndGo(f.button, 0.3f);
            h.Step();
            seen |= f.finger.state == FingerPanel.State.CLICK_AND_GO;
        }
        Assert.True(seen);
    }

    /// <summary>
    /// The time is half the distance, held between 0.5 and 1.3: 4 gives 2, cut to 1.3; 0.4 gives
    /// 0.2, raised to 0.5; 2 gives 1. The z of 7 must not count, or the last case would measure
    /// about 7.28 and give 1.3.
    /// </summary>
    [Theory]
    [InlineData(4f, 1.3f)]
    [InlineData(0.4f, 0.5f)]
    [InlineData(2f, 1f)]
    public void Path_segments_take_half_their_distance_within_bounds(float distance, float seconds) =>
        Assert.Equal(seconds, FingerPanel.SegmentTime(Vector3.Zero, new Vector3(distance, 0, 7)), 4);

    [Fact]
    public void A_path_runs_its_points_and_repeats_and_a_short_path_does_nothing()
    {
        using var h = new GameHarness(fps: 10);
        var f = Build(h);
        f.finger.ShowPath(new List<Vector3> { new(1, 1, 0) });
        Assert.Equal(FingerPanel.State.OFF, f.finger.state);
        f.finger.ShowPath(new List<Vector3> { new(100, 100, 0), new(101, 100, 0), new(102, 100, 0) }, 0f, 0.5f);
        h.Step();
        Assert.Equal(FingerPanel.State.PATH_IN, f.finger.state);
        // Samples the state on each of 40 frames, 4 s in all, since a phase may last only a few of
        // them. The set shows which phases occurred, not their order.
        var seen = new HashSet<FingerPanel.State>();
        for (int i = 0; i < 40; i++) { h.Step(); seen.Add(f.finger.state); }
        Assert.Superset(new HashSet<FingerPanel.State> { FingerPanel.State.PATH, FingerPanel.State.PATH_STOP, FingerPanel.State.PATH_OUT, FingerPanel.State.PATH_IN }, seen);
        Assert.True(f.finger.InPath);
    }

    [Fact]
    public void A_bad_swipe_direction_is_logged()
    {
        using var h = new GameHarness();
        var f = Build(h);
        // Without a direction there is no swipe to play: the error is logged and the delay still
        // begins, but the state queued after it is OFF.
        f.finger.SwipeSample(Direction.None);
        Assert.Contains(h.Errors, e => e.EndsWith("Problem with swipe direction in FingerPanel", StringComparison.Ordinal));
        Assert.Equal(FingerPanel.State.DELAY, f.finger.state);
        Assert.Equal(FingerPanel.State.OFF, f.finger.nextState);
    }
}

public class FastScrollerTests
{
    /// <summary>
    /// Holds its datum only while bound: Hide drops it, so non-null data marks a row in use, which
    /// Bound relies on.
    /// </summary>
    sealed class Row : Component, IScrollItem
    {
        public object? data;
        public int binds;
        public void Hide() => data = null;
        public void SetData(object d) { data = d; binds++; }
    }

    /// <summary>
    /// Puts 1000 rows, each 50 high, behind a viewport 500 high. The header is added before the
    /// rows because the expected positions count on it lying above them.
    /// </summary>
    static (FastScroller list, RectTransform content) Build(GameHarness h, bool header)
    {
        FastScroller list = null!;
        RectTransform content = null!;
        h.Scene("list", _ =>
        {
            var c = Canvas.Create("C", new Vector2(1080, 1920));
            var viewport = UiKit.Rect(c.transform, "Viewport", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 500));
            content = UiKit.Rect(viewport, "Content");
            FastScroller.SetTransformAnchors(content);
            content.SizeDelta = new Vector2(0, 0);
            // The prototype hangs under the canvas and not under the content, so Bound, which
            // searches below the list, does not meet it.
            var proto = UiKit.Rect(c.transform, "RowProto", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 50));
            proto.gameObject.AddComponent<Row>();
            proto.gameObject.SetActive(false);
            list = content.gameObject.AddComponent<FastScroller>(x => x.scrollItemProto = proto.gameObject);
        });
        if (header)
        {
            var hdr = UiKit.Rect(h.World.Scenes.GetSceneByName("list")!.GetRootGameObjects()[0].transform, "Header", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 100));
            list.AddStaticItem(hdr.gameObject);
        }
        foreach (var d in Data) list.AddDynamicItem(d);
        return (list, content);
    }

    static readonly List<object> Data = Enumerable.Range(0, 1000).Select(i => (object)i).ToList();

    /// <summary>
    /// Inactive rows are searched too, so data alone decides what counts as bound. The sort is
    /// needed because reused rows can sit in any order under the content.
    /// </summary>
    static List<int> Bound(FastScroller list) =>
        list.GetComponentsInChildren<Row>(true).Where(r => r.data is not null).Select(r => (int)r.data!).OrderBy(x => x).ToList();

    [Fact]
    public void Only_the_rows_in_the_viewport_are_bound_and_a_page_jump_makes_no_new_rows()
    {
        using var h = new GameHarness();
        var (list, content) = Build(h, header: true);
        h.Step();
        // Top margin 5 and a 100 header: rows start at y = -105; the band is 0 .. -500.
        Assert.Equal(Enumerable.Range(0, 8).ToList(), Bound(list));
        // Seen from the content the band is now -50 to -550: row 8, with its top at -505, is in,
        // and row 9, at -555, is out.
        content.AnchoredPosition = new Vector2(0, 50); // one row more comes into the band, none leaves
        h.Step();
        Assert.Equal(Enumerable.Range(0, 9).ToList(), Bound(list));
        // The band is now -160 to -660. Row 0 ends at -155 and drops out, while row 11 starts at
        // -655 and just gets in, which leaves rows 1 to 11.
        content.AnchoredPosition = new Vector2(0, 160); // the first row leaves, the next comes in
        h.Step();
        Assert.Equal(Enumerable.Range(1, 11).ToList(), Bound(list));
        // Taken while 11 rows are bound, the most that 50-high rows can overlap a 500-high band,
        // so the jump needs no more than already exist.
        var made = list.RowsCreated;

        // A jump far down the list: row i spans -105 - 50 i .. -155 - 50 i, so at 25,000 rows 497
        // (top edge at +45, bottom at -5) to 507 (top at -455) overlap the band, reusing the rows made so far.
        content.AnchoredPosition = new Vector2(0, 50 * 500);
        h.Step();
        Assert.Equal(Enumerable.Range(497, 11).ToList(), Bound(list));
        Assert.Equal(made, list.RowsCreated);
        // Positions are relative to the content, so scrolling by 25,000 leaves row 0 at -105.
        // Unknown data answers zero and does not throw.
        Assert.Equal(new Vector2(0, -105), list.GetItemPosition(Data[0]));
        Assert.Equal(50f, list.GetItemHeight(Data[0]));
        Assert.Equal(Vector2.Zero, list.GetItemPosition("missing"));
        Assert.Equal(0f, list.GetItemHeight("missing"));
    }

    [Fact]
    public void Floating_items_are_only_for_empty_lists_and_null_data_is_refused()
    {
        using var h = new GameHarness();
        var (list, _) = Build(h, header: false);
        var proto = list.scrollItemProto!;
        // The list already holds the 1000 dynamic rows, so a floating item is refused even though
        // there is no header.
        var ex = Assert.Throws<ArgumentException>(() => list.AddStaticItem(proto, true));
        Assert.Equal("Floating item addition only allowed for empty scrollers", ex.Message);
        // The range 0 to 1 is valid here, so only the null can cause the failure; the next case
        // has valid data and a reversed range.
        Assert.Equal("data cannot be null", Assert.Throws<ArgumentException>(() => new FastScroller.ItemInfo(0, 1, null)).Message);
        Assert.Equal("miPos > maxPos", Assert.Throws<ArgumentException>(() => new FastScroller.ItemInfo(2, 1, 1)).Message);
    }
}

public class CountersTests
{
    /// <summary>An audio manager that records the names it is asked to play.</summary>
    sealed class RecordingAudio : AudioManager
    {
        public readonly List<string> Played = new();
        /// <summary>
        /// Returns null, so the view under test has to work without an AudioSource.
        /// </summary>
        public override AudioSource? Play(string name, float volume, float pitch, float delay = 0f) { Played.Add(name); return null; }
    }

    [Fact]
    public void Counting_numbers_count_up_with_ticks_and_down_with_one_till_sound()
    {
        using var h = new GameHarness(fps: 100);
        RecordingAudio audio = null!;
        CreditTextView view = null!;
        h.Scene("count", _ =>
        {
            audio = new GameObject("AudioManager").AddComponent<RecordingAudio>();
            var c = Canvas.Create("C", new Vector2(1080, 1920));
            view = UiKit.Label(c.transform, "Coins", "", TextStyle.Counter).gameObject.AddComponent<CreditTextView>();
        });
        // The true flag sets 1000 at once; the next call, without it, counts up over time. After
        // 0.1 s the value must lie strictly between the two ends, and by 0.4 s it has arrived.
        view.Set(1000, true);
        view.Set(1500);
        h.Step(10);
        Assert.InRange(view.curVal, 1001, 1499);
        h.StepSeconds(0.3f);
        Assert.Equal(1500, view.curVal);
        Assert.Equal((1500).ToString("n0"), view.textBox!.text);
        // The number of ticks depends on how they fall on the frames, hence a range. The list is
        // cleared afterwards so that the count down is judged by its own sounds alone.
        Assert.InRange(audio.Played.Count(s => s == "CoinTick"), 4, 7);
        audio.Played.Clear();
        view.Set(900);
        h.StepSeconds(0.3f);
        Assert.Equal(new[] { "Cashier" }, audio.Played);
        Assert.Equal(900, view.curVal);
    }

    [Fact]
    public void Slider_stops_are_cloned_placed_and_reused()
    {
        using var h = new GameHarness();
        SliderEaser easer = null!;
        h.Scene("slider", _ =>
        {
            var c = Canvas.Create("C", new Vector2(1080, 1920));
            var s = UiKit.Slider(c.transform, "Progress", 0f, Palette.Mint);
            s.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 60));
            UiKit.Rect(s.transform, "StartPosition", new Vector2(0, 0.5f), Vector2.Zero, Vector2.One);
            UiKit.Rect(s.transform, "EndPosition", new Vector2(1, 0.5f), Vector2.Zero, Vector2.One);
            var end = UiKit.Rect(s.transform, "EndMarker", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(40, 40));
            end.gameObject.AddComponent<SlideMarker>();
            UiKit.Rect(end, "Fill"); UiKit.Rect(end, "VFX"); UiKit.Rect(end, "End");
            easer = s.gameObject.AddComponent<SliderEaser>();
        });
        h.Step();
        // Two stops are not accepted by SetForMusic, which throws; the following Reset(3) then
        // replaces that setup.
        easer.Reset(2);
        Assert.Throws<InvalidOperationException>(() => easer.SetForMusic());
        easer.Reset(3);
        Assert.Equal(new[] { "StopMarker1", "StopMarker2", "StopMarker3" }, easer.markers.Select(m => m.Name));
        float x0 = easer.StartPosition!.Position.X, x1 = easer.EndPosition!.Position.X;
        Assert.Equal(x0 + (x1 - x0) * 0.5f, easer.markers[1].transform.Position.X, 2);
        // A shorter Reset keeps the surplus markers in the list and only deactivates them, so
        // index 2 can still be read. The one marker left in use moves to the middle of the track.
        easer.Reset(1);
        Assert.True(easer.markers[0].gameObject.ActiveSelf);
        Assert.False(easer.markers[2].gameObject.ActiveSelf);
        Assert.Equal(x0 + (x1 - x0) * 0.5f, easer.markers[0].transform.Position.X, 2);
        // Finish is polled once per frame until it returns true. If it never did, the counter
        // would end at 201 and fail the range; the lower bound of 10 rules out a slider that jumps
        // straight to its end.
        int frames = 0;
        while (!easer.Finish() && frames++ < 200) h.Step();
        Assert.InRange(frames, 10, 199);
    }
}
