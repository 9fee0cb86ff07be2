using Mossbud.Common;
using System.Collections;
using System.Globalization;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Creator;

/// <summary>
/// The result panel of the fun modes: pays the fun credits, renders the screen with the finished
/// slime twice (the second with the watermark), shows the first and offers to set it as wallpaper,
/// to save the second into the picture gallery and to share it. Its gallery save also serves the
/// share flow's save button.
/// </summary>
public sealed class FunDonePanel : MustInit.Item
{
    public enum FunGame { colorize = 0, greenscreen = 1 }

    public const string GalleryAlbum = "Wobblecraft";
    public const string GalleryTitlePrefix = "WBC-P-";
    public const string ShareFileName = "paintshare.jpg";
    public const string ShareLead = "Made with Wobblecraft. Check it out here: ";
    public const int ShareWidth = 960;

    public UiImage? PaintingImage;
    public Button? ShareWallpaper;
    public Button? ShareSave;
    /// <summary>The watermark in layer "FunWatermark", shown for the second render only.</summary>
    public GameObject? Watermark;
    public bool shareReady;
    public FunGame game;
    public Texture2D? withWatermark;
    public Texture2D? withoutWatermark;



    public static FunDonePanel? Instance => Sole<FunDonePanel>.Instance;

    public override void Init()
    {
        Sole<FunDonePanel>.Claim(this);
        PaintingImage = GameUtils.DeepChild<UiImage>(transform, "PaintingImage");
        ShareWallpaper = GameUtils.DeepChild<Button>(transform, "ShareWallpaper");
        ShareSave = GameUtils.DeepChild<Button>(transform, "ShareSave");
    }

    public bool IsShown => gameObject.ActiveSelf;

    /// <summary>Pays the fun credits, renders the result and shows it.</summary>
    public void RenderAndShow(FunGame game)
    {
        int credits = Kestovar.SDK.FirebaseHelper.GetInt("CreditsFun", 250);
        if (credits > 0)
        {
            Owner.Expect(Economics.Instance, "AddCredits")?.AddCredits(credits, "test", false);
            CoinCollector.Instance?.Fly(gameObject, credits);
        }
        AppManager.CrashlyticsLog(string.Format(CultureInfo.InvariantCulture, "Rendering fun, game: {0}", game));
        var cam = Slimer.Instance?.MainCamera ?? Camera.Main ?? throw new InvalidOperationException("No camera to render the fun result with");
        if (withoutWatermark is { } oldPlain) EngineObject.Destroy(oldPlain);
        if (withWatermark is { } oldMarked) EngineObject.Destroy(oldMarked);
        withoutWatermark = GameUtils.RenderToTexture(cam, Screen.Width, Screen.Height, SlimeLegacySocial.slimeRenderLayers);
        PlaceWatermark(cam);
        Watermark?.SetActive(true);
        try { withWatermark = GameUtils.RenderToTexture(cam, Screen.Width, Screen.Height, SlimeLegacySocial.slimeRenderLayers); }
        finally { Watermark?.SetActive(false); }
        if (PaintingImage is not null) PaintingImage.sprite = Sprite.Create(withoutWatermark, "PaintingImage");
        shareReady = false;
        if (ShareWallpaper is not null) ShareWallpaper.interactable = true;
        if (ShareSave is not null) ShareSave.interactable = true;
        this.game = game;
        ShareWallpaper?.gameObject.SetActive(true);
        gameObject.SetActive(true);
    }

    /// <summary>The watermark low in the middle of the camera's view, in front of the slime.</summary>
    void PlaceWatermark(Camera cam)
    {
        if (Watermark is null) return;
        var t = Watermark.transform;
        if (t.Parent != cam.transform) t.SetParent(cam.transform, false);
        float half = cam.OrthographicSize;
        t.LocalPosition = new System.Numerics.Vector3(0f, -half * 0.84f, 5f);
        float scale = half * 2f * cam.Aspect * 0.6f / 4.8f;
        t.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
    }

    /// <summary>Back to the pet screen; the finished slime stays until another loads.</summary>
    public void OnClose()
    {
        gameObject.SetActive(false);
        PetScreenMenus.Show();
    }

    public void OnSetWallpaper()
    {
        AppManager.CrashlyticsLog("Setting wallpaper");
        StartCoroutine(WallpaperRoutine());
        AppManager.AnalyticsEvent("FunWallpaper", new Dictionary<string, object> { ["game"] = game.ToString() });
    }

    IEnumerator WallpaperRoutine()
    {
        var missing = new[] { ShareImagePanel.SetWallpaperPermission, ShareImagePanel.WriteStoragePermission }
            .Where(p => !SharingServices.Permissions.IsGranted(p)).ToArray();
        return BusyHold.WithPermission(missing, SetWallpaper,
            () => Notify(GameText.T("fun.wallpaper.failed", "Unable To Set Wallpaper")));
    }

    void SetWallpaper(BusyHold busy)
    {
        try
        {
            var name = "WBC-W-" + World.Current.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var set = withoutWatermark is { } picture ? SharingServices.Wallpaper.SetWallpaper(picture.EncodeToPNG(), name) : null;
            if (set is null)
            {
                Notify(GameText.T("fun.wallpaper.failed", "Unable To Set Wallpaper"));
                return;
            }
            AppManager.ShowNotification(GameText.T("fun.wallpaper.set", "Wallpaper saved into Pictures"));
            SharingToasts.Wallpaper(set);
            if (ShareWallpaper is not null) ShareWallpaper.interactable = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Setting the wallpaper failed: " + e.Message);
            Notify(GameText.T("fun.wallpaper.failed", "Unable To Set Wallpaper"));
        }
        finally { busy.Release(); }
    }

    public void OnSave()
    {
        AppManager.CrashlyticsLog("Saving from fun");
        AppManager.AnalyticsEvent("FunSave", new Dictionary<string, object> { ["game"] = game.ToString() });
        if (withWatermark is { } picture)
            SaveImageToGallery(picture, () => { if (ShareSave is not null) ShareSave.interactable = false; });
    }

    /// <summary>The share text: the lead and the slime page on the web host (empty on iOS for the four big targets).</summary>
    public static string ShareText() => ShareLead + SlimeLinks.SlimePage;

    public void OnShare(string shareType)
    {
        AppManager.CrashlyticsLog("Sharing from fun");
        var path = Path.Combine(Application.PersistentDataPath, ShareFileName);
        if (withWatermark is not { } picture) return;
        try
        {
            if (!shareReady)
            {
                int height = (int)(ShareWidth / (float)picture.Width * picture.Height);
                Log.Info(ShareWidth + "/" + height);
                var small = GameUtils.ResizeTexture(picture, ShareWidth, height);
                // Written as JPG data, as its name and the announced type say.
                try { AtomicFile.WriteAllBytes(path, small.EncodeToJPG()); }
                finally { EngineObject.Destroy(small); }
                shareReady = true;
            }
            NativeShare.Share(ShareText(), "", path, "", null, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Sharing the fun picture failed: " + e.Message);
            InAppMessage.Show(GameText.T("photo.share.failed", "Unable to share. Check if device storage is full."));
            return;
        }
        AppManager.AnalyticsEvent("FunShare", new Dictionary<string, object> { ["game"] = game.ToString(), ["shareType"] = shareType });
    }

    static void Notify(string message)
    {
        AppManager.ShowNotification(message);
        InAppMessage.Show(message);
    }

    /// <summary>The gallery title of a save at a local time: "WBC-P-" and the time on the twelve-hour clock.</summary>
    public static string GalleryTitle(DateTime local) => GalleryTitlePrefix + local.ToString("yyyyMMdd-hhmmss", CultureInfo.InvariantCulture);

    /// <summary>Saves a picture into the picture gallery (asking for the storage permission when needed), then runs the success action.</summary>
    public void SaveImageToGallery(Texture2D image, Action? successAction)
    {
        Component host = Slimer.Instance is { } s ? s : this;
        host.StartCoroutine(SaveImageRoutine(image, successAction));
    }

    static IEnumerator SaveImageRoutine(Texture2D image, Action? successAction) =>
        BusyHold.WithPermission(SharingServices.Permissions.IsGranted(ShareImagePanel.WriteStoragePermission) ? Array.Empty<string>() : new[] { ShareImagePanel.WriteStoragePermission },
            busy => SaveImage(image, successAction, busy),
            () => Notify(GameText.T("photo.save.failed", "Unable To Save Image")));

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
            Notify(GameText.T("photo.save.failed", "Unable To Save Image"));
            return;
        }
        finally { busy.Release(); }
        successAction?.Invoke();
    }
}

/// <summary>The addresses of the game's web host that shares and gift links point at (settings).</summary>
public static class SlimeLinks
{
    public const string DefaultWebHost = "https://gift.mossbud.example";
    public const string SlimePath = "/slime";

    /// <summary>The web host, with its scheme and without a trailing slash.</summary>
    public static string WebHost { get; set; } = DefaultWebHost;

    static SlimeLinks() => World.Created += _ => WebHost = DefaultWebHost;

    /// <summary>The slime page on the web host.</summary>
    public static string SlimePage => WebHost + SlimePath;
}
