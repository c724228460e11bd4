using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Vorn.Bench.Screens).Assembly).Run(args);
