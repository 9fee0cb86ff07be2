/*
 * Shows or hides a bar of three social buttons according to the player's progress, age group and
 * remote settings. Refresh makes the whole decision and stores the links, and PressLink later
 * opens whichever one its button names. Until Refresh has got past its progress check the links
 * are empty and a press does nothing.
 */
using Kestovar.SDK;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.App;

/// <summary>The games menu's bar of social links (Instagram, TikTok, YouTube), each shown to the audience remote configuration names.</summary>
public sealed class SocialLinksBar : Component
{
    public const string DefaultTikTokLink = "https://www.tiktok.com/@mossbud.game";
    public const string DefaultYoutubeLink = "https://www.youtube.com/@mossbudgame";

    public GameObject? InstagramButton, TikTokButton, YoutubeButton;
    public string InstagramLink = "", TikTokLink = "", YoutubeLink = "";
    bool ready;

    public bool IsActive
    {
        get => gameObject.ActiveInHierarchy;
        set => gameObject.SetActive(value);
    }

    public void Init()
    {
        if (ready) return;
        InstagramButton = GameUtils.DeepChild(gameObject, "InstagramButton");
        TikTokButton = GameUtils.DeepChild(gameObject, "TikTokButton");
        YoutubeButton = GameUtils.DeepChild(gameObject, "YoutubeButton");
        ready = true;
    }

    public void Refresh()
    {
        // The press count must exceed the setting: with the default 2, the bar can first appear at
        // the third press.
        if (!UserData.OnBoardingDone || UserData.GamesPressCount <= FirebaseHelper.GetInt("CrossProInGamesDelay", 2))
        {
            IsActive = false;
            return;
        }
        // The buttons must be looked up before they are switched below; repeat calls return at
        // once.
        Init();
        int im = FirebaseHelper.GetInt("InstagramLinkMode", 0), tm = FirebaseHelper.GetInt("TikTokLinkMode", 0), ym = FirebaseHelper.GetInt("YoutubeLinkMode", 0);
        InstagramLink = FirebaseHelper.GetString("InstagramLink", "");
        TikTokLink = FirebaseHelper.GetString("TikTokLink", DefaultTikTokLink);
        YoutubeLink = FirebaseHelper.GetString("YoutubeLink", DefaultYoutubeLink);
        // Gives the modes their meaning: 0 shows a link to nobody, 1 to seniors only, and 2 or
        // more to everyone.
        int threshold = GatePanel.IsSenior ? 1 : 2;
        // Instagram has an empty default, so unlike the other two it also needs a link from remote
        // configuration.
        bool wi = InstagramLink.Length > 0 && im >= threshold;
        bool wt = TikTokLink.Length > 0 && tm >= threshold;
        bool wy = YoutubeLink.Length > 0 && ym >= threshold;
        if (wi || wt || wy)
        {
            IsActive = true;
            InstagramButton?.SetActive(wi);
            TikTokButton?.SetActive(wt);
            YoutubeButton?.SetActive(wy);
        }
        else IsActive = false;
    }

    public void PressLink(string type)
    {
        // The names must match exactly, including the small t in "Youtube"; an unknown name gives
        // an empty link and is ignored.
        var link = type switch { "TikTok" => TikTokLink, "Instagram" => InstagramLink, "Youtube" => YoutubeLink, _ => "" };
        if (string.IsNullOrEmpty(link)) return;
        // Remote links open only as web addresses; anything else is refused and not reported as a visit.
        if (!DeviceServices.OpenWebLink(link)) return;
        AppManager.AnalyticsEvent("PressSocialLink", new() { ["type"] = type });
    }
}
