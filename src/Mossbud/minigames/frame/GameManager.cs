using Kestovar.SDK;
using Kestovar.SDK.Ads.Enums;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames;

/// <summary>What the common shape asks of a game's HUD panel.</summary>
public interface IGameHud
{
    void Hide();
    /// <summary>Shows the coin counter at <paramref name="coins"/>; with <paramref name="wait"/> it moves when the flying coin lands.</summary>
    void SetCoins(int coins, bool wait);
    /// <summary>The score panel counts to the game's points and high score.</summary>
    void RefreshPoints();
}

/// <summary>
/// The shape every scene mini-game manager follows: opening the game (loading its scene on first
/// use), starting it, points and the high score, coins, the end of a round and of the game, retry,
/// leaving and closing. A game gives its row of the frame's table through the members it overrides
/// and writes its own new game and rounds.
/// </summary>
public abstract class GameManager<TSelf> : GameManagerBase where TSelf : GameManager<TSelf>
{
    public enum State
    {
        OFF = 0,
        PLAY_ROUND = 1,
        SHOW_WIN = 2,
        SHOW_RETRY = 3,
    }

    public static TSelf? Instance => Sole<TSelf>.Instance;

    public int currentRoundIndex = -1;
    public int gamePoints;
    public bool newHighScore;
    public bool firstScore;
    public State state;
    public float timer;
    /// <summary>The lives left, in the games that have them (Cakeup, Muncher, Petjump).</summary>
    public int lives;
    /// <summary>The tutorial overlay "HiderTop", faded in while the game's tutorial is not done.</summary>
    public Hider? HiderTop;

    // ---- the game's row of the table

    /// <summary>The game id: prefixes its preference keys, remote keys and events.</summary>
    public abstract string GameId { get; }
    public abstract string SceneName { get; }
    protected abstract IGameHud? Hud { get; }
    protected sealed override IGameHud? CoinsCounter => Hud;
    /// <summary>Seconds between the start and the new game (0: at once).</summary>
    protected virtual float ResetDelay => 0f;
    /// <summary>A start while a game runs keeps that game (Puffers, Tiles).</summary>
    protected virtual bool KeepsRunningGame => false;
    /// <summary>The retry passes the round placement first (Muncher, Sheep).</summary>
    protected virtual bool RetryThroughPlacement => false;
    /// <summary>"QuestLevelDone" is sent when the game ends rather than for won rounds (Muncher, Sheep).</summary>
    protected virtual bool QuestLevelDoneAtGameEnd => false;
    /// <summary>The round number analytics carry ("roundIndex"), or none.</summary>
    protected virtual int? AnalyticsRoundIndex => null;
    /// <summary>Moves left at a round's end ("movesLeft"), or none.</summary>
    protected virtual int? AnalyticsMovesLeft => null;

    /// <summary>A new game: the game's own order of the common steps.</summary>
    public abstract void Reset();
    /// <summary>The next round (called by a won round).</summary>
    public abstract void SetNextRound();
    /// <summary>Stops and clears the game's play (when the game closes).</summary>
    protected abstract void ClearPlay();
    /// <summary>The manager's object wakes: the game finds its play component and HUD and hides the HUD.</summary>
    protected abstract void FindParts();
    /// <summary>Entering a state: the HUD and the popups that go with it.</summary>
    protected virtual void OnStateEntered(State s)
    {
        if (s is State.SHOW_WIN or State.SHOW_RETRY) Hud?.Hide();
        if (s == State.SHOW_RETRY) CommonUIManager.Get<GameOverPopup>()?.Show();
    }
    /// <summary>Why the scene's content cannot make a game (logged, and the game does not open), or none.</summary>
    protected virtual string? ContentError => null;
    /// <summary>Every start, before the reset: per-game extras (the main coins panel hidden, ...).</summary>
    protected virtual void OnStartingFlow(bool fresh) { }
    /// <summary>The HUD that shows the lives, in the games that have them.</summary>
    protected virtual LivesProgressPanel? LivesHud => null;
    /// <summary>Clears the board before a debug jump to another round.</summary>
    protected virtual void ClearBoard() { }

    // ------------------------------------------------------------------ life of the manager

    protected override void Awake()
    {
        Sole<TSelf>.Claim((TSelf)this);
        HiderTop = GameUtils.DeepChild<Hider>(transform, "HiderTop");
        HiderTop?.Hide(true);
        FindParts();
        SetState(State.OFF);
    }

    /// <summary>The game's HUD panel under the manager, found by name, set up and hidden until a round shows it.</summary>
    protected THud? FindHud<THud>(string name) where THud : GameHudPanel
    {
        var hud = GameUtils.DeepChild<THud>(transform, name);
        hud?.Init();
        hud?.Hide();
        return hud;
    }

    protected override void Start()
    {
        if (FlowManager.Instance is null) FlowManager.LaunchFlow();
    }

    protected override void OnDestroy()
    {
        Sole<TSelf>.Release((TSelf)this);
    }

    protected override void Update() => timer += Time.DeltaTime;

    public void SetState(State s)
    {
        state = s;
        timer = 0f;
        OnStateEntered(s);
    }

    /// <summary>
    /// Opens the game: without the app root (the scene started alone) the main scene loads first;
    /// with the manager present the game starts; otherwise its scene loads and this runs again.
    /// </summary>
    protected static void Open(string scene, Action again)
    {
        if (AppManager.Instance is null)
        {
            AppManager.Init(again);
            return;
        }
        if (Instance is { } m)
        {
            m.StartGameFlow();
            return;
        }
        AppManager.AddScene(scene, again);
    }

    /// <summary>Stops and hides the game; with "UnloadGameScenes" its scene goes too.</summary>
    public void FinalizeAndClose()
    {
        ClearPlay();
        SetState(State.OFF);
        gameObject.SetActive(false);
        if (AppManager.UnloadGameScenes)
        {
            AppManager.UnloadScene(SceneName);
            Sole<TSelf>.Release((TSelf)this);
        }
    }

    // ------------------------------------------------------------------ a game

    public override void StartGameFlow()
    {
        if (ContentError is { } error)
        {
            Log.Error(GameId + " cannot open: " + error);
            MossbudManager.Instance?.ReturnFromGame();
            return;
        }
        AppManager.CurrentGame = this;
        bool fresh = !KeepsRunningGame || state == State.OFF;
        if (fresh) gameObject.SetActive(true);
        MusicManager.Instance?.FadeTo("PuffersLoop", 0f, 0.5f);
        OnStartingFlow(fresh);
        if (fresh)
        {
            if (ResetDelay > 0f) GameUtils.DelayedActionInvoke(this, Reset, ResetDelay);
            else Reset();
        }
        if (HiderTop is not null && !UserData.GetTutorialDone(GameId)) HiderTop.Show(0.25f);
        AppManager.AnalyticsEvent(GameId + "GameStarted", null, true);
    }

    /// <summary>The steps every new game begins with: scores and coins cleared, one more session counted.</summary>
    protected void ResetScores()
    {
        newHighScore = false;
        gameCoins = 0;
        gamePoints = 0;
        currentRoundIndex = -1;
        firstScore = GetHighScore() <= 0;
        coinsCredited = false;
        GameContinuePopup.GameStarted();
    }

    /// <summary>
    /// The next round from a level set's list: the round counter moves on and picks the round
    /// <paramref name="offset"/> places further (a skipped tutorial round), the last repeating once the
    /// list runs out. An empty list gives none and leaves the counter.
    /// </summary>
    protected T? TakeNextRound<T>(List<T> rounds, int offset = 0) where T : class
    {
        if (rounds.Count == 0) return null;
        currentRoundIndex++;
        return rounds[Math.Clamp(offset + currentRoundIndex, 0, rounds.Count - 1)];
    }

    /// <summary>A debug jump to a round (counted from 1 as shown), while a game runs.</summary>
    public void DebugPlayRound(int index)
    {
        if (state == State.OFF) return;
        ClearBoard();
        currentRoundIndex = index - 1;
        SetNextRound();
    }

    // ------------------------------------------------------------------ lives

    /// <summary>A new game's lives, shown without the change animation.</summary>
    protected void ResetLives(int start)
    {
        lives = start;
        LivesHud?.SetLives(lives, false);
    }

    /// <summary>A life lost (free until the pet's onboarding is done); answers whether the game goes on.</summary>
    public bool LostLife()
    {
        if (!UserData.OnBoardingDone) return true;
        lives--;
        LivesHud?.SetLives(lives, true);
        return lives > 0;
    }

    /// <summary>The continue bonus.</summary>
    public void AddLives(int l)
    {
        lives += l;
        LivesHud?.SetLives(lives, false);
    }

    public bool HasLives() => lives > 0;

    // ------------------------------------------------------------------ points and coins

    /// <summary>
    /// The timed award for a scoring event t seconds after the previous one: from <paramref name="max"/>
    /// down to 5 on a sine ease-out over 30 s, in steps of 5.
    /// </summary>
    public static int TimedAward(float t, int max = 100)
    {
        float p = Math.Clamp(t, 0f, 30f) / 30f;
        float v = max + (1 - max) * MathF.Sin(p * MathF.PI / 2f);
        return 5 * (int)MathF.Ceiling(v / 5f);
    }

    /// <summary>Adds points; a beaten high score is stored at once, so it stays even when the game is cut short.</summary>
    protected void AddPoints(int award)
    {
        gamePoints += award;
        if (gamePoints > UserData.GetHighScore(GameId))
        {
            UserData.SetHighScore(GameId, gamePoints);
            newHighScore = true;
        }
        Hud?.RefreshPoints();
    }


    // ------------------------------------------------------------------ the end of a round

    public virtual void RoundEnded(bool win)
    {
        UserData.Instance?.UserEndedGameRound();
        if (win)
        {
            AppManager.AnalyticsEvent("QuestLevelDone", null, true);
            AppManager.AnalyticsEvent(GameId + "RoundEnded", RoundParameters(), true);
            bool placement = UserData.Instance?.GameRoundEnded(GameId) ?? false;
            if (placement) SimpleAdShow(AdFlow.GameRound, SetNextRound);
            else SetNextRound();
            return;
        }
        if (QuestLevelDoneAtGameEnd) AppManager.AnalyticsEvent("QuestLevelDone", null, true);
        Hud?.Hide();
        CommonUIManager.Get<GameSuccessPopup>()?.Show();
        AppManager.AnalyticsEvent(GameId + "GameEnded", EndParameters(), false);
        SetState(State.SHOW_WIN);
    }

    Dictionary<string, object> RoundParameters()
    {
        var d = new Dictionary<string, object>();
        if (AnalyticsRoundIndex is { } r) d["roundIndex"] = r;
        if (AnalyticsMovesLeft is { } m) d["movesLeft"] = m;
        d["duration"] = (int)MathF.Ceiling(timer);
        return d;
    }

    Dictionary<string, object> EndParameters()
    {
        var d = new Dictionary<string, object>();
        if (AnalyticsRoundIndex is { } r) d["roundIndex"] = r;
        d["coins"] = gameCoins;
        d["score"] = gamePoints;
        return d;
    }

    protected static void SimpleAdShow(AdFlow flow, Action action)
    {
        if (FlowManager.Instance is { } flowManager) flowManager.SimpleAdShow((int)flow, action);
        else action();
    }

    // ------------------------------------------------------------------ leaving

    public override void ShowGameOver() => SetState(State.SHOW_RETRY);

    /// <summary>Something not yet credited is at stake: the pause popup keeps it; otherwise the plain quit popup.</summary>
    public override void OnCancel()
    {
        if (state == State.PLAY_ROUND && gameCoins + GetGameCrowns() > 0) CommonUIManager.Get<GamePausePopup>()?.Show();
        else CommonUIManager.Get<GameQuitPopup>()?.Show();
    }

    public override void UserQuit()
    {
        var d = new Dictionary<string, object>();
        if (AnalyticsRoundIndex is { } r) d["roundIndex"] = r;
        d["coins"] = gameCoins;
        d["state"] = state.ToString();
        AppManager.AnalyticsEvent(GameId + "GameQuit", d, false);
        MossbudManager.Instance?.ReturnFromGame();
    }

    public override void OnRetry()
    {
        void Replay()
        {
            AppManager.AnalyticsEvent(GameId + "GameReplay", null, true);
            Reset();
        }
        if (RetryThroughPlacement) SimpleAdShow(AdFlow.GameRound, Replay);
        else Replay();
    }

    // ------------------------------------------------------------------ results

    public override int GetGamePoints() => gamePoints;
    public override int GetGameCrowns() => currentRoundIndex;
    public override bool IsNewHighScore() => !firstScore && newHighScore;
    public override bool IsFirstScore() => firstScore;
    public override int GetHighScore() => UserData.GetHighScore(GameId);
}
