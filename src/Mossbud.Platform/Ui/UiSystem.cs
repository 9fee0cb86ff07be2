/*
 * Flattens the canvas hierarchy into lists and answers drawing and pointer queries from them. Each
 * Layout pass sorts the outermost canvases and walks each tree, refilling drawList, hitList and
 * clips together, because the items refer to clips by index. UiRenderPass later draws the
 * firstDraw to lastDraw range of each canvas, while UiInputSystem calls ProcessInput early in the
 * frame, so the pointer is tested against the rects of the latest finished pass. Ensure must have
 * run for a world before Current, or LayoutRebuilder through it, has anything to work on.
 */
using System.Numerics;

namespace Mossbud.Platform;

/// <summary>
/// The UI runtime of a world: lays out every canvas once per frame after the late callbacks
/// (rects, layout groups, world matrices, canvas-group alpha and input flags, clips), keeps the
/// draw order and the list of input-taking graphics, and routes the pointer to the topmost one.
/// It installs itself when the first canvas is enabled.
/// </summary>
public sealed class UiSystem : IWorldSystem
{
    /// <summary>
    /// Index 0 in clip means unmasked: UiRenderer.Draw pushes a device clip only for other indices,
    /// and only when the index changes between neighbouring items.
    /// </summary>
    internal struct DrawItem
    {
        public Graphic graphic;
        public float alpha;
        public int clip;
    }

    /// <summary>
    /// Kept apart from DrawItem because the two sets differ: a graphic at alpha 0 is not drawn but
    /// can still be hit, and one without raycastTarget is drawn but never listed here.
    /// </summary>
    internal struct HitItem
    {
        public Graphic graphic;
        public int clip;
        public bool interactable;
    }

    readonly World world;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sorted = new();
    /// <summary>
    /// Only grows, so a canvas that is removed and registered again gets a higher number and goes
    /// above others of equal sorting order.
    /// </summary>
    int registrations;
    internal readonly List<DrawItem> drawList = new(512);
    internal readonly List<HitItem> hitList = new(512);
    internal readonly List<Rect> clips = new(16);
    /// <summary>
    /// Keyed by finger index. An entry outlives its release and is replaced at the next press of
    /// that finger.
    /// </summary>
    readonly Dictionary<int, PointerEventData> pointers = new();
    /// <summary>
    /// Holds the mouse's entered object while no mouse finger exists. ProcessFinger takes that
    /// object over and Release gives it back, so a press sends no second enter to an object already
    /// entered.
    /// </summary>
    readonly PointerEventData hover = new() { pointerId = -1 };
    /// <summary>
    /// Shared by every level of the Walk recursion, so a level must finish reading it before it
    /// walks its children, which refill it.
    /// </summary>
    readonly List<Component> scratch = new(8);
    int layoutCount;

    UiSystem(World world) => this.world = world;

    public FramePhase Phase => FramePhase.LateUpdate;
    public int Order => 500;

    /// <summary>Pixels a pressed pointer must travel before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Measures text for layout (the window's font once a frame was drawn, an estimate headless).</summary>
    public ITextMeasurer Measurer { get; internal set; } = ApproximateTextMeasurer.Instance;

    /// <summary>The object that currently has keyboard focus (a text input).</summary>
    public GameObject? Selected { get; set; }

    /// <summary>Number of layout passes so far.</summary>
    public int LayoutCount => layoutCount;

    /// <summary>
    /// The live list in registration order, nested canvases included; readers have to filter and
    /// sort for themselves.
    /// </summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>
    /// Null when there is no current world, or when Ensure has not yet installed the system in it.
    /// </summary>
    public static UiSystem? Current => World.HasCurrent ? World.Current.GetSystem<UiSystem>() : null;

    /// <summary>The world's UI system, made and installed on first use.</summary>
    public static UiSystem Ensure(World world)
    {
        var s = world.GetSystem<UiSystem>();
        if (s is not null) return s;
        s = new UiSystem(world);
        world.AddSystem(s);
        world.AddSystem(new UiInputSystem(s));
        world.Renderer.Add(new UiRenderPass(s));
        world.Input.IsOverUi = s.IsOverUi;
        return s;
    }

    internal void Register(Canvas c)
    {
        // A repeated registration changes nothing, so the canvas keeps its place among equals.
        if (canvases.Contains(c)) return;
        c.registrationOrder = registrations++;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c)
    {
        canvases.Remove(c);
    }

    public void Run(World w) => Layout();

    // ------------------------------------------------------------------ layout

    /// <summary>Runs a full layout pass now (the same pass the frame runs).</summary>
    public void Layout()
    {
        layoutCount++;
        drawList.Clear();
        hitList.Clear();
        clips.Clear();
        // Clip 0 is a square of 2e7 units centred on the origin. It lets unmasked items index
        // clips like any other, and gives the first mask something to intersect with.
        clips.Add(new Rect(-1e7f, -1e7f, 2e7f, 2e7f));
        sorted.Clear();
        // A canvas below another active canvas is reached by its ancestor's Walk; listing it here
        // as well would record its graphics twice.
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled && !HasCanvasAncestor(c)) sorted.Add(c);
        sorted.Sort(static (a, b) =>
        {
            // Camera canvases rank 0 and others 1, before sortingOrder is looked at: a camera
            // canvas of order 50 still lies under an overlay of order 1. Registration order
            // settles ties, which List.Sort alone would not keep stable.
            int ma = a.renderMode == RenderMode.ScreenSpaceCamera ? 0 : 1, mb = b.renderMode == RenderMode.ScreenSpaceCamera ? 0 : 1;
            if (ma != mb) return ma.CompareTo(mb);
            if (a.sortingOrder != b.sortingOrder) return a.sortingOrder.CompareTo(b.sortingOrder);
            return a.registrationOrder.CompareTo(b.registrationOrder);
        });
        var screen = world.Screen;
        foreach (var c in sorted)
        {
            c.Refresh(screen);
            if (c.transform is not RectTransform rt) continue;
            // The range is half open: with 12 items already listed and 5 added by this canvas,
            // firstDraw is 12 and lastDraw 17, and items 12 to 16 are drawn.
            c.firstDraw = drawList.Count;
            Walk(rt, Matrix4x4.Identity, default, true, 1f, true, true, 0);
            c.lastDraw = drawList.Count;
        }
    }

    internal static bool HasCanvasAncestor(Canvas c)
    {
        // Starts at the parent so the canvas does not find itself. A disabled canvas above does
        // not count, and the nested one is then laid out as a root.
        for (var t = c.transform.Parent; t is not null; t = t.Parent)
            if (t.gameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>
    /// Records an object before its children and siblings in order, so children lie over parents
    /// and later siblings over earlier ones. Alpha, flags and clip are passed by value, so a group
    /// or mask affects its own object and descendants but not its siblings.
    /// </summary>
    void Walk(RectTransform rt, Matrix4x4 parentWorld, Rect parentRect, bool root, float alpha, bool interactable, bool blocks, int clip)
    {
        var go = rt.gameObject;
        // An inactive object ends the whole branch, and its rects and matrices keep the values of
        // the last pass that reached it.
        if (!go.ActiveInHierarchy) return;

        // One pass over the components.
        CanvasGroup? group = null; LayoutGroup? layout = null; ContentSizeFitter? fitter = null; RectMask? mask = null;
        scratch.Clear();
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsActiveAndEnabled) continue;
            // All active graphics are collected, but only the first active group, layout, fitter
            // and mask of an object count.
            switch (comp)
            {
                case Graphic g: scratch.Add(g); break;
                case CanvasGroup cg: group ??= cg; break;
                case LayoutGroup lg when lg.Enabled: layout ??= lg; break;
                case ContentSizeFitter f: fitter ??= f; break;
                case RectMask m: mask ??= m; break;
            }
        }

        // Must come before the size is read below, so that a size the fitter sets counts in this
        // same pass.
        if (fitter is not null) fitter.Fit(rt, layout, Measurer, parentRect.Size);
        Matrix4x4 world;
        Vector2 size;
        if (root)
        {
            // A root has no parent rect to anchor to, so SizeDelta is its whole size.
            world = rt.LocalMatrix;
            size = rt.SizeDelta;
        }
        else
        {
            rt.SyncWith(parentRect);
            world = rt.LocalMatrix * parentWorld;
            // The anchors take a share of the parent and SizeDelta is added: with a parent 800
            // wide, anchors 0.25 to 0.75 and a delta of 20, the width is 420. Equal anchors leave
            // just the delta.
            size = parentRect.Size * (rt.AnchorMax - rt.AnchorMin) + rt.SizeDelta;
        }
        var pivot = rt.Pivot;
        // Local space has its origin at the pivot: a 200 by 100 rect with pivot (0.5, 0) starts at
        // (-100, 0).
        var rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        rt.laidRect = rect;
        rt.worldMatrix = world;
        rt.layoutFrame = layoutCount;
        // False for a rotated rect and also for a mirrored one, since both scales must be
        // positive.
        rt.axisAligned = MathF.Abs(world.M12) < 1e-6f && MathF.Abs(world.M21) < 1e-6f && world.M11 > 0 && world.M22 > 0;
        rt.worldBounds = Bounds(rect, world);

        if (group is not null)
        {
            // An ignoring group replaces the inherited values instead of combining with them:
            // under a parent alpha of 0.5, a group of 0.8 gives 0.8 when ignoring and 0.4
            // otherwise.
            if (group.ignoreParentGroups) { alpha = group.alpha; interactable = group.interactable; blocks = group.blocksRaycasts; }
            else { alpha *= group.alpha; interactable &= group.interactable; blocks &= group.blocksRaycasts; }
        }
        if (mask is not null)
        {
            var b = rt.worldBounds;
            // Padding is in local units and is scaled to world units: 4 at scale 2 takes 8 off
            // each side. Intersecting with the inherited clip keeps a nested mask from showing
            // more than its outer one.
            var p = mask.padding * MathF.Abs(world.M11);
            clips.Add(Intersect(clips[clip], new Rect(b.X + p, b.Y + p, b.Width - 2 * p, b.Height - 2 * p)));
            clip = clips.Count - 1;
        }
        for (int i = 0; i < scratch.Count; i++)
        {
            var g = (Graphic)scratch[i];
            if (alpha > 0f) drawList.Add(new DrawItem { graphic = g, alpha = alpha, clip = clip });
            if (g.raycastTarget && blocks) hitList.Add(new HitItem { graphic = g, clip = clip, interactable = interactable });
        }
        // Runs before the children are walked, so what it sets on them is used in this pass.
        if (layout is not null) layout.Arrange(rt, rect, Measurer);

        var children = rt.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) Walk(child, world, rect, false, alpha, interactable, blocks, clip);
    }

    static Rect Bounds(Rect r, Matrix4x4 m)
    {
        // All four corners are needed: for a square from -1 to 1 turned by 45 degrees, the min and
        // max corners alone would give a width of zero.
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        var c = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(minX, minY, maxX, maxY);
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        // Rects that do not meet give an empty rect, not a negative one: 0 to 10 against 20 to 30
        // yields 20 to 20.
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    // ------------------------------------------------------------------ hit testing

    /// <summary>The topmost input-taking graphic under a screen point, or null.</summary>
    public Graphic? RaycastGraphic(Vector2 screenPoint)
    {
        // Walks backwards because the last recorded graphic is the topmost.
        for (int i = hitList.Count - 1; i >= 0; i--)
        {
            var h = hitList[i];
            if (!clips[h.clip].Contains(screenPoint)) continue;
            // The list dates from the last layout pass, so a graphic may have been destroyed or
            // disabled since.
            if (h.graphic.IsDestroyed || !h.graphic.IsActiveAndEnabled) continue;
            if (h.graphic.HitTest(screenPoint)) return h.graphic;
        }
        return null;
    }

    /// <summary>The object of the topmost input-taking graphic under a screen point, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint) => RaycastGraphic(screenPoint)?.gameObject;

    /// <summary>Whether a screen point lies over an input-taking UI element.</summary>
    public bool IsOverUi(Vector2 screenPoint) => RaycastGraphic(screenPoint) is not null;

    /// <summary>Whether the finger is over UI now, or began over it.</summary>
    public bool IsFingerOverUi(Finger f) => f.StartedOverGui || IsOverUi(f.ScreenPosition);

    /// <summary>Whether the interactable flag of the enclosing canvas groups lets this object take input.</summary>
    public bool GroupsAllowInteraction(GameObject go)
    {
        // Follows the same rule as Walk, from the object upwards: the first active group that is
        // not interactable refuses, and one that ignores its parents ends the search.
        for (var t = go.transform; t is not null; t = t.Parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }

    // ------------------------------------------------------------------ input routing

    internal void ProcessInput()
    {
        var input = world.Input;
        Finger? mouse = input.GetFinger(InputSystem.MouseFinger);
        if (mouse is null)
        {
            // Hover only: enter and exit follow the pointer.
            var p = input.PointerPosition;
            hover.delta = p - hover.position;
            hover.position = p;
            UpdateEnter(hover, Raycast(p));
        }
        foreach (var f in input.Fingers)
        {
            // The mirrored finger is for gestures and synthetic fingers only show the way: neither presses buttons.
            if (f.Index == InputSystem.SecondFinger || f.Synthetic) continue;
            ProcessFinger(f);
        }
        var wheel = input.Wheel;
        if (wheel != Vector2.Zero)
        {
            var target = Raycast(input.PointerPosition);
            if (target is not null)
            {
                var data = new PointerEventData { position = input.PointerPosition, scrollDelta = wheel, pointerId = -1 };
                ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.scrollHandler);
            }
        }
    }

    void ProcessFinger(Finger f)
    {
        // A press starts with new data so nothing carries over from the one before; the lookup
        // also covers a finger first seen without its Down frame.
        if (!pointers.TryGetValue(f.Index, out var data) || f.Down)
            pointers[f.Index] = data = new PointerEventData { pointerId = f.Index };
        data.finger = f;
        var pos = f.ScreenPosition;
        data.delta = f.Down ? Vector2.Zero : f.ScreenDelta;
        data.position = pos;
        data.used = false;
        var hit = Raycast(pos);
        data.pointerCurrentRaycast = hit;
        // Must precede UpdateEnter, which compares against data.pointerEnter. Clearing the hover
        // side leaves a single owner to send the exit later.
        if (f.Index == InputSystem.MouseFinger && hover.pointerEnter is not null && hover.pointerEnter != data.pointerEnter)
        {
            data.pointerEnter = hover.pointerEnter;
            hover.pointerEnter = null;
        }

        if (f.Down)
        {
            data.pressPosition = pos;
            data.pointerPressRaycast = hit;
            data.eligibleForClick = true;
            data.dragging = false;
            UpdateEnter(data, hit);
            // The press belongs to the object that handled pointer down or, failing that, to the
            // click handler found from the hit, so an object that handles only clicks can still be
            // clicked.
            var pressed = ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.pointerDownHandler)
                          ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
            data.pointerPress = pressed;
            // Looked up separately from the press, so a button and a draggable object around it
            // can both be candidates until the threshold decides.
            data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
            if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
            if (f.Up) Release(data, hit); // pressed and lifted in one frame
            return;
        }

        UpdateEnter(data, hit);
        if (f.Set)
        {
            // Measured from the press position, not per frame: with the default of 10, a press at
            // (100, 100) becomes a drag at (106, 108).
            if (data.pointerDrag is not null && !data.dragging && Vector2.Distance(pos, data.pressPosition) >= DragThreshold)
            {
                ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
                data.dragging = true;
                // When another object takes the drag, the pressed one gets its pointer up now and
                // loses the click. If both are the same object, the press stays and a click
                // remains possible.
                if (data.pointerPress is not null && data.pointerPress != data.pointerDrag)
                {
                    ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
                    data.eligibleForClick = false;
                    data.pointerPress = null;
                }
            }
            if (data.dragging && data.pointerDrag is not null && data.delta != Vector2.Zero)
                ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
        }
        else if (f.Up) Release(data, hit);
    }

    void Release(PointerEventData data, GameObject? hit)
    {
        if (data.pointerPress is not null)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            // A click needs the release to be over the same handler as the press; lifting
            // elsewhere sends only the pointer up.
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
            if (data.eligibleForClick && clickHandler == data.pointerPress)
            {
                data.clickCount++;
                data.clickTime = world.Clock.UnscaledTime;
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
            }
        }
        if (data.dragging && data.pointerDrag is not null)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.pointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
        data.eligibleForClick = false;
        // The mouse keeps hovering; a touch leaves.
        if (data.pointerId == InputSystem.MouseFinger) { hover.pointerEnter = data.pointerEnter; hover.position = data.position; data.pointerEnter = null; }
        else UpdateEnter(data, null);
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it reached, up to their common ancestor.</summary>
    void UpdateEnter(PointerEventData data, GameObject? hit)
    {
        var old = data.pointerEnter;
        if (old == hit) return;
        // Finds the nearest ancestor of the old object that also holds the new one. Moving from C
        // in A/B/C to D in A/D sends exit to C and B and enter to D, while A hears nothing.
        Transform? common = null;
        if (old is not null && hit is not null)
            for (var t = old.transform; t is not null && common is null; t = t.Parent)
                if (hit.transform.IsChildOf(t)) common = t;
        if (old is not null && !old.IsDestroyed)
            for (var t = old.transform; t is not null && t != common; t = t.Parent)
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
        // Set between the two loops, so exit handlers still see the old object in pointerEnter and
        // enter handlers see the new one.
        data.pointerEnter = hit;
        if (hit is not null)
            for (var t = hit.transform; t is not null && t != common; t = t.Parent)
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
    }
}

/// <summary>Routes the pointer through the UI right after the frame's input is read.</summary>
sealed class UiInputSystem : IWorldSystem
{
    readonly UiSystem ui;
    public UiInputSystem(UiSystem ui) => this.ui = ui;
    /// <summary>
    /// Comes before the LateUpdate layout, so handlers can change the UI and have it laid out in
    /// the same frame.
    /// </summary>
    public FramePhase Phase => FramePhase.EarlyUpdate;
    public int Order => 100;
    public void Run(World world) => ui.ProcessInput();
}

/// <summary>Helpers to rebuild the layout outside the frame (a screen that measures right after building).</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out every canvas now, so rects, layout groups and world corners are current.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform? rect = null) => UiSystem.Current?.Layout();
}
