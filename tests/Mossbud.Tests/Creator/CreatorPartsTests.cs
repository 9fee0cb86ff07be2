/*
 * Checks the pieces the creator is built from without running the wizard: recipe validation,
 * colour parsing, element buttons, label cleaning, canister holders, physics slowing and letter
 * glyphs. Tests that need game objects first make a GameHarness, and those that look up elements
 * or canisters add a CreateData through Catalogue. Recipe and ButtonWith build inputs whose shape
 * can be wrong in one chosen way, so that a failure points to a single rule. The label tests call
 * NormalizeLabel directly and need no scene.
 */
using System.Numerics;
using Mossbud.Creator;
using Mossbud.Platform;
using Mossbud.Slime;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Creator;

/// <summary>The creator's small parts on their own: the recipe, the element buttons, labels and canisters.</summary>
public class CreatorPartsTests
{
    /// <summary>
    /// Recipes and holders are not handed a catalogue, so callers ignore the returned value: what
    /// they need is that the component exists in the harness before IsValid or Set runs.
    /// </summary>
    static CreateData Catalogue(GameHarness h)
    {
        var data = new GameObject("CreateData").AddComponent<CreateData>();
        return data;
    }

    /// <summary>
    /// The three counts are independent of the number of decorations, which lets a case break one
    /// parallel list while the others still match.
    /// </summary>
    static SlimeRecipeData Recipe(string proto, string color, string[] decos, int colors, int letters, int real) => new()
    {
        proto = proto,
        color = color,
        decos = decos.Cast<string?>().ToList(),
        decoColors = Enumerable.Repeat<string?>("Default", colors).ToList(),
        decoLetters = Enumerable.Repeat<string?>("", letters).ToList(),
        decoColorsReal = Enumerable.Repeat<string?>("FFFFFFFF", real).ToList(),
    };

    /// <summary>
    /// The refused cases each break one rule. In order: three decorations with only two colour
    /// entries, an unknown decoration, an unknown base, an unknown colour, and one decoration with
    /// no letter entry. The second case shows that the colour None is a valid part and that two
    /// decorations pass when the lists have two entries each.
    /// </summary>
    public static TheoryData<SlimeRecipeData, bool> Recipes => new()
    {
        { Recipe("glossy", "pink", [], 0, 0, 0), true },
        { Recipe("glossy", "None", ["__deco_stars", "__deco_gems"], 2, 2, 2), true },
        { Recipe("glossy", "pink", ["__deco_stars", "__deco_gems", "__deco_hearts"], 2, 3, 3), false },
        { Recipe("glossy", "pink", ["__deco_nope"], 1, 1, 1), false },
        { Recipe("nope", "pink", [], 0, 0, 0), false },
        { Recipe("glossy", "nope", [], 0, 0, 0), false },
        { Recipe("glossy", "pink", ["__deco_stars"], 1, 0, 1), false },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void A_recipe_is_valid_when_the_catalogue_has_its_parts_and_its_lists_match(SlimeRecipeData recipe, bool valid)
    {
        using var h = new GameHarness();
        Catalogue(h);
        Assert.Equal(valid, recipe.IsValid());
        // A new recipe is empty: no base and no colour, so not valid either.
        var empty = new SlimeRecipeData();
        Assert.Equal("", empty.proto);
        Assert.Empty(empty.decos!);
        Assert.False(empty.IsValid());
    }

    [Fact]
    public void Decoration_colours_read_eight_and_six_digit_values()
    {
        // An entry belongs to one decoration and holds its colours separated by commas, with or
        // without a leading #. In eight digits the last two are alpha: 80 in hex is 128, hence 128
        // / 255. Six digits mean full alpha.
        var r = new SlimeRecipeData { decoColorsReal = new List<string?> { "FF000080,#00FF00", "" } };
        var colors = r.DecoColorsList(0);
        Assert.Equal(2, colors.Count);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), colors[0]);
        Assert.Equal(new Color(0, 1, 0, 1), colors[1]);
        // An empty entry and an index beyond the two entries both give an empty list, so a caller
        // may ask for a decoration that has no colours.
        Assert.Empty(r.DecoColorsList(1));
        Assert.Empty(r.DecoColorsList(5));
    }

    /// <summary>
    /// Child names are the contract with CreateElementButton, which finds its parts by name. The
    /// component is added last, so the children are already there whenever it looks for them.
    /// </summary>
    static CreateElementButton ButtonWith(params string[] children)
    {
        var go = new GameObject("Template", new RectTransform());
        foreach (var c in children)
        {
            var child = UiKit.Rect(go.transform, c).gameObject;
            if (c == "Text") child.AddComponent<Text>(); else child.AddComponent<UiImage>();
        }
        return go.AddComponent<CreateElementButton>();
    }

    /// <summary>
    /// 2 and 4 lie on either side of the accepted three, so neither a "too few" nor a "too many"
    /// check alone would pass.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void A_colour_set_needs_exactly_three_colours(int count)
    {
        using var h = new GameHarness();
        var b = ButtonWith("Color0", "Color1", "Color2");
        var set = new CreateElementDecoColor { name = "odd", colors = Enumerable.Repeat(Color.Red, count).ToList() };
        var e = Assert.Throws<ArgumentException>(() => b.SetDecoColorData(set, "CreateDecoColorButton"));
        Assert.Equal("Unfamiliar number of colors in CreateColorData", e.Message);
    }

    [Fact]
    public void Buttons_are_named_after_their_element_and_draw_it()
    {
        using var h = new GameHarness();
        var deco = ButtonWith("Image", "Text");
        deco.SetElementData(new CreateElementDeco { name = "__deco_x", buttonLabel = "Fruit\nSlices" }, "CreateDecoButton");
        // The line break becomes a space in the object's name, while the text on the button keeps
        // it.
        Assert.Equal("CreateDecoButton-Fruit Slices", deco.gameObject.Name);
        Assert.Equal("Fruit\nSlices", GameUtils.DeepChild<Text>(deco.transform, "Text")!.text);

        var color = ButtonWith("ColorNone", "ColorBottle", "Color", "Text");
        color.SetElementData(new CreateElementColor { name = "None", buttonLabel = "None" }, "");
        // An empty prefix leaves the object's name as it was.
        Assert.Equal("Template", color.gameObject.Name);
        Assert.True(GameUtils.FindDeepChild(color.gameObject, "ColorNone")!.ActiveSelf);
        Assert.False(GameUtils.FindDeepChild(color.gameObject, "Color")!.ActiveSelf);
        // The same button is filled again, as a reused one would be: the second call has to undo
        // what None switched on and off, not merely set the new colour.
        color.SetElementData(new CreateElementColor { name = "mint", buttonLabel = "Mint", buttonColor = Color.Green }, "CreateProtoColorButton");
        Assert.Equal("CreateProtoColorButton-mint", color.gameObject.Name);
        Assert.False(GameUtils.FindDeepChild(color.gameObject, "ColorNone")!.ActiveSelf);
        Assert.Equal(Color.Green, GameUtils.DeepChild<UiImage>(color.transform, "Color")!.color);
        Assert.NotNull(GameUtils.DeepChild<UiImage>(color.transform, "ColorBottle")!.sprite);

        var bad = ButtonWith();
        var e = Assert.Throws<ArgumentException>(() => bad.SetElementData(new CreateElementFood { name = "apple" }, "X"));
        Assert.Equal("Invalid element type: apple", e.Message);
        // The cast makes an enum value with no name, so the message can only print its number.
        var shadow = new CreateElementColor { name = "odd", colorType = (ProtoColorType)7 };
        Assert.Equal("Undefined proto color type: 7", Assert.Throws<ArgumentException>(() => color.SetProtoColorData(shadow, "")).Message);
    }

    /// <summary>
    /// The thumb is two code points, the hand and its skin tone, and both must go. A line break is
    /// removed without leaving a space, null becomes an empty string, and the 26 letters are cut
    /// after the 24th, x.
    /// </summary>
    [Theory]
    [InlineData("😀AB", "AB")]
    [InlineData("AB👍🏽CD", "ABCD")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("Ma Gelée", "Ma Gelée")]
    [InlineData("line\nbreak", "linebreak")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrstuvwx")]
    public void Labels_lose_emoji_and_control_characters_and_are_cut_to_the_limit(string? label, string expected) =>
        Assert.Equal(expected, SlimeCreator.NormalizeLabel(label, 24));

    [Fact]
    public void A_long_label_is_cut_on_whole_characters_so_that_it_always_fits_a_file_name()
    {
        // Combining accents and Arabic letters: each text element stays whole.
        var combining = string.Concat(Enumerable.Repeat("e\u0301", 30));
        // The limit counts text elements, not chars: 24 elements of e plus accent are 48 chars,
        // and no accent is parted from its letter.
        var cut = SlimeCreator.NormalizeLabel(combining, 24);
        Assert.Equal(string.Concat(Enumerable.Repeat("e\u0301", 24)), cut);
        var wide = string.Concat(Enumerable.Repeat("\U00020000", 40)); // CJK beyond the basic plane: no emoji, four bytes each
        // Forty elements pass the count limit but need 160 bytes, so the byte limit does the
        // cutting: 90 bytes hold at most 22 of them, or 88 bytes. Each takes two chars, so an odd
        // length would mean a pair cut in half.
        cut = SlimeCreator.NormalizeLabel(wide, 40);
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(cut) <= 90);
        Assert.Equal(0, cut.Length % 2);
        Assert.NotNull(SlimeStorage.CreateUserFname("uuid", true, false, cut, "dc", ""));
    }

    [Fact]
    public void A_holder_keeps_its_canister_for_the_same_kind_and_replaces_it_for_another()
    {
        using var h = new GameHarness();
        Catalogue(h);
        var holder = new GameObject("Holder", new RectTransform()).AddComponent<CanisterHolder>();
        h.Step();
        var pic = new Texture2D(4, 4);
        var first = holder.Set(pic, "Ma Gelée", "tl")!;
        Assert.Equal("tl", holder.CanisterID);
        // The same id keeps the canister and only changes its label in place; an empty label then
        // also hides the label's background.
        Assert.Same(first, holder.Set(pic, "Other", "tl"));
        Assert.Equal("Other", first.SlimeLabel!.text);
        Assert.True(first.LabelBackground!.ActiveSelf);
        holder.Set(pic, "", "tl");
        Assert.False(first.LabelBackground.ActiveSelf);
        // A null id stands for the default "dc". That differs from "tl", so the holder makes a new
        // canister.
        var second = holder.Set(pic, "", null)!;
        Assert.NotSame(first, second);
        Assert.Equal("dc", second.CanisterID);
        // The old canister is checked after a frame has passed. The count below includes inactive
        // objects, so merely hiding the old one would fail.
        h.Step();
        Assert.False(first.IsAlive());
        Assert.Single(holder.GetComponentsInChildren<Canister>(true));
    }

    [Fact]
    public void An_unknown_canister_id_logs_and_makes_the_default_jar_keeping_the_id()
    {
        using var h = new GameHarness();
        Catalogue(h);
        var holder = new GameObject("Holder", new RectTransform()).AddComponent<CanisterHolder>();
        h.Step();
        var c = holder.Set(null, "", "zz")!;
        Assert.Contains(h.Errors, e => e.Contains("Unknown/Empty Slime Canister ID: zz"));
        // The jar is the default one but remembers the id that was asked for. Were it to store
        // "dc", the next request for "zz" would look like another kind and build a new jar.
        Assert.Equal("zz", c.CanisterID);
        Assert.Equal("Canister_dc", c.gameObject.Name);
        // The same unknown id again reuses that jar.
        Assert.Same(c, holder.Set(null, "", "zz"));
    }

    [Fact]
    public void A_right_to_left_label_shows_in_visual_order()
    {
        using var h = new GameHarness();
        Catalogue(h);
        var holder = new GameObject("Holder", new RectTransform()).AddComponent<CanisterHolder>();
        h.Step();
        var c = holder.Set(null, "سلايم 2", "dc")!;
        // The expected text comes from the same converter, so this checks that the canister passes
        // its label through it, not the reordering itself.
        Assert.Equal(BidiText.ToVisual("سلايم 2"), c.SlimeLabel!.text);
    }

    [Fact]
    public void A_decoration_slows_the_slime_to_sixty_percent_at_most_and_never_speeds_it_up()
    {
        using var h = new GameHarness();
        var s = new GameObject("Slimer").AddComponent<Slimer>();
        // The results fit 0.6 + 0.4 × the decoration's speed, with that speed held between 0 and
        // 1: 0.5 gives 0.8, 2 gives 1 and -1 gives 0.6. The lower of this and the current speed
        // wins, so a slime already at 0.5 stays there.
        foreach (var (speed, deco, expected) in new[] { (1f, 0.5f, 0.8f), (1f, 2f, 1f), (1f, -1f, 0.6f), (0.5f, 0.5f, 0.5f) })
        {
            // The call writes its result into the slime, so the speed is set anew for each case.
            s.physicsSpeed = speed;
            SlimeCreator.ChangePhysicsSpeedByChild(s, new SlimeData { physicsSpeed = deco });
            Assert.Equal(expected, s.physicsSpeed, 4);
        }
        Assert.Equal(Vector3.Zero, SlimeCreator.GetTranslatedCameraPos(100, 200));
    }

    [Theory]
    [InlineData("A")]
    [InlineData("\uFEB3")]
    public void A_letter_glyph_is_drawn_in_the_middle_of_a_clear_square(string letter)
    {
        using var h = new GameHarness();
        var t = GlyphPainter.Paint(letter, 64);
        var px = t.RawPixels;
        int inner = 0, border = 0;
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // The outer 6 pixels on each side form the border: 58 is 64 - 6. Alpha up to 40 is
                // ignored, so a faint smoothed edge does not count as ink.
                bool edge = x < 6 || y < 6 || x >= 58 || y >= 58;
                if (px[y * 64 + x].A > 40) { if (edge) border++; else inner++; }
            }
        // Needed beside the border check, which an empty picture would pass too.
        Assert.True(inner > 60, "the glyph has pixels");
        Assert.Equal(0, border);
        // An index past the end gives the last letter, so index 2 of "AB" is B. An empty text
        // falls back to the alphabet, where index 2 is C, and a character made of two chars comes
        // back whole.
        Assert.Equal("B", SlimeLetters.LetterOf("AB", 1));
        Assert.Equal("B", SlimeLetters.LetterOf("AB", 2));
        Assert.Equal("C", SlimeLetters.LetterOf("", 2));
        Assert.Equal("\U0001F600", SlimeLetters.LetterOf("a\U0001F600", 1));
    }
}
