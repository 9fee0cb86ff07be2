using BenchmarkDotNet.Attributes;
using Mossbud.App;

namespace Mossbud.Bench;

/// <summary>The string hash (one pass, no allocation) and the number-list reader used by every per-level table.</summary>
[MemoryDiagnoser]
public class UtilityBench
{
    readonly string giftData = new('x', 4096);
    const string Table = "10,15,20,30,40,55,70,90,110,140";

    [Benchmark]
    public ulong KnuthHash4K() => GameUtils.KnuthHash(giftData);

    [Benchmark]
    public int SplitToIntsTable() => GameUtils.SplitToInts(Table).Count;
}
