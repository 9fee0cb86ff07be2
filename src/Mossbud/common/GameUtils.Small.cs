using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Common;

public static partial class GameUtils
{
    // ---------------------------------------------------------------- screen

    /// <summary>Width / height of the main camera's pixel rectangle, else of the screen the game draws.</summary>
    public static float ScreenRatio
    {
        get
        {
            var cam = Camera.Main;
            if (cam is not null && cam.PixelRect.Height > 0) return cam.PixelRect.Width / cam.PixelRect.Height;
            return Screen.Width / (float)Screen.Height;
        }
    }

    /// <summary>
    /// True for a tablet-shaped screen: width / height above 0.66. The default portrait screen
    /// (1080 by 1920) is a phone, a wider one (1536 by 2048) a tablet.
    /// </summary>
    public static bool IsDeviceTabletAspectRatio => Screen.Width / (float)Screen.Height > 0.66f;

    public static int ScreenWidth => Screen.Width;
    public static int ScreenHeight => Screen.Height;

    /// <summary>The screen's dots per inch, or a guess from its width when the reported value is implausible.</summary>
    public static float ScreenDPI
    {
        get
        {
            float dpi = Screen.Dpi;
            if (dpi >= 25f && dpi <= 1000f) return dpi;
            float fallback = MathF.Min(460f, Screen.Width / 2.65f * 1.15f);
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Invalid screen DPI {0}, returning {1} instead", dpi, fallback));
            return fallback;
        }
    }

    public static float InchesToScreenPoints(float inches)
    {
        float dpi = Screen.Dpi;
        return dpi < 25f || dpi > 1000f ? 10f * inches : dpi * inches;
    }

    /// <summary>Always false: the game does not run on iOS.</summary>
    public static bool IsIOS => false;

    // ---------------------------------------------------------------- vectors and transforms

    public static Vector3 SetV3xyz(Vector3 v, float? x = null, float? y = null, float? z = null) =>
        new(x ?? v.X, y ?? v.Y, z ?? v.Z);

    public static Vector2 SetV2xy(Vector2 v, float? x = null, float? y = null) => new(x ?? v.X, y ?? v.Y);

    /// <summary>Replaces only the given components of the world position.</summary>
    public static void SetWorldPosVals(Transform t, float? x = null, float? y = null, float? z = null) =>
        t.Position = SetV3xyz(t.Position, x, y, z);

    /// <summary>Replaces only the given components of the local position.</summary>
    public static void SetLocalPosVals(Transform t, float? x = null, float? y = null, float? z = null) =>
        t.LocalPosition = SetV3xyz(t.LocalPosition, x, y, z);

    /// <summary>((x mod m) + m) mod m: a positive <paramref name="m"/> gives a result in [0, m).</summary>
    public static float Mod(float x, float m) => ((x % m) + m) % m;

    /// <summary>False when |b| is below the threshold; else true when a and b lie on opposite sides of 0.</summary>
    public static bool IsDiffSign(float a, float b, float thresh)
    {
        if (MathF.Abs(b) < thresh) return false;
        return (a > 0f && b < 0f) || (a < 0f && b > 0f);
    }

    /// <summary>atan2(y, x) in radians, or 0 when both components are tiny next to <paramref name="mag"/>.</summary>
    public static float SafeAtan2(float y, float x, float mag)
    {
        if (50f * MathF.Abs(x) < mag && 50f * MathF.Abs(y) < mag) return 0f;
        return MathF.Atan2(y, x);
    }

    /// <summary>The angle in degrees from the +y axis towards +x, in [0, 360).</summary>
    public static float Angle(float x, float y)
    {
        float a = MathF.Atan2(x, y) * Mathf.Rad2Deg;
        return x < 0f ? a + 360f : a;
    }

    /// <summary>The angle brought into [0, 360).</summary>
    public static float StandardizeAngle(float a)
    {
        if (!float.IsFinite(a)) return a;
        if (a >= 0f && a < 360f) return a;
        float r = Mod(a, 360f);
        return r >= 360f ? 0f : r;
    }

    /// <summary><paramref name="vector"/> pulled back to at most <paramref name="radius"/> from <paramref name="center"/>.</summary>
    public static Vector3 V3RadialClamp(Vector3 vector, Vector3 center, float radius)
    {
        var d = vector - center;
        float len = d.Length();
        if (len <= radius) return vector;
        return center + d / len * radius;
    }

    // ---------------------------------------------------------------- rectangles

    /// <summary>The rectangle spanned by two corners in any order.</summary>
    public static Rect MinMaxRect(Vector2 a, Vector2 b) =>
        Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));

    /// <summary>The rectangle scaled about its centre; a missing <paramref name="scaleY"/> takes <paramref name="scaleX"/>.</summary>
    public static Rect ScaleRect(Rect rect, float scaleX, float scaleY = float.NaN)
    {
        if (float.IsNaN(scaleY)) scaleY = scaleX;
        var c = rect.Center;
        float w = rect.Width * scaleX, h = rect.Height * scaleY;
        return new Rect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
    }

    /// <summary>The rectangle spanned by <paramref name="rect"/>'s min and max corners carried into world space by <paramref name="t"/>.</summary>
    public static Rect TransformRect(Transform t, Rect rect)
    {
        var a = t.TransformPoint(new Vector3(rect.XMin, rect.YMin, 0f));
        var b = t.TransformPoint(new Vector3(rect.XMax, rect.YMax, 0f));
        return MinMaxRect(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    /// <summary>The smallest rectangle holding both.</summary>
    public static Rect Union(Rect r1, Rect r2) =>
        Rect.MinMax(MathF.Min(r1.XMin, r2.XMin), MathF.Min(r1.YMin, r2.YMin), MathF.Max(r1.XMax, r2.XMax), MathF.Max(r1.YMax, r2.YMax));

    // ---------------------------------------------------------------- colours

    /// <summary>{hue, saturation, value}, each 0..1.</summary>
    public static float[] GetColorHSV(Color c)
    {
        RGBToHSV(c, out var h, out var s, out var v);
        return new[] { h, s, v };
    }

    public static float GetColorHue(Color c)
    {
        RGBToHSV(c, out var h, out _, out _);
        return h;
    }

    /// <summary>Hue, saturation and lightness, each 0..1, derived from the HSV form.</summary>
    public static void RGBToHSL(Color c, out float h, out float s, out float l)
    {
        RGBToHSV(c, out h, out float sv, out float v);
        l = (2f - sv) * v / 2f;
        if (l <= 0f) s = sv;
        else if (l >= 1f) s = 0f;
        else s = v * sv / (l < 0.5f ? 2f * l : 2f - 2f * l);
    }

    /// <summary>Hue (0..1, 0 for greys), saturation and value of an RGB colour.</summary>
    public static void RGBToHSV(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        float min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float delta = max - min;
        v = max;
        s = max > 0f ? delta / max : 0f;
        if (delta <= 0f) { h = 0f; return; }
        float sector;
        if (max == c.R) sector = (c.G - c.B) / delta;
        else if (max == c.G) sector = 2f + (c.B - c.R) / delta;
        else sector = 4f + (c.R - c.G) / delta;
        h = sector / 6f;
        if (h < 0f) h += 1f;
    }

    // ---------------------------------------------------------------- sound

    public const float MinAudioPitch = 0.3f;
    public const float MaxAudioPitch = 3f;

    /// <summary>A pitch brought into the range the slime's sounds may play at (0.3 to 3).</summary>
    public static float ClampAudioPitch(float pitch) => Math.Clamp(pitch, MinAudioPitch, MaxAudioPitch);

    // ---------------------------------------------------------------- lists and values

    /// <summary>Removes the last entry when there is one.</summary>
    public static void RemoveLast<T>(List<T> l)
    {
        if (l.Count > 0) l.RemoveAt(l.Count - 1);
    }

    /// <summary>The entry at count / 2; none for a missing or empty list.</summary>
    public static T? GetMid<T>(IReadOnlyList<T>? list) => list is null || list.Count == 0 ? default : list[list.Count / 2];

    /// <summary>Sets <paramref name="o"/> to <paramref name="def"/> when it equals <paramref name="cond"/>.</summary>
    public static void DefIf<T>(ref T o, T cond, T def)
    {
        if (EqualityComparer<T>.Default.Equals(o, cond)) o = def;
    }

    public static bool InArray<T>(T t, params T[] items) => Array.IndexOf(items, t) >= 0;

    public static void LogIf(bool condition, string message)
    {
        if (condition) Log.Info(message);
    }

    // ---------------------------------------------------------------- development shortcuts

    /// <summary>
    /// The developer panel's skip button is held (the panel sets it; a new world clears it). Screens
    /// that test <see cref="isEditorLeftShift"/> skip or shorten their waits while it holds.
    /// </summary>
    public static bool SkipHeld { get; set; }

    static bool SkipPressed => SkipHeld;

    /// <summary>The developer skip button held (the game never runs inside an editor, so the key itself reads false).</summary>
    public static bool isEditorLeftShift => SkipPressed;

    public static bool isEditorLeftShiftDown => SkipPressed;

    public static bool isEditorLeftControl => false;

    public static bool isEditorKey(KeyCode key) => false;

    public static bool isEditorKeyDown(KeyCode key) => false;

    public static void SetCurrentSceneDirty() { }

    /// <summary>Always true; the developer panel's log capture tests it and stays off.</summary>
    public static bool True => true;
}
