using System.Globalization;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames.Memory;

/// <summary>The HUD of the memory game: round number, moves left with their low warning, score and coins.</summary>
public sealed class MemoryProgressPanel : Component, IGameHud
{
    static MemoryProgressPanel? instance;
    static MemoryProgressPanel() => World.Created += _ => instance = null;
    public static MemoryProgressPanel? Instance => instance.IsAlive() ? instance : null;

    public Text? RoundNumber;
    public Text? MovesNumber;
    public Animator? MovesNumberAnimator;
    public MemoryRoundData? round;
    public GameScorePanel? GameScorePanel;
    public GameCoinsPanel? GameCoinsPanel;
    public RoundCoinsPanel? RoundCoinsPanel;
    public GameObject? ExitButton;
    bool ready;

    public void Init()
    {
        if (ready) return;
        ready = true;
        instance = this;
        RoundNumber = GameUtils.DeepChild<Text>(transform, "RoundNumber");
        MovesNumber = GameUtils.DeepChild<Text>(transform, "MovesNumber");
        MovesNumberAnimator = MovesNumber?.gameObject.GetComponent<Animator>();
        GameScorePanel = GameUtils.DeepChild<GameScorePanel>(transform, "GameScorePanel");
        GameCoinsPanel = GameUtils.DeepChild<GameCoinsPanel>(transform, "GameCoinsPanel");
        RoundCoinsPanel = GameUtils.DeepChild<RoundCoinsPanel>(transform, "RoundCoinsPanel");
        ExitButton = GameUtils.DeepChild(gameObject, "ExitButton");
        RoundCoinsPanel?.Init();
        if (RoundCoinsPanel is not null) RoundCoinsPanel.OnCoinRemove += OnCoinRemove;
    }

    protected override void Awake() => Init();

    public void Show(MemoryRoundData r)
    {
        Init();
        gameObject.SetActive(true);
        round = r;
        ExitButton?.SetActive(UserData.OnBoardingDone);
        RoundCoinsPanel?.Hide();
        GameScorePanel?.Reset();
        if (RoundNumber is not null) RoundNumber.text = r.showIndex.ToString(CultureInfo.InvariantCulture);
        if (MovesNumber is not null) MovesNumber.text = r.movesLeft.ToString(CultureInfo.InvariantCulture);
        LowCheck();
        MovesNumberAnimator?.SetTrigger("Reset");
    }

    public void Hide()
    {
        Init();
        gameObject.SetActive(false);
    }

    /// <summary>The counter changes, with its "Change" pop, only when its number does.</summary>
    public void RefreshMove()
    {
        if (round is null || MovesNumber is null) return;
        var text = round.movesLeft.ToString(CultureInfo.InvariantCulture);
        if (MovesNumber.text != text)
        {
            MovesNumber.text = text;
            MovesNumberAnimator?.SetTrigger("Change");
        }
        LowCheck();
    }

    public void LowCheck()
    {
        var game = MemoryGame.Instance;
        bool low = game is not null && game.IsPlaying() && round is not null && round.movesLeft <= game.lastMovesIndication;
        MovesNumberAnimator?.SetBool("Low", low);
    }

    public void SetCoins(int coins, bool wait) => GameCoinsPanel?.ShowCoins(coins, wait);
    public void ShowRoundCoins(int coins) => RoundCoinsPanel?.Show(coins);
    public void RefreshPoints() => GameScorePanel?.RefreshPoints();
    public void OnPressPause() => CommonUIManager.GamePausePanel?.Show(false);
    public void OnCoinRemove(Transform coin) => GameCoinsPanel?.OneCoinFly(coin);
}
