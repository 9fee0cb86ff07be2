using Kestovar.SDK;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Pet;

/// <summary>
/// The pet's four needs (0 empty to 1 full) and its sleeping flag. Every need falls with wall-clock
/// time, also while the app is closed, and rises with care. Per need the store keeps the UTC instant
/// up to which it has been brought up to date (it may lie in the future: a freeze) and the gain the
/// player added since the gain was last paid out. Loaded on first use; saved after every change.
/// </summary>
public static class PetStatus
{
    // ---- preference keys this store owns ----

    public const string HAPPINESS_KEY = "status.happiness";
    public const string FULLNESS_KEY = "status.fullness";
    public const string CLEANLINESS_KEY = "status.cleanliness";
    public const string WAKEFULLNESS_KEY = "status.wakefullness";
    public const string SLEEPING_KEY = "status.sleeping";
    public const string HAPPINESS_UPDATE_KEY = "update.happiness";
    public const string FULLNESS_UPDATE_KEY = "update.fullness";
    public const string CLEANLINESS_UPDATE_KEY = "update.cleanliness";
    public const string WAKEFULLNESS_UPDATE_KEY = "update.wakefullness";

    /// <summary>The level factor f per 0-based level: a need empties in f × its hours scale hours.</summary>
    public const string DefaultUpdateFactors =
        "0.1, 0.015, 0.02, 0.03, 0.05, 0.1, 0.2, 0.2, 0.2, 0.3, 0.3, 0.4, 0.4, 0.4, 0.5,0.5,0.6,0.6,0.6,0.6,0.6,0.7,0.7,0.7,0.8,0.8,0.9,0.9,0.9,1";

    /// <summary>A rise to this or more snaps to full.</summary>
    public const float SnapToFull = 0.985f;

    static float happinessValue, fullnessValue, cleanlinessValue, wakefullnessValue;
    static bool sleepingValue;
    static DateTime happinessStamp, fullnessStamp, cleanlinessStamp, wakefullnessStamp;
    static float happinessGain, fullnessGain, cleanlinessGain, wakefullnessGain;
    static bool loaded;
    [ProcessWide("a parse cache of the remote text, the same for every world")]
    static readonly RemoteFloatList factors = new("StatusUpdateFactorPerLevel", DefaultUpdateFactors);

    static PetStatus()
    {
        ResetToInitial();
        World.Created += _ => ResetToInitial();
    }

    /// <summary>The values before the first load: all full, awake, no gains; the next use loads.</summary>
    static void ResetToInitial()
    {
        happinessValue = fullnessValue = cleanlinessValue = wakefullnessValue = 1f;
        sleepingValue = false;
        happinessStamp = fullnessStamp = cleanlinessStamp = wakefullnessStamp = default;
        happinessGain = fullnessGain = cleanlinessGain = wakefullnessGain = 0f;
        loaded = false;
        RefreshCount = 0;
    }

    static void EnsureLoaded()
    {
        if (!loaded) Load();
    }

    // ---- the needs (the developer menu writes them directly) ----

    public static float happiness { get { EnsureLoaded(); return happinessValue; } set { EnsureLoaded(); happinessValue = value; } }
    public static float fullness { get { EnsureLoaded(); return fullnessValue; } set { EnsureLoaded(); fullnessValue = value; } }
    public static float cleanliness { get { EnsureLoaded(); return cleanlinessValue; } set { EnsureLoaded(); cleanlinessValue = value; } }
    public static float wakefullness { get { EnsureLoaded(); return wakefullnessValue; } set { EnsureLoaded(); wakefullnessValue = value; } }

    /// <summary>The pet is asleep (the sleep room's lamp is off); changed through <see cref="SetSleep"/>.</summary>
    public static bool sleeping { get { EnsureLoaded(); return sleepingValue; } }

    public static DateTime happinessLastUpdate { get { EnsureLoaded(); return happinessStamp; } set { EnsureLoaded(); happinessStamp = value; } }
    public static DateTime fullnessLastUpdate { get { EnsureLoaded(); return fullnessStamp; } set { EnsureLoaded(); fullnessStamp = value; } }
    public static DateTime cleanlinessLastUpdate { get { EnsureLoaded(); return cleanlinessStamp; } set { EnsureLoaded(); cleanlinessStamp = value; } }
    public static DateTime wakefullnessLastUpdate { get { EnsureLoaded(); return wakefullnessStamp; } set { EnsureLoaded(); wakefullnessStamp = value; } }

    /// <summary>Length of a freeze, minutes.</summary>
    public static float FullFreezeMinutes => FirebaseHelper.GetFloat("FullFreezeMinutes", 3f, RemoteRange.Minutes);

    /// <summary>How many times <see cref="Refresh"/> ran in this world (tests check its place in the frame).</summary>
    internal static int RefreshCount { get; private set; }

    // ---- load and save ----

    /// <summary>Reads the needs, the flag and the stamps; a missing stamp is now. The gains stay as they are.</summary>
    public static void Load()
    {
        loaded = true;
        var now = Time.UtcNow;
        happinessValue = Prefs.GetFloat(HAPPINESS_KEY, 0.25f);
        fullnessValue = Prefs.GetFloat(FULLNESS_KEY, 0.25f);
        cleanlinessValue = Prefs.GetFloat(CLEANLINESS_KEY, 0.8f);
        wakefullnessValue = Prefs.GetFloat(WAKEFULLNESS_KEY, 0.25f);
        sleepingValue = Prefs.GetInt(SLEEPING_KEY, 0) > 0;
        happinessStamp = GameUtils.TryGetPrefsDate(HAPPINESS_UPDATE_KEY, now);
        fullnessStamp = GameUtils.TryGetPrefsDate(FULLNESS_UPDATE_KEY, now);
        cleanlinessStamp = GameUtils.TryGetPrefsDate(CLEANLINESS_UPDATE_KEY, now);
        wakefullnessStamp = GameUtils.TryGetPrefsDate(WAKEFULLNESS_UPDATE_KEY, now);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "PetStatus Load:  happiness={0} / fullness={1} / cleanliness={2} / wakefullness={3}",
            happinessValue, fullnessValue, cleanlinessValue, wakefullnessValue));
    }

    /// <summary>Writes the needs, the flag and the stamps to the store and marks the profile changed (the coalesced save writes the file).</summary>
    public static void Save()
    {
        EnsureLoaded();
        Prefs.SetFloat(HAPPINESS_KEY, happinessValue);
        Prefs.SetFloat(FULLNESS_KEY, fullnessValue);
        Prefs.SetFloat(CLEANLINESS_KEY, cleanlinessValue);
        Prefs.SetFloat(WAKEFULLNESS_KEY, wakefullnessValue);
        Prefs.SetInt(SLEEPING_KEY, sleepingValue ? 1 : 0);
        GameUtils.SetPrefsDate(HAPPINESS_UPDATE_KEY, happinessStamp);
        GameUtils.SetPrefsDate(FULLNESS_UPDATE_KEY, fullnessStamp);
        GameUtils.SetPrefsDate(CLEANLINESS_UPDATE_KEY, cleanlinessStamp);
        GameUtils.SetPrefsDate(WAKEFULLNESS_UPDATE_KEY, wakefullnessStamp);
        UserData.SetDirty();
    }

    // ---- care and decay ----

    public static void AddHappiness(float delta)
    {
        EnsureLoaded();
        AddStatus(ref happinessValue, delta, ref happinessGain);
        StampUpdate(ref happinessStamp);
        Save();
    }

    public static void AddFullness(float delta)
    {
        EnsureLoaded();
        AddStatus(ref fullnessValue, delta, ref fullnessGain);
        StampUpdate(ref fullnessStamp);
        Save();
    }

    public static void AddWakefullness(float delta)
    {
        EnsureLoaded();
        AddStatus(ref wakefullnessValue, delta, ref wakefullnessGain);
        StampUpdate(ref wakefullnessStamp);
        Save();
    }

    /// <summary>Also asks the hygiene model to show the dirt that goes with the new value.</summary>
    public static void AddCleanliness(float delta)
    {
        EnsureLoaded();
        AddStatus(ref cleanlinessValue, delta, ref cleanlinessGain);
        StampUpdate(ref cleanlinessStamp);
        Save();
        DirtManager.instance?.ReadStatus();
    }

    public static float GetHappinessChange(bool reset) => ReadGain(ref happinessGain, reset);
    public static float GetFullnessChange(bool reset) => ReadGain(ref fullnessGain, reset);
    public static float GetCleanlinessChange(bool reset) => ReadGain(ref cleanlinessGain, reset);
    public static float GetWakefullnessChange(bool reset) => ReadGain(ref wakefullnessGain, reset);

    static float ReadGain(ref float gain, bool reset)
    {
        EnsureLoaded();
        var v = gain;
        if (reset) gain = 0f;
        return v;
    }

    /// <summary>Puts the pet to sleep or wakes it; the wakefulness clock restarts now (ending a freeze) and the pet screen follows.</summary>
    public static void SetSleep(bool sleep)
    {
        EnsureLoaded();
        sleepingValue = sleep;
        wakefullnessStamp = Time.UtcNow;
        MossbudManager.instance?.RefreshSleep();
        Save();
    }

    public static void FreezeHappiness() => Freeze(ref happinessStamp);
    public static void FreezeFullness() => Freeze(ref fullnessStamp);
    public static void FreezeCleanliness() => Freeze(ref cleanlinessStamp);
    public static void FreezeWakefullness() => Freeze(ref wakefullnessStamp);

    /// <summary>Moves the stamp (not now) forward by the freeze length, so the need holds until the clock passes it.</summary>
    static void Freeze(ref DateTime stamp)
    {
        EnsureLoaded();
        stamp = stamp.AddMinutes(FullFreezeMinutes);
        Save();
    }

    /// <summary>Developer menu: every need full and frozen.</summary>
    public static void FillAllMeters()
    {
        EnsureLoaded();
        happinessValue = fullnessValue = cleanlinessValue = wakefullnessValue = 1f;
        FreezeHappiness();
        FreezeFullness();
        FreezeCleanliness();
        FreezeWakefullness();
    }

    /// <summary>
    /// One change of a need: a rise to <see cref="SnapToFull"/> or more snaps to 1, the result is
    /// clamped, and the gain counts only what the need really rose.
    /// </summary>
    internal static void AddStatus(ref float value, float delta, ref float change)
    {
        float s = value + delta;
        if (delta > 0f && s >= SnapToFull) s = 1f;
        s = Math.Clamp(s, 0f, 1f);
        if (delta > 0f) change += s - value;
        value = s;
    }

    /// <summary>A stamp in the past becomes now; one at or after now (a freeze) stays.</summary>
    static void StampUpdate(ref DateTime stamp)
    {
        var now = Time.UtcNow;
        if (stamp < now) stamp = now;
    }

    /// <summary>
    /// Brings every need up to date: each falls by the hours since its stamp over (level factor ×
    /// hours scale), wakefulness rises instead while asleep. At level index 0 and while the energy
    /// drink is filling nothing falls and a sleeping pet gains 0.5 a second. The pet screen runs
    /// this once a frame, after every other late step.
    /// </summary>
    public static void Refresh()
    {
        EnsureLoaded();
        RefreshCount++;
        var now = Time.UtcNow;
        int level = UserData.CurrentLevel;

        if (level == 0 || EnergyDrink.Filling)
        {
            if (!sleepingValue) return;
            float r = 0.5f * (float)(now - wakefullnessStamp).TotalSeconds;
            if (r > 0f) AddWakefullness(r);
            wakefullnessGain = 1f;
            return;
        }

        float f = MathF.Max(0.0001f, factors.Get(level));
        float k = 1f / f;

        if (sleepingValue)
        {
            float d = Decay(k, wakefullnessStamp, now, FirebaseHelper.GetFloat("SleepingUpdateHours", 0.5f, RemoteRange.ScaleHours));
            if (d > 0f) AddWakefullness(d);
        }
        else
        {
            float d = Decay(k, wakefullnessStamp, now, FirebaseHelper.GetFloat("WakefullnessUpdateHours", 1f, RemoteRange.ScaleHours));
            if (d > 0f) AddWakefullness(-d);
        }
        float dh = Decay(k, happinessStamp, now, FirebaseHelper.GetFloat("HappinessUpdateHours", 1f, RemoteRange.ScaleHours));
        if (dh > 0f) AddHappiness(-dh);
        float df = Decay(k, fullnessStamp, now, FirebaseHelper.GetFloat("FullnessUpdateHours", 1f, RemoteRange.ScaleHours));
        if (df > 0f) AddFullness(-df);
        float dc = Decay(k, cleanlinessStamp, now, FirebaseHelper.GetFloat("CleanlinessUpdateHours", 1f, RemoteRange.ScaleHours));
        if (dc > 0f) AddCleanliness(-dc);
    }

    static float Decay(float k, DateTime stamp, DateTime now, float hoursScale) =>
        k * (float)(now - stamp).TotalHours / hoursScale;
}
