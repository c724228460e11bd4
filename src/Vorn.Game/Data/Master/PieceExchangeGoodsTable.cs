/// <summary>Goods of the piece exchange.</summary>
public class PieceExchangeGoodsRecord : MasterRecord<int>
{
    public int id;
    /// <summary>
    /// PieceExchangeRecord carries the same column, but neither table is keyed by it: collecting
    /// the goods of a period means filtering on the group, not a key lookup.
    /// </summary>
    public int piece_exchange_group_id;
    public int consume_piece;
    public int object_type;
    public int object_id;
    public int object_value;
    public int display_order;

    public override int GetPrimaryKey() => id;
}

public class PieceExchangeGoodsTable : MasterTable<int, PieceExchangeGoodsRecord>
{
}

public partial class MasterDB
{
    public PieceExchangeGoodsTable? PieceExchangeGoods => Get<PieceExchangeGoodsTable>();
}
