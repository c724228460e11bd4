using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Units;

/// <summary>The member scene from home: a unit's information page, its protection toggled against the stand-in, and the way home.</summary>
[Collection("Engine")]
public sealed class InformationPageTests
{
    private const long UserUnitId = 1002;

    private static UnitDetailsInformation Page => UnitDetails.This!.Information!;

    /// <summary>
    /// The master id 102 belongs to the fixture's unit 1002, so this number has to change together
    /// with UserUnitId.
    /// </summary>
    private static string UnitName => MasterDB.This().Unit!.Find(102)!.name!;

    private static int ServerFlag(BootRig rig) =>
        (int)rig.Server.Player.User["unit"]!["unit_list"]!.AsArray().First(u => (long)u!["user_unit_id"]! == UserUnitId)!["is_protection"]!;

    private static JsonNode[] ProtectionCalls(BootRig rig) =>
        rig.Server.Received.Where(c => c.Api == "unit_protection").Select(c => JsonNode.Parse(c.BodyJson!)!).ToArray();

    private static string? Toast() => LoginRig.LastToast();

    private static void TapProtection(BootRig rig)
    {
        // Counted before the tap because earlier calls stay in Received: the second toggle starts
        // from 1 and has to wait for 2.
        int calls = rig.Server.Received.Count(c => c.Api == "unit_protection");
        rig.Host.Tap(Page.m_protectionButtonImage!.Owner);
        rig.WaitForInput(() => rig.Server.Received.Count(c => c.Api == "unit_protection") > calls && Toast() != null);
        rig.Host.RunFrames(2);
    }

    private static void Back(BootRig rig) => rig.Host.Tap(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);

    private static async Task<BootRig> AtInformationPage()
    {
        var rig = await LoginRig.AtHomeAsync();
        rig.WaitForTouches();
        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/MenuPanel/Layout/MemberButton"));
        rig.WaitForInput(() => MemberBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && UnitList.This is { IsActive: true });
        rig.WaitForTouches();
        rig.Host.RunFrames(3);
        rig.Host.Tap(MemberRig.CellOf(UserUnitId).Owner);
        // The details must be active with IsShowing false again before the page is read or tapped.
        rig.WaitForInput(() => UnitDetails.This is { IsShowing: false, IsActive: true });
        rig.Host.RunFrames(3);
        return rig;
    }

    [Fact]
    public async Task From_home_a_unit_s_page_shows_its_values_its_protection_toggles_on_the_server_and_back_leads_home()
    {
        await using var rig = await AtInformationPage();
        var unit = User.This()!.unit!.Find(UserUnitId)!;
        var status = Page.m_status!;
        Assert.Equal((unit.level.ToString(), unit.power.ToString(), unit.cost.ToString()),
            (status.m_levelText!.Text, status.m_powerText!.Text, status.m_costText!.Text));
        // The expected name takes two master look-ups: the unit's record gives shot1_id, and that
        // id finds the shot.
        Assert.Equal(MasterDB.This().Shot!.Find(MasterDB.This().Unit!.Find(unit.unit_id)!.shot1_id)!.name, Page.m_shot!.m_items[0].m_nameText!.Text);
        Assert.True(Page.m_protectionButtonImage!.Owner.ActiveInHierarchy);
        Assert.Equal(0, ServerFlag(rig));

        TapProtection(rig);
        Assert.Equal(1, (int)ProtectionCalls(rig)[^1]["is_protection"]!);
        Assert.Equal(1, ServerFlag(rig));
        Assert.Equal(1, User.This()!.unit!.Find(UserUnitId)!.is_protection);
        Assert.Equal(string.Format(CommonStrings.MEMBER_PROTECTION_DONE, UnitName), Toast());

        rig.Host.RunSeconds(3);
        TapProtection(rig);
        Assert.Equal(0, (int)ProtectionCalls(rig)[^1]["is_protection"]!);
        Assert.Equal(0, ServerFlag(rig));
        Assert.Equal(string.Format(CommonStrings.MEMBER_PROTECTION_REMOVE, UnitName), Toast());

        // Back closes the details, then leaves the member scene for home.
        Back(rig);
        // The second tap has to wait for the list to be active and the details inactive, since
        // both steps use the same header button.
        rig.WaitForInput(() => UnitList.This is { IsActive: true } && UnitDetails.This is { IsActive: false });
        rig.Host.RunFrames(3);
        Back(rig);
        rig.WaitForInput(() => SceneManager.ActiveScene.Name == "HomeScene" && !SceneManager.IsLoading);
    }

    [Fact]
    public async Task A_refused_protection_leaves_the_flag_as_it_was_and_the_toast_says_so()
    {
        await using var rig = await AtInformationPage();
        // Registered after the way in and before the tap, and limited to one call, so the tap
        // below is the one refused.
        rig.Server.Faults.ForApi("unit_protection", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));

        TapProtection(rig);

        Assert.Equal(0, ServerFlag(rig));
        Assert.Equal(0, User.This()!.unit!.Find(UserUnitId)!.is_protection);
        // The flag is still 0, so the expected text is the removal one, the same as after a
        // successful switch-off.
        Assert.Equal(string.Format(CommonStrings.MEMBER_PROTECTION_REMOVE, UnitName), Toast());
        Assert.True(EventSystem.Enabled);
    }
}
