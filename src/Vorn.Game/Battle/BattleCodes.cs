namespace Battle;

/// <summary>The barrage a unit fires: two shots, four spell cards and the final spell card.</summary>
public static class EnumBarrage
{
    public const int None = 0;
    public const int Shot1 = 1;
    public const int Shot2 = 2;
    public const int SpellCard1 = 3;
    public const int SpellCard2 = 4;
    public const int SpellCard3 = 5;
    public const int SpellCard4 = 6;
    public const int Duskrune = 7;
}

/// <summary>The element of a bullet: the seven days, the star, and none at all (nil).</summary>
public static class EnumBulletElement
{
    public const int None = 0;
    public const int Sunday = 1;
    public const int Monday = 2;
    public const int Tuesday = 3;
    public const int Wednesday = 4;
    public const int Thursday = 5;
    public const int Friday = 6;
    public const int Saturday = 7;
    public const int Star = 8;
    public const int Nil = 9;
}

/// <summary>The polarity of a bullet: yin ones meet yin defence, yang ones yang defence.</summary>
public static class EnumBulletType
{
    public const int Yin = 0;
    public const int Yang = 1;
}

/// <summary>Whom a magazine reaches: the target alone or every unit of its side.</summary>
public static class EnumBulletRange
{
    public const int One = 1;
    public const int All = 2;
}

/// <summary>The boost levels of an action.</summary>
public static class EnumBoost
{
    public const int Boost0 = 0;
    public const int Boost1 = 1;
    public const int Boost2 = 2;
    public const int Boost3 = 3;
}

/// <summary>The rank a skill, bullet effect or characteristic changes (1 to 12).</summary>
public static class EnumEffectSubType
{
    public const int YangAttack = 1;
    public const int YangDefense = 2;
    public const int YinAttack = 3;
    public const int YinDefense = 4;
    public const int Speed = 5;
    public const int Hit = 6;
    public const int Evade = 7;
    public const int CritAttack = 8;
    public const int CritDefense = 9;
    public const int CritHit = 10;
    public const int CritEvade = 11;
    public const int Hate = 12;
}

/// <summary>Voice numbers the battle plays.</summary>
public static class EnumVoice
{
    public const int BattleStart = 25;
    public const int BattleWave = 26;
    public const int BattleWin = 27;
    public const int BattleLose = 28;
    /// <summary>The base of the boost voices: boost level n plays Boost + n.</summary>
    public const int Boost = 28;
    public const int Boost1 = 29;
    public const int Boost2 = 30;
    public const int Boost3 = 31;
    public const int Purge = 32;
    public const int Skill1 = 35;
    public const int Skill2 = 36;
    public const int Shot = 37;
    public const int SpellCard = 40;
    public const int ChangeBack = 41;
    public const int ChangeFore = 42;
    public const int Damage = 54;
    public const int Critical = 55;
    public const int Guard = 56;
    public const int Graze = 57;
    public const int Recovery = 58;
    public const int Dead = 59;
}

/// <summary>Camera zooms of the battle, as factors of the camera's base size.</summary>
public static class Zoom
{
    /// <summary>The zoom of command input, to which every turn returns.</summary>
    public const float Command = 1.0f;
}

/// <summary>Battle ids with a meaning of their own: the tutorial battles run from the first to the last of these.</summary>
public static class EnumID
{
    public const int Normal021 = 100001;
    public const int Normal043 = 100009;
}
