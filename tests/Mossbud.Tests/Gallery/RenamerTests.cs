/*
 * Boots the main scene and drives the rename panel end to end: a slime saved as the player's own
 * brings up the panel, its button opens an input field, and the committed text must reach the
 * slime, its gallery entry and the panel's own text.
 */
using Mossbud.App;
using Mossbud.Gallery;
using Mossbud.Platform;
using Mossbud.Scenes;
using Mossbud.Slime;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Gallery;

public class RenamerTests
{
    [Fact]
    public void The_players_own_slime_shows_its_name_tag_and_the_pencil_renames_it()
    {
        using var h = MainSceneBoot.Start();
        var s = Slimer.Instance!;
        var canvas = GameUtils.FindDeepChild(SlimeGallery.Instance!.gameObject.transform.Root, "Canvas") ?? SlimeGallery.Instance!.gameObject.transform.Root;
        var tag = GameUtils.FindDeepChild(canvas, "RenamePanel")!.gameObject;
        Assert.False(tag.ActiveSelf); // a built-in slime has no tag

        s.ChangeSlime("glossy");
        s.displayLabel = "";
        s.InitSlimeAndSave(true, true, false, "");
        // The change is announced by hand after the save, with the name slimeName holds by then.
        s.OnChangeSlime(s.slimeName, "gallery");
        h.Step(3);
        Assert.True(tag.ActiveInHierarchy);

        GameUtils.DeepChild<Button>(tag.transform, "RenameButton")!.onClick.Invoke();
        var field = GameUtils.FindDeepChild(canvas, "DummySlimeNameInput")!.gameObject.GetComponent<InputField>()!;
        Assert.True(field.gameObject.ActiveInHierarchy);
        field.text = "Zesty";
        // The end of the edit is raised by hand, standing in for a player who leaves the field.
        field.onEndEdit.Invoke(field.text);
        h.Step(2);
        Assert.Equal("Zesty", s.displayLabel);
        Assert.Equal("Zesty", SlimeServices.Gallery.EntryOf(s.slimeName).label);
        Assert.Equal("Zesty", GameUtils.DeepChild<Text>(tag.transform, "SlimeName")!.text);
    }
}
