using System.Collections;

namespace Mossbud.Platform;

/// <summary>
/// Runs routines once per frame after the per-frame callbacks, in the order they were started. A
/// routine's first step runs inside the call that starts it; a yielded wait always resumes in a later
/// frame (end-of-frame waits in the same frame's end). Stopping a routine disposes its iterators, so
/// their finally blocks run. A routine stopped from inside its own step (it hides its owner, say)
/// finishes that step first: its iterators are disposed once the step returns, never while one is
/// still running, since a disposed iterator may clear the locals the rest of the step still reads.
/// A delayed call (<see cref="StartDelayed"/>) and a routine started without a handle
/// (<see cref="StartReusable"/>) are routines like any other, but no handle to them leaves the
/// scheduler, so their routine (and a delayed call's body and wait) is kept and reused once it ends.
/// </summary>
public sealed class RoutineScheduler
{
    readonly World world;
    readonly List<Routine> routines = new();
    readonly Dictionary<Component, List<Routine>> byOwner = new(ReferenceEqualityComparer.Instance);
    readonly Stack<List<Routine>> spareOwnerLists = new();
    readonly Stack<Routine> spareReusable = new();

    internal RoutineScheduler(World world) => this.world = world;

    public int Count => routines.Count;

    internal Routine? Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!CanStart(owner)) return null;
        var r = new Routine(owner, body);
        Run(r);
        return r;
    }

    /// <summary>
    /// Runs <paramref name="action"/> once after <paramref name="seconds"/> of game time (at least a
    /// frame later), as a routine of <paramref name="owner"/>: in the routines' order, stopped with
    /// the owner's routines, as a routine that waits the seconds and then calls the action would.
    /// </summary>
    internal void StartDelayed(Component owner, Action action, float seconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!CanStart(owner)) return;
        var r = TakeReusable(owner);
        var call = r.delayed ??= new DelayedCall();
        call.Set(action, seconds);
        r.stack.Push(call);
        Run(r);
    }

    /// <summary>
    /// Starts <paramref name="body"/> as a routine of <paramref name="owner"/> that nobody stops or
    /// waits on by its handle (it stops with the owner's routines): its routine object is reused, so
    /// a body the caller keeps for reuse starts without allocating.
    /// </summary>
    internal void StartReusable(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!CanStart(owner)) return;
        var r = TakeReusable(owner);
        r.stack.Push(body);
        Run(r);
    }

    /// <summary>Whether a routine may start on <paramref name="owner"/>; an inactive or destroyed one is refused with an error.</summary>
    bool CanStart(Component owner)
    {
        if (!owner.destroyed && owner.gameObject.activeInHierarchy) return true;
        world.Log.Error($"Routine couldn't be started because the object '{owner.Name}' is inactive", owner);
        return false;
    }

    Routine TakeReusable(Component owner) => spareReusable.TryPop(out var spare) ? spare.Reuse(owner) : new Routine(owner);

    void Run(Routine r)
    {
        routines.Add(r);
        if (!byOwner.TryGetValue(r.owner, out var list))
        {
            list = spareOwnerLists.TryPop(out var l) ? l : new List<Routine>(2);
            byOwner[r.owner] = list;
        }
        list.Add(r);
        Advance(r);
    }

    /// <summary>The body of a delayed call: one wait, then the action.</summary>
    internal sealed class DelayedCall : System.Collections.IEnumerator
    {
        readonly WaitForSeconds wait = new(0f);
        Action? action;
        int state;

        public void Set(Action a, float seconds)
        {
            action = a;
            wait.Seconds = seconds;
            state = 0;
        }

        public object? Current => state == 1 ? wait : null;

        public bool MoveNext()
        {
            if (state == 0) { state = 1; return true; }
            if (state == 1)
            {
                state = 2;
                var a = action!;
                action = null;
                a();
            }
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Clear()
        {
            action = null;
            state = 2;
        }
    }

    internal void Stop(Routine? r)
    {
        if (r is null || r.finished) return;
        Finish(r);
    }

    internal void StopAll(Component owner)
    {
        if (!byOwner.TryGetValue(owner, out var list)) return;
        byOwner.Remove(owner);
        using (var copy = new ListCopy<Routine>(list))
            foreach (var r in copy) Finish(r, keepOwnerList: true);
        ReturnOwnerList(list);
    }

    internal void Step(bool endOfFrame)
    {
        int count = routines.Count;
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.finished) { any = true; continue; }
            if (r.owner.destroyed || !r.owner.gameObject.activeInHierarchy) { Finish(r); any = true; continue; }
            if (IsReady(r, endOfFrame)) Advance(r);
            if (r.finished) any = true;
        }
        if (any) RemoveFinished();
    }

    /// <summary>Drops the finished routines, keeping the order of the rest; a finished reusable one is kept.</summary>
    void RemoveFinished()
    {
        int w = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.finished) { routines[w++] = r; continue; }
            if (r.reusable)
            {
                r.delayed?.Clear();
                r.Recycle();
                spareReusable.Push(r);
            }
        }
        routines.RemoveRange(w, routines.Count - w);
    }

    /// <summary>Keeps an owner's list, emptied, for the next owner that starts a routine.</summary>
    void ReturnOwnerList(List<Routine> list)
    {
        list.Clear();
        if (spareOwnerLists.Count < 64) spareOwnerLists.Push(list);
    }

    bool IsReady(Routine r, bool endOfFrame)
    {
        var clock = world.Clock;
        bool laterFrame = clock.FrameCount > r.yieldFrame;
        switch (r.wait)
        {
            case WaitForEndOfFrame: return endOfFrame;
            case null: return !endOfFrame && laterFrame;
            case WaitForSeconds: return !endOfFrame && laterFrame && clock.Time >= r.resumeAt;
            case WaitForSecondsRealtime: return !endOfFrame && laterFrame && clock.RealtimeSinceStartup >= r.resumeAt;
            case WaitForFrames wf: return !endOfFrame && clock.FrameCount >= r.yieldFrame + Math.Max(1, wf.Frames);
            case YieldInstruction y:
                if (endOfFrame) return false;
                try { return !y.KeepWaiting; }
                catch (Exception ex) { world.Log.Exception(ex, r.owner, "routine wait"); Finish(r); return false; }
            default: return !endOfFrame && laterFrame;
        }
    }

    void Advance(Routine r)
    {
        while (!r.finished)
        {
            var top = r.stack.Peek();
            bool moved;
            r.stepping = true;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                world.Log.Exception(ex, r.owner, "routine");
                Finish(r);
                moved = false;
            }
            finally { r.stepping = false; }
            if (r.finished) { DisposeStack(r); return; } // stopped from inside its own step
            if (!moved)
            {
                r.stack.Pop();
                (top as IDisposable)?.Dispose();
                if (r.stack.Count == 0) { Finish(r); return; }
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested) { r.stack.Push(nested); continue; }
            r.wait = y;
            r.yieldFrame = world.Clock.FrameCount;
            switch (y)
            {
                case WaitForSeconds w: r.resumeAt = world.Clock.Time + w.Seconds; break;
                case WaitForSecondsRealtime w: r.resumeAt = world.Clock.RealtimeSinceStartup + w.Seconds; break;
                case Routine other when other.finished: continue;
                case YieldInstruction inst and not Routine:
                    bool keep;
                    try { keep = inst.KeepWaiting; }
                    catch (Exception ex) { world.Log.Exception(ex, r.owner, "routine wait"); Finish(r); return; }
                    if (!keep) continue;
                    break;
            }
            return;
        }
    }

    void Finish(Routine r, bool keepOwnerList = false)
    {
        if (r.finished) return;
        r.finished = true;
        if (!r.stepping) DisposeStack(r); // else Advance disposes it once the step returns
        if (!keepOwnerList && byOwner.TryGetValue(r.owner, out var list))
        {
            list.Remove(r);
            if (list.Count == 0)
            {
                byOwner.Remove(r.owner);
                ReturnOwnerList(list);
            }
        }
    }

    void DisposeStack(Routine r)
    {
        while (r.stack.Count > 0)
        {
            var e = r.stack.Pop();
            try { (e as IDisposable)?.Dispose(); }
            catch (Exception ex) { world.Log.Exception(ex, r.owner, "routine cleanup"); }
        }
    }
}
