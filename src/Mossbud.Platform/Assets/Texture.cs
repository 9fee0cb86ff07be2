namespace Mossbud.Platform;

public enum FilterMode { Point = 0, Bilinear = 1, Trilinear = 2 }

public enum TextureWrapMode { Repeat = 0, Clamp = 1, Mirror = 2 }

/// <summary>
/// Base of every image the game draws. Textures are assets, not scene objects: whoever makes one at
/// run time destroys it when done (<see cref="EngineObject.Destroy"/>), which releases its GPU copy.
/// </summary>
public abstract class Texture : EngineObject
{
    [ProcessWide("ids stay unique across worlds")]
    static int nextId;
    string name = "";

    protected Texture() => Id = Interlocked.Increment(ref nextId);

    /// <summary>A process-wide id hosts key their GPU copies by.</summary>
    public int Id { get; }

    public override string Name { get => name; set => name = value ?? ""; }

    public abstract int Width { get; }
    public abstract int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Bumped whenever the pixels change, so hosts know to upload again.</summary>
    public int Version { get; protected set; }

    internal virtual void Release() { destroyed = true; }
}
