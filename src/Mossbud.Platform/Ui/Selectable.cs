/*
 * Implements the pressable widgets on one base that turns pointer events into flags and, in
 * LateUpdate, eases tint and scale towards the look those flags call for. Button, Toggle, Slider
 * and InputField add their own value and events, and call the base version of each hook they
 * override so that this state stays right. Toggle, Slider and InputField pass changes through one
 * private setter, which raises the event only for a real change and when asked to. A toggle turned
 * on has its group turn the others off. Text focus is not stored in the field but read from the UI
 * system's current selection.
 */
using System.Numerics;

namespace Mossbud.Platform;

/// <summary>
/// Base of the widgets the player presses: an interactable flag (also switched off by an enclosing
/// canvas group), a hovered and a pressed state, a colour tint of the target graphic and a small
/// press-in scale, both eased so presses feel soft.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    /// <summary>
    /// The four state colours multiply the graphic's base colour, so white leaves it unchanged.
    /// </summary>
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.97f, 0.97f, 0.97f);
    public Color pressedColor = new(0.86f, 0.86f, 0.88f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.55f);
    /// <summary>Scale of the pressed look (1 for none).</summary>
    public float pressedScale = 0.94f;
    public float fadeDuration = 0.08f;

    protected bool isPointerDown, isPointerInside;
    /// <summary>
    /// Factor applied on top of baseScale; exactly 1 means at rest, and LateUpdate and OnDisable
    /// compare against that.
    /// </summary>
    float scaleNow = 1f;
    Color tintNow = Color.White;
    Vector3 baseScale = Vector3.One;
    bool tintReady;
    /// <summary>
    /// The graphic's untinted colour, valid once tintReady is true.
    /// </summary>
    Color graphicBase;

    /// <summary>
    /// Sliding off a held widget drops the pressed look, and sliding back restores it, because
    /// isPointerDown lasts until the release.
    /// </summary>
    public bool IsPressed => isPointerDown && isPointerInside;

    public RectTransform rectTransform => transform as RectTransform ?? gameObject.ReplaceTransform<RectTransform>();

    /// <summary>
    /// The widget's own flag is checked first, then the enclosing groups; without a UI system the
    /// groups do not restrict it.
    /// </summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        var ui = UiSystem.Current;
        return ui is null || ui.GroupsAllowInteraction(gameObject);
    }

    /// <summary>
    /// The copy takes over no press or hover, and reads its graphic's base colour afresh.
    /// </summary>
    protected override void OnCloned(Component source)
    {
        isPointerDown = isPointerInside = false;
        scaleNow = 1f;
        tintReady = false;
    }

    protected override void Awake()
    {
        // A target assigned before this point is kept.
        targetGraphic ??= GetComponent<Graphic>();
        baseScale = transform.LocalScale;
    }

    protected override void OnDisable()
    {
        // Clears the press so that it cannot reappear when the widget is enabled again, and
        // restores the scale at once instead of easing it.
        isPointerDown = isPointerInside = false;
        if (scaleNow != 1f) { scaleNow = 1f; transform.LocalScale = baseScale; }
    }

    /// <summary>
    /// Only the press is refused while not interactable; the release is accepted regardless, so the
    /// flag cannot stay set if the widget is switched off mid-press.
    /// </summary>
    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) isPointerDown = true; }
    public virtual void OnPointerUp(PointerEventData e) => isPointerDown = false;
    public virtual void OnPointerEnter(PointerEventData e) => isPointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => isPointerInside = false;

    protected override void LateUpdate()
    {
        var g = targetGraphic;
        // Must be read before the first tint is written, and only once; otherwise the tint would
        // multiply into itself every frame.
        if (g is not null && !tintReady) { graphicBase = g.color; tintReady = true; }
        bool on = IsInteractable();
        // Disabled wins over pressed, and pressed over hovered.
        var want = !on ? disabledColor : IsPressed ? pressedColor : isPointerInside ? highlightedColor : normalColor;
        // The share of the remaining distance covered this frame: 0.016 s with a fade of 0.08
        // gives 0.2, so the colour slows as it nears its goal. A duration of zero or less switches
        // at once.
        float k = fadeDuration <= 0 ? 1f : Math.Clamp(Time.UnscaledDeltaTime / fadeDuration, 0f, 1f);
        tintNow = Color.LerpUnclamped(tintNow, want, k);
        if (g is not null) g.color = graphicBase * tintNow;

        float targetScale = on && IsPressed ? pressedScale : 1f;
        // The second test keeps this running until the scale is back at exactly 1.
        if (MathF.Abs(scaleNow - targetScale) > 1e-4f || scaleNow != 1f)
        {
            // At rest the transform's scale is free of the press factor, so a scale set elsewhere
            // is picked up as the new base. Read mid-press, it would include the shrink.
            if (scaleNow == 1f) baseScale = transform.LocalScale;
            scaleNow += (targetScale - scaleNow) * Math.Clamp(Time.UnscaledDeltaTime * 25f, 0f, 1f);
            // Snapping ends the easing, which by itself only draws closer to the target.
            if (MathF.Abs(scaleNow - targetScale) < 1e-3f) scaleNow = targetScale;
            transform.LocalScale = baseScale * scaleNow;
        }
    }

    /// <summary>Changes the colour the tint multiplies (use instead of setting the graphic's colour directly).</summary>
    public void SetBaseColor(Color c) { graphicBase = c; tintReady = true; }
}

/// <summary>A pressable button: click listeners run when a press is released over it while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick = new();

    // A copy keeps the listeners but owns its own list, so adding to one does not add to the other.
    protected override void OnCloned(Component source) { base.OnCloned(source); onClick = onClick.Clone(); }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off switch; its <see cref="graphic"/> shows while on, an optional knob slides between two places.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool isOnValue;
    public Graphic? graphic;
    public ToggleGroup? group;
    public RectTransform? knob;
    public float knobOffX = -30f, knobOnX = 30f;
    public UiImage? background;
    public Color offColor = new(0.8f, 0.8f, 0.84f), onColor = new(0.45f, 0.8f, 0.55f);
    public UiEvent<bool> onValueChanged = new();
    /// <summary>
    /// How far the switch is drawn towards on, from 0 to 1. Negative means not drawn yet, so the
    /// first frame jumps to the state without sliding.
    /// </summary>
    float shown = -1f;

    protected override void OnCloned(Component source) { base.OnCloned(source); onValueChanged = onValueChanged.Clone(); }

    public bool isOn { get => isOnValue; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (isOnValue == value) return;
        isOnValue = value;
        // The group runs before this toggle's own listeners, so they see the others already off.
        // The others raise their events even when this change is silent.
        if (value && group is not null) group.NotifyToggleOn(this);
        if (notify) onValueChanged.Invoke(value);
    }

    /// <summary>
    /// The toggle takes part in its group only between enabling and disabling.
    /// </summary>
    protected override void OnEnable() { group?.Register(this); }
    protected override void OnDisable() { base.OnDisable(); group?.Unregister(this); }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // A click cannot turn off the group's active toggle unless the group allows it; setting
        // isOn from code is not held to this.
        if (isOnValue && group is not null && !group.allowSwitchOff) return;
        isOn = !isOn;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        float target = isOnValue ? 1f : 0f;
        shown = shown < 0 ? target : shown + (target - shown) * Math.Clamp(Time.UnscaledDeltaTime * 14f, 0f, 1f);
        if (MathF.Abs(shown - target) < 0.002f) shown = target;
        if (graphic is not null) graphic.alpha = shown;
        // Slides between the two X places and keeps Y: from -30 to 30, a quarter of the way is
        // -15.
        if (knob is not null) knob.AnchoredPosition = new Vector2(knobOffX + (knobOnX - knobOffX) * shown, knob.AnchoredPosition.Y);
        if (background is not null)
        {
            var c = Color.LerpUnclamped(offColor, onColor, shown);
            // When the background is also the tint target, the base class rewrites its colour
            // every frame, so the new colour has to go in as the base. The tint shows it on the
            // next frame, since the base update has already run.
            if (targetGraphic == background) SetBaseColor(c); else background.color = c;
        }
    }
}

/// <summary>Keeps at most one of its toggles on (tabs).</summary>
public sealed class ToggleGroup : Component
{
    public bool allowSwitchOff;
    readonly List<Toggle> toggles = new();

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyToggleOn(Toggle on)
    {
        // Loops over a copy, because listeners run by the change may enable or disable toggles and
        // so alter the list. Turning one off does not call back into the group.
        foreach (var t in toggles.ToArray()) if (t != on && t.isOn) t.isOn = false;
    }

    /// <summary>
    /// The first registered toggle that is on, or null if none is.
    /// </summary>
    public Toggle? ActiveToggle => toggles.FirstOrDefault(t => t.isOn);
}

/// <summary>A value between a minimum and a maximum chosen by pressing or dragging along the track.</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public float minValue, maxValue = 1f;
    public bool wholeNumbers;
    public UiEvent<float> onValueChanged = new();
    float val;

    protected override void OnCloned(Component source) { base.OnCloned(source); onValueChanged = onValueChanged.Clone(); }

    /// <summary>
    /// Leaves out the press-in shrink, which would resize the track under the pointer.
    /// </summary>
    public Slider() => pressedScale = 1f;

    public float value { get => val; set => Set(value, true); }

    public float normalizedValue
    {
        // An empty range reads as 0 rather than dividing by zero.
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, val);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        // Ordering the limits allows minValue to exceed maxValue, where Math.Clamp would otherwise
        // throw.
        v = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        // Halves round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (wholeNumbers) v = MathF.Round(v);
        // The visuals are refreshed even for an equal value, since the limits or the direction may
        // have changed.
        if (val == v) { UpdateVisuals(); return; }
        val = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected override void Start() => UpdateVisuals();

    void UpdateVisuals()
    {
        float n = normalizedValue;
        bool vertical = direction is Direction.BottomToTop or Direction.TopToBottom;
        bool reverse = direction is Direction.RightToLeft or Direction.TopToBottom;
        int axis = vertical ? 1 : 0;
        if (fillRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // The fill is sized by its anchors alone. At a quarter, LeftToRight spans 0 to 0.25
            // and RightToLeft spans 0.75 to 1.
            if (reverse) min = Set(min, axis, 1 - n); else max = Set(max, axis, n);
            fillRect.AnchorMin = min; fillRect.AnchorMax = max;
        }
        if (handleRect is not null)
        {
            Vector2 min = handleRect.AnchorMin, max = handleRect.AnchorMax;
            var t = reverse ? 1 - n : n;
            // Both anchors meet at one point along the track, while the other axis keeps its own
            // anchors.
            min = Set(min, axis, t); max = Set(max, axis, t);
            handleRect.AnchorMin = min; handleRect.AnchorMax = max;
        }

        // Works on a copy of the vector, so the caller has to store the result.
        static Vector2 Set(Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; return v; }
    }

    void UpdateDrag(PointerEventData e)
    {
        var rt = (RectTransform)transform;
        var local = rt.ScreenToLocal(e.position);
        // Taken from the last layout pass, as is the matrix behind ScreenToLocal, so point and
        // rect agree.
        var r = rt.laidRect;
        bool vertical = direction is Direction.BottomToTop or Direction.TopToBottom;
        // A track from -100 to 100 pressed at 50 gives 150 / 200 = 0.75. The floor on the length
        // prevents division by zero.
        float t = vertical ? (local.Y - r.YMin) / MathF.Max(1e-3f, r.Height) : (local.X - r.XMin) / MathF.Max(1e-3f, r.Width);
        if (direction is Direction.RightToLeft or Direction.TopToBottom) t = 1 - t;
        normalizedValue = Math.Clamp(t, 0f, 1f);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // A press moves the value straight away, without waiting for a drag.
        if (IsInteractable()) UpdateDrag(e);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) UpdateDrag(e);
    }
}

/// <summary>
/// A one-line text box: a press focuses it, typed characters go in (up to
/// <see cref="characterLimit"/>), Backspace deletes, Enter or a press elsewhere ends the edit.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public enum ContentType { Standard = 0, IntegerNumber = 1, Alphanumeric = 2, Name = 3 }

    public Text? textComponent;
    public Text? placeholder;
    /// <summary>
    /// Zero or less means no limit.
    /// </summary>
    public int characterLimit;
    public ContentType contentType;
    public UiEvent<string> onValueChanged = new();
    public UiEvent<string> onEndEdit = new();
    string value = "";
    float blink;

    protected override void OnCloned(Component source) { base.OnCloned(source); onValueChanged = onValueChanged.Clone(); onEndEdit = onEndEdit.Clone(); }

    public InputField() => pressedScale = 1f;

    /// <summary>
    /// Null becomes the empty string. Text set from code is cut to the limit but not filtered by
    /// contentType, which applies to typed characters.
    /// </summary>
    public string text { get => value; set => SetText(value ?? "", true); }

    public bool isFocused => UiSystem.Current?.Selected == gameObject;

    void SetText(string v, bool notify)
    {
        if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
        if (v == value) return;
        value = v;
        if (notify) onValueChanged.Invoke(v);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        var ui = UiSystem.Current;
        if (ui is not null) ui.Selected = gameObject;
        // Restarts the blink so that the caret shows at once.
        blink = 0f;
    }

    public void DeactivateInputField()
    {
        var ui = UiSystem.Current;
        if (ui is null || ui.Selected != gameObject) return;
        // Focus is dropped before the event, so listeners see the field unfocused, and a repeated
        // call from one returns early instead of raising the event twice.
        ui.Selected = null;
        onEndEdit.Invoke(value);
    }

    /// <summary>
    /// Judges one typed character against the current text; a minus sign passes in a number only as
    /// the first character.
    /// </summary>
    bool Accepts(char c) => contentType switch
    {
        ContentType.IntegerNumber => char.IsDigit(c) || (c == '-' && value.Length == 0),
        ContentType.Alphanumeric => char.IsLetterOrDigit(c),
        ContentType.Name => char.IsLetter(c) || c == ' ' || c == '-' || c == '\'',
        _ => !char.IsControl(c),
    };

    /// <summary>
    /// Order matters: a press outside ends the edit before this frame's typing is read, while
    /// typing and Backspace are applied before Enter, so the final event carries them.
    /// </summary>
    protected override void Update()
    {
        if (!isFocused) return;
        var input = World.Current.Input;
        // A press that starts elsewhere ends the edit.
        foreach (var f in input.Fingers)
            if (f.Down && UiSystem.Current?.Raycast(f.ScreenPosition) is var hit && (hit is null || !hit.transform.IsChildOf(transform)))
            { DeactivateInputField(); return; }
        // Characters go in one by one, so the event runs for each accepted one.
        foreach (var c in input.TypedText)
            if (Accepts(c) && (characterLimit <= 0 || value.Length < characterLimit)) SetText(value + c, true);
        if (input.GetKeyDown(KeyCode.Backspace) && value.Length > 0) SetText(value[..^1], true);
        // Escape ends the edit just as Enter does and keeps the typed text.
        if (input.GetKeyDown(KeyCode.Enter) || input.GetKeyDown(KeyCode.Escape)) DeactivateInputField();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        blink += Time.UnscaledDeltaTime;
        // The caret shows for the first 0.55 of each second.
        bool caret = isFocused && (blink % 1f) < 0.55f;
        if (textComponent is not null)
        {
            // Typed markup has to appear as plain characters, not be applied as formatting.
            textComponent.supportRichText = false;
            // A space stands in for the caret while it blinks off, so the string keeps its length.
            textComponent.text = value + (caret ? "|" : isFocused ? " " : "");
        }
        if (placeholder is not null) placeholder.enabledFlag(value.Length == 0 && !isFocused);
    }
}

static class GraphicToggleExtensions
{
    /// <summary>
    /// Called every frame by InputField, so it writes the flag only when it differs.
    /// </summary>
    public static void enabledFlag(this Graphic g, bool on) { if (g.Enabled != on) g.Enabled = on; }
}
