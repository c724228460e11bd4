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
    public BattleDropRecord? FindGroup(int battle_drop_group_id)
    {
        // a loop rather than a match handed to Find: a quest cell asks this each time it is filled
        foreach (var record in m_order)
            if (record.battle_drop_group_id == battle_drop_group_id)
                return record;
        return null;
    }
}

public partial class MasterDB
{
    public BattleDropTable? BattleDrop => Get<BattleDropTable>();
}
