/*
 * Checks the frame-by-frame timing of coroutines, delayed calls and timers, and how routines end
 * when their owner goes away. Tests start routines on a Probe component and step the harness a
 * known number of frames; most record what ran in a list, so that order and frame can be compared
 * exactly. Where seconds matter the harness gets a fixed frame rate, so at 10 frames a second one
 * step is 0.1 seconds.
 */
using System.Collections;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform;

public class RoutineTests
{
    [Theory]
    [InlineData(true)]   // destroyed
    [InlineData(false)]  // deactivated
    public void A_routines_finally_runs_when_its_owner_goes_away(bool destroy)
    {
        using var h = new GameHarness();
        var go = new GameObject("Owner");
        var p = go.AddComponent<Probe>();
        var log = new List<string>();
        p.StartCoroutine(p.CountForever(log));
        h.Step(2);
        if (destroy) EngineObject.Destroy(go); else go.SetActive(false);
        h.Step(2);
        // A destroy takes effect at the end of the next frame, so that frame still ticks.
        var ticks = destroy ? 4 : 3;
        // StartCoroutine runs the first tick inside the call and the first two steps add two more,
        // which makes 3. Destroying allows one further tick, hence 4. Either way "finally" comes
        // once, at the end.
        Assert.Equal(Enumerable.Repeat("tick", ticks).Append("finally"), log);
    }

    [Fact]
    public void Frame_delays_run_inside_the_call_for_zero_and_on_the_next_frame_for_one()
    {
        using var h = new GameHarness();
        var p = new GameObject("R").AddComponent<Probe>();
        var ran = new List<string>();
        GameUtils.DelayedFrameActionInvoke(p, () => ran.Add("0"), 0);
        Assert.Equal(new[] { "0" }, ran);
        GameUtils.DelayedFrameActionInvoke(p, () => ran.Add("1"), 1);
        GameUtils.DelayedFrameActionInvoke(p, () => ran.Add("2"), 2);
        // Only the zero delay has run so far; the other two wait for their frames.
        Assert.Single(ran);
        h.Step();
        Assert.Equal(new[] { "0", "1" }, ran);
        h.Step();
        Assert.Equal(new[] { "0", "1", "2" }, ran);
    }

    [Fact]
    public void Second_delays_follow_game_time_and_stand_still_at_time_scale_zero()
    {
        using var h = new GameHarness(fps: 10);
        var p = new GameObject("R").AddComponent<Probe>();
        int ran = 0;
        GameUtils.DelayedActionInvoke(p, () => ran++, 0f);
        Assert.Equal(0, ran); // even 0 waits for the routine's next step
        h.Step();
        Assert.Equal(1, ran);

        h.World.Clock.TimeScale = 0f;
        GameUtils.DelayedActionInvoke(p, () => ran++, 0.5f);
        // Thirty frames would be 3 seconds at normal speed, far more than the 0.5 asked for, but
        // at scale 0 none of it counts as game time.
        h.Step(30);
        Assert.Equal(1, ran);
        h.World.Clock.TimeScale = 1f;
        // Five frames of 0.1 seconds make up the whole 0.5, so the frozen frames added nothing to
        // the wait.
        h.Step(5);
        Assert.Equal(2, ran);
    }

    [Fact]
    public void A_delay_whose_runner_is_deactivated_never_runs()
    {
        using var h = new GameHarness();
        var p = new GameObject("R").AddComponent<Probe>();
        bool ran = false;
        GameUtils.DelayedActionInvoke(p, () => ran = true, 0.2f);
        p.gameObject.SetActive(false);
        h.Step(20);
        // Activating the runner again does not bring the delay back, because deactivating ended
        // the routine and did not just pause it.
        p.gameObject.SetActive(true);
        h.Step(20);
        Assert.False(ran);
    }

    static IEnumerator WaitThenAdd(float seconds, List<string> log, string what)
    {
        yield return new WaitForSeconds(seconds);
        log.Add(what);
    }

    [Fact]
    public void A_delayed_call_keeps_its_place_among_routines_stops_with_them_and_is_reused_without_allocating()
    {
        using var h = new GameHarness(fps: 30);
        var p = new GameObject("R").AddComponent<Probe>();
        // Room for 32 entries keeps the list from growing inside the measured loop, where growth
        // would count as an allocation. The test adds 24.
        var log = new List<string>(32);
        // Started in this order with one delay: they run in one frame, in this order, as routines would.
        p.StartCoroutine(WaitThenAdd(0.5f, log, "a"));
        p.StartDelayed(() => log.Add("b"), 0.5f);
        p.StartCoroutine(WaitThenAdd(0.5f, log, "c"));
        // Fourteen frames at 30 a second are about 0.467 seconds, just short of 0.5; the fifteenth
        // reaches it.
        h.Step(14);
        Assert.Empty(log);
        h.Step();
        Assert.Equal(new[] { "a", "b", "c" }, log);

        // Stopped with its owner's routines: its action never runs, and its reused routine runs the next one.
        p.StartDelayed(() => log.Add("stopped"), 0.1f);
        p.StopAllCoroutines();
        h.Step(10);
        // One delegate is kept and passed each time, so the loop below does not allocate a new one
        // per call.
        Action add = () => log.Add("d");
        p.StartDelayed(add, 0.1f);
        h.Step(10);
        Assert.Equal(new[] { "a", "b", "c", "d" }, log);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            p.StartDelayed(add, 0.1f);
            // Four frames are about 0.133 seconds, so each 0.1-second delay is over before the
            // next begins and its routine is free to be used again.
            h.Step(4);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Four entries from before plus one for each of the 20 rounds.
        Assert.Equal(24, log.Count);

        // A body kept by its caller starts again on a reused routine, without allocating either.
        var body = new OneFrame();
        // A first run outside the measurement, so that one-time setup costs are not counted.
        p.StartReusableRoutine(body.Again());
        h.Step(2);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            p.StartReusableRoutine(body.Again());
            h.Step(2);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One warm-up run and 20 measured ones each reached their end, and no routine is left
        // running.
        Assert.Equal((21, 0), (body.Ended, h.World.Routines.Count));
    }

    /// <summary>A routine body that waits one frame, kept and started again.</summary>
    sealed class OneFrame : IEnumerator
    {
        int step;
        public int Ended { get; private set; }
        /// <summary>
        /// Rewinds and returns the same object, so a new start needs no new enumerator. The
        /// previous run must be over, since both would share the one step counter.
        /// </summary>
        public OneFrame Again() { step = 0; return this; }
        public object? Current => null;
        public bool MoveNext()
        {
            // The first call after Again sees 0 and yields for a frame; the second sees 1, counts
            // the end and finishes.
            if (step++ == 0) return true;
            Ended++;
            return false;
        }
        public void Reset() => step = 0;
    }

    // Hides its own owner part-way through a step, then goes on reading a local it kept across a yield.
    static IEnumerator HideOwnerThenReport(GameObject owner, List<string> log)
    {
        var kept = new[] { "kept" };
        try
        {
            yield return null;
            // The owner goes inactive while this body is still running, so clean-up has to wait
            // for the next yield. Then "finally" is logged and "never" is not reached.
            owner.SetActive(false);
            log.Add(kept[0]);
            yield return null;
            log.Add("never");
        }
        finally { log.Add("finally"); }
    }

    [Fact]
    public void A_routine_that_hides_its_owner_ends_its_step_before_it_is_cleaned_up()
    {
        using var h = new GameHarness();
        var p = new GameObject("R").AddComponent<Probe>();
        var log = new List<string>();
        p.StartCoroutine(HideOwnerThenReport(p.gameObject, log));
        h.Step(3);
        Assert.Equal(new[] { "kept", "finally" }, log);
        Assert.Equal(0, h.World.Routines.Count);
    }

    IEnumerator Nested(List<string> log)
    {
        log.Add("outer-start");
        // Yielding another enumerator runs it as a nested routine. Its first part runs at once, in
        // the same call, and the outer one goes on only when it has finished.
        yield return Inner(log);
        log.Add("outer-end");
    }

    IEnumerator Inner(List<string> log)
    {
        log.Add("inner");
        yield return new WaitForFrames(2);
        log.Add("inner-end");
    }

    [Fact]
    public void Nested_routines_and_condition_waits_resume_in_order()
    {
        using var h = new GameHarness();
        var p = new GameObject("R").AddComponent<Probe>();
        var log = new List<string>();
        p.StartCoroutine(Nested(log));
        Assert.Equal(new[] { "outer-start", "inner" }, log);
        h.Step();
        Assert.Equal(2, log.Count);
        h.Step();
        // The inner wait ends on the second step, and the outer routine resumes in that same
        // frame, not one later.
        Assert.Equal(new[] { "outer-start", "inner", "inner-end", "outer-end" }, log);

        bool flag = false, done = false;
        IEnumerator WaitFlag() { yield return new WaitUntil(() => flag); done = true; }
        p.StartCoroutine(WaitFlag());
        h.Step(3);
        Assert.False(done);
        flag = true;
        h.Step();
        Assert.True(done);
    }

    [Fact]
    public void Lerp_time_factor_matches_the_reference_rate()
    {
        using var h = new GameHarness(fps: 30);
        GameUtils.referenceFPS = 30f;
        h.Step();
        Assert.Equal(0.8f, GameUtils.LerpTimeFactor(0.8f), 4);
        // Half a reference frame: what remains is 0.2 to the power 0.5, about 0.4472, and 1 -
        // 0.4472 = 0.5528. Two such steps cover as much as one full frame at 0.8.
        Assert.Equal(0.5528f, GameUtils.LerpTimeFactor(0.8f, -1, 1f / 60f), 3);
        // The ends of the range stay put whatever the time step: 1 arrives at once and 0 does not
        // move.
        Assert.Equal(1f, GameUtils.LerpTimeFactor(1f, -1, 0.37f));
        Assert.Equal(0f, GameUtils.LerpTimeFactor(0f, -1, 0.37f));
    }

    [Fact]
    public void Stopwatch_laps_add_up_to_the_total_and_sections_hand_over()
    {
        using var h = new GameHarness(fps: 10);
        var t = UnityTimer.Start();
        h.Step(3);
        var lap1 = t.Duration();
        h.Step(2);
        var lap2 = t.Duration();
        // Each Duration call closes one lap and opens the next, so laps of 0.3 and 0.2 make up the
        // total of 0.5.
        Assert.Equal(t.Total(), lap1 + lap2, 4);
        Assert.Equal(0.3f, lap1, 3);

        AppTimer.Instance.Start(TimerSection.questTime);
        h.Step(5);
        // Starting one section stops the one that was running: its 0.5 seconds go into total and
        // its timer becomes null.
        AppTimer.Instance.Start(TimerSection.createTime);
        Assert.Equal(0.5f, AppTimer.Instance.timers[TimerSection.questTime].total, 3);
        Assert.Null(AppTimer.Instance.timers[TimerSection.questTime].timer);
        Assert.NotNull(AppTimer.Instance.timers[TimerSection.createTime].timer);
    }

    [Fact]
    public void The_analytics_figures_count_a_running_section_once_and_a_reset_keeps_it_running()
    {
        using var h = new GameHarness(fps: 10);
        var timers = AppTimer.Instance;
        timers.Start(TimerSection.paintTime);
        h.Step(4);
        var first = timers.GetAnalyticsData();
        Assert.Equal(new[] { "playTime", "createTime", "questTime", "paintTime", "greenscreenTime" }, first.Keys);
        Assert.Equal(0.4f, first["paintTime"], 3);
        h.Step(2);
        // 0.4 and 0.2 seconds. Had the first reading been stored and then counted again, this
        // would be 1.0.
        Assert.Equal(0.6f, timers.GetAnalyticsData()["paintTime"], 3);   // the time already read is not added again
        // Clears the total without stopping the section, so the next three frames alone give 0.3.
        timers.ResetAll();
        Assert.Equal(0f, timers.timers[TimerSection.paintTime].total);
        h.Step(3);
        Assert.Equal(0.3f, timers.GetAnalyticsData()["paintTime"], 3);
        Assert.Equal(0f, timers.GetAnalyticsData()["playTime"]);

        var t = UnityTimer.Start();
        h.Step(2);
        Assert.Equal(0.2f, t.Duration(), 3);
        Assert.Equal(0.2f, t.Last(), 3);
        h.Step(5);
        // Without this the lap would include the five frames just stepped and read 0.6 instead of
        // 0.1.
        t.InitDuration();                                                 // the next lap starts now
        h.Step(1);
        Assert.Equal(0.1f, t.Duration(), 3);
    }
}
