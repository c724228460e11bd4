using Applet;
using Vorn;

/// <summary>battle_end: the outcome of a battle the client simulated.</summary>
[Serializable]
public class BattleEndRequest : RequestPacket<BattleEndResponse>, IAppliedOnce
{
    public int battle_id;
    public BattleEnd battle_end;

    public BattleEndRequest() : base("battle_end") => battle_end = new BattleEnd();
}

/// <summary>The outcome: won or lost, and which of the player's units fell.</summary>
[Serializable]
public class BattleEnd
{
    /// <summary>User unit ids of the player's units that fell.</summary>
    public List<long> defeated_unit_id_list = new();
    /// <summary>1 won, 0 lost.</summary>
    public int result;
}

[Serializable]
public class BattleEndResponse : ResponsePacket
{
    public List<BattleDrop> drop_list = new();
    /// <summary>The number of challenge stars achieved.</summary>
    public int battle_challenge_result;

    public override void PostProcess() => VornMarketing.PlayDataUpdate();
}

/// <summary>One drop as an object triple.</summary>
[Serializable]
public class BattleDrop
{
    public int object_type;
    public int object_id;
    public int object_value;
}
