using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Mossbud.Platform;

/// <summary>
/// The text table screens read: key to text for the current language (English by default).
/// Texts may hold positional tokens ("{0}") and named ones ("{coins}"). A missing key answers the
/// fallback, or the key itself. Global tokens ("{CURRENT_LEVEL}") are named values a screen sets
/// once; every formatted text and every <see cref="LocalizedText"/> takes their current value.
/// </summary>
public sealed class LocalizationTable
{
    readonly Dictionary<string, Dictionary<string, string>> languages = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, object?> tokens = new(StringComparer.Ordinal);

    /// <summary>Raised when a global token changes.</summary>
    public event Action? TokensChanged;

    /// <summary>The global tokens by name.</summary>
    public IReadOnlyDictionary<string, object?> Tokens => tokens;

    /// <summary>Sets a global token; texts that hold "{name}" show the value from now on.</summary>
    public void SetToken(string name, object? value)
    {
        if (tokens.TryGetValue(name, out var old) && Equals(old, value)) return;
        tokens[name] = value;
        TokensChanged?.Invoke();
    }

    public string Language { get; set; } = "en";

    public event Action? LanguageChanged;

    public IEnumerable<string> Languages => languages.Keys;

    public void Set(string key, string text, string? language = null)
    {
        var lang = language ?? Language;
        if (!languages.TryGetValue(lang, out var d)) languages[lang] = d = new Dictionary<string, string>(StringComparer.Ordinal);
        d[key] = text;
    }

    /// <summary>Reads a JSON object of key to text into a language; bad JSON is logged and skipped.</summary>
    public int LoadJson(string json, string language, Logger? log = null)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the table must be an object of key to text");
            int n = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) { Set(p.Name, p.Value.GetString()!, language); n++; }
            return n;
        }
        catch (JsonException ex)
        {
            log?.Error($"Localisation table for '{language}' is not valid: {ex.Message}");
            return 0;
        }
    }

    public bool Has(string key) => Lookup(key) is not null;

    string? Lookup(string key)
    {
        if (languages.TryGetValue(Language, out var d) && d.TryGetValue(key, out var t)) return t;
        if (!Language.Equals("en", StringComparison.OrdinalIgnoreCase) && languages.TryGetValue("en", out var en) && en.TryGetValue(key, out t)) return t;
        return null;
    }

    /// <summary>The text of a key; <paramref name="fallback"/> (or the key) when it has none.</summary>
    public string Translate(string key, string? fallback = null) => Lookup(key) ?? fallback ?? key;

    /// <summary>The text with "{0}", "{1}"... and the global tokens replaced.</summary>
    public string Format(string key, params object?[] args) => FormatText(Translate(key), args, tokens);

    /// <summary>The text with named tokens ("{coins}") replaced, then the global ones.</summary>
    public string Format(string key, IReadOnlyDictionary<string, object?> named) =>
        FormatText(FormatText(Translate(key), Array.Empty<object?>(), named), Array.Empty<object?>(), tokens);

    /// <summary>A text with the global tokens replaced.</summary>
    public string WithTokens(string text) => FormatText(text, Array.Empty<object?>(), tokens);

    public void SetLanguage(string language)
    {
        if (Language == language) return;
        Language = language;
        LanguageChanged?.Invoke();
    }

    /// <summary>Replaces "{N}" and "{name}" tokens; unknown tokens stay as they are, "{{" and "}}" are literal braces.</summary>
    public static string FormatText(string text, object?[] args, IReadOnlyDictionary<string, object?>? named)
    {
        if (text.IndexOf('{') < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '{' && i + 1 < text.Length && text[i + 1] == '{') { sb.Append('{'); i++; continue; }
            if (c == '}' && i + 1 < text.Length && text[i + 1] == '}') { sb.Append('}'); i++; continue; }
            if (c != '{') { sb.Append(c); continue; }
            int end = text.IndexOf('}', i + 1);
            if (end < 0) { sb.Append(text, i, text.Length - i); break; }
            var token = text.Substring(i + 1, end - i - 1);
            var colon = token.IndexOf(':');
            var name = colon >= 0 ? token[..colon] : token;
            var fmt = colon >= 0 ? token[(colon + 1)..] : null;
            object? value = null;
            bool have = false;
            if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var idx) && idx < args.Length) { value = args[idx]; have = true; }
            else if (named is not null && named.TryGetValue(name, out value)) have = true;
            if (!have) { sb.Append(text, i, end - i + 1); i = end; continue; }
            sb.Append(value is IFormattable f ? f.ToString(fmt, CultureInfo.CurrentCulture) : value?.ToString());
            i = end;
        }
        return sb.ToString();
    }
}

/// <summary>Static access to the current world's text table.</summary>
public static class Localization
{
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, LocalizationTable> tables = new();

    public static LocalizationTable Table => tables.GetValue(World.Current, _ => new LocalizationTable());

    public static string Get(string key, string? fallback = null) => Table.Translate(key, fallback);
    public static string Format(string key, params object?[] args) => Table.Format(key, args);
    public static string Format(string key, IReadOnlyDictionary<string, object?> tokens) => Table.Format(key, tokens);
}

/// <summary>Keeps a text element showing the translation of a key (and follows language changes).</summary>
public sealed class LocalizedText : Component
{
    public string key = "";
    public string? fallback;
    public object?[] args = Array.Empty<object?>();
    Text? text;

    protected override void OnEnable()
    {
        text = GetComponent<Text>();
        Localization.Table.LanguageChanged += Refresh;
        Localization.Table.TokensChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (!World.HasCurrent) return;
        Localization.Table.LanguageChanged -= Refresh;
        Localization.Table.TokensChanged -= Refresh;
    }

    public void Set(string newKey, string? newFallback = null, params object?[] newArgs)
    {
        key = newKey; fallback = newFallback; args = newArgs;
        Refresh();
    }

    public void Refresh()
    {
        if (text is null) return;
        var table = Localization.Table;
        text.text = LocalizationTable.FormatText(table.Translate(key, fallback), args, table.Tokens);
    }
}
