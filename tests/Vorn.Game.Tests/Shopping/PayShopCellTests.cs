/*
 * Checks the rules of the real-money tab: whether a row can be bought and what text lies over it,
 * which rows ShopPayPanel.Collect keeps and in what order, and two small string rules. Collect
 * joins goods of two shop types, packs and passes, each with its own master table, so both tables
 * are published before it is called.
 */
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Shopping;

/// <summary>Which real-money rows can be bought, the text over a bought pass, the order of the tab and the orb rows' kind.</summary>
[Collection("Engine")]
public sealed class PayShopCellTests : HostedTest
{
    /// <summary>
    /// The last argument of Judge, 3, is the warning limit in days. At stock 0 a pass with 4 days
    /// left is blocked and shows them, while with 3 it sells again without text; a pass whose days
    /// are null stays blocked with no text.
    /// </summary>
    [Theory]
    [InlineData(-1, false, null, true, null)]
    [InlineData(-1, true, 12, true, null)]
    // A limited row with some left sells.
    [InlineData(2, false, null, true, null)]
    [InlineData(1, true, null, true, null)]
    [InlineData(0, false, null, false, null)]
    // An orb pack never reads the pass's days.
    [InlineData(0, false, 10, false, null)]
    [InlineData(0, true, null, false, null)]
    [InlineData(0, true, 10, false, "已購買\n有效期10天")]
    [InlineData(0, true, 4, false, "已購買\n有效期4天")]
    [InlineData(0, true, 3, true, null)]
    [InlineData(0, true, 0, true, null)]
    public void A_row_sells_by_its_stock_and_a_bought_pass_again_at_the_warning_days(int stock, bool delivery, int? restDays, bool buyable, string? text) =>
        Assert.Equal((buyable, text), ShopPayCell.Judge(stock, delivery, restDays, 3));

    [Fact]
    public void Passes_come_before_every_pack_and_rows_without_a_master_row_are_left_out()
    {
        QuestTables.Publish<PayShopTable>(["id"], [new { id = 1, display_order = 1 }, new { id = 2, display_order = 5 }, new { id = 3, display_order = 3 }]);
        QuestTables.Publish<DeliveryTable>(["id"], [new { id = 1, display_order = 9 }, new { id = 2, display_order = 7 }]);
        // Ids 1 and 2 exist both as pack and as pass, so the check reads deliveryRecord to tell
        // them apart. Passes sort 2, 1 by orders 7 and 9, then packs 1, 3, 2 by orders 1, 3, 5.
        var shops = new List<Shop>
        {
            new() { type = ShopPayPanel.c_shop_type, goods_list = [Goods(2), Goods(1), Goods(99), Goods(3)] },
            new() { type = 0, goods_list = [Goods(1)] },
            new() { type = ShopPayPanel.c_shop_deli, goods_list = [Goods(1), Goods(2), Goods(98)] },
        };
        var order = ShopPayPanel.Collect(shops).Select(g => (g.deliveryRecord != null, g.master_id));
        Assert.Equal([(true, 2), (true, 1), (false, 1), (false, 3), (false, 2)], order);
    }

    private static ShopGoods Goods(int id) => new() { master_id = id, shop_item_id = id, stock = -1 };

    [Theory]
    [InlineData(0, "免費")]
    [InlineData(1, "付費")]
    [InlineData(7, "付費")]
    public void An_orb_row_says_free_only_for_object_id_0(int objectId, string text) => Assert.Equal(text, ShopValueItemCell.OrbTypeText(objectId));

    /// <summary>
    /// A banner name with no extension gets the same "_icon.png" ending as one that has it.
    /// </summary>
    [Theory]
    [InlineData("delivery_1", "Assets/Vorn/Graphics/Shop/PayShop/delivery_1_icon.png")]
    [InlineData("payshop_2.png", "Assets/Vorn/Graphics/Shop/PayShop/payshop_2_icon.png")]
    public void The_dialog_icon_is_the_banner_without_its_extension(string banner, string icon) => Assert.Equal(icon, ShopPayPanel.IconPath(banner));
}
