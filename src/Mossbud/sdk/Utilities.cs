using System.Collections;
using System.Globalization;
using System.Numerics;
using Mossbud.Common;
using Mossbud.Platform;

namespace Kestovar.SDK.Utilities;

/// <summary>Descendant searches by name and delayed actions.</summary>
public static class EntityUtils
{
    /// <summary>Depth first, pre-order, the start included; an empty name finds nothing.</summary>
    public static Transform? GetDeepChild(Transform transform, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (transform.Name == name) return transform;
        foreach (var c in transform.Children)
        {
            var r = GetDeepChild(c, name);
            if (r is not null) return r;
        }
        return null;
    }

    public static GameObject? GetDeepChild(GameObject gameObject, string name) => GetDeepChild(gameObject.transform, name)?.gameObject;

    public static T? GetDeepChild<T>(Transform transform, string name) where T : class =>
        GetDeepChild(transform, name)?.gameObject.GetComponent<T>();

    public static T? GetDeepChild<T>(GameObject gameObject, string name) where T : class =>
        GetDeepChild<T>(gameObject.transform, name);

    /// <summary>
    /// Runs the action after the delay in game time (one frame when it is 0 or less), as a routine of
    /// the owner (dropped when the owner goes away); a reused delayed call, so the ad networks'
    /// retries a minute apart allocate nothing for their wait.
    /// </summary>
    public static T DelayedActionInvoke<T>(T owner, Action action, float delay) where T : Component
    {
        owner.StartDelayed(action, delay);
        return owner;
    }
}

/// <summary>A settable canvas root for lookups by name.</summary>
public static class CanvasUtils
{
    public const string DEFAULT_CANVAS = "Canvas";
    static Transform? _canvas;

    static CanvasUtils() => World.Created += _ => _canvas = null;

    /// <summary>Makes the active object of that name the root of canvas lookups; a missing one keeps the previous root.</summary>
    public static void SetCanvas(string name)
    {
        Log.Info("Initializing CanvasUtils");
        var found = FindActiveObject(name);
        if (found is null)
        {
            Log.Error("CanvasUtils Couldn't find object: " + name);
            return;
        }
        _canvas = found;
    }

    public static void Init()
    {
        if (_canvas is null || _canvas.IsDestroyed) SetCanvas(DEFAULT_CANVAS);
    }

    public static Transform? GetCanvas()
    {
        Init();
        return _canvas;
    }

    public static Transform? FindInCanvas(string name)
    {
        Init();
        return _canvas is null ? null : EntityUtils.GetDeepChild(_canvas, name);
    }

    /// <summary>The object of that name below the canvas root; a missing one raises a null-reference error.</summary>
    public static GameObject FindEntityInCanvas(string name) =>
        FindInCanvas(name)?.gameObject ?? throw new NullReferenceException($"No object '{name}' in the canvas");

    /// <summary>The product of the local scales from the transform up to, not including, the canvas root.</summary>
    public static Vector3 LossyScaleInCanvas(Transform transform)
    {
        var s = Vector3.One;
        for (var t = transform; t is not null && t != _canvas; t = t.Parent) s *= t.LocalScale;
        return s;
    }

    static Transform? FindActiveObject(string name)
    {
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.GetRootGameObjects())
            {
                var r = Find(root.transform);
                if (r is not null) return r;
            }
        return null;

        Transform? Find(Transform t)
        {
            if (!t.gameObject.ActiveInHierarchy) return null;
            if (t.Name == name) return t;
            foreach (var c in t.Children)
            {
                var r = Find(c);
                if (r is not null) return r;
            }
            return null;
        }
    }
}

/// <summary>Top-level objects of the loaded scenes, the active scene's first (see <see cref="GameUtils.FindRootObject"/>).</summary>
public static class SceneUtils
{
    public static GameObject? FindRootObject(string name) => GameUtils.FindRootObject(name);

    public static IEnumerable<GameObject> FindRootObjects(string name) => GameUtils.FindRootObjects(name);
}

/// <summary>Screen measures.</summary>
public static class ScreenUtils
{
    public static Vector2 GetScreenSize() => new(Screen.Width, Screen.Height);
    public static int ScreenWidth() => (int)GetScreenSize().X;
    public static int ScreenHeight() => (int)GetScreenSize().Y;
    public static float GetAspectRatio() => GetScreenSize().X / GetScreenSize().Y;
    public static bool IsDeviceTabletAspectRatio() => GetAspectRatio() > 0.66f;

    /// <summary>The reported density when it is plausible (25 to 1000), else an estimate from the screen width.</summary>
    public static float GetScreenDPI() => GetScreenDPI(Screen.Dpi, Screen.Width);

    internal static float GetScreenDPI(float dpi, int widthPixels)
    {
        if (dpi >= 25f && dpi <= 1000f) return dpi;
        var fallback = MathF.Min(460f, widthPixels / 2.65f * 1.15f);
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Invalid screen DPI {0}, returning {1} instead", dpi, fallback));
        return fallback;
    }
}

/// <summary>
/// Preference dates: the decimal text of a date packed into 64 bits (ticks in bits 61 to 0, the kind
/// in bits 63 and 62: 01 UTC, 1x local, 00 unspecified). Local times are packed as their UTC instant
/// and read back in the game's local zone.
/// </summary>
public static class PrefsUtils
{
    const long KindUtc = 0x4000000000000000;
    const ulong KindLocal = 0x8000000000000000;
    const long TicksMask = 0x3FFFFFFFFFFFFFFF;
    const long TicksCeiling = 0x4000000000000000;

    static TimeZoneInfo Zone => World.HasCurrent ? World.Current.Clock.LocalZone : TimeZoneInfo.Local;

    public static void SetDateTime(string key, DateTime value) => Prefs.SetString(key, ToStringDateTime(value));

    public static DateTime GetDateTime(string key, DateTime defaultValue) =>
        Prefs.HasKey(key) ? ToDateTime(Prefs.GetString(key)) : defaultValue;

    /// <summary>The stored date; a missing key reads as the empty text and fails to parse.</summary>
    public static DateTime GetDateTime(string key) => ToDateTime(Prefs.GetString(key, ""));

    public static string ToStringDateTime(DateTime date)
    {
        long packed;
        switch (date.Kind)
        {
            case DateTimeKind.Utc: packed = date.Ticks | KindUtc; break;
            case DateTimeKind.Local:
                {
                    var offset = Zone.GetUtcOffset(DateTime.SpecifyKind(date, DateTimeKind.Unspecified));
                    var ticks = date.Ticks - offset.Ticks;
                    if (ticks < 0) ticks += TicksCeiling;
                    packed = (long)((ulong)ticks | KindLocal);
                    break;
                }
            default: packed = date.Ticks; break;
        }
        return packed.ToString(CultureInfo.InvariantCulture);
    }

    public static DateTime ToDateTime(string? text)
    {
        text ??= "0";
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var packed))
            throw new FormatException("Unable to Parse date string: " + text);
        var ticks = packed & TicksMask;
        if ((ulong)packed >= KindLocal)
        {
            if (ticks > TicksCeiling - TimeSpan.TicksPerDay) ticks -= TicksCeiling;
            var utc = new DateTime(ticks, DateTimeKind.Utc);
            return DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(utc, Zone), DateTimeKind.Local);
        }
        return new DateTime(ticks, (packed & KindUtc) != 0 ? DateTimeKind.Utc : DateTimeKind.Unspecified);
    }
}

public static class CollectionUtils
{
    public static void ForEach<T>(IEnumerable<T> sequence, Action<T> action)
    {
        foreach (var x in sequence) action(x);
    }
}

public static class ObjectUtils
{
    public static T ThrowIfNull<T>(T? entry) where T : class =>
        entry ?? throw new NullReferenceException("expected entry not to be null: type=" + typeof(T).Name);
}
