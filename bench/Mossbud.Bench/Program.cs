using BenchmarkDotNet.Running;

// "slime-step [frames]" prints the live slime's per-frame figures; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "slime-step")
{
    Mossbud.Bench.SlimeStepRig.Report(args.Length > 1 ? int.Parse(args[1]) : 5000);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Mossbud.Bench.FrameBench).Assembly).Run(args);
