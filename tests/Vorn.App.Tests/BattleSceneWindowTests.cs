using System.Collections;
using System.Numerics;
using Applet;
using Battle;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>
/// The battle scene in a real window on the built-in content: its backdrop under the battle camera, the HUD
/// panels slid in, and some of the preloaded stand-ins shown over the field once the bank has them.
/// </summary>
[Collection("Window")]
public sealed class BattleSceneWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-battle");

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// Once the preload is done: the panels slide in, labels, a stat icon, a burst, a critical hit and a drop show,
    /// and the frame that first draws the burst is saved before the app quits.
    /// </summary>
    private static IEnumerator ShowFeedback(string shot)
    {
        BattleBehaviour? battle = null;
        // The test places its own units: the battle's opening (story, team, waves) is taken off the queue at once.
        while (battle is not { phaseQueue.Count: > 0 })
        {
            battle = SceneObject.FindAllOfType<BattleBehaviour>().FirstOrDefault();
            yield return null;
        }
        battle.ClearBattlePhases();
        battle.comicBehaviour?.Owner.SetActive(false);
        while (!battle.battleBank.IsPreloaded)
            yield return null;
        var bank = battle.battleBank;
        var enemy = bank.DequeEnemyUnit();
        enemy.maxHP = 100;
        enemy.nowHP = 100;
        enemy.unitObject = SceneObject.Spawn("Enemy", bank.unitNode!.Owner);
        enemy.unitObject.Transform.LocalPosition = new Vector3(-6, 0, 0);
        var player = new PlayerUnit();
        player.maxHP = 100;
        player.nowHP = 100;
        player.unitObject = SceneObject.Spawn("Player", bank.unitNode.Owner);
        player.unitObject.Transform.LocalPosition = new Vector3(5, -1, 0);
        bank.playerUnitList.Add(player);
        yield return battle.MoveInUI(true);
        AnimeInfo.AddLabel(bank, EnumPath.MissLabel, enemy);
        AnimeInfo.AddLabel(bank, EnumPath.WeakLabel, enemy);
        global::Battle.Unit.CalcRankTurn(bank, player, EnumEffectSubType.Speed, 2, 3);
        // The labels show on the battle's next update and stay opaque for longer than the longest frame step.
        while (!bank.infoList.OfType<AnimeInfo>().Any(i => i.m_anime != null))
            yield return null;
        // The burst fades from its first step on, and one slow frame steps it far: it starts after this frame's
        // animation step, and this frame's drawing is the one saved, so the shot shows it in its own colour.
        yield return new WaitEndOfFrame();
        BattleEffect.Add(bank, EnumPath.Effect004, new Vector3(-6, 0, 0));
        bank.DequeEffect(EnumPath.BoostEffect3, false)!.node!.LocalPosition = new Vector3(5, -1, 0);
        // A critical hit of the player's unit on a second enemy: its number in the critical colour, the label, and
        // the knock-back.
        var target = bank.DequeEnemyUnit();
        (target.maxHP, target.nowHP, target.yangDefense) = (100000, 100000, 500);
        target.unitObject = SceneObject.Spawn("Target", bank.unitNode.Owner);
        target.unitObject.Transform.LocalPosition = new Vector3(-2, -0.8f, 0);
        (player.level, player.yangAttack) = (50, 1000);
        var hit = new HitCheckOrder { m_time = 0.2f, m_xyz = new Vector3(-1, 0, 0) };
        hit.SetBullet(new BulletRecord { id = 1, power = 100, hit = 100, critical = 100, type = EnumBulletType.Yang }, 0, 1f, 1, 0f);
        hit.CheckMagazine(battle, player, target, -1, 0, 0);
        battle.StartRoutine(Function.UpdateUnitOrder(battle, target));
        var drop = bank.DequeInfo<BarrierDrop>(EnumPath.BarrierDrop)!;
        drop.pivot = new Vector3(-6, 0, 0);
        drop.playerUnit = player;
        RenderPipeline.Backend!.SaveScreenshot(shot);
        yield return null;
    }

    [WindowFact]
    public void The_battle_shows_its_field_under_its_camera_with_the_hud_and_legible_stand_ins()
    {
        AppPaths.DataFolder = _session.Dir.FullName;
        ScreenRegistry.RegisterAll();
        GameSystem.This();
        User.Create();
        BattleBehaviour.battleRecord = new BattleRecord { id = 11021 };
        // Every roll (hit, spread, critical, particle angles) comes from the engine's source: seeded, the run repeats.
        UniformRandom.Seed(11021);
        BattleScene.Build(SceneManager.ActiveScene);
        var shot = _session.Shot("battle");
        _session.Run(ShowFeedback(shot));
        Assert.True(File.Exists(shot), "the feedback never showed:\n" + WindowTestSession.RecentLog());

        var battle = SceneObject.FindAllOfType<BattleBehaviour>().Single();
        Assert.True(battle.battleBank.IsPreloaded);
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);
        Assert.Same(battle.Owner.Find("BattleCamera")!.GetComponent<Camera>(), Camera.Main);

        var (w, h, rows) = WindowSmokeTests.ReadRows(shot);
        Assert.Equal((1280, 720), (w, h));
        // The backdrop under the camera: sky above the horizon, ground below it, across the whole width.
        Assert.True(WindowSmokeTests.Near(rows[h / 6][w / 2], Color.FromHex("#2B3A67")), "no sky");
        Assert.True(WindowSmokeTests.Near(rows[h - 1 - h / 20][w / 2], Color.FromHex("#3E5C3A")), "no ground");
        // Over the enemy (left half): the drawn word in its own colour, and the burst in its own.
        var leftHalf = rows.SelectMany(r => r.Take(w / 2)).ToList();
        Assert.Contains(leftHalf, px => WindowSmokeTests.Near(px, Color.FromHex("#B9C3D6")));
        Assert.Contains(leftHalf, px => WindowSmokeTests.Near(px, Color.FromHex("#BFE8FF")));
    }
}
