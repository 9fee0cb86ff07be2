/*
 * Supplies the profile's sprites by name, drawing each in code when it is first asked for. Get
 * registers a factory with the current world's resources and loads through it; the factory runs
 * Paint, which picks a drawing by name and falls back to the reward, mission and level painters in
 * turn. Make and Sliced create the canvas, run the drawing on it and convert the result, Sliced
 * adding the borders that let a sprite stretch. A world must be current before Get is called.
 */
using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Profile;

/// <summary>
/// Painted sprites of the profile's screens: the spinning credit coin, the pet coin, the energy
/// bolt, the info mark, the sparkle of the coin bursts and the store's loader. Painted on first use
/// and kept in the resource registry under "Profile/".
/// </summary>
public static partial class ProfileArt
{
    /// <summary>Frames of the spinning credit coin.</summary>
    public const int CoinFrames = 8;

    static readonly Color GoldRim = Palette.Hex("#C9851A");
    static readonly Color GoldLight = Palette.Hex("#FFE98A");
    static readonly Color GoldDeep = Palette.Hex("#F5B52A");
    static readonly Color Soft = new(0.25f, 0.12f, 0.3f, 0.28f);

    public static Sprite Get(string name)
    {
        var res = World.Current.Resources;
        var path = "Profile/" + name;
        // The check keeps a path from being registered twice, and a resource already there under
        // the same path is used in place of the painted one. A misspelt name isn't caught here:
        // Paint throws when the factory runs.
        if (!res.Contains(path)) res.RegisterFactory(path, () => Paint(name));
        return res.Load<Sprite>(path)!;
    }

    /// <summary>The frames of the spinning credit coin, face first.</summary>
    public static Sprite[] CoinSpin()
    {
        var frames = new Sprite[CoinFrames];
        for (int i = 0; i < CoinFrames; i++) frames[i] = Get("coin_" + i);
        return frames;
    }

    static Sprite Paint(string name)
    {
        // "coin_3" parses to frame 3. A name such as "coin_x" fails the parse and falls through to
        // the switch below.
        if (name.StartsWith("coin_", StringComparison.Ordinal) && int.TryParse(name.AsSpan(5), out var frame))
            return Make(name, 128, 128, p => SpinningCoin(p, frame));
        return name switch
        {
            "credit" => Make(name, 128, 128, p => SpinningCoin(p, 0)),
            "petcoin" => Make(name, 128, 128, PetCoin),
            "energy" => Make(name, 128, 128, Bolt),
            "info" => Make(name, 128, 128, Info),
            "sparkle" => Make(name, 64, 64, p =>
            {
                var c = new Vector2(32, 32);
                p.Fill(Shape.Circle(c, 18), Platform.Paint.Radial(c, 18, new Color(1, 1, 0.85f, 0.9f), new Color(1, 0.85f, 0.3f, 0)));
                p.Fill(Shape.Star(c, 30, 5, 4, 90f), new Color(1f, 0.97f, 0.8f));
            }),
            "loader" => Make(name, 128, 128, p =>
            {
                var c = new Vector2(64, 64);
                for (int i = 0; i < 8; i++)
                {
                    // The first dot sits at the top and the angle falls from there, so the dots
                    // run clockwise, shrinking from 12 to 5.7 and fading from full to 0.23 alpha.
                    var a = MathF.PI / 2 - i * MathF.Tau / 8;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    p.Fill(Shape.Circle(c + d * 42, 12 - i * 0.9f), Palette.Lilac.WithAlpha(1f - i * 0.11f));
                }
            }),
            "bubble" => Sliced(name, 128, 40, p =>
            {
                var body = Shape.RoundedRect(new Rect(6, 10, 116, 112), 36);
                p.Shadow(body, 6, new Vector2(0, -4), Soft);
                p.Fill(body, Platform.Paint.Vertical(new Rect(0, 10, 128, 112), Color.White, Palette.Hex("#FFF3F7")));
                p.Stroke(body, 4, Palette.Hex("#F4C9D8"));
            }),
            "band" => Sliced(name, 64, 20, p =>
                p.Fill(Shape.RoundedRect(new Rect(0, 0, 64, 64), 24), Platform.Paint.Vertical(new Rect(0, 0, 64, 64), new Color(1, 1, 1, 0.9f), new Color(1f, 0.93f, 0.96f, 0.9f)))),
            _ => PaintReward(name) ?? PaintMissionArt(name) ?? PaintLevelArt(name) ?? throw new ArgumentException("No profile sprite named " + name),
        };
    }

    // A gold coin with a star, squeezed sideways to turn: frame 0 faces the viewer.
    static void SpinningCoin(Painter p, int frame)
    {
        var c = new Vector2(64, 64);
        // The eight frames cover half a turn: frame 0 gives 1, frame 2 about 0.71, frame 4 about 0
        // (edge on) and frame 6 about -0.71. The next step would look like frame 0 again, so the
        // strip loops.
        float turn = MathF.Cos(frame * MathF.PI / CoinFrames);
        // The floor keeps Squash from dividing by zero at frame 4 and leaves the coin about 14
        // wide there.
        float sx = MathF.Max(0.12f, MathF.Abs(turn));
        bool back = turn < 0;
        // Squeezes a shape towards the coin's middle by sampling it at a stretched x. The distance
        // is multiplied by sx because the stretched space exaggerates it sideways.
        Shape Squash(Shape s) => new(q => s.Distance(new Vector2(c.X + (q.X - c.X) / sx, q.Y)) * sx, s.Bounds);
        var rim = Squash(Shape.Circle(c, 58));
        p.Shadow(rim, 4, new Vector2(0, -4), Soft);
        // The edge shows as a darker sliver beside the face while the coin is turned.
        p.Fill(Squash(Shape.Circle(c + new Vector2(back ? -6 : 6, 0) * (1 - sx), 58)), GoldRim);
        p.Fill(rim, GoldRim);
        // The face is 5 smaller than the rim and raised by 2, so the rim shows 7 at the bottom and
        // 3 at the top, which gives the coin thickness.
        var face = Squash(Shape.Circle(c + new Vector2(0, 2), 53));
        p.Fill(face, Platform.Paint.Vertical(new Rect(0, 10, 128, 110), GoldLight, GoldDeep));
        p.Stroke(Squash(Shape.Circle(c + new Vector2(0, 2), 41)), 4, new Color(0.86f, 0.55f, 0.1f, 0.75f));
        p.Fill(Squash(Shape.Star(c + new Vector2(0, 2), 27, 12).Inflate(1.5f)), new Color(0.93f, 0.6f, 0.1f));
        p.Fill(Squash(Shape.Circle(c + new Vector2(-22, 28), 7)), new Color(1, 1, 1, 0.8f));
    }

    static void PetCoin(Painter p)
    {
        // StandingCoin repeats this layout scaled by its radius, so a change to the paw or the
        // rings belongs in both.
        var c = new Vector2(64, 64);
        p.Shadow(Shape.Circle(c, 56), 4, new Vector2(0, -4), Soft);
        p.Fill(Shape.Circle(c, 58), Palette.Hex("#2F9C72"));
        p.Fill(Shape.Circle(c + new Vector2(0, 2), 53), Platform.Paint.Vertical(new Rect(0, 10, 128, 110), Palette.Hex("#C8F7DF"), Palette.Mint));
        p.Stroke(Shape.Circle(c + new Vector2(0, 2), 41), 4, new Color(0.18f, 0.6f, 0.43f, 0.6f));
        var ink = Palette.Hex("#2F8C66");
        p.Fill(Shape.Circle(c + new Vector2(0, -8), 16).Or(Shape.Circle(c + new Vector2(-9, -14), 12)).Or(Shape.Circle(c + new Vector2(9, -14), 12)), ink);
        foreach (var (x, y) in new[] { (-20f, 10f), (-7f, 20f), (7f, 20f), (20f, 10f) })
            p.Fill(Shape.Circle(c + new Vector2(x, y), 7), ink);
        p.Fill(Shape.Circle(c + new Vector2(-24, 28), 7), new Color(1, 1, 1, 0.8f));
    }

    static void Bolt(Painter p)
    {
        var bolt = Shape.Polygon(new Vector2[] { new(74, 120), new(28, 60), new(58, 60), new(46, 8), new(100, 74), new(68, 74) });
        p.Shadow(bolt, 4, new Vector2(0, -4), Soft);
        // The outline is the same bolt grown by 5 and painted first; the corners stay 8 from the
        // top and bottom edges to leave it room.
        p.Fill(bolt.Inflate(5), Palette.Hex("#D98A12"));
        p.Fill(bolt, Platform.Paint.Vertical(new Rect(0, 8, 128, 112), Palette.Hex("#FFF3A0"), Palette.Hex("#FFB92E")));
    }

    static void Info(Painter p)
    {
        var c = new Vector2(64, 64);
        // The mark is plain white with no ground of its own, so it needs a coloured one, such as
        // the lilac About button.
        p.Fill(Shape.Circle(c + new Vector2(0, 14), 11), Color.White);
        p.Fill(Shape.RoundedRect(new Rect(54, 22, 20, 46), 8), Color.White);
    }

    static Sprite Make(string name, int w, int h, Action<Painter> draw)
    {
        var p = new Painter(w, h);
        draw(p);
        return p.ToSprite("profile-" + name, spriteName: name);
    }

    static Sprite Sliced(string name, int size, float border, Action<Painter> draw)
    {
        // The border is the same on the four sides, so it must stay under half the size to leave a
        // middle to stretch: 128 with 40 leaves 48.
        var p = new Painter(size, size);
        draw(p);
        return p.ToSprite("profile-" + name, border: new Vector4(border, border, border, border), spriteName: name);
    }
}
