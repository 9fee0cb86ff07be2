using Kestovar.SDK;
using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>The hygiene model: cleanliness shown as dirt spots, poop and sickness on the pet.</summary>
public sealed class DirtManager : Component
{
    public static DirtManager? instance;
    static DirtManager() => World.Created += _ => instance = null;
    public static DirtManager? Instance => instance.IsAlive() ? instance : null;

    /// <summary>Seconds since the scene loaded at the last poop added or wiped or the last healing.</summary>
    public float lastPoopTime = -200f;

    public GameObject? PetDirtChildren;

    protected override void Awake()
    {
        instance = this;
        PetDirtChildren = GameUtils.DeepChild(gameObject, "PetDirtChildren");
    }

    public bool ShowDirt { set => PetDirtChildren?.SetActive(value); }

    public bool HasPoop => false;

    /// <summary>The 1-based level from which the pet poops.</summary>
    public static int PoopStartLevel => FirebaseHelper.GetInt("PoopStartLevel", 4);

    /// <summary>The first poop of the level where poop begins; nothing is drawn yet.</summary>
    public void ForcePoop() { }

    public void ReadStatus() { }
}
