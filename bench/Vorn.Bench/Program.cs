using BenchmarkDotNet.Running;

if (args is ["window"])
    return Vorn.Bench.WindowFrames.Run();
if (args is ["battle"])
    return Vorn.Bench.BattleTurns.Run();
BenchmarkSwitcher.FromAssembly(typeof(Vorn.Bench.Screens).Assembly).Run(args);
return 0;
