using System.Text.Json.Nodes;
using Applet;
using StandIn;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Story;

/// <summary>A guide that a screen starts as it opens belongs to that screen: the change to it must not take it away.</summary>
[Collection("Engine")]
public sealed class GuideSceneChangeTests
{
    [Fact]
    public async Task The_quest_screens_first_guide_stays_up_after_the_change_from_home()
    {
        // A new player who has read the first two story episodes and made the second draw: the third episode is new.
        await using var rig = await LoginRig.AtHomeAsync(progress: 7, options: o => o.PlayerFile = StandInOptions.NewcomerFile, player: p =>
        {
            foreach (var episode in new[] { 100100101, 100100102 })
            {
                var read = JsonNode.Parse("""
                    {"scenario_status":1,"normal":{"status":2,"battle_challenge":[]},
                     "hard":{"status":-2,"battle_challenge":[]},"lunatic":{"status":-2,"battle_challenge":[]}}
                    """)!.AsObject();
                read["episode_id"] = episode;
                p.User["quest_playdata"]!.AsArray().Add(read);
            }
        });
        // The home has started without its guide; the quest screen's hook is the real one.
        rig.WaitForInput(() => HomeBehaviour.This is { IsStarted: true });
        TutorialGuide.Guide = new TutorialGuideHooks();
        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/MenuPanel/Layout/QuestButton"));

        rig.WaitForInput(() => TutorialGuideBehaviour.This is { GuideName: "05_quest", IsWaitingForPlayer: true } && QuestBehavior.This is { IsStarted: true });
        Assert.Equal("QuestScene", SceneManager.ActiveScene.Name);
        Assert.True(TutorialGuideBehaviour.This!.Owner.ActiveInHierarchy);
        Assert.Contains("任務", TutorialGuideBehaviour.This.ActiveChara!.messageText.Text);
        Assert.True(TutorialGuide.IsPlaying);
    }
}
