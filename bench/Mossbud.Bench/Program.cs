using BenchmarkDotNet.Running;

// "slime-step [frames]" prints the live slime's per-frame figures, "main-frame [frames]" the main
// scene's bytes and time per steady frame, "pet-frame [frames]" the same for the pet screen at work;
// anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "slime-step")
{
    Mossbud.Bench.SlimeStepRig.Report(args.Length > 1 ? int.Parse(args[1]) : 5000);
    return;
}
if (args.Length > 0 && args[0] == "main-frame")
{
    Mossbud.Bench.MainSceneRig.Report(args.Length > 1 ? int.Parse(args[1]) : 600);
    return;
}
if (args.Length > 0 && args[0] == "pet-frame")
{
    Mossbud.Bench.MainSceneRig.ReportPet(args.Length > 1 ? int.Parse(args[1]) : 600);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Mossbud.Bench.FrameBench).Assembly).Run(args);
