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

public sealed partial class QuestManager
{
    /// <summary>The quest's states; the values are stored and compared.</summary>
    public enum State
    {
        Inactive = 0,
        Preview = 1,
        ProtoSelect = 2,
        ProtoStir = 3,
        ColorSelect = 4,
        ColorStir = 5,
        ChildrenSelect = 6,
        ChildrenStir = 7,
        Summary = 8,
        Complete = 9,
        Reward = 10,
        NoEnergy = 11,
    }

    /// <summary>How picks are checked and stars given (remote "QuestSummaryMode").</summary>
    public enum SummaryMode
    {
        FailIfAnyWrong = 0,
        Succeed0to3 = 1,
        Succeed1to3 = 2,
        AlertDuringPlay = 3,
    }

    /// <summary>What a rewarded ad would give (remote "QuestRewardedMode").</summary>
    public enum RewardedMode
    {
        None = 0,
        Hint = 1,
        Solve = 2,
        SolveWithConfirm = 3,
    }
}
