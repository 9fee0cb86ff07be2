using System.Globalization;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames.Puffers;

/// <summary>
/// The HUD of the Puffers game: the round number, the moves left (with a warning when few are
/// left), one sign per colour goal, the score, and the game's coins with the coins of a won round.
/// It tells the board when its count-downs and coin animations still run.
/// </summary>
public sealed class PuffersProgressPanel : Component, IGameHud
{
    public static PuffersProgressPanel? Instance => Sole<PuffersProgressPanel>.Instance;

    public GameObject? ExitButton;
    public GameObject? GoalsPanelFront;
    public GameObject? GoalsPanelBack;
    public Text? RoundNumber;
    public Text? MovesNumber;
    public GameScorePanel? GameScorePanel;
    public GameCoinsPanel? GameCoinsPanel;
    public RoundCoinsPanel? RoundCoinsPanel;
    public Animator? MovesNumberAnimator;
    public readonly List<PufferGoalSign> signs = new();
    public PufferRoundData? round;
    public bool skipGoalsDelay;
    bool ready;

    /// <summary>Registers the panel and finds its parts once (the manager may hide it before it first wakes).</summary>
    public void Init()
    {
        if (ready) return;
        ready = true;
        Sole<PuffersProgressPanel>.Claim(this);
        var t = transform;
        ExitButton = GameUtils.DeepChild(gameObject, "ExitButton");
        GoalsPanelFront = GameUtils.DeepChild(gameObject, "GoalsPanelFront");
        GoalsPanelBack = GameUtils.DeepChild(gameObject, "GoalsPanelBack");
        if (GoalsPanelBack is not null)
        {
            RoundNumber = GameUtils.DeepChild<Text>(GoalsPanelBack.transform, "RoundNumber");
            MovesNumber = GameUtils.DeepChild<Text>(GoalsPanelBack.transform, "MovesNumber");
        }
        GameScorePanel = GameUtils.DeepChild<GameScorePanel>(t, "GameScorePanel");
        GameCoinsPanel = GameUtils.DeepChild<GameCoinsPanel>(t, "GameCoinsPanel");
        RoundCoinsPanel = GameUtils.DeepChild<RoundCoinsPanel>(t, "RoundCoinsPanel");
        MovesNumberAnimator = MovesNumber?.GetComponent<Animator>();
        signs.Clear();
        if (GoalsPanelFront is not null) signs.AddRange(GoalsPanelFront.GetComponentsInChildren<PufferGoalSign>(true));
        RoundCoinsPanel?.Init();
        if (RoundCoinsPanel is not null) RoundCoinsPanel.OnCoinRemove += from => GameCoinsPanel?.OneCoinFly(from);
    }

    protected override void Awake() => Init();

    static PuffersGame? Board => PuffersGame.Instance;

    /// <summary>The round's display; a round with more goals than signs shows the goals the signs can hold.</summary>
    public void Show(PufferRoundData round)
    {
        Init();
        gameObject.SetActive(true);
        RoundCoinsPanel?.Hide();
        ExitButton?.SetActive(UserData.OnBoardingDone);
        this.round = round;
        GameCoinsPanel?.Hide();
        GameScorePanel?.Reset();
        GameScorePanel?.RefreshPoints();
        if (RoundNumber is not null) RoundNumber.text = round.ShowIndex.ToString(CultureInfo.InvariantCulture);
        if (MovesNumber is not null) MovesNumber.text = round.MovesLeft.ToString(CultureInfo.InvariantCulture);

        int i = 0;
        foreach (var (type, left) in round.Goals)
        {
            if (i >= signs.Count)
            {
                Log.Error("The Puffers HUD has " + signs.Count + " goal signs for the " + round.Goals.Count + " goals of round " + round.ShowIndex);
                break;
            }
            signs[i].SetGoal(type, left, skipGoalsDelay ? 0f : 0.05f + 0.15f * i);
            i++;
        }
        for (; i < signs.Count; i++) signs[i].Hide();
        MovesNumberAnimator?.SetTrigger("Reset");
        skipGoalsDelay = false;
    }

    public void Hide()
    {
        Init();
        gameObject.SetActive(false);
    }

    public void RefreshMove()
    {
        if (round is null || MovesNumber is null) return;
        var text = round.MovesLeft.ToString(CultureInfo.InvariantCulture);
        if (MovesNumber.text != text)
        {
            MovesNumber.text = text;
            MovesNumberAnimator?.SetTrigger("Change");
        }
        MovesNumberAnimator?.SetBool("Low", (Board?.IsPlaying ?? false) && round.MovesLeft <= (Board?.lastMovesIndication ?? 3));
    }

    public void RefreshGoals()
    {
        if (round is null) return;
        int i = 0;
        foreach (var (_, left) in round.Goals)
        {
            if (i >= signs.Count) break;
            signs[i++].RefreshGoal(left);
        }
    }

    public void SetCoins(int coins, bool wait) => GameCoinsPanel?.ShowCoins(coins, wait);

    public void ShowRoundCoins(int coins) => RoundCoinsPanel?.Show(coins);

    public void RefreshPoints() => GameScorePanel?.RefreshPoints();

    int UsedSigns => Math.Min(round?.Goals.Count ?? 0, signs.Count);

    /// <summary>The board waits while the round's coins fly or a goal sign is still counting or entering.</summary>
    public bool IsBusy()
    {
        if (RoundCoinsPanel is not null && RoundCoinsPanel.gameObject.ActiveSelf) return true;
        for (int i = 0; i < UsedSigns; i++) if (signs[i].IsBusy()) return true;
        return false;
    }

    public void GoalsDisappear()
    {
        for (int i = 0; i < UsedSigns; i++) signs[i].DisappearAnim();
    }

    /// <summary>Highlights the open goal of that colour (the hint's); -1 clears every highlight.</summary>
    public void SetHighlight(int type)
    {
        foreach (var s in signs) s.SetHighlight(s.Type == type && s.Goal > 0);
    }

    public void OnPressPause() => CommonUIManager.Get<GamePausePanel>()?.Show(false);

    public void SkipGoalsDelay() => skipGoalsDelay = true;
}
