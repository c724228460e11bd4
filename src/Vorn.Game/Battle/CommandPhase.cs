using System.Collections;
using System.Globalization;
using System.Numerics;
using Applet;
using Vorn.Engine;

namespace Battle;

/// <summary>
/// The battle phase that takes one command from each playable player unit, left to right: the barrage the HUD
/// chooses (or the auto rules), target and boost changes as they happen, partner swaps and steps back to the
/// previous unit. When every unit has its command the enemies' choice follows.
/// </summary>
public partial class CommandPhase : Phase
{
    /// <summary>How long a face or unit takes to move between two units' commands.</summary>
    public const float c_move_time = 0.3f;
    /// <summary>The face rows: the unit being commanded, the next one, the one after.</summary>
    public const float c_face0_yps = 436;
    public const float c_face1_yps = 284;
    public const float c_face2_yps = 184;
    public const string CHANGE_THUMBNAIL_PATH = "Assets/Vorn/Units/{0}/{1:D2}/Thumbnail/Change.png";
    public const string CHANGE_CUT_IN = "Assets/Vorn/Graphics/Battle/CutIn/ChangeUnits/ChangeUnits.prefab";
    public const string BOOST_MOTION = "boost";
    /// <summary>The tint of a unit that is not the one acting or its target.</summary>
    public static readonly Color UNIT_GRAY = new(0.5f, 0.5f, 0.5f);

    /// <summary>The scale of a face that is not being commanded.</summary>
    public readonly Vector3 c_scale_half = new(0.5f, 0.5f, 1f);

    /// <summary>The index into <see cref="m_plyrunits"/> of the unit being commanded.</summary>
    public int m_cmdidx;
    /// <summary>This turn's commanding order, kept in step with partner swaps.</summary>
    public List<Unit> m_plyrunits = new();
    /// <summary>The slide of the panels at the start of the phase; null once it is over.</summary>
    public Routine? m_sldwait;

    private static readonly string[] BOOST_EFFECTS = [EnumPath.BoostEffect1, EnumPath.BoostEffect2, EnumPath.BoostEffect3];

    public override IEnumerator OnUpdate(BattleBehaviour battle)
    {
        var bank = battle.battleBank;
        m_plyrunits = SortPlayerUnits(bank.playerUnitList);
        var enemies = bank.enemyUnitList;
        var gate = PentopSystem.This();
        gate.DisableEvent();
        while (!bank.QueryCommandObjects())
            yield return null;

        SceneSystem.This().ScreenIn(null);
        battle.ShowSystemPanel(true);
        battle.menuButton?.SetActive(true);
        SetupUI(battle);
        SetPlayerTargets(m_plyrunits, enemies);
        SetEnemyTargets(enemies, bank.playerUnitList);
        // The enemy panel already shows this target: the first command, in this same step, need not show it again.
        var shownTarget = battle.SetupEnemyUI();
        m_cmdidx = 0;
        m_sldwait = battle.StartRoutine(MoveInCommands(battle));

        while (m_cmdidx < m_plyrunits.Count && m_plyrunits[m_cmdidx].IsCommandPlayable)
        {
            int current = m_cmdidx;
            var unit = m_plyrunits[current];
            Dye(unit, true);
            Dye(unit.targetUnit, true);
            bool instant = battle.isSpellCardSkip || IsAuto(battle);
            if (instant)
            {
                // Once the opening slide is over the command starts in this same step, and the command panel works
                // the expected damage out with the unit's boost level then.
                SwapPlayerUI(battle, unit, combatPoints: m_sldwait is { IsDone: false });
                if (unit.targetUnit != null && unit.targetUnit != shownTarget)
                    battle.SwapEnemyUI(unit.targetUnit);
                ResetPlayerUnitsPosition();
            }
            else if (battle.isBack)
            {
                // The rewind has already brought this unit forward.
            }
            else if (m_cmdidx > 0)
            {
                yield return PlayForeUnit(battle, unit);
            }
            else
            {
                SwapPlayerUI(battle, unit);
                if (unit.targetUnit != null && unit.targetUnit != shownTarget)
                    battle.SwapEnemyUI(unit.targetUnit);
                yield return PlayForeUnitNode(battle, unit);
            }
            shownTarget = null;

            yield return SelectCommand(battle);

            // A partner swap leaves the partner in this entry: it is the unit that got the command.
            unit = m_plyrunits[current];
            if (!battle.isSpellCardSkip && !IsAuto(battle) && !battle.isBack)
            {
                if (IsLastPlayableUnit())
                {
                    gate.DisableEvent();
                    yield return PlayBackUnitNode(battle, unit);
                }
                else
                {
                    yield return PlayBackUnit(battle, unit);
                }
            }
            Dye(unit, false);
            Dye(unit.targetUnit, false);
        }

        gate.DisableEvent();
        foreach (var unit in m_plyrunits)
        {
            if (unit is not PlayerUnit player)
                continue;
            bank.EnqueEffect(player.boostEffect);
            player.boostEffect = null;
            bank.EnqueEffect(player.barrierEffect);
            player.barrierEffect = null;
        }
        battle.playerUnit = null;
        battle.AddBattlePhaseList<CmdEnemyPhase>();
        yield return battle.MoveOutUI(true);
    }

    // Order and targets.

    /// <summary>
    /// The commanding order: the units that can take a command first, by slot, then the others. The loop stops at
    /// the first that cannot, so exactly the playable units are commanded, left to right.
    /// </summary>
    public static List<Unit> SortPlayerUnits(List<Unit> players)
    {
        // Made at the start of every turn: a plain stable insertion by slot, with no query objects.
        var order = new List<Unit>(players.Count);
        int playable = 0;
        foreach (var unit in players)
        {
            if (!unit.IsCommandPlayable)
                continue;
            int at = playable;
            while (at > 0 && order[at - 1].positionIndex > unit.positionIndex)
                at--;
            order.Insert(at, unit);
            playable++;
        }
        foreach (var unit in players)
            if (!unit.IsCommandPlayable)
                order.Add(unit);
        return order;
    }

    /// <summary>
    /// The target rule of both sides: a unit keeps a target that still stands; otherwise it draws one of the living
    /// candidates weighted by their hate (a draw equal to a candidate's hate picks it). Without living candidates
    /// the target is left as it was.
    /// </summary>
    public static void UpdateTarget(Unit unit, List<Unit> candidates)
    {
        if (unit.targetUnit is { IsDead: false })
            return;
        int sum = 0;
        foreach (var candidate in candidates)
        {
            if (!candidate.IsAlive)
                continue;
            sum += candidate.hate;
            unit.targetUnit = candidate;
        }
        int r = sum > 0 ? UniformRandom.Outcome.Range(0, sum) : 0;
        foreach (var candidate in candidates)
        {
            if (!candidate.IsAlive)
                continue;
            if (candidate.hate >= r)
            {
                unit.targetUnit = candidate;
                return;
            }
            r -= candidate.hate;
        }
    }

    /// <summary>
    /// Every player unit without a standing target aims at the first living boss, or else the first living enemy;
    /// then each is dimmed, sets no barriers aside yet and rolls its hate.
    /// </summary>
    public static void SetPlayerTargets(List<Unit> players, List<Unit> enemies)
    {
        var preferred = enemies.Find(e => e.IsAlive && e is EnemyUnit enemy && enemy.IsBoss()) ?? enemies.Find(e => e.IsAlive);
        foreach (var unit in players)
        {
            if (unit.targetUnit is not { IsAlive: true })
                unit.targetUnit = preferred;
            Dye(unit, false);
            unit.purgeCount = 0;
            unit.HateRoll();
        }
    }

    /// <summary>Every enemy is dimmed, sets no barriers aside and draws a fresh target among the player's units.</summary>
    public static void SetEnemyTargets(List<Unit> enemies, List<Unit> players)
    {
        foreach (var enemy in enemies)
        {
            Dye(enemy, false);
            enemy.purgeCount = 0;
            enemy.targetUnit = null;
            UpdateTarget(enemy, players);
        }
    }

    /// <summary>Lights a unit's model (the one acting and its target) or dims it; its opacity stays.</summary>
    public static void Dye(Unit? unit, bool white)
    {
        if (unit?.skeletalAnime is not { } model)
            return;
        var colour = white ? Color.White : UNIT_GRAY;
        model.Tint = colour with { A = model.Tint.A };
    }

    public static bool IsAuto(BattleBehaviour battle) => battle.autoToggle is { IsOn: true } || battle.fullAutoToggle is { IsOn: true };

    /// <summary>True when no unit at or after the current one can take a command.</summary>
    public bool IsLastPlayableUnit()
    {
        for (int i = m_cmdidx; i < m_plyrunits.Count; i++)
            if (m_plyrunits[i].IsCommandPlayable)
                return false;
        return true;
    }

    // One unit's command.

    /// <summary>
    /// Waits for the opening slide, then every frame reads what the HUD wrote: a barrage ends the command, the auto
    /// toggles choose one, and otherwise target and boost changes, a partner swap and a step back are carried out.
    /// </summary>
    public IEnumerator SelectCommand(BattleBehaviour battle)
    {
        if (m_plyrunits[m_cmdidx] is not PlayerUnit unit)
        {
            m_cmdidx++;
            yield break;
        }
        while (m_sldwait is { IsDone: false })
            yield return null;
        m_sldwait = null;

        PentopSystem.This().EnableEvent();
        if (battle.commandPanel?.backButton is { } back)
            back.Interactable = m_cmdidx > 0;
        battle.barrageID = 0;
        battle.boostLevel = unit.boostLevel;
        battle.isBack = false;
        battle.isChange = false;
        battle.playerUnit = unit;

        while (true)
        {
            if (battle.barrageID != 0)
            {
                m_cmdidx++;
                unit.barrageID = battle.barrageID;
                yield break;
            }
            // An automatic choice takes its frame, as a tap would: the units are commanded one a frame.
            if (battle.autoToggle is { IsOn: true })
            {
                AutoCommand(battle, unit);
                yield return null;
                yield break;
            }
            if (battle.fullAutoToggle is { IsOn: true })
            {
                FullAutoCommand(battle, unit);
                yield return null;
                yield break;
            }
            ChangeTarget(battle, unit);
            ChangeBoost(battle, unit);
            if (battle.isChange)
            {
                battle.isChange = false;
                if (unit.buddyUnit is { } partner)
                {
                    yield return ChangeUnit(battle, unit);
                    Dye(unit, false);
                    unit = partner;
                    battle.playerUnit = unit;
                    battle.boostLevel = 0;
                }
            }
            // The back button is off for the first unit; a request there has nowhere to go.
            if (battle.isBack && m_cmdidx == 0)
                battle.isBack = false;
            if (battle.isBack)
            {
                m_cmdidx--;
                if (battle.isSpellCardSkip)
                    yield break;
                yield return PlayRewindUnit(battle, unit);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>A living enemy tapped on the HUD that is not yet the unit's target becomes it.</summary>
    internal static void ChangeTarget(BattleBehaviour battle, PlayerUnit unit)
    {
        if (battle.targetUnit is not { IsAlive: true } target || target == unit.targetUnit)
            return;
        Dye(target, true);
        Dye(unit.targetUnit, false);
        unit.targetUnit = target;
        // Each panel's boost update works the expected damage out against the new target after its icons.
        battle.shotPanel?.UpdateBoost(unit, unit.boostLevel);
        battle.commandPanel?.spellCardPanel?.UpdateBoost(unit, unit.boostLevel);
    }

    /// <summary>
    /// The HUD's boost level differs from the unit's: the old aura goes, a raised level puts on the aura of its
    /// level with the boost label, the boost motion and the level's voice.
    /// </summary>
    private static void ChangeBoost(BattleBehaviour battle, PlayerUnit unit)
    {
        int level = battle.boostLevel;
        if (level == unit.boostLevel)
            return;
        var bank = battle.battleBank;
        bank.EnqueEffect(unit.boostEffect);
        unit.boostEffect = null;
        if (level > 0 && level <= BOOST_EFFECTS.Length)
        {
            var effect = bank.DequeEffect(BOOST_EFFECTS[level - 1], false);
            if (effect?.gameObject != null && unit.unitNode != null)
            {
                effect.gameObject.SetParent(unit.unitNode.Owner);
                effect.AddLayerBias(unit.sortingOrder);
            }
            unit.boostEffect = effect;
            AnimeInfo.AddLabel(bank, EnumPath.BoostLabel, unit);
            unit.SetIdleMotion(BOOST_MOTION, 1f);
            unit.PlayVoice(EnumVoice.Boost + level, 0);
        }
        unit.boostLevel = level;
        battle.commandPanel?.UpdateBoost(unit, level);
    }

    // The automatic choices.

    /// <summary>Auto play fires one of the two shots at even odds, never a spell card.</summary>
    public void AutoCommand(BattleBehaviour battle, PlayerUnit unit)
    {
        if (battle.commandPanel?.backButton is { } back)
            back.Interactable = false;
        unit.barrageID = UniformRandom.Outcome.Value < 0.5f ? EnumBarrage.Shot1 : EnumBarrage.Shot2;
        m_cmdidx++;
    }

    /// <summary>Full auto: the shot the spirit points allow, or a spell card by <see cref="FullAutoBarrage"/>.</summary>
    public void FullAutoCommand(BattleBehaviour battle, PlayerUnit unit)
    {
        if (battle.commandPanel?.backButton is { } back)
            back.Interactable = false;
        bool lastWave = BattleBehaviour.battleRecord is { } record && record.wave_count == BattleBehaviour.waveCount;
        unit.barrageID = FullAutoBarrage(unit, BattleSpellCardPanel.SpellCardCount(unit), lastWave);
        m_cmdidx++;
    }

    /// <summary>
    /// The full-auto barrage of a unit with <paramref name="spellCards"/> spell-card slots (barrages 3 to that + 2):
    /// the second shot from 5 spirit points, else the first; no spell card after the final one; on the last wave
    /// the highest unused slot; on an earlier wave the lowest unused one while two or more are unused, so the last
    /// card is kept for the final wave.
    /// </summary>
    public static int FullAutoBarrage(PlayerUnit unit, int spellCards, bool lastWave)
    {
        int shot = unit.nowSP >= 5f ? EnumBarrage.Shot2 : EnumBarrage.Shot1;
        if (unit.useBarrages[EnumBarrage.Duskrune])
            return shot;
        int top = Math.Min(spellCards + 2, EnumBarrage.Duskrune);
        if (lastWave)
        {
            for (int barrage = top; barrage >= EnumBarrage.SpellCard1; barrage--)
                if (!unit.useBarrages[barrage])
                    return barrage;
            return shot;
        }
        int free = 0, lowest = 0;
        for (int barrage = top; barrage >= EnumBarrage.SpellCard1; barrage--)
        {
            if (unit.useBarrages[barrage])
                continue;
            free++;
            lowest = barrage;
        }
        return free >= 2 ? lowest : shot;
    }

    // The partner swap.

    /// <summary>
    /// The unit swaps with its partner: the panels slide out, the swap cut-in plays with both thumbnails, the partner
    /// takes the unit's place and entry, and the panels slide back. A thumbnail or cut-in that cannot be had does
    /// not hold the swap up; input comes back however the routine ends.
    /// </summary>
    public IEnumerator ChangeUnit(BattleBehaviour battle, PlayerUnit unit)
    {
        if (unit.buddyUnit is not { } partner)
            yield break;
        var bank = battle.battleBank;
        var files = FileSystem.This();
        Sprite? leaving = null, coming = null;
        int arrived = 0;
        // A thumbnail that fails to load arrives as nothing: it counts, so the swap never waits for ever.
        files.LoadStart<Sprite>(ThumbnailPath(unit), s => { leaving = s; arrived++; });
        files.LoadStart<Sprite>(ThumbnailPath(partner), s => { coming = s; arrived++; });
        using var hold = PentopSystem.This().Hold();
        SceneObject? cutIn = null;
        try
        {
            yield return battle.MoveOutUI(true);
            while (arrived < 2)
                yield return null;

            bool loaded = false;
            files.LoadStart<SceneObject>(CHANGE_CUT_IN, template =>
            {
                loaded = true;
                if (template == null || bank.infoNode == null || bank.infoNode.Owner.IsDestroyed)
                    return;
                cutIn = SceneObject.Instantiate(template, bank.infoNode.Owner);
                cutIn.SetActive(true);
                SetThumbnail(cutIn, "top/CC_top", leaving);
                SetThumbnail(cutIn, "btm/CC_btm", coming);
            });
            while (!loaded)
                yield return null;

            unit.PlayVoice(EnumVoice.ChangeBack, 3);
            if (cutIn?.GetComponent<ClipPlayer>() is { } clip && clip.Play())
            {
                while (clip.IsPlaying && !clip.IsDestroyed)
                    yield return null;
            }

            partner.PlayVoice(EnumVoice.ChangeFore, 0);
            unit.ChangeBuddy(battle, false);
            int index = m_plyrunits.IndexOf(unit);
            if (index >= 0)
                m_plyrunits[index] = partner;
            SwapPlayerUI(battle, partner);
            battle.commandPanel?.UpdateSkillButtonEffect(m_plyrunits);
            // The cut-in has played: it goes, so swaps do not pile copies up under the info node.
            SceneObject.Destroy(cutIn);
            cutIn = null;
            yield return battle.MoveInUI(true);
        }
        finally
        {
            if (cutIn != null)
                SceneObject.Destroy(cutIn);
        }
    }

    public static string ThumbnailPath(Unit unit) =>
        string.Format(CultureInfo.InvariantCulture, CHANGE_THUMBNAIL_PATH, unit.unitID, unit.costumeID);

    private static void SetThumbnail(SceneObject cutIn, string path, Sprite? sprite)
    {
        if (sprite != null && cutIn.Find(path)?.GetComponent<SpriteRenderer>() is { } renderer)
            renderer.Sprite = sprite;
    }

    // The HUD of the unit being commanded.

    /// <summary>Shows the HUD, sets up the faces of the units on the field and lights the skill button when a skill is ready.</summary>
    public void SetupUI(BattleBehaviour battle)
    {
        battle.uiPanel?.Owner.SetActive(true);
        battle.playerPanel?.OnStartCommand(battle);
        battle.commandPanel?.UpdateSkillButtonEffect(m_plyrunits);
    }

    /// <summary>
    /// The shot, spell-card and small spell-card panels show the unit's barrages; their expected damage too, unless
    /// the unit's command starts in this same step and shows it with the boost level. A hidden spell-card panel
    /// leaves its expected damage to the command's start in any case: input is off until that start, which works it
    /// out again in the step that turns input on, so the panel cannot be opened on the numbers of this update, and
    /// nothing reads the spell-card power it leaves on the unit before then.
    /// </summary>
    public static void UpdateCommandPanel(BattleBehaviour battle, PlayerUnit unit, bool combatPoints = true)
    {
        battle.shotPanel?.UpdateShotUI(unit, combatPoints);
        if (battle.commandPanel?.spellCardPanel is { } cards)
            cards.UpdateSpellCardUI(unit, combatPoints && cards.Owner.ActiveInHierarchy);
        battle.commandPanel?.spellCardMiniPanel?.UpdatePanel(unit);
    }

    /// <summary>The buff icons of the unit being commanded start again (after a skill changed them).</summary>
    public static void UpdateEnchantPanel(BattleBehaviour battle)
    {
        if (battle.playerUnit is { } unit)
            GetPlayerFaceBehavior(battle, unit)?.enchantPanel?.StartEnchantIcon(unit);
    }

    /// <summary>The player panel's face at the unit's slot.</summary>
    public static BattlePlayerFace? GetPlayerFaceBehavior(BattleBehaviour battle, Unit unit)
    {
        var faces = battle.playerPanel?.playerFaces;
        int slot = unit.positionIndex;
        return faces != null && slot >= 0 && slot < faces.Length ? faces[slot] : null;
    }
}
