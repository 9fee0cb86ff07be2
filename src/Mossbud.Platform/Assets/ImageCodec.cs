using System.Runtime.InteropServices;
using SkiaSharp;

namespace Mossbud.Platform;

/// <summary>
/// PNG and JPG through SkiaSharp. The header is read first and a picture larger than
/// <see cref="MaxDimension"/> on a side is refused before any pixel memory is taken.
/// </summary>
public static class ImageCodec
{
    /// <summary>The largest width or height a decoded picture may have.</summary>
    public const int MaxDimension = 4096;

    /// <summary>Reads the size from the header without decoding; null when it is not a picture.</summary>
    public static (int width, int height)? ReadSize(byte[] data)
    {
        if (data is null || data.Length == 0) return null;
        using var stream = new SKMemoryStream(data);
        using var codec = SKCodec.Create(stream);
        if (codec is null) return null;
        return (codec.Info.Width, codec.Info.Height);
    }

    /// <summary>Decodes a PNG or JPG into a new texture (rows from the bottom); throws <see cref="InvalidDataException"/> on bad or oversized input.</summary>
    public static Texture2D Decode(byte[] data, int maxDimension = MaxDimension)
    {
        if (data is null || data.Length == 0) throw new InvalidDataException("The image is empty");
        using var stream = new SKMemoryStream(data);
        using var codec = SKCodec.Create(stream, out var result);
        if (codec is null) throw new InvalidDataException($"Not a readable image ({result})");
        int w = codec.Info.Width, h = codec.Info.Height;
        if (w <= 0 || h <= 0) throw new InvalidDataException("The image has no pixels");
        if (w > maxDimension || h > maxDimension)
            throw new InvalidDataException($"The image is {w} by {h} pixels; at most {maxDimension} by {maxDimension} is accepted");
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Decoded straight into the texture's own pixels (rows from the top, as the codec writes
        // them), then turned over in place: no second picture-sized buffer is ever made.
        var tex = new Texture2D(w, h);
        var pixels = tex.RawPixels;
        unsafe
        {
            fixed (Color32* at = pixels)
            {
                var r = codec.GetPixels(info, (nint)at);
                if (r != SKCodecResult.Success && r != SKCodecResult.IncompleteInput)
                    throw new InvalidDataException($"The image could not be decoded ({r})");
            }
        }
        FlipRows(pixels, w, h);
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Decodes a picture to fit in <paramref name="side"/> by <paramref name="side"/> pixels (a smaller one
    /// stays as it is): the memory it keeps follows the size it is drawn at, not the file's. A JPG is
    /// decoded straight at a reduced scale; the pixels decoded at once are never more than
    /// <paramref name="maxDecodePixels"/>, and a picture that cannot be read within that (a large PNG)
    /// is refused with <see cref="InvalidDataException"/> before its pixels are allocated.
    /// </summary>
    public static Texture2D DecodeFitted(byte[] data, int side, long maxDecodePixels)
    {
        if (data is null || data.Length == 0) throw new InvalidDataException("The image is empty");
        if (side < 1) throw new ArgumentOutOfRangeException(nameof(side));
        using var stream = new SKMemoryStream(data);
        using var codec = SKCodec.Create(stream, out var result);
        if (codec is null) throw new InvalidDataException($"Not a readable image ({result})");
        int w = codec.Info.Width, h = codec.Info.Height;
        if (w <= 0 || h <= 0) throw new InvalidDataException("The image has no pixels");
        if (w > MaxDimension || h > MaxDimension)
            throw new InvalidDataException($"The image is {w} by {h} pixels; at most {MaxDimension} by {MaxDimension} is accepted");
        float scale = MathF.Min(1f, side / (float)Math.Max(w, h));
        int tw = Math.Max(1, (int)MathF.Round(w * scale)), th = Math.Max(1, (int)MathF.Round(h * scale));
        if (tw == w && th == h && (long)w * h <= maxDecodePixels) return Decode(data);

        // The codec's own reduced decode (a JPG's 1/2, 1/4 or 1/8), when it is no smaller than the target.
        var size = new SKSizeI(w, h);
        foreach (var reduce in ReducedScales)
        {
            var reduced = codec.GetScaledDimensions(reduce);
            if (reduced.Width < tw || reduced.Height < th || reduced.Width >= w) continue;
            size = reduced;
            break;
        }
        if ((long)size.Width * size.Height > maxDecodePixels)
            throw new InvalidDataException($"The image is {w} by {h} pixels; a thumbnail decodes at most {maxDecodePixels} pixels");
        var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var decoded = new SKBitmap(info);
        var r = codec.GetPixels(info, decoded.GetPixels());
        if (r != SKCodecResult.Success && r != SKCodecResult.IncompleteInput)
            throw new InvalidDataException($"The image could not be decoded ({r})");

        var tex = new Texture2D(tw, th);
        var pixels = tex.RawPixels;
        unsafe
        {
            fixed (Color32* at = pixels)
            {
                using var target = new SKPixmap(new SKImageInfo(tw, th, SKColorType.Rgba8888, SKAlphaType.Unpremul), (nint)at);
                using var source = decoded.PeekPixels();
                if (!source.ScalePixels(target, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear)))
                    throw new InvalidDataException("The image could not be scaled");
            }
        }
        FlipRows(pixels, tw, th);
        tex.Apply();
        return tex;
    }

    /// <summary>The reduced scales a codec may decode at, smallest first.</summary>
    static readonly float[] ReducedScales = { 1f / 8, 1f / 4, 3f / 8, 1f / 2, 5f / 8, 3f / 4, 7f / 8 };

    /// <summary>Turns the rows of a picture upside down in place, through a small buffer on the stack.</summary>
    static void FlipRows(Color32[] pixels, int width, int height)
    {
        Span<Color32> chunk = stackalloc Color32[256];
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            var a = pixels.AsSpan(top * width, width);
            var b = pixels.AsSpan(bottom * width, width);
            for (int x = 0; x < width; x += chunk.Length)
            {
                int n = Math.Min(chunk.Length, width - x);
                var ca = a.Slice(x, n);
                var cb = b.Slice(x, n);
                var t = chunk[..n];
                ca.CopyTo(t);
                cb.CopyTo(ca);
                t.CopyTo(cb);
            }
        }
    }

    public static byte[] EncodePng(Texture2D tex) => Encode(tex, SKEncodedImageFormat.Png, 100);

    /// <summary>JPG of the texture (quality 1 to 100); alpha is dropped.</summary>
    public static byte[] EncodeJpg(Texture2D tex, int quality = 75) => Encode(tex, SKEncodedImageFormat.Jpeg, Math.Clamp(quality, 1, 100));

    static byte[] Encode(Texture2D tex, SKEncodedImageFormat format, int quality)
    {
        int w = tex.Width, h = tex.Height;
        var src = MemoryMarshal.AsBytes(tex.RawPixels.AsSpan());
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, format == SKEncodedImageFormat.Jpeg ? SKAlphaType.Opaque : SKAlphaType.Unpremul));
        unsafe
        {
            var span = new Span<byte>((void*)bitmap.GetPixels(), w * h * 4);
            for (int y = 0; y < h; y++)
                src.Slice((h - 1 - y) * w * 4, w * 4).CopyTo(span.Slice(y * w * 4, w * 4));
        }
        using var data = bitmap.Encode(format, quality) ?? throw new InvalidOperationException($"Could not encode {format}");
        return data.ToArray();
    }
}
