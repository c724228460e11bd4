using Vorn.Engine;

namespace Vorn.Game.Tests.Core;

[Collection("Engine")]
public sealed class GamePauseQuitTests : SettingsFixture
{
    private string QuitTimeInFile() =>
        FileEntries().Single(p => p.Key == GamePauseQuit.QUIT_TIME_KEY).Value;

    [Fact]
    public void Saves_the_quit_time_when_it_starts_and_then_every_ten_seconds()
    {
        var wallClock = DateTimeOffset.FromUnixTimeSeconds(1_800_000_000);
        ZqSDKMgr.UtcNow = () => wallClock;
        Host.FrameStep = 0.1f;

        Applet.GameSystem.This();
        Host.RunFrame();
        Assert.Equal("1800000000", QuitTimeInFile());

        wallClock = wallClock.AddSeconds(10);
        Host.RunSeconds(9.5f);
        Assert.Equal("1800000000", QuitTimeInFile());
        Host.RunSeconds(1f);
        Assert.Equal("1800000010", QuitTimeInFile());

        wallClock = wallClock.AddSeconds(10);
        Host.RunSeconds(10f);
        Assert.Equal("1800000020", QuitTimeInFile());
    }

    [Fact]
    public void The_periodic_save_also_writes_values_set_without_a_write()
    {
        Host.FrameStep = 0.25f;
        Applet.GameSystem.This();
        Host.RunFrame();
        RegistrySystem.This().SetValue("BGMVolume", 0.25f);
        Host.RunSeconds(10.5f);
        Assert.Contains(FileEntries(), p => p.Key == "BGMVolume" && p.Value == "0.25");
    }
}
