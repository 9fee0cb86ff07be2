using Mossbud.App;
using Mossbud.Gallery;
using Mossbud.Pet;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Pet;

public class BottomBarHintTests
{
    /// <summary>
    /// A popup closing over the gallery asks the bar for its hint again; the finger must not point at a
    /// tab the gallery hides, and the hint comes back once the pet screen shows.
    /// </summary>
    [Fact]
    public void The_bars_hint_waits_while_the_gallery_covers_the_bar()
    {
        using var h = MainSceneBoot.Start();
        var finger = FingerPanel.Instance!;
        var gallery = SlimeGallery.Instance!;
        gallery.Show(false);
        h.StepSeconds(1f);
        BottomMenu.Instance!.ShowFinger();
        h.StepSeconds(1.5f);
        Assert.Equal(FingerPanel.State.OFF, finger.state);

        gallery.Hide();
        h.StepSeconds(1f);
        BottomMenu.Instance!.ShowFinger();
        h.StepSeconds(1.5f);
        Assert.Equal(FingerPanel.State.POINT_BUTTON, finger.state);
    }
}
