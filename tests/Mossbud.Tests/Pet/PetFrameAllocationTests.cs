using Mossbud.Tests.Support;

namespace Mossbud.Tests.Pet;

/// <summary>The pet screen at rest allocates nothing a frame, so a long session never waits on the collector.</summary>
public class PetFrameAllocationTests
{
    [Fact]
    public void A_steady_pet_screen_frame_allocates_nothing()
    {
        using var h = new GameHarness();
        PetFixture.Start(h);
        // Past the screen's first animations and every method's first call, and past the ad networks'
        // first load attempts (about 20 s in; they retry a minute after a "no fill", after this window).
        h.Step(700);
        // The ad stand-in answers on worker threads, as an SDK does: on a busy machine an answer may
        // still be on its way, and its handling would land in a measured frame.
        var ads = Assert.IsType<Mossbud.Platform.DesktopMobileAds>(Mossbud.Platform.PlatformServices.MobileAds);
        Assert.True(SpinWait.SpinUntil(() => ads.PendingAnswers == 0, 30_000));
        h.Step(2);
        // The runtime holds some of its caches weakly (a type's reflection data, enum names among
        // them), so a collection, which a long session or a busy test run brings at any time, makes
        // a frame that reads them pay again. Collect now, so such a frame shows here every time.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // A frame that writes a log line (the slime's frame rate every 10 s of play) makes that line's
        // text; every other frame must not allocate at all, the ones that hand the preferences to
        // their writer thread (once a second while the needs wear down) included.
        int writesBefore = h.World.Prefs.WriteCount;
        var (allocating, quiet) = QuietFrameAllocations(h, 900);
        Assert.Empty(allocating);
        Assert.InRange(quiet, 890, 900);
        Assert.InRange(h.World.Prefs.WriteCount - writesBefore, 20, 31);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void The_ads_retries_a_minute_after_each_no_fill_allocate_nothing_on_the_main_thread()
    {
        using var h = new GameHarness();
        PetFixture.Start(h);
        // Past the first loads (about 20 s in) and every first-time call; then 80 s, in which each
        // ad unit is asked again twice (80 s and 140 s in) and its "no fill" handled.
        h.Step(2000);
        var ads = Assert.IsType<Mossbud.Platform.DesktopMobileAds>(Mossbud.Platform.PlatformServices.MobileAds);
        int requests = ads.Requests.Count;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var (allocating, _) = QuietFrameAllocations(h, 2400, ads);
        Assert.Empty(allocating);
        Assert.Equal(6, ads.Requests.Count - requests);
        Assert.Empty(h.Errors);
    }

    /// <summary>Runs <paramref name="frames"/> frames and lists those that logged no line and allocated, and how many logged none.</summary>
    static (List<string> allocating, int quiet) QuietFrameAllocations(GameHarness h, int frames, Mossbud.Platform.DesktopMobileAds? ads = null)
    {
        var allocating = new List<string>();
        int quiet = 0;
        for (int i = 0; i < frames; i++)
        {
            // The stand-in's answers come on pool threads: on a busy machine one still on its way
            // would land in a later frame than on an idle one.
            if (ads is not null) Assert.True(SpinWait.SpinUntil(() => ads.PendingAnswers == 0, 30_000));
            int lines = h.LogSink.Lines.Count;
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (h.LogSink.Lines.Count != lines) continue;
            quiet++;
            if (bytes != 0) allocating.Add($"frame {h.World.Clock.FrameCount}: {bytes} B");
        }
        return (allocating, quiet);
    }
}
