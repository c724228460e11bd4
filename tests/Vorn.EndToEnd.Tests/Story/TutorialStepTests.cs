using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using StandIn.State;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Story;

/// <summary>
/// The steps a screen marks itself: the member scene records the rank-promotion step once its episode is cleared,
/// once per start, and a refused step is sent again the next time the scene starts.
/// </summary>
[Collection("Engine")]
public sealed class TutorialStepTests
{
    private static List<int> StepsSent(BootRig rig) =>
        rig.Server.Received.Where(c => c.Api == "tutorial_update")
            .Select(c => (int)JsonNode.Parse(c.BodyJson!)!["progress_value"]!).ToList();

    private static int ServerProgress(BootRig rig) => PlayerBook.Int(rig.Server.Player.User["progress_value"]);

    private static void OpenMembers(BootRig rig)
    {
        rig.WaitForTouches();
        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/MenuPanel/Layout/MemberButton"));
        rig.WaitForInput(() => MemberBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && UnitList.This is { IsActive: true });
    }

    private static void BackHome(BootRig rig)
    {
        rig.WaitForTouches();
        rig.Host.Tap(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
        Assert.True(rig.RunToScene("HomeScene", 30), LoginRig.RecentLog());
    }

    [Fact]
    public async Task The_member_scene_marks_its_step_once_and_sends_a_refused_one_again_at_its_next_start()
    {
        // The player has just cleared the episode that opens rank promotion, and not yet the lecture room's.
        await using var rig = await LoginRig.AtHomeAsync(progress: 20, tutorial: true,
            player: p => GuideSceneChangeTests.Unplayed(p, FacilityBehaviour.LECTURE_RELEASE_EPISODE));
        // The home's guide points the way; a touch lets it go.
        rig.WaitForInput(() => TutorialGuideBehaviour.This is { GuideName: "23_home_to_member", IsWaitingForPlayer: true });
        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/MenuPanel/Layout/MemberButton"));
        rig.Host.RunUntilReal(() => !TutorialGuideBehaviour.This!.Owner.ActiveSelf, 10);
        rig.Server.Faults.ForApi("tutorial_update", Fault.WithStatus(1099, "暫時無法記錄進度").FirstOnly(1));

        OpenMembers(rig);
        Assert.Equal([21], StepsSent(rig));
        Assert.Equal(20, ServerProgress(rig));
        Assert.Equal(20, User.This()!.progress_value);

        BackHome(rig);
        OpenMembers(rig);
        Assert.Equal([21, 21], StepsSent(rig));
        Assert.Equal(21, ServerProgress(rig));
        Assert.Equal(21, User.This()!.progress_value);

        // The step is held: a later start sends nothing.
        BackHome(rig);
        OpenMembers(rig);
        Assert.Equal([21, 21], StepsSent(rig));
    }
}
