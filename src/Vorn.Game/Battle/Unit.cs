using System.Numerics;
using Applet;
using Vorn.Engine;

namespace Battle;

/// <summary>
/// One combatant on the field, the player's or the enemy's: hit points, the four combat stats, the chosen barrage
/// and boost, twelve timed ranks, barriers, damage reductions, per-action flags and the scene objects that show it.
/// Values that decide the outcome are held XOR-masked and unmasked on every read; every rule works on the
/// unmasked value. Random rolls draw from the outcome stream, so a battle replays from its seed.
/// </summary>
public partial class Unit : Vorn.Unit
{
    // Never stored in files or sent anywhere; only keeps the live values from lying in memory as they read.
    private const int m_xor4 = unchecked((int)0x6D2B79F5);

    public const int c_aimed_none = 0;
    public const int c_aimed_hit = 1;
    public const int c_aimed_rapid = 2;
    public const int c_aimed_graze = 4;

    /// <summary>The two rate tables over ranks −10 to 10, as percentages with two decimals.</summary>
    private static readonly float[] FirstRates =
    [
        25f, 27.03f, 29.41f, 32.26f, 35.71f, 40f, 45.45f, 52.63f, 62.5f, 76.92f,
        100f, 130f, 160f, 190f, 220f, 250f, 280f, 310f, 340f, 370f, 400f,
    ];

    private static readonly float[] SecondRates =
    [
        33.33f, 35.71f, 38.46f, 41.67f, 45.45f, 50f, 55.56f, 62.5f, 71.43f, 83.33f,
        100f, 120f, 140f, 160f, 180f, 200f, 220f, 240f, 260f, 280f, 300f,
    ];

    // The status-anomaly tables, indexed by the number of active anomalies of a kind − 1. The values are exactly
    // these, also where they stray from the curves they follow (0.67, 39.39).
    private static readonly float[] DotRates = [0.0143f, 0.0286f, 0.0429f, 0.0571f, 0.0714f, 0.0857f, 0.1f];
    private static readonly float[] DownRates1 = [0.875f, 0.7656f, 0.67f, 0.5862f, 0.5129f, 0.4488f, 0.3927f];
    private static readonly float[] DownRates2 = [0.8f, 0.64f, 0.512f, 0.4096f, 0.3277f, 0.2621f, 0.2097f];
    private static readonly float[] StunRates = [10f, 19f, 27.1f, 39.39f, 40.95f, 46.86f, 52.17f];

    public const string BUFF_DEBUFF_LETTER_PATH = EnumPath.StatusLetter;

    public float[] c_dotary { get; set; } = (float[])DotRates.Clone();
    public float[] c_dwnary1 { get; set; } = (float[])DownRates1.Clone();
    public float[] c_dwnary2 { get; set; } = (float[])DownRates2.Clone();
    public float[] c_stnary { get; set; } = (float[])StunRates.Clone();

    // A fresh unit holds the mask itself in every masked word, so each reads 0 until it is written.
    private int m_brgid = m_xor4;
    private int m_bstid = m_xor4;
    private int m_maxhp = m_xor4;
    private int m_nowhp = m_xor4;
    private int m_yinatk = m_xor4;
    private int m_yindef = m_xor4;
    private int m_yngatk = m_xor4;
    private int m_yngdef = m_xor4;
    private SceneObject? m_unitobj;
    private readonly BarrierState[] m_brstary = [new(), new(), new(), new(), new(), new(), new()];

    public int barrageID
    {
        get => m_brgid ^ m_xor4;
        set => m_brgid = value ^ m_xor4;
    }

    public int boostLevel
    {
        get => m_bstid ^ m_xor4;
        set => m_bstid = value ^ m_xor4;
    }

    public int maxHP
    {
        get => m_maxhp ^ m_xor4;
        set => m_maxhp = value ^ m_xor4;
    }

    /// <summary>Current hit points: never above <see cref="maxHP"/>; no lower bound (callers that subtract clamp).</summary>
    public int nowHP
    {
        get => m_nowhp ^ m_xor4;
        set => m_nowhp = Math.Min(value, maxHP) ^ m_xor4;
    }

    public int yinAttack
    {
        get => m_yinatk ^ m_xor4;
        set => m_yinatk = value ^ m_xor4;
    }

    public int yinDefense
    {
        get => m_yindef ^ m_xor4;
        set => m_yindef = value ^ m_xor4;
    }

    public int yangAttack
    {
        get => m_yngatk ^ m_xor4;
        set => m_yngatk = value ^ m_xor4;
    }

    public int yangDefense
    {
        get => m_yngdef ^ m_xor4;
        set => m_yngdef = value ^ m_xor4;
    }

    /// <summary>The raw stored words, for tests that the values are never held as they read.</summary>
    internal (int Barrage, int Boost, int NowHp) StoredWords => (m_brgid, m_bstid, m_nowhp);

    /// <summary>The unit's model; setting it also sets <see cref="unitNode"/>, and clearing it clears the node and material.</summary>
    public SceneObject? unitObject
    {
        get => m_unitobj;
        set
        {
            m_unitobj = value;
            if (value != null)
            {
                unitNode = value.Transform;
            }
            else
            {
                unitNode = null;
                unitMaterial = null;
            }
        }
    }

    public BarrierState GetBarrierState(int slot) => m_brstary[slot];

    /// <summary>What happened to the unit in the current action: bits of hit, rapid and graze.</summary>
    public int aimed { get; set; }
    /// <summary>Intact barriers; 0 without barriers; −2 and −1 while fully broken.</summary>
    public int barrierCount { get; set; }
    /// <summary>Barrier slots; 0 means no barriers.</summary>
    public int barrierMax { get; set; }
    public float belchRate { get; set; } = 1f;
    public float barragePowerRate { get; set; } = 1f;
    public int barrierAttackRank { get; set; }
    public int barrierDefenseRank { get; set; }
    public int barrierSpeedRank { get; set; }
    public float chargeRate { get; set; } = 1f;
    public Vector3 combatPosition { get; set; }
    public Vector3 commandPosition { get; set; }
    public Sprite? faceSprite { get; set; }
    public float freezeRate { get; set; } = 1f;
    public int grazeCount { get; set; }
    public BattleEffect? grazeEffect { get; set; }
    public int hate { get; set; }
    public float ignitionRate { get; set; } = 1f;
    /// <summary>Stacking counter of feedback labels above the unit.</summary>
    public int infoCount { get; set; }
    public bool instantDelay { get; set; }
    public bool instantFast { get; set; }
    public bool instantSlow { get; set; }
    public bool instantStun { get; set; }
    public BattleEffect? mahoujinEffect { get; set; }
    public List<Order> orderList { get; set; } = new(16);
    /// <summary>The unit's slot on its side, 0 to 2.</summary>
    public int positionIndex { get; set; }
    /// <summary>Barriers set aside this turn for grazing (0 to 3).</summary>
    public int purgeCount { get; set; }
    public List<UnitRaceRecord> raceList { get; set; } = new();
    /// <summary>0 the player's side, 1 the enemy's.</summary>
    public int side { get; set; }
    public float smokeRate { get; set; } = 1f;
    /// <summary>The skills of spell-card barrages 3 to 7, in order.</summary>
    public SpellCardSkill[] spellCardSkills { get; set; } = [new(), new(), new(), new(), new()];
    public int sortingOrder { get; set; }
    public SkeletalModel? skeletalAnime { get; set; }
    public float startY { get; set; }
    public Unit? targetUnit { get; set; }
    /// <summary>Initiative of the current combat turn.</summary>
    public int triage { get; set; }
    public bool triageFirst { get; set; }
    public Material? unitMaterial { get; set; }
    public Transform? unitNode { get; set; }
    /// <summary>Indexed by barrage id; true once that spell card was used in this battle.</summary>
    public bool[] useBarrages { get; set; } = new bool[8];
    public int voiceID { get; set; }
    /// <summary>Damage reductions by bullet element (10), race (race count + 1) and bullet shape (12); index 0 is never consulted.</summary>
    public List<DamageReduce>[] elementDamageReduces { get; set; } = NewReduceLists(10);
    public List<DamageReduce>[] raceDamageReduces { get; set; } = NewReduceLists((MasterDB.This().Race?.RecordCount ?? 0) + 1);
    public List<DamageReduce>[] shapeDamageReduces { get; set; } = NewReduceLists(12);

    public Pair<int, int> critAttackPair { get; set; } = new(0, 0);
    public Pair<int, int> critDefensePair { get; set; } = new(0, 0);
    public Pair<int, int> critEvadePair { get; set; } = new(0, 0);
    public Pair<int, int> critHitPair { get; set; } = new(0, 0);
    public Pair<int, int> evadePair { get; set; } = new(0, 0);
    public Pair<int, int> hatePair { get; set; } = new(0, 0);
    public Pair<int, int> hitPair { get; set; } = new(0, 0);
    public Pair<int, int> speedPair { get; set; } = new(0, 0);
    public Pair<int, int> yangAttackPair { get; set; } = new(0, 0);
    public Pair<int, int> yangDefensePair { get; set; } = new(0, 0);
    public Pair<int, int> yinAttackPair { get; set; } = new(0, 0);
    public Pair<int, int> yinDefensePair { get; set; } = new(0, 0);

    public AbilityRecord? abilityRecord { get; set; }
    public ResistRecord? resistRecord { get; set; }
    public ShotRecord? shotRecord { get; set; }
    public SpellcardRecord? spellcardRecord { get; set; }

    private static List<DamageReduce>[] NewReduceLists(int count)
    {
        var lists = new List<DamageReduce>[count];
        for (int i = 0; i < count; i++)
            lists[i] = new List<DamageReduce>();
        return lists;
    }

    // Hit-point states.
    public bool IsAlive => nowHP > 0;
    /// <summary>Fell during the current action and waits for its death order.</summary>
    public bool IsDeath => nowHP == 0;
    /// <summary>The death order has run: out of the battle.</summary>
    public bool IsDead => nowHP < 0;
    public bool IsDeadOrDeath => nowHP <= 0;
    public bool IsFullBreak => barrierCount < 0;
    public bool IsCommandPlayable => IsAlive && (barrierMax <= 0 || barrierCount > 0);
    public bool IsCombatPlayable => IsCommandPlayable && !instantStun;

    // The overridable steps; the player's and the enemy's units give them their own behaviour.
    public virtual float CalcDamageReduceRate(BulletRecord? bullet, Unit? attacker) => 1f;

    public virtual void CalcShotPowerRate()
    {
    }

    public virtual void CalcSpellCardPowerRate()
    {
    }

    /// <summary>The power of the current spell card at a level (an integer percentage); nothing without a spell card record.</summary>
    public virtual void CalcSpellCardPowerRate(int levelIndex)
    {
        if (spellcardRecord is not { } r)
            return;
        var percent = levelIndex switch
        {
            0 => r.shot_level0_power_rate,
            1 => r.shot_level1_power_rate,
            2 => r.shot_level2_power_rate,
            3 => r.shot_level3_power_rate,
            4 => r.shot_level4_power_rate,
            _ => r.shot_level5_power_rate,
        };
        barragePowerRate = percent * 0.01f;
    }

    public virtual float CalcPictureBulletPower(int element, int shape) => 1f;

    public virtual void CheckReboundCharacteristic(BattleBank bank)
    {
    }

    /// <summary>All twelve ranks to (0, 0) and every damage reduction gone (index 0 of each list array is left alone).</summary>
    public virtual void ClearBuffDebuff()
    {
        ForEachPair(static pair => pair.Set(0, 0));
        foreach (var lists in new[] { elementDamageReduces, raceDamageReduces, shapeDamageReduces })
            for (int i = 1; i < lists.Length; i++)
                lists[i].Clear();
    }

    public virtual void CreateSpiritDrop(BattleBank bank, Unit hitUnit, float spiritRate)
    {
    }

    public virtual void PlayVoice(int voiceId, int bias)
    {
    }

    public virtual void TryPlayVoice(int voiceId)
    {
    }

    public virtual void UsePictureSkill(BattleBank bank, int pictureSlot)
    {
    }

    // Rank rules.

    /// <summary>The attack, defence, speed, critical-damage and hate rate of a rank (clamped to −10..10).</summary>
    public static float Get1stRankRate(int rank) => FirstRates[Math.Clamp(rank, -10, 10) + 10] * 0.01f;

    /// <summary>The hit and critical-chance rate of a rank or a difference of ranks (clamped to −10..10).</summary>
    public static float Get2ndRankRate(int rank) => SecondRates[Math.Clamp(rank, -10, 10) + 10] * 0.01f;

    /// <summary>
    /// Adds a rank change to a pair. The turns follow the sign of the new rank: back to 0 turns at rank 0, the
    /// longer of the two when the sign holds, the new turns when it flips. The clamp comes after the turn rule.
    /// </summary>
    public static void CalcRankTurn(Pair<int, int> pair, int rank, int turns)
    {
        int old = pair.first;
        int now = old + rank;
        if (now == 0)
            pair.second = 0;
        else if ((now > 0 && old >= 0) || (now < 0 && old <= 0))
            pair.second = Math.Max(pair.second, turns);
        else
            pair.second = turns;
        pair.first = Math.Clamp(now, -10, 10);
    }

    /// <summary>
    /// Changes one rank of a living unit by its subtype (1 to 12), re-rolls the hate of a hate change, and shows
    /// the up or down letter above the unit.
    /// </summary>
    public static void CalcRankTurn(BattleBank bank, Unit unit, int subType, int rank, int turns)
    {
        if (unit.nowHP <= 0 || unit.PairOf(subType) is not { } pair)
            return;
        CalcRankTurn(pair, rank, turns);
        if (subType == EnumEffectSubType.Hate)
            unit.HateRoll();
        AnimeInfo.AddBuffDeff(bank, BUFF_DEBUFF_LETTER_PATH, unit, subType, rank);
    }

    /// <summary>The rank pair of a subtype 1 to 12, or null for any other.</summary>
    public Pair<int, int>? PairOf(int subType) => subType switch
    {
        EnumEffectSubType.YangAttack => yangAttackPair,
        EnumEffectSubType.YangDefense => yangDefensePair,
        EnumEffectSubType.YinAttack => yinAttackPair,
        EnumEffectSubType.YinDefense => yinDefensePair,
        EnumEffectSubType.Speed => speedPair,
        EnumEffectSubType.Hit => hitPair,
        EnumEffectSubType.Evade => evadePair,
        EnumEffectSubType.CritAttack => critAttackPair,
        EnumEffectSubType.CritDefense => critDefensePair,
        EnumEffectSubType.CritHit => critHitPair,
        EnumEffectSubType.CritEvade => critEvadePair,
        EnumEffectSubType.Hate => hatePair,
        _ => null,
    };

    // The twelve ranks, each handed over as it is now: every unit ages them at every turn's end, and the pairs can be
    // replaced, so neither an array made for each call nor one kept is wanted.
    private void ForEachPair(Action<Pair<int, int>> visit)
    {
        visit(critAttackPair);
        visit(critDefensePair);
        visit(critEvadePair);
        visit(critHitPair);
        visit(evadePair);
        visit(hatePair);
        visit(hitPair);
        visit(speedPair);
        visit(yangAttackPair);
        visit(yangDefensePair);
        visit(yinAttackPair);
        visit(yinDefensePair);
    }

    /// <summary>One turn off a rank that is not 0; when its turns run out the rank goes back to 0.</summary>
    public static void DecrementTurn(Pair<int, int> pair)
    {
        if (pair.first == 0)
            return;
        pair.second--;
        if (pair.second <= 0)
            pair.Set(0, 0);
    }

    public static void AddDebuffList(List<Pair<int, int>> list, Pair<int, int> pair)
    {
        if (pair.first < 0)
            list.Add(pair);
    }

    /// <summary>Lifts one debuff picked at random (hate is never taken); nothing when the unit has none.</summary>
    public void RemoveDebuff()
    {
        var list = new List<Pair<int, int>>();
        AddDebuffList(list, critAttackPair);
        AddDebuffList(list, critDefensePair);
        AddDebuffList(list, critEvadePair);
        AddDebuffList(list, critHitPair);
        AddDebuffList(list, evadePair);
        AddDebuffList(list, hitPair);
        AddDebuffList(list, speedPair);
        AddDebuffList(list, yangAttackPair);
        AddDebuffList(list, yangDefensePair);
        AddDebuffList(list, yinAttackPair);
        AddDebuffList(list, yinDefensePair);
        if (list.Count == 0)
            return;
        list[UniformRandom.Outcome.Range(0, list.Count)].Set(0, 0);
    }

    /// <summary>The unit's pull on enemies choosing a target: the hate rate to the power 1.5 (below rank 0) or 3, times 100.</summary>
    public void HateRoll()
    {
        int rank = hatePair.first;
        float rate = Get1stRankRate(rank);
        hate = (int)(MathF.Pow(rate, rank < 0 ? 1.5f : 3f) * 100f);
    }

    /// <summary>
    /// The initiative of this combat turn: speed under its rank, freeze and a roll of 1 to 1.2; spell cards go
    /// first (the player's before the enemy's, the final spell card before both), fast and slow shift it, and a
    /// unit that cannot act gets 0.
    /// </summary>
    public void InitiativeRoll()
    {
        float value = Get1stRankRate(speedPair.first + barrierSpeedRank) * speed;
        value *= freezeRate;
        value *= UniformRandom.Outcome.Range(1f, 1.2f);
        int roll = (int)value;
        int barrage = barrageID;
        if (barrage >= EnumBarrage.SpellCard1)
        {
            roll += 25000;
            if (side == 0)
                roll += 50000;
            if (barrage == EnumBarrage.Duskrune)
                roll += 25000;
        }
        if (instantFast)
            roll += 10000;
        if (instantSlow)
            roll -= 10000;
        if (!IsCombatPlayable)
            roll = 0;
        triage = roll;
    }

    /// <summary>The power of the current shot at a level (a factor); 1 without a shot record.</summary>
    public void CalcShotPowerRate(int levelIndex)
    {
        barragePowerRate = 1f;
        if (shotRecord is not { } r)
            return;
        barragePowerRate = levelIndex switch
        {
            0 => r.shot_level0_power_ratef,
            1 => r.shot_level1_power_ratef,
            2 => r.shot_level2_power_ratef,
            3 => r.shot_level3_power_ratef,
            4 => r.shot_level4_power_ratef,
            _ => r.shot_level5_power_ratef,
        };
    }

    /// <summary>The resistance to an element 1 to 8 (0 weak, 1 normal, 2 resistant); 1 for any other element.</summary>
    public int GetResistElement(int element)
    {
        if (resistRecord is not { } r)
            return 1;
        return element switch
        {
            1 => r.element1_resistance,
            2 => r.element2_resistance,
            3 => r.element3_resistance,
            4 => r.element4_resistance,
            5 => r.element5_resistance,
            6 => r.element6_resistance,
            7 => r.element7_resistance,
            8 => r.element8_resistance,
            _ => 1,
        };
    }

    /// <summary>True when one of the unit's races is a critical race of the bullet.</summary>
    public bool IsCriticalRace(int bulletId)
    {
        // Asked for every magazine of every shot the command panel prices: by key, without a scan or a closure.
        var table = MasterDB.This().BulletCriticalRace;
        if (table == null)
            return false;
        foreach (var race in raceList)
            if (table.Has(bulletId, race.race_id))
                return true;
        return false;
    }

    /// <summary>Changes a living unit's hit points without killing it: damage over time leaves at least 1.</summary>
    public void CalcAliveHP(int delta)
    {
        if (!IsAlive)
            return;
        nowHP += delta;
        if (nowHP <= 0)
            nowHP = 1;
    }

    /// <summary>
    /// Makes used spell cards usable again: the final spell card first, then from a random start slot onward,
    /// the first used card of the four for each remaining count.
    /// </summary>
    public void RecoverSpellCard(int count)
    {
        if (useBarrages[EnumBarrage.Duskrune])
        {
            useBarrages[EnumBarrage.Duskrune] = false;
            count--;
        }
        int start = UniformRandom.Outcome.Range(0, 4);
        for (int n = 0; n < count; n++)
        {
            for (int k = 0; k < 4; k++)
            {
                int barrage = EnumBarrage.SpellCard1 + (start + k) % 4;
                if (!useBarrages[barrage])
                    continue;
                useBarrages[barrage] = false;
                break;
            }
        }
    }

    public string GetIdleMotionName()
    {
        if (barrierCount < 0)
            return "stun";
        if (barrierCount == 0)
            return "idle";
        return nowHP < 0.25f * maxHP ? "dying" : "idle";
    }

    /// <summary>Loops the idle motion that fits the unit's state, unless it already plays.</summary>
    public void SetIdleMotion()
    {
        if (skeletalAnime == null)
            return;
        var name = GetIdleMotionName();
        if (skeletalAnime.GetCurrent(0)?.AnimationName != name)
            skeletalAnime.SetAnimation(0, name, true);
    }

    /// <summary>Plays a motion once, then loops the fitting idle motion after the delay.</summary>
    public void SetIdleMotion(string name, float delay)
    {
        if (skeletalAnime == null)
            return;
        skeletalAnime.SetAnimation(0, name, false);
        skeletalAnime.AddAnimation(0, GetIdleMotionName(), true, delay);
    }

    public void SetCombatIdleMotion()
    {
        skeletalAnime?.SetAnimation(0, barrierCount < 0 ? "stun" : "idle", true);
    }
}
