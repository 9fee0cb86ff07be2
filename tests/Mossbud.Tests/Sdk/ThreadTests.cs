/*
 * Checks two pieces of threading code: a dispatcher that carries actions from other threads into
 * the frame loop, and a watchdog thread that reports a stall when frames stop. The dispatcher
 * tests queue actions and then call Step, since that is where queued actions run. The watchdog
 * tests go through Rig, which swaps the detector's clock and sleep for a shared time value and two
 * semaphores. Each simulated second is thus a hand-over between the test and the watchdog, with no
 * real second spent.
 */
using Kestovar.SDK;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Sdk;

public class MainThreadDispatcherTests
{
    [Fact]
    public void Actions_from_two_threads_run_on_the_next_frame_on_the_main_thread_in_order()
    {
        using var h = new GameHarness();
        MainThreadDispatcher.Initialize();
        var main = Environment.CurrentManagedThreadId;
        var ran = new List<(int producer, int n, int thread)>();
        // Both producers wait here until the other is ready, so their 200 calls overlap instead of
        // running one thread after the other.
        var start = new Barrier(2);
        var producers = Enumerable.Range(0, 2).Select(p => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < 200; i++)
            {
                // The action runs after the loop has ended, and a for loop has one shared i, so
                // without this copy each entry would record 200.
                var n = i;
                MainThreadDispatcher.RunOnMainThread(() => ran.Add((p, n, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        producers.ForEach(t => t.Start());
        producers.ForEach(t => t.Join());
        Assert.Empty(ran);

        h.Step();
        Assert.Equal(400, ran.Count);
        Assert.All(ran, r => Assert.Equal(main, r.thread));
        // Order is promised per producer only; how the two sequences interleave is left open.
        for (int p = 0; p < 2; p++)
            Assert.Equal(Enumerable.Range(0, 200), ran.Where(r => r.producer == p).Select(r => r.n));
    }

    [Fact]
    public void A_failing_action_spares_the_rest_and_actions_queued_meanwhile_wait_a_frame()
    {
        using var h = new GameHarness();
        MainThreadDispatcher.Initialize();
        var log = new List<string>();
        MainThreadDispatcher.RunOnMainThread(() => log.Add("a"));
        MainThreadDispatcher.RunOnMainThread(() => throw new InvalidOperationException("boom"));
        MainThreadDispatcher.RunOnMainThread(() =>
        {
            log.Add("c");
            // Queued while the frame's actions are being run, so it must wait for the second Step;
            // running it at once would let an action that requeues itself hold a frame forever.
            MainThreadDispatcher.RunOnMainThread(() => log.Add("later"));
        });
        h.Step();
        Assert.Equal(new[] { "a", "c" }, log);
        Assert.Contains(h.Errors, e => e.Contains("boom"));
        h.Step();
        Assert.Equal(new[] { "a", "c", "later" }, log);
        // A third frame adds nothing, which shows that an action is dropped once it has run.
        h.Step();
        Assert.Equal(3, log.Count);
    }
}

public class WatchdogTests
{
    /// <summary>A watchdog on a fake clock whose one-second sleeps the test releases one at a time.</summary>
    sealed class Rig : IDisposable
    {
        public readonly GameHarness H = new();
        public ANRDetector Detector = null!;
        DateTime now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        /// <summary>
        /// asleep counts the watchdog's entries into sleep and wake holds the permits to leave it;
        /// both start at zero, so the first sleep blocks.
        /// </summary>
        readonly SemaphoreSlim asleep = new(0), wake = new(0);
        readonly object gate = new();

        public Rig(string? threshold)
        {
            var remote = threshold is null ? new Dictionary<string, string>() : new() { ["ANRDetectionThreshold"] = threshold };
            SdkTestSetup.StartWithValues(H, remote);
            H.Scene("anr", _ => new GameObject("ANRDetector").AddComponent<ANRDetector>(d =>
            {
                // The watchdog thread reads the time while the test thread advances it, so both
                // sides take the gate.
                d.utcNow = () => { lock (gate) return now; };
                d.sleep = _ => { asleep.Release(); wake.Wait(); };
                Detector = d;
            }));
            H.Step();
            // Waits for the watchdog's first sleep, so every call to Second starts with it parked.
            Assert.True(asleep.Wait(5000));
        }

        /// <summary>One second passes with no frame; answers whether the watchdog went back to sleep.</summary>
        public bool Second()
        {
            // The clock moves before the release; the other way round the watchdog could wake and
            // still read the old time.
            lock (gate) now = now.AddSeconds(1);
            wake.Release();
            return WaitAsleep();
        }

        bool WaitAsleep()
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < 5000)
            {
                // The short wait lets the loop also notice a watchdog that has ended, which would
                // never signal asleep again.
                if (asleep.Wait(10)) return true;
                if (!Detector.IsWatching) return false;
            }
            throw new TimeoutException("the watchdog neither slept nor ended");
        }

        public void Frame() { H.Step(); }

        public void Dispose()
        {
            EngineObject.DestroyImmediate(Detector.gameObject);
            // A watchdog parked in sleep can only finish once it gets a permit, so this must come
            // before Join.
            wake.Release(2);
            Detector.Join(2000);
            H.Dispose();
        }
    }

    [Fact]
    public void A_seven_second_stall_over_a_five_second_threshold_is_reported_once_and_the_game_goes_on()
    {
        using var rig = new Rig("5");
        var slept = 0;
        for (int i = 0; i < 7; i++) if (rig.Second()) slept++;
        // Seconds 1 to 5 are not over the threshold of 5; at second 6 the stall is reported and
        // the watchdog ends, so the last two calls answer false.
        Assert.Equal(5, slept);
        Assert.False(rig.Detector.IsWatching);
        Assert.Equal(1, rig.Detector.Reports);
        var report = Assert.Single(rig.H.Errors, e => e.Contains("ANRException"));
        Assert.Contains("6.0 s", report);
        Assert.Contains("ANRException", File.ReadAllText(Path.Combine(rig.H.DataDir, CrashReporter.FileName)));
        rig.Frame();
        rig.Frame();
        Assert.Equal(1, rig.Detector.Reports);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("0")]
    [InlineData("0.1")]
    public void At_a_threshold_of_a_tenth_of_a_second_or_less_nothing_is_reported(string? threshold)
    {
        using var rig = new Rig(threshold);
        for (int i = 0; i < 12; i++) Assert.True(rig.Second());
        Assert.Equal(0, rig.Detector.Reports);
    }

    [Fact]
    public void Time_in_the_background_never_counts()
    {
        using var rig = new Rig("5");
        rig.H.World.SetPaused(true);
        for (int i = 0; i < 10; i++) Assert.True(rig.Second());
        rig.H.World.SetPaused(false);
        // Four seconds stay below the threshold; had the ten paused ones counted, the total would
        // be 14 and a report would follow.
        for (int i = 0; i < 4; i++) Assert.True(rig.Second());
        Assert.Equal(0, rig.Detector.Reports);
    }
}
