using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Mossbud.Bench;

/// <summary>
/// Every screen of the game beside the renderer's floor (<c>bench/Mossbud.Floor</c>), in one
/// interleaved run: for each screen the floor runs, then the published game (the build <c>run.sh</c>
/// makes) opens that screen from a fresh data folder on a fixed clock: the screens of the pet screen
/// 8 s after the start, the mini-games as their scripts do. Both write their frame times
/// (<c>--frame-times</c>); the run prints each screen's median and 99th percentile over 300 steady
/// frames, its opening frame (the longest of the 30 frames from the tap that opens it) and its peak
/// RSS beside the floor's, with the load average. Run it under <c>xvfb-run -a</c> from the repository.
/// </summary>
public static class ScreensRun
{
    /// <summary>A screen: how to reach it (a script, <paramref name="Open"/> the frame of the tap that opens it, 0 when it is the first screen).</summary>
    public sealed record Screen(string Name, string Script, int Open, int SteadyFrom);

    const int SteadyFrames = 300, OpeningWindow = 30, FloorFrames = 400;

    static string Tap(int frame, int x, int y) => $"{frame} down {x} {y}\n{frame + 1} up\n";

    /// <summary>The frame the screens reached from the pet screen are opened at: 8 s after the start, the pet screen idle till then.</summary>
    const int At = 250;

    /// <summary>The developer menu's button, then its "Menu".</summary>
    static string DevMenu => Tap(At, 100, 100) + Tap(At + 10, 340, 587);

    static IEnumerable<Screen> Screens(string scripts)
    {
        string Game(string name) => File.ReadAllText(Path.Combine(scripts, name + "-game.txt"));
        yield return new Screen("pet screen, at rest", "", 0, 100);
        yield return new Screen("pet screen, finger", File.ReadAllText(Path.Combine(scripts, "finger-circle.txt")), 0, 100);
        yield return new Screen("eat room", Tap(At, 328, 1800), At, At + 60);
        yield return new Screen("wash room", Tap(At, 540, 1800), At, At + 60);
        yield return new Screen("sleep room", Tap(At, 751, 1800), At, At + 60);
        yield return new Screen("dress room", Tap(At, 963, 1800), At, At + 60);
        yield return new Screen("gallery", Tap(At, 895, 1425), At, At + 60);
        yield return new Screen("games menu", Tap(At, 250, 1490), At, At + 60);
        yield return new Screen("creator", DevMenu + Tap(At + 20, 540, 879) + Tap(At + 50, 100, 100), At + 20, At + 80);
        yield return new Screen("quest level", Tap(At, 100, 100) + Tap(At + 10, 340, 889), At + 10, At + 70);
        // Each game's script names the frame of the press that opens it ("# open N").
        foreach (var game in new[] { "petjump", "memory", "muncher", "cakeup", "puffers", "tiles", "sheep", "dance", "guess" })
        {
            var text = Game(game);
            int open = OpenFrame(text) ?? throw new InvalidDataException($"{game}-game.txt names no opening press (# open N)");
            yield return new Screen(game, text, open, open + 45);
        }
    }

    static int? OpenFrame(string script)
    {
        foreach (var line in script.Split('\n'))
            if (line.StartsWith("# open ", StringComparison.Ordinal) && int.TryParse(line.AsSpan(7).Trim(), out var n)) return n;
        return null;
    }

    /// <summary>The figures of one run: frame times in milliseconds (index 0 is frame 1) and the peak RSS in MB.</summary>
    sealed record Run(float[] Frames, double PeakMb, double Load);

    public static int Report(int rounds, string? only)
    {
        var root = FindRoot();
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.Error.WriteLine("screens needs a display: run it under xvfb-run -a");
            return 2;
        }
        var game = Path.Combine(root, "src/Mossbud/bin/Release/run/Mossbud");
        var floor = Path.Combine(root, "bench/Mossbud.Floor/bin/Release/run/Mossbud.Floor");
        if (!Exec(Path.Combine(root, "run.sh"), "--version", root) || !File.Exists(game))
        {
            Console.Error.WriteLine("The game could not be built with run.sh (or is not published where run.sh puts it on x86-64 Linux)");
            return 1;
        }
        if (!PublishFloor(root, floor)) return 1;
        var screens = Screens(Path.Combine(root, "tools/scripts")).Where(s => only is null || s.Name.Contains(only, StringComparison.OrdinalIgnoreCase)).ToList();
        var work = Path.Combine(Path.GetTempPath(), "mossbud-screens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            Console.WriteLine($"{screens.Count} screens, {rounds} round(s), each screen's run after one of the floor; load average {LoadAverage()} at the start");
            Console.WriteLine($"median and p99 over {SteadyFrames} steady frames; opening: the longest of the {OpeningWindow} frames from the opening tap (floor: its first frame)");
            Console.WriteLine($"{"screen",-20} {"median",7} {"p99",7} {"opening",8} {"peak",7}   {"floor",7} {"p99",7} {"first",8} {"peak",7}   {"×median",7} {"×peak",6}  load");
            for (int round = 0; round < rounds; round++)
                foreach (var s in screens)
                {
                    var f = RunFloor(floor, work);
                    var g = RunGame(game, s, work);
                    if (f is null || g is null) { Console.WriteLine($"{s.Name,-20} (a run failed)"); continue; }
                    var (fm, fp) = Steady(f.Frames, 100);
                    var (gm, gp) = Steady(g.Frames, s.SteadyFrom);
                    double opening = s.Open > 0 ? Longest(g.Frames, s.Open, OpeningWindow) : double.NaN;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{s.Name,-20} {gm,7:0.00} {gp,7:0.00} {Ms(opening),8} {g.PeakMb,5:0} MB   {fm,7:0.00} {fp,7:0.00} {Ms(f.Frames[0]),8} {f.PeakMb,5:0} MB   {gm / fm,7:0.00} {g.PeakMb / f.PeakMb,6:0.00}  {g.Load:0.0}"));
                }
            Console.WriteLine($"load average {LoadAverage()} at the end");
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    static string Ms(double v) => double.IsNaN(v) ? "—" : v.ToString("0.0", CultureInfo.InvariantCulture);

    static (double median, double p99) Steady(float[] frames, int from)
    {
        var window = frames.Skip(from - 1).Take(SteadyFrames).Select(x => (double)x).ToArray();
        Array.Sort(window);
        if (window.Length == 0) return (double.NaN, double.NaN);
        return (window[window.Length / 2], window[Math.Min(window.Length - 1, (int)Math.Ceiling(window.Length * 0.99) - 1)]);
    }

    static double Longest(float[] frames, int from, int count) => frames.Skip(from - 1).Take(count).DefaultIfEmpty(float.NaN).Max();

    static Run? RunFloor(string floor, string work)
    {
        var times = Path.Combine(work, "floor.txt");
        return Measure(floor, $"--frames {FloorFrames} --frame-times {times}", times, work);
    }

    static Run? RunGame(string game, Screen s, string work)
    {
        var dir = Path.Combine(work, "data-" + Guid.NewGuid().ToString("N"));
        MakeDataDir(dir);
        var script = Path.Combine(work, "script.txt");
        File.WriteAllText(script, s.Script);
        var times = Path.Combine(work, "game.txt");
        int frames = s.SteadyFrom + SteadyFrames;
        var run = Measure(game, $"--data-dir {dir} --fixed-step --seed 7 --clock 2026-03-01T12:00:00Z --frames {frames} --script {script} --frame-times {times}", times, work);
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return run;
    }

    /// <summary>
    /// The mini-game scripts' folder (tools/scripts/game-data-dir.sh): the onboarding done, the first-run coins given, the consent
    /// gate passed, no daily offer, the developer menu (which the creator's and the quest level's taps use).
    /// </summary>
    internal static void MakeDataDir(string dir)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"),
            """{ "onboarding.state": { "i": 9999 }, "InitUserCoins": { "i": 1 }, "GateApproved": { "s": "5250765650427387904" }, "BirthYear": { "i": 1990 } }""");
        File.WriteAllText(Path.Combine(dir, "remote-config.json"), """{"DailyRewardMode": 0, "RhythmMinLevel": 1}""");
        File.WriteAllText(Path.Combine(dir, "kdevs.2718"), "");
    }

    /// <summary>Runs a program under <c>/usr/bin/time</c> for its peak RSS and reads the frame times it wrote.</summary>
    static Run? Measure(string exe, string args, string timesFile, string work)
    {
        File.Delete(timesFile);
        var rss = Path.Combine(work, "rss.txt");
        double load = LoadAverageValue();
        var psi = new ProcessStartInfo("/usr/bin/time", $"-f %M -o {rss} {exe} {args}")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        if (p.ExitCode != 0 || !File.Exists(timesFile))
        {
            Console.Error.WriteLine($"{Path.GetFileName(exe)} {args} ended with {p.ExitCode}");
            return null;
        }
        var frames = File.ReadAllLines(timesFile).Select(l => float.Parse(l[(l.IndexOf(' ') + 1)..], CultureInfo.InvariantCulture)).ToArray();
        double kb = double.Parse(File.ReadAllLines(rss).Last(l => l.Trim().Length > 0), CultureInfo.InvariantCulture);
        return new Run(frames, kb / 1024, load);
    }

    /// <summary>Publishes the floor as <c>run.sh</c> publishes the game (self-contained, composite ReadyToRun, trimmed), when it is missing or older than its source.</summary>
    static bool PublishFloor(string root, string exe)
    {
        var project = Path.Combine(root, "bench/Mossbud.Floor");
        var newest = Directory.EnumerateFiles(project, "*.cs*", SearchOption.TopDirectoryOnly).Max(File.GetLastWriteTimeUtc);
        if (File.Exists(exe) && File.GetLastWriteTimeUtc(exe) >= newest) return true;
        Console.WriteLine("Publishing the floor program...");
        var ok = Exec("dotnet", $"publish {project} -c Release -r linux-x64 --self-contained true -p:PublishReadyToRun=true "
            + $"-p:PublishReadyToRunComposite=true -p:PublishTrimmed=true -o {Path.GetDirectoryName(exe)} -v quiet -nologo", root);
        if (ok && File.Exists(exe)) { File.SetLastWriteTimeUtc(exe, DateTime.UtcNow); return true; }
        Console.Error.WriteLine("The floor program could not be published");
        return false;
    }

    internal static bool Exec(string exe, string args, string cwd)
    {
        var psi = new ProcessStartInfo(exe, args) { WorkingDirectory = cwd, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        var err = new StringBuilder();
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) err.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        if (p.ExitCode != 0) Console.Error.Write(err);
        return p.ExitCode == 0;
    }

    internal static string FindRoot()
    {
        for (var d = new DirectoryInfo(Environment.CurrentDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Mossbud.sln"))) return d.FullName;
        throw new InvalidOperationException("Run screens from inside the repository");
    }

    static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

    static double LoadAverageValue() => File.Exists("/proc/loadavg")
        ? double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture) : double.NaN;
}
