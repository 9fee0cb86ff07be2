using System.Collections;
using System.Globalization;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Creator;

/// <summary>
/// The result panel of the fun modes. Its gallery save also serves the share flow's save button.
/// </summary>
public sealed class FunDonePanel : MustInit.Item
{
    public const string GalleryAlbum = "Wobblecraft";
    public const string GalleryTitlePrefix = "WBC-P-";

    static FunDonePanel? instance;

    static FunDonePanel() => World.Created += _ => instance = null;

    public static FunDonePanel? Instance => instance.IsAlive() ? instance : null;

    public override void Init() => instance = this;

    /// <summary>The gallery title of a save at a local time: "WBC-P-" and the time on the twelve-hour clock.</summary>
    public static string GalleryTitle(DateTime local) => GalleryTitlePrefix + local.ToString("yyyyMMdd-hhmmss", CultureInfo.InvariantCulture);

    /// <summary>Saves a picture into the picture gallery (asking for the storage permission when needed), then runs the success action.</summary>
    public void SaveImageToGallery(Texture2D image, Action? successAction)
    {
        Component host = Slimer.Instance is { } s ? s : this;
        host.StartCoroutine(SaveImageRoutine(image, successAction));
    }

    static IEnumerator SaveImageRoutine(Texture2D image, Action? successAction) =>
        BusyHold.WithPermission(ShareImagePanel.WriteStoragePermission, !SharingServices.Permissions.IsGranted(ShareImagePanel.WriteStoragePermission),
            busy => SaveImage(image, successAction, busy),
            () => AppManager.ShowNotification(GameText.T("photo.save.failed", "Unable To Save Image")));

    static void SaveImage(Texture2D image, Action? successAction, BusyHold busy)
    {
        try
        {
            var file = SharingServices.Gallery.SaveImage(image.EncodeToPNG(), GalleryAlbum, GalleryTitle(World.Current.Clock.Now));
            AppManager.ShowNotification(GameText.T("photo.save.done", "Image Saved To Gallery"));
            SharingToasts.Saved(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Saving the picture failed: " + e.Message);
            AppManager.ShowNotification(GameText.T("photo.save.failed", "Unable To Save Image"));
            return;
        }
        finally { busy.Release(); }
        successAction?.Invoke();
    }
}
