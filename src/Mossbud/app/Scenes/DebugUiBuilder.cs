/*
 * Builds two developer views from a few shared helpers: Column makes a vertical stack, and Line,
 * Small and Row fill it with texts, buttons and button rows. Build makes the overlay with its gear
 * button and info column, and BuildMenu makes the full menu, which the overlay's Menu button asks
 * for. In both, the component is added before the buttons, since those bind straight to its
 * methods. The layout groups set the widths, so the helpers give only heights.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Color = Mossbud.Platform.Color;

namespace Mossbud.App;

/// <summary>Builds the developer overlay ("DebugPanel") and the developer menu ("DebugMenuScreen") for the common UI canvas.</summary>
public static class DebugUiBuilder
{
    /// <summary>
    /// The record's copy syntax leaves the shared Caption style itself unchanged.
    /// </summary>
    static readonly TextStyle Mono = TextStyle.Caption with { Size = 26, Color = Color.White };

    /// <summary>The developer menu's height: its thirteen rows of buttons and the padding (below the 1920 of a phone's screen).</summary>
    public const float MenuHeight = 13 * 70 + 12 * 8 + 40;

    /// <summary>
    /// The group stretches children to the column's width but leaves their heights alone, so each
    /// child has to bring a height in its SizeDelta. A child left at zero height would take no room
    /// and overlap the next one.
    /// </summary>
    static RectTransform Column(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color bg)
    {
        var panel = UiKit.Panel(parent, name, bg, false, 2f).rectTransform;
        panel.Place(anchor, pos, size);
        panel.gameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.padding = new RectOffset(20); g.spacing = 8; g.childControlWidth = true; g.childControlHeight = false; g.childForceExpandWidth = true;
        });
        return panel;
    }

    static Text Line(Transform parent, string name, string text)
    {
        var t = UiKit.Label(parent, name, text, Mono, TextAnchor.MiddleLeft);
        t.rectTransform.SizeDelta = new Vector2(0, 36);
        return t;
    }

    /// <summary>
    /// The button's action is bound here, so onClick must already be callable when the button is
    /// built; that is why callers create their panel component first.
    /// </summary>
    static Button Small(Transform parent, string name, string label, Color color, Action onClick)
    {
        var b = UiKit.Button(parent, name, label, color, null, TextStyle.Body with { Size = 28, Color = Color.White, Bold = true });
        b.GetComponent<RectTransform>()!.SizeDelta = new Vector2(0, 70);
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A row of the column whose buttons share its width.</summary>
    static RectTransform Row(Transform col, string name)
    {
        var row = UiKit.Rect(col, name);
        row.SizeDelta = new Vector2(0, 70);
        row.gameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            // Here the group controls both directions: buttons take the row's height of 70 and
            // split its width. In the 900 wide menu a row is 860 wide, so two buttons get 426 each
            // and a lone one gets all 860.
            g.spacing = 8; g.childControlWidth = true; g.childControlHeight = true; g.childForceExpandWidth = true; g.childForceExpandHeight = true;
        });
        return row;
    }

    /// <summary>The game buttons, two a row: each closes the menu and the panel, hides the finger and opens its game.</summary>
    static void GameButtons(Transform col, DebugMenuScreen menu, params (string name, string label, string scene)[] games)
    {
        // Steps through the games in pairs and numbers the rows from 1. Seven games give GamesRow1
        // to GamesRow4; Math.Min stops the inner loop at the end of the array, so the last row
        // holds a single button.
        for (int i = 0; i < games.Length; i += 2)
        {
            var row = Row(col, "GamesRow" + (i / 2 + 1));
            for (int k = i; k < Math.Min(i + 2, games.Length); k++)
            {
                // Copied into a local of this pass, because the lambda runs long after the loop.
                // Capturing k instead would make the buttons share one variable that has already
                // moved past their game.
                var scene = games[k].scene;
                Small(row, games[k].name, games[k].label, Palette.Lemon, () =>
                {
                    // The developer views and the finger are put away before the game opens, so
                    // none of them is left lying over it. Panels that do not exist are skipped.
                    menu.Hide();
                    DebugPanel.Instance?.Close();
                    FingerPanel.Instance?.Hide();
                    Minigames.GameRegistry.Play(scene);
                });
            }
        }
    }

    public static DebugPanel Build(Transform parent)
    {
        var root = UiKit.Rect(parent, "DebugPanel").Stretch();
        var ink = Palette.Ink.WithAlpha(0.88f);

        var open = UiKit.RoundButton(root, "OpenButton", "gear", Palette.Ink.WithAlpha(0.7f), 80);
        open.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(60, -60), new Vector2(80, 80));
        open.gameObject.AddComponent<CanvasGroup>();

        var alert = UiKit.Panel(root, "DebugAlert", Palette.PinkDark.WithAlpha(0.92f), false, 2f).rectTransform;
        alert.Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(900, 64));
        UiKit.Label(alert, "AlertText", "", Mono).rectTransform.Stretch();
        // Hidden until there is something to report; its text also starts empty.
        alert.gameObject.SetActive(false);

        // The height has to hold all the children: five lines of 36, the 130 tall text, one more
        // line and five buttons of 70 make 696, with 88 of spacing and 40 of padding 824 of the
        // 860. Another button would need 78 more, so enlarge the column first.
        var info = Column(root, "DebugInfoPanel", new Vector2(0f, 1f), new Vector2(30, -130), new Vector2(620, 860), ink);
        foreach (var n in new[] { "FPSLabel", "MEMLabel", "TierLabel", "TimeLabel", "AppAgeText" }) Line(info, n, n == "AppAgeText" ? "Days: 0" : "");
        var rc = Line(info, "RCText", "RC NOT updated.");
        rc.rectTransform.SizeDelta = new Vector2(0, 130);
        rc.alignment = TextAnchor.UpperLeft;
        Line(info, "AdText", "Ad Flow Debug");

        var panel = root.gameObject.AddComponent<DebugPanel>();
        // One button both opens and closes, going by whether the info column is showing. The field
        // is read at the tap, not now, so it only has to be filled by then.
        open.onClick.AddListener(() => { if (panel.DebugInfoPanel!.ActiveSelf) panel.Close(); else panel.Open(); });
        Small(info, "MenuButton", "Menu", Palette.SkyDark, panel.OpenDebugMenuScreen);
        Small(info, "DayButton", "+1 day", Palette.LilacDark, panel.PromoteUser1Day);
        Small(info, "HideButton", "Hide", Palette.PinkDark, panel.OnSwipeUp);
        Small(info, "PhotoButton", "Take a photo", Palette.MintDark, panel.TakePhoto);
        // Last, so the menu's buttons keep the places the game scripts tap.
        Small(info, "PlayQuest", "Quest level", Palette.Mint, panel.PlayQuest);
        return panel;
    }

    public static DebugMenuScreen BuildMenu(Transform parent)
    {
        // The menu wakes after its labels are named.
        using var hold = World.Current.DeferCallbacks();
        // Callbacks stay held until this method returns, so the menu component can be added before
        // its buttons and still wake with the full tree in place.
        var root = UiKit.Rect(parent, "DebugMenuScreen").Stretch();
        UiKit.Blocker(root, "Veil", Palette.Veil);
        // Two buttons a row, so the whole menu fits a phone's screen with room to spare.
        var col = Column(root, "Menu", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, MenuHeight), Palette.Ink.WithAlpha(0.95f));
        var menu = root.gameObject.AddComponent<DebugMenuScreen>();
        var time = Row(col, "TimeRow");
        // The label inside the button gets a name of its own, which lets it be told apart from the
        // labels of the other buttons; PlusLevel below does the same.
        Small(time, "PlusDays", "+day", Palette.SkyDark, menu.AddDay).GetComponentInChildren<Text>()!.gameObject.Name = "PlusDaysText";
        Small(time, "Add10m", "+10 min", Palette.SkyDark, menu.Add10m);
        Small(time, "Add1m", "+1 min", Palette.SkyDark, menu.Add1m);
        var level = Row(col, "LevelRow");
        Small(level, "PlusLevel", "+level", Palette.LilacDark, menu.AddLevel).GetComponentInChildren<Text>()!.gameObject.Name = "PlusLevelText";
        Small(level, "LastLevel", "Last level", Palette.LilacDark, menu.LastLevel);
        var money = Row(col, "MoneyRow");
        Small(money, "MoreMoney", "+10000 coins", Palette.MintDark, menu.MoreMoney);
        Small(money, "LessMoney", "-10000 coins", Palette.MintDark, menu.LessMoney);
        var make = Row(col, "MakeRow");
        Small(make, "UnlockAll", "Unlock all", Palette.Peach, menu.UnlockAll);
        Small(make, "CreateSlime", "Create a slime", Palette.Mint, menu.CreateSlime);
        var needs = Row(col, "NeedsRow");
        Small(needs, "FillAllMeters", "Fill all needs", Palette.Peach, menu.FillAllMeters);
        Small(needs, "ToggleDebugChangers", "Need changers", Palette.Peach, menu.ToggleDebugChangers);
        var overlay = Row(col, "OverlayRow");
        Small(overlay, "ToggleDebugVisibility", "Overlay button", Palette.Peach, menu.ToggleDebugVisibility);
        Small(overlay, "ForceNotification", "Force notification", Palette.Pink, menu.ForceNotification);
        var chests = Row(col, "ChestsRow");
        Small(chests, "CoinsChest", "Coins chest", Palette.Lemon, menu.ShowCoinsChest);
        Small(chests, "FlyingChest", "Flying chest", Palette.Lemon, menu.ShowFlyingChest);
        var monster = Row(col, "MonsterRow");
        Small(monster, "MonsterMode", "Monster slime", Palette.LilacDark, menu.MonsterMode);
        // The mini-games, two a row; like a games-menu button, each hides the finger first.
        GameButtons(col, menu,
            ("PlayPuffers", "Game: Puffers", FlowManager.SCENE_PUFFERS), ("PlaySheep", "Game: Sheep", FlowManager.SCENE_SHEEPCOUNT),
            ("PlayPetjump", "Game: Petjump", FlowManager.SCENE_PETJUMP), ("PlayTiles", "Game: Tiles", FlowManager.SCENE_TILES_GAME),
            ("PlayMemory", "Game: Memory", FlowManager.SCENE_MEMORY), ("PlayMuncher", "Game: Muncher", FlowManager.SCENE_MUNCHER),
            ("PlayCakeup", "Game: Cakeup", FlowManager.SCENE_CAKEUP));
        // A developer's shortcut on the Puffers board, and the menu's close button, in one row.
        var tools = Row(col, "ToolsRow");
        // Closes both views first, so the board is visible when the bomb appears. With no Puffers
        // game present the last call does nothing.
        Small(tools, "PuffersBomb", "Puffers: a bomb", Palette.Lemon, () => { menu.Hide(); DebugPanel.Instance?.Close(); Minigames.Puffers.PuffersGame.Instance?.DebugRandomBomb(); });
        Small(tools, "Close", "Close", Palette.PinkDark, menu.UserHide);
        // The pet's hygiene, beside the monster.
        Small(monster, "ForceSickness", "Sick now", Palette.Mint, menu.ForceSickness);
        // These two join the existing monster row instead of opening a new one. That row then
        // shares its width among three buttons, and the count stays at the thirteen rows from
        // which MenuHeight (1046) is computed.
        Small(monster, "ForcePoop", "Poop now", Palette.Mint, menu.ForcePoop);
        return menu;
    }
}
