namespace Mossbud.Platform;

/// <summary>
/// Long clips (music) read from the sound cache or made off the frame, on one worker, one clip at a
/// time in the order asked, in one float buffer that is dropped once no clip waits. A track is
/// megabytes of floats: four made at once held four of them, and large arrays leave their memory
/// with the process after they are collected. The first clip asked for (the main tune) is the first
/// made; one asked for later (a mini-game's track) waits only for those before it.
/// </summary>
public static class ClipWorker
{
    sealed record Job(string Folder, string Name, string Recipe, int Frequency, int Count, ClipCache.Maker Make, Logger? Log, TaskCompletionSource<short[]> Done);

    [ProcessWide("the clips waiting to be made and the worker making them serve every world of the process")]
    static readonly Queue<Job> waiting = new();

    [ProcessWide("whether the worker runs, guarded with the queue")]
    static bool running;

    /// <summary>
    /// The samples of <paramref name="recipe"/> (<paramref name="count"/> of them): a kept copy when
    /// the folder holds a sound one, else made by <paramref name="make"/> and kept. Never runs on the
    /// calling thread; a failure to make them fails the task.
    /// </summary>
    public static Task<short[]> GetOrMake(string folder, string name, string recipe, int frequency, int count, ClipCache.Maker make, Logger? log = null)
    {
        var job = new Job(folder, name, recipe, frequency, count, make, log, new TaskCompletionSource<short[]>(TaskCreationOptions.RunContinuationsAsynchronously));
        lock (waiting)
        {
            waiting.Enqueue(job);
            if (!running)
            {
                running = true;
                Task.Run(Drain);
            }
        }
        return job.Done.Task;
    }

    static void Drain()
    {
        SynthBuffer? buffer = null;
        while (true)
        {
            Job job;
            lock (waiting)
            {
                if (!waiting.TryDequeue(out job!))
                {
                    running = false;
                    return;
                }
            }
            try
            {
                var j = job;
                job.Done.SetResult(ClipCache.GetOrMake(j.Folder, j.Name, j.Recipe, j.Frequency, j.Count, buffer ??= new SynthBuffer(), j.Make, j.Log));
            }
            catch (Exception ex) { job.Done.SetException(ex); }
        }
    }
}
