namespace Mossbud.Platform;

/// <summary>
/// Plays a <see cref="VideoClip"/> into its target texture: the clock runs on unscaled time from
/// <see cref="Play"/>, <see cref="frame"/> follows it, and at the end of the clip the player stops
/// (or starts over when looping) and raises <see cref="loopPointReached"/>.
/// Frames are painted on a worker thread, one ahead of the screen: the worker owns the painter and
/// the back buffer from the moment a frame is handed to it until the main thread sees it done and
/// copies the buffer into the target. A frame the worker has not finished in time is skipped, as a
/// player drops frames; the clock never waits for it.
/// </summary>
public sealed class VideoPlayer : Component
{
    public VideoClip? clip;

    /// <summary>The texture the current frame is drawn into; the clip's size.</summary>
    public Texture2D? targetTexture;

    public bool isLooping;

    /// <summary>Seconds into the clip.</summary>
    public double time;

    bool playing;
    int shownFrame = -1;
    Task? decoding;
    int decodingFrame = -1;
    VideoClip? decodingClip;
    Painter? painter;
    Color32[]? buffer;

    /// <summary>Raised when the clip reaches its end.</summary>
    public event Action<VideoPlayer>? loopPointReached;

    public bool isPlaying => playing;

    /// <summary>The frame at the current time; -1 before the clip plays.</summary>
    public long frame => clip is null || (!playing && time <= 0) ? -1 : Math.Min(clip.FrameCount - 1, (long)Math.Floor(time * clip.FrameRate + 1e-9));

    public ulong frameCount => clip is null ? 0UL : (ulong)clip.FrameCount;

    /// <summary>The frame whose picture the target holds; -1 for none.</summary>
    public int ShownFrame => shownFrame;

    public void Play()
    {
        if (clip is null) { Log.Warning("VideoPlayer: no clip to play [" + gameObject.Name + "]"); return; }
        if (!playing) time = 0;
        playing = true;
        shownFrame = -1;
    }

    public void Pause() => playing = false;

    public void Stop()
    {
        playing = false;
        time = 0;
        shownFrame = -1;
    }

    protected override void Update()
    {
        TakeDecodedFrame();
        if (!playing || clip is null) return;
        time += Time.UnscaledDeltaTime;
        if (time >= clip.Length)
        {
            if (isLooping) time %= clip.Length;
            else
            {
                time = clip.Length;
                playing = false;
            }
            loopPointReached?.Invoke(this);
            if (!playing) return;
        }
        var want = (int)frame;
        if (want != shownFrame && decoding is null) StartDecoding(clip, want);
    }

    void StartDecoding(VideoClip c, int index)
    {
        if (painter is null || painter.Width != c.Width || painter.Height != c.Height)
        {
            painter = new Painter(c.Width, c.Height);
            buffer = new Color32[c.Width * c.Height];
        }
        var p = painter;
        var b = buffer!;
        decodingClip = c;
        decodingFrame = index;
        decoding = Task.Run(() => c.RenderFrame(index, p, b));
    }

    void TakeDecodedFrame()
    {
        if (decoding is not { IsCompleted: true } done) return;
        decoding = null;
        if (done.IsFaulted)
        {
            Log.Error("VideoPlayer: a frame of " + decodingClip?.Name + " could not be painted: " + done.Exception?.GetBaseException().Message);
            return;
        }
        // A frame of a clip that was replaced, or for a target of another size, is dropped.
        if (decodingClip != clip || !playing && time <= 0) return;
        if (targetTexture is { } t && !t.IsDestroyed && t.Width == decodingClip!.Width && t.Height == decodingClip.Height)
        {
            Array.Copy(buffer!, t.RawPixels, buffer!.Length);
            t.Apply();
        }
        shownFrame = decodingFrame;
    }
}
