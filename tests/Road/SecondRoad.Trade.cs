using System.Collections;
using System.Text.Json.Nodes;
using Applet;
using Vorn.Engine;

namespace Vorn.Road;

/// <summary>
/// The trade and the gacha from home's buttons: event goods exchanged for the event's points; an orb draw
/// played through its opening and reveal, and the drawn gacha's points exchanged; each checked against what the
/// stand-in holds afterwards, then back home.
/// </summary>
public sealed partial class SecondRoad
{
    /// <summary>
    /// The wait for arrival needs cells in the list and a load count of zero, because the next step
    /// picks a cell at once.
    /// </summary>
    private IEnumerator Trade()
    {
        yield return Tap("home: the trade", Find("TradeButton", HomeBehaviour.This!.Owner));
        yield return Arrive("trade", () => TradeBehavior.This is { IsReady: true } && OnScene("TradeScene") &&
            TradeBehavior.This.scrollPanel.Cells.Any() && TradeBehavior.loadCount == 0);
        yield return TradeEventGoods();
        yield return HeaderBack("trade: back home");
    }

    /// <summary>From home the trade opens on the event goods: the first on sale exchanged once, for the event's points.</summary>
    private IEnumerator TradeEventGoods()
    {
        var trade = TradeBehavior.This!;
        var list = trade.scrollPanel;
        // The steps below read the cell's event exchange record, so the event tab must be the one
        // on show.
        Assert.Equal(TradeScrollPanel.c_tab_event, list.m_tabid);
        var cell = list.Cells.First(c => c.cellButton.Interactable);
        var good = cell.m_goods!.eventExchangeRecord!;
        // These are read before the first tap. The stock is copied too, since the comparison at
        // the end needs its value from before the exchange.
        int points = HeldEventPoints(good.event_id), items = HeldItem(good.object_id), stock = cell.m_goods.stock, exchanges = Calls("exchange");
        Assert.Equal(ObjectMaster.TYPE_ITEM, good.object_type);
        Assert.Equal(Digits(points), trade.scrollHeader.eventCount.Text);

        yield return Tap("trade: the first event goods", cell.Owner);
        var dialog = list.multiExchangeDialog;
        yield return UntilSettled("the exchange dialog", dialog.Owner);
        // The dialog opens at a quantity of one: with 50 points and a price of 10 it must read 1,
        // 10, 50 and 40.
        Assert.Equal(("1", Digits(good.consume_point), Digits(points), Digits(points - good.consume_point)),
            (dialog.exchangeCount!.Text, dialog.consumeCount.Text, dialog.walletCount.Text, dialog.walletRemain.Text));
        yield return Look("trade-exchange");
        yield return Tap("trade: exchange one", dialog.Owner.Find("Frame/YesButton"));
        // The search covers toasts logged since the last tap, so another tap placed before this
        // wait would move its starting point past the toast.
        yield return UntilToast(CommonStrings.EXCHANGE_COMPLETE);
        yield return UntilReady("the goods after the exchange", () => !dialog.Owner.ActiveInHierarchy && TradeBehavior.loadCount == 0);

        Assert.Equal(exchanges + 1, Calls("exchange"));
        Assert.Equal((points - good.consume_point, items + good.object_value), (HeldEventPoints(good.event_id), HeldItem(good.object_id)));
        Assert.Equal(Digits(HeldEventPoints(good.event_id)), trade.scrollHeader.eventCount.Text);
        Assert.Equal(HeldItem(good.object_id), User.This()!.item!.Num(good.object_id));
        // The goods are looked up again by id instead of trusting the earlier cell to show the new
        // stock. Single also fails if the row has gone or appears twice.
        var after = list.Cells.Single(c => c.m_goods!.shop_item_id == cell.m_goods.shop_item_id);
        // A stock of 5 must now read 4; with a starting stock of zero or less no count is
        // compared.
        if (stock > 0)
            Assert.Equal(Digits(stock - 1), after.stockCount.Text);
    }

    /// <summary>
    /// The draw comes first because it selects the gacha tab that the point exchange then works on.
    /// </summary>
    private IEnumerator Gacha()
    {
        yield return Tap("home: the gacha", Find("GachaButton", HomeBehaviour.This!.Owner));
        yield return Arrive("gacha", () => GachaBehavior.This is { IsReady: true } && OnScene("GachaScene"));
        yield return GachaOrbDraw();
        yield return GachaPointExchange();
        yield return HeaderBack("gacha: back home");
    }

    private static GachaMoneyPanel Money => GachaBehavior.This!.moneyPanel!;

    /// <summary>The standing gacha's one orb draw: its confirmation of the wallet, the opening and the reveal.</summary>
    private IEnumerator GachaOrbDraw()
    {
        var standing = Money.footerPanel!.footerToggles[0]!;
        yield return Tap("gacha: the standing gacha's tab", standing.Owner);
        // A nonzero point id is needed as well as the lit toggle, since that id is the key for
        // reading the held points.
        yield return UntilReady("the standing gacha", () => Money.m_gchrec is { gacha_point_id: not 0 } && standing.IsOn);
        var gacha = Money.m_gchrec!;
        int orbs = HeldOrbs(), points = HeldGachaPoints(gacha.gacha_point_id), units = HeldCount("unit", "unit_list"), pictures = HeldCount("picture", "picture_list");
        Assert.Equal(Digits(points), Money.pointCount!.Text);
        yield return Look("gacha-standing");

        // The slot's button id leads to the master record that gives both the price of the draw
        // and the number of drops expected.
        var cost = MasterDB.This().GachaButton!.Find(Money.m_btnids[GachaMoneyPanel.SLOT_ORB])!;
        yield return Tap("gacha: the orb draw", Money.gachaButtons[GachaMoneyPanel.SLOT_ORB]!.Find("GachaButton"));
        yield return UntilReady("the orb draw's confirmation", () => Live<GachaOrbDialog>() is { } d && d.Owner.GetComponent<ClipPlayer>() is not { IsPlaying: true });
        var confirm = Live<GachaOrbDialog>()!;
        Assert.Equal((Digits(cost.consume_value1), Digits(orbs), Digits(orbs - cost.consume_value1)),
            (confirm.costOrbCount!.Text, confirm.consumeOrbCount!.Text, confirm.consumeOrbRemain!.Text));
        yield return Look("gacha-confirm");
        yield return Tap("gacha: draw", confirm.Owner.Find("Frame/YesButton"));
        yield return Reveal();

        // Read only after the reveal has played through; the counts below are worked out from this
        // list.
        var drops = GachaBehavior.This!.gachaDrops;
        Assert.Equal(cost.drop_count, drops.Count);
        Assert.Equal(orbs - cost.consume_value1, HeldOrbs());
        // What was drawn is what the stand-in gave: units and pictures each one more a drop.
        Assert.Equal(units + drops.Count(d => d.object_type == ObjectMaster.TYPE_UNIT), HeldCount("unit", "unit_list"));
        Assert.Equal(pictures + drops.Count(d => d.object_type == ObjectMaster.TYPE_PICTURE), HeldCount("picture", "picture_list"));
        Assert.Equal((HeldOrbs(), HeldCount("unit", "unit_list"), HeldCount("picture", "picture_list")),
            ((int)User.This()!.orb!, User.This()!.unit!.unit_list.Count, User.This()!.picture!.picture_list.Count));
        Assert.Equal(Digits(HeldOrbs()), Money.gachaButtons[GachaMoneyPanel.SLOT_ORB]!.Find("ItemPanel/OrbCount")!.GetComponent<Label>()!.Text);
        Assert.Equal(Digits(HeldGachaPoints(gacha.gacha_point_id)), Money.pointCount!.Text);
    }

    /// <summary>The drawn gacha's points exchanged for the cheapest row they cover, through its confirmation.</summary>
    private IEnumerator GachaPointExchange()
    {
        var gacha = Money.m_gchrec!;
        yield return Tap("gacha: the point exchange", Money.pointPanel!.Find("ExchangeButton"));
        yield return UntilReady("the exchange list", () => Live<GachaExchangeDialog>() is { } d && d.Cells.Any() && d.Owner.GetComponent<ClipPlayer>() is not { IsPlaying: true });
        var list = Live<GachaExchangeDialog>()!;
        int points = HeldGachaPoints(gacha.gacha_point_id);
        // Only rows marked able are considered, and First throws if there are none. Rows of equal
        // price keep their list order, so the choice is repeatable.
        var row = list.Cells.Where(c => c.m_able).OrderBy(c => c.m_gperec!.need_point).First();
        var reward = row.m_gperec!;
        int pictures = HeldCount("picture", "picture_list"), units = HeldCount("unit", "unit_list"), calls = Calls("gacha_point_exchange");
        yield return Look("gacha-exchange");

        yield return Tap("gacha: exchange the cheapest row", row.exchangeButton.Owner);
        yield return UntilReady("the exchange's confirmation", () => Live<GachaExchangeVerifyDialog>() is { } d && d.Owner.GetComponent<ClipPlayer>() is not { IsPlaying: true });
        var verify = Live<GachaExchangeVerifyDialog>()!;
        Assert.Equal((Digits(reward.need_point), Digits(points), Digits(points - reward.need_point)),
            (verify.costPoint.Text, verify.havePoint.Text, verify.restPoint.Text));
        yield return Tap("gacha: the exchange's confirmation: yes", verify.Owner.Find("Frame/YesButton"));
        yield return UntilToast(CommonStrings.EXCHANGE_COMPLETE);
        yield return UntilReady("the gacha after the exchange", () => Live<GachaExchangeDialog>() == null && Live<GachaExchangeVerifyDialog>() == null);

        Assert.Equal(calls + 1, Calls("gacha_point_exchange"));
        Assert.Equal(points - reward.need_point, HeldGachaPoints(gacha.gacha_point_id));
        Assert.Equal(Digits(HeldGachaPoints(gacha.gacha_point_id)), Money.pointCount!.Text);
        // Only the count matching the reward's type grows: one picture on top of 120 pictures and
        // 30 units gives 121 and 30. A reward of another type must leave both unchanged.
        Assert.Equal((pictures + (reward.object_type == ObjectMaster.TYPE_PICTURE ? reward.object_value : 0), units + (reward.object_type == ObjectMaster.TYPE_UNIT ? reward.object_value : 0)),
            (HeldCount("picture", "picture_list"), HeldCount("unit", "unit_list")));
        Assert.Equal((HeldCount("picture", "picture_list"), HeldCount("unit", "unit_list")), (User.This()!.picture!.picture_list.Count, User.This()!.unit!.unit_list.Count));
    }

    /// <summary>
    /// An event with no entry counts as 0 points, through the null-conditional lookup and Number's
    /// handling of null; the event list itself must exist.
    /// </summary>
    private int HeldEventPoints(int eventId) =>
        (int)Number(Server.Player.User["event_info"]!.AsArray().FirstOrDefault(e => Number(e!["event_id"]) == eventId)?["event_point"]);

    /// <summary>
    /// Gacha points sit under the server's section, not the user record, keyed by the id as text:
    /// id 7 is looked up as "7". A missing key gives 0.
    /// </summary>
    private int HeldGachaPoints(int pointId) => (int)Number(Server.Player.Root["server"]!["gacha_points"]![pointId.ToString(System.Globalization.CultureInfo.InvariantCulture)]);

    /// <summary>
    /// Counts the entries of the list, not any amount inside them; a missing box or list throws.
    /// </summary>
    private int HeldCount(string box, string list) => Server.Player.User[box]![list]!.AsArray().Count;
}
