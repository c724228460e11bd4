/*
 * Reads the build settings and the version record back from the built-in folder and checks what
 * the loaders return when the resource is good, unusable or absent. Apart from the
 * shipped-settings test, the tests first point the static `AppPaths.BuiltInFolder` at a folder of
 * their own through `UseBuiltInFolder`, because the loaders take no path.
 */
using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Boot;

[Collection("Engine")]
public sealed class BuiltInResourceTests : HostedTest
{
    private string UseBuiltInFolder(string file, string text)
    {
        var folder = Path.Combine(DataFolder, "builtin");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, file), text);
        AppPaths.BuiltInFolder = folder;
        return folder;
    }

    [Fact]
    public void The_shipped_build_settings_hold_the_built_in_key()
    {
        Assert.Equal(BuildSettings.DEFAULT_INITIAL_ENCRYPTION_KEY, BuildSettings.LoadBuiltIn().InitialEncryptionKey);
    }

    [Fact]
    public void Build_settings_come_from_the_built_in_resource_and_problems_are_logged_without_the_key()
    {
        UseBuiltInFolder("BuildSettings.json", """{"InitialEncryptionKey":"ABCDEFGHIJKLMNOP"}""");
        Assert.Equal("ABCDEFGHIJKLMNOP", BuildSettings.LoadBuiltIn().InitialEncryptionKey);

        // This key has 23 characters, and AES takes 16, 24 or 32 bytes. The loader therefore falls
        // back to the default key and logs exactly one error, whose text must not quote the
        // rejected value.
        UseBuiltInFolder("BuildSettings.json", """{"InitialEncryptionKey":"secret-too-long-for-aes"}""");
        Assert.Equal(BuildSettings.DEFAULT_INITIAL_ENCRYPTION_KEY, BuildSettings.LoadBuiltIn().InitialEncryptionKey);
        var line = Assert.Single(Log.Captured, e => e.Level == LogLevel.Error);
        Assert.DoesNotContain("secret", line.Message);
    }

    [Fact]
    public void Version_record_is_read_from_its_resource_and_empty_without_it()
    {
        // The folder exists but holds only an unrelated file, so the record's own file is not
        // found and its fields come back as zeros and an empty version.
        UseBuiltInFolder("other.txt", "");
        var empty = CMDVersionInfo.Load();
        Assert.Equal((0, 0, 0, ""), (empty.appVersion, empty.resVersion, empty.bundleVersionCode, empty.bundleVersion));

        UseBuiltInFolder("cmdVersionInfo.json",
            """{"appVersion":12,"resVersion":340,"bundleVersionCode":56,"bundleVersion":"1.2.0","applicationIdentifier":"app.vorn"}""");
        var info = CMDVersionInfo.Load();
        Assert.Equal((12, 340, 56, "1.2.0", "app.vorn"), (info.appVersion, info.resVersion, info.bundleVersionCode, info.bundleVersion, info.applicationIdentifier));
    }
}
