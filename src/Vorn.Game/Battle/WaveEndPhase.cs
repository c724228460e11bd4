namespace Battle;

/// <summary>The battle phase that lets the wave's enemies arrive and finish their entry.</summary>
public class WaveEndPhase : WavePhase
{
}
