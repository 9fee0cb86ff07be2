using System.Diagnostics;

namespace Mossbud.Platform;

/// <summary>
/// Work a screen does ahead, on the main thread, while the player is not touching the screen: the
/// objects, lists and art a screen would otherwise build in the frame that opens it. A job is a
/// stepper: each call does one small piece and answers whether pieces remain. Once no finger has
/// been down for <see cref="QuietFrames"/> frames, each frame runs the oldest job's pieces until
/// <see cref="BudgetMs"/> is spent (at least one piece), so a piece should take a few milliseconds.
/// A screen asked for before its job is done runs the pieces left itself, so a job answers false at
/// once when it is done. A piece that throws is logged and its job dropped. One per world (<see cref="Of"/>).
/// </summary>
public sealed class IdleWork : IWorldSystem
{
    readonly List<Func<bool>> jobs = new();
    int quiet;

    public FramePhase Phase => FramePhase.LateUpdate;
    public int Order => int.MaxValue;

    /// <summary>The frames without a finger down before work runs.</summary>
    public int QuietFrames { get; set; } = 15;

    /// <summary>The main thread's time a frame may give to the work.</summary>
    public double BudgetMs { get; set; } = 6;

    /// <summary>When set, work waits until it answers true (the game: until its start-up is done, so work done ahead sees the state a screen opened later would).</summary>
    public Func<bool>? Gate { get; set; }

    /// <summary>Pieces run so far.</summary>
    public int Steps { get; private set; }

    /// <summary>Jobs not done yet.</summary>
    public int Pending => jobs.Count;

    /// <summary>The world's idle work, added to its systems when first asked for.</summary>
    public static IdleWork Of(World world)
    {
        if (world.GetSystem<IdleWork>() is { } w) return w;
        w = new IdleWork();
        world.AddSystem(w);
        return w;
    }

    /// <summary>Queues a job: <paramref name="step"/> does one piece and returns true while pieces remain.</summary>
    public void Add(Func<bool> step) => jobs.Add(step);

    /// <summary>
    /// Paints the art not painted yet of the images and sprite renderers under <paramref name="root"/>
    /// (shown or not) on a pool thread, side by side: a screen opened later draws it at once. A sprite
    /// the main thread reads meanwhile is painted by whichever thread comes first, once. Nothing in a
    /// world that never drew a frame (headless), where art is painted only when read.
    /// </summary>
    public static void PaintAhead(GameObject root)
    {
        if (!World.Current.Renderer.HasDrawn) return;
        var sprites = new List<Sprite>();
        foreach (var img in root.GetComponentsInChildren<UiImage>(true))
        {
            if (img.sprite is { IsMade: false } s) sprites.Add(s);
            if (img.shadowSprite is { IsMade: false } sh) sprites.Add(sh);
        }
        foreach (var r in root.GetComponentsInChildren<SpriteRenderer>(true))
            if (r.Sprite is { IsMade: false } s) sprites.Add(s);
        if (sprites.Count > 0) ThreadPool.UnsafeQueueUserWorkItem(static list => Sprite.MakeAll(list), sprites, preferLocal: false);
    }

    public void Run(World world)
    {
        var raw = world.Input.Raw;
        quiet = raw.PrimaryDown || raw.SecondaryDown ? 0 : quiet + 1;
        if (jobs.Count == 0 || quiet < QuietFrames || Gate is { } gate && !gate()) return;
        long start = Stopwatch.GetTimestamp();
        do
        {
            var job = jobs[0];
            bool more;
            try { more = job(); }
            catch (Exception ex)
            {
                world.Log.Error("Work done ahead failed: " + ex.Message);
                more = false;
            }
            if (!more && jobs.Count > 0 && ReferenceEquals(jobs[0], job)) jobs.RemoveAt(0);
            Steps++;
        }
        while (jobs.Count > 0 && Stopwatch.GetElapsedTime(start).TotalMilliseconds < BudgetMs);
    }
}
