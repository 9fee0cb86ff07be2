namespace Mossbud.Quest;

/// <summary>Where a quest level was started from (sent in analytics).</summary>
public enum QuestStartSource
{
    DIY = 0,
    FunArea = 1,
    Gallery = 2,
    Success = 3,
    Retry = 4,
    GetCoins = 5,
    Notification = 6,
    AdSolve = 7,
    Replay = 8,
}
