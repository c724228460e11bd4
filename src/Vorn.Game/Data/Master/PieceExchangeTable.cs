/// <summary>A period of the piece exchange.</summary>
public class PieceExchangeRecord : MasterRecord<int>
{
    public int id;
    public int piece_exchange_group_id;
    /// <summary>
    /// Both ends of the period are kept as raw, possibly null text; nothing here parses or orders
    /// them, so callers must.
    /// </summary>
    public string? start_at;
    public string? end_at;

    public override int GetPrimaryKey() => id;
}

public class PieceExchangeTable : MasterTable<int, PieceExchangeRecord>
{
}

public partial class MasterDB
{
    public PieceExchangeTable? PieceExchange => Get<PieceExchangeTable>();
}
