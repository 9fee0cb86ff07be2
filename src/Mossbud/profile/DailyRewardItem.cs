using System.Globalization;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>
/// One day of the login reward ladder: its day number, its amount of pet coins or a bag, and
/// whether it was claimed, is today's or is still to come. The tile's looks are animator states
/// named after the members of the enumerations below.
/// </summary>
public sealed class DailyRewardItem : Component
{
    public enum RewardType { Coins = 0, SmallBag = 1, BigBag = 2 }

    public enum RewardState { prev = 0, current = 1, next = 2 }

    public enum CoinsTier { CoinsTiny = 0, CoinsSmall = 1, CoinsMedium = 2 }

    static readonly string[] TypeTriggers = { nameof(RewardType.Coins), nameof(RewardType.SmallBag), nameof(RewardType.BigBag) };
    static readonly string[] StateTriggers = { "Checked", "Current", "Next" };
    static readonly string[] TierTriggers = { nameof(CoinsTier.CoinsTiny), nameof(CoinsTier.CoinsSmall), nameof(CoinsTier.CoinsMedium) };

    public Text? dayNumber, amountText;
    public Animator? RewardItemAnimator;
    public RectTransform? TextContainer;
    public Animator? CoinIcon;
    public int amount;
    public RewardType type;
    public bool isInit;

    public int Amount => amount;
    public RewardType Type => type;
    public Transform? CoinIconPos => CoinIcon?.transform;

    void Find()
    {
        if (isInit) return;
        dayNumber = GameUtils.DeepChild<Text>(gameObject, "DayNumber");
        amountText = GameUtils.DeepChild<Text>(gameObject, "Amount");
        RewardItemAnimator = GameUtils.DeepChild<Animator>(gameObject, "RewardItemAnimator");
        TextContainer = GameUtils.DeepChild(gameObject, "TextContainer")?.GetComponent<RectTransform>();
        CoinIcon = GameUtils.DeepChild<Animator>(gameObject, "CoinIcon");
        isInit = true;
    }

    public void Init(int day, int amount)
    {
        Find();
        this.amount = amount;
        if (amountText is not null) amountText.text = amount.ToString("n0", CultureInfo.InvariantCulture);
        if (dayNumber is not null) dayNumber.text = day.ToString(CultureInfo.InvariantCulture);
        type = amount == -1 ? RewardType.SmallBag : amount == -2 ? RewardType.BigBag : RewardType.Coins;
        if (TextContainer is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(TextContainer);
        NextFrame(RewardItemAnimator, TypeTriggers[(int)type]);
    }

    public void SetState(RewardState state)
    {
        Find();
        NextFrame(RewardItemAnimator, StateTriggers[(int)state]);
    }

    public void SetTier(CoinsTier tier)
    {
        Find();
        NextFrame(CoinIcon, TierTriggers[(int)tier]);
    }

    // The tile was just activated: its animators take the trigger once they run, on the next frame.
    void NextFrame(Animator? animator, string trigger)
    {
        if (animator is null || !gameObject.ActiveInHierarchy) return;
        GameUtils.DelayedFrameActionInvoke(this, () => animator.SetTrigger(trigger), 1);
    }
}
