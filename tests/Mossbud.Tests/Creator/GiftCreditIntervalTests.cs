using Mossbud.Creator;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Creator;

public class GiftCreditIntervalTests
{
    [Theory]
    [InlineData(0, true)]          // no payment yet
    [InlineData(29 * 60, false)]   // the interval is in minutes: 29 of 30 is too soon
    [InlineData(30 * 60, false)]   // and it must be passed, not met
    [InlineData(31 * 60, true)]
    public void Gift_credits_wait_the_interval_in_minutes_after_the_last_payment(int secondsSincePaid, bool eligible)
    {
        using var h = new GameHarness();
        GiftCreator? gift = null;
        h.Scene("gift", _ => gift = new GameObject("GiftCreator").AddComponent<GiftCreator>());
        gift!.giftCreditMode = 1;
        gift.giftCreditMinTimelapse = 30;
        if (secondsSincePaid > 0)
        {
            GameUtils.SetPrefsDate(GiftCreator.LAST_GIFT_CREDIT_TIME_KEY, h.World.Clock.UtcNow);
            h.Wall.Advance(secondsSincePaid);
        }
        Assert.Equal(eligible, gift.EligibleForCoins());
        gift.giftCreditGiven = true;     // paid once in this share already
        Assert.False(secondsSincePaid > 0 && gift.EligibleForCoins());
    }
}
