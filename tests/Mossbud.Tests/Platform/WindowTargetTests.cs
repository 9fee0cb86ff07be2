using Mossbud.Platform.Raylib;

namespace Mossbud.Tests.Platform;

/// <summary>Where the window host draws a frame: straight into the window only when the frame fills it to the pixel.</summary>
public class WindowTargetTests
{
    [Theory]
    [InlineData(1080, 1920, 540, 960, false, 540, 960, true)]     // half size, same shape: no copy
    [InlineData(1080, 1920, 1080, 1920, false, 1080, 1920, true)] // the logical size itself
    [InlineData(1080, 1920, 540, 960, true, 1080, 1920, false)]   // a screenshot's frame renders at the logical size
    [InlineData(1536, 2048, 540, 960, false, 540, 720, false)]    // a tablet screen letterboxed in a phone window
    [InlineData(1080, 1920, 600, 960, false, 540, 960, false)]    // bars at the sides
    [InlineData(1080, 1920, 2160, 3840, false, 1080, 1920, false)] // never more pixels than the logical screen: scaled up
    [InlineData(1080, 1920, 541, 962, false, 541, 962, true)]     // a scale that rounds to the window's pixels
    public void The_frame_goes_straight_to_the_window_only_when_it_fills_it(int sw, int sh, int ww, int wh, bool shot, int w, int h, bool direct)
    {
        Assert.Equal((w, h, direct), RaylibHost.TargetSize(sw, sh, ww, wh, shot));
    }
}
