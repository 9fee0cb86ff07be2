/*
 * Shows progress and credit totals that move gradually to a target. SliderEaser stores the target
 * in valTo, and its Update closes the gap; Reset lays out stop markers cloned from the end marker,
 * and Pop sets them off one by one through curMarker. Each SlideMarker finds its parts on first
 * use and pops once until it is reset. CreditTextView works separately, counting from the number
 * on display to the latest one passed to Set.
 */
using Mossbud.Common;
using System.Globalization;
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>A progress slider that glides towards its target, with an end flag and stop markers that pop.</summary>
public sealed class SliderEaser : Component
{
    public Slider? slider;
    public SlideMarker? EndMarker;
    public Transform? StartPosition, EndPosition;
    public List<SlideMarker> markers = new();
    public int curMarker;
    /// <summary>
    /// Values below -1 mean that no target has been set yet, which Init checks.
    /// </summary>
    public float valTo = -2f;
    bool ready;

    protected override void Awake() => Init();

    public SliderEaser Init()
    {
        if (ready) return this;
        gameObject.SetActive(true);
        slider = GetComponent<Slider>();
        // A plain bar (the guessing game's) has no end flag and no track ends.
        EndMarker = GameUtils.ProbeDeepChild<SlideMarker>(transform, "EndMarker");
        StartPosition = GameUtils.ProbeDeepChild(transform, "StartPosition");
        EndPosition = GameUtils.ProbeDeepChild(transform, "EndPosition");
        if (EndMarker is not null) EndMarker.showEnd = true;
        if (slider is not null)
        {
            // Without an earlier target the slider's own value is adopted, so nothing moves at
            // first. A target given to Set before Init, say 0.4, is applied at once instead.
            if (valTo < -1f) valTo = slider.value;
            else slider.value = valTo;
        }
        ready = true;
        return this;
    }

    protected override void Update()
    {
        if (slider is null) return;
        // Covers a tenth of the remaining gap per call, so from 0 towards 1 it passes 0.1, 0.19
        // and 0.271, slowing as it nears the target.
        slider.value += (valTo - slider.value) * 0.1f;
    }

    public void Set(float val, bool ease = true)
    {
        valTo = val;
        if (!ease && slider is not null) slider.value = val;
    }

    public void Reset(int stops = 0)
    {
        Set(0f, false);
        // Must come before the cloning below, so that new copies start with fill and sparkle off.
        EndMarker?.Reset();
        for (int i = 0; i < stops; i++)
        {
            SlideMarker m;
            if (i < markers.Count)
            {
                m = markers[i];
                m.Reset();
                m.gameObject.SetActive(true);
            }
            else
            {
                if (EndMarker is null) break;
                var copy = Instantiate(EndMarker.gameObject, transform, true);
                copy.Name = "StopMarker" + (i + 1).ToString(CultureInfo.InvariantCulture);
                m = copy.GetComponent<SlideMarker>()!;
                markers.Add(m);
            }
            m.showEnd = false;
            // Spaces the stops evenly between the track ends: three stops land at 0.25, 0.5 and
            // 0.75.
            Place(m, (i + 1f) / (stops + 1f));
        }
        // Surplus markers are hidden and kept for a later Reset that needs more stops.
        for (int i = stops; i < markers.Count; i++) markers[i].gameObject.SetActive(false);
        curMarker = 0;
    }

    void Place(SlideMarker m, float fraction)
    {
        if (StartPosition is null || EndPosition is null) return;
        var p = m.transform.Position;
        var x = StartPosition.Position.X + (EndPosition.Position.X - StartPosition.Position.X) * fraction;
        m.transform.Position = new Vector3(x, p.Y, p.Z);
    }

    public void SetForMusic()
    {
        // Hidden markers count too, so the list itself must hold exactly three; they go to 0.2,
        // 0.6 and 1.
        if (markers.Count != 3) throw new InvalidOperationException("Cannot set slider for music");
        for (int i = 0; i < 3; i++)
        {
            markers[i].showEnd = false;
            Place(markers[i], 0.2f + 0.4f * i);
        }
    }

    public void Pop()
    {
        // A hidden surplus marker ends the sequence, and curMarker then stays where it is.
        if (curMarker < markers.Count && markers[curMarker].gameObject.ActiveInHierarchy)
        {
            markers[curMarker].Pop();
            curMarker++;
        }
    }

    /// <summary>
    /// Meant to be called repeatedly until it returns true; the marker's done flag keeps the end
    /// pop from repeating. The easing only creeps towards 1, hence the 0.995 threshold, passed
    /// after about 51 updates from 0.
    /// </summary>
    public bool Finish()
    {
        if (slider is null || !gameObject.ActiveInHierarchy) return true;
        EndMarker?.Pop();
        valTo = 1f;
        return slider.value > 0.995f;
    }
}

/// <summary>A stop marker of a progress slider: fill, sparkle and end flag.</summary>
public sealed class SlideMarker : Component
{
    public GameObject? Fill, VFX, End;
    public bool done;
    bool ready;

    public void Init()
    {
        if (ready) return;
        Fill = GameUtils.DeepChild(gameObject, "Fill");
        VFX = GameUtils.DeepChild(gameObject, "VFX");
        End = GameUtils.DeepChild(gameObject, "End");
        ready = true;
    }

    public bool showEnd { set { Init(); End?.SetActive(value); } }

    public void Reset()
    {
        Init();
        Fill?.SetActive(false);
        VFX?.SetActive(false);
        done = false;
    }

    public void Pop()
    {
        if (done) return;
        Init();
        Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("PackageAppear");
        Fill?.SetActive(true);
        VFX?.SetActive(true);
        done = true;
    }
}

/// <summary>An integer that counts to its new value, with grouped thousands and counting sounds.</summary>
public sealed class CreditTextView : Component
{
    public const float DEFAULT_DURATION = 0.25f;
    public const float TICK_INTERVAL = 0.05f;

    public bool sfx = true;
    public Text? textBox;
    public int valTo;
    public int valFrom;
    /// <summary>
    /// Differs from 0 so that the first assignment in Awake gets past the setter's equality check.
    /// </summary>
    int shown = -9999;
    public float timer;
    public float lastTickTime;
    public float duration;

    protected override void Awake()
    {
        textBox = GetComponent<Text>();
        curVal = 0;
        if (textBox is not null) textBox.text = Format(0);
    }

    static string Format(int v) => v.ToString("n0", CultureInfo.CurrentCulture);

    public int curVal
    {
        get => shown;
        set
        {
            if (value == shown) return;
            shown = value;
            if (textBox is not null) textBox.text = Format(value);
        }
    }

    public void Set(int val, bool skipAnim = false, float duration = DEFAULT_DURATION)
    {
        if (skipAnim)
        {
            valTo = val;
            curVal = val;
            return;
        }
        // Repeating the current target leaves a running count undisturbed.
        if (val == valTo) return;
        valTo = val;
        this.duration = duration;
        valFrom = curVal;
        timer = 0f;
        // Starting below zero delays the first tick until more than TICK_INTERVAL has passed.
        lastTickTime = -TICK_INTERVAL;
        if (sfx && val < curVal) Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("Cashier");
    }

    protected override void Update()
    {
        if (curVal == valTo) return;
        timer += Time.DeltaTime;
        lastTickTime += Time.DeltaTime;
        if (sfx && lastTickTime > 0f && curVal < valTo)
        {
            Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("CoinTick");
            lastTickTime = -TICK_INTERVAL;
        }
        // The added 0.001 keeps a zero duration from dividing by zero. Counting from 100 to 200
        // with 0.25, a timer of 0.1 gives f of about 0.398 and shows 140 after rounding up.
        var f = Math.Clamp(timer / (duration + 0.001f), 0f, 1f);
        curVal = (int)MathF.Ceiling(valFrom + (valTo - valFrom) * f);
    }
}
