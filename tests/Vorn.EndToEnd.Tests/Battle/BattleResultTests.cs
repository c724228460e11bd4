using System.Text.Json.Nodes;
using Applet;
using Battle;
using StandIn.Faults;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;
using static Vorn.EndToEnd.Tests.Quest.QuestRig;

namespace Vorn.EndToEnd.Tests.Battle;

/// <summary>
/// A won battle's result against the stand-in: chosen on the quest screen (chapter 1, the shrine's second
/// episode, cleared on Normal, so a retry is offered) and started from formation with team 1. The test stands in
/// for the combat turns: it reports each win as the combat turn does and fells the wave's enemies.
/// </summary>
[Collection("Engine")]
public sealed class BattleResultTests
{
    private static BattleBehaviour? Battle => SceneObject.FindAllOfType<BattleBehaviour>().FirstOrDefault(b => b.Owner.IsAlive);

    private static List<JsonObject> Sent(BootRig rig, string api) =>
        rig.Server.Received.Where(r => r.Api == api).Select(r => JsonNode.Parse(r.BodyJson!)!.AsObject()).ToList();

    private static T? Live<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    private static async Task<BootRig> InBattle()
    {
        var rig = await AtQuestSceneAsync(progress: 6);
        rig.TapAndSettle(Cells<global::Quest.MainChapterCell>()[1].Owner);
        rig.TapAndSettle(Cells<global::Quest.MainSectionCell>()[1].Owner);
        rig.Host.Tap(Cells<global::Quest.BattleEpisodeCell>()[1].Owner);
        Assert.True(rig.RunToScene("FormationScene"), LoginRig.RecentLog());
        rig.WaitForInput(() => FormationBehaviour.This is { IsStarted: true } f && !f.IsUnitAnimWait() && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(3);
        rig.Host.Tap(FormationBehaviour.This!.m_quest!.m_panelGO!.Find("StartButton")!);
        Assert.True(rig.RunToScene("BattleScene"), LoginRig.RecentLog());
        return rig;
    }

    /// <summary>Waits until the wave has arrived and the battle waits for the turns the test stands in for.</summary>
    private static BattleBehaviour AtWave(BootRig rig, int wave)
    {
        Assert.True(rig.Host.RunUntilReal(() => Battle is { Enabled: true } b && b.phaseQueue.Count == 0 && BattleBehaviour.waveCount == wave, 30),
            "wave " + wave + " did not arrive; phase " + Battle?.GetPhase()?.GetType().Name + "\n" + LoginRig.RecentLog());
        return Battle!;
    }

    /// <summary>Both waves won, the first unit of the team fallen: the report goes out before the closing story, as the combat turn sends it.</summary>
    private static BattleBehaviour WinBattle(BootRig rig)
    {
        var battle = AtWave(rig, 1);
        WinWave(battle);
        battle = AtWave(rig, 2);
        battle.deadUnitList.Add(1004);
        var report = new BattleEndRequest { battle_id = BattleBehaviour.battleRecord!.id };
        report.battle_end.result = 1;
        report.battle_end.defeated_unit_id_list = new List<long>(battle.deadUnitList);
        NetworkSystem.This().Transceive(report, r => battle.endResponse = r.Reply);
        Assert.True(rig.Host.RunUntilReal(() => battle.endResponse != null, 10), LoginRig.RecentLog());
        WinWave(battle);
        return battle;
    }

    private static void WinWave(BattleBehaviour battle)
    {
        foreach (var enemy in battle.battleBank.enemyUnitList)
            enemy.nowHP = -1;
        battle.AddBattlePhaseList<PlayComicPhase>();
    }

    private static SceneObject Buttons(BattleBehaviour battle) => battle.resultPanel!.Owner.Find("ButtonPanel")!;

    /// <summary>Closes the drops with a tap once they have all shown, and waits for the buttons.</summary>
    private static List<(string Name, string Count)> TakeDrops(BootRig rig, BattleBehaviour battle)
    {
        rig.WaitForInput(() => Live<RewardDialogBehaviour>() is { } d && d.Cells.Any() && d.Cells.All(c => c.IsShown));
        var dialog = Live<RewardDialogBehaviour>()!;
        var rows = dialog.Cells.Select(c => (c.itemName!.Text, c.itemCount!.Text)).ToList();
        rig.Host.Tap(dialog.Owner.Find("TouchButton")!);
        rig.WaitForInput(() => Buttons(battle).ActiveSelf);
        return rows;
    }

    [Fact]
    public async Task A_won_battle_shows_its_drops_and_experience_a_refused_retry_keeps_it_a_retry_starts_it_again_and_leaving_returns_to_the_quest_scene()
    {
        await using var rig = await InBattle();
        var user = User.This()!;
        long playerBefore = user.exp;
        var unitsBefore = user.unit!.unit_list.ToDictionary(u => u.user_unit_id, u => u.exp);
        var battle = WinBattle(rig);

        // The drops of the reply, one row each; the fallen unit's absence costs a star.
        var rows = TakeDrops(rig, battle);
        var drops = battle.endResponse!.drop_list;
        Assert.Equal(drops.Select(d => d.object_value.ToString(System.Globalization.CultureInfo.InvariantCulture)), rows.Select(r => r.Count));
        Assert.Equal(drops.Select(d => Vorn.Item.GetName(d.object_type, d.object_id)), rows.Select(r => r.Name));
        Assert.Equal(2, battle.endResponse.battle_challenge_result);

        // The gauges catch up with the experience the win brought.
        var result = battle.resultPanel!.Owner.Children.Single(c => c.Name.StartsWith("ResultMain", StringComparison.Ordinal));
        var panels = result.Find("character")!.Children.Select(c => c.GetComponent<ResultUnit>()).ToList();
        Assert.Equal([1004L, 1005, 1007, null, null, null], panels.Select(p => p?.playerUnit?.uuid));
        Assert.True(user.exp > playerBefore);
        Assert.True(rig.Host.RunUntilReal(() => battle.userData.exp == user.exp && panels.Take(3).All(p => p!.playerUnit!.unitData.exp == user.unit.Find(p.playerUnit.uuid)!.exp), 10),
            "the gauges did not fill");
        Assert.Equal(unitsBefore[1004], user.unit.Find(1004)!.exp); // fallen: no experience
        Assert.True(user.unit.Find(1005)!.exp > unitsBefore[1005]);
        Assert.Equal(["翠葉", "琥珀", "雪凜"], panels.Take(3).Select(p => rig.Host.LabelText(p!.Owner.Find("ct/base_ct/name_Mask/Text_character_name")!)));
        Assert.Equal("Lv.5", rig.Host.LabelText(panels[2]!.Owner.Find("ct/base_ct/Text_character_level")!));
        Assert.Equal(user.player_name, rig.Host.LabelText(result.Find("player/ResultPlayer/ct/base_ct/Text_player_name")!));

        // The server refuses the first retry: it says so, and the result stays with its buttons.
        var retry = Buttons(battle).Find("RetryPanel/RetryButton")!;
        Assert.True(Buttons(battle).Find("RetryPanel")!.ActiveSelf);
        rig.Server.Faults.ForApi("battle_start", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));
        rig.Host.Tap(retry);
        rig.WaitForInput(() => Live<YesDialogBehaviour>() != null);
        Assert.Equal("refused by the test", Live<YesDialogBehaviour>()!.bodyText!.Text);
        rig.Host.Tap(Live<YesDialogBehaviour>()!.yesButton!.Owner);
        rig.WaitForInput(() => Live<YesDialogBehaviour>() == null);
        Assert.IsType<ResultPhase>(battle.GetPhase());
        Assert.True(result.IsAlive && Buttons(battle).ActiveSelf);
        Assert.Equal(2, Sent(rig, "battle_start").Count);

        // The next one is taken: the same start again, and the battle from its beginning.
        rig.Host.Tap(retry);
        var battleAgain = AtWave(rig, 1);
        Assert.Same(battle, battleAgain);
        var starts = Sent(rig, "battle_start");
        Assert.Equal(3, starts.Count);
        Assert.Equal(starts[0].ToJsonString(), starts[2].ToJsonString());
        Assert.Equal((1102, 0, 1, 0), ((int)starts[2]["episode_id"]!, (int)starts[2]["daily_quest_stage_id"]!, (int)starts[2]["team_number"]!, (int)starts[2]["difficulty"]!));
        Assert.Empty(battle.deadUnitList);
        Assert.Equal(0, battle.turnCount);
        Assert.Null(battle.endResponse);
        Assert.False(result.IsAlive);
        Assert.Equal([1004L, 1005, 1007], battle.battleBank.playerUnitList.Cast<PlayerUnit>().Select(u => u.uuid));
        Assert.Equal(user.level, battle.userData.level);
        Assert.Equal(user.exp, battle.userData.exp);
        Assert.True(EventSystem.Enabled);

        // Won again, and left: the story closes and the quest scene comes back.
        WinBattle(rig);
        TakeDrops(rig, battle);
        rig.Host.Tap(Buttons(battle).Find("ResultButton")!);
        Assert.True(rig.RunToScene("QuestScene"), LoginRig.RecentLog());
        rig.WaitForTouches();
        Assert.Equal(2, Sent(rig, "battle_end").Count);
        Assert.Equal(3, Sent(rig, "battle_start").Count);
        Assert.DoesNotContain(Log.Captured, e => e.Message.Contains("ResultPhase", StringComparison.Ordinal) || e.Message.Contains("is missing on", StringComparison.Ordinal)
            || e.Message.Contains("Table:UnitExpTable", StringComparison.Ordinal) || e.Message.Contains("Table:PlayerExpTable", StringComparison.Ordinal));
    }
}
