using Vorn.Engine;

namespace Vorn.Game.Tests;

/// <summary>A test on a fresh headless engine with a data folder of its own, removed afterwards.</summary>
public abstract class HostedTest : IDisposable
{
    protected HeadlessHost Host { get; private set; }
    protected string DataFolder { get; }

    protected HostedTest()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "vorn-game-test-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(DataFolder);
        // What an earlier test replaced is the game's own again.
        Applet.ScreenRegistry.RegisterAll();
        WithoutTutorial();
    }

    /// <summary>
    /// The guides and first-visit help pages only record their hooks, so a test of a screen taps that screen and
    /// not a guide over it; the tutorial's own tests put the real ones back.
    /// </summary>
    private static void WithoutTutorial()
    {
        TutorialGuide.Guide = new RecordingTutorialGuide();
        SubTutorialBehaviour.Pages = new RecordingSubTutorial();
    }

    /// <summary>As if the process ended and a new one started on the same data folder.</summary>
    protected void Restart()
    {
        Host.Dispose();
        Host = new HeadlessHost(DataFolder);
        WithoutTutorial();
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
