/*
 * Runs the far end of the jump as a small state machine: SetState switches the state and restarts
 * the timer, and Update advances the timer and acts only in JUMP and PET. PetReached enters PET
 * after reporting OnSuccess2 to PetjumpGame; once the pause has run out, Update moves to WAIT and
 * reports OnSuccess3. Reset puts the target back to IDLE for another round.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Petjump;

/// <summary>The friend waiting beside the top bar: the pet jumps across to it, hearts rise, and the round is won.</summary>
public sealed class PetjumpTarget : Component
{
    public enum State
    {
        OFF = 0,
        IDLE = 1,
        JUMP = 2,
        PET = 3,
        WAIT = 4,
    }

    public float JumpDuration = 0.6f;
    public AnimationCurve JumpCurveY = AnimationCurve.Smooth((0f, 0f), (0.5f, 0.05f), (1f, 0f));
    public float JumpFactorY = 1f;
    public float AfterJumpPause = 1f;

    public State state;
    public float timer;
    public Vector3 posFrom, posTo;
    public Transform? TargetObject;
    Vector3 targetLocalPos;
    public Transform? PlayerPos;
    public GameObject? HeartsVFX;
    bool ready;

    public void Init()
    {
        // Runs once, so targetLocalPos keeps the resting place from before any jump; a second
        // reading after JumpTo would store the landing place and Reset would restore that.
        if (ready) return;
        ready = true;
        TargetObject = GameUtils.DeepChild(transform, "TargetObject");
        if (TargetObject is not null) targetLocalPos = TargetObject.LocalPosition;
        PlayerPos = GameUtils.DeepChild(transform, "PlayerPos");
        HeartsVFX = GameUtils.DeepChild(gameObject, "HeartsVFX");
    }

    protected override void Awake() => Init();

    public void SetState(State s)
    {
        state = s;
        timer = 0f;
        gameObject.SetActive(s != State.OFF);
    }

    public void Reset()
    {
        Init();
        if (TargetObject is not null) TargetObject.LocalPosition = targetLocalPos;
        HeartsVFX?.SetActive(false);
        SetState(State.IDLE);
    }

    public Transform GetPlayerPos() => PlayerPos ?? transform;

    public void Hide() => SetState(State.OFF);

    /// <summary>The pet has arrived: hearts, a kiss, the round's coins.</summary>
    public void PetReached()
    {
        if (HeartsVFX is not null)
        {
            // Switching off first makes the next call a real activation even if the hearts are
            // already showing.
            HeartsVFX.SetActive(false);
            HeartsVFX.SetActive(true);
        }
        Owner.Expect(AudioManager.Instance, "Play")?.Play("PetKiss");
        PetjumpGame.Instance?.OnSuccess2();
        SetState(State.PET);
    }

    /// <summary>The target jumps over to the pet instead (not used by the climb's flow).</summary>
    public void JumpTo(PetjumpPlayer pet)
    {
        Init();
        posFrom = TargetObject?.Position ?? transform.Position;
        posTo = pet.TargetPlace.Position;
        Owner.Expect(AudioManager.Instance, "Play")?.Play("Swish");
        SetState(State.JUMP);
        // Must follow SetState, which zeroes the timer. With the default 0.6 duration, arrival
        // comes 0.8 seconds after this call.
        timer = -0.2f;
    }

    float PlayfieldScale => transform.Parent?.LossyScale.Y ?? 1f;

    protected override void Update()
    {
        timer += Time.DeltaTime;
        switch (state)
        {
            case State.JUMP when TargetObject is not null:
            {
                float x = Easings.Apply(posFrom.X, posTo.X, timer, JumpDuration, EaseFunc.SineEaseOut);
                // The curve adds a hop to the eased path, scaled to the playfield: at 0.3 of 0.6
                // seconds it gives 0.05, so a scale of 2 lifts the target by 0.1.
                float y = Easings.Apply(posFrom.Y, posTo.Y, timer, JumpDuration)
                    + JumpCurveY.Evaluate(Math.Clamp(timer / JumpDuration, 0f, 1f)) * JumpFactorY * PlayfieldScale;
                TargetObject.Position = new Vector3(x, y, TargetObject.Position.Z);
                if (timer >= JumpDuration) PetReached();
                break;
            }
            case State.PET:
                if (timer >= AfterJumpPause)
                {
                    // Leaving PET before the callback keeps OnSuccess3 to one call per arrival, as
                    // WAIT has no case here.
                    SetState(State.WAIT);
                    PetjumpGame.Instance?.OnSuccess3();
                }
                break;
        }
    }
}
