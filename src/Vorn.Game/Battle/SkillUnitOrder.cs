using Vorn.Engine;

namespace Battle;

/// <summary>An enemy uses a command skill; the enemy-choice phase writes the skill and its level before the order starts.</summary>
public class SkillUnitOrder : Order
{
    public int m_sklid;
    public int m_skllv;

    public override bool OnStart(BattleBehaviour battle, Unit unit)
    {
        unit.skeletalAnime?.SetAnimation(0, CommandSkill.SKILL_MOTION, false);
        var db = MasterDB.This();
        if (db.Skill?.Find(r => r.id == m_sklid) is not { } skill)
        {
            Log.Warning("skill order: no skill " + m_sklid + " in the master data");
            return true;
        }
        (int Id, int LevelType, int LevelValue)[] effects =
        [
            (skill.effect1_id, skill.effect1_level_type, skill.effect1_level_value),
            (skill.effect2_id, skill.effect2_level_type, skill.effect2_level_value),
            (skill.effect3_id, skill.effect3_level_type, skill.effect3_level_value),
        ];
        foreach (var (id, levelType, levelValue) in effects)
        {
            if (id == 0)
                continue;
            if (db.SkillEffect?.Find(r => r.id == id) is not { } record)
            {
                Log.Warning("skill order: no skill effect " + id + " in the master data");
                continue;
            }
            var effect = new SkillEffect();
            effect.Setup(record, levelType != 0 ? m_skllv : levelValue, 0);
            effect.Apply(battle.battleBank, unit);
        }
        return true;
    }

    /// <summary>Runs until the skill motion has played out; a unit without a model ends at once.</summary>
    public override bool OnUpdate(BattleBehaviour battle, Unit unit) =>
        unit.skeletalAnime?.GetCurrent(0) is { IsComplete: false };
}
