using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Battle;
using Vorn.Engine;

/// <summary>
/// The battle's store of ready-made things: the scene nodes battle objects live under, the templates, models and
/// voices loaded for the battle, the units on the field, and first-in-first-out pools of orders, feedback items,
/// effects, boards and enemy units, so that a battle of many turns creates almost nothing after its first turn.
/// A plain object owned by the battle root, which runs <see cref="Start"/> once and <see cref="Update"/> every frame.
/// </summary>
public class BattleBank
{
    public const string SE_PATH = "Assets/Vorn/Sounds/SE/Battle/{0}.ogg";
    public const int SE_FIRST = 1001;
    public const int SE_LAST = 1021;
    public const string GAME_UNIT_PATH = "Assets/Vorn/Units/{0:0000}/{1:00}/GameUnit.prefab";
    public const string VOICE_PATH = "Assets/Vorn/Sounds/Voice/{0}/{1}/{2}.ogg";
    public const string NOT_LOADED = "はロードされてません。";

    /// <summary>Where full-body models wait until a cut-in shows them.</summary>
    public static readonly Vector3 PARKED = new(0, 10000, 0);

    /// <summary>The templates preloaded at the start, by start step: command objects in steps 1 and 2, combat objects after.</summary>
    public static readonly string[] COMMAND_OBJECTS_1 =
    [
        EnumPath.BoostEffect1, EnumPath.BoostEffect2, EnumPath.BoostEffect3, EnumPath.BoostLabel,
        EnumPath.StatusLetter, EnumPath.PictureIcon, EnumPath.BarrierIcon,
    ];

    public static readonly string[] COMMAND_OBJECTS_2 =
    [
        EnumPath.Effect008, EnumPath.GrazeLabel, EnumPath.ShieldGreen, EnumPath.ShieldBlue, EnumPath.ShieldPurple,
        EnumPath.StunLabel, EnumPath.RecoveryEffect,
    ];

    /// <summary>The five status-anomaly effects: ignition, freeze, charge, belch, smoke.</summary>
    public static readonly string[] INSTANT_OBJECTS =
    [
        EnumPath.IgnitionEffect, EnumPath.FreezeEffect, EnumPath.ChargeEffect, EnumPath.BelchEffect, EnumPath.SmokeEffect,
    ];

    public static readonly string[] COMBAT_OBJECTS_3 = [EnumPath.DigitInfo];

    public static readonly string[] COMBAT_OBJECTS_4 =
    [
        EnumPath.Effect005, EnumPath.Effect006, EnumPath.Effect105, EnumPath.Effect106, EnumPath.BreakLabel,
        EnumPath.Effect004, EnumPath.FullBreakLabel, EnumPath.Effect009,
    ];

    public static readonly string[] COMBAT_OBJECTS_5 =
    [
        EnumPath.DeadEffect, EnumPath.Effect010, EnumPath.SpiritDrop, EnumPath.BarrierDrop, EnumPath.SpellCardDrop,
    ];

    public static readonly string[] COMBAT_OBJECTS_6 =
    [
        EnumPath.MahoujinEffect, EnumPath.MahoujinOutEffect, EnumPath.CriticalLabel, EnumPath.CriticalEffect,
        EnumPath.MissLabel, EnumPath.GuardLabel, EnumPath.WeakLabel, EnumPath.ResistLabel,
    ];

    /// <summary>
    /// Digits copied ahead for the damage numbers: six numbers of four digits on each unit of a side, what a volley
    /// of six magazines at the whole side shows at once, so that no number of a turn waits for a copy to be made.
    /// Spirit drops (one a magazine), stat icons and recovery effects (one a unit of a side, as a heal of the whole
    /// side shows them) get six copies ahead; death effects, critical and miss labels and the critical effect, one
    /// on each unit a volley at a whole wave reaches, three; every other preloaded template one.
    /// </summary>
    public const int SPARE_DIGITS = 6 * 4 * 3;
    public const int SPARE_PER_UNIT = 6;
    public const int SPARE_PER_TARGET = 3;

    /// <summary>The preloaded templates whose copies live on the battle canvas; the other feedback items live under the info node.</summary>
    public static readonly string[] BOARD_OBJECTS = [EnumPath.PictureIcon, EnumPath.BarrierIcon];

    /// <summary>The preloaded feedback items that are not effects: labels, icons, digits and drops.</summary>
    public static readonly string[] INFO_OBJECTS =
    [
        EnumPath.BoostLabel, EnumPath.StatusLetter, EnumPath.GrazeLabel, EnumPath.StunLabel, EnumPath.DigitInfo,
        EnumPath.BreakLabel, EnumPath.FullBreakLabel, EnumPath.SpiritDrop, EnumPath.BarrierDrop, EnumPath.SpellCardDrop,
        EnumPath.CriticalLabel, EnumPath.MissLabel, EnumPath.GuardLabel, EnumPath.WeakLabel, EnumPath.ResistLabel,
    ];

    /// <summary>Every preloaded template, in the order its load starts.</summary>
    public static IEnumerable<string> PreloadedObjects =>
        COMMAND_OBJECTS_1.Concat(COMMAND_OBJECTS_2).Concat(INSTANT_OBJECTS).Concat(COMBAT_OBJECTS_3)
            .Concat(COMBAT_OBJECTS_4).Concat(COMBAT_OBJECTS_5).Concat(COMBAT_OBJECTS_6);

    private ObjectPool<BattleBoard> m_brdhash = new();
    private List<BattleBoard> m_brdlist = new();
    private Hash<Type, Unit> m_btlunithash = new();
    private ObjectPool<BattleEffect> m_fxhash = new();
    private Dictionary<int, SceneObject?> m_gmunitdict = new();
    private ObjectPool<Info> m_infohash = new();
    private int m_loadcmbtcnt;
    private int m_loadcmndcnt;
    private Dictionary<string, SceneObject?> m_objdict = new(StringComparer.Ordinal);
    private Hash<Type, Order> m_ordrhash = new();
    private Dictionary<string, AudioClip?> m_vcdict = new(StringComparer.Ordinal);

    // A load that is still running keeps the requesters that came after the first; they go on when it ends, with
    // the asset, instead of going on at once without it.
    private readonly Dictionary<string, List<Action>> m_waiters = new(StringComparer.Ordinal);
    // Each missing template is named once, however often it is asked for.
    private readonly HashSet<string> m_reported = new(StringComparer.Ordinal);
    // Hidden copies of the preloaded templates, made as each arrives while the battle loads, so that the first turns
    // take ready objects instead of copying templates; a path whose spares are used up is copied as before.
    private Dictionary<string, Stack<SceneObject>> m_spares = new(StringComparer.Ordinal);

    public Transform? bgNode { get; set; }
    public BattleBehaviour? battleBehavior { get; set; }
    public Transform? battleCanvas { get; set; }
    public List<BattleEffect> effectList { get; set; } = new();
    public Transform? effectNode { get; set; }
    public List<Unit> enemyUnitList { get; set; } = new();
    public List<Info> infoList { get; set; } = new();
    public Transform? infoNode { get; set; }
    public List<Unit> playerUnitList { get; set; } = new();
    public ScreenBoostScript? screenBoost { get; set; }
    public RectTransform? spellPanel { get; set; }
    public Label? spellText { get; set; }
    public Transform? unitNode { get; set; }

    public IReadOnlyList<BattleBoard> boardList => m_brdlist;

    /// <summary>
    /// Finds the scene nodes, loads the battle sounds and queues the preloaded templates over six steps, one frame
    /// apart. The loads go on after the routine ends; <see cref="QueryCommandObjects"/> and
    /// <see cref="QueryCombatObjects"/> tell when each family has arrived.
    /// </summary>
    public IEnumerator Start(BattleBehaviour battle)
    {
        m_brdhash = new ObjectPool<BattleBoard>();
        m_brdlist = new List<BattleBoard>();
        m_btlunithash = new Hash<Type, Unit>();
        m_fxhash = new ObjectPool<BattleEffect>();
        m_gmunitdict = new Dictionary<int, SceneObject?>();
        m_infohash = new ObjectPool<Info>();
        m_objdict = new Dictionary<string, SceneObject?>(StringComparer.Ordinal);
        m_ordrhash = new Hash<Type, Order>();
        m_vcdict = new Dictionary<string, AudioClip?>(StringComparer.Ordinal);
        m_spares = new Dictionary<string, Stack<SceneObject>>(StringComparer.Ordinal);
        effectList = new List<BattleEffect>();
        enemyUnitList = new List<Unit>();
        infoList = new List<Info>();
        playerUnitList = new List<Unit>();

        var root = battle.Transform;
        bgNode = Node.Find(root, "BGObject");
        screenBoost = bgNode != null ? Node.Find(bgNode, "ScreenBoost")?.Owner.GetComponent<ScreenBoostScript>() : null;
        battleCanvas = Node.Find(root, "BattleCanvas");
        unitNode = Node.Find(root, "UnitObject");
        effectNode = Node.Find(root, "EffectObject");
        infoNode = Node.Find(root, "InfoObject");
        spellPanel = battleCanvas != null ? Node.Find<RectTransform>(battleCanvas, "SpellPanel") : null;
        spellText = spellPanel != null ? Node.Find(spellPanel, "SpellText")?.Owner.GetComponent<Label>() : null;
        battleBehavior = battle;
        LoadSE();
        foreach (var path in COMMAND_OBJECTS_1)
            LoadCommandObject(path);
        yield return null;

        foreach (var path in COMMAND_OBJECTS_2)
            LoadCommandObject(path);
        yield return null;

        LoadInstantObject();
        foreach (var path in COMBAT_OBJECTS_3)
            LoadCombatObject(path);
        yield return null;

        foreach (var path in COMBAT_OBJECTS_4)
            LoadCombatObject(path);
        yield return null;

        foreach (var path in COMBAT_OBJECTS_5)
            LoadCombatObject(path);
        yield return null;

        foreach (var path in COMBAT_OBJECTS_6)
            LoadCombatObject(path);
    }

    /// <summary>The per-frame recycling pass: spent effects, boards and feedback items go back to their pools.</summary>
    public void Update(BattleBehaviour battle)
    {
        for (int i = 0; i < effectList.Count;)
        {
            var effect = effectList[i];
            if (effect.IsPlaying)
            {
                i++;
                continue;
            }
            EnqueEffect(effect);
            effectList.RemoveAt(i);
        }
        for (int i = 0; i < m_brdlist.Count;)
        {
            var board = m_brdlist[i];
            if (board.OnUpdate(battle))
            {
                i++;
                continue;
            }
            EnqueBoard(board);
            m_brdlist.RemoveAt(i);
        }
        for (int i = 0; i < infoList.Count;)
        {
            var info = infoList[i];
            if (info.OnUpdate(battle))
            {
                i++;
                continue;
            }
            m_infohash.Return(info.path, info);
            infoList.RemoveAt(i);
        }
    }

    /// <summary>
    /// Called when the result screen slides out. The boards, effects and feedback items still on screen go back to
    /// their pools hidden, so a retry finds nothing left over; the player units' models are destroyed and the
    /// enemies return to their pool.
    /// </summary>
    public void OnDestroy()
    {
        foreach (var board in m_brdlist)
            EnqueBoard(board);
        m_brdlist.Clear();
        foreach (var effect in effectList)
            EnqueEffect(effect);
        effectList.Clear();
        foreach (var info in infoList)
        {
            info.gameObject?.SetActive(false);
            if (info is AnimeInfo anime)
                anime.m_anime = null;
            m_infohash.Return(info.path, info);
        }
        infoList.Clear();
        foreach (var unit in playerUnitList)
        {
            SceneObject.Destroy(unit.unitObject);
            unit.unitObject = null;
        }
        playerUnitList.Clear();
        EnqueEnemyUnits();
    }

    // Templates and clips.

    public void LoadCommandObject(string path) => LoadFamilyObject(path, command: true);

    public void LoadCombatObject(string path) => LoadFamilyObject(path, command: false);

    private void LoadFamilyObject(string path, bool command)
    {
        if (m_objdict.ContainsKey(path))
            return;
        if (command)
            m_loadcmndcnt++;
        else
            m_loadcmbtcnt++;
        StartObjectLoad(path, () =>
        {
            MakeSpares(path);
            if (command)
                m_loadcmndcnt--;
            else
                m_loadcmbtcnt--;
        });
    }

    /// <summary>The hidden copies of a preloaded template still waiting for their first use.</summary>
    public int SpareCount(string path) => m_spares.TryGetValue(path, out var spares) ? spares.Count : 0;

    private void MakeSpares(string path)
    {
        if (m_objdict.GetValueOrDefault(path) is not { } template)
            return;
        var parent = Array.IndexOf(BOARD_OBJECTS, path) >= 0 ? battleCanvas
            : Array.IndexOf(INFO_OBJECTS, path) >= 0 ? infoNode : effectNode;
        if (parent == null || parent.Owner.IsDestroyed)
            return;
        int count = path switch
        {
            EnumPath.DigitInfo => SPARE_DIGITS,
            EnumPath.SpiritDrop or EnumPath.StatusLetter or EnumPath.RecoveryEffect => SPARE_PER_UNIT,
            EnumPath.DeadEffect or EnumPath.CriticalLabel or EnumPath.CriticalEffect or EnumPath.MissLabel => SPARE_PER_TARGET,
            _ => 1,
        };
        var spares = new Stack<SceneObject>(count);
        for (int i = 0; i < count; i++)
        {
            var copy = SceneObject.Instantiate(template, parent.Owner);
            copy.SetActive(false);
            spares.Push(copy);
        }
        m_spares[path] = spares;
    }

    /// <summary>Loads a template; the action runs when it has arrived (at once when it is already there).</summary>
    public void LoadObject(string path, Action? action)
    {
        if (m_objdict.ContainsKey(path))
        {
            WhenLoaded(path, action);
            return;
        }
        StartObjectLoad(path, action);
    }

    private void StartObjectLoad(string path, Action? arrived)
    {
        m_objdict[path] = null;
        m_waiters[path] = new List<Action>();
        BattleEffectTemplates.Ensure(path);
        FileSystem.This().LoadStart<SceneObject>(path, template =>
        {
            // A failed load stays an empty entry: the catalogue has already logged and reported the missing file.
            m_objdict[path] = template;
            arrived?.Invoke();
            Release(path);
        });
    }

    /// <summary>True while nothing of the command family is still loading.</summary>
    public bool QueryCommandObjects() => m_loadcmndcnt == 0;

    /// <summary>True while nothing of the combat family is still loading.</summary>
    public bool QueryCombatObjects() => m_loadcmbtcnt == 0;

    /// <summary>True once every preloaded template of both families has arrived (or failed).</summary>
    public bool IsPreloaded => m_loadcmndcnt == 0 && m_loadcmbtcnt == 0 && m_objdict.Count > 0;

    /// <summary>The loaded template of a path; null while it loads, when it failed, or when it was never asked for.</summary>
    public SceneObject? GetObject(string path) => m_objdict.GetValueOrDefault(path);

    public void LoadInstantObject()
    {
        foreach (var path in INSTANT_OBJECTS)
            LoadCombatObject(path);
    }

    /// <summary>Loads the battle's sound effects into the temporary bank without playing them.</summary>
    public void LoadSE()
    {
        var sound = SoundSystem.This();
        for (int n = SE_FIRST; n <= SE_LAST; n++)
            sound.LoadSE(1, string.Format(CultureInfo.InvariantCulture, SE_PATH, n), false);
    }

    /// <summary>Loads the full-body model of a unit and costume, parked out of sight under the unit node.</summary>
    public void LoadGameUnit(int unitId, int costumeId, Action? action)
    {
        int key = unitId * 100 + costumeId;
        var path = string.Format(CultureInfo.InvariantCulture, GAME_UNIT_PATH, unitId, costumeId);
        if (m_gmunitdict.ContainsKey(key))
        {
            WhenLoaded(path, action);
            return;
        }
        m_gmunitdict[key] = null;
        m_waiters[path] = new List<Action>();
        FileSystem.This().LoadStart<SceneObject>(path, template =>
        {
            if (template != null && unitNode != null && !unitNode.Owner.IsDestroyed)
            {
                var model = SceneObject.Instantiate(template, unitNode.Owner);
                model.SetActive(true);
                model.Transform.LocalPosition = PARKED;
                m_gmunitdict[key] = model;
            }
            action?.Invoke();
            Release(path);
        });
    }

    public SceneObject? GetGameUnitObject(int unitId, int costumeId) => m_gmunitdict.GetValueOrDefault(unitId * 100 + costumeId);

    /// <summary>
    /// Loads a voice clip. When it is already there the action runs at once and nothing is returned; otherwise the
    /// routine that ends when the clip has arrived (and the action has run) is returned.
    /// </summary>
    public Routine? LoadVoice(int unitId, int voiceId, string name, Action? action)
    {
        var path = VoicePath(unitId, voiceId, name);
        if (m_vcdict.ContainsKey(path))
        {
            if (!m_waiters.ContainsKey(path))
            {
                action?.Invoke();
                return null;
            }
            WhenLoaded(path, action);
            Behaviour host = battleBehavior != null ? battleBehavior : FileSystem.This();
            return host.StartRoutine(WaitForLoad(path));
        }
        m_vcdict[path] = null;
        m_waiters[path] = new List<Action>();
        return FileSystem.This().LoadStart<AudioClip>(path, clip =>
        {
            m_vcdict[path] = clip;
            action?.Invoke();
            Release(path);
        });
    }

    /// <summary>The clip of a voice (null while it loads); asking for one never requested is logged and reported.</summary>
    public AudioClip? GetVoice(int unitId, int voiceId, string name)
    {
        var path = VoicePath(unitId, voiceId, name);
        if (m_vcdict.TryGetValue(path, out var clip))
            return clip;
        var text = path + NOT_LOADED;
        Log.Error(text);
        ZvEvent.app_error(text, ZvEvent.errorCode.DEF);
        return null;
    }

    // Voices are asked for after every hit and by every voice order; a unit has few lines, so each path is written once.
    private static readonly Dictionary<(int, int, string), string> s_voicePaths = new();

    /// <summary>The file of a unit's voice line, by the unit, its voice set and the line's name.</summary>
    public static string VoicePath(int unitId, int voiceId, string name)
    {
        if (!s_voicePaths.TryGetValue((unitId, voiceId, name), out var path))
            s_voicePaths[(unitId, voiceId, name)] = path = string.Format(CultureInfo.InvariantCulture, VOICE_PATH, unitId, voiceId, name);
        return path;
    }

    private void WhenLoaded(string path, Action? action)
    {
        if (action == null)
            return;
        if (m_waiters.TryGetValue(path, out var waiting))
            waiting.Add(action);
        else
            action();
    }

    private IEnumerator WaitForLoad(string path)
    {
        while (m_waiters.ContainsKey(path))
            yield return null;
    }

    private void Release(string path)
    {
        if (!m_waiters.Remove(path, out var waiting))
            return;
        foreach (var action in waiting)
            action();
    }

    /// <summary>An instance of a preloaded template under a node; null when the template did not arrive.</summary>
    private SceneObject? InstanceOf(string path, Transform? parent)
    {
        if (!m_objdict.TryGetValue(path, out var template))
            return null;
        if (template == null)
        {
            // The battle goes on without this visual; the first request says which one, once.
            if (!m_waiters.ContainsKey(path) && m_reported.Add(path))
                Log.Warning("battle template missing, shown without it: " + path);
            return null;
        }
        if (m_spares.TryGetValue(path, out var spares))
        {
            while (spares.Count > 0)
            {
                var spare = spares.Pop();
                if (spare.IsDestroyed)
                    continue;
                if (parent != null && spare.Parent != parent.Owner)
                    spare.SetParent(parent.Owner);
                return spare;
            }
        }
        return SceneObject.Instantiate(template, parent?.Owner);
    }

    // Pools.

    public T DequeOrder<T>() where T : Order, new()
    {
        Order order = null!;
        return m_ordrhash.TryRemoveValue(typeof(T), ref order) ? (T)order : new T();
    }

    public void EnqueOrder(Order order) => m_ordrhash.Add(order.GetType(), order);

    /// <summary>
    /// A feedback item of the path: a pooled one, or a new one on an instance of the preloaded template, hidden
    /// until its first update; listed for the recycling pass. Null when the template is not there.
    /// </summary>
    public T? DequeInfo<T>(string path) where T : Info, new()
    {
        var info = m_infohash.Take(path) ?? NewInfo<T>(path);
        if (info == null)
            return null;
        infoList.Add(info);
        return (T)info;
    }

    // The pools hand out idle items only (a request makes no closure); a new item is made here.
    private T? NewInfo<T>(string path) where T : Info, new()
    {
        var obj = InstanceOf(path, infoNode);
        if (obj == null)
            return null;
        obj.SetActive(false);
        return new T { path = path, gameObject = obj };
    }

    /// <summary>
    /// An effect of the path, shown and playing: a pooled one or a new one on an instance of the template; null
    /// when the path was never queued or its template is not there. Listed effects recycle themselves when their
    /// particles stop; unlisted ones stay until their owner returns them.
    /// </summary>
    public BattleEffect? DequeEffect(string path, bool list)
    {
        var effect = m_fxhash.Take(path)
            ?? (InstanceOf(path, effectNode) is { } obj ? new BattleEffect { path = path, gameObject = obj } : null);
        if (effect == null)
            return null;
        if (list)
            effectList.Add(effect);
        effect.gameObject?.SetActive(true);
        effect.particleSystem?.Play();
        return effect;
    }

    /// <summary>Stops the effect, parks it hidden under the effect node and pools it; nothing given is ignored.</summary>
    public void EnqueEffect(BattleEffect? effect)
    {
        if (effect == null)
            return;
        effect.particleSystem?.Stop();
        if (effect.gameObject is { IsDestroyed: false } obj)
        {
            if (effectNode != null && obj.Parent != effectNode.Owner)
                obj.SetParent(effectNode.Owner);
            obj.SetActive(false);
        }
        m_fxhash.Return(effect.path, effect);
    }

    /// <summary>A board of the path, shown and listed: a pooled one or a new one on an instance of the template.</summary>
    public BattleBoard? DequeBoard(string path)
    {
        var board = m_brdhash.Take(path)
            ?? (InstanceOf(path, battleCanvas) is { } obj ? new BattleBoard { path = path, gameObject = obj } : null);
        if (board == null)
            return null;
        m_brdlist.Add(board);
        board.gameObject?.SetActive(true);
        return board;
    }

    /// <summary>Hides the board and pools it; nothing given is ignored.</summary>
    public void EnqueBoard(BattleBoard? board)
    {
        if (board == null)
            return;
        board.gameObject?.SetActive(false);
        m_brdhash.Return(board.path, board);
    }

    // Units.

    public EnemyUnit DequeEnemyUnit()
    {
        Unit unit = null!;
        var enemy = m_btlunithash.TryRemoveValue(typeof(EnemyUnit), ref unit) ? (EnemyUnit)unit : new EnemyUnit();
        enemyUnitList.Add(enemy);
        return enemy;
    }

    /// <summary>Every enemy of the wave leaves the field: its model is destroyed and the unit goes back to the pool.</summary>
    public void EnqueEnemyUnits()
    {
        while (enemyUnitList.Count > 0)
        {
            var unit = enemyUnitList[0];
            SceneObject.Destroy(unit.unitObject);
            unit.unitObject = null;
            m_btlunithash.Add(typeof(EnemyUnit), unit);
            enemyUnitList.RemoveAt(0);
        }
    }

    public List<Unit> GetUnitList(int side) => side == 0 ? playerUnitList : enemyUnitList;

    public void ClearUnitInfoCount()
    {
        foreach (var unit in playerUnitList)
            unit.infoCount = 0;
        foreach (var unit in enemyUnitList)
            unit.infoCount = 0;
    }

    /// <summary>A player unit picked at random, fallen or not, plays the voice.</summary>
    public void PlayRandomVoice(int voiceId)
    {
        if (playerUnitList.Count == 0)
            return;
        playerUnitList[UniformRandom.Presentation.Range(0, playerUnitList.Count)].PlayVoice(voiceId, 0);
    }

    /// <summary>From a random start, the first living player unit plays the voice; the first unit when none lives.</summary>
    public void PlayAliveVoice(int voiceId)
    {
        int count = playerUnitList.Count;
        if (count == 0)
            return;
        int start = UniformRandom.Presentation.Range(0, count);
        for (int k = 0; k < count; k++)
        {
            var unit = playerUnitList[(start + k) % count];
            if (unit.IsAlive)
            {
                unit.PlayVoice(voiceId, 0);
                return;
            }
        }
        playerUnitList[0].PlayVoice(voiceId, 0);
    }
}
