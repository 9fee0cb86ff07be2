/*
 * Runs a star-rating dialog built from panels found by name under the UI root. HandleRating opens
 * it when the player qualifies, SetRateResult paints the stars and keeps the choice in rateResult,
 * and OnRateDone saves and reports that choice before picking the next panel. Awake must have
 * found the panels first; a missing one is skipped by the null checks.
 */
using System.Collections;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.App;

/// <summary>
/// The older star-rating panel, on the live slime's object: five stars, then the store page for
/// five, a feedback form below three, or thanks. Nothing in normal play opens it.
/// </summary>
public sealed class RatingManager : Component
{
    /// <summary>The live slime's name and its rounded frame rate, for the rating events.</summary>
    static string SlimeName() => Slimer.Instance?.slimeName ?? "";
    /// <summary>
    /// Without a live slime the rate comes from the last frame's time, floored at 0.001 s to avoid
    /// dividing by zero: 0.02 s gives 50, and the result cannot exceed 1000.
    /// </summary>
    static int RoundedFps() => Slimer.Instance is { } s ? s.GetRoundedFPS() : (int)MathF.Round(1f / MathF.Max(1e-3f, Time.UnscaledDeltaTime));

    /// <summary>Where the panels are looked for; the UI canvas when not set.</summary>
    public Transform? uiRoot;
    public GameObject? RatePanel, RateFeedbackPanel, RateStarPanel, RateThanksPanel;
    public List<Button> stars = new();
    public Button? RateDoneButton;
    public InputField? FeedbackInput;
    public int rateResult;

    protected override void Awake()
    {
        var root = uiRoot ?? GameUtils.GetCanvas() ?? GameUtils.FindRootObject("CommonUI")?.transform;
        if (root is null) { Log.Error("RatingManager: no UI canvas"); return; }
        RatePanel = GameUtils.DeepChild(root.gameObject, "RatePanel");
        RateFeedbackPanel = GameUtils.DeepChild(root.gameObject, "RateFeedbackPanel");
        RateStarPanel = GameUtils.DeepChild(root.gameObject, "RateStarPanel");
        RateThanksPanel = GameUtils.DeepChild(root.gameObject, "RateThanksPanel");
        // The button, input field and stars are all searched for under this panel, so without it
        // there is nothing more to find.
        if (RatePanel is null) return;
        RateDoneButton = GameUtils.DeepChild(RatePanel, "RateDoneButton")?.GetComponent<Button>();
        FeedbackInput = GameUtils.DeepChild(RatePanel, "FeedbackInput")?.GetComponent<InputField>();
        if (GameUtils.DeepChild(RatePanel, "RateStars") is { } row) stars = row.GetComponentsInChildren<Button>(true);
        // Hidden only after the lookups; OpenRatingDialog shows it again.
        RatePanel.SetActive(false);
    }

    public void HandleRating()
    {
        try
        {
            // The pattern also fails on null, so a panel that was not found, or one already
            // showing, leaves the dialog alone.
            if (RatePanel is { ActiveInHierarchy: false } && CheckCanOpenRateUsPanel()) OpenRatingDialog();
        }
        catch (Exception e)
        {
            AppManager.LogException("Caught Exception in RatingManager.HandleRating (FirstRunTime)", e, this);
        }
    }

    /// <summary>The star rating the player gave (0: none yet).</summary>
    public const string RATING_KEY = "Rating";

    public static bool CheckCanOpenRateUsPanel()
    {
        // Only a player whose age is known and not senior is turned away here; an undetermined age
        // passes.
        if (GatePanel.IsAgeDetermined && !GatePanel.IsSenior) return false;
        var first = GameUtils.GetPrefsDate(AppManager.FIRST_RUN_TIME_KEY, Time.UtcNow).ToUniversalTime();
        // Three conditions must hold together: over 180 on the slime's move time, no rating saved,
        // and more than a full day since the first run. Without Economics the move time counts as
        // 0 and the answer is false.
        return (Economics.Instance?.slimeMoveTime ?? 0f) > 180f && Prefs.GetInt(RATING_KEY, 0) == 0 && (Time.UtcNow - first).TotalDays > 1;
    }

    public void OpenRatingDialog()
    {
        // The old choice, the Done button and the inner panels are reset before RatePanel is
        // shown, so a reopened dialog does not display its earlier state.
        SetRateResult(0);
        SetRateDoneActivation(false);
        RateStarPanel?.SetActive(true);
        RateFeedbackPanel?.SetActive(false);
        RateThanksPanel?.SetActive(false);
        RatePanel?.SetActive(true);
    }

    public void SetRateResult(int rate)
    {
        if (stars.Count > 0)
        {
            var on = stars[0].highlightedColor;
            var off = stars[0].disabledColor;
            // The first star's highlighted and disabled colours serve for the whole row. A rate of
            // 3 lights indexes 0, 1 and 2; 0 lights none, and a rate above the count lights them
            // all.
            for (int i = 0; i < stars.Count; i++) stars[i].normalColor = i < rate ? on : off;
        }
        rateResult = rate;
    }

    public void SetRateDoneActivation(bool active)
    {
        if (RateDoneButton is null) return;
        RateDoneButton.interactable = active;
        if (RateDoneButton.GetComponentInChildren<Text>(true) is { } t) t.color = t.color.WithAlpha(active ? 1f : 0.3f);
    }

    public void OnRate(int rate) => Log.Error("No longer used.");

    public void OnRateDone() => StartCoroutine(RateDone());

    IEnumerator RateDone()
    {
        // Copied before the wait, so the panel chosen afterwards matches the rating that was saved
        // even if rateResult changes meanwhile.
        int rate = rateResult;
        Prefs.SetInt(RATING_KEY, rate);
        AppManager.AnalyticsEvent("Rate", new() { ["slime"] = SlimeName(), ["rate"] = rate, ["FPS"] = RoundedFps() });
        RateStarPanel?.SetActive(false);
        if (rate > 4)
        {
            RatingHelper.OpenStorePage();
            yield return new WaitForSeconds(2f);
        }
        // Ratings 0 to 2 lead to the feedback form and 3 or 4 to thanks; 5 reaches thanks too, two
        // seconds after the store page is opened.
        if (rate < 3) RateFeedbackPanel?.SetActive(true);
        else RateThanksPanel?.SetActive(true);
    }

    public void OnRateFeedback()
    {
        var text = FeedbackInput?.text ?? "";
        // Blank or whitespace-only feedback sends no event, yet the player still moves on to the
        // thanks panel. The text is sent untrimmed.
        if (text.Trim().Length > 0)
            AppManager.AnalyticsEvent("Feedback", new() { ["slime"] = SlimeName(), ["rate"] = rateResult, ["feedback"] = text, ["FPS"] = RoundedFps() });
        RateFeedbackPanel?.SetActive(false);
        RateThanksPanel?.SetActive(true);
    }
}
