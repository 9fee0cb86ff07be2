using Mossbud.Platform;

namespace Mossbud.Creator;

/// <summary>Reads gift links. Only the entry is here so far; decoding comes with the gifts.</summary>
public sealed class GiftReceiver : Component
{
    /// <summary>The links handed over so far in this run, oldest first.</summary>
    public readonly List<string> receivedLinks = new();

    public void Init(string link)
    {
        receivedLinks.Add(link);
        Log.Info("GiftReceiver: gift link received");
    }
}

/// <summary>The share sheet and store bridge. On the desktop these only log.</summary>
public static class NativeShare
{
    public static void RefreshNotificationData() { }

    public static void OpenAppstorePage(string numericId, string packageId) =>
        Log.Info("Store page: market://details?id=" + packageId);

    public static void Share(string text, string imagePath, string videoPath, string subject, GameObject? callbackObject, string callbackHandler) =>
        Log.Info("Share sheet: " + (string.IsNullOrEmpty(imagePath) ? videoPath : imagePath));
}

/// <summary>The slime creator. Only the count of finished creations is here so far.</summary>
public sealed class SlimeCreator : Component
{
    /// <summary>How many creations were finished: the event count of "CreateDone" (paid gauge fills send it too).</summary>
    public static int GetCompletedCreationCount() => App.AppManager.GetEventCount("CreateDone");
}

/// <summary>The photo booth. Only its set-up is here so far.</summary>
public sealed class PhotoBoothPanel : Component
{
    public void Init() => gameObject.SetActive(false);
}
