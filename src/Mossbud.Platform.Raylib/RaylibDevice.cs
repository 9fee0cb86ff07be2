using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Mossbud.Platform.Raylib;

/// <summary>
/// Draws the logical screen into its render texture with Raylib (at the window's scale, see RaylibDevice.Frame.cs). The UI and world renderers add their
/// device interfaces to this class in further partial files.
/// </summary>
public sealed partial class RaylibDevice : IGraphicsDevice, IDisposable
{
    readonly FontCache fonts = new();

    public RaylibDevice(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    internal FontCache Fonts => fonts;

    public void Clear(Color color) => Raylib_cs.Raylib.ClearBackground(ToRaylib(color));

    public void FillRect(Rect rect, Color color) =>
        Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), ToRaylib(color));

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        var font = fonts.Get(size * Scale, false, text);
        Raylib_cs.Raylib.DrawTextEx(font, text, position, size, size * 0.02f, ToRaylib(color));
    }

    public Vector2 MeasureText(string text, float size) =>
        Raylib_cs.Raylib.MeasureTextEx(fonts.Measuring(size, false, text), text, size, size * 0.02f);

    public static RColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void Dispose()
    {
        fonts.Dispose();
        ReleaseWorld();
        ReleaseTextures();
    }
}
