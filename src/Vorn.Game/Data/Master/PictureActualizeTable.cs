/// <summary>One step of a card type and rarity's actualisation ladder: the item, count and gold that raise it a level.</summary>
public class PictureActualizeRecord : MasterRecord<long>
{
    public int id;
    public int picture_type;
    public int rare;
    public int spec_actualize;
    public int item_id;
    public int item_value;
    public int consume_gold;

    public override long GetPrimaryKey() => MasterTupleKey.Three(picture_type, rare, spec_actualize);
}

public class PictureActualizeTable : MasterTable<long, PictureActualizeRecord>
{
    public PictureActualizeRecord? Find(int picture_type, int rare, int spec_actualize) => Find(MasterTupleKey.Three(picture_type, rare, spec_actualize));

    /// <summary>The step after a level, or null at the top of the ladder, which is no missing record and so not reported.</summary>
    public PictureActualizeRecord? Next(int picture_type, int rare, int spec_actualize) =>
        Has(MasterTupleKey.Three(picture_type, rare, spec_actualize + 1)) ? Find(picture_type, rare, spec_actualize + 1) : null;

    /// <summary>
    /// The highest level of the ladder of a card type and rarity; 0 when the ladder has no steps,
    /// so such a card stays at its starting level with its full corrections.
    /// </summary>
    public int MaxSpecActualize(int picture_type, int rare)
        => LastBy(FindAll(r => r.picture_type == picture_type && r.rare == rare), r => r.spec_actualize)?.spec_actualize ?? 0;
}

public partial class MasterDB
{
    public PictureActualizeTable? PictureActualize => Get<PictureActualizeTable>();
}
