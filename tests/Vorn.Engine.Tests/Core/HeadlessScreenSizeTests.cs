/*
 * Sets the size on a headless host and reads it back through Input, first before a frame has run,
 * then right after a change and again after a frame.
 */
using System.Numerics;

namespace Vorn.Engine.Tests.Core;

[Collection("Engine")]
public sealed class HeadlessScreenSizeTests
{
    [Fact]
    public void TheEngineSeesTheHostsScreenSizeBeforeTheFirstFrameAndOnEveryChange()
    {
        using var host = new HeadlessHost(width: 1280, height: 720);
        Assert.Equal(new Vector2(1280, 720), Input.ScreenSize);
        host.ScreenSize = new Vector2(2400, 1080);
        Assert.Equal(new Vector2(2400, 1080), Input.ScreenSize);
        host.RunFrame();
        Assert.Equal(new Vector2(2400, 1080), Input.ScreenSize);
    }
}
