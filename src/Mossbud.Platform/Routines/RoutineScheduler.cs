using System.Collections;

namespace Mossbud.Platform;

/// <summary>
/// Runs routines once per frame after the per-frame callbacks, in the order they were started. A
/// routine's first step runs inside the call that starts it; a yielded wait always resumes in a later
/// frame (end-of-frame waits in the same frame's end). Stopping a routine disposes its iterators, so
/// their finally blocks run. A routine stopped from inside its own step (it hides its owner, say)
/// finishes that step first: its iterators are disposed once the step returns, never while one is
/// still running, since a disposed iterator may clear the locals the rest of the step still reads.
/// </summary>
public sealed class RoutineScheduler
{
    readonly World world;
    readonly List<Routine> routines = new();
    readonly Dictionary<Component, List<Routine>> byOwner = new(ReferenceEqualityComparer.Instance);

    internal RoutineScheduler(World world) => this.world = world;

    public int Count => routines.Count;

    internal Routine? Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            world.Log.Error($"Routine couldn't be started because the object '{owner.Name}' is inactive", owner);
            return null;
        }
        var r = new Routine(owner, body);
        routines.Add(r);
        if (!byOwner.TryGetValue(owner, out var list)) byOwner[owner] = list = new List<Routine>(2);
        list.Add(r);
        Advance(r);
        return r;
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
        foreach (var r in list.ToArray()) Finish(r, keepOwnerList: true);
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
        if (any) routines.RemoveAll(static r => r.finished);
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
            if (list.Count == 0) byOwner.Remove(r.owner);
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
