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
        shareFbMsgrMessage = string.IsNullOrEmpty(fbMsgrMessage) ? message : fbMsgrMessage;
        moreAnalytics = extra;
    }

    public string GetShareImagePath() => shareImagePath;

    public void OnShareRecording(string type)
    {
        CrashlyticsLog("[CLT/AppManager]:  OnShareRecording ~ " + type);
        lastShareButtonClicked = type;
        var text = type == "FBMessenger" ? shareFbMsgrMessage : shareMessage;
        NativeShare.Share(text, "", shareImagePath, "", gameObject, "RecordShareHandler");
        RecordShareHandler("AndroidGuess." + type);
    }

    static bool IsSaveToDevice(string result)
    {
        var r = result.ToLowerInvariant();
        return r.EndsWith("savetocameraroll", StringComparison.Ordinal) || r.EndsWith("savetodevice", StringComparison.Ordinal);
    }

    public void RecordShareHandler(string result)
    {
        Log.Info("Record share finished: " + result);
        if (result.StartsWith("Cancel:", StringComparison.Ordinal)) return;
        bool save = IsSaveToDevice(result);
        int shareCount = Prefs.GetInt(SHARE_COUNT_KEY, 0) + 1;
        Prefs.SetInt(SHARE_COUNT_KEY, shareCount);
        int exCount = Prefs.GetInt(SHARE_EX_COUNT_KEY, 0);
        if (!save) Prefs.SetInt(SHARE_EX_COUNT_KEY, ++exCount);
        var data = new Dictionary<string, object>
        {
            ["ShareButtonType"] = lastShareButtonClicked,
            ["shareTarget"] = result,
            ["shareCount"] = shareCount,
            ["shareExCount"] = exCount,
        };
        if (moreAnalytics is not null) foreach (var (k, v) in moreAnalytics) data[k] = v;
        AnalyticsEvent(shareAnalyticsName, data);
        if (!save) AnalyticsEvent(shareAnalyticsName + "Ex", data, true);
    }

    public static bool IsSharingEnabled()
    {
        if (VersionManager.TryParse(Prefs.GetString(VersionManager.FIRST_VER_KEY, "0.0"), out var first) && first < new Version(2, 0)) return true;
        if (!FirebaseHelper.GetBool("ShareHideMtrLinks", true)) return true;
        return GatePanel.IsAgeDetermined && GatePanel.IsSenior;
    }
}
