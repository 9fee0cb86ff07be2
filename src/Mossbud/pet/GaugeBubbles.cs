/*
 * Animates a small pool of bubbles and draws each as a tinted quad. Update ages and moves the live
 * ones, then emits new ones while playing; Populate reads the same pool to draw them. The live
 * bubbles are always the first count entries of the array, in no fixed order.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>
/// Little bubbles that keep rising from the top edge of a gauge's fill while it fills: emitted
/// along the rect's width, they float up, wobble and fade. The store is allocated once.
/// </summary>
public sealed class GaugeBubbles : Graphic
{
    struct Bubble
    {
        /// <summary>
        /// An offset from the centre of the rect, which Populate adds back.
        /// </summary>
        public Vector2 Position;
        public float Age, Lifetime, Size, Phase;
    }

    public Sprite? sprite;
    public float rate = 22f;
    public float lifetime = 0.7f;
    public float riseSpeed = 90f;
    public float size = 16f;

    /// <summary>
    /// At the default rate and lifetime at most about 22 * 0.7 = 15 are out at once, so the pool
    /// rarely fills.
    /// </summary>
    readonly Bubble[] bubbles = new Bubble[48];
    int count;
    /// <summary>
    /// Bubbles owed, with the fraction carried to the next frame so that the rate holds at any
    /// frame rate.
    /// </summary>
    float pending;
    bool playing;

    public GaugeBubbles() => raycastTarget = false;

    public bool IsPlaying => playing;
    public int BubbleCount => count;

    /// <summary>Starts emitting (already emitting: nothing changes).</summary>
    public void Play() => playing = true;

    /// <summary>Stops emitting; the bubbles out keep rising and fade.</summary>
    public void Stop() => playing = false;

    protected override void OnDisable()
    {
        count = 0;
        playing = false;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        for (int i = 0; i < count; i++)
        {
            ref var b = ref bubbles[i];
            b.Age += dt;
            // The last live bubble fills the gap, and i steps back so that it too is updated this
            // frame.
            if (b.Age >= b.Lifetime) { bubbles[i] = bubbles[--count]; i--; continue; }
            b.Position.Y += riseSpeed * dt;
            b.Position.X += MathF.Sin(b.Phase + b.Age * 9f) * 14f * dt;
        }
        if (!playing) return;
        pending += rate * dt;
        var rng = World.Current.Random;
        float w = rectTransform.rect.Width;
        while (pending >= 1f && count < bubbles.Length)
        {
            pending -= 1f;
            bubbles[count++] = new Bubble
            {
                Position = new Vector2(rng.Range(-0.45f, 0.45f) * w, 0f),
                Lifetime = lifetime * rng.Range(0.6f, 1f),
                Size = size * rng.Range(0.5f, 1.1f),
                Phase = rng.Range(0f, MathF.Tau),
            };
        }
        // With the pool full, the debt would grow and burst out later; at most one bubble stays
        // owed.
        if (pending > 1f) pending = 1f;
    }

    protected override void Populate(UiPainter painter)
    {
        if (sprite is null || count == 0) return;
        var tex = sprite.Texture;
        var r = sprite.Rect;
        var uv = new Rect(r.X / tex.Width, r.Y / tex.Height, r.Width / tex.Width, r.Height / tex.Height);
        var centre = rectTransform.rect.Center;
        for (int i = 0; i < count; i++)
        {
            ref var b = ref bubbles[i];
            // Below 1, since Update drops a bubble once its age reaches its lifetime. The bubble
            // grows from 60% to full size while its alpha falls to nothing.
            float life = b.Age / b.Lifetime;
            float s = b.Size * (0.6f + 0.4f * life);
            var c = color.WithAlpha(color.A * (1f - life));
            var at = centre + b.Position;
            painter.Quad(tex, new Rect(at.X - s / 2, at.Y - s / 2, s, s), uv, c);
        }
    }
}
