using Kestovar.SDK;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>The daily login reward. Only its mode is here so far; the panel comes with the profile.</summary>
public sealed class DailyRewardPanel : Component
{
    /// <summary>Above 0 the daily login reward is on.</summary>
    public static int DailyRewardMode => FirebaseHelper.GetInt("DailyRewardMode", 1);

    /// <summary>Opens the reward when one is due; none is offered yet.</summary>
    public bool ShowIfNeeded() => false;

    public void Hide() => gameObject.SetActive(false);
}
