/// <summary>A reward group of missions.</summary>
public class MissionRewardGroupRecord : MasterRecord<int>
{
    public int id;
    public int icon_type;

    public override int GetPrimaryKey() => id;
}

public class MissionRewardGroupTable : MasterTable<int, MissionRewardGroupRecord>
{
}

public partial class MasterDB
{
    /// <summary>
    /// MasterTableTypes.Of finds the table class by reflecting on this property's name, so renaming
    /// it makes a lookup by the old name yield null.
    /// </summary>
    public MissionRewardGroupTable? MissionRewardGroup => Get<MissionRewardGroupTable>();
}
