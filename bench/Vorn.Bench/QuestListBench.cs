using BenchmarkDotNet.Attributes;
using Vorn.Engine;

namespace Vorn.Bench;

/// <summary>
/// The quest scene's episode list of 1,000 entries scrolling down to its end and back, against the baseline of the title at rest, both on the headless host with the null backend at 1280 x 720.
/// A list builds cells only for what shows plus a margin, so its frame should stay within a few times the title's.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 2, warmupCount: 10, iterationCount: 30)]
public class QuestListScrollBench
{
    private HeadlessHost? _host;
    private ScrollRect? _view;
    private float _position = 1, _step;

    /// <summary>A slow drag, that seldom brings a new cell in, and a fling, that brings one in every frame.</summary>
    [Params(0.1f, 1.5f)]
    public float CellsPerFrame;

    [GlobalSetup(Target = nameof(TitleFrame))]
    public void SetupTitle() => _host = Screens.Title();

    [GlobalSetup(Target = nameof(ScrollFrame))]
    public void SetupList()
    {
        (_host, var lists) = Screens.Quest();
        lists.CreateEpisodeCells(Screens.Episodes(1000));
        _host.RunFrames(3);
        _view = lists.episodeScrollRect!;
        var cell = lists.battleEpisodeCell!.Owner.RectTransform!.Rect.Height;
        _step = -CellsPerFrame * cell / Math.Max(1, _view.Content!.Rect.Height);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true, Description = "title at rest")]
    public void TitleFrame() => _host!.RunFrame();

    [Benchmark(Description = "quest list of 1,000 episodes, scrolling")]
    public void ScrollFrame()
    {
        _position += _step;
        if (_position <= 0 || _position >= 1)
        {
            _step = -_step;
            _position = Math.Clamp(_position, 0, 1);
        }
        _view!.VerticalNormalizedPosition = _position;
        _host!.RunFrame();
    }
}

/// <summary>
/// Building the quest scene's episode list and drawing its first frame: 1,000 entries against the baseline of 10.
/// What it builds is the cells that show plus a margin, so the ratio should stay near 1 and neither should take more
/// than 20 ms or 2 MiB.
/// </summary>
[MemoryDiagnoser]
[GoalColumn]
public class QuestListBuildBench
{
    private HeadlessHost? _host;
    private QuestScrollView? _lists;
    private List<EpisodeRecord> _few = [], _many = [];

    [GlobalSetup]
    public void Setup()
    {
        (_host, _lists) = Screens.Quest();
        _few = Screens.Episodes(10);
        _many = Screens.Episodes(1000);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    private void Build(List<EpisodeRecord> episodes)
    {
        _lists!.CreateEpisodeCells(episodes);
        _host!.RunFrame();
    }

    [Benchmark(Baseline = true, Description = "quest list of 10 episodes, built")]
    public void BuildFew() => Build(_few);

    [Benchmark(Description = "quest list of 1,000 episodes, built")]
    [Goal(Milliseconds = 20, Mebibytes = 2)]
    public void BuildMany() => Build(_many);
}
