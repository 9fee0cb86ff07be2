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
