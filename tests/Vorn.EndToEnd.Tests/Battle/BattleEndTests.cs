using System.Text.Json.Nodes;
using Applet;
using Battle;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Battle;

/// <summary>
/// Fixture battles played to their end against the stand-in: on full auto to a win and to a defeat, and what the
/// stand-in hears of them; a win the server refuses is shown and leads back to the quest scene.
/// </summary>
[Collection("Engine")]
public sealed class BattleEndTests
{
    /// <summary>
    /// Opens an episode's Normal battle as formation leaves it, with its battle_start sent first. The battle's
    /// draws come from a seed, so each test plays the same battle every time.
    /// </summary>
    private static BattleBehaviour Open(BootRig rig, int episodeId, int seed, bool start = true, bool fullAuto = true)
    {
        var episode = MasterDB.This().Episode!.Find(episodeId)!;
        if (start)
            BattleSceneTests.SendBattleStart(rig, episode);
        RegistrySystem.This().SetValue(BattleBehaviour.KEY_FULL_AUTO + User.This()!.device_id, fullAuto);
        UniformRandom.Seed(seed);
        return BattleSceneTests.OpenBattle(rig, skip: true, episode);
    }

    /// <summary>
    /// Full auto, as a player leaves it stored from an earlier battle; the battle restores its toggle from it. (The
    /// fixture battles' ids lie among the tutorial battles', which keep the system panel and its toggles hidden.)
    /// </summary>
    private static void FullAuto(BootRig rig, BattleBehaviour battle)
    {
        Assert.True(rig.Host.RunUntilReal(() => BattleSceneTests.WaitsForCommand(battle), 30), LoginRig.RecentLog());
        Assert.True(battle.fullAutoToggle!.IsOn);
    }

    /// <summary>
    /// Plays on, tapping the story's lines away, until the stand-in has heard the battle's end; its report. Each
    /// command the battle waits for is given by <paramref name="command"/>.
    /// </summary>
    private static JsonNode PlayToTheEnd(BootRig rig, BattleBehaviour battle, Action<PlayerUnit>? command = null)
    {
        var runner = battle.comicBehaviour!;
        var touch = runner.uiPanel!.Find("TouchPanel")!;
        var given = new HashSet<(int, PlayerUnit)>();
        Assert.True(rig.Host.RunUntilReal(() =>
        {
            if (rig.Server.Received.Any(c => c.Api == "battle_end"))
                return true;
            if (command != null && BattleSceneTests.WaitsForCommand(battle) && battle.playerUnit is { } unit && given.Add((battle.turnCount, unit)))
                command(unit);
            else if (touch.ActiveInHierarchy && runner.promptPanel!.IsShown && EventSystem.Enabled)
                rig.Host.Tap(touch);
            return false;
        }, 240), "no battle_end; phase " + battle.GetPhase()?.GetType().Name + " wave " + BattleBehaviour.waveCount
            + " turn " + battle.turnCount + "\n" + LoginRig.RecentLog());
        return JsonNode.Parse(rig.Server.Received.Single(c => c.Api == "battle_end").BodyJson!)!;
    }

    [Fact]
    public async Task On_full_auto_the_first_episodes_battle_is_won_and_the_win_is_reported_once_after_the_last_wave()
    {
        await using var rig = await LoginRig.AtHomeAsync();
        HomeArgs.IsQuestClear = false;
        var battle = Open(rig, 1102, seed: 3);
        var record = BattleBehaviour.battleRecord!;
        FullAuto(rig, battle);

        var report = PlayToTheEnd(rig, battle);

        Assert.Equal(record.id, (int)report["battle_id"]!);
        Assert.Equal(1, (int)report["battle_end"]!["result"]!);
        Assert.Equal(battle.deadUnitList, report["battle_end"]!["defeated_unit_id_list"]!.AsArray().Select(n => (long)n!));
        Assert.Equal(record.wave_count, BattleBehaviour.waveCount);
        Assert.True(battle.battleBank.enemyUnitList.TrueForAll(e => e.IsDead));
        Assert.True(rig.Host.RunUntilReal(() => battle.endResponse != null, 10));
        Assert.True(HomeArgs.IsQuestClear);
        Assert.True(battle.turnCount > 0);
        // The stand-in cleared the episode: the reply's drops and the quest's state reached the user model.
        Assert.NotEmpty(battle.endResponse!.drop_list);
        Assert.True(PlayData.IsCleared(User.This()!.playdata.GetEpisodeInfo(1102, PlayData.Difficulty.Normal).state));
    }

    [Fact]
    public async Task On_full_auto_the_team_falls_in_the_second_of_three_waves_and_the_defeat_is_reported_with_every_fallen_unit()
    {
        await using var rig = await LoginRig.AtHomeAsync();
        var battle = Open(rig, 1103, seed: 7);
        FullAuto(rig, battle);

        var report = PlayToTheEnd(rig, battle);

        Assert.Equal(0, (int)report["battle_end"]!["result"]!);
        Assert.Equal(2, BattleBehaviour.waveCount);
        var fallen = report["battle_end"]!["defeated_unit_id_list"]!.AsArray().Select(n => (long)n!).ToList();
        Assert.Equal(battle.deadUnitList, fallen);
        // Every unit of the team fell, partners included, each once.
        var team = battle.battleBank.playerUnitList.Cast<PlayerUnit>().SelectMany(p => p.buddyUnit is { } b ? [p, b] : new[] { p }).ToList();
        Assert.Equal(team.Select(u => u.uuid).Order(), fallen.Order());
        Assert.IsType<LosePhase>(battle.GetPhase());

        // Once its cut-in has played, the defeat shows the tips and waits for the player's touch with the UI's input
        // off, for as long as the player likes: the soft-lock watchdog must not call that a lock. A touch leaves.
        rig.Host.RunSeconds(HeadlessHost.DefaultSoftLockSeconds * 2);
        Assert.False(EventSystem.Enabled);
        Assert.IsType<LosePhase>(battle.GetPhase());
        var overlay = Assert.Single(SceneObject.FindAllOfType<ShortLoading.ShortLoadingController>(), c => c.Owner.ActiveInHierarchy);
        // It says that it waits for a touch, in the game's words; nothing on screen speaks of the network.
        Assert.Equal("請點擊畫面繼續", rig.Host.LabelText(overlay.connectLabel!.Owner));
        Assert.True(overlay.connectLabel.Owner.ActiveInHierarchy);
        Assert.DoesNotContain(SceneObject.FindAllOfType<Label>(), l => l.Owner.ActiveInHierarchy && l.Text.Contains("Connect", StringComparison.Ordinal));
        rig.Host.TapAt(new System.Numerics.Vector2(640, 360));
        Assert.True(rig.RunToScene("QuestScene"), LoginRig.RecentLog());
        rig.WaitForTouches();
        Assert.Single(rig.Server.Received, c => c.Api == "battle_end");
    }

    /// <summary>
    /// What a seeded battle does depends on its rules alone: played at the frames of play and at a frame step
    /// longer than any clip, tween or walk of a turn (so that every presentation ends within a frame), each on a new
    /// account with the same team, it plays the same actions with the same figures.
    /// </summary>
    [Fact]
    public async Task A_seeded_battle_plays_the_same_actions_at_the_frames_of_play_and_at_a_one_second_frame_step()
    {
        var played = new List<List<string>>();
        foreach (float step in new[] { 1f / 60f, 1f })
        {
            await using var rig = await LoginRig.AtHomeAsync();
            var actions = new List<string>();
            CombatPhase.ActionPlayed = (b, a) => actions.Add(
                $"turn {b.turnCount} wave {BattleBehaviour.waveCount}: {a.Unit.side}/{a.Unit.positionIndex} barrage {a.Barrage} boost {a.Boost}"
                + $" at {a.Target?.side}/{a.Target?.positionIndex} hits {a.Hits} damage {a.Damage} hp {a.Target?.nowHP}");
            try
            {
                var battle = Open(rig, 1103, seed: 6);
                FullAuto(rig, battle);
                rig.Host.FrameStep = step;
                PlayToTheEnd(rig, battle);
            }
            finally
            {
                CombatPhase.ActionPlayed = null;
                rig.Host.FrameStep = 1f / 60f;
            }
            Assert.NotEmpty(actions);
            played.Add(actions);
        }
        Assert.Equal(played[0], played[1]);
    }

    [Fact]
    public async Task A_win_the_server_refuses_is_shown_and_the_player_goes_back_to_the_quest_scene()
    {
        await using var rig = await LoginRig.AtHomeAsync();
        HomeArgs.IsQuestClear = false;
        // No battle_start: the stand-in refuses the battle's end.
        var battle = Open(rig, 1102, seed: 3, start: false);
        FullAuto(rig, battle);

        PlayToTheEnd(rig, battle);

        YesDialogBehaviour? Dialog() => SceneObject.FindAllOfType<YesDialogBehaviour>().FirstOrDefault(d => d.Owner.ActiveInHierarchy);
        rig.WaitForInput(() => Dialog() != null);
        Assert.Null(battle.endResponse);
        Assert.False(HomeArgs.IsQuestClear);
        rig.Host.Tap(Dialog()!.yesButton!.Owner);
        Assert.True(rig.RunToScene("QuestScene"), LoginRig.RecentLog());
        rig.WaitForTouches();
    }

    [Fact]
    public async Task A_won_battles_reply_with_a_null_drop_is_refused_with_the_connection_dialog_and_the_title_takes_touches()
    {
        await using var rig = await LoginRig.AtHomeAsync();
        rig.Server.Faults.ForApi("battle_end", StandIn.Faults.Fault.WithNullElement("drop_list").FirstOnly(1));
        var battle = Open(rig, 1102, seed: 3);
        FullAuto(rig, battle);

        PlayToTheEnd(rig, battle);

        rig.ConfirmConnectionErrorToTitle();
        Assert.Null(battle.endResponse);
    }

    [Fact]
    public async Task A_battle_commanded_by_taps_on_the_HUD_with_a_swap_a_boost_a_purge_and_a_target_change_is_won()
    {
        await using var rig = await LoginRig.AtHomeAsync();
        var battle = Open(rig, 1102, seed: 3, fullAuto: false);
        var actions = new List<CombatPhase.ActionReport>();
        CombatPhase.ActionPlayed = (_, action) => actions.Add(action);
        PlayerUnit? partner = null, booster = null, purger = null;
        (PlayerUnit Unit, global::Battle.Unit Enemy)? retarget = null;

        var report = PlayToTheEnd(rig, battle, unit =>
        {
            // The first unit hands its place to its partner, whose command is then asked for.
            if (partner == null && unit.buddyUnit is { IsAlive: true, changeCount: 0 } buddy)
            {
                rig.Host.Tap(battle.playerPanel!.playerFaces[unit.positionIndex].changeButton!.Owner);
                Assert.True(rig.Host.RunUntilReal(() => battle.playerUnit == buddy, 10), LoginRig.RecentLog());
                partner = buddy;
                return;
            }
            if (purger == null && unit.barrierCount >= 2)
            {
                rig.Host.Tap(rig.Host.Get("PurgeButton"));
                Assert.Equal(1, unit.purgeCount);
                purger = unit;
            }
            if (booster == null && unit.nowSP >= 1f)
            {
                rig.Host.Tap(rig.Host.Get("BoostButton"));
                Assert.True(rig.Host.RunUntilReal(() => unit.boostLevel == 1, 5));
                booster = unit;
            }
            if (retarget == null && battle.battleBank.enemyUnitList.Find(e => e.IsAlive && e != unit.targetUnit) is { } other)
            {
                rig.Host.Tap(rig.Host.Get("EnemyUnit" + other.positionIndex));
                Assert.True(rig.Host.RunUntilReal(() => unit.targetUnit == other, 5));
                retarget = (unit, other);
            }
            // A spell card while one is left, else the first shot.
            int card = Enumerable.Range(EnumBarrage.SpellCard1, 5).FirstOrDefault(unit.CheckSpellCard);
            if (card == 0)
            {
                rig.Host.Tap(rig.Host.Get("ShotA"));
                return;
            }
            rig.Host.Tap(rig.Host.Get("BarrageToggle"));
            rig.WaitForInput(() => battle.commandPanel!.spellCardPanel!.Owner.ActiveInHierarchy);
            rig.Host.Tap(battle.commandPanel!.spellCardPanel!.spacaButtons[card - EnumBarrage.SpellCard1]!.Owner);
        });

        Assert.Equal(1, (int)report["battle_end"]!["result"]!);
        Assert.Contains(partner!, battle.battleBank.playerUnitList);
        Assert.Contains(actions, a => a.Unit == partner);
        Assert.NotNull(purger);
        Assert.Contains(actions, a => a.Unit == booster && a.Boost == 1);
        Assert.Contains(actions, a => a.Unit == retarget!.Value.Unit && a.Target == retarget.Value.Enemy);
        Assert.Contains(actions, a => a.Unit.side == 0 && a.Barrage >= EnumBarrage.SpellCard1);
    }
}
