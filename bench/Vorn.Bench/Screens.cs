using Applet;
using StandIn;
using Vorn.App;
using Vorn.Engine;

namespace Vorn.Bench;

/// <summary>The real screens the frame benchmarks run on the headless host, brought to rest.</summary>
public static class Screens
{
    /// <summary>A host with nothing but an empty canvas, drawn into the null backend.</summary>
    public static HeadlessHost Empty()
    {
        var host = new HeadlessHost(width: 1280, height: 720);
        RenderPipeline.Attach(new NullRenderBackend(1280, 720));
        SceneManager.ActiveScene.AddRoot(Canvas.CreateRoot("Canvas"));
        host.RunFrames(3);
        return host;
    }

    /// <summary>
    /// The game booted from its logo against the stand-in to the title, which is then left at rest. The stand-in is
    /// stopped once the title stands, so that its threads do not count in what the frames allocate.
    /// </summary>
    public static HeadlessHost Title()
    {
        Log.Enabled = false;
        var server = StandInServer.StartAsync().GetAwaiter().GetResult();
        var host = new HeadlessHost(width: 1280, height: 720);
        RenderPipeline.Attach(new NullRenderBackend(1280, 720));
        GameBoot.Prepare(server.BaseUrl);
        GameBoot.Start();
        if (!host.RunUntilReal(() => TitleBehaviour.This is { IsStarted: true } && EventSystem.Enabled && !SceneManager.IsLoading, 60))
            throw new InvalidOperationException("the title was not reached");
        // Past the title's fade-in.
        host.RunFrames(300);
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return host;
    }

    /// <summary>The list sample with its headers in, once its own opening drag has come to rest.</summary>
    public static (HeadlessHost Host, TableViewController View) ListSample()
    {
        Log.Enabled = false;
        var host = new HeadlessHost(width: 1280, height: 720);
        RenderPipeline.Attach(new NullRenderBackend(1280, 720));
        Applet.ScreenRegistry.Register(typeof(Vorn.App.ListSample).Assembly);
        SceneManager.LoadScene(Vorn.App.ListSample.ScenePath);
        TableViewController? view = null;
        if (!host.RunUntilReal(() => (view = host.Find("ListCanvas/List")?.GetComponent<TableViewController>()) is { Rows.Count: > 0 }, 60))
            throw new InvalidOperationException("the list sample did not come up");
        host.RunFrames(600);
        return (host, view!);
    }

    /// <summary>Scrolls a list by a number of rows a frame, down to its end and back up, so that every frame recycles.</summary>
    public sealed class Scroller(TableViewController view, float rowsPerFrame)
    {
        private float _position = 1;
        private float _step = -rowsPerFrame / view.RowCount;

        public void Step()
        {
            _position += _step;
            if (_position <= 0 || _position >= 1)
            {
                _step = -_step;
                _position = Math.Clamp(_position, 0, 1);
            }
            view.ScrollRect.VerticalNormalizedPosition = _position;
        }
    }
}
