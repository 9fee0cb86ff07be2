using Mossbud.Platform;
using Mossbud.Scenes;
using Mossbud.Scenes.Demo;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Scenes.Demo;

public class UiDemoSceneTests
{
    [Fact]
    public void The_gallery_runs_opens_and_closes_its_popup_and_plays_its_animators_without_errors()
    {
        using var h = new GameHarness(fps: 30);
        GameScenes.RegisterAll();
        h.World.Scenes.LoadScene(UiDemoScene.Name);
        h.Step(30);
        var demo = UnityLikeFind<UiDemo>(h);
        Assert.True(Localization.Table.Has("demo.title"), "the text table is loaded");
        Assert.True(demo.pulses >= 1, "the looping call-to-action fires its event");
        Assert.True(demo.popup!.IsInState("Hidden"));

        // Press the popup button where it lies on screen.
        var button = demo.popup.transform.Parent!.Find("ButtonsCard/PopupButton") as RectTransform;
        var c = button!.ScreenBounds.Center;
        h.Press(c.X, c.Y); h.Step(); h.Release(); h.Step();
        h.Step(15);
        Assert.True(demo.popup.IsInState("Shown"));

        // A tap on the window does nothing; a tap on the veil beside it closes the popup, and the tab under the veil stays as it was.
        h.Press(c.X, c.Y); h.Step(); h.Release(); h.Step(10);
        Assert.True(demo.popup.IsInState("Shown"));
        var petTab = demo.popup.transform.Parent!.Find("TabBar/Tabs/Tabpet")!.gameObject.GetComponent<Toggle>()!;
        var t = ((RectTransform)petTab.transform).ScreenBounds.Center;
        h.Press(t.X, t.Y); h.Step(); h.Release(); h.Step();
        Assert.False(petTab.isOn);
        h.Step(15);
        Assert.True(demo.popup.IsInState("Hidden"));
        Assert.Empty(h.Errors);
    }

    static T UnityLikeFind<T>(GameHarness h) where T : Component =>
        h.World.Scenes.LoadedScenes.SelectMany(s => s.GetRootGameObjects()).Select(r => r.GetComponentInChildren<T>()).First(x => x is not null)!;
}
