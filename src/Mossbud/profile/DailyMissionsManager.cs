/*
 * Runs the daily tasks as one component. Start indexes the task records, finds the popup and icon
 * by name and follows remote configuration. CreateMissions builds the rows, and ApplyRenewal
 * either resets them or restores them from preferences. Screens report through MissionProgress and
 * claims arrive at ClaimMission; both end in RefreshNotification, which drives the icon. The rows
 * hold the live status and preferences the stored one, so a change has to reach both.
 */
using Mossbud.Common;
using System.Globalization;
using System.Numerics;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Gallery;
using Mossbud.Platform;
using Mossbud.Quest;
using Mossbud.Slime;

namespace Mossbud.Profile;

/// <summary>
/// The daily missions: a few tasks renewed once a day at a local hour, progressed by the screens
/// where they happen, claimed for credits in a popup opened from the missions icon of the top bar.
/// Off unless remote configuration switches them on. Statuses and the three-step progress live in
/// their preference keys; the renewal is evaluated once a run, when the rows are first built.
/// </summary>
public sealed class DailyMissionsManager : Component
{
    public const string LATEST_MISSION_REFRESH_KEY = "LatestMissionRefresh";
    public const string DIALOG_SHOWN_KEY = "DailyMissionsDialogShown";
    public const string CompleteTextKey = "Daily Mission Complete";

    static readonly MissionType[] AllTypes = Enum.GetValues<MissionType>();

    public static DailyMissionsManager? Instance => Sole<DailyMissionsManager>.Instance;

    public readonly List<MissionData> missions = new();
    public readonly Dictionary<MissionType, MissionData> MissionsDict = new();
    public GameObject? missionPrefab, missionWithSliderPrefab;
    public Sprite? trophySprite;
    /// <summary>
    /// Holds the rows built this run. CreateMissions builds only while it is empty, and a missing
    /// key then means the task was skipped.
    /// </summary>
    public readonly Dictionary<MissionType, DailyMission> activeMissions = new();

    public GameObject? mainPanel, timerHolder, missionsHolder;
    public RectTransform? missionsPanel;
    public Vector2 missionsPanelDefaultSize;
    public float timerHolderHeight;
    public Text? timerText;
    public Animator? trophyIcon, notification;
    /// <summary>
    /// shouldShowNotification is raised by a renewal or a completed row and lowered by a claim or
    /// by opening the popup. The icon follows only when RefreshNotification passes the flag on.
    /// </summary>
    public bool dailyMissionsActive, shouldShowNotification;
    public TimeSpan timeLeft;
    /// <summary>
    /// -1 matches no countdown value, because Update clamps the time at zero before it compares, so
    /// setting it forces the text to be written again.
    /// </summary>
    long prevTimeLeftSeconds = -1;
    public DateTime prevMissionTime, nextMissionTime, latestMissionTime;
    bool started;

    public bool DailyMissionsActive => dailyMissionsActive;

    public static string StatusKey(MissionType t) => t + "MissionStatus";
    public static string ProgressKey(MissionType t) => t + "MissionProgress";

    // ------------------------------------------------------------------ start-up

    protected override void Awake()
    {
        if (Sole<DailyMissionsManager>.HeldByOther(this)) Log.Error("Muliple DailyMissionsManager instances detected");
        Sole<DailyMissionsManager>.Claim(this);
    }

    protected override void Start()
    {
        // The task texts are keys of the text tables.
        GameText.EnsureLoaded();
        MissionsDict.Clear();
        // With two records of one type the later one wins. The check below throws for a type
        // without a record, so a new MissionType also needs an entry in
        // DailyMissionsUiBuilder.Texts.
        foreach (var m in missions) MissionsDict[m.type] = m;
        foreach (var t in AllTypes)
            if (!MissionsDict.ContainsKey(t)) throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Missing mission data for type: {0}", t));

        mainPanel = GameUtils.FindInCanvas("DailyMissionsPanel")?.gameObject;
        if (mainPanel is not null)
        {
            timerHolder = GameUtils.DeepChild(mainPanel, "TimerHolder");
            timerHolderHeight = timerHolder?.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0f;
            missionsPanel = GameUtils.DeepChild(mainPanel, "MissionsPanel")?.GetComponent<RectTransform>();
            missionsPanelDefaultSize = missionsPanel?.SizeDelta ?? default;
            missionsHolder = missionsPanel is null ? null : GameUtils.DeepChild(missionsPanel.gameObject, "MissionsHolder");
            timerText = GameUtils.DeepChild<Text>(mainPanel, "TimerText");
        }
        if (GameUtils.FindInCanvas("InfoPanel") is { } info)
        {
            notification = GameUtils.DeepChild<Animator>(info.gameObject, "MissionsNotification");
            trophyIcon = GameUtils.DeepChild<Animator>(info.gameObject, "MissionsIcon");
        }
        UpdateDailyMissionStatus();
        FirebaseHelper.RemoteConfigUpdateAction += RemoteConfigUpdated;
        // A configuration that was ready before the subscription is handled by this direct call.
        if (FirebaseHelper.IsRemoteConfigReady) RemoteConfigUpdated();
        started = true;
    }

    /// <summary>
    /// The action is static, so it would otherwise keep this component referenced and call it after
    /// its destruction.
    /// </summary>
    protected override void OnDestroy() => FirebaseHelper.RemoteConfigUpdateAction -= RemoteConfigUpdated;

    // Configuration that switches the missions on shows their icon at once, not at the next showing of the top bar.
    void RemoteConfigUpdated()
    {
        bool was = dailyMissionsActive;
        UpdateDailyMissionStatus();
        if (!was && dailyMissionsActive && Economics.Instance is { CurrentInfoPanel: { } bar } economics) economics.InfoPanelShow(bar);
        CreateMissions();
    }

    /// <summary>Missions switch on with "DailyMissionsMode" 1 and then stay on for this run.</summary>
    public void UpdateDailyMissionStatus() => dailyMissionsActive = dailyMissionsActive || FirebaseHelper.GetInt("DailyMissionsMode", 0) == 1;

    /// <summary>
    /// Returns the text key, not the translated sentence; MissionProgress looks it up with
    /// GameText.T. An unknown type gives its name.
    /// </summary>
    public string GetMissionText(MissionType type) => MissionsDict.TryGetValue(type, out var d) ? d.text : type.ToString();

    // ------------------------------------------------------------------ rows and the renewal

    bool Skipped(MissionType t) => t switch
    {
        MissionType.Play => FirebaseHelper.GetInt("PlaySliderMode", 2) == 0 || FirebaseHelper.GetFloat("PlaySliderDuration", 5f, RemoteRange.Seconds) == 0f,
        MissionType.Quest => QuestManager.IsComplete,
        MissionType.SpecialOffer => FirebaseHelper.GetInt("AlbumSpecialOfferTimerMode", 1) != 1 || !(CreateData.Instance?.AnythingLeftInAlbum() ?? false),
        MissionType.Quest3 => QuestManager.LevelsRemaining < 3,
        _ => false,
    };

    /// <summary>Builds the rows once a birth year is stored, then applies the renewal.</summary>
    public void CreateMissions()
    {
        // Configuration updates, reports and the popup all call this. Existing rows make later
        // calls return here, which also keeps ApplyRenewal from running again on them.
        // missionsHolder is null when the popup was not found.
        if (!GatePanel.IsAgeDetermined || activeMissions.Count > 0 || missionsHolder is null) return;
        foreach (var t in AllTypes)
        {
            // Asked only while rows are being built, so a task that becomes possible later in the
            // run gets no row. Quest3, for example, needs at least 3 quest levels left at this
            // moment.
            if (Skipped(t)) continue;
            var prefab = DailyMission.StepsOf(t) > 1 ? missionWithSliderPrefab : missionPrefab;
            if (prefab is null) continue;
            var row = Instantiate(prefab, missionsHolder.transform);
            row.Name = t.ToString();
            row.SetActive(true);
            activeMissions[t] = row.GetComponent<DailyMission>()!;
        }
        ApplyRenewal();
    }

    /// <summary>The renewal times around now for the hour <paramref name="hour"/>: the latest passed and the next.</summary>
    public static (DateTime latest, DateTime next) RenewalTimes(DateTime localNow, int hour)
    {
        // For hour 6 at 05:30 on the 10th, today is 06:00 on the 10th and not yet reached, so
        // latest is 06:00 on the 9th and next is 06:00 on the 10th.
        var today = DateTime.SpecifyKind(localNow.Date.AddHours(hour), DateTimeKind.Local);
        var latest = localNow.Hour >= hour ? today : today.AddDays(-1);
        return (latest, latest.AddHours(24));
    }

    void ApplyRenewal()
    {
        var now = Time.Now;
        (latestMissionTime, nextMissionTime) = RenewalTimes(now, FirebaseHelper.GetInt("DailyMissionsHour", 6, 0, 23));
        // A missing date reads as 24 hours ago. The latest renewal lies less than 24 hours back,
        // so a first run counts as due: at 05:00 with hour 6 it is 06:00 yesterday, later than the
        // default of 05:00 yesterday.
        prevMissionTime = ProfileDates.ToLocal(GameUtils.TryGetPrefsDate(LATEST_MISSION_REFRESH_KEY, now.AddDays(-1)));
        if (now > latestMissionTime && latestMissionTime > prevMissionTime)
        {
            // Stores the renewal time, not the current time. A second run before the next renewal
            // computes the same latest time, fails the test above and restores the rows.
            GameUtils.SetPrefsDate(LATEST_MISSION_REFRESH_KEY, latestMissionTime);
            shouldShowNotification = true;
            foreach (var (t, row) in activeMissions)
            {
                // Login needs no further action from the player, so it starts completed and can be
                // claimed at once.
                var s = t == MissionType.Login ? MissionStatus.Completed : MissionStatus.Active;
                row.Init(t, s, 0);
                Prefs.SetInt(StatusKey(t), (int)s);
            }
            // Reset outside the loop, so Quest3 is cleared even when its row was skipped. A new
            // task with several steps needs its key reset here as well.
            Prefs.SetInt(ProgressKey(MissionType.Create3), 0);
            Prefs.SetInt(ProgressKey(MissionType.Quest3), 0);
        }
        else
        {
            foreach (var (t, row) in activeMissions)
                row.Init(t, (MissionStatus)Prefs.GetInt(StatusKey(t), t == MissionType.Login ? 1 : 0),
                    DailyMission.StepsOf(t) > 1 ? Prefs.GetInt(ProgressKey(t), 0) : 0);
        }
        UpdateTimerVisibility();
        RefreshNotification();
    }

    // ------------------------------------------------------------------ reports and claims

    /// <summary>A screen reports one step of a task.</summary>
    public void MissionProgress(MissionType type)
    {
        if (ProfileNeighbours.Creator.GetCompletedCreationCount() == 0 || !dailyMissionsActive) return;
        if (!activeMissions.ContainsKey(type)) CreateMissions();
        // A completed or claimed row drops further reports, so the notification and the analytics
        // event come once per renewal.
        if (!activeMissions.TryGetValue(type, out var row) || row.Status != MissionStatus.Active) return;
        row.Progress();
        if (row.TimesCompleted < row.timesToComplete) return;

        AppManager.AnalyticsEvent("DailyMissionCompleted", new Dictionary<string, object> { ["type"] = type.ToString() });
        var text = "<b><size=25>" + GameText.T(CompleteTextKey, CompleteTextKey) + "</size></b>\n<size=23>" + GameText.T(GetMissionText(type), GetMissionText(type)) + "</size>";
        AppManager.ShowNotification(text, true, trophySprite, 0.5f);
        Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("HappyButton");
        Prefs.SetInt(StatusKey(type), (int)MissionStatus.Completed);
        // RefreshNotification reads the row and not the preference, so the row's status has to
        // change before that call.
        row.SetStatus(MissionStatus.Completed);
        shouldShowNotification = true;
        RefreshNotification();
    }

    /// <summary>The bookkeeping of a row's claim.</summary>
    public void ClaimMission(MissionType type)
    {
        AppManager.AnalyticsEvent("DailyMissionClaimed", new Dictionary<string, object> { ["type"] = type.ToString() });
        Prefs.SetInt(StatusKey(type), (int)MissionStatus.Claimed);
        // The row must already be Claimed when ClaimMission is called: this reads the rows, not
        // the key just written, and would otherwise keep the countdown hidden after the last
        // claim.
        UpdateTimerVisibility();
        // Lowered first because RefreshNotification can only raise the flag; it does so again if
        // another row still waits for its claim.
        shouldShowNotification = false;
        RefreshNotification();
    }

    public void GoToMission(MissionType type)
    {
        // The popup closes for any type. Create and Create3 have no case below, so for them
        // nothing more happens.
        ClosePopup();
        var gallery = SlimeGallery.Instance;
        switch (type)
        {
            case MissionType.Play or MissionType.Share or MissionType.Gift: gallery?.ChangeGroup(SlimeGallery.Group.User); break;
            case MissionType.Quest or MissionType.Quest3: gallery?.ChangeGroup(SlimeGallery.Group.Quest); break;
            case MissionType.Guess: gallery?.ChangeGroup(SlimeGallery.Group.Fun); break;
            case MissionType.SpecialOffer: gallery?.ScrollToAlbumHeader(-1, false); break;
            case MissionType.Login: Log.Error("Login should be Completed, Go should not be available"); break;
        }
    }

    // ------------------------------------------------------------------ popup

    /// <summary>The missions icon.</summary>
    public void ShowPopup()
    {
        if (!dailyMissionsActive || mainPanel is null) return;
        CreateMissions();
        Economics.Instance?.InfoPanelShow(true, false, false, true, false);
        UpdateTimerVisibility();
        AppManager.AnalyticsEvent("DailyMissionsDialogShown", new Dictionary<string, object>());
        Prefs.SetInt(DIALOG_SHOWN_KEY, Prefs.GetInt(DIALOG_SHOWN_KEY, 0) + 1);
        prevTimeLeftSeconds = -1;
        mainPanel.SetActive(true);
        // Only the flag is lowered here. The icon keeps its state until the next
        // RefreshNotification, at the latest in ClosePopup, which raises the flag again for a
        // completed, unclaimed row.
        shouldShowNotification = false;
    }

    /// <summary>The popup's close button (and a go button).</summary>
    public void ClosePopup()
    {
        Economics.Instance?.InfoPanelShow(true, true, true, false, true);
        mainPanel?.SetActive(false);
        RefreshNotification();
    }

    public bool IsPopupOpen => mainPanel is not null && mainPanel.ActiveInHierarchy;

    void UpdateTimerVisibility()
    {
        if (timerHolder is null || missionsPanel is null) return;
        // An empty list does not count as all claimed, so the countdown stays hidden before rows
        // exist.
        bool allClaimed = activeMissions.Count > 0;
        foreach (var row in activeMissions.Values) if (row.Status != MissionStatus.Claimed) allClaimed = false;
        bool was = timerHolder.ActiveSelf;
        var before = missionsPanel.SizeDelta;
        timerHolder.SetActive(allClaimed);
        // While tasks are open the list takes over the timer's room: with the builder's sizes 1190
        // + 170 = 1360 high, and 1190 once all are claimed.
        missionsPanel.SizeDelta = allClaimed ? missionsPanelDefaultSize : missionsPanelDefaultSize + new Vector2(0, timerHolderHeight);
        if (was != allClaimed || before != missionsPanel.SizeDelta)
            Log.Info(string.Format(CultureInfo.InvariantCulture, ">>>>>>>>> showTimer: {0}, {1} -> {2}", allClaimed, before.Y, missionsPanel.SizeDelta.Y));
    }

    void RefreshNotification()
    {
        if (!dailyMissionsActive) return;
        foreach (var row in activeMissions.Values) if (row.Status == MissionStatus.Completed) shouldShowNotification = true;
        trophyIcon?.SetBool("Pulse", shouldShowNotification);
        notification?.SetBool("Shown", shouldShowNotification);
    }

    protected override void Update()
    {
        if (!started || !dailyMissionsActive || !IsPopupOpen || activeMissions.Count == 0) return;
        timeLeft = nextMissionTime - Time.Now;
        if (timeLeft < TimeSpan.Zero) timeLeft = TimeSpan.Zero;
        long seconds = (long)timeLeft.TotalSeconds;
        if (seconds == prevTimeLeftSeconds) return;
        prevTimeLeftSeconds = seconds;
        // TotalHours is used because the Hours part wraps at 24: a full 24 hours prints 24:00:00.
        // With 5400.9 seconds left the text is 01:30:00.
        if (timerText is not null)
            timerText.text = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)timeLeft.TotalHours, timeLeft.Minutes, timeLeft.Seconds);
    }
}
