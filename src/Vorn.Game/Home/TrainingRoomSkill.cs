using System.Collections;
using System.Globalization;
using System.Text;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// One skill of a unit as the training room shows it: icon, name, level, turns, the effects of its level, and
/// its experience within the level with a gauge. The slots and the two popups share it.
/// </summary>
public sealed class TrainingRoomSkill : Behaviour
{
    public const string SKILL_ICON_PATH_FORMAT = "Assets/Vorn/Graphics/Icon/Skill/{0}.png";
    public const string EXP_SPAN_FORMAT = "/{0}";
    public const string EXP_SPAN_MAX = "MAX";
    public const float GAUGE_ANIMATION_TIME = 1.0f;
    public const int LEVEL_MIN = 1;
    public const int LEVEL_MAX = 10;

    /// <summary>One skill position of a unit: the skill (0 when the position has none), its level and experience.</summary>
    public sealed class UnitSkill
    {
        public int id;
        public int level;
        public long exp;
    }

    public UIImage m_icon = null!;
    public Label m_name = null!, m_level = null!, m_description = null!, m_turn = null!, m_exp = null!, m_expSpan = null!;
    public UIImage m_gauge = null!;

    [NotCopied] public int SkillNumber;
    [NotCopied] public bool IsLevelMax;

    /// <summary>The skill of position 1, 2 or 3 with the user unit's level and experience there; any other position is empty.</summary>
    public static UnitSkill GetUnitSkill(UnitRecord? unit, UserData.UserUnit? userUnit, int skill_number)
    {
        if (unit == null || userUnit == null)
            return new UnitSkill();
        return skill_number switch
        {
            1 => new UnitSkill { id = unit.skill1_id, level = userUnit.skill1_level, exp = userUnit.skill1_exp },
            2 => new UnitSkill { id = unit.skill2_id, level = userUnit.skill2_level, exp = userUnit.skill2_exp },
            3 => new UnitSkill { id = unit.skill3_id, level = userUnit.skill3_level, exp = userUnit.skill3_exp },
            _ => new UnitSkill(),
        };
    }

    /// <summary>The skill of a user unit's position, read from the user model and the master tables.</summary>
    public static UnitSkill GetUnitSkill(long user_unit_id, int skill_number)
    {
        var user = User.This()?.unit?.Find(user_unit_id);
        return GetUnitSkill(user == null ? null : MasterDB.This().Unit?.Find(user.unit_id), user, skill_number);
    }

    /// <summary>
    /// The level that the level's texts are read for: the Skill table has turns and effects for levels 1 to 10
    /// only, so a level outside reads as the nearest end (and says so in the log).
    /// </summary>
    public static int TableLevel(int level)
    {
        int clamped = Math.Clamp(level, LEVEL_MIN, LEVEL_MAX);
        if (clamped != level)
            Log.Warning($"TrainingRoomSkill: skill level {level.ToString(CultureInfo.InvariantCulture)} read as {clamped.ToString(CultureInfo.InvariantCulture)}");
        return clamped;
    }

    /// <summary>The turn count of a level (levels outside 1 to 10 read as the nearest end).</summary>
    public static int Turn(SkillRecord skill, int level) => TableLevel(level) switch
    {
        1 => skill.level1_turn,
        2 => skill.level2_turn,
        3 => skill.level3_turn,
        4 => skill.level4_turn,
        5 => skill.level5_turn,
        6 => skill.level6_turn,
        7 => skill.level7_turn,
        8 => skill.level8_turn,
        9 => skill.level9_turn,
        _ => skill.level10_turn,
    };

    /// <summary>The texts of the skill's effects at a level, each followed by a line break.</summary>
    public static string Description(SkillRecord skill, int level)
    {
        var effects = MasterDB.This().SkillEffect;
        int tableLevel = TableLevel(level);
        var text = new StringBuilder();
        foreach (var id in new[] { skill.effect1_id, skill.effect2_id, skill.effect3_id })
        {
            if (id > 0 && effects?.Find(id) is { } effect)
                text.Append(effect.GetDescription(tableLevel)).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>Fills the panel; false, with the panel hidden, when the unit has no skill in that position.</summary>
    public bool SetUnitSkill(long user_unit_id, int skill_number)
    {
        SkillNumber = skill_number;
        IsLevelMax = false;
        var us = GetUnitSkill(user_unit_id, skill_number);
        var db = MasterDB.This();
        if (us.id <= 0 || db.Skill?.Find(us.id) is not { } skill)
        {
            Reset();
            return false;
        }
        m_icon.Sprite = null;
        m_icon.Enabled = false;
        m_name.Text = skill.name ?? "";
        m_level.Text = us.level.ToString(CultureInfo.InvariantCulture);
        m_turn.Text = Turn(skill, us.level).ToString(CultureInfo.InvariantCulture);
        m_description.Text = Description(skill, us.level);
        var now = db.SkillExp?.Find(skill.exp_id, us.level);
        var next = db.SkillExp?.Find(skill.exp_id, us.level + 1);
        if (next != null)
            ExpUpdate(us.exp - (now?.exp ?? 0), next.exp - (now?.exp ?? 0));
        else
            ExpUpdateMax();
        var path = string.Format(CultureInfo.InvariantCulture, SKILL_ICON_PATH_FORMAT, skill.icon_filename);
        TrainingRoomBehaviour.This?.LoadSprite(path, sprite =>
        {
            if (m_icon.IsDestroyed)
                return;
            m_icon.Sprite = sprite ?? Sprite.Placeholder(path);
            m_icon.Enabled = true;
        });
        Owner.SetActive(true);
        return true;
    }

    public void ExpUpdate(long exp, long expMax)
    {
        m_exp.Text = exp.ToString(CultureInfo.InvariantCulture);
        m_expSpan.Text = string.Format(CultureInfo.InvariantCulture, EXP_SPAN_FORMAT, expMax);
        m_gauge.FillAmount = expMax <= 0 ? 1f : Math.Clamp((float)exp / (float)expMax, 0f, 1f);
    }

    public void ExpUpdateMax()
    {
        m_exp.Text = "";
        m_expSpan.Text = EXP_SPAN_MAX;
        m_gauge.FillAmount = 1f;
        IsLevelMax = true;
    }

    public void Reset() => Owner.SetActive(false);

    /// <summary>
    /// Where the gauge stands at a fraction of the animation from a training's snapshot to the skill's experience
    /// now: the experience reached, the level it lies in and, short of the curve's last level, the span of that
    /// level. Null when the skill was already at its last level.
    /// </summary>
    public readonly record struct GaugeStep(long Exp, int Level, long InLevel, long Span, bool IsMax);

    public static GaugeStep? GaugeAt(int exp_id, int fromLevel, long fromExp, long toExp, float t)
    {
        var table = MasterDB.This().SkillExp;
        if (table?.Find(exp_id, fromLevel + 1) == null)
            return null;
        long e = fromExp + (long)((float)(toExp - fromExp) * t);
        var now = table.Find(exp_id, fromLevel);
        var next = table.Find(exp_id, fromLevel + 1);
        if (next != null && e >= next.exp)
        {
            now = table.FindLevel(exp_id, e);
            next = now == null ? null : table.Find(exp_id, now.level + 1);
        }
        int level = now?.level ?? fromLevel;
        if (next == null)
            return new GaugeStep(e, level, 0, 0, true);
        long floor = now?.exp ?? 0;
        return new GaugeStep(e, level, e - floor, next.exp - floor, false);
    }

    /// <summary>Animates the gauge from a training's snapshot to the skill's experience now, stepping the level label.</summary>
    public IEnumerator PlayGaugeAnimation(TrainingRoomSlot.TrainingInfo info)
    {
        var current = GetUnitSkill(info.user_unit_id, info.skill_number);
        if (MasterDB.This().Skill?.Find(current.id) is not { } skill)
            yield break;
        bool Step(float t)
        {
            if (GaugeAt(skill.exp_id, info.skill_level, info.skill_exp, current.exp, t) is not { } step)
                return false;
            m_level.Text = step.Level.ToString(CultureInfo.InvariantCulture);
            if (step.IsMax)
            {
                ExpUpdateMax();
                return false;
            }
            ExpUpdate(step.InLevel, step.Span);
            return true;
        }
        if (!Step(0f))
            yield break;
        float time = 0f;
        while (true)
        {
            time += Time.DeltaTime;
            if (time >= GAUGE_ANIMATION_TIME)
                break;
            if (!Step(time / GAUGE_ANIMATION_TIME))
                yield break;
            yield return null;
        }
        Step(1f);
    }
}
