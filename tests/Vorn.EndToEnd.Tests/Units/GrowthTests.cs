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
    private static UnitDetails Details => UnitDetails.This!;

    private static JsonObject ServerUnit(BootRig rig, long id) =>
        rig.Server.Player.User["unit"]!["unit_list"]!.AsArray().OfType<JsonObject>().Single(u => (long)u["user_unit_id"]! == id);

    private static List<string> Toasts() =>
        PopupSystem.This().Messages.Where(m => m.Owner.IsAlive && m.Owner.ActiveInHierarchy)
            .Select(m => m.Owner.GetComponentInChildren<Label>()?.Text ?? "").ToList();

    private static void OpenPage(BootRig rig, long userUnitId, UnitDetails.Page page)
    {
        rig.Host.Tap(MemberRig.CellOf(userUnitId).Owner);
        rig.WaitForInput(() => Details is { IsShowing: false, IsActive: true });
        rig.Host.RunFrames(2);
        rig.Host.Tap(Details.m_footer!.m_footerButtons[(int)page]!.Owner);
        rig.WaitForInput(() => Details.ActivePage == Details.Pages[page]);
        rig.Host.RunFrames(3);
    }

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
        UnitStrengtheningResult? Result() => SceneObject.FindAllOfType<UnitStrengtheningResult>().FirstOrDefault(r => r.Owner.IsAlive && r.IsLoaded);
        rig.WaitForInput(() => Result() != null);
        for (int i = 0; i < 10 && Result() is { } result; i++)
        {
            rig.Host.RunFrames(30);
            var popup = SceneObject.FindAllOfType<UnitStrengtheningResultPopup>().FirstOrDefault(p => p.Owner.ActiveInHierarchy);
            if (popup != null)
                rig.Host.Tap(popup.Owner.Find("Frame/CloseButton")!);
            else if (result.Owner.Find("TouchArea") is { } touch)
                rig.Host.Tap(touch);
            rig.Host.RunFrames(30);
        }
        rig.WaitForInput(() => Result() == null);
        rig.Host.RunFrames(3);
    }

    private static void ChoosePaperDoll(BootRig rig)
    {
        var page = (UnitDetailsLevelLimitbreak)Details.LevelLimitbreak!;
        TapAndWait(rig, page.m_materialButton!.Owner);
        var list = UnitList.This!;
        Assert.True(list.IsActive);
        Assert.Equal(3, list.ShownItems.Count(i => i.type == UnitListItemType.PaperDoll));
        Assert.DoesNotContain(list.ShownItems, i => i.type == UnitListItemType.Unit && (i.unit_id != 101 || i.user_unit_id == 1001));
        var doll = SceneObject.FindAllOfType<UnitListCell>().First(c => c.Owner.ActiveInHierarchy && c.Item is { type: UnitListItemType.PaperDoll, index: 0 });
        rig.Host.Tap(doll.Owner);
        rig.Host.RunFrames(2);
        rig.Host.Tap(list.m_decideButtonGO!);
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
        Assert.Equal(("20", "/20", "6000"), (page.m_nowLevelText!.Text, page.m_needLevelText!.Text, page.m_needGoldText!.Text));
        Assert.Equal(UnitDetails.NEED_REACHED_COLOR, page.m_nowLevelText.Color);
        Assert.Equal(("Lv. 20", "Lv. 30"), (page.m_status[7]!.m_valueText!.Text, page.m_status[7]!.m_afterValueText!.Text));
        Assert.Equal([true, false, false, false, false], page.MaterialImage.Select(i => i!.Owner.Parent!.ActiveSelf));

        TapAndWait(rig, page.m_executeButtonGO!);
        Assert.Contains(CommonStrings.MEMBER_LIMIT_BREAK_ERROR_MESSAGE_MATERIAL, Toasts());

        // One material: the list opens in single choice with the paper dolls held (the other copy of the
        // character stands in a team, so the list does not offer it) and no unit of another kind.
        ChoosePaperDoll(rig);
        Assert.Empty(page.m_material_user_unit_id_list);
        Assert.Equal([0], page.m_material_item_index_list);
        Assert.True(page.MaterialImage[0]!.Owner.ActiveSelf);

        TapAndWait(rig, page.m_executeButtonGO!);
        var confirm = page.m_confirmPopup!;
        Assert.True(confirm.Owner.ActiveInHierarchy);
        Assert.False(confirm.m_cautionGO!.ActiveSelf, "a paper doll is among the materials, so no unit is lost");
        Assert.Equal(("6000", gold.ToString(), (gold - 6000).ToString()), (confirm.m_consumeGoldText!.Text, confirm.m_haveGoldText!.Text, confirm.m_afterGoldText!.Text));
        Assert.Equal("第二階段", confirm.Bonus!.m_titleText!.Text);
        rig.Host.Tap(confirm.Owner.Find("Frame/DecideButton")!);
        ThroughResult(rig);

        var call = Assert.Single(rig.Server.Received, c => c.Api == "unit_level_limitbreak");
        Assert.Equal("""{"user_unit_id":1001,"material_user_unit_id_list":[],"material_item_num":1}""", call.BodyJson);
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
        Assert.Equal(UnitDetails.NEED_SHORTAGE_COLOR, page.m_nowLevelText!.Color);
    }

    [Fact]
    public async Task A_refused_limit_break_shows_the_refusal_and_no_result_and_leaves_the_unit_as_it_was()
    {
        await using var rig = await MemberRig.AtMemberScene();
        rig.Server.Faults.ForApi("unit_level_limitbreak", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));
        OpenPage(rig, 1001, UnitDetails.Page.LevelLimitbreak);
        var page = (UnitDetailsLevelLimitbreak)Details.LevelLimitbreak!;
        int gold = User.This()!.gold;
        ChoosePaperDoll(rig);
        TapAndWait(rig, page.m_executeButtonGO!);
        rig.Host.Tap(page.m_confirmPopup!.Owner.Find("Frame/DecideButton")!);
        rig.WaitForInput(() => SceneObject.FindAllOfType<YesDialogBehaviour>().Any(d => d.Owner.ActiveInHierarchy));
        var refusal = SceneObject.FindAllOfType<YesDialogBehaviour>().First(d => d.Owner.ActiveInHierarchy);
        Assert.Contains("refused by the test", refusal.bodyText!.Text);
        Assert.DoesNotContain(SceneObject.FindAllOfType<UnitStrengtheningResult>(), r => r.Owner.IsAlive);
        rig.Host.Tap(refusal.yesButton!.Owner);
        rig.WaitForInput(() => !refusal.Owner.IsAlive || !refusal.Owner.ActiveInHierarchy);

        Assert.Equal(1, User.This()!.unit!.Find(1001)!.level_limitbreak);
        Assert.Equal(3, User.This()!.item!.Num(501));
        Assert.Equal(gold, User.This()!.gold);
        Assert.False(page.m_confirmPopup!.Owner.ActiveInHierarchy);
        Assert.Equal([0], page.m_material_item_index_list);
    }

    [Theory]
    [InlineData(1006L, "界限突破已達上限")] // at the last stage
    [InlineData(1004L, "等級不足")] // level 1, the next stage asks for 10
    public async Task A_limit_break_that_cannot_be_done_answers_with_its_reason_and_sends_nothing(long unit, string toast)
    {
        await using var rig = await MemberRig.AtMemberScene();
        OpenPage(rig, unit, UnitDetails.Page.LevelLimitbreak);
        var page = (UnitDetailsLevelLimitbreak)Details.LevelLimitbreak!;
        TapAndWait(rig, page.m_executeButtonGO!);
        Assert.Contains(toast, Toasts());
        Assert.False(page.m_confirmPopup!.Owner.ActiveInHierarchy);
        Assert.DoesNotContain(rig.Server.Received, c => c.Api == "unit_level_limitbreak");
    }
}
