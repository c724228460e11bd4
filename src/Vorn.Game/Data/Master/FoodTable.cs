/// <summary>Lecture-room food.</summary>
public class FoodRecord : MasterRecord<int>
{
    public int id;
    public int item_id;
    public int value;
    public int consume_phantasm_point;
    public int consume_orb;
    public int add_effect_up_rate;
    public int add_effect_time;

    public override int GetPrimaryKey() => id;
}

public class FoodTable : MasterTable<int, FoodRecord>
{
}

public partial class MasterDB
{
    /// <summary>
    /// Get receives the property name through CallerMemberName, so this name must equal the name
    /// the table is published under; null until it is published.
    /// </summary>
    public FoodTable? Food => Get<FoodTable>();
}
