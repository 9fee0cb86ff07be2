using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Petjump;

/// <summary>
/// The pet of the climb. Its own object, the root, carries the height of the climb; its child
/// "PlayerObject", the visible pet, carries the hop of a jump, its place along its bar and the fall.
/// </summary>
public sealed class PetjumpPlayer : Component
{
    public enum State
    {
        OFF = 0,
        START = 1,
        JUMP = 2,
        BAR = 3,
        HIT = 4,
        FALL = 5,
        WAIT = 6,
        JUMP_TO_TARGET = 7,
        BACK_TO_START = 8,
        FLY_TO_START = 9,
    }

    public static PetjumpPlayer? Instance => Sole<PetjumpPlayer>.Instance;

    public float JumpDuration = 0.4f;
    /// <summary>Extra height of the pet during a jump, over the jump's fraction; starts and ends at 0.</summary>
    public AnimationCurve LocalJumpCurveY = AnimationCurve.Smooth((0f, 0f), (0.5f, 0.05f), (1f, 0f));
    public float LocalJumpFactor = 1f;
    public float HitDuration = 0.4f;
    public float JumpToTargetDuration = 0.6f;
    public float JumpToTargetDelay = 0.3f;
    public float fallDuration = 1.2f;
    public float gotoStartDuration = 0.1f;
    public float lastBarDuration;

    public State state;
    public float timer;
    PetjumpBar? bar;
    public float yFrom, yTo, xObjFrom, yObjFrom, xObjTo, yObjTo;
    public Vector3 ftsPos, ftpLocalPos;

    public GameObject? PlayerObject;
    public Animator? animator;
    public Transform? EdgeR, EdgeL;
    Transform? targetPlace;
    public Transform? NearBG;
    public Collider2D? petCollider;
    public GameObject? JumpVFX;
    public VFXElement? HitVFX;
    bool ready;

    public PetjumpBar? Bar => bar;
    public Transform TargetPlace => targetPlace ?? transform;

    public void Init()
    {
        if (ready) return;
        ready = true;
        Sole<PetjumpPlayer>.Claim(this);
        PlayerObject = GameUtils.DeepChild(gameObject, "PlayerObject");
        PlayerObject?.SetActive(false);
        animator = PlayerObject?.GetComponent<Animator>();
        EdgeR = GameUtils.DeepChild(transform, "EdgeR");
        EdgeL = GameUtils.DeepChild(transform, "EdgeL");
        targetPlace = GameUtils.DeepChild(transform, "TargetPlace");
        NearBG = GameUtils.DeepChild(transform, "NearBG");
        petCollider = PlayerObject?.GetComponentInChildren<Collider2D>(true);
        JumpVFX = GameUtils.DeepChild(gameObject, "JumpVFX");
        JumpVFX?.SetActive(false);
        HitVFX = GameUtils.DeepChild<VFXElement>(transform, "HitVFX");
        HitVFX?.Hide();
    }

    protected override void Awake() => Init();

    Transform Pet => PlayerObject!.transform;

    public void SetState(State s)
    {
        if (state == State.FLY_TO_START && s != State.FLY_TO_START && PlayerObject is not null) Pet.LocalPosition = ftpLocalPos;
        state = s;
        timer = 0f;
        gameObject.SetActive(s != State.OFF);
    }

    /// <summary>Back at the bottom: root and pet at their start, no bar, ready to jump.</summary>
    public void Reset()
    {
        Init();
        var p = transform.LocalPosition;
        transform.LocalPosition = new Vector3(0f, 0f, p.Z);
        PlayerObject!.SetActive(true);
        Pet.LocalPosition = Vector3.Zero;
        bar = null;
        lastBarDuration = 0f;
        SetState(State.START);
        JumpVFX?.SetActive(false);
    }

    public bool CanJump() => state is State.START or State.BAR;

    /// <summary>The pet's collider while it jumps; none otherwise, so obstacles and coins leave a standing or falling pet alone.</summary>
    public Collider2D? GetCollider() => state == State.JUMP ? petCollider : null;

    /// <summary>Up to the next bar; the bar it stood on stops thinning and sounding, and its standing time is kept for the score.</summary>
    public void JumpTo(PetjumpBar next)
    {
        if (state == State.BAR && bar is not null)
        {
            bar.ResetThinning();
            bar.StopLoopSFX();
            lastBarDuration = timer;
        }
        Owner.Expect(AudioManager.Instance, "Play")?.Play("PetJump");
        bar = next;
        yFrom = transform.LocalPosition.Y;
        var parent = transform.Parent;
        yTo = parent is null ? next.transform.Position.Y : parent.InverseTransformPoint(next.transform.Position).Y;
        SetState(State.JUMP);
        if (JumpVFX is not null)
        {
            JumpVFX.SetActive(false);
            JumpVFX.SetActive(true);
        }
    }

    /// <summary>At the top of the jump: on the bar when the pet's extent overlaps the bar's (strictly), else a miss.</summary>
    public void CheckLanding()
    {
        if (bar is null) return;
        float petRight = EdgeR?.Position.X ?? Pet.Position.X, petLeft = EdgeL?.Position.X ?? Pet.Position.X;
        if (LandsOn(petLeft, petRight, bar.EdgeL.Position.X, bar.EdgeR.Position.X))
        {
            var lp = bar.LandingPos.Position;
            bar.LandingPos.Position = new Vector3(Pet.Position.X, lp.Y, lp.Z);
            bar.StartThinning();
            animator?.SetTrigger("Land");
            Owner.Expect(AudioManager.Instance, "Play")?.Play("ItemAppear");
            SetState(State.BAR);
            PetjumpGame.Instance?.OnLand(lastBarDuration);
        }
        else Hit(PetjumpObstacleType.None);
    }

    /// <summary>The pet's extent overlaps the bar's, strictly: touching edges miss.</summary>
    public static bool LandsOn(float petLeft, float petRight, float barLeft, float barRight) => petRight > barLeft && petLeft < barRight;

    /// <summary>Hit by an obstacle, a thinned bar or a miss: the bars stop, and the pet falls a moment later.</summary>
    public void Hit(PetjumpObstacleType kind)
    {
        if (state is not (State.JUMP or State.BAR)) return;
        PetjumpGame.Instance?.Pause();
        switch (kind)
        {
            case PetjumpObstacleType.Fence:
            case PetjumpObstacleType.Canon:
                Owner.Expect(AudioManager.Instance, "Play")?.Play("PetHitObstacle");
                ShowHit();
                break;
            case PetjumpObstacleType.Swing:
                Owner.Expect(AudioManager.Instance, "Play")?.Play("PetHitBee");
                ShowHit();
                break;
            default:
                Owner.Expect(AudioManager.Instance, "Play")?.Play("PetHitFall");
                break;
        }
        SetState(State.HIT);
    }

    void ShowHit()
    {
        animator?.SetTrigger("Hit");
        HitVFX?.Show();
    }

    public void Fall()
    {
        yObjFrom = Pet.LocalPosition.Y;
        fallDuration = 1.2f;
        PetjumpGame.Instance?.OnFall();
        PetjumpGameManager.Instance?.LostLife();
        animator?.SetTrigger("StartFall");
        Owner.Expect(AudioManager.Instance, "Play")?.Play("PetFall");
        PetjumpGameManager.Instance?.LevelTransition(false, fallDuration);
        SetState(State.FALL);
    }

    public void Hide()
    {
        PlayerObject?.SetActive(false);
        SetState(State.WAIT);
    }

    public void BackToStart()
    {
        var p = Pet.LocalPosition;
        Pet.LocalPosition = new Vector3(0f, p.Y, p.Z);
        SetState(State.BACK_TO_START);
    }

    /// <summary>The root returns to the bottom while the pet stays where it is on screen; then the round clears.</summary>
    public void FlyToStart()
    {
        yFrom = transform.LocalPosition.Y;
        yTo = 0f;
        ftsPos = Pet.Position;
        ftpLocalPos = Pet.LocalPosition;
        gotoStartDuration = 0.1f;
        SetState(State.FLY_TO_START);
    }

    /// <summary>The final jump across to the target, after a short wait.</summary>
    public void JumpToTarget(PetjumpTarget target)
    {
        var from = Pet.Position;
        var to = target.GetPlayerPos().Position;
        xObjFrom = from.X; yObjFrom = from.Y;
        xObjTo = to.X; yObjTo = to.Y;
        Owner.Expect(AudioManager.Instance, "Play")?.Play("Swish", JumpToTargetDelay);
        SetState(State.JUMP_TO_TARGET);
        timer = -JumpToTargetDelay;
    }

    /// <summary>World units per unit of the playfield, so the hop looks the same in the world as along a bar.</summary>
    float PlayfieldScale => transform.Parent?.LossyScale.Y ?? 1f;

    protected override void Update()
    {
        timer += Time.DeltaTime;
        switch (state)
        {
            case State.JUMP:
            {
                var p = transform.LocalPosition;
                transform.LocalPosition = new Vector3(p.X, Easings.Apply(yFrom, yTo, timer, JumpDuration, EaseFunc.SineEaseInOut), p.Z);
                var o = Pet.LocalPosition;
                Pet.LocalPosition = new Vector3(o.X, LocalJumpCurveY.Evaluate(timer / JumpDuration) * LocalJumpFactor, o.Z);
                if (timer >= JumpDuration) CheckLanding();
                break;
            }
            case State.BAR:
                if (bar is not null)
                {
                    var lp = bar.LandingPos.Position;
                    Pet.Position = new Vector3(lp.X, lp.Y, Pet.Position.Z);
                    bar.UpdateShake();
                }
                break;
            case State.HIT:
                if (timer >= HitDuration) Fall();
                break;
            case State.FALL:
            {
                var o = Pet.LocalPosition;
                Pet.LocalPosition = new Vector3(o.X, Easings.Apply(yObjFrom, -1f, timer, fallDuration, EaseFunc.SineEaseIn), o.Z);
                if (timer >= fallDuration + 0.1f)
                {
                    animator?.SetTrigger("EndFall");
                    PetjumpGame.Instance?.AfterFall();
                }
                break;
            }
            case State.JUMP_TO_TARGET:
            {
                float x = Easings.Apply(xObjFrom, xObjTo, timer, JumpToTargetDuration);
                float y = Easings.Apply(yObjFrom, yObjTo, timer, JumpToTargetDuration)
                    + LocalJumpCurveY.Evaluate(Math.Clamp(timer / JumpToTargetDuration, 0f, 1f)) * LocalJumpFactor * PlayfieldScale;
                Pet.Position = new Vector3(x, y, Pet.Position.Z);
                if (timer >= JumpToTargetDuration)
                {
                    SetState(State.WAIT);
                    PetjumpGame.Instance?.Target?.PetReached();
                }
                break;
            }
            case State.FLY_TO_START:
            {
                var p = transform.LocalPosition;
                transform.LocalPosition = new Vector3(p.X, Easings.Apply(yFrom, yTo, timer, gotoStartDuration, EaseFunc.SineEaseInOut), p.Z);
                Pet.Position = ftsPos;
                if (timer >= gotoStartDuration)
                {
                    Hide();
                    PetjumpGame.Instance?.ClearRound();
                }
                break;
            }
        }
    }

    /// <summary>The near background moves against the climb, a fifth of the root's height.</summary>
    protected override void LateUpdate()
    {
        if (NearBG is null) return;
        var n = NearBG.LocalPosition;
        NearBG.LocalPosition = new Vector3(n.X, -0.2f * transform.LocalPosition.Y, n.Z);
    }
}
