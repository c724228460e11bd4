namespace Battle;

/// <summary>The caps of a player unit.</summary>
public static class EnumMax
{
    public const float SP = 5f;
    public const int Barrier = 5;
    public const int Purge = 3;
    public const int CommandSkill = 3;
    public const int SkillEffect = 3;
}
