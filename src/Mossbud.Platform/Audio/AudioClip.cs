namespace Mossbud.Platform;

/// <summary>
/// A sound held as mono 16-bit samples at its own sample rate (the device plays 16-bit, and a second
/// of sound then takes 86 KB instead of 172 KB: the game's music and sounds are megabytes). Clips come
/// from WAV files (<see cref="LoadWav"/>) or are made in code (<see cref="SoundSynth"/>) as floats
/// from -1 to 1, rounded to the nearest step on the way in.
/// </summary>
public sealed class AudioClip : EngineObject
{
    string name;
    short[] pcm;
    readonly int sampleCount;
    Task<short[]>? pending;
    Func<Task<short[]>>? making;

    /// <summary>The longest clip a file may hold (ten minutes at 48 kHz).</summary>
    public const int MaxSamples = 48_000 * 600;

    /// <summary>Full scale of a sample: <see cref="Pcm"/> values are the float samples times this.</summary>
    public const float FullScale = 32767f;

    public AudioClip(string name, float[] samples, int frequency = AudioMixer.SampleRate)
        : this(name, ToPcm(samples ?? throw new ArgumentNullException(nameof(samples))), frequency) { }

    /// <summary>A clip of these float samples (-1 to 1), rounded to 16 bits (see <see cref="ToPcm"/>).</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int frequency = AudioMixer.SampleRate) : this(name, ToPcm(samples), frequency) { }

    /// <summary>A clip of these 16-bit samples (the array itself, not a copy).</summary>
    public AudioClip(string name, short[] pcm, int frequency = AudioMixer.SampleRate)
    {
        if (frequency < 1000 || frequency > 192_000) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name ?? "";
        this.pcm = pcm ?? throw new ArgumentNullException(nameof(pcm));
        sampleCount = pcm.Length;
        Frequency = frequency;
    }

    AudioClip(string name, int sampleCount, Task<short[]>? pending, Func<Task<short[]>>? making, int frequency)
    {
        if (frequency < 1000 || frequency > 192_000) throw new ArgumentOutOfRangeException(nameof(frequency));
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        this.name = name ?? "";
        pcm = Array.Empty<short>();
        this.sampleCount = sampleCount;
        this.pending = pending;
        this.making = making;
        Frequency = frequency;
    }

    /// <summary>
    /// A clip of a known length whose samples are still being made (on a worker thread): until they
    /// are there it is not loaded and plays as silence, its voices moving on in time, so a track
    /// started early stays in step with the clock. Samples of another length count as a failure.
    /// </summary>
    public static AudioClip Deferred(string name, int sampleCount, Task<short[]> samples, int frequency = AudioMixer.SampleRate) =>
        new(name, sampleCount, samples ?? throw new ArgumentNullException(nameof(samples)), null, frequency);

    /// <summary>
    /// A deferred clip whose samples are asked for (<paramref name="make"/> is called, once) only when
    /// it first plays or is waited for: the music of a screen never opened is never made or held.
    /// </summary>
    public static AudioClip Deferred(string name, int sampleCount, Func<Task<short[]>> make, int frequency = AudioMixer.SampleRate) =>
        new(name, sampleCount, null, make ?? throw new ArgumentNullException(nameof(make)), frequency);

    /// <summary>Asks for the samples of a clip made when first played (see <see cref="Deferred(string, int, Func{Task{short[]}}, int)"/>); otherwise nothing.</summary>
    internal void StartMaking()
    {
        if (Volatile.Read(ref making) is not { } make) return;
        lock (make)
        {
            if (making is null) return;
            try { pending = make(); }
            catch (Exception ex) { pending = Task.FromException<short[]>(ex); }
            // After the task: a reader that sees no maker sees the task.
            Volatile.Write(ref making, null);
        }
    }

    /// <summary>Floats from -1 to 1 (clamped) as 16-bit samples, each rounded to the nearest step (ties to even; NaN is 0).</summary>
    public static short[] ToPcm(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * FullScale), -32768, 32767);
        return pcm;
    }

    public override string Name { get => name; set => name = value ?? ""; }

    /// <summary>The 16-bit samples (the live array); empty while a deferred clip is still being made.</summary>
    public short[] Pcm => IsReady ? pcm : Array.Empty<short>();

    /// <summary>A new array of the samples as floats (-1 to 1); empty while a deferred clip is still being made.</summary>
    public float[] GetSamples()
    {
        var p = Pcm;
        var f = new float[p.Length];
        for (int i = 0; i < p.Length; i++) f[i] = p[i] / FullScale;
        return f;
    }

    public int Frequency { get; }
    public int SampleCount => sampleCount;
    public int Channels => 1;
    public float Length => sampleCount / (float)Frequency;

    /// <summary>False only while a deferred clip's samples are being made (or when making them failed).</summary>
    public bool IsReady
    {
        get
        {
            if (Volatile.Read(ref making) is not null) return false;
            if (pending is null) return true;
            if (!pending.IsCompletedSuccessfully || pending.Result.Length != sampleCount) return false;
            pcm = pending.Result;
            pending = null;
            return true;
        }
    }

    /// <summary>Waits until a deferred clip's samples are there (at most <paramref name="timeout"/>).</summary>
    public bool WaitUntilReady(TimeSpan timeout)
    {
        StartMaking();
        if (pending is { } p) try { p.Wait(timeout); } catch (AggregateException) { }
        return IsReady;
    }

    /// <summary>True when the clip can play: not destroyed, its samples made.</summary>
    public bool IsLoaded => !IsDestroyed && IsReady;

    /// <summary>Reads a PCM (8, 16, 24 or 32-bit) or float WAV file, mixing stereo down to mono (a 16-bit mono file keeps its samples exactly).</summary>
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
                            16 => r.ReadInt16() / FullScale,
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
        var p = Pcm;
        w.Write("RIFF"u8); w.Write(36 + p.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Frequency); w.Write(Frequency * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(p.Length * 2);
        foreach (var s in p) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }
}
