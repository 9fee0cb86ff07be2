/*
 * Builds the gallery's pages from one template, opens and closes the screen, and keeps the pager,
 * the tab buttons and the lists in step. Awake finds the scene objects, makes the tabs and
 * connects the listeners; Start then fills the slime lists, which need those tabs. Show prepares
 * the album, activates the panel and only then calls ChangeGroup, whose button updates are skipped
 * while the panel is hidden. Swipes and button presses both end in ChangeGroup, which records the
 * tab in activeGroup. List movements run as coroutines that set the scroll position themselves and
 * stop the scroll view's own motion on each frame.
 */
using Mossbud.Common;
using System.Collections;
using System.Numerics;
using Kestovar.SDK;
using Kestovar.SDK.Ads;
using Kestovar.SDK.Ads.Enums;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Gallery;

/// <summary>
/// The gallery screen: six tabs paged sideways (fun, the player's slimes, the album, quest slimes,
/// premade slimes, the store), each with its own vertical list, a tab bar with a highlight that
/// follows the pager, the tablet layout and the onboarding hint.
/// </summary>
public sealed partial class SlimeGallery : Component
{
    /// <summary>
    /// The group's name is appended, as in "TabUsed-Album". A tab button shows its unused dot until
    /// the key exists.
    /// </summary>
    public const string TAB_USED_KEY = "TabUsed-";


    // Scene objects found by name.
    public GameObject? SlimeSelectPanel, TabletOverlay, QuestIntro, TolvaneFunButton, ToggleQuest, ProductList, LoadingRV;
    /// <summary>
    /// Either may still be null after Awake, so code that uses them has to check.
    /// </summary>
    public GameObject? levelUpAnimator, levelProgressBarAnimator;
    public RectTransform? TabGrid, Highlight, HighlightOverlay;
    public ScrollRect? TabScroller;
    public PageSnap? TabPager;
    /// <summary>
    /// All buttons under TabGrid land here, and ChangeGroup parses each name, so a button added
    /// there needs a name that GetGroupFromTabButtonName accepts.
    /// </summary>
    public readonly List<GameObject> tabButtons = new();
    public Slimer? slimer;
    public Economics? economics;

    /// <summary>
    /// Left alone by Hide, which is how Show can return to the same tab.
    /// </summary>
    public Group activeGroup = Group.User;
    /// <summary>
    /// True while newly won album cards are being revealed. It holds back hints and the automatic
    /// promotion check, and EndReveal clears it.
    /// </summary>
    public bool isScrolling;
    /// <summary>
    /// Starts far enough in the past that the first Update with the panel active passes the
    /// one-second test.
    /// </summary>
    public float lastShortUpdateTime = -10f;

    /// <summary>The screen is shown.</summary>
    public static bool IsGalleryActive => Instance.IsAlive() && Instance!.SlimeSelectPanel is { } p && p.ActiveInHierarchy;

    protected override void Awake()
    {
        if (Instance.IsAlive()) Log.Error("Muliple SlimeGallery instances detected");
        // Claimed even when another instance is alive; that case is only logged.
        Sole<SlimeGallery>.Claim(this);
        var root = transform;
        SlimeSelectPanel = Find(root, "SlimeSelectPanel");
        ListQuestButton = Find(root, "ListQuestButton");
        CreateButton = Find(root, "CreateButton");
        // The album's builder makes these two beside the gallery, after it wakes, and hands them over.
        levelUpAnimator = GameUtils.ProbeDeepChild(root, "LevelUpAnimator")?.gameObject;
        levelProgressBarAnimator = GameUtils.ProbeDeepChild(root, "LevelPanel")?.gameObject;
        TabletOverlay = Find(root, "TabletOverlay");
        var pager = Find(root, "TabScroller");
        TabScroller = pager?.GetComponent<ScrollRect>();
        TabPager = pager?.GetComponent<PageSnap>();
        TabGrid = Find(root, "TabGrid")?.transform as RectTransform;
        Highlight = TabGrid is null ? null : GameUtils.FindDeepChild(TabGrid, "Highlight") as RectTransform;
        HighlightOverlay = TabGrid is null ? null : GameUtils.FindDeepChild(TabGrid, "HighlightOverlay") as RectTransform;
        if (TabGrid is not null)
            foreach (var b in GameUtils.FindDeepChildren<Button>(TabGrid)) tabButtons.Add(b.gameObject);
        TolvaneFunButton = Find(root, "FunButton_Tolvane");
        ToggleQuest = Find(root, "Toggle-Quest");
        ProductList = Find(root, "ProductList");
        LoadingRV = ProductList is null ? null : GameUtils.FindDeepChild(ProductList, "LoadingRV");
        QuestIntro = Find(root, "QuestIntro");

        // Hidden only after the look-ups above. The two list buttons are templates: the lists
        // activate the copies they make, so the templates themselves stay hidden.
        SlimeSelectPanel?.SetActive(false);
        ListQuestButton?.SetActive(false);
        CreateButton?.SetActive(false);
        TabletOverlay?.SetActive(false);

        // Has to come before AwakeAlbum and the premade header below, which both read Tabs.
        BuildTabs();
        list.slimeImages.Clear();
        AwakeAlbum();

        if (Tabs.TryGetValue(Group.Premade, out var premade) && GameUtils.FindDeepChild(premade.tab, "PremadeHeader") is { } header
            && GameUtils.FindDeepChild(header, "Layout") is { } layout)
            foreach (var child in layout.transform.Children)
            {
                if (child.gameObject.GetComponent<Button>() is not { } button) continue;
                var parts = child.Name.Split('.');
                // The part after the first dot, in lower case, is the category: a child named
                // "Btn.Cute" scrolls to "cute". Without a dot the category is an empty string. The
                // result must be a key of categories when the button is pressed.
                var category = parts.Length > 1 ? parts[1].ToLowerInvariant() : "";
                button.onClick.AddListener(() => ScrollToPremadeCategory(category));
            }
        if (TabPager is not null) TabPager.onPageChanged.AddListener(ChangeGroup);
        TabScroller?.onValueChanged.AddListener(OnTabScrollChange);
    }

    static GameObject? Find(Transform root, string name) => GameUtils.FindDeepChild(root, name)?.gameObject;

    /// <summary>Makes the six tabs from the "GridContainer" template (tabs the scene made already are kept) in pager order.</summary>
    void BuildTabs()
    {
        // Without the template no tabs are made and Tabs stays empty, which is why other methods
        // use TryGetValue instead of indexing.
        var template = SlimeSelectPanel is null ? null : GameUtils.FindDeepChild(SlimeSelectPanel.transform, "GridContainer")?.gameObject;
        if (template is null) return;
        template.SetActive(false);
        var parent = template.transform.Parent!;
        var groups = Enum.GetValues<Group>();
        foreach (var g in groups)
        {
            var name = "Tab." + g;
            GameObject tab;
            if (parent.Find(name) is { } found && found.gameObject != template)
            {
                tab = found.gameObject;
                // Groups are visited in pager order, so moving each found tab to the end leaves
                // the siblings in that order, new and existing tabs alike.
                tab.transform.SetAsLastSibling();
            }
            else tab = Instantiate(template, parent);
            tab.SetActive(true);
            tab.Name = name;
            if (tab.transform is RectTransform rt)
            {
                int i = (int)g;
                // Gives each tab an equal share of the parent's width: with six groups, Album at
                // index 2 spans from 2/6 to 3/6. Zero offsets then make the tab fill its share
                // exactly.
                rt.AnchorMin = new Vector2(i / (float)groups.Length, 0f);
                rt.AnchorMax = new Vector2((i + 1) / (float)groups.Length, 1f);
                rt.OffsetMin = rt.OffsetMax = Vector2.Zero;
            }
            // A tab without a scroll view is a scene error and stops the start-up, while a missing
            // SlimeGrid only leaves slimeGrid null for callers to check.
            var scroller = tab.GetComponentInChildren<ScrollRect>(true) ?? throw new InvalidOperationException("Unable to locate ScrollRect within tab:" + name);
            var grid = GameUtils.FindDeepChild(scroller.gameObject, "SlimeGrid")?.GetComponent<FastScroller>();
            Tabs[g] = new TabData { tab = tab, scroller = scroller, slimeGrid = grid };
            // Tells the vertical list which pager it sits in. The check keeps a tab that already
            // has the component from getting a second one.
            if (TabScroller is not null && scroller.GetComponent<NestedSwipe>() is null)
                scroller.gameObject.AddComponent<NestedSwipe>(n => n.pager = TabScroller.gameObject);
        }
        if (TabPager is not null) TabPager.pageCount = groups.Length;
        // Detached first, so the template is no longer among the parent's children even if its
        // destruction takes effect later.
        template.transform.SetParent(null);
        GameUtils.SafeDestroy(template);
    }

    protected override void Start()
    {
        slimer = Slimer.Instance;
        economics = Economics.Instance;
        // The game's real-time clock is read once a frame, so the durations come from the stopwatch.
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Puts rows into the lists of the tabs made in Awake, so it cannot run earlier than that.
        CreateSlimeList();
        var built = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        ChangeGroup(Group.User, true);
        TabPager?.JumpTo((int)Group.User);
        Log.Info($"SlimeGallery list built in {built:0.0} ms, started in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0.0} ms");
    }

    // ---------------------------------------------------------------- show and hide

    /// <summary>Opens the screen on the tab last shown.</summary>
    public void Show(bool showBanner)
    {
        // Runs before the panel is activated, so the album is built and its header chosen by the
        // time the screen appears.
        PrepareAlbum();
        // The pet screen's hints point at its buttons, which the gallery covers.
        FingerPanel.Instance?.Hide();
        SlimeSelectPanel?.SetActive(true);
        GachaInfoPanel.Instance?.Show();
        foreach (var t in Tabs.Values) t.slimeGrid?.Refresh();
        AppManager.AnalyticsEvent("GalleryShow");
        UpdateAlbumIfChanged();

        var level = GalleryServices.Quest.GetCurrentDisplayLevel();
        var text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Tabs.TryGetValue(Group.Fun, out var fun)) SetText(fun.tab, "QuestLevelNumber", text);
        if (ListQuestButtonInstance is not null) SetText(ListQuestButtonInstance, "QuestLevelNumberTab", text);
        // Only a player at display level 1 gets the intro, and the setting can turn it off. It
        // takes the place of the quest list, so exactly one of the two is switched on below.
        bool intro = level == 1 && FirebaseHelper.GetInt("GalleryQuestIntro", 1) == 1;
        if (Tabs.TryGetValue(Group.Quest, out var quest))
        {
            quest.scroller?.gameObject.SetActive(!intro);
            QuestIntro?.SetActive(intro);
        }

        // Called after the panel is active, because ChangeGroup leaves the tab buttons alone
        // otherwise. JumpTo then puts the pager on the page of the stored tab.
        ChangeGroup(activeGroup, true);
        TabPager?.JumpTo((int)activeGroup);
        // Places the highlight by hand, so it is right even if opening on the same page raises no
        // scroll event.
        if (TabScroller is not null) OnTabScrollChange(TabScroller.normalizedPosition);
        ScaleByScreenResolution();
        GameUtils.DelayedFrameActionInvoke(this, OnboardQuestIfNeeded, 2);
        if (ProductList is not null) StorePanel.Instance?.Refresh(ProductList.transform);
        if (showBanner) AdManager.Instance?.ShowIfAvailable(AdFlow.BannerGallery);
        // Blocks input for the first two frames after opening. The delayed call below is its
        // matching release.
        Owner.Expect(AppManager.Instance, "BusyPanelShow")?.BusyPanelShow(false);
        GameUtils.DelayedFrameActionInvoke(this, () => Owner.Expect(AppManager.Instance, "BusyPanelHide")?.BusyPanelHide(), 2);
        ClearTopBarRow();
    }

    /// <summary>Closes the screen (and the card-pack info panel).</summary>
    public void Hide()
    {
        SlimeSelectPanel?.SetActive(false);
        HideAlbumPanels();
        RestoreTopBarRow();
    }

    // The tab bar lies under the top bar's second row: the energy and the missions button go while the
    // gallery shows, and the album badge moves up into the first row.
    Economics.InfoPanelState? infoPanelBefore;

    void ClearTopBarRow()
    {
        if (Economics.Instance is not { } economics) return;
        var before = economics.HideSecondRow();
        // Keeps the first state seen. If Show runs twice without a Hide, the second call finds the
        // row already hidden, and storing that would lose what RestoreTopBarRow has to bring back.
        infoPanelBefore ??= before;
        LevelPanel.Instance?.Show();
        LevelPanel.Instance?.PlaceInFirstRow(true);
    }

    void RestoreTopBarRow()
    {
        LevelPanel.Instance?.PlaceInFirstRow(false);
        if (infoPanelBefore is { } before) Economics.Instance?.InfoPanelShow(before);
        // Cleared so that the next Show records a fresh state.
        infoPanelBefore = null;
    }

    static void SetText(GameObject root, string child, string text)
    {
        if (GameUtils.FindDeepChild(root, child)?.GetComponent<Text>() is { } t) t.text = text;
    }

    // ---------------------------------------------------------------- tabs

    /// <summary>The pager reports a swipe to a page: switch without paging again.</summary>
    public void ChangeGroup(int index)
    {
        // The pager is already on this page, so false keeps ChangeGroup from sending it there
        // again.
        ChangeGroup((Group)index, false);
        AppManager.AnalyticsEvent("GalleryTab", new Dictionary<string, object> { ["group"] = ((Group)index).ToString(), ["source"] = "swipe" });
    }

    public void ChangeGroup(Group g) => ChangeGroup(g, true);

    /// <summary>
    /// The single place where the active tab changes. Pass true when the change does not come from
    /// the pager, so that the pager follows.
    /// </summary>
    public void ChangeGroup(Group g, bool changeContentScroller)
    {
        activeGroup = g;
        if (changeContentScroller) TabPager?.ChangePage((int)g);
        foreach (var t in Tabs.Values)
        {
            // All tabs stay active, since neighbours are visible during a swipe, and each list's
            // leftover motion is stopped.
            t.tab.SetActive(true);
            t.scroller?.StopMovement();
        }
        if (ListQuestButtonInstance is not null && GameUtils.FindDeepChild(ListQuestButtonInstance, "Button") is { } b
            && GameUtils.FindDeepChild(b, "Image")?.GetComponent<Animator>() is { } anim)
            anim.SetTrigger(g == Group.Quest ? "Show" : "Hide");
        // Written before the loop below reads the keys, so the tab being opened loses its dot in
        // the same call. It is written even while the screen is hidden.
        Prefs.SetInt(TAB_USED_KEY + g, 1);
        FirebaseHelper.GetInt("GalleryHideCreate", 1);
        // What follows concerns the visible screen only. Show calls this method again once the
        // panel is active, so nothing is missed by returning here.
        if (!IsGalleryActive) return;
        foreach (var button in tabButtons)
        {
            var group = GetGroupFromTabButtonName(button.Name);
            button.GetComponent<Animator>()?.SetBool("isOn", group == g);
            // Tabs never opened keep their dot until they are.
            GameUtils.FindDeepChild(button, "UnusedIndicator")?.SetActive(!Prefs.HasKey(TAB_USED_KEY + group));
        }
        if (g == Group.Fun) TolvaneFunButton?.SetActive(FirebaseHelper.GetInt("TolvaneFunMode", 0) == 1);
        AppManager.SetAnalyticsScreen("Gallery" + g, "Gallery");
    }

    /// <summary>A tab button: switches to its tab; the tab already shown scrolls back to its top.</summary>
    public void OnChangeSelectionTab(GameObject button)
    {
        var g = GetGroupFromTabButtonName(button.Name);
        // Compared before ChangeGroup overwrites activeGroup; the other way round, each press
        // would count as a press on the current tab.
        if (g == activeGroup) StartCoroutine(ScrollToTop(g));
        ChangeGroup(g, true);
        OnboardQuestIfNeeded();
        AppManager.AnalyticsEvent("GalleryTab", new Dictionary<string, object> { ["group"] = g.ToString(), ["source"] = "button" });
    }

    /// <summary>The group a tab button stands for: the part of its name after "-".</summary>
    public static Group GetGroupFromTabButtonName(string name)
    {
        // "Toggle-Quest" gives Quest. The match is case-sensitive. TryParse also accepts numbers,
        // so IsDefined is needed to refuse a name such as "Toggle-9".
        var parts = name.Split('-');
        if (parts.Length < 2 || !Enum.TryParse<Group>(parts[1], false, out var g) || !Enum.IsDefined(g))
            throw new ArgumentException("Not a tab button name: " + name);
        return g;
    }

    /// <summary>The highlight follows the pager.</summary>
    public void OnTabScrollChange(Vector2 v)
    {
        if (TabGrid is null || Highlight is null) return;
        // The horizontal position runs from 0 to 1 over the width the highlight can travel. With a
        // grid 1080 wide and a highlight 180 wide, the third of six pages is at 2/5, which gives
        // 0.4 × 900 = 360, two buttons along.
        float x = v.X * (TabGrid.rect.Width - Highlight.rect.Width);
        float y = Highlight.AnchoredPosition.Y;
        Highlight.AnchoredPosition = new Vector2(x, y);
        if (HighlightOverlay is not null) HighlightOverlay.AnchoredPosition = new Vector2(x, y);
    }

    /// <summary>Scrolls the active tab's list to its top.</summary>
    public void ScrollToEdge() => StartCoroutine(ScrollToTop(activeGroup));

    IEnumerator ScrollToTop(Group g)
    {
        if (!Tabs.TryGetValue(g, out var t) || t.scroller is not { content: not null } sr) yield break;
        float viewH = (sr.viewport ?? sr.rectTransform).rect.Height;
        // Seconds for a full-length scroll, growing with the number of views the content fills.
        // Content 6000 high in a view of 1000 gives 0.45. A view with no height gives 0, and the
        // list then jumps.
        float a = viewH > 0f ? sr.content.rect.Height * 0.3f / viewH * 0.25f : 0f;
        var start = sr.normalizedPosition;
        var end = new Vector2(start.X, 1f);
        // In level mode a press on the album tab while it is already at the top goes to the header
        // for the player's level instead.
        if (g == Group.Album && LevelPanel.GetLevelMode() > 0 && MathF.Abs(1f - start.Y) < 0.001f)
        {
            ScrollToAlbumHeader(LevelPanel.UserLevel, false);
            yield break;
        }
        // Scaled by the part of the list left to cross and capped at 0.25 s. With 0.45 from above,
        // starting at 0.8 takes 0.09 s, and starting at the bottom is cut from 0.45 to 0.25.
        float duration = MathF.Min(0.25f, a * MathF.Abs(start.Y - end.Y));
        float t0 = Time.TimeSinceStart;
        // Ends early if another tab becomes active. The list is still set to its top below, so it
        // is there when the player comes back.
        while (duration > 0f && Time.TimeSinceStart - t0 < duration && activeGroup == g)
        {
            sr.normalizedPosition = start + (end - start) * Math.Clamp((Time.TimeSinceStart - t0) / duration, 0f, 1f);
            sr.StopMovement();
            yield return null;
        }
        sr.normalizedPosition = end;
        sr.StopMovement();
    }

    /// <summary>On a tablet-shaped screen the pager is scaled to 0.7 with bands covering the side margins.</summary>
    public void ScaleByScreenResolution()
    {
        TabletOverlay?.SetActive(false);
        if (TabScroller is null) return;
        var rt = TabScroller.rectTransform;
        // Reset first, so that repeated calls do not add up and the height read below is the
        // unstretched one.
        rt.LocalScale = Vector3.One;
        rt.OffsetMin = new Vector2(0f, 0f);
        rt.OffsetMax = new Vector2(0f, 0f);
        if (!GameUtils.IsDeviceTabletAspectRatio) return;
        rt.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        // Extra height that makes up for the scaling, so the pager still fills the screen from top
        // to bottom. For a height of 1400 it is 600, and 2000 × 0.7 is 1400 again. Half is added
        // at each end.
        float h = rt.rect.Height * 0.3f / 0.7f;
        rt.OffsetMin = new Vector2(0f, -h / 2f);
        rt.OffsetMax = new Vector2(0f, h / 2f);
        if (TabletOverlay?.transform is not RectTransform overlay) return;
        TabletOverlay.SetActive(true);
        // The scaled pager leaves 30 percent of the width free, half on each side: for an overlay
        // 1000 wide the bands are 150 each.
        float band = overlay.rect.Width * 0.3f * 0.5f;
        if (GameUtils.FindDeepChild(overlay, "PanelLeft") is RectTransform left) left.OffsetMax = new Vector2(band, left.OffsetMax.Y);
        if (GameUtils.FindDeepChild(overlay, "PanelRight") is RectTransform right) right.OffsetMin = new Vector2(-band, right.OffsetMin.Y);
    }

    /// <summary>Scrolls the premade list to a category's header; a name without a category is an error of the caller.</summary>
    public void ScrollToPremadeCategory(string name)
    {
        // An unknown name throws here. A known category whose header is null passes and does
        // nothing.
        var header = categories[name];
        if (header?.transform is not RectTransform hrt || !Tabs.TryGetValue(Group.Premade, out var t) || t.scroller?.content is not { } content) return;
        // The header's position is in the content's own units, so it is multiplied by the
        // content's scale to get the distance the content has to move.
        float target = -hrt.AnchoredPosition.Y * content.LocalScale.Y;
        StartCoroutine(MoveList(t.scroller, target, 0.4f));
    }

    /// <summary>Moves a list's content to a vertical position over clamp(distance / list height × factor, 0.15 s, 0.3 s).</summary>
    IEnumerator MoveList(ScrollRect sr, float targetY, float factor)
    {
        var content = sr.content!;
        sr.StopMovement();
        float startY = content.AnchoredPosition.Y;
        // The furthest the content can move before its end meets the bottom of the view. Content
        // shorter than the view gives 0, so such a list stays at its top.
        float maxY = MathF.Max(0f, content.rect.Height - (sr.viewport ?? sr.rectTransform).rect.Height);
        targetY = Math.Clamp(targetY, 0f, maxY);
        float listH = MathF.Max(1f, content.rect.Height);
        // With a list 4000 high and factor 0.4, a move of 3000 takes 0.3 s, and one of 1000 works
        // out at 0.1 and is raised to 0.15.
        float duration = Math.Clamp(MathF.Abs(targetY - startY) / listH * factor, 0.15f, 0.3f);
        float t0 = Time.TimeSinceStart;
        while (Time.TimeSinceStart - t0 < duration)
        {
            float p = (Time.TimeSinceStart - t0) / duration;
            // Starts fast and slows towards the end: at half the time, three quarters of the
            // distance is done.
            float k = 1f - (1f - p) * (1f - p);
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, startY + (targetY - startY) * k);
            // Repeated on each frame so that the scroll view's own inertia does not pull against
            // the position just set.
            sr.StopMovement();
            yield return null;
        }
        // The loop ends before p reaches 1, so the exact target is set here.
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, targetY);
        sr.StopMovement();
    }

    // ---------------------------------------------------------------- hints

    /// <summary>The daily-missions hint would apply (it only holds the quest hint back).</summary>
    public bool OnboardMissionsIfNeeded()
    {
        // -1, also the default, switches this hint off. Otherwise it is the number of finished
        // creations the player needs.
        int min = FirebaseHelper.GetInt("OnboardMissionsMinDIY", -1);
        return min != -1 && IsGalleryActive && !isScrolling && DailyMissionsManager.Instance is { DailyMissionsActive: true }
               && !Prefs.HasKey(DailyMissionsManager.DIALOG_SHOWN_KEY) && GalleryServices.Creator.GetCompletedCreationCount() >= min;
    }

    /// <summary>Points the player at the quest tab once they have created a few slimes and opened a pack, but never played a quest.</summary>
    public void OnboardQuestIfNeeded()
    {
        // The missions hint takes precedence, so the two are not asked for together.
        if (OnboardMissionsIfNeeded()) return;
        int m = FirebaseHelper.GetInt("OnboardQuestMinDIY", 3);
        // Leaves unless each condition for the hint holds. -1 turns it off, and the default asks
        // for three finished creations.
        if (m == -1 || !IsGalleryActive || GalleryServices.Quest.QuestPlayed || GachaManager.OpenedGachas == 0
            || GalleryServices.Creator.GetCompletedCreationCount() < m) return;
        // The player is already on the tab the hint would point to, so only the event is logged.
        if (activeGroup == Group.Quest)
        {
            AppManager.AnalyticsEvent("OnboardQuestButton");
            return;
        }
        AppManager.AnalyticsEvent("OnboardQuestTab");
        GameUtils.DelayedFrameActionInvoke(this, () =>
        {
            // Checked when the delayed call runs, since a card reveal may have started in the
            // frame between.
            if (!isScrolling && ToggleQuest is not null) Duplicator.DuplicateUIObject(ToggleQuest, null);
        }, 1);
    }

    public void OnChangeCategory(string category) { }
    public void OnboardDailyMissionsButton() { }
    public void OnboardQuestButton() { }

    public void ShowTestAdInterstitial()
    {
        // Uses the same ad flow as a change of slime, but without a completion callback. With no
        // ad manager the notification appears, just as when no ad is ready.
        if (!(AdManager.Instance?.ShowIfAvailable(AdFlow.Change) ?? false))
            AppManager.ShowNotification("No interstitial ad availble yet. Try again in a few seconds...");
    }

    public void ShowTestAdRewarded()
    {
        if (!(AdManager.Instance?.ShowIfAvailable(AdFlow.DoubleGacha) ?? false))
            AppManager.ShowNotification("No rewarded ad availble yet. Try again in a few seconds...");
    }

    protected override void Update()
    {
        // Looks at the panel's own switch, so nothing is polled while the gallery is closed.
        if (SlimeSelectPanel is null || !SlimeSelectPanel.ActiveSelf) return;
        // Limits the ad query below to about once a second.
        if (Time.TimeSinceStart - lastShortUpdateTime <= 1f) return;
        lastShortUpdateTime = Time.TimeSinceStart;
        // The loading sign shows as long as no BuyCoins ad is available, which includes having no
        // ad manager at all.
        LoadingRV?.SetActive(!(AdManager.Instance?.IsAvailable(AdFlow.BuyCoins, true) ?? false));
    }
}
