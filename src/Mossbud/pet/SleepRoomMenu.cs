using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>The sleep room: the lamp, the night overlay, the energy drink and the sheep.</summary>
public sealed class SleepRoomMenu : PetRoom
{
    public static SleepRoomMenu? instance;
    static SleepRoomMenu() => World.Created += _ => instance = null;
    public static SleepRoomMenu? Instance => instance.IsAlive() ? instance : null;

    protected override void OnInit() => instance = this;

    protected override void OnShown() => SetSleep(PetStatus.sleeping);

    /// <summary>Makes the room match the sleeping flag.</summary>
    public void SetSleep(bool sleep) { }

    public void LampCTA() { }
    public void ShowFinger() { }
    public void SetCountNewBadge() { }
}
