/*
 * Drives a whole game of consecutive rounds around the SortingGameFlow on the same object.
 * OpenGame leads to StartGameFlow and Reset; SetState(LOADING) picks the level, and Update hands
 * it to the board, waits until the tiles have landed and runs the clock in PLAY_ROUND. RoundEnded
 * comes from the board, or from Update when time is up: a win loads the next round, a loss passes
 * through END_DELAY and OnGameFail to a continue offer or the result popup. SetState restarts
 * timer, so lastMatchTime must be zeroed with every load.
 */
using Kestovar.SDK;
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames.Tiles;

/// <summary>
/// The manager of Tiles: rounds from the settings (the tutorial level first in a player's first
/// game), a loading phase per round, the round clock with its time limit, pause detection, the end
/// delay of a lost round, time and coin bonuses, and a background that changes every round.
/// </summary>
public sealed class SortingGameManager : GameManagerBase
{
    public enum State { OFF = 0, LOADING = 1, PLAY_ROUND = 2, ABOUT_TO_WIN = 3, PAUSE = 4, CONTINUE_POPUP = 5, END_DELAY = 6, SHOW_WIN = 7, SHOW_RETRY = 8 }

    public const string gameID = "Tiles";
    public const float EndDelay = 1.4f;

    public SortingGameSettingsSO _gameSettings = new();
    /// <summary>
    /// Counts from 0; the log and the HUD show it plus one.
    /// </summary>
    public int currentRound;
    public int gameScore;
    public bool newHighScore;
    public SortingGameFlow? game;
    public LevelData? curLevel;
    /// <summary>
    /// Stays true for the rest of a game that began with the tutorial, even after the tutorial is
    /// won, because GetLevel needs it to shift the level index by one.
    /// </summary>
    public bool isTutorialNeeded;
    public int backgroundIndex = -1;
    public UiImage? GameBackground;
    public State state;
    public float timer, lastMatchTime;
    public Hider? HiderTop;
    public SortingProgressPanel? progressPanel;
    public GameCoinsPanel? gameCoinsPanel;
    public bool startedLoadingLevel, needFade;
    /// <summary>
    /// The state to return to after a pause. SetPauseState never stores PAUSE in it, so leaving a
    /// pause can't lead back into one.
    /// </summary>
    public State pausePrevState;
    /// <summary>
    /// firstScore is fixed when the game starts, since TilesMatch overwrites the saved high score
    /// during play. returnedAfterAd suppresses one fade and is then cleared by NeedFade.
    /// </summary>
    public bool firstScore, returnedAfterAd;
    public int numOfLevelsToFinalTime = 8;
    public float finalTimeMultiplier = 0.5f;
    /// <summary>
    /// Extra seconds for the next level to be loaded. SetState(LOADING) adds them to the limit and
    /// clears the field, so they count once.
    /// </summary>
    public float bonusTime;
    bool subscribed;

    public static SortingGameManager? Instance => Sole<SortingGameManager>.Instance;

    static bool TutorialDone => UserData.GetTutorialDone(gameID);

    /// <summary>
    /// Passes itself on as the callback: the first call may start the app, the next may add the
    /// scene, and the one that finds an Instance starts the game.
    /// </summary>
    public static void OpenGame()
    {
        if (AppManager.Instance is null) { AppManager.Init(OpenGame); return; }
        if (Instance is { } m) { m.StartGameFlow(); return; }
        AppManager.AddScene(TilesScene.Name, OpenGame);
    }

    protected override void Awake()
    {
        Sole<SortingGameManager>.Claim(this);
        game = GetComponent<SortingGameFlow>();
        var canvas = GetComponentInChildren<Canvas>(true);
        canvas?.gameObject.SetActive(true);
        progressPanel = canvas is null ? null : GameUtils.DeepChild<SortingProgressPanel>(canvas.transform, "SortingProgressPanel");
        progressPanel?.Init();
        progressPanel?.Hide();
        gameCoinsPanel = progressPanel is null ? null : GameUtils.DeepChild<GameCoinsPanel>(progressPanel.transform, "GameCoinsPanel");
        GameBackground = canvas is null ? null : GameUtils.DeepChild<UiImage>(canvas.transform, "GameBackground");
        HiderTop = GameUtils.DeepChild<Hider>(transform, "HiderTop");
        HiderTop?.Hide(true);
        // Update does nothing in OFF, so the manager waits here until StartGameFlow.
        state = State.OFF;
        timer = 0f;
    }

    protected override void Start()
    {
        if (FlowManager.Instance is null) FlowManager.LaunchFlow();
    }

    protected override void OnDestroy()
    {
        Sole<SortingGameManager>.Release(this);
    }

    // ------------------------------------------------------------------ starting

    public override void StartGameFlow()
    {
        if (GameBackground is not null) GameBackground.sprite = GetCurrentBG();
        AppManager.CurrentGame = this;
        MusicManager.Instance?.FadeTo("PuffersLoop", 0f, 0.5f);
        CoinsPanel.Instance?.Hide();
        // Only a manager in OFF is reset. If a game is already running, the call refreshes
        // background, music and panels and leaves round and score alone.
        if (state == State.OFF)
        {
            gameObject.SetActive(true);
            Reset();
            // The handlers are added once. Added twice, every triple would score twice and every
            // bonus would pay twice; FinalizeAndClose removes them again.
            if (game is not null && !subscribed)
            {
                subscribed = true;
                game.ActionTilesDisappear += TilesMatch;
                game.ActionBonus += AddBonus;
            }
        }
        if (HiderTop is not null)
        {
            if (TutorialDone) HiderTop.Hide(true);
            else HiderTop.Show(0.25f);
        }
        AppManager.AnalyticsEvent(gameID + "GameStarted", null, true);
    }

    public void Reset()
    {
        currentRound = 0;
        gameCoins = 0;
        backgroundIndex = -1;
        gameScore = 0;
        newHighScore = false;
        needFade = false;
        isTutorialNeeded = false;
        bonusTime = 0f;
        firstScore = GetHighScore() <= 0;
        coinsCredited = false;
        GameContinuePopup.GameStarted();
        lastMatchTime = 0f;
        // Goes from -1 to 0, so a new game opens with the first background.
        backgroundIndex++;
        SetState(State.LOADING);
    }

    public void SetNextRound()
    {
        lastMatchTime = 0f;
        currentRound++;
        backgroundIndex++;
        SetState(State.LOADING);
    }

    /// <summary>
    /// Loads currentRound again without advancing it; keepBG decides whether the background changes
    /// as well.
    /// </summary>
    public void StartLoadingRound(bool keepBG)
    {
        if (!keepBG) backgroundIndex++;
        lastMatchTime = 0f;
        SetState(State.LOADING);
    }

    public void DebugPlayRound(int round)
    {
        backgroundIndex++;
        currentRound = round;
        lastMatchTime = 0f;
        SetState(State.LOADING);
    }

    public void SetState(State newState)
    {
        state = newState;
        // Restarting the clock here means that loading time never counts against a round. Pausing
        // therefore avoids this method, see SetPauseState.
        timer = 0f;
        switch (newState)
        {
            case State.LOADING:
                startedLoadingLevel = false;
                LevelData level;
                // A tutorial won in this session already counts as done here, so round 1 goes
                // through GetLevel while isTutorialNeeded is still true.
                if (TutorialDone) level = GetLevel(currentRound, isTutorialNeeded);
                else
                {
                    isTutorialNeeded = true;
                    level = _gameSettings.tutorialLevel;
                }
                curLevel = level;
                curLevel.timeforRound += bonusTime;
                bonusTime = 0f;
                Log.Info(string.Format("Level: {0} time: {1}. triples: {2}", currentRound + 1, curLevel.timeforRound, curLevel.numOfTriples));
                break;
            case State.SHOW_WIN:
                progressPanel?.Hide();
                CommonUIManager.Get<GameSuccessPopup>()?.Show();
                break;
            case State.SHOW_RETRY:
                progressPanel?.Hide();
                CommonUIManager.Get<GameOverPopup>()?.Show();
                break;
        }
    }

    /// <summary>The level of a round: past the last one the last is replayed, its time easing to half over eight rounds.</summary>
    public LevelData GetLevel(int round, bool isTutorialPlayed)
    {
        // After a tutorial, round 1 plays levels[0]. Round 0 would give -1, which the clamp below
        // raises to 0.
        int r = isTutorialPlayed ? round - 1 : round;
        int n = _gameSettings.levels.Length;
        if (n == 0) return new LevelData(_gameSettings.tutorialLevel);
        int i = Math.Clamp(Math.Min(r, n - 1), 0, n - 1);
        // Works on a copy because the limit is changed below and again by time bonuses, which
        // would otherwise alter the settings for later games.
        var copy = new LevelData(_gameSettings.levels[i]);
        float T = copy.timeforRound;
        // Counts the replays of the last level. With ten levels, round index 9 gives t = 0 and the
        // full time, and index 17 gives t = 8 and the final share; later rounds stay there. Levels
        // before the last give 0 and keep their own time.
        float t = Math.Min(numOfLevelsToFinalTime, Math.Max(0, r - i));
        copy.timeforRound = MathF.Ceiling(Easings.Apply(T, T * finalTimeMultiplier, t, numOfLevelsToFinalTime, EaseFunc.CubicEaseOut));
        return copy;
    }

    // ------------------------------------------------------------------ the frame

    protected override void Update()
    {
        if (state == State.OFF) return;
        // The pause is read from the open popups each frame, so closing the last of them is enough
        // to resume. timer is not advanced while one is open.
        if (IsGamePaused())
        {
            SetPauseState(true);
            return;
        }
        if (state == State.PAUSE)
        {
            SetPauseState(false);
            if (state == State.PAUSE) return;
        }
        timer += Time.DeltaTime;
        switch (state)
        {
            case State.LOADING:
                if (progressPanel is not null && progressPanel.IsBusy()) break;
                // Hands the level over once per load. The board's fields come before its SetState,
                // which may reset the board at once and reads them.
                if (!startedLoadingLevel && game is not null && curLevel is not null)
                {
                    startedLoadingLevel = true;
                    game.curLevelData = curLevel;
                    // Only the opening round gets the finger, while bonus tiles begin with round
                    // index 2, the third round.
                    game.isTutorial = isTutorialNeeded && currentRound == 0;
                    game.needFade = NeedFade();
                    game.hasBonusTiles = currentRound > 1;
                    game.SetState(SortingGameFlow.GameState.INIT_LEVEL);
                }
                // The board reports loading until its tiles have landed. Only then does PLAY_ROUND
                // start, with timer at zero.
                if (game is not null && !game.IsGameLoading() && startedLoadingLevel)
                {
                    startedLoadingLevel = false;
                    SetState(State.PLAY_ROUND);
                }
                break;
            case State.END_DELAY:
                if (timer > EndDelay) OnGameFail();
                break;
            case State.PLAY_ROUND:
                // The limit is tested only while the board is in play. Once a final pick has put
                // it into FINISH_ANIMATIONS, the clock can no longer turn that win into a loss.
                if (game is not null && game.IsPlaying() && curLevel is not null)
                {
                    float T = curLevel.timeforRound;
                    progressPanel?.SetTimeLeft(T - timer, T);
                    if (timer > T) RoundEnded(false);
                }
                break;
        }
    }

    public bool IsGamePaused()
    {
        var quit = CommonUIManager.Get<GameQuitPopup>();
        var pausePopup = CommonUIManager.Get<GamePausePopup>();
        var panel = CommonUIManager.Get<GamePausePanel>();
        // If one of the three panels can't be found, the game counts as not paused, even if
        // another is open.
        if (quit is null || pausePopup is null || panel is null) return false;
        return quit.gameObject.ActiveInHierarchy || pausePopup.gameObject.ActiveInHierarchy || panel.gameObject.ActiveInHierarchy;
    }

    /// <summary>
    /// Writes state directly instead of calling SetState, which would zero the round clock, pick
    /// the level again or reopen a popup on resume.
    /// </summary>
    public void SetPauseState(bool isPause)
    {
        if (isPause)
        {
            if (state == State.PAUSE) return;
            pausePrevState = state;
            state = State.PAUSE;
        }
        else if (state == State.PAUSE) state = pausePrevState;
    }

    public bool IsPlaying() => state == State.PLAY_ROUND;
    public bool IsGameLoading() => state == State.LOADING;

    /// <summary>
    /// Answering changes the answer, so ask once per load. The first call after Reset gives false
    /// and later ones true, except the one after an ad, where the fade is skipped.
    /// </summary>
    public bool NeedFade()
    {
        bool answer = needFade && !returnedAfterAd;
        returnedAfterAd = false;
        needFade = true;
        return answer;
    }

    public float GetBonusTime()
    {
        var b = bonusTime;
        bonusTime = 0f;
        return b;
    }

    public void SetBonusTime(float seconds) => bonusTime = seconds;
    public int GetLevelText(int round) => round + 1;

    // ------------------------------------------------------------------ scoring, coins, bonuses

    /// <summary>A triple starts to vanish: the timed award since the previous one.</summary>
    public void TilesMatch()
    {
        float m = FirebaseHelper.GetFloat(gameID + "MaxPerMatch", 100f, RemoteRange.Award);
        float p = Math.Clamp(timer - lastMatchTime, 0f, 30f) / 30f;
        // Falls along a sine from the maximum to 1 over 30 seconds and is rounded up to a multiple
        // of 5. With the default 100, a triple at once gives 100; after 10 seconds the sine is
        // 0.5, the value 50.5 and the award 55; from 30 seconds on it is 5.
        int award = 5 * (int)MathF.Ceiling((m + (1 - m) * MathF.Sin(p * MathF.PI / 2f)) / 5f);
        gameScore += award;
        if (gameScore > GetHighScore())
        {
            UserData.SetHighScore(gameID, gameScore);
            newHighScore = true;
        }
        progressPanel?.RefreshPoints();
        lastMatchTime = timer;
    }

    /// <summary>
    /// With the defaults, round index 0 pays 10 coins and round index 2 pays 10 + 2 × 5 = 20.
    /// </summary>
    public int CalcCoins() => FirebaseHelper.GetInt("TilesBaseCoins", 10) + currentRound * FirebaseHelper.GetInt("TilesBaseCoinsAdd", 5);

    protected override IGameHud? CoinsCounter => progressPanel;

    /// <summary>
    /// Adds only the HUD effect; the coins themselves are booked by the inherited overload with two
    /// parameters.
    /// </summary>
    public void AddGameCoins(int coinsAdd, bool fromCenterAnim, bool isAnim)
    {
        if (fromCenterAnim) progressPanel?.ShowRoundCoins(coinsAdd);
        AddGameCoins(coinsAdd, isAnim);
    }

    public void AddGameCoinsGameWin() => AddGameCoins(CalcCoins(), true, true);

    public void ResetProgressBar()
    {
        progressPanel?.Show(currentRound + 1);
        progressPanel?.SetCoins(gameCoins, false);
    }

    /// <summary>A bonus tile of a vanishing triple: its icon flies to the HUD and pays when it lands.</summary>
    public void AddBonus(PickableItem tile)
    {
        Owner.Expect(AudioManager.Instance, "Play")?.Play("CoinFlyOne");
        // Kind and value are read now, because the tile may be back in the pool and reused by the
        // time its icon lands.
        bool coin = tile.BonusType == PickableItem.BonusT.COIN;
        int value = coin ? FirebaseHelper.GetInt("TilesBonusCoinValue", 5) : FirebaseHelper.GetInt("TilesBonusTimeValue", 15);
        void Arrived()
        {
            // Coins are paid whenever the icon lands, but time only while the round is still being
            // played. It is added to the running level's limit, which Update reads each frame, and
            // not to bonusTime, which belongs to the next load.
            if (coin) AddGameCoins(value, false, false);
            else if (state == State.PLAY_ROUND && curLevel is not null)
            {
                curLevel.timeforRound += value;
                Owner.Expect(AudioManager.Instance, "Play")?.Play("Cashier");
            }
        }
        if (progressPanel is not null) progressPanel.AddBonus(tile, value, Arrived);
        else Arrived();
    }

    // ------------------------------------------------------------------ backgrounds

    public Sprite? GetCurrentBG()
    {
        var bgs = _gameSettings.levelBackgrounds;
        if (bgs.Length == 0) return null;
        if (backgroundIndex < 0) return bgs[0];
        if (backgroundIndex >= bgs.Length)
        {
            backgroundIndex = 0;
            return bgs[0];
        }
        return bgs[backgroundIndex];
    }

    public void RefreshBackground()
    {
        if (GameBackground is not null) GameBackground.sprite = GetCurrentBG();
    }

    public void BeforeNextBackground() => backgroundIndex++;

    // ------------------------------------------------------------------ the end of a round and of the game

    public void RoundEnded(bool win)
    {
        progressPanel?.EndAlert();
        if (win)
        {
            // The tiles go back before the next load. The analytics below are also sent before
            // SetNextRound, which changes currentRound and restarts timer.
            game?.ReleaseRemainingItems(true);
            AppManager.AnalyticsEvent("QuestLevelDone", null, true);
            AppManager.AnalyticsEvent(gameID + "RoundEnded", new Dictionary<string, object>
            {
                ["roundIndex"] = currentRound, ["movesLeft"] = 0, ["duration"] = (int)MathF.Ceiling(timer),
            }, true);
            // Has to be saved before SetNextRound, because LOADING asks TutorialDone and would
            // otherwise pick the tutorial level again.
            if (isTutorialNeeded && currentRound == 0) UserData.SetTutorialDone(gameID);
            bool placement = UserData.Instance?.GameRoundEnded(gameID) ?? false;
            if (placement && FlowManager.Instance is { } flow)
            {
                // With an ad the next round starts from the callback. returnedAfterAd is read just
                // after the request, and NeedFade uses it when Update loads the round.
                flow.SimpleAdShow((int)AdFlow.GameRound, SetNextRound);
                returnedAfterAd = AdManager.Instance?.IsPlayingAd ?? false;
            }
            else SetNextRound();
            return;
        }
        AppManager.AnalyticsEvent(gameID + "GameEnded", new Dictionary<string, object>
        {
            ["roundIndex"] = currentRound, ["coins"] = gameCoins, ["score"] = gameScore,
        }, false);
        Owner.Expect(AudioManager.Instance, "Play")?.Play("PufferRoundEndBad", 0.1f);
        // Leaving PLAY_ROUND also closes the round for the board: a late pick then ends in
        // FINISHED and reports no second result.
        SetState(State.END_DELAY);
    }

    public void OnGameFail()
    {
        game?.ReleaseRemainingItems(false);
        // A loss in the first regular round, which has index 1 after a tutorial, goes straight to
        // the results with no continue offer.
        if (currentRound == 0 || (currentRound == 1 && isTutorialNeeded))
        {
            SetState(State.SHOW_WIN);
            return;
        }
        SetState(State.CONTINUE_POPUP);
        void Continue()
        {
            // Set before LOADING, which consumes it. currentRound is unchanged, so the same round
            // is dealt again with more time: with the default 10, a limit of 120 seconds becomes
            // 130. Score and coins are kept.
            bonusTime = FirebaseHelper.GetInt("TilesBonusTime", 10);
            lastMatchTime = 0f;
            SetState(State.LOADING);
        }
        void Stop() => SetState(State.SHOW_WIN);
        if (CommonUIManager.Get<GameContinuePopup>() is { } popup) popup.Show(gameID, Continue, Stop);
        else Stop();
    }

    // ------------------------------------------------------------------ leaving

    public override void OnCancel()
    {
        // Looks through a pause to the state behind it, so a result screen is recognised even
        // while the game is paused.
        var s = state == State.PAUSE ? pausePrevState : state;
        if (gameCoins > 0 && s is not (State.SHOW_WIN or State.SHOW_RETRY)) CommonUIManager.Get<GamePausePopup>()?.Show();
        else CommonUIManager.Get<GameQuitPopup>()?.Show(UserQuit, null);
    }

    public override void UserQuit()
    {
        AppManager.AnalyticsEvent(gameID + "GameQuit", new Dictionary<string, object>
        {
            ["roundIndex"] = currentRound, ["coins"] = gameCoins, ["state"] = state.ToString(),
        }, false);
        progressPanel?.EndAlert();
        MossbudManager.Instance?.ReturnFromGame();
    }

    public override void OnRetry()
    {
        AppManager.AnalyticsEvent(gameID + "GameReplay", null, true);
        Reset();
    }

    public override void ShowGameOver() => SetState(State.SHOW_RETRY);

    public void FinalizeAndClose()
    {
        if (state != State.OFF)
        {
            // The board is cleared before the handlers go and the state turns OFF. OFF is also
            // what makes the next StartGameFlow reset the game and subscribe again.
            game?.ClearAll();
            if (game is not null && subscribed)
            {
                subscribed = false;
                game.ActionTilesDisappear -= TilesMatch;
                game.ActionBonus -= AddBonus;
            }
            SetState(State.OFF);
        }
        gameObject.SetActive(false);
        if (AppManager.UnloadGameScenes)
        {
            AppManager.UnloadScene(TilesScene.Name);
            // Released here and not only in OnDestroy, so that OpenGame does not find this manager
            // once its scene is being unloaded.
            Sole<SortingGameManager>.Release(this);
        }
    }

    /// <summary>The app goes to the background during a game: the pause panel opens and the clock stands.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || state is State.PAUSE or State.OFF) return;
        // While an ad is playing, or when there is no ad manager, the app's pause opens no panel.
        if (AdManager.Instance is not { } ads || ads.IsPlayingAd) return;
        CommonUIManager.Get<GamePausePanel>()?.Show(false);
        // The state turns to PAUSE at once, without waiting for the next Update to notice the
        // panel.
        SetPauseState(true);
    }

    // ------------------------------------------------------------------ results

    public override int GetGamePoints() => gameScore;
    public override int GetGameCrowns() => currentRound;
    /// <summary>
    /// A player's very first score is not announced as a new record, although it is saved as the
    /// high score.
    /// </summary>
    public override bool IsNewHighScore() => newHighScore && !firstScore;
    public override bool IsFirstScore() => firstScore;
    public override int GetHighScore() => UserData.GetHighScore(gameID);
}
