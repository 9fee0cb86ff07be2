/*
 * Checks the developer overlay, its menu and the star rating panel by building their UI on a 1080
 * by 1920 canvas and calling their methods directly. Build creates the overlay and the menu and
 * steps two frames. Whether the overlay then shows depends on what the test prepared: remote
 * values that list the device, a marker file in the data directory, or neither. Outcomes are read
 * from active states, texts, preferences and captured events. The rating test builds its own
 * scene, with a slime and an economy that decide whether the panel is due.
 */
using System.Numerics;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Scenes;
using Mossbud.Tests.Sdk;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Shell;

public class DebugToolsTests
{
    static DebugPanel Build(GameHarness h)
    {
        DebugPanel? p = null;
        h.Scene("Debug", _ =>
        {
            var canvas = Canvas.Create("CommonUI", new Vector2(1080, 1920), 0.5f);
            p = DebugUiBuilder.Build(canvas.transform);
            DebugUiBuilder.BuildMenu(canvas.transform);
        });
        h.Step(2);
        return p!;
    }

    [Fact]
    public void The_overlay_shows_on_a_listed_device_or_with_the_marker_file_only()
    {
        using (var h = new GameHarness())
        {
            // The device is in the list, but the values arrive only with CompleteFetch, so the
            // overlay must stay hidden until then and appear without being rebuilt.
            var fake = SdkTestSetup.StartClient(h, new() { ["DebugDevices"] = "someone-else," + DeviceServices.UniqueIdentifier });
            var p = Build(h);
            Assert.False(p.IsActive);
            fake.CompleteFetch();
            h.StepUntil(() => FirebaseHelper.IsRemoteConfigReady, 10);
            Assert.True(p.IsActive);
        }
        using (var h = new GameHarness())
        {
            // The marker is written empty: its presence alone turns the overlay on.
            File.WriteAllText(Path.Combine(h.DataDir, DebugPanel.MarkerFileName), "");
            Assert.True(Build(h).IsActive);
        }
        using (var h = new GameHarness())
        {
            // A list with empty entries matches no install.
            SdkTestSetup.StartWithValues(h, new() { ["DebugDevices"] = ",," });
            Assert.False(Build(h).IsActive);
        }
    }

    [Fact]
    public void The_overlays_hide_is_undone_by_its_key_and_the_menu_keeps_every_button_on_a_phones_screen()
    {
        using var h = new GameHarness();
        File.WriteAllText(Path.Combine(h.DataDir, DebugPanel.MarkerFileName), "");
        var p = Build(h);
        Assert.True(p.IsActive);
        p.OnSwipeUp();
        Assert.False(p.IsActive);
        p.OnRemoteConfig();
        Assert.False(p.IsActive); // a configuration update keeps it hidden
        // Only the explicit call brings the overlay back after a swipe.
        p.ShowAgain();
        Assert.True(p.IsActive);

        var menu = DebugMenuScreen.Instance!;
        menu.Show();
        h.Step();
        var corners = new Vector3[4];
        // Passing true includes inactive buttons, so those on pages not currently open are
        // measured as well.
        var buttons = menu.GetComponentsInChildren<Button>(true).Where(b => b.gameObject.Name != "Veil").ToList();
        // Guards the loop below, which would pass without checking anything if the search found no
        // buttons.
        Assert.True(buttons.Count >= 25);
        foreach (var b in buttons)
        {
            ((RectTransform)b.transform).GetWorldCorners(corners);
            // Corners 0 and 1 give the button's vertical extent, corners 0 and 2 its horizontal
            // one, each held against the canvas size.
            Assert.InRange(corners[0].Y, 0f, 1920f);
            Assert.InRange(corners[1].Y, 0f, 1920f);
            Assert.InRange(corners[0].X, 0f, 1080f);
            Assert.InRange(corners[2].X, 0f, 1080f);
        }
    }

    [Fact]
    public void Alerts_pile_up_and_keep_the_overlay_shown()
    {
        using var h = new GameHarness();
        var p = Build(h);
        Assert.False(p.IsActive);
        // Neither marker nor device list is present, so the alert alone has to bring the overlay
        // up.
        DebugPanel.ShowDevAlert("A");
        DebugPanel.ShowDevAlert("B");
        Assert.True(p.IsActive);
        var alert = GameUtils.DeepChild(p.gameObject, "DebugAlert")!;
        Assert.True(alert.ActiveSelf);
        Assert.Equal("ALERT: A, B", alert.GetComponentInChildren<Text>()!.text);
        // Hiding has no effect while alerts are standing, so a warning cannot be dismissed
        // unnoticed.
        p.Show(false);
        Assert.True(p.IsActive);
    }

    [Fact]
    public void The_ad_line_clears_five_seconds_after_the_latest_change()
    {
        using var h = new GameHarness(fps: 10);
        File.WriteAllText(Path.Combine(h.DataDir, DebugPanel.MarkerFileName), "");
        var p = Build(h);
        // The line is made of the flow and the reason; the AdNotReady event below has no reason
        // and shows Not Ready instead.
        DebugPanel.ShowAdText("AdNotAllowed", new Dictionary<string, object> { ["flow"] = "Chest", ["reason"] = "Cooldown" });
        Assert.Equal("Chest : Cooldown", p.AdText!.text);
        h.StepSeconds(3f);
        DebugPanel.ShowAdText("AdNotReady", new Dictionary<string, object> { ["flow"] = "Energy" });
        Assert.Equal("Energy : Not Ready", p.AdText.text);
        // Now six seconds after the first text but three after the second. A timer left running
        // from the first would have cleared the line at five.
        h.StepSeconds(3f);
        Assert.Equal("Energy : Not Ready", p.AdText.text);
        // Reaches 5.5 seconds after the second text, past its own five, so the default line
        // returns.
        h.StepSeconds(2.5f);
        Assert.Equal("Ad Flow Debug", p.AdText.text);
    }

    [Fact]
    public void The_remote_page_lists_only_set_test_groups_and_the_menu_changes_coins_and_days()
    {
        using var h = new GameHarness();
        SdkTestSetup.StartWithValues(h, new() { ["TestGroup2"] = "7" });
        var p = Build(h);
        p.SetRemoteConfigInfo();
        var lines = p.LastRemoteConfigInfo.Split('\n');
        // One heading plus the one group that has a value; groups without one take no line.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("RC updated: ", lines[0]);
        Assert.Equal("TestGroup2 = 7", lines[1]);

        var menu = DebugMenuScreen.Instance!;
        Assert.False(menu.gameObject.ActiveSelf);
        menu.Show();
        Assert.Equal("+day (0)", menu.PlusDaysText!.text);
        menu.AddDay();
        Assert.Equal("+day (1)", menu.PlusDaysText.text);
        // Stored before UserData is created, so that it starts from 500 coins.
        Prefs.SetInt(Mossbud.Profile.UserData.COINS_KEY, 500);
        h.Scene("Profile", _ => new GameObject("UserData").AddComponent<Mossbud.Profile.UserData>());
        h.Step();
        menu.LessMoney();
        // The fallback of -1 tells a stored 0 apart from a missing key.
        Assert.Equal(0, Prefs.GetInt(Mossbud.Profile.UserData.COINS_KEY, -1));
        menu.ForceNotification();
        Assert.True(NotifHelper.forceNotificationNow);
        Assert.Equal("", DebugFileDialog.OpenDialog(DebugFileDialog.OpenDialogType.Image));
    }
}

public class StarRatingTests
{
    [Fact]
    public void The_star_panel_opens_only_when_due_and_routes_by_the_rate()
    {
        using var h = new GameHarness();
        var opener = new RecordingUrlOpener();
        // Records addresses instead of opening them, so the test can count them without starting a
        // browser.
        DeviceServices.UrlOpener = opener;
        RatingManager? m = null;
        Mossbud.Profile.Economics? economy = null;
        h.Scene("Stars", _ =>
        {
            var canvas = Canvas.Create("CommonUI", new Vector2(1080, 1920), 0.5f);
            var panel = StarRatingUiBuilder.Build(canvas.transform);
            var slime = Mossbud.Slime.SlimeObjects.Build();
            slime.slimeName = "Mint";
            // The manager needs uiRoot to reach the panel built above, so it is set in the
            // AddComponent callback, before the first frame.
            m = slime.gameObject.AddComponent<RatingManager>(r => r.uiRoot = canvas.transform);
            economy = new GameObject("Economics").AddComponent<Mossbud.Profile.Economics>();
        });
        h.Step(2);
        Assert.False(m!.RatePanel!.ActiveSelf);
        Assert.Equal(5, m.stars.Count);
        // A first run two days ago is not enough by itself: the panel becomes due only after
        // slimeMoveTime is raised to 200.
        GameUtils.SetPrefsDate("FirstRunTime", Time.UtcNow.AddDays(-2));
        Assert.False(RatingManager.CheckCanOpenRateUsPanel());     // the slime was hardly played with
        economy!.slimeMoveTime = 200f;
        Assert.True(RatingManager.CheckCanOpenRateUsPanel());
        m.HandleRating();
        Assert.True(m.RatePanel.ActiveSelf);
        // No star has been chosen yet, so there is nothing to confirm.
        Assert.False(m.RateDoneButton!.interactable);

        m.SetRateResult(5);
        // A rate of 5 lights the fifth star by giving it the highlight colour as its normal one.
        Assert.Equal(m.stars[0].highlightedColor, m.stars[4].normalColor);
        m.OnRateDone();
        // The high rate is checked after 2.1 seconds of game time, by when the link has been
        // opened and the thanks panel is up; the low rate below needs a single frame.
        h.StepSeconds(2.1f);
        Assert.Single(opener.Opened);
        Assert.True(m.RateThanksPanel!.ActiveSelf);
        var rate = Assert.Single(h.Sent(), e => e.name == "Rate");
        Assert.Equal("Mint", rate.data!["slime"]);
        Assert.Equal(5, Prefs.GetInt("Rating", 0));
        // The stored rating keeps the panel from being offered again, although the time and play
        // conditions still hold.
        Assert.False(RatingManager.CheckCanOpenRateUsPanel());

        // A low rate leads to the feedback panel instead of the thanks panel.
        m.SetRateResult(2);
        m.OnRateDone();
        h.Step();
        Assert.True(m.RateFeedbackPanel!.ActiveSelf);
        // Text of spaces alone counts as no feedback, so no event is sent.
        m.FeedbackInput!.text = "   ";
        m.OnRateFeedback();
        Assert.DoesNotContain(h.Sent(), e => e.name == "Feedback");
    }
}
