/*
 * Decides whether a login reward is due, lays out the day tiles and pays today's. ShowIfNeeded
 * checks the stored dates, fills the tiles from the configured amounts and, a frame later, has
 * SetRewardToFront fix their positions. OnClaim starts the Claim coroutine, which stores the
 * claim, pays, and leaves through Disappear and Hide. DailyRewardTimes is the position on the
 * ladder; it moves with claims and not with dates, so a missed day does not set it back.
 */
using System.Collections;
using System.Globalization;
using Kestovar.SDK;
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>
/// The daily login reward: once per local calendar day a ladder of day tiles, today's tile paying
/// pet coins or opening a chest for a bag. Claims advance the ladder, which starts again at day 1
/// after its last tile. The popup leaves through its "Disappear" animation, whose end hides it.
/// </summary>
public sealed class DailyRewardPanel : Component
{
    public const string LAST_DAILY_REWARD_KEY = "LAST_DAILY_REWARD_KEY";
    public const string DAILY_REWARD_TIMES_KEY = "DailyRewardTimes";
    public const string DAILY_REWARD_CHECKS_D1_KEY = "DailyRewardChecksD1";
    /// <summary>
    /// DailyRewardItem.Init reads -1 as a small bag and -2 as a big one; other values are coins. By
    /// default day 5 pays 200 and day 7 gives a small bag.
    /// </summary>
    public const string DefaultAmounts = "50, 50, 100, 100, 200, 300, -1";
    const float CoinFlyWait = 1.1f;

    public readonly List<DailyRewardItem> rewardItems = new();
    public GameObject? ThanksReturn, ThanksNew;
    public DailyRewardItem? currentReward;
    public readonly List<HorizontalLayoutGroup> lines = new();
    public Animator? animator;
    public bool collecting;
    bool ready;

    /// <summary>Above 0 the daily login reward is on.</summary>
    public static int DailyRewardMode => FirebaseHelper.GetInt("DailyRewardMode", 1);

    public static int DailyRewardTimes
    {
        get => Prefs.GetInt(DAILY_REWARD_TIMES_KEY, 0);
        set => Prefs.SetInt(DAILY_REWARD_TIMES_KEY, value);
    }

    public static int DailyRewardChecksD1
    {
        get => Prefs.GetInt(DAILY_REWARD_CHECKS_D1_KEY, 0);
        set => Prefs.SetInt(DAILY_REWARD_CHECKS_D1_KEY, value);
    }

    /// <summary>The popup is on screen (the pet's face and mouth ask).</summary>
    public bool IsActive => gameObject.ActiveInHierarchy;

    void Find()
    {
        // Collected once. SetRewardToFront changes the sibling order, so collecting again after a
        // showing could mix up the days.
        if (ready) return;
        rewardItems.Clear();
        rewardItems.AddRange(GetComponentsInChildren<DailyRewardItem>(true));
        ThanksReturn = GameUtils.DeepChild(gameObject, "ThanksReturn");
        ThanksNew = GameUtils.DeepChild(gameObject, "ThanksNew");
        lines.Clear();
        if (GameUtils.DeepChild(gameObject, "LinesHolder") is { } holder)
            foreach (var child in holder.transform.Children)
                if (child.gameObject.GetComponent<HorizontalLayoutGroup>() is { } line) lines.Add(line);
        animator = GetComponent<Animator>();
        ready = true;
    }

    /// <summary>The ladder parsed from remote configuration; pieces that are not integers are dropped.</summary>
    public static List<int> ReadAmounts()
    {
        var list = new List<int>();
        // A dropped piece moves the later days forward: "50, x, -1" gives two days, 50 coins and a
        // small bag.
        foreach (var piece in FirebaseHelper.GetString("DailyRewardAmounts", DefaultAmounts).Split(','))
            if (int.TryParse(piece.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) list.Add(v);
        return list;
    }

    static DateTime FirstRunUtc() => AppManager.Instance is { } app
        ? ProfileDates.ToUtc(app.firstRunTime)
        : ProfileDates.ToUtc(GameUtils.TryGetPrefsDate(AppManager.FIRST_RUN_TIME_KEY, Time.UtcNow));

    /// <summary>Shows the ladder when a reward is due today; true when shown.</summary>
    public bool ShowIfNeeded()
    {
        Find();
        if (IsActive || DailyRewardMode == 0 || !UserData.OnBoardingDone) return false;

        bool returning;
        try
        {
            // With no claim stored this is one day ago, which is earlier than the first run only
            // if that was within the past 24 hours. The branch below therefore handles a new
            // player who has not claimed yet.
            var last = GameUtils.GetPrefsDate(LAST_DAILY_REWARD_KEY, Time.Now.AddDays(-1));
            var firstRun = FirstRunUtc();
            returning = true;
            if (ProfileDates.ToUtc(last) < firstRun)
            {
                if (DailyRewardMode == 2)
                {
                    // Counting from the first run makes mode 2 wait for the next calendar day.
                    last = firstRun;
                }
                else
                {
                    // The count is kept in preferences, so it goes on across runs. With the
                    // default delay of 4, the first four checks return false and the fifth goes
                    // on.
                    DailyRewardChecksD1 += 1;
                    if (DailyRewardChecksD1 <= FirebaseHelper.GetInt("DailyRewardDelayD1", 4)) return false;
                    returning = false;
                }
            }
            if (ProfileDates.CalendarDaysBetween(last, Time.Now) < 1) return false;
        }
        catch (Exception ex)
        {
            Log.Error("Error while setting daily reward: " + ex.Message);
            return false;
        }

        var amounts = ReadAmounts();
        if (amounts.Count == 0)
        {
            Log.Error("Wrong data in DailyRewardAmounts");
            return false;
        }

        ProfileNeighbours.PetScreen.HideRoomPopups();
        CoinsPanel.Instance?.Show();
        // Has to come before the tiles are filled, because DailyRewardItem drops a trigger meant
        // for an inactive tile.
        gameObject.SetActive(true);
        animator?.Play("Appear");
        collecting = false;
        ThanksReturn?.SetActive(returning);
        ThanksNew?.SetActive(!returning);

        foreach (var line in lines)
        {
            // A tile switches its own line on again below, so a line without a configured day
            // stays hidden.
            line.gameObject.SetActive(false);
            line.Enabled = true;
        }

        int max = int.MinValue, min = int.MaxValue;
        foreach (var a in amounts)
        {
            max = Math.Max(max, a);
            // Bags are left out of the minimum. In the default ladder 300 gets CoinsMedium, 100
            // and 200 CoinsSmall, and 50 CoinsTiny. With bags alone min stays at int.MaxValue,
            // which rules out CoinsMedium.
            if (a >= 0) min = Math.Min(min, a);
        }
        // After 9 claims on a ladder of 7, 9 % 7 = 2 makes day 3 today's. The limit of 1 avoids a
        // division by zero without tiles; currentReward is then null and OnClaim does nothing.
        int today = DailyRewardTimes % Math.Max(1, Math.Min(rewardItems.Count, amounts.Count));
        currentReward = today < rewardItems.Count ? rewardItems[today] : null;

        for (int i = 0; i < rewardItems.Count; i++)
        {
            var tile = rewardItems[i];
            if (i >= amounts.Count)
            {
                tile.gameObject.SetActive(false);
                continue;
            }
            tile.gameObject.SetActive(true);
            tile.transform.Parent?.gameObject.SetActive(true);
            // Restores the day order that SetRewardToFront changed in an earlier showing.
            tile.transform.SetAsLastSibling();
            tile.Init(i + 1, amounts[i]);
            tile.SetState(i < today ? DailyRewardItem.RewardState.prev : i == today ? DailyRewardItem.RewardState.current : DailyRewardItem.RewardState.next);
            tile.SetTier(amounts[i] == max && min != int.MaxValue ? DailyRewardItem.CoinsTier.CoinsMedium
                : amounts[i] > min ? DailyRewardItem.CoinsTier.CoinsSmall
                : DailyRewardItem.CoinsTier.CoinsTiny);
        }

        GameUtils.DelayedFrameActionInvoke(this, SetRewardToFront, 1);
        ProfileNeighbours.PetScreen.RefreshMouth();
        return true;
    }

    /// <summary>Freezes the laid-out tiles and draws today's on top of its line.</summary>
    public void SetRewardToFront()
    {
        // An enabled layout group would follow the new sibling order and move today's tile to the
        // end. ShowIfNeeded waits a frame before this, so the groups have placed the tiles.
        foreach (var line in lines) line.Enabled = false;
        currentReward?.transform.SetAsLastSibling();
    }

    /// <summary>The claim button: pays today's tile once per showing.</summary>
    public void OnClaim()
    {
        if (collecting || currentReward is null) return;
        collecting = true;
        StartCoroutine(Claim(currentReward));
    }

    IEnumerator Claim(DailyRewardItem tile)
    {
        // Stored before the payment and the waiting, so an app closed during the coin's flight or
        // an ad does not pay the same day again.
        GameUtils.SetPrefsDate(LAST_DAILY_REWARD_KEY, Time.Now);
        DailyRewardTimes += 1;
        AppManager.AnalyticsEvent("DailyReward", new Dictionary<string, object>
        {
            ["count"] = DailyRewardTimes.ToString(CultureInfo.InvariantCulture),
            ["type"] = tile.Type.ToString(),
            ["amount"] = tile.Amount.ToString(CultureInfo.InvariantCulture),
        });

        if (tile.Type == DailyRewardItem.RewardType.Coins)
        {
            Owner.Expect(UserData.Instance, "AddCoins")?.AddCoins(Math.Max(0, tile.Amount), "other", true);
            if (tile.CoinIconPos is { } from) CoinsPanel.Instance?.OneCoinFly(from);
            // The count already includes this claim, so with the default delay of 1 the first
            // claim asks for no ad and the second does.
            yield return new WaitForSeconds(CoinFlyWait);
            // A granted ad would end the popup the same way; the ad policy refuses it.
            bool offered = DailyRewardTimes > FirebaseHelper.GetInt("AdDailyRewardDelay", 1)
                && (AdManager.Instance?.ShowIfAvailable(AdFlow.DailyReward, Disappear) ?? false);
            if (!offered) Disappear();
        }
        else
        {
            void Leave() { Disappear(); OpenChest(); }
            if (!(AdManager.Instance?.ShowIfAvailable(AdFlow.DailyReward, Leave) ?? false)) Leave();
        }
    }

    /// <summary>Deactivates the popup; the end of "Disappear" calls it.</summary>
    public void Hide()
    {
        // IsActive has to be false before the mouth is refreshed, since the pet asks for it.
        gameObject.SetActive(false);
        ProfileNeighbours.PetScreen.RefreshMouth();
    }

    public void Disappear()
    {
        // Without an animator no animation end would call Hide.
        if (animator is null) Hide();
        else animator.SetTrigger("Disappear");
    }

    /// <summary>A bag's chest of two cards.</summary>
    public void OpenChest() => ProfileNeighbours.Chest.OpenDailyRewardChest(0);
}
