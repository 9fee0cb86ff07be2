/*
 * Drives the quest's help: the tip panel, the tutorial arrow, the revealed hints and the rewarded
 * ads that pay for them. The tip's show and hide routines share tipShowTime as their clock and
 * stop each other through their handles. InitOnboardCR draws the arrow for tutorial and hints
 * alike, finding the right option from the current state and the level's answers. SetHintIfNeeded
 * must run for a step first, because it sets hintElement, the key under which HintAdHandler later
 * stores the reveal. A finished hint ad shows the arrow at once, while a finished solution ad
 * stores a reveal for the listed slots and starts the level again.
 */
using Mossbud.Common;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestovar.SDK;
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Mossbud.App;
using Mossbud.Creator;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Quest;

// The help along the way: the tip panel that shows the target again, the first level's tutorial
// arrow, the hints revealed earlier, and the rewarded offers (whose buttons stay hidden while every
// ad placement is refused).
public sealed partial class QuestManager
{
    public const float TIP_FADE_IN = 0.2f;
    /// <summary>
    /// Counted from tipShowTime, so the 0.2 s fade-in is part of these two seconds.
    /// </summary>
    public const float TIP_MIN_SHOW = 2f;
    public const float TIP_QUICK_CLOSE_AFTER = 0.5f;
    public const float TIP_FADE_OUT = 0.2f;

    /// <summary>
    /// A tipHide that is not null makes HideTip ignore further taps, so each way out of the hide
    /// routine has to clear it.
    /// </summary>
    Routine? tipShow, tipHide, onboard;

    /// <summary>
    /// Read anew at each access, with Solve as the fallback. SetHintIfNeeded takes zero or less as
    /// hints being off.
    /// </summary>
    public static int rewardedMode => FirebaseHelper.GetInt("QuestRewardedMode", (int)RewardedMode.Solve);

    // ---------------------------------------------------------------- the tip panel

    /// <summary>The thumbnail: the target again, for at least 2 s.</summary>
    public void ShowTip()
    {
        if (QuestOnboardPanel is not null) GameUtils.FindDeepChild(QuestOnboardPanel, "DescPanel")?.SetActive(false);
        // Set before the routine starts, because both the fade-in and the minimum showing time are
        // measured from it.
        tipShowTime = Time.TimeSinceStart;
        if (QuestTipPanel is null) return;
        QuestTipPanel.SetActive(true);
        // A hide still under way would go on to switch the reopened panel off. Its handle is
        // cleared too, or HideTip would take the panel as already closing.
        if (tipHide is not null) { StopCoroutine(tipHide); tipHide = null; }
        if (tipShow is not null) StopCoroutine(tipShow);
        tipShow = StartCoroutine(TipShowRoutine());
        if (QuestTipButtonPanel is not null) GameUtils.FindDeepChild(QuestTipButtonPanel, "ArrowAnchor")?.SetActive(false);
        AppManager.AnalyticsEvent("QuestTip", new Dictionary<string, object>
        {
            ["levelIndex"] = currentLevelIndex.ToString(CultureInfo.InvariantCulture),
            ["levelName"] = currentLevelData.levelName,
        });
    }

    /// <summary>
    /// Progress comes from the clock and not from summed frame times, so a slow frame skips ahead
    /// instead of lengthening the fade. The loop also ends if the panel is switched off from
    /// elsewhere.
    /// </summary>
    IEnumerator TipShowRoutine()
    {
        var panel = QuestTipPanel!;
        var group = panel.GetComponent<CanvasGroup>();
        var inner = GameUtils.FindDeepChild(panel.transform, "InnerPanel");
        while (panel.ActiveInHierarchy)
        {
            float p = (Time.TimeSinceStart - tipShowTime) / TIP_FADE_IN;
            if (group is not null) group.alpha = float.Lerp(0f, 1f, Math.Clamp(p, 0f, 1f));
            // The scale waits for the second half of the fade: at p = 0.5 it is still 0.8, at 0.75
            // it is 0.9 and at 1 it is full size.
            if (inner is not null) inner.LocalScale = new Vector3(float.Lerp(0.8f, 1f, Math.Clamp(2f * p - 1f, 0f, 1f)));
            if (p >= 1f) break;
            yield return null;
        }
        tipShow = null;
    }

    /// <summary>A tap on the tip: it closes once it has been up 2 s, at once when it was tapped after its first half second.</summary>
    public void HideTip()
    {
        if (QuestTipPanel is not { ActiveInHierarchy: true } || tipHide is not null) return;
        // Moving the start back 5 s makes the tip look old enough to close. A tap at 0.7 s gives
        // an age of 5.7 s, so the hide routine does not wait; a tap at 0.3 s leaves the start
        // alone and the tip stays for another 1.7 s.
        if (Time.TimeSinceStart - tipShowTime > TIP_QUICK_CLOSE_AFTER) tipShowTime -= 5f;
        tipHide = StartCoroutine(TipHideRoutine());
    }

    IEnumerator TipHideRoutine()
    {
        var panel = QuestTipPanel!;
        while (Time.TimeSinceStart - tipShowTime < TIP_MIN_SHOW)
        {
            // The panel was closed by other means during the wait, so there is nothing left to
            // fade; only the handle has to be released.
            if (!panel.ActiveInHierarchy) { tipHide = null; yield break; }
            yield return null;
        }
        // The fade-in writes the same alpha and scale each frame and would fight the fade-out.
        if (tipShow is not null) { StopCoroutine(tipShow); tipShow = null; }
        var group = panel.GetComponent<CanvasGroup>();
        var inner = GameUtils.FindDeepChild(panel.transform, "InnerPanel");
        // Starting from the present values avoids a jump when the fade-in was cut short. A missing
        // component counts as 1.
        float a0 = group?.alpha ?? 1f, s0 = inner?.LocalScale.X ?? 1f;
        float q = 0f;
        while (true)
        {
            q += Time.DeltaTime;
            if (group is not null) group.alpha = float.Lerp(a0, 0f, Math.Clamp(q / TIP_FADE_OUT, 0f, 1f));
            // The shrink runs over 0.12 s and the fade over 0.2 s, so when the shrink's progress
            // is full the alpha still has 40 % of its starting value.
            if (inner is not null) inner.LocalScale = new Vector3(float.Lerp(s0, 0f, GameUtils.EaseSigmoid(Math.Clamp(q / 0.12f, 0f, 1f), 1f, 0.5f)));
            if (q >= TIP_FADE_OUT) break;
            yield return null;
        }
        panel.SetActive(false);
        tipHide = null;
        // In the first level's colour step ShowOnboarding only points at the thumbnail, and the
        // arrow at the answer starts here, once the target has been looked at. An overlay that is
        // already open is left as it is.
        if (currentLevelIndex == 0 && state == State.ColorSelect && QuestOnboardPanelOverlay is { ActiveSelf: false })
            StartOnboard(false);
    }

    // ---------------------------------------------------------------- the first level's tutorial

    /// <summary>Each select step of the first level: the arrow at the right option (the colour step first sends the player to the target).</summary>
    public void ShowOnboarding()
    {
        QuestOnboardPanel?.SetActive(true);
        QuestOnboardPanelOverlay?.SetActive(false);
        var anchor = QuestTipButtonPanel is null ? null : GameUtils.FindDeepChild(QuestTipButtonPanel.transform, "ArrowAnchor");
        anchor?.gameObject.SetActive(false);
        // The colour step does not start the arrow routine here; TipHideRoutine does that when the
        // tip closes. The other steps go straight to it.
        if (state == State.ColorSelect)
        {
            if (QuestOnboardPanel is not null) GameUtils.FindDeepChild(QuestOnboardPanel, "DescPanel")?.SetActive(true);
            if (anchor is not null && QuestTipButtonPanel is not null && GameUtils.FindDeepChild(QuestTipButtonPanel.transform, "TipButtonSlime") is RectTransform thumb)
            {
                SetWorldPosByRectTransformCenter(anchor, thumb);
                anchor.gameObject.SetActive(true);
            }
        }
        else StartOnboard(false);
    }

    void StartOnboard(bool asElementHint)
    {
        // Two runs at once would both fill the same clone holder and set the same arrow's alpha,
        // so the earlier one is stopped first.
        if (onboard is not null) StopCoroutine(onboard);
        onboard = StartCoroutine(InitOnboardCR(asElementHint));
    }

    /// <summary>The arrow routine: a copy of the right option on the tutorial overlay, the arrow on it, fading in after 3 s.</summary>
    public IEnumerator InitOnboardCR(bool asElementHint)
    {
        var overlay = QuestOnboardPanelOverlay;
        if (overlay is null) yield break;
        var clones = GameUtils.FindDeepChild(overlay.transform, "Clones");
        // The children are copied to an array first, so that removing them cannot disturb the
        // loop.
        if (clones is not null)
            foreach (var c in clones.Children.ToArray()) Destroy(c.gameObject);
        if (QuestOnboardPanel is not null) GameUtils.FindDeepChild(QuestOnboardPanel, "DescPanel")?.SetActive(false);

        string? name = null, description = "";
        bool colorPanel = QuestChildrenColorPanel is { ActiveInHierarchy: true };
        // ChildrenSelect covers two choices, the decoration and its colour, told apart by whether
        // the colour panel is open. The guarded case has to stay before the plain one. A state not
        // listed leaves name null and the routine ends without an arrow.
        switch (state)
        {
            case State.ChildrenSelect when colorPanel:
                name = currentLevelData.GetAnswer(DecoColorSlot);
                break;
            case State.ChildrenSelect:
                name = currentLevelData.GetAnswer(DecoSlot);
                description = GameText.T("Match the decoration", "Match the decoration");
                break;
            case State.ColorSelect:
                name = currentLevelData.protoColorAnswer;
                description = GameText.T("What is this slime's color?", "What is this slime's color?");
                break;
            case State.ProtoSelect:
                name = currentLevelData.protoAnswer;
                break;
        }
        if (name is null) yield break;

        var right = RightButton(name);
        if (right is null)
        {
            Log.Error("Cant find correct button to clone.");
            onboard = null;
            yield break;
        }
        var arrow = GameUtils.DeepChild<UiImage>(overlay.transform, "Arrow");
        // Made invisible before the overlay is switched on, or an arrow left from an earlier run
        // would show at its old place during the wait.
        if (arrow is not null) arrow.alpha = 0f;
        QuestOnboardPanel?.SetActive(true);
        overlay.SetActive(true);
        // An empty description has no bubble.
        GameUtils.FindDeepChild(overlay.transform, "DescPanel")?.gameObject.SetActive(!asElementHint && description.Length > 0);
        if (GameUtils.DeepChild<Text>(overlay.transform, "Description") is { } text) text.text = description;
        yield return null;

        var anchor = GameUtils.FindDeepChild(overlay.transform, "ArrowAnchor");
        anchor?.gameObject.SetActive(true);
        // Scrolling has to come before the copy is placed: the copy takes its position from the
        // option's world corners and would not follow a later scroll.
        ScrollToElement(right);
        if (clones is not null && right.transform is RectTransform src)
        {
            var copy = Instantiate(right.gameObject, clones, false);
            copy.Name = right.gameObject.Name;
            copy.SetActive(true);
            if (copy.transform is RectTransform crt)
            {
                // With both anchors on one point, SizeDelta is the actual size, so the copy
                // matches the option whatever the size of the clone holder.
                crt.AnchorMin = crt.AnchorMax = new Vector2(0.5f, 0.5f);
                crt.SizeDelta = src.rect.Size;
                crt.LocalScale = src.LocalScale;
                // The layout is settled before the corners are read, so that the copy is centred
                // on the option's final place.
                LayoutRebuilder.ForceRebuildLayoutImmediate();
                SetWorldPosByRectTransformCenter(crt, src);
            }
            var copyButton = copy.GetComponent<CreateElementButton>();
            if (copyButton is not null)
            {
                if (right.createElement is { } e) copyButton.createElement = e;
                copyButton.ShowTutorialBG = true;
                BindCopy(copy, right);
            }
            if (anchor is not null && copy.transform is RectTransform at) SetWorldPosByRectTransformCenter(anchor, at);
        }
        // Three seconds of waiting and 0.6 s of fading, so the arrow is fully visible after about
        // 3.6 s.
        for (float t = 0f; t < 3f; t += Time.DeltaTime) yield return null;
        for (float t = 0f; t < 0.6f; t += Time.DeltaTime)
        {
            if (arrow is not null) arrow.alpha = Math.Clamp(t / 0.6f, 0f, 1f);
            yield return null;
        }
        // The loop stops before t reaches 0.6, so its last alpha falls short of 1, for example
        // 0.98 at t = 0.59.
        if (arrow is not null) arrow.alpha = 1f;
        onboard = null;
    }

    /// <summary>The copy on the overlay answers a tap as the option under it does.</summary>
    static void BindCopy(GameObject copy, CreateElementButton original)
    {
        if (copy.GetComponent<Button>() is not { } b || original.GetComponent<Button>() is not { } source) return;
        // The copy's own listeners are dropped so that a tap acts once, through the original. The
        // original's event is invoked at tap time, so listeners added to it later run as well.
        b.onClick.RemoveAllListeners();
        b.interactable = true;
        if (copy.GetComponent<CanvasGroup>() is { } g) { g.interactable = true; g.alpha = 1f; }
        b.onClick.AddListener(() => source.onClick.Invoke());
    }

    /// <summary>The first active option button under the quest panel bound to the element of that name.</summary>
    CreateElementButton? RightButton(string name)
    {
        if (MainPanel is null) return null;
        var overlay = QuestOnboardPanelOverlay?.transform;
        foreach (var b in MainPanel.GetComponentsInChildren<CreateElementButton>(false))
        {
            // Copies on the overlay are bound to the same element, so without this skip a new run
            // could pick an earlier copy as the option to clone.
            if (overlay is not null && b.transform.IsChildOf(overlay)) continue;
            if (b.gameObject.ActiveInHierarchy && b.createElement?.name == name) return b;
        }
        return null;
    }

    /// <summary>Scrolls the button's row so the button stands in the middle of the view where it can.</summary>
    public void ScrollToElement(CreateElementButton button)
    {
        // Expects the button to sit directly in its row and the row directly in the view; with
        // another parent type nothing is scrolled.
        if (button.transform is not RectTransform rt || rt.Parent is not RectTransform row) return;
        var view = row.Parent as RectTransform;
        var scroll = view is null ? null : GameUtils.FindParentComponent<ScrollRect>(view, true);
        // Leftover scroll momentum would carry the row away from the position set below.
        scroll?.StopMovement();
        LayoutRebuilder.ForceRebuildLayoutImmediate();
        if (view is null) return;
        float viewWidth = view.rect.Width, rowWidth = row.rect.Width;
        // A row that fits needs no scrolling. Leaving here also keeps the lower bound below zero,
        // which Math.Clamp needs, as it throws when the minimum exceeds the maximum.
        if (viewWidth >= rowWidth) return;
        // With a view of 400, a row of 1000 and a button 100 wide, a left edge at 500 gives 150 -
        // 500 = -350, which centres the button. A left edge at 50 gives 100, held to 0, and one at
        // 900 gives -750, held to -600, so no gap opens at either end.
        float x = Math.Clamp((viewWidth - rt.rect.Width) / 2f - ButtonLeft(rt), viewWidth - rowWidth, 0f);
        row.AnchoredPosition = new Vector2(x, row.AnchoredPosition.Y);
    }

    /// <summary>The button's left edge in its row, measured from the row's left edge.</summary>
    static float ButtonLeft(RectTransform button)
    {
        var row = (RectTransform)button.Parent!;
        var corners = new Vector3[4];
        var rowCorners = new Vector3[4];
        button.GetWorldCorners(corners);
        row.GetWorldCorners(rowCorners);
        // World distances are divided by the row's scale to get row units: a gap of 50 at scale
        // 0.5 is 100 units. A zero scale is replaced by 1 to avoid dividing by zero.
        float scale = row.LossyScale.X == 0f ? 1f : row.LossyScale.X;
        return (corners[0].X - rowCorners[0].X) / scale;
    }

    /// <summary>Puts <paramref name="t"/> last among its siblings, at the centre of <paramref name="rect"/>'s world corners (its own z kept).</summary>
    public static void SetWorldPosByRectTransformCenter(Transform t, RectTransform rect)
    {
        t.SetAsLastSibling();
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre wherever the rect's
        // pivot is.
        var c = (corners[0] + corners[2]) / 2f;
        t.Position = new Vector3(c.X, c.Y, t.Position.Z);
    }

    // ---------------------------------------------------------------- hints

    public void ShowElementHint()
    {
        // The arrow replaces the button, since the answer is now revealed. The true passed on
        // keeps the description bubble closed.
        HideHintButton();
        StartOnboard(true);
    }

    public void HideElementHint()
    {
        QuestOnboardPanel?.SetActive(false);
        QuestOnboardPanelOverlay?.SetActive(false);
    }

    public void ShowHintButton() => SetHintButton(true);

    public void HideHintButton() => SetHintButton(false);

    /// <summary>
    /// The three values change together: with alpha alone at 0 the unseen button would still take
    /// taps.
    /// </summary>
    void SetHintButton(bool shown)
    {
        if (QuestHintButtonPanel is null) return;
        QuestHintButtonPanel.interactable = shown;
        QuestHintButtonPanel.blocksRaycasts = shown;
        QuestHintButtonPanel.alpha = shown ? 1f : 0f;
    }

    /// <summary>The slot a hint would reveal in this step; a revealed hint shows its arrow (while the rewarded mode is on).</summary>
    public void SetHintIfNeeded()
    {
        if (!AppManager.Ready) return;
        // Cleared first, so that a step with nothing to reveal does not keep the slot of the step
        // before.
        hintElement = "";
        var level = currentLevelData;
        switch (state)
        {
            case State.ChildrenSelect when QuestChildrenColorPanel is { ActiveSelf: true }:
            {
                var title = GameUtils.FindDeepChild(QuestChildrenColorPanel, "TitleChoose");
                // A single colour leaves nothing to choose, so more than one option is required
                // here, and the title must be showing.
                if (level.GetOptions(DecoColorSlot).Count > 1 && title is { ActiveSelf: true }) hintElement = DecoColorSlot;
                break;
            }
            case State.ChildrenSelect:
                if (level.GetOptions(DecoSlot).Count > 0) hintElement = DecoSlot;
                break;
            case State.ColorSelect:
                if (level.HasProtoColorOptions) hintElement = ChallengeData.PROTO_COLOR;
                break;
            case State.ProtoSelect:
                if (level.HasProtoOptions) hintElement = ChallengeData.PROTO;
                break;
        }
        // With the mode off, the arrow stays hidden even for a hint that was revealed earlier.
        if (hintElement.Length == 0 || rewardedMode <= 0)
        {
            HideHintButton();
            HideElementHint();
            return;
        }
        // A hint not yet revealed leaves the button and the overlay as they were.
        if (QuestData.ReadHint(currentLevelIndex, hintElement)) ShowElementHint();
    }

    // ---------------------------------------------------------------- the rewarded offers

    public void HintButtonTap()
    {
        QuestHintConfirm?.SetActive(true);
        AppManager.AnalyticsEvent("HintButton", new Dictionary<string, object>
        {
            ["levelIndex"] = currentLevelIndex.ToString(CultureInfo.InvariantCulture),
            ["hintElement"] = hintElement,
        });
    }

    public void ShowSolutionTap()
    {
        if (rewardedMode == (int)RewardedMode.SolveWithConfirm) QuestHintConfirm?.SetActive(true);
        else RewardedConfirmed();
    }

    public void RewardedConfirmed()
    {
        AppManager.CrashlyticsLog("Rewarded for quest solution");
        // In hint mode the confirmation leads to a single hint; in the other modes it asks for the
        // ad that reveals the solution.
        if (rewardedMode == (int)RewardedMode.Hint)
        {
            HintTaken();
            return;
        }
        var app = AppManager.Instance;
        // Raised before the ad is asked for. ShowSolutionHandler lowers it for each of the three
        // results, and the branch below does so when no ad was shown, which includes a missing ad
        // manager.
        app?.BusyPanelShow();
        bool shown = AdManager.Instance?.ShowIfAvailable(AdFlow.QuestSolve,
            () => ShowSolutionHandler(AdResult.Finished), () => ShowSolutionHandler(AdResult.Failed), () => ShowSolutionHandler(AdResult.Skipped)) ?? false;
        if (!shown)
        {
            QuestHintConfirm?.SetActive(false);
            app?.BusyPanelHide();
        }
    }

    public void HintTaken()
    {
        AppManager.CrashlyticsLog("Rewarded for hint");
        QuestHintConfirm?.SetActive(false);
        var app = AppManager.Instance;
        app?.BusyPanelShow();
        bool shown = AdManager.Instance?.ShowIfAvailable(AdFlow.QuestHint,
            () => HintAdHandler(AdResult.Finished), () => HintAdHandler(AdResult.Failed), () => HintAdHandler(AdResult.Skipped)) ?? false;
        if (!shown) app?.BusyPanelHide();
        // Sent for each request, whatever ShowIfAvailable returned; the reveal itself is stored in
        // HintAdHandler.
        AppManager.AnalyticsEvent("HintTaken", new Dictionary<string, object>
        {
            ["levelIndex"] = currentLevelIndex.ToString(CultureInfo.InvariantCulture),
            ["hintElement"] = hintElement,
        });
    }

    public void HintAdHandler(AdResult result)
    {
        AppManager.CrashlyticsLog("Hint taken");
        Owner.Expect(AppManager.Instance, "BusyPanelHide")?.BusyPanelHide();
        // Only an ad watched to the end reveals the hint. It is stored as well as shown, so
        // SetHintIfNeeded brings the arrow back when this step is entered again. After a failed or
        // skipped ad the button stays as long as another ad is available.
        if (result == AdResult.Finished)
        {
            QuestData.WriteHint(currentLevelIndex, hintElement, true);
            HideHintButton();
            ShowElementHint();
        }
        else if (!(AdManager.Instance?.IsAvailable(AdFlow.QuestHint, true) ?? false)) HideHintButton();
    }

    public void ShowSolutionHandler(AdResult result)
    {
        AppManager.CrashlyticsLog("Quest solution taken");
        Owner.Expect(AppManager.Instance, "BusyPanelHide")?.BusyPanelHide();
        QuestHintConfirm?.SetActive(false);
        // A failed or skipped ad ends here, with the panels closed and the level still running as
        // before.
        if (result != AdResult.Finished) return;
        // The reveals are stored before the level starts again, so that SetHintIfNeeded finds them
        // at the steps of the new run.
        foreach (var slot in ChallengeData.SlotNames) QuestData.WriteHint(currentLevelIndex, slot, true);
        AppManager.AnalyticsEvent("QuestSolutionTaken", new Dictionary<string, object>
        {
            ["levelIndex"] = currentLevelIndex.ToString(CultureInfo.InvariantCulture),
        });
        StartLevel(QuestStartSource.AdSolve, false, true, -1);
    }
}
