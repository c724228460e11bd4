using System.Diagnostics;
using System.Globalization;
using Applet;
using Battle;
using StandIn;
using Vorn.Engine;

namespace Vorn.Bench;

/// <summary>
/// Whole battles on full auto in the headless host, against the stand-in on loopback: the real battle scene, its
/// phases, timelines and HUD, with the spell-card presentations skipped, and a renderer attached (the null backend:
/// every frame still builds its draw list). Each battle is played at two frame steps: <see cref="STEP"/>, the
/// presentation off, so that no clip, tween or walk holds the battle for more than a frame and a turn takes only the
/// frames its rules wait for; and 1/60 s, the frames of play. The battle plays the same actions at both steps (the
/// run checks it). What is timed is the battle's turns: the frames in which command input or a combat turn runs, less
/// those in which a routine waits on outside work (a request, a load); the quit-time save is stopped and priced apart
/// (see <see cref="Run"/>). Two sizes of battle that last the same turns are compared, so that their growth shows what
/// more enemies and waves cost a turn rather than the fixed costs of a battle. One host and one login play every
/// battle, as one game session does: warm-up battles first, then each measured one, sizes and steps taken in turns
/// several times and their median reported. Run it with <c>dotnet run -c Release --project bench/Vorn.Bench -- battle</c>.
/// </summary>
public static class BattleTurns
{
    /// <summary>The fixture battle the two sizes are cut from; its episode is what battle_start names.</summary>
    public const int BATTLE = 211031;
    /// <summary>The weakest fixture enemy, so that the team wins every wave of the large battle and it plays to its end.</summary>
    public const int ENEMY = 2001;
    /// <summary>The frame step with the presentation off: longer than any clip, tween or walk of a turn.</summary>
    public const float STEP = 1f;
    /// <summary>The single enemy of the small battle, its life made to last as many turns as the large battle (see <see cref="Run"/>).</summary>
    public const int TOUGH_ENEMY = 2006;
    /// <summary>The goal at the 1 s step: a turn's simulation within this many milliseconds.</summary>
    public const double GOAL_MS = 0.6;
    /// <summary>The goal at 1/60 s a frame.</summary>
    public const double GOAL_PACED_MS = 1.0;
    private const int SEED = 7;
    private const int TIMEOUT = 30;
    private const int SAVES = 20;
    /// <summary>
    /// Battles played before any is measured. Most of a turn's methods run a few times a turn, and some once a wave,
    /// so after one battle many still run the runtime's quick first compilation, which a session that has played a
    /// few battles no longer does. Played one after another, the time per turn still falls until about the tenth
    /// battle and then only wanders.
    /// </summary>
    private const int WARM_UPS = 12;
    /// <summary>How often each size is measured; the median is reported, so that one disturbed battle does not decide it.</summary>
    private const int RUNS = 5;

    /// <summary>
    /// One battle's figures. <see cref="Ms"/> is the timed frames' time on the clock; <see cref="CpuMs"/> the main
    /// thread's own CPU time in them, which a loaded machine stretches far less (a thread waiting for a core adds none).
    /// </summary>
    public readonly record struct Figures(string Name, int Units, int Waves, int Turns, int Frames, double Ms, double CpuMs, long Bytes, bool Won, List<Played> Actions, int Team,
        Drawn Drawn, Updated Updated)
    {
        public double MsPerTurn => Ms / Turns;
        public double CpuMsPerTurn => CpuMs / Turns;
    }

    /// <summary>What the draw collection did in the timed frames (see <see cref="DrawCounts"/>): it does not depend on the machine's load.</summary>
    public readonly record struct Drawn(long Layers, long Mended, long Subtrees, long Graphics, long World, long Written, long Kept)
    {
        public static Drawn Now => new(DrawCounts.LayerWalks, DrawCounts.LayersMended, DrawCounts.SubtreeWalks, DrawCounts.GraphicsDrawn, DrawCounts.WorldItemsDrawn,
            DrawCounts.CommandsWritten, DrawCounts.CommandsKept);

        public static Drawn operator -(Drawn a, Drawn b) =>
            new(a.Layers - b.Layers, a.Mended - b.Mended, a.Subtrees - b.Subtrees, a.Graphics - b.Graphics, a.World - b.World, a.Written - b.Written, a.Kept - b.Kept);

        public static Drawn operator +(Drawn a, Drawn b) =>
            new(a.Layers + b.Layers, a.Mended + b.Mended, a.Subtrees + b.Subtrees, a.Graphics + b.Graphics, a.World + b.World, a.Written + b.Written, a.Kept + b.Kept);
    }

    /// <summary>What the update side did in the timed frames (see <see cref="UpdateCounts"/>): it does not depend on the machine's load.</summary>
    public readonly record struct Updated(long Routines, long Behaviours, long Ticks, long Curves)
    {
        public static Updated Now => new(UpdateCounts.RoutineSteps, UpdateCounts.BehaviourUpdates, UpdateCounts.AnimationTicks, UpdateCounts.CurveSamples);

        public static Updated operator -(Updated a, Updated b) =>
            new(a.Routines - b.Routines, a.Behaviours - b.Behaviours, a.Ticks - b.Ticks, a.Curves - b.Curves);

        public static Updated operator +(Updated a, Updated b) =>
            new(a.Routines + b.Routines, a.Behaviours + b.Behaviours, a.Ticks + b.Ticks, a.Curves + b.Curves);
    }

    /// <summary>One size of battle: its waves, the enemies of each wave, and which enemy.</summary>
    public readonly record struct Size(string Name, int Units, int Waves, int Enemy);

    /// <summary>
    /// The small battle: one wave of one enemy tough enough to last as many turns as the large battle, so that the
    /// two are compared at equal turns and the growth shows what more enemies and waves cost, not a battle's fixed costs.
    /// </summary>
    public static readonly Size Small = new("1 wave of 1 enemy", 1, 1, TOUGH_ENEMY);
    /// <summary>The large battle: three waves of three of the weakest enemy.</summary>
    public static readonly Size Large = new("3 waves of 3 enemies", 3, 3, ENEMY);

    /// <summary>The frame steps each size is played at: the presentation off, and the paced frames of play.</summary>
    private static readonly (float Step, string Name)[] AllSteps = [(STEP, "1 s"), (1f / 60f, "1/60 s")];

    /// <summary>
    /// The steps measured: both, or only the one that <c>BATTLE_STEP</c> names ("1 s" or "1/60 s"), so that
    /// alternating runs of one step against another build take half the time. The warm-ups still play both.
    /// </summary>
    private static readonly (float Step, string Name)[] Steps =
        Environment.GetEnvironmentVariable("BATTLE_STEP") is { Length: > 0 } only ? AllSteps.Where(s => s.Name == only).ToArray() : AllSteps;

    /// <summary>Set by <see cref="RunAllocations"/>: the allocation samples of the timed frames.</summary>
    private static AllocationTicks? _ticks;

    /// <summary>
    /// A short run (a few battles) that names the types a turn's allocation is made of, from the runtime's samples
    /// taken in the timed frames: <c>-- battle allocs</c>.
    /// </summary>
    public static int RunAllocations()
    {
        using var ticks = _ticks = new AllocationTicks();
        int status = Run(warmUps: 2, runs: 1);
        Console.WriteLine();
        Console.WriteLine("Sampled allocation in the timed frames, by type (about one sample per 100 KB):");
        foreach (var (type, bytes, count) in ticks.Report().Take(30))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0,10:F0} KB {count,6} samples  {type}"));
        _ticks = null;
        return status;
    }

    public static int Run() => Run(WARM_UPS, RUNS);

    private static int Run(int warmUps, int runs)
    {
        Log.Enabled = false;
        var server = StandInServer.StartAsync().GetAwaiter().GetResult();
        try
        {
            // Each battle_start spends the team's phantasm points: enough for every battle the run plays.
            ((System.Text.Json.Nodes.JsonObject)server.Player.User["phantasm_point"]!)["points"] = 1_000_000;
            using var host = new HeadlessHost();
            Log.Enabled = false;
            GameBoot.Prepare();
            host.SoftLockSeconds = 0;
            // Every frame builds its draw list, as the window's frames do; the null backend only keeps it.
            host.AttachRecordingRenderer();
            if (!Probe.BattleRunCommand.Start(host, server.BaseUrl, "", TIMEOUT, BATTLE, 0, Console.Out))
                return 1;
            // The quit-time save writes the settings file every ten game seconds. With the presentation off a game
            // second passes in a frame, so it would write some thirty times as often in a turn as in play; it is no
            // part of a turn, so it stops here and its own cost is printed apart.
            GamePauseQuit.This().StopAllRoutines();
            if (Play(host, Large, STEP, begin: false) is not { } warm)
                return 1;
            // The small battle's enemy is made to last the large battle's turns: its life is scaled by the turns it
            // fell short of (or lasted past) them, played again at each warm-up until the turns agree.
            var tough = MasterDB.This().Enemy!.Find(TOUGH_ENEMY)!;
            for (int i = 1; i < warmUps; i++)
            {
                bool small = i % 2 == 1;
                if (Play(host, small ? Small : Large, AllSteps[i / 2 % AllSteps.Length].Step) is not { } f)
                    return 1;
                if (small && f.Turns != warm.Turns)
                    tough.life_point = (int)Math.Clamp(tough.life_point * (warm.Turns + 0.5) / (f.Turns + 0.5), 1, int.MaxValue);
            }
            var played = new Dictionary<(Size, float), List<Figures>>();
            for (int i = 0; i < runs; i++)
                foreach (var (step, _) in Steps)
                    foreach (var size in new[] { Small, Large })
                    {
                        if (Play(host, size, step) is not { } f)
                            return 1;
                        (played.TryGetValue((size, step), out var list) ? list : played[(size, step)] = []).Add(f);
                    }
            Report(played, warmUps, runs);
            // The main thread's share of the save: the values made into the file's bytes; a worker writes them.
            var registry = RegistrySystem.This();
            var save = new Stopwatch();
            for (int i = 0; i < SAVES; i++)
            {
                save.Start();
                registry.WriteInBackground();
                save.Stop();
                registry.Flush();
            }
            if (played.TryGetValue((Large, 1f / 60f), out var pacedRuns))
            {
                var paced = Median(pacedRuns);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"Not counted: the quit-time save, {save.Elapsed.TotalMilliseconds / SAVES:F3} ms on the main thread once every ten game seconds ({paced.Turns * 600.0 / paced.Frames:F1} turns at 1/60 s), the file written by a worker."));
            }
            return 0;
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    // A table of counts a frame of the median battles, a column each.
    private static void PerFrame(Dictionary<(Size, float), List<Figures>> runs, string title, (string Name, int Width, string Format)[] columns, Func<Figures, long[]> counts)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(title);
        Console.WriteLine($"| {"Battle",-22} | {"Step",6} |" + string.Concat(columns.Select(c => " " + c.Name.PadLeft(c.Width) + " |")));
        Console.WriteLine($"|{new string('-', 24)}|{new string('-', 8)}|" + string.Concat(columns.Select(c => new string('-', c.Width + 2) + "|")));
        foreach (var (step, stepName) in Steps)
            foreach (var size in new[] { Small, Large })
            {
                var f = Median(runs[(size, step)]);
                var values = counts(f);
                Console.WriteLine($"| {f.Name,-22} | {stepName,6} |" + string.Concat(columns.Select((c, i) => " " + (values[i] / (double)f.Frames).ToString(c.Format, inv).PadLeft(c.Width) + " |")));
            }
        Console.WriteLine();
    }

    private static void Report(Dictionary<(Size, float), List<Figures>> runs, int warmUps, int times)
    {
        Console.WriteLine();
        Console.WriteLine($"Each battle played {times} times after {warmUps} warm-up battles, with a renderer attached; the median battle is shown, with the range of all runs.");
        Console.WriteLine($"| {"Battle",-22} | {"Step",6} | {"Won",3} | {"Turns",5} | {"Actions",7} | {"Frames",6} | {"Per turn",10} | {"Runs, per turn",17} | {"Goal",7} | {"vs goal",7} | {"CPU/turn",10} | {"Allocated/turn",14} |");
        Console.WriteLine($"|{new string('-', 24)}|{new string('-', 8)}|{new string('-', 5)}|{new string('-', 7)}|{new string('-', 9)}|{new string('-', 8)}|{new string('-', 12)}|{new string('-', 19)}|{new string('-', 9)}|{new string('-', 9)}|{new string('-', 12)}|{new string('-', 16)}|");
        foreach (var (step, stepName) in Steps)
            foreach (var size in new[] { Small, Large })
            {
                var all = runs[(size, step)];
                var f = Median(all);
                double goal = Goal(step);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {f.Name,-22} | {stepName,6} | {(f.Won ? "yes" : "no"),3} | {f.Turns,5} | {f.Actions.Count,7} | {f.Frames,6} | {f.MsPerTurn,7:F3} ms | {Range(all),17} | {goal,4:F1} ms | {f.MsPerTurn / goal,7:F3} | {f.CpuMsPerTurn,7:F3} ms | {f.Bytes / (double)f.Turns,12:F0} B |"));
            }
        Console.WriteLine();
        PerFrame(runs, "The draw collection of the median battles, a frame: canvas layers walked afresh and layers that mended what they drew instead (slid subtrees moved, recoloured graphics drawn alone), subtrees and graphics walked afresh, world sprites and models drawn afresh, commands written afresh and copied to keep.",
            [("Layers", 6, "F2"), ("Mended", 6, "F2"), ("Subtrees", 8, "F2"), ("Graphics", 8, "F2"), ("World", 6, "F2"), ("Written", 8, "F1"), ("Kept", 8, "F1")],
            f => [f.Drawn.Layers, f.Drawn.Mended, f.Drawn.Subtrees, f.Drawn.Graphics, f.Drawn.World, f.Drawn.Written, f.Drawn.Kept]);
        PerFrame(runs, "The update side of the median battles, a frame: routine steps, behaviour updates, animation players visited and clip curves sampled.",
            [("Routines", 8, "F2"), ("Updates", 8, "F2"), ("Ticks", 8, "F2"), ("Curves", 8, "F2")],
            f => [f.Updated.Routines, f.Updated.Behaviours, f.Updated.Ticks, f.Updated.Curves]);
        // The stand-in raises the team's levels with each win, and a level more is a hit point and a few points of
        // damage more: a run is compared with the first measured run its team played, at either step, since only
        // a team's rules and the seed may decide what it does.
        foreach (var size in new[] { Small, Large })
        {
            var played = runs.Where(r => r.Key.Item1 == size).SelectMany(r => r.Value).ToList();
            var firsts = played.GroupBy(r => r.Team).ToDictionary(g => g.Key, g => g.First());
            bool same = played.All(r => firsts[r.Team].Actions.SequenceEqual(r.Actions));
            var coarse = runs.GetValueOrDefault((size, STEP), []);
            bool bothSteps = played.GroupBy(r => r.Team).Any(g => g.Any(coarse.Contains) && !g.All(coarse.Contains));
            Console.WriteLine($"{size.Name}: the same actions in every measured run of the same team ({firsts.Count} teams, as the wins raised its levels), at 1/60 s and at 1 s a frame: {(same ? "yes" : "NO")}{(bothSteps ? "" : " (no team played at both steps)")}.");
            if (!same)
                foreach (var (step, stepName) in Steps)
                    foreach (var r in runs[(size, step)].Where(r => !firsts[r.Team].Actions.SequenceEqual(r.Actions)).Take(1))
                    {
                        var first = firsts[r.Team];
                        int at = Enumerable.Range(0, Math.Min(r.Actions.Count, first.Actions.Count)).FirstOrDefault(k => r.Actions[k] != first.Actions[k], -1);
                        Console.WriteLine(at < 0
                            ? $"  at {stepName}: {r.Actions.Count} actions against {first.Actions.Count}"
                            : $"  at {stepName}: action {at + 1} differs: {r.Actions[at]} against {first.Actions[at]}");
                    }
        }
        foreach (var (step, stepName) in Steps)
        {
            Figures s = Median(runs[(Small, step)]), l = Median(runs[(Large, step)]);
            double goal = Goal(step);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Turn goal at {stepName}: {l.MsPerTurn:F3} ms a turn, {l.MsPerTurn / goal:F2}x the goal of {goal:F1} ms (at most 1 meets it); the main thread's CPU {l.CpuMsPerTurn:F3} ms a turn."));
            // The goal is the growth at equal turns: what a turn of three waves of three costs against a turn of one
            // wave of one. The actions in those turns are printed beside it: the two sizes need not play as many, so
            // the cost an action can read otherwise than the cost a turn.
            double cost = l.Ms / s.Ms;
            double work = (double)l.Actions.Count / s.Actions.Count;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Growth at {stepName}: {l.Waves} waves of {l.Units} against {s.Waves} wave of {s.Units}, {l.Turns} turns against {s.Turns}{(l.Turns == s.Turns ? "" : " (NOT equal)")}: costs {cost:F2}x (at most 1 meets the goal); it plays {work:F2}x the actions, {cost / work:F2}x the cost an action."));
        }
    }

    /// <summary>The goal a turn's cost is held to at a frame step: paced frames also run every frame a turn waits through.</summary>
    private static double Goal(float step) => step >= STEP ? GOAL_MS : GOAL_PACED_MS;

    /// <summary>The run whose time lies in the middle (of an even count, the slower of the two middle ones).</summary>
    private static Figures Median(List<Figures> runs) => runs.OrderBy(r => r.Ms).ElementAt(runs.Count / 2);

    private static string Range(List<Figures> runs) => runs.Count == 1
        ? ""
        : string.Create(CultureInfo.InvariantCulture, $"{runs.Min(r => r.MsPerTurn):F3}-{runs.Max(r => r.MsPerTurn):F3} ms");

    /// <summary>
    /// One played action, as plain numbers: it is taken within a timed frame, so it makes no text there. The same
    /// facts as the probe's description of an action: turn, wave, actor, barrage, boost, target, hits, damage, the
    /// target's hit points after.
    /// </summary>
    public readonly record struct Played(int Turn, int Wave, int Actor, int Barrage, int Boost, int Target, int Hits, int Damage, int TargetHP)
    {
        public static Played Of(BattleBehaviour battle, CombatPhase.ActionReport a) => new(
            battle.turnCount + 1, BattleBehaviour.waveCount, Who(a.Unit), a.Barrage, a.Boost, a.Target is { } t ? Who(t) : -1,
            a.Hits, a.Damage, a.Target is { } target ? Math.Max(target.nowHP, 0) : 0);

        private static int Who(Battle.Unit unit) => (unit.side * 10 + unit.positionIndex) * 100000 + unit.unitID;
    }

    /// <summary>Plays the fixture battle cut to the size's waves, each of that many of its enemy.</summary>
    private static Figures? Play(HeadlessHost host, Size size, float step, bool begin = true)
    {
        if (begin && !Probe.BattleRunCommand.Begin(host, TIMEOUT, BATTLE, 0, fullAuto: true, Console.Out))
            return null;
        BattleBehaviour.battleRecord = Sized(BattleBehaviour.battleRecord!, size);
        var actions = new List<Played>(64);
        int team = 0;
        CombatPhase.ActionPlayed = (battle, action) =>
        {
            if (actions.Count == 0)
                team = Team(battle);
            actions.Add(Played.Of(battle, action));
        };
        UniformRandom.Seed(SEED);
        host.FrameStep = step;
        try
        {
            Applet.Screens.Open(BattleScene.PATH);
            return Measure(host, size.Name, size.Units, size.Waves, actions) is { } f ? f with { Team = team } : null;
        }
        finally
        {
            CombatPhase.ActionPlayed = null;
            host.FrameStep = 1f / 60f;
        }
    }

    /// <summary>The team's figures that its damage follows, as one number: taken once a battle, in a timed frame.</summary>
    private static int Team(BattleBehaviour battle)
    {
        var hash = new HashCode();
        foreach (var u in battle.battleBank.playerUnitList)
        {
            hash.Add(u.unitID);
            hash.Add(u.maxHP);
            hash.Add(u.yinAttack);
            hash.Add(u.yangAttack);
            hash.Add(u.yinDefense);
            hash.Add(u.yangDefense);
        }
        return hash.ToHashCode();
    }

    /// <summary>A copy of the battle with the size's waves, each of that many of its enemy.</summary>
    private static BattleRecord Sized(BattleRecord record, Size size)
    {
        var (units, waves) = (size.Units, size.Waves);
        var copy = RecordJson.FromJson<BattleRecord>(RecordJson.ToJson(record));
        copy.wave_count = waves;
        int Enemy(int wave, int slot) => wave < waves && slot < units ? size.Enemy : 0;
        (copy.wave1_enemy1_id, copy.wave1_enemy2_id, copy.wave1_enemy3_id) = (Enemy(0, 0), Enemy(0, 1), Enemy(0, 2));
        (copy.wave2_enemy1_id, copy.wave2_enemy2_id, copy.wave2_enemy3_id) = (Enemy(1, 0), Enemy(1, 1), Enemy(1, 2));
        (copy.wave3_enemy1_id, copy.wave3_enemy2_id, copy.wave3_enemy3_id) = (Enemy(2, 0), Enemy(2, 1), Enemy(2, 2));
        return copy;
    }

    private static Figures? Measure(HeadlessHost host, string name, int units, int waves, List<Played> actions)
    {
        var wall = Stopwatch.StartNew();
        BattleBehaviour? battle = null;
        int frames = 0;
        long ticks = 0, bytes = 0;
        double cpu = 0;
        Drawn drawn = default;
        Updated updated = default;
        while (wall.Elapsed.TotalSeconds < 300)
        {
            // The battle this scene opened, not the one of the previous battle while it leaves.
            battle ??= SceneObject.FindAllOfType<BattleBehaviour>().FirstOrDefault(b => b.Owner.IsAlive && b.turnCount == 0 && b.endResponse == null);
            if (battle != null && (battle.Owner.IsDestroyed || battle.endResponse != null && battle.GetPhase() is not (CommandPhase or CombatPhase)))
                break;
            bool timed = battle?.GetPhase() is CommandPhase or CombatPhase && SoftLockWatchdog.PendingWork() == null;
            var from = _ticks != null && timed ? DateTime.UtcNow : default;
            var d0 = Drawn.Now;
            var u0 = Updated.Now;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            double c0 = WindowFrames.ThreadCpuMs();
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            long t1 = Stopwatch.GetTimestamp();
            double c1 = WindowFrames.ThreadCpuMs();
            if (timed)
            {
                drawn += Drawn.Now - d0;
                updated += Updated.Now - u0;
                _ticks?.Window(from, DateTime.UtcNow);
                ticks += t1 - t0;
                cpu += c1 - c0;
                bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
                frames++;
            }
            else
            {
                // Outside work (the stand-in, file loads) goes on in other threads meanwhile. The main thread waits
                // busy rather than asleep: a core let idle for a millisecond drops its clock and caches, and the
                // timed frames after it paid for that, a quarter of a turn at 1/60 s, and by how much wandered from
                // battle to battle, most on a quiet machine, so that runs of one battle spread by up to 65 %.
                var spin = Stopwatch.StartNew();
                while (spin.Elapsed.TotalMilliseconds < 1)
                    Thread.SpinWait(50);
            }
            if (battle != null)
                Probe.BattleRunCommand.TapStory(host, battle);
        }
        if (battle == null || battle.turnCount == 0)
        {
            Console.Error.WriteLine($"{name}: the battle did not play a turn");
            return null;
        }
        return new Figures(name, units, waves, battle.turnCount, frames, ticks * 1000.0 / Stopwatch.Frequency, cpu, bytes, battle.IsWon, actions, 0, drawn, updated);
    }
}
