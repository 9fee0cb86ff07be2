using Kestovar.SDK.Ads;
using Mossbud.Platform;

namespace Kestovar.SDK.Components;

/// <summary>
/// The video overlay of the carousel: plays the main campaign's clip over the first page, fills the
/// ring "CircleFilling" as it plays, disappears at the clip's end, and opens the campaign when pressed.
/// </summary>
public sealed class CrossVideoController : Component
{
    /// <summary>The player's width for its height: a portrait clip.</summary>
    public const float AspectWidth = 0.564f;

    VideoPlayer? player;
    public UiImage? CircleFilling;
    bool updateFill;
    string creativeVideoID = "";
    string creativeImageID = "";

    public VideoPlayer? Player => player;
    public string VideoID => creativeVideoID;
    public string ImageID => creativeImageID;

    /// <summary>Plays a clip over the first page with the ids its clicks carry.</summary>
    public void SetVideo(VideoClip clip, string videoID, string imageID)
    {
        player = GameUtils.DeepChild<VideoPlayer>(transform, "VideoTexture", true)!;
        // Each call subscribes once more; the end handler is safe to run repeatedly.
        player.loopPointReached += EndReached;
        CircleFilling = GameUtils.DeepChild<UiImage>(transform, "CircleFilling");
        if (CircleFilling is not null) CircleFilling.fillAmount = 0f;
        // A fresh target: no frame of the last clip shows.
        if (player.targetTexture is { } old) Destroy(old);
        player.targetTexture = new Texture2D(clip.Width, clip.Height) { Name = "CrossVideoTarget" };
        if (player.gameObject.GetComponent<UiImage>() is { } screen) screen.sprite = Sprite.Create(player.targetTexture, "CrossVideo");
        player.clip = clip;
        creativeVideoID = videoID;
        creativeImageID = imageID;
        Play();
    }

    void Play()
    {
        if (player is null) return;
        if (player.transform is RectTransform rt) rt.Width = rt.Height * AspectWidth;
        player.Stop();
        player.Play();
        updateFill = true;
    }

    protected override void Update()
    {
        if (!updateFill || player is null || CircleFilling is null || player.frameCount == 0) return;
        CircleFilling.fillAmount = Math.Max(0f, player.frame) / (float)player.frameCount;
    }

    void EndReached(VideoPlayer source)
    {
        updateFill = false;
        if (CircleFilling is not null) CircleFilling.fillAmount = 1f;
        gameObject.SetActive(false);
    }

    /// <summary>The overlay's press handler: opens the campaign on screen with the clip's ids.</summary>
    public void VideoClicked()
    {
        var catalogue = CrossPromoCampaigns.Instance;
        catalogue.OpenLink(catalogue.CurrentCampaign, creativeImageID, creativeVideoID);
        gameObject.SetActive(false);
    }
}
