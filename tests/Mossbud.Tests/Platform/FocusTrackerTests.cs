using Mossbud.Platform;

namespace Mossbud.Tests.Platform;

public class FocusTrackerTests
{
    const int Left = -1;

    /// <summary>
    /// A host's frame: the focus observed, then a button held or not, as a window host reads them.
    /// Returns whether the game sees the button down.
    /// </summary>
    static bool Frame(FocusTracker focus, PressQueue presses, bool focused, bool buttonDown)
    {
        if (focus.Observe(focused)) presses.Clear();
        presses.Observe(Left, buttonDown);
        presses.Advance();
        return presses.IsDown(Left);
    }

    [Fact]
    public void A_drag_on_a_window_without_focus_stays_held_for_as_long_as_the_button()
    {
        var focus = new FocusTracker();
        var presses = new PressQueue();
        Assert.False(Frame(focus, presses, focused: true, buttonDown: false));
        Assert.False(Frame(focus, presses, focused: false, buttonDown: false));
        Assert.True(focus.Paused);

        // Pressed and held over the unfocused window: every frame of the hold sees it, not only the first.
        for (int i = 0; i < 10; i++) Assert.True(Frame(focus, presses, focused: false, buttonDown: true));
        Assert.False(Frame(focus, presses, focused: false, buttonDown: false));

        // Back in focus (without a click): the next drag works the same.
        Assert.False(Frame(focus, presses, focused: true, buttonDown: false));
        Assert.False(focus.Paused);
        for (int i = 0; i < 5; i++) Assert.True(Frame(focus, presses, focused: true, buttonDown: true));
    }

    [Fact]
    public void Presses_held_when_the_focus_goes_are_forgotten_once_and_a_display_that_never_focuses_never_pauses()
    {
        var focus = new FocusTracker();
        var presses = new PressQueue();
        Assert.True(Frame(focus, presses, focused: true, buttonDown: true));
        // The focus goes with the button down (it is let go in another window): the game sees it lifted.
        Assert.True(focus.Observe(false));
        presses.Clear();
        presses.Advance();
        Assert.False(presses.IsDown(Left));
        Assert.False(focus.Observe(false));

        var never = new FocusTracker();
        for (int i = 0; i < 3; i++) Assert.False(never.Observe(false));
        Assert.False(never.Paused);
    }
}
