using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Common;

public static partial class GameUtils
{
    /// <summary>True when the point, seen by the main camera, lies inside the viewport.</summary>
    public static bool IsWorldVectorInScreen(Vector3 v)
    {
        var cam = Camera.Main;
        if (cam is null) return false;
        var p = cam.WorldToViewportPoint(v);
        return p.X >= 0f && p.X <= 1f && p.Y >= 0f && p.Y <= 1f;
    }

    /// <summary>
    /// A screen movement as a world movement through an orthographic camera (the main camera when none
    /// is given; none at all gives zero).
    /// </summary>
    public static Vector3 ScreenDeltaToWorld(Vector2 delta, Camera? cam = null)
    {
        cam ??= Camera.Main;
        if (cam is null) return Vector3.Zero;
        if (!cam.Orthographic) throw new InvalidOperationException("Non orthographic camera not supported: " + cam.Name);
        var p1 = cam.ScreenToWorldPoint(new Vector3(1, 1, 1));
        var p0 = cam.ScreenToWorldPoint(Vector3.Zero);
        return new Vector3(delta.X * (p1.X - p0.X), delta.Y * (p1.Y - p0.Y), 0f);
    }

    /// <summary>Sets a source's pitch, clamped to the playable range.</summary>
    public static void SetAudioPitch(AudioSource source, float pitch) => source.Pitch = ClampAudioPitch(pitch);

    /// <summary>
    /// The world bounds of a node's enabled renderer (a zero box at its position without one), grown by
    /// every active child's, except children whose name starts with a skipped prefix or that carry a
    /// skipped component type.
    /// </summary>
    public static Bounds GetSubtreeBounds(Transform node, IReadOnlyList<string>? skipPrefixes = null, IReadOnlyList<Type>? skipComponents = null)
    {
        var r = node.gameObject.GetComponent<Renderer>();
        var bounds = r is not null && r.Enabled ? r.Bounds : new Bounds(node.Position, Vector3.Zero);
        foreach (var child in node.Children)
        {
            var go = child.gameObject;
            if (!go.ActiveSelf) continue;
            if (skipPrefixes is not null && skipPrefixes.Any(p => go.Name.StartsWith(p, StringComparison.Ordinal))) continue;
            if (skipComponents is not null && skipComponents.Any(t => go.GetComponent(t) is not null)) continue;
            bounds.Encapsulate(GetSubtreeBounds(child, skipPrefixes, skipComponents));
        }
        return bounds;
    }
}
