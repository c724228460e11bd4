using System.Collections;
using Applet;
using Battle;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>
/// The battle HUD in a real window with the fixture master data: a fixture unit choosing its command against a
/// fixture enemy, with the command panel, the player faces, the enemy panel and the totals on screen, and the
/// controls clicked through the display's pointer.
/// </summary>
[Collection("Window")]
public sealed class BattleHudWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-battle-hud");

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// A fixture unit (with a partner, a buff and a debuff) and a second one facing a fixture enemy, each as the master
    /// data has it and with its faces and buttons loaded as a battle loads them, the command panel filled for the
    /// first as the command phase fills it.
    /// </summary>
    internal static IEnumerator PlaceUnits(BattleBehaviour battle, Action<PlayerUnit> placed, int unitId = 101, int costume = 1)
    {
        var db = MasterDB.This();
        var bank = battle.battleBank;
        var enemy = bank.DequeEnemyUnit();
        var enemyRecord = db.Enemy!.Find(FIXTURE_ENEMY)!;
        (enemy.name, enemy.unitID, enemy.costumeID, enemy.enemyRecord) = (enemyRecord.name ?? "", enemyRecord.unit_id, 1, enemyRecord);
        enemy.maxHP = 3000;
        enemy.nowHP = 2400;
        (enemy.yinDefense, enemy.yangDefense) = (500, 500);
        enemy.barrierMax = 5;
        enemy.barrierCount = 3;
        enemy.resistRecord = new ResistRecord { element1_resistance = 0, element2_resistance = 2, element3_resistance = 1, element4_resistance = 1,
            element5_resistance = 1, element6_resistance = 0, element7_resistance = 1, element8_resistance = 1 };
        enemy.specialActionCount = 2;
        var unit = Fixture(db, unitId, 0, costume);
        unit.targetUnit = enemy;
        unit.maxHP = 9000;
        unit.nowHP = 7250;
        (unit.yinAttack, unit.yangAttack) = (2300, 2400);
        unit.barrierMax = 5;
        unit.barrierCount = 4;
        unit.limitBreak = 2;
        unit.nowSP = 2.5f;
        var partner = Fixture(db, PARTNER_UNIT, 0);
        (partner.maxHP, partner.nowHP) = (10, 10);
        unit.buddyUnit = partner;
        unit.yangAttackPair.Set(2, 3);
        unit.speedPair.Set(-1, 2);
        bank.playerUnitList.Add(unit);
        var second = Fixture(db, SECOND_UNIT, 1);
        second.maxHP = 8000;
        second.nowHP = 8000;
        bank.playerUnitList.Add(second);
        yield return LoadEnemyUnit.LoadFace(enemy);
        foreach (var member in new[] { unit, second })
            yield return LoadPlayerUnit.LoadUI(battle, member, BattlePlayerFace.c_face_fore);
        yield return LoadPlayerUnit.LoadUI(battle, partner, BattlePlayerFace.c_face_back);
        battle.SwapEnemyUI(enemy);
        var panel = battle.commandPanel!;
        panel.shotPanel!.UpdateShotUI(unit);
        panel.spellCardPanel!.UpdateSpellCardUI(unit);
        panel.spellCardMiniPanel!.UpdatePanel(unit);
        battle.barrageID = EnumBarrage.None;
        battle.boostLevel = 0;
        battle.playerPanel!.OnStartCommand(battle);
        // The faces in their command rows, the first unit's at the top, as the command phase puts them.
        new CommandPhase { m_plyrunits = [unit, second] }.SwapPlayerUI(battle, unit);
        placed(unit);
    }

    /// <summary>The enemy the units face, the first unit's partner and the unit beside it: fixture master data.</summary>
    private const int FIXTURE_ENEMY = 2001, PARTNER_UNIT = 103, SECOND_UNIT = 102;

    /// <summary>A unit of the master data in a costume at a command place.</summary>
    private static PlayerUnit Fixture(MasterDB db, int unitId, int place, int costume = 1)
    {
        var record = db.Unit!.Find(unitId)!;
        return new PlayerUnit { name = record.name ?? "", unitID = unitId, costumeID = costume, unitRecord = record, positionIndex = place };
    }

    /// <summary>
    /// Loads the built-in master data and builds the battle scene; the test places its own units, so the battle's
    /// opening (story, team, waves) is taken off the queue at once.
    /// </summary>
    internal static IEnumerator Opened(Action<BattleBehaviour> opened)
    {
        IEnumerator masterLoad = MasterDB.This().Load(MasterDB.LoadType.InBinary);
        while (masterLoad.MoveNext())
            yield return null;
        BattleScene.Build(SceneManager.ActiveScene);
        BattleBehaviour? battle = null;
        while (battle is not { phaseQueue.Count: > 0 })
        {
            battle = SceneObject.FindAllOfType<BattleBehaviour>().FirstOrDefault();
            yield return null;
        }
        battle.ClearBattlePhases();
        battle.comicBehaviour?.Owner.SetActive(false);
        while (!battle.battleBank.IsPreloaded)
            yield return null;
        opened(battle);
    }

    /// <summary>The app's built-in resources in the source tree (the packed master data among them).</summary>
    internal static string ResourcesFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vorn.sln")))
            dir = dir.Parent;
        return Path.Combine(dir!.FullName, "src", "Vorn.Game", "Resources");
    }

    [WindowFact]
    public void The_command_panel_faces_enemy_panel_and_totals_show_and_take_clicks_while_a_battle_plays()
    {
        _session.BootOnMasterData();
        BattleBehaviour.battleRecord = new BattleRecord { id = 11021 };
        var drive = _session.Drive;
        BattleBehaviour? battle = null;
        PlayerUnit? placed = null;
        var noElementIcon = System.Numerics.Vector2.Zero;
        var drawn = new List<(string Path, Sprite? Sprite)>();

        _session.Run(Drive());
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);

        var (w, h, rows) = _session.Read("command");
        Assert.Equal((1280, 720), (w, h));
        // The shot buttons along the bottom middle, the enemy panel in the upper left, the faces down the right.
        var shotArt = Enumerable.Range(h - 120, 100).SelectMany(y => rows[y].Skip(w / 2 - 300).Take(250)).Distinct().Count();
        Assert.True(shotArt > 40, $"no shot button's art: {shotArt} colours");
        Assert.True(Enumerable.Range(30, 130).Any(y => WindowSmokeTests.Near(rows[y][470], Vorn.UIColor.Panel)), "no enemy panel");
        Assert.True(Enumerable.Range(100, 130).Any(y => WindowSmokeTests.Near(rows[y][w - 15], Vorn.UIColor.Panel)), "no player face");
        // Every face on show and the shot buttons are the units' and the enemy's drawn art, loaded as a battle loads
        // them: no grey or named stand-in.
        Assert.True(drawn.Count >= 6, "faces and buttons on show: " + string.Join(", ", drawn.Select(f => f.Path)));
        Assert.All(drawn, f => Assert.True(f.Sprite is { IsPlaceholder: false }, $"{f.Path} shows {(f.Sprite == null ? "no picture" : "a stand-in")}"));
        // The totals' digits, drawn right of the enemy panel and right of their captions: the drawn glyphs' light fill
        // and dark outline, not the coded stand-ins.
        Assert.DoesNotContain(HudArt.DigitSprites, d => d == null || d.IsPlaceholder);
        var topRight = rows.Take(60).SelectMany(r => r.Skip(w / 2 + 40).Take(w / 4)).ToList();
        Assert.Contains(topRight, px => WindowSmokeTests.Near(px, new Color(0xF4 / 255f, 0xF1 / 255f, 0xEA / 255f)));
        Assert.Contains(topRight, px => WindowSmokeTests.Near(px, new Color(0x1E / 255f, 0x1A / 255f, 0x26 / 255f)));
        // The unit's first shot fires first a bullet of no element, the first shown on this HUD: its icon keeps the
        // sprite the HUD was built with, a neutral bullet, not a plain white square.
        int iconX = (int)noElementIcon.X, iconRow = h - (int)noElementIcon.Y;
        var middle = Enumerable.Range(iconRow - 8, 17).SelectMany(r => rows[r].Skip(iconX - 8).Take(17)).ToList();
        Assert.False(middle.All(px => WindowSmokeTests.Near(px, Color.White)), $"a white square at {noElementIcon}");

        IEnumerator Drive()
        {
            yield return Opened(b => battle = b);
            // Unit 105 in its second costume: the HUD art of its first comes with its download, which this window has not.
            yield return PlaceUnits(battle!, u => placed = u, unitId: 105, costume: 2);
            var panel = battle!.commandPanel!;
            var unit = placed!;
            battle.playerUnit = unit;
            yield return battle.MoveInUI(true);
            battle.systemPanel!.SetActive(true);
            battle.totalPanel!.ShowPanel(0);
            for (int i = 0; i < 12; i++)
                battle.totalPanel.UpdatePanel(1234);

            // The boost, clicked as a user does, spends a spirit point on level 1.
            yield return WindowPointer.Click(SceneObject.FindAnywhere("BoostButton")!);
            yield return drive.Until("the boost", () => battle.boostLevel == 1);
            unit.boostLevel = 1;
            panel.UpdateBoost(unit, 1);
            yield return WindowPointer.Click(SceneObject.FindAnywhere("PurgeButton")!);
            yield return drive.Until("the purge", () => unit.purgeCount == 1);
            noElementIcon = ScreenPoints.CenterOf(panel.shotPanel!.shotAElemtns[0]!.Owner)!.Value;
            drawn.AddRange(battle.playerPanel!.playerFaces.SelectMany(f => f.faceImages)
                .Concat(SceneObject.FindAllOfType<BattleEnemyFace>().Select(f => f.faceImage))
                .Concat([panel.shotPanel.shotAImage, panel.shotPanel.shotBImage])
                .OfType<UIImage>().Where(i => i.Owner.ActiveInHierarchy).Select(i => (i.Owner.Path, i.Sprite)));
            yield return WindowDrive.Shoot(0.5f, _session.Shot("command"));

            yield return WindowPointer.Click(SceneObject.FindAnywhere("BarrageToggle")!);
            yield return drive.Until("the spell cards", () => EventSystem.Enabled && panel.barrageToggle!.IsOn);
            yield return WindowDrive.Shoot(0.5f, _session.Shot("spellcard"));
            yield return WindowPointer.Click(battle.commandPanel!.spellCardPanel!.spacaButtons[0]!.Owner);
            // The shot panel slides back in after the choice; a click aimed while it moves lands where it was.
            yield return drive.Until("the spell card", () => battle.barrageID == EnumBarrage.SpellCard1
                && panel.shotPanel!.anchoredPosition == BattleCommandPanel.c_shotpnl_bis);
            PentopSystem.This().EnableEvent();
            yield return WindowPointer.Click(SceneObject.FindAnywhere("ShotA")!);
            yield return drive.Until("the shot", () => battle.barrageID == EnumBarrage.Shot1);
        }
    }
}
