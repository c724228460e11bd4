/*
 * Pins how text rows of the settings master become int properties, and which column a text master
 * shows. The tests open a MasterTestScope first, then most build a table from anonymous rows
 * through MasterTestFiles and read the values back. The cases cover bad text, missing rows, names
 * that set nothing and a file that cannot be decoded.
 */
namespace Vorn.Game.Tests.Master;

[Collection("Engine")]
public class SettingTableTests
{
    private static SettingTable Settings(params (string Key, string? Value)[] rows)
        => MasterTestFiles.Table<SettingTable>(["key"], rows.Select(r => (object)new { key = r.Key, value = r.Value, description = "" }).ToArray());

    [Theory]
    [InlineData("7", 7)]
    [InlineData(" 42 ", 42)]
    [InlineData("+42", 42)]
    [InlineData("-1", -1)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("9,999", 0)]
    [InlineData("1.5", 0)]
    [InlineData("abc", 0)]
    [InlineData("2147483648", 0)]
    public void ARowsTextParsesAsAnIntOrReadsZero(string? text, int expected)
    {
        // GOLD_MAX defaults to 999999, so an expected 0 shows that unreadable text replaces the
        // default instead of leaving it. 2147483648 is one above int.MaxValue and counts as
        // unreadable.
        using var scope = new MasterTestScope();

        Assert.Equal(expected, Settings(("GOLD_MAX", text)).GOLD_MAX);
    }

    [Fact]
    public void SettingsWithoutARowKeepTheirDefaults()
    {
        using var scope = new MasterTestScope();
        SettingTable settings = Settings(("TEAM_MAX", "7"));

        Assert.Equal(7, settings.TEAM_MAX);
        Assert.Equal(1000, settings.MAIL_MAX);
        Assert.Equal(999999, settings.GOLD_MAX);
        Assert.Equal(9999, settings.ITEM_MAX);
        Assert.Equal(4000, settings.TIPS_ACTIVE_TIME);
        Assert.Equal(21, settings.EVENT_LOGINBONUS_COMPLETE_HIDE_DAYS_PERIOD);
    }

    [Fact]
    public void ExcludedAndUnknownNamesSetNothingButStayFindable()
    {
        using var scope = new MasterTestScope();
        SettingTable settings = Settings(("RecordCount", "99"), ("Count", "5"), ("NEW_CAP", "12"), ("ORB_MAX", "10"));

        // RecordCount gives the number of rows, 4, and not the 99 that a row of that name carries.
        Assert.Equal(4, settings.RecordCount);
        Assert.Equal("12", settings.Find("NEW_CAP")?.value);
        Assert.Equal(10, settings.ORB_MAX);
        Assert.Empty(scope.ErrorLines);
    }

    [Fact]
    public void ADamagedFileKeepsEveryDefault()
    {
        using var scope = new MasterTestScope();
        var settings = new SettingTable();
        // Three bytes that form no table must not throw: the count stays 0, the defaults stay, and
        // the reason is kept in DecodeError.
        settings.Initialize([0, 1, 2]);

        Assert.Equal(0, settings.RecordCount);
        Assert.Equal(5, settings.TEAM_MAX);
        Assert.Equal(360, settings.MOTIVATION_RECOVERY_TIME);
        Assert.StartsWith("Master Error Setting : ", settings.DecodeError);
    }

    [Fact]
    public void ThereAreThirtyFiveNamedSettings()
    {
        // The DeclaringType filter leaves out inherited properties. Adding or removing an int
        // setting means changing the 35 below.
        string[] names = typeof(SettingTable).GetProperties()
            .Where(p => p.DeclaringType == typeof(SettingTable) && p.PropertyType == typeof(int))
            .Select(p => p.Name)
            .ToArray();

        Assert.Equal(35, names.Length);
        Assert.All(names, n => Assert.Matches("^[A-Z0-9_]+$", n));
    }

    [Fact]
    public void TheTextMasterShowsItsFirstLanguageColumn()
    {
        using var scope = new MasterTestScope();
        var texts = MasterTestFiles.Table<CommonStringTable>(["text_key"],
            new { text_key = "QUEST_TITLE", japanese_value = "任務", english_value = "Quest", chinese_value = "关卡", french_value = "Quête" });

        Assert.Equal("任務", texts.Find("QUEST_TITLE")?.value);
    }
}
