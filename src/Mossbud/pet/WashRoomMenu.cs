using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>The wash room's panel: the anchors the tools rest at; it passes its flag on to the wash room.</summary>
public sealed class WashRoomMenu : PetRoom
{
    public static WashRoomMenu? instance;
    static WashRoomMenu() => World.Created += _ => instance = null;
    public static WashRoomMenu? Instance => instance.IsAlive() ? instance : null;

    protected override void OnInit() => instance = this;

    protected override void OnShown() { if (WashRoom.Instance is { } room) room.IsActive = true; }
    protected override void OnHidden() { if (WashRoom.Instance is { } room) room.IsActive = false; }
}
