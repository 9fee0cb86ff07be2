/*
 * Runs the reward chest popup and the floating chest offer of the pet screen. ChestPanel goes from
 * Show to OnOpen to OnClaim, with coroutines spacing out the animations between the button
 * presses; the rewards are drawn as soon as the chest appears, before it is opened.
 * FloatingOffersPanel polls FlyingChest, which decides whether it may stay visible and also runs
 * its own ad check. The chest draw depends on GachaManager.OpenedGachas, a counter shared with the
 * card packs.
 */
using Mossbud.Common;
using System.Collections;
using Kestovar.SDK;
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Gallery;

/// <summary>
/// The chest popup of the daily reward's bag day: the chest opens and two reward cards come out —
/// an element unlocked in the album (put on the pet when claimed) and a second element of another
/// kind or a pet-coins card.
/// </summary>
public sealed class ChestPanel : Component
{
    public enum Source { DailyReward = 0, FlyingChest = 1 }

    public const string COINS_OPTIONS_DEFAULT = "50,100,100,100,200,500,1000";

    public static ChestPanel? Instance => Sole<ChestPanel>.Instance;

    public Source source;
    public int showCount;
    public Animator? OpenButtonHolder, ClaimButtonHolder, AnotherButtonHolder, CardsHolder, Chest, DarkPanel;
    public NewItemCard? Card1, Card2;
    public List<CreateElement>? options;
    /// <summary>
    /// Init is reached from Awake, Show and AssignCards; this flag makes the repeated calls
    /// harmless.
    /// </summary>
    public bool ready;
    bool claiming;

    public bool IsActive
    {
        // The getter also depends on the parents, while the setter changes only this object's own
        // flag. Under an inactive parent it can read false just after being set to true.
        get => gameObject.ActiveInHierarchy;
        set => gameObject.SetActive(value);
    }

    protected override void Awake() => Init();

    public void Init()
    {
        if (ready) return;
        Sole<ChestPanel>.Claim(this);
        OpenButtonHolder = Anim("OpenButtonHolder");
        ClaimButtonHolder = Anim("ClaimButtonHolder");
        AnotherButtonHolder = Anim("AnotherButtonHolder");
        CardsHolder = Anim("CardsHolder");
        Chest = Anim("Chest");
        DarkPanel = Anim("DarkPanel");
        if (CardsHolder is not null)
        {
            Card1 = GameUtils.FindDeepChild(CardsHolder.gameObject, "Card1")?.GetComponent<NewItemCard>();
            Card2 = GameUtils.FindDeepChild(CardsHolder.gameObject, "Card2")?.GetComponent<NewItemCard>();
        }
        ready = true;
    }

    Animator? Anim(string name) => GameUtils.FindDeepChild(gameObject, name)?.GetComponent<Animator>();

    public void Show(Source src, int cnt)
    {
        Init();
        source = src;
        showCount = cnt;
        claiming = false;
        IsActive = true;
        // An earlier showing can leave these parts visible, so they are all switched off before
        // BoxRoutine brings back the ones needed first.
        foreach (var a in new[] { Chest, OpenButtonHolder, ClaimButtonHolder, AnotherButtonHolder, CardsHolder }) a?.gameObject.SetActive(false);
        DarkPanel?.gameObject.SetActive(true);
        DarkPanel?.Play("Show");
        AppManager.AnalyticsEvent("Chest", new Dictionary<string, object> { ["source"] = src.ToString(), ["showCount"] = cnt });
        StartCoroutine(BoxRoutine());
    }

    IEnumerator BoxRoutine()
    {
        OpenButtonHolder?.gameObject.SetActive(true);
        CardsHolder?.gameObject.SetActive(true);
        Chest?.gameObject.SetActive(true);
        // The elements drawn here are unlocked in the album at this moment, not when the player
        // opens the chest or claims.
        AssignCards();
        yield return new WaitForSeconds(0.8f);
        OpenButtonHolder?.SetTrigger("Show");
    }

    public void Hide() => IsActive = false;

    public void OnOpen()
    {
        OpenButtonHolder?.gameObject.SetActive(false);
        Chest?.SetTrigger("ChestOpen");
        CardsHolder?.SetTrigger("CardReveal");
        // Counted after the draw, so AssignCards saw the number of openings before this chest.
        // GachaBuyPanel also reads this counter to recognise a player who has not opened anything
        // yet.
        GachaManager.OpenedGachas++;
        Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("Whip2");
        StartCoroutine(AfterOpen());
    }

    IEnumerator AfterOpen()
    {
        // The claim button waits 2.4 s so that the chest and card animations started in OnOpen can
        // play first.
        yield return new WaitForSeconds(2.4f);
        // Another chest for an ad is never on offer here: the placement is refused.
        if (!(AdManager.Instance?.IsAvailable(AdFlow.AnotherChest) ?? false))
        {
            ClaimButtonHolder?.gameObject.SetActive(true);
            ClaimButtonHolder?.SetTrigger("Show");
        }
    }

    public void OnAnother() { }

    public void OnClaim()
    {
        // A second press while the claim is running would claim both cards again. Only Show clears
        // the flag.
        if (claiming) return;
        claiming = true;
        AnotherButtonHolder?.gameObject.SetActive(false);
        ClaimButtonHolder?.gameObject.SetActive(false);
        StartCoroutine(ClaimRoutine());
    }

    IEnumerator ClaimRoutine()
    {
        // OnClaim returns a number of seconds, which is waited out before the next step, so the
        // second card starts after the first has had its time.
        if (Card1 is not null) yield return new WaitForSeconds(Card1.OnClaim());
        if (Card2 is not null) yield return new WaitForSeconds(Card2.OnClaim());
        CardsHolder?.SetTrigger("Disappear");
        DarkPanel?.SetTrigger("Disappear");
        // Leaves time for the two Disappear animations before the whole panel is switched off.
        yield return new WaitForSeconds(0.25f);
        Hide();
    }

    /// <summary>The draw: card A (a random side) gets a locked element, card B another kind when the count is even, else coins.</summary>
    public void AssignCards()
    {
        Init();
        float r = GameRandom.Value;
        // The option list is built once and kept, but the lock test below runs on each draw, so
        // elements unlocked since then drop out.
        options ??= BuildOptions();
        // Elements with a negative level are never drawn from the chest.
        var candidates = options.Where(e => e.level >= 0 && e.IsLockedInAlbum).ToList();
        var a = r < 0.5f ? Card1 : Card2;
        var b = r < 0.5f ? Card2 : Card1;
        CreateElement? first = null;
        if (candidates.Count > 0)
        {
            first = candidates[GameRandom.Range(0, candidates.Count)];
            first.AlbumUnlock();
            // Removed from the candidates so that the second card cannot draw the same element.
            candidates.Remove(first);
            a?.SetElement(first);
        }
        else AssignCardCoins(a);

        // Uses the count before this chest is opened. With 4 earlier openings card B may get an
        // element; OnOpen makes it 5, and the next chest then puts coins there.
        bool even = GachaManager.OpenedGachas % 2 == 0;
        if (even && first is not null && candidates.Count > 0)
        {
            var other = candidates.Where(e => e.type != first.type).ToList();
            // When every remaining candidate has the first element's type, the second card takes
            // one of those and does not fall back to coins.
            var pool = other.Count > 0 ? other : candidates;
            var second = pool[GameRandom.Range(0, pool.Count)];
            second.AlbumUnlock();
            b?.SetElement(second);
        }
        else AssignCardCoins(b);
    }

    List<CreateElement> BuildOptions()
    {
        var list = new List<CreateElement>();
        // Without the element data the list is empty, and AssignCards then puts coins on both
        // cards.
        if (CreateData.Instance is not { } data) return list;
        list.AddRange(data.protos);
        list.AddRange(data.decos);
        list.AddRange(data.protoColors);
        // The iris list is filtered by type, so entries of any other type in it stay out of the
        // draw.
        list.AddRange(data.irisColors.Where(e => e.type == CreateElement.ElemType.iriscolor));
        if (FirebaseHelper.GetInt("PetAccessoryMode", 0) == 1) list.AddRange(data.petAccessories);
        return list;
    }

    /// <summary>A coins card of an amount picked from "GachaCoinsOptions" (0 when the list is empty).</summary>
    public void AssignCardCoins(NewItemCard? card)
    {
        // Each entry has the same chance, so repeating an amount makes it likelier: in the default
        // list 100 comes up 3 times in 7 and 1000 once in 7.
        var amounts = GameUtils.SplitToInts(FirebaseHelper.GetString("GachaCoinsOptions", COINS_OPTIONS_DEFAULT));
        card?.SetCoins(amounts.Count == 0 ? 0 : amounts[GameRandom.Range(0, amounts.Count)]);
    }
}

/// <summary>The floating offers of the pet screen: today only the flying chest, polled every 2 s.</summary>
public sealed class FloatingOffersPanel : MustInit.Item
{
    public static FloatingOffersPanel? Instance => Sole<FloatingOffersPanel>.Instance;

    public FlyingChest? FlyingChest;
    public float timer;

    public override void Init()
    {
        Sole<FloatingOffersPanel>.Claim(this);
        gameObject.SetActive(true);
        FlyingChest = GameUtils.FindDeepChild(gameObject, "FlyingChest")?.GetComponent<FlyingChest>();
        FlyingChest?.Init();
        FlyingChest?.Hide();
    }

    /// <summary>
    /// Refreshes at once without resetting the timer, so the regular poll still comes at its own
    /// time.
    /// </summary>
    public void RefreshOffers() => FlyingChest?.Refresh();

    protected override void Update()
    {
        timer += Time.DeltaTime;
        // Returns on most frames; the refresh runs only once more than 2 s have built up.
        if (timer <= 2f) return;
        timer = 0f;
        FlyingChest?.Refresh();
    }
}

/// <summary>
/// A chest that would float over the pet screen as an offer for an ad. The offer is never valid, so
/// it shows only through the developer menu (<see cref="DebugShow"/>), and briefly.
/// </summary>
public sealed class FlyingChest : Component
{
    public const string LAST_SHOW_TIME_KEY = "LastFlyingChestShowTime";

    public static FlyingChest? Instance => Sole<FlyingChest>.Instance;

    public bool isLooking;
    public float lookTimer, checkTimer;
    public Animator? animator;
    public bool ready, offerValid, debugShow;

    public bool IsActive
    {
        get => gameObject.ActiveInHierarchy;
        set => gameObject.SetActive(value);
    }

    protected override void Awake() => Init();

    public void Init()
    {
        if (ready) return;
        Sole<FlyingChest>.Claim(this);
        animator = GetComponent<Animator>();
        ready = true;
    }

    /// <summary>The offer's validity test: no flying-chest offer is ever made here.</summary>
    public bool CheckIfValid() => false;

    public void Show() => IsActive = true;
    public void Hide() => IsActive = false;

    public void Refresh()
    {
        // While debugShow is set, the validity given by DebugShow is kept; otherwise this test
        // would clear it at the next poll.
        if (!debugShow) offerValid = CheckIfValid();
        if (Pet.MossbudManager.instance is not { } pet || (int)pet.state <= 3)
        {
            if (IsActive && !offerValid)
            {
                animator?.SetTrigger("Disappear");
                AppManager.AnalyticsEvent("FlyingChestDisappear");
                // The chest stays active for 0.4 s more so that the Disappear animation can be
                // seen. The branch below hides it at once.
                GameUtils.DelayedActionInvoke(this, Hide, 0.4f);
            }
        }
        else Hide();
    }

    public void DebugShow()
    {
        offerValid = true;
        debugShow = true;
        // Restarting the timer gives the chest a full 2 s on screen before Update's ad check may
        // hide it.
        checkTimer = 0f;
        Show();
    }

    public void OnPress()
    {
        offerValid = false;
        debugShow = false;
        Hide();
        AdManager.Instance?.ShowIfAvailable(AdFlow.FlyingChest);
        AppManager.AnalyticsEvent("FlyingChestTaken");
    }

    protected override void Update()
    {
        lookTimer += Time.DeltaTime;
        // The gaze lasts at least 1 s and the pause at least 4 s. After that each frame has about
        // a 1 in 100 chance to switch, which at 60 frames per second adds some 1.7 s on average
        // and keeps the rhythm irregular.
        if ((isLooking ? lookTimer > 1f : lookTimer > 4f) && GameRandom.Value > 0.99f)
        {
            isLooking = !isLooking;
            lookTimer = 0f;
        }
        if (isLooking && Camera.Main is { } cam && transform is RectTransform rt)
        {
            var c = rt.ScreenBounds.Center;
            // The chest's screen centre is turned into a world point at depth 10 from the camera,
            // as the face needs a target in the world and not on the screen.
            Pet.PetFace.Instance?.LookAt(cam.ScreenToWorldPoint(new System.Numerics.Vector3(c.X, c.Y, 10f)), -20);
        }
        checkTimer += Time.DeltaTime;
        if (checkTimer <= 2f) return;
        checkTimer = 0f;
        if (!(AdManager.Instance?.IsAvailable(AdFlow.FlyingChest) ?? false))
        {
            // Clearing the flag lets the next Refresh work out offerValid again.
            debugShow = false;
            Hide();
        }
    }
}
