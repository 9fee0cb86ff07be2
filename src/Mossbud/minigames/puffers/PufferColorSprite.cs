using Mossbud.Platform;

namespace Mossbud.Minigames.Puffers;

/// <summary>A sprite or UI image of a ball or a goal sign that follows the colour type: a sprite and a tint per type.</summary>
public sealed class PufferColorSprite : Component
{
    public List<Sprite> options = new();
    public List<Color> colorOverlayOptions = new();

    /// <summary>Shows the colour; a type without an option leaves the sprite or the tint as it is.</summary>
    public void SetType(int type)
    {
        var sr = GetComponent<SpriteRenderer>();
        var image = sr is null ? GetComponent<UiImage>() : null;
        if (type >= 0 && type < options.Count)
        {
            if (sr is not null) sr.Sprite = options[type];
            else if (image is not null) image.sprite = options[type];
        }
        if (type >= 0 && type < colorOverlayOptions.Count)
        {
            if (sr is not null) sr.Color = colorOverlayOptions[type];
            else if (image is not null) image.color = colorOverlayOptions[type];
        }
    }
}
