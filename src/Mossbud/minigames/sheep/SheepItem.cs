using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Sheep;

/// <summary>
/// One sheep: it waits out its delay, pops up in one of nine looks and then sways without end
/// around its place. The counting game's grid holds 48 of them; the sleep room's button shows one.
/// </summary>
public sealed class SheepItem : Component
{
    public enum State
    {
        OFF = 0,
        WAIT = 1,
        IDLE = 2,
    }

    public Animator? animator;
    public Animator? animator2;
    public State state;
    public float timer;
    public bool randomSize;
    public RectTransform? SheepImage;
    public Vector2 posTo;
    public Vector2 posFrom;
    public Vector3 rotTo;
    public Vector3 rotFrom;
    public float moveDuration = 1f;
    bool ready;

    public void Init()
    {
        if (ready) return;
        ready = true;
        animator = GetComponent<Animator>();
        SheepImage = GameUtils.DeepChild<RectTransform>(transform, "SheepImage");
        animator2 = SheepImage?.gameObject.GetComponent<Animator>();
        // Each sheep starts from a random offset and tilt.
        NewPos();
        if (SheepImage is not null)
        {
            SheepImage.AnchoredPosition = posTo;
            SheepImage.LocalEulerAngles = rotTo;
        }
        NewPos();
    }

    protected override void Awake() => Init();

    /// <summary>Shows the sheep after <paramref name="delay"/> seconds in a random look, of a random size when asked.</summary>
    public void Show(float delay, bool randomSize = false)
    {
        Init();
        gameObject.SetActive(true);
        int look = GameRandom.Range(1, SheepArt.Looks + 1);
        animator?.SetInteger("SheepIndex", look);
        if (animator2 is not null)
        {
            animator2.SetInteger("SheepIndex", look);
            animator2.SetTrigger("Show");
        }
        this.randomSize = randomSize;
        SetState(State.WAIT);
        timer = -delay;
    }

    public void Hide()
    {
        gameObject.SetActive(false);
        SetState(State.OFF);
    }

    public void Disappear()
    {
        if (state == State.IDLE) animator?.SetTrigger("Disappear");
    }

    public void SetState(State s)
    {
        state = s;
        timer = 0f;
    }

    /// <summary>The next drift: from where the image is to a random offset and tilt, over 1 to 2 s.</summary>
    public void NewPos()
    {
        if (SheepImage is not null)
        {
            posFrom = SheepImage.AnchoredPosition;
            rotFrom = SheepImage.LocalEulerAngles;
        }
        posTo = new Vector2(GameRandom.Range(-10f, 10f), GameRandom.Range(-10f, 10f));
        rotTo = new Vector3(0f, 0f, GameRandom.Range(-20f, 20f));
        moveDuration = GameRandom.Range(1f, 2f);
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        switch (state)
        {
            case State.WAIT:
                if (timer < 0f) break;
                animator?.SetTrigger("Show");
                Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("PufferPop");
                SetState(State.IDLE);
                float s = randomSize ? GameRandom.Range(0.9f, 1.2f) : 1f;
                transform.LocalScale = new Vector3(s, s, s);
                break;
            case State.IDLE:
                if (SheepImage is not null)
                {
                    SheepImage.AnchoredPosition = Easings.Apply(posFrom, posTo, timer, moveDuration, EaseFunc.SineEaseInOut);
                    SheepImage.LocalEulerAngles = Easings.ApplyAngle(rotFrom, rotTo, timer, moveDuration, EaseFunc.SineEaseInOut);
                }
                if (timer >= moveDuration)
                {
                    NewPos();
                    timer = 0f;
                }
                break;
        }
    }
}
