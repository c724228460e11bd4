/// <summary>A draw button: its cost and number of draws.</summary>
public class GachaButtonRecord : MasterRecord<int>
{
    /// <summary>
    /// The field names are also the keys of each record's map in the master file: a field renamed
    /// here no longer matches its key and stays at its default value.
    /// </summary>
    public int id;
    public int consume_type1;
    public int consume_id1;
    public int consume_value1;
    public int consume_type2;
    public int consume_id2;
    public int consume_value2;
    public int drop_count;
    public int stock;

    public override int GetPrimaryKey() => id;
}

public class GachaButtonTable : MasterTable<int, GachaButtonRecord>
{
}

public partial class MasterDB
{
    public GachaButtonTable? GachaButton => Get<GachaButtonTable>();
}
