/*
 * Moves a content rect inside a viewport by writing its anchored position. The drag handlers
 * remember where a gesture began and place the content from that start; LateUpdate measures the
 * velocity during the drag and, after release, spends it as inertia or springs the content back.
 * Drag, wheel and inertia share CalculateOffset, which tells how far the content has left its
 * allowed range, and SetContentAnchoredPosition, which holds locked axes still and raises
 * onValueChanged. The normalized setters write the position themselves, past the axis flags.
 */
using System.Numerics;

namespace Mossbud.Platform;

/// <summary>
/// A scroll view: its <see cref="content"/> (a child of the <see cref="viewport"/>) follows drags
/// along the enabled axes, keeps moving with inertia after release, and springs back inside the
/// viewport (elastic), stops at the edges (clamped) or roams freely (unrestricted).
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true, vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>
    /// Smoothing time in seconds of the spring back to the edge; smaller values return faster.
    /// </summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>
    /// Share of the velocity left after one second of coasting: at 0.135, 1000 units per second
    /// drop to 135.
    /// </summary>
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 60f;
    public UiEvent<Vector2> onValueChanged = new();

    /// <summary>
    /// Content speed in anchored-position units per second, measured while dragging and used up
    /// after release.
    /// </summary>
    public Vector2 velocity;
    bool dragging;

    /// <summary>
    /// The copy starts at rest, because the gesture and the last position belong to the source.
    /// </summary>
    protected override void OnCloned(Component source) { onValueChanged = onValueChanged.Clone(); dragging = false; hasPrev = false; velocity = Vector2.Zero; }

    /// <summary>
    /// pointerStart is in the view's local units and contentStart is an anchored position.
    /// prevPosition is the content's place at the end of the last LateUpdate, meaningful only while
    /// hasPrev is true.
    /// </summary>
    Vector2 pointerStart, contentStart, prevPosition;
    bool hasPrev;

    public RectTransform rectTransform => transform as RectTransform ?? gameObject.ReplaceTransform<RectTransform>();

    /// <summary>
    /// Without a viewport the object's own rect serves; the cast throws if the transform is not a
    /// RectTransform.
    /// </summary>
    RectTransform View => viewport ?? (RectTransform)transform;

    public bool IsDragging => dragging;

    public void StopMovement() => velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || content is null) return;
        pointerStart = View.ScreenToLocal(e.position);
        contentStart = content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || !IsActiveAndEnabled || content is null) return;
        var local = View.ScreenToLocal(e.position);
        // Measured from the start of the drag rather than from the last event, so edge corrections
        // do not add up over the gesture.
        var delta = local - pointerStart;
        var position = contentStart + delta;
        // The content's bounds already include its current position, so only the further move is
        // passed.
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        // The line above put the content on the edge; this lets it back out by a damped part of
        // the overshoot. With a 400-unit view, 100 units past the edge show as about 48.
        if (movementType == MovementType.Elastic)
        {
            var size = ViewBounds().Size;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, size.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, size.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || content is null) return;
        var delta = e.scrollDelta;
        delta.Y *= -1f;
        // With one axis enabled, the stronger wheel direction drives it, so a sideways wheel also
        // scrolls a vertical list.
        if (vertical && !horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        // Wheel up (positive) shows what lies above: the content moves down.
        var position = content.AnchoredPosition + new Vector2(-delta.X, delta.Y) * scrollSensitivity;
        // Elastic content may overshoot here; LateUpdate then springs it back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (content is null || content.layoutFrame < 0) return; // not laid out yet
        float dt = Time.UnscaledDeltaTime;
        // A zero step would divide by zero in the velocity calculations below.
        if (dt <= 0f) return;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                // Each axis is handled alone: one can spring back while the other still coasts.
                if (movementType == MovementType.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    // Cutting off the slow tail lets the velocity reach exactly zero, which ends
                    // the movement.
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; velocity.X = v; } else { position.Y = p; velocity.Y = v; }
            }
            if (movementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && inertia && hasPrev)
        {
            // Blends towards the latest speed, by about a sixth per frame at 60 frames per second.
            // Holding the pointer still therefore drains the velocity before release.
            var newVelocity = (content.AnchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, Math.Clamp(dt * 10, 0, 1));
        }
        // Recorded outside drags too, so the first velocity sample of a drag covers one frame's
        // movement.
        prevPosition = content.AnchoredPosition;
        hasPrev = true;
    }

    void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        if (!horizontal) position.X = content.AnchoredPosition.X;
        if (!vertical) position.Y = content.AnchoredPosition.Y;
        if (position == content.AnchoredPosition) return;
        content.AnchoredPosition = position;
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>
    /// Damped overshoot with the sign of the input; it grows ever more slowly and stays below the
    /// view size.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Steps a critically damped spring towards the target, updating the velocity in place.
    /// </summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e^-x: for x = 0.4 both give about 0.670.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // If the step passed the target, stop on it with zero velocity instead of swinging back.
        if (target - current > 0f == output > target) { output = target; velocity = (output - target) / dt; }
        return output;
    }

    Rect ViewBounds() => View.rect;

    /// <summary>The content's rect in the viewport's local space, grown to the viewport's size about the content's pivot.</summary>
    Rect ContentBounds(Rect view)
    {
        // Callers check content for null first.
        var c = content!;
        var r = c.rect;
        // The pivot's place from the anchors, not the last laid-out position (which lags a resize).
        var lp = c.Parent == View ? c.AnchorReference(view) + c.AnchoredPosition : new Vector2(c.LocalPosition.X, c.LocalPosition.Y);
        var s = c.LocalScale;
        var min = new Vector2(lp.X + r.XMin * s.X, lp.Y + r.YMin * s.Y);
        var size = new Vector2(r.Width * s.X, r.Height * s.Y);
        if (c.Parent != View)
        {
            // Content nested deeper: go through world space.
            var toView = c.LocalToWorldMatrix * (Matrix4x4.Invert(View.LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity);
            // Two opposite corners are enough while the content is axis-aligned to the view; the
            // minimum and absolute value put them in order after a mirroring scale.
            var a = Vector2.Transform(r.Min, toView); var b = Vector2.Transform(r.Max, toView);
            min = Vector2.Min(a, b); size = Vector2.Abs(b - a);
        }
        // Content smaller than the view counts as filling it, and the pivot decides the resting
        // side. With 100 units spare, pivot 0 adds them all on the right and pivot 1 all on the
        // left.
        var excess = view.Size - size;
        var pivot = c.Pivot;
        if (excess.X > 0) { min.X -= excess.X * pivot.X; size.X = view.Width; }
        if (excess.Y > 0) { min.Y -= excess.Y * pivot.Y; size.Y = view.Height; }
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>
    /// Returns the move that closes a gap between content and view edge once delta is applied. For
    /// a view from 0 to 400 and content from 30 to 1030, X is -30. The bounds are at least as large
    /// as the view, so both sides cannot gape at once, and the small tolerance absorbs rounding.
    /// </summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || content is null) return Vector2.Zero;
        var view = ViewBounds();
        var cb = ContentBounds(view);
        var min = cb.Min + delta;
        var max = cb.Max + delta;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            if (min.X > view.XMin + 0.001f) offset.X = view.XMin - min.X;
            else if (max.X < view.XMax - 0.001f) offset.X = view.XMax - max.X;
        }
        if (vertical)
        {
            if (min.Y > view.YMin + 0.001f) offset.Y = view.YMin - min.Y;
            else if (max.Y < view.YMax - 0.001f) offset.Y = view.YMax - max.Y;
        }
        return offset;
    }

    /// <summary>0 to 1 along each axis: 0 shows the left or bottom end of the content, 1 the right or top end.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // The axes are set in turn, so onValueChanged can run twice, first with only X moved.
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>
    /// Divides the hidden length before the view by the total hidden length: 1000 units of content
    /// in a 400-unit view, starting at -150, give 150 / 600 = 0.25. Overstretched content gives
    /// values below 0 or above 1.
    /// </summary>
    float GetNormalized(int axis)
    {
        if (content is null) return 0;
        var view = ViewBounds();
        var cb = ContentBounds(view);
        float cMin = axis == 0 ? cb.XMin : cb.YMin, cSize = axis == 0 ? cb.Width : cb.Height;
        float vMin = axis == 0 ? view.XMin : view.YMin, vSize = axis == 0 ? view.Width : view.Height;
        // Content that fits has no hidden length to divide by.
        if (cSize <= vSize) return 0;
        return (vMin - cMin) / (cSize - vSize);
    }

    void SetNormalized(int axis, float value)
    {
        if (content is null) return;
        var view = ViewBounds();
        var cb = ContentBounds(view);
        float cMin = axis == 0 ? cb.XMin : cb.YMin, cSize = axis == 0 ? cb.Width : cb.Height;
        float vMin = axis == 0 ? view.XMin : view.YMin, vSize = axis == 0 ? view.Width : view.Height;
        // Inverse of GetNormalized, with no clamping: value 1 in that example puts the content's
        // start at -600.
        float newMin = vMin - value * (cSize - vSize);
        float d = newMin - cMin;
        if (MathF.Abs(d) < 0.01f) return;
        var p = content.AnchoredPosition;
        if (axis == 0) p.X += d; else p.Y += d;
        content.AnchoredPosition = p;
        // Leftover inertia would carry the content away from the place just set.
        velocity = Vector2.Zero;
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>Where the content sits in the viewport, in viewport units (for lists that place rows by it).</summary>
    public Vector2 ContentOffset => content?.AnchoredPosition ?? Vector2.Zero;
}
