/*
 * Runs the photo booth in a game that the test steps itself, and checks what the player is left
 * with: files, clipboard text, messages, logged events and button states. Booth builds the fixture
 * and points the static pictures folder into its data folder; TakePhoto then waits for the photo,
 * and the panel properties look up the live scene at each use. The permission service is static
 * too, so a test swaps it in before it triggers the action under test. Some tests raise the busy
 * panel first, to show that a failing action leaves that block in place.
 */
using Mossbud.App;
using Mossbud.Creator;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Tests.Creator;

/// <summary>The photo booth: a photo from the pet's face, shared, saved or set as wallpaper.</summary>
public class PhotoBoothTests
{
    /// <summary>Permissions the player refuses or grants when asked, on a chosen platform level; records what was asked.</summary>
    sealed class FakePermissions : IPermissionService
    {
        /// <summary>
        /// Stays 0 where a test leaves it out, as the refused wallpaper test does.
        /// </summary>
        public int ApiLevel { get; init; }
        public bool Grant { get; init; }
        public readonly List<string> Asked = new();
        /// <summary>
        /// Nothing counts as granted beforehand, so code that needs a permission has to go through
        /// Request, and Asked shows whether it did.
        /// </summary>
        public bool IsGranted(string permission) => false;

        /// <summary>
        /// Answers inside the call, so the caller's callback has run before Request returns. Every
        /// permission in the list gets the same answer, Grant.
        /// </summary>
        public void Request(IReadOnlyList<string> permissions, Action<IReadOnlyDictionary<string, bool>> answer)
        {
            Asked.AddRange(permissions);
            answer(permissions.ToDictionary(p => p, _ => Grant));
        }
    }

    /// <summary>The main scene; sharing on or off; the pictures folder in the test's folder.</summary>
    static CreatorFixture Booth(bool sharing = true)
    {
        // Sharing is turned on by setting ShareHideMtrLinks to "false". With null the fixture
        // keeps its own settings, under which IsSharingEnabled is false.
        var f = new CreatorFixture(sharing ? new Dictionary<string, string> { ["ShareHideMtrLinks"] = "false" } : null);
        SharingServices.PicturesFolderOverride = Pictures(f);
        return f;
    }

    /// <summary>
    /// Only builds the path and creates nothing, so a test can tell whether the code under test
    /// made the folder, or can put a file in its place.
    /// </summary>
    static string Pictures(CreatorFixture f) => Path.Combine(f.Game.DataDir, "pictures");

    static PhotoBoothPanel Panel => CommonUIManager.Get<PhotoBoothPanel>()!;
    /// <summary>
    /// Passing true includes inactive children, so the share panel is found even before the booth
    /// has opened.
    /// </summary>
    static ShareImagePanel Share => Panel.GetComponentInChildren<ShareImagePanel>(true)!;

    static string Message => InAppMessage.panel!.GetComponentInChildren<Text>(true)!.text;

    /// <summary>The dress room's photo button: the booth opens, the face takes the photo and hands it over.</summary>
    static void TakePhoto(CreatorFixture f)
    {
        // The photo is not there when the call returns. The game has to be stepped until the panel
        // holds one, and a little further before the buttons are used.
        PetNeighbours.PhotoBooth.StartNewPhoto();
        f.Game.StepUntil(() => Panel.photo is not null, 60);
        f.Game.Step(30);
    }

    /// <summary>
    /// A missing folder counts as empty, so "nothing was saved" holds whether or not the folder was
    /// created. Subfolders are searched too, so a file in Wallpapers counts for the pictures folder
    /// as well.
    /// </summary>
    static string[] Files(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, "*", SearchOption.AllDirectories) : Array.Empty<string>();

    [Fact]
    public void A_photo_is_written_as_share_png_copied_into_the_pictures_folder_with_its_text_on_the_clipboard()
    {
        using var f = Booth();
        Assert.False(Panel.IsShown);
        TakePhoto(f);
        Assert.True(Panel.IsShown);
        Assert.Equal((1024, 1024), (Panel.photo!.Width, Panel.photo.Height));
        Assert.NotNull(Panel.wallpaperPhoto);
        // The panel shows the very texture that is later shared, not a copy of it.
        Assert.Same(Panel.photo, Panel.Photo!.sprite!.Texture);
        Assert.Equal(1, UserData.PhotoTakenCount);
        Assert.Single(f.EventData("PhotoTaken"));

        f.Tap(GameUtils.DeepChild<Button>(Share.transform, "ShareBtn")!);
        var share = Path.Combine(f.Game.DataDir, "share.png");
        // The starting size does not matter, because LoadImage resizes the texture to the decoded
        // picture.
        var tex = new Texture2D(2, 2);
        Assert.True(tex.LoadImage(File.ReadAllBytes(share)));
        Assert.Equal(1024, tex.Width);
        // Exactly one file in the whole pictures tree, so the share leaves no second copy or
        // temporary file there.
        var copy = Assert.Single(Files(Pictures(f)));
        Assert.Equal(Path.Combine(Pictures(f), "Mossbud"), Path.GetDirectoryName(copy));
        Assert.Equal(File.ReadAllBytes(share), File.ReadAllBytes(copy));
        Assert.Equal("Wow! My Pimble is so cute!", f.Game.World.App.Clipboard.GetText());
        Assert.Contains(f.Game.LogSink.Lines, l => l.message.Contains(">>>>>> SENDING share. mimetype=image/png, text=Wow!", StringComparison.Ordinal));
        Assert.Contains("shareTarget: AndroidGuess.Share", Assert.Single(f.EventData("ShareImage")), StringComparison.Ordinal);
        Assert.Single(f.EventData("ShareImageEx"));
        Assert.Contains(Path.GetFileName(copy), ToastBoard.For(f.Game.World).Active.Single().Text, StringComparison.Ordinal);
        Assert.True(Share.clickedShare);
        Assert.False(AppManager.Instance!.IsBusy);

        f.Tap(GameUtils.DeepChild<Button>(Panel.transform, "CloseButton")!);
        Assert.False(Panel.IsShown);
    }

    /// <summary>
    /// Save and share exclude each other, so one flag predicts both buttons, while the wallpaper
    /// button does not depend on it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Players_who_may_share_get_share_buttons_the_others_the_save_button_and_both_the_wallpaper_button(bool sharing)
    {
        using var f = Booth(sharing);
        Assert.Equal(sharing, AppManager.IsSharingEnabled());
        TakePhoto(f);
        Assert.Equal(sharing, GameUtils.DeepChild(Share.transform, "ShareBtn")!.gameObject.ActiveInHierarchy);
        Assert.Equal(!sharing, Share.SaveButton!.gameObject.ActiveInHierarchy);
        Assert.Equal(!sharing, Share.SaveButton.interactable);
        Assert.True(Share.WallpaperButton!.gameObject.ActiveInHierarchy && Share.WallpaperButton.interactable);
    }

    [Fact]
    public void A_refused_wallpaper_permission_says_so_and_leaves_the_busy_count_and_the_button_as_they_were()
    {
        using var f = Booth();
        TakePhoto(f);
        // With ApiLevel left at 0 the wallpaper permission is still asked for, unlike the storage
        // permission, which depends on the level.
        var permissions = new FakePermissions { Grant = false };
        SharingServices.Permissions = permissions;
        AppManager.Instance!.BusyPanelShow(); // someone else's reason to block input

        Share.OnSetWallpaper();
        f.Game.Step(6);
        Assert.Equal(new[] { ShareImagePanel.SetWallpaperPermission }, permissions.Asked);
        Assert.Equal("Unable To Set Wallpaper. Check your Permissions.", Message);
        var error = Assert.Single(f.EventData("Error"));
        Assert.Contains("type: Wallpaper", error, StringComparison.Ordinal);
        Assert.Contains("message: No permission, on grant.", error, StringComparison.Ordinal);
        Assert.True(Share.WallpaperButton!.interactable);
        // The test raised the count once. If the refusal lowered it too far, the panel would
        // already be free here; if it left a raise of its own behind, the panel would still be
        // busy after the hide below.
        Assert.True(AppManager.Instance.IsBusy);
        AppManager.Instance.BusyPanelHide();
        Assert.False(AppManager.Instance.IsBusy);
        Assert.Empty(Files(Pictures(f)));
    }

    [Fact]
    public void The_wallpaper_is_kept_in_the_wallpapers_folder_and_its_button_turns_off()
    {
        using var f = Booth();
        TakePhoto(f);
        f.Tap(Share.WallpaperButton!);
        f.Game.Step(6);
        var file = Assert.Single(Files(Path.Combine(Pictures(f), "Mossbud", "Wallpapers")));
        var tex = new Texture2D(2, 2);
        Assert.True(tex.LoadImage(File.ReadAllBytes(file)));
        // The saved file has the size of wallpaperPhoto, the picture kept beside the shared photo.
        Assert.Equal((Panel.wallpaperPhoto!.Width, Panel.wallpaperPhoto.Height), (tex.Width, tex.Height));
        Assert.Equal("Wallpaper saved into Pictures", Message);
        Assert.Single(f.EventData("SetWallpaper"));
        Assert.False(Share.WallpaperButton!.interactable);
        Assert.False(AppManager.Instance!.IsBusy);
        Assert.Contains(Path.GetFileName(file), ToastBoard.For(f.Game.World).Active.Last().Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The levels sit on both sides of each limit: 22 and 31 are just outside, 23 and 30 just
    /// inside. Outside the range the save must succeed without asking, even though IsGranted
    /// answers false.
    /// </summary>
    [Theory]
    [InlineData(22, false)]
    [InlineData(23, true)]
    [InlineData(30, true)]
    [InlineData(31, false)]
    public void The_gallery_save_asks_for_storage_only_on_levels_23_to_30(int apiLevel, bool asks)
    {
        using var f = Booth(sharing: false);
        TakePhoto(f);
        var permissions = new FakePermissions { ApiLevel = apiLevel, Grant = true };
        SharingServices.Permissions = permissions;
        f.Tap(Share.SaveButton!);
        f.Game.Step(6);
        Assert.Equal(asks, permissions.Asked.Count == 1);
        var file = Assert.Single(Files(Path.Combine(Pictures(f), "Mossbud")));
        // The hour after the date must lie between 00 and 12, so a 24-hour value such as 15 fails
        // the match at any time of day the test runs.
        Assert.Matches(@"^MSB-P-\d{8}-(0\d|1[0-2])\d{4}\.png$", Path.GetFileName(file));
        Assert.Equal("Image Saved To Gallery", Message);
        Assert.Single(f.EventData("SaveImage"));
        Assert.False(Share.SaveButton!.interactable);
        Assert.False(AppManager.Instance!.IsBusy);
    }

    [Fact]
    public void A_refused_storage_permission_saves_nothing_and_lowers_the_blocker_once()
    {
        using var f = Booth(sharing: false);
        TakePhoto(f);
        // Level 28 lies within the range that asks, so the refusal is really reached.
        SharingServices.Permissions = new FakePermissions { ApiLevel = 28, Grant = false };
        AppManager.Instance!.BusyPanelShow();
        Share.OnSave();
        f.Game.Step(6);
        Assert.Equal("Unable To Save Image", Message);
        Assert.Empty(Files(Pictures(f)));
        Assert.True(Share.SaveButton!.interactable);
        // The raise made by the test must outlast the failed save, which may take back only its
        // own.
        Assert.True(AppManager.Instance.IsBusy);
    }

    [Fact]
    public void A_failed_share_says_so_and_leaves_the_busy_count_alone_and_a_wallpaper_before_the_photo_only_logs()
    {
        using var f = Booth();
        // Called directly, because no photo has been taken and the booth is not open. The method
        // must stop at the log line, without sending its event.
        Share.OnSetWallpaper();
        Assert.Contains(f.Game.LogSink.Lines, l => l.message.EndsWith("Missing image for wallpaper", StringComparison.Ordinal));
        Assert.Empty(f.EventData("SetWallpaper"));

        TakePhoto(f);
        // The pictures folder is taken by a file: the copy cannot be written.
        File.WriteAllText(Pictures(f), "not a folder");
        AppManager.Instance!.BusyPanelShow();
        // No step follows, so the failure has to be reported before OnShare returns. The single
        // Error event below also shows that the early wallpaper attempt logged none.
        Share.OnShare("Share");
        Assert.Equal("Unable to share. Check if device storage is full.", Message);
        Assert.Contains("type: ShareImage", Assert.Single(f.EventData("Error")), StringComparison.Ordinal);
        Assert.True(AppManager.Instance.IsBusy);
        AppManager.Instance.BusyPanelHide();
        Assert.False(AppManager.Instance.IsBusy);
    }

    /// <summary>
    /// The hour 15 becomes 03, so 2 March 2025 at 15:04:05 gives 20250302 and then 030405.
    /// </summary>
    [Fact]
    public void Gallery_titles_use_the_twelve_hour_clock() =>
        Assert.Equal("MSB-P-20250302-030405", ShareImagePanel.GalleryTitle(new DateTime(2025, 3, 2, 15, 4, 5)));
}
