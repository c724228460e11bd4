using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Quest;
using Vorn.Engine;
using static Vorn.EndToEnd.Tests.Gacha.GachaRig;

namespace Vorn.EndToEnd.Tests.Gacha;

/// <summary>
/// The money gacha's point exchange against the stand-in: the new-year gacha (its period ends 2030-12-31
/// 23:59:59) gives points of kind 2, exchanged for unit 105 at 100, items at 200 and a card at 300.
/// </summary>
[Collection("Engine")]
public sealed class GachaExchangeTests
{
    private static async Task<BootRig> AtExchangeAsync(int balance)
    {
        // The points lie under the root's server part, which GachaRig.AtHomeAsync does not hand to
        // its callback, so the login is made here. The balance is set before login, so that the
        // client starts out with it.
        var rig = await LoginRig.AtHomeAsync(8, player: p => p.Root["server"]!["gacha_points"]!["2"] = balance);
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(20);
        OpenFromHome(rig);
        Assert.Equal(4, Money.m_gchrec!.id);
        rig.Host.Tap(Money.pointPanel!.Find("ExchangeButton")!);
        rig.WaitFor<GachaExchangeDialog>();
        rig.Host.RunFrames(20);
        return rig;
    }

    /// <summary>
    /// Single throws when the id is missing or listed twice, and a closed dialog fails too.
    /// </summary>
    private static GachaExchangeCell Row(int id) => Live<GachaExchangeDialog>()!.Cells.Single(c => c.m_gperec!.id == id);

    private static int Units(BootRig rig, int unitId) => rig.Server.Player.User["unit"]!["unit_list"]!.AsArray().Count(u => Num(u!["unit_id"]) == unitId);

    private static int Calls(BootRig rig) => rig.Server.Received.Count(c => c.Api == "gacha_point_exchange");

    [Fact]
    public async Task Points_above_the_cap_are_exchanged_for_a_unit_once_and_the_new_balance_shows_uncapped()
    {
        await using var rig = await AtExchangeAsync(12000);
        var list = Live<GachaExchangeDialog>()!;
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, CommonStrings.GACHA_EXCHANGE_POINT_FORMAT, 100), list.exchangePoint.Text);
        Assert.Equal("有效期限：直到2030-12-31 23:59", list.exchangeSpan.Text);
        Assert.Equal([3, 4, 5], list.Cells.Select(c => c.m_gperec!.id));
        Assert.True(list.Cells.All(c => c.m_able));
        Assert.Equal((true, false), (list.leftPanel.ActiveSelf, list.rightPanel.ActiveSelf));
        rig.Host.Tap(list.Owner.Find("Frame/Tabs/CautionToggle")!);
        rig.Host.RunFrames(5);
        Assert.Equal((false, true), (list.leftPanel.ActiveSelf, list.rightPanel.ActiveSelf));
        rig.Host.Tap(list.Owner.Find("Frame/Tabs/ListToggle")!);
        rig.Host.RunFrames(5);

        int before = Units(rig, 105);
        rig.Host.Tap(Row(3).exchangeButton.Owner);
        var verify = rig.WaitFor<GachaExchangeVerifyDialog>();
        rig.Host.RunFrames(20);
        // Both balances are cut to 9999 here: 12000 held and 12000 - 100 = 11900 left show alike.
        Assert.Equal(("100", "9999", "9999"), (verify.costPoint.Text, verify.havePoint.Text, verify.restPoint.Text));
        var yes = verify.Owner.Find("Frame/YesButton")!;
        rig.Host.QuickTap(yes);
        // The second tap does not wait for the answer to the first; the single request counted
        // below shows that it sent nothing more.
        rig.Host.QuickTap(yes);
        rig.WaitForInput(() => Live<GachaExchangeDialog>() == null && Live<GachaExchangeVerifyDialog>() == null);
        rig.Host.RunFrames(10);

        Assert.Equal(1, Calls(rig));
        Assert.Contains(CommonStrings.EXCHANGE_COMPLETE, QuestRig.Toasts());
        // The gacha screen's own label is not cut: 11900, equal to the server's balance.
        Assert.Equal("11900", Money.pointCount!.Text);
        Assert.Equal((11900, before + 1), (Num(rig.Server.Player.Root["server"]!["gacha_points"]!["2"]), Units(rig, 105)));
    }

    // Row 3 costs 100.
    [Theory]
    [InlineData(100, true)]
    [InlineData(50, false)]
    public async Task A_row_the_balance_covers_exactly_leaves_none_and_one_it_does_not_is_refused_on_the_spot(int balance, bool able)
    {
        await using var rig = await AtExchangeAsync(balance);
        Assert.Equal(able, Row(3).m_able);
        rig.Host.Tap(Row(3).exchangeButton.Owner);
        // A fixed run of frames instead of a wait for the dialog, since with 50 points none comes
        // and the wait would fail.
        rig.Host.RunFrames(30);
        var verify = Live<GachaExchangeVerifyDialog>();
        Assert.Equal(able, verify != null);
        Assert.Equal(!able, QuestRig.Toasts().Contains(CommonStrings.GACHA_SHORTAGE_OF_POINTS));
        if (able)
            Assert.Equal("0", verify!.restPoint.Text);
        // Zero in both cases: 50 is stopped by the client, and 100 gets no further than the verify
        // dialog, whose yes button is not tapped.
        Assert.Equal(0, Calls(rig));
    }

    [Fact]
    public async Task A_refused_exchange_keeps_the_balance_and_says_nothing_was_exchanged()
    {
        await using var rig = await AtExchangeAsync(100);
        rig.Server.Faults.ForApi("gacha_point_exchange", Fault.WithStatus(1099).FirstOnly(1));
        rig.Host.Tap(Row(3).exchangeButton.Owner);
        var verify = rig.WaitFor<GachaExchangeVerifyDialog>();
        rig.Host.RunFrames(40);
        // The condition is already true, so this waits just until input is accepted.
        rig.WaitForInput(() => true);
        rig.Host.Tap(verify.Owner.Find("Frame/YesButton")!);
        Assert.True(rig.Host.RunUntilReal(() => Live<YesDialogBehaviour>() != null, 10), LoginRig.RecentLog());
        Assert.DoesNotContain(CommonStrings.EXCHANGE_COMPLETE, QuestRig.Toasts());
        // Had the client taken off the cost in spite of the refusal, 0 would show here.
        Assert.Equal("100", Money.pointCount!.Text);
        Assert.Equal(100, Num(rig.Server.Player.Root["server"]!["gacha_points"]!["2"]));
        rig.Host.RunFrames(40);
        rig.Host.Tap(Live<YesDialogBehaviour>()!.yesButton!.Owner);
        rig.WaitForInput(() => Live<YesDialogBehaviour>() == null);
        // The confirmation stays for another try or a cancel.
        Assert.NotNull(Live<GachaExchangeVerifyDialog>());
    }
}
