/// <summary>One step of the potential limit break ladder of a rarity.</summary>
public class PicturePotentialLimitbreakRecord : MasterRecord<long>
{
    public int id;
    public int rare;
    public int potential_limitbreak;
    public int spec_actualize_limit;
    public int consume_same_picture_count;
    public int consume_gold;

    public override long GetPrimaryKey() => MasterTupleKey.Two(rare, potential_limitbreak);
}

public class PicturePotentialLimitbreakTable : MasterTable<long, PicturePotentialLimitbreakRecord>
{
    public PicturePotentialLimitbreakRecord? Find(int rare, int potential_limitbreak) => Find(MasterTupleKey.Two(rare, potential_limitbreak));

    /// <summary>The step after a count, or null past the rarity's last step, which is no missing record and so not reported.</summary>
    public PicturePotentialLimitbreakRecord? Next(int rare, int potential_limitbreak) =>
        Has(MasterTupleKey.Two(rare, potential_limitbreak + 1)) ? Find(rare, potential_limitbreak + 1) : null;

    /// <summary>The step of the rarity with the highest count (the later in file order among equals): the cap; null when none.</summary>
    public PicturePotentialLimitbreakRecord? Last(int rare)
        => LastBy(FindAll(r => r.rare == rare), r => r.potential_limitbreak);
}

public partial class MasterDB
{
    public PicturePotentialLimitbreakTable? PicturePotentialLimitbreak => Get<PicturePotentialLimitbreakTable>();
}
