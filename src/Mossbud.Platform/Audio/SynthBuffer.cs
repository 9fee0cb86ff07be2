using System.Runtime.InteropServices;

namespace Mossbud.Platform;

/// <summary>
/// A float buffer that one worker makes sounds in, one after another, before each is rounded into
/// the 16-bit samples a clip keeps. A batch then touches the memory of its longest sound once
/// instead of a new array a sound: arrays of sound are large, and the memory a large array has
/// touched stays with the process after it is collected. Not thread-safe: one a worker, dropped when
/// the batch is done.
/// </summary>
public sealed class SynthBuffer
{
    float[] array;

    /// <summary>A buffer with room for <paramref name="capacity"/> floats (it grows past that when asked).</summary>
    public SynthBuffer(int capacity = 0) => array = capacity > 0 ? new float[capacity] : Array.Empty<float>();

    /// <summary>The floats it holds now (it grows to the largest sound asked of it).</summary>
    public int Capacity => array.Length;

    /// <summary><paramref name="count"/> zeros to make a sound in (valid until the next call).</summary>
    public Span<float> Silence(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        Grow(count);
        var s = array.AsSpan(0, count);
        s.Clear();
        return s;
    }

    /// <summary>
    /// The same memory as <paramref name="length"/> bytes, for writing out a sound once it is rounded
    /// (what the floats held is then lost; valid until the next call).
    /// </summary>
    public Span<byte> Bytes(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Grow((int)(((long)length + 3) / 4));
        return MemoryMarshal.AsBytes(array.AsSpan())[..length];
    }

    void Grow(int floats)
    {
        if (array.Length < floats) array = new float[floats];
    }
}
