using System.Collections;
using Applet;
using Battle;
using UserData;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>
/// A fixture battle in a real window from its own opening: the stage's background, the player's team and the
/// first wave walked in from the built-in master data, a user team and the built-in story script (skipped, as a
/// cleared episode's is), until the battle waits for its first command; then a click gives the first command and
/// Escape steps back to it.
/// </summary>
[Collection("Window")]
public sealed class BattleLoadingWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-battle-loading");

    public void Dispose() => _session.Dispose();

    [WindowFact]
    public void The_battle_loads_its_background_the_team_and_the_first_wave_and_shows_them_on_the_field()
    {
        var user = _session.BootOnMasterData();
        user.unit = new UserData.Unit();
        user.team = new Team();
        for (int i = 1; i <= 4; i++)
            user.unit.unit_list.Add(new UserUnit { user_unit_id = i, unit_id = 100 + i, level = 20, rare = 2, equip_costume_id = (100 + i) * 100 + 1 });
        user.team.team_list.Add(new UserTeam { number = 1, user_unit_id_list = [1, 2, 3, 4, 0, 0] });
        var drive = _session.Drive;
        BattleBehaviour? battle = null;

        _session.Run(Drive());
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);

        var bank = battle!.battleBank;
        Assert.Equal(3, bank.playerUnitList.Count);
        Assert.Equal(EnumBarrage.Shot1, bank.playerUnitList[0].barrageID);
        Assert.Same(bank.playerUnitList[0], battle.playerUnit);
        Assert.Equal(2, bank.enemyUnitList.Count);
        var (w, h, rows) = _session.Read("battle-loaded");
        // Each model draws as its unit's drawn figure (dimmed but for the unit choosing its command and its target), its
        // hair in the colour the fixture world's figures give it: players on the right half, enemies on the left.
        var right = rows.Skip(h / 3).SelectMany(r => r.Skip(w / 2)).ToList();
        var left = rows.Skip(h / 3).SelectMany(r => r.Take(w / 2)).ToList();
        foreach (var unit in bank.playerUnitList)
        {
            var hair = FigureHair(f => Num(f["unit"]) == unit.unitID && Num(f["costume"]) == unit.costumeID);
            Assert.True(right.Any(px => Shows(px, hair)), "no model of " + unit.name);
        }
        foreach (var enemy in bank.enemyUnitList)
        {
            var hair = FigureHair(f => Num(f["enemy"]) == ((EnemyUnit)enemy).enemyRecord!.id);
            Assert.True(left.Any(px => Shows(px, hair)), "no model of " + enemy.name);
        }

        static bool Shows(uint px, Color model) =>
            WindowSmokeTests.Near(px, model) || WindowSmokeTests.Near(px, model * global::Battle.CommandPhase.UNIT_GRAY);

        static int Num(System.Text.Json.Nodes.JsonNode? node) => node?.GetValue<int>() ?? 0;

        IEnumerator Drive()
        {
            IEnumerator load = MasterDB.This().Load(MasterDB.LoadType.InBinary);
            while (load.MoveNext())
                yield return null;
            var episode = MasterDB.This().Episode!.Find(1102)!;
            BattleBehaviour.HandOver(episode, MasterDB.This().Battle!.Find(episode.normal_battle_id), skipStory: true);
            FormationArgs.ForEpisode(episode.id, 0, episode.normal_battle_id);
            FormationArgs.activeTeamNumber = 1;
            BattleScene.Build(SceneManager.ActiveScene);
            yield return drive.Until("the battle to wait for its first command", () =>
            {
                battle = SceneObject.FindAllOfType<BattleBehaviour>().FirstOrDefault();
                return battle is { Enabled: true } && BattleBehaviour.waveCount > 0 && battle.GetPhase() is CommandPhase && battle.playerUnit != null;
            }, 20);
            yield return WindowDrive.Shoot(0.3f, _session.Shot("battle-loaded"));

            // A click on the first shot commands the first unit and asks the second; Escape steps back to the first.
            var players = battle!.battleBank.playerUnitList;
            yield return WindowPointer.Click(SceneObject.FindAnywhere("ShotA")!);
            yield return CommandOf(players[1], "the second unit's command after a click on the first shot");
            yield return WindowDrive.Shoot(0.3f, _session.Shot("battle-second-command"));
            yield return WindowPointer.Key("Escape");
            yield return CommandOf(players[0], "the first unit's command again after Escape");
        }

        IEnumerator CommandOf(global::Battle.Unit unit, string what) =>
            drive.Until(what, () => battle!.playerUnit == unit && EventSystem.Enabled, 10);
    }

    /// <summary>The hair colour of the one drawn figure of the fixture world that the filter picks.</summary>
    private static Color FigureHair(Func<System.Text.Json.Nodes.JsonObject, bool> pick)
    {
        var folder = Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(BattleHudWindowTests.ResourcesFolder())))!;
        var figures = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "fixtures", "art", "figures.json")))!;
        var units = figures["units"]!.AsArray().Concat(figures["enemies"]!.AsArray()).Select(f => f!.AsObject());
        var hex = (string)units.Single(pick)["hair"]!;
        return new Color(Convert.ToInt32(hex[1..3], 16) / 255f, Convert.ToInt32(hex[3..5], 16) / 255f, Convert.ToInt32(hex[5..7], 16) / 255f);
    }
}
