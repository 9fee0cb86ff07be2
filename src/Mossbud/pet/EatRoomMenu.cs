using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>The eat room: the table with the plate of food.</summary>
public sealed class EatRoomMenu : PetRoom
{
    public static EatRoomMenu? instance;
    static EatRoomMenu() => World.Created += _ => instance = null;
    public static EatRoomMenu? Instance => instance.IsAlive() ? instance : null;

    protected override void OnInit() => instance = this;
}
