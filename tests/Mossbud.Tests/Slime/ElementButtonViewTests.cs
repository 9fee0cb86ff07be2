/*
 * Checks that UiElementButtonView reaches its widgets through the names of the button's child
 * objects: the test builds four named children, drives the view, and reads the results back from
 * the components themselves. The two calls aimed at absent children pass if they throw nothing.
 */
using Mossbud.Platform;
using Mossbud.Slime;
using Mossbud.Tests.Support;

namespace Mossbud.Tests.Slime;

public class ElementButtonViewTests
{
    [Fact]
    public void The_view_drives_the_widgets_found_by_name_and_skips_missing_ones()
    {
        using var h = new GameHarness();
        var button = new GameObject("ElementButton");
        var icon = button.AddChild("Icon").AddComponent<UiImage>();
        var overlay = button.AddChild("ColorOverlay").AddComponent<UiImage>();
        var price = button.AddChild("PriceLabel").AddComponent<Text>();
        var content = button.AddChild("Content").AddComponent<Animator>();
        // Built after the four children, so they are in place whenever the view looks them up.
        var view = new UiElementButtonView(button);

        var sprite = Sprite.Create(new Texture2D(4, 4), "berry");
        view.SetIcon(sprite);
        view.SetOverlayColor(Color.Red);
        view.SetPriceText("1,700");
        view.SetStatusBool("Customization", true);
        view.SetCountText("3");          // no "CountLabel": nothing happens
        view.FireBadgeTrigger("Highlight"); // no "NewBadge": nothing happens

        Assert.Same(sprite, icon.sprite);
        Assert.Equal(Color.Red, overlay.color);
        Assert.Equal("1,700", price.text);
        Assert.True(content.GetBool("Customization"));
    }
}
