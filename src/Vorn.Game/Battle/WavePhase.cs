namespace Battle;

/// <summary>The shared base of the phases that open and close a wave.</summary>
public class WavePhase : Phase
{
}
