/*
 * Paints the pet's accessories from vector shapes and offers them as resources that are built only
 * when loaded. Register adds a template factory and an icon factory for each key of the placement
 * table, so it must run before either path is loaded. Both factories end in Art, which registers
 * and loads the painted sprite under a path of its own, so template and icon draw on the same
 * resource. The table and the painter are tied only by strings: each Art name needs a case in
 * PaintArt, and each Anchor a child made in Template.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Pet;

/// <summary>
/// The accessories the pet wears, painted: each catalogue accessory is a resource
/// "PetAccessories/NAME", a template with the five anchors of <see cref="PetAccessory"/> and its art
/// placed on them (hats above the eyes, glasses between them, ears on each eye); the same painting
/// is the element's icon "Elements/accessory/NAME".
/// </summary>
public static class AccessoryArt
{
    public const string IconPath = "Elements/accessory/";

    /// <summary>Where a piece of art sits: on which anchor, offset in world units, turned in degrees.</summary>
    readonly record struct Piece(string Art, string Anchor, Vector2 Offset, float Degrees = 0f, bool Mirror = false, float Scale = 1.3f);

    /// <summary>
    /// The key names the accessory, while Art names a painting, and the two differ where one
    /// painting serves twice: "bunny_ears" places "bunny_ear" on both eyes, the second mirrored
    /// with the opposite X offset and angle. Each entry needs at least one piece, because Icon
    /// reads index 0. Lookups are case-sensitive.
    /// </summary>
    [ProcessWide("the authored placement of the art, never changed")]
    static readonly Dictionary<string, Piece[]> Pieces = new(StringComparer.Ordinal)
    {
        ["bow"] = new[] { new Piece("bow", "AnchorEyeL", new(0.55f, 0.9f), -12f, Scale: 1f) },
        ["party_hat"] = new[] { new Piece("party_hat", "AnchorGlasses", new(0.25f, 1.45f), -14f) },
        ["crown"] = new[] { new Piece("crown", "AnchorGlasses", new(0f, 1.4f)) },
        ["flower_crown"] = new[] { new Piece("flower_crown", "AnchorGlasses", new(0f, 1.25f), Scale: 1.6f) },
        ["sunglasses"] = new[] { new Piece("sunglasses", "AnchorGlasses", new(0f, 0.02f), Scale: 1.6f) },
        ["bunny_ears"] = new[] { new Piece("bunny_ear", "AnchorEyeR", new(-0.1f, 1.55f), 12f), new Piece("bunny_ear", "AnchorEyeL", new(0.1f, 1.55f), -12f, true) },
        ["cat_ears"] = new[] { new Piece("cat_ear", "AnchorEyeR", new(-0.2f, 1.2f), 14f), new Piece("cat_ear", "AnchorEyeL", new(0.2f, 1.2f), -14f, true) },
        ["beanie"] = new[] { new Piece("beanie", "AnchorGlasses", new(0f, 1.3f)) },
        ["chef_hat"] = new[] { new Piece("chef_hat", "AnchorGlasses", new(0f, 1.6f)) },
        ["headphones"] = new[] { new Piece("headphones", "AnchorGlasses", new(0f, 0.75f), Scale: 1.9f) },
        ["halo"] = new[] { new Piece("halo", "AnchorGlasses", new(0f, 1.85f)) },
        ["devil_horns"] = new[] { new Piece("horn", "AnchorEyeR", new(-0.05f, 1.1f), 10f), new Piece("horn", "AnchorEyeL", new(0.05f, 1.1f), -10f, true) },
        ["pirate_hat"] = new[] { new Piece("pirate_hat", "AnchorGlasses", new(0f, 1.4f)) },
        ["top_hat"] = new[] { new Piece("top_hat", "AnchorGlasses", new(0.1f, 1.55f), -6f) },
    };

    /// <summary>The accessories that have art.</summary>
    public static IEnumerable<string> Names => Pieces.Keys;

    /// <summary>Registers the templates and the icons (painted when first loaded).</summary>
    public static void Register(ResourceRegistry r)
    {
        foreach (var name in Pieces.Keys)
        {
            // The factories run later, so each lambda has to hold the name of its own pass.
            var n = name;
            // A path that is already registered is kept, so a second call adds nothing and a
            // resource put there earlier wins over the painting.
            if (!r.Contains(MossbudManager.AccessoryPath + n)) r.RegisterFactory(MossbudManager.AccessoryPath + n, () => Template(n));
            if (!r.Contains(IconPath + n)) r.RegisterFactory(IconPath + n, () => Icon(n));
        }
    }

    /// <summary>
    /// Builds one accessory in a fixed order: the anchors first, because the pieces are parented to
    /// them, then the art, then PetAccessory once both are in place.
    /// </summary>
    static GameObject Template(string name)
    {
        var root = new GameObject(name);
        // The registry can hand the template out after a scene change, so it must outlive the
        // scene in which it was first loaded.
        EngineObject.DontDestroyOnLoad(root);
        foreach (var a in new[] { "AnchorEyeL", "AnchorEyeR", "AnchorNose", "AnchorChin", "AnchorGlasses" }) root.AddChild(a);
        foreach (var piece in Pieces[name])
        {
            // The lookup succeeds only while the piece's Anchor is spelled like one of the five
            // names above.
            var anchor = root.transform.Find(piece.Anchor)!;
            var art = new GameObject(piece.Art, null, anchor);
            // The offset is local to the anchor: the crown sits at (0, 1.4, -0.25) from
            // AnchorGlasses.
            art.transform.LocalPosition = new Vector3(piece.Offset, -0.25f);
            art.transform.LocalEulerAngles = new Vector3(0f, 0f, piece.Degrees);
            // The 256 pixel canvas at 150 pixels per unit is about 1.71 units wide, so the default
            // scale of 1.3 draws it about 2.22 units wide.
            art.transform.LocalScale = new Vector3(piece.Scale, piece.Scale, 1f);
            // FlipX mirrors the picture but not the rotation, which is why a mirrored piece also
            // carries a negated angle in the table.
            art.AddComponent<SpriteRenderer>(s => { s.Sprite = Art(piece.Art); s.FlipX = piece.Mirror; s.SortingOrder = 10; });
        }
        root.AddComponent<PetAccessory>();
        // A loaded template comes back inactive and shows nothing until it is activated.
        root.SetActive(false);
        return root;
    }

    /// <summary>The icon: the first piece's art, squared on a transparent canvas.</summary>
    static Sprite Icon(string name) => Art(Pieces[name][0].Art);

    /// <summary>
    /// Registers the painting on first request and then loads it by path. This happens while a
    /// template or icon factory is itself running, so a current World must exist by then.
    /// </summary>
    static Sprite Art(string art)
    {
        var res = World.Current.Resources;
        var path = "Pet/Accessories/" + art;
        if (!res.Contains(path)) res.RegisterFactory(path, () => PaintArt(art));
        return res.Load<Sprite>(path)!;
    }

    static readonly Color Ink = new(0.25f, 0.14f, 0.24f, 0.9f);
    static readonly Color Soft = new(0.2f, 0.1f, 0.2f, 0.28f);

    /// <summary>
    /// Paints on a 256 by 256 canvas whose Y grows upwards, as the hats' tips at high Y show. Later
    /// fills cover earlier ones, so the order within each case is part of the picture.
    /// </summary>
    static Sprite PaintArt(string art)
    {
        var p = new Painter(256, 256);
        var c = new Vector2(128, 128);
        switch (art)
        {
            case "bow":
            {
                // The wings mirror each other about x = 128 (18 against 238). With 10 pixels of
                // inflation and 4 of ink the left one ends at x = 4, just inside the canvas.
                var left = Shape.Polygon(new Vector2[] { new(128, 128), new(30, 200), new(18, 128), new(30, 56) }).Inflate(10);
                var right = Shape.Polygon(new Vector2[] { new(128, 128), new(226, 200), new(238, 128), new(226, 56) }).Inflate(10);
                var knot = Shape.RoundedRect(new Rect(104, 100, 48, 56), 16);
                Outlined(p, left.Or(right), Platform.Paint.Vertical(new Rect(0, 40, 256, 180), Palette.Hex("#FF8FB1"), Palette.Hex("#E8678F")));
                // Painted after the wings to cover the point where they meet.
                Outlined(p, knot, Palette.Hex("#FFB3C8"));
                p.Fill(Shape.Circle(new Vector2(60, 160), 10), new Color(1, 1, 1, 0.5f));
                break;
            }
            case "party_hat":
            {
                var cone = Shape.Polygon(new Vector2[] { new(128, 236), new(40, 40), new(216, 40) });
                Outlined(p, cone, Platform.Paint.Vertical(new Rect(0, 40, 256, 200), Palette.Hex("#7CC8F8"), Palette.Hex("#4BA3DE")));
                // Dots alternate between x = 90 and 140 while climbing 38 pixels a step: (90, 70),
                // (140, 108), (90, 146), (140, 184).
                for (int i = 0; i < 4; i++)
                    p.Fill(Shape.Circle(new Vector2(90 + (i % 2) * 50, 70 + i * 38), 12), i % 2 == 0 ? Palette.Lemon : Palette.Pink);
                p.Fill(Shape.Circle(new Vector2(128, 236), 18), Palette.Lemon);
                // The brim spans y 26 to 52 and hides the cone's lower edge at y = 40.
                p.Fill(Shape.RoundedRect(new Rect(34, 26, 188, 26), 12), Palette.Pink);
                break;
            }
            case "crown":
            {
                var crown = Shape.Polygon(new Vector2[] { new(30, 50), new(226, 50), new(236, 190), new(180, 120), new(128, 210), new(76, 120), new(20, 190) });
                Outlined(p, crown, Platform.Paint.Vertical(new Rect(0, 50, 256, 160), Palette.Hex("#FFE98A"), Palette.Hex("#F5B52A")));
                p.Fill(Shape.Circle(new Vector2(128, 90), 16), Palette.Pink);
                p.Fill(Shape.Circle(new Vector2(70, 80), 11), Palette.Sky);
                p.Fill(Shape.Circle(new Vector2(186, 80), 11), Palette.Mint);
                break;
            }
            case "flower_crown":
            {
                var colors = new[] { Palette.Pink, Palette.Lemon, Palette.Lilac, Palette.Peach, Palette.Sky };
                p.Fill(Shape.Capsule(new Vector2(20, 110), new Vector2(236, 110), 9), Palette.Hex("#6FCF5A"));
                // Seven flowers run from x = 26 to 230, each overlapping the one before. The five
                // colours wrap, so the last two are pink and lemon again.
                for (int i = 0; i < 7; i++)
                {
                    var at = new Vector2(26 + i * 34, 110 + MathF.Sin(i * 1.3f) * 8);
                    var petals = Shape.Regular(at, 17, 5).Inflate(8);
                    Outlined(p, petals, colors[i % colors.Length]);
                    p.Fill(Shape.Circle(at, 7), Palette.Lemon);
                }
                break;
            }
            case "sunglasses":
            {
                var lens = Shape.RoundedRect(new Rect(22, 86, 92, 74), 30).Or(Shape.RoundedRect(new Rect(142, 86, 92, 74), 30));
                // The bridge goes first so that the lenses, which end at x = 114 and start at 142,
                // cover its ends.
                p.Fill(Shape.Capsule(new Vector2(110, 140), new Vector2(146, 140), 7), Ink);
                Outlined(p, lens, Platform.Paint.Vertical(new Rect(0, 86, 256, 74), Palette.Hex("#4A3A60"), Palette.Hex("#1E1630")));
                p.Fill(Shape.Capsule(new Vector2(42, 140), new Vector2(62, 150), 6), new Color(1, 1, 1, 0.45f));
                p.Fill(Shape.Capsule(new Vector2(162, 140), new Vector2(182, 150), 6), new Color(1, 1, 1, 0.45f));
                break;
            }
            case "bunny_ear":
            {
                var ear = Shape.Capsule(new Vector2(128, 40), new Vector2(128, 210), 40);
                Outlined(p, ear, Color.White);
                p.Fill(Shape.Capsule(new Vector2(128, 60), new Vector2(128, 196), 20), Palette.Hex("#FFC2D4"));
                break;
            }
            case "cat_ear":
            {
                // The tip is off centre at x = 140, so the mirrored flag visibly matters for the
                // second ear.
                var ear = Shape.Polygon(new Vector2[] { new(40, 50), new(216, 50), new(140, 220) }).Inflate(8);
                Outlined(p, ear, Palette.Hex("#F2A56B"));
                p.Fill(Shape.Polygon(new Vector2[] { new(80, 70), new(180, 70), new(138, 170) }), Palette.Hex("#FFC2D4"));
                break;
            }
            case "beanie":
            {
                // The intersection keeps the upper half of the disc, a dome from y 80 to 180. The
                // brim below then covers its flat cut, and the bobble overlaps its top.
                var cap = Shape.Circle(new Vector2(128, 80), 100).And(Shape.RoundedRect(new Rect(0, 80, 256, 176), 0));
                Outlined(p, cap, Platform.Paint.Vertical(new Rect(0, 80, 256, 100), Palette.Hex("#FF9F7A"), Palette.Hex("#E8678F")));
                Outlined(p, Shape.RoundedRect(new Rect(22, 56, 212, 44), 20), Palette.Hex("#FFD66B"));
                Outlined(p, Shape.Circle(new Vector2(128, 196), 26), Color.White);
                break;
            }
            case "chef_hat":
            {
                // Puffs and band are joined before outlining, so no ink line runs between them.
                var puff = Shape.Circle(new Vector2(80, 160), 52).Or(Shape.Circle(new Vector2(176, 160), 52)).Or(Shape.Circle(new Vector2(128, 190), 56));
                var band = Shape.RoundedRect(new Rect(62, 40, 132, 90), 14);
                Outlined(p, puff.Or(band), Color.White);
                p.Stroke(Shape.RoundedRect(new Rect(62, 40, 132, 40), 10), 3, new Color(0.8f, 0.78f, 0.85f));
                break;
            }
            case "headphones":
            {
                // A ring cut to its upper half, whose ends near x = 20 and 236 are hidden by the
                // ear cups painted next.
                var band = Shape.Circle(new Vector2(128, 40), 108).Outline(20).And(Shape.RoundedRect(new Rect(0, 40, 256, 216), 0));
                Outlined(p, band, Palette.Hex("#B79CF2"));
                Outlined(p, Shape.RoundedRect(new Rect(4, 10, 46, 96), 20), Palette.Hex("#FF8FB1"));
                Outlined(p, Shape.RoundedRect(new Rect(206, 10, 46, 96), 20), Palette.Hex("#FF8FB1"));
                break;
            }
            case "halo":
            {
                var ring = Shape.RoundedRect(new Rect(28, 96, 200, 64), 32).Outline(18);
                // The glow lies under the ring and fades to nothing 120 pixels from the centre,
                // about the shape's half width of 118.
                p.Fill(Shape.RoundedRect(new Rect(10, 80, 236, 96), 48), Platform.Paint.Radial(c, 120, new Color(1f, 0.95f, 0.6f, 0.5f), new Color(1f, 0.95f, 0.6f, 0f)));
                Outlined(p, ring, Palette.Hex("#FFE98A"));
                break;
            }
            case "horn":
            {
                var horn = Shape.Polygon(new Vector2[] { new(70, 40), new(186, 40), new(150, 130), new(118, 210), new(100, 130) }).Inflate(10);
                Outlined(p, horn, Platform.Paint.Vertical(new Rect(0, 40, 256, 180), Palette.Hex("#FF5E7A"), Palette.Hex("#C8324E")));
                break;
            }
            case "pirate_hat":
            {
                var hat = Shape.Polygon(new Vector2[] { new(10, 70), new(60, 150), new(128, 210), new(196, 150), new(246, 70), new(128, 40) }).Inflate(6);
                Outlined(p, hat, Platform.Paint.Vertical(new Rect(0, 40, 256, 180), Palette.Hex("#4A3A60"), Palette.Hex("#231A33")));
                p.Fill(Shape.Circle(new Vector2(128, 124), 24), Color.White);
                // The eyes take the dark end of the hat's gradient, so they read as holes in the
                // skull.
                p.Fill(Shape.Circle(new Vector2(119, 128), 6).Or(Shape.Circle(new Vector2(137, 128), 6)), Palette.Hex("#231A33"));
                p.Fill(Shape.Capsule(new Vector2(96, 84), new Vector2(160, 100), 6).Or(Shape.Capsule(new Vector2(96, 100), new Vector2(160, 84), 6)), Color.White);
                break;
            }
            case "top_hat":
            {
                // The tube starts at y = 70 and the brim ends at 80, so they overlap and form one
                // silhouette.
                var hat = Shape.RoundedRect(new Rect(66, 70, 124, 160), 12).Or(Shape.RoundedRect(new Rect(20, 40, 216, 40), 20));
                Outlined(p, hat, Platform.Paint.Vertical(new Rect(0, 40, 256, 190), Palette.Hex("#5B4569"), Palette.Hex("#2C1F36")));
                p.Fill(Shape.RoundedRect(new Rect(66, 86, 124, 28), 4), Palette.Pink);
                break;
            }
            // Painting is deferred, so a name without a case fails at the first load, not in
            // Register.
            default: throw new ArgumentException("No accessory art " + art);
        }
        return p.ToSprite("pet-accessory-" + art, pixelsPerUnit: 150f);
    }

    /// <summary>
    /// Layers the shadow, an ink copy 4 pixels larger, then the paint, which leaves a 4 pixel rim.
    /// The rim and shadow also fall on whatever was painted before, so overlapping parts must be
    /// drawn back to front.
    /// </summary>
    static void Outlined(Painter p, Shape s, Platform.Paint paint)
    {
        p.Shadow(s, 5, new Vector2(0, -4), Soft);
        p.Fill(s.Inflate(4), Ink);
        p.Fill(s, paint);
    }
}
