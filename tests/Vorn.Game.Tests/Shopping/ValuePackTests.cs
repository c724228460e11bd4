/*
 * Checks the value pack tab: the purchase count on a cell, the rows ShopValuePackPanel.Collect
 * keeps and their order, and the picture paths built from a banner name. Only the order test needs
 * a published table; the others call static helpers with plain values.
 */
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Shopping;

/// <summary>A value pack's purchase count, the order of the tab and the paths of its pictures.</summary>
[Collection("Engine")]
public sealed class ValuePackTests : HostedTest
{
    /// <summary>
    /// The first number is the stock and the second the limit. With total 1, month 2 and day 3 the
    /// total wins and gives 1/1; a stock of -1 gives no text even with a total of 5.
    /// </summary>
    [Theory]
    // Unlimited: no count.
    [InlineData(-1, 0, 0, 0, null)]
    [InlineData(-1, 5, 0, 0, null)]
    // The limit is the total, else the month's, else the day's.
    [InlineData(2, 0, 0, 3, "購買次數2/3")]
    [InlineData(0, 0, 0, 3, "購買次數0/3")]
    [InlineData(1, 0, 2, 3, "購買次數1/2")]
    [InlineData(1, 1, 2, 3, "購買次數1/1")]
    public void The_count_shows_what_is_left_of_the_first_limit_set(int stock, int total, int monthly, int daily, string? text) =>
        Assert.Equal(text, ShopValuePackCell.BuyCountText(stock,
            new ValuePackShopRecord { available_count = total, monthly_available_count = monthly, daily_available_count = daily }));

    [Fact]
    public void Sold_out_packs_sink_below_the_rest_whatever_their_order_and_rows_without_a_master_row_are_left_out()
    {
        QuestTables.Publish<ValuePackShopTable>(["id"],
            [new { id = 1, display_order = 1 }, new { id = 2, display_order = 5 }, new { id = 3, display_order = 3 }, new { id = 4, display_order = 4 }]);
        // Packs 3 and 2 can be sold and sort by orders 3 and 5; packs 1 and 4 have stock 0 and
        // follow by orders 1 and 4. Row 99 has no master row, and the second shop is of another
        // type.
        var shops = new List<Shop>
        {
            new() { type = ShopValuePackPanel.c_shop_type, goods_list = [Goods(1, 0), Goods(2, -1), Goods(99, 1), Goods(3, 2), Goods(4, 0)] },
            new() { type = ShopPayPanel.c_shop_type, goods_list = [Goods(1, -1)] },
        };
        Assert.Equal([3, 2, 1, 4], ShopValuePackPanel.Collect(shops).Select(g => g.master_id));
    }

    private static ShopGoods Goods(int id, int stock) => new() { master_id = id, shop_item_id = id, stock = stock };

    /// <summary>
    /// Only the last underscore counts: "spring_step_up_12.png" keeps "spring_step_up" and gains
    /// "_step.png". In "_1.png" nothing stands before it, so the result is null.
    /// </summary>
    [Theory]
    [InlineData("valuepack_stepup_1.png", "Assets/Vorn/Graphics/Shop/ValuePack/valuepack_stepup_step.png")]
    [InlineData("spring_step_up_12.png", "Assets/Vorn/Graphics/Shop/ValuePack/spring_step_up_step.png")]
    [InlineData("a_2", "Assets/Vorn/Graphics/Shop/ValuePack/a_step.png")]
    // No "_" to cut at, or nothing before it: no banner of steps.
    [InlineData("stepup.png", null)]
    [InlineData("_1.png", null)]
    [InlineData(null, null)]
    public void The_step_banner_is_the_banner_cut_before_its_last_underscore(string? banner, string? path) =>
        Assert.Equal(path, ShopValuePackPanel.StepBannerPath(banner));

    [Fact]
    public void The_dialog_icon_is_the_banner_without_its_extension() =>
        Assert.Equal("Assets/Vorn/Graphics/Shop/ValuePack/valuepack_daily_icon.png", ShopValuePackPanel.IconPath("valuepack_daily.png"));
}
