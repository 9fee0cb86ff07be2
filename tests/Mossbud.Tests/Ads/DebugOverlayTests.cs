/*
 * Checks the developer overlay for ads and, in a second class, how stored dates are read. The
 * overlay tests get their world from WithOverlay, which builds the overlay on the manager's object
 * while the AdWorld is being constructed, and press its buttons through Tap with simulated input.
 * The caller owns the returned world and disposes it. The date test needs no overlay, only a
 * harness in a time zone away from UTC, where a mix-up of local and UTC time shows.
 */
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Mossbud.Ads;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Tests.Ads;

public class DebugOverlayTests
{
    /// <summary>
    /// The root is switched off before the component is added, so finding it active later proves
    /// that the set-up showed it. The component is caught in a local because it is created inside
    /// the build callback, which has run by the time the constructor returns.
    /// </summary>
    static (AdWorld w, SlimeAdManagerDebugUI ui) WithOverlay()
    {
        SlimeAdManagerDebugUI? ui = null;
        var w = new AdWorld(build: go =>
        {
            var root = SlimeAdManagerDebugUI.BuildOverlay(go);
            root.SetActive(false);
            ui = go.AddComponent<SlimeAdManagerDebugUI>(u => u.AdManagerUI = root);
        });
        return (w, ui!);
    }

    static void Tap(AdWorld w, AdDebugButton b)
    {
        // The centre of the button's rectangle is pressed and released with a frame after each, so
        // the input code sees the press and the release in separate frames.
        var c = b.ScreenRect.Min + b.ScreenRect.Size * 0.5f;
        w.H.Press(c.X, c.Y);
        w.H.Step();
        w.H.Release();
        w.H.Step();
    }

    [Fact]
    public void The_set_up_shows_the_root_and_hides_every_panel()
    {
        var (w, ui) = WithOverlay();
        using (w)
        {
            Assert.Same(ui, w.Manager.DebugUI);
            Assert.Contains(w.H.LogSink.Lines, l => l.message.Contains("InitializingAdManagerDebugUI: type=SlimeAdManagerDebugUI"));
            Assert.True(ui.AdManagerUI!.ActiveSelf);
            Assert.False(ui.DebugAdPanel!.ActiveSelf);
            Assert.False(ui.AdBackupClosePanel!.ActiveSelf);
            Assert.False(GameUtils.DeepChild(ui.AdManagerUI, "DummyBannerTop")!.ActiveSelf);
            Assert.False(GameUtils.DeepChild(ui.AdManagerUI, "DummyBannerBottom")!.ActiveSelf);
        }
    }

    [Fact]
    public void A_dummy_ad_shows_its_info_and_its_buttons_run_the_given_actions()
    {
        var (w, ui) = WithOverlay();
        using (w)
        {
            var ran = new List<string>();
            // A null action for skip hides that button, whereas the actions given for close and
            // fail are attached to theirs.
            ui.ShowDummyAd("Rewarded QuestHint", () => ran.Add("close"), null, () => ran.Add("fail"));
            Assert.Equal("Rewarded QuestHint", GameUtils.DeepChild(ui.DebugAdPanel!, "Info")!.GetComponent<AdDebugText>()!.text);
            Assert.False(GameUtils.DeepChild(ui.DebugAdPanel!, "SkipButton")!.ActiveSelf);
            w.H.Step();
            Tap(w, GameUtils.DeepChild(ui.DebugAdPanel!, "CloseButton")!.GetComponent<AdDebugButton>()!);
            Assert.Equal(new[] { "close" }, ran);

            // A second show replaces the listeners.
            ui.ShowDummyAd("again", () => ran.Add("close2"), () => ran.Add("skip"), null);
            Assert.True(GameUtils.DeepChild(ui.DebugAdPanel!, "SkipButton")!.ActiveSelf);
            w.H.Step();
            // The second show passes no fail action, so this tap must do nothing. If the first
            // show's listener were still attached, "fail" would appear in the list between "close"
            // and "skip".
            Tap(w, GameUtils.DeepChild(ui.DebugAdPanel!, "FailButton")!.GetComponent<AdDebugButton>()!);
            Tap(w, GameUtils.DeepChild(ui.DebugAdPanel!, "SkipButton")!.GetComponent<AdDebugButton>()!);
            Assert.Equal(new[] { "close", "skip" }, ran);
        }
    }

    [Fact]
    public void The_backup_close_button_reports_and_the_dummy_banner_is_sized_in_canvas_units()
    {
        var (w, ui) = WithOverlay();
        using (w)
        {
            ui.AdBackupClosePanel!.SetActive(true);
            w.H.Step();
            Tap(w, GameUtils.DeepChild(ui.AdBackupClosePanel, "CloseBtn")!.GetComponent<AdDebugButton>()!);
            Assert.Single(w.Events("AdBackupClose"));
            ui.HideAdBackupClosePanel();
            Assert.False(ui.AdBackupClosePanel.ActiveSelf);

            // The sizes below hold only for this screen width.
            Assert.Equal(1080, Screen.Width);
            ui.SetDummyBannerVisibility(true, 150f);
            Assert.Equal("DummyBannerBottom", ui.DummyBanner!.Name);
            Assert.True(ui.DummyBanner.ActiveSelf);
            var size = ui.DummyBanner.GetComponent<AdDebugBanner>()!.size;
            // The 150 pixels become 150 / 1.8 = 83.33 canvas units. The width is 6.4 times the
            // height, 960 pixels, which gives 960 / 1.8 = 533.33.
            Assert.Equal(83.33f, size.Y, 0.01f);
            Assert.Equal(533.33f, size.X, 0.01f);
            ui.SetDummyBannerVisibility(false, 0f);
            Assert.False(ui.DummyBanner.ActiveSelf);
        }
    }
}

public class AdDateTests
{
    [Fact]
    public void Stored_dates_of_every_kind_read_as_the_same_instant()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("Minus2", TimeSpan.FromHours(-2), "Minus2", "Minus2");
        using var h = new Mossbud.Tests.Support.GameHarness(zone: zone);
        // In a zone two hours behind UTC, 10:00 UTC is 08:00 local. A date without a kind is taken
        // as UTC: 10:00 stays 10:00, where reading it as local would give 12:00.
        var utc = new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc);
        var local = DateTime.SpecifyKind(utc.AddHours(-2), DateTimeKind.Local);
        Assert.Equal(utc, Kestovar.SDK.Ads.Utilities.AdDates.AsUtc(utc));
        Assert.Equal(utc, Kestovar.SDK.Ads.Utilities.AdDates.AsUtc(local));
        Assert.Equal(utc, Kestovar.SDK.Ads.Utilities.AdDates.AsUtc(DateTime.SpecifyKind(utc, DateTimeKind.Unspecified)));

        // A pause stored as a local date half an hour ago is no break.
        GameUtils.SetPrefsDate(MossbudAdsHelper.LAST_SESSION_TIME_KEY, DateTime.SpecifyKind(Time.Now.AddMinutes(-30), DateTimeKind.Local));
        var helper = new GameObject("Policy").AddComponent<MossbudAdsHelper>();
        // The counter is set before InitializeAds, the call that weighs the stored pause. Taken as
        // UTC, the local date would look two hours older, a pause of two and a half hours instead
        // of thirty minutes; the unchanged 5 shows it was not.
        helper.SetCounter(AdFlow.TabChange, 5);
        helper.SetPlayed(AdFlow.TabChange);
        helper.InitializeAds(false);
        Assert.Equal(5, helper.GetCounter(AdFlow.TabChange));
    }
}
