/*
 * Decides whether a chest of credits is due, pays it and hands the amount to the coin animation.
 * ShowIfNeeded picks the amount and shows the closed chest, Open pays and records it, and Claim
 * ends in FinishClaim, which flies the total and closes. The date and count in Prefs carry the
 * schedule across sessions, while coinsCount and totalCoinsCount carry amounts between these
 * steps.
 */
using Mossbud.Common;
using System.Globalization;
using Kestovar.SDK;
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>
/// The daily coins chest: a welcome chest of credits the first time (or, with no welcome amount, a
/// top-up to the card-pack price), then one chest a day. Opening adds the credits at once; the
/// claim only flies them to the counter.
/// </summary>
public sealed class CoinsRewardPanel : MustInit.Item
{
    public const string REWARD_TIMES_KEY = "CoinsRewardTimes";
    public const string LAST_REWARD_KEY = "LastCoinsReward";

    public static CoinsRewardPanel? Instance => Sole<CoinsRewardPanel>.Instance;

    /// <summary>
    /// coinsCount is the chest on show; totalCoinsCount is what the claim will fly. A normal
    /// opening restarts the total and a double one adds to it, so 1000 followed by a double 1000
    /// before claiming flies 2000.
    /// </summary>
    public int coinsCount, totalCoinsCount;
    public bool isDouble;
    public Action? onClose;
    public Text? CoinsText;
    public GameObject? OpenButton, ClaimButton, NoThanksButton, DoublePanel, OpenDelayPanel, CaptionDailyReward, CaptionWelcomeReward;
    public Animator? Chest, CardTransform;

    /// <summary>
    /// Zero means the first reward is still pending. The top-up sets it to 1 and each opening that
    /// is not a double adds 1.
    /// </summary>
    public static int RewardTimes
    {
        get => Prefs.GetInt(REWARD_TIMES_KEY, 0);
        set => Prefs.SetInt(REWARD_TIMES_KEY, value);
    }

    public override void Init()
    {
        Sole<CoinsRewardPanel>.Claim(this);
        CoinsText = GameUtils.DeepChild<Text>(gameObject, "CoinsText");
        OpenButton = GameUtils.DeepChild(gameObject, "OpenButton");
        ClaimButton = GameUtils.DeepChild(gameObject, "ClaimButton");
        NoThanksButton = GameUtils.DeepChild(gameObject, "NoThanksButton");
        DoublePanel = GameUtils.DeepChild(gameObject, "DoublePanel");
        OpenDelayPanel = GameUtils.DeepChild(gameObject, "OpenDelayPanel");
        CaptionDailyReward = GameUtils.DeepChild(gameObject, "CaptionDailyReward");
        CaptionWelcomeReward = GameUtils.DeepChild(gameObject, "CaptionWelcomeReward");
        Chest = GameUtils.DeepChild<Animator>(gameObject, "Chest");
        CardTransform = GameUtils.DeepChild<Animator>(gameObject, "CardTransform");
        gameObject.SetActive(false);
    }

    /// <summary>Shows the chest when one is due; false when not (or when the first chest was a top-up).</summary>
    public bool ShowIfNeeded(bool isDouble, Action? onClose)
    {
        // Both arguments are stored before any check. A false result does not invoke onClose, so
        // the caller must carry on by itself.
        this.isDouble = isDouble;
        this.onClose = onClose;
        if (!AppManager.IsOnboardComplete()) return false;
        var now = Time.Now;
        var last = GameUtils.TryGetPrefsDate(LAST_REWARD_KEY, now);

        if (RewardTimes == 0)
        {
            coinsCount = FirebaseHelper.GetInt("DailyCoinsCountFirst", 0);
            if (coinsCount <= 0)
            {
                if (Economics.Instance is { } economics)
                {
                    // Only the shortfall is added: a price of 900 with 300 credits gives 600, and
                    // a balance at or above the price gives nothing.
                    int missing = economics.GetGachaPrice() - economics.Credits;
                    if (missing > 0) economics.AddCredits(missing, "other", true);
                }
                GameUtils.SetPrefsDate(LAST_REWARD_KEY, now);
                RewardTimes = 1;
                return false;
            }
            CaptionWelcomeReward?.SetActive(true);
            CaptionDailyReward?.SetActive(false);
        }
        else
        {
            coinsCount = FirebaseHelper.GetInt("DailyCoinsCount", 1000);
            if (coinsCount <= 0)
            {
                Log.Error("Invalid DailyCoinsCount");
                return false;
            }
            // A double chest skips both time checks below and shows neither caption.
            if (isDouble)
            {
                CaptionWelcomeReward?.SetActive(false);
                CaptionDailyReward?.SetActive(false);
            }
            else
            {
                // The minute delay applies to every daily chest, the new calendar day only from
                // the second one on. With the default 60, a first reward at 10:00 allows a chest
                // at 11:00 the same day; a later one opened at 23:50 still waits until 00:50.
                if ((ProfileDates.ToUtc(now) - ProfileDates.ToUtc(last)).TotalMinutes < FirebaseHelper.GetInt("FirstDailyCoinsMinuteDelay", 60)) return false;
                if (RewardTimes > 1 && ProfileDates.CalendarDaysBetween(last, now) < 1) return false;
                CaptionWelcomeReward?.SetActive(false);
                CaptionDailyReward?.SetActive(true);
            }
        }

        gameObject.SetActive(true);
        OpenButton?.SetActive(true);
        ClaimButton?.SetActive(false);
        DoublePanel?.SetActive(false);
        OpenDelayPanel?.SetActive(false);
        // An earlier opening leaves both animators in their end states, so they are put back by
        // name.
        Chest?.Play("Closed");
        CardTransform?.Play("Hidden");
        return true;
    }

    /// <summary>The open button: the credits are added now and the chest opens.</summary>
    public void Open()
    {
        Owner.Expect(Economics.Instance, "AddCredits")?.AddCredits(coinsCount, "daily", false);
        if (CoinsText is not null) CoinsText.text = coinsCount.ToString(CultureInfo.InvariantCulture);
        // The date is stored on opening, not on showing, so a chest left unopened stays due.
        GameUtils.SetPrefsDate(LAST_REWARD_KEY, Time.Now);
        // Sent before the count goes up, so a welcome chest reports a rewardCount of 0.
        AppManager.AnalyticsEvent("DailyCoins", new Dictionary<string, object> { ["coinsCount"] = coinsCount, ["rewardCount"] = RewardTimes });
        OpenButton?.SetActive(false);
        if (!isDouble)
        {
            totalCoinsCount = 0;
            RewardTimes += 1;
        }
        totalCoinsCount += coinsCount;
        ClaimButton?.SetActive(true);
        GameUtils.DelayedFrameActionInvoke(this, () =>
        {
            Chest?.SetTrigger("ChestOpen");
            CardTransform?.SetTrigger("CardReveal");
        }, 2);
    }

    /// <summary>The claim button: the claim's ad is refused, so the credits fly at once and the panel closes.</summary>
    public void Claim()
    {
        // When the call returns true, closing is left to the FinishClaim callback; false or no
        // manager closes directly.
        if (AdManager.Instance?.ShowIfAvailable(AdFlow.DailyCoinsClaim, FinishClaim) ?? false) return;
        FinishClaim();
    }

    void FinishClaim()
    {
        if (totalCoinsCount > 0)
        {
            Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("BuyDIYElement");
            // Fly reads the source's position at once, so this must come before the panel is
            // hidden. It moves coins only; Open has already paid.
            var from = ClaimButton is { ActiveSelf: true } ? ClaimButton : DoublePanel;
            CoinCollector.Instance?.Fly(from, totalCoinsCount);
        }
        totalCoinsCount = 0;
        gameObject.SetActive(false);
        // Called last, so a handler that shows the panel again is not undone by the hiding and
        // reset above.
        onClose?.Invoke();
    }
}
