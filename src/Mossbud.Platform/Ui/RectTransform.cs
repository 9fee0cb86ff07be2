using System.Numerics;

namespace Mossbud.Platform;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors (fractions of the parent's rect),
/// a pivot, an anchored position (the pivot's offset from the anchor point) and a size delta (the
/// size beyond the anchors' span). Sibling order is draw order: later children draw on top.
/// Local units are canvas units; the canvas's scale turns them into screen pixels.
/// </summary>
public class RectTransform : Transform
{
    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition, sizeDelta = new(100, 100);
    bool syncing;
    Transform? lastParent;
    Vector2 lastLocal;

    // Filled by the layout pass each frame.
    internal Matrix4x4 worldMatrix = Matrix4x4.Identity;
    internal Rect laidRect;
    internal Rect worldBounds;
    internal bool axisAligned = true;
    internal int layoutFrame = -1;

    /// <summary>When true, enclosing layout groups leave this rect alone.</summary>
    public bool ignoreLayout;

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Sync(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Sync(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; Sync(); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; Sync(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; Sync(); } }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            sizeDelta = offsetMax - value;
            anchoredPosition = value + sizeDelta * pivot;
            Sync();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            sizeDelta = value - offsetMin;
            anchoredPosition = offsetMin + sizeDelta * pivot;
            Sync();
        }
    }

    /// <summary>Width and height: the anchors' span of the parent plus the size delta.</summary>
    public Vector2 Size => ParentSize() * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var s = Size;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the change).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var span = ParentSize() * (anchorMax - anchorMin);
        if (axis == 0) sizeDelta.X = size - span.X; else sizeDelta.Y = size - span.Y;
        Sync();
    }

    public float Width { get => Size.X; set => SetSizeWithCurrentAnchors(0, value); }
    public float Height { get => Size.Y; set => SetSizeWithCurrentAnchors(1, value); }

    /// <summary>Stretches the rect over its whole parent, optionally inset on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One;
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
        anchoredPosition = Vector2.Zero;
        Sync();
        return this;
    }

    /// <summary>Places the rect with one anchor point (anchor and pivot equal), a position and a size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        Sync();
        return this;
    }

    /// <summary>The four corners in world space (screen pixels for a screen canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var r = rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new(r.XMin, r.YMin, 0); corners[1] = new(r.XMin, r.YMax, 0);
        corners[2] = new(r.XMax, r.YMax, 0); corners[3] = new(r.XMax, r.YMin, 0);
    }

    /// <summary>The axis-aligned bounds of the rect in screen pixels, as of the last layout pass.</summary>
    public Rect ScreenBounds => worldBounds;

    /// <summary>Whether a screen point lies inside the rect (as of the last layout pass).</summary>
    public bool ContainsScreenPoint(Vector2 p)
    {
        if (axisAligned) return worldBounds.Contains(p);
        if (!Matrix4x4.Invert(worldMatrix, out var inv)) return false;
        var l = Vector3.Transform(new Vector3(p, 0), inv);
        return laidRect.Contains(new Vector2(l.X, l.Y));
    }

    /// <summary>A screen point in this rect's local units (as of the last layout pass).</summary>
    public Vector2 ScreenToLocal(Vector2 p)
    {
        if (!Matrix4x4.Invert(worldMatrix, out var inv)) return Vector2.Zero;
        var l = Vector3.Transform(new Vector3(p, 0), inv);
        return new Vector2(l.X, l.Y);
    }

    Vector2 ParentSize() => Parent is RectTransform p ? p.Size : Vector2.Zero;

    /// <summary>The anchor reference point in the parent's local space, for a parent of the given rect.</summary>
    internal Vector2 AnchorReference(Rect parentRect)
    {
        var a = anchorMin + (anchorMax - anchorMin) * pivot;
        return parentRect.Min + a * parentRect.Size;
    }

    Rect ParentRect() => Parent is RectTransform p ? p.rect : default;

    /// <summary>Moves the local position to where the anchors and the anchored position put the pivot.</summary>
    void Sync()
    {
        SyncWith(ParentRect());
    }

    /// <summary>Called by the layout pass with the parent's rect of this frame.</summary>
    internal void SyncWith(Rect parentRect)
    {
        var pos = AnchorReference(parentRect) + anchoredPosition;
        var lp = LocalPosition;
        lastLocal = pos;
        if (lp.X == pos.X && lp.Y == pos.Y) return;
        syncing = true;
        try { LocalPosition = new Vector3(pos, lp.Z); }
        finally { syncing = false; }
    }

    /// <summary>A direct change of the local position (a tween, a world-space move) moves the anchored position with it.</summary>
    protected override void OnChanged()
    {
        if (syncing) return;
        if (Parent != lastParent)
        {
            // A new parent keeps the anchored position (a world-position-keeping move sets the position next).
            lastParent = Parent;
            Sync();
            return;
        }
        var lp = LocalPosition;
        var xy = new Vector2(lp.X, lp.Y);
        if (xy == lastLocal) return; // scale or rotation changed, not the position
        lastLocal = xy;
        anchoredPosition = xy - AnchorReference(ParentRect());
    }

    public override void CopyFrom(Transform other)
    {
        if (other is RectTransform r)
        {
            anchorMin = r.anchorMin; anchorMax = r.anchorMax; pivot = r.pivot;
            anchoredPosition = r.anchoredPosition; sizeDelta = r.sizeDelta; ignoreLayout = r.ignoreLayout;
        }
        syncing = true;
        try { base.CopyFrom(other); } finally { syncing = false; }
        if (other is not RectTransform) OnChanged();
    }

    public override string ToString() => $"{Name} (RectTransform)";
}
