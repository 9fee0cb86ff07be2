/*
 * Guards rules about the source code by reading it as text: the window library stays behind the
 * program entry, the engine does not name game types, and a preference key is written out once.
 * SourceTree.Read supplies the files, a collector such as GameNamesInEngine or KeysNamedTwice
 * turns them into a list of offences, and the test expects that list to be empty. The two
 * collectors are also run on small made-up files with known offences, because a collector that
 * found nothing would otherwise pass unnoticed.
 */
using Mossbud.Tests.Support;

namespace Mossbud.Tests;

public class ArchitectureTests
{
    [Fact]
    public void Only_the_program_entry_reaches_the_window_backend()
    {
        // This is a plain text search, so a mention in a comment or a string counts as an offence
        // too.
        var offenders = SourceTree.Read("src/Mossbud")
            .Where(f => f.Relative != "Program.cs")
            .Where(f => File.ReadAllText(f.Path) is var t && (t.Contains("Raylib_cs") || t.Contains("Mossbud.Platform.Raylib")))
            .Select(f => f.Relative);
        Assert.Empty(offenders);
        Assert.DoesNotContain(SourceTree.Read("src/Mossbud.Platform"), f => File.ReadAllText(f.Path).Contains("Raylib_cs"));
    }

    /// <summary>The names of an assembly's top-level types (a nested type is reached through its outer one).</summary>
    static IEnumerable<string> TopLevelTypeNames(System.Reflection.Assembly a) => a.GetTypes()
        .Where(t => !t.IsNested && !t.Name.Contains('<') && t.Namespace is not null && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
        .Select(t => t.Name.Split('`')[0]);

    /// <summary>Where an engine file names one of the game's types: in code, comments or texts (a lookup by name counts).</summary>
    internal static List<string> GameNamesInEngine(IEnumerable<string> gameTypes, IEnumerable<string> engineNames, IEnumerable<(string file, string text)> engine)
    {
        var own = engineNames.ToHashSet();
        // Names the engine declares itself are taken out first, since a bare word in the text does
        // not tell whose type it means.
        var game = gameTypes.Where(n => !own.Contains(n)).ToHashSet();
        // The pattern takes whole words that start with a capital, so "Slimery" is not a hit for
        // "Slimer". Distinct works within one file: a name is reported once per file however often
        // it occurs there.
        return engine.SelectMany(f => System.Text.RegularExpressions.Regex.Matches(f.text, @"\b[A-Z]\w*").Select(m => m.Value)
            .Where(game.Contains).Distinct().Select(n => $"{f.file}: {n}")).ToList();
    }

    /// <summary>Every name an assembly declares: its types, nested ones too, and their members.</summary>
    static IEnumerable<string> DeclaredNames(System.Reflection.Assembly a)
    {
        // Private members are included because their names stand in the engine's text as well.
        // DeclaredOnly leaves inherited members to the type that declares them.
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic |
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
        foreach (var t in a.GetTypes())
        {
            // Reflection names a generic type with its arity, as in List`1. The source text has no
            // such ending, so it is cut off.
            yield return t.Name.Split('`')[0];
            foreach (var m in t.GetMembers(all)) yield return m.Name;
        }
    }

    [Fact]
    public void The_engine_names_no_type_of_the_game()
    {
        // A game type whose name the engine also gives to something of its own cannot be told apart here.
        var engineNames = DeclaredNames(typeof(Mossbud.Platform.World).Assembly).Concat(DeclaredNames(typeof(Mossbud.Platform.Raylib.RaylibHost).Assembly));
        // The same two engine projects whose declared names were gathered above; a project added
        // to one list belongs in the other.
        var engine = SourceTree.Read("src/Mossbud.Platform").Concat(SourceTree.Read("src/Mossbud.Platform.Raylib")).Select(f => (f.Relative, File.ReadAllText(f.Path)));
        Assert.Empty(GameNamesInEngine(TopLevelTypeNames(typeof(GameBoot).Assembly), engineNames, engine));
    }

    [Fact]
    public void The_engine_rule_sees_a_game_type_in_code_comments_and_lookups_by_name()
    {
        var files = new[]
        {
            ("Core/World.cs", "class World { object s = Slimer.Instance; }"),
            ("Core/Input.cs", "// the Slimer reads fingers\nclass Input { }"),
            ("Core/Find.cs", "class Find { object t = System.Type.GetType(\"Mossbud.Slime.Slimer\"); }"),
            ("Core/Clean.cs", "class Clean { World w; Slimery s; }"),
        };
        // Clean.cs adds nothing: World is among the engine's own names and Slimery is a different
        // word. The order is that of the files given.
        Assert.Equal(new[] { "Core/World.cs: Slimer", "Core/Input.cs: Slimer", "Core/Find.cs: Slimer" },
            GameNamesInEngine(new[] { "Slimer", "World" }, new[] { "World", "Input", "Find", "Clean" }, files));
    }
}

public partial class PreferenceKeyTests
{
    /// <summary>
    /// Captures the key when it is a string literal right after the opening bracket. A call that
    /// passes a constant, such as Prefs.HasKey(FIRST_RUN_TIME_KEY), does not match and so is not
    /// counted as writing the key out.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"(?:Prefs\.(?:Get|Set)(?:Int|Float|String)|Prefs\.HasKey|Prefs\.DeleteKey|(?:Set|Get|TryGet)PrefsDate|SubPrefsDateHours)\(\s*""([^""]+)""")]
    private static partial System.Text.RegularExpressions.Regex LiteralKeyRx();

    /// <summary>
    /// Finds string constants with KEY in capitals in their name and captures the value, not the
    /// name.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"const\s+string\s+\w*KEY\w*\s*=\s*""([^""]+)""")]
    private static partial System.Text.RegularExpressions.Regex KeyConstantRx();

    [System.Text.RegularExpressions.GeneratedRegex(@"//[^\n]*|/\*[\s\S]*?\*/")]
    private static partial System.Text.RegularExpressions.Regex CommentRx();

    /// <summary>Each preference key written out more than once: a key literal used twice, or two key constants of one value.</summary>
    internal static List<string> KeysNamedTwice(IEnumerable<(string file, string text)> files)
    {
        var literals = new List<(string key, string file)>();
        var constants = new List<(string key, string file)>();
        foreach (var (file, text) in files)
        {
            // Comments go first, so that a key mentioned in one is not counted. The space put in
            // their place keeps the code on either side from running together.
            var code = CommentRx().Replace(text, " ");
            literals.AddRange(LiteralKeyRx().Matches(code).Select(m => (m.Groups[1].Value, file)));
            constants.AddRange(KeyConstantRx().Matches(code).Select(m => (m.Groups[1].Value, file)));
        }
        // Literals and constants are joined before grouping, so a literal that repeats the value
        // of a constant is reported too.
        var named = literals.Concat(constants).GroupBy(x => x.key).Where(g => g.Count() > 1);
        // A file is listed once for each occurrence, which is why a pair within one file shows its
        // path twice. Ordinal sorting keeps the result independent of the culture.
        return named.Select(g => $"\"{g.Key}\": " + string.Join(", ", g.Select(x => x.file))).OrderBy(x => x, StringComparer.Ordinal).ToList();
    }

    [Fact]
    public void Every_preference_key_is_written_out_once()
    {
        var files = SourceTree.Read("src/Mossbud").Select(f => (f.Relative, File.ReadAllText(f.Path)));
        Assert.Empty(KeysNamedTwice(files));
    }

    [Fact]
    public void The_key_rule_sees_a_literal_used_twice_and_a_constant_repeated_elsewhere()
    {
        var files = new[]
        {
            ("app/A.cs", "const string FIRST_RUN_TIME_KEY = \"FirstRunTime\"; void F() { Prefs.SetInt(\"Rating\", 1); Prefs.GetInt(\"Rating\", 0); Prefs.HasKey(FIRST_RUN_TIME_KEY); }"),
            ("ads/B.cs", "const string FIRST_RUN_TIME_KEY = \"FirstRunTime\"; // Prefs.SetInt(\"Once\", 1) in a comment\n void G() { Prefs.SetInt(\"Once\", 1); }"),
        };
        // "Once" stands in B.cs twice, but one of the two is in a comment, so its count is 1 and
        // it is not listed.
        Assert.Equal(new[] { "\"FirstRunTime\": app/A.cs, ads/B.cs", "\"Rating\": app/A.cs, app/A.cs" }, KeysNamedTwice(files));
    }
}
