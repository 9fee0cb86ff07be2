/*
 * Turns taps, drags, needs and calls from the rest of the game into animator triggers, bools and
 * layer weights. Awake finds the eyes, mouth, animator and camera; Init then glues the parts once
 * the slime's surface is built, and starts the timers through Reset. Update runs the blink first,
 * and after onboarding's early states also idle actions, pokes, munching, happiness and moods,
 * which hold each other back through shared flags such as isSick, isHappy and satisfied and
 * through timerFromHappy. Gaze is settled apart: LookAt calls compete through targetPriority, and
 * EndOfFrame must follow them to move the eyes and clear the claim.
 */
using Mossbud.Common;
using System.Collections;
using System.Numerics;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Pet;

/// <summary>
/// The pet's face: two eyes and a mouth glued to the squashed body, the expression controller that
/// plays moods, blinks, yawns, pokes, idle actions, eating, sickness and sleep, the gaze that
/// follows whatever claims it with the highest priority each frame, the first onboarding taps that
/// bring the eyes and then the mouth, the reward for dragging the pet in the play room, and the
/// photo of the pet for the photo booth.
/// </summary>
public sealed class PetFace : Component
{
    /// <summary>
    /// A blink runs through the states in this order and back to OPEN; with the default durations
    /// it takes 0.4 + 0.1 + 0.4 = 0.9 s, after an open wait of 1 to 3 s.
    /// </summary>
    public enum BlinkState { OPEN = 0, CLOSING = 1, CLOSED = 2, OPENING = 3 }
    /// <summary>
    /// Only POKE leads to UNPOKING, so a finger lifted during POKING still lets the rise finish
    /// before the weight falls. A new poke during UNPOKING goes back to POKING.
    /// </summary>
    public enum PokeState { UNPOKE = 0, POKING = 1, POKE = 2, UNPOKING = 3 }

    /// <summary>The tag of the face parts glued to the body.</summary>
    public const string PetSlimeChildTag = "PetSlimeChild";

    /// <summary>
    /// These names must match the states on the controller's expressions layer. If they differ,
    /// InIdle stays false, and isHappy and isMunching, which are cleared on the return to idle,
    /// stay set.
    /// </summary>
    public const string IdleState = "PetFaceIdle";
    public const string IdleFollowState = "PetFaceIdleFollow";
    public const string IdleFollowPlayState = "PetFaceIdleFollowPlay";
    public const string YawnState = "PetFaceBYawn1";

    /// <summary>A gaze claim at rest (nobody looked this frame).</summary>
    public const int RestPriority = -99;

    public static PetFace? Instance => Sole<PetFace>.Instance;
    public static PetFace? instance => Instance;

    public Slimer? slimer;
    public List<PetEye> eyes = new();
    public PetMouth? mouth;
    public List<Transform> petChildrenItems = new();
    /// <summary>
    /// The highest claim of the frame so far. EndOfFrame takes a value under -50 to mean that
    /// nobody looked, so a real claim has to be -50 or more to last.
    /// </summary>
    public int targetPriority = RestPriority;
    public Animator? animator;
    /// <summary>
    /// Without an animator these stay 0, a valid-looking index, so code that uses them tests the
    /// animator as well as the index.
    /// </summary>
    public int blinkLayerIndex, expressionsLayerIndex, pokeLayerIndex, photoLayerIndex;
    /// <summary>
    /// Starts at -1, which no drawn frame can equal, so the first photo keeps its draw.
    /// </summary>
    public int prevPhotoFrame = -1;
    public bool isMunching, isDraggingFood, satisfied = true, isSleeping, isHappy, isSick, inRhythm;
    public BlinkState blinkState;
    /// <summary>
    /// blinkTimer holds the seconds spent in the current blink state, not since the last blink;
    /// each state change sets it to zero.
    /// </summary>
    public float blinkTimer, nextBlinkTime;
    public float blinkIntervalFrom = 1f, blinkIntervalTo = 3f;
    public float blinkTransitionDuration = 0.4f, blinkDuration = 0.1f;
    public PokeState pokeState;
    /// <summary>
    /// pokeWeightFrom is the layer weight at the moment a poke begins, so that a poke landing
    /// during the fade-out rises from there instead of jumping to 0.
    /// </summary>
    public float pokeTimer, pokeWeightFrom;
    public bool leftPoke, rightPoke;
    public float pokeTransitionDuration = 0.4f;
    public float idleActionIntervalFrom = 2f, idleActionIntervalTo = 5f;
    public float dragActionIntervalFrom = 0.5f, dragActionIntervalTo = 2f;
    public float idleActionTimer, nextIdleActionTime, nextdragActionTime;
    /// <summary>
    /// Seconds since happiness ended; it stands still while isHappy is set. Idle actions of a calm
    /// face wait for more than 2.5 s, the mouth's poke reaction for more than 4 s, and moods for 5
    /// s.
    /// </summary>
    public float timerFromHappy;
    public Camera? PhotoCamera;

    /// <summary>
    /// Keeps a repeated Init from adding the same parts to the slime twice.
    /// </summary>
    bool glued;
    /// <summary>
    /// Made once and reused, so that scheduling a reward does not allocate a new delegate for each
    /// drag reaction.
    /// </summary>
    Action? playDragReward;

    public bool IsSick => isSick;
    public bool IsHappy => isHappy;

    [ProcessWide("a parse cache of the remote text, the same for every world")]
    static readonly RemoteIntList dragCoins = new("PlayDragCoinsPerLevel", "10,15,20,30,40");

    // ------------------------------------------------------------------ life cycle

    protected override void Awake()
    {
        Sole<PetFace>.Claim(this);
        eyes = GetComponentsInChildren<PetEye>(true);
        mouth = GameUtils.DeepChild<PetMouth>(transform, "Mouth");
        animator = GameUtils.DeepChild<Animator>(transform, "PetFaceChildren");
        if (animator is not null)
        {
            blinkLayerIndex = animator.GetLayerIndex("Blink");
            // A missing layer falls back to layer 0, because CurrentExpression passes this index
            // on without testing it. The other three may stay negative, and their users check for
            // that.
            expressionsLayerIndex = Math.Max(0, animator.GetLayerIndex("Expressions"));
            pokeLayerIndex = animator.GetLayerIndex("Poke");
            photoLayerIndex = animator.GetLayerIndex("Photo");
        }
        PhotoCamera = GameUtils.DeepChild<Camera>(transform, "PhotoCamera");
        // Off except while TakePhotoRoutine works, which switches it on for the render and off
        // again.
        PhotoCamera?.gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        World.Current.Input.FingerDown += OnFingerDown;
        ModalPanel.OnDisableAction += OnPopupClose;
    }

    protected override void OnDisable()
    {
        // The finger event belongs to the current world and is left alone when there is none. The
        // ModalPanel event is static, so it is removed in either case; otherwise it would go on
        // calling a disabled face.
        if (World.HasCurrent) World.Current.Input.FingerDown -= OnFingerDown;
        ModalPanel.OnDisableAction -= OnPopupClose;
    }

    /// <summary>Start-up, once the slime exists: the face parts are glued to its surface, then the face comes up.</summary>
    public void Init()
    {
        slimer = Slimer.Instance;
        // If the surface is not built yet, glued stays false and a later Init can still attach the
        // parts. Reset and Appear below run on each call, whether or not anything was glued.
        if (!glued && slimer is { IsSurfaceBuilt: true, myRenderer: { } renderer })
        {
            glued = true;
            var bounds = renderer.Bounds;
            petChildrenItems.Clear();
            FindPetChildren(transform, petChildrenItems);
            foreach (var part in petChildrenItems) GlueToBody(slimer, bounds, part);
        }
        Reset();
        Appear(false);
    }

    /// <summary>Glues a part to the slime vertex under it (by its place in the body's bounds); its own z is its height over the surface.</summary>
    public static void GlueToBody(Slimer slimer, Bounds bounds, Transform part)
    {
        var p = part.Position;
        // The place in the bounds becomes a grid cell: with xmax 20, a part at 30% of the width
        // gets u = 6. One on the right edge gets 20, which the clamp below brings to 18. Both xmax
        // and ymax must be at least 2, since Math.Clamp throws when its upper limit is under the
        // lower one.
        int u = (int)((p.X - bounds.Min.X) / bounds.Size.X * slimer.xmax);
        int v = (int)((p.Y - bounds.Min.Y) / bounds.Size.Y * slimer.ymax);
        u = Math.Clamp(u, 0, slimer.xmax - 2);
        v = Math.Clamp(v, 0, slimer.ymax - 2);
        slimer.AddExternalChild(new ChildSlime(part.gameObject, slimer.vi(u, v), slimer.xmax, 1f, false, part.LocalPosition.Z, 0f, false));
    }

    /// <summary>Depth first: a tagged part is glued (and not searched further), every other object is searched.</summary>
    static void FindPetChildren(Transform t, List<Transform> into)
    {
        foreach (var c in t.Children)
        {
            if (c.gameObject.CompareTag(PetSlimeChildTag)) into.Add(c);
            else FindPetChildren(c, into);
        }
    }

    /// <summary>Blinks and idle actions start afresh (also when the fullness gauge fills).</summary>
    public void Reset()
    {
        SetBlinkState(BlinkState.OPEN);
        SetBlinkWeight(0f);
        nextBlinkTime = GameRandom.Range(blinkIntervalFrom, blinkIntervalTo);
        // Zero here also delays the face: idle actions of a calm face that is not in an idle state
        // wait 2.5 s again, and moods 5 s.
        timerFromHappy = 0f;
        idleActionTimer = 0f;
        nextIdleActionTime = GameRandom.Range(idleActionIntervalFrom, idleActionIntervalTo);
        // Zero lets the first drag after a reset bring a reaction almost at once; later ones wait
        // for an interval drawn after each reaction.
        nextdragActionTime = 0f;
    }

    /// <summary>From the first play on, the face comes up (at once with <paramref name="now"/>); then the hint.</summary>
    public void Appear(bool now)
    {
        // Before the first play the face is still being revealed by taps, so the idle trigger is
        // held back and only the hint is shown.
        if (UserData.OnboardingState >= (int)PetOnboardingState.FirstPlay && animator is not null)
        {
            animator.SetTrigger("Idle");
            animator.SetBool("Now", now);
        }
        ShowFinger();
    }

    // ------------------------------------------------------------------ reactions

    public void StopLooking()
    {
        foreach (var e in eyes) e.StopLooking();
        animator?.SetBool("EyesFollow", false);
    }

    public void SetSleep(bool sleep, bool now)
    {
        isSleeping = sleep;
        if (animator is not null)
        {
            animator.SetBool("Sleep", sleep);
            animator.SetBool("Now", now);
        }
        AudioManager.Instance?.StopGroup("PetVoice");
        // Drops a blink or poke caught halfway. While isSleeping holds, both setters write 0
        // whatever they are given, so the blink states can run on without moving the lids.
        if (sleep) { SetBlinkWeight(0f); SetPokeWeight(0f); }
    }

    public void GoSick()
    {
        // Set at once, so pokes, idle actions, food drags and moods stop now, while the animator's
        // "Sick" bool follows through a one-frame delay after the trigger.
        isSick = true;
        animator?.SetTrigger("GoSick");
        GameUtils.DelayedFrameActionInvoke(this, () => animator?.SetBool("Sick", true), 1);
    }

    public void Heal()
    {
        animator?.SetTrigger("Heal");
        isSick = false;
        animator?.SetBool("Sick", false);
        // Healing counts as a happy moment, which keeps moods away until the face is back in idle
        // and a further 5 s have passed.
        SetHappy();
    }

    public void DragPill(bool drag)
    {
        if (animator is null) return;
        // An unused trigger stays set in an animator, so both are cleared first; otherwise an old
        // press could play after the release.
        animator.ResetTrigger("PressPill");
        animator.ResetTrigger("ReleasePill");
        animator.SetTrigger(drag ? "PressPill" : "ReleasePill");
    }

    public void DragFood(bool drag)
    {
        if (isSick || animator is null) return;
        // Set for refused food too, so that idle actions and moods stay out of the way of the
        // "PetNo" reaction as well.
        isDraggingFood = drag;
        animator.ResetTrigger("PressFood");
        animator.ResetTrigger("ReleaseFood");
        animator.ResetTrigger("PetNo");
        AudioManager.Instance?.StopGroup("PetVoice");
        // The ?? binds tighter than the ?:, so this reads as (CanEat ?? true) ? "PressFood" :
        // "PetNo"; with no DraggableFood the food counts as edible.
        if (!drag) animator.SetTrigger("ReleaseFood");
        else animator.SetTrigger(DraggableFood.Instance?.CanEat ?? true ? "PressFood" : "PetNo");
    }

    public void MunchFood()
    {
        SetTriggerRandomInt("MunchFood", 3);
        // Cleared by UpdateMunch when the expression is back in idle, not by a timer.
        isMunching = true;
    }

    /// <summary>The after-meal reaction the food chose.</summary>
    public void SetPostFoodAction(int effect) => animator?.SetInteger("FoodEffect", effect);

    /// <summary>
    /// UpdateIdleAction passes false: being happy would block further drag reactions for a pet that
    /// shows a mood, and would restart the wait for moods.
    /// </summary>
    public void DragAnim(bool stayHappy)
    {
        SetTriggerRandomInt("PetDrag", 3);
        if (stayHappy) SetHappy();
    }

    public void BeHappy()
    {
        // Until onboarding is done there is one variant, so the index is 0 each time: the repeat
        // step gives (0 + 1) % 1 = 0.
        SetTriggerRandomInt("Happy", UserData.OnBoardingDone ? 2 : 1);
        SetHappy();
    }

    public void OnBuyAsset()
    {
        animator?.SetTrigger("BuyAsset");
        SetHappy();
    }

    public void Wakeup()
    {
        animator?.SetTrigger("Wakeup");
        SetHappy();
    }

    public void SetRhythm(bool dancing)
    {
        inRhythm = dancing;
        // inRhythm is already true here, so this call only clears waiting mood triggers and
        // returns. It is needed because Update skips the moods while the pet dances, and a trigger
        // left set could break into the dance.
        if (dancing) UpdateDissatisfaction();
        animator?.SetTrigger(dancing ? "RhythmStart" : "RhythmEnd");
    }

    public void RhythmRight() => SetTriggerRandomInt("RhythmRight", 7);

    public void SetIrisColor(Color c, bool effect)
    {
        foreach (var e in eyes) e.SetIrisColor(c);
        if (effect && !isSick) animator?.SetTrigger("IrisChange");
    }

    public void SetEyelidColor(Color c)
    {
        foreach (var e in eyes) e.SetEyelidColor(c);
    }

    public void SetEyelidFromSlimeColor(Color c)
    {
        foreach (var e in eyes) e.SetEyelidFromSlimeColor(c);
    }

    /// <summary>The controller's animated values back to their defaults (before the pet is hidden).</summary>
    public void AnimatorOnDisable() => animator?.WriteDefaultValues();

    void SetHappy()
    {
        isHappy = true;
        // The count stays at zero until UpdateHappy sees the face in idle, so waits that follow
        // are measured from the end of the happy animation and not from its start.
        timerFromHappy = 0f;
    }

    /// <summary>Fires a trigger with a variant drawn in [0, n) that is never the one before.</summary>
    public void SetTriggerRandomInt(string trigger, int n)
    {
        if (animator is null) return;
        animator.SetTrigger(trigger);
        int v = GameRandom.Range(0, n);
        var indexName = IndexName(trigger);
        // A repeat moves on to the next variant: with n = 3 and 1 played last, drawing 0 gives 0,
        // while 1 and 2 both give 2. The previous value is read back from the animator itself, so
        // n must be at least 1 and the int parameter must exist under the trigger's name plus
        // "Index".
        if (v == animator.GetInteger(indexName)) v = (v + 1) % n;
        animator.SetInteger(indexName, v);
    }

    /// <summary>The variant int of a trigger ("Happy" → "HappyIndex"); the names are made once.</summary>
    static string IndexName(string trigger)
    {
        if (!indexNames.TryGetValue(trigger, out var name)) indexNames[trigger] = name = trigger + "Index";
        return name;
    }

    [ProcessWide("names made from constant trigger names, the same in every world")]
    static readonly Dictionary<string, string> indexNames = new(StringComparer.Ordinal);

    // ------------------------------------------------------------------ states of the controller

    string CurrentExpression => animator is null ? "" : animator.GetCurrentAnimatorStateInfo(expressionsLayerIndex).name;

    /// <summary>
    /// False without an animator, since the expression is then an empty string.
    /// </summary>
    public bool InIdle()
    {
        var s = CurrentExpression;
        return s == IdleState || s == IdleFollowState || s == IdleFollowPlayState;
    }

    public bool InYawn() => CurrentExpression == YawnState;

    public void ResetIdleAction()
    {
        idleActionTimer = 0f;
        nextIdleActionTime = GameRandom.Range(idleActionIntervalFrom, idleActionIntervalTo);
    }

    /// <summary>
    /// Idle and drag actions share idleActionTimer but have their own limits, so restarting one
    /// wait restarts the other's count too.
    /// </summary>
    public void ResetDragAction()
    {
        idleActionTimer = 0f;
        nextdragActionTime = GameRandom.Range(dragActionIntervalFrom, dragActionIntervalTo);
    }

    // ------------------------------------------------------------------ per frame

    protected override void Update()
    {
        // Runs ahead of the test below, so the eyes keep blinking while the pet dances and during
        // the first onboarding taps.
        UpdateBlink();
        if (inRhythm || UserData.OnboardingState < (int)PetOnboardingState.FirstPlay) return;
        UpdateIdleAction();
        UpdatePoke();
        UpdateMunch();
        UpdateHappy();
        UpdateDissatisfaction();
    }

    /// <summary>After every late step: each eye follows its target, and the claims of the frame are let go.</summary>
    public void EndOfFrame()
    {
        // The eyes move before the claim is cleared. A LookAt that comes after this call counts
        // for the next frame.
        foreach (var e in eyes) e.UpdateFollow();
        if (targetPriority < -50) StopLooking();
        targetPriority = RestPriority;
    }

    void UpdateBlink()
    {
        // The timer stands still while the gate panel is active, so a blink stops where it is and
        // resumes from there.
        if (GatePanel.Instance is { } gate && gate.gameObject.ActiveInHierarchy && gate.IsActive) return;
        blinkTimer += Time.DeltaTime;
        switch (blinkState)
        {
            case BlinkState.OPEN:
                if (blinkTimer >= nextBlinkTime)
                {
                    // A blink that falls due during a yawn is put off by another whole
                    // nextBlinkTime instead of closing the eyes in the middle of it.
                    if (InYawn()) blinkTimer = 0f;
                    else SetBlinkState(BlinkState.CLOSING);
                }
                break;
            case BlinkState.CLOSING:
                // The weight grows in step with time: 0.1 s into the default 0.4 s gives 0.25.
                // OPENING mirrors this, giving 0.75 at the same moment.
                SetBlinkWeight(Mathf.Clamp01(blinkTimer / blinkTransitionDuration));
                if (blinkTimer >= blinkTransitionDuration) SetBlinkState(BlinkState.CLOSED);
                break;
            case BlinkState.CLOSED:
                if (blinkTimer >= blinkDuration) SetBlinkState(BlinkState.OPENING);
                break;
            case BlinkState.OPENING:
                SetBlinkWeight(1f - Mathf.Clamp01(blinkTimer / blinkTransitionDuration));
                if (blinkTimer >= blinkTransitionDuration) SetBlinkState(BlinkState.OPEN);
                break;
        }
    }

    void SetBlinkState(BlinkState s)
    {
        blinkState = s;
        blinkTimer = 0f;
        // Writes the end weight exactly, so a long frame cannot leave the lids partly closed or
        // open.
        if (s == BlinkState.CLOSED) SetBlinkWeight(1f);
        else if (s == BlinkState.OPEN)
        {
            SetBlinkWeight(0f);
            nextBlinkTime = GameRandom.Range(blinkIntervalFrom, blinkIntervalTo);
        }
    }

    void SetBlinkWeight(float w)
    {
        if (animator is not null && blinkLayerIndex >= 0) animator.SetLayerWeight(blinkLayerIndex, isSleeping ? 0f : w);
    }

    void UpdatePoke()
    {
        pokeTimer += Time.DeltaTime;
        if (isSick) return;
        bool wasLeft = leftPoke, wasRight = rightPoke;
        bool left = false, right = false;
        foreach (var e in eyes)
        {
            // Each eye is asked, with no early exit, because both can be poked at once. An eye not
            // named "EyeR" counts as the left one.
            if (!e.DetectPoking()) continue;
            if (e.gameObject.Name == "EyeR") right = true;
            else left = true;
        }
        if (left || right)
        {
            leftPoke = left;
            rightPoke = right;
            // Compares with the sides held last frame: a resting finger is not new, but touching
            // the second eye while the first is held is, and may move the mouth again.
            bool isNew = (left && !wasLeft) || (right && !wasRight);
            if (isNew && timerFromHappy > 4f) SetTriggerRandomInt("PokeMouth", 3);
            animator?.SetBool("PokeLeft", leftPoke);
            animator?.SetBool("PokeRight", rightPoke);
            if (pokeState is PokeState.UNPOKE or PokeState.UNPOKING)
            {
                SetPokeState(PokeState.POKING);
                // SetPokeState(POKING) leaves the weight alone, so this reads where the fade-out
                // had got to; a poke halfway through it starts from 0.5 rather than 0.
                pokeWeightFrom = animator is not null && pokeLayerIndex >= 0 ? animator.GetLayerWeight(pokeLayerIndex) : 0f;
            }
        }
        else
        {
            leftPoke = rightPoke = false;
            if (pokeState == PokeState.POKE) SetPokeState(PokeState.UNPOKING);
        }
        if (pokeState == PokeState.POKING)
        {
            // From a start of 0.5, half the transition gives 0.75. SetPokeState then writes the
            // exact end value, 1 here and 0 for the way back.
            SetPokeWeight(Mathf.Lerp(pokeWeightFrom, 1f, pokeTimer / pokeTransitionDuration));
            if (pokeTimer >= pokeTransitionDuration) SetPokeState(PokeState.POKE);
        }
        else if (pokeState == PokeState.UNPOKING)
        {
            SetPokeWeight(Mathf.Lerp(1f, 0f, pokeTimer / pokeTransitionDuration));
            if (pokeTimer >= pokeTransitionDuration) SetPokeState(PokeState.UNPOKE);
        }
    }

    void SetPokeState(PokeState s)
    {
        pokeState = s;
        pokeTimer = 0f;
        if (s == PokeState.UNPOKE) SetPokeWeight(0f);
        else if (s == PokeState.POKE) SetPokeWeight(1f);
    }

    void SetPokeWeight(float w)
    {
        if (animator is not null && pokeLayerIndex >= 0) animator.SetLayerWeight(pokeLayerIndex, isSleeping ? 0f : w);
    }

    void UpdateIdleAction()
    {
        var s = Slimer.Instance;
        bool slimeDrag = s is not null && s.InDrag;
        if (isSick)
        {
            // A sick pet does nothing of its own accord; stirring it only points the player to
            // washing.
            if (slimeDrag) BottomMenu.Instance?.WashCTA();
            return;
        }
        // The timer does not advance behind a menu, a modal or the daily reward, so time spent
        // there does not bring an action closer.
        if (!AppManager.Ready || PetNeighbours.Games.IsGamesMenuShown || PetNeighbours.Games.IsGuessShown || ModalPanel.IsAnyActive) return;
        var reward = CommonUIManager.Get<DailyRewardPanel>();
        if (reward is not null && reward.gameObject.ActiveInHierarchy) return;

        bool inDrag = (MossbudManager.Instance?.InPlayMode ?? false) && slimeDrag;
        bool calm = !isMunching && !isDraggingFood && !isSleeping && !isHappy && timerFromHappy > 2.5f;
        // Three ways in: the face is in an idle state; it is calm and content in some other state;
        // or it shows a mood but is being dragged in the play room, where stirring may interrupt
        // the mood.
        if (InIdle() || (calm && satisfied) || (!satisfied && inDrag && !isHappy))
        {
            idleActionTimer += Time.DeltaTime;
            if (inDrag)
            {
                if (idleActionTimer > nextdragActionTime)
                {
                    DragAnim(false);
                    idleActionTimer = 0f;
                    nextdragActionTime = GameRandom.Range(dragActionIntervalFrom, dragActionIntervalTo);
                    // The reward comes only through a drag reaction, so its pace follows the drawn
                    // drag interval, 0.5 to 2 s by default, and not the length of the stroke.
                    GameUtils.DelayedActionInvoke(this, playDragReward ??= PlayDragReward, 0.7f);
                }
            }
            else if (idleActionTimer > nextIdleActionTime)
            {
                int level = UserData.CurrentLevel;
                // From level 2 about one action in five is a whistle, and the choice grows with
                // level: 2 variants at levels 2 and 3, 3 at levels 4 and 5, and 4 from level 6.
                if (level >= 2 && GameRandom.Value >= 0.8f) SetTriggerRandomInt("Whistle", level <= 3 ? 2 : level <= 5 ? 3 : 4);
                else SetTriggerRandomInt("IdleAction", 6);
                ResetIdleAction();
            }
        }
        else if (calm && !satisfied && !InYawn())
        {
            idleActionTimer += Time.DeltaTime;
            // For a face that shows a mood. With a drawn wait of 3 s, nothing happens before 7 s;
            // after that each frame has about a 3% chance, which spreads yawns out so that they do
            // not come on a fixed beat.
            if (idleActionTimer > nextIdleActionTime + 4f && UserData.CurrentLevel >= 4 && PetStatus.wakefullness < 0.1f && GameRandom.Value > 0.97f)
            {
                animator?.SetTrigger("Yawn");
                ResetIdleAction();
            }
        }
    }

    void UpdateHappy()
    {
        if (!isHappy) timerFromHappy += Time.DeltaTime;
        else if (InIdle())
        {
            isHappy = false;
            timerFromHappy = 0f;
        }
    }

    void UpdateMunch()
    {
        if (!isMunching) return;
        if (!InIdle())
        {
            // The eyes follow the food to the swallow point. At -5 the claim is well above the -50
            // limit, yet gives way to one of 0 or more.
            if (mouth is not null) LookAt(mouth.GetSwallowPos(), -5);
        }
        else isMunching = false;
    }

    /// <summary>Every frame: the first need below a quarter shows as a mood when the face is free to show one.</summary>
    public void UpdateDissatisfaction()
    {
        if (animator is null) return;
        // Cleared on each call, before the early returns, so a mood not yet taken up by the
        // controller cannot play after its need is met or while something else has the face. A
        // mood that still holds is set again below.
        animator.ResetTrigger("Hungry");
        animator.ResetTrigger("Tired");
        animator.ResetTrigger("Bored");
        animator.ResetTrigger("Dirty");
        if (isSick || isDraggingFood || isMunching || isSleeping || isHappy || inRhythm || timerFromHappy < 5f) return;
        // A content face starts a mood only from idle and after onboarding. A face already showing
        // one passes in other states too, because it must notice when the need has been filled.
        if (satisfied && !(InIdle() && UserData.OnBoardingDone)) return;
        if (InYawn()) return;
        var pet = MossbudManager.Instance;
        string mood = "";
        // While dressing, or with a finger on the slime in the play room, no need is looked up;
        // the empty mood then sets satisfied to true and so ends a mood being shown.
        bool blocked = pet is not null && (pet.state == MossbudManager.State.Dress
            || (pet.state == MossbudManager.State.Play && (Slimer.Instance?.IsFingerTouching ?? false)));
        if (!blocked) mood = CheckDissatisfaction(0.25f);
        animator.SetBool("Satisfied", satisfied);
        if (mood.Length > 0)
        {
            satisfied = false;
            animator.SetTrigger(mood);
        }
        else satisfied = true;
    }

    /// <summary>The first need below the threshold, in the order happiness, fullness, cleanliness, wakefulness; "" for none.</summary>
    public static string CheckDissatisfaction(float threshold)
    {
        // The first match wins, however low the others are: with a threshold of 0.25, happiness
        // 0.2 and fullness 0.1 give "Bored". A value of exactly 0.25 is not yet a need.
        if (PetStatus.happiness < threshold) return "Bored";
        if (PetStatus.fullness < threshold) return "Hungry";
        if (PetStatus.cleanliness < threshold) return "Dirty";
        if (PetStatus.wakefullness < threshold) return "Tired";
        return "";
    }

    // ------------------------------------------------------------------ gaze

    /// <summary>
    /// The eyes look at a world point when <paramref name="priority"/> is at least the highest claim
    /// of the frame so far (equal: the later caller wins); the claim ends with the frame.
    /// </summary>
    public void LookAt(Vector3 position, int priority)
    {
        // After a claim of 0, one of -5 leaves the eyes alone, while another 0 replaces it. The
        // animator bools below are set even for a losing claim, as the eyes are following
        // something either way.
        if (priority >= targetPriority)
        {
            foreach (var e in eyes) e.LookAt(position);
            targetPriority = priority;
        }
        if (animator is null) return;
        animator.SetBool("EyesFollow", true);
        animator.SetBool("PlayMode", MossbudManager.Instance?.InPlayMode ?? false);
    }

    // ------------------------------------------------------------------ the drag reward

    /// <summary>0.7 s after a drag reaction: happiness, and from the onboarding's end a play report to the daily missions and a chance of coins.</summary>
    public void PlayDragReward()
    {
        if (PetNeighbours.LevelBadge.IsDuringLevelUpAnimation) return;
        bool done = UserData.OnBoardingDone;
        if (!done)
        {
            // During onboarding only the first play pays: 1 happiness here and the remote fill
            // below, then the method returns before missions and coins.
            if (UserData.OnboardingState != (int)PetOnboardingState.FirstPlay) return;
            PetStatus.AddHappiness(1f);
        }
        PetStatus.AddHappiness(FirebaseHelper.GetFloat("PlayDragStatusFill", 0.2f, RemoteRange.Unit));
        if (!done) return;
        // Playing with the slime is what the daily "Play with a slime" task asks for.
        DailyMissionsManager.Instance?.MissionProgress(MissionType.Play);
        // With the default 0.6, about six drags in ten go on to the coins.
        if (GameRandom.Value >= FirebaseHelper.GetFloat("PlayDragCoinsProb", 0.6f, RemoteRange.Unit)) return;
        int coins = dragCoins.Get(UserData.CurrentLevel);
        if (coins <= 0) return;
        // Credited before the panel and slime are looked up, so without them only the flying coins
        // are missing, not the money.
        Owner.Expect(UserData.Instance, "AddCoins")?.AddCoins(coins, "playDrag", false);
        var s = Slimer.Instance;
        if (CoinsPanel.Instance is not { } panel || s is null) return;
        // The coins start 0.7 above the last finger position in the slime's own space; the point
        // then goes from world to screen to the panel's canvas.
        var world = s.transform.TransformPoint(s.LatestFingerPos + new Vector3(0f, 0.7f, 0f));
        var cam = Camera.Main;
        var screen = cam is null ? new Vector2(world.X, world.Y) : Flat(cam.WorldToScreenPoint(world));
        panel.PlusCoinsFly(ScreenSpace.ToCanvasWorld(screen, panel.transform), coins);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // ------------------------------------------------------------------ onboarding taps

    void OnFingerDown(Finger f)
    {
        if (!Slimer.IsTouchingSlime(f)) return;
        switch (UserData.OnboardingState)
        {
            case (int)PetOnboardingState.TouchForEyes:
                FingerPanel.Instance?.Hide();
                animator?.SetTrigger("AppearEyes");
                // Moved on at once, before the eyes are out, so EyesAppearEnded already finds the
                // mouth's state. The mouth's tap below leaves the state to MouthAppearEnded.
                UserData.OnboardingState = (int)PetOnboardingState.TouchForMouth;
                break;
            case (int)PetOnboardingState.TouchForMouth:
                FingerPanel.Instance?.Hide();
                animator?.SetTrigger("AppearMouth");
                break;
            case (int)PetOnboardingState.FirstPlay:
                FingerPanel.Instance?.Hide();
                // The hint returns 5 s after a touch. ShowFinger reads the state when it runs, so
                // nothing is shown if onboarding has by then reached a state it does not list.
                GameUtils.DelayedActionInvoke(this, ShowFinger, 5f);
                break;
        }
    }

    /// <summary>The eyes are out: a finger still on the pet brings the mouth at once, else the hint.</summary>
    public void EyesAppearEnded()
    {
        foreach (var f in Input.Fingers)
            if (f.Set && Slimer.IsTouchingSlime(f))
            {
                // The state is TouchForMouth by now, so this takes the mouth's branch; the return
                // keeps a second finger from firing it again.
                OnFingerDown(f);
                return;
            }
        ShowFinger();
    }

    /// <summary>The mouth is out: the first play begins.</summary>
    public void MouthAppearEnded()
    {
        // Reaching this state also opens the gate in Update, so idle actions, pokes and moods
        // begin.
        UserData.OnboardingState = (int)PetOnboardingState.FirstPlay;
        if (animator is not null)
        {
            animator.SetTrigger("Idle");
            animator.SetBool("Now", false);
        }
        ShowFinger();
    }

    void OnPopupClose(string name)
    {
        // With another popup still open no hint is shown; the close of the last one brings it.
        if (!ModalPanel.IsAnyActive) ShowFinger();
    }

    /// <summary>The onboarding hint on the face: tap for the eyes, then the mouth, then stir the pet.</summary>
    public void ShowFinger()
    {
        var finger = FingerPanel.Instance;
        if (finger is null) return;
        switch (UserData.OnboardingState)
        {
            case (int)PetOnboardingState.TouchForEyes: finger.PlaySample(1.5f, "PlayForEyes"); break;
            case (int)PetOnboardingState.TouchForMouth: finger.PlaySample(1.5f, "PlayForMouth"); break;
            case (int)PetOnboardingState.FirstPlay: finger.StirSample(1.5f); break;
        }
    }

    /// <summary>A voice of the pet (animation events).</summary>
    public void PlayVoice(string name)
    {
        // Clips may still send voice events after the pet falls asleep; only the snore gets
        // through.
        if (isSleeping && name != "PetSnore") return;
        Owner.Expect(AudioManager.Instance, "Play")?.Play(name);
    }

    // ------------------------------------------------------------------ photo

    /// <summary>Takes a photo of the pet in a random pose for the photo booth.</summary>
    public void TakePhoto() => StartCoroutine(TakePhotoRoutine());

    IEnumerator TakePhotoRoutine()
    {
        if (animator is null || photoLayerIndex < 0) yield break;
        PhotoCamera?.gameObject.SetActive(true);
        // The decoration is rebuilt without the fit to the screen for the shots, and with it again
        // afterwards; the frame waited next lets the change settle before the pose is set.
        ResetDeco(false);
        yield return null;

        animator.SetLayerWeight(photoLayerIndex, 1f);
        var info = animator.GetCurrentAnimatorStateInfo(photoLayerIndex);
        int n = info.FrameCount;
        int frame = GameRandom.Range(0, n + 1);
        // A clip of no frames poses at frame 0.
        if (n > 0 && frame == prevPhotoFrame) frame = ((frame + 1) % n) + 1;
        prevPhotoFrame = frame;
        // Play takes a share of the clip, so frame 6 of 10 is 0.6; the cast to float keeps the
        // division from giving a whole number.
        animator.Play(info.name, photoLayerIndex, n > 0 ? Mathf.Clamp01(frame / (float)n) : 0f);
        yield return null;

        // Frozen after the pose has had a frame to take effect, so both renders show the same
        // pose. The speed must go back to 1 at the end, or the whole face stays still.
        animator.speed = 0f;
        var layers = new[] { "Default", "ChildAddIn", "PetLighting", "StencilLayer", "PetDirt", "TransparentFX" };
        Texture2D? wallpaper = Camera.Main is { } main ? GameUtils.RenderToTexture(main, Screen.Width, Screen.Height, layers) : null;
        Texture2D? photo = PhotoCamera is { } pc ? GameUtils.RenderToTexture(pc, 1024, 1024, layers) : null;
        animator.SetLayerWeight(photoLayerIndex, 0f);
        ResetDeco(true);
        yield return null;

        PhotoCamera?.gameObject.SetActive(false);
        if (photo is not null && wallpaper is not null) PetNeighbours.PhotoBooth.ShowPhoto(photo, wallpaper);
        animator.speed = 1f;
    }

    /// <summary>The current decoration rebuilt, fitted to the screen or not.</summary>
    void ResetDeco(bool fitDecoToScreen)
    {
        var deco = MossbudManager.CurrentDeco;
        if (deco == MossbudManager.None || Slimer.Instance is not { } s) return;
        // Set before the children are applied and created, so that the rebuild runs under the new
        // value.
        Slimer.FitDecoToScreen = fitDecoToScreen;
        try
        {
            SlimeStorage.GetSlimeData(deco).ApplyChildren(s, true);
            s.CreateAllChildObjects();
        }
        catch (Exception e)
        {
            // Logged and not passed on: an exception leaving here would end the photo routine, and
            // on its second call the animator would be left at speed 0.
            AppManager.LogException($"The decorations \"{deco}\" cannot be read", e);
        }
    }
}
