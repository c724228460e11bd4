/*
 * Opens the skill panel through the command panel's button and checks which skills can be pressed,
 * what the details show and what using a skill changes. WithSkills prepares the commanded unit,
 * OpenPanel taps the panel open, and Skill and Badge turn a running skill index into scene
 * objects. The nine places are numbered row by row, three for each unit position, and the panel's
 * button and cooldown arrays use the same index. The panel object is reused: closing it only makes
 * it inactive, and opening it again redraws its state.
 */
using System.Numerics;
using Applet;
using Battle;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

/// <summary>
/// The skill panel opened from the command panel's skill button during command input: its rows of command skills
/// gated by rank, life and cooldown, the details of a tapped skill, and its use with and without the presentation.
/// </summary>
[Collection("Engine")]
public sealed class BattleSkillPanelTests : BattleHudFixture
{
    private const string PANEL = "BattleObject/HudCanvas/SkillPanel/";

    /// <summary>The fixture unit with its three command skills at level 1, standing on the field as a model.</summary>
    private (BattleBehaviour battle, PlayerUnit unit, EnemyUnit enemy) WithSkills(int rank, Action<PlayerUnit>? shape = null) =>
        InCommand(u =>
        {
            u.unitRank = rank;
            // Slots 0, 1 and 2 get skills 101, 102 and 103, so the panel's index 1 stands for
            // record 102 in the tests below.
            for (int i = 0; i < 3; i++)
                LoadPlayerUnit.SetCommandSkill(u, 101 + i, i, 1);
            // Runs last, so that a test can change the command skills, which the loop above has
            // only just set.
            shape?.Invoke(u);
        });

    /// <summary>
    /// Turns a running index from 0 to 8 into row and column: index 7 gives SkillUnit2/Skill1.
    /// </summary>
    private SceneObject Skill(int id) => Host.Get(PANEL + "BackPanel/Frame/SkillUnit" + id / 3 + "/Skill" + id % 3);

    private BattleSkillPanel OpenPanel(BattleBehaviour battle)
    {
        Host.Tap(Control("CommandPanel/SkillButton"));
        Assert.True(Host.RunUntil(() => EventSystem.Enabled, 2), "input stayed off after the skill panel opened");
        var panel = battle.commandPanel!.skillPanel!;
        Assert.True(panel.Owner.ActiveSelf);
        return panel;
    }

    /// <summary>
    /// The badge is the parent of the count label, so its visibility has to be read there and not
    /// on the label.
    /// </summary>
    private static SceneObject? Badge(BattleSkillPanel panel, int id) => panel.skillCoolCounts[id]!.Owner.Parent;

    [Fact]
    public void Only_the_skills_the_rank_allows_can_be_pressed_and_only_their_cooldown_shows_a_badge()
    {
        var (battle, unit, _) = WithSkills(rank: 1, u =>
        {
            foreach (var skill in u.commandSkills)
                skill.coolPast = 2;
        });
        // A unit with no hit points at position 2, with nobody at position 1, makes the panel show
        // rows 0 and 2 and hide row 1.
        var fallen = new PlayerUnit { name = "紅葉", positionIndex = 2, unitRank = 3 };
        (fallen.maxHP, fallen.nowHP) = (100, 0);
        battle.battleBank.playerUnitList.Add(fallen);

        var panel = OpenPanel(battle);
        Assert.Equal([true, false, true], panel.skillUnitPanels.Select(r => r!.ActiveSelf));
        // Indexes 3 to 5 are left out because their row is hidden. The first row is blocked by
        // rank or cooldown, the last belongs to the fallen unit.
        Assert.All(panel.skillButtons.Take(3).Concat(panel.skillButtons.Skip(6)), b => Assert.False(b!.Interactable));
        // Rank 1 opens one skill: only its cooldown counts; the others never show a badge.
        Assert.Equal([true, false, false], Enumerable.Range(0, 3).Select(i => Badge(panel, i)!.ActiveSelf));
        Assert.Equal("2", panel.skillCoolCounts[0]!.Text);
        Assert.All(Enumerable.Range(6, 3), i => Assert.False(Badge(panel, i)!.ActiveSelf));
        Assert.Equal("Lv1", Skill(1).Find(BattleSkillPanel.LEVEL_TEXT_NAME)!.GetComponent<Label>()!.Text);

        // Ready again, the first skill can be pressed; the second still cannot at this rank.
        Host.Tap(Host.Get(PANEL + "BackPanel/Frame/CloseButton"));
        Assert.True(Host.RunUntil(() => !panel.Owner.ActiveSelf, 2));
        // The cooldowns are cleared while the panel is closed, so the new state can only show
        // because opening draws it again.
        foreach (var skill in unit.commandSkills)
            skill.coolPast = 0;
        OpenPanel(battle);
        Assert.Equal([true, false, false], panel.skillButtons.Take(3).Select(b => b!.Interactable));
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(Badge(panel, i)!.ActiveSelf));
    }

    [Fact]
    public void With_the_skip_setting_a_skill_is_used_at_once_and_the_displays_it_touched_are_drawn_again()
    {
        var (battle, unit, enemy) = WithSkills(rank: 3);
        battle.isSpellCardSkip = true;
        var panel = OpenPanel(battle);
        // Kept to prove at the end that the HUD did not move.
        var commandAt = battle.commandPanel!.anchoredPosition;

        Host.Tap(Skill(1));
        Assert.True(panel.skillDetailPanel!.ActiveSelf);
        var record = MasterDB.This().Skill!.Find(102)!;
        Assert.Equal((record.name, "防禦技能", "0", record.level1_turn.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (panel.skillNameText!.Text, panel.skillTypeText!.Text, panel.skillCoolPast!.Text, panel.skillCoolTime!.Text));

        // What the skill's effects did to the enemy shows on the enemy panel as soon as it is used.
        enemy.nowHP = 1234;
        Host.Tap(Host.Get(PANEL + "SkillDetailPanel/UseButton"));
        // There is no wait between the tap and these checks: with the skip setting the use is
        // complete once the tap returns, and input is on.
        Assert.True(EventSystem.Enabled);
        Assert.False(panel.skillDetailPanel.ActiveSelf);
        Assert.Equal(record.level1_turn, unit.commandSkills[1].coolPast);
        Assert.False(panel.skillButtons[1]!.Interactable);
        Assert.True(Badge(panel, 1)!.ActiveSelf);
        Assert.Equal(record.level1_turn.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.skillCoolCounts[1]!.Text);
        Assert.Equal(BattlePlayerFace.LifeFormat(1234), battle.enemyPanel!.enemyFace!.lifeText!.Text);
        // No presentation: the HUD stayed where it was and the unit kept its target.
        Assert.Equal(commandAt, battle.commandPanel.anchoredPosition);
        Assert.Same(enemy, unit.targetUnit);
    }

    [Fact]
    public void With_the_presentation_the_HUD_slides_away_the_unit_steps_out_and_back_and_input_returns_at_the_end()
    {
        var (battle, unit, _) = WithSkills(rank: 3);
        var bank = battle.battleBank;
        // The unit needs a scene object of its own before it can be given a place and its step can
        // be followed.
        unit.unitObject = SceneObject.Spawn("Unit", bank.unitNode!.Owner);
        var home = new Vector3(6.5f, -1.7f, 0);
        unit.unitNode!.LocalPosition = home;
        var panel = OpenPanel(battle);

        Host.Tap(Skill(0));
        Host.Tap(Host.Get(PANEL + "SkillDetailPanel/UseButton"));
        Assert.False(EventSystem.Enabled);
        // The step is about one unit to the left. From 6.5 the wait ends below 5.51, which leaves
        // a little room for rounding.
        Assert.True(Host.RunUntil(() => unit.unitNode.LocalPosition.X < home.X - 0.99f, 2), "the unit did not step out");
        Assert.Equal(BattleBehaviour.COMMAND_PANEL_OUT, battle.commandPanel!.anchoredPosition);
        // Only the inner back panel is hidden during the presentation; it is shown again once
        // input returns.
        Assert.False(panel.backPanel!.ActiveSelf);
        Assert.True(Host.RunUntil(() => unit.commandSkills[0].coolPast > 0, 1), "the skill was not used");
        var plate = battle.effectPlatePanel!.playerEffectPlates[0]!;
        Assert.Equal(MasterDB.This().Skill!.Find(101)!.name, plate.effectName!.Text);
        // Using the skill does not end the presentation, so input must stay off until the unit is
        // back.
        Assert.False(EventSystem.Enabled);

        Assert.True(Host.RunUntil(() => EventSystem.Enabled, 5), "input never came back");
        Assert.Equal(home, unit.unitNode.LocalPosition);
        Assert.Equal(Vector2.Zero, battle.commandPanel.anchoredPosition);
        Assert.True(panel.backPanel.ActiveSelf);
        Assert.True(panel.Owner.ActiveSelf);
        // A hold left over here would mean that the presentation had not released all it took.
        Assert.Equal(0, PentopSystem.This().HoldCount);
    }

    [Fact]
    public void Closing_tints_the_commanded_unit_white_and_the_others_grey()
    {
        var (battle, unit, _) = WithSkills(rank: 3);
        var other = new PlayerUnit { name = "紅葉", positionIndex = 1 };
        (other.maxHP, other.nowHP) = (100, 100);
        battle.battleBank.playerUnitList.Add(other);
        // The tint is set on the skeletal model, so both units need one before the panel can
        // colour them.
        foreach (var u in new[] { unit, other })
        {
            u.unitObject = SceneObject.Spawn("Unit" + u.positionIndex, battle.battleBank.unitNode!.Owner);
            u.unitObject.AddComponent<SkeletalModel>();
            u.skeletalAnime = u.unitObject.GetComponent<SkeletalModel>();
        }
        var panel = OpenPanel(battle);
        // Gives the tints the opposite way round first, so that the change made by closing can be
        // seen.
        panel.DyeingUnitsColor(other);
        Assert.Equal((CommandPhase.UNIT_GRAY, Color.White), (unit.skeletalAnime!.Tint, other.skeletalAnime!.Tint));

        Host.Tap(Host.Get(PANEL + "BackPanel/Frame/CloseButton"));
        Assert.True(Host.RunUntil(() => !panel.Owner.ActiveSelf, 2));
        Assert.Equal((Color.White, CommandPhase.UNIT_GRAY), (unit.skeletalAnime.Tint, other.skeletalAnime.Tint));
        Assert.True(EventSystem.Enabled);
    }
}
