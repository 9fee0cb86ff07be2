using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Cakeup;

/// <summary>
/// A candle: it waits at the launch point, flies into the cake, sticks and turns with it, or bounces
/// off a stuck candle spinning. Made from a template of the level set and pooled by its type.
/// </summary>
public sealed class CakeupNeedle : Component
{
    public const float FLY_DURATION = 0.3f;
    public const float FAIL_FLY_DURATION = 0.6f;
    /// <summary>Seconds a landed candle may still fail before it counts.</summary>
    public const float SETTLE_DURATION = 0.1f;

    public enum State { OFF = 0, WAIT = 1, FLY = 2, ON_TARGET = 3, ON_TARGET_FINAL = 4, ON_TARGET_AUTO = 5, FAIL = 6, FADE = 7 }

    public State state;
    public float timer;
    public Vector3 posFrom, posTo, rotFrom, rotTo, rotAdd;
    public Animator? animator;
    public int type;
    public VFXElement? PlaceVFX, HitVFX;
    /// <summary>The order of the throw in the game: of two candles that land on each other, the later one fails.</summary>
    public int throwOrder;
    /// <summary>The candle's trigger: a circle at the end that enters the cake.</summary>
    public CircleCollider2D? trigger;
    bool found;

    protected override void Awake()
    {
        Find();
        foreach (var r in GetComponentsInChildren<SpriteRenderer>(true)) r.SortingOrder += 1;
    }

    void Find()
    {
        if (found) return;
        found = true;
        animator = GetComponent<Animator>();
        PlaceVFX = GameUtils.DeepChild<VFXElement>(transform, "PlaceVFX");
        HitVFX = GameUtils.DeepChild<VFXElement>(transform, "HitVFX");
        trigger = GetComponentInChildren<CircleCollider2D>(true);
    }

    public int Type => type;
    public bool IsSleeping() => state == State.OFF;
    public bool IsStuck => state is State.ON_TARGET or State.ON_TARGET_FINAL or State.ON_TARGET_AUTO;
    /// <summary>Flying or just landed: the candle fails when it meets a stuck one.</summary>
    public bool IsMoving => state is State.FLY or State.ON_TARGET;

    public void Reset(int t)
    {
        Find();
        type = t;
        PlaceVFX?.Hide();
        HitVFX?.Hide();
        SetState(State.WAIT);
    }

    public void AppearOnSource(Transform source)
    {
        transform.SetParent(source, false);
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
        animator?.SetTrigger("Idle");
        SetState(State.WAIT);
    }

    /// <summary>A start candle: put on the cake where the marker stands.</summary>
    public void AppearOnCake(Transform cake, Transform mahog)
    {
        transform.SetParent(cake, false);
        transform.LocalPosition = mahog.LocalPosition;
        transform.LocalRotation = mahog.LocalRotation;
        transform.LocalScale = Vector3.One;
        animator?.SetTrigger("Idle");
        SetState(State.ON_TARGET_AUTO);
    }

    public void Fly(Transform target, int order)
    {
        throwOrder = order;
        posFrom = transform.Position;
        rotFrom = transform.EulerAngles;
        posTo = target.Position;
        rotTo = target.EulerAngles;
        animator?.SetTrigger("Idle");
        Owner.Expect(AudioManager.Instance, "Play")?.Play("Swish");
        SetState(State.FLY);
    }

    /// <summary>Hit a stuck candle: bounce off to the side away from it, spinning, and fail.</summary>
    public void Bounce(CakeupNeedle other)
    {
        posFrom = transform.Position;
        float s = other.transform.Position.X > posFrom.X ? -0.5f : 0.5f;
        float r = CakeupGame.Rng.Range(-2.5f, -1f);
        posTo = new Vector3(posFrom.X + s, posFrom.Y + r, posFrom.Z - 0.3f);
        rotAdd = new Vector3(6000f * s, -6000f * s, 6000f * s);
        SetState(State.FAIL);
    }

    public void Fade() => SetState(State.FADE);
    public void Remove() => SetState(State.OFF);

    public void SetState(State s)
    {
        state = s;
        timer = 0f;
        gameObject.SetActive(s != State.OFF);
        switch (s)
        {
            case State.ON_TARGET:
                animator?.SetTrigger("Placed");
                CakeupGame.Instance?.ReachedTarget(this, false);
                break;
            case State.ON_TARGET_FINAL:
                CakeupGame.Instance?.ReachedTarget(this, true);
                PlaceVFX?.Show();
                Owner.Expect(AudioManager.Instance, "Play")?.Play("ItemAppear");
                break;
            case State.FAIL:
                CakeupGame.Instance?.Crashed(this);
                animator?.SetTrigger("Explode");
                Owner.Expect(AudioManager.Instance, "Play")?.Play("CakeupSplat");
                HitVFX?.Show();
                break;
            case State.FADE:
                animator?.SetTrigger("Fade");
                break;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        timer += dt;
        switch (state)
        {
            case State.FLY:
                float t = MathF.Min(timer, FLY_DURATION);
                transform.Position = new Vector3(
                    Easings.Apply(posFrom.X, posTo.X, t, FLY_DURATION, EaseFunc.Linear),
                    Easings.Apply(posFrom.Y, posTo.Y, t, FLY_DURATION, EaseFunc.SineEaseIn),
                    Easings.Apply(posFrom.Z, posTo.Z, t, FLY_DURATION, EaseFunc.BackEaseIn, 0.6f));
                transform.EulerAngles = Easings.ApplyAngle(rotFrom, rotTo, t, FLY_DURATION, EaseFunc.Linear);
                if (timer >= FLY_DURATION) SetState(State.ON_TARGET);
                break;
            case State.ON_TARGET:
                if (timer > SETTLE_DURATION) SetState(State.ON_TARGET_FINAL);
                break;
            case State.FAIL:
                transform.Position = Easings.Apply(posFrom, posTo, MathF.Min(timer, FAIL_FLY_DURATION), FAIL_FLY_DURATION, EaseFunc.CubicEaseIn);
                transform.Rotate(rotAdd * dt);
                break;
        }
    }
}
