/*
 * Scatters copies of small meshes over the slime's vertex grid and keeps them on the surface as it
 * moves. CreateChildObjects is the builder: DecoArea picks the grid rectangle, PlacementGrid picks
 * the anchor vertices in it, and each copy then gets a random variant and a slot in a
 * DecoBatchSet. Kinds must be built in index order from 0, since children holds one list per kind
 * and currentDecoIndex selects both the kind and its list. UpdateChildSlimes later moves the
 * finished copies from newPos, even while a build is still spread over frames. ClearChildren drops
 * copies, batches and sets together, and building kind 0 starts with it.
 */
using System.Collections;
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Slime;

// Decorations: many copies of a small mesh scattered over the surface, riding on it as it deforms.
// A kind's copies draw in one instanced call when its variants differ only in colour (and no other
// kind draws between them), else one call per variant (DecoBatches.cs).
public sealed partial class Slimer
{
    public List<DecoElement> decoData = new();
    public List<List<ChildSlime>>? children;
    public List<ChildSlime>? externalChildren;
    public int currentDecoIndex;

    /// <summary>The objects of every decoration kind's instanced batches.</summary>
    readonly List<GameObject> decoBatches = new();
    /// <summary>The batches of every decoration kind built so far.</summary>
    readonly List<DecoBatchSet> decoSets = new();

    /// <summary>How many copies a build has placed (read by tests and tools).</summary>
    public int PlacedChildCount => children?.Sum(l => l.Count) ?? 0;

    /// <summary>
    /// Null for an empty list or an index outside it, so callers can ask before any decoration is
    /// chosen.
    /// </summary>
    public DecoElement? CurDeco => decoData is null || decoData.Count == 0 || currentDecoIndex >= decoData.Count || currentDecoIndex < 0 ? null : decoData[currentDecoIndex];

    /// <summary>
    /// Needs a list at currentDecoIndex already: CreateChildObjects adds an empty one before it
    /// touches this property, and a null or shorter children makes the access throw.
    /// </summary>
    public List<ChildSlime> CurChildren
    {
        get => children![currentDecoIndex];
        set => children![currentDecoIndex] = value;
    }

    /// <summary>
    /// Counts the kind lists created so far, not the entries of decoData, so during a build it
    /// grows by one per kind.
    /// </summary>
    public int DecoCount => children?.Count ?? 0;

    /// <summary>
    /// Qualities other than High get a third, by whole division: 100 copies become 33, and 2 become
    /// 0. Without a current kind it is 0.
    /// </summary>
    public int ChildObjectCount => renderQuality == RenderQuality.High ? CurDeco?.childCount ?? 0 : (CurDeco?.childCount ?? 0) / 3;

    /// <summary>
    /// The spacing goes into static fields of ChildSlime, so it is shared by the copies of
    /// whichever slime set it last.
    /// </summary>
    partial void SurfaceSpacingChanged(float xDist, float yDist)
    {
        ChildSlime.defXDist = xDist;
        ChildSlime.defYDist = yDist;
    }

    /// <summary>
    /// Leaves children non-null and empty, which CreateChildObjects relies on when it starts kind
    /// 0. External children are only dropped from their list, without a Destroy call, so destroying
    /// them stays with whoever added them.
    /// </summary>
    public void ClearChildren(bool alsoExternal)
    {
        if (children is not null)
        {
            foreach (var list in children)
                foreach (var c in list) c.Destroy();
            children.Clear();
        }
        else children = new List<List<ChildSlime>>();
        foreach (var b in decoBatches) EngineObject.Destroy(b);
        decoBatches.Clear();
        decoSets.Clear();
        if (alsoExternal) externalChildren?.Clear();
    }

    /// <summary>No decorations: the decoration copies go (not the external children), the list is emptied and the index is 0.</summary>
    public void ResetDecorations()
    {
        ClearChildren(false);
        // A new list replaces the old one instead of emptying it, so anyone still holding the old
        // list keeps its entries.
        decoData = new List<DecoElement>();
        currentDecoIndex = 0;
    }

    public void CreateAllChildObjects()
    {
        // With no kinds the loop below never runs, so this call is what removes the previous
        // copies.
        ClearChildren(false);
        for (int i = 0; i < decoData.Count; i++)
        {
            currentDecoIndex = i;
            // A frame count of 0 puts the first pause beyond the last copy, so draining the
            // enumerator here finishes the kind within this call.
            var e = CreateChildObjects(0, false);
            while (e.MoveNext()) { }
        }
        currentDecoIndex = 0;
    }

    /// <summary>The render queue of variant <paramref name="k"/> of the current kind: later kinds, later variants and lower copies draw first.</summary>
    internal static int DecoRenderQueue(int k, int decoIndex, float childHeight) =>
        3000 - 2 * k - decoIndex - 8 * (int)MathF.Truncate(20f - 10f * childHeight);

    /// <summary>Builds the copies of the current kind, about childCount / frameCount a frame (all at once for 0), near the finger first with <paramref name="byTouch"/>.</summary>
    public IEnumerator CreateChildObjects(int frameCount, bool byTouch)
    {
        // Remembered so that a build resumed after a pause can tell whether instanceGuid has
        // changed meanwhile, and stop.
        var guid = instanceGuid;
        // Stands outside the try on purpose: a refused second build must not reach the finally,
        // which would clear the flag of the one still running.
        if (isChildCreationRunning)
        {
            Log.Warning("Can't run multiple child creations");
            yield break;
        }
        isChildCreationRunning = true;
        try
        {
            if (currentDecoIndex == 0) ClearChildren(false);
            if (children is null) { Log.Error("children is null"); yield break; }
            children.Add(new List<ChildSlime>());
            // Holds only when kinds are built in order: kind 2 needs the lists of kinds 0 and 1
            // before its own makes three. currentDecoIndex must also stay put until the build
            // ends, because CurChildren looks it up again for each copy.
            if (children.Count != currentDecoIndex + 1)
            {
                Log.Error("Invalid children count: " + children.Count + " / " + currentDecoIndex);
                yield break;
            }
            var deco = CurDeco;
            if (deco is null) { Log.Error("curDeco is null"); yield break; }
            if (decoData.Count == 0 || deco.childObject is null) yield break;
            if (deco.childMaterials is null || deco.childMaterials.Length == 0) { Log.Error("Missing child material"); yield break; }
            if (deco.childMaterials2 is not null && deco.childMaterials2.Length != deco.childMaterials.Length) { Log.Error("Child material2 length differ"); yield break; }

            // The queue is set on new materials, which replace the old ones in the kind's own
            // arrays. This has to come before the batch set is made, since that takes these
            // materials and the letter labels use the tile's queue plus 1.
            for (int k = 0; k < deco.childMaterials.Length; k++)
            {
                var m = deco.childMaterials[k];
                if (m is null) { Log.Warning("null material is not allowed in child object"); yield break; }
                // For example, variant 1 of kind 2 at height 1 gets 3000 - 2 - 2 - 80 = 2916.
                int queue = DecoRenderQueue(k, currentDecoIndex, deco.childHeight);
                deco.childMaterials[k] = new Material(m) { Name = GameUtils.CleanObjName(m.Name), RenderQueue = queue };
                if (deco.childMaterials2 is not null && deco.childMaterials2[k] is { } m2)
                    deco.childMaterials2[k] = new Material(m2) { Name = GameUtils.CleanObjName(m2.Name), RenderQueue = queue };
            }

            int childObjCount = ChildObjectCount;
            // 300 copies over 60 frames give 5 a frame: the first pause comes after copy index 5,
            // the next after index 10. With fewer copies than frames the value is below 1 and the
            // loop pauses several times per copy; the 0.01 floor limits that to about 100 pauses.
            float childrenPerFrame = frameCount > 0 ? MathF.Max(0.01f, childObjCount / (float)frameCount) : childObjCount;
            float nextIteration = childrenPerFrame;
            CurChildren = new List<ChildSlime>(childObjCount);

            var (colMin, colMax, rowMin, rowMax) = DecoArea();
            var vertIds = PlacementGrid(childObjCount, colMin, colMax, rowMin, rowMax, xmax, Rng);

            var mats = deco.childMaterials.Select(m => m!).ToArray();
            // Letter tiles carry their variant's letter, shared by every copy of the variant, as a second material.
            var second = SlimeLetters.CarriesLetters(deco)
                ? mats.Select((tile, b) => (Material?)SlimeLetters.LabelMaterial(SlimeLetters.LetterOf(deco.letters, b), tile.RenderQueue + 1)).ToArray()
                : deco.childMaterials2;
            var set = new DecoBatchSet(deco.childObject, mats, second, KindDrawsAlone(currentDecoIndex),
                SlimeChildren?.transform, "Deco" + currentDecoIndex, childObjCount, decoBatches);
            // Registered before the first pause, so UpdateChildSlimes already refreshes this set
            // while its copies are still being added.
            decoSets.Add(set);

            int lookupOffset = 0;
            var rng = Rng;
            for (int i = 0; ; i++)
            {
                if (i >= childObjCount) yield break;
                int b = rng.Range(0, deco.childMaterials.Length);
                int anchor;
                if (byTouch)
                {
                    // The first m entries of vertIds are the anchors still free. The search starts
                    // at lookupOffset and wraps around, taking the first anchor less than 1 unit
                    // from the finger, or else the nearest one.
                    int m = childObjCount - i;
                    int best = -1;
                    float bestD = float.MaxValue;
                    for (int t = 0; t < m; t++)
                    {
                        int idx = (lookupOffset + t) % m;
                        var p = origPos[vertIds[idx]];
                        float dx = p.X - latestFingerPos.X, dy = p.Y - latestFingerPos.Y;
                        float d = dx * dx + dy * dy;
                        if (d < 1f) { best = idx; break; }
                        if (d < bestD) { bestD = d; best = idx; }
                    }
                    anchor = vertIds[best];
                    // The last free anchor fills the hole, so no entry is used twice: with 5 free
                    // and entry 1 chosen, entry 4 moves to 1 and the next round searches only 0 to
                    // 3.
                    vertIds[best] = vertIds[m - 1];
                    lookupOffset = best + 1;
                }
                else anchor = vertIds[i];

                var (batch, slot) = set.Place(b);
                var cs = new ChildSlime(batch, slot, anchor, xmax, deco.childScale, deco.childHeight, deco.allowChild3dRotation, deco.allowChildStretch, rng);
                set.Placed(cs);
                // Positioned from the current surface at once, because the loop may pause before
                // the next UpdateChildSlimes.
                cs.Update(newPos);
                CurChildren.Add(cs);

                while (nextIteration <= i)
                {
                    yield return null;
                    nextIteration += childrenPerFrame;
                }
                // Checked after the pauses. Copies placed so far stay in the lists; only the rest
                // of the build is given up.
                if (guid != instanceGuid) yield break;
            }
        }
        finally
        {
            // Runs on each way out of the try, including an exception or the disposal of a paused
            // enumerator, so that a later build can start.
            isChildCreationRunning = false;
        }
    }

    /// <summary>
    /// Whether no other kind's render queue falls between the first and the last of this kind's, so
    /// its copies can draw in one call without changing what draws over what.
    /// </summary>
    bool KindDrawsAlone(int kind)
    {
        var deco = decoData[kind];
        int n = deco.childMaterials?.Length ?? 0;
        // A single variant is one call anyway, so there is nothing to merge.
        if (n < 2) return false;
        // Queues fall as the variant number rises, so variant 0 has the highest. Three variants of
        // kind 0 at height 1 span 2920 down to 2916; a kind 1 at the same height gets 2919 for its
        // first variant, which lies between them, so the answer is false.
        int hi = DecoRenderQueue(0, kind, deco.childHeight), lo = DecoRenderQueue(n - 1, kind, deco.childHeight);
        for (int other = 0; other < decoData.Count; other++)
        {
            if (other == kind || decoData[other] is not { } d) continue;
            for (int k = 0; k < (d.childMaterials?.Length ?? 0); k++)
            {
                int q = DecoRenderQueue(k, other, d.childHeight);
                if (q >= lo && q <= hi) return false;
            }
        }
        return true;
    }

    /// <summary>The grid columns and rows where copies may go: the bowl's decoration area when a bowl is shown, else the screen.</summary>
    (int colMin, int colMax, int rowMin, int rowMax) DecoArea()
    {
        var cam = MainCamera ?? Camera.Main;
        Vector3 vpA = new(0f, 0f, 0f), vpB = new(1f, 1f, 0f);
        if (cam is not null && origPos.Length > 0)
        {
            // The first and last vertices are opposite corners of the grid. Their rest positions
            // are used, so a deformed surface doesn't shift the area. Without a camera or
            // vertices, the grid counts as filling the viewport exactly.
            vpA = cam.WorldToViewportPoint(transform.TransformPoint(origPos[0]));
            vpB = cam.WorldToViewportPoint(transform.TransformPoint(origPos[^1]));
        }
        Vector2 lo = Vector2.Zero, hi = Vector2.One;
        if (blocker is not null && blocker.gameObject.ActiveInHierarchy && cam is not null)
        {
            var area = GameUtils.FindDeepChild(blocker.gameObject, "DecoArea")?.GetComponent<Collider2D>();
            if (area is not null)
            {
                var bnd = area.Bounds;
                var a = cam.WorldToViewportPoint(bnd.Min);
                var c = cam.WorldToViewportPoint(bnd.Max);
                lo = new Vector2(a.X, a.Y);
                hi = new Vector2(c.X, c.Y);
            }
        }
        return GridArea(lo, hi, new Vector2(vpA.X, vpA.Y), new Vector2(vpB.X, vpB.Y), xmax, ymax, FitDecoToScreen);
    }

    /// <summary>
    /// Converts viewport positions to grid indices, with a margin of 2 columns and 1 row, kept off
    /// the outermost vertices. With 41 columns spanning -0.5 to 1.5, the screen edges 0 and 1 fall
    /// on columns 10 and 30, giving 8 to 32; without fitToScreen that widens to 4 to 36. The grid
    /// needs at least 3 columns and 3 rows, or Math.Clamp throws.
    /// </summary>
    internal static (int, int, int, int) GridArea(Vector2 lo, Vector2 hi, Vector2 vpA, Vector2 vpB, int xmax, int ymax, bool fitToScreen)
    {
        float dx = vpB.X - vpA.X, dy = vpB.Y - vpA.Y;
        if (dx == 0f) dx = 1f;
        if (dy == 0f) dy = 1f;
        int colMin = Math.Clamp(Nearest((lo.X - vpA.X) * (xmax - 1) / dx - 2f), 1, xmax - 2);
        int colMax = Math.Clamp(Nearest((hi.X - vpA.X) * (xmax - 1) / dx + 2f), 1, xmax - 2);
        int rowMin = Math.Clamp(Nearest((lo.Y - vpA.Y) * (ymax - 1) / dy - 1f), 1, ymax - 2);
        int rowMax = Math.Clamp(Nearest((hi.Y - vpA.Y) * (ymax - 1) / dy + 1f), 1, ymax - 2);
        if (!fitToScreen)
        {
            colMin = Math.Min(4, colMin);
            colMax = Math.Max(36, colMax);
        }
        return (colMin, colMax, rowMin, rowMax);
    }

    /// <summary>
    /// Halves go to the even neighbour (2.5 gives 2, 3.5 gives 4). Clamping before the cast keeps
    /// huge values within int range, and NaN or infinity becomes 0.
    /// </summary>
    static int Nearest(float x) => float.IsFinite(x) ? (int)Math.Clamp(MathF.Round(x, MidpointRounding.ToEven), -1e6f, 1e6f) : 0;

    /// <summary>
    /// A jittered grid of <paramref name="n"/> anchor vertices over the area, with a denser cell in
    /// the middle. An area one column wide (or a single copy on a tall, narrow area) still gets one
    /// copy per row instead of a division by zero.
    /// </summary>
    internal static int[] PlacementGrid(int n, int colMin, int colMax, int rowMin, int rowMax, int xmax, GameRandom.Generator rng)
    {
        var ids = new int[Math.Max(0, n)];
        if (n <= 0) return ids;
        int W = colMax - colMin - 1, H = rowMax - rowMin - 1;
        // Side of a square cell when the area is shared among n copies. Columns 1 to 14 and rows 1
        // to 10 give W = 12 and H = 8, so 6 copies get a side of 4, 3 per row and 2 rows.
        float cell = MathF.Sqrt(MathF.Max(0, W) * MathF.Max(0, H) / (float)n);
        int perRow = cell > 0f ? (int)MathF.Floor(W / cell) : 1;
        perRow = Math.Clamp(perRow, 1, n);
        int rows = (n + perRow - 1) / perRow;
        float colStep = (W + 1) / (float)perRow;
        float rowStep = (H + 1) / (float)rows;
        int midCol = (colMin + colMax) / 2, midRow = (rowMin + rowMax) / 2;
        float colStart = colMin, rowStart = rowMin;
        for (int j = 0; j < n; j++)
        {
            float spanX = colStep, spanY = rowStep, baseX = colStart, baseY = rowStart;
            // Only the cell holding the area's middle is changed: it shrinks to at most 6 by 6 and
            // starts no more than 3 before the middle, which draws its copy inward.
            if (rowStart < midRow && midRow <= rowStart + rowStep && colStart < midCol && midCol <= colStart + colStep)
            {
                baseX = MathF.Max(colStart, midCol - 3);
                baseY = MathF.Max(rowStart, midRow - 3);
                spanX = MathF.Min(colStep, 6);
                spanY = MathF.Min(rowStep, 6);
            }
            // The jitter stops one short of the cell's span, which keeps neighbouring copies
            // apart; cells of span 1 or less get none.
            float r1 = spanX > 1f ? rng.Range(0f, spanX - 1f) : 0f;
            float r2 = spanY > 1f ? rng.Range(0f, spanY - 1f) : 0f;
            int column = Math.Clamp(Nearest(baseX + r1), colMin, colMax);
            int row = Math.Clamp(Nearest(baseY + r2), rowMin, rowMax);
            // True in a row's last cell. Steps add up to exactly colMax, so the 0.01 keeps
            // rounding from ending a row one cell early.
            if (colStart + colStep > colMax + 0.01f - colStep)
            {
                int remaining = n - 1 - j;
                // A short last row spreads over the full width: with 7 copies at 3 per row, the
                // seventh gets a cell as wide as the area.
                if (remaining > 0 && remaining < perRow) colStep = (W + 1) / (float)remaining;
                rowStart += rowStep;
                colStart = colMin;
            }
            else colStart += colStep;
            ids[j] = column + row * xmax;
        }
        return ids;
    }

    public void AddExternalChild(ChildSlime cs)
    {
        externalChildren ??= new List<ChildSlime>();
        externalChildren.Add(cs);
        // Placed right away, so it doesn't wait for the next UpdateChildSlimes to sit on the
        // surface.
        cs.Update(newPos);
    }

    partial void UpdateChildSlimes()
    {
        foreach (var set in decoSets) set.Refresh();
        if (children is not null)
            foreach (var list in children)
            {
                // The span reads the list's own storage, so nothing may add to or remove from the
                // list during this loop.
                var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
                for (int i = 0; i < span.Length; i++) span[i].Update(newPos);
            }
        if (externalChildren is not null)
            foreach (var c in externalChildren) c.Update(newPos);
    }
}
