/// <summary>A group of possible drops shown on a battle.</summary>
public class BattleDropGroupRecord : MasterRecord<int>
{
    public int id;
    public int icon_type;

    public override int GetPrimaryKey() => id;
}

public class BattleDropGroupTable : MasterTable<int, BattleDropGroupRecord>
{
}

public partial class MasterDB
{
    public BattleDropGroupTable? BattleDropGroup => Get<BattleDropGroupTable>();
}
