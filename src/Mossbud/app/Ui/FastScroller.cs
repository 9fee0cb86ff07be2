/*
 * Keeps a long vertical list cheap by giving row objects only to the rows in view. Callers add
 * static items and data rows from top to bottom, each placed at the current size, which then
 * grows. The first visibility pass adds the bottom margin and reverses the rows into ascending y,
 * the order the binary searches need, so rows must be added before it. Each later pass, run from
 * LateUpdate when the content has moved, finds the visible index range, returns rows that left it
 * to a pool and binds pooled rows to those that entered.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>A row of a virtualised list.</summary>
public interface IScrollItem
{
    void Hide();
    /// <summary>
    /// Must also make the row visible again: a pooled row was hidden, and nothing but this call
    /// follows when it is reused.
    /// </summary>
    void SetData(object data);
}

/// <summary>
/// The content of a vertical scroll view holding static items and thousands of equal-height data rows,
/// of which only the visible ones are bound to pooled row objects. Content y = 0 is the top and
/// items lie at negative y.
/// </summary>
public sealed class FastScroller : Component
{
    public sealed class ItemInfo
    {
        public readonly float minPos, maxPos;
        public readonly object data;
        public IScrollItem? displayItem;

        public ItemInfo(float minPos, float maxPos, object? data)
        {
            this.data = data ?? throw new ArgumentException("data cannot be null");
            if (minPos > maxPos) throw new ArgumentException("miPos > maxPos");
            this.minPos = minPos;
            this.maxPos = maxPos;
        }

        /// <summary>
        /// Edges count as inside, so a row that only touches the band is still treated as visible,
        /// in line with the strict tests below.
        /// </summary>
        public bool IsInside(float low, float high) => maxPos >= low && minPos <= high;
        public bool IsLess(float low) => maxPos < low;
        public bool IsGreater(float high) => minPos > high;
        /// <summary>
        /// maxPos is the row's top edge, so the row template must itself be anchored and pivoted at
        /// the top; rows don't pass through SetTransformAnchors.
        /// </summary>
        public Vector2 GetAnchoredPosition() => new(0, maxPos);
    }

    /// <summary>
    /// A position the content won't have; storing it in lastPos forces the next visibility pass to
    /// run.
    /// </summary>
    static readonly Vector3 ForcePos = new(-9999999, 9999999, 0);

    public GameObject? scrollItemProto;
    public float marginMin = 5f;
    public float marginMax = 5f;
    public float itemHeight;
    public float size;
    public List<ItemInfo>? items;
    Queue<IScrollItem> displayRows = new();
    public int minIndex = -1, maxIndex = -1;
    public bool isInited;
    public Vector3 lastPos = ForcePos;
    public int staticCount, staticFloatCount;
    RectTransform? rt, parentRt;

    /// <summary>Row objects made so far (for diagnostics).</summary>
    public int RowsCreated { get; private set; }

    public void Init(bool force = false)
    {
        // The adding methods call this each time, so it does nothing after the first call unless
        // forced. A forced call drops the rows and the pool but destroys no objects.
        if (rt is not null && !force) return;
        rt = (RectTransform)transform;
        parentRt = transform.Parent as RectTransform;
        displayRows = new Queue<IScrollItem>();
        if (scrollItemProto is not null && scrollItemProto.transform is RectTransform prt)
            itemHeight = prt.rect.Height * prt.LocalScale.Y;
        items = new List<ItemInfo>(500);
        staticCount = staticFloatCount = 0;
        isInited = false;
        size = marginMin;
        minIndex = maxIndex = -1;
    }

    public GameObject AddStaticItem(GameObject proto, bool isFloating = false)
    {
        Init();
        var go = Instantiate(proto, transform);
        var grt = (RectTransform)go.transform;
        if (isFloating)
        {
            // A floating item takes no space and keeps its own anchors, so it is accepted only
            // before other content exists.
            if (staticCount > 0 || items!.Count > 0) throw new ArgumentException("Floating item addition only allowed for empty scrollers");
            staticFloatCount++;
            return go;
        }
        // Anchors come first, because they decide what the anchored position and the rect's height
        // mean.
        SetTransformAnchors(grt);
        grt.AnchoredPosition = new Vector2(0, -size);
        IncreaseSize(grt.rect.Height * grt.LocalScale.Y);
        staticCount++;
        return go;
    }

    public void AddDynamicItem(object data)
    {
        Init();
        // With a top margin of 5 and rows 100 high, the first row spans -105 to -5 and the second
        // -205 to -105.
        items!.Add(new ItemInfo(-size - itemHeight, -size, data));
        IncreaseSize(itemHeight);
    }

    public void IncreaseSize(float amount)
    {
        size += amount;
        SetSize(new Vector2(rt!.rect.Width, size));
    }

    public void SetSize(Vector2 s)
    {
        var cur = new Vector2(rt!.rect.Width, rt.rect.Height);
        var d = s - cur;
        var p = rt.Pivot;
        // Shares the growth around the pivot so that the pivot point stays put. With pivot y 1 and
        // 100 more height, the bottom edge drops by 100 and the top doesn't move.
        rt.OffsetMin -= p * d;
        rt.OffsetMax += (Vector2.One - p) * d;
    }

    public static void SetTransformAnchors(RectTransform r)
    {
        r.Pivot = new Vector2(0.5f, 1);
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(1, 1);
    }

    public void Refresh()
    {
        // Releasing all rows also resets lastPos, so the pass runs without a scroll and calls
        // SetData again on what is visible.
        DisableAllItems();
        VisibilityPass();
    }

    public void Clear()
    {
        DisableAllItems();
        // Replaces the pool before the children are destroyed, so no destroyed row can be taken
        // from it later. Static and floating items go as well.
        Init(true);
        foreach (var c in transform.Children.ToList()) GameUtils.SafeDestroy(c.gameObject);
    }

    public float GetItemHeight(object data)
    {
        if (items is null || !isInited && items.Count == 0) return 0f;
        // Matches the same object, not an equal one; an unknown object gives 0.
        var i = items.FindIndex(x => ReferenceEquals(x.data, data));
        return i < 0 ? 0f : items[i].maxPos - items[i].minPos;
    }

    public Vector2 GetItemPosition(object data)
    {
        var i = items?.FindIndex(x => ReferenceEquals(x.data, data)) ?? -1;
        return i < 0 ? Vector2.Zero : new Vector2(0, items![i].maxPos);
    }

    void PrepareForDisplay()
    {
        IncreaseSize(marginMax);
        minIndex = maxIndex = -1;
        // Rows were added downward, so their y values fall; reversed, index 0 is the lowest row.
        items!.Reverse();
        isInited = true;
        lastPos = ForcePos;
    }

    public (float low, float high) GetBounds()
    {
        float a = rt!.AnchoredPosition.Y;
        float h = parentRt?.rect.Height ?? 0f;
        float s = rt.LocalScale.Y == 0 ? 1 : rt.LocalScale.Y;
        // The visible band in content units. Scrolled by 300 in a view 800 high at scale 1, it is
        // -1100 to -300; at scale 2 it is -550 to -150.
        return ((-a - h) / s, -a / s);
    }

    protected override void LateUpdate()
    {
        // A failure is logged and not repeated every frame, since lastPos is stored before the
        // work and the next pass waits for a move.
        try { VisibilityPass(); }
        catch (Exception ex) { Log.Exception(ex, this); }
    }

    void VisibilityPass()
    {
        if (items is null) return;
        if (!isInited) PrepareForDisplay();
        var pos = rt!.LocalPosition;
        if (pos == lastPos) return;
        lastPos = pos;
        var (low, high) = GetBounds();
        int lo = FindMin(low, high);
        if (lo < 0)
        {
            if (minIndex >= 0) DisableItems(minIndex, maxIndex);
            minIndex = maxIndex = -1;
            return;
        }
        int hi = FindMax(lo, high);
        if (hi < 0) throw new ArgumentOutOfRangeException(nameof(items), "MaxV not found");
        if (minIndex >= 0)
        {
            // Only the difference is touched, and rows are released first so they can be reused at
            // once. Going from 10..20 to 13..23 releases 10..12 and binds 21..23; the other two
            // ranges come out empty.
            int m = minIndex, M = maxIndex;
            DisableItems(m, Math.Min(lo - 1, M));
            DisableItems(Math.Max(hi + 1, m), M);
            EnableItems(lo, Math.Min(m - 1, hi));
            EnableItems(Math.Max(M + 1, lo), hi);
        }
        else EnableItems(lo, hi);
        minIndex = lo;
        maxIndex = hi;
        foreach (var row in displayRows) row.Hide();
    }

    /// <summary>The lowest index whose item is not entirely below the band; -1 when none.</summary>
    public int FindMin(float low, float high)
    {
        // For rows 100 high at -305, -205 and -105 and a band of -180 to -80, row 0 ends at -205,
        // below the band, so the result is 1; FindMax then gives 2.
        int a = 0, b = items!.Count;
        while (a < b)
        {
            int mid = (a + b) / 2;
            if (items[mid].IsLess(low)) a = mid + 1; else b = mid;
        }
        if (a >= items.Count) return -1;
        if (a == 0 && items.Count > 0 && items[0].IsGreater(high)) return -1;
        return a;
    }

    /// <summary>The highest index from <paramref name="from"/> whose item is not entirely above the band; -1 when none.</summary>
    public int FindMax(int from, float high)
    {
        int a = from, b = items!.Count;
        while (a < b)
        {
            int mid = (a + b) / 2;
            if (!items[mid].IsGreater(high)) a = mid + 1; else b = mid;
        }
        int r = a - 1;
        return r >= from ? r : -1;
    }

    void EnableItems(int from, int to)
    {
        for (int i = from; i <= to; i++)
        {
            if (!displayRows.TryDequeue(out var row))
            {
                var go = Instantiate(scrollItemProto!, transform);
                // New rows go first among the siblings, which leaves static and floating items
                // after them.
                go.transform.SetAsFirstSibling();
                RowsCreated++;
                row = go.GetComponent<IScrollItem>() ?? throw new InvalidOperationException("The row template has no IScrollItem");
            }
            var item = items![i];
            row.SetData(item.data);
            if (row is Component c && c.transform is RectTransform r) r.AnchoredPosition = item.GetAnchoredPosition();
            item.displayItem = row;
        }
    }

    void DisableItems(int from, int to)
    {
        for (int i = from; i <= to; i++)
        {
            var item = items![i];
            // An item without a row is skipped, so no row enters the pool twice.
            if (item.displayItem is null) continue;
            displayRows.Enqueue(item.displayItem);
            item.displayItem.Hide();
            item.displayItem = null;
        }
    }

    public void DisableAllItems()
    {
        if (minIndex >= 0 && items is not null) DisableItems(minIndex, maxIndex);
        minIndex = maxIndex = -1;
        lastPos = ForcePos;
    }
}
