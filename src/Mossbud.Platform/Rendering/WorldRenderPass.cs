using System.Numerics;
using System.Runtime.CompilerServices;

namespace Mossbud.Platform;

/// <summary>
/// Draws the world before the UI: cameras with a target texture first, then base cameras by depth,
/// each followed by the overlays of its stack. Within a camera, opaque draws go by render queue,
/// transparent ones after them by queue, sorting order and then back to front.
/// </summary>
public sealed class WorldRenderPass : IRenderPass
{
    public FrameSection Section => FrameSection.World;

    public const int PassOrder = -1000;

    public int Order => PassOrder;

    [ProcessWide("scratch reused by every pass, emptied each frame")]
    static readonly List<DrawItem> items = new();
    [ProcessWide("scratch reused by every pass, emptied each frame")]
    static readonly List<Camera> order = new();
    [ProcessWide("scratch reused by every pass, emptied each frame")]
    static Camera[] drawing = new Camera[4];

    /// <summary>Draw calls issued in the last frame (for the developer overlay and tests).</summary>
    [ProcessWide("the figure of the frame drawn last")]
    public static int LastDrawCalls { get; private set; }

    public void Render(World world, IGraphicsDevice device)
    {
        var wd = device as IWorldDevice ?? WorldGraphics.Device;
        if (wd is not null) WorldGraphics.Device ??= wd;
        LastDrawCalls = 0;
        order.Clear();
        // Under an opaque panel over the whole screen the on-screen cameras would draw for nothing.
        bool covered = CoversScreen.AnyCovers(world.Screen.Width, world.Screen.Height);
        foreach (var c in Camera.enabled)
            if (c.RenderType == CameraRenderType.Base && !(covered && c.TargetTexture is null)) order.Add(c);
        // Off-screen cameras first so on-screen ones can show their pictures; then by depth.
        order.Sort((a, b) =>
        {
            int t = (b.TargetTexture is not null).CompareTo(a.TargetTexture is not null);
            return t != 0 ? t : a.Depth.CompareTo(b.Depth);
        });
        // A copy, since drawing may enable or disable cameras; kept between frames so it costs nothing.
        int count = order.Count;
        if (drawing.Length < count) drawing = new Camera[Math.Max(count, drawing.Length * 2)];
        order.CopyTo(drawing);
        for (int i = 0; i < count; i++)
        {
            var cam = drawing[i];
            drawing[i] = null!;
            RenderCamera(world, cam, stacked: true, wd);
        }
    }

    /// <summary>Draws one camera (and, when <paramref name="stacked"/>, its overlays) now.</summary>
    public static void RenderCamera(World world, Camera cam, bool stacked, IWorldDevice? device = null)
    {
        device ??= WorldGraphics.Device;
        RenderOne(cam, cam.ClearFlags, device);
        if (!stacked) return;
        foreach (var overlay in cam.Stack)
        {
            if (overlay is null || overlay.IsDestroyed || !overlay.IsActiveAndEnabled) continue;
            var target = overlay.TargetTexture;
            overlay.TargetTexture = cam.TargetTexture;
            try { RenderOne(overlay, overlay.ClearFlags == CameraClearFlags.Nothing ? CameraClearFlags.Nothing : CameraClearFlags.Depth, device); }
            finally { overlay.TargetTexture = target; }
        }
    }

    static void RenderOne(Camera cam, CameraClearFlags clear, IWorldDevice? device)
    {
        var target = cam.TargetTexture;
        if (device is null)
        {
            // Headless: keep the picture a plain clear so reads give sizes and colours.
            if (target is not null && clear == CameraClearFlags.SolidColor)
            {
                Color32 c = cam.BackgroundColor;
                var px = target.CpuPixels;
                var r = cam.PixelRect;
                for (int y = (int)r.Y; y < (int)r.YMax && y < target.Height; y++)
                    for (int x = (int)r.X; x < (int)r.XMax && x < target.Width; x++) px[y * target.Width + x] = c;
                target.MarkDrawn();
            }
            return;
        }
        var view = cam.WorldToCameraMatrix;
        var pass = new CameraPass
        {
            View = view,
            Projection = cam.ProjectionMatrix,
            Viewport = cam.PixelRect,
            Target = target,
            Clear = clear,
            ClearColor = cam.BackgroundColor,
            CameraPosition = cam.transform.Position,
            Lights = LightSetup.Collect(),
        };
        Collect(cam, items);
        device.BeginCamera(pass);
        try
        {
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if (it.Instances is not null)
                    device.DrawMeshInstanced(it.Mesh, it.Material, it.Instances.AsSpan(0, it.InstanceCount),
                        it.InstanceColors is { } colors ? colors.AsSpan(0, Math.Min(it.InstanceCount, colors.Length)) : ReadOnlySpan<Color>.Empty, it.Params);
                else if (BatchLength(i) is var run && run >= MinBatch)
                {
                    // Opaque copies of one static mesh with one material go out as one instanced draw.
                    if (batch.Length < run) batch = new Matrix4x4[Math.Max(run, batch.Length * 2)];
                    for (int k = 0; k < run; k++) batch[k] = items[i + k].Model;
                    device.DrawMeshInstanced(it.Mesh, it.Material, batch.AsSpan(0, run), it.Params);
                    i += run - 1;
                }
                else device.DrawMesh(it.Mesh, it.Material, it.Model, it.Params);
                LastDrawCalls++;
            }
        }
        finally
        {
            device.EndCamera();
            target?.MarkDrawn();
            items.Clear();
        }
    }

    const int MinBatch = 4;
    [ProcessWide("scratch reused by every pass, emptied each frame")]
    static Matrix4x4[] batch = new Matrix4x4[64];

    static bool Batchable(in DrawItem it) =>
        it.Instances is null && it.Queue < 2500 && !it.Mesh.IsDynamic && it.Params.Texture is null && it.Params.UvRect == Vector4.Zero && it.Params.Tint == Color.White;

    /// <summary>How many draws from <paramref name="start"/> on share its mesh and material and can be instanced together.</summary>
    static int BatchLength(int start)
    {
        var first = items[start];
        if (!Batchable(first)) return 1;
        int n = 1;
        while (start + n < items.Count)
        {
            var next = items[start + n];
            if (!ReferenceEquals(next.Mesh, first.Mesh) || !ReferenceEquals(next.Material, first.Material) || next.Queue != first.Queue || !Batchable(next)) break;
            n++;
        }
        return n;
    }

    [ProcessWide("scratch reused by every pass, emptied each frame")]
    static readonly List<Sprite> unmade = new();

    /// <summary>The sorted draws of a camera (opaque by queue, then transparent back to front).</summary>
    internal static void Collect(Camera cam, List<DrawItem> into)
    {
        into.Clear();
        var camPos = cam.transform.Position;
        var fwd = cam.transform.Forward;
        int seq = 0;
        // Sprites shown for the first time are painted side by side before any is read.
        foreach (var r in Renderer.enabled)
            if (r is SpriteRenderer { Sprite: { IsMade: false } s } && LayerMask.Contains(cam.CullingMask, r.gameObject.Layer))
                unmade.Add(s);
        if (unmade.Count > 0)
        {
            try { Sprite.MakeAll(unmade); }
            finally { unmade.Clear(); }
        }
        foreach (var r in Renderer.enabled)
        {
            if (!LayerMask.Contains(cam.CullingMask, r.gameObject.Layer)) continue;
            int start = into.Count;
            r.Collect(cam, into);
            for (int i = start; i < into.Count; i++)
            {
                var it = into[i];
                var centre = it.Instances is null ? Vector3.Transform(it.Mesh.Bounds.Center, it.Model) : r.transform.Position;
                it.Distance = Vector3.Dot(centre - camPos, fwd);
                it.Sequence = seq++;
                into[i] = it;
            }
        }
        into.Sort(static (a, b) =>
        {
            bool ta = a.Queue >= 2500, tb = b.Queue >= 2500;
            if (ta != tb) return ta ? 1 : -1;
            int q = a.Queue.CompareTo(b.Queue);
            if (q != 0) return q;
            if (ta)
            {
                int s = a.SortingOrder.CompareTo(b.SortingOrder);
                if (s != 0) return s;
                int d = b.Distance.CompareTo(a.Distance);
                if (d != 0) return d;
            }
            else
            {
                // Opaque draws group by material and mesh, so shared copies can be instanced.
                int m = RuntimeHelpers.GetHashCode(a.Material).CompareTo(RuntimeHelpers.GetHashCode(b.Material));
                if (m != 0) return m;
                int mesh = a.Mesh.Id.CompareTo(b.Mesh.Id);
                if (mesh != 0) return mesh;
            }
            return a.Sequence.CompareTo(b.Sequence);
        });
    }
}
