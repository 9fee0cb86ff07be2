/*
 * Draws the promotion pictures, banner strips and clips in code and offers them as resources of a
 * world. A table of sixteen pictures is fixed when the type loads; Register puts factories for
 * them into a world, and the first factory that runs starts one painting task for the process and
 * blocks until the whole table is done. Textures then find their pixels by resource path. Clips
 * bypass the table: a clip paints its still background once and its frames on request. The drawing
 * methods layer shapes from back to front, so call order decides what covers what, and y grows
 * upwards, with h at the top edge.
 */
using System.Numerics;
using Kestovar.SDK.Ads;
using Mossbud.Platform;
using Color = Mossbud.Platform.Color;

namespace Mossbud.Ads;

/// <summary>
/// The creatives of the maker's other apps, painted: for each sibling app two full-screen pictures
/// ("Images"), two banner strips ("Banners") and one short clip ("Videos"), each app in its own look.
/// They are registered as resources under "CrossPromotion\{campaign}\{kind}\{name}".
/// The pictures are painted once per process, side by side on worker threads, when the catalogue
/// first loads one (<see cref="Prepare"/>): a run that never opens the catalogue never holds their
/// 19 MB of pixels. A world's textures share those pixels (nothing writes to them). A clip's frames
/// are painted by the video player while it plays.
/// </summary>
public static class CrossPromoArt
{
    /// <summary>
    /// Eight pictures of 600 by 900 and eight strips of 810 by 120 come to about 5.1 million
    /// pixels, which at four bytes a pixel gives the 19 MB above. Many offsets in the painting
    /// methods are plain pixels that suit these sizes and do not scale with them, so a new size
    /// means checking the drawings again.
    /// </summary>
    public const int ImageWidth = 600, ImageHeight = 900;
    public const int BannerWidth = 810, BannerHeight = 120;
    public const int VideoWidth = 360, VideoHeight = 640;
    public const float VideoFrameRate = 12f;
    /// <summary>
    /// At 12 frames a second, 36 frames last 3 seconds. PaintVideoFrame times its fall, hops and
    /// closing pill in seconds within that span, so fewer frames or a higher rate would cut off the
    /// end of the action.
    /// </summary>
    public const int VideoFrames = 36;

    /// <summary>The apps that have art, in catalogue order.</summary>
    public static readonly CrossCampaign[] Campaigns = { CrossCampaign.Fudgel, CrossCampaign.Zandry, CrossCampaign.Tolvane, CrossCampaign.Wobblecraft };

    /// <summary>
    /// A picture still to be painted: the delegate already holds its look and variant, so the
    /// worker needs to supply just a Painter of the stated size.
    /// </summary>
    sealed record Picture(string Path, string Name, int Width, int Height, Action<Painter> Paint);

    sealed record Painted(int Width, int Height, Color32[] Pixels);

    /// <summary>
    /// Static fields are initialised in textual order and BuildList loops over Campaigns, so this
    /// field must stay below that one; above it, BuildList would meet a null array. Shade and Gloss
    /// are set further down, which does no harm because the stored delegates read them when they
    /// run, not when they are built.
    /// </summary>
    static readonly Picture[] Pictures = BuildList();

    /// <summary>
    /// Null until the first Prepare, then set once and not replaced. If painting throws, the failed
    /// task stays here and later waits throw the same failure again.
    /// </summary>
    [ProcessWide("pixels of the built-in art, the same for every world; painted once per process")]
    static Task<Dictionary<string, Painted>>? painted;

    [ProcessWide("guards the one painting task of the process")]
    static readonly object gate = new();

    static Picture[] BuildList()
    {
        var list = new List<Picture>();
        foreach (var c in Campaigns)
        {
            var look = Look.Of(c);
            for (int i = 0; i < 2; i++)
            {
                // The delegate runs long after the loop has ended, and a for loop has one shared
                // i, which would then be 2 for both pictures. The copy keeps 0 or 1 for each
                // delegate.
                var n = i;
                var name = c.ToString().ToLowerInvariant() + "_image_" + i;
                list.Add(new Picture(Path(c, "Images", name), name, ImageWidth, ImageHeight, p => PaintImage(p, look, n)));
            }
            for (int i = 0; i < 2; i++)
            {
                var n = i;
                var name = c.ToString().ToLowerInvariant() + "_banner_" + i;
                list.Add(new Picture(Path(c, "Banners", name), name, BannerWidth, BannerHeight, p => PaintBanner(p, look, n)));
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// This string is both the key in a world's resources and the key in the painted dictionary, so
    /// both must be built here. The names are lower-cased without regard to culture, giving for
    /// example "fudgel_image_0" under the "Images" folder.
    /// </summary>
    static string Path(CrossCampaign c, string kind, string name) => CrossPromoCampaigns.CampaignCreatives.Folder(c, kind) + "\\" + name;

    /// <summary>Starts painting every picture on worker threads, once per process (the first texture loaded waits for it).</summary>
    public static void Prepare()
    {
        // The lock lets worlds on different threads call this together and still start one task.
        // It also makes the field visible to the caller, which is why the callers below can read
        // it without the lock straight afterwards.
        lock (gate) painted ??= Task.Run(PaintAll);
    }

    static Dictionary<string, Painted> PaintAll()
    {
        // Workers write to different slots of a preallocated array, so they need no lock. The
        // dictionary, which could not take parallel writes, is filled after Parallel.For has
        // returned and all slots are set.
        var done = new Painted[Pictures.Length];
        // Uses half the processors but at least two threads, leaving room for the rest of the
        // program: 8 processors give 4 workers, while 1 or 2 give 2.
        Parallel.For(0, Pictures.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, i =>
        {
            var pic = Pictures[i];
            var p = new Painter(pic.Width, pic.Height);
            pic.Paint(p);
            var px = new Color32[pic.Width * pic.Height];
            p.CopyTo(px);
            done[i] = new Painted(pic.Width, pic.Height, px);
        });
        var map = new Dictionary<string, Painted>(StringComparer.Ordinal);
        for (int i = 0; i < Pictures.Length; i++) map[Pictures[i].Path] = done[i];
        return map;
    }

    /// <summary>Registers every creative in a world's resources; the pictures are painted when the first is loaded.</summary>
    public static void Register(ResourceRegistry r)
    {
        foreach (var pic in Pictures)
        {
            var p = pic;
            // A path that is already registered keeps its resource, so calling Register twice on a
            // world changes nothing the second time.
            if (!r.Contains(p.Path)) r.RegisterFactory(p.Path, () => MakeTexture(p));
        }
        foreach (var c in Campaigns)
        {
            var look = Look.Of(c);
            var name = c.ToString().ToLowerInvariant() + "_video_0";
            var path = Path(c, "Videos", name);
            if (!r.Contains(path))
                r.RegisterFactory(path, () =>
                {
                    // Created with the clip, but painted when its first frame is asked for. The
                    // chosen mode lets one thread paint while others that need the background
                    // wait, so frames requested in parallel share a single finished array.
                    var background = new Lazy<Color32[]>(() => PaintVideoBackground(look), LazyThreadSafetyMode.ExecutionAndPublication);
                    return new VideoClip(name, VideoWidth, VideoHeight, VideoFrameRate, VideoFrames, (f, p) => PaintVideoFrame(p, background.Value, look, f));
                });
        }
    }

    /// <summary>The video's progress ring: a white ring for a radial fill.</summary>
    public static Sprite Ring() => Ui("Ring", () =>
    {
        var p = new Painter(128, 128);
        // Radii 60 and 46 leave a band 14 pixels wide, and the outer edge stays 4 pixels inside
        // the 128 pixel square so that its smoothing is not cut off.
        p.Fill(Shape.Circle(new Vector2(64, 64), 60).Minus(Shape.Circle(new Vector2(64, 64), 46)), Color.White);
        return p.ToSprite("cross-ring");
    });

    /// <summary>The frame over a banner strip: a white rim with a thin ink line inside, nine-sliced.</summary>
    public static Sprite BannerFrame() => Ui("BannerFrame", () =>
    {
        var p = new Painter(96, 96);
        var box = new Rect(2, 2, 92, 92);
        p.Stroke(Shape.RoundedRect(box, 10), 6, new Color(1, 1, 1, 0.95f));
        p.Stroke(Shape.RoundedRect(new Rect(8, 8, 80, 80), 6), 2, new Color(0.36f, 0.27f, 0.41f, 0.35f));
        // The nine-slice border must contain the rounded corners, or they would stretch with the
        // frame. The outer corner curve ends 12 pixels in (2 + 10) and the inner one 14 (8 + 6),
        // so 24 covers both.
        return p.ToSprite("cross-banner-frame", border: new System.Numerics.Vector4(24, 24, 24, 24));
    });

    /// <summary>
    /// Registers the sprite's painter in the current world on first use and then loads it by path,
    /// so callers need no separate registration step, but a current world must exist.
    /// </summary>
    static Sprite Ui(string name, Func<Sprite> paint)
    {
        var res = World.Current.Resources;
        var path = "CrossPromotion/UI/" + name;
        if (!res.Contains(path)) res.RegisterFactory(path, paint);
        return res.Load<Sprite>(path)!;
    }

    static Texture2D MakeTexture(Picture pic)
    {
        Prepare();
        // Waits for the whole table, not for this picture alone, so the first texture loaded can
        // block its caller while the rest is still being painted. The lookup succeeds because the
        // path comes from the same Picture that keyed the dictionary.
        var px = painted!.GetAwaiter().GetResult()[pic.Path];
        var t = new Texture2D(px.Width, px.Height, px.Pixels) { Name = pic.Name };
        t.Apply();
        return t;
    }

    /// <summary>Paints every picture now, as the worker does (benchmarks and tools).</summary>
    public static int PaintAllNow() => PaintAll().Count;

    /// <summary>Waits until the process's painting has finished (starting it if needed).</summary>
    public static void WaitUntilPainted()
    {
        Prepare();
        painted!.GetAwaiter().GetResult();
    }

    // ------------------------------------------------------------------ looks

    /// <summary>Each app's colours and mascot.</summary>
    sealed record Look(CrossCampaign Campaign, Color SkyTop, Color SkyBottom, Color Main, Color MainDark, Color Accent, Color Accent2, Color Ink)
    {
        /// <summary>
        /// The last arm serves Wobblecraft and any other value, and PaintImage and Mascot fall back
        /// in the same way. A campaign added to Campaigns without its own arms would therefore
        /// appear without error, but in Wobblecraft's colours and shapes.
        /// </summary>
        public static Look Of(CrossCampaign c) => c switch
        {
            CrossCampaign.Fudgel => new(c, Hex("#FFD9E6"), Hex("#FFB48C"), Hex("#A8643C"), Hex("#6E3A1E"), Hex("#FF6F9C"), Hex("#FFF1C2"), Hex("#4A2412")),
            CrossCampaign.Zandry => new(c, Hex("#7FD6F5"), Hex("#FFE3A3"), Hex("#F2C46D"), Hex("#C98E3A"), Hex("#2FB5B0"), Hex("#FF8A5C"), Hex("#5A3A1A")),
            CrossCampaign.Tolvane => new(c, Hex("#1B1446"), Hex("#5B2C83"), Hex("#8E7CF0"), Hex("#4B3AA8"), Hex("#FFD76A"), Hex("#6FF0E0"), Hex("#120C30")),
            _ => new(c, Hex("#C9F7B0"), Hex("#6FD6C8"), Hex("#8BE04E"), Hex("#4FA82A"), Hex("#FF7AC8"), Hex("#FFE46B"), Hex("#1F4A2A")),
        };
    }

    static Color Hex(string h) => Palette.Hex(h);

    static readonly Color Shade = new(0.1f, 0.02f, 0.12f, 0.2f);
    static readonly Color Gloss = new(1, 1, 1, 0.45f);

    // ------------------------------------------------------------------ full-screen pictures

    static void PaintImage(Painter p, Look look, int variant)
    {
        float w = p.Width, h = p.Height;
        var all = new Rect(0, 0, w, h);
        // A corner radius of 0 makes a plain rectangle. The sky covers the whole picture and must
        // come first, since the scene is painted over it.
        p.Fill(Shape.RoundedRect(all, 0), Paint.Vertical(all, look.SkyTop, look.SkyBottom));
        switch (look.Campaign)
        {
            case CrossCampaign.Fudgel: Fudgel(p, look, variant, w, h); break;
            case CrossCampaign.Zandry: Zandry(p, look, variant, w, h); break;
            case CrossCampaign.Tolvane: Tolvane(p, look, variant, w, h); break;
            default: Wobblecraft(p, look, variant, w, h); break;
        }
        // A soft vignette at the bottom, where the page's button sits.
        p.Fill(Shape.RoundedRect(new Rect(0, 0, w, h * 0.28f), 0), Paint.Vertical(new Rect(0, 0, w, h * 0.28f), new Color(0, 0, 0, 0), new Color(0, 0, 0, 0.18f)));
    }

    /// <summary>Two eyes with highlights and a smile, centred on <paramref name="c"/>.</summary>
    static void Face(Painter p, Vector2 c, float size, Color ink, float blink = 0f, float smile = 1f)
    {
        // All parts scale with size: at size 100 the eyes have radius 13 and sit 22 to either side
        // of the centre and 8 above it.
        float eye = size * 0.13f, gap = size * 0.22f;
        foreach (var sx in new[] { -1f, 1f })
        {
            var e = c + new Vector2(sx * gap, size * 0.08f);
            // Blink is a switch, not a blend: above 0.5 the eye becomes a flat bar as wide as the
            // open eye and a quarter of its height, without a highlight.
            if (blink > 0.5f) p.Fill(Shape.Capsule(e - new Vector2(eye, 0), e + new Vector2(eye, 0), eye * 0.25f), ink);
            else
            {
                p.Fill(Shape.Circle(e, eye), ink);
                p.Fill(Shape.Circle(e + new Vector2(eye * 0.35f, eye * 0.35f), eye * 0.35f), Color.White);
            }
            p.Fill(Shape.Circle(c + new Vector2(sx * gap * 1.55f, -size * 0.1f), eye * 0.8f), new Color(1f, 0.45f, 0.55f, 0.45f));
        }
        // The rectangle's top edge lies at c.Y - size + 0.94 * size, which is c.Y - 0.06 * size,
        // exactly the height of the circle's centre. The intersection therefore keeps the lower
        // half of the circle, a filled smile.
        var mouth = Shape.Circle(c + new Vector2(0, -size * 0.06f), size * 0.13f * smile).And(Shape.RoundedRect(new Rect(c.X - size, c.Y - size, 2 * size, size * 0.94f), 0));
        p.Fill(mouth, ink);
    }

    static void Sparkle(Painter p, Vector2 c, float r, Color color) =>
        p.Fill(Shape.Star(c, r, r * 0.3f, 4, 45f), color);

    static void Fudgel(Painter p, Look l, int v, float w, float h)
    {
        // Candy stripes behind, chocolate drips from the top edge.
        for (int i = -2; i < 9; i++)
        {
            // Stripes are 100 pixels apart and 50 wide on a 600 pixel picture and lean right by
            // 0.35 h, or 315 pixels, on the way up. The count starts at -2 so that stripes from
            // beyond the left edge lean into view: the first runs from x = -200 at the bottom to
            // 115 at the top.
            float x = i * w / 6f;
            p.Fill(Shape.Polygon(new[] { new Vector2(x, 0), new Vector2(x + w / 12f, 0), new Vector2(x + w / 12f + h * 0.35f, h), new Vector2(x + h * 0.35f, h) }), new Color(1, 1, 1, 0.16f));
        }
        // The band reaches 50 pixels above the picture and 20 past its sides, which puts its upper
        // and side edges out of sight. The drips are joined to it with Or so that one shadow and
        // one fill serve the whole shape, with no seams where they meet.
        var drip = Shape.RoundedRect(new Rect(-20, h - 70, w + 40, 120), 30);
        for (int i = 0; i < 7; i++)
        {
            float x = 30 + i * (w - 60) / 6f;
            // The remainder scatters the lengths without a random source: for i = 0 to 6 it gives
            // 0, 2, 4, 1, 3, 0, 2, so the drips are 60, 116, 172, 88, 144, 60 and 116 pixels long.
            float len = 60 + (i * 37 % 5) * 28;
            drip = drip.Or(Shape.Capsule(new Vector2(x, h - 40), new Vector2(x, h - 40 - len), 20 + (i % 3) * 4));
        }
        p.Shadow(drip, 10, new Vector2(0, -8), Shade);
        p.Fill(drip, l.MainDark);
        p.Fill(Shape.Capsule(new Vector2(40, h - 28), new Vector2(w - 40, h - 28), 8), new Color(1, 1, 1, 0.18f));

        // The plate spans y = 144 to 184 on a 900 pixel picture, while the cubes start at 0.19 h =
        // 171. That overlap makes them stand on the plate, so the plate is painted before them.
        var plate = Shape.RoundedRect(new Rect(w * 0.12f, h * 0.16f, w * 0.76f, 40), 20);
        p.Shadow(plate, 14, new Vector2(0, -10), Shade);
        p.Fill(plate, Color.White);
        if (v == 0)
        {
            // A stack of fudge cubes, the big one smiling.
            FudgeCube(p, l, new Rect(w * 0.2f, h * 0.19f, w * 0.6f, w * 0.5f), true);
            // Starts 0.48 w above the big cube's base although that cube is 0.5 w high, so the two
            // overlap by 12 pixels and show no gap.
            FudgeCube(p, l, new Rect(w * 0.3f, h * 0.19f + w * 0.48f, w * 0.4f, w * 0.3f), false);
            p.Fill(Shape.Circle(new Vector2(w * 0.5f, h * 0.19f + w * 0.86f), 34), l.Accent);
            p.Fill(Shape.Capsule(new Vector2(w * 0.5f, h * 0.19f + w * 0.88f), new Vector2(w * 0.56f, h * 0.19f + w * 0.98f), 4), l.MainDark);
            p.Fill(Shape.Circle(new Vector2(w * 0.49f - 10, h * 0.19f + w * 0.86f + 12), 9), Gloss);
        }
        else
        {
            // Three little fudges in a row, with a heart between them.
            for (int i = 0; i < 3; i++)
                FudgeCube(p, l, new Rect(w * (0.1f + i * 0.28f), h * 0.19f, w * 0.24f, w * (0.22f + (i == 1 ? 0.08f : 0f))), true);
            p.Shadow(Shape.Heart(new Vector2(w * 0.5f, h * 0.62f), 150), 12, new Vector2(0, -8), Shade);
            p.Fill(Shape.Heart(new Vector2(w * 0.5f, h * 0.62f), 150), Paint.Vertical(new Rect(0, h * 0.5f, w, h * 0.25f), l.Accent, Hex("#E04A7C")));
            p.Fill(Shape.Circle(new Vector2(w * 0.44f, h * 0.66f), 16), Gloss);
        }
        // A fixed seed makes the sprinkles fall in the same places on every run, and adding v
        // gives the two pictures different patterns. An extra or reordered NextDouble call would
        // move the sprinkles that follow it.
        var rng = new Random(11 + v);
        for (int i = 0; i < 26; i++)
        {
            var c = new Vector2((float)rng.NextDouble() * w, h * 0.08f + (float)rng.NextDouble() * h * 0.75f);
            // Turns each sprinkle by i radians, about 57 degrees more than the one before, so they
            // seem randomly tilted without drawing more random numbers.
            var d = new Vector2(MathF.Cos(i), MathF.Sin(i)) * 9;
            var col = (i % 3) switch { 0 => l.Accent, 1 => l.Accent2, _ => Hex("#7FD3F0") };
            p.Fill(Shape.Capsule(c - d, c + d, 4.5f), col);
        }
    }

    static void FudgeCube(Painter p, Look l, Rect r, bool face)
    {
        var body = Shape.RoundedRect(r, r.Width * 0.18f);
        p.Shadow(body, 12, new Vector2(0, -10), Shade);
        p.Fill(body, Paint.Vertical(r, l.Main, l.MainDark));
        // The icing takes the top 32 percent of the cube. Intersecting it with the body keeps it
        // inside the body's outline, and the three circles centred on its lower edge then make
        // that edge look melted.
        var top = Shape.RoundedRect(new Rect(r.X, r.Y + r.Height * 0.68f, r.Width, r.Height * 0.32f), r.Width * 0.18f);
        p.Fill(top.And(body), Hex("#FFF3E0"));
        for (int i = 0; i < 3; i++)
            p.Fill(Shape.Circle(new Vector2(r.X + r.Width * (0.25f + i * 0.25f), r.Y + r.Height * 0.68f), r.Width * 0.07f), Hex("#FFF3E0"));
        p.Fill(Shape.Capsule(new Vector2(r.X + r.Width * 0.16f, r.Y + r.Height * 0.88f), new Vector2(r.X + r.Width * 0.36f, r.Y + r.Height * 0.88f), r.Width * 0.035f), Color.White);
        if (face) Face(p, new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.36f), r.Width * 0.55f, l.Ink);
    }

    static void Zandry(Painter p, Look l, int v, float w, float h)
    {
        // Sun, sea and dunes.
        var sun = new Vector2(w * 0.78f, h * 0.8f);
        // The outer colour is the same yellow at zero alpha, so the glow fades out without
        // shifting towards another hue. The solid disc goes on top of it.
        p.Fill(Shape.Circle(sun, 130), Paint.Radial(sun, 130, new Color(1, 0.95f, 0.7f, 0.9f), new Color(1, 0.95f, 0.7f, 0)));
        p.Fill(Shape.Circle(sun, 62), Hex("#FFE36B"));
        var sea = Shape.RoundedRect(new Rect(-10, h * 0.42f, w + 20, h * 0.12f), 0);
        p.Fill(sea, Paint.Vertical(new Rect(0, h * 0.42f, w, h * 0.12f), l.Accent, Hex("#1E8C99")));
        for (int i = 0; i < 6; i++)
            p.Fill(Shape.Capsule(new Vector2(40 + i * 100, h * 0.5f), new Vector2(90 + i * 100, h * 0.5f), 4), new Color(1, 1, 1, 0.55f));
        var dune = DuneShape(w, h * 0.44f, 30, 0.0);
        p.Fill(dune, Paint.Vertical(new Rect(0, 0, w, h * 0.47f), l.Main, l.MainDark));
        var front = DuneShape(w, h * 0.26f, 22, 1.7);
        p.Fill(front, Paint.Vertical(new Rect(0, 0, w, h * 0.29f), Hex("#FFD98A"), l.Main));
        if (v == 0)
        {
            // A sand castle with a flag.
            float bx = w * 0.18f, by = h * 0.3f, bw = w * 0.64f;
            // Walls, keep and battlements become one shape before anything is painted, so the
            // castle gets a single shadow and an unbroken gradient.
            var castle = Shape.RoundedRect(new Rect(bx, by, bw, h * 0.2f), 10)
                .Or(Shape.RoundedRect(new Rect(bx + bw * 0.3f, by, bw * 0.4f, h * 0.32f), 10));
            // Battlements are bw / 7 wide and bw / 3.5 apart, so the fourth starts at 6/7 of the
            // wall and ends flush with its right side. They begin 0.01 h below the wall's top to
            // join it without a gap. The keep's three follow the same idea, ending at 0.7 bw,
            // where the keep ends.
            for (int i = 0; i < 4; i++)
                castle = castle.Or(Shape.RoundedRect(new Rect(bx + i * bw / 3.5f, by + h * 0.19f, bw / 7f, 36), 6));
            for (int i = 0; i < 3; i++)
                castle = castle.Or(Shape.RoundedRect(new Rect(bx + bw * 0.3f + i * bw * 0.15f, by + h * 0.31f, bw * 0.1f, 34), 6));
            p.Shadow(castle, 14, new Vector2(8, -10), Shade);
            p.Fill(castle, Paint.Vertical(new Rect(0, by, w, h * 0.36f), Hex("#FFE2A8"), l.MainDark));
            var door = Shape.RoundedRect(new Rect(w * 0.45f, by, w * 0.1f, h * 0.09f), 26);
            p.Fill(door, l.Ink.WithAlpha(0.75f));
            p.Fill(Shape.Capsule(new Vector2(w * 0.5f, by + h * 0.35f), new Vector2(w * 0.5f, by + h * 0.46f), 4), l.Ink);
            p.Fill(Shape.Polygon(new[] { new Vector2(w * 0.5f + 3, by + h * 0.46f), new Vector2(w * 0.5f + 80, by + h * 0.43f), new Vector2(w * 0.5f + 3, by + h * 0.4f) }), l.Accent2);
            Face(p, new Vector2(w * 0.5f, by + h * 0.18f), 120, l.Ink);
        }
        else
        {
            // The sand crab with its shells.
            var c = new Vector2(w * 0.5f, h * 0.33f);
            // The factor sx mirrors the limbs left and right. Arms and legs are painted before the
            // body, which then hides their inner ends.
            foreach (var sx in new[] { -1f, 1f })
            {
                p.Fill(Shape.Capsule(c + new Vector2(sx * 90, 10), c + new Vector2(sx * 170, 120), 18), Hex("#E8603C"));
                // Cutting a smaller circle, shifted outwards and up, from a larger one leaves a
                // crescent that reads as an open pincer.
                var claw = Shape.Circle(c + new Vector2(sx * 180, 150), 46).Minus(Shape.Circle(c + new Vector2(sx * 200, 182), 26));
                p.Shadow(claw, 8, new Vector2(0, -6), Shade);
                p.Fill(claw, l.Accent2);
                for (int k = 0; k < 3; k++)
                    p.Fill(Shape.Capsule(c + new Vector2(sx * (60 + k * 26), -50), c + new Vector2(sx * (100 + k * 30), -110), 9), Hex("#E8603C"));
            }
            // The rectangle starts 90 pixels below the centre of a circle of radius 130, which
            // cuts the belly flat; its other sides lie outside the circle and cut nothing.
            var body = Shape.Circle(c, 130).And(Shape.RoundedRect(new Rect(c.X - 140, c.Y - 90, 280, 300), 0));
            p.Shadow(body, 14, new Vector2(0, -12), Shade);
            p.Fill(body, Paint.Vertical(new Rect(0, c.Y - 90, w, 220), l.Accent2, Hex("#E8603C")));
            Face(p, c + new Vector2(0, 10), 200, l.Ink);
            for (int i = 0; i < 3; i++)
            {
                var s = new Vector2(w * (0.2f + i * 0.3f), h * 0.1f + (i % 2) * 30);
                var shell = Shape.Circle(s, 34).And(Shape.RoundedRect(new Rect(s.X - 40, s.Y - 6, 80, 50), 0));
                p.Fill(shell, i == 1 ? Hex("#FFB7C5") : Color.White);
                for (int k = -2; k <= 2; k++) p.Fill(Shape.Capsule(s, s + new Vector2(k * 12, 30), 2), new Color(0.8f, 0.5f, 0.5f, 0.6f));
            }
        }
    }

    /// <summary>
    /// Returns a filled wave from below the picture up to a crest line that swings by at most wave
    /// around height. Phase shifts the wave so that two layers do not run parallel; Tolvane uses it
    /// for its hills as well.
    /// </summary>
    static Shape DuneShape(float w, float height, float wave, double phase)
    {
        // The outline starts and ends 10 pixels outside the picture, which hides the polygon's
        // sides and base. Between them 13 points at 0.9 radians a step give about 1.7 waves, drawn
        // as straight pieces roughly 52 pixels long when w is 600.
        var pts = new List<Vector2> { new(-10, -10) };
        for (int i = 0; i <= 12; i++)
        {
            float x = -10 + i * (w + 20) / 12f;
            pts.Add(new Vector2(x, height + wave * MathF.Sin((float)(i * 0.9 + phase))));
        }
        pts.Add(new Vector2(w + 10, -10));
        return Shape.Polygon(pts);
    }

    static void Tolvane(Painter p, Look l, int v, float w, float h)
    {
        // Seeded per variant, so the sky is repeatable. A star takes four numbers in order (x, y,
        // radius, alpha), and that order is part of the result.
        var rng = new Random(31 + v);
        for (int i = 0; i < 40; i++)
        {
            var s = new Vector2((float)rng.NextDouble() * w, h * 0.35f + (float)rng.NextDouble() * h * 0.65f);
            float r = 2 + (float)rng.NextDouble() * 4;
            p.Fill(Shape.Circle(s, r), new Color(1, 1, 1, 0.5f + (float)rng.NextDouble() * 0.5f));
        }
        Sparkle(p, new Vector2(w * 0.15f, h * 0.82f), 22, Color.White);
        Sparkle(p, new Vector2(w * 0.62f, h * 0.93f), 16, l.Accent2);
        var moonC = new Vector2(w * 0.78f, h * 0.8f);
        p.Fill(Shape.Circle(moonC, 140), Paint.Radial(moonC, 140, new Color(1, 0.95f, 0.75f, 0.35f), new Color(1, 0.95f, 0.75f, 0)));
        // The cutting circle's centre is about 37 pixels away, and 37 + 60 is more than 70, so it
        // breaks through the moon's edge and leaves an open crescent instead of a ring.
        p.Fill(Shape.Circle(moonC, 70).Minus(Shape.Circle(moonC + new Vector2(30, 22), 60)), l.Accent);
        // Hills.
        p.Fill(DuneShape(w, h * 0.2f, 34, 0.4), Hex("#2A1F66"));
        p.Fill(DuneShape(w, h * 0.12f, 20, 2.2), Hex("#170F3F"));
        if (v == 0)
        {
            // The wizard's tower with lit windows.
            float tx = w * 0.36f, tw = w * 0.28f, ty = h * 0.12f, th = h * 0.5f;
            var tower = Shape.RoundedRect(new Rect(tx, ty, tw, th), 16);
            p.Shadow(tower, 16, new Vector2(10, -10), new Color(0, 0, 0, 0.35f));
            p.Fill(tower, Paint.Linear(new Vector2(tx, 0), l.Main, new Vector2(tx + tw, 0), l.MainDark));
            var roof = Shape.Polygon(new[] { new Vector2(tx - 30, ty + th - 10), new Vector2(tx + tw / 2, ty + th + 180), new Vector2(tx + tw + 30, ty + th - 10) });
            p.Fill(roof, Paint.Vertical(new Rect(0, ty + th, w, 180), Hex("#FF8AD8"), Hex("#B43C9A")));
            Sparkle(p, new Vector2(tx + tw / 2, ty + th + 196), 26, l.Accent);
            for (int i = 0; i < 3; i++)
            {
                var win = Shape.RoundedRect(new Rect(tx + tw * 0.32f, ty + 60 + i * 130, tw * 0.36f, 70), 30);
                // The inflated, faint copy is painted first and shows as a 14 pixel halo around
                // the lit window.
                p.Fill(win.Inflate(14), new Color(1, 0.85f, 0.4f, 0.25f));
                p.Fill(win, l.Accent);
            }
            // Here 130 * 3 is the window step times the window count, which places the face above
            // the third window. That is ty + 460, while the wall is 450 high, so the face lies on
            // the foot of the roof and has to be painted after it.
            Face(p, new Vector2(tx + tw / 2, ty + 30 + 130 * 3 + 40), 110, l.Ink);
        }
        else
        {
            // A crystal lantern glowing over floating rune stones.
            var c = new Vector2(w * 0.5f, h * 0.5f);
            p.Fill(Shape.Circle(c, 260), Paint.Radial(c, 260, l.Accent2.WithAlpha(0.45f), l.Accent2.WithAlpha(0)));
            var gem = Shape.Polygon(new[] { c + new Vector2(0, 200), c + new Vector2(110, 40), c + new Vector2(60, -170), c + new Vector2(-60, -170), c + new Vector2(-110, 40) });
            p.Shadow(gem, 14, new Vector2(0, -12), new Color(0, 0, 0, 0.35f));
            p.Fill(gem, Paint.Linear(c + new Vector2(-110, 0), l.Accent2, c + new Vector2(110, 0), l.Main));
            p.Fill(Shape.Polygon(new[] { c + new Vector2(0, 200), c + new Vector2(110, 40), c + new Vector2(0, 60) }), new Color(1, 1, 1, 0.3f));
            Face(p, c + new Vector2(0, -20), 150, l.Ink);
            for (int i = 0; i < 3; i++)
            {
                var s = new Vector2(w * (0.18f + i * 0.32f), h * (0.2f + (i % 2) * 0.06f));
                var stone = Shape.Regular(s, 44, 6, 0);
                p.Shadow(stone, 10, new Vector2(0, -10), new Color(0, 0, 0, 0.3f));
                p.Fill(stone, l.MainDark);
                Sparkle(p, s, 18, l.Accent);
            }
        }
    }

    static void Wobblecraft(Painter p, Look l, int v, float w, float h)
    {
        var rng = new Random(51 + v);
        for (int i = 0; i < 30; i++)
        {
            var c = new Vector2((float)rng.NextDouble() * w, (float)rng.NextDouble() * h);
            var col = (i % 3) switch { 0 => l.Accent, 1 => l.Accent2, _ => Hex("#6FB8FF") };
            p.Fill(Shape.RoundedRect(new Rect(c.X, c.Y, 16, 16), 4), col.WithAlpha(0.7f));
        }
        p.Fill(Shape.RoundedRect(new Rect(-10, -10, w + 20, h * 0.16f), 0), Paint.Vertical(new Rect(0, 0, w, h * 0.16f), Hex("#7CC94A"), Hex("#4FA82A")));
        // The tower below takes one colour per block by index, so this array needs at least as
        // many entries as the tower has blocks, now five.
        var colours = new[] { l.Main, Hex("#6FB8FF"), l.Accent, l.Accent2, Hex("#B79CF2") };
        if (v == 0)
        {
            // A wobbly tower of jelly blocks, the top one with a face.
            float y = h * 0.15f;
            for (int i = 0; i < 5; i++)
            {
                float bw = w * (0.56f - i * 0.06f), bh = 110 - i * 6;
                // Alternates sides and grows with height: 10, -16, 22, -28, 34 pixels. The skew
                // passed to JellyBlock changes sign in step with it, which makes the stack look
                // unsteady.
                float lean = (i % 2 == 0 ? 1 : -1) * (10 + i * 6);
                var block = JellyBlock(new Vector2(w * 0.5f + lean, y + bh / 2), bw, bh, (i % 2 == 0 ? 1 : -1) * 0.06f);
                p.Shadow(block, 10, new Vector2(0, -8), Shade);
                p.Fill(block, colours[i]);
                p.Fill(Shape.Capsule(new Vector2(w * 0.5f + lean - bw * 0.3f, y + bh * 0.78f), new Vector2(w * 0.5f + lean - bw * 0.1f, y + bh * 0.8f), 7), Gloss);
                if (i == 4) Face(p, new Vector2(w * 0.5f + lean, y + bh * 0.45f), 130, l.Ink);
                // Moves up by 6 pixels less than the block's height, so the next block sinks
                // slightly into this one.
                y += bh - 6;
            }
        }
        else
        {
            // A jelly builder waving a hammer beside a half-built arch.
            var c = new Vector2(w * 0.36f, h * 0.32f);
            var body = JellyBlock(c, 230, 210, -0.04f);
            p.Shadow(body, 14, new Vector2(0, -12), Shade);
            p.Fill(body, l.Main);
            p.Fill(Shape.Capsule(c + new Vector2(-70, 70), c + new Vector2(-20, 78), 9), Gloss);
            Face(p, c, 170, l.Ink);
            p.Fill(Shape.Capsule(c + new Vector2(110, 20), c + new Vector2(190, 170), 10), Hex("#9C6440"));
            p.Shadow(Shape.RoundedRect(new Rect(c.X + 150, c.Y + 160, 90, 50), 12), 6, new Vector2(0, -5), Shade);
            p.Fill(Shape.RoundedRect(new Rect(c.X + 150, c.Y + 160, 90, 50), 12), Hex("#8A8FA8"));
            for (int i = 0; i < 3; i++)
            {
                // Blocks 86 high at a step of 96 leave gaps of 10 pixels, and the skew runs -0.05,
                // 0, 0.05. The colour index starts at 1 to avoid l.Main, which the builder wears.
                var b = JellyBlock(new Vector2(w * 0.78f, h * 0.19f + i * 96), 150, 86, (i - 1) * 0.05f);
                p.Shadow(b, 8, new Vector2(0, -6), Shade);
                p.Fill(b, colours[(i + 1) % colours.Length]);
            }
            Sparkle(p, new Vector2(w * 0.62f, h * 0.6f), 24, Color.White);
            Sparkle(p, new Vector2(w * 0.9f, h * 0.55f), 16, l.Accent2);
        }
    }

    /// <summary>A soft, slightly skewed block centred on <paramref name="c"/>.</summary>
    static Shape JellyBlock(Vector2 c, float width, float height, float skew)
    {
        // Built around the origin because the skew must act about the block's own centre; the move
        // to c happens in the new distance function.
        var baseShape = Shape.RoundedRect(new Rect(-width / 2, -height / 2, width, height), MathF.Min(width, height) * 0.28f);
        var d = baseShape.Distance;
        var b = baseShape.Bounds;
        // An upper bound for the sideways shift. With skew 0.06 and height 110 the top and bottom
        // edges move 3.3 pixels, while the bounds grow by 6.6 on both sides, so the sheared block
        // stays inside them.
        float grow = MathF.Abs(skew) * height;
        // Shapes are distance functions, so the block is skewed by undoing the skew on the queried
        // point: a point above the centre is moved back by skew times its height and then measured
        // against the upright block. The shear makes distances approximate, which is slight at the
        // small skews used here.
        return new Shape(q => { var r = q - c; r.X -= skew * r.Y; return d(r); },
            new Rect(c.X + b.X - grow, c.Y + b.Y, b.Width + 2 * grow, b.Height));
    }

    // ------------------------------------------------------------------ banners

    static void PaintBanner(Painter p, Look look, int variant)
    {
        float w = p.Width, h = p.Height;
        var strip = Shape.RoundedRect(new Rect(0, 0, w, h), 0);
        var (from, to) = variant == 0 ? (look.SkyTop, look.SkyBottom) : (look.SkyBottom, look.Main);
        p.Fill(strip, Paint.Linear(new Vector2(0, 0), from, new Vector2(w, 0), to));
        // Multiplying the campaign's number by 5 keeps the seeds apart: Fudgel gets 76 and 77,
        // Zandry 81 and 82, and so on. The strips thus depend on the enum's numeric values.
        var rng = new Random(71 + variant + (int)look.Campaign * 5);
        for (int i = 0; i < 14; i++)
        {
            // Keeps the dots in the middle of the strip: at 810 by 120, x runs from 156, just
            // right of the badge's edge at 137, to 582. Those that pass the pill's left edge at
            // 558 are covered when the pill is painted.
            var c = new Vector2(h * 1.3f + (float)rng.NextDouble() * (w - h * 3.2f), (float)rng.NextDouble() * h);
            if (i % 2 == 0) Sparkle(p, c, 6 + (float)rng.NextDouble() * 6, new Color(1, 1, 1, 0.7f));
            else p.Fill(Shape.Circle(c, 3 + (float)rng.NextDouble() * 4), look.Accent.WithAlpha(0.6f));
        }
        // The mascot's head at the left edge.
        var head = new Vector2(h * 0.72f, h * 0.5f);
        var badge = Shape.Circle(head, h * 0.42f);
        p.Shadow(badge, 6, new Vector2(0, -4), Shade);
        p.Fill(badge, Color.White);
        Mascot(p, look, head, h * 0.34f, 0f, 0f);
        // Wavy title bars where a logo would be, in the app's colours.
        float x0 = h * 1.4f;
        p.Fill(Shape.Capsule(new Vector2(x0, h * 0.62f), new Vector2(x0 + w * (variant == 0 ? 0.3f : 0.24f), h * 0.62f), h * 0.12f), look.Ink.WithAlpha(0.85f));
        p.Fill(Shape.Capsule(new Vector2(x0, h * 0.34f), new Vector2(x0 + w * 0.18f, h * 0.34f), h * 0.07f), look.Ink.WithAlpha(0.45f));
        for (int i = 0; i < 5; i++)
            p.Fill(Shape.Star(new Vector2(x0 + w * 0.21f + i * h * 0.2f, h * 0.34f), h * 0.08f, h * 0.035f), look.Accent2);
        // The play button at the right.
        var pill = Shape.RoundedRect(new Rect(w - h * 2.1f, h * 0.2f, h * 1.8f, h * 0.6f), h * 0.3f);
        p.Shadow(pill, 6, new Vector2(0, -4), Shade);
        // Multiplying by 0.8 darkens the accent but takes its alpha down too; the added 0.2 of
        // alpha brings an opaque colour back to full opacity.
        p.Fill(pill, Paint.Vertical(new Rect(0, h * 0.2f, w, h * 0.6f), look.Accent, look.Accent * 0.8f + new Color(0, 0, 0, 0.2f)));
        // The pill's middle is w - 2.1 h + 0.9 h, which is w - 1.2 h, so the triangle is placed
        // around the pill's centre and must move with it.
        var tri = new Vector2(w - h * 1.2f, h * 0.5f);
        p.Fill(Shape.Polygon(new[] { tri + new Vector2(-h * 0.12f, h * 0.16f), tri + new Vector2(h * 0.18f, 0), tri + new Vector2(-h * 0.12f, -h * 0.16f) }), Color.White);
        p.Stroke(Shape.RoundedRect(new Rect(2, 2, w - 4, h - 4), 0), 4, new Color(1, 1, 1, 0.5f));
    }

    /// <summary>The app's mascot in small, for the banner and the clip.</summary>
    static void Mascot(Painter p, Look l, Vector2 c, float r, float squash, float blink)
    {
        // Squash widens the body by as much as it flattens it: at the clip's largest value, 0.8,
        // it is 20 percent wider and 20 percent lower. The face below is sized from r and keeps
        // its shape.
        var size = new Vector2(r * (1 + squash * 0.25f), r * (1 - squash * 0.25f));
        Shape body = l.Campaign switch
        {
            CrossCampaign.Fudgel => Shape.RoundedRect(new Rect(c.X - size.X, c.Y - size.Y, 2 * size.X, 2 * size.Y), size.X * 0.4f),
            CrossCampaign.Zandry => Shape.Circle(c, size.X).And(Shape.RoundedRect(new Rect(c.X - size.X, c.Y - size.Y * 0.7f, 2 * size.X, 2 * size.Y), 0)),
            CrossCampaign.Tolvane => Shape.Polygon(new[] { c + new Vector2(0, size.Y * 1.2f), c + new Vector2(size.X, size.Y * 0.1f), c + new Vector2(size.X * 0.6f, -size.Y), c + new Vector2(-size.X * 0.6f, -size.Y), c + new Vector2(-size.X, size.Y * 0.1f) }),
            _ => JellyBlock(c, size.X * 2, size.Y * 1.8f, 0.05f),
        };
        var fill = l.Campaign switch
        {
            CrossCampaign.Zandry => l.Accent2,
            CrossCampaign.Tolvane => l.Main,
            _ => l.Main,
        };
        p.Fill(body, fill);
        p.Fill(Shape.Circle(c + new Vector2(-size.X * 0.45f, size.Y * 0.5f), r * 0.14f), Gloss);
        Face(p, c - new Vector2(0, r * 0.1f), r * 1.1f, l.Ink, blink);
    }

    // ------------------------------------------------------------------ clips

    /// <summary>The still part of the app's clip, painted once and shared by its frames (read only once made).</summary>
    static Color32[] PaintVideoBackground(Look l)
    {
        var p = new Painter(VideoWidth, VideoHeight);
        float w = p.Width, h = p.Height;
        var all = new Rect(0, 0, w, h);
        p.Fill(Shape.RoundedRect(all, 0), Paint.Vertical(all, l.SkyTop, l.SkyBottom));
        var centre = new Vector2(w * 0.5f, h * 0.48f);
        p.Fill(Shape.Circle(centre, w * 0.55f), Paint.Radial(centre, w * 0.55f, new Color(1, 1, 1, 0.35f), new Color(1, 1, 1, 0)));
        p.Fill(Shape.RoundedRect(new Rect(-10, -10, w + 20, h * 0.22f), 0), l.MainDark.WithAlpha(0.45f));
        p.Fill(Shape.Capsule(new Vector2(w * 0.1f, h * 0.22f), new Vector2(w * 0.9f, h * 0.22f), 5), new Color(1, 1, 1, 0.35f));
        var px = new Color32[VideoWidth * VideoHeight];
        p.CopyTo(px);
        return px;
    }

    /// <summary>One frame of the app's clip: its mascot drops in and hops, squashing at each landing, with sparkles drifting up.</summary>
    static void PaintVideoFrame(Painter p, Color32[] background, Look l, int frame)
    {
        // The background fills the frame before anything moves on it, so it must have the
        // painter's own size, VideoWidth by VideoHeight.
        p.Backdrop(background);
        float w = p.Width, h = p.Height;
        // Everything that moves is worked out from this time alone, so any frame can be painted by
        // itself and in any order. Frames 0 to 35 give 0 to about 2.92 seconds.
        float t = frame / VideoFrameRate;
        var centre = new Vector2(w * 0.5f, h * 0.48f);
        // Bounce: a fall for the first second, then hops with a squash at each landing.
        float ground = h * 0.22f + 4, r = w * 0.22f;
        float y, squash;
        // The fall lasts 0.6 seconds, frames 0 to 7. The mascot starts at h + r, just above the
        // picture, and k squared speeds it up like a falling body until it reaches ground + r,
        // where the first hop begins without a jump.
        if (t < 0.6f) { float k = t / 0.6f; y = h + r - (h + r - ground - r) * k * k; squash = 0f; }
        else
        {
            float hop = (t - 0.6f) % 0.8f;
            float k = hop / 0.8f;
            // The term 4k(1 - k) is 0 at both ends of a hop and 1 in its middle, so each 0.8
            // second hop is an arc 140 pixels high that starts and ends on the ground.
            y = ground + r + 140f * 4f * k * (1 - k);
            // Squash is strongest at touchdown and gone after 12 percent of a hop, just under 0.1
            // seconds. At 12 frames a second that is about one visible frame: frame 17 has k =
            // 0.02 and squash 0.66, and frame 18 has none.
            squash = k < 0.12f ? (1 - k / 0.12f) * 0.8f : 0f;
        }
        // The shadow narrows as the mascot rises, to about 53 percent at the top of a hop. During
        // the fall the height exceeds 300 pixels and the term would turn negative, so 0.3 is the
        // lower limit.
        float spread = r * 0.8f * MathF.Max(0.3f, 1 - (y - ground - r) / 300f);
        p.Shadow(Shape.Capsule(new Vector2(centre.X - spread, ground - 4), new Vector2(centre.X + spread, ground - 4), 6), 8, Vector2.Zero, new Color(0, 0, 0, 0.28f));
        // The centre drops by as much as squash shortens the half height, so a body that reaches
        // size.Y below its centre keeps its base on the ground. The eyes close on frames 20 and 21
        // of each 24, which happens once in the 36 frame clip.
        Mascot(p, l, new Vector2(centre.X, y - squash * r * 0.25f), r, squash, (frame % 24) is 20 or 21 ? 1f : 0f);
        // Sparkles rising.
        for (int i = 0; i < 10; i++)
        {
            // Sparkles are staggered by a tenth of the climb, and one climb takes 1 / 0.35, about
            // 2.9 seconds. The remainder sends a sparkle that has reached the top back to the
            // bottom, where it starts bright again.
            float phase = (t * 0.35f + i / 10f) % 1f;
            // As i runs from 0 to 9, (i * 7) % 10 gives 0, 7, 4, 1, 8, 5, 2, 9, 6, 3, so every
            // column is used once and sparkles close in height stand apart sideways.
            var s = new Vector2(w * (0.1f + 0.8f * ((i * 7) % 10) / 10f), h * (0.15f + phase * 0.85f));
            Sparkle(p, s, 7 + (i % 3) * 4, (i % 2 == 0 ? l.Accent : l.Accent2).WithAlpha(1 - phase * 0.8f));
        }
        // A progress-free "tap" pill near the end.
        if (t > 2f)
        {
            // Fades the pill in over a third of a second: alpha is 0.25 on frame 25, the first to
            // show it, and reaches 1 on frame 28.
            float a = MathF.Min(1, (t - 2f) * 3);
            var pill = Shape.RoundedRect(new Rect(w * 0.22f, h * 0.07f, w * 0.56f, 64), 32);
            p.Fill(pill, l.Accent.WithAlpha(a));
            var tri = new Vector2(w * 0.5f, h * 0.07f + 32);
            p.Fill(Shape.Polygon(new[] { tri + new Vector2(-12, 16), tri + new Vector2(16, 0), tri + new Vector2(-12, -16) }), new Color(1, 1, 1, a));
        }
    }
}
