/*
 * Checks the player's credits, pack prices and energy through the Economics instance that Boot
 * builds on a fresh harness. Tests seed preferences or the settings file before Boot, may then
 * overwrite the configured fields on the instance, call one operation and compare the balance, the
 * stored values, the events and the log. Several cases feed limits or unusable settings, where the
 * expected result is a clamped balance or a default value.
 */
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Quest;
using Mossbud.Tests.Support;
using static Mossbud.Tests.Profile.ProfileFixture;

namespace Mossbud.Tests.Profile;

public class EconomicsTests
{
    /// <summary>
    /// The energy switch is written to the settings file before Build, so Economics comes up with
    /// it. Without the argument no file is written and energy stays off.
    /// </summary>
    static Economics Boot(GameHarness h, bool energy = false)
    {
        if (energy) File.WriteAllText(Path.Combine(h.DataDir, RemoteSettings.FileName), "{\"EnergyActive\": 1}");
        Build(h);
        return Economics.Instance!;
    }

    [Fact]
    public void Small_move_gains_are_summed_and_sent_once_past_thirty_while_other_gains_go_at_once()
    {
        using var h = new GameHarness();
        var e = Boot(h);
        // Thirty gains of 10 add up to 300 and send nothing; the thirty-first releases the whole
        // sum as one event of 310.
        for (int i = 0; i < 30; i++) e.AddCredits(10, "move", false);
        Assert.DoesNotContain("Credits", EventNames(h));

        e.AddCredits(10, "move", false);
        var sent = Assert.Single(Events(h), x => x.name == "Credits");
        Assert.Contains("amount: 310", sent.data);
        Assert.Contains("type: move", sent.data);
        Assert.Contains("total: 310", sent.data);

        // A single move gain of 600 goes out without waiting for others, a gain of 0 sends
        // nothing, and a spend goes out at once with isCredit False. The balance ends at 310 + 600
        // - 50 = 860.
        e.AddCredits(600, "move", false);
        e.AddCredits(0, "other", true);
        e.AddCredits(-50, "gachaBuy", true);
        var all = Events(h).Where(x => x.name == "Credits").Select(x => x.data).ToList();
        Assert.Equal(3, all.Count);
        Assert.Contains("amount: 600", all[1]);
        Assert.Contains("isCredit: False", all[2]);
        Assert.Equal(860, Prefs.GetInt(Economics.CREDITS_KEY, 0));
    }

    /// <summary>
    /// The grant is 800 and still applies at a balance of exactly 800, giving 1600; at 801 it is
    /// withheld. The second call must change nothing, and the stored flag is set only when the
    /// grant was paid.
    /// </summary>
    [Theory]
    [InlineData(800, 1600)]
    [InlineData(801, 801)]
    public void The_initial_credits_are_granted_once_unless_the_balance_is_above_them(int balance, int after)
    {
        using var h = new GameHarness();
        Prefs.SetInt(Economics.CREDITS_KEY, balance);
        var e = Boot(h);
        e.InitUserCoins(false);
        e.InitUserCoins(false);
        Assert.Equal(after, e.Credits);
        Assert.Equal(balance == 800 ? 1 : 0, Prefs.GetInt(Economics.COIN_COUNT_INITED_KEY, 0));
    }

    [Fact]
    public void A_negative_balance_is_kept_and_reported()
    {
        using var h = new GameHarness();
        var e = Boot(h);
        // The balance is not clamped at zero: the debt is stored as it is, and an error reports
        // it.
        e.AddCredits(-5, "gachaBuy", false);
        Assert.Equal(-5, Prefs.GetInt(Economics.CREDITS_KEY, 0));
        Assert.Contains(h.Errors, m => m.Contains("NegativeCredits: -5"));
    }

    /// <summary>
    /// Every two opened packs multiply the base of 500 by 1.1, and the result drops to a whole
    /// hundred. Four packs give 500 * 1.1 * 1.1 = 605, so 600; six give about 665, still 600; eight
    /// give about 732, so 700. At 200 packs the cap of 3000 applies.
    /// </summary>
    [Theory]
    [InlineData(0, 500)]
    [InlineData(2, 500)]
    [InlineData(4, 600)]
    [InlineData(6, 600)]
    [InlineData(8, 700)]
    [InlineData(200, 3000)]
    public void The_pack_price_grows_a_step_every_two_packs_up_to_its_cap(int opened, int price)
    {
        using var h = new GameHarness();
        Prefs.SetInt("openedGachas", opened);
        var e = Boot(h);
        // Before the mode is switched to 1 the price is a flat 1000, whatever number of packs was
        // opened.
        Assert.Equal(1000, e.GetGachaPrice());
        e.GachaPriceMode = 1; e.GachaMultiplyFactor = 1.1f; e.GachaUpdateCounter = 2; e.GachaBasePrice = 500; e.GachaMaxPrice = 3000;
        Assert.Equal(price, e.GetGachaPrice());
    }

    /// <summary>
    /// A sum outside the int range stops at the nearer end. The top is not sticky: int.MaxValue
    /// with -1 comes down by one as usual.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_640, 400, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue, -1, int.MaxValue - 1)]
    [InlineData(int.MinValue + 5, -10, int.MinValue)]
    [InlineData(100, 50, 150)]
    public void Balances_add_with_saturation_and_never_wrap(int balance, int delta, int after) =>
        Assert.Equal(after, Mossbud.Common.Balance.Add(balance, delta, "test balance"));

    [Fact]
    public void Credits_and_pet_coins_at_their_top_stay_there_and_say_so_once()
    {
        using var h = new GameHarness();
        // Both balances start 7 below int.MaxValue. Credits then receive two awards, yet only one
        // warning may appear.
        Prefs.SetInt(Economics.CREDITS_KEY, 2_147_483_640);
        Prefs.SetInt(UserData.COINS_KEY, 2_147_483_640);
        var e = Boot(h);
        e.GiftReceiveCreditAward();
        e.GuessCreditAward();
        UserData.instance!.AddCoins(100, "test", false);
        // InitCoins moves the pending coins into the stored balance, a second path that has to
        // stop at the top as well.
        UserData.PendingGameCoins = 500;
        UserData.instance.InitCoins();
        Assert.Equal(int.MaxValue, e.Credits);
        Assert.Equal(int.MaxValue, UserData.StoredCoins);
        Assert.Single(h.Warnings, w => w.Contains("credits is at its top", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each unusable setting falls back alone: -400 credits become 10 a period, and a period of 0
    /// or -1 becomes 5 s. All three cases therefore earn 6 * 10 = 60, and the guess award of -1000
    /// pays 1000 on top. The 31st second leaves room for rounding in the summed frame times.
    /// </summary>
    [Theory]
    [InlineData(-400, 5f)]
    [InlineData(10, 0f)]
    [InlineData(10, -1f)]
    public void Negative_configured_rewards_pay_their_defaults_and_a_period_of_0_or_less_pays_by_the_default_one(int movement, float seconds)
    {
        using var h = new GameHarness();
        var e = Boot(h);
        e.CreditsMovement = movement; e.CreditsMovementSeconds = seconds; e.CreditsGuess = -1000;
        // 31 s of movement: six periods of 5 s at 10 credits (a period of 0 would never end the frame)
        for (int i = 0; i < 31 * 30; i++) { h.Step(); e.CalculateSlimeMoveCredits(10f); }
        Assert.Equal(60, e.Credits);
        e.GuessCreditAward();
        Assert.Equal(1060, e.Credits);
    }

    /// <summary>
    /// In mode 0 the flat price of -5000 gives way to 1000. The mode 1 cases spoil the base, the
    /// cap or the factor, and the defaults 500, 3000 and 1.1 bring four opened packs back to 605,
    /// cut to 600.
    /// </summary>
    [Theory]
    [InlineData(0, -5000, 0, 0, 0f, 1000)]
    [InlineData(1, 1000, -500, 3000, 1.1f, 600)]
    [InlineData(1, 1000, 500, -1, 1.1f, 600)]
    [InlineData(1, 1000, 500, 3000, float.NaN, 600)]
    [InlineData(1, 1000, 500, int.MaxValue, 1e30f, 600)]
    public void A_negative_or_unreadable_pack_price_is_refused_for_the_default(int mode, int price, int basePrice, int maxPrice, float factor, int expected)
    {
        using var h = new GameHarness();
        Prefs.SetInt("openedGachas", 4);
        var e = Boot(h);
        e.GachaPriceMode = mode; e.gachaPrice = price; e.GachaBasePrice = basePrice; e.GachaMaxPrice = maxPrice;
        e.GachaMultiplyFactor = factor; e.GachaUpdateCounter = 2;
        Assert.Equal(expected, e.GetGachaPrice());
    }

    [Fact]
    public void Energy_catches_up_a_step_a_second_and_a_full_bar_restarts_the_refill_clock()
    {
        using var h = new GameHarness();
        var e = Boot(h, energy: true);
        var start = Time.UtcNow;
        // Each whole second adds 20: 3.5 s give three steps, 35 + 60 = 95. The refill time moves
        // on by those 3 s only, so the odd half second still counts towards the next step.
        e.Energy = 35;
        e.LastRefillTime = start.AddSeconds(-3.5);

        e.RefillEnergy();
        Assert.Equal(95, e.Energy);
        Assert.Equal(start.AddSeconds(-0.5), e.LastRefillTime);
        Assert.True(GameUtils.DeepChild(e.InfoPanel!, "EnergyTimerPanel")!.ActiveSelf);

        h.Wall.Advance(0.5);
        var now = Time.UtcNow;
        // The kept half second and the new one make one more step, and 95 + 20 stops at the cap of
        // 100. A full bar also hides the timer.
        e.RefillEnergy();
        Assert.Equal(100, e.Energy);
        Assert.Equal(now, e.LastRefillTime);
        Assert.False(GameUtils.DeepChild(e.InfoPanel!, "EnergyTimerPanel")!.ActiveSelf);
        Assert.Equal(100, Prefs.GetInt(Economics.ENERGY_KEY, 0));

        // The line about the per-frame work is written once a run, not every frame, and as information (not a fault).
        h.Step(10);
        Assert.Single(h.LogSink.Lines, l => l.message.Contains("Inefficient"));
        Assert.DoesNotContain(h.Errors, m => m.Contains("Inefficient"));
    }

    /// <summary>
    /// The cost doubles from 10 to 20 between level index 9 and 10. With 5 energy neither can be
    /// paid, while with energy off the cost is 0 and the attempt goes through.
    /// </summary>
    [Theory]
    [InlineData(true, 9, 10)]
    [InlineData(true, 10, 20)]
    [InlineData(false, 10, 0)]
    public void A_quest_attempt_costs_energy_only_while_energy_is_on(bool energy, int questLevel, int cost)
    {
        using var h = new GameHarness();
        var e = Boot(h, energy);
        QuestObjects.Connect();
        var quest = new GameObject("Quest").AddComponent<QuestManager>();
        quest.currentLevelIndex = questLevel;
        quest.state = QuestManager.State.Preview;
        Assert.Equal(cost, e.GetQuestEnergyCost());
        e.Energy = 5;
        Assert.Equal(cost <= 5, e.EnergyBuyQuest());
        Assert.Equal(energy, GameUtils.DeepChild(e.InfoPanel!, "Energy")!.ActiveSelf);
    }

    [Fact]
    public void An_unreadable_remote_settings_file_is_logged_and_means_energy_off()
    {
        using var h = new GameHarness();
        File.WriteAllText(Path.Combine(h.DataDir, RemoteSettings.FileName), "{ not json");
        // Reading the mode is enough to load the file, so no Economics is built here. Broken JSON
        // gives Inactive and a logged error that names the file, not an exception.
        Assert.Equal(Economics.Mode.Inactive, Economics.EnergyMode);
        Assert.Contains(h.Errors, m => m.Contains(RemoteSettings.FileName));
    }

    [Fact]
    public void The_panel_starts_with_the_balance_the_get_coins_button_and_the_about_icon()
    {
        using var h = new GameHarness();
        // Stored before Boot, because the assert expects the panel's first text to show it
        // already, with a thousands separator.
        Prefs.SetInt(Economics.CREDITS_KEY, 12345);
        var e = Boot(h);
        var panel = e.InfoPanel!;
        Assert.True(panel.ActiveSelf);
        Assert.True(GameUtils.DeepChild(panel, "GetCoinsBtn")!.ActiveSelf);
        Assert.True(GameUtils.DeepChild(panel, "AboutShowBtn")!.ActiveSelf);
        Assert.False(GameUtils.DeepChild(panel, "InfoPanelBG")!.ActiveSelf);
        Assert.Equal("12,345", GameUtils.DeepChild<Text>(panel, "CreditText")!.text);
        // The credit counter is the one a search under the panel finds.
        Assert.Same(GameUtils.DeepChild(panel, "CreditText")!.transform.Parent!.gameObject, GameUtils.DeepChild(panel, "CoinsPanel"));
    }
}
