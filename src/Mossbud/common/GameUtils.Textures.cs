using Mossbud.Platform;

namespace Mossbud.Common;

public static partial class GameUtils
{
    /// <summary>
    /// Renders <paramref name="cam"/> once into <paramref name="resTx"/> (or a new ARGB texture of
    /// the size), drawing only <paramref name="layerNames"/> when given; the camera's mask and target
    /// are restored afterwards.
    /// </summary>
    public static Texture2D RenderToTexture(Camera cam, int width, int height, IEnumerable<string>? layerNames = null, Texture2D? resTx = null)
    {
        ArgumentNullException.ThrowIfNull(cam);
        if (resTx is not null && (resTx.Width != width || resTx.Height != height))
            throw new InvalidOperationException("resTx dimensions differ from specified width / height");
        resTx ??= new Texture2D(width, height, TextureFormat.ARGB32, false);
        int mask = cam.CullingMask;
        if (layerNames is not null) cam.CullingMask = GetCullingMask(layerNames);
        var rt = RenderTexture.GetTemporary(width, height, 24);
        var previous = RenderTexture.Active;
        try
        {
            cam.TargetTexture = rt;
            cam.Render();
        }
        finally
        {
            cam.TargetTexture = null;
            cam.CullingMask = mask;
        }
        RenderTexture.Active = rt;
        try
        {
            resTx.ReadPixels(new Rect(0, 0, width, height), 0, 0);
            resTx.Apply();
        }
        finally
        {
            RenderTexture.Active = previous;
            RenderTexture.ReleaseTemporary(rt);
        }
        return resTx;
    }

    /// <summary>The culling mask with one bit per layer name; a name that is no layer sets bit 31.</summary>
    public static int GetCullingMask(IEnumerable<string> layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames) mask |= 1 << (LayerMask.NameToLayer(name) & 31);
        return mask;
    }

    /// <summary>A new screen-sized picture of what a copy of <paramref name="cam"/> (the main camera when none) sees, on black.</summary>
    public static Texture2D? CaptureFrame(Camera? cam = null)
    {
        cam ??= Camera.Main;
        if (cam is null) return null;
        var copyObject = new GameObject("CaptureCamera");
        var copy = copyObject.AddComponent<Camera>();
        copy.CopyFrom(cam);
        copy.ClearFlags = CameraClearFlags.SolidColor;
        copy.BackgroundColor = new Color(0, 0, 0, 1);
        copy.Enabled = false;
        int w = World.Current.Screen.Width, h = World.Current.Screen.Height;
        var rt = RenderTexture.GetTemporary(w, h, 24);
        var previous = RenderTexture.Active;
        var tex = new Texture2D(w, h, TextureFormat.RGB24, false) { Name = "Frame" };
        try
        {
            copy.TargetTexture = rt;
            copy.Render();
            RenderTexture.Active = rt;
            tex.ReadPixels(new Rect(0, 0, w, h), 0, 0);
            tex.Apply();
        }
        finally
        {
            copy.TargetTexture = null;
            EngineObject.DestroyImmediate(copyObject);
            RenderTexture.Active = previous;
            RenderTexture.ReleaseTemporary(rt);
        }
        return tex;
    }

    /// <summary>A new readable texture with the same pixels and name.</summary>
    public static Texture2D TextureToReadable(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var result = new Texture2D(texture.Width, texture.Height, TextureFormat.RGBA32, true) { Name = texture.Name };
        switch (texture)
        {
            case Texture2D t2:
                Array.Copy(t2.RawPixels, result.RawPixels, result.RawPixels.Length);
                break;
            case RenderTexture rt:
                var previous = RenderTexture.Active;
                RenderTexture.Active = rt;
                try { result.ReadPixels(new Rect(0, 0, rt.Width, rt.Height), 0, 0); }
                finally { RenderTexture.Active = previous; }
                break;
        }
        result.Apply();
        return result;
    }

    /// <summary>
    /// A copy of the texture's pixels (rows from the bottom): what <see cref="TextureToReadable"/>
    /// holds, without making a texture around them for a picture that is read straight away.
    /// </summary>
    public static Color32[] ReadablePixels(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return texture is Texture2D t2 ? t2.GetPixels32() : TextureToReadable(texture).RawPixels;
    }

    /// <summary>A new texture of the new size, sampled nearest-pixel; the source is left with point filtering.</summary>
    public static Texture2D ResizeTexture(Texture source, int newWidth, int newHeight)
    {
        ArgumentNullException.ThrowIfNull(source);
        source.FilterMode = FilterMode.Point;
        var readable = source as Texture2D ?? TextureToReadable(source);
        var result = readable.Resized(newWidth, newHeight, FilterMode.Point);
        result.FilterMode = FilterMode.Bilinear;
        result.Name = "";
        if (!ReferenceEquals(readable, source)) EngineObject.DestroyImmediate(readable);
        return result;
    }

    /// <summary>Paints a square of (2 size + 1)² pixels centred on (x, y) and uploads the texture.</summary>
    public static void SetPixelArea(Texture2D tx, float x, float y, Color c, int size = 0)
    {
        int xi = (int)x, yi = (int)y;
        for (int i = xi - size; i <= xi + size; i++)
            for (int j = yi - size; j <= yi + size; j++)
                tx.SetPixel(i, j, c);
        tx.Apply();
    }

    public static void SetPixelArea(Texture2D tx, System.Numerics.Vector2 position, Color c, int size = 0) =>
        SetPixelArea(tx, position.X, position.Y, c, size);
}
