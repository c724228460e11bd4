/*
 * Checks which folder the Android layer gives for private files, and what its platform calls
 * return when the activity, the object or the method is missing. Failures must end in a default
 * value and not an exception, and Log.Captured shows which of them are also logged.
 */
using Vorn.Engine;

namespace Vorn.Game.Tests.Platform;

[Collection("Engine")]
public sealed class AndroidAccessTests : HostedTest
{
    [Fact]
    public void The_private_files_folder_is_files_in_the_data_folder()
    {
        var path = AndroidAccess.This().GetPersistentDataPath();
        Assert.Equal(Path.Combine(DataFolder, "files"), path);
        Assert.Equal(path, Applet.FileSystem.GetSecureDataPath());
        // The folder must come back empty, so checking that it can be written may leave no file
        // behind.
        Assert.Empty(Directory.GetFiles(path));
        Assert.Equal(Path.Combine(path, "cache"), Applet.FileSystem.GetCachePath(true));
        Assert.True(Directory.Exists(Path.Combine(path, "cache")));
    }

    [Fact]
    public void A_files_folder_that_cannot_be_written_falls_back_to_the_data_folder()
    {
        // A plain file already holds the name files, so a folder of that name cannot be created.
        File.WriteAllText(Path.Combine(DataFolder, "files"), "a file where the folder belongs");
        Assert.Equal(AppPaths.DataFolder, AndroidAccess.This().GetPersistentDataPath());
        // One request logs the write error twice before it settles on the data folder.
        Assert.Equal(2, Log.Captured.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("AndroidAccess CheckWritePath Error ", StringComparison.Ordinal)));
    }

    [Fact]
    public void No_activity_logs_once_and_falls_back_to_the_data_folder()
    {
        DesktopPlayer.currentActivity = null;
        Assert.Equal(AppPaths.DataFolder, AndroidAccess.This().GetPersistentDataPath());
        Assert.Single(Log.Captured, e => e.Message == "AndroidAccess CurrentActivity is null");
    }

    [Fact]
    public void Platform_calls_give_the_default_on_a_null_object_or_a_failing_call()
    {
        Assert.Null(AndroidAccess.JaveCall<string>(null, "getAbsolutePath"));
        // A null object gives the default silently. This is checked before the next call, which
        // does log an error.
        Assert.Empty(Log.Captured);
        Assert.Null(AndroidAccess.JaveCall<string>(new DesktopActivity(), "noSuchMethod"));
        Assert.Single(Log.Captured, e => e.Message.StartsWith("AndroidAccess JaveCall Error noSuchMethod ", StringComparison.Ordinal));
        Assert.Equal("", AndroidAccess.CheckWritePath(null));
    }

    [Fact]
    public void The_server_is_told_android()
    {
        Assert.Equal(1, global::Platform.getType());
        Assert.Equal("Android", global::Platform.getName());
    }
}
