/// <summary>A banner of the home carousel.</summary>
public class HomeBannerRecord : MasterRecord<int>
{
    public int id;
    public string? banner_image;
    public int jump_type;
    public int jump_id;
    public string? url;
    /// <summary>
    /// Decoding keeps the rows in file order and does not look at this value, so a caller that
    /// needs the display order must sort by it.
    /// </summary>
    public int display_order;
    public string? start_at;
    public string? end_at;

    public override int GetPrimaryKey() => id;
}

public class HomeBannerTable : MasterTable<int, HomeBannerRecord>
{
}

public partial class MasterDB
{
    public HomeBannerTable? HomeBanner => Get<HomeBannerTable>();
}
