/*
 * Paints the creator's sprites in code and hands them out through the current world's resource
 * registry, which serves as the cache. Get, ElementIcon, IngredientIcon and PieceTexture each turn
 * their request into a path, register a painting factory if the path is free, and load it; the
 * painting happens inside the factory. Paint maps short names to drawing methods, which work in
 * pixel coordinates with y upwards and layer by call order, later fills on top. Make and Sliced
 * wrap the result as a sprite. Shapes meant to be tinted are painted white.
 */
using System.Numerics;
using Mossbud.Platform;
using Mossbud.Slime;

namespace Mossbud.Creator;

/// <summary>
/// Painted art of the creator: the colour bottles and eye-shadow pots, the empty-colour mark, the
/// base and decoration icons (painted from their slime files), the jars of every canister kind, the
/// picture shown in the creator's jars, the bowl's rim and the small icons of its buttons. Painted on
/// first use and kept in the resource registry under "Creator/" (the element icons under their
/// catalogue paths).
/// </summary>
public static class CreatorArt
{
    static readonly Color Soft = new(0.25f, 0.12f, 0.3f, 0.28f);

    /// <summary>The bowl's opening is 214 pixels of its sprite: about 4.45 slime units, just wider than the bowl's touch circle.</summary>
    public const float BowlPixelsPerUnit = 48f;
    /// <summary>
    /// Shared by the bottles, the bowl's rim and the jar fronts, so that glass looks the same
    /// across the creator.
    /// </summary>
    static readonly Color GlassEdge = new(0.55f, 0.62f, 0.78f, 0.9f);

    /// <summary>A sprite of the creator by short name.</summary>
    public static Sprite Get(string name)
    {
        // Read on each call and not kept in a field, so the sprite comes from the registry of the
        // world that is current now.
        var res = World.Current.Resources;
        var path = "Creator/" + name;
        // Whatever is already registered under the path wins over the painted version. The factory
        // only runs on loading, so an unknown name throws from Paint then, not here.
        if (!res.Contains(path)) res.RegisterFactory(path, () => Paint(name));
        return res.Load<Sprite>(path)!;
    }

    /// <summary>The icon of a base or a decoration: the catalogue's when one is registered, else painted from its slime file.</summary>
    public static Sprite? ElementIcon(CreateElement element)
    {
        // Colours and decoration colour sets have no icon of their own; CreateElementButton draws
        // them from tinted parts.
        if (element is not (CreateElementProto or CreateElementDeco)) return null;
        var res = World.Current.Resources;
        // An element without a catalogue path gets one from its type and name, so two elements
        // share an icon only if both agree.
        var path = string.IsNullOrEmpty(element.buttonImagePath) ? "Elements/" + element.type + "/" + element.name : element.buttonImagePath;
        if (!res.Contains(path))
        {
            var e = element;
            // The cast holds because the check at the top lets only bases and decorations through.
            res.RegisterFactory(path, () => e is CreateElementProto p ? ProtoIcon(p) : DecoIcon((CreateElementDeco)e));
        }
        // The result may be null; CreateElementButton then hides its image.
        return res.Load<Sprite>(path);
    }

    /// <summary>Registers the painted icon of every base and decoration under its catalogue path (painted when first loaded).</summary>
    public static void RegisterElementIcons(CreateData? data)
    {
        if (data is null) return;
        var res = World.Current.Resources;
        foreach (var e in data.protos.Cast<CreateElement>().Concat(data.decos))
        {
            // Elements without a path are left to ElementIcon, which makes up a path on demand.
            // Taken paths are skipped, so if two elements name the same path, the first one's icon
            // serves both.
            if (string.IsNullOrEmpty(e.buttonImagePath) || res.Contains(e.buttonImagePath)) continue;
            var element = e;
            res.RegisterFactory(e.buttonImagePath, () => element is CreateElementProto p ? ProtoIcon(p) : DecoIcon((CreateElementDeco)element));
        }
    }

    /// <summary>
    /// The sizes given here are the boxes that the drawing methods' fixed coordinates are laid out
    /// for, so a size cannot change alone. Fixed names are tried before the "jar_" prefix, and any
    /// other name throws instead of giving a blank sprite.
    /// </summary>
    static Sprite Paint(string name) => name switch
    {
        "bottle" => Make(name, 160, 200, p => Bottle(p, false)),
        "bottle_fill" => Make(name, 160, 200, p => Bottle(p, true)),
        "shadow_pot" => Make(name, 160, 200, p => Pot(p, false)),
        "shadow_pot_fill" => Make(name, 160, 200, p => Pot(p, true)),
        "color_none" => Make(name, 160, 200, NoneMark),
        "undo" => Make(name, 128, 128, Undo),
        "share" => Make(name, 128, 128, p => TrayArrow(p, true)),
        "save" => Make(name, 128, 128, p => TrayArrow(p, false)),
        "wallpaper" => Make(name, 128, 128, PhoneIcon),
        "rainbow" => Make(name, 128, 128, Rainbow),
        "selector" => Make(name, 160, 160, p => p.Stroke(Shape.Circle(new Vector2(80, 80), 70), 12, Color.White)),
        "picture" => Make(name, 128, 128, PictureIcon),
        "brush" => Make(name, 128, 128, BrushIcon),
        // Stamped only on a fun mode's saved picture: painted when first drawn.
        "watermark" => Sprite.WhenRead(Watermark, "watermark"),
        "card" => Sliced(name, 128, 44, Card),
        "band" => Sliced(name, 96, 30, p => p.Fill(Shape.RoundedRect(new Rect(2, 2, 92, 92), 30), Platform.Paint.Vertical(new Rect(0, 0, 96, 96), Color.White, Palette.Hex("#FFF0F6")))),
        "bowl" => Make(name, 1024, 1024, Bowl, BowlPixelsPerUnit),
        "burst" => Make(name, 256, 256, Burst),
        "slime_icon" => Sprite.WhenRead(SlimeIconSprite, "slime_icon"),
        _ when name.StartsWith("jar_", StringComparison.Ordinal) => Jar(name),
        _ => throw new ArgumentException("No creator sprite named " + name),
    };

    /// <summary>The picture in the creator's jars (a glossy, generic slime on a clear ground), painted when first read.</summary>
    public static Sprite SlimeIconArt() => Get("slime_icon");

    static Sprite SlimeIconSprite()
    {
        var p = new Painter(256, 256);
        var c = new Vector2(128, 112);
        // The first circle is cut flat at y 20 to give the slime a base, and the second, centred
        // at y 146 with radius 76, raises the top to y 222.
        var body = Shape.Circle(c, 96).And(Shape.RoundedRect(new Rect(20, 20, 216, 170), 60)).Or(Shape.Circle(c + new Vector2(0, 34), 76));
        p.Shadow(body, 8, new Vector2(0, -6), Soft);
        p.Fill(body, Platform.Paint.Radial(c + new Vector2(-30, 50), 190, Palette.Hex("#FFD2E4"), Palette.Hex("#F27FB0")));
        p.Fill(Shape.Circle(c + new Vector2(-44, 64), 22), new Color(1, 1, 1, 0.75f));
        p.Fill(Shape.Circle(c + new Vector2(-14, 82), 9), new Color(1, 1, 1, 0.6f));
        var ink = Palette.Hex("#5B3355");
        p.Fill(Shape.Circle(c + new Vector2(-30, 22), 11), ink);
        p.Fill(Shape.Circle(c + new Vector2(30, 22), 11), ink);
        // Each glint sits 4 pixels right of and above its eye's centre, so both eyes seem to look
        // the same way.
        p.Fill(Shape.Circle(c + new Vector2(-26, 26), 3.5f), Color.White);
        p.Fill(Shape.Circle(c + new Vector2(34, 26), 3.5f), Color.White);
        // The capsule spans y 101 to 111 and the rectangle removes all above 106, which leaves a
        // smile with a flat top.
        p.Fill(Shape.Capsule(c + new Vector2(-14, -6), c + new Vector2(14, -6), 5).Minus(Shape.RoundedRect(new Rect(c.X - 20, c.Y - 6, 40, 20), 2)), ink);
        var tex = p.ToTexture("slime_icon");
        return Sprite.Create(tex, "slime_icon");
    }

    // ------------------------------------------------------------------ colour buttons

    static Shape BottleShape() =>
        Shape.RoundedRect(new Rect(30, 12, 100, 124), 42).Or(Shape.RoundedRect(new Rect(58, 120, 44, 50), 10));

    /// <summary>
    /// The glass and its liquid are separate sprites on the same 160 by 200 box, so a button can
    /// lay them over each other and tint only the liquid. The liquid keeps 8 pixels clear of the
    /// glass at the sides and the bottom.
    /// </summary>
    static void Bottle(Painter p, bool fill)
    {
        if (fill)
        {
            // The liquid: white, so the button's colour tints it.
            p.Fill(Shape.RoundedRect(new Rect(38, 20, 84, 100), 36), Color.White);
            p.Fill(Shape.RoundedRect(new Rect(48, 86, 22, 26), 11), new Color(1, 1, 1, 0.55f), 1f);
            return;
        }
        // The shadow goes first and the edge last, so the fill covers neither the outline nor is
        // itself dimmed by the shadow.
        var bottle = BottleShape();
        p.Shadow(bottle, 6, new Vector2(0, -4), Soft);
        p.Fill(bottle, new Color(0.93f, 0.96f, 1f, 0.55f));
        p.Stroke(bottle, 5, GlassEdge);
        // The stopper starts at y 164, 6 pixels below the neck's top at 170, so no gap shows
        // between them.
        p.Fill(Shape.RoundedRect(new Rect(52, 164, 56, 30), 10), Palette.Hex("#C8A0E8"));
        p.Fill(Shape.RoundedRect(new Rect(60, 182, 24, 8), 4), new Color(1, 1, 1, 0.5f));
        p.Fill(Shape.RoundedRect(new Rect(40, 60, 12, 56), 6), new Color(1, 1, 1, 0.6f));
    }

    /// <summary>
    /// Split into pot and tintable filling like Bottle, on the same box, so a button can swap one
    /// pair for the other without moving its children.
    /// </summary>
    static void Pot(Painter p, bool fill)
    {
        var pot = Shape.RoundedRect(new Rect(18, 24, 124, 92), 40);
        if (fill)
        {
            p.Fill(Shape.RoundedRect(new Rect(30, 44, 100, 56), 26), Color.White);
            p.Fill(Shape.Circle(new Vector2(58, 80), 10), new Color(1, 1, 1, 0.7f));
            return;
        }
        p.Shadow(pot, 6, new Vector2(0, -4), Soft);
        p.Fill(pot, Palette.Hex("#F3E8F7"));
        p.Stroke(pot, 5, Palette.Hex("#B59AC8"));
        // The lid begins at y 114 and the pot ends at 116; the small overlap hides the seam.
        p.Fill(Shape.RoundedRect(new Rect(26, 114, 108, 40), 18), Palette.Hex("#E7C9F2"));
        p.Stroke(Shape.RoundedRect(new Rect(26, 114, 108, 40), 18), 4, Palette.Hex("#B59AC8"));
        p.Fill(Shape.Star(new Vector2(80, 176), 16, 7, 4), Palette.Hex("#FFE27A"));
    }

    static void NoneMark(Painter p)
    {
        var bottle = BottleShape();
        p.Shadow(bottle, 6, new Vector2(0, -4), Soft);
        p.Fill(bottle, new Color(1f, 1f, 1f, 0.7f));
        p.Stroke(bottle, 5, GlassEdge);
        // The slash is centred on the ring at (80, 74) and reaches about 31 pixels each way, so
        // with its round ends of 5 it joins the ring of radius 34.
        var ring = Shape.Circle(new Vector2(80, 74), 34).Outline(10);
        var slash = Shape.Capsule(new Vector2(58, 52), new Vector2(102, 96), 5);
        p.Fill(ring.Or(slash), Palette.Hex("#E8678F"));
    }

    static void Card(Painter p)
    {
        // The corners end inside the 44 pixel slicing border (4 + 36 = 40 across, 6 + 36 = 42 up),
        // so they keep their shape when the card is stretched.
        var body = Shape.RoundedRect(new Rect(4, 6, 120, 118), 36);
        p.Shadow(body, 6, new Vector2(0, -4), Soft);
        p.Fill(body, Platform.Paint.Vertical(new Rect(0, 6, 128, 118), Color.White, Palette.Hex("#FFF3F8")));
        p.Stroke(body, 3, Palette.Hex("#F4D3E2"));
    }

    static void Undo(Painter p)
    {
        var c = new Vector2(68, 58);
        // The rectangle ends at the ring's centre and so cuts away exactly its lower left quarter.
        // The arrowhead then covers the cut end at the left and points away from the arc.
        var arc = Shape.Circle(c, 38).Outline(14).Minus(Shape.RoundedRect(new Rect(0, 0, 68, 58), 0));
        var head = Shape.Polygon(new Vector2[] { new(8, 60), new(46, 92), new(46, 28) });
        p.Fill(arc.Or(head), Color.White);
    }

    /// <summary>An open tray with an arrow leaving it (share) or dropping into it (save).</summary>
    static void TrayArrow(Painter p, bool up)
    {
        // The second rectangle opens the tray's top edge between x 38 and 90, so the arrow passes
        // through without touching the sides. Only the shaft and head differ between share and
        // save.
        var tray = Shape.RoundedRect(new Rect(14, 10, 100, 70), 18).Outline(14).Minus(Shape.RoundedRect(new Rect(38, 50, 52, 60), 0));
        var shaft = up ? Shape.Capsule(new Vector2(64, 40), new Vector2(64, 100), 8) : Shape.Capsule(new Vector2(64, 118), new Vector2(64, 52), 8);
        var head = up
            ? Shape.Polygon(new Vector2[] { new(36, 88), new(64, 122), new(92, 88) })
            : Shape.Polygon(new Vector2[] { new(38, 62), new(64, 30), new(90, 62) });
        p.Fill(tray.Or(shaft).Or(head), Color.White);
    }

    /// <summary>A phone with a sunny hill on its screen.</summary>
    static void PhoneIcon(Painter p)
    {
        var body = Shape.RoundedRect(new Rect(30, 6, 68, 116), 16);
        var screen = Shape.RoundedRect(new Rect(40, 22, 48, 86), 6);
        // The screen is a hole, not a darker colour: the icon is white only, and what lies behind
        // the button shows through.
        p.Fill(body.Minus(screen), Color.White);
        // The hill is a large circle centred below the screen; clipping keeps only its top, up to
        // y 56.
        p.Fill(Shape.Circle(new Vector2(58, 8), 48).And(screen), Color.White);
        p.Fill(Shape.Circle(new Vector2(74, 86), 9), Color.White);
    }

    /// <summary>A round paint spot with the hues going round it.</summary>
    static void Rainbow(Painter p)
    {
        var c = new Vector2(64, 64);
        for (int i = 0; i < 12; i++)
        {
            // Each wedge runs 0.02 radians into the next, which is painted over it, so no thin
            // gaps show between the hues.
            float a0 = i * MathF.Tau / 12, a1 = (i + 1) * MathF.Tau / 12 + 0.02f;
            // The wedge's outer edge is a straight chord, at its nearest still more than 61 pixels
            // from the centre, so the clip to radius 60 gives a round rim.
            var wedge = Shape.Polygon(new[] { c, c + 64 * new Vector2(MathF.Cos(a0), MathF.Sin(a0)), c + 64 * new Vector2(MathF.Cos(a1), MathF.Sin(a1)) });
            // The hue is the wedge's share of the full turn: wedge 0 is red, wedge 4 (4/12) green
            // and wedge 8 blue.
            p.Fill(wedge.And(Shape.Circle(c, 60)), Slime.Slimer.HsvToRgb(i / 12f, 0.75f, 1f));
        }
        p.Fill(Shape.Circle(c, 22), Platform.Paint.Radial(c, 22, Color.White, new Color(1, 1, 1, 0.6f)));
    }

    /// <summary>A framed picture: hills and a sun.</summary>
    static void PictureIcon(Painter p)
    {
        var frame = Shape.RoundedRect(new Rect(10, 22, 108, 84), 12);
        var inner = Shape.RoundedRect(new Rect(20, 32, 88, 64), 6);
        p.Fill(frame.Minus(inner), Color.White);
        // The hills stand on y 32, the bottom of the inner opening, and are clipped to it so that
        // they respect its rounded corners.
        p.Fill(Shape.Polygon(new[] { new Vector2(20, 32), new Vector2(52, 72), new Vector2(74, 48), new Vector2(86, 60), new Vector2(108, 32) }).And(inner), Color.White);
        p.Fill(Shape.Circle(new Vector2(86, 80), 9), Color.White);
    }

    /// <summary>A paint brush, tilted, with a drop of paint.</summary>
    static void BrushIcon(Painter p)
    {
        // Handle and bristles overlap where they meet, so the two capsules of different width read
        // as one brush.
        p.Fill(Shape.Capsule(new Vector2(96, 104), new Vector2(58, 58), 9), Color.White);
        p.Fill(Shape.Capsule(new Vector2(52, 52), new Vector2(30, 26), 15), Color.White);
        p.Fill(Shape.Circle(new Vector2(24, 20), 7), Color.White);
    }

    /// <summary>The fun pictures' watermark: a soft pill with a heart and the game's name in ink.</summary>
    static Sprite Watermark()
    {
        var p = new Painter(480, 112);
        var pill = Shape.RoundedRect(new Rect(6, 8, 468, 96), 48);
        p.Fill(pill, new Color(1, 1, 1, 0.9f));
        p.Stroke(pill, 4, new Color(Palette.Ink.R, Palette.Ink.G, Palette.Ink.B, 0.25f));
        p.Fill(Shape.Heart(new Vector2(64, 56), 50), Palette.PinkDark);
        // The pill has to become a texture before the text is added, because StampText writes
        // straight into a texture's pixels.
        var tex = p.ToTexture("creator-watermark");
        StampText(tex, "Mossbud", new Rect(112, 22, 340, 68), Palette.Ink);
        return Sprite.Create(tex, "watermark");
    }

    /// <summary>Draws a text into a rect of a texture in one colour, scaled to the rect's height (and width).</summary>
    static void StampText(Texture2D tex, string text, Rect rect, Color ink)
    {
        // The text is painted on a 512 by 512 sheet of its own and serves as a stencil: only its
        // alpha is used, and the colour comes from the ink argument.
        var glyphs = GlyphPainter.Paint(text, 512);
        var g = glyphs.RawPixels;
        // The bounds start inside out, so the first visible texel sets all four. Alpha of 8 or
        // less counts as empty, which keeps faint edges from widening the box.
        int minX = 512, minY = 512, maxX = -1, maxY = -1;
        for (int y = 0; y < 512; y++)
            for (int x = 0; x < 512; x++)
                if (g[y * 512 + x].A > 8) { minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); minY = Math.Min(minY, y); maxY = Math.Max(maxY, y); }
        // No visible texel was found, so the target stays as it is and no size is computed from
        // empty bounds.
        if (maxX < 0) return;
        float gw = maxX - minX + 1, gh = maxY - minY + 1;
        // The smaller ratio fits the text both ways without distorting it. Glyphs of 400 by 136 in
        // a rect of 340 by 68 give min(0.85, 0.5) = 0.5, so 200 by 68, centred with 70 pixels free
        // on each side.
        float k = MathF.Min(rect.Width / gw, rect.Height / gh);
        int w = (int)(gw * k), h = (int)(gh * k);
        int x0 = (int)(rect.X + (rect.Width - w) / 2), y0 = (int)(rect.Y + (rect.Height - h) / 2);
        var dst = tex.RawPixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Walks the target and looks back into the sheet, so enlarged text has no holes;
                // the nearest texel is taken, without smoothing.
                int sx = minX + (int)(x / k), sy = minY + (int)(y / k);
                float a = g[sy * 512 + sx].A / 255f;
                int dx = x0 + x, dy = y0 + y;
                // Empty texels leave the target untouched, and anything past the texture's border
                // is clipped.
                if (a <= 0f || dx < 0 || dy < 0 || dx >= tex.Width || dy >= tex.Height) continue;
                var d = (Color)dst[dy * tex.Width + dx];
                // The colour moves towards the ink by the glyph's alpha, while the target keeps
                // the larger alpha, so soft letter edges do not make the pill more transparent.
                dst[dy * tex.Width + dx] = new Color(d.R + (ink.R - d.R) * a, d.G + (ink.G - d.G) * a, d.B + (ink.B - d.B) * a, MathF.Max(d.A, a));
            }
        // Edits to RawPixels only take effect on the texture through Apply.
        tex.Apply();
        EngineObject.Destroy(glyphs);
    }

    static void Burst(Painter p)
    {
        var c = new Vector2(128, 128);
        // The glow fades to alpha 0 at its rim, so the burst has no visible edge.
        p.Fill(Shape.Circle(c, 120), Platform.Paint.Radial(c, 120, new Color(1, 1, 0.9f, 0.9f), new Color(1, 0.85f, 0.95f, 0)));
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Rays alternate between 118 and 92 pixels. The long ones end at 125 with their round
            // tips, just inside the 128 pixel half of the box.
            p.Fill(Shape.Capsule(c + d * 40, c + d * (i % 2 == 0 ? 118 : 92), 7), new Color(1, 0.96f, 0.8f, 0.85f));
        }
    }

    // ------------------------------------------------------------------ the bowl

    /// <summary>
    /// The bowl seen from above: a wide frame in the room's colour with a round opening that the slime
    /// shows through, a glass rim and a soft shadow inside the rim.
    /// </summary>
    static void Bowl(Painter p)
    {
        var c = new Vector2(512, 512);
        // The opening's radius. The rim's rings are all measured from it and move along when it
        // changes, but BowlPixelsPerUnit must be adjusted too for the opening to keep its size in
        // the scene.
        const float hole = 214f;
        // The frame fills the sprite to its corners, about 21 units wide at 48 pixels per unit, so
        // it covers the room well beyond the rim.
        var frame = Shape.RoundedRect(new Rect(0, 0, 1024, 1024), 0).Minus(Shape.Circle(c, hole));
        p.Fill(frame, Palette.Hex("#FADBE6"));
        p.Fill(Shape.Circle(c, hole + 60).Outline(30), Palette.Hex("#FFF3F8"));
        // Painted over the frame but before the glass ring, which then covers the shadow's middle.
        p.Shadow(Shape.Circle(c, hole + 26).Outline(18), 10, new Vector2(0, -6), new Color(0.55f, 0.32f, 0.5f, 0.35f));
        // The gradient runs from y 240 to 800, just beyond the ring's lowest and highest points,
        // so the ring shows nearly its full range.
        p.Fill(Shape.Circle(c, hole + 20).Outline(26), Platform.Paint.Vertical(new Rect(0, 240, 1024, 560), Palette.Hex("#FFFFFF"), Palette.Hex("#D8E4F6")));
        p.Stroke(Shape.Circle(c, hole + 34), 4, GlassEdge);
        p.Stroke(Shape.Circle(c, hole + 6), 3, new Color(0.55f, 0.62f, 0.78f, 0.6f));
        // A gleam on the glass.
        p.Fill(Shape.Circle(c, hole + 20).Outline(10).And(Shape.Circle(c + new Vector2(-150, 150), 130)), new Color(1, 1, 1, 0.8f));
    }

    // ------------------------------------------------------------------ jars

    /// <summary>The jar parts of a canister kind: "jar_ID_back", "jar_ID_front", "jar_ID_lid".</summary>
    public static Sprite Jar(string id, string part) => Get("jar_" + id + "_" + part);

    /// <summary>The body outline of a jar kind in a 400 by 480 box (the lid sits above 400).</summary>
    static Shape JarBody(string id) => id switch
    {
        "tl" => Shape.RoundedRect(new Rect(96, 20, 208, 380), 70),
        "rd" => Shape.Circle(new Vector2(200, 200), 180),
        "ht" => Shape.Heart(new Vector2(200, 200), 190),
        "st" => Shape.Star(new Vector2(200, 210), 196, 120, 5).Inflate(10),
        "cb" => Shape.RoundedRect(new Rect(30, 30, 340, 340), 34),
        _ => Shape.RoundedRect(new Rect(40, 20, 320, 380), 90),
    };

    static Sprite Jar(string name)
    {
        // "jar_rd_lid" gives id "rd" and part "lid". Only the second piece becomes the id, so a
        // canister id must not contain an underscore. With fewer than three pieces the id is "dc",
        // which JarBody draws with its default outline.
        var parts = name.Split('_');
        var id = parts.Length > 2 ? parts[1] : "dc";
        var part = parts[^1];
        // Colours come from the catalogue when it is loaded and knows the id, else from the
        // defaults below. They are read when the sprite is painted, so later changes to the kind
        // do not reach a sprite already loaded.
        var kind = CreateData.Instance?.GetCanisterById(id);
        var glass = kind?.glassColor ?? Palette.Hex("#E8F4FF");
        var lid = kind?.lidColor ?? Palette.Pink;
        var body = JarBody(id);
        // Back, front and lid are each painted in the full jar box at their final place, so
        // CanisterTemplates can stack them at one position and size.
        var p = new Painter(400, 480);
        switch (part)
        {
            case "back":
                p.Shadow(body, 12, new Vector2(0, -10), Soft);
                p.Fill(body, glass.WithAlpha(0.55f));
                p.Fill(body.Inflate(-18), Platform.Paint.Vertical(new Rect(0, 20, 400, 380), glass.WithAlpha(0.2f), glass.WithAlpha(0.55f)));
                break;
            case "front":
                p.Stroke(body, 7, GlassEdge);
                // The gleams have fixed places for all outlines, so they are clipped to the body
                // drawn in by 16. On "tl", whose inner edge is at x 112, this first gleam (x 84 to
                // 108) vanishes and only the others remain.
                p.Fill(Shape.Capsule(new Vector2(96, 120), new Vector2(96, 300), 12).And(body.Inflate(-16)), new Color(1, 1, 1, 0.65f));
                p.Fill(Shape.Capsule(new Vector2(128, 270), new Vector2(128, 320), 7).And(body.Inflate(-16)), new Color(1, 1, 1, 0.5f));
                p.Fill(Shape.Capsule(new Vector2(300, 90), new Vector2(320, 150), 6).And(body.Inflate(-12)), new Color(1, 1, 1, 0.35f));
                break;
            // Takes "lid" and any other part name.
            default:
            {
                // Narrow bodies get narrower caps: "tl" is 208 wide, so its cap of 230 stands out
                // 11 pixels on each side.
                float w = id == "tl" ? 230 : id == "rd" ? 250 : 300;
                var cap = Shape.RoundedRect(new Rect(200 - w / 2, 392, w, 74), 24);
                p.Shadow(cap, 6, new Vector2(0, -5), Soft);
                p.Fill(cap, Platform.Paint.Vertical(new Rect(0, 392, 400, 74), Color.Lerp(lid, Color.White, 0.35f), lid));
                p.Stroke(cap, 4, Color.Lerp(lid, Palette.Ink, 0.35f));
                // Five grooves at the sixths of the cap's width, leaving its ends free: for a
                // width of 300 they stand at x 100, 150, 200, 250 and 300.
                for (int i = 1; i < 6; i++)
                {
                    float x = 200 - w / 2 + w * i / 6f;
                    p.Fill(Shape.Capsule(new Vector2(x, 404), new Vector2(x, 454), 3), Color.Lerp(lid, Palette.Ink, 0.2f).WithAlpha(0.5f));
                }
                p.Fill(Shape.RoundedRect(new Rect(200 - w / 2 + 16, 446, w * 0.4f, 10), 5), new Color(1, 1, 1, 0.55f));
                break;
            }
        }
        return p.ToSprite("creator-" + name, spriteName: name);
    }

    // ------------------------------------------------------------------ element icons

    /// <summary>A base's icon: the base's slime as it comes out of its stir (its own colour over its texture, its finish).</summary>
    static Sprite ProtoIcon(CreateElementProto proto)
    {
        // The shadow below is placed for a 192 pixel picture; a new size needs new shadow
        // coordinates as well.
        const int size = 192;
        Texture2D picture;
        try
        {
            var data = SlimeStorage.GetSlimeData(proto.name);
            data.overrideTextureHue = true;
            data.textureOverrideColor = proto.color;
            picture = Mossbud.Slime.SlimeIcon.Paint(data, size, true);
        }
        catch (Exception e) when (e is IOException or System.Runtime.Serialization.SerializationException or ArgumentException)
        {
            // A missing or unreadable slime file does not stop the list: the icon becomes a plain
            // slime in the base's colour. Other kinds of exception still reach the caller.
            Log.Warning("No slime file for the icon of " + proto.name + ": " + e.Message);
            picture = Mossbud.Slime.SlimeIcon.Paint(new SlimeData { slimeMat1 = new MaterialData { color = proto.color } }, size, true);
        }
        // The drop's soft shadow under it, then the drop over the shadow.
        var under = new Painter(size, size);
        under.Shadow(Shape.Circle(new Vector2(96, 74), 72), 8, new Vector2(0, -6), Soft);
        var px = under.ToTexture("icon-shadow-" + proto.name).RawPixels;
        var top = picture.RawPixels;
        for (int i = 0; i < px.Length; i++)
        {
            Color a = top[i], b = px[i];
            // Lays the slime over its shadow by the usual "over" rule: a slime texel of alpha 0.5
            // on shadow of 0.28 gives 0.5 + 0.28 · 0.5 = 0.64.
            float alpha = a.A + b.A * (1f - a.A);
            // The weighted colours are divided by the joint alpha because texels hold plain, not
            // premultiplied, colour. Fully clear texels are set directly, which avoids dividing by
            // zero.
            px[i] = alpha <= 0f ? default : (Color32)new Color(
                (a.R * a.A + b.R * b.A * (1f - a.A)) / alpha,
                (a.G * a.A + b.G * b.A * (1f - a.A)) / alpha,
                (a.B * a.A + b.B * b.A * (1f - a.A)) / alpha, alpha);
        }
        return new Painter(size, size).Backdrop(px).ToSprite("icon-" + proto.name, spriteName: proto.name);
    }

    /// <summary>A decoration's icon: a little heap of its pieces in their colours.</summary>
    static Sprite DecoIcon(CreateElementDeco deco)
    {
        var p = new Painter(192, 192);
        // The empty decoration has no slime file to read, so it gets a crossed ring before any
        // loading is tried.
        if (deco.IsNone)
        {
            var ring = Shape.Circle(new Vector2(96, 96), 58).Outline(16);
            p.Fill(ring.Or(Shape.Capsule(new Vector2(58, 58), new Vector2(134, 134), 8)), Palette.Hex("#D7C8E2"));
            return p.ToSprite("icon-deco-none", spriteName: deco.name);
        }
        // The mesh and colour used when the file is missing, has no decoration layer or leaves
        // them out.
        string mesh = "Bead";
        var colors = new List<Color>();
        try
        {
            var data = SlimeStorage.GetSlimeData(deco.name);
            // Only the first decoration layer that is present shapes the icon; further layers do
            // not appear in it.
            var first = data.decoData?.FirstOrDefault(d => d is not null);
            if (first is not null)
            {
                mesh = first.childObject ?? mesh;
                // The material's alpha is dropped, so see-through pieces are still drawn solid and
                // stay readable at icon size.
                foreach (var m in first.childMaterials ?? Array.Empty<MaterialData?>())
                    if (m is not null) colors.Add(m.color.ToColor().WithAlpha(1f));
            }
        }
        catch (Exception e) when (e is IOException or System.Runtime.Serialization.SerializationException or ArgumentException)
        {
            Log.Warning("No slime file for the icon of " + deco.name + ": " + e.Message);
        }
        // At least one colour is needed, since the loop below takes the index modulo the count.
        if (colors.Count == 0) colors.Add(Palette.Pink);
        // Position, size factor and turn of six pieces, painted in this order, so where they touch
        // the later one lies on top.
        var spots = new (float x, float y, float s, float turn)[]
        {
            (56, 62, 1f, 10), (124, 58, 0.9f, -25), (92, 112, 1.1f, 40), (146, 118, 0.75f, 5), (44, 124, 0.7f, -40), (98, 40, 0.6f, 70),
        };
        for (int i = 0; i < spots.Length; i++)
        {
            var (x, y, s, turn) = spots[i];
            // The colours are dealt out in turn: with four of them the six pieces take 0, 1, 2, 3,
            // 0, 1.
            var col = colors[i % colors.Count];
            Piece(p, mesh, new Vector2(x, y), 24 * s, turn, col);
        }
        return p.ToSprite("icon-" + deco.name, spriteName: deco.name);
    }

    /// <summary>An ingredient's icon by how it goes in: a bottle to pour, a shaker to sprinkle, a can to spray, a dish of drops.</summary>
    public static Sprite IngredientIcon(CreateIngredient ing)
    {
        var res = World.Current.Resources;
        var path = string.IsNullOrEmpty(ing.iconPath) ? "Elements/ingredient/" + ing.name : ing.iconPath;
        if (!res.Contains(path))
        {
            var i = ing;
            // The action and colour are read when the icon is first loaded, not when it is
            // registered.
            res.RegisterFactory(path, () =>
            {
                var p = new Painter(160, 160);
                // Forced solid, so an ingredient with a translucent colour still has a clear icon.
                var col = i.color.WithAlpha(1f);
                var dark = Color.Lerp(col, Palette.Ink, 0.45f);
                // An action other than the three named ones falls to the bottle, so a new action
                // has an icon without a change here.
                switch (i.action)
                {
                    case "Sprinkle":
                    {
                        var body = Shape.RoundedRect(new Rect(44, 16, 72, 96), 22);
                        p.Shadow(body, 5, new Vector2(0, -4), Soft);
                        p.Fill(body, Platform.Paint.Vertical(new Rect(0, 16, 160, 96), Color.Lerp(col, Color.White, 0.4f), col));
                        p.Stroke(body, 4, dark);
                        // The cap starts at y 106, over the body's top at 112, and is painted
                        // after it to hide the join.
                        var cap = Shape.RoundedRect(new Rect(40, 106, 80, 34), 14);
                        p.Fill(cap, Palette.Hex("#D8CCE6"));
                        p.Stroke(cap, 4, Palette.Hex("#9C8AB6"));
                        foreach (var x in new[] { 62f, 80f, 98f }) p.Fill(Shape.Circle(new Vector2(x, 124), 4), Palette.Hex("#7A6A92"));
                        foreach (var (x, y) in new[] { (30f, 150f), (128f, 146f), (120f, 154f) }) p.Fill(Shape.Circle(new Vector2(x, y), 4), col);
                        break;
                    }
                    case "Spray":
                    {
                        var can = Shape.RoundedRect(new Rect(50, 14, 60, 104), 18);
                        p.Shadow(can, 5, new Vector2(0, -4), Soft);
                        p.Fill(can, Platform.Paint.Vertical(new Rect(0, 14, 160, 104), Palette.Hex("#E6F2FF"), Palette.Hex("#9CC4E8")));
                        p.Stroke(can, 4, Palette.Hex("#5C84AA"));
                        p.Fill(Shape.RoundedRect(new Rect(62, 116, 36, 22), 6), Palette.Hex("#FF8FB1"));
                        // The can itself has fixed colours; the ingredient's colour shows only in
                        // this mist.
                        foreach (var (x, y, r) in new[] { (120f, 132f, 12f), (134f, 118f, 9f), (140f, 140f, 8f) }) p.Fill(Shape.Circle(new Vector2(x, y), r), col);
                        break;
                    }
                    case "Drop":
                    {
                        var dish = Shape.RoundedRect(new Rect(20, 20, 120, 44), 22);
                        p.Shadow(dish, 5, new Vector2(0, -4), Soft);
                        p.Fill(dish, Palette.Hex("#F3E8F7"));
                        p.Stroke(dish, 4, Palette.Hex("#B59AC8"));
                        // Each point is the centre of a 36 pixel cube. The lowest begins at y 52,
                        // below the dish's rim at 64, so the heap seems to rest in the dish, and
                        // the third cube lies over the second.
                        foreach (var (x, y) in new[] { (58f, 70f), (92f, 78f), (76f, 104f) })
                        {
                            var cube = Shape.RoundedRect(new Rect(x - 18, y - 18, 36, 36), 10);
                            p.Fill(cube, Platform.Paint.Vertical(new Rect(x - 18, y - 18, 36, 36), Color.Lerp(col, Color.White, 0.5f), col));
                            p.Stroke(cube, 3, dark);
                        }
                        break;
                    }
                    default:
                    {
                        var bottle = Shape.RoundedRect(new Rect(38, 12, 84, 96), 34).Or(Shape.RoundedRect(new Rect(64, 98, 32, 36), 8));
                        p.Shadow(bottle, 5, new Vector2(0, -4), Soft);
                        p.Fill(bottle, new Color(0.95f, 0.97f, 1f, 0.8f));
                        // Unlike the colour bottle, the liquid is painted in its own colour in the
                        // same sprite, so the image that shows it needs no tint. The glass edge
                        // follows on top.
                        p.Fill(Shape.RoundedRect(new Rect(46, 20, 68, 62), 26), col);
                        p.Stroke(bottle, 4, GlassEdge);
                        p.Fill(Shape.RoundedRect(new Rect(60, 128, 40, 22), 8), Palette.Hex("#FF8FB1"));
                        p.Fill(Shape.RoundedRect(new Rect(52, 46, 10, 30), 5), new Color(1, 1, 1, 0.7f));
                        break;
                    }
                }
                return p.ToSprite("ingredient-" + i.name, spriteName: i.name);
            });
        }
        return res.Load<Sprite>(path)!;
    }

    /// <summary>A white picture of one piece of a decoration mesh kind (its colour comes from the image that shows it).</summary>
    public static Texture2D PieceTexture(string mesh)
    {
        var res = World.Current.Resources;
        var path = "Creator/piece_" + mesh;
        // One texture per mesh name is kept, in white, so pieces of any colour can share it.
        if (!res.Contains(path))
            res.RegisterFactory(path, () =>
            {
                var p = new Painter(128, 128);
                // Radius 44 round the centre of 128 leaves 20 pixels on each side for the piece's
                // shadow.
                Piece(p, mesh, new Vector2(64, 64), 44, 0, Color.White);
                return p.ToTexture("piece-" + mesh);
            });
        return res.Load<Texture2D>(path)!;
    }

    /// <summary>One flat piece of a decoration mesh kind, with a shadow and a highlight.</summary>
    public static void Piece(Painter p, string mesh, Vector2 c, float r, float turn, Color col) => Mossbud.Slime.SlimeIcon.Piece(p, mesh, c, r, turn, col);

    /// <summary>
    /// Gives each drawing a painter of its own, so nothing carries over between sprites. The pixels
    /// per unit matter for the bowl, which passes its own value to get its size in slime units.
    /// </summary>
    static Sprite Make(string name, int w, int h, Action<Painter> draw, float pixelsPerUnit = 100f)
    {
        var p = new Painter(w, h);
        draw(p);
        return p.ToSprite("creator-" + name, spriteName: name, pixelsPerUnit: pixelsPerUnit);
    }

    /// <summary>
    /// The border is the same on all four sides, and twice the border must stay below the size: the
    /// card keeps 128 - 88 = 40 pixels to stretch, the band 96 - 60 = 36.
    /// </summary>
    static Sprite Sliced(string name, int size, float border, Action<Painter> draw)
    {
        var p = new Painter(size, size);
        draw(p);
        return p.ToSprite("creator-" + name, border: new Vector4(border, border, border, border), spriteName: name);
    }
}
