namespace Mossbud.Platform;

/// <summary>Draws the laid-out canvases through a device that speaks <see cref="IUiDevice"/>.</summary>
public static class UiRenderer
{
    [ProcessWide("scratch of the drawing thread, emptied by every pass")]
    [ThreadStatic] static UiPainter? painter;
    [ProcessWide("scratch of the drawing thread, emptied by every pass")]
    [ThreadStatic] static List<Sprite>? unmade;

    /// <summary>Draws one canvas as laid out this frame (for a camera that draws its canvas itself).</summary>
    public static void DrawCanvas(Canvas canvas, IGraphicsDevice device)
    {
        var ui = World.Current.GetSystem<UiSystem>();
        if (ui is null || device is not IUiDevice d) return;
        MakeSprites(ui, canvas.firstDraw, canvas.lastDraw);
        Draw(ui, d, device.Height, canvas.firstDraw, canvas.lastDraw);
    }

    /// <summary>
    /// Paints the sprites of the images about to be drawn that are not painted yet, side by side,
    /// so a screen shown for the first time gets its art on every core instead of one picture
    /// after another as its images draw.
    /// </summary>
    internal static void MakeSprites(UiSystem ui, int from, int to)
    {
        var list = ui.drawList;
        to = Math.Min(to, list.Count);
        List<Sprite>? found = null;
        for (int i = from; i < to; i++)
        {
            if (list[i].graphic is not UiImage img || img.IsDestroyed || !img.IsActiveAndEnabled) continue;
            if (img.sprite is { IsMade: false } s) (found ??= unmade ??= new()).Add(s);
            if (img.shadowSprite is { IsMade: false } sh) (found ??= unmade ??= new()).Add(sh);
        }
        if (found is null) return;
        try { Sprite.MakeAll(found); }
        finally { found.Clear(); }
    }

    internal static void Draw(UiSystem ui, IUiDevice device, float height, int from, int to)
    {
        var p = painter ??= new UiPainter();
        p.Begin(device, height);
        int clip = 0;
        var list = ui.drawList;
        to = Math.Min(to, list.Count);
        for (int i = from; i < to; i++)
        {
            var item = list[i];
            var g = item.graphic;
            if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            if (item.clip != clip)
            {
                if (clip != 0) device.PopClip();
                clip = item.clip;
                if (clip != 0)
                {
                    var r = ui.clips[clip];
                    device.PushClip(new Rect(r.X, height - r.YMax, r.Width, r.Height));
                }
            }
            p.SetGraphic(g.rectTransform, item.alpha);
            try { g.Populate(p); }
            catch (Exception ex) { World.Current.Log.Exception(ex, g, "UI draw"); }
        }
        if (clip != 0) device.PopClip();
    }
}

/// <summary>The frame's UI pass: every canvas not drawn by a camera, in canvas order.</summary>
sealed class UiRenderPass : IRenderPass
{
    readonly UiSystem ui;
    readonly List<Canvas> drawOrder = new();
    public UiRenderPass(UiSystem ui) => this.ui = ui;

    public int Order => 5_000;

    public void Render(World world, IGraphicsDevice device)
    {
        if (device is not IUiDevice d) return;
        ui.Measurer = d;
        int start = 0;
        // The active canvases by first draw, in a list kept between frames (an insertion sort keeps
        // equal ones in their order and allocates nothing).
        drawOrder.Clear();
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            int at = drawOrder.Count;
            while (at > 0 && drawOrder[at - 1].firstDraw > c.firstDraw) at--;
            drawOrder.Insert(at, c);
        }
        foreach (var c in drawOrder)
        {
            if (c.firstDraw < start || c.drawnExternally) continue;
            UiRenderer.MakeSprites(ui, c.firstDraw, c.lastDraw);
            start = c.lastDraw;
        }
        start = 0;
        foreach (var c in drawOrder)
        {
            if (c.firstDraw < start) continue;
            if (!c.drawnExternally) UiRenderer.Draw(ui, d, device.Height, c.firstDraw, c.lastDraw);
            start = c.lastDraw;
        }
    }
}
