using System.Collections;
using Applet;

/// <summary>The download plans of a battle: its allies brought by the quest, its stage, music and enemies.</summary>
public sealed partial class AssetDownloader
{
    public static void DownloadNPC(int battleId, Action? callback) => RunFeature(d =>
    {
        var db = MasterDB.This();
        if (db.Battle?.Find(battleId) is not { } battle)
            return;
        foreach (var npcId in new[] { battle.npc1_id, battle.npc2_id, battle.npc3_id, battle.npc4_id, battle.npc5_id, battle.npc6_id })
        {
            if (npcId > 0 && db.Npc?.Find(npcId) is { } npc)
                d.AddAssetNameFromUnit(npc.unit_id, db.Costume?.Find(npc.costume_id)?.file_id ?? 0);
        }
    }, callback);

    public static IEnumerator DownloadNPC(int battleId) => Wait(done => DownloadNPC(battleId, done));

    /// <summary>The battle's background, music and enemies; only after the first download (before it, everything is built in).</summary>
    public static void DownloadBattle(int battleId, Action? callback)
    {
        if (!This().IsCompleted)
        {
            callback?.Invoke();
            return;
        }
        RunFeature(d =>
        {
            var db = MasterDB.This();
            if (db.Battle?.Find(battleId) is not { } battle)
                return;
            d.AddAssetNameFromPath(Format(BATTLE_BG_PATH, battle.background ?? ""));
            d.AddAssetNameFromPath(Format(BGM_PATH, battle.bgm));
            foreach (var enemyId in new[]
                     {
                         battle.wave1_enemy1_id, battle.wave1_enemy2_id, battle.wave1_enemy3_id,
                         battle.wave2_enemy1_id, battle.wave2_enemy2_id, battle.wave2_enemy3_id,
                         battle.wave3_enemy1_id, battle.wave3_enemy2_id, battle.wave3_enemy3_id,
                     })
            {
                if (enemyId > 0 && db.Enemy?.Find(enemyId) is { } enemy)
                    d.AddAssetNameFromBattleUnit(enemy.unit_id, enemy.costume_id);
            }
            var user = User.This();
            foreach (var userUnitId in user?.team?.Find(FormationArgs.activeTeamNumber)?.user_unit_id_list ?? [])
            {
                if (userUnitId > 0 && user!.unit?.Find(userUnitId) is { } unit)
                    d.AddAssetNameFromBattleUnit(unit.unit_id, unit.costume_file_id);
            }
        }, callback);
    }

    /// <summary>
    /// A routine: shows the loading tips, downloads the battle's assets and, once they are there, waits for the
    /// tips to end. It ends only after success.
    /// </summary>
    public static IEnumerator DownloadBattle(int battleId)
    {
        var tips = SceneSystem.This().tips;
        tips?.Show();
        bool ended = false;
        try
        {
            yield return Wait(done => DownloadBattle(battleId, done));
            // Tips that did not show would never end: only a showing overlay is waited for.
            if (tips != null && tips.IsShowing)
                yield return tips.WaitAcync();
            ended = true;
        }
        finally
        {
            // Stopped on the way (a failed download sends the player to the title, which replaces the waiting
            // scene): the overlay still closes when its time is up instead of covering the next scene for good.
            if (!ended && tips != null && !tips.IsDestroyed && tips.IsShowing)
                SceneSystem.This().StartRoutine(tips.WaitAcync());
        }
    }
}
