using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mossbud.Platform;

namespace Mossbud.Bench;

/// <summary>
/// The UI's per-frame cost on a busy screen of 300 widgets (panels, labels, buttons, a scrolling
/// list with a layout group): one layout pass, and a hit test of the pointer.
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    World world = null!;
    UiSystem ui = null!;
    string dir = null!;
    int widgets;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "mossbud-bench-" + Guid.NewGuid().ToString("N"));
        world = new World(new WorldSettings { DataDir = dir, TimeSource = new ManualTimeSource(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)) });
        var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
        var root = canvas.transform;
        // A grid of cards, each a panel with an icon, a label and a button (4 widgets a card).
        for (int i = 0; i < 50; i++)
        {
            var card = UiKit.Panel(root, "Card" + i, Palette.Blush);
            card.rectTransform.Place(new Vector2(0, 1), new Vector2(20 + (i % 5) * 210, -20 - (i / 5) * 150), new Vector2(200, 140));
            card.rectTransform.Pivot = new Vector2(0, 1);
            UiKit.Icon(card.transform, "Icon", "star", 48).rectTransform.Place(new Vector2(0, 1), new Vector2(10, -10), new Vector2(48, 48));
            UiKit.Label(card.transform, "Name", "Card " + i, TextStyle.Caption).rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(180, 30));
            UiKit.Button(card.transform, "Go", "Go", Palette.Mint).rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(160, 40));
        }
        // A scroll list of 25 rows laid out by a vertical group.
        var view = UiKit.ScrollView(root, "List", true, 8, out var content);
        view.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1000, 380));
        for (int i = 0; i < 25; i++)
        {
            var row = UiKit.Panel(content, "Row" + i, Palette.Cream, false);
            row.gameObject.AddComponent<LayoutElement>(e => e.preferredHeight = 60);
            UiKit.Label(row.transform, "Text", "Row " + i, TextStyle.Body).rectTransform.Stretch();
        }
        world.Step(1 / 60f, 1 / 60.0);
        ui = world.GetSystem<UiSystem>()!;
        widgets = ui.drawList.Count;
        if (widgets < 300) throw new InvalidOperationException($"Only {widgets} widgets");
    }

    [Benchmark]
    public void Layout() => ui.Layout();

    [Benchmark]
    public int HitTest()
    {
        int hits = 0;
        for (int i = 0; i < 10; i++)
            if (ui.Raycast(new Vector2(100 + i * 97, 300 + i * 150)) is not null) hits++;
        return hits;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        Directory.Delete(dir, true);
    }
}
