/*
 * Runs a reward screen as one timed coroutine. Show looks the children up, takes the current game
 * and starts Present, which reads the coins, crowns and points, pays the coins and then reveals
 * the bonuses step by step. The coins and crowns fields are shared state: Present doubles them as
 * each bonus comes, CountUp shows the new coin total, and OnClaim later reads the crowns to choose
 * how to leave. Both ways out open the game-over popup and hide this one.
 */
using System.Collections;
using System.Globalization;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames;

/// <summary>
/// The reward screen at the end of a game: it credits the game's coins, doubles them and the crowns
/// once for every reward and once more for a new high score, shows the count, raises the pet's
/// happiness when coins were earned, and hands on to the game-over popup.
/// </summary>
public sealed class GameSuccessPopup : GamePopupBase
{
    /// <summary>
    /// The running total on the screen, not the game's raw figure: Present overwrites it on each
    /// showing and doubles it with each bonus.
    /// </summary>
    public int coins;
    public int crowns;
    public GameManagerBase? game;
    public GameObject? PopupInner;
    public GameObject? ButtonsHolder;
    public Animator? Reward;
    public ScoreElement? ScoreElementCoin;
    public GameObject? CoinIcon;
    public GameObject? ClaimButton;
    public GameObject? ContinueButton;
    public RectTransform? ScoreContainer;
    public Text? ScoreNumber;
    public GameObject? NewHighScoreBonus;
    public RectTransform? NewHighScoreBonusHolder;
    public Text? HighScoreX2Text;
    public GameObject? PremiumBonusHolder;
    bool ready;

    public void Init()
    {
        // Awake and Show both come here, and whichever is first does the look-ups. A child that is
        // not found stays null, and the code below skips it.
        if (ready) return;
        ready = true;
        PopupInner = GameUtils.DeepChild(gameObject, "PopupInner");
        var inner = PopupInner?.transform ?? transform;
        ButtonsHolder = GameUtils.DeepChild(inner.gameObject, "ButtonsHolder");
        Reward = GameUtils.DeepChild<Animator>(inner, "Reward");
        var reward = Reward?.transform ?? inner;
        ScoreElementCoin = GameUtils.DeepChild<ScoreElement>(reward, "ScoreElementCoin");
        CoinIcon = GameUtils.DeepChild(reward.gameObject, "CoinIcon");
        ClaimButton = GameUtils.DeepChild(inner.gameObject, "ClaimButton");
        ContinueButton = GameUtils.DeepChild(inner.gameObject, "ContinueButton");
        ScoreContainer = GameUtils.DeepChild<RectTransform>(inner, "ScoreContainer");
        ScoreNumber = ScoreContainer is null ? null : GameUtils.DeepChild<Text>(ScoreContainer, "ScoreNumber");
        NewHighScoreBonus = GameUtils.DeepChild(inner.gameObject, "NewHighScoreBonus");
        NewHighScoreBonusHolder = NewHighScoreBonus is null ? null : GameUtils.DeepChild<RectTransform>(NewHighScoreBonus.transform, "NewHighScoreBonusHolder");
        HighScoreX2Text = NewHighScoreBonus is null ? null : GameUtils.DeepChild<Text>(NewHighScoreBonus.transform, "HighScoreX2Text");
        PremiumBonusHolder = GameUtils.DeepChild(gameObject, "PremiumBonusHolder");
    }

    protected override void Awake() => Init();

    public void Show()
    {
        Init();
        ShowInFront();
        game = AppManager.CurrentGame;
        // CountUp leaves this Animator off, so a second showing has to switch it on again before
        // Present fires the Pop trigger.
        if (Reward is not null) Reward.Enabled = true;
        // Ends a Present or ClaimLater left from an earlier showing, so that two runs cannot
        // double the same fields.
        StopAllCoroutines();
        StartCoroutine(Present());
    }

    static void Credit(int amount)
    {
        if (amount <= 0) return;
        Owner.Expect(UserData.Instance, "AddCoins")?.AddCoins(amount, "other", true);
        CoinsPanel.Instance?.Refresh(false);
    }

    /// <summary>
    /// Each bonus pays the current total once more and then doubles it, so the sum paid stays equal
    /// to the number shown. A game with 100 coins pays 100, then 100 for the bonus, making 200; a
    /// new high score pays 200 more, making 400. With pays false the same numbers are shown and
    /// nothing is credited.
    /// </summary>
    IEnumerator Present()
    {
        PremiumBonusHolder?.SetActive(false);
        NewHighScoreBonus?.SetActive(false);
        PopupInner?.SetActive(true);
        ButtonsHolder?.SetActive(false);
        CoinsPanel.Instance?.Show();

        coins = game?.GetGameCoins() ?? 0;
        crowns = game?.GetGameCrowns() ?? 0;
        if (ScoreNumber is not null) ScoreNumber.text = (game?.GetGamePoints() ?? 0).ToString("N0", CultureInfo.InvariantCulture);
        if (ScoreContainer is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(ScoreContainer);
        ScoreElementCoin?.Set(coins, true, 0f);

        // Credited before any animation, and the pending coins cleared in the same step. A game already
        // paid by the pause popup's confirm pays nothing more here.
        bool pays = game?.TakeCoinsToCredit() ?? false;
        if (pays) Credit(coins);
        UserData.PendingGameCoins = 0;
        Reward?.SetTrigger("Pop");

        // Crowns alone are enough to enter: with 0 coins and 3 crowns the crowns become 6, and
        // Credit returns at once for the 0.
        if (coins + crowns > 0)
        {
            if (pays) Credit(coins);
            coins *= 2;
            crowns *= 2;
            yield return new WaitForSeconds(1f);
            PremiumBonusHolder?.SetActive(true);
            yield return new WaitForSeconds(1f);
            CountUp();
            yield return new WaitForSeconds(0.55f);
            // The high-score row needs coins or crowns just as this block does, so this has run
            // before the row appears and the text names the whole factor, 2 times 2.
            if (HighScoreX2Text is not null) HighScoreX2Text.text = "x4";
        }

        if ((game?.IsNewHighScore() ?? false) && coins + crowns > 0)
        {
            if (pays) Credit(coins);
            coins *= 2;
            crowns *= 2;
            yield return new WaitForSeconds(1f);
            NewHighScoreBonus?.SetActive(true);
            if (NewHighScoreBonusHolder is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(NewHighScoreBonusHolder);
            yield return new WaitForSeconds(1.9f);
            CountUp();
            yield return new WaitForSeconds(0.55f);
        }

        ScoreElementCoin?.Stop();
        ButtonsHolder?.SetActive(true);
        // Coins alone decide: a game that brought only crowns gets Continue and no happiness.
        bool earned = coins > 0;
        if (earned) PetStatus.AddHappiness(FirebaseHelper.GetFloat("PlayGameStatusFill", 0.5f, RemoteRange.Unit));
        ContinueButton?.SetActive(!earned);
        ClaimButton?.SetActive(earned);
    }

    void CountUp()
    {
        if (Reward is not null) Reward.Enabled = false;
        ScoreElementCoin?.Set(coins, false, 0.25f);
        ScoreElementCoin?.Play();
        Owner.Expect(AudioManager.Instance, "Play")?.Play("MagicPrize", 0.12f);
    }

    /// <summary>Both of the screen's buttons: with crowns a coin flies to the counter first.</summary>
    public void OnClaim()
    {
        if (crowns > 0)
        {
            if (CoinIcon is not null) CoinsPanel.Instance?.OneCoinFly(CoinIcon.transform);
            StartCoroutine(ClaimLater());
            return;
        }
        game?.ShowGameOver();
        Hide();
    }

    IEnumerator ClaimLater()
    {
        // Leaves the coin sent off by OnClaim time to fly before the screen goes.
        yield return new WaitForSeconds(0.7f);
        var g = game;
        Hide();
        g?.ShowGameOver();
    }
}
