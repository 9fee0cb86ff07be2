/*
 * Draws a string inside a rect and reports how much room it wants. Populate asks GetLayout for
 * lines of runs, then turns their y-down coordinates into the painter's y-up positions and submits
 * shadow, outline and fill. GetPreferredSize measures through a separate key and buffer, so asking
 * for a size at another width does not disturb the layout being painted. Both paths rebuild only
 * when their key changes, and colour is in neither key because Populate applies it while drawing.
 */
using System.Numerics;

namespace Mossbud.Platform;

public enum FontStyle { Normal = 0, Bold = 1 }

/// <summary>
/// Text in a rect: the game's font at a size, a colour, alignment, wrapping, overflow and the
/// rich-text subset of <see cref="TextLayout"/>. An optional drop shadow and outline give titles
/// their weight. Not an input target unless asked.
/// </summary>
public sealed class Text : Graphic, ILayoutSource
{
    /// <summary>
    /// Not null: the setter turns null into an empty string.
    /// </summary>
    string content = "";
    public float fontSize = 40f;
    public FontStyle fontStyle;
    /// <summary>The font family; the game has one (DejaVu Sans), kept for screens that name theirs.</summary>
    public string font = "DejaVuSans";
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    public bool supportRichText = true;
    public float lineSpacing = 1f;
    /// <summary>Shrinks the size (down to <see cref="minFontSize"/>) until the text fits its rect.</summary>
    public bool bestFit;
    public float minFontSize = 16f;
    /// <summary>
    /// An alpha of zero skips the shadow pass; outlineColor works the same way.
    /// </summary>
    public Color shadowColor = Color.Clear;
    public Vector2 shadowOffset = new(0, -4);
    public Color outlineColor = Color.Clear;
    public float outlineWidth = 3f;

    /// <summary>
    /// The same object as layoutBuffer once built; null forces a rebuild whatever the key holds.
    /// </summary>
    TextLayout? cached;
    (string text, float size, bool bold, float width, float height, ITextMeasurer m, bool rich, HorizontalWrapMode wrap, float ls, bool best) key;

    public Text() => raycastTarget = false;

    // A clone lays out into layouts of its own.
    protected override void OnCloned(Component source) { cached = null; hasPref = false; layoutBuffer = prefBuffer = null; }

    // Layouts rebuilt in place when the text changes (a counter's number), so a change allocates no layout.
    TextLayout? layoutBuffer, prefBuffer;

    /// <summary>The shown text (markup included).</summary>
    public string text { get => content; set => content = value ?? ""; }

    /// <summary>The size bestFit chose in the last layout.</summary>
    public float ResolvedFontSize { get; private set; }

    /// <summary>
    /// The result is owned by this component and refilled in place by the next rebuild, so a caller
    /// must not keep it across changes or edit it.
    /// </summary>
    public TextLayout GetLayout(ITextMeasurer m)
    {
        var r = rectTransform.laidRect;
        // Falls back to the live rect only when the laid one has neither width nor height.
        if (r.Width <= 0 && r.Height <= 0) r = rectTransform.rect;
        var k = (text, fontSize, fontStyle == FontStyle.Bold, r.Width, r.Height, m, supportRichText, horizontalOverflow, lineSpacing, bestFit);
        if (cached is not null && k.Equals(key)) return cached;
        key = k;
        float size = fontSize;
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        var layout = TextLayout.Build(text, size, fontStyle == FontStyle.Bold, color, supportRichText, wrap, r.Width, lineSpacing, m,
            layoutBuffer ??= new TextLayout());
        if (bestFit)
        {
            // Each step takes off 8% or at least 1 unit, so 40 goes to 36.8, then about 33.9, and
            // the clamp ends the loop at minFontSize even if the text still does not fit. Runs
            // with an absolute size tag keep their size; percentage tags shrink along.
            while (size > minFontSize && (layout.height > r.Height + 0.5f || layout.width > r.Width + 0.5f))
            {
                size = MathF.Max(minFontSize, size - MathF.Max(1f, size * 0.08f));
                layout = TextLayout.Build(text, size, fontStyle == FontStyle.Bold, color, supportRichText, wrap, r.Width, lineSpacing, m, layout);
            }
        }
        ResolvedFontSize = size;
        return cached = layout;
    }

    (string text, float size, bool bold, float width, ITextMeasurer m, bool rich, bool wrap, float ls) prefKey;
    Vector2 prefSize;
    bool hasPref;

    public Vector2 GetPreferredSize(ITextMeasurer measurer, float availableWidth)
    {
        // A width of zero or less means unlimited: the text is measured without wrapping.
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap && availableWidth > 0;
        var k = (content, fontSize, fontStyle == FontStyle.Bold, availableWidth, measurer, supportRichText, wrap, lineSpacing);
        if (hasPref && k.Equals(prefKey)) return prefSize; // layout asks every frame: measure only on change
        // Measures at the full fontSize; bestFit plays no part here.
        var l = TextLayout.Build(content, fontSize, fontStyle == FontStyle.Bold, color, supportRichText, wrap, availableWidth, lineSpacing, measurer,
            prefBuffer ??= new TextLayout());
        prefKey = k;
        hasPref = true;
        // Rounded up so that a box given this size does not wrap the text again: 100.3 becomes
        // 101.
        return prefSize = new Vector2(MathF.Ceiling(l.width), MathF.Ceiling(l.height));
    }

    public float preferredWidth => GetPreferredSize(UiSystem.Current?.Measurer ?? ApproximateTextMeasurer.Instance, 0).X;
    /// <summary>
    /// Depends on the rect's present width, so set the width before reading this.
    /// </summary>
    public float preferredHeight => GetPreferredSize(UiSystem.Current?.Measurer ?? ApproximateTextMeasurer.Instance, rectTransform.Size.X).Y;

    protected internal override void Populate(UiPainter p)
    {
        if (string.IsNullOrEmpty(text)) return;
        var layout = GetLayout(p.Measurer);
        var r = rectTransform.laidRect;
        // Relies on anchors numbered row by row, three to a row: 5 gives column 2 (right) and row
        // 1 (middle).
        int col = (int)alignment % 3, row = (int)alignment / 3;
        // The y of the text block's upper edge. In a rect 100 high, a layout 60 high starts 20
        // below the top when centred.
        float top = row switch { 0 => r.YMax, 1 => r.YMax - (r.Height - layout.height) * 0.5f, _ => r.YMin + layout.height };
        int count = layout.lines.Count;
        bool ellipsis = false;
        if (verticalOverflow != VerticalWrapMode.Overflow)
        {
            int fit = 0;
            foreach (var l in layout.lines) { if (l.y + l.height <= r.Height + 0.5f) fit++; else break; }
            // At least one line is kept, however low the rect.
            if (fit < count) { ellipsis = verticalOverflow == VerticalWrapMode.Ellipsis; count = Math.Max(fit, 1); }
            // Text too tall for the rect hangs from the top whatever the alignment, so the lines
            // kept are the first ones.
            if (layout.height > r.Height) top = r.YMax;
        }
        // Each pass covers all lines before the next begins, so every shadow and outline is
        // submitted ahead of any fill.
        for (int pass = 0; pass < 3; pass++)
        {
            Color? tint = pass switch { 0 => shadowColor.A > 0 ? shadowColor : null, 1 => outlineColor.A > 0 ? outlineColor : null, _ => null };
            if (pass < 2 && tint is null) continue;
            for (int li = 0; li < count; li++)
            {
                var line = layout.lines[li];
                float x0 = col switch { 0 => r.XMin, 1 => r.XMin + (r.Width - line.width) * 0.5f, _ => r.XMax - line.width };
                // Splits the extra line spacing evenly above and below. With ascent 40 and spacing
                // 1.5 the height is 72, so the line moves down by 12.
                float lineTop = top - line.y - (line.height - line.ascent * 1.2f) * 0.5f;
                for (int ri = 0; ri < line.runs.Count; ri++)
                {
                    // A struct copy: the colour changes below do not reach the cached layout, so
                    // alpha does not compound from frame to frame.
                    var run = line.runs[ri];
                    // Runs without a colour tag take the text's colour of this frame (fades need no new layout).
                    if (!run.explicitColor) run.color = color;
                    else run.color = run.color.WithAlpha(run.color.A * color.A);
                    var s = run.text;
                    if (ellipsis && li == count - 1 && ri == line.runs.Count - 1) s += "…";
                    // Runs share the line's baseline: smaller runs sit lower.
                    var pos = new Vector2(x0 + run.x, lineTop - (line.ascent - run.size) * 0.95f);
                    // Must precede the blank-text test, since a sprite's run has empty text.
                    // Pictures get no shadow or outline.
                    if (run.sprite is not null)
                    {
                        if (pass == 2) DrawInlineSprite(p, run, pos);
                        continue;
                    }
                    // Skipping a space shifts nothing, as each run carries its own x.
                    if (string.IsNullOrWhiteSpace(s)) continue;
                    // Multiplying the alphas makes the shadow fade with the text: 0.5 and 0.5 give
                    // 0.25.
                    if (pass == 0) p.TextRun(s, pos + shadowOffset, run.size, run.bold, tint!.Value.WithAlpha(tint.Value.A * run.color.A));
                    else if (pass == 1)
                    {
                        // The outline is four copies of the run, moved left, right, down and up by
                        // this width.
                        var w = outlineWidth;
                        var oc = tint!.Value.WithAlpha(tint.Value.A * run.color.A);
                        p.TextRun(s, pos + new Vector2(-w, 0), run.size, run.bold, oc);
                        p.TextRun(s, pos + new Vector2(w, 0), run.size, run.bold, oc);
                        p.TextRun(s, pos + new Vector2(0, -w), run.size, run.bold, oc);
                        p.TextRun(s, pos + new Vector2(0, w), run.size, run.bold, oc);
                    }
                    else p.TextRun(s, pos, run.size, run.bold, run.color);
                }
            }
        }
    }

    static void DrawInlineSprite(UiPainter p, TextLayout.Run run, Vector2 topLeft)
    {
        var res = World.Current.Resources;
        // The name is tried as a full resource path first, then under the icon folder. If neither
        // loads, the layout's gap stays empty.
        var sprite = res.Load<Sprite>(run.sprite!) ?? res.Load<Sprite>("UI/Icons/" + run.sprite);
        if (sprite is null) return;
        // The layout reserves 1.1 sizes per picture: at size 40 that is 44, filled by a picture of
        // 42 with a margin of 1 on each side.
        float s = run.size * 1.05f;
        var dest = new Rect(topLeft.X + run.size * 0.025f, topLeft.Y - s * 1.05f, s, s);
        // White keeps the picture's own colours; only the run's alpha carries over.
        p.Quad(sprite.Texture, sprite.Outset(dest), sprite.OuterUvRect, Color.White.WithAlpha(run.color.A));
    }
}
