using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Gallery;

/// <summary>
/// The reward cards' objects: the plain card (a white card whose plate takes the colour of the
/// element's type, the picture or colour swatch, the label) and the titled card that holds a plain
/// card between its title and its name line.
/// </summary>
public static class NewItemCardBuilder
{
    public static readonly Vector2 CardSize = new(190, 240);
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The picture's centre on the plate, above the label.</summary>
    static readonly Vector2 PictureCentre = new(0, 30);

    /// <summary>Each element type's trigger with the colour of its plate.</summary>
    static readonly (string trigger, Color plate)[] Looks =
    {
        ("proto", Palette.Mint), ("deco", Palette.Sky), ("color", Palette.Pink), ("decocolor", Palette.Pink),
        ("canister", Palette.Muted), ("food", Palette.Peach), ("iriscolor", Palette.Lilac),
        ("eyelidcolor", Palette.Lilac), ("accessory", Palette.Lemon), ("coins", Palette.Mint),
    };

    /// <summary>A plain card, centred on its parent.</summary>
    public static NewItemCard Plain(Transform parent, string name = "NewItemCard")
    {
        var rt = UiKit.Rect(parent, name, Centre, Vector2.Zero, CardSize);
        Face(rt);
        return rt.gameObject.AddComponent<NewItemCard>();
    }

    /// <summary>A titled card: the plain card (without its label) at <paramref name="scale"/>, its title above it and its name line below.</summary>
    public static NewItemCardEnhanced Titled(Transform parent, string name = "NewItemCardEnhanced", float scale = 1.45f)
    {
        var root = UiKit.Rect(parent, name, Centre, Vector2.Zero, CardSize * scale);
        root.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        var inner = UiKit.Rect(root, "NewItemCard", Centre, Vector2.Zero, CardSize);
        inner.LocalScale = new Vector3(scale, scale, 1f);
        Face(inner, withLabel: false); // the name line below names the card

        var title = UiKit.Label(root, "CardsTitle", "", TextStyle.Title with { Size = 60, Color = Color.White, Outline = Palette.PinkDark, Shadow = new Color(0.3f, 0.1f, 0.3f, 0.35f) });
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, 62), new Vector2(620, 90));
        title.horizontalOverflow = HorizontalWrapMode.Overflow;
        var cardName = UiKit.Label(root, "CardsName", "", TextStyle.Heading with { Color = Color.White, Outline = new Color(0.36f, 0.24f, 0.42f, 0.9f) });
        cardName.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, -84), new Vector2(620, 70));
        cardName.horizontalOverflow = HorizontalWrapMode.Overflow;

        root.gameObject.AddComponent<Animator>(a => a.controller = TitledController());
        return root.gameObject.AddComponent<NewItemCardEnhanced>();
    }

    static void Face(RectTransform card, bool withLabel = true)
    {
        var content = UiKit.Rect(card, "Content").Stretch();
        var face = UiKit.Panel(content, "Face", Color.White, true, 0.8f);
        face.raycastTarget = false;
        face.rectTransform.Stretch();
        var plate = UiKit.Panel(content, "Plate", Palette.Mint, false, 0.6f);
        plate.raycastTarget = false;
        plate.rectTransform.Stretch();
        plate.rectTransform.OffsetMin = new Vector2(12, 70);
        plate.rectTransform.OffsetMax = new Vector2(-12, -12);
        var shine = UiKit.Image(plate.rectTransform, "Shine", UiArt.Get(UiArt.Glow), Color.White.WithAlpha(0.55f));
        shine.rectTransform.Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(200, 170));

        var icon = UiKit.Image(content, "Icon", null, Color.White);
        icon.preserveAspect = true;
        icon.rectTransform.Place(Centre, PictureCentre, new Vector2(130, 130));

        var swatch = UiKit.Image(content, "ColorOverlay", UiArt.Get(UiArt.Circle), Palette.Pink);
        swatch.rectTransform.Place(Centre, PictureCentre, new Vector2(112, 112));
        var gloss = UiKit.Image(swatch.rectTransform, "Gloss", UiArt.Get(UiArt.Circle), Color.White.WithAlpha(0.6f));
        gloss.rectTransform.Place(new Vector2(0.32f, 0.7f), Vector2.Zero, new Vector2(30, 30));

        var white = UiKit.Image(content, "IrisOverlayEye", UiArt.Get(UiArt.Circle), Color.White);
        white.rectTransform.Place(Centre, PictureCentre, new Vector2(120, 120));
        var iris = UiKit.Image(white.rectTransform, "IrisOverlay", UiArt.Get(UiArt.Circle), Palette.Sky);
        iris.rectTransform.Place(Centre, Vector2.Zero, new Vector2(80, 80));
        UiKit.Image(iris.rectTransform, "Pupil", UiArt.Get(UiArt.Circle), Palette.Ink).rectTransform.Place(Centre, Vector2.Zero, new Vector2(38, 38));
        UiKit.Image(iris.rectTransform, "Shine", UiArt.Get(UiArt.Circle), Color.White.WithAlpha(0.85f)).rectTransform.Place(new Vector2(0.34f, 0.68f), Vector2.Zero, new Vector2(20, 20));

        // A coins card pays pet coins: the pet coin the counter shows.
        var coin = UiKit.Image(content, "CoinIcon", Profile.ProfileArt.Get("petcoin"), Color.White);
        coin.preserveAspect = true;
        coin.rectTransform.Place(Centre, PictureCentre, new Vector2(112, 112));
        var coins = UiKit.Label(coin.rectTransform, "CoinsLabel", "", TextStyle.Counter);
        coins.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, -20), new Vector2(180, 50));

        if (withLabel)
        {
            var label = UiKit.Label(content, "Label", "", TextStyle.Body with { Size = 28, Bold = true });
            label.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(172, 46));
            label.horizontalOverflow = HorizontalWrapMode.Overflow;
            label.bestFit = true;
            label.minFontSize = 16;
        }

        card.gameObject.AddComponent<Animator>(a => a.controller = PlainController());
    }

    /// <summary>One state per type trigger: the plate's colour and which picture shows, with a small pop.</summary>
    static AnimatorController PlainController()
    {
        var pop = AnimationCurve.Smooth((0, 0.7f), (0.18f, 1.08f), (0.32f, 1f));
        var c = new AnimatorController().State("Idle", 1f).Default("Idle");
        foreach (var (trigger, plate) in Looks)
        {
            bool swatch = trigger is "color" or "decocolor";
            bool eye = trigger is "iriscolor" or "eyelidcolor";
            bool coin = trigger == "coins";
            c.Trigger(trigger)
                .State(trigger, 0.32f, s => s
                    .Tint("Content/Plate", plate, plate)
                    .Active("Content/Icon", !swatch && !eye && !coin)
                    .Active("Content/ColorOverlay", swatch)
                    .Active("Content/IrisOverlayEye", eye)
                    .Active("Content/CoinIcon", coin)
                    .Scale("Content", pop))
                .Transition(AnimatorController.AnyState, trigger, t => t.When(trigger));
        }
        return c;
    }

    /// <summary>"Appear" pops the card in; "Pressed" starts its flight at once and shrinks it into the button it flies to.</summary>
    static AnimatorController TitledController() => new AnimatorController()
        .Trigger("Appear").Trigger("Pressed")
        .State("Idle", 1f)
        .State("Appear", 0.3f, s => s.Scale("", 0.55f, 1f, Ease.OutBack).Alpha("", 0f, 1f))
        .State("Shown", 1f, s => s.Scale("", 1f, 1f).Alpha("", 1f, 1f))
        .State("Pressed", 0.3f, s => s
            .Event(0f, "StartFly")
            .Scale("", AnimationCurve.Smooth((0, 1f), (0.06f, 1.08f), (0.3f, 0.3f)))
            .Alpha("", AnimationCurve.Smooth((0, 1f), (0.2f, 1f), (0.3f, 0f))))
        .State("Gone", 1f, s => s.Alpha("", 0f, 0f))
        .Transition(AnimatorController.AnyState, "Appear", t => t.When("Appear"))
        .Transition(AnimatorController.AnyState, "Pressed", t => t.When("Pressed"))
        .Transition("Appear", "Shown", exitTime: 1f)
        .Transition("Pressed", "Gone", exitTime: 1f)
        .Default("Idle");
}
