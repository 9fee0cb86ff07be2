using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mossbud.Gallery;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Bench;

/// <summary>
/// Builds the album for the whole catalogue, as every gallery show does, then runs the frame that
/// removes the old items (without it, destroyed items would pile up between builds).
/// </summary>
[MemoryDiagnoser]
public class AlbumBuildBench
{
    World world = null!;
    string dir = null!;
    SlimeGallery gallery = null!;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "mossbud-bench-" + Guid.NewGuid().ToString("N"));
        world = new World(new WorldSettings { DataDir = dir, TimeSource = new ManualTimeSource(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)) });
        SceneManagerCore.Register("album-bench", _ =>
        {
            new GameObject("CreateData").AddComponent<CreateData>();
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
            gallery = GalleryUiBuilder.Build(canvas.transform, canvas.transform);
        });
        world.Scenes.LoadScene("album-bench", LoadSceneMode.Additive);
        for (int i = 0; i < 3; i++) world.Step(1f / 60f, i / 60f);
        CreateData.Instance!.LateInit();
        gallery.BuildAlbum();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        Directory.Delete(dir, true);
    }

    float t;

    [Benchmark]
    public void BuildAlbum()
    {
        gallery.BuildAlbum();
        t += 1f / 60f;
        world.Step(1f / 60f, t);
    }

    [Benchmark]
    public void FrameOnly()
    {
        t += 1f / 60f;
        world.Step(1f / 60f, t);
    }
}
