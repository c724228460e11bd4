using System.Collections;
using Applet;
using Battle;
using UserData;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>
/// A fixture battle of two waves on the scrolling stage, played in a real window through the display's pointer:
/// the first unit's spell card with its name cut-in, the second unit's shot at every enemy, and the next wave's
/// arrival with the sky moving behind the banner.
/// </summary>
[Collection("Window")]
public sealed class BattlePresentationWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-battle-show");

    public void Dispose() => _session.Dispose();

    private const int BATTLE = 211022;

    [WindowFact]
    public void A_spell_cards_cut_in_a_shot_at_all_enemies_and_a_wave_change_show_in_the_window()
    {
        var user = _session.BootOnMasterData();
        user.SetDeviceID("window");
        var drive = _session.Drive;
        var skyOffsets = new List<float>();
        bool cutInShown = false;

        _session.Run(Drive());

        Assert.True(cutInShown, "the spell card's name cut-in never showed");
        // The sky moved while the next wave came in.
        Assert.True(skyOffsets.Distinct().Count() > 2, "the sky stood still: " + string.Join(", ", skyOffsets));

        // The cut-in: the card's name in white across the middle, on the first unit's plates.
        var (w, h, rows) = _session.Read("spell-card");
        var band = rows.Skip(h / 3).Take(h / 3).SelectMany(r => r).ToList();
        Assert.Contains(band, px => WindowSmokeTests.Near(px, Color.White));

        // The shot at every enemy: its burst on both enemies' side of the field, the left half.
        (w, h, rows) = _session.Read("all-enemies");
        var left = rows.SelectMany(r => r.Take(w / 2)).ToList();
        Assert.Contains(left, px => WindowSmokeTests.Near(px, Color.FromHex("#BFE8FF")));

        IEnumerator Drive()
        {
            IEnumerator load = MasterDB.This().Load(MasterDB.LoadType.InBinary);
            while (load.MoveNext())
                yield return null;
            // Past the prologue, whose battle leaves for the story after its turns.
            user.progress_value = AppLogin.PROLOGUE_PROGRESS;
            user.unit = new UserData.Unit { expansion_rank = 1 };
            user.team = new Team();
            int[] units = [101, 102, 103];
            for (int i = 0; i < units.Length; i++)
                user.unit.unit_list.Add(new UserUnit { user_unit_id = 2001 + i, unit_id = units[i], level = 50, exp = 183750, rare = 5, trust = 9000,
                    motivation = 100, equip_costume_id = units[i] * 10 + 1 });
            user.team.team_list.Add(new UserTeam { number = 1, user_unit_id_list = [2001, 2002, 2003, 0, 0, 0] });
            FormationArgs.ForEpisode(1102, 0, BATTLE);
            FormationArgs.activeTeamNumber = 1;
            BattleBehaviour.battleRecord = MasterDB.This().Battle!.Find(BATTLE);
            BattleBehaviour.comicFilePath = "";
            var registry = RegistrySystem.This();
            foreach (var key in new[] { BattleBehaviour.KEY_AUTO, BattleBehaviour.KEY_FULL_AUTO, BattleBehaviour.KEY_SPELL_CARD_SKIP, BattleBehaviour.KEY_COMMAND_DETAIL })
                registry.SetValue(key + user.device_id, false);

            // Every roll comes from the engine's source: seeded, the run repeats.
            UniformRandom.Seed(BATTLE);
            BattleScene.Build(SceneManager.ActiveScene);
            BattleBehaviour? battle = null;
            yield return drive.Until("the battle", () => (battle = WindowDrive.Live<BattleBehaviour>()) != null);

            // The first command: the first unit's first spell card, through the spell cards' panel.
            yield return drive.Until("the first command", () => battle!.GetPhase() is CommandPhase && battle.playerUnit != null && WindowDrive.Ready(), 60);
            var hud = battle!.Owner;
            yield return WindowPointer.Click(hud.Find("BarrageToggle")!);
            yield return drive.Until("the spell cards", () => hud.Find("SpellCardPanel") is { ActiveInHierarchy: true } && WindowDrive.Ready(), 10);
            yield return WindowDrive.Shoot(0.3f, _session.Shot("spell-cards"));
            yield return WindowPointer.Click(hud.Find("SpellCardPanel")!.Find("Slot0/SpellCardButton")!);
            // The second unit: its second shot, at every enemy; the third: its first.
            var first = battle.playerUnit;
            yield return drive.Until("the second command", () => battle.playerUnit != first && battle.playerUnit != null && WindowDrive.Ready(), 20);
            var second = battle.playerUnit;
            yield return WindowPointer.Click(hud.Find("ShotB")!);
            yield return drive.Until("the third command", () => battle.playerUnit != second && battle.playerUnit != null && WindowDrive.Ready(), 20);
            yield return WindowPointer.Click(hud.Find("ShotA")!);

            // The cut-in halfway through its clip and the spread's burst over the enemies, whichever comes first.
            // The burst lives 0.6 s: on a loaded machine one slow frame could step the game a third of a second past
            // it, so while these two are caught the game steps at most 1/20 s a frame and the shots wait on its clock.
            var cutIn = LoadSpellNameOrder.FindCutIn(battle.battleBank)!;
            bool spreadShown = false;
            float maximumStep = Time.MaximumDeltaTime;
            Time.MaximumDeltaTime = 1f / 20f;
            try
            {
                for (var clock = System.Diagnostics.Stopwatch.StartNew(); !(cutInShown && spreadShown);)
                {
                    if (clock.Elapsed.TotalSeconds > 90)
                    {
                        drive.Fail((cutInShown ? "" : "no name cut-in ") + (spreadShown ? "" : "no shot at all enemies"));
                        yield break;
                    }
                    if (!cutInShown && cutIn.ActiveSelf)
                    {
                        cutInShown = true;
                        yield return ShootAfterGameSeconds(0.4f, "spell-card");
                    }
                    else if (!spreadShown && battle.Owner.GetComponentsInChildren<ParticleEmitter>()
                        .Any(e => e.Owner.Name.StartsWith("EF_004", StringComparison.Ordinal) && e.Owner.ActiveInHierarchy && e.ParticleCount > 0))
                    {
                        spreadShown = true;
                        yield return ShootAfterGameSeconds(0.1f, "all-enemies");
                    }
                    yield return null;
                }
            }
            finally
            {
                Time.MaximumDeltaTime = maximumStep;
            }

            // Wave 1 falls to first shots, clicked turn after turn; while wave 2 comes in, the sky scrolls.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            (int Turn, PlayerUnit? Unit) clicked = (battle.turnCount, battle.playerUnit);
            while (!(BattleBehaviour.waveCount >= 1 && battle.GetPhase() is WaveStartPhase))
            {
                if (waited.Elapsed.TotalSeconds > 90)
                {
                    drive.Fail($"the second wave never came (wave {BattleBehaviour.waveCount}, phase {battle.GetPhase()?.GetType().Name}, turn {battle.turnCount})");
                    yield break;
                }
                if (battle.GetPhase() is CommandPhase && battle.playerUnit is { } unit && clicked != (battle.turnCount, unit) && WindowDrive.Ready()
                    && hud.Find("ShotA") is { ActiveInHierarchy: true } shotA)
                {
                    clicked = (battle.turnCount, unit);
                    yield return WindowPointer.Click(shotA);
                }
                yield return null;
            }
            var sky = battle.battleBank.bgNode!.Owner.Find(WavePhase.BG_NAME)!.GetComponent<SpriteRenderer>()!.Material!;
            for (int i = 0; i < 20; i++)
            {
                skyOffsets.Add(sky.GetFloat(ShaderNames.OffsetParam));
                yield return null;
            }
            yield return WindowDrive.Shoot(0.3f, _session.Shot("wave"));
            battle.ClearBattlePhases();
        }

        IEnumerator ShootAfterGameSeconds(float seconds, string name)
        {
            for (float from = Time.Elapsed; Time.Elapsed - from < seconds;)
                yield return null;
            yield return WindowDrive.Shoot(0f, _session.Shot(name));
        }
    }
}
