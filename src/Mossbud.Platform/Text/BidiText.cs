using System.Text;

namespace Mossbud.Platform;

/// <summary>
/// Turns text from the order it is typed in (logical) into the order it is drawn in (visual), by the
/// Unicode bidirectional algorithm, so that right-to-left labels (Hebrew, Arabic) read correctly on a
/// renderer that draws characters left to right. The reordering is ICU's (the system's ICU library,
/// which .NET's globalisation loads anyway); text without right-to-left characters is returned as it
/// is, without work. When ICU cannot be loaded the text stays in logical order and one warning is logged.
/// </summary>
public static class BidiText
{
    [ProcessWide("what the operating system offers does not change")]
    static bool icuBroken;

    /// <summary>
    /// The text in visual order for one line: the paragraph direction comes from the first strong
    /// character (left to right when there is none), mirrored characters are mirrored. With
    /// <paramref name="arabicIsolatedForms"/> every Arabic letter is also written as its isolated
    /// presentation form (the shape it has standing alone).
    /// </summary>
    public static string ToVisual(string? logical, bool arabicIsolatedForms = false)
    {
        if (string.IsNullOrEmpty(logical)) return logical ?? "";
        var text = arabicIsolatedForms ? ToIsolatedForms(logical) : logical;
        if (!HasRightToLeft(text) || icuBroken) return text;
        try
        {
            using var bidi = new Icu.BiDi();
            bidi.SetPara(text, Icu.BiDi.DEFAULT_LTR, null);
            return bidi.GetReordered(Icu.BiDi.CallReorderingOptions.DO_MIRRORING);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException or FileLoadException)
        {
            icuBroken = true;
            if (World.HasCurrent) Log.Warning("Right-to-left text stays in typing order: ICU is not available (" + e.Message + ")");
            return text;
        }
    }

    /// <summary>The text holds a character of a right-to-left script (Hebrew, Arabic, Syriac, Thaana, N'Ko and their presentation forms).</summary>
    public static bool HasRightToLeft(string text)
    {
        foreach (var c in text)
            if (IsRightToLeftChar(c)) return true;
        return false;
    }

    static bool IsRightToLeftChar(char c) =>
        c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';

    /// <summary>Every Arabic letter replaced by its isolated presentation form; other characters stay.</summary>
    public static string ToIsolatedForms(string text)
    {
        var map = IsolatedForms.Value;
        StringBuilder? sb = null;
        for (int i = 0; i < text.Length; i++)
        {
            if (!map.TryGetValue(text[i], out var form)) continue;
            sb ??= new StringBuilder(text);
            sb[i] = form;
        }
        return sb?.ToString() ?? text;
    }

    /// <summary>
    /// Base letter → isolated form, read from the Unicode compatibility mappings of the presentation
    /// form blocks: each letter's forms are laid out isolated first, so the first form that folds
    /// (NFKC) to a single letter is that letter's isolated form.
    /// </summary>
    static readonly Lazy<Dictionary<char, char>> IsolatedForms = new(() =>
    {
        var map = new Dictionary<char, char>();
        void Scan(int from, int to)
        {
            for (int cp = from; cp <= to; cp++)
            {
                var s = ((char)cp).ToString();
                string folded;
                try { folded = s.Normalize(NormalizationForm.FormKC); }
                catch (ArgumentException) { continue; }
                if (folded.Length == 1 && folded[0] != s[0] && folded[0] is >= '\u0600' and <= '\u06FF')
                    map.TryAdd(folded[0], (char)cp);
            }
        }
        Scan(0xFE80, 0xFEFC); // Presentation Forms-B: the letters of Arabic itself
        Scan(0xFB50, 0xFBFF); // Presentation Forms-A: Persian, Urdu and other extra letters
        return map;
    });
}
