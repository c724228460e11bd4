using System.Collections;
using BenchmarkDotNet.Attributes;
using Vorn.Engine;

namespace Vorn.Bench;

/// <summary>
/// One headless frame over a tree of 2,000 objects, each with an updating behaviour and every other one with a
/// routine, against the baseline of a frame with no objects at all: the ratio is what the objects cost.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private HeadlessHost? _host;

    private sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void Update() => Angle += Time.DeltaTime;
    }

    private static IEnumerator Tick()
    {
        while (true) yield return null;
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        _host = new HeadlessHost();
        _host.RunFrames(2);
    }

    [GlobalSetup(Target = nameof(OneFrame))]
    public void Setup()
    {
        _host = new HeadlessHost();
        var root = SceneObject.Spawn("Root");
        for (var i = 0; i < 100; i++)
        {
            var group = SceneObject.Spawn("G" + i, root);
            for (var j = 0; j < 19; j++)
            {
                var o = SceneObject.Spawn("O" + j, group);
                var s = o.AddComponent<Spinner>();
                if (j % 2 == 0) s.StartRoutine(Tick());
            }
        }
        _host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true, Description = "no objects")]
    public void EmptyFrame() => _host!.RunFrame();

    [Benchmark(Description = "2,000 behaviours, 1,000 routines")]
    public void OneFrame() => _host!.RunFrame();
}
