/*
 * Tests the settings store on top of the encrypted file: typed reads and writes, saving, and
 * recovery from damage. Values are held in memory as text and reach the disk when Write is called;
 * the typed readers parse the text and fall back to the caller's default. Restart drops the
 * current store, so the next RegistrySystem.This() loads from disk as a new process would. For
 * that reason, tests that plant a file do so before their first call to This().
 */
using Vorn.Engine;

namespace Vorn.Game.Tests.Core;

[Collection("Engine")]
public sealed class RegistrySystemTests : SettingsFixture
{
    /// <summary>
    /// Entries are written in the order they were first set. An object such as the StringBuilder is
    /// stored as its ToString text, and floats use a point as the decimal separator.
    /// </summary>
    [Fact]
    public void Typed_values_are_stored_as_their_text_forms()
    {
        var reg = RegistrySystem.This();
        reg.SetValue("flag", true);
        reg.SetValue("off", false);
        reg.SetValue("count", 42);
        reg.SetValue("big", 1234567890123L);
        reg.SetValue("volume", 0.5f);
        reg.SetValue("name", "設定");
        reg.SetValue("built", new System.Text.StringBuilder("a").Append('b'));
        reg.Write();

        Assert.Equal(
            ["flag=True", "off=False", "count=42", "big=1234567890123", "volume=0.5", "name=設定", "built=ab"],
            FileEntries().Select(p => p.Key + "=" + p.Value));
        // The defaults passed here differ from the stored values, so a failed read could not pass
        // unnoticed.
        Assert.True(reg.TryGetBool("flag", false));
        Assert.Equal(0.5f, reg.TryGetFloat("volume", 1f));
    }

    /// <summary>
    /// The default passed is true, so "1" and "yes" give true by falling back to it and not by
    /// being parsed.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("False", false)]
    [InlineData("1", true)]
    [InlineData("yes", true)]
    public void Booleans_read_case_insensitively_and_other_texts_give_the_default(string text, bool expected)
    {
        var reg = RegistrySystem.This();
        reg.SetValue("b", text);
        Assert.Equal(expected, reg.TryGetBool("b", true));
    }

    /// <summary>
    /// Each reader parses on its own: "0.5" is no int and gives 7, yet reads as a float.
    /// 99999999999 is above the int maximum of 2147483647, so it gives the default instead of
    /// wrapping round, while the float reader takes it.
    /// </summary>
    [Theory]
    [InlineData("12", 12, 12f)]
    [InlineData("-3", -3, -3f)]
    [InlineData("0.5", 7, 0.5f)]
    [InlineData("abc", 7, 7f)]
    [InlineData("", 7, 7f)]
    [InlineData("99999999999", 7, 99999999999f)]
    public void Numbers_that_do_not_parse_give_the_default(string text, int asInt, float asFloat)
    {
        var reg = RegistrySystem.This();
        reg.SetValue("n", text);
        Assert.Equal(asInt, reg.TryGetInt("n", 7));
        Assert.Equal(asFloat, reg.TryGetFloat("n", 7f));
    }

    [Fact]
    public void Absent_keys_give_the_default_of_each_reader()
    {
        var reg = RegistrySystem.This();
        Assert.Equal("dflt", reg.TryGetString("none", "dflt"));
        Assert.Equal(3, reg.TryGetInt("none", 3));
        Assert.True(reg.TryGetBool("none", true));
        Assert.Equal(0.5f, reg.TryGetFloat("none", 0.5f));
        // Reading must not create a settings file.
        Assert.False(File.Exists(SettingsPath));
    }

    /// <summary>
    /// Setting an existing key replaces its value in place: BGMVolume keeps its first position
    /// although it was set last.
    /// </summary>
    [Fact]
    public void A_key_set_twice_holds_the_second_value_and_is_listed_once()
    {
        var reg = RegistrySystem.This();
        reg.SetValue("BGMVolume", 0.2f);
        reg.SetValue("SEVolume", 0.3f);
        reg.SetValue("BGMVolume", 0.9f);
        reg.Write();
        Assert.Equal(["BGMVolume=0.9", "SEVolume=0.3"], FileEntries().Select(p => p.Key + "=" + p.Value));
    }

    [Fact]
    public void Values_come_back_in_a_new_process_unchanged_and_in_order()
    {
        var reg = RegistrySystem.This();
        string[] keys = ["z", "a", "UnitList_1", "device_id", "空"];
        string[] values = ["1", "", """{"sort":[1,2]}""", "0f3c-\"x\"", "值\n二"];
        for (var i = 0; i < keys.Length; i++)
            reg.SetValue(keys[i], values[i]);
        reg.Write();
        // Set after Write, so it exists in memory alone and must be gone after the restart.
        reg.SetValue("unsaved", 1);

        Restart();
        var again = RegistrySystem.This();
        Assert.NotSame(reg, again);
        Assert.Equal(keys, again.Keys);
        Assert.Equal(values, keys.Select(k => again.TryGetString(k, "?")));
        Assert.Equal("?", again.TryGetString("unsaved", "?"));
    }

    /// <summary>
    /// Reading the value is enough to trigger the move; no Write is called. The old copy must
    /// vanish so that it cannot compete with the new one later.
    /// </summary>
    [Fact]
    public void A_file_left_in_the_engine_data_folder_is_moved_into_the_files_folder()
    {
        var oldPath = Path.Combine(DataFolder, RegistryFile.FILE_NAME);
        WriteSettingsFile(oldPath, """{"m_keys":["SERVER_IP"],"m_values":["10.0.0.1"]}""");

        Assert.Equal("10.0.0.1", RegistrySystem.This().TryGetString("SERVER_IP", ""));
        Assert.False(File.Exists(oldPath));
        Assert.True(File.Exists(SettingsPath));
    }

    /// <summary>
    /// Rows cover the stages of a read: bytes that do not decode, text that is not JSON, and JSON
    /// whose content is unusable. A lone surrogate is legal as a JSON escape but is no valid text,
    /// and it spoils the whole file even if another pair is good.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable() => new()
    {
        { "garbage", [1, 2, 3, 250, 251] },
        { "empty file", [] },
        { "another key", RegistryFile.EncodeText("""{"m_keys":["a"],"m_values":["1"]}""", "0123456789abcdef") },
        { "not json", RegistryFile.EncodeText("m_keys=a", Key) },
        { "lists of different lengths", RegistryFile.EncodeText("""{"m_keys":["a","b"],"m_values":["1"]}""", Key) },
        { "lone surrogate in a value", RegistryFile.EncodeText("""{"m_keys":["a","b"],"m_values":["\ud800","1"]}""", Key) },
        { "lone surrogate in a key", RegistryFile.EncodeText("""{"m_keys":["\udc00x"],"m_values":["1"]}""", Key) },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_logged_once_kept_beside_and_the_store_starts_empty(string what, byte[] bytes)
    {
        Directory.CreateDirectory(FilesFolder);
        File.WriteAllBytes(SettingsPath, bytes);

        var reg = RegistrySystem.This();
        Assert.Empty(reg.Keys);
        // The count must be exactly 1, so the failure is reported but not repeated.
        Assert.Equal(1, Log.Captured.Count(e => e.Level == LogLevel.Error && e.Message.Contains("vornreg.ini cannot be read")));
        var kept = Assert.Single(Directory.GetFiles(FilesFolder, "vornreg.ini.unreadable-*"));
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        Assert.False(File.Exists(SettingsPath), what);

        // Writing creates a new settings file under the normal name and must leave the kept copy
        // untouched, since that is all that remains of the old data.
        reg.SetValue("a", 2);
        reg.Write();
        Assert.Equal(["a=2"], FileEntries().Select(p => p.Key + "=" + p.Value));
        Assert.Equal(bytes, File.ReadAllBytes(kept));
    }

    /// <summary>
    /// Write goes to a .tmp file and then renames it over the real one, so a failure before the
    /// rename cannot harm the old settings. The failure is logged, not thrown.
    /// </summary>
    [Fact]
    public void A_write_that_fails_midway_keeps_the_previous_file()
    {
        var reg = RegistrySystem.This();
        reg.SetValue("kept", "old");
        reg.Write();
        var before = File.ReadAllBytes(SettingsPath);

        // The temporary file cannot be created: the write fails before the rename.
        Directory.CreateDirectory(SettingsPath + ".tmp");
        reg.SetValue("kept", "new");
        reg.Write();
        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        Assert.True(Log.CapturedContains("RegistrySystem.Write", LogLevel.Error));

        Directory.Delete(SettingsPath + ".tmp");
        // No SetValue is needed before the retry: the failed write left the new value in memory.
        reg.Write();
        Assert.Equal(["kept=new"], FileEntries().Select(p => p.Key + "=" + p.Value));
    }

    /// <summary>
    /// Loading looks at the real file and not at the .tmp, so the torn bytes do no harm. The next
    /// write overwrites them, and its rename makes the .tmp disappear.
    /// </summary>
    [Fact]
    public void A_torn_temporary_file_left_by_a_crash_is_ignored_and_replaced()
    {
        var reg = RegistrySystem.This();
        reg.SetValue("kept", "old");
        reg.Write();
        File.WriteAllBytes(SettingsPath + ".tmp", [0x40, (byte)'T', (byte)'h']);

        Restart();
        var again = RegistrySystem.This();
        Assert.Equal("old", again.TryGetString("kept", ""));
        again.SetValue("kept", "new");
        again.Write();
        Assert.False(File.Exists(SettingsPath + ".tmp"));
        Assert.Equal(["kept=new"], FileEntries().Select(p => p.Key + "=" + p.Value));
    }

    [Fact]
    public void The_typed_settings_file_reads_back()
    {
        // The sample must be in place before the store is first asked for. It holds 0.5 while the
        // default is 1, so the value can only come from the file.
        Directory.CreateDirectory(FilesFolder);
        File.Copy(TestData.PathOf("vornreg-bgm.ini"), SettingsPath);
        Assert.Equal(0.5f, RegistrySystem.This().TryGetFloat("BGMVolume", 1f));
    }

    // Seeded damage to a real settings text, before and after its encryption: a read never throws,
    // and what does not read is kept beside, byte for byte.
    [Fact]
    public void Mutated_settings_files_are_read_or_kept_beside()
    {
        const string json = """{"m_keys":["SERVER_IP","BGMVolume"],"m_values":["10.0.0.1","0.5"]}""";
        var textMutator = new Vorn.Tests.Mutator(31, "\\ud800", "\\udc00", "null", "\"", "[", "}", "1");
        var byteMutator = new Vorn.Tests.Mutator(32);
        for (int round = 0; round < 300; round++)
        {
            // Even rounds damage the JSON and then encrypt it, so decryption succeeds and the
            // parser meets the damage. Odd rounds damage the encrypted bytes, which tests the
            // prefix and the decryption.
            var bytes = round % 2 == 0
                ? RegistryFile.EncodeText(textMutator.Mutate(json), Key)
                : byteMutator.Mutate(RegistryFile.EncodeText(json, Key));
            // Each round needs a fresh store and an empty folder, or a file kept by an earlier
            // round would be counted in this one.
            Restart();
            Directory.CreateDirectory(FilesFolder);
            foreach (var old in Directory.GetFiles(FilesFolder)) File.Delete(old);
            File.WriteAllBytes(SettingsPath, bytes);

            var reg = RegistrySystem.This();
            var kept = Directory.GetFiles(FilesFolder, "vornreg.ini.unreadable-*");
            // Two outcomes are allowed. Either the file was set aside unchanged and the store is
            // empty, or it was read and still lies unchanged under its own name.
            if (kept.Length == 1)
            {
                Assert.Empty(reg.Keys);
                Assert.Equal(bytes, File.ReadAllBytes(kept[0]));
            }
            else
            {
                Assert.Empty(kept);
                Assert.Equal(bytes, File.ReadAllBytes(SettingsPath));
            }
        }
    }
}
