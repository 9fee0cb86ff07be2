/*
 * Drives the UI with simulated fingers and keys and checks which element reacts. Tests create a
 * GameHarness, build canvases and step it so that the elements have their places; a press, move or
 * release then takes effect in the step that follows it. Screen supplies the common canvas with
 * one button, Tap does a press and release, and Recorder logs the order of raw pointer events.
 * Input coordinates start at the bottom left with y running up, on a screen of 1080 by 1920.
 */
using System.Numerics;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform.Ui;

public class UiInputTests
{
    /// <summary>
    /// Writes a word per pointer event in the order of arrival, so tests can compare whole
    /// sequences. When forwardDragsTo is set, the three drag events are also run on that object,
    /// after being logged here; presses and clicks are not passed on.
    /// </summary>
    sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> log = new();
        public GameObject? forwardDragsTo;
        public void OnPointerDown(PointerEventData e) => log.Add("down");
        public void OnPointerUp(PointerEventData e) => log.Add("up");
        public void OnPointerClick(PointerEventData e) => log.Add("click");
        public void OnPointerExit(PointerEventData e) => log.Add("exit");
        /// <summary>
        /// The same event data goes on to the other object, whose own handler for the begin of a
        /// drag is called.
        /// </summary>
        public void OnBeginDrag(PointerEventData e) { log.Add("begin"); if (forwardDragsTo is not null) ExecuteEvents.Execute(forwardDragsTo, e, ExecuteEvents.beginDragHandler); }
        public void OnDrag(PointerEventData e) { log.Add("drag"); if (forwardDragsTo is not null) ExecuteEvents.Execute(forwardDragsTo, e, ExecuteEvents.dragHandler); }
        public void OnEndDrag(PointerEventData e) { log.Add("end"); if (forwardDragsTo is not null) ExecuteEvents.Execute(forwardDragsTo, e, ExecuteEvents.endDragHandler); }
    }

    /// <summary>A 1080 by 1920 canvas with a button in the middle (screen rect 440..640 by 910..1010).</summary>
    static (Canvas canvas, Button button) Screen(GameHarness h)
    {
        // Both are assigned inside the scene callback, which has to run before they are returned;
        // null! only quiets the compiler until then.
        Canvas canvas = null!;
        Button button = null!;
        h.Scene("ui", _ =>
        {
            canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
            button = UiKit.Button(canvas.transform, "Button", "Press", Palette.Mint);
            button.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        });
        // Without this step a test would tap before the canvas has been laid out.
        h.Step();
        return (canvas, button);
    }

    /// <summary>
    /// Press and release get a step each, so the UI sees the finger down in one frame and up in a
    /// later one. Listeners have run by the time this returns.
    /// </summary>
    static void Tap(GameHarness h, float x, float y)
    {
        h.Press(x, y); h.Step();
        h.Release(); h.Step();
    }

    [Fact]
    public void A_tap_on_a_button_clicks_it_once()
    {
        using var h = new GameHarness();
        var (_, button) = Screen(h);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // 540, 960 is the middle of the button; 100, 100 lies outside its 440 to 640 by 910 to
        // 1010.
        Tap(h, 540, 960);
        Assert.Equal(1, clicks);
        Tap(h, 100, 100); // beside it
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_click_under_an_open_modal_blocker_reaches_the_blocker_not_the_button()
    {
        using var h = new GameHarness();
        var (canvas, button) = Screen(h);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The higher sorting order puts the popup over the first canvas, so its blocker is hit
        // before the button at the same point.
        var popup = Canvas.Create("Popup", new Vector2(1080, 1920), sortingOrder: 10);
        var blocker = UiKit.Blocker(popup.transform, "Blocker", Palette.Veil);
        int blocked = 0;
        blocker.onClick.AddListener(() => blocked++);
        h.Step();
        Tap(h, 540, 960);
        Assert.Equal(0, clicks);
        Assert.Equal(1, blocked);

        // Closing the popup gives the button back.
        popup.gameObject.SetActive(false);
        h.Step();
        Tap(h, 540, 960);
        Assert.Equal(1, clicks);
        _ = canvas;
    }

    [Fact]
    public void A_blocker_later_in_the_same_canvas_also_covers_what_came_before_it()
    {
        using var h = new GameHarness();
        var (canvas, button) = Screen(h);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // A fully transparent colour still catches the tap: what counts is its place as the later
        // child of the canvas, not whether it can be seen.
        UiKit.Blocker(canvas.transform, "Veil", Color.Clear);
        h.Step();
        Tap(h, 540, 960);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_in_a_locked_group_ignores_taps()
    {
        using var h = new GameHarness();
        var (canvas, button) = Screen(h);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The button is tried in three states: switched off itself, switched on inside a locked
        // group, and with both on. The click arrives in the last one.
        button.interactable = false;
        Tap(h, 540, 960);
        Assert.Equal(0, clicks);
        button.interactable = true;
        // The group sits on the canvas, the button's parent, so its lock reaches down to the
        // button although the button's own flag is true.
        var group = canvas.gameObject.AddComponent<CanvasGroup>(g => g.interactable = false);
        Tap(h, 540, 960);
        Assert.Equal(0, clicks);
        group.interactable = true;
        Tap(h, 540, 960);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_group_that_does_not_block_lets_taps_through_to_what_lies_under_it()
    {
        using var h = new GameHarness();
        var (_, button) = Screen(h);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var top = Canvas.Create("Top", new Vector2(1080, 1920), sortingOrder: 5);
        // The setting on the group covers its children, so the veil below is skipped although its
        // canvas sorts higher.
        top.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        UiKit.Blocker(top.transform, "Veil", Color.Clear);
        h.Step();
        Tap(h, 540, 960);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Fingers_that_start_over_an_input_taking_element_are_marked_as_over_the_ui()
    {
        using var h = new GameHarness();
        var (canvas, _) = Screen(h);
        var label = UiKit.Label(canvas.transform, "Label", "text", TextStyle.Body);
        // The offset of 300 from the middle puts the label's centre at 540, 1260, the point
        // pressed further down.
        label.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(400, 100));
        h.Step();
        var ui = UiSystem.Current!;

        h.Press(540, 960); h.Step();
        // StartedOverGui is a mark on the finger about where its press began, whereas
        // IsFingerOverUi and IsOverUi are questions put to the UI system.
        Assert.True(h.World.Input.GetFinger(0)!.StartedOverGui);
        Assert.True(ui.IsFingerOverUi(h.World.Input.GetFinger(0)!));
        h.Release(); h.Step(2);

        h.Press(540, 1260); h.Step(); // a label takes no input
        Assert.False(h.World.Input.GetFinger(0)!.StartedOverGui);
        h.Release(); h.Step(2);

        h.Press(50, 50); h.Step();
        Assert.False(h.World.Input.GetFinger(0)!.StartedOverGui);
        // IsOverUi takes a bare position, so it can be asked while no finger is there.
        Assert.False(ui.IsOverUi(new Vector2(50, 50)));
        Assert.True(ui.IsOverUi(new Vector2(540, 960)));
    }

    [Fact]
    public void Press_drag_and_release_raise_the_events_in_order_and_a_drag_off_the_target_cancels_the_click()
    {
        using var h = new GameHarness();
        var (canvas, _) = Screen(h);
        var panel = UiKit.Panel(canvas.transform, "Panel", Color.White, false);
        // Anchored in the corner at 0, 0, the panel covers 0 to 300 both ways: 150 and 200 are
        // inside it, 400 is not.
        panel.rectTransform.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(300, 300));
        var rec = panel.gameObject.AddComponent<Recorder>();
        h.Step();

        Tap(h, 150, 150);
        Assert.Equal(new[] { "down", "up", "click" }, rec.log);

        rec.log.Clear();
        h.Press(150, 150); h.Step();
        // The move of 50 starts the drag, and this one step raises both begin and drag.
        h.MoveTo(200, 150); h.Step();
        h.MoveTo(400, 150); h.Step(); // leaves the panel
        h.Release(); h.Step();
        // The panel keeps getting the drag after the finger has left it: the step to 400 gives
        // exit, then drag. The release gives up and end, with no click between them.
        Assert.Equal(new[] { "down", "begin", "drag", "exit", "drag", "up", "end" }, rec.log);
    }

    [Fact]
    public void A_handler_can_pass_drags_on_to_another_object()
    {
        using var h = new GameHarness();
        var (canvas, _) = Screen(h);
        var inner = UiKit.Panel(canvas.transform, "Inner", Color.White, false);
        inner.rectTransform.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(300, 300));
        // Outer is a sibling of the pressed panel, not its parent, so drags reach it through the
        // forwarding alone.
        var outerGo = UiKit.Rect(canvas.transform, "Outer").gameObject;
        var outer = outerGo.AddComponent<Recorder>();
        var rec = inner.gameObject.AddComponent<Recorder>(r => r.forwardDragsTo = outerGo);
        h.Step();
        h.Press(100, 100); h.Step();
        h.MoveTo(100, 140); h.Step();
        h.Release(); h.Step();
        // Outer's log has no "down" or "up", since Recorder forwards drag events only. The single
        // move gives a single "drag".
        Assert.Equal(new[] { "begin", "drag", "end" }, outer.log);
        Assert.Contains("begin", rec.log);
    }

    [Fact]
    public void A_press_on_a_button_inside_a_scroll_view_that_turns_into_a_drag_scrolls_instead_of_clicking()
    {
        using var h = new GameHarness();
        ScrollRect view = null!;
        Button button = null!;
        h.Scene("ui", _ =>
        {
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
            view = UiKit.ScrollView(canvas.transform, "List", true, 10, out var content);
            // The view is 400 high, while ten rows of 100 need at least 1000, so there is room to
            // scroll.
            view.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
            for (int i = 0; i < 10; i++)
            {
                var b = UiKit.Button(content, "Row" + i, "Row", Palette.Sky);
                b.gameObject.AddComponent<LayoutElement>(e => e.preferredHeight = 100);
                if (i == 1) button = b;
            }
        });
        h.Step(2);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The row's place comes from the layout of its content, so it is read after the steps
        // instead of being worked out by hand.
        var start = button.rectTransform.ScreenBounds.Center;
        h.Press(start.X, start.Y); h.Step();
        // Five small moves, each with its own step, make up 100 units upwards, as a real finger
        // would travel.
        for (int i = 1; i <= 5; i++) { h.MoveTo(start.X, start.Y + 20 * i); h.Step(); }
        h.Release(); h.Step();
        Assert.Equal(0, clicks);
        // Dragging up raises the content's y. The test asks for more than 50 of the 100 units, not
        // for an exact distance.
        Assert.True(view.content!.AnchoredPosition.Y > 50);
    }

    [Fact]
    public void Toggles_of_a_group_keep_one_on_and_a_slider_follows_the_pointer()
    {
        using var h = new GameHarness();
        Toggle a = null!, b = null!;
        Slider s = null!;
        h.Scene("ui", _ =>
        {
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
            var group = canvas.gameObject.AddComponent<ToggleGroup>();
            a = UiKit.CheckBox(canvas.transform, "A", true, Palette.Pink);
            a.rectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(80, 80));
            b = UiKit.CheckBox(canvas.transform, "B", false, Palette.Pink);
            b.rectTransform.Place(Vector2.Zero, new Vector2(300, 100), new Vector2(80, 80));
            // A starts on and B off, so the group begins with one toggle on. Turning B on must
            // then turn A off.
            a.group = group; b.group = group;
            s = UiKit.Slider(canvas.transform, "S", 0.2f, Palette.Mint);
            s.rectTransform.Place(Vector2.Zero, new Vector2(100, 500), new Vector2(600, 70));
        });
        h.Step();
        // -1 is no value the slider takes here, so a listener that was never called would be
        // noticed.
        float seen = -1;
        s.onValueChanged.AddListener(v => seen = v);
        Tap(h, 340, 140);
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        Tap(h, 340, 140); // a group without switch-off keeps its last toggle on
        Assert.True(b.isOn);

        // The slider runs from x 100 to 700 and y 500 to 570. Pressing at 400 is halfway, so the
        // value jumps to 0.5 on the press, before any drag; 700 gives 1.
        h.Press(100 + 300, 535); h.Step();
        Assert.Equal(0.5f, s.value, 2);
        h.MoveTo(100 + 600, 535); h.Step();
        h.Release(); h.Step();
        Assert.Equal(1f, s.value, 2);
        Assert.Equal(1f, seen, 2);
        // Sets the value but skips the listeners, so seen stays at the 1 from the drag.
        s.SetValueWithoutNotify(0.3f);
        Assert.Equal(1f, seen, 2);
    }

    [Fact]
    public void A_focused_text_input_takes_typed_characters_up_to_its_limit()
    {
        using var h = new GameHarness();
        InputField field = null!;
        h.Scene("ui", _ =>
        {
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
            field = UiKit.InputField(canvas.transform, "Name", "Name");
            field.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 100));
            field.characterLimit = 5;
        });
        h.Step();
        string? ended = null;
        field.onEndEdit.AddListener(t => ended = t);
        Tap(h, 540, 960);
        Assert.True(field.isFocused);
        // The field must have the focus from the tap before characters are fed in. Seven arrive
        // and the limit is 5, so "Mochi" remains and both exclamation marks are dropped.
        h.World.Input.Raw.Typed.AddRange("Mochi!!");
        h.Step();
        // The test filled this list by hand, so it empties it too; otherwise the same characters
        // would be there again in the next step.
        h.World.Input.Raw.Typed.Clear();
        Assert.Equal("Mochi", field.text);
        h.Tap(KeyCode.Backspace); h.Step();
        Assert.Equal("Moch", field.text);
        // Enter takes the focus away and hands the final text to onEndEdit.
        h.Tap(KeyCode.Enter); h.Step();
        Assert.False(field.isFocused);
        Assert.Equal("Moch", ended);
    }

    [Fact]
    public void A_copied_button_keeps_its_listeners_but_new_ones_stay_its_own()
    {
        using var h = new GameHarness();
        var (canvas, button) = Screen(h);
        int original = 0, copied = 0;
        button.onClick.AddListener(() => original++);
        // The copy takes over the listener added so far, but has its own list from then on. A tap
        // on the copy therefore counts in both, giving 1 and 1; a tap on the first button raises
        // original alone, giving 2 and 1.
        var copy = EngineObject.Instantiate(button, canvas.transform);
        copy.rectTransform.AnchoredPosition = new Vector2(0, 400);
        copy.onClick.AddListener(() => copied++);
        h.Step();
        Tap(h, 540, 960 + 400);
        Assert.Equal((1, 1), (original, copied));
        Tap(h, 540, 960);
        Assert.Equal((2, 1), (original, copied));
    }

    [Fact]
    public void The_tutorial_demo_finger_presses_no_buttons_and_overlay_canvases_lie_above_camera_canvases()
    {
        using var h = new GameHarness();
        var (canvas, button) = Screen(h);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The finger is held right over the middle of the button and marked Synthetic; it is added
        // to the list directly, not through the harness's Press.
        var demo = new Finger(99, new Vector2(540, 960)) { Synthetic = true, Set = true };
        h.World.Input.Fingers.Add(demo);
        h.Step();
        Assert.Equal(0, clicks);
        // Taken out again so that the tap below comes from the simulated pointer alone.
        h.World.Input.Fingers.Remove(demo);

        // A camera canvas with a high sorting order still lies under an overlay canvas.
        var world = Canvas.Create("WorldUi", new Vector2(1080, 1920), sortingOrder: 100);
        world.renderMode = RenderMode.ScreenSpaceCamera;
        // The invisible blocker covers the button's point from a canvas with order 100, yet the
        // tap must reach the button: the render mode is compared before the sorting order.
        UiKit.Blocker(world.transform, "Catch", Color.Clear);
        h.Step();
        Tap(h, 540, 960);
        Assert.Equal(1, clicks);
        _ = canvas;
    }
}
