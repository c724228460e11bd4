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
    }

    /// <summary>As if the process ended and a new one started on the same data folder.</summary>
    protected void Restart()
    {
        Host.Dispose();
        Host = new HeadlessHost(DataFolder);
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
