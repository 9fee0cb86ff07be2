namespace Mossbud.Platform;

/// <summary>
/// A short clip of painted frames at a fixed frame rate. There is no video decoder: a frame is
/// painted when a player needs it (<see cref="RenderFrame"/>), so a clip costs almost nothing until
/// it plays. The frame recipe must be a pure function of the frame index: players call it on
/// worker threads.
/// </summary>
public sealed class VideoClip
{
    readonly Action<int, Painter> paintFrame;

    public VideoClip(string name, int width, int height, float frameRate, int frameCount, Action<int, Painter> paintFrame)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A clip needs a positive size");
        if (!(frameRate > 0f)) throw new ArgumentOutOfRangeException(nameof(frameRate), "A clip needs a positive frame rate");
        if (frameCount <= 0) throw new ArgumentOutOfRangeException(nameof(frameCount), "A clip needs at least one frame");
        Name = name;
        Width = width;
        Height = height;
        FrameRate = frameRate;
        FrameCount = frameCount;
        this.paintFrame = paintFrame;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public float FrameRate { get; }
    public int FrameCount { get; }

    /// <summary>Seconds from the first frame to the end of the last.</summary>
    public double Length => FrameCount / (double)FrameRate;

    /// <summary>Paints one frame into pixels of the clip's size (rows from the bottom), on a painter of the clip's size.</summary>
    public void RenderFrame(int index, Painter painter, Color32[] into)
    {
        if ((uint)index >= (uint)FrameCount) throw new ArgumentOutOfRangeException(nameof(index));
        if (painter.Width != Width || painter.Height != Height) throw new ArgumentException("The painter must have the clip's size", nameof(painter));
        painter.Clear();
        paintFrame(index, painter);
        painter.CopyTo(into);
    }

    public override string ToString() => $"VideoClip {Name} ({FrameCount} frames at {FrameRate} fps)";
}
