/*
 * Creates the daily reward window entirely in code, as a tree of named objects with layouts,
 * labels and animators. Build lays out the frame and calls Tile once per day, and Tile attaches
 * the state machines made by TierController and ItemController. Those state machines reach their
 * targets by object name, such as "CoinIcon" or "Glow", so a name given during construction must
 * match the one used in the animation. Nothing here reads the player's progress: the tree starts
 * in its default states, and triggers fired later choose what each tile shows.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>
/// Builds "DailyRewardPanel" on the shared canvas: a card with the two thank-you captions, the
/// ladder of seven day tiles in three lines under "LinesHolder" (three, three and the wide bag of
/// day 7) and the claim button.
/// </summary>
public static class DailyRewardUiBuilder
{
    /// <summary>
    /// The line sizes in Build must add up to this number, and the day equal to it gets the wide
    /// tile.
    /// </summary>
    public const int TileCount = 7;

    static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so offsets from Top are negative to
    /// go down: the three lines sit at 0, -330 and -660.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 TileSize = new(250, 300);
    static readonly Color Gold = Palette.Hex("#F5B52A");

    /// <summary>
    /// Makes a new tree on each call without looking for an existing one, and returns the component
    /// that controls it.
    /// </summary>
    public static DailyRewardPanel Build(Transform commonUi)
    {
        var root = UiKit.Rect(commonUi, "DailyRewardPanel").Stretch();
        var go = root.gameObject;
        go.AddComponent<CanvasGroup>();
        go.AddComponent<ModalPanel>();
        UiKit.Blocker(root, "Veil", Palette.Veil).rectTransform.Stretch();

        var window = UiKit.Panel(root, "Window", Palette.Cream).rectTransform;
        window.Place(Centre, new Vector2(0, 10), new Vector2(960, 1500));
        var ribbon = UiKit.Panel(window, "Ribbon", Palette.Pink, false, 2f).rectTransform;
        ribbon.Place(Top, new Vector2(0, 46), new Vector2(700, 140));
        UiKit.Label(ribbon, "Title", GameText.T("daily.title", "Daily Reward"), TextStyle.Title with { Color = Color.White }).rectTransform.Stretch();

        // Both captions fill the same rectangle and both are left active here, so showing one
        // means hiding the other elsewhere.
        Caption(window, "ThanksReturn", GameText.T("daily.return", "Welcome back! Here is your gift for today."));
        Caption(window, "ThanksNew", GameText.T("daily.new", "Thanks for playing! Come back every day for a bigger gift."));

        // Three lines of 300 with a step of 330 take 960 of the 1000 units of height.
        var holder = UiKit.Rect(window, "LinesHolder", Top, new Vector2(0, -290), new Vector2(880, 1000));
        int day = 1;
        int[] perLine = { 3, 3, 1 };
        for (int l = 0; l < perLine.Length; l++)
        {
            var line = UiKit.Rect(holder, "Line" + (l + 1), Top, new Vector2(0, -l * 330), new Vector2(880, TileSize.Y));
            line.gameObject.AddComponent<HorizontalLayoutGroup>(g =>
            {
                g.spacing = 28;
                g.childAlignment = TextAnchor.MiddleCenter;
            });
            // The day runs on across the lines instead of restarting: 1 to 3, 4 to 6, then 7. The
            // last tile is 806 wide because three tiles of 250 with two gaps of 28 make 806, so
            // its edges line up with the rows above.
            for (int i = 0; i < perLine[l]; i++, day++)
                Tile(line, day, day == TileCount ? new Vector2(806, TileSize.Y) : TileSize);
        }

        // Added before the claim button because the click listener below needs this instance.
        var panel = go.AddComponent<DailyRewardPanel>();
        var claim = UiKit.Button(window, "ClaimButton", GameText.T("daily.claim", "Claim"), Palette.Mint);
        claim.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0, 70), new Vector2(520, 140));
        claim.onClick.AddListener(panel.OnClaim);
        claim.gameObject.AddComponent<Animator>(a => a.controller = UiAnimations.Pulse(1.2f, 1.06f));

        // The panel starts in "Hidden", fully transparent. No transition leads into "Appear", so
        // it has to be played by name. "Disappear" can interrupt any state, and its event calls
        // Hide at 0.3 s, the very end of the fade; shortening the state without moving the event
        // would put the two out of step.
        go.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Disappear")
            .State("Appear", 0.4f, s => s.Alpha("", 0f, 1f).Scale("Window", 0.7f, 1f, Ease.OutBack))
            .State("Shown", 1f, loop: true)
            .State("Disappear", 0.3f, s => s.Alpha("", 1f, 0f).Scale("Window", 1f, 0.85f).Event(0.3f, nameof(DailyRewardPanel.Hide)))
            .State("Hidden", 1f, s => s.Alpha("", 0f, 0f), loop: true)
            .Transition("Appear", "Shown", exitTime: 1f)
            .Transition(AnimatorController.AnyState, "Disappear", t => t.When("Disappear"))
            .Transition("Disappear", "Hidden", exitTime: 1f)
            .Default("Hidden"));
        return panel;
    }

    static void Caption(Transform window, string name, string text)
    {
        var t = UiKit.Label(window, name, text, TextStyle.Body with { Bold = true });
        t.rectTransform.Place(Top, new Vector2(0, -130), new Vector2(820, 130));
        t.bestFit = true;
    }

    static void Tile(Transform line, int day, Vector2 size)
    {
        var rt = UiKit.Rect(line, "Day" + day);
        rt.SizeDelta = size;
        rt.gameObject.AddComponent<LayoutElement>(e => { e.preferredWidth = size.X; e.preferredHeight = size.Y; });
        // The visuals live on an inner object so that scaling them does not disturb the outer
        // rectangle, which the line's layout group positions. The centred pivot makes the tile
        // grow and shrink about its middle.
        var look = UiKit.Rect(rt, "RewardItemAnimator").Stretch();
        look.Pivot = Centre;
        look.AnchoredPosition = Vector2.Zero;

        var glow = UiKit.Image(look, "Glow", ProfileArt.Get(ProfileArt.TileGlow), Color.White);
        // Reaches 60 units past the tile on each side, 370 by 420 for a normal day. The pivot is
        // centred because today's state rotates the glow, which would otherwise swing off the
        // tile.
        glow.rectTransform.Place(Centre, Vector2.Zero, size + new Vector2(120, 120));
        glow.rectTransform.Pivot = Centre;
        glow.rectTransform.AnchoredPosition = Vector2.Zero;
        var card = UiKit.Panel(look, "Card", Color.White);
        card.rectTransform.Stretch();
        var frame = UiKit.Panel(look, "Frame", Gold, false);
        frame.rectTransform.Stretch();
        // The outline replaces the panel's own sprite, so the frame leaves the card visible inside
        // it.
        frame.sprite = UiArt.Get(UiArt.Outline);

        var header = UiKit.Panel(look, "Header", Palette.Lilac, false, 1.5f).rectTransform;
        header.Place(Top, new Vector2(0, -14), new Vector2(size.X - 28, 64));
        var dayRow = UiKit.Rect(header, "DayRow").Stretch();
        dayRow.gameObject.AddComponent<HorizontalLayoutGroup>(g => { g.spacing = 10; g.childAlignment = TextAnchor.MiddleCenter; });
        FittedLabel(dayRow, "DayLabel", GameText.T("daily.day", "Day"), TextStyle.Heading with { Size = 36, Color = Color.White });
        FittedLabel(dayRow, "DayNumber", day.ToString(System.Globalization.CultureInfo.InvariantCulture), TextStyle.Heading with { Size = 36, Color = Color.White });

        // The limit is 375, so 250 is normal and 806 is wide. It only selects the bag caption; the
        // bag picture is chosen by the animator.
        bool wide = size.X > TileSize.X * 1.5f;
        var icon = UiKit.Rect(look, "CoinIcon", Centre, new Vector2(0, 6), new Vector2(170, 170));
        // The piles lie on top of each other in one rectangle, and TierController leaves one of
        // them active. These names must match its pile list.
        foreach (var (name, sprite) in new[] { ("Tiny", ProfileArt.PileTiny), ("Small", ProfileArt.PileSmall), ("Medium", ProfileArt.PileMedium) })
        {
            var pile = UiKit.Image(icon, name, ProfileArt.Get(sprite), Color.White);
            pile.preserveAspect = true;
            pile.rectTransform.Stretch();
        }
        // The pile has its own animator, so its tier is independent of the tile's animator, which
        // switches the whole icon on or off.
        icon.gameObject.AddComponent<Animator>(a => a.controller = TierController());

        var small = UiKit.Image(look, "SmallBag", ProfileArt.Get(ProfileArt.BagSmall), Color.White);
        small.preserveAspect = true;
        small.rectTransform.Place(Centre, new Vector2(0, -8), new Vector2(170, 170));
        var big = UiKit.Image(look, "BigBag", ProfileArt.Get(ProfileArt.BagBig), Color.White);
        big.preserveAspect = true;
        big.rectTransform.Place(Centre, new Vector2(0, -14), new Vector2(190, 190));

        var texts = UiKit.Rect(look, "TextContainer", Bottom, new Vector2(0, 16), new Vector2(size.X - 20, 56));
        texts.gameObject.AddComponent<HorizontalLayoutGroup>(g => { g.spacing = 6; g.childAlignment = TextAnchor.MiddleCenter; });
        FittedLabel(texts, "Amount", "0", TextStyle.Counter with { Size = 40 });
        var coin = UiKit.Image(texts, "Coin", ProfileArt.Get("petcoin"), Color.White);
        coin.rectTransform.SizeDelta = new Vector2(44, 44);

        // Shares the bottom strip with the coin amount; ItemController shows one or the other.
        var bagLabel = UiKit.Label(look, "BagLabel", wide ? GameText.T("daily.bag.big", "Surprise chest!") : GameText.T("daily.bag", "Surprise!"),
            TextStyle.Heading with { Size = 34, Color = Palette.PinkDark });
        bagLabel.rectTransform.Place(Bottom, new Vector2(0, 16), new Vector2(size.X - 20, 56));

        var check = UiKit.Image(look, "CheckMark", UiArt.Get(UiArt.Panel), Palette.Ink.WithAlpha(0.35f));
        check.type = UiImage.Type.Sliced;
        check.rectTransform.Stretch();
        // A child of the shade, so switching "CheckMark" off hides the badge and tick too.
        var badge = UiKit.Image(check.rectTransform, "Badge", UiArt.Get(UiArt.Circle), Palette.MintDark);
        badge.rectTransform.Place(Centre, new Vector2(0, 0), new Vector2(120, 120));
        var tick = UiKit.Icon(badge.rectTransform, "Tick", "check", 80, Color.White);
        tick.rectTransform.Place(Centre, Vector2.Zero, new Vector2(80, 80));

        // Today's tile says so: a thick pink frame and a "Today" ribbon over its header.
        var todayFrame = UiKit.Image(look, "TodayFrame", UiArt.Get(UiArt.Outline), Palette.PinkDark);
        todayFrame.type = UiImage.Type.Sliced;
        todayFrame.rectTransform.Stretch(-10f);
        todayFrame.gameObject.SetActive(false);
        var today = UiKit.Image(look, "TodayBadge", UiArt.Get(UiArt.Pill), Palette.PinkDark);
        today.type = UiImage.Type.Sliced;
        // Both tile widths, less 10, exceed 200, so the ribbon is 200 wide on each.
        today.rectTransform.Place(Top, new Vector2(0, 26), new Vector2(Math.Min(size.X - 10, 200), 58));
        var todayText = UiKit.Label(today.rectTransform, "Text", GameText.T("daily.today", "Today"), TextStyle.Counter with { Size = 36 });
        todayText.rectTransform.Stretch();
        todayText.bestFit = true;
        today.gameObject.SetActive(false);

        // Sits on the inner object because its animation paths start there; on the outer one,
        // "Card" or "Glow" would no longer be a direct child.
        look.gameObject.AddComponent<Animator>(a => a.controller = ItemController());
        rt.gameObject.AddComponent<DailyRewardItem>();
    }

    /// <summary>
    /// Makes a label as wide as its text, so a layout group can centre it beside its neighbour. The
    /// fitter replaces the width of 10, while the height of 56 stays.
    /// </summary>
    static void FittedLabel(Transform parent, string name, string text, TextStyle style)
    {
        var t = UiKit.Label(parent, name, text, style);
        t.rectTransform.SizeDelta = new Vector2(10, 56);
        t.gameObject.AddComponent<ContentSizeFitter>(f => { f.horizontalFit = ContentSizeFitter.FitMode.PreferredSize; f.verticalFit = ContentSizeFitter.FitMode.Unconstrained; });
    }

    // The coin pile of a tier.
    static AnimatorController TierController()
    {
        var c = new AnimatorController();
        // Tiers and piles are paired by position, so both arrays must keep the same order and
        // length.
        string[] tiers = { nameof(DailyRewardItem.CoinsTier.CoinsTiny), nameof(DailyRewardItem.CoinsTier.CoinsSmall), nameof(DailyRewardItem.CoinsTier.CoinsMedium) };
        string[] piles = { "Tiny", "Small", "Medium" };
        for (int i = 0; i < tiers.Length; i++)
        {
            // A C# for loop has one variable shared by its lambdas, so the state keeps its own
            // copy. With 1, "Small" is active and the other two are off.
            int shown = i;
            c.Trigger(tiers[i]);
            c.State(tiers[i], 1f, s => { for (int j = 0; j < piles.Length; j++) s.Active(piles[j], j == shown); }, loop: true);
            c.Transition(AnimatorController.AnyState, tiers[i], t => t.When(tiers[i]));
        }
        return c.Default(tiers[0]);
    }

    // Layer 0: what the tile holds (coins or a bag); layer 1: claimed, today's (glowing and bobbing) or to come.
    static AnimatorController ItemController()
    {
        var c = new AnimatorController()
            .Trigger(nameof(DailyRewardItem.RewardType.Coins)).Trigger(nameof(DailyRewardItem.RewardType.SmallBag)).Trigger(nameof(DailyRewardItem.RewardType.BigBag))
            .Trigger("Checked").Trigger("Current").Trigger("Next");
        // Each state sets all five objects, so nothing from the previous type remains whichever
        // state came before.
        void Type(string name, bool coins, bool small, bool big) => c
            .State(name, 1f, s => s.Active("CoinIcon", coins).Active("TextContainer", coins).Active("SmallBag", small).Active("BigBag", big).Active("BagLabel", !coins), loop: true)
            .Transition(AnimatorController.AnyState, name, t => t.When(name));
        Type(nameof(DailyRewardItem.RewardType.Coins), true, false, false);
        Type(nameof(DailyRewardItem.RewardType.SmallBag), false, true, false);
        Type(nameof(DailyRewardItem.RewardType.BigBag), false, false, true);
        c.Default(nameof(DailyRewardItem.RewardType.Coins));

        // This layer must exist before states are added at index 1. It touches none of the objects
        // layer 0 switches, so any reward type combines with any progress state.
        c.Layer("State");
        // The curve starts and ends at 1 and lasts 1.2 s, the length of "Current", so the bobbing
        // loops without a jump.
        var bob = new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.6f, 1.06f), new Keyframe(1.2f, 1));
        bob.postWrapMode = WrapMode.Loop;
        // All three states write the same properties, so each undoes the others. A property added
        // to one must be added to all, or it would linger after a change.
        c.State("Checked", 1f, s => s.Active("CheckMark", true).Active("Glow", false).Active("TodayFrame", false).Active("TodayBadge", false).Alpha("Card", 0.8f, 0.8f).Scale("", 0.94f, 0.94f), loop: true, layer: 1)
            .State("Current", 1.2f, s => s.Active("CheckMark", false).Active("Glow", true).Active("TodayFrame", true).Active("TodayBadge", true).Alpha("Card", 1f, 1f).Scale("", bob).Rotate("Glow", 0f, 30f), loop: true, layer: 1)
            .State("Next", 1f, s => s.Active("CheckMark", false).Active("Glow", false).Active("TodayFrame", false).Active("TodayBadge", false).Alpha("Card", 1f, 1f).Scale("", 1f, 1f), loop: true, layer: 1);
        foreach (var name in new[] { "Checked", "Current", "Next" })
            c.Transition(AnimatorController.AnyState, name, t => t.When(name), layer: 1);
        // Until a trigger arrives, a tile counts as still to come.
        return c.Default("Next", 1);
    }
}
