/*
 * Checks what a finished share does to the saved counters, the daily missions and the events, and
 * how the share bridge picks its file type, clipboard text and target name. The results are read
 * back from Prefs, where mission status, mission progress and share totals are kept under their
 * own keys. A share takes two calls in order: InitShare sets the event name and texts, then
 * ShareRecording sends them and reports at once, either into the counters or to a callback passed
 * in. AppManager has a similar pair of calls that adds to the same totals.
 */
using Mossbud.App;
using Mossbud.Creator;
using Mossbud.Platform;
using Mossbud.Profile;
using ElemType = Mossbud.Slime.CreateElement.ElemType;

namespace Mossbud.Tests.Creator;

/// <summary>The share sheet bridge and the share flow's counters, missions and analytics.</summary>
public class ShareFlowTests
{
    /// <summary>
    /// The image path wins whenever it is not empty, as the last row shows with a jpg beside a
    /// webm. With no path at all the share is plain text. An image ending such as bmp falls back to
    /// image/png, and webm is sent as video/mp4.
    /// </summary>
    [Theory]
    [InlineData("", "", "text/plain")]
    [InlineData("", "/data/paintshare.jpg", "image/jpeg")]
    [InlineData("", "/data/share.png", "image/png")]
    [InlineData("", "/data/clip.gif", "image/gif")]
    [InlineData("", "/data/clip.webm", "video/mp4")]
    [InlineData("/data/picture.bmp", "", "image/png")]
    [InlineData("/data/picture.jpg", "/data/clip.webm", "image/jpeg")]
    public void The_shared_type_follows_the_first_given_files_ending(string image, string video, string type) =>
        Assert.Equal(type, NativeShare.MimeType(image, video));

    /// <summary>The main scene with the daily missions on, an age and one creation, so the share and gift missions can complete.</summary>
    static CreatorFixture WithMissions() => new(new Dictionary<string, string> { ["DailyMissionsMode"] = "1" }, _ =>
    {
        // The key holds a birth year, not an age.
        Prefs.SetInt(GatePanel.BIRTH_YEAR_KEY, 1990);
        CreatorFixture.CompletedCreations(1);
    });

    static MissionStatus Mission(MissionType t) => (MissionStatus)Prefs.GetInt(DailyMissionsManager.StatusKey(t), 0);

    [Fact]
    public void A_finished_creation_completes_the_create_mission_and_counts_a_third_of_create3()
    {
        using var f = WithMissions();
        f.UnlockAll();
        f.Open();
        f.Button(ElemType.proto, "glossy").GetComponent<Button>()!.onClick.Invoke();
        f.StepTo(SlimeCreator.State.ColorSelect);
        // "None" is a valid choice for both colour and deco, so the shortest creation still passes
        // through each state in turn.
        f.Creator.OnCreateColor(f.Button(ElemType.color, "None"));
        f.StepTo(SlimeCreator.State.ChildrenSelect);
        f.Creator.OnCreateChildren(f.Button(ElemType.deco, "None"));
        f.StepTo(SlimeCreator.State.LabelSelect);
        // Still active right before the last call, which shows that OnCreateDone completes the
        // mission and not one of the earlier choices.
        Assert.Equal(MissionStatus.Active, Mission(MissionType.Create));
        f.Creator.OnCreateDone();
        Assert.Equal(MissionStatus.Completed, Mission(MissionType.Create));
        Assert.Equal(MissionStatus.Active, Mission(MissionType.Create3));
        Assert.Equal(1, Prefs.GetInt(DailyMissionsManager.ProgressKey(MissionType.Create3), 0));
    }

    /// <summary>
    /// A cancelled share still completes the mission but adds to no counter and logs no event. The
    /// two save-to-device targets raise ShareCount only, while a bare "Save" counts as an outside
    /// share like a messenger does. The gift flag only changes which mission completes.
    /// </summary>
    [Theory]
    [InlineData("Cancel:WhatsApp", false, 0, 0, "")]
    [InlineData("AndroidGuess.SaveToDevice", false, 1, 0, "ShareTest")]
    [InlineData("iOS.savetocameraroll", false, 1, 0, "ShareTest")]
    [InlineData("Save", false, 1, 1, "ShareTest ShareTestEx")]
    [InlineData("AndroidGuess.WhatsApp", true, 1, 1, "ShareTest ShareTestEx")]
    public void A_finished_share_advances_its_mission_and_counts_unless_cancelled_and_saves_are_not_outside_shares(
        string target, bool gift, int shares, int outside, string events)
    {
        using var f = WithMissions();
        var social = SlimeLegacySocial.Instance!;
        social.InitShare("", "ShareTest", "hello", "");
        social.PostShareHandler(target, gift);

        Assert.Equal(MissionStatus.Completed, Mission(gift ? MissionType.Gift : MissionType.Share));
        Assert.Equal(MissionStatus.Active, Mission(gift ? MissionType.Share : MissionType.Gift));
        Assert.Equal((shares, outside), (Prefs.GetInt("ShareCount", 0), Prefs.GetInt("ShareExCount", 0)));
        // Joined in the order they were logged, so the plain event has to come before its Ex
        // event.
        Assert.Equal(events, string.Join(" ", f.Events().Select(e => e.name).Where(n => n is "ShareTest" or "ShareTestEx")));
        if (shares > 0) Assert.Contains("shareTarget: " + target, f.EventData("ShareTest").Single(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_share_opens_the_sheet_with_the_messenger_text_falling_back_to_the_message_and_counts_at_once()
    {
        using var f = new CreatorFixture();
        var pictures = Path.Combine(f.Game.DataDir, "pictures");
        SharingServices.PicturesFolderOverride = pictures;
        var social = SlimeLegacySocial.Instance!;
        social.InitShare("", "ShareGift", "https://gift.example/abc", "");
        Assert.Equal("", social.GetShareImagePath());

        // The messenger text was given as empty, so the message itself goes to the clipboard. With
        // no callback the share is counted within this call, and the target is logged with
        // "AndroidGuess." in front.
        social.ShareRecording("FBMessenger", null, null);
        Assert.Equal("https://gift.example/abc", f.Game.World.App.Clipboard.GetText());
        Assert.Contains(f.Game.LogSink.Lines, l => l.message.EndsWith(">>>>>> SENDING share. mimetype=text/plain, text=https://gift.example/abc, image=", StringComparison.Ordinal));
        Assert.Contains("shareTarget: AndroidGuess.FBMessenger", f.EventData("ShareGift").Single(), StringComparison.Ordinal);
        // A share of text alone must not create the pictures folder.
        Assert.False(Directory.Exists(pictures));
        Assert.Equal("The message is on the clipboard.", ToastBoard.For(f.Game.World).Active.Single().Text);

        // A caller of its own gets the report instead.
        var reports = new List<(string, bool)>();
        social.InitShare("", "ShareGift", "link", "Click here to receive my gift: link");
        social.ShareRecording("FBMessenger", social.gameObject, (t, g) => reports.Add((t, g)));
        Assert.Equal(new[] { ("AndroidGuess.FBMessenger", false) }, reports);
        Assert.Equal("Click here to receive my gift: link", f.Game.World.App.Clipboard.GetText());
        // Still 1 from the first share: the callback took the second report, so the counters were
        // left alone.
        Assert.Equal(1, Prefs.GetInt("ShareCount", 0));

        // The app shell's own flow counts into the same keys.
        AppManager.Instance!.InitShare("", "ShareApp", "words");
        AppManager.Instance.OnShareRecording("WhatsApp");
        // The first share and this one make 2 in both totals; the one reported to the callback
        // adds nothing.
        Assert.Equal((2, 2), (Prefs.GetInt("ShareCount", 0), Prefs.GetInt("ShareExCount", 0)));
    }

    [Fact]
    public void The_store_page_is_only_logged_as_its_market_address()
    {
        using var f = new CreatorFixture();
        NativeShare.OpenAppstorePage("123", "com.example.app");
        NativeShare.RateApp("123", "com.example.app");
        // Both calls log the same address, built from the second argument; the "123" does not
        // appear in it.
        Assert.Equal(2, f.Game.LogSink.Lines.Count(l => l.message.EndsWith("market://details?id=com.example.app", StringComparison.Ordinal)));
        Assert.False(NativeShare.GetSaveToPhotosAuthorization());
    }
}
