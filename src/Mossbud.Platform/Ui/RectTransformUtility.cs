using System.Numerics;

namespace Mossbud.Platform;

/// <summary>Conversions between screen points and UI rects (as laid out this frame).</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// A screen point in the rect's local units. The camera is accepted for the shape of the call:
    /// screen canvases map straight to screen pixels, so it is not needed.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Component? camera, out Vector2 localPoint)
    {
        _ = camera;
        EnsureLaidOut(rect);
        if (!Matrix4x4.Invert(rect.worldMatrix, out var inv)) { localPoint = Vector2.Zero; return false; }
        var l = Vector3.Transform(new Vector3(screenPoint, 0), inv);
        localPoint = new Vector2(l.X, l.Y);
        return true;
    }

    /// <summary>A screen point on the plane of the rect, in world space (screen pixels for a screen canvas).</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Component? camera, out Vector3 worldPoint)
    {
        _ = camera;
        EnsureLaidOut(rect);
        worldPoint = new Vector3(screenPoint, rect.worldMatrix.M43);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Component? camera = null)
    {
        _ = camera;
        EnsureLaidOut(rect);
        return rect.ContainsScreenPoint(screenPoint);
    }

    /// <summary>The screen point of a world position of a screen canvas (the identity: world units are screen pixels).</summary>
    public static Vector2 WorldToScreenPoint(Component? camera, Vector3 worldPoint)
    {
        _ = camera;
        return new Vector2(worldPoint.X, worldPoint.Y);
    }

    /// <summary>The scale factor of the canvas above a rect (screen pixels per canvas unit); 1 without one.</summary>
    public static float CanvasScale(Transform t) => t.gameObject.GetComponentInParent<Canvas>()?.scaleFactor ?? 1f;

    static void EnsureLaidOut(RectTransform rect)
    {
        if (rect.layoutFrame < 0) UiSystem.Current?.Layout();
    }
}
