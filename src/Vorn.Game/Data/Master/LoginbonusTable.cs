/// <summary>The monthly login bonus of one month.</summary>
public class LoginbonusRecord : MasterRecord<long>
{
    public int id;
    public int year;
    public int month;
    public int day_count;
    public int reward_group_id;

    public override long GetPrimaryKey() => MasterTupleKey.Two(year, month);
}

public class LoginbonusTable : MasterTable<long, LoginbonusRecord>
{
    /// <summary>
    /// The key must be built with year first and month second, as in GetPrimaryKey; the row's id
    /// plays no part in the lookup.
    /// </summary>
    public LoginbonusRecord? Find(int year, int month) => Find(MasterTupleKey.Two(year, month));
}

public partial class MasterDB
{
    public LoginbonusTable? Loginbonus => Get<LoginbonusTable>();
}
