using Applet;

/// <summary>gacha_point_exchange: trades gacha points for a reward.</summary>
[Serializable]
public class GachaPointExchangeRequest : RequestPacket<GachaPointExchangeResponse>, IAppliedOnce
{
    public int exchange_id;

    // For the record reader, which makes a record before it fills it.
    private GachaPointExchangeRequest() : this(0)
    {
    }

    public GachaPointExchangeRequest(int exchangeId) : base("gacha_point_exchange") => exchange_id = exchangeId;
}

[Serializable]
public class GachaPointExchangeResponse : ResponsePacket
{
    /// <summary>The points left.</summary>
    public int gacha_point;
}
