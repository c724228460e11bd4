/// <summary>A loading tip.</summary>
public class TipsRecord : MasterRecord<int>
{
    public int id;
    /// <summary>
    /// The category is not part of the key, so choosing among the tips of one category means
    /// filtering the table.
    /// </summary>
    public int category;
    public string? title;
    public string? tips_text;

    public override int GetPrimaryKey() => id;
}

public class TipsTable : MasterTable<int, TipsRecord>
{
}

public partial class MasterDB
{
    public TipsTable? Tips => Get<TipsTable>();
}
