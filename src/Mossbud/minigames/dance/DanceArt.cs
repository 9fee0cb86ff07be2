/*
 * Paints the arrow in code and hands it out through the resource store: Arrow registers PaintArrow
 * as the factory for its key the first time and then loads by that key, so callers need no set-up
 * call.
 */
using System.Numerics;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Dance;

/// <summary>The dance's own picture, painted on first use: the big glossy arrow (pointing right; the holder turns it).</summary>
public static class DanceArt
{
    public static Sprite Arrow()
    {
        var res = World.Current.Resources;
        const string key = "Dance/Arrow";
        if (!res.Contains(key)) res.RegisterFactory(key, PaintArrow);
        return res.Load<Sprite>(key)!;
    }

    static Sprite PaintArrow()
    {
        const int s = 256;
        var p = new Painter(s, s);
        var shape = Shape.RoundedRect(new Rect(28, 96, 120, 64), 22)
            .Or(Shape.Polygon(new[] { new Vector2(122, 36), new Vector2(236, 128), new Vector2(122, 220) }).Inflate(6f));
        p.Shadow(shape, 10f, new Vector2(0, -6), new Color(0.3f, 0.1f, 0.35f, 0.45f));
        // The joined shape runs from y 30 to 226 (the head's 36 and 220, each pushed out by 6),
        // which is the band the gradient spans.
        p.Fill(shape, Paint.Vertical(new Rect(0, 30, s, 196), Palette.Hex("#FFB3CC"), Palette.Hex("#E8678F")));
        p.Stroke(shape, 7f, Color.White);
        p.Fill(Shape.Capsule(new Vector2(50, 144), new Vector2(128, 144), 7), new Color(1, 1, 1, 0.55f));
        p.Fill(Shape.Capsule(new Vector2(140, 176), new Vector2(184, 140), 6), new Color(1, 1, 1, 0.4f));
        return p.ToSprite("dance-arrow", null, pixelsPerUnit: 100f);
    }
}
