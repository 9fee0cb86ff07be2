using Mossbud.Platform;

namespace Kestovar.SDK.Components;

/// <summary>The full-screen cross-promotion: a carousel of campaign pages.</summary>
public sealed class CrossPromoCarousel : Component
{
    static bool isLastVideo;

    static CrossPromoCarousel() => World.Created += _ => isLastVideo = false;

    /// <summary>Whether the latest carousel show played a video.</summary>
    public static bool IsLastVideo => isLastVideo;

    /// <summary>
    /// One step of the video-turn counter at a show: counting up to the maximum, the show that finds
    /// it there is a video turn and starts the count at 1 again. With the maximum 2 (the default) the
    /// first, third, fifth show since start are video turns; with 1 every show; with 0 or less none.
    /// </summary>
    public static bool NextVideoTurn(ref int videoCounter, int videoCounterMax, bool videoMode)
    {
        if (!videoMode || videoCounter < 1) return false;
        if (videoCounter < videoCounterMax)
        {
            videoCounter++;
            return false;
        }
        videoCounter = 1;
        return true;
    }
}
