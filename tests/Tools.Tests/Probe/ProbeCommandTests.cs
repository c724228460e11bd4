/*
 * Exercises the probe's offline commands: crypt, clock and settings. Each is called in-process
 * through the Run helper, which returns the exit code with the printed text. The settings tests
 * also rely on the headless host, whose data folder is where the registry writes its file and
 * where the dump looks for it.
 */
using Probe;
using Vorn.Engine;

namespace Tools.Tests.Probe;

[Collection("Engine")]
public sealed class ProbeCommandTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Taking the command as a delegate lets one helper serve each command class.
    /// </summary>
    private static (int Code, string Output) Run(Func<ProbeArgs, TextWriter, int> command, params string[] args)
    {
        var output = new StringWriter();
        var code = command(ProbeArgs.Parse(args), output);
        return (code, output.ToString());
    }

    /// <summary>
    /// The texts cover an empty string, one a character longer than the 16-character key, and one
    /// outside ASCII.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef", "")]
    [InlineData("0123456789abcdef", "abcdefghijklmnopq")]
    [InlineData("vR7mK2pQ9xL4nT6w", "遊戲設定已儲存")]
    public void Crypt_round_trips(string key, string text)
    {
        var (code, cipher) = Run(CryptCommands.Run, "encrypt", "--key", key, text);
        Assert.Equal(0, code);
        // Trim drops the line end printed after the cipher text, which would otherwise become part
        // of the argument.
        var (code2, plain) = Run(CryptCommands.Run, "decrypt", "--key", key, cipher.Trim());
        Assert.Equal(0, code2);
        Assert.Equal(text + Environment.NewLine, plain);
    }

    [Fact]
    public void Crypt_reports_a_wrong_key_as_a_failure()
    {
        var (_, cipher) = Run(CryptCommands.Run, "encrypt", "--key", "0123456789abcdef", "abc");
        Assert.Equal(1, Run(CryptCommands.Run, "decrypt", "--key", "fedcba9876543210", cipher.Trim()).Code);
    }

    /// <summary>
    /// With a switch hour of 4, 03:59:59 still belongs to the day before and 04:00:00 opens the new
    /// one; with 0 the date turns at midnight.
    /// </summary>
    [Theory]
    [InlineData("2026-03-08 03:59:59", "4", "2026-03-07", "6 Saturday")]
    [InlineData("2026-03-08 04:00:00", "4", "2026-03-08", "0 Sunday")]
    [InlineData("2026-03-08 00:00:00", "0", "2026-03-08", "0 Sunday")]
    public void Clock_prints_the_game_date_and_day_of_week(string now, string hour, string date, string day)
    {
        var (code, text) = Run(ClockCommands.Run, "--now", now, "--switch-hour", hour);
        Assert.Equal(0, code);
        Assert.Equal($"game date   {date}\nday of week {day}\n", text.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Settings_dump_reads_back_a_file_the_game_wrote()
    {
        var reg = RegistrySystem.This();
        reg.SetValue("BGMVolume", 0.5f);
        reg.SetValue("device_id", "abc\tdef");
        reg.SetValue("TermOfServiceConfirm", "1");
        // The dump reads the file, not the registry in memory, so the values must be written out
        // first.
        reg.Write();

        var (code, text) = Run(SettingsCommands.Run, "dump", "--data", m_host.DataFolder);
        Assert.Equal(0, code);
        // A tab separates name from value, so the tab inside device_id is printed as a backslash
        // and t.
        Assert.Equal("BGMVolume\t0.5\ndevice_id\tabc\\tdef\nTermOfServiceConfirm\t1\n", text.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Settings_dump_of_a_folder_without_settings_fails()
    {
        Assert.Equal(1, Run(SettingsCommands.Run, "dump", "--data", m_host.DataFolder).Code);
    }
}
