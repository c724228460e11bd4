/// <summary>The orb price of the n-th phantasm-point purchase.</summary>
public class PhantasmPointShopRecord : MasterRecord<int>
{
    public int id;
    public int buy_count;
    public int consume_orb;

    /// <summary>
    /// The key is buy_count, not id: Find(3) returns the row priced for purchase 3, or null with a
    /// reported miss when there is none.
    /// </summary>
    public override int GetPrimaryKey() => buy_count;
}

public class PhantasmPointShopTable : MasterTable<int, PhantasmPointShopRecord>
{
}

public partial class MasterDB
{
    public PhantasmPointShopTable? PhantasmPointShop => Get<PhantasmPointShopTable>();
}
