using Mossbud.Common;
using System.Collections;
using Kestovar.SDK;
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Gallery;

/// <summary>
/// The full-screen popup in which one card pack is opened: the open button, an optional loading
/// bar, the pack (an envelope or a chest, one panel per design) opening on two prize cards, and the
/// claim that flies the credits and shows the won cards in the album.
/// </summary>
public sealed class GachaOpenPanel : MustInit.Item
{
    static GachaOpenPanel? first, second;
    static GachaOpenPanel() => World.Created += _ => { first = null; second = null; };

    /// <summary>The panel of the current pack design (the first design's, or the second's, "V2" in its name).</summary>
    public static GachaOpenPanel? Instance => GachaManager.GachaDesign == 1 ? first : second;

    public GameObject? OpenButton, ClaimButton, DoublePanel, NoThanksButton, QuestOverlayStart, QuestOverlayOpen, OpenDelayPanel;
    public Animator? Chest, CardTransform;
    public AlbumCard? PrizeCard1, PrizeCard2;
    public Slider? LoadSlider;
    public GachaSource source, sourceOwner;
    public Action? closeAction;
    public int money;
    bool opening, revealed;

    public override void Init()
    {
        if (gameObject.Name.ToUpperInvariant().Contains("V2")) second = this;
        else first = this;
        OpenButton = Child("OpenButton");
        ClaimButton = Child("ClaimButton");
        DoublePanel = Child("DoublePanel");
        NoThanksButton = Child("NoThanksButton");
        QuestOverlayStart = Child("QuestOverlayStart");
        QuestOverlayOpen = Child("QuestOverlayOpen");
        OpenDelayPanel = Child("OpenDelayPanel");
        Chest = Child("Chest")?.GetComponent<Animator>();
        CardTransform = Child("CardTransform")?.GetComponent<Animator>();
        PrizeCard1 = Child("PrizeCard1")?.GetComponent<AlbumCard>();
        PrizeCard2 = Child("PrizeCard2")?.GetComponent<AlbumCard>();
        LoadSlider = OpenDelayPanel is null ? null : GameUtils.FindDeepChild(OpenDelayPanel, "LoadSlider")?.GetComponent<Slider>();
        foreach (var card in new[] { PrizeCard1, PrizeCard2 })
        {
            card?.SetAsZoomed();
            card?.DisableGlow();
        }
    }

    GameObject? Child(string name) => GameUtils.FindDeepChild(gameObject, name);

    public void Show(GachaSource source, GachaSource sourceOwner, Action? closeAction)
    {
        this.source = source;
        this.sourceOwner = sourceOwner == GachaSource.None ? source : sourceOwner;
        this.closeAction = closeAction;
        opening = revealed = false;
        gameObject.SetActive(true);
        OpenButton?.SetActive(true);
        ClaimButton?.SetActive(false);
        DoublePanel?.SetActive(false);
        OpenDelayPanel?.SetActive(false);
        QuestOverlayOpen?.SetActive(false);
        QuestOverlayStart?.SetActive(this.sourceOwner == GachaSource.Quest);
        PrizeCard1?.Hide();
        PrizeCard2?.Hide();
        Chest?.Play("Closed");
        CardTransform?.Play("Hidden");
    }

    public void ShowFromGallery() => Show(GachaSource.Gallery, GachaSource.None, null);

    /// <summary>The open button (and the fast mode's purchase).</summary>
    public void Open()
    {
        if (opening) return;
        opening = true;
        AppManager.CrashlyticsLog("Opening gacha");
        OpenButton?.SetActive(false);
        float maxDelay = FirebaseHelper.GetFloat("GachaOpenMaxDelay", 7f, RemoteRange.Seconds);
        if (maxDelay < 0.1f || !AppManager.IsOnboardComplete()) OpenAfterDelay();
        else StartCoroutine(LoadingWait(maxDelay));
    }

    // The wait stands in for a claim ad that is never offered: a quest pack or an offline player skips it.
    IEnumerator LoadingWait(float maxDelay)
    {
        OpenDelayPanel?.SetActive(true);
        SetSlider(0.05f);
        float start = Time.TimeSinceStart, end = start + maxDelay;
        bool claimReady = closeAction is not null, skip = false;
        float fullTime;
        while (true)
        {
            float now = Time.TimeSinceStart;
            if (!skip)
            {
                skip = !Application.InternetReachable;
                if (!claimReady) claimReady = AdManager.Instance?.IsAvailable(AdFlow.GachaClaim) ?? false;
                skip |= claimReady;
            }
            fullTime = MathF.Max(now, skip ? start : end);
            if (now >= fullTime) break;
            if (GameRandom.Value < 0.1f) SetSlider(Math.Clamp((now - start) / (fullTime - start), 0f, 1f));
            yield return null;
        }
        SetSlider(1f);
        if (fullTime > start) yield return null;
        OpenDelayPanel?.SetActive(false);
        OpenAfterDelay();
    }

    void SetSlider(float v)
    {
        if (LoadSlider is not null) LoadSlider.value = v;
    }

    /// <summary>The reveal: the draw fills both cards, then the pack opens on them.</summary>
    public void OpenAfterDelay()
    {
        AppManager.CrashlyticsLog("Opening gacha after delay");
        bool hadLocked = CreateData.Instance?.AnythingLeftInAlbum() ?? false;
        var (card1, card2) = GameRandom.Value < 0.5f ? (PrizeCard1, PrizeCard2) : (PrizeCard2, PrizeCard1);
        if (card1 is not null && card2 is not null) GachaManager.instance?.GachaOpened(card1, card2, source);
        money += (PrizeCard1?.Coins ?? 0) + (PrizeCard2?.Coins ?? 0);
        if (hadLocked && !(CreateData.Instance?.AnythingLeftInAlbum() ?? false)) AppManager.AnalyticsEvent("UnlockedAlbum", new Dictionary<string, object>());
        QuestOverlayStart?.SetActive(false);
        QuestOverlayOpen?.SetActive(sourceOwner == GachaSource.Quest);
        revealed = true;
        if (FirebaseHelper.GetInt("FastGachaMode", 0) == 1) GameUtils.DelayedActionInvoke(this, Claim, 4f);
        else ClaimButton?.SetActive(true);
        GameUtils.DelayedFrameActionInvoke(this, () =>
        {
            Chest?.SetTrigger("ChestOpen");
            CardTransform?.SetTrigger("CardReveal");
        }, 2);
    }

    /// <summary>The claim button: the claim ad is never shown here, so the claim runs at once.</summary>
    public void Claim()
    {
        if (!revealed) return;
        revealed = false;
        ClaimAfterAd();
    }

    void ClaimAfterAd()
    {
        AppManager.CrashlyticsLog("Claiming gacha after ad");
        var cards = new List<CreateElement?>();
        if (PrizeCard1?.Element is { } e1) cards.Add(e1);
        if (PrizeCard2?.Element is { } e2) cards.Add(e2);
        var gallery = SlimeGallery.Instance.IsAlive() ? SlimeGallery.Instance : null;
        if (closeAction is not null) closeAction();
        else
        {
            RevealOrder(cards);
            gallery?.ScrollToAlbumCards(cards);
        }
        gallery?.UpdateAlbumIfChanged();
        if (money > 0)
        {
            Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("BuyDIYElement");
            var from = ClaimButton is { ActiveInHierarchy: true } ? ClaimButton : NoThanksButton;
            CoinCollector.Instance?.Fly(from, money);
        }
        money = 0;
        gameObject.SetActive(false);
        if (sourceOwner != GachaSource.Quest) GachaInfoPanel.Instance?.Show();
    }

    /// <summary>Two won cards are revealed colours first, then decorations, then slimes.</summary>
    internal static void RevealOrder(List<CreateElement?> cards)
    {
        if (cards.Count == 2 && (int)cards[0]!.type < (int)cards[1]!.type) cards.Reverse();
    }

    /// <summary>A prize card (1 the first, any other value the second) shows an element of cost exactly 60.</summary>
    public bool IsCardGolden(int card) => (card == 1 ? PrizeCard1 : PrizeCard2)?.Element is { cost: 60 };
}

/// <summary>Plays the card sounds from the reveal animation's events.</summary>
public sealed class GachaCardAudio : Component
{
    public void PlayCardAudio(int card) =>
        Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce(GachaOpenPanel.Instance?.IsCardGolden(card) ?? false ? "GoldCardJump" : "CardJump");
}
