/// <summary>Goods bought with gacha points.</summary>
public class GachaPointExchangeRecord : MasterRecord<int>
{
    public int id;
    public int gacha_point_id;
    public int need_point;
    public int object_type;
    public int object_id;
    public int object_value;

    public override int GetPrimaryKey() => id;
}

/// <summary>
/// The key type must suit the map keys in the file: MasterMessagePack.ReadKey reads int, long and
/// string, and throws NotSupportedException for another type.
/// </summary>
public class GachaPointExchangeTable : MasterTable<int, GachaPointExchangeRecord>
{
}

public partial class MasterDB
{
    public GachaPointExchangeTable? GachaPointExchange => Get<GachaPointExchangeTable>();
}
