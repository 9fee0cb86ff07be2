using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames.Sheep;

/// <summary>
/// The counting play: each round a number of sheep pop up on the grid one after another, three
/// number buttons appear, and the player presses the number shown before the round's clock runs
/// out. A right count scores by speed and starts a harder round; a wrong one or the end of the clock
/// ends the game. Until the first right count (the tutorial) the clock stands and wrong presses are ignored.
/// </summary>
public sealed class SheepGame : ResizerBase
{
    public const string gameID = "Sheep";

    /// <summary>The grid positions the first sheep come from while the middle-block rule holds.</summary>
    public const int MiddleFirst = 14, MiddleCount = 21;
    /// <summary>The smallest grid that can build every round.</summary>
    public const int MinSheep = MiddleFirst + MiddleCount;

    public enum State
    {
        OFF = 0,
        PLAY = 1,
        RESULT = 2,
        RESULT_DONE = 3,
        CONTINUE_POPUP = 4,
        END_DELAY = 5,
        ROUND_END = 6,
    }

    public static SheepGame? Instance => Sole<SheepGame>.Instance;

    public State state;
    public float timer;
    public bool win;
    public SheepAnswer? userAnswer;
    public CanvasGroup? SheepGrid;
    public readonly List<SheepItem> allSheep = new();
    public readonly List<SheepAnswer> answers = new();
    public Animator? Feedback;
    public Animator? Instruction;
    public int rnd;
    public float roundDuration;
    public int num;
    bool freeze;
    readonly List<SheepItem> order = new();
    readonly List<int> candidates = new();
    readonly int[] values = new int[3];

    static SheepGameManager? Manager => SheepGameManager.Instance;
    static SheepProgressPanel? Hud => SheepProgressPanel.Instance;
    static bool TutorialDone => UserData.GetTutorialDone(gameID);

    /// <summary>Frozen, the game stands still and the sheep cannot be counted.</summary>
    public bool Freeze
    {
        get => freeze;
        set
        {
            freeze = value;
            if (SheepGrid is not null) SheepGrid.alpha = value ? 0f : 1f;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        Sole<SheepGame>.Claim(this);
        SheepGrid = GameUtils.DeepChild<CanvasGroup>(transform, "SheepGrid");
        allSheep.Clear();
        allSheep.AddRange(GetComponentsInChildren<SheepItem>(true));
        answers.Clear();
        answers.AddRange(GetComponentsInChildren<SheepAnswer>(true));
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Fount {0} Sheep.", allSheep.Count));
        Feedback = GameUtils.DeepChild<Animator>(transform, "Feedback");
        Instruction = GameUtils.DeepChild<Animator>(transform, "Instruction");
        Feedback?.gameObject.SetActive(false);
        Instruction?.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Sole<SheepGame>.Release(this);
    }

    public void SetState(State s)
    {
        state = s;
        timer = 0f;
    }

    public void StartGame()
    {
        rnd = 0;
        InitRound();
    }

    // ------------------------------------------------------------------ a round

    public void InitRound()
    {
        if (CommonUIManager.Get<GamePausePanel>() is { } pause && pause.gameObject.ActiveSelf) pause.Hide();
        userAnswer = null;

        // How many sheep: more each round, from a lower end that is drawn too once the range is wide.
        int max = Math.Min(3 * rnd + 5, allSheep.Count);
        int min = max > 10 ? GameRandom.Range(2, max - 6) : 2;
        num = GameRandom.Range(min, max);

        roundDuration = Easings.Apply(10f, 0.5f, rnd, 25f, EaseFunc.SineEaseInOut);
        if (rnd == 0) Instruction?.gameObject.SetActive(true);

        // Which sheep: the middle block of the grid first, unless the grid is large and the tutorial is behind.
        order.Clear();
        if (TutorialDone && allSheep.Count > 45 && rnd > 0)
        {
            order.AddRange(allSheep);
            GameUtils.Shuffle(order);
        }
        else
        {
            for (int i = MiddleFirst; i < MiddleFirst + MiddleCount && i < allSheep.Count; i++) order.Add(allSheep[i]);
            GameUtils.Shuffle(order);
            for (int i = 0; i < allSheep.Count; i++)
                if (i < MiddleFirst || i >= MiddleFirst + MiddleCount) order.Add(allSheep[i]);
        }

        // The sheep come quickly at first, then slower towards the last.
        float d = Easings.Apply(0.15f, 0.01f, num, 50f, EaseFunc.Linear);
        for (int k = 0; k < order.Count; k++)
        {
            if (k < num) order[k].Show(d * num * MathF.Sin((k / (float)num) * MathF.PI / 2f), true);
            else order[k].Hide();
        }

        // Two wrong answers near the right one.
        candidates.Clear();
        for (int v = min; v < max; v++) if (v != num) candidates.Add(v);
        int c = GameRandom.Range(1, 4);
        int first;
        if (GameRandom.Value > 0.3f && candidates.Contains(num + c)) first = num + c;
        else if (GameRandom.Value > 0.3f && candidates.Contains(num - c)) first = num - c;
        else first = GameUtils.RandomItem(candidates);
        candidates.Remove(first);
        int second = GameUtils.RandomItem(candidates);
        values[0] = num; values[1] = first; values[2] = second;
        GameUtils.Shuffle(values);

        float t = d * num;
        float[] after = { t, t + 0.1f, t + 0.18f };
        for (int i = 0; i < answers.Count && i < 3; i++) answers[i].Set(values[i], after[i]);

        Hud?.ResetTime(true);
        Hud?.ShowRoundNum(rnd + 1);

        if (!TutorialDone)
            foreach (var a in answers)
                if (a.val == num) { FingerPanel.Instance?.Point(a.gameObject, 1.4f, FingerPanel.PointType.PointDown, false); break; }

        // The clock starts 0.4 s after the first button has shown.
        SetState(State.PLAY);
        timer = -(t + 0.4f);
    }

    // ------------------------------------------------------------------ per frame

    protected override void Update()
    {
        if (freeze)
        {
            bool pauseOpen = CommonUIManager.Get<GamePausePanel>() is { } pause && pause.gameObject.ActiveSelf;
            if (!pauseOpen && !ModalPanel.IsAnyActive) Freeze = false;
            return;
        }
        timer += Time.DeltaTime;
        switch (state)
        {
            case State.PLAY:
                if (!TutorialDone) break;
                if (timer >= roundDuration)
                {
                    win = false;
                    ShowResult();
                    break;
                }
                Hud?.SetTimeLeft(roundDuration - timer, roundDuration);
                if (roundDuration - timer < 0.35f) ShowAlarm();
                break;
            case State.RESULT:
                if (timer < (win ? 1f : 1.7f)) break;
                foreach (var a in answers) a.Hide();
                foreach (var s in allSheep) s.Disappear();
                if (Instruction is not null && Instruction.gameObject.ActiveSelf) Instruction.SetTrigger("Hide");
                SetState(State.RESULT_DONE);
                break;
            case State.RESULT_DONE:
                if (win && timer >= 0.5f)
                {
                    rnd++;
                    InitRound();
                }
                else if (!win && timer >= 0.2f) OnFailRound();
                break;
            case State.END_DELAY:
                if (timer <= 0.4f) break;
                SetState(State.ROUND_END);
                Manager?.RoundEnded(false);
                break;
        }
    }

    // ------------------------------------------------------------------ answers

    public void PressAnswer(SheepAnswer answerButton)
    {
        // A paused count takes no answer: the sheep are hidden and the clock stands.
        if (state != State.PLAY || freeze) return;
        if (Feedback is not null) Feedback.gameObject.SetActive(false);
        userAnswer = answerButton;
        if (answerButton.val == num)
        {
            // 100 while the clock has not run a second, then down towards 10 over the round's time.
            float v = Easings.Apply(100f, 10f, timer - 1f, roundDuration, EaseFunc.SineEaseOut);
            int points = 5 * (int)MathF.Ceiling(v / 5f);
            Manager?.CountRight(points);
            win = true;
            ShowResult();
            FingerPanel.Instance?.Hide();
            return;
        }
        if (!TutorialDone) return;
        win = false;
        ShowResult();
    }

    public void ShowResult()
    {
        Hud?.ResetTime(false);
        foreach (var a in answers)
        {
            if (a == userAnswer)
            {
                if (a.val == num)
                {
                    a.ShowRight();
                    Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("ChoiceCorrect");
                    Manager?.AddRoundCoins(rnd, a);
                }
                else a.ShowWrong();
            }
            else if (a.val == num) a.ShowRevealRight();
        }
        if (!win) Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("ChoiceMistake");
        SetState(State.RESULT);
    }

    /// <summary>A miss in round 1 ends the game; later the continue offer asks (and in this app ends the game at once).</summary>
    public void OnFailRound()
    {
        SetState(State.CONTINUE_POPUP);
        if (rnd <= 0 || CommonUIManager.Get<GameContinuePopup>() is not { } popup) GameEnd();
        else popup.Show(gameID, InitRound, GameEnd);
    }

    public void GameEnd()
    {
        Owner.Expect(AudioManager.Instance, "Play")?.Play("PufferRoundEndBad", 0.1f);
        SetState(State.END_DELAY);
    }

    public void Continue() => SetState(State.PLAY);

    public void Fail()
    {
        if (state != State.PLAY) return;
        win = false;
        ShowResult();
    }

    public void ShowAlarm()
    {
        if (Feedback is not null && !Feedback.gameObject.ActiveSelf) Feedback.gameObject.SetActive(true);
    }

    public void Clear()
    {
        foreach (var a in answers) a.Hide();
        foreach (var s in allSheep) s.Hide();
        Feedback?.gameObject.SetActive(false);
        SetState(State.OFF);
    }
}
