/*
 * Runs one coin of a credit burst as a small state machine. Fly stores the path and durations and
 * enters WAIT_APPEAR; Update then steps through APPEAR, WAIT_FLY and FLY, and landing plays the
 * effects and returns the coin to OFF. Every change of state goes through SetState, because it
 * also restarts the timer each phase measures itself by. Sprite swapping has its own timer, so the
 * spin carries on across phase changes.
 */
using Mossbud.Common;
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>
/// One spinning coin of the credit burst: waits, pops in, waits, then falls into the credit
/// counter. Its frames are swapped at <see cref="fps"/> instead of running an animator.
/// </summary>
public sealed class FlyingCoin : Component
{
    public enum State { OFF = 0, WAIT_APPEAR = 1, APPEAR = 2, WAIT_FLY = 3, FLY = 4, DISAPPEAR = 5 }

    public Sprite[] animationSprites = Array.Empty<Sprite>();
    public float fps = 12f;
    public UiImage? image;
    public int currentFrame;
    public float timeForFrame;
    public State state;
    public float timer;
    public float animationTimer;
    public float waitAppearDuration;
    public float appearDuratin;
    public float waitFlyDuration;
    public float flyDuration;
    public Vector3 posFrom;
    public Vector3 posTo;

    protected override void Awake()
    {
        image = GetComponent<UiImage>();
        currentFrame = 0;
        if (image is not null && animationSprites.Length > 0) image.sprite = animationSprites[0];
        animationTimer = 0f;
        // Worked out once, here, so a later change to fps has no effect unless timeForFrame is set
        // too; 12 fps gives about 0.083 s.
        timeForFrame = 1f / fps;
    }

    public bool isActive => state != State.OFF;

    public void Fly(Vector3 from, Vector3 to, float delay)
    {
        var c = CoinCollector.Instance;
        float scale = CoinCollector.UnitsPerWorld * RectTransformUtility.CanvasScale(transform);
        var rng = World.Current.Random;
        // Jitter moves just the start point: coins sent to one target spread out at the source and
        // still meet exactly.
        float xj = (c?.xJitter ?? 0.5f) * scale, yj = (c?.yJitter ?? 0.1f) * scale;
        posFrom = from + new Vector3(rng.Range(-xj, xj), rng.Range(-yj, yj), 0f);
        posTo = to;
        waitAppearDuration = delay;
        appearDuratin = 0.2f;
        waitFlyDuration = 0.3f;
        flyDuration = 0.6f;
        SetState(State.WAIT_APPEAR);
        transform.Position = posFrom;
        SetAlpha(0f);
        transform.LocalScale = Vector3.Zero;
        if (animationSprites.Length > 0)
        {
            currentFrame = rng.Range(0, animationSprites.Length);
            if (image is not null) image.sprite = animationSprites[currentFrame];
        }
    }

    public void SetState(State s)
    {
        state = s;
        timer = 0f;
        // Only OFF deactivates the object; a waiting coin must stay active so that Update can
        // count its delay down.
        gameObject.SetActive(s != State.OFF);
    }

    /// <summary>Rests the coin; whether it was flying.</summary>
    public bool Hide()
    {
        bool was = isActive;
        SetState(State.OFF);
        return was;
    }

    void SetAlpha(float a)
    {
        if (image is not null) image.color = image.color.WithAlpha(a);
    }

    protected override void Update()
    {
        if (state == State.OFF) return;
        float dt = Time.DeltaTime;
        timer += dt;
        animationTimer += dt;
        if (animationTimer > timeForFrame && animationSprites.Length > 0)
        {
            currentFrame = (currentFrame + 1) % animationSprites.Length;
            if (image is not null) image.sprite = animationSprites[currentFrame];
            // The remainder is dropped, so the spin can lag behind fps: with updates of 0.05 s the
            // sprite changes every 0.1 s, not every 0.083 s.
            animationTimer = 0f;
        }
        switch (state)
        {
            case State.WAIT_APPEAR:
                if (timer >= waitAppearDuration) SetState(State.APPEAR);
                break;
            case State.APPEAR:
                // Scale runs ahead of opacity: 0.1 s into the 0.2 s, the cubic curve gives 0.875
                // while the linear alpha is 0.5.
                float s = Easings.Apply(0f, 1f, timer, appearDuratin, EaseFunc.CubicEaseOut);
                transform.LocalScale = new Vector3(s, s, 1f);
                SetAlpha(Easings.Apply(0f, 1f, timer, appearDuratin, EaseFunc.Linear));
                if (timer >= appearDuratin) SetState(State.WAIT_FLY);
                break;
            case State.WAIT_FLY:
                if (timer >= waitFlyDuration) SetState(State.FLY);
                break;
            case State.FLY:
                transform.Position = Easings.Apply(posFrom, posTo, timer, flyDuration, EaseFunc.CubicEaseIn);
                // The fade takes the last 3% of the flight, from 0.582 s to 0.6 s, so the coin
                // looks solid almost to the target.
                float fadeStart = flyDuration * 0.97f;
                SetAlpha(timer < fadeStart ? 1f : Easings.Apply(1f, 0.1f, timer - fadeStart, flyDuration - fadeStart, EaseFunc.CubicEaseIn));
                if (timer >= flyDuration)
                {
                    Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("SingleCoin");
                    // Called before the state goes to OFF, so the collector receives a coin that
                    // is still active and at its landing place.
                    CoinCollector.Instance?.PlayBurst(this);
                    Economics.Instance?.InfoPanelAnim?.SetTrigger("CoinCollect");
                    Owner.Expect(Economics.Instance, "AddCredits")?.AddCredits(0, "other", true);
                    SetState(State.OFF);
                }
                break;
        }
    }
}
