using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Common;

public static partial class GameUtils
{
    /// <summary>True when a UI ray cast at the point's screen position (main camera) hits an element.</summary>
    public static bool IsWorldVectorOverGUI(Vector3 v)
    {
        var ui = UiSystem.Current;
        var cam = Camera.Main;
        if (ui is null || cam is null) return false;
        var s = cam.WorldToScreenPoint(v);
        return ui.IsOverUi(new Vector2(s.X, s.Y));
    }

    /// <summary>Places a UI rectangle's anchors at a world point as the camera sees it.</summary>
    public static void PositionRectTransform(RectTransform rt, Vector3 worldPos, Camera cam)
    {
        var v = cam.WorldToViewportPoint(worldPos);
        var r = cam.Rect;
        var c = r.Center;
        var a = new Vector2((v.X - c.X) * r.Width + c.X, (v.Y - c.Y) * r.Height + c.Y);
        rt.AnchorMin = a;
        rt.AnchorMax = a;
    }

    /// <summary>Shows or hides a UI group: alpha 1 or 0, and pointer hits and interactivity with it.</summary>
    public static void Enable(CanvasGroup c, bool isEnabled)
    {
        c.alpha = isEnabled ? 1f : 0f;
        c.blocksRaycasts = isEnabled;
        c.interactable = isEnabled;
    }

    /// <summary>Only the alpha of <see cref="Enable"/>.</summary>
    public static void EnableAlpha(CanvasGroup c, bool isEnabled) => c.alpha = isEnabled ? 1f : 0f;

    /// <summary><see cref="Enable"/> of <paramref name="c"/> as <paramref name="src"/> takes pointer hits.</summary>
    public static void EnableBy(CanvasGroup c, CanvasGroup src) => Enable(c, src.blocksRaycasts);

    public static void TriggerPointerEnterDownUpEvents(GameObject go)
    {
        var data = FreshPointer(go);
        ExecuteEvents.Execute(go, data, ExecuteEvents.pointerEnterHandler);
        ExecuteEvents.Execute(go, data, ExecuteEvents.pointerDownHandler);
        ExecuteEvents.Execute(go, data, ExecuteEvents.pointerUpHandler);
    }

    public static void TriggerPointerUpEvent(GameObject go) =>
        ExecuteEvents.Execute(go, FreshPointer(go), ExecuteEvents.pointerUpHandler);

    public static void TriggerPointerDownEvent(GameObject go) =>
        ExecuteEvents.Execute(go, FreshPointer(go), ExecuteEvents.pointerDownHandler);

    static PointerEventData FreshPointer(GameObject go) => new()
    {
        pointerCurrentRaycast = go,
        pointerPressRaycast = go,
        pointerPress = go,
    };
}

public static partial class ExtensionMethods
{
    /// <summary>Keeps the image's red, green and blue and sets its alpha.</summary>
    public static void SetAlpha(this Graphic image, float alpha) => image.color = image.color.WithAlpha(alpha);

    /// <summary>Keeps the sprite's red, green and blue and sets its alpha.</summary>
    public static void SetAlpha(this SpriteRenderer sprite, float alpha) => sprite.Color = sprite.Color.WithAlpha(alpha);
}
