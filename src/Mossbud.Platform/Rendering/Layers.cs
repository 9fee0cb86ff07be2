namespace Mossbud.Platform;

/// <summary>
/// The 32 object layers by name (<see cref="GameObject.Layer"/> is the number). Cameras draw the
/// layers in their culling mask, 2D queries test the layers in theirs (bit n = layer n).
/// </summary>
public static class LayerMask
{
    static readonly string[] names = new string[32];

    static LayerMask()
    {
        Reset();
        World.Created += _ => Reset();
    }

    /// <summary>The built-in names; the game adds its own with <see cref="SetLayerName"/>.</summary>
    public static void Reset()
    {
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer));
        names[layer] = name ?? "";
    }

    /// <summary>The layer number of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => (uint)layer < 32 ? names[layer] : "";

    /// <summary>A mask with the bits of the named layers; unknown names are left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public const int Everything = -1;

    /// <summary>Every layer but "Ignore Raycast" (the default of 2D queries).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public static bool Contains(int mask, int layer) => (uint)layer < 32 && (mask & (1 << layer)) != 0;
}
