using System.Numerics;

namespace Mossbud.Platform;

/// <summary>A light: a directional light shines along its object's forward axis; a point light from its position out to its range.</summary>
public sealed class Light : Component
{
    internal static readonly List<Light> enabled = new();

    static Light() => World.Created += _ => enabled.Clear();

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    public static IReadOnlyList<Light> AllLights => enabled;

    protected override void OnEnable() => enabled.Add(this);
    protected override void OnDisable() => enabled.Remove(this);
}

/// <summary>Scene-wide lighting: the ambient colour.</summary>
public static class RenderSettings
{
    static RenderSettings() => World.Created += _ => AmbientLight = DefaultAmbient;

    public static readonly Color DefaultAmbient = new(0.21f, 0.23f, 0.26f, 1f);

    public static Color AmbientLight { get; set; } = DefaultAmbient;
}

/// <summary>The lights a draw uses: the ambient colour, the strongest directional light and the first point light.</summary>
public readonly struct LightSetup
{
    public Color Ambient { get; init; }
    public bool HasDirectional { get; init; }
    /// <summary>The direction the light travels (world space, normalised).</summary>
    public Vector3 Direction { get; init; }
    /// <summary>Colour times intensity.</summary>
    public Color DirectionalColor { get; init; }
    public bool HasPoint { get; init; }
    public Vector3 PointPosition { get; init; }
    public Color PointColor { get; init; }
    public float PointRange { get; init; }

    public static LightSetup Collect(int cullingMask = LayerMask.Everything)
    {
        Light? dir = null, point = null;
        foreach (var l in Light.enabled)
        {
            if (!LayerMask.Contains(cullingMask, l.gameObject.Layer)) continue;
            if (l.Type == LightType.Directional) { if (dir is null || l.Intensity > dir.Intensity) dir = l; }
            else point ??= l;
        }
        return new LightSetup
        {
            Ambient = RenderSettings.AmbientLight,
            HasDirectional = dir is not null,
            Direction = dir is null ? Vector3.UnitZ : Vector3.Normalize(dir.transform.Forward),
            DirectionalColor = dir is null ? Color.Clear : dir.Color * dir.Intensity,
            HasPoint = point is not null,
            PointPosition = point?.transform.Position ?? Vector3.Zero,
            PointColor = point is null ? Color.Clear : point.Color * point.Intensity,
            PointRange = point?.Range ?? 1f,
        };
    }
}
