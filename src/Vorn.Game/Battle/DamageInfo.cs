using System.Numerics;
using Vorn.Engine;

namespace Battle;

/// <summary>
/// One digit of a damage number: it waits its turn, bounces up and back once, lingers, and fades. A number's
/// digits appear from the highest place, a tenth of a second apart.
/// </summary>
public class DamageInfo : Info
{
    public const int STEP_WAIT = 0;
    public const int STEP_BOUNCE = 1;
    public const int STEP_FADE = 2;

    public BattleDigitInfo? m_dgtinfo;
    public int m_step;
    /// <summary>The step's clock: the delay, the bounce angle in degrees, or the linger time.</summary>
    public float m_time;

    // Shared by all damage numbers; used only within one Create.
    private static List<DamageInfo>? m_dmginfos;
    private static float[]? m_sintbl;
    private static int m_sinidx;

    static DamageInfo() => EngineTestReset.Register(static () => m_sinidx = 0);

    /// <summary>The offset index the next number will use.</summary>
    public static int nextOffsetIndex => m_sinidx;

    /// <summary>Shows a damage number above a place, digit by digit, around one of eight offsets.</summary>
    public static void Create(BattleBank bank, Vector3 position, int number, Color color)
    {
        int i = m_sinidx;
        m_sinidx = UniformRandom.Presentation.Range(0, 8);
        m_sintbl ??= [0.382f, 0.923f, 0.923f, 0.382f, -0.382f, -0.923f, -0.923f, -0.382f];
        m_dmginfos ??= new List<DamageInfo>(16);
        float ox = m_sintbl[i] + UniformRandom.Presentation.Range(-1, 1);
        float oy = m_sintbl[(i + 2) % 8] + UniformRandom.Presentation.Range(-1, 1);

        int rest = number;
        while (true)
        {
            int digit = rest % 10;
            var info = bank.DequeInfo<DamageInfo>(EnumPath.DigitInfo);
            if (info != null)
            {
                info.m_dgtinfo ??= info.gameObject?.GetComponent<BattleDigitInfo>();
                info.m_dgtinfo?.UpdateDigit(Math.Abs(digit), color);
                info.m_step = STEP_WAIT;
                m_dmginfos.Add(info);
            }
            bool last = rest > -10 && rest < 10;
            rest /= 10;
            if (last)
                break;
        }

        int count = m_dmginfos.Count;
        for (int k = 0; k < count; k++)
        {
            var info = m_dmginfos[count - 1 - k];
            if (info.node != null)
                info.node.LocalPosition = new Vector3(position.X + ox + 0.5f * k, position.Y + oy + 1.5f, position.Z);
            info.m_time = 0.1f * k;
        }
        m_dmginfos.Clear();
    }

    public override bool OnUpdate(BattleBehaviour battle)
    {
        float dt = battle.gameTime;
        switch (m_step)
        {
            case STEP_WAIT:
                m_time -= dt;
                if (m_time < 0f)
                {
                    gameObject?.SetActive(true);
                    m_time = 0f;
                    m_step = STEP_BOUNCE;
                }
                return true;
            case STEP_BOUNCE:
                if (node != null)
                    node.LocalPosition += new Vector3(0, MathF.Sin(m_time * MathF.PI / 180f) * 0.1f, 0);
                m_time += 800f * dt;
                if (m_time >= 360f)
                {
                    m_time = 0f;
                    m_step = STEP_FADE;
                }
                return true;
            default:
                m_time += dt;
                if (m_time <= 1f)
                    return true;
                var renderer = m_dgtinfo?.spriteRenderer;
                float alpha = (renderer?.Alpha ?? 0f) - 4f * dt;
                if (renderer != null)
                    renderer.Alpha = alpha;
                if (alpha > 0f)
                    return true;
                gameObject?.SetActive(false);
                return false;
        }
    }
}
