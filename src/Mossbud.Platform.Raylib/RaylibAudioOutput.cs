using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Mossbud.Platform.Raylib;

/// <summary>
/// Plays the mixer through Raylib's audio device: a 16-bit stereo stream refilled from the frame
/// loop whenever a buffer has been played. <see cref="TryOpen"/> falls back to silence when the
/// machine has no sound device.
/// </summary>
sealed class RaylibAudioOutput : IAudioOutput
{
    const int BufferFrames = 2048;
    AudioStream stream;
    readonly float[] mix = new float[BufferFrames * 2];
    readonly short[] pcm = new short[BufferFrames * 2];
    bool disposed;

    RaylibAudioOutput() { }

    public string Name => "raylib";
    public bool IsSilent => false;

    /// <summary>Opens the sound device, or returns null when there is none.</summary>
    public static RaylibAudioOutput? TryOpen(Logger log)
    {
        try
        {
            if (Environment.GetEnvironmentVariable("MOSSBUD_NO_AUDIO") == "1") return null;
            R.InitAudioDevice();
            if (!R.IsAudioDeviceReady())
            {
                log.Notice("No sound device; sounds run silently");
                return null;
            }
            R.SetAudioStreamBufferSizeDefault(BufferFrames);
            var output = new RaylibAudioOutput { stream = R.LoadAudioStream(AudioMixer.SampleRate, 16, 2) };
            R.PlayAudioStream(output.stream);
            log.Info("Sound device opened");
            return output;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            log.Warning($"Sound device unavailable ({ex.Message}); sounds run silently");
            return null;
        }
    }

    public unsafe void Pump(AudioMixer mixer, float frameSeconds)
    {
        if (disposed) return;
        // Refill every buffer the device has finished with (at most two per frame).
        for (int guard = 0; guard < 2 && R.IsAudioStreamProcessed(stream); guard++)
        {
            mixer.Render(mix, BufferFrames);
            for (int i = 0; i < mix.Length; i++) pcm[i] = (short)Math.Clamp((int)(mix[i] * 32767f), -32768, 32767);
            fixed (short* p = pcm) R.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        R.StopAudioStream(stream);
        R.UnloadAudioStream(stream);
        R.CloseAudioDevice();
    }
}
