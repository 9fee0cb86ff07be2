/*
 * Searches the C# files under src and tools, leaving out bin and obj, as plain text, so a mention
 * in a comment or string also fails the test.
 */
namespace Mossbud.Tests.Slime;

public class SlimeSourceTests
{
    [Fact]
    public void No_source_uses_the_unsafe_general_deserializer()
    {
        // Climbs from the test output folder to the one holding the solution file; null means no
        // ancestor has it.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d is not null && !File.Exists(Path.Combine(d.FullName, "Mossbud.sln"))) d = d.Parent;
        Assert.NotNull(d);
        var banned = "Binary" + "Formatter";
        var offenders = new[] { "src", "tools" }
            .SelectMany(top => Directory.EnumerateFiles(Path.Combine(d!.FullName, top), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Where(f => File.ReadAllText(f).Contains(banned))
            .ToList();
        Assert.Empty(offenders);
    }
}
