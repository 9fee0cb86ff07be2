using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using R = Raylib_cs.Raylib;
using GpuTexture = Raylib_cs.Texture2D;

namespace Mossbud.Platform.Raylib;

public sealed partial class RaylibDevice
{
    sealed class Uploaded
    {
        public GpuTexture Gpu;
        public int Version;
        public WeakReference<Texture> Owner = null!;
    }

    readonly Dictionary<int, Uploaded> uploads = new();
    readonly List<int> sweepIds = new();
    byte[] flipScratch = Array.Empty<byte>();
    const int FlipScratchLimit = 1 << 20;
    int sweepCounter;

    /// <summary>Uploads a picture ahead of its first draw (render targets live on the GPU already).</summary>
    public void Prepare(Texture texture)
    {
        if (texture is Mossbud.Platform.Texture2D t2 && !t2.IsDestroyed) Upload(t2);
    }

    /// <summary>The GPU copy of a texture, uploaded again when its pixels changed.</summary>
    internal GpuTexture Upload(Mossbud.Platform.Texture2D tex)
    {
        if (uploads.TryGetValue(tex.Id, out var u) && u.Version == tex.Version) return u.Gpu;
        if (u is not null && (u.Gpu.Width != tex.Width || u.Gpu.Height != tex.Height))
        {
            R.UnloadTexture(u.Gpu);
            uploads.Remove(tex.Id);
            u = null;
        }
        // The flipped copy of a small texture (one changing every frame) goes through one buffer kept
        // between uploads; a big one borrows a pooled buffer, so big uploads leave no garbage behind.
        int bytes = tex.Width * tex.Height * 4;
        byte[]? rented = null;
        byte[] flipped;
        if (bytes > FlipScratchLimit) flipped = rented = ArrayPool<byte>.Shared.Rent(bytes);
        else
        {
            if (flipScratch.Length < bytes) flipScratch = new byte[bytes];
            flipped = flipScratch;
        }
        try { u = SendFlipped(tex, u, flipped); }
        finally { if (rented is not null) ArrayPool<byte>.Shared.Return(rented); }
        u.Version = tex.Version;
        R.SetTextureFilter(u.Gpu, tex.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        R.SetTextureWrap(u.Gpu, tex.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        SweepReleased();
        return u.Gpu;
    }

    /// <summary>The texture's pixels, flipped into <paramref name="flipped"/>, into its GPU copy (made when <paramref name="u"/> is none).</summary>
    Uploaded SendFlipped(Mossbud.Platform.Texture2D tex, Uploaded? u, byte[] flipped)
    {
        // Engine rows go upwards; Raylib images go downwards. A texture that is not readable lets
        // its pixels go here: the GPU copy is then its only one.
        var w = tex.Width; var h = tex.Height;
        var srcBytes = MemoryMarshal.AsBytes(tex.TakePixelsForUpload().AsSpan());
        for (int y = 0; y < h; y++)
            srcBytes.Slice((h - 1 - y) * w * 4, w * 4).CopyTo(flipped.AsSpan(y * w * 4, w * 4));
        // Filtering mixes a texel with its neighbours: transparent ones take their covered
        // neighbours' colour on the GPU copy, so cut-out edges keep no dark (or white) fringe.
        Mossbud.Platform.Texture2D.BleedTransparentEdges(MemoryMarshal.Cast<byte, Color32>(flipped.AsSpan(0, w * h * 4)), w, h);
        unsafe
        {
            fixed (byte* p = flipped)
            {
                if (u is not null)
                {
                    R.UpdateTexture(u.Gpu, p);
                    return u;
                }
                var img = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                u = new Uploaded { Gpu = R.LoadTextureFromImage(img), Owner = new WeakReference<Texture>(tex) };
            }
        }
        uploads[tex.Id] = u;
        return u;
    }

    /// <summary>Frees GPU copies of destroyed or collected textures now and then.</summary>
    void SweepReleased()
    {
        if (++sweepCounter % 120 != 0) return;
        sweepIds.Clear();
        foreach (var (id, u) in uploads)
            if (!u.Owner.TryGetTarget(out var t) || t.IsDestroyed) sweepIds.Add(id);
        foreach (var id in sweepIds)
        {
            R.UnloadTexture(uploads[id].Gpu);
            uploads.Remove(id);
        }
    }

    public void DrawTexture(Texture texture, Rect uv, Rect dest, Color tint, float rotation = 0f)
    {
        if (texture is not Mossbud.Platform.Texture2D t2 || texture.IsDestroyed) return;
        var gpu = Upload(t2);
        var src = new Rectangle(uv.X * t2.Width, (1f - uv.Y - uv.Height) * t2.Height, uv.Width * t2.Width, uv.Height * t2.Height);
        var center = new Vector2(dest.Width * 0.5f, dest.Height * 0.5f);
        var dst = new Rectangle(dest.X + center.X, dest.Y + center.Y, dest.Width, dest.Height);
        R.DrawTexturePro(gpu, src, dst, center, rotation, ToRaylib(tint));
    }

    void ReleaseTextures()
    {
        foreach (var u in uploads.Values) R.UnloadTexture(u.Gpu);
        uploads.Clear();
    }
}
