/*
 * Fills the chest popup and the flying chest with images, labels, animators and click handlers,
 * and leaves the reactions to ChestPanel and FlyingChest. The popup is stacked back to front as
 * veil, chest, reward cards and button holders, each with an animator of its own. Nothing here
 * fires a trigger: the veil fades in by itself, while the other parts rest in their first state
 * until ChestOpen, CardReveal, Show or Disappear is set. Animation paths such as "Lid" and "Glow"
 * refer to child objects by name, so an object and the clips that move it must be renamed
 * together.
 */
using System.Numerics;
using Mossbud.App;
using Mossbud.Platform;

namespace Mossbud.Gallery;

/// <summary>
/// The chest popup inside the shared canvas's "ChestPanel" (a painted chest on a dark veil, two reward
/// cards, open and claim buttons), the reward card template, and the flying chest in the pet
/// screen's "FloatingOffersPanel".
/// </summary>
public static class GalleryChestBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent with y 0 at the lower edge, so a positive y offset from
    /// Bottom and a negative one from Top both lead into the parent.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 Top = new(0.5f, 1f);
    /// <summary>The chest's reward cards are the level badge's, shown this much bigger.</summary>
    const float CardScale = 1.75f;

    /// <summary>
    /// The text is looked up once, while building, so a label keeps those words unless other code
    /// rewrites it.
    /// </summary>
    static string T(string key, string fallback) => Localization.Table.Translate(key, fallback);

    /// <summary>
    /// The two halves are independent: without a shared canvas, or without a "ChestPanel"
    /// RectTransform in it, only the flying chest is built, and a missing "FloatingOffersPanel"
    /// skips only that one.
    /// </summary>
    public static void Build(Transform? commonCanvas, Transform canvas)
    {
        if (commonCanvas is not null && GameUtils.ProbeDeepChild(commonCanvas, "ChestPanel") is RectTransform chest) BuildChestPanel(chest);
        if (GameUtils.ProbeDeepChild(canvas, "FloatingOffersPanel") is { } offers) BuildFlyingChest(offers);
    }

    /// <summary>
    /// An Animator already on the object is returned with the controller it has; c is used only
    /// when the component is added here.
    /// </summary>
    static Animator Anim(GameObject go, AnimatorController c) => go.GetComponent<Animator>() ?? go.AddComponent<Animator>(a => a.controller = c);

    /// <summary>
    /// Scale 0.01 stands for hidden, so the holder stays active and its animator can receive the
    /// trigger. Show runs from half size to full size in 0.35 s, with OutBack overshooting a
    /// little, and passes to Shown at its end. No transition leads back to Hidden.
    /// </summary>
    static AnimatorController ShowPop() => new AnimatorController().Trigger("Show")
        .State("Hidden", 1f, s => s.Scale("", 0.01f, 0.01f))
        .State("Show", 0.35f, s => s.Scale("", 0.5f, 1f, Ease.OutBack))
        .State("Shown", 1f, s => s.Scale("", 1f, 1f))
        .Default("Hidden")
        .Transition(AnimatorController.AnyState, "Show", t => t.When("Show"))
        .Transition("Show", "Shown", exitTime: 1f);

    static void BuildChestPanel(RectTransform root)
    {
        root.Stretch();
        // A popup like the others: the pet screen's finger hints step aside while it is open.
        if (root.gameObject.GetComponent<ModalPanel>() is null) root.gameObject.AddComponent<ModalPanel>();
        var dark = UiKit.Image(root, "DarkPanel", null, new Color(0.12f, 0.06f, 0.16f, 0.86f));
        // The veil takes the touches that miss the chest's controls, so they do not reach the
        // screen beneath.
        dark.raycastTarget = true;
        dark.rectTransform.Stretch();
        // The fade runs on a group, so the veil keeps its own translucency.
        dark.gameObject.AddComponent<CanvasGroup>();
        // The group's alpha multiplies the veil colour's 0.86: halfway through the fade the veil
        // is at 0.5 x 0.86 = 0.43. Show is the default state, so the fade-in needs no trigger.
        Anim(dark.gameObject, new AnimatorController().Trigger("Disappear")
            .State("Show", 0.3f, s => s.Alpha("", 0f, 1f)).State("Shown", 1f)
            .State("Disappear", 0.25f, s => s.Alpha("", 1f, 0f)).Default("Show")
            .Transition("Show", "Shown", exitTime: 1f)
            .Transition(AnimatorController.AnyState, "Disappear", t => t.When("Disappear")));

        // The title fades with the veil.
        var title = UiKit.Label(dark.rectTransform, "Title", T("chest.title", "Surprise chest!"),
            TextStyle.Title with { Color = Color.White, Shadow = new Color(0.25f, 0.1f, 0.3f, 0.5f) });
        title.raycastTarget = false;
        title.rectTransform.Place(Top, new Vector2(0, -330), new Vector2(960, 120));

        var chest = UiKit.Rect(root, "Chest");
        chest.Place(Centre, new Vector2(0, -120), new Vector2(520, 460));
        var glow = UiKit.Image(chest, "Glow", UiArt.Get(UiArt.Glow), new Color(1f, 0.93f, 0.55f));
        glow.raycastTarget = false;
        glow.rectTransform.Place(Centre, new Vector2(0, 80), new Vector2(760, 760));
        var body = UiKit.Image(chest, "Body", GalleryArt.ChestPart("body"), Color.White);
        body.raycastTarget = false;
        body.rectTransform.Place(Bottom, Vector2.Zero, new Vector2(520, 300));
        var lid = UiKit.Image(chest, "Lid", GalleryArt.ChestPart("lid"), Color.White);
        lid.raycastTarget = false;
        lid.rectTransform.Place(Centre, new Vector2(0, 60), new Vector2(540, 210));
        // The clips and the layout share numbers: the lid is placed at y 60, where ChestOpen
        // begins, and Open holds the 190 and -14 degrees where it ends. Change them together, or
        // the lid jumps between states. Closed keeps the glow invisible and swells the chest by 4
        // percent every 1.2 s.
        Anim(chest.gameObject, new AnimatorController().Trigger("ChestOpen")
            .State("Closed", 1.2f, s => s.Alpha("Glow", 0f, 0f).Scale("", new AnimationCurve(new Keyframe(0, 1f), new Keyframe(0.6f, 1.04f), new Keyframe(1.2f, 1f))), loop: true)
            .State("ChestOpen", 0.5f, s => s.Move("Lid", new Vector2(0, 60), new Vector2(0, 190), Ease.OutBack).Rotate("Lid", 0f, -14f).Alpha("Glow", 0f, 1f))
            .State("Open", 1f, s => s.Move("Lid", new Vector2(0, 190), new Vector2(0, 190)).Rotate("Lid", -14f, -14f).Alpha("Glow", 1f, 1f))
            .Default("Closed")
            .Transition(AnimatorController.AnyState, "ChestOpen", t => t.When("ChestOpen"))
            .Transition("ChestOpen", "Open", exitTime: 1f));

        var cards = UiKit.Rect(root, "CardsHolder");
        cards.Place(Centre, new Vector2(0, 120), new Vector2(900, 520));
        // One group lets the animator fade both cards, with everything inside them, through a
        // single alpha.
        cards.gameObject.AddComponent<CanvasGroup>();
        // The reward cards of the level badge, at the chest's size: the plate, the picture or swatch and the name.
        foreach (var (cardName, x) in new[] { ("Card1", -200f), ("Card2", 200f) })
        {
            var card = (RectTransform)NewItemCardBuilder.Plain(cards, cardName).transform;
            card.AnchoredPosition = new Vector2(x, 0);
            card.LocalScale = new Vector3(CardScale, CardScale, 1f);
        }
        // The first 0.3 s of CardReveal keep the cards tiny and transparent. They then grow to
        // 1.12 at 0.55 s and settle at 1 at 0.7 s, while the holder rises from y -200 to 120, the
        // height it was placed at.
        Anim(cards.gameObject, new AnimatorController().Trigger("CardReveal").Trigger("Disappear")
            .State("Hidden", 1f, s => s.Scale("", 0.01f, 0.01f).Alpha("", 0f, 0f))
            .State("CardReveal", 0.7f, s => s.Scale("", new AnimationCurve(new Keyframe(0, 0.01f), new Keyframe(0.3f, 0.01f), new Keyframe(0.55f, 1.12f), new Keyframe(0.7f, 1f)))
                .Alpha("", new AnimationCurve(new Keyframe(0, 0f), new Keyframe(0.3f, 0f), new Keyframe(0.4f, 1f)))
                .Move("", new Vector2(0, -200), new Vector2(0, 120), Ease.OutBack))
            .State("Shown", 1f, s => s.Scale("", 1f, 1f).Alpha("", 1f, 1f))
            .State("Disappear", 0.3f, s => s.Scale("", 1f, 0.01f).Alpha("", 1f, 0f))
            .Default("Hidden")
            .Transition(AnimatorController.AnyState, "CardReveal", t => t.When("CardReveal"))
            .Transition("CardReveal", "Shown", exitTime: 1f)
            .Transition(AnimatorController.AnyState, "Disappear", t => t.When("Disappear")));

        // The component is needed before the holders, because their buttons are bound to its
        // methods. One already on the object is reused.
        var panel = root.gameObject.GetComponent<ChestPanel>() ?? root.gameObject.AddComponent<ChestPanel>();
        Holder(root, "OpenButtonHolder", T("chest.open", "Open!"), Palette.Mint, panel.OnOpen);
        Holder(root, "ClaimButtonHolder", T("chest.claim", "Claim"), Palette.Pink, panel.OnClaim);
        Holder(root, "AnotherButtonHolder", T("chest.another", "Another chest"), Palette.Lilac, panel.OnAnother);
    }

    static void Holder(RectTransform root, string name, string label, Color color, Action click)
    {
        // The three holders share one place and size. Each starts at scale 0.01, so a button is
        // seen only after its own holder gets Show; showing two at once would lay them over each
        // other. The pop runs on the holder and leaves the button's own scale alone.
        var h = UiKit.Rect(root, name);
        h.Place(Bottom, new Vector2(0, 300), new Vector2(440, 150));
        var b = UiKit.Button(h, "Button", label, color);
        b.GetComponent<RectTransform>()!.Stretch();
        b.gameObject.AddComponent<ButtonSound>();
        b.onClick.AddListener(click);
        Anim(h.gameObject, ShowPop());
    }

    static void BuildFlyingChest(Transform holder)
    {
        var fly = UiKit.Image(holder, "FlyingChest", GalleryArt.ChestPart("body"), Color.White);
        // The body image is the button's target and must receive touches; the lid does not, so it
        // never takes a press away from it.
        fly.raycastTarget = true;
        fly.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(40, 260), new Vector2(220, 130));
        var lid = UiKit.Image(fly.rectTransform, "Lid", GalleryArt.ChestPart("lid"), Color.White);
        lid.raycastTarget = false;
        lid.rectTransform.Place(Centre, new Vector2(0, 50), new Vector2(230, 90));
        // Float begins and ends at (40, 260), the placed position, so the loop has no jump;
        // halfway through its 2 s it reaches (60, 290). Moving the chest means changing both the
        // placement and these curves.
        fly.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController().Trigger("Disappear")
            .State("Float", 2f, s => s.Move("", new AnimationCurve(new Keyframe(0, 40), new Keyframe(1f, 60), new Keyframe(2f, 40)),
                new AnimationCurve(new Keyframe(0, 260), new Keyframe(1f, 290), new Keyframe(2f, 260))), loop: true)
            .State("Disappear", 0.4f, s => s.Scale("", 1f, 0.01f))
            .Default("Float")
            .Transition(AnimatorController.AnyState, "Disappear", t => t.When("Disappear")));
        var chest = fly.gameObject.AddComponent<FlyingChest>();
        fly.gameObject.AddComponent<Button>(b => b.targetGraphic = fly).onClick.AddListener(chest.OnPress);
        // The chest is built inactive, so other code has to activate it before it floats or can be
        // pressed.
        fly.gameObject.SetActive(false);
        if (holder.gameObject.GetComponent<FloatingOffersPanel>() is null) holder.gameObject.AddComponent<FloatingOffersPanel>();
    }
}
