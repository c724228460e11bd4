using Applet;

/// <summary>get_history: the player's totals shown on the profile.</summary>
[Serializable]
public class GetHistoryRequest : RequestPacket<GetHistoryResponse>
{
    public GetHistoryRequest() : base("get_history")
    {
    }
}

[Serializable]
public class GetHistoryResponse : ResponsePacket
{
    public int unit_get_count;
    public int quest_complete_count;
    public int dispatch_complete_count;
}
