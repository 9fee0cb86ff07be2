using BenchmarkDotNet.Attributes;
using Mossbud.Creator;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Bench;

/// <summary>
/// One painted frame of the colorize mode at full brush size: the stamp on the 256 by 256 working
/// copy, the pixel write-back and the texture apply.
/// </summary>
[MemoryDiagnoser]
public class ColorizeBench
{
    World world = null!;
    Texture2D work = null!;
    HSV[] table = null!;
    ColorizeBrush brush = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldSettings { DataDir = Path.Combine(Path.GetTempPath(), "mossbud-bench-" + Guid.NewGuid().ToString("N")) });
        work = new Texture2D(ColorizeSlime.WorkSize, ColorizeSlime.WorkSize);
        var full = new HSV[512 * 512];
        for (int k = 0; k < full.Length; k++) full[k] = new HSV((k % 512) / 512f, 0.1f, 0.9f);
        table = ColorizeBrush.BaseTable(full);
        brush = new ColorizeBrush { radius = ColorizeBrush.MaxRadius, strength = ColorizeBrush.MaxStrength, paintH = 0.9f, paintS = 0.7f, isRainbow = true };
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void PaintedFrame()
    {
        int i = frame++ & 127;
        brush.Stamp(work.RawPixels, work.Width, work.Height, table, 0.2f, 64 + i, 64 + i);
        work.Apply();
    }
}
