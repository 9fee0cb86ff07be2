namespace Mossbud.Platform;

/// <summary>
/// A sound held as mono float samples (-1 to 1) at its own sample rate. Clips come from WAV files
/// (<see cref="LoadWav"/>) or are made in code (<see cref="SoundSynth"/>).
/// </summary>
public sealed class AudioClip : EngineObject
{
    string name;
    float[] samples;
    readonly int sampleCount;
    Task<float[]>? pending;

    /// <summary>The longest clip a file may hold (ten minutes at 48 kHz).</summary>
    public const int MaxSamples = 48_000 * 600;

    public AudioClip(string name, float[] samples, int frequency = AudioMixer.SampleRate)
    {
        if (frequency < 1000 || frequency > 192_000) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name ?? "";
        this.samples = samples ?? throw new ArgumentNullException(nameof(samples));
        sampleCount = samples.Length;
        Frequency = frequency;
    }

    AudioClip(string name, int sampleCount, Task<float[]> pending, int frequency)
    {
        this.name = name ?? "";
        samples = Array.Empty<float>();
        this.sampleCount = sampleCount;
        this.pending = pending;
        Frequency = frequency;
    }

    /// <summary>
    /// A clip of a known length whose samples are still being made (on a worker thread): until they
    /// are there it is not loaded and plays as silence, its voices moving on in time, so a track
    /// started early stays in step with the clock. Samples of another length count as a failure.
    /// </summary>
    public static AudioClip Deferred(string name, int sampleCount, Task<float[]> samples, int frequency = AudioMixer.SampleRate)
    {
        if (frequency < 1000 || frequency > 192_000) throw new ArgumentOutOfRangeException(nameof(frequency));
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        return new AudioClip(name, sampleCount, samples ?? throw new ArgumentNullException(nameof(samples)), frequency);
    }

    public override string Name { get => name; set => name = value ?? ""; }

    /// <summary>The samples; empty while a deferred clip is still being made.</summary>
    public float[] Samples => IsReady ? samples : Array.Empty<float>();

    public int Frequency { get; }
    public int SampleCount => sampleCount;
    public int Channels => 1;
    public float Length => sampleCount / (float)Frequency;

    /// <summary>False only while a deferred clip's samples are being made (or when making them failed).</summary>
    public bool IsReady
    {
        get
        {
            if (pending is null) return true;
            if (!pending.IsCompletedSuccessfully || pending.Result.Length != sampleCount) return false;
            samples = pending.Result;
            pending = null;
            return true;
        }
    }

    /// <summary>Waits until a deferred clip's samples are there (at most <paramref name="timeout"/>).</summary>
    public bool WaitUntilReady(TimeSpan timeout)
    {
        if (pending is { } p) try { p.Wait(timeout); } catch (AggregateException) { }
        return IsReady;
    }

    /// <summary>True when the clip can play: not destroyed, its samples made.</summary>
    public bool IsLoaded => !IsDestroyed && IsReady;

    /// <summary>Reads a PCM (8, 16, 24 or 32-bit) or float WAV file, mixing stereo down to mono.</summary>
    public static AudioClip LoadWav(string name, byte[] data)
    {
        using var ms = new MemoryStream(data, writable: false);
        using var r = new BinaryReader(ms);
        if (data.Length < 12 || new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException("Not a RIFF file");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException("Not a WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        while (ms.Position + 8 <= ms.Length)
        {
            var id = new string(r.ReadChars(4));
            long size = r.ReadUInt32();
            long next = ms.Position + size + (size & 1);
            if (size > ms.Length - ms.Position) throw new InvalidDataException($"Chunk '{id}' runs past the end of the file");
            if (id == "fmt ")
            {
                format = r.ReadUInt16(); channels = r.ReadUInt16(); rate = r.ReadInt32();
                r.ReadInt32(); r.ReadUInt16(); bits = r.ReadUInt16();
                if (format == 0xFFFE && size >= 40) { r.ReadBytes(8); format = r.ReadUInt16(); }
            }
            else if (id == "data")
            {
                if (channels < 1 || channels > 8 || rate < 1000 || rate > 192_000) throw new InvalidDataException("Unsupported WAV format");
                int bytesPer = bits / 8;
                if (!((format == 1 && bits is 8 or 16 or 24 or 32) || (format == 3 && bits == 32))) throw new InvalidDataException($"Unsupported WAV encoding {format}/{bits}");
                long frames = size / (bytesPer * channels);
                if (frames > MaxSamples) throw new InvalidDataException("The WAV file is too long");
                var samples = new float[frames];
                for (long f = 0; f < frames; f++)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++)
                        sum += format == 3 ? r.ReadSingle() : bits switch
                        {
                            8 => (r.ReadByte() - 128) / 128f,
                            16 => r.ReadInt16() / 32768f,
                            24 => ((r.ReadByte() | (r.ReadByte() << 8) | (r.ReadByte() << 16)) << 8 >> 8) / 8388608f,
                            _ => r.ReadInt32() / 2147483648f,
                        };
                    samples[f] = sum / channels;
                }
                return new AudioClip(name, samples, rate);
            }
            ms.Position = next;
        }
        throw new InvalidDataException("The WAV file has no data");
    }

    /// <summary>The clip as a 16-bit mono WAV file.</summary>
    public byte[] ToWav()
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + Samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Frequency); w.Write(Frequency * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(Samples.Length * 2);
        foreach (var s in Samples) w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }
}
