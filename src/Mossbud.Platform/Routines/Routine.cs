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

    /// <summary>True for a routine whose handle never leaves the scheduler, which reuses it once it ends.</summary>
    internal readonly bool reusable;

    /// <summary>A reusable routine's delayed-call body, made the first time it runs one.</summary>
    internal RoutineScheduler.DelayedCall? delayed;

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    /// <summary>A reusable routine, its body pushed by the scheduler.</summary>
    internal Routine(Component owner)
    {
        this.owner = owner;
        reusable = true;
    }

    /// <summary>A finished reusable routine, ready for <see cref="Reuse"/>.</summary>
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
