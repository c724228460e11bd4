namespace Vorn.Engine;

/// <summary>Something that adds draw commands each frame: a canvas, a world-space renderer layer.</summary>
public interface IDrawSource
{
    /// <summary>Lower keys draw first (under higher ones); equal keys keep their registration order.</summary>
    int SortKey { get; }

    void Collect(DrawList list);
}

/// <summary>
/// Gathers the frame's draw list from the registered draw sources in sort order and hands it to a
/// backend. The game loop calls <see cref="Render"/> once a frame with its renderer.
/// </summary>
public static class RenderPipeline
{
    private static readonly List<(IDrawSource Source, long Order)> _sources = [];
    private static readonly List<(IDrawSource Source, long Order)> _sorted = [];
    private static long _nextOrder;

    static RenderPipeline()
    {
        EngineTestReset.Register(Reset);
    }

    /// <summary>The backend the game loop draws with (null: nothing is drawn).</summary>
    public static IRenderBackend? Backend { get; private set; }

    /// <summary>Makes the game loop draw every frame with this backend.</summary>
    public static void Attach(IRenderBackend backend)
    {
        Backend = backend;
        GameLoop.RenderStep = () => Render(backend);
    }

    public static DrawList Current { get; } = new();

    /// <summary>Colour the frame is cleared to.</summary>
    public static Color ClearColor { get; set; } = Color.Black;

    public static IReadOnlyList<IDrawSource> Sources => _sources.Select(s => s.Source).ToList();

    public static void Register(IDrawSource source)
    {
        // Called every frame by sources that make sure of their place, so it looks without a closure.
        foreach (var s in _sources)
            if (ReferenceEquals(s.Source, source))
                return;
        _sources.Add((source, _nextOrder++));
    }

    public static void Unregister(IDrawSource source) => _sources.RemoveAll(s => ReferenceEquals(s.Source, source));

    private static readonly Comparison<(IDrawSource Source, long Order)> SourceOrder = static (a, b) =>
        a.Source.SortKey != b.Source.SortKey ? a.Source.SortKey.CompareTo(b.Source.SortKey) : a.Order.CompareTo(b.Order);

    /// <summary>Builds the draw list from every source, in order of sort key.</summary>
    public static DrawList Collect()
    {
        Current.Restart();
        _sorted.Clear();
        _sorted.AddRange(_sources);
        _sorted.Sort(SourceOrder);
        foreach (var (source, _) in _sorted)
        {
            try
            {
                source.Collect(Current);
            }
            catch (Exception e)
            {
                Log.Error($"Draw source {source.GetType().Name} failed: {e.Message}");
            }
        }
        return Current;
    }

    /// <summary>One frame: begin, collect and execute, end.</summary>
    public static void Render(IRenderBackend backend)
    {
        backend.BeginFrame();
        try
        {
            backend.Execute(Collect());
        }
        finally
        {
            // A window only takes in new input events when its frame ends.
            backend.EndFrame();
        }
    }

    public static void Reset()
    {
        Backend = null;
        _sources.Clear();
        _sorted.Clear();
        Current.Clear();
        ClearColor = Color.Black;
    }
}
