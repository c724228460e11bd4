/*
 * Picks a hand-written run by the shape of the command line and returns its exit code; arguments
 * that match no pattern go to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

if (args is ["window", .. var windowArgs])
    return Vorn.Bench.WindowFrames.Run(windowArgs);
if (args is ["coldstart"])
    return Vorn.Bench.ColdStart.Run();
if (args is ["coldstart-child", var server, var folder])
    return Vorn.Bench.ColdStart.Child(server, folder);
if (args is ["battle", "allocs"])
    return Vorn.Bench.BattleTurns.RunAllocations();
if (args is ["screens", .. var places])
    return Vorn.Bench.ScreenRounds.Run(places);
if (args is [Vorn.Bench.ScreenRounds.CHILD, var roundsServer, .. var roundsPlaces])
    return Vorn.Bench.ScreenRounds.Child(roundsServer, roundsPlaces);
if (args is ["scroll", .. var scrollArgs])
    return Vorn.Bench.ScrollFrames.Run(scrollArgs);
// ScrollFrames starts this process itself and writes the speed in the invariant culture, so it is
// parsed in the same one.
if (args is [Vorn.Bench.ScrollFrames.CHILD, var scrollScreen, var scrollSpeed])
    return Vorn.Bench.ScrollFrames.ChildRun(scrollScreen, float.Parse(scrollSpeed, System.Globalization.CultureInfo.InvariantCulture));
if (args is ["sort"])
    return Vorn.Bench.UnitSortBench.RunByTurns();
if (args is ["battle"])
    return Vorn.Bench.BattleTurns.Run();
// Patterns without a slice need the exact count, so "sort x" lands here too; the summaries
// returned do not affect the exit code.
BenchmarkSwitcher.FromAssembly(typeof(Vorn.Bench.Screens).Assembly).Run(args);
return 0;
