/*
 * Draws the menu icons with vector shapes at run time and hands them out through the world's
 * resources, one sprite for each action. Icon registers a factory for the action and loads the
 * result; PaintIcon then paints a shared tile, its shadow and a highlight, and a motif chosen by
 * the action on top. Jelly, Eyes and Card draw the motif parts that several icons or calls share.
 * Fills stack in call order, so a later shape covers an earlier one. The y axis points up: the
 * highlight at 212 of 256 lies near the top edge.
 */
using System.Numerics;
using Mossbud.Common;
using Mossbud.Platform;
using static Mossbud.Minigames.Menu.GameAreaItem;

namespace Mossbud.Minigames.Menu;

/// <summary>The games menu's icons, painted on first use under "GamesMenu/": one rounded tile a game or app.</summary>
public static class GamesMenuArt
{
    const int S = 256;
    /// <summary>
    /// Eyes and mouths share this dark plum, and so does the Muncher's eye; it is slightly
    /// see-through, so the colour beneath tints it.
    /// </summary>
    static readonly Color Face = new(0.28f, 0.14f, 0.3f, 0.92f);

    public static Sprite Icon(GameAreaAction action)
    {
        // The key carries the action's name, as in "GamesMenu/Tiles". The Contains test keeps a
        // second call from registering the same key again, and the registration has to come before
        // Load, which relies on it for a non-null sprite.
        var res = World.Current.Resources;
        string key = "GamesMenu/" + action;
        if (!res.Contains(key)) res.RegisterFactory(key, () => PaintIcon(action));
        return res.Load<Sprite>(key)!;
    }

    static Sprite PaintIcon(GameAreaAction action)
    {
        var p = new Painter(S, S);
        // An action without an arm of its own gets the yellow pair here and the star with eyes in
        // the switch below; Zandry takes that path. A new game needs an arm in both switches to
        // look different.
        var (top, bottom) = action switch
        {
            GameAreaAction.Puffers => (Palette.Hex("#FFD3E4"), Palette.Hex("#FF8FB1")),
            GameAreaAction.Memory => (Palette.Hex("#D9ECFF"), Palette.Hex("#7CC8F8")),
            GameAreaAction.Cakeup => (Palette.Hex("#FFF1C9"), Palette.Hex("#FFB38A")),
            GameAreaAction.Tiles => (Palette.Hex("#E3F8EC"), Palette.Hex("#6FD3A8")),
            GameAreaAction.Petjump => (Palette.Hex("#E9E1FF"), Palette.Hex("#B79CF2")),
            GameAreaAction.Muncher => (Palette.Hex("#FFE6D1"), Palette.Hex("#FF9966")),
            GameAreaAction.Wobblecraft => (Palette.Hex("#D7F5F2"), Palette.Hex("#4CC3B5")),
            GameAreaAction.Fudgel => (Palette.Hex("#F6E0CF"), Palette.Hex("#B9785A")),
            GameAreaAction.Tolvane => (Palette.Hex("#E0E7FF"), Palette.Hex("#6C7BE0")),
            _ => (Palette.Hex("#FFF5C2"), Palette.Hex("#F2B53A")),
        };
        // The margin of 8 pixels leaves a 240 pixel tile and some room around it for the shadow.
        var tile = Shape.RoundedRect(new Rect(8, 8, S - 16, S - 16), 56);
        p.Shadow(tile, 6f, new Vector2(0, -4), new Color(0.25f, 0.12f, 0.3f, 0.3f));
        p.Fill(tile, Paint.Vertical(new Rect(0, 0, S, S), top, bottom));
        p.Fill(Shape.Capsule(new Vector2(56, 212), new Vector2(130, 212), 10), new Color(1, 1, 1, 0.45f));
        switch (action)
        {
            case GameAreaAction.Puffers:
                Jelly(p, new Vector2(88, 92), 46, Palette.Hex("#3FCF98"));
                Jelly(p, new Vector2(170, 92), 46, Palette.Hex("#4FA9F2"));
                Jelly(p, new Vector2(129, 160), 46, Palette.Hex("#FF6FA3"));
                break;
            case GameAreaAction.Memory:
                Card(p, new Rect(48, 60, 76, 112), -8f, Palette.SkyDark, true);
                Card(p, new Rect(132, 70, 76, 112), 8f, Color.White, false);
                break;
            case GameAreaAction.Cakeup:
                p.Fill(Shape.RoundedRect(new Rect(58, 50, 140, 46), 14), Palette.Hex("#F6A6C1"));
                p.Fill(Shape.RoundedRect(new Rect(70, 96, 116, 40), 12), Palette.Hex("#FFF6EE"));
                p.Fill(Shape.RoundedRect(new Rect(82, 136, 92, 36), 12), Palette.Hex("#F6A6C1"));
                // The four drops of icing stand at x = 80, 112, 144 and 176 on y = 96, the seam
                // where the lowest layer (50 to 96) meets the middle one. They are painted after
                // the layers, otherwise the cake would cover them.
                for (int i = 0; i < 4; i++) p.Fill(Shape.Circle(new Vector2(80 + i * 32, 96), 9), Palette.Hex("#FFF6EE"));
                p.Fill(Shape.RoundedRect(new Rect(123, 172, 10, 30), 4), Palette.Lemon);
                p.Fill(Shape.Circle(new Vector2(128, 210), 9), Palette.Hex("#FF9A3C"));
                break;
            case GameAreaAction.Tiles:
                for (int r = 0; r < 3; r++)
                    for (int c = 0; c < 3; c++)
                    {
                        // The colour follows the diagonal, so side by side tiles differ: row 0,
                        // column 0 gives 0 (pink), row 0, column 1 gives 1 (lemon), and row 1,
                        // column 2 gives 3 % 3 = 0, pink again.
                        var col = (r + c) % 3 == 0 ? Palette.Pink : (r + c) % 3 == 1 ? Palette.Lemon : Palette.Sky;
                        // A step of 54 with tiles of 48 leaves gaps of 6 pixels, and the block
                        // spans 50 to 206 across.
                        var t = Shape.RoundedRect(new Rect(50 + c * 54, 46 + r * 54, 48, 48), 12);
                        p.Shadow(t, 3f, new Vector2(0, -2), new Color(0.2f, 0.3f, 0.2f, 0.3f));
                        p.Fill(t, col);
                    }
                break;
            case GameAreaAction.Petjump:
                p.Fill(Shape.RoundedRect(new Rect(40, 46, 84, 20), 10), Palette.Hex("#8F72D6"));
                p.Fill(Shape.RoundedRect(new Rect(140, 96, 84, 20), 10), Palette.Hex("#8F72D6"));
                Jelly(p, new Vector2(122, 162), 50, Palette.Hex("#6FD3A8"));
                p.Fill(Shape.Capsule(new Vector2(74, 96), new Vector2(96, 122), 5), new Color(1, 1, 1, 0.7f));
                break;
            case GameAreaAction.Muncher:
                p.Fill(Shape.Circle(new Vector2(128, 124), 78), Palette.Hex("#FFC83D"));
                // The open mouth is a wedge in the tile's lower colour laid over the disc, not a
                // cut. Its tip is the disc's centre and its far side, x = 214, lies beyond the rim
                // at 128 + 78 = 206, so the mouth opens right through the edge.
                p.Fill(Shape.Polygon(new[] { new Vector2(128, 124), new Vector2(214, 176), new Vector2(214, 72) }), bottom);
                p.Fill(Shape.Circle(new Vector2(118, 168), 11), Face);
                p.Fill(Shape.Circle(new Vector2(212, 124), 12), Palette.Pink);
                break;
            case GameAreaAction.Wobblecraft:
                p.Fill(Shape.RoundedRect(new Rect(60, 48, 70, 70), 14), Palette.Hex("#FF8FB1"));
                p.Fill(Shape.RoundedRect(new Rect(128, 48, 70, 70), 14), Palette.Hex("#FFD66B"));
                p.Fill(Shape.RoundedRect(new Rect(94, 116, 70, 70), 14), Palette.Hex("#7CC8F8"));
                break;
            case GameAreaAction.Fudgel:
                p.Fill(Shape.RoundedRect(new Rect(58, 56, 140, 110), 30), Palette.Hex("#8A4F36"));
                p.Fill(Shape.RoundedRect(new Rect(58, 132, 140, 44), 22), Palette.Hex("#F2D2B6"));
                Eyes(p, new Vector2(128, 104));
                break;
            case GameAreaAction.Tolvane:
                p.Fill(Shape.RoundedRect(new Rect(92, 50, 72, 120), 12), Color.White);
                p.Fill(Shape.Polygon(new[] { new Vector2(80, 170), new Vector2(176, 170), new Vector2(128, 214) }), Palette.Hex("#FF8FB1"));
                p.Fill(Shape.RoundedRect(new Rect(114, 50, 28, 44), 10), Palette.Hex("#6C7BE0"));
                break;
            default:
                p.Fill(Shape.Star(new Vector2(128, 124), 86, 40, 5), Color.White);
                Eyes(p, new Vector2(128, 122));
                break;
        }
        return p.ToSprite("games-menu-" + action.ToString().ToLowerInvariant(), null, pixelsPerUnit: 100f);
    }

    /// <summary>
    /// Every measure but the shadow's derives from the radius, so a jelly of another size keeps its
    /// proportions. The eyes were laid out for radius 46: r = 46 gives a scale of 1, and the
    /// jumper's r = 50 about 1.09.
    /// </summary>
    static void Jelly(Painter p, Vector2 c, float r, Color color)
    {
        var body = Shape.Circle(c, r);
        p.Shadow(body, 4f, new Vector2(0, -3), new Color(0.2f, 0.1f, 0.25f, 0.3f));
        p.Fill(body, Paint.Radial(c + new Vector2(-r * 0.3f, r * 0.35f), r * 1.5f, Color.Lerp(color, Color.White, 0.45f), color));
        p.Fill(Shape.Circle(c + new Vector2(-r * 0.45f, r * 0.45f), r * 0.18f), new Color(1, 1, 1, 0.7f));
        Eyes(p, c + new Vector2(0, r * 0.05f), r / 46f);
    }

    /// <summary>
    /// The point c is the middle between the two eyes, and k scales offsets and thicknesses alike.
    /// </summary>
    static void Eyes(Painter p, Vector2 c, float k = 1f)
    {
        p.Fill(Shape.Capsule(c + new Vector2(-16, -6) * k, c + new Vector2(-16, 6) * k, 7 * k), Face);
        p.Fill(Shape.Capsule(c + new Vector2(16, -6) * k, c + new Vector2(16, 6) * k, 7 * k), Face);
        // The smile is a ring of radius 10 centred 18 below c, cut with a rectangle reaching from
        // 32 to 18 below it. Just the lower half of the ring survives, which curves upwards at its
        // ends.
        p.Fill(Shape.Circle(c + new Vector2(0, -18) * k, 10 * k).Outline(4f * k).And(Shape.RoundedRect(new Rect(c.X - 16 * k, c.Y - 32 * k, 32 * k, 14 * k), 0)), Face);
    }

    /// <summary>
    /// The tilt doesn't turn the card: it shifts the shadow sideways by a fifth of its value, so -8
    /// moves it 1.6 pixels left and 8 moves it 1.6 right.
    /// </summary>
    static void Card(Painter p, Rect r, float tilt, Color color, bool back)
    {
        var card = Shape.RoundedRect(r, 14);
        p.Shadow(card, 4f, new Vector2(tilt * 0.2f, -3), new Color(0.1f, 0.2f, 0.35f, 0.35f));
        p.Fill(card, color);
        p.Stroke(card, 4f, Color.White);
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        if (back) p.Fill(Shape.Star(c, 24, 11, 5), new Color(1, 1, 1, 0.85f));
        else p.Fill(Shape.Heart(c, 26), Palette.Pink);
    }
}
