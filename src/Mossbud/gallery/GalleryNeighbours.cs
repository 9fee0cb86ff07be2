using Mossbud.Platform;
using Mossbud.Quest;

namespace Mossbud.Gallery;

/// <summary>What the gallery asks of the quest mode: its levels, the player's progress and a replay.</summary>
public interface IGalleryQuest
{
    /// <summary>The label each quest level gives its slime, in play order.</summary>
    IReadOnlyList<string> LevelNames { get; }
    /// <summary>The 1-based number of the newest quest level.</summary>
    int GetCurrentDisplayLevel();
    /// <summary>A quest level has been played at least once.</summary>
    bool QuestPlayed { get; }
    void StartLevel(QuestStartSource from, bool showSplash, bool skipAd, int level);
}

/// <summary>
/// The gallery's neighbours that land after it, each behind a small interface. The quest mode
/// installs its own when it lands; until then the stand-in answers: no levels, level 1, never played.
/// </summary>
public static class GalleryServices
{
    static GalleryServices() => World.Created += _ => Reset();

    public static IGalleryQuest Quest { get; set; } = NullGalleryQuest.Instance;

    public static void Reset()
    {
        Quest = NullGalleryQuest.Instance;
    }
}

public sealed class NullGalleryQuest : IGalleryQuest
{
    public static readonly NullGalleryQuest Instance = new();
    public IReadOnlyList<string> LevelNames => Array.Empty<string>();
    public int GetCurrentDisplayLevel() => 1;
    public bool QuestPlayed => false;
    public void StartLevel(QuestStartSource from, bool showSplash, bool skipAd, int level) =>
        Log.Info("Quest replay of level " + level + " asked for; the quest mode is not built yet");
}
