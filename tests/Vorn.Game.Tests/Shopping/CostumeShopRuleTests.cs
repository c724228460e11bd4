/*
 * Checks two rules of the costume shop: the text made from a sale's remaining time, and the goods
 * rows that ShopCostumePanel.Collect keeps and how it sorts them. The first is a plain call on a
 * time span. The second needs the unit, costume and shop tables published before Collect runs,
 * since the call is handed nothing but the shop list.
 */
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Shopping;

/// <summary>What a costume cell says of the time its sale has left, and the order of the costume tab.</summary>
[Collection("Engine")]
public sealed class CostumeShopRuleTests : HostedTest
{
    /// <summary>
    /// A day already begun counts whole, so the text shows the days part plus one: 98 days 23:59
    /// gives 99. At 99 days and at 120 there is no text.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 0, "販賣結束還剩11天")]
    [InlineData(1, 0, 0, "販賣結束還剩2天")]
    [InlineData(98, 23, 59, "販賣結束還剩99天")]
    [InlineData(99, 0, 0, null)]
    [InlineData(120, 0, 0, null)]
    [InlineData(0, 23, 0, "將在23小時後結束")]
    [InlineData(0, 2, 0, "將在2小時後結束")]
    // From under two hours the hours part is 1 or 0: it ends within the hour, as the cell says.
    [InlineData(0, 1, 59, "將於1小時內結束")]
    [InlineData(0, 0, 10, "將於1小時內結束")]
    [InlineData(0, 0, -5, "將於1小時內結束")]
    public void The_sale_time_is_told_by_days_begun_by_hours_or_within_the_hour(int days, int hours, int minutes, string? text) =>
        Assert.Equal(text, ShopCostumeCell.SaleTimeText(new TimeSpan(days, hours, minutes, 0)));

    [Fact]
    public void Costumes_on_sale_come_before_those_sold_out_whatever_their_order_and_rows_without_their_costume_are_left_out()
    {
        QuestTables.Publish<UnitTable>(["id"], [new { id = 101, name = "a" }, new { id = 102, name = "b" }]);
        QuestTables.Publish<CostumeTable>(["id"],
        [
            new { id = 10102, unit_id = 101, file_id = 2, name = "x" },
            new { id = 10202, unit_id = 102, file_id = 2, name = "y" },
            new { id = 10302, unit_id = 103, file_id = 2, name = "no unit row" },
        ]);
        QuestTables.Publish<CostumeShopTable>(["id"],
        [
            new { id = 1, costume_id = 10102, display_order = 3 },
            new { id = 2, costume_id = 10202, display_order = 1 },
            new { id = 3, costume_id = 10102, display_order = 0 },
            new { id = 4, costume_id = 10202, display_order = 2 },
            new { id = 5, costume_id = 10302, display_order = 0 },
            new { id = 6, costume_id = 99999, display_order = 0 },
        ]);
        // Row 5 falls out for its missing unit, 6 for its missing costume, 7 for its missing shop
        // row. Rows 2, 4 and 1 follow by display_order 1, 2, 3; row 3 has order 0 but stock 0, so
        // it comes last.
        var shops = new List<Shop>
        {
            new() { type = ShopCostumePanel.c_shop_type, goods_list = [Goods(1, 1), Goods(2, -1), Goods(3, 0), Goods(4, 1), Goods(5, 1), Goods(6, 1), Goods(7, 1)] },
            new() { type = 0, goods_list = [Goods(1, 1)] },
        };
        Assert.Equal([2, 4, 1, 3], ShopCostumePanel.Collect(shops).Select(g => g.master_id));
    }

    private static ShopGoods Goods(int id, int stock) => new() { master_id = id, shop_item_id = id, stock = stock };
}
