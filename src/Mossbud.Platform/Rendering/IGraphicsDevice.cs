using System.Numerics;

namespace Mossbud.Platform;

/// <summary>
/// The drawing surface a host gives the renderer: the logical screen, in pixels with the origin at
/// the top-left corner and y down (the renderer converts from screen space). Hosts implement the
/// further device interfaces of the UI and world renderers on the same object.
/// </summary>
public interface IGraphicsDevice
{
    int Width { get; }
    int Height { get; }

    void Clear(Color color);

    void FillRect(Rect rect, Color color);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, float size, Color color);

    Vector2 MeasureText(string text, float size);

    /// <summary>
    /// Draws part of a texture: <paramref name="uv"/> in texture coordinates (0 to 1, origin
    /// bottom-left), <paramref name="dest"/> in device pixels, rotated by <paramref name="rotation"/>
    /// degrees clockwise about the centre of <paramref name="dest"/>.
    /// </summary>
    void DrawTexture(Texture texture, Rect uv, Rect dest, Color tint, float rotation = 0f);

    /// <summary>Waits until everything drawn so far is on the target (frame timing only; a device that draws at once does nothing).</summary>
    void Finish() { }

    /// <summary>Sends a texture to the GPU ahead of its first draw (a device without one does nothing).</summary>
    void Prepare(Texture texture) { }
}
