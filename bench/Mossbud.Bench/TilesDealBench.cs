using BenchmarkDotNet.Attributes;
using Mossbud.Common;
using Mossbud.Minigames.Tiles;
using Mossbud.Platform;

namespace Mossbud.Bench;

/// <summary>
/// The Tiles board's work when a level is laid out: the covering graph over the largest authored
/// level (18 triples on its layout), then the deal of pictures and bonuses along a clearing order.
/// </summary>
[MemoryDiagnoser]
public class TilesDealBench
{
    World world = null!;
    string dir = "";
    SortingGameFlow board = null!;
    List<PickableItem> tiles = new();
    int triples;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "mossbud-bench-" + Guid.NewGuid().ToString("N"));
        world = new World(new WorldSettings { DataDir = dir, TimeSource = new ManualTimeSource(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), Seed = 1 });
        SceneManagerCore.Register("tiles-bench", _ => TilesScene.Build(default!));
        world.Scenes.LoadScene("tiles-bench");
        board = SortingGameFlow.Instance!;
        var settings = SortingGameManager.Instance!._gameSettings;
        var level = settings.levels.OrderByDescending(l => l.numOfTriples).First();
        triples = level.numOfTriples;
        var layout = Resources.Load<TileLayout>(TileLayout.ResourceFolder + level.design)!;
        var inst = layout.Instantiate(board.LevelRoot()!);
        var places = GameUtils.FindDeepChildren<LevelDesignTile>(inst.transform);
        foreach (var p in places.Take(3 * triples))
        {
            var t = EngineObject.Instantiate(board.itemPref!, inst.transform).GetComponent<PickableItem>()!;
            t.gameObject.SetActive(true);
            ((RectTransform)t.transform).AnchoredPosition = ((RectTransform)p.transform).AnchoredPosition;
            t.levelInDesign = p.levelInDesign;
            tiles.Add(t);
        }
        board.spritesInGame = settings.ItemsSprites.ToList();
        board.Enabled = false;
    }

    /// <summary>The graph of the level's tiles and the deal over it.</summary>
    [Benchmark]
    public int GraphAndDeal()
    {
        board._dependencies = new DependenciesStructure<PickableItem>(tiles, SortingGameFlow.IsTilesDependent);
        return board.SetSpritesOnTiles(triples).Length;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
