/*
 * Works as a small state machine. Awake readies the overlay and calls LoadScene; the scene-loaded
 * event moves on to WAIT_APP_MANAGER or straight to FADE_OUT; Update polls AppManager.Ready, plays
 * the fade and calls Finish. States change through SetState, which zeroes the timer, so the fade
 * is timed from its own first frame and not from the start of loading.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>
/// The loader scene's component: loads the main scene additively, waits until the app root is
/// ready, fades its overlay and collapses its logo and text, then removes itself.
/// </summary>
public sealed class Loader : Component
{
    public enum State { OFF = 0, LOADING = 1, WAIT_APP_MANAGER = 2, FADE_OUT = 3, DONE = 4 }

    public string sceneToLoad = "";
    public bool waitForAppManager = true;
    public float fadeDuration = 0.8f;
    public AnimationCurve scalerCurve = AnimationCurve.Constant(0, 10, 1);
    public State state = State.OFF;
    public float timer;
    public CanvasGroup? CanvasGroup;
    public Transform? TextPanel, LogoHolder;
    bool listening;

    /// <summary>The state of the last loader, kept after it is destroyed.</summary>
    public static State LastState { get; private set; }

    /// <summary>
    /// A static value outlives the world it was set in, so each newly created world puts it back to
    /// OFF.
    /// </summary>
    static Loader() => World.Created += _ => LastState = State.OFF;

    protected override void Awake()
    {
        CanvasGroup = GetComponentInChildren<CanvasGroup>(true);
        if (CanvasGroup is not null) CanvasGroup.alpha = 1f;
        TextPanel = GameUtils.DeepChild(transform, "TextPanel");
        LogoHolder = GameUtils.DeepChild(transform, "LogoHolder");
        if (TextPanel is not null) TextPanel.LocalScale = Vector3.One;
        if (LogoHolder is not null) LogoHolder.LocalScale = Vector3.One;
        LoadScene();
        if (GetComponentInChildren<CanvasScaler>(true) is { } scaler)
        {
            float b = scalerCurve.Evaluate(GameUtils.ScreenRatio);
            float m = scaler.matchWidthOrHeight;
            var r = scaler.referenceResolution;
            // Only the axis the scaler matches is left alone. With b = 1.2, m = 0 divides the
            // width by 1.2 and keeps the height, m = 1 does the reverse, and m = 0.5 divides both
            // by 1.1.
            scaler.referenceResolution = new Vector2(r.X / Mathf.Lerp(b, 1f, m), r.Y / Mathf.Lerp(b, 1f, 1f - m));
        }
    }

    public void SetState(State s)
    {
        state = s;
        LastState = s;
        timer = 0f;
    }

    public void LoadScene()
    {
        SetState(State.LOADING);
        if (string.IsNullOrEmpty(sceneToLoad))
        {
            Log.Error("Missing sceneToLoad");
            return;
        }
        // Subscribed before the load is requested, so the event cannot be missed. The flag tells
        // OnDestroy whether there is a handler to remove, since an empty scene name returns above
        // without subscribing.
        World.Current.Scenes.SceneLoaded += OnSceneLoaded;
        listening = true;
        SceneManager.LoadSceneAsync(sceneToLoad, LoadSceneMode.Additive);
    }

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        Log.Info("sceneLoaded: " + scene.Name);
        // The event reports other scenes too, so only the awaited name moves the state on.
        if (scene.Name == sceneToLoad) SetState(waitForAppManager ? State.WAIT_APP_MANAGER : State.FADE_OUT);
    }

    protected override void OnDestroy()
    {
        if (listening) World.Current.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        switch (state)
        {
            case State.WAIT_APP_MANAGER:
                if (AppManager.Ready) SetState(State.FADE_OUT);
                break;
            case State.FADE_OUT:
                if (CanvasGroup is not null) CanvasGroup.alpha = Easings.Apply(1f, 0f, timer, fadeDuration, EaseFunc.SineEaseIn);
                // The text and logo collapse over the first fifth of the fade: 0.16 s of the
                // default 0.8 s.
                var y = Easings.Apply(1f, 0f, timer, 0.2f * fadeDuration, EaseFunc.SineEaseIn);
                if (TextPanel is not null) TextPanel.LocalScale = new Vector3(1, y, 1);
                if (LogoHolder is not null) LogoHolder.LocalScale = new Vector3(1, y, 1);
                if (timer >= fadeDuration) Finish();
                break;
        }
    }

    public void Finish()
    {
        if (state != State.DONE) Log.Info($"Loader done {ProcessClock.SecondsSinceStart:0.000} s after start");
        SetState(State.DONE);
        Destroy(gameObject);
    }
}
