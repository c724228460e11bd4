namespace Battle;

/// <summary>The battle phase that chooses the enemies' actions and targets.</summary>
public class CmdEnemyPhase : Phase
{
}
