using System.Numerics;
using System.Text.Json.Nodes;
using Applet;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;
using static Vorn.EndToEnd.Tests.Quest.QuestRig;

namespace Vorn.EndToEnd.Tests.Quest;

/// <summary>The formation screen played with taps and drags against the stand-in.</summary>
[Collection("Engine")]
public sealed class FormationTests
{
    private static FormationBehaviour Formation => FormationBehaviour.This!;

    private static long[] Slots() => Formation.Units.Select(u => u.user_unit_id).ToArray();

    private static void WaitForFormation(BootRig rig)
    {
        Assert.True(rig.RunToScene("FormationScene"), LoginRig.RecentLog());
        bool ok = rig.Host.RunUntilReal(() => FormationBehaviour.This is { IsStarted: true } && !Formation.IsUnitAnimWait() && !SceneManager.IsLoading &&
            !SceneSystem.This().IsScreenOut() && EventSystem.Enabled, 20);
        Assert.True(ok, $"started {FormationBehaviour.This?.IsStarted} anim {string.Join(",", FormationBehaviour.This?.m_formations.Select(f => f.unitAnim) ?? [])} input {EventSystem.Enabled} holds {PentopSystem.This().HoldCount}\n" + string.Join("\n", Log.Captured.Where(l => l.Level >= LogLevel.Warning && !l.Message.Contains("not found") && !l.Message.Contains("ResNull")).Select(l => l.Message)));
        rig.Host.RunFrames(3);
    }

    private static void Settle(BootRig rig)
    {
        rig.Host.RunFrames(2);
        rig.WaitForInput(() => FormationBehaviour.This is { } f && !f.IsUnitAnimWait());
        rig.Host.RunFrames(2);
    }

    private static SceneObject Slot(int i) => Formation.m_formations[i].ddField!.Owner;

    private static List<JsonObject> Sent(BootRig rig, string api) =>
        rig.Server.Received.Where(r => r.Api == api).Select(r => JsonNode.Parse(r.BodyJson!)!.AsObject()).ToList();

    private static async Task<BootRig> AtFormationForEdit()
    {
        var rig = await AtHomeAsync();
        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/MenuPanel/Layout/FormationButton"));
        WaitForFormation(rig);
        return rig;
    }

    [Fact]
    public async Task Edit_mode_shows_the_stored_team_pages_with_wrap_and_saves_a_team_only_after_a_change()
    {
        await using var rig = await AtFormationForEdit();
        Assert.Equal(1, Formation.ActiveTeamNumber);
        Assert.Equal([1004L, 1005, 1007, 0, 0, 0], Slots());
        Assert.Equal("第二隊", Formation.m_teamNameText!.Text);

        // Left of team 1 is the last team; paging an unchanged team sends nothing.
        rig.Host.Tap(Formation.m_teamArrowsGO!.Find("LeftArrow")!);
        Settle(rig);
        Assert.Equal(5, Formation.ActiveTeamNumber);
        Assert.Equal("隊伍5", Formation.m_teamNameText.Text);
        Assert.Equal([0L, 0, 0, 0, 0, 0], Slots());
        rig.Host.Tap(Formation.m_teamArrowsGO!.Find("RightArrow")!);
        Settle(rig);
        Assert.Equal(1, Formation.ActiveTeamNumber);
        Assert.Empty(Sent(rig, "team_update"));

        // Drag slot 0 across slots 1 and 2 and let go there.
        var start = ScreenCentre(Slot(0));
        rig.Host.PointerDown(start);
        rig.Host.RunFrame();
        foreach (var target in new[] { 1, 2 })
        {
            var to = ScreenCentre(Slot(target));
            for (int k = 1; k <= 5; k++)
            {
                rig.Host.PointerMove(Vector2.Lerp(start, to, k / 5f));
                rig.Host.RunFrame();
            }
            start = to;
        }
        rig.Host.PointerUp();
        rig.Host.RunFrames(3);
        Assert.Equal([1005L, 1007, 1004, 0, 0, 0], Slots());
        Assert.False(Formation.IsUnitDragging);
        Assert.Empty(Sent(rig, "team_update"));

        // The next page switch saves the six ids once.
        rig.Host.Tap(Formation.m_teamArrowsGO!.Find("RightArrow")!);
        Settle(rig);
        var update = Assert.Single(Sent(rig, "team_update"));
        Assert.Equal(1, (int)update["number"]!);
        Assert.Equal([1005L, 1007, 1004, 0, 0, 0], update["user_unit_id_list"]!.AsArray().Select(n => (long)n!).ToArray());
        Assert.Equal(2, Formation.ActiveTeamNumber);
        Assert.Equal([1011L, 0, 0, 0, 0, 0], Slots());
    }

    private static Vector2 ScreenCentre(SceneObject obj) => UISystem.ScreenCenterOf(obj)!.Value;
}
