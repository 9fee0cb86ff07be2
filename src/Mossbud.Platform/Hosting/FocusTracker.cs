namespace Mossbud.Platform;

/// <summary>
/// What a window host does with the window's focus, frame by frame. The game pauses while the
/// window that had focus is without it, and the presses held are forgotten once, at the moment the
/// focus goes (a button let go in another window never reaches this one). Input that arrives while
/// the window is without focus (a click on a window the desktop shows but did not focus) is the
/// game's like any other: a press is held for as long as the button is, so a drag works the same
/// whether or not the window has focus. A display without a window manager never gives focus, so
/// losing it only counts once the window had it.
/// </summary>
public sealed class FocusTracker
{
    bool hadFocus;
    bool wasFocused;

    /// <summary>Whether the game is paused for want of focus.</summary>
    public bool Paused { get; private set; }

    /// <summary>
    /// The frame's focus. Returns true when the held presses are to be forgotten (the focus just
    /// went); <see cref="Paused"/> tells whether the game is to be paused.
    /// </summary>
    public bool Observe(bool focused)
    {
        bool lost = hadFocus && wasFocused && !focused;
        if (focused) hadFocus = true;
        wasFocused = focused;
        Paused = hadFocus && !focused;
        return lost;
    }
}
