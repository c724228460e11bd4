namespace Battle;

/// <summary>The battle phase that shows the result screen and offers a retry.</summary>
public class ResultPhase : Phase
{
}
