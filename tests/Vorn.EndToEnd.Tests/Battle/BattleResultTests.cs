using System.Globalization;
using System.Text.Json.Nodes;
using Applet;
using Battle;
using StandIn.Faults;
using Vorn;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;
using static Vorn.EndToEnd.Tests.Quest.QuestRig;

namespace Vorn.EndToEnd.Tests.Battle;

/// <summary>
/// A won battle's result against the stand-in: chosen on the quest screen (chapter 1, the shrine's second
/// episode, cleared on Normal, so a retry is offered), started from formation with team 1 (the player's strongest
/// units: two fronts, a front with its partner, and a third front) and fought on full auto, as the player left it
/// in an earlier battle, until the last wave falls and the combat turn reports the win.
/// </summary>
[Collection("Engine")]
public sealed class BattleResultTests
{
    private static readonly Color Gold = UIColor.Star;

    private static BattleBehaviour? Battle => SceneObject.FindAllOfType<BattleBehaviour>().FirstOrDefault(b => b.Owner.IsAlive);

    private static List<JsonObject> Sent(BootRig rig, string api) =>
        rig.Server.Received.Where(r => r.Api == api).Select(r => JsonNode.Parse(r.BodyJson!)!.AsObject()).ToList();

    private static T? Live<T>() where T : Component =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);

    private static async Task<BootRig> InBattle()
    {
        var rig = await AtQuestSceneAsync(progress: 6, player: user =>
        {
            user["phantasm_point"]!["points"] = 999;
            user["team"]!["team_list"]!.AsArray()[1]!["user_unit_id_list"] = new JsonArray(1001, 1002, 1003, 1006, 0, 0);
        });
        rig.TapAndSettle(Cells<global::Quest.MainChapterCell>()[1].Owner);
        rig.TapAndSettle(Cells<global::Quest.MainSectionCell>()[1].Owner);
        rig.Host.Tap(Cells<global::Quest.BattleEpisodeCell>()[1].Owner);
        Assert.True(rig.RunToScene("FormationScene"), LoginRig.RecentLog());
        rig.WaitForInput(() => FormationBehaviour.This is { IsReady: true } f && !f.IsUnitAnimWait() && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(3);
        RegistrySystem.This().SetValue(BattleBehaviour.KEY_FULL_AUTO + User.This()!.device_id, true);
        UniformRandom.Seed(35);
        rig.Host.Tap(FormationBehaviour.This!.m_quest!.m_panelGO!.Find("StartButton")!);
        Assert.True(rig.RunToScene("BattleScene"), LoginRig.RecentLog());
        return rig;
    }

    /// <summary>Plays until the result shows its drops; closes them with a tap once they have all shown, and waits for the buttons.</summary>
    private static List<(string Name, string Count)> PlayToDrops(BootRig rig)
    {
        var seen = new List<string>();
        Assert.True(rig.Host.RunUntilReal(() =>
        {
            if (Battle?.GetPhase() is { } head && (seen.Count == 0 || seen[^1] != head.GetType().Name))
                seen.Add(head.GetType().Name);
            return Live<RewardDialogBehaviour>() is { } d && d.Cells.Any() && d.Cells.All(c => c.IsShown) && EventSystem.Enabled;
        }, 120), "no drops after " + string.Join(", ", seen.TakeLast(8)) + "\n" + LoginRig.RecentLog());
        Assert.IsType<ResultPhase>(Battle!.GetPhase());
        var dialog = Live<RewardDialogBehaviour>()!;
        var rows = dialog.Cells.Select(c => (c.itemName!.Text, c.itemCount!.Text)).ToList();
        rig.Host.Tap(dialog.Owner.Find("TouchButton")!);
        rig.WaitForInput(() => Buttons(Battle!).ActiveSelf);
        return rows;
    }

    private static SceneObject Buttons(BattleBehaviour battle) => battle.resultPanel!.Owner.Find("ButtonPanel")!;

    [Fact]
    public async Task A_won_battle_shows_its_drops_and_experience_a_refused_retry_keeps_it_a_retry_starts_it_again_and_leaving_returns_to_the_quest_scene()
    {
        await using var rig = await InBattle();
        var user = User.This()!;
        long playerBefore = user.exp;
        var unitsBefore = user.unit!.unit_list.ToDictionary(u => u.user_unit_id, u => u.exp);

        // The combat turn reported the win; the result shows the reply's drops, one row each.
        var rows = PlayToDrops(rig);
        var battle = Battle!;
        var report = Assert.Single(Sent(rig, "battle_end"));
        Assert.Equal(1, (int)report["battle_end"]!["result"]!);
        var reply = battle.endResponse!;
        Assert.Equal(reply.drop_list.Select(d => d.object_value.ToString(CultureInfo.InvariantCulture)), rows.Select(r => r.Count));
        Assert.Equal(reply.drop_list.Select(d => Vorn.Item.GetName(d.object_type, d.object_id)), rows.Select(r => r.Name));

        // The stars the reply earned light up, the others stay blank.
        var result = battle.resultPanel!.Owner.Children.Single(c => c.Name.StartsWith("ResultMain", StringComparison.Ordinal));
        rig.Host.RunFrames(30);
        Assert.Equal(Enumerable.Range(1, 3).Select(i => i <= reply.battle_challenge_result),
            Enumerable.Range(1, 3).Select(i => result.Find($"result/result_mission/ResultMissionStar{i}")!.GetComponent<Label>()!.Color == Gold));

        // Each unit's panel in slot order, the partner after its front; the gauges catch up with the experience the win brought.
        var panels = result.Find("character")!.Children.Select(c => c.GetComponent<ResultUnit>()).ToList();
        Assert.Equal([1001L, 1006, 1002, 1003, null, null], panels.Select(p => p?.playerUnit?.uuid));
        Assert.Equal(["雪凜", "玄夜", "緋月", "蒼嵐"], panels.Take(4).Select(p => rig.Host.LabelText(p!.Owner.Find("ct/base_ct/name_Mask/Text_character_name")!)));
        Assert.True(user.exp > playerBefore);
        Assert.True(rig.Host.RunUntilReal(() => battle.userData.exp == user.exp, 10), "the player's gauge did not fill");
        // Unit 1006 stands at the top of its curve (level 50): its gauge stays still.
        var top = panels[1]!;
        Assert.Equal(0, top.m_expnew);
        Assert.Equal(unitsBefore[1006], top.playerUnit!.unitData.exp);
        var grown = panels.Take(4).Where(p => p != top && user.unit.Find(p!.playerUnit!.uuid)!.exp > unitsBefore[p.playerUnit.uuid]).ToList();
        Assert.NotEmpty(grown);
        Assert.True(rig.Host.RunUntilReal(() => grown.All(p => p!.playerUnit!.unitData.exp == user.unit.Find(p.playerUnit.uuid)!.exp), 10), "the units' gauges did not fill");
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

        // The next one is taken: the same start again, and the battle from its beginning with its counts back to nothing.
        Assert.True(battle.turnCount > 0);
        rig.Host.Tap(retry);
        Assert.True(rig.Host.RunUntilReal(() => battle.GetPhase() is LoadComicPhase or PlayComicPhase, 10), LoginRig.RecentLog());
        var starts = Sent(rig, "battle_start");
        Assert.Equal(3, starts.Count);
        Assert.Equal(starts[0].ToJsonString(), starts[2].ToJsonString());
        Assert.Equal((1102, 0, 1, 0), ((int)starts[2]["episode_id"]!, (int)starts[2]["daily_quest_stage_id"]!, (int)starts[2]["team_number"]!, (int)starts[2]["difficulty"]!));
        Assert.Equal((0, 0), (BattleBehaviour.waveCount, battle.turnCount));
        Assert.Empty(battle.deadUnitList);
        Assert.Null(battle.endResponse);
        Assert.False(result.IsAlive);
        Assert.Empty(battle.battleBank.playerUnitList);
        Assert.Equal((user.level, user.exp), (battle.userData.level, battle.userData.exp));
        Assert.Same(battle, Battle);

        // Won again, and left: the story closes and the quest scene comes back.
        PlayToDrops(rig);
        rig.Host.Tap(Buttons(battle).Find("ResultButton")!);
        Assert.True(rig.RunToScene("QuestScene"), LoginRig.RecentLog());
        rig.WaitForTouches();
        Assert.Equal(2, Sent(rig, "battle_end").Count);
        Assert.Equal(3, Sent(rig, "battle_start").Count);
        // Every clip the result plays is in its templates.
        string[] clips = ["Main_Battle", "MissionStar_", "Player_", "Character_", "Rarity_in", "Trust_in"];
        Assert.DoesNotContain(Log.Captured, e => e.Message.Contains("ResultPhase", StringComparison.Ordinal)
            || (e.Message.Contains("is missing on", StringComparison.Ordinal) && clips.Any(c => e.Message.Contains(c, StringComparison.Ordinal))));
    }
}
