/*
 * Checks where rects end up on screen and which of them a pointer hits. Each test builds a canvas
 * inside a GameHarness scene, steps the harness so that layout runs, and then compares
 * ScreenBounds or Raycast results with positions worked out by hand. Coordinates start at the
 * bottom left with y going up, so things stacked from the top are written as 1920 minus their
 * offsets. Most canvases use a 1080 by 1920 reference on a screen of the same size, where one
 * canvas unit is one pixel.
 */
using System.Numerics;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform.Ui;

public class RectLayoutTests
{
    /// <summary>
    /// Sizes the screen before any scene is built, so the canvas sees the right size from its first
    /// layout. The caller owns the harness and must dispose it.
    /// </summary>
    static GameHarness WithScreen(int w, int h)
    {
        var harness = new GameHarness();
        harness.World.Screen.Resize(w, h);
        return harness;
    }

    /// <summary>
    /// The scale blends screen width / 1080 and screen height / 1920 by match. On 1440 by 1920,
    /// match 0 takes the width ratio 1.3333, so the 240 units from the right edge to the rect's
    /// left side become 320 pixels; match 1 takes the height ratio 1 and leaves them at 240.
    /// </summary>
    [Theory]
    // screen, match, expected screen rect of a 200x100 rect anchored top-right 40 units in
    [InlineData(1080, 1920, 0.5f, 840, 1780, 200, 100)]
    [InlineData(540, 960, 0.5f, 420, 890, 100, 50)]
    [InlineData(1440, 1920, 0f, 1440 - 320, 1920 - 186.6667f, 266.6667f, 133.3333f)]
    [InlineData(1440, 1920, 1f, 1440 - 240, 1920 - 140, 200, 100)]
    public void Anchors_and_the_canvas_scaler_place_a_rect_at_the_expected_pixels(int sw, int sh, float match, float x, float y, float w, float hgt)
    {
        using var h = WithScreen(sw, sh);
        RectTransform rt = null!;
        h.Scene("ui", _ =>
        {
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920), match);
            rt = UiKit.Rect(canvas.transform, "Badge");
            // The offset runs from the screen's top-right corner to the rect's own top-right
            // corner. At scale 1 the left side is 1080 - 40 - 200 = 840 and the bottom is 1920 -
            // 40 - 100 = 1780.
            rt.Place(new Vector2(1, 1), new Vector2(-40, -40), new Vector2(200, 100));
        });
        h.Step();
        var b = rt.ScreenBounds;
        Assert.Equal(x, b.X, 2);
        Assert.Equal(y, b.Y, 2);
        Assert.Equal(w, b.Width, 2);
        Assert.Equal(hgt, b.Height, 2);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Corner 0 is the bottom left and corner 1 the top left, so the second check adds the
        // height.
        Assert.Equal(x, corners[0].X, 2);
        Assert.Equal(y + hgt, corners[1].Y, 2);
    }

    [Fact]
    public void A_stretched_rect_follows_the_screen_when_the_window_changes()
    {
        using var h = WithScreen(1080, 1920);
        RectTransform rt = null!;
        h.Scene("ui", _ =>
        {
            // Match 0 scales by width alone. The resize below changes just the height, so the
            // scale stays 1 and the margins stay 50 pixels.
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920), 0f);
            rt = UiKit.Rect(canvas.transform, "Panel").Stretch(50);
        });
        h.Step();
        Assert.Equal(new Rect(50, 50, 980, 1820), rt.ScreenBounds);
        h.World.Screen.Resize(1080, 2340);
        h.Step();
        // The height follows the screen, 2340 - 2 * 50 = 2240, while the offsets, being measured
        // from the anchors, keep their values.
        Assert.Equal(new Rect(50, 50, 980, 2240), rt.ScreenBounds);
        Assert.Equal(new Vector2(50, 50), rt.OffsetMin);
        Assert.Equal(new Vector2(-50, -50), rt.OffsetMax);
    }

    [Fact]
    public void Offsets_size_and_anchored_position_agree()
    {
        using var h = new GameHarness();
        RectTransform parent = null!, rt = null!;
        h.Scene("ui", _ =>
        {
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
            parent = UiKit.Rect(canvas.transform, "Parent", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
            rt = UiKit.Rect(parent, "Child");
        });
        // Anchored along the parent's bottom edge: the width stretches with the parent and the
        // height is fixed. The offsets are set after this because they are measured from these
        // anchors.
        rt.AnchorMin = new Vector2(0, 0); rt.AnchorMax = new Vector2(1, 0); rt.Pivot = new Vector2(0.5f, 0);
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, 80);
        // SizeDelta is the size beyond the span of the anchors. The width is 400 - 10 - 30 = 360,
        // which is 40 less than the parent, and the height is 80 - 20 = 60.
        Assert.Equal(new Vector2(-40, 60), rt.SizeDelta);
        Assert.Equal(new Vector2(360, 60), rt.Size);
        // The pivot is midway between 10 and 370, at 190, while the anchor's middle is at 200;
        // hence -10.
        Assert.Equal(new Vector2(-10, 20), rt.AnchoredPosition);
        // Moving the transform directly moves the anchored position with it.
        rt.LocalPosition += new Vector3(5, 0, 0);
        Assert.Equal(new Vector2(-5, 20), rt.AnchoredPosition);
        h.Step();
        // The parent's left edge is at 540 - 200. The child's left offset of 10 plus the move of 5
        // gives the 15.
        Assert.Equal(new Rect(540 - 200 + 15, 960 - 100 + 20, 360, 60), rt.ScreenBounds);
    }

    [Fact]
    public void A_vertical_layout_group_stacks_children_with_padding_and_spacing_and_skips_ignored_ones()
    {
        using var h = new GameHarness();
        RectTransform list = null!;
        var rows = new List<RectTransform>();
        RectTransform badge = null!;
        h.Scene("ui", _ =>
        {
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
            list = UiKit.Rect(canvas.transform, "List", new Vector2(0, 1), new Vector2(0, 0), new Vector2(500, 10));
            // With the pivot at the top left, the fitted height grows downwards and the top edge
            // stays at the top of the screen.
            list.Pivot = new Vector2(0, 1);
            // The padding is given as left, right, top, bottom. With the width controlled and
            // expanded, the rows' own width of 100 gives way to 500 - 10 - 10 = 480.
            list.gameObject.AddComponent<VerticalLayoutGroup>(g => { g.padding = new RectOffset(10, 10, 20, 30); g.spacing = 5; g.childControlWidth = true; g.childForceExpandWidth = true; });
            list.gameObject.AddComponent<ContentSizeFitter>();
            for (int i = 0; i < 3; i++)
            {
                var r = UiKit.Rect(list, "Row" + i);
                // Heights of 40, 50 and 60 differ so that a row in the wrong place shows up in the
                // sums below.
                r.SizeDelta = new Vector2(100, 40 + 10 * i);
                rows.Add(r);
            }
            badge = UiKit.Rect(list, "Badge");
            badge.ignoreLayout = true;
            badge.Place(new Vector2(1, 1), Vector2.Zero, new Vector2(30, 30));
            var hidden = UiKit.Rect(list, "Hidden");
            hidden.gameObject.SetActive(false);
        });
        h.Step();
        // Top padding, three rows with two gaps, bottom padding: 210. Neither the badge nor the
        // inactive row adds a height or a gap.
        Assert.Equal(20 + 40 + 5 + 50 + 5 + 60 + 30, list.Size.Y);
        Assert.Equal(new Rect(10, 1920 - 20 - 40, 480, 40), rows[0].ScreenBounds);
        Assert.Equal(new Rect(10, 1920 - 20 - 40 - 5 - 50, 480, 50), rows[1].ScreenBounds);
        // The badge keeps the anchors it was given, so the group has not taken over its placement.
        Assert.Equal(new Vector2(1, 1), badge.AnchorMin);

        // Reordering siblings reorders the stack; a forced rebuild applies it at once.
        rows[2].SetAsFirstSibling();
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        // The 60-high row is now directly under the top padding, and no Step was needed for it to
        // move.
        Assert.Equal(1920 - 20 - 60, rows[2].ScreenBounds.Y);
    }

    [Fact]
    public void A_horizontal_group_shrinks_controlled_children_that_do_not_fit()
    {
        using var h = new GameHarness();
        var items = new List<RectTransform>();
        h.Scene("ui", _ =>
        {
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
            // The three items want 3 * 300 + 2 * 20 = 940 units, but the row is 620 wide. What
            // remains after the gaps, 580, is shared equally at 193.33 each.
            var row = UiKit.Rect(canvas.transform, "Row", new Vector2(0, 0), Vector2.Zero, new Vector2(620, 100));
            row.Pivot = Vector2.Zero;
            row.gameObject.AddComponent<HorizontalLayoutGroup>(g => { g.spacing = 20; g.childControlWidth = true; g.childControlHeight = true; g.childForceExpandHeight = true; });
            for (int i = 0; i < 3; i++) { var r = UiKit.Rect(row, "I" + i); r.SizeDelta = new Vector2(300, 50); items.Add(r); }
        });
        h.Step();
        Assert.Equal(new Rect(0, 0, 193.3333f, 100).Width, items[0].ScreenBounds.Width, 2);
        // The last item ends exactly at the row's right edge, so the gaps were kept and the
        // shrinking took up all of the excess.
        Assert.Equal(620f, items[2].ScreenBounds.XMax, 2);
    }

    [Fact]
    public void Sibling_order_is_draw_order_and_the_top_sibling_takes_the_hit()
    {
        using var h = new GameHarness();
        UiImage a = null!, b = null!;
        h.Scene("ui", _ =>
        {
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
            a = UiKit.Image(canvas.transform, "A", null); a.raycastTarget = true;
            b = UiKit.Image(canvas.transform, "B", null); b.raycastTarget = true;
            // Both images cover the same square, so sibling order alone decides which one is hit
            // at the centre.
            a.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
            b.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        });
        h.Step();
        var ui = UiSystem.Current!;
        Assert.Same(b.gameObject, ui.Raycast(new Vector2(540, 960)));
        b.transform.SetAsFirstSibling();
        // The step lets the new order take effect before the next raycast.
        h.Step();
        Assert.Same(a.gameObject, ui.Raycast(new Vector2(540, 960)));
    }

    [Fact]
    public void A_rotated_rect_is_hit_only_inside_its_turned_shape()
    {
        using var h = new GameHarness();
        UiImage img = null!;
        h.Scene("ui", _ =>
        {
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
            img = UiKit.Image(canvas.transform, "Diamond", null); img.raycastTarget = true;
            img.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
            img.transform.LocalEulerAngles = new Vector3(0, 0, 45);
        });
        h.Step();
        var ui = UiSystem.Current!;
        // The turned square reaches 100 * 1.414 = 141 from its centre along the axes, so 130 is
        // inside it, though the unturned square would end at 100.
        Assert.NotNull(ui.Raycast(new Vector2(540, 960 + 130))); // inside the turned square's top corner
        // A point is inside the diamond when its horizontal and vertical distances add up to at
        // most 141; here they add up to 190.
        Assert.Null(ui.Raycast(new Vector2(540 + 95, 960 + 95))); // inside the unturned square's corner, outside the diamond
    }

    [Fact]
    public void A_mask_clips_hits_to_its_rect()
    {
        using var h = new GameHarness();
        UiImage inner = null!;
        h.Scene("ui", _ =>
        {
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
            var view = UiKit.Rect(canvas.transform, "View", new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 200));
            view.gameObject.AddComponent<RectMask>();
            inner = UiKit.Image(view, "Big", null); inner.raycastTarget = true;
            // The image is centred on the view and sticks out 200 units on each side. The point at
            // x 350 lies in that overhang: on the image, but outside the mask.
            inner.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 600));
        });
        h.Step();
        var ui = UiSystem.Current!;
        Assert.NotNull(ui.Raycast(new Vector2(150, 150)));
        Assert.Null(ui.Raycast(new Vector2(350, 150)));
    }

    [Fact]
    public void A_grid_with_a_fixed_row_count_fills_columns_from_the_top_and_grows_sideways()
    {
        using var h = WithScreen(1080, 1920);
        RectTransform content = null!;
        var cells = new List<RectTransform>();
        h.Scene("ui", _ =>
        {
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920), 0.5f);
            content = UiKit.Rect(canvas.transform, "Content");
            // A top-left anchor and pivot make the fitted content grow to the right and downwards.
            content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
            content.gameObject.AddComponent<GridLayoutGroup>(g =>
            {
                g.cellSize = new Vector2(100, 50);
                g.gridSpacing = new Vector2(10, 5);
                g.padding = new RectOffset(20);
                // Counts rows, so the cells run down three at a time before a new column starts.
                g.constraintCount = 3;
            });
            content.gameObject.AddComponent<ContentSizeFitter>(f => { f.horizontalFit = ContentSizeFitter.FitMode.PreferredSize; f.verticalFit = ContentSizeFitter.FitMode.PreferredSize; });
            for (int i = 0; i < 7; i++) cells.Add(UiKit.Rect(content, "Cell" + i));
            // The inactive seventh cell takes no place; if it counted, a third column would widen
            // the content.
            cells[6].gameObject.SetActive(false);
        });
        h.Step(2);
        // Six shown cells: two columns of three.
        Assert.Equal(new Vector2(20 + 2 * 100 + 10 + 20, 20 + 3 * 50 + 2 * 5 + 20), content.Size);
        var top = content.ScreenBounds.YMax;
        Assert.Equal(new Rect(20, top - 20 - 50, 100, 50), cells[0].ScreenBounds);
        Assert.Equal(new Rect(20, top - 20 - 2 * 50 - 5, 100, 50), cells[1].ScreenBounds);
        // The fourth cell opens the second column, one cell and one gap (110) to the right of the
        // first and level with it.
        Assert.Equal(new Rect(20 + 110, top - 20 - 50, 100, 50), cells[3].ScreenBounds);
    }
}
