using System.Numerics;

namespace Mossbud.Platform;

/// <summary>What a camera pass sets up before its draws.</summary>
public readonly struct CameraPass
{
    /// <summary>World to camera space (row vectors).</summary>
    public Matrix4x4 View { get; init; }
    /// <summary>Camera to clip space, OpenGL depth range (row vectors).</summary>
    public Matrix4x4 Projection { get; init; }
    /// <summary>The pixels drawn into, from the bottom-left of the target.</summary>
    public Rect Viewport { get; init; }
    /// <summary>The texture drawn into (null: the screen).</summary>
    public RenderTexture? Target { get; init; }
    public CameraClearFlags Clear { get; init; }
    public Color ClearColor { get; init; }
    public Vector3 CameraPosition { get; init; }
    public LightSetup Lights { get; init; }
}

/// <summary>
/// The world half of a graphics device: camera passes with meshes, instanced meshes and
/// read-back. The window host's device implements it next to <see cref="IGraphicsDevice"/>.
/// Matrices use the engine's row-vector convention.
/// </summary>
public interface IWorldDevice
{
    void BeginCamera(in CameraPass pass);
    void DrawMesh(Mesh mesh, Material material, in Matrix4x4 model, in DrawParams p);
    /// <summary>Copies of one mesh, each with its matrix and (when <paramref name="colors"/> is not empty) its colour, which multiplies the material's red, green and blue.</summary>
    void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> models, ReadOnlySpan<Color> colors, in DrawParams p);
    void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> models, in DrawParams p) =>
        DrawMeshInstanced(mesh, material, models, ReadOnlySpan<Color>.Empty, p);
    void EndCamera();

    /// <summary>Copies pixels of a render texture (rows from the bottom) into <paramref name="dest"/>.</summary>
    bool ReadPixels(RenderTexture source, Rect area, Texture2D dest, int destX, int destY);

    /// <summary>Copies the frame drawn so far into <paramref name="dest"/> (screen-sized).</summary>
    bool ReadScreen(Texture2D dest);
}

/// <summary>The world device of the running host, when there is one (none in the headless host).</summary>
public static class WorldGraphics
{
    static WorldGraphics() => World.Created += _ => Device = null;

    public static IWorldDevice? Device { get; set; }

    public static bool HasDevice => Device is not null;
}
