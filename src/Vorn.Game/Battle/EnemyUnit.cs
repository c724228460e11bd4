namespace Battle;

/// <summary>One enemy of a wave; taken from the object bank's pool for each wave and returned after it.</summary>
public class EnemyUnit : Unit
{
}
