/*
 * Writes the rich record with SlimeSerializer and walks the result with NrbfDecoder from
 * System.Formats.Nrbf, a reader that shares no code with the writer. This catches mistakes that
 * the project's own reader and writer could make in the same way. The checks go from the root's
 * plain members to nested classes, enums, arrays and the decoration list.
 */
using System.Formats.Nrbf;
using Mossbud.Slime;
using Mossbud.Slime.Nrbf;

namespace Mossbud.Tests.Slime;

/// <summary>What the slime writer makes is read by Microsoft's own decoder of the format.</summary>
public class SlimeInteropTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Microsofts_decoder_reads_the_written_stream(bool otherShape)
    {
        var rich = SlimeFixtures.Rich();
        // Null means the writer's default layout. The other case changes order, numbering, class
        // reuse and null runs together, and the same assertions must hold for both.
        var options = otherShape ? new NrbfWriterOptions { NewestFirst = true, FirstId = 9, IdStep = 5, NoClassWithId = true, NoNullRuns = true } : null;
        using var ms = new MemoryStream(SlimeSerializer.ToStream(rich, options));

        var root = NrbfDecoder.DecodeClassRecord(ms);

        Assert.Equal("SlimeData", root.TypeName.FullName);
        Assert.Equal("Assembly-Vintrel", root.TypeName.AssemblyName!.Name);
        Assert.Equal(rich.slimeUUID, root.GetString("slimeUUID"));
        Assert.Equal(rich.fingerRadius, root.GetSingle("fingerRadius"));
        Assert.False(root.GetBoolean("isFixedDuringSwipe"));
        Assert.Equal(new byte[] { 3, 7, 0 }, ((SZArrayRecord<byte>)root.GetArrayRecord("version")!).GetArray());
        Assert.Equal(0.9f, root.GetClassRecord("ambientLightColor")!.GetSingle("r"));
        // An enum is stored as a class record with a single int member named value__, so it is
        // fetched as a class and not as a number.
        Assert.Equal((int)FlipProtectionLevel.Med, root.GetClassRecord("flipProtectionLevel")!.GetInt32("value__"));

        var light = root.GetClassRecord("lightData")!;
        Assert.Equal("Quarrow.LightType", light.GetClassRecord("lightType")!.TypeName.FullName);
        // This type belongs to a different library from the root's, so the check fails if the
        // writer attaches the wrong library id to the record.
        Assert.Equal("Quarrow.CoreModule", light.GetClassRecord("lightType")!.TypeName.AssemblyName!.Name);
        Assert.Equal(2, light.GetClassRecord("lightType")!.GetInt32("value__"));

        var mat = root.GetClassRecord("slimeMat1")!;
        Assert.Equal("Slime_Glossy", mat.GetString("name"));
        Assert.Equal(rich.slimeMat1!.userTexturePng, ((SZArrayRecord<byte>)mat.GetArrayRecord("userTexturePng")!).GetArray());

        var list = root.GetClassRecord("decoData")!;
        Assert.Equal("System.Collections.Generic.List`1[[DecoElementData, Assembly-Vintrel, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null]]",
            list.TypeName.FullName);
        // _size is the number of entries, 505, while the _items array below has the full capacity
        // of 520, with the unused slots at the end.
        Assert.Equal(rich.decoData!.Count, list.GetInt32("_size"));
        var items = ((SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!).GetArray();
        Assert.Equal(520, items.Length);
        Assert.Null(items[1]);
        // The end of the range is exclusive, so this covers entries 204 to 503, the 300 nulls, and
        // stops before the decoration at 504.
        Assert.All(items[204..504], Assert.Null);
        var deco = (ClassRecord)items[0]!;
        Assert.Equal("__deco_beads", deco.GetString("decoName"));
        Assert.Equal(42, deco.GetInt32("childCount"));
        var mats = ((SZArrayRecord<SerializationRecord>)deco.GetArrayRecord("childMaterials")!).GetArray();
        Assert.Equal("Bead_Mat", ((ClassRecord)mats[0]!).GetString("name"));
        Assert.Null(mats[1]);
    }
}
