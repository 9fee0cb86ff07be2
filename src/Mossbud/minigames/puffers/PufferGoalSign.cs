using System.Globalization;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames.Puffers;

/// <summary>
/// One colour goal of the Puffers HUD: the ball of its colour and the pops still needed. A burst of
/// pops counts down one value at a time, each step 10 % shorter than the one before; the step to 0
/// takes longer and shows the completed mark.
/// </summary>
public sealed class PufferGoalSign : Component
{
    public int type;
    public int goal;
    public readonly List<int> pendingGoals = new();
    public int aggCtr;
    public float timer;
    public bool isBusy;
    public bool isFading;
    public float appearDelay;
    public bool inHighlight;

    readonly List<PufferColorSprite> colorSprites = new();
    Text? GoalText;
    GameObject? CompletedIcon;
    Transform? LocVFX;
    UiParticles? Highlight;
    UiParticles? CountPop;
    Animator? animator;
    bool ready;

    public int Goal => goal;
    public int Type => type;
    public bool IsBusy() => isBusy || isFading;
    public bool CompletedIconShown() => CompletedIcon?.ActiveSelf ?? false;

    public void Init()
    {
        if (ready) return;
        ready = true;
        colorSprites.AddRange(GetComponentsInChildren<PufferColorSprite>(true));
        GoalText = GameUtils.DeepChild<Text>(transform, "GoalText");
        CompletedIcon = GameUtils.DeepChild(gameObject, "CompletedIcon");
        LocVFX = GameUtils.DeepChild(transform, "LocVFX");
        Highlight = GameUtils.DeepChild<UiParticles>(transform, "Highlight");
        CountPop = LocVFX is null ? null : GameUtils.DeepChild<UiParticles>(LocVFX, "GoalCountPop");
        animator = GetComponent<Animator>();
    }

    protected override void Awake() => Init();

    static PuffersGame? Board => PuffersGame.Instance;

    /// <summary>A new round's goal: at once, or with the entrance after <paramref name="delay"/> (which ends in <see cref="StopFade"/>).</summary>
    public void SetGoal(int type, int goal, float delay)
    {
        Init();
        this.type = type;
        gameObject.SetActive(true);
        pendingGoals.Clear();
        isBusy = false;
        aggCtr = 0;
        inHighlight = false;
        Highlight?.Stop(true);
        if (delay <= 0f)
        {
            animator?.SetTrigger("Reset");
            isFading = false;
            appearDelay = 0f;
        }
        else
        {
            appearDelay = delay;
            isFading = true;
            animator?.Play("Hidden");
        }
        foreach (var c in colorSprites) c.SetType(type);
        SetGoalNow(goal, false);
    }

    public void SetGoalNow(int goal, bool effect)
    {
        Init();
        this.goal = goal;
        if (effect)
        {
            if (CountPop is not null && Board is { } board && type >= 0 && type < board.ballColors.Count)
            {
                var c = board.ballColors[type];
                CountPop.color = new Color(c.R, c.G, c.B, CountPop.color.A);
                CountPop.Play();
            }
            animator?.SetTrigger(goal != 0 ? "Change" : "ChangeLast");
            isBusy = true;
            timer = 0f;
        }
        bool done = goal <= 0;
        if (GoalText is not null)
        {
            GoalText.gameObject.SetActive(!done);
            if (!done) GoalText.text = goal.ToString(CultureInfo.InvariantCulture);
        }
        CompletedIcon?.SetActive(done);
    }

    /// <summary>A new count: queued while a step runs, else shown now when it is lower.</summary>
    public void RefreshGoal(int goal)
    {
        if (isBusy || pendingGoals.Count > 0)
        {
            if (!pendingGoals.Contains(goal)) pendingGoals.Add(goal);
            return;
        }
        if (goal < this.goal) SetGoalNow(goal, true);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // The hint's highlight plays while the tutorial finger shows the way.
        bool finger = App.FingerPanel.Instance?.IsActive(false) ?? false;
        if (Highlight is not null)
        {
            if (inHighlight && finger) { if (!Highlight.IsPlaying) Highlight.Play(); }
            else if (Highlight.IsPlaying) Highlight.Stop();
        }

        if (appearDelay > 0f)
        {
            appearDelay -= dt;
            if (appearDelay <= 0f) animator?.SetTrigger("Appear");
        }

        if (isBusy)
        {
            timer += dt;
            float step = goal <= 0 ? Board?.lastGoalChangeDuration ?? 0.2f : (Board?.goalChangeInterval ?? 0.05f) * MathF.Pow(0.9f, aggCtr);
            if (timer < step) return;
            isBusy = false;
        }

        if (pendingGoals.Count == 0)
        {
            aggCtr = 0;
            return;
        }
        int largest = pendingGoals.Max();
        pendingGoals.Remove(largest);
        if (largest < goal)
        {
            SetGoalNow(largest, true);
            aggCtr++;
        }
    }

    public void DisappearAnim() => animator?.SetTrigger("Disappear");
    public void AppearAnim() => animator?.SetTrigger("Appear");
    public void Hide() => gameObject.SetActive(false);
    public void SetHighlight(bool show) => inHighlight = show;

    /// <summary>Called by the entrance animation when it ends.</summary>
    public void StopFade() => isFading = false;
}
