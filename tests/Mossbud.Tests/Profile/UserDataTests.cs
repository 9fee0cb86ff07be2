/*
 * Drives UserData through preferences and checks what it stores, pays and reports. Each test opens
 * its own GameHarness, seeds the preference keys before the call under test, and then reads back
 * keys, properties or logged events. The static members work without a scene; coin, inventory and
 * round tests put a UserData component on a new object and call it directly. Only the last test
 * runs frames, because it measures how often changes reach the preferences.
 */
using Mossbud.App;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Tests.Support;
using static Mossbud.Tests.Profile.ProfileFixture;

namespace Mossbud.Tests.Profile;

public class UserDataTests
{
    /// <summary>
    /// Progress and coins are separate results: at level 1 the share is 0.35, so a fill of 0.5
    /// gives 0.175 and 20 coins, while 0.1 still gives 0.035 but no coins. The last row is too
    /// small to give either.
    /// </summary>
    [Theory]
    [InlineData(0, 0.01f, 0.26f, 50, true)]
    [InlineData(1, 0.5f, 0.175f, 20, true)]
    [InlineData(1, 0.1f, 0.035f, 0, false)]
    [InlineData(0, 0.00001f, 0f, 0, false)]
    public void A_filled_gauge_pays_XP_and_coins_from_the_level_tables(int level, float change, float xp, int coins, bool paid)
    {
        using var h = new GameHarness();
        Prefs.SetInt(UserData.LEVEL_KEY, level);
        Prefs.SetInt(UserData.ONBOARDING_KEY, (int)PetOnboardingState.FirstPlay);

        Assert.Equal(paid, UserData.OnStatusFill(null, change));

        Assert.Equal(xp, UserData.ProgressInLevel, 4);
        // The default of 0 lets the unpaid rows pass when the key was never written.
        Assert.Equal(coins, Prefs.GetInt(UserData.COINS_KEY, 0));
        // Only a paid fill moves the first-care onboarding on and counts as "CreateDone".
        Assert.Equal(paid ? (int)PetOnboardingState.FirstFeed : (int)PetOnboardingState.FirstPlay, UserData.OnboardingState);
        Assert.Equal(paid ? 1 : 0, AppManager.GetEventCount("CreateDone"));
    }

    /// <summary>
    /// Each row is one paid fill, so the first four chain 1000, 1200, 1400, 1600 and 9999. State
    /// 200 lies outside that chain and must not move.
    /// </summary>
    [Theory]
    [InlineData(1000, 1200)]
    [InlineData(1200, 1400)]
    [InlineData(1400, 1600)]
    [InlineData(1600, 9999)]
    [InlineData(200, 200)]
    public void Paid_fills_walk_the_first_care_onboarding(int before, int after)
    {
        using var h = new GameHarness();
        Prefs.SetInt(UserData.ONBOARDING_KEY, before);
        UserData.OnStatusFill(null, 0.5f);
        Assert.Equal(after, UserData.OnboardingState);
    }

    /// <summary>
    /// The first InitCoins gives 100 and leaves the pending 70 alone; the second adds them for 170
    /// and clears them; the third finds nothing left to add.
    /// </summary>
    [Fact]
    public void The_first_run_grants_the_starting_coins_once_and_pending_game_coins_wait_for_the_next_start()
    {
        using var h = new GameHarness();
        var profile = new GameObject("UserData").AddComponent<UserData>();
        UserData.PendingGameCoins = 70;

        profile.InitCoins();
        Assert.Equal(100, profile.Coins);
        Assert.Equal(70, UserData.PendingGameCoins);

        profile.InitCoins();
        Assert.Equal(170, profile.Coins);
        Assert.Equal(0, UserData.PendingGameCoins);
        profile.InitCoins();
        Assert.Equal(170, profile.Coins);
    }

    /// <summary>
    /// Stored states fall back to an earlier step (130 to 100, 300 to 200), jump to the end (1800
    /// to 9999) or stay as they are (1600).
    /// </summary>
    [Theory]
    [InlineData(130, 100)]
    [InlineData(300, 200)]
    [InlineData(1800, 9999)]
    [InlineData(1600, 1600)]
    public void Start_up_rewinds_an_unfinished_onboarding_and_reports_the_state(int stored, int after)
    {
        using var h = new GameHarness();
        Prefs.SetInt(UserData.ONBOARDING_KEY, stored);
        new GameObject("UserData").AddComponent<UserData>().LateInit();
        Assert.Equal(after, UserData.OnboardingState);
        // The event name is built from the enum member's name, so renaming a member also renames
        // the event.
        Assert.Contains("Onboarding" + (PetOnboardingState)after, EventNames(h));
    }

    /// <summary>
    /// The limit itself is not rounded up: 0.98 stays, 0.981 becomes 1. NaN is stored as 0.
    /// </summary>
    [Theory]
    [InlineData(0.981f, 1f)]
    [InlineData(0.98f, 0.98f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Progress_above_0_98_is_a_full_bar_and_stays_within_0_and_1(float written, float stored)
    {
        using var h = new GameHarness();
        UserData.ProgressInLevel = written;
        // The default of -1 is outside the stored range, so a missing key cannot pass for a stored
        // 0.
        Assert.Equal(stored, Prefs.GetFloat(UserData.PROGRESS_KEY, -1f));
    }

    [Fact]
    public void Balances_and_counts_never_go_below_zero_and_the_first_game_flag_is_only_set()
    {
        using var h = new GameHarness();
        var profile = new GameObject("UserData").AddComponent<UserData>();
        profile.Coins = 300;
        profile.AddCoins(-500, "other", true);
        Assert.Equal(0, profile.Coins);

        var food = new Mossbud.Slime.CreateElementFood { name = "apple" };
        // Removing from an empty stock must leave 0, or the add below would not reach 1.
        profile.RemoveElementFromInventory(food);
        Assert.Equal(0, profile.GetElementInventory(food));
        profile.AddElementToInventory(food);
        Assert.Equal(1, Prefs.GetInt("inventory.food.apple", 0));
        Assert.True(food.WasTried);

        // Writing false still stores 1, so the flag cannot be taken back.
        UserData.UserPlayedFirstGame = false;
        Assert.Equal(1, Prefs.GetInt(UserData.PLAYED_FIRST_GAME_KEY, 0));
        Assert.Equal(UserData.TRY_ACCESSORY_COUNT_KEY, "TryAcceossryCount");
    }

    [Fact]
    public void A_round_allows_an_ad_from_the_second_round_on()
    {
        using var h = new GameHarness();
        var profile = new GameObject("UserData").AddComponent<UserData>();
        Assert.False(profile.GameRoundEnded("Memory"));
        Assert.True(profile.GameRoundEnded("Memory"));
        Assert.Equal(2, Prefs.GetInt("MemoryRoundsPlayed", 0));
    }

    /// <summary>
    /// One round is played against minimums of 2 and 1. With one session counted the 2 applies and
    /// the round is too few; with two sessions the 1 applies and it is enough.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void After_the_first_game_session_a_round_follows_the_later_minimum(int sessions, bool adAfterOneRound)
    {
        using var h = new GameHarness();
        Mossbud.Tests.Sdk.SdkTestSetup.StartWithValues(h, new() { ["MinGameRoundsForAd"] = "2", ["MinGameRoundsForAdAfterFirst"] = "1" });
        Mossbud.Minigames.GameRegistry.Connect();
        Prefs.SetInt(Mossbud.Minigames.GameContinuePopup.GAME_SESSION_COUNT_KEY, sessions);
        var profile = new GameObject("UserData").AddComponent<UserData>();
        Assert.Equal(adAfterOneRound, profile.GameRoundEnded("Memory"));
    }

    [Fact]
    public void A_promotion_past_the_last_level_holds_at_the_level_count_and_still_reports()
    {
        using var h = new GameHarness();
        UserData.PromoteLevel();
        Assert.Equal(0, UserData.CurrentLevel); // no catalogue: no levels
        Assert.Contains(Events(h), e => e.name == "LevelUp" && e.data.Contains("level: 0"));
    }

    [Fact]
    public void A_minute_of_frames_with_a_change_each_frame_writes_the_preferences_at_most_once_a_second()
    {
        using var h = new GameHarness(fps: 60);
        h.Scene("profile", _ => new GameObject("UserData").AddComponent<UserData>());
        h.Step();
        // The count is taken after a first frame, which keeps start-up writes out of the result.
        int before = h.World.Prefs.WriteCount;
        for (int i = 0; i < 60 * 60; i++)
        {
            UserData.StoredCoins = i;
            h.Step();
        }
        var writes = h.World.Prefs.WriteCount - before;
        // 3600 changes in 60 seconds may cause 60 writes and one more at the edge; the lower bound
        // shows that saving goes on throughout.
        Assert.InRange(writes, 50, 61);
        Assert.False(UserData.IsDirty);
    }
}
