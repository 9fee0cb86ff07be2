using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Mossbud.Bench.FrameBench).Assembly).Run(args);
