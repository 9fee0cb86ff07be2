using Mossbud.Common;
using System.Numerics;
using Mossbud.App;
using Mossbud.Gallery;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>
/// The two level badges of the pet menu, "LevelBadge" and "LevelBadgeEnhanced" (the start-up
/// keeps one). Each has "BadgeHolder" (the ring "BadgeFill" round "LevelNumber", the sparkles
/// "Highlight"; a press opens the settings) between the counters at the top of the screen, and
/// the level-up view "NewItemsView" with its veil, "UnlockedTitle", "CardSrcPos", "AnimButtonsPos",
/// "CardEnhancedPos" and the base card. The standard badge adds the card slots "CardPositions"
/// (int "PosCount" lays out one to seven slots); the enhanced one the strip "LevelMapVer2" of five
/// "LevelBadgeProgress…" badges. Their animators play "PromoteIn" from "Idle" only and call the
/// badge's promotion at its end, and "PromoteOut" hides the view.
/// </summary>
public static class LevelBadgeBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>Where the badge rests: between the pet-coin and the credit counters.</summary>
    public static readonly Vector2 HomePosition = new(14f, -96f);
    public const float HolderSize = 136f;

    /// <summary>Where the standard badge stands during its level-up, and how large it grows.</summary>
    static readonly Vector2 StagePosition = new(0f, -540f);
    const float StageScale = 2.2f;

    /// <summary>Where the enhanced badge stacks its cards.</summary>
    static readonly Vector2 StackPosition = new(0f, -960f);

    /// <summary>Badges of the level map, and the distance between two of them.</summary>
    public const int MapBadges = 5;
    const float MapSpacing = 190f, MapBadgeSize = 120f;
    static readonly Vector2 MapPosition = new(0f, -470f);

    /// <summary>The slots of one to seven card types (offsets from the centre of "CardPositions").</summary>
    static readonly Vector2[][] SlotLayouts =
    {
        new[] { new Vector2(0, 0) },
        new[] { new Vector2(-130, 0), new Vector2(130, 0) },
        new[] { new Vector2(-250, 0), new Vector2(0, 0), new Vector2(250, 0) },
        new[] { new Vector2(-375, 0), new Vector2(-125, 0), new Vector2(125, 0), new Vector2(375, 0) },
        new[] { new Vector2(-250, 140), new Vector2(0, 140), new Vector2(250, 140), new Vector2(-125, -140), new Vector2(125, -140) },
        new[] { new Vector2(-250, 140), new Vector2(0, 140), new Vector2(250, 140), new Vector2(-250, -140), new Vector2(0, -140), new Vector2(250, -140) },
        new[] { new Vector2(-375, 140), new Vector2(-125, 140), new Vector2(125, 140), new Vector2(375, 140), new Vector2(-250, -140), new Vector2(0, -140), new Vector2(250, -140) },
    };

    /// <summary>The most card types one level can bring: one slot each.</summary>
    public static int SlotCount => SlotLayouts.Length;

    /// <summary>Builds both badges under the pet menu, the standard one first.</summary>
    public static (LevelBadge standard, LevelBadge enhanced) Build(Transform menu) =>
        (Badge(menu, LevelBadge.StandardName, false), Badge(menu, LevelBadge.EnhancedName, true));

    static RectTransform At(RectTransform rt, Vector2 anchor, Vector2 centre, Vector2 size) => ProfileUiBuilder.At(rt, anchor, centre, size);

    static RectTransform Point(Transform parent, string name, Vector2 centre) => At(UiKit.Rect(parent, name), Top, centre, Vector2.Zero);

    static LevelBadge Badge(Transform menu, string name, bool enhanced)
    {
        var root = UiKit.Rect(menu, name).Stretch();
        BuildView(root, enhanced);
        var holder = BuildHolder(root);
        var badge = root.gameObject.AddComponent<LevelBadge>();
        root.gameObject.AddComponent<LevelBadgeEffects>();
        holder.gameObject.GetComponent<Button>()!.onClick.AddListener(badge.OnPress);
        root.gameObject.AddComponent<Animator>(a => a.controller = enhanced ? EnhancedController() : StandardController());
        return badge;
    }

    // ------------------------------------------------------------------ the badge

    static RectTransform BuildHolder(Transform root)
    {
        var holder = At(UiKit.Rect(root, "BadgeHolder"), Top, HomePosition, new Vector2(HolderSize, HolderSize));
        holder.gameObject.AddComponent<CanvasGroup>();
        Ring(holder, HolderSize, 64f);
        var highlight = UiKit.Rect(holder, "Highlight").Stretch();
        UiParticles.Sparkles(highlight, UiParticles.WarmWhite, p =>
        {
            p.loop = true;
            p.burstCount = 1;
            p.burstCycles = 1;
            p.burstInterval = 0.06f;
            p.startRadius = HolderSize * 0.42f;
            p.startSpeed = 90f;
            p.startLifetime = 0.55f;
            p.startSize = 30f;
            p.drag = 2f;
            p.gravity = Vector2.Zero;
        });
        var hit = UiKit.Image(holder, "Hit", UiArt.Get(UiArt.Circle), Color.White.WithAlpha(0f));
        hit.raycastTarget = true;
        hit.rectTransform.Stretch();
        holder.gameObject.AddComponent<Button>(b => { b.targetGraphic = hit; b.pressedScale = 0.92f; });
        return holder;
    }

    /// <summary>The disc with its number inside the ring's track and golden fill (filled from the top, clockwise).</summary>
    static void Ring(RectTransform parent, float size, float fontSize)
    {
        var glow = UiKit.Image(parent, "Glow", UiArt.Get(UiArt.Glow), Palette.Lemon.WithAlpha(0.45f));
        glow.rectTransform.Place(Centre, Vector2.Zero, new Vector2(size * 1.5f, size * 1.5f));
        UiKit.Image(parent, "Track", ProfileArt.Get(ProfileArt.LevelTrack), Color.White).rectTransform.Stretch();
        var fill = UiKit.Image(parent, "BadgeFill", ProfileArt.Get(ProfileArt.LevelRing), Color.White);
        fill.type = UiImage.Type.Filled;
        fill.fillMethod = UiImage.FillMethod.Radial360;
        fill.fillOrigin = 2;
        fill.fillClockwise = true;
        fill.fillAmount = 0f;
        fill.rectTransform.Stretch();
        var disc = UiKit.Image(parent, "Disc", ProfileArt.Get(ProfileArt.LevelDisc), Color.White);
        disc.rectTransform.Place(Centre, Vector2.Zero, new Vector2(size * 0.8f, size * 0.8f));
        var number = UiKit.Label(parent, "LevelNumber", "1", TextStyle.Counter with { Size = fontSize });
        number.rectTransform.Place(Centre, new Vector2(0, 2), new Vector2(size, size * 0.7f));
        number.bestFit = true;
    }

    // ------------------------------------------------------------------ the level-up view

    static void BuildView(RectTransform root, bool enhanced)
    {
        var view = UiKit.Rect(root, "NewItemsView").Stretch();
        view.gameObject.AddComponent<CanvasGroup>();
        var veil = UiKit.Image(view, "Veil", null, Palette.Veil);
        veil.raycastTarget = true; // the view's presses reach the badge as taps
        veil.rectTransform.Stretch();

        var stage = enhanced ? StackPosition : StagePosition;
        var rays = UiKit.Image(view, "Rays", ProfileArt.Get(ProfileArt.LevelRays), Color.White.WithAlpha(0f));
        At(rays.rectTransform, Top, stage, new Vector2(940, 940));

        // The cards come next, so that on their way to their places they pass under the titles (and
        // under the badge, drawn after the whole view), never across them.
        var cards = UiKit.Rect(view, "Cards").Stretch();
        var card = enhanced ? (NewItemCard)NewItemCardBuilder.Titled(cards) : NewItemCardBuilder.Plain(cards);
        At((RectTransform)card.transform, Top, enhanced ? StackPosition : StagePosition, ((RectTransform)card.transform).SizeDelta);
        card.gameObject.SetActive(false);

        var title = UiKit.Label(view, "LevelUpText", GameText.T("levelup.title", "Level Up!"),
            TextStyle.Title with { Size = 96, Color = Color.White, Outline = Palette.LilacDark, Shadow = new Color(0.25f, 0.1f, 0.3f, 0.4f), ShadowDepth = 6f });
        At(title.rectTransform, Top, new Vector2(0f, enhanced ? -250f : -300f), new Vector2(900, 130));
        title.horizontalOverflow = HorizontalWrapMode.Overflow;

        var unlocked = UiKit.Label(view, "UnlockedTitle", GameText.T("levelup.unlocked", "New items unlocked!"),
            TextStyle.Heading with { Size = 54, Color = Color.White, Outline = new Color(0.36f, 0.24f, 0.42f, 0.9f) });
        At(unlocked.rectTransform, Top, new Vector2(0f, -760f), new Vector2(900, 80));
        unlocked.horizontalOverflow = HorizontalWrapMode.Overflow;
        unlocked.gameObject.SetActive(false);

        if (enhanced) BuildLevelMap(view);
        else BuildSlots(view);

        Point(view, "CardSrcPos", StagePosition);
        Point(view, "CardEnhancedPos", StackPosition);
        // The tab's copy sits just above the bar, under the cards' way down.
        Point(view, "AnimButtonsPos", new Vector2(0f, -1770f));

        if (enhanced)
        {
            var hint = UiKit.Label(view, "TapHint", GameText.T("levelup.tap", "Tap to collect"),
                TextStyle.Heading with { Size = 44, Color = Color.White, Outline = new Color(0.36f, 0.24f, 0.42f, 0.9f) });
            At(hint.rectTransform, Top, new Vector2(0f, -1300f), new Vector2(800, 70));
        }

        var burst = At(UiKit.Rect(view, "Burst"), Top, enhanced ? MapPosition + new Vector2(MapSpacing, 0f) : StagePosition, new Vector2(10, 10));
        UiParticles.Sparkles(burst, new Color(1f, 0.96f, 0.75f), p =>
        {
            p.burstCount = 28;
            p.startSpeed = 760f;
            p.startLifetime = 0.9f;
            p.startSize = 58f;
            p.gravity = new Vector2(0, -500f);
        });

        view.gameObject.SetActive(false);
    }

    static void BuildSlots(RectTransform view)
    {
        var slots = At(UiKit.Rect(view, "CardPositions"), Top, new Vector2(0f, -1080f), new Vector2(1000, 560));
        for (int i = 0; i < SlotCount; i++)
        {
            var slot = UiKit.Image(slots, "Slot" + (i + 1), UiArt.Get(UiArt.Outline), Color.White.WithAlpha(0.5f));
            slot.type = UiImage.Type.Sliced;
            At(slot.rectTransform, Centre, SlotLayouts[^1][i], NewItemCardBuilder.CardSize);
        }
        slots.gameObject.AddComponent<Animator>(a => a.controller = SlotsController());
    }

    /// <summary>"PosCount" 1 to 7 moves the first slots into that many places.</summary>
    static AnimatorController SlotsController()
    {
        var c = new AnimatorController().Int("PosCount").State("Count0", 1f).Default("Count0");
        for (int n = 1; n <= SlotCount; n++)
        {
            var layout = SlotLayouts[n - 1];
            c.State("Count" + n, 0.01f, s =>
            {
                for (int i = 0; i < layout.Length; i++) s.Move("Slot" + (i + 1), layout[i], layout[i]);
            });
        }
        for (int from = 0; from <= SlotCount; from++)
            for (int to = 1; to <= SlotCount; to++)
            {
                if (to == from) continue;
                int count = to;
                c.Transition("Count" + from, "Count" + to, t => t.WhenEquals("PosCount", count));
            }
        return c;
    }

    static void BuildLevelMap(RectTransform view)
    {
        var map = At(UiKit.Rect(view, "LevelMapVer2"), Top, MapPosition, new Vector2(MapSpacing * MapBadges, MapBadgeSize + 40f));
        map.gameObject.AddComponent<CanvasGroup>();
        int half = MapBadges / 2;
        // The first badge stands for the highest level: the strip runs from the right to the left.
        for (int i = 0; i < MapBadges; i++)
        {
            var badge = At(UiKit.Rect(map, LevelMap.BadgeNamePart + (i + 1)), Centre, new Vector2((half - i) * MapSpacing, 0f), new Vector2(MapBadgeSize, MapBadgeSize));
            MapBar(badge, i == half - 1);
            Ring(badge, MapBadgeSize, 50f);
            if (i == half - 1)
            {
                var fx = UiKit.Image(badge, "FillFx", ProfileArt.Get(ProfileArt.LevelRing), Color.White.WithAlpha(0f));
                fx.rectTransform.Stretch();
            }
            badge.gameObject.AddComponent<LevelMapBadge>();
        }
        map.gameObject.AddComponent<LevelMap>();
    }

    /// <summary>The bar to the badge on the left (the level before), a slider that is full or empty; the next level's also gets the bar that fills at the promotion.</summary>
    static void MapBar(RectTransform badge, bool withFx)
    {
        float length = MapSpacing - MapBadgeSize + 24f;
        var bar = At(UiKit.Rect(badge, "Bar"), Centre, new Vector2(-MapSpacing / 2f, 0f), new Vector2(length, 22f));
        var back = UiKit.Image(bar, "Background", UiArt.Get(UiArt.Pill), Color.White.WithAlpha(0.85f));
        back.type = UiImage.Type.Sliced;
        back.rectTransform.Stretch();
        var area = UiKit.Rect(bar, "Fill Area").Stretch(4f);
        var fill = UiKit.Image(area, "Fill", UiArt.Get(UiArt.Pill), Palette.Lemon);
        fill.type = UiImage.Type.Sliced;
        fill.rectTransform.Stretch();
        bar.gameObject.AddComponent<Slider>(s => { s.fillRect = fill.rectTransform; s.interactable = false; });
        if (!withFx) return;
        var fx = UiKit.Image(bar, "BarFx", UiArt.Get(UiArt.Pill), Palette.Lemon);
        fx.type = UiImage.Type.Sliced;
        var rt = fx.rectTransform;
        rt.AnchorMin = new Vector2(0f, 0f);
        rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 0.5f);
        rt.AnchoredPosition = new Vector2(4f, 0f);
        rt.SizeDelta = new Vector2(length - 8f, -8f);
        rt.LocalScale = new Vector3(0f, 1f, 1f);
    }

    // ------------------------------------------------------------------ animations

    static AnimationCurve Keys(params (float t, float v)[] keys) => AnimationCurve.Smooth(keys);

    /// <summary>
    /// "Idle" rests at the counters; "PromoteIn" (from "Idle" only) dims the screen and brings the
    /// badge to the middle, grown, bursting at its end where it calls <c>OnAnimPromote</c>; the badge
    /// stays there while the cards come; "PromoteOut" sends it back and hides the view.
    /// </summary>
    static AnimatorController StandardController()
    {
        var home = HomePosition;
        var stage = StagePosition;
        return new AnimatorController()
            .Trigger(LevelBadge.PromoteInTrigger).Trigger(LevelBadge.PromoteOutTrigger)
            .State("Idle", 1f, s => s
                .Active("NewItemsView", false)
                .Move("BadgeHolder", home, home)
                .Scale("BadgeHolder", 1f, 1f)
                .Alpha("NewItemsView/LevelUpText", 0f, 0f), loop: true)
            .State(LevelBadge.PromoteInTrigger, 1.3f, s => s
                .Active("NewItemsView", true)
                .Alpha("NewItemsView", 1f, 1f)
                .Alpha("NewItemsView/Veil", Keys((0, 0), (0.3f, 1)))
                .Alpha("NewItemsView/Rays", Keys((0, 0), (0.3f, 0), (0.8f, 0.7f)))
                .Rotate("NewItemsView/Rays", 0f, 24f)
                .Move("BadgeHolder", new AnimationCurve(new Keyframe(0, home.X), new Keyframe(0.55f, stage.X)), Keys((0, home.Y), (0.55f, stage.Y)))
                .Scale("BadgeHolder", Keys((0, 1f), (0.45f, StageScale + 0.15f), (0.6f, StageScale), (1.05f, StageScale), (1.22f, StageScale + 0.45f), (1.3f, StageScale + 0.35f)))
                .Alpha("NewItemsView/LevelUpText", Keys((0, 0), (0.45f, 0), (0.65f, 1)))
                .Scale("NewItemsView/LevelUpText", Keys((0, 0.5f), (0.45f, 0.5f), (0.62f, 1.12f), (0.8f, 1f)))
                .Event(1.26f, "PlayBurst")
                .Event(1.3f, nameof(LevelBadge.OnAnimPromote)))
            .State("Promoted", 0.4f, s => s
                .Scale("BadgeHolder", Keys((0, StageScale + 0.35f), (0.4f, StageScale)))
                .Rotate("NewItemsView/Rays", 24f, 32f))
            .State("Presenting", 6f, s => s
                .Move("BadgeHolder", stage, stage)
                .Scale("BadgeHolder", Keys((0, StageScale), (3f, StageScale + 0.08f), (6f, StageScale)))
                .Alpha("NewItemsView/Rays", 0.7f, 0.7f)
                .Rotate("NewItemsView/Rays", 32f, 152f), loop: true)
            .State(LevelBadge.PromoteOutTrigger, 0.45f, s => s
                .Alpha("NewItemsView", 1f, 0f, Ease.OutCubic)
                .Move("BadgeHolder", stage, home, Ease.InOutSine)
                .Scale("BadgeHolder", StageScale, 1f, Ease.InOutSine))
            .Transition("Idle", LevelBadge.PromoteInTrigger, t => t.When(LevelBadge.PromoteInTrigger))
            .Transition(LevelBadge.PromoteInTrigger, "Promoted", exitTime: 1f)
            .Transition("Promoted", "Presenting", exitTime: 1f)
            .Transition("Promoted", LevelBadge.PromoteOutTrigger, t => t.When(LevelBadge.PromoteOutTrigger))
            .Transition("Presenting", LevelBadge.PromoteOutTrigger, t => t.When(LevelBadge.PromoteOutTrigger))
            .Transition(LevelBadge.PromoteOutTrigger, "Idle", exitTime: 1f)
            .Default("Idle");
    }

    /// <summary>
    /// The enhanced badge leaves its place to the level map: "PromoteIn" (from "Idle" only) fills
    /// the bar and the ring of the next level, calls <c>PromoteLevel</c> and ends with
    /// <c>OnAnimPromote</c>; "PromoteOut" fades the view and hides the map.
    /// </summary>
    static AnimatorController EnhancedController()
    {
        int half = MapBadges / 2;
        string next = "NewItemsView/LevelMapVer2/" + LevelMap.BadgeNamePart + half;
        var map = MapPosition;
        return new AnimatorController()
            .Trigger(LevelBadge.PromoteInTrigger).Trigger(LevelBadge.PromoteOutTrigger)
            .State("Idle", 1f, s => s
                .Active("NewItemsView", false)
                .Alpha("BadgeHolder", 1f, 1f)
                .Move("NewItemsView/LevelMapVer2", map, map)
                .Scale(next + "/Bar/BarFx", new AnimationCurve(new Keyframe(0, 0f)), null)
                .Alpha(next + "/FillFx", 0f, 0f)
                .Alpha("NewItemsView/LevelUpText", 0f, 0f), loop: true)
            .State(LevelBadge.PromoteInTrigger, 1.4f, s => s
                .Active("NewItemsView", true)
                .Alpha("NewItemsView", 1f, 1f)
                .Alpha("NewItemsView/Veil", Keys((0, 0), (0.3f, 1)))
                .Alpha("BadgeHolder", Keys((0, 1), (0.25f, 0)))
                .Alpha("NewItemsView/LevelMapVer2", Keys((0, 0), (0.35f, 1)))
                .Move("NewItemsView/LevelMapVer2", Keys((0, map.X), (0.35f, map.X)), Keys((0, map.Y + 60f), (0.35f, map.Y)))
                .Alpha("NewItemsView/LevelUpText", Keys((0, 0), (0.25f, 0), (0.45f, 1)))
                .Scale("NewItemsView/LevelUpText", Keys((0, 0.5f), (0.25f, 0.5f), (0.42f, 1.12f), (0.6f, 1f)))
                .Scale(next + "/Bar/BarFx", Keys((0, 0), (0.45f, 0), (0.85f, 1)), null)
                .Alpha(next + "/FillFx", Keys((0, 0), (0.85f, 0), (1f, 1)))
                .Scale(next + "/FillFx", Keys((0, 1.5f), (0.85f, 1.5f), (1.05f, 1f)))
                .Alpha("NewItemsView/Rays", Keys((0, 0), (0.9f, 0), (1.3f, 0.6f)))
                .Alpha("NewItemsView/TapHint", 0f, 0f)
                .Event(0.95f, nameof(LevelBadge.PromoteLevel))
                .Event(0.96f, "PlayBurst")
                .Event(1.4f, nameof(LevelBadge.OnAnimPromote)))
            .State("Presenting", 6f, s => s
                .Move("NewItemsView/LevelMapVer2", map, map)
                .Alpha("NewItemsView/Rays", 0.6f, 0.6f)
                .Rotate("NewItemsView/Rays", 0f, 120f)
                .Alpha("NewItemsView/TapHint", Keys((0, 0.45f), (0.75f, 1f), (1.5f, 0.45f), (2.25f, 1f), (3f, 0.45f), (3.75f, 1f), (4.5f, 0.45f), (5.25f, 1f), (6f, 0.45f))), loop: true)
            .State(LevelBadge.PromoteOutTrigger, 0.5f, s => s
                .Alpha("NewItemsView", 1f, 0f, Ease.OutCubic)
                .Alpha("BadgeHolder", 0f, 1f)
                .Event(0.5f, nameof(LevelBadge.SetLevelMapActive), false))
            .Transition("Idle", LevelBadge.PromoteInTrigger, t => t.When(LevelBadge.PromoteInTrigger))
            .Transition(LevelBadge.PromoteInTrigger, "Presenting", exitTime: 1f)
            .Transition("Presenting", LevelBadge.PromoteOutTrigger, t => t.When(LevelBadge.PromoteOutTrigger))
            .Transition(LevelBadge.PromoteOutTrigger, "Idle", exitTime: 1f)
            .Default("Idle");
    }
}

/// <summary>The badge's promotion burst, played by its animations: sparkles from "Burst" and a fanfare.</summary>
public sealed class LevelBadgeEffects : Component
{
    public void PlayBurst()
    {
        GameUtils.DeepChild<UiParticles>(transform, "Burst")?.Play();
        Owner.Expect(AudioManager.Instance, "PlayOnce")?.PlayOnce("LevelWin");
    }
}
