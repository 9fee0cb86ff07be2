using System.Numerics;
using Mossbud.Common;
using Mossbud.Platform;
using Mossbud.Profile;

namespace Mossbud.Minigames;

/// <summary>
/// The pictures of the game frame: the pet coin of the counters, the crown, the trophy of the high
/// score, the pause mark, the clock of the timer bar and the sparkle of the bursts. Painted on first
/// use and kept under "Games/".
/// </summary>
public static class GameArt
{
    static readonly Color GoldRim = Palette.Hex("#C9851A");
    static readonly Color GoldLight = Palette.Hex("#FFE98A");
    static readonly Color GoldDeep = Palette.Hex("#F5B52A");
    static readonly Color Ink = Palette.Hex("#5B4569");

    public static Sprite Get(string name)
    {
        var res = World.Current.Resources;
        var path = "Games/" + name;
        if (!res.Contains(path)) res.RegisterFactory(path, () => Paint(name));
        return res.Load<Sprite>(path)!;
    }

    static Sprite Paint(string name) => name switch
    {
        // The games pay pet coins: the same coin as the top bar's counter, so the two never differ.
        "coin" => ProfileArt.Get("petcoin"),
        "crown" => Make(name, 128, p =>
        {
            var crown = Shape.Polygon(new[] { new Vector2(18, 30), new Vector2(110, 30), new Vector2(118, 92), new Vector2(88, 64), new Vector2(64, 104), new Vector2(40, 64), new Vector2(10, 92) });
            p.Shadow(crown, 4f, new Vector2(0, -3), new Color(0.3f, 0.15f, 0.05f, 0.3f));
            p.Fill(crown.Inflate(3), GoldRim);
            p.Fill(crown, Platform.Paint.Vertical(new Rect(0, 30, 128, 74), GoldLight, GoldDeep));
            p.Fill(Shape.RoundedRect(new Rect(16, 22, 96, 18), 6), GoldRim);
            foreach (var (x, y, col) in new[] { (10f, 94f, Palette.Pink), (64f, 106f, Palette.Sky), (118f, 94f, Palette.Mint) })
                p.Fill(Shape.Circle(new Vector2(x, y), 8), col);
            p.Fill(Shape.Circle(new Vector2(64, 50), 8), Palette.PinkDark);
        }),
        "trophy" => Make(name, 128, p =>
        {
            var cup = Shape.RoundedRect(new Rect(34, 52, 60, 58), 24).Or(Shape.RoundedRect(new Rect(30, 92, 68, 20), 4));
            var handles = Shape.Circle(new Vector2(30, 86), 16).Outline(7).Or(Shape.Circle(new Vector2(98, 86), 16).Outline(7));
            p.Fill(handles, GoldRim);
            p.Fill(cup, Platform.Paint.Vertical(new Rect(0, 52, 128, 60), GoldLight, GoldDeep));
            p.Fill(Shape.RoundedRect(new Rect(56, 30, 16, 26), 4), GoldDeep);
            p.Fill(Shape.RoundedRect(new Rect(38, 16, 52, 18), 6), GoldRim);
            p.Fill(Shape.Star(new Vector2(64, 82), 14, 6, 5, 90f), new Color(1, 1, 1, 0.85f));
        }),
        "pause" => Make(name, 128, p =>
        {
            p.Fill(Shape.RoundedRect(new Rect(36, 30, 20, 68), 9), Color.White);
            p.Fill(Shape.RoundedRect(new Rect(72, 30, 20, 68), 9), Color.White);
        }),
        "clock" => Make(name, 128, p =>
        {
            var c = new Vector2(64, 60);
            p.Fill(Shape.RoundedRect(new Rect(54, 104, 20, 14), 4), Ink);
            p.Fill(Shape.Circle(c, 50), Ink);
            p.Fill(Shape.Circle(c, 42), Color.White);
            p.Fill(Shape.Capsule(c, c + new Vector2(0, 30), 5), Palette.PinkDark);
            p.Fill(Shape.Capsule(c, c + new Vector2(20, 0), 5), Ink);
            p.Fill(Shape.Circle(c, 7), Ink);
        }),
        // One sparkle for every screen: the one the particles draw.
        "sparkle" => ProfileArt.Get("sparkle"),
        _ => throw new ArgumentException("No game picture " + name),
    };

    /// <summary>The games' frame is built with the main scene but shown only in a game: painted when first drawn.</summary>
    static Sprite Make(string name, int size, Action<Painter> draw) => Sprite.WhenRead(() =>
    {
        var p = new Painter(size, size);
        draw(p);
        return Sprite.Create(p.ToTexture("game-" + name), "game-" + name);
    }, "game-" + name);
}
