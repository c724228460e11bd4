using System.Text.Json.Nodes;
using Applet;
using Battle;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Battle;

[Collection("Engine")]
public sealed class BattleSceneTests
{
    [Fact]
    public async Task The_battle_scene_opens_from_the_scene_system_and_preloads_its_bank_without_an_error()
    {
        await using var rig = await LoginRig.AtHomeAsync();
        int errorsBefore = Log.Captured.Count(e => e.Level == LogLevel.Error);
        var battle = OpenFirstEpisodesBattle(rig);
        Assert.Same(battle, SceneObject.FindFromRoots("/" + BattleBehaviour.ROOT_NAME)?.GetComponent<BattleBehaviour>());
        var bank = battle.battleBank;
        Assert.All(BattleBank.PreloadedObjects, path => Assert.NotNull(bank.GetObject(path)));
        Assert.NotNull(bank.bgNode);
        Assert.NotNull(bank.screenBoost);
        Assert.NotNull(bank.spellText);
        Assert.NotNull(Camera.Main);
        Assert.Equal(errorsBefore, Log.Captured.Count(e => e.Level == LogLevel.Error));
        Assert.DoesNotContain(Log.Captured, e => e.Message.Contains("battle template missing", StringComparison.Ordinal));
        Assert.True(EventSystem.Enabled);

        // A rank change shows its letter above the unit and the bank recycles it when its clip ends.
        var unit = new PlayerUnit();
        unit.maxHP = 100;
        unit.nowHP = 100;
        unit.unitObject = SceneObject.Spawn("Unit", bank.unitNode!.Owner);
        global::Battle.Unit.CalcRankTurn(bank, unit, EnumEffectSubType.YangAttack, 2, 3);
        var letter = bank.infoList.Single();
        Assert.True(rig.Host.RunUntilReal(() => letter.gameObject!.ActiveSelf, 2));
        Assert.True(rig.Host.RunUntilReal(() => bank.infoList.Count == 0, 5));
    }

    [Fact]
    public async Task A_hit_in_the_opened_battle_shows_its_number_knocks_the_target_back_and_the_actions_end_brings_it_home()
    {
        await using var rig = await LoginRig.AtHomeAsync();
        var battle = OpenFirstEpisodesBattle(rig);
        var bank = battle.battleBank;

        T Place<T>(T unit, string name, System.Numerics.Vector3 at) where T : global::Battle.Unit
        {
            unit.maxHP = 20000;
            unit.nowHP = 20000;
            (unit.level, unit.yangAttack, unit.yinAttack, unit.yangDefense, unit.yinDefense) = (50, 1000, 1000, 500, 500);
            unit.unitObject = SceneObject.Spawn(name, bank.unitNode!.Owner);
            unit.unitNode!.LocalPosition = at;
            unit.combatPosition = at;
            (unit.side == 0 ? bank.playerUnitList : bank.enemyUnitList).Add(unit);
            return unit;
        }
        var attacker = Place(new PlayerUnit(), "Attacker", new System.Numerics.Vector3(6.5f, -1.7f, 0));
        var target = Place(new EnemyUnit(), "Target", global::Battle.Position.CombatEnemy1);
        attacker.targetUnit = target;
        attacker.barrageID = EnumBarrage.Shot1;
        // Bullet 1 of the fixture always hits; the power rate 100 % keeps the damage at the plain formula's.
        attacker.shotRecord = new ShotRecord { magazine0_bullet_id = 1, magazine0_bullet_value = 1, magazine0_bullet_power_rate = 100 };
        UniformRandom.Outcome.Use(new ScriptedRandomSource(0, 0.999, 0.5)); // spread 0.85, no critical, the spirit gathered

        // The timeline's hit check takes one update; the unit orders it leaves run on the battle's frames.
        new HitCheckOrder { m_time = 0.25f, m_xyz = new System.Numerics.Vector3(-1.5f, 0.5f, 0) }.OnUpdate(battle, attacker);
        battle.StartRoutine(Function.UpdateUnitOrder(battle, target));
        var digits = bank.infoList.OfType<DamageInfo>().ToList();
        Assert.True(rig.Host.RunUntilReal(() => digits.All(d => d.gameObject!.ActiveInHierarchy), 2), "the damage number never showed");
        string shown = string.Concat(digits.OrderBy(d => d.node!.LocalPosition.X).Select(d => d.m_dgtinfo!.spriteRenderer!.Sprite!.Name));
        Assert.Equal("3400", shown); // 0.85 × (1000 / 500) × 100 × (50 × 0.4)
        Assert.Equal(20000 - 3400, target.nowHP);
        Assert.Equal(3400, battle.totalPanel!.totalDamage);
        Assert.True(rig.Host.RunUntilReal(() => target.orderList.Count == 0, 2));
        Assert.Equal(new System.Numerics.Vector3(-8f, -1.2f, 0), target.unitNode!.LocalPosition);

        new EndOrder().OnStart(battle, attacker);
        battle.StartRoutine(Function.UpdateUnitOrder(battle, target));
        Assert.True(rig.Host.RunUntilReal(() => target.orderList.Count == 0 && !battle.totalPanel.isShown, 2));
        Assert.Equal(global::Battle.Position.CombatEnemy1, target.unitNode.LocalPosition);
        Assert.True(rig.Host.RunUntilReal(() => bank.infoList.Count == 0, 5), "the number never went back to its pool");
        Assert.All(digits, d => Assert.False(d.gameObject!.ActiveSelf));
    }

    [Fact]
    public async Task A_story_battle_loads_the_team_and_its_first_wave_and_its_story_hands_over_to_the_second_wave()
    {
        await using var rig = await LoginRig.AtHomeAsync();
        int errorsBefore = Log.Captured.Count(e => e.Level == LogLevel.Error);
        var battle = OpenBattle(rig, skip: false);
        var runner = battle.comicBehaviour!;
        bool Says(string line) => runner.messagePanel!.Body == line && runner.promptPanel!.IsShown && EventSystem.Enabled;
        // The opening hands over at once; the story speaks again once the first wave stands on the field.
        Assert.True(rig.Host.RunUntilReal(() => Says("神社後面的森林裡，妖精們擋住了去路。"), 30), LoginRig.RecentLog());
        Assert.Equal(1, BattleBehaviour.waveCount);

        var bank = battle.battleBank;
        var user = User.This()!;
        // Team 0 of the stand-in's player: three front units and a partner behind the first.
        Assert.Equal([1001L, 1002, 1003], bank.playerUnitList.Cast<PlayerUnit>().Select(u => u.uuid));
        var first = (PlayerUnit)bank.playerUnitList[0];
        Assert.Equal(1006L, first.buddyUnit!.uuid);
        var userUnit = user.unit!.Find(1001)!;
        var picture = user.picture!.Find(userUnit.equip_spellcard1_user_picture_id)!;
        Assert.Equal(userUnit.life_point + picture.life_point, first.maxHP);
        Assert.Equal(first.maxHP, first.nowHP);
        Assert.Equal(MasterDB.This().Unit!.Find(userUnit.unit_id)!.name, first.name);
        Assert.All(bank.playerUnitList, u => Assert.Equal(global::Battle.Position.CommandPlayer[u.positionIndex], u.unitNode!.LocalPosition));
        Assert.Same(first.faceSprite, battle.playerPanel!.playerFaces[0].faceImages[0]!.Sprite);
        Assert.Same(first.buddyUnit.faceSprite, battle.playerPanel.playerFaces[0].faceImages[1]!.Sprite);
        // The first wave of the battle record, mirrored at the enemies' command places.
        var record = BattleBehaviour.battleRecord!;
        Assert.Equal([(record.wave1_enemy1_id, 0), (record.wave1_enemy2_id, 1)],
            bank.enemyUnitList.Cast<EnemyUnit>().Select(e => (e.enemyRecord!.id, e.positionIndex)));
        Assert.All(bank.enemyUnitList, e =>
        {
            Assert.Equal(global::Battle.Position.CommandEnemy[e.positionIndex], e.unitNode!.LocalPosition);
            Assert.True(e.unitNode.LocalScale.X < 0);
        });
        Assert.NotNull(bank.bgNode!.Owner.Find(WavePhase.BG_NAME));

        PlayStory(rig, battle, () => WaitsForCommand(battle));
        Assert.False(runner.uiPanel!.ActiveSelf);

        WinWave(battle);
        PlayStory(rig, battle, () => Says("最後一波了，一口氣解決吧。"));
        Assert.Equal(2, BattleBehaviour.waveCount);
        Assert.Equal([(record.wave2_enemy1_id, 0), (record.wave2_enemy2_id, 1), (record.wave2_enemy3_id, 2)],
            bank.enemyUnitList.Cast<EnemyUnit>().Select(e => (e.enemyRecord!.id, e.positionIndex)));
        Assert.Equal(errorsBefore, Log.Captured.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public async Task A_defeat_reports_the_fallen_units_once_and_after_a_touch_and_the_tips_returns_to_the_quest_scene()
    {
        await using var rig = await LoginRig.AtHomeAsync();
        SendBattleStart(rig);
        var battle = OpenFirstEpisodesBattle(rig);
        // What the command input and the combat turn leave when the player's side has fallen: the HUD shown, the fallen
        // listed, input off, the defeat queued.
        battle.uiPanel!.Owner.SetActive(true);
        battle.deadUnitList.AddRange([1002L, 1001L]);
        PentopSystem.This().DisableEvent();
        battle.AddBattlePhaseList<LosePhase>();

        Assert.True(rig.Host.RunUntilReal(() => battle.endResponse != null, 10), LoginRig.RecentLog());
        var report = JsonNode.Parse(rig.Server.Received.Single(c => c.Api == "battle_end").BodyJson!)!;
        Assert.Equal(BattleBehaviour.battleRecord!.id, (int)report["battle_id"]!);
        Assert.Equal(0, (int)report["battle_end"]!["result"]!);
        Assert.Equal([1002L, 1001L], report["battle_end"]!["defeated_unit_id_list"]!.AsArray().Select(n => (long)n!));

        // A touch moves on to the tips before the cut-in has ended; the next one leaves.
        rig.Host.TapAt(new System.Numerics.Vector2(640, 360));
        Assert.True(rig.Host.RunUntilReal(() => SceneObject.FindAllOfType<ShortLoading.ShortLoadingController>().Any(c => c.Owner.ActiveInHierarchy), 5));
        rig.Host.TapAt(new System.Numerics.Vector2(640, 360));
        Assert.True(rig.RunToScene("QuestScene"), LoginRig.RecentLog());
        rig.WaitForTouches();
        Assert.Single(rig.Server.Received, c => c.Api == "battle_end");
    }

    [Fact]
    public async Task A_refused_defeat_report_is_shown_and_the_battle_still_returns_to_the_quest_scene()
    {
        await using var rig = await LoginRig.AtHomeAsync();
        // No battle was started at the server: it refuses the report.
        var battle = OpenFirstEpisodesBattle(rig);
        PentopSystem.This().DisableEvent();
        battle.AddBattlePhaseList<LosePhase>();

        YesDialogBehaviour? Dialog() => SceneObject.FindAllOfType<YesDialogBehaviour>().FirstOrDefault(d => d.Owner.ActiveInHierarchy);
        rig.WaitForInput(() => Dialog() != null);
        Assert.Null(battle.endResponse);
        rig.Host.Tap(Dialog()!.yesButton!.Owner);
        rig.Host.RunFrames(30);
        rig.Host.TapAt(new System.Numerics.Vector2(640, 360));
        rig.Host.RunFrames(5);
        rig.Host.TapAt(new System.Numerics.Vector2(640, 360));
        Assert.True(rig.RunToScene("QuestScene"), LoginRig.RecentLog());
        rig.WaitForTouches();
    }

    [Fact]
    public async Task Enemies_show_their_own_names_from_the_enemy_table_on_their_figures_and_in_the_enemy_panel_not_the_partys()
    {
        await using var rig = await LoginRig.AtHomeAsync();
        var battle = OpenFirstEpisodesBattle(rig);
        var bank = battle.battleBank;
        static string Caption(global::Battle.Unit u) => Placeholder.LabelFor(u.skeletalAnime!.PlaceholderPath);
        var party = bank.playerUnitList.Select(Caption).ToList();
        Assert.NotEmpty(bank.enemyUnitList);
        foreach (var enemy in bank.enemyUnitList.Cast<EnemyUnit>())
        {
            var name = MasterDB.This().Enemy!.Find(enemy.enemyRecord!.id)!.name;
            Assert.Equal(name, Caption(enemy));
            Assert.DoesNotContain(Caption(enemy), party);
            // Their figures are coloured apart from the party's too.
            Assert.DoesNotContain(Placeholder.ColorFor(enemy.skeletalAnime!.PlaceholderPath),
                bank.playerUnitList.Select(u => Placeholder.ColorFor(u.skeletalAnime!.PlaceholderPath)));
            battle.SwapEnemyUI(enemy);
            Assert.Equal(name, battle.enemyPanel!.enemyFace!.nameText!.Text);
        }
    }

    [Theory]
    [InlineData(1102, true)] // an ordinary episode with its story
    [InlineData(2102, true)] // an ordinary episode without a story script: its waves play all the same
    [InlineData(100100201, false)] // the first tutorial battle
    public async Task Command_input_offers_the_auto_switches_in_ordinary_battles_and_hides_them_in_tutorial_ones(int episodeId, bool shown)
    {
        await using var rig = await LoginRig.AtHomeAsync();
        var battle = OpenBattle(rig, skip: false, MasterDB.This().Episode!.Find(episodeId));
        PlayStory(rig, battle, () => WaitsForCommand(battle));

        Assert.Equal(1, BattleBehaviour.waveCount);
        Assert.Equal(shown, battle.autoToggle!.Owner.ActiveInHierarchy);
        Assert.Equal(shown, battle.fullAutoToggle!.Owner.ActiveInHierarchy);
        Assert.Equal(episodeId == 2102 ? 1 : 0, Log.Captured.Count(e => e.Message.StartsWith("LoadComicPhase: no story script", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Leaves for the battle what a quest cell and the formation screen leave (the first episode's battle, fought
    /// with team 0 and its story skipped, as for a cleared episode), opens it and waits until the first wave has
    /// arrived and the battle waits for its commands; then the command input is taken off, for the test to stand
    /// in for the turns.
    /// </summary>
    private static BattleBehaviour OpenFirstEpisodesBattle(BootRig rig)
    {
        var battle = OpenBattle(rig, skip: true);
        Assert.True(rig.Host.RunUntilReal(() => WaitsForCommand(battle) && BattleBehaviour.waveCount == 1, 30),
            "the battle did not wait for its first command; phase " + battle.GetPhase()?.GetType().Name + "\n" + LoginRig.RecentLog());
        battle.ClearBattlePhases();
        return battle;
    }

    /// <summary>The command input runs and waits for a unit's command, with input on.</summary>
    internal static bool WaitsForCommand(BattleBehaviour battle) =>
        battle.GetPhase() is CommandPhase && battle.playerUnit != null && EventSystem.Enabled;

    private static EpisodeRecord FirstBattleEpisode => MasterDB.This().Episode!.Find(e => e.normal_battle_id > 0)!;

    /// <summary>Opens the Normal battle of an episode (the first episode with a battle when none is named).</summary>
    internal static BattleBehaviour OpenBattle(BootRig rig, bool skip, EpisodeRecord? episode = null)
    {
        episode ??= FirstBattleEpisode;
        var record = MasterDB.This().Battle!.Find(episode.normal_battle_id)!;
        BattleBehaviour.HandOver(episode, record, skip);
        FormationArgs.ForEpisode(episode.id, 0, record.id);
        FormationArgs.activeTeamNumber = 0;
        Screens.Open(BattleScene.PATH);
        Assert.True(rig.Host.RunUntilReal(() => Battle is { Enabled: true } b && b.battleBank.IsPreloaded, 30),
            "the battle did not reach the end of its preload:\n" + LoginRig.RecentLog());
        return Battle!;
    }

    /// <summary>What the formation screen sends before the battle scene loads.</summary>
    internal static void SendBattleStart(BootRig rig, EpisodeRecord? episode = null)
    {
        var request = new BattleStartRequest { episode_id = (episode ?? FirstBattleEpisode).id, team_number = 0, difficulty = 0 };
        bool answered = false;
        NetworkSystem.This().Transceive(request, r => answered = r.Reply != null);
        Assert.True(rig.Host.RunUntilReal(() => answered, 10), "battle_start was not answered:\n" + LoginRig.RecentLog());
    }

    /// <summary>What a won combat turn leaves: the wave's enemies down and the story segment after the wave queued.</summary>
    private static void WinWave(BattleBehaviour battle)
    {
        battle.ClearBattlePhases();
        foreach (var enemy in battle.battleBank.enemyUnitList)
            enemy.nowHP = -1;
        battle.AddBattlePhaseList<PlayComicPhase>();
    }

    /// <summary>Taps each line of the battle's story away, as a reader does, until the condition holds.</summary>
    private static void PlayStory(BootRig rig, BattleBehaviour battle, Func<bool> until)
    {
        var runner = battle.comicBehaviour!;
        var touch = runner.uiPanel!.Find("TouchPanel")!;
        Assert.True(rig.Host.RunUntilReal(() =>
        {
            if (until())
                return true;
            if (touch.ActiveInHierarchy && runner.promptPanel!.IsShown && EventSystem.Enabled)
                rig.Host.Tap(touch);
            return false;
        }, 30), "the story did not hand over; phase " + battle.GetPhase()?.GetType().Name
            + $", text \"{runner.messagePanel?.Body}\"\n" + LoginRig.RecentLog());
    }

    private static BattleBehaviour? Battle => SceneObject.FindAllOfType<BattleBehaviour>().FirstOrDefault(b => b.Owner.IsAlive);
}
