/*
 * Pins the command line's contract: good arguments give parsed options and a null error, absent
 * ones give defaults, and bad values or combinations give false with a message.
 */
namespace Vorn.App.Tests;

public sealed class AppOptionsTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        Assert.True(AppOptions.TryParse(["--frames", "30", "--screenshot", "s.png", "--data", "/tmp/d", "--log", "--server", "http://127.0.0.1:5080/",
            "--time-scale", "2.5"], out var o, out var error));
        Assert.Null(error);
        Assert.Equal(30, o.Frames);
        Assert.Equal(2.5f, o.TimeScale);
        Assert.Equal("s.png", o.Screenshot);
        Assert.False(o.Headless);
        Assert.Equal("/tmp/d", o.DataFolder);
        Assert.True(o.Log);
        Assert.Equal("http://127.0.0.1:5080/", o.Server);
        // Headless needs a parse of its own, since it is refused together with a screenshot or a
        // time scale.
        Assert.True(AppOptions.TryParse(["--headless", "--frames", "30"], out o, out _));
        Assert.True(o.Headless);
    }

    [Fact]
    public void NoOptionsRunTheWindowUntilClosed()
    {
        // A null frame count, unlike a number, sets no limit on the run.
        Assert.True(AppOptions.TryParse([], out var o, out _));
        Assert.Null(o.Frames);
        Assert.False(o.Headless);
        Assert.Null(o.DataFolder);
        Assert.Equal(1f, o.TimeScale);
    }

    /// <summary>
    /// Time scale must be above zero and has a ceiling: 2.5 parses, 17 does not. NaN needs its own
    /// case because it compares false with any bound. A server needs a scheme, and a file address
    /// is refused although it is a well-formed URI.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--screenshot")]
    [InlineData("--data")]
    [InlineData("--fullscreen")]
    [InlineData("--server")]
    [InlineData("--server", "127.0.0.1:5080")]
    [InlineData("--server", "file:///etc/")]
    [InlineData("--headless", "--screenshot", "s.png")]
    [InlineData("--time-scale")]
    [InlineData("--time-scale", "0")]
    [InlineData("--time-scale", "-2")]
    [InlineData("--time-scale", "NaN")]
    [InlineData("--time-scale", "fast")]
    [InlineData("--time-scale", "17")]
    [InlineData("--headless", "--time-scale", "4")]
    public void BadOptionsAreRefusedWithAMessage(params string[] args)
    {
        Assert.False(AppOptions.TryParse(args, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
