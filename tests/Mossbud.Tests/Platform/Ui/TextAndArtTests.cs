/*
 * Tests text layout, localisation and painted UI art. The layout tests call TextLayout.Build with
 * a measurer whose widths can be worked out by hand, then read lines, runs and sizes from the
 * result. Tests with labels build a scene in a GameHarness first; the localisation ones then
 * change Localization.Table, static state whose tokens a new harness clears. The final test goes
 * from the pixels of a painted circle to the sprites registered under names.
 */
using System.Numerics;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform.Ui;

public class TextAndArtTests
{
    /// <summary>Every glyph is half the size wide (10 units at size 20): widths become easy to reason about.</summary>
    sealed class FixedMeasurer : ITextMeasurer
    {
        /// <summary>
        /// At size 20, "aaa" is 30 wide. Bold is ignored, and the height equals the size.
        /// </summary>
        public Vector2 MeasureTextRun(string text, float size, bool bold) => new(text.Length * size * 0.5f, size);
    }

    static readonly FixedMeasurer M = new();

    /// <summary>
    /// Flattens a layout into one string of positions, sizes and run texts, so two layouts compare
    /// in one assertion and a mismatch is readable. Colour, font size and boldness are not part of
    /// it.
    /// </summary>
    static string LaidOut(TextLayout l) => string.Join(" | ", l.lines.Select(line =>
        $"{line.width}x{line.height}@{line.y}: " + string.Join(",", line.runs.Select(r => $"[{r.text}]{r.x}+{r.width}"))))
        + $" = {l.width}x{l.height}";

    // A text without markup is cut into words apart from the markup reader; "<i></i>" in front sends
    // the same text through the markup reader, which is the reference.
    [Theory]
    [InlineData("1,234")]
    [InlineData("aaa bbb ccc ddd")]
    [InlineData("  lead and trail  ")]
    [InlineData("well-known path/to/it x")]
    [InlineData("two\nlines\n\nand a gap")]
    [InlineData("tab\there")]
    [InlineData("-/-")]
    [InlineData("")]
    public void Plain_text_is_laid_out_as_the_markup_reader_lays_it_out_and_again_in_place(string text)
    {
        // The box of 75 holds seven glyphs of 10, so the longer cases wrap as well.
        var reference = TextLayout.Build("<i></i>" + text, 20, false, Color.White, true, true, 75, 1, M);
        var plain = TextLayout.Build(text, 20, false, Color.White, true, true, 75, 1, M);
        Assert.Equal(LaidOut(reference), LaidOut(plain));
        // Filled with other words first, so that lines or runs left over from them would show in
        // the comparison. Passing the layout as the last argument makes Build refill and return
        // that same object.
        var reused = TextLayout.Build("some other words first", 20, false, Color.White, true, true, 75, 1, M);
        Assert.Same(reused, TextLayout.Build(text, 20, false, Color.White, true, true, 75, 1, M, reused));
        Assert.Equal(LaidOut(reference), LaidOut(reused));
    }

    [Fact]
    public void A_one_word_text_is_laid_out_again_in_place_without_allocating()
    {
        var layout = TextLayout.Build("1,234", 20, false, Color.White, true, false, 200, 1, M);
        string[] numbers = { "1,235", "1,236", "12,345" };
        // A first pass over the same numbers gets one-time work, such as compiling the code and
        // growing lists, out of the way before the count starts.
        foreach (var n in numbers) TextLayout.Build(n, 20, false, Color.White, true, false, 200, 1, M, layout);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var n in numbers) TextLayout.Build(n, 20, false, Color.White, true, false, 200, 1, M, layout);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Asks for the very string that was passed in: the run must refer to it, as cutting out a
        // copy would allocate.
        Assert.Same(numbers[^1], Assert.Single(Assert.Single(layout.lines).runs).text);
    }

    [Fact]
    public void Rich_text_sets_bold_size_and_colour_per_run_and_breaks_lines()
    {
        var l = TextLayout.Build("Hi <b>you</b><br><size=30><color=#FDE01D>gold</color></size> end", 20, false, Color.White, true, false, 1000, 1, M);
        Assert.Equal(2, l.lines.Count);
        Assert.Equal("Hi you\ngold end", l.PlainText());
        var you = l.lines[0].runs.Single(r => r.text == "you");
        Assert.True(you.bold);
        var gold = l.lines[1].runs.Single(r => r.text == "gold");
        Assert.Equal(30f, gold.size);
        Assert.Equal(Color.FromBytes(0xFD, 0xE0, 0x1D), gold.color);
        var end = l.lines[1].runs.Single(r => r.text == "end");
        Assert.Equal(20f, end.size);
        Assert.Equal(Color.White, end.color);
        // The lines are 24 and 36 high, the second because of its run of size 30, which gives 60.
        Assert.Equal(20f * 1.2f + 30f * 1.2f, l.height, 3); // each line is as tall as its largest run
    }

    [Fact]
    public void Unknown_tags_and_plain_mode_keep_the_text_as_written()
    {
        // The sprite tag is understood: it becomes a run with its sprite name set and adds nothing
        // to the plain text. The unknown wave tags stay in the text as letters.
        var l = TextLayout.Build("a <wave>b</wave> <sprite name=coin>", 20, false, Color.White, true, false, 1000, 1, M);
        Assert.Equal("a <wave>b</wave> ", l.PlainText());
        Assert.Single(l.lines[0].runs, r => r.sprite == "coin");
        var plain = TextLayout.Build("<b>x</b>", 20, false, Color.White, false, false, 1000, 1, M);
        Assert.Equal("<b>x</b>", plain.PlainText());
    }

    [Fact]
    public void Words_wrap_at_the_box_width_without_leading_spaces()
    {
        var l = TextLayout.Build("aaa bbb ccc ddd", 20, false, Color.White, false, true, 75, 1, M);
        // "aaa bbb" is 70 wide and " ccc" would make it 110, over the box of 75. The space at the
        // break belongs to neither line, hence the width of 70.
        Assert.Equal(new[] { "aaa bbb", "ccc ddd" }, l.PlainText().Split('\n'));
        Assert.Equal(70f, l.width);
        var one = TextLayout.Build("averyveryverylongword", 20, false, Color.White, false, true, 50, 1, M);
        Assert.Single(one.lines); // a single word longer than the box stays on its line
    }

    [Fact]
    public void Best_fit_shrinks_the_size_until_the_text_fits()
    {
        using var h = new GameHarness();
        Text t = null!;
        h.Scene("t", _ =>
        {
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
            t = UiKit.Label(canvas.transform, "Label", "Collect your coins", TextStyle.Button);
            t.rectTransform.SizeDelta = new Vector2(200, 60);
            t.bestFit = true;
            t.minFontSize = 10;
        });
        h.Step();
        // GetLayout settles the size using M, so ResolvedFontSize is read after it. On one line
        // the 18 characters need 9 times the size in width, so a width of 200 allows about 22.
        var layout = t.GetLayout(M);
        Assert.True(t.ResolvedFontSize < TextStyle.Button.Size, $"size {t.ResolvedFontSize} {layout.width}x{layout.height} rect {t.rectTransform.laidRect}");
        Assert.True(t.ResolvedFontSize < TextStyle.Button.Size);
        Assert.True(layout.width <= 200 && layout.height <= 60);
    }

    [Fact]
    public void The_localisation_table_formats_tokens_and_falls_back_to_the_key()
    {
        var table = new LocalizationTable();
        // LoadJson returns how many entries it took: 2 here, and 0 for the broken list at the end,
        // which does not throw.
        Assert.Equal(2, table.LoadJson("{ \"coins\": \"{0} coins\", \"hello\": \"Hi {name}, {{braces}} {missing}\" }", "en"));
        Assert.Equal("12 coins", table.Format("coins", 12));
        // Doubled braces come out as single literal ones, and a token without a value stays as
        // written.
        Assert.Equal("Hi Pip, {braces} {missing}", table.Format("hello", new Dictionary<string, object?> { ["name"] = "Pip" }));
        Assert.Equal("no.such.key", table.Translate("no.such.key"));
        Assert.Equal("Fallback", table.Translate("no.such.key", "Fallback"));
        table.LoadJson("{ \"coins\": \"{0} pièces\" }", "fr");
        table.SetLanguage("fr");
        Assert.Equal("3 pièces", table.Format("coins", 3));
        Assert.StartsWith("Hi", table.Translate("hello")); // English fills the gaps
        Assert.Equal(0, table.LoadJson("[1, 2", "de"));
    }

    [Fact]
    public void A_localised_text_follows_its_key_and_the_language()
    {
        using var h = new GameHarness();
        Localization.Table.Set("title", "Hello", "en");
        Localization.Table.Set("title", "Bonjour", "fr");
        Text t = null!;
        h.Scene("t", _ =>
        {
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
            t = UiKit.Label(canvas.transform, "Title", "", TextStyle.Title);
            t.gameObject.AddComponent<LocalizedText>(x => x.key = "title");
        });
        // The text is in place once the scene is built, without a step, and a language change
        // reaches it at once.
        Assert.Equal("Hello", t.text);
        Localization.Table.SetLanguage("fr");
        Assert.Equal("Bonjour", t.text);
    }

    [Fact]
    public void Global_tokens_fill_every_formatted_and_localised_text_and_follow_their_changes()
    {
        using var h = new GameHarness();
        Localization.Table.Set("level", "Level {CURRENT_LEVEL}", "en");
        Text t = null!;
        h.Scene("t", _ =>
        {
            var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920));
            t = UiKit.Label(canvas.transform, "Title", "", TextStyle.Title);
            t.gameObject.AddComponent<LocalizedText>(x => x.key = "level");
        });
        // The token has no value yet, so it stays visible. Setting it refreshes the label that
        // already shows it.
        Assert.Equal("Level {CURRENT_LEVEL}", t.text);
        Localization.Table.SetToken("CURRENT_LEVEL", "3");
        Assert.Equal("Level 3", t.text);
        Assert.Equal("Level 3", Localization.Format("level"));
        // WithTokens leaves unknown tokens alone, so a caller can still fill them with Replace. An
        // empty value counts as set: the token then vanishes from the text.
        Assert.Equal("Decoration #2!", Localization.Table.WithTokens("Decoration {DECO_NUMBER}!").Replace("{DECO_NUMBER}", "#2"));
        Localization.Table.SetToken("DECO_NUMBER", "");
        Assert.Equal("Decoration !", Localization.Table.WithTokens("Decoration {DECO_NUMBER}!"));
        // A new world starts without them.
        using var h2 = new GameHarness();
        Assert.Empty(Localization.Table.Tokens);
    }

    [Fact]
    public void The_painter_draws_anti_aliased_shapes_and_the_art_is_registered_by_name()
    {
        var p = new Painter(64, 64);
        // The rim lies at 32 + 20.3 = 52.3, so pixel 52 is covered to about a third, while 2, 2 is
        // far outside. A radius of 20 would end right between two pixels.
        p.Fill(Shape.Circle(new Vector2(32, 32), 20.3f), Color.White);
        var tex = p.ToTexture("circle");
        Assert.Equal(255, tex.GetPixel(32, 32).A);
        Assert.Equal(0, tex.GetPixel(2, 2).A);
        var edge = tex.GetPixel(52, 32).A; // the rim pixel is partly covered
        Assert.InRange(edge, 1, 254);

        using var h = new GameHarness();
        foreach (var name in UiArt.Icons.Concat(new[] { UiArt.Panel, UiArt.Button, UiArt.Pill, UiArt.Circle }))
        {
            var sprite = UiArt.Get(name);
            Assert.NotNull(sprite);
            // A texture of another kind yields an empty array, which fails the check too.
            Assert.Contains(sprite!.Texture is Texture2D t2 ? t2.RawPixels : Array.Empty<Color32>(), c => c.A > 200);
        }
        Assert.NotEqual(Vector4.Zero, UiArt.Get(UiArt.Panel)!.Border);
        // Both routes must give the same object, not two equal sprites.
        Assert.Same(UiArt.Get("star"), h.World.Resources.Load<Sprite>("UI/Icons/star"));
    }
}
