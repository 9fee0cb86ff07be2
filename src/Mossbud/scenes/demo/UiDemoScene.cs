/*
 * One canvas is filled from top to bottom with sample widgets: counters, buttons, settings
 * controls, a sideways strip, a message list, tabs and a popup. Build creates the UiDemo component
 * first, because the section builders store their labels and the popup's animator in its fields
 * and register its methods as click handlers. After that the scene runs on events: clicks change
 * UiDemo's counters or fire animator triggers, and tweens move the rest. The popup button's
 * animation event takes a longer path, through UiDemoRelay on the button to UiDemo on the canvas.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Color = Mossbud.Platform.Color;

namespace Mossbud.Scenes.Demo;

/// <summary>A gallery of every UI widget and a running animator, for checking the toolkit by eye.</summary>
public static class UiDemoScene
{
    public const string Name = "ui-demo";

    /// <summary>
    /// Anchor at the middle of the parent's top edge; offsets from it go down with negative y.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f);

    public static void Build(Scene scene)
    {
        // Has to come before the first GameText.T call, since the labels take their text while
        // they are being built.
        GameText.EnsureLoaded();
        var canvas = Canvas.Create("Canvas", new Vector2(1080, 1920), 0.5f);
        var root = canvas.transform;
        var demo = canvas.gameObject.AddComponent<UiDemo>();

        // Backdrop: a soft sky wash and a few glows.
        var wash = UiKit.Image(root, "Backdrop", UiArt.Get(UiArt.Gradient), Palette.Sky.WithAlpha(0.35f));
        wash.rectTransform.Stretch();
        Glow(root, "GlowA", new Vector2(0.1f, 0.8f), 700, Palette.Lilac.WithAlpha(0.35f));
        Glow(root, "GlowB", new Vector2(0.95f, 0.45f), 800, Palette.Mint.WithAlpha(0.3f));
        Glow(root, "GlowC", new Vector2(0.2f, 0.1f), 650, Palette.Pink.WithAlpha(0.3f));

        BuildTopBar(root, demo);

        var title = UiKit.Label(root, "Title", GameText.T("demo.title"), TextStyle.Title);
        title.rectTransform.Place(Top, new Vector2(0, -170), new Vector2(900, 90));
        var sub = UiKit.Label(root, "Subtitle", GameText.T("demo.subtitle"), TextStyle.Caption);
        sub.rectTransform.Place(Top, new Vector2(0, -245), new Vector2(900, 44));

        BuildButtonsCard(root, demo);
        BuildSettingsCard(root, demo);
        BuildCollectionCard(root);
        BuildMessagesCard(root);
        BuildTabBar(root);
        // Built last so that it is the canvas's last child and draws over the cards and the tab
        // bar.
        BuildPopup(root, demo);
    }

    static void Glow(Transform parent, string name, Vector2 anchor, float size, Color c)
    {
        var g = UiKit.Image(parent, name, UiArt.Get(UiArt.Glow), c);
        g.rectTransform.Place(anchor, Vector2.Zero, new Vector2(size, size));
        // A centred pivot puts the middle of the glow on the anchor point, so one near an edge
        // runs past it: GlowB is 800 wide and centred 95% of the way across.
        g.rectTransform.Pivot = new Vector2(0.5f, 0.5f);
    }

    /// <summary>
    /// Makes a white panel with a heading and returns it for the caller to fill. The top is given
    /// as a positive distance down and negated here. Callers keep the cards apart by hand: the
    /// first starts at 300 and is 380 high, so it ends at 680 and the next starts at 705. Changing
    /// one height means moving the cards below it.
    /// </summary>
    static RectTransform Card(Transform parent, string name, float top, float height, string heading)
    {
        var card = UiKit.Panel(parent, name, Color.White).rectTransform;
        card.Place(Top, new Vector2(0, -top), new Vector2(980, height));
        var h = UiKit.Label(card, "Heading", heading, TextStyle.Heading, TextAnchor.MiddleLeft);
        h.rectTransform.Place(new Vector2(0, 1), new Vector2(44, -26), new Vector2(600, 60));
        return card;
    }

    static void BuildTopBar(Transform root, UiDemo demo)
    {
        var coins = UiKit.Panel(root, "CoinCounter", Palette.LilacDark.WithAlpha(0.92f), false, 2f).rectTransform;
        coins.Place(new Vector2(0, 1), new Vector2(40, -40), new Vector2(300, 96));
        var ci = UiKit.Icon(coins, "Coin", "coin", 84);
        ci.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(84, 84));
        // The starting text repeats UiDemo.coins (1250) by hand, because the label is not written
        // from the field until AddCoins runs.
        demo.coinText = UiKit.Label(coins, "Value", "1,250", TextStyle.Counter, TextAnchor.MiddleCenter);
        demo.coinText.rectTransform.Stretch();
        // Insets keep the number clear of the coin on the left and the plus button on the right,
        // leaving 300 - 84 - 70 = 146 units.
        demo.coinText.rectTransform.OffsetMin = new Vector2(84, 0);
        demo.coinText.rectTransform.OffsetMax = new Vector2(-70, 0);
        var plus = UiKit.RoundButton(coins, "Add", "plus", Palette.Mint, 64);
        plus.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(64, 64));
        plus.onClick.AddListener(demo.AddCoins);

        var level = UiKit.Panel(root, "Level", Color.White.WithAlpha(0.9f), false, 2f).rectTransform;
        level.Place(Top, new Vector2(40, -40), new Vector2(330, 96));
        var track = UiKit.Image(level, "Track", UiArt.Get(UiArt.Pill), Palette.Line);
        track.type = UiImage.Type.Sliced;
        track.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(226, 34));
        var fill = UiKit.Image(track.rectTransform, "Fill", UiArt.Get(UiArt.Pill), Palette.Lemon);
        fill.type = UiImage.Type.Filled;
        fill.fillAmount = 0.68f;
        fill.rectTransform.Stretch();
        var star = UiKit.Icon(level, "Star", "star", 96);
        star.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(-6, 2), new Vector2(96, 96));
        var lv = UiKit.Label(star.rectTransform, "Level", "7", TextStyle.Counter with { Size = 34 });
        lv.rectTransform.Stretch();
        // The star breathes and sways: a looping state of the animator.
        star.gameObject.AddComponent<Animator>(a => a.controller = UiAnimations.Pulse(1.6f, 1.12f, 6f));

        var gear = UiKit.RoundButton(root, "Settings", "gear", Palette.Sky, 100);
        gear.rectTransform.Place(new Vector2(1, 1), new Vector2(-40, -38), new Vector2(100, 100));
        // Each click aims a quarter turn on from the angle at that moment, so the turns add up.
        // OutBack goes a little past the target and then settles.
        gear.onClick.AddListener(() => Tweens.Rotate(gear.transform, gear.transform.LocalEulerAngles.Z - 90, 0.4f).SetEase(Ease.OutBack));
    }

    static void BuildButtonsCard(Transform root, UiDemo demo)
    {
        var card = Card(root, "ButtonsCard", 300, 380, GameText.T("demo.buttons"));
        var row = UiKit.Rect(card, "Row");
        row.Place(new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(920, 120));
        // The layout group sets the size and position of the three buttons, which is why none of
        // them is placed by hand.
        row.gameObject.AddComponent<HorizontalLayoutGroup>(g => { g.spacing = 24; g.childAlignment = TextAnchor.MiddleCenter; g.childControlWidth = true; g.childForceExpandWidth = true; g.childControlHeight = true; g.childForceExpandHeight = true; });
        var play = UiKit.Button(row, "PlayButton", GameText.T("demo.play"), Palette.Mint, "gamepad");
        play.onClick.AddListener(() => Tweens.Punch(play.transform, 0.12f));
        var shop = UiKit.Button(row, "ShopButton", GameText.T("demo.shop"), Palette.Pink, "shop");
        shop.onClick.AddListener(() => Tweens.Punch(shop.transform, 0.12f));
        var locked = UiKit.Button(row, "LockedButton", Localization.Format("demo.locked", 5), Palette.Lilac, "lock");
        locked.interactable = false;

        var popup = UiKit.Button(card, "PopupButton", GameText.T("demo.popup"), Palette.Sky, "heart");
        popup.rectTransform.Place(new Vector2(0, 0), new Vector2(40, 40), new Vector2(440, 120));
        popup.onClick.AddListener(demo.OpenPopup);
        // A "look at me" shake every two seconds, with an event half-way through.
        var cta = UiAnimations.CtaShake(2f);
        // The event finds its method by name on the animated object, so UiDemoRelay needs a method
        // called the same as UiDemo.OnCtaPulse. The nameof follows a rename of UiDemo's method but
        // not of the relay's. The key "CTA" must match the state's name in the controller.
        cta.layers[0].states["CTA"].Event(0.25f, nameof(UiDemo.OnCtaPulse));
        popup.gameObject.AddComponent<Animator>(a => a.controller = cta);
        popup.gameObject.AddComponent<UiDemoRelay>(r => r.demo = demo);

        demo.pulseText = UiKit.Label(card, "Pulses", Localization.Format("demo.pulses", 0), TextStyle.Caption, TextAnchor.MiddleLeft);
        demo.pulseText.rectTransform.Place(new Vector2(0, 0), new Vector2(520, 70), new Vector2(300, 60));

        // A radial timer: a filled ring that sweeps round and starts again.
        var ringBack = UiKit.Image(card, "Timer", UiArt.Get(UiArt.Circle), Palette.Line);
        ringBack.rectTransform.Place(new Vector2(1, 0), new Vector2(-44, 36), new Vector2(128, 128));
        var ring = UiKit.Image(ringBack.rectTransform, "Fill", UiArt.Get(UiArt.Circle), Palette.Pink);
        ring.type = UiImage.Type.Filled;
        ring.fillMethod = UiImage.FillMethod.Radial360;
        ring.fillOrigin = 2;
        ring.rectTransform.Stretch(6);
        // The white face covers the middle of the pink disc and so turns it into a ring. With
        // insets of 22 and 6, a band 16 units wide stays visible.
        var face = UiKit.Image(ringBack.rectTransform, "Face", UiArt.Get(UiArt.Circle), Color.White);
        face.rectTransform.Stretch(22);
        var gem = UiKit.Icon(face.rectTransform, "Gem", "gem", 52);
        gem.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52, 52));
        // Linear easing makes the sweep even over its three seconds, and -1 repeats it without
        // end.
        Tweens.To(ring.gameObject, 3f, e => ring.fillAmount = e).SetEase(Ease.Linear).SetLoops(-1);
    }

    static void BuildSettingsCard(Transform root, UiDemo demo)
    {
        var card = Card(root, "SettingsCard", 705, 400, GameText.T("demo.settings"));
        var music = UiKit.Label(card, "MusicLabel", GameText.T("demo.music"), TextStyle.Body, TextAnchor.MiddleLeft);
        music.rectTransform.Place(new Vector2(0, 1), new Vector2(44, -110), new Vector2(200, 70));
        var sw = UiKit.Switch(card, "MusicSwitch", true);
        sw.rectTransform.Place(new Vector2(0, 1), new Vector2(250, -105), new Vector2(150, 80));

        var sound = UiKit.Label(card, "SoundLabel", GameText.T("demo.sound"), TextStyle.Body, TextAnchor.MiddleLeft);
        sound.rectTransform.Place(new Vector2(0, 1), new Vector2(520, -110), new Vector2(200, 70));
        var cb = UiKit.CheckBox(card, "SoundCheck", true, Palette.Pink);
        cb.rectTransform.Place(new Vector2(0, 1), new Vector2(720, -105), new Vector2(80, 80));

        // The 60 here and the slider's 0.6 below must agree, since the label is rewritten only
        // when the slider moves.
        demo.volumeText = UiKit.Label(card, "VolumeLabel", Localization.Format("demo.volume", 60), TextStyle.Body, TextAnchor.MiddleLeft);
        demo.volumeText.rectTransform.Place(new Vector2(0, 1), new Vector2(44, -205), new Vector2(280, 70));
        var slider = UiKit.Slider(card, "VolumeSlider", 0.6f, Palette.Mint);
        slider.rectTransform.Place(new Vector2(0, 1), new Vector2(330, -205), new Vector2(600, 70));
        // The slider's 0 to 1 value becomes a whole percentage: 0.456 shows as 46.
        slider.onValueChanged.AddListener(v => demo.volumeText!.text = Localization.Format("demo.volume", Mathf.RoundToInt(v * 100)));

        var input = UiKit.InputField(card, "NameInput", GameText.T("demo.name"));
        input.rectTransform.Place(new Vector2(0, 1), new Vector2(44, -295), new Vector2(890, 100));
    }

    /// <summary>
    /// One entry for each tile of the collection strip, in the order shown from left to right. The
    /// colour tints the tile's panel, not its icon.
    /// </summary>
    static readonly (string icon, Color color)[] Tiles =
    {
        ("star", Palette.Lemon), ("heart", Palette.Pink), ("coin", Palette.Peach), ("gem", Palette.Sky), ("trophy", Palette.Lilac),
        ("paw", Palette.Mint), ("palette", Palette.Pink), ("cards", Palette.Sky), ("gamepad", Palette.Lilac), ("music", Palette.Mint),
        ("home", Palette.Peach), ("shop", Palette.Pink), ("sound", Palette.Sky), ("lock", Palette.Lilac), ("gear", Palette.Mint),
    };

    static void BuildCollectionCard(Transform root)
    {
        var card = Card(root, "CollectionCard", 1130, 270, GameText.T("demo.collection"));
        var view = UiKit.ScrollView(card, "CollectionScroll", vertical: false, spacing: 22, out var content);
        // Arrow buttons page the strip with an eased glide.
        var left = UiKit.RoundButton(card, "PageLeft", "arrow_left", Palette.Lilac, 72);
        left.rectTransform.Place(new Vector2(1, 1), new Vector2(-124, -20), new Vector2(72, 72));
        var right = UiKit.RoundButton(card, "PageRight", "arrow_right", Palette.Lilac, 72);
        right.rectTransform.Place(new Vector2(1, 1), new Vector2(-36, -20), new Vector2(72, 72));
        // Glides the strip by a share of its scrollable length, where 0 is the left end and 1 the
        // right. From the left end, three presses of the right arrow go to 0.34, 0.68 and then 1,
        // because 1.02 is clamped.
        void Page(float step)
        {
            // Movement left over from a drag would otherwise push against the glide.
            view.StopMovement();
            // Both ends are fixed when the button is pressed, so the tween works from steady
            // values while it changes the position itself.
            float from = view.horizontalNormalizedPosition, to = Math.Clamp(from + step, 0f, 1f);
            Tweens.To(view.gameObject, 0.45f, e => view.horizontalNormalizedPosition = from + (to - from) * e)
                .SetEase(p => Easings.Interpolate(p, EaseFunc.CubicEaseInOut));
        }
        left.onClick.AddListener(() => Page(-0.34f));
        right.onClick.AddListener(() => Page(0.34f));
        view.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(940, 170));
        int i = 0;
        foreach (var (icon, color) in Tiles)
        {
            var tile = UiKit.Panel(content, "Tile" + i++, color.WithAlpha(0.55f), false, 0.9f);
            // Tiles ignore the pointer, so a drag that starts on one reaches the scroll view.
            tile.raycastTarget = false;
            // The strip's layout needs a width for each tile. Fifteen tiles of 150 with gaps of 22
            // take 2558 units, far more than the 940 in view, so there is something to scroll.
            tile.gameObject.AddComponent<LayoutElement>(e => e.preferredWidth = 150);
            // A white tint leaves the named icons in their own colours, and the others are
            // darkened with ink. A new icon gets the ink unless its name is added here.
            var ic = UiKit.Icon(tile.rectTransform, "Icon", icon, 96, icon is "star" or "heart" or "coin" or "gem" or "trophy" or "lock" ? Color.White : Palette.Ink.WithAlpha(0.75f));
            ic.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(100, 100));
        }
    }

    static void BuildMessagesCard(Transform root)
    {
        var card = Card(root, "MessagesCard", 1425, 290, GameText.T("demo.messages"));
        var view = UiKit.ScrollView(card, "MessageList", vertical: true, spacing: 14, out var content);
        view.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(920, 170));
        string[] who = { "Zoë", "Amélie", "Pip", "Mochi", "Bubbles", "Squish", "Noodle", "Gloop" };
        for (int i = 0; i < who.Length; i++)
        {
            var row = UiKit.Panel(content, "Row" + i, i % 2 == 0 ? Palette.Blush : Palette.Cream, false, 1.6f);
            row.raycastTarget = false;
            row.gameObject.AddComponent<LayoutElement>(e => e.preferredHeight = 96);
            // Icons repeat every three rows: hearts on rows 0, 3 and 6, stars on 1, 4 and 7, gems
            // on 2 and 5.
            var ic = UiKit.Icon(row.rectTransform, "Icon", i % 3 == 0 ? "heart" : i % 3 == 1 ? "star" : "gem", 70);
            ic.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(70, 70));
            // This text takes its values by name, so the keys "who" and "when" must match the ones
            // in the localised string. The first row reads "2 min" and the last "9 min".
            var text = UiKit.Label(row.rectTransform, "Text",
                Localization.Format("demo.message", new Dictionary<string, object?> { ["who"] = who[i], ["when"] = $"{i + 2} min" }),
                TextStyle.Body with { Size = 32 }, TextAnchor.MiddleLeft);
            text.rectTransform.Stretch();
            // The icon ends at 16 + 70 = 86, so the text starts 18 units after it.
            text.rectTransform.OffsetMin = new Vector2(104, 0);
        }
    }

    static void BuildTabBar(Transform root)
    {
        var bar = UiKit.Panel(root, "TabBar", Color.White, true, 1f).rectTransform;
        // The bar is anchored along the whole bottom edge, so its width follows the canvas: -40 in
        // SizeDelta leaves 20 units free on each side.
        bar.AnchorMin = new Vector2(0, 0); bar.AnchorMax = new Vector2(1, 0); bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(-40, 170); bar.AnchoredPosition = new Vector2(0, 20);
        var row = UiKit.Rect(bar, "Tabs").Stretch(10);
        row.gameObject.AddComponent<HorizontalLayoutGroup>(g => { g.childControlWidth = g.childControlHeight = true; g.childForceExpandWidth = g.childForceExpandHeight = true; g.spacing = 8; });
        // Shared by the tabs so that choosing one turns the previous one off.
        var group = row.gameObject.AddComponent<ToggleGroup>();
        (string icon, string key, Color color)[] tabs = { ("home", "tab.home", Palette.Pink), ("paw", "tab.pet", Palette.Mint), ("palette", "tab.create", Palette.Lemon), ("cards", "tab.album", Palette.Sky), ("gamepad", "tab.games", Palette.Lilac) };
        for (int i = 0; i < tabs.Length; i++)
        {
            var (icon, key, color) = tabs[i];
            // Cuts the four characters of "tab." from the key, so "tab.home" names the object
            // "Tabhome". New keys need the same prefix.
            var tab = UiKit.Rect(row, "Tab" + key[4..]);
            var bg = tab.gameObject.AddComponent<UiImage>(x => { x.sprite = UiArt.Get(UiArt.Panel); x.type = UiImage.Type.Sliced; x.color = color.WithAlpha(0.9f); x.pixelsPerUnitMultiplier = 0.8f; });
            var ic = UiKit.Icon(tab, "Icon", icon, 72, Color.White);
            ic.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(72, 72));
            var label = UiKit.Label(tab, "Label", GameText.T(key), TextStyle.Caption with { Size = 26, Bold = true, Color = Color.White, Shadow = Palette.Ink.WithAlpha(0.45f), ShadowDepth = 2f });
            label.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(180, 40));
            // The coloured panel is the toggle's graphic, shown while the tab is on. The icon is
            // its target graphic, tinted through the toggle.
            var toggle = tab.gameObject.AddComponent<Toggle>(t => { t.group = group; t.graphic = bg; t.targetGraphic = ic; t.pressedScale = 0.92f; });
            toggle.SetIsOnWithoutNotify(i == 0);
            // Selected tabs are white on their colour; the others take the ink colour on a faint tint.
            void Look(bool on)
            {
                var ink = on ? Color.White : Palette.Ink.WithAlpha(0.7f);
                // The icon's colour goes through the toggle, which owns that tint, while the label
                // is coloured directly.
                toggle.SetBaseColor(ink);
                label.color = ink;
                label.shadowColor = on ? Palette.Ink.WithAlpha(0.45f) : Color.Clear;
            }
            // Nothing is notified of the starting state, so the look is applied once by hand;
            // later changes come through the listener.
            Look(i == 0);
            toggle.onValueChanged.AddListener(Look);
            // The unselected tabs keep a faint tint so their icons stay legible.
            var faint = UiKit.Image(tab, "Idle", UiArt.Get(UiArt.Panel), color.WithAlpha(0.22f));
            faint.type = UiImage.Type.Sliced; faint.pixelsPerUnitMultiplier = 0.8f;
            faint.rectTransform.Stretch();
            // Made after the icon and the label, so it would cover them if it stayed last among
            // the tab's children.
            faint.transform.SetAsFirstSibling();
        }
    }

    static void BuildPopup(Transform root, UiDemo demo)
    {
        var popup = UiKit.Rect(root, "Popup").Stretch();
        popup.gameObject.AddComponent<CanvasGroup>();
        // The blocker comes before the window and so lies behind it: a click outside the window
        // closes the popup, while one on the window does not reach the blocker.
        var blocker = UiKit.Blocker(popup, "Blocker", Palette.Veil);
        blocker.onClick.AddListener(demo.ClosePopup);
        var window = UiKit.Panel(popup, "Window", Color.White).rectTransform;
        window.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(860, 700));
        var ribbon = UiKit.Panel(window, "Ribbon", Palette.Pink, false, 1.5f).rectTransform;
        // The ribbon straddles the window's top edge, with 50 of its 120 units above it.
        ribbon.Place(Top, new Vector2(0, 50), new Vector2(620, 120));
        var title = UiKit.Label(ribbon, "Title", GameText.T("demo.popup.title"), TextStyle.Button with { Size = 50 });
        title.rectTransform.Stretch();
        var heart = UiKit.Icon(window, "Heart", "heart", 180);
        heart.rectTransform.Place(Top, new Vector2(0, -110), new Vector2(180, 180));
        var body = UiKit.Label(window, "Body", Localization.Format("demo.popup.body", new Dictionary<string, object?> { ["coins"] = 120 }), TextStyle.Body, TextAnchor.MiddleCenter);
        body.rectTransform.Place(Top, new Vector2(0, -300), new Vector2(740, 200));
        var ok = UiKit.Button(window, "CollectButton", GameText.T("demo.popup.ok"), Palette.Mint, "check");
        ok.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(420, 130));
        ok.onClick.AddListener(demo.ClosePopup);
        var close = UiKit.RoundButton(window, "CloseButton", "close", Palette.PinkDark, 96);
        close.rectTransform.Place(new Vector2(1, 1), new Vector2(10, 10), new Vector2(96, 96));
        close.onClick.AddListener(demo.ClosePopup);

        // The controller finds the parts it animates by name, so "Blocker" and "Window" must match
        // the objects created above. Showing and hiding are left to its "Show" and "Hide"
        // triggers; the popup object is not deactivated here.
        demo.popup = popup.gameObject.AddComponent<Animator>(a => a.controller = UiAnimations.Popup("Window", 0.35f, 0.2f, "Blocker", "Window"));
        popup.gameObject.AddComponent<ModalMarker>();
    }
}

/// <summary>Marks a popup root (the gallery's stand-in for the modal marker of the screens).</summary>
public sealed class ModalMarker : Component { }

/// <summary>The gallery's behaviour: the coin counter, the popup and the animator's event.</summary>
public sealed class UiDemo : Component
{
    /// <summary>
    /// Filled in by the scene's builders, so these are null until the matching section has been
    /// built.
    /// </summary>
    public Text? coinText, pulseText, volumeText;
    public Animator? popup;
    public int coins = 1250;
    public int pulses;

    /// <summary>
    /// The count changes at once and the label catches up over 0.4 seconds: from 1250 to 1300 it
    /// reads 1,275 when the eased progress is one half. The invariant culture keeps the comma
    /// whatever the machine's language, as in the starting text.
    /// </summary>
    public void AddCoins()
    {
        var from = coins;
        coins += 50;
        // A local copy gives this tween a fixed target, which a later click changing the field
        // cannot move.
        var to = coins;
        Tweens.To(gameObject, 0.4f, e => coinText!.text = ((int)MathF.Round(from + (to - from) * e)).ToString("n0", System.Globalization.CultureInfo.InvariantCulture));
        Tweens.Punch(coinText!.transform, 0.15f);
    }

    /// <summary>
    /// The trigger names must match those in the popup's controller; with no animator set, both
    /// calls do nothing.
    /// </summary>
    public void OpenPopup() => popup?.SetTrigger("Show");
    public void ClosePopup() => popup?.SetTrigger("Hide");

    public void OnCtaPulse()
    {
        pulses++;
        if (pulseText is not null) pulseText.text = Localization.Format("demo.pulses", pulses);
    }
}

/// <summary>Forwards the popup button's animation event to the gallery (events call methods on the animator's own object).</summary>
public sealed class UiDemoRelay : Component
{
    public UiDemo? demo;
    /// <summary>
    /// Called by name from the animation event, so no direct call to it appears in the code.
    /// Without a demo set, the event is dropped.
    /// </summary>
    void OnCtaPulse() => demo?.OnCtaPulse();
}
