/// <summary>How many errands may run at once at a departure rank.</summary>
public class DispatchDepertureRecord : MasterRecord<int>
{
    public int id;
    public int deperture_rank;
    public int deperture_max;

    public override int GetPrimaryKey() => deperture_rank;
}

public class DispatchDepertureTable : MasterTable<int, DispatchDepertureRecord>
{
}

public partial class MasterDB
{
    public DispatchDepertureTable? DispatchDeperture => Get<DispatchDepertureTable>();
}
