/*
 * Plays four growth pages of a unit's details: limit break, rank promotion, rarity awakening and
 * stat reinforcement. A test opens a unit from the member list, switches to the page by its footer
 * tab, taps the execute button and then reads either a toast or a confirmation. After a
 * confirmation ThroughResult taps the result screen away, and the test compares the request body,
 * the server's unit, the client's User and the refreshed page. Refusals are provoked by
 * registering a fault before the request is sent. The helpers expect a fixed starting point:
 * OpenPage and OpenRankPage need the member list in front, and ChoosePaperDoll needs the limit
 * break page.
 */
using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Units;

/// <summary>
/// The growth pages of a unit's details, played with taps against the stand-in: the checks and their toasts,
/// the confirmation, the request, the result screen and the refreshed page, and a refusal that changes nothing.
/// </summary>
[Collection("Engine")]
public sealed class GrowthTests
{
    /// <summary>
    /// Looked up on each use, so it is valid once a tap on a cell has brought the details up.
    /// </summary>
    private static UnitDetails Details => UnitDetails.This!;

    /// <summary>
    /// Reads the server's own record, independent of the client's User. Single makes a missing or
    /// duplicated id fail here and not in a later comparison.
    /// </summary>
    private static JsonObject ServerUnit(BootRig rig, long id) =>
        rig.Server.Player.User["unit"]!["unit_list"]!.AsArray().OfType<JsonObject>().Single(u => (long)u["user_unit_id"]! == id);

    /// <summary>
    /// Texts of the messages on screen at this moment, so call it soon after the tap that raises
    /// one. A message without a label counts as an empty text.
    /// </summary>
    private static List<string> Toasts() =>
        PopupSystem.This().Messages.Where(m => m.Owner.IsAlive && m.Owner.ActiveInHierarchy)
            .Select(m => m.Owner.GetComponentInChildren<Label>()?.Text ?? "").ToList();

    /// <summary>
    /// Starts from the member list. The first wait lets the details finish their opening before the
    /// footer is tapped, and the second holds until the page asked for is the active one.
    /// </summary>
    private static void OpenPage(BootRig rig, long userUnitId, UnitDetails.Page page)
    {
        rig.Host.Tap(MemberRig.CellOf(userUnitId).Owner);
        rig.WaitForInput(() => Details is { IsShowing: false, IsActive: true });
        rig.Host.RunFrames(2);
        rig.Host.Tap(Details.m_footer!.m_footerButtons[(int)page]!.Owner);
        rig.WaitForInput(() => Details.ActivePage == Details.Pages[page]);
        rig.Host.RunFrames(3);
    }

    /// <summary>
    /// For taps whose outcome differs from test to test. The condition is met at once, so what
    /// remains is WaitForInput's own waiting, with a few frames on either side for the screen to
    /// settle.
    /// </summary>
    private static void TapAndWait(BootRig rig, SceneObject target)
    {
        rig.Host.Tap(target);
        rig.Host.RunFrames(2);
        rig.WaitForInput(() => true);
        rig.Host.RunFrames(3);
    }

    /// <summary>Taps the result screen until it has gone, closing the unlock popup it shows on the way.</summary>
    private static void ThroughResult(BootRig rig)
    {
        // Asks for a loaded screen as well as a living one, so that tapping does not begin while
        // it is still being built. The same function later tells when the screen has gone.
        UnitStrengtheningResult? Result() => SceneObject.FindAllOfType<UnitStrengtheningResult>().FirstOrDefault(r => r.Owner.IsAlive && r.IsLoaded);
        rig.WaitForInput(() => Result() != null);
        // Bounded to ten rounds, so a screen that ignores its taps ends in the wait below and does
        // not loop forever. Each round looks the screen up again and stops as soon as it is gone.
        for (int i = 0; i < 10 && Result() is { } result; i++)
        {
            rig.Host.RunFrames(30);
            var popup = SceneObject.FindAllOfType<UnitStrengtheningResultPopup>().FirstOrDefault(p => p.Owner.ActiveInHierarchy);
            // The popup is served first, and the touch area is tapped in rounds without one. If
            // neither is found, the round just lets 60 frames pass.
            if (popup != null)
                rig.Host.Tap(popup.Owner.Find("Frame/CloseButton")!);
            else if (result.Owner.Find("TouchArea") is { } touch)
                rig.Host.Tap(touch);
            rig.Host.RunFrames(30);
        }
        rig.WaitForInput(() => Result() == null);
        rig.Host.RunFrames(3);
    }

    /// <summary>
    /// Picks the first paper doll as material through the unit list and returns to the page. The
    /// player must hold three dolls, as the count below is checked.
    /// </summary>
    private static void ChoosePaperDoll(BootRig rig)
    {
        var page = (UnitDetailsLevelLimitbreak)Details.LevelLimitbreak!;
        TapAndWait(rig, page.m_materialButton!.Owner);
        var list = UnitList.This!;
        Assert.True(list.IsActive);
        Assert.Equal(3, list.ShownItems.Count(i => i.type == UnitListItemType.PaperDoll));
        // A unit may be offered as material if it is another copy of character 101, but not unit
        // 1001 itself, which is the one being strengthened. The check also passes when no unit is
        // offered.
        Assert.DoesNotContain(list.ShownItems, i => i.type == UnitListItemType.Unit && (i.unit_id != 101 || i.user_unit_id == 1001));
        // Index 0 is what the page later holds in its list of chosen items.
        var doll = SceneObject.FindAllOfType<UnitListCell>().First(c => c.Owner.ActiveInHierarchy && c.Item is { type: UnitListItemType.PaperDoll, index: 0 });
        rig.Host.Tap(doll.Owner);
        rig.Host.RunFrames(2);
        rig.Host.Tap(list.m_decideButtonGO!);
        // The list closing is not enough: the details are hidden behind it and must be back before
        // the page is used.
        rig.WaitForInput(() => !list.IsActive && Details.m_rootGO!.ActiveSelf);
        rig.Host.RunFrames(5);
    }

    [Fact]
    public async Task A_limit_break_with_a_paper_doll_is_checked_confirmed_sent_and_shown()
    {
        await using var rig = await MemberRig.AtMemberScene();
        OpenPage(rig, 1001, UnitDetails.Page.LevelLimitbreak);
        var page = (UnitDetailsLevelLimitbreak)Details.LevelLimitbreak!;
        int gold = User.This()!.gold;

        // Stage 2 is next: its bonus is open, the later ones locked; stage 1 is reached and gone.
        var shown = page.m_bonus.Where(b => b.cell.Owner.ActiveSelf).ToList();
        Assert.Equal(["第二階段", "第三階段", "第四階段"], shown.Select(b => b.cell.m_titleText!.Text));
        Assert.Equal([false, true, true], shown.Select(b => b.cell.m_lockedGO!.ActiveSelf));
        // Level 20 meets the 20 asked for, hence the reached colour on the next line. The stage
        // would raise the level cap from 20 to 30.
        Assert.Equal(("20", "/20", "6000"), (page.m_nowLevelText!.Text, page.m_needLevelText!.Text, page.m_needGoldText!.Text));
        Assert.Equal(UnitDetails.NEED_REACHED_COLOR, page.m_nowLevelText.Color);
        Assert.Equal(("Lv. 20", "Lv. 30"), (page.m_status[7]!.m_valueText!.Text, page.m_status[7]!.m_afterValueText!.Text));
        // The parents are the material frames: one of the five is open because this stage takes
        // one material.
        Assert.Equal([true, false, false, false, false], page.MaterialImage.Select(i => i!.Owner.Parent!.ActiveSelf));

        // Nothing is chosen yet, so the tap must end in a toast and not in the confirmation.
        TapAndWait(rig, page.m_executeButtonGO!);
        Assert.Contains(CommonStrings.MEMBER_LIMIT_BREAK_ERROR_MESSAGE_MATERIAL, Toasts());

        // One material: the list opens in single choice with the paper dolls held (the other copy of the
        // character stands in a team, so the list does not offer it) and no unit of another kind.
        ChoosePaperDoll(rig);
        Assert.Empty(page.m_material_user_unit_id_list);
        // A doll is kept by its index among the items and a unit by its user_unit_id, in two
        // separate lists.
        Assert.Equal([0], page.m_material_item_index_list);
        Assert.True(page.MaterialImage[0]!.Owner.ActiveSelf);

        TapAndWait(rig, page.m_executeButtonGO!);
        var confirm = page.m_confirmPopup!;
        Assert.True(confirm.Owner.ActiveInHierarchy);
        Assert.False(confirm.m_cautionGO!.ActiveSelf, "a paper doll is among the materials, so no unit is lost");
        // The popup works out the rest before anything is sent: gold held minus the 6000 to be
        // spent.
        Assert.Equal(("6000", gold.ToString(), (gold - 6000).ToString()), (confirm.m_consumeGoldText!.Text, confirm.m_haveGoldText!.Text, confirm.m_afterGoldText!.Text));
        Assert.Equal("第二階段", confirm.Bonus!.m_titleText!.Text);
        rig.Host.Tap(confirm.Owner.Find("Frame/DecideButton")!);
        ThroughResult(rig);

        var call = Assert.Single(rig.Server.Received, c => c.Api == "unit_level_limitbreak");
        // The page's index list [0] goes out as a count, material_item_num 1. The body is compared
        // as exact text, so key order matters.
        Assert.Equal("""{"user_unit_id":1001,"material_user_unit_id_list":[],"material_item_num":1}""", call.BodyJson);
        // Server and client must agree on stage 2. One doll of three is spent, which leaves 2 of
        // item 501.
        Assert.Equal(2, (int)ServerUnit(rig, 1001)["level_limitbreak"]!);
        Assert.Equal(2, User.This()!.item!.Num(501));
        Assert.Equal(gold - 6000, User.This()!.gold);
        Assert.Equal(2, User.This()!.unit!.Find(1001)!.level_limitbreak);
        Assert.False(confirm.Owner.ActiveInHierarchy);
        // The stage reached has gone from the list; the next one is open now, and the choice starts empty.
        var after = page.m_bonus.Where(b => b.cell.Owner.ActiveSelf).ToList();
        Assert.Equal(["第三階段", "第四階段"], after.Select(b => b.cell.m_titleText!.Text));
        Assert.False(after[0].cell.m_lockedGO!.ActiveSelf);
        Assert.Empty(page.m_material_item_index_list);
        Assert.Equal("/30", page.m_needLevelText!.Text);
        // The unit is still level 20 while the next stage asks for 30, so the colour changes from
        // reached to shortage.
        Assert.Equal(UnitDetails.NEED_SHORTAGE_COLOR, page.m_nowLevelText!.Color);
    }

    [Fact]
    public async Task A_refused_limit_break_shows_the_refusal_and_no_result_and_leaves_the_unit_as_it_was()
    {
        await using var rig = await MemberRig.AtMemberScene();
        // Registered before any tap, so the limit break request meets it when the confirmation is
        // accepted.
        rig.Server.Faults.ForApi("unit_level_limitbreak", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));
        OpenPage(rig, 1001, UnitDetails.Page.LevelLimitbreak);
        var page = (UnitDetailsLevelLimitbreak)Details.LevelLimitbreak!;
        int gold = User.This()!.gold;
        // Without a material the execute button answers with a toast, and the request that is to
        // be refused would not be sent.
        ChoosePaperDoll(rig);
        TapAndWait(rig, page.m_executeButtonGO!);
        rig.Host.Tap(page.m_confirmPopup!.Owner.Find("Frame/DecideButton")!);
        rig.WaitForInput(() => SceneObject.FindAllOfType<YesDialogBehaviour>().Any(d => d.Owner.ActiveInHierarchy));
        var refusal = SceneObject.FindAllOfType<YesDialogBehaviour>().First(d => d.Owner.ActiveInHierarchy);
        Assert.Contains("refused by the test", refusal.bodyText!.Text);
        // No living result screen may exist, not even a hidden one.
        Assert.DoesNotContain(SceneObject.FindAllOfType<UnitStrengtheningResult>(), r => r.Owner.IsAlive);
        rig.Host.Tap(refusal.yesButton!.Owner);
        rig.WaitForInput(() => !refusal.Owner.IsAlive || !refusal.Owner.ActiveInHierarchy);

        // The starting values: stage 1, three dolls and the gold read before the choice.
        Assert.Equal(1, User.This()!.unit!.Find(1001)!.level_limitbreak);
        Assert.Equal(3, User.This()!.item!.Num(501));
        Assert.Equal(gold, User.This()!.gold);
        Assert.False(page.m_confirmPopup!.Owner.ActiveInHierarchy);
        // The chosen doll stays chosen, unlike after a success, where the list is emptied.
        Assert.Equal([0], page.m_material_item_index_list);
    }

    [Theory]
    [InlineData(1006L, "界限突破已達上限")] // at the last stage
    [InlineData(1004L, "等級不足")] // level 1, the next stage asks for 10
    public async Task A_limit_break_that_cannot_be_done_answers_with_its_reason_and_sends_nothing(long unit, string toast)
    {
        // No material is chosen here, yet the expected toast names the unit's own obstacle: a
        // limit break at its last stage, or a level too low.
        await using var rig = await MemberRig.AtMemberScene();
        OpenPage(rig, unit, UnitDetails.Page.LevelLimitbreak);
        var page = (UnitDetailsLevelLimitbreak)Details.LevelLimitbreak!;
        TapAndWait(rig, page.m_executeButtonGO!);
        Assert.Contains(toast, Toasts());
        Assert.False(page.m_confirmPopup!.Owner.ActiveInHierarchy);
        Assert.DoesNotContain(rig.Server.Received, c => c.Api == "unit_level_limitbreak");
    }

    // ---- rank promotion ----

    /// <summary>
    /// The rank tab opens once main story 1-3-5 is cleared, an episode the fixture world's short main story does
    /// not have; the test lifts the tab's cover and then taps the tab as a player would.
    /// </summary>
    private static void OpenRankPage(BootRig rig, long userUnitId)
    {
        rig.Host.Tap(MemberRig.CellOf(userUnitId).Owner);
        rig.WaitForInput(() => Details is { IsShowing: false, IsActive: true });
        rig.Host.RunFrames(2);
        // Has to happen after the details are up, as the footer belongs to them, and before the
        // tap on the tab.
        Details.m_footer!.m_footerButtons[(int)UnitDetails.Page.RankPromote]!.m_closePanelGO!.SetActive(false);
        rig.Host.Tap(Details.m_footer!.m_footerButtons[(int)UnitDetails.Page.RankPromote]!.Owner);
        rig.WaitForInput(() => Details.ActivePage == Details.Pages[UnitDetails.Page.RankPromote]);
        rig.Host.RunFrames(5);
    }

    /// <summary>
    /// The page has one popup that serves its slots in turn. Waiting for the list alone would be
    /// too early, because the popup takes taps once its canvas group blocks raycasts.
    /// </summary>
    private static UnitDetailsRankPromoteItemSetPopup OpenItemSet(BootRig rig, UnitDetailsRankPromoteSlot slot)
    {
        rig.Host.Tap(slot.Owner);
        var popup = ((UnitDetailsRankPromote)Details.RankPromote!).m_itemSetPopup!;
        rig.WaitForInput(() => popup.IsListed && popup.Owner.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        rig.Host.RunFrames(3);
        return popup;
    }

    [Fact]
    public async Task A_rank_promotion_sets_each_slot_with_its_item_found_through_the_drop_search_then_promotes()
    {
        await using var rig = await MemberRig.AtMemberScene();
        OpenRankPage(rig, 1002);
        var page = (UnitDetailsRankPromote)Details.RankPromote!;
        // Kept for the check after the promotion, which costs 5000.
        int gold = User.This()!.gold;
        Assert.Equal(("Lv. 10", "/10", "5000"), (page.m_nowLevelText!.Text, page.m_needLevelText!.Text, page.m_needGoldText!.Text));
        Assert.All(page.m_slot, s => Assert.False(s!.isMaterialSet));
        // A slot's bonus is what setting every slot adds over none, at the current rank.
        Assert.All(page.m_slot, s => Assert.StartsWith("+", s!.m_addValueText!.Text));

        // With no slot set, the page answers with a toast about the missing items.
        TapAndWait(rig, page.m_executeButtonGO!);
        Assert.Contains(CommonStrings.MEMBER_RANK_PROMOTE_ERROR_MESSAGE_ITEM_SET, Toasts());

        // Scroll 2 for the yang attack slot: the popup lists where it drops, and the one held is enough.
        var yang = page.m_slot[1]!;
        var popup = OpenItemSet(rig, yang);
        Assert.Equal(("卷軸・貳", "1", "/1", CommonStrings.STATUS_YANG_ATTACK), (popup.m_nameText!.Text, popup.m_haveValueText!.Text, popup.m_useValueText!.Text, popup.m_statusText!.Text));
        // The popup must promise the same bonus as the slot that opened it.
        Assert.Equal(yang.m_addValueText!.Text, popup.m_addValueText!.Text);
        Assert.Equal(5, popup.m_tvc!.Data.Count);
        rig.Host.Tap(popup.m_useButtonGO!);
        // Using the item closes the popup, and the slot is read after that.
        rig.WaitForInput(() => !popup.Owner.ActiveInHierarchy);
        rig.Host.RunFrames(3);
        Assert.True(yang.isMaterialSet);
        Assert.True(yang.m_fixGO!.ActiveSelf);
        Assert.False(yang.m_setButtonGO!.ActiveSelf);
        Assert.Equal(UnitDetailsRankPromoteSlot.ADD_VALUE_SET_COLOR, yang.m_addValueText.Color);
        var set = Assert.Single(rig.Server.Received, c => c.Api == "unit_rank_promote_item_set");
        // Slots are numbered from 1 in the request, so m_slot[1] goes out as slot_number 2.
        Assert.Equal("""{"user_unit_id":1002,"slot_number":2}""", set.BodyJson);

        // ToList settles which slots to visit before the loop starts changing isMaterialSet.
        foreach (var slot in page.m_slot.Where(s => !s!.isMaterialSet).ToList())
        {
            // Each slot must be opened, used and closed before the next, as they share the popup.
            var other = OpenItemSet(rig, slot!);
            rig.Host.Tap(other.m_useButtonGO!);
            rig.WaitForInput(() => !other.Owner.ActiveInHierarchy);
            rig.Host.RunFrames(3);
        }
        Assert.All(page.m_slot, s => Assert.True(s!.isMaterialSet));
        // One request for the yang attack slot and five from the loop: a slot is sent when it is
        // set, not gathered for the promotion.
        Assert.Equal(6, rig.Server.Received.Count(c => c.Api == "unit_rank_promote_item_set"));

        TapAndWait(rig, page.m_executeButtonGO!);
        var confirm = page.m_confirmPopup!;
        Assert.Equal(("Rank 1", "Rank 2", "5000"), (confirm.m_rankText!.Text, confirm.m_nextRankText!.Text, confirm.m_consumeGoldText!.Text));
        rig.Host.Tap(confirm.Owner.Find("Frame/DecideButton")!);
        ThroughResult(rig);

        var promote = Assert.Single(rig.Server.Received, c => c.Api == "unit_rank_promote");
        // The items were handed over slot by slot, so the promotion names just the unit.
        Assert.Equal("""{"user_unit_id":1002}""", promote.BodyJson);
        var unit = ServerUnit(rig, 1002);
        Assert.Equal(2, (int)unit["rank"]!);
        // The server clears the slot flags along with the rise to rank 2, which is why the page
        // starts over with empty slots.
        Assert.Equal(0, (int)unit["is_set_rank_promote_slot1"]!);
        Assert.Equal(gold - 5000, User.This()!.gold);
        // The one scroll 2 held went into the yang attack slot, so the client counts none.
        Assert.Equal(0, User.This()!.item!.Num(2));
        // The page now shows rank 2's slots, none set, and asks for rank 3's level.
        Assert.All(page.m_slot, s => Assert.False(s!.isMaterialSet));
        // The level asked for rises from 10 to 20 while the unit is still level 10, hence the
        // shortage colour.
        Assert.Equal("/20", page.m_needLevelText!.Text);
        Assert.Equal(UnitDetails.NEED_SHORTAGE_COLOR, page.m_needLevelText.Color);
    }

    [Fact]
    public async Task A_slot_short_of_its_item_answers_without_a_request()
    {
        await using var rig = await MemberRig.AtMemberScene();
        OpenRankPage(rig, 1001);
        var page = (UnitDetailsRankPromote)Details.RankPromote!;
        // Rank 2 asks for two of scroll 2; one is held.
        var popup = OpenItemSet(rig, page.m_slot[1]!);
        // No wait for the popup to close here: with too few items it stays open, and the test
        // closes it by its own button below.
        rig.Host.Tap(popup.m_useButtonGO!);
        rig.Host.RunFrames(3);
        Assert.Contains(CommonStrings.MEMBER_RANK_PROMOTE_ERROR_MESSAGE_MATERIAL, Toasts());
        rig.Host.Tap(popup.Owner.Find("Frame/CloseButton")!);
        rig.WaitForInput(() => !popup.Owner.ActiveInHierarchy);
        Assert.DoesNotContain(rig.Server.Received, c => c.Api == "unit_rank_promote_item_set");
    }

    // ---- rarity awakening ----

    private static void Close(BootRig rig)
    {
        // Leads from the details back to the member list. Needed before another unit can be
        // opened, because OpenPage taps a cell of that list.
        rig.Host.Tap(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
        rig.WaitForInput(() => !Details.IsActive && UnitList.This is { IsActive: true });
        rig.Host.RunFrames(3);
    }

    [Fact]
    public async Task An_awakening_spends_pieces_and_a_shortage_points_to_the_farewell_of_units()
    {
        await using var rig = await MemberRig.AtMemberScene();
        OpenPage(rig, 1002, UnitDetails.Page.RareAwaken);
        var page = (UnitDetailsRareAwaken)Details.RareAwaken!;
        // 140 pieces are held and 60 are needed, so this awakening can go ahead and leaves 80 for
        // the second half of the test.
        Assert.Equal(("140", "/60"), (page.m_havePieceText!.Text, page.m_needPieceText!.Text));
        // The stars are counted by their active objects: two now and three after the awakening.
        Assert.Equal(2, page.m_rare!.m_rareGO.Count(s => s.ActiveSelf));
        Assert.Equal(3, page.m_afterRare!.m_rareGO.Count(s => s.ActiveSelf));
        var next = page.m_bonus.First(b => b.cell.Owner.ActiveSelf);
        Assert.Equal(("符卡 Lv.2", "<color=\"#06B26B\">Lv.3</color>"), (next.cell.m_descriptionText!.Text, next.cell.m_description2Text!.Text));

        // The unlock message shown over the result names the new spell-card level.
        Assert.Equal("符卡 Lv.3", page.m_resultPopup!.m_bonusText!.Text);

        TapAndWait(rig, page.m_executeButtonGO!);
        var confirm = page.m_confirmPopup!;
        // Spent, held and left over: 140 - 60 = 80.
        Assert.Equal(("60", "140", "80"), (confirm.m_consumePieceText!.Text, confirm.m_havePieceText!.Text, confirm.m_afterPieceText!.Text));
        rig.Host.Tap(confirm.Owner.Find("Frame/DecideButton")!);
        ThroughResult(rig);
        var call = Assert.Single(rig.Server.Received, c => c.Api == "unit_rare_awaken");
        Assert.Equal("""{"user_unit_id":1002}""", call.BodyJson);
        // The rarity is read from the server and the pieces from the client, so both sides are
        // covered.
        Assert.Equal(3, (int)ServerUnit(rig, 1002)["rare"]!);
        Assert.Equal(80, User.This()!.piece);
        // The page has moved on to the next step, which asks for 80 pieces where the last one
        // asked for 60.
        Assert.Equal("/80", page.m_needPieceText.Text);

        // The next unit needs 100 and 80 are left: no sound, no toast, the lack popup with the count as held.
        Close(rig);
        OpenPage(rig, 1003, UnitDetails.Page.RareAwaken);
        TapAndWait(rig, page.m_executeButtonGO!);
        var lack = page.m_luckPopup!;
        // The shortage is answered by a popup and not by the confirmation, and it shows the 80
        // pieces left from the first awakening.
        Assert.True(lack.Owner.ActiveInHierarchy);
        Assert.Equal("80", lack.m_numText!.Text);
        Assert.DoesNotContain(CommonStrings.MEMBER_RARE_AWAKEN_ERROR_MESSAGE_RARE_AWAKEN_MAX, Toasts());
        rig.Host.Tap(lack.Owner.Find("Frame/MemberRecycleButton")!);
        // The button leads through a scene load, so the list is looked up anew and used once the
        // member scene is ready, loading has ended and the list is active.
        rig.WaitForInput(() => MemberBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && UnitList.This is { IsActive: true });
        rig.Host.RunFrames(5);
        // The player arrives in farewell mode directly, without tapping its button.
        Assert.True(UnitList.This!.IsRecycleMode);
        // Still the one request from the first unit: the shortage was settled without asking the
        // server.
        Assert.Single(rig.Server.Received, c => c.Api == "unit_rare_awaken");
    }

    [Fact]
    public async Task A_unit_at_the_highest_rarity_answers_with_its_limit()
    {
        await using var rig = await MemberRig.AtMemberScene();
        OpenPage(rig, 1006, UnitDetails.Page.RareAwaken);
        var page = (UnitDetailsRareAwaken)Details.RareAwaken!;
        // With no further rarity there is no bonus or cost to show, but the execute button can
        // still be tapped and must give the reason.
        Assert.False(page.m_bonusGO!.ActiveSelf);
        Assert.False(page.m_needInfoGO!.ActiveSelf);
        TapAndWait(rig, page.m_executeButtonGO!);
        Assert.Contains(CommonStrings.MEMBER_RARE_AWAKEN_ERROR_MESSAGE_RARE_AWAKEN_MAX, Toasts());
    }

    // ---- stat reinforcement ----

    private static void TapRow(BootRig rig, UnitDetailsActualizeStatus row, string button)
    {
        // The button is found by its name within the row, so the same helper serves plus, minus
        // and max.
        rig.Host.Tap(row.Owner.Find(button)!);
        rig.Host.RunFrames(2);
    }

    [Fact]
    public async Task Reinforcement_takes_the_chosen_items_within_the_limit_and_what_is_held()
    {
        await using var rig = await MemberRig.AtMemberScene();
        OpenPage(rig, 1002, UnitDetails.Page.SpecActualize);
        var page = (UnitDetailsActualize)Details.SpecActualize!;
        var unit = User.This()!.unit!.Find(1002)!;
        int limit = unit.spec_actualize_limit_life_point;
        // Makes sure that the stock of three, and not the unit's limit, is what stops the count in
        // the taps below.
        Assert.True(limit > 3, "the fixture unit has room for more than the three stat items held");
        var life = page.Status[0]!;
        Assert.Equal(401, life.itemId);

        TapAndWait(rig, page.m_executeButtonGO!);
        Assert.Contains(CommonStrings.MEMBER_SPEC_ERROR_MESSAGE_MATERIAL_SELECT, Toasts());

        TapRow(rig, life, "PlusButton");
        // The number adds the chosen items to what the unit already has, here 0 + 1. The colour
        // follows the unit's stored value, which is still 0.
        Assert.Equal(("+1", "1"), (life.m_addValueText!.Text, life.m_useValueText!.Text));
        Assert.Equal(UnitDetailsActualizeStatus.ADD_VALUE_ZERO_COLOR, life.m_addValueText.Color);
        TapRow(rig, life, "MaxButton");
        // Max stops at the lower of the two bounds, and with a limit above 3 that is the stock of
        // three.
        Assert.Equal(3, life.useValue);
        Assert.Equal("×3", page.Item[0]!.m_useValueText!.Text);
        // A fourth item is not held, so the tap raises a toast and the count stays at 3.
        TapRow(rig, life, "PlusButton");
        Assert.Contains(CommonStrings.MEMBER_SPEC_ERROR_MESSAGE_MATERIAL_SHORTAGE, Toasts());
        Assert.Equal(3, life.useValue);
        // From 3 down to 2 and up again, which shows that the refused tap left the count in
        // working order.
        TapRow(rig, life, "MinusButton");
        TapRow(rig, life, "PlusButton");
        Assert.Equal(3, life.useValue);

        // No in the confirmation sends nothing and keeps the choice.
        TapAndWait(rig, page.m_executeButtonGO!);
        var ask = SceneObject.FindAllOfType<YesNoDialogBehaviour>().First(d => d.Owner.ActiveInHierarchy);
        Assert.Equal(CommonStrings.MEMBER_SPEC_ACTUALIZE_CONFIRM_MESSAGE, ask.bodyText!.Text);
        rig.Host.Tap(ask.noButton!.Owner);
        // The old dialog has to be gone before the next execute tap, or the search for an active
        // one could find it again.
        rig.WaitForInput(() => !ask.Owner.IsAlive || !ask.Owner.ActiveInHierarchy);
        Assert.Equal(3, life.useValue);
        Assert.DoesNotContain(rig.Server.Received, c => c.Api == "unit_spec_actualize");

        TapAndWait(rig, page.m_executeButtonGO!);
        // Looked up again, because the second confirmation need not be the same object as the
        // first.
        ask = SceneObject.FindAllOfType<YesNoDialogBehaviour>().First(d => d.Owner.ActiveInHierarchy);
        rig.Host.Tap(ask.yesButton!.Owner);
        ThroughResult(rig);
        var call = Assert.Single(rig.Server.Received, c => c.Api == "unit_spec_actualize");
        // The three items go out as one entry with a number, and rows left at zero are not listed.
        Assert.Equal("""{"user_unit_id":1002,"material_item_list":[{"item_id":401,"num":3}]}""", call.BodyJson);
        Assert.Equal(3, (int)ServerUnit(rig, 1002)["add_life_point"]!);
        Assert.Equal(0, User.This()!.item!.Num(401));
        // The three points now belong to the unit and the choice is back to 0, so the text reads 3
        // + 0 and takes the colour of a stored value.
        Assert.Equal(("+3", 0), (life.m_addValueText!.Text, life.useValue));
        Assert.Equal(UnitDetailsActualizeStatus.ADD_VALUE_COLOR, life.m_addValueText.Color);
    }

    [Fact]
    public async Task A_refused_reinforcement_shows_the_refusal_and_keeps_the_unit_and_its_items()
    {
        await using var rig = await MemberRig.AtMemberScene();
        rig.Server.Faults.ForApi("unit_spec_actualize", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));
        OpenPage(rig, 1002, UnitDetails.Page.SpecActualize);
        var page = (UnitDetailsActualize)Details.SpecActualize!;
        var life = page.Status[0]!;
        // One item is enough to get past the toast for an empty choice and reach the request that
        // is refused.
        TapRow(rig, life, "PlusButton");
        TapAndWait(rig, page.m_executeButtonGO!);
        var ask = SceneObject.FindAllOfType<YesNoDialogBehaviour>().First(d => d.Owner.ActiveInHierarchy);
        rig.Host.Tap(ask.yesButton!.Owner);
        rig.WaitForInput(() => SceneObject.FindAllOfType<YesDialogBehaviour>().Any(d => d.Owner.ActiveInHierarchy));
        var refusal = SceneObject.FindAllOfType<YesDialogBehaviour>().First(d => d.Owner.ActiveInHierarchy);
        Assert.Contains("refused by the test", refusal.bodyText!.Text);
        // The refusal must take the place of the result screen, so no living one may exist.
        Assert.DoesNotContain(SceneObject.FindAllOfType<UnitStrengtheningResult>(), r => r.Owner.IsAlive);
        rig.Host.Tap(refusal.yesButton!.Owner);
        rig.WaitForInput(() => !refusal.Owner.IsAlive || !refusal.Owner.ActiveInHierarchy);
        // Nothing was added to the unit, the three items are still held, and the one chosen stays
        // chosen.
        Assert.Equal((0, 3, 1), (User.This()!.unit!.Find(1002)!.add_life_point, User.This()!.item!.Num(401), life.useValue));
    }
}

