/*
 * Drives a scroll view with simulated pointer and wheel input and checks where its content comes
 * to rest. Build makes the same centred list for each test, and the tests then press, move and
 * release with a Step between, since input is taken up frame by frame. For a vertical list the
 * content's anchored Y is 0 at the start and grows as later rows come into view, up to the content
 * height minus the view height of 400.
 */
using System.Numerics;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform.Ui;

public class ScrollViewTests
{
    /// <summary>
    /// Returns after two steps, so the content already has its laid-out size when a test reads it.
    /// The view covers x 240 to 840 and y 760 to 1160, so the pointer positions the tests start
    /// from fall inside it.
    /// </summary>
    static (ScrollRect view, RectTransform content) Build(GameHarness h, bool vertical, int items)
    {
        ScrollRect view = null!;
        RectTransform content = null!;
        h.Scene("scroll", _ =>
        {
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
            view = UiKit.ScrollView(canvas.transform, "List", vertical, 10, out content);
            view.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
            for (int i = 0; i < items; i++)
            {
                var row = UiKit.Rect(content, "Row" + i);
                // The rows state their size through the layout element. Twenty of them need at
                // least 2000 units, more than the view on either axis, so there is something to
                // scroll.
                row.gameObject.AddComponent<LayoutElement>(e => { e.preferredHeight = 100; e.preferredWidth = 100; });
            }
        });
        h.Step(2);
        return (view, content);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_view_left_alone_stays_at_its_start(bool vertical)
    {
        using var h = new GameHarness();
        var (view, content) = Build(h, vertical, 20);
        h.Step(30);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
        Assert.Equal(Vector2.Zero, view.velocity);
    }

    [Fact]
    public void A_flung_list_glides_and_comes_to_rest_inside_its_bounds()
    {
        using var h = new GameHarness(fps: 60);
        var (view, content) = Build(h, true, 20);
        float contentHeight = content.Size.Y;
        Assert.True(contentHeight > 1500);
        // Fling upwards fast: the content follows, then keeps going after release.
        h.Press(540, 900);
        h.Step();
        // 60 units a frame at 60 frames a second is 3600 units a second, and stepping after each
        // move lets the view measure that speed.
        for (int i = 0; i < 6; i++) { h.MoveTo(540, 900 + 60 * (i + 1)); h.Step(); }
        h.Release();
        h.Step();
        var atRelease = content.AnchoredPosition.Y;
        Assert.True(view.velocity.Y > 100, $"velocity {view.velocity}");
        h.Step(10);
        Assert.True(content.AnchoredPosition.Y > atRelease, "inertia carries the content on");
        h.StepSeconds(6f);
        Assert.Equal(Vector2.Zero, view.velocity);
        var y = content.AnchoredPosition.Y;
        // The half unit allows for rounding at the end position.
        Assert.InRange(y, 0f, contentHeight - 400f + 0.5f);
    }

    [Fact]
    public void An_overscrolled_list_springs_back_to_its_end()
    {
        using var h = new GameHarness(fps: 60);
        var (view, content) = Build(h, true, 20);
        float max = content.Size.Y - 400f;
        // Drag far past the bottom end, let go and wait: the elastic brings it back to the end.
        h.Press(540, 900); h.Step();
        // The pointer travels 40 * 80 = 3200 units, well beyond the scroll range, so the drag is
        // sure to pass the end.
        for (int i = 0; i < 40; i++) { h.MoveTo(540, 900 + 80 * (i + 1)); h.Step(); }
        Assert.True(content.AnchoredPosition.Y > max, "the drag stretches past the end");
        // Without resistance the content could move the whole 3200 units, so staying below that
        // past the end is a loose upper bound.
        Assert.True(content.AnchoredPosition.Y < max + 80 * 40, "rubber-banding resists the overscroll");
        h.Release();
        h.StepSeconds(3f);
        Assert.InRange(content.AnchoredPosition.Y, max - 0.5f, max + 0.5f);
        view.StopMovement();
        Assert.Equal(Vector2.Zero, view.velocity);
    }

    [Fact]
    public void A_clamped_view_never_leaves_its_bounds()
    {
        using var h = new GameHarness(fps: 60);
        var (view, content) = Build(h, true, 20);
        view.movementType = ScrollRect.MovementType.Clamped;
        h.Press(540, 900); h.Step();
        // Pulls downwards while the list is at its start, where there is nothing more to show, so
        // the content must not move at all.
        for (int i = 0; i < 10; i++) { h.MoveTo(540, 900 - 50 * (i + 1)); h.Step(); }
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        h.Release(); h.Step(30);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_and_a_set_position_moves_the_content()
    {
        using var h = new GameHarness();
        var (view, content) = Build(h, true, 20);
        h.MoveTo(540, 960);
        h.World.Input.Raw.Wheel = new Vector2(0, -2); // towards the player: show what lies below
        h.Step();
        // The raw wheel value is set by hand, so it is cleared by hand once the step has used it.
        h.World.Input.Raw.Wheel = Vector2.Zero;
        Assert.Equal(2 * view.scrollSensitivity, content.AnchoredPosition.Y, 2);
        // The normalized position runs the other way from the anchored one: 1 is the top, 0 the
        // bottom. Setting it moves the content at once, with no step.
        view.verticalNormalizedPosition = 0f; // the bottom end
        Assert.Equal(content.Size.Y - 400f, content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, view.verticalNormalizedPosition, 3);
        view.verticalNormalizedPosition = 1f;
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
    }
}
