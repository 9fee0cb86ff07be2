using Mossbud.Creator;
using Mossbud.Gallery;
using Mossbud.Platform;

namespace Mossbud.Quest;

/// <summary>The quest mode's part of the main scene, and its place in the seams of the subsystems that reach it.</summary>
public static class QuestObjects
{
    /// <summary>The level file beside the executable, served as the text resource "Data/qd".</summary>
    public static string LevelFilePath => Path.Combine(AppContext.BaseDirectory, "Content", "Data", "qd.json");

    /// <summary>The quest on the live slime's object with its levels, and its panels on the UI canvas.</summary>
    public static QuestManager Build(GameObject slime, Transform canvas)
    {
        RegisterResources(World.Current.Resources);
        return QuestUiBuilder.Build(slime, canvas);
    }

    public static void RegisterResources(ResourceRegistry r)
    {
        if (!r.Contains(QuestData.READ_FILE_NAME)) r.RegisterFactory(QuestData.READ_FILE_NAME, () => File.ReadAllText(LevelFilePath));
        // The colour stir's spot is the creator's: one drop of colour for every stir in the game.
        CreatorContent.Register(r);
    }

    /// <summary>Installs the quest mode where the gallery asks for it (called by <c>AppWiring.Connect</c>).</summary>
    public static void Connect()
    {
        GalleryServices.Quest = new QuestForGallery();
        QuestServices.Gacha = new GachaForQuest();
        Profile.ProfileNeighbours.Quest = new QuestForProfile();
        Kestovar.SDK.NotifHelper.Route("energy", () => QuestManager.Instance?.OnPlayFromNotification());
    }

    /// <summary>The quest as the energy sees it: the level being played.</summary>
    sealed class QuestForProfile : Profile.IProfileQuest
    {
        public int CurrentLevelIndex => QuestManager.CurrentLevelIndex;
    }

    /// <summary>The album's card packs: a pack for a special level, and its open panel before the next level.</summary>
    sealed class GachaForQuest : IQuestGacha
    {
        public void QuestAwardGacha(int level)
        {
            if (GachaManager.instance is { } gacha) gacha.QuestAwardGacha(level);
            else Log.Info("No card packs to award quest level " + level);
        }

        public void OpenQuestPack(Action closeAction)
        {
            if (GachaOpenPanel.Instance is { } panel) panel.Show(GachaSource.Quest, GachaSource.None, closeAction);
            else closeAction();
        }
    }

    /// <summary>The gallery's quest: the level names, the newest level, and a level started from the gallery.</summary>
    sealed class QuestForGallery : IGalleryQuest
    {
        public IReadOnlyList<string> LevelNames
        {
            get
            {
                var levels = QuestData.Instance?.levels;
                if (levels is null) return Array.Empty<string>();
                var names = new string[levels.Count];
                for (int i = 0; i < names.Length; i++) names[i] = levels[i].levelName;
                return names;
            }
        }

        public int GetCurrentDisplayLevel() => QuestManager.GetCurrentDisplayLevel();

        public bool QuestPlayed => QuestManager.QuestPlayed;

        public void StartLevel(QuestStartSource from, bool showSplash, bool skipAd, int level) =>
            QuestManager.Instance?.StartLevel(from, showSplash, skipAd, level);
    }
}
