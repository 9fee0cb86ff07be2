/*
 * Checks the queue of small jobs that a world runs while the player is idle. A job is a function
 * called once per piece, which returns true while it has more to do. Pieces run in a step only
 * when the gate allows it, no finger is down and enough quiet frames have passed.
 */
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Platform;

public class IdleWorkTests
{
    [Fact]
    public void Work_waits_for_quiet_frames_runs_in_order_and_drops_a_job_that_throws()
    {
        using var game = new GameHarness();
        var work = IdleWork.Of(game.World);
        Assert.Same(work, IdleWork.Of(game.World));
        // Even a spent budget lets one piece through, so jobs always advance.
        work.BudgetMs = 0; // one piece a frame
        var done = new List<string>();
        int a = 0;
        work.Add(() => { done.Add("a" + a); return ++a < 3; });
        work.Add(() => throw new InvalidOperationException("broken"));
        work.Add(() => { done.Add("b"); return false; });

        work.Gate = () => false;
        game.Step(30);
        Assert.Empty(done); // the game is not ready
        work.Gate = null;
        game.Press(10, 10);
        game.Step(30);
        Assert.Empty(done); // a finger is down
        game.Release();
        // One step short of the quiet time nothing runs; the next step runs a0.
        game.Step(work.QuietFrames - 1);
        Assert.Empty(done);
        game.Step(1);
        Assert.Equal(new[] { "a0" }, done);
        game.Step(2);
        Assert.Equal(new[] { "a0", "a1", "a2" }, done);
        game.Step(1); // the broken job: logged and dropped
        Assert.Contains(game.LogSink.Errors, e => e.Contains("Work done ahead failed: broken"));
        game.Step(5);
        Assert.Equal(new[] { "a0", "a1", "a2", "b" }, done);
        Assert.Equal(0, work.Pending);
    }

    [Fact]
    public void A_frame_runs_pieces_until_its_budget_is_spent()
    {
        using var game = new GameHarness();
        var work = IdleWork.Of(game.World);
        work.QuietFrames = 0;
        work.BudgetMs = 1000;
        int pieces = 0;
        // Returns true 49 times, then false at 50, all within one step.
        work.Add(() => ++pieces < 50);
        game.Step(1);
        Assert.Equal(50, pieces);
    }
}
