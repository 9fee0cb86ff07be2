using Mossbud.Common;
using System.Globalization;
using System.Numerics;
using Kestovar.SDK;
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Mossbud.App;
using Mossbud.Creator;
using Mossbud.Gallery;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Quest;

/// <summary>
/// The quest mode: shows a target slime, asks the player to rebuild it part by part, stirs every
/// pick into the live slime, rates the result and moves on to the next level. It lives on the live
/// slime's object and drives the slime and the panels under "QuestPanel" through its states.
/// This file holds the states, the start of a level, the preview, the splash, the no-energy panel,
/// the music, cancelling and the public entries; the steps, stirs, results and help are in the
/// other parts of the class.
/// </summary>
public sealed partial class QuestManager : Component
{
    public const float SLIDER_DELAY = 0.8f;
    public const string QUEST_MUSIC_KEY = "QuestMusic";
    public const string CURRENT_LEVEL_KEY = "QuestCurrentLevel";
    public const string QUEST_PLAYED_KEY = "QuestPlayed";
    public const string RIGHT = "right", WRONG = "wrong", NOT_APPLICABLE = "na";
    public const float SPLASH_SHOW_TIME = 3f;
    public const float SPLASH_FADE_OUT_TIME = 0.6f;
    public const string MUSIC_TRACK = "quest-game";
    /// <summary>Where the finished level's slime is asked to stand while the bowl shows.</summary>
    public static readonly Vector3 QuestObjectPosition = new(0f, 0f, 40f);

    /// <summary>The decoration preview's colour while no colour is picked.</summary>
    public static readonly Color NoSelectedDecoColor = new(0.8f, 0.8f, 0.8f, 1f);



    public static QuestManager? Instance => Sole<QuestManager>.Instance;

    // Fields in the order of the design; scene objects are found by name when the object wakes.
    public Slimer? slimer;
    public SlimeGallery? slimeGallery;
    public GameObject? canvas;
    public GameObject? MainPanel;
    public int currentLevelIndex;
    public int lastLevelIndex;
    public ChallengeData currentLevelData = new();
    public SliderEaser? StirSlider;
    public GameObject? QuestChildrenColorPanel, QuestTipButtonPanel, QuestTipPanel, QuestHintConfirm, QuestOnboardPanel, QuestOnboardPanelOverlay, QuestNoEnergyPanel;
    public Text? ContinueButtonText;
    public CanvasGroup? QuestMusicPanel, QuestHintButtonPanel;
    public GameObject? MusicOffButton, MusicOnButton, BannerHolder;
    public CanvasGroup? QuestSplash;
    public bool previewPlayed;
    public string hintElement = "";
    public Animator? PlayButtonPanel;
    public QuestTipSnapshot? tipSnapshot;
    public ChallengeData userAnswers = new();
    public ChallengeData results = new();
    public bool inSplash;
    public bool fastStir;
    /// <summary>Scene setting: continuing from the summary passes through the reward state first.</summary>
    public bool rewardAfterSummary;
    public ParticleSystem? colorParticles;
    /// <summary>
    /// The picture shown in the level's canisters when the target's own cannot be painted (a scene
    /// value, or made from <see cref="levelSlimeArt"/> when first read).
    /// </summary>
    public Texture2D? levelSlimeIcon { get => field ??= (Texture2D?)levelSlimeArt?.Texture; set => field = value; }
    /// <summary>The art of <see cref="levelSlimeIcon"/>: the scene hands it over unpainted, as the quest is not shown at start.</summary>
    public Sprite? levelSlimeArt;
    /// <summary>The target slime's picture, painted when its preview is put on the slime.</summary>
    public Texture2D? targetIcon;
    /// <summary>The picture of the slime the player made, painted when the level's results are shown.</summary>
    public Texture2D? userIcon;
    public CreateElementDecoColor? selectedDecoColor;
    public float tipShowTime;
    public float StirDurationFactor = 0.1f;
    public bool StirAuto;
    public MoveTransform? moveCamera;
    public int questMode;
    public Dictionary<string, int> levelMistakes = new(StringComparer.Ordinal);
    public State state;
    public float timer;
    public float levelTimer;
    public QuestStartSource lastQuestStartSource;

    /// <summary>The state panels and the other objects found by name under "QuestPanel".</summary>
    readonly Dictionary<string, GameObject> panels = new(StringComparer.Ordinal);
    readonly QuestScreen screen = new();

    // ---------------------------------------------------------------- what other screens read

    /// <summary>The running level's index; -999 while the mode is inactive.</summary>
    public static int CurrentLevelIndex => Instance is { } q && q.state != State.Inactive ? q.currentLevelIndex : -999;

    public static bool IsTutorial => Instance is { } q && q.currentLevelIndex == 0;

    public static int LevelCount => QuestData.Instance?.levels.Count ?? 0;

    /// <summary>A level has been started at least once, or the newest level is past the first.</summary>
    public static bool QuestPlayed => Prefs.HasKey(QUEST_PLAYED_KEY) || GetCurrentDisplayLevel() > 1;

    /// <summary>The 1-based number of the newest level.</summary>
    public static int GetCurrentDisplayLevel() => Math.Min(LevelCount - 1, Prefs.GetInt(CURRENT_LEVEL_KEY, 0) + 1);

    public static bool IsActive => Instance is { } q && q.state != State.Inactive;

    /// <summary>Every level has been played (the list's last entry is never played).</summary>
    public static bool IsComplete => Instance is { } q ? q.currentLevelIndex >= LevelCount - 1 : Prefs.GetInt(CURRENT_LEVEL_KEY, 0) >= LevelCount - 1;

    public static int LevelsRemaining => LevelCount - 1 - (Instance is { } q ? q.currentLevelIndex : Prefs.GetInt(CURRENT_LEVEL_KEY, 0));

    // ---------------------------------------------------------------- start-up

    protected override void Awake()
    {
        if (Sole<QuestManager>.HeldByOther(this)) Log.Error("Muliple QuestManager instances detected");
        Sole<QuestManager>.Claim(this);
        currentLevelIndex = lastLevelIndex = Prefs.GetInt(CURRENT_LEVEL_KEY, 0);
        slimer ??= GetComponent<Slimer>();
        canvas ??= FindCanvas();
        MainPanel ??= canvas is null ? null : GameUtils.FindDeepChild(canvas, "QuestPanel");
        screen.Canvas = canvas?.transform;
        if (MainPanel is not null)
        {
            CollectPanels(MainPanel.transform);
            StirSlider = Find("StirSlider")?.GetComponent<SliderEaser>() ?? Find("StirSlider")?.AddComponent<SliderEaser>();
            StirSlider?.Init();
            QuestChildrenColorPanel = Find("QuestChildrenColorPanel");
            PlayButtonPanel = Find("PlayButtonPanel")?.GetComponent<Animator>();
            QuestTipButtonPanel = Find("QuestTipButtonPanel");
            QuestTipPanel = Find("QuestTipPanel");
            QuestHintConfirm = Find("QuestHintConfirm");
            QuestOnboardPanel = Find("QuestOnboardPanel");
            QuestOnboardPanelOverlay = Find("QuestOnboardPanelOverlay");
            QuestNoEnergyPanel = Find("QuestNoEnergyPanel");
            noEnergyTimer = QuestNoEnergyPanel is null ? null : GameUtils.FindDeepChild(QuestNoEnergyPanel, "EnergyTimer")?.GetComponent<Text>();
            ContinueButtonText = Find("ContinueButtonText")?.GetComponent<Text>();
            QuestSplash = Find("QuestSplash")?.GetComponent<CanvasGroup>();
            QuestMusicPanel = Find("QuestMusicPanel")?.GetComponent<CanvasGroup>();
            QuestHintButtonPanel = Find("QuestHintButtonPanel")?.GetComponent<CanvasGroup>();
            MusicOnButton = Find("MusicOnButton");
            MusicOffButton = Find("MusicOffButton");
            BannerHolder = Find("BannerHolder");
            tipSnapshot = Find("QuestTipSnapshot")?.GetComponent<QuestTipSnapshot>();
            QuestMusicPanel?.gameObject.SetActive(true);
        }
        colorParticles = GameUtils.FindDeepChild(transform, "ColorParticles")?.gameObject.GetComponent<ParticleSystem>();
        colorParticles?.gameObject.SetActive(false);
        tipSnapshot?.SetState(QuestTipSnapshot.State.Off);
    }

    static GameObject? FindCanvas()
    {
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.GetRootGameObjects())
                if (root.Name == "Canvas") return root;
        return null;
    }

    void CollectPanels(Transform t)
    {
        panels.TryAdd(t.Name, t.gameObject);
        foreach (var c in t.Children) CollectPanels(c);
    }

    /// <summary>The object of that name under "QuestPanel" (the first in a depth-first walk), or none.</summary>
    public GameObject? Find(string name) => panels.TryGetValue(name, out var o) && o.IsAlive() ? o : null;

    void SetPanel(string name, bool active) => Find(name)?.SetActive(active);

    protected override void Start()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        SetState(State.Inactive);
        slimeGallery = SlimeGallery.Instance;
        if (MainPanel is not null) PrepareDecoPreviews();
        SetMusicSwitch();
        IdleWork.Of(World.Current).Add(PrepareStep);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "QuestManager started in {0:0.000} s", System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds));
    }

    // ---------------------------------------------------------------- states

    public void SetState(State newState)
    {
        AppManager.CrashlyticsLog(string.Format(CultureInfo.InvariantCulture, "Set quest state {0}", newState));
        var old = state;
        if (newState != state) timer = 0f;
        FingerPanel.Instance?.Hide();
        state = newState;
        if (old != State.Inactive && newState == State.Inactive) screen.Leave();

        // The panels of the state.
        BannerHolder?.SetActive(newState is not (State.Preview or State.Summary));
        MainPanel?.SetActive(newState != State.Inactive);
        if (newState == State.Inactive)
        {
            QuestChildrenColorPanel?.SetActive(false);
            SetPanel("QuestCancelPanel", false);
            SetPanel("StirSlimePanel", false);
        }
        SetPanel("ChallengePreviewPanel", newState is State.Preview or State.NoEnergy);
        SetPanel("QuestProtoPanel", newState == State.ProtoSelect);
        SetPanel("QuestColorPanel", newState == State.ColorSelect);
        SetPanel("QuestChildrenPanel", newState == State.ChildrenSelect);
        if (newState != State.ChildrenSelect) QuestChildrenColorPanel?.SetActive(false);
        SetPanel("QuestSummaryPanel", false);
        SetPanel("QuestSummaryPanelV2", false);
        SetPanel("QuestSummaryPanelV3", false);
        SetPanel("QuestCompletePanel", newState == State.Complete);
        SetPanel("QuestRewardPanel", newState == State.Reward);
        SetPanel("QuestCancelButton", newState is not (State.Summary or State.Complete or State.Reward));

        // The top information panel.
        var economics = Economics.Instance;
        if (economics is not null)
            switch (newState)
            {
                case State.Inactive: break;
                case State.Preview: economics.InfoPanelShow(true, true, false, false, false); break;
                case State.Summary: economics.InfoPanelShow(true, true, false, true, false); break;
                default: economics.InfoPanelShow(false, true, false, true, false); break;
            }

        // The tip panels belong to the select steps.
        switch (newState)
        {
            case State.ProtoSelect or State.ColorSelect or State.ChildrenSelect:
                QuestTipButtonPanel?.SetActive(true);
                break;
            case State.ProtoStir:
                QuestTipButtonPanel?.SetActive(fastStir);
                break;
            default:
                QuestTipPanel?.SetActive(false);
                QuestTipButtonPanel?.SetActive(false);
                if (QuestTipButtonPanel is not null) GameUtils.FindDeepChild(QuestTipButtonPanel, "ArrowAnchor")?.SetActive(false);
                break;
        }

        // The camera eases to the state's framing.
        if (newState == State.Inactive) moveCamera = null;
        else if (slimer?.MainCamera is { } cam)
        {
            var target = newState switch
            {
                State.ProtoSelect or State.ColorSelect or State.ChildrenSelect => TranslatedCameraPos(),
                State.ProtoStir or State.ColorStir or State.ChildrenStir => StirAuto ? TranslatedCameraPos() : slimer.initialCameraPos,
                _ => slimer.initialCameraPos,
            };
            moveCamera = new MoveTransform(cam.transform, target, null, null, 1f, 2, EaseFunc.CubicEaseInOut);
        }

        SetHintIfNeeded();
        SetMusic(false);
        UpdateMusicPanel();
    }

    /// <summary>The camera's place in the select steps: the creator's framing, read as an offset from the camera's start.</summary>
    Vector3 TranslatedCameraPos() => (slimer?.initialCameraPos ?? Vector3.Zero) + SlimeCreator.GetTranslatedCameraPos(180f, 235f);

    // ---------------------------------------------------------------- starting a level

    /// <summary>
    /// What a level's start makes the first time (the option buttons of the three lists, their art),
    /// a piece at a time: ahead while the player is idle, and whatever is left when a level starts.
    /// </summary>
    IEnumerable<bool> Preparation()
    {
        if (CreateData.Instance is not { } data) yield break;
        foreach (var _ in PopulateButtonSteps("QuestProtoButtonBase", data.protos)) yield return true;
        foreach (var _ in PopulateButtonSteps("QuestProtoColorButtonBase", data.protoColors)) yield return true;
        foreach (var _ in PopulateButtonSteps("QuestDecoButtonBase", data.decos)) yield return true;
        if (MainPanel is not null) IdleWork.PaintAhead(MainPanel);
    }

    IEnumerator<bool>? preparation;

    /// <summary>One piece of <see cref="Preparation"/>; false once it is all done.</summary>
    bool PrepareStep()
    {
        preparation ??= Preparation().GetEnumerator();
        return preparation.MoveNext();
    }

    /// <summary>Starts a level: <paramref name="level"/> -1 is the newest one; a refused ad placement starts it at once.</summary>
    public void StartLevel(QuestStartSource from, bool showSplash, bool skipAd, int level)
    {
        Prefs.SetInt(QUEST_PLAYED_KEY, 1);
        lastQuestStartSource = from;
        AppManager.CrashlyticsLog(string.Format(CultureInfo.InvariantCulture, "Starting quest level {0}", level));
        AppTimer.Instance.Start(TimerSection.questTime);
        questMode = ReadSummaryMode();
        levelMistakes = new Dictionary<string, int>(StringComparer.Ordinal);
        while (PrepareStep()) { }
        QuestHintConfirm?.SetActive(false);
        if (QuestHintButtonPanel is not null)
        {
            QuestHintButtonPanel.gameObject.SetActive(true);
            HideHintButton();
        }
        StirDurationFactor = FirebaseHelper.GetFloat("StirDurationFactorQuest", StirDurationFactor, RemoteRange.Factor);
        StirAuto = FirebaseHelper.GetInt("StirAutoQuest", 1) == 1;
        Owner.Expect(AppManager.Instance, "BusyPanelShow")?.BusyPanelShow(false);

        void Continuation() => StartLevelAfterAd(from, showSplash, level);
        var economics = Economics.Instance;
        if (IsComplete || skipAd || economics is null || !economics.IsEnergyForQuestAvailable()
            || AdManager.Instance is not { } ads || !ads.ShowIfAvailable(AdFlow.Quest, Continuation))
            Continuation();
    }

    static int ReadSummaryMode()
    {
        try { return FirebaseHelper.GetInt("QuestSummaryMode", 0); }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { return 0; }
    }

    public void StartLevelAfterAd(QuestStartSource from, bool showSplash, int level)
    {
        AppManager.CrashlyticsLog(string.Format(CultureInfo.InvariantCulture, "Starting quest level {0} after ad", level));
        Owner.Expect(AppManager.Instance, "BusyPanelHide")?.BusyPanelHide();
        int count = LevelCount;
        if (count == 0)
        {
            Log.Error("No quest levels to play");
            return;
        }
        if (state == State.Inactive) screen.Enter();
        if (MainPanel?.GetComponent<CanvasGroup>() is { } group) group.interactable = true;
        levelTimer = 0f;
        int saved = Prefs.GetInt(CURRENT_LEVEL_KEY, 0);
        currentLevelIndex = level == -1 ? saved : Math.Max(0, level);
        lastLevelIndex = saved;
        if (currentLevelIndex >= count) currentLevelIndex = count - 1;
        currentLevelData = GetLevelData(currentLevelIndex);
        Localization.Table.SetToken("CURRENT_LEVEL", (currentLevelIndex + 1).ToString(CultureInfo.InvariantCulture));
        userAnswers = new ChallengeData();
        AdManager.Instance?.ShowIfAvailable(AdFlow.BannerQuest);
        ShowChallenge();
        AppManager.SetAnalyticsScreen("Quest", "Quest");
        if (showSplash)
        {
            PlayButtonPanel?.SetTrigger("OutOfFrame");
            if (QuestSplash is not null)
            {
                QuestSplash.gameObject.SetActive(true);
                QuestSplash.alpha = 1f;
            }
            inSplash = true;
        }
        else
        {
            PlayButtonPanel?.SetTrigger("Appear");
            QuestSplash?.gameObject.SetActive(false);
            inSplash = false;
        }
        var index = currentLevelIndex.ToString(CultureInfo.InvariantCulture);
        if (IsComplete)
        {
            SetState(State.Complete);
            Owner.Expect(AudioManager.Instance, "Play")?.Play("Complete");
            AppManager.AnalyticsEvent("QuestComplete", new Dictionary<string, object>
            {
                ["startFrom"] = from.ToString(),
                ["levelIndex"] = index,
                ["StirDurationFactor"] = StirDurationFactor,
            });
        }
        else
            AppManager.AnalyticsEvent("QuestStartLevel", new Dictionary<string, object>
            {
                ["startFrom"] = from.ToString(),
                ["energy"] = Economics.Instance?.Energy ?? 0,
                ["levelIndex"] = index,
                ["levelName"] = currentLevelData.levelName,
                ["StirDurationFactor"] = StirDurationFactor,
            });
    }

    /// <summary>The level as it is played: the trimmed copy of the stored one.</summary>
    public ChallengeData GetLevelData(int index) => new(QuestData.Instance!.levels[index]);

    /// <summary>The target slime on show, with the level's name and the energy a play costs.</summary>
    public void ShowChallenge()
    {
        SetState(State.Preview);
        tipSnapshot?.SetState(QuestTipSnapshot.State.Off);
        Slimer.SetFrameRate(false);
        slimer?.EnableSlimeGraphics();
        PreviewAnswer();
        PaintTargetIcon();
        if (Find("LevelPreviewName")?.GetComponent<Text>() is { } name) name.text = currentLevelData.levelName;
        QuestNoEnergyPanel?.SetActive(false);
        int cost = Economics.Instance?.GetQuestEnergyCost() ?? 0;
        var go = Find("GoText")?.GetComponent<Text>();
        if (cost <= 0)
        {
            if (go is not null) go.alignment = TextAnchor.MiddleCenter;
            SetPanel("EnergyCost", false);
        }
        else
        {
            if (go is not null) go.alignment = TextAnchor.MiddleLeft;
            SetPanel("EnergyCost", true);
            if (Find("EnergyCostText")?.GetComponent<Text>() is { } costText) costText.text = Economics.FormatCredit(cost);
        }
    }

    /// <summary>The level's canisters show this: the target as it was previewed, else the scene's picture.</summary>
    public Texture2D? LevelIcon => targetIcon ?? levelSlimeIcon;

    /// <summary>Paints the target on the live slime into the picture the tip and the result screens show.</summary>
    void PaintTargetIcon()
    {
        if (slimer is null) return;
        var icon = SlimeIcon.Paint(new SlimeData(slimer));
        if (targetIcon is not null) Destroy(targetIcon);
        targetIcon = icon;
    }

    /// <summary>Puts the level's target slime on the live slime: its base in its colour and its decorations in their colours.</summary>
    public void PreviewAnswer()
    {
        previewPlayed = false;
        var s = slimer;
        var data = CreateData.Instance;
        if (s is null || data is null) return;
        s.SetViewMode(Slimer.SlimeViewMode.FullScreen);
        var level = currentLevelData;
        var body = level.protoColorAnswer != ChallengeData.NONE && data.allProtoColors.TryGetValue(level.protoColorAnswer, out var pc)
            ? pc.color
            : data.allProtos.TryGetValue(level.protoAnswer, out var proto) ? proto.color : Color.White;
        s.ChangeSlime(level.protoAnswer, new SlimeInitOverrides
        {
            textureOverrideColor = new SlimeOverride<Color>(SlimeOverrideMode.Store, body),
            playSoundOnStart = new SlimeOverride<bool>(SlimeOverrideMode.View, false),
        }, false);
        if (level.HasDecoOptions && level.decoAnswer != ChallengeData.NONE)
            PreviewDeco(level.decoAnswer, level.decoColorAnswer, true);
        if (level.HasDecoOptions2 && level.decoAnswer2 != ChallengeData.NONE)
        {
            s.currentDecoIndex++;
            PreviewDeco(level.decoAnswer2, level.decoColorAnswer2, false);
        }
        s.CreateAllChildObjects();
    }

    void PreviewDeco(string decoName, string colorName, bool reset)
    {
        var s = slimer!;
        var data = CreateData.Instance!;
        var record = SlimeStorage.GetSlimeData(decoName);
        record.ApplyChildren(s, reset);
        SlimeCreator.ChangePhysicsSpeedByChild(s, record);
        data.allDecos.TryGetValue(decoName, out var deco);
        if (deco is { childOverrideSound: true }) record.ApplyFingerAudio(s);
        if (s.CurDeco?.childMaterials is not { Length: > 0 } materials) return;
        if (!data.allDecoColors.TryGetValue(colorName, out var set)) return;
        if (!set.defaultColor) ColorMaterials(materials, set);
        else if (deco is { childAutoColor: true }) ApplyAutoColor();
    }

    /// <summary>Material i takes colour i's red, green and blue (its alpha kept), for the colours and materials there are.</summary>
    static void ColorMaterials(Material?[] materials, CreateElementDecoColor set)
    {
        for (int i = 0; i < set.colors.Count && i < materials.Length; i++)
            if (materials[i] is { } m)
            {
                var c = set.colors[i];
                m.Color = new Color(c.R, c.G, c.B, m.Color.A);
            }
    }

    // ---------------------------------------------------------------- playing from the preview

    /// <summary>The play button: pays the energy, or shows the no-energy panel.</summary>
    public void OnPreviewPlay()
    {
        if (state != State.Preview) return;
        if (Economics.Instance is { } e && !e.EnergyBuyQuest())
        {
            NoEnergyPanelShow();
            return;
        }
        Find("PreviewTitle")?.GetComponent<Animator>()?.SetTrigger("Disappear");
        PlayButtonPanel?.SetTrigger("Disappear");
        if (tipSnapshot is not null) tipSnapshot.Show(0.2f);
        else OnPreviewPlayFinish();
    }

    /// <summary>The flash is at its brightest: the slime goes into its bowl and the first step starts.</summary>
    public void OnPreviewPlayFinish()
    {
        foreach (var holder in new[] { "TipSlime", "TipButtonSlime", "TipSnapshotSlime" })
            Find(holder)?.GetComponent<CanisterHolder>()?.Set(LevelIcon, currentLevelData.levelName, currentLevelData.canisterID);
        var s = slimer;
        if (s is not null)
        {
            s.Bowl?.SetActive(true);
            s.transform.Position = QuestObjectPosition;
            s.SetViewMode(Slimer.SlimeViewMode.QuestBowl);
            moveCamera = null;
            if (s.MainCamera is { } cam) cam.transform.Position = TranslatedCameraPos();
            s.DisableSlimeGraphics();
        }
        ShowProtoSelection();
    }

    // ---------------------------------------------------------------- no energy

    // The no-energy panel's countdown, and the second it shows (its text is made once a second).
    Text? noEnergyTimer;
    int noEnergyShownSeconds = -1;

    public void NoEnergyPanelShow()
    {
        SetState(State.NoEnergy);
        noEnergyShownSeconds = -1;
        var ads = AdManager.Instance;
        bool award = ads is not null && (ads.IsAvailable(AdFlow.GetEnergy, true) || ads.IsAvailable(AdFlow.GetEnergyBackup, true));
        if (QuestNoEnergyPanel is not null) GameUtils.FindDeepChild(QuestNoEnergyPanel, "AwardButton")?.SetActive(award);
        QuestNoEnergyPanel?.SetActive(true);
    }

    public void NoEnergyPanelClose()
    {
        QuestNoEnergyPanel?.SetActive(false);
        SetState(State.Preview);
    }

    /// <summary>The energy award button: an ad would give the attempt back.</summary>
    public void OnEnergyAwardClick()
    {
        var ads = AdManager.Instance;
        if (ads is null) return;
        if (ads.ShowIfAvailable(AdFlow.GetEnergy, EnergyAwardComplete, NoEnergyPanelClose)) return;
        ads.ShowIfAvailable(AdFlow.GetEnergyBackup, EnergyAwardComplete, NoEnergyPanelClose, NoEnergyPanelClose);
    }

    void EnergyAwardComplete()
    {
        ShowChallenge();
        Economics.Instance?.EnergyAward();
        Owner.Expect(AudioManager.Instance, "Play")?.Play("GetEnergy");
        QuestNoEnergyPanel?.SetActive(false);
    }

    // ---------------------------------------------------------------- per frame

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        timer += dt;
        levelTimer += dt;
        moveCamera?.Update();
        if (state is State.Preview or State.Complete)
        {
            SplashStep();
            if (slimer is { IsFingerActive: true }) previewPlayed = true;
        }
        else if (state == State.NoEnergy)
        {
            var e = Economics.Instance;
            if (e is null || e.IsEnergyForQuestAvailable()) NoEnergyPanelClose();
            else if (noEnergyTimer is not null && e.EnergyTimerChanged(ref noEnergyShownSeconds, out var text))
                noEnergyTimer.text = text;
        }
        UpdateMusicPanel();
    }

    void SplashStep()
    {
        if (!inSplash) return;
        if (GameUtils.isEditorLeftShift) timer = 6f;
        if (timer < SPLASH_SHOW_TIME) return;
        if (QuestSplash is not null) QuestSplash.alpha = float.Lerp(1f, 0f, Math.Clamp((timer - SPLASH_SHOW_TIME) / SPLASH_FADE_OUT_TIME, 0f, 1f));
        if (timer - SPLASH_SHOW_TIME > SPLASH_FADE_OUT_TIME)
        {
            PlayButtonPanel?.SetTrigger("Appear");
            QuestSplash?.gameObject.SetActive(false);
            inSplash = false;
            timer = 0f;
        }
    }

    /// <summary>A tap on the splash cuts its still part short.</summary>
    public void SkipSplash()
    {
        if (inSplash && timer < SPLASH_SHOW_TIME) timer = SPLASH_SHOW_TIME;
    }

    // ---------------------------------------------------------------- music

    public static bool MusicOn => Prefs.GetInt(QUEST_MUSIC_KEY, 1) == 1;

    public void SetMusicSwitch()
    {
        bool on = MusicOn;
        MusicOnButton?.SetActive(on);
        MusicOffButton?.SetActive(!on);
    }

    public void ToggleMusic(bool musicOn)
    {
        Prefs.SetInt(QUEST_MUSIC_KEY, musicOn ? 1 : 0);
        SetMusicSwitch();
        SetMusic(true);
    }

    /// <summary>The quest's music for the state: its track while playing (after a pause on the complete panel), none in the summary and outside.</summary>
    public void SetMusic(bool skipDelay)
    {
        var music = MusicManager.Instance;
        if (music is null) return;
        string track = MusicOn ? MUSIC_TRACK : "";
        float delay = 0f;
        bool usable;
        switch (state)
        {
            case State.Inactive or State.Summary or State.Reward:
                track = "";
                usable = false;
                break;
            case State.Complete:
                if (MusicOn && !skipDelay) delay = 4.2f;
                usable = true;
                break;
            case State.NoEnergy:
                usable = false;
                break;
            default:
                usable = true;
                break;
        }
        music.FadeTo(track, delay, 0.5f);
        if (QuestMusicPanel is not null)
        {
            QuestMusicPanel.interactable = usable;
            QuestMusicPanel.blocksRaycasts = usable;
        }
    }

    public void UpdateMusicPanel()
    {
        if (QuestMusicPanel is null) return;
        if (state is State.Inactive or State.Summary or State.Reward or State.NoEnergy) QuestMusicPanel.alpha = 0f;
        else if (QuestMusicPanel.alpha < 0.99f) QuestMusicPanel.alpha = MathF.Min(1f, QuestMusicPanel.alpha + 0.1f);
    }

    // ---------------------------------------------------------------- cancel and finalize

    /// <summary>The cancel button (and the back key): asks first.</summary>
    public void OnQuestCancel()
    {
        if (state == State.Inactive) return;
        FingerPanel.Instance?.Hide();
        SetPanel("QuestCancelPanel", true);
    }

    /// <summary>The cancel panel's no: back to the level.</summary>
    public void OnQuestCancelDismiss() => SetPanel("QuestCancelPanel", false);

    public void OnQuestCancelConfirm()
    {
        FinalizeStep();
        SetState(State.Inactive);
    }

    /// <summary>Ends the mode from outside; false when it was not running.</summary>
    public bool OnQuestFinalize()
    {
        if (state == State.Inactive) return false;
        FinalizeStep();
        Owner.Expect(Economics.Instance, "AddCredits")?.AddCredits(0, "other", true);
        SetState(State.Inactive);
        return true;
    }

    void FinalizeStep()
    {
        AppManager.AnalyticsEvent("QuestCancel", new Dictionary<string, object>
        {
            ["levelIndex"] = currentLevelIndex.ToString(CultureInfo.InvariantCulture),
            ["levelName"] = currentLevelData.levelName,
            ["state"] = state.ToString(),
            ["proto"] = userAnswers.protoAnswer,
            ["protoColor"] = userAnswers.protoColorAnswer,
            ["deco"] = userAnswers.decoAnswer,
            ["decoColor"] = userAnswers.decoColorAnswer,
            ["deco2"] = userAnswers.decoAnswer2,
            ["decoColor2"] = userAnswers.decoColorAnswer2,
            ["time"] = levelTimer,
            ["previewPlayed"] = previewPlayed,
        });
        transform.Position = Vector3.Zero;
        if (MainPanel?.GetComponent<CanvasGroup>() is { } group) group.interactable = false;
        SetState(State.Inactive);
        slimer?.Bowl?.SetActive(false);
        slimer?.SetViewMode(Slimer.SlimeViewMode.FullScreen);
    }

    // ---------------------------------------------------------------- continue, retry and the entries

    /// <summary>The summary's continue: the next level (the card pack first after a special level), or out of a replay.</summary>
    public void OnPlayContinue(int level)
    {
        if (lastQuestStartSource == QuestStartSource.Replay)
        {
            OnQuestCancelConfirm();
            return;
        }
        CoinCollector.Instance?.Hide();
        if (state == State.Summary && rewardAfterSummary)
        {
            SetState(State.Reward);
            Owner.Expect(AudioManager.Instance, "Play")?.Play("Reward");
            return;
        }
        Owner.Expect(Economics.Instance, "AddCredits")?.AddCredits(0, "other", true);
        void Continuation() => StartLevel(QuestStartSource.Success, false, false, level);
        if (level == lastLevelIndex && IsSpecialAward(level - 1)) QuestServices.Gacha.OpenQuestPack(Continuation);
        else Continuation();
    }

    /// <summary>The summary's retry: the same level again, without the splash.</summary>
    public void OnPlayRetry(int level) => StartLevel(QuestStartSource.Retry, false, false, level);

    public void OnPlayFromDIY() => StartLevel(QuestStartSource.DIY, true, false, -1);
    public void OnPlayFromGetCoins() => StartLevel(QuestStartSource.GetCoins, true, false, -1);
    public void OnPlayFromFunArea() => StartLevel(QuestStartSource.FunArea, true, false, -1);
    public void OnPlayFromGallery() => StartLevel(QuestStartSource.Gallery, true, false, -1);

    /// <summary>A tapped energy notification: the newest level with its splash, when no level runs.</summary>
    public void OnPlayFromNotification()
    {
        if (state != State.Inactive) return;
        var app = AppManager.Instance;
        app?.BusyPanelShow(false);
        if (QuestSplash is not null)
        {
            QuestSplash.gameObject.SetActive(true);
            QuestSplash.alpha = 1f;
        }
        StartLevel(QuestStartSource.Notification, true, true, -1);
        app?.BusyPanelHide();
    }

    /// <summary>The complete panel's button: the quest is over for now.</summary>
    public void OnCompleteClose() => OnQuestCancelConfirm();
}
