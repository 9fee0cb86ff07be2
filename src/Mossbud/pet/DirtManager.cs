using Mossbud.Common;
using System.Numerics;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Pet;

/// <summary>
/// The hygiene model: cleanliness shown as units the player cleans away. Each dirt spot is one
/// unit, each poop five, the sickness twenty; a falling need shows more units, and each unit
/// cleaned raises the need by its share of the total.
/// </summary>
public sealed class DirtManager : Component
{
    public const string NEXT_SICKNESS_TIME_KEY = "NextSicknessTime";

    /// <summary>Seconds without a new poop or sickness after a poop came or went or the pet healed.</summary>
    public const float PoopPauseSeconds = 45f;

    static DirtManager() => World.Created += _ => nextSicknessTime = null;
    public static DirtManager? Instance => Sole<DirtManager>.Instance;
    public static DirtManager? instance => Instance;

    public readonly List<DirtItem> dirtItems = new();
    public readonly List<PoopItem> poopItems = new();
    public Sickness? Sickness;
    public int dirtMax;
    public GameObject? PetDirtChildren;

    /// <summary>Game time at the last poop added or wiped or the last healing; -200 at creation.</summary>
    public float lastPoopTime = -200f;
    public bool ready;

    readonly List<Cleanable> candidates = new();
    bool glued;

    protected override void Awake()
    {
        Sole<DirtManager>.Claim(this);
        PetDirtChildren = GameUtils.DeepChild(gameObject, "PetDirtChildren");
        if (PetDirtChildren is null) return;
        SlimeLoan.Changed += ApplyShown;
        PetDirtChildren.SetActive(!SlimeLoan.IsLent);
        dirtItems.AddRange(PetDirtChildren.GetComponentsInChildren<DirtItem>(true));
        poopItems.AddRange(PetDirtChildren.GetComponentsInChildren<PoopItem>(true));
        Sickness = GameUtils.DeepChild<Sickness>(PetDirtChildren.transform, "Sickness");
        dirtMax = 0;
        foreach (var d in dirtItems) dirtMax += d.GetValue();
        // Wider screens than 9:16 spread the items out.
        float spread = GameUtils.ScreenRatio / 0.5625f;
        foreach (var d in dirtItems) Spread(d.transform, spread);
        foreach (var p in poopItems) Spread(p.transform, spread);
    }

    static void Spread(Transform t, float factor)
    {
        var p = t.Position;
        t.Position = new Vector3(p.X * factor, p.Y, p.Z);
    }

    protected override void Start()
    {
        Clear();
        ReadStatus();
        ready = true;
    }

    bool dirtWanted = true;

    /// <summary>Whether the pet screen shows the dirt; it stays hidden while a making screen holds the slime (<see cref="SlimeLoan"/>).</summary>
    public bool ShowDirt
    {
        set
        {
            dirtWanted = value;
            ApplyShown();
        }
    }

    void ApplyShown() => PetDirtChildren?.SetActive(dirtWanted && !SlimeLoan.IsLent);

    protected override void OnDestroy() => SlimeLoan.Changed -= ApplyShown;

    // ------------------------------------------------------------------ rules

    /// <summary>No poop while the pet is sick; else the remote mode.</summary>
    public static int PoopMode => (PetFace.Instance?.IsSick ?? false) ? 0 : FirebaseHelper.GetInt("PoopMode", 1);

    /// <summary>The 1-based level from which the pet poops.</summary>
    public static int PoopStartLevel => FirebaseHelper.GetInt("PoopStartLevel", 4);

    public static bool EnablePoop => PoopMode > 0 && UserData.CurrentLevel >= PoopStartLevel - 1 && UserData.OnBoardingDone;

    /// <summary>One poop slot at the start level and one more per level.</summary>
    public int PoopCount => Math.Clamp(UserData.CurrentLevel - PoopStartLevel + 2, 0, poopItems.Count);

    public int PoopMax
    {
        get
        {
            int n = PoopCount, sum = 0;
            for (int i = 0; i < n; i++) sum += poopItems[i].GetValue();
            return sum;
        }
    }

    public bool HasPoop
    {
        get
        {
            foreach (var p in poopItems) if (p.isActive) return true;
            return false;
        }
    }

    public bool EnableSickness => UserData.OnBoardingDone && FirebaseHelper.GetInt("SickMode", 1) == 1
        && UserData.CurrentLevel >= FirebaseHelper.GetInt("SickStartLevel", 5) - 1
        && Time.UtcNow > NextSicknessTime && !HasPoop;

    static DateTime? nextSicknessTime;

    /// <summary>Before this UTC time no sickness starts; at first the app's first-run time.</summary>
    public static DateTime NextSicknessTime
    {
        get => nextSicknessTime ??= GameUtils.TryGetPrefsDate(NEXT_SICKNESS_TIME_KEY, AppManager.FirstRunTimeUtc).ToUniversalTime();
        set
        {
            nextSicknessTime = value;
            GameUtils.SetPrefsDate(NEXT_SICKNESS_TIME_KEY, value);
            UserData.SetDirty();
        }
    }

    /// <summary>The units of everything that can show now.</summary>
    public int Total => TotalFor(EnablePoop, EnableSickness);

    int TotalFor(bool poop, bool sickness) => dirtMax + (poop ? PoopMax : 0) + (sickness ? Sickness?.GetValue() ?? 0 : 0);

    // ------------------------------------------------------------------ need to units

    /// <summary>Shows more units until they match the need; never takes any away.</summary>
    public void ReadStatus()
    {
        bool sickness = EnableSickness, poop = EnablePoop;
        int total = TotalFor(poop, sickness);
        int target = UserData.OnboardingState >= (int)PetOnboardingState.FirstWash
            ? (int)Math.Round((1.0 - PetStatus.cleanliness) * total, MidpointRounding.ToEven)
            : 0;
        int shown = 0;
        foreach (var d in dirtItems) if (d.isActive) shown += d.GetValue();
        if (sickness && Sickness is not null) shown += Sickness.GetValue();
        if (poop) foreach (var p in poopItems) if (p.isActive) shown += p.GetValue();
        while (shown < target)
        {
            int c = AddDirt(false);
            if (c == 0) break;
            shown += c;
        }
    }

    /// <summary>Shows one more item (a spot, the sickness or a poop) and returns its units; 0 when none can come.</summary>
    public int AddDirt(bool forcePoop)
    {
        candidates.Clear();
        if (!forcePoop)
            foreach (var d in dirtItems) if (!d.isActive) candidates.Add(d);
        var state = MossbudManager.Instance?.state;
        float since = Time.TimeSinceStart - lastPoopTime;
        if (EnableSickness)
        {
            // A sickness already showing is no candidate again.
            if (Sickness is { isActive: false } && AppManager.Ready && !ModalPanel.IsAnyActive && since > PoopPauseSeconds
                && !PetStatus.sleeping && state != MossbudManager.State.Dress && !(PetFace.Instance?.IsHappy ?? false))
                candidates.Add(Sickness);
        }
        else if (EnablePoop && state != MossbudManager.State.Eat && since > PoopPauseSeconds)
        {
            int n = PoopCount;
            for (int i = 0; i < n; i++) if (!poopItems[i].isActive) candidates.Add(poopItems[i]);
        }
        if (candidates.Count == 0) return 0;
        var choice = UserData.OnboardingState > (int)PetOnboardingState.FirstWash ? candidates[GameRandom.Range(0, candidates.Count)] : candidates[0];
        candidates.Clear();
        if (ready && choice is PoopItem)
        {
            lastPoopTime = Time.TimeSinceStart;
            if (AppManager.Ready && !ModalPanel.IsAnyActive) Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("PufferPop");
        }
        choice.Add();
        return choice.GetValue();
    }

    /// <summary>Cleaned units raise the need by their share of the total of the moment.</summary>
    public void AddChange(int units)
    {
        if (units == 0) return;
        int total = Total;
        if (total > 0) PetStatus.AddCleanliness(units / (float)total);
    }

    // ------------------------------------------------------------------ the tools

    /// <summary>A scrubbing frame: every touched spot loses a level; the spots that go give their units.</summary>
    public void CheckSponge(Collider2D sponge)
    {
        int units = 0;
        foreach (var d in dirtItems)
            if (d.isActive && d.CheckSponge(sponge)) units += d.GetValue();
        AddChange(units);
    }

    public void CheckToiletPaper(Collider2D tissue)
    {
        int units = 0;
        foreach (var p in poopItems)
        {
            if (!p.isActive || !p.CheckToiletPaper(tissue)) continue;
            lastPoopTime = Time.TimeSinceStart;
            units += p.GetValue();
        }
        AddChange(units);
    }

    /// <summary>The pill: the sickness goes, the face heals, the next sickness waits 24 to 72 hours.</summary>
    public void Heal()
    {
        Sickness?.Remove();
        lastPoopTime = Time.TimeSinceStart;
        PetFace.Instance?.Heal();
        float hours = GameRandom.Range(FirebaseHelper.GetFloat("SickIntervalHoursMin", 24f, RemoteRange.Hours), FirebaseHelper.GetFloat("SickIntervalHoursMax", 72f, RemoteRange.Hours));
        NextSicknessTime = Time.UtcNow.AddHours(hours);
        AddChange(Sickness?.GetValue() ?? 20);
        AppManager.AnalyticsEvent("SicknessHealed");
    }

    public void Clear()
    {
        foreach (var d in dirtItems) d.Remove();
        foreach (var p in poopItems) p.Remove();
        Sickness?.Remove();
    }

    /// <summary>Developer: the sickness may start now, with everything dirty.</summary>
    public void ForceSickness()
    {
        NextSicknessTime = Time.UtcNow;
        Clear();
        PetStatus.cleanliness = 0f;
        lastPoopTime = -200f;
    }

    /// <summary>A poop now, whatever the need (the level-up to the poop level, the developer menu).</summary>
    public void ForcePoop() => AddDirt(true);

    // ------------------------------------------------------------------ riding the body

    protected override void Update()
    {
        if (!glued) Glue();
    }

    /// <summary>Once the slime is built, the spots ride its surface like the face does.</summary>
    void Glue()
    {
        var slimer = Slimer.Instance;
        if (slimer is not { IsSurfaceBuilt: true, myRenderer: { } renderer }) return;
        glued = true;
        var bounds = renderer.Bounds;
        foreach (var d in dirtItems) PetFace.GlueToBody(slimer, bounds, d.transform);
        if (Sickness is not null) PetFace.GlueToBody(slimer, bounds, Sickness.transform);
    }
}
