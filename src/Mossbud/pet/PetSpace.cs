using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>
/// Points between the screen, the pet's world (through the main camera, on the plane of the slime)
/// and the UI canvas, for the tools and the food that move over the pet.
/// </summary>
public static class PetSpace
{
    /// <summary>The world point on the slime's plane (z 0) under a screen point.</summary>
    public static Vector3 ScreenToWorld(Vector2 screen)
    {
        var cam = Camera.Main;
        if (cam is null) return new Vector3(screen, 0f);
        var w = cam.ScreenToWorldPoint(new Vector3(screen, -cam.transform.Position.Z));
        return new Vector3(w.X, w.Y, 0f);
    }

    public static Vector2 WorldToScreen(Vector3 world)
    {
        var cam = Camera.Main;
        if (cam is null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The world point under a UI object.</summary>
    public static Vector3 UiToWorld(Transform ui) => ScreenToWorld(Profile.ScreenSpace.ToScreen(ui));

    /// <summary>Puts a UI object over a world point.</summary>
    public static void PlaceUiAt(Transform ui, Vector3 world) => ui.Position = Profile.ScreenSpace.ToCanvasWorld(WorldToScreen(world), ui);

    /// <summary>Whether a touch began inside a world collider (its start point on the slime's plane).</summary>
    public static bool StartedInside(Finger f, Collider2D? col)
    {
        if (col is null) return false;
        var w = ScreenToWorld(f.StartScreenPosition);
        return col.OverlapPoint(new Vector2(w.X, w.Y));
    }

    /// <summary>How long and how far a release must travel to count as a flick: 0.2 s and 40 logical pixels.</summary>
    public const float FlickSeconds = 0.2f, SwipeThreshold = 40f;

    /// <summary>The finger's flick at its release: its movement over the last 0.2 s, or zero when under 40 pixels.</summary>
    public static Vector2 Flick(Finger f)
    {
        var d = f.GetSnapshotDelta(FlickSeconds);
        return d.Length() < SwipeThreshold ? Vector2.Zero : d;
    }

    /// <summary>Whether a flick points at a target within 120°, a zero vector counting as on target.</summary>
    public static bool FlickTowards(Vector2 flick, Vector2 toTarget)
    {
        if (flick == Vector2.Zero || toTarget == Vector2.Zero) return true;
        float cos = Vector2.Dot(Vector2.Normalize(flick), Vector2.Normalize(toTarget));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * (180f / MathF.PI) < 120f;
    }
}
