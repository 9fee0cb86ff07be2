/*
 * Adds shorthand calls to components, lists and sequences. The logging methods build their text
 * through Line and, except for the one that throws, return the component with its own type so that
 * calls can be chained. The searches walk the hierarchy depth first through FindFirst, which stops
 * at a match, or FindAll, which collects them; the typed searches then ask each named object for a
 * component.
 */
using System.Globalization;
using Mossbud.Platform;

namespace Kestovar.SDK.Extensions;

/// <summary>Log lines that name the component and its object: "Type::message [object]".</summary>
public static class ComponentLoggingExtensions
{
    /// <summary>
    /// Without arguments the text is used as it stands, so braces in it do no harm; with arguments,
    /// literal braces must be doubled or Format throws. The name is that of the runtime type, not
    /// of T: a DemoSpin on "Star" logging "hp {0}" with 1.5 gives "DemoSpin::hp 1.5 [Star]".
    /// </summary>
    internal static string Line(Component component, string format, object?[] args)
    {
        var message = args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
        return component.GetType().Name + "::" + message + " [" + component.gameObject.Name + "]";
    }

    public static T LogMessage<T>(this T component, string format, params object?[] args) where T : Component
    {
        Log.Info(Line(component, format, args));
        return component;
    }

    public static T LogWarning<T>(this T component, string format, params object?[] args) where T : Component
    {
        Log.Warning(Line(component, format, args));
        return component;
    }

    public static T LogError<T>(this T component, string format, params object?[] args) where T : Component
    {
        Log.Error(Line(component, format, args));
        return component;
    }

    public static T LogWakingUp<T>(this T c) where T : Component => c.LogMessage("WakingUp");
    public static T LogStarting<T>(this T c) where T : Component => c.LogMessage("Starting");
    public static T LogEnabling<T>(this T c) where T : Component => c.LogMessage("Enabling");
    public static T LogInitializing<T>(this T c) where T : Component => c.LogMessage("Initializing");
    public static T LogDisabling<T>(this T c) where T : Component => c.LogMessage("Disabling");
    public static T LogDestroying<T>(this T c) where T : Component => c.LogMessage("Destroying");

    /// <summary>Has no effect.</summary>
    public static void Assert(this Component component, bool condition, string message) { }

    /// <summary>Writes the line as an error, then raises a null-reference error with the message alone.</summary>
    public static void LogNullException(this Component component, string format, params object?[] args)
    {
        Log.Error(Line(component, format, args));
        // The compiler is not told that this method never returns, so a caller that must yield a
        // value still needs its own return or throw after the call.
        throw new NullReferenceException(args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args));
    }
}

/// <summary>Searches of a component's descendants; the component's own object never matches.</summary>
public static class ComponentFindExtensions
{
    public static Transform? FindNamedTransform(this Component source, params string[] names) =>
        FindFirst(source.transform, t => names.Contains(t.Name));

    public static IReadOnlyList<Transform> FindNamedTransforms(this Component source, params string[] names) =>
        FindAll(source.transform, t => names.Contains(t.Name));

    public static Transform? FindTaggedTransform(this Component source, params string[] tags) =>
        FindFirst(source.transform, t => tags.Contains(t.gameObject.Tag));

    public static IReadOnlyList<Transform> FindTaggedTransforms(this Component source, params string[] tags) =>
        FindAll(source.transform, t => tags.Contains(t.gameObject.Tag));

    /// <summary>
    /// Passes over objects that have the name but lack the component, so a later namesake can still
    /// answer.
    /// </summary>
    public static T? FindChild<T>(this Component source, params string[] names) where T : class
    {
        foreach (var t in source.FindNamedTransforms(names))
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public static IReadOnlyList<T> FindChildren<T>(this Component source, params string[] names) where T : class =>
        source.FindChildren<T>((IEnumerable<string>)names);

    /// <summary>
    /// Results follow the hierarchy, not the order of the names, with at most one component per
    /// object. No match gives an empty list.
    /// </summary>
    public static IReadOnlyList<T> FindChildren<T>(this Component source, IEnumerable<string> names) where T : class
    {
        var list = new List<T>();
        foreach (var t in source.FindNamedTransforms(names.ToArray()))
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) list.Add(c);
        }
        return list;
    }

    public static Transform? FindRectTransform(this Component source, string name) => source.FindChild<Transform>(name);

    /// <summary>
    /// Tests a child, then its whole subtree, before the next sibling, so a deep match under the
    /// first child beats a direct second child.
    /// </summary>
    static Transform? FindFirst(Transform node, Func<Transform, bool> match)
    {
        foreach (var c in node.Children)
        {
            if (match(c)) return c;
            var r = FindFirst(c, match);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>
    /// Visits in the same order as FindFirst and also searches below a match. The list is complete
    /// before it is returned, so callers may alter the hierarchy while looping over it.
    /// </summary>
    static IReadOnlyList<Transform> FindAll(Transform node, Func<Transform, bool> match)
    {
        var list = new List<Transform>();
        Walk(node);
        return list;

        void Walk(Transform t)
        {
            foreach (var c in t.Children)
            {
                if (match(c)) list.Add(c);
                Walk(c);
            }
        }
    }
}

public static class ListExtensions
{
    public static List<T> AddIfMissing<T>(this List<T> list, T entry)
    {
        if (!list.Contains(entry)) list.Add(entry);
        return list;
    }
}

public static class ArrayActionExtensions
{
    /// <summary>
    /// Runs at once over the live sequence, so an action that adds to a List being walked makes the
    /// loop throw.
    /// </summary>
    public static void ForEach<T>(this IEnumerable<T> sequence, Action<T> action)
    {
        foreach (var x in sequence) action(x);
    }
}
