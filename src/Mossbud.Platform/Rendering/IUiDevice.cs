using System.Numerics;

namespace Mossbud.Platform;

/// <summary>A corner of a UI triangle: a device pixel position, a texture coordinate (origin bottom-left) and a colour.</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color32 Color;

    public UiVertex(Vector2 position, Vector2 uv, Color32 color) { Position = position; Uv = uv; Color = color; }
}

/// <summary>Measures text in the game's font (pixels at a given size).</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of one line of text.</summary>
    Vector2 MeasureTextRun(string text, float size, bool bold);
}

/// <summary>
/// What the UI renderer needs of a drawing device, in device pixels (origin top-left, y down):
/// textured triangles, lines of text in the game's font, and nested rectangular clips.
/// </summary>
public interface IUiDevice : ITextMeasurer
{
    /// <summary>Draws a list of triangles (three vertices each) with a texture.</summary>
    void DrawTriangles(Texture texture, ReadOnlySpan<UiVertex> vertices);

    /// <summary>Draws a line of text with its top-left corner at <paramref name="position"/>, turned <paramref name="rotation"/> degrees clockwise about that corner.</summary>
    void DrawTextRun(string text, Vector2 position, float size, bool bold, Color color, float rotation = 0f);

    /// <summary>Limits drawing to a rectangle (intersected with the current clip) until <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);

    void PopClip();
}

/// <summary>A stand-in measurer for headless runs: DejaVu-like average glyph widths.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public Vector2 MeasureTextRun(string text, float size, bool bold)
    {
        float w = 0;
        foreach (var c in text)
            w += c == ' ' ? 0.32f : char.IsUpper(c) ? 0.68f : char.IsDigit(c) ? 0.64f : "il.,:;'!|".Contains(c) ? 0.3f : 0.58f;
        return new Vector2(w * size * (bold ? 1.08f : 1f), size * 1.17f);
    }
}
