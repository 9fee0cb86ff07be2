using System.Globalization;
using System.Numerics;
using System.Text;

namespace Mossbud.Platform;

public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }
public enum VerticalWrapMode { Truncate = 0, Overflow = 1, Ellipsis = 2 }

/// <summary>
/// Lays out a text in lines: the rich-text subset (<c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>,
/// <c>&lt;size=N&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;br&gt;</c>, <c>&lt;sprite name=X&gt;</c>),
/// word wrapping in a width, alignment and vertical overflow. Units are the text's local units,
/// x to the right and y down from the top of the box.
/// </summary>
public sealed class TextLayout
{
    public struct Run
    {
        public string text;
        public float x, size;
        public bool bold;
        public Color color;
        /// <summary>False when the run takes the text's own colour (drawn with the colour of the moment).</summary>
        public bool explicitColor;
        /// <summary>An inline picture instead of text (its width is one text size).</summary>
        public string? sprite;
        public float width;
    }

    public sealed class Line
    {
        public readonly List<Run> runs = new();
        public float width, height, ascent, y;
    }

    public readonly List<Line> lines = new();
    public float width, height;

    struct Style { public float size; public bool bold; public Color color; public bool explicitColor; }

    struct Token
    {
        public string text;       // a word, a space, or empty for breaks and sprites
        public Style style;
        public bool isSpace, isBreak;
        public string? sprite;
    }

    static readonly ThreadLocal<List<Token>> tokenCache = new(() => new List<Token>());

    /// <summary>Lays out <paramref name="text"/> in a box of <paramref name="boxWidth"/> (wrapping when asked).</summary>
    public static TextLayout Build(string text, float size, bool bold, Color color, bool richText, bool wrap, float boxWidth,
        float lineSpacing, ITextMeasurer m) =>
        Build(text, size, bold, color, richText, wrap, boxWidth, lineSpacing, m, null);

    /// <summary>
    /// Lays out the text into <paramref name="into"/> when given (its lines are reused), else into a
    /// new layout. A text that changes every so often (a coin counter) is laid out again without
    /// allocating when it has no markup and is one word.
    /// </summary>
    public static TextLayout Build(string text, float size, bool bold, Color color, bool richText, bool wrap, float boxWidth,
        float lineSpacing, ITextMeasurer m, TextLayout? into)
    {
        var layout = into ?? new TextLayout();
        layout.Clear();
        var tokens = tokenCache.Value!;
        tokens.Clear();
        text ??= "";
        var style = new Style { size = size, bold = bold, color = color };
        if ((!richText || !text.Contains('<')) && !text.Contains('\r')) TokenizePlain(text, style, tokens);
        else Tokenize(text, style, richText, tokens);

        var line = layout.NewLine();
        float x = 0;
        foreach (var t in tokens)
        {
            if (t.isBreak) { Finish(layout, ref line, ref x, size, lineSpacing); continue; }
            float w = t.sprite is not null ? t.style.size * 1.1f : m.MeasureTextRun(t.text, t.style.size, t.style.bold).X;
            if (t.isSpace)
            {
                if (line.runs.Count == 0 && layout.lines.Count > 0 && wrap) continue; // no leading space on a wrapped line
                line.runs.Add(new Run { text = t.text, x = x, size = t.style.size, bold = t.style.bold, color = t.style.color, explicitColor = t.style.explicitColor, width = w });
                x += w;
                continue;
            }
            if (wrap && x + w > boxWidth + 0.01f && line.runs.Count > 0 && HasWord(line))
                Finish(layout, ref line, ref x, size, lineSpacing);
            line.runs.Add(new Run { text = t.text, x = x, size = t.style.size, bold = t.style.bold, color = t.style.color, explicitColor = t.style.explicitColor, sprite = t.sprite, width = w });
            x += w;
        }
        Finish(layout, ref line, ref x, size, lineSpacing, last: true);
        float y = 0;
        foreach (var l in layout.lines)
        {
            l.y = y;
            y += l.height;
            layout.width = MathF.Max(layout.width, l.width);
        }
        layout.height = y;
        return layout;
    }

    /// <summary>Ends a line: trailing spaces do not count towards its width, and its height is its largest run's.</summary>
    static void Finish(TextLayout layout, ref Line line, ref float x, float size, float lineSpacing, bool last = false)
    {
        while (line.runs.Count > 0 && line.runs[^1].sprite is null && string.IsNullOrWhiteSpace(line.runs[^1].text))
            line.runs.RemoveAt(line.runs.Count - 1);
        line.width = line.runs.Count == 0 ? 0 : line.runs[^1].x + line.runs[^1].width;
        float maxSize = size;
        bool any = false;
        foreach (var r in line.runs) { maxSize = any ? MathF.Max(maxSize, r.size) : r.size; any = true; }
        line.ascent = maxSize;
        line.height = maxSize * 1.2f * lineSpacing;
        layout.lines.Add(line);
        x = 0;
        if (!last) line = layout.NewLine();
    }

    // Lines of earlier layouts into this one, kept for the next.
    readonly List<Line> spareLines = new();

    void Clear()
    {
        foreach (var l in lines)
        {
            l.runs.Clear();
            l.width = l.height = l.ascent = l.y = 0;
            spareLines.Add(l);
        }
        lines.Clear();
        width = height = 0;
    }

    Line NewLine()
    {
        if (spareLines.Count == 0) return new Line();
        var l = spareLines[^1];
        spareLines.RemoveAt(spareLines.Count - 1);
        return l;
    }

    /// <summary>
    /// The tokens of a text without markup: what <see cref="Tokenize"/> makes of it, with each word
    /// cut from the text itself (a text of one word is its own token, nothing new).
    /// </summary>
    static void TokenizePlain(string text, Style style, List<Token> tokens)
    {
        int start = -1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n' || c == ' ' || c == '\t')
            {
                AddWord(text, ref start, i, style, tokens);
                tokens.Add(c == '\n' ? new Token { isBreak = true, style = style } : new Token { text = " ", isSpace = true, style = style });
                continue;
            }
            if (start < 0) start = i;
            // Long CJK-free words still break at hyphens and slashes.
            if (c == '-' || c == '/') AddWord(text, ref start, i + 1, style, tokens);
        }
        AddWord(text, ref start, text.Length, style, tokens);
    }

    static void AddWord(string text, ref int start, int end, Style style, List<Token> tokens)
    {
        if (start < 0) return;
        tokens.Add(new Token { text = start == 0 && end == text.Length ? text : text.Substring(start, end - start), style = style });
        start = -1;
    }

    static bool HasWord(Line l)
    {
        foreach (var r in l.runs) if (r.sprite is not null || !string.IsNullOrWhiteSpace(r.text)) return true;
        return false;
    }

    static void Tokenize(string text, Style baseStyle, bool rich, List<Token> tokens)
    {
        var styles = new Stack<Style>();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int boldDepth = 0;
        var cur = baseStyle;
        var sb = new StringBuilder();
        void FlushWord()
        {
            if (sb.Length == 0) return;
            tokens.Add(new Token { text = sb.ToString(), style = cur });
            sb.Clear();
        }
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n') { FlushWord(); tokens.Add(new Token { isBreak = true, style = cur }); continue; }
            if (c == '\r') continue;
            if (c == ' ' || c == '\t')
            {
                FlushWord();
                tokens.Add(new Token { text = " ", isSpace = true, style = cur });
                continue;
            }
            if (rich && c == '<')
            {
                int end = text.IndexOf('>', i + 1);
                if (end > i)
                {
                    var tag = text.Substring(i + 1, end - i - 1).Trim();
                    if (ApplyTag(tag, ref cur, baseStyle, colors, sizes, ref boldDepth, tokens, FlushWord))
                    {
                        i = end;
                        continue;
                    }
                }
            }
            sb.Append(c);
            // Long CJK-free words still break at hyphens and slashes.
            if (c == '-' || c == '/') FlushWord();
        }
        FlushWord();
        _ = styles;
    }

    static bool ApplyTag(string tag, ref Style cur, Style baseStyle, Stack<Color> colors, Stack<float> sizes, ref int boldDepth,
        List<Token> tokens, Action flush)
    {
        var lower = tag.ToLowerInvariant();
        switch (lower)
        {
            case "b": flush(); boldDepth++; cur.bold = true; return true;
            case "/b": flush(); boldDepth = Math.Max(0, boldDepth - 1); cur.bold = boldDepth > 0 || baseStyle.bold; return true;
            case "i": case "/i": case "u": case "/u": flush(); return true; // drawn upright: the font has no italic cut
            case "br": case "br/": case "br /": flush(); tokens.Add(new Token { isBreak = true, style = cur }); return true;
            case "/color":
                flush();
                cur.color = colors.Count > 0 ? colors.Pop() : baseStyle.color;
                cur.explicitColor = colors.Count > 0;
                return true;
            case "/size": flush(); cur.size = sizes.Count > 0 ? sizes.Pop() : baseStyle.size; return true;
        }
        if (lower.StartsWith("color="))
        {
            var v = tag[6..].Trim('"', '\'', ' ');
            if (!Color.TryParseHex(v, out var col) && !TryNamedColor(v, out col)) return false;
            flush();
            colors.Push(cur.color);
            cur.color = new Color(col.R, col.G, col.B, col.A);
            cur.explicitColor = true;
            return true;
        }
        if (lower.StartsWith("size="))
        {
            var v = tag[5..].Trim('"', '\'', ' ');
            bool percent = v.EndsWith('%');
            if (percent) v = v[..^1];
            if (v.EndsWith("px")) v = v[..^2];
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var sz) || sz <= 0) return false;
            flush();
            sizes.Push(cur.size);
            cur.size = percent ? baseStyle.size * sz / 100f : sz;
            return true;
        }
        if (lower.StartsWith("sprite"))
        {
            var rest = tag[6..].Trim();
            string? name = null;
            var idx = rest.IndexOf("name=", StringComparison.OrdinalIgnoreCase);
            if (idx >= 0) name = rest[(idx + 5)..].Split(' ')[0].Trim('"', '\'');
            else if (rest.StartsWith('=')) name = rest[1..].Trim('"', '\'', ' ');
            if (string.IsNullOrEmpty(name)) return false;
            flush();
            tokens.Add(new Token { text = "", sprite = name, style = cur });
            return true;
        }
        return false;
    }

    static bool TryNamedColor(string name, out Color c)
    {
        switch (name.ToLowerInvariant())
        {
            case "white": c = Color.White; return true;
            case "black": c = Color.Black; return true;
            case "red": c = Color.Red; return true;
            case "green": c = Color.Green; return true;
            case "blue": c = Color.Blue; return true;
            case "yellow": c = Color.Yellow; return true;
            case "grey": case "gray": c = Color.Gray; return true;
            case "orange": c = new Color(1f, 0.65f, 0f); return true;
            default: c = Color.White; return false;
        }
    }

    /// <summary>The text with its markup removed (what a reader sees).</summary>
    public string PlainText()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < lines.Count; i++)
        {
            if (i > 0) sb.Append('\n');
            foreach (var r in lines[i].runs) sb.Append(r.text);
        }
        return sb.ToString();
    }
}
