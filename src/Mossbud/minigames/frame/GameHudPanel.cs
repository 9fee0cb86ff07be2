using System.Globalization;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames;

/// <summary>
/// What a game's HUD panel is made of and finds by name: the round number, the score, the coins,
/// the "+coins" of a round (whose leaving coin flies into the counter) and the exit button, shown
/// only after the pet's onboarding. Each game's panel adds its own pieces.
/// </summary>
public abstract class GameHudPanel : Component, IGameHud
{
    public Text? RoundNumber;
    public GameScorePanel? GameScorePanel;
    public GameCoinsPanel? GameCoinsPanel;
    public RoundCoinsPanel? RoundCoinsPanel;
    /// <summary>"CoinIcon" of the coins panel: where flying coins land.</summary>
    public Transform? GameCoinsTarget;
    public GameObject? ExitButton;
    bool ready;

    public void Init()
    {
        if (ready) return;
        ready = true;
        Register();
        RoundNumber = GameUtils.DeepChild<Text>(transform, "RoundNumber");
        GameScorePanel = GameUtils.DeepChild<GameScorePanel>(transform, "GameScorePanel");
        GameCoinsPanel = GameUtils.DeepChild<GameCoinsPanel>(transform, "GameCoinsPanel");
        RoundCoinsPanel = GameUtils.DeepChild<RoundCoinsPanel>(transform, "RoundCoinsPanel");
        GameCoinsTarget = GameCoinsPanel is null ? null : GameUtils.DeepChild(GameCoinsPanel.transform, "CoinIcon");
        ExitButton = GameUtils.DeepChild(gameObject, "ExitButton");
        RoundCoinsPanel?.Init();
        if (RoundCoinsPanel is not null) RoundCoinsPanel.OnCoinRemove += OnCoinRemove;
        FindParts();
    }

    /// <summary>Sets the panel's static instance, when it has one.</summary>
    protected virtual void Register() { }
    /// <summary>The panel's own pieces.</summary>
    protected virtual void FindParts() { }

    protected override void Awake() => Init();

    /// <summary>Shown for a round: the exit button after the onboarding, the score reset, the round number.</summary>
    protected void ShowPanel(int roundNumber, bool hideRoundCoins = true)
    {
        Init();
        gameObject.SetActive(true);
        ExitButton?.SetActive(UserData.OnBoardingDone);
        if (hideRoundCoins) RoundCoinsPanel?.Hide();
        GameScorePanel?.Reset();
        SetRoundNumber(roundNumber);
    }

    protected void SetRoundNumber(int n)
    {
        if (RoundNumber is not null) RoundNumber.text = n.ToString(CultureInfo.InvariantCulture);
    }

    public void Hide()
    {
        Init();
        gameObject.SetActive(false);
    }

    public void SetCoins(int coins, bool wait) => GameCoinsPanel?.ShowCoins(coins, wait);
    public virtual void ShowRoundCoins(int coins) => RoundCoinsPanel?.Show(coins);
    public void RefreshPoints() => GameScorePanel?.RefreshPoints();
    public void AfterCoinFly() => GameCoinsPanel?.AfterCoinFly();
    public void OnCoinRemove(Transform coin) => GameCoinsPanel?.OneCoinFly(coin);
    public Transform? GetCoinsTarget() => GameCoinsTarget;
    /// <summary>The HUD's pause button: the pause panel.</summary>
    public virtual void OnPressPause() => CommonUIManager.Get<GamePausePanel>()?.Show(false);
}
