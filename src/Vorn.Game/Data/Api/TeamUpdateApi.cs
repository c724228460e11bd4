using Applet;

/// <summary>team_update: the units of a team.</summary>
[Serializable]
public class TeamUpdateRequest : RequestPacket<TeamUpdateResponse>
{
    /// <summary>The team number.</summary>
    public int number;
    /// <summary>Six slots, 0 for an empty one.</summary>
    public long[] user_unit_id_list = [];

    public TeamUpdateRequest() : base("team_update")
    {
    }
}

[Serializable]
public class TeamUpdateResponse : ResponsePacket
{
}
