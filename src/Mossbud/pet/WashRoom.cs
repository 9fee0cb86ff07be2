using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>The wash room's tools beside the pet: sponge, toilet paper and pill.</summary>
public sealed class WashRoom : Component
{
    public static WashRoom? instance;
    static WashRoom() => World.Created += _ => instance = null;
    public static WashRoom? Instance => instance.IsAlive() ? instance : null;

    public bool ready;

    public void Init()
    {
        if (ready) return;
        ready = true;
        instance = this;
    }

    protected override void Awake() => Init();

    public bool IsActive
    {
        get => gameObject.ActiveInHierarchy;
        set { Init(); gameObject.SetActive(value); }
    }

    public void Refresh() { }
}

/// <summary>The sponge that scrubs dirt spots off the pet.</summary>
public sealed class Sponge : Component
{
    public static Sponge? instance;
    static Sponge() => World.Created += _ => instance = null;
    protected override void Awake() => instance = this;
    public void ShowFinger() { }
}

/// <summary>The pill that heals a sick pet.</summary>
public sealed class Pill : Component
{
    public static Pill? instance;
    static Pill() => World.Created += _ => instance = null;
    protected override void Awake() => instance = this;
    public bool IsTouchingFinger(Finger f) => false;
    public void ShowCTA() { }
}
