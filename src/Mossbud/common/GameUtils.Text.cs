using System.Collections;
using System.Globalization;
using System.Text;
using Mossbud.Platform;

namespace Mossbud.Common;

public static partial class GameUtils
{
    /// <summary>The padding character of Base64, trimmed off by the URL-safe form.</summary>
    public static readonly char[] base64Padding = { '=' };

    // ---------------------------------------------------------------- number lists

    /// <summary>
    /// The integers of a delimited list, in order. Entries that are not 32-bit decimal integers
    /// (empty ones, "3.5", "x", out of range) are skipped.
    /// </summary>
    public static List<int> SplitToInts(string sNumbers, char delimiter = ',')
    {
        ArgumentNullException.ThrowIfNull(sNumbers);
        var result = new List<int>();
        foreach (var piece in sNumbers.Split(delimiter))
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
                result.Add(v);
        return result;
    }

    /// <summary>
    /// The floats of a delimited list, in order, read in the invariant number format with every
    /// number style ("0.5", " 1e-1", "(2)", "-3"); entries that do not read or overflow are skipped.
    /// </summary>
    public static List<float> SplitToFloats(string sNumbers, char delimiter = ',')
    {
        ArgumentNullException.ThrowIfNull(sNumbers);
        var result = new List<float>();
        foreach (var piece in sNumbers.Split(delimiter))
        {
            if (!float.TryParse(piece, NumberStyles.Any, CultureInfo.InvariantCulture, out var v)) continue;
            // The parser answers infinity for a number past the float range: that is not a value.
            if (float.IsInfinity(v) && !piece.Contains(NumberFormatInfo.InvariantInfo.PositiveInfinitySymbol, StringComparison.Ordinal))
                continue;
            result.Add(v);
        }
        return result;
    }

    /// <summary>
    /// The entry at <paramref name="index"/> clamped into the list (a per-level table read at a level);
    /// the default (0, or none) for a missing or empty list.
    /// </summary>
    public static T? GetClamped<T>(IReadOnlyList<T>? list, int index)
    {
        if (list is null || list.Count == 0) return default;
        return list[Math.Clamp(index, 0, list.Count - 1)];
    }

    // ---------------------------------------------------------------- Base64 and hash

    /// <summary>Standard Base64 of the UTF-8 bytes of the text.</summary>
    public static string Base64Encode(string plainText) => Convert.ToBase64String(Encoding.UTF8.GetBytes(plainText));

    /// <summary>The UTF-8 text of standard Base64; bytes that are not UTF-8 become replacement characters.</summary>
    public static string Base64Decode(string base64EncodedData) => Encoding.UTF8.GetString(Convert.FromBase64String(base64EncodedData));

    /// <summary>Standard Base64 with "/" written as "_" (safe inside file names); "+" and "=" stay.</summary>
    public static string Base64NoSlashEncode(string plainText) => Base64Encode(plainText).Replace('/', '_');

    public static string Base64NoSlashDecode(string base64WithSlashEncodedData) =>
        Base64Decode(base64WithSlashEncodedData.Replace('_', '/'));

    /// <summary>The base64url alphabet ("-" and "_") without padding.</summary>
    public static string Base64UriSafeEncode(byte[] data) =>
        Convert.ToBase64String(data).TrimEnd(base64Padding).Replace('/', '_').Replace('+', '-');

    /// <exception cref="FormatException">Characters outside the alphabet or an impossible length.</exception>
    public static byte[] Base64UriSafeDecode(string base64str)
    {
        var s = base64str.Replace('_', '/').Replace('-', '+');
        switch (s.Length % 4)
        {
            case 2: s += "=="; break;
            case 3: s += "="; break;
        }
        return Convert.FromBase64String(s);
    }

    /// <summary>A 64-bit hash of the text's UTF-16 code units (Knuth's multiplicative hash).</summary>
    public static ulong KnuthHash(string read)
    {
        ulong h = 3074457345618258791UL;
        foreach (char c in read)
        {
            h += c;
            h *= 3074457345618258799UL;
        }
        return h;
    }

    /// <summary>The URL-safe Base64 of the decimal digits of <see cref="KnuthHash"/>: at most 27 characters.</summary>
    public static string Hash(string s) =>
        Base64UriSafeEncode(Encoding.ASCII.GetBytes(KnuthHash(s).ToString(CultureInfo.InvariantCulture)));

    // ---------------------------------------------------------------- links

    /// <summary>
    /// The key/value pairs of a link's query: everything after the first "?", split at "&amp;" and each
    /// pair at its first "=",
    /// percent-decoded with "+" as a space; a later duplicate key wins.
    /// </summary>
    public static Dictionary<string, string> GetUriQueryParams(Uri uri) => GetUriQueryParams(uri.OriginalString);

    public static Dictionary<string, string> GetUriQueryParams(string link)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        int q = link.IndexOf('?');
        if (q < 0) return result;
        foreach (var piece in link[(q + 1)..].Split('&'))
        {
            // only the first "=" splits: a value keeps every character after it, "=" included
            int eq = piece.IndexOf('=');
            var key = Unescape(eq < 0 ? piece : piece[..eq]);
            var value = eq < 0 ? "" : Unescape(piece[(eq + 1)..]);
            result[key] = value;
        }
        return result;

        static string Unescape(string s) => Uri.UnescapeDataString(s).Replace('+', ' ');
    }

    /// <summary>The text without a leading "file://" or "file:".</summary>
    public static string FileUrlToPath(string url)
    {
        if (url.StartsWith("file://", StringComparison.Ordinal)) return url["file://".Length..];
        if (url.StartsWith("file:", StringComparison.Ordinal)) return url["file:".Length..];
        return url;
    }

    // ---------------------------------------------------------------- colours

    /// <summary>
    /// "#RRGGBB" (opaque) or "#RRGGBBAA"; the "#" is optional. Another length is read as the number it
    /// spells, so its last two digits are the alpha.
    /// </summary>
    /// <exception cref="FormatException">Non-hex characters.</exception>
    /// <exception cref="OverflowException">More than eight digits.</exception>
    public static Color HexToColor(string color)
    {
        var s = color.StartsWith('#') ? color[1..] : color;
        if (s.Length == 6) s += "FF";
        uint v = uint.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Color((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    // ---------------------------------------------------------------- other text

    /// <summary>
    /// The text without emoji: characters outside the basic plane are dropped, and with them the
    /// joiners, presentation selectors and characters joined into the same emoji sequence.
    /// </summary>
    public static string RemoveEmojis(string? str)
    {
        if (string.IsNullOrEmpty(str)) return "";
        var sb = new StringBuilder(str.Length);
        bool inEmoji = false, afterJoiner = false;
        int i = 0;
        while (i < str.Length)
        {
            int start = i;
            i = NextTextElement(str, i);
            char first = str[start];
            if (char.IsSurrogate(first))
            {
                inEmoji = true;
                afterJoiner = false;
            }
            else if (inEmoji && first == '\u200D')
            {
                afterJoiner = true;
            }
            else if (inEmoji && first == '\uFE0F')
            {
                afterJoiner = false;
            }
            else if (inEmoji && afterJoiner)
            {
                afterJoiner = false;
            }
            else
            {
                sb.Append(str, start, i - start);
                inEmoji = afterJoiner = false;
            }
        }
        return sb.ToString();
    }

    /// <summary>The end of the text element at <paramref name="i"/>: one character or surrogate pair and its combining marks.</summary>
    static int NextTextElement(string s, int i)
    {
        i += char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? 2 : 1;
        while (i < s.Length)
        {
            var cat = CharUnicodeInfo.GetUnicodeCategory(s, i);
            if (cat is not (UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark))
                break;
            i += char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? 2 : 1;
        }
        return i;
    }

    /// <summary>Every "\r\n", lone "\r" and "\n" becomes one space.</summary>
    public static string ReplaceNewlinesWithSpaces(string s) => s.Replace("\r\n", " ").Replace('\r', ' ').Replace('\n', ' ');

    /// <summary>The items' texts (numbers in the invariant culture) joined with ", ".</summary>
    public static string StringifyList(IEnumerable list) => ", ".Join(list.Cast<object?>());

    /// <summary>The messages of every error inside <paramref name="ae"/>, nested aggregates flattened, joined with ", ".</summary>
    public static string GetAggregatedExceptionMessage(AggregateException ae) =>
        string.Join(", ", ae.Flatten().InnerExceptions.Select(e => e.Message));

    /// <summary>The text of a value as this game writes it: numbers in the invariant culture.</summary>
    internal static string InvariantText(object? o) => Convert.ToString(o, CultureInfo.InvariantCulture) ?? "";
}
