/*
 * Measures turning one in-memory slime record into file bytes, parsing such bytes back, and
 * unpacking the share string made from them. Setup prepares all three inputs once, so each
 * benchmark times a single conversion and none depends on another having run. Each returns its
 * result, which keeps the work from being optimised away.
 */
using BenchmarkDotNet.Attributes;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Bench;

/// <summary>Writing and reading a slime file with ten decorations, and unpacking its share string.</summary>
[MemoryDiagnoser]
public class SlimeFileBench
{
    /// <summary>
    /// Drops every message, so writing log output adds nothing to the timings.
    /// </summary>
    sealed class NullSink : ILogSink
    {
        public void Write(LogLevel level, string message) { }
    }

    World world = null!;
    string dir = null!;
    SlimeData record = null!;
    byte[] file = null!;
    string share = null!;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "mossbud-bench-" + Guid.NewGuid().ToString("N"));
        world = new World(new WorldSettings { DataDir = dir, LogSinks = new ILogSink[] { new NullSink() } });
        record = new SlimeData
        {
            slimeUUID = SlimeNames.CreateSlimeUUID(),
            audioMove = new AudioSourceData("slime-move", 1f, 0.5f),
            lightData = new LightData { isActive = true, lightType = LightType.Point, lightIntensity = 1f },
            slimeMat1 = new MaterialData { name = "Slime_Glossy", mainTx = "", normalTx = "", detailAlbedoTx = "", metallicTx = "" },
            canisterID = "dc",
        };
        for (var i = 0; i < 10; i++)
        {
            // Relies on a new record already holding a decoration list; the index gives each entry
            // distinct names, "__deco_0" with "Bead_0" up to "__deco_9" with "Bead_9".
            record.decoData!.Add(new DecoElementData
            {
                decoName = "__deco_" + i,
                childObject = "bead",
                childMaterials = new MaterialData?[] { new() { name = "Bead_" + i, mainTx = "", normalTx = "", detailAlbedoTx = "", metallicTx = "" } },
            });
        }
        // Must follow the loop, as the bytes capture the record as it stands here, and the share
        // string is built from those bytes.
        file = SlimeStorage.ToFileBytes(record);
        share = SlimeStorage.ToShareString(file);
    }

    [Benchmark]
    public byte[] Write() => SlimeStorage.ToFileBytes(record);

    [Benchmark]
    public SlimeData Read() => SlimeStorage.CreateSlimeDataFromBytes(file, "");

    [Benchmark]
    public SlimeData ReadShareString() => SlimeStorage.ReadShareString(share);

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        Directory.Delete(dir, true);
    }
}
