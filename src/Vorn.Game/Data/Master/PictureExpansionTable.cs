/// <summary>A picture card storage size.</summary>
public class PictureExpansionRecord : MasterRecord<int>
{
    public int id;
    public int expansion_rank;
    public int picture_count;

    public override int GetPrimaryKey() => expansion_rank;
}

public class PictureExpansionTable : MasterTable<int, PictureExpansionRecord>
{
    /// <summary>The highest expansion step (the later in file order among equals): the largest storage; null when none.</summary>
    public PictureExpansionRecord? Last() => LastBy(ToList(), r => r.expansion_rank);
}

public partial class MasterDB
{
    public PictureExpansionTable? PictureExpansion => Get<PictureExpansionTable>();
}
