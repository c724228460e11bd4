using System.Collections;
using System.Globalization;
using Applet;
using Battle;
using Vorn.Engine;

/// <summary>
/// The command skills of the three units on the field, three each, opened from the command panel during command
/// input. A tap on a ready skill shows its details; using it applies its effects at once (with or without its
/// presentation), refreshes what the effects may have changed, and the player goes on choosing commands.
/// </summary>
public sealed class BattleSkillPanel : Behaviour
{
    public const string PANEL_IN = BattleCommandPanel.SKILL_PANEL_IN;
    public const string PANEL_OUT = "SkillPanelOut";
    public const string LEVEL_TEXT_NAME = "LevelText (TMP)";
    /// <summary>How far the skill's unit steps forward to use it, and back.</summary>
    public const float STEP = 1f;
    public const float NAME_PLATE_TIME = 1.5f;

    public int m_btnid;
    public CommandSkill? m_cmdskl;
    public PlayerUnit? m_plyrunit;
    public SceneObject? backPanel;
    public BattleBehaviour? battleBehavior;
    /// <summary>Button position × 3 + skill index, for unit positions 0 to 2.</summary>
    public Button?[] skillButtons = new Button?[9];
    public Label?[] skillCoolCounts = new Label?[9];
    public SpriteAtlas? skillIconAtlas;
    public UIImage?[] skillUnitFaces = new UIImage?[3];
    public SceneObject?[] skillUnitPanels = new SceneObject?[3];
    public Label? skillCoolPast;
    public Label? skillCoolTime;
    public SceneObject? skillDetailPanel;
    public Label? skillDetailText;
    public Label?[] skillEffectTexts = [];
    public UIImage? skillIcon;
    public Label? skillLevelCount;
    public Label? skillNameText;
    public Label? skillTypeText;

    private ClipPlayer? Clips => Owner.GetComponent<ClipPlayer>();

    protected override void OnEnable()
    {
        foreach (var row in skillUnitPanels)
            row?.SetActive(false);
        skillDetailPanel?.SetActive(false);
        if (battleBehavior == null)
            return;
        foreach (var unit in battleBehavior.battleBank.playerUnitList)
            if (unit is PlayerUnit player && player.positionIndex is >= 0 and < 3)
                SetSkillUnitPanel(player.positionIndex, player);
    }

    /// <summary>How many of a unit's command skills its rank lets it use.</summary>
    public static int SkillCountMax(PlayerUnit unit) => MasterDB.This().UnitRankPromoteGrowth?.Find(unit.unitRank)?.skill_count_max ?? 0;

    public void SetSkillUnitPanel(int li, PlayerUnit plyrunit)
    {
        skillUnitPanels[li]?.SetActive(true);
        int max = SkillCountMax(plyrunit);
        for (int i = 0; i < EnumMax.CommandSkill && i < plyrunit.commandSkills.Length; i++)
        {
            int id = li * EnumMax.CommandSkill + i;
            var skill = plyrunit.commandSkills[i];
            bool allowed = plyrunit.IsAlive && i < max;
            if (skillButtons[id] is { } button)
            {
                button.Interactable = allowed && skill.IsAvailable();
                if (skill.iconPath.Length > 0 && button.Owner.GetComponent<UIImage>() is { } image)
                    image.Sprite = HudArt.Find(skillIconAtlas, skill.iconPath);
                if (button.Owner.Find(LEVEL_TEXT_NAME)?.GetComponent<Label>() is { } level)
                    level.Text = "Lv" + skill.level.ToString(CultureInfo.InvariantCulture);
            }
            // The badge counts the turns only when the cooldown is all that keeps the skill back.
            ShowBadge(id, allowed && !skill.IsAvailable() ? skill.coolPast : null);
        }
        if (skillUnitFaces[li] is { } face && plyrunit.skillFaceSprite != null)
            face.Sprite = plyrunit.skillFaceSprite;
    }

    private void ShowBadge(int id, int? turns)
    {
        if (skillCoolCounts[id] is not { } count)
            return;
        count.Owner.Parent?.SetActive(turns != null);
        if (turns != null)
            count.Text = turns.Value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The unit on the field at the button's position, or the first unit when none stands there.</summary>
    public PlayerUnit? GetPlayerUnit(BattleBank btlbank, int btnid)
    {
        var units = btlbank.playerUnitList;
        foreach (var unit in units)
            if (unit is PlayerUnit player && player.positionIndex == btnid / EnumMax.CommandSkill)
                return player;
        return units.Count > 0 ? units[0] as PlayerUnit : null;
    }

    public void OnSkillButton(int btnid)
    {
        if (battleBehavior == null || GetPlayerUnit(battleBehavior.battleBank, btnid) is not { } unit)
            return;
        var skill = unit.commandSkills[btnid % EnumMax.CommandSkill];
        BattleSkillDetailPanel.Fill(skill, skillIconAtlas, skillCoolPast, skillCoolTime, skillDetailText, skillEffectTexts,
            skillIcon, skillLevelCount, skillNameText, skillTypeText);
        skillDetailPanel?.SetActive(true);
        (m_cmdskl, m_plyrunit, m_btnid) = (skill, unit, btnid);
    }

    public void OnCancelButton() => skillDetailPanel?.SetActive(false);

    public void OnUseButton()
    {
        skillDetailPanel?.SetActive(false);
        if (battleBehavior == null || m_plyrunit == null)
            return;
        if (battleBehavior.isSpellCardSkip)
        {
            DyeingUnitsColor(m_plyrunit);
            UseSkill(battleBehavior.battleBank);
        }
        else
        {
            StartRoutine(PlayUseSkill(battleBehavior.battleBank));
        }
    }

    /// <summary>The unit white, the other units on the field grey.</summary>
    public void DyeingUnitsColor(Unit? btlunit)
    {
        if (battleBehavior == null)
            return;
        foreach (var unit in battleBehavior.battleBank.playerUnitList)
            CommandPhase.Dye(unit, unit == btlunit);
    }

    /// <summary>
    /// Uses the remembered skill against the enemy shown on the enemy panel; when it was ready, its button stops and
    /// its badge counts the cooldown, and every display its effects may have changed is drawn again.
    /// </summary>
    public void UseSkill(BattleBank btlbank)
    {
        if (battleBehavior is not { } battle || m_plyrunit is not { } unit || m_cmdskl is not { } skill)
            return;
        var target = unit.targetUnit;
        unit.targetUnit = battle.targetUnit;
        try
        {
            if (skill.Use(btlbank, unit))
            {
                if (skillButtons[m_btnid] is { } button)
                    button.Interactable = false;
                ShowBadge(m_btnid, skill.coolPast);
            }
            battle.playerUnit = battle.playerUnit;
            battle.playerPanel?.UpdatePlayerLifePanel(battle);
            if (battle.GetPhase() is CommandPhase)
                CommandPhase.UpdateEnchantPanel(battle);
            if (battle.targetUnit is EnemyUnit enemy && battle.enemyPanel is { } enemyPanel)
            {
                enemyPanel.enemyFace?.enchantPanel?.StartEnchantIcon(enemy);
                enemyPanel.enemyFace?.UpdateLifePoint(enemy);
                enemyPanel.barrierPanel?.UpdateBarrier(enemy);
            }
            battle.commandPanel?.UpdateSkillButtonEffect(btlbank.playerUnitList);
        }
        finally
        {
            unit.targetUnit = target;
        }
    }

    /// <summary>The use with its presentation: the HUD slides away, the unit steps out, uses the skill under its name plate and steps back.</summary>
    public IEnumerator PlayUseSkill(BattleBank btlbank)
    {
        if (battleBehavior is not { } battle || m_plyrunit is not { } unit)
            yield break;
        using var hold = PentopSystem.This().Hold();
        Clips?.Play(PANEL_OUT);
        yield return battle.MoveOutUI(true);
        backPanel?.SetActive(false);
        DyeingUnitsColor(unit);
        Function.AddMoveUnitOrder(battle, unit, -STEP);
        yield return Function.UpdateUnitOrder(battle, unit);
        UseSkill(btlbank);
        battle.effectPlatePanel?.PlayPlayer(unit, m_cmdskl?.skillRecord?.name ?? "");
        yield return Applet.Tween.Delay(NAME_PLATE_TIME);
        Function.AddMoveUnitOrder(battle, unit, STEP);
        yield return Function.UpdateUnitOrder(battle, unit);
        backPanel?.SetActive(true);
        Clips?.Play(PANEL_IN);
        yield return battle.MoveInUI(true);
    }

    /// <summary>The commanded unit white again and the others grey, then the panel goes.</summary>
    public void OnSkillCloseButton()
    {
        DyeingUnitsColor(battleBehavior?.playerUnit);
        if (Clips is not { } clips || !clips.Play(PANEL_OUT, () => Owner.SetActive(false)))
            Owner.SetActive(false);
    }
}
