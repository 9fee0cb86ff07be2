using System.Numerics;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Pet;

/// <summary>
/// The widget tree of an element button in the game's look, as the button finds its parts by
/// name: "Content" (the state's animator: "Open", "Pay", "LevelLock", "Unlock" and the bool
/// "Customization"), "ColorOverlay", "Icon", "IconBottom", the price tag with "PriceLabel", the
/// "Inventory" count with "CountLabel", the lock, "NewBadge" ("Highlight") and "Selected".
/// </summary>
public static class ElementButtonBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// A button of <paramref name="size"/>; with <paramref name="restingIcons"/> (foods, whose
    /// sprites pivot at their base) the icon's pivot point is where the food rests, over its shadow.
    /// </summary>
    public static CustomizeElementButton Build(Transform parent, string name, float size = 210f, bool restingIcons = false)
    {
        var rt = UiKit.Rect(parent, name);
        rt.SizeDelta = new Vector2(size, size);
        rt.gameObject.AddComponent<LayoutElement>(l => { l.preferredWidth = size; l.preferredHeight = size; });

        var content = UiKit.Rect(rt, "Content").Stretch();
        var bg = UiKit.Image(content, "Bg", PetArt.Get("tile"), Color.White);
        bg.type = UiImage.Type.Sliced;
        bg.shadowSprite = UiArt.Get(UiArt.PanelShadow);
        bg.raycastTarget = true;
        bg.rectTransform.Stretch();

        var overlay = UiKit.Image(content, "ColorOverlay", UiArt.Get(UiArt.Circle), Color.White.WithAlpha(0f));
        overlay.rectTransform.Place(Centre, new Vector2(0f, 10f), new Vector2(size * 0.62f, size * 0.62f));
        var iconBottom = UiKit.Image(content, "IconBottom", null, new Color(0.3f, 0.15f, 0.25f, 0.18f));
        iconBottom.rectTransform.Place(Centre, new Vector2(0f, -size * 0.3f), new Vector2(size * 0.5f, size * 0.12f));
        iconBottom.sprite = UiArt.Get(UiArt.Circle);
        var icon = UiKit.Image(content, "Icon", null, Color.White);
        icon.preserveAspect = true;
        icon.rectTransform.Place(Centre, new Vector2(0f, restingIcons ? -size * 0.3f : 12f), new Vector2(size * 0.68f, size * 0.68f));

        var tag = UiKit.Image(content, "PriceTag", UiArt.Get(UiArt.Pill), Palette.Ink.WithAlpha(0.85f));
        tag.type = UiImage.Type.Sliced;
        tag.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(size * 0.78f, 50f));
        var coin = UiKit.Image(tag.rectTransform, "Coin", Profile.ProfileArt.Get("petcoin"), Color.White);
        coin.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(46f, 46f));
        var price = UiKit.Label(tag.rectTransform, "PriceLabel", "0", TextStyle.Counter with { Size = 30 });
        price.rectTransform.Stretch();
        price.rectTransform.OffsetMin = new Vector2(46f, 0f);
        price.bestFit = true;

        var lockIcon = UiKit.Icon(content, "Lock", "lock", 74);
        lockIcon.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-36f, -36f), new Vector2(74f, 74f));
        var veil = UiKit.Image(content, "LockVeil", PetArt.Get("tile"), new Color(0.36f, 0.27f, 0.42f, 0.35f));
        veil.type = UiImage.Type.Sliced;
        veil.rectTransform.Stretch();
        veil.rectTransform.SetSiblingIndex(lockIcon.rectTransform.GetSiblingIndex());

        var inventory = UiKit.Image(content, "Inventory", UiArt.Get(UiArt.Circle), Palette.MintDark);
        inventory.rectTransform.Place(new Vector2(0f, 1f), new Vector2(34f, -34f), new Vector2(64f, 64f));
        var count = UiKit.Label(inventory.rectTransform, "CountLabel", "1", TextStyle.Counter with { Size = 30 });
        count.rectTransform.Stretch();
        inventory.gameObject.SetActive(false);

        var selected = UiKit.Image(rt, "Selected", UiArt.Get(UiArt.Outline), Palette.Pink);
        selected.type = UiImage.Type.Sliced;
        selected.rectTransform.Stretch(-8f);
        selected.gameObject.SetActive(false);

        var badge = UiKit.Image(rt, "NewBadge", UiArt.Get(UiArt.Pill), Palette.PinkDark);
        badge.type = UiImage.Type.Sliced;
        badge.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-30f, -12f), new Vector2(96f, 44f));
        var newText = UiKit.Label(badge.rectTransform, "Text", GameText.T("pet.element.new", "NEW"), TextStyle.Counter with { Size = 24 });
        newText.rectTransform.Stretch();
        badge.gameObject.AddComponent<Animator>(a => a.controller = new AnimatorController()
            .Trigger("Highlight")
            .State("Idle", 1f, s => s.Scale("", 1f, 1f))
            .State("Highlight", 0.45f, s => s.Scale("", AnimationCurve.Smooth((0, 1f), (0.15f, 1.25f), (0.45f, 1f))).Rotate("", AnimationCurve.Smooth((0, 0), (0.12f, -8f), (0.25f, 8f), (0.45f, 0))))
            .Transition(AnimatorController.AnyState, "Highlight", t => t.When("Highlight"))
            .Transition("Highlight", "Idle", exitTime: 1f));
        badge.gameObject.SetActive(false);

        content.gameObject.AddComponent<Animator>(a => a.controller = StatusController());
        var button = rt.gameObject.AddComponent<Button>(b => { b.targetGraphic = bg; b.pressedScale = 0.94f; });
        var element = rt.gameObject.AddComponent<CustomizeElementButton>();
        button.onClick.AddListener(element.OnPress);
        return element;
    }

    /// <summary>
    /// A copy of a built button under the same parent, last among its siblings. A copied click
    /// event still calls the original, so the copy's press is bound to the copy.
    /// </summary>
    public static CustomizeElementButton Copy(CustomizeElementButton template)
    {
        var go = EngineObject.Instantiate(template.gameObject, template.transform.Parent);
        go.transform.SetAsLastSibling();
        var copy = go.GetComponent<CustomizeElementButton>()!;
        if (go.GetComponent<Button>() is { } button)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(copy.OnPress);
        }
        return copy;
    }

    /// <summary>
    /// The button's state: open items show only their art, buyable ones their price, level-locked
    /// ones a lock over a dimmed tile; "Unlock" pops the art as the lock goes. Dress-room items
    /// ("Customization") hide the price of open items; food always shows it.
    /// </summary>
    static AnimatorController StatusController() => new AnimatorController()
        .Trigger("Open").Trigger("Pay").Trigger("LevelLock").Trigger("Unlock").Bool("Customization")
        .State("OpenItem", 1f, s => s.Active("PriceTag", false).Active("Lock", false).Active("LockVeil", false).Alpha("Icon", 1f, 1f))
        .State("OpenFood", 1f, s => s.Active("PriceTag", true).Active("Lock", false).Active("LockVeil", false).Alpha("Icon", 1f, 1f))
        .State("PayItem", 1f, s => s.Active("PriceTag", true).Active("Lock", false).Active("LockVeil", false).Alpha("Icon", 1f, 1f))
        .State("Locked", 1f, s => s.Active("PriceTag", false).Active("Lock", true).Active("LockVeil", true).Alpha("Icon", 0.55f, 0.55f))
        .State("Unlocking", 0.5f, s => s.Active("PriceTag", false).Active("Lock", false).Active("LockVeil", false).Alpha("Icon", 1f, 1f)
            .Scale("Icon", AnimationCurve.Smooth((0, 0.6f), (0.25f, 1.2f), (0.5f, 1f))))
        .Transition(AnimatorController.AnyState, "OpenItem", t => t.When("Open").When("Customization"))
        .Transition(AnimatorController.AnyState, "OpenFood", t => t.When("Open").WhenNot("Customization"))
        .Transition(AnimatorController.AnyState, "PayItem", t => t.When("Pay"))
        .Transition(AnimatorController.AnyState, "Locked", t => t.When("LevelLock"))
        .Transition(AnimatorController.AnyState, "Unlocking", t => t.When("Unlock"))
        .Transition("Unlocking", "OpenItem", exitTime: 1f)
        .Default("PayItem");
}
