/*
 * Drives the battle's combat phase at three depths. Initiative, delay, side-out, path and barrage
 * set-up are called directly on bare units; LoadTimeline and PlayTimeline run as routines on a
 * started battle while Host steps the frames; whole turns run from a populated battle bank until
 * another phase takes over. Stage hands the phase a script of Marker orders, whose log shows what
 * started and in which frame, while Field and RunTurn serve the whole-turn tests. Static state
 * such as the battle record and the built-in folder is set before Started is called.
 */
using System.Numerics;
using Applet;
using Battle;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

using Unit = global::Battle.Unit;

/// <summary>
/// The combat turn on the battle scene: initiative, the timeline clock with its prelude and skip, the barrage
/// set-up, and what the turn hands over to when a wave is cleared, the player's side falls or the turn is over.
/// </summary>
[Collection("Engine")]
public sealed class CombatTurnTests : BattleFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the static battle record is replaced
    /// before each one runs. Its two waves matter to the cleared-wave test, which expects no end
    /// report after the first.
    /// </summary>
    public CombatTurnTests()
        : base(held: false, master: true)
    {
        BattleBehaviour.battleRecord = new BattleRecord { id = 11021, wave_count = 2 };
    }

    // Initiative.

    private static Unit Ranked(string name, int speed, int side = 0, int barrage = EnumBarrage.Shot1)
    {
        // Side 0 yields a PlayerUnit and leaves its side alone; another side yields a plain Unit
        // carrying that number, which is how the enemy spell card case is told from the player's.
        var unit = side == 0 ? new PlayerUnit() : new Unit { side = side };
        unit.name = name;
        unit.speed = speed;
        unit.maxHP = 100;
        unit.nowHP = 100;
        unit.barrierMax = unit.barrierCount = 0;
        unit.barrageID = barrage;
        return unit;
    }

    /// <summary>
    /// Each entry reads name:speed with an optional /flag, followed by the expected order. With the
    /// random factor at 1, the fast and slow case compares b at 100 + 10000 = 10100, c at 20000 -
    /// 10000 = 10000 and a at 900, giving b c a. In the first delay case the sort gives a b c d,
    /// then a moves from index 0 to index 2.
    /// </summary>
    public static TheoryData<string, string> Initiatives => new()
    {
        // speed order; ties keep the order the units joined in
        { "a:100 b:300 c:200", "b c a" },
        { "a:200 b:200 c:100", "a b c" },
        { "a:100 b:300 c:100 d:300", "b d a c" },
        // a spell card goes first, the player's before the enemy's; fast and slow shift by 10000
        { "a:900 b:100/spell c:100/enemy-spell", "b c a" },
        { "a:900 b:100/fast c:20000/slow", "b c a" },
        // a stunned unit rolls 0 and acts (or waits) last
        { "a:900/stun b:100 c:50", "b c a" },
        // a delayed unit moves two places back, or to the end
        { "a:900/delay b:500 c:300 d:100", "b c a d" },
        { "a:900 b:500 c:300/delay", "a b c" },
    };

    [Theory]
    [MemberData(nameof(Initiatives))]
    public void Initiative_sorts_by_the_roll_with_its_modifiers(string units, string expected)
    {
        var phase = new CombatPhase();
        foreach (var spec in units.Split(' '))
        {
            // Splitting on both marks turns "a:900/stun" into a, 900 and stun; without a flag
            // there are two parts, flag stays null and every comparison below is false.
            var parts = spec.Split(':', '/');
            string? flag = parts.Length > 2 ? parts[2] : null;
            var unit = Ranked(parts[0], int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture),
                side: flag is "enemy-spell" ? 1 : 0,
                barrage: flag is "spell" or "enemy-spell" ? EnumBarrage.SpellCard1 : EnumBarrage.Shot1);
            unit.instantFast = flag == "fast";
            unit.instantSlow = flag == "slow";
            unit.instantStun = flag == "stun";
            unit.instantDelay = flag == "delay";
            // Units join in the order written, which is what the tie cases rely on.
            phase.m_unitlist.Add(unit);
        }
        // Every random factor at its lowest, 1.
        UniformRandom.Outcome.Use(new ScriptedRandomSource(0, 0, 0, 0));

        phase.TriageUnits();

        Assert.Equal(expected, string.Join(" ", phase.m_unitlist.Select(u => u.name)));
        Assert.True(phase.m_unitlist[0].triageFirst);
        Assert.All(phase.m_unitlist.Skip(1), u => Assert.False(u.triageFirst));
        // The sort spends the delay flag along with the move, so a later DelayUnits call finds
        // nothing left to apply from before the turn.
        Assert.All(phase.m_unitlist, u => Assert.False(u.instantDelay));
    }

    [Fact]
    public void A_delay_taken_during_the_turn_moves_the_unit_back_once_from_where_the_turn_stands()
    {
        var phase = new CombatPhase();
        // TriageUnits is not called here, so the list keeps the order built in this loop and the
        // equal speeds play no part.
        foreach (var name in new[] { "a", "b", "c", "d", "e" })
            phase.m_unitlist.Add(Ranked(name, 100));
        phase.m_unitlist[2].instantDelay = true;
        phase.m_unitlist[3].instantDelay = true;

        // The argument is the index the turn has reached. From a b c d e, c moves from index 2 to
        // 4, giving a b d e c; d has slid into index 2 and moves to 4 in its turn, giving a b e c
        // d.
        phase.DelayUnits(2);

        // c goes behind e; d, now at index 2, goes two back, to the end.
        Assert.Equal("a b e c d", string.Join(" ", phase.m_unitlist.Select(u => u.name)));
        phase.DelayUnits(0);
        Assert.Equal("a b e c d", string.Join(" ", phase.m_unitlist.Select(u => u.name)));
    }

    /// <summary>
    /// Hit points of -1 mark a death already shown, while 0 marks a unit that has fallen but whose
    /// death is still to be played. A side with no units at all counts as out.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("-1 -1", true)]
    [InlineData("-1 0", false)] // a fall whose death is not yet shown still counts
    [InlineData("5 -1", false)]
    public void A_side_is_out_when_every_death_has_been_shown(string hitPoints, bool dead)
    {
        // Dropping empty entries makes "" an empty list; otherwise it would yield one empty string
        // and int.Parse would throw.
        var units = hitPoints.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(hp =>
        {
            var u = new Unit();
            u.maxHP = 10;
            u.nowHP = int.Parse(hp, System.Globalization.CultureInfo.InvariantCulture);
            return u;
        }).ToList();
        Assert.Equal(dead, CombatPhase.CheckDead(units));
    }

    // Timelines and barrages.

    [Theory]
    [InlineData(1002, EnumBarrage.SpellCard3, 1, "Assets/Vorn/Units/1002/Timeline/Barrage31.asset")]
    [InlineData(1002, EnumBarrage.Duskrune, 0, "Assets/Vorn/Units/1002/Timeline/Barrage70.asset")]
    [InlineData(1001, EnumBarrage.Shot2, 3, "Assets/Vorn/Units/1001/Timeline/Barrage23.asset")]
    [InlineData(101, EnumBarrage.SpellCard4, 2, "Assets/Vorn/Units/0101/Timeline/Barrage42.asset")]
    public void The_timeline_of_a_barrage_and_boost(int unitId, int barrage, int boost, string path)
    {
        // The folder is the unit id padded to four digits, so 101 becomes 0101. The last digit of
        // the file name is the boost level: SpellCard4 at boost 2 ends in 42, Shot2 at boost 3 in
        // 23.
        var unit = new PlayerUnit { unitID = unitId };
        unit.barrageID = barrage;
        unit.boostLevel = boost;
        Assert.Equal(path, CombatPhase.TimelinePath(unit));
    }

    [Theory]
    [InlineData(EnumBarrage.Shot1)]
    [InlineData(EnumBarrage.Shot2)]
    [InlineData(EnumBarrage.SpellCard1)]
    [InlineData(EnumBarrage.SpellCard2)]
    [InlineData(EnumBarrage.SpellCard3)]
    [InlineData(EnumBarrage.SpellCard4)]
    [InlineData(EnumBarrage.Duskrune)]
    [InlineData(EnumBarrage.None)]
    public void A_barrage_attaches_the_record_its_unit_names_and_only_that(int barrage)
    {
        var record = MasterDB.This().Unit!.Find(101)!;
        // The leading 0 is padding so that a barrage number indexes the array directly: 1 and 2
        // pick the shots, 3 and up the spell cards.
        var ids = new[] { 0, record.shot1_id, record.shot2_id, record.spellcard1_id, record.spellcard2_id, record.spellcard3_id, record.spellcard4_id, record.spellcard5_id };
        var unit = new PlayerUnit { unitID = 101 };
        // What an earlier action left is cleared first.
        unit.shotRecord = new ShotRecord { id = -1 };
        unit.spellcardRecord = new SpellcardRecord { id = -1 };

        CombatPhase.SetupBarrage(new BattleBank(), unit, barrage);

        // Exactly one of the two records may be set for a shot or a spell card, and neither for
        // None. The ids of -1 planted above would show up here if the set-up left a stale record
        // in place.
        Assert.Equal(barrage is 1 or 2 ? ids[barrage] : (int?)null, unit.shotRecord?.id);
        Assert.Equal(barrage >= 3 ? ids[barrage] : (int?)null, unit.spellcardRecord?.id);
    }

    [Fact]
    public void An_enemy_fires_the_barrages_of_its_own_record()
    {
        // The enemy carries both a unit id and its own enemy record; the shot id must come from
        // the latter.
        var enemyRecord = MasterDB.This().Enemy!.Find(2001)!;
        var enemy = new EnemyUnit { unitID = enemyRecord.unit_id, enemyRecord = enemyRecord };
        CombatPhase.SetupBarrage(new BattleBank(), enemy, EnumBarrage.Shot2);
        Assert.Equal(enemyRecord.shot2_id, enemy.shotRecord?.id);
    }

    // Damaged copies of an action's timeline: each would hold the turn for ever, or fail the load with the wrong error.
    [Theory]
    [InlineData("""{ "kind": "FadeOrder", "m_time": 1e30 }""")]
    [InlineData("""{ "kind": "StartOrder", "m_time": 1e9 }""")]
    [InlineData("""{ "kind": "HitCheckOrder", "m_mgznid": 0, "m_boot": 86400 }""")]
    [InlineData("""{ "kind": "Start\udc00Order" }""")]
    public void A_damaged_timeline_is_refused_at_load_and_the_action_still_ends(string order)
    {
        var builtIn = Path.Combine(DataFolder, "builtin");
        // This is the path TimelinePath gives for unit 101 with Shot1 and no boost, so the phase
        // finds the damaged file through its normal lookup.
        var file = Path.Combine(builtIn, "Assets/Vorn/Units/0101/Timeline/Barrage10.asset");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // In a raw string opened with two dollar signs, single braces are literal JSON and the
        // doubled ones insert the damaged order. The closing order after it is sound, so the
        // refusal is due to the first order.
        File.WriteAllText(file, $$"""{ "m_ordrskip": 0, "m_ordrlist": [ {{order}}, { "kind": "EndOrder", "m_boot": 0.1 } ] }""");
        AppPaths.BuiltInFolder = builtIn;
        var battle = Started();
        var unit = new PlayerUnit { unitID = 101, barrageID = EnumBarrage.Shot1 };
        var phase = new CombatPhase();
        Host.RunFrames(1);

        var load = battle.StartRoutine(phase.LoadTimeline(battle.battleBank, unit));
        Assert.True(Host.RunUntil(() => load.IsDone, 5));
        // After a refusal the phase holds a script with the closing order alone, the same outcome
        // as when no timeline exists, so the action can still be played and the turn moves on.
        Assert.IsType<EndOrder>(Assert.Single(phase.m_btlscr!.m_ordrlist));
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Message.Contains("Barrage10.asset refused", StringComparison.Ordinal));
        var play = battle.StartRoutine(phase.PlayTimeline(battle, unit));
        Assert.True(Host.RunUntil(() => play.IsDone, 10));
    }

    [Fact]
    public void A_timeline_played_once_is_not_read_again_after_a_scene_change_lets_unused_assets_go()
    {
        var builtIn = Path.Combine(DataFolder, "builtin");
        var file = Path.Combine(builtIn, "Assets/Vorn/Units/0101/Timeline/Barrage10.asset");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, TimelineFile.Write(new BattleScript { m_ordrlist = { new FadeOrder(), new EndOrder() } }));
        AppPaths.BuiltInFolder = builtIn;
        var battle = Started();
        var unit = new PlayerUnit { unitID = 101, barrageID = EnumBarrage.Shot1 };

        // The phase that loaded the timeline lives only inside PlayOnce, so whatever keeps the
        // timeline past this point has to outlive that phase.
        var played = PlayOnce(battle, unit);
        // Finished routines, and what their steps held, are gone a frame later.
        Host.RunFrames(1);
        Vorn.Engine.Assets.UnloadUnused();

        Assert.True(played.TryGetTarget(out var kept), "the timeline was let go");
        // Getting the identical object back shows that the second load was served from what was
        // kept; a fresh read of the file would have built another instance.
        Assert.Same(kept, LoadedTimeline(battle, unit));
    }

    [Fact]
    public void A_timeline_played_again_takes_its_copy_from_a_clean_start_and_one_cut_short_is_copied_anew()
    {
        var builtIn = Path.Combine(DataFolder, "builtin");
        var file = Path.Combine(builtIn, "Assets/Vorn/Units/0101/Timeline/Barrage10.asset");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The action lasts as long as the start order runs on its own clock: a copy that kept that clock from its
        // last play would end at once.
        File.WriteAllText(file, TimelineFile.Write(new BattleScript { m_ordrlist = { new StartOrder { m_time = 0.5f }, new EndOrder { m_boot = 0.1f } } }));
        AppPaths.BuiltInFolder = builtIn;
        var battle = Started();
        var unit = new PlayerUnit { unitID = 101, barrageID = EnumBarrage.Shot1 };
        var phase = new CombatPhase();
        // The battle's clock reads a frame's time once it has run one.
        Host.RunFrames(1);

        (int Frames, BattleScript Copy) Play()
        {
            // The load has to finish within StartRoutine, because the copy is read on the next
            // line. It must also be read before playing, since the phase lets go of its script
            // when the timeline ends.
            battle.StartRoutine(phase.LoadTimeline(battle.battleBank, unit));
            var copy = phase.m_btlscr!;
            int first = Time.FrameCount;
            var routine = battle.StartRoutine(phase.PlayTimeline(battle, unit));
            Assert.True(Host.RunUntil(() => routine.IsDone, 120));
            return (Time.FrameCount - first, copy);
        }

        var (frames, copy) = Play();
        Assert.True(frames > 20, $"the timeline took {frames} frames");
        Assert.NotSame(LoadedTimeline(battle, unit), copy);
        // The tuple compares both parts: the second play must take as many frames as the first and
        // must reuse the same copy, which means the orders' clocks were put back to their start.
        Assert.Equal((frames, copy), Play());

        // The turn ends within an action: that copy is not played again.
        battle.StartRoutine(phase.LoadTimeline(battle.battleBank, unit));
        // Leaving the phase with a loaded script that never reached its end stands for a turn cut
        // short. The next play has to use a new copy, yet last just as long.
        phase.OnExit();
        var (again, anew) = Play();
        Assert.NotSame(copy, anew);
        Assert.Equal(frames, again);
    }

    [Fact]
    public void Playing_a_timeline_leaves_the_loaded_one_as_it_was_read_though_its_copy_shares_the_orders_without_state()
    {
        var builtIn = Path.Combine(DataFolder, "builtin");
        var file = Path.Combine(builtIn, "Assets/Vorn/Units/0101/Timeline/Barrage10.asset");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The list mixes orders that keep working state while they run, the start and hit orders,
        // with three that do not, so one play covers both the copied and the shared kind.
        File.WriteAllText(file, TimelineFile.Write(new BattleScript
        {
            m_ordrlist =
            {
                new StartOrder { m_time = 0.3f }, new PlaySkeletalOrder { m_boot = 0.1f, m_name = "idle", m_loop = true },
                new FallUnitOrder { m_boot = 0.1f, m_time = 0.2f }, new HitCheckOrder { m_boot = 0.2f, m_time = 0.2f },
                new EndOrder { m_boot = 0.3f },
            },
        }));
        AppPaths.BuiltInFolder = builtIn;
        var battle = Started();
        var unit = new PlayerUnit { unitID = 101, barrageID = EnumBarrage.Shot1 };
        var phase = new CombatPhase();
        Host.RunFrames(1);
        var loaded = LoadedTimeline(battle, unit)!;
        // The text is taken before playing because loaded is a reference: a change made during
        // play would alter it too, and comparing the object with itself would prove nothing.
        string read = TimelineFile.Write(loaded);

        battle.StartRoutine(phase.LoadTimeline(battle.battleBank, unit));
        var copy = phase.m_btlscr!;
        var routine = battle.StartRoutine(phase.PlayTimeline(battle, unit));
        Assert.True(Host.RunUntil(() => routine.IsDone, 120));

        Assert.Equal(read, TimelineFile.Write(loaded));
        // The start and hit orders keep working state and are copied; the others are the loaded orders themselves.
        Assert.Equal([false, true, true, false, true], loaded.m_ordrlist.Zip(copy.m_ordrlist, ReferenceEquals));
    }

    // Only a weak hold on the loaded timeline leaves here, so the test itself does not keep it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<BattleScript> PlayOnce(BattleBehaviour battle, PlayerUnit unit)
    {
        // Runs the load step but not the playback, then fetches the kept timeline by its path to
        // compare it with the phase's copy. Both strong references end with this method.
        var phase = new CombatPhase();
        battle.StartRoutine(phase.LoadTimeline(battle.battleBank, unit));
        var played = LoadedTimeline(battle, unit);
        Assert.NotNull(played);
        // The phase plays a copy of its own, so the orders' state never reaches the kept timeline.
        Assert.NotSame(played, phase.m_btlscr);
        Assert.Equal(played.m_ordrlist.Select(o => o.GetType()), phase.m_btlscr!.m_ordrlist.Select(o => o.GetType()));
        return new WeakReference<BattleScript>(played);
    }

    /// <summary>
    /// Loads by the same path as the phase, so it returns the kept instance when there is one. The
    /// callback fires before StartRoutine returns; the result is null if no script was delivered.
    /// </summary>
    private static BattleScript? LoadedTimeline(BattleBehaviour battle, Unit unit)
    {
        BattleScript? script = null;
        battle.StartRoutine(FileSystem.Load<BattleScript>(CombatPhase.TimelinePath(unit), s => script = s));
        return script;
    }

    /// <summary>An order that writes down when it starts and finishes, running for a number of frames.</summary>
    private sealed class Marker : Order
    {
        public string name = "";
        public int frames;
        /// <summary>
        /// One list is shared by the markers of a script, so it records the order of starts across
        /// them. The test keeps the same list, which lets it read what the cloned markers wrote.
        /// </summary>
        public List<string> log = null!;
        private int m_left;

        public override bool OnStart(BattleBehaviour battle, Unit unit)
        {
            log.Add($"{name}@{Time.FrameCount}");
            m_left = frames;
            return frames > 0;
        }

        /// <summary>
        /// A marker with 3 frames gets three updates, leaving 2, 1 and then 0, and the last one
        /// ends it. With 0 frames OnStart already returns false, so the marker ends as it starts.
        /// </summary>
        public override bool OnUpdate(BattleBehaviour battle, Unit unit) => --m_left > 0;
    }

    /// <summary>
    /// The skip value is an index into the orders, not a time: in a script with skip 2 the jump
    /// leads to the boot time of the third order. A negative boot time puts an order in the
    /// prelude.
    /// </summary>
    private static BattleScript Script(int skip, List<string> log, params (string Name, float Boot, int Frames)[] orders)
    {
        var script = new BattleScript { m_ordrskip = skip };
        foreach (var (name, boot, frames) in orders)
            script.m_ordrlist.Add(new Marker { name = name, m_boot = boot, frames = frames, log = log });
        return script;
    }

    private (BattleBehaviour Battle, CombatPhase Phase, Unit Unit) Stage(BattleScript script)
    {
        var battle = Started();
        // The script is handed straight to the phase, bypassing LoadTimeline, so these tests need
        // no file on disk.
        var phase = new CombatPhase { m_btlscr = script.Clone() };
        var unit = Ranked("actor", 100);
        unit.unitID = 101;
        return (battle, phase, unit);
    }

    [Fact]
    public void The_prelude_runs_to_its_end_before_the_clock_and_equal_start_times_start_in_one_frame_in_list_order()
    {
        var log = new List<string>();
        var (battle, phase, unit) = Stage(Script(0, log, ("load1", -1f, 3), ("load2", -0.5f, 5), ("a", 0f, 0), ("b", 0f, 0), ("c", 0.04f, 0)));
        int first = Time.FrameCount;
        var routine = battle.StartRoutine(phase.PlayTimeline(battle, unit));
        Assert.True(Host.RunUntil(() => routine.IsDone, 5));

        // Both loads start at once; the clock starts in the frame after the longer one's fifth and last update.
        int clock = first + 5;
        // The five updates of load2 fall in frames first to first + 4, so the clock starts at
        // first + 5; load1, done after three, does not bring it forward. The 0.04 boot time of c
        // comes due two frames into the clock.
        Assert.Equal([$"load1@{first}", $"load2@{first}", $"a@{clock}", $"b@{clock}", $"c@{clock + 2}"], log);
        // The phase lets go of its script and empties its running orders at the end, so playing
        // again needs m_btlscr set anew.
        Assert.Null(phase.m_btlscr);
        Assert.Empty(phase.m_ordrlist!);
    }

    [Fact]
    public void A_touch_before_the_skip_point_jumps_to_it_and_hides_the_spell_panel_and_a_later_touch_does_nothing()
    {
        var log = new List<string>();
        var (battle, phase, unit) = Stage(Script(2, log, ("start", 0f, 0), ("cut-in", 0.5f, 0), ("skip", 2f, 0), ("hit", 2.1f, 0)));
        var spellPanel = battle.battleBank.spellPanel!.Owner;
        // The panel is shown so that hiding it can be observed, and the skip setting is turned off
        // so that a jump can come from the touch alone.
        spellPanel.SetActive(true);
        battle.isSpellCardSkip = false;
        var routine = battle.StartRoutine(phase.PlayTimeline(battle, unit));
        Host.RunFrames(5);
        Assert.Equal(["start"], log.Select(l => l.Split('@')[0]));

        Host.TapAt(new Vector2(960, 540));
        Assert.True(phase.m_ordrtime >= 2f, "the clock did not jump to the skip order");
        Assert.False(spellPanel.ActiveSelf);
        Assert.True(Host.RunUntil(() => routine.IsDone, 5));
        // The cut-in at 0.5 lies between the touch and the skip point, so it is passed over and
        // never starts, while the orders from the skip point on still run.
        Assert.Equal(["start", "skip", "hit"], log.Select(l => l.Split('@')[0]));

        // After the skip point a touch changes nothing.
        log.Clear();
        // Here the skip point is at 0.2, and 0.3 seconds are run before the touch, so the clock is
        // already past it.
        phase.m_btlscr = Script(1, log, ("start", 0f, 0), ("next", 0.2f, 0), ("end", 0.4f, 0)).Clone();
        routine = battle.StartRoutine(phase.PlayTimeline(battle, unit));
        Host.RunSeconds(0.3f);
        float before = phase.m_ordrtime;
        Host.TapAt(new Vector2(960, 540));
        // The clock may advance by the few frames the tap takes. The lower bound of 0 would catch
        // a jump back to the skip point at 0.2.
        Assert.InRange(phase.m_ordrtime - before, 0f, 4 * Host.FrameStep);
        Assert.True(Host.RunUntil(() => routine.IsDone, 5));
        Assert.Equal(["start", "next", "end"], log.Select(l => l.Split('@')[0]));
    }

    [Fact]
    public void With_the_skip_setting_on_the_jump_happens_in_the_first_frame_of_the_clock()
    {
        var log = new List<string>();
        var (battle, phase, unit) = Stage(Script(2, log, ("start", 0f, 0), ("cut-in", 0.5f, 0), ("skip", 3f, 0)));
        battle.isSpellCardSkip = true;
        battle.StartRoutine(phase.PlayTimeline(battle, unit));
        // The routine's first step is the clock's first frame.
        Assert.Equal(3f, phase.m_ordrtime);
        // Index 2 is the skip order itself, still to be started; the cut-in at index 1 has been
        // stepped over. The next frame starts the skip order at its own boot time.
        Assert.Equal(2, phase.m_ordridx);
        Host.RunFrame();
        Assert.Equal(["start", "skip"], log.Select(l => l.Split('@')[0]));
    }

    [Fact]
    public void A_skipped_presentations_fade_that_the_fade_back_replaces_still_ends_the_timeline()
    {
        var log = new List<string>();
        var script = Script(2, log, ("start", 0f, 0));
        script.m_ordrlist.Add(new FadeOrder { m_boot = 0f, m_inout = true, m_color = new Color(0, 0, 0, 0.6f), m_time = 1f });
        // This is the skip point, index 2. The one-second fade before it starts at 0, the clock
        // then jumps to 0.1 and this fade takes over the fader, so the first one can no longer
        // reach its own end and must not be waited for.
        script.m_ordrlist.Add(new FadeOrder { m_boot = 0.1f, m_inout = false, m_color = new Color(0, 0, 0, 0.6f), m_time = 0.2f });
        var (battle, phase, unit) = Stage(script);
        battle.isSpellCardSkip = true;

        var routine = battle.StartRoutine(phase.PlayTimeline(battle, unit));

        Assert.True(Host.RunUntil(() => routine.IsDone, 5), "the replaced fade kept the timeline running");
        Assert.Equal(0f, SceneSystem.This().FaderAlpha);
    }

    // The turn and what follows it.

    private static T Place<T>(BattleBank bank, T unit, int slot, int hp) where T : Unit
    {
        unit.positionIndex = slot;
        unit.maxHP = 100;
        unit.nowHP = hp;
        // Speed falls by one for each slot, so lower slots have the higher base speed.
        unit.speed = 100 - slot;
        unit.barrageID = EnumBarrage.Shot1;
        unit.unitObject = SceneObject.Spawn("Unit" + unit.side + slot, bank.unitNode!.Owner);
        // Players stand at positive x and enemies at negative x. The node is then placed 2 above
        // the command position, so a test can tell that the turn really brought the unit back.
        unit.commandPosition = new Vector3(unit.side == 0 ? 3 + slot : -3 - slot, -slot, 0);
        unit.unitNode!.LocalPosition = unit.commandPosition + new Vector3(0, 2, 0);
        // The index is read before the unit is added, when the list's count equals the position
        // the unit is about to take.
        if (unit is PlayerUnit player)
            player.listIndex = bank.playerUnitList.Count;
        bank.GetUnitList(unit.side).Add(unit);
        return unit;
    }

    /// <summary>
    /// Players and enemies whose timelines are not there: every action is the closing order alone, so a unit at
    /// 0 hit points is taken off the field by the first action, and nothing else is hurt.
    /// </summary>
    private (BattleBehaviour Battle, List<PlayerUnit> Players, List<EnemyUnit> Enemies) Field(int[] playerHp, int[] enemyHp)
    {
        var battle = Started();
        // Past the prologue, whose battle takes its own way out.
        User.This()!.progress_value = 100;
        var bank = battle.battleBank;
        // The uuid is 500 plus the slot, which is how the tests recognise the fallen in
        // deadUnitList.
        var players = playerHp.Select((hp, slot) => Place(bank, new PlayerUnit { unitID = 9990 + slot, uuid = 500 + slot }, slot, hp)).ToList();
        var enemies = enemyHp.Select((hp, slot) => Place(bank, new EnemyUnit { unitID = 9980 + slot }, slot, hp)).ToList();
        return (battle, players, enemies);
    }

    private Phase? RunTurn(BattleBehaviour battle)
    {
        battle.AddBattlePhaseList<CombatPhase>();
        // The current phase can be null between two phases, so the wait goes on until there is a
        // phase of another type.
        Assert.True(Host.RunUntil(() => battle.GetPhase() is not CombatPhase and not null, 20), "the turn never handed over");
        var next = battle.GetPhase();
        // The next phase is fetched first, then the phases are cleared so that it does not go on
        // running after the turn under test.
        battle.ClearBattlePhases();
        return next;
    }

    [Fact]
    public void A_turn_in_which_nobody_falls_hands_over_to_command_input_with_everyone_back_in_place()
    {
        var (battle, players, enemies) = Field([100, 100], [100]);
        // The stun is set to be cleared: its absence at the end shows that the upkeep reached this
        // unit.
        players[1].instantStun = true;

        Assert.IsType<CommandPhase>(RunTurn(battle));
        Assert.Equal(1, battle.turnCount);
        Assert.False(EventSystem.Enabled);
        Assert.True(SkeletalModel.MaterialsWriteOnce);
        Assert.All(players.Cast<Unit>().Concat(enemies), u => Assert.Equal(u.commandPosition, u.unitNode!.LocalPosition));
        // The turn's upkeep ran on every unit of the turn: the stun is over.
        Assert.False(players[1].instantStun);
    }

    [Fact]
    public void The_last_enemy_falling_ends_the_wave_before_the_others_act_and_a_fallen_unit_with_a_partner_is_replaced()
    {
        var (battle, players, enemies) = Field([0, 100, 100], [0]);
        // The partner shares slot and list index 0 with the unit it backs, so it can take that
        // same place in the list.
        var partner = new PlayerUnit { unitID = 9999, uuid = 600, positionIndex = 0, listIndex = 0 };
        partner.maxHP = 100;
        partner.nowHP = 100;
        partner.unitObject = SceneObject.Spawn("Partner", battle.battleBank.unitNode!.Owner);
        partner.commandPosition = new Vector3(3, 0, 0);
        // The partner starts away from its command position at x 3, so ending there shows that it
        // was moved in.
        partner.unitNode!.LocalPosition = new Vector3(12, 0, 0);
        players[0].buddyUnit = partner;
        partner.buddyUnit = players[0];
        // Each action without a timeline logs one "no timeline at" message. Clearing the capture
        // here makes the count of those messages the count of actions in this turn.
        Log.ClearCapture();

        Assert.IsType<PlayComicPhase>(RunTurn(battle));

        Assert.Single(Log.Captured, e => e.Message.StartsWith("no timeline at", StringComparison.Ordinal)); // the first action cleared the wave; the second player unit never acted
        Assert.True(enemies[0].IsDead);
        Assert.Same(partner, battle.battleBank.playerUnitList[0]);
        Assert.Equal(partner.commandPosition, partner.unitNode.LocalPosition);
        Assert.Equal([500L], battle.deadUnitList);
        Assert.Equal(1, battle.turnCount);
        // A wave of two: no report yet.
        Assert.Null(battle.endResponse);
    }

    [Fact]
    public void When_every_player_unit_falls_without_a_partner_the_defeat_follows_with_input_off()
    {
        // Both player units start at 0 hit points with no buddyUnit, while the enemy lives, so
        // nothing is left to take the front.
        var (battle, players, _) = Field([0, 0], [100]);
        Assert.IsType<LosePhase>(RunTurn(battle));
        Assert.False(EventSystem.Enabled);
        Assert.Equal([500L, 501L], battle.deadUnitList);
        Assert.All(players, p => Assert.True(p.IsDead));
    }

    [Fact]
    public void When_every_front_unit_falls_and_a_partner_lives_the_turn_ends_and_the_partner_walks_in()
    {
        var (battle, players, _) = Field([0], [100, 100]);
        var partner = new PlayerUnit { unitID = 9999, uuid = 600, positionIndex = 0, listIndex = 0 };
        partner.maxHP = 100;
        partner.nowHP = 100;
        partner.unitObject = SceneObject.Spawn("Partner", battle.battleBank.unitNode!.Owner);
        partner.commandPosition = new Vector3(3, 0, 0);
        players[0].buddyUnit = partner;
        partner.buddyUnit = players[0];

        // The front row is empty once the unit falls, but the living partner keeps the side in the
        // battle, so command input follows and not the defeat.
        Assert.IsType<CommandPhase>(RunTurn(battle));
        // Single also checks that the partner replaced the fallen unit in the list and was not
        // added beside it.
        Assert.Same(partner, battle.battleBank.playerUnitList.Single());
        Assert.Equal(partner.commandPosition, partner.unitNode!.LocalPosition);
        Assert.Equal(1, battle.turnCount);
    }
}
