namespace Battle;

/// <summary>The battle phase that opens a wave with its cut-ins.</summary>
public class WaveStartPhase : WavePhase
{
}
