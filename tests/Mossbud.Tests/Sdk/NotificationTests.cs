/*
 * Checks how the game schedules, delivers and routes local notifications on a simulated desktop
 * clock. Most tests build a harness at a fixed noon, set up a host or remote values if they need
 * them, add the helper scene and then pause the world, because pausing is what fills the schedule.
 * Results are read back from the desktop service, the recorded host events, the log or the files
 * in the data folder. A resume empties the schedule again, so it has to be inspected while the
 * world is still paused.
 */
using System.Numerics;
using Kestovar.SDK;
using Mossbud.Platform;
using Mossbud.Quest;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Sdk;

public class NotificationTests
{
    /// <summary>
    /// Fire dates are compared with 1 March 2026, so a start at midday leaves room for local time
    /// zones to differ from UTC without changing the day.
    /// </summary>
    static readonly DateTime Noon = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Puts the helper and the objects it talks to into one scene. Hosts, remote values and the API
    /// level are set by callers beforehand, so the components find them when they start.
    /// </summary>
    static NotifHelper AddHelper(GameHarness h)
    {
        // The scene builder assigns this, so null! merely satisfies the compiler until the
        // callback has run.
        NotifHelper helper = null!;
        h.Scene("notif", _ =>
        {
            helper = new GameObject("NotifHelper").AddComponent<NotifHelper>();
            new GameObject("QuestManager").AddComponent<QuestManager>();
            new GameObject("MossbudManager").AddComponent<Mossbud.Pet.MossbudManager>();
            NotifHelper.Game = new Mossbud.Pet.PetForNotifications();
            QuestObjects.Connect();
        });
        // One frame lets the new components start before a test pauses the world or taps a
        // notification.
        h.Step();
        return helper;
    }

    /// <summary>
    /// Looks the service up on every access, because a new harness can bring a new service. The
    /// cast throws if another kind of service is installed.
    /// </summary>
    static DesktopNotificationService Desktop => (DesktopNotificationService)PlatformServices.Notifications;

    /// <summary>
    /// The hour 17.1 is a decimal fraction: 0.1 of an hour is 6 minutes, hence 17:06. The fixed
    /// seed makes the random shifts of the later reminders repeatable.
    /// </summary>
    [Fact]
    public void The_default_schedule_has_eleven_reminders_from_tomorrow_at_17_06()
    {
        using var h = new GameHarness(startUtc: Noon, seed: 7);
        var host = new FakeSdkHost();
        SdkHost.Current = host;
        var helper = AddHelper(h);
        // Going to the background triggers the scheduling, and everything below depends on it.
        h.World.SetPaused(true);

        var scheduled = Desktop.Scheduled;
        Assert.Equal(Enumerable.Range(500100, 11), helper.notificationIds);
        Assert.Equal("500100,500101,500102,500103,500104,500105,500106,500107,500108,500109,500110", h.World.Prefs.GetString("NotificationIDs"));
        Assert.Equal(11, scheduled.Count);
        var today = new DateTime(2026, 3, 1);
        // Offsets in days from the start date, in schedule order; entry i belongs to id 500100 +
        // i.
        var days = new[] { 1, 2, 4, 7, 8, 11, 16, 21, 31, 68, 102 };
        var moved = 0;
        for (int i = 0; i < 11; i++)
        {
            var n = scheduled[i].Notification;
            Assert.Equal(today.AddDays(days[i]), n.FireTime.Date);
            var at = n.FireTime.TimeOfDay;
            if (at != new TimeSpan(17, 6, 0))
            {
                // The first two reminders must keep 17:06. Later ones may be moved, but only to
                // between 7:30 and 20:30.
                Assert.True(i >= 2, $"reminder {i} left the configured hour");
                Assert.InRange(at, TimeSpan.FromHours(7.5), TimeSpan.FromHours(20.5));
                moved++;
            }
            Assert.Equal("small_icon", n.SmallIcon);
            // The intent data is a JSON list of three texts that starts with the id and ends with
            // an empty one. For i = 0 it begins {"list":["500100"," and a tap can be traced back
            // to its reminder through that id.
            Assert.StartsWith("{\"list\":[\"" + (500100 + i) + "\",\"", n.IntentData);
            Assert.EndsWith("\",\"\"]}", n.IntentData);
        }
        // Nine reminders may move, so 1 to 8 means that some did move and at least one kept the
        // configured hour.
        Assert.InRange(moved, 1, 8);
        Assert.True(File.Exists(Path.Combine(h.DataDir, "notifications.json")));
        var pause = Assert.Single(host.Events, e => e.name == "Pause");
        Assert.Equal(11, pause.data!["Notifications"]);
        Assert.Equal("Play", pause.data["appState"]);
        Assert.Equal(true, pause.data["notificationsEnabled"]);

        // Returning to the game withdraws the pending reminders, so a player who is already back
        // is not reminded.
        h.World.SetPaused(false);
        Assert.Empty(Desktop.Scheduled);
    }

    /// <summary>
    /// The fire day is the listed number plus one: "5" gives 6 March + 1 = 7 March, which is offset
    /// 6, and "0" gives tomorrow. The hour is split the same way, so 9.5 becomes 9:30.
    /// </summary>
    [Theory]
    [InlineData("5", "17.1", 6, 17, 6)]
    [InlineData("0", "9.5", 1, 9, 30)]
    public void The_day_list_and_the_hour_come_from_remote_configuration(string daysText, string hour, int day, int hh, int mm)
    {
        using var h = new GameHarness(startUtc: Noon);
        SdkTestSetup.StartWithValues(h, new() { ["GachaNotificationsDays"] = daysText, ["GachaNotificationHour"] = hour });
        AddHelper(h);
        h.World.SetPaused(true);
        var n = Assert.Single(Desktop.Scheduled).Notification;
        Assert.Equal(new DateTime(2026, 3, 1).AddDays(day).AddHours(hh).AddMinutes(mm), n.FireTime);
    }

    /// <summary>
    /// The forced notification has the id 500099, just below the regular range, and fires five
    /// seconds after the pause. Scheduling clears the flag, so the next pause does not force
    /// another.
    /// </summary>
    [Fact]
    public void An_empty_day_list_schedules_only_the_forced_notification()
    {
        using var h = new GameHarness(startUtc: Noon);
        SdkTestSetup.StartWithValues(h, new() { ["GachaNotificationsDays"] = "" });
        var helper = AddHelper(h);
        NotifHelper.forceNotificationNow = true;
        h.World.SetPaused(true);
        Assert.Equal(new[] { 500099 }, helper.notificationIds);
        Assert.Equal(Noon.AddSeconds(5), Assert.Single(Desktop.Scheduled).Notification.FireTime.ToUniversalTime(), TimeSpan.FromSeconds(0.2));
        Assert.False(NotifHelper.forceNotificationNow);
    }

    [Fact]
    public void A_due_notification_shows_as_a_toast_and_a_tap_before_ready_is_routed_once_after_it()
    {
        using var h = new GameHarness(startUtc: Noon);
        // The host has to report not ready from the beginning, otherwise the tap would be routed
        // at once and the caching would go untested.
        var host = new FakeSdkHost { IsAppReady = false };
        SdkHost.Current = host;
        var helper = AddHelper(h);
        NotifHelper.forceNotificationNow = true;
        h.World.SetPaused(true);
        // Six seconds carry the clock past the five-second delay while the world stays paused.
        h.StepSeconds(6);
        var board = ToastBoard.For(h.World);
        var toast = Assert.Single(board.Active);
        Assert.Contains("!!!", toast.Title);

        // The toast's position depends on the screen size, so the tap point is computed from the
        // current one.
        var r = board.RectOf(0, h.World.Screen.Width, h.World.Screen.Height);
        h.Press(r.Center.X, r.Center.Y);
        h.Step();
        h.Release();
        h.World.SetPaused(false);
        h.Step(5);
        // Until the app is ready the id waits in cachedID and no click event is sent.
        Assert.Equal("500099", helper.cachedID);
        Assert.DoesNotContain(host.Events, e => e.name == "LocalNotifClick");
        Assert.Empty(board.Active);

        host.IsAppReady = true;
        h.Step(3);
        var click = Assert.Single(host.Events, e => e.name == "LocalNotifClick");
        Assert.Equal("500099", click.data!["id"]);
        // Clearing the cached id is what stops later frames from routing the same tap again.
        Assert.Equal("", helper.cachedID);
        Assert.DoesNotContain(h.Errors, e => e.Contains("unknown id"));
    }

    /// <summary>
    /// "abc" cannot be read as a number, so the log shows -1. The intent "energy" still reaches the
    /// quest code, which means routing does not depend on a known id.
    /// </summary>
    [Fact]
    public void An_energy_tap_reaches_the_quest_mode_once_and_an_unknown_id_is_logged_but_routed()
    {
        using var h = new GameHarness(startUtc: Noon);
        var helper = AddHelper(h);
        helper.HandleClickedNotification("abc", "energy", "");
        Assert.Contains(h.Errors, e => e.Contains("Received Notification with unknown id: -1"));
        h.Step(3);
        // The quest started its newest level from the notification once (this scene has no levels, so it stays closed).
        Assert.Equal(QuestStartSource.Notification, QuestManager.Instance!.lastQuestStartSource);
        // A second start would log this error twice, so the single entry proves that the tap was
        // used once.
        Assert.Single(h.Errors, e => e.Contains("No quest levels to play"));
    }

    [Fact]
    public void Notifications_that_came_while_the_game_was_closed_are_listed_at_the_next_start()
    {
        // Both runs must share one folder, because the schedule passes from one to the other
        // through its file. The random name keeps parallel tests apart.
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var h = new GameHarness(startUtc: Noon, dataDir: dir))
            {
                AddHelper(h);
                // Quitting stores the schedule just as a pause does; no pause is needed here.
                h.World.Quit();
            }
            using (var h = new GameHarness(startUtc: Noon.AddDays(3), dataDir: dir))
            {
                AddHelper(h);
                var listed = h.LogSink.Lines.Where(l => l.message.Contains("Notification while the game was closed")).ToList();
                // At noon on 4 March the reminders for days 1 and 2 are past, while the third is
                // due on day 4. The two past ones are listed and shown as toasts, and the pending
                // rest is dropped.
                Assert.Equal(2, listed.Count);
                Assert.Equal(2, ToastBoard.For(h.World).Active.Count);
                Assert.Empty(Desktop.Scheduled);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Registration happens when the configured stage equals the requested one. "Disabled" matches
    /// neither, and the unknown word "Sometimes" logs an error and behaves like TabChange.
    /// </summary>
    [Theory]
    [InlineData("TabChange", RequestStage.GateClose, false)]
    [InlineData("TabChange", RequestStage.TabChange, true)]
    [InlineData("GateClose", RequestStage.GateClose, true)]
    [InlineData("Disabled", RequestStage.TabChange, false)]
    [InlineData("Sometimes", RequestStage.TabChange, true)]
    public void The_configured_stage_decides_when_notifications_register(string configured, RequestStage stage, bool registers)
    {
        using var h = new GameHarness();
        SdkTestSetup.StartWithValues(h, new() { ["NotificationRequestStage"] = configured });
        AddHelper(h);
        // The return value is false in every row, even where registration succeeds, so it must not
        // be read as a sign of success.
        Assert.False(NotifHelper.RequestAllPermissionsForStage(stage));
        Assert.Equal(registers, NotifHelper.IsNotificationRegistered());
        Assert.Equal(configured == "Sometimes", h.Errors.Any(e => e.Contains("Unsupported NotificationRequestStage: Sometimes")));
    }

    [Fact]
    public void Without_emoji_support_the_texts_carry_no_trailing_blank()
    {
        using var h = new GameHarness();
        Desktop.ApiLevel = 23;
        var helper = AddHelper(h);
        // The text is picked at random, so twenty draws give unsuitable texts a fair chance to
        // turn up.
        for (int i = 0; i < 20; i++)
        {
            var (_, text, _, _) = helper.RandomPetNotification();
            Assert.False(text.EndsWith(' '), text);
            // Emoji beyond the basic plane are stored as surrogate pairs in .NET strings, so a
            // lone surrogate test finds them.
            Assert.DoesNotContain(text, c => char.IsSurrogate(c));
        }
    }

    [Fact]
    public void A_cancel_writes_the_schedule_only_when_it_changes_it_or_the_file_is_unreadable()
    {
        using var h = new GameHarness(startUtc: Noon);
        var file = Path.Combine(h.DataDir, DesktopNotificationService.FileName);
        Desktop.CancelAll();
        Assert.False(File.Exists(file), "nothing was scheduled");

        Desktop.RegisterChannel(new NotificationChannel("c", "C", ""));
        // A pending entry is needed so that the following cancel has something to remove and
        // therefore writes the file.
        Desktop.SendNotification(new LocalNotification { Title = "t", Text = "x", FireTime = Noon.AddDays(1) }, "c");
        Desktop.CancelAll();
        Assert.DoesNotContain("\"title\"", File.ReadAllText(file));
        var written = File.GetLastWriteTimeUtc(file);
        // Setting the time back makes a rewrite visible even if it would fall within the same tick
        // of the file clock.
        File.SetLastWriteTimeUtc(file, written.AddMinutes(-5));
        Desktop.CancelAll();
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(file));

        // A damaged file is rewritten by the next cancel, even with nothing to cancel.
        File.WriteAllText(file, "{ not json");
        // A second service on the same path has to meet the damaged content itself, since the
        // first one still holds its own state.
        var again = new DesktopNotificationService(h.World, file);
        again.CancelAll();
        Assert.Contains("\"scheduled\": []", File.ReadAllText(file));
    }
}
