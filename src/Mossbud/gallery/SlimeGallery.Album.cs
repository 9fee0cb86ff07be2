/*
 * Fills the album list and runs everything that moves or changes it while the gallery is open.
 * PrepareAlbum picks the header mode and then calls BuildAlbum, which empties the list, adds the
 * offers and the three element categories through AddAlbumCategory, and refills the header table
 * that scrolling and counting rely on. A reveal of won cards runs as a coroutine under the shared
 * isScrolling flag and the busy panel, and EndReveal releases both. In level mode a finished build
 * or reveal leads to CheckLevelPromotion, which may start PromoteCR and then PromotionDoneCR, and
 * that one rebuilds the album. AwakeAlbum needs the Tabs table filled first.
 */
using Mossbud.Common;
using System.Collections;
using System.Numerics;
using Kestovar.SDK;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Gallery;

// The album tab: one card per catalogue element in rows of three under headers, the special-offer
// block, the header buttons, the reveal of newly won cards and the album level promotion.
public sealed partial class SlimeGallery
{
    /// <summary>Album templates, set by the scene.</summary>
    public GameObject? albumRowTemplate, albumCategoryHeader, albumSpecialHeader, albumTimerTemplate, albumNoOfferTemplate, albumTopStretchArea, albumFooter;
    /// <summary>
    /// Indexed by the integer value of the element type. A type past the end of the list leaves the
    /// header template's own icon in place, and albumHeaderColors works the same way for the
    /// background.
    /// </summary>
    public List<Sprite?> albumIcons = new();
    public List<Color> albumHeaderColors = new();

    public RectTransform? CardAlbumMainHeader, CardAlbumSpecialOfferFloatingHeader, CardAlbumScroller;
    public Animator? TabAlbumAnim;
    /// <summary>
    /// The badges that show how many offers there are. AwakeAlbum collects them once, and each
    /// build of the offers block switches them together, so the badge on the button and the one on
    /// the floating header agree.
    /// </summary>
    public readonly List<GameObject> AlbumSpecialCountOverlays = new();

    /// <summary>
    /// Keyed by -1 for the special offers and otherwise by the integer value of the element type,
    /// the same keys as albumHeaders. Both tables must keep these keys, since scrolling and
    /// counting look up one id in the two of them.
    /// </summary>
    public readonly Dictionary<int, (Button button, Animator? highlight, Text? collected)> albumHeaderButtons = new();
    /// <summary>
    /// Refilled by every BuildAlbum, because the headers are items of the list that Clear empties.
    /// Key -1 is present only in header mode 1, so look-ups have to allow for a missing entry.
    /// </summary>
    public readonly Dictionary<int, (RectTransform header, Text? collected)> albumHeaders = new();
    /// <summary>
    /// The offers the list was last built from, kept so that UpdateAlbumIfChanged can compare them
    /// with the current ones. A null entry still takes a card slot but is not counted as an offer.
    /// </summary>
    public List<CreateElement?> albumOffers = new();
    public bool useNewSpecialOfferTimer;
    /// <summary>
    /// 1 shows the main header with its category buttons, and 0, used in level mode, shows the
    /// floating offers header. AddAlbumCategory reads it during a build, so a change takes full
    /// effect only after BuildAlbum.
    /// </summary>
    public int AlbumHeaderMode = 1;
    bool albumBuilt;

    public bool UseNewSpecialOfferTimer => useNewSpecialOfferTimer;

    FastScroller? AlbumList => Tabs.TryGetValue(Group.Album, out var t) ? t.slimeGrid : null;
    ScrollRect? AlbumScroll => Tabs.TryGetValue(Group.Album, out var t) ? t.scroller : null;

    /// <summary>
    /// Runs once from Awake, after BuildTabs has filled Tabs. Without a main header it stops early,
    /// and then neither the category buttons nor the scroll listener are connected.
    /// </summary>
    void AwakeAlbum()
    {
        if (!Tabs.TryGetValue(Group.Album, out var album)) return;
        CardAlbumMainHeader = GameUtils.FindDeepChild(album.tab, "CardAlbumMainHeader")?.transform as RectTransform;
        CardAlbumSpecialOfferFloatingHeader = GameUtils.FindDeepChild(album.tab, "CardAlbumSpecialOfferFloatingHeader")?.transform as RectTransform;
        CardAlbumScroller = GameUtils.FindDeepChild(album.tab, "AlbumScroller")?.transform as RectTransform;
        TabAlbumAnim = album.tab.GetComponent<Animator>();
        if (CardAlbumSpecialOfferFloatingHeader is not null && GameUtils.FindDeepChild(CardAlbumSpecialOfferFloatingHeader.gameObject, "DetachedOverlayPanel") is { } detached)
            AlbumSpecialCountOverlays.Add(detached);
        if (CardAlbumMainHeader is null) return;
        foreach (var (name, key) in new[] { ("BtnSpecial", -1), ("BtnProto", 0), ("BtnDeco", 1), ("BtnColor", 2) })
        {
            if (GameUtils.FindDeepChild(CardAlbumMainHeader.gameObject, name)?.GetComponent<Button>() is not { } b) continue;
            var hl = GameUtils.FindDeepChild(b.gameObject, "Highlight")?.GetComponent<Animator>();
            var text = GameUtils.FindDeepChild(b.gameObject, "CollectedText")?.GetComponent<Text>();
            albumHeaderButtons[key] = (b, hl, text);
            // Declared inside the loop body, so each button's listener keeps its own id.
            int id = key;
            b.onClick.AddListener(() => ScrollToAlbumHeader(id, false));
            if (key == -1 && GameUtils.FindDeepChild(b.gameObject, "SpecialOverlayPanel") is { } overlay) AlbumSpecialCountOverlays.Add(overlay);
        }
        AlbumScroll?.onValueChanged.AddListener(OnAlbumScrollValueChange);
    }

    /// <summary>The album part of <see cref="Show"/>, before the panel is shown.</summary>
    void PrepareAlbum()
    {
        LevelPanel.Instance?.Show();
        // Must be set before BuildAlbum, which chooses between the offers header and the stretch
        // area by this mode.
        AlbumHeaderMode = LevelPanel.GetLevelMode() < 1 ? 1 : 0;
        BuildAlbum();
        CardAlbumSpecialOfferFloatingHeader?.gameObject.SetActive(AlbumHeaderMode != 1);
        CardAlbumMainHeader?.gameObject.SetActive(AlbumHeaderMode == 1);
        var header = AlbumHeaderMode == 1 ? CardAlbumMainHeader : CardAlbumSpecialOfferFloatingHeader;
        if (header is not null && AlbumScroll is { } sr)
        {
            var rt = sr.rectTransform;
            // Puts the top edge of the scroll view at the lower edge of the visible header. The
            // header's offset is multiplied by its scale because offsets are unscaled: an offset
            // of -120 at scale 0.9 gives -108.
            rt.OffsetMax = new Vector2(rt.OffsetMax.X, header.OffsetMin.Y * header.LocalScale.Y);
        }
    }

    /// <summary>
    /// Builds the album: the special offers, then slimes, decorations and slime colours. In the level
    /// mode the categories stay too, their cards past the player's album level shown as locked by level:
    /// without them a new player's album would hold nothing but an empty offers block.
    /// </summary>
    public void BuildAlbum()
    {
        var list = AlbumList;
        if (list is null) return;
        // The row template has to be in place before rows are added below.
        if (albumRowTemplate is not null) list.scrollItemProto = albumRowTemplate;
        list.Clear();
        // The old entries point at headers of the list just cleared, so they go with it. Keeping
        // them would make scrolling aim at items that are no longer part of the list.
        albumHeaders.Clear();
        albumOffers = AlbumCardSpecialOffer.GetOffers();
        useNewSpecialOfferTimer = FirebaseHelper.GetInt("AlbumSpecialOfferTimerMode", 1) == 1;
        AddAlbumCategory(list, "", albumOffers, null);
        if (CreateData.Instance is { } data)
        {
            AddAlbumCategory(list, "AlbumLabelSlime", data.protos, CreateElement.ElemType.proto);
            AddAlbumCategory(list, "AlbumLabelDeco", data.decos, CreateElement.ElemType.deco);
            AddAlbumCategory(list, "AlbumLabelColor", data.protoColors, CreateElement.ElemType.color);
        }
        if (albumSpacer is not null) list.AddStaticItem(albumSpacer).SetActive(true);
        // Set before UpdateHeaders, which returns at once while this is false.
        albumBuilt = true;
        UpdateHeaders();
        // The check waits a frame because PrepareAlbum builds while the panel may still be hidden,
        // and the promotion needs the gallery active. During a reveal it is skipped, as the reveal
        // makes the same check when its last card is done.
        GameUtils.DelayedFrameActionInvoke(this, () =>
        {
            if (LevelPanel.GetLevelMode() > 0 && IsGalleryActive && !isScrolling) CheckLevelPromotion();
        }, 1);
    }

    static readonly string[] HeaderFallback = { "Slimes", "Decorations", "Slime Colors" };

    /// <summary>
    /// A null type stands for the special offers, and any other type for a catalogue category. Both
    /// share the row filling below, but only the offers block goes on to set badges, timer frames
    /// and the placeholder for an empty block.
    /// </summary>
    void AddAlbumCategory<T>(FastScroller list, string titleKey, IReadOnlyList<T> elements, CreateElement.ElemType? type) where T : CreateElement?
    {
        if (type is { } t)
        {
            if (albumCategoryHeader is not null)
            {
                var header = list.AddStaticItem(albumCategoryHeader);
                header.SetActive(true);
                int k = (int)t;
                if (GameUtils.FindDeepChild(header, "Icon")?.GetComponent<UiImage>() is { } icon && k < albumIcons.Count) icon.sprite = albumIcons[k];
                if (GameUtils.FindDeepChild(header, "ImageBG")?.GetComponent<UiImage>() is { } bg && k < albumHeaderColors.Count) bg.color = albumHeaderColors[k];
                if (GameUtils.FindDeepChild(header, "HeaderText")?.GetComponent<LocalizedText>() is { } lt) lt.Set(titleKey, k < HeaderFallback.Length ? HeaderFallback[k] : titleKey);
                albumHeaders[k] = ((RectTransform)header.transform, GameUtils.FindDeepChild(header, "CollectedText")?.GetComponent<Text>());
            }
        }
        else if (AlbumHeaderMode == 1)
        {
            if (albumSpecialHeader is not null)
            {
                var header = list.AddStaticItem(albumSpecialHeader);
                header.SetActive(true);
                albumHeaders[-1] = ((RectTransform)header.transform, GameUtils.FindDeepChild(header, "CollectedText")?.GetComponent<Text>());
            }
        }
        else if (albumTopStretchArea is not null) list.AddStaticItem(albumTopStretchArea, true).SetActive(true);

        CardRowData? row = null;
        // added counts the cards placed and decides where rows begin, while n counts only real
        // elements. Offers of A, null, B fill one row with added at 3 and n at 2, so the badge
        // reads +2.
        int added = 0, n = 0;
        foreach (var e in elements)
        {
            // Skipped before added is raised, so a "none" element leaves no gap in the row.
            if (e is not null && e.IsNone) continue;
            // True at 0, 3, 6 and so on: seven cards make rows of three, three and one.
            if (added % 3 == 0)
            {
                row = new CardRowData(type is null);
                list.AddDynamicItem(row);
            }
            row!.AddCard(e);
            added++;
            if (e is not null) n++;
        }

        if (type is null)
        {
            // Null in level mode, where no offers header was added under key -1. SetTimerFrame
            // accepts that, and the floating header is handled by its own call.
            var specialHeader = albumHeaders.TryGetValue(-1, out var sh) ? sh.header.gameObject : null;
            if (n > 0)
            {
                foreach (var o in AlbumSpecialCountOverlays)
                {
                    o.SetActive(true);
                    if (GameUtils.FindDeepChild(o, "AvailableText")?.GetComponent<Text>() is { } at) at.text = "+" + n;
                }
                if (!useNewSpecialOfferTimer)
                {
                    if (albumFooter is not null) list.AddStaticItem(albumFooter).SetActive(true);
                    // Returns with the footer already added, so that the one at the end of the
                    // method does not add a second.
                    return;
                }
                SetTimerFrame(specialHeader, true);
                SetTimerFrame(CardAlbumSpecialOfferFloatingHeader?.gameObject, true);
            }
            else
            {
                // The timer placeholder needs three things: the new timer mode, elements left to
                // win, and a stored offer time. If one is missing, the "no offer" template is
                // shown instead.
                var template = useNewSpecialOfferTimer && (CreateData.Instance?.AnythingLeftInAlbum() ?? false) && Prefs.HasKey(AlbumCardSpecialOffer.CARD_SPECIAL_OFFER_TIME_KEY)
                    ? albumTimerTemplate : albumNoOfferTemplate;
                if (template is not null) list.AddStaticItem(template).SetActive(true);
                foreach (var o in AlbumSpecialCountOverlays) o.SetActive(false);
                SetTimerFrame(specialHeader, false);
                SetTimerFrame(CardAlbumSpecialOfferFloatingHeader?.gameObject, false);
            }
        }
        if (albumFooter is not null) list.AddStaticItem(albumFooter).SetActive(true);
    }

    static void SetTimerFrame(GameObject? header, bool on)
    {
        if (header is not null) GameUtils.FindDeepChild(header, "TimerFrame")?.SetActive(on);
    }

    /// <summary>Recounts the collected cards of each category into its header and header button.</summary>
    public void UpdateHeaders()
    {
        if (!albumBuilt || CreateData.Instance is not { } data) return;
        // Counts come from the whole catalogue and not from the rows on screen. Index k is the
        // element type, and types above 2 have no header here, so they are left out before they
        // could run past the three slots.
        Span<int> total = stackalloc int[3], collected = stackalloc int[3];
        foreach (var e in data.elements)
        {
            int k = (int)e.type;
            if (k > 2 || e.IsNone) continue;
            total[k]++;
            if (!e.IsLockedInAlbum) collected[k]++;
        }
        for (int k = 0; k < 3; k++)
        {
            // A category with no elements gets an empty text instead of "0 / 0". With 12 of 40
            // unlocked it reads 12 / 40, each number formatted by FormatCredit.
            var text = total[k] > 0 ? Economics.FormatCredit(collected[k]) + " / " + Economics.FormatCredit(total[k]) : "";
            if (albumHeaders.TryGetValue(k, out var h) && h.collected is not null) h.collected.text = text;
            if (albumHeaderButtons.TryGetValue(k, out var b) && b.collected is not null) b.collected.text = text;
        }
    }

    /// <summary>The header the album list is at lights its button; in the level mode the floating header attaches at the top.</summary>
    public void OnAlbumScrollValueChange(Vector2 pos)
    {
        if (AlbumHeaderMode != 1)
        {
            // The normalized position is 1 at the top of the list, so the small margin still
            // counts a list resting a hair below the top as attached.
            TabAlbumAnim?.SetBool("Attached", pos.Y > 0.998f);
            return;
        }
        var list = AlbumList;
        if (list is null) return;
        float y = ((RectTransform)list.transform).AnchoredPosition.Y;
        int current = -1;
        // Checked from the lowest header up, so the first match is the last header scrolled past.
        // A header at -800 becomes current once the list has moved up by 795, the 5 units being
        // tolerance. If none matches, the offers button stays lit.
        foreach (var k in new[] { 2, 1, 0, -1 })
            if (albumHeaders.TryGetValue(k, out var h) && y >= -5f - h.header.AnchoredPosition.Y)
            {
                current = k;
                break;
            }
        foreach (var k in new[] { -1, 0, 1, 2 })
            if (albumHeaderButtons.TryGetValue(k, out var b)) b.highlight?.SetBool("Visible", k == current);
    }

    /// <summary>Rebuilds the album when the special offers changed.</summary>
    public void UpdateAlbumIfChanged()
    {
        if (AlbumCardSpecialOffer.IsOfferChanged(albumOffers)) BuildAlbum();
    }

    /// <summary>Shows the album tab at a header (an id without a header only switches the tab).</summary>
    public void ScrollToAlbumHeader(int id, bool immediate)
    {
        ChangeGroup(Group.Album, true);
        if (!albumHeaders.TryGetValue(id, out var h) || AlbumScroll is not { } sr || sr.content is null) return;
        // Headers lie at negative heights below the top of the content, and the content moves up
        // by a positive amount, hence the sign change. A header at -800 needs the content at 800.
        float target = -h.header.AnchoredPosition.Y;
        if (immediate)
        {
            sr.content.AnchoredPosition = new Vector2(sr.content.AnchoredPosition.X, target);
            sr.StopMovement();
        }
        else StartCoroutine(MoveList(sr, target, 0.4f));
    }

    /// <summary>Reveals newly won cards one by one; input stays blocked for the whole reveal.</summary>
    public void ScrollToAlbumCards(List<CreateElement?> cards)
    {
        // Paired with the BusyPanelHide in EndReveal. From here on isScrolling also holds back the
        // build's promotion check and the quest hint.
        Owner.Expect(AppManager.Instance, "BusyPanelShow")?.BusyPanelShow(false);
        isScrolling = true;
        foreach (var c in cards) c?.SetFirstTimeVisible();
        // If the coroutine could not start, its finally block will never run, so the input block
        // and the flag are released here.
        if (StartCoroutine(ScrollToAlbumCardsCR(cards)) is null) EndReveal();
    }

    public IEnumerator ScrollToAlbumCardsCR(List<CreateElement?> cards)
    {
        try
        {
            foreach (var card in cards) yield return ScrollToAlbumCardCR(card);
            if (LevelPanel.GetLevelMode() < 1)
            {
                if (FirebaseHelper.GetInt("ZoomLastGachaMode", 0) == 1 && GalleryServices.Creator.IsInactive && cards.Count > 0 && cards[^1] is { } last)
                {
                    yield return new WaitForSeconds(0.75f);
                    last.Zoom();
                }
            }
            else
            {
                yield return new WaitForSeconds(0.35f);
                LevelPanel.Instance?.UpdateUI();
                // PromoteCR waits half a second before it blocks input, so the finally block below
                // has released the reveal's own block by then.
                if (IsGalleryActive) CheckLevelPromotion();
            }
        }
        finally
        {
            // Placed in finally so that a step of this iterator that throws does not leave input
            // blocked.
            EndReveal();
        }
    }

    void EndReveal()
    {
        // Makes a second call harmless: the busy panel is hidden once per reveal. The flag is
        // cleared before the hint is asked for, because the hint checks it.
        if (!isScrolling) return;
        isScrolling = false;
        Owner.Expect(AppManager.Instance, "BusyPanelHide")?.BusyPanelHide();
        OnboardQuestIfNeeded();
    }

    public IEnumerator ScrollToAlbumCardCR(CreateElement? card)
    {
        yield return null;
        ChangeGroup(Group.Album, true);
        // A card with no row in the album, or a null one, ends its step here without an error, and
        // the reveal goes on with the next card.
        if (card?.albumRow is not CardRowData row || AlbumList is not { } list || AlbumScroll is not { content: not null } sr) yield break;
        yield return new WaitForSeconds(0.6f);
        yield return null;
        yield return null;
        sr.StopMovement();
        float a = list.GetItemPosition(row).Y;
        float rowHeight = list.GetItemHeight(row);
        // Works in list coordinates, where positions grow more negative downwards. The top of the
        // view may lie between the row's top (a) and 1.3 row heights above it (b). A row at -900
        // with height 300 gives b = -510.
        float b = a + rowHeight * 1.3f;
        float c = -sr.content.AnchoredPosition.Y;
        // Moves only if the row is outside that band, and then to the nearer end. From the top of
        // the list (c = 0) the example goes to -510, while a view already past the row goes back
        // to a.
        if (c < a || c > b) c = a > c ? a : b;
        // The whole row ends in view: a short list view (above the chest strip) would leave it half under the strip.
        float view = (sr.viewport ?? sr.rectTransform).rect.Height;
        // In the example the row ends at -1200. A view 700 high from -510 reaches -1210, so
        // nothing changes, but one 600 high reaches only -1110 and c becomes -600.
        if (a - rowHeight < c - view) c = a - rowHeight + view;
        // When the view is lower than a row, the line above would push the row's top out of sight,
        // so the top wins.
        if (a > c) c = a;
        yield return MoveList(sr, -c, 0.6f);
        card.TriggerFirstAppear();
        yield return new WaitForSeconds(0.35f);
    }

    // ---------------------------------------------------------------- album levels

    /// <summary>Starts a promotion when the level to unlock is above the player's level (with the level to unlock being the player's level, never).</summary>
    public void CheckLevelPromotion()
    {
        // The headers are recounted whether or not a promotion starts.
        int target = LevelPanel.GetLevelToUnlock();
        if (target > LevelPanel.UserLevel) StartCoroutine(PromoteCR(target));
        UpdateHeaders();
    }

    IEnumerator PromoteCR(int level)
    {
        yield return new WaitForSeconds(0.5f);
        AppManager.CrashlyticsLog("Promoting level");
        AppManager.AnalyticsEvent("LevelUp", new Dictionary<string, object> { ["level"] = level });
        // Input stays blocked past the end of this coroutine: PromotionDoneCR hides the panel. Any
        // new exit after this line must lead there too.
        Owner.Expect(AppManager.Instance, "BusyPanelShow")?.BusyPanelShow(false);
        ScrollToAlbumHeader(level, false);
        yield return new WaitForSeconds(0.35f);
        if (levelUpAnimator is null)
        {
            StartCoroutine(PromotionDoneCR(level));
            yield break;
        }
        levelUpAnimator.SetActive(true);
        var anim = levelUpAnimator.GetComponent<Animator>();
        if (anim is null)
        {
            StartCoroutine(PromotionDoneCR(level));
            yield break;
        }
        // The completion starts when the level-up animation has played (its state's end event).
        void Done(string evt)
        {
            if (evt != "LevelUpDone") return;
            anim.EventFired -= Done;
            StartCoroutine(PromotionDoneCR(level));
        }
        // Subscribed before Play so that no event of the animation is missed. The handler removes
        // itself before it starts the completion, so a later "LevelUpDone" does not promote twice.
        anim.EventFired += Done;
        anim.Play("LevelUp");
    }

    IEnumerator PromotionDoneCR(int level)
    {
        // Waits out the rest of the animation if it is still running. With the animator gone,
        // missing or in another state the loop ends at once, which covers the calls made without
        // an animation.
        while (levelUpAnimator.IsAlive() && levelUpAnimator!.GetComponent<Animator>() is { } a && a.IsInState("LevelUp") && a.GetCurrentAnimatorStateInfo(0).normalizedTime < 1f)
            yield return new WaitForSeconds(0.1f);
        LevelPanel.Instance?.PromoteLevel(level);
        levelProgressBarAnimator?.GetComponent<Animator>()?.Play("LevelUpProgressBar");
        // New offers must exist before the rebuild, since BuildAlbum takes its snapshot of them
        // through GetOffers.
        AlbumCardSpecialOffer.AddOffersOnLevelUp();
        BuildAlbum();
        ScrollToAlbumHeader(LevelPanel.UserLevel, true);
        // Defaults to 0, so no credits are paid out unless the remote setting gives an amount.
        int credits = FirebaseHelper.GetInt("CreditsLevelUp", 0);
        if (credits > 0)
        {
            yield return null;
            yield return null;
            Owner.Expect(Economics.Instance, "AddCredits")?.AddCredits(credits, "level up", false);
            CoinCollector.Instance?.Fly(levelUpAnimator, credits);
        }
        Owner.Expect(AppManager.Instance, "BusyPanelHide")?.BusyPanelHide();
        LevelPanel.Instance?.UpdateUI();
        // Rebuilds once more if the offers have changed since the rebuild above.
        UpdateAlbumIfChanged();
    }

    void HideAlbumPanels()
    {
        GachaInfoPanel.Instance?.Hide();
        if (AlbumCardZoom.Instance is { } z && z.state != AlbumCardZoom.State.OFF) z.SetState(AlbumCardZoom.State.OFF);
    }
}
