namespace Kestovar.SDK.Ads;

/// <summary>
/// The maker's apps that this app promotes. The member names are part of remote keys, preference
/// keys, analytics names and resource folders: never rename them.
/// </summary>
public enum CrossCampaign
{
    None = 0,
    Fudgel = 1,
    Zandry = 2,
    Tolvane = 3,
    Wobblecraft = 4,
    /// <summary>This app itself: it has a catalogue row but is never promoted.</summary>
    Mossbud = 5,
}

/// <summary>What an attribution call records.</summary>
public enum CrossAdAction
{
    Impression = 0,
    Click = 1,
}
