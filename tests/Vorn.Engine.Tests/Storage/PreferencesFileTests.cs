/*
 * Checks that Preferences survives a damaged file: the file is set aside under an "unreadable"
 * name with its content intact, the store starts empty, and reads neither throw nor give null.
 * Tests write the file directly and then read a key, which is when the damage is found;
 * Preferences.Reset makes the next read load the file again. Preferences is static, so each test
 * has its own HeadlessHost and the class sits in the "Engine" collection, whose tests do not run
 * in parallel.
 */
using Vorn.Tests;

namespace Vorn.Engine.Tests.Storage;

[Collection("Engine")]
public sealed class PreferencesFileTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static string[] KeptFiles() => Directory.GetFiles(AppPaths.DataFolder, "prefs.json.unreadable-*");

    /// <summary>
    /// The cases are lone surrogate escapes, broken syntax, a root that is no object, a value that
    /// is no string, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"\ud800","volume":"0.5"}""")]
    [InlineData("""{"name":"a\udc00b"}""")]
    [InlineData("{not json")]
    [InlineData("""["name"]""")]
    [InlineData("""{"count":12}""")]
    [InlineData("")]
    public void A_damaged_file_is_set_aside_whole_before_the_store_starts_afresh(string text)
    {
        File.WriteAllText(Preferences.FilePath, text);

        Assert.False(Preferences.HasKey("name"));
        Assert.Equal("", Preferences.GetString("name"));
        var kept = Assert.Single(KeptFiles());
        Assert.Equal(text, File.ReadAllText(kept));
        Assert.True(Log.CapturedContains("preferences unreadable", LogLevel.Error));

        Preferences.SetString("name", "new");
        Preferences.Save();
        // Saving writes the new store to the usual path and must leave the copy set aside as it
        // was.
        Assert.Equal(text, File.ReadAllText(kept));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_replace_the_first()
    {
        File.WriteAllText(Preferences.FilePath, "first");
        Assert.False(Preferences.HasKey("x"));
        Preferences.Reset();
        File.WriteAllText(Preferences.FilePath, "second");
        Assert.False(Preferences.HasKey("x"));
        // Sorted by content, since Directory.GetFiles promises no order.
        Assert.Equal(["first", "second"], KeptFiles().Select(File.ReadAllText).Order());
    }

    [Fact]
    public void A_null_value_reads_as_absent_and_no_read_gives_null()
    {
        File.WriteAllText(Preferences.FilePath, """{"name":null,"kept":"yes"}""");
        Assert.False(Preferences.HasKey("name"));
        Assert.Equal("fallback", Preferences.GetString("name", "fallback"));
        Assert.Equal("", Preferences.GetString("name", null!));
        Assert.Equal("yes", Preferences.GetString("kept"));
        // A null value is no damage, so the file is not set aside.
        Assert.Empty(KeptFiles());
    }

    // Seeded mutations of a real file: whatever the bytes, reading never throws, and a file that does
    // not read is kept beside with its bytes intact.
    [Fact]
    public void Mutated_files_never_break_the_store()
    {
        Preferences.SetString("name", "晴音");
        Preferences.SetInt("count", 12);
        Preferences.SetFloat("volume", 0.25f);
        Preferences.Save();
        var original = File.ReadAllBytes(Preferences.FilePath);
        // The random state runs on from round to round, so replaying a failing round means running
        // those before it.
        var mutator = new Mutator(2207, "\\ud800", "\\udfff", "null", "\"", "\\", "{", "]", "\u0000", "1e999");
        for (int round = 0; round < 400; round++)
        {
            var bytes = mutator.Mutate(original);
            // Copies from earlier rounds go first, so that a single kept file below can only be
            // this round's.
            foreach (var kept in KeptFiles()) File.Delete(kept);
            File.WriteAllBytes(Preferences.FilePath, bytes);
            Preferences.Reset();

            _ = Preferences.GetString("name");
            // The damage may have cost the key, but even then the read must give a string.
            Assert.NotNull(Preferences.GetString("count"));
            if (KeptFiles() is [var aside])
                Assert.Equal(bytes, File.ReadAllBytes(aside));
            else
                Assert.True(File.Exists(Preferences.FilePath), $"round {round}: the file vanished without being kept");
        }
    }
}
