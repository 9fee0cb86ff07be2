/*
 * Draws the quest's pictures in code and hands them out as sprites by name. Get and Piece register
 * a factory under a path in the current world's resources and then load that path; for Get, the
 * factory calls Paint, which picks the drawing method from the name. Each drawing method makes its
 * own Painter, fills shapes from back to front and ends in ToSprite, so the order of the fills
 * decides what covers what. Coordinates are pixels with y growing upwards: shadows are shifted by
 * a negative y and raised hands have the larger y.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Quest;

/// <summary>
/// The quest's painted art, registered under "Quest/" and painted on first use: Va-Zo, the quest's
/// host, in three moods; the mystery slime of the level's canisters and the player's slime; the
/// right and wrong marks, stars, the tutorial arrow, the splash rays and the slot icons; and the
/// colour stir's spot material.
/// </summary>
public static class QuestArt
{
    /// <summary>
    /// Dark plum used for Va-Zo's closed eyes, pupils, brows and the mild and sad mouths, so the
    /// face keeps one line colour.
    /// </summary>
    static readonly Color Ink = new(0.33f, 0.24f, 0.4f);
    /// <summary>
    /// Drop shadow tint at a quarter opacity, shared by Va-Zo, the marks, stars, arrow and bolt;
    /// the tray brings its own.
    /// </summary>
    static readonly Color Soft = new(0.2f, 0.1f, 0.3f, 0.25f);

    /// <summary>
    /// Takes the bare name, without "Quest/"; it must match a case of Paint exactly, including
    /// letter case.
    /// </summary>
    public static Sprite Get(string name)
    {
        // Looked up on each call instead of being kept in a static field, so the check and the
        // registration go to whichever world is current.
        var res = World.Current.Resources;
        var path = "Quest/" + name;
        // Registering only stores the lambda. A misspelt name therefore passes this line, and the
        // ArgumentException comes from Paint once the factory runs.
        if (!res.Contains(path)) res.RegisterFactory(path, () => Paint(name));
        return res.Load<Sprite>(path)!;
    }

    /// <summary>The sprite the level's canisters show (the target is a surprise until the preview), its picture painted on a worker or when first read.</summary>
    public static Sprite LevelSlimeArt() => Get("mystery_slime");

    /// <summary>A decoration piece's shape in light grey, for a preview to tint (pieces are meshes without a texture).</summary>
    public static Sprite Piece(string mesh)
    {
        // Pieces have their own path prefix and factory because Paint has no "piece_" case; ask
        // for them here and not through Get. The mesh name is part of the path, so two meshes
        // never share a picture.
        var res = World.Current.Resources;
        var path = "Quest/piece_" + mesh;
        if (!res.Contains(path))
            res.RegisterFactory(path, () =>
            {
                var p = new Painter(160, 160);
                Mossbud.Creator.CreatorArt.Piece(p, mesh, new Vector2(80, 80), 58f, 0f, new Color(0.84f, 0.84f, 0.86f));
                return p.ToSprite("piece_" + mesh);
            });
        return res.Load<Sprite>(path)!;
    }

    /// <summary>
    /// Adding a picture takes a case here and a method that draws it. Because this method is called
    /// Paint, the simple name hides the platform's Paint type inside the class, which is why
    /// gradients are written with the full global:: name.
    /// </summary>
    static Sprite Paint(string name) => name switch
    {
        "vazo_happy" => Vazo(Mood.Happy),
        "vazo_mild" => Vazo(Mood.Mild),
        "vazo_sad" => Vazo(Mood.Sad),
        "mystery_slime" => SlimePicture(new Color(0.78f, 0.66f, 1f), new Color(0.55f, 0.38f, 0.92f), true),
        "your_slime" => SlimePicture(new Color(1f, 0.72f, 0.84f), new Color(0.93f, 0.42f, 0.62f), false),
        "right" => Mark(true),
        "wrong" => Mark(false),
        "star_on" => StarSprite(true),
        "star_off" => StarSprite(false),
        "arrow" => Arrow(),
        "rays" => Rays(),
        "slot_proto" => SlotIcon(0),
        "slot_color" => SlotIcon(1),
        "slot_deco" => SlotIcon(2),
        "slot_decocolor" => SlotIcon(3),
        "energy" => Energy(),
        "hint" => Bulb(),
        "tray" => Tray(),
        _ => throw new ArgumentException("No quest art named " + name),
    };

    // ---------------------------------------------------------------- Va-Zo

    enum Mood { Happy, Mild, Sad }

    /// <summary>
    /// An ellipse as a distance function, negative inside and zero on the edge, with its bounding
    /// box. Both radii must be above zero, since they are divisors.
    /// </summary>
    static Shape Ellipse(Vector2 c, float rx, float ry) =>
        new(p =>
        {
            // Scaling by the radii turns the ellipse into a unit circle, and the smaller radius
            // turns the result back into pixels. That is exact along the short axis and a little
            // low along the long one: with radii 120 and 112, a point 10 pixels past the long end
            // gives (130 / 120 - 1) × 112, about 9.3.
            var q = new Vector2((p.X - c.X) / rx, (p.Y - c.Y) / ry);
            return (q.Length() - 1f) * MathF.Min(rx, ry);
        }, new Rect(c.X - rx, c.Y - ry, 2 * rx, 2 * ry));

    /// <summary>Va-Zo: a plump teal jelly with star-tipped feelers, big eyes and a quest-master's scarf.</summary>
    static Sprite Vazo(Mood mood)
    {
        // Feelers and arms come before the body so that it hides where they join; scarf and face
        // come after it, or the body would cover them.
        var p = new Painter(320, 360);
        var bodyC = new Vector2(160, 150);
        // Two overlapping ellipses merged into one shape, so the shadow and the gradient treat
        // them as a single silhouette. It reaches from y = 150 - 112 = 38 to y = 206 + 86 = 292.
        var body = Ellipse(bodyC, 120, 112).Or(Ellipse(new Vector2(160, 206), 92, 86));
        var top = new Color(0.56f, 0.93f, 0.86f);
        var bottom = new Color(0.2f, 0.66f, 0.7f);

        // Feelers behind the head, tilted by mood.
        float droop = mood == Mood.Sad ? -26f : mood == Mood.Mild ? -6f : 10f;
        // Side is -1 for left and 1 for right; multiplying the x offset from the middle line at
        // 160 by it mirrors one set of numbers.
        foreach (var side in new[] { -1f, 1f })
        {
            var root = new Vector2(160 + side * 46, 268);
            // The tips end at y = 340 when happy, 324 when mild and 304 when sad, where they also
            // spread 20 pixels further out.
            var tip = new Vector2(160 + side * (86 + (mood == Mood.Sad ? 20 : 0)), 330 + droop);
            p.Fill(Shape.Capsule(root, tip, 9), bottom);
            var star = Shape.Star(tip, 24, 11);
            p.Shadow(star, 3, new Vector2(0, -2), Soft);
            p.Fill(star, global::Mossbud.Platform.Paint.Radial(tip, 24, new Color(1f, 0.97f, 0.6f), new Color(1f, 0.78f, 0.3f)));
        }

        // Little arms: up in joy, out for a shrug, down when sad.
        foreach (var side in new[] { -1f, 1f })
        {
            // Lies inside the body ellipse, 104 of its 120 pixels from the centre, so the body
            // painted later covers the start of the arm.
            var shoulder = new Vector2(160 + side * 104, 150);
            var hand = mood switch
            {
                Mood.Happy => new Vector2(160 + side * 150, 236),
                Mood.Mild => new Vector2(160 + side * 156, 168),
                _ => new Vector2(160 + side * 136, 84),
            };
            p.Fill(Shape.Capsule(shoulder, hand, 17), bottom);
            p.Fill(Shape.Circle(hand, 20), top);
        }

        p.Shadow(body, 10, new Vector2(0, -8), Soft);
        // The gradient box starts at 38 and is 254 high, ending at 292: exactly the body's extent.
        // Change it together with the ellipses, or the colours no longer run from edge to edge.
        p.Fill(body, global::Mossbud.Platform.Paint.Vertical(new Rect(0, 38, 320, 254), top, bottom));
        // The wet shine.
        p.Fill(Ellipse(new Vector2(110, 240), 34, 18), new Color(1, 1, 1, 0.55f));
        p.Fill(Shape.Circle(new Vector2(150, 252), 8), new Color(1, 1, 1, 0.6f));

        // The scarf.
        var scarf = Shape.RoundedRect(new Rect(64, 84, 192, 34), 17);
        // The corner radius of 17 is half the scarf's height of 34, which makes its ends full half
        // circles.
        p.Fill(scarf, global::Mossbud.Platform.Paint.Vertical(new Rect(0, 84, 320, 34), new Color(1f, 0.56f, 0.72f), new Color(0.9f, 0.36f, 0.56f)));
        p.Fill(Shape.Polygon(new[] { new Vector2(210, 96), new Vector2(244, 40), new Vector2(262, 54), new Vector2(232, 104) }), new Color(0.9f, 0.36f, 0.56f));
        p.Fill(Shape.Star(new Vector2(160, 101), 14, 6), new Color(1f, 0.92f, 0.5f));

        // Eyes.
        foreach (var side in new[] { -1f, 1f })
        {
            var e = new Vector2(160 + side * 44, 182);
            if (mood == Mood.Happy)
            {
                // Closed in a grin: two happy arcs.
                p.Fill(Ellipse(e, 26, 20).Minus(Ellipse(e - new Vector2(0, 10), 27, 20)), Ink);
                // Skips the white, pupil and highlight below, which belong to open eyes only.
                continue;
            }
            p.Fill(Ellipse(e, 28, 32), Color.White);
            // The offset of -2 times side moves both pupils towards the nose; sadness lowers the
            // gaze by 8 pixels instead of 2.
            var pupil = e + new Vector2(side * -2, mood == Mood.Sad ? -8 : -2);
            p.Fill(Ellipse(pupil, 17, 21), Ink);
            // Not multiplied by side: the glint sits at the upper left in both eyes, as if from
            // one light.
            p.Fill(Shape.Circle(pupil + new Vector2(-6, 8), 6), Color.White);
            if (mood == Mood.Sad)
                p.Fill(Shape.Capsule(e + new Vector2(-side * 26, 34), e + new Vector2(side * 20, 44), 5), Ink);
        }
        // Cheeks.
        foreach (var side in new[] { -1f, 1f })
            p.Fill(Ellipse(new Vector2(160 + side * 84, 150), 20, 12), new Color(1f, 0.5f, 0.62f, 0.55f));

        // Mouth.
        var m = new Vector2(160, 140);
        switch (mood)
        {
            case Mood.Happy:
            {
                // The rectangle's top edge is at y = 140, the ellipse's centre, so the
                // intersection keeps just the lower half: an open grin with a flat upper lip.
                var mouth = Ellipse(m, 36, 28).And(Shape.RoundedRect(new Rect(110, 100, 100, 40), 4));
                p.Fill(mouth, new Color(0.55f, 0.14f, 0.3f));
                // Cut with the mouth shape because the tongue reaches down to y = 110 while the
                // mouth ends at 112.
                p.Fill(Ellipse(m + new Vector2(0, -20), 18, 10).And(mouth), new Color(1f, 0.48f, 0.56f));
                break;
            }
            case Mood.Mild:
                // Cutting away an ellipse set 7 pixels higher leaves the lower rim, a smile 8
                // pixels thick in the middle (y 128 to 136).
                p.Fill(Ellipse(m, 22, 12).Minus(Ellipse(m + new Vector2(0, 7), 24, 11)), Ink);
                break;
            default:
                // The reverse of the mild mouth: the cutting ellipse sits lower, so the upper rim
                // remains as a frown, from y = 136 to 144 in the middle.
                p.Fill(Ellipse(m + new Vector2(0, -8), 20, 12).Minus(Ellipse(m + new Vector2(0, -15), 22, 11)), Ink);
                // A tear.
                var tear = Shape.Circle(new Vector2(222, 146), 9).Or(Shape.Polygon(new[] { new Vector2(214, 150), new Vector2(222, 168), new Vector2(230, 150) }));
                p.Fill(tear, new Color(0.55f, 0.8f, 1f, 0.95f));
                break;
        }
        // The enum's name in lower case gives the same name as the key in Paint, so renaming a
        // Mood changes the sprite's name too.
        return p.ToSprite("vazo_" + mood.ToString().ToLowerInvariant());
    }

    // ---------------------------------------------------------------- slimes in canisters

    /// <summary>A round slime on a plate of its own shadow, with a question mark or a heart.</summary>
    static Sprite SlimePicture(Color top, Color bottom, bool mystery)
    {
        var p = new Painter(256, 256);
        var body = Ellipse(new Vector2(128, 108), 96, 76).Or(Ellipse(new Vector2(128, 140), 70, 64));
        // Paints the whole square, so this picture has an opaque backdrop, unlike the marks and
        // stars.
        p.Fill(Shape.RoundedRect(new Rect(0, 0, 256, 256), 0), global::Mossbud.Platform.Paint.Vertical(new Rect(0, 0, 256, 256), new Color(0.99f, 0.96f, 1f), new Color(0.93f, 0.88f, 0.98f)));
        p.Fill(Ellipse(new Vector2(128, 38), 92, 16), new Color(0.2f, 0.1f, 0.3f, 0.16f));
        p.Fill(body, global::Mossbud.Platform.Paint.Vertical(new Rect(0, 32, 256, 172), top, bottom));
        p.Fill(Ellipse(new Vector2(90, 160), 22, 12), new Color(1, 1, 1, 0.6f));
        p.Fill(Shape.Circle(new Vector2(118, 172), 6), new Color(1, 1, 1, 0.6f));
        if (mystery)
        {
            // A ring whose lower left quarter is cut out by the rectangle (x 90 to 130, y 96 to
            // 132). What remains is the bow of the question mark; the short capsule and the dot
            // below complete it.
            var hook = Shape.Circle(new Vector2(128, 130), 30).Minus(Shape.Circle(new Vector2(128, 130), 16))
                .Minus(Shape.RoundedRect(new Rect(90, 96, 40, 36), 2));
            p.Fill(hook, Color.White);
            p.Fill(Shape.Capsule(new Vector2(128, 110), new Vector2(128, 96), 8), Color.White);
            p.Fill(Shape.Circle(new Vector2(128, 72), 9), Color.White);
            foreach (var (c, r) in new[] { (new Vector2(46, 196), 14f), (new Vector2(210, 206), 10f), (new Vector2(220, 150), 7f) })
                p.Fill(Shape.Star(c, r, r * 0.42f, 4, 45f), new Color(1f, 0.86f, 0.4f));
        }
        else p.Fill(Shape.Heart(new Vector2(128, 112), 62), new Color(1, 1, 1, 0.92f));
        return p.ToSprite(mystery ? "mystery_slime" : "your_slime");
    }

    // ---------------------------------------------------------------- marks, stars, arrow, rays

    static Sprite Mark(bool right)
    {
        var p = new Painter(128, 128);
        var c = new Vector2(64, 64);
        var disc = Shape.Circle(c, 54);
        p.Shadow(disc, 5, new Vector2(0, -4), Soft);
        p.Fill(disc, right
            ? global::Mossbud.Platform.Paint.Vertical(new Rect(0, 10, 128, 108), new Color(0.55f, 0.9f, 0.66f), new Color(0.24f, 0.7f, 0.48f))
            : global::Mossbud.Platform.Paint.Vertical(new Rect(0, 10, 128, 108), new Color(1f, 0.6f, 0.62f), new Color(0.88f, 0.3f, 0.38f)));
        // Tick and cross differ in shape as well as in disc colour. The two strokes are merged
        // before filling, so they form one white figure; the tick's strokes share the corner (56,
        // 44).
        if (right)
            p.Fill(Shape.Capsule(new Vector2(36, 66), new Vector2(56, 44), 9).Or(Shape.Capsule(new Vector2(56, 44), new Vector2(94, 86), 9)), Color.White);
        else
            p.Fill(Shape.Capsule(new Vector2(42, 42), new Vector2(86, 86), 9).Or(Shape.Capsule(new Vector2(42, 86), new Vector2(86, 42), 9)), Color.White);
        return p.ToSprite(right ? "right" : "wrong");
    }

    static Sprite StarSprite(bool on)
    {
        var p = new Painter(160, 160);
        // Outline and shadow are the same for both states, so swapping a lit star for an unlit one
        // does not shift or resize it.
        var star = Shape.Star(new Vector2(80, 78), 72, 34).Inflate(4);
        p.Shadow(star, 6, new Vector2(0, -5), Soft);
        if (on)
        {
            p.Fill(star, global::Mossbud.Platform.Paint.Vertical(new Rect(0, 6, 160, 148), new Color(1f, 0.93f, 0.5f), new Color(1f, 0.66f, 0.2f)));
            p.Fill(Shape.Star(new Vector2(80, 82), 40, 18), new Color(1f, 1f, 0.8f, 0.55f));
        }
        else p.Fill(star, new Color(0.86f, 0.8f, 0.9f));
        return p.ToSprite(on ? "star_on" : "star_off");
    }

    /// <summary>A chunky arrow pointing down.</summary>
    static Sprite Arrow()
    {
        var p = new Painter(128, 160);
        var arrow = Shape.Polygon(new[] { new Vector2(64, 8), new Vector2(120, 70), new Vector2(86, 70), new Vector2(86, 150), new Vector2(42, 150), new Vector2(42, 70), new Vector2(8, 70) });
        p.Shadow(arrow, 5, new Vector2(0, -4), Soft);
        // The white copy, grown by 6 pixels, goes under the pink one and shows as a rim. The
        // points stay 8 pixels from the left, right and bottom edges to leave room for it.
        p.Fill(arrow.Inflate(6), Color.White);
        p.Fill(arrow, global::Mossbud.Platform.Paint.Vertical(new Rect(0, 8, 128, 142), new Color(1f, 0.62f, 0.78f), new Color(0.91f, 0.36f, 0.56f)));
        // The vector (0.5, 0) is the middle of the bottom edge, just below the arrow's tip at (64,
        // 8).
        return p.ToSprite("arrow", new Vector2(0.5f, 0f));
    }

    static Sprite Rays()
    {
        var p = new Painter(512, 512);
        var c = new Vector2(256, 256);
        for (int i = 0; i < 16; i++)
        {
            // A ray starts every 22.5 degrees and is 9 wide, leaving gaps of 13.5; ray 1 runs from
            // 22.5 to 31.5. As they do not overlap, their half-transparent white does not add up.
            float a0 = i * MathF.Tau / 16f, a1 = a0 + MathF.Tau / 40f;
            // The triangles reach 400 pixels, well past the circle of 256 that trims them, so the
            // outer ends follow the circle and not a straight edge.
            var ray = Shape.Polygon(new[] { c, c + 400 * new Vector2(MathF.Cos(a0), MathF.Sin(a0)), c + 400 * new Vector2(MathF.Cos(a1), MathF.Sin(a1)) })
                .And(Shape.Circle(c, 256));
            // The white fades to zero at radius 256, where the picture ends, so no hard border
            // shows.
            p.Fill(ray, global::Mossbud.Platform.Paint.Radial(c, 256, new Color(1, 1, 1, 0.5f), new Color(1, 1, 1, 0f)));
        }
        return p.ToSprite("rays");
    }

    /// <summary>The icons of the result rows: a base, a colour, a decoration and a decoration's colours.</summary>
    static Sprite SlotIcon(int kind)
    {
        // The kind comes from the "slot_" cases of Paint, 0 to 3; any number other than 0, 1 or 2
        // gets the three dots.
        var p = new Painter(128, 128);
        var c = new Vector2(64, 60);
        switch (kind)
        {
            case 0:
                p.Fill(Ellipse(c, 50, 36).Or(Ellipse(c + new Vector2(0, 18), 34, 30)), global::Mossbud.Platform.Paint.Vertical(new Rect(0, 24, 128, 84), new Color(0.82f, 0.7f, 1f), new Color(0.58f, 0.42f, 0.9f)));
                p.Fill(Ellipse(c + new Vector2(-18, 22), 10, 6), new Color(1, 1, 1, 0.6f));
                break;
            case 1:
            {
                // The triangle's base at y = 70 is 30 pixels to either side, just inside the
                // circle's 31 at that height, so the drop's shoulders join without a step.
                var drop = Shape.Circle(c + new Vector2(0, -8), 36).Or(Shape.Polygon(new[] { c + new Vector2(-30, 10), c + new Vector2(0, 58), c + new Vector2(30, 10) }));
                p.Fill(drop, global::Mossbud.Platform.Paint.Vertical(new Rect(0, 16, 128, 96), new Color(0.6f, 0.86f, 1f), new Color(0.3f, 0.56f, 0.95f)));
                p.Fill(Ellipse(c + new Vector2(-12, 2), 8, 12), new Color(1, 1, 1, 0.6f));
                break;
            }
            case 2:
                p.Fill(Shape.Star(c, 50, 22, 5), global::Mossbud.Platform.Paint.Vertical(new Rect(0, 10, 128, 100), new Color(1f, 0.9f, 0.5f), new Color(1f, 0.6f, 0.3f)));
                break;
            default:
                p.Fill(Shape.Circle(c + new Vector2(-22, -14), 22), new Color(1f, 0.55f, 0.7f));
                p.Fill(Shape.Circle(c + new Vector2(22, -14), 22), new Color(0.5f, 0.8f, 1f));
                // Painted last and so on top: its centre is about 42 pixels from the other two,
                // less than two radii (44), so it slightly overlaps them.
                p.Fill(Shape.Circle(c + new Vector2(0, 22), 22), new Color(0.6f, 0.92f, 0.66f));
                break;
        }
        // The sprite is named by number, for example "slot0", while its resource path uses the
        // word, "Quest/slot_proto"; look it up by the path.
        return p.ToSprite("slot" + kind);
    }

    static Sprite Energy()
    {
        var p = new Painter(128, 128);
        // The points follow the outline in order, from the top tip at y = 120 to the lower one at
        // y = 8 and back; reordering them would make the edges cross.
        var bolt = Shape.Polygon(new[] { new Vector2(74, 120), new Vector2(30, 58), new Vector2(60, 58), new Vector2(48, 8), new Vector2(98, 74), new Vector2(68, 74) });
        p.Shadow(bolt, 4, new Vector2(0, -3), Soft);
        p.Fill(bolt, global::Mossbud.Platform.Paint.Vertical(new Rect(0, 8, 128, 112), new Color(1f, 0.95f, 0.45f), new Color(1f, 0.66f, 0.2f)));
        return p.ToSprite("energy");
    }

    static Sprite Bulb()
    {
        var p = new Painter(128, 128);
        var glass = Shape.Circle(new Vector2(64, 76), 38).Or(Shape.RoundedRect(new Rect(44, 30, 40, 40), 10));
        // The gradient's centre lies up and to the left of the glass's own centre at (64, 76),
        // which places the glow off the middle.
        p.Fill(glass, global::Mossbud.Platform.Paint.Radial(new Vector2(56, 86), 50, new Color(1f, 1f, 0.8f), new Color(1f, 0.8f, 0.3f)));
        // The cap's top at y = 32 overlaps the neck, which starts at 30, so no gap opens between
        // them.
        p.Fill(Shape.RoundedRect(new Rect(46, 12, 36, 20), 6), new Color(0.6f, 0.55f, 0.7f));
        return p.ToSprite("hint");
    }

    // ---------------------------------------------------------------- the quest's tray

    /// <summary>Pixels per world unit of the tray: its opening matches the quest bowl's 8-unit square.</summary>
    public const float TrayPixelsPerUnit = 48f;

    /// <summary>The quest's glass tray around the slime: a rounded square opening in a soft lilac room.</summary>
    static Sprite Tray()
    {
        var p = new Painter(1024, 1024);
        // Half the opening is 4 × 48 = 192 pixels, so the hole runs from 320 to 704. Corner and
        // rim widths are plain pixels: a new scale keeps the opening at 8 units but changes their
        // size in the world.
        const float half = 4f * TrayPixelsPerUnit, corner = 70f;
        var hole = new Rect(512 - half, 512 - half, 2 * half, 2 * half);
        // Grows the opening by the same amount on each side and its corner radius with it, so the
        // rims stay parallel around the bends. Ring(58) runs from 262 to 762 with a radius of 128.
        Shape Ring(float grow) => Shape.RoundedRect(new Rect(hole.X - grow, hole.Y - grow, hole.Width + 2 * grow, hole.Height + 2 * grow), corner + grow);
        // The opening is subtracted from the backdrop, not painted over, so it stays transparent
        // and shows what lies behind the tray.
        p.Fill(Shape.RoundedRect(new Rect(0, 0, 1024, 1024), 0).Minus(Ring(0)), global::Mossbud.Platform.Paint.Vertical(new Rect(0, 0, 1024, 1024), new Color(0.96f, 0.93f, 1f), new Color(0.9f, 0.85f, 0.97f)));
        p.Fill(Ring(58).Outline(28), new Color(1f, 0.98f, 1f, 0.9f));
        p.Shadow(Ring(24).Outline(18), 10, new Vector2(0, -6), new Color(0.45f, 0.32f, 0.6f, 0.35f));
        p.Fill(Ring(18).Outline(26), global::Mossbud.Platform.Paint.Vertical(new Rect(0, 300, 1024, 424), Color.White, new Color(0.84f, 0.86f, 0.97f)));
        // These two thin lines edge the glass band centred on Ring(18), one outside it and one
        // inside; they follow the band so that it does not cover them.
        p.Stroke(Ring(32), 4, new Color(0.6f, 0.56f, 0.82f, 0.9f));
        p.Stroke(Ring(5), 3, new Color(0.6f, 0.56f, 0.82f, 0.6f));
        // A gleam on the glass.
        p.Fill(Ring(18).Outline(10).And(Shape.Circle(new Vector2(512 - half, 512 + half), 150)), new Color(1, 1, 1, 0.85f));
        // Passes the same scale that sized the hole, which is what makes 384 pixels come out as 8
        // units.
        return p.ToSprite("tray", null, default, TrayPixelsPerUnit);
    }
}
