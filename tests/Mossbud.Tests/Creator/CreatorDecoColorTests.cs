/*
 * Drives the creator's decoration step through its button handlers and checks the colour panel,
 * the automatic colouring and the letters. AtDecorations walks a CreatorFixture to that step; a
 * test then picks a decoration, which opens the panel, changes something and confirms or cancels.
 * Results are read from the panel's objects, from the pieces on the slime and from the recipe
 * data. Handlers take effect over several frames, so the game must be stepped before the slime is
 * checked. AutoColor and NormalizeLetters are also tested alone, without a scene.
 */
using Mossbud.Creator;
using Mossbud.Platform;
using Mossbud.Slime;
using static Mossbud.Creator.SlimeCreator;
using ElemType = Mossbud.Slime.CreateElement.ElemType;

namespace Mossbud.Tests.Creator;

/// <summary>The decoration colour and letters panel, and the letters on the slime.</summary>
public class CreatorDecoColorTests
{
    /// <summary>
    /// The steps must come in this order: elements are unlocked and a completed creation is
    /// recorded before the creator opens, and each choice waits for the wizard to reach the next
    /// state. The caller owns the fixture and must dispose of it.
    /// </summary>
    static CreatorFixture AtDecorations()
    {
        var f = new CreatorFixture();
        f.UnlockAll();
        CreatorFixture.CompletedCreations(1);
        f.Open();
        f.Creator.OnCreateProto(f.Button(ElemType.proto, "glossy"));
        f.StepTo(State.ColorSelect);
        f.Creator.OnCreateColor(f.Button(ElemType.color, "sky"));
        f.StepTo(State.ChildrenSelect);
        f.Game.Step(2);
        return f;
    }

    /// <summary>
    /// A row holds the piece's colour, the first piece's hue, the slime's hue, saturation and
    /// value, and the expected colour. The expected hue is piece - first + slime, wrapped into 0 to
    /// 1: 0.9 - 0.1 + 0.5 = 1.3 gives 0.3.
    /// </summary>
    public static TheoryData<Color, float, float, float, float, Color> AutoColors => new()
    {
        // The first piece takes the slime's hue; saturation and value of 0.5 keep the piece's.
        { Slimer.HsvToRgb(0.1f, 0.6f, 0.8f), 0.1f, 0.5f, 0.5f, 0.5f, Slimer.HsvToRgb(0.5f, 0.6f, 0.8f) },
        // Another piece keeps its hue difference, wrapping round.
        { Slimer.HsvToRgb(0.9f, 0.6f, 0.8f), 0.1f, 0.5f, 0.5f, 0.5f, Slimer.HsvToRgb(0.3f, 0.6f, 0.8f) },
        // A saturated, bright slime makes the pieces so; a grey, dark one greys and darkens them.
        { Slimer.HsvToRgb(0.1f, 0.6f, 0.8f), 0.1f, 0.2f, 1f, 1f, Slimer.HsvToRgb(0.2f, 1f, 1f) },
        { Slimer.HsvToRgb(0.1f, 0.6f, 0.8f), 0.1f, 0.2f, 0f, 0f, Slimer.HsvToRgb(0.2f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(AutoColors))]
    public void Auto_colour_moves_the_pieces_to_the_slimes_hue(Color piece, float h0, float hs, float ss, float vs, Color expected)
    {
        // Half alpha goes in to show that it comes out untouched. The colour channels are compared
        // to two decimals, as the way through HSV and back is not exact.
        var c = AutoColor(piece.WithAlpha(0.5f), h0, hs, ss, vs);
        Assert.Equal(expected.R, c.R, 2);
        Assert.Equal(expected.G, c.G, 2);
        Assert.Equal(expected.B, c.B, 2);
        Assert.Equal(0.5f, c.A);
    }

    [Fact]
    public void A_decoration_with_colourable_pieces_opens_the_panel_with_its_own_colours_first()
    {
        using var f = AtDecorations();
        f.Creator.OnCreateChildren(f.Button(ElemType.deco, "__deco_stars"));
        var panel = f.Creator.ChildrenColorPanel!;
        Assert.True(panel.ActiveSelf);
        // The panel is not a wizard state of its own: the creator stays on the decoration step
        // while it is open.
        Assert.Equal(State.ChildrenSelect, f.Creator.state);
        Assert.True(GameUtils.FindDeepChild(panel, "TitleChoose")!.ActiveSelf);
        Assert.False(GameUtils.FindDeepChild(panel, "TitleNoChoose")!.ActiveSelf);
        Assert.True(GameUtils.FindDeepChild(panel, "ChildColorScollRect")!.ActiveSelf);
        // Stars have two colours: the third of the default set is clear.
        var own = f.Creator.defaultDecoColor!;
        var mats = f.Slime.CurDeco!.childMaterials!;
        // The swatches are opaque whatever the alpha of the material, so alpha is set to 1 before
        // comparing.
        Assert.Equal(mats[0]!.Color.WithAlpha(1f), own.colors[0]);
        Assert.Equal(mats[1]!.Color.WithAlpha(1f), own.colors[1]);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), own.colors[2]);
        Assert.Equal("Default", f.Creator.recipeDecoColor);
        Assert.True(GameUtils.FindDeepChild(f.Creator.defaultColorButton!.gameObject, "Selector")!.ActiveSelf);
        // Every catalogue set but the default has a button after it.
        var buttons = f.Creator.defaultColorButton!.transform.Parent!.Children.Select(c => c.gameObject.GetComponent<CreateElementButton>()!).ToList();
        // The default button stands for the default set, so the buttons come to the same number as
        // the sets.
        Assert.Equal(f.Data.decoColors.Count, buttons.Count);

        // Another set: the pieces take it, with no auto colouring, and the previews fade to it.
        var sunset = buttons.First(b => b.createElement!.name == "sunset");
        f.Creator.OnChangeChildColor(sunset);
        Assert.False(GameUtils.FindDeepChild(f.Creator.defaultColorButton.gameObject, "Selector")!.ActiveSelf);
        // The preview fades to the new colour; read too early, it would still show a mix.
        f.Game.StepSeconds(0.6f);
        var d0 = GameUtils.DeepChild<UiImage>(panel.transform, "D0")!;
        Assert.Equal(sunset.DecoColor!.colors[0], d0.color);
        f.Creator.OnCreateChildColorDone();
        f.Game.Step(3);
        Assert.Equal(sunset.DecoColor.colors[0].R, f.Slime.decoData[0].childMaterials![0]!.Color.R, 3);
        // The recipe keeps both the name of the set and its actual colours as hex text.
        Assert.Equal(new List<string?> { "sunset" }, f.Creator.recipeData.decoColors);
        Assert.Equal(new List<string?> { sunset.DecoColor.Hex }, f.Creator.recipeData.decoColorsReal);
    }

    [Fact]
    public void A_single_colour_decoration_shows_no_colour_list_and_cancel_takes_the_preview_off()
    {
        using var f = AtDecorations();
        f.Creator.OnCreateChildren(f.Button(ElemType.deco, "__deco_candy"));
        var panel = f.Creator.ChildrenColorPanel!;
        Assert.True(GameUtils.FindDeepChild(panel, "TitleNoChoose")!.ActiveSelf);
        Assert.False(GameUtils.FindDeepChild(panel, "ChildColorScollRect")!.ActiveSelf);
        // The decoration is already on the slime while the panel is open, before any confirmation.
        // Cancelling therefore has to take it off again and bring the decoration list back.
        Assert.Single(f.Slime.decoData);
        f.Creator.OnCancelChildColorButton();
        Assert.Empty(f.Slime.decoData);
        Assert.False(panel.ActiveSelf);
        Assert.True(f.Creator.ChildrenPanel!.ActiveSelf);
    }

    [Fact]
    public void An_auto_colour_decoration_starts_white_and_takes_the_slimes_hue()
    {
        using var f = AtDecorations();
        f.Creator.OnCreateChildren(f.Button(ElemType.deco, "__deco_pearls"));
        Assert.Equal(Color.White, f.Creator.defaultDecoColor!.colors[0]);
        f.Creator.OnCreateChildColorDone();
        f.Game.Step(3);
        // Hue alone is compared, since saturation and value also depend on the piece's own colour.
        GameUtils.RGBToHSV(f.Slime.decoData[0].childMaterials![0]!.Color, out float h, out _, out _);
        GameUtils.RGBToHSV(f.Slime.textureOverrideColor, out float hs, out _, out _);
        Assert.Equal(hs, h, 2);
    }

    /// <summary>
    /// With a limit of 3, an empty text becomes ABC when typing has ended but stays empty during
    /// typing, so the player can clear the field. The cut applies during typing too. The last case
    /// counts e and its combining accent as one letter, so four chars remain.
    /// </summary>
    [Theory]
    [InlineData("😀AB", false, "AB")]
    [InlineData("", true, "ABC")]
    [InlineData("", false, "")]
    [InlineData("ABCDE", false, "ABC")]
    [InlineData("e\u0301xyz", true, "e\u0301xy")]
    public void Letters_lose_emoji_default_to_ABC_and_are_cut_to_the_limit(string typed, bool ended, string expected) =>
        Assert.Equal(expected, NormalizeLetters(typed, ended, 3));

    [Fact]
    public void The_letters_decoration_puts_the_players_letters_on_its_tiles()
    {
        using var f = AtDecorations();
        f.Creator.OnCreateChildren(f.Button(ElemType.deco, LETTERS_DECO));
        var panel = f.Creator.ChildrenColorPanel!;
        Assert.True(GameUtils.FindDeepChild(panel, "TitleLetterChoose")!.ActiveSelf);
        Assert.True(f.Creator.LettersPreview!.ActiveSelf);
        Assert.False(GameUtils.FindDeepChild(panel, "Preview")!.ActiveSelf);
        Assert.Equal("A", GameUtils.DeepChild<Text>(f.Creator.LettersPreview.transform, "Letter0")!.text);
        f.Creator.ShowLetterInput();
        f.Creator.LetterInput!.text = "😀Mo";
        // The first call stands for a change while typing, the second for the end of typing.
        f.Creator.OnLettersChange(false);
        f.Creator.OnLettersChange(true);
        Assert.Equal("Mo", f.Creator.recipeDecoLetters);
        // With two letters typed, the third preview tile is blank, unlike the third variant on the
        // slime, which repeats the last letter.
        Assert.Equal("", GameUtils.DeepChild<Text>(f.Creator.LettersPreview.transform, "Letter2")!.text);
        f.Creator.OnCreateChildColorDone();
        f.Game.Step(5);
        Assert.Equal("Mo", f.Slime.decoData[0].letters);
        Assert.Contains(f.EventData("LettersDeco"), d => d.Contains("letters: Mo") && d.Contains("decoIndex: 0"));
        // Each tile variant shows its letter; the third variant repeats the last one.
        var batches = f.Slime.SlimeChildren!.GetComponentsInChildren<InstancedMeshRenderer>(true);
        // The letter's texture is on a batch's second material. A batch without one gives an empty
        // label, which would fail the comparison instead of being passed over.
        var labels = batches.Select(b => b.SharedMaterials.Length > 1 ? b.SharedMaterials[1]!.MainTexture!.Name : "").ToList();
        Assert.Equal(new[] { "letter-M", "letter-o", "letter-o" }, labels);
        Assert.Equal(new List<string?> { "Mo" }, f.Creator.recipeData.decoLetters);
    }
}
