using Mossbud.Common;
using System.Globalization;
using System.Text;
using Kestovar.SDK;
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Creator;

// How a creation ends: the label step shows the slime in its canister (and, when configured, takes a
// label), the done panel pays the reward, done saves the slime and shows it; the close buttons lead
// to a confirmation that cancels the creation.
public sealed partial class SlimeCreator
{
    /// <summary>How the creation is paid: 0 when the done panel shows, 1 on done, other values not at all.</summary>
    public int CreateCreditMode;
    /// <summary>The picture shown in the canisters of the label and done steps (set by the scene, or made from <see cref="slimeIconArt"/> when first read).</summary>
    public Texture2D? slimeIcon { get => field ??= (Texture2D?)slimeIconArt?.Texture; set => field = value; }
    /// <summary>The art of <see cref="slimeIcon"/>: the scene hands it over unpainted, as the creator is not shown at start.</summary>
    public Sprite? slimeIconArt;
    /// <summary>Longest label in text elements (the label input's limit as set by the scene).</summary>
    public int maxLabelInputCharLimit = DefaultLabelCharLimit;

    /// <summary>The label input's limit in text elements.</summary>
    public const int DefaultLabelCharLimit = 24;
    bool isAtLeastOneCreationCompleted;
    /// <summary>The reward of this creation has been paid.</summary>
    bool rewardPaid;
    /// <summary>The busy blocker raised for the paid reward's flight (credit mode 1).</summary>
    bool doneBlockerRaised;

    public bool IsAtLeastOneCreationCompleted => isAtLeastOneCreationCompleted;

    public bool IsAdOnStart => FirebaseHelper.GetInt("AdCreateOnDone", 2) == 0;
    public bool IsAdOnCancel => FirebaseHelper.GetInt("AdCreateOnDone", 2) == 2;

    /// <summary>The longest encoded label a slime file name takes, as UTF-8 bytes (Base64 makes four characters of three bytes).</summary>
    const int MaxLabelBytes = SlimeNames.MAX_ENCODED_LABEL_LENGTH / 4 * 3;

    // ------------------------------------------------------------------ the label step

    public void ShowLabelSelection()
    {
        var s = slimer!;
        // The label and done steps show the slime just made.
        var before = slimeIcon;
        slimeIcon = SlimeIcon.Paint(new SlimeData(s));
        if (before is not null && !ReferenceEquals(before, slimeIconArt?.Texture)) Destroy(before);
        Holder("CreateLabelCanisterHolder")?.Set(slimeIcon, "", s.canisterID);
        s.SetViewMode(Slimer.SlimeViewMode.FullScreen);
        SetState(State.LabelSelect);
        if (FirebaseHelper.GetInt("FastDIYEndMode", 1) == 1)
        {
            OnCreateLabelComplete();
            return;
        }
        LabelPanel?.SetActive(true);
        s.displayLabel = "";
    }

    /// <summary>
    /// A label as slimes carry it: without emoji and control characters, at most
    /// <see cref="maxLabelInputCharLimit"/> text elements, and short enough for a slime file name;
    /// a label is cut on whole text elements, never inside one.
    /// </summary>
    public string NormalizeLabelText(string? label) => NormalizeLabel(label, maxLabelInputCharLimit);

    public static string NormalizeLabel(string? label, int maxTextElements)
    {
        if (string.IsNullOrEmpty(label)) return "";
        var text = GameUtils.RemoveEmojis(label);
        var sb = new StringBuilder(text.Length);
        int elements = 0, bytes = 0;
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            var piece = (string)e.Current;
            if (piece.Length == 0 || char.IsControl(piece[0]) || char.IsSurrogate(piece[0]) && !char.IsSurrogatePair(piece, 0)) continue;
            int b = Encoding.UTF8.GetByteCount(piece);
            if (elements >= maxTextElements || bytes + b > MaxLabelBytes) break;
            sb.Append(piece);
            elements++;
            bytes += b;
        }
        return sb.ToString();
    }

    public void OnChangeLabelText(string label)
    {
        var normalized = NormalizeLabelText(label);
        if (normalized != label && LabelInput is not null) LabelInput.text = normalized;
        if (DisplayText is not null) DisplayText.text = "";
        bool empty = normalized.Trim().Length == 0;
        LabelOkButton?.SetActive(!empty);
        LabelSkipButton?.SetActive(empty);
    }

    public void OnChangeCreateLabel(string label)
    {
        slimer!.displayLabel = NormalizeLabelText(label).Trim();
        if (DisplayText is not null) DisplayText.text = BidiText.ToVisual(slimer.displayLabel);
    }

    public void OnCreateLabelComplete()
    {
        var s = slimer!;
        LabelPanel?.SetActive(false);
        DonePanel?.SetActive(true);
        DoneInterface?.SetActive(true);
        var canister = Holder("CreateDoneCanisterHolder")?.Set(slimeIcon, s.displayLabel.Trim(), s.canisterID);
        canister?.Play(Canister.AnimType.PopAndBurst);
        var eco = Economics.Instance;
        eco?.InitUserCoins(true);
        eco?.InfoPanelShow(true, false, false, true, false);
        eco?.SkipCreditAnimation();
        CreateCreditMode = FirebaseHelper.GetInt("CreateCreditMode", 0);
        var coinDisplay = DoneInterface is null ? null : GameUtils.FindDeepChild(DoneInterface.transform, "CoinDisplay");
        coinDisplay?.gameObject.SetActive(CreateCreditMode == 1);
        if (CreateCreditMode != 0)
        {
            if (coinDisplay is not null && GameUtils.DeepChild<Text>(coinDisplay, "CoinsText") is { } coins && eco is not null)
                coins.text = "+" + Economics.FormatCredit(eco.CreditsCreate);
            return;
        }
        if (eco is null) return;
        eco.CreateCreditAward();
        rewardPaid = true;
        // Paid: the creation now ends only by done, so a cancel cannot keep the reward for another round.
        foreach (var b in closeButtons) b.gameObject.SetActive(false);
        CoinCollector.Instance?.Fly(Holder("CreateDoneCanisterHolder")?.gameObject, eco.CreditsCreate);
    }

    CanisterHolder? Holder(string name) => MainPanel is null ? null : GameUtils.DeepChild<CanisterHolder>(MainPanel.transform, name);

    // ------------------------------------------------------------------ done

    public void OnCreateDone()
    {
        if (state == State.Inactive) return;
        var s = slimer!;
        SetState(State.Inactive);
        DailyMissionsManager.Instance?.MissionProgress(MissionType.Create);
        DailyMissionsManager.Instance?.MissionProgress(MissionType.Create3);
        try
        {
            s.InitSlimeAndSave(true, true, false, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            const string message = "Unable to save slime. Please free some space.";
            AppManager.ShowNotification(message, false, null, 0.5f);
            // The player must know the slime was not kept.
            InAppMessage.Show(message);
            Log.Error("Unable to save the new slime: " + e.Message);
            OnCancelConfirmAfterAd();
            return;
        }
        s.Bowl?.SetActive(false);
        if (CreateCreditMode != 1)
        {
            DoneContinuation();
            return;
        }
        var eco = Economics.Instance;
        if (eco is not null && !rewardPaid)
        {
            eco.CreateCreditAward();
            rewardPaid = true;
        }
        Owner.Expect(AppManager.Instance, "BusyPanelShow")?.BusyPanelShow(false);
        doneBlockerRaised = true;
        DoneInterface?.SetActive(false);
        var coinDisplay = DoneInterface is null ? null : GameUtils.FindDeepChild(DoneInterface.transform, "CoinDisplay");
        if (eco is not null) CoinCollector.Instance?.Fly(coinDisplay?.gameObject, eco.CreditsCreate);
        GameUtils.DelayedActionInvoke(this, DoneContinuation, 2.5f);
    }

    /// <summary>The panel closes; the blocker comes down when the paid reward raised it; then the end placement (refused) and the new slime.</summary>
    void DoneContinuation()
    {
        MainPanel?.SetActive(false);
        if (doneBlockerRaised)
        {
            doneBlockerRaised = false;
            Owner.Expect(AppManager.Instance, "BusyPanelHide")?.BusyPanelHide();
        }
        if (FirebaseHelper.GetInt("AdCreateOnDone", 2) != 0 && AdManager.Instance is { } ads && ads.ShowIfAvailable(AdFlow.CreateEnd, OnCreateDoneAfterAd)) return;
        OnCreateDoneAfterAd();
    }

    public void OnCreateDoneAfterAd()
    {
        var s = slimer!;
        SetState(State.Inactive);
        MainPanel?.SetActive(false);
        s.Bowl?.SetActive(false);
        AppManager.AnalyticsEvent(CREATE_DONE_KEY, RecipeValues(includeLabel: true));
        isAtLeastOneCreationCompleted = true;
        rewardPaid = false;
        s.SetViewMode(Slimer.SlimeViewMode.FullScreen);
        transform.Position = System.Numerics.Vector3.Zero;
        s.OnChangeSlime(s.slimeName, "create");
        s.IsAfterCreate = true;
        ShowPetScreen();
        Owner.Expect(Economics.Instance, "AddCredits")?.AddCredits(0, "other", true);
    }

    /// <summary>The recipe's values of the "CreateDone" and "CreateCancel" events.</summary>
    Dictionary<string, object> RecipeValues(bool includeLabel)
    {
        string At(List<string?>? list, int i) => list is not null && i < list.Count ? list[i] ?? "" : "";
        var label = slimer?.displayLabel ?? "";
        var d = new Dictionary<string, object>
        {
            ["proto"] = recipeData.proto ?? "",
            ["color"] = recipeData.color ?? "",
            ["deco"] = At(recipeData.decos, 0),
            ["decoColors"] = At(recipeData.decoColors, 0),
            ["deco2"] = At(recipeData.decos, 1),
            ["decoColors2"] = At(recipeData.decoColors, 1),
            ["hasLabel"] = label.Length > 0,
        };
        if (includeLabel) d["label"] = label;
        return d;
    }

    // ------------------------------------------------------------------ cancel

    public void OnCreateCancel()
    {
        FingerPanel.Instance?.Hide();
        CancelPanel?.SetActive(true);
    }

    /// <summary>The cancel dialog's "no": the creation goes on.</summary>
    public void OnCreateCancelDismiss() => CancelPanel?.SetActive(false);

    public void OnCreateCancelConfirm()
    {
        if (state == State.Inactive || rewardPaid) return;
        AppManager.CrashlyticsLog("Creation cancelled");
        CancelPanel?.SetActive(false);
        MainPanel?.SetActive(false);
        slimer?.Bowl?.SetActive(false);
        if (IsAdOnCancel && AdManager.Instance is { } ads && ads.ShowIfAvailable(AdFlow.CreateEnd, OnCancelConfirmAfterAd)) return;
        OnCancelConfirmAfterAd();
    }

    public void OnCancelConfirmAfterAd() => CreateFinalize(ReverseState);

    public void ReverseState() { }

    public void CreateFinalize(Action? callback)
    {
        AppManager.CrashlyticsLog("Creation finalized");
        CreateFinalizeCR(callback);
        SetState(State.Inactive);
    }

    void CreateFinalizeCR(Action? callback)
    {
        var values = RecipeValues(includeLabel: false);
        values["state"] = state.ToString();
        AppManager.AnalyticsEvent("CreateCancel", values);
        Owner.Expect(Economics.Instance, "AddCredits")?.AddCredits(0, "other", true);
        transform.Position = System.Numerics.Vector3.Zero;
        if (MainPanel?.GetComponent<CanvasGroup>() is { } group) group.interactable = false;
        SetState(State.Inactive);
        MainPanel?.SetActive(false);
        slimer?.Bowl?.SetActive(false);
        slimer?.SetViewMode(Slimer.SlimeViewMode.FullScreen);
        rewardPaid = false;
        ShowPetScreen();
        if (IsAdOnStart) AdManager.Instance?.Cancel(AdFlow.Create);
        callback?.Invoke();
    }
}
