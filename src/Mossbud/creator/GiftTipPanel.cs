using Mossbud.Common;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Creator;

/// <summary>
/// A small tip that suggests sending a gift, for players who never opened the gift screen: not in
/// the first two hours after the first run, then at most every twelve hours. Its "Gift" button
/// opens the gift screen when the live slime can be gifted.
/// </summary>
public sealed class GiftTipPanel : Component
{
    public const int MINUTES_BEFORE_FIRST_TIP = 120;
    public const int MINUTES_BETWEEN_GIFT_TIPS = 720;
    public const string GIFT_CREATE_INIT_KEY = "GiftCreateInit";
    public const string GIFT_TIP_TIME_KEY = "GiftTipTime";

    public static GiftTipPanel? Instance => Sole<GiftTipPanel>.Instance;

    protected override void Awake()
    {
        Sole<GiftTipPanel>.Claim(this);
        gameObject.SetActive(false);
    }

    public bool IsShown => gameObject.ActiveSelf;

    public static void OnGiftInit() => Prefs.SetInt(GIFT_CREATE_INIT_KEY, Prefs.GetInt(GIFT_CREATE_INIT_KEY, 0) + 1);

    /// <summary>Shows the tip when it is due; answers whether it showed.</summary>
    public static bool ShowIfNeeded()
    {
        if (!AppManager.IsOnboardComplete()) return false;
        if (Prefs.GetInt(GIFT_CREATE_INIT_KEY, 0) > 0) return false;
        try
        {
            var now = World.Current.Clock.UtcNow;
            var firstRun = GameUtils.GetPrefsDate(AppManager.FIRST_RUN_TIME_KEY, now);
            if ((now - firstRun).TotalMinutes < MINUTES_BEFORE_FIRST_TIP) return false;
            if (Prefs.HasKey(GIFT_TIP_TIME_KEY) && (now - GameUtils.GetPrefsDate(GIFT_TIP_TIME_KEY, now)).TotalMinutes < MINUTES_BETWEEN_GIFT_TIPS) return false;
            if (Instance is not { } tip) return false;
            tip.gameObject.SetActive(true);
            tip.transform.SetAsLastSibling();
            GameUtils.SetPrefsDate(GIFT_TIP_TIME_KEY, now);
            return true;
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
        {
            AppManager.LogException("Caught Exception in GiftCreator.ShowIfNeeded", e);
            return false;
        }
    }

    public void GiftTipClosed(bool later)
    {
        AppManager.AnalyticsEvent("GiftTip", new Dictionary<string, object> { ["action"] = later ? "Later" : "Gift" });
        gameObject.SetActive(false);
        if (!later && GiftCreator.Instance is { } creator && creator.IsGiftAvailable())
        {
            Gallery.SlimeGallery.Instance?.Hide();
            creator.Init();
        }
    }
}
