/*
 * Gives screens a shared look and builds the widgets drawn in it. Palette supplies colours,
 * TextStyle supplies text looks, and the UiKit builders combine them with sprites that UiArt
 * returns by name. A compound builder makes its child object through Rect, adds graphics and inner
 * parts, and then links those parts to the interactive component, so the parts have to exist
 * first. The builders keep no state and attach no handlers: the caller takes the returned
 * component, places its rect and subscribes. Inner parts get fixed names such as "Label" or
 * "Checkmark", so any lookup by name relies on those strings.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Common;

/// <summary>The game's colours: soft pastels on a warm cream, with a deep plum for text.</summary>
public static class Palette
{
    public static readonly Color Cream = Hex("#FFF6EE");
    public static readonly Color Blush = Hex("#FDEBF0");
    public static readonly Color Mint = Hex("#6FD3A8");
    public static readonly Color MintDark = Hex("#3FAF83");
    public static readonly Color Pink = Hex("#FF8FB1");
    public static readonly Color PinkDark = Hex("#E8678F");
    public static readonly Color Sky = Hex("#7CC8F8");
    public static readonly Color SkyDark = Hex("#4BA3DE");
    public static readonly Color Lemon = Hex("#FFD66B");
    public static readonly Color Peach = Hex("#FFB38A");
    public static readonly Color Lilac = Hex("#B79CF2");
    public static readonly Color LilacDark = Hex("#8F72D6");
    public static readonly Color Ink = Hex("#5B4569");
    public static readonly Color Muted = Hex("#A08FAA");
    public static readonly Color Line = Hex("#EADCE6");
    public static readonly Color Panel = Color.White;
    /// <summary>
    /// The alpha of 0.55 lets 45% of what lies behind show through.
    /// </summary>
    public static readonly Color Veil = new(0.22f, 0.14f, 0.27f, 0.55f);

    /// <summary>
    /// Unreadable text gives gray instead of an exception. The fields above are filled by this call
    /// during type initialisation, where a throw would make every later use of Palette fail.
    /// </summary>
    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.Gray;
}

/// <summary>A text look: size, weight, colour and the shadow or outline that lifts it off the art.</summary>
public sealed record TextStyle(float Size, bool Bold, Color Color, Color Shadow = default, Color Outline = default, float ShadowDepth = 4f)
{
    /// <summary>
    /// These looks are shared instances. To vary one, derive a copy using a with expression, as
    /// InputField does for its placeholder.
    /// </summary>
    public static readonly TextStyle Title = new(68, true, Palette.Ink, new Color(1, 1, 1, 0.8f), default, 3f);
    public static readonly TextStyle Heading = new(46, true, Palette.Ink);
    public static readonly TextStyle Body = new(36, false, Palette.Ink);
    public static readonly TextStyle Caption = new(28, false, Palette.Muted);
    public static readonly TextStyle Button = new(42, true, Color.White, new Color(0.25f, 0.12f, 0.3f, 0.35f));
    public static readonly TextStyle Counter = new(40, true, Color.White, default, new Color(0.36f, 0.24f, 0.42f, 0.9f));

    /// <summary>
    /// Writes the shadow and outline even when the style leaves them at default, so applying Body
    /// over Title also replaces Title's shadow. Alignment and best fit are left as they were.
    /// </summary>
    public void ApplyTo(Text t)
    {
        t.fontSize = Size;
        t.fontStyle = Bold ? FontStyle.Bold : FontStyle.Normal;
        t.color = Color;
        t.shadowColor = Shadow;
        // A positive depth becomes a negative y offset: the default 4 gives (0, -4).
        t.shadowOffset = new Vector2(0, -ShadowDepth);
        t.outlineColor = Outline;
    }
}

/// <summary>
/// Builders for the widgets in the game's look, so screens read as layout rather than plumbing.
/// Every builder makes a child of <c>parent</c> with a rect the caller places afterwards.
/// </summary>
public static class UiKit
{
    public static RectTransform Rect(Transform parent, string name)
    {
        var go = new GameObject(name, new RectTransform(), parent);
        // The cast holds because the object was constructed with a RectTransform as its transform.
        return (RectTransform)go.transform;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(parent, name).Place(anchor, position, size);

    public static UiImage Image(Transform parent, string name, Sprite? sprite, Color? color = null)
    {
        var rt = Rect(parent, name);
        return rt.gameObject.AddComponent<UiImage>(i =>
        {
            i.sprite = sprite;
            i.color = color ?? Color.White;
            // Plain images are decoration and must not catch the pointer, or an icon on a button
            // would take the press meant for the button. Builders that need a pressable graphic
            // add their own UiImage instead of calling this.
            i.raycastTarget = false;
        });
    }

    public static UiImage Icon(Transform parent, string name, string icon, float size, Color? color = null)
    {
        var img = Image(parent, name, UiArt.Get(icon), color);
        // The size given is a square box, and a picture that is not square keeps its proportions
        // inside it instead of being stretched.
        img.preserveAspect = true;
        img.rectTransform.SizeDelta = new Vector2(size, size);
        return img;
    }

    /// <summary>A rounded panel with a soft shadow under it.</summary>
    public static UiImage Panel(Transform parent, string name, Color color, bool shadow = true, float cornerScale = 1f)
    {
        var rt = Rect(parent, name);
        var body = rt.gameObject.AddComponent<UiImage>(i =>
        {
            i.sprite = UiArt.Get(UiArt.Panel);
            i.type = Platform.UiImage.Type.Sliced;
            i.color = color;
            // The multiplier is the inverse of the corner scale, so a cornerScale of 2 gives 0.5
            // and larger corners. Zero must not be passed: float division would yield infinity
            // without throwing.
            i.pixelsPerUnitMultiplier = 1f / cornerScale;
            // The shadow belongs to the same image and is not a child object, so it moves and goes
            // away with the panel.
            if (shadow) i.shadowSprite = UiArt.Get(UiArt.PanelShadow);
        });
        return body;
    }

    public static Text Label(Transform parent, string name, string text, TextStyle style, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Rect(parent, name);
        return rt.gameObject.AddComponent<Text>(t =>
        {
            t.text = text;
            style.ApplyTo(t);
            // The style does not carry an alignment, so it is set separately here.
            t.alignment = alignment;
        });
    }

    /// <summary>A candy button with a label and an optional icon on its left.</summary>
    public static Button Button(Transform parent, string name, string label, Color color, string? icon = null, TextStyle? style = null)
    {
        var rt = Rect(parent, name);
        // A starting size only; the caller may place the rect again, and the stretched content
        // follows.
        rt.SizeDelta = new Vector2(360, 120);
        var img = rt.gameObject.AddComponent<UiImage>(i => { i.sprite = UiArt.Get(UiArt.Button); i.type = Platform.UiImage.Type.Sliced; i.color = color; });
        // The image must be added before the button, which takes it as its target graphic.
        var b = rt.gameObject.AddComponent<Button>(x => x.targetGraphic = img);
        var content = Rect(rt, "Content").Stretch();
        // The insets are 20 at the left and right, 14 at the bottom and none at the top. At the
        // starting size of 360 × 120 the content is 320 × 106 and its centre sits 7 units above
        // the button's.
        content.OffsetMin = new Vector2(20, 14);
        content.OffsetMax = new Vector2(-20, 0);
        // Three layouts follow: icon beside label, icon alone in the centre, and label alone. An
        // empty label with an icon takes the second, so that button has no "Label" child to look
        // up; without an icon, a label is made even for empty text.
        if (icon is not null && label.Length > 0)
        {
            var ic = Icon(content, "Icon", icon, 64);
            ic.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(64, 64));
            var t = Label(content, "Label", label, style ?? TextStyle.Button);
            t.rectTransform.Stretch();
            // Keeps the text clear of the icon by moving its left edge in by 70, which leaves 250
            // of the 320 units at the starting size. The text is therefore aligned within the
            // remaining space and not within the whole button.
            t.rectTransform.OffsetMin = new Vector2(70, 0);
            t.bestFit = true;
        }
        else if (icon is not null)
        {
            var ic = Icon(content, "Icon", icon, 64);
            ic.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        }
        else
        {
            var t = Label(content, "Label", label, style ?? TextStyle.Button);
            t.rectTransform.Stretch();
            t.bestFit = true;
        }
        return b;
    }

    /// <summary>A round button holding one icon (close, settings).</summary>
    public static Button RoundButton(Transform parent, string name, string icon, Color color, float size = 110)
    {
        var rt = Rect(parent, name);
        rt.SizeDelta = new Vector2(size, size);
        var img = rt.gameObject.AddComponent<UiImage>(i => { i.sprite = UiArt.Get(UiArt.Circle); i.color = color; });
        var b = rt.gameObject.AddComponent<Button>(x => x.targetGraphic = img);
        // The icon takes half the button's diameter, so the default 110 gives 55. The next line
        // repeats that size because Place sets the size along with the position.
        var ic = Icon(rt, "Icon", icon, size * 0.5f);
        ic.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(size * 0.5f, size * 0.5f));
        return b;
    }

    /// <summary>An on/off switch: a pill track whose knob slides and whose colour turns mint when on.</summary>
    public static Toggle Switch(Transform parent, string name, bool on)
    {
        var rt = Rect(parent, name);
        rt.SizeDelta = new Vector2(150, 80);
        var track = rt.gameObject.AddComponent<UiImage>(i => { i.sprite = UiArt.Get(UiArt.Pill); i.type = Platform.UiImage.Type.Sliced; i.color = new Color(0.85f, 0.82f, 0.87f); });
        var knobRt = Rect(rt, "Knob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(68, 68));
        // The knob ignores the pointer so that a press on it reaches the track, which is the
        // toggle's target graphic.
        knobRt.gameObject.AddComponent<UiImage>(i => { i.sprite = UiArt.Get(UiArt.Circle); i.raycastTarget = false; });
        var t = rt.gameObject.AddComponent<Toggle>(x =>
        {
            x.targetGraphic = track;
            x.background = track;
            x.knob = knobRt;
            // Offsets from the track's centre. A knob 68 wide, centred at 36, reaches 70, which
            // leaves 5 units before the end of the 150-wide track. Change these together with
            // either width.
            x.knobOffX = -36; x.knobOnX = 36;
            x.offColor = new Color(0.86f, 0.83f, 0.88f);
            x.onColor = Palette.Mint;
            x.pressedScale = 0.96f;
        });
        // The starting state is set last, once the knob and colours are linked, and without
        // notifying, so building the switch does not count as a change by the player.
        t.SetIsOnWithoutNotify(on);
        return t;
    }

    /// <summary>A check box: a rounded square with a check mark that fades in.</summary>
    public static Toggle CheckBox(Transform parent, string name, bool on, Color color)
    {
        var rt = Rect(parent, name);
        rt.SizeDelta = new Vector2(80, 80);
        // The multiplier 1.8 matches a cornerScale of about 0.56 in Panel, giving this small box
        // tighter corners.
        var box = rt.gameObject.AddComponent<UiImage>(i => { i.sprite = UiArt.Get(UiArt.Panel); i.type = Platform.UiImage.Type.Sliced; i.color = color; i.pixelsPerUnitMultiplier = 1.8f; });
        var mark = Icon(rt, "Checkmark", "check", 56);
        mark.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        // The toggle shows its state through graphic, so the mark has to be built before this
        // call.
        var t = rt.gameObject.AddComponent<Toggle>(x => { x.targetGraphic = box; x.graphic = mark; });
        t.SetIsOnWithoutNotify(on);
        return t;
    }

    /// <summary>A slider: a pill track, a coloured fill and a round handle.</summary>
    public static Slider Slider(Transform parent, string name, float value, Color fill)
    {
        var rt = Rect(parent, name);
        rt.SizeDelta = new Vector2(600, 70);
        var bg = Rect(rt, "Background");
        // Cutting 20 from the top and bottom of the 70-high strip leaves a bar 30 high. The fill
        // area below uses the same insets so that the fill lies exactly over the track.
        bg.Stretch(); bg.OffsetMin = new Vector2(0, 20); bg.OffsetMax = new Vector2(0, -20);
        bg.gameObject.AddComponent<UiImage>(i => { i.sprite = UiArt.Get(UiArt.Pill); i.type = Platform.UiImage.Type.Sliced; i.color = Palette.Line; });
        var fillArea = Rect(rt, "Fill Area");
        fillArea.Stretch(); fillArea.OffsetMin = new Vector2(0, 20); fillArea.OffsetMax = new Vector2(0, -20);
        var fillRt = Rect(fillArea, "Fill").Stretch();
        fillRt.gameObject.AddComponent<UiImage>(i => { i.sprite = UiArt.Get(UiArt.Pill); i.type = Platform.UiImage.Type.Sliced; i.color = fill; i.raycastTarget = false; });
        var handleArea = Rect(rt, "Handle Slide Area").Stretch();
        // The handle travels in an area inset by 30 on each side, 540 units of the starting 600. A
        // handle 70 wide, centred at either end of it, reaches 5 units past the strip.
        handleArea.OffsetMin = new Vector2(30, 0); handleArea.OffsetMax = new Vector2(-30, 0);
        var handle = Rect(handleArea, "Handle");
        handle.AnchorMin = new Vector2(0, 0); handle.AnchorMax = new Vector2(0, 1);
        // The height comes from the vertically stretched anchors, so zero here means the full
        // height of the strip. At 70 high the handle is a circle; a caller that changes the height
        // alone makes it oval.
        handle.SizeDelta = new Vector2(70, 0);
        handle.gameObject.AddComponent<UiImage>(i => { i.sprite = UiArt.Get(UiArt.Circle); });
        var hit = rt.gameObject.AddComponent<UiBlocker>(); // the whole strip takes the press
        _ = hit;
        // Reads the handle's image back from its object, so the image has to be added before this
        // line.
        var s = rt.gameObject.AddComponent<Slider>(x => { x.fillRect = fillRt; x.handleRect = handle; x.targetGraphic = handle.gameObject.GetComponent<UiImage>(); });
        // Set after the fill and handle are linked, and without notifying. No range is set here,
        // so the value is read against the slider's own default limits.
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A text box on a white rounded field.</summary>
    public static InputField InputField(Transform parent, string name, string placeholder)
    {
        var rt = Rect(parent, name);
        rt.SizeDelta = new Vector2(600, 110);
        var bg = rt.gameObject.AddComponent<UiImage>(i => { i.sprite = UiArt.Get(UiArt.Panel); i.type = Platform.UiImage.Type.Sliced; i.color = Color.White; i.pixelsPerUnitMultiplier = 1.3f; });
        var outline = Rect(rt, "Outline").Stretch();
        // Uses the same corner multiplier as the background so that the two outlines coincide, and
        // ignores the pointer so that presses reach the background.
        outline.gameObject.AddComponent<UiImage>(i => { i.sprite = UiArt.Get(UiArt.Outline); i.type = Platform.UiImage.Type.Sliced; i.color = Palette.Line; i.raycastTarget = false; i.pixelsPerUnitMultiplier = 1.3f; });
        var ph = Label(rt, "Placeholder", placeholder, TextStyle.Body with { Color = Palette.Muted }, TextAnchor.MiddleLeft);
        ph.rectTransform.Stretch(); ph.rectTransform.OffsetMin = new Vector2(36, 0); ph.rectTransform.OffsetMax = new Vector2(-36, 0);
        var tx = Label(rt, "Text", "", TextStyle.Body, TextAnchor.MiddleLeft);
        // Same insets as the placeholder, so typed text begins where the hint stood.
        tx.rectTransform.Stretch(); tx.rectTransform.OffsetMin = new Vector2(36, 0); tx.rectTransform.OffsetMax = new Vector2(-36, 0);
        tx.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Input is limited to 24 characters for each field built here; a caller that needs another
        // length sets characterLimit on the result.
        return rt.gameObject.AddComponent<InputField>(f => { f.targetGraphic = bg; f.textComponent = tx; f.placeholder = ph; f.characterLimit = 24; });
    }

    /// <summary>A scroll view: a clipped viewport and a content rect laid out by a layout group along the scroll axis.</summary>
    public static ScrollRect ScrollView(Transform parent, string name, bool vertical, float spacing, out RectTransform content)
    {
        var rt = Rect(parent, name);
        rt.gameObject.AddComponent<UiBlocker>(); // drags start anywhere in the view
        var viewport = Rect(rt, "Viewport").Stretch();
        viewport.gameObject.AddComponent<RectMask>();
        content = Rect(viewport, "Content");
        if (vertical)
        {
            // Anchors and pivot on the top edge make the content start at the top and grow
            // downwards as children are added.
            content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
            // With anchors stretched across, a width delta of 0 means the viewport's width. The
            // height of 100 is only a start, since the fitter below sets it from the children.
            content.SizeDelta = new Vector2(0, 100); content.AnchoredPosition = Vector2.Zero;
            content.gameObject.AddComponent<VerticalLayoutGroup>(g => { g.spacing = spacing; g.childControlWidth = true; g.childForceExpandWidth = true; g.padding = new RectOffset(10, 10, 10, 10); g.childAlignment = TextAnchor.UpperCenter; });
            // Only the scroll axis is fitted. Fitting the width as well would conflict with the
            // anchors that tie it to the viewport.
            content.gameObject.AddComponent<ContentSizeFitter>(f => { f.verticalFit = ContentSizeFitter.FitMode.PreferredSize; f.horizontalFit = ContentSizeFitter.FitMode.Unconstrained; });
        }
        else
        {
            // The same scheme turned sideways: pinned to the left edge, full viewport height, with
            // the width fitted to the children.
            content.AnchorMin = new Vector2(0, 0); content.AnchorMax = new Vector2(0, 1); content.Pivot = new Vector2(0, 0.5f);
            content.SizeDelta = new Vector2(100, 0); content.AnchoredPosition = Vector2.Zero;
            content.gameObject.AddComponent<HorizontalLayoutGroup>(g => { g.spacing = spacing; g.childControlHeight = true; g.childForceExpandHeight = true; g.padding = new RectOffset(10, 10, 10, 10); g.childAlignment = TextAnchor.MiddleLeft; });
            content.gameObject.AddComponent<ContentSizeFitter>(f => { f.horizontalFit = ContentSizeFitter.FitMode.PreferredSize; f.verticalFit = ContentSizeFitter.FitMode.Unconstrained; });
        }
        // A lambda cannot capture an out parameter, so the callback uses this local copy.
        var c = content;
        return rt.gameObject.AddComponent<ScrollRect>(s => { s.content = c; s.viewport = viewport; s.horizontal = !vertical; s.vertical = vertical; });
    }

    /// <summary>A full-parent blocker with a veil colour; input under it goes nowhere.</summary>
    public static UiBlocker Blocker(Transform parent, string name, Color veil)
    {
        // Covers the parent's area only, so blocking the whole screen needs a parent that fills
        // it.
        var rt = Rect(parent, name).Stretch();
        return rt.gameObject.AddComponent<UiBlocker>(b => b.color = veil);
    }
}
