using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>The level badge. Only what the start-up calls is here so far.</summary>
public sealed class LevelBadge : Component
{
    public static LevelBadge? instance;

    /// <summary>The level-up animation is playing (never, until the badge's animations exist).</summary>
    public bool isLevelUpAnimation;
    static LevelBadge() => World.Created += _ => instance = null;
    protected override void Awake() => instance = this;

    /// <summary>Chooses the badge to use; none exists yet.</summary>
    public static LevelBadge? InitBadgeAnimations() => instance;

    public void LateInit() { }

    /// <summary>Shows the current level, eased or at once; nothing is shown yet.</summary>
    public void Refresh(bool ease) { }
}
