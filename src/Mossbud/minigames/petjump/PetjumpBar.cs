using System.Numerics;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Petjump;

/// <summary>
/// A bar of the climb: it appears after its delay, slides between the playfield's edges at its own
/// speed over its share of the width, and carries its obstacle (a fence, a bee, a cannon, a thinning
/// or shaking bar) and perhaps a coin. Bars are pooled by the playfield and never destroyed.
/// </summary>
public sealed class PetjumpBar : Component
{
    public enum State
    {
        OFF = 0,
        WAIT = 1,
        MOVE = 2,
        PAUSE = 3,
        HIDE = 4,
    }

    public const float BASIC_MOVE_DURATION = 2.0f;
    public const float CANON_INTERVAL = 1.6f;
    public const float SHAKE_SPEED_X = 0.004f;
    public const float SHAKE_SPEED_Y = 0.01f;

    /// <summary>The facing of the cannons and fences, shared by every bar: 0 at start, then +1 or −1 in turn.</summary>
    public static float obstacleDirection;
    static PetjumpBar() => World.Created += _ => obstacleDirection = 0f;

    public PetjumpObstacleType obstacleType;
    public State state;
    public float timer;
    public State statePaused;
    public float canonTimer;
    public float shakeDirection = 1f;
    public float range, speed, delay;
    public float direction = 1f;
    public float origDirection;
    public Vector3 origPos;
    public float xFrom, xTo, duration;

    public GameObject? BarObject;
    public Animator? BarAnimator;
    public Animator? ThinningAnimator;
    Transform? edgeR, edgeL, landingPos;
    public GameObject? Swing, Fence, Canon;
    public Collider2D? obstacleCollider;
    public Animator? obstacleAnimator;
    bool obstacleLooked;

    public PetjumpBarCoin? coin;
    public Vector3 coinPos;
    public Collider2D? coinCollider;
    public AudioSource? loopAS;
    bool ready;

    public Transform EdgeR => edgeR!;
    public Transform EdgeL => edgeL!;
    public Transform LandingPos => landingPos!;

    public void Init()
    {
        if (ready) return;
        ready = true;
        BarObject = GameUtils.DeepChild(gameObject, "BarObject");
        BarAnimator = BarObject?.GetComponent<Animator>();
        var bar = BarObject?.transform ?? transform;
        edgeR = GameUtils.DeepChild(bar, "EdgeR") ?? bar;
        edgeL = GameUtils.DeepChild(bar, "EdgeL") ?? bar;
        landingPos = GameUtils.DeepChild(bar, "LandingPos") ?? bar;
    }

    protected override void Awake() => Init();

    public bool IsSleeping() => state == State.OFF;
    public bool UpdateSwing() => obstacleType == PetjumpObstacleType.Swing;
    public bool UpdateFence() => obstacleType == PetjumpObstacleType.Fence;

    public void SetState(State s)
    {
        state = s;
        timer = 0f;
        gameObject.SetActive(s != State.OFF);
    }

    // ------------------------------------------------------------------ placing and moving

    /// <summary>Places the bar for a round (or again after a fall): it waits <paramref name="delay"/> seconds, then appears and moves.</summary>
    public void Set(float range, float speed, float direction, bool newRound, float delay)
    {
        Init();
        origDirection = direction;
        origPos = BarObject!.transform.LocalPosition;
        BarObject.SetActive(true);
        this.range = range;
        this.delay = delay;
        this.speed = speed;
        this.direction = -direction >= 0f ? 1f : -1f;
        ResetThinning();
        if (obstacleType == PetjumpObstacleType.ShakingBar) shakeDirection = PetjumpGame.Rng.Value > 0.5f ? 1f : -1f;
        if (obstacleType is PetjumpObstacleType.Canon or PetjumpObstacleType.Fence)
        {
            LookUpObstacle();
            if (newRound)
            {
                if (obstacleDirection == 0f) obstacleDirection = PetjumpGame.Rng.Value > 0.5f ? 1f : -1f;
                obstacleDirection = -obstacleDirection;
                var child = obstacleType == PetjumpObstacleType.Canon ? Canon : Fence;
                if (child is not null)
                {
                    var s = child.transform.LocalScale;
                    child.transform.LocalScale = new Vector3(obstacleDirection, s.Y, s.Z);
                }
            }
        }
        BarAnimator?.Play("Hidden");
        SetState(State.WAIT);
        timer = -delay;
    }

    /// <summary>The obstacle child of the bar's kind, its collider and animator; looked up once.</summary>
    void LookUpObstacle()
    {
        if (obstacleLooked) return;
        obstacleLooked = true;
        var name = obstacleType switch
        {
            PetjumpObstacleType.Fence => "Fence",
            PetjumpObstacleType.Swing => "Swing",
            PetjumpObstacleType.Canon => "Canon",
            _ => null,
        };
        if (name is null) return;
        var child = GameUtils.DeepChild(gameObject, name);
        if (child is null) return;
        if (obstacleType == PetjumpObstacleType.Fence) Fence = child;
        else if (obstacleType == PetjumpObstacleType.Swing) Swing = child;
        else Canon = child;
        obstacleCollider = child.GetComponentInChildren<Collider2D>(true);
        obstacleAnimator = child.GetComponentInChildren<Animator>(true);
    }

    /// <summary>Starts a leg towards the side it faces: its leading end stops at its share of the way to the playfield's edge.</summary>
    public void StartMove()
    {
        var bar = BarObject!.transform;
        xFrom = bar.LocalPosition.X;
        var game = PetjumpGame.Instance;
        if (direction > 0f)
        {
            float e = game?.EdgeR is { } r ? transform.InverseTransformPoint(r.Position).X : 0f;
            xTo = MathF.Max(0.0001f, e * range - EdgeR.LocalPosition.X * bar.LocalScale.X);
        }
        else
        {
            float e = game?.EdgeL is { } l ? transform.InverseTransformPoint(l.Position).X : 0f;
            xTo = MathF.Min(-0.0001f, e * range - EdgeL.LocalPosition.X * bar.LocalScale.X);
        }
        duration = MathF.Max(0.001f, MathF.Abs(xTo - xFrom) * BASIC_MOVE_DURATION / speed * 10f);
        SetState(State.MOVE);
    }

    public void ChangeDirection() => direction = -direction;

    protected override void Update()
    {
        timer += Time.DeltaTime;
        switch (state)
        {
            case State.WAIT:
                if (timer >= 0f) Appear();
                break;
            case State.MOVE:
                Move();
                if (state == State.MOVE) UpdateObstacle();
                break;
        }
        FollowCoin();
    }

    void Appear()
    {
        if (obstacleType == PetjumpObstacleType.Swing)
        {
            LookUpObstacle();
            obstacleAnimator?.SetTrigger(PetjumpGame.Rng.Value > 0.5f ? "Right" : "Left");
        }
        BarAnimator?.SetTrigger("Appear");
        if (obstacleAnimator is not null)
        {
            obstacleAnimator.ResetTrigger("Disappear");
            obstacleAnimator.ResetTrigger("Appear");
            obstacleAnimator.SetTrigger("Appear");
        }
        coin?.Appear();
        canonTimer = 1f;
        StartMove();
    }

    void Move()
    {
        var bar = BarObject!.transform;
        var p = bar.LocalPosition;
        bar.LocalPosition = new Vector3(Easings.Apply(xFrom, xTo, timer, duration), p.Y, p.Z);
        if (timer >= duration)
        {
            direction = -direction;
            StartMove();
        }
    }

    void UpdateObstacle()
    {
        switch (obstacleType)
        {
            case PetjumpObstacleType.Fence:
            case PetjumpObstacleType.Swing:
                HitTest();
                break;
            case PetjumpObstacleType.Canon:
                canonTimer += Time.DeltaTime;
                if (canonTimer > CANON_INTERVAL)
                {
                    obstacleAnimator?.SetTrigger("Shoot");
                    canonTimer = 0f;
                }
                HitTest();
                break;
        }
    }

    void HitTest()
    {
        if (obstacleCollider is null || !obstacleCollider.IsActiveAndEnabled) return;
        var pet = PetjumpPlayer.Instance;
        if (pet?.GetCollider() is { } petCollider && petCollider.Overlaps(obstacleCollider)) pet.Hit(obstacleType);
    }

    // ------------------------------------------------------------------ coins

    /// <summary>The bar carries a coin at a local place; its collider is made the first time and kept.</summary>
    public void AddCoin(PetjumpBarCoin barCoin, Vector3 position)
    {
        coin = barCoin;
        coinPos = position;
        if (coinCollider is null && PetjumpGame.Instance?.SpawnCoinCollider() is { } c)
        {
            c.transform.SetParent(BarObject!.transform, false);
            c.transform.LocalScale = Vector3.One;
            coinCollider = c;
        }
        if (coinCollider is not null)
        {
            coinCollider.transform.LocalPosition = coinPos;
            coinCollider.gameObject.SetActive(true);
            barCoin.PlaceAt(coinCollider.transform.Position);
        }
        barCoin.Wait();
    }

    void FollowCoin()
    {
        if (coin is null || coinCollider is null) return;
        coin.PlaceAt(coinCollider.transform.Position);
        var pet = PetjumpPlayer.Instance;
        if (pet?.GetCollider() is { } petCollider && coinCollider.IsActiveAndEnabled && petCollider.Overlaps(coinCollider))
        {
            var caught = coin;
            coin = null;
            coinCollider.gameObject.SetActive(false);
            caught.Catch();
        }
    }

    // ------------------------------------------------------------------ the pet on the bar

    /// <summary>The pet stands on the bar: a shaking bar jitters its landing point (per frame, not scaled by time).</summary>
    public void UpdateShake()
    {
        if (obstacleType != PetjumpObstacleType.ShakingBar) return;
        var p = LandingPos.LocalPosition;
        float a = p.X + shakeDirection * SHAKE_SPEED_X * PetjumpGame.Rng.Range(0.2f, 1.8f);
        float h = PetjumpGame.Rng.Range(-1f, 1f);
        float u = PetjumpGame.Rng.Value;
        float right = EdgeR.LocalPosition.X, left = EdgeL.LocalPosition.X;
        if (u > 0.97f || a > right || a < left)
        {
            a = Math.Clamp(a, MathF.Min(left, right), MathF.Max(left, right));
            shakeDirection = -shakeDirection;
        }
        LandingPos.LocalPosition = new Vector3(a, h * SHAKE_SPEED_Y, p.Z);
        StartLoop("ShakingBar");
    }

    /// <summary>The pet landed: a thinning bar starts to thin away.</summary>
    public void StartThinning()
    {
        if (obstacleType != PetjumpObstacleType.ThinningBar) return;
        ThinningAnimator ??= GetComponent<Animator>();
        ThinningAnimator?.SetTrigger("Shrink");
        StartLoop("ThinningBar");
    }

    /// <summary>The end of the shrink: a pet still on the bar falls.</summary>
    public void ThinningDone()
    {
        if (PetjumpPlayer.Instance is { } pet && pet.Bar == this) pet.Hit(PetjumpObstacleType.ThinningBar);
    }

    public void ResetThinning()
    {
        if (obstacleType != PetjumpObstacleType.ThinningBar) return;
        ThinningAnimator ??= GetComponent<Animator>();
        if (ThinningAnimator is null) return;
        ThinningAnimator.ResetTrigger("Shrink");
        ThinningAnimator.SetTrigger("Reset");
    }

    public void ResetShake()
    {
        if (obstacleType == PetjumpObstacleType.ShakingBar) shakeDirection = PetjumpGame.Rng.Value > 0.5f ? 1f : -1f;
    }

    void StartLoop(string sound)
    {
        if (loopAS is not null && loopAS.IsPlaying) return;
        loopAS = Owner.Expect(AudioManager.Instance, "PlayLoop")?.PlayLoop(sound);
    }

    public void StopLoopSFX()
    {
        if (loopAS is not null) loopAS.Stop();
        loopAS = null;
    }

    // ------------------------------------------------------------------ pausing, restarting, leaving

    /// <summary>The bar stands still where it is (its coin keeps following it).</summary>
    public void Pause()
    {
        statePaused = state;
        StopLoopSFX();
        SetState(State.PAUSE);
    }

    /// <summary>
    /// A new attempt: a new round, or a bar that had not yet appeared, waits out its delay again;
    /// otherwise the bar moves on, away from the side it was heading to.
    /// </summary>
    public void Reset(bool newRound)
    {
        if (newRound || statePaused == State.WAIT)
        {
            BarObject!.transform.LocalPosition = origPos;
            Set(range, speed, origDirection, newRound, delay);
        }
        else
        {
            direction = -direction;
            StartMove();
            ResetThinning();
        }
        statePaused = State.OFF;
        StopLoopSFX();
    }

    /// <summary>Asleep in the pool: no coin, collider off, no sound.</summary>
    public void Remove()
    {
        coin = null;
        coinCollider?.gameObject.SetActive(false);
        StopLoopSFX();
        SetState(State.OFF);
    }

    public void Hide()
    {
        SetState(State.HIDE);
        BarAnimator?.SetTrigger("Disappear");
        coin?.Hide();
        if (obstacleAnimator is not null)
        {
            obstacleAnimator.ResetTrigger("Disappear");
            obstacleAnimator.ResetTrigger("Appear");
            obstacleAnimator.SetTrigger("Disappear");
        }
        ResetThinning();
    }

    /// <summary>The swing's and the cannon's animations call this for their sounds, heard only when the obstacle is on screen.</summary>
    public void PlayAnimSFX()
    {
        if (obstacleType == PetjumpObstacleType.Swing && obstacleCollider is not null && IsVisible(obstacleCollider.gameObject))
            Owner.Expect(AudioManager.Instance, "Play")?.Play("BeeFly");
        else if (obstacleType == PetjumpObstacleType.Canon && obstacleAnimator is not null && IsVisible(obstacleAnimator.gameObject))
            Owner.Expect(AudioManager.Instance, "Play")?.Play("CanonShoot");
    }

    /// <summary>Whether the object lies strictly inside the view of the game's camera.</summary>
    public static bool IsVisible(GameObject obj)
    {
        var cam = PetjumpGame.Instance?.GameCamera ?? Camera.Main;
        if (cam is null) return false;
        var v = cam.WorldToViewportPoint(obj.transform.Position);
        return v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f;
    }
}
