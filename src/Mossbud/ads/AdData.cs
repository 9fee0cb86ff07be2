using Kestovar.SDK.Ads.Enums;
using Mossbud.Platform;

namespace Kestovar.SDK.Ads.Data;

/// <summary>What a network keeps about its ad of one type: loaded, on screen, and the show in progress.</summary>
public sealed class AdData
{
    public AdType type;
    public bool isReady;
    public bool didClose;
    public Action? clickCallback;
    public bool isVisible;
    /// <summary>When the record was made, which is when its load was requested.</summary>
    public DateTime initTime;
    public DateTime showTime;
    public AdSegment segment = AdSegment.General;
    public Action<AdResult>? resultCallback;
    public AdResult result = AdResult.Failed;

    public AdData(AdType type)
    {
        this.type = type;
        initTime = World.HasCurrent ? Time.UtcNow : DateTime.UtcNow;
    }

    /// <summary>Makes the record as a new one of its type would be (a retried load's), and returns it.</summary>
    public AdData Renew()
    {
        isReady = didClose = isVisible = false;
        clickCallback = null;
        resultCallback = null;
        initTime = World.HasCurrent ? Time.UtcNow : DateTime.UtcNow;
        showTime = default;
        segment = AdSegment.General;
        result = AdResult.Failed;
        return this;
    }

    public void SetVisible()
    {
        showTime = World.HasCurrent ? Time.UtcNow : DateTime.UtcNow;
        isVisible = true;
    }
}
