/*
 * Enabled overlays add themselves to a shared static list, which the render pass reads each time
 * it runs to fill the screen and draw any caption.
 */
using System.Numerics;

namespace Mossbud.Platform;

/// <summary>
/// A full-screen colour veil with an optional centred caption, drawn above everything else
/// (splash and loading screens).
/// </summary>
public sealed class ScreenOverlay : Component
{
    internal static readonly List<ScreenOverlay> active = new();

    /// <summary>
    /// The list is static and would outlive its world, so each new world starts it empty.
    /// </summary>
    static ScreenOverlay() => World.Created += _ => active.Clear();

    public Color color = Color.White;
    public string caption = "";
    public Color captionColor = Color.Black;
    public float captionSize = 96f;
    public int sortingOrder;

    /// <summary>Multiplies the alpha of the veil and the caption (fades).</summary>
    public float alpha = 1f;

    protected override void OnEnable() => active.Add(this);
    protected override void OnDisable() => active.Remove(this);
}

sealed class ScreenOverlayPass : IRenderPass
{
    public int Order => 10_000;

    public void Render(World world, IGraphicsDevice device)
    {
        if (ScreenOverlay.active.Count == 0) return;
        // OrderBy is stable, so overlays with equal order draw in the order they were enabled,
        // later ones on top.
        foreach (var o in ScreenOverlay.active.OrderBy(o => o.sortingOrder).ToArray())
        {
            if (o.alpha <= 0f) continue;
            device.FillRect(new Rect(0, 0, device.Width, device.Height), o.color.WithAlpha(o.color.A * o.alpha));
            if (string.IsNullOrEmpty(o.caption)) continue;
            var size = device.MeasureText(o.caption, o.captionSize);
            // Half the leftover space goes on each side: a 400-wide caption on a 1920-wide device
            // starts at x = 760.
            var pos = new Vector2((device.Width - size.X) * 0.5f, (device.Height - size.Y) * 0.5f);
            device.DrawText(o.caption, pos, o.captionSize, o.captionColor.WithAlpha(o.captionColor.A * o.alpha));
        }
    }
}
