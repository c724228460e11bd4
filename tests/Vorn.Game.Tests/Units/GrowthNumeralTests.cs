/*
 * Checks that UnitDetailsGrowth.Kanji composes stages such as 23 from a digit table and writes 100
 * in plain figures.
 */
namespace Vorn.Game.Tests.Units;

public sealed class GrowthNumeralTests
{
    /// <summary>
    /// The index is the digit's value, so zero is empty.
    /// </summary>
    private static readonly string[] Digits = ["", "一", "二", "三", "四", "五", "六", "七", "八", "九"];

    [Theory]
    [InlineData(1, "一")]
    [InlineData(9, "九")]
    [InlineData(10, "十")]
    [InlineData(11, "十一")]
    [InlineData(20, "二十")]
    [InlineData(23, "二十三")]
    [InlineData(99, "九十九")]
    [InlineData(100, "100")]
    public void Stage_numbers_beyond_the_table_are_composed_from_its_digits(int stage, string numeral) =>
        Assert.Equal(numeral, UnitDetailsGrowth.Kanji(Digits, stage));
}
