using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>The play room's menu: the games button and the dance button.</summary>
public sealed class PlayRoomMenu : PetRoom
{
    public static PlayRoomMenu? instance;
    static PlayRoomMenu() => World.Created += _ => instance = null;
    public static PlayRoomMenu? Instance => instance.IsAlive() ? instance : null;

    protected override void OnInit() => instance = this;

    /// <summary>The games hint.</summary>
    public void ShowFinger() { }
}
