using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>
/// Builds camera stacks: every base camera draws every overlay camera on top of itself, in order of
/// the overlays' depths. Scenes loaded additively bring their own cameras, so stacks are rebuilt
/// whenever a camera is enabled.
/// </summary>
public sealed class CameraStacker : Component
{
    public static readonly List<CameraStacker> baseCameras = new();
    public static readonly List<CameraStacker> overlayCameras = new();

    static CameraStacker() => World.Created += _ => { baseCameras.Clear(); overlayCameras.Clear(); };

    public bool isBase = true;
    public float priority;
    public Camera? cam;

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        if (cam is null) return;
        priority = cam.Depth;
        if (isBase)
        {
            cam.RenderType = CameraRenderType.Base;
            baseCameras.Add(this);
        }
        else
        {
            cam.RenderType = CameraRenderType.Overlay;
            overlayCameras.Add(this);
            // A stable sort keeps equal depths in the order they arrived.
            var sorted = overlayCameras.OrderBy(s => s.priority).ToList();
            overlayCameras.Clear();
            overlayCameras.AddRange(sorted);
        }
    }

    protected override void OnEnable()
    {
        if (cam is null) return;
        if (isBase) SetOverlays();
        else
            foreach (var b in baseCameras)
                if (b.IsActiveAndEnabled) b.SetOverlays();
    }

    protected override void OnDestroy()
    {
        baseCameras.Remove(this);
        overlayCameras.Remove(this);
    }

    /// <summary>Makes this camera a base camera.</summary>
    public void ForceBaseCamera()
    {
        if (cam is not null) cam.RenderType = CameraRenderType.Base;
    }

    public static int CompareByPriority(CameraStacker a, CameraStacker b) => a.priority.CompareTo(b.priority);

    /// <summary>Rebuilds this base camera's stack from every overlay, enabled or not, in list order.</summary>
    public void SetOverlays()
    {
        if (cam is null) return;
        cam.Stack.Clear();
        foreach (var o in overlayCameras)
            if (o.cam is not null) cam.Stack.Add(o.cam);
    }
}

/// <summary>Fits an orthographic camera once to the bounds of a marker renderer, so the marked area shows on any screen shape.</summary>
public sealed class CameraTrackBounds : Component
{
    public Renderer? target;
    public float camZ = -10f;
    public Camera? cam;
    public (int x, int y) resolution;

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        if (target is not null) target.Enabled = false;
        FitBounds();
    }

    public void FitBounds()
    {
        if (cam is null || target is null) return;
        var bounds = target.Bounds;
        float w = bounds.Size.X, h = bounds.Size.Y;
        float a = Screen.Width / (float)Screen.Height;
        float b = h > 0 ? w / h : 1f;
        cam.OrthographicSize = a >= b ? h / 2f : b / a * h / 2f;
        cam.transform.Position = new System.Numerics.Vector3(bounds.Center.X, bounds.Center.Y, camZ);
        resolution = (Screen.Width, Screen.Height);
    }
}
