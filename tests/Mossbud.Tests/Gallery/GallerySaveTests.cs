/*
 * Checks what a save leaves behind: the list entry, the slime file and its icon, and how deleting
 * and renaming change them. Apart from the cache test, which needs no scene, a test starts with
 * SlimeWithList and disposes the harness it returns. It then loads a slime through the Slimer,
 * saves it with InitSlimeAndSave, and reads the result back through SlimeGalleryBasic.Instance and
 * the paths from SlimeStorage. The slime's file name ties these together, since it is the key of
 * the entry, the icon, the cached picture and the stored preferences.
 */
using Mossbud.Gallery;
using Mossbud.Platform;
using Mossbud.Scenes;
using Mossbud.Slime;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Gallery;

public class GallerySaveTests
{
    /// <summary>
    /// Builds the Slimer and the gallery inside one scene, connects them once that scene is set up,
    /// and lets a frame pass before a test uses them. The caller owns the harness and must dispose
    /// it.
    /// </summary>
    static (GameHarness h, Slimer s) SlimeWithList()
    {
        var h = new GameHarness();
        Slimer? s = null;
        h.Scene("gallery-save", _ =>
        {
            s = SlimeObjects.Build();
            GalleryObjects.Build();
        });
        GalleryObjects.Connect();
        h.Step();
        return (h, s!);
    }

    [Fact]
    public void A_saved_slime_is_listed_at_once_with_a_thumbnail_and_a_switch_to_it_counts()
    {
        var (h, s) = SlimeWithList();
        using var _ = h;
        // The built-in slime comes with an empty label, so the "Zesty" found later can only be the
        // one set here.
        s.ChangeSlime("milkshake_pink_flowers");
        Assert.Equal("milkshake_pink_flowers", s.uiElement.name);
        Assert.Equal("", s.displayLabel);
        s.displayLabel = "Zesty";
        s.InitSlimeAndSave(true, true, false, "");

        // No frame is stepped between the save and this lookup, so the entry must exist as soon as
        // the save returns.
        var basic = SlimeGalleryBasic.Instance!;
        var entry = basic.SlimeNameToElement(s.slimeName);
        Assert.Equal((s.slimeUUID, "Zesty", true), (entry.uuid, entry.label, entry.isUser));
        Assert.True(basic.SlimeUuidExists(s.slimeUUID));
        Assert.Equal(1, basic.GetUserSlimeCount());

        // FF D8 are the two bytes that open a JPEG file.
        var icon = File.ReadAllBytes(SlimeStorage.GetPersistentIconFname(s.slimeName));
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, icon[..2]);
        var thumb = basic.GetSlimeImage(s.slimeName);
        Assert.Equal((256, 256), (thumb!.Width, thumb.Height));

        // The name is copied because s.slimeName changes with the switch below. Going to another
        // slime first makes the return a real change, which must bring the label back from the
        // saved slime.
        var name = s.slimeName;
        s.OnChangeSlime("milkshake_pink_flowers", "gallery");
        h.Step(3);
        s.OnChangeSlime(name, "gallery");
        h.Step(3);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Prefs.GetInt("SlimePurchase-" + name, -1));
        Assert.Equal(("Zesty", name), (s.displayLabel, s.uiElement.name));
    }

    /// <summary>Makes a slime as the creator does (a base in a colour, stored) and saves it; its thumbnail as the gallery reads it.</summary>
    static Texture2D SaveMade(Slimer s, string proto, Color colour)
    {
        // The override has to be in place before the save, because the thumbnail read back
        // afterwards must show the chosen colour.
        s.ChangeSlime(proto, new SlimeInitOverrides { textureOverrideColor = new SlimeOverride<Color>(SlimeOverrideMode.Store, colour) }, false);
        s.InitSlimeAndSave(true, true, false, "");
        return SlimeGalleryBasic.Instance!.GetSlimeImage(s.slimeName)!;
    }

    /// <summary>The mean colour of the middle of a thumbnail (the slime's body, not the background).</summary>
    static Color Body(Texture2D t)
    {
        // Averages the middle quarter of each axis. For a 256 by 256 picture x and y run from 96
        // to 159, which makes 4096 pixels.
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = t.Height * 3 / 8; y < t.Height * 5 / 8; y++)
            for (int x = t.Width * 3 / 8; x < t.Width * 5 / 8; x++, n++)
            {
                // RawPixels is one flat array stored row by row, hence y * Width + x.
                var c = (Color)t.RawPixels[y * t.Width + x];
                r += c.R; g += c.G; b += c.B;
            }
        return new Color(r / n, g / n, b / n);
    }

    [Theory]
    [InlineData("glossy")]
    [InlineData("butter")]
    [InlineData("cloud")]
    [InlineData("clay")]
    [InlineData("clear")]
    public void A_saved_slime_of_each_base_shows_its_colour_in_its_thumbnail(string proto)
    {
        var (h, s) = SlimeWithList();
        using var _ = h;
        var data = new GameObject("CreateData").AddComponent<CreateData>();
        // The base in its own colour is the yardstick. The two tinted saves are compared with it
        // and not with fixed values, as the bases look different to begin with.
        var plain = Body(SaveMade(s, proto, data.allProtos[proto].color));
        var orange = Body(SaveMade(s, proto, data.allProtoColors["tangerine"].color));
        var mint = Body(SaveMade(s, proto, data.allProtoColors["mint"].color));

        // Orange is warmer than the base's own colour, mint greener than it.
        Assert.True(orange.R - orange.B > plain.R - plain.B + 0.15f, $"{proto}: {plain} then {orange}");
        // Comparing the gap between two channels cancels an equal shift in both: adding 0.1 to G
        // and R leaves G - R as it was. If the plain base has a gap of 0, mint needs one above
        // 0.08.
        Assert.True(mint.G - mint.R > plain.G - plain.R + 0.08f, $"{proto}: {plain} then {mint}");
    }

    [Fact]
    public void The_four_plain_bases_have_thumbnails_of_their_own()
    {
        var (h, s) = SlimeWithList();
        using var _ = h;
        var data = new GameObject("CreateData").AddComponent<CreateData>();
        string[] bases = { "glossy", "butter", "cloud", "clay" };
        // ToArray runs the four saves here, once each and in order, so the loops below only
        // compare finished pictures. Starting j at i + 1 gives six pairs and never sets a picture
        // against itself.
        var pictures = bases.Select(b => SaveMade(s, b, data.allProtos[b].color).RawPixels).ToArray();
        for (int i = 0; i < bases.Length; i++)
            for (int j = i + 1; j < bases.Length; j++)
            {
                double diff = 0;
                for (int k = 0; k < pictures[i].Length; k++)
                {
                    Color a = pictures[i][k], b = pictures[j][k];
                    // Adds up the differences of the three channels, which are then averaged over
                    // the pixels. A gap of 0.02 in each channel scores 0.06 and passes; 0.01
                    // scores 0.03 and fails.
                    diff += MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
                }
                Assert.True(diff / pictures[i].Length > 0.05, $"{bases[i]} and {bases[j]} look alike ({diff / pictures[i].Length:F3})");
            }
    }

    [Fact]
    public void A_huge_icon_is_kept_at_the_size_its_cell_draws_it_or_refused()
    {
        var (h, s) = SlimeWithList();
        using var _ = h;
        s.ChangeSlime("milkshake_pink_flowers");
        s.InitSlimeAndSave(true, true, false, "");
        var basic = SlimeGalleryBasic.Instance!;
        var iconPath = SlimeStorage.GetPersistentIconFname(s.slimeName);

        // Replaces the saved icon on disk. The cached picture must be removed as well, or
        // GetSlimeImage could answer from the cache without reading the new file.
        File.WriteAllBytes(iconPath, new Texture2D(4096, 4096).EncodeToJPG(80));
        basic.slimeImages.Remove(s.slimeName);
        var thumb = basic.GetSlimeImage(s.slimeName);
        Assert.Equal((SlimeList.ThumbnailSide, SlimeList.ThumbnailSide), (thumb!.Width, thumb.Height));

        // This picture has fewer pixels than the JPEG above, yet it is refused where the JPEG was
        // scaled down, so the pixel count alone does not decide. A refusal gives null and a
        // warning that names the dimensions.
        File.WriteAllBytes(iconPath, new Texture2D(2048, 2048).EncodeToPNG());
        basic.slimeImages.Remove(s.slimeName);
        Assert.Null(basic.GetSlimeImage(s.slimeName));
        Assert.Contains(h.Warnings, w => w.Contains("2048 by 2048", StringComparison.Ordinal));
    }

    [Fact]
    public void The_thumbnail_cache_keeps_the_most_recently_used_up_to_its_capacity()
    {
        var cache = new ThumbnailCache(3);
        // A null picture is a valid entry and counts towards the capacity of 3.
        foreach (var n in new[] { "a", "b", "c" }) cache[n] = null;
        Assert.True(cache.TryGetValue("a", out _)); // a is fresh again
        // After the read of "a" the order from newest to oldest is a, c, b. Adding "d" exceeds the
        // capacity and drops "b", the oldest, leaving d, a, c, which is also the order of
        // enumeration.
        cache["d"] = null;
        Assert.Equal(3, cache.Count);
        Assert.False(cache.ContainsKey("b"));
        Assert.Equal(new[] { "d", "a", "c" }, cache.Select(p => p.Key));
        cache["a"] = null; // replacing keeps one entry
        Assert.Equal(3, cache.Count);
    }

    [Fact]
    public void A_failed_icon_write_is_reported_and_the_save_stands()
    {
        var (h, s) = SlimeWithList();
        using var _ = h;
        s.ChangeSlime("milkshake_pink_flowers");
        // The fake host records the events sent to it, and must be in place before the save that
        // fails.
        var host = new Mossbud.Tests.Sdk.FakeSdkHost();
        Kestovar.SDK.SdkHost.Current = host;
        s.slimeUUID = "fixedid";
        // A folder stands where the icon would go: it cannot be written.
        var expected = SlimeStorage.CreateUserFname(s.slimeUUID, true, false, s.displayLabel, s.canisterID, "");
        Directory.CreateDirectory(SlimeStorage.GetPersistentIconFname(expected));
        // With false as the first argument the save keeps the uuid set above. That is why the file
        // name, and so the path to block, could be worked out beforehand.
        s.InitSlimeAndSave(false, true, false, "");
        Assert.Equal(expected, s.slimeName);
        Assert.True(File.Exists(SlimeStorage.GetPersistentFname(s.slimeName)));
        Assert.Contains(h.Errors, e => e.Contains("Unable to write the icon of " + s.slimeName));
        Assert.True(SlimeGalleryBasic.Instance!.SlimeUuidExists(s.slimeUUID));
        // Single also fails on a second ErrorIO event, so one failed write must be reported
        // exactly once.
        var error = Assert.Single(host.Events, e => e.name == "ErrorIO");
        Assert.Equal("SaveIcon", error.data!["location"]);
    }

    [Fact]
    public void An_unlisted_name_loads_the_default_slime()
    {
        var (h, s) = SlimeWithList();
        using var _ = h;
        s.ChangeSlime("no_such_slime");
        Assert.Equal("milkshake_pink_flowers", s.slimeName);
        Assert.Contains(h.Errors, e => e.Contains("Unable to change slime: no_such_slime"));
        // Finding a known name first shows that the list is not empty; the check on the prefixes
        // below would pass on an empty one.
        Assert.Contains("galaxy_night", SlimeGalleryBasic.Instance!.PremadeNames);
        Assert.DoesNotContain(SlimeGalleryBasic.Instance!.PremadeNames, n => n.StartsWith("__") || n.StartsWith('!'));
    }

    /// <summary>
    /// Saves a built-in slime under the given label and returns its new file name. The label is set
    /// between the change and the save so that it belongs to the slime being saved.
    /// </summary>
    static string SaveOne(GameHarness h, Slimer s, string label)
    {
        s.ChangeSlime("milkshake_pink_flowers");
        s.displayLabel = label;
        s.InitSlimeAndSave(true, true, false, "");
        return s.slimeName;
    }

    [Fact]
    public void Delete_asks_first_and_removes_file_icon_and_entry_of_a_saved_slime_only()
    {
        var (h, s) = SlimeWithList();
        using var _ = h;
        var root = new GameObject("DeleteSlimePopup").AddComponent<SlimeDeleter>();
        var name = SaveOne(h, s, "Doomed");
        // The entry is fetched while the slime is still listed, and serves both questions below.
        var entry = SlimeGalleryBasic.Instance!.SlimeNameToElement(name);

        SlimeDeleter.Ask(entry);
        Assert.True(root.gameObject.ActiveSelf);
        root.OnNo();
        Assert.True(File.Exists(SlimeStorage.GetPersistentFname(name)));
        Assert.True(File.Exists(SlimeStorage.GetPersistentIconFname(name)));

        // Makes the doomed slime the current one, so that deleting it must also move the Slimer to
        // the default slime.
        s.OnChangeSlime(name, "gallery");
        h.Step(3);
        SlimeDeleter.Ask(entry);
        root.OnYes();
        h.Step(3);
        Assert.False(File.Exists(SlimeStorage.GetPersistentFname(name)));
        Assert.False(File.Exists(SlimeStorage.GetPersistentIconFname(name)));
        Assert.False(SlimeGalleryBasic.Instance.nameToSlimeDict.ContainsKey(name));
        Assert.Equal(Slimer.DEFAULT_SLIME_NAME, s.slimeName);

        // A built-in slime is never deleted.
        var builtIn = SlimeGalleryBasic.Instance.SlimeNameToElement("galaxy_night");
        Assert.False(SavedSlimes.Delete(builtIn));
        Assert.True(File.Exists(SlimeStorage.GetAssetFname("galaxy_night")));
    }

    [Fact]
    public void Rename_keeps_uuid_and_sort_key_and_moves_file_and_icon()
    {
        var (h, s) = SlimeWithList();
        using var _ = h;
        var name = SaveOne(h, s, "Old name");
        var uuid = s.slimeUUID;
        // The like is stored under the file name, so a rename has to carry it over to the new key.
        Prefs.SetInt("SlimeLike-" + name, 1);
        var renamed = SavedSlimes.Rename(name, "  New name ")!;
        // The part of the file name before '@' must survive the rename, while the label changes
        // and loses its outer spaces.
        Assert.Equal(name[..name.IndexOf('@')], renamed[..renamed.IndexOf('@')]);
        var e = SlimeGalleryBasic.Instance!.SlimeNameToElement(renamed);
        Assert.Equal((uuid, "New name"), (e.uuid, e.label));
        Assert.False(File.Exists(SlimeStorage.GetPersistentFname(name)));
        Assert.True(File.Exists(SlimeStorage.GetPersistentIconFname(renamed)));
        Assert.Equal(1, Prefs.GetInt("SlimeLike-" + renamed, 0));
        // Null means that nothing was renamed: here the label is unchanged, and below it is blank
        // once trimmed.
        Assert.Null(SavedSlimes.Rename(renamed, "New name"));
        Assert.Null(SavedSlimes.Rename(renamed, "   "));

        // The new file cannot be written: the old one stays, whole.
        var blocked = SavedSlimes.RenamedFileName(renamed, "Third")!;
        // A folder at the target path makes the write fail. The old file must still load
        // afterwards, so it may not be removed before the new one is written.
        Directory.CreateDirectory(SlimeStorage.GetPersistentFname(blocked));
        Assert.Null(SavedSlimes.Rename(renamed, "Third"));
        Assert.NotNull(SlimeStorage.GetSlimeData(renamed));
    }
}
