using System.Numerics;

namespace Mossbud.Platform;

/// <summary>
/// Marks a solid image (no sprite, a fill of its colour) that a screen lays over the whole screen on a
/// screen-space overlay canvas. While it is shown opaque over every pixel (its colour and every canvas
/// group above it at full alpha, its rect over the whole screen), nothing an on-screen camera draws can
/// be seen, so the world pass skips those cameras; cameras that draw into textures still draw.
/// </summary>
public sealed class CoversScreen : Component
{
    internal static readonly List<CoversScreen> enabled = new();
    static CoversScreen() => World.Created += _ => enabled.Clear();

    readonly Vector3[] corners = new Vector3[4];

    protected override void OnEnable() => enabled.Add(this);
    protected override void OnDisable() => enabled.Remove(this);

    /// <summary>True while some marked image hides everything below the UI of a screen <paramref name="width"/> by <paramref name="height"/>.</summary>
    public static bool AnyCovers(float width, float height)
    {
        for (int i = 0; i < enabled.Count; i++)
            if (enabled[i].Covers(width, height)) return true;
        return false;
    }

    bool Covers(float width, float height)
    {
        if (GetComponent<UiImage>() is not { } image || !image.IsActiveAndEnabled || image.sprite is not null || image.color.A < 1f) return false;
        Canvas? canvas = null;
        for (var t = transform; t is not null; t = t.Parent)
        {
            var o = t.gameObject;
            if (o.GetComponent<CanvasGroup>() is { } group && group.alpha < 1f) return false;
            if (o.GetComponent<Canvas>() is { } c) canvas = c;
        }
        if (canvas is null || canvas.renderMode != RenderMode.ScreenSpaceOverlay || canvas.drawnExternally) return false;
        image.rectTransform.GetWorldCorners(corners);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in corners)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        return minX <= 0.5f && minY <= 0.5f && maxX >= width - 0.5f && maxY >= height - 0.5f;
    }
}
