/*
 * Times SlimeList.Build over a folder that Setup fills once, both without a layout and with one
 * whose methods do nothing, so the second figure holds the list's own work and its calls but no
 * building of rows. Both benchmarks share one list object and return the count, so the result
 * stays in use.
 */
using BenchmarkDotNet.Attributes;
using Mossbud.Gallery;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Bench;

/// <summary>
/// Builds the gallery's list from 1,000 saved slimes (own, gifts and quest slimes) and the built-in
/// list file, as after every save: the reduced list, and the display list into a layout that keeps nothing.
/// </summary>
[MemoryDiagnoser]
public class GalleryListBench
{
    sealed class NoLayout : ISlimeListLayout
    {
        public void ClearLists() { }
        public void SetCurrentList(SlimeGallery.Group tab) { }
        public void AddFooter() { }
        public GameObject? AddHeader(string title, string? icon) => null;
        public void AddQuestButton() { }
        public void AddCreateButton() { }
        public void AddRow(GallerySlimeRowData row) { }
        public void AddSpacer(SlimeGallery.Group tab) { }
        public void ReleaseUnusedAssets() { }
    }

    World world = null!;
    string dir = null!;
    readonly SlimeList list = new();
    readonly NoLayout layout = new();

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "mossbud-bench-" + Guid.NewGuid().ToString("N"));
        var t0 = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        world = new World(new WorldSettings { DataDir = dir, TimeSource = new ManualTimeSource(t0) });
        // Has to come before the loop, since File.WriteAllBytes does not create missing
        // directories.
        SlimeStorage.CreateFolders();
        for (int i = 0; i < 1000; i++)
        {
            // The flags are independent: 100 of the names are gifts, 143 are quest slimes and 15
            // are both, such as i = 70, which is not marked as own and carries the quest text
            // 00070=30_.
            bool gift = i % 10 == 0, quest = i % 7 == 0;
            var name = SlimeStorage.CreateUserFname("uuid" + i, !gift, quest, "Slime number " + i, "dc", quest ? $"{i:00000}=30_" : "", t0.AddSeconds(i));
            File.WriteAllBytes(SlimeStorage.GetPersistentFname(name), new byte[] { 1 });
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        Directory.Delete(dir, true);
    }

    [Benchmark]
    public int ReducedList() => list.Build(null).Count;

    [Benchmark]
    public int DisplayList() => list.Build(layout).Count;
}
