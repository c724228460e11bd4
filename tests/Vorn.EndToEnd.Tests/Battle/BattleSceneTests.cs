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
        var episode = MasterDB.This().Episode!.Find(e => e.normal_battle_id > 0)!;
        var record = MasterDB.This().Battle!.Find(episode.normal_battle_id)!;
        // What a quest cell and the formation screen leave for the battle.
        BattleBehaviour.battleRecord = record;
        BattleBehaviour.comicFilePath = episode.comic_filepath ?? "";
        BattleBehaviour.comicSkip = false;
        BattleBehaviour.episodeTitle = episode.title ?? "";
        FormationArgs.ForEpisode(episode.id, 0, record.id);
        int errorsBefore = Log.Captured.Count(e => e.Level == LogLevel.Error);

        Screens.Open(BattleScene.PATH);
        Assert.True(rig.Host.RunUntilReal(() => Battle is { Enabled: true } b && b.battleBank.IsPreloaded && b.phaseQueue.Count == 0, 30),
            "the battle did not reach the end of its preload:\n" + LoginRig.RecentLog());

        var battle = Battle!;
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

    private static BattleBehaviour? Battle => SceneObject.FindAllOfType<BattleBehaviour>().FirstOrDefault(b => b.Owner.IsAlive);
}
