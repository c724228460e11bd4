/// <summary>A real-money price point in three currencies.</summary>
public class PriceRecord : MasterRecord<int>
{
    public int id;
    public string? name;
    public int shop_type;
    public float price;
    public string? ios_product_id;
    public string? android_product_id;
    public float price_hkd;
    public float price_ntd;
    public string? product_id_usd;

    public override int GetPrimaryKey() => id;
}

public class PriceTable : MasterTable<int, PriceRecord>
{
}

public partial class MasterDB
{
    public PriceTable? Price => Get<PriceTable>();
}
