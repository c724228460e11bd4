/*
 * Checks when the quit time and other registry values reach the settings file. Two clocks are
 * driven separately: ZqSDKMgr.UtcNow gives the value that is saved, and the frames stepped by Host
 * decide when a save is due. Since the periodic save is written by a worker, a test flushes, quits
 * or restarts before it reads FileEntries.
 */
using Vorn.Engine;

namespace Vorn.Game.Tests.Core;

[Collection("Engine")]
public sealed class GamePauseQuitTests : SettingsFixture
{
    // The periodic save writes the file on a worker: what a frame leaves is in the file once that write is done.
    private string QuitTimeInFile()
    {
        RegistrySystem.This().Flush();
        return FileEntries().Single(p => p.Key == GamePauseQuit.QUIT_TIME_KEY).Value;
    }

    [Fact]
    public void Saves_the_quit_time_when_it_starts_and_then_every_ten_seconds()
    {
        var wallClock = DateTimeOffset.FromUnixTimeSeconds(1_800_000_000);
        ZqSDKMgr.UtcNow = () => wallClock;
        Host.FrameStep = 0.1f;

        Applet.GameSystem.This();
        Host.RunFrame();
        Assert.Equal("1800000000", QuitTimeInFile());

        // The wall clock jumps ten seconds at once, but only 9.5 seconds of frames follow, so the
        // old value stays. One more second passes the ten-second mark and saves 1800000010.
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
        // SetValue alone changes only the value in memory; the periodic save has to carry it to
        // the file.
        RegistrySystem.This().SetValue("BGMVolume", 0.25f);
        Host.RunSeconds(10.5f);
        RegistrySystem.This().Flush();
        Assert.Contains(FileEntries(), p => p.Key == "BGMVolume" && p.Value == "0.25");
    }

    [Fact]
    public void A_quit_and_a_new_run_find_the_last_save_in_the_file()
    {
        var wallClock = DateTimeOffset.FromUnixTimeSeconds(1_800_000_000);
        ZqSDKMgr.UtcNow = () => wallClock;
        Host.FrameStep = 0.1f;
        Applet.GameSystem.This();
        Host.RunFrame();
        wallClock = wallClock.AddSeconds(10);
        Host.RunSeconds(10.5f);

        // No Flush comes between this and the read, so after the quit the save must already be in
        // the file.
        GameLoop.NotifyQuit();
        Assert.Equal("1800000010", FileEntries().Single(p => p.Key == GamePauseQuit.QUIT_TIME_KEY).Value);

        wallClock = wallClock.AddSeconds(10);
        Host.RunSeconds(10f);
        Restart();
        Assert.Equal("1800000020", FileEntries().Single(p => p.Key == GamePauseQuit.QUIT_TIME_KEY).Value);
    }

    [Fact]
    public void A_write_made_while_the_save_is_written_ends_in_the_file_after_it()
    {
        var registry = RegistrySystem.This();
        // Repeated because the overlap with the worker depends on timing. In round 0 the worker is
        // given 0 and Write then stores 100; if the older write landed last, the file would hold
        // 0.
        for (var i = 0; i < 20; i++)
        {
            registry.SetValue("Round", i);
            registry.WriteInBackground();
            registry.SetValue("Round", i + 100);
            registry.Write();
            Assert.Equal((i + 100).ToString(System.Globalization.CultureInfo.InvariantCulture),
                FileEntries().Single(p => p.Key == "Round").Value);
        }
    }

    [Fact]
    public void A_save_the_worker_cannot_write_is_logged_and_the_file_stays_as_it_was()
    {
        var registry = RegistrySystem.This();
        registry.SetValue("Kept", 1);
        registry.Write();
        // A folder where the temporary file goes: the worker cannot create it.
        Directory.CreateDirectory(SettingsPath + AtomicFile.TempSuffix);
        // Drops earlier entries, so the error found below belongs to the failed save.
        Log.ClearCapture();

        registry.SetValue("Kept", 2);
        registry.WriteInBackground();
        registry.Flush();

        Assert.True(Log.CapturedContains("not written", LogLevel.Error));
        // The file keeps 1 while memory keeps 2: a failed save does not roll the value back.
        Assert.Equal("1", FileEntries().Single(p => p.Key == "Kept").Value);
        Assert.Equal(2, registry.TryGetInt("Kept", 0));
    }
}
