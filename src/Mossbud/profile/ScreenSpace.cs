using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>Moves points between a canvas, the screen and the world of the main camera.</summary>
public static class ScreenSpace
{
    /// <summary>The screen point of an object: through its canvas's camera, or the main camera for a world object.</summary>
    public static Vector2 ToScreen(Transform t)
    {
        var canvas = t.gameObject.GetComponentInParent<Canvas>(true);
        if (canvas is null)
        {
            var cam = Camera.Main;
            return cam is null ? new Vector2(t.Position.X, t.Position.Y) : Flat(cam.WorldToScreenPoint(t.Position));
        }
        return RectTransformUtility.WorldToScreenPoint(canvas.renderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.worldCamera, t.Position);
    }

    /// <summary>The world point of the canvas of <paramref name="onCanvasOf"/> under a screen point.</summary>
    public static Vector3 ToCanvasWorld(Vector2 screen, Transform onCanvasOf)
    {
        var canvas = onCanvasOf.gameObject.GetComponentInParent<Canvas>(true);
        if (canvas is not null && onCanvasOf is RectTransform rt
            && RectTransformUtility.ScreenPointToWorldPointInRectangle(rt, screen, canvas.renderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.worldCamera, out var world))
            return world;
        return new Vector3(screen, onCanvasOf.Position.Z);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
