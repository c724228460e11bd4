using System.Collections;
using Applet;
using Vorn.Engine;

namespace Battle;

/// <summary>
/// The battle phase that plays one combat turn: every living unit of both sides acts once in initiative order,
/// each action shown by its timeline. After each action it checks whether a side has fallen; a cleared wave goes
/// on to its story (and, after the last wave, reports the win), a fallen side without partners to the defeat,
/// and a finished turn back to command input. The prologue's battle leaves for the first story episode instead.
/// </summary>
public class CombatPhase : Phase
{
    public const int ORDER_CAPACITY = 256;
    /// <summary>Frames the turn waits before its first action when a unit is stunned, so the stun reads.</summary>
    public const int STUN_WAIT_FRAMES = 15;
    /// <summary>Seconds the units take to walk back to their command places at the end of a turn.</summary>
    public const float RETURN_TIME = 0.5f;
    /// <summary>The prologue's battle ends once its turn count passes this, whatever stands.</summary>
    public const int INTRO_TURNS = 2;

    /// <summary>
    /// Hears of every action once its timeline has played, for developer tools that follow a battle; nothing in the
    /// game listens.
    /// </summary>
    public static Action<BattleBehaviour, ActionReport>? ActionPlayed { get; set; }

    // The timelines played in this session, by path. Holding them keeps the asset cache from letting them go at
    // each scene change, so the next battle of the same team finds them loaded instead of reading and decoding
    // every one again. They are small, and there are only as many as the files the player's battles name.
    private static readonly Dictionary<string, BattleScript> s_played = new(StringComparer.Ordinal);

    static CombatPhase() => EngineTestReset.Register(static () =>
    {
        ActionPlayed = null;
        s_played.Clear();
    });

    public BattleScript? m_btlscr;
    public int m_cstmid;
    public int m_ordridx;
    public List<Order>? m_ordrlist;
    public float m_ordrtime;
    public bool m_stunwait;
    public int m_unitid;
    public List<Unit> m_unitlist = new();

    // The copy of each timeline this phase has played, by path. An action whose timeline was played before takes
    // its copy again, neither asking the loader (which hands back the same loaded timeline while the battle lasts)
    // nor copying every order anew: each order sets up its working state when it starts, and an action's orders
    // have all finished before the next action begins. A pooled phase lives as long as its battle, so the copies
    // go with it, and the next battle loads and copies its timelines afresh.
    private readonly Dictionary<string, BattleScript> m_copies = new(StringComparer.Ordinal);

    // A turn stopped within an action leaves its orders midway, their loads and fades perhaps still to call back:
    // that copy is not played again.
    public override void OnExit()
    {
        if (m_btlscr != null)
            m_copies.Clear();
    }

    public override IEnumerator OnUpdate(BattleBehaviour battle)
    {
        SkeletalModel.MaterialsWriteOnce = false;
        var bank = battle.battleBank;
        while (!bank.QueryCombatObjects())
            yield return null;

        var players = bank.playerUnitList;
        var enemies = bank.enemyUnitList;
        m_stunwait = false;
        m_unitlist.Clear();
        BeginCombat(battle, players);
        BeginCombat(battle, enemies);

        TriageUnits();
        m_ordrlist ??= new List<Order>(ORDER_CAPACITY);
        yield return null;
        if (m_stunwait)
            for (int f = 0; f < STUN_WAIT_FRAMES; f++)
                yield return null;
        // The menu works during the turn, and a touch cuts a spell-card presentation short.
        PentopSystem.This().EnableEvent();

        for (int i = 0; i < m_unitlist.Count;)
        {
            var unit = m_unitlist[i];
            if (!unit.IsCombatPlayable)
            {
                // A unit whose death has been shown leaves the order; one that lives (or waits for its death order) is passed over.
                if (unit.IsDead)
                    m_unitlist.RemoveAt(i);
                else
                    i++;
                continue;
            }
            m_unitid = unit.unitID;
            m_cstmid = unit.costumeID;
            yield return LoadTimeline(bank, unit);
            UpdateTarget(battle, unit, players, enemies);
            // The action's end clears its boost, so what it fired is taken now; the total panel counts only an action that checks hits.
            var fired = (unit.barrageID, unit.boostLevel, unit.targetUnit, Checks: m_btlscr!.m_ordrlist.Exists(o => o is HitCheckOrder));
            yield return PlayTimeline(battle, unit);
            var total = fired.Checks ? battle.totalPanel : null;
            ActionPlayed?.Invoke(battle, new ActionReport(unit, fired.barrageID, fired.boostLevel, fired.targetUnit,
                total?.hitCount ?? 0, total?.totalDamage ?? 0));
            DelayUnits(i + 1);

            if (CheckDead(enemies))
            {
                CheckChangeBuddy(battle, players);
                yield return PlayTimeEnd(battle);
                yield return WaveWon(battle);
                yield break;
            }
            if (CheckDead(players))
            {
                EndCombat(battle);
                if (CheckChangeBuddy(battle, players))
                {
                    // The partners fight on from the next command input.
                    yield return PlayTimeEnd(battle);
                    NextTurn(battle);
                    yield break;
                }
                PentopSystem.This().DisableEvent();
                battle.AddBattlePhaseList<LosePhase>();
                yield break;
            }
            i++;
        }

        EndCombat(battle);
        if (IsIntroBattle(battle) && battle.turnCount > INTRO_TURNS)
        {
            yield return TutorialGuide.BattleEnd();
            LoadIntroEpisode();
            yield break;
        }
        CheckChangeBuddy(battle, players);
        yield return PlayTimeEnd(battle);
        NextTurn(battle);
    }

    private void BeginCombat(BattleBehaviour battle, List<Unit> side)
    {
        using var units = Snapshot<Unit>.Of(side);
        foreach (var unit in units)
            BeginCombat(battle, unit);
    }

    private void BeginCombat(BattleBehaviour battle, Unit unit)
    {
        if (!unit.IsAlive)
            return;
        unit.SetCombatIdleMotion();
        unit.OnBeginCombat(battle.battleBank);
        (unit as PlayerUnit)?.CheckSupplyCharacteristic(battle);
        m_unitlist.Add(unit);
        if (unit.instantStun)
            m_stunwait = true;
    }

    private IEnumerator WaveWon(BattleBehaviour battle)
    {
        yield return TutorialGuide.BattleEnd();
        if (IsIntroBattle(battle))
        {
            LoadIntroEpisode();
            yield break;
        }
        bool goOn = true;
        yield return CheckResult(battle, ok => goOn = ok);
        if (!goOn)
            yield break;
        EndCombat(battle);
        battle.AddBattlePhaseList<PlayComicPhase>();
    }

    private static void NextTurn(BattleBehaviour battle)
    {
        battle.AddBattlePhaseList<CommandPhase>();
        PentopSystem.This().DisableEvent();
    }

    // Initiative.

    /// <summary>Every unit of the turn rolls its initiative; the order runs from the highest, delays applied, and its first unit is marked.</summary>
    public void TriageUnits()
    {
        foreach (var unit in m_unitlist)
        {
            unit.InitiativeRoll();
            CommandPhase.Dye(unit, true);
            unit.triageFirst = false;
        }
        // Highest first, by insertion, which is stable: units of equal initiative keep the order they joined in and
        // a replay acts the same way.
        for (int i = 1; i < m_unitlist.Count; i++)
        {
            var unit = m_unitlist[i];
            int j = i - 1;
            for (; j >= 0 && m_unitlist[j].triage < unit.triage; j--)
                m_unitlist[j + 1] = m_unitlist[j];
            m_unitlist[j + 1] = unit;
        }
        DelayUnits(0);
        if (m_unitlist.Count > 0)
            m_unitlist[0].triageFirst = true;
    }

    /// <summary>From the index on, each delayed unit moves two places back (or to the end), once per delay.</summary>
    public void DelayUnits(int start)
    {
        for (int i = start; i < m_unitlist.Count;)
        {
            var unit = m_unitlist[i];
            if (!unit.instantDelay)
            {
                i++;
                continue;
            }
            unit.instantDelay = false;
            m_unitlist.RemoveAt(i);
            m_unitlist.Insert(Math.Min(i + 2, m_unitlist.Count), unit);
        }
    }

    // Falls and partners.

    /// <summary>True when every unit of the list is out of the battle (its death shown); true for an empty list.</summary>
    public static bool CheckDead(List<Unit> units) => units.TrueForAll(u => u.IsDead);

    /// <summary>Partners take the slots of fallen front units and join the turn, so the return walks them in; true when one came.</summary>
    public bool CheckChangeBuddy(BattleBehaviour battle, List<Unit> players)
    {
        bool came = false;
        for (int slot = 0; slot < players.Count; slot++)
        {
            if (players[slot] is not PlayerUnit { IsDeadOrDeath: true, buddyUnit: { IsAlive: true } partner } fallen)
                continue;
            fallen.ChangeBuddy(battle, true);
            players[slot] = partner;
            m_unitlist.Add(partner);
            came = true;
        }
        return came;
    }

    /// <summary>The end of the turn: one more turn counted, the renderer switch back, every unit's turn upkeep.</summary>
    public void EndCombat(BattleBehaviour battle)
    {
        battle.turnCount++;
        SkeletalModel.MaterialsWriteOnce = true;
        using var units = Snapshot<Unit>.Of(m_unitlist);
        foreach (var unit in units)
            unit.OnEndCombat(battle);
    }

    // Targets.

    /// <summary>
    /// The target just before an action: kept while it stands, else chosen again. An enemy's chosen targets then
    /// check their quick characteristics.
    /// </summary>
    public static void UpdateTarget(BattleBehaviour battle, Unit unit, List<Unit> players, List<Unit> enemies)
    {
        if (unit.side != 1)
        {
            CommandPhase.UpdateTarget(unit, enemies);
            return;
        }
        CommandPhase.UpdateTarget(unit, players);
        CheckQuickCharacteristics(battle, unit);
    }

    /// <summary>
    /// Whether the unit's barrage reaches every opponent: some magazine in play (the first always, the others
    /// once the boost reaches theirs) has the range All. The shot is read when the unit has one set up, otherwise
    /// the spell card.
    /// </summary>
    public static bool IsAllRangeBarrage(Unit unit)
    {
        // Asked before every enemy action: the magazines are read in place rather than gathered into an array.
        int b = unit.boostLevel, ranges;
        if (unit.shotRecord is { } s)
            ranges = InPlay(s.magazine0_bullet_range, 0, b) | InPlay(s.magazine1_bullet_range, s.magazine1_boost_count, b)
                | InPlay(s.magazine2_bullet_range, s.magazine2_boost_count, b) | InPlay(s.magazine3_bullet_range, s.magazine3_boost_count, b)
                | InPlay(s.magazine4_bullet_range, s.magazine4_boost_count, b) | InPlay(s.magazine5_bullet_range, s.magazine5_boost_count, b);
        else if (unit.spellcardRecord is { } c)
            ranges = InPlay(c.magazine0_bullet_range, 0, b) | InPlay(c.magazine1_bullet_range, c.magazine1_boost_count, b)
                | InPlay(c.magazine2_bullet_range, c.magazine2_boost_count, b) | InPlay(c.magazine3_bullet_range, c.magazine3_boost_count, b)
                | InPlay(c.magazine4_bullet_range, c.magazine4_boost_count, b) | InPlay(c.magazine5_bullet_range, c.magazine5_boost_count, b);
        else
            return false;
        return ranges > EnumBulletRange.One;
    }

    // A magazine's range when the boost reaches its count, else nothing.
    private static int InPlay(int range, int boostCount, int boost) => boost >= boostCount ? range : 0;

    /// <summary>
    /// Just before an enemy acts, once it has its target: the units it is about to fire at check their quick
    /// characteristics, every player unit for a barrage that reaches them all, otherwise its target alone.
    /// </summary>
    public static void CheckQuickCharacteristics(BattleBehaviour battle, Unit enemy)
    {
        if (enemy.side != 1)
            return;
        if (IsAllRangeBarrage(enemy))
        {
            using var units = Snapshot<Unit>.Of(battle.battleBank.playerUnitList);
            foreach (var unit in units)
                (unit as PlayerUnit)?.CheckQuickCharacteristic(battle);
        }
        else
        {
            (enemy.targetUnit as PlayerUnit)?.CheckQuickCharacteristic(battle);
        }
    }

    // Unit orders.

    /// <summary>Every unit still standing walks back to its command place; the camera returns to the command zoom.</summary>
    public IEnumerator PlayTimeEnd(BattleBehaviour battle)
    {
        var bank = battle.battleBank;
        m_unitlist.RemoveAll(u => !u.IsAlive);
        foreach (var unit in m_unitlist)
        {
            var move = bank.DequeOrder<MoveUnitOrder>();
            move.Set(unit.unitNode?.LocalPosition ?? unit.commandPosition, unit.commandPosition, RETURN_TIME);
            move.idle = true;
            move.OnStart(battle, unit);
            unit.orderList.Add(move);
        }
        if (m_unitlist.Count > 0)
        {
            var last = m_unitlist[^1];
            var zoom = bank.DequeOrder<ZoomCameraOrder>();
            zoom.m_time = RETURN_TIME;
            zoom.m_zoom = Zoom.Command;
            zoom.OnStart(battle, last);
            last.orderList.Add(zoom);
        }
        yield return PlayUnitOrder(battle);
    }

    /// <summary>Plays the units' own orders to their end, then waits while the battle menu is open.</summary>
    public IEnumerator PlayUnitOrder(BattleBehaviour battle)
    {
        while (UpdateUnits(battle) > 0)
            yield return null;
        // The menu is nearly always closed at the end of an action: its wait is entered only while it is open.
        if (IsMenuOpen(battle))
            yield return WaitMenuPanel(battle);
    }

    /// <summary>One pass over the orders of every unit of the turn; answers how many orders the units held when the pass reached them.</summary>
    public int UpdateUnits(BattleBehaviour battle)
    {
        int count = 0;
        for (int i = 0; i < m_unitlist.Count; i++)
        {
            var unit = m_unitlist[i];
            count += unit.orderList.Count;
            Function.UpdateOrders(battle, unit);
        }
        return count;
    }

    public static IEnumerator WaitMenuPanel(BattleBehaviour battle)
    {
        while (IsMenuOpen(battle))
            yield return null;
    }

    private static bool IsMenuOpen(BattleBehaviour battle) =>
        battle.menuPanel is { } panel && !panel.Owner.IsDestroyed && panel.Owner.ChildCount > 0;

    // Battle end.

    /// <summary>
    /// After the last wave: reports the win with the fallen units and keeps the reply for the result screen. The
    /// callback hears whether the battle goes on to its story and result: a refusal is shown to the player and
    /// leads back to the quest scene, and a call the transport took over (its own dialogs) goes nowhere.
    /// </summary>
    public static IEnumerator CheckResult(BattleBehaviour battle, Action<bool> goOn)
    {
        if (BattleBehaviour.battleRecord is not { } record || BattleBehaviour.waveCount < record.wave_count)
        {
            goOn(true);
            yield break;
        }
        if (MasterDB.This().Episode?.FindByNormalBattle(record.id) is { } episode)
            ZqEvent.Chapter(episode.id);
        var request = new BattleEndRequest { battle_id = record.id };
        request.battle_end.result = 1;
        request.battle_end.defeated_unit_id_list = new List<long>(battle.deadUnitList);
        // The win is kept until its reply is read: without one (the player declined the retry, the game was closed)
        // the home screen sends it again after the next login, under the same id.
        string repeatId = "";
        yield return KeptBattleEnd.KeepInBackground(request, id => repeatId = id);
        ApiResult<BattleEndResponse>? answer = null;
        yield return NetworkSystem.This().Transceive(request, result => answer = result, repeatId);
        if (answer != null)
            yield return KeptBattleEnd.ForgetInBackground(repeatId);
        if (answer?.Reply is { } reply)
        {
            battle.endResponse = reply;
            HomeArgs.IsQuestClear = true;
            goOn(true);
            yield break;
        }
        goOn(false);
        if (answer == null)
            yield break;
        yield return BattleBehaviour.ShowRefusal(answer);
        battle.LeaveToQuest(0);
    }

    /// <summary>True while the player is still in the prologue: its battle is the demonstration one.</summary>
    public static bool IsIntroBattle(BattleBehaviour battle) => (User.This()?.progress_value ?? AppLogin.PROLOGUE_PROGRESS) < AppLogin.PROLOGUE_PROGRESS;

    /// <summary>
    /// Leaves the prologue's battle for the first story episode: the tutorial step moves on, the catalogue is
    /// prepared, then the story scene opens. The step goes on whatever the server answers, so the prologue never stalls.
    /// </summary>
    public static void LoadIntroEpisode()
    {
        var request = new TutorialUpdateRequest { progress_value = AppLogin.PROLOGUE_PROGRESS };
        NetworkSystem.This().Transceive(request, _ => AssetLoader.This().Initialize(() =>
        {
            StoryBehaviour.comicPath = AppLogin.EPISODE1_PATH;
            StoryBehaviour.episodeID = AppLogin.EPISODE1_ID;
            SceneSystem.This().LoadScene(AppLogin.STORY_SCENE, null);
        }));
    }

    // The action's timeline.

    /// <summary>
    /// Loads the timeline of the unit's barrage and boost as a private copy, then sets the barrage up. A timeline
    /// that is not there plays as the closing order alone, so the action still settles (falls, spirit, places).
    /// </summary>
    public IEnumerator LoadTimeline(BattleBank bank, Unit unit)
    {
        var path = TimelinePath(unit);
        if (!m_copies.TryGetValue(path, out var copy))
        {
            // A timeline at hand is taken in the same step, without the loader's routine and its callback.
            if (!AssetLoader.This().TryLoadNow(path, out BattleScript? loaded))
                yield return FileSystem.Load<BattleScript>(path, script => loaded = script);
            if (loaded == null)
            {
                // Not remembered: the next action of this barrage asks the loader again.
                Log.Warning("no timeline at " + path + "; the action ends without being shown");
            }
            else
            {
                s_played[path] = loaded;
                m_copies[path] = copy = loaded.Clone();
            }
        }
        m_btlscr = copy ?? BattleScript.EndOnly();
        SetupBarrage(bank, unit, unit.barrageID);
    }

    /// <summary>The timeline of the unit's barrage at its boost.</summary>
    public static string TimelinePath(Unit unit) =>
        BattleScript.GetPath(unit.unitID, BattleBehaviour.Barrage2Resource(unit.barrageID), unit.boostLevel);

    /// <summary>
    /// Attaches the shot or spell-card record the barrage fires (by the unit's master record: the enemy's own for
    /// an enemy) and works out its power; a spell card first fires its fore-timing skills and its picture skill.
    /// </summary>
    public static void SetupBarrage(BattleBank bank, Unit unit, int barrageId)
    {
        unit.shotRecord = null;
        unit.spellcardRecord = null;
        var master = MasterDB.This();
        switch (barrageId)
        {
            case EnumBarrage.Shot1:
            case EnumBarrage.Shot2:
                unit.shotRecord = master.Shot?.Find(BarrageId(unit, barrageId - EnumBarrage.Shot1));
                unit.CalcShotPowerRate();
                break;
            case >= EnumBarrage.SpellCard1 and <= EnumBarrage.Duskrune:
                int slot = barrageId - EnumBarrage.SpellCard1;
                unit.spellcardRecord = master.Spellcard?.Find(BarrageId(unit, 2 + slot));
                unit.spellCardSkills[slot].Use(bank, unit, EnumSpellCard.ForeTiming);
                unit.UsePictureSkill(bank, slot);
                unit.CalcSpellCardPowerRate();
                break;
        }
    }

    // Of shot 1 and 2, then spell cards 1 to 5, the one at the index; 0 when the unit has no record. Asked once an
    // action, so it makes no array of all seven.
    private static int BarrageId(Unit unit, int index)
    {
        if (unit is EnemyUnit { enemyRecord: { } e })
            return index switch
            {
                0 => e.shot1_id, 1 => e.shot2_id, 2 => e.spellcard1_id, 3 => e.spellcard2_id,
                4 => e.spellcard3_id, 5 => e.spellcard4_id, 6 => e.spellcard5_id, _ => 0,
            };
        if (unit is not EnemyUnit && MasterDB.This().Unit?.Find(unit.unitID) is { } u)
            return index switch
            {
                0 => u.shot1_id, 1 => u.shot2_id, 2 => u.spellcard1_id, 3 => u.spellcard2_id,
                4 => u.spellcard3_id, 5 => u.spellcard4_id, 6 => u.spellcard5_id, _ => 0,
            };
        return 0;
    }

    /// <summary>
    /// Plays the loaded timeline: its preparation orders first, to their end, then every order in the first frame
    /// whose clock reaches its start time, until all have started and finished; the units' own orders play out last.
    /// </summary>
    public IEnumerator PlayTimeline(BattleBehaviour battle, Unit unit)
    {
        var script = m_btlscr ??= BattleScript.EndOnly();
        var orders = script.m_ordrlist;
        var running = m_ordrlist ??= new List<Order>(ORDER_CAPACITY);
        running.Clear();

        m_ordridx = 0;
        while (m_ordridx < orders.Count && orders[m_ordridx].m_boot < 0f)
            StartOrder(battle, unit, orders[m_ordridx++]);
        while (running.Count > 0)
        {
            UpdateRunning(battle, unit);
            UpdateUnits(battle);
            yield return null;
        }

        m_ordrtime = 0f;
        while (true)
        {
            m_ordrtime += battle.gameTime;
            while (m_ordridx < orders.Count && orders[m_ordridx].m_boot <= m_ordrtime)
                StartOrder(battle, unit, orders[m_ordridx++]);
            UpdateRunning(battle, unit);
            UpdateSkipOrder(battle);
            UpdateUnits(battle);
            yield return null;
            if (m_ordridx >= orders.Count && running.Count == 0)
                break;
        }
        yield return PlayUnitOrder(battle);
        m_btlscr = null;
    }

    private void StartOrder(BattleBehaviour battle, Unit unit, Order order)
    {
        if (order.OnStart(battle, unit))
            m_ordrlist!.Add(order);
    }

    private void UpdateRunning(BattleBehaviour battle, Unit unit)
    {
        var running = m_ordrlist!;
        for (int k = 0; k < running.Count;)
        {
            if (running[k].OnUpdate(battle, unit))
                k++;
            else
                running.RemoveAt(k);
        }
    }

    /// <summary>
    /// Cuts a presentation short while its skip point lies ahead, with the skip setting on or on a touch: the clock
    /// jumps to the skip order, the orders between never start, the cut-in model and the spell panel go, and the
    /// music comes back up.
    /// </summary>
    public void UpdateSkipOrder(BattleBehaviour battle)
    {
        if (m_btlscr is not { } script || m_ordridx >= script.m_ordrskip)
            return;
        if (!battle.isSpellCardSkip && !PentopSystem.This().IsTouched())
            return;
        m_ordridx = script.m_ordrskip;
        if (m_ordridx < script.m_ordrlist.Count)
            m_ordrtime = script.m_ordrlist[m_ordridx].m_boot;
        var bank = battle.battleBank;
        if (bank.GetGameUnitObject(m_unitid, m_cstmid) is { IsDestroyed: false } model)
            model.Transform.LocalPosition = BattleBank.PARKED;
        bank.spellPanel?.Owner.SetActive(false);
        SoundSystem.This().Ducking(false);
    }

    /// <summary>One played action: who acted with which barrage and boost at whom, and the hits and damage the total panel counted.</summary>
    public readonly record struct ActionReport(Unit Unit, int Barrage, int Boost, Unit? Target, int Hits, int Damage);
}
