using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Kestovar.SDK.Ads;

namespace Mossbud.Minigames.Cakeup;

/// <summary>The launch point rises a little over a bottom notch and over a bottom banner, so the waiting candle stays in view.</summary>
public sealed class CakeupNeedleSourceFixer : ResizerBase
{
    public Vector3 origPos;
    public float factor = 1f;

    protected override void Awake()
    {
        base.Awake();
        origPos = transform.Position;
    }

    public override void Fix()
    {
        float a = Screen.SafeArea.YMin;
        float b = AdManager.BannerHeightBottom;
        transform.Position = new Vector3(origPos.X, origPos.Y + (a > 5f ? factor * 0.01f : 0f) + (b > 5f ? factor * 0.015f : 0f), origPos.Z);
    }
}
