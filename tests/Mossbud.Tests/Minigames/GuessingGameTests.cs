/*
 * Plays the colour guessing game on a simulated pet screen, from opening it through the pick, the
 * stirring and the closing spiral to the payout or cancel. Each run gets its own data folder with
 * saved preferences and remote configuration, written before the fixture starts from it. A typical
 * test picks an answer, stirs or sets the stir time forward, steps frames until the spiral has
 * finished and then presses the panel's button. Screen tests read the shared slime, its material
 * and the logged events, while the wrong-answer choice, the spiral path and the paint formula are
 * also tested as plain static functions.
 */
using System.Numerics;
using Mossbud.Common;
using Mossbud.Minigames.Pet;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Minigames;

public class GuessingGameTests
{
    /// <summary>A returning player's pet screen (with a finished creation, so daily missions count) and the given remote configuration.</summary>
    sealed class Run : IDisposable
    {
        public readonly MainSceneFixture F;
        readonly string dir;

        /// <summary>
        /// Both arguments are raw JSON members appended after the fixed ones. The files have to
        /// exist before the fixture is built on the folder, which is why that comes last.
        /// </summary>
        public Run(string remote = "", string prefs = "")
        {
            // A new folder per run keeps saved times and credits from leaking into another test.
            dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "prefs.json"),
                "{ \"onboarding.state\": { \"i\": 9999 }, \"InitUserCoins\": { \"i\": 1 }, \"GateApproved\": { \"s\": \"5250765650427387904\" }, \"ACTR-CreateDone\": { \"i\": 1 }, \"BirthYear\": { \"i\": 1990 }"
                + (prefs.Length > 0 ? ", " + prefs : "") + " }");
            File.WriteAllText(Path.Combine(dir, "remote-config.json"), "{ \"DailyRewardMode\": 0, \"DailyMissionsMode\": 1" + (remote.Length > 0 ? ", " + remote : "") + " }");
            F = new MainSceneFixture(7, dir);
        }

        public GameHarness H => F.H;
        public GuessingGame Game => GuessingGame.Instance!;
        public Slimer Slime => Slimer.Instance!;
        /// <summary>
        /// Looked up through the slime's current material at every call, so it is the guess texture
        /// during a game and the pet's own once the slime has been put back.
        /// </summary>
        public Texture2D Texture => (Texture2D)Slime.SlimeMaterial!.MainTexture!;

        /// <summary>Opens a game and picks the right or the wrong answer.</summary>
        public void Pick(bool right)
        {
            // The step between Init and the click gives the panel a frame to come up. Indices are
            // 0 and 1 but the buttons are numbered from 1: with the right answer at index 0, a
            // right pick clicks GuessColor1 and a wrong one GuessColor2.
            Game.Init();
            H.Step();
            F.Click("GuessColor" + ((right ? Game.rightButtonIndex : 1 - Game.rightButtonIndex) + 1));
        }

        /// <summary>Stirs in a circle over the slime for the given frames, the finger moving every frame.</summary>
        public void Stir(int frames, bool release = true)
        {
            // The centre of a 1080x1920 screen. At a radius of 150 and 0.35 radians a frame the
            // finger moves about 52 units each time and completes a circle in about 18 frames.
            var c = new Vector2(540, 960);
            H.Press(c.X + 150, c.Y);
            H.Step();
            for (int i = 1; i <= frames; i++)
            {
                float a = i * 0.35f;
                H.MoveTo(c.X + 150 * MathF.Cos(a), c.Y + 150 * MathF.Sin(a));
                H.Step();
            }
            // With release false the finger stays down, so the caller can go on stirring and must
            // lift it itself.
            if (release) { H.Release(); H.Step(); }
        }

        public void Dispose()
        {
            // The fixture goes first, since it works in the folder that is deleted next. A folder
            // that cannot be deleted is left behind instead of failing the test.
            F.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_wrong_colour_is_never_the_right_one_nor_its_neighbour()
    {
        // The options form a ring. Leaving out the right one and its two neighbours gives n - 3
        // candidates, the range of the last argument: four options allow a single wrong answer,
        // the opposite one, and eight allow five.
        for (int n = 4; n <= 8; n++)
            for (int r = 0; r < n; r++)
                for (int a = 0; a < n - 3; a++)
                {
                    int w = GuessingGame.WrongIndex(n, r, a);
                    Assert.InRange(w, 0, n - 1);
                    Assert.NotEqual(r, w);
                    Assert.NotEqual((r + 1) % n, w);
                    // Adding n before the remainder keeps the index from going negative: for r = 0
                    // and n = 5 the neighbour is 4.
                    Assert.NotEqual((r + n - 1) % n, w);
                }
    }

    /// <summary>
    /// With the right answer at 2, options 1, 2 and 3 drop out and 0 and 4 remain; with it at 0,
    /// options 4, 0 and 1 drop out and 2 and 3 remain. The results are sorted, so which choice
    /// yields which index is left open.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 0, 4 })]
    [InlineData(0, new[] { 2, 3 })]
    public void With_five_options_the_wrong_one_lies_across_the_list(int right, int[] wrong) =>
        Assert.Equal(wrong, new[] { 0, 1 }.Select(a => GuessingGame.WrongIndex(5, right, a)).OrderBy(x => x));

    [Fact]
    public void A_game_covers_the_guess_slime_with_the_mystery_material_and_a_first_game_comes_a_day_after_none()
    {
        using var r = new Run();
        r.Game.Init();
        r.H.Step();
        Assert.Equal(GuessingGame.GUESS_SLIME, r.Slime.slimeName);
        var materials = r.Slime.myRenderer!.SharedMaterials;
        var m = Assert.Single(materials);
        Assert.Equal("GuessMaterial", m!.Name);
        Assert.Equal("TransparentCutout", m.GetTag("RenderType"));
        Assert.Equal(2450, m.RenderQueue);
        Assert.Equal(Vector2.One, m.MainTextureScale);
        var t = (Texture2D)m.MainTexture!;
        // The painted texture has half the side of the 512x512 main texture that a slime must
        // bring to be accepted.
        Assert.Equal(("__user", 256, 256), (t.Name, t.Width, t.Height));
        Assert.True(r.Game.MainPanel!.ActiveSelf);
        Assert.True(r.Slime.Bowl!.ActiveSelf);
        // No time is stored in this run, so the last game counts as a day ago: 24 * 60 = 1440
        // minutes.
        Assert.Contains(r.F.Events(), e => e.name == "GuessStart" && e.data.StartsWith("MinutesSinceLast: 1440", StringComparison.Ordinal));
        // The two answers name two different colours, one of them the right one.
        var texts = new[] { "GuessColor1", "GuessColor2" }.Select(n => GameUtils.FindDeepChild(r.Game.MainPanel!.transform, n)!.gameObject.GetComponentInChildren<Text>()!.text).ToList();
        Assert.NotEqual(texts[0], texts[1]);
        Assert.All(texts, x => Assert.Contains(x, GuessUiBuilder.Colors.Select(c => c.name)));
    }

    [Fact]
    public void The_guess_slimes_texture_is_painted_ahead_once_the_gallery_shows()
    {
        using var r = new Run();
        var res = r.H.World.Resources;
        // Keeps the names the slime assets list as textures, since IsPainted is asked about those
        // below.
        var painted = SlimeStorage.GetSlimeData(GuessingGame.GUESS_SLIME).GetAllTextureNames().OfType<string>().Where(SlimeAssets.TextureNames.Contains).Distinct().ToList();
        // An empty list would let the checks below pass without testing anything.
        Assert.NotEmpty(painted);
        // The pet screen's start never pays for it.
        r.H.Step(30);
        Assert.All(painted, n => Assert.False(SlimeAssets.IsPainted(res, n), n + " was painted before the gallery showed"));
        r.F.Click("GalleryButton");
        // The wait steps no frames, so once the gallery is open the painting has to finish in real
        // time without further updates.
        Assert.True(SpinWait.SpinUntil(() => painted.All(n => SlimeAssets.IsPainted(res, n)), TimeSpan.FromSeconds(60)), "the gallery left the guess slime's texture unpainted");
        r.Game.Init();
        Assert.Equal(GuessingGame.GUESS_SLIME, r.Slime.slimeName);
    }

    [Theory]
    [InlineData("two", "Expected material count is 1")]
    [InlineData("none", "Missing texture")]
    [InlineData("small", "Expected main texture dimensions are 512x512")]
    public void A_slime_that_cannot_take_the_pattern_is_reported_and_keeps_its_material(string kind, string error)
    {
        using var r = new Run();
        var renderer = r.Slime.myRenderer!;
        var own = renderer.SharedMaterials[0]!;
        // The faults are put on copies, leaving the pet's own material as it was.
        var m = new Material(own);
        switch (kind)
        {
            case "two": renderer.SharedMaterials = new[] { m, new Material(own) }; break;
            case "none": m.MainTexture = null; renderer.SharedMaterials = new[] { m }; break;
            default: m.MainTexture = new Texture2D(256, 256); renderer.SharedMaterials = new[] { m }; break;
        }
        // Refusal shows in three ways: a false result, an error in the log, and a renderer that
        // never receives the mystery material.
        Assert.False(GuessingGame.ApplyMysteryMaterial(r.Slime));
        Assert.Contains(r.H.Errors, e => e.Contains(error, StringComparison.Ordinal));
        Assert.DoesNotContain(renderer.SharedMaterials, x => x?.Name == "GuessMaterial");
    }

    [Fact]
    public void A_game_on_a_low_quality_slime_is_refused_and_the_panel_stays_closed()
    {
        using var r = new Run();
        var quality = Slimer.renderQuality;
        Slimer.renderQuality = RenderQuality.Low;
        try
        {
            r.Game.Init();
            r.H.Step();
        }
        finally
        {
            // The quality is a static field, so it has to be restored even when a check throws, or
            // later tests would run at low quality.
            Slimer.renderQuality = quality;
        }
        // The same error as for the 256x256 texture: at low quality the slime's texture fails the
        // size check, and Init stops before opening the panel.
        Assert.Contains(r.H.Errors, e => e.Contains("Expected main texture dimensions are 512x512", StringComparison.Ordinal));
        Assert.False(r.Game.MainPanel!.ActiveSelf);
        Assert.False(r.Game.isGuessActive);
    }

    [Fact]
    public void The_reveal_paints_nothing_first_then_white_then_the_true_colour_and_ends_in_a_spiral()
    {
        using var r = new Run();
        r.Pick(true);
        var s = r.Slime;
        var before = r.Texture.GetPixels32();
        // The first five seconds of stirring paint nothing.
        r.Stir(140, release: false);
        // 140 frames amount to about 4.7 seconds, just short of the five at which painting starts.
        Assert.InRange(r.Game.stirSeconds, 4.3f, 5f);
        Assert.Equal(before, r.Texture.GetPixels32());
        // While the game is stirred the slime's movement is held at this value; the end of the
        // test checks that it has been let go.
        Assert.Equal(0.04f, s.relativeMovementConstraint);
        // Then white, until five sixths of the fade time.
        r.Stir(150, release: false);
        // The white phase ends at 5 + 10 * 5/6, about 13.3 seconds. The 290 frames so far come to
        // roughly 9.7, well inside it.
        Assert.True(r.Game.stirSeconds < 5f + 10f * 5f / 6f);
        var px = r.Texture.RawPixels;
        int white = px.Count(p => p.R == 255 && p.G == 255 && p.B == 255);
        Assert.True(white > 500, "the stirring painted no white: " + white);
        // Stirring stops at 13.5 s (nine tenths): the rest goes on by itself, then the spiral paints the true colour.
        while (r.Game.stirSeconds < 13.55f) r.Stir(1, release: false);
        r.H.Release();
        r.H.Step();
        // Lifting the finger does not start the spiral; the remaining reveal time has to run out
        // first.
        Assert.Equal(0, r.Game.spiralFrame);
        // StepUntil returns the number of frames it used, so a result below the limit means that
        // the condition was met and not that the wait gave up.
        Assert.True(r.H.StepUntil(() => r.Game.spiralFrame > 0, 200) < 200, "the reveal did not go on by itself");
        // The fade is over at 5 + 10 = 15 seconds, and the spiral begins no earlier than a second
        // after that.
        Assert.True(r.Game.stirSeconds >= 16f);
        Assert.True(GameUtils.FindDeepChild(r.Game.MainPanel!.transform, "GuessCorrectPanel")!.gameObject.ActiveSelf);
        int frames = r.H.StepUntil(() => r.Game.spiralFrame >= GuessingGame.SPIRAL_FRAMES, 300);
        // The spiral advances about one point a frame. It had already begun when counting started,
        // so the count may fall slightly short of the full length.
        Assert.InRange(frames, GuessingGame.SPIRAL_FRAMES - 3, GuessingGame.SPIRAL_FRAMES + 1);
        r.H.Step();
        // The slime's colour is in: the centre is the hue of the right answer, not white.
        var centre = r.Texture.GetPixel(128, 128);
        Assert.False(centre.R == 255 && centre.G == 255 && centre.B == 255);
        Assert.NotEqual(0.04f, s.relativeMovementConstraint);
        Assert.False(s.isFingerActive);
    }

    [Fact]
    public void The_spiral_winds_from_the_screens_edge_into_its_centre()
    {
        float last = float.MaxValue;
        var mid = new Vector2(540, 960);
        // Starting from the largest float lets the first point pass; from then on each point must
        // lie strictly closer to the middle than the one before.
        for (int f = 0; f < GuessingGame.SPIRAL_FRAMES; f++)
        {
            float d = Vector2.Distance(GuessingGame.SpiralPoint(f, 1080, 1920), mid);
            Assert.True(d < last);
            last = d;
        }
        // The path starts near 540 from the middle, half the screen's width, and its last point is
        // the middle itself to three decimals.
        Assert.InRange(Vector2.Distance(GuessingGame.SpiralPoint(0, 1080, 1920), mid), 530f, 540f);
        Assert.Equal(0f, last, 3);
    }

    [Fact]
    public void The_paint_is_white_until_five_sixths_of_the_fade_then_the_target_and_the_players_stroke_is_softer()
    {
        const int w = 64;
        // The alpha of 200 differs from the target's 255, so the checks below also show that
        // painting changes the colour and leaves the alpha alone.
        Color32[] Fresh() => Enumerable.Repeat(new Color32(100, 100, 100, 200), w * w).ToArray();
        var target = Enumerable.Repeat(new Color32(200, 40, 60, 255), w * w).ToArray();
        var uv = new Vector2(0.5f, 0.5f);
        // The pixel under uv (0.5, 0.5): row 32, column 32, index 32 * 64 + 32 = 2080.
        int c = 32 * w + 32;
        var px = Fresh();
        // At exactly five seconds nothing is painted yet, and the result is false to say so.
        Assert.False(GuessingGame.Paint(px, target, w, w, uv, 5f, 5f, 10f, true));
        Assert.True(GuessingGame.Paint(px, target, w, w, uv, 5f + 10f * 5f / 6f, 5f, 10f, true));
        Assert.Equal(new Color32(255, 255, 255, 200), px[c]);
        px = Fresh();
        // Fifteen seconds is the end of the fade, where the centre takes the target colour in
        // full. The buffer is fresh, so no white from the step before is mixed in.
        GuessingGame.Paint(px, target, w, w, uv, 15f, 5f, 10f, true);
        Assert.Equal(new Color32(200, 40, 60, 200), px[c]);
        // The rim of the disc: the player's stroke lays 0.6 of the spiral's paint.
        int rim = 32 * w + 32 + 22;
        var spiral = Fresh();
        var player = Fresh();
        GuessingGame.Paint(spiral, target, w, w, uv, 8f, 5f, 10f, true);
        GuessingGame.Paint(player, target, w, w, uv, 8f, 5f, 10f, false);
        // The pixel lies 22 columns from the centre, where the brush is partly faded. At 8 seconds
        // the paint is white, so red rises from 100 towards 255; the strict order needs both
        // strokes to lay some paint, with the spiral's laying more.
        Assert.True(spiral[rim].R > player[rim].R && player[rim].R > 100);
    }

    [Fact]
    public void A_right_guess_pays_the_credits_with_their_flight_and_reports_it_once()
    {
        using var r = new Run();
        int credits = Economics.Instance!.Credits;
        r.Pick(true);
        // Sets the time past the whole fade, so the spiral follows without any stirring.
        r.Game.stirSeconds = 100f;
        r.H.StepUntil(() => r.Game.spiralFrame >= GuessingGame.SPIRAL_FRAMES, 300);
        r.F.Click("GuessCollectButton");
        r.H.Step(2);
        Assert.Equal(credits + 1000, Economics.Instance.Credits);
        Assert.True(CoinCollector.Instance!.gameObject.ActiveSelf);
        Assert.Single(r.F.Events(), e => e.name == "GuessDone" && e.data.StartsWith("guessStatus: correct", StringComparison.Ordinal));
        Assert.Contains(r.F.Events(), e => e.name == "DailyMissionCompleted" && e.data.StartsWith("type: Guess", StringComparison.Ordinal));
        Assert.False(r.Game.MainPanel!.ActiveSelf);
        Assert.False(r.Slime.Bowl!.ActiveSelf);
        AssertPetSlimeBack(r);
        // The finalisation runs once per game.
        r.Game.OnGuessDone();
        // OnGuessDone has just been called a second time by hand; a repeated run would add a
        // second event and another 1000 credits.
        Assert.Single(r.F.Events(), e => e.name == "GuessDone");
        Assert.Equal(credits + 1000, Economics.Instance.Credits);
    }

    [Fact]
    public void Picking_the_wrong_one_of_two_options_with_one_hue_is_wrong_pays_nothing_and_counts_for_the_mission()
    {
        using var r = new Run();
        // Four shades of one red: every option has the same hue.
        var shades = new[] { "#FF0000", "#CC0000", "#990000", "#660000" };
        int i = 0;
        // The children are copied to a list because the loop destroys some of them. The first four
        // take the reds and the rest go, leaving four options, the smallest count in the
        // wrong-index test.
        foreach (var child in r.Game.GuessColorOptions!.transform.Children.ToList())
        {
            if (i < shades.Length) child.gameObject.GetComponent<UiImage>()!.color = Palette.Hex(shades[i++]);
            else EngineObject.Destroy(child.gameObject);
        }
        r.H.Step();
        int credits = Economics.Instance!.Credits;
        r.Pick(false);
        // The status is settled at the pick, before any reveal. Since the options share one hue, a
        // comparison by hue could not tell the wrong answer from the right one.
        Assert.Equal("wrong", r.Game.guessStatus);
        r.Game.stirSeconds = 100f;
        r.H.StepUntil(() => r.Game.spiralFrame >= GuessingGame.SPIRAL_FRAMES, 300);
        Assert.True(GameUtils.FindDeepChild(r.Game.MainPanel!.transform, "GuessWrongPanel")!.gameObject.ActiveSelf);
        Assert.False(r.Game.correct);
        r.F.Click("GuessOkButton");
        r.H.Step(2);
        Assert.Equal(credits, Economics.Instance.Credits);
        Assert.Contains(r.F.Events(), e => e.name == "GuessDone" && e.data.StartsWith("guessStatus: wrong", StringComparison.Ordinal));
        Assert.Contains(r.F.Events(), e => e.name == "DailyMissionCompleted" && e.data.StartsWith("type: Guess", StringComparison.Ordinal));
    }

    [Fact]
    public void In_rewarded_mode_a_guess_holds_the_next_for_twenty_minutes_and_other_modes_never_wait()
    {
        using (var r = new Run("\"GuessMode\": 0"))
        {
            var t = r.H.World.Clock.UtcNow;
            Assert.Equal(1, r.Game.GetAvailableGuessCount());
            r.Game.ChargeGuess();
            r.H.Wall.Advance(5 * 60);
            r.H.Step();
            r.Game.ChargeGuess();
            var last = GuessingGame.LastChallengeTime;
            // With t as the start, the first guess holds the next until t + 20 minutes. The
            // second, made at t + 5, is booked at the end of that hold, so the stored time is t +
            // 20 and not t + 5.
            Assert.InRange((last - t).TotalMinutes, 19.99, 20.01);
            Assert.Equal(0, r.Game.GetAvailableGuessCount());
            // The next guess comes at t + 40, which is 35 minutes away, yet the wait shown is
            // capped at twenty: 1200 seconds.
            Assert.Equal(1200, r.Game.GetSecondsToNextGuess());
            // 5:00 + 34:50 brings the clock to t + 39:50, ten seconds before the hold ends; the
            // further fifteen seconds carry it past.
            r.H.Wall.Advance(34 * 60 + 50);
            r.H.Step();
            Assert.Equal(0, r.Game.GetAvailableGuessCount());
            Assert.InRange(r.Game.GetSecondsToNextGuess(), 1, 15);
            r.H.Wall.Advance(15);
            r.H.Step();
            Assert.Equal(1, r.Game.GetAvailableGuessCount());
            Assert.Equal(0, r.Game.GetSecondsToNextGuess());
            // One guess given back.
            r.Game.ChargeGuess();
            // Undoes the charge just made: a guess is available again although the clock has not
            // moved.
            r.Game.CreditGuess();
            Assert.Equal(1, r.Game.GetAvailableGuessCount());
        }
        using (var r = new Run("\"GuessMode\": 1"))
        {
            r.Game.ChargeGuess();
            // Read straight after a charge, with no time passed: in this mode the charge holds
            // nothing back.
            Assert.Equal((1, 0), (r.Game.GetAvailableGuessCount(), r.Game.GetSecondsToNextGuess()));
        }
    }

    [Fact]
    public void An_unreadable_last_challenge_time_is_logged_and_read_as_a_day_ago()
    {
        // The saved value is a string of the expected kind that does not parse as a date, so the
        // game must still start and fall back to 1440 minutes.
        using var r = new Run(prefs: "\"LastChallengeTime\": { \"s\": \"not a date\" }");
        r.Game.Init();
        r.H.Step();
        Assert.True(r.Game.isGuessActive);
        Assert.Contains(r.F.Events(), e => e.name == "GuessStart" && e.data.StartsWith("MinutesSinceLast: 1440", StringComparison.Ordinal));
        Assert.Contains(r.H.Errors, e => e.Contains("LastChallengeTime", StringComparison.Ordinal));
    }

    [Fact]
    public void Cancelling_closes_the_game_and_gives_the_pet_screen_back()
    {
        using var r = new Run();
        r.Game.Init();
        r.H.Step();
        r.F.Click("GuessCancelButton");
        Assert.False(r.Game.isGuessActive);
        Assert.False(r.Game.MainPanel!.ActiveSelf);
        // No answer had been picked, so the status reported is still the initial one.
        Assert.Contains(r.F.Events(), e => e.name == "GuessCancel" && e.data.StartsWith("guessStatus: init", StringComparison.Ordinal));
        Assert.True(Mossbud.Pet.MossbudMenu.Instance!.IsActive);
        AssertPetSlimeBack(r);
    }

    /// <summary>The pet wears its own slime again, not the guess slime with the swirl painted on it.</summary>
    static void AssertPetSlimeBack(Run r)
    {
        // Both are checked because the slime's name could be back while the painted material was
        // still on it.
        Assert.Equal(Mossbud.Pet.MossbudManager.CurrentProto, r.Slime.slimeName);
        Assert.NotEqual("GuessMaterial", r.Slime.SlimeMaterial!.Name);
    }
}
