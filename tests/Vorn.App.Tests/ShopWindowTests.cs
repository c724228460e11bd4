using System.Collections;
using System.Text.Json.Nodes;
using Applet;
using Vorn.Engine;
using static Vorn.App.Tests.WindowDrive;

namespace Vorn.App.Tests;

/// <summary>
/// The shop in a real window with the desktop's own platform services, as the app starts them, clicked as a user
/// does: the orb goods, a confirmation, the age dialog and the publisher's payment prompt of an orb pack.
/// </summary>
[Collection("Window")]
public sealed class ShopWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-shop");

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each has a session of its own and
    /// gives it up here.
    /// </summary>
    public void Dispose() => _session.Dispose();

    /// <summary>
    /// True for an active dialog whose clip player has stopped. The pattern also holds for null, so
    /// a dialog without a ClipPlayer counts as settled as soon as it is active. Waiting for it
    /// keeps clicks and shots off a dialog that is still moving.
    /// </summary>
    internal static bool Settled(SceneObject dialog) =>
        dialog.ActiveInHierarchy && dialog.GetComponent<ClipPlayer>() is not { IsPlaying: true };

    /// <summary>
    /// Free and purchased orbs are separate figures in the user's data. Summing them lets a test
    /// check a total without caring which share was changed: 300 paid and 20 free orbs raise it by
    /// 320.
    /// </summary>
    internal static int Orbs(JsonNode user) => Num(user["orb"]!["free"]) + Num(user["orb"]!["purchased"]);

    /// <summary>
    /// Goes by the node's JSON text, so it does not matter which numeric type the node holds: both
    /// 50 and 50.0 give 50. A fraction is cut off, and a missing node throws.
    /// </summary>
    internal static int Num(JsonNode? node) => (int)double.Parse(node!.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The orb goods and the pass are both declined with No, so the pack paid for at the end is the
    /// only purchase and accounts for the whole change in orbs.
    /// </summary>
    [WindowFact]
    public async Task The_orb_goods_a_confirmation_the_age_dialog_and_the_payment_prompt_are_drawn_legibly()
    {
        // The app installs the desktop's services before the game is prepared; the payment provider is set on them.
        PlatformServices.UseDesktop();
        await using var server = await _session.BootAsync(new StandIn.StandInOptions { TutorialProgress = 8 });
        var drive = _session.Drive;
        // Must be read before Run, because the purchase changes this same user data on the server.
        int orbs = Orbs(server.Player.User);
        // A pass down to its warning days: grey, yet on sale again.
        server.Player.User["delivery_list"] = new JsonArray(new JsonObject { ["delivery_id"] = 1, ["rest_days"] = 3 });

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        // The most distinct colours found in any single row of a region. A flat panel yields very
        // few, while text or pictures with their soft edges yield many. Busy(list, 250, 400, 400,
        // 1200) looks at rows 250 to 649 and columns 400 to 1199, and one row with 8 colours is
        // enough to pass.
        static int Busy(uint[][] shot, int top, int rows, int left, int right) =>
            Enumerable.Range(top, rows).Max(y => shot[y][left..right].Distinct().Count());
        var (_, _, list) = _session.Read("orb-tab");
        Assert.True(Busy(list, 250, 400, 400, 1200) >= 8, "the orb goods show no names or prices");
        var (_, _, confirm) = _session.Read("confirmation");
        Assert.True(Busy(confirm, 200, 320, 350, 930) >= 8, "the confirmation shows no numbers");
        var (_, _, age) = _session.Read("age");
        Assert.True(Busy(age, 200, 320, 350, 930) >= 8, "the age dialog shows no bands");
        var (_, _, pay) = _session.Read("pay-tab");
        Assert.True(Busy(pay, 250, 400, 400, 1200) >= 8, "the real-money tab shows no banners or prices");
        var (_, _, delivery) = _session.Read("delivery");
        Assert.True(Busy(delivery, 200, 320, 350, 930) >= 8, "the pass's confirmation shows no rewards");
        var (_, _, prompt) = _session.Read("payment-prompt");
        Assert.True(Busy(prompt, 200, 320, 350, 930) >= 8, "the payment prompt shows no pack or price");
        // Paid through the provider on the stand-in, granted once: the pack's 300 paid and 20 free orbs.
        Assert.Equal(orbs + 320, Orbs(server.Player.User));
        // Together with the orb total this shows one grant: a repeated request would fail here
        // even if the server gave nothing for it.
        Assert.Equal(1, server.Received.Count(c => c.Api == "get_goods"));

        // An iterator, so nothing in it runs until Run steps through it. Each Until names the
        // state it waits for and must hold before the next click makes sense.
        IEnumerator Drive()
        {
            yield return drive.ToShop();
            // Read only after ToShop has finished, since the shop's instance is taken as present
            // from here on.
            var shop = ShopBehaviour.This!;
            yield return Shoot(1f, _session.Shot("orb-tab"));

            var cell = shop.orbPanel.Cells.First();
            yield return WindowPointer.Click(cell.Owner);
            yield return drive.Until("the item dialog", () => Settled(shop.orbPanel.orbItemDialog.Owner) && Ready());
            yield return WindowPointer.Click(shop.orbPanel.orbItemDialog.Owner.Find("Frame/YesButton")!);
            yield return drive.Until("the confirmation", () => Settled(shop.orbPanel.orbExchangeDialog.Owner) && Ready());
            yield return Shoot(0.5f, _session.Shot("confirmation"));
            // No on the confirmation leads back to the item dialog and not to the list, so a
            // second No is needed to get out.
            yield return WindowPointer.Click(shop.orbPanel.orbExchangeDialog.Owner.Find("Frame/NoButton")!);
            yield return drive.Until("the item dialog again", () => Settled(shop.orbPanel.orbItemDialog.Owner) && Ready());
            yield return WindowPointer.Click(shop.orbPanel.orbItemDialog.Owner.Find("Frame/NoButton")!);
            // The dialog has to be gone before the tab's toggle is clicked on the screen behind
            // it.
            yield return drive.Until("the list", () => !shop.orbPanel.orbItemDialog.Owner.ActiveInHierarchy && Ready());

            yield return WindowPointer.Click(shop.payShopToggle.Owner);
            yield return drive.Until("the real-money tab", () => shop.payPanel.Cells.Any() && Ready());
            yield return WindowPointer.Click(shop.Owner.Find("MainPanel/ScrollHeader/PayHeader/AgeButton")!);
            var ageDialog = shop.scrollHeader.ageDialog;
            yield return drive.Until("the age dialog", () => Settled(ageDialog) && Ready());
            yield return Shoot(0.5f, _session.Shot("age"));
            yield return WindowPointer.Click(ageDialog.Find("Frame/AgeButton3")!);
            // Closing alone would not prove the choice: AgeButton3 must also have left the user's
            // age_limit_type at 3.
            yield return drive.Until("the band set", () => !ageDialog.ActiveInHierarchy && User.This()!.age_limit_type == 3 && Ready());

            // Cells exist before their banners do, so the shot waits until loadCount is back at 0.
            yield return drive.Until("the banners", () => ShopBehaviour.loadCount == 0 && Ready());
            yield return Shoot(0.5f, _session.Shot("pay-tab"));
            // Single throws unless exactly one cell carries a delivery. This is the pass that was
            // given 3 remaining days above, and its cell must still open a confirmation.
            yield return WindowPointer.Click(shop.payPanel.Cells.Single(c => c.m_delivery != null).Owner);
            var deliveryDialog = shop.payPanel.deliveryDialog;
            yield return drive.Until("the pass's confirmation", () => Settled(deliveryDialog.Owner) && Ready());
            yield return Shoot(0.5f, _session.Shot("delivery"));
            yield return WindowPointer.Click(deliveryDialog.Owner.Find("Frame/NoButton")!);
            yield return drive.Until("the list again", () => !deliveryDialog.Owner.ActiveInHierarchy && Ready());

            // The null check passes over cells without a record, such as one that holds only a
            // delivery. Record 2 is the pack whose 320 orbs are checked after the run.
            yield return WindowPointer.Click(shop.payPanel.Cells.Single(c => c.m_record?.id == 2).Owner);
            var payDialog = shop.payPanel.payOrbDialog;
            yield return drive.Until("the pack's confirmation", () => Settled(payDialog.Owner) && Ready());
            yield return WindowPointer.Click(payDialog.Owner.Find("Frame/YesButton")!);
            // Yes in the game's own dialog does not pay yet: the platform services answer with a
            // prompt of their own, which is a separate ConfirmationDialog and is therefore looked
            // up by type.
            yield return drive.Until("the payment prompt", () => Live<ConfirmationDialog>() is { Owner.ActiveInHierarchy: true }, limitSeconds: 30);
            yield return Shoot(0.5f, _session.Shot("payment-prompt"));
            yield return WindowPointer.Click(Live<ConfirmationDialog>()!.Owner.Find("Panel/Choice0")!);
            // Keeps Drive running until the server has had the get_goods call and the game is
            // ready again; otherwise the checks could run before the purchase is through.
            yield return drive.Until("the purchase ended", () => server.Received.Any(c => c.Api == "get_goods") && Ready(), limitSeconds: 30);
            yield return Shoot(0.5f, _session.Shot("bought"));
        }
    }

    /// <summary>
    /// Opens the step pack only to look at it and buys the daily pack, so a single exchange of 50
    /// orbs is all the server should see.
    /// </summary>
    [WindowFact]
    public async Task The_value_packs_a_step_pack_an_orb_confirmation_and_its_rewards_are_drawn_legibly()
    {
        PlatformServices.UseDesktop();
        await using var server = await _session.BootAsync(new StandIn.StandInOptions { TutorialProgress = 8 });
        var drive = _session.Drive;
        int orbs = Orbs(server.Player.User);

        _session.Run(Drive(), timeScale: WindowTestSession.QuickClock);

        static int Busy(uint[][] shot, int top, int rows, int left, int right) =>
            Enumerable.Range(top, rows).Max(y => shot[y][left..right].Distinct().Count());
        var (_, _, list) = _session.Read("value-packs");
        Assert.True(Busy(list, 250, 400, 400, 1200) >= 8, "the value packs show no banners, prices or counts");
        var (_, _, step) = _session.Read("step-pack");
        Assert.True(Busy(step, 150, 420, 350, 930) >= 8, "the step pack's dialog shows no contents or price");
        var (_, _, confirm) = _session.Read("pack-confirmation");
        Assert.True(Busy(confirm, 200, 320, 350, 930) >= 8, "the orb confirmation shows no numbers");
        // The daily pack's 50 orbs, spent once.
        Assert.Equal(orbs - 50, Orbs(server.Player.User));
        // The balance shows what was spent and this count shows how often it was asked for, so a
        // repeated request is caught as well.
        Assert.Equal(1, server.Received.Count(c => c.Api == "exchange"));

        IEnumerator Drive()
        {
            yield return drive.ToShop();
            var shop = ShopBehaviour.This!;
            var panel = shop.valuePackPanel;
            yield return WindowPointer.Click(shop.valuePackToggle.Owner);
            // Both conditions are needed: the cells show that the list is filled, and a loadCount
            // of 0 that nothing it counts is still loading.
            yield return drive.Until("the value packs", () => panel.Cells.Any() && ShopBehaviour.loadCount == 0 && Ready());
            yield return Shoot(0.5f, _session.Shot("value-packs"));

            yield return WindowPointer.Click(panel.Cells.Single(c => c.m_record!.id == 1).Owner);
            var dialog = panel.valuePackDialog;
            // The same dialog object serves each pack, so the enabled step banner tells that the
            // step pack's form of it is up before the shot.
            yield return drive.Until("the step pack", () => Settled(dialog.Owner) && dialog.stepBanner.Enabled && Ready());
            yield return Shoot(0.5f, _session.Shot("step-pack"));
            yield return WindowPointer.Click(dialog.Owner.Find("Frame/NoButton")!);
            // Without this wait the next Settled could be met by the step pack's dialog, still
            // open, because the daily pack uses the same object.
            yield return drive.Until("the list again", () => !dialog.Owner.ActiveInHierarchy && Ready());

            yield return WindowPointer.Click(panel.Cells.Single(c => c.m_record!.id == 2).Owner);
            yield return drive.Until("the daily pack", () => Settled(dialog.Owner) && Ready());
            // This Yes spends nothing; it opens the exchange dialog with the orb figures, and the
            // Yes there sends the exchange.
            yield return WindowPointer.Click(dialog.Owner.Find("Frame/YesButton")!);
            var exchange = panel.exchangeDialog;
            yield return drive.Until("the confirmation", () => Settled(exchange.Owner) && Ready());
            yield return Shoot(0.5f, _session.Shot("pack-confirmation"));
            yield return WindowPointer.Click(exchange.Owner.Find("Frame/YesButton")!);
            // The rewards appear once the exchange has gone through, so waiting for them also
            // keeps the run alive until the orbs are spent.
            yield return drive.Until("the rewards", () => Live<RewardDialogBehaviour>() is { Owner.ActiveInHierarchy: true } && Ready(), limitSeconds: 30);
            yield return Shoot(1f, _session.Shot("pack-rewards"));
        }
    }
}
