using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Common;

/// <summary>A demanded child that is not there.</summary>
public sealed class MissingChildException(string message) : Exception(message);

public static partial class GameUtils
{
    public const string DESTROYED_NAME_SUFFIX = "!Old";

    static Transform? canvas;
    static Dictionary<string, Transform>? canvasItems;

    // ---------------------------------------------------------------- descendant search

    /// <summary>
    /// Depth-first, pre-order search of <paramref name="t"/>'s subtree (itself first) for a name. A
    /// miss throws when <paramref name="failIfMissing"/> is set, and is otherwise logged (see
    /// <see cref="LookupMisses"/>); a search that may miss by design uses <see cref="ProbeDeepChild(Transform, string)"/>.
    /// </summary>
    public static Transform? FindDeepChild(Transform t, string name, bool failIfMissing = false)
    {
        var result = ProbeDeepChild(t, name);
        if (result is null)
        {
            if (failIfMissing) throw new MissingChildException($"Missing child '{name}' in '{t.Name}'");
            LookupMisses.Report(name, t);
        }
        return result;
    }

    /// <summary>The search of <see cref="FindDeepChild(Transform, string, bool)"/> for a node that may be absent: a miss is no fault and is not logged.</summary>
    public static Transform? ProbeDeepChild(Transform t, string name)
    {
        if (t.Name == name) return t;
        if (name.Length == 0) return null;
        return Search(t, name);

        static Transform? Search(Transform node, string name)
        {
            if (node.Name == name) return node;
            var children = node.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var r = Search(children[i], name);
                if (r is not null) return r;
            }
            return null;
        }
    }

    public static GameObject? FindDeepChild(GameObject o, string name, bool failIfMissing = false) =>
        FindDeepChild(o.transform, name, failIfMissing)?.gameObject;

    public static GameObject? ProbeDeepChild(GameObject o, string name) => ProbeDeepChild(o.transform, name)?.gameObject;

    public static Transform? DeepChild(Transform t, string name, bool failIfMissing = false) => FindDeepChild(t, name, failIfMissing);

    public static GameObject? DeepChild(GameObject o, string name, bool failIfMissing = false) => FindDeepChild(o, name, failIfMissing);

    /// <summary>The component of type <typeparamref name="T"/> on the descendant with that name.</summary>
    public static T? DeepChild<T>(Transform t, string name, bool failIfMissing = false) where T : class
    {
        var node = FindDeepChild(t, name, failIfMissing);
        var c = node?.gameObject.GetComponent<T>();
        if (c is null && node is not null)
        {
            if (failIfMissing) throw new MissingChildException($"Missing child '{name}' in '{t.Name}'");
            LookupMisses.Report(name, t, typeof(T).Name);
        }
        return c;
    }

    /// <summary>The component of type <typeparamref name="T"/> on the descendant with that name, when both may be absent (nothing is logged).</summary>
    public static T? ProbeDeepChild<T>(Transform t, string name) where T : class => ProbeDeepChild(t, name)?.gameObject.GetComponent<T>();

    public static T? DeepChild<T>(GameObject o, string name, bool failIfMissing = false) where T : class =>
        DeepChild<T>(o.transform, name, failIfMissing);

    // ---------------------------------------------------------------- collecting searches

    public static List<Transform> FindDeepChildren(Transform t, string name)
    {
        var list = new List<Transform>();
        if (name.Length == 0) return list;
        Walk(t, n => { if (n.Name == name) list.Add(n); });
        return list;
    }

    public static List<T> FindDeepChildren<T>(Transform t) where T : class
    {
        var list = new List<T>();
        Walk(t, n => { var c = n.gameObject.GetComponent<T>(); if (c is not null) list.Add(c); });
        return list;
    }

    public static List<T> DeepChildren<T>(Transform t) where T : class => FindDeepChildren<T>(t);

    public static Transform? FindDeepChildWithTag(Transform t, string tag)
    {
        if (tag.Length == 0) return null;
        if (t.gameObject.Tag == tag) return t;
        foreach (var c in t.Children)
        {
            var r = FindDeepChildWithTag(c, tag);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>Every node of the subtree with the tag; "*" matches every node.</summary>
    public static List<Transform> FindDeepChildrenWithTag(Transform t, string tag)
    {
        var list = new List<Transform>();
        if (tag.Length == 0) return list;
        Walk(t, n => { if (tag == "*" || n.gameObject.Tag == tag) list.Add(n); });
        return list;
    }

    static void Walk(Transform t, Action<Transform> visit)
    {
        visit(t);
        foreach (var c in t.Children) Walk(c, visit);
    }

    // ---------------------------------------------------------------- other searches

    /// <summary>The direct child with the name; a miss is logged (see <see cref="LookupMisses"/>).</summary>
    public static Transform? FindChildByName(Transform t, string name)
    {
        var c = ProbeChildByName(t, name);
        if (c is null) LookupMisses.Report(name, t);
        return c;
    }

    /// <summary>The direct child with the name, when it may be absent (nothing is logged).</summary>
    public static Transform? ProbeChildByName(Transform t, string name)
    {
        foreach (var c in t.Children) if (c.Name == name) return c;
        return null;
    }

    public static Transform? FindParent(Transform t, string name)
    {
        for (var x = t; x is not null; x = x.Parent) if (x.Name == name) return x;
        return null;
    }

    public static T? FindParentComponent<T>(Transform t, bool includeSource) where T : class
    {
        for (var x = includeSource ? t : t.Parent; x is not null; x = x.Parent)
        {
            var c = x.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The names from the root down to <paramref name="t"/>, joined by "&gt;".</summary>
    public static string GetTransformPathName(Transform t)
    {
        var names = new List<string>();
        for (var x = t; x is not null; x = x.Parent) names.Add(x.Name);
        names.Reverse();
        return string.Join(">", names);
    }

    /// <summary>
    /// The first root object with the name: the active scene's first, then the other loaded scenes'
    /// in load order. The scenes are loaded additively (the loader stays the active scene), so a
    /// lookup of the active scene alone would miss the main scene's objects.
    /// </summary>
    public static GameObject? FindRootObject(string name)
    {
        foreach (var o in FindRootObjects(name)) return o;
        return null;
    }

    /// <summary>Lazily lists the root objects with the name, in the order of <see cref="FindRootObject"/>; the root lists are read when enumeration starts.</summary>
    public static IEnumerable<GameObject> FindRootObjects(string name)
    {
        var active = SceneManager.GetActiveScene();
        foreach (var o in active.GetRootGameObjects())
            if (o.Name == name) yield return o;
        foreach (var scene in SceneManager.LoadedScenes)
        {
            if (scene == active) continue;
            foreach (var o in scene.GetRootGameObjects())
                if (o.Name == name) yield return o;
        }
    }

    /// <summary>The text before the first "(", trimmed: "Star (Clone)" gives "Star".</summary>
    public static string CleanObjName(string name)
    {
        var i = name.IndexOf('(');
        return (i >= 0 ? name[..i] : name).Trim();
    }

    // ---------------------------------------------------------------- common canvas

    /// <summary>Remembers the active object named "Canvas" of the loaded scenes.</summary>
    public static void FindInCanvasInit()
    {
        canvas = null;
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.GetRootGameObjects())
            {
                var found = FindActive(root.transform, "Canvas");
                if (found is not null) { canvas = found; return; }
            }

        static Transform? FindActive(Transform t, string name)
        {
            if (!t.gameObject.ActiveInHierarchy) return null;
            if (t.Name == name) return t;
            foreach (var c in t.Children)
            {
                var r = FindActive(c, name);
                if (r is not null) return r;
            }
            return null;
        }
    }

    public static Transform? FindInCanvas(string name) =>
        canvas is null ? null : FindDeepChild(canvas, name);

    public static GameObject FindInCanvasGO(string name) => FindInCanvas(name)!.gameObject;

    public static Transform? GetCanvas() => canvas;

    public static void FindInCanvasFinalize() => canvasItems = null;

    public static void InitCanvasItems(Transform t)
    {
        canvasItems ??= new Dictionary<string, Transform>(StringComparer.Ordinal);
        canvasItems.TryAdd(t.Name, t);
        foreach (var c in t.Children) InitCanvasItems(c);
    }

    /// <summary>The product of the local scales from <paramref name="t"/> up to, not including, the canvas.</summary>
    public static Vector3 LossyScaleInCanvas(Transform t)
    {
        var s = Vector3.One;
        for (var x = t; x is not null && x != canvas; x = x.Parent) s *= x.LocalScale;
        return s;
    }

    // ---------------------------------------------------------------- destruction marking

    /// <summary>Renames the object with "!Old" so later lookups this frame skip it, then destroys it.</summary>
    public static void SafeDestroy(GameObject? obj)
    {
        if (obj.IsNullOrDestroyed()) return;
        obj!.Name += DESTROYED_NAME_SUFFIX;
        EngineObject.Destroy(obj);
    }

    public static bool IsDestroyed(GameObject? obj) =>
        obj.IsNullOrDestroyed() || obj!.Name.EndsWith(DESTROYED_NAME_SUFFIX, StringComparison.Ordinal);
}
