/*
 * Decides when to ask the player for a rating and carries the request out. ShowIfNeeded checks
 * saved state and remote settings and opens the popup; OnRate then starts RateRoutine, which
 * raises the busy panel, hands over to RatingHelper and closes after a short wait. RatingHelper
 * tries the platform's review flow and turns to the store page when that is disabled or answers
 * with an error. Returning to the app closes the popup early, and both paths end in Close, which
 * runs the caller's callback.
 */
using Mossbud.Common;
using System.Collections;
using Kestovar.SDK;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.App;

/// <summary>The platform's in-app review flow: request the review information, then launch the flow with it.</summary>
public interface IReviewFlow
{
    /// <summary>Asks for the review information; the answer's error text is empty on success.</summary>
    IEnumerator RequestReview(Action<object?, string> answer);
    /// <summary>Launches the flow; the answer is an error text, empty on success.</summary>
    IEnumerator LaunchReview(object info, Action<string> answer);
}

/// <summary>The desktop has no in-app review: every request answers an error, so the store page opens.</summary>
public sealed class DesktopReviewFlow : IReviewFlow
{
    public IEnumerator RequestReview(Action<object?, string> answer) { answer(null, "In-app review is not available on this platform"); yield break; }
    public IEnumerator LaunchReview(object info, Action<string> answer) { answer("In-app review is not available on this platform"); yield break; }
}

/// <summary>Runs the rating request: the in-app review flow, falling back to the app's store page.</summary>
public sealed class RatingHelper : Component
{
    public const string AndroidPackage = AppManager.APP_ID_ANDROID;
    /// <summary>The app's numeric store id (a build setting).</summary>
    public const string AppStoreId = "1459876543";

    public bool ready;
    IReviewFlow? reviewManager;

    public static RatingHelper? Instance => Sole<RatingHelper>.Instance;
    public static RatingHelper? instance => Instance;

    protected override void Awake() => Init();

    public void Init()
    {
        // Makes repeated calls harmless: Awake and outside callers can both reach Init, but only
        // the first claims the instance.
        if (ready) return;
        Sole<RatingHelper>.Claim(this);
        reviewManager = AppServices.Review;
        ready = true;
    }

    public bool IsReady => ready;

    public static string StorePageLink => "https://play.google.com/store/apps/details?id=" + AndroidPackage;

    public static void OpenStorePage() => DeviceServices.OpenWebLink(StorePageLink);

    public static void AskForRating(bool inApp)
    {
        // The in-app flow needs three things: the caller's wish, the remote switch (true by
        // default) and a live helper to run the coroutine. If one is missing, the store page opens
        // at once.
        if (inApp && FirebaseHelper.GetBool("AndroidInAppRating", true) && instance is { } h) h.StartCoroutine(h.InAppReview());
        else OpenStorePage();
    }

    IEnumerator InAppReview()
    {
        reviewManager = AppServices.Review;
        object? info = null;
        string error = "";
        // The callback fills both locals while the request runs. They are read only after this
        // yield resumes, when the request routine has finished.
        yield return reviewManager.RequestReview((i, e) => { info = i; error = e; });
        // A missing info object counts as a failure even without error text, so LaunchReview below
        // never receives null.
        if (error.Length > 0 || info is null) { OpenStorePage(); yield break; }
        string launchError = "";
        yield return reviewManager.LaunchReview(info, e => launchError = e);
        if (launchError.Length > 0) OpenStorePage();
    }
}

/// <summary>The rate-us popup: when it may show, what the player chose, and the rating request.</summary>
public sealed class RatePopup : Component
{
    public const string RATING_DONE_KEY = "RATING_DONE_KEY";
    public const string RATING_LAST_KEY = "RATING_LAST_KEY";

    /// <summary>
    /// Replaced by each ShowIfNeeded call, even one that returns false, and cleared by Close so
    /// that it runs at most once.
    /// </summary>
    public Action? callback;
    bool raisedBusyPanel;
    Routine? rateRoutine;

    public static RatePopup? Instance => Sole<RatePopup>.Instance;

    protected override void Awake() => Sole<RatePopup>.Claim(this);

    public bool IsActive
    {
        get => gameObject.ActiveInHierarchy;
        set
        {
            if (value)
            {
                gameObject.SetActive(true);
                AppManager.AnalyticsEvent("RatingInit");
                // The date is stamped on showing, not on answering, so a popup dismissed without
                // rating still starts the wait for the next one.
                GameUtils.SetPrefsDate(RATING_LAST_KEY, Time.UtcNow);
            }
            else gameObject.SetActive(false);
        }
    }

    public static bool RatingDone
    {
        get => Prefs.GetInt(RATING_DONE_KEY, 0) > 0;
        set => Prefs.SetInt(RATING_DONE_KEY, value ? 1 : 0);
    }

    public bool ShowIfNeeded(Action? callback)
    {
        this.callback = callback;
        // A refusal here returns false without running the callback, so the caller must carry on
        // by itself.
        if (RatingDone || !Application.InternetReachable || !UserData.OnBoardingDone) return false;
        try
        {
            var now = Time.UtcNow;
            if (!Prefs.HasKey(RATING_LAST_KEY))
            {
                float minutes = FirebaseHelper.GetFloat("RatePopupMinutesToFirst", 10f, -1f, 365 * 24 * 60);
                // Applies only until the first showing. With the default 10, a first run 12
                // minutes ago opens the popup; a setting of -1 fails the -0.5 test and turns the
                // first showing off.
                if (minutes > -0.5f && (now - AppManager.FirstRunTimeUtc).TotalMinutes > minutes)
                {
                    IsActive = true;
                    return true;
                }
                return false;
            }
            int days = FirebaseHelper.GetInt("RatePopupDaysBetween", 2);
            var last = GameUtils.StrToDate(Prefs.GetString(RATING_LAST_KEY, ""));
            // Fractions of a day count: with the default 2, a gap of 2.5 days shows the popup and
            // exactly 2 does not. A negative setting stops repeats.
            if (days >= 0 && (now - last).TotalDays > days)
            {
                IsActive = true;
                return true;
            }
            return false;
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            AppManager.AnalyticsEvent("Error", new() { ["type"] = "RatingDateParse", ["message"] = e.Message });
            return false;
        }
    }

    public void Close()
    {
        // Only the busy panel this popup raised is lowered; one raised by another screen stays.
        if (raisedBusyPanel)
        {
            raisedBusyPanel = false;
            Owner.Expect(AppManager.Instance, "BusyPanelHide")?.BusyPanelHide();
        }
        // The field is cleared before the call, so a callback that leads back into Close cannot
        // run twice.
        var cb = callback;
        callback = null;
        cb?.Invoke();
        IsActive = false;
    }

    public void OnRate()
    {
        if (RatingDone) return;
        rateRoutine = StartCoroutine(RateRoutine());
        // Set on the tap, whatever the review's outcome, because this code gets no result back.
        // From here on ShowIfNeeded refuses and a second tap does nothing.
        RatingDone = true;
        AppManager.AnalyticsEvent("RatingTap");
    }

    IEnumerator RateRoutine()
    {
        Owner.Expect(AppManager.Instance, "BusyPanelShow")?.BusyPanelShow(true);
        raisedBusyPanel = true;
        AppManager.CrashlyticsLog("[CLT/RatePopup]:  OnRate");
        // The review runs as a coroutine of RatingHelper, so stopping this routine on resume does
        // not stop the review.
        RatingHelper.AskForRating(true);
        yield return new WaitForSeconds(2f);
        Close();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || !gameObject.ActiveInHierarchy) return;
        // The pending timer is stopped first, otherwise it would call Close a second time after
        // the one below.
        if (rateRoutine is not null) { StopCoroutine(rateRoutine); rateRoutine = null; }
        if (RatingDone) Close();
    }
}
