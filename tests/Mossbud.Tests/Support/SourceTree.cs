using System.Text.RegularExpressions;

namespace Mossbud.Tests.Support;

/// <summary>
/// The C# sources of the repository, read for the architecture rules: each file's code with
/// comments and text literals blanked out, the type names it declares and the names it uses.
/// </summary>
sealed partial class SourceTree
{
    public sealed record SourceFile(string Path, string Relative, string Code)
    {
        /// <summary>The types declared in the file (nested ones too), with their modifiers.</summary>
        public IEnumerable<(string name, string modifiers)> Declarations =>
            DeclarationRx().Matches(Code).Select(m => (m.Groups["name"].Value, m.Groups["mods"].Value));

        /// <summary>
        /// The capitalised names the code uses as it would use a type: member access after a dot and
        /// the names that member declarations give ("Vector3 Direction { get; }") do not count.
        /// </summary>
        public IEnumerable<string> Names => NameRx().Matches(Code)
            .Where(m => UsedAsType(Code, m.Index))
            .Select(m => m.Value).Distinct();
    }

    static bool UsedAsType(string code, int at)
    {
        int i = at - 1;
        while (i >= 0 && char.IsWhiteSpace(code[i])) i--;
        if (i < 0) return true;
        char c = code[i];
        if (c == '.') return false;                                  // a member: x.Name
        bool spaced = i < at - 1;
        if (spaced && c is ']' or '?' or '>' or '*') return false;  // a declared name: int[] Name, Foo? Name
        if (!char.IsLetterOrDigit(c) && c != '_') return true;
        int end = i + 1;
        while (i >= 0 && (char.IsLetterOrDigit(code[i]) || code[i] == '_')) i--;
        return Keywords.Contains(code[(i + 1)..end]);               // after a keyword it is a type; after a type it is a declared name
    }

    static readonly HashSet<string> Keywords = new(StringComparer.Ordinal)
    {
        "abstract", "as", "case", "checked", "class", "const", "default", "delegate", "enum", "event", "explicit", "extern",
        "file", "fixed", "in", "interface", "internal", "is", "implicit", "namespace", "new", "not", "or", "and", "out",
        "override", "params", "partial", "private", "protected", "public", "readonly", "record", "ref", "required", "return",
        "sealed", "static", "struct", "throw", "typeof", "nameof", "sizeof", "unsafe", "using", "virtual", "volatile", "when",
        "where", "with", "yield", "await", "else", "global", "operator", "this", "base", "var",
    };

    public static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d is not null && !File.Exists(System.IO.Path.Combine(d.FullName, "Mossbud.sln"))) d = d.Parent;
        return d?.FullName ?? throw new DirectoryNotFoundException("Mossbud.sln not found above the test output");
    }

    /// <summary>The sources under a folder of the repository (build output left out), paths relative to that folder with '/'.</summary>
    public static List<SourceFile> Read(string folder)
    {
        var root = System.IO.Path.Combine(RepoRoot(), folder);
        var sep = System.IO.Path.DirectorySeparatorChar;
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{sep}obj{sep}") && !f.Contains($"{sep}bin{sep}"))
            .Select(f => new SourceFile(f, System.IO.Path.GetRelativePath(root, f).Replace(sep, '/'), Strip(File.ReadAllText(f))))
            .OrderBy(f => f.Relative, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The code without comments, text and character literals (each replaced by an empty one).</summary>
    public static string Strip(string code) => LiteralOrCommentRx().Replace(code, m =>
        m.Value.StartsWith("//", StringComparison.Ordinal) || m.Value.StartsWith("/*", StringComparison.Ordinal) ? " " : "\"\"");

    // Raw strings ("""..."""), verbatim and interpolated strings, plain strings, chars, then comments.
    [GeneratedRegex("\"\"\"[\\s\\S]*?\"\"\"|\\$*@?\"(?:[^\"\\\\\\n]|\\\\.|\"\")*\"|'(?:[^'\\\\\\n]|\\\\.)+'|//[^\\n]*|/\\*[\\s\\S]*?\\*/")]
    private static partial Regex LiteralOrCommentRx();

    [GeneratedRegex(@"(?<mods>(?:\b(?:public|internal|private|protected|static|sealed|abstract|partial|readonly|file|ref)\s+)*)\b(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?)\s+(?<name>[A-Z]\w*)")]
    private static partial Regex DeclarationRx();

    [GeneratedRegex(@"(?<![\w])[A-Z]\w*")]
    private static partial Regex NameRx();
}
