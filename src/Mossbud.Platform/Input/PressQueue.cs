namespace Mossbud.Platform;

/// <summary>
/// Presses and releases as a host saw them between two frames, handed to the game one change a
/// frame: a click or key tap shorter than a frame still arrives as down in one frame and up in the
/// next, however fast it was. A host pushes every edge it observes (from events, or from comparing
/// the state it polls) and calls <see cref="Advance"/> once before each frame.
/// </summary>
public sealed class PressQueue
{
    sealed class Lane
    {
        public readonly Queue<bool> Edges = new(4);
        public bool LastPushed;
        public bool Reported;
    }

    /// <summary>More changes than this waiting for one button collapse into the latest state (a stalled frame loop, not a player).</summary>
    public const int MaxWaiting = 8;

    readonly Dictionary<int, Lane> lanes = new();

    Lane For(int id)
    {
        if (!lanes.TryGetValue(id, out var lane)) lanes[id] = lane = new Lane();
        return lane;
    }

    /// <summary>A press (<paramref name="down"/>) or release of button or key <paramref name="id"/>; repeats of the last edge are ignored.</summary>
    public void Push(int id, bool down)
    {
        var lane = For(id);
        if (lane.LastPushed == down) return;
        lane.LastPushed = down;
        if (lane.Edges.Count >= MaxWaiting) lane.Edges.Clear();
        lane.Edges.Enqueue(down);
    }

    /// <summary>Pushes the edge, if any, between the last state pushed and <paramref name="down"/> (polled state).</summary>
    public void Observe(int id, bool down) => Push(id, down);

    /// <summary>Applies at most one waiting change to every button; call once before a frame.</summary>
    public void Advance()
    {
        foreach (var lane in lanes.Values)
            if (lane.Edges.Count > 0) lane.Reported = lane.Edges.Dequeue();
    }

    /// <summary>Whether the game should see button <paramref name="id"/> held in the coming frame.</summary>
    public bool IsDown(int id) => lanes.TryGetValue(id, out var lane) && lane.Reported;

    /// <summary>Forgets everything (focus lost: nothing stays held).</summary>
    public void Clear()
    {
        foreach (var lane in lanes.Values)
        {
            lane.Edges.Clear();
            lane.LastPushed = lane.Reported = false;
        }
    }
}
