using System.Globalization;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>
/// The enhanced level badge's strip of level badges, the "LevelBadgeProgress…" children in
/// hierarchy order (an odd number): centred on a level, the badges behind it stand for the levels
/// reached (full, with full bars), the ones ahead for the levels to come.
/// </summary>
public sealed class LevelMap : Component
{
    public const string BadgeNamePart = "LevelBadgeProgress";

    public readonly List<LevelMapBadge> Badges = new();
    bool ready;

    public bool IsActive
    {
        get => gameObject.ActiveSelf;
        set => gameObject.SetActive(value);
    }

    protected override void Awake() => Init();

    /// <summary>Once: collects the map's badges, inactive ones too.</summary>
    public void Init()
    {
        if (ready) return;
        ready = true;
        Badges.Clear();
        foreach (var b in gameObject.GetComponentsInChildren<LevelMapBadge>(true))
            if (b.gameObject.Name.Contains(BadgeNamePart, StringComparison.Ordinal)) Badges.Add(b);
    }

    /// <summary>
    /// The last badge stands for the lowest level shown, the first for the highest, the middle one
    /// for <paramref name="center"/>. Badges of level 0 or less are hidden; the others are full up
    /// to the centre and empty past it. A map of an even number of badges runs out of badges.
    /// </summary>
    public void SetCenterLevel(int center)
    {
        Init();
        int half = Badges.Count / 2;
        for (int k = 0; k <= 2 * half; k++)
        {
            var badge = Badges[2 * half - k];
            int n = center - half + k;
            if (n <= 0)
            {
                badge.IsActive = false;
                continue;
            }
            badge.IsActive = true;
            badge.SetLevel(n);
            badge.IsBarFull = n <= center;
            badge.IsBadgeFull = n <= center;
        }
    }
}

/// <summary>One badge of the level map: its number, the bar to the badge of the level before, its fill.</summary>
public sealed class LevelMapBadge : Component
{
    public Text? _txt;
    public Slider? _slider;
    public UiImage? _badgeFill;
    public int level;
    bool ready;

    protected override void Awake() => Init();

    public void Init()
    {
        if (ready) return;
        ready = true;
        _txt = GameUtils.DeepChild<Text>(transform, "LevelNumber");
        _slider = gameObject.GetComponentInChildren<Slider>(true);
        _badgeFill = GameUtils.DeepChild<UiImage>(transform, "BadgeFill");
    }

    /// <summary>Shows level <paramref name="n"/> (1 or more); the bar shows from level 2 on.</summary>
    public void SetLevel(int n)
    {
        if (n <= 0) throw new ArgumentException("Level cannot be less than zero", nameof(n));
        Init();
        if (_txt is not null && (n != level || _txt.text.Length == 0)) _txt.text = n.ToString(CultureInfo.InvariantCulture);
        level = n;
        _slider?.gameObject.SetActive(n > 1);
    }

    public bool IsActive
    {
        get => gameObject.ActiveSelf;
        set => gameObject.SetActive(value);
    }

    public bool IsBarFull
    {
        get => _slider is not null && _slider.value > 0.9f;
        set => _slider?.SetValueWithoutNotify(value ? 1f : 0f);
    }

    public bool IsBadgeFull
    {
        get => _badgeFill is not null && _badgeFill.fillAmount > 0.9f;
        set { if (_badgeFill is not null) _badgeFill.fillAmount = value ? 1f : 0f; }
    }
}
