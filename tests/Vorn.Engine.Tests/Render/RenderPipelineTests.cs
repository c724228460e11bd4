/*
 * Drives the static RenderPipeline through a headless host and checks which registered sources are
 * collected, in what order, and what reaches the backend. A test registers small recording
 * sources, attaches a NullRenderBackend and runs frames. The list shared by the sources shows the
 * order of collection, while the backend's LastCommands shows what was drawn. Registrations are
 * static state, so the class sits in the "Engine" collection, whose tests xUnit runs one after
 * another.
 */
namespace Vorn.Engine.Tests.Render;

[Collection("Engine")]
public sealed class RenderPipelineTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Source(int key, string name, List<string> calls, bool fail = false) : IDrawSource
    {
        public int SortKey => key;

        public void Collect(DrawList list)
        {
            calls.Add(name);
            // Throws after the name is recorded but before a command is added, so a failing source
            // shows up in calls and leaves nothing in the list.
            if (fail)
                throw new InvalidOperationException("broken");
            list.AddRect(new Rect(0, 0, 1, 1), Color.White);
        }
    }

    [Fact]
    public void SourcesDrawInSortOrderWithTiesInRegistrationOrder()
    {
        var calls = new List<string>();
        // Registered out of key order (10, -5, 0, 0), so neither registration order nor its
        // reverse could pass.
        RenderPipeline.Register(new Source(10, "top", calls));
        RenderPipeline.Register(new Source(-5, "world", calls));
        RenderPipeline.Register(new Source(0, "canvasA", calls));
        RenderPipeline.Register(new Source(0, "canvasB", calls));
        var backend = new NullRenderBackend();
        RenderPipeline.Attach(backend);
        _host.RunFrame();
        Assert.Equal(["world", "canvasA", "canvasB", "top"], calls);
        Assert.Equal(4, backend.LastCommands.Count);
        Assert.Equal(1, backend.FramesEnded);
    }

    [Fact]
    public void AFailingSourceIsLoggedAndTheOthersStillDraw()
    {
        var calls = new List<string>();
        RenderPipeline.Register(new Source(0, "broken", calls, fail: true));
        RenderPipeline.Register(new Source(1, "fine", calls));
        var backend = new NullRenderBackend();
        RenderPipeline.Attach(backend);
        _host.RunFrame();
        Assert.Equal(["broken", "fine"], calls);
        Assert.Single(backend.LastCommands);
        Assert.True(Log.CapturedContains("broken", LogLevel.Error));
    }

    [Fact]
    public void UnregisteredSourcesAndResetsStopDrawing()
    {
        var calls = new List<string>();
        var s = new Source(0, "s", calls);
        RenderPipeline.Register(s);
        // The second registration of the same source must add nothing: calls ends with a single
        // "s", and one Unregister is enough to stop it.
        RenderPipeline.Register(s);
        RenderPipeline.Attach(new NullRenderBackend());
        _host.RunFrame();
        RenderPipeline.Unregister(s);
        _host.RunFrame();
        Assert.Equal(["s"], calls);

        // Registered again so that the reset has a source to clear.
        RenderPipeline.Register(s);
        EngineTestReset.ResetAll();
        Assert.Empty(RenderPipeline.Sources);
        Assert.Null(RenderPipeline.Backend);
    }
}
