using System.Runtime.InteropServices;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Mossbud.Platform.Raylib;

/// <summary>
/// The render scale: the passes draw in logical pixels (<see cref="Width"/> by <see cref="Height"/>)
/// while the screen target has as many pixels as the window shows, so a half-size window rasterises
/// a quarter of the pixels. Positions are scaled by the model-view matrix, viewports and clips here.
/// The screen target is a render texture, or the window's own framebuffer when the frame fills the
/// window exactly (<see cref="AttachWindow"/>): the frame then needs no copy to be shown.
/// </summary>
public sealed partial class RaylibDevice
{
    /// <summary>Device pixels per logical pixel of the screen target (1 draws at the logical size).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Makes <paramref name="target"/> (the logical screen at <paramref name="scale"/>) the screen and this the world device of the world.</summary>
    public void AttachScreen(RenderTexture2D target, float scale = 1f)
    {
        screenTarget = target;
        windowSize = null;
        Scale = scale;
        WorldGraphics.Device = this;
    }

    /// <summary>
    /// Makes the window's framebuffer (<paramref name="width"/> by <paramref name="height"/> pixels, the
    /// logical screen at <paramref name="scale"/>) the screen: the host begins and ends the drawing.
    /// </summary>
    public void AttachWindow(int width, int height, float scale)
    {
        screenTarget = null;
        windowSize = (width, height);
        Scale = scale;
        WorldGraphics.Device = this;
    }

    /// <summary>The window's pixels while the frame is drawn straight into the window.</summary>
    (int w, int h)? windowSize;

    /// <summary>Starts drawing a frame into the screen target (the window's drawing is begun by the host).</summary>
    public void BeginFrame()
    {
        if (screenTarget is { } s) R.BeginTextureMode(s);
        else if (windowSize is null) return;
        ApplyScreenScale();
    }

    /// <summary>Ends drawing into the screen target.</summary>
    public void EndFrame()
    {
        if (screenTarget is not null) R.EndTextureMode();
        else Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Scales logical pixels to the screen target's; a texture-mode start resets the matrix, so every start calls this.</summary>
    void ApplyScreenScale()
    {
        if (Scale != 1f) Rlgl.Scalef(Scale, Scale, 1f);
    }

    int TargetWidth => screenTarget is { } s ? s.Texture.Width : windowSize?.w ?? Width;
    int TargetHeight => screenTarget is { } s ? s.Texture.Height : windowSize?.h ?? Height;

    /// <summary>A logical rectangle in the screen target's pixels.</summary>
    (int x, int y, int w, int h) ToTarget(Rect r)
    {
        int x = (int)MathF.Floor(r.X * Scale), y = (int)MathF.Floor(r.Y * Scale);
        int w = Math.Max(0, (int)MathF.Ceiling(r.XMax * Scale) - x), h = Math.Max(0, (int)MathF.Ceiling(r.YMax * Scale) - y);
        return (x, y, w, h);
    }

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    static extern void GlFinish();

    /// <summary>Draws what is batched and waits for the renderer, so a frame report sees where the time went.</summary>
    public void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        if (glMissing) return;
        try { GlFinish(); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { glMissing = true; }
    }
}
