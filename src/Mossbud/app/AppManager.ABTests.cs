/*
 * Keeps the A/B tests of the remote configuration in step with the groups stored in Prefs. Each
 * configuration update reports the remote group names, lets HandleFirstConfig enrol a fresh
 * install, then lets CheckGroupChanges drop groups that no longer match. The analytics entry point
 * reads the same Prefs keys to tag events, so the key names built here tie the two together.
 * Enrolment happens at most once per install, and only if the configuration arrives in the first
 * run before the app is ready.
 */
using System.Globalization;
using Kestovar.SDK;
using Mossbud.Platform;

namespace Mossbud.App;

public sealed partial class AppManager
{
    public const int TEST_COUNT = 6;

    public static IEnumerable<(int test, string key)> TestGroupKeys()
    {
        for (int g = 1; g <= TEST_COUNT; g++) yield return (g, "TEST_" + g + "_GROUP");
    }

    public static IEnumerable<(int number, string key)> TestGroupCustomKeys(int test)
    {
        for (int n = 1; n <= 2; n++) yield return (n, "TEST_" + test + "_CUSTOM_" + n);
    }

    /// <summary>The test's group name from remote configuration; "nothing" means none.</summary>
    public static string GetTestGroupName(int test)
    {
        // Two remote spellings are tried in turn: for test 3, "TestGroup3" wins, and
        // "TEST_3_GROUP" is read only when the first is empty or "nothing".
        var name = FirebaseHelper.GetString("TestGroup" + test, "");
        if (name == "nothing") name = "";
        if (name.Length == 0)
        {
            name = FirebaseHelper.GetString("TEST_" + test + "_GROUP", "");
            if (name == "nothing") name = "";
        }
        return name;
    }

    /// <summary>The bounded form of a group name: at most 16 + 1 + 8 word characters, one underscore.</summary>
    public static string NormalizeTestGroupName(string text)
    {
        // The class \w includes the underscore, so the separator survives this step; null text
        // becomes an empty name.
        var clean = System.Text.RegularExpressions.Regex.Replace(text ?? "", @"[^\w]", "");
        var us = clean.IndexOf('_');
        var first = us < 0 ? clean : clean[..us];
        // A first part of 17 or more characters is cut to 14 plus the first two characters of its
        // hash, 16 in all, so long names with the same beginning can still differ. One of exactly
        // 16 stays whole.
        if (first.Length >= 17)
            first = first[..14] + GameUtils.KnuthHash(first).ToString(CultureInfo.InvariantCulture)[..2];
        if (us < 0) return first;
        // Later underscores are dropped, so "ab_c_d" becomes "ab_cd".
        var rest = clean[(us + 1)..].Replace("_", "");
        if (rest.Length > 8) rest = rest[..8];
        return first + "_" + rest;
    }

    public void HandleFirstConfig()
    {
        // The stored flag limits the whole method to one run per install.
        if (Prefs.GetInt(FIREBASE_FIRST_CONFIG_KEY, 0) != 0) return;
        int secondsFromInit = (int)(Time.UtcNow - firstRunTime).TotalSeconds;
        AnalyticsEvent("FirebaseFirstConfig", new Dictionary<string, object>
        {
            ["secondsFromInit"] = secondsFromInit,
            ["IsFirstRun"] = isFirstRun ? 1 : 0,
            ["IsLate"] = Ready ? 1 : 0,
        });
        // Set before the enrolment check, so an install whose first configuration came too late is
        // not enrolled by a later one.
        Prefs.SetInt(FIREBASE_FIRST_CONFIG_KEY, 1);
        if (!(isFirstRun && !Ready)) return;
        foreach (var (g, key) in TestGroupKeys())
        {
            var name = GetTestGroupName(g);
            // Catches other casings such as "Nothing", which GetTestGroupName lets through.
            if (string.Equals(name, "nothing", StringComparison.OrdinalIgnoreCase)) name = "";
            var group = NormalizeTestGroupName(name);
            if (group.Length == 0) continue;
            Prefs.SetString(key, group);
            foreach (var (_, ck) in TestGroupCustomKeys(g))
            {
                var v = FirebaseHelper.GetString(ck, "");
                if (v.Length > 0) Prefs.SetString(ck, v);
            }
        }
        // Sent after the groups are stored, because AddTestTags reads them from Prefs to tag this
        // very event.
        AnalyticsEvent("ABTestStart", new Dictionary<string, object> { ["secondsFromInit"] = secondsFromInit });
    }

    /// <summary>Runs after every remote-configuration update, successful or not.</summary>
    public void OnRemoteConfigUpdate()
    {
        var below = FirebaseHelper.GetString("UPDATE_BELOW_VERSION", "0.0");
        Log.Info($"CURRENT_VERSION: {VersionManager.CURRENT_VERSION}  /   UPDATE_BELOW_VERSION: {below}");
        // If either version is unreadable, nothing below runs: tests are neither reported, started
        // nor stopped by this update.
        if (!VersionManager.TryParse(below, out _) || !VersionManager.TryParse(VersionManager.CURRENT_VERSION, out _))
        {
            Log.Error("Unreadable version in UPDATE_BELOW_VERSION: " + below);
            return;
        }
        var groups = new Dictionary<string, object>();
        foreach (var (g, key) in TestGroupKeys()) groups[key] = GetTestGroupName(g);
        AnalyticsEvent("FirebaseTestGroups", groups);
        HandleFirstConfig();
        CheckGroupChanges();
    }

    /// <summary>
    /// Stops a test whose remote group changed since it was stored: the stored group is compared with
    /// the normalised remote group name; an empty remote name leaves the test running.
    /// </summary>
    void CheckGroupChanges()
    {
        foreach (var (g, key) in TestGroupKeys())
        {
            var stored = Prefs.GetString(key, "");
            if (stored.Length == 0) continue;
            var remote = NormalizeTestGroupName(GetTestGroupName(g));
            if (remote.Length == 0 || remote == stored) continue;
            Log.Info("Test group changed. Stopping it: " + stored);
            // Removing the group key is enough to end the tagging: AddTestTags skips a test
            // without a stored group, even if its custom event names remain.
            Prefs.DeleteKey(key);
        }
    }
}
