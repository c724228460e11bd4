/*
 * Exercises lookups in several master tables and the choice of currency in price records. The
 * item, reward and level rows are written out of order, so a lookup that trusted file position
 * would return the wrong row. The chosen currency lives in the static members type_code and
 * currencyCodeDic of PriceRecord, so the currency tests reset both in a finally block to keep a
 * selection from reaching the next test.
 */
using System.Globalization;

namespace Vorn.Game.Tests.Master;

[Collection("Engine")]
public class ShopAndFacilityTableTests
{
    [Fact]
    public void AnItemOfAFamilyAndEffectIsTheOneWithTheLowestId()
    {
        using var scope = new MasterTestScope();
        // Id 40 stands before id 12 with the same family and effect, so taking the first match
        // would give 40. Id 5 is lower still but has another effect, so both values have to match
        // before the ids are compared.
        var items = MasterTestFiles.Table<ItemTable>(["id"],
            new { id = 40, name = "wood 40", type = ItemMaster.TYPE_FRAGRANT_WOOD, effect_type = ItemMaster.EFFECT_TYPE_SPEED },
            new { id = 12, name = "wood 12", type = ItemMaster.TYPE_FRAGRANT_WOOD, effect_type = ItemMaster.EFFECT_TYPE_SPEED },
            new { id = 5, name = "wood 5", type = ItemMaster.TYPE_FRAGRANT_WOOD, effect_type = ItemMaster.EFFECT_TYPE_LIFE_POINT },
            new { id = 501, name = "doll", type = ItemMaster.TYPE_PAPER_DOLL, effect_type = 0 });

        Assert.Equal(12, items.FindType(ItemMaster.TYPE_FRAGRANT_WOOD, ItemMaster.EFFECT_TYPE_SPEED)!.id);
        Assert.Equal(501, items.FindType(ItemMaster.TYPE_PAPER_DOLL, 0)!.id);
        Assert.Null(items.FindType(ItemMaster.TYPE_FRAGRANT_WOOD, ItemMaster.EFFECT_TYPE_YIN_DEFENCE));
    }

    [Fact]
    public void TheLowestRewardRowAndTheTopLevelsDoNotDependOnFileOrder()
    {
        using var scope = new MasterTestScope();
        // Group 2 holds ids 9 and 4 in that order and must give 4. Id 1 is the lowest in the table
        // but belongs to group 1.
        var rewards = MasterTestFiles.Table<DispatchRewardTable>(["id"],
            new { id = 9, dispatch_reward_group_id = 2, object_type = 12, object_id = 201 },
            new { id = 4, dispatch_reward_group_id = 2, object_type = 3, object_id = 0 },
            new { id = 1, dispatch_reward_group_id = 1, object_type = 15, object_id = 0 });
        // The top level is placed first here, in the middle for the phantasm boxes and first again
        // for the training rooms, so returning the final row of the file would fail for all three.
        var gold = MasterTestFiles.Table<GoldBoxTable>(["level"],
            new { id = 1, level = 3, gold_limit_stock = 300 }, new { id = 2, level = 1 }, new { id = 3, level = 2 });
        var phantasm = MasterTestFiles.Table<PhantasmBoxTable>(["level"],
            new { id = 1, level = 2 }, new { id = 2, level = 7, phantasm_point_limit_stock = 700 }, new { id = 3, level = 5 });
        var training = MasterTestFiles.Table<TrainingRoomExpansionTable>(["expansion_rank"],
            new { id = 1, expansion_rank = 4, slot_count = 4 }, new { id = 2, expansion_rank = 1, slot_count = 1 });

        Assert.Equal(4, rewards.FindGroup(2)!.id);
        Assert.Null(rewards.FindGroup(3));
        Assert.Equal(300, gold.Last()!.gold_limit_stock);
        Assert.Equal(700, phantasm.Last()!.phantasm_point_limit_stock);
        Assert.Equal(4, training.Last()!.slot_count);
        // A table without rows has no top level and gives null, so callers have to allow for it.
        Assert.Null(MasterTestFiles.Table<GoldBoxTable>(["level"]).Last());
    }

    [Fact]
    public void LoginBonusesAreFoundByMonthAndByDay()
    {
        using var scope = new MasterTestScope();
        var months = MasterTestFiles.Table<LoginbonusTable>(["year", "month"],
            new { id = 1, year = 2026, month = 12, day_count = 31, reward_group_id = 202612 },
            new { id = 2, year = 2027, month = 1, day_count = 31, reward_group_id = 202701 });
        var days = MasterTestFiles.Table<LoginbonusRewardTable>(["reward_group_id", "login_day_count"],
            new { id = 1, reward_group_id = 202612, login_day_count = 1, object_type = 4, object_value = 20 },
            new { id = 2, reward_group_id = 202612, login_day_count = 2, object_type = 3, object_value = 5000 });

        Assert.Equal(202701, months.Find(2027, 1)!.reward_group_id);
        Assert.Null(months.Find(2027, 2));
        // The key is the ordered pair of year and month: the same two numbers swapped find
        // nothing.
        Assert.Null(months.Find(1, 2027));
        Assert.Equal(5000, days.Find(202612, 2)!.object_value);
        // Day 3 has no row in a group that does exist, which must give null and not the nearest
        // day.
        Assert.Null(days.Find(202612, 3));
    }

    /// <summary>
    /// One record carries all three amounts, 4.99, 38 and 150, so a test can tell from the number
    /// alone which currency was picked.
    /// </summary>
    private static PriceRecord Price() => MasterTestFiles.Table<PriceTable>(["id"],
        new { id = 1, name = "orbs", price = 4.99f, android_product_id = "android.orb.1", price_hkd = 38f, price_ntd = 150f })
        .Find(1)!;

    /// <summary>
    /// Each case gives the store's codes, then the expected type_code, price text and currency
    /// code. An unlisted code such as EUR leaves the selection alone, so HKD followed by EUR stays
    /// at 1 with HKD. With no codes the selection stays 0, and the currency code reads NULL because
    /// none was recorded.
    /// </summary>
    public static TheoryData<string[], int, string, string> Currencies => new()
    {
        { ["TWD", "TWD"], 2, "NT$150", "TWD" },
        { ["USD", "USD"], 0, "$4.99", "USD" },
        { ["HKD"], 1, "HK$38", "HKD" },
        // Later products change the selection; each selection keeps the first code seen under it.
        { ["USD", "HKD", "TWD", "XTWDX"], 2, "NT$150", "TWD" },
        { ["HKD", "EUR"], 1, "HK$38", "HKD" },
        { [], 0, "$4.99", "NULL" },
    };

    [Theory]
    [MemberData(nameof(Currencies))]
    public void TheStoresCurrencyCodesChooseThePriceShown(string[] codes, int typeCode, string text, string currencyCode)
    {
        using var scope = new MasterTestScope();
        // The expected texts use a decimal point, so the culture is fixed to invariant for the
        // test. It is restored in the finally block because it belongs to the thread, which other
        // tests may share.
        CultureInfo culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            // The static state is also cleared before the call: the case without codes expects
            // type_code 0, which SelectCurrency does not set when it is given nothing.
            PriceRecord.type_code = 0;
            PriceRecord.currencyCodeDic.Clear();

            PriceRecord.SelectCurrency(codes);

            PriceRecord price = Price();
            Assert.Equal(typeCode, PriceRecord.type_code);
            Assert.Equal(text, price.GetPriceString());
            Assert.Equal(currencyCode, price.GetCurrencyCode());
            // The numeric price must follow the same type_code as the text: 1 gives 38, 2 gives
            // 150 and the rest 4.99.
            Assert.Equal(typeCode switch { 1 => 38f, 2 => 150f, _ => 4.99f }, price.GetPrice());
            Assert.Equal("android.orb.1", price.GetProductId());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
            PriceRecord.type_code = 0;
            PriceRecord.currencyCodeDic.Clear();
        }
    }

    [Fact]
    public void ASelectionLastsUntilTheNextQueryWhichClearsTheCodes()
    {
        using var scope = new MasterTestScope();
        try
        {
            PriceRecord.SelectCurrency(["TWD"]);
            // The second query empties the recorded codes but keeps type_code 2, since EUR selects
            // nothing. EUR then becomes the first code under selection 2, so the symbol is still
            // NT$ while the currency code reads EUR.
            PriceRecord.SelectCurrency(["EUR"]);

            Assert.Equal(2, PriceRecord.type_code);
            Assert.Equal("NT$", Price().GetPriceSymbol());
            Assert.Equal("EUR", Price().GetCurrencyCode());
        }
        finally
        {
            PriceRecord.type_code = 0;
            PriceRecord.currencyCodeDic.Clear();
        }
    }
}
