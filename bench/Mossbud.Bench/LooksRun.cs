using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Mossbud.Platform;
using Mossbud.Platform.Raylib;
using Mossbud.Scenes;
using Mossbud.Slime;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Mossbud.Bench;

/// <summary>
/// Every built-in slime drawn with the slime's program as it is and as it was at a git revision
/// (its fragment stage read from that revision's source), in one process, so both pictures come from
/// the same slime in the same frame: the slime at rest, then pressed and dragged (the surface
/// sloped, where the rim, the gloss and a clear slime's bending show). Each pair is compared at the
/// logical size (as a screenshot), and the slime's camera is timed at the window's 540 by 960 (each
/// draw waits for the renderer; the two programs in turns). A pair matches when no channel differs
/// by more than <see cref="Tolerance"/> levels outside a share of <see cref="Spill"/> of the pixels.
/// The pictures and their differences (times eight) go to a folder. Run it under <c>xvfb-run -a</c>
/// from the repository: <c>looks [revision] [folder]</c>.
/// </summary>
public static class LooksRun
{
    /// <summary>The largest difference of a channel, in levels of 255, that counts as the same.</summary>
    public const int Tolerance = 3;

    /// <summary>The share of pixels that may differ by more than <see cref="Tolerance"/>.</summary>
    public const double Spill = 0.001;

    const int Width = 1080, Height = 1920, TimedDraws = 15;

    [DllImport("libGL.so.1")] static extern void glFinish();

    public static int Report(string revision, string? outDir)
    {
        var root = ScreensRun.FindRoot();
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.Error.WriteLine("looks needs a display: run it under xvfb-run -a");
            return 2;
        }
        var before = BeforeShader(root, revision);
        if (before is null) return 2;
        var work = outDir ?? Path.Combine(Path.GetTempPath(), "mossbud-looks-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var names = File.ReadLines(Path.Combine(root, "src/Mossbud/Content/StreamingAssets/SlimeList.txt"))
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && l[0] != '#' && l[0] != '!' && !l.StartsWith("__", StringComparison.Ordinal))
            .Select(l => l.Split(';')[0])
            .ToList();

        R.SetTraceLogLevel(TraceLogLevel.Warning);
        R.SetConfigFlags(ConfigFlags.HiddenWindow);
        R.InitWindow(540, 960, "looks");
        var full = R.LoadRenderTexture(Width, Height);
        var half = R.LoadRenderTexture(Width / 2, Height / 2);
        var device = new RaylibDevice(Width, Height);
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-looks-data-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualTimeSource(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        var world = new World(new WorldSettings { DataDir = dir, TimeSource = clock, Seed = 1 });
        int mismatched = 0;
        try
        {
            Slimer? s = null;
            SceneManagerCore.Register("looks", _ => s = SlimeObjects.Build());
            world.Scenes.LoadScene("looks");
            Step(world, clock, 1);
            var slime = s!;
            slime.BuildSurface();
            var cam = slime.MainCamera!;
            Console.WriteLine($"{names.Count} slimes against the program at {revision}; the same when no channel differs by more than {Tolerance} outside {Spill:P1} of the pixels; load average {LoadAverage()}");
            Console.WriteLine($"{"slime",-24} {"shot",-5} {"over",8} {"worst",6} {"mean",7}   {"before",7} {"after",7} ms (slime camera, 540 by 960)");
            foreach (var name in names)
            {
                world.Input.Raw.PrimaryDown = false;
                slime.ChangeSlime(name);
                Step(world, clock, 90);
                foreach (var shot in new[] { "rest", "drag" })
                {
                    if (shot == "drag")
                    {
                        Press(world, clock, cam, new Vector3(0f, 0f, 0f), true);
                        for (int i = 1; i <= 8; i++) Press(world, clock, cam, new Vector3(0.15f * i, -0.15f * i, 0f), true);
                    }
                    var mat = slime.SlimeMaterial!;
                    var after = mat.Shader;
                    var a = Shoot(world, device, cam, full, 1f);
                    mat.Shader = before;
                    var b = Shoot(world, device, cam, full, 1f);
                    // Timed at the window's size, the two programs in turns.
                    var tb = new double[TimedDraws];
                    var ta = new double[TimedDraws];
                    for (int i = 0; i < TimedDraws; i++)
                    {
                        mat.Shader = before;
                        tb[i] = Timed(world, device, cam, half);
                        mat.Shader = after;
                        ta[i] = Timed(world, device, cam, half);
                    }
                    mat.Shader = after;
                    var diff = new Mossbud.Platform.Texture2D(Width, Height);
                    var d = Compare(b.RawPixels, a.RawPixels, diff.RawPixels);
                    File.WriteAllBytes(Path.Combine(work, $"{name}-{shot}-before.png"), ImageCodec.EncodePng(b));
                    File.WriteAllBytes(Path.Combine(work, $"{name}-{shot}-after.png"), ImageCodec.EncodePng(a));
                    File.WriteAllBytes(Path.Combine(work, $"{name}-{shot}-diff.png"), ImageCodec.EncodePng(diff));
                    bool same = d.Over <= Spill;
                    if (!same) mismatched++;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{name,-24} {shot,-5} {d.Over,8:P3} {d.Worst,6} {d.Mean,7:0.000}   {Median(tb),7:0.00} {Median(ta),7:0.00}{(same ? "" : "  differs")}"));
                }
            }
        }
        finally
        {
            world.Dispose();
            device.Dispose();
            R.UnloadRenderTexture(full);
            R.UnloadRenderTexture(half);
            R.CloseWindow();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        Console.WriteLine(mismatched == 0 ? "every slime looks the same" : $"{mismatched} pictures differ");
        Console.WriteLine($"pictures in {work}; load average {LoadAverage()}");
        return mismatched == 0 ? 0 : 1;
    }

    /// <summary>The slime's fragment stage at <paramref name="revision"/>, registered as a program of its own with today's uniforms.</summary>
    static Mossbud.Platform.Shader? BeforeShader(string root, string revision)
    {
        var psi = new ProcessStartInfo("git", $"show {revision}:src/Mossbud/slime/SlimeShader.cs") { WorkingDirectory = root, RedirectStandardOutput = true, UseShellExecute = false };
        using var git = Process.Start(psi)!;
        var text = git.StandardOutput.ReadToEnd();
        git.WaitForExit();
        const string open = "const string Fragment = $$\"\"\"";
        int start = text.IndexOf(open, StringComparison.Ordinal);
        if (git.ExitCode != 0 || start < 0)
        {
            Console.Error.WriteLine($"No slime program found at {revision}");
            return null;
        }
        start = text.IndexOf('\n', start) + 1;
        int end = text.IndexOf("\"\"\";", start, StringComparison.Ordinal);
        var body = text[start..end];
        int indent = body.Length - body.TrimStart(' ').Length;
        var lines = body.Split('\n').Select(l => l.Length >= indent ? l[indent..] : l.TrimStart(' '));
        var fragment = string.Join('\n', lines).TrimEnd().Replace("{{ShaderSource.LightingInclude}}", ShaderSource.LightingInclude, StringComparison.Ordinal);
        return Mossbud.Platform.Shader.Register("Looks/SlimeAt-" + revision, RenderQueue.Geometry, new ShaderSource(fragment, SlimeShader.Shader.Source!.Uniforms));
    }

    static void Step(World world, ManualTimeSource clock, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            clock.Advance(1 / 30.0);
            world.Step(1 / 30f, clock.Elapsed);
        }
    }

    static void Press(World world, ManualTimeSource clock, Camera cam, Vector3 at, bool down)
    {
        var p = cam.WorldToScreenPoint(at);
        world.Input.Raw.PointerPosition = new Vector2(p.X, p.Y);
        world.Input.Raw.PrimaryDown = down;
        Step(world, clock, 1);
    }

    static Mossbud.Platform.Texture2D Shoot(World world, RaylibDevice device, Camera cam, RenderTexture2D target, float scale)
    {
        Draw(world, device, cam, target, scale);
        var tex = new Mossbud.Platform.Texture2D(Width, Height);
        device.ReadScreen(tex);
        return tex;
    }

    static double Timed(World world, RaylibDevice device, Camera cam, RenderTexture2D target)
    {
        long t0 = Stopwatch.GetTimestamp();
        Draw(world, device, cam, target, 0.5f);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    static void Draw(World world, RaylibDevice device, Camera cam, RenderTexture2D target, float scale)
    {
        device.AttachScreen(target, scale);
        device.BeginFrame();
        WorldRenderPass.RenderCamera(world, cam, stacked: true, device);
        device.EndFrame();
        glFinish();
    }

    static double Median(double[] v)
    {
        var c = (double[])v.Clone();
        Array.Sort(c);
        return c[c.Length / 2];
    }

    static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

    /// <summary>The share of pixels with a channel more than <see cref="Tolerance"/> apart, the largest difference and the mean one.</summary>
    public readonly record struct Difference(double Over, int Worst, double Mean);

    /// <summary>Compares two pictures of one size; <paramref name="diff"/> gets each pixel's difference, times eight.</summary>
    public static Difference Compare(ReadOnlySpan<Color32> a, ReadOnlySpan<Color32> b, Span<Color32> diff)
    {
        long over = 0, sum = 0;
        int worst = 0;
        for (int i = 0; i < a.Length; i++)
        {
            int dr = Math.Abs(a[i].R - b[i].R), dg = Math.Abs(a[i].G - b[i].G), db = Math.Abs(a[i].B - b[i].B);
            int m = Math.Max(dr, Math.Max(dg, db));
            if (m > Tolerance) over++;
            worst = Math.Max(worst, m);
            sum += dr + dg + db;
            diff[i] = new Color32((byte)Math.Min(255, dr * 8), (byte)Math.Min(255, dg * 8), (byte)Math.Min(255, db * 8), 255);
        }
        return new Difference(a.Length == 0 ? 0 : over / (double)a.Length, worst, a.Length == 0 ? 0 : sum / (3.0 * a.Length));
    }
}
