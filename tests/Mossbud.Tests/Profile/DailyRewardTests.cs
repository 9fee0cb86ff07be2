/*
 * Drives the daily reward popup on a simulated clock, from the decision to offer it through the
 * claim to the next day's offer. Tests build a RewardWorld, which sets the clock, the remote
 * settings and the stored player state, then builds the panel and hides it. They seed
 * DailyRewardTimes, the number of claims so far, or move the clock, call ShowIfNeeded, and read
 * the chosen tile, the balance, the events and the logged errors. Preferences, the panel's
 * counters and the chest hook are static, so they are written only after the harness exists and
 * the world is disposed at the end of each test.
 */
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Tests.Sdk;
using Mossbud.Tests.Support;
using static Mossbud.Tests.Profile.ProfileFixture;

namespace Mossbud.Tests.Profile;

public class DailyRewardTests
{
    // Local time is three hours ahead of UTC, so calendar days and UTC days differ.
    static readonly TimeZoneInfo Plus3 = TimeZoneInfo.CreateCustomTimeZone("Plus3", TimeSpan.FromHours(3), "Plus3", "Plus3");

    /// <summary>
    /// Keeps the argument of each call, so a test can tell a chest opened with count 0 from a chest
    /// that was not opened at all, which leaves the list empty.
    /// </summary>
    sealed class RecordingChest : IProfileChest
    {
        public readonly List<int> Opened = new();
        public void OpenDailyRewardChest(int count) => Opened.Add(count);
    }

    sealed class RewardWorld : IDisposable
    {
        public readonly GameHarness H;
        public DailyRewardPanel Panel = null!;
        public readonly RecordingChest Chest = new();

        /// <summary>A player past onboarding whose first run was <paramref name="firstRunHoursAgo"/> hours before the local time <paramref name="local"/>.</summary>
        public RewardWorld(DateTime local, double firstRunHoursAgo, Dictionary<string, string>? remote = null)
        {
            // The shift of -3 hours must match Plus3: local noon becomes 09:00 UTC. The dates
            // passed in carry no kind, so they are marked as UTC after the shift.
            H = new GameHarness(startUtc: DateTime.SpecifyKind(local.AddHours(-3), DateTimeKind.Utc), zone: Plus3);
            SdkTestSetup.StartWithValues(H, remote ?? new());
            // 9999 counts as past onboarding, while the 1200 used further down counts as
            // unfinished.
            Prefs.SetInt(UserData.ONBOARDING_KEY, 9999);
            // Counted back from the harness clock, so this has to follow the creation of the
            // harness.
            GameUtils.SetPrefsDate(Mossbud.App.AppManager.FIRST_RUN_TIME_KEY, Time.UtcNow.AddHours(-firstRunHoursAgo));
            H.Scene("daily", _ =>
            {
                var list = new GameObject("Startup").AddComponent<Mossbud.App.MustInit>();
                ProfileUiBuilder.Build(list);
                var common = Canvas.Create("CommonUI", new System.Numerics.Vector2(1080, 1920), 0.5f, 50);
                Panel = DailyRewardUiBuilder.Build(common.transform);
            });
            H.Step();
            Panel.Hide();
            ProfileNeighbours.Chest = Chest;
        }

        /// <summary>
        /// Moves only the wall clock and runs no frame, so a test can jump to a minute of the local
        /// day without playing any animation.
        /// </summary>
        public void SetLocal(DateTime local) => H.Wall.UtcNow = DateTime.SpecifyKind(local.AddHours(-3), DateTimeKind.Utc);

        /// <summary>Shows, lets the tiles take their triggers, claims and waits until the popup is gone.</summary>
        public void ShowAndClaim()
        {
            Assert.True(Panel.ShowIfNeeded());
            H.Step(3);
            Panel.OnClaim();
            // The limit of 200 bounds the wait, and the assert after it turns a popup that is
            // still open into a failure here.
            H.StepUntil(() => !Panel.IsActive, 200);
            Assert.False(Panel.IsActive);
        }

        /// <summary>
        /// Zero-based, so day one is 0; a reward that is not among the tiles would give -1.
        /// </summary>
        public int Today => Panel.rewardItems.IndexOf(Panel.currentReward!);
        public bool Caption(string name) => GameUtils.DeepChild(Panel.gameObject, name)!.ActiveSelf;

        public void Dispose() => H.Dispose();
    }

    static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0);

    [Fact]
    public void On_the_first_day_four_offers_stay_silent_and_the_fifth_shows_day_one_as_new()
    {
        // The first run was at 10:00 on the same local day, so the first-day rule applies. Each
        // refusal raises the stored check count, and with four on record the fifth call shows the
        // popup.
        using var w = new RewardWorld(Noon, firstRunHoursAgo: 2);
        for (int i = 0; i < 4; i++) Assert.False(w.Panel.ShowIfNeeded());
        Assert.Equal(4, DailyRewardPanel.DailyRewardChecksD1);
        Assert.True(w.Panel.ShowIfNeeded());
        Assert.Equal(0, w.Today);
        Assert.True(w.Caption("ThanksNew"));
        Assert.False(w.Caption("ThanksReturn"));
        Assert.False(w.Panel.ShowIfNeeded()); // already shown
    }

    [Fact]
    public void In_mode_two_the_first_calendar_day_shows_nothing_and_the_next_shows_day_one_as_returning()
    {
        // The first run falls at 03:00 local time on the 10th. At 00:05 on the 11th only 21 hours
        // and 5 minutes have passed and UTC still reads 21:05 on the 10th, so neither a 24-hour
        // rule nor a UTC date would let the popup show.
        using var w = new RewardWorld(new DateTime(2026, 3, 10, 23, 0, 0), firstRunHoursAgo: 20, new() { ["DailyRewardMode"] = "2" });
        for (int i = 0; i < 6; i++) Assert.False(w.Panel.ShowIfNeeded());
        // Refusals in mode 2 leave the first-day counter alone, unlike those in the default mode.
        Assert.Equal(0, DailyRewardPanel.DailyRewardChecksD1);
        w.SetLocal(new DateTime(2026, 3, 11, 0, 5, 0));
        Assert.True(w.Panel.ShowIfNeeded());
        Assert.Equal(0, w.Today);
        Assert.True(w.Caption("ThanksReturn"));
        Assert.False(w.Caption("ThanksNew"));
    }

    [Theory]
    [InlineData("0", true)]
    [InlineData("1", false)]
    public void Mode_zero_and_an_unfinished_onboarding_show_nothing(string mode, bool onboarded)
    {
        // Three days after the first run the first-day rule no longer holds the popup back, so
        // each case has a single cause: mode 0, or onboarding at 1200.
        using var w = new RewardWorld(Noon, firstRunHoursAgo: 72, new() { ["DailyRewardMode"] = mode });
        if (!onboarded) Prefs.SetInt(UserData.ONBOARDING_KEY, 1200);
        Assert.False(w.Panel.ShowIfNeeded());
        Assert.False(w.Panel.IsActive);
    }

    [Fact]
    public void A_claim_at_23_59_allows_the_next_at_midnight_local_time_and_not_before()
    {
        using var w = new RewardWorld(new DateTime(2026, 3, 10, 23, 59, 0), firstRunHoursAgo: 72);
        w.ShowAndClaim();
        Assert.Equal(1, DailyRewardPanel.DailyRewardTimes);
        w.SetLocal(new DateTime(2026, 3, 10, 23, 59, 50));
        Assert.False(w.Panel.ShowIfNeeded());
        // Local midnight is 21:00 UTC on the 10th, so the local date changes while the UTC date
        // does not. One claim is on record, which makes index 1, day two, the current tile.
        w.SetLocal(new DateTime(2026, 3, 11, 0, 0, 0));
        Assert.True(w.Panel.ShowIfNeeded());
        Assert.Equal(1, w.Today);
    }

    [Fact]
    public void The_default_ladder_has_its_tiers_states_and_a_bag_and_wraps_to_day_one_on_the_eighth_claim()
    {
        using var w = new RewardWorld(Noon, firstRunHoursAgo: 72);
        // Two claims on record make index 2 current: the two tiles before it are checked and the
        // four after it are next.
        DailyRewardPanel.DailyRewardTimes = 2;
        Assert.True(w.Panel.ShowIfNeeded());
        w.H.Step(3);
        var tiles = w.Panel.rewardItems;
        Assert.Equal(7, tiles.Count);
        Assert.Equal(new[] { "CoinsTiny", "CoinsTiny", "CoinsSmall", "CoinsSmall", "CoinsSmall", "CoinsMedium" },
            tiles.Take(6).Select(t => t.CoinIcon!.GetCurrentAnimatorStateInfo().name));
        Assert.Equal(new[] { "Coins", "Coins", "Coins", "Coins", "Coins", "Coins", "SmallBag" },
            tiles.Select(t => t.RewardItemAnimator!.GetCurrentAnimatorStateInfo().name));
        // Animator layer 1 carries the claim state, while layer 0, read above, carries the kind of
        // reward.
        Assert.Equal(new[] { "Checked", "Checked", "Current", "Next", "Next", "Next", "Next" },
            tiles.Select(t => t.RewardItemAnimator!.GetCurrentAnimatorStateInfo(1).name));
        Assert.Equal(DailyRewardItem.RewardType.SmallBag, tiles[6].Type);
        Assert.Equal("1", GameUtils.DeepChild<Text>(tiles[0].gameObject, "DayNumber")!.text);
        Assert.Equal("300", GameUtils.DeepChild<Text>(tiles[5].gameObject, "Amount")!.text);
        Assert.False(GameUtils.DeepChild(tiles[6].gameObject, "CoinIcon")!.ActiveSelf);
        Assert.True(GameUtils.DeepChild(tiles[6].gameObject, "SmallBag")!.ActiveSelf);
        // Today's tile draws last in its line, with the line's layout frozen.
        Assert.Same(tiles[2].transform, tiles[2].transform.Parent!.Children[^1]);
        Assert.All(w.Panel.lines, l => Assert.False(l.Enabled));

        w.Panel.Hide();
        // 7 claims modulo 7 tiles is 0, so the ladder starts over. The panel had to be hidden
        // first, because ShowIfNeeded refuses while it is already showing.
        DailyRewardPanel.DailyRewardTimes = 7;
        Assert.True(w.Panel.ShowIfNeeded());
        Assert.Equal(0, w.Today);
        // Day 1 now draws last in its line.
        w.H.Step(3);
        Assert.Same(tiles[0].transform, tiles[0].transform.Parent!.Children[^1]);
    }

    /// <summary>
    /// The current tile is the claim count modulo the usable length, which is capped at seven
    /// tiles: 7 mod 7 = 0, 3 mod 3 = 0 and 4 mod 3 = 1. Counting all nine amounts of the first case
    /// would give index 7, past the last tile.
    /// </summary>
    [Theory]
    [InlineData("10, 20, 30, 40, 50, 60, 70, 80, 90", 7, 7, 0)] // one amount a tile, the two extra unused
    [InlineData("10, x, 20, 40", 3, 3, 0)]                        // a piece that is no number is dropped
    [InlineData("10, 20, 30", 4, 3, 1)]
    public void A_longer_ladder_uses_one_amount_a_tile_and_a_shorter_hides_tiles_and_wraps_after_its_length(string amounts, int claims, int shown, int today)
    {
        using var w = new RewardWorld(Noon, firstRunHoursAgo: 72, new() { ["DailyRewardAmounts"] = amounts });
        DailyRewardPanel.DailyRewardTimes = claims;
        Assert.True(w.Panel.ShowIfNeeded());
        Assert.Equal(shown, w.Panel.rewardItems.Count(t => t.gameObject.ActiveSelf));
        Assert.Equal(today, w.Today);
        // Tiles sit three to a line, so the third line is needed only for the seventh tile and the
        // second from the fourth tile on.
        Assert.Equal(shown > 6, GameUtils.DeepChild(w.Panel.gameObject, "Line3")!.ActiveSelf);
        Assert.Equal(shown > 3, GameUtils.DeepChild(w.Panel.gameObject, "Line2")!.ActiveSelf);
    }

    [Fact]
    public void A_coin_claim_pays_once_reports_it_as_text_and_leaves_through_the_disappear_animation()
    {
        using var w = new RewardWorld(Noon, firstRunHoursAgo: 72);
        // Five earlier claims select the sixth tile, worth 300, so 40 coins become 340. The second
        // OnClaim must add no coins, no claim and no event.
        DailyRewardPanel.DailyRewardTimes = 5;
        Prefs.SetInt(UserData.COINS_KEY, 40);
        Assert.True(w.Panel.ShowIfNeeded());
        w.H.Step(3);
        w.Panel.OnClaim();
        w.Panel.OnClaim();
        Assert.Equal(340, UserData.StoredCoins);
        Assert.Equal(6, DailyRewardPanel.DailyRewardTimes);
        Assert.Single(Events(w.H), e => e.name == "DailyReward");
        Assert.Contains(Events(w.H), e => e.name == "DailyReward" && e.data.StartsWith("count: 6, type: Coins, amount: 300", StringComparison.Ordinal));

        // The coin flight and the 1.1 s wait come first, though the sixth claim is past the ad delay.
        w.H.StepSeconds(1.0f);
        Assert.True(w.Panel.IsActive);
        Assert.False(w.Panel.animator!.IsInState("Disappear"));
        w.H.StepSeconds(0.6f);
        // At 1.6 s the wait is over, but the animation may already have finished and hidden the
        // panel, so both outcomes pass.
        Assert.True(w.Panel.animator!.IsInState("Disappear") || !w.Panel.IsActive);
        w.H.StepUntil(() => !w.Panel.IsActive, 30);
        Assert.False(w.Panel.IsActive);
        Assert.Equal(340, UserData.StoredCoins);
        Assert.Empty(w.Chest.Opened);
    }

    [Fact]
    public void The_bag_of_day_seven_pays_no_coins_and_opens_the_chest()
    {
        using var w = new RewardWorld(Noon, firstRunHoursAgo: 72);
        // Six claims select index 6, the bag. Its event carries -1 in place of a coin amount, and
        // the chest is called once with 0.
        DailyRewardPanel.DailyRewardTimes = 6;
        Prefs.SetInt(UserData.COINS_KEY, 40);
        w.ShowAndClaim();
        Assert.Equal(40, UserData.StoredCoins);
        Assert.Equal(new[] { 0 }, w.Chest.Opened);
        Assert.Contains(Events(w.H), e => e.name == "DailyReward" && e.data.StartsWith("count: 7, type: SmallBag, amount: -1", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreadable_last_claim_is_logged_shows_nothing_and_changes_nothing()
    {
        // On the first day a normal refusal would raise DailyRewardChecksD1, so the 0 asserted
        // below shows that the failed date stops the call before it counts. The bad text also
        // stays stored as it was.
        using var w = new RewardWorld(Noon, firstRunHoursAgo: 2);
        Prefs.SetString(DailyRewardPanel.LAST_DAILY_REWARD_KEY, "yesterday");
        Assert.False(w.Panel.ShowIfNeeded());
        Assert.Contains(w.H.Errors, e => e.Contains("Error while setting daily reward: Unable to Parse date string: yesterday", StringComparison.Ordinal));
        Assert.Equal("yesterday", Prefs.GetString(DailyRewardPanel.LAST_DAILY_REWARD_KEY));
        Assert.Equal(0, DailyRewardPanel.DailyRewardChecksD1);
        Assert.False(w.Panel.IsActive);
    }

    [Fact]
    public void A_ladder_without_numbers_is_an_error_and_shows_nothing()
    {
        // One bad piece is merely dropped, but here no piece parses, which leaves no amount to
        // pick a tile from.
        using var w = new RewardWorld(Noon, firstRunHoursAgo: 72, new() { ["DailyRewardAmounts"] = "a, b" });
        Assert.False(w.Panel.ShowIfNeeded());
        Assert.Contains(w.H.Errors, e => e.Contains("Wrong data in DailyRewardAmounts", StringComparison.Ordinal));
        Assert.False(w.Panel.IsActive);
    }
}
