/*
 * Feeds malformed slime files to SlimeStorage.CreateSlimeDataFromBytes and expects a
 * SlimeFormatException. Wrong types, names and sizes are made by changing one member of a valid
 * object graph, which is then serialised. Damage below that level is written byte by byte with the
 * nested Stream builder, in the record layout of .NET's binary format (NRBF). One hand-made stream
 * is read successfully, which shows that the bad ones fail for their one defect and not for the
 * way they are built. The last test checks the limits on depth and record count by their messages.
 */
using System.Text;
using Mossbud.Slime;
using Mossbud.Slime.Nrbf;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Slime;

/// <summary>Slime files come from other players: everything outside the expected shape is refused.</summary>
public class SlimeReaderSafetyTests
{
    const string Own = SlimeSerializer.OWN_LIBRARY;

    /// <summary>
    /// Swaps the member in place, so the order stays as the serialiser wrote it. An unknown name
    /// gives index -1 and throws here, before the assertion that expects a refusal.
    /// </summary>
    static void Replace(NrbfClass c, string name, MemberType type, object? value)
    {
        var i = c.Members.FindIndex(m => m.Name == name);
        c.Members[i] = new NrbfMember(name, type, value);
    }

    static NrbfClass Member(NrbfClass c, string name) => (NrbfClass)c.Members.First(m => m.Name == name).Value!;

    /// <summary>
    /// These names must match the cases in Mutate. An unmatched one returns the graph unchanged,
    /// which reads fine and so fails the test.
    /// </summary>
    public static TheoryData<string> BadGraphs => new()
    {
        "unknown class at a known member", "wrong value record", "wrong member type", "system class at a class member",
        "root is not a slime", "list size past its items", "text list as decoration list", "int version array",
        "material array of decorations", "uuid ../x", "material a/b", "clip with control character", "long canister",
    };

    static NrbfClass Mutate(string what)
    {
        var root = SlimeSerializer.ToGraph(SlimeFixtures.Rich());
        switch (what)
        {
            case "unknown class at a known member":
                Replace(root, "slimeMat1", MemberType.Class("MaterialData", Own), new NrbfClass("System.Diagnostics.Process", Own)); break;
            case "wrong value record":
                Replace(root, "ambientLightColor", MemberType.Class("SerializableColor", Own),
                    new NrbfClass("SerializableVector3", Own, true).Add("x", MemberType.Prim(PrimitiveType.Single), 1f)); break;
            case "wrong member type":
                Replace(Member(root, "audioMove"), "pitch", MemberType.Prim(PrimitiveType.Int32), 5); break;
            case "system class at a class member":
                // The value is null, so the refusal has to come from the declared type alone.
                Replace(root, "slimeMat2", MemberType.SystemClass("MaterialData"), null); break;
            case "root is not a slime":
                return Member(root, "slimeMat1");
            case "list size past its items":
                // _size claims 100,000 entries while the items array stays as short as before;
                // trusting it would index past the end.
                Replace(Member(root, "decoData"), "_size", MemberType.Prim(PrimitiveType.Int32), 100_000); break;
            case "text list as decoration list":
                Replace(root, "decoData", MemberType.SystemClass(SlimeSerializer.DECO_LIST),
                    new NrbfClass(SlimeSerializer.STRING_LIST, null).Add("_items", MemberType.StringArray, new NrbfStringArray(new string?[] { "x" }))
                        .Add("_size", MemberType.Prim(PrimitiveType.Int32), 1)); break;
            case "int version array":
                // Three elements, as a version has, but ints where bytes are declared, so a check
                // of the length alone would let it through.
                Replace(root, "version", MemberType.PrimArray(PrimitiveType.Byte), new NrbfPrimitiveArray(PrimitiveType.Int32, new byte[12], 3)); break;
            case "material array of decorations":
                Replace(root, "childMaterials", MemberType.Class("MaterialData[]", Own),
                    new NrbfClassArray("DecoElementData", Own, new object?[] { null })); break;
            case "uuid ../x":
                Replace(root, "slimeUUID", MemberType.String, "../x"); break;
            case "material a/b":
                Replace(Member(root, "slimeMat2"), "name", MemberType.String, "a/b"); break;
            case "clip with control character":
                Replace(Member(root, "audioStop"), "clipName", MemberType.String, "stop\nnow"); break;
            case "long canister":
                Replace(root, "canisterID", MemberType.String, new string('c', 65)); break;
        }
        return root;
    }

    [Theory]
    [MemberData(nameof(BadGraphs))]
    public void Streams_outside_the_whitelist_are_refused(string what)
    {
        using var h = new GameHarness();
        // Written with version 3.7.0, the one the hand-made streams carry too, so the graph and
        // not the version is what gets refused.
        var bytes = SlimeFileTests.FileOf(Mutate(what), 3, 7, 0);
        Assert.ThrowsAny<SlimeFormatException>(() => SlimeStorage.CreateSlimeDataFromBytes(bytes, ""));
    }

    // ---- hand-made streams: header, own library (id 2), a SlimeData class record (id 1), then a tail

    sealed class Stream
    {
        /// <summary>
        /// Members are collected first because the format stores them by column: the names, then
        /// the type kinds, then the extra type info, then the values.
        /// </summary>
        readonly List<(string name, byte kind, byte[] info, byte[] value)> members = new();
        readonly MemoryStream tail = new();

        public Stream Member(string name, byte kind, byte[] info, byte[] value) { members.Add((name, kind, info, value)); return this; }
        public Stream Tail(params byte[] bytes) { tail.Write(bytes); return this; }

        /// <summary>
        /// Writes the file code and version, then the stream header (record 0, root id 1), the
        /// library (record 12, id 2) and the root class (record 5, id 1). The I(2) after the type
        /// info ties the class to that library. Tail records follow the values, and record 11 ends
        /// the stream unless end is false.
        /// </summary>
        public byte[] File(bool end = true)
        {
            var ms = new MemoryStream();
            ms.Write(SlimeStorage.slimeFileCode);
            ms.Write(new byte[] { 3, 7, 0 });
            ms.Write(new byte[] { 0 }); ms.Write(I(1)); ms.Write(I(-1)); ms.Write(I(1)); ms.Write(I(0));
            ms.WriteByte(12); ms.Write(I(2)); ms.Write(S(Own));
            ms.WriteByte(5); ms.Write(I(1)); ms.Write(S("SlimeData")); ms.Write(I(members.Count));
            foreach (var m in members) ms.Write(S(m.name));
            foreach (var m in members) ms.WriteByte(m.kind);
            foreach (var m in members) ms.Write(m.info);
            ms.Write(I(2));
            foreach (var m in members) ms.Write(m.value);
            ms.Write(tail.ToArray());
            if (end) ms.WriteByte(11);
            return ms.ToArray();
        }
    }

    static byte[] I(int v) => BitConverter.GetBytes(v);

    /// <summary>
    /// The length prefix is a single byte, which holds only for texts up to 127 bytes: the format
    /// uses the top bit to say that another length byte follows. "SlimeData" becomes 9 and its nine
    /// bytes.
    /// </summary>
    static byte[] S(string s)
    {
        var b = Encoding.UTF8.GetBytes(s);
        return new[] { (byte)b.Length }.Concat(b).ToArray();
    }

    static byte[] Cat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    static byte[] ClassInfo(string name) => Cat(S(name), I(2));
    /// <summary>
    /// Record 9 points to an object by id. The target may come later, which lets a member refer to
    /// a record in the tail.
    /// </summary>
    static byte[] Ref(int id) => Cat(new byte[] { 9 }, I(id));

    /// <summary>
    /// The smallest slime the reader accepts, once VersionArray is in the tail. The version points
    /// to id 3, which that array defines, and the text "abc" takes id 4, so added records need
    /// other ids.
    /// </summary>
    static Stream Minimal() => new Stream()
        .Member("version", 7, new byte[] { 2 }, Ref(3))
        .Member("slimeUUID", 1, Array.Empty<byte>(), Cat(new byte[] { 6 }, I(4), S("abc")));

    /// <summary>
    /// A primitive array with id 3, length 3 and element type 2 (byte), holding the same 3, 7, 0 as
    /// the file header.
    /// </summary>
    static readonly byte[] VersionArray = Cat(new byte[] { 15 }, I(3), I(3), new byte[] { 2, 3, 7, 0 });

    [Fact]
    public void A_hand_made_stream_reads()
    {
        using var h = new GameHarness();
        var bytes = Minimal()
            .Member("slimeMat1", 4, ClassInfo("MaterialData"), Ref(5))
            .Member("canisterID", 1, Array.Empty<byte>(), Ref(4))          // the same text again
            .Tail(VersionArray)
            .Tail(Cat(new byte[] { 5 }, I(5), S("MaterialData"), I(1), S("name"), new byte[] { 1 }, I(2), new byte[] { 6 }, I(6), S("Mat")))
            .File();
        var d = SlimeStorage.CreateSlimeDataFromBytes(bytes, "");
        Assert.Equal(("abc", "abc", "Mat"), (d.slimeUUID, d.canisterID, d.slimeMat1!.name));
        // Both members refer to id 4, so the reader must hand out the one string object and not
        // build a second.
        Assert.Same(d.slimeUUID, d.canisterID);
    }

    public static TheoryData<string> BadStreams => new()
    {
        "reference never resolved", "self-referencing array", "member primitive typed record", "single object array",
        "2^31 element class array", "2^31 element byte array", "2^31 element text array", "2^31 byte text",
        "duplicate id", "unknown library", "unknown metadata", "missing end", "null run in a member", "class-with-id loop",
        "empty null run", "null run past the end",
    };

    /// <summary>
    /// Each arm adds one defect to Minimal. The huge counts are int.MaxValue, also in the text
    /// length, where FF FF FF FF 07 decodes to it seven bits at a time. A null run of the same size
    /// fills such an array on paper, so a few bytes ask for gigabytes. "empty null run" ends with a
    /// run of 2 that fits its array, leaving the zero runs as the only fault, while "null run past
    /// the end" puts 3 nulls into 2 places.
    /// </summary>
    static byte[] Bad(string what) => what switch
    {
        "reference never resolved" => Minimal().Member("slimeMat1", 4, ClassInfo("MaterialData"), Ref(99)).Tail(VersionArray).File(),
        "self-referencing array" => Minimal().Member("childMaterials", 4, ClassInfo("MaterialData[]"), Ref(5)).Tail(VersionArray)
            .Tail(Cat(new byte[] { 7 }, I(5), new byte[] { 0 }, I(1), I(1), new byte[] { 4 }, S("MaterialData"), I(2), Ref(5))).File(),
        "member primitive typed record" => Minimal().Tail(VersionArray).Tail(Cat(new byte[] { 8, 8 }, I(1))).File(),
        "single object array" => Minimal().Tail(VersionArray).Tail(Cat(new byte[] { 16 }, I(7), I(0))).File(),
        "2^31 element class array" => Minimal().Tail(VersionArray)
            .Tail(Cat(new byte[] { 7 }, I(5), new byte[] { 0 }, I(1), I(int.MaxValue), new byte[] { 4 }, S("MaterialData"), I(2), new byte[] { 14 }, I(int.MaxValue))).File(),
        "2^31 element byte array" => Minimal().Tail(Cat(new byte[] { 15 }, I(3), I(int.MaxValue), new byte[] { 2 })).File(),
        "2^31 element text array" => Minimal().Tail(VersionArray).Tail(Cat(new byte[] { 17 }, I(8), I(int.MaxValue), new byte[] { 14 }, I(int.MaxValue))).File(),
        "2^31 byte text" => Minimal().Tail(VersionArray).Tail(Cat(new byte[] { 6 }, I(8), new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07 })).File(),
        "duplicate id" => Minimal().Tail(VersionArray).Tail(Cat(new byte[] { 6 }, I(4), S("again"))).File(),
        "unknown library" => Minimal().Member("slimeMat1", 4, Cat(S("MaterialData"), I(77)), new byte[] { 10 }).Tail(VersionArray).File(),
        "unknown metadata" => Minimal().Tail(VersionArray).Tail(Cat(new byte[] { 1 }, I(9), I(123))).File(),
        "missing end" => Minimal().Tail(VersionArray).File(end: false),
        "null run in a member" => Minimal().Member("slimeMat1", 4, ClassInfo("MaterialData"), new byte[] { 13, 5 }).Tail(VersionArray).File(),
        "class-with-id loop" => Minimal().Tail(VersionArray).Tail(Cat(new byte[] { 1 }, I(9), I(9))).File(),
        "empty null run" => Minimal().Tail(VersionArray).Tail(Cat(new byte[] { 17 }, I(8), I(2), new byte[] { 13, 0, 13, 0, 13, 2 })).File(),
        "null run past the end" => Minimal().Tail(VersionArray).Tail(Cat(new byte[] { 17 }, I(8), I(2), new byte[] { 13, 3 })).File(),
        _ => throw new ArgumentException(what),
    };

    [Theory]
    [MemberData(nameof(BadStreams))]
    public void Damaged_streams_fail_with_the_readers_error_and_no_large_allocation(string what)
    {
        using var h = new GameHarness();
        var bytes = Bad(what);
        // Taken after the bytes are built, so building them isn't counted. The counter covers this
        // thread only, which keeps tests running in parallel out of the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.ThrowsAny<SlimeFormatException>(() => SlimeStorage.CreateSlimeDataFromBytes(bytes, ""));
        // 4 << 20 is 4 MiB, room for the reader's normal work and the exception, but far below an
        // array sized from a claimed count of 2^31 - 1.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 4 << 20);
    }

    [Fact]
    public void Deep_nesting_and_floods_of_records_are_capped()
    {
        using var h = new GameHarness();
        // value records nested 1000 deep inside a member the slime does not have
        var inner = new NrbfClass("Nest", Own, true);
        // Value records are written inline in their parent, so each wrap is one more level for the
        // reader to descend. The slime has no "nest" member, so the depth limit must hold for data
        // that would be ignored.
        for (var i = 0; i < 1000; i++) inner = new NrbfClass("Nest", Own, true).Add("n", MemberType.Class("Nest", Own), inner);
        var root = SlimeSerializer.ToGraph(SlimeFixtures.Rich()).Add("nest", MemberType.Class("Nest", Own), inner);
        var e = Assert.ThrowsAny<SlimeFormatException>(() => SlimeStorage.CreateSlimeDataFromBytes(SlimeFileTests.FileOf(root, 3, 7, 0), ""));
        Assert.Contains("nests too deeply", e.Message);

        var flood = Minimal().Tail(VersionArray);
        // Each record is an empty text of six bytes, about 600 KB in total, so size alone is not
        // the problem. Ids run up from 100 to stay clear of 1 to 4 and of each other; a repeated
        // id would fail with a different error than the one checked below.
        for (var i = 0; i < 100_001; i++) flood.Tail(Cat(new byte[] { 6 }, I(100 + i), new byte[] { 0 }));
        e = Assert.ThrowsAny<SlimeFormatException>(() => SlimeStorage.CreateSlimeDataFromBytes(flood.File(), ""));
        Assert.Contains("too many records", e.Message);
    }
}
