/*
 * Assembles the menu's object tree in code and returns the GamesMenu component that it puts on the
 * panel. Build makes the veil, window and scroll view, then calls Button for each row of the
 * Buttons table, and adds the social bar last. Each button joins a GameAreaItem, which takes the
 * press, with an icon from GamesMenuArt and overlays for the new, locked and promotion looks.
 * IconAnimation switches those overlays by object name, so renaming a child means changing its
 * clips too.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Common;
using Mossbud.Platform;
using static Mossbud.Minigames.Menu.GameAreaItem;

namespace Mossbud.Minigames.Menu;

/// <summary>
/// Builds the games menu into the pet screen's "GamesMenu" panel: a veil, a window with its title and
/// close button, the scroll view "GamesMenuItems" with the grid "GamesGrid" of ten buttons (six
/// games, four promotions) and the social links bar.
/// </summary>
public static class GamesMenuBuilder
{
    /// <summary>
    /// Used both as the grid's cell size and as each button's own size, so the two can't drift
    /// apart.
    /// </summary>
    static readonly Vector2 Cell = new(290, 350);

    /// <summary>The buttons in building order: their object name (matched by the order and hide lists), their action and title.</summary>
    public static readonly (string name, GameAreaAction action, string title)[] Buttons =
    {
        ("GameAreaPuffers", GameAreaAction.Puffers, "Puffers"),
        ("GameAreaMemory", GameAreaAction.Memory, "Memory"),
        ("GameAreaCakeup", GameAreaAction.Cakeup, "Cake Up"),
        ("GameAreaTiles", GameAreaAction.Tiles, "Tiles"),
        ("GameAreaJumper", GameAreaAction.Petjump, "Jelly Jump"),
        ("GameAreaMuncher", GameAreaAction.Muncher, "Muncher"),
        ("GameAreaCrossWobblecraft", GameAreaAction.Wobblecraft, "Wobblecraft"),
        ("GameAreaCrossFudgel", GameAreaAction.Fudgel, "Fudgel"),
        ("GameAreaCrossTolvane", GameAreaAction.Tolvane, "Tolvane"),
        ("GameAreaCrossZandry", GameAreaAction.Zandry, "Zandry"),
    };

    public static GamesMenu Build(RectTransform panel)
    {
        // The hold lasts until Build returns, so the callbacks it defers run against the finished
        // tree and not a half-built one.
        using var hold = World.Current.DeferCallbacks();
        // The panel is switched off here and stays off when Build returns; showing it is up to the
        // menu or the caller.
        panel.gameObject.SetActive(false);
        UiKit.Blocker(panel, "Veil", Palette.Veil);
        var window = UiKit.Panel(panel, "Window", Palette.Cream, true, 2f).rectTransform;
        // Between the counters at the top and the album button at the bottom right: hung from the top,
        // so a shorter (tablet-shaped) screen keeps it under the counters, and smaller there.
        window.Place(new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(1000, 1190));
        window.gameObject.AddComponent<ScaleTablet>(t => t.TabletScale = 0.82f);
        var title = UiKit.Label(window, "Title", GameText.T("games.menu.title", "Mini-games"), TextStyle.Title);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(760, 120));
        // The component sits on the panel, not the window, and has to exist before the close
        // button can be wired to its UserHide.
        var menu = panel.gameObject.AddComponent<GamesMenu>();
        var close = UiKit.RoundButton(window, "CloseButton", "close", Palette.PinkDark, 118);
        ((RectTransform)close.transform).Place(new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(118, 118));
        close.onClick.AddListener(menu.UserHide);

        var area = UiKit.Rect(window, "GamesMenuItems");
        area.AnchorMin = new Vector2(0, 0); area.AnchorMax = new Vector2(1, 1);
        // The insets keep 150 units free at the bottom for the social bar and 175 at the top for
        // the title and close button. Of the window's 1000 by 1190 that leaves 940 by 865 for
        // scrolling.
        area.OffsetMin = new Vector2(30, 150); area.OffsetMax = new Vector2(-30, -175);
        var scroll = area.gameObject.AddComponent<ScrollRect>(s => { s.horizontal = false; s.vertical = true; s.movementType = ScrollRect.MovementType.Elastic; });
        // Fully transparent, it covers the scroll area so that the gaps between the cards can take
        // the pointer as well.
        area.gameObject.AddComponent<UiBlocker>(b => b.color = Color.Clear);
        var viewport = UiKit.Rect(area, "Viewport").Stretch();
        viewport.gameObject.AddComponent<RectMask>();
        var grid = UiKit.Rect(viewport, "GamesGrid");
        // Anchored and pivoted at the top edge, the grid grows downwards as its height changes,
        // and the first row stays in place at the top.
        grid.AnchorMin = new Vector2(0, 1); grid.AnchorMax = new Vector2(1, 1); grid.Pivot = new Vector2(0.5f, 1f);
        // The height of 100 is provisional, as the fitter below replaces it with the height that
        // the rows need.
        grid.SizeDelta = new Vector2(0, 100); grid.AnchoredPosition = Vector2.Zero;
        grid.gameObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.cellSize = Cell;
            g.gridSpacing = new Vector2(24, 28);
            g.padding = new RectOffset(12, 12, 16, 16);
            g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            g.constraintCount = 3;
            g.childAlignment = TextAnchor.UpperCenter;
        });
        // Ten buttons in three columns make four rows: 4 * 350 + 3 * 28 of spacing + 32 of padding
        // = 1516 units. That exceeds the 865 of the viewport, hence the vertical scrolling.
        grid.gameObject.AddComponent<ContentSizeFitter>(f => { f.verticalFit = ContentSizeFitter.FitMode.PreferredSize; f.horizontalFit = ContentSizeFitter.FitMode.Unconstrained; });
        scroll.content = grid;
        scroll.viewport = viewport;
        // The table's order is the order of the grid's children, and so the order in which the
        // cells fill up from the top left.
        foreach (var (name, action, caption) in Buttons) Button(grid, name, action, caption);

        var bar = SocialLinksBarBuilder.Build(window);
        var barRt = (RectTransform)bar.transform;
        // Both anchors meet at the bottom centre, so the bar keeps its own size and is lifted into
        // the strip that the scroll area leaves free.
        barRt.AnchorMin = barRt.AnchorMax = new Vector2(0.5f, 0f);
        barRt.AnchoredPosition = new Vector2(0, 75);
        return menu;
    }

    /// <summary>
    /// Builds one cell: the card, the icon holder with its overlays, and the title. The overlays
    /// are created after the icon so that they lie over it, and the animator decides which of them
    /// shows.
    /// </summary>
    static void Button(RectTransform grid, string name, GameAreaAction action, string caption)
    {
        var rt = UiKit.Rect(grid, name);
        rt.SizeDelta = Cell;
        var card = UiKit.Panel(rt, "Card", Color.White, true, 1.2f);
        card.rectTransform.Stretch();
        // The card is the graphic that takes the press; the icon and the title are taken out of
        // raycasting so that they don't get in its way.
        card.raycastTarget = true;
        var item = rt.gameObject.AddComponent<GameAreaItem>(i => i.action = action);
        var button = rt.gameObject.AddComponent<Button>(b => b.targetGraphic = card);
        button.onClick.AddListener(item.OnPress);

        var holder = UiKit.Rect(rt, "IconHolder", new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(236, 236));
        var icon = UiKit.Image(holder, "Icon", GamesMenuArt.Icon(action));
        icon.rectTransform.Stretch();
        icon.raycastTarget = false;
        UiKit.Rect(holder, "Normal").Stretch();

        var badge = UiKit.Panel(holder, "New", Palette.Pink, true, 0.8f).rectTransform;
        // The positive offset pushes the badge 14 units right and 12 up, over the corner of the
        // holder.
        badge.Place(new Vector2(1f, 1f), new Vector2(14, 12), new Vector2(124, 58));
        badge.LocalEulerAngles = new Vector3(0, 0, -12f);
        UiKit.Label(badge, "NewText", GameText.T("games.menu.new", "NEW"), TextStyle.Button).rectTransform.Stretch();

        var locked = UiKit.Rect(holder, "Locked").Stretch();
        UiKit.Image(locked, "LockVeil", UiArt.Get(UiArt.Panel), new Color(0.24f, 0.16f, 0.3f, 0.55f)).rectTransform.Stretch(4);
        var lockIcon = UiKit.Icon(locked, "LockIcon", "lock", 104, Color.White);
        lockIcon.rectTransform.AnchoredPosition = new Vector2(0, 18);
        var level = UiKit.Panel(locked, "LevelPill", Palette.Lemon, true, 0.8f).rectTransform;
        level.Place(new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(150, 56));
        var label = UiKit.Label(level, "MinLevelLabel", "0", TextStyle.Button);
        label.rectTransform.Stretch();

        var cross = UiKit.Panel(holder, "Cross", Palette.SkyDark, true, 0.8f).rectTransform;
        cross.Place(new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(150, 52));
        UiKit.Label(cross, "CrossText", GameText.T("games.menu.try", "TRY IT"), TextStyle.Button).rectTransform.Stretch();

        // The animator belongs on the holder because its clips name "New", "Locked", "Cross" and
        // "Icon", which are children of the holder and not of the button's root.
        holder.gameObject.AddComponent<Animator>(a => a.controller = IconAnimation());

        // The text key comes from the action, not from the object's name: "GameAreaJumper" has the
        // action Petjump and looks up "games.menu.petjump", with "Jelly Jump" as the default.
        var title = UiKit.Label(rt, "Title", GameText.T("games.menu." + action.ToString().ToLowerInvariant(), caption), TextStyle.Heading);
        title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(280, 70));
        title.raycastTarget = false;
    }

    /// <summary>"Normal", "New" (the badge bobs), "Locked" (the veil with the level) and "Cross" (the promotion's ribbon).</summary>
    static AnimatorController IconAnimation()
    {
        static AnimationCurve C(params (float, float)[] p) => AnimationCurve.Smooth(p);
        // Each state sets all three overlays, so whichever state came before, no overlay of it is
        // left showing; a new overlay has to be added to every state. The transitions start from
        // any state, so one trigger is enough to change the look. The pulsing curves end at the
        // scale they began with, exactly at the state's length, so the loop has no jump.
        return new AnimatorController()
            .Trigger("Normal").Trigger("New").Trigger("Locked").Trigger("Cross")
            .State("Normal", 1f, s => s.Active("New", false).Active("Locked", false).Active("Cross", false), loop: true)
            .State("New", 1.2f, s => s.Active("New", true).Active("Locked", false).Active("Cross", false)
                .Scale("New", C((0f, 1f), (0.6f, 1.12f), (1.2f, 1f))), loop: true)
            .State("Locked", 1f, s => s.Active("New", false).Active("Locked", true).Active("Cross", false), loop: true)
            .State("Cross", 1.6f, s => s.Active("New", false).Active("Locked", false).Active("Cross", true)
                .Scale("Icon", C((0f, 1f), (0.8f, 1.04f), (1.6f, 1f))), loop: true)
            .Transition(AnimatorController.AnyState, "Normal", t => t.When("Normal"))
            .Transition(AnimatorController.AnyState, "New", t => t.When("New"))
            .Transition(AnimatorController.AnyState, "Locked", t => t.When("Locked"))
            .Transition(AnimatorController.AnyState, "Cross", t => t.When("Cross"))
            .Default("Normal");
    }
}
