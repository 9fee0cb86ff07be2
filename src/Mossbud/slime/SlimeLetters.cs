using System.Globalization;
using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>
/// The text labels of decoration copies: a kind whose mesh is the letter tile carries one letter per
/// copy, the letter of its material variant (variant b shows letter min(b, count − 1) of the kind's
/// letters, "ABC" when it has none). Each letter is a glyph texture drawn over the tile's face by a
/// label material shared by every copy of that variant.
/// </summary>
public static class SlimeLetters
{
    /// <summary>The mesh of decoration copies that carry a letter.</summary>
    public const string LetterMesh = "Letter";
    public const string DefaultLetters = "ABC";
    const int GlyphSize = 128;

    static readonly Dictionary<string, Texture2D> glyphs = new(StringComparer.Ordinal);
    static SlimeLetters() => World.Created += _ => glyphs.Clear();

    /// <summary>Whether the copies of a kind carry a letter.</summary>
    public static bool CarriesLetters(DecoElement deco) => deco.childObject?.Name == LetterMesh;

    /// <summary>The letter of variant <paramref name="variant"/>: a whole text element of the kind's letters.</summary>
    public static string LetterOf(string? letters, int variant)
    {
        var text = string.IsNullOrEmpty(letters) ? DefaultLetters : letters;
        var elements = StringInfo.GetTextElementEnumerator(text);
        string last = "";
        int i = 0;
        while (elements.MoveNext())
        {
            last = (string)elements.Current;
            if (i++ == variant) return last;
        }
        return last;
    }

    /// <summary>The label material of one variant: the letter's glyph over the tile, drawn in the tile's queue.</summary>
    public static Material LabelMaterial(string letter, int renderQueue)
    {
        if (!glyphs.TryGetValue(letter, out var tex))
            glyphs[letter] = tex = GlyphPainter.Paint(letter, GlyphSize, "letter-" + letter);
        var m = new Material(Shader.UnlitTransparent) { Name = "LetterLabel", RenderQueue = renderQueue };
        m.MainTexture = tex;
        m.Color = Color.White;
        m.SetFloat(ShaderProperties.Cutoff, 0.05f);
        return m;
    }
}
