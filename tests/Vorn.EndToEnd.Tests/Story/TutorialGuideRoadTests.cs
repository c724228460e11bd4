using Applet;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Story;

/// <summary>A player still before the first draw, led by the guides from home to the draw, each tap through the guide's hole.</summary>
[Collection("Engine")]
public sealed class TutorialGuideRoadTests
{
    private static TutorialGuideBehaviour? Guide => TutorialGuideBehaviour.This;

    private static bool Waiting(string guide) => Guide is { } g && g.GuideName == guide && g.IsWaitingForPlayer;

    private static SceneObject Live(string name) =>
        TutorialGuideBehaviour.FindControl(name) ?? throw new InvalidOperationException("no " + name);

    /// <summary>The guide's own pane must leave the control it asks for in sight: a player cannot tap what the pane hides.</summary>
    private static void AssertTargetInSight()
    {
        var pane = Guide!.ActiveChara!.gameObject.GetComponent<RectTransform>()!.WorldRect;
        var target = Guide.Target!.GetComponent<RectTransform>()!.WorldRect;
        Assert.False(pane.Overlaps(target), $"{Guide.GuideName}: the pane {pane} covers {Guide.Target.Name} {target}");
    }

    [Fact]
    public async Task The_home_and_gacha_guides_lead_to_the_first_draw_and_let_only_their_target_be_touched()
    {
        await using var rig = await LoginRig.AtHomeAsync(progress: 6, tutorial: true);
        rig.WaitForInput(() => Waiting("02_home_to_gacha"));
        Assert.Contains("召喚", Guide!.ActiveChara!.messageText.Text);

        // The first tap only moves the guide on, whatever it lands on.
        rig.Host.Tap(Live("QuestButton"));
        rig.WaitForInput(() => Waiting("02_home_to_gacha") && Guide!.Target?.Name == "GachaButton");
        AssertTargetInSight();
        Assert.Equal("HomeScene", SceneManager.ActiveScene.Name);
        // Now only the gacha button can be touched.
        rig.Host.Tap(Live("QuestButton"));
        rig.Host.RunFrames(30);
        Assert.Equal("HomeScene", SceneManager.ActiveScene.Name);
        Assert.DoesNotContain(rig.Server.Received, c => c.Api == "quest_top");
        rig.Host.Tap(Live("GachaButton"));
        Assert.True(rig.RunToScene("GachaScene", 30), LoginRig.RecentLog());

        // The gacha's own guide: a word first, then the ten gold draws, then the confirmation.
        rig.WaitForInput(() => Waiting("03_gacha"));
        rig.Host.Tap(Live("GoldSingleButton/GachaButton"));
        rig.WaitForInput(() => Waiting("03_gacha") && Guide!.Target?.Parent?.Name == "GoldMultiButton");
        AssertTargetInSight();
        rig.Host.Tap(Live("GoldSingleButton/GachaButton"));
        rig.Host.RunFrames(30);
        Assert.False(Live("GoldDialog").ActiveInHierarchy);
        rig.Host.Tap(Live("GoldMultiButton/GachaButton"));
        rig.WaitForInput(() => Waiting("03_gacha") && Guide!.Target?.Name == "YesButton");
        AssertTargetInSight();
        Assert.True(Live("GoldDialog").ActiveInHierarchy);
        rig.Host.Tap(Live("GoldDialog/NoButton"));
        rig.Host.RunFrames(30);
        Assert.DoesNotContain(rig.Server.Received, c => c.Api == "gacha_do");
        rig.Host.Tap(Live("GoldDialog/YesButton"));
        Assert.True(rig.Host.RunUntilReal(() => rig.Server.Received.Any(c => c.Api == "gacha_do"), 20), LoginRig.RecentLog());

        // The guide waits out the reveal, which is the player's own: its hole over the whole screen takes no touch.
        rig.Host.RunFrames(10);
        Assert.True(Guide!.Owner.ActiveSelf);
        Assert.False(Guide.IsWaitingForPlayer);
        var top = EventSystem.RaycastTop(Input.ScreenSize / 2);
        Assert.False(top != null && top.IsDescendantOf(Guide.Owner), $"the guide takes the reveal's touch ({top?.Path})");
        Assert.True(TutorialGuide.IsPlaying);
        Assert.Equal(["02_home_to_gacha", "03_gacha"], TutorialGuide.playedList);
    }
}
