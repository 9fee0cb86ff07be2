using Raylib_cs;

namespace Mossbud.Platform.Raylib;

/// <summary>
/// The game's TrueType font (DejaVu Sans when the machine has it, Raylib's built-in font otherwise),
/// rasterised at a few sizes with Latin accents, each size picked for the text size asked for. Other
/// characters (a Hebrew or Arabic slime label, say) are added the first time a text uses them: the
/// sizes are rasterised again with them, once.
/// </summary>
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
    readonly string? regularPath = Candidates.FirstOrDefault(File.Exists);
    readonly string? boldPath = BoldCandidates.FirstOrDefault(File.Exists);
    static int[]? codepoints;

    /// <summary>Characters beyond the base set that texts have used; the atlases are rebuilt when one is new.</summary>
    static readonly HashSet<int> extra = new();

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
        bool added = false;
        foreach (var c in text)
        {
            if (c < 384 || char.IsSurrogate(c) || IsBase(c) || extra.Count >= MaxExtraGlyphs) continue;
            if (extra.Add(c)) added = true;
        }
        if (!added) return;
        codepoints = null;
        // Glyphs already queued in the batch use the old atlas: draw them before it goes.
        Rlgl.DrawRenderBatchActive();
        Dispose();
    }

    static bool IsBase(char c) => Array.IndexOf(BaseExtras, (int)c) >= 0;

    static readonly int[] BaseExtras = { 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2605, 0x2606, 0x2665, 0x2713, 0x2715, 0x2190, 0x2192 };

    public bool HasTrueType => regularPath is not null;

    public Font Get(float size, bool bold = false)
    {
        var path = bold ? boldPath ?? regularPath : regularPath;
        if (path is null) return Raylib_cs.Raylib.GetFontDefault();
        int pick = Sizes[^1];
        foreach (var s in Sizes) if (s >= size * 0.9f) { pick = s; break; }
        var key = (pick, bold && boldPath is not null);
        if (loaded.TryGetValue(key, out var f)) return f;
        codepoints ??= MakeCodepoints();
        f = Raylib_cs.Raylib.LoadFontEx(path, pick, codepoints, codepoints.Length);
        Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        loaded[key] = f;
        return f;
    }

    static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);   // Latin-1 and Latin Extended-A
        list.AddRange(BaseExtras);
        list.AddRange(extra.Order());
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var f in loaded.Values) Raylib_cs.Raylib.UnloadFont(f);
        loaded.Clear();
    }
}
