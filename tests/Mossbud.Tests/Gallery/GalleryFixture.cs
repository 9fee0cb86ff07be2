using Mossbud.Gallery;
using Mossbud.Platform;
using Mossbud.Slime;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Gallery;

/// <summary>
/// A world whose streaming assets hold a list file of the test's own, with saved slimes of chosen
/// names in the player's folder, and a layout that writes the list's plan down as text.
/// </summary>
sealed class GalleryFixture : IDisposable
{
    public GameHarness Game { get; }
    public string Assets { get; }

    public GalleryFixture(string listFile, IEnumerable<string>? savedNames = null, bool copyBuiltIns = false)
    {
        Assets = Path.Combine(Path.GetTempPath(), "mossbud-tests", "assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Assets, "Slimes"));
        Directory.CreateDirectory(Path.Combine(Assets, "Icons"));
        if (copyBuiltIns)
        {
            var real = Path.Combine(AppContext.BaseDirectory, "Content", "StreamingAssets");
            foreach (var f in Directory.GetFiles(Path.Combine(real, "Slimes"))) File.Copy(f, Path.Combine(Assets, "Slimes", Path.GetFileName(f)));
            foreach (var f in Directory.GetFiles(Path.Combine(real, "Icons"))) File.Copy(f, Path.Combine(Assets, "Icons", Path.GetFileName(f)));
        }
        File.WriteAllText(Path.Combine(Assets, SlimeList.LIST_FILE), listFile);
        Game = new GameHarness(streamingAssetsDir: Assets);
        var saved = SlimeStorage.GetPersistentFilePath();
        Directory.CreateDirectory(saved);
        foreach (var n in savedNames ?? Array.Empty<string>()) File.WriteAllBytes(Path.Combine(saved, n + ".slm"), new byte[] { 1 });
    }

    public void Dispose()
    {
        Game.Dispose();
        try { Directory.Delete(Assets, true); } catch (IOException) { }
    }
}

/// <summary>Writes the display list down: one line per item, rows as [a, b] with "" for a blank cell and — for no cell.</summary>
sealed class PlanLayout : ISlimeListLayout
{
    readonly List<object> items = new();
    SlimeGallery.Group current;

    public void ClearLists() => items.Clear();
    public void SetCurrentList(SlimeGallery.Group tab) { current = tab; items.Add("list " + tab); }
    public void AddFooter() => items.Add("footer");
    public GameObject? AddHeader(string title, string? icon) { items.Add("header " + title + (icon is null ? "" : " (" + icon + ")")); return null; }
    public void AddQuestButton() => items.Add("quest button");
    public void AddCreateButton() => items.Add("create button");
    public void AddRow(GallerySlimeRowData row) => items.Add(row);
    public void AddSpacer(SlimeGallery.Group tab) => items.Add("spacer " + tab);
    public void ReleaseUnusedAssets() { }

    /// <summary>Names are shown through <paramref name="shortName"/> (the test's own labels for long user names).</summary>
    public List<string> Plan(Func<string, string> shortName) => items.Select(i => i is GallerySlimeRowData r
        ? "[" + string.Join(", ", r.elements.Select(e => e == SlimeUIElement.EmptyElement ? "" : shortName(e.name))) + (r.elements.Count == 1 ? ", —" : "") + "]"
        : (string)i).ToList();
}
