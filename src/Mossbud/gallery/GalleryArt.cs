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

    static readonly Color Soft = new(0, 0, 0, 0.22f);

    public static void Register(ResourceRegistry r)
    {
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
        var r = World.Current.Resources;
        var bg = new List<Sprite?>();
        var on = new List<Sprite?>();
        var off = new List<Sprite?>();
        for (int i = 0; i < 3; i++)
        {
            int tier = i;
            foreach (var (kind, list) in new[] { ("bg", bg), ("on", on), ("off", off) })
            {
                var path = "UI/tier" + kind + tier;
                var k = kind;
                if (!r.Contains(path)) r.RegisterFactory(path, () => TierSprite(k, tier));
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
            p.Fill(Shape.Circle(c, 44), Color.White);
            p.Stroke(Shape.Circle(c, 38), 4f, new Color(1, 1, 1, 0.6f));
        }
        else
        {
            var gem = kind == "on" ? new Color(1f, 0.86f, 0.35f) : new Color(0.72f, 0.7f, 0.74f);
            int n = tier + 1;
            for (int j = 0; j < n; j++)
            {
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
        var path = "UI/chest-" + part;
        var r = World.Current.Resources;
        if (!r.Contains(path))
            r.RegisterFactory(path, () =>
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
            });
        return r.Load<Sprite>(path)!;
    }

    /// <summary>The like button's "not liked" icon: a heart outline.</summary>
    public static Sprite HeartOutline()
    {
        const string path = "UI/likeOffIcon";
        var r = World.Current.Resources;
        if (!r.Contains(path))
            r.RegisterFactory(path, () =>
            {
                var p = new Painter(128, 128);
                var heart = Shape.Heart(new Vector2(64, 64), 100);
                p.Fill(heart, new Color(1, 1, 1, 0.5f));
                p.Stroke(heart, 10f, new Color(0.91f, 0.4f, 0.56f));
                return Sprite.Create(p.ToTexture("likeOff"), "likeOff");
            });
        return r.Load<Sprite>(path)!;
    }

    static Sprite Icon(string name)
    {
        var p = new Painter(128, 128);
        var c = new Vector2(64, 64);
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
                for (int i = -1; i <= 1; i++)
                    p.Fill(Shape.Capsule(c + new Vector2(-20 + i * 20, -26), c + new Vector2(4 + i * 20, 26), 5).And(ball), new Color(1f, 0.45f, 0.6f, 0.9f));
                break;
            }
            case "categorySparkleIcon":
                Sparkle(p, c + new Vector2(-8, -6), 48, new Color(0.5f, 0.85f, 1f));
                Sparkle(p, c + new Vector2(34, 34), 22, new Color(1f, 0.86f, 0.35f));
                Sparkle(p, c + new Vector2(-36, 36), 14, new Color(1f, 0.6f, 0.85f));
                break;
            default: // categoryBasicIcon: a jar of slime
            {
                var jar = Shape.RoundedRect(new Rect(26, 8, 76, 90), 18);
                p.Shadow(jar, 4, new Vector2(0, -4), Soft);
                p.Fill(jar, new Color(0.9f, 0.96f, 1f, 0.9f));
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
        var drop = Shape.Circle(c + new Vector2(0, -10), 44).Or(Shape.Polygon(new Vector2[] { new(26, 50), new(64, 122), new(102, 50) }));
        p.Shadow(drop, 4, new Vector2(0, -4), Soft);
        p.Fill(drop, Paint.Vertical(new Rect(0, 4, 128, 118), top, bottom));
        p.Fill(Shape.Capsule(new Vector2(42, 62), new Vector2(50, 84), 7), new Color(1, 1, 1, 0.6f));
    }

    /// <summary>A four-pointed sparkle.</summary>
    static void Sparkle(Painter p, Vector2 c, float r, Color col)
    {
        var s = Shape.Star(c, r, r * 0.28f, 4, 90f);
        p.Shadow(s, 3, new Vector2(0, -3), Soft);
        p.Fill(s, col);
        p.Fill(Shape.Circle(c, r * 0.16f), new Color(1, 1, 1, 0.9f));
    }
}
