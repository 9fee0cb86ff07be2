/*
 * Runs each fade as a small state machine on a CanvasGroup or, failing that, a SpriteRenderer
 * found among its children. Show and Hide pick a state, and Enter restarts the timer and records
 * the current alpha; Update then blends from that alpha and moves to the next state once the
 * duration has passed. Because the visible alpha is the starting point, a timed fade can take over
 * from another without a jump. Clones stay listed until RemoveClones destroys them.
 */
using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>
/// Fades one object in and out, optionally after a delay, and deactivates it when hidden. It can own
/// temporary copies of other objects that vanish with it. The static count follows enabling.
/// </summary>
public sealed class Hider : Component
{
    public enum State { OFF = 0, DELAY = 1, FADE_IN = 2, SHOW = 3, FADE_OUT = 4, HIDE = 5 }

    public float FadeInDuration = 0.7f;
    public float FadeOutDuration = 0.2f;
    public CanvasGroup? canvasGroup;
    public SpriteRenderer? spriteRenderer;
    public float maxAlpha = 1f;
    public bool removeClonesAfterFade;
    public List<GameObject> objectClones = new();
    public State state = State.OFF;
    public float timer;
    public float delay;
    public float fromAlpha;
    bool ready;

    public static int hidersCount;

    static Hider() => World.Created += _ => hidersCount = 0;

    public static bool IsAnyActive => hidersCount > 0;

    protected override void OnEnable() => hidersCount++;
    /// <summary>
    /// World.Created zeroes the count, so a disable that comes after it must not push the count
    /// below zero.
    /// </summary>
    protected override void OnDisable() => hidersCount = Math.Max(0, hidersCount - 1);

    public float alpha
    {
        get
        {
            if (canvasGroup is not null) return canvasGroup.alpha;
            if (spriteRenderer is not null) return spriteRenderer.Color.A;
            return 0f;
        }
        set
        {
            if (canvasGroup is not null) canvasGroup.alpha = value;
            else if (spriteRenderer is not null) { var c = spriteRenderer.Color; spriteRenderer.Color = new Color(c.R, c.G, c.B, value); }
        }
    }

    public bool IsShown => state is State.DELAY or State.FADE_IN or State.SHOW;

    public void Init()
    {
        if (ready) return;
        canvasGroup = GetComponentInChildren<CanvasGroup>(true);
        spriteRenderer = GetComponentInChildren<SpriteRenderer>(true);
        // The sprite's own opacity, say 0.6, becomes the target of later fades in, so it must be
        // read before alpha is zeroed.
        if (spriteRenderer is not null) maxAlpha = spriteRenderer.Color.A;
        alpha = 0f;
        ready = true;
    }

    public void Show(float delay = 0f)
    {
        Init();
        this.delay = delay;
        gameObject.SetActive(true);
        fromAlpha = alpha;
        if (delay > 0f) Enter(State.DELAY);
        else if (FadeInDuration > 0f) Enter(State.FADE_IN);
        else { state = State.SHOW; timer = 0f; alpha = maxAlpha; }
    }

    public void Hide(bool now = false, bool removeClones = true)
    {
        Init();
        // Kept for Update, which removes the clones only when a timed fade out ends.
        removeClonesAfterFade = removeClones;
        if (now || FadeOutDuration <= 0f)
        {
            if (removeClones) RemoveClones();
            SetState(State.HIDE);
        }
        else Enter(State.FADE_OUT);
    }

    /// <summary>
    /// Leaves alpha untouched, unlike SetState, which also applies the end values of HIDE and SHOW.
    /// </summary>
    void Enter(State s) { state = s; timer = 0f; fromAlpha = alpha; }

    public void SetState(State s)
    {
        Enter(s);
        if (s == State.HIDE) { alpha = 0f; gameObject.SetActive(false); }
        else if (s == State.SHOW) alpha = maxAlpha;
    }

    public GameObject MakeClone(GameObject source)
    {
        var copy = Instantiate(source, transform, true);
        copy.transform.Position = source.transform.Position;
        objectClones.Add(copy);
        return copy;
    }

    public T MakeClone<T>(T source) where T : Component
    {
        var copy = MakeClone(source.gameObject);
        return copy.GetComponent<T>()!;
    }

    public void RemoveClones()
    {
        // Clones destroyed elsewhere are skipped.
        foreach (var c in objectClones) if (c.IsAlive()) Destroy(c);
        objectClones.Clear();
    }

    /// <summary>
    /// Clamping t stops a late frame from overshooting: from 0.5 to 0 over 0.2 s, 0.1 s gives 0.25.
    /// A duration of zero or less returns the end value without dividing.
    /// </summary>
    static float Fade(float a, float b, float t, float d) => d <= 0f ? b : a + (b - a) * Math.Clamp(t, 0f, d) / d;

    protected override void Update()
    {
        timer += Time.DeltaTime;
        switch (state)
        {
            case State.DELAY:
                // An object still visible when the delay begins fades out first, in the shorter of
                // the two times, so it has reached 0 when the fade in starts.
                alpha = Fade(fromAlpha, 0f, timer, MathF.Min(FadeOutDuration, delay));
                if (timer >= delay) Enter(State.FADE_IN);
                break;
            case State.FADE_IN:
                alpha = Fade(fromAlpha, maxAlpha, timer, FadeInDuration);
                if (timer >= FadeInDuration) { Enter(State.SHOW); alpha = maxAlpha; }
                break;
            case State.FADE_OUT:
                alpha = Fade(fromAlpha, 0f, timer, FadeOutDuration);
                if (timer >= FadeOutDuration)
                {
                    if (removeClonesAfterFade) RemoveClones();
                    SetState(State.HIDE);
                }
                break;
        }
    }
}
