using System.Collections;

namespace Mossbud.Platform;

/// <summary>A running routine; yield it from another routine to wait for it to end.</summary>
public sealed class Routine : YieldInstruction
{
    internal Component owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal object? wait;
    internal int yieldFrame;
    internal double resumeAt;
    internal bool finished;
    internal bool stepping; // inside MoveNext of its top iterator

    /// <summary>The body of a delayed call, whose routine the scheduler reuses; null for every other routine.</summary>
    internal readonly RoutineScheduler.DelayedCall? delayed;

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    internal Routine(Component owner, RoutineScheduler.DelayedCall call)
    {
        this.owner = owner;
        delayed = call;
    }

    /// <summary>A finished delayed call's routine, ready for <see cref="Reuse"/>.</summary>
    internal void Recycle()
    {
        stack.Clear();
        wait = null;
        owner = null!;
    }

    internal Routine Reuse(Component newOwner)
    {
        owner = newOwner;
        finished = false;
        stepping = false;
        yieldFrame = 0;
        resumeAt = 0;
        return this;
    }

    public Component Owner => owner;
    public bool IsRunning => !finished;
    public override bool KeepWaiting => !finished;
}
