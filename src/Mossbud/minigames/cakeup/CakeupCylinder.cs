using System.Numerics;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Cakeup;

/// <summary>
/// The cake: it pops up for a round, spins at the round's speed (turning back when the game asks),
/// and shrinks away at the end, taking its candles with it. Its angle is never reset, so a round
/// starts where the last one stopped.
/// </summary>
public sealed class CakeupCylinder : Component
{
    public const float APPEAR_DURATION = 0.6f;
    public const float DISAPPEAR_DURATION = 0.4f;

    public enum State { OFF = 0, APPEAR = 1, PLAY = 2, DISAPPEAR = 3 }

    public State state;
    public float timer;
    public float currentSpeed;
    public Vector3 origScale = Vector3.One;
    /// <summary>"Mahog": where the next start candle goes.</summary>
    public Transform? Mahog;
    public Animator? animator;
    bool ready;

    /// <summary>Makes the marker "Mahog" at the entry point, in the cake, and puts the cake away.</summary>
    public void Init(Transform? target)
    {
        if (Mahog is null)
        {
            var mahog = new GameObject("Mahog");
            if (target is not null)
            {
                mahog.transform.SetParent(target.Parent, false);
                mahog.transform.LocalPosition = target.LocalPosition;
                mahog.transform.LocalScale = target.LocalScale;
                mahog.transform.LocalRotation = target.LocalRotation;
            }
            mahog.transform.SetParent(transform, true);
            Mahog = mahog.transform;
        }
        animator = GetComponent<Animator>();
        // A second call (the scene woken again) keeps the size the cake was built with.
        if (!ready) origScale = transform.LocalScale;
        ready = true;
        SetState(State.OFF);
    }

    /// <summary>
    /// Puts the start candles on the cake at equal angles: each at the marker, then the marker turns
    /// on by 360 / n degrees about the cake's centre, so it is back at the entry point after the last.
    /// </summary>
    public void SpreadStartNeedles(List<CakeupNeedle> needles)
    {
        if (Mahog is null || needles.Count == 0) return;
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2f * MathF.PI / needles.Count);
        foreach (var n in needles)
        {
            n.AppearOnCake(transform, Mahog);
            Mahog.LocalPosition = Vector3.Transform(Mahog.LocalPosition, step);
            Mahog.LocalRotation = step * Mahog.LocalRotation;
        }
    }

    /// <summary>A round: the speed, the look of its round number (four looks in turn), and the cake pops up.</summary>
    public void StartRound(float speed, int styleIndex)
    {
        currentSpeed = speed;
        int look = ((styleIndex - 1) % 4 + 4) % 4 + 1;
        animator?.SetTrigger("Cake" + look);
        SetState(State.APPEAR);
    }

    public void StopRound() => SetState(State.DISAPPEAR);

    public void SetState(State s)
    {
        state = s;
        timer = 0f;
        if (s == State.PLAY) SetScale(1f);
        else if (s == State.OFF) SetScale(0f);
    }

    public void SetScale(float s) => transform.LocalScale = origScale * s;
    public void SwapDirection() => currentSpeed = -currentSpeed;
    public void UpdateRotation() => transform.Rotate(new Vector3(0f, 0f, currentSpeed * Time.DeltaTime));
    public bool IsPlaying() => state == State.PLAY;
    public void Clear() => SetState(State.OFF);

    protected override void Update()
    {
        if (state == State.OFF) return;
        timer += Time.DeltaTime;
        switch (state)
        {
            case State.APPEAR:
                SetScale(Easings.Apply(0f, 1f, MathF.Min(timer, APPEAR_DURATION), APPEAR_DURATION, EaseFunc.BackEaseOut, 0.5f));
                if (timer >= APPEAR_DURATION) SetState(State.PLAY);
                break;
            case State.DISAPPEAR:
                SetScale(Easings.Apply(1f, 0f, MathF.Min(timer, DISAPPEAR_DURATION), DISAPPEAR_DURATION, EaseFunc.SineEaseIn, 0.5f));
                if (timer >= DISAPPEAR_DURATION)
                {
                    CakeupGame.Instance?.ClearCakeNeedles();
                    SetState(State.OFF);
                }
                break;
        }
        UpdateRotation();
    }
}
