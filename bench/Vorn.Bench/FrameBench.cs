using System.Collections;
using BenchmarkDotNet.Attributes;
using Vorn.Engine;

namespace Vorn.Bench;

/// <summary>One headless frame over a tree of 2,000 objects, each with an updating behaviour and a routine.</summary>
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

    [GlobalSetup]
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

    [Benchmark]
    public void OneFrame() => _host!.RunFrame();
}
