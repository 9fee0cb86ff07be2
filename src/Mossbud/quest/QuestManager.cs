using Mossbud.Platform;

namespace Mossbud.Quest;

/// <summary>The quest mode. Only the notification entry is here so far; the levels come with the quest mode.</summary>
public sealed class QuestManager : Component
{
    public static QuestManager? instance;

    static QuestManager() => World.Created += _ => instance = null;

    public static QuestManager? Instance => instance;

    protected override void Awake() => instance = this;

    /// <summary>The running quest level's index.</summary>
    public int currentLevelIndex = -999;

    /// <summary>The running quest level's index; -999 when no quest runs.</summary>
    public static int CurrentLevelIndex => instance.IsAlive() ? instance!.currentLevelIndex : -999;

    /// <summary>Every quest level has been played; with no levels yet, true.</summary>
    public static bool IsComplete => LevelsRemaining == 0;

    /// <summary>The quest levels still to play; none until the quest mode brings its levels.</summary>
    public static int LevelsRemaining => 0;

    /// <summary>A tapped energy notification.</summary>
    public void OnPlayFromNotification() => Log.Info("QuestManager: opened from an energy notification");
}
