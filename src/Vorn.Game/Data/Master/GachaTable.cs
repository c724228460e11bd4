public partial class GachaMaster
{
    /// <summary>
    /// These are static readonly, not const, so they cannot serve as case labels or default
    /// arguments.
    /// </summary>
    public static readonly int TYPE_NORMAL = 0;
    public static readonly int TYPE_TICKET = 1;
}

/// <summary>A gacha with its draw buttons.</summary>
public class GachaRecord : MasterRecord<int>
{
    public int id;
    public string? name;
    public int type;
    public int gacha_button_id1;
    public int gacha_button_id2;
    public int gacha_button_id3;
    public string? banner_image;
    public int drop_category_group_id;
    public int display_order;
    public int gacha_point_id;
    /// <summary>
    /// The period stays text as decoded and is not parsed here; a caller must handle null and
    /// convert it before comparing times.
    /// </summary>
    public string? start_at;
    public string? end_at;

    public override int GetPrimaryKey() => id;
}

public class GachaTable : MasterTable<int, GachaRecord>
{
}

public partial class MasterDB
{
    public GachaTable? Gacha => Get<GachaTable>();
}
