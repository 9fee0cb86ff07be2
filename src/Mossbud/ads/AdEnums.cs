namespace Kestovar.SDK.Ads.Enums;

/// <summary>
/// Every ad placement of the app. The member names are part of preference keys, analytics
/// parameters and refusal reasons: never rename them.
/// </summary>
public enum AdFlow
{
    Create = 0,
    CreateMid = 1,
    CreateEnd = 2,
    CreateEndBackup = 3,
    Change = 4,
    AlbumSpecialClosed = 5,
    BuySlime = 6,
    Guess = 7,
    GuessInter = 8,
    Quest = 9,
    QuestBackup = 10,
    Greenscreen = 11,
    Colorize = 12,
    GetEnergy = 13,
    GetEnergyBackup = 14,
    DailyCoinsClaim = 15,
    GachaClaim = 16,
    Play = 17,
    PlayEnd = 18,
    CrossPromoIcon = 19,
    BannerPlay = 20,
    BannerGallery = 21,
    BannerQuest = 22,
    BannerCreate = 23,
    BannerFun = 24,
    BuyCoins = 25,
    DoubleGacha = 26,
    DoubleDailyCoins = 27,
    QuestHint = 28,
    QuestSolve = 29,
    CardSpecialOffer = 30,
    AppBanner = 31,
    CrossPromoAltBanner = 32,
    GameRound = 33,
    GameDone = 34,
    TabChange = 35,
    CloseRoom = 36,
    DailyReward = 37,
    Rhythm = 38,
    ClosePhoto = 39,
    CrossPromoAltInterstitial = 40,
    ContinueGame = 41,
    EnergyDrink = 42,
    AnotherChest = 43,
    FlyingChest = 44,
    BuyElement = 45,
    BuyRhythm = 46,
}

/// <summary>The kinds of ad. Type names appear in remote keys, preference keys and analytics.</summary>
public enum AdType
{
    Rewarded = 0,
    Interstitial = 1,
    Banner = 2,
    AppOpen = 3,
}

/// <summary>How a shown ad ended.</summary>
public enum AdResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>General, or the first ad of its type for a while.</summary>
public enum AdSegment
{
    General = 0,
    First = 1,
}

/// <summary>The screen edge the banner sits at.</summary>
public enum BannerPosition
{
    Top = 0,
    Bottom = 1,
}

public static class AdTypeExtensions
{
    /// <summary>The type as analytics report it: app-open ads count as interstitials.</summary>
    public static string AnalyticsName(this AdType type) =>
        type == AdType.AppOpen ? nameof(AdType.Interstitial) : type.ToString();
}
