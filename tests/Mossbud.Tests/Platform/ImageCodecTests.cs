/*
 * Checks the image codec by encode and decode round trips, by comparison with a second decode kept
 * here, and by measuring what a call allocates. Pattern makes most of the pictures; its red and
 * green ramps differ by axis, so a flipped or transposed result shows. DecodeThroughBuffer is the
 * reference for ImageCodec.Decode, and CraftedPngHeader with Crc32 builds a header whose claimed
 * size has no pixels behind it. Textures hold rows from the bottom while the decoder delivers them
 * from the top. The allocation tests read a GC counter right before and after the measured call,
 * so added work belongs outside that pair.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Mossbud.Platform;
using SkiaSharp;

namespace Mossbud.Tests.Platform;

public class ImageCodecTests
{
    /// <summary>
    /// Red rises with x and green with y, each from 0 to 255 in integer steps: at width 17, x = 8
    /// gives 8 * 255 / 16 = 127. Both sides must be at least 2, since w - 1 and h - 1 are divisors.
    /// The first column is half transparent to exercise alpha.
    /// </summary>
    static Texture2D Pattern(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, new Color32((byte)(x * 255 / (w - 1)), (byte)(y * 255 / (h - 1)), 90, (byte)(x == 0 ? 128 : 255)));
        return t;
    }

    [Fact]
    public void Png_round_trips_exactly_with_rows_from_the_bottom()
    {
        var t = Pattern(17, 9);
        // Alpha 4 over the colour 1, 2, 3 would not survive a premultiplied step, which rounds
        // such small values to zero, so the exact comparison below also guards the unpremultiplied
        // path.
        t.SetPixel(0, 0, new Color32(1, 2, 3, 4));
        var png = t.EncodeToPNG();
        Assert.Equal(0x89, png[0]);
        Assert.Equal((17, 9), ImageCodec.ReadSize(png));
        var back = ImageCodec.Decode(png);
        Assert.Equal(t.RawPixels, back.RawPixels);
    }

    [Fact]
    public void Jpg_round_trips_close_to_the_original()
    {
        var t = Pattern(64, 32);
        var jpg = t.EncodeToJPG(95);
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpg[..2]);
        // Starts at 1 by 1 so that the size check proves LoadImage resizes the texture it is
        // called on.
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(jpg));
        Assert.Equal((64, 32), (back.Width, back.Height));
        for (int i = 0; i < t.RawPixels.Length; i++)
        {
            // Subtracting bytes gives an int in C#, so a negative difference does not wrap; the
            // allowance of 12 is for the lossy format.
            Assert.InRange(Math.Abs(t.RawPixels[i].R - back.RawPixels[i].R), 0, 12);
            Assert.InRange(Math.Abs(t.RawPixels[i].G - back.RawPixels[i].G), 0, 12);
            // JPEG stores no alpha, so the first column, 128 in the source, comes back opaque as
            // well.
            Assert.Equal(255, back.RawPixels[i].A);
        }
    }

    /// <summary>
    /// The decode as it was first written: the whole picture into a byte buffer of its own, then
    /// copied into a new texture row by row from the bottom. The in-place decode must match it.
    /// </summary>
    static Color32[] DecodeThroughBuffer(byte[] data)
    {
        using var stream = new SKMemoryStream(data);
        using var codec = SKCodec.Create(stream)!;
        int w = codec.Info.Width, h = codec.Info.Height;
        var buffer = new byte[w * h * 4];
        // The decoder writes through a raw address, so the array must not move until the call
        // returns; the finally frees the handle even when the assertion throws.
        var handle = GCHandle.Alloc(buffer, GCHandleType.Pinned);
        try
        {
            var r = codec.GetPixels(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul), handle.AddrOfPinnedObject());
            Assert.True(r is SKCodecResult.Success or SKCodecResult.IncompleteInput, r.ToString());
        }
        finally { handle.Free(); }
        var pixels = new Color32[w * h];
        // A byte view over the array itself, so the copies below fill pixels directly. It relies
        // on Color32 being four bytes in the order R, G, B, A.
        var dst = MemoryMarshal.AsBytes(pixels.AsSpan());
        // Row y of the result is decoder row h - 1 - y: with h = 7, row 0 is read from offset 6 *
        // w * 4.
        for (int y = 0; y < h; y++)
            buffer.AsSpan((h - 1 - y) * w * 4, w * 4).CopyTo(dst.Slice(y * w * 4, w * 4));
        return pixels;
    }

    [Theory]
    [InlineData("png", 300, 7)]
    [InlineData("png", 256, 256)]
    [InlineData("png", 1, 1)]
    [InlineData("png", 513, 2)]
    [InlineData("jpg", 256, 256)]
    [InlineData("jpg", 97, 31)]
    [InlineData("truncated", 256, 64)]
    public void Decoded_pixels_equal_those_of_the_buffered_decode(string kind, int w, int h)
    {
        // Pattern cannot make a side of one pixel, so the 1 by 1 case gets a valid size here and
        // is replaced on the next line.
        var t = Pattern(Math.Max(w, 2), Math.Max(h, 2));
        if (w == 1) t = new Texture2D(1, 1, new[] { new Color32(9, 8, 7, 6) });
        // Seeded from the size, so a failing case repeats with the same noise.
        var rng = new Random(w * 31 + h);
        var raw = t.RawPixels;
        // Every third pixel becomes noise, alpha included. The writes must reach the texture's own
        // array, because t is encoded next and the PNG check compares the result with raw.
        for (int i = 0; i < raw.Length; i += 3) raw[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256));
        var data = kind == "jpg" ? t.EncodeToJPG(80) : t.EncodeToPNG();
        // A file cut short decodes the rows it has; the rest stay as the decoder leaves them.
        if (kind == "truncated") data = data[..(data.Length * 2 / 3)];
        var decoded = ImageCodec.Decode(data);
        Assert.Equal((t.Width, t.Height), (decoded.Width, decoded.Height));
        Assert.Equal(DecodeThroughBuffer(data), decoded.RawPixels);
        // Only a whole PNG can equal its source: JPG is lossy and the truncated file lacks data.
        if (kind == "png") Assert.Equal(raw, decoded.RawPixels);
    }

    [Fact]
    public void A_decode_makes_no_buffer_beside_the_texture()
    {
        var data = Pattern(256, 256).EncodeToPNG();
        // An unmeasured first decode, so that one-time costs such as compilation and static setup
        // stay out of the count.
        ImageCodec.Decode(data);
        long before = GC.GetAllocatedBytesForCurrentThread();
        ImageCodec.Decode(data);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The texture's 256 KB of pixels and a little more, not twice that.
        Assert.InRange(allocated, 256 * 256 * 4, 256 * 256 * 4 + 16 * 1024);
    }

    /// <summary>A PNG signature and header chunk claiming a size, with no pixel data.</summary>
    static byte[] CraftedPngHeader(int width, int height)
    {
        // The 13 bytes are width and height, big-endian as PNG requires, then bit depth 8 and
        // colour type 6 (RGBA); the last three stay zero.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; ihdr[9] = 6;
        var chunk = new List<byte>();
        var len = new byte[4]; BinaryPrimitives.WriteInt32BigEndian(len, 13);
        chunk.AddRange(len);
        // The checksum covers the chunk type and its data but not the length, so these two are
        // joined before hashing.
        var typed = "IHDR"u8.ToArray().Concat(ihdr).ToArray();
        chunk.AddRange(typed);
        var crc = new byte[4]; BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        chunk.AddRange(crc);
        var idat = new byte[] { 0, 0, 0, 0, (byte)'I', (byte)'D', (byte)'A', (byte)'T' };
        var idatCrc = new byte[4]; BinaryPrimitives.WriteUInt32BigEndian(idatCrc, Crc32("IDAT"u8.ToArray()));
        return new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }.Concat(chunk).Concat(idat).Concat(idatCrc).ToArray();
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked bit by bit from the low end: it starts from all ones, and
    /// the result is inverted. Empty input gives 0.
    /// </summary>
    static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [Fact]
    public void Oversized_header_is_refused_before_allocating()
    {
        // At four bytes a pixel this size would need 40,000,000,000 bytes, so staying under the
        // limit below shows the refusal rests on the header alone.
        var crafted = CraftedPngHeader(100_000, 100_000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<InvalidDataException>(() => ImageCodec.Decode(crafted));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 4_000_000, $"allocated {allocated} bytes");
        // A real picture above the cap is refused as well, and a texture keeps its pixels.
        var wide = new Texture2D(4100, 2).EncodeToPNG();
        // 4100 by 2 is only 32,800 bytes of pixels, so it is the long side that gets it refused,
        // not the area.
        Assert.Throws<InvalidDataException>(() => ImageCodec.Decode(wide));
        var keep = new Texture2D(3, 3);
        Assert.False(keep.LoadImage(wide));
        Assert.False(keep.LoadImage(new byte[] { 1, 2, 3 }));
        Assert.Equal(3, keep.Width);
    }

    /// <summary>
    /// The longer side is brought down to 320 and the other follows: 1000 by 500 becomes 320 by
    /// 160. A picture already within 320 is not enlarged.
    /// </summary>
    [Theory]
    [InlineData("png", 100, 60, 100, 60)]
    [InlineData("png", 1000, 500, 320, 160)]
    [InlineData("jpg", 4096, 4096, 320, 320)]
    [InlineData("jpg", 2048, 1024, 320, 160)]
    public void A_thumbnail_is_decoded_to_the_size_it_is_drawn_at(string format, int w, int h, int tw, int th)
    {
        var source = Pattern(w, h);
        var bytes = format == "png" ? source.EncodeToPNG() : source.EncodeToJPG(90);
        source = null;
        // Counts allocations on all threads, so decoding work moved to another thread would still
        // show. It counts what was allocated, not what is live, so a collection does not lower it.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var thumb = ImageCodec.DecodeFitted(bytes, 320, 1024 * 1024);
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        Assert.Equal((tw, th), (thumb.Width, thumb.Height));
        // a 4096 by 4096 JPG is read at an eighth of its size: never the 64 MB of its full pixels
        Assert.InRange(allocated, 0, 4L * 1024 * 1024 + tw * th * 4L * 2);
        // the picture keeps its orientation: green grows upwards, red to the right
        Assert.True(thumb.GetPixel(tw / 2, th - 1).G > thumb.GetPixel(tw / 2, 0).G + 128);
        Assert.True(thumb.GetPixel(tw - 1, th / 2).R > thumb.GetPixel(0, th / 2).R + 128);
    }

    [Fact]
    public void A_large_png_thumbnail_is_refused_before_its_pixels_are_allocated()
    {
        var png = new Texture2D(2048, 2048).EncodeToPNG();
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var e = Assert.Throws<InvalidDataException>(() => ImageCodec.DecodeFitted(png, 320, 1024 * 1024));
        // The bound is 1 MB, while the full pixels would take 2048 * 2048 * 4 bytes, or 16 MB.
        Assert.InRange(GC.GetTotalAllocatedBytes(precise: true) - before, 0, 1 << 20);
        Assert.Contains("2048 by 2048", e.Message);
    }
}
