using Raylib_cs;

namespace Mossbud.Platform.Raylib;

/// <summary>
/// The game's TrueType font (DejaVu Sans when the machine has it, Raylib's built-in font otherwise),
/// rasterised at a few sizes with Latin accents, each size picked for the text size asked for.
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
        list.AddRange(new[] { 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2605, 0x2606, 0x2665, 0x2713, 0x2715, 0x2190, 0x2192 });
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var f in loaded.Values) Raylib_cs.Raylib.UnloadFont(f);
        loaded.Clear();
    }
}
