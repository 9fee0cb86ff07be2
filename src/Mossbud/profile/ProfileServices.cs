using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>The level badge. Only what the start-up calls is here so far.</summary>
public sealed class LevelBadge : Component
{
    public static LevelBadge? instance;
    static LevelBadge() => World.Created += _ => instance = null;
    protected override void Awake() => instance = this;

    /// <summary>Chooses the badge to use; none exists yet.</summary>
    public static LevelBadge? InitBadgeAnimations() => instance;

    public void LateInit() { }
}

/// <summary>The not-enough-coins popup. Only its set-up is here so far.</summary>
public sealed class NoMoneyMessage : Component
{
    public void Init() => Hide();
    public void Hide() => gameObject.SetActive(false);
}

/// <summary>The locked-in-level popup. Only its set-up is here so far.</summary>
public sealed class LockedInLevelMessage : Component
{
    public void Init() => gameObject.SetActive(false);
}

/// <summary>The economy. Only its mode is here so far.</summary>
public sealed class Economics : Component
{
    public enum Mode { Inactive = 0, Legacy = 10, Gacha = 15, Active = 20 }

    public static Mode economicsMode = Mode.Gacha;

    static Economics() => World.Created += _ => economicsMode = Mode.Gacha;

    public static Mode EconomicsMode => economicsMode;
}
