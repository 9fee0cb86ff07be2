using System.Numerics;
using Mossbud.Platform;

namespace Mossbud.Slime;

// Bubbles: bumps that rise by themselves; sticky ones stay until a finger pops them.
public sealed partial class Slimer
{
    readonly List<int> bubbleRing = new(10);
    /// <summary>Ring lists of popped sticky bubbles, reused by the next ones.</summary>
    readonly Stack<List<int>> ringPool = new();

    /// <summary>Seen by tests: answers whether a world point is on the screen and not under the user interface.</summary>
    internal Func<Vector3, bool>? BubblePlaceTest;

    /// <summary>May start one bubble (once per frame).</summary>
    void CreateBubbleEffect()
    {
        if (bubbleFrequency <= 0f) return;
        var rng = Rng;
        int n = (int)((1f - bubbleFrequency) * 250f);
        int draw = n <= 1 ? 0 : rng.Range(0, n);
        if (draw != 0) return;
        int cx = rng.Range(3, xmax - 3);
        int cy = rng.Range(3, ymax - 3);
        int c = vi(cx, cy);

        for (int y = cy - 3; y <= cy + 3; y++)
            for (int x = cx - 3; x <= cx + 3; x++)
                if (vecData[vi(x, y)].isBubble) return;
        var world = transform.TransformPoint(newPos[c]);
        if (!(BubblePlaceTest?.Invoke(world) ?? IsBubblePlaceVisible(world))) return;
        if (vecData[c].isCurrentlyFixed) return;

        float h0 = isStickyBubble ? -3f : -2.5f;
        newPos[c].Z = h0;
        List<int> ring;
        if (isStickyBubble)
        {
            ring = ringPool.Count > 0 ? ringPool.Pop() : new List<int>(10);
            ring.Clear();
        }
        else
        {
            ring = bubbleRing;
            ring.Clear();
        }
        AddBubble(ring, c, 1, 0, false);
        AddBubble(ring, c, 1, 1, false);
        if (isStickyBubble)
        {
            ref var centre = ref vecData[c];
            centre.isBubble = true;
            centre.isCurrentlyFixed = true;
            centre.childBubbles = ring;
        }
        for (int k = 0; k < ring.Count; k++) SetBubble(ring[k], cx, cy, 0.5f);
        PlayBubbleStart(world);
        SlimeServices.Host.PlayVibration(vibrationStart);
    }

    /// <summary>On the screen and not under the user interface.</summary>
    bool IsBubblePlaceVisible(Vector3 world)
    {
        if (MainCamera is null) return false;
        var s = MainCamera.WorldToScreenPoint(world);
        if (s.Z < 0f || s.X < 0f || s.Y < 0f || s.X > Screen.Width || s.Y > Screen.Height) return false;
        var overUi = World.Current.Input.IsOverUi;
        return overUi is null || !overUi(new Vector2(s.X, s.Y));
    }

    /// <summary>Appends the ring vertices at offset (x, y) around <paramref name="index"/>, with 0 ≤ y ≤ x.</summary>
    public void AddBubble(List<int> bubbles, int index, int x, int y, bool reverse)
    {
        if (x == 0 && y == 0) throw new ArgumentException("Both x == 0 && y == 0");
        if (x < 0) throw new ArgumentException("x < 0: " + x);
        if (y < 0) throw new ArgumentException("y < 0: " + y);
        if (y > x && !reverse) throw new ArgumentException("x < y");
        if (y < x && reverse) throw new ArgumentException("x > y");
        bubbles.Add(index + x + y * xmax);
        bubbles.Add(index - x - y * xmax);
        if (x != 0) bubbles.Add(index - x + y * xmax);
        if (y != 0) bubbles.Add(index + x - y * xmax);
        if (y < x && !reverse) AddBubble(bubbles, index, y, x, true);
    }

    /// <summary>Shapes one ring vertex of a bubble centred at column x, row y.</summary>
    public void SetBubble(int pos, int x, int y, float height)
    {
        ref var vd = ref vecData[pos];
        if (vd.isBubble || vd.isCurrentlyFixed) return;
        int dx = pos % xmax - x, dy = pos / xmax - y;
        ref var p = ref newPos[pos];
        if (Math.Abs(dx) == 1 && Math.Abs(dy) == 1)
        {
            var centre = newPos[vi(x, y)];
            p.X += (centre.X - p.X) * 0.12f;
            p.Y += (centre.Y - p.Y) * 0.12f;
            p.Z = 0.6f * height;
        }
        else if (Math.Abs(dx) <= 1 && Math.Abs(dy) <= 1) p.Z = height;
        if (isStickyBubble)
        {
            vd.isBubble = true;
            vd.isCurrentlyFixed = true;
        }
    }
}
