/*
 * Shifts a RectTransform down by InfoPanel.height while the economics mode is at or above
 * infoVisibleMode. Awake saves the offsets, and Fix, run at each enable and at Start, goes back to
 * them before subtracting, so repeated calls do not add up.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>Pushes content anchored at the top below the information bar while the bar is shown.</summary>
public sealed class LowerByTransformHeight : Component
{
    public bool DontChangeIfInfo;
    public Economics.Mode infoVisibleMode = Economics.Mode.Gacha;
    public Vector2 origOffsetMin, origOffsetMax;
    public bool DEBUG;
    bool ready;

    protected override void Awake()
    {
        var rt = (RectTransform)transform;
        origOffsetMin = rt.OffsetMin;
        origOffsetMax = rt.OffsetMax;
        ready = true;
    }

    protected override void OnEnable() => Fix();
    protected override void Start() => Fix();

    public void Fix()
    {
        if (!ready) return;
        var rt = (RectTransform)transform;
        rt.OffsetMin = origOffsetMin;
        rt.OffsetMax = origOffsetMax;
        if (Economics.economicsMode < infoVisibleMode) { if (DEBUG) Log.Info("LowerByTransformHeight: no info bar"); return; }
        if (DontChangeIfInfo) return;
        if (DEBUG) Log.Info($"LowerByTransformHeight: anchors {rt.AnchorMin} {rt.AnchorMax}");
        // Each edge is tested by its own anchor: with anchors at Y 0 and 1 only the top edge drops
        // and the rect gets shorter, with both at 1 it moves down whole.
        if (rt.AnchorMax.Y > 0.99f) rt.OffsetMax = new Vector2(rt.OffsetMax.X, rt.OffsetMax.Y - InfoPanel.height);
        if (rt.AnchorMin.Y > 0.99f) rt.OffsetMin = new Vector2(rt.OffsetMin.X, rt.OffsetMin.Y - InfoPanel.height);
    }
}
