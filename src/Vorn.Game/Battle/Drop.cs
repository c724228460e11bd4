using System.Numerics;
using Applet;

namespace Battle;

/// <summary>
/// A pick-up that bursts out of a defeated enemy or a hit unit and flies to a player unit; the gain is applied by
/// its creator, the drop only shows it. It follows its receiver while it flies, so it lands on the unit wherever
/// the unit has moved.
/// </summary>
public class Drop : Info
{
    public const int StepBegin = 0;
    public const int StepSpread = 1;
    public const int StepSalvage = 2;
    public const int StepEnd = 3;
    public const string PICK_UP_SE = "Assets/Vorn/Sounds/SE/Battle/1021.ogg";

    public Vector3 m_dir;
    public float m_past;
    /// <summary>The salvage speed factor.</summary>
    public float m_time;

    public int step { get; set; } = StepBegin;
    /// <summary>Where the drop starts; then where its burst ended.</summary>
    public Vector3 pivot { get; set; }
    public float scale { get; set; } = 1f;
    public PlayerUnit? playerUnit { get; set; }

    public override bool OnUpdate(BattleBehaviour battle)
    {
        float dt = battle.gameTime;
        switch (step)
        {
            case StepBegin:
                step = StepSpread;
                gameObject?.SetActive(true);
                if (node != null)
                {
                    node.LocalScale = new Vector3(scale, scale, 1f);
                    node.LocalPosition = new Vector3(pivot.X, pivot.Y + 2f, 0f);
                }
                var dir = Applet.Vector.OnUnitCircle(1f);
                m_dir = new Vector3(dir.X, dir.Y, 0f);
                m_past = 0f;
                m_time = 2f;
                return true;
            case StepSpread:
                if (node != null)
                    node.LocalPosition += m_dir * 5f * dt;
                m_past += dt;
                if (m_past > 0.5f)
                {
                    m_past = 0f;
                    step = StepSalvage;
                    pivot = node?.LocalPosition ?? pivot;
                }
                return true;
            case StepSalvage:
                var target = (playerUnit?.unitNode?.LocalPosition ?? pivot) + new Vector3(0f, 1f, 0f);
                m_past += 1.5f * dt;
                float t = m_past * m_time;
                if (t >= 1f)
                {
                    t = 1f;
                    step = StepEnd;
                }
                if (node != null)
                    node.LocalPosition = Vector3.Lerp(pivot, target, t);
                return true;
            default:
                step = StepBegin;
                gameObject?.SetActive(false);
                SoundSystem.This().PlayTSE(PICK_UP_SE);
                return false;
        }
    }
}

/// <summary>Spirit points flying to the unit that gathered them.</summary>
public class SpiritDrop : Drop
{
}

/// <summary>A barrier won from a defeated enemy.</summary>
public class BarrierDrop : Drop
{
}

/// <summary>A spell card won back from a defeated enemy.</summary>
public class SpellCardDrop : Drop
{
}
