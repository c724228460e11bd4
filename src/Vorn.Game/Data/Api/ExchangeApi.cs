using Applet;

/// <summary>exchange: buys goods of a shop for an in-game currency.</summary>
[Serializable]
public class ExchangeRequest : RequestPacket<ExchangeResponse>, IAppliedOnce
{
    /// <summary>The shop kind: 0 orbs, 1 value packs, 2 costumes, 3 gold, 4 pieces, 5 event exchange.</summary>
    public int type;
    public int shop_item_id;
    public int count;

    // For the record reader, which makes a record before it fills it.
    private ExchangeRequest() : this(0, 0, 1)
    {
    }

    public ExchangeRequest(int type, int shopItemId) : this(type, shopItemId, 1)
    {
    }

    public ExchangeRequest(int type, int shopItemId, int count) : base("exchange")
    {
        this.type = type;
        shop_item_id = shopItemId;
        this.count = count;
    }
}

/// <summary>Status 1005: outside the shop period.</summary>
[Serializable]
public class ExchangeResponse : ResponsePacket
{
    /// <summary>The shop after the exchange.</summary>
    public Shop update_shop = new();
}
