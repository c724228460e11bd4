namespace Battle;

/// <summary>One timed damage reduction: a percentage of damage removed for some turns.</summary>
public sealed class DamageReduce
{
    /// <summary>0 from quick characteristics, 1 from skills and pictures.</summary>
    public int type;
    /// <summary>Percent of damage removed.</summary>
    public int value;
    public int turn;

    public DamageReduce(int type, int value, int turn)
    {
        this.type = type;
        this.value = value;
        this.turn = turn;
    }
}
