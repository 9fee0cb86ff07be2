using System.Collections;

namespace Mossbud.Platform;

/// <summary>A running routine; yield it from another routine to wait for it to end.</summary>
public sealed class Routine : YieldInstruction
{
    internal readonly Component owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal object? wait;
    internal int yieldFrame;
    internal double resumeAt;
    internal bool finished;
    internal bool stepping; // inside MoveNext of its top iterator

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    public Component Owner => owner;
    public bool IsRunning => !finished;
    public override bool KeepWaiting => !finished;
}
