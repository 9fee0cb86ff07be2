using Mossbud.Common;
using System.Numerics;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Slime;
using Mossbud.Profile;

namespace Mossbud.Pet;

/// <summary>The snail that now and then crawls across the pet screen while there is poop; a tap squashes it for pet coins.</summary>
public sealed class FlyManager : ResizerBase
{
    public enum State { OFF = 0, WALK_IN = 1, DIE = 3 }

    /// <summary>The least time between two snails.</summary>
    public const float PauseSeconds = 7f;
    public const float DieSeconds = 2.5f;

    public static FlyManager? Instance => Sole<FlyManager>.Instance;

    public Transform? Snail, CoinsSrc;
    public Animator? animator;
    public Collider2D? col;
    public float srcX;
    public readonly List<float> dstY = new();
    public float z;
    public float speed = 0.5f;
    public Vector3 posFrom, posTo;
    public float direction = 1f;
    public State state;
    public float timer, duration;
    public float lastSeenTime = -2f;
    public bool ready;
    Transform? srcMarker;

    protected override void Awake()
    {
        base.Awake();
        Init();
    }

    public void Init()
    {
        if (ready) return;
        ready = true;
        Sole<FlyManager>.Claim(this);
        Snail = GameUtils.DeepChild(transform, "Snail");
        if (Snail is not null)
        {
            animator = Snail.gameObject.GetComponentInChildren<Animator>(true);
            col = Snail.gameObject.GetComponentInChildren<Collider2D>(true);
            CoinsSrc = GameUtils.DeepChild(Snail, "CoinsSrc");
            z = Snail.Position.Z;
        }
        srcMarker = GameUtils.DeepChild(transform, "SrcX");
        srcX = srcMarker?.Position.X ?? 3f;
        dstY.Clear();
        if (GameUtils.DeepChild(transform, "Dests") is { } dests)
            foreach (var d in dests.Children) dstY.Add(d.Position.Y);
        SetState(State.OFF);
    }

    /// <summary>Wider screens than 9:16 start and end the walk further out.</summary>
    public override void Fix()
    {
        if (srcMarker is not null) srcX = GameUtils.ScreenRatio / 0.5625f * srcMarker.Position.X;
    }

    public bool IsActive => state != State.OFF;

    /// <summary>A walk across from a random side at a random height; not while one is out nor within 7 s of the last.</summary>
    public void Appear()
    {
        Init();
        if (state != State.OFF || Time.TimeSinceStart - lastSeenTime < PauseSeconds) return;
        direction = GameRandom.Value > 0.5f ? 1f : -1f;
        float y = dstY.Count == 0 ? 0f : dstY[GameRandom.Range(0, dstY.Count)];
        posFrom = new Vector3(direction * srcX, y, z);
        posTo = new Vector3(-direction * srcX, y, z);
        duration = Vector3.Distance(posFrom, posTo) / speed;
        SetState(State.WALK_IN);
        if (Snail is not null)
        {
            Snail.Position = posFrom;
            // The snail's art faces right: it walks towards where it goes.
            var s = Snail.LocalScale;
            Snail.LocalScale = new Vector3(MathF.Abs(s.X) * -direction, s.Y, s.Z);
        }
        animator?.SetTrigger("Walk");
        AppManager.AnalyticsEvent("FlyAppear");
    }

    public void Hide() => SetState(State.OFF);

    public void SetState(State s)
    {
        if (s == State.OFF && state != State.OFF) lastSeenTime = Time.TimeSinceStart;
        state = s;
        timer = 0f;
        ShowSnail();
    }

    /// <summary>The snail shows while it is out, and not on a slime lent to another screen (it comes for the pet's poop).</summary>
    void ShowSnail() => Snail?.gameObject.SetActive(state != State.OFF && !SlimeLoan.IsLent);

    protected override void OnEnable()
    {
        base.OnEnable();
        World.Current.Input.FingerDown += OnFingerDown;
        SlimeLoan.Changed += ShowSnail;
    }

    protected override void OnDisable()
    {
        if (World.HasCurrent) World.Current.Input.FingerDown -= OnFingerDown;
        SlimeLoan.Changed -= ShowSnail;
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        switch (state)
        {
            case State.WALK_IN:
                if (Snail is not null)
                {
                    Snail.Position = Vector3.Lerp(posFrom, posTo, Mathf.Clamp01(timer / duration));
                    PetFace.Instance?.LookAt(Snail.Position, -10);
                }
                if (timer >= duration)
                {
                    animator?.SetTrigger("Idle");
                    SetState(State.OFF);
                }
                break;
            case State.DIE:
                if (timer >= DieSeconds) SetState(State.OFF);
                break;
        }
    }

    /// <summary>A tap on the walking snail squashes it: pet coins, a splat and the event. Asleep, a tap over the night counts.</summary>
    void OnFingerDown(Finger f)
    {
        if (ModalPanel.IsAnyActive || (f.StartedOverGui && !PetStatus.sleeping)) return;
        if (state != State.WALK_IN || !PetSpace.StartedInside(f, col)) return;
        int coins = FirebaseHelper.GetInt("FlyCoins", 50);
        if (coins > 0)
        {
            Owner.Expect(UserData.Instance, "AddCoins")?.AddCoins(coins, "snail", true);
            if (CoinsPanel.Instance is { } panel)
            {
                var at = CoinsSrc?.Position ?? Snail?.Position ?? Vector3.Zero;
                panel.PlusCoinsFly(ScreenSpace.ToCanvasWorld(PetSpace.WorldToScreen(at), panel.transform), coins);
            }
        }
        Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("CakeupSplat");
        animator?.SetTrigger("Die");
        AppManager.AnalyticsEvent("FlySmash");
        SetState(State.DIE);
    }
}
