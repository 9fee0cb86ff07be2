/*
 * Puts out the wash room's tools to suit the pet's state and lets one finger work each of them.
 * WashRoomMenu switches WashRoom on, Refresh picks the tools, and a chosen tool's Show sets it on
 * its anchor. From there each tool is a small state machine: the finger handlers registered by
 * WashTool change the state and move the goal posTo, while Update carries the tool or its tissue
 * towards that goal. Sponge and ToiletPaper hand their colliders to DirtManager, and Pill heals
 * through it. The instances are claimed in Init, so Init has to run before Instance is read.
 */
using Mossbud.Common;
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Pet;

/// <summary>The wash room's tools beside the pet: it chooses which of the sponge, the toilet paper and the pill are out.</summary>
public sealed class WashRoom : Component
{
    public static WashRoom? Instance => Sole<WashRoom>.Instance;

    public bool ready;

    /// <summary>
    /// Runs once, from Awake or from the first use of IsActive's setter. It initialises the tools
    /// too, so that Refresh finds them through their Instance even if none has been shown yet.
    /// </summary>
    public void Init()
    {
        if (ready) return;
        ready = true;
        Sole<WashRoom>.Claim(this);
        GetComponentInChildren<Sponge>(true)?.Init();
        GetComponentInChildren<ToiletPaper>(true)?.Init();
        GetComponentInChildren<Pill>(true)?.Init();
    }

    protected override void Awake() => Init();

    /// <summary>Shown, the room chooses its tools; hidden, its pending shows are dropped (its routines stop with it).</summary>
    public bool IsActive
    {
        get => gameObject.ActiveInHierarchy;
        set
        {
            Init();
            // The order matters: Refresh returns at once while the room is inactive, so the object
            // is switched on first.
            gameObject.SetActive(value);
            if (value) Refresh();
        }
    }

    /// <summary>
    /// Asleep no tool; else the sponge (next frame), the toilet paper after the onboarding when the
    /// pet is well and the poop mode allows it, and the pill after 0.25 s for a sick pet.
    /// </summary>
    public void Refresh()
    {
        // A refresh asked for while the room is hidden does nothing; the next showing runs it
        // again.
        if (!IsActive) return;
        var sponge = Sponge.Instance;
        var paper = ToiletPaper.Instance;
        var pill = Pill.Instance;
        if (PetStatus.sleeping)
        {
            sponge?.Hide();
            paper?.Hide();
            pill?.Hide();
            return;
        }
        if (sponge is not null) GameUtils.DelayedFrameActionInvoke(this, sponge.Show, 1);
        bool sick = PetFace.Instance?.IsSick ?? false;
        int mode = DirtManager.PoopMode;
        // CurrentLevel counts from 0 and PoopStartLevel from 1, hence the minus one: with a start
        // level of 5, mode 2 brings the paper out from CurrentLevel 4. Mode 1 ignores the level,
        // and other modes keep the paper in.
        bool paperOut = UserData.OnBoardingDone && !sick
            && (mode == 1 || (mode == 2 && UserData.CurrentLevel >= DirtManager.PoopStartLevel - 1));
        if (paperOut && paper is not null) GameUtils.DelayedFrameActionInvoke(this, paper.Show, 1);
        else paper?.Hide();
        // Hidden first in either case, so a pet that is well loses the pill and a sick one gets it
        // afresh from its rest when the delay is over.
        pill?.Hide();
        if (UserData.OnBoardingDone && sick && pill is not null) GameUtils.DelayedActionInvoke(this, pill.Show, 0.25f);
    }

    /// <summary>
    /// Chooses the tools after a delay in seconds, judged by the pet's state at that later moment.
    /// The pill uses it after being swallowed.
    /// </summary>
    public void Refresh(float delay) => GameUtils.DelayedActionInvoke(this, Refresh, delay);
}

/// <summary>
/// What the three tools share: one finger drags the tool from where the touch began inside its
/// collider; the finger's world points are taken on the pet's plane.
/// </summary>
public abstract class WashTool : ResizerBase
{
    /// <summary>How far the goal must move between two drag events to scrub or wipe.</summary>
    public const float ScrubDistance = 0.2f;

    /// <summary>
    /// Seconds since the tool's last state change: SetState zeroes it and Update adds the frame
    /// time. Timed states such as a return measure their progress with it.
    /// </summary>
    public float timer;
    /// <summary>
    /// The finger that last took hold of the tool. It isn't cleared on release, so it means
    /// something only together with the held state, and the handlers test both.
    /// </summary>
    public int fingerIndex = -1;
    /// <summary>
    /// posFrom is where a drag or a flight starts, posTo the goal it heads for, and origPos the
    /// rest at the anchor. During a drag posFrom stays fixed, because Follow adds the finger's
    /// whole way to it.
    /// </summary>
    public Vector3 posFrom, posTo, origPos;
    public Animator? animator;
    protected bool ready;

    /// <summary>
    /// Reached from WashRoom.Init, from Awake and from PutOut, whichever comes first; the flag lets
    /// OnInit run a single time.
    /// </summary>
    public void Init()
    {
        if (ready) return;
        ready = true;
        OnInit();
    }

    protected abstract void OnInit();

    protected override void Awake()
    {
        base.Awake();
        Init();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Handlers are registered only while the tool is enabled, so a hidden tool gets no
        // touches. OnDisable has to remove the same three, or they would be called twice after the
        // next showing.
        World.Current.Input.AddFingerHandlers(OnFingerDown, OnFingerDrag, OnFingerUp);
    }

    protected override void OnDisable()
    {
        // When the world is already gone there is no input to unregister from, and World.Current
        // must not be asked for it.
        if (!World.HasCurrent) return;
        World.Current.Input.RemoveFingerHandlers(OnFingerDown, OnFingerDrag, OnFingerUp);
    }

    protected abstract void OnFingerDown(Finger f);
    protected abstract void OnFingerDrag(Finger f);
    protected abstract void OnFingerUp(Finger f);

    /// <summary>The goal: where the tool started plus the finger's way since it went down.</summary>
    protected Vector3 Follow(Finger f) => posFrom + (PetSpace.ScreenToWorld(f.ScreenPosition) - PetSpace.ScreenToWorld(f.StartScreenPosition));

    /// <summary>The tool closes in on its goal by ten times the frame time.</summary>
    protected static Vector3 Approach(Vector3 at, Vector3 goal) => at + (goal - at) * Mathf.Clamp01(Time.DeltaTime * 10f);

    /// <summary>Out at its rest: the sponge's anchor, or the toilet paper's (also the pill's).</summary>
    protected void PutOut(bool atSponge)
    {
        // Init comes first because a tool can be put out before its Awake has run. The anchor is
        // read on each showing, so a changed layout is picked up.
        Init();
        gameObject.SetActive(true);
        origPos = AnchorPos(atSponge);
        transform.Position = origPos;
    }

    /// <summary>Where a tool rests: an anchor of the wash room's panel, at the tool's own depth.</summary>
    protected Vector3 AnchorPos(bool sponge)
    {
        var menu = WashRoomMenu.Instance;
        // Without the panel the tool's present place counts as its rest, so it stays where it is.
        if (menu is null) return transform.Position;
        var w = sponge ? menu.GetSpongPos() : menu.GetToiletPaperPos();
        return new Vector3(w.X, w.Y, transform.Position.Z);
    }
}

/// <summary>The sponge: dragged over the pet it scrubs the spots it touches, with bubbles and their sound.</summary>
public sealed class Sponge : WashTool
{
    /// <summary>
    /// IDLE lies at the anchor, WASH follows the finger, and RETURN glides back and ends in IDLE. A
    /// touch can start WASH from IDLE or from RETURN; OFF is left only through Show.
    /// </summary>
    public enum State { OFF = 0, IDLE = 1, WASH = 2, RETURN = 3 }

    public const float RETURN_DURATION = 0.4f;
    const float SoundFade = 0.5f;

    public static Sponge? Instance => Sole<Sponge>.Instance;

    public State state;
    public Collider2D? col;
    public ParticleSystem? SoapBubbles;
    /// <summary>
    /// The running bubble sound, or null when none plays. SetSoapBubbles decides by it whether to
    /// start a loop or only to restore the volume.
    /// </summary>
    public AudioSource? loopAS;
    /// <summary>
    /// Seconds since the sponge last moved; each movement sets it back to 0, and Update fades the
    /// sound by it.
    /// </summary>
    public float zipFadeTimer;
    /// <summary>
    /// Set by a drag event whose goal jumped further than ScrubDistance, and used up by the next
    /// Update, so holding the sponge still on a spot doesn't scrub.
    /// </summary>
    public bool dragged;

    protected override void OnInit()
    {
        Sole<Sponge>.Claim(this);
        col = GetComponentInChildren<Collider2D>(true);
        animator = GetComponent<Animator>();
        SoapBubbles = GameUtils.DeepChild<ParticleSystem>(transform, "SoapBubbles");
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The fade lives in Update, which stops with the component, so the loop has to be cut here
        // or it would play on.
        loopAS?.Stop();
        loopAS = null;
    }

    public bool IsTouchingFinger(Finger f) => state == State.WASH && f.Index == fingerIndex;

    /// <summary>
    /// Moves a resting sponge to its anchor's new place. A held sponge is left in the hand, and one
    /// in RETURN lands at the new spot, since Update reads origPos in each frame.
    /// </summary>
    public override void Fix()
    {
        if (!AppManager.Ready) return;
        origPos = AnchorPos(sponge: true);
        if (state == State.IDLE) transform.Position = origPos;
    }

    /// <summary>
    /// Also ends a drag in progress: the state goes back to IDLE, and further events of that finger
    /// are ignored.
    /// </summary>
    public void Show()
    {
        PutOut(atSponge: true);
        SetState(State.IDLE);
    }

    public void Hide()
    {
        gameObject.SetActive(false);
        // Set directly rather than through SetState, as the hidden sponge needs no animation or
        // hint. With OFF the finger handlers turn everything away.
        state = State.OFF;
    }

    public void SetState(State s)
    {
        // Assigned before the rest, because ShowFinger below returns unless the state is already
        // IDLE.
        state = s;
        timer = 0f;
        if (s == State.IDLE) ShowFinger();
        if (s != State.WASH) SetSoapBubbles(false);
        animator?.SetBool("Drag", s == State.WASH);
    }

    protected override void OnFingerDown(Finger f)
    {
        // During the first wash a touch anywhere takes the hint away, not only one on the sponge,
        // so this stands before the other tests.
        if (UserData.OnboardingState == (int)PetOnboardingState.FirstWash) FingerPanel.Instance?.Hide();
        if (ModalPanel.IsAnyActive || state is not (State.IDLE or State.RETURN)) return;
        if (!PetSpace.StartedInside(f, col)) return;
        // The drag starts from where the sponge is now, which may be halfway through its return,
        // so it doesn't jump when caught in flight.
        posFrom = posTo = transform.Position;
        fingerIndex = f.Index;
        SetState(State.WASH);
    }

    protected override void OnFingerDrag(Finger f)
    {
        if (state != State.WASH || f.Index != fingerIndex) return;
        var before = posTo;
        posTo = Follow(f);
        // Two thresholds on one step of the goal: a move of 0.05 makes bubbles but doesn't scrub,
        // while 0.25 does both. Below 0.01 the bubbles stop.
        float moved = Vector3.Distance(before, posTo);
        if (moved > ScrubDistance) dragged = true;
        SetSoapBubbles(moved > 0.01f);
    }

    protected override void OnFingerUp(Finger f)
    {
        if (state != State.WASH || f.Index != fingerIndex) return;
        posFrom = transform.Position;
        // Read again here, so that the return starts with the anchor's present place.
        origPos = AnchorPos(sponge: true);
        SetState(State.RETURN);
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        switch (state)
        {
            case State.RETURN:
                // The clamp makes the last frame land exactly on the rest: at 0.45 s the ratio of
                // 1.125 becomes 1. Only then does the state change to IDLE.
                transform.Position = Vector3.Lerp(posFrom, origPos, Easings.SineEaseOut(Mathf.Clamp01(timer / RETURN_DURATION)));
                if (timer >= RETURN_DURATION) SetState(State.IDLE);
                break;
            case State.WASH:
                PetFace.Instance?.LookAt(posTo, 200);
                // Covers a share of the remaining way: about a sixth at 60 frames a second, and
                // all of it once a frame takes 0.1 s or more. The spots are checked afterwards, at
                // the sponge's new place.
                transform.Position = Approach(transform.Position, posTo);
                if (dragged && col is not null) DirtManager.Instance?.CheckSponge(col);
                break;
        }
        // Stands outside the switch so that the fade also finishes while the sponge returns or
        // rests. After 0.25 s without movement the volume is at half, and past 0.5 s the loop is
        // stopped and dropped.
        if (loopAS is not null)
        {
            zipFadeTimer += Time.DeltaTime;
            if (zipFadeTimer > SoundFade)
            {
                loopAS.Stop();
                loopAS = null;
            }
            else loopAS.Volume = Mathf.Lerp(AudioManager.Instance?.Volume ?? 1f, 0f, zipFadeTimer / SoundFade);
        }
        // Cleared at the end of each frame, so one quick movement leads to one check of the spots.
        dragged = false;
    }

    /// <summary>The bubbles and their looping sound while the sponge keeps moving; the sound fades 0.5 s after it stops.</summary>
    public void SetSoapBubbles(bool play)
    {
        // Stops only the particles. The sound is left to Update, which fades it instead of cutting
        // it off.
        if (!play)
        {
            SoapBubbles?.Stop();
            return;
        }
        if (SoapBubbles is { IsPlaying: false }) SoapBubbles.Play();
        // A loop still fading is reused at full volume, so short pauses in scrubbing don't start
        // the sound over.
        if (loopAS is null) loopAS = Owner.Expect(AudioManager.Instance, "PlayLoop")?.PlayLoop("SoapBubbles");
        else loopAS.Volume = AudioManager.Instance?.Volume ?? 1f;
        zipFadeTimer = 0f;
    }

    /// <summary>During the first wash: the finger runs from the sponge through the lowest, a middle and the highest spot.</summary>
    public void ShowFinger()
    {
        if (UserData.OnboardingState != (int)PetOnboardingState.FirstWash || state != State.IDLE) return;
        var dirt = DirtManager.Instance;
        if (dirt is null) return;
        var spots = new List<DirtItem>();
        foreach (var d in dirt.dirtItems) if (d.isActive) spots.Add(d);
        if (spots.Count == 0) return;
        spots.Sort((a, b) => a.transform.Position.Y.CompareTo(b.transform.Position.Y));
        var path = new List<GameObject> { gameObject, spots[0].gameObject };
        // The path grows with the spots, sorted from low to high: one spot gives sponge and spot,
        // two give the lowest and the highest, and five give indexes 0, 2 and 4.
        if (spots.Count >= 3) path.Add(spots[spots.Count / 2].gameObject);
        if (spots.Count >= 2) path.Add(spots[^1].gameObject);
        FingerPanel.Instance?.ShowPath(path, 1.2f, 1.8f);
    }
}

/// <summary>The toilet paper: a tissue pulled from the roll wipes the poop it touches.</summary>
public sealed class ToiletPaper : WashTool
{
    /// <summary>
    /// IDLE has the tissue on the roll, WIPE has it under the finger, and LEAVE waits
    /// LEAVE_DURATION before going back to IDLE. A new pull may begin during LEAVE.
    /// </summary>
    public enum State { OFF = 0, IDLE = 1, WIPE = 2, LEAVE = 3 }

    public const float LEAVE_DURATION = 1f;

    public static ToiletPaper? Instance => Sole<ToiletPaper>.Instance;

    public State state;
    /// <summary>
    /// A touch on rollCol starts a pull; tissueCol is what wipes. The roll itself stays at the
    /// anchor while the tissue is dragged.
    /// </summary>
    public Collider2D? rollCol, tissueCol;
    public Transform? Tissue;
    public bool dragged;
    Vector3 tissueRest;

    protected override void OnInit()
    {
        Sole<ToiletPaper>.Claim(this);
        animator = GetComponent<Animator>();
        rollCol = GameUtils.DeepChild<Collider2D>(transform, "Roll");
        Tissue = GameUtils.DeepChild(transform, "Tissue");
        tissueCol = Tissue is null ? null : Tissue.gameObject.GetComponent<Collider2D>();
        // Remembered before the first pull moves the tissue; SetState restores it whenever the
        // paper becomes idle.
        if (Tissue is not null) tissueRest = Tissue.LocalPosition;
    }

    public bool IsTouchingFinger(Finger f) => state == State.WIPE && f.Index == fingerIndex;

    /// <summary>
    /// Only an idle roll is moved, since shifting it during a pull would carry the tissue, its
    /// child, along with it.
    /// </summary>
    public override void Fix()
    {
        if (!AppManager.Ready) return;
        if (state == State.IDLE) transform.Position = AnchorPos(sponge: false);
    }

    public void Show()
    {
        PutOut(atSponge: false);
        SetState(State.IDLE);
    }

    public void Hide()
    {
        gameObject.SetActive(false);
        state = State.OFF;
    }

    void SetState(State s)
    {
        state = s;
        timer = 0f;
        // Back on the roll for the next pull.
        if (s == State.IDLE && Tissue is not null) Tissue.LocalPosition = tissueRest;
    }

    public void ShowCTA()
    {
        if (state == State.IDLE) animator?.SetTrigger("CTA");
    }

    protected override void OnFingerDown(Finger f)
    {
        if (ModalPanel.IsAnyActive || state is not (State.IDLE or State.LEAVE)) return;
        if (!PetSpace.StartedInside(f, rollCol)) return;
        // Tested after the hit on the roll, so the message appears only when the roll itself is
        // touched.
        if (!DirtManager.EnablePoop)
        {
            ShowLocked();
            return;
        }
        if (Tissue is null) return;
        var at = PetSpace.ScreenToWorld(f.StartScreenPosition);
        // The tissue jumps to the touch point, then gets a local depth of -1 with X and Y kept.
        // posFrom is read after that, so the drag starts from the changed depth.
        Tissue.Position = at;
        var local = Tissue.LocalPosition;
        Tissue.LocalPosition = new Vector3(local.X, local.Y, -1f);
        posFrom = posTo = Tissue.Position;
        fingerIndex = f.Index;
        animator?.SetTrigger("Press");
        SetState(State.WIPE);
    }

    /// <summary>Below the poop level the roll only says from which level it is used.</summary>
    void ShowLocked()
    {
        var message = CommonUIManager.Get<LockedInLevelMessage>();
        if (message is null || rollCol is null) return;
        // The roll's height goes from the world to the screen and on to the message's canvas, as
        // the two don't share coordinates.
        float y = ScreenSpace.ToCanvasWorld(PetSpace.WorldToScreen(rollCol.transform.Position), message.transform).Y;
        message.Show(y, DirtManager.PoopStartLevel);
    }

    protected override void OnFingerDrag(Finger f)
    {
        if (state != State.WIPE || f.Index != fingerIndex) return;
        var before = posTo;
        posTo = Follow(f);
        if (Vector3.Distance(before, posTo) > ScrubDistance) dragged = true;
    }

    protected override void OnFingerUp(Finger f)
    {
        if (state != State.WIPE || f.Index != fingerIndex) return;
        animator?.SetTrigger("Release");
        SetState(State.LEAVE);
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        switch (state)
        {
            case State.LEAVE:
                // Drops a call to action still pending from the idle time, so it can't play after
                // the pull. The tissue stays where it was released until IDLE puts it back.
                animator?.ResetTrigger("CTA");
                if (timer >= LEAVE_DURATION) SetState(State.IDLE);
                break;
            case State.WIPE:
                PetFace.Instance?.LookAt(posTo, 205);
                if (Tissue is not null) Tissue.Position = Approach(Tissue.Position, posTo);
                if (dragged && tissueCol is not null) DirtManager.Instance?.CheckToiletPaper(tissueCol);
                break;
        }
        dragged = false;
    }
}

/// <summary>The pill of a sick pet: fed to the mouth (dropped on it or flicked towards it) it heals the pet.</summary>
public sealed class Pill : WashTool
{
    /// <summary>
    /// A drag ends in SWALLOW when the pill is fed and otherwise in RETURN, which glides back to
    /// IDLE. SWALLOW can't be interrupted by a touch and ends with the pill hidden.
    /// </summary>
    public enum State { OFF = 0, IDLE = 1, DRAG = 2, RETURN = 3, SWALLOW = 4 }

    public const float RETURN_DURATION = 0.4f, SWALLOW_DURATION = 0.5f;
    const float CtaSeconds = 3f;

    public static Pill? Instance => Sole<Pill>.Instance;

    public State state;
    public Collider2D? col;

    protected override void OnInit()
    {
        Sole<Pill>.Claim(this);
        col = GetComponentInChildren<Collider2D>(true);
        animator = GetComponent<Animator>();
    }

    public override void Fix()
    {
        if (!AppManager.Ready) return;
        origPos = AnchorPos(sponge: false);
        if (state == State.IDLE) transform.Position = origPos;
    }

    public bool IsTouchingFinger(Finger f) => state == State.DRAG && f.Index == fingerIndex;

    public void Show()
    {
        PutOut(atSponge: false);
        SetState(State.IDLE);
    }

    public void Hide()
    {
        gameObject.SetActive(false);
        state = State.OFF;
    }

    public void SetState(State s)
    {
        state = s;
        timer = 0f;
        // A trigger that hasn't played yet is cleared on each change, or the pill could beckon
        // while it is dragged or swallowed.
        animator?.ResetTrigger("CTA");
        animator?.SetBool("Drag", s == State.DRAG);
    }

    public void ShowCTA()
    {
        if (state != State.IDLE) return;
        // Restarting the timer makes the call repeat every three seconds for as long as the pill
        // lies idle.
        timer = 0f;
        animator?.SetTrigger("CTA");
    }

    protected override void OnFingerDown(Finger f)
    {
        if (ModalPanel.IsAnyActive || state is not (State.IDLE or State.RETURN)) return;
        if (!PetSpace.StartedInside(f, col)) return;
        var face = PetFace.Instance;
        // If the pet isn't sick, or there is no face to ask, the pill can't be picked up; the room
        // chooses its tools anew instead, which puts the pill away.
        if (!(face?.IsSick ?? false))
        {
            WashRoom.Instance?.Refresh();
            return;
        }
        posFrom = posTo = transform.Position;
        fingerIndex = f.Index;
        SetState(State.DRAG);
        face?.DragPill(true);
    }

    protected override void OnFingerDrag(Finger f)
    {
        if (state != State.DRAG || f.Index != fingerIndex) return;
        posTo = Follow(f);
    }

    protected override void OnFingerUp(Finger f)
    {
        if (state != State.DRAG || f.Index != fingerIndex) return;
        var mouth = PetMouth.Instance;
        var p = transform.Position;
        // Being dropped on the mouth is tested first; a flick counts only when that fails, and its
        // direction is compared with the way from the pill to the mouth.
        if (mouth is not null && mouth.CheckFood(transform))
        {
            Swallow();
            return;
        }
        var flick = PetSpace.Flick(f);
        var swallow = mouth?.GetSwallowPos() ?? p;
        if (flick != Vector2.Zero && PetSpace.FlickTowards(flick, new Vector2(swallow.X - p.X, swallow.Y - p.Y)))
        {
            Swallow();
            return;
        }
        posFrom = p;
        origPos = AnchorPos(sponge: false);
        SetState(State.RETURN);
        PetFace.Instance?.DragPill(false);
    }

    /// <summary>Swallowed: the pet heals and the pill flies into the mouth.</summary>
    public void Swallow()
    {
        // Healing happens at once and doesn't wait for the flight, which is only shown. Hiding the
        // pill on its way therefore doesn't undo it.
        DirtManager.Instance?.Heal();
        posFrom = transform.Position;
        var swallow = PetMouth.Instance?.GetSwallowPos() ?? posFrom;
        // The pill keeps its own depth on the way. Without a mouth the goal is its present place,
        // and it just disappears there.
        posTo = new Vector3(swallow.X, swallow.Y, posFrom.Z);
        animator?.SetTrigger("Disappear");
        SetState(State.SWALLOW);
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        var face = PetFace.Instance;
        switch (state)
        {
            case State.IDLE:
                if (timer >= CtaSeconds) ShowCTA();
                break;
            case State.DRAG:
                face?.LookAt(posTo, 205);
                transform.Position = Approach(transform.Position, posTo);
                break;
            case State.RETURN:
                transform.Position = Vector3.Lerp(posFrom, origPos, Easings.SineEaseOut(Mathf.Clamp01(timer / RETURN_DURATION)));
                if (timer >= RETURN_DURATION) SetState(State.IDLE);
                break;
            case State.SWALLOW:
                transform.Position = Vector3.Lerp(posFrom, posTo, Easings.QuinticEaseOut(Mathf.Clamp01(timer / SWALLOW_DURATION)));
                face?.LookAt(posTo, 205);
                if (timer >= SWALLOW_DURATION)
                {
                    // The delay runs on the room rather than on the pill, which is hidden on the
                    // next step. Four seconds later the healed pet gets its tools chosen again.
                    WashRoom.Instance?.Refresh(4f);
                    Hide();
                }
                break;
        }
    }
}
