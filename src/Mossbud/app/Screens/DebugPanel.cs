using Mossbud.Common;
using System.Collections;
using System.Globalization;
using Kestovar.SDK;
using Mossbud.Pet;
using Mossbud.Creator;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.App;

/// <summary>
/// The developer overlay: hidden for players, shown on a developer's device (a marker file in the
/// data folder, or this install's id listed remotely) and whenever a developer alert is raised.
/// </summary>
public sealed class DebugPanel : Component
{
    public const float Mega = 1048576f;
    public const float INTERVAL = 0.5f;
    /// <summary>The marker file that makes this install a developer's (a build setting).</summary>
    public const string MarkerFileName = "kdevs.2718";

    /// <summary>The skip button is held; screens read it through <see cref="GameUtils.isEditorLeftShift"/>.</summary>
    public static bool SkipPressed { get => GameUtils.SkipHeld; set => GameUtils.SkipHeld = value; }
    public static string alertText = "";

    public GameObject? DebugInfoPanel, LogPanel;
    public Text? FPSLabel, MEMLabel, TierLabel, TimeLabel, LogText, RCText, AdText;
    public ScrollRect? LogScrollRect;
    public CanvasGroup? OpenButton;
    public float totalFPS;
    public int frames;
    public float timer;
    bool ready;
    public bool swiped;
    Routine? clearAdRoutine;

    static DebugPanel() => World.Created += _ => alertText = "";

    public static DebugPanel? Instance => Sole<DebugPanel>.Instance;
    public bool IsReady => ready;
    public bool IsActive => gameObject.ActiveInHierarchy;

    protected override void Awake() => Init();

    Text? Label(string name) => GameUtils.DeepChild(gameObject, name)?.GetComponent<Text>();

    public void Init()
    {
        if (ready) return;
        Sole<DebugPanel>.Claim(this);
        DebugInfoPanel = GameUtils.DeepChild(gameObject, "DebugInfoPanel");
        FPSLabel = Label("FPSLabel");
        MEMLabel = Label("MEMLabel");
        TierLabel = Label("TierLabel");
        TimeLabel = Label("TimeLabel");
        RCText = Label("RCText");
        AdText = Label("AdText");
        OpenButton = GameUtils.DeepChild(gameObject, "OpenButton")?.GetComponent<CanvasGroup>();
        if (TierLabel is not null) TierLabel.text = "Tier3";
        DebugInfoPanel?.SetActive(false);
        OnRemoteConfig();
        FirebaseHelper.RemoteConfigUpdateAction += OnRemoteConfig;
        timer = 0f;
        ready = true;
    }

    protected override void OnDestroy()
    {
        FirebaseHelper.RemoteConfigUpdateAction -= OnRemoteConfig;
        Sole<DebugPanel>.Release(this);
    }

    public void Show(bool show) => gameObject.SetActive(show || alertText.Length > 0);
    public void Toggle() => Show(!IsActive);
    public void Open() { DebugInfoPanel?.SetActive(true); SetRemoteConfigInfo(); SetAge(); }
    public void Close() => DebugInfoPanel?.SetActive(false);

    /// <summary>A photo of the pet in the photo booth, as the dress room's photo button takes one.</summary>
    public void TakePhoto()
    {
        Close();
        CommonUIManager.Get<PhotoBoothPanel>()?.StartNewPhoto();
    }

    /// <summary>Starts the newest quest level (as the quest buttons do).</summary>
    public void PlayQuest()
    {
        Close();
        Quest.QuestManager.Instance?.OnPlayFromDIY();
    }

    /// <summary>A developer's device: the marker file in this install's data folder, or its id in the remote list.</summary>
    public static bool IsDeveloperDevice()
    {
        if (File.Exists(Path.Combine(Application.PersistentDataPath, MarkerFileName))) return true;
        var id = DeviceServices.UniqueIdentifier;
        var list = FirebaseHelper.GetString("DebugDevices", "");
        return id.Length > 0 && list.Contains(id, StringComparison.Ordinal);
    }

    public void OnRemoteConfig()
    {
        if (swiped || !this.IsAlive()) return;
        Show(IsDeveloperDevice());
    }

    public static void ShowDevAlert(string alert)
    {
        alertText = alertText.Length == 0 ? alert : alertText + ", " + alert;
        var panel = Instance?.gameObject;
        if (panel is null) return;
        panel.SetActive(true);
        var box = GameUtils.DeepChild(panel, "DebugAlert");
        if (box is null) return;
        box.SetActive(true);
        if (box.GetComponentInChildren<Text>(true) is { } t) t.text = "ALERT: " + alertText;
    }

    public void OpenDebugMenuScreen() => DebugMenuScreen.Instance?.Show();

    public void PromoteUser1Day() { AppManager.PromoteUserTime(24f); SetAge(); }

    public static int DaysSinceFirstRun => Math.Max(0, (int)(Time.UtcNow - AppManager.FirstRunTimeUtc).TotalDays);

    public void SetAge()
    {
        if (Label("AppAgeText") is { } t) t.text = "Days: " + DaysSinceFirstRun;
    }

    public void SetRemoteConfigInfo()
    {
        var text = FirebaseHelper.IsRemoteConfigReady
            ? "RC updated: " + (FirebaseHelper.GetFetchTime() is { } when ? when.ToString("u", CultureInfo.InvariantCulture) : "")
            : "RC NOT updated.";
        for (int i = 1; i <= 6; i++)
        {
            var key = "TestGroup" + i;
            var value = FirebaseHelper.GetString(key, "nothing");
            if (value.Length > 0 && value != "nothing") text += "\n" + key + " = " + value;
        }
        if (RCText is not null) RCText.text = text;
        LastRemoteConfigInfo = text;
    }

    /// <summary>The remote-configuration page's text as last written.</summary>
    public string LastRemoteConfigInfo { get; private set; } = "";

    public void OnSkipPointerDown() => SkipPressed = true;
    public void OnSkipPointerUp() => SkipPressed = false;

    public void OnSwipeUp()
    {
        Log.Info("Hiding Debug Panel");
        Log.Info("The developer overlay shows again with " + ShowAgainKey);
        swiped = true;
        gameObject.SetActive(false);
    }

    /// <summary>The key that undoes the overlay's Hide on a developer device.</summary>
    public const KeyCode ShowAgainKey = KeyCode.F10;

    /// <summary>Undoes <see cref="OnSwipeUp"/>: the overlay shows again where it would show (a developer device).</summary>
    public void ShowAgain()
    {
        if (!swiped) return;
        swiped = false;
        Show(IsDeveloperDevice());
    }

    public void ToggleVisibility()
    {
        if (OpenButton is not null) OpenButton.alpha = OpenButton.alpha > 0.5f ? 0f : 1f;
        DebugInfoPanel?.SetActive(false);
    }

    public static void ShowAdText(string eventName, IReadOnlyDictionary<string, object> data)
    {
        var p = Instance;
        if (p is null || !p.IsActive) return;
        string Get(string k) => data.TryGetValue(k, out var v) ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? "" : "";
        string line;
        if (eventName == "AdNotAllowed") line = Get("flow") + " : " + Get("reason");
        else if (eventName == "AdNotReady") line = Get("flow") + " : " + "Not Ready";
        else return;
        p.AdLine = line;
        if (p.AdText is not null) p.AdText.text = line;
        if (p.clearAdRoutine is not null) p.StopCoroutine(p.clearAdRoutine);
        p.clearAdRoutine = p.StartCoroutine(p.ClearAdText());
    }

    /// <summary>The ad-placement line as last written.</summary>
    public string AdLine { get; private set; } = "Ad Flow Debug";

    public IEnumerator ClearAdText()
    {
        yield return new WaitForSeconds(5f);
        AdLine = "Ad Flow Debug";
        if (AdText is not null) AdText.text = AdLine;
        clearAdRoutine = null;
    }

    public void ScrollToBottom()
    {
        if (LogScrollRect is not null) LogScrollRect.verticalNormalizedPosition = 0f;
    }

    protected override void Update()
    {
        if (DebugInfoPanel is null || !DebugInfoPanel.ActiveInHierarchy) return;
        float dt = Time.DeltaTime;
        timer += dt;
        if (dt > 0f) totalFPS += Time.TimeScale / dt;
        frames++;
        if (timer >= INTERVAL)
        {
            if (FPSLabel is not null) FPSLabel.text = "FPS: " + (totalFPS / Math.Max(1, frames)).ToString("F2", CultureInfo.InvariantCulture);
            if (MEMLabel is not null) MEMLabel.text = "MB: " + (GC.GetTotalMemory(false) / Mega).ToString("F2", CultureInfo.InvariantCulture);
            timer = 0f; totalFPS = 0f; frames = 0;
            float t = Time.RealtimeSinceStartup;
            if (TimeLabel is not null) TimeLabel.text = string.Format(CultureInfo.InvariantCulture, "Time: {0}:{1:00}", (int)(t / 60), (int)(t % 60));
        }
    }
}

/// <summary>The developer menu: clock shifts, levels, coins, unlocks, needs and a forced notification.</summary>
public sealed class DebugMenuScreen : Component
{
    public Text? PlusDaysText, PlusLevelText;
    bool ready;

    public static DebugMenuScreen? Instance => Sole<DebugMenuScreen>.Instance;

    protected override void Awake() => Init();

    public void Init()
    {
        if (ready) return;
        Sole<DebugMenuScreen>.Claim(this);
        PlusDaysText = GameUtils.DeepChild(gameObject, "PlusDaysText")?.GetComponent<Text>();
        PlusLevelText = GameUtils.DeepChild(gameObject, "PlusLevelText")?.GetComponent<Text>();
        gameObject.SetActive(false);
        ready = true;
    }

    public void Show() { gameObject.SetActive(true); SetDays(); SetLevel(); }
    public void Hide() => gameObject.SetActive(false);

    public void UserHide()
    {
        Hide();
        if (MossbudManager.instance?.state == MossbudManager.State.Game) return;
        CommonUIManager.Get<DailyRewardPanel>()?.ShowIfNeeded();
        BottomMenu.instance?.SetCountNewBadge();
    }

    public void SetDays() { if (PlusDaysText is not null) PlusDaysText.text = "+day (" + DebugPanel.DaysSinceFirstRun + ")"; }
    public void SetLevel() { if (PlusLevelText is not null) PlusLevelText.text = "+level (" + (UserData.CurrentLevel + 1) + ")"; }

    public void AddDay() { AppManager.PromoteUserTime(24f); SetDays(); }
    public void Add10m() { AppManager.PromoteUserTime(1f / 6f); SetDays(); }
    public void Add1m() { AppManager.PromoteUserTime(1f / 60f); SetDays(); }

    public void AddLevel() { UserData.PromoteLevel(); SetLevel(); LevelBadge.instance?.Refresh(false); }

    public void LastLevel()
    {
        int count = CreateData.Instance?.petLevels.Count ?? 0;
        // Bounded: a profile that does not move stops this after one pass over the levels.
        for (int guard = 0; UserData.CurrentLevel < count && guard <= count; guard++) AddLevel();
    }

    public void MoreMoney() { UserData.Instance?.AddCoins(10000, "other", true); CoinsPanel.Instance?.Refresh(false); }
    public void LessMoney() { UserData.Instance?.AddCoins(-10000, "other", true); CoinsPanel.Instance?.Refresh(false); }

    public void UnlockAll() { CreateData.Instance?.UnlockAll(); }

    /// <summary>Opens the slime creator (as the gallery's create button does).</summary>
    public void CreateSlime()
    {
        Hide();
        SlimeCreator.Instance?.Open();
    }

    /// <summary>Shows the flying chest for a moment (no offer ever makes it fly by itself).</summary>
    public void ShowFlyingChest()
    {
        Hide();
        Gallery.FlyingChest.Instance?.DebugShow();
    }

    public void FillAllMeters() => PetStatus.FillAllMeters();
    public void ToggleDebugChangers() => BottomMenu.instance?.ToggleDebugChangers();
    public void ToggleDebugVisibility() => DebugPanel.Instance?.ToggleVisibility();

    public void ForceNotification()
    {
        NotifHelper.forceNotificationNow = true;
        InAppMessage.Show("Leave app in order to get a notification in a few seconds");
    }

    /// <summary>Offers the daily coins chest, which no player screen opens.</summary>
    public void ShowCoinsChest()
    {
        Hide();
        if (!(CoinsRewardPanel.Instance?.ShowIfNeeded(false, null) ?? false)) InAppMessage.Show("No coins chest is due");
    }

    /// <summary>The monster slime play mode (its panel's close button leaves it).</summary>
    public void MonsterMode()
    {
        Hide();
        Slimer.Instance?.GetComponent<MonsterSlime>()?.Init();
    }

    /// <summary>The pet's sickness may start now, with every unit dirty.</summary>
    public void ForceSickness()
    {
        Hide();
        Pet.DirtManager.Instance?.ForceSickness();
    }

    /// <summary>A poop now, when the level and the pause allow one.</summary>
    public void ForcePoop()
    {
        Hide();
        Pet.DirtManager.Instance?.ForcePoop();
    }

    public void ReachLast() { }
    public void SetOnboardingDone() { }
}

/// <summary>File picking on a device: there is none, so the answer is always empty.</summary>
public static class DebugFileDialog
{
    public enum OpenDialogType { Image = 0, ImageVideo = 1, Video = 2, Song = 3 }
    public static string OpenDialog(OpenDialogType type) => "";
}

/// <summary>Plays one entry of the sound table on its own source, to audition it.</summary>
public sealed class AudioManagerTester : Component
{
    public int index;

    public void Play(ManagedAudioClip clip)
    {
        var s = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        s.Clip = clip.clip;
        s.Volume = Mathf.Clamp01(clip.volume);
        s.Pitch = Math.Clamp(clip.pitch, 0.2f, 4f);
        s.Loop = false;
        s.Play();
    }
}
