using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>Something the player cleans off the pet, worth some of the cleanliness units.</summary>
public abstract class Cleanable : Component
{
    public bool isActive;

    /// <summary>Hides the item.</summary>
    public virtual void Remove() { }

    /// <summary>Shows the item.</summary>
    public virtual void Add() { }

    /// <summary>Its units of the hygiene total.</summary>
    public virtual int GetValue() => 1;
}

/// <summary>A dirt spot on the pet: five levels of mud the sponge takes off one by one; it grows back a level every 10 s.</summary>
public sealed class DirtItem : Cleanable
{
    public const int MaxLevel = 5;
    public const float RegrowSeconds = 10f;

    public int level;
    public SpriteRenderer? DirtImage;
    public Collider2D? col;
    public float timer;
    public System.Numerics.Vector3 origScale = System.Numerics.Vector3.One;
    bool found;

    protected override void Awake() => Find();

    void Find()
    {
        if (found) return;
        found = true;
        DirtImage = GameUtils.DeepChild<SpriteRenderer>(transform, "DirtImage");
        col = GetComponentInChildren<Collider2D>(true);
        if (DirtImage is not null) origScale = DirtImage.transform.LocalScale;
        Reset();
    }

    public bool IsActive
    {
        get => isActive;
        set
        {
            Find();
            isActive = value;
            gameObject.SetActive(value);
            if (value) SetLevel(MaxLevel);
            else Reset();
        }
    }

    public override void Add() => IsActive = true;
    public override void Remove() => IsActive = false;

    /// <summary>Sets the level (0..5): at 0 the spot goes (false); else its mud fades with the cubic ease-out of level/5.</summary>
    public bool SetLevel(int l)
    {
        level = Math.Clamp(l, 0, MaxLevel);
        if (level == 0)
        {
            IsActive = false;
            return false;
        }
        if (DirtImage is not null) DirtImage.Color = DirtImage.Color.WithAlpha(Easings.CubicEaseOut(level / (float)MaxLevel));
        timer = 0f;
        return true;
    }

    /// <summary>A new look: any turn about the view axis and 0.8 to 1.6 times its size.</summary>
    public void Reset()
    {
        if (DirtImage is null) return;
        var t = DirtImage.transform;
        t.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, GameRandom.Range(0f, 360f) * MathF.PI / 180f);
        t.LocalScale = origScale * GameRandom.Range(0.8f, 1.6f);
    }

    /// <summary>A scrub: a level less when the sponge touches the spot; true when that took the spot away.</summary>
    public bool CheckSponge(Collider2D sponge)
    {
        if (col is null || !sponge.Overlaps(col)) return false;
        return !SetLevel(level - 1);
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer >= RegrowSeconds) SetLevel(level + 1);
    }
}

/// <summary>A poop beside the pet, worth five units; the toilet paper wipes it away.</summary>
public sealed class PoopItem : Cleanable
{
    /// <summary>How long a wiped poop stays for its wipe animation.</summary>
    public const float WipeSeconds = 0.5f;

    public Animator? animator;
    public Collider2D? col;
    public Animator? Poop;
    bool found, wiping;
    float wipeTimer;

    protected override void Awake() => Find();

    void Find()
    {
        if (found) return;
        found = true;
        animator = GetComponent<Animator>();
        col = GetComponentInChildren<Collider2D>(true);
        Poop = GameUtils.DeepChild<Animator>(transform, "Poop");
    }

    public bool IsActive
    {
        get => isActive;
        set
        {
            Find();
            isActive = value;
            wiping = false;
            gameObject.SetActive(value);
        }
    }

    public override void Add() => IsActive = true;
    public override void Remove() => IsActive = false;
    public override int GetValue() => 5;

    /// <summary>Wiped: no longer counted, and it plays its wipe before it goes.</summary>
    public void Wipe()
    {
        isActive = false;
        wiping = true;
        wipeTimer = 0f;
        animator?.SetTrigger("Wipe");
    }

    public bool CheckToiletPaper(Collider2D tissue)
    {
        if (col is null || !tissue.Overlaps(col)) return false;
        Wipe();
        return true;
    }

    protected override void OnEnable() => World.Current.Input.FingerDown += OnFingerDown;

    protected override void OnDisable()
    {
        if (World.HasCurrent) World.Current.Input.FingerDown -= OnFingerDown;
    }

    protected override void Update()
    {
        if (wiping)
        {
            wipeTimer += Time.DeltaTime;
            if (wipeTimer >= WipeSeconds) IsActive = false;
            return;
        }
        Poop?.SetInteger("Action", GameRandom.Value > 0.96f ? GameRandom.Range(0, 4) : 0);
    }

    /// <summary>A touch on the poop points to the wash room, or in it to the toilet paper.</summary>
    void OnFingerDown(Finger f)
    {
        if (!isActive || ModalPanel.IsAnyActive || f.StartedOverGui || PetStatus.sleeping) return;
        if (!PetSpace.StartedInside(f, col)) return;
        switch (MossbudManager.Instance?.state)
        {
            case MossbudManager.State.Play or MossbudManager.State.Eat or MossbudManager.State.Sleep:
                BottomMenu.Instance?.WashCTA();
                break;
            case MossbudManager.State.Wash:
                ToiletPaper.Instance?.ShowCTA();
                break;
        }
    }
}

/// <summary>The sickness, worth twenty units: a sign on the pet until the pill heals it.</summary>
public sealed class Sickness : Cleanable
{
    public bool IsActive
    {
        get => isActive;
        set
        {
            isActive = value;
            gameObject.SetActive(value);
        }
    }

    /// <summary>The pet falls sick: the sign, the event, the face, and the wash room takes out the pill.</summary>
    public override void Add()
    {
        IsActive = true;
        AppManager.AnalyticsEvent("SicknessStarted");
        PetFace.Instance?.GoSick();
        WashRoom.Instance?.Refresh();
    }

    public override void Remove() => IsActive = false;
    public override int GetValue() => 20;
}
