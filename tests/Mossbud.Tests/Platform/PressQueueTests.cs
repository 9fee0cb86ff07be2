/*
 * Checks that a press and release falling between two frames both reach the game, one per frame.
 * The first test passes the queue's states through the world's raw input and watches the events
 * that come out; the second drives the queue alone through Push, Observe, Advance and Clear.
 */
using System.Numerics;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform;

public class PressQueueTests
{
    const int Left = -1;

    /// <summary>Feeds the queue as a host does before each frame, then steps the frame.</summary>
    static void Frame(GameHarness h, PressQueue q)
    {
        // Advance has to come before the IsDown reads: it lets one waiting change per button take
        // effect, so a quick tap reads as down in this frame and up in the next.
        q.Advance();
        var raw = h.World.Input.Raw;
        raw.PointerPosition = new Vector2(300, 400);
        raw.PrimaryDown = q.IsDown(Left);
        raw.KeysHeld.Clear();
        if (q.IsDown((int)KeyCode.Escape)) raw.KeysHeld.Add(KeyCode.Escape);
        h.Step();
    }

    [Fact]
    public void A_click_and_a_key_tap_inside_one_frame_arrive_as_down_then_up()
    {
        using var h = new GameHarness();
        var q = new PressQueue();
        var seen = new List<string>();
        h.World.Input.FingerDown += _ => seen.Add("down");
        h.World.Input.FingerUp += _ => seen.Add("up");
        Frame(h, q);
        // Both edges land between two frames (a 5 ms tap at 30 frames a second).
        q.Push(Left, true); q.Push(Left, false);
        q.Push((int)KeyCode.Escape, true); q.Push((int)KeyCode.Escape, false);
        Frame(h, q);
        Assert.Equal(new[] { "down" }, seen);
        Assert.True(h.World.Input.BackPressed);
        Frame(h, q);
        Assert.Equal(new[] { "down", "up" }, seen);
        Assert.True(h.World.Input.GetKeyUp(KeyCode.Escape));
        Frame(h, q);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Polled_states_repeat_without_new_edges_and_a_backlog_collapses_to_the_latest_state()
    {
        var q = new PressQueue();
        q.Observe(7, true); q.Observe(7, true); q.Advance();
        Assert.True(q.IsDown(7));
        q.Observe(7, true); q.Advance();
        Assert.True(q.IsDown(7));
        // The button is held, so starting with false makes each push a real change, three more
        // than MaxWaiting allows.
        for (int i = 0; i < PressQueue.MaxWaiting + 3; i++) q.Push(7, i % 2 == 0 ? false : true);
        q.Push(7, false);
        // However long the backlog, the button ends where the player left it.
        for (int i = 0; i < PressQueue.MaxWaiting + 5; i++) q.Advance();
        Assert.False(q.IsDown(7));
        // Clear drops the waiting press, so the Advance after it finds nothing to apply.
        q.Push(7, true); q.Clear(); q.Advance();
        Assert.False(q.IsDown(7));
    }
}
