using Mossbud.Common;
using System.Collections;
using System.Globalization;
using Kestovar.SDK.Ads.Enums;
using Mossbud.App;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Creator;

/// <summary>
/// The photo booth: shows the photo the pet's face has just taken, with the share image panel to
/// share it, save it into the picture gallery or set the matching screen-size picture as wallpaper.
/// The dress room's photo button starts a new photo.
/// </summary>
public sealed class PhotoBoothPanel : Component
{
    public Animator? animator;
    public UiImage? Photo;

    /// <summary>The 1024 by 1024 photo of the pet.</summary>
    public Texture2D? photo { get; set; }
    /// <summary>The screen-size picture behind the pet, for the wallpaper.</summary>
    public Texture2D? wallpaperPhoto { get; set; }

    public void Init()
    {
        Photo = GameUtils.DeepChild<UiImage>(transform, "Photo");
        animator = GetComponent<Animator>();
        Hide();
    }

    public bool IsShown => gameObject.ActiveSelf;

    /// <summary>Shows the booth and has the face take a photo, which it hands back through <see cref="ShowPhoto"/>.</summary>
    public void StartNewPhoto()
    {
        gameObject.SetActive(true);
        animator?.SetTrigger("Develop");
        PetFace.Instance?.TakePhoto();
        Owner.Expect(AudioManager.Instance, "Play")?.Play("Flash");
        AppManager.AnalyticsEvent("PhotoTaken");
        UserData.PhotoTakenCount++;
    }

    public void ShowPhoto(Texture2D photo, Texture2D wallpaperPhoto)
    {
        // The booth owns the pictures the face hands over: the previous pair goes.
        if (this.photo is { } oldPhoto && oldPhoto != photo) EngineObject.Destroy(oldPhoto);
        if (this.wallpaperPhoto is { } oldWallpaper && oldWallpaper != wallpaperPhoto) EngineObject.Destroy(oldWallpaper);
        this.photo = photo;
        this.wallpaperPhoto = wallpaperPhoto;
        if (Photo is not null) Photo.sprite = Sprite.Create(photo, "Photo");
        GetComponentInChildren<ShareImagePanel>(true)?.ShowPictures();
        animator?.SetTrigger("Show");
    }

    /// <summary>The close button.</summary>
    public void UserHide()
    {
        if (FlowManager.Instance is { } flow) flow.SimpleAdShow((int)AdFlow.ClosePhoto, Hide);
        else Hide();
    }

    public void Hide() => gameObject.SetActive(false);
}

/// <summary>
/// The booth's share controls: share buttons for players who may share, a save button for the
/// others, and the wallpaper button for everyone. Its routines raise the busy blocker and lower it
/// once for each raise, also when a permission is refused.
/// </summary>
public sealed class ShareImagePanel : Component
{
    public const string SetWallpaperPermission = "android.permission.SET_WALLPAPER";
    public const string WriteStoragePermission = "android.permission.WRITE_EXTERNAL_STORAGE";
    public const string GalleryAlbum = "Mossbud";
    public const string GalleryTitlePrefix = "MSB-P-";
    public const string PhotoShareLead = "Wow! My Pimble is so cute!";

    /// <summary>The app's attribution link that the default share text ends with; empty leaves the text alone.</summary>
    public static string AttributionLink { get; set; } = "";

    static ShareImagePanel() => World.Created += _ => AttributionLink = "";

    public UiImage? ShareImage;
    public GameObject? ShareButtons;
    public CanvasGroup? ShareImageBG;
    public Button? WallpaperButton;
    public Button? SaveButton;
    /// <summary>A share or a wallpaper was started.</summary>
    public bool clickedShare;

    static PhotoBoothPanel? Booth => CommonUIManager.Get<PhotoBoothPanel>();

    public bool IsActive => gameObject.ActiveInHierarchy;

    protected override void Awake()
    {
        ShareImage = GameUtils.DeepChild<UiImage>(transform, "ShareImage");
        ShareButtons = GameUtils.DeepChild(transform, "ShareButtons")?.gameObject;
        ShareImageBG = GameUtils.DeepChild<CanvasGroup>(transform, "ShareImageBG");
        WallpaperButton = GameUtils.DeepChild<Button>(transform, "WallpaperButton");
        SaveButton = GameUtils.DeepChild<Button>(transform, "SaveButton");
    }

    protected override void OnEnable()
    {
        bool sharing = AppManager.IsSharingEnabled();
        if (SaveButton is not null)
        {
            SaveButton.gameObject.SetActive(!sharing);
            SaveButton.interactable = !sharing;
        }
        if (ShareButtons is not null)
            foreach (var b in ShareButtons.GetComponentsInChildren<Button>(true))
                if (b.gameObject.Name.Contains("ShareBtn", StringComparison.Ordinal)) b.gameObject.SetActive(sharing);
        if (WallpaperButton is not null)
        {
            WallpaperButton.gameObject.SetActive(true);
            WallpaperButton.interactable = true;
        }
        ShowPictures();
    }

    /// <summary>Shows the booth's wallpaper picture in the wallpaper preview.</summary>
    internal void ShowPictures()
    {
        if (ShareImage is not null && Booth?.wallpaperPhoto is { } w) ShareImage.sprite = Sprite.Create(w, "ShareImage");
    }

    /// <summary>The text a photo is shared with: the remote "PhotoShareText", else the default with the attribution link.</summary>
    public static string ShareText() =>
        Kestovar.SDK.FirebaseHelper.GetString("PhotoShareText", SlimeLegacySocial.WithLink(PhotoShareLead, AttributionLink));

    /// <summary>The gallery title of a save at a local time: "MSB-P-" and the time on the twelve-hour clock.</summary>
    public static string GalleryTitle(DateTime local) => GalleryTitlePrefix + local.ToString("yyyyMMdd-hhmmss", CultureInfo.InvariantCulture);

    public void OnShare(string shareType)
    {
        try
        {
            var app = AppManager.Instance ?? throw new InvalidOperationException("No app root to share through");
            var photo = Booth?.photo ?? throw new InvalidOperationException("No photo to share");
            app.InitShare("share.png", "ShareImage", ShareText());
            var path = app.GetShareImagePath();
            AtomicFile.WriteAllBytes(path, photo.EncodeToPNG());
            Log.Info("Share image saved to: " + path);
            clickedShare = true;
            app.OnShareRecording(shareType);
        }
        catch (Exception e)
        {
            // Nothing here raised the busy blocker, so nothing lowers it.
            InAppMessage.Show(GameText.T("photo.share.failed", "Unable to share. Check if device storage is full."));
            AppManager.AnalyticsEvent("Error", new Dictionary<string, object> { ["type"] = "ShareImage", ["message"] = e.Message });
        }
    }

    public void OnSetWallpaper()
    {
        if (Booth?.wallpaperPhoto is null)
        {
            Log.Info("Missing image for wallpaper");
            return;
        }
        StartCoroutine(SetWallpaperRoutine());
        AppManager.AnalyticsEvent("SetWallpaper");
    }

    IEnumerator SetWallpaperRoutine()
    {
        var busy = new BusyHold();
        yield return null;
        yield return null;
        var permissions = SharingServices.Permissions;
        if (!permissions.IsGranted(SetWallpaperPermission))
        {
            Log.Info("Permission not granted");
            permissions.Request(new[] { SetWallpaperPermission }, answer =>
            {
                foreach (var (permission, granted) in answer)
                {
                    if (granted) continue;
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "OnPermissionResponseWallpaper {0} {1}", permission, granted));
                    busy.Release();
                    WallpaperFailed("No permission, on grant.");
                    return;
                }
                Log.Info("Permission ok...");
                SetWallpaper(busy);
            });
            yield break;
        }
        yield return null;
        yield return null;
        Log.Info("Permission is granted");
        SetWallpaper(busy);
    }

    void SetWallpaper(BusyHold busy)
    {
        try
        {
            var picture = Booth?.wallpaperPhoto;
            var name = "MSB-W-" + World.Current.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var set = picture is null ? null : SharingServices.Wallpaper.SetWallpaper(picture.EncodeToPNG(), name);
            if (set is not null)
            {
                InAppMessage.Show(GameText.T("photo.wallpaper.set", "Wallpaper saved into Pictures"));
                Log.Info("Wallpaper saved into Pictures");
                SharingToasts.Wallpaper(set);
                if (WallpaperButton is not null) WallpaperButton.interactable = false;
                clickedShare = true;
            }
            else WallpaperFailed("No permission, on set.");
        }
        catch (Exception e)
        {
            Log.Info("Caught an exception: " + e.Message);
            WallpaperFailed(e.Message);
        }
        finally { busy.Release(); }
    }

    static void WallpaperFailed(string message)
    {
        InAppMessage.Show(GameText.T("photo.wallpaper.failed", "Unable To Set Wallpaper. Check your Permissions."));
        AppManager.AnalyticsEvent("Error", new Dictionary<string, object> { ["type"] = "Wallpaper", ["message"] = message });
    }

    public void OnSave()
    {
        AppManager.AnalyticsEvent("SaveImage");
        StartCoroutine(SaveRoutine());
    }

    IEnumerator SaveRoutine()
    {
        var permissions = SharingServices.Permissions;
        bool ask = permissions.ApiLevel is > 22 and <= 30 && !permissions.IsGranted(WriteStoragePermission);
        return BusyHold.WithPermission(ask ? new[] { WriteStoragePermission } : Array.Empty<string>(), Save,
            () => InAppMessage.Show(GameText.T("photo.save.failed", "Unable To Save Image")));
    }

    void Save(BusyHold busy)
    {
        try
        {
            var photo = Booth?.photo ?? throw new InvalidOperationException("No photo to save");
            var file = SharingServices.Gallery.SaveImage(photo.EncodeToPNG(), GalleryAlbum, GalleryTitle(World.Current.Clock.Now));
            InAppMessage.Show(GameText.T("photo.save.done", "Image Saved To Gallery"));
            SharingToasts.Saved(file);
            if (SaveButton is not null) SaveButton.interactable = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning("Saving the photo failed: " + e.Message);
            InAppMessage.Show(GameText.T("photo.save.failed", "Unable To Save Image"));
        }
        finally { busy.Release(); }
    }
}

/// <summary>One raise of the app's busy blocker, lowered at most once however many paths end.</summary>
public sealed class BusyHold
{
    /// <summary>
    /// Raises the blocker and waits two frames; then, with no <paramref name="missing"/> permission,
    /// runs <paramref name="granted"/> and lowers the blocker two frames later. Otherwise asks for
    /// the missing ones: all granted runs <paramref name="granted"/>, any refused lowers the blocker
    /// and runs <paramref name="refused"/>. <paramref name="granted"/> may lower the blocker itself.
    /// </summary>
    public static IEnumerator WithPermission(IReadOnlyList<string> missing, Action<BusyHold> granted, Action refused)
    {
        var busy = new BusyHold();
        yield return null;
        yield return null;
        if (missing.Count > 0)
        {
            SharingServices.Permissions.Request(missing, answer =>
            {
                if (answer.Values.All(g => g)) granted(busy);
                else
                {
                    busy.Release();
                    refused();
                }
            });
            yield break;
        }
        granted(busy);
        yield return null;
        yield return null;
        busy.Release();
    }

    bool held;

    public BusyHold(bool visible = true)
    {
        if (AppManager.Instance is not { } app) return;
        app.BusyPanelShow(visible);
        held = true;
    }

    public void Release()
    {
        if (!held) return;
        held = false;
        Owner.Expect(AppManager.Instance, "BusyPanelHide")?.BusyPanelHide();
    }
}

/// <summary>The photo booth as the pet screen sees it.</summary>
public sealed class PhotoBoothForPet : IPetPhotoBooth
{
    public void StartNewPhoto() => CommonUIManager.Get<PhotoBoothPanel>()?.StartNewPhoto();

    public void ShowPhoto(Texture2D photo, Texture2D wallpaper) => CommonUIManager.Get<PhotoBoothPanel>()?.ShowPhoto(photo, wallpaper);
}
