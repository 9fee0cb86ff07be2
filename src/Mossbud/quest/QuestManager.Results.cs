using System.Globalization;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Gallery;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Quest;

// The end of a level: the picks judged against the level, the stars and credits, the summary
// screen, the next level unlocked with its rewards, and the rebuilt slime saved to the gallery.
public sealed partial class QuestManager
{
    /// <summary>The last level stirred in: judge it, pay it, show the summary, and for a passed level promote and save.</summary>
    public void ShowSummary()
    {
        // Both designs' continue buttons carry the caption.
        var caption = lastQuestStartSource == QuestStartSource.Replay ? GameText.T("Close", "Close") : GameText.T("Continue", "Continue");
        if (ContinueButtonText is not null) ContinueButtonText.text = caption;
        if (MainPanel is not null)
            foreach (var t in GameUtils.FindDeepChildren(MainPanel.transform, "ContinueButtonText"))
                if (t.gameObject.GetComponent<Text>() is { } text) text.text = caption;
        CheckResults();
        AppManager.AnalyticsEvent("QuestLevelDone", new Dictionary<string, object>
        {
            ["levelIndex"] = currentLevelIndex.ToString(CultureInfo.InvariantCulture),
            ["levelName"] = currentLevelData.levelName,
            ["result"] = results.levelName,
            ["breakdown"] = string.Join("-", ChallengeData.SlotNames.Select(results.GetAnswer)),
            ["time"] = levelTimer,
            ["previewPlayed"] = previewPlayed,
            ["StirDurationFactor"] = StirDurationFactor,
            ["energy"] = Economics.Instance?.Energy ?? 0,
        }, true);

        if (slimer is { } s)
        {
            s.SetViewMode(Slimer.SlimeViewMode.FullScreen);
            s.CreateAllChildObjects();
            s.Bowl?.SetActive(false);
            // The result screen's "Your slime" shows the slime just made.
            if (userIcon is not null) Destroy(userIcon);
            userIcon = SlimeIcon.Paint(new SlimeData(s));
        }
        SetState(State.Summary);

        var panelName = GetSummaryPanelName();
        int stars = GetStarRating();
        int credits = CreditsFor(stars, Economics.Instance?.CreditsQuest ?? 500);
        if (credits >= 1) Owner.Expect(Economics.Instance, "AddCredits")?.AddCredits(credits, "quest", false);

        // The index of the level played, taken before the promotion moves it on.
        int played = currentLevelIndex;
        var levelName = currentLevelData.levelName;
        var levelCanister = currentLevelData.canisterID;
        var userCanister = userAnswers.canisterID;
        var shownResults = results;
        if (Find(panelName)?.GetComponent<QuestSummary>() is { } summary)
            GameUtils.DelayedFrameActionInvoke(this, () => summary.ShowResults(shownResults, LevelIcon, played, stars, credits, levelName, levelCanister, userCanister), 4);
        else Log.Error("No summary panel " + panelName);

        if (questMode != (int)SummaryMode.FailIfAnyWrong || results.levelName == RIGHT)
        {
            PromoteLevelAndUnlockRewards();
            SaveQuestSlime(played + 1, stars * 10);
        }
    }

    /// <summary>The credits of a rating: the share of the full reward in steps of 50, halves to the even step.</summary>
    public static int CreditsFor(int stars, int creditsQuest) =>
        50 * (int)MathF.Round(stars / 3f * creditsQuest / 50f, MidpointRounding.ToEven);

    /// <summary>Each slot right, wrong or not judged, and the verdict: right only when every judged slot is.</summary>
    public void CheckResults()
    {
        var level = currentLevelData;
        var picks = userAnswers;
        results = new ChallengeData();
        bool right = true;
        string Judge(bool judged, string pick, string answer)
        {
            if (!judged) return NOT_APPLICABLE;
            if (pick == answer) return RIGHT;
            right = false;
            return WRONG;
        }
        results.protoAnswer = Judge(level.HasProtoOptions, picks.protoAnswer, level.protoAnswer);
        results.protoColorAnswer = Judge(level.HasProtoColorOptions, picks.protoColorAnswer, level.protoColorAnswer);
        results.decoAnswer = Judge(level.HasDecoOptions, picks.decoAnswer, level.decoAnswer);
        results.decoColorAnswer = Judge(level.HasDecoColorOptions && picks.decoAnswer != ChallengeData.NONE && level.decoAnswer != ChallengeData.NONE,
            picks.decoColorAnswer, level.decoColorAnswer);
        results.decoAnswer2 = Judge(level.HasDecoOptions2, picks.decoAnswer2, level.decoAnswer2);
        results.decoColorAnswer2 = Judge(level.HasDecoColorOptions2 && picks.decoAnswer2 != ChallengeData.NONE && level.decoAnswer2 != ChallengeData.NONE,
            picks.decoColorAnswer2, level.decoColorAnswer2);
        results.canisterID = level.canisterID;
        results.levelName = right ? RIGHT : WRONG;
    }

    /// <summary>0 to 3 stars by the summary mode; a level with no judged slot rates 3.</summary>
    public int GetStarRating()
    {
        int count = 0, right = 0;
        foreach (var slot in ChallengeData.SlotNames)
        {
            var r = results.GetAnswer(slot);
            if (r == NOT_APPLICABLE) continue;
            count++;
            if (r == RIGHT) right++;
        }
        // Nothing was judged: every mode treats it as all right (the alert and share rules would divide by zero).
        if (count == 0) return 3;
        switch ((SummaryMode)questMode)
        {
            case SummaryMode.FailIfAnyWrong:
                return right >= count ? 3 : 0;
            case SummaryMode.AlertDuringPlay:
            {
                float score = 0f;
                foreach (var n in levelMistakes.Values)
                    score += n == 0 ? 1f : n <= 2 ? 0.67f : n <= 4 ? 0.33f : 0f;
                score += count - levelMistakes.Count;
                return Math.Max(1, (int)MathF.Floor(score / count * 3f));
            }
            default:
            {
                float b = questMode == (int)SummaryMode.Succeed0to3 ? 0f : 1f;
                int stars = (int)MathF.Ceiling(b + (3f - b) * right / count);
                return stars >= 3 && right != count ? 2 : stars;
            }
        }
    }

    public string GetSummaryPanelName() => questMode switch
    {
        (int)SummaryMode.FailIfAnyWrong => "QuestSummaryPanel",
        (int)SummaryMode.AlertDuringPlay => "QuestSummaryPanelV3",
        _ => "QuestSummaryPanelV2",
    };

    /// <summary>When the newest level was played: its card pack on a special level, the next level unlocked, the daily missions told.</summary>
    public void PromoteLevelAndUnlockRewards()
    {
        if (currentLevelIndex != lastLevelIndex) return;
        if (IsSpecialAward(currentLevelIndex)) QuestServices.Gacha.QuestAwardGacha(currentLevelIndex);
        currentLevelIndex = lastLevelIndex = currentLevelIndex + 1;
        GameUtils.DelayedActionInvoke(this, () =>
        {
            DailyMissionsManager.Instance?.MissionProgress(MissionType.Quest);
            DailyMissionsManager.Instance?.MissionProgress(MissionType.Quest3);
        }, 4f);
        Prefs.SetInt(CURRENT_LEVEL_KEY, currentLevelIndex);
    }

    /// <summary>The 5th level and every tenth from the 10th give a card pack (remote "QuestSpecialAward" 0 turns it off).</summary>
    public static bool IsSpecialAward(int levelIndex) =>
        FirebaseHelper.GetInt("QuestSpecialAward", 1) != 0 && (levelIndex == 4 || levelIndex % 10 == 9);

    /// <summary>
    /// Saves the live slime (the player's result) as the level's quest slime, in place of the one
    /// saved for that level before; a failed deletion of the old one skips the save.
    /// </summary>
    public void SaveQuestSlime(int saveLevelIndex, int starRating)
    {
        AppManager.CrashlyticsLog("Saving quest slime");
        var s = slimer;
        if (s is null) return;
        s.slimeUUID = currentLevelData.uuid;
        s.displayLabel = currentLevelData.levelName;
        var gallery = slimeGallery.IsAlive() ? slimeGallery : SlimeGallery.Instance;
        if (gallery is not null && gallery.SlimeUuidExists(s.slimeUUID))
        {
            try
            {
                Slimer.DeleteSlime(gallery.GetSlimeUIFromUuid(s.slimeUUID).name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or KeyNotFoundException)
            {
                AppManager.LogException("Caught Exception in QuestManager.SaveQuestSlime during DeleteSlime", e);
                return;
            }
        }
        var prefix = saveLevelIndex.ToString("D5", CultureInfo.InvariantCulture) + "=" + starRating.ToString("D2", CultureInfo.InvariantCulture) + "_";
        try
        {
            s.InitSlimeAndSave(false, true, true, prefix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AppManager.LogException("Caught Exception in QuestManager.SaveQuestSlime", e);
        }
    }
}
