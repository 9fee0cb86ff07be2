using Mossbud.Platform;

namespace Mossbud.Creator;

/// <summary>
/// The bridge to the system's share sheet and store page. On the desktop the share sheet is the
/// engine's <see cref="SharingServices.ShareSheet"/>: the file is copied into the player's pictures
/// folder and the text put on the clipboard, and a toast says where both went. Store pages are
/// only logged: nothing opens a "market://" address here.
/// </summary>
public sealed class NativeShare
{
    /// <summary>The file a screenshot share is written to, in the data folder.</summary>
    public string ScreenshotName = "screenshot.png";

    /// <summary>The type of a shared file from its name's ending; "text/plain" when no file is shared.</summary>
    public static string MimeType(string? imagePath, string? videoPath)
    {
        bool asImage = !string.IsNullOrEmpty(imagePath);
        var file = asImage ? imagePath! : videoPath ?? "";
        if (file.Length == 0) return "text/plain";
        if (file.EndsWith(".gif", StringComparison.Ordinal)) return "image/gif";
        if (file.EndsWith(".png", StringComparison.Ordinal)) return "image/png";
        if (file.EndsWith(".jpg", StringComparison.Ordinal)) return "image/jpeg";
        return asImage ? "image/png" : "video/mp4";
    }

    /// <summary>
    /// Shares the text and the first non-empty of the two paths. There is no completion report: the
    /// caller counts the share as done once this returns. A failure (an unreadable file, a full disk)
    /// is thrown to the caller.
    /// </summary>
    public static void Share(string text, string imagePath, string videoPath, string subject, GameObject? callBackObj, string callBackFuncName)
    {
        var file = string.IsNullOrEmpty(imagePath) ? videoPath ?? "" : imagePath;
        Log.Info(">>>>>> SENDING share. mimetype=" + MimeType(imagePath, videoPath) + ", text=" + text + ", image=" + file);
        var copied = SharingServices.ShareSheet.Share(text ?? "", file.Length == 0 ? null : file);
        SharingToasts.Shared(copied, !string.IsNullOrEmpty(text));
    }

    /// <summary>Captures the screen to <see cref="ScreenshotName"/> in the data folder and shares it with the text.</summary>
    public void ShareScreenshotWithText(string text)
    {
        var path = Application.PersistentDataPath + "/" + ScreenshotName;
        var frame = GameUtils.CaptureFrame() ?? throw new InvalidOperationException("No camera to capture the screen with");
        try { AtomicFile.WriteAllBytes(path, frame.EncodeToPNG()); }
        finally { EngineObject.Destroy(frame); }
        Share(text, path, "", "", null, "");
    }

    /// <summary>Logs the store address of the app's page; the desktop has no store to open it in.</summary>
    public static void OpenAppstorePage(string iosNumericID, string androidPackageName) =>
        Log.Info("Store page: market://details?id=" + androidPackageName);

    public static void RateApp(string iosNumericID, string androidPackageName) => OpenAppstorePage(iosNumericID, androidPackageName);

    /// <summary>Nothing to refresh on the desktop.</summary>
    public static void RefreshNotificationData() { }

    public static bool GetSaveToPhotosAuthorization()
    {
        Log.Info("IsSaveToPhotosAuthorizationDenied unsupported for this platform: " + PlatformName);
        return false;
    }

    public static void SaveToCameraRoll(string path) =>
        Log.Info("SaveToCameraRoll unsupported for this platform: " + PlatformName);

    static string PlatformName => Application.Platform;
}

/// <summary>The toasts that tell a desktop player where a shared, saved or wallpaper picture went (one line each).</summary>
public static class SharingToasts
{
    public static void Shared(string? copied, bool textCopied)
    {
        if (copied is null)
        {
            Show(GameText.T("share.toast.title", "Shared!"), GameText.T("share.toast.text", "The message is on the clipboard."), null);
            return;
        }
        Show(GameText.T("share.toast.file.title", "Shared into Pictures/Mossbud"),
            textCopied ? GameText.T("share.toast.both", "{FILE}, message copied") : "{FILE}", copied);
    }

    public static void Saved(string file) =>
        Show(GameText.T("save.toast.title", "Saved into Pictures"), Path.GetFileName(Path.GetDirectoryName(file)) + "/{FILE}", file);

    public static void Wallpaper(string file) =>
        Show(GameText.T("wallpaper.toast.title", "Wallpaper saved into Pictures"), "Mossbud/Wallpapers/{FILE}", file);

    static void Show(string title, string text, string? file) =>
        ToastBoard.For(World.Current).Show(title, text.Replace("{FILE}", file is null ? "" : Path.GetFileName(file), StringComparison.Ordinal));
}
