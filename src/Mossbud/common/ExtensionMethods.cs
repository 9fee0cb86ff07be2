using Mossbud.Platform;

namespace Mossbud.Common;

/// <summary>Extension members used across the game.</summary>
public static partial class ExtensionMethods
{
    /// <summary>Every node of the subtree (itself included) with the name, pre-order; inactive subtrees skipped unless asked.</summary>
    public static Transform[] FindChildrenWithName(this Transform transform, string name, bool includeInactive = true)
    {
        var list = new List<Transform>();
        foreach (var t in transform.gameObject.GetComponentsInChildren<Transform>(includeInactive))
            if (t.Name == name) list.Add(t);
        return list.ToArray();
    }
}
