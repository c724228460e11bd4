using System.Text.Json.Nodes;
using Applet;
using Battle;
using StandIn;
using StandIn.State;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Story;

/// <summary>
/// Guides over the screens a new player meets: a guide that a screen starts as it opens belongs to that screen (the
/// change to it must not take it away), and a tutorial battle's story lets its guide reach the command panel.
/// </summary>
[Collection("Engine")]
public sealed class GuideSceneChangeTests
{
    /// <summary>The quest progress of an episode read and, for a battle, won at Normal.</summary>
    internal static JsonObject Read(int episode)
    {
        var read = JsonNode.Parse("""
            {"scenario_status":1,"normal":{"status":2,"battle_challenge":[]},
             "hard":{"status":-2,"battle_challenge":[]},"lunatic":{"status":-2,"battle_challenge":[]}}
            """)!.AsObject();
        read["episode_id"] = episode;
        return read;
    }

    /// <summary>Takes an episode out of a player's quest progress, as if it had never been played.</summary>
    internal static void Unplayed(PlayerState player, params int[] episodes)
    {
        var list = player.User["quest_playdata"]!.AsArray();
        foreach (var entry in list.Where(q => episodes.Contains(PlayerBook.Int(q!["episode_id"]))).ToList())
            list.Remove(entry);
    }

    private static Task<BootRig> NewPlayerAtHome(int progress, params int[] read) =>
        LoginRig.AtHomeAsync(progress: progress, options: o => o.PlayerFile = StandInOptions.NewcomerFile, player: p =>
        {
            foreach (var episode in read)
                p.User["quest_playdata"]!.AsArray().Add(Read(episode));
        });

    /// <summary>Waits until the home has started (its guide hook has run), then lets the real hooks pick the guides.</summary>
    private static void RealGuidesFromNow(BootRig rig)
    {
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true });
        TutorialGuide.Guide = new TutorialGuideHooks();
    }

    [Fact]
    public async Task The_quest_screens_first_guide_stays_up_after_the_change_from_home()
    {
        // A new player who has read the first two story episodes and made the second draw: the third episode is new.
        await using var rig = await NewPlayerAtHome(7, 100100101, 100100102);
        RealGuidesFromNow(rig);
        rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/MenuPanel/Layout/QuestButton"));

        rig.WaitForInput(() => TutorialGuideBehaviour.This is { GuideName: "05_quest", IsWaitingForPlayer: true } && QuestBehavior.This is { IsReady: true });
        Assert.Equal("QuestScene", SceneManager.ActiveScene.Name);
        Assert.True(TutorialGuideBehaviour.This!.Owner.ActiveInHierarchy);
        Assert.Contains("任務", TutorialGuideBehaviour.This.ActiveChara!.messageText.Text);
        Assert.True(TutorialGuide.IsPlaying);
    }

    [Fact]
    public async Task The_first_tutorial_battles_guide_speaks_once_the_command_panel_is_in()
    {
        await using var rig = await NewPlayerAtHome(8, 100100101, 100100102, 100100103);
        RealGuidesFromNow(rig);
        var episode = MasterDB.This().Episode!.Find(TutorialGuideHooks.FIRST_FORMATION_EPISODE_ID)!;
        BattleBehaviour.HandOver(episode, MasterDB.This().Battle!.Find(episode.normal_battle_id)!, skipStory: false);
        FormationArgs.ForEpisode(episode.id, 0, episode.normal_battle_id);
        FormationArgs.activeTeamNumber = 1;
        SceneSystem.This().LoadScene(BattleScene.PATH, null);

        rig.WaitForInput(() => TutorialGuideBehaviour.This is { GuideName: "09_battle_0_2_1", IsWaitingForPlayer: true });
        Assert.Contains("指令", TutorialGuideBehaviour.This!.ActiveChara!.messageText.Text);
        BattleBehaviour Battle() => SceneObject.FindAllOfType<BattleBehaviour>().First(x => x.Owner.IsAlive);
        // Its words take a touch anywhere; its pointer waits for the first unit's shot, which the hole lets through.
        var guide = TutorialGuideBehaviour.This;
        var firstUnit = Battle().playerUnit;
        while (guide.Owner.ActiveSelf)
        {
            Assert.True(rig.Host.RunUntilReal(() => !guide.Owner.ActiveSelf || guide.IsWaitingForPlayer && EventSystem.Enabled, 20), LoginRig.RecentLog());
            if (!guide.Owner.ActiveSelf)
                break;
            rig.Host.Tap(guide.m_touchButton.IsInteractable() ? guide.m_touchButton.Owner : guide.Target!);
            rig.Host.RunFrames(3);
        }
        Assert.NotSame(firstUnit, Battle().playerUnit);
        // The battle is the player's: its command input waits for a unit's command.
        Assert.True(rig.Host.RunUntilReal(() => Battle().GetPhase() is CommandPhase && Battle().playerUnit != null && EventSystem.Enabled, 20),
            LoginRig.RecentLog());

        // The first tutorial battle locks the switch to spell cards, and its shots still take a tap.
        var battle = Battle();
        var first = battle.playerUnit;
        rig.Host.Tap(rig.Host.Get("BarrageToggle"));
        rig.Host.RunFrames(10);
        Assert.False(battle.commandPanel!.barrageToggle!.IsOn);
        Assert.False(battle.commandPanel.spellCardPanel!.Owner.ActiveInHierarchy);
        rig.Host.Tap(rig.Host.Get("ShotA"));
        Assert.True(rig.Host.RunUntilReal(() => battle.playerUnit != first, 10), "the first shot took no tap:\n" + LoginRig.RecentLog());
    }
}
