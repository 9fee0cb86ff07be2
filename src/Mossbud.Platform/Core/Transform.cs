/*
 * Keeps an object's pose as local values and works out world values on each read by walking up the
 * parent chain; nothing is cached, so a change to an ancestor shows at once. World setters convert
 * into the parent's space and then go through the local setters, which end in OnChanged. The tree
 * is held twice, as a parent link and a children list, and both must change together. SetParent
 * goes through World.Reparent, which guards against cycles and updates scene, roots and activation
 * around SetParentRaw.
 */
using System.Numerics;

namespace Mossbud.Platform;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent, and its place among its siblings.
/// Matrices use the row-vector convention of System.Numerics: world = local * parent.
/// </summary>
public class Transform : EngineObject
{
    internal Transform? parent;
    internal readonly List<Transform> children = new();
    /// <summary>
    /// Writing these three fields directly skips OnChanged, so code that does so calls it once
    /// itself when done.
    /// </summary>
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    /// <summary>
    /// Null until Attach runs; Name and the sibling methods for roots depend on it.
    /// </summary>
    public GameObject gameObject { get; private set; } = null!;

    internal void Attach(GameObject go) => gameObject = go;

    public override string Name { get => gameObject.Name; set => gameObject.Name = value; }
    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    public Transform GetChild(int index) => children[index];

    public Transform Root { get { var t = this; while (t.parent is not null) t = t.parent; return t; } }

    /// <summary>Raised (through <see cref="OnChanged"/>) whenever a local value changes.</summary>
    protected virtual void OnChanged() { }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; OnChanged(); } }
    /// <summary>
    /// Normalised so that repeated products, as in Rotate, don't drift away from unit length.
    /// </summary>
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); OnChanged(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; OnChanged(); } }

    public Vector3 LocalEulerAngles { get => Rotations.ToEuler(localRotation); set => LocalRotation = Rotations.Euler(value); }

    /// <summary>
    /// With row vectors the leftmost factor applies first. For scale 2 and position (5,0,0), the
    /// point (1,0,0) becomes (2,0,0), then (7,0,0); translating first would give 12.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorldMatrix => parent is null ? LocalMatrix : LocalMatrix * parent.LocalToWorldMatrix;

    /// <summary>
    /// A zero scale on this node or an ancestor leaves no inverse, and identity is returned: points
    /// then pass through unconverted.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => parent is null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorldMatrix);
        set => LocalPosition = parent is null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        // The right-hand quaternion applies first, so the local turn comes before the parent's.
        get => parent is null ? localRotation : parent.Rotation * localRotation;
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Rotations.ToEuler(Rotation); set => Rotation = Rotations.Euler(value); }

    /// <summary>The product of the scales from the root down to this node (ignoring skew).</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    /// <summary>
    /// TransformNormal drops the translation but keeps scale, whereas TransformDirection only
    /// rotates and preserves length.
    /// </summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r) { localPosition = p; localRotation = Quaternion.Normalize(r); OnChanged(); }

    /// <summary>
    /// LocalPosition is in the parent's space, so a world delta goes through the parent's inverse,
    /// while a local one is only turned by this node's rotation, unscaled.
    /// </summary>
    public void Translate(Vector3 delta, bool world = false) =>
        LocalPosition += world ? (parent is null ? delta : Vector3.TransformNormal(delta, parent.WorldToLocalMatrix)) : Vector3.Transform(delta, localRotation);

    /// <summary>Rotates by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Rotations.Euler(eulerDegrees);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var fwd = worldTarget - Position;
        // A target at this position gives no direction, so the rotation stays as it was.
        if (fwd.LengthSquared() < 1e-12f) return;
        fwd = Vector3.Normalize(fwd);
        var right = Vector3.Cross(worldUp, fwd);
        // The cross product vanishes when looking along worldUp. Looking straight up with worldUp
        // Y, right becomes X and up becomes (0,0,-1).
        if (right.LengthSquared() < 1e-12f) right = Vector3.UnitX;
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(fwd, right);
        // The rows are where the X, Y and Z axes land, so Forward afterwards equals fwd.
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, fwd.X, fwd.Y, fwd.Z, 0, 0, 0, 0, 1);
        Rotation = Quaternion.CreateFromRotationMatrix(m);
    }

    // ---- hierarchy ----

    public void SetParent(Transform? newParent, bool worldPositionStays = true) =>
        World.Current.Reparent(this, newParent, worldPositionStays);

    /// <summary>
    /// Only relinks the two nodes: cycle checks, scene roots and activation are left to the caller.
    /// Local values stay, so the world pose may shift. A negative or too large index appends.
    /// </summary>
    internal void SetParentRaw(Transform? newParent, int index = -1)
    {
        parent?.children.Remove(this);
        parent = newParent;
        if (newParent is not null)
        {
            if (index < 0 || index > newParent.children.Count) newParent.children.Add(this);
            else newParent.children.Insert(index, this);
        }
        OnChanged();
    }

    public int GetSiblingIndex() => parent is null ? (gameObject.scene?.roots.IndexOf(gameObject) ?? 0) : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        // Null for a root, whose order lives in the scene's roots list instead.
        var list = parent?.children;
        if (list is null)
        {
            var roots = gameObject.scene?.roots;
            if (roots is null) return;
            roots.Remove(gameObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
            return;
        }
        list.Remove(this);
        // Clamped after the removal, when the list is one shorter: of A, B, C, moving A to 5
        // clamps to 2 and gives B, C, A.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        OnChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// True for the node itself too, which is how World.Reparent also refuses to parent a node to
    /// itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent) if (t == other) return true;
        return false;
    }

    /// <summary>Finds a direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Each path part searches one level deeper, and the first sibling of that name wins,
            // with no return to later ones.
            foreach (var c in t.children) if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Copies the local values of another transform (used by cloning).</summary>
    public virtual void CopyFrom(Transform other)
    {
        // Parent and children are not copied. Cloning calls this before the new GameObject exists,
        // so an OnChanged override can't count on gameObject here.
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        OnChanged();
    }

    internal void MoveHierarchyTo(Transform replacement)
    {
        replacement.parent = parent;
        // Takes over the same slot, so sibling order is kept. Pose values aren't carried over and
        // OnChanged isn't raised.
        if (parent is not null) parent.children[parent.children.IndexOf(this)] = replacement;
        foreach (var c in children) { c.parent = replacement; replacement.children.Add(c); }
        children.Clear();
        parent = null;
    }

    public override string ToString() => $"{Name} (Transform)";
}
