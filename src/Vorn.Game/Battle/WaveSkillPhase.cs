namespace Battle;

/// <summary>The battle phase that applies what belongs to the start of a wave.</summary>
public class WaveSkillPhase : WavePhase
{
}
