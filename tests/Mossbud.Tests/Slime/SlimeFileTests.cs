/*
 * Checks the slime file format from record to bytes and back. The round-trip tests take a record,
 * often from SlimeFixtures, turn it into bytes with SlimeStorage.ToFileBytes and read it with
 * CreateSlimeDataFromBytes, then compare members or the lines gathered in the harness's LogSink. A
 * file is an 8-byte code, three version bytes and the object stream from offset 11, and several
 * tests overwrite or cut bytes at those offsets. Others look at the raw stream, at the upgrade
 * steps for old versions, and at the version text and number helpers. Tests that read files create
 * a GameHarness first.
 */
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Slime;
using Mossbud.Slime.Nrbf;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Slime;

public class SlimeFileTests
{
    [Fact]
    public void A_record_written_and_read_back_is_equal_member_by_member()
    {
        using var h = new GameHarness();
        var original = SlimeFixtures.Rich();
        var bytes = SlimeStorage.ToFileBytes(original);

        Assert.Equal(SlimeStorage.slimeFileCode, bytes[..8]);
        Assert.Equal(new byte[] { 3, 7, 0 }, bytes[8..11]);

        var read = SlimeStorage.CreateSlimeDataFromBytes(bytes, "");
        SlimeFixtures.AssertEqual(original, read);
        // Capacity is part of what the stream stores: the list holds 505 entries in 520 slots, and
        // a read that only kept the entries would lose the spare 15.
        Assert.Equal(520, read.decoData!.Capacity);
        Assert.Null(read.decoData[1]);
        // Entries 3 to 202 are the run of 200 nulls, 203 is a decoration, and 204 to 503 are the
        // run of 300. A miscounted run would shift the decorations behind it.
        Assert.All(read.decoData.Skip(3).Take(200), Assert.Null);
        Assert.All(read.decoData.Skip(204).Take(300), Assert.Null);
        // a material referenced from several places is one object again
        var first = read.decoData[0]!;
        Assert.Same(first.childMaterials![0], first.childMaterials2![2]);
        Assert.Same(first.childMaterials[0], read.decoData[203]!.childMaterials![0]);
        Assert.Single(h.LogSink.Lines, l => l.message.Contains("SlimeData version: 3.7.0"));
    }

    [Fact]
    public void The_writer_produces_the_standard_shape()
    {
        var bytes = SlimeSerializer.ToStream(SlimeFixtures.Rich());
        // header: root id 1, header id -1, version 1.0
        Assert.Equal(new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0 }, bytes[..17]);
        // the own library comes next with id 2, then the root's class record
        Assert.Equal(12, bytes[17]);
        // The header fills bytes 0 to 16, so the library record has its type byte at 17 and its
        // four-byte id from 18.
        Assert.Equal(2, BitConverter.ToInt32(bytes, 18));
        // Record type 11 ends the stream, so it has to be the last byte.
        Assert.Equal(11, bytes[^1]);

        var doc = NrbfReader.Read(bytes);
        // Length 3 picks out the version bytes, because the other byte array in the rich record,
        // the user texture, has 7 bytes.
        var versions = doc.Objects.Values.OfType<NrbfPrimitiveArray>().Where(a => a.Length == 3).ToList();
        Assert.Single(versions); // one shared version array
        var classes = doc.Objects.Values.OfType<NrbfClass>().ToList();
        Assert.Contains(classes, c => c.TypeName == "SerializableColor" && c.Id < 0); // value records inline, negative ids
        Assert.Equal(SlimeSerializer.DECO_LIST, classes.Single(c => c.TypeName.StartsWith("System.Collections")).TypeName);

        // null runs: one single null record, a 256-run of 200 and a long run of 300
        Assert.True(Contains(bytes, new byte[] { 13, 200 }));
        // Record 13 has a one-byte count, which stops at 255, so 300 nulls need record 14 with a
        // four-byte count: 0x0000012C is 300, low byte first.
        Assert.True(Contains(bytes, new byte[] { 14, 0x2C, 0x01, 0, 0 }));
        // repeated classes refer to the first class record's metadata: member names are written once
        Assert.Equal(1, CountString(bytes, "smoothnessMetallic"));
        // Counter-check: with class reuse switched off the member name is repeated, which shows
        // that the single hit above comes from reuse and not from a record with only one material.
        Assert.True(CountString(SlimeSerializer.ToStream(SlimeFixtures.Rich(), new NrbfWriterOptions { NoClassWithId = true }), "smoothnessMetallic") > 1);
    }

    /// <summary>
    /// Tries the needle at each offset where it still fits. The needle must not be longer than the
    /// data by two or more, since Enumerable.Range throws on a negative count.
    /// </summary>
    static bool Contains(byte[] hay, byte[] needle) =>
        Enumerable.Range(0, hay.Length - needle.Length + 1).Any(i => hay.AsSpan(i, needle.Length).SequenceEqual(needle));

    /// <summary>
    /// Counts the offsets where the UTF-8 bytes of the text start, so overlapping hits count
    /// separately and a longer string containing the text counts too.
    /// </summary>
    static int CountString(byte[] hay, string s)
    {
        var needle = System.Text.Encoding.UTF8.GetBytes(s);
        return Enumerable.Range(0, hay.Length - needle.Length + 1).Count(i => hay.AsSpan(i, needle.Length).SequenceEqual(needle));
    }

    public static TheoryData<string> WriterChoices => new() { "newest-first", "ids", "strings-by-value", "strings-never", "no-class-with-id", "no-null-runs", "all" };

    /// <summary>
    /// Maps a test case name to writer options. The names are plain strings so that they show up in
    /// the test report; "all", like a name not listed here, falls to the last arm, which combines
    /// the changes.
    /// </summary>
    static NrbfWriterOptions Choice(string name) => name switch
    {
        "newest-first" => new() { NewestFirst = true },
        "ids" => new() { FirstId = 1000, IdStep = 7 },
        "strings-by-value" => new() { Strings = StringSharing.ByValue },
        "strings-never" => new() { Strings = StringSharing.Never },
        "no-class-with-id" => new() { NoClassWithId = true },
        "no-null-runs" => new() { NoNullRuns = true },
        _ => new() { NewestFirst = true, FirstId = 50, IdStep = 3, Strings = StringSharing.Never, NoClassWithId = true, NoNullRuns = true },
    };

    [Theory]
    [MemberData(nameof(WriterChoices))]
    public void Streams_that_order_share_or_number_objects_differently_read_the_same(string choice)
    {
        using var h = new GameHarness();
        var original = SlimeFixtures.Rich();
        var other = SlimeStorage.ToFileBytes(original, Choice(choice));
        // Makes sure the option really altered the bytes. Without this, an option that the writer
        // ignored would pass as a successful read of a different layout.
        Assert.NotEqual(SlimeStorage.ToFileBytes(original), other);
        SlimeFixtures.AssertEqual(original, SlimeStorage.CreateSlimeDataFromBytes(other, ""));
    }

    [Fact]
    public void Members_a_file_lacks_stay_zero_and_members_it_adds_are_ignored()
    {
        using var h = new GameHarness();
        // Builds the root by hand to get a member set that SlimeData does not have: two unknown
        // members sit between known ones, and many known ones are absent. The unknown values must
        // still be consumed, or slimeUUID and canisterID would be read from the wrong position.
        var root = new NrbfClass("SlimeData", "Assembly-Vintrel, Version=1.2.3.4, Culture=neutral, PublicKeyToken=null")
            .Add("version", MemberType.PrimArray(PrimitiveType.Byte), new NrbfPrimitiveArray(new byte[] { 3, 6, 0 }))
            .Add("futureMember", MemberType.Prim(PrimitiveType.Double), 2.5)
            .Add("slimeUUID", MemberType.String, "id1")
            .Add("futureText", MemberType.String, "id1")
            .Add("canisterID", MemberType.String, "jar");
        // The version goes in twice, in the file header here and in the record's own version
        // member above, and the two are kept the same.
        var bytes = FileOf(root, 3, 6, 0);

        var d = SlimeStorage.CreateSlimeDataFromBytes(bytes, "");
        Assert.Equal("id1", d.slimeUUID);
        Assert.Equal("jar", d.canisterID);
        Assert.Null(d.decoData);           // no constructor defaults when reading
        Assert.False(d.isFixedDuringSwipe);
        Assert.Equal(0f, d.fingerRadius);
        Assert.Null(d.audioBubble);        // 3.6.0 needs no upgrade step
    }

    /// <summary>
    /// Puts the file code and the three version bytes in front of a written stream. The header
    /// version comes from the arguments and is not taken from the root, so a caller has to keep it
    /// in step with the root's version member.
    /// </summary>
    internal static byte[] FileOf(NrbfClass root, byte major, byte minor, byte patch, NrbfWriterOptions? options = null)
    {
        var stream = NrbfWriter.Write(root, options);
        return SlimeStorage.slimeFileCode.Concat(new[] { major, minor, patch }).Concat(stream).ToArray();
    }

    /// <summary>
    /// Only bytes 8 to 10 are overwritten, while the record inside still says 3.7.0, so the refusal
    /// must come from the header. 3.7.1 is one patch above the upper limit and 0.9.9 lies below the
    /// lower one.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 3, 7, 1 }, "Unsupported file version: 3.7.1")]
    [InlineData(new byte[] { 0, 9, 9 }, "Unsupported file version: 0.9.9")]
    [InlineData(new byte[] { 4, 0, 0 }, "Unsupported file version: 4.0.0")]
    public void Versions_outside_1_0_0_to_3_7_0_are_refused(byte[] version, string message)
    {
        using var h = new GameHarness();
        var bytes = SlimeStorage.ToFileBytes(SlimeFixtures.Rich());
        version.CopyTo(bytes, 8);
        var e = Assert.Throws<SlimeFormatException>(() => SlimeStorage.CreateSlimeDataFromBytes(bytes, ""));
        Assert.Equal(message, e.Message);
        Assert.Contains(h.LogSink.Errors, l => l.Contains("Caught Exception in CreateSlimeDataFromBytes"));
    }

    /// <summary>
    /// Lengths 0 and 5 cannot hold the 8-byte code. Length 100 gets the code with its fourth byte
    /// changed; its version bytes are zero anyway, so the logged header error is what shows that
    /// the code was rejected.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(100)]
    public void A_bad_file_code_or_a_short_file_reads_as_version_0_0_0(int length)
    {
        using var h = new GameHarness();
        var bytes = new byte[length];
        if (length > 8) SlimeStorage.slimeFileCode.CopyTo(bytes, 0);
        if (length > 8) bytes[3] = 0x55;
        var e = Assert.Throws<SlimeFormatException>(() => SlimeStorage.CreateSlimeDataFromBytes(bytes, ""));
        Assert.Equal("Unsupported file version: 0.0.0", e.Message);
        Assert.Contains(h.LogSink.Errors, l => l.Contains("Illegal CutoutStorage file header") && l.Contains("GetDataVersion"));
    }

    /// <summary>
    /// Lengths 9 and 10 leave one or two version bytes. Length 11 has the whole version but an
    /// empty stream. ThrowsAny also accepts exceptions derived from SlimeFormatException.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    public void A_file_cut_inside_its_version_or_right_after_it_fails_with_the_readers_error(int length)
    {
        using var h = new GameHarness();
        var bytes = SlimeStorage.ToFileBytes(SlimeFixtures.Rich())[..length];
        Assert.ThrowsAny<SlimeFormatException>(() => SlimeStorage.CreateSlimeDataFromBytes(bytes, ""));
    }

    /// <summary>
    /// Starts from values that the steps have to change, such as a Spot light, volumes of 1 and
    /// inverted material flags, so that a skipped step shows up as an old value. The numbers beside
    /// the assertions name the version whose step is checked.
    /// </summary>
    [Fact]
    public void A_1_0_0_file_runs_every_upgrade_step()
    {
        using var h = new GameHarness();
        var legacyMat = SlimeFixtures.Material("Old_Mat");
        legacyMat.isReflection = true;
        legacyMat.isSpecularHighlight = false;
        var old = new SlimeData
        {
            version = new byte[] { 1, 0, 0 },
            slimeUUID = "legacy",
            textureHue = 0f,
            lightType = LightType.Spot,
            lightIntensity = 0.7f,
            lightColor = new SerializableColor(1, 0, 0, 1),
            lightLocalPos = new SerializableVector3(1, 2, 3),
            childObject = "bead",
            childMaterials = new MaterialData?[] { legacyMat },
            childCount = 12,
            childScale = 0.4f,
            childHeight = 0.2f,
            allowChildStretch = true,
            audioMove = new AudioSourceData("m", 1, 1),
            audioStart = new AudioSourceData("s", 1, 1),
            audioStop = new AudioSourceData("e", 1, 1),
            vibrationStart = VibrationType.Heavy,
            vibrationMoveDistance = 5f,
            shadowEnhancementFactor = 0.5f,
            shadowEnhancementThreshold = 0.5f,
            canisterID = "",
            recipeData = new SlimeRecipeData { proto = "p", decos = new List<string?> { "a", null, "b" } },
        };
        // Without a list of its own, the record can only get the single decoration asserted below
        // from its old child members.
        old.decoData = null;

        var d = SlimeStorage.CreateSlimeDataFromBytes(SlimeStorage.ToFileBytes(old), "legacy_file");

        Assert.Contains(h.LogSink.Errors, e => e.Contains("Illegal version: 1.0.0"));
        Assert.Equal(new byte[] { 1, 0, 0 }, d.version);                      // the version itself stays
        Assert.Equal(LightType.Point, d.lightType);                             // 1.5.0
        Assert.NotNull(d.lightData);                                            // 1.6.0
        Assert.True(d.lightData!.isActive);
        Assert.Equal(LightType.Point, d.lightData.lightType);
        Assert.Equal(0.7f, d.lightData.lightIntensity);
        Assert.Equal(new SerializableVector3(1, 2, 3), d.lightData.lightLocalPos);
        // Worked by hand: the largest channel is v = 0.5, the smallest is v * (1 - s) = 0.5 * 0.5
        // = 0.25, and hue 0 puts the largest in red.
        Assert.Equal(new SerializableColor(0.5f, 0.25f, 0.25f, 1f), d.textureOverrideColor); // 1.7.0: hue 0, s 0.5, v 0.5
        Assert.Equal((0f, 0.188f, 0.15f), (d.audioMove!.volume, d.audioStart!.volume, d.audioStop!.volume)); // 2.1.0
        var deco = Assert.Single(d.decoData!);                                  // 2.3.0, kept by 2.5.0
        Assert.Equal(("bead", 12, 0.4f, 0.2f, true, false), (deco!.childObject, deco.childCount, deco.childScale, deco.childHeight, deco.allowChildStretch, deco.allowChild3dRotation));
        Assert.Equal("legacy_file", deco.decoName);                            // the file-name fix
        Assert.Equal("dc", d.canisterID);                                       // 2.4.0
        Assert.Null(d.recipeData);                                              // 2.6.0
        Assert.True(deco.childMaterials![0]!.isSpecularHighlight);              // 3.0.0
        Assert.False(deco.childMaterials[0]!.isReflection);
        Assert.Equal(("bubble-start", 0.42f, 0.166f), (d.audioBubble!.clipName, d.audioBubble.pitch, d.audioBubble.volume)); // 3.3.0
        Assert.Equal(VibrationType.None, d.vibrationStart);                     // 3.4.0
        Assert.Equal(1f, d.vibrationMoveDistance);
        Assert.Equal((0f, 0f), (d.shadowEnhancementFactor, d.shadowEnhancementThreshold)); // 3.6.0

        // the steps give the same result when run again on their own output
        var unnamed = SlimeStorage.CreateSlimeDataFromBytes(SlimeStorage.ToFileBytes(old), "");
        // The snapshot must be taken before the next call, because that call changes the same
        // object. The version is still 1.0.0 at this point, so the second run meets the same old
        // version as the first.
        var once = SlimeJson.ToJson(unnamed);
        unnamed.OnDeserializingMethod();
        Assert.Equal(once, SlimeJson.ToJson(unnamed));
    }

    /// <summary>
    /// Gives the record values that an upgrade would have replaced: a recipe, which the 2.6.0 step
    /// clears, and a shadow factor, which the 3.6.0 step zeroes. The decoration also keeps its own
    /// name although a file name is passed in.
    /// </summary>
    [Fact]
    public void A_current_file_runs_no_upgrade_step()
    {
        using var h = new GameHarness();
        var rich = SlimeFixtures.Rich();
        rich.recipeData = new SlimeRecipeData { proto = "kept", decoColors = new List<string?>(8) { "red" } };
        rich.shadowEnhancementFactor = 0.9f;
        var d = SlimeStorage.CreateSlimeDataFromBytes(SlimeStorage.ToFileBytes(rich), "name");
        Assert.Equal("kept", d.recipeData!.proto);
        Assert.Equal(8, d.recipeData.decoColors!.Capacity);
        Assert.Equal(0.9f, d.shadowEnhancementFactor);
        Assert.Equal("__deco_beads", d.decoData![0]!.decoName);
        Assert.Empty(h.LogSink.Errors);
        Assert.Empty(h.LogSink.Warnings);
    }

    /// <summary>
    /// 2.2.0 is below the 2.3.0 step, so the old child members are turned into a decoration, which
    /// is then dropped for lack of materials. The warning has to end right after the colon and
    /// space, even though "file" is passed as the name.
    /// </summary>
    [Fact]
    public void A_2_2_0_legacy_decoration_without_materials_is_dropped_with_an_empty_name()
    {
        using var h = new GameHarness();
        var old = new SlimeData { version = new byte[] { 2, 2, 0 }, slimeUUID = "u", childObject = "bead", childMaterials = null };
        var d = SlimeStorage.CreateSlimeDataFromBytes(SlimeStorage.ToFileBytes(old), "file");
        Assert.Empty(d.decoData!);
        Assert.Contains(h.LogSink.Warnings, w => w.EndsWith("Missing childMaterials for deco: "));
    }

    /// <summary>
    /// Each step applies strictly below its version. 3.2.0 gets both changes, 3.3.0 is past the
    /// bubble step but not the vibration step at 3.4.0, and 3.4.0 gets neither. The bubble step
    /// replaces a sound that is already there; it does not just fill a gap.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 0, true, true)]
    [InlineData(3, 3, 0, false, true)]
    [InlineData(3, 4, 0, false, false)]
    public void Old_files_gain_the_bubble_sound_and_lose_their_vibrations(byte major, byte minor, byte patch, bool newBubble, bool noVibrations)
    {
        using var h = new GameHarness();
        var rec = SlimeFixtures.Rich();
        rec.version = new[] { major, minor, patch };
        rec.audioBubble = new AudioSourceData("own-bubble", 1f, 1f);
        var d = SlimeStorage.CreateSlimeDataFromBytes(SlimeStorage.ToFileBytes(rec), "");
        Assert.Equal(newBubble ? "bubble-start" : "own-bubble", d.audioBubble!.clipName);
        Assert.Equal(noVibrations ? VibrationType.None : VibrationType.Medium, d.vibrationMove);
    }

    /// <summary>
    /// Covers the one read here that also writes: GetSlimeData finds an empty identifier, makes one
    /// of 22 characters and saves the file again.
    /// </summary>
    [Fact]
    public void A_legacy_user_file_without_identifier_gets_one_and_is_rewritten_atomically()
    {
        using var h = new GameHarness();
        var old = new SlimeData { version = new byte[] { 1, 9, 0 }, slimeUUID = "" };
        var path = SlimeStorage.GetPersistentFname("old_one");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, SlimeStorage.ToFileBytes(old));

        var d = SlimeStorage.GetSlimeData("old_one");

        Assert.Equal(22, d.slimeUUID.Length);
        Assert.Contains(h.LogSink.Lines, l => l.message.Contains("Updating slime with new UUID: old_one"));
        var rewritten = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 1, 9, 0 }, rewritten[8..11]); // keeps its old version
        // Reading the saved bytes gives the same identifier, so it was stored and not only set on
        // the returned record.
        Assert.Equal(d.slimeUUID, SlimeStorage.CreateSlimeDataFromBytes(rewritten, "other").slimeUUID);
        // A single file in the folder means the rewrite left no temporary file beside it.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    /// <summary>
    /// Missing parts become 0, so "2-80" gives 2.80.0 and "255" gives 255.0.0. 255 is also the
    /// largest value a part can have, since each is stored as a byte.
    /// </summary>
    [Theory]
    [InlineData("3.7.0", '.', new byte[] { 3, 7, 0 })]
    [InlineData("3-7-0", '-', new byte[] { 3, 7, 0 })]
    [InlineData("2-80", '-', new byte[] { 2, 80, 0 })]
    [InlineData("255", '.', new byte[] { 255, 0, 0 })]
    public void Version_texts_parse(string text, char sep, byte[] expected) =>
        Assert.Equal(expected, SlimeStorage.StrToVer(text, sep));

    /// <summary>
    /// One case for each way to fail: too many parts, a part above 255, a part that is no number,
    /// and a negative part.
    /// </summary>
    [Theory]
    [InlineData("1.2.3.4")]
    [InlineData("1.256.0")]
    [InlineData("1.x.0")]
    [InlineData("1.-1.0")]
    public void Bad_version_texts_fail(string text)
    {
        var e = Assert.Throws<ArgumentException>(() => SlimeStorage.StrToVer(text, '.'));
        Assert.Equal("Unable to parse version string: " + text, e.Message);
    }

    [Fact]
    public void Version_numbers_convert_both_ways()
    {
        // The number packs the parts as major * 65536 + minor * 256 + patch: 3 * 65536 + 7 * 256 +
        // 0 = 196608 + 1792 = 198400.
        Assert.Equal(198400, SlimeStorage.VerToNum(SlimeStorage.currentVersion));
        Assert.Equal(new byte[] { 3, 7, 0 }, SlimeStorage.NumToVer(198400));
        Assert.Equal("3-7-0", SlimeStorage.VerToStr(SlimeStorage.currentVersion, '-'));
        // 2.9.255 packs to 133631 and 3.0.0 to 196608, so a high patch never outweighs the major
        // part. The next assertion shows that the comparison is strict: a new record is at 3.7.0
        // and does not count as before it.
        Assert.True(new SlimeData { version = new byte[] { 2, 9, 255 } }.IsBeforeVersion(3, 0, 0));
        Assert.False(new SlimeData().IsBeforeVersion(3, 7, 0));
    }

    [Fact]
    public void Record_helpers_count_children_and_list_materials()
    {
        var d = SlimeFixtures.Rich();
        // Only the first decoration sets its count, 42. The other three keep the 1000 a new
        // decoration starts with, and the null entries add nothing.
        Assert.Equal(42 + 1000 + 1000 + 1000, d.ChildCount);
        var mats = d.GetAllMaterials().Select(m => m.name).ToList();
        // The order is the two slime materials, then for each decoration childMaterials followed
        // by childMaterials2. Null slots are skipped, but a shared material is listed again at
        // each place that uses it, hence five times "Bead_Mat".
        Assert.Equal(new[] { "Slime_Glossy", "Slime_Rim", "Bead_Mat", "Bead_Red", "Bead_Mat", "Bead_Mat", "Tile", "Bead_Mat", "Bead_Mat" }, mats);
        var bare = new SlimeData { slimeMat1 = SlimeFixtures.Material("only"), decoData = null };
        Assert.Equal(new[] { "only" }, bare.GetAllMaterials().Select(m => m.name));
        Assert.Equal(0, bare.ChildCount);
        Assert.Equal("Color(0.5, 1, 0, 0.25)", new SerializableColor(0.5f, 1f, 0f, 0.25f).ToString());
        Assert.Equal("[1, -2.5, 0]", new SerializableVector3(1f, -2.5f, 0f).ToString());
    }
}
