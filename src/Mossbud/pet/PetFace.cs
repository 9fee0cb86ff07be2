using System.Numerics;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Pet;

/// <summary>The pet's face: eyes and mouth on the body, moods, blinks, gaze and the first onboarding taps.</summary>
public sealed class PetFace : Component
{
    public static PetFace? instance;
    static PetFace() => World.Created += _ => instance = null;
    public static PetFace? Instance => instance.IsAlive() ? instance : null;

    public bool isSick, isHappy, isSleeping;

    public bool IsSick => isSick;
    public bool IsHappy => isHappy;

    protected override void Awake() => instance = this;

    public void Init() { }
    public void Reset() { }
    public void Appear(bool now) { }
    public void ShowFinger() { }
    public void LookAt(Vector3 point, int priority) { }
    public void SetSleep(bool sleep, bool now) => isSleeping = sleep;
    public void SetEyelidFromSlimeColor(Color color) { }
    public void SetIrisColor(Color color, bool effect) { }
    public void BeHappy() { }
    public void OnBuyAsset() { }
    public void AnimatorOnDisable() { }

    /// <summary>After every late step: the frame's gaze claims are let go.</summary>
    public void EndOfFrame() { }
}
