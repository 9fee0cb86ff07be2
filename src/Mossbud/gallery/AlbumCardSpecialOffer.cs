using Mossbud.Common;
using System.Collections;
using System.Text;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Gallery;

/// <summary>
/// The album's special offers: up to three locked cards the player can take at once. Every slot of
/// "AlbumSpecialOfferIntervalInHours" hours, anchored at 06:00 local time, a new batch is drawn from
/// the locked cards and pushed into the row, the oldest dropping out. The list is stored as
/// "type,name;;type,name" (an empty entry for a vacated slot).
/// </summary>
public sealed class AlbumCardSpecialOffer : MustInit.Item
{
    public const string CARD_SPECIAL_OFFER_KEY = "CardSpecialOffer";
    public const string CARD_SPECIAL_OFFER_TIME_KEY = "CardSpecialOfferTime";
    public const int OFFERS_PER_BATCH = 3;

    public static AlbumCardSpecialOffer? Instance => Sole<AlbumCardSpecialOffer>.Instance;

    public List<CreateElement?>? offers;
    public int specialOfferInterval;
    public DateTime previousOfferTime, latestOfferTime;
    public Action? hideAction;
    public AlbumCard? card;
    public GameObject? Loading;
    public Button? GetButton;
    public float lastVerifyTime = -10f;

    public override void Init()
    {
        if (Sole<AlbumCardSpecialOffer>.HeldByOther(this))
        {
            Log.Error("Multiple special offer instances detected");
            return;
        }
        Sole<AlbumCardSpecialOffer>.Claim(this);
        Loading = GameUtils.FindDeepChild(gameObject, "Loading");
        GetButton = GameUtils.FindDeepChild(gameObject, "GetButton")?.GetComponent<Button>();
        card = GameUtils.FindDeepChild(gameObject, "Card")?.GetComponent<AlbumCard>();
    }


    public static int GetSpecialOfferInterval() => FirebaseHelper.GetInt("AlbumSpecialOfferIntervalInHours", 1);
    public static int GetD0OfferDelayMinutes() => FirebaseHelper.GetInt("AlbumSpecialOfferD0Delay", 1);

    static DateTime FirstRun => ProfileDates.ToLocal(AppManager.FirstRunTimeUtc);
    static bool HasOfferTime => Prefs.HasKey(CARD_SPECIAL_OFFER_TIME_KEY);

    // ---------------------------------------------------------------- the list

    /// <summary>The current offers (a new empty list while offers are off).</summary>
    public static List<CreateElement?> GetOffers()
    {
        if (GetSpecialOfferInterval() == 0 || Instance is not { } self) return new();
        self.UpdateOffers();
        return new List<CreateElement?>(self.offers ?? new());
    }

    /// <summary>Updates the offers and tells whether <paramref name="list"/> differs from them.</summary>
    public static bool IsOfferChanged(List<CreateElement?>? list)
    {
        if (Instance is not { } self) return false;
        self.UpdateOffers();
        return GetSpecialOfferValueString(list) != GetSpecialOfferValueString(self.offers);
    }

    /// <summary>"type,name" entries joined by ";", an empty entry for an empty slot; no list is empty text.</summary>
    public static string GetSpecialOfferValueString(List<CreateElement?>? list)
    {
        if (list is null) return "";
        var sb = new StringBuilder();
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(';');
            if (list[i] is { } e) sb.Append(e.type.ToString()).Append(',').Append(e.name);
        }
        return sb.ToString();
    }

    public static void WriteOffers(List<CreateElement?>? list)
    {
        var value = GetSpecialOfferValueString(list);
        Log.Info("--- Writing album offer: " + value);
        Prefs.SetString(CARD_SPECIAL_OFFER_KEY, value);
    }

    public void CompressOffers() => offers?.RemoveAll(e => e is null);

    /// <summary>Locked cards not on offer (within the player's album level in the level mode) that a draw may pick.</summary>
    public static List<CreateElement> GetLockedItems(IEnumerable<CreateElement> items)
    {
        bool levels = LevelPanel.GetLevelMode() > 0;
        int level = LevelPanel.UserLevel;
        // Only the album's own kinds become cards, and a draw never picks weightless (video-paid) ones.
        return items.Where(e => e.IsAlbumElement && e.Weight > 0 && !e.IsSpecialOffer && e.IsLockedInAlbum && (!levels || e.LevelAssigned <= level)).ToList();
    }

    /// <summary>Reads the stored list (once); an unreadable entry is logged and the entries before it are kept.</summary>
    public void ReadOffers()
    {
        offers = new List<CreateElement?>();
        if (GetSpecialOfferInterval() == 0) return;
        var text = Prefs.GetString(CARD_SPECIAL_OFFER_KEY, "");
        Log.Info("---- Reading offers from: " + text);
        if (text.Length == 0) return;
        var elements = CreateData.Instance?.elements ?? new List<CreateElement>();
        foreach (var entry in text.Split(';'))
        {
            if (entry.Length == 0)
            {
                offers.Add(null);
                continue;
            }
            int comma = entry.IndexOf(',');
            if (comma < 0)
            {
                Log.Error("Error while reading offers: '" + text + "' (no type in the entry '" + entry + "')");
                return;
            }
            var type = entry[..comma];
            var name = entry[(comma + 1)..];
            var e = elements.FirstOrDefault(x => x.type.ToString() == type && x.name == name);
            if (e is null) continue;
            Log.Info("..... found offer: " + name);
            if (!e.IsLockedInAlbum || e.IsSpecialOffer) continue;
            e.SetIsSpecialOffer(true);
            offers.Add(e);
        }
    }

    /// <summary>Cards unlocked meanwhile leave an empty slot; a card listed twice is dropped.</summary>
    public void ValidateOffers()
    {
        var list = new List<CreateElement?>();
        bool any = false;
        foreach (var e in offers ?? new())
        {
            if (e is null || !e.IsSpecialOffer)
            {
                list.Add(null);
                continue;
            }
            if (list.Contains(e))
            {
                Log.Error("Multiple card in special offer list: " + e.name);
                continue;
            }
            list.Add(e);
            any = true;
        }
        offers = any ? list : new List<CreateElement?>();
    }

    /// <summary>Reads, validates and, at a new slot, draws a new batch.</summary>
    public void UpdateOffers()
    {
        var before = GetSpecialOfferValueString(offers);
        if (offers is null) ReadOffers();
        ValidateOffers();
        specialOfferInterval = GetSpecialOfferInterval();
        if (specialOfferInterval == 0) return;
        try
        {
            var now = Time.Now;
            previousOfferTime = HasOfferTime ? ProfileDates.ToLocal(GameUtils.GetPrefsDate(CARD_SPECIAL_OFFER_TIME_KEY, now)) : FirstRun;
            int d0 = GetD0OfferDelayMinutes();
            DateTime next;
            if (d0 >= 1 && !HasOfferTime)
            {
                latestOfferTime = FirstRun.AddMinutes(d0);
                next = latestOfferTime;
            }
            else (latestOfferTime, next) = Slot(now, specialOfferInterval);
            SpecialOfferTimer.SetNextOfferTime(next);
            if (now > latestOfferTime && latestOfferTime > previousOfferTime) AddOffers();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error("Error generating offer data: " + ex.Message);
        }
        if (specialOfferInterval >= 1 && GetSpecialOfferValueString(offers) != before) WriteOffers(offers);
    }

    /// <summary>
    /// The slot <paramref name="now"/> lies in, in local wall-clock time: slots of <paramref name="interval"/>
    /// hours start at 06:00 and restart there every day (a daylight-saving day has one more or one less).
    /// </summary>
    public static (DateTime start, DateTime next) Slot(DateTime now, int interval)
    {
        var t = now.Date.AddHours(now.Hour - 6);
        t = t.AddHours(-(t.Hour % interval));
        var start = t.AddHours(6);
        return (start, start.AddHours(interval));
    }

    /// <summary>Draws up to three new offers (a slime, a decoration and a colour in the very first batch).</summary>
    public void AddOffers()
    {
        Log.Info("--- Generating " + OFFERS_PER_BATCH + " new special offer");
        var candidates = GetLockedItems(CreateData.Instance?.elements ?? new List<CreateElement>());
        bool firstBatch = !HasOfferTime;
        var picked = new List<CreateElement>();
        for (int i = 0; i < OFFERS_PER_BATCH; i++)
        {
            var list = candidates;
            if (firstBatch)
            {
                var type = i switch { 0 => CreateElement.ElemType.proto, 1 => CreateElement.ElemType.deco, _ => CreateElement.ElemType.color };
                var ofType = GetLockedItems(candidates.Where(e => e.type == type));
                if (ofType.Count > 0) list = ofType;
            }
            if (list.Count == 0) break;
            var e = list[WeightedRandomization.ChooseIndex(list)];
            e.SetIsSpecialOffer(true);
            picked.Add(e);
            if (!candidates.Remove(e)) Log.Error("Unable to remove element: " + e.name);
        }
        if (picked.Count > 0)
        {
            offers ??= new List<CreateElement?>();
            CompressOffers();
            offers.AddRange(picked);
            while (offers.Count > OFFERS_PER_BATCH)
            {
                offers[0]?.SetIsSpecialOffer(false);
                offers.RemoveAt(0);
            }
            WriteOffers(offers);
        }
        GameUtils.SetPrefsDate(CARD_SPECIAL_OFFER_TIME_KEY, latestOfferTime);
    }

    /// <summary>A new batch at an album level promotion, when configured.</summary>
    public static void AddOffersOnLevelUp()
    {
        if (!FirebaseHelper.GetBool("AddOffersOnLevelUp", false) || GetSpecialOfferInterval() == 0 || Instance is not { } self) return;
        if (!HasOfferTime && Time.Now < FirstRun.AddMinutes(GetD0OfferDelayMinutes())) return;
        if (self.offers is null) self.ReadOffers();
        self.AddOffers();
    }

    // ---------------------------------------------------------------- taking an offer

    /// <summary>Takes one offered card: granted without condition, one frame later.</summary>
    public void Show(CreateElement element, Action? hideAction)
    {
        if (FirebaseHelper.GetInt("AlbumCardOfferMode", 0) == 1)
        {
            AlbumCardSpecialOfferThanks.Instance?.Show(element, hideAction);
            return;
        }
        this.hideAction = hideAction;
        card?.Set(element);
        Component runner = Slimer.Instance.IsAlive() ? Slimer.Instance! : this;
        runner.StartCoroutine(Grant(element));
    }

    IEnumerator Grant(CreateElement element)
    {
        yield return null;
        OnAdComplete(element);
    }

    public void OnAdComplete(CreateElement element)
    {
        DailyMissionsManager.Instance?.MissionProgress(MissionType.SpecialOffer);
        UnlockCard(element);
        Hide();
        element.SetFirstTimeVisible();
        if (SlimeGallery.Instance.IsAlive()) SlimeGallery.Instance!.ScrollToAlbumCards(new List<CreateElement?> { element });
        Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("Reward");
    }

    /// <summary>Unlocks the element in the album and refreshes the album and the creator's buttons of its kind.</summary>
    public static void UnlockCard(CreateElement element)
    {
        element.AlbumUnlock();
        if (SlimeGallery.Instance.IsAlive()) SlimeGallery.Instance!.UpdateAlbumIfChanged();
        GalleryServices.Creator.UpdateElements(element.type, element);
    }

    public void UnlockCard(AlbumCard albumCard)
    {
        if (albumCard.Element is { } e) UnlockCard(e);
    }

    public void Hide()
    {
        gameObject.SetActive(false);
        var action = hideAction;
        hideAction = null;
        action?.Invoke();
    }
}

/// <summary>The thanks dialog an offer goes through when "AlbumCardOfferMode" is 1: the card, "Shine", and the reveal on close.</summary>
public sealed class AlbumCardSpecialOfferThanks : MustInit.Item
{
    public static AlbumCardSpecialOfferThanks? Instance => Sole<AlbumCardSpecialOfferThanks>.Instance;

    public AlbumCard? card;
    public Action? hideAction;
    CreateElement? element;

    public override void Init()
    {
        if (Sole<AlbumCardSpecialOfferThanks>.HeldByOther(this))
        {
            Log.Error("Multiple special offer instances detected");
            return;
        }
        Sole<AlbumCardSpecialOfferThanks>.Claim(this);
        card = GameUtils.FindDeepChild(gameObject, "Card")?.GetComponent<AlbumCard>();
        gameObject.SetActive(false);
    }

    public void Show(CreateElement element, Action? hideAction)
    {
        this.hideAction = hideAction;
        this.element = element;
        card?.Set(element);
        AlbumCardSpecialOffer.UnlockCard(element);
        card?.SetAsZoomed();
        gameObject.SetActive(true);
        Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("Shine");
    }

    /// <summary>The close button: the card is revealed in the album.</summary>
    public void Hide()
    {
        if (!gameObject.ActiveSelf) return;
        gameObject.SetActive(false);
        if (element is { } e && SlimeGallery.Instance.IsAlive()) SlimeGallery.Instance!.ScrollToAlbumCards(new List<CreateElement?> { e });
        element = null;
        Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("Reward");
        var action = hideAction;
        hideAction = null;
        action?.Invoke();
    }
}

/// <summary>A countdown to the next batch of special offers (the compact one of a header, or the album's timer item).</summary>
public sealed class SpecialOfferTimer : Component
{
    static DateTime nextOfferTime;
    static SpecialOfferTimer() => World.Created += _ => nextOfferTime = default;

    public bool isHeaderTimer;
    public LocalizedText? timerTitle;
    public Text? timerText;
    public TimeSpan timeLeft, prevTimeLeft;
    bool active;

    public static DateTime NextOfferTime => nextOfferTime;
    public static void SetNextOfferTime(DateTime t) => nextOfferTime = t;

    protected override void Awake()
    {
        active = SlimeGallery.Instance?.UseNewSpecialOfferTimer ?? true;
        if (!active)
        {
            GameUtils.FindDeepChild(gameObject, "TimerFrame")?.SetActive(false);
            return;
        }
        if (!isHeaderTimer) timerTitle = GameUtils.FindDeepChild(gameObject, "TimerTitle")?.GetComponent<LocalizedText>();
        timerText = GameUtils.FindDeepChild(gameObject, "TimerText")?.GetComponent<Text>();
        timeLeft = TimeSpan.MaxValue;
    }

    protected override void Update()
    {
        if (!active) return;
        var now = Time.Now;
        var nowS = new DateTime(now.Ticks - now.Ticks % TimeSpan.TicksPerSecond, now.Kind);
        timeLeft = nextOfferTime - nowS;
        if (timeLeft <= TimeSpan.Zero)
        {
            SlimeGallery.Instance?.UpdateAlbumIfChanged();
            if (isHeaderTimer)
            {
                if (timerText is not null) timerText.text = " 00:00:00";
            }
            else
            {
                timerTitle?.Set("Getting new offers...", "Getting new offers...");
                timerText?.gameObject.SetActive(false);
            }
            return;
        }
        if (timeLeft == prevTimeLeft) return;
        prevTimeLeft = timeLeft;
        if (timerText is not null) timerText.text = string.Format(" {0:D2}:{1:D2}:{2:D2}", timeLeft.Hours, timeLeft.Minutes, timeLeft.Seconds);
    }
}
