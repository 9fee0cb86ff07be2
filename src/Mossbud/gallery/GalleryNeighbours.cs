using Mossbud.Platform;
using Mossbud.Quest;
using Mossbud.Slime;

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

/// <summary>What the gallery asks of the slime creator.</summary>
public interface IGalleryCreator
{
    /// <summary>Slimes the player has finished in the creator.</summary>
    int GetCompletedCreationCount();
    /// <summary>The creator is not open.</summary>
    bool IsInactive { get; }
    /// <summary>Opens the creator (the gallery's create button).</summary>
    void Open();
    /// <summary>A label as the creator takes it: no emoji, cut to the label length limit.</summary>
    string NormalizeLabelText(string? label);
    /// <summary>The creator's element buttons of a base, a decoration, a colour.</summary>
    void OnCreateProto(CreateElement element);
    void OnCreateChildren(CreateElement element);
    void OnCreateColor(CreateElement element);
    /// <summary>The creator opens and brings this element's button into view (a card's create button).</summary>
    void CreateFromCard(CreateElement element);
    /// <summary>Refreshes the creator's buttons of that type after an element was unlocked.</summary>
    void UpdateElements(CreateElement.ElemType type, CreateElement element);
}

/// <summary>
/// The gallery's neighbours that land after it, each behind a small interface. The quest mode,
/// and the creator install their own; without them the null objects answer: no quest levels,
/// level 1, never played; no creations, the creator closed.
/// </summary>
public static class GalleryServices
{
    static GalleryServices() => World.Created += _ => Reset();

    public static IGalleryQuest Quest { get; set; } = NullGalleryQuest.Instance;
    public static IGalleryCreator Creator { get; set; } = NullGalleryCreator.Instance;

    public static void Reset()
    {
        Quest = NullGalleryQuest.Instance;
        Creator = NullGalleryCreator.Instance;
    }
}

public sealed class NullGalleryQuest : IGalleryQuest
{
    public static readonly NullGalleryQuest Instance = new();
    public IReadOnlyList<string> LevelNames => Array.Empty<string>();
    public int GetCurrentDisplayLevel() => 1;
    public bool QuestPlayed => false;
    public void StartLevel(QuestStartSource from, bool showSplash, bool skipAd, int level) =>
        Log.Info("Quest replay of level " + level + " asked for; no quest mode in this scene");
}

public sealed class NullGalleryCreator : IGalleryCreator
{
    public static readonly NullGalleryCreator Instance = new();
    public int GetCompletedCreationCount() => 0;
    public bool IsInactive => true;
    public void Open() => Log.Info("No creator in this scene");

    /// <summary>The creator's label input limit.</summary>
    public const int LabelCharLimit = 24;

    public void OnCreateProto(CreateElement element) { }
    public void OnCreateChildren(CreateElement element) { }
    public void OnCreateColor(CreateElement element) { }
    public void CreateFromCard(CreateElement element) => Log.Info("No creator in this scene: " + element.name);
    public void UpdateElements(CreateElement.ElemType type, CreateElement element) { }

    public string NormalizeLabelText(string? label)
    {
        if (string.IsNullOrEmpty(label)) return "";
        var s = GameUtils.RemoveEmojis(label);
        return s.Length > LabelCharLimit ? s[..LabelCharLimit] : s;
    }
}

