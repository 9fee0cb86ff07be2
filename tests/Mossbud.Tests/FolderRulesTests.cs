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
            // A member of the file's own types, or a member reached through a type of this folder or
            // of common/ ("UiArt.Pill"), is not a type of another folder that happens to share its name.
            var members = MemberRx().Matches(f.Code).Select(m => m.Groups["name"].Value).ToHashSet(StringComparer.Ordinal);
            var names = NameRx().Matches(f.Code)
                .Where(m => !members.Contains(m.Value) && !IsMemberOfNearType(f.Code, m.Index, folder, declared))
                .Select(m => m.Value).Distinct();
            foreach (var name in names)
            {
                if (ambiguous.Contains(name) || !declared.TryGetValue(name, out var d) || d.folder == folder) continue;
                if (!d.isPublic) found.Add($"{f.Relative}: {name} (not public in {d.folder}/)");
                else if (folder == Common && d.folder != "") found.Add($"{f.Relative}: {name} ({d.folder}/)");
            }
        }
        return found;
    }

    /// <summary>Whether the name at <paramref name="at"/> follows "Type." with a type of this folder or of common/.</summary>
    static bool IsMemberOfNearType(string code, int at, string folder, Dictionary<string, (string folder, bool isPublic)> declared)
    {
        if (at == 0 || code[at - 1] != '.') return false;
        int end = at - 1, start = end;
        while (start > 0 && (char.IsLetterOrDigit(code[start - 1]) || code[start - 1] == '_')) start--;
        return start < end && declared.TryGetValue(code[start..end], out var d) && (d.folder == folder || d.folder == Common);
    }

    /// <summary>The types a file declares at namespace level, and whether each is public.</summary>
    internal static IEnumerable<(string name, bool isPublic)> TopLevelTypes(string code)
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

    /// <summary>A constant, field or property declared with a modifier: its name.</summary>
    [GeneratedRegex(@"\b(?:public|internal|private|protected)\s+(?:(?:static|readonly|const|new|override|virtual|required)\s+)*[\w.<>?,\[\] ]+?\s+(?<name>[A-Z]\w*)\s*(?:=|;|\{|=>)")]
    internal static partial Regex MemberRx();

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
            // A member that shares a name with another folder's type is the file's own, or its type's.
            S("common/Look.cs", "namespace Mossbud.Common;\npublic static class Look { public const string Slimer = \"x\"; static string y = Slimer; }"),
            S("common/Kit.cs", "namespace Mossbud.Common;\npublic static class Kit { static string z = Look.Slimer; static object w = Slimer.Instance; }"),
        };
        Assert.Equal(new[]
        {
            "common/Helper.cs: AppManager (app/)",
            "profile/UserData.cs: Secret (not public in slime/)",
            "common/Kit.cs: Slimer (slime/)",
        }, Violations(files));
    }
}
