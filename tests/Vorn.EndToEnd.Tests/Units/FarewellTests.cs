using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Units;

/// <summary>The member scene's farewell, played with taps against the stand-in: choose, confirm the warnings, preview, release.</summary>
[Collection("Engine")]
public sealed class FarewellTests
{
    /// <summary>
    /// Read again on each use, so it follows the current list; it needs the member scene to be up,
    /// as a null here fails at the first member access.
    /// </summary>
    private static UnitList List => UnitList.This!;

    /// <summary>
    /// Keeps the list's own order, which the tests compare as a sequence and not as a set.
    /// </summary>
    private static long[] Shown() => List.ShownItems.Select(i => i.user_unit_id).ToArray();

    private static IEnumerable<long> ServerUnits(BootRig rig) =>
        rig.Server.Player.User["unit"]!["unit_list"]!.AsArray().Select(u => (long)u!["user_unit_id"]!);

    /// <summary>
    /// With no ids it just enters the mode, as the back-button test does. The wait comes before the
    /// cell taps because entering the mode changes which units are listed.
    /// </summary>
    private static void EnterFarewellAndChoose(BootRig rig, params long[] ids)
    {
        rig.Host.Tap(List.m_memberSceneGO!.Find("RecycleButton")!);
        rig.WaitForInput(() => List.IsRecycleMode);
        rig.Host.RunFrames(3);
        foreach (var id in ids)
        {
            rig.Host.Tap(MemberRig.CellOf(id).Owner);
            rig.Host.RunFrames(2);
        }
    }

    /// <summary>
    /// Inactive instances are passed over, so a hidden dialog does not end the wait. The lookup
    /// runs again after two more frames, and the object returned is the one active at that moment.
    /// </summary>
    private static T WaitFor<T>(BootRig rig) where T : Component
    {
        T? Live() => SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.ActiveInHierarchy);
        rig.WaitForInput(() => Live() != null);
        rig.Host.RunFrames(2);
        return Live()!;
    }

    [Fact]
    public async Task A_farewell_of_two_units_through_the_list_the_preview_and_the_confirmation_releases_them()
    {
        await using var rig = await MemberRig.AtMemberScene();
        Assert.Contains(1008L, Shown());
        int gold = User.This()!.gold;

        EnterFarewellAndChoose(rig, 1008, 1012);

        // Only units that nothing holds are offered for a farewell that cannot be undone.
        Assert.Equal([1013L, 1006, 1009, 1008, 1012, 1014], Shown());
        // The yields of the two chosen units together; the same 2000, 100 and 10 must come back in
        // the preview, the reward cells and, for the 2000, the player's gold.
        Assert.Equal((2000, 100, 10), List.RecycleYields);
        Assert.Equal("2/10", List.m_selectCountText!.Text);

        rig.Host.Tap(List.m_decideButtonGO!);
        var warning = WaitFor<YesNoDialogBehaviour>(rig);
        Assert.Contains(CommonStrings.MEMBER_LIST_WARNING_STRENGTHENED_MESSAGE, warning.bodyText!.Text);
        rig.Host.Tap(warning.yesButton!.Owner);

        var preview = WaitFor<RecycleReward>(rig);
        // Sorted by amount so that the check does not depend on the order in which the preview
        // keeps its records.
        Assert.Equal([(3, 0, 2000), (2, 0, 100), (5, 0, 10)],
            preview.Records.Select(r => (r.object_type, r.object_id, r.object_value)).OrderByDescending(r => r.Item3));
        // The preview must not release anything yet: the request may go out after its decide
        // button, not before.
        Assert.DoesNotContain(rig.Server.Received, c => c.Api == "unit_recycle");
        rig.Host.Tap(preview.Owner.Find("Frame")!.Find("DecideButton")!);

        var rewards = WaitFor<RewardDialogBehaviour>(rig);
        // The cells are revealed over time, so their texts are read after three exist and are
        // shown.
        Assert.True(rig.Host.RunUntil(() => rewards.Cells.Count() == 3 && rewards.Cells.All(c => c.IsShown), 5));
        Assert.Equal(["賽錢 2000", "靈P 100", "碎片 10"], rewards.Cells.Select(c => c.itemName!.Text + " " + c.itemCount!.Text));
        rig.Host.Tap(rewards.Owner.Find("TouchButton")!);
        // A closed dialog may be destroyed or just hidden, and both count as gone.
        rig.WaitForInput(() => SceneObject.FindAllOfType<RewardDialogBehaviour>().All(d => !d.Owner.IsAlive || !d.Owner.ActiveInHierarchy));
        rig.Host.RunFrames(3);

        var call = Assert.Single(rig.Server.Received, c => c.Api == "unit_recycle");
        // The ids go out in the order they were tapped.
        Assert.Equal([1008L, 1012], JsonNode.Parse(call.BodyJson!)!["user_unit_id_list"]!.AsArray().Select(n => (long)n!));
        Assert.DoesNotContain(1008L, ServerUnits(rig));
        Assert.DoesNotContain(1012L, ServerUnits(rig));
        // After a release the list stays in farewell mode, without the two units and with nothing
        // selected, ready for another choice.
        Assert.True(List.IsRecycleMode);
        Assert.Equal([1013L, 1006, 1009, 1014], Shown());
        Assert.All(List.ShownItems, i => Assert.False(i.selected));
        Assert.Equal(gold + 2000, User.This()!.gold);
    }

    [Fact]
    public async Task A_refused_farewell_releases_nothing_on_screen_and_shows_no_rewards()
    {
        await using var rig = await MemberRig.AtMemberScene();
        EnterFarewellAndChoose(rig, 1014);
        // Must be in place before the preview's decide button is tapped, since that tap sends the
        // request.
        rig.Server.Faults.ForApi("unit_recycle", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));

        rig.Host.Tap(List.m_decideButtonGO!);
        var warning = WaitFor<YesNoDialogBehaviour>(rig);
        rig.Host.Tap(warning.yesButton!.Owner);
        var preview = WaitFor<RecycleReward>(rig);
        rig.Host.Tap(preview.Owner.Find("Frame")!.Find("DecideButton")!);
        var refusal = WaitFor<YesDialogBehaviour>(rig);
        // Shows that the request did go out, so the dialog is the answer to it and not a check
        // made beforehand.
        Assert.Contains(rig.Server.Received, c => c.Api == "unit_recycle");
        Assert.Equal("refused by the test", refusal.bodyText!.Text);
        rig.Host.Tap(refusal.yesButton!.Owner);
        rig.WaitForInput(() => !refusal.Owner.IsAlive || !refusal.Owner.ActiveInHierarchy);

        // Tests for a living object and not an active one, so a reward dialog that was created but
        // hidden would fail too.
        Assert.DoesNotContain(SceneObject.FindAllOfType<RewardDialogBehaviour>(), d => d.Owner.IsAlive);
        Assert.Contains(1014L, Shown());
        Assert.NotNull(User.This()!.unit!.Find(1014));
        // The choice survives the refusal, and input is enabled again afterwards.
        Assert.True(List.ShownItems.Single(i => i.user_unit_id == 1014).selected);
        Assert.True(EventSystem.Enabled);
    }

    [Fact]
    public async Task Back_in_the_farewell_returns_to_the_member_list_and_a_second_back_leaves_for_home()
    {
        await using var rig = await MemberRig.AtMemberScene();
        EnterFarewellAndChoose(rig);
        var back = TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!;

        rig.Host.Tap(back);
        rig.WaitForInput(() => !List.IsRecycleMode);
        Assert.Equal(UnitList.ShowMode.MemberScene, List.Mode);
        // Unit 1001 is not among those offered for a farewell, so seeing it again shows that the
        // full list is back.
        Assert.Contains(1001L, Shown());

        rig.Host.Tap(back);
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
    }

    [Fact]
    public async Task The_sort_panel_reorders_the_member_list_by_taps_and_the_choice_is_stored_for_the_member_list()
    {
        await using var rig = await MemberRig.AtMemberScene();
        var filter = List.m_sortFilter!;
        rig.Host.Tap(List.m_sortTypeText!.Owner.Parent!);
        rig.WaitForInput(() => filter.Owner.ActiveSelf);
        rig.Host.Tap(filter.m_sortTypeToggles[(int)UnitListSortFilter.UnitSortType.GetTime]!.Owner);
        rig.Host.Tap(filter.m_roleFilterToggles[1]!.Owner);
        rig.Host.Tap(filter.Owner.Find("Frame")!.Find("DecideButton")!);
        rig.WaitForInput(() => !filter.Owner.ActiveSelf);
        rig.Host.RunFrames(2);

        // Role 1 only, by time of getting: the team member leads in every order.
        Assert.Equal([1007L, 1001, 1010], Shown());
        Assert.Equal("入手順", List.m_sortTypeText.Text);
        // Compared as exact text, so key order and number format count as well; roleFilter 1
        // matches the index of the toggle tapped above.
        Assert.Equal("""{"orderBy":0,"sortType":3,"roleFilter":1}""", RegistrySystem.This().TryGetString("UnitList_MemberScene", ""));

        rig.Host.Tap(List.m_orderToggle!.Owner);
        rig.Host.RunFrames(2);
        // Reversing the order swaps 1001 and 1010, while 1007 keeps the first place.
        Assert.Equal([1007L, 1010, 1001], Shown());
        Assert.True(List.m_orderToggle.IsOn);
    }
}
