using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>What the profile's popups ask of the pet screen.</summary>
public interface IProfilePetScreen
{
    /// <summary>Closes the games menu and the food store when they are open (a reward popup takes the screen).</summary>
    void HideRoomPopups();

    /// <summary>The pet's mouth shows or hides itself for the popups now open.</summary>
    void RefreshMouth();
}

/// <summary>What the daily reward asks of the gallery's chest.</summary>
public interface IProfileChest
{
    /// <summary>Opens the two-card chest of a daily reward bag; <paramref name="count"/> is how many chests in a row this one is.</summary>
    void OpenDailyRewardChest(int count);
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

    public static void Reset()
    {
        PetScreen = NullProfileNeighbours.Instance;
        Chest = NullProfileNeighbours.Instance;
    }
}

/// <summary>No pet screen popups, no mouth, no chest yet.</summary>
public sealed class NullProfileNeighbours : IProfilePetScreen, IProfileChest
{
    public static readonly NullProfileNeighbours Instance = new();
    public void HideRoomPopups() { }
    public void RefreshMouth() { }
    public void OpenDailyRewardChest(int count) { }
}
