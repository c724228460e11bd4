using System.Numerics;
using Vorn.Engine;

namespace Battle;

/// <summary>
/// One digit of a damage number: it waits its turn, bounces up and back once, lingers, and fades. A number's
/// digits appear from the highest place, a tenth of a second apart. The numbers of successive hits on one target
/// stack in rows below the first one still showing there (down over the target, away from the panels at the top of
/// the screen), so that no number is drawn over another.
/// </summary>
public class DamageInfo : Info
{
    public const int STEP_WAIT = 0;
    public const int STEP_BOUNCE = 1;
    public const int STEP_FADE = 2;

    /// <summary>From one digit to the next: a digit is 0.6 wide.</summary>
    public const float DIGIT_STEP = 0.65f;

    /// <summary>From one row of numbers to the next: a digit is 0.8 tall.</summary>
    public const float ROW_STEP = 1.0f;

    /// <summary>Rows a target's numbers take before the next starts at the bottom again.</summary>
    public const int ROWS = 4;

    /// <summary>Numbers placed for targets nearer than this (in x and in y) share one stack of rows.</summary>
    public const float SAME_SPOT = 1.0f;

    public BattleDigitInfo? m_dgtinfo;
    public int m_step;
    /// <summary>The step's clock: the delay, the bounce angle in degrees, or the linger time.</summary>
    public float m_time;
    /// <summary>Where the number was asked for (the target's place), its row in the target's stack and the row's base.</summary>
    public Vector3 m_anchor;
    public int m_row;
    public Vector2 m_base;

    // Shared by all damage numbers; used only within one Create.
    private static List<DamageInfo>? m_dmginfos;
    private static float[]? m_sintbl;
    private static int m_sinidx;

    static DamageInfo() => EngineTestReset.Register(static () => m_sinidx = 0);

    /// <summary>The offset index the next number will use.</summary>
    public static int nextOffsetIndex => m_sinidx;

    /// <summary>
    /// Shows a damage number above a place, digit by digit: the first number at a place around one of eight offsets,
    /// the next ones while it still shows in the rows below it.
    /// </summary>
    public static void Create(BattleBank bank, Vector3 position, int number, Color color)
    {
        int i = m_sinidx;
        m_sinidx = UniformRandom.Presentation.Range(0, 8);
        m_sintbl ??= [0.382f, 0.923f, 0.923f, 0.382f, -0.382f, -0.923f, -0.923f, -0.382f];
        m_dmginfos ??= new List<DamageInfo>(16);
        float ox = m_sintbl[i] + UniformRandom.Presentation.Range(-1, 1);
        float oy = m_sintbl[(i + 2) % 8] + UniformRandom.Presentation.Range(-1, 1);
        var (row, stackBase) = NextRow(bank.infoList, position);
        var numberBase = stackBase ?? new Vector2(position.X + ox, position.Y + oy + 1.5f);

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
        var rowBase = numberBase - new Vector2(0, row * ROW_STEP);
        for (int k = 0; k < count; k++)
        {
            var info = m_dmginfos[count - 1 - k];
            if (info.node != null)
                info.node.LocalPosition = new Vector3(rowBase.X + DIGIT_STEP * k, rowBase.Y, position.Z);
            info.m_time = 0.1f * k;
            info.m_anchor = position;
            info.m_row = row;
            info.m_base = numberBase;
        }
        m_dmginfos.Clear();
    }

    /// <summary>
    /// The row the next number at a place takes, and the base of the stack it joins: the lowest row no number still
    /// showing at the place holds, on the base of those numbers; row 0 and no base when none shows there.
    /// </summary>
    public static (int Row, Vector2? Base) NextRow(IEnumerable<Info> live, Vector3 position)
    {
        Vector2? stackBase = null;
        Span<bool> taken = stackalloc bool[ROWS];
        foreach (var info in live)
        {
            if (info is not DamageInfo d || MathF.Abs(d.m_anchor.X - position.X) >= SAME_SPOT || MathF.Abs(d.m_anchor.Y - position.Y) >= SAME_SPOT)
                continue;
            stackBase ??= d.m_base;
            taken[d.m_row % ROWS] = true;
        }
        for (int row = 0; row < ROWS; row++)
        {
            if (!taken[row])
                return (row, stackBase);
        }
        // Every row shows a number: the oldest rows have nearly faded, the stack starts again at the bottom.
        return (0, stackBase);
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
