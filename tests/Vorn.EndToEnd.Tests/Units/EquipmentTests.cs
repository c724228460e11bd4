using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using Vorn.EndToEnd.Tests.Api;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Quest;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Units;

/// <summary>
/// A unit's pictures and costumes, played with taps against the stand-in from the member scene: a card picked
/// for a slot and confirmed, cancelled and refused, the recommendation, removing all, and the costume change
/// with its preview, its refusals, wearing and the way to the shop. A second tap on a call that changes the
/// unit sends nothing more.
/// </summary>
[Collection("Engine")]
public sealed class EquipmentTests
{
    private static UnitDetails Details => UnitDetails.This!;

    private static UnitDetailsEquipment Page => (UnitDetailsEquipment)Details.Equipment!;

    private static UnitDetailsCostumeChange Costume => Details.CostumeChange!;

    private static JsonObject ServerUnit(BootRig rig, long id) =>
        rig.Server.Player.User["unit"]!["unit_list"]!.AsArray().OfType<JsonObject>().Single(u => (long)u["user_unit_id"]! == id);

    private static long[] ServerSlots(BootRig rig, long id) =>
        Enumerable.Range(1, 5).Select(i => long.Parse(ServerUnit(rig, id)[$"equip_spellcard{i}_user_picture_id"]!.ToJsonString())).ToArray();

    private static long[] ShownSlots() => Page.m_spellCard.Select(c => c.UserPictureId).ToArray();

    private static List<JsonObject> Sent(BootRig rig, string api) =>
        rig.Server.Received.Where(c => c.Api == api).Select(c => JsonNode.Parse(c.BodyJson!)!.AsObject()).ToList();

    private static void Settle(BootRig rig)
    {
        rig.Host.RunFrames(2);
        rig.WaitForInput(() => true);
        rig.Host.RunFrames(3);
    }

    private static void Open(BootRig rig, long userUnitId, UnitDetails.Page page)
    {
        rig.Host.Tap(MemberRig.CellOf(userUnitId).Owner);
        rig.WaitForInput(() => Details is { IsShowing: false, IsActive: true });
        rig.Host.RunFrames(2);
        if (page == UnitDetails.Page.Information)
            return;
        rig.Host.Tap(Details.m_footer!.m_footerButtons[(int)page]!.Owner);
        rig.WaitForInput(() => Details.ActivePage == Details.Pages[page]);
        rig.Host.RunFrames(3);
    }

    private static PictureListCell CellOf(long userPictureId) =>
        SceneObject.FindAllOfType<PictureListCell>().FirstOrDefault(c => c.Owner.ActiveInHierarchy && c.Item?.user_picture_id == userPictureId)
        ?? throw new InvalidOperationException("no cell shows card " + userPictureId);

    /// <summary>Opens the list from a slot, taps a card and decide: the confirmation opens.</summary>
    private static UnitDetailsEquipmentConfirmPopup Choose(BootRig rig, int slot, long userPictureId)
    {
        var card = Page.m_spellCard[slot - 1];
        rig.Host.Tap(card.UserPictureId > 0 ? card.m_pictureGO : card.m_setButtonGO);
        rig.WaitForInput(() => PictureList.This is { IsActive: true });
        rig.Host.RunFrames(5);
        Assert.False(Details.m_rootGO!.ActiveSelf);
        rig.Host.Tap(CellOf(userPictureId).Owner);
        rig.Host.RunFrames(2);
        rig.Host.Tap(PictureList.This!.m_decideButtonGO!);
        rig.WaitForInput(() => Page.ConfirmPopup.IsOpen);
        rig.Host.RunFrames(10);
        return Page.ConfirmPopup;
    }

    [Fact]
    public async Task Cards_are_equipped_by_hand_refused_recommended_and_removed_with_one_request_per_decision()
    {
        await using var rig = await MemberRig.AtMemberScene();
        Open(rig, 1001, UnitDetails.Page.Equipment);

        // Limit break 1 opens two slots; the others name the stage that opens them.
        Assert.Equal([5001L, 0, 0, 0, 0], ShownSlots());
        Assert.Equal([false, false, true, true, true], Page.m_spellCard.Select(c => c.IsLocked).ToArray());
        Assert.Equal(["界限突破2即可解放", "界限突破3即可解放", "界限突破4即可解放"], Page.m_spellCard.Skip(2).Select(c => c.m_lockText.Text));
        Assert.Equal("裝備", TitleHeaderBehaviour.This()!.m_titleText!.Text);
        Assert.True(Page.m_spellCard[1].m_setButtonGO.ActiveInHierarchy);
        Assert.False(Details.UnitParent!.Owner.ActiveInHierarchy);

        // The view button cycles every card, empty and locked ones too, through its three views.
        foreach (var view in new[] { UnitDetailsEquipment.StatusView.Status, UnitDetailsEquipment.StatusView.Characteristic, UnitDetailsEquipment.StatusView.Off })
        {
            rig.Host.Tap(Page.m_switchButtonGO);
            rig.Host.RunFrames(2);
            Assert.All(Page.m_spellCard, c => Assert.Equal(
                (view == UnitDetailsEquipment.StatusView.Off, view == UnitDetailsEquipment.StatusView.Status, view == UnitDetailsEquipment.StatusView.Characteristic),
                (c.m_pictureBaseGO.ActiveSelf, c.m_pictureStatusGO.ActiveSelf, c.m_pictureCharacteristicGO.ActiveSelf)));
        }

        // The picker: the card on slot 1 and one worn by another unit cannot be taken for slot 2.
        var popup = Choose(rig, 2, 5004);
        var list = PictureList.This!;
        Assert.Equal(PictureList.ShowMode.Select_UnitEquipment, list.Mode);
        Assert.True(list.AllItems.Single(i => i.user_picture_id == 5001).invalid);
        Assert.True(list.AllItems.Single(i => i.user_picture_id == 5002).invalid);
        Assert.False(list.AllItems.Single(i => i.user_picture_id == 5004).invalid);
        var (before, after) = (popup.m_pictures[0], popup.m_pictures[1]);
        Assert.Equal((true, false), (before.m_emptyGO.ActiveSelf, before.m_equipGO.ActiveSelf));
        Assert.Equal((false, true), (after.m_emptyGO.ActiveSelf, after.m_equipGO.ActiveSelf));
        Assert.Equal("變更後", after.m_labelText.Text);
        Assert.Equal(MasterDB.This().Picture!.Find(User.This()!.picture!.Find(5004)!.picture_id)!.name, after.m_nameText.Text);

        // Cancel: the list stays open, the slot as it was, nothing sent.
        rig.Host.Tap(popup.Owner.Find("Frame/CancelButton")!);
        Settle(rig);
        Assert.False(popup.IsOpen);
        Assert.True(list.IsActive);
        Assert.Empty(Sent(rig, "unit_equip_picture"));

        // Decide, twice in a row: one request with the one slot.
        rig.Host.Tap(list.m_decideButtonGO!);
        rig.WaitForInput(() => popup.IsOpen);
        rig.Host.RunFrames(10);
        var decide = popup.Owner.Find("Frame/DecideButton")!;
        rig.Host.QuickTap(decide);
        rig.Host.QuickTap(decide);
        rig.WaitForInput(() => !list.IsActive && Details.m_rootGO!.ActiveSelf);
        Settle(rig);
        var sent = Assert.Single(Sent(rig, "unit_equip_picture"));
        Assert.Equal(1001L, (long)sent["user_unit_id"]!);
        Assert.Equal("[{\"spellcard_number\":2,\"user_picture_id\":5004}]", sent["picture_list"]!.ToJsonString());
        Assert.Equal([5001L, 5004, 0, 0, 0], ShownSlots());
        Assert.Equal(ShownSlots(), ServerSlots(rig, 1001));
        Assert.Equal(MasterDB.This().Picture!.Find(5)!.name, Page.m_spellCard[0].m_pictureNameText.Text);

        // A refusal: its dialog, the confirmation gone, the list still open over the slot as it was.
        rig.Server.Faults.ForApi("unit_equip_picture", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));
        popup = Choose(rig, 2, 5003);
        rig.Host.Tap(popup.Owner.Find("Frame/DecideButton")!);
        rig.WaitForInput(() => SceneObject.FindAllOfType<YesDialogBehaviour>().Any(d => d.Owner.ActiveInHierarchy));
        var refusal = SceneObject.FindAllOfType<YesDialogBehaviour>().First(d => d.Owner.ActiveInHierarchy);
        Assert.Contains("refused by the test", refusal.bodyText!.Text);
        rig.Host.Tap(refusal.yesButton!.Owner);
        rig.WaitForInput(() => !refusal.Owner.IsAlive || !refusal.Owner.ActiveInHierarchy);
        Settle(rig);
        Assert.False(popup.IsOpen);
        Assert.True(list.IsActive);
        Assert.Equal([5001L, 5004, 0, 0, 0], ShownSlots());
        Assert.Equal(5004L, User.This()!.unit!.Find(1001)!.equip_spellcard2_user_picture_id);
        rig.Host.PressBack();
        rig.WaitForInput(() => !list.IsActive && Details.m_rootGO!.ActiveSelf);
        Settle(rig);
        Assert.Equal([5001L, 5004, 0, 0, 0], ShownSlots());

        // Remove all, twice: one request, every slot empty on both sides.
        var buttons = Page.m_switchButtonGO.Parent!;
        rig.Host.QuickTap(buttons.Find("AllRemoveButton")!);
        rig.Host.QuickTap(buttons.Find("AllRemoveButton")!);
        Settle(rig);
        Assert.Single(Sent(rig, "unit_equip_picture_reset"));
        Assert.Equal(new long[5], ShownSlots());
        Assert.Equal(new long[5], ServerSlots(rig, 1001));
        Assert.False(Page.m_switchButtonGO.GetComponent<Vorn.Engine.Button>()!.Interactable);
        // With nothing on, removing all sends nothing.
        rig.Host.Tap(buttons.Find("AllRemoveButton")!);
        Settle(rig);
        Assert.Single(Sent(rig, "unit_equip_picture_reset"));

        // Recommend, twice: one request filling both open slots, the higher slot with the stronger card.
        rig.Host.QuickTap(buttons.Find("RecommendButton")!);
        rig.Host.QuickTap(buttons.Find("RecommendButton")!);
        Settle(rig);
        sent = Sent(rig, "unit_equip_picture").Last();
        Assert.Equal(3, Sent(rig, "unit_equip_picture").Count); // the hand-picked one, the refused one and this
        var plan = sent["picture_list"]!.AsArray().Select(p => ((int)p!["spellcard_number"]!, (long)p["user_picture_id"]!)).ToList();
        Assert.Equal([2, 1], plan.Select(p => p.Item1));
        var cards = User.This()!.picture!;
        Assert.True(cards.Find(plan[0].Item2)!.power >= cards.Find(plan[1].Item2)!.power);
        Assert.Equal(ServerSlots(rig, 1001), ShownSlots());
        Assert.Equal([plan[1].Item2, plan[0].Item2, 0, 0, 0], ShownSlots());
        Assert.True(Page.m_switchButtonGO.GetComponent<Vorn.Engine.Button>()!.Interactable);
        // Both open slots are full now: recommending again sends nothing.
        rig.Host.Tap(buttons.Find("RecommendButton")!);
        Settle(rig);
        Assert.Equal(3, Sent(rig, "unit_equip_picture").Count);
    }

    [Fact]
    public async Task Costumes_are_previewed_refused_with_their_reasons_worn_once_and_bought_in_the_shops_costume_tab()
    {
        await using var rig = await MemberRig.AtMemberScene();
        Open(rig, 1001, UnitDetails.Page.Information);
        var info = Details.Information!;
        Assert.True(info.m_costumeButtonGO!.ActiveInHierarchy);

        rig.Host.Tap(info.m_costumeButtonGO);
        rig.WaitForInput(() => Costume.IsActive);
        Settle(rig);
        Assert.False(Details.m_footer!.m_rootGO!.ActiveSelf);
        Assert.Equal("夥伴更衣", TitleHeaderBehaviour.This()!.m_titleText!.Text);
        Assert.NotNull(Costume.m_battleUnitGO);
        Assert.Same(Details.UnitStage!.Owner, Costume.m_battleUnitGO!.Parent);
        // By file number; owned, on sale now, owned, and a sale that has ended (without a thumbnail).
        Assert.Equal([10101, 10102, 10103, 10104], Costume.m_cells.Select(c => c.costume_id));
        Assert.Equal([UnitDetailsCostumeCell.CostumeLockType.None, UnitDetailsCostumeCell.CostumeLockType.Shop,
            UnitDetailsCostumeCell.CostumeLockType.None, UnitDetailsCostumeCell.CostumeLockType.DontHave], Costume.m_cells.Select(c => c.lockType));
        Assert.Equal([true, true, true, false], Costume.m_cells.Select(c => c.m_thumbnail.Enabled));
        Assert.Equal([true, false, false, false], Costume.m_cells.Select(c => c.m_selectedGO.ActiveSelf));

        // Back and in again: one cell per costume still.
        rig.Host.PressBack();
        rig.WaitForInput(() => !Costume.IsActive);
        Settle(rig);
        Assert.True(info.IsShown);
        rig.Host.Tap(info.m_costumeButtonGO);
        rig.WaitForInput(() => Costume.IsActive);
        Settle(rig);
        Assert.Equal(4, Costume.m_costumeGO.Parent!.Children.Count(c => c.IsAlive && c.GetComponent<UnitDetailsCostumeCell>() != null));

        // The worn costume: no request.
        var change = Costume.m_changeButtonGO;
        rig.Host.Tap(change);
        Settle(rig);
        Assert.Contains("此為目前穿著的服裝", QuestRig.Toasts());

        // Not owned and not on sale: the wear button looks disabled and says why.
        rig.Host.Tap(Costume.m_cells[3].Owner);
        rig.WaitForInput(() => Details.DisplayCostumeId == 10104);
        Settle(rig);
        Assert.Equal("學園時代的制服。已不再販售。", Costume.m_descriptionText.Text);
        Assert.Equal(10104, Details.DisplayCostumeId);
        Assert.True((change.ActiveSelf, Costume.m_buyButtonGO.ActiveSelf) == (true, false));
        rig.Host.Tap(change);
        Settle(rig);
        Assert.Contains("尚未持有這個服裝", QuestRig.Toasts());
        Assert.Empty(Sent(rig, "unit_equip_costume"));

        // Owned: previewed on the model and the battle figure, then worn with one request for two taps.
        rig.Host.Tap(Costume.m_cells[2].Owner);
        rig.WaitForInput(() => Details.DisplayCostumeId == 10103);
        Settle(rig);
        Assert.Equal("Units/雪凜 #3", Costume.m_battleUnitGO!.GetComponentInChildren<SkeletalModel>()!.Data!.SpritePath);
        rig.Host.QuickTap(change);
        rig.Host.QuickTap(change);
        Settle(rig);
        var sent = Assert.Single(Sent(rig, "unit_equip_costume"));
        Assert.Equal("[{\"user_unit_id\":1001,\"costume_id\":10103}]", sent["costume_list"]!.ToJsonString());
        Assert.Contains("已更換服裝", QuestRig.Toasts());
        Assert.Equal(10103, (int)ServerUnit(rig, 1001)["equip_costume_id"]!);
        Assert.Equal(10103, User.This()!.unit!.Find(1001)!.equip_costume_id);
        rig.Host.Tap(change);
        Settle(rig);
        Assert.Single(Sent(rig, "unit_equip_costume"));

        // On sale: the buy button takes the player to the shop's costume tab.
        rig.Host.Tap(Costume.m_cells[1].Owner);
        Settle(rig);
        Assert.True((change.ActiveSelf, Costume.m_buyButtonGO.ActiveSelf) == (false, true));
        rig.Host.Tap(Costume.m_buyButtonGO);
        rig.WaitForInput(() => ShopBehaviour.This is { IsReady: true });
        Assert.True(ShopBehaviour.This!.costumeToggle.IsOn);
    }

    [Fact]
    public async Task A_refused_costume_change_has_no_success_toast_and_a_sale_that_ended_since_the_list_was_drawn_sends_no_one_to_the_shop()
    {
        // The last hour of costume 10102's sale window.
        var clock = new SteppedClock(new DateTime(2030, 12, 31, 23, 0, 0));
        await using var rig = await MemberRig.AtMemberScene(o => o.Time = clock);
        rig.Server.Faults.ForApi("unit_equip_costume", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));
        Open(rig, 1001, UnitDetails.Page.Information);
        rig.Host.Tap(Details.Information!.m_costumeButtonGO!);
        rig.WaitForInput(() => Costume.IsActive);
        Settle(rig);
        Assert.Equal(UnitDetailsCostumeCell.CostumeLockType.Shop, Costume.m_cells[1].lockType);

        rig.Host.Tap(Costume.m_cells[2].Owner);
        rig.WaitForInput(() => Details.DisplayCostumeId == 10103);
        Settle(rig);
        rig.Host.Tap(Costume.m_changeButtonGO);
        rig.WaitForInput(() => SceneObject.FindAllOfType<YesDialogBehaviour>().Any(d => d.Owner.ActiveInHierarchy));
        Assert.DoesNotContain("已更換服裝", QuestRig.Toasts());
        var refusal = SceneObject.FindAllOfType<YesDialogBehaviour>().First(d => d.Owner.ActiveInHierarchy);
        rig.Host.Tap(refusal.yesButton!.Owner);
        Settle(rig);
        Assert.Equal(10101, User.This()!.unit!.Find(1001)!.equip_costume_id);
        Assert.Equal(10101, (int)ServerUnit(rig, 1001)["equip_costume_id"]!);

        // The sale ends while the list is open; the next reply brings the server's time.
        clock.Advance(TimeSpan.FromHours(2));
        rig.Host.Tap(Costume.m_changeButtonGO);
        Settle(rig);
        Assert.Contains("已更換服裝", QuestRig.Toasts());
        Assert.Equal(10103, (int)ServerUnit(rig, 1001)["equip_costume_id"]!);

        // The cell still says it is on sale, but the buy button asks the time again.
        rig.Host.Tap(Costume.m_cells[1].Owner);
        rig.WaitForInput(() => Details.DisplayCostumeId == 10102);
        Settle(rig);
        Assert.True(Costume.m_buyButtonGO.ActiveInHierarchy);
        rig.Host.Tap(Costume.m_buyButtonGO);
        Settle(rig);
        Assert.Contains("目前非販售期間", QuestRig.Toasts());
        Assert.Null(ShopBehaviour.This);
        Assert.True(Costume.IsActive);

        // Leaving puts the worn costume back on the model and the battle figure goes.
        rig.Host.PressBack();
        rig.WaitForInput(() => !Costume.IsActive);
        Settle(rig);
        Assert.Equal(10103, Details.DisplayCostumeId);
        Assert.Null(Costume.m_battleUnitGO);
        Assert.True(Details.m_footer!.m_rootGO!.ActiveSelf);
    }

    [Fact]
    public async Task From_the_formations_card_the_pictures_and_costume_changed_show_on_its_slot_as_the_stand_in_holds_them()
    {
        await using var rig = await QuestRig.AtHomeAsync(player: user =>
        {
            var team = user["team"]!["team_list"]!.AsArray().OfType<JsonObject>().Single(t => (int)t["number"]! == 1);
            team["user_unit_id_list"] = new JsonArray(1001, 1004, 0, 0, 0, 0);
        });
        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/MenuPanel/Layout/FormationButton"));
        FormationTests.WaitForFormation(rig);
        var formation = FormationBehaviour.This!;
        rig.TapAndSettle(formation.m_detailsToggle!.Owner);
        var card = formation.m_formations[0].details!;
        Assert.Equal(1f, card.m_pictureCG!.Alpha);

        // The card's picture area opens the unit's equipment page.
        rig.Host.Tap(card.m_cardGO!.Find("Picture")!);
        rig.WaitForInput(() => UnitDetails.This is { IsActive: true, IsShowing: false });
        Settle(rig);
        Assert.Same(Details.Pages[UnitDetails.Page.Equipment], Details.ActivePage);
        rig.Host.Tap(Page.m_switchButtonGO.Parent!.Find("AllRemoveButton")!);
        Settle(rig);

        rig.Host.Tap(Details.m_footer!.m_footerButtons[(int)UnitDetails.Page.Information]!.Owner);
        rig.WaitForInput(() => Details.ActivePage == Details.Pages[UnitDetails.Page.Information]);
        Settle(rig);
        rig.Host.Tap(Details.Information!.m_costumeButtonGO!);
        rig.WaitForInput(() => Costume.IsActive);
        Settle(rig);
        rig.Host.Tap(Costume.m_cells.Single(c => c.costume_id == 10103).Owner);
        rig.WaitForInput(() => Details.DisplayCostumeId == 10103);
        Settle(rig);
        rig.Host.Tap(Costume.m_changeButtonGO);
        Settle(rig);

        // Back through the costume change and the details to the team.
        rig.Host.PressBack();
        rig.WaitForInput(() => !Costume.IsActive);
        Settle(rig);
        rig.Host.PressBack();
        rig.WaitForInput(() => !UnitDetails.This!.IsActive);
        rig.Host.RunSeconds(FormationUnitDetails.EQUIP_PICTURE_ACTIVE_TIME + FormationUnitDetails.EQUIP_PICTURE_FADEOUT_TIME + 0.5f);

        Assert.Equal(new long[5], ServerSlots(rig, 1001));
        Assert.Equal(0f, card.m_pictureCG.Alpha);
        Assert.Equal(10103, (int)ServerUnit(rig, 1001)["equip_costume_id"]!);
        Assert.Equal(10103, formation.Units[0].equip_costume_id);
        // Back on the pedestals the unit comes in wearing it.
        rig.TapAndSettle(formation.m_detailsToggle!.Owner);
        rig.WaitForInput(() => !formation.IsUnitAnimWait());
        Assert.Equal("Units/雪凜 #3", formation.Units[0].gameObject!.GetComponentInChildren<SkeletalModel>(includeInactive: true)!.Data!.SpritePath);
    }
}
