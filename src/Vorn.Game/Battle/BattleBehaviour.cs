using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Battle;
using Vorn.Engine;

/// <summary>
/// The battle scene's root, on the object "BattleObject": the queue of phases that run one after another and the
/// pool of finished ones, the object bank, the command state the HUD writes while the player chooses, the
/// per-action magazine marks, and the panels of the scene. Its static settings carry the next battle from the
/// quest screens into the scene.
/// </summary>
public sealed class BattleBehaviour : ScreenBehaviour
{
    public const string ROOT_NAME = "BattleObject";
    public const string QUEST_SCENE = QuestBehavior.SCENE_PATH;
    /// <summary>The fade of the way back to the quest scene after a battle's closing story.</summary>
    public const float RETURN_CHANGE_TIME = 0.5f;
    public const string MENU_DIALOG_PATH = "Assets/Vorn/Graphics/Battle/UI/Prefab/MenuDialog.prefab";
    public const string SPELL_CARD_MINI_IN = "SpellCard_s_in";
    public const string KEY_AUTO = "AutoCommand";
    public const string KEY_FULL_AUTO = "FullAutoCommand";
    public const string KEY_COMMAND_DETAIL = "CommandDetail";
    public const string KEY_SPELL_CARD_SKIP = "SpecaSkip";
    /// <summary>The last of the tutorial battles, which never show the system panel.</summary>
    public const int LAST_TUTORIAL_BATTLE = EnumID.Normal043;

    // Keeps the chosen barrage and boost from lying in memory as they read.
    private const int c_xor4 = unchecked((int)0x2C1B3C6D);
    /// <summary>The slide time of the command, enemy and player panels.</summary>
    public const float c_move_ui_time = 0.4f;

    public static readonly Vector2 COMMAND_PANEL_OUT = new(2880, 0);
    public static readonly Vector2 ENEMY_PANEL_OUT = new(-1920, 0);
    public static readonly Vector2 PLAYER_PANEL_OUT = new(1920, 0);
    public static readonly Vector2 PARKED_BUTTON = new(0, 10000);
    /// <summary>The enemy buttons by slot, looked up at every turn's start.</summary>
    public static readonly string[] ENEMY_BUTTONS = ["EnemyUnit0", "EnemyUnit1", "EnemyUnit2"];

    private int m_brgid;
    private int m_bstid;
    private Hash<Type, Phase> m_btlphshsh = new();
    private List<Phase> m_btlphslst = new();
    private List<Magazine> m_mgznads = new();
    private List<Magazine> m_mgznfxs = new();
    private PlayerUnit? m_plyrunit;

    public Toggle? autoToggle;
    public Toggle? fullAutoToggle;
    public ComicBehaviour? comicBehaviour;
    public BattleCommandPanel? commandPanel;
    public BattleEffectPlatePanel? effectPlatePanel;
    public BattleEnemyPanel? enemyPanel;
    public BattlePlayerPanel? playerPanel;
    public BattleShotPanel? shotPanel;
    public BattleTotalPanel? totalPanel;
    public SceneObject? menuButton;
    public Transform? menuPanel;
    public Transform? resultPanel;
    public SceneObject? systemPanel;
    public Transform? uiPanel;

    public BattleBank battleBank { get; set; } = new();
    /// <summary>The user unit ids of the player's units that fell in this battle.</summary>
    public List<long> deadUnitList { get; set; } = new(6);
    public BattleEndResponse? endResponse { get; set; }
    /// <summary>This frame's time step, the same for every phase, order and slide within the frame.</summary>
    public float gameTime { get; set; }
    public bool isBack { get; set; }
    public bool isChange { get; set; }
    public bool isCommandDetail { get; set; }
    public bool isSpellCardSkip { get; set; }
    public bool retryMode { get; set; }
    public Unit? targetUnit { get; set; }
    public int turnCount { get; set; }
    public BattleUserData userData { get; set; } = new();

    // The next battle, written by the quest screens before the formation scene loads.
    public static BattleRecord? battleRecord { get; set; }
    /// <summary>The story script path below "Assets/Vorn/Comics/uo/".</summary>
    public static string comicFilePath { get; set; } = "";
    public static bool comicSkip { get; set; }
    public static string episodeTitle { get; set; } = "";
    /// <summary>Hands a story episode's battle over to the battle scene: its title, its record and the story around it.</summary>
    public static void HandOver(EpisodeRecord? episode, BattleRecord? battle, bool skipStory)
    {
        episodeTitle = episode?.title ?? "";
        battleRecord = battle;
        comicFilePath = episode?.comic_filepath ?? "";
        comicSkip = skipStory;
    }

    /// <summary>The wave being fought: 0 before the first, then 1 to 3.</summary>
    public static int waveCount { get; set; }

    static BattleBehaviour() => EngineTestReset.Register(static () =>
    {
        battleRecord = null;
        comicFilePath = "";
        comicSkip = false;
        episodeTitle = "";
        waveCount = 0;
    });

    /// <summary>The barrage chosen on the HUD (held masked).</summary>
    public int barrageID
    {
        get => m_brgid ^ c_xor4;
        set => m_brgid = value ^ c_xor4;
    }

    /// <summary>The boost level chosen on the HUD (held masked).</summary>
    public int boostLevel
    {
        get => m_bstid ^ c_xor4;
        set => m_bstid = value ^ c_xor4;
    }

    /// <summary>The raw stored words, for tests that the values are never held as they read.</summary>
    internal (int Barrage, int Boost) StoredWords => (m_brgid, m_bstid);

    /// <summary>The unit whose command is being chosen; setting a unit refreshes the command panel's displays of it.</summary>
    public PlayerUnit? playerUnit
    {
        get => m_plyrunit;
        set
        {
            m_plyrunit = value;
            if (value != null)
                commandPanel?.ShowUnit(value);
        }
    }

    /// <summary>The queued phases; index 0 runs.</summary>
    public IReadOnlyList<Phase> phaseQueue => m_btlphslst;

    protected override void Prepare()
    {
        GameSystem.This();
        m_btlphshsh = new Hash<Type, Phase>();
        m_btlphslst = new List<Phase>();
        battleBank = new BattleBank();
        userData = new BattleUserData();
        m_mgznads = new List<Magazine>();
        m_mgznfxs = new List<Magazine>();
        deadUnitList = new List<long>(6);
    }

    // The battle runs its own fades: the story and the wave cut-ins decide when the field shows.
    protected override Color? FadeColor => null;

    /// <summary>
    /// The start: the battle's download and the bank's preload, then the first phases and the stored options. It is
    /// no load of the kit's: the download's tips run on the real clock with input on, as the battle shows itself.
    /// </summary>
    protected override IEnumerator Open()
    {
        Enabled = false;
        yield return AssetDownloader.DownloadBattle(FormationArgs.battleID);
        yield return battleBank.Start(this);

        Enabled = true;
        waveCount = 0;
        AddBattlePhaseList<LoadComicPhase>();
        AddBattlePhaseList<PlayComicPhase>();
        AddBattlePhaseList<LoadBGPhase>();
        AddBattlePhaseList<LoadPlayerUnit>();
        userData.OnStart();
        yield return TutorialGuide.BattleStart();

        var registry = RegistrySystem.This();
        var device = DeviceId;
        SetToggle(autoToggle, registry.TryGetBool(KEY_AUTO + device, false));
        SetToggle(fullAutoToggle, registry.TryGetBool(KEY_FULL_AUTO + device, false));
        isCommandDetail = registry.TryGetBool(KEY_COMMAND_DETAIL + device, false);
        isSpellCardSkip = registry.TryGetBool(KEY_SPELL_CARD_SKIP + device, false);
        uiPanel?.Owner.GetComponent<BattleLockPanel>()?.UpdatePanel(this, battleRecord);
        UpdateRetryMode();
    }

    private static void SetToggle(Toggle? toggle, bool on)
    {
        if (toggle != null)
            toggle.IsOn = on;
    }

    private static string DeviceId => User.IsValid() ? User.This()!.device_id : "";

    protected override void Update()
    {
        gameTime = Time.DeltaTime;
        if (m_btlphslst.Count > 0)
            m_btlphslst[0].Update(this);
        battleBank.Update(this);
    }

    protected override void OnDestroyed()
    {
        RegistrySystem.This().Write();
        SkeletalModel.MaterialsWriteOnce = true;
    }

    // The phase queue.

    /// <summary>Queues a phase of the class: the one pooled longest ago, or a new one.</summary>
    public T AddBattlePhaseList<T>() where T : Phase, new()
    {
        Phase phase = null!;
        if (!m_btlphshsh.TryRemoveValue(typeof(T), ref phase))
            phase = new T();
        m_btlphslst.Add(phase);
        return (T)phase;
    }

    /// <summary>Ends a phase: it leaves the queue for the pool of its class.</summary>
    public void AddBattlePhaseHash(Phase phase)
    {
        phase.Exit(this);
        m_btlphslst.Remove(phase);
        m_btlphshsh.Add(phase.GetType(), phase);
    }

    /// <summary>Ends every queued phase at once, the running one too (tests that drive the phases by hand start empty).</summary>
    internal void ClearBattlePhases()
    {
        while (m_btlphslst.Count > 0)
            AddBattlePhaseHash(m_btlphslst[0]);
    }

    /// <summary>The running phase, or null when the queue is empty.</summary>
    public Phase? GetPhase() => m_btlphslst.Count > 0 ? m_btlphslst[0] : null;

    /// <summary>
    /// True once the last wave has been reached and none of its enemies stands: the battle was won, whatever
    /// the story does after.
    /// </summary>
    public bool IsWon => battleRecord is { wave_count: > 0 } record && waveCount >= record.wave_count
        && battleBank.enemyUnitList.TrueForAll(e => !e.IsAlive);

    /// <summary>
    /// Leaves the battle for the quest scene: the battle's sound effects go, the renderer switch is restored, input
    /// comes back and the scene changes (over the given fade time, or the current one for 0).
    /// </summary>
    public void LeaveToQuest(float changeTime)
    {
        SoundSystem.This().UnloadSE();
        SkeletalModel.MaterialsWriteOnce = true;
        PentopSystem.This().EnableEvent();
        var scenes = SceneSystem.This();
        if (changeTime > 0)
            scenes.SetChangeTime(changeTime);
        scenes.LoadScene(QUEST_SCENE, null);
    }

    /// <summary>
    /// Ends a battle that cannot go on (a record or user unit it needs is missing): reports why to the log and the
    /// data log, drops the phases queued behind the running one (which ends by itself) and leaves for the quest scene.
    /// </summary>
    public void QuitBattle(string reason)
    {
        var text = "battle " + (battleRecord?.id ?? 0).ToString(CultureInfo.InvariantCulture) + " cannot go on: " + reason;
        Log.Error(text);
        ZvEvent.app_error(text, ZvEvent.errorCode.DEF);
        if (m_btlphslst.Count > 1)
            m_btlphslst.RemoveRange(1, m_btlphslst.Count - 1);
        LeaveToQuest(0);
    }

    /// <summary>
    /// Shows a refused report to the player and waits until it is closed; input is on while its dialog is open and
    /// goes back to how it was.
    /// </summary>
    public static IEnumerator ShowRefusal<TReply>(ApiResult<TReply> refused) where TReply : ResponsePacket
    {
        var gate = PentopSystem.This();
        bool wasOn = gate.IsEnabled();
        bool closed = false;
        gate.EnableEvent();
        RefusalDisplay.Show(refused, () => closed = true);
        while (!closed)
            yield return null;
        if (!wasOn)
            gate.DisableEvent();
    }

    // Scene buttons.

    public void OnAutoClicked(Toggle toggle)
    {
        if (toggle.IsOn && fullAutoToggle is { IsOn: true })
            fullAutoToggle.IsOn = false;
        RegistrySystem.This().SetValue(KEY_AUTO + DeviceId, toggle.IsOn);
    }

    public void OnFullAutoToggle(Toggle toggle)
    {
        if (toggle.IsOn && autoToggle is { IsOn: true })
            autoToggle.IsOn = false;
        RegistrySystem.This().SetValue(KEY_FULL_AUTO + DeviceId, toggle.IsOn);
    }

    public void OnBackClicked() => isBack = true;

    public void OnChangeButton() => isChange = true;

    /// <summary>Makes the living enemy of that slot the one shown, unless it already is.</summary>
    public void OnEnemyUnitButton(int slot)
    {
        foreach (var enemy in battleBank.enemyUnitList.ToArray())
            if (enemy.IsAlive && enemy.positionIndex == slot && enemy != targetUnit)
                SwapEnemyUI(enemy);
    }

    /// <summary>
    /// Opens the battle menu with input off while it loads and pops in. Input comes back on every path: when the
    /// menu is open, and at once when its template cannot be had.
    /// </summary>
    public void OnMenuButton()
    {
        var gate = PentopSystem.This();
        gate.DisableEvent();
        FileSystem.This().LoadStart<SceneObject>(MENU_DIALOG_PATH, template =>
        {
            if (template == null || menuPanel == null || menuPanel.Owner.IsDestroyed)
            {
                gate.EnableEvent();
                return;
            }
            var dialog = SceneObject.Instantiate(template, menuPanel.Owner);
            dialog.SetActive(true);
            if (dialog.GetComponent<BattleMenuDialog>() is { } menu)
                menu.battleBehavior = this;
            VornUI.PopupIn(dialog, gate.EnableEvent);
        });
    }

    // Panels.

    /// <summary>Shows the system panel when asked, except in the tutorial battles.</summary>
    public void ShowSystemPanel(bool show) => systemPanel?.SetActive(show && (battleRecord?.id ?? 0) > LAST_TUTORIAL_BATTLE);

    /// <summary>Makes the unit the target and shows it in the enemy panel.</summary>
    public void SwapEnemyUI(Unit unit)
    {
        targetUnit = unit;
        if (enemyPanel == null)
            return;
        enemyPanel.enemyFace?.SetUI(unit);
        enemyPanel.UpdateResistPanel(unit.resistRecord);
        enemyPanel.barrierPanel?.UpdateBarrier(unit);
        enemyPanel.SetSpecialAction(unit);
        enemyPanel.enemyFace?.enchantPanel?.StartEnchantIcon(unit);
    }

    /// <summary>
    /// Places the three enemy buttons over the enemies standing in their slots (an empty slot's button is parked
    /// out of sight), then shows the target of the first living player unit; that target is returned.
    /// </summary>
    public Unit? SetupEnemyUI()
    {
        var buttons = uiPanel != null ? Node.Find(uiPanel, "EnemyUnits") : null;
        // The camera always shows the field's whole width, so a world unit is a 1/19.2 of the buttons' box's width
        // along both axes, on a screen of any shape.
        var size = (buttons?.RectTransform ?? uiPanel?.Owner.Parent?.RectTransform)?.Size ?? CanvasScaler.DefaultReference;
        float perUnit = (size.X > 0 ? size.X : CanvasScaler.DefaultReference.X) / (2 * CameraArea.BASE_SIZE / CameraArea.WIDE_RATIO);
        var enemies = battleBank.enemyUnitList;
        int index = 0;
        for (int slot = 0; slot < 3; slot++)
        {
            var button = buttons != null ? Node.Find<RectTransform>(buttons, ENEMY_BUTTONS[slot]) : null;
            Vector2 place;
            if (index < enemies.Count && enemies[index].positionIndex == slot)
            {
                var at = enemies[index].commandPosition;
                place = new Vector2(at.X * perUnit, at.Y * perUnit);
                index++;
            }
            else
            {
                place = PARKED_BUTTON;
            }
            if (button != null)
                button.AnchoredPosition = place;
        }
        foreach (var unit in battleBank.playerUnitList)
        {
            if (!unit.IsAlive)
                continue;
            if (unit.targetUnit != null)
                SwapEnemyUI(unit.targetUnit);
            return unit.targetUnit;
        }
        return null;
    }

    /// <summary>Slides the HUD panels in (the player panel too when asked), then tells the tutorial guide.</summary>
    public IEnumerator MoveInUI(bool movePlayer)
    {
        commandPanel?.spellCardMinimation?.Play(SPELL_CARD_MINI_IN);
        yield return Slide(true, movePlayer);
        TutorialGuide.BattleMoveInUI();
    }

    /// <summary>Slides the HUD panels out (the player panel too when asked).</summary>
    public IEnumerator MoveOutUI(bool movePlayer) => Slide(false, movePlayer);

    private IEnumerator Slide(bool moveIn, bool movePlayer)
    {
        float elapsed = 0;
        while (true)
        {
            elapsed += gameTime;
            float t = MathF.Min(elapsed * 2.5f, 1f);
            float f = moveIn ? 1f - t : t;
            SetAnchored(commandPanel?.Owner, COMMAND_PANEL_OUT * f);
            SetAnchored(enemyPanel?.Owner, ENEMY_PANEL_OUT * f);
            if (movePlayer)
                SetAnchored(playerPanel?.Owner, PLAYER_PANEL_OUT * f);
            yield return null;
            if (elapsed >= c_move_ui_time)
                yield break;
        }
    }

    private static void SetAnchored(SceneObject? obj, Vector2 position)
    {
        if (obj?.RectTransform is { } rt)
            rt.AnchoredPosition = position;
    }

    /// <summary>Retry is open for daily stages, and for an episode once it is cleared at the difficulty played.</summary>
    public void UpdateRetryMode()
    {
        retryMode = true;
        if (FormationArgs.episodeID == 0)
            return;
        retryMode = User.IsValid()
            && PlayData.IsCleared(User.This()!.playdata.GetEpisodeInfo(FormationArgs.episodeID, (PlayData.Difficulty)FormationArgs.difficulty).state);
    }

    // Magazine marks of the current action.

    public void AddMagazineAddon(int magazine, int addon, Unit unit) => m_mgznads.Add(new Magazine(magazine, addon, unit));

    public bool QueryMagazineAddon(int magazine, int addon, Unit unit) => Marked(m_mgznads, magazine, addon, unit);

    /// <summary>Marks an effect once per magazine and unit: false when it was already marked.</summary>
    public bool AddMagazineEffect(int magazine, int effect, Unit unit)
    {
        if (Marked(m_mgznfxs, magazine, effect, unit))
            return false;
        m_mgznfxs.Add(new Magazine(magazine, effect, unit));
        return true;
    }

    // Asked several times a hit: a plain walk, with no closure made for each question.
    private static bool Marked(List<Magazine> marks, int magazine, int ability, Unit unit)
    {
        foreach (var mark in marks)
            if (mark.Matches(magazine, ability, unit))
                return true;
        return false;
    }

    public void ClearMagazines()
    {
        m_mgznads.Clear();
        m_mgznfxs.Clear();
    }

    // Formatting.

    /// <summary>
    /// A unit's spirit points as exactly four characters ("3.00", "2.50", "1.33"), from the number's general form
    /// with up to seven significant digits. A value too small for that form to show without an exponent reads "0.00".
    /// </summary>
    public static string SpiritFormat(PlayerUnit unit)
    {
        var text = unit.nowSP.ToString("G7", CultureInfo.InvariantCulture);
        if (text.Contains('E'))
            text = "0";
        if (!text.Contains('.'))
            return text[0] + ".00";
        return text.Length >= 4 ? text[..4] : text.PadRight(4, '0');
    }

    /// <summary>The timeline resource of a barrage: spell cards 3 and 4 share the timelines of spell cards 1 and 2.</summary>
    public static int Barrage2Resource(int barrageId) => barrageId switch
    {
        5 => 3,
        6 => 4,
        _ => barrageId,
    };
}
