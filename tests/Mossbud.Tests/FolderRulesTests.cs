using System.Text.RegularExpressions;
using Mossbud.Tests.Support;

namespace Mossbud.Tests;

/// <summary>
/// How the game's folders may meet: the shared place (common/) names nothing of the game's
/// subsystems, and no folder reaches into another's internals (names a type that is not public
/// there). Subsystems otherwise meet by the Parts' own static names or through their seams.
/// </summary>
public partial class FolderRulesTests
{
    const string Common = "common";

    internal sealed record Source(string Relative, string Code);

    static string FolderOf(string relative) => relative.Contains('/') ? relative[..relative.IndexOf('/')] : "";

    /// <summary>Every broken rule: "file: name (folder)" for a name the file may not use.</summary>
    internal static List<string> Violations(IReadOnlyList<Source> files)
    {
        // Top-level types by name, with their folder and whether they are public; a name two folders declare is left out.
        var declared = new Dictionary<string, (string folder, bool isPublic)>(StringComparer.Ordinal);
        var ambiguous = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in files)
            foreach (var (name, isPublic) in TopLevelTypes(f.Code))
            {
                var folder = FolderOf(f.Relative);
                if (declared.TryGetValue(name, out var known) && known.folder != folder) ambiguous.Add(name);
                else declared[name] = (folder, isPublic);
            }
        var found = new List<string>();
        foreach (var f in files)
        {
            var folder = FolderOf(f.Relative);
            foreach (var name in NameRx().Matches(f.Code).Select(m => m.Value).Distinct())
            {
                if (ambiguous.Contains(name) || !declared.TryGetValue(name, out var d) || d.folder == folder) continue;
                if (!d.isPublic) found.Add($"{f.Relative}: {name} (not public in {d.folder}/)");
                else if (folder == Common && d.folder != "") found.Add($"{f.Relative}: {name} ({d.folder}/)");
            }
        }
        return found;
    }

    /// <summary>The types a file declares at namespace level, and whether each is public.</summary>
    static IEnumerable<(string name, bool isPublic)> TopLevelTypes(string code)
    {
        int level = FileScopedNamespaceRx().IsMatch(code) ? 0 : 1;
        var marks = DeclarationRx().Matches(code).Select(m => (m.Index, m)).ToList();
        int depth = 0, next = 0;
        for (int i = 0; i < code.Length && next < marks.Count; i++)
        {
            if (i == marks[next].Index)
            {
                var m = marks[next++].m;
                if (depth == level && !m.Groups["mods"].Value.Contains("file")) yield return (m.Groups["name"].Value, m.Groups["mods"].Value.Contains("public"));
            }
            if (code[i] == '{') depth++;
            else if (code[i] == '}') depth--;
        }
    }

    [GeneratedRegex(@"^\s*namespace\s+[\w.]+\s*;", RegexOptions.Multiline)]
    private static partial Regex FileScopedNamespaceRx();

    [GeneratedRegex(@"(?<mods>(?:\b(?:public|internal|private|protected|static|sealed|abstract|partial|readonly|file|ref|unsafe)\s+)*)\b(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?)\s+(?<name>[A-Z]\w*)")]
    private static partial Regex DeclarationRx();

    [GeneratedRegex(@"\b[A-Z]\w*")]
    private static partial Regex NameRx();

    [Fact]
    public void The_game_folders_meet_only_as_the_rules_allow()
    {
        var files = SourceTree.Read("src/Mossbud").Select(f => new Source(f.Relative, f.Code)).ToList();
        Assert.Empty(Violations(files));
    }

    static Source S(string path, string code) => new(path, SourceTree.Strip(code));

    [Fact]
    public void The_rules_catch_a_common_helper_naming_a_subsystem_and_a_foreign_internal_type()
    {
        var files = new[]
        {
            S("common/Helper.cs", "namespace Mossbud.Common;\npublic static class Helper { static object a = AppManager.Instance; }"),
            S("app/AppManager.cs", "namespace Mossbud.App;\npublic sealed class AppManager { object p = UserData.instance; object h = Helper.X; }"),
            S("profile/UserData.cs", "namespace Mossbud.Profile;\npublic sealed class UserData { object a = AppManager.Instance; object s = Secret.X; }"),
            S("slime/Secret.cs", "namespace Mossbud.Slime;\nstatic class Secret { // UserData in a comment\n public static int X; class Nested { } }"),
            S("slime/Slimer.cs", "namespace Mossbud.Slime;\npublic sealed class Slimer { int x = Secret.X; string s = \"UserData\"; }"),
        };
        Assert.Equal(new[]
        {
            "common/Helper.cs: AppManager (app/)",
            "profile/UserData.cs: Secret (not public in slime/)",
        }, Violations(files));
    }
}
