using Applet;

/// <summary>battle_start: sent by formation and again, unchanged, by the result's retry.</summary>
[Serializable]
public class BattleStartRequest : RequestPacket<BattleStartResponse>
{
    public int episode_id;
    public int daily_quest_stage_id;
    public int team_number;
    /// <summary>0 normal, 1 hard, 2 lunatic.</summary>
    public int difficulty;

    public BattleStartRequest() : base("battle_start")
    {
    }
}

[Serializable]
public class BattleStartResponse : ResponsePacket
{
}
