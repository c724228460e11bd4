/// <summary>A player level with its experience threshold and currency caps.</summary>
public class PlayerExpRecord : MasterRecord<int>
{
    public int id;
    public int level;
    public int exp;
    public int phantasm_point_max;
    public int gold_max;

    public override int GetPrimaryKey() => level;
}

public class PlayerExpTable : MasterTable<int, PlayerExpRecord>
{
}

public partial class MasterDB
{
    public PlayerExpTable? PlayerExp => Get<PlayerExpTable>();
}
