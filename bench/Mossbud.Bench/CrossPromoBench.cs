using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kestovar.SDK.Ads;
using Mossbud.Ads;
using Mossbud.Platform;

namespace Mossbud.Bench;

/// <summary>
/// The first use of the cross-promotion catalogue in a world (the games menu's first opening): every
/// creative of every sibling app loaded. The art is painted once per process when the catalogue first
/// needs it; this measures a later world's first use, whose textures share those pixels, and
/// <see cref="PaintEveryPicture"/> is that painting itself, as the workers do it (on half the cores).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 20, invocationCount: 1)]
public class CrossPromoBench
{
    World? world;
    string dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "mossbud-bench-" + Guid.NewGuid().ToString("N"));
        CrossPromoArt.WaitUntilPainted();
    }

    [IterationSetup(Target = nameof(FirstCatalogueUse))]
    public void NewWorld()
    {
        world?.Dispose();
        world = new World(new WorldSettings { DataDir = dir, TimeSource = new ManualTimeSource(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)) });
        CrossPromoArt.Register(world.Resources);
    }

    [Benchmark]
    public int FirstCatalogueUse() => CrossPromoCampaigns.Instance.CrossCampaignsCreatives.Count;

    [Benchmark]
    public int PaintEveryPicture() => CrossPromoArt.PaintAllNow();

    [GlobalCleanup]
    public void Cleanup()
    {
        world?.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
