/*
 * Shows a position out of a maximum as a label and as the width of a fill. Set is the entry:
 * without animation it goes straight to SetNow, otherwise it starts the Animate coroutine, which
 * eases posMid toward the target, rewrites the label when the rounded number changes and finishes
 * in SetNow. SetNow records the settled position in lastPos, while posMid follows the drawn one,
 * so an animation that replaces a running one starts from where the bar stands.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Minigames;

/// <summary>
/// The animated progress bar of a HUD: a label "pos/max" and a fill whose width runs between two
/// markers; an animated change counts through the numbers and pops the queued new elements.
/// </summary>
public sealed class InventoryProgressBar : Component
{
    public Text? ProgressLabel;
    public RectTransform? ProgressFill;
    public float fillMin;
    public float fillMax;
    public int lastPos;
    public int curPos;
    public float posMid;
    public Animator? animator;
    public UiImage? NewElementIcon;
    public readonly Queue<CreateElement> newElements = new();
    public bool sfx = true;
    Routine? running;
    bool ready;

    public void Init()
    {
        if (ready) return;
        ready = true;
        ProgressLabel = GameUtils.DeepChild<Text>(transform, "ProgressLabel");
        ProgressFill = GameUtils.DeepChild<RectTransform>(transform, "ProgressFill");
        animator = GetComponent<Animator>();
        NewElementIcon = GameUtils.DeepChild<UiImage>(transform, "NewElementIcon");
        if (ProgressFill is not null)
        {
            // The markers' x positions are the fill's widths at 0 and at max. Without a FillMax
            // marker the fill's own width serves, so it has to be read here, before the first
            // DrawBar overwrites it.
            fillMin = GameUtils.DeepChild<RectTransform>(ProgressFill, "FillMin")?.AnchoredPosition.X ?? 0f;
            fillMax = GameUtils.DeepChild<RectTransform>(ProgressFill, "FillMax")?.AnchoredPosition.X ?? ProgressFill.SizeDelta.X;
        }
    }

    protected override void Awake() => Init();

    /// <summary>Moves the bar to pos of max, animated or at once; answers the seconds until it is done.</summary>
    public float Set(int pos, int max, bool anim, float delay)
    {
        Init();
        if (running is not null) { StopCoroutine(running); running = null; }
        if (!anim)
        {
            SetNow(pos, max);
            return 0f;
        }
        // 0.3 s plus 0.2 s per step, capped at 1 s: a change of 2 takes 0.7 s, a change of 4 or
        // more the full second.
        float d = MathF.Min(MathF.Abs(pos - lastPos) * 0.2f + 0.3f, 1f);
        curPos = pos;
        running = StartCoroutine(Animate(pos, max, d, delay));
        return d + delay;
    }

    IEnumerator Animate(int pos, int max, float d, float delay)
    {
        if (pos == lastPos)
        {
            SetNow(pos, max);
            yield break;
        }
        if (delay > 0f) yield return new WaitForSeconds(delay);
        animator?.SetTrigger("Change");
        float from = posMid;
        int shown = (int)MathF.Round(from);
        float t = 0f;
        while (t < d)
        {
            t += Time.DeltaTime;
            // A quarter sine, quick at first and slow at the end: from 2 to 4, half the time gives
            // 2 + 2 × 0.707 = 3.41, so the label already reads 3.
            posMid = from + (pos - from) * MathF.Sin(Math.Clamp(t / d, 0f, 1f) * MathF.PI / 2f);
            int now = (int)MathF.Round(posMid);
            if (now != shown)
            {
                shown = now;
                WriteLabel(now, max);
                // One pop for each change of the shown number: a frame that jumps over several
                // numbers still takes one element from the queue.
                PopNewElement();
                if (sfx) Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("ProgressBarElement");
            }
            DrawBar(posMid, max);
            yield return null;
        }
        animator?.SetTrigger("Idle");
        SetNow(pos, max);
        running = null;
    }

    void PopNewElement()
    {
        if (newElements.Count == 0) return;
        newElements.Dequeue();
        animator?.SetTrigger("ElementPop");
        if (NewElementIcon is null) return;
        var p = NewElementIcon.transform.Position;
        VFXManager.Instance?.Show("GalleryNewElement", new Vector3(p.X, p.Y, p.Z - 3f));
    }

    public void SetNow(int pos, int max)
    {
        Init();
        if (ProgressLabel is not null) ProgressLabel.gameObject.SetActive(true);
        WriteLabel(pos, max);
        DrawBar(pos, max);
        lastPos = pos;
        posMid = pos;
    }

    /// <summary>
    /// Leaves lastPos and posMid as they were, so a later animated Set still counts from the old
    /// position. SetNow shows the label again.
    /// </summary>
    public void SetEmpty()
    {
        Init();
        ProgressLabel?.gameObject.SetActive(false);
        if (ProgressFill is not null) ProgressFill.SizeDelta = new Vector2(0f, ProgressFill.SizeDelta.Y);
    }

    public void SetNewElements(List<CreateElement>? elements)
    {
        newElements.Clear();
        if (elements is null) return;
        foreach (var e in elements) newElements.Enqueue(e);
    }

    void WriteLabel(int pos, int max)
    {
        if (ProgressLabel is not null)
            ProgressLabel.text = pos.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The fill's width for a position: between the two markers, a sliver when max is 0.</summary>
    public float BarWidth(float pos, int max) => fillMin + (max == 0 ? 0.0001f : pos / max) * (fillMax - fillMin);

    void DrawBar(float pos, int max)
    {
        // With markers at 10 and 110, position 3 of 5 gives a width of 10 + 0.6 × 100 = 70.
        if (ProgressFill is not null) ProgressFill.SizeDelta = new Vector2(BarWidth(pos, max), ProgressFill.SizeDelta.Y);
    }
}
