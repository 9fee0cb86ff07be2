using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Mossbud.Slime;

/// <summary>
/// What one slime record may ask of the game as a whole. The reader caps each record of a file, but
/// a record may refer to one decoration or material many times, and every reference costs its own
/// decoration, materials, copies and image decode when the slime is applied. These limits lie far
/// above any slime the game or its creator makes; a record past one is refused like an unreadable file.
/// </summary>
public static class SlimeLimits
{
    /// <summary>Decorations of the list, empty entries not counted (the game's slimes have a handful).</summary>
    public const int MAX_DECORATIONS = 64;

    /// <summary>Materials of one decoration, per material set (a colour set has a few).</summary>
    public const int MAX_MATERIALS_PER_DECORATION = 32;

    /// <summary>Copies of one decoration (the game's default is 1,000).</summary>
    public const int MAX_COPIES_PER_DECORATION = 10_000;

    /// <summary>Copies of all decorations together.</summary>
    public const int MAX_TOTAL_COPIES = 20_000;

    /// <summary>Pixels of all the different images a record carries together: two of the largest size.</summary>
    public const long MAX_USER_TEXTURE_PIXELS = 2L * SlimeStorage.MAX_USER_TEXTURE_SIZE * SlimeStorage.MAX_USER_TEXTURE_SIZE;

    /// <summary>Throws <see cref="SlimeFormatException"/> when the record asks for more than the limits allow.</summary>
    public static void Check(SlimeData d)
    {
        var decorations = d.decoData?.Count(x => x is not null) ?? 0;
        if (decorations > MAX_DECORATIONS)
            throw new SlimeFormatException($"The slime has {decorations} decorations; at most {MAX_DECORATIONS} are read");
        Materials(d.childMaterials, "The slime's decoration");
        Copies(d.childCount, "The slime's decoration");
        long copies = 0;
        if (d.decoData is not null)
        {
            foreach (var deco in d.decoData)
            {
                if (deco is null) continue;
                Materials(deco.childMaterials, "A decoration");
                Materials(deco.childMaterials2, "A decoration");
                Copies(deco.childCount, "A decoration");
                copies += deco.childCount;
            }
        }
        if (copies > MAX_TOTAL_COPIES)
            throw new SlimeFormatException($"The slime's decorations ask for {copies} copies; at most {MAX_TOTAL_COPIES} are made");
        var pixels = ImagePixels(d);
        if (pixels > MAX_USER_TEXTURE_PIXELS)
            throw new SlimeFormatException($"The slime's images hold {pixels} pixels; at most {MAX_USER_TEXTURE_PIXELS} are decoded");
    }

    static void Materials(MaterialData?[]? mats, string what)
    {
        if (mats is { Length: > MAX_MATERIALS_PER_DECORATION })
            throw new SlimeFormatException($"{what} has {mats.Length} materials; at most {MAX_MATERIALS_PER_DECORATION} are read");
    }

    static void Copies(int count, string what)
    {
        if (count is < 0 or > MAX_COPIES_PER_DECORATION)
            throw new SlimeFormatException($"{what} asks for {count} copies; 0 to {MAX_COPIES_PER_DECORATION} are made");
    }

    /// <summary>
    /// Pixels of the different images the record carries, from their headers: an image referred to
    /// many times, or carried many times over, counts once, as it is decoded once.
    /// Bytes that are not a PNG count nothing here; applying the record refuses them.
    /// </summary>
    static long ImagePixels(SlimeData d)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var visited = new HashSet<byte[]>(ReferenceEqualityComparer.Instance);
        long pixels = 0;
        foreach (var m in d.GetAllMaterials().Concat(d.childMaterials?.OfType<MaterialData>() ?? Enumerable.Empty<MaterialData>()))
        {
            if (m.userTexturePng is not { Length: >= 24 } png || !png.AsSpan(0, 8).SequenceEqual(PngSignature) || !visited.Add(png)) continue;
            if (!seen.Add(ContentKey(png))) continue;
            pixels += (long)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16, 4)) * BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20, 4));
        }
        return pixels;
    }

    static ReadOnlySpan<byte> PngSignature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>A key for an image's bytes: equal bytes give equal keys.</summary>
    internal static string ContentKey(byte[] bytes) => Convert.ToHexString(SHA256.HashData(bytes));
}
