namespace Battle;

/// <summary>The status anomaly riding on one barrier slot of a unit.</summary>
public sealed class BarrierState
{
    /// <summary>The anomaly is active: it counts for the anomaly rates and damage over time.</summary>
    public bool rule;
    /// <summary>The anomaly (1 ignition to 5 smoke), 0 for none.</summary>
    public int subType;
    /// <summary>Combat turns it still lasts.</summary>
    public int turn;

    public void Clear()
    {
        rule = false;
        subType = 0;
        turn = 0;
    }

    public void DeepCopy(BarrierState other)
    {
        rule = other.rule;
        subType = other.subType;
        turn = other.turn;
    }
}
