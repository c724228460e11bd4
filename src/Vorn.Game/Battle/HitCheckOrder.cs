using System.Numerics;

namespace Battle;

/// <summary>
/// Resolves one magazine (volley) of the barrage against the acting unit's target. Until the hit rules are in,
/// the check ends on its first update without touching anyone.
/// </summary>
public class HitCheckOrder : Order
{
    /// <summary>Sound effect played on a hit; empty for none.</summary>
    [TimelinePath]
    public string m_hitse = "";
    /// <summary>The magazine index within the barrage, 0 to 5.</summary>
    public int m_mgznid;
    /// <summary>The animation the hit unit plays.</summary>
    public string m_name = "";
    public float m_stop;
    /// <summary>Seconds of the knock-back motion.</summary>
    public float m_time;
    /// <summary>Knock-back offset (x, y) and roll in degrees (z).</summary>
    public Vector3 m_xyz;
}

/// <summary>Resolves one magazine against every unit of the target's side.</summary>
public class HitCheckAllOrder : HitCheckOrder
{
}

/// <summary>Uses a skill of a unit; the enemy-choice phase writes the skill before the order starts.</summary>
public class SkillUnitOrder : Order
{
    public int m_sklid;
    public int m_skllv;
}
