/*
 * Drives the settings popup, about panel, rating prompt and social links bar against a harness
 * with its own preferences, wall clock and recorded analytics events. Stored preferences and
 * remote values are put in place before a screen is built, since the screens take their starting
 * state from them. Tests then call the handlers a button would call and read back the visible
 * objects, stored keys and sent events. Links go to a RecordingUrlOpener, so no browser is started
 * and the opened addresses can be counted.
 */
using System.Numerics;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Scenes;
using Mossbud.Tests.Sdk;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Shell;

public class SettingsAndAboutTests
{
    /// <summary>
    /// Puts both panels under one canvas; callers that need only one discard the other.
    /// </summary>
    static (SettingsPopup settings, AboutPanel about) Build(GameHarness h)
    {
        SettingsPopup? s = null; AboutPanel? a = null;
        h.Scene("Screens", _ =>
        {
            var canvas = Canvas.Create("CommonUI", new Vector2(1080, 1920), 0.5f);
            s = SettingsUiBuilder.Build(canvas.transform);
            a = AboutUiBuilder.Build(canvas.transform);
        });
        h.Step(2);
        return (s!, a!);
    }

    /// <summary>
    /// The coins are stored before the popup is built because the version text carries them in
    /// whole thousands: 12345 gives 12K, and the about panel test, which stores none, expects 0K.
    /// </summary>
    [Fact]
    public void The_settings_popup_shows_version_id_and_plays_the_right_animation()
    {
        using var h = new GameHarness();
        SdkTestSetup.StartWithValues(h, new() { ["SeniorAge"] = "18" });
        Prefs.SetInt(Mossbud.Profile.UserData.COINS_KEY, 12345);
        var (s, _) = Build(h);
        Assert.False(s.IsActive);
        Assert.Equal(32, s.DeviceId!.text.Length);
        Assert.Equal(DeviceServices.UniqueIdentifier, s.DeviceId.text);

        s.Show();
        Assert.Equal("Version: 3.7.0 [U.NA.12K]", s.VerNumText!.text);
        Assert.Contains(h.Sent(), e => e.name == "ShowSettings");
        Assert.False(s.AdsToggle!.gameObject.ActiveSelf);      // age unknown: no consent switch

        // With a birth year and the remote age limit of 18 both known, the consent switch may be
        // offered. Consent starts unset, so one toggle stores 1, reports "1" and hides the Block
        // mark.
        Prefs.SetInt(Mossbud.Profile.GatePanel.BIRTH_YEAR_KEY, 1990);
        Assert.True(s.UpdatePersonalizedAds());
        s.OnPersonalizedAdsToggle();
        Assert.Equal(1, Prefs.GetInt(Mossbud.Profile.GatePanel.GDPR_APPROVED_KEY, 0));
        Assert.Equal("1", h.Sent().Last(e => e.name == "GDPRAboutToggle").data!["approved"]);
        Assert.False(GameUtils.DeepChild(s.AdsToggle.gameObject, "Block")!.ActiveSelf);
    }

    /// <summary>
    /// A third tap at 0.6 s still counts, one at 0.8 s comes too late. In the last case the late
    /// tap opens a new run, and 0.8, 1.0 and 1.2 complete it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0.3f, 0.6f }, true)]
    [InlineData(new[] { 0f, 0.3f, 0.8f }, false)]
    [InlineData(new[] { 0f, 0.3f, 0.8f, 1.0f }, false)]       // 0.8 starts a new run: 1.0 is its second tap
    [InlineData(new[] { 0f, 0.3f, 0.8f, 1.0f, 1.2f }, true)]
    public void Three_quick_taps_copy_the_device_id(float[] taps, bool copied)
    {
        using var h = new GameHarness();
        var t = new DeviceIdTaps();
        bool any = false;
        // The 5 s offset keeps the first tap away from time 0. Results are gathered over the whole
        // run because Tap answers true only for the tap that copies.
        foreach (var at in taps) any |= t.Tap(at + 5f, "abc");
        Assert.Equal(copied, any);
        Assert.Equal(copied ? "abc" : "", h.World.App.Clipboard.GetText());
    }

    /// <summary>
    /// Starts the game repeatedly over one data folder. The second start must read back the id the
    /// first one stored; a file with unusable content is replaced by a new id and logs one error; a
    /// harness with another folder gets a different id.
    /// </summary>
    [Fact]
    public void The_device_id_is_random_and_kept_for_the_install()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", "id-" + Guid.NewGuid().ToString("N"));
        try
        {
            string first;
            using (new GameHarness(dataDir: dir)) first = DeviceServices.UniqueIdentifier;
            using (new GameHarness(dataDir: dir)) Assert.Equal(first, DeviceServices.UniqueIdentifier);
            File.WriteAllText(Path.Combine(dir, DeviceServices.DeviceIdFileName), "not an id");
            using (var h = new GameHarness(dataDir: dir))
            {
                Assert.NotEqual(first, DeviceServices.UniqueIdentifier);
                Assert.Single(h.Errors);
            }
            using (new GameHarness()) Assert.NotEqual(first, DeviceServices.UniqueIdentifier);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The panel remembers the language when it opens and compares it on closing. The first open
    /// and close change nothing and must send no event; the second switches en to de in between and
    /// must send exactly one.
    /// </summary>
    [Fact]
    public void The_about_panel_refreshes_on_open_and_reports_a_language_change()
    {
        using var h = new GameHarness();
        var haptics = new DesktopHaptics { IsSupported = true };
        DeviceServices.Haptics = haptics;
        // A link of only white space counts as missing, so its button is hidden.
        SdkTestSetup.StartWithValues(h, new() { ["InstagramLink"] = " " });
        var (_, a) = Build(h);
        a.gameObject.SetActive(true);
        h.Step();
        Assert.False(GameUtils.DeepChild(a.gameObject, "InstagramButton")!.ActiveSelf);
        Assert.True(a.VibrationToggle!.gameObject.ActiveSelf);
        Assert.Contains(h.Sent(), e => e.name == "InfoShow");
        Assert.StartsWith("Version: 3.7.0 [U.NA.0K]", GameUtils.DeepChild(a.gameObject, "VersionNumber")!.GetComponentInChildren<Text>()!.text);
        a.gameObject.SetActive(false);
        Assert.DoesNotContain(h.Sent(), e => e.name == "UserLanguageChange");

        a.gameObject.SetActive(true);
        Localization.Table.Language = "de";
        a.gameObject.SetActive(false);
        var change = Assert.Single(h.Sent(), e => e.name == "UserLanguageChange");
        Assert.Equal("en", change.data!["oldLang"]);
        Assert.Equal("de", change.data["newLang"]);

        // One second clears the vibration throttle. Switching on answers with a medium impact, and
        // as that is the only one recorded, opening the panel did not vibrate.
        h.StepSeconds(1f);
        a.OnVibrationToggle(true);
        Assert.Equal(new[] { HapticKind.MediumImpact }, haptics.Played);
        a.OnVibrationToggle(false);
        Assert.Equal(0, Prefs.GetInt("Vibrations", 1));
    }

    /// <summary>
    /// An address without a scheme is accepted and opened as https. Other schemes are refused, and
    /// so is "http:/nohost", whose single slash leaves it without a host.
    /// </summary>
    [Theory]
    [InlineData("https://www.instagram.com/mossbud/", true)]
    [InlineData("mossbud.game", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:x", false)]
    [InlineData("http:/nohost", false)]
    public void Only_web_links_open(string link, bool opens)
    {
        using var h = new GameHarness();
        var opener = new RecordingUrlOpener();
        DeviceServices.UrlOpener = opener;
        var (_, a) = Build(h);
        a.instagramLink = link;
        a.OpenInstagram();
        Assert.Equal(opens ? 1 : 0, opener.Opened.Count);
        if (opens) Assert.Equal("https", opener.Opened[0].Scheme);
    }
}

/// <summary>
/// A prompt needs finished onboarding, a connection, enough time since the first run or the last
/// prompt, and no earlier rate tap.
/// </summary>
public class RatingTests
{
    /// <summary>
    /// Meets the conditions other than the waiting time, which the caller sets. The first-run date
    /// is counted back from the harness clock, so no real waiting is needed.
    /// </summary>
    static RatePopup Build(GameHarness h, double minutesSinceFirstRun)
    {
        h.World.App.InternetReachable = true;
        Prefs.SetInt(Mossbud.Profile.UserData.ONBOARDING_KEY, (int)Mossbud.Profile.PetOnboardingState.Done);
        GameUtils.SetPrefsDate(AppManager.FIRST_RUN_TIME_KEY, Time.UtcNow.AddMinutes(-minutesSinceFirstRun));
        RatePopup? p = null;
        h.Scene("Rate", _ => p = RatingUiBuilder.Build(Canvas.Create("CommonUI", new Vector2(1080, 1920), 0.5f).transform));
        h.Step(2);
        return p!;
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(11, true)]
    public void The_first_prompt_waits_ten_minutes(double minutes, bool shows)
    {
        using var h = new GameHarness();
        var p = Build(h, minutes);
        Assert.Equal(shows, p.ShowIfNeeded(null));
        Assert.Equal(shows, p.IsActive);
        // The last-prompt date is written only when the popup really opens; a refusal must not
        // start the longer wait between prompts.
        Assert.Equal(shows, Prefs.HasKey(RatePopup.RATING_LAST_KEY));
    }

    [Fact]
    public void After_a_rate_tap_it_never_opens_again_and_the_store_page_opens()
    {
        // In the main scene, with the app root's busy panel.
        using var h = new GameHarness();
        var opener = new RecordingUrlOpener();
        DeviceServices.UrlOpener = opener;
        h.World.App.InternetReachable = true;
        GameScenes.RegisterAll();
        MainThreadDispatcher.Initialize();
        Prefs.SetInt(Mossbud.Profile.UserData.ONBOARDING_KEY, (int)Mossbud.Profile.PetOnboardingState.Done);
        GameUtils.SetPrefsDate(AppManager.FIRST_RUN_TIME_KEY, Time.UtcNow.AddMinutes(-60));
        h.World.Scenes.LoadScene(GameScenes.Main);
        h.StepUntil(() => AppManager.Ready, 600);
        var p = CommonUIManager.Get<RatePopup>()!;
        var busy = CommonUIManager.BusyPanel!;
        // Counts the close callback, which must run once even though OnRate is called twice.
        int closed = 0;
        Assert.True(p.ShowIfNeeded(() => closed++));
        p.OnRate();
        p.OnRate();                                  // the second tap does nothing
        Assert.Single(h.Sent(), e => e.name == "RatingTap");
        Assert.True(busy.ActiveSelf);
        Assert.Contains(h.World.Crash.PendingBreadcrumbs, b => b.Contains("[CLT/RatePopup]:  OnRate"));
        // The busy panel is up as soon as OnRate returns, but the store link is checked a frame
        // later. The popup then stays open for a short wait and closes itself within 2.1 s, taking
        // the busy panel down with it.
        h.Step();
        Assert.Equal("https://play.google.com/store/apps/details?id=com.kestovar.mossbud", Assert.Single(opener.Opened).AbsoluteUri);
        h.StepSeconds(2.1f);
        Assert.False(p.IsActive);
        Assert.False(busy.ActiveSelf);
        Assert.Equal(1, closed);

        // Ten days is well past the normal wait, which 2.5 days satisfies in the next test, so
        // this refusal comes from the earlier rate tap.
        h.Wall.Advance(10 * 86400);
        Assert.False(p.ShowIfNeeded(null));
        AppManager.Instance!.BusyPanelShow();        // another screen's
        p.Close();                                   // not raised by this popup: left alone
        Assert.True(busy.ActiveSelf);
    }

    /// <summary>
    /// One day after a prompt is too soon, and 2.5 days (1 + 1.5) is enough.
    /// </summary>
    [Fact]
    public void Days_between_prompts_a_bad_date_and_a_resume_mid_wait()
    {
        using var h = new GameHarness();
        var p = Build(h, 60);
        Assert.True(p.ShowIfNeeded(null));
        p.Close();
        h.Wall.Advance(86400);
        Assert.False(p.ShowIfNeeded(null));
        h.Wall.Advance(86400 * 1.5);
        Assert.True(p.ShowIfNeeded(null));
        p.Close();

        // An unreadable date refuses the prompt, reports an error and is left as it stands. Once
        // the key is deleted, the popup is back to the first-prompt rule and opens.
        Prefs.SetString(RatePopup.RATING_LAST_KEY, "garbage");
        Assert.False(p.ShowIfNeeded(null));
        Assert.Equal("RatingDateParse", h.Sent().Last(e => e.name == "Error").data!["type"]);
        Assert.Equal("garbage", Prefs.GetString(RatePopup.RATING_LAST_KEY));

        Prefs.DeleteKey(RatePopup.RATING_LAST_KEY);
        Assert.True(p.ShowIfNeeded(null));
        p.OnRate();
        h.Step();
        // Pausing and resuming stands for the player's trip to the store. The return ends the wait
        // early, with no time stepped.
        h.World.SetPaused(true);
        h.World.SetPaused(false);
        Assert.False(p.IsActive);                    // closed at once on resume
    }
}

public class SocialLinksTests
{
    /// <summary>
    /// The order matters: preferences and remote values first, then the completed fetch, then the
    /// bar, and Refresh last so that it reads a ready configuration. The default of 3 presses is
    /// just above the delay of 2; a senior player also gets a birth year and the age limit.
    /// </summary>
    static SocialLinksBar Build(GameHarness h, Dictionary<string, string> remote, bool senior, int pressed = 3)
    {
        Prefs.SetInt(Mossbud.Profile.UserData.ONBOARDING_KEY, (int)Mossbud.Profile.PetOnboardingState.Done);
        Prefs.SetInt(Mossbud.Profile.UserData.GAMES_PRESS_COUNT_KEY, pressed);
        if (senior) Prefs.SetInt(Mossbud.Profile.GatePanel.BIRTH_YEAR_KEY, 1980);
        // The adult age is read once a run, so it is in the configuration from the start.
        if (senior) remote = new(remote) { ["SeniorAge"] = "18" };
        var fake = SdkTestSetup.StartClient(h, remote, senior ? new() { ["SeniorAge"] = "18" } : null);
        fake.CompleteFetch();
        h.StepUntil(() => Kestovar.SDK.FirebaseHelper.IsRemoteConfigReady, 10);
        SocialLinksBar? bar = null;
        h.Scene("Social", _ => bar = SocialLinksBarBuilder.Build(Canvas.Create("CommonUI", new Vector2(1080, 1920), 0.5f).transform));
        h.Step(2);
        bar!.Refresh();
        return bar;
    }

    /// <summary>
    /// A button's ActiveSelf stays true under a hidden bar, so both have to be checked.
    /// </summary>
    static bool Shown(SocialLinksBar b, string button) => b.IsActive && GameUtils.DeepChild(b.gameObject, button)!.ActiveSelf;

    /// <summary>
    /// Mode 0 shows the link to nobody, 1 only to players known to be adults, 2 to everyone. The
    /// YouTube button has no mode set here and must stay hidden throughout.
    /// </summary>
    [Theory]
    [InlineData("0", false, false)]
    [InlineData("1", false, false)]
    [InlineData("1", true, true)]
    [InlineData("2", false, true)]
    public void The_mode_sets_the_audience(string mode, bool senior, bool shown)
    {
        using var h = new GameHarness();
        var b = Build(h, new() { ["TikTokLinkMode"] = mode }, senior);
        Assert.Equal(shown, Shown(b, "TikTokButton"));
        Assert.False(GameUtils.DeepChild(b.gameObject, "YoutubeButton")!.ActiveSelf && b.IsActive);
    }

    /// <summary>
    /// Each case gets its own harness because the remote values and press count are fixed before
    /// the bar is built. In the first two the only enabled link is held back, and the whole bar
    /// hides with it.
    /// </summary>
    [Fact]
    public void Empty_links_press_counts_and_unsafe_links()
    {
        using (var h = new GameHarness())
        {
            var b = Build(h, new() { ["InstagramLinkMode"] = "2" }, false);
            Assert.False(b.IsActive);               // empty Instagram link
        }
        using (var h = new GameHarness())
        {
            var b = Build(h, new() { ["YoutubeLinkMode"] = "2" }, false, pressed: 2);
            Assert.False(b.IsActive);               // pressed exactly as often as the delay
        }
        using (var h = new GameHarness())
        {
            var opener = new RecordingUrlOpener();
            DeviceServices.UrlOpener = opener;
            var b = Build(h, new() { ["YoutubeLinkMode"] = "2", ["InstagramLinkMode"] = "2", ["InstagramLink"] = "file:///etc/passwd", ["TikTokLinkMode"] = "2", ["TikTokLink"] = "javascript:x" }, false);
            Assert.True(Shown(b, "YoutubeButton"));
            // Refused links and the unknown name open nothing and report nothing: the single event
            // at the end belongs to the YouTube press.
            b.PressLink("Instagram");
            b.PressLink("TikTok");
            b.PressLink("Other");
            Assert.Empty(opener.Opened);
            b.PressLink("Youtube");
            Assert.Equal(SocialLinksBar.DefaultYoutubeLink, Assert.Single(opener.Opened).AbsoluteUri);
            Assert.Equal("Youtube", Assert.Single(h.Sent(), e => e.name == "PressSocialLink").data!["type"]);
        }
    }
}
