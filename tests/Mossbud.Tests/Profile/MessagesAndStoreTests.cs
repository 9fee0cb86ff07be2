/*
 * Checks the two message bubbles, the dialog for missing credits and the coin store by building
 * the profile screens in a simulated game and stepping it. Remote values and saved numbers are set
 * before the screens are built, because they decide how the store behaves. After that the tests
 * call the panels directly or through their buttons, and read the result from which objects are
 * active and which events were sent.
 */
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Tests.Sdk;
using Mossbud.Tests.Support;
using static Mossbud.Tests.Profile.ProfileFixture;

namespace Mossbud.Tests.Profile;

public class MessagesAndStoreTests
{
    /// <summary>
    /// Looks through all loaded scenes, inactive objects included, because the bubbles are hidden
    /// until they are shown. It throws when there is no match, so a missing component fails the
    /// test right here.
    /// </summary>
    static T Find<T>(GameHarness h) where T : Component =>
        h.World.Scenes.LoadedScenes.SelectMany(s => s.GetRootGameObjects()).SelectMany(r => r.GetComponentsInChildren<T>(true)).First();

    [Fact]
    public void The_locked_message_names_the_level_in_larger_type_than_its_words_and_in_a_colour_that_reads_on_white()
    {
        using var h = new GameHarness();
        Build(h);
        var msg = Find<LockedInLevelMessage>(h);
        Assert.False(msg.gameObject.ActiveSelf);
        msg.Show(700f, 5);
        h.Step();
        Assert.True(msg.gameObject.ActiveSelf);
        // The level is shown as passed in, with nothing added, and the rich-text tags set size and
        // colour for the number alone.
        Assert.Equal("Available only from Level <size=48><color=#D9480F>5</color></size>", msg.Text!.text);
        Assert.Equal(700f, msg.transform.Position.Y, 3);
    }

    public enum Ending { Time, Touch, BackKey }

    /// <summary>Both bubbles end by themselves: after their time, at the next touch (the one that closes their screen), at the back key.</summary>
    [Theory]
    [InlineData(false, Ending.Time)]
    [InlineData(false, Ending.Touch)]
    [InlineData(false, Ending.BackKey)]
    [InlineData(true, Ending.Time)]
    [InlineData(true, Ending.Touch)]
    public void A_message_bubble_ends_by_itself(bool noMoney, Ending ending)
    {
        using var h = new GameHarness(fps: 30);
        Build(h);
        MessageBubble msg = noMoney ? Find<NoMoneyMessage>(h) : Find<LockedInLevelMessage>(h);
        // The two bubbles take different arguments: both get a height, but only the locked message
        // also needs a level.
        void Show() { if (msg is NoMoneyMessage m) m.Show(500f); else ((LockedInLevelMessage)msg).Show(500f, 3); }

        Show();
        h.Step();
        Assert.True(msg.IsShown);
        switch (ending)
        {
            case Ending.Time:
                // Half a second before the end the bubble must still be there; another 0.6 seconds
                // carry it just past the end.
                h.StepSeconds(MessageBubble.ShowSeconds - 0.5f);
                Assert.True(msg.IsShown);
                h.StepSeconds(0.6f);
                break;
            case Ending.Touch:
                // At 30 frames a second this is about a sixth of a second, far from the bubble's
                // own end, so only the touch can have closed it.
                h.Step(5);
                h.Press(100, 100);
                h.Step();
                h.Release();
                h.Step();
                break;
            case Ending.BackKey:
                h.Tap(KeyCode.Escape);
                h.Step();
                break;
        }
        Assert.False(msg.IsShown);

        // Shown again, it has its whole time again.
        Show();
        // Any time carried over from the first showing would end the bubble within this wait, so
        // it proves that Show starts the count again.
        h.StepSeconds(MessageBubble.ShowSeconds - 0.5f);
        Assert.True(msg.IsShown);
    }

    [Fact]
    public void The_pet_coin_bubble_shows_the_pet_coin_and_the_credits_dialog_the_credit()
    {
        using var h = new GameHarness();
        Prefs.SetInt(UserData.ONBOARDING_KEY, 9999);
        Mossbud.Scenes.GameScenes.RegisterAll();
        // The scenes are registered and the dispatcher is set up before the main scene loads;
        // loading then runs over many frames until AppManager reports that it is ready.
        Kestovar.SDK.MainThreadDispatcher.Initialize();
        h.World.Scenes.LoadScene(Mossbud.Scenes.GameScenes.Main);
        h.StepUntil(() => AppManager.Ready, 900);
        var bubble = GameUtils.DeepChild<UiImage>(Find<NoMoneyMessage>(h).gameObject, "Icon")!;
        Assert.Same(ProfileArt.Get("petcoin"), bubble.sprite);

        // Most root objects do not contain the dialog, so each is probed and the nulls are skipped
        // until one has it.
        var dialog = h.World.Scenes.LoadedScenes.SelectMany(s => s.GetRootGameObjects())
            .Select(r => GameUtils.ProbeDeepChild(r, "NoMoneyForGacha")).First(x => x is not null)!;
        Assert.Same(ProfileArt.Get("credit"), GameUtils.DeepChild<UiImage>(dialog, "Coin")!.sprite);
        Assert.Contains("Not enough credits", dialog.GetComponentsInChildren<Text>(true).Select(t => t.text));
    }

    [Fact]
    public void The_get_coins_button_opens_the_store_which_keeps_its_ad_offer_hidden_and_closes_back_to_the_bar()
    {
        using var h = new GameHarness();
        Build(h);
        var e = Economics.Instance!;
        var store = StorePanel.Instance!;
        // Runs the button's own click handlers without a pointer, so it also checks that the
        // button is wired to the store.
        GameUtils.DeepChild<Button>(e.InfoPanel!, "GetCoinsBtn")!.onClick.Invoke();
        h.Step(2);

        Assert.True(store.gameObject.ActiveSelf);
        Assert.Contains(Events(h), x => x.name == "StoreOpen" && x.data.Contains("source: InfoPanel"));
        Assert.False(GameUtils.DeepChild(store.gameObject, "RewardedCoinsProduct")!.ActiveSelf);
        Assert.True(GameUtils.DeepChild(store.gameObject, "LoadingRV")!.ActiveSelf);
        // While the store is open the bar shows its background in place of the coins button.
        // Closing swaps them back within the same call, so no step is needed before the checks
        // below.
        Assert.True(GameUtils.DeepChild(e.InfoPanel!, "InfoPanelBG")!.ActiveSelf);
        Assert.False(GameUtils.DeepChild(e.InfoPanel!, "GetCoinsBtn")!.ActiveSelf);

        store.OnClose();
        Assert.False(store.gameObject.ActiveSelf);
        Assert.True(GameUtils.DeepChild(e.InfoPanel!, "GetCoinsBtn")!.ActiveSelf);
        Assert.True(GameUtils.DeepChild(e.InfoPanel!, "AboutShowBtn")!.ActiveSelf);
        Assert.False(GameUtils.DeepChild(e.InfoPanel!, "InfoPanelBG")!.ActiveSelf);
    }

    [Fact]
    public void The_store_says_it_has_no_offers_then_closes_by_itself_and_a_due_coins_chest_opens()
    {
        using var h = new GameHarness();
        // Set before the panels are built. The first daily amount of 500 gives the coins chest
        // something to open for.
        SdkTestSetup.StartWithValues(h, new Dictionary<string, string> { ["DailyCoinsCountFirst"] = "500" });
        h.Scene("store", _ =>
        {
            var common = Canvas.Create("CommonUI", new System.Numerics.Vector2(1080, 1920), 0.5f, 50);
            ProfileUiBuilder.Build(new GameObject("Startup").AddComponent<MustInit>(), common.transform);
        });
        h.Step(3);
        var store = StorePanel.Instance!;
        StorePanel.Instance!.OnMoreCoins();
        h.Step();
        Assert.True(store.LoadingRV!.ActiveSelf);
        Assert.False(store.NoOffers!.ActiveSelf);

        // The store first looks for offers for LookSeconds; the extra 0.1 makes sure that the
        // switch to the message has happened.
        h.StepSeconds(StorePanel.LookSeconds + 0.1f);
        Assert.False(store.LoadingRV.ActiveSelf);
        Assert.True(store.NoOffers.ActiveSelf);
        Assert.Equal("Offers aren't available on the desktop.", store.NoOffers.GetComponentInChildren<Text>()!.text);

        var chest = CoinsRewardPanel.Instance!;
        Assert.False(chest.gameObject.ActiveSelf);
        // About 0.1 seconds of the message's time have already passed, so waiting its full length
        // is enough to see the store close and the chest take its place.
        h.StepSeconds(StorePanel.NoOffersSeconds);
        Assert.False(store.gameObject.ActiveSelf);
        Assert.True(chest.gameObject.ActiveSelf);

        // Opened again, the store starts by looking once more.
        store.OnMoreCoins();
        h.Step();
        Assert.True(store.LoadingRV.ActiveSelf);
        Assert.False(store.NoOffers.ActiveSelf);
    }

    [Fact]
    public void A_store_switched_off_remotely_only_reports_the_source_and_the_balance()
    {
        using var h = new GameHarness();
        SdkTestSetup.StartWithValues(h, new Dictionary<string, string> { ["StoreIsActive"] = "false" });
        // Saved before the build, so that the event has a known balance to report.
        Prefs.SetInt(Economics.CREDITS_KEY, 1234);
        Build(h);
        StorePanel.Instance!.OnMoreCoins();
        // The call returns with the store still closed. It sends StoreInactive once, with the
        // place the request came from and the balance, and no StoreOpen.
        Assert.False(StorePanel.Instance.gameObject.ActiveSelf);
        var sent = Assert.Single(Events(h), x => x.name == "StoreInactive");
        Assert.Contains("source: InfoPanel", sent.data);
        Assert.Contains("credits: 1234", sent.data);
        Assert.DoesNotContain("StoreOpen", EventNames(h));
    }
}
