using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Slime;

/// <summary>
/// The widgets of an element button: its icon images, colour overlay, labels and animators. The
/// child objects that are only shown or hidden ("Selected", "Inventory", "NewBadge") the button
/// switches itself.
/// </summary>
public interface IElementButtonView
{
    void SetIcon(Sprite? sprite);
    void SetIconPivot(Vector2 pivot);
    void SetIconBottom(Sprite? sprite);
    void SetOverlayColor(Color color);
    void SetPriceText(string text);
    void SetCountText(string text);
    void SetStatusBool(string name, bool value);
    void FireStatusTrigger(string name);
    void FireBadgeTrigger(string name);
}

/// <summary>
/// A view that keeps what it was told: the stand-in until the buttons are drawn with the UI
/// widgets, and what tests read.
/// </summary>
public sealed class ElementButtonWidgets : IElementButtonView
{
    public Sprite? Icon { get; private set; }
    public Vector2 IconPivot { get; private set; } = new(0.5f, 0.5f);
    public Sprite? IconBottom { get; private set; }
    public Color? OverlayColor { get; private set; }
    public string PriceText { get; private set; } = "";
    public string CountText { get; private set; } = "";
    public Dictionary<string, bool> StatusBools { get; } = new();
    public List<string> StatusTriggers { get; } = new();
    public List<string> BadgeTriggers { get; } = new();

    public void SetIcon(Sprite? sprite) => Icon = sprite;
    public void SetIconPivot(Vector2 pivot) => IconPivot = pivot;
    public void SetIconBottom(Sprite? sprite) => IconBottom = sprite;
    public void SetOverlayColor(Color color) => OverlayColor = color;
    public void SetPriceText(string text) => PriceText = text;
    public void SetCountText(string text) => CountText = text;
    public void SetStatusBool(string name, bool value) => StatusBools[name] = value;
    public void FireStatusTrigger(string name) => StatusTriggers.Add(name);
    public void FireBadgeTrigger(string name) => BadgeTriggers.Add(name);
}

/// <summary>
/// The view over the button's own widgets, found by name among its descendants: "Icon",
/// "IconBottom", "ColorOverlay", "PriceLabel", "CountLabel", the animator of "Content" (state) and
/// the animator of "NewBadge". Missing children are skipped.
/// </summary>
public sealed class UiElementButtonView : IElementButtonView
{
    readonly UiImage? icon, iconBottom, overlay;
    readonly Text? price, count;
    readonly Animator? status, badge;

    public UiElementButtonView(GameObject button)
    {
        var t = button.transform;
        icon = Find<UiImage>(t, "Icon");
        iconBottom = Find<UiImage>(t, "IconBottom");
        overlay = Find<UiImage>(t, "ColorOverlay");
        price = Find<Text>(t, "PriceLabel");
        count = Find<Text>(t, "CountLabel");
        status = Find<Animator>(t, "Content");
        badge = Find<Animator>(t, "NewBadge");
    }

    static T? Find<T>(Transform t, string name) where T : class => GameUtils.DeepChild<T>(t, name);

    public void SetIcon(Sprite? sprite) { if (icon is not null) icon.sprite = sprite; }
    public void SetIconPivot(Vector2 pivot) { if (icon?.transform is RectTransform rt) rt.Pivot = pivot; }
    public void SetIconBottom(Sprite? sprite) { if (iconBottom is not null) iconBottom.sprite = sprite; }
    public void SetOverlayColor(Color color) { if (overlay is not null) overlay.color = color; }
    public void SetPriceText(string text) { if (price is not null) price.text = text; }
    public void SetCountText(string text) { if (count is not null) count.text = text; }
    public void SetStatusBool(string name, bool value) => status?.SetBool(name, value);
    public void FireStatusTrigger(string name) => status?.SetTrigger(name);
    public void FireBadgeTrigger(string name) => badge?.SetTrigger(name);
}
