namespace Vorn.Engine.Tests.Core;

public sealed class FramePacingTests
{
    [Theory]
    [InlineData(0, 0, 60, 60, false)]   // no target, no sync: the host's default
    [InlineData(30, 0, 60, 30, false)]  // the target alone
    [InlineData(0, 1, 60, 60, true)]    // every refresh
    [InlineData(0, 2, 60, 30, true)]    // every second refresh
    [InlineData(30, 1, 144, 144, true)] // a sync count overrides the target
    [InlineData(0, 2, 0, 30, true)]     // a display that gives no rate counts as 60 Hz
    public void TheWindowPacesFramesBySyncCountOrTarget(int target, int vsync, int refresh, int fps, bool waits)
    {
        Assert.Equal((fps, waits), WindowHost.FramePacing(target, vsync, refresh));
    }
}
