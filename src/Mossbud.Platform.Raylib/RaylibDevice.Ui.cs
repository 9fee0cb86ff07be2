using System.Numerics;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Mossbud.Platform.Raylib;

/// <summary>The UI device: textured triangles through rlgl, text in the game's font, scissor clips.</summary>
public sealed partial class RaylibDevice : IUiDevice
{
    const int RlQuads = 0x0007;
    const int BatchVertices = 3 * 1024;
    readonly Stack<Rect> clipStack = new();

    public void DrawTriangles(Texture texture, ReadOnlySpan<UiVertex> vertices)
    {
        if (texture is not Mossbud.Platform.Texture2D t2 || texture.IsDestroyed || vertices.Length < 3) return;
        var gpu = Upload(t2);
        for (int start = 0; start + 2 < vertices.Length; start += BatchVertices)
        {
            int count = Math.Min(BatchVertices, vertices.Length - start) / 3 * 3;
            // Each triangle goes in as a quad with its last corner doubled: the batch then stays in the
            // quad mode text and textures use, and the texture set before Begin holds.
            Rlgl.CheckRenderBatchLimit(count / 3 * 4);
            Rlgl.SetTexture(gpu.Id);
            Rlgl.Begin(RlQuads);
            for (int i = start; i < start + count; i += 3)
            {
                ref readonly var a = ref vertices[i];
                ref readonly var b = ref vertices[i + 1];
                ref readonly var c = ref vertices[i + 2];
                // Raylib culls clockwise triangles (as seen on screen): keep the winding it draws.
                var cross = (b.Position.X - a.Position.X) * (c.Position.Y - a.Position.Y) - (b.Position.Y - a.Position.Y) * (c.Position.X - a.Position.X);
                Emit(a);
                if (cross < 0) { Emit(b); Emit(c); Emit(c); } else { Emit(c); Emit(b); Emit(b); }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    static void Emit(in UiVertex v)
    {
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    public void DrawTextRun(string text, Vector2 position, float size, bool bold, Color color, float rotation = 0f)
    {
        if (string.IsNullOrEmpty(text) || size <= 0.5f) return;
        var font = fonts.Get(size * Scale, bold, text);
        R.DrawTextPro(font, text, position, Vector2.Zero, rotation, size, size * 0.02f, ToRaylib(color));
    }

    public Vector2 MeasureTextRun(string text, float size, bool bold)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        // Measured with the font of the logical size, whatever the render scale: lines then wrap
        // the same in the window as in a screenshot (which renders at the logical size).
        return R.MeasureTextEx(fonts.Measuring(size, bold, text), text, size, size * 0.02f);
    }

    public void PushClip(Rect rect)
    {
        if (clipStack.Count > 0) rect = UiSystem.Intersect(clipStack.Peek(), rect);
        clipStack.Push(rect);
        ApplyClip(rect);
    }

    public void PopClip()
    {
        if (clipStack.Count == 0) return;
        clipStack.Pop();
        if (clipStack.Count == 0) R.EndScissorMode();
        else ApplyClip(clipStack.Peek());
    }

    void ApplyClip(Rect r)
    {
        var (x, y, w, h) = ToTarget(r);
        R.BeginScissorMode(x, y, w, h);
    }
}
