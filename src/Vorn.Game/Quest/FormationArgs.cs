/// <summary>
/// The hand-over record of the battle being prepared. Only the team number is here so far: the battle's
/// asset download reads it.
/// </summary>
public static class FormationArgs
{
    static FormationArgs() => Vorn.Engine.EngineTestReset.Register(static () => activeTeamNumber = 1);

    /// <summary>The user's team used for the next battle: 1 up to the team maximum, or 0 for the support team.</summary>
    public static int activeTeamNumber { get; set; } = 1;
}
