/// <summary>A training-room textbook.</summary>
public class TextbookRecord : MasterRecord<int>
{
    public int id;
    public int item_id;
    public int skill_type;
    public int exp;
    public int same_type_exp_rate;
    public int need_time;

    /// <summary>
    /// The key is the textbook's own id, not item_id, so finding the textbook for an item needs a
    /// search over the rows.
    /// </summary>
    public override int GetPrimaryKey() => id;
}

public class TextbookTable : MasterTable<int, TextbookRecord>
{
}

public partial class MasterDB
{
    public TextbookTable? Textbook => Get<TextbookTable>();
}
