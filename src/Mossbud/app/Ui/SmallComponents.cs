/*
 * Gathers small scene components for drags, swipes, transforms, sprites, colours, events and
 * animation, with a few static helpers. The engine drives the components through lifecycle methods
 * and pointer events, and their state lives in their own fields. Two sets of types work together.
 * Duplicator puts a Follower on each copy it makes, and SimpleMove, SimpleRotateScale and
 * SimpleRotateScaleRelative each read Gesture in LateUpdate and apply part of the result to their
 * own transform.
 */
using Mossbud.Common;
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.App;

/// <summary>An inner scroll view that hands drags along the other axis to an outer scroller.</summary>
public sealed class DragEventTransfer : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum ScrollDir { None = 0, Horizontal = 1, Vertical = 2 }

    public GameObject? dragTransferObject;
    public ScrollRect? scroll;
    /// <summary>
    /// myScrollDir and parentScrollDir are fixed in Start and stay None without a scroll view.
    /// scrolldir belongs to the current drag and is None until its axis has been decided.
    /// </summary>
    public ScrollDir scrolldir, parentScrollDir, myScrollDir;

    protected override void Start()
    {
        scroll = GetComponent<ScrollRect>();
        if (scroll is null) return;
        // With both axes enabled the error is logged and set-up goes on as horizontal, because
        // that test comes first.
        if (scroll.horizontal && scroll.vertical) Log.Error("Scroll rect must only be enabled in one axis only");
        if (scroll.horizontal) { myScrollDir = ScrollDir.Horizontal; parentScrollDir = ScrollDir.Vertical; }
        else if (scroll.vertical) { myScrollDir = ScrollDir.Vertical; parentScrollDir = ScrollDir.Horizontal; }
    }

    public void OnBeginDrag(PointerEventData e)
    {
        scrolldir = ScrollDir.None;
        // The axis is not known yet, so the outer object is told of the start of each drag; it
        // then has its begin if the drag turns out to be its own.
        if (dragTransferObject is not null) ExecuteEvents.Execute<IBeginDragHandler>(dragTransferObject, e, (h, d) => h.OnBeginDrag(d));
    }

    public void OnDrag(PointerEventData e)
    {
        // One event must move more than 5 units before it decides the axis, so small jitter does
        // not. The choice then holds until the drag ends or a new one begins.
        if (scrolldir == ScrollDir.None && e.delta.Length() > 5f)
        {
            // Positive v means movement mainly along this view's own axis. A delta of (3, -8)
            // gives 3 - 8 = -5, which a vertical view negates to 5 and keeps. A tie gives 0 and
            // goes to the outer scroller.
            float v = MathF.Abs(e.delta.X) - MathF.Abs(e.delta.Y);
            if (myScrollDir == ScrollDir.Vertical) v = -v;
            if (v > 0) { scrolldir = myScrollDir; ActivateScroll(true); }
            else
            {
                scrolldir = parentScrollDir;
                ActivateScroll(false);
                if (scroll is not null)
                {
                    scroll.StopMovement();
                    // The inner view must finish the drag it is giving up. This component is
                    // skipped because its own OnEndDrag would reset scrolldir and end the outer
                    // drag as well.
                    ExecuteEvents.Execute<IEndDragHandler>(scroll.gameObject, e, (h, d) => { if (h != this) h.OnEndDrag(d); });
                }
            }
        }
        // The event that decided the axis is forwarded too, since scrolldir was set just above.
        // The None test matters without a scroll view, where parentScrollDir is None and would
        // match an undecided drag.
        if (scrolldir == parentScrollDir && scrolldir != ScrollDir.None && dragTransferObject is not null)
            ExecuteEvents.Execute<IDragHandler>(dragTransferObject, e, (h, d) => h.OnDrag(d));
    }

    public void OnEndDrag(PointerEventData e)
    {
        scrolldir = ScrollDir.None;
        // Sent whichever axis won, to pair with the begin forwarded in OnBeginDrag.
        if (dragTransferObject is not null) ExecuteEvents.Execute<IEndDragHandler>(dragTransferObject, e, (h, d) => h.OnEndDrag(d));
    }

    /// <summary>
    /// Switches only the view's own axis. A drag handed to the outer scroller leaves that axis off,
    /// and OnDrag turns it on again when a later drag runs along it.
    /// </summary>
    public void ActivateScroll(bool isActive)
    {
        if (scroll is null) return;
        if (myScrollDir == ScrollDir.Horizontal) scroll.horizontal = isActive;
        else if (myScrollDir == ScrollDir.Vertical) scroll.vertical = isActive;
    }
}

/// <summary>A button that also reacts to vertical swipes that leave it.</summary>
public sealed class ButtonSwipe : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerExitHandler
{
    public UiEvent OnSwipeUp = new(), OnSwipeDown = new();
    /// <summary>
    /// True while the current press can still become a swipe; OnPointerExit raises an event only
    /// then.
    /// </summary>
    public bool isSwiping;
    public Vector2 startPos;

    protected override void OnEnable() => isSwiping = false;
    protected override void OnDisable() => isSwiping = false;

    public void OnPointerDown(PointerEventData e) { isSwiping = true; startPos = e.position; }
    public void OnBeginDrag(PointerEventData e) { isSwiping = true; startPos = e.position; }

    public void OnDrag(PointerEventData e)
    {
        var d = e.position - startPos;
        // Gives up on a mostly sideways move once it passes a tenth of the screen width. On a
        // width of 1000, (120, 150) cancels because 150 < 180, while (120, 200) stays a candidate.
        if (MathF.Abs(d.X) > 0.1f * Screen.Width && MathF.Abs(d.Y) < 1.5f * MathF.Abs(d.X)) isSwiping = false;
    }

    public void OnEndDrag(PointerEventData e) => isSwiping = false;

    public void OnPointerExit(PointerEventData e)
    {
        if (!isSwiping) return;
        // Cleared before the other checks, so a second exit raises nothing without a new press or
        // drag start.
        isSwiping = false;
        if (!IsActiveAndEnabled) return;
        var d = e.position - startPos;
        // A zero vector has no direction, and normalizing it would give NaN components.
        if (d == Vector2.Zero) return;
        d = Vector2.Normalize(d);
        // Accepts only steep moves. (20, 40) normalizes to about (0.45, 0.89), and 0.89 > 0.67
        // makes it a swipe up.
        if (MathF.Abs(d.Y) > 1.5f * MathF.Abs(d.X))
        {
            if (d.Y > 0) OnSwipeUp.Invoke();
            else if (d.Y < 0) OnSwipeDown.Invoke();
        }
    }
}

/// <summary>Keeps its object on a target's position.</summary>
public sealed class Follower : Component
{
    public Transform? target;
    RectTransform? targetRect, ownRect;

    protected override void Awake() => ownRect = transform as RectTransform;

    public void Follow(Transform t)
    {
        target = t;
        targetRect = t as RectTransform;
    }

    protected override void Update()
    {
        // The object stays where it is until Follow has set a target, and again once that target
        // is no longer alive.
        if (target.IsAlive()) transform.Position = target!.Position;
    }
}

/// <summary>A clickable highlight copy of a user-interface object.</summary>
public static class Duplicator
{
    public static GameObject DuplicateUIObject(GameObject origin, Action? onClickAction)
    {
        var copy = EngineObject.Instantiate(origin, origin.transform.Parent, true);
        if (copy.transform is RectTransform crt && origin.transform is RectTransform ort)
        {
            crt.AnchorMin = ort.AnchorMin;
            crt.AnchorMax = ort.AnchorMax;
            crt.SizeDelta = ort.SizeDelta;
        }
        copy.AddComponent<Follower>().Follow(origin.transform);
        // Inactive children are searched as well. If no button is found the copy gets no click
        // handler, and its removal is left to the caller.
        var button = copy.GetComponentInChildren<Button>(true);
        button?.onClick.AddListener(() =>
        {
            // The action runs while the copy still exists; if it throws, the Destroy below is not
            // reached.
            onClickAction?.Invoke();
            EngineObject.Destroy(copy);
        });
        copy.Name = origin.Name;
        return copy;
    }
}

/// <summary>Copies chosen world coordinates of a source.</summary>
public sealed class CopyPosition : Component
{
    public Transform? source;
    public bool copyX = true, copyY = true, copyZ = true;

    protected override void Start() => Copy();
    /// <summary>
    /// Copying in LateUpdate picks up moves that the source made during the frame's Update, such as
    /// a Follower's.
    /// </summary>
    protected override void LateUpdate() => Copy();

    public void Copy()
    {
        if (!source.IsAlive()) return;
        var p = transform.Position;
        var s = source!.Position;
        // An axis whose flag is off keeps this object's own world coordinate.
        transform.Position = new Vector3(copyX ? s.X : p.X, copyY ? s.Y : p.Y, copyZ ? s.Z : p.Z);
    }
}

/// <summary>This frame's gesture of all fingers down: the drag, the twist in degrees, the pinch and the centre.</summary>
static class Gesture
{
    public static (Vector2 drag, float twist, float pinch, Vector2 centre) Read()
    {
        var fingers = Input.Fingers.Where(f => f.Set && !f.Synthetic).ToList();
        // With no fingers the result is neutral, zero movement and a pinch of 1, so callers can
        // apply it without a check.
        if (fingers.Count == 0) return (Vector2.Zero, 0f, 1f, Vector2.Zero);
        // The drag is the mean over the fingers: deltas of (4, 0) and (0, 2) give (2, 1).
        var drag = fingers.Aggregate(Vector2.Zero, (a, f) => a + f.ScreenDelta) / fingers.Count;
        var centre = fingers.Aggregate(Vector2.Zero, (a, f) => a + f.ScreenPosition) / fingers.Count;
        if (fingers.Count < 2) return (drag, 0f, 1f, centre);
        // Twist and pinch come from the first two fingers only, while drag and centre use them
        // all.
        var a0 = fingers[0].LastScreenPosition - fingers[1].LastScreenPosition;
        var a1 = fingers[0].ScreenPosition - fingers[1].ScreenPosition;
        float twist = (MathF.Atan2(a1.Y, a1.X) - MathF.Atan2(a0.Y, a0.X)) * 180f / MathF.PI;
        // Atan2 jumps at 180 degrees. A turn from 179 to -179 comes out as -358, and adding 360
        // gives the real 2 degrees.
        if (twist > 180) twist -= 360;
        if (twist < -180) twist += 360;
        // The ratio of finger distances, so 100 growing to 150 gives 1.5. Fingers that were almost
        // on one point give 1 instead of a huge or infinite factor.
        float pinch = a0.Length() > 0.001f ? a1.Length() / a0.Length() : 1f;
        return (drag, twist, pinch, centre);
    }
}

/// <summary>Moves its object with the touch drag.</summary>
public sealed class SimpleMove : Component
{
    protected override void LateUpdate()
    {
        var g = Gesture.Read();
        // Screen movement is added to the world position one to one, with depth unchanged.
        transform.Position += new Vector3(g.drag, 0);
    }
}

/// <summary>Twists and pinches its object.</summary>
public sealed class SimpleRotateScale : Component
{
    protected override void LateUpdate()
    {
        var g = Gesture.Read();
        transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, g.twist * MathF.PI / 180f);
        transform.LocalScale *= g.pinch;
    }
}

/// <summary>Twists and pinches its object about the fingers' centre.</summary>
public sealed class SimpleRotateScaleRelative : Component
{
    protected override void LateUpdate()
    {
        var g = Gesture.Read();
        if (g.twist == 0f && g.pinch == 1f) return;
        // The centre takes the object's own depth, so the offset has no Z part and the pinch
        // cannot move the object in depth.
        var c = new Vector3(g.centre, transform.Position.Z);
        var offset = transform.Position - c;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, g.twist * MathF.PI / 180f);
        // Turning and scaling the offset keeps the point under the fingers in place. An offset of
        // (10, 0) with a twist of 90 and a pinch of 2 becomes (0, 20).
        transform.Position = c + Vector3.Transform(offset, rot) * g.pinch;
        transform.LocalRotation *= rot;
        transform.LocalScale *= g.pinch;
    }
}

/// <summary>Shows a random sprite whenever it is enabled.</summary>
public sealed class ImageRandomizer : Component
{
    public Sprite[] sprites = Array.Empty<Sprite>();

    protected override void OnEnable() => RandomizeImage();

    public void RandomizeImage()
    {
        // Without sprites or an image the current look is left alone.
        if (sprites.Length == 0 || GetComponent<UiImage>() is not { } img) return;
        img.sprite = sprites[GameRandom.Range(0, sprites.Length)];
    }
}

/// <summary>Tints a graphic while it is locked, keeping its transparency.</summary>
public sealed class UILockColorController : Component
{
    public Color LockedColor = new(0.55f, 0.55f, 0.6f);
    Color unlocked;
    Graphic? graphic;
    bool isInit;

    /// <summary>
    /// Reads the colours only once. Reading again after SetLocked(true) would save the locked tint
    /// as the unlocked colour.
    /// </summary>
    public void Init()
    {
        if (isInit) return;
        graphic = GetComponent<Graphic>();
        if (graphic is not null)
        {
            unlocked = graphic.color;
            // Takes over the graphic's alpha as it is at this moment; later changes to it are not
            // followed.
            LockedColor = new Color(LockedColor.R, LockedColor.G, LockedColor.B, graphic.color.A);
        }
        isInit = true;
    }

    public void SetLocked(bool locked)
    {
        Init();
        if (graphic is not null) graphic.color = locked ? LockedColor : unlocked;
    }
}

/// <summary>Relays a call to one of its events by index.</summary>
public sealed class UnityEventCaller : Component
{
    public List<UiEvent> events = new();

    public void CallUnityEvent(int index = 0)
    {
        // An index outside the list is ignored, unlike in AnimationUtils.RunEventHandler, which
        // throws.
        if (index >= 0 && index < events.Count) events[index].Invoke();
    }
}

/// <summary>Raises an event when pressed.</summary>
public sealed class PointerDownHelper : Component, IPointerDownHandler
{
    public UiEvent? onDown = new();
    public void OnPointerDown(PointerEventData e) => onDown?.Invoke();
}

/// <summary>Targets of animation events: handlers, audio sources, the audio manager, disabling.</summary>
public sealed class AnimationUtils : Component
{
    public AudioSource?[] audioSources = Array.Empty<AudioSource?>();
    public Action? DisableAction;
    public List<UiEvent> eventHandlers = new();
    public Animator? animator;

    protected override void Awake() => animator = GetComponent<Animator>();

    public void RunEventHandler(int index) => eventHandlers[index].Invoke();

    public void Disable()
    {
        // The object is already inactive when DisableAction runs.
        gameObject.SetActive(false);
        DisableAction?.Invoke();
    }

    public void PlayAudio(int index)
    {
        if (index < 0 || index >= audioSources.Length) return;
        var s = audioSources[index];
        // A source that is still playing is left to finish, not restarted.
        if (s is not null && !s.IsPlaying) s.Play();
    }

    public void PlayAudioFromManager(string sound) => Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce(sound);
}

/// <summary>A label for the scene's reader; nothing reads it.</summary>
public sealed class EditorLabel : Component { public string label = ""; }

/// <summary>A marker of the kind of template a button came from; nothing reads it.</summary>
public sealed class PrefabDetector : Component { public string buttonType = ""; }

/// <summary>An empty component kept for scenes that carry it.</summary>
public sealed class AddLeanToTexts : Component { }
