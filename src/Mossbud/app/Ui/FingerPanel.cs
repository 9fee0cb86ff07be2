/*
 * Runs the tutorial finger as a state machine. A request stores its target and options in fields,
 * then Request enters DELAY with the wanted state in nextState. Update counts the timer and, once
 * the delay has passed, enters that state; SetState places the finger and fires the animator
 * trigger there. Update also ends each demo: when its target goes, when a real finger touches the
 * slime, or when its time is up. Paths start over after a pause until something hides the finger.
 * Init must have found the child objects before the finger can show.
 */
using Mossbud.Common;
using System.Collections;
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>Direction of a swipe demo.</summary>
public enum Direction { Right = 0, Up = 1, Left = 2, Down = 3, None = 4 }

/// <summary>
/// The tutorial finger overlay on the common canvas: points, taps, drags or stirs the slime,
/// swipes, follows paths and shows help tips. Every request waits in DELAY first; most requests are
/// ignored while a modal popup is open, and opening one hides the finger.
/// </summary>
public sealed class FingerPanel : Component
{
    /// <summary>
    /// A path runs PATH_IN, then PATH and PATH_STOP for each segment, then PATH_OUT, and goes back
    /// through DELAY to repeat.
    /// </summary>
    public enum State
    {
        OFF = 0, DELAY = 1, DRAG_PLAY = 2, DRAG_STIR = 3, POINT_BUTTON = 4, CLICK_AND_GO = 5, PATH_IN = 6, PATH = 7,
        PATH_STOP = 8, PATH_OUT = 9, SWIPE_RIGHT = 10, SWIPE_LEFT = 11, SWIPE_UP = 12, SWIPE_DOWN = 13,
    }

    /// <summary>
    /// The names double as animator triggers and the values index PointTriggers, so values must run
    /// from 0 without gaps.
    /// </summary>
    public enum PointType { PointUp = 0, PointDown = 1, PointUpFromLeft = 2, Click = 3, ClickShort = 4, PointDownFromLeft = 5 }

    /// <summary>
    /// The animator trigger of each pose, by value. The banner re-points the finger every few seconds,
    /// and the runtime keeps an enum's names only weakly: after a collection, asking the enum again
    /// would build them anew.
    /// </summary>
    static readonly string[] PointTriggers = Enum.GetNames<PointType>();

    public Transform? FingerTarget, FingerPointer, FingerPointerPath;
    public Animator? FingerAnimator, HelpTipPanel;

    /// <summary>
    /// Drops the old world's slime, so a new world doesn't ask an object that is gone.
    /// </summary>
    static FingerPanel() => World.Created += _ => Slime = NoTutorialSlime.Instance;

    /// <summary>The live slime as the demo finger sees it: a real finger on it ends a drag or swipe demo.</summary>
    public static ITutorialSlime Slime { get; set; } = NoTutorialSlime.Instance;
    public static FingerPanel? Instance => Sole<FingerPanel>.Instance;

    public State state = State.OFF;
    public State nextState = State.OFF;
    /// <summary>
    /// Seconds since the current state was entered; SetState zeroes it.
    /// </summary>
    public float timer;
    public float delayDuration = 1f;
    public float pauseDuration = 1f;
    public Transform? pointTo;
    public PointType pointType = PointType.PointUp;
    public Transform? swipePos;
    public Vector2 stirPos;
    public string playTrigger = "";
    public List<Vector3> pathPoints = new();
    public List<GameObject>? cachedPath;
    public int pathIndex;
    public Vector3 zipFrom, zipTo;
    /// <summary>
    /// Holds only until the next Update, so it protects the tip from state changes made by callers
    /// in between, not from those Update makes itself.
    /// </summary>
    public bool keepTip;
    public Camera? fingerCamera;
    public float camDist;
    public Camera? convertCamera;
    bool ready;
    Routine? tipRoutine;
    /// <summary>
    /// The fallback when SwipeSample gets a direction it has no state for.
    /// </summary>
    State lastRequested = State.OFF;

    protected override void Awake() => Init();

    protected override void OnDestroy() => ModalPanel.OnEnableAction -= OnModalOpened;

    public void Init()
    {
        // Both Awake and the common canvas call Init, in whichever order they come; once ready is
        // set, further calls do nothing.
        if (ready) return;
        Sole<FingerPanel>.Claim(this);
        ModalPanel.OnEnableAction += OnModalOpened;
        FingerTarget = GameUtils.DeepChild(transform, "FingerTarget", true);
        FingerPointer = GameUtils.DeepChild(transform, "FingerPointer", true);
        FingerPointerPath = GameUtils.DeepChild(transform, "FingerPointerPath", true);
        FingerAnimator = GameUtils.DeepChild<Animator>(transform, "FingerAnimator", true);
        HelpTipPanel = GameUtils.DeepChild<Animator>(transform, "HelpTipPanel", true);
        var canvas = GetComponentInParent<Canvas>(true);
        fingerCamera = canvas?.worldCamera as Camera;
        camDist = canvas?.planeDistance ?? 0f;
        SetState(State.OFF);
        ready = true;
    }

    /// <summary>
    /// The popup's name doesn't matter. A popup that wants the finger on its own button must ask
    /// after it has opened, since this cancels a waiting request too.
    /// </summary>
    void OnModalOpened(string name) => SetState(State.OFF);

    // ------------------------------------------------------------------ queries

    public bool IsActive(bool delayCountsActive) => state switch
    {
        State.OFF => false,
        State.DELAY or State.PATH_OUT => delayCountsActive,
        _ => true,
    };

    /// <summary>
    /// A waiting path counts as a path; a wait for anything else doesn't.
    /// </summary>
    public bool InPath => state == State.DELAY
        ? nextState == State.PATH_IN
        : state is State.PATH_IN or State.PATH or State.PATH_STOP or State.PATH_OUT;

    public bool isPlaying => state == State.DRAG_PLAY && FingerPointer is not null && FingerPointer.gameObject.ActiveInHierarchy;
    public Vector3 pointPos => FingerPointer?.Position ?? Vector3.Zero;

    /// <summary>The drag demo is playing (the live slime's view of <see cref="isPlaying"/>).</summary>
    public bool IsPlaying => isPlaying;

    /// <summary>World position of the demo finger's tip (the live slime's view of <see cref="pointPos"/>).</summary>
    public Vector3 PointerWorldPosition => pointPos;
    public Vector3 pointPosPath => FingerPointerPath?.Position ?? Vector3.Zero;

    public void Set() { }

    /// <summary>The banner changed the layout: a hint pointing at a button points again, once the onboarding is done.</summary>
    public void BannerUpdated(bool onboardingDone)
    {
        // Entering the same state again converts the target's position afresh, which moves the
        // finger to where the button is now. A request still in DELAY needs no help, as it
        // converts on entry.
        if (onboardingDone && state == State.POINT_BUTTON) SetState(State.POINT_BUTTON);
    }

    public void SetConvertCam(Camera? cam = null) => convertCamera = cam;

    // ------------------------------------------------------------------ requests

    /// <summary>Where the finger points on a target: its "FingerPos" child when it has one, otherwise the target itself.</summary>
    public static Transform GetFingerPos(GameObject o) => GameUtils.ProbeDeepChild(o.transform, "FingerPos") ?? o.transform;

    static bool InsideOpenModal(GameObject target)
    {
        // Walks from the target up to the root; a modal that is disabled or inactive doesn't
        // count.
        for (var t = target.transform; t is not null; t = t.Parent)
            if (t.gameObject.GetComponent<ModalPanel>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    bool TargetRejected(GameObject? target, bool allowInPopup)
    {
        if (!target.IsAlive() || !target!.ActiveInHierarchy) return true;
        // While a modal is open, the target must lie inside an open one unless the caller allows
        // otherwise. A rejected request leaves the finger as it was.
        return ModalPanel.IsAnyActive && !allowInPopup && !InsideOpenModal(target);
    }

    /// <summary>
    /// The newest request wins: whatever was showing is hidden at once, and the delay starts from
    /// zero.
    /// </summary>
    void Request(State next, float delay)
    {
        delayDuration = delay;
        nextState = next;
        lastRequested = next;
        SetState(State.DELAY);
    }

    public void Point(GameObject? target, float delay = 0.1f, PointType type = PointType.PointUp, bool allowInPopup = false)
    {
        if (TargetRejected(target, allowInPopup)) return;
        var pos = GetFingerPos(target!);
        // Asking again for the same target is ignored, so callers may ask every frame without
        // restarting the wait. A different pose or delay for that target is ignored as well.
        if ((state == State.POINT_BUTTON || nextState == State.POINT_BUTTON) && pointTo == pos) return;
        pointTo = pos;
        pointType = type;
        Request(State.POINT_BUTTON, delay);
    }

    public void ClickAndGo(GameObject? target, float delay = 0.1f, bool allowInPopup = false)
    {
        if (TargetRejected(target, allowInPopup)) return;
        var pos = GetFingerPos(target!);
        // A caller that asks every frame still gets its tap: a pending tap on the same target keeps its delay.
        if (pointTo == pos && (state == State.CLICK_AND_GO || (state == State.DELAY && nextState == State.CLICK_AND_GO))) return;
        pointTo = pos;
        Request(State.CLICK_AND_GO, delay);
    }

    public void PlaySample(float delay = 1f, string trigger = "")
    {
        // Unlike Point, this has no check for a repeated request: each call restarts the delay, so
        // a call every frame can keep the demo from starting. StirSample and SwipeSample behave
        // the same way.
        if (ModalPanel.IsAnyActive) return;
        playTrigger = string.IsNullOrEmpty(trigger) ? "SwipeSlime" : trigger;
        Request(State.DRAG_PLAY, delay);
    }

    public void StirSample(float delay = 1.5f, Vector2? localPosition = null)
    {
        if (ModalPanel.IsAnyActive) return;
        // Relative to the finger target's parent, not a world position.
        stirPos = localPosition ?? Vector2.Zero;
        Request(State.DRAG_STIR, delay);
    }

    public void SwipeSample(Direction direction, float delay = 0f, Transform? place = null)
    {
        if (ModalPanel.IsAnyActive) return;
        // With no place given, the swipe is shown at the world origin.
        swipePos = place is null ? null : GetFingerPos(place.gameObject);
        State next;
        switch (direction)
        {
            case Direction.Right: next = State.SWIPE_RIGHT; break;
            case Direction.Up: next = State.SWIPE_UP; break;
            case Direction.Left: next = State.SWIPE_LEFT; break;
            case Direction.Down: next = State.SWIPE_DOWN; break;
            default:
                Log.Error("Problem with swipe direction in FingerPanel");
                next = lastRequested;
                break;
        }
        Request(next, delay);
    }

    public void ShowPath(List<GameObject> objects, float delay = 0.1f, float pause = 1f)
    {
        if (ModalPanel.IsAnyActive) return;
        // The same objects in the same order, while their path is still running, don't restart it.
        if (cachedPath is not null && (InPath || (state == State.DELAY && nextState == State.PATH_IN)) && cachedPath.SequenceEqual(objects)) return;
        if (objects.Count < 2) return; // a path needs two points
        // Positions are taken once per round: an object that moves is followed only when the path
        // repeats and comes through here again.
        pathPoints = objects.Select(o => ConvertPos(GetFingerPos(o))).ToList();
        // A copy, so later changes to the caller's list affect neither the comparison nor the
        // repeat.
        cachedPath = objects.ToList();
        pauseDuration = pause;
        Request(State.PATH_IN, delay);
    }

    public void ShowPath(List<Vector3> points, float delay = 0.1f, float pause = 1f)
    {
        // The points must already lie on the finger's plane. This overload, and Zip through it,
        // doesn't check for an open modal.
        if (points.Count < 2) return; // a path needs two points
        pathPoints = points.ToList();
        // Null tells the repeat in PATH_OUT to reuse the points, as there are no objects to
        // measure again.
        cachedPath = null;
        pauseDuration = pause;
        Request(State.PATH_IN, delay);
    }

    public void Zip(Vector2 from, Vector2 to, float delay = 0.1f, float pause = 1f)
    {
        // Takes screen positions and moves them onto the finger's plane before they become a path
        // of two points.
        zipFrom = ScreenToFingerPlane(new Vector3(from, 0));
        zipTo = ScreenToFingerPlane(new Vector3(to, 0));
        ShowPath(new List<Vector3> { zipFrom, zipTo }, delay, pause);
    }

    public void Hide() => SetState(State.OFF);

    public void ShowTip(string tipName, float delay = 0f)
    {
        // Cancels a tip still waiting, so only the latest one appears.
        StopCoroutine(tipRoutine);
        tipRoutine = StartCoroutine(TipRoutine(tipName, delay));
    }

    IEnumerator TipRoutine(string tipName, float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        HelpTipPanel?.SetTrigger(tipName);
    }

    public void KeepTip() => keepTip = true;

    // ------------------------------------------------------------------ positions

    Vector3 ScreenToFingerPlane(Vector3 screen) =>
        fingerCamera is not null ? fingerCamera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, camDist)) : new Vector3(screen.X, screen.Y, 0);

    /// <summary>A transform's position as seen on the finger's plane.</summary>
    public Vector3 ConvertPos(Transform t)
    {
        // Goes through screen space, because the target may be drawn by another camera than the
        // finger. The forced camera comes first, then the camera of the target's own canvas, then
        // the main camera. On an overlay canvas, or with no camera at all, the position is used as
        // a screen position already.
        var world = t.Position;
        Vector3 screen;
        if (convertCamera is not null) screen = convertCamera.WorldToScreenPoint(world);
        else if (t.gameObject.GetComponentInParent<Canvas>(true) is { } canvas)
            screen = canvas.worldCamera is Camera c && canvas.renderMode != RenderMode.ScreenSpaceOverlay ? c.WorldToScreenPoint(world) : world;
        else if (Camera.Main is { } main) screen = main.WorldToScreenPoint(world);
        else screen = world;
        return ScreenToFingerPlane(screen);
    }

    void PlaceTarget(Vector3 world)
    {
        if (FingerTarget is null) return;
        FingerTarget.gameObject.SetActive(true);
        FingerTarget.Position = world;
    }

    void Fire(string trigger)
    {
        if (FingerAnimator is null || trigger.Length == 0) return;
        FingerAnimator.SetTrigger(trigger);
    }

    public void SetState(State s)
    {
        // The panel's object stays active even in OFF, because Update must run to count the delay;
        // only the finger target is hidden.
        gameObject.SetActive(true);
        state = s;
        timer = 0f;
        // PATH and PATH_STOP have no case, so entering them only zeroes the timer and leaves the
        // finger where it is.
        switch (s)
        {
            case State.OFF:
            case State.DELAY:
                FingerTarget?.gameObject.SetActive(false);
                // Starting a new request clears the old tip too, unless KeepTip was called since
                // the last Update.
                if (!keepTip) HelpTipPanel?.SetTrigger("Hide");
                break;
            case State.DRAG_PLAY:
                FingerTarget?.gameObject.SetActive(true);
                if (FingerTarget is not null) FingerTarget.LocalPosition = Vector3.Zero;
                Fire(playTrigger);
                break;
            case State.DRAG_STIR:
                FingerTarget?.gameObject.SetActive(true);
                if (FingerTarget is not null) FingerTarget.LocalPosition = new Vector3(stirPos.X, stirPos.Y, 0);
                Fire("PlayTickle");
                break;
            case State.POINT_BUTTON:
                // Converted once on entry; if the target is gone, the finger stays hidden and the
                // next Update switches to OFF.
                if (pointTo.IsAlive()) PlaceTarget(ConvertPos(pointTo!));
                // The unsigned comparison catches negative values as well as too large ones. Those
                // fall back to the number as text, so 9 would fire "9".
                Fire((uint)pointType < (uint)PointTriggers.Length ? PointTriggers[(int)pointType] : pointType.ToString());
                break;
            case State.CLICK_AND_GO:
                if (pointTo.IsAlive()) PlaceTarget(ConvertPos(pointTo!));
                Fire("ClickAndGo");
                break;
            case State.PATH_IN:
                pathIndex = 0;
                // Puts the finger on the first point before it becomes visible in motion, so a
                // repeated path doesn't start from the last point.
                if (pathPoints.Count > 0) PlaceTarget(pathPoints[0]);
                else FingerTarget?.gameObject.SetActive(true);
                Fire("Idle");
                break;
            case State.PATH_OUT:
                Fire("Out");
                break;
            case State.SWIPE_RIGHT:
            case State.SWIPE_LEFT:
            case State.SWIPE_UP:
            case State.SWIPE_DOWN:
                PlaceTarget(swipePos.IsAlive() ? swipePos!.Position : Vector3.Zero);
                Fire(s switch { State.SWIPE_RIGHT => "SwipeRight", State.SWIPE_LEFT => "SwipeLeft", State.SWIPE_UP => "SwipeUp", _ => "SwipeDown" });
                break;
        }
    }

    static bool RealFingerOnSlime() => Slime.IsFingerTouching;

    protected override void Update()
    {
        timer += Time.DeltaTime;
        keepTip = false;
        switch (state)
        {
            case State.OFF:
                // Forgets the finished request; while nextState still says POINT_BUTTON, Point
                // would ignore the same target.
                nextState = State.OFF;
                break;
            case State.DELAY:
                // The comparison is strict, so even a zero delay waits for an Update with time
                // passed.
                if (timer > delayDuration) SetState(nextState);
                break;
            case State.DRAG_PLAY:
            case State.DRAG_STIR:
            case State.SWIPE_RIGHT:
            case State.SWIPE_LEFT:
            case State.SWIPE_UP:
            case State.SWIPE_DOWN:
                // The player has taken over, so the demo gives way.
                if (RealFingerOnSlime()) SetState(State.OFF);
                break;
            case State.CLICK_AND_GO:
                // 1.7 s is the length of the ClickAndGo animation, which plays once.
                if (timer >= 1.7f || !pointTo.IsAlive() || !pointTo!.gameObject.ActiveInHierarchy) SetState(State.OFF);
                break;
            case State.POINT_BUTTON:
                // A hint ends with its screen: the button it points at has gone.
                if (!pointTo.IsAlive() || !pointTo!.gameObject.ActiveInHierarchy) SetState(State.OFF);
                break;
            case State.PATH_IN:
                if (timer >= 0.25f) SetState(State.PATH);
                break;
            case State.PATH:
                PathStep();
                break;
            case State.PATH_STOP:
                // True on the first Update after entry, so the stop lasts a single frame.
                if (timer >= 0f) SetState(State.PATH);
                break;
            case State.PATH_OUT:
                if (timer >= pauseDuration)
                {
                    // Leaving the path states first is essential: while the state still counts as
                    // a path, ShowPath would see the same objects and return. If a modal is open
                    // by then, ShowPath returns as well and the finger stays off.
                    SetState(State.OFF);
                    if (cachedPath is not null) ShowPath(cachedPath, 0f, pauseDuration);
                    else
                    {
                        // Repeats a path of fixed points directly, as they need no new conversion.
                        delayDuration = 0f;
                        nextState = State.PATH_IN;
                        SetState(State.DELAY);
                    }
                }
                break;
        }
    }

    /// <summary>The segment time between two path points: half their distance in x and y, within 0.5 to 1.3 s.</summary>
    public static float SegmentTime(Vector3 a, Vector3 b) =>
        Math.Clamp(0.5f * Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), 0.5f, 1.3f);

    void PathStep()
    {
        if (pathIndex + 1 >= pathPoints.Count)
        {
            SetState(State.OFF); // a path needs two points
            return;
        }
        var a = pathPoints[pathIndex];
        var b = pathPoints[pathIndex + 1];
        // Points 2 apart take 1 s; 0.4 apart would give 0.2 and is raised to 0.5, and 10 apart
        // would give 5 and is cut to 1.3. The lower limit also keeps the division below from
        // dividing by zero.
        var d = SegmentTime(a, b);
        var k = Easings.Interpolate(Math.Clamp(timer, 0f, d) / d, EaseFunc.SineEaseInOut);
        if (FingerTarget is not null) FingerTarget.Position = Vector3.Lerp(a, b, k);
        if (timer >= d)
        {
            pathIndex++;
            if (FingerTarget is not null) FingerTarget.Position = pathPoints[pathIndex];
            // With three points, the first segment ends at index 1 and goes on through PATH_STOP;
            // the second ends at index 2, the last point, and goes to PATH_OUT.
            SetState(pathIndex + 1 < pathPoints.Count ? State.PATH_STOP : State.PATH_OUT);
        }
    }
}

/// <summary>What the tutorial finger asks of the live slime.</summary>
public interface ITutorialSlime
{
    /// <summary>A real finger is on the slime.</summary>
    bool IsFingerTouching { get; }
}

/// <summary>No live slime: no finger is ever on it.</summary>
public sealed class NoTutorialSlime : ITutorialSlime
{
    /// <summary>
    /// Holds no state, so one shared object serves every world.
    /// </summary>
    public static readonly NoTutorialSlime Instance = new();
    public bool IsFingerTouching => false;
}
