/*
 * Follows a slime from its name to its file, to a share string and back, and checks what is
 * refused on the way. Tests that touch files or read the log build a GameHarness first, since its
 * data folder and log sink are where the static SlimeStorage and SlimeNames calls leave their
 * results. A refused name throws InvalidSlimeNameException, while damaged or oversized data throws
 * SlimeFormatException. The import tests also watch the static
 * MissingSlimeElementException.isEnabled, which has to be off again after each import, even a
 * failed one.
 */
using System.IO.Compression;
using Mossbud.Gallery;
using Mossbud.Platform;
using Mossbud.Slime;
using Mossbud.Slime.Nrbf;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Slime;

public class SlimeStorageTests
{
    /// <summary>
    /// Fixed so the number in the file name can be checked: 2335219200 is the count of seconds from
    /// this moment to the start of the year 2100 UTC (27028 days of 86400 seconds).
    /// </summary>
    static readonly DateTime NewYear2026 = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void User_file_names_follow_the_grammar()
    {
        // After the countdown come version, identifier, local flag and quest flag, split by "$",
        // then the canister, and after "@" the label in Base64: "Bob" becomes "Qm9i".
        var name = SlimeStorage.CreateUserFname("AbC-_xyz0123456789abcd", true, false, "Bob", "dc", "", NewYear2026);
        Assert.Equal("__user_2335219200$3-7-0$AbC-_xyz0123456789abcd$1$0$dc@Qm9i", name);

        using var h = new GameHarness();
        // The label comes out before the canister, the reverse of their order in the name.
        Assert.True(SlimeNames.ParseName(name, out _, out var uuid, out var local, out var quest, out var label, out var canister));
        Assert.Equal(("AbC-_xyz0123456789abcd", true, false, "dc", "Bob"), (uuid, local, quest, canister, label));

        // a later save sorts first
        var later = SlimeStorage.CreateUserFname("id", false, true, "", "jar", "q3s2_", NewYear2026.AddSeconds(1.9));
        // 1.9 seconds later the countdown has dropped by 2, from 2335219200 to 2335219198, so
        // ascending name order lists newer saves first. The prefix goes in front of the number.
        Assert.Equal("__user_q3s2_2335219198$3-7-0$id$0$1$jar@", later);
        Assert.Equal("pre2335219200", SlimeStorage.GetSortableFilename("pre", "", NewYear2026));
    }

    [Fact]
    public void Labels_use_base64_without_slashes_and_decode_both_forms()
    {
        // Three question marks are chosen because their Base64 form ends in "/", which would split
        // a file path.
        var name = SlimeStorage.CreateUserFname("id", true, false, "???", "dc", "", NewYear2026);
        Assert.EndsWith("@Pz8_", name);                    // "Pz8/" with "_" for "/"
        Assert.Equal("???", SlimeStorage.DecodeSlimeLabel("Pz8_"));
        Assert.Equal("???", SlimeStorage.DecodeSlimeLabel("Pz8/"));
        // "Wm/Dqw==" is the UTF-8 bytes of "Zoë" in standard Base64, padding included. The index
        // is taken from the unchanged name, which works because the replaced text lies after the
        // "@".
        Assert.Equal("Zoë", SlimeStorage.DecodeSlimeLabel(name.Replace("Pz8_", "Wm/Dqw==")[(name.IndexOf('@') + 1)..]));

        using var h = new GameHarness();
        // A label that cannot be decoded costs a warning and an empty label, not an exception.
        Assert.Equal("", SlimeStorage.DecodeSlimeLabel("@@@"));
        Assert.Contains(h.LogSink.Warnings, w => w.Contains("Invalid label format: @@@"));
    }

    /// <summary>
    /// Fields that are absent keep defaults: local true, quest false. The canister becomes "dc"
    /// only when a user name parses to its end, so the faulty rows expect "". A flag is true for 1
    /// alone; 7 reads as false, while a letter is a fault. A name without the user prefix is valid
    /// and has no identifier.
    /// </summary>
    [Theory]
    [InlineData("__user_123$3-7-0$id$1@", true, "id", true, false, "dc", "")]
    [InlineData("__user_123$3-7-0$id$0$1$jar@Qm9i", true, "id", false, true, "jar", "Bob")]
    [InlineData("__user_123$2-0-0$id$7$0", true, "id", false, false, "dc", "")]
    [InlineData("milkshake_pink_flowers", true, "", true, false, "", "")]
    // faults keep what was read before them
    [InlineData("__user_123$1-9-0$id$1", false, "", true, false, "", "")]
    [InlineData("__user_123$3-7-1$id$1", false, "", true, false, "", "")]
    [InlineData("__user_123$3-7-0$id$x", false, "id", true, false, "", "")]
    [InlineData("__user_123$3-7-0$id$1$q", false, "id", true, false, "", "")]
    [InlineData("__user_123$3-7-0$id", false, "id", true, false, "", "")]
    [InlineData("__user_123$3.7.0$id$1", false, "", true, false, "", "")]
    public void Slime_names_parse(string name, bool valid, string uuid, bool local, bool quest, string canister, string label)
    {
        using var h = new GameHarness();
        Assert.Equal(valid, SlimeNames.ParseName(name, out _, out var u, out var l, out var q, out var lb, out var c));
        Assert.Equal((uuid, local, quest, canister, label), (u, l, q, c, lb));
        // A fault is reported twice, by the false result and by an error that quotes the whole
        // name.
        if (!valid) Assert.Contains(h.LogSink.Errors, e => e.Contains("Metadata error: " + name + ", error: "));
    }

    [Fact]
    public void An_old_version_in_a_name_is_reported_without_a_space()
    {
        // The name writes the version with dashes and the message writes it with dots. Matching
        // the end of the text pins the missing space after the colon.
        using var h = new GameHarness();
        SlimeNames.ParseName("__user_123$1-9-0$id$1", out _, out _, out _, out _, out _, out _);
        Assert.Contains(h.LogSink.Errors, e => e.EndsWith("error: Invalid version:1.9.0"));
    }

    /// <summary>
    /// The bare prefix "__user_" with nothing behind it still counts as a user name, and a single
    /// underscore is not enough.
    /// </summary>
    [Theory]
    [InlineData("__proto_watery", true)]
    [InlineData("__user_123$3-7-0$id$1", false)]
    [InlineData("__user_", false)]
    [InlineData("milkshake_pink_flowers", false)]
    [InlineData("_single", false)]
    public void Internal_slimes_start_with_two_underscores_but_not_user(string name, bool expected) =>
        Assert.Equal(expected, SlimeStorage.IsSlimeInternal(name));

    [Fact]
    public void Identifiers()
    {
        // The expected value is the SHA-1 digest of "abc" in lowercase hex.
        Assert.Equal("a9993e36", SlimeNames.GetHashStr("abc")[..8]);
        Assert.Equal("a9993e364706816aba3e25717850c26c9cd0d89d", SlimeNames.GetHashStr("abc"));
        var a = SlimeNames.CreateSlimeUUID();
        // 16 bytes in Base64 take 24 characters, of which two are padding, so 22 remain without
        // it. The URL-safe alphabet keeps "/" out of file names.
        Assert.Equal(22, a.Length);
        Assert.Matches("^[A-Za-z0-9_-]{22}$", a);
        Assert.NotEqual(a, SlimeNames.CreateSlimeUUID());
    }

    /// <summary>
    /// Covers parent steps, both kinds of slash, a drive colon, control characters, the empty name
    /// and one of 201 characters.
    /// </summary>
    public static TheoryData<string> BadNames => new()
    {
        "../x", "..", ".", "a/b", "a\\b", "c:evil", "tab\there", "nul\0", "", new string('n', 201),
    };

    /// <summary>
    /// The same names go through three entry points, because each builds a path from the name by
    /// itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadNames))]
    public void Names_that_would_leave_the_slime_folders_are_refused(string name)
    {
        using var h = new GameHarness();
        Assert.Throws<InvalidSlimeNameException>(() => SlimeStorage.GetPersistentFname(name));
        Assert.Throws<InvalidSlimeNameException>(() => SlimeStorage.GetAssetIconFname(name));
        Assert.Throws<InvalidSlimeNameException>(() => SlimeStorage.GetSlimeData(name));
    }

    [Fact]
    public void A_broken_character_is_refused_but_a_whole_one_is_not()
    {
        // A high surrogate with nothing after it and a low one with nothing before it are each
        // half a character. The pair below forms one character, and Problem returns null when it
        // has no complaint.
        Assert.NotNull(SlimeNames.Problem("bad\uD800", 64, false));
        Assert.NotNull(SlimeNames.Problem("bad\uDC00x", 64, false));
        Assert.Null(SlimeNames.Problem("good\uD83D\uDE00", 64, false));
    }

    /// <summary>
    /// "$" and "@" separate the fields of a user name, so "a$b" would be read back as two fields
    /// and "d@c" would start the label too early. The other two rows would climb out of the folder.
    /// </summary>
    [Theory]
    [InlineData("../x", "dc", "")]
    [InlineData("a$b", "dc", "")]
    [InlineData("id", "d@c", "")]
    [InlineData("id", "dc", "../")]
    public void User_names_refuse_parts_that_change_their_meaning_or_path(string uuid, string canister, string prefix) =>
        Assert.Throws<InvalidSlimeNameException>(() => SlimeStorage.CreateUserFname(uuid, true, false, "", canister, prefix, NewYear2026));

    /// <summary>
    /// Base64 lengthens the label: 100 one-byte letters make 34 groups of up to 3 bytes, so 136
    /// characters in the name.
    /// </summary>
    [Fact]
    public void A_label_too_long_for_a_file_name_is_refused() =>
        Assert.Throws<InvalidSlimeNameException>(() => SlimeStorage.CreateUserFname("id", true, false, new string('x', 100), "dc", "", NewYear2026));

    [Fact]
    public void Slimes_resolve_to_the_persistent_folder_first()
    {
        using var h = new GameHarness();
        var asset = SlimeStorage.GetAssetFname("milkshake_pink_flowers");
        // The paths are compared as exact text, including the forward slash after "Slimes" that
        // Path.Combine leaves in place.
        Assert.Equal(Path.Combine(Application.StreamingAssetsPath, "Slimes/") + "milkshake_pink_flowers.slm", asset);
        // With no saved file of that name, the lookup falls back to the path in the streaming
        // assets.
        Assert.Equal(asset, SlimeStorage.SolveSlimeFilename("milkshake_pink_flowers"));

        var path = SlimeStorage.GetPersistentFname("mine");
        Assert.Equal(Path.Combine(h.DataDir, "Slimes/") + "mine.slm", path);
        SlimeStorage.SaveSlimeData(path, SlimeFixtures.Rich());
        Assert.Equal(path, SlimeStorage.SolveSlimeFilename("mine"));
        SlimeFixtures.AssertEqual(SlimeFixtures.Rich(), SlimeStorage.GetSlimeData("mine"));
        Assert.Contains(h.LogSink.Lines, l => l.message.Contains("Cutout '" + path + "' saved (size=") && l.message.EndsWith(" KB)"));
        Assert.Contains(h.LogSink.Lines, l => l.message.Contains("Loading slime data from: " + path));
        Assert.Equal(Path.Combine(h.DataDir, "Icons/") + "mine.jpg", SlimeStorage.GetPersistentIconFname("mine"));
    }

    [Fact]
    public void Folders_are_created_and_saved_slimes_deleted_with_their_icons()
    {
        using var h = new GameHarness();
        SlimeStorage.CreateFolders();
        Assert.True(Directory.Exists(Path.Combine(h.DataDir, "Slimes")) && Directory.Exists(Path.Combine(h.DataDir, "Icons")));

        SlimeStorage.SaveSlimeData(SlimeStorage.GetPersistentFname("mine"), SlimeFixtures.Rich());
        // The icon is written by hand because saving a slime is not what creates it here; the
        // delete below has to remove both files.
        File.WriteAllBytes(SlimeStorage.GetPersistentIconFname("mine"), new byte[] { 1 });
        SlimeStorage.DeletePersistent("mine");
        // Deleting a slime that was never saved must pass quietly.
        SlimeStorage.DeletePersistent("never_saved");
        Assert.Empty(Directory.GetFiles(Path.Combine(h.DataDir, "Slimes")));
        Assert.Empty(Directory.GetFiles(Path.Combine(h.DataDir, "Icons")));
        Assert.Throws<InvalidSlimeNameException>(() => SlimeStorage.DeletePersistent("../prefs"));
    }

    [Fact]
    public void A_slime_found_nowhere_is_reported_as_missing()
    {
        using var h = new GameHarness();
        var e = Assert.Throws<SlimeNotFoundException>(() => SlimeStorage.GetSlimeData("no_such_slime"));
        Assert.IsAssignableFrom<SlimeFormatException>(e); // the switch falls back as for a damaged file
        Assert.Equal("No slime file named 'no_such_slime'", e.Message);
        // The exception is the whole report: a missing slime adds nothing to the harness's errors.
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void Saving_with_an_empty_path_logs_and_writes_nothing()
    {
        using var h = new GameHarness();
        // Nothing is thrown here, unlike a path outside the slime folders, which raises
        // InvalidSlimeNameException.
        SlimeStorage.SaveSlimeData("", SlimeFixtures.Rich());
        Assert.Contains(h.LogSink.Errors, e => e.Contains("Missing file name"));
    }

    [Fact]
    public void A_failed_save_keeps_the_old_file_and_leaves_no_partial_file()
    {
        using var h = new GameHarness();
        var path = SlimeStorage.GetPersistentFname("keep");
        SlimeStorage.SaveSlimeData(path, SlimeFixtures.Rich());
        var before = File.ReadAllBytes(path);
        var dir = Path.GetDirectoryName(path)!;

        var bad = SlimeFixtures.Rich();
        // The identifier is stored inside the slime, so it can be bad even when the path is good.
        // The save has to refuse it without touching the bytes already on disk.
        bad.slimeUUID = "../x";
        Assert.Throws<InvalidSlimeNameException>(() => SlimeStorage.SaveSlimeData(path, bad));
        Assert.Equal(before, File.ReadAllBytes(path));

        // the rename fails: the target is a folder
        var blocked = SlimeStorage.GetPersistentFname("blocked");
        Directory.CreateDirectory(blocked);
        // The inner folder keeps the blocked one from being empty, so it cannot be replaced by a
        // file.
        Directory.CreateDirectory(Path.Combine(blocked, "inside"));
        Assert.ThrowsAny<IOException>(() => SlimeStorage.SaveSlimeData(blocked, SlimeFixtures.Rich()));
        Assert.Contains(h.LogSink.Errors, e => e.Contains("Caught Exception in SlimeData.SaveSlimeData"));

        // GetFiles skips folders, so "blocked" is not listed, but a temporary file left behind by
        // either failed save would show up beside "keep.slm".
        Assert.Equal(new[] { "keep.slm" }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// In turn: the right extension in the wrong folder, the right folder with the wrong extension,
    /// and a folder of the right name in the wrong place.
    /// </summary>
    [Theory]
    [InlineData("outside.slm")]
    [InlineData("Slimes/other.txt")]
    [InlineData("elsewhere/Slimes/x.slm")]
    public void Slime_files_are_only_written_into_the_slime_folders(string relative)
    {
        using var h = new GameHarness();
        var path = Path.Combine(h.DataDir, relative);
        Assert.Throws<InvalidSlimeNameException>(() => SlimeStorage.SaveSlimeData(path, SlimeFixtures.Rich()));
        Assert.False(File.Exists(path));
    }

    // ---- share string

    [Fact]
    public void A_share_string_round_trips_to_the_same_bytes()
    {
        using var h = new GameHarness();
        var path = SlimeStorage.GetPersistentFname("gift");
        SlimeStorage.SaveSlimeData(path, SlimeFixtures.Rich());
        var file = File.ReadAllBytes(path);

        // A share string is the file's bytes, deflated and then written as URL-safe Base64 without
        // padding, so the pattern below allows no "+", "/" or "=".
        var share = SlimeStorage.GetBase64CompressedSlimeData("gift");
        Assert.Matches("^[A-Za-z0-9_-]+$", share);
        Assert.Equal(file, SlimeStorage.FromShareString(share));
        // raw deflate: no zlib header
        using (var inflate = new DeflateStream(new MemoryStream(Convert.FromBase64String(ToStd(share))), CompressionMode.Decompress))
        {
            var ms = new MemoryStream();
            inflate.CopyTo(ms);
            Assert.Equal(file, ms.ToArray());
        }
        SlimeFixtures.AssertEqual(SlimeFixtures.Rich(), SlimeStorage.ReadShareString(share));
    }

    /// <summary>
    /// Undoes the URL-safe form for Convert, which needs the padding back. A length of 22 leaves
    /// remainder 2 and gets two "="; a length of 24 gets none, because the outer modulo turns 4
    /// into 0.
    /// </summary>
    static string ToStd(string s)
    {
        s = s.Replace('-', '+').Replace('_', '/');
        return s + new string('=', (4 - s.Length % 4) % 4);
    }

    [Fact]
    public void A_share_string_of_a_missing_file_cannot_be_opened()
    {
        using var h = new GameHarness();
        var e = Assert.Throws<FileNotFoundException>(() => SlimeStorage.GetBase64CompressedSlimeData("nothing_here"));
        // The message carries the slime name that was asked for, not a path.
        Assert.Equal("Unable to open file: nothing_here", e.Message);
    }

    [Fact]
    public void A_share_string_that_inflates_past_the_cap_is_refused()
    {
        var ms = new MemoryStream();
        // The deflater must be disposed before the bytes are read, since that writes its last
        // block; leaveOpen keeps the memory stream usable.
        using (var deflate = new DeflateStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (var i = 0; i < 64; i++) deflate.Write(zeros);   // 64 MiB of zeros, about 64 KB compressed
        }
        var bomb = Convert.ToBase64String(ms.ToArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<SlimeFormatException>(() => SlimeStorage.FromShareString(bomb));
        Assert.Contains("inflates past", e.Message);
        // This counts bytes allocated on the thread, not bytes still held, so outgrown buffers add
        // up too. The 40 MiB limit lies below the 64 MiB of content, so inflating it all before
        // checking the size would fail here.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 40L << 20);
    }

    /// <summary>
    /// The "!" is outside the Base64 alphabet, and a lone "A" carries 6 bits, too few for one byte.
    /// Both must surface as SlimeFormatException rather than the library's own exception.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("A")]
    public void Text_that_is_not_a_share_string_is_refused(string text) =>
        Assert.Throws<SlimeFormatException>(() => SlimeStorage.FromShareString(text));

    [Fact]
    public void A_gift_carrying_a_bad_identifier_is_refused_and_nothing_is_written()
    {
        using var h = new GameHarness();
        // Saving would refuse this identifier, so the bad file is made one level lower, by
        // swapping a member in the object graph and writing that out as version 3.7.0.
        var root = SlimeSerializer.ToGraph(SlimeFixtures.Rich());
        var i = root.Members.FindIndex(m => m.Name == "slimeUUID");
        root.Members[i] = new NrbfMember("slimeUUID", MemberType.String, "../x");
        var share = SlimeStorage.ToShareString(SlimeFileTests.FileOf(root, 3, 7, 0));

        var applied = false;
        Assert.Throws<InvalidSlimeNameException>(() => SlimeStorage.CreateSlimeFromBase64Compressed(share, _ => applied = true));
        Assert.False(applied);
        // Passes if the folder is missing or empty. The next check covers the place "../x" would
        // lead to from inside Slimes.
        Assert.False(Directory.Exists(Path.Combine(h.DataDir, "Slimes")) && Directory.EnumerateFileSystemEntries(Path.Combine(h.DataDir, "Slimes")).Any());
        Assert.False(File.Exists(Path.Combine(h.DataDir, "x.slm")));
    }

    [Fact]
    public void A_share_string_over_the_length_cap_is_refused_before_it_is_decoded()
    {
        using var h = new GameHarness();
        // 8 MiB is 8388608 bytes, or 2796202 groups of three with 2 bytes left over. That makes
        // 2796203 groups of four characters, padding counted: 11184812.
        Assert.Equal(11_184_812, SlimeStorage.MAX_SHARE_STRING_LENGTH);   // 8 MiB of file as base64url
        var tooLong = Assert.Throws<SlimeFormatException>(() => SlimeStorage.FromShareString(new string('A', 11_184_813)));
        Assert.Equal("Share string is too long", tooLong.Message);
        // No inner exception means that no decoder had run and failed before the refusal.
        Assert.Null(tooLong.InnerException);
        // At the cap the text is decoded (and these bytes are no deflate stream).
        var atCap = Assert.Throws<SlimeFormatException>(() => SlimeStorage.FromShareString(new string('A', 11_184_812)));
        Assert.NotEqual("Share string is too long", atCap.Message);
    }

    [Fact]
    public void Importing_a_share_string_raises_missing_elements_only_while_applying()
    {
        using var h = new GameHarness();
        var share = SlimeStorage.ToShareString(SlimeStorage.ToFileBytes(SlimeFixtures.Rich()));

        var sawEnabled = false;
        Assert.Throws<MissingSlimeElementException>(() => SlimeStorage.CreateSlimeFromBase64Compressed(share, d =>
        {
            // Recorded inside the callback, because the flag is already off again once the
            // exception reaches the test.
            sawEnabled = MissingSlimeElementException.isEnabled;
            MissingSlimeElementException.throwIfEnabled("Missing Material: " + d.slimeMat1!.name);
        }));
        Assert.True(sawEnabled);
        // The flag is static. Left on after a failed import, it would turn later missing-element
        // warnings into exceptions.
        Assert.False(MissingSlimeElementException.isEnabled);

        // outside an import the same report is a warning
        MissingSlimeElementException.throwIfEnabled("Missing Texture: sky");
        Assert.Contains(h.LogSink.Warnings, w => w.Contains("Missing Texture: sky"));

        // a share string cut short fails before anything is applied
        Assert.ThrowsAny<Exception>(() => SlimeStorage.CreateSlimeFromBase64Compressed(share[..(share.Length / 2)], _ => { }));
        Assert.False(MissingSlimeElementException.isEnabled);
    }

    /// <summary>
    /// Each side is checked by itself: 2048 passes, 2049 is refused, and a small width does not
    /// excuse a huge height. Zero is refused as well.
    /// </summary>
    [Theory]
    [InlineData(16, 16, true)]
    [InlineData(2048, 2048, true)]
    [InlineData(2049, 16, false)]
    [InlineData(16, 100000, false)]
    [InlineData(0, 16, false)]
    public void Carried_textures_are_decoded_only_within_the_size_cap(int w, int h, bool ok)
    {
        // Just the start of a PNG: the 8-byte signature, a chunk length of 13, the type IHDR, then
        // width, height and 5 more bytes (4 + 4 + 5 = 13). PNG numbers are big-endian, hence the
        // Reverse calls. There is no pixel data, so the check has to work from the header alone.
        var png = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }
            .Concat(BitConverter.GetBytes(w).Reverse()).Concat(BitConverter.GetBytes(h).Reverse()).Concat(new byte[5]).ToArray();
        if (ok) SlimeStorage.CheckUserTexturePng(png);
        else Assert.Throws<SlimeFormatException>(() => SlimeStorage.CheckUserTexturePng(png));
        Assert.Throws<SlimeFormatException>(() => SlimeStorage.CheckUserTexturePng(new byte[] { 1, 2, 3 }));
    }

    [Fact]
    public void Json_round_trips_a_record()
    {
        var rich = SlimeFixtures.Rich();
        var json = SlimeJson.ToJson(rich);
        Assert.Contains("\"specialEffect\": \"LightPulse\"", json);
        var back = SlimeJson.FromJson(json);
        // Comparing the text of two exports covers whatever members the JSON holds without naming
        // them.
        Assert.Equal(json, SlimeJson.ToJson(back));
        // JSON input goes through the same identifier rule as files, and broken JSON is reported
        // as SlimeFormatException.
        Assert.Throws<InvalidSlimeNameException>(() => SlimeJson.FromJson("{\"slimeUUID\": \"../x\"}"));
        Assert.Throws<SlimeFormatException>(() => SlimeJson.FromJson("{\"version\": 5"));
        var defaults = SlimeJson.FromJson("{}");
        // Members absent from the JSON get working defaults, not the zero values of their types.
        Assert.Equal((true, 1f, "", 3), (defaults.isFixedDuringSwipe, defaults.fingerRadius, defaults.canisterID, defaults.version.Length));
    }
}
