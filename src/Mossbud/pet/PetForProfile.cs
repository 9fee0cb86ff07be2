/*
 * Passes the profile side's requests on to the pet screen's singletons and static members, so that
 * callers need only the IProfilePetScreen interface. It keeps no state: targets are looked up at
 * each call, and where an instance is missing the call does nothing or gives null or false.
 */
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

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

    /// <summary>
    /// Also false without a manager, since the pattern does not match null. The sleep room counts
    /// only until PetStatus.sleeping is set.
    /// </summary>
    public bool IsIdleInRoom =>
        MossbudManager.Instance is { state: MossbudManager.State.Play or MossbudManager.State.Eat or MossbudManager.State.Wash or MossbudManager.State.Sleep }
        && !PetStatus.sleeping;

    public int AccessoryMode => DressRoomMenu.PetAccessoryMode;

    public Transform? TabFor(bool food) => BottomMenu.Instance?.GetButtonPos(food ? MossbudManager.State.Eat : MossbudManager.State.Dress);

    public void HandFood(CreateElementFood food) => DraggableFood.instance?.Set(food);

    public void SetOnboardingState(int state) => MossbudManager.instance?.SetOnboardingState(state);
}
