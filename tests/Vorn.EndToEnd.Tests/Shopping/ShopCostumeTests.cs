using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using StandIn.State;
using Vorn.EndToEnd.Tests.Api;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Gacha;
using Vorn.EndToEnd.Tests.Quest;
using Vorn.EndToEnd.Tests.Units;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Shopping;

/// <summary>
/// The shop's costume tab against the stand-in: reached from a unit's costume overlay, its list with the sale times,
/// a costume bought through the preview and the confirmation, presented, looked at closely and put on two units;
/// and the alert, the refusals and the shortage, which leave the tab and the player's orbs as they were.
/// </summary>
[Collection("Engine")]
public sealed class ShopCostumeTests
{
    // Ten days and five hours before costume 10402's sale ends, 23 h 30 min before 10502's, 1 h 59 min before 10602's.
    private static readonly DateTime Now = new(2027, 1, 10, 12, 0, 0);

    private static ShopBehaviour Screen => ShopBehaviour.This!;

    private static ShopCostumePanel Tab => Screen.costumePanel;

    private static ShopCostumeDialog Preview => Tab.costumeDialog;

    private static ShopCostumeWearDialog Wear => Preview.wearDialog;

    private static List<ShopCostumeCell> Cells => Tab.Cells.Where(c => c.Owner.IsAlive && c.Owner.ActiveSelf).ToList();

    private static ShopCostumeCell CellOf(int costumeId) => Cells.Single(c => c.m_cstmshprec!.costume_id == costumeId);

    private static int Num(JsonNode? node) => GachaRig.Num(node);

    private static int ServerOrbs(BootRig rig) => Num(rig.Server.Player.User["orb"]!["free"]) + Num(rig.Server.Player.User["orb"]!["purchased"]);

    private static List<int> ServerCostumes(BootRig rig) =>
        rig.Server.Player.User["costume"]!["costume_id_list"]!.AsArray().Select(n => Num(n)).ToList();

    private static int ServerWorn(BootRig rig, long userUnitId) => Num(rig.Server.Player.User["unit"]!["unit_list"]!.AsArray()
        .OfType<JsonObject>().Single(u => (long)u["user_unit_id"]! == userUnitId)["equip_costume_id"]);

    private static List<JsonObject> Sent(BootRig rig, string api) =>
        rig.Server.Received.Where(c => c.Api == api).Select(c => JsonNode.Parse(c.BodyJson!)!.AsObject()).ToList();

    private static void Player(PlayerState p, int orbs, bool withoutKinsen = false)
    {
        p.User["orb"] = new JsonObject { ["free"] = orbs, ["purchased"] = 0 };
        if (withoutKinsen)
        {
            // Unit 112 has no copy left: its costume can be bought but not worn.
            var units = p.User["unit"]!["unit_list"]!.AsArray();
            units.Remove(units.OfType<JsonObject>().Single(u => Num(u["unit_id"]) == 112));
        }
    }

    private static bool Shown(SceneDialog dialog) => dialog.Owner.ActiveInHierarchy && PopupSystem.This().IsDialog(dialog.Owner);

    private static void Settle(BootRig rig)
    {
        rig.Host.RunFrames(40);
        rig.WaitForInput(() => true);
    }

    private static void Press(BootRig rig, SceneDialog dialog, string button)
    {
        rig.Host.Tap(dialog.Owner.Find("Frame/" + button)!);
        Settle(rig);
    }

    /// <summary>Scrolls the list from its top as a finger does until the cell can be tapped, and taps it.</summary>
    private static void TapCell(BootRig rig, int costumeId)
    {
        var cell = CellOf(costumeId);
        rig.Host.Drag(Tab.Owner, new Vector2(0, -2000), 10);
        rig.Host.RunFrames(40);
        for (int i = 0; i < 12 && !rig.Host.TappableButtons().Any(b => b.Owner == cell.Owner); i++)
        {
            rig.Host.Drag(Tab.Owner, new Vector2(0, 140), 10);
            rig.Host.RunFrames(40);
        }
        rig.Host.Tap(cell.Owner);
        Settle(rig);
    }

    private static void OpenPreview(BootRig rig, int costumeId)
    {
        TapCell(rig, costumeId);
        Assert.True(Shown(Preview));
    }

    /// <summary>Waits until the white flash has cleared on the presentation.</summary>
    private static void WaitForPresentation(BootRig rig)
    {
        rig.WaitForInput(() => Wear.IsShowing && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(5);
    }

    private static UnitDetailsCostumeChange Overlay => UnitDetails.This!.CostumeChange!;

    private static void OpenOverlay(BootRig rig, long userUnitId)
    {
        rig.Host.Tap(MemberRig.CellOf(userUnitId).Owner);
        rig.WaitForInput(() => UnitDetails.This is { IsShowing: false, IsActive: true });
        rig.Host.RunFrames(2);
        rig.Host.Tap(UnitDetails.This!.Information!.m_costumeButtonGO!);
        rig.WaitForInput(() => Overlay.IsActive);
        Settle(rig);
    }

    [Fact]
    public async Task From_a_units_costume_overlay_a_costume_is_bought_once_in_the_tab_presented_and_put_on_two_units()
    {
        await using var rig = await MemberRig.AtMemberScene(o => o.Time = new SteppedClock(Now), p => Player(p, 5000));
        var marketing = new RecordingMarketing();
        OpenOverlay(rig, 1001);
        var onSale = Overlay.m_cells.Single(c => c.costume_id == 10102);
        Assert.Equal(UnitDetailsCostumeCell.CostumeLockType.Shop, onSale.lockType);
        rig.Host.Tap(onSale.Owner);
        Settle(rig);
        rig.Host.Tap(Overlay.m_buyButtonGO);
        rig.WaitForInput(() => ShopBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        Settle(rig);

        // The tab: on sale by display order, the one owned last with its cover; the sale's end told within 99 days.
        Assert.Equal((ShopBehaviour.c_tab_costume, true), (Screen.m_tabid, Tab.Owner.ActiveSelf));
        Assert.True(Screen.scrollHeader.orbHeader.ActiveSelf);
        Assert.Equal<(int, string, string, string?, bool)[]>(
        [
            (10102, "雪凜・晴れ着", "雪凜", null, false),
            (10202, "緋月・晴れ着", "緋月", null, false),
            (10402, "翠葉・晴れ着", "翠葉", "販賣結束還剩11天", false),
            (10502, "琥珀・晴れ着", "琥珀", "將在23小時後結束", false),
            (10602, "玄夜・晴れ着", "玄夜", "將於1小時內結束", false),
            (10702, "白露・晴れ着", "白露", null, false),
            (11002, "銀鈴・晴れ着", "銀鈴", null, false),
            (11202, "金盞・晴れ着", "金盞", null, false),
            (10103, "雪凜・浴衣", "雪凜", null, true),
        ], Cells.Select(c => (c.m_cstmshprec!.costume_id, c.costumeName.Text, c.unitName.Text,
            c.saleTime.Owner.ActiveSelf ? c.saleTime.Text : null, c.cellCover.ActiveSelf)).ToArray());
        Assert.All(Cells, c => Assert.True(c.costumeImage.Owner.ActiveSelf));
        Assert.Equal(0, ShopBehaviour.loadCount);

        // The one owned cannot be opened, and says why.
        TapCell(rig, 10103);
        Assert.Contains(CommonStrings.SHOP_CAN_NOT_BUY_ANY_MORE_MESSAGE, QuestRig.Toasts());
        Assert.False(Shown(Preview));

        // The preview: the picture at its place and the battle figure beside it; closing it sends nothing.
        OpenPreview(rig, 10102);
        Assert.Equal(("雪凜・晴れ着", "新年的盛裝。", "1000"), (Preview.costumeName.Text, Preview.reportText.Text, Preview.orbCount.Text));
        var picture = Assert.Single(Preview.unitPanel.Owner.Children, c => c.IsAlive);
        var place = MasterDB.This().UnitPosition!.Find(10102, UnitPositionMaster.PLACE_UNIT_DETAILS)!;
        Assert.Equal(new Vector3(place.x * 100, place.y * 100, 0), picture.Transform.LocalPosition);
        Assert.True(Preview.battleFigure.Owner.ActiveSelf);
        Assert.Equal(ShopCostumeDialog.BATTLE_FIGURE_POSITION, Preview.battleFigure.Owner.RectTransform!.AnchoredPosition);
        AssertPreviewReadsOnATallScreen(rig);
        Press(rig, Preview, "NoButton");
        Assert.False(Shown(Preview));

        // Confirmation: price, wallet, remainder; its cancel returns to the preview.
        OpenPreview(rig, 10102);
        Press(rig, Preview, "YesButton");
        var confirm = Preview.costumeExchangeDialog;
        Assert.True(Shown(confirm));
        Assert.Equal((string.Format(CultureInfo.InvariantCulture, CommonStrings.SHOP_EXCHANGE_CONFIRM_FORMAT, 1000, "雪凜・晴れ着"), "1000", "5000", "4000"),
            (confirm.bodyText.Text, confirm.consumeOrbCount.Text, confirm.walletOrbCount.Text, confirm.walletOrbRemain.Text));
        Assert.False(confirm.expandPanel.ActiveSelf || confirm.itemIcon.Owner.ActiveSelf || confirm.itemCount.Owner.ActiveSelf);
        Press(rig, confirm, "NoButton");
        Assert.True(Shown(Preview));

        // Bought with a double click while the stand-in holds its answer back: spent once, then the white flash.
        Press(rig, Preview, "YesButton");
        rig.Server.Faults.ForApi("exchange", Fault.Delayed(TimeSpan.FromSeconds(2)).FirstOnly(1));
        var yes = confirm.Owner.Find("Frame/YesButton")!;
        rig.Host.QuickTap(yes);
        rig.Host.QuickTap(yes);
        WaitForPresentation(rig);
        var exchange = Assert.Single(Sent(rig, "exchange"));
        Assert.Equal((2, 1, 1), (Num(exchange["type"]), Num(exchange["shop_item_id"]), Num(exchange["count"])));
        Assert.Equal(4000, ServerOrbs(rig));
        Assert.Contains(10102, ServerCostumes(rig));
        Assert.Contains(10102, User.This()!.costume!.costume_id_list);
        Assert.Equal(["[Display]buy_end", "[Display]costume_buy_end"], marketing.Events.Where(e => e.Contains("buy_end", StringComparison.Ordinal)));

        // The presentation: the unit in its new costume playing its full motion, the shop's UI and host out of sight;
        // under it the list was rebuilt, the costume now covered.
        var model = Assert.Single(Wear.unitPanel.Owner.Children, c => c.IsAlive);
        var skeleton = model.GetComponentInChildren<SkeletalModel>()!;
        Assert.Equal("Units/雪凜 #2", skeleton.Data!.SpritePath);
        Assert.Equal(("full", true), (skeleton.GetCurrent(0)!.AnimationName, skeleton.GetCurrent(0)!.Loop));
        Assert.Equal("雪凜・晴れ着", Wear.costumeName.Text);
        Assert.False(Screen.Owner.Find("MainPanel")!.ActiveSelf || Screen.unitNode.Owner.ActiveSelf);
        Assert.True(CellOf(10102).cellCover.ActiveSelf);
        Assert.Equal("4000", Screen.scrollHeader.orbCount.Text);

        // Close view: the pinch pins at 200 and 50, a far drag stops a screen away, a tap brings it back.
        var drag = Wear.dragButton.Owner;
        rig.Host.Tap(Wear.forePanel.Find("ViewButton")!);
        Settle(rig);
        Assert.False(Wear.forePanel.ActiveSelf);
        var middle = rig.Host.ScreenSize / 2;
        rig.Host.Scroll(middle, new Vector2(0, 30));
        Assert.Equal(new Vector3(130, 130, 0), Wear.unitPanel.LocalScale);
        rig.Host.Scroll(middle, new Vector2(0, 500));
        Assert.Equal(new Vector3(200, 200, 0), Wear.unitPanel.LocalScale);
        rig.Host.Scroll(middle, new Vector2(0, -1000));
        Assert.Equal(new Vector3(50, 50, 0), Wear.unitPanel.LocalScale);
        rig.Host.Drag(drag, new Vector2(3000, 0), 5);
        rig.Host.Drag(drag, new Vector2(3000, 0), 5);
        Assert.Equal(rig.Host.ScreenSize.X, Wear.unitPanel.LocalPosition.X);
        rig.Host.RunFrames(5);
        rig.Host.Tap(drag);
        Settle(rig);
        Assert.True(Wear.forePanel.ActiveSelf);
        Assert.Equal((Vector3.Zero, ShopCostumeWearDialog.REST_SCALE), (Wear.unitPanel.LocalPosition, Wear.unitPanel.LocalScale));

        // A tap offers to put it on; the picker offers the player's units of the character only.
        rig.Host.Tap(drag);
        Settle(rig);
        var equip = Wear.equipDialog;
        Assert.True(Shown(equip));
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, CommonStrings.SHOP_COSTUME_GET_WITH_EQUIPMENT_FORMAT, "雪凜・晴れ着"), equip.bodyText.Text);
        Assert.Equal((true, true, false), (equip.okButton.ActiveSelf, equip.ngButton.ActiveSelf, equip.closeButton.ActiveSelf));
        Press(rig, equip, "OkButton");
        rig.WaitForInput(() => UnitList.This is { IsActive: true });
        Settle(rig);
        var picker = UnitList.This!;
        Assert.Equal(UnitList.ShowMode.Select_CostumeShop, picker.Mode);
        Assert.True(Screen.headerParent.Owner.ActiveSelf);
        Assert.Equal([1001L, 1007L], SceneObject.FindAllOfType<UnitListCell>()
            .Where(c => c.Owner.ActiveInHierarchy && c.Item != null).Select(c => c.Item!.user_unit_id).Order());
        rig.Host.Tap(picker.m_decideButtonGO!);
        Settle(rig);
        Assert.Contains(CommonStrings.MEMBER_LIST_COSTUME_SHOP_NO_SELECT_MESSAGE, QuestRig.Toasts());
        Assert.True(picker.IsActive);
        rig.Host.Tap(MemberRig.CellOf(1007).Owner);
        rig.Host.Tap(MemberRig.CellOf(1001).Owner);
        Settle(rig);
        rig.Host.Tap(picker.m_decideButtonGO!);
        rig.WaitForInput(() => !Wear.IsShowing);
        Settle(rig);

        // One request for both, in the picker's order; told, and the shop is back as it was.
        var worn = Assert.Single(Sent(rig, "unit_equip_costume"));
        Assert.Equal("[{\"user_unit_id\":1007,\"costume_id\":10102},{\"user_unit_id\":1001,\"costume_id\":10102}]", worn["costume_list"]!.ToJsonString());
        Assert.Contains(CommonStrings.SHOP_COSTUME_CHANGED_GOT_MESSAGE, QuestRig.Toasts());
        Assert.Equal((10102, 10102), (ServerWorn(rig, 1001), ServerWorn(rig, 1007)));
        Assert.True(Screen.Owner.Find("MainPanel")!.ActiveSelf && Screen.unitNode.Owner.ActiveSelf && Screen.headerParent.Owner.ActiveSelf);
        Assert.True(Screen.unitSpeech.IsShown, "the host does not speak again after the presentation");
        Assert.False(picker.IsActive);

        // The unit's overlay now shows the costume owned and worn.
        Screen.OnBackButton();
        Assert.True(rig.RunToScene("HomeScene", 30));
        rig.WaitForTouches();
        SceneSystem.This().LoadScene(MemberBehaviour.SCENE_PATH, null);
        rig.WaitForInput(() => MemberBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && UnitList.This is { IsActive: true });
        rig.WaitForTouches();
        OpenOverlay(rig, 1001);
        var owned = Overlay.m_cells.Single(c => c.costume_id == 10102);
        Assert.Equal((UnitDetailsCostumeCell.CostumeLockType.None, true), (owned.lockType, owned.m_selectedGO.ActiveSelf));
        Assert.True(PentopSystem.This().IsEnabled());
    }

    /// <summary>
    /// On a screen taller than wide the preview's texts read as large as on a wide one, and the battle figure stays
    /// inside the figures' panel beside the picture; back on the wide screen.
    /// </summary>
    private static void AssertPreviewReadsOnATallScreen(BootRig rig)
    {
        Dictionary<string, float> Texts() => Vorn.Road.LayoutCheck.Seen().Where(t => t.Label.Owner.IsDescendantOf(Preview.Owner))
            .ToDictionary(t => t.Path, t => t.Pixels);
        var wide = Texts();
        Assert.NotEmpty(wide);
        rig.Host.ScreenSize = new Vector2(720, 1280);
        rig.Host.RunFrames(3);
        var tall = Texts();
        Assert.Empty(Vorn.Road.LayoutCheck.SmallerOnTall(wide, tall));
        var panel = Preview.Owner.Find("Frame")!.Find("FigurePanel")!.RectTransform!.WorldRect;
        var figure = Preview.battleFigure.Owner.RectTransform!.WorldRect;
        Assert.True(figure.XMin >= panel.XMin && figure.XMax <= panel.XMax && figure.YMin >= panel.YMin && figure.YMax <= panel.YMax,
            $"the battle figure at {figure} leaves the figures' panel at {panel}");
        rig.Host.ScreenSize = new Vector2(1280, 720);
        rig.Host.RunFrames(3);
    }

    [Fact]
    public async Task The_alert_refusals_and_the_shortage_leave_the_tab_and_the_orbs_as_they_were()
    {
        var clock = new SteppedClock(Now);
        await using var rig = await ShopOrbTabTests.AtShopAsync(ShopBehaviour.c_tab_costume, p => Player(p, 2100, withoutKinsen: true), options: o => o.Time = clock);

        // A refusal: told, no presentation, nothing spent or covered.
        rig.Server.Faults.ForApi("exchange", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));
        OpenPreview(rig, 10402);
        Press(rig, Preview, "YesButton");
        Press(rig, Preview.costumeExchangeDialog, "YesButton");
        var refusal = SceneObject.FindAllOfType<YesDialogBehaviour>().Single(d => d.Owner.ActiveInHierarchy);
        rig.Host.Tap(refusal.yesButton!.Owner);
        Settle(rig);
        Assert.False(Wear.IsShowing);
        Assert.Equal((2100, "2100", false), (ServerOrbs(rig), Screen.scrollHeader.orbCount.Text, CellOf(10402).cellCover.ActiveSelf));
        Assert.DoesNotContain(10402, ServerCostumes(rig));

        // A sale that ended meanwhile: the toast, and nothing else.
        OpenPreview(rig, 10602);
        Press(rig, Preview, "YesButton");
        clock.Advance(TimeSpan.FromHours(2));
        Press(rig, Preview.costumeExchangeDialog, "YesButton");
        Assert.Contains(CommonStrings.SHOP_FAILED_BUY_MESSAGE, QuestRig.Toasts());
        Assert.False(Wear.IsShowing || Shown(Preview));
        Assert.Equal((2100, false), (ServerOrbs(rig), CellOf(10602).cellCover.ActiveSelf));

        // No unit to wear it: the alert first, whose cancel returns to the preview; bought, there is only a close button.
        OpenPreview(rig, 11202);
        Press(rig, Preview, "YesButton");
        var alert = Preview.costumeAlertDialog;
        Assert.True(Shown(alert) && !Shown(Preview.costumeExchangeDialog));
        Press(rig, alert, "NoButton");
        Assert.True(Shown(Preview));
        Press(rig, Preview, "YesButton");
        Press(rig, alert, "YesButton");
        // Bought while the host is between two lines: its bubble stays away however long the presentation is
        // watched, and speaks again once the shop is back.
        Assert.True(rig.Host.RunUntil(() => !Screen.unitSpeech.IsShown && Screen.unitSpeech.m_hide_time > 0, 20), "the host's bubble never closed");
        Press(rig, Preview.costumeExchangeDialog, "YesButton");
        WaitForPresentation(rig);
        Assert.False(rig.Host.RunUntil(() => Screen.unitSpeech.IsShown, UnitSpeechBehaviour.WAIT_SECONDS + UnitSpeechBehaviour.AUTO_PLAY_INTERVAL + 2),
            "the host's bubble came back over the presentation");
        rig.Host.Tap(Wear.dragButton.Owner);
        Settle(rig);
        var equip = Wear.equipDialog;
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, CommonStrings.SHOP_COSTUME_GET_FORMAT, "金盞・晴れ着"), equip.bodyText.Text);
        Assert.Equal((false, false, true), (equip.okButton.ActiveSelf, equip.ngButton.ActiveSelf, equip.closeButton.ActiveSelf));
        Press(rig, equip, "CloseButton");
        Assert.False(Wear.IsShowing);
        Assert.True(Screen.unitSpeech.IsShown, "the host does not speak again after the presentation");
        Assert.Equal(1100, ServerOrbs(rig));
        Assert.Empty(Sent(rig, "unit_equip_costume"));

        // A refused change: the refusal is told, not the change; the unit keeps its costume.
        rig.Server.Faults.ForApi("unit_equip_costume", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));
        OpenPreview(rig, 10502);
        Press(rig, Preview, "YesButton");
        Press(rig, Preview.costumeExchangeDialog, "YesButton");
        WaitForPresentation(rig);
        rig.Host.Tap(Wear.dragButton.Owner);
        Settle(rig);
        Press(rig, Wear.equipDialog, "OkButton");
        rig.WaitForInput(() => UnitList.This is { IsActive: true });
        Settle(rig);
        rig.Host.Tap(MemberRig.CellOf(1005).Owner);
        rig.Host.Tap(UnitList.This!.m_decideButtonGO!);
        rig.WaitForInput(() => SceneObject.FindAllOfType<YesDialogBehaviour>().Any(d => d.Owner.ActiveInHierarchy));
        Assert.DoesNotContain(CommonStrings.SHOP_COSTUME_CHANGED_GOT_MESSAGE, QuestRig.Toasts());
        rig.Host.Tap(SceneObject.FindAllOfType<YesDialogBehaviour>().Single(d => d.Owner.ActiveInHierarchy).yesButton!.Owner);
        Settle(rig);
        Assert.False(Wear.IsShowing);
        Assert.Equal((10501, 10501), (ServerWorn(rig, 1005), User.This()!.unit!.Find(1005)!.equip_costume_id));
        Assert.Equal(500, ServerOrbs(rig));

        // Too few orbs: the number missing, no request, and the way to the real-money tab.
        int exchanges = Sent(rig, "exchange").Count;
        OpenPreview(rig, 10702);
        Press(rig, Preview, "YesButton");
        Assert.Equal("-300", Preview.costumeExchangeDialog.walletOrbRemain.Text);
        Press(rig, Preview.costumeExchangeDialog, "YesButton");
        var lack = Screen.orbLackDialog;
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, CommonStrings.SHOP_ORB_SHORTAGE_FORMAT, 300), lack.bodyText.Text);
        Press(rig, lack, "NoButton");
        Assert.True(Shown(Preview));
        Press(rig, Preview, "YesButton");
        Press(rig, Preview.costumeExchangeDialog, "YesButton");
        Press(rig, lack, "YesButton");
        Assert.Equal((ShopBehaviour.c_tab_payshop, false), (Screen.m_tabid, Shown(Preview)));
        Assert.Equal(exchanges, Sent(rig, "exchange").Count);
        Assert.True(PentopSystem.This().IsEnabled());
    }
}
