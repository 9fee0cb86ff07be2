using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>
/// The instanced batches of one decoration kind. When its variants differ only in colour they share
/// one batch: every copy carries its variant's colour, and the copies lie in the variants' drawing
/// order (the last variant first, as their render queues have them), each variant's in the order
/// they were placed. Otherwise each variant has a batch of its own. A shared batch follows later
/// changes to the variants' materials, and splits into one batch per variant when they stop
/// differing only in colour.
/// </summary>
sealed class DecoBatchSet
{
    readonly Material[] variants;
    readonly Material?[]? second;
    readonly Mesh mesh;
    readonly Transform? parent;
    readonly string name;
    readonly List<GameObject> objects;
    readonly int[] versions;
    InstancedMeshRenderer[] batches;
    /// <summary>Copies per variant, while the batch is shared.</summary>
    readonly int[] perVariant;
    /// <summary>The copies of a shared batch, to move their slots when one is put in before them.</summary>
    readonly List<ChildSlime> copies = new();

    public bool Shared { get; private set; }

    /// <param name="objects">Where the batches' objects are listed (the slime destroys them with its decorations).</param>
    public DecoBatchSet(Mesh mesh, Material[] variants, Material?[]? second, bool share, Transform? parent, string name, int capacity, List<GameObject> objects)
    {
        this.mesh = mesh;
        this.variants = variants;
        this.second = second;
        this.parent = parent;
        this.name = name;
        this.objects = objects;
        versions = Array.ConvertAll(variants, m => m.Version);
        perVariant = new int[variants.Length];
        Shared = share && CanShare(variants, second);
        if (Shared)
        {
            var r = NewBatch(name + "_0", new[] { SharedMaterial(null) }, capacity);
            r.UseColors();
            batches = new[] { r };
        }
        else
        {
            batches = new InstancedMeshRenderer[variants.Length];
            for (int b = 0; b < variants.Length; b++) batches[b] = NewBatch(name + "_" + b, VariantMaterials(b), capacity);
        }
    }

    /// <summary>Whether the variants can share one batch: no second materials, and all alike but for colour.</summary>
    public static bool CanShare(Material[] variants, Material?[]? second)
    {
        if (variants.Length < 2 || second is not null && second.Any(m => m is not null)) return false;
        for (int k = 1; k < variants.Length; k++)
            if (!variants[k].DrawsAlikeButColor(variants[0])) return false;
        return true;
    }

    public IReadOnlyList<InstancedMeshRenderer> Batches => batches;

    /// <summary>Reserves the slot of a new copy of <paramref name="variant"/>; <see cref="Placed"/> hands the copy over.</summary>
    public (InstancedMeshRenderer batch, int slot) Place(int variant)
    {
        if (!Shared)
        {
            var own = batches[variant];
            own.SetCapacity(own.Count + 1);
            return (own, own.Count++);
        }
        var r = batches[0];
        int at = perVariant[variant];
        for (int v = variant + 1; v < perVariant.Length; v++) at += perVariant[v];
        r.SetCapacity(r.Count + 1);
        int after = r.Count - at;
        Array.Copy(r.Instances, at, r.Instances, at + 1, after);
        Array.Copy(r.Colors!, at, r.Colors!, at + 1, after);
        foreach (var c in copies) if (c.slot >= at) c.slot++;
        r.Colors![at] = Tint(variants[variant]);
        perVariant[variant]++;
        r.Count++;
        return (r, at);
    }

    public void Placed(ChildSlime copy)
    {
        if (Shared) copies.Add(copy);
    }

    /// <summary>Follows changes to the variants' materials (a recolour, say).</summary>
    public void Refresh()
    {
        bool changed = false;
        for (int k = 0; k < variants.Length; k++)
            if (variants[k].Version != versions[k]) { versions[k] = variants[k].Version; changed = true; }
        if (!changed || !Shared) return;
        if (!CanShare(variants, second))
        {
            Split();
            return;
        }
        var r = batches[0];
        SharedMaterial(r.SharedMaterials[0]);
        int at = 0;
        for (int v = variants.Length - 1; v >= 0; v--)
        {
            r.Colors.AsSpan(at, perVariant[v]).Fill(Tint(variants[v]));
            at += perVariant[v];
        }
    }

    /// <summary>One batch per variant again, each copy moved to its variant's batch in the order it had.</summary>
    void Split()
    {
        var shared = batches[0];
        var own = new InstancedMeshRenderer[variants.Length];
        for (int b = 0; b < variants.Length; b++) own[b] = NewBatch(name + "_" + b, VariantMaterials(b), Math.Max(1, perVariant[b]));
        var variantAt = new int[shared.Count];
        for (int v = variants.Length - 1, at = 0; v >= 0; at += perVariant[v], v--)
            variantAt.AsSpan(at, perVariant[v]).Fill(v);
        foreach (var c in copies)
        {
            var to = own[variantAt[c.slot]];
            to.Instances[to.Count] = shared.Instances[c.slot];
            c.batch = to;
            c.slot = to.Count++;
        }
        copies.Clear();
        objects.Remove(shared.gameObject);
        EngineObject.Destroy(shared.gameObject);
        batches = own;
        Shared = false;
    }

    /// <summary>The shared batch's material: the first variant's, white in red, green and blue.</summary>
    Material SharedMaterial(Material? into)
    {
        var m = into ?? new Material(variants[0]);
        m.CopyPropertiesFrom(variants[0]);
        m.Name = variants[0].Name;
        var c = variants[0].Color;
        m.Color = new Color(1f, 1f, 1f, c.A);
        return m;
    }

    static Color Tint(Material m)
    {
        var c = m.Color;
        return new Color(c.R, c.G, c.B, 1f);
    }

    Material[] VariantMaterials(int b) =>
        second is not null && second[b] is { } m2 ? new[] { variants[b], m2 } : new[] { variants[b] };

    InstancedMeshRenderer NewBatch(string objectName, Material[] materials, int capacity)
    {
        var obj = new GameObject(objectName);
        if (parent is not null) obj.transform.SetParent(parent, false);
        var r = obj.AddComponent<InstancedMeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials = materials;
        r.SetCapacity(Math.Max(1, capacity));
        r.Count = 0;
        objects.Add(obj);
        return r;
    }
}
