using System.Collections;
using Applet;
using Vorn.Engine;
using static Vorn.App.Tests.ShopWindowTests;
using static Vorn.App.Tests.WindowDrive;

namespace Vorn.App.Tests;

/// <summary>
/// The screens that spend (shop, trade, gacha, a card's reinforcement), in a real window, as an impatient user plays
/// them: a double click on a confirmation's yes or an execute button spends once, and the Escape key closes a popup,
/// then the screen, each time handing input back.
/// </summary>
[Collection("Window")]
public sealed class SpendOnceWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-spend-once");

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// Double clicks Yes once in the shop and once in the trade, so two exchanges in all is the
    /// right count and a third would be a double spend.
    /// </summary>
    [WindowFact]
    public async Task A_double_clicked_yes_in_the_shop_and_the_trade_spends_once_and_escape_closes_each_popup_then_the_screen()
    {
        await using var server = await _session.BootAsync(new StandIn.StandInOptions { TutorialProgress = 8 });
        // With 1000 points the 300-point goods could be paid for three times, so a second exchange
        // would not be hidden by a lack of points: one leaves 700, two would leave 400.
        server.Player.User["event_info"]!.AsArray().First(e => Num(e!["event_id"]) == 1)!["event_point"] = 1000;
        var drive = _session.Drive;
        int orbs = Orbs(server.Player.User);
        // Shop and trade both send "exchange", so this count runs on across the two screens, and
        // the shop's share has to be noted before the trade begins.
        int Exchanges() => server.Received.Count(c => c.Api == "exchange");
        // Set by Drive while it runs and read by the checks after Run; until then both are 0.
        int orbPrice = 0, exchangesAfterShop = 0;

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        Assert.Equal(1, exchangesAfterShop);
        Assert.Equal(orbs - orbPrice, Orbs(server.Player.User));
        Assert.Equal(2, Exchanges());
        // The event goods cost 300 points, taken once.
        Assert.Equal(1000 - 300, Num(server.Player.User["event_info"]!.AsArray().First(e => Num(e!["event_id"]) == 1)!["event_point"]));

        // A purchase may end in either of two dialogs, so this waits for whichever comes, closes
        // it in its own way and returns once neither is left. The text given names the step in the
        // waits.
        IEnumerator CloseRewards(string what)
        {
            yield return drive.Until(what, () => Ready() && (Live<RewardDialogBehaviour>() != null || Live<YesDialogBehaviour>() != null), limitSeconds: 30);
            yield return new WaitSecondsRealtime(0.5f);
            // A rewards dialog without a TouchButton is clicked on itself.
            if (Live<RewardDialogBehaviour>() is { } rewards)
                yield return WindowPointer.Click(rewards.Owner.Find("TouchButton") ?? rewards.Owner);
            else
                yield return WindowPointer.Click(Live<YesDialogBehaviour>()!.yesButton!.Owner);
            yield return drive.Until(what + " closed", () => Live<RewardDialogBehaviour>() == null && Live<YesDialogBehaviour>() == null && Ready(), limitSeconds: 30);
        }

        IEnumerator Drive()
        {
            yield return drive.ToShop();
            var shop = ShopBehaviour.This!;
            var item = shop.orbPanel.orbItemDialog;
            var exchange = shop.orbPanel.orbExchangeDialog;

            // Escape on the goods' dialog closes it alone; the list takes clicks again.
            var cell = shop.orbPanel.Cells.First();
            yield return WindowPointer.Click(cell.Owner);
            yield return drive.Until("the item dialog", () => Settled(item.Owner) && Ready());
            yield return WindowPointer.Key("Escape");
            yield return drive.Until("the item dialog closed", () => !item.Owner.ActiveInHierarchy && Ready());
            // Comparing with the instance taken at the start also rules out that the shop was left
            // and opened anew.
            Assert.True(ShopBehaviour.This == shop && shop.Owner.ActiveInHierarchy, "Escape on the dialog left the shop");

            yield return WindowPointer.Click(cell.Owner);
            yield return drive.Until("the item dialog again", () => Settled(item.Owner) && Ready());
            yield return WindowPointer.Click(item.Owner.Find("Frame/YesButton")!);
            yield return drive.Until("the confirmation", () => Settled(exchange.Owner) && Ready());
            // The price comes from the record of the cell being bought, so the check on the
            // balance holds whatever the first goods cost.
            orbPrice = cell.m_orbexcrec!.consume_orb;
            yield return WindowPointer.DoubleClick(exchange.Owner.Find("Frame/YesButton")!);
            yield return CloseRewards("the orb goods' rewards");
            // Counted only after the rewards have been closed, which gives a second exchange from
            // the double click that long to arrive.
            exchangesAfterShop = Exchanges();

            // No popup is open now, so the same key that closed the dialog before leaves the whole
            // screen.
            yield return WindowPointer.Key("Escape");
            yield return drive.Until("home from the shop", () => HomeBehaviour.This is { IsReady: true } && Ready(), limitSeconds: 90);

            yield return WindowPointer.Click(HomeBehaviour.This!.Owner.Find("TradeButton")!);
            yield return drive.Until("the trade", () => TradeBehavior.This is { IsReady: true } && Ready(), limitSeconds: 90);
            var list = TradeBehavior.This!.scrollPanel;
            yield return drive.Until("the event goods", () => list.Cells.Any() && Ready());
            // The goods with master_id 3 are the ones that cost the 300 event points; Single fails
            // if the list holds none or several.
            var goods = list.Cells.Single(c => c.m_goods!.master_id == 3);
            // This one dialog both asks and spends: its Yes sends the exchange with no further
            // confirmation, unlike the shop's item dialog.
            var dialog = list.multiExchangeDialog;
            yield return WindowPointer.Click(goods.Owner);
            yield return drive.Until("the event exchange", () => Settled(dialog.Owner) && Ready());
            yield return WindowPointer.Key("Escape");
            yield return drive.Until("the event exchange closed", () => !dialog.Owner.ActiveInHierarchy && Ready());
            // Escape must cancel and not confirm, so the count still stands where the shop left
            // it.
            Assert.Equal(exchangesAfterShop, Exchanges());

            yield return WindowPointer.Click(goods.Owner);
            yield return drive.Until("the event exchange again", () => Settled(dialog.Owner) && Ready());
            yield return WindowPointer.DoubleClick(dialog.Owner.Find("Frame/YesButton")!);
            // The trade tells of its exchange with a toast; a second request would come within the wait.
            yield return drive.Until("the event goods exchanged", () => Exchanges() > exchangesAfterShop && !dialog.Owner.ActiveInHierarchy && Ready(), limitSeconds: 30);
            yield return new WaitSecondsRealtime(1f);

            yield return WindowPointer.Key("Escape");
            yield return drive.Until("home from the trade", () => HomeBehaviour.This is { IsReady: true } && Ready(), limitSeconds: 90);
        }
    }

    /// <summary>
    /// Double clicks twice, for two different faults: on the draw button, which must open one
    /// confirmation, and on its Yes, which must send one draw.
    /// </summary>
    [WindowFact]
    public async Task A_double_clicked_draw_and_yes_in_the_gacha_draw_once_and_escape_closes_the_confirmation_then_the_screen()
    {
        await using var server = await _session.BootAsync(new StandIn.StandInOptions { TutorialProgress = 8 });
        var drive = _session.Drive;
        // Expected to be 0 after Escape on the confirmation and 1 when the run is over.
        int Draws() => server.Received.Count(c => c.Api == "gacha_do");

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        Assert.Equal(1, Draws());
        // The ten draws take their price from the player's crystals once.
        Assert.Equal(15, Num(server.Player.User["crystal"]));

        IEnumerator Drive()
        {
            yield return drive.FromHome("GachaButton", "the gacha list", () => GachaBehavior.This is { IsReady: true });
            var gacha = GachaBehavior.This!;
            var money = gacha.moneyPanel!;
            yield return WindowPointer.Click(money.footerPanel!.footerToggles[0]!.Owner);
            yield return drive.Until("the first gacha", () => Ready());
            var draw = money.gachaButtons[GachaMoneyPanel.SLOT_GOLD_MULTI]!.Find("GachaButton")!;

            // A double click on the draw opens one confirmation; Escape closes it and the list takes clicks again.
            yield return WindowPointer.DoubleClick(draw);
            yield return drive.Until("the confirmation", () => Live<GachaGoldDialog>() is { } d && Settled(d.Owner) && Ready(), limitSeconds: 90);
            // Gives the second click of the pair time to open a second dialog, without which the
            // next check would prove little.
            yield return new WaitSecondsRealtime(0.5f);
            // Searches all dialogs of the type, because a look-up that returns one could not tell
            // one from two. Destroyed and hidden ones do not count.
            Assert.Single(SceneObject.FindAllOfType<GachaGoldDialog>(), d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy);
            yield return WindowPointer.Key("Escape");
            yield return drive.Until("the confirmation closed", () => Live<GachaGoldDialog>() == null && Ready(), limitSeconds: 30);
            // Neither the double click on the draw button nor Escape may have sent a draw.
            Assert.Equal(0, Draws());
            Assert.True(GachaBehavior.This == gacha, "Escape on the confirmation left the gacha");

            yield return WindowPointer.Click(draw);
            yield return drive.Until("the confirmation again", () => Live<GachaGoldDialog>() is { } d && Settled(d.Owner) && Ready(), limitSeconds: 90);
            // Looked up again, as the dialog seen before was closed by Escape and is no longer the
            // live one.
            yield return WindowPointer.DoubleClick(Live<GachaGoldDialog>()!.Owner.Find("Frame/YesButton")!);

            var result = gacha.Owner.Find("ResultPanel")!.GetComponent<GachaResultPanel>()!;
            var centre = Input.ScreenSize / 2;
            // Taps the centre every half second until the result panel shows, for at most 60
            // rounds. Only the pauses are counted towards the 30 seconds. Running out does not
            // fail here; the wait for the first reveal does that.
            for (var waited = 0f; !result.IsShowing && waited < 30; waited += 0.5f)
            {
                yield return WindowPointer.ClickAt(centre);
                yield return new WaitSecondsRealtime(0.5f);
            }
            yield return drive.Until("the first reveal", () => result.dropChara is { IsWaiting: true } && Ready(), limitSeconds: 90);
            yield return WindowPointer.Click(result.skipButton!);
            // Polls every 0.3 seconds until the grid waits for a touch with its first ten panels
            // open, one for each of the ten draws. Reveals can still stop for a tap after the
            // skip. The centre is tapped only while one of them waits, since a tap at the wrong
            // time could close the grid.
            for (var waited = 0f; waited < 60 && !(result.IsWaitingForTouch && result.efudaPanels.Take(10).All(p => p!.IsOpen)); waited += 0.3f)
            {
                if (result.dropChara is { IsWaiting: true } || result.dropFuda is { IsWaiting: true })
                    yield return WindowPointer.ClickAt(centre);
                yield return new WaitSecondsRealtime(0.3f);
            }
            // The loop above also ends when its time is up, so this wait is what fails the test if
            // the grid never came.
            yield return drive.Until("the grid", () => result.IsWaitingForTouch && Ready(), limitSeconds: 90);
            yield return WindowPointer.ClickAt(centre);
            yield return drive.Until("the list again", () => !result.IsShowing && Ready(), limitSeconds: 90);

            yield return WindowPointer.Key("Escape");
            yield return drive.Until("home from the gacha", () => HomeBehaviour.This is { IsReady: true } && Ready(), limitSeconds: 90);
        }
    }

    /// <summary>
    /// The execute button is double clicked directly, with no confirmation in between, so one
    /// request and one step's gold show that the second click did nothing.
    /// </summary>
    [WindowFact]
    public async Task A_double_clicked_reinforcement_of_a_card_spends_once_and_escape_closes_the_details()
    {
        await using var server = await _session.BootAsync(new StandIn.StandInOptions { TutorialProgress = 8 });
        var drive = _session.Drive;
        int gold = Num(server.Player.User["gold"]);
        int Reinforcements() => server.Received.Count(c => c.Api == "picture_spec_actualize");
        // The result now on screen, or null. Drive uses it both ways: to wait for the result to
        // come and, by null, for it to be gone.
        static PictureStrengtheningResult? Result() =>
            SceneObject.FindAllOfType<PictureStrengtheningResult>().FirstOrDefault(r => r.Owner.IsAlive && r.Owner.ActiveInHierarchy);

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        Assert.Equal(1, Reinforcements());
        // One step's 500 gold.
        Assert.Equal(gold - 500, Num(server.Player.User["gold"]));

        IEnumerator Drive()
        {
            yield return drive.ToHome();
            yield return drive.Until("home", () => HomeBehaviour.This is { IsReady: true } && Ready(), limitSeconds: 90);
            yield return WindowPointer.Click(HomeBehaviour.This!.m_menuPanel!.Find("Layout")!.Find("PictureButton")!);
            yield return drive.Until("the cards", () => PictureBehaviour.This is { IsReady: true } && PictureList.This is { IsActive: true } && Ready(), limitSeconds: 90);
            // Only cells active in the list are considered, and First throws if card 5005 is not
            // among them. The null check covers cells that hold no item.
            var cell = SceneObject.FindAllOfType<PictureListCell>().First(c => c.Owner.ActiveInHierarchy && c.Item?.user_picture_id == 5005);
            yield return WindowPointer.Click(cell.Owner);
            var details = PictureDetails.This!;
            // The details may be active while still loading, so both are checked before a page is
            // chosen.
            yield return drive.Until("the card's details", () => details.IsActive() && !details.IsLoading && Ready(), limitSeconds: 30);
            // Pages count from 0, so index 1 here is the same page that ActivePage reports as 1
            // below.
            yield return WindowPointer.Click(details.m_pages[1].toggle.Owner);
            yield return drive.Until("the reinforcement page", () => details.ActivePage == 1 && Ready());

            yield return WindowPointer.DoubleClick(details.SpecActualize.m_executeButtonGO);
            // The result takes its closing touch only once m_isTouchWait is set; a click before
            // that would be lost and the next waits would run out.
            yield return drive.Until("the result", () => Result() is { m_isTouchWait: true }, limitSeconds: 30);
            yield return WindowPointer.Click(Result()!.Owner.Find("TouchArea")!);
            var popup = details.StrengtheningResultPopup;
            // The popup is optional: if the details have no valid one, the run goes straight on to
            // the wait for the details.
            if (popup.IsValid)
            {
                yield return drive.Until("the result's popup", () => popup.Owner.ActiveInHierarchy && Ready(), limitSeconds: 30);
                yield return WindowPointer.Click(popup.Owner.Find("Frame")!.Find("CloseButton")!);
            }
            yield return drive.Until("the details again", () => Result() == null && Ready(), limitSeconds: 30);

            yield return WindowPointer.Key("Escape");
            // The details must be closed and the card list active again, which shows that Escape
            // went back one level and did not leave the cards.
            yield return drive.Until("the cards again", () => !details.IsActive() && PictureList.This is { IsActive: true } && Ready(), limitSeconds: 30);
        }
    }
}
