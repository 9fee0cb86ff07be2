using System.Runtime.ExceptionServices;

namespace Mossbud.Platform;

/// <summary>
/// A loop over independent items that the calling thread runs itself while idle pool workers help.
/// </summary>
/// <remarks>
/// The caller never waits for a helper that has not started: at start-up the thread pool is busy
/// with hundreds of pictures and sounds, and a helper queued behind them (as <c>Parallel.For</c>'s
/// are, which its caller then waits for) would hold the main thread, or a worker painting a picture
/// of its own, until the queue reached it. Here every thread takes the next item from one counter,
/// so the caller takes them all when no one helps, and waits only for items already under way on
/// another thread.
/// </remarks>
public static class SharedLoop
{
    /// <summary>Runs <paramref name="body"/> for 0 up to <paramref name="count"/> - 1; the first exception is rethrown on the caller.</summary>
    public static void For(int count, Action<int> body)
    {
        if (count <= 0) return;
        int helpers = Math.Min(count, Environment.ProcessorCount) - 1;
        if (helpers <= 0)
        {
            for (int i = 0; i < count; i++) body(i);
            return;
        }
        var job = new Job(count, body);
        for (int i = 0; i < helpers; i++) ThreadPool.UnsafeQueueUserWorkItem(static j => j.Work(), job, preferLocal: false);
        job.Work();
        job.Done.Wait();
        job.Error?.Throw();
    }

    sealed class Job(int count, Action<int> body)
    {
        readonly int count = count;
        int next = -1;
        int left = count;
        // Never disposed: a helper may still be leaving Set when the caller wakes (it holds no kernel handle unless asked for one).
        public readonly ManualResetEventSlim Done = new(false);
        public ExceptionDispatchInfo? Error;

        public void Work()
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < this.count)
            {
                try { body(i); }
                catch (Exception e) { Interlocked.CompareExchange(ref Error, ExceptionDispatchInfo.Capture(e), null); }
                finally
                {
                    // The last item to finish lets the caller go; a helper that starts after that finds no item left.
                    if (Interlocked.Decrement(ref left) == 0) Done.Set();
                }
            }
        }
    }
}
