/// <summary>A note shown on an errand result.</summary>
public class DispatchMemoRecord : MasterRecord<int>
{
    public int id;
    public int dispatch_id;
    public string? memo;

    /// <summary>
    /// Keyed by the note and not by dispatch_id, so finding an errand's notes takes a search by
    /// predicate.
    /// </summary>
    public override int GetPrimaryKey() => id;
}

public class DispatchMemoTable : MasterTable<int, DispatchMemoRecord>
{
}

public partial class MasterDB
{
    public DispatchMemoTable? DispatchMemo => Get<DispatchMemoTable>();
}
