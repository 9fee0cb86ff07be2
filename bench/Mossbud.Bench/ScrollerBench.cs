/*
 * Times single world steps over a scrolling list of 10,000 items, without a window or drawing
 * calls of its own. Setup builds the canvas, viewport, content and row prototype, fills the list
 * and runs one step, so the first layout falls outside the measurements. The benchmarks then move
 * the content, or leave it, and step again; the offset carries over from one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Bench;

/// <summary>
/// The virtualised list's per-frame pass over 10,000 rows: a frame without movement, a one-row
/// scroll and a page jump (rows are rebound from the pool).
/// </summary>
[MemoryDiagnoser]
public class ScrollerBench
{
    /// <summary>
    /// Both methods are empty, so the timings hold the list's own work and no cost of filling a
    /// row.
    /// </summary>
    sealed class Row : Component, IScrollItem
    {
        public void Hide() { }
        public void SetData(object data) { }
    }

    World world = null!;
    string dir = null!;
    RectTransform content = null!;
    float y;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "mossbud-bench-" + Guid.NewGuid().ToString("N"));
        world = new World(new WorldSettings { DataDir = dir, TimeSource = new ManualTimeSource(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)) });
        var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
        var viewport = UiKit.Rect(canvas.transform, "Viewport", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 1500));
        content = UiKit.Rect(viewport, "Content");
        FastScroller.SetTransformAnchors(content);
        var proto = UiKit.Rect(canvas.transform, "Row", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 120));
        proto.gameObject.AddComponent<Row>();
        proto.gameObject.SetActive(false);
        var list = content.gameObject.AddComponent<FastScroller>(x => x.scrollItemProto = proto.gameObject);
        for (int i = 0; i < 10_000; i++) list.AddDynamicItem(i);
        Frame();
    }

    void Frame() => world.Step(1f / 60f, 0);

    [Benchmark]
    public void StillFrame() => Frame();

    [Benchmark]
    public void ScrollOneRow()
    {
        // Wraps at row 9,000 of 10,000: the furthest offset, 1,079,880, plus the 1,500-high
        // viewport stays inside 1,200,000 units of rows.
        y = (y + 120) % (120 * 9000);
        content.AnchoredPosition = new Vector2(0, y);
        Frame();
    }

    [Benchmark]
    public void PageJump()
    {
        // 37 rows are 4,440 units, nearly three viewport heights, so no row in view before the
        // jump is still in view after it.
        y = (y + 120 * 37) % (120 * 9000);
        content.AnchoredPosition = new Vector2(0, y);
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
