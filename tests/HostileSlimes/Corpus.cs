using System.IO.Compression;
using System.Text;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.HostileSlimes;

/// <summary>What the game must do with a file of the corpus.</summary>
public enum Expect
{
    /// <summary>The reader refuses it with one error; the switch falls back to the default slime.</summary>
    Refused,

    /// <summary>It reads and applies, within bounded memory and log.</summary>
    Loads,

    /// <summary>It reads, but applying it fails: the switch falls back to the default slime.</summary>
    FailsToApply,
}

/// <summary>One file of the corpus: a ".slm" slime file or a ".share" share string.</summary>
public sealed record Entry(string FileName, Expect Expect, string What, Func<byte[]> Build)
{
    public bool IsShareString => FileName.EndsWith(".share", StringComparison.Ordinal);
}

/// <summary>
/// Slime files and share strings as a hostile player could make them: each asks for much more work
/// or memory than its size suggests, through shared references, huge counts or many small arrays, or
/// holds counts the live slime cannot apply. Shapes the game's writer can express are written by it
/// from a record; the others record by record.
/// </summary>
public static class Corpus
{
    public const string FolderName = "corpus";

    public static IReadOnlyList<Entry> Entries { get; } = new Entry[]
    {
        new("shared-decorations.slm", Expect.Refused, "one decoration named 49,000 times", () => File(SharedDecorations(49_000, 1, 1_000))),
        new("decorations-times-materials.slm", Expect.Refused, "49,000 references to one decoration naming one missing material 49,000 times",
            () => File(SharedDecorations(49_000, 49_000, 1_000, "missing_material"))),
        new("missing-materials-within-limits.slm", Expect.Loads, "64 decorations of 32 missing materials each, within the limits",
            () => File(SharedDecorations(SlimeLimits.MAX_DECORATIONS, SlimeLimits.MAX_MATERIALS_PER_DECORATION, 300, "missing_material"))),
        new("huge-copy-count.slm", Expect.Refused, "one decoration with 10,000,000 copies", () => File(SharedDecorations(1, 1, 10_000_000))),
        new("copies-past-total.slm", Expect.Refused, "64 decorations of 10,000 copies each",
            () => File(SharedDecorations(SlimeLimits.MAX_DECORATIONS, 1, SlimeLimits.MAX_COPIES_PER_DECORATION))),
        new("negative-copy-count.slm", Expect.Refused, "a decoration with -1 copies", () => File(SharedDecorations(1, 1, -1))),
        new("shared-png.slm", Expect.Loads, "210 references to one material carrying a 2048 by 2048 image", () => File(SharedPng())),
        new("many-pngs.slm", Expect.Refused, "three different 2048 by 2048 images", () => File(ManyPngs())),
        new("many-arrays.slm", Expect.Refused, "49,000 arrays of 65,536 entries each, declared by null runs", ManyArrays),
        new("many-members.slm", Expect.Refused, "8,000 records of 256 one-byte members", ManyMembers),
        new("mismatched-material-lists.slm", Expect.FailsToApply, "a decoration whose second material set is longer than its first", () => File(Mismatched())),
        new("non-square-texture.slm", Expect.FailsToApply, "a recoloured slime whose own image is 64 by 32", () => File(NonSquare())),
        new("record-version-above-header.slm", Expect.Refused, "a 3.7.0 record in a 3.6.0 file", () => File(Plain(), 3, 6, 0)),
        new("shared-decorations.share", Expect.Refused, "the shared decorations as a share string of a few thousand characters",
            () => Text(SlimeStorage.ToShareString(File(SharedDecorations(49_000, 1, 1_000))))),
        new("standard-alphabet.share", Expect.Refused, "a share string in the standard base64 alphabet", () => Text(StandardAlphabet())),
        new("padded.share", Expect.Refused, "a share string with base64 padding", () => Text(Padded())),
        new("non-canonical.share", Expect.Refused, "a share string whose last character has stray bits", () => Text(NonCanonical())),
        new("trailing-bytes.share", Expect.Refused, "a share string with bytes after its compressed data", () => Text(Encode(Deflate(File(Plain())).Concat(new byte[] { 1, 2, 3 }).ToArray()))),
        new("missing-end.share", Expect.Refused, "a share string whose compressed data stops before its end", () => Text(Encode(Deflate(File(Plain()))[..^3]))),
    };

    // ---------------------------------------------------------------- records

    static MaterialData Material(string name, byte[]? png = null, string tx = "") => new()
    {
        name = name,
        color = new SerializableColor(0.9f, 0.4f, 0.6f, 1f),
        mainTx = tx,
        normalTx = "",
        detailAlbedoTx = "",
        metallicTx = "",
        smoothness = 0.5f,
        txScale = new SerializableVector3(1f, 1f, 0f),
        isSpecularHighlight = true,
        userTexturePng = png,
    };

    /// <summary>A small, valid slime of the current version.</summary>
    static SlimeData Plain() => new()
    {
        slimeUUID = "hostile",
        slimeMat1 = Material("SlimeJelly"),
        velocityDecay = 0.97f,
        stretchFactor = 1f,
        tightnessFactor = 0.5f,
        physicsSpeed = 1f,
        canisterID = "dc",
        reflectionMap = "",
        decoData = new List<DecoElementData?>(),
    };

    static DecoElementData Deco(MaterialData?[] mats, int copies) => new()
    {
        decoName = "__deco_hostile",
        childObject = "Bead",
        childMaterials = mats,
        childCount = copies,
        childScale = 0.3f,
    };

    /// <summary>One decoration referred to <paramref name="decorations"/> times, its material referred to <paramref name="materials"/> times.</summary>
    static SlimeData SharedDecorations(int decorations, int materials, int copies, string material = "DecoGloss")
    {
        var m = Material(material);
        var deco = Deco(Enumerable.Repeat<MaterialData?>(m, materials).ToArray(), copies);
        var d = Plain();
        d.decoData = new List<DecoElementData?>(decorations);
        for (var i = 0; i < decorations; i++) d.decoData.Add(deco);
        return d;
    }

    static byte[] Png(int width, int height, Color32 color)
    {
        var t = new Texture2D(width, height);
        var pixels = new Color32[width * height];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = new Color32(color.R, color.G, (byte)(color.B ^ (i >> 11 & 0x0F)), 255);
        t.SetPixels32(pixels);
        return t.EncodeToPNG();
    }

    static SlimeData SharedPng()
    {
        var m = Material("DecoGloss", Png(SlimeStorage.MAX_USER_TEXTURE_SIZE, SlimeStorage.MAX_USER_TEXTURE_SIZE, new Color32(250, 120, 180)), "__user");
        var d = Plain();
        var deco = Deco(Enumerable.Repeat<MaterialData?>(m, 30).ToArray(), 100);
        for (var i = 0; i < 7; i++) d.decoData!.Add(deco);
        return d;
    }

    static SlimeData ManyPngs()
    {
        var d = Plain();
        var size = SlimeStorage.MAX_USER_TEXTURE_SIZE;
        var mats = new MaterialData?[]
        {
            Material("DecoGloss", Png(size, size, new Color32(250, 0, 0)), "__user"),
            Material("DecoGloss", Png(size, size, new Color32(0, 250, 0)), "__user"),
            Material("DecoGloss", Png(size, size, new Color32(0, 0, 250)), "__user"),
        };
        d.decoData!.Add(Deco(mats, 100));
        return d;
    }

    static SlimeData Mismatched()
    {
        var d = Plain();
        var deco = Deco(new MaterialData?[] { Material("DecoGloss"), Material("DecoMatte") }, 100);
        deco.childMaterials2 = new MaterialData?[] { Material("DecoGloss"), Material("DecoMatte"), Material("DecoGlow") };
        d.decoData!.Add(deco);
        return d;
    }

    static SlimeData NonSquare()
    {
        var d = Plain();
        d.slimeMat1 = Material("SlimeJelly", Png(64, 32, new Color32(90, 200, 120)), "__user");
        d.overrideTextureHue = true;
        d.textureOverrideColor = new SerializableColor(0.2f, 0.4f, 0.9f, 1f);
        return d;
    }

    /// <summary>File code, version and the game writer's stream, without the checks a save makes.</summary>
    static byte[] File(SlimeData d, byte major = 3, byte minor = 7, byte patch = 0) =>
        SlimeStorage.slimeFileCode.Concat(new[] { major, minor, patch }).Concat(SlimeSerializer.ToStream(d)).ToArray();

    // ---------------------------------------------------------------- streams written record by record

    /// <summary>Header, the game's library (id 2), a SlimeData holding only its version (ids 1 and 3), then <paramref name="tail"/>.</summary>
    static byte[] RawFile(Action<BinaryWriter> tail)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.UTF8);
        w.Write(SlimeStorage.slimeFileCode);
        w.Write(new byte[] { 3, 7, 0 });
        w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);          // header
        w.Write((byte)12); w.Write(2); w.Write(SlimeSerializer.OWN_LIBRARY);      // library
        w.Write((byte)5); w.Write(1); w.Write(nameof(SlimeData)); w.Write(1);      // class with members and types
        w.Write("version"); w.Write((byte)7); w.Write((byte)2); w.Write(2);
        w.Write((byte)9); w.Write(3);                                               // version: a reference
        w.Write((byte)15); w.Write(3); w.Write(3); w.Write((byte)2); w.Write(new byte[] { 3, 7, 0 });
        tail(w);
        w.Write((byte)11);                                                           // message end
        w.Flush();
        return ms.ToArray();
    }

    static byte[] ManyArrays() => RawFile(w =>
    {
        for (var i = 0; i < 49_000; i++)
        {
            w.Write((byte)7); w.Write(10 + i); w.Write((byte)0); w.Write(1); w.Write(65_536);  // one-dimensional array
            w.Write((byte)4); w.Write(nameof(MaterialData)); w.Write(2);                       // of MaterialData
            w.Write((byte)14); w.Write(65_536);                                                // all null
        }
    });

    static byte[] ManyMembers() => RawFile(w =>
    {
        w.Write((byte)5); w.Write(10); w.Write("Blob"); w.Write(256);
        for (var i = 0; i < 256; i++) w.Write("m" + i);
        for (var i = 0; i < 256; i++) w.Write((byte)0);
        for (var i = 0; i < 256; i++) w.Write((byte)1);
        w.Write(2);
        w.Write(new byte[256]);
        for (var i = 0; i < 8_000; i++)
        {
            w.Write((byte)1); w.Write(11 + i); w.Write(10);  // class with id, same metadata
            w.Write(new byte[256]);
        }
    });

    // ---------------------------------------------------------------- share strings

    static byte[] Text(string s) => Encoding.ASCII.GetBytes(s);

    static byte[] Deflate(byte[] bytes)
    {
        using var ms = new MemoryStream();
        using (var deflate = new DeflateStream(ms, CompressionLevel.Optimal, leaveOpen: true)) deflate.Write(bytes);
        return ms.ToArray();
    }

    static string Encode(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('/', '_').Replace('+', '-');

    /// <summary>A valid slime whose share string holds "-" or "_", spelt in the standard alphabet.</summary>
    static string StandardAlphabet()
    {
        for (var i = 0; ; i++)
        {
            var d = Plain();
            d.slimeUUID = "hostile" + i;
            var share = SlimeStorage.ToShareString(File(d));
            if (share.IndexOfAny(new[] { '-', '_' }) >= 0) return share.Replace('-', '+').Replace('_', '/');
        }
    }

    static string Padded()
    {
        for (var i = 0; ; i++)
        {
            var d = Plain();
            d.slimeUUID = "hostile" + i;
            var share = SlimeStorage.ToShareString(File(d));
            if (share.Length % 4 != 0) return share + new string('=', 4 - share.Length % 4);
        }
    }

    /// <summary>The last character of a string whose bit count is not a multiple of 6 carries unused bits: set one.</summary>
    static string NonCanonical()
    {
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
        for (var i = 0; ; i++)
        {
            var d = Plain();
            d.slimeUUID = "hostile" + i;
            var share = SlimeStorage.ToShareString(File(d));
            if (share.Length % 4 == 0) continue;
            var last = alphabet.IndexOf(share[^1]);
            return share[..^1] + alphabet[last | 1];
        }
    }
}
