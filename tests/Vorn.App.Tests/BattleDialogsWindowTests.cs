using System.Collections;
using Applet;
using Battle;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>
/// The battle HUD's details and dialogs in a real window with the fixture master data: the shot details, a unit's
/// state and the menu opened by the display's pointer over the fixture unit choosing its command.
/// </summary>
[Collection("Window")]
public sealed class BattleDialogsWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-battle-dialogs");

    public void Dispose() => _session.Dispose();

    [WindowFact]
    public void The_command_details_the_unit_state_dialog_and_the_menu_open_on_clicks_and_read_in_the_window()
    {
        var user = _session.BootOnMasterData();
        // The first and third challenges of the episode were met before: the menu stars those two.
        var played = new UserData.QuestPlayData { episode_id = 1102 };
        played.normal.battle_challenge.AddRange([1, 3]);
        user.quest_playdata.Add(played);
        (QuestBehavior.episodeID, QuestBehavior.difficulty) = (played.episode_id, PlayData.Difficulty.Normal);
        BattleBehaviour.battleRecord = new BattleRecord { id = 11021, wave_count = 3 };
        BattleBehaviour.episodeTitle = "神社後面的森林";
        string[] shots = ["details", "unitstate", "menu", "players"];
        var paths = shots.Select(_session.Shot).ToArray();
        var drive = _session.Drive;

        _session.Run(Drive());
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);
        // Each shows its frame in the middle of the window, over the dimmed field.
        foreach (var path in paths)
        {
            var (w, h, rows) = WindowSmokeTests.ReadRows(path);
            Assert.True(Enumerable.Range(h / 3, h / 3).Any(y => WindowSmokeTests.Near(rows[y][w / 2], Vorn.UIColor.Panel)), "no frame in " + path);
        }

        IEnumerator Drive()
        {
            BattleBehaviour? battle = null;
            yield return BattleHudWindowTests.Opened(b => battle = b);
            // The battle's start counts its waves from 0; the second has arrived.
            BattleBehaviour.waveCount = 2;
            PlayerUnit unit = null!;
            yield return BattleHudWindowTests.PlaceUnits(battle!, u => unit = u);
            unit.nowSP = 3.5f;
            unit.boostLevel = 1;
            unit.elementDamageReduces[3].Add(new DamageReduce(1, 20, 2));
            unit.raceDamageReduces[2].Add(new DamageReduce(1, 30, 1));
            battle!.playerUnit = unit;
            yield return battle.MoveInUI(true);

            // With the command detail setting a click on a shot opens its details.
            battle.isCommandDetail = true;
            yield return WindowPointer.Click(SceneObject.FindAnywhere("ShotA")!);
            var details = battle.commandPanel!.shotDetailPanel!;
            yield return drive.Until("the shot details", () => details.Owner.ActiveSelf && EventSystem.Enabled);
            yield return WindowDrive.Shoot(0.5f, paths[0]);
            yield return WindowPointer.Click(details.Owner.Find("Frame/NgButton")!);
            yield return drive.Until("the details closed", () => !details.Owner.ActiveSelf && EventSystem.Enabled);

            BattleUnitStateDetailPanel.CreateBuffDeff(unit);
            yield return drive.Until("the unit state", () => WindowDrive.Live<BattleUnitStateDetailPanel>() != null && EventSystem.Enabled);
            var state = WindowDrive.Live<BattleUnitStateDetailPanel>()!;
            yield return WindowDrive.Shoot(0.5f, paths[1]);
            yield return WindowPointer.Click(state.Owner.Find("Frame/CloseButton")!);
            yield return drive.Until("the unit state closed", () => !state.Owner.IsAlive && EventSystem.Enabled);

            yield return WindowPointer.Click(SceneObject.FindAnywhere("MenuButton")!);
            yield return drive.Until("the menu", () => WindowDrive.Live<BattleMenuDialog>() != null && EventSystem.Enabled);
            var menu = WindowDrive.Live<BattleMenuDialog>()!;
            yield return WindowDrive.Shoot(0.5f, paths[2]);
            yield return WindowPointer.Click(menu.Owner.Find("Frame/TabButton1")!);
            yield return drive.Until("the players", () => menu.tabObjects[1]!.ActiveSelf);
            yield return WindowDrive.Shoot(0.5f, paths[3]);
            yield return WindowPointer.Click(menu.Owner.Find("Frame/CloseButton")!);
            yield return drive.Until("the menu closed", () => !menu.Owner.IsAlive && EventSystem.Enabled);
        }
    }
}
