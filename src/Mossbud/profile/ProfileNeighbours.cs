using System.Numerics;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Profile;

/// <summary>What the profile asks of the pet screen: its popups and mouth for the reward popups, and what a level-up drives.</summary>
public interface IProfilePetScreen
{
    /// <summary>Closes the games menu and the food store when they are open (a reward popup takes the screen).</summary>
    void HideRoomPopups();

    /// <summary>The pet's mouth shows or hides itself for the popups now open.</summary>
    void RefreshMouth();

    /// <summary>The games menu or the food store is shown (a level-up waits for them to close).</summary>
    bool AreRoomPopupsShown { get; }

    /// <summary>Sends the snail away (a level-up is starting).</summary>
    void HideSnail();

    /// <summary>The 1-based level at which the pet starts to poop.</summary>
    int PoopStartLevel { get; }

    /// <summary>The pet's first poop, given at the level where poop begins.</summary>
    void ForcePoop();

    /// <summary>The new-item counters of the dress room's tabs and of the bottom bar, after a level brought new items.</summary>
    void RefreshNewItemCounters();

    /// <summary>The face back to its resting look after the level-up.</summary>
    void ResetFace();

    /// <summary>The pet screen shows a room a level-up may start in (play, eat, wash or sleep) and the pet is awake.</summary>
    bool IsIdleInRoom { get; }

    /// <summary>The remote accessory mode: 1 shows the accessories, first among a level-up's new cards.</summary>
    int AccessoryMode { get; }

    /// <summary>The bottom bar's tab a new item flies into: the food tab for food, else the dress tab; none without the bar.</summary>
    Transform? TabFor(bool food);

    /// <summary>A new level's first food, handed to the pet's food tray.</summary>
    void HandFood(CreateElementFood food);

    /// <summary>The pet screen follows a newly stored onboarding state.</summary>
    void SetOnboardingState(int state);
}

/// <summary>A need gauge that a fill pays from: where the coins fly from, and its fill effect.</summary>
public interface IFillGauge
{
    Vector3 GetBonusPos();
    void ShowFillEffect();
}

/// <summary>What the daily reward asks of the gallery's chest.</summary>
public interface IProfileChest
{
    /// <summary>Opens the two-card chest of a daily reward bag; <paramref name="count"/> is how many chests in a row this one is.</summary>
    void OpenDailyRewardChest(int count);
}

/// <summary>What the daily missions ask of the slime creator.</summary>
public interface IProfileCreator
{
    /// <summary>Slimes the player has finished in the creator (the missions wait for the first).</summary>
    int GetCompletedCreationCount();
}

/// <summary>What the energy asks of the quest mode.</summary>
public interface IProfileQuest
{
    /// <summary>The 0-based index of the quest level being played; -999 while no quest runs.</summary>
    int CurrentLevelIndex { get; }
}

/// <summary>What the ad pacing of game rounds asks of the mini-games.</summary>
public interface IProfileGames
{
    /// <summary>How many game sessions the player has started.</summary>
    int GetGameSessionCount();
}

/// <summary>
/// The profile's seams to screens of subsystems that land after it. Each starts as a null object
/// that shows and pays nothing; the owners install theirs in <c>AppWiring.Connect</c>.
/// </summary>
public static class ProfileNeighbours
{
    static ProfileNeighbours() => World.Created += _ => Reset();

    public static IProfilePetScreen PetScreen { get; set; } = NullProfileNeighbours.Instance;
    public static IProfileChest Chest { get; set; } = NullProfileNeighbours.Instance;
    public static IProfileCreator Creator { get; set; } = NullProfileNeighbours.Instance;
    public static IProfileQuest Quest { get; set; } = NullProfileNeighbours.Instance;
    public static IProfileGames Games { get; set; } = NullProfileNeighbours.Instance;

    public static void Reset()
    {
        PetScreen = NullProfileNeighbours.Instance;
        Chest = NullProfileNeighbours.Instance;
        Creator = NullProfileNeighbours.Instance;
        Quest = NullProfileNeighbours.Instance;
        Games = NullProfileNeighbours.Instance;
    }
}

/// <summary>No pet screen popups, mouth, snail, poop, counters or face; no chest; no creations, no quest running, no game sessions.</summary>
public sealed class NullProfileNeighbours : IProfilePetScreen, IProfileChest, IProfileCreator, IProfileQuest, IProfileGames
{
    public static readonly NullProfileNeighbours Instance = new();
    public void HideRoomPopups() { }
    public void RefreshMouth() { }
    public bool AreRoomPopupsShown => false;
    public void HideSnail() { }
    /// <summary>No level: a pet that never poops.</summary>
    public int PoopStartLevel => -1;
    public void ForcePoop() { }
    public void RefreshNewItemCounters() { }
    public void ResetFace() { }
    /// <summary>No pet screen: never idle in a room.</summary>
    public bool IsIdleInRoom => false;
    /// <summary>The remote value's default.</summary>
    public int AccessoryMode => 1;
    public Transform? TabFor(bool food) => null;
    public void HandFood(CreateElementFood food) { }
    public void SetOnboardingState(int state) { }
    public void OpenDailyRewardChest(int count) { }
    public int GetCompletedCreationCount() => 0;
    /// <summary>The quest's own answer while it is inactive.</summary>
    public int CurrentLevelIndex => -999;
    public int GetGameSessionCount() => 0;
}
