using Raylib_cs;

namespace Mossbud.Platform.Raylib;

/// <summary>
/// The game's TrueType font (DejaVu Sans when the machine has it, Raylib's built-in font otherwise),
/// rasterised at a few sizes with Latin accents, each size picked for the text size asked for. Other
/// characters (a Hebrew or Arabic slime label, say) are added the first time a text uses them: the
/// sizes are rasterised again with them, once.
/// </summary>
/// <remarks>
/// Text is measured at the logical size but drawn at the window's, so a size may only ever be
/// measured: such a size keeps the glyphs' metrics alone (<see cref="Measuring"/>), not the atlas, which
/// for the largest bold size is 4096 by 2048 texels. A size that is drawn gets its atlas; Raylib's
/// copy of each glyph's pixels, kept beside it for drawing into images, is freed (nothing draws text
/// into images). Both measure alike: the metrics are the ones the atlas is made from.
/// The two large sizes start with ASCII alone and take accented Latin letters when a text first uses
/// one: all of Latin-1 and Latin Extended-A at 96 pixels bold fills a 2048 by 2048 atlas, ASCII a
/// quarter of it. A glyph looks and measures the same whichever atlas it is packed in.
/// </remarks>
sealed class FontCache : IDisposable
{
    static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
    };

    static readonly string[] BoldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    };

    static readonly int[] Sizes = { 24, 48, 96, 160 };

    readonly Dictionary<(int size, bool bold), Font> loaded = new();
    /// <summary>Sizes loaded for measuring only: the glyphs' metrics, no atlas (freed here, not by Raylib's UnloadFont).</summary>
    readonly Dictionary<(int size, bool bold), Font> measuring = new();
    readonly string? regularPath = Candidates.FirstOrDefault(File.Exists);
    readonly string? boldPath = BoldCandidates.FirstOrDefault(File.Exists);
    static int[]? codepoints;
    static int[]? largeCodepoints;

    /// <summary>Sizes above this start without Latin-1 and Latin Extended-A (see the remarks).</summary>
    const int LargeSize = 48;

    /// <summary>Characters beyond the base set that texts have used; the atlases are rebuilt when one is new.</summary>
    static readonly HashSet<int> extra = new();

    /// <summary>Latin-1 and Latin Extended-A letters texts have used, which the large sizes add when one is new.</summary>
    static readonly HashSet<int> latinUsed = new();

    /// <summary>Keeps the atlases bounded whatever a label holds.</summary>
    const int MaxExtraGlyphs = 1024;

    /// <summary>A size for this text, rasterised with every character it uses.</summary>
    public Font Get(float size, bool bold, string text)
    {
        Require(text);
        return Get(size, bold);
    }

    /// <summary>Adds the text's characters outside the base set; when one is new the atlases are dropped and made again on use.</summary>
    void Require(string text)
    {
        bool added = false, latinAdded = false;
        foreach (var c in text)
        {
            if (c < 160) continue;
            if (c < 384)
            {
                if (latinUsed.Add(c)) latinAdded = true;
                continue;
            }
            if (char.IsSurrogate(c) || IsBase(c) || extra.Count >= MaxExtraGlyphs) continue;
            if (extra.Add(c)) added = true;
        }
        if (!added && !latinAdded) return;
        // Glyphs already queued in the batch use the old atlas: draw them before it goes.
        Rlgl.DrawRenderBatchActive();
        largeCodepoints = null;
        if (added)
        {
            codepoints = null;
            Dispose();
            return;
        }
        DropLarge(loaded, UnloadFont);
        DropLarge(measuring, FreeMetrics);
    }

    static readonly Action<Font> UnloadFont = Raylib_cs.Raylib.UnloadFont;

    static void DropLarge(Dictionary<(int size, bool bold), Font> fonts, Action<Font> free)
    {
        foreach (var key in fonts.Keys.Where(k => k.size > LargeSize).ToList())
        {
            free(fonts[key]);
            fonts.Remove(key);
        }
    }

    static bool IsBase(char c) => Array.IndexOf(BaseExtras, (int)c) >= 0;

    static readonly int[] BaseExtras = { 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2605, 0x2606, 0x2665, 0x2713, 0x2715, 0x2190, 0x2192 };

    public bool HasTrueType => regularPath is not null;

    /// <summary>A size to draw this text with (its atlas loaded), with every character it uses.</summary>
    public Font Get(float size, bool bold = false)
    {
        var path = PathFor(bold);
        if (path is null) return Raylib_cs.Raylib.GetFontDefault();
        var key = KeyFor(size, bold);
        if (loaded.TryGetValue(key, out var f)) return f;
        if (measuring.Remove(key, out var metrics)) FreeMetrics(metrics);
        var points = CodepointsFor(key.size);
        f = Raylib_cs.Raylib.LoadFontEx(path, key.size, points, points.Length);
        Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        FreeGlyphImages(f);
        loaded[key] = f;
        return f;
    }

    /// <summary>A size to measure this text with: the drawn size when it is loaded, else its metrics alone.</summary>
    public Font Measuring(float size, bool bold, string text)
    {
        Require(text);
        var path = PathFor(bold);
        if (path is null) return Raylib_cs.Raylib.GetFontDefault();
        var key = KeyFor(size, bold);
        if (loaded.TryGetValue(key, out var f) || measuring.TryGetValue(key, out f)) return f;
        if (!LoadMetrics(path, key.size, CodepointsFor(key.size), out f)) return Get(size, bold);
        measuring[key] = f;
        return f;
    }

    string? PathFor(bool bold) => bold ? boldPath ?? regularPath : regularPath;

    (int size, bool bold) KeyFor(float size, bool bold)
    {
        int pick = Sizes[^1];
        foreach (var s in Sizes) if (s >= size * 0.9f) { pick = s; break; }
        return (pick, bold && boldPath is not null);
    }

    /// <summary>
    /// The font as <see cref="Raylib_cs.Raylib.LoadFontEx"/> makes it, without rasterising an atlas:
    /// each glyph's rectangle has its bitmap's size (what the atlas would give it), the bitmaps are
    /// freed, and the texture is Raylib's default one, which measuring only checks is there.
    /// </summary>
    static unsafe bool LoadMetrics(string path, int size, int[] points, out Font font)
    {
        font = default;
        int dataSize = 0;
        var data = Raylib_cs.Raylib.LoadFileData(path, ref dataSize);
        if (data is null) return false;
        GlyphInfo* glyphs;
        fixed (int* cp = points) glyphs = Raylib_cs.Raylib.LoadFontData(data, dataSize, size, cp, points.Length, FontType.Default);
        Raylib_cs.Raylib.UnloadFileData(data);
        if (glyphs is null) return false;
        var recs = (Rectangle*)Raylib_cs.Raylib.MemAlloc((uint)(points.Length * sizeof(Rectangle)));
        for (int i = 0; i < points.Length; i++)
        {
            recs[i] = new Rectangle(0, 0, glyphs[i].Image.Width, glyphs[i].Image.Height);
            Raylib_cs.Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        font = new Font
        {
            BaseSize = size,
            GlyphCount = points.Length,
            GlyphPadding = 4,
            Texture = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Recs = recs,
            Glyphs = glyphs,
        };
        return true;
    }

    static unsafe void FreeMetrics(Font f)
    {
        Raylib_cs.Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
        Raylib_cs.Raylib.MemFree(f.Recs);
    }

    /// <summary>Frees Raylib's CPU copy of each glyph (kept for drawing text into images, which nothing does).</summary>
    static unsafe void FreeGlyphImages(Font f)
    {
        if (f.Glyphs is null || f.Texture.Id == Raylib_cs.Raylib.GetFontDefault().Texture.Id) return;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            Raylib_cs.Raylib.UnloadImage(f.Glyphs[i].Image);
            f.Glyphs[i].Image = default;
        }
    }

    static int[] CodepointsFor(int size) =>
        size > LargeSize ? largeCodepoints ??= MakeCodepoints(large: true) : codepoints ??= MakeCodepoints(large: false);

    static int[] MakeCodepoints(bool large)
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        if (large) list.AddRange(latinUsed.Order());
        else for (int c = 160; c < 384; c++) list.Add(c);   // Latin-1 and Latin Extended-A
        list.AddRange(BaseExtras);
        list.AddRange(extra.Order());
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var f in loaded.Values) Raylib_cs.Raylib.UnloadFont(f);
        loaded.Clear();
        foreach (var f in measuring.Values) FreeMetrics(f);
        measuring.Clear();
    }
}
