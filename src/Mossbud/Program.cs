using Mossbud;
using Mossbud.Platform;
using Mossbud.Platform.Raylib;

HostOptions options;
GameBoot.RegisterOptions();
try
{
    options = HostOptions.Parse(args);
}
catch (Exception ex) when (ex is ArgumentException or FormatException)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(HostOptions.Usage);
    return 2;
}

if (options.ShowHelp) { Console.WriteLine(HostOptions.Usage); return 0; }
if (options.ShowVersion) { Console.WriteLine($"Mossbud {GameInfo.Version}"); return 0; }

GameLoop loop;
try
{
    loop = GameBoot.CreateLoop(options);
}
catch (Exception ex) when (ex is IOException or FormatException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Could not start: {ex.Message}");
    return 1;
}

return options.Headless ? new HeadlessHost(loop).Run() : new RaylibHost(loop).Run();
