using System.Numerics;
using Mossbud.Common;
using Mossbud.Platform;

namespace Mossbud.Minigames.Puffers;

/// <summary>
/// The pictures of the Puffers game, painted on first use and kept under "Puffers/": the five jelly
/// balls with their faces, the lock, the selection glow, the glass jar and the room behind it.
/// </summary>
public static class PuffersArt
{
    public const string Root = "Puffers/";

    /// <summary>Ball colours by colour type: pink, mint, sky, lemon, lilac.</summary>
    public static readonly Color[] BallColors =
    {
        Palette.Hex("#FF6FA3"), Palette.Hex("#3FCF98"), Palette.Hex("#4FA9F2"), Palette.Hex("#FFC83D"), Palette.Hex("#A57FF0"),
    };

    /// <summary>The radius of a ball's collider before the board's rescale, in world units.</summary>
    public const float BallRadius = 0.48f;

    const int BallPx = 176;
    const float BallCirclePx = 80f;
    public const float BallPixelsPerUnit = BallCirclePx / BallRadius;

    // The glass jar: its inside in world units relative to the jar's centre line and floor.
    public const float JarInnerHalfWidth = 3.75f;
    public const float JarInnerHeight = 8.6f;
    const float JarPixelsPerUnit = 60f;

    public static Sprite Ball(int type) => Load("Ball" + Math.Clamp(type, 0, BallColors.Length - 1));
    public static Sprite Load(string name) => Resources.Load<Sprite>(Root + name) ?? throw new InvalidOperationException("No sprite " + Root + name);

    public static void Register(ResourceRegistry r)
    {
        if (r.Contains(Root + "Ball0")) return;
        for (int i = 0; i < BallColors.Length; i++)
        {
            var c = BallColors[i];
            int n = i;
            r.RegisterFactory(Root + "Ball" + n, () => BallSprite("puffer-ball-" + n, c));
        }
        for (int i = 0; i < BallColors.Length; i++)
        {
            var c = BallColors[i];
            int n = i;
            r.RegisterFactory(Root + "ColorBomb" + n, () => Sprite("puffer-color-bomb-" + n, BallPx, BallPx, BallPixelsPerUnit, p => PaintColorBomb(p, c)));
        }
        r.RegisterFactory(Root + "BombArea", () => Sprite("puffer-bomb-area", BallPx, BallPx, BallPixelsPerUnit, PaintAreaBomb));
        r.RegisterFactory(Root + "BombTorpedo", () => Sprite("puffer-bomb-torpedo", BallPx, BallPx, BallPixelsPerUnit, PaintTorpedoBomb));
        r.RegisterFactory(Root + "BombNuke", () => Sprite("puffer-bomb-nuke", BallPx, BallPx, BallPixelsPerUnit, PaintNukeBomb));
        r.RegisterFactory(Root + "TorpedoArrow", () => Sprite("puffer-torpedo-arrow", 64, 352, BallPixelsPerUnit, PaintTorpedoArrow));
        r.RegisterFactory(Root + "Eyes", () => Sprite("puffer-eyes", BallPx, BallPx, BallPixelsPerUnit, PaintEyes, new Vector2(0.5f, 100f / BallPx)));
        r.RegisterFactory(Root + "Lock", () => Sprite("puffer-lock", BallPx, BallPx, BallPixelsPerUnit, PaintLock));
        // The selection ring: a bright rim with a soft halo just outside the ball's edge.
        r.RegisterFactory(Root + "Glow", () => Sprite("puffer-glow", BallPx, BallPx, BallPixelsPerUnit, p =>
        {
            var rim = Shape.Circle(new(88, 88), 81).Outline(7f);
            p.Shadow(rim, 5f, Vector2.Zero, new Color(1f, 1f, 0.85f, 0.8f));
            p.Fill(rim, new Color(1f, 1f, 0.92f, 0.95f));
        }));
        r.RegisterFactory(Root + "Shadow", () => Sprite("puffer-shadow", 128, 128, 100f, p =>
            p.Fill(Shape.Circle(new(64, 64), 64), Paint.Radial(new(64, 64), 64, new Color(1, 1, 1, 0.9f), new Color(1, 1, 1, 0)))));
        r.RegisterFactory(Root + "Pixel", () => Sprite("puffer-pixel", 4, 4, 4, p => p.Fill(Shape.RoundedRect(new Rect(0, 0, 4, 4), 0), Color.White)));
        r.RegisterFactory(Root + "JarBack", () => JarSprite("puffer-jar-back", PaintJarBack));
        r.RegisterFactory(Root + "JarFront", () => JarSprite("puffer-jar-front", PaintJarFront));
        r.RegisterFactory(Root + "Room", () => Sprite("puffer-room", 270, 480, 30f, PaintRoom));
    }

    static Sprite Sprite(string name, int w, int h, float ppu, Action<Painter> draw, Vector2? pivot = null)
    {
        var p = new Painter(w, h);
        draw(p);
        return p.ToSprite(name, pivot, pixelsPerUnit: ppu);
    }

    static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
    static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, a);

    // ------------------------------------------------------------------ balls

    /// <summary>A glossy jelly ball with a small smile and rosy cheeks (the eyes are a sprite of their own, so they can blink).</summary>
    static Sprite BallSprite(string name, Color color) => Sprite(name, BallPx, BallPx, BallPixelsPerUnit, p =>
    {
        var c = new Vector2(88, 88);
        var body = Shape.Circle(c, BallCirclePx);
        p.Shadow(body, 6f, new Vector2(0, -4), new Color(0.2f, 0.1f, 0.25f, 0.28f));
        p.Fill(body, Paint.Radial(new Vector2(70, 112), 118, Mix(color, Color.White, 0.45f), Mix(color, new Color(0.25f, 0.1f, 0.3f), 0.28f)));
        // A glow through the jelly from below, and a darker rim.
        p.Fill(Shape.Circle(new Vector2(96, 52), 46), Paint.Radial(new Vector2(96, 52), 46, WithAlpha(Mix(color, Color.White, 0.6f), 0.45f), WithAlpha(color, 0f)));
        p.Stroke(Shape.Circle(c, BallCirclePx - 2.5f), 5f, WithAlpha(Mix(color, new Color(0.2f, 0.05f, 0.25f), 0.45f), 0.55f));
        // Highlights.
        p.Fill(Shape.Capsule(new Vector2(52, 118), new Vector2(74, 136), 15), new Color(1, 1, 1, 0.5f));
        p.Fill(Shape.Circle(new Vector2(108, 140), 7), new Color(1, 1, 1, 0.75f));
        // Cheeks and a smile.
        p.Fill(Shape.Circle(new Vector2(50, 72), 12), new Color(1f, 0.45f, 0.6f, 0.32f));
        p.Fill(Shape.Circle(new Vector2(126, 72), 12), new Color(1f, 0.45f, 0.6f, 0.32f));
        var smile = Shape.Circle(new Vector2(88, 80), 15).Outline(5f).And(Shape.RoundedRect(new Rect(60, 50, 56, 28), 0));
        p.Fill(smile, new Color(0.28f, 0.14f, 0.3f, 0.9f));
    });

    static void PaintEyes(Painter p)
    {
        foreach (var x in new[] { 64f, 112f })
        {
            p.Fill(Shape.Capsule(new Vector2(x, 92), new Vector2(x, 108), 10.5f), new Color(0.2f, 0.1f, 0.24f));
            p.Fill(Shape.Circle(new Vector2(x + 3.5f, 106), 4.2f), Color.White);
            p.Fill(Shape.Circle(new Vector2(x - 3f, 95), 2f), new Color(1, 1, 1, 0.7f));
        }
    }

    /// <summary>An icy cage over the ball with a padlock: the ball needs one extra hit.</summary>
    static void PaintLock(Painter p)
    {
        var c = new Vector2(88, 88);
        var ice = new Color(0.86f, 0.9f, 1f);
        p.Fill(Shape.Circle(c, 84), Paint.Radial(new Vector2(70, 110), 120, new Color(1, 1, 1, 0.32f), new Color(0.7f, 0.75f, 0.95f, 0.5f)));
        var bars = Shape.Capsule(new Vector2(34, 40), new Vector2(142, 136), 6).Or(Shape.Capsule(new Vector2(34, 136), new Vector2(142, 40), 6))
            .And(Shape.Circle(c, 82));
        p.Fill(bars, WithAlpha(ice, 0.75f));
        p.Stroke(Shape.Circle(c, 82), 7f, new Color(0.62f, 0.66f, 0.92f, 0.95f));
        p.Fill(Shape.Capsule(new Vector2(46, 128), new Vector2(62, 142), 6), new Color(1, 1, 1, 0.8f));
        // The padlock at the bottom right.
        var lockBody = Shape.RoundedRect(new Rect(104, 18, 48, 38), 9);
        var shackle = Shape.Capsule(new Vector2(116, 56), new Vector2(116, 66), 0).Or(Shape.Capsule(new Vector2(140, 56), new Vector2(140, 66), 0))
            .Or(Shape.Circle(new Vector2(128, 66), 12).Outline(0f)).Inflate(4.5f).Minus(Shape.RoundedRect(new Rect(104, 18, 48, 38), 9));
        p.Shadow(lockBody, 3f, new Vector2(0, -2), new Color(0.2f, 0.1f, 0.3f, 0.35f));
        p.Fill(shackle, new Color(0.55f, 0.55f, 0.68f));
        p.Fill(lockBody, Paint.Vertical(new Rect(104, 18, 48, 38), Palette.Lemon, Palette.Hex("#F0A93A")));
        p.Fill(Shape.Circle(new Vector2(128, 40), 5), new Color(0.45f, 0.28f, 0.12f));
        p.Fill(Shape.RoundedRect(new Rect(126, 26, 4, 12), 2), new Color(0.45f, 0.28f, 0.12f));
    }

    // ------------------------------------------------------------------ bombs

    static readonly Vector2 C0 = new(88, 88);

    /// <summary>The glossy body every bomb shares, in its own colours.</summary>
    static void BombBody(Painter p, Color light, Color dark, Color rim)
    {
        var body = Shape.Circle(C0, BallCirclePx);
        p.Shadow(body, 6f, new Vector2(0, -4), new Color(0.15f, 0.05f, 0.2f, 0.35f));
        p.Fill(body, Paint.Radial(new Vector2(66, 114), 124, light, dark));
        p.Stroke(Shape.Circle(C0, BallCirclePx - 2.5f), 5f, rim);
        p.Fill(Shape.Capsule(new Vector2(50, 116), new Vector2(70, 136), 14), new Color(1, 1, 1, 0.42f));
        p.Fill(Shape.Circle(new Vector2(110, 142), 6), new Color(1, 1, 1, 0.7f));
    }

    /// <summary>A plum round bomb with a brass cap, a fuse and its spark: it blasts the balls it touches.</summary>
    static void PaintAreaBomb(Painter p)
    {
        BombBody(p, Palette.Hex("#7A5C9E"), Palette.Hex("#2E1F45"), new Color(0.12f, 0.05f, 0.18f, 0.7f));
        var cap = Shape.RoundedRect(new Rect(70, 146, 36, 20), 5);
        p.Fill(cap, Paint.Vertical(new Rect(70, 146, 36, 20), Palette.Lemon, Palette.Hex("#D68A2E")));
        p.Fill(Shape.Capsule(new Vector2(88, 164), new Vector2(104, 172), 3.5f), Palette.Hex("#8A5A35"));
        p.Fill(Shape.Star(new Vector2(110, 170), 12, 5, 8, 20f), Palette.Hex("#FFE066"));
        p.Fill(Shape.Circle(new Vector2(110, 170), 4), Color.White);
        // Rosy cheeks and a brave grin under the eyes.
        p.Fill(Shape.Circle(new Vector2(50, 72), 12), new Color(1f, 0.45f, 0.6f, 0.35f));
        p.Fill(Shape.Circle(new Vector2(126, 72), 12), new Color(1f, 0.45f, 0.6f, 0.35f));
        p.Fill(Shape.Circle(new Vector2(88, 78), 15).Outline(5f).And(Shape.RoundedRect(new Rect(60, 48, 56, 30), 0)), new Color(1f, 0.92f, 0.96f, 0.95f));
    }

    /// <summary>A ball of its colour wrapped in a white star and a sparkling ring: it takes every ball of that colour.</summary>
    static void PaintColorBomb(Painter p, Color color)
    {
        BombBody(p, Mix(color, Color.White, 0.55f), Mix(color, new Color(0.25f, 0.1f, 0.3f), 0.35f), WithAlpha(Mix(color, Color.White, 0.8f), 0.95f));
        p.Stroke(Shape.Circle(C0, 64), 6f, new Color(1, 1, 1, 0.75f));
        var star = Shape.Star(C0 + new Vector2(0, -6), 40, 18, 5);
        p.Shadow(star, 4f, new Vector2(0, -2), WithAlpha(Mix(color, new Color(0.2f, 0.05f, 0.25f), 0.5f), 0.5f));
        p.Fill(star, Paint.Radial(C0, 44, Color.White, Mix(color, Color.White, 0.7f)));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f + 0.3f;
            var at = C0 + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 71f;
            p.Fill(Shape.Star(at, 7, 3, 4, 0f), new Color(1, 1, 1, 0.9f));
        }
    }

    /// <summary>A steel-blue ball with rivets; its arrow (a picture of its own) shows the line it fires along.</summary>
    static void PaintTorpedoBomb(Painter p)
    {
        BombBody(p, Palette.Hex("#8FD3FF"), Palette.Hex("#2A5D9E"), new Color(0.1f, 0.2f, 0.4f, 0.7f));
        p.Stroke(Shape.Circle(C0, 60), 5f, new Color(1, 1, 1, 0.35f));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            p.Fill(Shape.Circle(C0 + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 60f, 5f), new Color(0.85f, 0.93f, 1f, 0.9f));
        }
        p.Fill(Shape.Circle(C0, 22), Paint.Radial(C0 + new Vector2(-5, 6), 24, Color.White, Palette.Hex("#BFE4FF")));
        p.Fill(Shape.Circle(C0, 9), Palette.Hex("#2A5D9E"));
    }

    /// <summary>A glowing golden ball with the three blades: it clears the whole jar.</summary>
    static void PaintNukeBomb(Painter p)
    {
        p.Fill(Shape.Circle(C0, 87), Paint.Radial(C0, 87, new Color(1f, 0.9f, 0.3f, 0.55f), new Color(1f, 0.8f, 0.2f, 0f)));
        BombBody(p, Palette.Hex("#FFF08A"), Palette.Hex("#F08A1C"), new Color(0.55f, 0.25f, 0.05f, 0.75f));
        var dark = new Color(0.3f, 0.14f, 0.08f, 0.92f);
        var ring = Shape.Circle(C0, 58).Minus(Shape.Circle(C0, 20));
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.PI / 2f + i * 2f * MathF.PI / 3f;
            var blade = Shape.Polygon(new[]
            {
                C0,
                C0 + new Vector2(MathF.Cos(a - 0.52f), MathF.Sin(a - 0.52f)) * 70f,
                C0 + new Vector2(MathF.Cos(a + 0.52f), MathF.Sin(a + 0.52f)) * 70f,
            }).And(ring);
            p.Fill(blade, dark);
        }
        p.Fill(Shape.Circle(C0, 12), dark);
    }

    /// <summary>The torpedo's double-headed arrow, up and down through the ball's middle.</summary>
    static void PaintTorpedoArrow(Painter p)
    {
        var shaft = Shape.RoundedRect(new Rect(26, 60, 12, 232), 6);
        var up = Shape.Polygon(new[] { new Vector2(32, 350), new Vector2(4, 296), new Vector2(60, 296) });
        var down = Shape.Polygon(new[] { new Vector2(32, 2), new Vector2(4, 56), new Vector2(60, 56) });
        var arrow = shaft.Or(up).Or(down);
        p.Shadow(arrow, 4f, Vector2.Zero, new Color(0.1f, 0.3f, 0.6f, 0.45f));
        p.Fill(arrow, Paint.Vertical(new Rect(0, 0, 64, 352), Palette.Hex("#FFFFFF"), Palette.Hex("#D8F0FF")));
        p.Stroke(arrow, 3f, Palette.Hex("#3D7FD0"));
    }

    // ------------------------------------------------------------------ the jar and the room

    const int JarW = (int)((JarInnerHalfWidth * 2 + 0.8f) * JarPixelsPerUnit);
    const int JarH = (int)((JarInnerHeight + 0.9f) * JarPixelsPerUnit);

    /// <summary>The jar's sprites have their pivot at the centre of the inside floor.</summary>
    static Sprite JarSprite(string name, Action<Painter> draw) =>
        Sprite(name, JarW, JarH, JarPixelsPerUnit, draw, new Vector2(0.5f, 0.4f * JarPixelsPerUnit / JarH));

    static float Px(float units) => units * JarPixelsPerUnit;

    static void PaintJarBack(Painter p)
    {
        var outer = Shape.RoundedRect(new Rect(2, 2, JarW - 4, JarH - Px(0.3f)), Px(1.1f));
        var inner = Shape.RoundedRect(new Rect(Px(0.4f), Px(0.4f), JarW - Px(0.8f), JarH), Px(0.8f));
        // The glass seen through: a pale, slightly blue body, deeper at the sides and the floor.
        p.Fill(outer, Paint.Vertical(new Rect(0, 0, JarW, JarH), new Color(0.9f, 0.96f, 1f, 0.35f), new Color(0.78f, 0.88f, 0.98f, 0.5f)));
        p.Fill(inner, Paint.Linear(new Vector2(0, 0), new Color(0.72f, 0.84f, 0.96f, 0.32f), new Vector2(JarW * 0.5f, 0), new Color(1, 1, 1, 0.05f)));
        p.Fill(inner.And(Shape.RoundedRect(new Rect(JarW * 0.5f, 0, JarW, JarH), 0)),
            Paint.Linear(new Vector2(JarW * 0.5f, 0), new Color(1, 1, 1, 0.05f), new Vector2(JarW, 0), new Color(0.72f, 0.84f, 0.96f, 0.32f)));
        p.Stroke(outer, 5f, new Color(0.62f, 0.78f, 0.94f, 0.85f));
    }

    static void PaintJarFront(Painter p)
    {
        float top = JarH - Px(0.3f);
        // Reflections on the glass: a long one on the left, a short one on the right, a lip at the top.
        p.Fill(Shape.Capsule(new Vector2(Px(0.7f), Px(1.6f)), new Vector2(Px(0.7f), top - Px(1.6f)), Px(0.16f)), new Color(1, 1, 1, 0.42f));
        p.Fill(Shape.Capsule(new Vector2(Px(1.15f), top - Px(3.2f)), new Vector2(Px(1.15f), top - Px(1.8f)), Px(0.08f)), new Color(1, 1, 1, 0.35f));
        p.Fill(Shape.Capsule(new Vector2(JarW - Px(0.75f), Px(2.2f)), new Vector2(JarW - Px(0.75f), Px(4.2f)), Px(0.1f)), new Color(1, 1, 1, 0.28f));
        var lip = Shape.RoundedRect(new Rect(-2, top - Px(0.3f), JarW + 4, Px(0.55f)), Px(0.27f));
        p.Shadow(lip, 5f, new Vector2(0, -3), new Color(0.3f, 0.4f, 0.6f, 0.25f));
        p.Fill(lip, Paint.Vertical(new Rect(0, top - Px(0.3f), JarW, Px(0.55f)), new Color(0.97f, 0.99f, 1f, 0.95f), new Color(0.76f, 0.87f, 0.97f, 0.95f)));
        p.Stroke(lip, 3f, new Color(0.58f, 0.74f, 0.92f, 0.9f));
    }

    /// <summary>A soft nursery wall with floating bubbles and a shelf under the jar.</summary>
    static void PaintRoom(Painter p)
    {
        p.Fill(Shape.RoundedRect(new Rect(0, 0, 270, 480), 0), Paint.Vertical(new Rect(0, 0, 270, 480), Palette.Hex("#FDE9F1"), Palette.Hex("#E8F1FF")));
        var rng = new Random(11);
        for (int i = 0; i < 26; i++)
        {
            var at = new Vector2((float)rng.NextDouble() * 270, 60 + (float)rng.NextDouble() * 420);
            float r = 4 + (float)rng.NextDouble() * 16;
            var col = BallColors[rng.Next(BallColors.Length)];
            p.Fill(Shape.Circle(at, r), WithAlpha(Mix(col, Color.White, 0.55f), 0.28f));
            p.Fill(Shape.Circle(at + new Vector2(-r * 0.35f, r * 0.35f), r * 0.28f), new Color(1, 1, 1, 0.45f));
        }
        // The shelf the jar stands on.
        p.Fill(Shape.RoundedRect(new Rect(0, 0, 270, 30), 0), Paint.Vertical(new Rect(0, 0, 270, 30), Palette.Hex("#F3C9A8"), Palette.Hex("#E2A985")));
        p.Fill(Shape.RoundedRect(new Rect(0, 28, 270, 5), 2), Palette.Hex("#F9DCC4"));
    }
}
