using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>The snail that now and then crawls by while there is poop; a tap squashes it for coins.</summary>
public sealed class FlyManager : Component
{
    public static FlyManager? instance;
    static FlyManager() => World.Created += _ => instance = null;
    public static FlyManager? Instance => instance.IsAlive() ? instance : null;

    public bool ready;

    public void Init()
    {
        if (ready) return;
        ready = true;
        instance = this;
    }

    protected override void Awake() => Init();

    public bool IsActive => false;
    public void Appear() { }
    public void Hide() { }
}
