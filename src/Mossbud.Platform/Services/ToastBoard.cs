/*
 * Keeps a per-world list of timed messages, draws them stacked from the top of the screen and
 * answers presses on them. Code calls For to get the board, then Show to append a message with its
 * expiry time. Each frame Run drops expired messages, ages the rest and hands a new press to the
 * message under it, while the nested render pass draws the same list. The list is ordered oldest
 * first, but slots count from the newest, so Run and the pass both index from the end and share
 * RectOf. Timing uses the world's unscaled clock throughout.
 */
using System.Numerics;
using System.Text;

namespace Mossbud.Platform;

/// <summary>
/// Short messages that slide in at the top of the screen above everything else (the desktop's
/// notification banners). A toast stays for a few seconds; a press on it runs its tap action.
/// </summary>
public sealed class ToastBoard : IWorldSystem
{
    public sealed class Toast
    {
        internal Toast(string title, string text, Action? onTap, float until)
        {
            Title = title; Text = text; OnTap = onTap; Until = until;
        }

        public string Title { get; }
        public string Text { get; }
        internal Action? OnTap { get; }
        internal float Until { get; }
        internal float Age { get; set; }
    }

    public const float Seconds = 6f;
    public const float Margin = 36f, Height = 190f, Gap = 18f;
    const int MaxShown = 4;

    readonly World world;
    readonly List<Toast> toasts = new();

    ToastBoard(World world) => this.world = world;

    /// <summary>The board of a world, made (and hooked into the frame and the drawing) on first use.</summary>
    public static ToastBoard For(World world)
    {
        // The lookup keeps one board per world, so the render pass is added once and messages are
        // not drawn twice.
        var board = world.GetSystem<ToastBoard>();
        if (board is not null) return board;
        board = new ToastBoard(world);
        world.AddSystem(board);
        world.Renderer.Add(new ToastPass(board));
        return board;
    }

    /// <summary>
    /// This is the live list, oldest first, not a copy: showing, expiry and presses all change it.
    /// </summary>
    public IReadOnlyList<Toast> Active => toasts;

    public FramePhase Phase => FramePhase.EarlyUpdate;
    public int Order => -50;

    public Toast Show(string title, string text, Action? onTap = null)
    {
        // The expiry is fixed here: shown at time 10, the toast goes in the first Run at 16 or
        // later.
        var t = new Toast(title, text, onTap, world.Clock.UnscaledTime + Seconds);
        toasts.Add(t);
        // A fifth toast pushes out the oldest, at index 0, whose tap action then never runs.
        if (toasts.Count > MaxShown) toasts.RemoveAt(0);
        return t;
    }

    /// <summary>The toast's rectangle in screen coordinates (origin bottom-left), the newest at the top.</summary>
    public Rect RectOf(int slot, int screenWidth, int screenHeight)
    {
        // On a screen 1920 high, slot 1 has its top at 1920 - 36 - 208 = 1676 and its bottom at
        // 1486.
        var top = screenHeight - Margin - slot * (Height + Gap);
        return new Rect(Margin, top - Height, screenWidth - 2 * Margin, Height);
    }

    public void Run(World w)
    {
        if (toasts.Count == 0) return;
        var now = w.Clock.UnscaledTime;
        // Walking backwards keeps the indexes still to visit valid after a removal.
        for (int i = toasts.Count - 1; i >= 0; i--)
            if (toasts[i].Until <= now) toasts.RemoveAt(i);
        foreach (var t in toasts) t.Age += w.Clock.UnscaledDeltaTime;
        if (toasts.Count == 0) return;
        foreach (var f in w.Input.Fingers)
        {
            if (!f.Down) continue;
            for (int slot = 0; slot < toasts.Count; slot++)
            {
                var t = toasts[toasts.Count - 1 - slot];
                if (!RectOf(slot, w.Screen.Width, w.Screen.Height).Contains(f.ScreenPosition)) continue;
                // The toast leaves the list before its action runs, so an action that throws
                // cannot leave it behind and one that calls Show finds the list already updated.
                // The return then ends both loops, since the list has changed; at most one toast
                // is pressed per frame.
                toasts.Remove(t);
                f.StartedOverGui = true;
                try { t.OnTap?.Invoke(); }
                catch (Exception ex) { w.Log.Exception(ex, null, "toast tap"); }
                return;
            }
        }
    }

    /// <summary>Drops characters the game's font cannot draw (pictographs outside the basic plane).</summary>
    internal static string Drawable(string s)
    {
        var sb = new StringBuilder(s.Length);
        // Both halves of a surrogate pair go, as do the variation selector and the joiner that
        // would otherwise remain from an emoji sequence.
        foreach (var c in s)
            if (!char.IsSurrogate(c) && c != '\uFE0F' && c != '\u200D') sb.Append(c);
        return sb.ToString().TrimEnd();
    }

    sealed class ToastPass(ToastBoard board) : IRenderPass
    {
        public int Order => 20_000;

        public void Render(World world, IGraphicsDevice device)
        {
            var list = board.toasts;
            for (int slot = 0; slot < list.Count; slot++)
            {
                var t = list[list.Count - 1 - slot];
                var r = board.RectOf(slot, device.Width, device.Height);
                // Slide in over the first quarter second, fade out over the last half.
                var appear = Math.Clamp(t.Age / 0.25f, 0f, 1f);
                var left = t.Until - world.Clock.UnscaledTime;
                var alpha = Math.Clamp(left / 0.5f, 0f, 1f) * appear;
                // Flips the bottom-left rectangle to drawing coordinates that grow downwards. Slot
                // 0 rests at y = 36 and starts at 36 - 226 = -190, just above the screen.
                var y = device.Height - r.YMax - (1f - appear) * (Height + Margin);
                var shadow = new Rect(r.X + 6, y + 8, r.Width, r.Height);
                device.FillRect(shadow, new Color(0.25f, 0.12f, 0.2f, 0.25f * alpha));
                var box = new Rect(r.X, y, r.Width, r.Height);
                device.FillRect(box, new Color(1f, 0.97f, 0.98f, 0.97f * alpha));
                device.FillRect(new Rect(r.X, y, 16, r.Height), new Color(0.93f, 0.45f, 0.62f, alpha));
                const string app = "Mossbud";
                var appSize = device.MeasureText(app, 30f);
                device.DrawText(app, new Vector2(r.XMax - appSize.X - 32, y + 22), 30f, new Color(0.93f, 0.45f, 0.62f, alpha));
                device.DrawText(Drawable(t.Title), new Vector2(r.X + 48, y + 30), 54f, new Color(0.42f, 0.16f, 0.36f, alpha));
                device.DrawText(Drawable(t.Text), new Vector2(r.X + 48, y + 108), 42f, new Color(0.35f, 0.3f, 0.36f, alpha));
            }
        }
    }
}
