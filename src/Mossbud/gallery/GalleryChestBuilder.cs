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
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Bottom = new(0.5f, 0f);

    static string T(string key, string fallback) => Localization.Table.Translate(key, fallback);

    public static void Build(Transform? commonCanvas, Transform canvas)
    {
        if (commonCanvas is not null && GameUtils.FindDeepChild(commonCanvas, "ChestPanel") is RectTransform chest) BuildChestPanel(chest);
        if (GameUtils.FindDeepChild(canvas, "FloatingOffersPanel") is { } offers) BuildFlyingChest(offers);
    }

    static Animator Anim(GameObject go, AnimatorController c) => go.GetComponent<Animator>() ?? go.AddComponent<Animator>(a => a.controller = c);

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
        var dark = UiKit.Image(root, "DarkPanel", null, new Color(0.12f, 0.06f, 0.16f, 0.8f));
        dark.raycastTarget = true;
        dark.rectTransform.Stretch();
        // The fade runs on a group, so the veil keeps its own translucency.
        dark.gameObject.AddComponent<CanvasGroup>();
        Anim(dark.gameObject, new AnimatorController().Trigger("Disappear")
            .State("Show", 0.3f, s => s.Alpha("", 0f, 1f)).State("Shown", 1f)
            .State("Disappear", 0.25f, s => s.Alpha("", 1f, 0f)).Default("Show")
            .Transition("Show", "Shown", exitTime: 1f)
            .Transition(AnimatorController.AnyState, "Disappear", t => t.When("Disappear")));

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
        Anim(chest.gameObject, new AnimatorController().Trigger("ChestOpen")
            .State("Closed", 1.2f, s => s.Alpha("Glow", 0f, 0f).Scale("", new AnimationCurve(new Keyframe(0, 1f), new Keyframe(0.6f, 1.04f), new Keyframe(1.2f, 1f))), loop: true)
            .State("ChestOpen", 0.5f, s => s.Move("Lid", new Vector2(0, 60), new Vector2(0, 190), Ease.OutBack).Rotate("Lid", 0f, -14f).Alpha("Glow", 0f, 1f))
            .State("Open", 1f, s => s.Move("Lid", new Vector2(0, 190), new Vector2(0, 190)).Rotate("Lid", -14f, -14f).Alpha("Glow", 1f, 1f))
            .Default("Closed")
            .Transition(AnimatorController.AnyState, "ChestOpen", t => t.When("ChestOpen"))
            .Transition("ChestOpen", "Open", exitTime: 1f));

        var cards = UiKit.Rect(root, "CardsHolder");
        cards.Place(Centre, new Vector2(0, 120), new Vector2(900, 520));
        cards.gameObject.AddComponent<CanvasGroup>();
        var card1 = CardTemplate(cards, "Card1");
        ((RectTransform)card1.transform).Place(Centre, new Vector2(-210, 0), new Vector2(340, 460));
        var card2 = CardTemplate(cards, "Card2");
        ((RectTransform)card2.transform).Place(Centre, new Vector2(210, 0), new Vector2(340, 460));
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

        var panel = root.gameObject.GetComponent<ChestPanel>() ?? root.gameObject.AddComponent<ChestPanel>();
        Holder(root, "OpenButtonHolder", T("chest.open", "Open!"), Palette.Mint, panel.OnOpen);
        Holder(root, "ClaimButtonHolder", T("chest.claim", "Claim"), Palette.Pink, panel.OnClaim);
        Holder(root, "AnotherButtonHolder", T("chest.another", "Another chest"), Palette.Lilac, panel.OnAnother);
    }

    static void Holder(RectTransform root, string name, string label, Color color, Action click)
    {
        var h = UiKit.Rect(root, name);
        h.Place(Bottom, new Vector2(0, 300), new Vector2(440, 150));
        var b = UiKit.Button(h, "Button", label, color);
        b.GetComponent<RectTransform>()!.Stretch();
        b.gameObject.AddComponent<ButtonSound>();
        b.onClick.AddListener(click);
        Anim(h.gameObject, ShowPop());
    }

    /// <summary>A reward card: its element's picture, or a colour bottle, an eye, or a coin with the amount.</summary>
    public static GameObject CardTemplate(Transform parent, string name, bool withComponent = true)
    {
        var card = UiKit.Image(parent, name, UiArt.Get(UiArt.Panel), Color.White);
        card.type = UiImage.Type.Sliced;
        card.shadowSprite = UiArt.Get(UiArt.PanelShadow);
        var rt = card.rectTransform;
        rt.SizeDelta = new Vector2(340, 460);
        var band = UiKit.Image(rt, "Band", UiArt.Get(UiArt.Panel), Palette.Lilac);
        band.type = UiImage.Type.Sliced;
        band.raycastTarget = false;
        band.rectTransform.Stretch(12);
        var inner = UiKit.Image(rt, "Inner", UiArt.Get(UiArt.Panel), Color.White);
        inner.type = UiImage.Type.Sliced;
        inner.raycastTarget = false;
        inner.rectTransform.Stretch(30);
        var icon = UiKit.Image(rt, "Icon", null, Color.White);
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        icon.rectTransform.Place(Centre, Vector2.Zero, new Vector2(240, 240));
        var bottle = UiKit.Image(rt, "ColorOverlay", UiArt.Get(UiArt.Circle), Color.White);
        bottle.raycastTarget = false;
        bottle.rectTransform.Place(Centre, Vector2.Zero, new Vector2(200, 200));
        var iris = UiKit.Image(rt, "IrisOverlay", UiArt.Get(UiArt.Circle), Color.White);
        iris.raycastTarget = false;
        iris.rectTransform.Place(Centre, Vector2.Zero, new Vector2(170, 170));
        var pupil = UiKit.Image(iris.rectTransform, "Pupil", UiArt.Get(UiArt.Circle), new Color(0.1f, 0.06f, 0.12f));
        pupil.raycastTarget = false;
        pupil.rectTransform.Place(Centre, Vector2.Zero, new Vector2(70, 70));
        var coin = UiKit.Icon(rt, "CoinIcon", "coin", 200f);
        coin.raycastTarget = false;
        coin.rectTransform.Place(Centre, new Vector2(0, 30), new Vector2(200, 200));
        var label = UiKit.Label(coin.rectTransform, "CoinsLabel", "0", TextStyle.Heading with { Color = Palette.Ink });
        label.rectTransform.Place(Bottom, new Vector2(0, -90), new Vector2(300, 80));

        var c = new AnimatorController().Trigger("coins").Trigger("Pressed");
        var kinds = new[] { "proto", "deco", "color", "decocolor", "canister", "food", "iriscolor", "eyelidcolor", "accessory" };
        foreach (var k in kinds) c.Trigger(k);
        c.State("Idle", 1f);
        foreach (var k in kinds.Append("coins"))
        {
            string shown = k switch { "coins" => "CoinIcon", "color" => "ColorOverlay", "iriscolor" => "IrisOverlay", _ => "Icon" };
            var bandColor = k switch { "proto" => Palette.Pink, "deco" => Palette.Sky, "color" => Palette.Lilac, "coins" => Palette.Lemon, _ => Palette.Mint };
            c.State(k, 0.3f, s =>
            {
                foreach (var part in new[] { "Icon", "ColorOverlay", "IrisOverlay", "CoinIcon" }) s.Active(part, part == shown);
                s.Tint("Band", bandColor, bandColor).Scale("", 0.9f, 1f, Ease.OutBack);
            });
            c.Transition(AnimatorController.AnyState, k, t => t.When(k));
        }
        c.Default("Idle");
        card.gameObject.AddComponent<Animator>(a => a.controller = c);
        if (withComponent) card.gameObject.AddComponent<NewItemCard>();
        return card.gameObject;
    }

    /// <summary>A titled reward card: the plain card inside "NewItemCard", a title and a name, and the "Pressed" animation that starts its flight.</summary>
    public static GameObject EnhancedCardTemplate(Transform parent, string name)
    {
        var root = UiKit.Rect(parent, name);
        root.SizeDelta = new Vector2(340, 560);
        var inner = CardTemplate(root, "NewItemCard", false);
        ((RectTransform)inner.transform).Place(Centre, new Vector2(0, -20), new Vector2(340, 460));
        var title = UiKit.Label(root, "CardsTitle", "", TextStyle.Heading with { Color = Color.White });
        title.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(420, 70));
        var cardName = UiKit.Label(root, "CardsName", "", TextStyle.Body with { Bold = true, Color = Color.White });
        cardName.rectTransform.Place(Bottom, Vector2.Zero, new Vector2(420, 60));
        root.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController().Trigger("Pressed")
            .State("Idle", 1f)
            .State("Pressed", 0.35f, s => s.Scale("", new AnimationCurve(new Keyframe(0, 1f), new Keyframe(0.15f, 0.88f), new Keyframe(0.35f, 1f))).Event(0.35f, nameof(NewItemCardEnhanced.StartFly)))
            .Default("Idle")
            .Transition(AnimatorController.AnyState, "Pressed", t => t.When("Pressed"))
            .Transition("Pressed", "Idle", exitTime: 1f));
        root.gameObject.AddComponent<NewItemCardEnhanced>();
        return root.gameObject;
    }

    static void BuildFlyingChest(Transform holder)
    {
        var fly = UiKit.Image(holder, "FlyingChest", GalleryArt.ChestPart("body"), Color.White);
        fly.raycastTarget = true;
        fly.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(40, 260), new Vector2(220, 130));
        var lid = UiKit.Image(fly.rectTransform, "Lid", GalleryArt.ChestPart("lid"), Color.White);
        lid.raycastTarget = false;
        lid.rectTransform.Place(Centre, new Vector2(0, 50), new Vector2(230, 90));
        fly.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController().Trigger("Disappear")
            .State("Float", 2f, s => s.Move("", new AnimationCurve(new Keyframe(0, 40), new Keyframe(1f, 60), new Keyframe(2f, 40)),
                new AnimationCurve(new Keyframe(0, 260), new Keyframe(1f, 290), new Keyframe(2f, 260))), loop: true)
            .State("Disappear", 0.4f, s => s.Scale("", 1f, 0.01f))
            .Default("Float")
            .Transition(AnimatorController.AnyState, "Disappear", t => t.When("Disappear")));
        var chest = fly.gameObject.AddComponent<FlyingChest>();
        fly.gameObject.AddComponent<Button>(b => b.targetGraphic = fly).onClick.AddListener(chest.OnPress);
        fly.gameObject.SetActive(false);
        if (holder.gameObject.GetComponent<FloatingOffersPanel>() is null) holder.gameObject.AddComponent<FloatingOffersPanel>();
    }
}
