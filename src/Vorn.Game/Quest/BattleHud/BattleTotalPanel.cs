using System.Globalization;
using System.Numerics;
using Vorn.Engine;

/// <summary>
/// The hit count and total damage of the action being played, drawn with digit sprites. It appears at once for
/// the first hit and slides up out of sight when the action ends.
/// </summary>
public sealed class BattleTotalPanel : Behaviour
{
    public const float c_move_time = 0.3f;
    public static readonly Vector2 c_out_pos = new(0, 300);
    public const int DAMAGE_MAX = 999999;
    public const int HIT_MAX = 999;

    private bool m_disp;
    private int m_dmgcnt;
    private int m_hitcnt;
    private RectTransform? m_node;
    private Routine? m_slide;

    /// <summary>Units digit first; six cover the cap.</summary>
    public UIImage?[] damageDigits = [];
    public SceneObject? enemySide;
    /// <summary>Units digit first; three cover the cap.</summary>
    public UIImage?[] hitDigits = [];
    public SceneObject? playerSide;
    /// <summary>Digit sprites named "0" to "9".</summary>
    public SpriteAtlas? spriteAtlas;

    public bool isShown => m_disp;
    public int totalDamage => m_dmgcnt;
    public int hitCount => m_hitcnt;

    protected override void Update()
    {
        if (m_node == null)
        {
            m_node = Owner.RectTransform;
            if (m_node != null && !m_disp)
                m_node.AnchoredPosition = c_out_pos;
        }
        // Once it has its rectangle, the panel has no work a frame.
        if (m_node != null)
            Rest();
    }

    /// <summary>Shows the panel for a side (0 player, 1 enemy) with both counters at 0; nothing while it is shown.</summary>
    public void ShowPanel(int side)
    {
        if (m_disp)
            return;
        m_disp = true;
        m_dmgcnt = 0;
        m_hitcnt = 0;
        enemySide?.SetActive(side == 1);
        playerSide?.SetActive(side == 0);
        Redraw();
        m_slide?.Stop();
        m_slide = null;
        m_node ??= Owner.RectTransform;
        if (m_node != null)
            m_node.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Adds one hit of the damage to the counters (each capped).</summary>
    public void UpdatePanel(int damage)
    {
        m_dmgcnt = (int)Math.Clamp((long)m_dmgcnt + damage, 0, DAMAGE_MAX);
        m_hitcnt = Math.Min(m_hitcnt + 1, HIT_MAX);
        Redraw();
    }

    /// <summary>Slides the panel out of sight; one already out of sight, with no slide under way, stays as it is.</summary>
    public void HidePanel()
    {
        m_disp = false;
        m_node ??= Owner.RectTransform;
        // Every action ends by hiding the totals, those that showed none too: a slide from where the panel rests to
        // where it rests would change nothing.
        if (m_node == null || m_slide is not { IsDone: false } && m_node.AnchoredPosition == c_out_pos)
            return;
        m_slide = StartRoutine(Applet.Tween.Move(m_node, c_out_pos, c_move_time));
    }

    private void Redraw()
    {
        Draw(hitDigits, m_hitcnt);
        Draw(damageDigits, m_dmgcnt);
    }

    /// <summary>The units digit always, and each higher digit while the value reaches it: no leading zeros.</summary>
    private void Draw(UIImage?[] digits, int value)
    {
        int rest = value;
        for (int k = 0; k < digits.Length; k++)
        {
            bool shown = k == 0 || rest != 0;
            if (digits[k] is { } image)
            {
                image.Owner.SetActive(shown);
                if (shown && spriteAtlas?.Find((rest % 10).ToString(CultureInfo.InvariantCulture)) is { } sprite)
                    image.Sprite = sprite;
            }
            rest /= 10;
        }
    }
}
