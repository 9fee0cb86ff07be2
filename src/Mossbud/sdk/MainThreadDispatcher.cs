using Mossbud.Common;
using Mossbud.Platform;

namespace Kestovar.SDK;

/// <summary>
/// Lets any thread hand an action to the main thread, where it runs in the next frame. The backlog
/// is guarded by one fixed lock; once per frame the main thread swaps the backlog with its batch
/// list under the lock and runs the batch outside it, in the order queued.
/// </summary>
public sealed class MainThreadDispatcher : Component
{
    static volatile bool _queued;
    static List<Action?> _backlog = new(8);
    static List<Action?> _actions = new(8);
    static readonly object _mutex = new();

    static MainThreadDispatcher() => World.Created += _ =>
    {
        lock (_mutex)
        {
            _backlog.Clear();
            _queued = false;
        }
        _actions.Clear();
    };

    /// <summary>The one dispatcher, made by <see cref="Initialize"/>.</summary>
    public static MainThreadDispatcher? Instance => Sole<MainThreadDispatcher>.Instance;

    /// <summary>Makes sure the dispatcher exists: the game calls this before it loads its first scene.</summary>
    public static void Initialize()
    {
        if (Instance is not null) return;
        var go = new GameObject("MainThreadDispatcher");
        Sole<MainThreadDispatcher>.Claim(go.AddComponent<MainThreadDispatcher>());
        DontDestroyOnLoad(go);
        if (World.Current.GetSystem<FrameStepSystem>() is null) World.Current.AddSystem(new FrameStepSystem());
        Log.Info("Main Thread Dispatcher Loaded");
    }

    /// <summary>Queues an action for the next frame; safe from any thread.</summary>
    public static void RunOnMainThread(Action action)
    {
        lock (_mutex)
        {
            _backlog.Add(action);
            _queued = true;
        }
    }

    /// <summary>The dispatcher's frame step: runs what was queued before this frame began.</summary>
    internal static void FrameStep()
    {
        if (!_queued) return;
        lock (_mutex)
        {
            (_backlog, _actions) = (_actions, _backlog);
            _queued = false;
        }
        try
        {
            foreach (var a in _actions)
            {
                if (a is null) continue;
                // One failing action does not keep the rest of the batch from running.
                try { a(); }
                catch (Exception ex) { Log.Exception(ex, "MainThreadDispatcher"); }
            }
        }
        finally
        {
            _actions.Clear();
        }
    }

    /// <summary>Runs the frame step early in every frame, before scene loads and start callbacks.</summary>
    sealed class FrameStepSystem : IWorldSystem
    {
        public FramePhase Phase => FramePhase.EarlyUpdate;
        public int Order => -1000;
        public void Run(World world) => FrameStep();
    }
}
