using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Puffers;

/// <summary>What a ball is besides a plain ball of a colour.</summary>
public enum BombType
{
    NONE = 0,
    AREA = 1,
    COLOR = 2,
    TORPEDO = 3,
    NUKE = 4,
}

/// <summary>
/// One ball of the Puffers jar: a physical circle with a face, pooled by the board. Its state says
/// where it is in its life (waiting to appear, falling in, in play, popping, unlocking); every state
/// but falling and playing holds its body still.
/// </summary>
public sealed class PufferBall : Component, ICollisionEnter2DHandler
{
    public enum State
    {
        OFF = 0,
        WAIT = 1,
        FALL = 2,
        PLAY = 3,
        POP_DELAY = 4,
        POP = 5,
        UNLOCK_DELAY = 6,
    }

    public const string JAR_BOTTOM = "JarColliderBottom";

    public State state;
    public State nextState;
    public float timer;
    public int type;
    public BombType bombType;
    public float blinkProb = 0.999f;
    public float breathProb = 0.1f;
    public float torpedoArrowSpeed = 5f;
    public bool locked;
    public bool hidden;
    public bool inOnboarding;
    public Vector3 baseScale = Vector3.One;
    public bool canPlayPopSFX;
    public float pitchOffset;
    public float appearZ;
    public float torpedoAngle;
    public bool selected;
    public Action<PufferBall>? OnPopEnded;

    Rigidbody2D? body;
    CircleCollider2D? circle;
    Animator? animator;
    Transform? freezeRotation;
    Animator? eyes;
    Animator? lockAnimator;
    Transform? torpedoArrow;
    readonly List<PufferColorSprite> colorSprites = new();
    bool ready;

    public int Type => type;
    public BombType BombType => bombType;
    public bool IsBomb => bombType != BombType.NONE;
    public bool Locked => locked;
    public bool Hidden => hidden;
    public float TorpedoAngle => torpedoAngle;
    public bool IsPlaying => state == State.PLAY;
    public bool IsSleeping => state == State.OFF;
    public Rigidbody2D? Body => body;

    /// <summary>The ball's radius in the world: the collider's radius times the ball's world scale on x.</summary>
    public float Radius => (circle?.Radius ?? 0.5f) * MathF.Abs(transform.LossyScale.X);

    public void Grow() => animator?.SetTrigger("Grow");
    public void Breath() => animator?.SetTrigger("Breath");
    public void Action() => animator?.SetTrigger("Action");
    public void SelectPrev() => animator?.SetTrigger("SelectedPrev");

    /// <summary>Finds the ball's parts once (a pooled copy may be set up before it first wakes).</summary>
    public void Init()
    {
        if (ready) return;
        ready = true;
        body = GetComponent<Rigidbody2D>();
        circle = GetComponent<CircleCollider2D>();
        animator = GetComponent<Animator>();
        freezeRotation = GameUtils.DeepChild(transform, "FreezeRotation");
        // A bomb has no eyes and no lock.
        eyes = GameUtils.ProbeDeepChild<Animator>(transform, "Eyes");
        lockAnimator = GameUtils.ProbeDeepChild<Animator>(transform, "Lock");
        torpedoArrow = GameUtils.ProbeDeepChild(transform, "TorpedoArrow"); // only a torpedo ball has one
        colorSprites.Clear();
        colorSprites.AddRange(GetComponentsInChildren<PufferColorSprite>(true));
        baseScale = transform.LocalScale;
    }

    protected override void Awake() => Init();

    // ------------------------------------------------------------------ per frame

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        timer += dt;
        // The face stays upright while the ball rolls.
        if (freezeRotation is not null) freezeRotation.LocalRotation = Quaternion.Inverse(transform.LocalRotation);
        eyes?.SetBool("Blink", GameRandom.Value > blinkProb);

        switch (state)
        {
            case State.WAIT:
                if (timer >= 0f) { SetState(nextState); Grow(); }
                break;
            case State.FALL:
                if (timer >= 0.4f && !IsMoving(1f)) SetState(State.PLAY);
                break;
            case State.PLAY:
                if (!selected && !IsMoving(1f) && GameRandom.Value < breathProb) Breath();
                if (bombType == BombType.TORPEDO) TurnArrow(dt);
                break;
            case State.POP_DELAY:
                if (timer >= 0f) PopHandler();
                break;
            case State.UNLOCK_DELAY:
                if (timer >= 0f) Unlock();
                break;
        }
    }

    void TurnArrow(float dt)
    {
        torpedoAngle += dt * torpedoArrowSpeed;
        if (torpedoArrow is null) return;
        float own = 2f * MathF.Atan2(transform.LocalRotation.Z, transform.LocalRotation.W) * Mathf.Rad2Deg;
        torpedoArrow.LocalEulerAngles = new Vector3(0f, 0f, torpedoAngle - own);
    }

    /// <summary>A falling ball that lands hard on the jar's bottom or on a ball in play is in play at once.</summary>
    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (state != State.FALL) return;
        bool ground = collision.Collider.Name == JAR_BOTTOM ||
                      (collision.Collider.GetComponent<PufferBall>() is { state: State.PLAY });
        if (!ground || collision.RelativeVelocity.Length() <= 2f) return;
        Owner.Expect(AudioManager.Instance, "Play")?.Play("PufferFall");
        SetState(State.PLAY);
    }

    // ------------------------------------------------------------------ states

    public void SetState(State s)
    {
        state = s;
        timer = 0f;
        if (gameObject.ActiveSelf != (s != State.OFF)) gameObject.SetActive(s != State.OFF);
        SetPhysics();
    }

    /// <summary>Holds the body still except while falling or playing outside the tutorial.</summary>
    void SetPhysics()
    {
        if (body is null) return;
        bool moving = state is State.FALL or State.PLAY && !inOnboarding;
        body.Constraints = moving ? RigidbodyConstraints2D.None : RigidbodyConstraints2D.FreezeAll;
    }

    public void SetType(int type, BombType bombType)
    {
        Init();
        this.type = type;
        this.bombType = bombType;
        foreach (var c in colorSprites) c.SetType(type);
        if (bombType == BombType.TORPEDO)
        {
            torpedoArrow ??= GameUtils.ProbeDeepChild(transform, "TorpedoArrow");
            torpedoAngle = PuffersGame.Rng.Range(0, 360);
        }
    }

    public void Appear(float x, float y, float z, float delay, State nextState)
    {
        Init();
        SetState(State.WAIT);
        timer = -delay;
        this.nextState = nextState;
        if (IsBomb) z -= 0.5f;
        appearZ = z;
        transform.Position = new Vector3(x, y, z);
        float angle = bombType == BombType.NUKE ? PuffersGame.Rng.Range(-20f, 20f) : PuffersGame.Rng.Range(0f, 360f);
        transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * Mathf.Deg2Rad);
        SetSelected(false, 0f);
    }

    public void AppearPlay(float x, float y, float z, float delay) => Appear(x, y, z, delay, State.PLAY);

    public void AppearFall(float x, float y, float z, float delay)
    {
        Appear(x, y, z, delay, State.FALL);
        Grow();
    }

    /// <summary>Starts the pop now or after <paramref name="delay"/>; refused while already popping.</summary>
    public bool Pop(float delay, bool sfx)
    {
        if (state is State.POP_DELAY or State.POP) return false;
        canPlayPopSFX = sfx;
        if (delay <= 0f) PopHandler();
        else { SetState(State.POP_DELAY); timer = -delay; }
        return true;
    }

    void PopHandler()
    {
        if (locked) lockAnimator?.SetTrigger("Remove");
        animator?.SetTrigger("Pop");
        if (!IsBomb)
        {
            var p = transform.Position;
            var fx = VFXManager.Instance?.Show("BasePufferPop", new Vector3(p.X, p.Y, p.Z - 1f));
            if (fx is not null && PuffersGame.Instance is { } board && type >= 0 && type < board.ballColors.Count)
                fx.SetStartColor(board.ballColors[type]);
        }
        SetState(State.POP);
    }

    /// <summary>Starts the unlock now or after <paramref name="delay"/>; false when the ball is not locked.</summary>
    public bool RemoveLock(float delay)
    {
        if (!locked) return false;
        if (delay <= 0f) Unlock();
        else { SetState(State.UNLOCK_DELAY); timer = -delay; }
        return true;
    }

    void Unlock()
    {
        lockAnimator?.SetTrigger("Remove");
        var p = transform.Position;
        VFXManager.Instance?.Show("RemoveLock", new Vector3(p.X, p.Y, p.Z - 1f));
        locked = false;
        SetSelected(false, 0f);
        SetState(State.PLAY);
    }

    public void SetSelected(bool selected, float pitchOffset)
    {
        this.selected = selected;
        animator?.SetBool("Selected", selected);
        this.pitchOffset = pitchOffset;
    }

    public void SetLocked(bool locked)
    {
        Init();
        this.locked = locked;
        if (lockAnimator is not null)
        {
            lockAnimator.gameObject.SetActive(locked);
            if (locked) lockAnimator.Play("Idle");
        }
    }

    /// <summary>The tutorial look: a presented ball comes in front of the jar's fader, the others stay behind it; all hold still.</summary>
    public void SetOnboarding(bool onboarding, bool hidden)
    {
        inOnboarding = onboarding;
        this.hidden = onboarding && hidden;
        var p = transform.Position;
        transform.Position = new Vector3(p.X, p.Y, onboarding && !hidden ? appearZ - 8f : appearZ);
        SetPhysics();
    }

    public void Rescale(float factor)
    {
        Init();
        transform.LocalScale = baseScale * factor;
    }

    public bool IsMoving(float threshold) => body is not null && body.Velocity.Length() > threshold;

    // ------------------------------------------------------------------ geometry

    /// <summary>The distance between two balls' centres in the plane (depth ignored).</summary>
    public static float Distance(PufferBall a, PufferBall b)
    {
        var pa = a.transform.Position; var pb = b.transform.Position;
        return Vector2.Distance(new Vector2(pa.X, pa.Y), new Vector2(pb.X, pb.Y));
    }

    /// <summary>True when the gap between the two balls' edges is below the threshold.</summary>
    public static bool CheckConnect(PufferBall a, PufferBall b, float threshold) => Distance(a, b) - a.Radius - b.Radius < threshold;

    /// <summary>Lower balls first.</summary>
    public static int CompareByPosY(PufferBall a, PufferBall b) => a.transform.Position.Y.CompareTo(b.transform.Position.Y);

    // ------------------------------------------------------------------ called by the ball's animations

    public void PlayPopSFX(string sound)
    {
        if (canPlayPopSFX) Owner.Expect(AudioManager.Instance, "Play")?.Play(sound, 0f);
    }

    public void PlaySelectSFX(string sound) => Owner.Expect(AudioManager.Instance, "Play")?.Play(sound, 1f, 1f + pitchOffset);

    public void PopEnded()
    {
        OnPopEnded?.Invoke(this);
        SetState(State.OFF);
    }

    public void Remove() => SetState(State.OFF);

    /// <summary>The breath animation ends: a breath asked for during it is not played twice.</summary>
    public void BreathEnded() => animator?.ResetTrigger("Breath");
}
