using System.Numerics;

namespace Mossbud.Platform;

public enum CameraClearFlags { SolidColor = 0, Depth = 1, Nothing = 2 }

/// <summary>A base camera draws first in its stack; overlays draw on top of it (clearing depth only).</summary>
public enum CameraRenderType { Base = 0, Overlay = 1 }

/// <summary>
/// Looks along its object's forward axis (+z) with +y up, and draws the layers of its culling mask
/// into its target texture, or into the screen. Screen points are logical screen pixels from the
/// bottom-left corner; viewport points run 0 to 1 over the camera's rect; the z of both is the
/// distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    internal static readonly List<Camera> enabled = new();

    static Camera() => World.Created += _ => enabled.Clear();

    public bool Orthographic { get; set; } = true;
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    /// <summary>Cameras draw in increasing depth.</summary>
    public float Depth { get; set; }
    public int CullingMask { get; set; } = LayerMask.Everything;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>The part of the target drawn into, 0 to 1 from the bottom-left.</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);
    public RenderTexture? TargetTexture { get; set; }
    public CameraRenderType RenderType { get; set; } = CameraRenderType.Base;
    /// <summary>The overlay cameras a base camera draws on top of itself, in order.</summary>
    public List<Camera> Stack { get; } = new();

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in enabled) if (c.gameObject.Tag == "MainCamera") return c;
            return null;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => enabled;

    protected override void OnEnable() => enabled.Add(this);
    protected override void OnDisable() => enabled.Remove(this);

    int TargetWidth => TargetTexture?.Width ?? World.Current.Screen.Width;
    int TargetHeight => TargetTexture?.Height ?? World.Current.Screen.Height;

    /// <summary>The camera's rect in target pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            float w = TargetWidth, h = TargetHeight;
            var r = Rect;
            float x0 = Mathf.Clamp01(r.X) * w, y0 = Mathf.Clamp01(r.Y) * h;
            float x1 = Mathf.Clamp01(r.XMax) * w, y1 = Mathf.Clamp01(r.YMax) * h;
            return Rect.MinMax(x0, y0, MathF.Max(x0 + 1, x1), MathF.Max(y0 + 1, y1));
        }
    }

    public int PixelWidth => (int)PixelRect.Width;
    public int PixelHeight => (int)PixelRect.Height;
    public float Aspect => PixelRect.Width / PixelRect.Height;

    /// <summary>Camera space from world space: x right, y up, z forward (row vectors, v * M).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = transform;
            var m = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(transform.Rotation) * Matrix4x4.CreateTranslation(transform.Position);

    /// <summary>Clip space from camera space, OpenGL depth range (-1 near, 1 far), row vectors.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = FarClipPlane;
            if (Orthographic)
            {
                float hh = OrthographicSize, hw = hh * Aspect;
                return new Matrix4x4(
                    1f / hw, 0, 0, 0,
                    0, 1f / hh, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float t = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
            return new Matrix4x4(
                1f / (Aspect * t), 0, 0, 0,
                0, 1f / t, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(c, 1f), ProjectionMatrix);
        float w = Orthographic || MathF.Abs(clip.W) < 1e-8f ? 1f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, c.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, z = viewport.Z;
        Vector3 c;
        if (Orthographic) c = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, z);
        else
        {
            float t = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
            c = new Vector3(nx * Aspect * t * z, ny * t * z, z);
        }
        return Vector3.Transform(c, CameraToWorldMatrix);
    }

    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s)
    {
        var r = PixelRect;
        return new Vector3((s.X - r.X) / r.Width, (s.Y - r.Y) / r.Height, s.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point under a screen point at the depth <c>screen.Z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the camera through a screen point (origin on the near plane).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, NearClipPlane));
        var far = ScreenToWorldPoint(new Vector3(screen, NearClipPlane + 1f));
        return (near, Vector3.Normalize(far - near));
    }

    /// <summary>Draws the camera once, now, into its target (used for captures).</summary>
    public void Render() => WorldRenderPass.RenderCamera(World.Current, this, stacked: false);

    /// <summary>Copies every camera setting (not the stack) from another camera.</summary>
    public void CopyFrom(Camera other)
    {
        Orthographic = other.Orthographic; OrthographicSize = other.OrthographicSize; FieldOfView = other.FieldOfView;
        NearClipPlane = other.NearClipPlane; FarClipPlane = other.FarClipPlane; Depth = other.Depth;
        CullingMask = other.CullingMask; ClearFlags = other.ClearFlags; BackgroundColor = other.BackgroundColor;
        Rect = other.Rect; TargetTexture = other.TargetTexture; RenderType = other.RenderType;
        transform.Position = other.transform.Position;
        transform.Rotation = other.transform.Rotation;
    }
}
