using Kestovar.SDK.Ads;
using Mossbud.Platform;

namespace Mossbud.Ads;

/// <summary>
/// A button that promotes one of the maker's other apps (the games menu's promotion buttons, the
/// gallery's fun tab): shown only while the campaign has a link, a press opens it with the suffix.
/// </summary>
public sealed class CrossLinkButton : Component
{
    public CrossCampaign campaign = CrossCampaign.None;
    public string campaignSuffix = "fun";

    /// <summary>Whether the campaign has a link now (an empty link hides the button).</summary>
    public bool HasLink => CrossPromoCampaigns.Instance.GetLink(campaign).Length > 0;

    /// <summary>The button's press handler.</summary>
    public void OnPress() => CrossPromoCampaigns.Instance.OpenCrossLink(campaign, campaignSuffix, "", "", "");
}
