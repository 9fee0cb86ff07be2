/*
 * Builds sprites from vector shapes, so the UI needs no image files for them. Get is the way in:
 * it takes the current world's resource registry, lets Register add a factory per sprite path,
 * then loads the sprite by name. A factory runs Sliced or Whole, which make a square Painter, hand
 * it to a drawing callback and turn the result into a sprite; icons share PaintIcon as their
 * callback. No sprite is kept here, so a world with a new registry gets its own set of factories.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Common;

/// <summary>
/// The game's UI art, painted in code on first use and registered as sprites by name under
/// "UI/" (panels and shapes) and "UI/Icons/" (icons). Panels are white so an image's colour tints them.
/// </summary>
public static class UiArt
{
    /// <summary>
    /// These paths are both the registration keys and the names to load by. Get needs the full path
    /// for them: "Panel" alone is tried as "Panel" and "UI/Icons/Panel", and neither is registered
    /// here.
    /// </summary>
    public const string Panel = "UI/Panel";
    public const string PanelShadow = "UI/PanelShadow";
    public const string Button = "UI/Button";
    public const string Pill = "UI/Pill";
    public const string Circle = "UI/Circle";
    public const string Glow = "UI/Glow";
    public const string Outline = "UI/PanelOutline";
    public const string Gradient = "UI/Gradient";

    /// <summary>Icon names under "UI/Icons/".</summary>
    public static readonly string[] Icons =
    {
        "star", "heart", "coin", "gem", "arrow_right", "arrow_left", "lock", "gear", "close", "check", "plus",
        "home", "paw", "palette", "cards", "gamepad", "shop", "sound", "music", "trophy",
    };

    static readonly Color Ink = new(0.36f, 0.27f, 0.42f);

    /// <summary>Registers every sprite factory (painting happens when a sprite is first loaded).</summary>
    public static void Register(ResourceRegistry r)
    {
        // Get calls this every time, so the first key registered stands for the whole set: once
        // Panel is present, nothing is registered again.
        if (r.Contains(Panel)) return;
        // The border must reach past the rounded corner or the curve stretches with the panel.
        // Here the corner ends at 2 + 40 = 42, inside the border of 44, which leaves 128 - 88 = 40
        // pixels of middle to stretch.
        r.RegisterFactory(Panel, () => Sliced("panel", 128, 44, p =>
            p.Fill(Shape.RoundedRect(new Rect(2, 2, 124, 124), 40), Paint.Vertical(new Rect(0, 0, 128, 128), Color.White, new Color(0.95f, 0.95f, 0.96f)))));
        r.RegisterFactory(Outline, () => Sliced("panel-outline", 128, 44, p =>
            p.Stroke(Shape.RoundedRect(new Rect(4, 4, 120, 120), 38), 4f, Color.White)));
        // The 30-pixel margin gives the blur room to fade out before the canvas edge. The corner
        // ends at 30 + 40 = 70, exactly the border, with 20 pixels left to stretch.
        r.RegisterFactory(PanelShadow, () => Sliced("panel-shadow", 160, 70, p =>
            p.Shadow(Shape.RoundedRect(new Rect(30, 30, 100, 100), 40), 14f, Vector2.Zero, Color.White)));
        r.RegisterFactory(Button, () => Sliced("button", 128, 48, p =>
        {
            // A candy button: a darker lip below a glossy face.
            p.Fill(Shape.RoundedRect(new Rect(2, 2, 124, 118), 40), new Color(0.72f, 0.72f, 0.76f));
            // The face spans y 12 to 126 over a lip spanning 2 to 120, and y grows upward, so
            // about 10 pixels of lip show along the bottom edge.
            p.Fill(Shape.RoundedRect(new Rect(2, 12, 124, 114), 40), Paint.Vertical(new Rect(0, 12, 128, 114), Color.White, new Color(0.92f, 0.92f, 0.94f)));
            // The gloss lies at y 92 to 114, wholly within the top slice (80 to 128), so it widens
            // with the button but does not grow taller.
            p.Fill(Shape.RoundedRect(new Rect(20, 92, 88, 22), 11), new Color(1, 1, 1, 0.45f));
        }));
        // A radius of 47 is half of the 94-pixel side, so the shape is a full circle; stretching
        // its 4-pixel middle turns it into a pill.
        r.RegisterFactory(Pill, () => Sliced("pill", 96, 46, p => p.Fill(Shape.RoundedRect(new Rect(1, 1, 94, 94), 47), Color.White)));
        r.RegisterFactory(Circle, () => Whole("circle", 128, p =>
        {
            p.Shadow(Shape.Circle(new(64, 62), 54), 5f, new Vector2(0, -3), new Color(0, 0, 0, 0.25f));
            p.Fill(Shape.Circle(new(64, 64), 56), Paint.Vertical(new Rect(0, 8, 128, 112), Color.White, new Color(0.93f, 0.93f, 0.95f)));
        }));
        // The gradient ends at radius 64, the same as the circle, so the glow has faded to zero
        // alpha where the shape stops and shows no hard rim.
        r.RegisterFactory(Glow, () => Whole("glow", 128, p => p.Fill(Shape.Circle(new(64, 64), 64), Paint.Radial(new(64, 64), 64, new Color(1, 1, 1, 0.9f), new Color(1, 1, 1, 0)))));
        r.RegisterFactory(Gradient, () => Whole("gradient", 64, p => p.Fill(Shape.RoundedRect(new Rect(0, 0, 64, 64), 0), Paint.Vertical(new Rect(0, 0, 64, 64), Color.White, new Color(1, 1, 1, 0)))));
        foreach (var name in Icons)
        {
            // The factory captures this name and reads it only when the sprite is loaded, so each
            // turn needs its own variable.
            var n = name;
            // The list entry serves as both the path suffix and the case label in PaintIcon, so a
            // new icon needs an entry in Icons and a matching case.
            r.RegisterFactory("UI/Icons/" + n, () => Whole("icon-" + n, 128, p => PaintIcon(p, n)));
        }
    }

    /// <summary>Loads a UI sprite by short name ("star") or full path ("UI/Panel").</summary>
    public static Sprite? Get(string name)
    {
        var res = World.Current.Resources;
        Register(res);
        // The exact name wins over the icon of that name. "star" misses on the first try and is
        // found as "UI/Icons/star"; the result is null when both tries find nothing.
        return res.Load<Sprite>(name) ?? res.Load<Sprite>("UI/Icons/" + name);
    }

    /// <summary>
    /// Uses one border width, in canvas pixels, for all four sides. Twice the border must stay
    /// below the size, or no middle is left to stretch.
    /// </summary>
    static Sprite Sliced(string name, int size, float border, Action<Painter> draw)
    {
        var p = new Painter(size, size);
        draw(p);
        return p.ToSprite(name, border: new Vector4(border, border, border, border));
    }

    static Sprite Whole(string name, int size, Action<Painter> draw)
    {
        var p = new Painter(size, size);
        draw(p);
        return p.ToSprite(name);
    }

    /// <summary>
    /// Coordinates are for a 128-pixel canvas with y growing upward, and later fills cover earlier
    /// ones, so the order within a case matters. A name without a case paints nothing and leaves a
    /// blank sprite.
    /// </summary>
    static void PaintIcon(Painter p, string name)
    {
        var c = new Vector2(64, 64);
        var soft = new Color(0, 0, 0, 0.22f);
        switch (name)
        {
            case "star":
            {
                var s = Shape.Star(c + new Vector2(0, -2), 58, 27).Inflate(5);
                p.Shadow(s, 4, new Vector2(0, -4), soft);
                p.Fill(s, new Color(0.93f, 0.6f, 0.1f));
                // The inner star reaches 50 + 3 = 53 from its centre against 58 + 5 = 63 for the
                // one beneath, which leaves a darker rim around it.
                p.Fill(Shape.Star(c + new Vector2(0, 0), 50, 23).Inflate(3), Paint.Vertical(new Rect(0, 10, 128, 110), new Color(1f, 0.93f, 0.45f), new Color(1f, 0.76f, 0.18f)));
                p.Fill(Shape.Circle(c + new Vector2(-14, 18), 7), new Color(1, 1, 1, 0.7f));
                break;
            }
            case "heart":
            {
                var s = Shape.Heart(c + new Vector2(0, 0), 100);
                p.Shadow(s, 4, new Vector2(0, -4), soft);
                p.Fill(s, Paint.Vertical(new Rect(0, 8, 128, 110), new Color(1f, 0.55f, 0.66f), new Color(0.91f, 0.25f, 0.42f)));
                p.Fill(Shape.Capsule(new(38, 84), new(46, 94), 7), new Color(1, 1, 1, 0.65f));
                break;
            }
            case "coin":
            {
                p.Shadow(Shape.Circle(c, 56), 4, new Vector2(0, -4), soft);
                p.Fill(Shape.Circle(c, 58), new Color(0.86f, 0.55f, 0.1f));
                // Raising the smaller face by 3 makes the rim uneven, as if seen from above: 122 -
                // 121 = 1 pixel at the top and 13 - 6 = 7 at the bottom.
                p.Fill(Shape.Circle(c + new Vector2(0, 3), 54), Paint.Vertical(new Rect(0, 10, 128, 110), new Color(1f, 0.9f, 0.4f), new Color(1f, 0.72f, 0.15f)));
                p.Stroke(Shape.Circle(c + new Vector2(0, 3), 42), 4, new Color(0.9f, 0.6f, 0.12f, 0.8f));
                p.Fill(Shape.Star(c + new Vector2(0, 3), 26, 12).Inflate(2), new Color(0.95f, 0.62f, 0.12f));
                p.Fill(Shape.Circle(c + new Vector2(-22, 30), 6), new Color(1, 1, 1, 0.75f));
                break;
            }
            case "gem":
            {
                var g = Shape.Polygon(new Vector2[] { new(64, 8), new(120, 74), new(98, 108), new(30, 108), new(8, 74) });
                p.Shadow(g, 4, new Vector2(0, -4), soft);
                p.Fill(g, Paint.Vertical(new Rect(0, 8, 128, 100), new Color(0.6f, 0.95f, 1f), new Color(0.3f, 0.55f, 0.98f)));
                p.Fill(Shape.Polygon(new Vector2[] { new(30, 108), new(98, 108), new(82, 80), new(46, 80) }), new Color(1, 1, 1, 0.4f));
                break;
            }
            case "arrow_right":
            case "arrow_left":
            {
                bool right = name == "arrow_right";
                float sx = right ? 1 : -1;
                // Mirrors x about the centre line at 64, so both arrows share one set of points: x
                // 26 stays 26 for the right arrow and becomes 102 for the left.
                Vector2 P(float x, float y) => new(64 + sx * (x - 64), y);
                var a = Shape.Capsule(P(26, 64), P(94, 64), 11).Or(Shape.Capsule(P(98, 64), P(64, 98), 11)).Or(Shape.Capsule(P(98, 64), P(64, 30), 11));
                p.Fill(a, Color.White);
                break;
            }
            case "lock":
            {
                // Subtracting everything below y 78 leaves the upper half of the ring. The legs
                // continue from its ends at x 64 - 30 = 34 and 64 + 30 = 94.
                var shackle = Shape.Circle(new(64, 78), 30).Outline(12).Minus(Shape.RoundedRect(new Rect(0, 0, 128, 78), 0));
                var legs = Shape.Capsule(new(34, 78), new(34, 60), 6).Or(Shape.Capsule(new(94, 78), new(94, 60), 6));
                var body = Shape.RoundedRect(new Rect(18, 8, 92, 66), 16);
                p.Shadow(body, 4, new Vector2(0, -3), soft);
                p.Fill(shackle.Or(legs), new Color(0.7f, 0.72f, 0.78f));
                // Filled after the shackle so that the body, whose top is at y 74, hides the lower
                // ends of the legs.
                p.Fill(body, Paint.Vertical(new Rect(0, 8, 128, 66), new Color(1f, 0.84f, 0.35f), new Color(0.95f, 0.63f, 0.15f)));
                p.Fill(Shape.Circle(new(64, 46), 10).Or(Shape.Capsule(new(64, 44), new(64, 26), 5)), new Color(0.55f, 0.33f, 0.1f));
                break;
            }
            case "gear":
            {
                var teeth = new List<Vector2>();
                for (int i = 0; i < 32; i++)
                {
                    float a = i * MathF.PI * 2 / 32;
                    // Points go in pairs, two on the outer radius and two on the inner, so the
                    // pattern repeats every 4 points and 32 points make 8 teeth.
                    float r = (i / 2) % 2 == 0 ? 58 : 44;
                    teeth.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
                }
                // The hole is cut after inflating, so its radius stays 18 while the teeth grow by
                // 2.
                var g = Shape.Polygon(teeth).Inflate(2).Minus(Shape.Circle(c, 18));
                p.Fill(g, Color.White);
                break;
            }
            case "close":
                p.Fill(Shape.Capsule(new(34, 34), new(94, 94), 12).Or(Shape.Capsule(new(34, 94), new(94, 34), 12)), Color.White);
                break;
            case "check":
                p.Fill(Shape.Capsule(new(24, 66), new(52, 38), 12).Or(Shape.Capsule(new(52, 38), new(104, 92), 12)), Color.White);
                break;
            case "plus":
                p.Fill(Shape.Capsule(new(64, 24), new(64, 104), 12).Or(Shape.Capsule(new(24, 64), new(104, 64), 12)), Color.White);
                break;
            case "home":
            {
                var roof = Shape.Polygon(new Vector2[] { new(64, 116), new(120, 64), new(8, 64) }).Inflate(3);
                var house = Shape.RoundedRect(new Rect(24, 12, 80, 62), 8);
                // The roof's base at y 64 overlaps the walls, which reach 74, so they join without
                // a gap. The door is cut from the union and shows what lies behind the icon.
                p.Fill(roof.Or(house).Minus(Shape.RoundedRect(new Rect(52, 12, 24, 36), 6)), Color.White);
                break;
            }
            case "paw":
            {
                var pad = Shape.Circle(new(64, 40), 26).Or(Shape.Circle(new(44, 48), 18)).Or(Shape.Circle(new(84, 48), 18));
                var toes = Shape.Circle(new(26, 80), 13).Or(Shape.Circle(new(50, 100), 14)).Or(Shape.Circle(new(78, 100), 14)).Or(Shape.Circle(new(102, 80), 13));
                p.Fill(pad.Or(toes), Color.White);
                break;
            }
            case "palette":
            {
                var body = Shape.Circle(new(64, 64), 54).Minus(Shape.Circle(new(96, 40), 14));
                p.Fill(body, Color.White);
                p.Fill(Shape.Circle(new(40, 78), 10), new Color(1f, 0.5f, 0.6f));
                p.Fill(Shape.Circle(new(64, 94), 10), new Color(1f, 0.8f, 0.3f));
                p.Fill(Shape.Circle(new(90, 80), 10), new Color(0.45f, 0.8f, 1f));
                p.Fill(Shape.Circle(new(42, 48), 10), new Color(0.5f, 0.85f, 0.5f));
                break;
            }
            case "cards":
            {
                var back = Shape.RoundedRect(new Rect(20, 22, 60, 84), 10);
                var front = Shape.RoundedRect(new Rect(48, 16, 60, 84), 10);
                p.Fill(back, new Color(1, 1, 1, 0.6f));
                p.Fill(front.Inflate(4), new Color(0, 0, 0, 0.0f));
                p.Fill(front, Color.White);
                p.Fill(Shape.Star(new(78, 58), 18, 8), new Color(1f, 0.75f, 0.2f));
                break;
            }
            case "gamepad":
            {
                var pad = Shape.RoundedRect(new Rect(10, 30, 108, 62), 30);
                // These shapes are subtracted from the pad, not painted, so the buttons stay
                // see-through under any tint.
                var holes = Shape.Capsule(new(30, 61), new(50, 61), 5).Or(Shape.Capsule(new(40, 51), new(40, 71), 5))
                    .Or(Shape.Circle(new(86, 68), 7)).Or(Shape.Circle(new(98, 54), 7));
                p.Fill(pad.Minus(holes), Color.White);
                break;
            }
            case "shop":
            {
                var bag = Shape.RoundedRect(new Rect(18, 10, 92, 76), 12);
                // The ring is centred on the bag's top edge, 10 + 76 = 86, and cut off below it,
                // so the remaining arch meets the bag exactly.
                var handle = Shape.Circle(new(64, 86), 22).Outline(10).Minus(Shape.RoundedRect(new Rect(0, 0, 128, 86), 0));
                p.Fill(bag.Or(handle), Color.White);
                break;
            }
            case "sound":
            {
                var body = Shape.Polygon(new Vector2[] { new(18, 48), new(40, 48), new(70, 20), new(70, 108), new(40, 80), new(18, 80) }).Inflate(3);
                // Both waves are rings around the speaker's mouth at x 70; intersecting with a
                // rectangle on the right keeps only the arc facing away from the speaker.
                var wave1 = Shape.Circle(new(70, 64), 26).Outline(9).And(Shape.RoundedRect(new Rect(82, 0, 46, 128), 0));
                var wave2 = Shape.Circle(new(70, 64), 46).Outline(9).And(Shape.RoundedRect(new Rect(92, 0, 36, 128), 0));
                p.Fill(body.Or(wave1).Or(wave2), Color.White);
                break;
            }
            case "music":
            {
                var n = Shape.Circle(new(38, 30), 18).Or(Shape.Circle(new(94, 42), 18))
                    .Or(Shape.Capsule(new(52, 32), new(52, 104), 6)).Or(Shape.Capsule(new(108, 44), new(108, 114), 6))
                    .Or(Shape.Polygon(new Vector2[] { new(46, 96), new(114, 110), new(114, 124), new(46, 110) }));
                p.Fill(n, Color.White);
                break;
            }
            case "trophy":
            {
                // The cut at y 104 flattens the rounded top. The rim is added after it, since its
                // upper part, up to 108, would otherwise be cut away too.
                var cup = Shape.RoundedRect(new Rect(30, 52, 68, 64), 26).Minus(Shape.RoundedRect(new Rect(0, 104, 128, 30), 0)).Or(Shape.RoundedRect(new Rect(30, 96, 68, 12), 2));
                var handles = Shape.Circle(new(30, 84), 16).Outline(8).Or(Shape.Circle(new(98, 84), 16).Outline(8));
                var stem = Shape.RoundedRect(new Rect(56, 26, 16, 30), 4).Or(Shape.RoundedRect(new Rect(36, 10, 56, 18), 6));
                // One fill of the union lets a single gradient run from cup to base and hides the
                // seams where the parts overlap.
                p.Fill(cup.Or(handles).Or(stem), Paint.Vertical(new Rect(0, 10, 128, 100), new Color(1f, 0.9f, 0.4f), new Color(0.95f, 0.65f, 0.15f)));
                break;
            }
        }
        _ = Ink;
    }
}
