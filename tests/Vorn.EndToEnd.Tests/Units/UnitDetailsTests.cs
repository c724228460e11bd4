using System.Numerics;
using System.Text.Json.Nodes;
using Applet;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Units;

/// <summary>A unit's details opened from the member list by taps against the stand-in: open, flick through the list, close.</summary>
[Collection("Engine")]
public sealed class UnitDetailsTests
{
    private static UnitList List => UnitList.This!;

    private static UnitDetails Details => UnitDetails.This!;

    private static void Open(BootRig rig, long userUnitId)
    {
        rig.Host.Tap(MemberRig.CellOf(userUnitId).Owner);
        rig.WaitForInput(() => Details is { IsShowing: false, IsActive: true });
        rig.Host.RunFrames(2);
    }

    private static void Flick(BootRig rig, float dx)
    {
        // Drags sideways across the flick field; a negative dx moves to the next unit and a
        // positive one to the previous.
        rig.Host.Drag(Details.m_flickFieldGO!, new Vector2(dx, 0), 8);
        // Wait until the indicator is gone before the unit is read, as the flick's work may
        // outlast the drag.
        rig.WaitForInput(() => !SceneSystem.This().IsIndicatorActive);
        rig.Host.RunFrames(2);
    }

    /// <summary>
    /// One array of unit ids per call, in order of arrival. The query is lazy, so enumerate it
    /// after the step under test.
    /// </summary>
    private static IEnumerable<long[]> NewUpdates(BootRig rig) =>
        rig.Server.Received.Where(c => c.Api == "unit_new_update")
            .Select(c => JsonNode.Parse(c.BodyJson!)!["user_unit_id_list"]!.AsArray().Select(n => (long)n!).ToArray());

    private static void Back(BootRig rig) => rig.Host.Tap(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);

    [Fact]
    public async Task A_unit_opens_from_the_list_flicks_to_its_neighbours_and_closes_back_to_the_list_where_it_was()
    {
        await using var rig = await MemberRig.AtMemberScene();
        // Copied to a list before anything opens, because the flicks below are checked against
        // this order.
        var order = List.ShownItems.Select(i => i.user_unit_id).ToList();
        // Scroll the list a little, as a player does, so that coming back to the same place means something.
        var view = List.m_tableView!.Owner;
        rig.Host.Drag(view, new Vector2(0, 120), 12);
        rig.Host.RunFrames(30);
        float position = List.GetContentPosition();
        Assert.NotEqual(1f, position);

        // A unit with is_new at 0 is needed here: opening a marked one sends unit_new_update, and
        // the check for no such calls would fail.
        var first = order.First(id => MemberRig.CellOf(id).Owner.ActiveInHierarchy && User.This()!.unit!.Find(id)!.is_new == 0);
        Open(rig, first);
        Assert.False(List.IsActive);
        Assert.True(Details.m_rootGO!.ActiveSelf);
        Assert.Equal(first, Details.UserUnit!.user_unit_id);
        // Pages maps a key to its page, so the active page's key is found by searching the values.
        Assert.Equal(UnitDetails.Page.Information, Details.Pages.First(p => p.Value == Details.ActivePage).Key);
        Assert.NotNull(Details.UnitGO);
        Assert.True(Details.UnitGO!.ActiveInHierarchy);
        var plate = Details.NamePlate!;
        var unit = User.This()!.unit!.Find(first)!;
        Assert.Equal((MasterDB.This().Unit!.Find(unit.unit_id)!.name, "Lv." + unit.level, unit.rank.ToString()),
            (plate.m_name!.Text, plate.m_level!.Text, plate.m_rank!.Text));
        Assert.Empty(NewUpdates(rig));

        // A flick to the left shows the next unit of the list, one to the right goes back; the page stays.
        int at = order.IndexOf(first);
        Flick(rig, -500);
        // The order wraps round: in a list of 15, a flick from index 14 leads to index 0.
        Assert.Equal(order[(at + 1) % order.Count], Details.UserUnit!.user_unit_id);
        // The plate taken before the flick is read again, so the same name plate must be refilled
        // for the new unit.
        Assert.Equal(MasterDB.This().Unit!.Find(Details.UserUnit.unit_id)!.name, plate.m_name.Text);
        Flick(rig, 500);
        Assert.Equal(first, Details.UserUnit!.user_unit_id);
        Assert.Equal(UnitDetails.Page.Information, Details.Pages.First(p => p.Value == Details.ActivePage).Key);

        Back(rig);
        rig.WaitForInput(() => List.IsActive);
        rig.Host.RunFrames(3);
        Assert.False(Details.IsActive);
        Assert.Null(Details.UnitGO);
        // Compared to three decimals, as the restored scroll position is a float.
        Assert.Equal(position, List.GetContentPosition(), 3);
        Assert.True(EventSystem.Enabled);
    }

    [Fact]
    public async Task Opening_a_new_unit_clears_its_mark_with_one_request_and_an_old_unit_sends_none()
    {
        await using var rig = await MemberRig.AtMemberScene();
        var fresh = List.ShownItems.Select(i => i.user_unit_id).First(id => User.This()!.unit!.Find(id)!.is_new >= 1);

        Open(rig, fresh);
        // Exactly one call, whose list holds just the opened unit's id.
        Assert.Equal([[fresh]], NewUpdates(rig));
        Assert.Equal(0, User.This()!.unit!.Find(fresh)!.is_new);

        Back(rig);
        rig.WaitForInput(() => List.IsActive);
        Open(rig, fresh);
        // Received still holds the first opening's call, so a single entry in total proves that
        // the second opening sent nothing.
        Assert.Single(NewUpdates(rig));
    }

    [Fact]
    public async Task After_a_growth_asked_for_a_rebuilt_list_closing_the_details_brings_the_list_back_from_the_top()
    {
        await using var rig = await MemberRig.AtMemberScene();
        rig.Host.Drag(List.m_tableView!.Owner, new Vector2(0, 120), 12);
        rig.Host.RunFrames(30);
        // The list has to be away from the top first; otherwise the final check for 1 would pass
        // without any rebuild.
        Assert.NotEqual(1f, List.GetContentPosition());
        var first = List.ShownItems.Select(i => i.user_unit_id)
            .First(id => MemberRig.CellOf(id).Owner.ActiveInHierarchy && User.This()!.unit!.Find(id)!.is_new == 0);
        Open(rig, first);

        // What a growth operation's reply leaves behind: the list must be rebuilt when the details close.
        Details.DoReloadList = true;
        Back(rig);
        rig.WaitForInput(() => List.IsActive);
        rig.Host.RunFrames(3);

        Assert.Equal(1f, List.GetContentPosition(), 3);
        // Closing uses up the request, so the flag must be down again afterwards.
        Assert.False(Details.DoReloadList);
        Assert.Contains(first, List.ShownItems.Select(i => i.user_unit_id));
    }
}
