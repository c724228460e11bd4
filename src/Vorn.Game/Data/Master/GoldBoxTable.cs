/// <summary>A level of the gold box.</summary>
public class GoldBoxRecord : MasterRecord<int>
{
    public int id;
    public int level;
    public int need_player_level;
    public int consume_gold;
    public int need_time;
    public int gathering_time;
    public int gathering_gold;
    public int gold_limit_stock;

    public override int GetPrimaryKey() => level;
}

public class GoldBoxTable : MasterTable<int, GoldBoxRecord>
{
    /// <summary>The top level (the later in file order among equals), or null.</summary>
    public GoldBoxRecord? Last() => LastBy(ToList(), r => r.level);
}

public partial class MasterDB
{
    public GoldBoxTable? GoldBox => Get<GoldBoxTable>();
}
