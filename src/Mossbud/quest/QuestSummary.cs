/*
 * Runs the result screen shown after a quest level, in two designs built on one shared base. A
 * panel's ShowResults puts its objects back to their hidden start, builds a list of timed steps
 * from the answers, and enters RENDER_ICON. From then on Update drives everything: it brings in
 * the two slimes, plays the steps in order, then goes to IDLE and calls OnLineupDone once for the
 * credits. The state, timer and step index are shared between the base and its panels, so a new
 * line-up has to start through ShowResults or StartLineup.
 */
using Mossbud.Common;
using Kestovar.SDK;
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Mossbud.App;
using Mossbud.Creator;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Quest;

/// <summary>A result screen of a quest level.</summary>
public interface QuestSummary
{
    /// <summary>
    /// The caller passes the index of the level just played; the continue button adds one to it
    /// itself. The two designs read different arguments: the first takes neither stars nor credits
    /// from here.
    /// </summary>
    void ShowResults(ChallengeData results, Texture2D? levelIcon, int levelIndex, int stars, int credits, string levelName, string levelCanister, string userCanister);
}

/// <summary>One step of a result screen's line-up: an object shown with a sound and a trigger, the delay counted from the step before.</summary>
public sealed class LineupData
{
    public GameObject? obj;
    public string audioName = "";
    public string animationTrigger = "";
    /// <summary>
    /// Seconds since the previous step was shown, or since StartLineup for the first one. Zero
    /// shows the step in the same frame as the one before.
    /// </summary>
    public float delay = 0.8f;

    public LineupData() { }

    public LineupData(GameObject? obj, string audioName, string animationTrigger, float delay)
    {
        this.obj = obj;
        this.audioName = audioName ?? "";
        this.animationTrigger = animationTrigger ?? "";
        this.delay = delay;
    }
}

/// <summary>What both result screens share: the states, the line-up player and the button wiring.</summary>
public abstract class QuestSummaryBase : Component, QuestSummary
{
    public enum State { OFF = 0, RENDER_ICON = 1, LINEUP_ANIMATION = 2, IDLE = 3, SHRINK = 4 }

    /// <summary>
    /// Paired by index with ChallengeData.SlotNames: row i shows the answer of slot i, so both
    /// lists must keep the same order. The length must also fit the six places in rows.
    /// </summary>
    public static readonly string[] RowNames = { "ProtoResult", "ProtoColorResult", "DecoResult", "DecoColorResult", "DecoResult2", "DecoColorResult2" };

    public Button? ContinueButton, RetryButton;
    public CanisterHolder? LevelSlime, UserSlime;
    public string userCanister = "";
    /// <summary>
    /// Ten seconds below zero, so the first check passes even when the clock has only just started.
    /// </summary>
    public float lastRewardedCheckTime = -10f;
    public List<LineupData> lineup = new();
    public int currentLineupIndex;
    /// <summary>
    /// Starts as OFF, for which Update has no case, so before ShowResults only the timer and
    /// PerFrame run.
    /// </summary>
    public State state;
    public float timer;

    /// <summary>The six result rows in slot order (a row may be missing).</summary>
    protected GameObject?[] rows = new GameObject?[6];

    public abstract void ShowResults(ChallengeData results, Texture2D? levelIcon, int levelIndex, int stars, int credits, string levelName, string levelCanister, string userCanister);

    /// <summary>
    /// Gives null for a missing object instead of throwing, which is why the panels reach their
    /// parts through null checks.
    /// </summary>
    protected static GameObject? Find(Transform root, string name) => GameUtils.FindDeepChild(root, name)?.gameObject;

    protected void FindRows(Transform root)
    {
        for (int i = 0; i < RowNames.Length; i++) rows[i] = Find(root, RowNames[i]);
    }

    /// <summary>The continue and retry buttons call the quest with this level's numbers; earlier listeners go.</summary>
    protected void BindButtons(int levelIndex)
    {
        if (ContinueButton is not null)
        {
            // The panel serves level after level; without this, one click would also run the
            // handlers bound for earlier levels. After level 4, continue asks for 5 and retry for
            // 4.
            ContinueButton.onClick.RemoveAllListeners();
            ContinueButton.onClick.AddListener(() => QuestManager.Instance?.OnPlayContinue(levelIndex + 1));
        }
        if (RetryButton is not null)
        {
            RetryButton.onClick.RemoveAllListeners();
            RetryButton.onClick.AddListener(() => QuestManager.Instance?.OnPlayRetry(levelIndex));
        }
    }

    public void StartLineup()
    {
        // Index and timer are cleared together, so the first step waits its full delay from this
        // moment and not from the time ShowResults was called.
        currentLineupIndex = 0;
        timer = 0f;
        state = State.LINEUP_ANIMATION;
    }

    public void SetState(State s)
    {
        state = s;
        timer = 0f;
    }

    protected override void Update()
    {
        // The timer and PerFrame run in every state, before the state is handled, so a panel's
        // regular checks go on while the line-up plays.
        timer += Time.DeltaTime;
        PerFrame();
        switch (state)
        {
            // Lasts a single frame: it shows the slimes that ShowResults hid and hands over to the
            // line-up.
            case State.RENDER_ICON:
                LevelSlime?.gameObject.SetActive(true);
                UserSlime?.gameObject.SetActive(true);
                StartLineup();
                break;
            case State.LINEUP_ANIMATION:
                // A loop and not a single test, so that zero-delay steps appear together in one
                // frame. The timer restarts from zero after each step and any excess is dropped: a
                // 0.8 step reached at 0.83 leaves 0, not 0.03, so a slow frame can't swallow the
                // next pause.
                while (state == State.LINEUP_ANIMATION && currentLineupIndex < lineup.Count && timer >= lineup[currentLineupIndex].delay)
                {
                    ShowStep(lineup[currentLineupIndex]);
                    currentLineupIndex++;
                    timer = 0f;
                }
                if (currentLineupIndex >= lineup.Count)
                {
                    // The state changes before the call, so OnLineupDone runs once per line-up. An
                    // empty list also gets here, on its first line-up frame.
                    SetState(State.IDLE);
                    OnLineupDone();
                }
                break;
            case State.IDLE:
                Idle();
                break;
        }
    }

    /// <summary>A step appears: its object with its particles and full alpha, its trigger, its sound.</summary>
    protected virtual void ShowStep(LineupData step)
    {
        // A step without an object still takes its delay and plays its sound.
        if (step.obj is { } o)
        {
            // Activation comes first because the search below skips inactive children. Setting
            // alpha to 1 then reveals rows that were laid out fully transparent.
            o.SetActive(true);
            foreach (var p in o.GetComponentsInChildren<ParticleSystem>(false))
                if (p.gameObject.ActiveInHierarchy) p.Play();
            if (o.GetComponent<CanvasGroup>() is { } g) g.alpha = 1f;
        }
        if (!string.IsNullOrEmpty(step.audioName)) Owner.Expect(AudioManager.Instance, "Play")?.Play(step.audioName);
    }

    protected virtual void PerFrame() { }
    protected abstract void OnLineupDone();
    protected virtual void Idle() { }

    /// <summary>Credits arrive at the counter from the continue button (the balance was paid already).</summary>
    protected void FlyCredits(int amount)
    {
        // With nothing to fly, or no collector, the counter gets an AddCredits of 0, so no amount
        // is added a second time.
        if (amount > 0 && CoinCollector.Instance is { } coins) coins.Fly(ContinueButton?.gameObject, amount);
        else Owner.Expect(Economics.Instance, "AddCredits")?.AddCredits(0, "other", true);
    }
}

/// <summary>
/// The first result screen (summary mode 0): the rows with their right and wrong marks one after
/// another, Va-Zo's cheer or regret, then continue on a success or the retry panel. After a success
/// a touch on the slime slides the panel away so the new slime can be played with.
/// </summary>
public sealed class QuestSummaryPanel : QuestSummaryBase
{
    public GameObject? FailPanel, SolveButton;
    public Animator? VazoSuccess, VazoFail, ShrinkingPanel, ButtonsPanel;
    public bool success;

    protected override void Awake()
    {
        // Falls back to the component's own transform when no child has the panel's name.
        var root = GameUtils.FindDeepChild(transform, "QuestSummaryPanel") ?? transform;
        FindRows(root);
        ContinueButton = Find(root, "QuestContinueButton")?.GetComponent<Button>();
        RetryButton = Find(root, "RetryButton")?.GetComponent<Button>();
        FailPanel = Find(root, "FailPanel");
        SolveButton = Find(root, "SolveButton");
        VazoSuccess = Find(root, "Va-ZoSuccess")?.GetComponent<Animator>();
        VazoFail = Find(root, "Va-ZoFail")?.GetComponent<Animator>();
        LevelSlime = Find(root, "LevelSlime")?.GetComponent<CanisterHolder>();
        UserSlime = Find(root, "UserSlime")?.GetComponent<CanisterHolder>();
        ShrinkingPanel = Find(root, "ShrinkingPanel")?.GetComponent<Animator>();
        ButtonsPanel = Find(root, "ButtonsPanel")?.GetComponent<Animator>();
    }

    public override void ShowResults(ChallengeData results, Texture2D? levelIcon, int levelIndex, int stars, int credits, string levelName, string levelCanister, string userCanister)
    {
        gameObject.SetActive(true);
        this.userCanister = userCanister;
        LevelSlime?.Set(levelIcon, levelName, levelCanister);
        LevelSlime?.gameObject.SetActive(false);
        UserSlime?.gameObject.SetActive(false);
        // Idle() sends these two animators Shrink and Down after a win, so a reused panel is put
        // back to its resting pose first.
        ShrinkingPanel?.SetTrigger("Idle");
        ButtonsPanel?.SetTrigger("Idle");
        ContinueButton?.gameObject.SetActive(false);
        FailPanel?.SetActive(false);
        VazoSuccess?.gameObject.SetActive(false);
        VazoFail?.gameObject.SetActive(false);
        SolveButton?.SetActive(false);
        BindButtons(levelIndex);

        lineup = new List<LineupData>();
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row is null) continue;
            var r = results.GetAnswer(ChallengeData.SlotNames[i]);
            // A slot the level doesn't use adds no step, so it costs no waiting time either.
            if (r == QuestManager.NOT_APPLICABLE)
            {
                row.SetActive(false);
                continue;
            }
            GameUtils.FindChildByName(row.transform, "Right")?.gameObject.SetActive(r == QuestManager.RIGHT);
            GameUtils.FindChildByName(row.transform, "Wrong")?.gameObject.SetActive(r == QuestManager.WRONG);
            // The row is active but invisible until ShowStep raises its alpha; a row without a
            // CanvasGroup is visible from the start.
            if (row.GetComponent<CanvasGroup>() is { } g) g.alpha = 0f;
            row.SetActive(true);
            lineup.Add(new LineupData(row, r == QuestManager.RIGHT ? "ItemOk" : "ItemFail", "", 0.8f));
        }
        // The verdict for the whole level is read from results.levelName, not worked out from the
        // rows. It chooses the cheer, the last object and its sound.
        success = results.levelName == QuestManager.RIGHT;
        // Zero delay puts Va-Zo in the same frame as the last row. With three rows they come at
        // about 0.8, 1.6 and 2.4 seconds, Va-Zo at 2.4, and the button or fail panel at 3.2.
        lineup.Add(new LineupData((success ? VazoSuccess : VazoFail)?.gameObject, "", "", 0f));
        lineup.Add(new LineupData(success ? ContinueButton?.gameObject : FailPanel, success ? "LevelWin" : "LevelLose", "", 0.8f));
        SetState(State.RENDER_ICON);
    }

    protected override void PerFrame()
    {
        // The solve offer is looked at once a second while nothing blocks the screen; it needs a rewarded ad, so it stays hidden here.
        if (Time.RealtimeSinceStartup - lastRewardedCheckTime < 1f || (AppManager.Instance?.IsBusyPanelOn ?? false)) return;
        // Stored only when a check really runs, so time spent behind the busy panel counts and the
        // check can follow as soon as that panel goes.
        lastRewardedCheckTime = Time.RealtimeSinceStartup;
        // Needs both a configured mode of at least Solve and an available ad. The result is
        // applied either way, so a button already shown goes away again when one of them fails.
        bool offer = FirebaseHelper.GetInt("QuestRewardedMode", 2) >= (int)QuestManager.RewardedMode.Solve
            && (AdManager.Instance?.IsAvailable(AdFlow.QuestSolve) ?? false);
        SolveButton?.SetActive(offer);
    }

    /// <summary>The first design flies the full quest reward on a success, as it always has.</summary>
    protected override void OnLineupDone()
    {
        // The amount comes from Economics, not from the credits given to ShowResults; without
        // Economics it is 0 and FlyCredits takes its other branch.
        if (success) FlyCredits(Economics.Instance?.CreditsQuest ?? 0);
        else Owner.Expect(Economics.Instance, "AddCredits")?.AddCredits(0, "other", true);
    }

    protected override void Idle()
    {
        // Called every frame in IDLE, but moving to SHRINK makes the triggers fire once. Update
        // has no case for SHRINK, so the panel stays there until the next ShowResults.
        if (!success || Slimer.Instance is not { IsFingerActive: true }) return;
        ShrinkingPanel?.SetTrigger("Shrink");
        VazoSuccess?.SetTrigger("Leave");
        ButtonsPanel?.SetTrigger("Down");
        SetState(State.SHRINK);
    }
}

/// <summary>
/// The newer result screens (summary modes 1 to 3): the two canisters, the rows turning right or
/// wrong, the stars, the buttons, then Va-Zo with a cheer, a shrug or a sigh.
/// </summary>
public sealed class QuestSummaryPanelV2 : QuestSummaryBase
{
    public float DelayBeforeCanisters = 0.3f;
    public float DelayBreakdown = 0.8f;
    public float DelayBeforeStars = 0.8f;
    /// <summary>
    /// The three DelayAfterStars values are the pause between the stars and the buttons, longer for
    /// more stars.
    /// </summary>
    public float DelayAfterStars1 = 0.5f;
    public float DelayAfterStars2 = 1.0f;
    public float DelayAfterStars3 = 1.5f;
    /// <summary>
    /// Left at 0, so Va-Zo appears in the same frame as the buttons.
    /// </summary>
    public float DelayVazoAppear;
    public GameObject? ButtonsPanel, Canisters, Stars;
    public Animator? VazoSuccess, VazoFail, VazoMild;
    /// <summary>
    /// Kept from ShowResults until the line-up ends, when OnLineupDone flies them.
    /// </summary>
    public int credits;

    protected override void Awake()
    {
        var root = transform;
        FindRows(root);
        ContinueButton = Find(root, "ContinueButton")?.GetComponent<Button>();
        RetryButton = Find(root, "RetryButton")?.GetComponent<Button>();
        VazoSuccess = Find(root, "Va-ZoSuccess")?.GetComponent<Animator>();
        VazoMild = Find(root, "Va-ZoMild")?.GetComponent<Animator>();
        VazoFail = Find(root, "Va-ZoFail")?.GetComponent<Animator>();
        LevelSlime = Find(root, "LevelSlime")?.GetComponent<CanisterHolder>();
        UserSlime = Find(root, "UserSlime")?.GetComponent<CanisterHolder>();
        ButtonsPanel = Find(root, "ButtonsPanel");
        Canisters = Find(root, "Canisters");
        Stars = Find(root, "Stars");
    }

    public override void ShowResults(ChallengeData results, Texture2D? levelIcon, int levelIndex, int stars, int credits, string levelName, string levelCanister, string userCanister)
    {
        gameObject.SetActive(true);
        this.userCanister = userCanister;
        LevelSlime?.Set(levelIcon, levelName, levelCanister);
        LevelSlime?.gameObject.SetActive(false);
        UserSlime?.gameObject.SetActive(false);
        Canisters?.SetActive(false);
        ButtonsPanel?.SetActive(false);
        VazoSuccess?.gameObject.SetActive(false);
        VazoMild?.gameObject.SetActive(false);
        VazoFail?.gameObject.SetActive(false);
        Stars?.SetActive(false);
        BindButtons(levelIndex);

        // With the default delays, two rows and two stars, the canisters come at 0.3 seconds, the
        // rows at 1.1 and 1.9, the stars at 2.7, and the buttons with Va-Zo at 3.7.
        lineup = new List<LineupData> { new(Canisters, "", "", DelayBeforeCanisters) };
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row is null) continue;
            var r = results.GetAnswer(ChallengeData.SlotNames[i]);
            if (r == QuestManager.NOT_APPLICABLE)
            {
                row.SetActive(false);
                continue;
            }
            row.SetActive(true);
            // Rows here are active from the start and kept back by their animator; ShowStep later
            // sends Right or Wrong. Every applicable answer other than RIGHT counts as Wrong.
            row.GetComponent<Animator>()?.SetTrigger("Hidden");
            lineup.Add(new LineupData(row, "", r == QuestManager.RIGHT ? "Right" : "Wrong", DelayBreakdown));
        }
        this.credits = credits;
        // Retry stays on offer until the level has all three stars.
        RetryButton?.gameObject.SetActive(stars < 3);
        // Two stars give the trigger "star_2". With none there is no step, so the stars stay
        // hidden and the buttons follow the last row without a pause.
        if (stars > 0) lineup.Add(new LineupData(Stars, "", "star_" + stars.ToString(System.Globalization.CultureInfo.InvariantCulture), DelayBeforeStars));
        lineup.Add(new LineupData(ButtonsPanel, "", "", stars switch { 3 => DelayAfterStars3, 2 => DelayAfterStars2, 1 => DelayAfterStars1, _ => 0f }));
        // Three stars always choose the cheer. Below that, a QuestSummaryVazoOnFail other than 1
        // leaves no figure, yet the step is still added so its sound plays.
        Animator? vazo = stars == 3 ? VazoSuccess
            : FirebaseHelper.GetInt("QuestSummaryVazoOnFail", 1) == 1 ? (stars > 0 ? VazoMild : VazoFail) : null;
        lineup.Add(new LineupData(vazo?.gameObject, stars == 3 ? "LevelWin" : stars > 0 ? "LevelMild" : "LevelLose", "", DelayVazoAppear));
        SetState(State.RENDER_ICON);
    }

    protected override void ShowStep(LineupData step)
    {
        // The base shows the object but doesn't send its animation trigger, so that is done here,
        // once the object has been activated.
        base.ShowStep(step);
        if (step.obj is { } o && !string.IsNullOrEmpty(step.animationTrigger)) o.GetComponent<Animator>()?.SetTrigger(step.animationTrigger);
    }

    protected override void OnLineupDone() => FlyCredits(credits);
}
