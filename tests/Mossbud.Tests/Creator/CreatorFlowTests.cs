/*
 * Drives the slime creation wizard from opening to closing and checks what it leaves behind: its
 * state, the saved slime, the credits, the reported events and the visible panels. A test builds
 * its own CreatorFixture, prepares unlocks and the count of completed creations where it needs
 * them, and then calls Open, which works from both. It then steps frames through ProtoSelect,
 * ColorSelect, ChildrenSelect and LabelSelect until OnCreateDone or a cancel brings back Inactive.
 * Some steps call the creator's handlers directly and others tap the screen, so both ways into the
 * wizard are exercised.
 */
using System.Text.RegularExpressions;
using Mossbud.App;
using Mossbud.Creator;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;
using static Mossbud.Creator.SlimeCreator;
using ElemType = Mossbud.Slime.CreateElement.ElemType;

namespace Mossbud.Tests.Creator;

/// <summary>The wizard end to end: opening, the element clicks, done and cancel, on the main scene.</summary>
public class CreatorFlowTests
{
    /// <summary>
    /// Raises the button's click event itself instead of touching the screen, so the Enabled check
    /// has to come first: a locked element then fails here with its name, as in "glossy is locked",
    /// and not later in a wait for the next state.
    /// </summary>
    static void Click(CreatorFixture f, ElemType type, string name)
    {
        var b = f.Button(type, name);
        Assert.True(b.GetComponent<Button>()!.Enabled, name + " is locked");
        b.GetComponent<Button>()!.onClick.Invoke();
    }

    [Fact]
    public void A_first_creation_of_a_base_without_colour_or_decoration_is_saved_paid_reported_and_shown()
    {
        using var f = new CreatorFixture();
        f.UnlockAll();
        // A count of zero is what makes this opening an onboarding one; the next test sets the
        // count to 2 and finds isOnboarding false.
        Assert.Equal(0, GetCompletedCreationCount());
        f.Open();
        Assert.Equal(State.ProtoSelect, f.Creator.state);
        Assert.True(f.Creator.isOnboarding);
        Assert.True(f.Slime.Bowl!.ActiveSelf);
        // The first creation cannot be cancelled or undone, and the empty colour is not offered.
        Assert.All(f.Creator.closeButtons, b => Assert.False(b.gameObject.ActiveSelf));
        Assert.All(f.Creator.undoButtons, b => Assert.False(b.gameObject.ActiveSelf));

        Click(f, ElemType.proto, "glossy");
        f.StepTo(State.ColorSelect);
        Assert.Equal("glossy", f.Creator.createProto);
        Assert.False(f.Button(ElemType.color, "None").gameObject.ActiveSelf);
        // The hidden button cannot be tapped by a player, so the handler is called directly to
        // take the path without a colour.
        f.Creator.OnCreateColor(f.Button(ElemType.color, "None"));
        f.StepTo(State.ChildrenSelect);
        f.Creator.OnCreateChildren(f.Button(ElemType.deco, "None"));
        f.StepTo(State.LabelSelect);
        // The label step is skipped by default: the done panel shows with the jar, and the reward is paid.
        Assert.True(f.Creator.DonePanel!.ActiveSelf);
        // 800 is the balance before the creation and 500 the reward, paid when the done panel
        // appears and before OnCreateDone runs.
        Assert.Equal(800 + 500, Economics.Instance!.Credits);
        Assert.NotNull(GameUtils.DeepChild<CanisterHolder>(f.Creator.DonePanel.transform, "CreateDoneCanisterHolder")!.canister);

        f.Creator.OnCreateDone();
        f.Game.Step(5);
        Assert.Equal(State.Inactive, f.Creator.state);
        var saved = Assert.Single(f.SavedSlimes());
        // Nothing follows the closing @ because this slime has no label; with the label step on,
        // the encoded label stands there. The $ signs inside the name are escaped, and only the
        // last one anchors the end.
        Assert.Matches(new Regex(@"^__user_\d+\$3-7-0\$[A-Za-z0-9_-]{22}\$1\$0\$dc@$"), saved);
        Assert.Equal(saved, f.Slime.slimeName);
        Assert.True(f.Slime.IsAfterCreate);
        Assert.Equal(1, GetCompletedCreationCount());
        Assert.Single(f.EventData("CreateStart"));
        var done = Assert.Single(f.EventData("CreateDone"));
        // The two empty choices are reported differently: the colour keeps its name None, while
        // the decoration leaves nothing between "deco: " and the comma.
        Assert.Contains("color: None", done);
        Assert.Contains("deco: ,", done);
        Assert.Contains("hasLabel: False", done);
        Assert.Contains(f.EventData("ChangeSlime"), d => d.Contains("source: create"));
        // Still 800 + 500 after OnCreateDone, so closing the done panel does not pay the reward a
        // second time.
        Assert.Equal(1300, Economics.Instance!.Credits);
        Assert.False(f.Creator.MainPanel!.ActiveSelf);
        Assert.Empty(f.Game.Errors);
    }

    [Fact]
    public void The_player_taps_through_a_creation_with_a_decoration_and_a_second_opening_starts_afresh()
    {
        using var f = new CreatorFixture();
        f.UnlockAll();
        CreatorFixture.CompletedCreations(2);
        f.Open();
        Assert.False(f.Creator.isOnboarding);
        Assert.All(f.Creator.closeButtons, b => Assert.True(b.gameObject.ActiveSelf));
        // The empty colour is offered first; the empty decoration first in its list.
        Assert.Equal(0, f.Button(ElemType.color, "None").transform.GetSiblingIndex());
        Assert.Equal(0, f.Button(ElemType.deco, "None").transform.GetSiblingIndex());

        f.Game.Step(30);
        f.Tap(f.Button(ElemType.proto, "clear"));
        f.StepTo(State.ColorSelect);
        Assert.All(f.Creator.undoButtons, b => Assert.True(b.gameObject.ActiveSelf));
        f.Game.Step(30);
        f.Tap(f.Button(ElemType.color, "mint"));
        f.StepTo(State.ChildrenSelect);
        Assert.Equal("Decoration #1", f.Creator.ChildrenTitle!.text);
        f.Game.Step(30);
        f.Tap(f.Button(ElemType.deco, "__deco_stars"));
        Assert.True(f.Creator.ChildrenColorPanel!.ActiveSelf);
        f.Game.Step(20);
        // OK is tapped without picking a colour set, which is why the recipe further down holds
        // "Default" for this decoration.
        f.Tap(GameUtils.DeepChild<Button>(f.Creator.ChildrenColorPanel.transform, "CreateChildColorOkButton")!);
        f.StepTo(State.ChildrenSelect, 60);
        f.Game.Step(2);
        // The index counts from 0 and the title from 1, so index 1 goes with "Decoration #2": the
        // wizard has returned to the same state for a second round.
        Assert.Equal(1, f.Slime.currentDecoIndex);
        Assert.Equal("Decoration #2", f.Creator.ChildrenTitle!.text);
        Assert.True(f.Slime.PlacedChildCount > 0);
        f.Game.Step(30);
        // Choosing None in the second round ends the decorations. It adds no entry to the recipe,
        // so the lists below hold one item and the deco2 fields of the event are empty.
        f.Tap(f.Button(ElemType.deco, "None"));
        f.StepTo(State.LabelSelect);
        Assert.Equal(new List<string?> { "__deco_stars" }, f.Creator.recipeData.decos);
        Assert.Equal(new List<string?> { "Default" }, f.Creator.recipeData.decoColors);
        Assert.True(f.Creator.recipeData.IsValid());
        f.Game.Step(20);
        f.Tap(GameUtils.DeepChild<Button>(f.Creator.DonePanel!.transform, "CreateDoneButton")!);
        f.Game.Step(5);
        var done = Assert.Single(f.EventData("CreateDone"));
        Assert.Contains("proto: clear, color: mint, deco: __deco_stars, decoColors: Default, deco2: , decoColors2: , hasLabel: False", done);
        var saved = Assert.Single(f.SavedSlimes());
        var record = SlimeStorage.GetSlimeData(saved);
        Assert.Single(record.decoData!);
        Assert.True(record.overrideTextureHue);

        // The second opening keeps the lists and starts from an empty recipe.
        var button = f.Button(ElemType.proto, "clear");
        f.Open();
        Assert.Equal(State.ProtoSelect, f.Creator.state);
        // Assert.Same compares references: the second opening must reuse the button object, not
        // build an equal one.
        Assert.Same(button, f.Button(ElemType.proto, "clear"));
        Assert.Equal("", f.Creator.recipeData.proto);
        Assert.Empty(f.Creator.recipeData.decos!);
        Assert.Empty(f.Game.Errors);
    }

    [Fact]
    public void The_first_creation_offers_one_decoration_and_a_locked_element_does_not_click()
    {
        // UnlockAll is left out on purpose of the check: one base, one colour and one decoration
        // are usable, and "clear" stays locked for the tap that must do nothing.
        using var f = new CreatorFixture();
        f.Data.GetElement(ElemType.proto, "glossy")!.AlbumUnlock();
        f.Data.GetElement(ElemType.color, "pink")!.AlbumUnlock();
        f.Data.GetElement(ElemType.deco, "__deco_hearts")!.AlbumUnlock();
        f.Open();
        // Usable elements first: the one unlocked base leads its list, the locked ones fade.
        Assert.Equal(0, f.Button(ElemType.proto, "glossy").index);
        var locked = f.Button(ElemType.proto, "clear");
        Assert.False(locked.GetComponent<Button>()!.Enabled);
        Assert.Equal(0.3f, GameUtils.DeepChild<UiImage>(locked.transform, "Image")!.color.A, 3);
        Assert.Equal(f.Creator.overlayColor, GameUtils.DeepChild<UiImage>(locked.transform, "Overlay")!.color);
        f.Game.Step(30);
        f.Tap(locked);
        Assert.Equal(State.ProtoSelect, f.Creator.state);

        f.Tap(f.Button(ElemType.proto, "glossy"));
        f.StepTo(State.ColorSelect);
        f.Game.Step(30);
        Assert.False(f.Button(ElemType.color, "None").gameObject.ActiveSelf);
        f.Tap(f.Button(ElemType.color, "pink"));
        f.StepTo(State.ChildrenSelect);
        Assert.False(f.Button(ElemType.deco, "None").gameObject.ActiveSelf);
        f.Game.Step(30);
        f.Tap(f.Button(ElemType.deco, "__deco_hearts"));
        f.Creator.OnCreateChildColorDone();
        // No second decoration during the first creation: the label step follows.
        f.StepTo(State.LabelSelect, 60);
        // The index stays 0 because no second round was opened; outside the first creation the
        // same point is reached with index 1.
        Assert.Equal(0, f.Slime.currentDecoIndex);
        Assert.Empty(f.Game.Errors);
    }

    [Fact]
    public void The_lists_are_built_while_the_player_is_idle_and_an_unlock_made_since_still_leads_its_list()
    {
        using var f = new CreatorFixture();
        // Open has not been called yet, so the lists can only come from frames stepped while the
        // creator is closed. The 2000 bounds the wait.
        f.Game.StepUntil(() => f.Creator.isPopulated, 2000);
        var buttons = f.Creator.elementButtons[ElemType.proto];
        int built = buttons.Count;
        // The highest index is the worst starting place for a later unlock: if this button moves
        // ahead of the locked ones, the list was really reordered at opening.
        var last = buttons.MaxBy(b => b.index)!;
        Assert.True(f.Creator.IsElementLocked(last.createElement!)); // locked when the list was built: the last
        last.createElement!.AlbumUnlock();
        f.Open();
        // The same count shows that Open reorders the existing buttons and adds none.
        Assert.Equal(built, buttons.Count);
        // As a list built now: every unlocked base before every locked one, the children in the order of their index.
        Assert.All(buttons.Where(b => f.Creator.IsElementLocked(b.createElement!)), b => Assert.True(b.index > last.index));
        // Children without a CreateElementButton, or with a negative index, have no place in the
        // order and are left out. The rest are read in sibling order, so comparing them with their
        // sorted copy proves that position and index agree.
        var order = last.transform.Parent!.Children.Select(c => c.gameObject.GetComponent<CreateElementButton>()).OfType<CreateElementButton>()
            .Where(b => b.index >= 0).Select(b => b.index).ToList();
        Assert.Equal(order.Order(), order);
        Assert.Empty(f.Game.Errors);
    }

    [Fact]
    public void A_save_that_fails_cancels_the_creation_without_counting_it_and_tells_the_player()
    {
        using var f = new CreatorFixture();
        f.UnlockAll();
        CreatorFixture.CompletedCreations(1);
        f.Open();
        f.WalkToLabel();
        // Read after WalkToLabel, so it already includes whatever the done panel paid; the check
        // at the end needs that later balance.
        int credits = Economics.Instance!.Credits;
        // A full disk: the folder the slime goes into cannot be made.
        var folder = SlimeStorage.GetPersistentFilePath().TrimEnd('/', '\\');
        // A file with the folder's own name blocks the creation of the directory. The folder must
        // go first, and the trailing separators are trimmed so that the path can name a file.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        File.WriteAllText(folder, "not a folder");
        f.Creator.OnCreateDone();
        f.Game.Step(3);
        Assert.Equal(State.Inactive, f.Creator.state);
        Assert.Empty(f.EventData("CreateDone"));
        // The count was set to 1 before opening and must still be 1, since a creation counts only
        // once its slime is saved.
        Assert.Equal(1, GetCompletedCreationCount());
        // The cancel event carries Inactive, so the state has already been reset when the event
        // data is put together.
        Assert.Contains("state: Inactive", Assert.Single(f.EventData("CreateCancel")));
        Assert.True(InAppMessage.panel!.ActiveSelf);
        Assert.Equal("Unable to save slime. Please free some space.", InAppMessage.panel.GetComponentInChildren<Text>(true)!.text);
        // What was paid stays paid; the creator is closed.
        Assert.Equal(credits, Economics.Instance.Credits);
        Assert.False(f.Creator.MainPanel!.ActiveSelf);
    }

    /// <summary>
    /// Mode 0 pays as the done panel appears, mode 1 when the player confirms with done. Until the
    /// payment the close buttons and the coin display are shown; after it both are hidden.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_paid_creation_ends_only_by_done(int creditMode, bool paidAtDonePanel)
    {
        using var f = new CreatorFixture(new Dictionary<string, string> { ["CreateCreditMode"] = creditMode.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        f.UnlockAll();
        CreatorFixture.CompletedCreations(1);
        Economics.Instance!.InitUserCoins(true);
        // The balance is read after InitUserCoins, so the later checks are relative to it and need
        // no fixed amount.
        int start = Economics.Instance.Credits;
        f.Open();
        f.WalkToLabel();
        Assert.Equal(paidAtDonePanel ? start + 500 : start, Economics.Instance.Credits);
        Assert.Equal(!paidAtDonePanel, GameUtils.FindDeepChild(f.Creator.DoneInterface!, "CoinDisplay")!.ActiveSelf);
        Assert.All(f.Creator.closeButtons, b => Assert.Equal(!paidAtDonePanel, b.gameObject.ActiveSelf));
        if (paidAtDonePanel)
        {
            // Once paid the close path is gone; even a direct confirm keeps the creation.
            f.Creator.OnCreateCancelConfirm();
            Assert.Equal(State.LabelSelect, f.Creator.state);
        }
        // Taken just before done, so that the comparison three seconds later shows that the busy
        // count was given back as often as it was raised.
        int busy = AppManager.Instance!.busyCounter;
        f.Creator.OnCreateDone();
        f.Game.StepSeconds(3f);
        // Both modes end at the same sum: mode 0 must not pay again here, and mode 1 must have
        // paid by now.
        Assert.Equal(start + 500, Economics.Instance.Credits);
        Assert.Equal(busy, AppManager.Instance.busyCounter);
        Assert.Single(f.EventData("CreateDone"));
    }

    [Fact]
    public void With_the_label_step_on_the_player_names_the_slime_and_the_name_goes_into_its_file()
    {
        // Setting this mode to "0" turns the label step on; without the setting the wizard goes
        // straight to the done panel.
        using var f = new CreatorFixture(new Dictionary<string, string> { ["FastDIYEndMode"] = "0" });
        f.UnlockAll();
        CreatorFixture.CompletedCreations(1);
        f.Open();
        f.WalkToLabel();
        Assert.True(f.Creator.LabelPanel!.ActiveSelf);
        Assert.False(f.Creator.DonePanel!.ActiveSelf);
        var input = f.Creator.LabelInput!;
        // Spaces alone count as no name, so the player is offered skip and not OK.
        input.text = "   ";
        Assert.True(f.Creator.LabelSkipButton!.ActiveSelf);
        Assert.False(f.Creator.LabelOkButton!.ActiveSelf);
        // The emoji is dropped as the text is set, so the field, the jar, the file name and the
        // event further down all carry the same cleaned label.
        input.text = "😀Ma Gelée";
        Assert.Equal("Ma Gelée", input.text);
        Assert.True(f.Creator.LabelOkButton.ActiveSelf);
        f.Game.Step(20);
        f.Tap(f.Creator.LabelOkButton.GetComponent<Button>()!);
        Assert.Equal("Ma Gelée", f.Slime.displayLabel);
        Assert.True(f.Creator.DonePanel.ActiveSelf);
        var jar = GameUtils.DeepChild<CanisterHolder>(f.Creator.DonePanel.transform, "CreateDoneCanisterHolder")!.canister!;
        Assert.Equal("Ma Gelée", jar.SlimeLabel!.text);
        f.Creator.OnCreateDone();
        f.Game.Step(5);
        var saved = Assert.Single(f.SavedSlimes());
        Assert.EndsWith("@" + GameUtils.Base64NoSlashEncode("Ma Gelée"), saved);
        Assert.Contains("hasLabel: True, label: Ma Gelée", Assert.Single(f.EventData("CreateDone")));
    }
}
