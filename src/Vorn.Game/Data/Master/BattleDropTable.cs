/// <summary>One possible drop of a drop group.</summary>
public class BattleDropRecord : MasterRecord<int>
{
    public int id;
    public int battle_drop_group_id;
    public int object_type;
    public int object_id;
    public int object_value;

    public override int GetPrimaryKey() => id;
}

public class BattleDropTable : MasterTable<int, BattleDropRecord>
{
    /// <summary>The first drop row of the group in file order, or null.</summary>
    public BattleDropRecord? FindGroup(int battle_drop_group_id) => Find(r => r.battle_drop_group_id == battle_drop_group_id);
}

public partial class MasterDB
{
    public BattleDropTable? BattleDrop => Get<BattleDropTable>();
}
