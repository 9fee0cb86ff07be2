/*
 * Checks the GameUtils helpers that send pointer events to an object and that switch canvas groups
 * and alphas. Components are made in a GameHarness world, passed to a helper, and their recorded
 * calls or fields are compared.
 */
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.App;

public class UiUtilityTests
{
    /// <summary>
    /// All three handlers write to one list, so the order between different kinds of event is kept
    /// as well as their number.
    /// </summary>
    sealed class Recorder : Component, IPointerEnterHandler, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> calls = new();
        public void OnPointerEnter(PointerEventData e) => calls.Add("enter");
        public void OnPointerDown(PointerEventData e) => calls.Add("down");
        public void OnPointerUp(PointerEventData e) => calls.Add("up");
    }

    [Fact]
    public void Triggered_pointer_events_reach_the_object_as_a_tap_would()
    {
        using var h = new GameHarness();
        var go = new GameObject("Target");
        var r = go.AddComponent<Recorder>();
        GameUtils.TriggerPointerEnterDownUpEvents(go);
        GameUtils.TriggerPointerDownEvent(go);
        GameUtils.TriggerPointerUpEvent(go);
        Assert.Equal(new[] { "enter", "down", "up", "down", "up" }, r.calls);
    }

    [Fact]
    public void Groups_and_alphas_switch_as_asked()
    {
        using var h = new GameHarness();
        var a = new GameObject("A").AddComponent<CanvasGroup>();
        var b = new GameObject("B").AddComponent<CanvasGroup>();
        GameUtils.Enable(a, false);
        Assert.Equal((0f, false, false), (a.alpha, a.blocksRaycasts, a.interactable));
        // The second argument is the model: b takes the switched-off state of a.
        GameUtils.EnableBy(b, a);
        Assert.False(b.interactable);
        GameUtils.EnableAlpha(a, true);
        // EnableAlpha brings back the alpha alone; the raycast flag stays off from the earlier
        // Enable call.
        Assert.Equal((1f, false), (a.alpha, a.blocksRaycasts));

        var img = new GameObject("I").AddComponent<UiImage>();
        img.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        img.SetAlpha(0.5f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), img.color);
    }
}
