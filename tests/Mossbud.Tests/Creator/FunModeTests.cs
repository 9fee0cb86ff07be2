/*
 * Checks the fun modes from the inside out: first the colorize brush on bare pixel arrays, then
 * widening, loading and listing of pictures, and last the colorize, green-screen and result
 * screens on the main scene. The brush tests share Canvas and RedBrush and need no running game.
 * The scene tests start from Fun, which builds the fixture that the Colorize, Green and Done
 * accessors depend on, and they step frames between a call and its check wherever the work is
 * spread over frames. A fun mode ends in FunDonePanel, which pays the credits and handles sharing,
 * saving and the wallpaper.
 */
using Mossbud.App;
using Mossbud.Creator;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Tests.Creator;

/// <summary>The colorize brush, the green screen's picture handling and the fun modes on the main scene.</summary>
public class FunModeTests
{
    // ------------------------------------------------------------------ brush

    const int N = 64;

    /// <summary>
    /// Pixels and table describe the same flat grey: 200 of 255 is a value of 200/255 with no hue
    /// or saturation. A texel (x, y) sits at index y * N + x in both.
    /// </summary>
    static (Color32[] pixels, HSV[] table) Canvas()
    {
        var pixels = new Color32[N * N];
        Array.Fill(pixels, new Color32(200, 200, 200, 255));
        var table = new HSV[N * N];
        Array.Fill(table, new HSV(0f, 0f, 200f / 255f));
        return (pixels, table);
    }

    /// <summary>
    /// Full saturation and value at hue 0 make the target (255, 0, 0) on the grey canvas.
    /// </summary>
    static ColorizeBrush RedBrush(float radius, float strength) =>
        new() { radius = radius, strength = strength, paintH = 0f, paintS = 1f, paintV = 1f };

    [Fact]
    public void A_stamp_leaves_its_rim_alone_and_moves_its_centre_by_the_full_strength()
    {
        var (pixels, table) = Canvas();
        var brush = RedBrush(10f, 0.5f);
        // At strength 0.5 the centre goes halfway from grey to red: 200 to 255 gives 227.5, stored
        // as 228, and 200 to 0 gives 100.
        brush.Stamp(pixels, N, N, table, 0f, 30, 30);
        // Pure red: the centre halfway there.
        Assert.Equal(new Color32(228, 100, 100, 255), pixels[30 * N + 30]);
        // u = 0 on the rim: (40, 30) and (30, 20) unchanged; (41, 30) is outside.
        Assert.Equal(new Color32(200, 200, 200, 255), pixels[30 * N + 40]);
        Assert.Equal(new Color32(200, 200, 200, 255), pixels[20 * N + 30]);
        // This texel is 9 from the centre, just inside the radius of 10, so it must have some
        // weight.
        Assert.NotEqual(new Color32(200, 200, 200, 255), pixels[30 * N + 39]);
    }

    /// <summary>
    /// The centres are two corners and two points outside, 5 left of the texture and 4 right of its
    /// last column. An unclipped x of -5 would give an index at the end of the row before.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(N - 1, N - 1)]
    [InlineData(-5, 30)]
    [InlineData(N + 3, 2)]
    public void A_stamp_at_or_past_the_border_stays_inside_the_texture(int x, int y)
    {
        var (pixels, table) = Canvas();
        RedBrush(22f, 0.5f).Stamp(pixels, N, N, table, 0f, x, y);
        // Painted: only texels inside the disc (nothing wraps round to the far side or the next row),
        // and every texel of the texture well inside it (the rim's faint weights may round away).
        var grey = new Color32(200, 200, 200, 255);
        // Squared distance of texel k from the stamp's centre, with the column taken as k % N and
        // the row as k / N.
        static int D2(int k, int x, int y) => (k % N - x) * (k % N - x) + (k / N - y) * (k / N - y);
        var all = Enumerable.Range(0, N * N).ToList();
        Assert.DoesNotContain(all, k => !pixels[k].Equals(grey) && D2(k, x, y) >= 22 * 22);
        Assert.DoesNotContain(all, k => pixels[k].Equals(grey) && D2(k, x, y) < 20 * 20);
        // Even a centre outside must reach the nearest border texel: (-5, 30) paints (0, 30),
        // which is 5 away and well within the radius of 22.
        Assert.NotEqual(grey, pixels[Math.Clamp(y, 0, N - 1) * N + Math.Clamp(x, 0, N - 1)]);
    }

    [Fact]
    public void The_rainbow_moves_its_hue_only_on_painted_frames_and_a_resting_finger_paints_only_its_first()
    {
        var (pixels, table) = Canvas();
        var brush = RedBrush(22f, 0.4f);
        brush.isRainbow = true;
        // The first frame of a stroke paints without any movement and sets radius and strength
        // back to 10 and 0.15, whatever the brush held before.
        Assert.True(brush.Advance(true, 0f));
        Assert.Equal((10f, 0.15f), (brush.radius, brush.strength));
        brush.Stamp(pixels, N, N, table, 0f, 30, 30);
        // The hue moves in Stamp, by 0.02 each time, and not in Advance.
        Assert.Equal(0.02f, brush.paintH, 5);
        // Resting: no paint, no hue change, no growth.
        for (int i = 0; i < 5; i++) Assert.False(brush.Advance(false, 0.5f));
        Assert.Equal((10f, 0.15f), (brush.radius, brush.strength));
        Assert.Equal(0.02f, brush.paintH, 5);
        // A fast stroke grows to the caps and stays there.
        for (int i = 0; i < 200; i++)
        {
            // Growth stops at radius 22 and strength 0.5. At the factor of 1.01 a frame that the
            // stroke test below expects, 10 passes 22 after about 80 frames, so 200 are plenty.
            Assert.True(brush.Advance(false, 30f));
            brush.Stamp(pixels, N, N, table, 0f, 30, 30);
        }
        Assert.Equal((22f, 0.5f), (brush.radius, brush.strength));
        // One first stamp and 200 more make 201 steps of 0.02, which is 4.02, so the hue wraps to
        // 0.02.
        Assert.Equal((0.02f * 201) % 1f, brush.paintH, 3);
    }

    [Fact]
    public void A_negative_hue_remainder_wraps_into_the_colour_wheel()
    {
        var pixels = new Color32[N * N];
        var table = new HSV[N * N];
        Array.Fill(table, new HSV(0.1f, 0.5f, 0.5f));
        // 0.1 - 0.5 + 0.1 = -0.3: the hue 0.7 (violet), not red.
        var brush = new ColorizeBrush { radius = 10f, strength = 0.5f, paintH = 0.1f };
        brush.Stamp(pixels, N, N, table, 0.5f, 20, 20);
        // The pixels start black, so at strength 0.5 the centre holds half of the target colour;
        // doubling it brings the target back before its hue is read.
        var c = (Color)pixels[20 * N + 20];
        GameUtils.RGBToHSV(new Color(c.R * 2, c.G * 2, c.B * 2, 1f), out float h, out _, out _);
        Assert.Equal(0.7f, h, 2);
    }

    [Fact]
    public void The_base_table_takes_every_second_texel_of_a_512_table_and_refuses_any_other_size()
    {
        var full = new HSV[512 * 512];
        // Each entry carries its own index as its hue, so a copied entry tells where it came from.
        for (int k = 0; k < full.Length; k++) full[k] = new HSV(k, 0, 0);
        var table = ColorizeBrush.BaseTable(full);
        // Row 3, column 5 of the 256 table comes from row 6, column 10 of the 512 one: 6 * 512 +
        // 10 = 3082, the same as 1024 * 3 + 2 * 5.
        Assert.Equal(1024 * 3 + 2 * 5, table[3 * 256 + 5].h);
        var e = Assert.Throws<ArgumentException>(() => ColorizeBrush.BaseTable(new HSV[256 * 256]));
        Assert.Equal("defaultHSVs array size is not 512x512: 65536", e.Message);
    }

    // ------------------------------------------------------------------ green-screen pictures

    [Theory]
    [InlineData(1000, 2000, 9f / 19.5f, 2000)]
    [InlineData(2000, 1000, 9f / 19.5f, 2000)]
    [InlineData(1000, 2000, 1080f / 1920f, 1693)]
    [InlineData(1080, 1920, 1080f / 1920f, 1828)]
    [InlineData(1000, 1000, 1080f / 1920f, 1000)]
    public void A_portrait_picture_is_widened_to_the_screen(int w, int h, float aspect, int expected)
    {
        // The width aims at the screen's aspect plus 5 percent, but never goes above the height or
        // below the picture's own width. For 1000 by 2000 on 1080 by 1920, 1000 / (0.5625 * 1.05)
        // is 1693.1, so 1693; on the 9 by 19.5 screen it would be 2063, which the height cuts to
        // 2000. Landscape and square pictures keep their width.
        Assert.Equal(expected, Greenscreen.WidenedWidth(w, h, aspect));
        Assert.Equal(expected, (int)Math.Max(w, Math.Min(h, MathF.Floor(w / (aspect * 1.05f)))));
    }

    [Fact]
    public void A_widened_picture_sits_in_the_middle_between_clear_margins()
    {
        var pic = new Texture2D(1000, 2000);
        Array.Fill(pic.RawPixels, new Color32(10, 200, 30, 255));
        var wide = Greenscreen.Widen(pic, 9f / 19.5f);
        // The 1000 extra columns are split evenly, so the picture fills columns 500 to 1499 and
        // the margins on both sides have alpha 0.
        Assert.Equal((2000, 2000), (wide.Width, wide.Height));
        Assert.Equal(0, wide.RawPixels[0].A);
        Assert.Equal(0, wide.RawPixels[499].A);
        Assert.Equal(new Color32(10, 200, 30, 255), wide.RawPixels[500]);
        Assert.Equal(new Color32(10, 200, 30, 255), wide.RawPixels[1499]);
        Assert.Equal(0, wide.RawPixels[1500].A);
        var landscape = new Texture2D(2000, 1000);
        // A picture that needs no widening comes back as the same object, so a caller must not
        // count on getting a separate copy.
        Assert.Same(landscape, Greenscreen.Widen(landscape, 9f / 19.5f));
    }

    /// <summary>
    /// Writes a test picture whose red channel runs through 0 to 250 and repeats, and returns its
    /// full path. The folder is created if it is missing.
    /// </summary>
    static string WritePicture(string folder, string name, int w, int h, bool jpg = false)
    {
        Directory.CreateDirectory(folder);
        var t = new Texture2D(w, h);
        for (int k = 0; k < t.RawPixels.Length; k++) t.RawPixels[k] = new Color32((byte)(k % 251), 120, 200, 255);
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, jpg ? t.EncodeToJPG() : t.EncodeToPNG());
        return path;
    }

    [Fact]
    public void A_picked_picture_is_scaled_to_1024_and_oversized_or_broken_files_are_refused_before_decoding()
    {
        using var g = new Support.GameHarness();
        var dir = Path.Combine(g.DataDir, "pics");
        var big = PictureFile.Load(WritePicture(dir, "big.jpg", 2048, 1536, jpg: true), PictureFile.MaxSide);
        // The longer side is brought down to 1024 and the other follows in proportion: 1536 / 2 =
        // 768. The smaller picture below keeps its size, since loading does not enlarge.
        Assert.Equal((1024, 768), (big.Width, big.Height));
        var small = PictureFile.Load(WritePicture(dir, "small.png", 300, 200), PictureFile.MaxSide);
        Assert.Equal((300, 200), (small.Width, small.Height));

        // 9000 pixels wide: refused from the header.
        var e = Assert.Throws<InvalidDataException>(() => PictureFile.Load(WritePicture(dir, "wide.png", 9000, 4), 1024));
        Assert.Contains("9000 by 4", e.Message, StringComparison.Ordinal);
        var png = File.ReadAllBytes(Path.Combine(dir, "small.png"));

        // Forty bytes keep the PNG signature (8) and the whole header chunk (25), so the size can
        // still be read but the pixel data is missing. The exact exception type is left open.
        File.WriteAllBytes(Path.Combine(dir, "broken.png"), png.AsSpan(0, 40).ToArray());
        Assert.ThrowsAny<Exception>(() => PictureFile.Load(Path.Combine(dir, "broken.png"), 1024));
        File.WriteAllBytes(Path.Combine(dir, "text.jpg"), "not a picture"u8.ToArray());
        Assert.Throws<InvalidDataException>(() => PictureFile.Load(Path.Combine(dir, "text.jpg"), 1024));
        // SetLength gives the file a length one byte over the limit without writing its content.
        // The using closes it before Load opens it.
        using (var f = File.Create(Path.Combine(dir, "fat.png"))) f.SetLength(PictureFile.MaxBytes + 1);
        Assert.Throws<IOException>(() => PictureFile.Load(Path.Combine(dir, "fat.png"), 1024));

        // A write time of tomorrow makes this the newest file, and the list must put the newest
        // first.
        File.SetLastWriteTimeUtc(Path.Combine(dir, "small.png"), DateTime.UtcNow.AddDays(1));
        var listed = PictureFile.List(dir);
        Assert.Equal("small.png", Path.GetFileName(listed[0]));
        Assert.DoesNotContain(listed, p => p.EndsWith(".txt", StringComparison.Ordinal));
    }

    // ------------------------------------------------------------------ on the main scene

    static CreatorFixture Fun(IReadOnlyDictionary<string, string>? remote = null)
    {
        var f = new CreatorFixture(remote);
        // Points the pictures folder into the fixture's own data folder, so the tests leave the
        // user's pictures alone. It has to follow the constructor, which is where DataDir comes
        // from.
        SharingServices.PicturesFolderOverride = Path.Combine(f.Game.DataDir, "pictures");
        return f;
    }

    /// <summary>
    /// These read Instance anew at each use, so they follow the scene of the current fixture; they
    /// need one to exist.
    /// </summary>
    static ColorizeSlime Colorize => ColorizeSlime.Instance!;
    static Greenscreen Green => Greenscreen.Instance!;
    static FunDonePanel Done => FunDonePanel.Instance!;

    [Fact]
    public void Colorize_paints_a_band_under_a_diagonal_stroke_and_done_shows_and_pays_the_result()
    {
        using var f = Fun();
        int credits = Economics.Instance!.Credits;
        Colorize.Init();
        f.Game.Step(3);
        Assert.True(Colorize.isActive);
        Assert.True(Colorize.MainPanel!.ActiveSelf);
        Assert.Equal(ColorizeSlime.SlimeName, f.Slime.slimeName);
        Assert.Single(f.EventData("ColorizeStart"));
        var work = Colorize.workTexture!;
        Assert.Equal(("__user", 256, 256), (work.Name, work.Width, work.Height));
        Assert.Equal("GuessMaterial", f.Slime.SlimeMaterial!.Name);
        // The brush paints into this very array, so the comparison after the stroke needs a copy.
        var before = (Color32[])work.RawPixels.Clone();

        var c = f.SlimeOnScreen;
        f.Game.Press(c.X - 150, c.Y + 150);
        f.Game.Step();
        // Thirty moves of 10 pixels on both axes cross the slime's centre to the opposite corner;
        // each is followed by a frame, because the brush advances once a frame.
        for (int i = 1; i <= 30; i++)
        {
            f.Game.MoveTo(c.X - 150 + i * 10, c.Y + 150 - i * 10);
            f.Game.Step();
        }
        f.Game.Release();
        f.Game.Step();
        int changed = work.RawPixels.Where((p, k) => !p.Equals(before[k])).Count();
        // The lower bound proves that a stroke was painted, and the upper one, 21845 of 65536
        // texels, that it stayed a band and did not flood the texture.
        Assert.InRange(changed, 500, 256 * 256 / 3);
        // Thirty moving frames: 10 · 1.01^30.
        Assert.Equal(13.48f, Colorize.brush!.radius, 2);

        Colorize.OnDone();
        f.Game.Step(2);
        Assert.False(Colorize.isActive);
        Assert.Null(Colorize.brush);
        Assert.False(Colorize.MainPanel.ActiveSelf);
        Assert.True(Done.IsShown);
        Assert.Equal(credits + 250, Economics.Instance.Credits);
        Assert.Equal((1080, 1920), (Done.withoutWatermark!.Width, Done.withoutWatermark.Height));
        // The result panel shows the rendered picture itself, in the version without a watermark.
        Assert.Same(Done.withoutWatermark, Done.PaintingImage!.sprite!.Texture);
        Assert.False(Done.Watermark!.ActiveSelf);
        Assert.Contains("duration", Assert.Single(f.EventData("ColorizeDone")), StringComparison.Ordinal);
        // The painted texture stays on the slime.
        Assert.Same(work, f.Slime.SlimeMaterial!.MainTexture);
        f.Tap(GameUtils.DeepChild<Button>(Done.transform, "CloseButton")!);
        Assert.False(Done.IsShown);
    }

    [Fact]
    public void A_slime_table_of_another_size_ends_the_painting_with_the_error_and_still_cleans_up()
    {
        using var f = Fun();
        Colorize.Init();
        // The table is swapped after Init and before the first frame, so the start sequence meets
        // the wrong size while it is already running.
        f.Slime.defaultHSVs = new HSV[100];
        f.Game.Step(3);
        Assert.Contains(f.Game.Errors, e => e.Contains("defaultHSVs array size is not 512x512: ", StringComparison.Ordinal));
        Assert.Null(Colorize.brush);
        // The failed start must still undo its setup: no brush is left, the finger strength is 2
        // and the start panel is hidden, so the slime stays usable.
        Assert.Equal(2f, f.Slime.fingerPressStrength);
        Assert.False(GameUtils.FindDeepChild(Colorize.MainPanel!.transform, "StartPanel")!.gameObject.ActiveSelf);
    }

    [Fact]
    public void Green_screen_closed_before_a_picture_reports_duration_0_and_opens_no_result()
    {
        using var f = Fun();
        Green.Init();
        f.Game.Step();
        Assert.Equal(Greenscreen.State.Init, Green.state);
        Assert.True(Green.InstructionsPanel!.ActiveSelf);
        Assert.False(Green.WorkingCloseBtn!.ActiveSelf);
        Green.OnClose();
        Assert.Contains("state: Init, duration: 0", Assert.Single(f.EventData("GreenscreenClose")), StringComparison.Ordinal);
        // Gives null both when the panel does not exist and when it exists but is hidden, so
        // either counts as no result shown.
        Assert.Null(FunDonePanel.Instance is { IsShown: true } ? Done : null);
        Assert.Equal(Greenscreen.State.Inactive, Green.state);
    }

    [Fact]
    public void Green_screen_shows_its_stop_button_after_3_s_and_answers_bad_files_with_the_instructions()
    {
        using var f = Fun();
        var pics = SharingServices.PicturesFolder;
        Directory.CreateDirectory(pics);
        File.WriteAllBytes(Path.Combine(pics, "broken.png"), "\x89PNG not really"u8.ToArray());
        Green.Init();
        Green.OnSelectClick();
        Assert.Equal(Greenscreen.State.Loading, Green.state);
        f.Game.Step(3);
        Assert.True(Green.Picker!.IsOpen);
        Assert.Single(Green.Picker.files);
        f.Game.StepSeconds(2.5f);
        // About 2.5 seconds after the picker opened the button is still hidden; the next second
        // passes the 3 second mark.
        Assert.False(Green.WorkingCloseBtn!.ActiveSelf);
        f.Game.StepSeconds(1f);
        Assert.True(Green.WorkingCloseBtn.ActiveSelf);

        Green.Picker.Choose(Green.Picker.files[0]);
        f.Game.Step(3);
        // A file that cannot be used leads back to Init and its instructions, so the player can
        // pick again, and the error names the file.
        Assert.Equal(Greenscreen.State.Init, Green.state);
        Assert.True(Green.InstructionsPanel!.ActiveSelf);
        Assert.Contains(f.Game.Errors, e => e.Contains("broken.png cannot be used", StringComparison.Ordinal));
    }

    [Fact]
    public void A_picked_picture_becomes_the_slimes_skin_and_closing_shares_a_960_wide_jpg_once()
    {
        using var f = Fun();
        WritePicture(SharingServices.PicturesFolder, "holiday.png", 600, 1200);
        Green.Init();
        Green.OnSelectClick();
        f.Game.Step(3);
        f.Tap(GameUtils.DeepChild<Button>(Green.Picker!.transform, "Picture")!);
        f.Game.Step(3);
        Assert.Equal(Greenscreen.State.Loaded, Green.state);
        Assert.Equal(Greenscreen.SlimeName, f.Slime.slimeName);
        var skin = (Texture2D)f.Slime.SlimeMaterial!.MainTexture!;
        Assert.Equal("__user", skin.Name);
        Assert.Single(f.EventData("GreenscreenLoad"));
        f.Game.StepSeconds(2f);

        Green.OnClose();
        Assert.Contains("state: Loaded", Assert.Single(f.EventData("GreenscreenClose")), StringComparison.Ordinal);
        Assert.True(Done.IsShown);
        Done.OnShare("Share");
        var file = Path.Combine(f.Game.DataDir, FunDonePanel.ShareFileName);
        var bytes = File.ReadAllBytes(file);
        // FF D8 are the first two bytes of a JPEG file.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, bytes[..2]);
        // The 1080 by 1920 result is scaled to a width of 960, and 960 * 1920 / 1080 = 1706.67 is
        // cut to 1706.
        Assert.Equal((960, 1706), ImageCodec.ReadSize(bytes));
        var written = File.GetLastWriteTimeUtc(file);
        // Sets the file's time back an hour, so a second write would show as a changed time. The
        // second share must send the file already there, though it is still reported as its own
        // event.
        File.SetLastWriteTimeUtc(file, written.AddHours(-1));
        Done.OnShare("WhatsApp");
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(file));
        Assert.Contains(f.Game.LogSink.Lines, l => l.message.Contains(">>>>>> SENDING share. mimetype=image/jpeg", StringComparison.Ordinal));
        Assert.Equal("Made with Wobblecraft. Check it out here: https://gift.mossbud.example/slime", f.Game.World.App.Clipboard.GetText());
        Assert.Equal(2, f.EventData("FunShare").Count);
    }

    [Fact]
    public void A_denied_read_permission_shows_its_panel_and_a_second_select_keeps_the_state()
    {
        using var f = Fun();
        SharingServices.Permissions = new DeniedPermissions();
        Green.Init();
        // No frame is stepped before this check: DeniedPermissions answers inside Request, so the
        // state is already set when Init returns.
        Assert.Equal(Greenscreen.State.PermissionDenied, Green.state);
        Assert.True(Green.NoPermissionPanel!.ActiveSelf);
        // Selecting asks again and is denied again, which leaves the state as it was and logs a
        // warning in place of a second change.
        Green.OnSelectClick();
        Assert.Equal(Greenscreen.State.PermissionDenied, Green.state);
        Assert.Contains(f.Game.Warnings, w => w.Contains("New state is equal to old one: PermissionDenied", StringComparison.Ordinal));
    }

    /// <summary>
    /// Refuses everything and calls answer before Request returns. The permissions in one request
    /// must be distinct, because ToDictionary throws on a repeated key.
    /// </summary>
    sealed class DeniedPermissions : IPermissionService
    {
        public int ApiLevel => 29;
        public bool IsGranted(string permission) => false;
        public void Request(IReadOnlyList<string> permissions, Action<IReadOnlyDictionary<string, bool>> answer) =>
            answer(permissions.ToDictionary(p => p, _ => false));
    }

    [Fact]
    public void The_result_pays_CreditsFun_saves_with_the_twelve_hour_title_and_a_denial_lowers_the_blocker_once()
    {
        // With CreditsFun at 0 the result pays nothing, where the colorize test above gets 250
        // without this setting.
        using var f = Fun(new Dictionary<string, string> { ["CreditsFun"] = "0" });
        int credits = Economics.Instance!.Credits;
        Done.RenderAndShow(FunDonePanel.FunGame.colorize);
        Assert.Equal(credits, Economics.Instance.Credits);
        // 15:04:05 becomes 030405: the hour runs from 1 to 12 and the title has no morning or
        // afternoon mark.
        Assert.Equal("WBC-P-20250302-030405", FunDonePanel.GalleryTitle(new DateTime(2025, 3, 2, 15, 4, 5)));

        Done.OnSave();
        f.Game.Step(5);
        var saved = Assert.Single(Directory.GetFiles(Path.Combine(SharingServices.PicturesFolder, "Wobblecraft")));
        Assert.StartsWith("WBC-P-", Path.GetFileName(saved), StringComparison.Ordinal);
        // A finished save switches its button off, so one result is not saved twice.
        Assert.False(Done.ShareSave!.interactable);

        Done.OnSetWallpaper();
        f.Game.Step(5);
        Assert.Single(Directory.GetFiles(Path.Combine(SharingServices.PicturesFolder, "Mossbud", "Wallpapers")));
        Assert.False(Done.ShareWallpaper!.interactable);

        Done.RenderAndShow(FunDonePanel.FunGame.greenscreen);
        SharingServices.Permissions = new DeniedPermissions();
        Done.OnSetWallpaper();
        f.Game.Step(5);
        Assert.False(AppManager.Instance!.IsBusy);
        // The button was off after the wallpaper set above. With a new result and a denial it is
        // on, so the player can try again.
        Assert.True(Done.ShareWallpaper.interactable);
        Assert.Contains("Unable To Set Wallpaper", InAppMessage.panel!.GetComponentInChildren<Text>(true)!.text, StringComparison.Ordinal);
    }
}
