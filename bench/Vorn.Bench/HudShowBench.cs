using BenchmarkDotNet.Attributes;
using Vorn.Engine;

namespace Vorn.Bench;

/// <summary>
/// The battle HUD hidden and shown again, as around each wave's story: the real HUD of <see cref="Screens.Battle"/>
/// (command input waiting), its panel switched off and on with no frame between. Both switches walk every shown object
/// of the HUD; a battle frame then finds it as it was.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 2, warmupCount: 10, iterationCount: 30)]
public class HudShowBench
{
    private HeadlessHost? _host;
    private SceneObject? _panel;

    [GlobalSetup]
    public void Setup()
    {
        _host = Screens.Battle();
        _panel = SceneObject.FindAllOfType<BattleBehaviour>().First(b => b.Owner.IsAlive).uiPanel!.Owner;
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Description = "battle HUD hidden and shown")]
    public void HideAndShow()
    {
        _panel!.SetActive(false);
        _panel.SetActive(true);
    }
}
