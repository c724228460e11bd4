using System.Numerics;

namespace Vorn.Engine;

/// <summary>Draws a frame's draw list. The window host uses the Raylib backend; headless runs use <see cref="NullRenderBackend"/>.</summary>
public interface IRenderBackend
{
    /// <summary>The drawable size in pixels.</summary>
    Vector2 ScreenSize { get; }

    void BeginFrame();
    void Execute(DrawList list);
    void EndFrame();

    /// <summary>Saves the frame as a PNG: the current one when called inside a frame, otherwise the next one to end.</summary>
    void SaveScreenshot(string path);
}

/// <summary>Records what it is given and draws nothing: layout and measurement still run, for tests and headless play.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    // The last frame's list, taken whole from the pipeline's: what the frame drew stays readable without a copy.
    private readonly DrawList _last = new();

    public NullRenderBackend(float width = 1280, float height = 720)
    {
        ScreenSize = new Vector2(width, height);
    }

    public Vector2 ScreenSize { get; set; }

    public int FramesEnded { get; private set; }

    /// <summary>The commands of the last executed list.</summary>
    public IReadOnlyList<DrawCommand> LastCommands => _last.Commands;

    /// <summary>Paths asked for by <see cref="SaveScreenshot"/> (nothing is written).</summary>
    public List<string> ScreenshotRequests { get; } = [];

    public void BeginFrame()
    {
    }

    /// <summary>Keeps the list's commands and leaves the list empty.</summary>
    public void Execute(DrawList list) => _last.TakeFrom(list);

    public void EndFrame() => FramesEnded++;

    public void SaveScreenshot(string path)
    {
        ScreenshotRequests.Add(path);
        Log.Info($"Screenshot not saved (no window): {path}");
    }

    /// <summary>Texts drawn in the last frame, in draw order.</summary>
    public IEnumerable<string> LastTexts() =>
        _last.Commands.Where(c => c.Kind == DrawCommandKind.Text && c.Text != null).Select(c => c.Text!.Text);
}
