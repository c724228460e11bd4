/// <summary>The price of the n-th refresh of the gold exchange.</summary>
public class GoldExchangeUpdateRecord : MasterRecord<int>
{
    public int id;
    public int update_count;
    public int consume_orb;

    public override int GetPrimaryKey() => update_count;
}

public class GoldExchangeUpdateTable : MasterTable<int, GoldExchangeUpdateRecord>
{
}

public partial class MasterDB
{
    public GoldExchangeUpdateTable? GoldExchangeUpdate => Get<GoldExchangeUpdateTable>();
}
