/*
 * Runs a live slime through loading, switching, saving, decorating, recolouring and lighting, and
 * pins the results. Most tests build a SlimerFixture, call the slime directly, then advance the
 * game with Step, because coroutines and the change guard only move on with frames. Outcomes are
 * read back from the slime's own fields, from Prefs, and from the events, exceptions and log lines
 * the host and game record. ChangeSlime is used where only the loaded state matters, OnChangeSlime
 * where the stored name, the event or the use count matters too. The tests on built-in files and
 * light records need no slime and use the plain GameHarness.
 */
using System.Collections;
using Kestovar.SDK;
using Mossbud.Platform;
using Mossbud.Scenes;
using Mossbud.Slime;
using Mossbud.Tests.Sdk;
using Mossbud.Tests.Support;
using Xunit;

namespace Mossbud.Tests.Slime;

public class SlimeLookAndLoadTests
{
    /// <summary>
    /// Walks up from the test binaries until a folder holds Mossbud.sln. Run outside the checkout,
    /// the walk passes the drive root, d becomes null and the return throws.
    /// </summary>
    static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d is not null && !File.Exists(Path.Combine(d.FullName, "Mossbud.sln"))) d = d.Parent;
        return d!.FullName;
    }

    /// <summary>
    /// Compares two captures as JSON text, with the first one applied in between, so a value that
    /// Apply drops or alters shows up as a text difference. A field the JSON never carries would go
    /// unnoticed.
    /// </summary>
    [Theory]
    [InlineData("milkshake_pink_flowers")]
    [InlineData("galaxy_night")]
    [InlineData("candy_stripes_hearts")]
    [InlineData("butter_clear_bubbles")]
    public void A_captured_record_applied_and_captured_again_is_equal(string name)
    {
        using var f = new SlimerFixture();
        f.Slime.ChangeSlime(name);
        var first = SlimeJson.ToJson(new SlimeData(f.Slime));
        SlimeJson.FromJson(first).Apply(f.Slime, default, false);
        var second = SlimeJson.ToJson(new SlimeData(f.Slime));
        Assert.Equal(first, second);
        // Stops the round trip from passing on a slime whose decorations never appeared;
        // butter_clear_bubbles is exempt from needing placed copies.
        Assert.True(f.Slime.PlacedChildCount > 0 || name == "butter_clear_bubbles");
    }

    [Theory]
    [InlineData("clear", 1f)]
    [InlineData("jelly_cube", 1f)]
    [InlineData("glossy", 0f)]
    [InlineData("milkshake_pink_flowers", 0f)]
    public void Clear_slimes_see_through_and_every_slime_mirrors_the_room_by_its_reflection(string name, float clarity)
    {
        using var f = new SlimerFixture();
        f.Slime.ChangeSlime(name);
        var mat = f.Slime.SlimeMaterial!;
        Assert.Equal(clarity, mat.GetFloat(SlimeShader.Clarity, 0f));
        // Only a clear slime's program carries the see-through part.
        var source = SlimeShader.Shader.Source!;
        // A feature's position in the list is its bit in the variant mask: at index 3 the mask is
        // 1 << 3 = 8. Reordering the features therefore changes the bits, which is why the index
        // is looked up here and not written as a number.
        int clear = 1 << Array.FindIndex(source.Features, feature => feature.Uniform == "clarity");
        Assert.Equal(clarity > 0f, (source.VariantOf(mat) & clear) != 0);
        Assert.All(source.Features, feature => Assert.Contains("#ifdef " + feature.Define, source.Fragment));
        // The intensity is limited to 0..2 first and boosted by 1.3 afterwards when a map is
        // present: 0.5 with a map gives 0.65, and 3 with a map gives 2 * 1.3 = 2.6.
        float expected = Math.Clamp(f.Slime.reflectionIntensity, 0f, 2f) * (f.Slime.reflectionMap is not null ? 1.3f : 1f);
        Assert.True(expected > 0f, "every built-in slime of this list has a reflection");
        // The -1 default can't equal a positive expectation, so a material on which the value was
        // never set fails here.
        Assert.Equal(expected, mat.GetFloat(SlimeShader.Reflection, -1f), 4);
    }

    [Fact]
    public void First_run_loads_the_default_slime_and_stores_it()
    {
        using var f = new SlimerFixture();
        var host = f.Host;
        f.Slime.ChangeToSavedSlime();
        // The stored name, the event and the cleared guard are checked after three frames, since
        // the guard alone stays up for two.
        f.Game.Step(3);
        Assert.Equal(Slimer.DEFAULT_SLIME_NAME, f.Slime.slimeName);
        Assert.Equal(Slimer.DEFAULT_SLIME_NAME, Prefs.GetString("slimeName"));
        var ev = Assert.Single(host.Events, e => e.name == "ChangeSlime");
        Assert.Equal("fallback", ev.data!["source"]);
        Assert.Equal(Slimer.DEFAULT_SLIME_NAME, ev.data["slime"]);
        Assert.False(f.Slime.isChangeInProgress);
    }

    [Fact]
    public void A_file_with_an_unsupported_version_falls_back_to_the_default_slime()
    {
        // The switch itself must not throw. The bad file is reported to the host as an exception
        // naming it, the log gets a warning, and the default slime is loaded, stored and reported
        // in place of the requested one.
        using var f = new SlimerFixture();
        var host = f.Host;
        SlimeStorage.CreateFolders();
        var bytes = SlimeStorage.ToFileBytes(new SlimeData());
        // The version follows the file code, so index 8 is its first byte. Only this byte is
        // changed, which leaves the version as the sole reason for the refusal.
        bytes[8] = 9; // major version 9
        File.WriteAllBytes(SlimeStorage.GetPersistentFname("future_slime"), bytes);

        f.Slime.OnChangeSlime("future_slime", "gallery");
        f.Game.Step(3);

        Assert.Equal(Slimer.DEFAULT_SLIME_NAME, f.Slime.slimeName);
        Assert.Equal(Slimer.DEFAULT_SLIME_NAME, Prefs.GetString("slimeName"));
        var ev = Assert.Single(host.Events, e => e.name == "ChangeSlime");
        Assert.Equal(Slimer.DEFAULT_SLIME_NAME, ev.data!["slime"]);
        Assert.True(host.Exceptions.Any(m => m.Contains("future_slime")), string.Join("\n", host.Exceptions) + "\n" + string.Join("\n", f.Game.LogSink.Lines.Select(l => l.message)));
        // Compares the end of the line because the logged text starts with a prefix that is not
        // part of the message.
        Assert.Contains(f.Game.LogSink.Warnings, w => w.EndsWith("Unable to load slime: future_slime. Loading default...", StringComparison.Ordinal));
    }

    /// <summary>
    /// Records the names passed to CountUse in call order and offers empty lists otherwise, so a
    /// test can see exactly which switches were counted.
    /// </summary>
    sealed class CountingGallery : ISlimeGallery
    {
        public readonly List<string> Used = new();
        public SlimeEntry EntryOf(string name) => SlimeEntry.Of(name);
        public void CountUse(string name) => Used.Add(name);
        public void CreateSlimeList() { }
        public int AvailablePremadeSlimeCount => 0;
        public int UserSlimeCount => 0;
        public IReadOnlyList<string> PremadeNames => Array.Empty<string>();
    }

    [Fact]
    public void A_switch_counts_its_use_through_the_gallery_and_the_slime_alone_stores_no_count()
    {
        using var f = new SlimerFixture();
        f.Slime.OnChangeSlime("galaxy_night", "gallery");
        f.Game.Step(2);
        Assert.False(Prefs.HasKey("SlimePurchase-galaxy_night"));

        var gallery = new CountingGallery();
        // Installed between the two switches, so the list must hold the second name once and
        // nothing of the first. The two frames stepped before it let the guard clear; without them
        // the second switch would throw.
        SlimeServices.Gallery = gallery;
        f.Slime.OnChangeSlime("ocean_glitter_stars", "gallery");
        f.Game.Step(2);
        Assert.Equal(new[] { "ocean_glitter_stars" }, gallery.Used);
        Assert.False(Prefs.HasKey("SlimePurchase-ocean_glitter_stars"));
    }

    /// <summary>
    /// The guard goes up inside the first call and outlives the failed second one. It is still up
    /// after one frame and down after two, and the first slime stays loaded, so a refused switch
    /// leaves no trace in the name.
    /// </summary>
    [Fact]
    public void A_second_switch_in_the_same_frame_fails_and_the_guard_clears_two_frames_later()
    {
        using var f = new SlimerFixture();
        f.Slime.OnChangeSlime("galaxy_night", "gallery");
        var e = Assert.Throws<InvalidOperationException>(() => f.Slime.OnChangeSlime("ocean_glitter_stars", "gallery"));
        Assert.Equal("slime change already in progress", e.Message);
        Assert.True(f.Slime.isChangeInProgress);
        f.Game.Step();
        Assert.True(f.Slime.isChangeInProgress);
        f.Game.Step();
        Assert.False(f.Slime.isChangeInProgress);
        Assert.Equal("galaxy_night", f.Slime.slimeName);
    }

    [Fact]
    public void A_failed_save_sends_ErrorIO_with_its_location_and_rethrows()
    {
        using var f = new SlimerFixture();
        var host = f.Host;
        f.Slime.ChangeSlime(Slimer.DEFAULT_SLIME_NAME);
        // A file where the slimes folder should be makes every save fail.
        var folder = SlimeStorage.GetPersistentFilePath().TrimEnd('/');
        // The folder has to go first, because a file can't be written at a path that is a
        // directory. The trailing slash was trimmed for the same reason: with it the path couldn't
        // name a file.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        File.WriteAllText(folder, "in the way");

        // Accepts subclasses of IOException, since the concrete type depends on which file call
        // hits the obstacle first.
        Assert.ThrowsAny<IOException>(() => f.Slime.InitSlimeAndSave(true, true, false, ""));
        var ev = Assert.Single(host.Events, e => e.name == "ErrorIO");
        Assert.Equal("SaveSlime", ev.data!["location"]);
        Assert.Equal(f.Slime.slimeName, ev.data["fname"]);
        // A failed save must not leave behind the id of a slime that was never written.
        Assert.Equal("", Slimer.NewlyCreatedSlimeID);
    }

    [Fact]
    public void A_saved_slime_loads_back_the_same()
    {
        using var f = new SlimerFixture();
        f.Slime.ChangeSlime("citrus_fruit_slices");
        f.Slime.displayLabel = "Zesty";
        f.Slime.InitSlimeAndSave(true, true, false, "");
        var saved = f.Slime.slimeName;
        Assert.StartsWith("__user_", saved);
        // Captured after the save, because saving gives the slime its "__user_" name and the
        // comparison has to include what the save changed.
        var before = SlimeJson.ToJson(new SlimeData(f.Slime));
        // Loading another slime in between makes the reload do real work; otherwise the old state
        // could still be in place and pass as loaded.
        f.Slime.ChangeSlime(Slimer.DEFAULT_SLIME_NAME);
        f.Slime.ChangeSlime(saved);
        Assert.Equal(before, SlimeJson.ToJson(new SlimeData(f.Slime)));
        Assert.Equal("Zesty", f.Slime.displayLabel);

        // Switching to a user slime reports "user", never its file name.
        var host = f.Host;
        // Drops the events recorded so far, so that Single below looks only at this switch.
        host.Events.Clear();
        f.Slime.OnChangeSlime(saved, "gallery");
        f.Game.Step(3);
        Assert.Equal("user", Assert.Single(host.Events, e => e.name == "ChangeSlime").data!["slime"]);
        Assert.Equal(saved, Prefs.GetString("slimeName"));
    }

    [Fact]
    public void The_icon_of_a_built_in_slime_is_its_painted_picture_and_internal_slimes_have_none()
    {
        using var f = new SlimerFixture();
        f.Slime.ChangeSlime("ocean_glitter_stars");
        var icon = f.Slime.GetSlimeIconTexture();
        Assert.NotNull(icon);
        Assert.Equal(SlimeIcon.Size, icon!.Width);
        // An internal slime returns null and not an empty picture, so callers of
        // GetSlimeIconTexture must handle null.
        f.Slime.ChangeSlime("__deco_stars");
        Assert.Null(f.Slime.GetSlimeIconTexture());
    }

    [Fact]
    public void Six_hundred_copies_over_thirty_frames_appear_21_then_20_a_frame()
    {
        using var f = new SlimerFixture();
        f.Slime.decoData = new List<DecoElement>
        {
            new(new DecoElementData
            {
                childObject = "Bead", childCount = 600,
                childMaterials = new[] { new MaterialData { name = "DecoGloss", txScale = new SerializableVector3(1, 1, 0) } },
            }),
        };
        f.Slime.currentDecoIndex = 0;
        // StartCoroutine runs up to the first yield at once, so the first batch is already placed
        // before any Step and becomes counts[0].
        f.Slime.StartCoroutine(f.Slime.CreateChildObjects(30, false));
        var counts = new List<int> { f.Slime.PlacedChildCount };
        // 600 copies over 30 frames is 20 a frame, with one extra in the first batch. That makes
        // 21 + 28 * 20 = 581 at counts[28], and the last 19 bring it to 600. The loop steps past
        // the 30 frames so that the running flag has time to clear.
        for (int i = 0; i < 31; i++) { f.Game.Step(); counts.Add(f.Slime.PlacedChildCount); }
        Assert.Equal(21, counts[0]);
        for (int i = 1; i < 29; i++) Assert.Equal(20, counts[i] - counts[i - 1]);
        Assert.Equal(600, counts[^1]);
        Assert.False(f.Slime.isChildCreationRunning);
    }

    /// <summary>
    /// The ranges are inclusive, and their width may be zero: 20..20 is one column, and 5..5 by
    /// 5..5 is a single point. For that last case the seven ids must all be 5 * 41 + 5 = 210, so
    /// PlacementGrid may repeat ids when the area is smaller than the count.
    /// </summary>
    [Theory]
    [InlineData(1, 20, 20, 1, 39)]   // one copy on a one-column area
    [InlineData(1, 20, 21, 1, 39)]   // one copy on a tall, narrow area
    [InlineData(50, 20, 21, 1, 39)]
    [InlineData(1000, 1, 39, 1, 39)]
    [InlineData(7, 5, 5, 5, 5)]
    public void The_placement_grid_never_divides_by_zero(int n, int colMin, int colMax, int rowMin, int rowMax)
    {
        var ids = Slimer.PlacementGrid(n, colMin, colMax, rowMin, rowMax, 41, new GameRandom.Generator(3));
        Assert.Equal(n, ids.Length);
        foreach (var id in ids)
        {
            // An id packs row * 41 + column, 41 being the points in a row: 849 is row 20, column
            // 29.
            Assert.InRange(id % 41, colMin, colMax);
            Assert.InRange(id / 41, rowMin, Math.Max(rowMin, rowMax));
        }
    }

    /// <summary>
    /// The four values fit 2840, minus 2 for the first argument, minus 1 for the second, plus 80
    /// for a height of 1. A step in the first argument thus outweighs one in the second, and height
    /// outweighs both.
    /// </summary>
    [Fact]
    public void Decoration_render_queues_follow_kind_variant_and_height()
    {
        Assert.Equal(2840, Slimer.DecoRenderQueue(0, 0, 0f));
        Assert.Equal(2839, Slimer.DecoRenderQueue(0, 1, 0f));
        Assert.Equal(2838, Slimer.DecoRenderQueue(1, 0, 0f));
        Assert.Equal(2920, Slimer.DecoRenderQueue(0, 0, 1f));
    }

    [Fact]
    public void Recolouring_keeps_brightness_in_grey_and_twice_equals_once()
    {
        using var f = new SlimerFixture();
        f.Slime.ChangeSlime("candy_stripes_hearts");
        // Keeps the loaded pixels for the comparison, whatever recolouring later does to the
        // shared array.
        var loaded = (Color32[])f.Slime.reusablePixels.Clone();
        var tex = (Texture2D)f.Slime.SlimeMaterial!.MainTexture!;

        // Zero saturation asks for grey, and a value of 0.5 is the neutral point that leaves
        // brightness as loaded.
        f.Slime.ChangeTextureHueSaturation(Slimer.HsvToRgb(0f, 0f, 0.5f));
        // Samples one pixel in 997. As 997 is prime, the samples don't line up in one column of
        // the texture.
        for (int i = 0; i < loaded.Length; i += 997)
        {
            var p = tex.RawPixels[i];
            Assert.Equal(p.R, p.G);
            Assert.Equal(p.G, p.B);
            // HSV value is the largest of the three channels, so grey takes that number: (200,
            // 120, 40) becomes about (200, 200, 200). The margin of 1 covers rounding back to
            // bytes.
            Assert.InRange(p.R, Math.Max(loaded[i].R, Math.Max(loaded[i].G, loaded[i].B)) - 1, Math.Max(loaded[i].R, Math.Max(loaded[i].G, loaded[i].B)) + 1);
        }

        var c = Slimer.ConvertSlimeTextureHSVToColor(0.6f, 0.2f, 0f);
        f.Slime.ChangeTextureHueSaturation(c);
        var once = tex.GetPixels32();
        // Applying the same colour again must not shift the pixels further. Recolouring has to
        // start from the HSVs kept at load and not from its last output, or offsets would add up.
        f.Slime.ChangeTextureHueSaturation(c);
        Assert.Equal(once, tex.GetPixels32());
        Assert.Equal(0.6f, f.Slime.currentTextureHue, 3);
    }

    [Fact]
    public void Recolouring_rejects_wrong_sizes_and_keeps_channels_asked_to_keep()
    {
        using var f = new SlimerFixture();
        f.Slime.ChangeSlime("galaxy_night");
        var e = Assert.Throws<ArgumentException>(() => f.Slime.ChangeArrayHueSaturation(new Color32[10], 0f, 0f, 0f));
        Assert.StartsWith("pixels array size differs from defaultHSVs (10 != ", e.Message);
        // With matching lengths the first check passes and the second one is reached: 12 is
        // refused as a size, while the 4 used below is accepted.
        f.Slime.defaultHSVs = new HSV[12];
        e = Assert.Throws<ArgumentException>(() => f.Slime.ChangeArrayHueSaturation(new Color32[12], 0f, 0f, 0f));
        Assert.Equal("Invalid texture size: 12", e.Message);

        f.Slime.defaultHSVs = new[] { new HSV(0.3f, 0.6f, 0.6f), new HSV(0.7f, 0.2f, 0.8f), new HSV(0.1f, 1f, 0.4f), new HSV(0f, 0f, 0.2f) };
        var px = new Color32[4];
        // A hue of -1 keeps each pixel's own hue, and offsets of 0 keep saturation and value. HSV
        // (0.3, 0.6, 0.6) gives 0.6 * 255 = 153 for green, 0.24 * 255 = 61 for blue and 0.312 *
        // 255 = 80 for red. px starts out zeroed, so the result comes from defaultHSVs alone.
        f.Slime.ChangeArrayHueSaturation(px, -1f, 0f, 0f);
        Assert.Equal(new[] { new Color32(80, 153, 61, 255), new Color32(171, 163, 204, 255), new Color32(102, 61, 0, 255), new Color32(51, 51, 51, 255) }, px);
    }

    /// <summary>
    /// Hue * 6 picks the sixth and its fraction the blend: 0.05 gives 0.3 in the first sixth, so
    /// red is 0.8, green 0.8 * (1 - 0.5 * 0.7) = 0.52 and blue 0.8 * 0.5 = 0.4. Hues outside 0..1
    /// wrap, so 1.25 acts as 0.25 and -0.25 as 0.75.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.5f, 0.8f, 0.8f, 0.52f, 0.4f)]    // each sixth of the hue circle
    [InlineData(0.25f, 0.5f, 0.8f, 0.6f, 0.8f, 0.4f)]
    [InlineData(0.45f, 0.5f, 0.8f, 0.4f, 0.8f, 0.68f)]
    [InlineData(0.55f, 0.5f, 0.8f, 0.4f, 0.68f, 0.8f)]
    [InlineData(0.75f, 0.5f, 0.8f, 0.6f, 0.4f, 0.8f)]
    [InlineData(0.95f, 0.5f, 0.8f, 0.8f, 0.4f, 0.52f)]
    [InlineData(1.25f, 1f, 1f, 0.5f, 1f, 0f)]             // hues wrap around
    [InlineData(-0.25f, 1f, 1f, 0.5f, 0f, 1f)]
    [InlineData(0.3f, 0f, 0.6f, 0.6f, 0.6f, 0.6f)]         // no saturation is grey
    public void Hsv_converts_to_the_textbook_rgb(float h, float s, float v, float r, float g, float b)
    {
        var c = Slimer.HsvToRgb(h, s, v);
        Assert.Equal(r, c.R, 5);
        Assert.Equal(g, c.G, 5);
        Assert.Equal(b, c.B, 5);
        Assert.Equal(1f, c.A);
    }

    [Fact]
    public void Turning_refraction_off_runs_one_more_pass_then_stops()
    {
        using var f = new SlimerFixture();
        f.Slime.ChangeSlime("galaxy_night");
        f.Slime.refractionLevel = 0.5f;
        f.Slime.newPos[f.Slime.vi(20, 20)].Z += 0.5f;
        f.Game.Step();
        Assert.True(f.Slime.isRefractionChanged);
        // At level 0 one more pass still runs, and that pass lowers the flag. Skipping it would
        // leave the last refracted coordinates in uvs.
        f.Slime.refractionLevel = 0f;
        f.Game.Step();
        Assert.False(f.Slime.isRefractionChanged);
        // The copy is essential: comparing the live array with itself would pass even if the next
        // frame rewrote it. The point moved below would change the coordinates if a pass still
        // ran.
        var after = (System.Numerics.Vector2[])f.Slime.uvs.Clone();
        f.Slime.newPos[f.Slime.vi(10, 10)].Z -= 1f;
        f.Game.Step();
        Assert.Equal(after, f.Slime.uvs);
    }

    [Fact]
    public void The_busy_blocker_is_lowered_once_two_frames_later()
    {
        using var f = new SlimerFixture();
        // Nothing may be hidden after the first frame, and exactly one hide must have happened by
        // the fourth, so a coroutine that hides repeatedly fails too.
        f.Slime.StartCoroutine(f.Slime.DelayedHideBusyPanelCR());
        f.Game.Step();
        Assert.Equal(0, f.Host.BusyHides);
        f.Game.Step(3);
        Assert.Equal(1, f.Host.BusyHides);
    }

    [Fact]
    public void The_built_in_slime_files_match_their_sources_and_name_only_registered_resources()
    {
        var root = RepoRoot();
        var sources = Directory.GetFiles(Path.Combine(root, "tools", "slimes"), "*.json");
        // Keeps an empty or misplaced source folder from letting the loop below pass without
        // checking anything.
        Assert.True(sources.Length >= 8);
        var assets = Path.Combine(root, "src", "Mossbud", "Content", "StreamingAssets");
        using var h = new GameHarness();
        // Must come before the loop, since the Contains checks look names up in this registry.
        SlimeAssets.Register(h.World.Resources);
        foreach (var src in sources)
        {
            var name = Path.GetFileNameWithoutExtension(src);
            var data = SlimeJson.FromJson(File.ReadAllText(src));
            var file = Path.Combine(assets, "Slimes", name + ".slm");
            Assert.True(File.Exists(file), file);
            // Serialises the JSON source again and compares it byte for byte with the shipped
            // file. A change to the serialiser's output therefore fails here as well as an edited
            // source, and either way the files need rebuilding.
            Assert.True(SlimeStorage.ToFileBytes(data).AsSpan().SequenceEqual(File.ReadAllBytes(file)), name + " drifted from its source: run tools/slimes/build.sh");
            if (!SlimeStorage.IsSlimeInternal(name)) Assert.True(File.Exists(Path.Combine(assets, "Icons", name + ".jpg")), name + " has no icon");
            // Resources are found by a path prefix plus the bare name stored in the slime, so a
            // renamed material, texture, mesh or clip is caught here. Empty texture names, missing
            // decoration lists and missing clips are allowed.
            foreach (var m in data.GetAllMaterials())
            {
                Assert.True(h.World.Resources.Contains(SlimeStorage.MATERIAL_URP + m.name), m.name);
                if (!string.IsNullOrEmpty(m.mainTx)) Assert.True(h.World.Resources.Contains(SlimeStorage.TEXTURE_PATH + m.mainTx), m.mainTx);
            }
            foreach (var d in data.decoData ?? new()) Assert.True(h.World.Resources.Contains(SlimeStorage.MESH_PATH + d!.childObject), d.childObject);
            foreach (var a in new[] { data.audioMove, data.audioStart, data.audioStop, data.audioBubble })
                if (a is not null) Assert.True(h.World.Resources.Contains(SlimeStorage.AUDIO_PATH + a.clipName), a.clipName);
        }
        Assert.Contains("milkshake_pink_flowers", File.ReadAllText(Path.Combine(assets, "SlimeList.txt")));
    }

    /// <summary>
    /// One element with the given number of copies and a single material, the least a build needs.
    /// </summary>
    static DecoElement Beads(int count) => new(new DecoElementData
    {
        childObject = "Bead", childCount = count,
        childMaterials = new[] { new MaterialData { name = "DecoGloss", txScale = new SerializableVector3(1, 1, 0) } },
    });

    [Fact]
    public void Copies_built_by_touch_start_near_the_finger_and_never_share_a_point()
    {
        using var f = new SlimerFixture();
        f.Slime.decoData = new List<DecoElement> { Beads(200) };
        f.Slime.latestFingerPos = new System.Numerics.Vector3(1.5f, -1f, 0f);
        f.Slime.StartCoroutine(f.Slime.CreateChildObjects(20, true));
        // Read before any Step, so it sees only the first batch. Those anchors must rest strictly
        // within 2.5 of the finger on both axes, here x from -1 to 4 and y from -3.5 to 1.5; later
        // batches may lie further out.
        var first = f.Slime.CurChildren.Select(c => f.Slime.origPos[c.v]).ToList();
        Assert.All(first, p => Assert.True(MathF.Abs(p.X - 1.5f) < 2.5f && MathF.Abs(p.Y + 1f) < 2.5f, p.ToString()));
        f.Game.Step(25);
        var anchors = f.Slime.CurChildren.Select(c => c.v).ToList();
        Assert.Equal(200, anchors.Count);
        // Two copies on one anchor vertex would overlap, so the 200 anchors must stay distinct
        // across batches too.
        Assert.Equal(anchors.Count, anchors.Distinct().Count());
    }

    [Fact]
    public void A_second_build_while_one_runs_is_refused_and_a_switch_stops_a_build()
    {
        using var f = new SlimerFixture();
        f.Slime.decoData = new List<DecoElement> { Beads(300) };
        f.Slime.StartCoroutine(f.Slime.CreateChildObjects(30, false));
        var again = f.Slime.CreateChildObjects(30, false);
        // A refused build ends on its first MoveNext, before it places a copy, and leaves only a
        // warning.
        Assert.False(again.MoveNext());
        // Cuts the prefix up to the message, because Contains on a sequence needs an equal string
        // and not a part of one.
        Assert.Contains("Can't run multiple child creations", f.Game.LogSink.Warnings.Select(w => w[(w.IndexOf("WARN", StringComparison.Ordinal) + 6)..]));
        // A new instanceGuid is how a running build learns that the slime has been switched. 300
        // over 30 frames placed 11 copies at the start, and at most one more may follow before it
        // stops.
        f.Slime.instanceGuid = Guid.NewGuid();
        f.Game.Step(3);
        Assert.False(f.Slime.isChildCreationRunning);
        Assert.InRange(f.Slime.PlacedChildCount, 11, 12);
    }

    [Fact]
    public void A_store_colour_override_is_kept_for_saving_and_a_view_override_only_recolours()
    {
        using var f = new SlimerFixture();
        var pink = Slimer.ConvertSlimeTextureHSVToColor(0.9f, 0f, 0f);
        var store = new SlimeInitOverrides { textureOverrideColor = new SlimeOverride<Color>(SlimeOverrideMode.Store, pink) };
        f.Slime.ChangeSlime("galaxy_night", store);
        Assert.True(f.Slime.overrideTextureHue);
        Assert.Equal(pink, f.Slime.textureOverrideColor);
        Assert.True(new SlimeData(f.Slime).overrideTextureHue);

        var view = new SlimeInitOverrides { textureOverrideColor = new SlimeOverride<Color>(SlimeOverrideMode.View, pink) };
        // Loads over the stored override on purpose: the flag from the first load must be cleared,
        // while the view colour still shows in the current hue.
        f.Slime.ChangeSlime("galaxy_night", view);
        Assert.False(f.Slime.overrideTextureHue);
        Assert.NotEqual(pink, f.Slime.textureOverrideColor);
        Assert.Equal(0.9f, f.Slime.currentTextureHue, 3);
    }

    [Fact]
    public void The_turn_does_not_change_while_the_anchor_and_its_right_neighbour_share_x()
    {
        using var f = new SlimerFixture();
        var verts = (System.Numerics.Vector3[])f.Slime.origPos.Clone();
        var batch = new GameObject("b").AddComponent<InstancedMeshRenderer>();
        batch.SetCapacity(1);
        var cs = new ChildSlime(batch, 0, f.Slime.vi(10, 10), 41, 1f, 0f, false, true, new GameRandom.Generator(2));
        Assert.InRange(cs.baseZRotation, -20f, 20f);
        // With no x distance between the two points the slope between them has no finite value, so
        // Update must keep the old turn. The vertices are a copy, which leaves the fixture's mesh
        // untouched.
        verts[f.Slime.vi(11, 10)].X = verts[f.Slime.vi(10, 10)].X;
        verts[f.Slime.vi(11, 10)].Y += 0.3f;
        float before = cs.zRotation;
        cs.Update(verts);
        Assert.Equal(before, cs.zRotation);
    }

    /// <summary>
    /// Only x of the recorded position is set, so it equals the distance. From point to
    /// directional, 0 gives the same finite 1.7 as 2, and 8 drops to 0.5. When the types match, the
    /// intensity is taken over unchanged.
    /// </summary>
    [Theory]
    [InlineData(LightType.Point, LightType.Directional, 2f, 1f, 1.7f)]
    [InlineData(LightType.Point, LightType.Directional, 0f, 1f, 1.7f)]
    [InlineData(LightType.Point, LightType.Directional, 8f, 1f, 0.5f)]
    [InlineData(LightType.Directional, LightType.Point, 8f, 1f, 2f)]
    [InlineData(LightType.Directional, LightType.Directional, 5f, 0.8f, 0.8f)]
    public void Light_records_convert_between_light_types(LightType recorded, LightType live, float distance, float intensity, float expected)
    {
        using var h = new GameHarness();
        var light = new GameObject("l").AddComponent<Light>();
        light.Type = live;
        var record = new LightData { lightType = recorded, lightIntensity = intensity, lightLocalPos = new SerializableVector3(distance, 0f, 0f), lightLocalRotation = System.Numerics.Quaternion.Identity };
        SlimeMaterials.Apply(record, light);
        Assert.Equal(expected, light.Intensity, 4);
    }

    [Fact]
    public void The_pulse_eases_the_light_toward_its_target()
    {
        using var f = new SlimerFixture();
        f.Slime.ChangeSlime("galaxy_night");
        Assert.Equal(SpecialEffect.LightPulse, f.Slime.specialEffect);
        // The expectation below relies on this start at zero: one frame closes 3% of the gap,
        // which from zero is target * 0.03.
        Assert.Equal(0f, f.Slime.lightPulseStrength);
        f.Game.Step();
        // Read after the step, so that it is the time the pulse itself used in that frame.
        float t = Time.TimeSinceStart;
        float a = (t % 2f) * 0.5f * 2f * MathF.PI;
        // The sine has a period of two seconds and is mapped to 0.5..1.3. At t = 0.5 the target is
        // 1.3, the strength after one frame 0.039, and the child light 0.2 * 0.039 + 0.8 = 0.8078.
        float target = 0.8f * (MathF.Sin(a) + 1f) / 2f + 0.5f;
        Assert.Equal(target * 0.03f, f.Slime.lightPulseStrength, 4);
        Assert.Equal(f.Slime.lightPulseStrength, f.Slime.slimelight!.Intensity);
        Assert.Equal(0.2f * f.Slime.lightPulseStrength + 0.8f, f.Slime.ChildLight!.Intensity, 5);
    }
}
