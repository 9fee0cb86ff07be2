/*
 * Paints the gallery's pictures in code, as shapes filled onto a Painter canvas, and keeps the
 * sprites in the resource registry under UI/ paths. Register only adds factories for the category
 * icons; the tier, chest, pack, envelope and heart methods add a missing factory and load the
 * sprite at once. An entry already present wins over the painted one. Factories wrapped in
 * Sprite.WhenRead put the painting off further, until the sprite is read. In the drawings y grows
 * upward, later fills cover earlier ones, and a shape's shadow is painted before the shape.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Gallery;

/// <summary>
/// The gallery's painted art, registered as sprites under "UI/": the category icons of the slime
/// lists (the list file names them). Painted on first use.
/// </summary>
public static class GalleryArt
{
    /// <summary>Every category icon the lists name.</summary>
    public static readonly string[] CategoryIcons =
    {
        "categoryUserIcon", "categoryGiftIcon", "categoryQuestIcon",
        "categoryClassicIcon", "categorySweetIcon", "categorySparkleIcon", "categoryBasicIcon",
    };

    /// <summary>
    /// Black at 22 percent, used for the shadows of all the pictures here, so one change alters
    /// them together.
    /// </summary>
    static readonly Color Soft = new(0, 0, 0, 0.22f);

    public static void Register(ResourceRegistry r)
    {
        // Works on the registry passed in, not on World.Current. Names already present are
        // skipped, so a second call changes nothing and a picture registered earlier is kept.
        foreach (var name in CategoryIcons)
        {
            var n = name;
            if (!r.Contains("UI/" + n)) r.RegisterFactory("UI/" + n, () => Icon(n));
        }
    }

    /// <summary>A card's picture of an element that has no button image (shared with the reward cards).</summary>
    public static Sprite? CardPicture(Slime.CreateElement e) => CardPictures.Of(e);

    /// <summary>The tier badges: backgrounds, enabled and disabled marks (one, two, three gems).</summary>
    public static (List<Sprite?> bg, List<Sprite?> on, List<Sprite?> off) TierSprites()
    {
        // The lists are new on each call, but the sprites come from the registry under nine paths,
        // UI/tierbg0 to UI/tieroff2. In each list the index is the tier.
        var r = World.Current.Resources;
        var bg = new List<Sprite?>();
        var on = new List<Sprite?>();
        var off = new List<Sprite?>();
        for (int i = 0; i < 3; i++)
        {
            // The factory's painting runs later, and a for variable is shared by the whole loop,
            // so the closure needs this copy. Capturing i itself would give 3 once the loop has
            // ended, and TierSprite would then paint four stars for each tier.
            int tier = i;
            foreach (var (kind, list) in new[] { ("bg", bg), ("on", on), ("off", off) })
            {
                var path = "UI/tier" + kind + tier;
                var k = kind;
                // The album's badges show only once it is opened: painted when first drawn.
                if (!r.Contains(path)) r.RegisterFactory(path, () => Sprite.WhenRead(() => TierSprite(k, tier), "tier-" + k + tier));
                list.Add(r.Load<Sprite>(path));
            }
        }
        return (bg, on, off);
    }

    static Sprite TierSprite(string kind, int tier)
    {
        var p = new Painter(96, 96);
        var c = new Vector2(48, 48);
        if (kind == "bg")
        {
            // White, so that the colour of the image showing it can tint it. The tier does not
            // change this picture, only its name.
            p.Fill(Shape.Circle(c, 44), Color.White);
            p.Stroke(Shape.Circle(c, 38), 4f, new Color(1, 1, 1, 0.6f));
        }
        else
        {
            // Any kind other than "on" gets the grey of the disabled mark.
            var gem = kind == "on" ? new Color(1f, 0.86f, 0.35f) : new Color(0.72f, 0.7f, 0.74f);
            int n = tier + 1;
            for (int j = 0; j < n; j++)
            {
                // Centres a row of n stars on 48, with 26 from one to the next: tier 0 gives 48,
                // tier 1 gives 35 and 61, tier 2 gives 22, 48 and 74. With an outer radius of 17
                // plus 1, the widest row spans 4 to 92 of the 96.
                float x = 48 + (j - (n - 1) / 2f) * 26;
                var star = Shape.Star(new Vector2(x, 48), 17, 8).Inflate(1);
                p.Shadow(star, 2, new Vector2(0, -2), Soft);
                p.Fill(star, gem);
            }
        }
        return Sprite.Create(p.ToTexture("tier-" + kind + tier), "tier-" + kind + tier);
    }

    /// <summary>The painted chest: "body" (the box with its band and lock) and "lid".</summary>
    public static Sprite ChestPart(string part)
    {
        // The path is built from the given part, but only "lid" has a drawing of its own: any
        // other name paints the box and is kept under that name.
        var path = "UI/chest-" + part;
        var r = World.Current.Resources;
        // The chest shows only when a pack is opened: painted when first drawn.
        if (!r.Contains(path))
            r.RegisterFactory(path, () => Sprite.WhenRead(() =>
            {
                var wood = new Color(0.82f, 0.5f, 0.3f);
                var woodDark = new Color(0.6f, 0.33f, 0.2f);
                var gold = new Color(1f, 0.8f, 0.3f);
                if (part == "lid")
                {
                    var p = new Painter(256, 100);
                    var lid = Shape.RoundedRect(new Rect(6, 6, 244, 88), 36);
                    p.Shadow(lid, 4, new Vector2(0, -3), Soft);
                    p.Fill(lid, Paint.Vertical(new Rect(0, 6, 256, 88), wood, woodDark));
                    // The band spans 112 to 144 here and in the box, and both pictures are 256
                    // wide, so the stripes meet when the parts are stacked at equal scale.
                    p.Fill(Shape.RoundedRect(new Rect(112, 6, 32, 88), 6), gold);
                    p.Fill(Shape.Capsule(new Vector2(40, 72), new Vector2(216, 72), 5), new Color(1, 1, 1, 0.35f));
                    return Sprite.Create(p.ToTexture("chest-lid"), "chest-lid");
                }
                var q = new Painter(256, 150);
                var box = Shape.RoundedRect(new Rect(10, 6, 236, 138), 18);
                q.Shadow(box, 5, new Vector2(0, -4), Soft);
                q.Fill(box, Paint.Vertical(new Rect(0, 6, 256, 138), wood, woodDark));
                q.Fill(Shape.RoundedRect(new Rect(112, 6, 32, 138), 6), gold);
                q.Fill(Shape.RoundedRect(new Rect(104, 70, 48, 52), 10), gold);
                q.Fill(Shape.Circle(new Vector2(128, 92), 8), woodDark);
                return Sprite.Create(q.ToTexture("chest-body"), "chest-body");
            }, "chest-" + part));
        return r.Load<Sprite>(path)!;
    }

    /// <summary>The pack icons: "GachaIcon" a sealed envelope (the first design), "GachaIconV2" a small chest.</summary>
    public static Sprite PackIcon(bool chest)
    {
        var path = chest ? "UI/GachaIconV2" : "UI/GachaIcon";
        var r = World.Current.Resources;
        // Registered without WhenRead, so the painting is done when the sprite is loaded, which is
        // at the end of this method on the first call for each design.
        if (!r.Contains(path))
            r.RegisterFactory(path, () =>
            {
                var p = new Painter(160, 160);
                if (chest)
                {
                    var wood = new Color(0.82f, 0.5f, 0.3f);
                    var woodDark = new Color(0.6f, 0.33f, 0.2f);
                    var gold = new Color(1f, 0.8f, 0.3f);
                    var box = Shape.RoundedRect(new Rect(16, 14, 128, 78), 12);
                    var lid = Shape.RoundedRect(new Rect(10, 80, 140, 58), 24);
                    // One shadow for the joined outline, so the lid casts none on the box. The lid
                    // starts at 80 and the box ends at 92: painted second, the lid covers the
                    // seam.
                    p.Shadow(box.Or(lid), 5, new Vector2(0, -4), Soft);
                    p.Fill(box, Paint.Vertical(new Rect(0, 14, 160, 78), wood, woodDark));
                    p.Fill(lid, Paint.Vertical(new Rect(0, 80, 160, 58), new Color(0.9f, 0.58f, 0.36f), wood));
                    p.Fill(Shape.RoundedRect(new Rect(70, 14, 20, 124), 4), gold);
                    p.Fill(Shape.RoundedRect(new Rect(64, 58, 32, 34), 8), gold);
                    p.Fill(Shape.Circle(new Vector2(80, 74), 5), woodDark);
                    p.Fill(Shape.Capsule(new Vector2(30, 122), new Vector2(130, 122), 4), new Color(1, 1, 1, 0.35f));
                }
                else
                {
                    var body = Shape.RoundedRect(new Rect(12, 30, 136, 100), 14);
                    p.Shadow(body, 5, new Vector2(0, -4), Soft);
                    p.Fill(body, Paint.Vertical(new Rect(0, 30, 160, 100), new Color(0.8f, 0.7f, 1f), new Color(0.62f, 0.5f, 0.93f)));
                    // Cut with the body, so the flap cannot stick out past the rounded corners.
                    // Its tip at (80, 70) is later covered by the seal.
                    var flap = Shape.Polygon(new Vector2[] { new(14, 128), new(146, 128), new(80, 70) }).And(body);
                    p.Shadow(flap, 3, new Vector2(0, -3), Soft);
                    p.Fill(flap, Paint.Vertical(new Rect(0, 70, 160, 58), new Color(0.9f, 0.84f, 1f), new Color(0.74f, 0.64f, 0.98f)));
                    var seal = Shape.Circle(new Vector2(80, 76), 20);
                    p.Shadow(seal, 3, new Vector2(0, -2), Soft);
                    p.Fill(seal, new Color(0.93f, 0.36f, 0.56f));
                    p.Fill(Shape.Heart(new Vector2(80, 75), 22), new Color(1, 1, 1, 0.9f));
                }
                return p.ToSprite(chest ? "GachaIconV2" : "GachaIcon");
            });
        return r.Load<Sprite>(path)!;
    }

    /// <summary>The big envelope of the first pack design: "back", "front" (the pocket), "flap" (closed) and "flapopen".</summary>
    public static Sprite EnvelopePart(string part)
    {
        var path = "UI/envelope-" + part;
        var r = World.Current.Resources;
        if (!r.Contains(path))
            r.RegisterFactory(path, () =>
            {
                var light = new Color(0.86f, 0.78f, 1f);
                var mid = new Color(0.72f, 0.6f, 0.97f);
                var dark = new Color(0.56f, 0.43f, 0.86f);
                Painter p;
                // The four parts share a width of 320 so that they line up: back and front are 220
                // high, both flaps 140. A name not listed gets the closed flap, kept under its own
                // path.
                switch (part)
                {
                    case "back":
                        p = new Painter(320, 220);
                        var back = Shape.RoundedRect(new Rect(8, 8, 304, 204), 20);
                        p.Shadow(back, 6, new Vector2(0, -5), Soft);
                        p.Fill(back, Paint.Vertical(new Rect(0, 8, 320, 204), mid, dark));
                        break;
                    case "front":
                        p = new Painter(320, 220);
                        // The top edge dips from 176 at the sides to 92 in the middle, so the back
                        // shows in the notch. The cut with the back's rounded rectangle gives both
                        // parts the same outer corners.
                        var pocket = Shape.Polygon(new Vector2[] { new(8, 8), new(312, 8), new(312, 176), new(160, 92), new(8, 176) })
                            .And(Shape.RoundedRect(new Rect(8, 8, 304, 204), 20));
                        // Cast upward, unlike the other shadows here, so that it falls on what
                        // lies behind the pocket's open edge.
                        p.Shadow(pocket, 4, new Vector2(0, 3), Soft);
                        p.Fill(pocket, Paint.Vertical(new Rect(0, 8, 320, 170), light, mid));
                        var crease = new Color(1, 1, 1, 0.35f);
                        p.Fill(Shape.Capsule(new Vector2(22, 166), new Vector2(160, 96), 2f), crease);
                        p.Fill(Shape.Capsule(new Vector2(298, 166), new Vector2(160, 96), 2f), crease);
                        break;
                    case "flapopen":
                        p = new Painter(320, 140);
                        // The closed flap turned upside down, with its tip at 132 instead of 8, in
                        // the darker colours of the back and without a shadow.
                        var up = Shape.Polygon(new Vector2[] { new(8, 8), new(312, 8), new(160, 132) });
                        p.Fill(up, Paint.Vertical(new Rect(0, 8, 320, 124), mid, dark));
                        break;
                    default:
                        p = new Painter(320, 140);
                        var down = Shape.Polygon(new Vector2[] { new(8, 132), new(312, 132), new(160, 8) });
                        p.Shadow(down, 4, new Vector2(0, -4), Soft);
                        p.Fill(down, Paint.Vertical(new Rect(0, 8, 320, 124), light, mid));
                        var seal = Shape.Circle(new Vector2(160, 34), 26);
                        p.Shadow(seal, 3, new Vector2(0, -2), Soft);
                        p.Fill(seal, new Color(0.93f, 0.36f, 0.56f));
                        p.Fill(Shape.Heart(new Vector2(160, 33), 28), new Color(1, 1, 1, 0.9f));
                        break;
                }
                return p.ToSprite("envelope-" + part);
            });
        return r.Load<Sprite>(path)!;
    }

    /// <summary>The like button's "not liked" icon: a heart outline.</summary>
    public static Sprite HeartOutline()
    {
        const string path = "UI/likeOffIcon";
        var r = World.Current.Resources;
        // The gallery's cells show only once it is opened: painted when first drawn.
        if (!r.Contains(path))
            r.RegisterFactory(path, () => Sprite.WhenRead(() =>
            {
                var p = new Painter(128, 128);
                var heart = Shape.Heart(new Vector2(64, 64), 100);
                // The half-transparent white goes first, so the pink stroke lies on top of it
                // along the whole edge.
                p.Fill(heart, new Color(1, 1, 1, 0.5f));
                p.Stroke(heart, 10f, new Color(0.91f, 0.4f, 0.56f));
                return Sprite.Create(p.ToTexture("likeOff"), "likeOff");
            }, "likeOff"));
        return r.Load<Sprite>(path)!;
    }

    static Sprite Icon(string name)
    {
        var p = new Painter(128, 128);
        var c = new Vector2(64, 64);
        // A name without a case gets the jar, still under its own name, so a new entry in
        // CategoryIcons needs a case here to have a picture of its own.
        switch (name)
        {
            case "categoryUserIcon":
                Drop(p, c, new Color(1f, 0.62f, 0.76f), new Color(0.93f, 0.36f, 0.56f));
                p.Fill(Shape.Heart(c + new Vector2(0, -8), 40), new Color(1, 1, 1, 0.92f));
                break;
            case "categoryGiftIcon":
            {
                var box = Shape.RoundedRect(new Rect(18, 10, 92, 70), 10);
                p.Shadow(box, 4, new Vector2(0, -4), Soft);
                p.Fill(box, Paint.Vertical(new Rect(0, 10, 128, 70), new Color(0.55f, 0.8f, 1f), new Color(0.3f, 0.56f, 0.95f)));
                p.Fill(Shape.RoundedRect(new Rect(12, 72, 104, 24), 8), new Color(0.42f, 0.68f, 1f));
                p.Fill(Shape.RoundedRect(new Rect(56, 10, 16, 86), 3), new Color(1f, 0.86f, 0.32f));
                // Cutting a circle of 6 out of one of 14 leaves a ring 8 thick. The two rings sit
                // 14 to either side of the ribbon's centre at 64, as the loops of the bow.
                p.Fill(Shape.Circle(new Vector2(50, 104), 14).Minus(Shape.Circle(new Vector2(50, 104), 6)), new Color(1f, 0.8f, 0.25f));
                p.Fill(Shape.Circle(new Vector2(78, 104), 14).Minus(Shape.Circle(new Vector2(78, 104), 6)), new Color(1f, 0.8f, 0.25f));
                break;
            }
            case "categoryQuestIcon":
            {
                var s = Shape.Star(c, 56, 26).Inflate(4);
                p.Shadow(s, 4, new Vector2(0, -4), Soft);
                p.Fill(s, Paint.Vertical(new Rect(0, 8, 128, 112), new Color(0.82f, 0.66f, 1f), new Color(0.56f, 0.36f, 0.9f)));
                p.Fill(Shape.Circle(c, 14), new Color(1f, 0.92f, 0.5f));
                break;
            }
            case "categoryClassicIcon":
                Drop(p, c, new Color(1f, 0.8f, 0.86f), new Color(0.96f, 0.55f, 0.68f));
                p.Stroke(Shape.Circle(c + new Vector2(4, -10), 18), 7, new Color(1, 1, 1, 0.8f));
                break;
            case "categorySweetIcon":
            {
                var wrapL = Shape.Polygon(new Vector2[] { new(8, 40), new(8, 88), new(40, 64) });
                var wrapR = Shape.Polygon(new Vector2[] { new(120, 40), new(120, 88), new(88, 64) });
                p.Fill(wrapL.Or(wrapR), new Color(1f, 0.55f, 0.7f));
                var ball = Shape.Circle(c, 34);
                p.Shadow(ball, 4, new Vector2(0, -4), Soft);
                p.Fill(ball, Paint.Vertical(new Rect(30, 30, 68, 68), new Color(1f, 0.96f, 0.7f), new Color(1f, 0.78f, 0.3f)));
                // Three slanted stripes, 20 apart: they start at x 24, 44 and 64 and lean 24 to
                // the right towards the top. The cut with the ball trims their ends, which would
                // otherwise stick out over the wrapper.
                for (int i = -1; i <= 1; i++)
                    p.Fill(Shape.Capsule(c + new Vector2(-20 + i * 20, -26), c + new Vector2(4 + i * 20, 26), 5).And(ball), new Color(1f, 0.45f, 0.6f, 0.9f));
                break;
            }
            case "categorySparkleIcon":
                // Offsets and radii keep the points inside the 128 canvas: the large sparkle spans
                // 8 to 104 across, and the second one ends at 120.
                Sparkle(p, c + new Vector2(-8, -6), 48, new Color(0.5f, 0.85f, 1f));
                Sparkle(p, c + new Vector2(34, 34), 22, new Color(1f, 0.86f, 0.35f));
                Sparkle(p, c + new Vector2(-36, 36), 14, new Color(1f, 0.6f, 0.85f));
                break;
            default: // categoryBasicIcon: a jar of slime
            {
                var jar = Shape.RoundedRect(new Rect(26, 8, 76, 90), 18);
                p.Shadow(jar, 4, new Vector2(0, -4), Soft);
                p.Fill(jar, new Color(0.9f, 0.96f, 1f, 0.9f));
                // Painted over the glass and inset by 4 at the sides and the bottom, so a rim of
                // the jar stays visible. The shine comes last to lie over both.
                p.Fill(Shape.RoundedRect(new Rect(30, 12, 68, 56), 14), Paint.Vertical(new Rect(0, 12, 128, 56), new Color(0.6f, 1f, 0.82f), new Color(0.3f, 0.82f, 0.62f)));
                p.Fill(Shape.RoundedRect(new Rect(20, 96, 88, 22), 8), new Color(1f, 0.62f, 0.76f));
                p.Fill(Shape.Capsule(new Vector2(40, 30), new Vector2(40, 80), 4), new Color(1, 1, 1, 0.6f));
                break;
            }
        }
        return p.ToSprite(name);
    }

    /// <summary>A glossy slime drop.</summary>
    static void Drop(Painter p, Vector2 c, Color top, Color bottom)
    {
        // Only the circle follows c; the tip polygon, the gradient and the shine use fixed points
        // that suit a centre of (64, 64). Both callers pass that centre, and another one would
        // pull the parts apart.
        var drop = Shape.Circle(c + new Vector2(0, -10), 44).Or(Shape.Polygon(new Vector2[] { new(26, 50), new(64, 122), new(102, 50) }));
        p.Shadow(drop, 4, new Vector2(0, -4), Soft);
        p.Fill(drop, Paint.Vertical(new Rect(0, 4, 128, 118), top, bottom));
        p.Fill(Shape.Capsule(new Vector2(42, 62), new Vector2(50, 84), 7), new Color(1, 1, 1, 0.6f));
    }

    /// <summary>A four-pointed sparkle.</summary>
    static void Sparkle(Painter p, Vector2 c, float r, Color col)
    {
        // The small inner radius makes the four points slim. For r = 48 it is about 13.4, and the
        // white dot of 0.16 r, about 7.7, stays within it.
        var s = Shape.Star(c, r, r * 0.28f, 4, 90f);
        p.Shadow(s, 3, new Vector2(0, -3), Soft);
        p.Fill(s, col);
        p.Fill(Shape.Circle(c, r * 0.16f), new Color(1, 1, 1, 0.9f));
    }
}
