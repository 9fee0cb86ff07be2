namespace Mossbud.Platform;

/// <summary>One stage of drawing a frame (the world, the UI, overlays).</summary>
public interface IRenderPass
{
    /// <summary>Passes draw in increasing order.</summary>
    int Order { get; }

    /// <summary>The section of the frame-time report this pass counts in.</summary>
    FrameSection Section => FrameSection.Ui;

    void Render(World world, IGraphicsDevice device);
}

/// <summary>Draws a frame: clears with <see cref="ClearColor"/>, then runs the passes in order.</summary>
public sealed class FrameRenderer
{
    readonly List<IRenderPass> passes = new();

    public FrameRenderer()
    {
        Add(new ScreenOverlayPass());
        Add(new WorldRenderPass());
    }

    /// <summary>The colour the frame starts from when no camera clears it.</summary>
    public Color ClearColor { get; set; } = new(0.99f, 0.93f, 0.95f);

    public void Add(IRenderPass pass)
    {
        passes.Add(pass);
        passes.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public T? Get<T>() where T : class, IRenderPass => passes.OfType<T>().FirstOrDefault();

    /// <summary>Whether a frame was ever drawn (never, headless): art painted ahead is only worth it for a frame that draws.</summary>
    public bool HasDrawn { get; private set; }

    internal void Render(IGraphicsDevice device, FrameTimings? timings = null)
    {
        HasDrawn = true;
        var world = World.Current;
        timings?.Mark(FrameSection.Update);
        device.Clear(ClearColor);
        for (int i = 0; i < passes.Count; i++)
        {
            var p = passes[i];
            try { p.Render(world, device); }
            catch (Exception ex) { world.Log.Exception(ex, null, p.GetType().Name); }
            if (timings is null) continue;
            device.Finish();
            timings.Mark(p.Section);
        }
    }
}
