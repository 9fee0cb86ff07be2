/*
 * Assembles the profile's part of the main scene in code: objects, layout, animations and button
 * wiring. Build creates UserData, then the canvas with its panels, then Economics, and queues the
 * parts that need a later start on the start-up list. The private builders pass results on: the
 * store goes to the information panel for its plus button, and that panel's credit icon goes to
 * the coin collector as the flight target. BuildMessages is a separate entry that puts two bubbles
 * on the shared canvas. Object names matter throughout, since animations and lookups find children
 * by them.
 */
using Mossbud.Common;
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;
using Mossbud.Scenes;

namespace Mossbud.Profile;

/// <summary>
/// The profile's objects of the main scene: the profile and the economy, and the UI canvas
/// "Canvas" with the pet-coin counter, the credits store, the top information panel and the credit
/// burst (in that drawing order; the pet screen's menus join the canvas under them). The two small
/// message bubbles go on the shared "CommonUI" canvas (<see cref="BuildMessages"/>).
/// </summary>
public static class ProfileUiBuilder
{
    public const string CanvasName = "Canvas";
    public const int CanvasSortingOrder = 10;

    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so the top is 1 and offsets down
    /// from it are negative.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Color CounterBack = new(0.36f, 0.24f, 0.42f, 0.55f);

    /// <summary>Builds the objects and hands the start-up items to the scene's start-up list.</summary>
    /// <summary>Builds the profile's objects; the coins chest goes on <paramref name="commonUi"/> when given.</summary>
    public static Canvas Build(MustInit? startup, Transform? commonUi = null)
    {
        new GameObject("UserData").AddComponent<UserData>();

        // The sizes and offsets below are laid out for a portrait screen of 1080 by 1920.
        var canvas = Canvas.Create(CanvasName, new Vector2(1080, 1920), 0.5f, CanvasSortingOrder);
        var root = canvas.transform;
        // The order of these calls is fixed by more than drawing: the information panel needs the
        // store, the missions look up "InfoPanel" by name, and the collector needs the credit
        // icon.
        BuildPetCoins(root);
        var store = BuildStore(root);
        var creditIcon = BuildInfoPanel(root, store);
        DailyMissionsUiBuilder.Build(root, GameUtils.DeepChild(root, "InfoPanel")!);
        var collector = BuildCollector(root, creditIcon);
        // Without a shared canvas no chest is built. With one, the chest waits on the start-up
        // list, or is initialised at once when there is no list.
        if (commonUi is not null)
        {
            var chest = CoinsRewardUiBuilder.Build(commonUi);
            if (startup is not null) startup.items.Add(chest);
            else chest.Init();
        }

        new GameObject("Economics").AddComponent<Economics>();
        // With no list the store and the collector are built but not initialised here, unlike the
        // chest.
        startup?.items.Add(store);
        startup?.items.Add(collector);
        return canvas;
    }

    /// <summary>Places a rect by its centre, offset from one anchor point.</summary>
    internal static RectTransform At(RectTransform rt, Vector2 anchor, Vector2 centre, Vector2 size)
    {
        // Equal anchors make SizeDelta the real size, and the central pivot makes AnchoredPosition
        // the centre. The credit counter, at -250 from the right edge and 330 wide, thus spans
        // -415 to -85.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = Centre;
        rt.AnchoredPosition = centre;
        rt.SizeDelta = size;
        return rt;
    }

    // ------------------------------------------------------------------ counters

    static RectTransform Counter(Transform parent, string name, Vector2 anchor, Vector2 pos, float width, Sprite icon, string textName, out Text text)
    {
        var pill = UiKit.Image(parent, name, UiArt.Get(UiArt.Pill), CounterBack);
        pill.type = UiImage.Type.Sliced;
        pill.raycastTarget = false;
        At(pill.rectTransform, anchor, pos, new Vector2(width, 92));
        var ic = UiKit.Image(pill.rectTransform, "CoinIcon", icon, Color.White);
        ic.raycastTarget = false;
        // The icon is larger than the pill on purpose of the layout: centred 20 inside the left
        // end, it sticks out 36 to the left and 10 above and below. The text starts at 84, clear
        // of the icon's right side at 76.
        At(ic.rectTransform, new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(112, 112));
        text = UiKit.Label(pill.rectTransform, textName, "0", TextStyle.Counter);
        text.rectTransform.Stretch();
        text.rectTransform.OffsetMin = new Vector2(84, 0);
        // The credit text keeps a wider right margin because the plus button, spanning -112 to -20
        // from the screen's edge, covers the last 27 of that pill.
        text.rectTransform.OffsetMax = new Vector2(textName == "CreditText" ? -52 : -24, 0);
        text.gameObject.AddComponent<CreditTextView>();
        return pill.rectTransform;
    }

    static UiParticles Sparkles(Transform parent, float size) =>
        UiParticles.Sparkles(parent, "CoinsEffect", new Vector2(size, size), UiParticles.WarmWhite);

    static void BuildPetCoins(Transform root)
    {
        var panel = UiKit.Rect(root, "PetCoinsPanel").Stretch();
        var counter = Counter(panel, "Counter", TopLeft, new Vector2(340, -96), 280, ProfileArt.Get("petcoin"), "CoinsText", out _);
        // The search starts at the counter because the pop-up built below has a "CoinIcon" of its
        // own.
        Sparkles(GameUtils.DeepChild(counter, "CoinIcon")!, 120);

        var coin = UiKit.Image(panel, "FlyingCoin", ProfileArt.Get("petcoin"), Color.White);
        coin.raycastTarget = false;
        coin.rectTransform.Place(Centre, Vector2.Zero, new Vector2(86, 86));

        // The pop-up sits on the panel's bottom-left corner, so its anchored position is its place on the screen.
        var plus = UiKit.Rect(panel, "PlusCoins");
        plus.AnchorMin = plus.AnchorMax = Vector2.Zero;
        plus.SizeDelta = new Vector2(230, 100);
        // The animation moves and scales this child, which leaves the root's position free to say
        // where the pop-up appears.
        var content = UiKit.Rect(plus, "Content").Stretch();
        var label = UiKit.Label(content, "CoinsText", "+0", TextStyle.Counter with { Size = 56 });
        label.rectTransform.Place(Centre, new Vector2(-30, 0), new Vector2(160, 90));
        var icon = UiKit.Image(content, "CoinIcon", ProfileArt.Get("petcoin"), Color.White);
        icon.raycastTarget = false;
        icon.rectTransform.Place(Centre, new Vector2(70, 0), new Vector2(78, 78));
        // Lets taps through to whatever lies under the pop-up.
        plus.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        plus.gameObject.AddComponent<PlusCoins>();
        // There is no trigger and no transition, so Show has to be played by name. Within its 1.3
        // seconds the content rises from -20 to 150, overshoots to 1.15 in size and fades out from
        // 1.0 on. CoinRemove fires at 0.55, and Hide at 1.29, just before the clip ends. The paths
        // are the child names given above, so renaming a child breaks its track.
        plus.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .State("Idle", 1f)
            .State("Show", 1.3f, s => s
                .Move("Content", new Vector2(0, -20), new Vector2(0, 150), Ease.OutCubic)
                .Scale("Content", new AnimationCurve(new Keyframe(0, 0.4f), new Keyframe(0.18f, 1.15f), new Keyframe(0.32f, 1f), new Keyframe(1.3f, 1f)))
                .Alpha("", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.12f, 1), new Keyframe(1.0f, 1), new Keyframe(1.3f, 0)))
                .Active("Content/CoinIcon", true)
                .Event(0.55f, "CoinRemove")
                .Event(1.29f, "Hide"))
            .Default("Idle"));
        // Added last, when the counter, the flying coin and the pop-up already exist beneath it.
        panel.gameObject.AddComponent<CoinsPanel>();
    }

    // ------------------------------------------------------------------ information panel

    static GameObject BuildInfoPanel(Transform root, StorePanel store)
    {
        var panel = UiKit.Rect(root, "InfoPanel");
        // The anchors span the parent's top edge, so a SizeDelta of 0 across means full width, and
        // the top pivot makes the 200 hang down from that edge.
        panel.AnchorMin = new Vector2(0, 1);
        panel.AnchorMax = new Vector2(1, 1);
        panel.Pivot = new Vector2(0.5f, 1f);
        panel.AnchoredPosition = Vector2.Zero;
        panel.SizeDelta = new Vector2(0, 200);

        var bg = UiKit.Image(panel, "InfoPanelBG", ProfileArt.Get("band"), Color.White);
        bg.type = UiImage.Type.Sliced;
        bg.rectTransform.Stretch();
        // The band reaches 40 past the sides and the top, which puts its rounded corners off the
        // screen, and 10 below the panel.
        bg.rectTransform.OffsetMin = new Vector2(-40, -10);
        bg.rectTransform.OffsetMax = new Vector2(40, 40);
        bg.gameObject.SetActive(false);

        var about = UiKit.RoundButton(panel, "AboutShowBtn", "star", Palette.Lilac, 104);
        At(about.GetComponent<RectTransform>()!, TopLeft, new Vector2(88, -96), new Vector2(104, 104));
        // The button is made with a "star" icon that is swapped here. The search also returns the
        // button's own background image, which the check leaves alone.
        foreach (var img in about.GetComponentsInChildren<UiImage>(true))
            if (img.gameObject != about.gameObject) img.sprite = ProfileArt.Get("info");
        about.onClick.AddListener(OpenAbout);

        var credits = Counter(panel, "CoinsPanel", TopRight, new Vector2(-250, -96), 330, ProfileArt.Get("credit"), "CreditText", out _);
        // This icon is the method's result: the burst's coins fly to it.
        var creditIcon = GameUtils.DeepChild(credits, "CoinIcon")!.gameObject;
        Sparkles(creditIcon.transform, 130);

        var get = UiKit.RoundButton(panel, "GetCoinsBtn", "plus", Palette.Mint, 92);
        At(get.GetComponent<RectTransform>()!, TopRight, new Vector2(-66, -96), new Vector2(92, 92));
        get.onClick.AddListener(store.OnMoreCoins);

        // Sits a row below the credits, reaching past the panel's 200 height, and starts hidden
        // along with its timer.
        var energy = Counter(panel, "Energy", TopRight, new Vector2(-276, -206), 250, ProfileArt.Get("energy"), "EnergyText", out _);
        var timer = UiKit.Image(energy, "EnergyTimerPanel", UiArt.Get(UiArt.Pill), Palette.Lemon);
        timer.type = UiImage.Type.Sliced;
        timer.raycastTarget = false;
        // Anchored to the bottom of the energy pill, the timer overlaps it by 3 and hangs 47
        // below.
        At(timer.rectTransform, new Vector2(0.5f, 0f), new Vector2(20, -22), new Vector2(150, 50));
        var timerText = UiKit.Label(timer.rectTransform, "EnergyTimer", "00:00", TextStyle.Caption with { Color = Palette.Ink, Bold = true });
        timerText.rectTransform.Stretch();
        energy.gameObject.SetActive(false);

        panel.gameObject.AddComponent<Animator>(a => a.controller = InfoPanelController());
        return creditIcon;
    }

    /// <summary>
    /// A scale curve that starts and ends at 1, so a state using it leaves no jump behind. With a
    /// length of 0.3 the peak comes at 0.105 seconds.
    /// </summary>
    static AnimationCurve Bump(float peak, float length) =>
        new(new Keyframe(0, 1), new Keyframe(length * 0.35f, peak), new Keyframe(length, 1));

    /// <summary>"Pop" and "CoinCollect" bounce the credit counter, "EnergyPop" the energy; "IsActive" glows the counter while the slime earns.</summary>
    static AnimatorController InfoPanelController() => new AnimatorController()
        .Trigger("Pop").Trigger("EnergyPop").Trigger("CoinCollect").Bool("IsActive")
        .State("Idle", 1f)
        .State("Pop", 0.3f, s => s.Scale("CoinsPanel", Bump(1.14f, 0.3f)))
        .State("CoinCollect", 0.18f, s => s.Scale("CoinsPanel/CoinIcon", Bump(1.25f, 0.18f)))
        .State("EnergyPop", 0.3f, s => s.Scale("Energy", Bump(1.14f, 0.3f)))
        .Transition(AnimatorController.AnyState, "Pop", t => t.When("Pop"))
        .Transition(AnimatorController.AnyState, "CoinCollect", t => t.When("CoinCollect"))
        .Transition(AnimatorController.AnyState, "EnergyPop", t => t.When("EnergyPop"))
        .Transition("Pop", "Idle", exitTime: 1f)
        .Transition("CoinCollect", "Idle", exitTime: 1f)
        .Transition("EnergyPop", "Idle", exitTime: 1f)
        .Default("Idle");

    static void OpenAbout()
    {
        Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("BtnClick");
        var common = GameUtils.FindRootObject("CommonUI");
        // The window is looked up at each click, not kept. If the shared canvas or its "Info"
        // child is absent, the click plays its sound and does nothing more.
        var info = common is null ? null : GameUtils.DeepChild(common, "Info");
        if (info is null) return;
        // The window is switched on before its animator gets the trigger, and the search includes
        // inactive children.
        info.SetActive(true);
        info.GetComponentInChildren<Animator>(true)?.SetTrigger("Show");
    }

    // ------------------------------------------------------------------ store

    static StorePanel BuildStore(Transform root)
    {
        var (panel, card, close) = ShellUiKit.Popup(root, "StorePanel", "StoreInner", ShellUiKit.T("store.title", "Credits Shop"), new Vector2(900, 1120), Palette.Lemon);
        panel.gameObject.AddComponent<ModalPanel>();
        close.gameObject.AddComponent<AndroidBackHandler>();
        ShellUiKit.PopIn(card.gameObject, "Show");

        var hero = UiKit.Image(card, "Hero", ProfileArt.Get("credit"), Color.White);
        hero.raycastTarget = false;
        hero.rectTransform.Place(Top, new Vector2(0, -250), new Vector2(220, 220));
        hero.gameObject.AddComponent<Animator>(a => a.controller = UiAnimations.Pulse(1.6f, 1.06f));
        ShellUiKit.Caption(card, "Subtitle", ShellUiKit.T("store.subtitle", "Credits buy card packs for your album."), Top, new Vector2(0, -490), new Vector2(760, 90), TextStyle.Body);

        var list = UiKit.Rect(card, "ProductList", Top, new Vector2(0, -640), new Vector2(760, 300));
        var product = UiKit.Panel(list, "RewardedCoinsProduct", Color.White).rectTransform;
        // The tag marks this row as a store item for StorePanel. The row is built hidden, with
        // "+0" standing until a real amount is set.
        product.gameObject.Tag = StorePanel.StoreItemTag;
        product.Stretch();
        var productIcon = UiKit.Image(product, "Icon", ProfileArt.Get("credit"), Color.White);
        productIcon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(140, 140));
        var productText = UiKit.Label(product, "Amount", "+0", TextStyle.Heading);
        productText.rectTransform.Place(Centre, new Vector2(-20, 0), new Vector2(260, 100));
        var watch = UiKit.Button(product, "WatchButton", ShellUiKit.T("store.watch", "Watch"), Palette.Mint);
        watch.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-150, 0), new Vector2(240, 110));
        product.gameObject.SetActive(false);

        // The product list, this loader and the no-offers text share one area of the card. The
        // loader is the one left visible, so a newly built store shows it first.
        var loading = UiKit.Rect(card, "LoadingRV", Top, new Vector2(0, -620), new Vector2(760, 260));
        var spinner = UiKit.Image(loading, "Spinner", ProfileArt.Get("loader"), Color.White);
        spinner.raycastTarget = false;
        spinner.rectTransform.Place(Top, new Vector2(0, -60), new Vector2(110, 110));
        // One turn takes 1.2 seconds. Since -360 degrees looks the same as 0, the loop has no
        // visible jump.
        spinner.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .State("Spin", 1.2f, s => s.Rotate("", 0f, -360f), loop: true).Default("Spin"));
        ShellUiKit.Caption(loading, "Text", ShellUiKit.T("store.loading", "Looking for offers..."), Top, new Vector2(0, -150), new Vector2(700, 70), TextStyle.Body);
        var none = UiKit.Rect(card, "NoOffers", Top, new Vector2(0, -620), new Vector2(760, 260));
        ShellUiKit.Caption(none, "Text", ShellUiKit.T("store.none", "Offers aren't available on the desktop."), Top, new Vector2(0, -60), new Vector2(720, 150), TextStyle.Body);
        none.gameObject.SetActive(false);

        var ok = UiKit.Button(card, "OkButton", ShellUiKit.T("store.ok", "OK"), Palette.Pink);
        ok.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(360, 120));

        // The component comes after its children, and the buttons are wired after it because their
        // listeners are its methods.
        var store = panel.gameObject.AddComponent<StorePanel>();
        close.onClick.AddListener(store.OnClose);
        ok.onClick.AddListener(store.OnClose);
        watch.onClick.AddListener(store.BuyCoinsRewardedAd);
        return store;
    }

    // ------------------------------------------------------------------ credit burst

    static CoinCollector BuildCollector(Transform root, GameObject flyTo)
    {
        var rt = UiKit.Rect(root, "CoinCollector").Stretch();
        // The layer covers the whole canvas, so without this it would swallow taps meant for the
        // screens below.
        rt.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        var coinImg = UiKit.Image(rt, "FlyingCoin", ProfileArt.Get("coin_0"), Color.White);
        coinImg.raycastTarget = false;
        coinImg.rectTransform.Place(Centre, Vector2.Zero, new Vector2(84, 84));
        // Asking for the frames here paints them while the scene is built, not during the first
        // burst.
        var coin = coinImg.gameObject.AddComponent<FlyingCoin>(c => c.animationSprites = ProfileArt.CoinSpin());
        // Kept inactive: it is handed to the collector as coinBase and isn't shown by itself.
        coinImg.gameObject.SetActive(false);

        var sum = UiKit.Rect(rt, "CoinsSum", Centre, Vector2.Zero, new Vector2(320, 110));
        var text = UiKit.Label(sum, "CoinsSumText", "+0", TextStyle.Counter with { Size = 64, Color = Palette.Lemon });
        text.rectTransform.Stretch();
        // The sum starts invisible, and Idle below holds its alpha at 0, so it shows during Pop
        // alone.
        sum.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; });
        // Pop fades the sum in by 0.15 seconds, holds it to 1.0 and fades it out by 1.4, while the
        // text rises by 90. It then returns to Idle without a further trigger.
        sum.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Pop")
            .State("Idle", 1f, s => s.Alpha("", 0f, 0f))
            .State("Pop", 1.4f, s => s
                .Alpha("", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.15f, 1), new Keyframe(1.0f, 1), new Keyframe(1.4f, 0)))
                .Scale("CoinsSumText", new AnimationCurve(new Keyframe(0, 0.5f), new Keyframe(0.2f, 1.2f), new Keyframe(0.35f, 1f), new Keyframe(1.4f, 1f)))
                .Move("CoinsSumText", new Vector2(0, 0), new Vector2(0, 90), Ease.OutCubic))
            .Transition(AnimatorController.AnyState, "Pop", t => t.When("Pop"))
            .Transition("Pop", "Idle", exitTime: 1f)
            .Default("Idle"));

        return rt.gameObject.AddComponent<CoinCollector>(c => { c.coinBase = coin; c.flyTo = flyTo; });
    }

    // ------------------------------------------------------------------ message bubbles (CommonUI)

    /// <summary>The not-enough-coins and the locked-in-level bubbles on the shared canvas.</summary>
    public static void BuildMessages(Transform commonUi)
    {
        // Catalogue prices are in pet coins: the bubble shows the pet coin the counter shows.
        Bubble(commonUi, "NoMoneyMessage", "coin", GameText.T("profile.nomoney", "Not enough coins!"), ProfileArt.Get("petcoin")).AddComponent<NoMoneyMessage>();
        // The text for level 1 fills the label for now; Show receives the actual level.
        Bubble(commonUi, "LockedInLevelMessage", "lock", LockedInLevelMessage.MessageFor(1)).AddComponent<LockedInLevelMessage>();
    }

    static GameObject Bubble(Transform parent, string name, string icon, string text, Sprite? sprite = null)
    {
        // This root takes the message component and the position, while the animation scales the
        // child body, so the two don't disturb each other.
        var rt = UiKit.Rect(parent, name, Centre, Vector2.Zero, new Vector2(640, 150));
        var body = UiKit.Image(rt, "Bubble", ProfileArt.Get("bubble"), Color.White);
        body.type = UiImage.Type.Sliced;
        body.raycastTarget = false;
        body.rectTransform.Stretch();
        // A given sprite wins over the icon name: the no-money bubble passes "coin" but shows the
        // pet coin.
        var ic = sprite is null ? UiKit.Icon(body.rectTransform, "Icon", icon, 84) : UiKit.Image(body.rectTransform, "Icon", sprite, Color.White);
        ic.raycastTarget = false;
        ic.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(80, 4), new Vector2(84, 84));
        var label = UiKit.Label(body.rectTransform, "Text", text, TextStyle.Body with { Bold = true });
        label.rectTransform.Stretch();
        // The text starts at 140, clear of the icon that ends at 122, and has 470 of the 640
        // width; bestFit lets longer wording shrink into it.
        label.rectTransform.OffsetMin = new Vector2(140, 10);
        label.rectTransform.OffsetMax = new Vector2(-30, -10);
        label.bestFit = true;
        // The controller has an entrance but no exit: Show grows and fades the bubble in over 0.32
        // seconds, then rests in Shown.
        body.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Show")
            .State("Shown", 1f)
            .State("Show", 0.32f, s => s.Scale("", 0.6f, 1f, Ease.OutBack).Alpha("", 0f, 1f))
            .Transition(AnimatorController.AnyState, "Show", t => t.When("Show"))
            .Transition("Show", "Shown", exitTime: 1f)
            .Default("Shown"));
        return rt.gameObject;
    }
}
