/*
 * Draws the foods in code, on a 192 by 192 canvas with y pointing up, and offers them to the
 * resource registry as sprites. Register walks Names and hands over one factory per path; a
 * factory calls Paint, which lays down a ground shadow, picks the drawing by name and turns the
 * canvas into a sprite. Poly, Solid and V are the shorthand the drawings share for polygons,
 * outlined bodies and vertical gradients. Later fills cover earlier ones, so the order of
 * statements inside a case is part of the picture.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>
/// Every catalogue food, painted, as the element's icon "Elements/food/NAME": pivot at its base,
/// so a food stands on the plate and turns about its middle once lifted.
/// </summary>
public static class FoodArt
{
    /// <summary>
    /// The food's name is appended directly, so the closing slash has to stay.
    /// </summary>
    public const string IconPath = "Elements/food/";

    /// <summary>
    /// Each name needs a case of its own in Paint: Register does not check that, and a name without
    /// one throws only when its factory runs.
    /// </summary>
    public static readonly string[] Names =
    {
        "apple", "cookie", "banana", "soda", "pizza", "chili", "ice_cream", "grass", "donut", "big_soda", "cupcake", "taco",
        "popsicle", "burger", "watermelon", "cake",
    };

    /// <summary>Where the sprites stand: a little above their lowest painted row.</summary>
    public static readonly Vector2 Pivot = new(0.5f, 0.1f);

    /// <summary>
    /// Painting waits until the registry runs a factory; registering costs only a closure per food.
    /// </summary>
    public static void Register(ResourceRegistry r)
    {
        foreach (var name in Names)
        {
            var n = name;
            // A path the registry already holds is left alone, so a sprite put there beforehand
            // wins over the painted one.
            if (!r.Contains(IconPath + n)) r.RegisterFactory(IconPath + n, () => Paint(n));
        }
    }

    /// <summary>
    /// The outline colour that Solid lays under a body; details painted with a plain Fill get no
    /// outline.
    /// </summary>
    static readonly Color Ink = new(0.3f, 0.15f, 0.22f, 0.9f);
    static readonly Color Shine = new(1f, 1f, 1f, 0.55f);

    /// <summary>
    /// Reads the numbers as x, y pairs, so six numbers make a triangle. The halving is an integer
    /// division: an odd last number would be dropped silently.
    /// </summary>
    static Shape Poly(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return Shape.Polygon(pts);
    }

    /// <summary>
    /// The ink goes first, 5 larger than the shape, and the shape then covers all but that rim.
    /// Swapped, the ink would hide the paint.
    /// </summary>
    static void Solid(Painter p, Shape s, Platform.Paint paint)
    {
        p.Fill(s.Inflate(5), Ink);
        p.Fill(s, paint);
    }

    /// <summary>
    /// y0 is the lower edge and y1 the upper, while the colours come top first: V(20, 140, a, b)
    /// spans a rect 120 high with a at the top. Platform.Paint is spelled out because a bare Paint
    /// in an expression means this class's method.
    /// </summary>
    static Platform.Paint V(float y0, float y1, string top, string bottom) =>
        Platform.Paint.Vertical(new Rect(0, y0, 192, y1 - y0), Palette.Hex(top), Palette.Hex(bottom));

    /// <summary>
    /// Makes a new painter and sprite on each call and keeps neither.
    /// </summary>
    static Sprite Paint(string name)
    {
        var p = new Painter(192, 192);
        // The shadow lies under every food, from y 11 to 29, around the pivot's row at 0.1 * 192 =
        // 19.2. It comes first so that the food covers it.
        p.Fill(Shape.Capsule(new Vector2(62, 20), new Vector2(130, 20), 9), new Color(0.3f, 0.15f, 0.25f, 0.15f));
        switch (name)
        {
            case "apple":
            {
                // Two circles side by side give the shoulders and a lower, smaller one the base;
                // joined before Solid, they get one outline with no lines inside.
                var body = Shape.Circle(new Vector2(74, 82), 52).Or(Shape.Circle(new Vector2(118, 82), 52)).Or(Shape.Circle(new Vector2(96, 62), 40));
                Solid(p, body, V(20, 140, "#FF7272", "#D43A4A"));
                p.Fill(Shape.Capsule(new Vector2(96, 128), new Vector2(104, 162), 6), Palette.Hex("#8B5A3C"));
                // The leaf is the lens where two circles of radius 20 overlap, their centres about
                // 19.8 apart.
                p.Fill(Shape.Circle(new Vector2(124, 150), 20).And(Shape.Circle(new Vector2(110, 136), 20)), Palette.Hex("#6FCF5A"));
                p.Fill(Shape.Capsule(new Vector2(60, 100), new Vector2(66, 116), 8), Shine);
                break;
            }
            case "cookie":
            {
                var c = new Vector2(96, 80);
                // The light centre sits up and to the left. The far edge is about 22.6 + 64 = 86.6
                // away from it, within the radius of 90, so the gradient reaches the whole cookie.
                Solid(p, Shape.Circle(c, 64), Platform.Paint.Radial(c + new Vector2(-16, 16), 90, Palette.Hex("#F2C47E"), Palette.Hex("#C98A44")));
                var chips = new[] { new Vector2(70, 100), new Vector2(112, 108), new Vector2(96, 70), new Vector2(128, 70), new Vector2(66, 62), new Vector2(100, 40) };
                foreach (var ch in chips) p.Fill(Shape.Circle(ch, 8), Palette.Hex("#5B3A29"));
                break;
            }
            case "banana":
            {
                // A crescent: one disc minus another shifted up and to the right, which leaves the
                // lower left thickest. The rect then cuts the tips at x 20 and 180 and at y 138.
                var b = Shape.Circle(new Vector2(96, 150), 118).Minus(Shape.Circle(new Vector2(120, 176), 110)).And(Shape.RoundedRect(new Rect(20, 18, 160, 120), 0));
                Solid(p, b, V(20, 130, "#FFE36B", "#F2B92A"));
                p.Fill(Shape.Capsule(new Vector2(26, 98), new Vector2(18, 118), 6), Palette.Hex("#6B4A2A"));
                break;
            }
            case "soda":
            case "big_soda":
            {
                // One drawing serves both sizes, with the rest placed from w and h. The small cup
                // runs from y 18 to 138 and the big one to 168, each side drawn in by 12 at the
                // bottom.
                bool big = name == "big_soda";
                float w = big ? 92 : 72, h = big ? 150 : 120;
                var cup = Poly(96 - w / 2, 18 + h, 96 + w / 2, 18 + h, 96 + w / 2 - 12, 18, 96 - w / 2 + 12, 18);
                Solid(p, cup, V(18, 18 + h, big ? "#7CC8F8" : "#FF8FB1", big ? "#4BA3DE" : "#E8678F"));
                // The lid starts 8 below the cup's rim and is 6 wider on each side, so it hides
                // the rim and its outline.
                p.Fill(Shape.RoundedRect(new Rect(96 - w / 2 - 6, 10 + h, w + 12, 18), 8), Color.White);
                // The straw ends at y 184 for both sizes, so 40 of its axis rises from the small
                // cup's lid and only 10 from the big one's.
                p.Fill(Shape.Capsule(new Vector2(104, 24 + h), new Vector2(120, 184), 5), Palette.Hex("#FFD66B"));
                p.Fill(Shape.Star(new Vector2(96, 18 + h * 0.45f), 20, 9), Color.White);
                break;
            }
            case "pizza":
            {
                var slice = Poly(96, 16, 30, 150, 162, 150);
                Solid(p, slice, V(16, 150, "#FFD27A", "#F2A94A"));
                // The crust spans y 138 to 164 and so covers the slice's straight edge at 150.
                p.Fill(Shape.RoundedRect(new Rect(22, 138, 148, 26), 13), Palette.Hex("#C98A44"));
                foreach (var c in new[] { new Vector2(96, 110), new Vector2(70, 128), new Vector2(118, 124), new Vector2(94, 70) })
                    p.Fill(Shape.Circle(c, 11), Palette.Hex("#E0465A"));
                break;
            }
            case "chili":
            {
                // The small circle extends the lower end of the capsule into a tip; joined first,
                // both share one outline.
                var chili = Shape.Capsule(new Vector2(60, 130), new Vector2(120, 40), 28).Or(Shape.Circle(new Vector2(140, 30), 12));
                Solid(p, chili, V(20, 160, "#FF5A4A", "#C8282E"));
                p.Fill(Shape.Capsule(new Vector2(52, 150), new Vector2(40, 176), 8), Palette.Hex("#5FAE43"));
                p.Fill(Shape.Capsule(new Vector2(70, 118), new Vector2(96, 80), 6), Shine);
                break;
            }
            case "ice_cream":
            {
                var cone = Poly(60, 110, 132, 110, 96, 14);
                Solid(p, cone, V(14, 110, "#F2C47E", "#D89A50"));
                var scoop = Shape.Circle(new Vector2(96, 126), 46).Or(Shape.Circle(new Vector2(66, 116), 26)).Or(Shape.Circle(new Vector2(126, 116), 26));
                // Drawn after the cone, so the scoop hides the cone's flat top at y 110.
                Solid(p, scoop, V(90, 170, "#FFD6E8", "#FF9EC4"));
                p.Fill(Shape.Circle(new Vector2(96, 174), 10), Palette.Hex("#E0465A"));
                break;
            }
            case "grass":
            {
                for (int i = 0; i < 7; i++)
                {
                    float x = 40 + i * 19;
                    // Even blades lean right by 14 and odd ones left by 10. The remainder gives
                    // uneven but repeatable heights: 100, 137, 114, 151, 128, 105, 142, all below
                    // the gradient's end at 160.
                    var blade = Poly(x - 10, 18, x + 10, 18, x + (i % 2 == 0 ? 14 : -10), 100 + (i * 37 % 60));
                    Solid(p, blade, V(18, 160, "#8FE06A", "#4FAF3A"));
                }
                p.Fill(Shape.Circle(new Vector2(130, 120), 12), Palette.Lemon);
                break;
            }
            case "donut":
            {
                var c = new Vector2(96, 82);
                var ring = Shape.Circle(c, 66).Minus(Shape.Circle(c, 22));
                Solid(p, ring, Palette.Hex("#E0A866"));
                // The icing's hole is 28 against the dough's 22, so a band of dough shows around
                // the middle; its outer edge is 58 and sits 4 higher.
                p.Fill(Shape.Circle(c + new Vector2(0, 4), 58).Minus(Shape.Circle(c, 28)), Palette.Hex("#FF8FB1"));
                var colors = new[] { "#FFFFFF", "#7CC8F8", "#FFD66B", "#6FD3A8" };
                for (int i = 0; i < 10; i++)
                {
                    // Ten steps of 0.63 make 6.3, about one full turn, so the sprinkles spread
                    // evenly. Radius 42 keeps them on the icing, and the 1.4 added below tilts
                    // each one against its spoke.
                    float a = i * 0.63f;
                    var at = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 42;
                    p.Fill(Shape.Capsule(at, at + new Vector2(MathF.Cos(a + 1.4f), MathF.Sin(a + 1.4f)) * 10, 3.5f), Palette.Hex(colors[i % 4]));
                }
                break;
            }
            case "cupcake":
            {
                var cup = Poly(50, 96, 142, 96, 128, 18, 64, 18);
                Solid(p, cup, V(18, 96, "#7CC8F8", "#4BA3DE"));
                var frost = Shape.Circle(new Vector2(96, 112), 50).Or(Shape.Circle(new Vector2(96, 150), 30));
                // The frosting must follow the cup: at y 96 it reaches from about 48.6 to 143.4
                // and so covers the rim, which runs from 50 to 142.
                Solid(p, frost, V(90, 180, "#FFF1F6", "#FFB3CC"));
                p.Fill(Shape.Circle(new Vector2(100, 178), 11), Palette.Hex("#E0465A"));
                break;
            }
            case "taco":
            {
                // Keeps only the lower half of the disc, y 18 to 96. The filling is painted before
                // the shell, so just its upper part shows over the straight edge.
                var shell = Shape.Circle(new Vector2(96, 96), 78).And(Shape.RoundedRect(new Rect(0, 18, 192, 78), 0));
                p.Fill(Shape.Circle(new Vector2(70, 96), 16).Or(Shape.Circle(new Vector2(100, 102), 18)).Or(Shape.Circle(new Vector2(130, 96), 16)), Palette.Hex("#6FCF5A"));
                p.Fill(Shape.Circle(new Vector2(86, 98), 10).Or(Shape.Circle(new Vector2(118, 100), 10)), Palette.Hex("#E0465A"));
                Solid(p, shell, V(18, 96, "#FFD66B", "#E8A93A"));
                break;
            }
            case "popsicle":
            {
                // The stick goes up to y 72 but the ice starts at 56 and is painted over it, so no
                // gap can show between them.
                p.Fill(Shape.RoundedRect(new Rect(86, 12, 20, 60), 8), Palette.Hex("#D8A86A"));
                var ice = Shape.RoundedRect(new Rect(56, 56, 80, 120), 36);
                Solid(p, ice, V(56, 176, "#FFA0C8", "#9B7CF2"));
                p.Fill(Shape.Capsule(new Vector2(74, 150), new Vector2(74, 100), 7), Shine);
                break;
            }
            case "burger":
            {
                // The layers go from the bottom up, each overlapping or touching the last: bun to
                // y 50, patty from 48 to 70, cheese around 62 to 72, lettuce to 84, then a half
                // disc from 84 as the top bun.
                Solid(p, Shape.RoundedRect(new Rect(34, 18, 124, 32), 14), Palette.Hex("#E8A85A"));
                p.Fill(Shape.RoundedRect(new Rect(28, 48, 136, 22), 10), Palette.Hex("#7A4A30"));
                p.Fill(Shape.Polygon(new Vector2[] { new(28, 72), new(164, 72), new(150, 62), new(44, 62) }).Inflate(2), Palette.Hex("#FFD66B"));
                p.Fill(Shape.RoundedRect(new Rect(30, 72, 132, 12), 6), Palette.Hex("#6FCF5A"));
                var top = Shape.Circle(new Vector2(96, 84), 66).And(Shape.RoundedRect(new Rect(0, 84, 192, 80), 0));
                Solid(p, top, V(84, 150, "#F7C274", "#E09A4A"));
                foreach (var s in new[] { new Vector2(76, 120), new Vector2(100, 132), new Vector2(120, 114), new Vector2(90, 104) })
                    p.Fill(Shape.Capsule(s, s + new Vector2(6, 2), 2.5f), Color.White);
                break;
            }
            case "watermelon":
            {
                var slice = Shape.Circle(new Vector2(96, 140), 96).And(Shape.RoundedRect(new Rect(0, 20, 192, 120), 0));
                Solid(p, slice, Palette.Hex("#5FAE43"));
                // Same centre as the green disc but 12 smaller, which leaves the rind. Both are
                // cut at y 140, so the flesh runs right up to the flat top.
                p.Fill(Shape.Circle(new Vector2(96, 140), 84).And(Shape.RoundedRect(new Rect(0, 20, 192, 120), 0)), Palette.Hex("#FF6F7F"));
                foreach (var s in new[] { new Vector2(70, 110), new Vector2(96, 88), new Vector2(122, 110), new Vector2(96, 126), new Vector2(60, 130), new Vector2(132, 130) })
                    p.Fill(Shape.Capsule(s, s + new Vector2(0, -8), 3.5f), Palette.Hex("#3A2530"));
                break;
            }
            case "cake":
            {
                Solid(p, Shape.RoundedRect(new Rect(30, 18, 132, 70), 14), V(18, 88, "#FFF1D6", "#F2C88A"));
                // The upper tier starts at y 84, 4 below the top of the lower one, and is painted
                // over it so that they join.
                Solid(p, Shape.RoundedRect(new Rect(44, 84, 104, 54), 14), V(84, 138, "#FFE0EC", "#FF9EC4"));
                p.Fill(Shape.Circle(new Vector2(96, 148), 13), Palette.Hex("#E0465A"));
                p.Fill(Shape.RoundedRect(new Rect(30, 58, 132, 10), 5), Palette.Hex("#FF8FB1"));
                break;
            }
            // Reached by a name added to Names without a drawing, or by a misspelt case.
            default: throw new ArgumentException("No food art " + name);
        }
        return p.ToSprite("food-" + name, Pivot);
    }
}
