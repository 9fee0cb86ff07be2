/*
 * Checks the coins that fly to a counter and the number the counter ends on, for credits through
 * CoinCollector and for pet coins through CoinsPanel. Each test calls Build on a fresh harness
 * first, as the Instance properties are filled by it, then starts a flight and moves time on with
 * the harness. The balance is stored apart from the animation, so a flight that is finished, cut
 * short or hidden must leave the counter showing the stored balance.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Tests.Support;
using static Mossbud.Tests.Profile.ProfileFixture;

namespace Mossbud.Tests.Profile;

public class CoinEffectsTests
{
    /// <summary>
    /// The cases fit one coin per 50 credits, held between 8 and 25: 800 gives 16, 100 would give 2
    /// and is raised to 8, and 1500 would give 30 and is cut to 25. A negative sum also gets the
    /// minimum.
    /// </summary>
    [Theory]
    [InlineData(100, 8)]
    [InlineData(800, 16)]
    [InlineData(1500, 25)]
    [InlineData(5000, 25)]
    [InlineData(-40, 8)]
    public void A_credit_sum_flies_8_to_25_coins(int sum, int flying)
    {
        using var h = new GameHarness();
        Build(h);
        var c = CoinCollector.Instance!;
        c.Fly(Economics.Instance!.InfoPanel!, sum);
        h.Step();
        Assert.Equal(flying, c.coins.Count(x => x.isActive));
        Assert.Equal("+" + sum, GameUtils.DeepChild<Text>(c.gameObject, "CoinsSumText")!.text);
    }

    [Fact]
    public void Arriving_credit_coins_move_the_counter_to_the_balance_and_a_cut_short_flight_settles_it()
    {
        using var h = new GameHarness(fps: 50);
        Build(h);
        var e = Economics.Instance!;
        var text = GameUtils.DeepChild<Text>(e.InfoPanel!, "CreditText")!;
        var c = CoinCollector.Instance!;

        e.AddCredits(800, "Gift", false);
        c.Fly(e.InfoPanel!, 800);
        // 800 credits send 16 coins at 0.05 s each, so the duration is 0.8 s.
        Assert.Equal(0.05f * 16, CoinCollector.duration, 4);
        h.StepUntil(() => !c.IsFlying(), 200);
        h.StepSeconds(0.5f);
        Assert.Equal("800", text.text);

        e.AddCredits(500, "Gift", false);
        c.Fly(e.InfoPanel!, 500);
        // Five steps at 50 frames a second are 0.1 s, well within the flight, so Hide interrupts
        // it.
        h.Step(5);
        c.Hide();
        h.StepSeconds(0.5f);
        Assert.Equal("1,300", text.text);
        Assert.False(c.gameObject.ActiveSelf);
        // Hide also resets the static duration to -1, so nothing reads the length of a flight that
        // is over.
        Assert.Equal(-1f, CoinCollector.duration);
    }

    [Fact]
    public void Two_pet_coin_rewards_in_one_frame_use_two_pop_ups_and_both_coins_reach_the_counter()
    {
        using var h = new GameHarness(fps: 50);
        Build(h);
        var panel = CoinsPanel.Instance!;
        UserData.StoredCoins = 100;
        panel.PlusCoinsFly(new Vector3(300, 600, 0), 50);
        panel.PlusCoinsFly(new Vector3(700, 600, 0), 30);
        // Both calls come before any frame has run, so the first pop-up is still in use and the
        // second reward needs its own.
        Assert.Equal(2, panel.allPlusCoins.Count);
        Assert.All(panel.allPlusCoins, p => Assert.True(p.gameObject.ActiveSelf));

        h.StepSeconds(0.7f);
        Assert.Equal(2, panel.allFlyingCoins.Count(c => c.ActiveSelf));
        h.StepSeconds(1.6f);
        Assert.All(panel.allPlusCoins, p => Assert.False(p.gameObject.ActiveSelf));
        // PlusCoinsFly only animates: the counter settles on the stored 100 and not on 180.
        Assert.Equal("100", GameUtils.DeepChild<Text>(panel.gameObject, "CoinsText")!.text);
    }

    [Fact]
    public void Hiding_the_pet_coin_counter_mid_flight_stops_it_and_the_next_show_has_the_balance()
    {
        using var h = new GameHarness(fps: 50);
        Build(h);
        var panel = CoinsPanel.Instance!;
        panel.PlusCoinsFly(new Vector3(300, 600, 0), 50);
        h.StepSeconds(0.7f);
        Assert.Contains(panel.allFlyingCoins, c => c.ActiveSelf);

        panel.Hide();
        Assert.All(panel.allFlyingCoins, c => Assert.False(c.ActiveSelf));
        Assert.All(panel.allPlusCoins, p => Assert.False(p.gameObject.ActiveSelf));
        // The balance changes while the panel is hidden, so Show has to read it afresh.
        UserData.StoredCoins = 4321;
        panel.Show();
        Assert.Equal("4,321", GameUtils.DeepChild<Text>(panel.gameObject, "CoinsText")!.text);
    }

    [Fact]
    public void A_pop_up_placed_past_its_parents_edges_is_pulled_back_inside()
    {
        using var h = new GameHarness();
        Build(h);
        var panel = CoinsPanel.Instance!;
        panel.PlusCoinsFly(new Vector3(5000, 9000, 0), 10);
        var rt = (RectTransform)panel.allPlusCoins[0].transform;
        var parent = ((RectTransform)rt.Parent!).rect.Size;
        // The position is limited to the parent's rectangle, so one far past both edges ends
        // exactly at its size, the upper right corner.
        Assert.Equal(parent, rt.AnchoredPosition);
    }
}
