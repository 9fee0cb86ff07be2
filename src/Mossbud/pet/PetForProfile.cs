using Mossbud.Profile;

namespace Mossbud.Pet;

/// <summary>The pet screen as the profile's popups and level-ups use it; installed by <see cref="PetSeams.Connect"/>.</summary>
public sealed class PetForProfile : IProfilePetScreen
{
    public void HideRoomPopups()
    {
        FoodStore.Instance?.Hide();
        PetNeighbours.Games.HideGamesMenu();
    }

    public void RefreshMouth() => PetMouth.Instance?.RefreshVisibility();

    public bool AreRoomPopupsShown => PetNeighbours.Games.IsGamesMenuShown || (FoodStore.Instance?.IsActive ?? false);

    public void HideSnail() => FlyManager.Instance?.Hide();

    public int PoopStartLevel => DirtManager.PoopStartLevel;

    public void ForcePoop() => DirtManager.Instance?.ForcePoop();

    public void RefreshNewItemCounters()
    {
        DressRoomMenu.Instance?.SetCounters();
        BottomMenu.Instance?.SetCountNewBadge();
    }

    public void ResetFace() => PetFace.Instance?.Reset();
}
