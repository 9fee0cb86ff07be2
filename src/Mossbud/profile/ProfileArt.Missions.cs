/*
 * Draws the trophy, the chest's box and two lids, and the round icons of the mission types.
 * PaintMissionArt picks the painter by sprite name and hands it to Make; a mission icon's name,
 * built by MissionIcon, is parsed back into its MissionType there. MissionBadge then lays the
 * type's symbol on a coloured disc, using Drop and Flag as scalable parts. Coordinates are canvas
 * pixels with y upward, and later fills cover earlier ones, so the order of calls within a painter
 * matters.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>The daily missions' icons and trophy, and the coins chest with its lid.</summary>
public static partial class ProfileArt
{
    public const string Trophy = "trophy";
    public const string ChestBox = "chest_box";
    public const string ChestLid = "chest_lid";
    public const string ChestLidOpen = "chest_lid_open";

    /// <summary>
    /// The enum member's own name becomes part of the sprite name, so renaming a member renames its
    /// icon: Quest3 gives "mission_Quest3".
    /// </summary>
    public static string MissionIcon(MissionType type) => "mission_" + type;

    static readonly Color Wood = Palette.Hex("#C98452");
    static readonly Color WoodDark = Palette.Hex("#8E5633");
    static readonly Color Brass = Palette.Hex("#F5C542");

    static Sprite? PaintMissionArt(string name)
    {
        if (name == Trophy) return Make(name, 128, 128, p => TrophyCup(p, new Vector2(64, 64), 1f));
        if (name == ChestBox) return Make(name, 256, 192, ChestBody);
        if (name == ChestLid) return Make(name, 256, 128, p => Lid(p, false));
        if (name == ChestLidOpen) return Make(name, 256, 128, p => Lid(p, true));
        // The 8 is the length of "mission_" and must change with that prefix here and in
        // MissionIcon. "mission_Quest3" parses as Quest3; a word that is no member of the enum, or
        // differs in case, gives null.
        if (!name.StartsWith("mission_", StringComparison.Ordinal) || !Enum.TryParse<MissionType>(name.AsSpan(8), out var type)) return null;
        return Make(name, 128, 128, p => MissionBadge(p, type));
    }

    static void MissionBadge(Painter p, MissionType type)
    {
        var c = new Vector2(64, 64);
        // back colours the disc, ink its edge and the symbol's details. Types without an arm of
        // their own, Gift among them, take the last pair.
        var (back, ink) = type switch
        {
            MissionType.Login => (Palette.Lemon, Palette.Hex("#C98A12")),
            MissionType.Create or MissionType.Create3 => (Palette.Mint, Palette.Hex("#2F8C66")),
            MissionType.Play => (Palette.Sky, Palette.SkyDark),
            MissionType.Quest or MissionType.Quest3 => (Palette.Peach, Palette.Hex("#C9603A")),
            MissionType.Guess => (Palette.Lilac, Palette.LilacDark),
            MissionType.SpecialOffer => (Palette.Pink, Palette.PinkDark),
            MissionType.Share => (Palette.Hex("#5FC7C0"), Palette.Hex("#2F8C88")),
            _ => (Palette.PinkDark, Palette.Hex("#B8476D")),
        };
        p.Shadow(Shape.Circle(c, 58), 4, new Vector2(0, -4), Soft);
        p.Fill(Shape.Circle(c, 58), Platform.Paint.Vertical(new Rect(0, 6, 128, 116), Color.Lerp(back, Color.White, 0.35f), back));
        p.Stroke(Shape.Circle(c, 55), 4, ink.WithAlpha(0.5f));
        var white = Color.White;
        // A type without a case here keeps the plain disc, so a new mission type needs its symbol
        // added below.
        switch (type)
        {
            case MissionType.Login: // a sun
                p.Fill(Shape.Star(c, 38, 26, 10), white);
                p.Fill(Shape.Circle(c, 22), ink);
                break;
            case MissionType.Create:
                Drop(p, c, 1f, white, ink);
                break;
            case MissionType.Create3:
                Drop(p, c + new Vector2(-22, -6), 0.6f, white, ink);
                Drop(p, c + new Vector2(22, -6), 0.6f, white, ink);
                // Overlaps the two lower drops, but in the same white, so the three merge into one
                // silhouette; it stays clear of their eyes, which are already painted.
                Drop(p, c + new Vector2(0, 14), 0.7f, white, ink);
                break;
            case MissionType.Play: // a striped ball
                p.Fill(Shape.Circle(c, 34), white);
                // The stripe's ends lie on the ball's edge, so its round caps would stick out; And
                // cuts them to the circle.
                p.Fill(Shape.Capsule(c + new Vector2(-34, 0), c + new Vector2(34, 0), 7).And(Shape.Circle(c, 34)), ink);
                p.Fill(Shape.Capsule(c + new Vector2(0, -34), c + new Vector2(0, 34), 7).And(Shape.Circle(c, 34)), ink.WithAlpha(0.6f));
                break;
            case MissionType.Quest:
                Flag(p, c, 1f, white, ink);
                break;
            case MissionType.Quest3:
                Flag(p, c + new Vector2(-18, 0), 0.7f, white, ink);
                Flag(p, c + new Vector2(14, 6), 0.7f, white, ink);
                break;
            case MissionType.Guess: // a magnifier
                p.Stroke(Shape.Circle(c + new Vector2(-8, 8), 22), 10, white);
                // The handle starts about 25.5 pixels from the lens's centre, within the thick
                // stroke around radius 22, so the two join without a gap.
                p.Fill(Shape.Capsule(c + new Vector2(10, -10), c + new Vector2(30, -30), 8), white);
                break;
            case MissionType.SpecialOffer: // a gift box
                p.Fill(Shape.RoundedRect(new Rect(34, 30, 60, 48), 6), white);
                p.Fill(Shape.RoundedRect(new Rect(30, 74, 68, 18), 5), white);
                p.Fill(Shape.RoundedRect(new Rect(58, 30, 12, 62), 2), ink);
                p.Fill(Shape.Circle(new Vector2(54, 98), 9).Or(Shape.Circle(new Vector2(74, 98), 9)), ink);
                break;
            case MissionType.Share: // three linked dots
                var a = c + new Vector2(-22, 0); var b = c + new Vector2(20, 22); var d = c + new Vector2(20, -22);
                p.Fill(Shape.Capsule(a, b, 4).Or(Shape.Capsule(a, d, 4)), white);
                foreach (var q in new[] { a, b, d }) p.Fill(Shape.Circle(q, 13), white);
                break;
            case MissionType.Gift:
                p.Fill(Shape.Heart(c + new Vector2(0, -2), 62), white);
                break;
        }
    }

    /// <summary>
    /// s scales the offsets and radii around c but does not move c, so a caller can place smaller
    /// copies freely. At scale 1 the drop reaches from 32 below c to 34 above.
    /// </summary>
    static void Drop(Painter p, Vector2 c, float s, Color fill, Color ink)
    {
        var body = Shape.Circle(c + new Vector2(0, -6) * s, 26 * s).Or(Shape.Polygon(new[] { c + new Vector2(-22, -2) * s, c + new Vector2(0, 34) * s, c + new Vector2(22, -2) * s }));
        p.Fill(body, fill);
        p.Fill(Shape.Circle(c + new Vector2(-8, -6) * s, 4 * s).Or(Shape.Circle(c + new Vector2(8, -6) * s, 4 * s)), ink);
    }

    static void Flag(Painter p, Vector2 c, float s, Color fill, Color ink)
    {
        p.Fill(Shape.Capsule(c + new Vector2(-14, -34) * s, c + new Vector2(-14, 34) * s, 4 * s), ink);
        p.Fill(Shape.Polygon(new[] { c + new Vector2(-12, 34) * s, c + new Vector2(28, 20) * s, c + new Vector2(-12, 4) * s }), fill);
    }

    static void TrophyCup(Painter p, Vector2 c, float s)
    {
        var cup = Shape.Polygon(new[] { c + new Vector2(-34, 40) * s, c + new Vector2(34, 40) * s, c + new Vector2(22, -4) * s, c + new Vector2(-22, -4) * s })
            .Or(Shape.Circle(c + new Vector2(0, 4) * s, 22 * s));
        var handles = Shape.Circle(c + new Vector2(-34, 24) * s, 14 * s).Outline(6 * s).Or(Shape.Circle(c + new Vector2(34, 24) * s, 14 * s).Outline(6 * s));
        var stem = Shape.RoundedRect(new Rect(c.X - 7 * s, c.Y - 32 * s, 14 * s, 22 * s), 3 * s);
        var foot = Shape.RoundedRect(new Rect(c.X - 28 * s, c.Y - 48 * s, 56 * s, 16 * s), 6 * s);
        // Joined into one shape so that shadow, rim and gradient run over the whole cup; painted
        // one by one, the parts would show seams and rims where they overlap.
        var all = cup.Or(handles).Or(stem).Or(foot);
        p.Shadow(all, 4, new Vector2(0, -4), Soft);
        p.Fill(all.Inflate(3 * s), GoldRim);
        // The gradient spans the cup's height, from the foot's bottom at -48 to 42, just above the
        // brim at 40, and follows c and s vertically.
        p.Fill(all, Platform.Paint.Vertical(new Rect(0, c.Y - 48 * s, 128, 90 * s), GoldLight, GoldDeep));
        p.Fill(Shape.Star(c + new Vector2(0, 18) * s, 13 * s, 6 * s), Color.White.WithAlpha(0.85f));
    }

    static void ChestBody(Painter p)
    {
        var body = Shape.RoundedRect(new Rect(20, 14, 216, 150), 18);
        p.Shadow(body, 8, new Vector2(0, -6), Soft);
        p.Fill(body.Inflate(4), WoodDark);
        p.Fill(body, Platform.Paint.Vertical(new Rect(0, 14, 256, 150), Color.Lerp(Wood, Color.White, 0.2f), Wood));
        // The band centres, 60 and 196, are the same in Lid, and both canvases are 256 wide, so
        // the brass lines up when the lid sits on the box.
        foreach (var x in new[] { 60f, 196f }) p.Fill(Shape.RoundedRect(new Rect(x - 12, 14, 24, 150), 4), Brass);
        p.Fill(Shape.RoundedRect(new Rect(20, 140, 216, 18), 6), WoodDark.WithAlpha(0.6f));
        // Painted after the dark strip, whose lower part it covers where the two overlap, from y
        // 140 to 150.
        p.Fill(Shape.RoundedRect(new Rect(106, 96, 44, 54), 10), Brass);
        p.Fill(Shape.Circle(new Vector2(128, 128), 8).Or(Shape.RoundedRect(new Rect(124, 106, 8, 20), 3)), WoodDark);
    }

    /// <summary>
    /// The low box ends at y 82; the large circle adds a dome that peaks at y 100. And with the
    /// rectangle keeps only the circle's part above y 40, as the rest would fill the canvas below.
    /// </summary>
    static void Lid(Painter p, bool open)
    {
        // Closed: the curved top seen from the front; open: the lid thrown back, its inside showing.
        var lid = Shape.RoundedRect(new Rect(16, 12, 224, 70), 16).Or(Shape.Circle(new Vector2(128, -120), 220).And(Shape.RoundedRect(new Rect(16, 40, 224, 80), 0)));
        p.Shadow(lid, 6, new Vector2(0, -4), Soft);
        p.Fill(lid.Inflate(4), WoodDark);
        // Only the colours depend on open: the outline is the same in both sprites, so swapping
        // them does not shift the lid's edge.
        p.Fill(lid, open ? Platform.Paint.Vertical(new Rect(0, 12, 256, 108), WoodDark, Color.Lerp(WoodDark, Wood, 0.5f))
                         : Platform.Paint.Vertical(new Rect(0, 12, 256, 108), Color.Lerp(Wood, Color.White, 0.3f), Wood));
        // The bands run up to y 116, past the dome, and are cut by the lid's shape so their tops
        // follow its curve, near y 89 at x 60.
        foreach (var x in new[] { 60f, 196f }) p.Fill(Shape.RoundedRect(new Rect(x - 12, 12, 24, 104), 4).And(lid), Brass);
    }
}
