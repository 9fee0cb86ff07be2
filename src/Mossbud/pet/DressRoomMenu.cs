using Kestovar.SDK;
using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>The dress room: the pet's looks in five tabs of element buttons, with the price spot.</summary>
public sealed class DressRoomMenu : PetRoom
{
    public static DressRoomMenu? instance;
    static DressRoomMenu() => World.Created += _ => instance = null;
    public static DressRoomMenu? Instance => instance.IsAlive() ? instance : null;

    /// <summary>The pet screen state the room returns to.</summary>
    public MossbudManager.State prevState = MossbudManager.State.Sleep;

    /// <summary>1 enables the accessory tab (also read by the pet screen, the chest and the level badge).</summary>
    public static int PetAccessoryMode => FirebaseHelper.GetInt("PetAccessoryMode", 1);

    protected override void OnInit() => instance = this;

    public void SetPrevState(MossbudManager.State s)
    {
        if (s != MossbudManager.State.Dress) prevState = s;
    }

    /// <summary>The new-item counters of the room's tabs; the tabs are not built yet.</summary>
    public void SetCounters() { }

    /// <summary>Leaves the room to the state it was opened from.</summary>
    public void OnBack() => MossbudManager.Instance?.SetAppState(prevState);
}
