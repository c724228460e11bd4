using System.Collections;
using Applet;
using Vorn.Engine;
using static Vorn.App.Tests.WindowDrive;

namespace Vorn.App.Tests;

/// <summary>The trade screen's three tabs, the event exchange at a count above one, and the gacha's point exchange list, in a real window.</summary>
[Collection("Window")]
public sealed class TradeWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-trade");

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// A dialog without a ClipPlayer counts as settled as soon as it is active, because null does
    /// not match the IsPlaying pattern. With one, the wait lasts until its clip stops, so no click
    /// or picture meets a moving dialog.
    /// </summary>
    private static bool Settled(SceneObject dialog) =>
        dialog.ActiveInHierarchy && dialog.GetComponent<ClipPlayer>() is not { IsPlaying: true };

    [WindowFact]
    public async Task The_trade_tabs_an_event_exchange_of_two_and_the_point_exchange_list_are_drawn_legibly()
    {
        await using var server = await _session.BootAsync(new StandIn.StandInOptions { TutorialProgress = 8 });
        // The points must be in place before Run starts the drive. First throws if the player has
        // no event 1, which ends the test here.
        server.Player.User["event_info"]!.AsArray().First(e => (int)e!["event_id"]!.GetValue<double>() == 1)!["event_point"] = 1000;
        var drive = _session.Drive;

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        // Returns the highest count of distinct pixel values found on any single row, so a flat
        // region scores 1. The right edge is exclusive: 250, 350, 450, 1220 scans rows 250 to 599
        // and columns 450 to 1219.
        static int Busy(uint[][] shot, int top, int rows, int left, int right) =>
            Enumerable.Range(top, rows).Max(y => shot[y][left..right].Distinct().Count());
        foreach (var tab in new[] { "event-tab", "gold-tab", "piece-tab" })
        {
            var (_, _, rows) = _session.Read(tab);
            Assert.True(Busy(rows, 250, 350, 450, 1220) >= 8, "the " + tab + " shows no goods");
        }
        var (_, _, count) = _session.Read("event-count");
        Assert.True(Busy(count, 200, 320, 350, 930) >= 8, "the event exchange shows no numbers");
        var (_, _, points) = _session.Read("point-exchange");
        Assert.True(Busy(points, 200, 320, 250, 1030) >= 8, "the point exchange shows no rows");

        IEnumerator Drive()
        {
            yield return drive.FromHome("TradeButton", "the trade", () => TradeBehavior.This is { IsReady: true });
            var trade = TradeBehavior.This!;
            var list = trade.scrollPanel;
            yield return drive.Until("the event goods", () => list.Cells.Any() && Ready());
            yield return Shoot(1f, _session.Shot("event-tab"));

            yield return WindowPointer.Click(list.Cells.Single(c => c.m_goods!.master_id == 3).Owner);
            var dialog = list.multiExchangeDialog;
            yield return drive.Until("the event exchange", () => Settled(dialog.Owner) && Ready());
            yield return WindowPointer.Click(dialog.Owner.Find("Frame/Count/PlusButton")!);
            yield return drive.Until("two", () => dialog.m_exchgcnt == 2);
            yield return Shoot(0.5f, _session.Shot("event-count"));
            yield return WindowPointer.Click(dialog.Owner.Find("Frame/NoButton")!);
            yield return drive.Until("the list again", () => !dialog.Owner.ActiveInHierarchy && Ready());

            yield return WindowPointer.Click(trade.footerPanel.goldToggle.Owner);
            // The tab id is checked along with the cells, because cells still listed from the
            // previous tab would satisfy Any() on their own.
            yield return drive.Until("the gold goods", () => list.m_tabid == TradeScrollPanel.c_tab_gold && list.Cells.Any() && Ready());
            yield return Shoot(1f, _session.Shot("gold-tab"));
            yield return WindowPointer.Click(trade.footerPanel.pieceToggle.Owner);
            yield return drive.Until("the piece goods", () => list.m_tabid == TradeScrollPanel.c_tab_piece && list.Cells.Any() && Ready());
            yield return Shoot(1f, _session.Shot("piece-tab"));

            yield return WindowPointer.Click(trade.Owner.Find("HeaderParent/TitleHeader/BackButton")!);
            yield return drive.Until("home again", () => HomeBehaviour.This is { IsReady: true } && Ready(), limitSeconds: 90);
            yield return WindowPointer.Click(HomeBehaviour.This!.Owner.Find("GachaButton")!);
            yield return drive.Until("the gacha", () => GachaBehavior.This is { IsReady: true } && Ready(), limitSeconds: 90);
            yield return WindowPointer.Click(GachaBehavior.This!.moneyPanel.pointPanel!.Find("ExchangeButton")!);
            yield return drive.Until("the point exchange", () => Live<GachaExchangeDialog>() is { } d && Settled(d.Owner) && Ready());
            yield return Shoot(0.5f, _session.Shot("point-exchange"));
        }
    }
}
