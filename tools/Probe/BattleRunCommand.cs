using System.Globalization;
using Applet;
using Battle;
using Vorn.Engine;

namespace Probe;

/// <summary>
/// battle run --battle ID --server URL [--team N] [--seed S] [--device ID] [--timeout SECONDS]: logs in, sends
/// battle_start for the episode or daily stage that fights the battle, and plays the whole battle in the headless
/// host on full auto with the presentations skipped: the real scene, its phases and timelines, the HUD's toggles
/// switched on through the stored settings the battle reads. Where the battle locks full auto (the tutorial
/// battles), each unit's first shot is tapped instead; a guide's lines are tapped away. Prints one line per action and a last line
/// "result won|lost waves W turns T" once the battle's battle_end has been answered. The same seed plays the same
/// battle.
/// </summary>
public static class BattleRunCommand
{
    public const string Usage = "usage: Probe battle run --battle ID --server URL [--team N] [--seed S] [--device ID] [--timeout SECONDS]";

    public static int Run(ProbeArgs args, TextWriter output)
    {
        var (server, device, timeout) = LoginCommands.ServerOptions(args, Usage);
        int battleId = Number(args.Option("battle", Usage));
        int team = Number(args.Options.GetValueOrDefault("team", "0"));
        int seed = Number(args.Options.GetValueOrDefault("seed", "1"));

        using var host = new HeadlessHost();
        GameBoot.Prepare();
        if (!Start(host, server, device, timeout, battleId, team, output))
            return 1;
        UniformRandom.Seed(seed);
        CombatPhase.ActionPlayed = (battle, action) => output.WriteLine(Describe(battle, action));
        try
        {
            Screens.Open(BattleScene.PATH);
            // A whole battle takes longer than one call: five minutes unless told otherwise.
            return Play(host, args.Options.ContainsKey("timeout") ? timeout : 300, output);
        }
        finally
        {
            CombatPhase.ActionPlayed = null;
        }
    }

    /// <summary>Logs in and loads the master data; then <see cref="Begin"/> readies a battle. False, with what went wrong printed, on a failed call.</summary>
    public static bool Start(HeadlessHost host, string server, string device, int timeout, int battleId, int team, TextWriter output, bool fullAuto = true)
    {
        if (!LoginCommands.LogIn(host, server, device, timeout, output, out _))
            return false;
        MasterCommands.LoadFrom(null);
        User.This()!.playdata.Initialize();
        return Begin(host, timeout, battleId, team, fullAuto, output);
    }

    /// <summary>
    /// Leaves what the quest screens leave for the battle, sends its battle_start and stores the auto settings (full
    /// auto or none) and the skip as the player would leave them; the battle scene is then ready to open. False, with
    /// what went wrong printed, when the server refused.
    /// </summary>
    public static bool Begin(HeadlessHost host, int timeout, int battleId, int team, bool fullAuto, TextWriter output)
    {
        if (MasterDB.This().Battle?.Find(battleId) is not { } record)
            throw new ProbeUsageException($"Probe battle run: no battle {battleId.ToString(CultureInfo.InvariantCulture)} in the master data");
        if (!Prepare(record, team, out var start))
            throw new ProbeUsageException($"Probe battle run: no episode or daily stage fights battle {battleId.ToString(CultureInfo.InvariantCulture)}");
        if (LoginCommands.Call(host, start, timeout, output) == null)
            return false;

        // The battle reads these stored settings as it opens.
        var registry = RegistrySystem.This();
        var deviceId = User.This()!.device_id;
        registry.SetValue(BattleBehaviour.KEY_FULL_AUTO + deviceId, fullAuto);
        registry.SetValue(BattleBehaviour.KEY_AUTO + deviceId, false);
        registry.SetValue(BattleBehaviour.KEY_SPELL_CARD_SKIP + deviceId, true);
        return true;
    }

    /// <summary>What the quest screens leave for a battle, and the battle_start that the formation screen sends for it.</summary>
    private static bool Prepare(BattleRecord record, int team, out BattleStartRequest start)
    {
        start = new BattleStartRequest { team_number = team };
        var master = MasterDB.This();
        var episode = master.Episode?.Find(e => e.normal_battle_id == record.id || e.hard_battle_id == record.id || e.lunatic_battle_id == record.id);
        if (episode != null)
        {
            int difficulty = episode.normal_battle_id == record.id ? 0 : episode.hard_battle_id == record.id ? 1 : 2;
            FormationArgs.ForEpisode(episode.id, difficulty, record.id);
            BattleBehaviour.comicFilePath = episode.comic_filepath ?? "";
            BattleBehaviour.episodeTitle = episode.title ?? "";
            start.episode_id = episode.id;
            start.difficulty = difficulty;
        }
        else if (master.DailyQuestStage?.Find(s => s.battle_id == record.id) is { } stage)
        {
            FormationArgs.ForDailyStage(stage.id, record.id);
            BattleBehaviour.comicFilePath = string.Format(CultureInfo.InvariantCulture, QuestBehavior.DAILY_COMIC_FORMAT, record.wave_count);
            BattleBehaviour.episodeTitle = "";
            start.daily_quest_stage_id = stage.id;
        }
        else
        {
            return false;
        }
        FormationArgs.activeTeamNumber = team;
        BattleBehaviour.battleRecord = record;
        BattleBehaviour.comicSkip = true;
        return true;
    }

    /// <summary>Runs the battle until its battle_end has been answered, tapping the story's lines away as a reader does.</summary>
    private static int Play(HeadlessHost host, int timeout, TextWriter output)
    {
        HomeArgs.IsQuestClear = false;
        BattleBehaviour? battle = null;
        bool? won = null;
        (int Turn, PlayerUnit? Unit) tapped = default;
        host.RunUntilReal(() =>
        {
            battle ??= SceneObject.FindAllOfType<BattleBehaviour>().FirstOrDefault(b => b.Owner.IsAlive);
            if (battle == null)
                return false;
            // A won turn counts itself once its report is answered and it hands over to the closing story.
            if (HomeArgs.IsQuestClear && battle.GetPhase() is not CombatPhase)
                won = true;
            else if (battle.GetPhase() is LosePhase && battle.endResponse != null)
                won = false;
            if (won != null || battle.Owner.IsDestroyed || RefusalShown())
                return true;
            TapStory(host, battle);
            TapGuide(host);
            TapFirstShot(host, battle, ref tapped);
            return false;
        }, timeout);
        if (won is not { } result || battle == null)
        {
            output.WriteLine(battle == null ? "the battle scene did not open"
                : RefusalShown() ? "battle_end was refused"
                : battle.Owner.IsDestroyed ? "the battle left before its end"
                : string.Format(CultureInfo.InvariantCulture, "the battle did not end within {0} s (phase {1}, wave {2}, turn {3})",
                    timeout, battle.GetPhase()?.GetType().Name ?? "none", BattleBehaviour.waveCount, battle.turnCount + 1));
            if (TutorialGuideBehaviour.This is { Owner.ActiveSelf: true } guide)
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "  guide {0} {1}", guide.GuideName,
                    guide.IsWaitingForPlayer ? "waits for a tap" + (guide.Target != null ? " on " + guide.Target.Name : "") : "is playing"));
            // What the game last complained of usually says why.
            foreach (var entry in Log.Captured.Where(e => e.Level >= LogLevel.Warning).TakeLast(3))
                output.WriteLine("  " + entry.Level + " " + entry.Message);
            return 1;
        }
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "result {0} waves {1} turns {2}",
            result ? "won" : "lost", BattleBehaviour.waveCount, battle.turnCount));
        return 0;
    }

    /// <summary>Taps the battle story's line away, as a reader does, when it waits for a touch.</summary>
    public static void TapStory(HeadlessHost host, BattleBehaviour battle)
    {
        if (battle.comicBehaviour is { uiPanel: { } story, promptPanel.IsShown: true } && EventSystem.Enabled
            && story.Find("TouchPanel") is { ActiveInHierarchy: true } touch)
            host.Tap(touch);
    }

    /// <summary>Taps a guide's line away, as a reader does, when it waits for a tap anywhere (not on a control it points at).</summary>
    public static void TapGuide(HeadlessHost host)
    {
        if (TutorialGuideBehaviour.This is { IsWaitingForPlayer: true, Owner.ActiveInHierarchy: true } guide && EventSystem.Enabled
            && guide.m_touchButton.IsInteractable())
            host.Tap(guide.m_touchButton.Owner);
    }

    /// <summary>
    /// Where the battle keeps full auto off (the tutorial battles lock the auto toggles), taps the commanded unit's
    /// first shot, once for each unit and turn, as a player does.
    /// </summary>
    public static void TapFirstShot(HeadlessHost host, BattleBehaviour battle, ref (int Turn, PlayerUnit? Unit) tapped)
    {
        if (battle.GetPhase() is not CommandPhase || battle.playerUnit is not { } unit || !EventSystem.Enabled
            || battle.fullAutoToggle is { IsOn: true, Owner.ActiveInHierarchy: true } || tapped == (battle.turnCount, unit))
            return;
        if (battle.Owner.Find("ShotA") is { ActiveInHierarchy: true } shot)
        {
            tapped = (battle.turnCount, unit);
            host.Tap(shot);
        }
    }

    private static bool RefusalShown() => SceneObject.FindAllOfType<YesDialogBehaviour>().Any(d => d.Owner.ActiveInHierarchy);

    /// <summary>One action: turn, wave, who acted with what, at whom, and what it did.</summary>
    public static string Describe(BattleBehaviour battle, CombatPhase.ActionReport action)
    {
        var target = action.Target;
        return string.Format(CultureInfo.InvariantCulture,
            "turn {0} wave {1} {2} barrage {3} boost {4} target {5} hits {6} damage {7} hp {8}",
            battle.turnCount + 1, BattleBehaviour.waveCount, Who(action.Unit), action.Barrage, action.Boost,
            target != null ? Who(target) : "none", action.Hits, action.Damage, target != null ? Math.Max(target.nowHP, 0) : 0);
    }

    private static string Who(Unit unit) => string.Format(CultureInfo.InvariantCulture, "{0} {1} unit {2}",
        unit.side == 0 ? "player" : "enemy", unit.positionIndex, unit.unitID);

    private static int Number(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0 ? n : throw new ProbeUsageException(Usage);
}
