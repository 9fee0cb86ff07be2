/*
 * Handles sharing an image with a text and keeps the share counters. InitShare stores what to
 * share; OnShareRecording then picks the text for the chosen button, opens the share and passes a
 * result to RecordShareHandler, which counts it through CountShare. The fields set by InitShare
 * stay until its next call, so it has to run before each different share. IsSharingEnabled is a
 * separate check for whether sharing may be offered.
 */
using Kestovar.SDK;
using Mossbud.Creator;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.App;

public sealed partial class AppManager
{
    string shareImagePath = "";
    string shareMessage = "";
    string shareFbMsgrMessage = "";
    string shareAnalyticsName = "";
    string lastShareButtonClicked = "";
    Dictionary<string, object>? moreAnalytics;

    public void InitShare(string fileName, string analyticsName, string message, string fbMsgrMessage = "", Dictionary<string, object>? extra = null)
    {
        CrashlyticsLog("[CLT/AppManager]:  InitShare ~ " + analyticsName);
        shareImagePath = string.IsNullOrEmpty(fileName) ? "" : Path.Combine(Application.PersistentDataPath, fileName);
        shareAnalyticsName = analyticsName;
        shareMessage = message;
        // Without a text of its own, Messenger gets the general message.
        shareFbMsgrMessage = string.IsNullOrEmpty(fbMsgrMessage) ? message : fbMsgrMessage;
        moreAnalytics = extra;
    }

    public string GetShareImagePath() => shareImagePath;

    public void OnShareRecording(string type)
    {
        CrashlyticsLog("[CLT/AppManager]:  OnShareRecording ~ " + type);
        lastShareButtonClicked = type;
        var text = type == "FBMessenger" ? shareFbMsgrMessage : shareMessage;
        // The handler is passed by name, so renaming RecordShareHandler means changing this string
        // too.
        NativeShare.Share(text, "", shareImagePath, "", gameObject, "RecordShareHandler");
        // Counts the share at once under a made-up target such as "AndroidGuess.FBMessenger",
        // without waiting for an outcome.
        RecordShareHandler("AndroidGuess." + type);
    }

    static bool IsSaveToDevice(string result)
    {
        // Compared in lower case and by ending, so a prefix before the target name does not
        // matter.
        var r = result.ToLowerInvariant();
        return r.EndsWith("savetocameraroll", StringComparison.Ordinal) || r.EndsWith("savetodevice", StringComparison.Ordinal);
    }

    public void RecordShareHandler(string result)
    {
        Log.Info("Record share finished: " + result);
        CountShare(result, shareAnalyticsName, lastShareButtonClicked, moreAnalytics);
    }

    /// <summary>
    /// Counts a finished share and reports it: "ShareCount" grows, "ShareExCount" too unless the
    /// target saved to the device; the event <paramref name="analyticsName"/> is sent, and its "Ex"
    /// twin for a share to another app. A target starting with "Cancel:" counts nothing. Every share
    /// flow of the app counts through here, so the two counters have one writer.
    /// </summary>
    public static void CountShare(string result, string analyticsName, string shareButton, Dictionary<string, object>? extra = null)
    {
        if (result.StartsWith("Cancel:", StringComparison.Ordinal)) return;
        bool save = IsSaveToDevice(result);
        int shareCount = Prefs.GetInt(SHARE_COUNT_KEY, 0) + 1;
        Prefs.SetInt(SHARE_COUNT_KEY, shareCount);
        int exCount = Prefs.GetInt(SHARE_EX_COUNT_KEY, 0);
        // Incremented before storing, so the event data below carries the new count; for a save to
        // the device it carries the old one.
        if (!save) Prefs.SetInt(SHARE_EX_COUNT_KEY, ++exCount);
        var data = new Dictionary<string, object>
        {
            ["ShareButtonType"] = shareButton,
            ["shareTarget"] = result,
            ["shareCount"] = shareCount,
            ["shareExCount"] = exCount,
        };
        // Applied last, so an extra value replaces a standard one with the same key.
        if (extra is not null) foreach (var (k, v) in extra) data[k] = v;
        AnalyticsEvent(analyticsName, data);
        // The dictionary can be reused because AnalyticsEvent restores it. The true argument adds
        // numbered events at the count steps, such as the analytics name followed by "Ex5".
        if (!save) AnalyticsEvent(analyticsName + "Ex", data, true);
    }

    /// <summary>
    /// Any one of three conditions is enough: a first installed version below 2.0 (a missing one
    /// reads as 0.0), the remote flag switched off, or a determined age that counts as senior.
    /// </summary>
    public static bool IsSharingEnabled()
    {
        if (VersionManager.TryParse(Prefs.GetString(VersionManager.FIRST_VER_KEY, "0.0"), out var first) && first < new Version(2, 0)) return true;
        if (!FirebaseHelper.GetBool("ShareHideMtrLinks", true)) return true;
        return GatePanel.IsAgeDetermined && GatePanel.IsSenior;
    }
}
