using Mossbud.Platform;

namespace Mossbud.Minigames.Tiles;

/// <summary>A place or a tile of the board: its rectangle and its layer (1 at the bottom).</summary>
public class BaseTile : Component
{
    public RectTransform? trans;
    public int levelInDesign;

    protected override void Awake() => trans = transform as RectTransform;

    /// <summary>
    /// The two rectangles (each with its local position as the lower-left corner and its own size)
    /// share an area; rectangles that only touch at an edge or a corner do not overlap.
    /// </summary>
    public bool IsOverlapping(BaseTile other)
    {
        var a = Rectangle;
        var b = other.Rectangle;
        return a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
    }

    public Rect Rectangle
    {
        get
        {
            var t = trans ?? transform as RectTransform;
            if (t is null) return default;
            var p = t.LocalPosition;
            var s = t.Size;
            return new Rect(p.X, p.Y, s.X, s.Y);
        }
    }
}

/// <summary>A tile place of a layout; its layer is the number in its parent's name.</summary>
public sealed class LevelDesignTile : BaseTile
{
    protected override void Awake()
    {
        base.Awake();
        levelInDesign = TileLayout.GetLevelByName(transform.Parent?.Name ?? "");
    }
}

/// <summary>One place of the magazine, under "Magazines" in magazine order.</summary>
public sealed class MagazineTile : Component { }
