/*
 * Builds the battle's prefab paths at compile time by joining one of four private folder prefixes
 * to a relative file name. Battle code passes these constants as keys: the hit check hands the
 * label paths to AnimeInfo.AddLabel and the effect paths to BattleEffect.Add. Since they are
 * constants, an assembly that uses one holds its own copy of the text and must be rebuilt after a
 * change.
 */
namespace Battle;

/// <summary>The asset paths of the templates the object bank preloads, by what they show.</summary>
public static class EnumPath
{
    /// <summary>
    /// Each prefix ends with a slash because the names are appended as they are: Units +
    /// "EF_005.prefab" gives "Assets/Vorn/Units/9001/Particle/EF_005.prefab".
    /// </summary>
    private const string Units = "Assets/Vorn/Units/9001/Particle/";
    private const string CutIn = "Assets/Vorn/Graphics/Battle/CutIn/";
    private const string Effect = "Assets/Vorn/Graphics/Battle/Effect/";
    private const string Prefab = "Assets/Vorn/Graphics/Battle/UI/Prefab/";

    public const string BoostEffect1 = Units + "EF_001.prefab";
    public const string BoostEffect2 = Units + "EF_002.prefab";
    public const string BoostEffect3 = Units + "EF_003.prefab";
    public const string Effect004 = Units + "EF_004.prefab";
    /// <summary>
    /// HitCheckOrder picks between this and Effect006 at random when the attacker is on side 0;
    /// Effect105 and Effect106 are the pair for the other side.
    /// </summary>
    public const string Effect005 = Units + "EF_005.prefab";
    public const string Effect006 = Units + "EF_006.prefab";
    public const string Effect008 = Units + "EF_008.prefab";
    public const string Effect009 = Units + "EF_009.prefab";
    /// <summary>
    /// Played on a target that grazes a magazine, and not started again while the target's earlier
    /// graze effect is still playing.
    /// </summary>
    public const string Effect010 = Units + "EF_010.prefab";
    public const string Effect105 = Units + "EF_105.prefab";
    public const string Effect106 = Units + "EF_106.prefab";
    public const string DeadEffect = Units + "EF_Dead.prefab";
    public const string MahoujinEffect = Units + "EF_mahoujin.prefab";
    public const string MahoujinOutEffect = Units + "EF_mahoujin_out.prefab";

    public const string BoostLabel = CutIn + "Boost/BattleCutInBoost.prefab";
    public const string StatusLetter = CutIn + "StatIcon/BattleStatusLetter.prefab";
    /// <summary>
    /// SpiritBoard takes its value from this constant, so a new path here changes that board too.
    /// </summary>
    public const string PictureIcon = CutIn + "PIcon/BattlePIcon.prefab";
    public const string BarrierIcon = CutIn + "Barriercon/BattleBarrierIcon.prefab";
    /// <summary>The floating boards of gained spirit points and barriers.</summary>
    public const string SpiritBoard = PictureIcon;
    public const string BarrierBoard = BarrierIcon;
    public const string GrazeLabel = CutIn + "Graze/BattleCutInGraze.prefab";
    public const string StunLabel = CutIn + "Stun/BattleCutStun.prefab";
    public const string BreakLabel = CutIn + "Break/BattleCutInBreak.prefab";
    public const string FullBreakLabel = CutIn + "Break/BattleCutInFullBreak.prefab";
    public const string CriticalLabel = CutIn + "Critical/BattleCutCritical.prefab";
    public const string MissLabel = CutIn + "Miss/BattleCutMiss.prefab";
    /// <summary>
    /// Shown when the target's reduction rate is below 1; a penetrating hit skips that check.
    /// </summary>
    public const string GuardLabel = CutIn + "Guard/BattleCutGuard.prefab";
    public const string WeakLabel = CutIn + "Weak/BattleCutWeak.prefab";
    public const string ResistLabel = CutIn + "Resist/BattleCutResist.prefab";

    public const string ShieldGreen = Effect + "P_shield/P_shield_green.prefab";
    public const string ShieldBlue = Effect + "P_shield/P_shield_blue.prefab";
    public const string ShieldPurple = Effect + "P_shield/P_shield_purple.prefab";
    public const string RecoveryEffect = Effect + "Recovery/recovery.prefab";
    public const string IgnitionEffect = Effect + "Ignition/Ignition.prefab";
    public const string FreezeEffect = Effect + "Freeze/Freeze.prefab";
    public const string ChargeEffect = Effect + "Charge/Charge.prefab";
    public const string BelchEffect = Effect + "Belch/Belch.prefab";
    public const string SmokeEffect = Effect + "Smoke/Smoke.prefab";
    /// <summary>
    /// Added at the target together with CriticalLabel when a hit turns out critical.
    /// </summary>
    public const string CriticalEffect = Effect + "Critical/Critical.prefab";

    public const string DigitInfo = Prefab + "DigitInfo.prefab";
    public const string SpiritDrop = Prefab + "SpiritDrop.prefab";
    public const string BarrierDrop = Prefab + "BarrierDrop.prefab";
    public const string SpellCardDrop = Prefab + "SpellCardDrop.prefab";
}
