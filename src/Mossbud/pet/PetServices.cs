using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>The onboarding states stored in the profile.</summary>
public enum PetOnboardingState
{
    Start = 100,
    IntroStart = 110,
    IntroWaitKnock = 120,
    IntroWaitBox = 130,
    IntroSlimeAppear = 140,
    TouchForEyes = 200,
    TouchForMouth = 300,
    FirstPlay = 1000,
    FirstFeed = 1200,
    FirstWash = 1400,
    FirstSleep = 1600,
    FirstDress = 1800,
    Done = 9999,
}

/// <summary>The bottom menu. Only what the start-up calls is here so far.</summary>
public sealed class BottomMenu : Component
{
    public static BottomMenu? instance;
    static BottomMenu() => World.Created += _ => instance = null;
    protected override void Awake() => instance = this;
    public void InitMode() { }
    public void SetCountNewBadge() { }

    /// <summary>Shows or hides the developer row of need changers (none exists yet).</summary>
    public void ToggleDebugChangers() { }
}

/// <summary>
/// One tab of the bottom menu. Only what the fill reward uses is here so far: the anchor the
/// "+coins" rise from and the fill effect.
/// </summary>
public sealed class BottomMenuButton : Component
{
    /// <summary>The world position the fill reward's coins rise from.</summary>
    public System.Numerics.Vector3 GetBonusPos() => transform.Position;

    public void ShowFillEffect() { }
}

/// <summary>The food on the eat room's plate. Only its hand-over is here so far.</summary>
public sealed class DraggableFood : Component
{
    public static DraggableFood? instance;
    static DraggableFood() => World.Created += _ => instance = null;
    protected override void Awake() => instance = this;

    /// <summary>Puts the food on the plate.</summary>
    public void Set(Slime.CreateElementFood food) { }
}

/// <summary>The pet's face. Only what the start-up and the intro call is here so far.</summary>
public sealed class PetFace : Component
{
    public static PetFace? instance;
    static PetFace() => World.Created += _ => instance = null;
    public static PetFace? Instance => instance;
    protected override void Awake() => instance = this;
    public void Init() { }
    public void ShowFinger() { }
}

/// <summary>The sleepy popup. Only its set-up is here so far.</summary>
public sealed class SleepyPopup : Component
{
    public void Hide() => gameObject.SetActive(false);
}

/// <summary>The dirt manager. Only the poop clock is here so far.</summary>
public sealed class DirtManager : Component
{
    public static DirtManager? instance;
    static DirtManager() => World.Created += _ => instance = null;
    protected override void Awake() => instance = this;
    public float lastPoopTime;
}
