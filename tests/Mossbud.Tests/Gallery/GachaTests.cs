/*
 * Covers the card packs from price to prize: rounding and weights of credit prizes, the rules that
 * force a card type, buying, opening, free packs and the timed card offers. Pure rules are called
 * directly on GachaManager or AlbumCardSpecialOffer, while the rest runs in a booted main scene
 * through the panels. The pack counters are static values of GachaManager, so a test sets them
 * just before it opens a pack. An opening takes one pack from the count, raises the opened number,
 * unlocks drawn elements and pays credits straight away; the panel's claim only closes the show.
 */
using Mossbud.App;
using Mossbud.Gallery;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Scenes;
using Mossbud.Slime;
using Mossbud.Tests.Support;
using static Mossbud.Slime.CreateElement;

namespace Mossbud.Tests.Gallery;

public class GachaTests
{
    static GameHarness MainScene(int seed = 1) => MainSceneBoot.Start(seed: seed);

    static GachaOpenPanel Panel => GachaOpenPanel.Instance!;
    static Economics Eco => Economics.Instance!;

    /// <summary>
    /// Sets the balance by adding the difference, which is negative when the player has more: from
    /// 300 to 0 it adds -300.
    /// </summary>
    static void SetCredits(int n) => Eco.AddCredits(n - Eco.Credits, "other", false);

    /// <summary>Unlocks every element (food and eyelid colours count towards a complete album too) but those kept.</summary>
    static void UnlockAll(Func<CreateElement, bool>? keep = null)
    {
        // Without a filter the inner call gives null, which counts as not kept, so each locked
        // element is unlocked.
        foreach (var e in CreateData.Instance!.elements.Where(e => e.IsLockedInAlbum && !(keep?.Invoke(e) ?? false)))
            e.AlbumUnlock();
    }

    // ---------------------------------------------------------------- prizes and pity

    [Theory]
    [InlineData(90, 1.5f, 140)]     // 135: the step is still ten, chosen on the prize before the factor
    [InlineData(150, 0.5f, 100)]    // 75: the step is still a hundred
    [InlineData(60, 1.2f, 80)]      // 72 up to the next ten
    [InlineData(40, 2.5f, 100)]     // exactly 100 stays
    [InlineData(500, 1.01f, 600)]   // 505 up to the next hundred
    [InlineData(1000, 0.25f, 300)]
    public void A_credit_prize_under_a_factor_rounds_up_by_the_step_of_the_prize_before_it(int prize, float factor, int paid) =>
        Assert.Equal(paid, GachaManager.RoundPrize(prize, factor));

    [Fact]
    public void A_seeded_run_draws_each_credit_prize_as_often_as_its_weight_says()
    {
        using var h = new GameHarness();
        // A fixed seed makes the run repeat exactly, so the tolerance below cannot fail by chance
        // from one run to the next.
        WeightedRandomization.InitState(7);
        var table = GachaManager.BuildCoinPrizes(1000, small: true);
        // Counted by prize value, so no two rows may share one; ToDictionary would throw on a
        // duplicate.
        var counts = table.ToDictionary(r => r.p, _ => 0);
        const int draws = 130_000;   // a thousand draws a unit of weight
        for (int i = 0; i < draws; i++) counts[WeightedRandomization.Choose(table).p]++;
        // Allows a tenth either way: a row of weight 1 should come up 1000 times and may range
        // from 900 to 1100, one of weight 25 from 22,500 to 27,500.
        foreach (var row in table) Assert.InRange(counts[row.p], row.w * 900, row.w * 1100);
    }

    /// <summary>
    /// The two rows agree with scaling by price / 1000 and rounding up. At 550, 100 becomes 55 and
    /// then 60, while 200 becomes 110 and then 200, because from a hundred on the step is a
    /// hundred.
    /// </summary>
    [Theory]
    [InlineData(550, new[] { 60, 200, 300, 600, 900, 1100, 1700, 10, 20, 30 })]
    [InlineData(1000, new[] { 100, 200, 500, 1000, 1500, 2000, 3000, 10, 20, 50 })]
    public void The_credit_prizes_follow_the_pack_price(int price, int[] expected)
    {
        var table = GachaManager.BuildCoinPrizes(price, small: true);
        Assert.Equal(expected, table.Select(r => GachaManager.RoundPrize(r.p, 1f)).ToArray());
        Assert.Equal(new[] { 22, 21, 5, 4, 3, 2, 1, 25, 24, 23 }, table.Select(r => r.Weight).ToArray());
        // The seven main weights add up to 58 and the three small ones to 72. The seeded run above
        // takes its thousand draws a unit from this sum.
        Assert.Equal(130, table.Sum(r => r.w));
        // Without the small prizes seven rows remain of the ten.
        Assert.Equal(7, GachaManager.BuildCoinPrizes(price, small: false).Count);
    }

    /// <summary>
    /// What counts is the distance from the last proto. In mode 0, five packs do not force one and
    /// six do; in mode 1, one does not and two do; in mode 2 even a hundred do not. The rows give
    /// mode, last proto and pack number, the reverse of the order in which ForceProto takes them.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 15, false)]
    [InlineData(0, 10, 16, true)]
    [InlineData(1, 10, 11, false)]
    [InlineData(1, 10, 12, true)]
    [InlineData(1, 10, 20, true)]
    [InlineData(1, 10, 19, true)]
    [InlineData(2, 0, 100, false)]
    public void The_proto_pity_rule_follows_its_mode(int mode, int lastProto, int n, bool forced) =>
        Assert.Equal(forced, GachaManager.ForceProto(n, lastProto, mode));

    // ---------------------------------------------------------------- the draw

    /// <summary>The types card 1 may be drawn from, by the counters before the pack.</summary>
    static ElemType[] Allowed(int n, int lastProto, int lastDeco, GachaSource source, int bought)
    {
        // The checks run from the strictest down and the first that fits decides. The very first
        // pack is a proto whatever the counters say.
        if (n <= 1) return new[] { ElemType.proto };
        if (GachaManager.ForceProto(n, lastProto, 0)) return new[] { ElemType.proto };
        // Colours are ruled out when both the last proto and the last decoration lie three or more
        // packs back, or for the first bought pack. Pack 4 after a proto at 1 and no decoration
        // gives 4 >= 1 + 3 and 4 >= 0 + 3, so it qualifies.
        if ((n >= lastProto + 3 && n >= lastDeco + 3) || (source == GachaSource.Buy && bought == 1)) return new[] { ElemType.proto, ElemType.deco };
        return new[] { ElemType.proto, ElemType.deco, ElemType.color };
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_fresh_profile_draws_by_the_pity_counters(int seed)
    {
        using var h = MainScene(seed);
        var (a, b) = (Panel.PrizeCard1!, Panel.PrizeCard2!);
        for (int pack = 1; pack <= 7; pack++)
        {
            var source = pack == 2 ? GachaSource.Buy : GachaSource.Gallery;
            // The second pack goes through the purchase; the others are put in the count by hand.
            // Either way the opening must leave the count at 0.
            if (source == GachaSource.Buy) GachaManager.instance!.BuyGacha();
            else GachaManager.GachaCount += 1;
            // Worked out before the opening, which moves the last proto and decoration numbers to
            // this pack.
            var allowed = Allowed(pack, GachaManager.lastProtoIndex, GachaManager.lastDecoIndex, source, GachaManager.boughtGachas);
            GachaManager.instance!.GachaOpened(a, b, source);
            Assert.Equal(pack, GachaManager.OpenedGachas);
            Assert.Equal(0, GachaManager.GachaCount);
            Assert.Contains(a.Element!.type, allowed);
            if (a.Element.type == ElemType.proto) Assert.Equal(pack, GachaManager.lastProtoIndex);
            if (a.Element.type == ElemType.deco) Assert.Equal(pack, GachaManager.lastDecoIndex);
            // Card two is never a proto or decoration here: it holds a colour, or else credits.
            Assert.True(b.Element is null ? b.Coins > 0 : b.Element.type == ElemType.color);
        }
        Assert.Equal(1, GachaManager.boughtGachas);
    }

    [Theory]
    [InlineData(3, 1, 0, new[] { ElemType.proto, ElemType.deco })]                  // pack 4 after a proto at 1
    [InlineData(6, 1, 5, new[] { ElemType.proto })]                                 // pack 7: no proto since pack 1
    [InlineData(4, 1, 4, new[] { ElemType.proto, ElemType.deco, ElemType.color })]  // pack 5: a colour may come
    public void Card_one_follows_the_rule_of_its_pack(int openedBefore, int lastProto, int lastDeco, ElemType[] allowed)
    {
        using var h = MainScene();
        // The draw is random, so each case is opened four times. All four counters are set again
        // each round because the opening before changed them.
        for (int i = 0; i < 4; i++)
        {
            // This is the number opened so far, so the pack being drawn is one higher: 6 here
            // means pack 7, six packs after a proto at 1.
            GachaManager.OpenedGachas = openedBefore;
            GachaManager.lastProtoIndex = lastProto;
            GachaManager.lastDecoIndex = lastDeco;
            GachaManager.GachaCount = 1;
            GachaManager.instance!.GachaOpened(Panel.PrizeCard1!, Panel.PrizeCard2!, GachaSource.Gallery);
            Assert.Contains(Panel.PrizeCard1!.Element!.type, allowed);
        }
    }

    [Fact]
    public void With_everything_unlocked_both_cards_are_credits_paid_once_as_a_sum()
    {
        using var h = MainScene();
        UnlockAll();
        // Starting from nothing makes the balance afterwards equal to what the pack paid.
        SetCredits(0);
        GachaManager.GachaCount = 1;
        GachaManager.instance!.GachaOpened(Panel.PrizeCard1!, Panel.PrizeCard2!, GachaSource.Gallery);
        var (a, b) = (Panel.PrizeCard1!, Panel.PrizeCard2!);
        Assert.Null(a.Element);
        Assert.Null(b.Element);
        Assert.True(a.Coins > 0 && b.Coins > 0);
        // The sum is in the account as soon as the pack is opened, with no claim and no frame in
        // between.
        Assert.Equal(a.Coins + b.Coins, Eco.Credits);
    }

    [Fact]
    public void A_weightless_element_never_breaks_a_pack_and_the_counters_move_together()
    {
        using var h = MainScene();
        var protos = CreateData.Instance!.elements.Where(e => e.IsAlbumElement && e.type == ElemType.proto && e.IsLockedInAlbum).ToList();
        var odd = protos[0];
        odd.cost = -1;
        // The only element left to win is the one with a cost of -1. The draw cannot pick it, so
        // card one has to fall back to credits.
        UnlockAll(keep: e => e == odd);
        GachaManager.GachaCount = 1;
        GachaManager.instance!.GachaOpened(Panel.PrizeCard1!, Panel.PrizeCard2!, GachaSource.Gallery);
        // The opened number and the packs in hand change together even when no element could be
        // drawn.
        Assert.Equal((1, 0), (GachaManager.OpenedGachas, GachaManager.GachaCount));
        Assert.True(odd.IsLockedInAlbum);
        Assert.Null(Panel.PrizeCard1!.Element);
        Assert.True(Panel.PrizeCard1.Coins > 0);
    }

    [Fact]
    public void A_count_below_zero_is_reported_and_stored_as_zero()
    {
        using var h = MainScene();
        // The setter itself does the clamping and logs the refused value, so reading back gives 0.
        GachaManager.GachaCount = -2;
        Assert.Equal(0, GachaManager.GachaCount);
        Assert.Contains(h.LogSink.Errors, e => e.Contains("Gacha number Too Low:-2"));
    }

    // ---------------------------------------------------------------- buying

    [Fact]
    public void Credits_equal_to_the_price_buy_at_once_and_the_open_panel_follows()
    {
        using var h = MainScene();
        int price = Eco.GetGachaPrice();
        // Exactly the price is the boundary case: it must be enough, and leave 0.
        SetCredits(price);
        GachaBuyPanel.Instance!.Show();
        // Paid and counted inside Show, before any frame has run; only the open panel comes later.
        Assert.Equal(0, Eco.Credits);
        Assert.Equal(1, GachaManager.GachaCount);
        // The open panel is still hidden after 0.6 s and must be up by 0.8 s.
        h.StepSeconds(0.6f);
        Assert.False(Panel.gameObject.ActiveSelf);
        h.StepSeconds(0.2f);
        Assert.True(Panel.gameObject.ActiveSelf);
        Assert.Equal(GachaSource.Buy, Panel.source);
    }

    [Fact]
    public void A_negative_configured_price_never_makes_a_purchase_add_credits()
    {
        using var h = MainScene();
        // Were the configured price used as it stands, taking -5000 would add 5000 credits. The
        // default price is charged instead.
        Eco.gachaPrice = -5000;
        SetCredits(2500);
        GachaBuyPanel.Instance!.Show();
        Assert.Equal(1, GachaManager.GachaCount);
        Assert.Equal(2500 - Economics.DefaultGachaPrice, Eco.Credits);
    }

    [Fact]
    public void Too_few_credits_fill_the_bar_to_their_share_of_the_price()
    {
        using var h = MainScene();
        Eco.gachaPrice = 1000;
        SetCredits(250);
        var buy = GachaBuyPanel.Instance!;
        buy.Show();
        Assert.True(buy.NoMoneyForGacha!.ActiveSelf);
        Assert.Equal(Economics.FormatCredit(250) + " / " + Economics.FormatCredit(1000), buy.ProgressText!.text);
        h.StepSeconds(0.75f);
        // The fill is animated: half-way it lies between 0.05 and 0.2, and it ends at 250 / 1000 =
        // 0.25.
        Assert.InRange(buy.ProgressAmount!.fillAmount, 0.05f, 0.2f);
        h.StepSeconds(0.8f);
        Assert.Equal(0.25f, buy.ProgressAmount.fillAmount, 3);
        Assert.Equal(0, GachaManager.GachaCount);
    }

    [Fact]
    public void A_complete_album_buys_nothing()
    {
        using var h = MainScene();
        UnlockAll();
        // Twice the price is in the account, so a lack of credits cannot be what stops the
        // purchase.
        SetCredits(Eco.GetGachaPrice() * 2);
        GachaBuyPanel.Instance!.Show();
        h.StepSeconds(1f);
        Assert.Equal(0, GachaManager.GachaCount);
        Assert.Equal(Eco.GetGachaPrice() * 2, Eco.Credits);
        Assert.False(Panel.gameObject.ActiveSelf);
    }

    // ---------------------------------------------------------------- opening

    [Fact]
    public void Offline_the_pack_reveals_at_once_and_the_claim_pays_nothing_twice()
    {
        using var h = MainScene();
        // With nothing left to unlock both cards carry credits, so the amount won is the plain sum
        // of the two.
        UnlockAll();
        SetCredits(0);
        GachaManager.GachaCount = 1;
        var panel = Panel;
        panel.Show(GachaSource.Gallery, GachaSource.None, null);
        panel.Open();
        Assert.True(panel.ClaimButton!.ActiveSelf);
        Assert.False(panel.OpenDelayPanel!.ActiveSelf);
        int won = panel.PrizeCard1!.Coins + panel.PrizeCard2!.Coins;
        Assert.Equal(won, panel.money);
        // The credits are booked by Open. The two claims that follow must leave the balance as it
        // is.
        Assert.Equal(won, Eco.Credits);
        panel.Claim();
        panel.Claim();
        h.StepSeconds(2f);
        Assert.Equal(won, Eco.Credits);
        Assert.False(panel.gameObject.ActiveSelf);
        Assert.True(GachaInfoPanel.Instance!.gameObject.ActiveSelf);
    }

    [Fact]
    public void Online_the_bar_runs_the_whole_wait()
    {
        using var h = MainScene();
        // Has to be set before Open, which chooses between revealing at once and running the wait.
        h.World.App.InternetReachable = true;
        GachaManager.GachaCount = 1;
        var panel = Panel;
        panel.Show(GachaSource.Gallery, GachaSource.None, null);
        panel.Open();
        Assert.True(panel.OpenDelayPanel!.ActiveSelf);
        // The claim button is still hidden at 6.5 s and must be there at 7.5 s.
        h.StepSeconds(6.5f);
        Assert.False(panel.ClaimButton!.ActiveSelf);
        h.StepSeconds(1f);
        Assert.True(panel.ClaimButton.ActiveSelf);
        Assert.False(panel.OpenDelayPanel.ActiveSelf);
    }

    [Fact]
    public void A_quest_pack_runs_its_close_action_and_shows_no_info_panel()
    {
        using var h = MainScene();
        h.World.App.InternetReachable = true;
        // The award adds one pack to the count, although the argument is 3.
        GachaManager.instance!.QuestAwardGacha(3);
        Assert.Equal(1, GachaManager.GachaCount);
        // Hidden beforehand, so that finding it inactive at the end proves the claim did not bring
        // it up.
        GachaInfoPanel.Instance!.Hide();
        int closed = 0;
        var panel = Panel;
        panel.Show(GachaSource.Quest, GachaSource.None, () => closed++);
        Assert.True(panel.QuestOverlayStart!.ActiveSelf);
        panel.Open();
        Assert.True(panel.QuestOverlayOpen!.ActiveSelf);
        panel.Claim();
        // The close action has run by the time Claim returns, once and without a frame step.
        Assert.Equal(1, closed);
        Assert.False(GachaInfoPanel.Instance.gameObject.ActiveSelf);
    }

    [Fact]
    public void Two_element_cards_are_revealed_colour_first()
    {
        // The proto goes in first, so the expected order can only come from RevealOrder
        // rearranging the list in place.
        var data = new List<CreateElement?> { new CreateElementProto { name = "p" }, new CreateElementColor { name = "c" } };
        GachaOpenPanel.RevealOrder(data);
        Assert.Equal(new[] { "c", "p" }, data.Select(e => e!.name));
    }

    // ---------------------------------------------------------------- free packs

    [Fact]
    public void Free_packs_come_at_once_then_after_an_hour_then_at_six_the_next_morning()
    {
        using var h = MainScene();
        var m = GachaManager.instance!;
        AppManager.DailyRewardMode = 0;
        // A frame schedules the pack, the next one grants it.
        h.Step(2);
        Assert.Equal(1, GachaManager.GachaCount);
        Assert.False(GachaManager.pendingGacha);

        // Using up the pack lets the next one be scheduled, which takes a frame.
        GachaManager.GachaCount = 0;
        h.Step();
        Assert.Equal(Time.Now.AddMinutes(60), m.nextGachaTime, TimeSpan.FromSeconds(1));
        // The wall clock is moved by hand, as frames alone would take an hour. 59 minutes is too
        // early; two more make 61, past the 60 of the wait.
        h.Wall.UtcNow = h.Wall.UtcNow.AddMinutes(59);
        h.Step();
        Assert.Equal(0, GachaManager.GachaCount);
        h.Wall.UtcNow = h.Wall.UtcNow.AddMinutes(2);
        h.Step();
        Assert.Equal(1, GachaManager.GachaCount);

        GachaManager.GachaCount = 0;
        h.Step();
        Assert.Equal(Time.Now.Date.AddDays(1).AddHours(6), m.nextGachaTime);
        // The number already stands at 3 although two packs were granted and the third is only
        // scheduled.
        Assert.Equal(3, GachaManager.freeGachasGiven);
    }

    // ---------------------------------------------------------------- offers

    [Theory]
    [InlineData(1, 14, 37, 14, 15)]
    [InlineData(4, 5, 30, 2, 6)]
    [InlineData(4, 14, 37, 14, 18)]
    [InlineData(5, 5, 30, 2, 7)]
    public void Offer_slots_start_at_six_and_every_interval_after(int interval, int hour, int minute, int startHour, int nextHour)
    {
        // Slots run on from six across midnight. Every five hours gives 6, 11, 16, 21, 2 and 7, so
        // at 5:30 the slot began at 2 and the next is at 7, not 6. Every four hours, 14:37 falls
        // in the slot from 14 to 18.
        var now = new DateTime(2026, 3, 10, hour, minute, 0, DateTimeKind.Local);
        var (start, next) = AlbumCardSpecialOffer.Slot(now, interval);
        Assert.Equal(now.Date.AddHours(startHour), start);
        Assert.Equal(now.Date.AddHours(nextHour), next);
    }

    [Fact]
    public void A_new_slot_draws_three_cards_once()
    {
        using var h = MainScene();
        var offers = AlbumCardSpecialOffer.Instance!;
        var today = DateTime.SpecifyKind(Time.Now.Date, DateTimeKind.Utc);
        // The stored slot is 13:00 and its list is empty, so an update at 14:37 finds a new slot
        // and has to draw.
        GameUtils.SetPrefsDate(AlbumCardSpecialOffer.CARD_SPECIAL_OFFER_TIME_KEY, today.AddHours(13));
        Prefs.SetString(AlbumCardSpecialOffer.CARD_SPECIAL_OFFER_KEY, "");
        offers.offers = null;
        h.Wall.UtcNow = today.AddHours(14).AddMinutes(37);
        offers.UpdateOffers();
        Assert.Equal(today.AddHours(14), offers.latestOfferTime);
        Assert.Equal(today.AddHours(15), SpecialOfferTimer.NextOfferTime);
        Assert.Equal(3, offers.offers!.Count(e => e is not null));
        var drawn = AlbumCardSpecialOffer.GetSpecialOfferValueString(offers.offers);

        // Still inside the slot from 14 to 15, so the second update must keep the cards it drew,
        // in memory and in Prefs.
        h.Wall.UtcNow = today.AddHours(14).AddMinutes(50);
        offers.UpdateOffers();
        Assert.Equal(drawn, AlbumCardSpecialOffer.GetSpecialOfferValueString(offers.offers));
        Assert.Equal(drawn, Prefs.GetString(AlbumCardSpecialOffer.CARD_SPECIAL_OFFER_KEY, ""));
    }

    [Fact]
    public void The_stored_list_round_trips_and_an_unlocked_entry_leaves_no_slot()
    {
        using var h = MainScene();
        var offers = AlbumCardSpecialOffer.Instance!;
        // Clears marks left from the start of the scene, so that only the stored list decides
        // which elements are offers.
        foreach (var e in CreateData.Instance!.elements) e.isSpecialOffer = false;
        var a = CreateData.Instance.elements.First(e => e.IsAlbumElement && e.type == ElemType.proto && e.IsLockedInAlbum);
        var c = CreateData.Instance.elements.First(e => e.IsAlbumElement && e.type == ElemType.color && e.IsLockedInAlbum);
        // Each entry is type and name with a comma between, entries are parted by semicolons, and
        // an empty entry is an empty slot. The list therefore has three slots, the middle one
        // null.
        var stored = "proto," + a.name + ";;color," + c.name;
        // The current slot is already drawn, so the update only reads and writes.
        GameUtils.SetPrefsDate(AlbumCardSpecialOffer.CARD_SPECIAL_OFFER_TIME_KEY, Time.Now);
        Prefs.SetString(AlbumCardSpecialOffer.CARD_SPECIAL_OFFER_KEY, stored);
        offers.ReadOffers();
        Assert.Equal(new[] { a, null, c }, offers.offers!);
        Assert.Equal(stored, AlbumCardSpecialOffer.GetSpecialOfferValueString(offers.offers));

        foreach (var e in CreateData.Instance.elements) e.isSpecialOffer = false;
        a.AlbumUnlock();
        // Dropping the list in memory makes the update read the stored one again.
        offers.offers = null;
        offers.UpdateOffers();
        // The unlocked entry disappears with its place, while the empty slot stays: three slots
        // become two, an empty one and the colour.
        Assert.Equal(";color," + c.name, Prefs.GetString(AlbumCardSpecialOffer.CARD_SPECIAL_OFFER_KEY, ""));
    }

    [Fact]
    public void A_broken_entry_is_logged_and_keeps_the_entries_before_it()
    {
        using var h = MainScene();
        var offers = AlbumCardSpecialOffer.Instance!;
        foreach (var e in CreateData.Instance!.elements) e.isSpecialOffer = false;
        var a = CreateData.Instance.elements.First(e => e.IsAlbumElement && e.type == ElemType.deco && e.IsLockedInAlbum);
        // The middle entry has no comma and cannot be read. Reading stops there, so the third
        // entry is not reached and only the first is kept.
        Prefs.SetString(AlbumCardSpecialOffer.CARD_SPECIAL_OFFER_KEY, "deco," + a.name + ";garbage;color,x");
        offers.ReadOffers();
        Assert.Equal(new[] { a }, offers.offers!);
        Assert.Contains(h.LogSink.Errors, e => e.Contains("Error while reading offers: 'deco,"));
    }

    [Fact]
    public void Element_names_keep_clear_of_the_stored_list_separators()
    {
        using var h = MainScene();
        // The stored offers are split at these two characters, so a name containing one would
        // break its entry when read back.
        Assert.All(CreateData.Instance!.elements, e => Assert.True(e.name.IndexOfAny(new[] { ',', ';' }) < 0, e.name));
    }

    [Fact]
    public void Taking_an_offer_unlocks_it_a_frame_later()
    {
        using var h = MainScene();
        var offers = AlbumCardSpecialOffer.Instance!;
        var e = CreateData.Instance!.elements.First(x => x.IsAlbumElement && x.type == ElemType.deco && x.IsLockedInAlbum);
        e.SetIsSpecialOffer(true);
        int hidden = 0;
        offers.Show(e, () => hidden++);
        // Show alone must not unlock the card yet; that happens in the frames stepped next.
        Assert.True(e.IsLockedInAlbum);
        h.Step(2);
        Assert.False(e.IsLockedInAlbum);
        Assert.False(e.IsSpecialOffer);
        // The callback runs exactly once, though two frames were stepped.
        Assert.Equal(1, hidden);
    }
}
