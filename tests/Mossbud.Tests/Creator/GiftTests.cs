/*
 * Follows a gift link from both ends: GiftLink builds and checks its parts, GiftCreator wraps the
 * player's slime and waits for a short link, and GiftReceiver reads a delivered link, saves the
 * slime and pays for it. On the receiving side DynamicLinks.Deliver checks the versions and
 * colours and raises the screen, OpenGift loads and saves the slime data, and OnOpenCan opens the
 * jar and pays. A failure in the first step leaves the receiver inactive, while bad slime data
 * shows up in the second. ShareString and Link make the links, and FakeLinks stands in for the
 * short-link service, so a test decides when and how a request ends.
 */
using System.IO.Compression;
using Mossbud.App;
using Mossbud.Creator;
using Mossbud.Gallery;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Tests.Creator;

/// <summary>Gift links: the link's form, wrapping and sending, receiving (also hostile links) and the tip.</summary>
public class GiftTests
{
    // ------------------------------------------------------------------ the link

    [Fact]
    public void The_link_carries_its_keys_in_order_with_the_label_and_colours_encoded()
    {
        // The version bytes are joined with dots, é becomes its two UTF-8 bytes C3 A9, and a green
        // of 0.4 is 102 of 255, hex 66. The slime data comes last.
        var q = GiftLink.Query(new byte[] { 3, 7, 0 }, "Ma Gelée", new Color(1, 0, 0, 1), new Color(0, 0.4f, 1, 1), "abc-_");
        Assert.Equal("v=3.7.0&imv=2.80&t=gift&l=Ma%20Gel%C3%A9e&cb=FF0000&cr=0066FF&d=abc-_", q);
        // An empty label keeps its key with nothing after the equals sign.
        Assert.StartsWith("v=3.7.0&imv=2.80&t=gift&l=&cb=", GiftLink.Query(SlimeStorage.currentVersion, "", Color.White, Color.Black, "x"), StringComparison.Ordinal);
        Assert.Equal("a%20b%26c%3Dd%25", GiftLink.Escape("a b&c=d%"));
    }

    /// <summary>
    /// What arrives is not always what was sent: a plus comes out as a space, and an emoji is
    /// dropped while the spaces on both sides of it stay, which leaves two in a row.
    /// </summary>
    [Theory]
    [InlineData("Ma Gelée", "Ma Gelée")]
    [InlineData("a & b = 100%", "a & b = 100%")]
    [InlineData("سلايم جميل", "سلايم جميل")]
    [InlineData("one+two", "one two")]
    [InlineData("happy 😀 slime", "happy  slime")]
    public void Labels_round_trip_through_the_receiver(string label, string arrives)
    {
        var link = "https://x.example/slime?" + GiftLink.Query(SlimeStorage.currentVersion, label, Color.White, Color.White, "d");
        var query = GameUtils.GetUriQueryParams(link);
        Assert.Equal(arrives, SlimeCreator.NormalizeLabel(query["l"], SlimeCreator.DefaultLabelCharLimit));
    }

    /// <summary>
    /// The parts are compared as numbers, so 2.100 is newer than 2.80 because 100 is above 80,
    /// though as text or as a decimal it would be smaller. An equal version is not newer.
    /// </summary>
    [Theory]
    [InlineData("2.80", "3.7.0", false)]
    [InlineData("3.7.0", "3.7.0", false)]
    [InlineData("3.7.1", "3.7.0", true)]
    [InlineData("2.100", "2.80", true)]
    [InlineData("4.0", "3.7.0", true)]
    public void The_app_version_gate_compares_versions(string imv, string app, bool newer) =>
        Assert.Equal(newer, GiftLink.NeedsNewerApp(imv, app));

    /// <summary>
    /// Uuid and jar name become parts of the saved file's name, where $ and @ mark off the fields
    /// and a slash would change the folder. Letters, digits, hyphen and underscore pass; an empty
    /// token does not.
    /// </summary>
    [Theory]
    [InlineData("9f1a2b3c", true)]
    [InlineData("a-b_C9", true)]
    [InlineData("../../evil", false)]
    [InlineData("a/b", false)]
    [InlineData("a$b", false)]
    [InlineData("a@b", false)]
    [InlineData("", false)]
    public void Uuids_and_jar_names_must_be_plain_tokens(string token, bool plain) => Assert.Equal(plain, GiftLink.IsPlainToken(token));

    // ------------------------------------------------------------------ fixtures

    sealed class FakeLinks : IGiftLinkService
    {
        public bool IsReachable { get; init; } = true;
        public readonly List<GiftLinkRequest> Requests = new();
        /// <summary>
        /// Returns an unfinished request and keeps it in Requests. The test ends it by setting
        /// status with shortLink or errors, then steps frames so the creator notices.
        /// </summary>
        public GiftLinkRequest Request(string longLink, IReadOnlyDictionary<string, string> parameters)
        {
            var r = new GiftLinkRequest();
            Requests.Add(r);
            return r;
        }
    }

    /// <summary>A share string of a built-in slime with another uuid, jar and texture hue.</summary>
    static string ShareString(string uuid = "9f1a2b3c", string canister = "dc")
    {
        // Uses the game's storage, so a GameHarness or a CreatorFixture must be alive when this is
        // called.
        var data = SlimeStorage.GetSlimeData("galaxy_night");
        data.slimeUUID = "9f1a2b3c";
        data.canisterID = "dc";
        var bytes = SlimeStorage.ToFileBytes(data);
        // A hostile sender writes what this game's writer refuses: the texts patched in the file.
        Patch(bytes, "9f1a2b3c", uuid);
        // The control character in front is part of the search, so a "dc" without it is passed
        // over. The jar name given must be two characters long, and the uuid eight, because Patch
        // cannot change lengths.
        Patch(bytes, "\u0002dc", "\u0002" + canister);
        return SlimeStorage.ToShareString(bytes);
    }

    /// <summary>
    /// Overwrites the first match in place. Both texts must have the same number of bytes, or
    /// everything behind them in the file would shift. Equal texts return at once, which is what
    /// the default arguments of ShareString do.
    /// </summary>
    static void Patch(byte[] bytes, string from, string to)
    {
        if (from == to) return;
        var a = System.Text.Encoding.ASCII.GetBytes(from);
        var b = System.Text.Encoding.ASCII.GetBytes(to);
        Assert.Equal(a.Length, b.Length);
        int at = bytes.AsSpan().IndexOf(a);
        Assert.True(at >= 0, "no " + from + " in the file");
        b.CopyTo(bytes, at);
    }

    /// <summary>
    /// Puts its arguments into the link as they are, without encoding, so a test can pass broken
    /// values; a label must already be escaped.
    /// </summary>
    static string Link(string d, string v = "3.7.0", string imv = "2.80", string label = "Ma%20Gel%C3%A9e", string cb = "FF4F7B", string cr = "FFD23F") =>
        "https://gift.mossbud.example/slime?v=" + v + "&imv=" + imv + "&t=gift&l=" + label + "&cb=" + cb + "&cr=" + cr + "&d=" + d;

    static GiftReceiver Receiver => GiftReceiver.Instance!;

    /// <summary>
    /// A missing folder counts as no files, because Directory.GetFiles would throw before the first
    /// gift is saved.
    /// </summary>
    static string[] GiftFiles(CreatorFixture f) =>
        Directory.Exists(Path.Combine(f.Game.DataDir, "Slimes")) ? Directory.GetFiles(Path.Combine(f.Game.DataDir, "Slimes")) : Array.Empty<string>();

    static void OpenGift(CreatorFixture f)
    {
        Receiver.OnOpenGiftClick();
        // Ends either when the box panel opens or when the receiver gives up. Without the second
        // condition a gift that fails to load would run to the limit of 120.
        f.Game.StepUntil(() => GameUtils.FindDeepChild(Receiver.MainPanel!.transform, "OpenBoxPanel")!.gameObject.ActiveSelf || !Receiver.IsActive, 120);
    }

    // ------------------------------------------------------------------ receiving

    [Fact]
    public void A_gift_link_opens_saves_one_gift_file_and_pays_once_even_after_it_was_deleted()
    {
        using var f = new CreatorFixture();
        var link = Link(ShareString());
        DynamicLinks.Deliver(link);
        Assert.True(Receiver.IsActive);
        var box = GameUtils.DeepChild<UiImage>(Receiver.MainPanel!.transform, "BoxImageTop")!;
        Assert.Equal(Palette.Hex("#FF4F7B"), box.color);
        int credits = Economics.Instance!.Credits;

        OpenGift(f);
        var file = Assert.Single(GiftFiles(f));
        // The file name carries the uuid and the jar name from the slime data.
        Assert.Contains("$9f1a2b3c$0$0$dc@", Path.GetFileName(file), StringComparison.Ordinal);
        Assert.Single(f.EventData("GiftRecieve"));
        Receiver.OnOpenCan();
        // The second opening of the same jar must not pay again, so the total rises by 400 once.
        Receiver.OnOpenCan();
        Assert.Equal(credits + 400, Economics.Instance.Credits);
        Assert.Equal("Ma Gelée", f.Slime.displayLabel);
        Receiver.OnClose();
        f.Game.Step(5);

        // Deleted, then the same gift under another link text: saved again, nothing paid.
        File.Delete(file);
        // Rebuilds the gallery after the deletion; a uuid still listed there would count as
        // already owned and the gift would not be saved again.
        SlimeGalleryBasic.Instance!.CreateSlimeList();
        // The extra key gives a different link text with the same slime, so it is not dismissed as
        // a link already read. That nothing is paid shows that the payment is remembered apart
        // from the file.
        DynamicLinks.Deliver(link + "&x=1");
        OpenGift(f);
        Assert.Single(GiftFiles(f));
        Receiver.OnOpenCan();
        Assert.Equal(credits + 400, Economics.Instance.Credits);
    }

    [Fact]
    public void A_gift_saved_whose_jar_never_opened_is_paid_once_on_its_link_again()
    {
        using var f = new CreatorFixture();
        var link = Link(ShareString());
        int credits = Economics.Instance!.Credits;
        DynamicLinks.Deliver(link);
        OpenGift(f);
        Receiver.OnClose(); // the jar never opened: nothing paid yet
        f.Game.Step(5);
        Assert.Equal(credits, Economics.Instance.Credits);

        DynamicLinks.Deliver(link + "&x=1");
        OpenGift(f);
        // The payment still owed arrives while the gift opens, before any OnOpenCan. The third
        // link then opens its jar too and adds nothing.
        Assert.Equal(credits + 400, Economics.Instance.Credits);
        DynamicLinks.Deliver(link + "&x=2");
        OpenGift(f);
        Receiver.OnOpenCan();
        Assert.Equal(credits + 400, Economics.Instance.Credits);
        Assert.Single(GiftFiles(f));
    }

    [Fact]
    public void A_gift_saved_in_a_run_killed_before_the_jar_opened_is_paid_once_at_the_next_start()
    {
        var snapshot = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        string link;
        int credits;
        using (var f = new CreatorFixture())
        {
            link = Link(ShareString());
            credits = Economics.Instance!.Credits;
            DynamicLinks.Deliver(link);
            OpenGift(f);
            // killed here: the data folder as the disk holds it, before any later write
            CopyFolder(f.Game.DataDir, snapshot);
        }
        // Starts on the copied folder as a next run would. The payment still owed is made during
        // start-up, before any link is delivered.
        using (var again = new CreatorFixture(dataDir: snapshot))
        {
            Assert.Single(GiftFiles(again));
            Assert.Equal(credits + 400, Economics.Instance!.Credits);
            DynamicLinks.Deliver(link);
            OpenGift(again);
            Receiver.OnOpenCan();
            Assert.Equal(credits + 400, Economics.Instance.Credits);
        }
        // A further start on the same folder must not pay again, so the payment made in the run
        // before has to be stored there.
        using (var third = new CreatorFixture(dataDir: snapshot))
            Assert.Equal(credits + 400, Economics.Instance!.Credits);
        Directory.Delete(snapshot, true);
    }

    /// <summary>
    /// Creates the subfolders before the files, since File.Copy does not create folders. The target
    /// must not hold the files yet, because the copy does not overwrite.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Covers a source without subfolders, for which the loop above creates nothing.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    [Fact]
    public void One_link_three_times_is_read_once_and_reported_again_once_and_a_known_uuid_is_never_saved_twice()
    {
        using var f = new CreatorFixture();
        var d = ShareString();
        var link = Link(d);
        DynamicLinks.Deliver(link);
        OpenGift(f);
        Receiver.OnClose();
        f.Game.Step(5);
        DynamicLinks.Deliver(link);
        DynamicLinks.Deliver(link);
        // The link has now come three times: the first was opened, and the two repeats give one
        // event between them.
        Assert.Single(f.EventData("GiftRecieveAgain"));

        // The same slime under another link text: the gallery already holds its uuid.
        DynamicLinks.Deliver(Link(d, label: "Other"));
        OpenGift(f);
        Assert.Single(GiftFiles(f));
        // The changed label makes this a new link, so it is read and opened, but its known uuid
        // adds a second report and no second file.
        Assert.Equal(2, f.EventData("GiftRecieveAgain").Count);
    }

    /// <summary>
    /// The rows sit on the limits: 2.1.0 is the oldest slime version that opens and 2.0.9 is
    /// refused, while 3.7.1 asks for an update. An app version equal to 3.7.0 still opens. A colour
    /// needs six hex digits, and a version that is not made of numbers is refused.
    /// </summary>
    [Theory]
    [InlineData("2.1.0", "2.80", "FF0000", "open")]
    [InlineData("2.0.9", "2.80", "FF0000", "unable")]
    [InlineData("3.7.1", "2.80", "FF0000", "update")]
    [InlineData("3.7.0", "3.7.0", "FF0000", "open")]
    [InlineData("3.7.0", "9.0", "FF0000", "update")]
    [InlineData("3.7.0", "2.80", "GG0000", "unable")]
    [InlineData("3.7.0", "2.80", "FF00", "unable")]
    [InlineData("3.7.0", "x.y", "FF0000", "unable")]
    [InlineData("three", "2.80", "FF0000", "unable")]
    public void The_receive_table(string v, string imv, string cb, string outcome)
    {
        using var f = new CreatorFixture();
        // "abc" is no real slime, yet the gift screen can open, because the slime data is not read
        // until the player opens the gift.
        DynamicLinks.Deliver(Link("abc", v, imv, cb: cb));
        Assert.Equal(outcome == "open", Receiver.IsActive);
        // An update row expects neither an active receiver nor this warning, which sets it apart
        // from the other two outcomes.
        Assert.Equal(outcome == "unable", f.Game.Warnings.Any(w => w.Contains("Error opening gift: ", StringComparison.Ordinal)));
        if (v == "2.0.9") Assert.Contains(f.Game.Warnings, w => w.Contains("Invalid version: 2.0.9", StringComparison.Ordinal));
        Assert.Empty(GiftFiles(f));
    }

    [Fact]
    public void A_link_missing_a_key_or_over_64_KiB_takes_the_unable_path()
    {
        using var f = new CreatorFixture();
        // This link has no imv and no cb; the next one has all its keys but carries 1 MiB of data.
        DynamicLinks.Deliver("https://gift.mossbud.example/slime?v=3.7.0&t=gift&l=x&cr=FFFFFF&d=abc");
        Assert.False(Receiver.IsActive);
        DynamicLinks.Deliver(Link(new string('A', 1024 * 1024)));
        Assert.False(Receiver.IsActive);
        Assert.Equal(2, f.Game.Warnings.Count(w => w.Contains("Error opening gift: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Gives a description and the slime data for each case. Four of the data values are keywords
    /// that the test swaps for a patched share string once its fixture runs; the others are used as
    /// they are. The mutated one changes the character at index 40 to A, or to B if it is A
    /// already, so it always differs.
    /// </summary>
    public static TheoryData<string, string> HostileGifts()
    {
        var good = ShareStringOutsideWorld();
        var bomb = Bomb();
        return new TheoryData<string, string>
        {
            { "uuid ../../evil", "uuid" },
            { "canister a/b", "canister" },
            { "uuid with $", "uuid$" },
            { "canister with @", "canister@" },
            { "inflate bomb", bomb },
            { "truncated", good[..(good.Length / 2)] },
            { "mutated", good[..40] + (good[40] == 'A' ? 'B' : 'A') + good[41..] },
            { "not base64", "%%%%" },
            { "empty", "" },
        };
    }

    /// <summary>
    /// The test data is collected with no fixture running, so this starts a harness for the storage
    /// and closes it again.
    /// </summary>
    static string ShareStringOutsideWorld()
    {
        using var g = new Support.GameHarness();
        return ShareString();
    }

    /// <summary>
    /// Packs 16 MiB of zeros into a small text, so the length of the link alone does not give away
    /// how much it unpacks to.
    /// </summary>
    static string Bomb()
    {
        using var ms = new MemoryStream();
        // The inner using ends before ToArray, because the stream writes its last compressed bytes
        // when it is disposed.
        using (var z = new DeflateStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(new byte[16 * 1024 * 1024]);
        return GameUtils.Base64UriSafeEncode(ms.ToArray());
    }

    [Theory]
    [MemberData(nameof(HostileGifts))]
    public void A_hostile_gift_writes_nothing_and_ends_on_the_unable_path(string what, string d)
    {
        using var f = new CreatorFixture();
        d = d switch
        {
            "uuid" => ShareString(uuid: "../../ev"),
            "canister" => ShareString(canister: "a/"),
            "uuid$" => ShareString(uuid: "ab$cd123"),
            "canister@" => ShareString(canister: "x@"),
            _ => d,
        };
        DynamicLinks.Deliver(Link(d));
        // The link itself is well formed, so the screen opens; the data is refused when the gift
        // is opened, and that closes the receiver.
        Assert.True(Receiver.IsActive, what);
        OpenGift(f);
        Assert.False(Receiver.IsActive, what);
        Assert.Empty(GiftFiles(f));
        // Looks through the whole data folder, since a uuid with ../ in it could put a file
        // outside Slimes.
        Assert.Empty(Directory.GetFiles(f.Game.DataDir, "*.slm", SearchOption.AllDirectories));
        Assert.Contains(f.Game.Errors, e => e.Contains("Error in LoadGiftCR: ", StringComparison.Ordinal));
    }

    // ------------------------------------------------------------------ wrapping and sending

    static CreatorFixture WithOwnSlime(FakeLinks links, IReadOnlyDictionary<string, string>? remote = null)
    {
        var f = new CreatorFixture(remote);
        GiftLinkServices.Service = links;
        var s = f.Slime;
        s.displayLabel = "Ma Gelée";
        // The label is set before this save, and the tests below expect it in the link. A gift
        // needs a slime of the player's own, as a built-in one is refused.
        s.InitSlimeAndSave(true, true, false, "");
        s.OnChangeSlime(s.slimeName, "test");
        f.Game.Step(4);
        return f;
    }

    static GiftCreator Creator => GiftCreator.Instance!;

    /// <summary>
    /// Needs a successful Creator.Init first. Box button 0 gives FF4F7B and ribbon button 2 gives
    /// FFD23F in the link, and the last Next click sends the request. The frames between let each
    /// Next button appear after its colour is chosen.
    /// </summary>
    static void ChooseColours(CreatorFixture f)
    {
        var panel = Creator.MainPanel!.transform;
        GameUtils.DeepChild<Button>(panel, "BoxColorBtn0")!.onClick.Invoke();
        f.Game.Step(12);
        Assert.True(GameUtils.FindDeepChild(panel, "BoxColorNextButton")!.gameObject.ActiveSelf);
        GameUtils.DeepChild<Button>(panel, "BoxColorNextButton")!.onClick.Invoke();
        GameUtils.DeepChild<Button>(panel, "RibbonColorBtn2")!.onClick.Invoke();
        f.Game.Step(12);
        GameUtils.DeepChild<Button>(panel, "RibbonColorNextButton")!.onClick.Invoke();
    }

    [Fact]
    public void A_gift_of_the_players_own_slime_is_linked_shared_and_paid_once_an_opening()
    {
        var links = new FakeLinks();
        using var f = WithOwnSlime(links, new Dictionary<string, string> { ["CreditsGiftMode"] = "1", ["CreditsGift"] = "50" });
        Assert.True(Creator.IsGiftAvailable());
        Assert.True(Creator.Init());
        ChooseColours(f);
        Assert.StartsWith("https://gift.mossbud.example/slime?v=3.7.0&imv=2.80&t=gift&l=Ma%20Gel%C3%A9e&cb=FF4F7B&cr=FFD23F&d=", Creator.longLink, StringComparison.Ordinal);
        Assert.True(Creator.GiftCreateBusyPanel!.ActiveSelf);
        var r = Assert.Single(links.Requests);
        // Status and short link are both set before the next frame, so the creator sees them
        // together when it looks at the request.
        r.status = GiftLinkRequest.Status.Succeeded;
        r.shortLink = "https://gift.mossbud.example/g/abc";
        f.Game.Step(2);
        Assert.False(Creator.GiftCreateBusyPanel.ActiveSelf);
        Assert.True(GameUtils.FindDeepChild(Creator.MainPanel!.transform, "GiftSharePanel")!.gameObject.ActiveSelf);

        int credits = Economics.Instance!.Credits;
        Creator.OnShare("Share");
        Creator.OnShare("Share");
        f.Game.Step(4);
        // Two shares in one opening pay 50 once, though both are reported as events.
        Assert.Equal(credits + 50, Economics.Instance.Credits);
        Assert.Equal("https://gift.mossbud.example/g/abc", f.Game.World.App.Clipboard.GetText());
        Assert.Equal(2, f.EventData("ShareGift").Count);

        // The receiving side reads back what was sent.
        var query = GameUtils.GetUriQueryParams(Creator.longLink);
        Assert.Equal(("Ma Gelée", "FF4F7B", "FFD23F"), (query["l"], query["cb"], query["cr"]));
        Assert.Equal(SlimeStorage.GetBase64CompressedSlimeData(f.Slime.slimeName), query["d"]);
    }

    [Fact]
    public void A_link_closed_while_pending_leaves_nothing_and_a_failure_reports_its_errors()
    {
        var links = new FakeLinks();
        using var f = WithOwnSlime(links);
        Creator.Init();
        ChooseColours(f);
        Creator.OnCancel();
        f.Game.Step();
        // The service answers after the player has cancelled. The late success must not bring the
        // share panel back, and it ends in a logged error.
        links.Requests[0].status = GiftLinkRequest.Status.Succeeded;
        f.Game.Step(2);
        Assert.False(Creator.MainPanel!.ActiveSelf);
        Assert.False(Creator.GiftCreateBusyPanel!.ActiveSelf && Creator.MainPanel.ActiveInHierarchy);
        Assert.Contains(f.Game.Errors, e => e.Contains("Aborting GetShortLinkAsync since creator is no longer active", StringComparison.Ordinal));

        Creator.Init();
        ChooseColours(f);
        // The cancelled request stays at index 0, so the second opening made the one at index 1.
        var r = links.Requests[1];
        r.errors.AddRange(new[] { "timeout", "no host" });
        r.status = GiftLinkRequest.Status.Failed;
        f.Game.Step(2);
        Assert.Contains("error: timeout, no host", Assert.Single(f.EventData("GiftCreateError")), StringComparison.Ordinal);
        Assert.False(Creator.isActive);
    }

    [Fact]
    public void A_built_in_slime_cannot_be_gifted()
    {
        using var f = new CreatorFixture();
        Assert.False(GiftCreator.Instance!.IsGiftAvailable());
        // Init throws for a slime that cannot be gifted, so a caller has to ask IsGiftAvailable
        // first.
        var e = Assert.Throws<ArgumentException>(() => GiftCreator.Instance.Init());
        Assert.StartsWith("Slime is not gift compatible. isLocal=", e.Message, StringComparison.Ordinal);
    }

    // ------------------------------------------------------------------ tip

    [Fact]
    public void The_tip_waits_two_hours_then_twelve_between_and_never_after_the_gift_screen_opened()
    {
        using var f = new CreatorFixture();
        var now = f.Game.World.Clock.UtcNow;
        GameUtils.SetPrefsDate(AppManager.FIRST_RUN_TIME_KEY, now.AddMinutes(-60));
        Assert.False(GiftTipPanel.ShowIfNeeded());
        // 121 minutes is just past the two hours; the 60 minutes before were too few.
        GameUtils.SetPrefsDate(AppManager.FIRST_RUN_TIME_KEY, now.AddMinutes(-121));
        Assert.True(GiftTipPanel.ShowIfNeeded());
        Assert.True(GiftTipPanel.Instance!.IsShown);
        GiftTipPanel.Instance.GiftTipClosed(true);
        Assert.Contains("action: Later", Assert.Single(f.EventData("GiftTip")), StringComparison.Ordinal);
        // Closing the tip does not make it due at once: the wait between two tips starts with the
        // one just shown.
        Assert.False(GiftTipPanel.ShowIfNeeded());
        // 721 minutes is one more than twelve hours.
        f.Game.World.Clock.Shift += TimeSpan.FromMinutes(721);
        Assert.True(GiftTipPanel.ShowIfNeeded());
        // Passes the twelve hours once more before the gift screen opens, so the refusal below
        // comes from OnGiftInit and not from the wait.
        f.Game.World.Clock.Shift += TimeSpan.FromMinutes(721);
        GiftTipPanel.OnGiftInit();
        Assert.False(GiftTipPanel.ShowIfNeeded());
    }
}
