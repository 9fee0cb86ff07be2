using BenchmarkDotNet.Running;

// "slime-step [frames]" prints the live slime's per-frame figures, "main-frame [frames]" the main
// scene's bytes and time per steady frame, "pet-frame [frames]" the same for the pet screen at work,
// "screens [rounds] [name]" every screen beside the renderer's floor (under xvfb-run -a), "host-frame
// [frames]" the bytes of the window host's steady frame, "looks [revision] [dir]" every built-in slime
// drawn with the slime's program now and at a git revision (main when not given), compared and timed
// (under xvfb-run -a); anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "slime-step")
{
    Mossbud.Bench.SlimeStepRig.Report(args.Length > 1 ? int.Parse(args[1]) : 5000);
    return 0;
}
if (args.Length > 0 && args[0] == "main-frame")
{
    Mossbud.Bench.MainSceneRig.Report(args.Length > 1 ? int.Parse(args[1]) : 600);
    return 0;
}
if (args.Length > 0 && args[0] == "pet-frame")
{
    Mossbud.Bench.MainSceneRig.ReportPet(args.Length > 1 ? int.Parse(args[1]) : 600);
    return 0;
}
if (args.Length > 0 && args[0] == "host-frame")
{
    Mossbud.Bench.HostFrameRig.Report(args.Length > 1 ? int.Parse(args[1]) : 3000);
    return 0;
}
if (args.Length > 0 && args[0] == "screens")
{
    return Mossbud.Bench.ScreensRun.Report(args.Length > 1 ? int.Parse(args[1]) : 1, args.Length > 2 ? args[2] : null);
}
if (args.Length > 0 && args[0] == "looks")
{
    return Mossbud.Bench.LooksRun.Report(args.Length > 1 ? args[1] : "main", args.Length > 2 ? args[2] : null);
}
BenchmarkSwitcher.FromAssembly(typeof(Mossbud.Bench.FrameBench).Assembly).Run(args);
return 0;
