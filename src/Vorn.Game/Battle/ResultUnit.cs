using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

namespace Battle;

/// <summary>
/// One unit's panel after a fight: short name, level now and next, rarity stars, the trust-up mark, the motivation
/// icon and an experience gauge that fills from what the unit had before the fight to what it has now, with a
/// level-up each time the gauge completes. Added at run time to a place of a result template, which supplies the
/// nodes and clips; set up once, then animated by one gauge routine that its owner hosts and stops.
/// </summary>
public sealed class ResultUnit : Behaviour
{
    public const string LEVEL_FORMAT = "Lv.{0}";
    public const string LOOP_SE = "Assets/Vorn/Sounds/SE/System/8.ogg";
    public const string LEVEL_UP_SE = "Assets/Vorn/Sounds/SE/System/5.ogg";
    public const string RARITY_IN = "Rarity_in";
    public const string TRUST_IN = "Trust_in";
    public const string LEVEL_UP_CLIP = "Character_levelup";
    public const string LOOP_CLIP = "Character_loop";
    public const string HIDE_CLIP = "Character_hide";
    /// <summary>Frames a level's gauge takes to fill, about.</summary>
    public const int FILL_FRAMES = 30;

    [NotCopied] public long m_expadd;
    [NotCopied] public long m_expnew;
    [NotCopied] public Slider? m_expsldr;
    [NotCopied] public long m_expnow;
    [NotCopied] public Label? m_lvnewtxt;
    [NotCopied] public Label? m_lvnowtxt;
    [NotCopied] public ClipPlayer? m_reschranm;

    /// <summary>The rank of the unit's motivation band; 0 makes a retry ask first.</summary>
    [NotCopied] public int motivationRank;
    /// <summary>The unit shown; its unit data holds the user unit as it was before the fight and the live one.</summary>
    [NotCopied] public PlayerUnit? playerUnit;
    /// <summary>The running gauge routine, so that the owner can stop it.</summary>
    [NotCopied] public Routine? routine;

    public static string LevelText(int level) => string.Format(CultureInfo.InvariantCulture, LEVEL_FORMAT, level);

    /// <summary>Fills the panel: texts, rarity, trust, motivation and the gauge at its starting value.</summary>
    public void Setup()
    {
        m_reschranm = Owner.GetComponent<ClipPlayer>();
        var unit = playerUnit;
        var data = unit?.unitData;
        var ct = Owner.Find("ct");
        var baseCt = ct?.Find("base_ct");
        var record = unit != null ? MasterDB.This().Unit?.Find(unit.unitID) : null;
        if (baseCt?.Find("name_Mask/Text_character_name")?.GetComponent<Label>() is { } name)
            name.Text = record?.short_name ?? "";
        m_lvnowtxt = baseCt?.Find("Text_character_level")?.GetComponent<Label>();
        m_lvnewtxt = baseCt?.Find("Text_character_level_new")?.GetComponent<Label>();

        var rarity = ct?.Find("rarity_ct");
        for (int i = 1; i <= (data?.rare ?? 0); i++)
        {
            var star = rarity?.Find("rarity" + i.ToString(CultureInfo.InvariantCulture) + "/ResultRarity0" + i.ToString(CultureInfo.InvariantCulture));
            if (star != null)
                VornUI.Play(star, RARITY_IN);
        }
        if (data?.userUnit is { } live && data.trust < live.trust && ct?.Find("trust/ResultTrust") is { } trust)
            VornUI.Play(trust, TRUST_IN);

        motivationRank = CalcMotivationRank();
        if (data?.userUnit is { is_npc: false })
            UpdateMotivationIcon(Owner);

        m_expsldr = ct?.Find("gauge_ct/Slider")?.GetComponent<Slider>();
        UpdateExpData();
        SetSliderValue();
    }

    /// <summary>The rank of the band of the user unit's current motivation (0 when no band holds it).</summary>
    public int CalcMotivationRank()
    {
        var live = playerUnit?.unitData.userUnit;
        if (live == null)
            return 0;
        return MasterDB.This().UnitMotivation?.FindMotivation(live.real_motivation)?.motivation_rank ?? 0;
    }

    /// <summary>The motivation icon below the panel's root shows the rank.</summary>
    public void UpdateMotivationIcon(SceneObject root) =>
        root.Find("ct/motivation")?.GetComponent<VornImageAtlas>()?.UpdateMotivation(motivationRank);

    /// <summary>
    /// Moves the panel to the unit's next level: the level texts read the level and the next, and the gauge spans
    /// the experience between them, filled as far as the copied experience reaches. At the top of the unit's curve
    /// the span is 0 and the gauge stays still.
    /// </summary>
    public void UpdateExpData()
    {
        var unit = playerUnit;
        if (unit == null)
            return;
        var db = MasterDB.This();
        int expId = db.Unit?.Find(unit.unitID)?.exp_id ?? 0;
        int level = unit.level;
        unit.level = level + 1;
        if (m_lvnowtxt != null)
            m_lvnowtxt.Text = LevelText(level);
        if (m_lvnewtxt != null)
            m_lvnewtxt.Text = LevelText(level + 1);
        var now = db.UnitExp?.Find(expId, level);
        var next = db.UnitExp?.Find(expId, level + 1);
        if (next != null)
        {
            long from = now?.exp ?? 0;
            m_expnew = next.exp - from;
            m_expnow = UserData.ExpSpan.Within(unit.unitData.exp, from, m_expnew, "unit " + unit.uuid.ToString(CultureInfo.InvariantCulture));
            m_expadd = m_expnew / FILL_FRAMES + 1;
        }
        else
        {
            m_expnew = 0;
        }
    }

    /// <summary>The gauge's share of the span in percent, or 0 when there is no span.</summary>
    public float GaugeValue => m_expnew == 0 ? 0f : (float)m_expnow / m_expnew * 100f;

    public void SetSliderValue()
    {
        if (m_expsldr != null)
            m_expsldr.Value = GaugeValue;
    }

    /// <summary>
    /// The gauge routine: each frame the copied experience and the gauge grow by at most a step, never past the live
    /// experience or the span's end; a full span plays the level-up and the next span begins. The loop sound runs
    /// while the gauge moves.
    /// </summary>
    public IEnumerator PlayGaugeUp()
    {
        var sound = SoundSystem.This();
        sound.PlayLoopSE(LOOP_SE);
        var data = playerUnit?.unitData;
        while (data?.userUnit is { } live && m_expnew > 0 && data.exp < live.exp)
        {
            long step = Math.Min(m_expadd, Math.Min(live.exp - data.exp, m_expnew - m_expnow));
            data.exp += step;
            m_expnow += step;
            if (m_expnow < m_expnew)
            {
                SetSliderValue();
                yield return null;
                continue;
            }
            sound.StopLoopSE(false);
            yield return PlayLevelUp();
            sound.PlayLoopSE(LOOP_SE);
            UpdateExpData();
            SetSliderValue();
            yield return null;
        }
        sound.StopLoopSE(false);
        yield return null;
    }

    /// <summary>The level-up: its sound, the gauge full, the level-up clip and then the panel's loop.</summary>
    public IEnumerator PlayLevelUp()
    {
        SoundSystem.This().PlaySE(LEVEL_UP_SE);
        if (m_expsldr != null)
            m_expsldr.Value = 100f;
        if (m_reschranm != null)
        {
            yield return m_reschranm.PlayAndWait(LEVEL_UP_CLIP);
            m_reschranm.Play(LOOP_CLIP);
        }
    }

    /// <summary>Stops the panel's clip; the owner stops <see cref="routine"/> first.</summary>
    public void PlayOut() => m_reschranm?.Stop();
}
