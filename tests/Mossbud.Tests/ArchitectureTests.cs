namespace Mossbud.Tests;

public class ArchitectureTests
{
    static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d is not null && !File.Exists(Path.Combine(d.FullName, "Mossbud.sln"))) d = d.Parent;
        return d?.FullName ?? throw new DirectoryNotFoundException("Mossbud.sln not found above the test output");
    }

    [Fact]
    public void Only_the_program_entry_reaches_the_window_backend()
    {
        var root = RepoRoot();
        var game = Path.Combine(root, "src", "Mossbud");
        var offenders = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && Path.GetFileName(f) != "Program.cs")
            .Where(f => File.ReadAllText(f) is var t && (t.Contains("Raylib_cs") || t.Contains("Mossbud.Platform.Raylib")))
            .ToList();
        Assert.Empty(offenders);

        var platform = Path.Combine(root, "src", "Mossbud.Platform");
        Assert.DoesNotContain(Directory.EnumerateFiles(platform, "*.cs", SearchOption.AllDirectories),
            f => File.ReadAllText(f).Contains("Raylib_cs"));
    }
}
