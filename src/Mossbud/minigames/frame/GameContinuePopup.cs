/*
 * Offers to carry on a lost round in return for an ad, and reports the outcome through the two
 * callbacks handed to Show. GameStarted keeps a lifetime count of games in the preferences, and
 * Show weighs it together with the offers already made and whether an ad is available. When it
 * opens, Countdown drains the bar and ends in StopGame, while WatchAd halts the countdown and
 * leads to OnAdOK or to a fresh countdown.
 */
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames;

/// <summary>
/// The offer to continue a lost round for an ad. The app's ad policy refuses the placement, so the
/// stop action runs at once; only the ad debug switch lets the popup open with its 5 s countdown.
/// </summary>
public sealed class GameContinuePopup : GamePopupBase
{
    public const string GAME_SESSION_COUNT_KEY = "GameSessionCount";
    public const float StartDelay = 0.5f;
    public const float TimeBarDuration = 5f;

    public UiImage? ProgressFillMask;
    public Action? onContinue;
    public Action? onStop;
    public string game = "";
    public static int countInSession;

    /// <summary>
    /// A static outlives the world it was set in, so the count is cleared whenever a new world is
    /// created.
    /// </summary>
    static GameContinuePopup() => World.Created += _ => countInSession = 0;

    /// <summary>A new game (or a retry) has started: one more session, no continue offered yet.</summary>
    public static void GameStarted()
    {
        Prefs.SetInt(GAME_SESSION_COUNT_KEY, GetGameSessionCount() + 1);
        Profile.UserData.SetDirty();
        countInSession = 0;
    }

    public static int GetGameSessionCount() => Prefs.GetInt(GAME_SESSION_COUNT_KEY, 0);

    protected override void Awake() => ProgressFillMask ??= GameUtils.DeepChild<UiImage>(transform, "ProgressFillMask");

    public void Show(string gameId, Action? continueAction, Action? stopAction)
    {
        onContinue = continueAction;
        onStop = stopAction;
        game = gameId;
        // With the default delay of 1, session 1 is refused (1 < 1 fails) and session 2 may open;
        // the default maximum of 1 then allows a single offer until GameStarted clears the count.
        // No ad manager counts as no ad.
        bool open = Kestovar.SDK.FirebaseHelper.GetInt("GameContinueDelay", 1) < GetGameSessionCount()
                    && countInSession < Kestovar.SDK.FirebaseHelper.GetInt("GameContinueMaxAllowed", 1)
                    && (Kestovar.SDK.Ads.AdManager.Instance?.IsAvailable(Kestovar.SDK.Ads.Enums.AdFlow.ContinueGame, true) ?? false);
        if (!open)
        {
            onStop?.Invoke();
            return;
        }
        countInSession++;
        ShowInFront();
        StartCoroutine(Countdown());
    }

    System.Collections.IEnumerator Countdown()
    {
        SetBar(1f);
        yield return new WaitForSeconds(StartDelay);
        float t = 0f;
        while (t <= TimeBarDuration)
        {
            SetBar(Mathf.Lerp(1f, 0f, t / TimeBarDuration));
            yield return null;
            t += Time.DeltaTime;
        }
        // The last pass may stop just short of 5 s, so the bar is emptied explicitly.
        SetBar(0f);
        StopGame();
    }

    void SetBar(float fill)
    {
        if (ProgressFillMask is not null) ProgressFillMask.fillAmount = fill;
    }

    public void WatchAd()
    {
        App.AppManager.AnalyticsEvent("GameContinueWatchRV", new Dictionary<string, object> { ["gameID"] = game, ["countInSession"] = countInSession }, false);
        // Stopped first, so the time cannot run out and call StopGame during the ad; a failure
        // starts the whole countdown again, delay included.
        StopAllCoroutines();
        void Fail() => StartCoroutine(Countdown());
        if (Kestovar.SDK.Ads.AdManager.Instance is { } ads) ads.TryShowAd(Kestovar.SDK.Ads.Enums.AdFlow.ContinueGame, OnAdOK, Fail, Fail, Fail);
        else Fail();
    }

    void OnAdOK()
    {
        onContinue?.Invoke();
        Hide();
    }

    public void StopGame()
    {
        App.AppManager.AnalyticsEvent("GameContinueSkip", new Dictionary<string, object> { ["gameID"] = game }, false);
        onStop?.Invoke();
        Hide();
    }

    public override void Hide() { StopAllCoroutines(); base.Hide(); }
}
