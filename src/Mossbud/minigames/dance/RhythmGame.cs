/*
 * Runs a dance from its start to its payout. StartGame picks the track, resets the panel and
 * starts Beats, which sets the get-ready text, the countdown and the arrows against the track's
 * play position. Meanwhile OnSwipe compares swipes with expectedDirection and adds progress, and a
 * full bar reaches Beats through finishOnNextInterval. The end goes through PauseTrack, ShowStars,
 * OnNextClicked and Collect, then to StartGame again or to FinalizeDance. The home button and an
 * app pause set gamePaused, which holds Beats until Resume or a quit.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestovar.SDK;
using Kestovar.SDK.Ads.Enums;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Pet;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Minigames.Dance;

/// <summary>What the dance reads and drives of its music: the play position decides every beat.</summary>
public interface IRhythmTrack
{
    float Time { get; set; }
    float Volume { set; }
    /// <summary>The track has stopped by itself or reached its end.</summary>
    bool Over { get; }
    void Play(AudioClip clip);
    void Pause();
    void Resume();
    void Stop();
}

/// <summary>The dance's music on the panel's audio source.</summary>
public sealed class AudioSourceTrack : IRhythmTrack
{
    readonly AudioSource source;
    bool paused;
    public AudioSourceTrack(AudioSource source) => this.source = source;
    public float Time { get => source.Time; set => source.Time = value; }
    public float Volume { set => source.Volume = value; }
    /// <summary>
    /// Over means no clip, stopped without being paused, or within 0.02 s of the clip's end. The
    /// paused flag is needed because a paused source isn't playing either, and without it a pause
    /// would end the dance.
    /// </summary>
    public bool Over => source.Clip is not { } clip || (!paused && !source.IsPlaying) || source.Time >= clip.Length - 0.02f;
    public void Play(AudioClip clip) { source.Clip = clip; source.Loop = false; source.Play(); paused = false; }
    public void Pause() { source.Pause(); paused = true; }
    public void Resume() { source.UnPause(); paused = false; }
    public void Stop() { source.Stop(); paused = false; }
}

/// <summary>
/// The dance game on the pet screen's "RhythmGamePanel": a track plays, an arrow points one of four
/// ways every half of four beats and the player swipes that way; each right swipe fills the slider a
/// twentieth, makes the pet react and sparks a disco effect. Full (or out of beats) the dance ends
/// with zero to three stars and their coins. Every wait reads the track's play position.
/// </summary>
public sealed class RhythmGame : Component
{
    public static RhythmGame? Instance => Sole<RhythmGame>.Instance;

    public const string PlayedKey = "RhythmGamePlayed", LastClipKey = "RhythmGameLastClip";

    // ---- content
    public List<AudioClip?> clips = new();
    /// <summary>
    /// clipBPMs and clipDelays run parallel to clips: entry i of each belongs to track i. StartGame
    /// and Beats index them with currentClip, so a track needs both its tempo and its delay.
    /// </summary>
    public List<float> clipBPMs = new();
    public List<float> clipDelays = new();
    public List<Color> rhythmGameColors = new();
    public DiscoVFX? DiscoVFX;
    /// <summary>Makes a track's clip on first use (the scene's clips are composed only when danced to).</summary>
    public Func<int, AudioClip>? clipSource;

    // ---- found at Init
    public AudioSource? musicPlayer;
    public IRhythmTrack? track;
    public SliderEaser? slider;
    public GameObject? levelDonePanel, ContinueButtonHolder, PlayAgainHolder, coinImage;
    public Animator? getReadyAnimator, digitAnimator, arrowAnimator, starsAnimator;
    public CanvasGroup? arrowCG, digitCG;
    public Text? coinCountText, digitText, doneTitle;
    public Transform? SwipeFingerPos, arrowHolder;

    // ---- state
    public int currentClip;
    public float interval;
    public float currentProgress;
    public int coinsToReceive;
    /// <summary>
    /// Seconds since the last right swipe (or the first arrow), and seconds left in which Beats
    /// must not move the arrow. Update runs both on frame time, even while gamePaused is set.
    /// </summary>
    public float swipeTimer, blockTimer;
    public bool finishOnNextInterval, expectingSwipe, gamePaused, claimEnabled;
    public float userVolume = 0.6f;
    public Direction expectedDirection = Direction.None, prevExpectedDirection = Direction.None, swipeDirection = Direction.None;
    /// <summary>The dance's progress went to the pet's happiness (once a dance).</summary>
    public bool happinessAdded;
    public int stars;
    bool ready;
    int lastSlime, lastColor = -1;

    public static bool PlayedAtLeastOnce => Prefs.HasKey(PlayedKey);
    /// <summary>
    /// 2 offers leaving or dancing again after the stars. Other values offer the single collect
    /// button, after which 0 leaves the dance and the rest start another.
    /// </summary>
    public static int RhythmFinishMode => FirebaseHelper.GetInt("RhythmFinishMode", 2);

    FingerPanel? Finger => FingerPanel.Instance;

    public void Init()
    {
        // Runs once; StartGame calls it too. The children are found by the names RhythmGameBuilder
        // gives them, and later code skips a null one, so a renamed child can lose its part of the
        // game without an error.
        if (ready) return;
        if (Instance is { } other && other != this) throw new InvalidOperationException("Duplicate RhythmGame Instances found");
        ready = true;
        Sole<RhythmGame>.Claim(this);
        DiscoVFX?.Init();
        musicPlayer = GetComponent<AudioSource>();
        if (musicPlayer is not null) track ??= new AudioSourceTrack(musicPlayer);
        slider = GameUtils.DeepChild<SliderEaser>(transform, "StirSlider");
        levelDonePanel = GameUtils.DeepChild(gameObject, "LevelDonePanel");
        ContinueButtonHolder = GameUtils.DeepChild(gameObject, "ContinueButtonHolder");
        PlayAgainHolder = GameUtils.DeepChild(gameObject, "PlayAgainHolder");
        coinImage = GameUtils.DeepChild(gameObject, "CoinImage");
        getReadyAnimator = GameUtils.DeepChild<Animator>(transform, "GetReadyText");
        digitAnimator = GameUtils.DeepChild<Animator>(transform, "DigitText");
        arrowAnimator = GameUtils.DeepChild<Animator>(transform, "Arrow");
        starsAnimator = GameUtils.DeepChild<Animator>(transform, "Stars");
        arrowCG = arrowAnimator?.GetComponent<CanvasGroup>();
        digitCG = digitAnimator?.GetComponent<CanvasGroup>();
        digitText = digitAnimator?.GetComponent<Text>() ?? GameUtils.DeepChild<Text>(transform, "DigitText");
        coinCountText = GameUtils.DeepChild<Text>(transform, "CoinCountText");
        doneTitle = GameUtils.DeepChild<Text>(transform, "DoneTitle");
        SwipeFingerPos = GameUtils.DeepChild(transform, "SwipeFingerPos");
        arrowHolder = arrowAnimator?.transform.Parent;
        arrowAnimator?.gameObject.SetActive(true);
        slider?.gameObject.SetActive(false);
        gameObject.SetActive(false);
    }

    protected override void OnEnable() => World.Current.Input.Swiped += OnSwipe;

    protected override void OnDisable()
    {
        if (World.HasCurrent) World.Current.Input.Swiped -= OnSwipe;
    }

    protected override void OnDestroy()
    {
        Sole<RhythmGame>.Release(this);
    }

    // ------------------------------------------------------------------ a dance

    public void StartGame()
    {
        Init();
        // The music setting acts as a switch at 0.5. With music off the track still plays at
        // volume 0, because its play position times the beats.
        userVolume = (MusicManager.Instance?.Volume ?? 1f) > 0.5f ? 0.6f : 0f;
        AppManager.AnalyticsEvent("RhythmGameStarted");
        Prefs.SetInt(PlayedKey, 1);
        MossbudManager.Instance?.SetAppState(MossbudManager.State.Rhythm);
        HideTopBarButtons();

        finishOnNextInterval = false;
        happinessAdded = false;
        claimEnabled = false;
        gameObject.SetActive(true);
        SetShown(arrowCG, false);
        SetShown(digitCG, false);
        getReadyAnimator?.SetTrigger("Show");
        currentProgress = 0f;
        levelDonePanel?.SetActive(false);
        track?.Stop();
        arrowAnimator?.Play("Idle");
        starsAnimator?.Play("Idle");
        if (slider is not null)
        {
            slider.gameObject.SetActive(true);
            slider.Init();
            slider.Reset(3);
            slider.SetForMusic();
            slider.Set(0f, false);
        }

        // clips may be empty here because clipSource fills it on demand, so the tempo list is
        // counted too, and the 1 keeps the modulo from dividing by zero. With three tracks and no
        // saved value, the first dance takes track 1, then come 2, 0 and 1.
        int count = Math.Max(1, Math.Max(clips.Count, clipBPMs.Count));
        currentClip = (Prefs.GetInt(LastClipKey, 0) + 1) % count;
        Prefs.SetInt(LastClipKey, currentClip);
        var clip = currentClip < clips.Count ? clips[currentClip] : null;
        if (clip is null && clipSource is not null)
        {
            while (clips.Count <= currentClip) clips.Add(null);
            clip = clips[currentClip] = clipSource(currentClip);
        }
        if (track is not null && clip is not null)
        {
            track.Play(clip);
            track.Time = 0f;
            // Needed for each dance: PauseTrack left the volume at 0 when the last one ended.
            track.Volume = userVolume;
        }
        // Four beats in seconds: at 120 beats a minute 60 / 120 * 4 = 2 s, so an arrow step of
        // half an interval is 1 s.
        interval = 60f / clipBPMs[currentClip] * 4f;

        Finger?.Hide();
        MossbudManager.Instance?.LoadSavedSlime("__proto_jiggly");
        if (Slimer.Instance is { } s) s.specialEffect = SpecialEffect.LightFastPulse;
        PetFace.Instance?.SetRhythm(true);
        DiscoVFX?.Show();
        UserData.RhythmCount += 1;
        StopAllCoroutines();
        StartCoroutine(Beats());
    }

    float Now => track?.Time ?? 0f;

    /// <summary>Waits until the track reaches <paramref name="t"/> (never past a stopped or ended track: then <see cref="trackOver"/>).</summary>
    IEnumerator Until(float t)
    {
        // gamePaused holds the wait even when t has passed. A missing track counts as over, so the
        // dance ends instead of waiting on a position that stays 0.
        while (gamePaused || Now < t)
        {
            if (!gamePaused && (track?.Over ?? true)) { trackOver = true; yield break; }
            yield return null;
        }
    }

    /// <summary>
    /// How Until reports back to Beats, since an iterator can't return a result. Beats clears it at
    /// the start and checks it after each wait.
    /// </summary>
    bool trackOver;

    IEnumerator Beats()
    {
        trackOver = false;
        expectingSwipe = false;
        gamePaused = false;
        // t is the first arrow's place in the track. At 120 beats a minute with a delay of 6 s,
        // the text hides at 1 s, the digits 3, 2 and 1 come at 3, 4 and 5 s, and the first arrow
        // at 5.85 s.
        float t = Now + clipDelays[currentClip];
        getReadyAnimator?.SetTrigger("Show");
        bool skip = GameUtils.isEditorLeftShift;
        if (!skip) yield return Until(t - 2.5f * interval);
        if (!trackOver)
        {
            getReadyAnimator?.SetTrigger("Hide");
            SetShown(digitCG, true);
            for (int i = 3; i >= 1 && !trackOver; i--)
            {
                if (!GameUtils.isEditorLeftShift) yield return Until(t - 0.5f * i * interval);
                if (trackOver) break;
                if (digitText is not null) digitText.text = i.ToString(CultureInfo.InvariantCulture);
                digitAnimator?.SetTrigger("Show");
            }
        }
        if (!trackOver)
        {
            t -= 0.15f;
            yield return Until(t);
        }
        if (!trackOver)
        {
            swipeTimer = 0f;
            expectingSwipe = true;
            expectedDirection = OtherDirection(prevExpectedDirection);
            SetShown(arrowCG, true);
            SetShown(digitCG, false);
            for (int k = 0; k < 40; k++)
            {
                if (GameUtils.isEditorLeftShift)
                {
                    k += 8;
                    if (k >= 40) break;
                    AddProgress(0.2f);
                }
                // A full bar ends the dance at a multiple of four steps, not at once: filled
                // during step 5, it ends when k reaches 8, and the arrow stays still until then.
                if (k % 4 == 0 && finishOnNextInterval) break;
                // A right swipe less than 0.4 s before this step leaves the arrow alone, so its
                // "Correct" animation can play out; the new direction then shows a step later.
                if (blockTimer <= 0f && !finishOnNextInterval)
                {
                    if (arrowHolder is not null) arrowHolder.LocalEulerAngles = new Vector3(0, 0, (int)expectedDirection * 90f);
                    arrowAnimator?.SetTrigger("Move");
                    // No right swipe for two intervals (4 s at 120 beats a minute) brings the
                    // finger's hint.
                    if (swipeTimer > 2f * interval && currentProgress < 0.99f) Finger?.SwipeSample(expectedDirection, 0f, SwipeFingerPos);
                }
                // Steps add to the planned time, not to Now, so a late frame doesn't push back the
                // arrows after it.
                t += 0.5f * interval;
                yield return Until(t);
                if (trackOver) break;
            }
        }
        // A full bar, 40 finished steps and a track that ended early all arrive here, and each
        // gets the stars its progress has earned.
        expectingSwipe = false;
        Finger?.Hide();
        float fade = 1f;
        if (currentProgress >= 0.19f)
        {
            if (Rng.Value > 0.6f) PetFace.Instance?.BeHappy();
            else PetFace.Instance?.DragAnim(false);
            fade = 1.75f;
        }
        yield return PauseTrack(fade);
        claimEnabled = true;
        levelDonePanel?.SetActive(true);
        ContinueButtonHolder?.SetActive(false);
        PlayAgainHolder?.SetActive(false);
        StartCoroutine(ShowStars());
    }

    /// <summary>The dance's own random sequence, so a seeded run shows the same arrows whatever the pet screen drew before.</summary>
    static GameRandom.Generator Rng => GameRandom.Stream("Rhythm");

    static Direction OtherDirection(Direction not)
    {
        Direction d;
        do d = (Direction)Rng.Range(0, 4); while (d == not);
        return d;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        swipeTimer += dt;
        blockTimer -= dt;
        var face = PetFace.Instance;
        if (face is null) return;
        if (digitCG is not null && digitCG.alpha > 0.1f) face.LookAt(digitCG.transform.Position * 1.8f, -10);
        else if (arrowCG is not null && arrowCG.alpha > 0.1f)
        {
            face.LookAt(arrowCG.transform.Position * 1.8f, -10);
            if (Finger is { } f && f.IsActive(false)) face.LookAt(f.PointerWorldPosition, -5);
        }
    }

    static void SetShown(CanvasGroup? cg, bool shown)
    {
        if (cg is null) return;
        cg.alpha = shown ? 1f : 0f;
    }

    // ------------------------------------------------------------------ swipes

    public static Direction DirectionOf(Vector2 d, Direction previous)
    {
        // The longer axis wins: (-30, 10) is Left because -30 < -10. The comparisons are strict,
        // so an exact diagonal like (20, 20) or a zero swipe matches none of them and gives back
        // previous.
        if (d.X < -MathF.Abs(d.Y)) return Direction.Left;
        if (d.X > MathF.Abs(d.Y)) return Direction.Right;
        if (d.Y < -MathF.Abs(d.X)) return Direction.Down;
        if (d.Y > MathF.Abs(d.X)) return Direction.Up;
        return previous;
    }

    public void OnSwipe(Vector2 delta)
    {
        swipeDirection = DirectionOf(delta, swipeDirection);
        // A wrong swipe costs nothing; it just doesn't count. swipeDirection is stored before this
        // check, so a tie in the next swipe falls back to it.
        if (!expectingSwipe || gamePaused || swipeDirection != expectedDirection) return;
        Owner.Expect(AudioManager.Instance, "Play")?.Play("RhythmSuccess");
        arrowAnimator?.SetTrigger("Correct");
        PetFace.Instance?.RhythmRight();
        DiscoVFX?.SpawnVFX();
        swipeTimer = 0f;
        AddProgress(0.05f);
        prevExpectedDirection = expectedDirection;
        expectedDirection = OtherDirection(expectedDirection);
        blockTimer = 0.4f;
    }

    void AddProgress(float step)
    {
        // Rounding to whole twentieths stops float error from adding up, so twenty swipes land on
        // exactly 1 and IsStop's narrow tests hit: 0.15 + 0.05 becomes 4 / 20 = 0.2.
        currentProgress = (float)Math.Round((currentProgress + step) * 20.0, MidpointRounding.ToEven) / 20f;
        slider?.Set(currentProgress);
        if (IsStop(currentProgress)) slider?.Pop();
        if (currentProgress >= 1f) finishOnNextInterval = true;
    }

    /// <summary>
    /// The stops are reached at the 4th, 12th and 20th right swipe. StarsFor's limits lie 0.01
    /// under the same three values, so change them together.
    /// </summary>
    static bool IsStop(float p) => MathF.Abs(p - 0.2f) < 0.001f || MathF.Abs(p - 0.6f) < 0.001f || MathF.Abs(p - 1f) < 0.001f;

    // ------------------------------------------------------------------ stars, coins, next

    public static int StarsFor(float progress) => progress >= 0.99f ? 3 : progress >= 0.59f ? 2 : progress >= 0.19f ? 1 : 0;

    /// <summary>The level-done panel's title for the stars won.</summary>
    public static string DoneTitleFor(int stars) => stars switch
    {
        >= 3 => GameText.T("dance.done", "What a dance!"),
        2 => GameText.T("dance.done.2", "Great moves!"),
        1 => GameText.T("dance.done.1", "Nice dancing!"),
        _ => GameText.T("dance.done.0", "Keep practising!"),
    };

    public static int CoinsFor(int stars)
    {
        // One amount per star count, from 0 up: the default pays 10 for no stars and 300 for
        // three. A shorter list pays its last entry for the higher counts, and an empty one pays
        // nothing.
        var list = GameUtils.SplitToInts(FirebaseHelper.GetString("RhythmCoins", "10,30,100,300"));
        if (list.Count == 0) return 0;
        return list[Math.Clamp(stars, 0, list.Count - 1)];
    }

    IEnumerator ShowStars()
    {
        stars = StarsFor(currentProgress);
        AddHappinessOnce();
        coinsToReceive = CoinsFor(stars);
        if (coinCountText is not null) coinCountText.text = coinsToReceive.ToString(CultureInfo.InvariantCulture);
        if (doneTitle is not null) doneTitle.text = DoneTitleFor(stars);
        yield return new WaitForSeconds(0.5f);
        starsAnimator?.SetTrigger("star_" + stars.ToString(CultureInfo.InvariantCulture));
        // Matches the builder's star animations, which take 0.3 s a star, so the buttons come
        // after the last star has landed.
        yield return new WaitForSeconds(stars * 0.3f);
        if (RhythmFinishMode == 2) PlayAgainHolder?.SetActive(true);
        else ContinueButtonHolder?.SetActive(true);
    }

    void AddHappinessOnce()
    {
        // Both ShowStars and OnQuit come here, so quitting from the level-done panel doesn't add
        // the happiness twice.
        if (happinessAdded) return;
        happinessAdded = true;
        PetStatus.AddHappiness(currentProgress);
    }

    /// <summary>The level-done panel's buttons: collect, then dance again (or leave when <paramref name="quit"/>).</summary>
    public void OnNextClicked(bool quit)
    {
        AppManager.AnalyticsEvent("RhythmGameLevelDone");
        if (!claimEnabled) return;
        // Cleared before Collect starts, so a second press can't add the coins again.
        claimEnabled = false;
        StartCoroutine(Collect(quit));
    }

    IEnumerator Collect(bool quit)
    {
        yield return null;
        Owner.Expect(UserData.Instance, "AddCoins")?.AddCoins(coinsToReceive, "rhythm", false);
        if (coinImage is not null) CoinsPanel.Instance?.OneCoinFly(coinImage.transform);
        yield return new WaitForSeconds(1.2f);
        levelDonePanel?.SetActive(false);
        ShowInterstitial(() =>
        {
            if (!quit && RhythmFinishMode != 0) StartGame();
            else FinalizeDance();
        });
    }

    /// <summary>The dance's ad break: the banner waits, then the rhythm placement is offered before <paramref name="next"/>.</summary>
    public void ShowInterstitial(Action next)
    {
        AppManager.Instance?.DelayUpdateBanner();
        if (FlowManager.Instance is { } flow) flow.SimpleAdShow((int)AdFlow.Rhythm, next);
        else next();
    }

    // ------------------------------------------------------------------ pause, leave

    public void OnHomeClicked()
    {
        Owner.Expect(AudioManager.Instance, "PlayBtnClick")?.PlayBtnClick();
        // Set before the fade, so Beats holds at once and swipes stop counting while the music is
        // still fading.
        gamePaused = true;
        StartCoroutine(PauseTrack(0.2f));
        CommonUIManager.Get<GameQuitPopup>()?.Show(OnQuit, Resume);
    }

    /// <summary>
    /// Leaves gamePaused alone: swipes still count, and Beats waits because the paused track's
    /// position stands still without counting as over.
    /// </summary>
    public void Pause(float duration) => StartCoroutine(PauseTrack(duration));

    IEnumerator PauseTrack(float d)
    {
        // The track plays on during the fade, so it is put back to where the fade began: paused at
        // 12 s with d at 0.2, it reaches about 12.2 and later resumes from 12. A d of 0 pauses
        // without waiting a frame.
        float at = Now;
        arrowAnimator?.Play("Idle");
        Finger?.Hide();
        if (d > 0f)
            for (float t = 0f; t < d; t += Time.DeltaTime)
            {
                if (track is not null) track.Volume = userVolume * (1f - t / d);
                yield return null;
            }
        if (track is null) yield break;
        track.Volume = 0f;
        track.Pause();
        track.Time = at;
    }

    public void Resume()
    {
        gamePaused = false;
        track?.Resume();
        StartCoroutine(FadeIn());
    }

    IEnumerator FadeIn()
    {
        for (float t = 0f; t < 0.2f; t += Time.DeltaTime)
        {
            if (track is not null) track.Volume = userVolume * t / 0.2f;
            yield return null;
        }
        if (track is not null) track.Volume = userVolume;
    }

    public void OnQuit()
    {
        AddHappinessOnce();
        ShowInterstitial(FinalizeDance);
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Does nothing when the app comes back, when the panel is off, when an ad is playing over
        // the app, or when the dance is already paused and has its popup.
        if (!paused || !gameObject.ActiveInHierarchy || SdkHost.Current.IsPlayingAd || gamePaused) return;
        gamePaused = true;
        StartCoroutine(PauseTrack(0f));
        CommonUIManager.Get<GameQuitPopup>()?.Show(OnQuit, Resume);
    }

    /// <summary>Ends the dance: the music stops, the panel goes, the pet gets its own slime back and the pet screen plays.</summary>
    public void FinalizeDance()
    {
        if (gameObject.ActiveInHierarchy)
        {
            track?.Stop();
            levelDonePanel?.SetActive(false);
            StopAllCoroutines();
            expectingSwipe = false;
            gameObject.SetActive(false);
            MossbudManager.Instance?.LoadSavedSlime("");
            if (Slimer.Instance is { } s) s.specialEffect = SpecialEffect.None;
            PetFace.Instance?.SetRhythm(false);
            DiscoVFX?.Hide();
        }
        RestoreTopBar();
        MossbudManager.Instance?.SetAppState(MossbudManager.State.Play);
    }

    Economics.InfoPanelState? infoPanelBefore;

    /// <summary>
    /// The top bar keeps its coin counters during a dance but not its about and missions buttons (the
    /// missions button sits where the dance's home button is and would take its presses) nor the
    /// energy counter, which would lie over the dance's progress bar.
    /// </summary>
    void HideTopBarButtons()
    {
        if (Economics.Instance is not { } economics) return;
        var before = economics.HideSecondRow();
        // Dancing again calls this with no RestoreTopBar in between, so ??= keeps the state from
        // before the first dance rather than the already hidden one.
        infoPanelBefore ??= before;
    }

    void RestoreTopBar()
    {
        if (infoPanelBefore is { } before) Economics.Instance?.InfoPanelShow(before);
        infoPanelBefore = null;
    }

    /// <summary>A dressing for a dance video: a built-in dance slime, never the same one or colour twice in a row.</summary>
    public void SetSlimeAndColor()
    {
        int n;
        do n = GameRandom.Range(1, 4); while (n == lastSlime);
        lastSlime = n;
        MossbudManager.Instance?.LoadSavedSlime(string.Format(CultureInfo.InvariantCulture, "__Rhythm{0}", n));
        if (rhythmGameColors.Count == 0 || Slimer.Instance is not { } s) return;
        int c;
        // With a single colour a repeat is allowed, or the loop would never end.
        do c = GameRandom.Range(0, rhythmGameColors.Count); while (c == lastColor && rhythmGameColors.Count > 1);
        lastColor = c;
        s.ChangeTextureHueSaturation(rhythmGameColors[c]);
    }
}
