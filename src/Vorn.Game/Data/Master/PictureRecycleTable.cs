/// <summary>What releasing a picture card gives.</summary>
public class PictureRecycleRecord : MasterRecord<long>
{
    public int id;
    public int recycle_id;
    public int spec_actualize;
    public int potential_limitbreak;
    public int gold;
    public int phantasm_point;
    public int piece;
    public int object1_type;
    public int object1_id;
    public int object1_value;
    public int object2_type;
    public int object2_id;
    public int object2_value;
    public int object3_type;
    public int object3_id;
    public int object3_value;

    /// <summary>
    /// The key is built from these three columns, not from id, so a row is found by recycle group,
    /// spec_actualize and potential_limitbreak together.
    /// </summary>
    public override long GetPrimaryKey() => MasterTupleKey.Three(recycle_id, spec_actualize, potential_limitbreak);
}

public class PictureRecycleTable : MasterTable<long, PictureRecycleRecord>
{
    /// <summary>
    /// The arguments must go in the order GetPrimaryKey uses; they share one type, so a swapped
    /// pair still compiles but asks for a different row. The result is null when no row matches.
    /// </summary>
    public PictureRecycleRecord? Find(int recycle_id, int spec_actualize, int potential_limitbreak) => Find(MasterTupleKey.Three(recycle_id, spec_actualize, potential_limitbreak));
}

public partial class MasterDB
{
    public PictureRecycleTable? PictureRecycle => Get<PictureRecycleTable>();
}
