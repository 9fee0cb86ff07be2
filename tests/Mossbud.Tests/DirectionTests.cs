using Mossbud.Tests.Support;

namespace Mossbud.Tests;

/// <summary>
/// The game's subsystems stand in one order (docs/architecture.md): a subsystem uses those below it,
/// and reaches one above it only through a seam it declares itself. A reference upwards is a fault
/// unless it is on <see cref="Allowed"/>, with the reason it has to be there.
/// </summary>
public class DirectionTests
{
    /// <summary>The subsystems from the bottom up; one rank may hold two that never name each other.</summary>
    internal static readonly string[][] Order =
    {
        new[] { "common" },
        new[] { "sdk" },
        new[] { "shell kit" },
        new[] { "slime" },
        new[] { "profile" },
        new[] { "pet" },
        new[] { "gallery" },
        new[] { "creator" },
        new[] { "quest" },
        new[] { "minigames" },
        new[] { "ads" },
        new[] { "app shell" },
        new[] { "scenes" },
        new[] { "entry" },
    };

    /// <summary>The subsystem a game source file belongs to, from its path under src/Mossbud.</summary>
    internal static string SubsystemOf(string relative)
    {
        if (!relative.Contains('/')) return "entry";
        var parts = relative.Split('/');
        if (parts[0] != "app") return parts[0];
        return parts.Length > 2 && parts[1] is "Ui" or "Audio" or "Vfx" ? "shell kit" : "app shell";
    }

    /// <summary>The references upwards that stay, "from -> to", each with its reason.</summary>
    internal static readonly Dictionary<string, string> Allowed = new()
    {
        // The app root, the game flow and the start-up list are the static names every screen reaches
        // (AppManager.Instance, its analytics and scenes, FlowManager's scene names and CloseAll,
        // MustInit.Item for the panels the start-up list initialises), and the developer alerts and the
        // first version installed (DebugPanel.ShowDevAlert, VersionManager.IsFirstVersionBefore).
        ["shell kit -> app shell"] = "the common canvas's quit popup reports to the app root's analytics and its key brings the developer overlay back; the back key asks the app root",
        ["ads -> app shell"] = "the ad helper takes the app's ids and the first-run keys from the app root; the message popup is built by the common UI's builder",
        ["creator -> app shell"] = "the app root (analytics, sharing, busy panel), the start-up list, the flow's scene names, the gift link's version check",
        ["gallery -> app shell"] = "the app root, the start-up list, the developer alert, the shell's UI kit",
        ["minigames -> app shell"] = "the app root and the flow (the frame's scenes and ads), the app's games seam the frame installs, the games menu's social links bar",
        ["pet -> app shell"] = "the app root, the start-up list, the flow's scene names, the rating popup after the onboarding",
        ["profile -> app shell"] = "the app root, the start-up list, the first version installed (old saves' defaults), the settings popup's policy links, the developer alert, the shell's UI kit",
        ["quest -> app shell"] = "the app root (scenes, analytics, the busy panel) and the shell's UI kit",

        // Ads and rewarded offers go through the ad manager and AdFlow, the one place that paces them.
        ["shell kit -> ads"] = "the safe-area resizers leave room for the banner's height (AdManager.BannerHeightTop/Bottom)",
        ["creator -> ads"] = "the creator's rewarded offers and interstitials",
        ["gallery -> ads"] = "the chest's, the card packs' and the gallery's rewarded offers",
        ["minigames -> ads"] = "the games' continue offers and interstitials; the games menu shows the cross-promotion campaigns",
        ["pet -> ads"] = "the rooms' and the bottom bar's rewarded offers",
        ["profile -> ads"] = "the reward panels' and the store's rewarded offers; the consent gate tells the ad manager",
        ["quest -> ads"] = "the quest's tips and summary offer rewarded ads",

        // The consent gate's stored answers decide what analytics, tracking and the permission requests may do.
        ["sdk -> profile"] = "the consent gate's answers (GatePanel.IsCoppaChild, ReadyForAnalytics, IsSenior, the age and personalisation answers) that analytics, tracking and the permission requests obey",

        // The profile's rules open the gallery's screens and show its cards by their static names.
        ["profile -> gallery"] = "the economics modes open the gallery and card packs; the level-up shows the new-item cards",
        ["gallery -> quest"] = "the gallery's quest seam starts a level from a source (QuestStartSource)",
    };

    /// <summary>Each reference from a subsystem to a higher one: "from -> to" with the files and names that make it.</summary>
    internal static SortedDictionary<string, SortedSet<string>> Upwards(IReadOnlyList<SourceTree.SourceFile> files, Func<string, string> subsystemOf)
    {
        var rank = new Dictionary<string, int>();
        for (int r = 0; r < Order.Length; r++) foreach (var s in Order[r]) rank[s] = r;
        var declared = new Dictionary<string, string>(StringComparer.Ordinal);
        var ambiguous = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in files)
            foreach (var (name, _) in FolderRulesTests.TopLevelTypes(f.Code))
            {
                var s = subsystemOf(f.Relative);
                if (declared.TryGetValue(name, out var known) && known != s) ambiguous.Add(name);
                else declared[name] = s;
            }
        var found = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var f in files)
        {
            var from = subsystemOf(f.Relative);
            // A member the file declares ("const string Pill") is its own, not a type of another subsystem.
            var members = FolderRulesTests.MemberRx().Matches(f.Code).Select(m => m.Groups["name"].Value).ToHashSet(StringComparer.Ordinal);
            foreach (var name in f.Names)
            {
                if (members.Contains(name) && !UsedPlainlyAsType(f.Code, name)) continue;
                if (ambiguous.Contains(name) || !declared.TryGetValue(name, out var to) || to == from) continue;
                if (rank[to] < rank[from]) continue;
                var pair = $"{from} -> {to}";
                if (!found.TryGetValue(pair, out var uses)) found[pair] = uses = new SortedSet<string>(StringComparer.Ordinal);
                uses.Add($"{f.Relative}: {name}");
            }
        }
        return found;
    }

    /// <summary>
    /// Whether a name the file also gives a member of its own is used as a type somewhere: declaring
    /// something of it ("GatePanel gatePanel;"), made, or as a type argument.
    /// </summary>
    static bool UsedPlainlyAsType(string code, string name) => System.Text.RegularExpressions.Regex.IsMatch(code,
        $@"(?<![\w.])(?:{name}\??\s+[A-Za-z_]\w*\s*[;=,)({{]|(?<=\b(?:new|typeof|is|as)\s*\(?\s*){name}\b|(?<=<\s*){name}\s*[>,])");

    [Fact]
    public void A_subsystem_names_one_above_it_only_where_the_list_allows()
    {
        var found = Upwards(SourceTree.Read("src/Mossbud"), SubsystemOf);
        var unlisted = found.Where(p => !Allowed.ContainsKey(p.Key)).Select(p => $"{p.Key}: {string.Join(", ", p.Value)}").ToList();
        var stale = Allowed.Keys.Where(k => !found.ContainsKey(k)).ToList();
        Assert.True(unlisted.Count == 0, "References upwards not on the list:\n" + string.Join("\n", unlisted));
        Assert.True(stale.Count == 0, "Listed references that no longer exist (take them off the list):\n" + string.Join("\n", stale));
    }

    static SourceTree.SourceFile F(string relative, string code) => new(relative, relative, SourceTree.Strip(code));

    [Fact]
    public void The_direction_rule_sees_names_upwards_and_leaves_members_and_names_downwards()
    {
        var files = new[]
        {
            F("slime/Slimer.cs", "namespace Mossbud.Slime;\npublic sealed class Slimer { object e = new SlimeUIElement(); // AppManager in a comment\n }"),
            F("gallery/SlimeUIElement.cs", "namespace Mossbud.Gallery;\npublic struct SlimeUIElement { object s = Slimer.Instance; }"),
            F("common/UiArt.cs", "namespace Mossbud.Common;\npublic static class UiArt { public const string Pill = \"UI/Pill\"; static string p = Pill; }"),
            F("pet/Pill.cs", "namespace Mossbud.Pet;\npublic sealed class Pill { }"),
            F("app/Ui/CommonUIManager.cs", "namespace Mossbud.App;\npublic sealed class CommonUIManager { public static GatePanel? GatePanel; }"),
            F("profile/GatePanel.cs", "namespace Mossbud.Profile;\npublic sealed class GatePanel { }"),
            F("app/AppManager.cs", "namespace Mossbud.App;\npublic sealed class AppManager { object g = new GatePanel(); }"),
        };
        var found = Upwards(files, SubsystemOf);
        Assert.Equal(new[] { "shell kit -> profile", "slime -> gallery" }, found.Keys);
        Assert.Equal(new[] { "app/Ui/CommonUIManager.cs: GatePanel" }, found["shell kit -> profile"]);
    }
}
