using Mossbud.Platform;
using Mossbud.Scenes;

namespace Mossbud;

/// <summary>
/// The game's entry: reads and checks the command line, starts the chosen host and turns every way a
/// run can go wrong into one line and an exit code — 0 done, 1 failed while running (a bad script, a
/// screenshot not written, an unhandled exception), 2 a bad command line.
/// </summary>
public static class GameMain
{
    public const int Ok = 0, Failed = 1, BadCommandLine = 2;

    /// <param name="args">The command line.</param>
    /// <param name="windowHost">Runs the loop in a window and returns the exit code (the Raylib host; tests pass their own).</param>
    /// <param name="stdout">Where help and version go.</param>
    /// <param name="stderr">Where the one-line refusals go.</param>
    /// <param name="whyNoWindow">Why a window cannot be opened here (null: it can be tried); checked before anything starts.</param>
    public static int Run(IReadOnlyList<string> args, Func<GameLoop, int> windowHost, TextWriter? stdout = null, TextWriter? stderr = null,
        Func<string?>? whyNoWindow = null)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;
        FatalErrors.Notice = stderr;
        FatalErrors.Install();

        HostOptions options;
        GameBoot.RegisterOptions();
        try
        {
            options = HostOptions.Parse(args);
            if (options.ShowHelp) { stdout.WriteLine(HostOptions.Usage); return Ok; }
            if (options.ShowVersion) { stdout.WriteLine($"Mossbud {GameInfo.Version}"); return Ok; }
            GameScenes.RegisterAll();
            if (options.Scene is { } scene && !SceneManagerCore.IsRegistered(scene))
                throw new OptionException($"--scene '{scene}' does not exist; the scenes are {string.Join(", ", GameScenes.Names)} "
                    + $"and the demo scenes {string.Join(", ", Scenes.Demo.DemoScenes.Names)}");
            options.CheckFiles();
        }
        catch (OptionException ex)
        {
            stderr.WriteLine(ex.Message);
            return BadCommandLine;
        }

        if (!options.Headless && whyNoWindow?.Invoke() is { } noWindow)
        {
            stderr.WriteLine(noWindow);
            return Failed;
        }

        FatalErrors.DataDir = options.DataDir ?? WorldSettings.DefaultDataDir();
        GameLoop loop;
        try
        {
            loop = GameBoot.CreateLoop(options);
        }
        catch (ScriptException ex)
        {
            stderr.WriteLine($"--script {ex.Message}");
            return Failed;
        }
        catch (OptionException ex)
        {
            // An option the game checks once its world is made (a slime that is not built in).
            stderr.WriteLine(ex.Message);
            return BadCommandLine;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"Could not start: {ex.Message}");
            return Failed;
        }
        catch (Exception ex)
        {
            FatalErrors.Record(ex, "start-up");
            return FatalErrors.ExitCode;
        }

        try
        {
            return options.Headless ? new HeadlessHost(loop).Run() : windowHost(loop);
        }
        catch (WindowUnavailableException ex)
        {
            stderr.WriteLine(ex.Message);
            try { loop.Dispose(); } catch { /* nothing ran */ }
            return Failed;
        }
        catch (Exception ex)
        {
            FatalErrors.Record(ex, options.Headless ? "the headless host" : "the window host");
            // The hosts release the world on the way out; a host that did not still saves the preferences here.
            try { loop.Dispose(); } catch { /* already recorded the failure that matters */ }
            return FatalErrors.ExitCode;
        }
    }
}
