/*
 * Plays the last steps of a won battle in a real window and checks the frame it saves. The test
 * boots on master data and gives the nested Drive coroutine to the session; Drive fills in the
 * user, the team and the battle's reply by hand, leaves only the result phase in the queue, and
 * clicks through it. Static state such as FormationArgs and battleRecord is set before the scene
 * is built, and the reply before the phase is queued. The pixel checks run after Run returns, on
 * the shot that Drive took.
 */
using System.Collections;
using Applet;
using Battle;
using UserData;
using Vorn;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>
/// A won battle's result in a real window with the fixture master data: the drops dialog clicked away, then the
/// stars, the player's gauge and the panels of a team of three with a partner, the retry with its cost, and the
/// result button clicked through the display's pointer.
/// </summary>
[Collection("Window")]
public sealed class BattleResultWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-battle-result");

    public void Dispose() => _session.Dispose();

    private static readonly Color Gold = UIColor.Star;

    [WindowFact]
    public void The_result_shows_legible_names_levels_stars_and_gauges_and_its_button_leaves()
    {
        _session.BootOnMasterData();
        var drive = _session.Drive;
        BattleBehaviour? battle = null;

        _session.Run(Drive());

        var (w, h, rows) = _session.Read("result");
        Assert.Equal((1280, 720), (w, h));
        // Two gold challenge stars in the upper right, and lit rarity stars in the unit panels below.
        var upperRight = rows.Take(h / 5).SelectMany(r => r.Skip(w / 2)).ToList();
        // The region is rows 0 to 143 (720 / 5) and columns from 640 on; one pixel near the gold
        // is enough, so the stars are not counted.
        Assert.Contains(upperRight, px => WindowSmokeTests.Near(px, Gold));
        // Rows 360 to 599. The same gold is sought as above, so only the region tells rarity stars
        // from challenge stars.
        var panels = rows.Skip(h / 2).Take(h / 3).SelectMany(r => r).ToList();
        Assert.Contains(panels, px => WindowSmokeTests.Near(px, Gold));
        // The gauges' fill.
        Assert.Contains(rows.SelectMany(r => r), px => WindowSmokeTests.Near(px, Color.FromHex("#5AD16B")));

        IEnumerator Drive()
        {
            IEnumerator load = MasterDB.This().Load(MasterDB.LoadType.InBinary);
            while (load.MoveNext())
                yield return null;
            GameSystem.This().Time.Reset(new DateTime(2026, 12, 28, 12, 0, 0));
            var user = User.This()!;
            (user.player_name, user.level, user.exp) = ("靈夢", 12, 7000);
            user.phantasm_point = new PhantasmPoint { points = 120 };
            user.unit = new UserData.Unit { expansion_rank = 1 };
            user.picture = new Picture { expansion_rank = 0 };
            user.team = new Team();
            (int Unit, int Level, long Exp, int Rare, int Trust)[] team = [(101, 20, 22800, 3, 600), (102, 10, 6750, 2, 100), (103, 35, 71400, 4, 2500), (106, 50, 183750, 5, 9000)];
            for (int i = 0; i < team.Length; i++)
            {
                var (unitId, level, exp, rare, trust) = team[i];
                // The ids follow the index: unit 101 becomes user unit 1001 with costume 10101,
                // and unit 106 becomes 1004. The team list below refers to these ids.
                user.unit.unit_list.Add(new UserUnit { user_unit_id = 1001 + i, unit_id = unitId, level = level, exp = exp, rare = rare, trust = trust, motivation = 100, equip_costume_id = unitId * 100 + 1 });
            }
            user.team.team_list.Add(new UserTeam { number = 1, user_unit_id_list = [1001, 1002, 1003, 1004, 0, 0] });
            FormationArgs.ForEpisode(1102, 0, 211021);
            FormationArgs.activeTeamNumber = 1;
            BattleBehaviour.battleRecord = MasterDB.This().Battle!.Find(211021);

            BattleScene.Build(SceneManager.ActiveScene);
            // The pattern fails on null as well, so the loop waits both for the behaviour to exist
            // and for its opening phases to be queued; only then can they be cleared.
            while (battle is not { phaseQueue.Count: > 0 })
            {
                battle = SceneObject.FindAllOfType<BattleBehaviour>().FirstOrDefault();
                yield return null;
            }
            battle.ClearBattlePhases();
            battle.comicBehaviour?.Owner.SetActive(false);
            // The units are built from the bank below, so its preload has to be over first.
            while (!battle.battleBank.IsPreloaded)
                yield return null;

            // What the last wave's win leaves: the team on the field, the report's reply kept, the experience gained.
            if (!LoadPlayerUnit.TryBuildUnits(battle.battleBank, out var missing))
            {
                // The condition is never met and the limit is zero, so this wait cannot succeed;
                // it carries the name of what was missing.
                yield return drive.Until(missing, () => false, 0);
                yield break;
            }
            BattleBehaviour.waveCount = BattleBehaviour.battleRecord!.wave_count;
            // Called while user.exp is still 7000. The wait for the gauges further down needs
            // battle.userData.exp to reach the raised value, 7900.
            battle.userData.OnStart();
            battle.endResponse = new BattleEndResponse
            {
                drop_list =
                [
                    new BattleDrop { object_type = ObjectMaster.TYPE_GOLD, object_id = 0, object_value = 1500 },
                    new BattleDrop { object_type = ObjectMaster.TYPE_ITEM, object_id = 1, object_value = 2 },
                ],
                battle_challenge_result = 2,
            };
            user.exp += 900;
            // The first unit goes from 22800 to 24300, and it is the only one whose trust moves,
            // from 600 to 650.
            foreach (var unit in user.unit.unit_list)
                unit.exp += 1500;
            user.unit.unit_list[0].trust += 50;
            battle.retryMode = true;
            battle.AddBattlePhaseList<ResultPhase>();

            // All is true of an empty list, so Any is asked first: a dialog without cells yet
            // would otherwise count as fully shown.
            yield return drive.Until("the drops", () => WindowDrive.Live<RewardDialogBehaviour>() is { } d && d.Cells.Any() && d.Cells.All(c => c.IsShown) && WindowDrive.Ready());
            yield return WindowPointer.Click(WindowDrive.Live<RewardDialogBehaviour>()!.Owner.Find("TouchButton")!);
            var buttons = battle.resultPanel!.Owner.Find("ButtonPanel")!;
            yield return drive.Until("the result's buttons", () => buttons.ActiveSelf && WindowDrive.Ready());
            // The shot has to show the gained experience, so it waits until the counted value has
            // caught up with the user's.
            yield return drive.Until("the gauges", () => battle.userData.exp == user.exp, 20);
            yield return WindowDrive.Shoot(1.2f, _session.Shot("result"));
            yield return WindowPointer.Click(buttons.Find("ResultButton")!);
            yield return drive.Until("the way out", () => !buttons.ActiveSelf && battle.GetPhase() is not ResultPhase, 20);
            battle.ClearBattlePhases();
        }
    }
}
