using Mossbud.Common;
using System.Collections;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Creator;

/// <summary>
/// The scene's share flow for slimes: holds one pending share (image, texts, analytics name), opens
/// the share sheet for it and counts it at once (the sheet reports nothing back), advancing the
/// daily share or gift mission. It also renders slime pictures with its two cameras: a square icon
/// and a 640 by 640 share picture. The gift screen prepares it with the gift's texts; the fun result
/// panel saves images for it.
/// </summary>
public sealed class SlimeLegacySocial : Component
{
    public static SlimeLegacySocial? Instance => Sole<SlimeLegacySocial>.Instance;

    /// <summary>The backdrop shown while the share picture renders.</summary>
    public GameObject? CreateRecordPanel;
    /// <summary>The camera of the slime icon.</summary>
    public Camera? TxCamera;
    /// <summary>The camera of the share picture.</summary>
    public Camera? RecCamera;
    /// <summary>The save button of the share panel, disabled once its save succeeded.</summary>
    public Button? ShareSave;

    string shareImagePath = "";
    string shareMessage = "";
    string shareFbMsgrMessage = "";
    string shareAnalyticsName = "";

    /// <summary>The layers of the share picture.</summary>
    public static readonly IReadOnlyList<string> slimeRecordRenderLayers = new[] { "Cutout" };
    /// <summary>The layers of the slime icon and of the fun modes' pictures.</summary>
    public static readonly IReadOnlyList<string> slimeRenderLayers = new[] { "Default", "ChildAddIn", "FunWatermark" };

    string lastShareButtonClicked = "";

    /// <summary>The address the share picture's text points at; empty leaves the text alone.</summary>
    public static string SlimePageLink { get; set; } = "";

    static SlimeLegacySocial() => World.Created += _ => SlimePageLink = "";

    public const string ShareCanisterLead = "Wow! I Made this slime with the Wobblecraft app!";

    /// <summary>A share text: the lead, then " Check it out here: " and the link when there is one.</summary>
    public static string WithLink(string lead, string link) => string.IsNullOrEmpty(link) ? lead : lead + " Check it out here: " + link;

    protected override void Awake() => Sole<SlimeLegacySocial>.Claim(this);

    protected override void OnDestroy()
    {
        Sole<SlimeLegacySocial>.Release(this);
    }

    /// <summary>Prepares the next share, replacing the pending one.</summary>
    public void InitShare(string imageFname, string analyticsEventName, string message, string fbMsgrMessage)
    {
        shareImagePath = string.IsNullOrEmpty(imageFname) ? "" : Path.Combine(Application.PersistentDataPath, imageFname);
        shareAnalyticsName = analyticsEventName;
        shareMessage = message;
        shareFbMsgrMessage = string.IsNullOrEmpty(fbMsgrMessage) ? message : fbMsgrMessage;
    }

    public string GetShareImagePath() => shareImagePath;

    /// <summary>
    /// Opens the share sheet for a share button and reports the share to the caller's completion
    /// action at once as "AndroidGuess." + the button's target (to <see cref="PostShareHandler"/>
    /// when no caller is given).
    /// </summary>
    public void ShareRecording(string shareType, GameObject? caller, Action<string, bool>? callingMethod)
    {
        if (caller is null || callingMethod is null)
        {
            caller = gameObject;
            callingMethod = PostShareHandler;
        }
        lastShareButtonClicked = shareType;
        var text = shareType == "FBMessenger" ? shareFbMsgrMessage : shareMessage;
        NativeShare.Share(text, "", shareImagePath, "", caller, callingMethod.Method.Name);
        callingMethod("AndroidGuess." + shareType, false);
    }

    /// <summary>Advances the daily gift or share mission, then counts and reports the share (a "Cancel:" target only advances the mission).</summary>
    public void PostShareHandler(string message, bool gift)
    {
        DailyMissionsManager.Instance?.MissionProgress(gift ? MissionType.Gift : MissionType.Share);
        AppManager.CountShare(message, shareAnalyticsName, lastShareButtonClicked);
    }

    /// <summary>Saves the prepared image to the device gallery through the fun result panel.</summary>
    public void OnSaveRecording()
    {
        var tex = new Texture2D(2, 2);
        if (!tex.LoadImage(File.ReadAllBytes(shareImagePath))) throw new InvalidDataException("Not an image: " + shareImagePath);
        tex.Apply();
        if (FunDonePanel.Instance is not { } panel) throw new InvalidOperationException("No fun result panel to save with");
        panel.SaveImageToGallery(tex, () =>
        {
            if (ShareSave is not null) ShareSave.interactable = false;
            PostShareHandler("Save", false);
        });
    }

    /// <summary>Logs the file name typed into the scene's text field.</summary>
    public void OnFilenameInputEndEdit(string text) => Log.Info("fname = " + text);

    /// <summary>A square picture of the slime from the icon camera.</summary>
    public Texture2D RenderSlimeIcon(int squareSize)
    {
        var cam = TxCamera ?? throw new InvalidOperationException("No icon camera");
        cam.gameObject.SetActive(true);
        try { return GameUtils.RenderToTexture(cam, squareSize, squareSize, slimeRenderLayers); }
        finally { cam.gameObject.SetActive(false); }
    }

    /// <summary>Writes a 256 by 256 JPG icon of the slime.</summary>
    public void SaveIcon(string path)
    {
        try
        {
            var icon = RenderSlimeIcon(256);
            try { AtomicFile.WriteAllBytes(path, icon.EncodeToJPG()); }
            finally { EngineObject.Destroy(icon); }
        }
        catch (Exception e)
        {
            AppManager.AnalyticsEvent("Error", new Dictionary<string, object> { ["type"] = "SaveIcon", ["value"] = e.Message });
            throw;
        }
    }

    /// <summary>Renders the 640 by 640 share picture and prepares its share ("share.png", "ShareCanister").</summary>
    public IEnumerator RenderShareImage()
    {
        yield return null;
        var cam = RecCamera ?? throw new InvalidOperationException("No share camera");
        CreateRecordPanel?.SetActive(true);
        cam.gameObject.SetActive(true);
        Texture2D picture;
        try
        {
            picture = GameUtils.RenderToTexture(cam, 640, 640, slimeRecordRenderLayers, new Texture2D(640, 640, TextureFormat.RGB24, false));
        }
        finally
        {
            cam.gameObject.SetActive(false);
            CreateRecordPanel?.SetActive(false);
        }
        InitShare("share.png", "ShareCanister", WithLink(ShareCanisterLead, SlimePageLink), "");
        try
        {
            AtomicFile.WriteAllBytes(shareImagePath, picture.EncodeToPNG());
            Log.Info("Share image saved to: " + shareImagePath);
        }
        catch (IOException e)
        {
            AppManager.ShowNotification("Unable to save slime image. Please free some space.", false, null, 0.5f);
            AppManager.ShowNotification("Unable to save slime. Please free some space.", false, null, 0.5f);
            Log.Error("Caught IOException in Slimer.RenderShareImage: " + e.Message);
        }
        finally { EngineObject.Destroy(picture); }
    }
}
