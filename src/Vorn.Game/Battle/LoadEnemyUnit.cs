namespace Battle;

/// <summary>The battle phase that puts a wave's enemies on the field.</summary>
public class LoadEnemyUnit : LoadUnit
{
}
