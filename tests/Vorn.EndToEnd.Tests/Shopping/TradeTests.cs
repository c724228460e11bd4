using System.Globalization;
using System.Text.Json.Nodes;
using Applet;
using StandIn;
using StandIn.Faults;
using StandIn.State;
using Vorn.EndToEnd.Tests.Api;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Quest;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Shopping;

/// <summary>
/// The trade screen against the stand-in, from home and from the shop: its three tabs, their exchanges, the gold
/// shop's early and timed refreshes. The world: gold goods 1 bought out, 2 and 3 discounted, 4 dearer than the
/// wallet; piece goods 1 a unit; event goods 3 and 6 with 3 left at 300 and 400 points, 5 without a limit; three
/// refreshes a day; the gold refresh due 2030-01-01 05:00, the pieces' 2030-01-02 06:00.
/// </summary>
[Collection("Engine")]
public sealed class TradeTests
{
    // The refreshes are 26 h 30 min and 2 days 3 h 30 min away.
    private static readonly DateTime BeforeRefresh = new(2029, 12, 31, 2, 30, 0);

    /// <summary>
    /// Looked up on every use, so it follows the current instance; it has a value only once the
    /// trade scene is up, which `AtTradeAsync` waits for.
    /// </summary>
    private static TradeBehavior Screen => TradeBehavior.This!;

    private static TradeScrollPanel List => Screen.scrollPanel;

    private static int Num(JsonNode? node) => Vorn.EndToEnd.Tests.Gacha.GachaRig.Num(node);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Counts requests by name whatever the answer was: a refused call counts as much as a
    /// successful one.
    /// </summary>
    private static int Calls(BootRig rig, string api) => rig.Server.Received.Count(c => c.Api == api);

    /// <summary>
    /// A ready screen is not enough: a scene may still be loading or the screen still faded out, so
    /// the three conditions are waited for together before any tap.
    /// </summary>
    private static void Ready(BootRig rig) =>
        rig.WaitForInput(() => TradeBehavior.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());

    /// <summary>From home's trade button (the event tab), or from the shop's (the gold tab).</summary>
    private static async Task<BootRig> AtTradeAsync(bool fromShop = false, Action<PlayerState>? player = null, TimeProvider? clock = null)
    {
        // Player edits and the clock go in here because they must be in place before login;
        // without a clock the options stay untouched.
        var rig = await LoginRig.AtHomeAsync(8, clock == null ? null : o => o.Time = clock, player: player);
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(20);
        // The route decides the tab that opens, so a test picks its starting tab by its entry
        // button and not by a tab tap.
        if (fromShop)
        {
            rig.Host.Tap(HomeBehaviour.This!.Owner.Find("ShopButton")!);
            rig.WaitForInput(() => ShopBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
            rig.Host.Tap(ShopBehaviour.This!.Owner.Find("TradeButton")!);
        }
        else
        {
            rig.Host.Tap(HomeBehaviour.This!.Owner.Find("TradeButton")!);
        }
        Ready(rig);
        rig.Host.RunFrames(5);
        return rig;
    }

    /// <summary>
    /// Sets the points on the server's player record, so it has to run as the `player` callback,
    /// before the screen reads them. `Single` throws if event 1 is missing or listed twice.
    /// </summary>
    private static void Points(PlayerState p, int points) =>
        p.User["event_info"]!.AsArray().Single(e => Num(e!["event_id"]) == 1)!["event_point"] = points;

    /// <summary>
    /// Returns once the list reports the wanted tab, so `Cell` and `Open` can then look up that
    /// tab's goods. Tapping the tab already open is allowed: the wait is then met at once.
    /// </summary>
    private static void TapTab(BootRig rig, int tab)
    {
        var footer = Screen.footerPanel;
        // Any value other than the piece and event tabs falls through to the gold toggle.
        var toggle = tab switch { TradeScrollPanel.c_tab_piece => footer.pieceToggle, TradeScrollPanel.c_tab_event => footer.eventToggle, _ => footer.goldToggle };
        rig.Host.Tap(toggle.Owner);
        rig.Host.RunFrames(10);
        rig.WaitForInput(() => List.m_tabid == tab);
    }

    /// <summary>
    /// Searches the open tab alone, as the same goods number occurs in several tabs. A missing cell
    /// throws with the cells, stocks, refresh times and clock in the message, since a wrong tab or
    /// a changed list is otherwise hard to tell from the failure; a duplicate makes
    /// `SingleOrDefault` throw by itself.
    /// </summary>
    private static TradeScrollCell Cell(int masterId) => List.Cells.SingleOrDefault(c => c.m_goods!.master_id == masterId)
        ?? throw new InvalidOperationException("no cell " + masterId + " in tab " + List.m_tabid + ": " + string.Join(",", List.Cells.Select(c => c.m_goods!.master_id))
            + " shops " + string.Join(";", Screen.shopList.Select(s => s.type + ":" + string.Join(",", s.goods_list.Select(g => g.master_id + "/" + g.stock)) + "@" + s.next_update_time))
            + " times " + Screen.scrollHeader.goldTime.Text + " " + Screen.scrollHeader.pieceTime.Text + " now " + GameSystem.This().Time.Now.ToString("s", CultureInfo.InvariantCulture));

    /// <summary>
    /// Both halves matter: the object must be active under active parents, and the popup system
    /// must hold it as a dialog.
    /// </summary>
    private static bool Shown(SceneDialog dialog) => dialog.Owner.ActiveInHierarchy && PopupSystem.This().IsDialog(dialog.Owner);

    /// <summary>Taps a goods cell (scrolled to as a finger does) and waits for its dialog.</summary>
    private static TradeExchangeDialog Open(BootRig rig, int masterId)
    {
        var cell = Cell(masterId);
        // The position in the list, not the goods number, decides the drag: the fifth cell onwards
        // (index 4 and up) drags by 700, the first four by -700, towards the other end.
        int index = List.Cells.ToList().IndexOf(cell);
        rig.Host.Drag(List.Owner, new System.Numerics.Vector2(0, index >= 4 ? 700 : -700), 10);
        // Lets the scroll come to rest, so that the tap lands on the cell where it stays.
        rig.Host.RunFrames(40);
        rig.Host.Tap(cell.Owner);
        // The event tab has its own dialog with count buttons; gold and piece goods share the
        // single-exchange one. Waiting for the wrong one would time out.
        var dialog = List.m_tabid == TradeScrollPanel.c_tab_event ? List.multiExchangeDialog : List.exchangeDialog;
        rig.WaitForInput(() => Shown(dialog));
        rig.Host.RunFrames(20);
        return dialog;
    }

    /// <summary>
    /// Presses a button of an open dialog and waits for the game to take input again. With `twice`
    /// the second tap follows with no frames run here in between, which is how the tests check that
    /// a double tap sends one request.
    /// </summary>
    private static void Press(BootRig rig, SceneDialog dialog, string button, bool twice = false)
    {
        var target = dialog.Owner.Find("Frame/" + button)!;
        rig.Host.QuickTap(target);
        if (twice)
            rig.Host.QuickTap(target);
        rig.Host.RunFrames(40);
        // The condition is met at once, so what is waited for is just the input itself.
        rig.WaitForInput(() => true);
    }

    /// <summary>
    /// Reads type, goods and count from the exchange requests, in the order received. Being
    /// requests and not successes, an empty list proves that nothing was sent. In these tests type
    /// 3 is a gold exchange, 4 a piece exchange and 5 an event exchange.
    /// </summary>
    private static List<(int Type, int Item, int Count)> Exchanges(BootRig rig) => rig.Server.Received.Where(c => c.Api == "exchange")
        .Select(c => JsonNode.Parse(c.BodyJson!)!).Select(b => (Num(b["type"]), Num(b["shop_item_id"]), Num(b["count"]))).ToList();

    /// <summary>
    /// Follows one exchange through dialog, request, stored points and rebuilt display: 3 units at
    /// 300 take 900 of 1000 points and leave 100.
    /// </summary>
    [Fact]
    public async Task From_home_the_event_tab_exchanges_three_at_once_for_three_prices_and_a_double_tap_exchanges_once()
    {
        await using var rig = await AtTradeAsync(player: p => Points(p, 1000));
        Assert.Equal(TradeScrollPanel.c_tab_event, List.m_tabid);
        Assert.Equal(("1000", true), (Screen.scrollHeader.eventCount.Text, Screen.scrollHeader.eventHeader.ActiveSelf));
        Assert.Equal("2031-01-07 23:59" + TradeScrollHeader.EVENT_END_SUFFIX, Screen.scrollHeader.eventTime.Text);
        // The event icon's sprite is made once, pivot at its lower left.
        Assert.Equal(System.Numerics.Vector2.Zero, List.eventIcon!.Pivot);

        var dialog = Open(rig, 3);
        // Ten more is out of reach: the stock holds 3, and 1000 points at 300 also pay for 3, so
        // the count stops there.
        rig.Host.Tap(dialog.Owner.Find("Frame/Count/Plus10Button")!);
        rig.Host.RunFrames(5);
        Assert.Equal(("3", "900", "100"), (dialog.exchangeCount!.Text, dialog.consumeCount.Text, dialog.walletRemain.Text));
        // The two taps are checked as a pair: ten down and one up must end on 3 again.
        rig.Host.Tap(dialog.Owner.Find("Frame/Count/Minus10Button")!);
        rig.Host.Tap(dialog.Owner.Find("Frame/Count/PlusButton")!);
        rig.Host.RunFrames(5);
        Assert.Equal("3", dialog.exchangeCount.Text);
        Press(rig, dialog, "YesButton", twice: true);
        rig.Host.RunFrames(30);

        // One entry with count 3 for two taps: the second tap sent neither a request of its own
        // nor a larger count.
        Assert.Equal([(5, 3, 3)], Exchanges(rig));
        Assert.Contains(CommonStrings.EXCHANGE_COMPLETE, QuestRig.Toasts());
        // The server's record is checked first and the header after it, so a screen that merely
        // subtracts locally would not pass.
        var ev = rig.Server.Player.User["event_info"]!.AsArray().Single(e => Num(e!["event_id"]) == 1)!;
        Assert.Equal(100, Num(ev["event_point"]));
        Assert.Equal("100", Screen.scrollHeader.eventCount.Text);
        // Looked up afresh, since the cell from before the exchange may no longer be the one in
        // the list.
        var cell = Cell(3);
        Assert.Equal(("0", true, false), (cell.stockCount.Text, cell.soldoutObject.ActiveSelf, cell.cellButton.Interactable));
        Assert.True(PentopSystem.This().IsEnabled());
    }

    // 1000 points: goods 3 (300, 3 left) stops at 3, goods 6 (400, 3 left) at 2, goods 5 (no limit) stays at 1.
    [Theory]
    [InlineData(3, 3)]
    [InlineData(6, 2)]
    [InlineData(5, 1)]
    public async Task The_event_count_steps_within_the_points_and_the_stock(int goods, int most)
    {
        await using var rig = await AtTradeAsync(player: p => Points(p, 1000));
        var dialog = Open(rig, goods);
        // For goods 6 the points are the tighter limit: 2 cost 800, a third would make 1200. For
        // goods 3 stock and points both allow 3.
        rig.Host.Tap(dialog.Owner.Find("Frame/Count/Plus10Button")!);
        rig.Host.RunFrames(5);
        Assert.Equal(Text(most), dialog.exchangeCount!.Text);
        // Declining closes the case without a request, so stepping the count alone must not have
        // sent one.
        Press(rig, dialog, "NoButton");
        Assert.Empty(Exchanges(rig));
    }

    /// <summary>
    /// Gold and pieces are spent in one session, so the request list grows across both tabs and the
    /// second check has to name both entries.
    /// </summary>
    [Fact]
    public async Task From_the_shop_the_gold_and_piece_tabs_exchange_and_a_slow_exchange_spends_once()
    {
        await using var rig = await AtTradeAsync(fromShop: true);
        Assert.Equal(TradeScrollPanel.c_tab_gold, List.m_tabid);
        Assert.Equal("48250", Screen.scrollHeader.goldCount.Text);
        // Sold out must show in two ways: the mark is visible and the cell takes no tap.
        var bought = Cell(1);
        Assert.Equal((true, false), (bought.soldoutObject.ActiveSelf, bought.cellButton.Interactable));
        var discounted = Cell(2);
        Assert.Equal((true, "20%", "Shop_Icon_20"), (discounted.discountIcon.Owner.ActiveSelf, discounted.discountText.Text, discounted.discountIcon.Sprite!.Name));
        Assert.False(Cell(4).discountIcon.Owner.ActiveSelf);

        // Holds back the first answer for two seconds, so the second tap falls while the exchange
        // is still under way.
        rig.Server.Faults.ForApi("exchange", Fault.Delayed(TimeSpan.FromSeconds(2)).FirstOnly(1));
        var dialog = Open(rig, 3);
        // The remainder is worked out before buying: 48250 - 30000 = 18250.
        Assert.Equal(("30000", "48250", "18250", "所持"), (dialog.consumeCount.Text, dialog.walletCount.Text, dialog.walletRemain.Text, dialog.haveText.Text));
        Press(rig, dialog, "YesButton", twice: true);
        // Waits for the toast itself, as the delayed reply outlasts the fixed run of frames inside
        // `Press`.
        Assert.True(rig.Host.RunUntilReal(() => QuestRig.Toasts().Contains(CommonStrings.EXCHANGE_COMPLETE), 10));
        rig.Host.RunFrames(30);
        Assert.Equal([(3, 3, 1)], Exchanges(rig));
        Assert.Equal((18250, "18250"), (Num(rig.Server.Player.User["gold"]), Screen.scrollHeader.goldCount.Text));
        Assert.True(Cell(3).soldoutObject.ActiveSelf);

        TapTab(rig, TradeScrollPanel.c_tab_piece);
        Assert.Equal(("140", true, false), (Screen.scrollHeader.pieceCount.Text, Screen.scrollHeader.pieceHeader.ActiveSelf, Screen.scrollHeader.goldHeader.ActiveSelf));
        // The piece tab's goods 3 is a different item from the gold tab's: it costs 10, taking 140
        // pieces to 130, and is sent as type 4.
        dialog = Open(rig, 3);
        Press(rig, dialog, "YesButton");
        Assert.Equal([(3, 3, 1), (4, 3, 1)], Exchanges(rig));
        Assert.Equal((130, "130"), (Num(rig.Server.Player.User["piece"]), Screen.scrollHeader.pieceCount.Text));
        Assert.True(PentopSystem.This().IsEnabled());
    }

    // Gold goods 4 costs 80000 of 48250; piece goods 1 costs 100 of 50; event goods 4 costs 500 of 350.
    [Theory]
    [InlineData(TradeScrollPanel.c_tab_gold, 4, "-31750", "賽錢")]
    [InlineData(TradeScrollPanel.c_tab_piece, 1, "-50", "割符")]
    [InlineData(TradeScrollPanel.c_tab_event, 4, "-150", "點數")]
    public async Task Too_little_greys_the_ok_button_which_names_the_shortage_and_sends_nothing(int tab, int goods, string remainder, string word)
    {
        await using var rig = await AtTradeAsync(player: p => p.User["piece"] = 50);
        TapTab(rig, tab);
        var dialog = Open(rig, goods);
        // The remainder may go below zero and is shown with its sign, e.g. 350 - 500 = -150.
        Assert.Equal((remainder, UIColor.Disable), (dialog.walletRemain.Text, dialog.okButton.Color));
        // The grey button still takes the tap: it answers with a toast naming the currency, and
        // the dialog stays open.
        Press(rig, dialog, "YesButton");
        Assert.Contains(string.Format(CultureInfo.InvariantCulture, CommonStrings.TRADE_SHORTAGE_MESSAGE_FORMAT, word), QuestRig.Toasts());
        Assert.True(Shown(dialog));
        Assert.Empty(Exchanges(rig));
    }

    /// <summary>
    /// The default 140 pieces cover the unit's price of 100, so the full box is what stops the
    /// exchange here, not a shortage.
    /// </summary>
    [Fact]
    public async Task A_unit_goods_with_the_unit_box_past_its_capacity_opens_the_box_full_dialog_instead()
    {
        await using var rig = await AtTradeAsync(player: p =>
        {
            var units = p.User["unit"]!["unit_list"]!.AsArray();
            var first = units[0]!;
            // Fills the list to 122 units, as the loop goes on while 121 or fewer are there. The
            // ids count up from 90000 to keep the copies distinct.
            for (int id = 90000; units.Count <= 121; id++)
            {
                // A clone is needed because a `JsonNode` can have one parent only; adding `first`
                // again would throw.
                var copy = first.DeepClone().AsObject();
                copy["user_unit_id"] = id;
                units.Add(copy);
            }
        });
        TapTab(rig, TradeScrollPanel.c_tab_piece);
        var dialog = Open(rig, 1);
        Assert.Equal(TradeExchangeDialog.UNIT_HAVE_TEXT, dialog.haveText.Text);
        Press(rig, dialog, "YesButton");
        Assert.NotNull(Vorn.EndToEnd.Tests.Gacha.GachaRig.Live<GachaExpansionDialog>());
        Assert.Empty(Exchanges(rig));
    }

    [Theory]
    [InlineData(ShopOrbCell.STATUS_OUT_OF_PERIOD)]
    [InlineData(1099)]
    public async Task A_refused_exchange_is_no_exchange_and_the_list_stays(int status)
    {
        await using var rig = await AtTradeAsync(fromShop: true);
        rig.Server.Faults.ForApi("exchange", Fault.WithStatus(status).FirstOnly(1));
        // Kept from before the exchange, so that the identity check at the end can tell an
        // untouched list from a rebuilt one with equal contents.
        var cell = Cell(3);
        Press(rig, Open(rig, 3), "YesButton");
        rig.Host.RunFrames(30);
        Assert.DoesNotContain(CommonStrings.EXCHANGE_COMPLETE, QuestRig.Toasts());
        // The two statuses part here: out of period gives a toast and no dialog, the other status
        // a dialog and no such toast.
        Assert.Equal(status == ShopOrbCell.STATUS_OUT_OF_PERIOD, QuestRig.Toasts().Contains(CommonStrings.SHOP_FAILED_BUY_MESSAGE));
        Assert.Equal(status != ShopOrbCell.STATUS_OUT_OF_PERIOD, Vorn.EndToEnd.Tests.Gacha.GachaRig.Live<YesDialogBehaviour>() != null);
        // Not rebuilt: the same cell, the same wallet.
        Assert.Same(cell, Cell(3));
        Assert.Equal("48250", Screen.scrollHeader.goldCount.Text);
    }

    // Three refreshes a day at 10, 20 and 30 orbs; the player holds 300, or 5.
    [Theory]
    [InlineData(2, 300, "30", false, null)]
    [InlineData(3, 300, "30", true, null)]
    [InlineData(3, 5, "30", true, 25)]
    public async Task The_refresh_dialog_prices_the_next_refresh_and_refuses_past_the_day_or_the_wallet(int made, int orbs, string price, bool grey, int? missing)
    {
        await using var rig = await AtTradeAsync(fromShop: true, player: p =>
        {
            // Sets how many refreshes the day has already had. After 2 the next is the third, at
            // 30; after 3 the price still reads 30, but the button is grey.
            p.Root["server"]!["gold_exchange"]!["manual_update_count"] = made;
            // With no purchased orbs the total equals the free ones, so 5 orbs against a price of
            // 30 lack 25.
            p.User["orb"] = new JsonObject { ["free"] = orbs, ["purchased"] = 0 };
        });
        rig.Host.Tap(Screen.scrollHeader.goldHeader.Find("UpdateButton")!);
        var dialog = Screen.scrollHeader.updateDialog;
        rig.WaitForInput(() => Shown(dialog));
        rig.Host.RunFrames(20);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, CommonStrings.TRADE_CONFIRM_LIST_FORMAT, int.Parse(price, CultureInfo.InvariantCulture), made), dialog.bodyText.Text);
        Assert.Equal((price, grey ? UIColor.Disable : UIColor.Accent), (dialog.consumeCount.Text, dialog.updateButton.Color));
        // An affordable refresh is just declined, which keeps the check for zero requests at the
        // end valid for every case.
        if (!grey)
        {
            Press(rig, dialog, "NoButton");
            return;
        }
        // With 3 made and 5 orbs both limits are broken, and the shortage dialog must win over the
        // toast about the day.
        Press(rig, dialog, "YesButton");
        if (missing is { } lack)
        {
            // The orbs are tested first; the shortage's cancel comes back to the refresh.
            var shortage = dialog.orbLackDialog;
            Assert.True(Shown(shortage));
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, CommonStrings.SHOP_ORB_SHORTAGE_FORMAT, lack), shortage.bodyText.Text);
            Press(rig, shortage, "NoButton");
            Assert.True(Shown(dialog));
        }
        else
        {
            Assert.Contains(CommonStrings.TRADE_CAN_NOT_UPDATE_ANY_MORE_TODAY, QuestRig.Toasts());
            Assert.True(Shown(dialog));
        }
        Assert.Equal(0, Calls(rig, "update_gold_exchange_shop_list"));
    }

    [Fact]
    public async Task An_early_refresh_for_orbs_puts_the_gold_goods_on_sale_again_and_a_refused_one_keeps_the_list()
    {
        await using var rig = await AtTradeAsync(fromShop: true);
        var dialog = Screen.scrollHeader.updateDialog;
        // Refuses the first refresh alone, so the same test can then make a successful one.
        rig.Server.Faults.ForApi("update_gold_exchange_shop_list", Fault.WithStatus(1099).FirstOnly(1));
        rig.Host.Tap(Screen.scrollHeader.goldHeader.Find("UpdateButton")!);
        rig.WaitForInput(() => Shown(dialog));
        rig.Host.RunFrames(20);
        Press(rig, dialog, "YesButton");
        var refusal = Vorn.EndToEnd.Tests.Gacha.GachaRig.Live<YesDialogBehaviour>()!;
        Assert.DoesNotContain(CommonStrings.TRADE_UPDATE_LIST, QuestRig.Toasts());
        Assert.True(Cell(1).soldoutObject.ActiveSelf);
        // The refusal's dialog has to be closed before the header's button can be used again.
        rig.Host.Tap(refusal.yesButton!.Owner);
        rig.Host.RunFrames(30);

        rig.Host.Tap(Screen.scrollHeader.goldHeader.Find("UpdateButton")!);
        rig.WaitForInput(() => Shown(dialog));
        rig.Host.RunFrames(20);
        // Still the first price: the refused attempt did not count as one of the day's refreshes.
        Assert.Equal("10", dialog.consumeCount.Text);
        Press(rig, dialog, "YesButton", twice: true);
        rig.Host.RunFrames(30);
        Assert.Contains(CommonStrings.TRADE_UPDATE_LIST, QuestRig.Toasts());
        // One refused call plus one for the double tap; a third would mean that the second tap got
        // through.
        Assert.Equal(2, Calls(rig, "update_gold_exchange_shop_list"));
        var gold = rig.Server.Player.Root["server"]!["gold_exchange"]!;
        Assert.Equal(1, Num(gold["manual_update_count"]));
        // The pairs are crossed, so this holds when the server's count and the screen's own copy
        // are both 1.
        Assert.Equal((1, Screen.GetGoldShop()!.manual_update_count), (Num(gold["manual_update_count"]), 1));
        // 300 orbs less one price of 10, so neither the refusal nor the second tap was charged.
        Assert.Equal(290, Num(rig.Server.Player.User["orb"]!["free"]));
        Assert.False(Cell(1).soldoutObject.ActiveSelf);
    }

    [Theory]
    [InlineData(TradeScrollPanel.c_tab_gold, 0, "02:29:")]
    [InlineData(TradeScrollPanel.c_tab_piece, 0, "51:29:")]
    [InlineData(TradeScrollPanel.c_tab_piece, 25, "26:29:")]
    public async Task A_countdown_shows_the_gold_shops_hours_of_the_day_and_the_piece_shops_hours_in_all(int tab, int laterHours, string start)
    {
        // Worked from the clock: gold is 26:30:00 away and shows 02, its hours without the full
        // day; pieces are 51:30:00 away and show 51. 25 hours later the pieces have 26:30:00 left
        // and show 26, still over a day.
        await using var rig = await AtTradeAsync(fromShop: true, clock: new SteppedClock(BeforeRefresh.AddHours(laterHours)));
        TapTab(rig, tab);
        rig.Host.RunFrames(3);
        var time = tab == TradeScrollPanel.c_tab_gold ? Screen.scrollHeader.goldTime : Screen.scrollHeader.pieceTime;
        // The seconds are left open, because time runs on between login and this check; the minute
        // has dropped from 30 to 29.
        Assert.StartsWith(start, time.Text);
        Assert.Matches(@"^\d\d:\d\d:\d\d$", time.Text);
    }

    [Fact]
    public async Task A_countdown_at_zero_fetches_the_list_once_and_a_time_already_past_arms_nothing()
    {
        // Ten seconds before the gold refresh, so the screen opens with the old list and a running
        // countdown.
        var clock = new SteppedClock(new DateTime(2030, 1, 1, 4, 59, 50));
        await using var rig = await AtTradeAsync(fromShop: true, clock: clock);
        Assert.True(Cell(1).soldoutObject.ActiveSelf);
        // Opening the screen has already fetched the list, so later checks count from here.
        int lists = Calls(rig, "get_shrine_office_shop_list");
        // The first list after the refresh is slow, and a second after it still carries the refresh already past.
        rig.Server.Faults.ForApi("get_shrine_office_shop_list", Fault.Delayed(TimeSpan.FromSeconds(2)).FirstOnly(1));
        // Moves the clock from before the refresh to after it in one step, past 05:00:00 without
        // landing on it.
        clock.Advance(TimeSpan.FromSeconds(20));
        rig.Host.RunSeconds(12f);
        // While the delayed list is awaited the header shows no time, not a negative one.
        Assert.Equal(TradeScrollHeader.NO_TIME, Screen.scrollHeader.goldTime.Text);
        // Exactly one more request, and input back on, shows that the fetch has finished.
        Assert.True(rig.Host.RunUntilReal(() => Calls(rig, "get_shrine_office_shop_list") == lists + 1 && PentopSystem.This().IsEnabled(), 10));
        // Leaves time for a repeated fetch to show up before the count is checked again.
        rig.Host.RunSeconds(3f);
        Assert.Equal(lists + 1, Calls(rig, "get_shrine_office_shop_list"));
        // The stand-in moved it a day on and put the goods on sale again.
        Assert.StartsWith("23:59:", Screen.scrollHeader.goldTime.Text);
        Assert.False(Cell(1).soldoutObject.ActiveSelf);

        // An early refresh whose shop still carries the refresh just past: nothing is armed, nothing asked again.
        rig.Server.Faults.ForApi("update_gold_exchange_shop_list", Fault.WithEditedReply(body =>
            body["exchange_shop"]!["next_update_time"] = "2030-01-01 05:00:00").FirstOnly(1));
        // The edited reply names 05:00:00, which the clock has passed. Taken as a new countdown it
        // would be at zero at once and fetch again.
        rig.Host.Tap(Screen.scrollHeader.goldHeader.Find("UpdateButton")!);
        rig.WaitForInput(() => Shown(Screen.scrollHeader.updateDialog));
        rig.Host.RunFrames(20);
        Press(rig, Screen.scrollHeader.updateDialog, "YesButton");
        rig.Host.RunFrames(30);
        Assert.Contains(CommonStrings.TRADE_UPDATE_LIST, QuestRig.Toasts());
        rig.Host.RunSeconds(3f);
        // The early refresh uses another call, so this count stays the same unless the countdown
        // fired a second time.
        Assert.Equal(lists + 1, Calls(rig, "get_shrine_office_shop_list"));
        Assert.Equal(TradeScrollHeader.NO_TIME, Screen.scrollHeader.goldTime.Text);
    }

    /// <summary>
    /// Relies on the rig having installed the recording pages; with any others the cast throws. The
    /// calls are kept in order, so the tests compare the whole list.
    /// </summary>
    private static IReadOnlyList<string> HelpShown() => ((RecordingSubTutorial)SubTutorialBehaviour.Pages).Calls;

    // The help of a tab shows the first time the tab opens, and only then: not for a tab the screen passes over.
    [Theory]
    [InlineData(false, "Show(Trade_EventExchange_1)", TradeScrollPanel.c_tab_gold, "Show(Trade_GoldExchange_1)")]
    [InlineData(true, "Show(Trade_GoldExchange_1)", TradeScrollPanel.c_tab_event, "Show(Trade_EventExchange_1)")]
    public async Task Only_the_tab_opened_is_built_and_shows_its_help_the_first_time(bool fromShop, string first, int next, string then)
    {
        await using var rig = await AtTradeAsync(fromShop);
        // Exactly one entry: no help was recorded for a tab passed over while the screen opened.
        Assert.Equal([first], HelpShown());
        TapTab(rig, TradeScrollPanel.c_tab_piece);
        TapTab(rig, next);
        // Goes back to the tab opened first. Its help is not added again, and the piece tab
        // visited on the way adds none.
        TapTab(rig, fromShop ? TradeScrollPanel.c_tab_gold : TradeScrollPanel.c_tab_event);
        Assert.Equal([first, then], HelpShown());
    }

    /// <summary>
    /// Coming from home asks for the event tab, so this covers the fallback: the clock stands after
    /// the event's end on 2031-01-07.
    /// </summary>
    [Fact]
    public async Task Without_an_event_shop_the_event_tab_is_hidden_and_its_preset_opens_the_gold_tab()
    {
        // The event of the exchange is over by then.
        await using var rig = await AtTradeAsync(clock: new SteppedClock(new DateTime(2031, 2, 1, 12, 0, 0)));
        Assert.False(Screen.footerPanel.eventToggle.Owner.ActiveSelf);
        Assert.Equal(TradeScrollPanel.c_tab_gold, List.m_tabid);
        // With the event tab gone, the piece tab is the last one and must carry the background for
        // that place.
        Assert.Equal(TradeScene.LAST_TAB_BACK, Screen.footerPanel.pieceBackImage.Sprite!.Name);
        Screen.OnBackButton();
        Assert.True(rig.RunToScene("HomeScene", 30));
        // The preset is static and outlives the scene, so leaving has to reset it or the next
        // visit would start from the old choice.
        Assert.Equal(0, TradeScrollPanel.tabID);
    }
}
