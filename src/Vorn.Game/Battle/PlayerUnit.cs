using System.Globalization;
using Applet;
using Vorn.Engine;

namespace Battle;

/// <summary>
/// One of the player's units on the field, or a bare one that the unit details and the errand result build to
/// reuse the battle's panels: spirit points, the partner that can swap in, command and picture skills, the
/// reductions its characteristics grant, its HUD images and the user unit it stands for. A bare instance needs
/// nothing but the loaded master data.
/// </summary>
public partial class PlayerUnit : Unit
{
    public const string SPIRIT_DROP_PATH = EnumPath.SpiritDrop;
    public const string MOVE_MOTION = "move";
    /// <summary>Combat turns a partner that just swapped in waits before it may swap again.</summary>
    public const int CHANGE_WAIT = 5;

    private float m_nowsp;
    private readonly Dictionary<int, float> m_bltelmdict = new();
    private readonly Dictionary<int, float> m_bltshpdict = new();

    public PlayerUnit()
    {
        side = 0;
        barrierCount = EnumMax.Barrier;
        barrierMax = EnumMax.Barrier;
    }

    /// <summary>Spirit points, held within 0 to 5.</summary>
    public float nowSP
    {
        get => m_nowsp;
        set => m_nowsp = Math.Clamp(value, 0f, EnumMax.SP);
    }

    public BattleEffect? barrierEffect { get; set; }
    public BattleEffect? boostEffect { get; set; }
    /// <summary>The partner that shares this unit's slot; partners point at each other.</summary>
    public PlayerUnit? buddyUnit { get; set; }
    /// <summary>Combat turns before this unit may swap again.</summary>
    public int changeCount { get; set; }
    public CommandSkill[] commandSkills { get; set; } = [new(), new(), new()];
    public float damageReduce { get; set; } = 1f;
    public float gutsReduce { get; set; } = 1f;
    public float ironReduce { get; set; } = 1f;
    /// <summary>The index of this unit's entry in the bank's player list (a partner has its front unit's).</summary>
    public int listIndex { get; set; }
    /// <summary>The user pictures on spell-card slots 1 to 5; 0 for an empty slot.</summary>
    public long[] pictureIDs { get; set; } = new long[5];
    public PictureSkill[] pictureSkills { get; set; } = [new(), new(), new(), new(), new()];
    public Sprite?[] pictureSprites { get; set; } = new Sprite?[5];
    public Sprite? shotASprite { get; set; }
    public Sprite? shotBSprite { get; set; }
    public Sprite? skillFaceSprite { get; set; }
    public Sprite? spacaASprite { get; set; }
    public Sprite? spacaBSprite { get; set; }
    public Sprite? spacaCSprite { get; set; }
    /// <summary>Spirit points gathered during the current action and their multiplier; (0, 1) between actions.</summary>
    public Pair<float, float> tmpSP { get; set; } = new(0f, 1f);
    public UnitData unitData { get; set; } = new();
    /// <summary>The user unit's rank: it decides how many characteristics work.</summary>
    public int unitRank { get; set; }
    /// <summary>The user unit id, reported when the unit falls.</summary>
    public long uuid { get; set; }
    public float yangReduce { get; set; } = 1f;
    public float yinReduce { get; set; } = 1f;
    public CharacteristicRecord? characterRecord { get; set; }
    public UnitRareAwakenGrowthRecord? unitRAGRecord { get; set; }
    public UnitRecord? unitRecord { get; set; }

    // Spirit points and boost.

    /// <summary>Adds spirit points within 0 to 5, kept to seven decimals (halves away from zero) so sums of gains stay clean.</summary>
    public void CalcNowSP(float delta)
    {
        nowSP += delta;
        nowSP = (float)Math.Round((double)nowSP, 7, MidpointRounding.AwayFromZero);
    }

    /// <summary>An unspent boost goes back to the spirit points.</summary>
    private void RefundBoost()
    {
        if (boostLevel != 0)
            nowSP += boostLevel;
    }

    /// <summary>A hit this unit landed: a drop flies from the hit unit, and spirit points gather for the end of the action.</summary>
    public override void CreateSpiritDrop(BattleBank bank, Unit hitUnit, float spiritRate)
    {
        var drop = bank.DequeInfo<SpiritDrop>(SPIRIT_DROP_PATH);
        if (drop != null)
        {
            drop.pivot = hitUnit.unitNode?.LocalPosition ?? System.Numerics.Vector3.Zero;
            drop.playerUnit = this;
        }
        tmpSP.first += spiritRate * 0.04f * UniformRandom.Outcome.Range(3f, 7f);
        if (drop != null)
            drop.scale = 0.5f;
    }

    // Barrage power.

    /// <summary>The shot's power at the level of the boost plus the whole spirit points (level 5 and above read the same).</summary>
    public override void CalcShotPowerRate()
    {
        barragePowerRate = 1f;
        if (shotRecord != null)
            CalcShotPowerRate(boostLevel + (int)nowSP);
    }

    public void CalcShotPowerRate(ShotRecord? record)
    {
        shotRecord = record;
        CalcShotPowerRate();
    }

    /// <summary>The spell card's power at the level its rarity awakening gives.</summary>
    public override void CalcSpellCardPowerRate() => CalcSpellCardPowerRate(unitRAGRecord?.spellcard_level ?? 0);

    public void CalcSpellCardPowerRate(SpellcardRecord? record)
    {
        spellcardRecord = record;
        CalcSpellCardPowerRate();
    }

    /// <summary>
    /// Whether a spell card may be fired: none after the final one; the first two always, the next three only from
    /// limit breaks 1, 2 and 3; each once a battle.
    /// </summary>
    public bool CheckSpellCard(int barrage)
    {
        if (useBarrages[EnumBarrage.Duskrune])
            return false;
        bool allowed = barrage is EnumBarrage.SpellCard1 or EnumBarrage.SpellCard2
            || (barrage is >= EnumBarrage.SpellCard3 and <= EnumBarrage.Duskrune && barrage - EnumBarrage.SpellCard3 < limitBreak);
        return allowed && !useBarrages[barrage];
    }

    // Picture bonuses of the current action.

    public void AddPictureBulletElement(int element, int percent) => m_bltelmdict[element] = m_bltelmdict.GetValueOrDefault(element) + percent * 0.01f;

    public void AddPictureBulletShape(int shape, int percent) => m_bltshpdict[shape] = m_bltshpdict.GetValueOrDefault(shape) + percent * 0.01f;

    /// <summary>1 plus the bonuses of the bullet's element and shape: they add up, they do not multiply.</summary>
    public override float CalcPictureBulletPower(int element, int shape) =>
        1f + m_bltelmdict.GetValueOrDefault(element) + m_bltshpdict.GetValueOrDefault(shape);

    public void ClearPictureBulletPower()
    {
        m_bltelmdict.Clear();
        m_bltshpdict.Clear();
    }

    public override void UsePictureSkill(BattleBank bank, int pictureSlot)
    {
        if (pictureSlot >= 0 && pictureSlot < pictureSkills.Length)
            pictureSkills[pictureSlot].Use(bank, this);
    }

    // Damage reduction.

    /// <summary>The strongest quick reduction (characteristics included) times the strongest special one.</summary>
    public override float CalcDamageReduceRate(BulletRecord? bullet, Unit? attacker)
    {
        float quick = MathF.Min(damageReduce, bullet?.type == 1 ? yangReduce : yinReduce);
        quick = MathF.Min(quick, MathF.Min(ironReduce, gutsReduce));
        quick = MathF.Min(quick, SmallestReduceRate(0, bullet, attacker));
        float special = MathF.Min(1f, SmallestReduceRate(1, bullet, attacker));
        return quick * special;
    }

    // Partner swap.

    /// <summary>
    /// The partner takes this unit's slot: after a fall (the combat turn's swap) or by the player's choice during
    /// command input, which also settles this unit's boost and set-aside barriers.
    /// </summary>
    public void ChangeBuddy(BattleBehaviour battle, bool fallen)
    {
        var partner = buddyUnit;
        if (partner == null)
            return;
        var bank = battle.battleBank;
        if (fallen)
        {
            partner.skeletalAnime?.SetAnimation(0, MOVE_MOTION, true);
            if (unitNode != null && partner.unitNode != null)
                unitNode.LocalPosition = partner.unitNode.LocalPosition;
        }
        else
        {
            if (unitNode != null && partner.unitNode != null)
                (unitNode.LocalPosition, partner.unitNode.LocalPosition) = (partner.unitNode.LocalPosition, unitNode.LocalPosition);
            partner.targetUnit = targetUnit;
            CheckTrustRearCharacteristic(bank);
            partner.CheckTrustForeCharacteristic(bank);
            battle.playerUnit = partner;
            if (boostLevel != 0)
            {
                nowSP += boostLevel;
                boostLevel = 0;
                bank.EnqueEffect(boostEffect);
                boostEffect = null;
            }
            if (purgeCount > 0)
            {
                barrierCount = Math.Min(barrierCount + purgeCount, barrierMax);
                purgeCount = 0;
                bank.EnqueEffect(barrierEffect);
                barrierEffect = null;
            }
        }
        ClearBuffDebuff();
        partner.changeCount = CHANGE_WAIT;
        partner.unitMaterial = partner.unitObject?.GetComponentInChildren<SpriteRenderer>(true)?.Material;
        if (listIndex >= 0 && listIndex < bank.playerUnitList.Count)
            bank.playerUnitList[listIndex] = partner;
        var faces = battle.playerPanel?.playerFaces;
        if (faces != null && positionIndex >= 0 && positionIndex < faces.Length && faces[positionIndex] is { } face && face.faceImages.Length >= 2)
        {
            if (face.faceImages[0] is { } front)
                front.Sprite = partner.faceSprite;
            if (face.faceImages[1] is { } back)
                back.Sprite = faceSprite;
        }
        foreach (var enemy in bank.enemyUnitList)
            if (enemy.targetUnit == this)
                enemy.targetUnit = partner;
    }

    // Voices.

    /// <summary>Says a voice on the channel of the bias plus the unit's slot; nothing for voice 0 or a unit without voices.</summary>
    public override void PlayVoice(int voiceId, int bias)
    {
        if (voiceId <= 0 || voiceID <= 0)
            return;
        SoundSystem.This().PlayVoice(VoicePath(voiceId), bias + positionIndex);
    }

    /// <summary>Says a voice on the unit's own channel only when that channel is quiet.</summary>
    public override void TryPlayVoice(int voiceId)
    {
        // Asked after every hit, mostly while the channel still speaks: its path is written only when it may play.
        if (voiceId <= 0 || voiceID <= 0)
            return;
        var sound = SoundSystem.This();
        if (!sound.IsVoicePlaying(positionIndex))
            sound.TryPlayVoice(VoicePath(voiceId), positionIndex);
    }

    private string VoicePath(int voiceId) => BattleBank.VoicePath(unitID, voiceID, LineName(voiceId));

    // A line's name is its number; the few numbers a battle says are each written out once.
    private static readonly Dictionary<int, string> s_lineNames = new();

    private static string LineName(int voiceId)
    {
        if (!s_lineNames.TryGetValue(voiceId, out var name))
            s_lineNames[voiceId] = name = voiceId.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    // Turn hooks.

    public override void OnEndCombat(BattleBehaviour battle)
    {
        RefundBoost();
        if (changeCount > 0)
            changeCount--;
        foreach (var skill in commandSkills)
            skill.OnEndCombat();
        base.OnEndCombat(battle);
    }

    public override void OnWave()
    {
        base.OnWave();
        RefundBoost();
        boostLevel = 0;
    }
}
