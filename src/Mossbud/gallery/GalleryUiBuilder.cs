/*
 * Assembles the slime gallery's object tree in code, with Build as the one way in and the private
 * methods each making one piece of it. Build first makes the inactive row, header and spacer
 * templates, then the pager whose lists refer to the row, then the tab bar and side bands. Once
 * those exist it adds the SlimeGallery component, hands it the templates and connects the buttons
 * to it. The class keeps no state between calls: pieces are passed on as arguments, return values
 * and out parameters, or found again by object name, so a name is often part of the wiring. The
 * pet-screen button, the name tag and the delete popup come last, because they sit outside the
 * gallery panel.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Profile;
using Mossbud.Slime;

namespace Mossbud.Gallery;

/// <summary>
/// Builds the gallery screen "SlimeSelectPanel" on the UI canvas (under its top bar): the tab bar,
/// the pager with the six tabs made from the "GridContainer" template, the list templates, the
/// tablet bands; the gallery button and the live slime's name tag; and the delete popup on the
/// shared canvas.
/// </summary>
public static class GalleryUiBuilder
{
    /// <summary>
    /// Normalised anchor points for Place, with x running left to right and y bottom to top, so
    /// (0.5, 1) is the middle of the parent's top edge. Offsets from Top are therefore negative to
    /// go down, and offsets from Bottom positive to go up.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>
    /// Shared by the row, the cell and the first-cell buttons. The row's layout has 20 of padding
    /// above and below, so a card is 470 - 40 = 430 high, and the code that subtracts 40 from this
    /// height relies on that padding.
    /// </summary>
    public const float RowHeight = 470f;
    public const float CellWidth = 500f;
    /// <summary>
    /// PagerTop comes to 210 + 140 + 10 = 360 and PagerBottom is the strip kept free for the close
    /// button. The pager and the tablet bands both use the pair as insets, so they cover the same
    /// area.
    /// </summary>
    const float BarTop = 210f, BarHeight = 140f, PagerTop = BarTop + BarHeight + 10f, PagerBottom = 170f;

    /// <summary>Icons of the tab buttons, in tab order.</summary>
    static readonly (SlimeGallery.Group group, string icon, string label)[] TabButtons =
    {
        (SlimeGallery.Group.Fun, "gamepad", "Fun"),
        (SlimeGallery.Group.User, "heart", "Mine"),
        (SlimeGallery.Group.Album, "cards", "Album"),
        (SlimeGallery.Group.Quest, "star", "Quest"),
        (SlimeGallery.Group.Premade, "palette", "Slimes"),
        (SlimeGallery.Group.Store, "shop", "Store"),
    };

    /// <summary>
    /// Builds everything in one pass and returns the gallery component. Without commonCanvas there
    /// is no delete popup. With startup given, the initialisers gathered from the album and gacha
    /// builders are queued on it; without it they run before this method returns.
    /// </summary>
    public static SlimeGallery Build(Transform canvas, Transform? commonCanvas, MustInit? startup = null)
    {
        GalleryArt.Register(World.Current.Resources);
        var root = UiKit.Rect(canvas, "Gallery").Stretch();
        // Taking InfoPanel's index moves the gallery from the end of the canvas to just before
        // that panel, so InfoPanel and what follows it draw over the gallery. With no InfoPanel
        // the gallery stays last.
        if (GameUtils.ProbeDeepChild(canvas, "InfoPanel") is { } info) root.SetSiblingIndex(info.GetSiblingIndex());

        var panel = UiKit.Image(root, "SlimeSelectPanel", UiArt.Get(UiArt.Gradient), Palette.Blush);
        panel.rectTransform.Stretch();
        panel.gameObject.AddComponent<UiBlocker>(b => b.color = Color.Clear);
        var back = UiKit.Image(panel.rectTransform, "Backdrop", null, Palette.Cream);
        // The backdrop takes no presses and stays first among the panel's children, so the pages,
        // bar and buttons added afterwards draw over it.
        back.raycastTarget = false;
        back.rectTransform.Stretch();
        back.transform.SetAsFirstSibling();
        back.gameObject.AddComponent<CoversScreen>();

        var templates = UiKit.Rect(root, "Templates");
        // Only the holder is switched off. The templates under it stay active themselves, so they
        // don't show here, yet a copy placed under an active parent shows without being switched
        // on.
        templates.gameObject.SetActive(false);
        var row = RowTemplate(templates);
        var header = HeaderTemplate(templates);
        var footer = Spacer(templates, "SlimeListFooter", 50f, true);
        var spacer = Spacer(templates, "albumSpacer", 240f, false);

        // Comes after RowTemplate, since each page's scroller is given that row as its prototype.
        // The two out values are needed below: the content takes the first-cell buttons and the
        // album page goes to the album and gacha builders.
        var pagerScroll = BuildPager(panel.rectTransform, row, out var pagerContent, out var albumTab);
        BuildTabBar(panel.rectTransform);
        BuildTablet(panel.rectTransform);

        // Both buttons are added to the pager's content, beside the pages and not inside a page's
        // list. Only the quest one gets a number label, as the null name leaves it out for the
        // other.
        var create = FirstCellButton(pagerContent, "CreateButton", "plus", GalleryText("gallery.create", "Create"), Palette.Mint, null);
        var questButton = FirstCellButton(pagerContent, "ListQuestButton", "star", GalleryText("gallery.quest", "Level"), Palette.Lilac, "QuestLevelNumberTab");

        var close = UiKit.Button(panel.rectTransform, "CloseButton", GalleryText("gallery.close", "Back"), Palette.Pink, "arrow_left");
        close.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0, 85), new Vector2(380, 120));
        close.gameObject.AddComponent<AndroidBackHandler>();
        close.gameObject.AddComponent<ButtonSound>();

        // Added once the panel, pager, tab bar and first-cell buttons are in place, with the
        // templates handed over in the setup callback. The listeners below need this component, so
        // they can't be attached any earlier.
        var gallery = root.gameObject.AddComponent<SlimeGallery>(g =>
        {
            g.slimeListHeaderTemplate = header;
            g.slimeListFooterTemplate = footer;
            g.albumSpacer = spacer;
            g.ColorSpritesNormal = new ColorSprites { container = Creator.CreatorArt.Get("bottle"), fill = Creator.CreatorArt.Get("bottle_fill") };
            g.ColorSpritesEyeShadow = new ColorSprites { container = Creator.CreatorArt.Get("shadow_pot"), fill = Creator.CreatorArt.Get("shadow_pot_fill") };
        });
        close.onClick.AddListener(gallery.Hide);
        var items = new List<MustInit.Item>();
        // The album builder has to run before the gacha builder, which takes the card template it
        // returns. Both add their initialisers to the same list, album entries first.
        var cardTemplate = GalleryAlbumBuilder.Build(gallery, albumTab, canvas, templates, items);
        GalleryGachaBuilder.Build(albumTab, canvas, commonCanvas, cardTemplate, items);
        // Keeps the order in which the builders added the items, whether they are queued for
        // startup or run here at once.
        foreach (var item in items)
        {
            if (startup is not null) startup.items.Add(item);
            else item.Init();
        }
        // Finds the tab buttons by the "Toggle-" prefix that BuildTabBar gives them, so the two
        // must change together. The handler passes the button's own object, which is how the
        // gallery learns which tab was pressed.
        foreach (var b in GameUtils.FindDeepChildren<Button>(panel.transform))
            if (b.gameObject.Name.StartsWith("Toggle-", StringComparison.Ordinal))
            {
                var go = b.gameObject;
                b.onClick.AddListener(() => gallery.OnChangeSelectionTab(go));
            }
        // The gallery is hidden before the creator opens, so the creator doesn't start with the
        // gallery still showing.
        create.GetComponentInChildren<Button>()!.onClick.AddListener(() => { gallery.Hide(); GalleryServices.Creator.Open(); });
        // Uses the same StartLevel arguments as the quest card in FunContent, apart from the
        // source, which is Gallery here and FunArea there.
        questButton.GetComponentInChildren<Button>()!.onClick.AddListener(() => GalleryServices.Quest.StartLevel(Quest.QuestStartSource.Gallery, true, false, -1));

        GalleryChestBuilder.Build(commonCanvas, canvas);
        // The gallery root must exist by now: without a pet-screen menu, BuildGalleryButton looks
        // it up by name to place its button underneath.
        BuildGalleryButton(canvas, gallery);
        BuildNameTag(canvas);
        if (commonCanvas is not null) BuildDeletePopup(commonCanvas);
        _ = pagerScroll;
        return gallery;
    }

    static string GalleryText(string key, string fallback) => Localization.Table.Translate(key, fallback);

    // ---------------------------------------------------------------- pager and tabs

    static ScrollRect BuildPager(RectTransform panel, GameObject rowTemplate, out RectTransform content, out RectTransform albumTab)
    {
        // The pager fills its area; the tablet layout scales it about the area's middle.
        var area = UiKit.Rect(panel, "PagerArea").Stretch();
        // The area is stretched over the panel, so these offsets act as margins: 170 at the bottom
        // and 360 at the top. On a panel 1920 high the pager gets 1920 - 170 - 360 = 1390.
        area.OffsetMin = new Vector2(0f, PagerBottom);
        area.OffsetMax = new Vector2(0f, -PagerTop);
        var pager = UiKit.Rect(area, "TabScroller").Stretch();
        var viewport = UiKit.Rect(pager, "Viewport").Stretch();
        // The content is several pages wide, so it has to be clipped here or the neighbouring
        // pages would show beyond the viewport.
        viewport.gameObject.AddComponent<RectMask>();
        content = UiKit.Rect(viewport, "Content");
        content.AnchorMin = Vector2.Zero;
        // Anchoring from 0 to 6 makes the content six viewports wide at any screen size: a
        // viewport of 1080 gives 6480. With the pivot on the left edge, position 0 shows the first
        // page and -1080 the second. The 6 must agree with PageSnap's pageCount below and with the
        // number of entries in TabButtons.
        content.AnchorMax = new Vector2(6f, 1f);
        content.Pivot = new Vector2(0f, 0.5f);
        content.OffsetMin = content.OffsetMax = Vector2.Zero;
        // A lambda can't capture an out parameter, so the scroll view's setup below reads this
        // local copy.
        var c = content;
        var scroll = pager.gameObject.AddComponent<ScrollRect>(s =>
        {
            s.content = c;
            s.viewport = viewport;
            s.horizontal = true;
            s.vertical = false;
            // Without inertia the scroll view adds no glide of its own when a drag ends, which
            // would compete with PageSnap on the same object. Elastic movement still lets the
            // first and last page be pulled past the edge and spring back.
            s.inertia = false;
            s.movementType = ScrollRect.MovementType.Elastic;
        });
        pager.gameObject.AddComponent<UiBlocker>(b => b.color = Color.Clear);
        pager.gameObject.AddComponent<PageSnap>(p => p.pageCount = 6);

        // The template every slime tab is copied from.
        var grid = ListPage(content, "GridContainer", rowTemplate, 0f);
        _ = grid;

        // Tabs with content of their own.
        var fun = ListPage(content, "Tab.Fun", rowTemplate, 0f);
        FunContent(fun);
        var quest = ListPage(content, "Tab.Quest", rowTemplate, 0f);
        QuestIntro(quest);
        // The inset of 150 lowers the list to leave room for the category header, which is 130
        // high.
        var premade = ListPage(content, "Tab.Premade", rowTemplate, 150f);
        PremadeHeader(premade);
        var store = ListPage(content, "Tab.Store", rowTemplate, 0f);
        StoreContent(store);
        albumTab = ListPage(content, "Tab.Album", rowTemplate, 190f);
        // ListPage names every scroll view "Scroller". Renaming this one afterwards means a search
        // for that name under the album page no longer finds it, so album code has to ask for
        // "AlbumScroller".
        GameUtils.FindDeepChild(albumTab, "Scroller")!.Name = "AlbumScroller";
        return scroll;
    }

    /// <summary>A page: a vertical scroll view whose content "SlimeGrid" is a fast list of rows.</summary>
    static RectTransform ListPage(RectTransform parent, string name, GameObject rowTemplate, float topInset)
    {
        var page = UiKit.Rect(parent, name).Stretch();
        var view = UiKit.Rect(page, "Scroller").Stretch();
        // Only the scroll view is lowered, while the page keeps its full height. A header placed
        // on the page itself thus sits in the gap and neither scrolls nor gets clipped with the
        // rows.
        view.OffsetMax = new Vector2(0f, -topInset);
        view.gameObject.AddComponent<UiBlocker>(b => b.color = Color.Clear);
        var viewport = UiKit.Rect(view, "Viewport").Stretch();
        viewport.gameObject.AddComponent<RectMask>();
        var grid = UiKit.Rect(viewport, "SlimeGrid");
        FastScroller.SetTransformAnchors(grid);
        grid.SizeDelta = new Vector2(0f, 10f);
        grid.AnchoredPosition = Vector2.Zero;
        // The scroller holds a reference to the shared row template, so a change to that template
        // affects every page.
        grid.gameObject.AddComponent<FastScroller>(f => { f.scrollItemProto = rowTemplate; f.marginMin = 24f; });
        view.gameObject.AddComponent<ScrollRect>(s =>
        {
            s.content = grid;
            s.viewport = viewport;
            s.horizontal = false;
            s.vertical = true;
        });
        return page;
    }

    /// <summary>
    /// Puts fixed pieces straight into the page's list content, so they scroll with it. Each is
    /// placed from the top by hand: the quest card at 260, the two mode buttons at 780 and the
    /// extra button at 1190. A taller card means moving what is below it too.
    /// </summary>
    static void FunContent(RectTransform page)
    {
        var grid = (RectTransform)GameUtils.FindDeepChild(page, "SlimeGrid")!;
        var card = UiKit.Panel(grid, "QuestCard", Palette.Lilac).rectTransform;
        card.Place(Top, new Vector2(0, -260), new Vector2(940, 460));
        var title = UiKit.Label(card, "Title", GalleryText("gallery.fun.quest", "Va-Zo's Quest"), TextStyle.Title with { Color = Color.White });
        title.rectTransform.Place(Top, new Vector2(0, -80), new Vector2(860, 100));
        var star = UiKit.Icon(card, "Star", "star", 200f);
        star.rectTransform.Place(Centre, new Vector2(0, -30), new Vector2(200, 200));
        // The "1" is only the starting text, and nothing in this class updates it. As a child of
        // the star, the label is stretched to the star's size and moves with it.
        var number = UiKit.Label(star.rectTransform, "QuestLevelNumber", "1", TextStyle.Heading with { Color = Palette.Ink });
        number.rectTransform.Stretch();
        var caption = UiKit.Label(card, "Caption", GalleryText("gallery.fun.level", "Your next level"), TextStyle.Body with { Color = Color.White });
        caption.rectTransform.Place(Bottom, new Vector2(0, 60), new Vector2(860, 70));
        // The whole card starts the quest's newest level, as its fun-area entry.
        var cardImage = card.gameObject.GetComponent<UiImage>()!;
        // The button is added to the card itself, so the card's image must accept presses for its
        // whole area to work.
        cardImage.raycastTarget = true;
        var play = card.gameObject.AddComponent<Button>(b => { b.targetGraphic = cardImage; b.pressedScale = 0.97f; });
        play.onClick.AddListener(() => GalleryServices.Quest.StartLevel(Quest.QuestStartSource.FunArea, true, false, -1));
        card.gameObject.AddComponent<ButtonSound>();
        var tolvane = UiKit.Button(grid, "FunButton_Tolvane", GalleryText("gallery.fun.more", "More games"), Palette.Sky, "gamepad");
        tolvane.GetComponent<RectTransform>()!.Place(Top, new Vector2(0, -1190), new Vector2(600, 130));
        // The cross-promotion of Tolvane: a press opens its link with the suffix "fun", as the games menu does.
        var link = tolvane.gameObject.AddComponent<Mossbud.Ads.CrossLinkButton>(b => b.campaign = Kestovar.SDK.Ads.CrossCampaign.Tolvane);
        tolvane.onClick.AddListener(link.OnPress);
        // Hidden only after its press handler is attached, so activating the object is enough to
        // bring up a working button.
        tolvane.gameObject.SetActive(false);
        // The fun modes; the creator binds them.
        var colorize = UiKit.Button(grid, "FunButton_Colorize", GalleryText("gallery.fun.colorize", "Colorize"), Palette.Pink, "palette");
        // The two mode buttons mirror each other about the middle. At 440 wide and 240 off centre
        // they cover -460 to -20 and 20 to 460, which leaves a gap of 40 and stays within the
        // 940-wide card above.
        colorize.GetComponent<RectTransform>()!.Place(Top, new Vector2(-240, -780), new Vector2(440, 150));
        var greenscreen = UiKit.Button(grid, "FunButton_Greenscreen", GalleryText("gallery.fun.greenscreen", "Green screen"), Palette.Mint, "heart");
        greenscreen.GetComponent<RectTransform>()!.Place(Top, new Vector2(240, -780), new Vector2(440, 150));
        colorize.gameObject.AddComponent<ButtonSound>();
        greenscreen.gameObject.AddComponent<ButtonSound>();
    }

    /// <summary>
    /// The intro is a child of the page and not of its list, so it stays put while the rows scroll.
    /// It starts hidden, and nothing in this class shows it.
    /// </summary>
    static void QuestIntro(RectTransform page)
    {
        var intro = UiKit.Panel(page, "QuestIntro", Color.White).rectTransform;
        intro.Place(Top, new Vector2(0, -360), new Vector2(900, 560));
        var icon = UiKit.Image(intro, "Icon", Resources.Load<Sprite>("UI/categoryQuestIcon"), Color.White);
        // The star in the upper half, the text under it: each is placed by its own edge.
        icon.rectTransform.Place(Top, new Vector2(0, -50), new Vector2(200, 200));
        var text = UiKit.Label(intro, "Text", GalleryText("gallery.quest.intro", "Play Va-Zo's quest: every slime you recreate joins this shelf."), TextStyle.Body);
        text.rectTransform.Place(Bottom, new Vector2(0, 60), new Vector2(800, 220));
        intro.gameObject.SetActive(false);
    }

    /// <summary>One category button per premade category of the list file ("x." + title).</summary>
    static void PremadeHeader(RectTransform page)
    {
        var header = UiKit.Rect(page, "PremadeHeader");
        header.Place(Top, new Vector2(0, -75), new Vector2(1040, 130));
        var layout = UiKit.Rect(header, "Layout").Stretch();
        // The group shares the width equally among however many categories the file has. Four
        // buttons get (1040 - 3 * 16) / 4 = 248 each; with no categories the header is simply
        // empty.
        layout.gameObject.AddComponent<HorizontalLayoutGroup>(g => { g.spacing = 16; g.childControlWidth = true; g.childForceExpandWidth = true; g.childControlHeight = true; g.childForceExpandHeight = true; });
        foreach (var (title, icon) in PremadeCategories())
        {
            // The title serves as translation key and as fallback text. The object's name keeps
            // the untranslated title, so finding a button by name works the same in every
            // language.
            var b = UiKit.Button(layout, "x." + title, Localization.Table.Translate(title, title), Palette.Peach, null, TextStyle.Body with { Bold = true, Color = Color.White });
            // A category whose sprite can't be loaded keeps a button with text alone and the
            // label's normal left edge.
            if (Resources.Load<Sprite>("UI/" + icon) is { } sprite)
            {
                var ic = UiKit.Image(b.transform, "CategoryIcon", sprite, Color.White);
                ic.raycastTarget = false;
                ic.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(12, 4), new Vector2(56, 56));
                // The name sits to the right of the icon, never under it.
                if (GameUtils.DeepChild<Text>(b.transform, "Label") is { } label) label.rectTransform.OffsetMin = new Vector2(52, 0);
            }
        }
    }

    /// <summary>The premade categories of the built-in list file, in file order.</summary>
    static List<(string title, string icon)> PremadeCategories()
    {
        var result = new List<(string, string)>();
        var read = GameUtils.ReadFromFile(Path.Combine(Application.StreamingAssetsPath, SlimeList.LIST_FILE));
        // A list file that can't be read gives an empty list and no error, so the page just has no
        // category buttons.
        if (!read.Succeeded) return result;
        foreach (var raw in read.Text.Split('\n'))
        {
            // Splitting on the line feed leaves a carriage return on files with Windows line ends.
            // Trimming removes it, without which the test for a closing '&' below would miss.
            var line = raw.Trim();
            // Only lines that open with '!' and don't close with '&' count as categories here; all
            // others are passed over.
            if (!line.StartsWith('!') || line.EndsWith('&')) continue;
            // For example "!Ocean; wave ;x" gives the title "Ocean" and the icon "wave", and the
            // third field is ignored. A line without a semicolon gets an empty icon name. The
            // title is added only if SlimeList assigns it to the Premade tab.
            var parts = line[1..].Split(';');
            var title = parts[0].Trim();
            if (SlimeList.TabOf(title) == SlimeGallery.Group.Premade) result.Add((title, parts.Length > 1 ? parts[1].Trim() : ""));
        }
        return result;
    }

    /// <summary>
    /// Lays out the product row and the notice at the same spot at the bottom of the list. They
    /// would overlap if both were active, so the product starts hidden and the notice starts shown;
    /// whatever shows one should hide the other.
    /// </summary>
    static void StoreContent(RectTransform page)
    {
        var grid = (RectTransform)GameUtils.FindDeepChild(page, "SlimeGrid")!;
        var list = UiKit.Rect(grid, "ProductList");
        list.Place(Top, new Vector2(0, -260), new Vector2(940, 460));
        var hero = UiKit.Image(list, "Hero", UiArt.Get("coin"), Color.White);
        hero.raycastTarget = false;
        hero.rectTransform.Place(Top, new Vector2(0, -90), new Vector2(160, 160));
        // The object's name and tag come from StorePanel's own constants, so the two sides can't
        // drift apart when a constant changes.
        var product = UiKit.Panel(list, StorePanel.RewardedProductName, Color.White).rectTransform;
        product.gameObject.Tag = StorePanel.StoreItemTag;
        product.Place(Bottom, new Vector2(0, 100), new Vector2(900, 180));
        UiKit.Label(product, "Amount", "+0", TextStyle.Heading).rectTransform.Place(Centre, new Vector2(-120, 0), new Vector2(400, 100));
        var watch = UiKit.Button(product, "WatchButton", GalleryText("store.watch", "Watch"), Palette.Mint);
        watch.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-150, 0), new Vector2(240, 110));
        // The store panel is looked up at each press and not while building, so it may be created
        // later. A press while there is none does nothing.
        watch.onClick.AddListener(() => StorePanel.Instance?.BuyCoinsRewardedAd());
        product.gameObject.SetActive(false);
        // Shown while the ad offer is unavailable, which on the desktop is always: it says so plainly.
        var loading = UiKit.Rect(list, "LoadingRV");
        loading.Place(Bottom, new Vector2(0, 100), new Vector2(900, 200));
        UiKit.Label(loading, "Text", GalleryText("store.none", "Offers aren't available on the desktop."), TextStyle.Body).rectTransform.Place(Centre, Vector2.Zero, new Vector2(860, 140));
    }

    /// <summary>A first-cell button of the user or quest list: a static item of no height whose card covers the row's blank first cell.</summary>
    static GameObject FirstCellButton(RectTransform parent, string name, string icon, string label, Color color, string? numberName)
    {
        var item = UiKit.Rect(parent, name);
        item.AnchorMin = new Vector2(0f, 1f);
        item.AnchorMax = new Vector2(1f, 1f);
        item.Pivot = new Vector2(0.5f, 1f);
        // With both vertical anchors on the top edge, the height is just this 1, so the item takes
        // almost no room in a list. The card is a child that hangs down over the first row.
        item.SizeDelta = new Vector2(0f, 1f);
        var holder = UiKit.Rect(item, "Button");
        holder.AnchorMin = holder.AnchorMax = new Vector2(0.5f, 1f);
        holder.Pivot = new Vector2(0.5f, 1f);
        // Half a cell plus 10, which is half the row's spacing of 20, puts the card from -510 to
        // -10 about the middle: the left one of two cells. The -20 matches the row's top padding.
        // On a canvas 1080 wide that is 30 to 530, just inside the left padding of 30.
        holder.AnchoredPosition = new Vector2(-CellWidth / 2f - 10f, -20f);
        holder.SizeDelta = new Vector2(CellWidth, RowHeight - 40f);
        var img = holder.gameObject.AddComponent<UiImage>(i => { i.sprite = UiArt.Get(UiArt.Panel); i.type = UiImage.Type.Sliced; i.color = color; i.shadowSprite = UiArt.Get(UiArt.PanelShadow); });
        holder.gameObject.AddComponent<Button>(b => b.targetGraphic = img);
        holder.gameObject.AddComponent<ButtonSound>();
        var image = UiKit.Icon(holder, "Image", icon, 180f);
        image.rectTransform.Place(Centre, new Vector2(0, 40), new Vector2(180, 180));
        // The animator sits on the icon and the empty path means that object, so the card behind
        // it stays still. Show grows the icon from 0.8 to full size with a small overshoot and
        // then goes on to Shown by itself. Hide keeps it at full size and lasts until the next
        // trigger.
        image.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController().Trigger("Show").Trigger("Hide")
            .State("Shown", 1f, s => s.Scale("", 1f, 1f)).State("Show", 0.3f, s => s.Scale("", 0.8f, 1f, Ease.OutBack))
            .State("Hide", 0.2f, s => s.Scale("", 1f, 1f)).Default("Shown")
            .Transition(AnimatorController.AnyState, "Show", t => t.When("Show")).Transition("Show", "Shown", exitTime: 1f)
            .Transition(AnimatorController.AnyState, "Hide", t => t.When("Hide")));
        if (numberName is not null)
        {
            // A child of the icon, so the number scales along with the icon's animation.
            var n = UiKit.Label(image.rectTransform, numberName, "1", TextStyle.Heading with { Color = Palette.Ink });
            n.rectTransform.Stretch();
        }
        var text = UiKit.Label(holder, "Label", label, TextStyle.Button);
        text.rectTransform.Place(Bottom, new Vector2(0, 70), new Vector2(CellWidth - 60f, 80));
        return item.gameObject;
    }

    // ---------------------------------------------------------------- rows and cells

    static GameObject RowTemplate(Transform parent)
    {
        var row = UiKit.Rect(parent, "GallerySlimeRow");
        FastScroller.SetTransformAnchors(row);
        row.SizeDelta = new Vector2(0f, RowHeight);
        row.gameObject.AddComponent<CanvasGroup>();
        var cells = UiKit.Rect(row, "Cells").Stretch();
        // The group sets the size of the cells, so this padding and spacing decide the real card
        // size. FirstCellButton repeats the numbers by hand to cover the first cell exactly;
        // change both together.
        cells.gameObject.AddComponent<HorizontalLayoutGroup>(g => { g.spacing = 20; g.padding = new RectOffset(30, 30, 20, 20); g.childControlWidth = true; g.childForceExpandWidth = true; g.childControlHeight = true; g.childForceExpandHeight = true; });
        // The cell is put beside the row under the templates holder, not inside the row. The row
        // template thus has an empty "Cells" object, and GallerySlimeRow gets the cell by
        // reference.
        var cell = CellTemplate(parent);
        row.gameObject.AddComponent<GallerySlimeRow>(r => r.GallerySlimeItem = cell);
        return row.gameObject;
    }

    /// <summary>
    /// Children are added from back to front: card, picture, name band, gift, like and delete, so
    /// the two small buttons lie on top of the card. The picture, the band and the gift ignore
    /// presses and let them through to the card, while like and delete take their own.
    /// </summary>
    static GameObject CellTemplate(Transform parent)
    {
        var cell = UiKit.Rect(parent, "GallerySlimeItem");
        // This size of 480 by 430 holds only where no layout group controls the cell; in a row,
        // the row's group sets it.
        cell.SizeDelta = new Vector2(CellWidth - 20f, RowHeight - 40f);
        cell.gameObject.AddComponent<CanvasGroup>();
        var card = UiKit.Image(cell, "Card", UiArt.Get(UiArt.Panel), Color.White);
        card.type = UiImage.Type.Sliced;
        card.raycastTarget = true;
        card.shadowSprite = UiArt.Get(UiArt.PanelShadow);
        card.rectTransform.Stretch();
        cell.gameObject.AddComponent<Button>(b => b.targetGraphic = card);
        var thumb = UiKit.Image(cell, "SlimeImage", null, Color.White);
        thumb.raycastTarget = false;
        thumb.preserveAspect = true;
        thumb.rectTransform.Place(Top, new Vector2(0, -22), new Vector2(320, 320));
        var band = UiKit.Rect(cell, "LabelBand");
        band.Place(Bottom, new Vector2(0, 50), new Vector2(CellWidth - 60f, 70));
        // A canvas group lets the band and its text be faded as one. The gift and the delete
        // button have their own for the same reason, separate from the group on the whole cell.
        band.gameObject.AddComponent<CanvasGroup>();
        var bandBg = UiKit.Image(band, "Band", UiArt.Get(UiArt.Pill), Palette.Blush);
        bandBg.type = UiImage.Type.Sliced;
        bandBg.raycastTarget = false;
        bandBg.rectTransform.Stretch();
        var label = UiKit.Label(band, "Label", "", TextStyle.Body with { Bold = true });
        label.rectTransform.Stretch();
        label.raycastTarget = false;

        var gift = UiKit.Icon(cell, "GiftIndicator", "gem", 80f);
        // Falls back to the gem set on the line above when the resource isn't found.
        gift.sprite = Resources.Load<Sprite>("UI/categoryGiftIcon") ?? gift.sprite;
        gift.raycastTarget = false;
        gift.rectTransform.Place(TopLeft, new Vector2(52, -52), new Vector2(80, 80));
        gift.gameObject.AddComponent<CanvasGroup>();

        var likeBase = UiKit.Image(cell, "LikeButton", UiArt.Get(UiArt.Circle), Color.White);
        likeBase.raycastTarget = true;
        likeBase.rectTransform.Place(new Vector2(0f, 0f), new Vector2(60, 130), new Vector2(84, 84));
        var likeIcon = UiKit.Icon(likeBase.rectTransform, "LikeIcon", "heart", 54f);
        likeIcon.raycastTarget = false;
        likeIcon.rectTransform.Place(Centre, Vector2.Zero, new Vector2(54, 54));
        var likeButton = likeBase.gameObject.AddComponent<Button>(b => b.targetGraphic = likeBase);

        var delete = UiKit.RoundButton(cell, "DeleteButton", "close", Palette.PinkDark, 76);
        delete.GetComponent<RectTransform>()!.Place(TopRight, new Vector2(-44, -44), new Vector2(76, 76));
        delete.gameObject.AddComponent<CanvasGroup>();

        // Each trigger works from any state. Show takes 0.25 s and Highlight 0.7 s, growing from
        // 0.01 past full size to 1.15 and settling at 1, and both then return to Idle. Hide has no
        // such way out, so the cell stays shrunk to 0.01 until Show or Highlight is triggered.
        cell.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController().Trigger("Show").Trigger("Hide").Trigger("Highlight")
            .State("Idle", 1f)
            .State("Show", 0.25f, s => s.Scale("", 0.92f, 1f, Ease.OutBack))
            .State("Hide", 0.1f, s => s.Scale("", 0.01f, 0.01f))
            .State("Highlight", 0.7f, s => s.Scale("", new AnimationCurve(new Keyframe(0, 0.01f), new Keyframe(0.35f, 1.15f), new Keyframe(0.7f, 1f))))
            .Default("Idle")
            .Transition(AnimatorController.AnyState, "Show", t => t.When("Show"))
            .Transition(AnimatorController.AnyState, "Hide", t => t.When("Hide"))
            .Transition(AnimatorController.AnyState, "Highlight", t => t.When("Highlight"))
            .Transition("Show", "Idle", exitTime: 1f).Transition("Highlight", "Idle", exitTime: 1f));

        var item = cell.gameObject.AddComponent<GallerySlimeItem>(i =>
        {
            i.LikeTextureOn = UiArt.Get("heart");
            i.LikeTextureOff = GalleryArt.HeartOutline();
        });
        _ = likeButton;
        _ = delete;
        _ = item;
        return cell.gameObject;
    }

    /// <summary>
    /// Makes a list heading with no icon and no text; a copy needs both filled in. The band and the
    /// icon are lowered by the same 10, which keeps them level with each other.
    /// </summary>
    static GameObject HeaderTemplate(Transform parent)
    {
        var header = UiKit.Rect(parent, "SlimeListHeader");
        header.SizeDelta = new Vector2(0f, 140f);
        var band = UiKit.Image(header, "Band", UiArt.Get(UiArt.Pill), Color.White.WithAlpha(0.85f));
        band.type = UiImage.Type.Sliced;
        band.raycastTarget = false;
        band.rectTransform.Place(Centre, new Vector2(0, -10), new Vector2(900, 110));
        var icon = UiKit.Image(header, "Icon", null, Color.White);
        icon.raycastTarget = false;
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(70, -10), new Vector2(100, 100));
        var text = UiKit.Label(header, "HeaderText", "", TextStyle.Heading, TextAnchor.MiddleLeft);
        text.raycastTarget = false;
        text.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(190, -10), new Vector2(760, 100));
        text.gameObject.AddComponent<LocalizedText>();
        return header.gameObject;
    }

    /// <summary>
    /// The height of the object is the gap it makes in a list; the line is only drawn in the middle
    /// of it. The list footer is 50 high with a line, and the album spacer is 240 high without one.
    /// </summary>
    static GameObject Spacer(Transform parent, string name, float height, bool line)
    {
        var s = UiKit.Rect(parent, name);
        s.SizeDelta = new Vector2(0f, height);
        if (line)
        {
            var l = UiKit.Image(s, "Line", UiArt.Get(UiArt.Pill), Palette.Line);
            l.raycastTarget = false;
            l.rectTransform.Place(Centre, Vector2.Zero, new Vector2(600, 8));
        }
        return s.gameObject;
    }

    // ---------------------------------------------------------------- tab bar and tablet bands

    static void BuildTabBar(RectTransform panel)
    {
        var bar = UiKit.Image(panel, "TabGrid", UiArt.Get(UiArt.Pill), Color.White);
        bar.type = UiImage.Type.Sliced;
        bar.shadowSprite = UiArt.Get(UiArt.PanelShadow);
        bar.rectTransform.Place(Top, new Vector2(0, -BarTop), new Vector2(1040, BarHeight));
        // With six tabs each is 1040 / 6, about 173.3 wide. The 1040 is also the bar's width in
        // the line above, so change both or the tabs won't fill the bar.
        float w = 1040f / TabButtons.Length;
        // The highlight and its overlay are made before the tab buttons so that they draw behind
        // the icons. Both start on the first tab.
        var hl = UiKit.Image(bar.rectTransform, "Highlight", UiArt.Get(UiArt.Pill), Palette.Pink.WithAlpha(0.9f));
        hl.type = UiImage.Type.Sliced;
        hl.raycastTarget = false;
        Left(hl.rectTransform, 0f, w, BarHeight - 16f);
        var ov = UiKit.Image(bar.rectTransform, "HighlightOverlay", UiArt.Get(UiArt.Pill), Color.White.WithAlpha(0.35f));
        ov.type = UiImage.Type.Sliced;
        ov.raycastTarget = false;
        Left(ov.rectTransform, 0f, w, 24f);
        // Has to follow Left, which sets the vertical position to 0. The shine then covers 24 to
        // 48 above the bar's middle, inside the highlight, which reaches 124 / 2 = 62.
        ov.rectTransform.AnchoredPosition = new Vector2(0f, 36f);
        for (int i = 0; i < TabButtons.Length; i++)
        {
            var (group, icon, label) = TabButtons[i];
            var b = UiKit.Rect(bar.rectTransform, "Toggle-" + group);
            // Tabs lie edge to edge from the left: the fourth, at index 3, runs from 520 to about
            // 693.
            Left(b, i * w, w, BarHeight);
            // The image is fully transparent, but it gives the button an area to press that is as
            // large as the tab and not just the icon.
            var hit = b.gameObject.AddComponent<UiImage>(x => x.color = Color.Clear);
            b.gameObject.AddComponent<Button>(x => { x.targetGraphic = hit; x.pressedScale = 0.94f; });
            b.gameObject.AddComponent<ButtonSound>();
            var ic = UiKit.Icon(b, "Icon", icon, 70f, Palette.Ink);
            ic.raycastTarget = false;
            ic.rectTransform.Place(Centre, new Vector2(0, 18), new Vector2(70, 70));
            var t = UiKit.Label(b, "Label", GalleryText("gallery.tab." + group, label), TextStyle.Caption with { Bold = true, Color = Palette.Ink });
            t.raycastTarget = false;
            t.rectTransform.Place(Bottom, new Vector2(0, 22), new Vector2(w, 40));
            var dot = UiKit.Image(b, "UnusedIndicator", UiArt.Get(UiArt.Circle), Palette.PinkDark);
            dot.raycastTarget = false;
            dot.rectTransform.Place(TopRight, new Vector2(-34, -26), new Vector2(26, 26));
            dot.gameObject.SetActive(false);
            // The animation reaches the icon through the child name "Icon", so renaming that child
            // would stop it. While isOn is set the icon stays at 1.18; clearing it brings the icon
            // back to full size 1.
            b.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController().Bool("isOn")
                .State("Off", 0.15f, s => s.Scale("Icon", 1f, 1f))
                .State("On", 0.2f, s => s.Scale("Icon", 1f, 1.18f, Ease.OutBack))
                .Default("Off")
                .Transition("Off", "On", x => x.WhenGreater("isOn", 0.5f))
                .Transition("On", "Off", x => x.WhenNot("isOn")));
        }
    }

    /// <summary>
    /// Anchors and pivot are all at the middle of the left edge, so x is the distance from the
    /// parent's left side to the object's own left side, and the object is centred vertically.
    /// </summary>
    static void Left(RectTransform rt, float x, float width, float height)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 0.5f);
        rt.Pivot = new Vector2(0f, 0.5f);
        rt.AnchoredPosition = new Vector2(x, 0f);
        rt.SizeDelta = new Vector2(width, height);
    }

    /// <summary>
    /// Covers the pager's area with one band on each side edge. Both anchors of a band share one x
    /// and its offsets are zero, so the bands start with full height and no width. The overlay
    /// starts inactive; showing it also requires giving the bands a width.
    /// </summary>
    static void BuildTablet(RectTransform panel)
    {
        var overlay = UiKit.Rect(panel, "TabletOverlay").Stretch();
        overlay.OffsetMax = new Vector2(0f, -PagerTop);
        overlay.OffsetMin = new Vector2(0f, PagerBottom);
        foreach (var (name, left) in new[] { ("PanelLeft", true), ("PanelRight", false) })
        {
            var band = UiKit.Image(overlay, name, UiArt.Get(UiArt.Gradient), Palette.Lilac.WithAlpha(0.25f));
            band.raycastTarget = false;
            var rt = band.rectTransform;
            rt.AnchorMin = new Vector2(left ? 0f : 1f, 0f);
            rt.AnchorMax = new Vector2(left ? 0f : 1f, 1f);
            rt.OffsetMin = rt.OffsetMax = Vector2.Zero;
        }
        overlay.gameObject.SetActive(false);
    }

    // ---------------------------------------------------------------- pet-screen pieces and the delete popup

    /// <summary>
    /// The button that opens the gallery, on the pet screen's menu "MossbudMenu" when there is one, so
    /// that it goes with the menu while a mini-game plays over the screen.
    /// </summary>
    static void BuildGalleryButton(Transform canvas, SlimeGallery gallery)
    {
        // The probe may find no menu, in which case the button goes directly on the canvas.
        var menu = GameUtils.ProbeDeepChild(canvas, "MossbudMenu");
        var b = UiKit.RoundButton(menu ?? canvas, "GalleryButton", "cards", Palette.Lilac, 150);
        b.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-110, 420), new Vector2(150, 150));
        b.gameObject.AddComponent<ButtonSound>();
        b.gameObject.AddComponent<HiddenWhileCreating>();
        b.onClick.AddListener(() => gallery.Show(true));
        // On the bare canvas the button would be last and draw over the open gallery. Taking the
        // gallery root's index puts it just before the gallery, which then covers it.
        if (menu is null && GameUtils.FindDeepChild(canvas, "Gallery") is { } g) b.transform.SetSiblingIndex(g.GetSiblingIndex());
    }

    /// <summary>The live slime's name tag with its pencil, and the name field it opens.</summary>
    static void BuildNameTag(Transform canvas)
    {
        // With the pet screen's menu, so it goes with it (under the gallery and the making screens).
        var parent = GameUtils.ProbeDeepChild(canvas, "MossbudMenu") ?? canvas;
        var tag = UiKit.Image(parent, "RenamePanel", UiArt.Get(UiArt.Pill), Color.White.WithAlpha(0.85f));
        tag.type = UiImage.Type.Sliced;
        tag.rectTransform.Place(Top, new Vector2(0, -400), new Vector2(560, 100));
        var name = UiKit.Label(tag.rectTransform, "SlimeName", "", TextStyle.Heading);
        name.rectTransform.Stretch();
        // Keeps the text clear of the pencil on the right: of the tag's 560, 30 on the left and 90
        // on the right are left free, so the name has 440.
        name.rectTransform.OffsetMax = new Vector2(-90, 0);
        name.rectTransform.OffsetMin = new Vector2(30, 0);
        var pencil = UiKit.RoundButton(tag.rectTransform, "RenameButton", "palette", Palette.Lemon, 84);
        pencil.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-52, 0), new Vector2(84, 84));
        tag.gameObject.SetActive(false);
        var field = UiKit.InputField(parent, "DummySlimeNameInput", GalleryText("gallery.rename", "Name your slime"));
        field.GetComponent<RectTransform>()!.Place(Top, new Vector2(0, -400), new Vector2(640, 110));
        // The field lies at the same place as the tag, and both start hidden, so they are meant to
        // be shown in turn.
        field.gameObject.SetActive(false);
        // The renamer is handed its tag and field (it wakes before the canvas look-up is ready) and
        // finds the live slime when it first runs: the slime is not awake while the scene is built.
        var live = Slimer.Instance;
        // The renamer goes on the live slime's object if there is one, and otherwise on an empty
        // object made for it under the canvas.
        var holder = live?.gameObject ?? UiKit.Rect(canvas, "SlimeRenamer").gameObject;
        var renamer = holder.GetComponent<SlimeRenamer>() ?? holder.AddComponent<SlimeRenamer>(r => { r.input = field; r.renamePanel = tag.gameObject; });
        // The setup callback above runs only for a newly added renamer. One that was already there
        // gets the field and the tag here, but only where it has none of its own.
        renamer.input ??= field;
        renamer.renamePanel ??= tag.gameObject;
        pencil.onClick.AddListener(renamer.OnRenameSlime);
    }

    /// <summary>
    /// Builds the question on the shared canvas and puts the SlimeDeleter on the popup's root. The
    /// name caption starts empty and has to be filled before the popup is shown.
    /// </summary>
    static void BuildDeletePopup(Transform commonCanvas)
    {
        var (root, card, close) = ShellUiKit.Popup(commonCanvas, "DeleteSlimePopup", "DeleteSlimeInner", GalleryText("gallery.delete.title", "Delete slime?"), new Vector2(820, 560), Palette.PinkDark);
        root.gameObject.AddComponent<ModalPanel>();
        close.gameObject.AddComponent<AndroidBackHandler>();
        ShellUiKit.PopIn(card.gameObject, "Show");
        ShellUiKit.Caption(card, "SlimeName", "", Top, new Vector2(0, -180), new Vector2(700, 90), TextStyle.Heading);
        ShellUiKit.Caption(card, "Question", GalleryText("gallery.delete.text", "It will be gone for good."), Top, new Vector2(0, -270), new Vector2(700, 70), TextStyle.Body);
        var yes = UiKit.Button(card, "YesButton", GalleryText("gallery.delete.yes", "Delete"), Palette.PinkDark);
        yes.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(-180, 90), new Vector2(320, 120));
        var no = UiKit.Button(card, "NoButton", GalleryText("gallery.delete.no", "Keep"), Palette.Mint);
        no.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(180, 90), new Vector2(320, 120));
        var deleter = root.gameObject.AddComponent<SlimeDeleter>();
        yes.onClick.AddListener(deleter.OnYes);
        no.onClick.AddListener(deleter.OnNo);
        // Closing the popup runs the same handler as "Keep", so leaving it this way doesn't
        // confirm the deletion.
        close.onClick.AddListener(deleter.OnNo);
    }
}
