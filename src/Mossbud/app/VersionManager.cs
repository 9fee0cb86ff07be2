/*
 * Keeps the last-run and first-installed versions in the preferences, and holds an inert remote
 * store with its start-up prompt. VersionManager.Init upgrades old data, reads the stored version
 * into prevVersion and only then stores the current one, so later questions about the previous run
 * are answered from memory. DeleteRemoteData.InitRemoteStore consults RemoteStore, records
 * readiness in the preferences, and runs the caller's action at once or, after a choice in the
 * prompt, through Hide. RemoteStore also converts element levels to and from text.
 */
using System.Globalization;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.App;

/// <summary>
/// The version that ran last ("CurAppVersion") and the one first installed ("FirstAppVersion"),
/// with the upgrade of data from builds older than this bookkeeping.
/// </summary>
public static class VersionManager
{
    public const string FIRST_VER_KEY = "FirstAppVersion";
    public const string CUR_VER_KEY = "CurAppVersion";
    /// <summary>The version number kept by builds older than this bookkeeping (read only, to upgrade them).</summary>
    public const string LEGACY_VERSION_KEY = "appVersion";

    static Version prevVersion = new(1, 0);
    static bool isInit;

    /// <summary>
    /// A new world clears the cached state, so the next Init reads the preferences again.
    /// </summary>
    static VersionManager() => World.Created += _ => { isInit = false; prevVersion = new Version(1, 0); };

    /// <summary>The version of this build ("3.7.0"), whatever world runs it.</summary>
    public static string CURRENT_VERSION => GameInfo.Version;

    public static Version PREV_VERSION { get { Init(); return prevVersion; } }

    /// <summary>Two to four dot-separated non-negative numbers.</summary>
    public static bool TryParse(string? text, out Version version)
    {
        // Callers get 0.0 with a false result. A single number such as "3" fails, because Version
        // needs at least two parts.
        version = new Version(0, 0);
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!Version.TryParse(text, out var v)) return false;
        version = v;
        return true;
    }

    public static void Init()
    {
        if (isInit) return;
        Log.Info("CURRENT_VERSION = " + CURRENT_VERSION);
        // Turns the old numeric version into a three-part one, so 12.7 becomes "0.12.0". It runs
        // only while no current version is stored.
        if (!Prefs.HasKey(CUR_VER_KEY) && Prefs.HasKey(LEGACY_VERSION_KEY))
            Prefs.SetString(CUR_VER_KEY, "0." + ((int)Math.Floor(Prefs.GetFloat(LEGACY_VERSION_KEY, 0f))).ToString(CultureInfo.InvariantCulture) + ".0");
        // A slime name without any version marks data from an older build. This comes after the
        // legacy step, so a converted legacy version takes precedence over "0.1.0".
        if (!Prefs.HasKey(CUR_VER_KEY) && Prefs.HasKey(Slimer.PREF_SLIME_NAME))
        {
            Prefs.SetString(CUR_VER_KEY, "0.1.0");
            GameUtils.SetPrefsDate(AppManager.FIRST_RUN_TIME_KEY, new DateTime(2018, 5, 1, 0, 0, 0, DateTimeKind.Unspecified));
        }
        // Must run before VersionUpgrade overwrites the key. On a fresh install the default makes
        // the previous version equal to the current one; unreadable text gives 1.0.
        prevVersion = TryParse(Prefs.GetString(CUR_VER_KEY, CURRENT_VERSION), out var p) ? p : new Version(1, 0);
        // Written once and then kept. For upgraded data it holds the old version, not this
        // build's.
        if (!Prefs.HasKey(FIRST_VER_KEY)) Prefs.SetString(FIRST_VER_KEY, prevVersion.ToString());
        VersionUpgrade();
        isInit = true;
    }

    public static void VersionUpgrade()
    {
        Prefs.SetString(CUR_VER_KEY, CURRENT_VERSION);
    }

    /// <summary>
    /// The comparison is strict, and unreadable text gives false. Version ranks a missing part
    /// below zero, so 3.7 counts as before 3.7.0.
    /// </summary>
    public static bool IsFirstVersionBefore(string version) =>
        TryParse(Prefs.GetString(FIRST_VER_KEY, CURRENT_VERSION), out var first) && TryParse(version, out var v) && first < v;

    /// <summary>
    /// Reads the field without calling Init, so Init must have run first; until then the comparison
    /// is with 1.0.
    /// </summary>
    public static bool IsLastUsageVersionBefore(string version) => TryParse(version, out var v) && prevVersion < v;
}

/// <summary>A cloud store of player data; every operation is inert on this platform.</summary>
public static class RemoteStore
{
    public static readonly Version CurrentVersion = new(1, 1);
    public const int USER_LEVEL_UNDEFINED = -2;

    public static void Save() { }
    public static void Load() { }
    public static void ResetRemoteData() { }
    public static void SaveRemoteData() { }
    public static bool IsSupported() => false;
    public static bool IsServiceAvailable() => false;
    public static bool DataExists() => false;
    public static bool LoadRemoteData() => false;
    public static int RemoteCardCount() => 0;
    public static bool UpdateLevels(Dictionary<string, int> levels) => false;

    /// <summary>"level:name,name level:name", levels in order of first appearance.</summary>
    public static string LevelDetailsDictToStr(IEnumerable<KeyValuePair<string, int>> map)
    {
        // A list keeps the levels in order of first appearance: a=1, b=2, c=1 gives "1:a,c 2:b".
        // Names must not contain a space, comma or colon, which LevelDetailsStrToDict splits on.
        var groups = new List<(int level, List<string> names)>();
        foreach (var (name, level) in map)
        {
            var g = groups.FindIndex(x => x.level == level);
            if (g < 0) groups.Add((level, new List<string> { name }));
            else groups[g].names.Add(name);
        }
        return string.Join(" ", groups.Select(g => g.level.ToString(CultureInfo.InvariantCulture) + ":" + string.Join(",", g.names)));
    }

    public static Dictionary<string, int> LevelDetailsStrToDict(string text)
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        if (text.Length == 0) return result;
        foreach (var piece in text.Split(' '))
        {
            // "1:a,c" splits into 1, a and c, so the first token is the level and the rest are
            // names. A piece that does not start with an integer throws, and a repeated name keeps
            // its last level.
            var tokens = piece.Split(',', ':');
            var level = int.Parse(tokens[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
            for (int i = 1; i < tokens.Length; i++) result[tokens[i]] = level;
        }
        return result;
    }

    public static Dictionary<string, int> GetElementLevelDictionary()
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        var data = CreateData.Instance;
        if (data is null) return result;
        foreach (var e in data.elements)
        {
            if (e.name == "None" || e.LevelAssigned == -1) continue;
            // Add throws on a repeated key, so the names of elements with a level must be unique.
            result.Add(e.name, e.LevelAssigned);
        }
        return result;
    }
}

/// <summary>A start-up prompt to load or reset remote data; with the inert store it settles at once.</summary>
public sealed class DeleteRemoteData : Component
{
    public Text? cardsText;
    public Component? creditsText;
    public GameObject?[] popups = new GameObject?[2];
    public Action? finalizationAction;

    public void Init() { }

    public void InitRemoteStore(Action? action)
    {
        finalizationAction = action;
        // A mode other than 1 skips the load entirely. In mode 1 the inert store returns false, so
        // either way the store is marked ready here.
        if (Kestovar.SDK.FirebaseHelper.GetInt("RemoteDataResetMode", 1) != 1 || !RemoteStore.LoadRemoteData()) SetRemoteStoreReady();
        if (IsRemoteStoreReady()) { action?.Invoke(); return; }
        SetPopup(0);
        gameObject.SetActive(true);
        AppManager.AnalyticsEvent("RemoteStoreOptionInit");
    }

    public static void SetRemoteStoreReady()
    {
        Log.Info("RemoteStoreInfo.SetRemoteStoreReady");
        // Stored in the preferences, so the ready state outlasts the session.
        Prefs.SetInt(REMOTE_STORE_READY_KEY, 1);
    }

    public const string REMOTE_STORE_READY_KEY = "RemoteStoreReady";

    public static bool IsRemoteStoreReady() => Prefs.GetInt(REMOTE_STORE_READY_KEY, 0) == 1;

    public void SetPopup(int index)
    {
        // Hides all popups first, so an index outside the array leaves none showing.
        foreach (var p in popups) p?.SetActive(false);
        if (index >= 0 && index < popups.Length) popups[index]?.SetActive(true);
    }

    /// <summary>
    /// Readiness is recorded before Hide, so the final action already finds the store ready.
    /// </summary>
    public void OnLoadData() { RemoteStore.Load(); SetRemoteStoreReady(); Hide(); AppManager.AnalyticsEvent("RemoteStoreOptionLoad"); }
    public void ResetData() { RemoteStore.ResetRemoteData(); SetRemoteStoreReady(); Hide(); AppManager.AnalyticsEvent("RemoteStoreOptionReset"); }

    public void Hide()
    {
        gameObject.SetActive(false);
        finalizationAction?.Invoke();
    }
}
