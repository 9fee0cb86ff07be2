/*
 * Measures the marker sprite once in Awake, hides it by setting its alpha to 0, and keeps the
 * width that MemoryGame.DrawBoard fits the cards into up to date in Fix.
 */
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Memory;

/// <summary>
/// The area the board must fit: the size of its (invisible) marker sprite, widened in proportion on
/// screens wider than 9:16.
/// </summary>
public sealed class MemoryBoardBounds : ResizerBase
{
    public SpriteRenderer? spriteRenderer;
    public float width, height, origWidth, origHeight;

    public float Width => width;
    public float Height => height;

    protected override void Awake()
    {
        base.Awake();
        spriteRenderer = GetComponent<SpriteRenderer>();
        if (spriteRenderer is null) return;
        var c = spriteRenderer.Color;
        spriteRenderer.Color = new Color(c.R, c.G, c.B, 0f);
        var size = spriteRenderer.Bounds.Size;
        width = origWidth = size.X;
        height = origHeight = size.Y;
        LogSize();
    }

    public override void Fix()
    {
        if (origWidth <= 0f) return;
        // Scales from origWidth, not from width, so repeated calls do not add up. 0.5625 is 9/16:
        // a ratio of 0.75 gives 1.333 times the measured width, and the height stays.
        width = origWidth * (GameUtils.ScreenRatio / 0.5625f);
        LogSize();
    }

    void LogSize() => Log.Info("Board Size: " + width.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x" + height.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
