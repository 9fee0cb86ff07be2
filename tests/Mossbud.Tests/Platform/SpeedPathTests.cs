/*
 * Checks that work put off until later gives the same result as work done at once. The sprite
 * tests paint the same Art twice, once on the spot and once through a deferred path, and compare
 * the two with AssertSame, while IsMade and counters show when the painting took place. The audio
 * tests steer timing with hand-completed tasks and gates, and give each cache test a temporary
 * directory of its own that is deleted in a finally block. The loop and frame-report tests use
 * inputs small enough to work out the expected figures by hand.
 */
using System.Numerics;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform;

/// <summary>Clips made off the frame, the sound cache, sprites painted side by side or when read, textures that let their pixels go once uploaded, the shared loop and the frame-time report.</summary>
public class SpeedPathTests
{
    /// <summary>Art with a shadow past the canvas, a gradient and a stroke; <paramref name="k"/> varies it.</summary>
    static Painter Art(int k)
    {
        // The result depends on k alone, so two calls with the same k give equal pictures; several
        // tests rely on this to build a reference. The canvas size also varies: k = 3 gives 63 by
        // 46.
        var p = new Painter(60 + k, 40 + 2 * k);
        var c = new Vector2(30 + k * 0.5f, 20 + k);
        // For small k the circle passes the top edge: at k = 0 its centre is at y 32 and its
        // radius is 14, so it reaches 46 on a canvas 40 high.
        var body = Shape.RoundedRect(new Rect(6, 4, 48 + k * 0.5f, 30 + k), 9).Or(Shape.Circle(c + new Vector2(0, 12), 14));
        p.Shadow(body, 4 + k % 5, new Vector2(0, -3), new Color(0, 0, 0, 0.4f));
        p.Fill(body, Paint.Radial(c, 40, Color.White, new Color(0.3f, 0.5f + k * 0.01f, 0.9f)));
        p.Stroke(Shape.Star(c, 12, 5), 2, Color.Black);
        return p;
    }

    /// <summary>
    /// Reading the sprite's Rect or Texture makes it if it is not made yet, so check IsMade before
    /// calling this. RawPixels throws once a painted texture has given its pixels up for upload, so
    /// this must also run before any upload.
    /// </summary>
    static void AssertSame(Sprite expected, Sprite actual)
    {
        Assert.Equal((expected.Rect, expected.Overhang, expected.Pivot, expected.Border, expected.PixelsPerUnit, expected.Name),
            (actual.Rect, actual.Overhang, actual.Pivot, actual.Border, actual.PixelsPerUnit, actual.Name));
        // Both textures must be Texture2D, or the cast throws. Width and height are compared
        // first, because equal pixel runs could still have different shapes.
        var (a, b) = ((Texture2D)expected.Texture, (Texture2D)actual.Texture);
        Assert.Equal((a.Width, a.Height, a.Name), (b.Width, b.Height, b.Name));
        Assert.True(a.RawPixels.AsSpan().SequenceEqual(b.RawPixels), "the same pixels");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sprites_painted_side_by_side_or_when_read_are_the_ones_painted_on_the_spot_whatever_the_painter_does_next(bool sideBySide)
    {
        // ToArray matters: the reference, the deferred sprites and the Clear loop below must all
        // use the same painter objects, and a lazy query would build new ones on each pass.
        var painters = Enumerable.Range(0, 24).Select(Art).ToArray();
        var reference = painters.Select((p, k) => p.MakeSprite("art" + k, new Vector2(0.5f, 0.2f), new Vector4(k, 1, 2, 3), 50f, "s" + k)).ToArray();
        var later = painters.Select((p, k) => p.ToSprite("art" + k, new Vector2(0.5f, 0.2f), new Vector4(k, 1, 2, 3), 50f, "s" + k)).ToArray();
        // The painters go on to other pictures at once; what was asked for stays as it was.
        foreach (var p in painters) p.Clear().Fill(Shape.Circle(new Vector2(5, 5), 50), Color.White);
        // Nothing is painted until it is needed, yet the size a layout asks for is known.
        for (int k = 0; k < later.Length; k++)
            Assert.Equal((false, new Vector2(60 + k, 40 + 2 * k)), (later[k].IsMade, later[k].Size));
        if (sideBySide)
        {
            // Every third sprite is left out, so 16 of the 24 are made here and 8 stay unmade.
            // Those 8 show that the batch touches just what it is given, and they are painted on
            // reading in the loop below.
            Sprite.MakeAll(later.Where((_, k) => k % 3 != 0).ToList());
            Assert.All(later, (s, k) => Assert.Equal(k % 3 != 0, s.IsMade));
        }
        for (int k = 0; k < later.Length; k++)
        {
            // Pivot, name and pixels are checked against the values from before Clear, so a
            // deferred sprite that painted from the painter's present state would fail here.
            Assert.Equal((new Vector2(0.5f, 0.2f), "s" + k), (later[k].Pivot, later[k].Name));
            AssertSame(reference[k], later[k]);
            Assert.Equal(reference[k].Rect.Size, later[k].Size);
            Assert.True(later[k].IsMade);
        }
    }

    [Fact]
    public void A_painted_sprite_lets_its_pixels_go_once_uploaded_while_a_readable_texture_keeps_them()
    {
        var sprite = Art(3).ToSprite("art");
        var painted = (Texture2D)sprite.Texture;
        Assert.False(painted.IsReadable);
        // Taken before the upload call, since pixel reads throw after it. The texture reports
        // IsReadable as false from the start, yet its pixels can still be read until they are
        // taken.
        var before = painted.GetPixels32();
        Assert.Equal(before, painted.TakePixelsForUpload());
        Assert.Throws<InvalidOperationException>(() => painted.RawPixels);
        Assert.Throws<InvalidOperationException>(() => painted.GetPixel(0, 0));
        Assert.Throws<InvalidOperationException>(() => painted.Apply());
        // The size outlives the pixels, so layout and drawing code can go on asking for it after
        // the upload.
        Assert.Equal((sprite.Texture.Width, sprite.Texture.Height), (painted.Width, painted.Height));

        var drawn = Art(3).ToTexture("picture");
        drawn.SetPixel(1, 2, new Color32(9, 8, 7, 255));
        drawn.Apply();
        Assert.True(drawn.IsReadable);
        // Assert.Same asks for the very same array: a readable texture hands over its own storage
        // without giving it up, which is why the later SetPixel and Apply still work.
        Assert.Same(drawn.RawPixels, drawn.TakePixelsForUpload());
        Assert.Equal(new Color32(9, 8, 7, 255), drawn.GetPixel(1, 2));
        drawn.SetPixel(1, 2, default);
        drawn.Apply();
        // Pixels lie row by row, so (x, y) is at y * Width + x. Here (1, 2) on a texture 63 wide
        // is index 127, and the second upload must carry the change made after the first.
        Assert.Equal(default, drawn.TakePixelsForUpload()[2 * drawn.Width + 1]);
    }

    [Fact]
    public void A_picture_that_fails_to_paint_fails_where_its_sprite_is_read()
    {
        var p = new Painter(16, 16);
        // The shape throws when it is sampled, not when it is added, so Fill and ToSprite both
        // succeed and the failure waits for the painting.
        p.Fill(new Shape(_ => throw new InvalidOperationException("bad shape"), new Rect(0, 0, 16, 16)), Color.White);
        var sprite = p.ToSprite("bad");
        Assert.Equal("bad", sprite.Name);
        // MakeAll does not throw for a sprite that fails. It leaves it unmade, and the error comes
        // out at the read, where the caller can tell which sprite is at fault.
        Sprite.MakeAll([sprite]);
        Assert.False(sprite.IsMade);
        // Assert.Throws wants this exact exception type, so the painter's error must arrive
        // unwrapped. The read of Rect below shows that a second read fails too.
        Assert.Equal("bad shape", Assert.Throws<InvalidOperationException>(() => sprite.Texture).Message);
        Assert.Throws<InvalidOperationException>(() => sprite.Rect);
    }

    [Fact]
    public void A_sprite_made_when_read_is_made_once_at_the_first_read()
    {
        int made = 0;
        var reference = Art(3).MakeSprite("art", new Vector2(0.5f, 0.5f), default, 100f, "late");
        // The counter sits inside the maker, so it records each run of it. Name and pivot can be
        // read while it is still 0, so neither triggers the making.
        var sprite = Sprite.WhenRead(() => { made++; return Art(3).MakeSprite("art", new Vector2(0.5f, 0.5f), default, 100f, "late"); }, "late");
        Assert.Equal((0, false, "late", new Vector2(0.5f, 0.5f)), (made, sprite.IsMade, sprite.Name, sprite.Pivot));
        AssertSame(reference, sprite);
        // AssertSame has already read many properties; one more read confirms that the made sprite
        // is kept and the maker is not run again.
        _ = sprite.Overhang;
        Assert.Equal(1, made);

        var bad = Sprite.WhenRead(() => throw new InvalidOperationException("no art"), "bad");
        Assert.Equal("no art", Assert.Throws<InvalidOperationException>(() => bad.Rect).Message);
    }

    [Fact]
    public void The_ui_pass_paints_the_images_it_is_about_to_draw_and_leaves_hidden_screens_unpainted()
    {
        using var h = new GameHarness();
        UiImage shown = null!, hidden = null!;
        h.Scene("art", _ =>
        {
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
            shown = canvas.gameObject.AddChild("Shown", new RectTransform()).AddComponent<UiImage>();
            var screen = canvas.gameObject.AddChild("Later", new RectTransform());
            hidden = screen.AddChild("Hidden", new RectTransform()).AddComponent<UiImage>();
            shown.sprite = Art(1).ToSprite("a");
            shown.shadowSprite = Art(2).ToSprite("b");
            hidden.sprite = Art(3).ToSprite("c");
            // Takes the size from the sprite while it is unpainted: Art(1) is 61 by 42, the figure
            // checked after the steps.
            shown.SetNativeSize();
            // The parent is switched off, not the image itself, so the pass has to respect
            // inactive ancestors to skip it.
            screen.SetActive(false);
        });
        h.Step(2);
        // Sizing the image to its sprite needed no pixels.
        Assert.Equal(new Vector2(61, 42), shown.rectTransform.SizeDelta);
        Assert.Equal((false, false, false), (shown.sprite!.IsMade, shown.shadowSprite!.IsMade, hidden.sprite!.IsMade));
        // Called directly because the two steps above paint nothing; this is the call that makes
        // the sprites. The widest index range is passed so that no shown image is left out by it.
        UiRenderer.MakeSprites(h.World.GetSystem<UiSystem>()!, 0, int.MaxValue);
        Assert.Equal((true, true, false), (shown.sprite.IsMade, shown.shadowSprite.IsMade, hidden.sprite.IsMade));
        // Spells out what ToSprite uses when given just a name: a centred pivot, no border, 100
        // pixels per unit, and the same name for sprite and texture.
        AssertSame(Art(1).MakeSprite("a", new Vector2(0.5f, 0.5f), default, 100f, "a"), shown.sprite);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(1000)]
    public void The_shared_loop_runs_every_item_once_and_hands_the_caller_the_first_failure(int count)
    {
        var runs = new int[count];
        // The increment is interlocked because items may run on several threads. Each item has its
        // own counter, so both a skipped and a repeated item show up.
        SharedLoop.For(count, i => Interlocked.Increment(ref runs[i]));
        Assert.All(runs, r => Assert.Equal(1, r));

        // The counters go back to zero so that the failing pass is counted on its own.
        Array.Clear(runs);
        var e = Assert.Throws<InvalidOperationException>(() => SharedLoop.For(count, i =>
        {
            Interlocked.Increment(ref runs[i]);
            // The middle item fails: 0 of 1, 1 of 3, 500 of 1000. It counts itself before
            // throwing, so the last check still expects 1 everywhere and proves that the failure
            // does not stop the other items.
            if (i == count / 2) throw new InvalidOperationException("item " + i);
        }));
        Assert.Equal("item " + count / 2, e.Message);
        Assert.All(runs, r => Assert.Equal(1, r));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_deferred_clip_is_silent_but_keeps_time_until_its_samples_arrive(bool madeWhenPlayed)
    {
        using var h = new GameHarness();
        var mixer = AudioSystem.Of(h.World).Mixer;
        // Completed by hand further down, which lets the test render once before the samples exist
        // and once after.
        var samples = new TaskCompletionSource<short[]>();
        int asked = 0;
        var clip = madeWhenPlayed ? AudioClip.Deferred("late", 4410, () => { asked++; return samples.Task; }) : AudioClip.Deferred("late", 4410, samples.Task);
        Assert.False(clip.IsLoaded);
        // The length comes from the declared sample count, 4410 / 44100 = 0.1 seconds, so it is
        // known before any sample arrives.
        Assert.Equal(0.1f, clip.Length, 4);
        var s = new GameObject("Late").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = true;
        Assert.Equal(0, asked);
        s.Play();
        s.Play();
        // A clip made when first played asks for its samples once, at its first play.
        Assert.Equal(madeWhenPlayed ? 1 : 0, asked);
        // 512 floats hold 256 frames at two floats a frame. TimeSamples counts frames, so each
        // Render call moves it on by 256.
        var buffer = new float[512];
        mixer.Render(buffer, 256);
        Assert.All(buffer, x => Assert.Equal(0f, x));
        Assert.Equal(256, s.TimeSamples);

        // The array has the declared 4410 samples; a different length would keep the clip from
        // becoming ready.
        samples.SetResult(AudioClip.ToPcm(Enumerable.Repeat(0.5f, 4410).ToArray()));
        mixer.Render(buffer, 256);
        Assert.True(clip.IsLoaded);
        Assert.Equal(0.5f, buffer[100], 3);
        // 256 silent frames plus 256 heard ones: playback goes on from where it would have been
        // and does not start over when the samples land.
        Assert.Equal(512, s.TimeSamples);
        Assert.Equal(madeWhenPlayed ? 1 : 0, asked);
    }

    [Fact]
    public void Waiting_for_a_clip_made_when_first_played_asks_for_it_and_a_failing_maker_fails_only_that_clip()
    {
        // Nothing plays this clip, so the wait itself has to call the maker; otherwise it would
        // run into its timeout and return false.
        var waited = AudioClip.Deferred("waited", 3, () => Task.FromResult(new short[3]));
        Assert.True(waited.WaitUntilReady(TimeSpan.FromSeconds(5)));
        // The maker throws outright instead of returning a failed task. The wait must turn that
        // into false and not let the exception through.
        var broken = AudioClip.Deferred("broken", 3, () => throw new InvalidOperationException("no"));
        Assert.False(broken.WaitUntilReady(TimeSpan.FromSeconds(1)));
        Assert.False(broken.IsReady);
    }

    [Fact]
    public void A_sound_made_from_a_new_recipe_replaces_its_older_file_and_leaves_other_sounds()
    {
        var dir = Directory.CreateTempSubdirectory("mossbud-cache-").FullName;
        try
        {
            var buffer = new SynthBuffer();
            ClipCache.GetOrMake(dir, "tune", "build 1", 44100, 10, buffer, s => s.Fill(0.5f));
            // This name starts with the other sound's name, so a clean-up that matched on the bare
            // prefix would wrongly delete it.
            ClipCache.GetOrMake(dir, "tune_two", "build 1", 44100, 10, buffer, s => s.Fill(0.5f));
            // Also begins with the sound's name but was not written by the cache, so the clean-up
            // must leave it.
            var notes = Path.Combine(dir, "tune-notes.clip");
            File.WriteAllText(notes, "not a kept sound");

            ClipCache.GetOrMake(dir, "tune", "build 2", 44100, 10, buffer, s => s.Fill(0.25f));

            Assert.False(File.Exists(ClipCache.PathFor(dir, "tune", "build 1")));
            Assert.True(File.Exists(ClipCache.PathFor(dir, "tune", "build 2")));
            Assert.True(File.Exists(ClipCache.PathFor(dir, "tune_two", "build 1")));
            Assert.True(File.Exists(notes));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(20)]
    public void A_clip_shorter_than_the_cache_file_header_keeps_and_reads_back(int count)
    {
        var dir = Directory.CreateTempSubdirectory("mossbud-cache-").FullName;
        try
        {
            var buffer = new SynthBuffer();
            var made = ClipCache.GetOrMake(dir, "tick", "r", 44100, count, buffer, s => s.Fill(-0.25f));
            // PCM values are the float times 32768, so -0.25 becomes -8192. With a count of 0 the
            // read must give an empty array and not null, which would mean that nothing was found.
            Assert.Equal(Enumerable.Repeat((short)-8192, count), made);
            Assert.Equal(made, ClipCache.TryRead(ClipCache.PathFor(dir, "tick", "r"), 44100, out var damaged));
            Assert.False(damaged);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task Music_from_the_clip_worker_is_the_plain_composition_whether_made_or_read_back()
    {
        var dir = Directory.CreateTempSubdirectory("mossbud-cache-").FullName;
        try
        {
            using var log = new Logger(Array.Empty<ILogSink>());
            var track = new MusicSynth.Track("test", 240f, new[] { new[] { 0, 4, 7 }, new[] { 5, 9, 12 } }, 60, 7, 0.1f, true);
            var expected = AudioClip.ToPcm(MusicSynth.Compose(track, 2));
            // Made twice in a row in the worker's one buffer (a longer track first leaves it dirty), then read back.
            var longer = MusicSynth.ComposeKept(track, 3, dir, log, "longer");
            var made = MusicSynth.ComposeKept(track, 2, dir, log, "test");
            Assert.Equal(AudioClip.ToPcm(MusicSynth.Compose(track, 3)), await longer);
            Assert.Equal(expected, await made);
            File.Delete(ClipCache.PathFor(dir, "music_test", MusicSynth.Recipe(track, 3)));
            // The maker throws, so this can succeed just by reading the file. Name, recipe, rate
            // and length must all match what ComposeKept stored.
            var read = ClipWorker.GetOrMake(dir, "music_test", MusicSynth.Recipe(track, 2), AudioMixer.SampleRate, expected.Length, _ => throw new InvalidOperationException("not read back"));
            Assert.Equal(expected, await read);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task The_clip_worker_makes_clips_in_the_order_asked_and_a_failure_fails_only_its_own()
    {
        var dir = Directory.CreateTempSubdirectory("mossbud-cache-").FullName;
        try
        {
            var order = new List<string>();
            // Holds the worker inside the first maker until all three requests are queued. It must
            // be set before the first await, or the test would wait forever.
            var gate = new ManualResetEventSlim();
            ClipCache.Maker Make(string name, float value) => s => { gate.Wait(); lock (order) order.Add(name); s.Fill(value); };
            var a = ClipWorker.GetOrMake(dir, "a", "a", 44100, 10, Make("a", 0.5f));
            // Placed between two good requests, so b succeeding shows that the worker carries on
            // after a failure.
            var bad = ClipWorker.GetOrMake(dir, "bad", "bad", 44100, 10, _ => throw new InvalidOperationException("no"));
            var b = ClipWorker.GetOrMake(dir, "b", "b", 44100, 20, Make("b", -0.5f));
            gate.Set();
            Assert.Equal(Enumerable.Repeat((short)16384, 10), await a);
            Assert.Equal(Enumerable.Repeat((short)-16384, 20), await b);
            await Assert.ThrowsAsync<InvalidOperationException>(() => bad);
            Assert.Equal(new[] { "a", "b" }, order);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Samples_of_the_wrong_length_never_make_a_deferred_clip_ready()
    {
        // One sample short of the declared 100. The task itself succeeds, so it is the length
        // check that refuses the clip, and Pcm stays empty.
        var clip = AudioClip.Deferred("short", 100, Task.FromResult(new short[99]));
        Assert.False(clip.WaitUntilReady(TimeSpan.FromSeconds(1)));
        Assert.Empty(clip.Pcm);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("truncated")]
    [InlineData("flipped")]
    [InlineData("other rate")]
    [InlineData("older format")]
    public void The_sound_cache_reads_back_what_it_kept_and_remakes_a_bad_copy(string damage)
    {
        var dir = Directory.CreateTempSubdirectory("mossbud-cache-").FullName;
        try
        {
            int made = 0;
            // Fills by index and ignores the sample rate, so the remade clip equals the first one
            // even in the 48000 case.
            void Make(Span<float> s) { made++; for (int i = 0; i < s.Length; i++) s[i] = MathF.Sin(i * 0.1f); }
            var buffer = new SynthBuffer();
            var first = ClipCache.GetOrMake(dir, "tune", "recipe 1", 44100, 1000, buffer, Make);
            Assert.Equal(AudioClip.ToPcm(Enumerable.Range(0, 1000).Select(i => MathF.Sin(i * 0.1f)).ToArray()), first);
            var path = ClipCache.PathFor(dir, "tune", "recipe 1");
            Assert.True(File.Exists(path));
            // Served from the file: the samples match and the counter stays at 1.
            Assert.Equal(first, ClipCache.GetOrMake(dir, "tune", "recipe 1", 44100, 1000, buffer, Make));
            Assert.Equal(1, made);

            var bytes = File.ReadAllBytes(path);
            // The "other rate" case has no branch here because the file stays intact; asking for
            // it at 48000 is what makes it unusable. The flipped bit keeps the file length, so a
            // length check alone would miss it.
            switch (damage)
            {
                case "missing": File.Delete(path); break;
                case "truncated": File.WriteAllBytes(path, bytes[..^6]); break;
                case "flipped": bytes[^3] ^= 0x40; File.WriteAllBytes(path, bytes); break;
                case "older format": bytes[7] = (byte)'1'; File.WriteAllBytes(path, bytes); break;
            }
            int rate = damage == "other rate" ? 48000 : 44100;
            var again = ClipCache.GetOrMake(dir, "tune", "recipe 1", rate, 1000, buffer, Make);
            Assert.Equal(first, again);
            Assert.Equal(2, made);
            // The path does not depend on the rate, so the remade clip has to replace the bad file
            // in place and then read back clean.
            Assert.NotNull(ClipCache.TryRead(path, rate, out var damaged));
            Assert.False(damaged);
            // Another recipe is another file.
            Assert.NotEqual(path, ClipCache.PathFor(dir, "tune", "recipe 2"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_frame_report_logs_mean_median_and_p99_of_each_section_every_window()
    {
        var sink = new MemoryLogSink();
        using var log = new Logger(new ILogSink[] { sink });
        var t = new FrameTimings(10, log);
        for (int f = 0; f < 20; f++)
        {
            t.Add(FrameSection.Update, 1);
            // One frame in ten is slow. For World that gives a mean of (9 * 5 + 20) / 10 = 6.5, a
            // median of 5 and a p99 of 20.
            t.Add(FrameSection.World, f % 10 == 9 ? 20 : 5);
            t.Add(FrameSection.Ui, 0.5);
            t.Add(FrameSection.Present, 2);
            t.EndFrame();
        }
        Assert.Equal(2, t.Reports);
        Assert.Equal(6.5, t.Last[(int)FrameSection.World, 0], 6);
        Assert.Equal(5, t.Last[(int)FrameSection.World, 1]);
        Assert.Equal(20, t.Last[(int)FrameSection.World, 2]);
        // The row after the last section holds whole frames, with columns for mean, median and
        // p99. A usual frame is 1 + 5 + 0.5 + 2 = 8.5, a slow one 23.5, and the mean is 10.
        Assert.Equal(8.5, t.Last[FrameTimings.Sections, 1]);
        Assert.Equal(23.5, t.Last[FrameTimings.Sections, 2]);
        var lines = sink.Lines.Where(l => l.message.Contains("Frame time over 10 frames")).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Contains("frame 10.00/8.50/23.50; update 1.00/1.00/1.00; world 6.50/5.00/20.00; ui 0.50/0.50/0.50; present 2.00/2.00/2.00", lines[1].message);
        t.Enabled = false;
        t.Enabled = true; // a switch starts the next report afresh
        // Nine frames do not fill a window of ten, so the count of reports stays at 2.
        for (int f = 0; f < 9; f++) t.EndFrame();
        Assert.Equal(2, t.Reports);
    }
}
