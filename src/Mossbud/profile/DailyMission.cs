using Mossbud.Common;
using System.Globalization;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>The daily tasks; the member names are used in preference keys and analytics.</summary>
public enum MissionType { Login = 0, Create = 1, Play = 2, Quest = 3, Guess = 4, SpecialOffer = 5, Share = 6, Gift = 7, Create3 = 8, Quest3 = 9 }

public enum MissionStatus { Active = 0, Completed = 1, Claimed = 2 }

/// <summary>The fixed description of one task type: its text (a localisation key) and its icon.</summary>
public sealed class MissionData
{
    public MissionType type;
    public string text = "";
    public Sprite? icon;
}

/// <summary>
/// One row of the daily missions popup: the task's icon and text, its progress bar for the
/// three-step tasks, and the go, claim and claimed buttons of its status.
/// </summary>
public sealed class DailyMission : Component
{
    public const float ClaimedAlpha = 0.75f;

    public MissionType type;
    public MissionStatus status;
    public GameObject? GoButton, ClaimButton, Claimed, Icon;
    public Text? missionText, progressText;
    public UiImage? progressSlider;
    public int timesToComplete = 1;
    public int timesCompleted;

    public MissionStatus Status => status;
    public int TimesCompleted => timesCompleted;
    public bool IsComplete => timesToComplete == timesCompleted;
    bool HasProgressBar => progressSlider is not null;

    public static int StepsOf(MissionType type) => type is MissionType.Create3 or MissionType.Quest3 ? 3 : 1;

    public void Init(MissionType type, MissionStatus status, int progress)
    {
        GoButton = GameUtils.DeepChild(gameObject, "GoBtn");
        ClaimButton = GameUtils.DeepChild(gameObject, "ClaimBtn");
        Claimed = GameUtils.DeepChild(gameObject, "ClaimedBtn");
        Icon = GameUtils.DeepChild(gameObject, "Icon");
        missionText = GameUtils.DeepChild<Text>(gameObject, "Message");
        progressText = GameUtils.DeepChild<Text>(gameObject, "ProgressText");
        progressSlider = GameUtils.DeepChild<UiImage>(gameObject, "ProgressSlider");
        // Rows are clones of a template: their buttons are bound here, to this row.
        Bind(GoButton, GoToMission);
        Bind(ClaimButton, ClaimMission);
        this.type = type;
        timesToComplete = StepsOf(type);
        timesCompleted = Math.Clamp(progress, 0, timesToComplete);
        SetStatus(status);
        RefreshProgress();
        var manager = DailyMissionsManager.Instance;
        if (manager is not null && manager.MissionsDict.TryGetValue(type, out var data))
        {
            if (Icon?.GetComponent<UiImage>() is { } img) img.sprite = data.icon;
            if (missionText is not null) missionText.text = GameText.T(data.text, data.text);
        }
    }

    static void Bind(GameObject? go, Action action)
    {
        if (go?.GetComponent<Button>() is not { } b) return;
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(action);
    }

    public void SetStatus(MissionStatus s)
    {
        status = s;
        GoButton?.SetActive(s == MissionStatus.Active);
        ClaimButton?.SetActive(s == MissionStatus.Completed);
        Claimed?.SetActive(s == MissionStatus.Claimed);
        var group = GetComponent<CanvasGroup>();
        if (group is not null) group.alpha = s == MissionStatus.Claimed ? ClaimedAlpha : 1f;
        if (s == MissionStatus.Completed) transform.SetAsFirstSibling();
        else if (s == MissionStatus.Claimed) transform.SetAsLastSibling();
    }

    /// <summary>Counts one report; the three-step rows store it.</summary>
    public void Progress()
    {
        if (timesCompleted < timesToComplete) timesCompleted++;
        if (!HasProgressBar) return;
        RefreshProgress();
        Prefs.SetInt(DailyMissionsManager.ProgressKey(type), timesCompleted);
    }

    void RefreshProgress()
    {
        if (progressText is not null) progressText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", timesCompleted, timesToComplete);
        if (progressSlider is not null) progressSlider.fillAmount = timesCompleted / (float)timesToComplete;
    }

    /// <summary>The go button: closes the popup and leads to where the task is done.</summary>
    public void GoToMission()
    {
        Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("BtnClick");
        DailyMissionsManager.Instance?.GoToMission(type);
    }

    /// <summary>The claim button: pays the task's credits from this row.</summary>
    public void ClaimMission()
    {
        if (status != MissionStatus.Completed)
        {
            Log.Error("Claim should not be available");
            return;
        }
        SetStatus(MissionStatus.Claimed);
        Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("HappyButton");
        int credits = Balance.Amount(Kestovar.SDK.FirebaseHelper.GetInt("CreditsDailyMission", 500), 500, "CreditsDailyMission");
        Owner.Expect(Economics.Instance, "AddCredits")?.AddCredits(credits, "Gift", false);
        CoinCollector.Instance?.Fly(gameObject, credits);
        DailyMissionsManager.Instance?.ClaimMission(type);
    }
}
