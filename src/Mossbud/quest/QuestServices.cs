using Mossbud.Platform;

namespace Mossbud.Quest;

/// <summary>What the quest mode asks of the card packs: a pack for a special level, and the pack panel before the next level.</summary>
public interface IQuestGacha
{
    /// <summary>Puts one card pack in hand for the level of that index.</summary>
    void QuestAwardGacha(int level);

    /// <summary>Opens the card-pack panel for the quest's pack; <paramref name="closeAction"/> runs when it closes.</summary>
    void OpenQuestPack(Action closeAction);
}

/// <summary>
/// The quest mode's neighbours, each behind a small interface, installed in <c>AppWiring.Connect</c>
/// (the album's card packs, through <c>QuestObjects.Connect</c>); reset with every new world. The
/// null object gives no pack and starts the next level at once.
/// </summary>
public static class QuestServices
{
    static QuestServices() => World.Created += _ => Reset();

    public static IQuestGacha Gacha { get; set; } = NullQuestGacha.Instance;

    public static void Reset() => Gacha = NullQuestGacha.Instance;
}

public sealed class NullQuestGacha : IQuestGacha
{
    public static readonly NullQuestGacha Instance = new();

    public void QuestAwardGacha(int level) => Log.Info("No card pack to award for quest level " + level);

    public void OpenQuestPack(Action closeAction) => closeAction();
}
