/*
 * Opens the slime creator, brings it to one of its states, calls OnUndoClick there and checks the
 * state it lands in and what is left on the slime and in the recipe. The helpers build on each
 * other: Started opens the wizard, ToColorSelect needs that base list, and ToChildrenSelect goes
 * through ToColorSelect first. An undo from ColorSelect or from the first decoration acts inside
 * the call, while one during a stir needs stepped frames before its result can be checked.
 */
using Mossbud.Creator;
using Mossbud.Platform;
using static Mossbud.Creator.SlimeCreator;
using ElemType = Mossbud.Slime.CreateElement.ElemType;

namespace Mossbud.Tests.Creator;

/// <summary>Undo in each state of the wizard lands where the undo table says.</summary>
public class CreatorUndoTests
{
    /// <summary>
    /// The caller owns the fixture and disposes it with using.
    /// </summary>
    static CreatorFixture Started()
    {
        var f = new CreatorFixture();
        f.UnlockAll();
        CreatorFixture.CompletedCreations(1);
        f.Open();
        return f;
    }

    static void ToColorSelect(CreatorFixture f)
    {
        f.Creator.OnCreateProto(f.Button(ElemType.proto, "glossy"));
        f.StepTo(State.ColorSelect);
    }

    static void ToChildrenSelect(CreatorFixture f)
    {
        ToColorSelect(f);
        f.Creator.OnCreateColor(f.Button(ElemType.color, "lemon"));
        f.StepTo(State.ChildrenSelect);
    }

    /// <summary>
    /// The second click must not queue a second undo: that one would reach ProtoSelect, where
    /// OnUndoClick throws, as the last test shows.
    /// </summary>
    [Fact]
    public void Undo_during_the_base_stir_waits_for_its_end_and_acts_once()
    {
        using var f = Started();
        f.Creator.OnCreateProto(f.Button(ElemType.proto, "glossy"));
        Assert.Equal(State.ProtoStir, f.Creator.state);
        f.Creator.OnUndoClick();
        f.Creator.OnUndoClick();
        Assert.True(f.Creator.IsUndo);
        Assert.False(f.Creator.IsActive);
        f.Game.Step(5);
        Assert.Equal(State.ProtoSelect, f.Creator.state);
        Assert.False(f.Creator.isUndo);
        Assert.True(f.Creator.ProtoPanel!.ActiveSelf);
        Assert.False(f.Slime.myRenderer!.Enabled);
        Assert.Empty(f.Game.Errors);
    }

    [Fact]
    public void Undo_while_choosing_the_colour_goes_back_to_the_bases()
    {
        using var f = Started();
        ToColorSelect(f);
        f.Creator.OnUndoClick();
        Assert.Equal(State.ProtoSelect, f.Creator.state);
    }

    [Fact]
    public void Undo_while_choosing_the_first_decoration_takes_the_colour_off()
    {
        using var f = Started();
        ToChildrenSelect(f);
        // Shows that the colour really was on the slime, so the equality after the undo proves it
        // was taken off.
        Assert.NotEqual(f.Creator.protoColor, f.Slime.textureOverrideColor);
        f.Creator.OnUndoClick();
        Assert.Equal(State.ColorSelect, f.Creator.state);
        Assert.Equal(f.Creator.protoColor, f.Slime.textureOverrideColor);
        Assert.Equal(f.Creator.origLightColor, f.Slime.DirectionalLight!.Color);
    }

    [Fact]
    public void Undo_during_a_decoration_stir_takes_that_decoration_off()
    {
        using var f = Started();
        ToChildrenSelect(f);
        f.ChooseDecoration("__deco_gems");
        Assert.Equal(State.ChildrenStir, f.Creator.state);
        f.Creator.OnUndoClick();
        f.Game.Step(3);
        Assert.Equal(State.ChildrenSelect, f.Creator.state);
        Assert.Empty(f.Slime.decoData);
        Assert.Equal(0, f.Slime.currentDecoIndex);
        Assert.Empty(f.Creator.recipeData.decos!);
        // The recipe and the slime keep separate records of a decoration, so both must be empty
        // again.
        Assert.Equal(0, f.Slime.PlacedChildCount);
    }

    [Fact]
    public void Undo_while_choosing_the_second_decoration_removes_the_first_from_slime_and_recipe()
    {
        using var f = Started();
        ToChildrenSelect(f);
        f.ChooseDecoration("__deco_gems");
        // The index moves from 0 to 1 once the first decoration is finished, which puts the wizard
        // on the second choice.
        f.Game.StepUntil(() => f.Slime.currentDecoIndex == 1, 60);
        Assert.Equal(State.ChildrenSelect, f.Creator.state);
        Assert.Single(f.Creator.recipeData.decos!);
        Assert.Single(f.Slime.decoData);
        f.Creator.OnUndoClick();
        // The panel closes inside the click and is open again two frames later, so no decoration
        // can be picked from it while the first is being removed.
        Assert.False(f.Creator.ChildrenPanel!.ActiveSelf);
        f.Game.Step(2);
        Assert.Equal(State.ChildrenSelect, f.Creator.state);
        Assert.True(f.Creator.ChildrenPanel.ActiveSelf);
        Assert.Equal(0, f.Slime.currentDecoIndex);
        Assert.Empty(f.Slime.decoData);
        Assert.Empty(f.Creator.recipeData.decos!);
        // The recipe spreads one decoration over four lists, and an undo has to shorten them
        // together or their entries stop matching.
        Assert.Empty(f.Creator.recipeData.decoColors!);
        Assert.Empty(f.Creator.recipeData.decoColorsReal!);
        Assert.Empty(f.Creator.recipeData.decoLetters!);
        Assert.Equal(0, f.Slime.PlacedChildCount);
    }

    [Fact]
    public void Undo_has_no_place_in_the_label_step_and_none_when_closed()
    {
        using var f = Started();
        // The undo buttons are hidden on the base list; a direct call is an error.
        Assert.All(f.Creator.undoButtons, b => Assert.False(b.gameObject.ActiveSelf));
        var e = Assert.Throws<ArgumentException>(f.Creator.OnUndoClick);
        Assert.Equal("Unsupported undo state: ProtoSelect", e.Message);
        // Closing takes the cancel and then its confirmation; after that an undo click is ignored
        // instead of throwing.
        f.Creator.OnCreateCancel();
        f.Creator.OnCreateCancelConfirm();
        Assert.Equal(State.Inactive, f.Creator.state);
        f.Creator.OnUndoClick();
        Assert.Equal(State.Inactive, f.Creator.state);
    }
}
