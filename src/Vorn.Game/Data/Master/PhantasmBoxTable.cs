/// <summary>A level of the phantasm box.</summary>
public class PhantasmBoxRecord : MasterRecord<int>
{
    public int id;
    public int level;
    public int need_player_level;
    public int consume_gold;
    public int need_time;
    public int gathering_time;
    public int gathering_phantasm_point;
    public int phantasm_point_limit_stock;

    public override int GetPrimaryKey() => level;
}

public class PhantasmBoxTable : MasterTable<int, PhantasmBoxRecord>
{
    /// <summary>The top level (the later in file order among equals), or null.</summary>
    public PhantasmBoxRecord? Last() => LastBy(ToList(), r => r.level);
}

public partial class MasterDB
{
    public PhantasmBoxTable? PhantasmBox => Get<PhantasmBoxTable>();
}
